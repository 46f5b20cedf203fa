using System.Numerics;
using Raylib_cs;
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

    /// <summary>How many leading commands of the frame the layer holds; 0 when there is none.</summary>
    public int Count { get; private set; }

    /// <summary>The commands to draw into the layer before this frame is drawn; 0 to use it as it is (or when there is none).</summary>
    public int ToBuild { get; private set; }

    /// <summary>Decides what the layer holds for the next frame, given how many of its leading
    /// commands are those of the frame on screen (the window's size and background unchanged).</summary>
    public void Plan(int unchanged)
    {
        ToBuild = 0;
        if (Count > 0 && unchanged >= Count && unchanged - Count < GrowCommands)
        {
            return;
        }

        if (Count > 0 && unchanged < Count)
        {
            _wait = DroppedFrames;
        }

        Count = 0;
        if (_wait > 0)
        {
            _wait--;
            return;
        }

        if (unchanged >= MinCommands)
        {
            ToBuild = unchanged;
        }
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
        ToBuild = 0;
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
        ToBuild = 0;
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
