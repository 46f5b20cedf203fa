using System.Numerics;

namespace Quorvex.Effects;

/// <summary>Turns the object about its X axis between two angles in degrees.</summary>
public sealed class FxRotateX(float from, float to, float fxTime, bool next) : FxRotate(from, to, fxTime, next)
{
    protected override Vector3 WithAngle(Vector3 e, float angle) => e with { X = angle };
}
