using System.Runtime.InteropServices;

namespace Quorvex.Engine.Raylib;

/// <summary>
/// Keeps the C heap from holding on to freed textures. The driver takes each texture's memory
/// with malloc, several MiB for a level picture; glibc serves such blocks from their own
/// mappings, but after the first is freed it raises that threshold to the block's size, and
/// later pictures then come from the heap, whose freed space is seldom given back: memory grew
/// with every level played. A fixed threshold keeps large blocks in mappings that free returns.
/// </summary>
internal static partial class NativeHeap
{
    // glibc's mallopt parameter; other C libraries ignore it or lack mallopt.
    private const int MmapThreshold = -3;

    private const int LargeBlock = 1 << 20;

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocOption(MmapThreshold, LargeBlock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>Gives the C heap's free pages back to the system (glibc; elsewhere nothing).</summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallocOption(int parameter, int value);
}
