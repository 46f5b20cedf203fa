using System.Numerics;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// One textured quad or one text run, in device pixels of the window (origin top-left, y down). Quad corners
/// follow the sprite: P0 lower-left, P1 lower-right, P2 upper-right, P3 upper-left.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>The picture to sample; null draws a plain colour.</summary>
    public Picture? Texture;

    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;

    /// <summary>u0, v0 (top), u1, v1 (bottom), in the texture's top-left-origin space.</summary>
    public Vector4 Uv;

    /// <summary>0xRRGGBBAA.</summary>
    public uint Color;

    public bool HasClip;
    public RectF Clip;

    // Text runs
    public char[]? Chars;
    public int Length;
    public FontStyle Font;
    public float FontSize;
    public TextAnchor Align;
    public bool Wrap;
    public float MinFitScale;
    public float LineSpacing;

    /// <summary>The text's rectangle (X, Y of the top-left corner).</summary>
    public RectF TextRect;
    public uint ShadowColor;
    public Vector2 ShadowOffset;
}
