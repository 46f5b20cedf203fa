using System.Numerics;
using Quorvex.Engine.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// The leading commands of the frame that are those of the frame before (the background, the
/// board and the tray's panel while a piece is dragged over them), drawn once into a texture of the
/// window's size and copied to the screen in the frames that follow, until one of them changes.
/// Under a software renderer a frame's cost is mostly its blended, filtered pixels; copying the
/// same pixels is a fraction of that, and their commands are not sent at all.
/// </summary>
internal sealed class StaticLayer : IDisposable
{
    // Fewer leading commands than this are not worth a copy of the whole window.
    private const int MinCommands = 16;

    // A layer that could hold this many more commands is drawn again with them.
    private const int GrowCommands = 16;

    // Frames without a layer after one was dropped, so that a frame whose first commands change
    // every few frames does not pay for drawing the layer each time.
    private const int DroppedFrames = 8;

    private RenderTexture2D _target;
    private int _wait;

    // Pairs of changing and trailing commands compared at most, to tell whether they overlap.
    private const int MaxOverlapChecks = 8192;

    /// <summary>How many leading commands of the frame the layer holds; 0 when there is none.</summary>
    public int Count { get; private set; }

    /// <summary>How many trailing commands of the frame the layer holds besides: commands drawn over
    /// the changing ones in the frame's order (a banner, a corner's text) but apart from them, so
    /// that drawing them first into the layer changes no pixel.</summary>
    public int TailCount { get; private set; }

    /// <summary>The leading commands to draw into the layer before this frame is drawn; 0 to use it as it is (or when there is none).</summary>
    public int ToBuild { get; private set; }

    /// <summary>The trailing commands to draw into the layer after the leading ones, when it is built.</summary>
    public int TailToBuild { get; private set; }

    /// <summary>Decides what the layer holds for the next frame, given how many of its leading and
    /// trailing commands are those of the frame on screen (the window's size and background unchanged).</summary>
    /// <param name="unchangedAtEnd">Trailing commands that are those of the frame on screen, after
    /// the unchanged leading ones.</param>
    /// <param name="same">The frame is the one on screen, command for command.</param>
    public void Plan(ReadOnlySpan<DrawCommand> items, int unchanged, int unchangedAtEnd, bool same)
    {
        ToBuild = 0;
        TailToBuild = 0;
        int n = items.Length;
        bool held = Count > 0 && unchanged >= Count && (same || unchangedAtEnd >= TailCount) && Apart(items, Count, n - TailCount);

        // Trailing commands that have come to stand apart from the changing ones are worth a new layer.
        bool tailToAdd = !same && TailCount == 0 && unchangedAtEnd > 0 && Apart(items, unchanged, n - unchangedAtEnd);
        if (held && unchanged - Count < GrowCommands && !tailToAdd)
        {
            return;
        }

        if (Count > 0 && !held)
        {
            _wait = DroppedFrames;
        }

        Count = 0;
        TailCount = 0;
        if (_wait > 0)
        {
            _wait--;
            return;
        }

        if (unchanged >= MinCommands)
        {
            ToBuild = unchanged;
            TailToBuild = unchangedAtEnd > 0 && Apart(items, unchanged, n - unchangedAtEnd) ? unchangedAtEnd : 0;
        }
    }

    /// <summary>Whether no command from <paramref name="tail"/> on overlaps one of those from
    /// <paramref name="from"/> to it; many of them are not compared and taken to overlap.</summary>
    internal static bool Apart(ReadOnlySpan<DrawCommand> items, int from, int tail)
    {
        int after = items.Length - tail, between = tail - from;
        if (after <= 0)
        {
            return true;
        }

        if (between < 0 || (long)after * between > MaxOverlapChecks)
        {
            return false;
        }

        for (int i = tail; i < items.Length; i++)
        {
            var a = Bounds(in items[i]);
            for (int j = from; j < tail; j++)
            {
                var b = Bounds(in items[j]);
                if (a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>A rectangle that holds every pixel the command may touch. A text's glyphs can run
    /// past its rectangle (a line that does not fit, descenders, its shadow): it is taken wide.</summary>
    internal static RectF Bounds(in DrawCommand c)
    {
        if (c.Kind == DrawKind.Text)
        {
            var r = c.TextRect;
            float mx = r.Width + c.FontSize + MathF.Abs(c.ShadowOffset.X), my = r.Height + c.FontSize + MathF.Abs(c.ShadowOffset.Y);
            return RectF.FromMinMax(r.X - mx, r.Y - my, r.XMax + mx, r.YMax + my);
        }

        // A pixel round the corners for the rasteriser's rounding.
        float x0 = MathF.Min(MathF.Min(c.P0.X, c.P1.X), MathF.Min(c.P2.X, c.P3.X)), x1 = MathF.Max(MathF.Max(c.P0.X, c.P1.X), MathF.Max(c.P2.X, c.P3.X));
        float y0 = MathF.Min(MathF.Min(c.P0.Y, c.P1.Y), MathF.Min(c.P2.Y, c.P3.Y)), y1 = MathF.Max(MathF.Max(c.P0.Y, c.P1.Y), MathF.Max(c.P2.Y, c.P3.Y));
        return RectF.FromMinMax(x0 - 1, y0 - 1, x1 + 1, y1 + 1);
    }

    /// <summary>Starts drawing into the layer: what is drawn until <see cref="EndBuild"/> is its content.</summary>
    public void BeginBuild(int width, int height, Color clear)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Unload();
            _target = RL.LoadRenderTexture(width, height);
            RL.SetTextureFilter(_target.Texture, TextureFilter.Point);
        }

        RL.BeginTextureMode(_target);
        RL.ClearBackground(clear);
    }

    public void EndBuild()
    {
        RL.EndTextureMode();
        Count = ToBuild;
        TailCount = TailToBuild;
        ToBuild = 0;
        TailToBuild = 0;
    }

    /// <summary>Puts the layer on the screen as it is, pixel for pixel (the frame's background is in it).</summary>
    public void CopyToScreen()
    {
        // Unblended and unfiltered at its own size: the copy is the layer's pixels exactly, and
        // the software renderer's cheapest kind of fill.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var texture = _target.Texture;
        RL.DrawTextureRec(texture, new Rectangle(0, 0, texture.Width, -texture.Height), Vector2.Zero, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Forgets the layer: the next frames are drawn whole until their first commands hold still again.</summary>
    public void Drop()
    {
        Count = 0;
        TailCount = 0;
        ToBuild = 0;
        TailToBuild = 0;
    }

    private void Unload()
    {
        if (_target.Id != 0)
        {
            RL.UnloadRenderTexture(_target);
            _target = default;
        }
    }

    public void Dispose() => Unload();
}
