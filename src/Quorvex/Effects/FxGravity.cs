using System.Numerics;

namespace Quorvex.Effects;

/// <summary>
/// Throws the object: the velocity (units per frame) is added once per frame while gravity pulls
/// it down, for two seconds; then it stays where it fell.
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
        if (GetLifeTime() >= effectTime)
        {
            return;
        }

        mVelocity.Y -= 0.5f * gravityMul * FrameTime;
        var obj = LiveTarget();
        if (obj != null)
        {
            obj.Transform.Position += mVelocity;
        }
    }
}
#pragma warning restore IDE1006
