using System.Numerics;

namespace Quorvex.Engine.UI;

/// <summary>A pointer event as widgets see it. Positions are window pixels (origin top-left).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last event, in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public float ScrollDelta { get; internal set; }

    /// <summary>Whether a release here still counts as a click (no drag began).</summary>
    public bool EligibleForClick { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The canvas the event happened on (for converting positions).</summary>
    public Canvas? Canvas { get; internal set; }

    /// <summary>The pointer's position in the canvas's units (y up).</summary>
    public Vector2 CanvasPosition => Canvas == null ? Position : Canvas.ScreenToCanvas(Position);
}
