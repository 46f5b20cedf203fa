using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;

namespace Quorvex.Levels;

/// <summary>
/// The level pictures by the name a level record gives, each loaded at most once per run. The name
/// comes from a stage file, which a player can edit, so only plain names are looked up, and only
/// among the packaged pictures.
/// </summary>
public static class TextureCache
{
    public const string Folder = "Pictures/";

    private static readonly Dictionary<string, Picture> Map = new(StringComparer.Ordinal);

    // A name that fails is retried on every call (a picture may be added later) but reported once.
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);
    private const int ReportedLimit = 256;
    private static ResourceStore? _cachedFrom;

    /// <summary>The packaged picture of that name, or null for a missing, empty, refused or unknown name.</summary>
    public static Picture? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var resources = EngineContext.Require().Resources;
        if (_cachedFrom != resources)
        {
            Map.Clear();
            Reported.Clear();
            _cachedFrom = resources;
        }

        if (Map.TryGetValue(name, out var cached))
        {
            return cached;
        }

        if (!ResourceStore.IsPlainName(name, out var reason))
        {
            ReportOnce(resources.Log, name, $"level picture name \"{Printable(name)}\" refused: {reason}");
            return null;
        }

        var picture = resources.LoadPicture(Folder + name);

        // The start's level picture, decoded ahead, was this one or was guessed wrong: either way it goes.
        resources.DropDecodedAhead(Folder);
        if (picture == null)
        {
            ReportOnce(resources.Log, name, $"level picture \"{name}\" is not a packaged picture; its pieces use block sprites");
            return null;
        }

        // Cut into 81 cells, each drawn a few dozen pixels wide.
        picture.Mipmaps = true;
        Map[name] = picture;
        return picture;
    }

    private static void ReportOnce(Log log, string name, string line)
    {
        // A hostile stage file can name any number of pictures: past the bound, repeats are logged again.
        if (Reported.Count >= ReportedLimit)
        {
            Reported.Clear();
        }

        if (Reported.Add(name))
        {
            log.Warn(line);
        }
    }

    // Outside input goes into a log line: keep control characters and long runs out of it.
    private static string Printable(string name)
    {
        var s = name.Length > 60 ? name[..60] + "…" : name;
        return string.Create(s.Length, s, static (span, src) =>
        {
            for (int i = 0; i < src.Length; i++)
            {
                span[i] = char.IsControl(src[i]) ? '?' : src[i];
            }
        });
    }
}
