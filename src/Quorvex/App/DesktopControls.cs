using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Input;
using Quorvex.Services;
using Quorvex.Services.Persistence;

namespace Quorvex.App;

/// <summary>
/// What desktop players expect of any game window: M mutes and unmutes the sounds (kept in the
/// preferences), F11 and Alt+Enter toggle fullscreen, and the window's size and position are
/// remembered between runs, fullscreen included.
/// </summary>
public sealed class DesktopControls
{
    public const string MutedKey = GameSettings.MutedKey;
    public const string WindowKey = "window_";

    private readonly GameHost _host;
    private readonly GameServices _services;
    private WindowPlacement? _saved;
    private double _nextCheck;

    private DesktopControls(GameHost host, GameServices services)
    {
        _host = host;
        _services = services;
    }

    /// <summary>The game screen on show, if it is: the toast says what a key did, F3 shows its debug text.</summary>
    private Flow.GameFlow? Screen => _host.Scenes.Active.Find("UIProc", includeInactive: true)?.GetComponent<Flow.GameFlow>();

    /// <summary>Restores the mute switch and places the window (<see cref="WindowFit"/>: the size given
    /// on the command line, <paramref name="asked"/>, wins over the remembered one), then watches the
    /// keys and the window every frame.</summary>
    public static DesktopControls Install(GameHost host, GameServices services, (int Width, int Height)? asked = null)
    {
        var controls = new DesktopControls(host, services);
        var stats = services.State;
        services.Sounds.MuteSfx(stats.GetParamInt(MutedKey, 0) != 0);
        if (host.Backend.IsWindowed)
        {
            WindowPlacement? remembered = stats.HasParam(WindowKey + "w")
                ? new WindowPlacement(stats.GetParamInt(WindowKey + "x", 0), stats.GetParamInt(WindowKey + "y", 0), stats.GetParamInt(WindowKey + "w", 0), stats.GetParamInt(WindowKey + "h", 0))
                : null;
            var backend = host.Backend;
            var placement = WindowFit.Place(remembered, asked, backend.Displays, backend.CurrentDisplay, host.Context.Screen.Scale);
            if (placement is { } p && p != backend.Placement)
            {
                backend.Placement = p;
                host.Context.Log.Info($"window: opened at {p.Width}×{p.Height} at {p.X},{p.Y}" + (remembered == null ? " (first start)" : string.Empty));
            }

            // What is stored stays until the window is moved or resized.
            controls._saved = remembered == placement ? remembered : null;
        }

        if (host.Backend.IsWindowed && stats.GetParamInt(GameSettings.FullscreenKey, 0) != 0 && !host.Backend.IsFullscreen)
        {
            host.Backend.ToggleFullscreen();
        }

        host.BeforeUpdate += controls.OnFrame;
        return controls;
    }

    public void ToggleMute()
    {
        bool muted = !_services.Sounds.IsMuted;
        _services.Sounds.MuteSfx(muted);
        _services.State.SetParam(MutedKey, muted ? 1 : 0);
        _host.Context.Log.Debug(muted ? "sounds off" : "sounds on");

        // The key has no button that shows its state: the toast says what it did.
        Screen?.ShowToast(muted ? _services.Text.Get("SOUND_OFF_TOAST", "Sound off") : _services.Text.Get("SOUND_ON_TOAST", "Sound on"),
            muted ? Widgets.Icons.VolumeOff : Widgets.Icons.VolumeOn);
    }

    private void OnFrame(InputState input)
    {
        // Letters typed into a text field are text, not shortcuts.
        if (input.GetKeyDown(KeyCode.M) && !input.Control && !input.Alt && !input.KeyboardGrabbed)
        {
            ToggleMute();
        }

        if (input.GetKeyDown(KeyCode.F11) || (input.Alt && input.GetKeyDown(KeyCode.Enter) && !input.KeyboardGrabbed))
        {
            bool wasFullscreen = _host.Backend.IsFullscreen;
            _host.Backend.ToggleFullscreen();
            _services.Settings.RememberFullscreen(!wasFullscreen);
        }

        if (input.GetKeyDown(KeyCode.F3) && Screen is { IsDestroyed: false } screen && screen.Screen.DebugText is { IsDestroyed: false } debug)
        {
            debug.GameObject.SetActive(!debug.GameObject.ActiveSelf);
        }

        // Checked a few times a second: the window may be moved or resized at any time.
        var clock = _host.Context.Clock;
        if (!_host.Backend.IsWindowed || clock.UnscaledTime < _nextCheck)
        {
            return;
        }

        _nextCheck = clock.UnscaledTime + 0.5f;
        if (_host.Backend.IsFullscreen || _host.Backend.IsMinimized || _host.Backend.Placement is not { } now || now == _saved)
        {
            return;
        }

        var stats = _services.State;
        stats.SetParam(WindowKey + "x", now.X);
        stats.SetParam(WindowKey + "y", now.Y);
        stats.SetParam(WindowKey + "w", now.Width);
        stats.SetParam(WindowKey + "h", now.Height);
        _saved = now;
        _host.Context.Log.Info($"window: {now.Width}×{now.Height} at {now.X},{now.Y}");
    }
}
