using System.Numerics;
using Quorvex.Engine.Time;

namespace Quorvex.Effects;

/// <summary>
/// Throws the object: it moves by its velocity (units per 1/60 s) while gravity pulls it down, for
/// two seconds; then it stays where it fell. Both are integrated over each frame's time, so the
/// throw follows the same path at 60, 144 or 240 frames a second.
/// </summary>
#pragma warning disable IDE1006
public sealed class FxGravity : Effect
{
    public Vector3 mVelocity;
    public float gravityMul;
    private Vector3 _initialVelocity;

    public FxGravity()
        : base(2f, true)
    {
        mVelocity = _initialVelocity = new Vector3(0, 0.2f, 0);
        gravityMul = 1f;
    }

    public FxGravity(Vector3 velocity, float _gravityMul)
        : base(2f, true)
    {
        mVelocity = _initialVelocity = velocity;
        gravityMul = _gravityMul;
    }

    /// <summary>Throws again from the start with a new initial velocity.</summary>
    public void Rewind(Vector3 velocity)
    {
        Rewind();
        mVelocity = _initialVelocity = velocity;
    }

    public override void Rewind()
    {
        base.Rewind();
        mVelocity = _initialVelocity;
    }

    public override void Update()
    {
        float life = GetLifeTime();
        if (life >= effectTime)
        {
            return;
        }

        // The step covers this frame's time, but not past the two seconds; the position takes the
        // mean of the velocity over the step, which is exact under constant gravity, so the
        // path does not depend on how the time is cut into frames.
        float dt = Math.Min(FrameTime, effectTime - life);
        var before = mVelocity;
        mVelocity.Y -= 0.5f * gravityMul * dt;
        var obj = LiveTarget();
        if (obj != null)
        {
            obj.Transform.Position += (before + mVelocity) * (0.5f * FrameRate.Frames(dt));
        }
    }
}
#pragma warning restore IDE1006
