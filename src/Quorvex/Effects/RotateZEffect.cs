using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Turns the object about its Z axis between two angles in degrees.</summary>
public sealed class RotateZEffect(float from, float to, float fxTime, bool next) : RotateEffect(from, to, fxTime, next)
{
    protected override Vector3 WithAngle(Vector3 e, float angle) => e with { Z = angle };
}
