using Quorvex.Engine.Audio;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Hosting;

/// <summary>
/// What a host needs from the platform: events and input, drawing a frame, sound, screenshots and
/// the window. The Raylib backend opens a real window; the headless one has none.
/// </summary>
public interface IBackend : IFrameCapture, IDisposable
{
    string Name { get; }

    bool IsWindowed { get; }

    /// <summary>The user asked to close the window.</summary>
    bool CloseRequested { get; }

    bool IsFocused { get; }

    bool IsMinimized { get; }

    /// <summary>Brings the window forward: restored when minimised, raised and given the focus
    /// (the window manager has the last word). Another launch or a reminder asked for the game.</summary>
    void Present();

    IAudioDevice Audio { get; }

    /// <summary>The window system's text clipboard (the headless host keeps one in memory).</summary>
    IClipboard Clipboard { get; }

    /// <summary>Advances of the fonts this backend draws text with.</summary>
    ITextMeasurer TextMeasurer { get; }

    /// <summary>Reads window events into <paramref name="input"/> (pointer in logical pixels, keys, and the
    /// typed characters in the keyboard layout's own text) and the window's logical and device size and
    /// scale into <paramref name="screen"/>.
    /// With <paramref name="devicePointer"/> false the pointer is left to the automation driver.</summary>
    void PollEvents(InputState input, Screen screen, bool devicePointer);

    void Render(DrawList list);

    /// <summary>Draws <paramref name="list"/> once more and writes it to a PNG file.</summary>
    bool TrySaveScreenshot(string path, DrawList list, out string? error);

    bool IsFullscreen { get; }

    void ToggleFullscreen();

    /// <summary>The monitors of the desktop, with the part of each a window may take; empty without a window.</summary>
    IReadOnlyList<DisplayArea> Displays { get; }

    /// <summary>The index in <see cref="Displays"/> of the monitor the window is on.</summary>
    int CurrentDisplay { get; }

    /// <summary>The window's position on the desktop (the window system's own coordinates) and its size
    /// in logical pixels, or null without a window.</summary>
    WindowPlacement? Placement { get; set; }

    /// <summary>Asks for a new window size in logical pixels (automation and tests); the headless host takes it at once.</summary>
    void Resize(int width, int height);

    /// <summary>Maximises the window or gives it back its size, through the window manager.</summary>
    void SetMaximized(bool maximized);

    /// <summary>Device pixels per logical pixel to use instead of the desktop's (automation and tests
    /// try other scales with it); null: the desktop's, 1 without a window.</summary>
    float? ScaleOverride { get; set; }

    /// <summary>Whether the host should pace frames to the display (off when scripted: draw as fast as possible).</summary>
    bool VSync { get; set; }

    /// <summary>
    /// Collects the managed heap and gives what is free, managed and native, back to the system:
    /// between levels, under a window or a change of board, where a few milliseconds go unseen.
    /// Nothing by default: a process without a window may be shared (the tests run in parallel in
    /// one), and a collection there would stop them all.
    /// </summary>
    void SettleMemory()
    {
    }
}
