using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>Keeps its rectangle as wide as another's (a row of letters laid over a row of slots
/// that fits its content), so both rows start at the same place.</summary>
public sealed class SameWidth : Component
{
    public RectTransform? Source { get; set; }

    protected override void LateUpdate()
    {
        var own = GameObject.GetComponent<RectTransform>();
        if (own != null && Source != null && own.SizeDelta.X != Source.SizeDelta.X)
        {
            own.SizeDelta = new Vector2(Source.SizeDelta.X, own.SizeDelta.Y);
        }
    }
}
