using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>Clips the drawing and the pointer of every descendant to this object's rectangle.</summary>
public sealed class RectMask : Component
{
}
