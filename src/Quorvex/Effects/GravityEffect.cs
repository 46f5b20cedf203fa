using System.Numerics;
using Quorvex.Engine.Time;

namespace Quorvex.Effects;

/// <summary>
/// Throws the object: it moves by its velocity (units per 1/60 s) while gravity pulls it down, for
/// two seconds; then it stays where it fell. Both are integrated over each frame's time, so the
/// throw follows the same path at 60, 144 or 240 frames a second.
/// </summary>
public sealed class GravityEffect : Effect
{
    public Vector3 Velocity;
    public float GravityMul;
    private Vector3 _initialVelocity;

    public GravityEffect()
        : base(2f, true)
    {
        Velocity = _initialVelocity = new Vector3(0, 0.2f, 0);
        GravityMul = 1f;
    }

    public GravityEffect(Vector3 velocity, float gravityMul)
        : base(2f, true)
    {
        Velocity = _initialVelocity = velocity;
        GravityMul = gravityMul;
    }

    /// <summary>Throws again from the start with a new initial velocity.</summary>
    public void Rewind(Vector3 velocity)
    {
        Rewind();
        Velocity = _initialVelocity = velocity;
    }

    public override void Rewind()
    {
        base.Rewind();
        Velocity = _initialVelocity;
    }

    public override void Update()
    {
        float life = GetLifeTime();
        if (life >= EffectTime)
        {
            return;
        }

        // The step covers this frame's time, but not past the two seconds; the position takes the
        // mean of the velocity over the step, which is exact under constant gravity, so the
        // path does not depend on how the time is cut into frames.
        float dt = Math.Min(FrameTime, EffectTime - life);
        var before = Velocity;
        Velocity.Y -= 0.5f * GravityMul * dt;
        var obj = LiveTarget();
        if (obj != null)
        {
            obj.Transform.Position += (before + Velocity) * (0.5f * FrameRate.Frames(dt));
        }
    }
}
