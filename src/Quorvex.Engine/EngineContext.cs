using Quorvex.Engine.Audio;
using Quorvex.Engine.Input;
using Quorvex.Engine.Resources;
using Quorvex.Engine.Time;

namespace Quorvex.Engine;

/// <summary>
/// Everything a host provides to the game: clocks, input, randomness, resources, audio, the
/// screen and the log. One per host, reached through the scene of whatever component needs it, so
/// that two hosts in one process never share anything.
/// </summary>
public sealed class EngineContext
{
    /// <summary>The host's log is <paramref name="log"/>, else the one <paramref name="resources"/>
    /// writes to, else a new one; packaged resources are read when none are given.</summary>
    public EngineContext(TimeProvider? wallClock = null, ulong seed = 0, ResourceStore? resources = null, AppInfo? app = null, Log? log = null)
    {
        WallClock = wallClock ?? TimeProvider.System;
        Random = new RandomSource(seed);
        Log = log ?? resources?.Log ?? new Log();
        Resources = resources ?? ResourceStore.Packaged(Log);
        App = app ?? new AppInfo();
    }

    /// <summary>What leaving the game does: the host's quit, set by the host that runs this context.</summary>
    public Action<int>? QuitHandler { get; set; }

    /// <summary>Asks the host to end the game after this frame (the player chose Quit); false when nothing runs it.</summary>
    public bool RequestQuit(int exitCode = 0)
    {
        if (QuitHandler == null)
        {
            return false;
        }

        QuitHandler(exitCode);
        return true;
    }

    public GameClock Clock { get; } = new();

    /// <summary>This host's log: what the engine, the game and their services report.</summary>
    public Log Log { get; }

    /// <summary>Wall-clock dates (day counts, timers that survive restarts).</summary>
    public TimeProvider WallClock { get; }

    public InputState Input { get; } = new();

    public RandomSource Random { get; }

    public ResourceStore Resources { get; }

    public AppInfo App { get; }

    public IAudioDevice Audio { get; set; } = new NullAudioDevice();

    /// <summary>The window system's clipboard; the host sets its backend's.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Screenshots of what the player sees; the host sets its backend's.</summary>
    public Rendering.IFrameCapture FrameCapture { get; set; } = new Rendering.NoFrameCapture();

    /// <summary>Gives freed memory back to the system between levels; the host sets its backend's
    /// (<see cref="Hosting.IBackend.SettleMemory"/>).</summary>
    public Action SettleMemory { get; set; } = static () => { };

    /// <summary>Glyph advances of the fonts that are drawn; the host sets its backend's.</summary>
    public UI.ITextMeasurer TextMeasurer { get; set; } = new UI.EstimatedTextMeasurer();

    public Screen Screen { get; } = new();

    /// <summary>The icon glyphs this host's renderer carries; widgets register those they show.</summary>
    public UI.FontLibrary Fonts { get; } = new();

    /// <summary>The data folder (stored preferences, logs, edited stage files), as the host chose it;
    /// empty when the host keeps no data folder.</summary>
    public string DataFolder { get; set; } = string.Empty;

    public Scene.SceneManager Scenes { get; internal set; } = null!;
}
