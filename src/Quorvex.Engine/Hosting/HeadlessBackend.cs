using Quorvex.Engine.Audio;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Hosting;

/// <summary>No window, no sound: the same frame loop for tests, benchmarks and automation.</summary>
public sealed class HeadlessBackend : IBackend
{
    private int _width;
    private int _height;
    private Action<bool, string?>? _captures;
    private WindowPlacement? _window;

    public HeadlessBackend(int width = 540, int height = 960)
    {
        _width = width;
        _height = height;
    }

    public string Name => "headless";

    /// <summary>
    /// A pretend desktop window, for tests of what the game does with its window (its remembered
    /// place, fullscreen): while set, this backend reports itself windowed at this placement, and
    /// setting it again is the player moving or resizing the window. Null (the default): no window.
    /// </summary>
    public WindowPlacement? FakeWindow
    {
        get => _window;
        set
        {
            _window = value;
            if (value is { } p)
            {
                Resize(p.Width, p.Height);
            }
        }
    }

    public bool IsWindowed => _window != null;

    /// <summary>The pretend desktop's monitors (none unless a test sets them).</summary>
    public IReadOnlyList<DisplayArea> Displays { get; set; } = [];

    public int CurrentDisplay { get; set; }

    public bool CloseRequested => false;

    public bool IsFocused { get; set; } = true;

    public bool IsMinimized { get; set; }

    /// <summary>How often the window was brought forward (for tests).</summary>
    public int Presented { get; private set; }

    public void Present()
    {
        Presented++;
        IsMinimized = false;
        IsFocused = true;
    }

    public IAudioDevice Audio { get; set; } = new NullAudioDevice();

    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    public ITextMeasurer TextMeasurer { get; set; } = new EstimatedTextMeasurer();

    public bool IsFullscreen { get; private set; }

    public WindowPlacement? Placement
    {
        get => _window is { } w ? w with { Width = _width, Height = _height } : null;
        set
        {
            if (_window != null && value != null)
            {
                FakeWindow = value;
            }
        }
    }

    public bool VSync { get; set; }

    /// <summary>The last frame's draw list, for tests that look at what would be drawn.</summary>
    public DrawList? LastFrame { get; private set; }

    /// <summary>The scale the pretend screen has; 1 unless a test or script sets one.</summary>
    public float? ScaleOverride { get; set; }

    public void PollEvents(InputState input, Screen screen, bool devicePointer) => screen.SetLogical(_width, _height, ScaleOverride ?? 1f);

    public void Render(DrawList list)
    {
        LastFrame = list;

        // A window's renderer lets a picture read from a file give up its decoded pixels once it
        // holds a copy of its own; nothing here holds one, and without this every level picture
        // played would stay decoded for the rest of the run (4 MiB each, and its smaller copies).
        foreach (ref readonly var cmd in list.Items)
        {
            if (cmd.Texture is { CanReleasePixels: true, PixelsResident: true } picture)
            {
                picture.ReleasePixels();
            }
        }

        var captures = _captures;
        _captures = null;
        captures?.Invoke(false, NoFrameCapture.Reason);
    }

    /// <summary>Nothing is drawn to a screen here: the capture fails, when the next frame is "drawn".</summary>
    public void CaptureNextFrame(string path, Action<bool, string?> done) => _captures += done;

    public bool TrySaveScreenshot(string path, DrawList list, out string? error)
    {
        error = NoFrameCapture.Reason;
        return false;
    }

    public void ToggleFullscreen() => IsFullscreen = !IsFullscreen;

    public void SetMaximized(bool maximized)
    {
    }

    public void Resize(int width, int height)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
    }

    public void Dispose()
    {
    }
}
