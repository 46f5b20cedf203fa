using Quorvex.Engine.Raylib;
using Quorvex.Services.Desktop;
using Quorvex.Storage;

namespace Quorvex.App;

/// <summary>A launch that finds the game already running on its data folder asks that game to
/// come forward over the session bus and ends the launcher's startup feedback itself; on Windows
/// it brings the window forward itself, found by the mark the running game gave it.</summary>
public static class SecondLaunch
{
    /// <summary>True when the running game was asked and answered (on Windows: its window was
    /// found); false when there is no session bus, or (with a line on standard error) when no game
    /// there answers.</summary>
    public static bool TryBringForward(string dataFolder)
    {
        string name = SessionBus.NameFor(dataFolder, DataFolder.Default());
        if (OperatingSystem.IsWindows())
        {
            if (!WindowsForeground.TryBringForward(name, out var missing))
            {
                Console.Error.WriteLine($"quorvex: the running game could not be brought forward: {missing}");
                return false;
            }

            Console.Error.WriteLine("Quorvex is already running: its window was brought forward");
            return true;
        }

        if (SessionBus.Address(null) == null)
        {
            return false;
        }

        string? startupId = OperatingSystem.IsLinux() ? StartupNotification.TakeId() : null;
        if (!AppBus.TryActivate(null, name, startupId, out var error))
        {
            Console.Error.WriteLine($"quorvex: the running game could not be asked to come forward: {error}");
            return false;
        }

        if (startupId != null && !StartupNotification.TryComplete(startupId, out var startupError))
        {
            Console.Error.WriteLine("quorvex: the desktop's startup feedback could not be ended: " + startupError);
        }

        Console.Error.WriteLine("Quorvex is already running: its window was brought forward");
        return true;
    }
}
