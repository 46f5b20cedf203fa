using Quorvex.Engine;

namespace Quorvex.Services;

/// <summary>
/// The running host's log, for the game's services that are still reached as singletons and so
/// have no host of their own to ask. With no host running, a log to standard error alone.
/// </summary>
internal static class HostLog
{
    public static Log Current => EngineContext.Current?.Log ?? new Log();
}
