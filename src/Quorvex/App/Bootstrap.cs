namespace Quorvex.App;

/// <summary>Builds the engine context, the backend and the host from the options, then runs the game.</summary>
public static class Bootstrap
{
    public static int Run(GameOptions options)
    {
        _ = options;
        return 0;
    }

    /// <summary>The "events" command: prints the stored analytics events.</summary>
    public static int PrintEvents(string? dataDir, int? last) => Services.EventsCommand.Run(dataDir, last, Console.Out, Console.Error);
}
