using System.Globalization;
using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Puzzle;
using Quorvex.Storage;

namespace Quorvex.Services.Persistence;

/// <summary>
/// The one facade over what outlives a run (progress, unlocks, hints, counters, timers, the day
/// count), the temporary variables one screen leaves for another, and the remote settings.
/// Nothing else touches the preference store or the remote-settings service.
/// Every write is durable when it returns. Main thread only.
/// </summary>
public sealed class StoredState
{
    private const string DatePrefix = "n_";
    private const string TimerPrefix = "timer_";

    private readonly Dictionary<string, object> _tempVars;
    private readonly PreferenceStore _prefs;
    private readonly RemoteSettings? _remote;
    private readonly TimeProvider _clock;
    private readonly Func<Levels.LevelStore?> _levels;
    private readonly HashSet<string> _reportedDates = new(StringComparer.Ordinal);
    private readonly HashSet<(string, int)> _reportedIndices = [];

    // Keys built from a prefix and a name, kept so that reading a timer every frame (the daily
    // widget's countdown) allocates nothing. The names are a few constants of the game.
    private readonly Dictionary<(string Prefix, string Name), string> _keys = [];
    private readonly Dictionary<(string Prefix, int Number), string> _numberedKeys = [];
    private int _freeUseDay = int.MinValue;
    private string _freeUseKey = string.Empty;
    private DateTime _firstStart;

    /// <summary>The state kept in <paramref name="prefs"/>; stored level indices are checked against
    /// what <paramref name="levels"/> gives (nothing, when it gives null).</summary>
    public StoredState(PreferenceStore prefs, RemoteSettings? remote, TimeProvider clock, Func<Levels.LevelStore?>? levels = null)
    {
        _levels = levels ?? (static () => null);
        _tempVars = new Dictionary<string, object>(StringComparer.Ordinal);
        _prefs = prefs;
        _remote = remote;
        _clock = clock;
        Load();
        if (_remote != null)
        {
            _remote.Updated += RemoteSettingsUpdated;

            // An update applied before the first use of StoredState (the first frame polls the source
            // before any component starts) still arrived in this run.
            if (_remote.UpdateCount > 0)
            {
                RemoteSettingsUpdated();
            }
        }
    }

    // ---- progress ---------------------------------------------------------------------------

    /// <summary>The stored stage; one the game does not have (a damaged or hand-edited value) reads
    /// as the highest unlocked ordinary stage, so that no progress is lost to it.</summary>
    public int CurrentStage
    {
        get
        {
            int stage = GetParamInt("curr_stage", 0);
            if (stage >= 0 && stage <= StageNumbers.Bonus)
            {
                return stage;
            }

            int sane = 0;
            for (int s = StageNumbers.LastOrdinary; s > 0; s--)
            {
                if (IsStageUnlocked(s))
                {
                    sane = s;
                    break;
                }
            }

            ReportIndex("curr_stage", stage, sane, $"no stage of the game (0…{StageNumbers.Bonus})");
            return sane;
        }

        set => SetParam("curr_stage", value);
    }

    /// <summary>Index of the next bonus level in stage 20 (never below 0).</summary>
    public int BonusLevel
    {
        get => SaneLevel("bonus_level", StageNumbers.Bonus);
        set => SetParam("bonus_level", value);
    }

    public int BonusPart
    {
        get => GetParamInt("bonus_part", 0);
        set => SetParam("bonus_part", value);
    }

    public int LevelComplete
    {
        get => GetParamInt("level_compls", 0);
        set => SetParam("level_compls", value);
    }

    public int NumHints
    {
        get => GetParamInt("num_hints", 2);
        set => SetParam("num_hints", value);
    }

    public int AdCounter
    {
        get => GetParamInt("ad_counter", 0);
        set => SetParam("ad_counter", value);
    }

    public int RewardedCount
    {
        get => GetParamInt("rewarded_counter", 0);
        set => SetParam("rewarded_counter", value);
    }

    public int RewardsUnlockIndex
    {
        get => GetParamInt("stage_unlock_rewards_index", 0);
        set => SetParam("stage_unlock_rewards_index", value);
    }

    /// <summary>True once fresh remote settings arrived in this run (a cached copy does not count).</summary>
    public bool IsRemoteSettingsUpdated => GetTempVarInt("remote_settings_updated", 0) != 0;

    internal DateTime FirstStart => _firstStart;

    /// <summary>Levels of the stage solved so far, within 0 and the stage's number of levels.</summary>
    public int GetCurrentLevel(int chapter) => SaneLevel(Key("stage_level", chapter), chapter);

    public void SetCurrentLevel(int chapter, int level) => SetParam(Key("stage_level", chapter), level);

    public int GetCurrentLevel() => GetCurrentLevel(CurrentStage);

    public void SetCurrentLevel(int level) => SetCurrentLevel(CurrentStage, level);

    public bool IsStageUnlocked(int stage) => stage == 0 || GetParamInt(Key("stage_unlock", stage), 0) != 0;

    public void StageUnlock(int stage) => SetParam(Key("stage_unlock", stage), 1);

    /// <summary>Rewarded videos still missing for the unlock of that index: 5, 10, 15, … until one is watched.</summary>
    public int GetRewardsUnlock(int index) => GetParamInt("stage_unlock_rewards_" + Digits(index), (index * 5) + 5);

    /// <summary>Counts the unlock of that index down by one watched video.</summary>
    public void RewardsUnlockInc(int index) => SetParam("stage_unlock_rewards_" + Digits(index), GetRewardsUnlock(index) - 1);

    /// <summary>One more daily puzzle opened early today; a stored count below zero (hand-edited) counts from zero.</summary>
    public void DailyFreeUse()
    {
        string key = FreeUseKey();
        SetParam(key, Math.Max(0, GetParamInt(key, 0)) + 1);
    }

    public int GetDailyFreeUse() => GetParamInt(FreeUseKey(), 0);

    public void AddReplayCounter(int stage) => IncrementParam("replay_stage_" + Digits(stage), 1);

    public int GetReplayCounter(int stage) => GetParamInt("replay_stage_" + Digits(stage), 0);

    /// <summary>
    /// Forgets the player's progress: every stored value except the settings, the window's
    /// placement, the first-start day (the day count of analytics), whether reminders were decided,
    /// and the ad history that paces interstitials (a reset must not buy a run without ads). The
    /// temporary variables of this run stay. Returns how many values went.
    /// </summary>
    public int ResetProgress()
    {
        int n = _prefs.DeleteWhere(static key => !KeptOnReset(key));
        _prefs.Log.Info($"progress reset: {n} stored values deleted");
        return n;
    }

    /// <summary>Whether <see cref="ResetProgress"/> keeps a stored key.</summary>
    public static bool KeptOnReset(string key) =>
        key.StartsWith("settings_", StringComparison.Ordinal) || key.StartsWith("window_", StringComparison.Ordinal)
        || key.StartsWith("ad_", StringComparison.Ordinal) || key is "sfx_muted" or "n_first_start_day" or "init_notifications_is";

    // ---- time ---------------------------------------------------------------------------------

    /// <summary>The device's local date-time (from the injected wall clock).</summary>
    public DateTime TimeNow() => _clock.GetLocalNow().DateTime;

    /// <summary>Starts (or with 0 ends) a timer that runs out <paramref name="seconds"/> from now, across restarts.
    /// The expiry is stored as the local wall-clock time of that instant.</summary>
    public void SetTimer(string name, int seconds)
    {
        long utc = Math.Clamp(_clock.GetUtcNow().UtcTicks + (seconds * TimeSpan.TicksPerSecond), DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        long offset = _clock.LocalTimeZone.GetUtcOffset(new DateTime(utc, DateTimeKind.Utc)).Ticks;
        SaveDTime(Key(TimerPrefix, name), new DateTime(Math.Clamp(utc + offset, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Unspecified));
    }

    /// <summary>Seconds left, truncated toward zero: 0 for a timer never set, negative once it ran out.
    /// Counted between instants, so that a countdown over a change to or from summer time lasts
    /// as long as it said and never jumps by an hour.</summary>
    public int GetTimer(string name)
    {
        var now = TimeNow();
        var expiry = LoadDTime(Key(TimerPrefix, name), now);
        if (expiry == now)
        {
            return 0;
        }

        double seconds = (UtcTicks(expiry) - _clock.GetUtcNow().UtcTicks) / (double)TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(Math.Truncate(seconds), int.MinValue, int.MaxValue);
    }

    /// <summary>Real time from now until the local wall-clock time <paramref name="local"/>.</summary>
    public TimeSpan Until(DateTime local) => TimeSpan.FromTicks(UtcTicks(local) - _clock.GetUtcNow().UtcTicks);

    /// <summary>
    /// The instant, in UTC ticks, of a local wall-clock time of the device's zone. A time in the
    /// hour the clocks skip or pass twice is taken at one of its two offsets: the stored form
    /// carries no zone to tell them apart, and an hour off once a year is all it can cost.
    /// </summary>
    private long UtcTicks(DateTime local)
    {
        local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        return local.Ticks - _clock.LocalTimeZone.GetUtcOffset(local).Ticks;
    }

    public bool HasTimer(string name) => HasSavedDTime(Key(TimerPrefix, name)) && GetTimer(name) > 0;

    public void SaveDTime(string paramName, DateTime dt) =>
        SetParam(Key(DatePrefix, paramName), dt.Ticks.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The stored date-time, or <paramref name="def"/>. A value in the legacy text form is converted:
    /// the new form is stored before the legacy key is deleted, so a kill in between loses nothing.
    /// A stored value that does not parse or is out of range reads as absent.
    /// </summary>
    public DateTime LoadDTime(string paramName, DateTime def)
    {
        if (HasParam(paramName))
        {
            string legacy = GetParamStr(paramName, string.Empty);
            DateTime result = def;
            if (legacy.Length > 0)
            {
                if (ParseIndp(legacy, out var parsed))
                {
                    result = parsed;
                }
                else
                {
                    ReportDate(paramName, legacy);
                }
            }

            SaveDTime(paramName, result);
            _prefs.DeleteKey(paramName);
            return result;
        }

        string key = Key(DatePrefix, paramName);
        if (!HasParam(key))
        {
            return def;
        }

        string text = GetParamStr(key, string.Empty);
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
        {
            return new DateTime(ticks, DateTimeKind.Unspecified);
        }

        ReportDate(key, text);
        return def;
    }

    public bool HasSavedDTime(string paramName) => HasParam(Key(DatePrefix, paramName)) || HasParam(paramName);

    /// <summary>Parses a legacy date-time text (invariant notation); a text without a zone is local time.</summary>
    public bool ParseIndp(string str, out DateTime dt)
    {
        if (!DateTime.TryParse(str, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces | DateTimeStyles.RoundtripKind, out var parsed))
        {
            dt = default;
            return false;
        }

        // A text with a zone names an instant; keep it as the wall-clock time of the game's local zone.
        dt = parsed.Kind switch
        {
            DateTimeKind.Utc => TimeZoneInfo.ConvertTimeFromUtc(parsed, _clock.LocalTimeZone),
            DateTimeKind.Local => TimeZoneInfo.ConvertTimeFromUtc(parsed.ToUniversalTime(), _clock.LocalTimeZone),
            _ => parsed,
        };
        dt = DateTime.SpecifyKind(dt, DateTimeKind.Unspecified);
        return true;
    }

    /// <summary>Whole days since local midnight of the first-start day, truncated toward zero.</summary>
    public int DaysFromStart() => (int)Math.Truncate((TimeNow() - _firstStart).TotalDays);

    /// <summary>Fixes the first-start day; stored again on every start, read back unchanged.</summary>
    public void Load()
    {
        var d = LoadDTime("first_start_day", TimeNow().Date);
        _firstStart = d;
        SaveDTime("first_start_day", d);
    }

    // ---- temporary variables -------------------------------------------------------------------

    public void SetTempVar(string name, object v) => _tempVars[name] = v;

    public bool HasTempVar(string name) => _tempVars.ContainsKey(name);

    public object? GetTempVar(string name) => _tempVars.TryGetValue(name, out var v) ? v : null;

    public int GetTempVarInt(string name, int defaultInt)
    {
        if (!_tempVars.TryGetValue(name, out var v))
        {
            return defaultInt;
        }

        if (v is int i)
        {
            return i;
        }

        _prefs.Log.Warn($"temporary variable '{name}' holds a {v.GetType().Name}, not an int; the default is used");
        return defaultInt;
    }

    // ---- stored values --------------------------------------------------------------------------

    public int IncrementParam(string name, int amount)
    {
        int value = unchecked(GetParamInt(name, 0) + amount);
        SetParam(name, value);
        return value;
    }

    public int ParamIncInt(string name, int amount) => IncrementParam(name, amount);

    public bool HasParam(string name) => _prefs.HasKey(name);

    public void DeleteParam(string name) => _prefs.DeleteKey(name);

    public void SetParam(string name, int value) => _prefs.SetInt(name, value);

    public void SetParam(string name, string value) => _prefs.SetString(name, value);

    public void SetParam(string name, float value) => _prefs.SetFloat(name, value);

    public int GetParamInt(string name, int defValue) => _prefs.GetInt(name, defValue);

    public float GetParamFloat(string name, float defValue) => _prefs.GetFloat(name, defValue);

    public string GetParamStr(string name, string defValue) => _prefs.GetString(name, defValue);

    // ---- remote settings --------------------------------------------------------------------------

    public int GetRemoteInt(string name, int defaultValue) => _remote?.GetInt(name, defaultValue) ?? defaultValue;

    public float GetRemoteFloat(string name, float defaultValue) => _remote?.GetFloat(name, defaultValue) ?? defaultValue;

    public bool GetRemoteBool(string name, bool defaultValue) => _remote?.GetBool(name, defaultValue) ?? defaultValue;

    public string GetRemoteStr(string name, string defaultValue) => _remote?.GetString(name, defaultValue) ?? defaultValue;

    public bool HasRemoteParam(string name) => _remote?.HasKey(name) ?? false;

    public void RemoteSettingsUpdated()
    {
        SetTempVar("remote_settings_updated", 1);
        _prefs.Log.Debug("RemoteSettingsUpdated ++ ");
    }

    private static string Digits(int n) => n.ToString(CultureInfo.InvariantCulture);

    private string Key(string prefix, string name)
    {
        if (!_keys.TryGetValue((prefix, name), out var key))
        {
            if (_keys.Count >= 256)
            {
                _keys.Clear();
            }

            key = prefix + name;
            _keys[(prefix, name)] = key;
        }

        return key;
    }

    private string Key(string prefix, int number)
    {
        if (!_numberedKeys.TryGetValue((prefix, number), out var key))
        {
            if (_numberedKeys.Count >= 256)
            {
                _numberedKeys.Clear();
            }

            key = prefix + Digits(number);
            _numberedKeys[(prefix, number)] = key;
        }

        return key;
    }

    private string FreeUseKey()
    {
        int day = DaysFromStart();
        if (day != _freeUseDay)
        {
            _freeUseDay = day;
            _freeUseKey = "daily_free_use" + Digits(day);
        }

        return _freeUseKey;
    }

    /// <summary>
    /// A stored level index of <paramref name="stage"/>, checked against the level store: below 0
    /// reads as 0, past an ordinary stage's end as its end. A stage the store could not load keeps
    /// the stored value (only a negative one is mended), so a damaged stage file changes nothing.
    /// </summary>
    private int SaneLevel(string key, int stage)
    {
        int level = GetParamInt(key, 0);
        if (level < 0)
        {
            ReportIndex(key, level, 0, "below 0");
            return 0;
        }

        // Stage 20's counts run on past its list (daily puzzles made from mirrored levels).
        var levels = _levels();
        if (levels == null || stage >= StageNumbers.Bonus || !levels.IsReadable(stage))
        {
            return level;
        }

        int count = levels.GetNumLevelsInStage(stage);
        if (level <= count)
        {
            return level;
        }

        ReportIndex(key, level, count, $"past the {count} levels of stage {stage}");
        return count;
    }

    private void ReportIndex(string key, int stored, int sane, string why)
    {
        if (_reportedIndices.Add((key, stored)))
        {
            _prefs.Log.Warn($"stored {key} {stored.ToString(CultureInfo.InvariantCulture)} points nowhere ({why}); {sane.ToString(CultureInfo.InvariantCulture)} is used");
        }
    }

    private void ReportDate(string key, string text)
    {
        if (_reportedDates.Add(key))
        {
            _prefs.Log.Warn($"stored date-time '{key}' = '{Shorten(text)}' is not a valid date-time; it reads as absent");
        }
    }

    private static string Shorten(string s) => s.Length <= 64 ? s : string.Concat(s.AsSpan(0, 64), "…");
}
