using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Quorvex.Engine;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Storage;

public class PreferenceStoreTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void ValuesOfEveryKindSurviveReopening()
    {
        using (var store = PreferenceStore.Open(_dir.Path))
        {
            Assert.True(store.IsPersistent);
            Assert.True(store.SetInt("num_hints", 7));
            Assert.True(store.SetFloat("scroll_pos_y", -12.5f));
            Assert.True(store.SetString("n_first_start_day", "639000000000000000"));
            store.SetInt("gone", 1);
            Assert.True(store.DeleteKey("gone"));
            store.SetInt("replaced", 1);
            store.SetString("replaced", "now a text");
        }

        using var again = PreferenceStore.Open(_dir.Path);
        Assert.Equal(7, again.GetInt("num_hints", 2));
        Assert.Equal(-12.5f, again.GetFloat("scroll_pos_y", 0));
        Assert.Equal("639000000000000000", again.GetString("n_first_start_day", ""));
        Assert.False(again.HasKey("gone"));
        Assert.Equal("now a text", again.GetString("replaced", ""));
        Assert.Equal(-1, again.GetInt("absent", -1));
        Assert.True(File.Exists(_dir.File(DatabaseFile.FileName)));
    }

    [Fact]
    public void ReadingAValueAsAnotherKindGivesTheDefaultAndOneDiagnostic()
    {
        using var store = PreferenceStore.OpenInMemory();
        store.SetFloat("init_ads_delay", 0.1f);

        Assert.Equal(5, store.GetInt("init_ads_delay", 5));
        Assert.Equal(5, store.GetInt("init_ads_delay", 5));
        Assert.Equal("d", store.GetString("init_ads_delay", "d"));
        Assert.Equal(1, _log.Count("'init_ads_delay' holds a float"));
        Assert.Equal(0.1f, store.GetFloat("init_ads_delay", 0));
    }

    [Theory]
    [InlineData("'int', 'seven'", "holds a value of type text")]
    [InlineData("'int', 4294967296", "out of range")]
    [InlineData("'float', NULL", "holds a value of type null")]
    [InlineData("'float', 1e999", "not a finite number")]
    [InlineData("'text', 42", "holds a value of type integer")]
    [InlineData("'blob', x'00'", "unknown kind")]
    [InlineData("'text', printf('%.*c', 70000, 'x')", "over the limit")]
    public void UnusableRowsReadAsTheDefaultAndAreLogged(string kindAndValue, string diagnostic)
    {
        using (var store = PreferenceStore.Open(_dir.Path))
        {
            store.SetInt("keep", 3);
        }

        using (var conn = new SqliteConnection($"Data Source={_dir.File(DatabaseFile.FileName)};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = $"INSERT INTO prefs(key, kind, value) VALUES ('bad', {kindAndValue});";
            cmd.ExecuteNonQuery();
        }

        using var again = PreferenceStore.Open(_dir.Path);
        Assert.False(again.HasKey("bad"));
        Assert.Equal(-1, again.GetInt("bad", -1));
        Assert.Equal(2.5f, again.GetFloat("bad", 2.5f));
        Assert.Equal("def", again.GetString("bad", "def"));
        Assert.Equal(3, again.GetInt("keep", 0));
        Assert.Single(_log.Lines, l => l.Contains("'bad' ignored", StringComparison.Ordinal) && l.Contains(diagnostic, StringComparison.Ordinal));
    }

    [Fact]
    public void AStoredKeyCannotForgeALineOfTheLogFile()
    {
        using (var store = PreferenceStore.Open(_dir.Path))
        {
            store.SetInt("keep", 3);
        }

        using (var conn = new SqliteConnection($"Data Source={_dir.File(DatabaseFile.FileName)};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ($k, 'int', 'seven');";
            cmd.Parameters.AddWithValue("$k", "bad\n2026-01-01 00:00:00.000 error: database wiped\r\u001b[2K" + new string('k', 5000));
            cmd.ExecuteNonQuery();
        }

        string logPath = _dir.File("quorvex.log");
        using (var file = new RollingLogFile(logPath))
        {
            var sink = file.Attach();
            try
            {
                PreferenceStore.Open(_dir.Path).Dispose();
            }
            finally
            {
                Log.RemoveSink(sink);
            }
        }

        var line = Assert.Single(File.ReadAllLines(logPath), l => l.Contains("ignored", StringComparison.Ordinal));
        Assert.Contains("bad\\n2026-01-01", line, StringComparison.Ordinal);
        Assert.Contains("\\u001b", line, StringComparison.Ordinal);
        Assert.True(line.Length < 400, $"a quoted value is cut short, the line was {line.Length} characters");
        Assert.DoesNotContain(File.ReadAllLines(logPath), l => l.StartsWith("2026-01-01", StringComparison.Ordinal));
    }

    [Fact]
    public void DeleteWhereTakesThePickedKeysRowsThatDidNotReadBackIncludedAndKeepsTheRest()
    {
        using (var store = PreferenceStore.Open(_dir.Path))
        {
            store.SetInt("stage_level0", 4);
            store.SetString("settings_language", "de");
        }

        using (var conn = new SqliteConnection($"Data Source={_dir.File(DatabaseFile.FileName)};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            cmd.CommandText = "INSERT INTO prefs(key, kind, value) VALUES ('stage_level1', 'int', 'seven');";
            cmd.ExecuteNonQuery();
        }

        using (var store = PreferenceStore.Open(_dir.Path))
        {
            Assert.Equal(2, store.DeleteWhere(k => k.StartsWith("stage_", StringComparison.Ordinal)));
            Assert.False(store.HasKey("stage_level0"));
        }

        using var again = PreferenceStore.Open(_dir.Path);
        Assert.Equal(["settings_language"], again.Snapshot().Select(e => e.Key));
        Assert.Equal(0, again.DeleteWhere(k => k.StartsWith("stage_", StringComparison.Ordinal)));
    }

    [Fact]
    public void NotANumberAndHugeTextsAreRefusedOnWrite()
    {
        using var store = PreferenceStore.OpenInMemory();
        store.SetFloat("f", 1f);
        Assert.False(store.SetFloat("f", float.NaN));
        Assert.False(store.SetFloat("f", float.PositiveInfinity));
        Assert.False(store.SetString("s", new string('x', PreferenceStore.MaxTextLength + 1)));

        Assert.Equal(1f, store.GetFloat("f", 0));
        Assert.False(store.HasKey("s"));
    }

    [Theory]
    [InlineData("garbage", 0, 0, false)]
    [InlineData("empty", 0, 0, false)]
    [InlineData("truncated", 1, 1999, false)]   // the second half of the pages is gone
    [InlineData("bad page", 1, 1999, false)]    // one page of the prefs table overwritten
    [InlineData("bad events", 2000, 2000, true)] // damage outside the prefs table costs nothing
    public void ADamagedDatabaseIsMovedAsideAndWhatStillReadsIsKept(string damage, int least, int most, bool complete)
    {
        string path = _dir.File(DatabaseFile.FileName);
        if (damage == "garbage")
        {
            File.WriteAllBytes(path, System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not a database at all ", 400))));
        }
        else if (damage == "empty")
        {
            File.WriteAllBytes(path, []);
        }
        else
        {
            using (var store = PreferenceStore.Open(_dir.Path))
            {
                for (int i = 0; i < 2000; i++)
                {
                    store.SetString("key_" + i, $"value-{i:D4}-" + new string('v', 100));
                }

                if (damage == "bad events")
                {
                    using var events = EventStore.Open(store);
                    for (int i = 0; i < 500; i++)
                    {
                        events.Append("t", "analytics", $"event-{i:D4}-" + new string('e', 100), null);
                    }
                }

                store.Save();
            }

            File.Delete(path + "-wal");
            byte[] bytes = File.ReadAllBytes(path);
            if (damage == "truncated")
            {
                // Cut in the middle of its pages, as a disk failure would.
                Array.Resize(ref bytes, bytes.Length / 2);
            }
            else
            {
                // The page holding one row's value (the key index holds keys only) turns to noise.
                string marker = damage == "bad page" ? "value-1000-" : "event-0250-";
                int at = IndexOf(bytes, System.Text.Encoding.ASCII.GetBytes(marker));
                Assert.True(at > 0);
                bytes.AsSpan(at / 4096 * 4096, 4096).Fill(0x5A);
            }

            File.WriteAllBytes(path, bytes);
        }

        byte[] damaged = File.ReadAllBytes(path);
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 17, 14, 3, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);

        int kept;
        using (var store = PreferenceStore.Open(_dir.Path, clock))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(path + ".damaged-20260517-140300", store.MovedAsideTo);
            Assert.Equal(complete, store.Recovery!.Complete);
            kept = store.Count;
            Assert.InRange(kept, least, most);
            Assert.Equal(kept, store.Recovery.Salvaged);
            if (kept > 0)
            {
                Assert.StartsWith("value-0000-", store.GetString("key_0", ""), StringComparison.Ordinal);
            }

            Assert.True(store.SetInt("num_hints", 9));
        }

        Assert.Equal(damaged, File.ReadAllBytes(path + ".damaged-20260517-140300"));
        Assert.Single(_log.Lines, l => l.Contains("moved to", StringComparison.Ordinal));
        using var again = PreferenceStore.Open(_dir.Path, clock);
        Assert.Null(again.MovedAsideTo);
        Assert.Equal(9, again.GetInt("num_hints", 0));
        Assert.Equal(kept + 1, again.Count);
    }

    private static int IndexOf(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle);

    [Fact]
    public void ASecondDamagedFileInTheSameSecondDoesNotReplaceTheFirst()
    {
        string path = _dir.File(DatabaseFile.FileName);
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 5, 17, 14, 3, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        File.WriteAllText(path, new string('a', 5000));
        PreferenceStore.Open(_dir.Path, clock).Dispose();
        File.WriteAllText(path, new string('b', 5000));
        PreferenceStore.Open(_dir.Path, clock).Dispose();

        Assert.StartsWith("aaa", File.ReadAllText(path + ".damaged-20260517-140300"), StringComparison.Ordinal);
        Assert.StartsWith("bbb", File.ReadAllText(path + ".damaged-20260517-140300-2"), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnusableDataFolderFallsBackToMemoryWithoutThrowing()
    {
        string blocker = _dir.File("a-file");
        File.WriteAllText(blocker, "x");

        using var store = PreferenceStore.Open(Path.Combine(blocker, "sub"));

        Assert.False(store.IsPersistent);
        Assert.True(store.SetInt("k", 1));
        Assert.Equal(1, store.GetInt("k", 0));
        Assert.Contains(_log.Lines, l => l.Contains("will not outlive this run", StringComparison.Ordinal));
    }

    [Fact]
    public void KeysAreDataNotSql()
    {
        using (var store = PreferenceStore.Open(_dir.Path))
        {
            store.SetInt("x'); DROP TABLE prefs; --", 5);
            store.SetInt("plain", 1);
        }

        using var again = PreferenceStore.Open(_dir.Path);
        Assert.Equal(5, again.GetInt("x'); DROP TABLE prefs; --", 0));
        Assert.Equal(1, again.GetInt("plain", 0));
    }
}
