namespace Quorvex.Engine.Raylib;

/// <summary>
/// How many threads Mesa's software renderer rasterises with, when the desktop has no GPU driver
/// (virtual machines, remote sessions, the test displays). By default it starts one per core and
/// wakes them all for every frame; for a window of this game's size most of that is the threads'
/// waking and waiting, not drawing: with four instead of fifteen, a frame with a piece dragged
/// takes the same time on screen and about a fifth less processor. Larger screens get a thread
/// more per 350,000 pixels, so that a full-screen frame still fits well inside a refresh. The
/// variable is read by the software renderer only, when the window's GL context is made; a GPU
/// driver ignores it, and a value the user set is kept.
/// </summary>
internal static class SoftwareRendererThreads
{
    public const string Variable = "LP_NUM_THREADS";

    private const int Fewest = 4;
    private const long PixelsPerThread = 350_000;

    /// <summary>The threads for a screen of that many pixels on a machine of that many cores.</summary>
    public static int For(long screenPixels, int cores) =>
        Math.Min(Math.Max(cores, 1), Math.Max(Fewest, (int)Math.Min(int.MaxValue, (screenPixels + PixelsPerThread - 1) / PixelsPerThread)));

    /// <summary>Sets the variable for the window about to open, unless it is set already (Linux only).</summary>
    public static void Limit(long screenPixels, WindowLibraryEnvironment environment)
    {
        if (!OperatingSystem.IsLinux() || screenPixels <= 0)
        {
            return;
        }

        string value = For(screenPixels, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);

        // The renderer reads the C library's environment, which .NET's own setter does not change.
        environment.SetUnlessSet(Variable, value);
    }
}
