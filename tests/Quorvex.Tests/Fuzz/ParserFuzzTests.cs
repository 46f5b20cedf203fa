using System.Text;
using CsCheck;
using Quorvex.Puzzle;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Fuzz;

/// <summary>
/// The readers of outside input under random and half-valid input: the level map, the stage file,
/// the remote settings, the event journal and the automation commands. No exception escapes, no
/// input hangs, and what is accepted holds what the reader promises. QUORVEX_FUZZ sets the number
/// of inputs per reader (10,000 by default). A failure CsCheck finds is shrunk and kept below as a
/// regression case.
/// </summary>
public class ParserFuzzTests
{
    private static readonly long Iterations = long.TryParse(Environment.GetEnvironmentVariable("QUORVEX_FUZZ"), out long n) && n > 0 ? n : 10_000;

    /// <summary>Tokens a level map might hold: the values, their neighbours, and what a hand or a
    /// damaged file puts there.</summary>
    private static readonly Gen<string> MapToken = Freq(
        (12, Gen.Int[-2, 16].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.OneOf("", "+3", "-0", " 2", "2\t", "1e1", "0x2", "٣", "99999999999", "2147483648", "\n5", "\u00a07")),
        (1, Gen.String[Gen.Char, 0, 6]));

    private static readonly Gen<string> Map = Freq(
        (4, Gen.Select(Gen.Int[0, 13].Array[81], Gen.Int[0, 80], MapToken, Gen.Bool, (values, at, token, spoil) =>
        {
            var tokens = values.Select(v => v.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            if (spoil)
            {
                tokens[at] = token;
            }

            return string.Join(' ', tokens) + " ";
        })),
        (4, Gen.Select(MapToken.Array[70, 90], Gen.OneOf(" ", " ", " ", "  ", "\t"), (tokens, sep) => string.Join(sep, tokens))),
        (1, Gen.String));

    private static readonly Gen<string> Attribute = Freq(
        (4, Map),
        (1, Gen.OneOf("../../etc/passwd", "&amp;", "&lt;x&gt;", "\u0001", "pic\u2028name", "&#0;", "&#xD800;")),
        (1, Gen.String[Gen.Char, 0, 40]));

    /// <summary>Documents near the stage file's form: levels with random attributes, foreign
    /// elements, declarations and entities, then a few characters of it changed.</summary>
    private static readonly Gen<string> StageXml = Freq(
        (5, Gen.Select(
            Gen.Select(Attribute, Freq((3, Attribute), (1, Gen.Const((string?)null))), (m, t) => t == null ? $"<level map=\"{Escape(m)}\" />" : $"<level map=\"{Escape(m)}\" texture=\"{Escape(t)}\" />").Array[0, 6],
            Gen.OneOf("<?xml version=\"1.0\" encoding=\"utf-8\"?>", "", "<!DOCTYPE xml [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;\">]>", "<?xml version=\"1.0\"?><!DOCTYPE x SYSTEM \"file:///etc/passwd\">"),
            Gen.OneOf("xml", "XML", "levels", "x:xml", "xml xmlns=\"urn:x\""),
            Gen.OneOf("", "<other a=\"1\"><level map=\"2\" /></other>", "<!-- c -->", "&b;", "<![CDATA[<level/>]]>"),
            (levels, head, root, extra) => $"{head}<{root}><levels>{extra}{string.Concat(levels)}</levels></{root.Split(' ')[0]}>")
            .SelectMany(doc => Mutate(doc))),
        (1, Gen.String));

    private static readonly Gen<string> JsonValue = Gen.Recursive<string>((depth, self) =>
    {
        var leaf = Freq(
            (3, Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            (2, Gen.OneOf("true", "false", "null", "1e308", "-1e309", "1.5", "-0", "1e-400", "2147483648", "NaN", "0001")),
            (3, Gen.String[Gen.Char, 0, 12].Select(s => System.Text.Json.JsonSerializer.Serialize(s))));
        return depth > 40
            ? leaf
            : Freq(
                (6, leaf),
                (1, self.Array[0, 3].Select(a => "[" + string.Join(",", a) + "]")),
                (1, Gen.Select(Gen.String[Gen.Char, 0, 8], self, (k, v) => "{" + System.Text.Json.JsonSerializer.Serialize(k) + ":" + v + "}")));
    });

    private static readonly Gen<byte[]> RemoteDocument = Freq(
        (5, Gen.Select(Gen.Select(Gen.OneOf("hints_x2_rewards_max", "use_gdpr", "daily_puzzle_timer", "version_current_android", "k"), JsonValue).Array[0, 8], Gen.OneOf("", "// c\n", "\uFEFF"), Gen.OneOf("", ",", "}", " x"),
            (pairs, head, tail) => Encoding.UTF8.GetBytes(head + "{" + string.Join(",", pairs.Select(p => System.Text.Json.JsonSerializer.Serialize(p.Item1) + ":" + p.Item2)) + "}" + tail))),
        (1, Gen.Byte.Array[0, 300]),
        (1, JsonValue.Select(Encoding.UTF8.GetBytes)));

    private static readonly Gen<string> JournalLine = Freq(
        (6, Gen.Select(
            Freq((4, Gen.Long[0, 40]), (1, Gen.OneOf(long.MaxValue, long.MinValue, -1L, 1L << 53, 1_000_000_000L))),
            Gen.String[Gen.Char, 0, 10],
            Gen.OneOf("analytics", "typed_analytics", ""),
            Gen.OneOf("null", "{}", "{\"stage\":\"1\"}", "[1]", "\"x\"", "{\"a\":{\"b\":[1,2]}}"),
            (id, name, service, p) => "{\"id\":" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",\"time\":\"t\",\"service\":\"" + service + "\",\"event\":" + System.Text.Json.JsonSerializer.Serialize(name) + ",\"params\":" + p + "}")),
        (1, Gen.OneOf("", "{", "{\"id\":\"1\"}", "{\"id\":1.5,\"time\":\"t\",\"service\":\"s\",\"event\":\"e\",\"params\":null}", "\0\0\0", "\r", new string('x', 70_000))),
        (1, Gen.String[Gen.Char, 0, 30]));

    private static readonly Gen<string> Journal = Gen.Select(JournalLine.Array[0, 12], Gen.OneOf("\n", "\r\n"), Gen.Bool, (lines, end, cut) =>
    {
        string text = string.Join(end, lines) + end;
        return cut && text.Length > 3 ? text[..^3] : text;
    });

    private static readonly Gen<string> Number = Freq(
        (6, Gen.Int[-3, 3].Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (4, Gen.Float[-50f, 1000f].Select(f => f.ToString(System.Globalization.CultureInfo.InvariantCulture))),
        (1, Gen.OneOf("NaN", "Infinity", "-Infinity", "1e39", "216001", "3600.5", "-0", "0x1A", "1,5", "1e-45", "2147483648")));

    private static readonly Gen<string> Command = Freq(
        (8, Gen.Select(
            Gen.OneOf("state", "wait", "frames", "down", "move", "up", "drag", "click", "key", "resize", "screenshot", "timings", "type", "clipboard", "STATE", "jump", "#", "quit"),
            Freq(
                (4, Number),
                (2, Gen.OneOf("btn_next", "btn_menu", "btn_hint", "stage_3", "escape", "ctrl+z", "shift+tab", "f11", "alt+enter", "a", "ctrl+", "+", "/tmp/x.png", "/no/such/dir/x.png", "x.png", "../x.png")),
                (1, Gen.String[Gen.Char, 0, 12])).Array[0, 6],
            (verb, args) => verb + " " + string.Join(" ", args))),
        (1, Gen.String));

    [Fact]
    public void The_level_map_parser_takes_any_text()
    {
        Map.Sample(
            text =>
            {
                var grid = LevelMap.NewGrid();
                if (LevelMap.TryParse(text, grid, out var error))
                {
                    Assert.Null(error);
                    foreach (var v in grid)
                    {
                        Assert.InRange((int)v, LevelMap.MinValue, LevelMap.MaxValue);
                    }
                }
                else
                {
                    Assert.False(string.IsNullOrEmpty(error));
                    Assert.True(error!.Length < 300, "an error names the bad token, cut short");
                }
            },
            iter: Iterations);
    }

    [Fact]
    public void The_stage_file_reader_takes_any_document()
    {
        StageXml.Sample(
            text =>
            {
                if (StageFile.TryRead(text, "fuzz.xml", out var stage, out var error))
                {
                    Assert.NotNull(stage);
                    Assert.All(stage!.Levels, l => Assert.NotNull(l.Map));
                }
                else
                {
                    Assert.Null(stage);
                    Assert.StartsWith("fuzz.xml", error, StringComparison.Ordinal);
                }
            },
            iter: Iterations);
    }

    [Fact]
    public void The_remote_settings_reader_takes_any_document()
    {
        using var log = new LogCapture();
        RemoteDocument.Sample(
            bytes =>
            {
                using var remote = new RemoteSettings();
                remote.Apply(bytes, "fuzz", fresh: false);
                foreach (string key in new[] { "hints_x2_rewards_max", "use_gdpr", "daily_puzzle_timer", "version_current_android", "k" })
                {
                    _ = remote.GetInt(key, 1);
                    _ = remote.GetFloat(key, 1f);
                    _ = remote.GetBool(key, true);
                    Assert.NotNull(remote.GetString(key, "d"));
                }
            },
            iter: Iterations);
    }

    [Fact]
    public void The_event_journal_replay_takes_any_journal()
    {
        using var log = new LogCapture();

        // In memory where the system has such a folder: every close of the database syncs it, and
        // ten thousand syncs to a disk would take minutes.
        using var dir = new TempDir(Directory.Exists("/dev/shm") ? "/dev/shm" : null);
        string db = dir.File(DatabaseFile.FileName);
        string journal = EventStore.JournalPath(db);
        long before = 0;
        Journal.Sample(
            text =>
            {
                File.WriteAllText(journal, text);
                using (var store = EventStore.OpenFile(db, TimeProvider.System))
                {
                    // Ids follow on from the table whatever the journal claimed: no gap, no jump.
                    var last = store.ReadLast(20);
                    long top = last.Count == 0 ? 0 : last[^1].Id;
                    Assert.True(top >= before && top < 1_000_000);
                    Assert.Equal(Enumerable.Range(0, last.Count).Select(i => top - last.Count + 1 + i), last.Select(e => e.Id));
                    before = top;
                }

                Assert.Equal(0, new FileInfo(journal).Length);
                foreach (string aside in Directory.GetFiles(dir.Path, EventStore.JournalFileName + ".damaged-*"))
                {
                    File.Delete(aside);
                }
            },
            iter: Iterations,
            threads: 1);
    }

    [Fact]
    public void The_automation_command_parser_takes_any_line_and_answers_it_once()
    {
        using var game = new GameWorld().Stage(0, 3).Start();
        Command.Sample(
            line =>
            {
                var answers = game.Answers(line);
                var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                bool silent = words.Length == 0 || words[0].StartsWith('#');
                Assert.Equal(silent ? 0 : 1, answers.Count);
                foreach (var answer in answers)
                {
                    using var doc = System.Text.Json.JsonDocument.Parse(answer);
                    Assert.True(doc.RootElement.GetProperty("ok").ValueKind is System.Text.Json.JsonValueKind.True or System.Text.Json.JsonValueKind.False);
                }
            },
            iter: Iterations,
            threads: 1);
    }

    /// <summary>A choice between generators by weight (CsCheck's own overload would take the generators for constants).</summary>
    private static Gen<T> Freq<T>(params (int Weight, IGen<T> Gen)[] choices) => Gen.Frequency(choices);

    private static string Escape(string s) => s.Replace("&", "&amp;", StringComparison.Ordinal).Replace("\"", "&quot;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal);

    /// <summary>The document, or it with up to three characters deleted, doubled or replaced.</summary>
    private static Gen<string> Mutate(string doc) =>
        Gen.Select(Gen.Int[0, 3], Gen.Int[0, Math.Max(0, doc.Length - 1)].Array[3], Gen.Char.Array[3], (count, at, with) =>
        {
            var sb = new StringBuilder(doc);
            for (int i = 0; i < count && sb.Length > 0; i++)
            {
                int p = Math.Min(at[i], sb.Length - 1);
                switch (with[i] % 3)
                {
                    case 0:
                        sb.Remove(p, 1);
                        break;
                    case 1:
                        sb.Insert(p, sb[p]);
                        break;
                    default:
                        sb[p] = with[i];
                        break;
                }
            }

            return sb.ToString();
        });
}
