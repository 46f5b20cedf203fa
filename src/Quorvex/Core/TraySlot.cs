using System.Numerics;

namespace Quorvex.Core;

/// <summary>A piece and its home in the tray, in the tray's frame.</summary>
public readonly struct TraySlot(Piece figure, Vector3 pos)
{
    public readonly Piece Piece = figure;
    public readonly Vector3 Position = pos;
}
