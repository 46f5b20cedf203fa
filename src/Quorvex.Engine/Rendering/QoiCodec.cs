/*
 * Turns a QOI file into a Picture, and RGBA pixels into a QOI file, in a single pass over the
 * coded data. Both decoding entry points check the file with TryReadHeader and then run Decode;
 * they differ in where the pixels land, a managed array or the first level of a native mip chain.
 * Encode and Decode share no state but must stay in step: the same starting pixel, the same zeroed
 * 64-slot colour table and the same Hash. A bad header or truncated data gives false and an error
 * text, while Encode throws when the size and the pixels disagree.
 */
using System.Buffers.Binary;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// Reads and writes the "quite OK" image format: a byte-oriented run, index and difference code
/// that decodes several times faster than PNG's deflate and filters, which is what the packaged
/// pictures are stored in for the game to read (their PNG sources stay in the repository).
/// Writes RGB or RGBA; reads either into straight RGBA.
/// </summary>
public static class QoiCodec
{
    private const uint Magic = 0x716F6966; // "qoif"
    private const int HeaderSize = 14;
    /// <summary>
    /// 2^28 pixels, so that width * height * 4 is at most 2^30 and fits an int.
    /// </summary>
    private const int MaxPixels = 16384 * 16384;
    private static readonly byte[] End = [0, 0, 0, 0, 0, 0, 0, 1];

    private const byte OpIndex = 0x00, OpDiff = 0x40, OpLuma = 0x80, OpRun = 0xC0, OpRgb = 0xFE, OpRgba = 0xFF, Mask = 0xC0;

    /// <summary>
    /// The length test comes first: it keeps the read inside the span, and lets TryReadHeader index
    /// the header without checks of its own.
    /// </summary>
    public static bool IsQoi(ReadOnlySpan<byte> file) => file.Length >= HeaderSize && BinaryPrimitives.ReadUInt32BigEndian(file) == Magic;

    public static bool TryDecode(ReadOnlySpan<byte> file, out Picture? picture, out string? error)
    {
        picture = null;
        if (!TryReadHeader(file, out int width, out int height, out error))
        {
            return false;
        }

        var pixels = new byte[width * height * 4];
        if (!Decode(file[HeaderSize..], pixels))
        {
            error = "the data ends before the last pixel";
            return false;
        }

        picture = new Picture(width, height, pixels);
        return true;
    }

    /// <summary>Decodes straight into the first level of the picture's mip chain and builds the rest
    /// after it (<see cref="Picture.BuildMipChainAhead"/> without a second copy of the pixels, which
    /// the picture copies out of the chain only if they are read before its upload).</summary>
    public static bool TryDecodeWithMipChain(ReadOnlySpan<byte> file, out Picture? picture, out string? error)
    {
        picture = null;
        if (!TryReadHeader(file, out int width, out int height, out error))
        {
            return false;
        }

        // Owned here until the picture takes it over, so the failure path below has to dispose it.
        var chain = new NativeBytes(MipChain.Bytes(width, height));
        if (!Decode(file[HeaderSize..], chain.Span[..(width * height * 4)]))
        {
            chain.Dispose();
            error = "the data ends before the last pixel";
            return false;
        }

        // Source and destination are the same memory: Build's first step copies level 0 onto
        // itself, then the smaller levels are written after it.
        MipChain.Build(chain.Span, width, height, chain.Span);
        picture = Picture.FromMipChain(width, height, chain);
        return true;
    }

    private static bool TryReadHeader(ReadOnlySpan<byte> file, out int width, out int height, out string? error)
    {
        width = height = 0;
        if (!IsQoi(file))
        {
            error = "not a QOI file";
            return false;
        }

        uint w = BinaryPrimitives.ReadUInt32BigEndian(file[4..]), h = BinaryPrimitives.ReadUInt32BigEndian(file[8..]);
        // Checked while still unsigned, so the casts to int below cannot turn negative. The
        // channel count is only validated: Decode writes four bytes a pixel either way.
        if (w == 0 || h == 0 || w > 16384 || h > 16384 || (long)w * h > MaxPixels || file[12] is not (3 or 4))
        {
            error = $"bad header: {w}×{h}, {file[12]} channels";
            return false;
        }

        (width, height, error) = ((int)w, (int)h, null);
        return true;
    }

    /// <summary>
    /// Fills the whole of rgba or returns false when an op or its operands are cut off, leaving the
    /// rest unwritten. Bytes after the last pixel, the end marker included, are not looked at.
    /// </summary>
    private static bool Decode(ReadOnlySpan<byte> data, Span<byte> rgba)
    {
        Span<uint> index = stackalloc uint[64];
        index.Clear();
        byte r = 0, g = 0, b = 0, a = 255;
        int p = 0, run = 0;
        for (int o = 0; o < rgba.Length; o += 4)
        {
            // Pixels still owed by the last run op: they repeat r, g, b, a without reading data.
            if (run > 0)
            {
                run--;
            }
            else
            {
                if (p >= data.Length)
                {
                    return false;
                }

                byte op = data[p++];
                // OpRgb and OpRgba also have OpRun's top two bits, so they must be tested before
                // the mask is applied.
                if (op == OpRgb)
                {
                    if (p + 3 > data.Length)
                    {
                        return false;
                    }

                    r = data[p];
                    g = data[p + 1];
                    b = data[p + 2];
                    p += 3;
                }
                else if (op == OpRgba)
                {
                    if (p + 4 > data.Length)
                    {
                        return false;
                    }

                    r = data[p];
                    g = data[p + 1];
                    b = data[p + 2];
                    a = data[p + 3];
                    p += 4;
                }
                else
                {
                    switch (op & Mask)
                    {
                        case OpIndex:
                            // The top two bits are zero here, so the op itself is the slot, 0 to
                            // 63.
                            uint v = index[op];
                            r = (byte)(v >> 24);
                            g = (byte)(v >> 16);
                            b = (byte)(v >> 8);
                            a = (byte)v;
                            break;
                        case OpDiff:
                            // Two bits hold −2 to 1, stored plus 2. The sum wraps around a byte: 0
                            // with −1 gives 255.
                            r += (byte)(((op >> 4) & 3) - 2);
                            g += (byte)(((op >> 2) & 3) - 2);
                            b += (byte)((op & 3) - 2);
                            break;
                        case OpLuma:
                            if (p >= data.Length)
                            {
                                return false;
                            }

                            // Red and blue are stored relative to green's change: bytes 0xA5 0x97
                            // give green +5, red 5 − 8 + 9 = +6 and blue 5 − 8 + 7 = +4.
                            int dg = (op & 0x3F) - 32, next = data[p++];
                            r += (byte)(dg - 8 + ((next >> 4) & 0x0F));
                            g += (byte)dg;
                            b += (byte)(dg - 8 + (next & 0x0F));
                            break;
                        default:
                            // The count leaves out the pixel written in this pass: 0xC0 stands for
                            // one pixel, 0xC4 for five.
                            run = op & 0x3F;
                            break;
                    }
                }

                index[Hash(r, g, b, a)] = ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;
            }

            rgba[o] = r;
            rgba[o + 1] = g;
            rgba[o + 2] = b;
            rgba[o + 3] = a;
        }

        return true;
    }

    /// <summary>Encodes straight RGBA pixels, top row first; RGB (3 channels) when every pixel is opaque.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"bad picture size {width}×{height} for {rgba.Length} bytes");
        }

        bool opaque = true;
        // Stops at the first pixel that is not opaque.
        for (int i = 3; i < rgba.Length && opaque; i += 4)
        {
            opaque = rgba[i] == 255;
        }

        // At worst 5 bytes a pixel (an RGBA op each).
        var output = new byte[HeaderSize + (width * height * 5) + End.Length];
        BinaryPrimitives.WriteUInt32BigEndian(output, Magic);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(4), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(8), (uint)height);
        output[12] = opaque ? (byte)3 : (byte)4;
        output[13] = 0;
        Span<uint> index = stackalloc uint[64];
        index.Clear();
        int o = HeaderSize, run = 0;
        // Must equal Decode's starting pixel, as the first pixel is coded against it.
        byte pr = 0, pg = 0, pb = 0, pa = 255;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            byte r = rgba[i], g = rgba[i + 1], b = rgba[i + 2], a = rgba[i + 3];
            if (r == pr && g == pg && b == pb && a == pa)
            {
                run++;
                // A run ends at 62 because 63 and 64 would give 0xFE and 0xFF, the RGB and RGBA
                // ops. The last pixel flushes too, since no later one would.
                if (run == 62 || i + 4 == rgba.Length)
                {
                    output[o++] = (byte)(OpRun | (run - 1));
                    run = 0;
                }

                continue;
            }

            // The pending run comes before this pixel in the picture, so it is written first.
            if (run > 0)
            {
                output[o++] = (byte)(OpRun | (run - 1));
                run = 0;
            }

            int h = Hash(r, g, b, a);
            uint v = ((uint)r << 24) | ((uint)g << 16) | ((uint)b << 8) | a;
            // A match costs one byte. The zeroed table counts too: a transparent black first pixel
            // finds slot 0 equal and is written as 0x00.
            if (index[h] == v)
            {
                output[o++] = (byte)(OpIndex | h);
            }
            else
            {
                index[h] = v;
                // The difference, luma and RGB ops carry no alpha, so the decoder keeps the
                // previous one.
                if (a == pa)
                {
                    // The casts wrap the difference into −128 to 127, matching the decoder's byte
                    // addition: 255 to 0 counts as +1.
                    int dr = (sbyte)(byte)(r - pr), dg = (sbyte)(byte)(g - pg), db = (sbyte)(byte)(b - pb);
                    int drg = dr - dg, dbg = db - dg;
                    if (dr is >= -2 and <= 1 && dg is >= -2 and <= 1 && db is >= -2 and <= 1)
                    {
                        // Differences −1, 0, 1 become 1, 2, 3, giving 0x5B.
                        output[o++] = (byte)(OpDiff | ((dr + 2) << 4) | ((dg + 2) << 2) | (db + 2));
                    }
                    else if (dg is >= -32 and <= 31 && drg is >= -8 and <= 7 && dbg is >= -8 and <= 7)
                    {
                        output[o++] = (byte)(OpLuma | (dg + 32));
                        output[o++] = (byte)(((drg + 8) << 4) | (dbg + 8));
                    }
                    else
                    {
                        output[o++] = OpRgb;
                        output[o++] = r;
                        output[o++] = g;
                        output[o++] = b;
                    }
                }
                else
                {
                    output[o++] = OpRgba;
                    output[o++] = r;
                    output[o++] = g;
                    output[o++] = b;
                    output[o++] = a;
                }
            }

            (pr, pg, pb, pa) = (r, g, b, a);
        }

        End.CopyTo(output.AsSpan(o));
        o += End.Length;
        return output.AsSpan(0, o).ToArray();
    }

    /// <summary>
    /// Chooses the table slot for both directions, so changing it makes files already written
    /// decode wrongly. Opaque black gives 2805 % 64 = 53.
    /// </summary>
    private static int Hash(byte r, byte g, byte b, byte a) => ((r * 3) + (g * 5) + (b * 7) + (a * 11)) % 64;
}
