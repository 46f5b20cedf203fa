using System.Buffers.Binary;

namespace Quorvex.Engine.Audio;

/// <summary>Reads the duration of a PCM WAV file from its header.</summary>
public static class WavInfo
{
    public static float Duration(ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return 0;
        }

        int pos = 12;
        int byteRate = 0;
        while (pos + 8 <= wav.Length)
        {
            var id = wav.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(wav[(pos + 4)..]);
            if (size < 0)
            {
                return 0;
            }

            if (id.SequenceEqual("fmt "u8) && pos + 16 <= wav.Length)
            {
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(wav[(pos + 16)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                return byteRate > 0 ? Math.Min(size, wav.Length - pos - 8) / (float)byteRate : 0;
            }

            pos += 8 + size + (size & 1);
        }

        return 0;
    }
}
