using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Turns the object about its Y axis between two angles in degrees.</summary>
public sealed class RotateYEffect(float from, float to, float fxTime, bool next) : RotateEffect(from, to, fxTime, next)
{
    protected override Vector3 WithAngle(Vector3 e, float angle) => e with { Y = angle };
}
