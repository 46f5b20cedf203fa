using System.Collections.Immutable;
using System.Diagnostics;
using System.Numerics;
using Quorvex.Engine.Audio;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Raylib_cs;
using Color = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// The desktop window: a resizable, hi-DPI aware Raylib window with vsync, drawing the frame's
/// textured quads through Raylib's batching and the bundled fonts for text.
/// </summary>
public sealed unsafe class RaylibBackend : IBackend, IPresentTiming
{
    private readonly RaylibTextures _textures;
    private readonly RaylibFonts _fonts;
    private readonly RaylibAudio _audio;
    private readonly Log _log;
    private readonly RaylibClipboard _clipboard = new();
    private readonly List<(string Path, Action<bool, string?> Done)> _captures = [];

    // Slices of the background wait: a window that gets the focus back wakes within one.
    private const double FocusCheckSeconds = 0.01;

    // A still frame is put on screen again this often anyway: without a compositor, a window that
    // was covered needs its pixels again, and nothing tells Raylib's loop so.
    private const double StillRepaintSeconds = 0.25;

    private readonly DrawListSnapshot _onScreen = new();
    private readonly StaticLayer _layer = new();
    private bool _vsync = true;
    private long _frameStart;
    private long _lastPresent;
    private bool _disposed;

    // The launcher's startup id until the first frame is on screen.
    private string? _startupId;

    // Where the icon comes from until it is set, once the first frame is on screen: eight pictures
    // decoded and sent to the X server are 5 ms that the first frame need not wait for. The sound
    // device opens then too.
    private ResourceStore? _iconSource;

    private RaylibBackend(string title, int width, int height, ResourceStore resources, Log log, UI.FontLibrary fonts, int atlasPageSize)
    {
        _log = log;
        if (title != AppInfo.WindowClass)
        {
            RL.SetWindowTitle(title);
        }

        _startupId = OperatingSystem.IsLinux() ? StartupNotification.TakeId() : null;
        _scale = SystemScale();
        ApplyMinimumSize();
        if (_scale != 1f)
        {
            SetLogicalSize(width, height);
            AwaitSize(ToPixels(Math.Max(MinWidth, width), _scale), ToPixels(Math.Max(MinHeight, height), _scale));
            CentreOnMonitor();
        }

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        _iconSource = resources;
        _textures = new RaylibTextures(atlasPageSize);
        _fonts = new RaylibFonts(resources, log, fonts, _textures.Smooth) { Scale = _scale };
        _audio = new RaylibAudio(log);
        if (OperatingSystem.IsWindows())
        {
            unsafe
            {
                _sessionEnd = WindowsSessionEnd.Install((nint)RL.GetWindowHandle(), () => SessionEnding?.Invoke());
            }
        }
    }

    // Windows only: the window's logoff and shutdown message.
    private readonly IDisposable? _sessionEnd;

    /// <summary>Called on the main thread when Windows ends the session (a logoff, a shutdown): the
    /// process is ended when it returns, so it stores what the game has and closes its files.</summary>
    public Action? SessionEnding { get; set; }

    /// <summary>Windows only: marks the window so that a second start on the same data folder
    /// finds it and brings it forward (<see cref="WindowsForeground"/>).</summary>
    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    public void MarkForSecondLaunch(string name) => WindowsForeground.Mark((nint)RL.GetWindowHandle(), name);

    /// <summary>The smallest window, in logical pixels.</summary>
    public const int MinWidth = 240;
    public const int MinHeight = 320;

    private float _scale;
    private bool _shown;

    /// <summary>Device pixels per logical pixel that the desktop asks for (X11: Xft.dpi ÷ 96).</summary>
    private static float SystemScale() => Screen.ClampScale(RL.GetWindowScaleDPI().X);

    /// <summary>The scale in use: the one set for tests and automation, else the desktop's.</summary>
    private float CurrentScale() => ScaleOverride is { } forced ? Screen.ClampScale(forced) : SystemScale();

    private static int ToPixels(int logical, float scale) => Math.Max(1, (int)MathF.Round(logical * scale));

    private void ApplyMinimumSize() => RL.SetWindowMinSize(ToPixels(MinWidth, _scale), ToPixels(MinHeight, _scale));

    private void SetLogicalSize(int width, int height) =>
        RL.SetWindowSize(ToPixels(Math.Max(MinWidth, width), _scale), ToPixels(Math.Max(MinHeight, height), _scale));

    /// <summary>Waits a moment for the window system to confirm a new size: until then Raylib reports
    /// the old one, and the first frame would be laid out for a window that is no longer there. A
    /// window manager may give another size than the one asked for; any change is taken.</summary>
    private static void AwaitSize(int width, int height)
    {
        int w0 = RL.GetRenderWidth(), h0 = RL.GetRenderHeight();
        if (w0 == width && h0 == height)
        {
            return;
        }

        long until = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 5);
        while (RL.GetRenderWidth() == w0 && RL.GetRenderHeight() == h0 && Stopwatch.GetTimestamp() < until)
        {
            RL.WaitTime(0.002);
            RL.PollInputEvents();
        }
    }

    private static void CentreOnMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        var origin = RL.GetMonitorPosition(monitor);
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            RL.SetWindowPosition((int)origin.X + Math.Max(0, (mw - RL.GetRenderWidth()) / 2), (int)origin.Y + Math.Max(0, (mh - RL.GetRenderHeight()) / 2));
        }
    }

    /// <summary>The packaged icon's sizes that the window was given (the desktop picks among them).</summary>
    public static readonly ImmutableArray<int> IconCandidates = [16, 22, 24, 32, 48, 64, 128, 256];

    public string Name => "raylib";

    /// <summary>The icon sizes set on the window (from the second frame on); empty when no icon was packaged.</summary>
    public IReadOnlyList<int> IconSizes { get; private set; } = [];

    public double LastPresentSeconds { get; private set; }

    public int LastBatches { get; private set; }

    /// <summary>Times an atlas page was emptied for room (for tests).</summary>
    internal int AtlasReliefs => (_textures.Smooth?.Reliefs ?? 0) + (_textures.Sharp?.Reliefs ?? 0);

    public bool IsWindowed => true;

    public bool CloseRequested => RL.WindowShouldClose();

    // Not yet shown is not a lost focus: the game should not pause for its own start.
    public bool IsFocused => !_shown || RL.IsWindowFocused();

    public bool IsMinimized => _shown && RL.IsWindowMinimized();

    public float? ScaleOverride { get; set; }

    public void Present()
    {
        if (RL.IsWindowMinimized())
        {
            RL.RestoreWindow();
        }

        // An active-window request to the window manager, or a raise and focus without one.
        RL.SetWindowFocused();
    }

    public IAudioDevice Audio => _audio;

    public IClipboard Clipboard => _clipboard;

    public UI.ITextMeasurer TextMeasurer => _fonts;

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode) || RL.IsWindowFullscreen();

    public bool VSync
    {
        get => _vsync;
        set
        {
            if (value == _vsync)
            {
                return;
            }

            _vsync = value;
            if (value)
            {
                RL.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                RL.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    public WindowPlacement? Placement
    {
        get
        {
            var p = RL.GetWindowPosition();
            return new WindowPlacement((int)p.X, (int)p.Y, (int)MathF.Round(RL.GetRenderWidth() / _scale), (int)MathF.Round(RL.GetRenderHeight() / _scale));
        }

        set
        {
            // Whether the place still suits the monitors is the caller's to judge (WindowFit).
            if (value is not { } v)
            {
                return;
            }

            SetLogicalSize(v.Width, v.Height);
            RL.SetWindowPosition(v.X, v.Y);
            if (!_shown)
            {
                AwaitSize(ToPixels(Math.Max(MinWidth, v.Width), _scale), ToPixels(Math.Max(MinHeight, v.Height), _scale));
            }
        }
    }

    public IReadOnlyList<DisplayArea> Displays
    {
        get
        {
            int count = RL.GetMonitorCount();
            var free = OperatingSystem.IsLinux() ? X11WorkArea.Read() : null;
            var list = new DisplayArea[Math.Max(0, count)];
            for (int i = 0; i < list.Length; i++)
            {
                var origin = RL.GetMonitorPosition(i);
                var bounds = new DesktopRect((int)origin.X, (int)origin.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
                var work = free is { } f ? bounds.Intersect(f) : bounds;
                list[i] = new DisplayArea(bounds, work.IsEmpty ? bounds : work);
            }

            return list;
        }
    }

    public int CurrentDisplay => RL.GetCurrentMonitor();

    /// <summary>Gives the window the packaged icon ("Icons/quorvex_N.png") in every size there is;
    /// a missing or damaged size is left out, and with none the window keeps the system's icon.</summary>
    private static int[] SetIcon(ResourceStore resources)
    {
        var images = new List<Image>();
        var sizes = new List<int>();
        foreach (int size in IconCandidates)
        {
            if (!resources.TryReadBytes("Icons/quorvex_" + size, ".png", out var bytes))
            {
                continue;
            }

            var image = RL.LoadImageFromMemory(".png", bytes);
            if (image.Width != size || image.Height != size)
            {
                RL.UnloadImage(image);
                continue;
            }

            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
            sizes.Add(size);
        }

        if (images.Count > 0)
        {
            var all = images.ToArray();
            fixed (Image* first = all)
            {
                RL.SetWindowIcons(first, all.Length);
            }

            foreach (var image in all)
            {
                RL.UnloadImage(image);
            }
        }

        return [.. sizes];
    }

    /// <summary>Opens the window, or explains why it cannot (no display) without touching Raylib.</summary>
    /// <param name="fonts">The icon glyphs to carry: the host's <see cref="EngineContext.Fonts"/>.</param>
    /// <param name="textEntry">Whether any screen of the run has text fields (then the system's
    /// compose table is loaded, for dead keys and the compose key).</param>
    /// <param name="opening">Called once the display has answered, as the window starts to open:
    /// work that needs no window can run beside the opening, which is mostly waiting.</param>
    public static bool TryOpen(string title, int width, int height, ResourceStore resources, Log log, UI.FontLibrary fonts, out RaylibBackend? backend, out string? error, bool textEntry = true, Action? opening = null) =>
        TryOpen(title, width, height, resources, log, fonts, RaylibTextures.AtlasPageHeight, out backend, out error, textEntry, opening);

    /// <summary>As above, with atlas pages of that height; with 0 every picture and glyph set has a
    /// texture of its own (the way to check that the atlas changes no pixel).</summary>
    internal static bool TryOpen(string title, int width, int height, ResourceStore resources, Log log, UI.FontLibrary fonts, int atlasPageSize, out RaylibBackend? backend, out string? error, bool textEntry = true, Action? opening = null)
    {
        backend = null;
        if (!DisplayProbe.TryFindDisplay(out var probe, out error))
        {
            return false;
        }

        opening?.Invoke();

        using var heldUntilTheWindowIsOpen = probe;
        var environment = new WindowLibraryEnvironment();
        try
        {
            return Open(title, width, height, resources, log, fonts, atlasPageSize, probe, environment, textEntry, out backend, out error);
        }
        finally
        {
            environment.Restore();
        }
    }

    private static bool Open(string title, int width, int height, ResourceStore resources, Log log, UI.FontLibrary fonts, int atlasPageSize, DisplayProbe? probe, WindowLibraryEnvironment environment, bool textEntry, out RaylibBackend? backend, out string? error)
    {
        backend = null;
        error = null;
        SoftwareRendererThreads.Limit(probe?.ScreenPixels ?? 0, environment);

        NativeHeap.ReturnLargeBlocks();
        RL.SetTraceLogLevel(TraceLogLevel.Warning);

        // Not Raylib's HiDPI mode: it scales the drawing with a matrix that a resize leaves behind
        // and upscales text. The window is sized and drawn in device pixels here, and the game's
        // logical pixels are worked out from the desktop's scale (Screen). Hidden until its first
        // frame, so that it never shows at a size or place it is about to leave. Always running:
        // a minimised game still delivers its reminders and answers another launch.
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | ConfigFlags.AlwaysRunWindow);
        ComposeCache.Prepare(textEntry, environment);

        // GLFW names the window's X class after the title it opens with, and keeps it.
        if (OperatingSystem.IsLinux())
        {
            RL.SetTraceLogCallback(&WatchWindowStart);
        }

        RL.InitWindow(width, height, AppInfo.WindowClass);
        if (OperatingSystem.IsLinux())
        {
            RL.SetTraceLogCallback(null);
        }
        if (!RL.IsWindowReady())
        {
            // A display that takes the connection but will not give a window (the window library or
            // OpenGL fails to start on it): every later call of the library would go on into a
            // window and a GL context that do not exist, so none is made, not even the close.
            error = $"the display {Environment.GetEnvironmentVariable("DISPLAY")} accepted the connection, but the window could not be opened on it (the window library or OpenGL failed to start)";
            return false;
        }

        backend = new RaylibBackend(title, width, height, resources, log, fonts, atlasPageSize);
        return true;
    }

    /// <summary>
    /// Raylib's log while its window opens. When the window library or the GL loader fails to
    /// start, Raylib only logs it and goes on into GL calls that crash the process; the display
    /// check comes before, but a display can still fail in between (its server reset or gone).
    /// Here the failure is said in one line and the process ends with 1: nothing of the data
    /// folder is open yet, and the lock goes with the process.
    /// </summary>
    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void WatchWindowStart(int level, sbyte* text, sbyte* args)
    {
        string message = Logging.GetLogMessage((nint)text, (nint)args);
        string prefix = (TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "WARNING: ",
            TraceLogLevel.Error => "ERROR: ",
            TraceLogLevel.Fatal => "FATAL: ",
            _ => "INFO: ",
        };
        Console.Out.WriteLine(prefix + message);
        if (IsFatalToTheWindow(message))
        {
            Console.Error.WriteLine($"quorvex: the display {Environment.GetEnvironmentVariable("DISPLAY")} accepted the connection, but the window could not be opened on it ({message})");
            ProcessEnd.Now(1);
        }
    }

    /// <summary>Whether a line of Raylib's log while its window opens means there will be no window:
    /// its own "failed to initialize", a GL loader that found nothing, or a window library error
    /// that no window survives (no display, no OpenGL, no version or pixel format of it).</summary>
    internal static bool IsFatalToTheWindow(string message) =>
        message.StartsWith("GLFW: Failed to initialize", StringComparison.Ordinal)
        || message.StartsWith("GLAD: Cannot load", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Error: 65542 ", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Error: 65543 ", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Error: 65545 ", StringComparison.Ordinal)
        || message.StartsWith("GLFW: Error: 65550 ", StringComparison.Ordinal);

    public void PollEvents(InputState input, Screen screen, bool devicePointer)
    {
        // Raylib reads the window's events at the end of each drawn frame.
        float scale = CurrentScale();
        if (scale != _scale)
        {
            Rescale(scale);
        }

        screen.SetPixels(RL.GetRenderWidth(), RL.GetRenderHeight(), _scale);
        if (devicePointer)
        {
            input.SetPointer(RL.GetMousePosition() / _scale, RL.IsCursorOnScreen());
            if (RL.IsMouseButtonPressed(MouseButton.Left))
            {
                input.PointerDown();
            }

            if (RL.IsMouseButtonReleased(MouseButton.Left) || (input.PointerHeld && !RL.IsMouseButtonDown(MouseButton.Left)))
            {
                input.PointerUp();
            }

            float wheel = RL.GetMouseWheelMove();
            if (wheel != 0)
            {
                input.AddWheel(wheel);
            }
        }

        foreach (var (key, rk) in KeyMap.All)
        {
            if (RL.IsKeyPressed(rk))
            {
                input.KeyDown(key);
            }
            else if (KeyMap.Repeats(key) && RL.IsKeyPressedRepeat(rk))
            {
                input.KeyTap(key);
            }

            if (RL.IsKeyReleased(rk))
            {
                input.KeyUp(key);
            }
        }

        for (int c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            input.AddTypedCodepoint(c);
        }

        ReadPad(input);
    }

    // Our pad buttons (by PadButton) and the standard layout's, which the window library maps
    // every known pad onto.
    private static readonly GamepadButton[] PadMap =
    [
        GamepadButton.RightFaceDown,
        GamepadButton.RightFaceRight,
        GamepadButton.RightFaceLeft,
        GamepadButton.RightFaceUp,
        GamepadButton.MiddleRight,
        GamepadButton.MiddleLeft,
        GamepadButton.LeftTrigger1,
        GamepadButton.RightTrigger1,
        GamepadButton.LeftFaceUp,
        GamepadButton.LeftFaceDown,
        GamepadButton.LeftFaceLeft,
        GamepadButton.LeftFaceRight,
    ];

    private readonly bool[] _padRead = new bool[InputState.PadButtonCount];
    private PadFilter? _padFilter;
    private bool _padWasThere;
    private string? _padName;

    /// <summary>The first pad, as the window library reads it this frame, through the filter that
    /// keeps a strange pad from holding anything down.</summary>
    private void ReadPad(InputState input)
    {
        _padFilter ??= new PadFilter(_log);
        bool there = RL.IsGamepadAvailable(0);
        if (there && !_padWasThere)
        {
            // Read once on arrival: the name is a new string each time it is asked for.
            _padName = System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)RL.GetGamepadName(0));
        }

        _padWasThere = there;
        var stick = Vector2.Zero;
        int unknown = 0;
        // The window library reads the pad whether or not the window has the focus: a pad
        // working an overlay or another program must not play the game behind it.
        if (there && IsFocused)
        {
            for (int i = 0; i < PadMap.Length; i++)
            {
                _padRead[i] = RL.IsGamepadButtonDown(0, PadMap[i]);
            }

            stick = new Vector2(RL.GetGamepadAxisMovement(0, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            int last = RL.GetGamepadButtonPressed();
            if (last > 0 && Array.IndexOf(PadMap, (GamepadButton)last) < 0 && RL.IsGamepadButtonPressed(0, (GamepadButton)last))
            {
                unknown = last;
            }
        }
        else
        {
            Array.Clear(_padRead);
        }

        _padFilter.Read(there, _padName, _padRead, stick, unknown, input);
    }

    /// <summary>A new scale (the window went to another monitor, or a test set one): a free window
    /// keeps its logical size, so it looks as large as before; a maximised or fullscreen one keeps
    /// its device size and shows more or less of the layout.</summary>
    private void Rescale(float scale)
    {
        int width = (int)MathF.Round(RL.GetRenderWidth() / _scale), height = (int)MathF.Round(RL.GetRenderHeight() / _scale);
        _scale = scale;
        _fonts.Scale = scale;
        ApplyMinimumSize();
        if (!IsFullscreen && !RL.IsWindowMaximized())
        {
            SetLogicalSize(width, height);
        }

        _log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"window: scale {scale:0.##}"));
    }

    public void CaptureNextFrame(string path, Action<bool, string?> done) => _captures.Add((path, done));

    public void Render(DrawList list)
    {
        if (!_shown)
        {
            _shown = true;
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        if (_iconSource != null && _lastPresent != 0)
        {
            IconSizes = SetIcon(_iconSource);
            _iconSource = null;
            _audio.Open();
        }

        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        long before;
        if (_captures.Count == 0 && _vsync && _onScreen.Matches(list, width, height) && Stopwatch.GetElapsedTime(_lastPresent).TotalSeconds < StillRepaintSeconds)
        {
            // The frame would look as the one on screen: keep that, only read the window's events.
            before = Stopwatch.GetTimestamp();
            LastBatches = 0;
            RL.PollInputEvents();
        }
        else
        {
            RL.BeginDrawing();
            Draw(list, width, height);

            // Flushing the batch here keeps the cost of our draw calls apart from the swap's.
            Rlgl.DrawRenderBatchActive();
            if (_captures.Count > 0)
            {
                TakeCaptures();
            }

            before = Stopwatch.GetTimestamp();
            RL.EndDrawing();
            _textures.EndFrame();
            _fonts.EndFrame();
            _onScreen.Capture(list, width, height);
            _lastPresent = Stopwatch.GetTimestamp();
            if (_startupId != null)
            {
                CompleteStartup();
            }
        }

        Pace();
        LastPresentSeconds = Stopwatch.GetElapsedTime(before).TotalSeconds;
    }

    /// <summary>Holds the loop as <see cref="FramePacing"/> says; scripts (vsync off) run as fast as they can.</summary>
    private void Pace()
    {
        if (_vsync && _frameStart != 0)
        {
            bool background = !RL.IsWindowFocused() || RL.IsWindowMinimized();
            double refresh = FramePacing.RefreshRate(RL.GetMonitorRefreshRate(RL.GetCurrentMonitor()));
            double hold = FramePacing.HoldSeconds(background, refresh, Stopwatch.GetElapsedTime(_frameStart).TotalSeconds);
            if (hold > 0 && !background)
            {
                RL.WaitTime(hold);
            }
            else if (hold > 0)
            {
                long until = Stopwatch.GetTimestamp() + (long)(hold * Stopwatch.Frequency);
                for (long now = Stopwatch.GetTimestamp(); now < until; now = Stopwatch.GetTimestamp())
                {
                    RL.WaitTime(Math.Min(FocusCheckSeconds, (until - now) / (double)Stopwatch.Frequency));

                    // Window events arrive only when polled; the focus coming back ends the wait.
                    RL.PollInputEvents();
                    if (RL.IsWindowFocused() && !RL.IsWindowMinimized())
                    {
                        break;
                    }
                }
            }
        }

        _frameStart = Stopwatch.GetTimestamp();
    }

    private void CompleteStartup()
    {
        string id = _startupId!;
        _startupId = null;
        if (!StartupNotification.TryComplete(id, out var error))
        {
            _log.Warn("the desktop's startup feedback could not be ended: " + error);
        }
    }

    public bool TrySaveScreenshot(string path, DrawList list, out string? error)
    {
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        RL.BeginDrawing();
        Draw(list, width, height);
        _onScreen.Invalidate();
        Rlgl.DrawRenderBatchActive();
        var image = ReadScreen();
        bool ok = TryExport(image, path, out error);
        RL.UnloadImage(image);
        RL.EndDrawing();
        return ok;
    }

    /// <summary>The frame being drawn, every device pixel of it. Raylib's own screen read multiplies
    /// the window size by the desktop's scale, which overruns a window sized in device pixels.</summary>
    private static Image ReadScreen()
    {
        int width = RL.GetRenderWidth(), height = RL.GetRenderHeight();
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }

    /// <summary>Writes a screen image to a PNG file in a folder that exists; false with the reason when it cannot.</summary>
    private static bool TryExport(Image image, string path, out string? error)
    {
        try
        {
            // The folder must exist already: a screenshot never makes one.
            string full = Path.GetFullPath(path);
            bool ok = RL.ExportImage(image, full);
            error = ok ? null : $"could not write '{full}'";
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>The frame just drawn, before it is presented, to every capture asked for since the last frame.</summary>
    private void TakeCaptures()
    {
        var image = ReadScreen();
        var captures = _captures.ToArray();
        _captures.Clear();
        foreach (var (path, done) in captures)
        {
            bool ok = TryExport(image, path, out var error);
            done(ok, error);
        }

        RL.UnloadImage(image);
    }

    public void ToggleFullscreen() => RL.ToggleBorderlessWindowed();

    /// <summary>A game that allocates nothing per frame seldom reaches a full collection of its
    /// own, so the garbage of the levels before (their scene objects, texts and records) came and
    /// went in steps of ten MiB or more; the C heap keeps what the renderer freed; and the atlas's
    /// pages and the idle textures, which grow with the screens seen, stayed at their most.</summary>
    public void SettleMemory()
    {
        _textures.ReleaseIdle();
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    public void SetMaximized(bool maximized)
    {
        if (maximized)
        {
            RL.MaximizeWindow();
        }
        else
        {
            RL.RestoreWindow();
        }
    }

    public void Resize(int width, int height)
    {
        if (RL.IsWindowMaximized())
        {
            RL.RestoreWindow();
        }

        SetLogicalSize(width, height);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _layer.Dispose();
        _fonts.Dispose();
        _textures.Dispose();
        _audio.Dispose();
        _sessionEnd?.Dispose();
        RL.CloseWindow();
    }

    private static Color ToColor(uint rgba) => new((byte)(rgba >> 24), (byte)(rgba >> 16), (byte)(rgba >> 8), (byte)rgba);

    /// <summary>Draws the frame, its first commands from the layer where they hold still.</summary>
    private void Draw(DrawList list, int width, int height)
    {
        var clear = ToColor(list.ClearColor.ToRgba32());
        var items = list.Items;
        int unchanged = _onScreen.Unchanged(list, width, height);
        int unchangedAtEnd = _onScreen.UnchangedAtEnd(list, width, height, unchanged);
        _layer.Plan(items, unchanged, unchangedAtEnd, same: unchanged == items.Length && _onScreen.Count == items.Length);
        int batches = 0;
        if (_layer.ToBuild > 0)
        {
            _layer.BeginBuild(width, height, clear);
            batches += DrawRange(items[.._layer.ToBuild]);
            batches += DrawRange(items[(items.Length - _layer.TailToBuild)..]);
            _layer.EndBuild();
        }

        int from = _layer.Count;
        if (from > 0)
        {
            _layer.CopyToScreen();
        }
        else
        {
            RL.ClearBackground(clear);
        }

        LastBatches = batches + DrawRange(items[from..(items.Length - _layer.TailCount)]);
    }

    /// <summary>Draws the commands in their order and returns how many batches they took.</summary>
    private int DrawRange(ReadOnlySpan<DrawCommand> items)
    {
        uint last = 0, batchTexture = 0;
        int batches = 0;
        bool scissor = false;
        RectF clip = default;
        foreach (ref readonly var cmd in items)
        {
            if (cmd.HasClip != scissor || (cmd.HasClip && cmd.Clip != clip))
            {
                batchTexture = 0;
                if (scissor)
                {
                    RL.EndScissorMode();
                }

                scissor = cmd.HasClip;
                clip = cmd.Clip;
                if (scissor)
                {
                    RL.BeginScissorMode((int)clip.X, (int)clip.Y, (int)MathF.Ceiling(clip.Width), (int)MathF.Ceiling(clip.Height));
                }
            }

            if (cmd.Kind == DrawKind.Text)
            {
                last = _fonts.Draw(cmd, last);
            }
            else
            {
                Vector4 map;
                last = cmd.Texture == null ? _textures.White(last, out map) : _textures.TextureId(cmd.Texture, out map);
                Quad(last, map, cmd);
            }

            if (last != batchTexture && last != 0)
            {
                batchTexture = last;
                batches++;
            }
        }

        if (scissor)
        {
            RL.EndScissorMode();
        }

        return batches;
    }

    /// <summary>A quad of the texture, its coordinates mapped into it (an atlas page's rectangle).</summary>
    private static void Quad(uint texture, Vector4 map, in DrawCommand c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        var col = ToColor(c.Color);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        float u0 = map.X + (c.Uv.X * map.Z), v0 = map.Y + (c.Uv.Y * map.W);
        float u1 = map.X + (c.Uv.Z * map.Z), v1 = map.Y + (c.Uv.W * map.W);

        // Counter-clockwise from the upper-left corner, as Raylib's own textured quads.
        Vertex(c.P3, u0, v0);
        Vertex(c.P0, u0, v1);
        Vertex(c.P1, u1, v1);
        Vertex(c.P2, u1, v0);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
