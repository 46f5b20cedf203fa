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

    public FxGravity()
        : base(2f, true)
    {
        mVelocity = new Vector3(0, 0.2f, 0);
        gravityMul = 1f;
    }

    public FxGravity(Vector3 velocity, float _gravityMul)
        : base(2f, true)
    {
        mVelocity = velocity;
        gravityMul = _gravityMul;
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
