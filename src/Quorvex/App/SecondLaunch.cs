using Quorvex.Engine.Raylib;
using Quorvex.Services.Desktop;
using Quorvex.Storage;

namespace Quorvex.App;

/// <summary>A launch that finds the game already running on its data folder asks that game to
/// come forward over the session bus and ends the launcher's startup feedback itself.</summary>
public static class SecondLaunch
{
    /// <summary>True when the running game was asked and answered; false when there is no session bus,
    /// or (with a line on standard error) when no game there answers.</summary>
    public static bool TryBringForward(string dataFolder)
    {
        if (SessionBus.Address(null) == null)
        {
            return false;
        }

        string name = SessionBus.NameFor(dataFolder, DataFolder.Default());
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
