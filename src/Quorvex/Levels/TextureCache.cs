using Quorvex.Engine;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;

namespace Quorvex.Levels;

/// <summary>
/// The level pictures by the name a level record gives, each loaded at most once per run. The name
/// comes from a stage file, which a player can edit, so only plain names are looked up, and only
/// among the packaged pictures.
/// </summary>
public sealed class TextureCache
{
    public const string Folder = "Pictures/";

    private readonly Dictionary<string, Picture> _map = new(StringComparer.Ordinal);

    // A name that fails is retried on every call (a picture may be added later) but reported once.
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private const int ReportedLimit = 256;
    private readonly ResourceStore _resources;

    public TextureCache(ResourceStore resources) => _resources = resources;

    /// <summary>The packaged picture of that name, or null for a missing, empty, refused or unknown name.</summary>
    public Picture? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var resources = _resources;
        if (_map.TryGetValue(name, out var cached))
        {
            return cached;
        }

        if (!ResourceStore.IsPlainName(name, out var reason))
        {
            ReportOnce(name, $"level picture name \"{Printable(name)}\" refused: {reason}");
            return null;
        }

        var picture = resources.LoadPicture(Folder + name);

        // The start's level picture, decoded ahead, was this one or was guessed wrong: either way it goes.
        resources.DropDecodedAhead(Folder);
        if (picture == null)
        {
            ReportOnce(name, $"level picture \"{name}\" is not a packaged picture; its pieces use block sprites");
            return null;
        }

        // Cut into 81 cells, each drawn a few dozen pixels wide.
        picture.Mipmaps = true;
        _map[name] = picture;
        return picture;
    }

    private void ReportOnce(string name, string line)
    {
        // A hostile stage file can name any number of pictures: past the bound, repeats are logged again.
        if (_reported.Count >= ReportedLimit)
        {
            _reported.Clear();
        }

        if (_reported.Add(name))
        {
            _resources.Log.Warn(line);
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
