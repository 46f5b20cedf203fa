using System.Globalization;
using System.Text;
using Quorvex.Engine.Resources;
using Quorvex.Levels;
using Quorvex.Puzzle;

namespace Quorvex.Services.Persistence;

/// <summary>One picture of the gallery: the level where it was first solved.</summary>
public readonly record struct GalleryEntry(int Stage, int Level, string Picture);

/// <summary>
/// Every picture the player has solved, kept as "gallery_pictures" = "stage:level:picture;…" in the
/// order they were solved, each picture once (where it was first solved). Levels solved before the
/// gallery kept its own list are found from the stored progress, so nobody starts with an empty one.
/// </summary>
public sealed class PictureGallery
{
    public const string Key = "gallery_pictures";

    /// <summary>Bounds on what is read back: a hand-edited store must not make the gallery huge.</summary>
    public const int MaxEntries = 1000;
    public const int MaxTextLength = 64 * 1024;

    private readonly StoredState _stats;
    private readonly Func<LevelStore> _levels;

    public PictureGallery(StoredState stats, Func<LevelStore> levels)
    {
        _stats = stats;
        _levels = levels;
    }

    /// <summary>Remembers a solved picture, unless the gallery has it already; true when it is new there.</summary>
    public bool Add(int stage, int level, string picture)
    {
        if (!IsPictureName(picture) || stage < 0 || level < 0)
        {
            return false;
        }

        var stored = Stored();
        if (stored.Exists(e => e.Picture == picture) || stored.Count >= MaxEntries)
        {
            return false;
        }

        stored.Add(new GalleryEntry(stage, level, picture));
        var text = new StringBuilder();
        foreach (var e in stored)
        {
            if (text.Length > 0)
            {
                text.Append(';');
            }

            text.Append(CultureInfo.InvariantCulture, $"{e.Stage}:{e.Level}:{e.Picture}");
        }

        _stats.SetParam(Key, text.ToString());
        return true;
    }

    /// <summary>The gallery, by stage and level: what was kept, and the pictures of levels solved before.</summary>
    public List<GalleryEntry> Entries()
    {
        var all = Stored();
        var known = new HashSet<string>(all.Select(e => e.Picture), StringComparer.Ordinal);
        var store = _levels();
        var stats = _stats;
        for (int s = 0; s < store.GetNumStages() && s < StageNumbers.Bonus; s++)
        {
            int solved = stats.GetCurrentLevel(s);
            for (int l = 0; l < solved && all.Count < MaxEntries; l++)
            {
                var record = store.GetLevel(s, l);
                if (record == null)
                {
                    break;
                }

                string? picture = record.Texture;
                if (picture != null && IsPictureName(picture) && known.Add(picture))
                {
                    all.Add(new GalleryEntry(s, l, picture));
                }
            }
        }

        all.Sort(static (a, b) => a.Stage != b.Stage ? a.Stage.CompareTo(b.Stage) : a.Level.CompareTo(b.Level));
        return all;
    }

    /// <summary>The kept list; entries that do not read as stage:level:name are skipped.</summary>
    public List<GalleryEntry> Stored()
    {
        var list = new List<GalleryEntry>();
        string text = _stats.GetParamStr(Key, string.Empty);
        if (text.Length > MaxTextLength)
        {
            text = text[..MaxTextLength];
        }

        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = part.Split(':');
            if (f.Length == 3 && int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int stage)
                && int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int level) && IsPictureName(f[2])
                && !list.Exists(e => e.Picture == f[2]))
            {
                list.Add(new GalleryEntry(stage, level, f[2]));
                if (list.Count == MaxEntries)
                {
                    break;
                }
            }
        }

        return list;
    }

    private static bool IsPictureName(string name) => name.Length is > 0 and <= 64 && ResourceStore.IsPlainName(name, out _) && !name.Contains('/', StringComparison.Ordinal);
}
