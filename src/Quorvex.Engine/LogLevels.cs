namespace Quorvex.Engine;

/// <summary>The kinds of log line a sink takes.</summary>
[Flags]
public enum LogLevels
{
    None = 0,

    /// <summary>Lines of the debug log, which the development build also shows on screen.</summary>
    Debug = 1,

    Info = 2,

    Warning = 4,

    Error = 8,

    All = Debug | Info | Warning | Error,
}
