using System.Buffers.Binary;

namespace Quorvex.Content.Imaging;

/// <summary>The header facts of a PNG file, enough to tell whether the engine's decoder reads it.</summary>
internal readonly record struct PngInfo(int Width, int Height, int BitDepth, int ColourType, int Interlace)
{
    /// <summary>8-bit RGB or RGBA, not interlaced: the forms the game's decoder supports.</summary>
    public bool IsPlain => BitDepth == 8 && ColourType is 2 or 6 && Interlace == 0;

    public static PngInfo? Read(string path)
    {
        Span<byte> head = stackalloc byte[33];
        try
        {
            using var f = File.OpenRead(path);
            if (f.Read(head) != head.Length)
            {
                return null;
            }
        }
        catch (IOException)
        {
            return null;
        }

        if (head[0] != 137 || head[1] != 'P' || head[2] != 'N' || head[3] != 'G' || !head[12..16].SequenceEqual("IHDR"u8))
        {
            return null;
        }

        return new PngInfo(
            BinaryPrimitives.ReadInt32BigEndian(head[16..]),
            BinaryPrimitives.ReadInt32BigEndian(head[20..]),
            head[24],
            head[25],
            head[28]);
    }
}
