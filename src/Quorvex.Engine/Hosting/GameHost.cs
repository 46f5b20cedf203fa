using System.Diagnostics;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Engine.Hosting;

/// <summary>
/// The frame loop shared by the windowed and the headless host: input, pointer routing, the
/// scene's update passes, end-of-frame destroys and scene switches, then the draw list.
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>The fixed frame time of scripted and headless runs.</summary>
    public const double FixedFrameTime = 1.0 / 60.0;

    private readonly DrawListBuilder _builder = new();
    private readonly TimeProvider _frameTimer;
    private bool _focused = true;
    private bool _paused;
    private long _lastTimestamp;

    public GameHost(EngineContext context, IBackend backend, TimeProvider? frameTimer = null)
    {
        Context = context;
        Backend = backend;
        _frameTimer = frameTimer ?? TimeProvider.System;
        context.Audio = backend.Audio;
        context.Clipboard = backend.Clipboard;
        context.FrameCapture = backend;
        context.TextMeasurer = backend.TextMeasurer;
        context.SettleMemory = backend.SettleMemory;
        context.QuitHandler = Quit;
        Scenes = new SceneManager(context);
        backend.PollEvents(context.Input, context.Screen, devicePointer: false);
    }

    public EngineContext Context { get; }

    /// <summary>The start-up's marks, logged once the first frame is shown; none by default.</summary>
    public StartupTimeline? Startup { get; init; }

    public IBackend Backend { get; }

    public SceneManager Scenes { get; }

    public PointerRouter Router { get; } = new();

    public DrawList DrawList { get; } = new();

    /// <summary>Frames advance by exactly 1/60 s instead of by real time (scripts, automation, tests).</summary>
    public bool FixedStep { get; set; }

    /// <summary>While set, the pointer comes from <see cref="InjectPointer"/> and not from the device.</summary>
    public bool PointerInjected { get; set; }

    public List<IAutomationStateProvider> StateProviders { get; } = [];

    /// <summary>Processor time of the frames by stage, for benchmarks and the automation's "timings".</summary>
    public FrameTimings Timings { get; } = new();

    // Volatile: a quit may be asked for from another thread (a signal's handler).
    private volatile bool _quitRequested;

    public bool QuitRequested => _quitRequested;

    private bool _quitNotified;

    public int ExitCode { get; private set; }

    /// <summary>Runs after input is read and before the scene updates; the game's global keys hook here.</summary>
    public event Action<InputState>? BeforeUpdate;

    /// <summary>Ends the run after the current frame or command; safe from any thread.</summary>
    public void Quit(int exitCode = 0)
    {
        ExitCode = exitCode;
        _quitRequested = true;
    }

    /// <summary>Runs one frame. Without an explicit time, fixed-step hosts take 1/60 s and others the real time since the last frame.</summary>
    public void RunFrame(double? seconds = null)
    {
        long start = Stopwatch.GetTimestamp();
        double dt = seconds ?? (FixedStep ? FixedFrameTime : RealFrameTime());
        var input = Context.Input;
        input.BeginFrame();
        Backend.PollEvents(input, Context.Screen, devicePointer: !PointerInjected);
        ApplyPendingInjection(input);
        input.UpdatePad(dt);
        Context.Clock.BeginFrame(dt);
        CheckFocus();

        var scene = Scenes.Active;
        Router.Route(scene, input);
        BeforeUpdate?.Invoke(input);
        scene.RunUpdate(Context.Clock);
        scene.RunDestroys(Context.Clock.Time);
        var before = Scenes.Active;
        Scenes.ApplyPending();
        if (Scenes.Active != before)
        {
            Router.Reset();
        }

        long updated = Stopwatch.GetTimestamp();
        _builder.Build(Scenes.Active, DrawList);
        long built = Stopwatch.GetTimestamp();
        Backend.Render(DrawList);
        long rendered = Stopwatch.GetTimestamp();
        var presenter = Backend as IPresentTiming;
        Timings.Add(start, updated, built, rendered, presenter?.LastPresentSeconds ?? 0, presenter?.LastBatches ?? 0);
        if (Context.Clock.FrameCount == 1)
        {
            Startup?.FirstFrameShown(Context.Log);
        }
    }

    /// <summary>Runs until the window is closed or <see cref="Quit"/> is called.</summary>
    public int Run()
    {
        _lastTimestamp = _frameTimer.GetTimestamp();
        while (!QuitRequested && !Backend.CloseRequested)
        {
            RunFrame();
        }

        return ExitCode;
    }

    /// <summary>Tells the scene's components that the application is ending (once; later calls do
    /// nothing). The start-up calls it on every way out, before the services close.</summary>
    public void NotifyQuit()
    {
        if (_quitNotified)
        {
            return;
        }

        _quitNotified = true;
        Broadcast(static h => h.OnApplicationQuit());
    }

    /// <summary>Draws the current draw list again and saves it as a PNG (windowed only).</summary>
    public bool TryScreenshot(string path, out string? error) => Backend.TrySaveScreenshot(path, DrawList, out error);

    /// <summary>Sets the pointer for the next frame (automation): position and optionally a press or
    /// release; <paramref name="inWindow"/> false puts it outside the window, as a desktop pointer may be.</summary>
    public void InjectPointer(System.Numerics.Vector2 position, bool? down, bool inWindow = true)
    {
        PointerInjected = true;
        _pendingPointer = (position, down, inWindow);
    }

    /// <summary>Presses keys for the next frame (automation).</summary>
    public void InjectKeys(params KeyCode[] keys) => _pendingKeys = keys;

    /// <summary>Presses pad buttons for the next frame and lets go of them in the one after (automation).</summary>
    public void InjectPad(params Input.PadButton[] buttons) => _pendingPad = buttons;

    /// <summary>Holds the pad's left stick there (automation) until set again; zero lets it go.</summary>
    public void InjectStick(System.Numerics.Vector2 stick) => Context.Input.SetPadScriptStick(stick);

    /// <summary>Types text in the next frame, as the window's character queue would deliver it (automation).</summary>
    public void InjectText(string text) => _pendingText = text;

    public void Dispose()
    {
        Scenes.Active.DestroyAll();
        Backend.Dispose();
    }

    private (System.Numerics.Vector2 Position, bool? Down, bool InWindow)? _pendingPointer;
    private KeyCode[]? _pendingKeys;
    private KeyCode[]? _heldKeys;
    private string? _pendingText;
    private Input.PadButton[]? _pendingPad;
    private Input.PadButton[]? _heldPad;

    private void ApplyPendingInjection(InputState input)
    {
        if (_heldPad != null)
        {
            foreach (var b in _heldPad)
            {
                input.SetPadScript(b, false);
            }

            _heldPad = null;
        }

        if (_pendingPad != null)
        {
            foreach (var b in _pendingPad)
            {
                input.SetPadScript(b, true);
            }

            _heldPad = _pendingPad;
            _pendingPad = null;
        }

        if (_heldKeys != null)
        {
            foreach (var k in _heldKeys)
            {
                input.KeyUp(k);
            }

            _heldKeys = null;
        }

        if (_pendingKeys != null)
        {
            foreach (var k in _pendingKeys)
            {
                input.KeyDown(k);
            }

            _heldKeys = _pendingKeys;
            _pendingKeys = null;
        }

        if (_pendingText != null)
        {
            foreach (char c in _pendingText)
            {
                input.AddTyped(c);
            }

            _pendingText = null;
        }

        if (_pendingPointer is { } p)
        {
            input.SetPointer(p.Position, p.InWindow);
            if (p.Down == true)
            {
                input.PointerDown();
            }
            else if (p.Down == false)
            {
                input.PointerUp();
            }

            _pendingPointer = null;
        }
    }

    private double RealFrameTime()
    {
        long now = _frameTimer.GetTimestamp();
        double dt = _lastTimestamp == 0 ? FixedFrameTime : _frameTimer.GetElapsedTime(_lastTimestamp, now).TotalSeconds;
        _lastTimestamp = now;
        return dt;
    }

    private void CheckFocus()
    {
        bool focused = Backend.IsFocused;
        bool paused = Backend.IsMinimized;
        if (focused != _focused)
        {
            _focused = focused;
            if (!focused)
            {
                // A drag must not stay stuck when the window loses the pointer.
                Context.Input.ReleaseAll();
            }

            BroadcastFocus(focused);
        }

        if (paused != _paused)
        {
            _paused = paused;
            if (paused)
            {
                Context.Input.ReleaseAll();
            }

            BroadcastPause(paused);
        }
    }

    // Kept out of CheckFocus: a lambda capturing its locals would allocate a closure every frame.
    private void BroadcastFocus(bool focused) => Broadcast(h => h.OnApplicationFocus(focused));

    private void BroadcastPause(bool paused) => Broadcast(h => h.OnApplicationPause(paused));

    /// <summary>Calls every component that handles application events, in hierarchy order.</summary>
    public void Broadcast(Action<IApplicationHandler> call)
    {
        var handlers = new List<IApplicationHandler>();
        var roots = Scenes.Active.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(handlers, includeInactive: true);
        }

        foreach (var h in handlers)
        {
            call(h);
        }
    }
}
