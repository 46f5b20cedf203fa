using System.Globalization;
using Quorvex.Core;
using Quorvex.Engine;
using Quorvex.Engine.Resources;

namespace Quorvex.Levels;

/// <summary>
/// Every level of the game, by stage, as read from one stage file per stage: the data folder's
/// copy when there is one (the editor's), else the packaged one. Stages are loaded from 0 upward
/// until the first that has no readable file.
/// </summary>
#pragma warning disable IDE1006, CA1051, CA1002, CA1707 // documented member names and fields
public sealed class XmlLevelsProc
{
    /// <summary>Loading stops here at the latest.</summary>
    public const int MaxStages = 99;

    public const int EndlessStageShort = 16;
    public const int EndlessStageLong = 17;
    public const int BonusStage = 20;

    /// <summary>The stages whose levels, mirrored, stand in for the levels a stage does not have.</summary>
    public const int MirrorSourceFirst = 4;
    public const int MirrorSourceLast = 15;

    /// <summary>Stages the game needs: through the bonus stage.</summary>
    public const int ExpectedStages = BonusStage + 1;

    /// <summary>Folder of the data folder that holds edited stage files.</summary>
    public const string DataSubfolder = "Resources";

    public readonly List<XmlLevels> m_listLevels = [];

    private static XmlLevelsProc? _instance;
    private static EngineContext? _instanceContext;

    private readonly string _dataFolder;
    private readonly ResourceStore _resources;

    /// <summary>Loads every stage it finds, from <paramref name="dataFolder"/> before <paramref name="resources"/>.</summary>
    public XmlLevelsProc(string dataFolder, ResourceStore resources)
    {
        _dataFolder = dataFolder;
        _resources = resources;
        for (int stage = 0; stage < MaxStages; stage++)
        {
            var loaded = Load(stage);
            if (loaded == null)
            {
                if (stage < ExpectedStages)
                {
                    Log.Warn($"level store: no readable stage {stage}; {stage} stages loaded, the game expects {ExpectedStages}");
                }

                break;
            }

            m_listLevels.Add(loaded);
        }
    }

    /// <summary>The shared store of the running game, loaded on first use.</summary>
    public static XmlLevelsProc Instance
    {
        get
        {
            var context = EngineContext.Require();
            if (_instance == null || _instanceContext != context)
            {
                _instance = new XmlLevelsProc(context.DataFolder, context.Resources);
                _instanceContext = context;
            }

            return _instance;
        }
    }

    /// <summary>Forgets the shared store, so that the next use reads the files again.</summary>
    public static void ResetInstance()
    {
        _instance = null;
        _instanceContext = null;
    }

    public static string FileName(int stage) => "levels_" + stage.ToString(CultureInfo.InvariantCulture) + ".xml";

    /// <summary>Where the editor's copy of a stage lives.</summary>
    public string DataPath(int stage) => Path.Combine(_dataFolder, DataSubfolder, FileName(stage));

    /// <summary>
    /// Reads one stage: the data folder's file if it exists, else the packaged copy. A file that
    /// exists but cannot be read or parsed makes the stage missing (with one line naming the file
    /// and where it failed); the packaged copy does not stand in for a damaged edited file, so the
    /// editor never saves over work it could not read.
    /// </summary>
    public XmlLevels? Load(int stage)
    {
        string path = DataPath(stage);
        if (File.Exists(path))
        {
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                if (file.Length > StageFile.MaxBytes)
                {
                    Log.Warn($"level store: {path} is {file.Length / (1024 * 1024)} MiB, over the {StageFile.MaxBytes / (1024 * 1024)} MiB a stage file may take; stage treated as missing");
                    return null;
                }

                return Parse(file, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"level store: {path} could not be read: {e.Message}");
                return null;
            }
        }

        string name = "Stages/levels_" + stage.ToString(CultureInfo.InvariantCulture);
        if (_resources.TryReadText(name, ".xml", out var packaged))
        {
            return Parse(packaged, "Assets/" + name + ".xml");
        }

        return null;
    }

    public int GetNumStages() => m_listLevels.Count;

    /// <summary>Levels of a stage; the endless stages report their fixed counts whatever their files hold.</summary>
    public int GetNumLevelsInStage(int stage)
    {
        if (stage == EndlessStageShort)
        {
            return 500;
        }

        if (stage == EndlessStageLong)
        {
            return 800;
        }

        return stage >= 0 && stage < m_listLevels.Count ? m_listLevels[stage].list.Count : 0;
    }

    /// <summary>The records the stage's file holds (the endless stages make up the rest of their levels).</summary>
    public int GetNumRecordsInStage(int stage) => stage >= 0 && stage < m_listLevels.Count ? m_listLevels[stage].list.Count : 0;

    /// <summary>The stored record itself, or null outside the records the stage really holds.</summary>
    public XmlLevel? GetLevel(int stage, int index) =>
        InRange(stage, index) ? m_listLevels[stage].list[index] : null;

    public bool KillLevel(int stage, int index)
    {
        if (!InRange(stage, index))
        {
            return false;
        }

        m_listLevels[stage].list.RemoveAt(index);
        return true;
    }

    public void AddLevel(int stage, XmlLevel level)
    {
        if (stage >= 0 && stage < m_listLevels.Count)
        {
            m_listLevels[stage].list.Add(level);
        }
    }

    public bool SetLevel(XmlLevel level, int stage, int index)
    {
        if (!InRange(stage, index))
        {
            return false;
        }

        m_listLevels[stage].list[index] = level;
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

    /// <summary>
    /// Writes every loaded stage to the data folder, each file replaced only once its new copy is
    /// safely on disk. False when any file could not be written (each failure logged); the other
    /// stages are written all the same.
    /// </summary>
    public bool Save()
    {
        bool ok = true;
        for (int stage = 0; stage < m_listLevels.Count; stage++)
        {
            string path = DataPath(stage);
            if (!StageFile.TrySave(path, m_listLevels[stage], out var error))
            {
                Log.Warn($"level store: {path} not written: {error}");
                ok = false;
            }
        }

        return ok;
    }

    /// <summary>
    /// A mirrored copy, without its picture, of a level drawn from the ordinary stages 4…15; null
    /// when those stages hold no level. The draws come from <paramref name="rnd"/>, so one seed
    /// always gives the same level.
    /// </summary>
    public XmlLevel? MakeMirroredLevel(RandomSource rnd)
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
                return RotateField(source, m);
            }
        }

        return null;
    }

    /// <summary>
    /// A mirrored copy of a level, without its picture: 1 across the rising diagonal, 2 across the
    /// other diagonal, 3 top to bottom; any other number gives the record itself. A map of fewer
    /// than 81 tokens is given back unchanged, for the map readers to reject.
    /// </summary>
    public static XmlLevel RotateField(XmlLevel level, int t)
    {
        if (t < 1 || t > 3)
        {
            return level;
        }

        var tokens = level.map.Split(' ');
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

        return new XmlLevel(string.Join(' ', result), null);
    }

    private static XmlLevels? Parse(string text, string source) => Parse(new StringReader(text), source);

    private static XmlLevels? Parse(Stream stream, string source) =>
        Parse(new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true), source);

    private static XmlLevels? Parse(TextReader text, string source)
    {
        if (StageFile.TryRead(text, source, out var stage, out var error))
        {
            return stage;
        }

        Log.Warn("level store: stage file unreadable, stage treated as missing: " + error);
        return null;
    }

    private bool InRange(int stage, int index) =>
        stage >= 0 && stage < m_listLevels.Count && index >= 0 && index < m_listLevels[stage].list.Count;
}
#pragma warning restore IDE1006, CA1051, CA1002, CA1707
