using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Turns the object about its X axis between two angles in degrees.</summary>
public sealed class RotateXEffect(float from, float to, float fxTime, bool next) : RotateEffect(from, to, fxTime, next)
{
    protected override Vector3 WithAngle(Vector3 e, float angle) => e with { X = angle };
}
