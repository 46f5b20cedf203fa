using Quorvex.Engine;

namespace Quorvex.Tests.Support;

internal static class Logs
{
    /// <summary>A log that writes nowhere: for stores and resources made outside the test's host
    /// whose lines the test does not look at.</summary>
    public static Log Quiet() => new() { ToStandardError = false };
}
