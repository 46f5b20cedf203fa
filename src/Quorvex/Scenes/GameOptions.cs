namespace Quorvex.Scenes;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }

    /// <summary>Read automation commands from standard input.</summary>
    public bool Automation { get; init; }

    /// <summary>Read automation commands from this file.</summary>
    public string? Script { get; init; }

    public string? DataDir { get; init; }

    public ulong Seed { get; init; }

    public bool SeedGiven { get; init; }

    /// <summary>The development environment: editor reachable, ads complete at once.</summary>
    public bool Dev { get; init; }

    /// <summary>Start in the demo scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>Open this scene by name instead of the game (a widget gallery, a test bench).</summary>
    public string? Scene { get; init; }

    public int? Stage { get; init; }

    public int? Level { get; init; }

    /// <summary>The window's size in logical pixels: the one given on the command line, else the
    /// headless screen's and the size a window opens at before it is placed.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Whether --width or --height was given: then that size wins over the remembered one.</summary>
    public bool SizeGiven { get; init; }

    /// <summary>Headless without a script: run this many frames, then exit.</summary>
    public int? Frames { get; init; }

    /// <summary>A JSON file or an http(s) address with the remote settings.</summary>
    public string? RemoteSettings { get; init; }

    /// <summary>Also write every analytics event to standard output as a JSON line.</summary>
    public bool LogEvents { get; init; }

    /// <summary>Behaviour of the simulated ad network: "fill", "nofill" or "fail".</summary>
    public string Ads { get; init; } = "fill";

    /// <summary>Wall-clock start for repeatable runs (local time, ISO 8601).</summary>
    public DateTime? Now { get; init; }

    public bool Scripted => Automation || Script != null;
}
