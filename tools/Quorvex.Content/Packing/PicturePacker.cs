using Quorvex.Engine.Rendering;

namespace Quorvex.Content.Packing;

/// <summary>
/// Writes the QOI copy of each level picture and block sprite, which the game reads instead of the
/// PNG source: the same pixels, decoded about three times faster. A copy newer than its source is
/// left as it is, so a build that changed no picture converts nothing.
/// </summary>
internal static class PicturePacker
{
    /// <summary>Converts the PNGs under <paramref name="from"/>'s folders into <paramref name="to"/>'s; returns how many it wrote.</summary>
    public static int Pack(string from, string to)
    {
        int written = 0;
        foreach (string folder in (ReadOnlySpan<string>)["Pictures", "Sprites"])
        {
            string source = Path.Combine(from, folder);
            if (!Directory.Exists(source))
            {
                continue;
            }

            string target = Path.Combine(to, folder);
            Directory.CreateDirectory(target);
            foreach (string png in Directory.GetFiles(source, "*.png").Order(StringComparer.Ordinal))
            {
                string qoi = Path.Combine(target, Path.GetFileNameWithoutExtension(png) + ".qoi");
                if (File.Exists(qoi) && File.GetLastWriteTimeUtc(qoi) >= File.GetLastWriteTimeUtc(png))
                {
                    continue;
                }

                if (!PngCodec.TryDecode(File.ReadAllBytes(png), out var picture, out var error))
                {
                    throw new InvalidDataException($"{png}: {error}");
                }

                // Written aside and moved in place: a build stopped half-way leaves no torn picture.
                string part = qoi + ".part";
                File.WriteAllBytes(part, QoiCodec.Encode(picture!.Pixels, picture.Width, picture.Height));
                File.Move(part, qoi, overwrite: true);
                written++;
            }
        }

        return written;
    }
}
