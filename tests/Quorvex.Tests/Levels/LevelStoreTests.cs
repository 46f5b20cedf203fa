using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Levels;

public class LevelStoreTests
{
    private static readonly string MapA = Maps.With((0, 0, 2));
    private static readonly string MapB = Maps.With((8, 8, 3));

    /// <summary>Packaged stages 0…count−1; stage s holds s + 1 levels of map A.</summary>
    private static TestAssets Stages(int count, params int[] skip)
    {
        var assets = new TestAssets();
        for (int s = 0; s < count; s++)
        {
            if (!skip.Contains(s))
            {
                assets.AddStage(s, Enumerable.Range(0, s + 1).Select(_ => new LevelRecord(MapA)).ToArray());
            }
        }

        return assets;
    }

    private static string DataFile(TestHost host, int stage) => Path.Combine(host.DataFolder, "Resources", $"levels_{stage}.xml");

    private static void WriteData(TestHost host, int stage, string text)
    {
        Directory.CreateDirectory(Path.Combine(host.DataFolder, "Resources"));
        File.WriteAllText(DataFile(host, stage), text);
    }

    private static LevelStore Store(TestHost host) => new(host.DataFolder, host.Context.Resources);

    [Fact]
    public void Stages_load_in_order_until_the_first_gap_and_the_data_folder_comes_first()
    {
        using var assets = Stages(8, skip: 6);
        using var host = new TestHost(resources: assets.Resources);
        WriteData(host, 1, StageFile.Write(new StageLevels { Levels = { new LevelRecord(MapB, "x"), new LevelRecord(MapB) } }));

        var store = Store(host);
        Assert.Equal(6, store.GetNumStages());
        Assert.Equal(MapB, store.GetLevel(1, 0)!.Map);
        Assert.Equal(2, store.GetNumLevelsInStage(1));
        Assert.Equal(3, store.GetNumLevelsInStage(2));
        Assert.Equal(0, store.GetNumLevelsInStage(7));
        Assert.Single(host.Lines, l => l.Contains("stage 6", StringComparison.Ordinal));
    }

    [Fact]
    public void The_endless_stages_report_fixed_counts_but_hand_out_only_their_records()
    {
        using var assets = Stages(19);
        using var host = new TestHost(resources: assets.Resources);
        assets.AddStage(16, new LevelRecord(MapA), new LevelRecord(MapA), new LevelRecord(MapB));
        var store = Store(host);

        Assert.Equal(500, store.GetNumLevelsInStage(16));
        Assert.Equal(800, store.GetNumLevelsInStage(17));
        Assert.Null(store.GetLevel(16, 3));
        Assert.Equal(MapB, store.GetLevel(16, 2)!.Map);
        Assert.Same(store.GetLevel(16, 2), store.GetLevel(16, 2));

        // Stages 0…15 hold 1…16 levels: 136; then 500 and 800.
        Assert.Equal(136 + 500 + 800 + 5, store.CalcLevelGlobal(18, 5));
        Assert.Equal(3, store.CalcLevelGlobal(0, 3));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(0, 1)]
    [InlineData(99, 0)]
    public void Out_of_range_stages_and_indices_have_no_level(int stage, int index)
    {
        using var assets = Stages(3);
        using var host = new TestHost(resources: assets.Resources);
        var store = Store(host);

        Assert.Null(store.GetLevel(stage, index));
        Assert.False(store.KillLevel(stage, index));
        Assert.False(store.SetLevel(new LevelRecord(MapB), stage, index));
    }

    [Fact]
    public void Edits_saved_to_the_data_folder_read_back_and_a_level_without_picture_has_no_texture_attribute()
    {
        using var assets = Stages(3);
        using var host = new TestHost(resources: assets.Resources);
        var store = Store(host);
        store.AddLevel(2, new LevelRecord(MapB));
        Assert.True(store.SetLevel(new LevelRecord(MapB, "sunset_hills"), 1, 0));
        Assert.True(store.KillLevel(1, 1));

        Assert.True(store.Save());
        Assert.DoesNotContain("texture", File.ReadAllLines(DataFile(host, 2))[^3], StringComparison.Ordinal);

        var back = Store(host);
        Assert.Equal(4, back.GetNumLevelsInStage(2));
        Assert.Null(back.GetLevel(2, 3)!.Texture);
        Assert.Equal(MapB, back.GetLevel(2, 3)!.Map);
        Assert.Equal(1, back.GetNumLevelsInStage(1));
        Assert.Equal("sunset_hills", back.GetLevel(1, 0)!.Texture);
    }

    /// <summary>A save wrote all 21 stages into the data folder, where they shadowed every later
    /// change to the packaged stages; only the edited one is written, and a second save writes nothing.</summary>
    [Fact]
    public void A_save_writes_only_the_stages_that_were_edited()
    {
        using var assets = Stages(21);
        using var host = new TestHost(resources: assets.Resources);
        var store = Store(host);
        Assert.True(store.SetLevel(new LevelRecord(MapB), 7, 1));

        Assert.True(store.Save());
        string folder = Path.GetDirectoryName(DataFile(host, 7))!;
        Assert.Equal([Path.GetFileName(DataFile(host, 7))], Directory.GetFiles(folder).Select(Path.GetFileName));
        var written = File.GetLastWriteTimeUtc(DataFile(host, 7));
        File.SetLastWriteTimeUtc(DataFile(host, 7), written.AddDays(-1));
        Assert.True(store.Save());
        Assert.Equal(written.AddDays(-1), File.GetLastWriteTimeUtc(DataFile(host, 7)));
        Assert.Empty(store.EditedStages);
    }

    [Fact]
    public void A_damaged_edited_stage_file_is_left_alone_the_packaged_copy_stands_in_and_later_stages_still_load()
    {
        using var assets = Stages(21);
        using var host = new TestHost(resources: assets.Resources);
        string damaged = "<?xml version=\"1.0\"?>\n<xml>\n  <levels>\n    <level map=\"1 1\n";
        WriteData(host, 3, damaged);

        var store = Store(host);
        Assert.Equal(21, store.GetNumStages());
        Assert.Equal(4, store.GetNumLevelsInStage(3));
        Assert.Equal(21, store.GetNumLevelsInStage(20));
        var line = Assert.Single(host.Lines, l => l.Contains("levels_3.xml", StringComparison.Ordinal));
        Assert.Matches(@"levels_3\.xml\(\d+,\d+\)", line);
        Assert.Equal(damaged, File.ReadAllText(DataFile(host, 3)));

        // Saving an edit of it (the editor) writes the stage as loaded, and keeps what it could not read beside it.
        Assert.True(store.SetLevel(store.GetLevel(3, 0)!, 3, 0));
        Assert.True(store.Save());
        Assert.Equal(damaged, File.ReadAllText(DataFile(host, 3) + ".damaged"));
        Assert.Equal(4, Store(host).GetNumLevelsInStage(3));
    }

    [Fact]
    public void A_packaged_stage_file_that_does_not_parse_is_an_empty_stage_and_the_later_stages_still_load()
    {
        using var assets = Stages(21, skip: 5);
        assets.AddStageText(5, "<xml><levels><level map=");
        using var host = new TestHost(resources: assets.Resources);

        var store = Store(host);
        Assert.Equal(21, store.GetNumStages());
        Assert.Equal(0, store.GetNumLevelsInStage(5));
        Assert.Null(store.GetLevel(5, 0));
        Assert.Equal(7, store.GetNumLevelsInStage(6));
        Assert.Single(host.Lines, l => l.Contains("levels_5.xml", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(20L << 20)]   // well formed, but far above any real stage
    [InlineData(3L << 29)]    // 1.5 GiB, sparse: refused without being read
    public void A_stage_file_above_the_size_cap_is_refused_like_a_damaged_one(long size)
    {
        using var assets = Stages(4);
        using var host = new TestHost(resources: assets.Resources);
        WriteData(host, 2, StageFile.Write(new StageLevels { Levels = { new LevelRecord(MapB) } }));
        using (var fs = new FileStream(DataFile(host, 2), FileMode.Open))
        {
            // Spaces after the document's end keep it well formed; a sparse tail of zeros does not.
            fs.Seek(0, SeekOrigin.End);
            if (size < 1L << 30)
            {
                fs.Write(System.Text.Encoding.ASCII.GetBytes(new string(' ', (int)(size - fs.Length))));
            }
            else
            {
                fs.SetLength(size);
            }
        }

        var store = Store(host);
        Assert.Equal(4, store.GetNumStages());
        Assert.Equal(MapA, store.GetLevel(2, 0)!.Map);
        Assert.Single(host.Lines, l => l.Contains("levels_2.xml", StringComparison.Ordinal) && l.Contains("MiB", StringComparison.Ordinal));
    }

    [Fact]
    public void A_record_without_a_map_is_kept_as_an_invalid_map()
    {
        using var assets = Stages(1);
        assets.AddStageText(1, "<xml><levels><level texture=\"p\" /><level map=\"" + MapA + "\" /></levels></xml>");
        using var host = new TestHost(resources: assets.Resources);
        var store = Store(host);

        Assert.Equal(2, store.GetNumLevelsInStage(1));
        Assert.False(LevelMap.TryParse(store.GetLevel(1, 0)!.Map, LevelMap.NewGrid()));
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported()
    {
        using var assets = Stages(2);
        using var host = new TestHost(resources: assets.Resources);
        var store = Store(host);

        // The edited stages' folder is taken by a file, so no stage file can be made there.
        File.WriteAllText(Path.Combine(host.DataFolder, "Resources"), "not a folder");
        store.AddLevel(0, new LevelRecord(MapB));
        store.AddLevel(1, new LevelRecord(MapB));
        Assert.False(store.Save());
        Assert.Equal(2, host.Lines.Count(l => l.Contains("not written", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_game_s_store_reads_the_running_game_s_files_once()
    {
        using var assets = Stages(4);
        using var host = new TestHost(resources: assets.Resources);

        Assert.Equal(4, host.Services.Levels.GetNumStages());
        Assert.Same(host.Services.Levels, host.Services.Levels);
    }

    private static string Rows(params string[] topFirst) => Maps.FromRows(topFirst);

    public static TheoryData<int, string, string> Mirrors => new()
    {
        // Bottom row all 2: mirrored top to bottom, the top row is all 2.
        {
            3,
            Rows("1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "2 2 2 2 2 2 2 2 2"),
            Rows("2 2 2 2 2 2 2 2 2", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1", "1 1 1 1 1 1 1 1 1")
        },

        // Across the rising diagonal the bottom row becomes the left column.
        { 1, Maps.With((0, 0, 2), (5, 0, 3)), Maps.With((0, 0, 2), (0, 5, 3)) },

        // Across the other diagonal: (x, y) takes (8 − y, 8 − x).
        { 2, Maps.With((0, 0, 2), (5, 0, 3)), Maps.With((8, 8, 2), (8, 3, 3)) },
    };

    [Theory]
    [MemberData(nameof(Mirrors))]
    public void RotateField_mirrors_and_drops_the_picture(int t, string map, string expected)
    {
        var result = LevelStore.RotateLevel(new LevelRecord(map, "pic"), t);
        Assert.Equal(expected, result.Map);
        Assert.Null(result.Texture);
    }

    [Fact]
    public void RotateField_keeps_a_trailing_space_undoes_itself_and_leaves_odd_input_alone()
    {
        var level = new LevelRecord(Maps.With((1, 2, 4), (7, 3, 5)) + " ", "pic");

        var once = LevelStore.RotateLevel(level, 1);
        Assert.EndsWith(" ", once.Map, StringComparison.Ordinal);
        Assert.Equal(level.Map, LevelStore.RotateLevel(once, 1).Map);

        Assert.Same(level, LevelStore.RotateLevel(level, 0));
        Assert.Same(level, LevelStore.RotateLevel(level, 4));
        var shortMap = new LevelRecord("2 2 2 ", null);
        Assert.Same(shortMap, LevelStore.RotateLevel(shortMap, 2));
    }
}
