using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Turns the object about its Y axis between two angles in degrees.</summary>
public sealed class FxRotateY(float from, float to, float fxTime, bool next) : FxRotate(from, to, fxTime, next)
{
    protected override Vector3 WithAngle(Vector3 e, float angle) => e with { Y = angle };
}
