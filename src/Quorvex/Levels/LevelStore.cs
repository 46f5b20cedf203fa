using System.Globalization;
using Quorvex.Engine;
using Quorvex.Engine.Resources;
using Quorvex.Puzzle;
using Quorvex.Storage;

namespace Quorvex.Levels;

/// <summary>
/// Every level of the game, by stage, as read from one stage file per stage: the data folder's
/// copy when there is one (the editor's) and it reads, else the packaged one. Stages are loaded
/// from 0 upward until the first that has no file at all, so one damaged file costs at most its
/// own stage.
/// </summary>
public sealed class LevelStore
{
    /// <summary>Loading stops here at the latest.</summary>
    public const int MaxStages = 99;

    /// <summary>The stages whose levels, mirrored, stand in for the levels a stage does not have.</summary>
    public const int MirrorSourceFirst = 4;
    public const int MirrorSourceLast = 15;

    /// <summary>Folder of the data folder that holds edited stage files.</summary>
    public const string DataSubfolder = "Resources";

    public readonly List<StageLevels> Stages = [];

    private readonly string _dataFolder;
    private readonly ResourceStore _resources;
    private readonly HashSet<int> _damaged = [];
    private readonly HashSet<int> _unreadable = [];

    // Stages changed since they were read or last written: the only ones a save writes, since a
    // stage file in the data folder is read before the packaged one from then on.
    private readonly HashSet<int> _edited = [];

    /// <summary>Loads every stage it finds, from <paramref name="dataFolder"/> before <paramref name="resources"/>.</summary>
    public LevelStore(string dataFolder, ResourceStore resources)
    {
        _dataFolder = dataFolder;
        _resources = resources;
        for (int stage = 0; stage < MaxStages; stage++)
        {
            var loaded = Load(stage);
            if (loaded == null)
            {
                if (stage < StageNumbers.Count)
                {
                    _resources.Log.Warn($"level store: no readable stage {stage}; {stage} stages loaded, the game expects {StageNumbers.Count}");
                }

                break;
            }

            Stages.Add(loaded);
        }
    }

    public static string FileName(int stage) => "levels_" + stage.ToString(CultureInfo.InvariantCulture) + ".xml";

    /// <summary>Where the editor's copy of a stage lives.</summary>
    public string DataPath(int stage) => Path.Combine(_dataFolder, DataSubfolder, FileName(stage));

    /// <summary>Suffix of the copy a damaged edited file is kept as when the stage is saved over it.</summary>
    public const string DamagedSuffix = ".damaged";

    /// <summary>
    /// Reads one stage: the data folder's file if it exists and reads, else the packaged copy. A
    /// damaged edited file is left as it is (one line names it, with the line and position where it
    /// failed) and the packaged copy stands in; a packaged file that does not parse is an empty
    /// stage. None only when the stage has no file at all.
    /// </summary>
    public StageLevels? Load(int stage)
    {
        string path = DataPath(stage);
        if (File.Exists(path))
        {
            string problem;
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (file.Length > StageFile.MaxBytes)
                {
                    problem = $"{path} is {file.Length / (1024 * 1024)} MiB, over the {StageFile.MaxBytes / (1024 * 1024)} MiB a stage file may take";
                }
                else if (TryParse(file, path, out var edited, out var error))
                {
                    _damaged.Remove(stage);
                    return edited;
                }
                else
                {
                    problem = error;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"{path} could not be read: {e.Message}";
            }

            _damaged.Add(stage);
            _resources.Log.Warn($"level store: {Log.Escape(problem, 400)}; the file is left as it is and stage {stage} is read from the packaged copy");
        }

        string name = "Stages/levels_" + stage.ToString(CultureInfo.InvariantCulture);
        if (!_resources.TryReadText(name, ".xml", out var packaged))
        {
            return null;
        }

        if (StageFile.TryRead(packaged, "Assets/" + name + ".xml", out var stageLevels, out var packagedError))
        {
            return stageLevels;
        }

        _resources.Log.Warn($"level store: {Log.Escape(packagedError ?? string.Empty, 400)}; stage {stage} has no levels");
        _unreadable.Add(stage);
        return new StageLevels();
    }

    public int GetNumStages() => Stages.Count;

    /// <summary>Whether the stage was loaded from a file that read: not past the last stage, and
    /// not the empty stand-in for a packaged file that does not parse. An unreadable stage is
    /// neither finished nor playable, whatever its level count says.</summary>
    public bool IsReadable(int stage) => stage >= 0 && stage < Stages.Count && !_unreadable.Contains(stage);

    /// <summary>Levels of a stage; the endless stages report their fixed counts whatever their files hold.</summary>
    public int GetNumLevelsInStage(int stage)
    {
        if (stage == StageNumbers.EndlessShort)
        {
            return 500;
        }

        if (stage == StageNumbers.EndlessLong)
        {
            return 800;
        }

        return stage >= 0 && stage < Stages.Count ? Stages[stage].Levels.Count : 0;
    }

    /// <summary>Whether the data folder's file of the stage could not be read, so the packaged copy
    /// stands in (the next save keeps the damaged file beside the new one).</summary>
    public bool IsDamaged(int stage) => _damaged.Contains(stage);

    /// <summary>The records the stage's file holds (the endless stages make up the rest of their levels).</summary>
    public int GetNumRecordsInStage(int stage) => stage >= 0 && stage < Stages.Count ? Stages[stage].Levels.Count : 0;

    /// <summary>The stored record itself, or null outside the records the stage really holds.</summary>
    public LevelRecord? GetLevel(int stage, int index) =>
        InRange(stage, index) ? Stages[stage].Levels[index] : null;

    public bool KillLevel(int stage, int index)
    {
        if (!InRange(stage, index))
        {
            return false;
        }

        Stages[stage].Levels.RemoveAt(index);
        _edited.Add(stage);
        return true;
    }

    public void AddLevel(int stage, LevelRecord level)
    {
        if (stage >= 0 && stage < Stages.Count)
        {
            Stages[stage].Levels.Add(level);
            _edited.Add(stage);
        }
    }

    public bool SetLevel(LevelRecord level, int stage, int index)
    {
        if (!InRange(stage, index))
        {
            return false;
        }

        Stages[stage].Levels[index] = level;
        _edited.Add(stage);
        return true;
    }

    /// <summary>The running number of a level over all stages before it (the endless ones at their fixed counts).</summary>
    public int CalcLevelGlobal(int stage, int level)
    {
        int global = level;
        for (int s = 0; s < stage; s++)
        {
            global += GetNumLevelsInStage(s);
        }

        return global;
    }

    /// <summary>Stages changed in memory and not yet written.</summary>
    public IReadOnlyCollection<int> EditedStages => _edited;

    /// <summary>
    /// Writes the stages changed since they were read or last written to the data folder (the
    /// others are left to their packaged copies, so that a later package's changes still show),
    /// each file replaced only once its new copy is safely on disk. A damaged edited file that was read over is first kept beside it (with
    /// <see cref="DamagedSuffix"/>), so saving never destroys what could not be read. False when
    /// any file could not be written (each failure logged); the other stages are written all the same.
    /// </summary>
    public bool Save()
    {
        bool ok = true;
        foreach (int stage in _edited.Order().ToList())
        {
            string path = DataPath(stage);
            if (_damaged.Contains(stage) && !KeepDamaged(path))
            {
                ok = false;
                continue;
            }

            if (_unreadable.Contains(stage) && Stages[stage].Levels.Count == 0)
            {
                // An empty file in its place would read as a stage without levels from then on.
                _resources.Log.Warn($"level store: stage {stage} was not readable and has no levels; {path} not written");
                continue;
            }

            if (!TrySave(path, Stages[stage], out var error))
            {
                _resources.Log.Warn($"level store: {path} not written: {error}");
                ok = false;
                continue;
            }

            _damaged.Remove(stage);
            _edited.Remove(stage);
        }

        return ok;
    }

    /// <summary>
    /// A mirrored copy, without its picture, of a level drawn from the ordinary stages 4…15; null
    /// when those stages hold no level. The draws come from <paramref name="rnd"/>, so one seed
    /// always gives the same level.
    /// </summary>
    public LevelRecord? MakeMirroredLevel(RandomSource rnd)
    {
        // A stage without levels is skipped; a few draws find one when stages 4…15 hold any.
        for (int attempt = 0; attempt < 24; attempt++)
        {
            int s = rnd.Range(MirrorSourceFirst, MirrorSourceLast + 1);
            int count = GetNumLevelsInStage(s);
            if (count <= 0)
            {
                continue;
            }

            int l = rnd.Range(0, count);
            int m = rnd.Range(1, 4);
            var source = GetLevel(s, l);
            if (source != null)
            {
                return RotateLevel(source, m);
            }
        }

        return null;
    }

    /// <summary>
    /// A mirrored copy of a level, without its picture: 1 across the rising diagonal, 2 across the
    /// other diagonal, 3 top to bottom; any other number gives the record itself. A map of fewer
    /// than 81 tokens is given back unchanged, for the map readers to reject.
    /// </summary>
    public static LevelRecord RotateLevel(LevelRecord level, int t)
    {
        if (t < 1 || t > 3)
        {
            return level;
        }

        var tokens = level.Map.Split(' ');
        if (tokens.Length < LevelMap.CellCount)
        {
            return level;
        }

        var result = new string[tokens.Length];
        Array.Fill(result, string.Empty);
        const int N = LevelMap.Size;
        for (int y = 0; y < N; y++)
        {
            for (int x = 0; x < N; x++)
            {
                var (ox, oy) = t switch
                {
                    1 => (y, x),
                    2 => (N - 1 - y, N - 1 - x),
                    _ => (x, N - 1 - y),
                };
                result[(N * y) + x] = tokens[(N * oy) + ox];
            }
        }

        return new LevelRecord(string.Join(' ', result), null);
    }

    /// <summary>Writes a stage file through <see cref="AtomicFile"/>; false with the reason when the file
    /// could not be written, in which case any previous file is left as it was.</summary>
    public static bool TrySave(string path, StageLevels stage, out string? error) =>
        AtomicFile.TryWriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(StageFile.Write(stage)), out error);

    private static bool TryParse(Stream stream, string source, out StageLevels? stage, out string error)
    {
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        bool ok = StageFile.TryRead(reader, source, out stage, out var problem);
        error = problem ?? source + ": unreadable";
        return ok;
    }

    /// <summary>Copies a damaged edited file aside, once (the first damaged copy is the one kept).</summary>
    private bool KeepDamaged(string path)
    {
        string keep = path + DamagedSuffix;
        try
        {
            if (File.Exists(path) && !File.Exists(keep))
            {
                File.Copy(path, keep);
                _resources.Log.Info($"level store: the damaged {path} is kept as {keep}");
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _resources.Log.Warn($"level store: {path} not written: the damaged file could not be kept aside: {e.Message}");
            return false;
        }
    }

    private bool InRange(int stage, int index) =>
        stage >= 0 && stage < Stages.Count && index >= 0 && index < Stages[stage].Levels.Count;
}
