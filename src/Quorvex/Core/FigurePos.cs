using System.Numerics;

namespace Quorvex.Core;

/// <summary>A piece and its home in the tray, in the tray's frame.</summary>
#pragma warning disable IDE1006, CA1051 // documented field names
public readonly struct FigurePos(Figure figure, Vector3 pos)
{
    public readonly Figure figure = figure;
    public readonly Vector3 pos = pos;
}
#pragma warning restore IDE1006, CA1051
