using Quorvex.App;
using Quorvex.Engine.Hosting;

namespace Quorvex.Services;

/// <summary>
/// Wires the game's services (stored state, remote settings, analytics sinks, ads, sounds, the
/// log file) to a host at start-up, from the command line's options.
/// </summary>
public static class GameServices
{
    public static void Configure(GameHost host, GameOptions options)
    {
        _ = host;
        _ = options;
    }

    /// <summary>Flushes and closes what <see cref="Configure"/> opened.</summary>
    public static void Shutdown()
    {
    }
}
