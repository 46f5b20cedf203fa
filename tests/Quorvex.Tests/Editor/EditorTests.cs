using System.Globalization;
using Quorvex.Editor;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Scenes;
using Quorvex.Tests.Support;
using Quorvex.Widgets;

namespace Quorvex.Tests.Editor;

public sealed class EditorTests : IDisposable
{
    private static readonly string Dominoes = Maps.With((0, 0, 2), (1, 0, 2), (0, 1, 3), (1, 1, 3));
    private static readonly string Square = Maps.With((4, 4, 5), (5, 4, 5), (4, 5, 5), (5, 5, 5));

    private readonly EditorWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static StageLevels Read(string path)
    {
        Assert.True(StageFile.TryRead(File.ReadAllText(path), path, out var stage, out var error), error);
        return stage!;
    }

    private void Paint(int x, int y)
    {
        var (sx, sy) = _w.CellOnScreen(x, y);
        _w.Do(string.Create(CultureInfo.InvariantCulture, $"down {sx} {sy}"));
        _w.Do(string.Create(CultureInfo.InvariantCulture, $"up {sx} {sy}"));
    }

    [Fact]
    public void It_opens_on_stage_0_level_0_and_lists_its_controls_by_name()
    {
        _w.Stage(0, Dominoes, Square).Open();
        var state = _w.Do("state");
        var editor = state.GetProperty("editor");
        Assert.Equal(0, editor.GetProperty("stage").GetInt32());
        Assert.Equal(0, editor.GetProperty("level").GetInt32());
        Assert.Equal([3, 3, 1, 1, 1, 1, 1, 1, 1], _w.Rows()[7]);
        Assert.Equal(21, editor.GetProperty("stages").GetProperty("entries").GetInt32());

        var sprites = editor.GetProperty("sprites").EnumerateArray().Select(s => s.GetProperty("name").GetString()).ToHashSet();
        foreach (var paint in PaintButton.All)
        {
            Assert.Contains(paint.Control, sprites);
        }

        Assert.Superset(new HashSet<string?> { "selectedQuad", "btnTextureTop", "btnSave", "btnPlay" }, sprites);
        var buttons = state.GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString()).ToList();
        Assert.Superset(new HashSet<string?> { "m_stagesList", "m_stagesListTo", "m_textureName", "btn_add_level", "btn_level_0", "btn_level_1", "btnMove" }, buttons.ToHashSet());
        Assert.Equal("btn_add_level", buttons.First(b => b!.StartsWith("btn_", StringComparison.Ordinal) && b.Contains("level", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(20, 0, 20)]
    [InlineData(57, 3, 20)]
    [InlineData(-4, 0, 0)]
    public void The_stage_it_opens_on_is_one_of_the_list(int stage, int level, int shown)
    {
        _w.Stats.SetTempVar("editor_stage", stage);
        _w.Stats.SetTempVar("editor_level", level);
        _w.Open();
        Assert.Equal(shown, _w.Editor().GetProperty("stage").GetInt32());
        Assert.Equal(shown, _w.UI.StageDropdown!.Value);
    }

    [Fact]
    public void Loading_shows_the_level_and_leaves_the_players_progress_alone()
    {
        _w.Stage(2, Dominoes, Square, Dominoes);
        _w.Stats.SetCurrentLevel(2, 1);
        _w.Stats.SetTempVar("editor_stage", 2);
        _w.Stats.SetTempVar("editor_level", 2);
        _w.Open();
        Assert.Equal(2, _w.Editor().GetProperty("level").GetInt32());
        _w.Click("btn_level_0");
        Assert.Equal(0, _w.UI.CurrentLevel);
        Assert.Equal(1, _w.Stats.GetCurrentLevel(2));
    }

    [Fact]
    public void Presses_and_strokes_paint_with_the_chosen_kind_and_a_press_off_the_cells_paints_nothing()
    {
        _w.Stage(0, Dominoes).Open();
        _w.Click("btnRed");
        Assert.Equal("CM_RED", _w.Editor().GetProperty("mode").GetString());
        Paint(8, 8);
        Assert.Equal(5, _w.Rows()[0][8]);

        // A quick stroke across the bottom row paints every cell on the way.
        _w.Click("btnViolet");
        var (x0, y0) = _w.CellOnScreen(2, 0);
        var (x1, _) = _w.CellOnScreen(8, 0);
        _w.Do(string.Create(CultureInfo.InvariantCulture, $"drag {x0} {y0} {x1} {y0} 0.05"));
        Assert.Equal([2, 2, 12, 12, 12, 12, 12, 12, 12], _w.Rows()[8]);

        string before = _w.Board.GetLevelStr();
        _w.Do("down 8 8");
        _w.Do("up 8 8");
        Assert.Equal(before, _w.Board.GetLevelStr());
    }

    [Fact]
    public void A_map_with_odd_white_space_comes_back_as_81_values_each_followed_by_a_space()
    {
        _w.Stage(0, "  " + Dominoes.Replace(" ", "  ", StringComparison.Ordinal).Replace("  ", " ", StringComparison.Ordinal) + "   ").Open();
        string map = _w.Board.GetLevelStr();
        Assert.Equal(Dominoes + " ", map);
        Assert.False(_w.Board.LoadMap("1 2 3"));
        Assert.All(_w.Rows().SelectMany(r => r), v => Assert.Equal(1, v));
    }

    [Fact]
    public void A_save_writes_the_data_folders_stage_file_and_shows_the_rules_verdict_under_the_board()
    {
        _w.Stage(0, Dominoes, Dominoes).Open();
        _w.Click("btnSave");
        var check = _w.Editor().GetProperty("check");
        Assert.True(check.GetProperty("passed").GetBoolean());
        Assert.StartsWith("saved · solvable: ", check.GetProperty("text").GetString(), StringComparison.Ordinal);

        // A second square of red, apart from the first: the level breaks a rule, and is saved all the same.
        _w.Click("btnRed");
        Paint(7, 7);
        Paint(4, 4);
        _w.Click("btnSave");
        check = _w.Editor().GetProperty("check");
        Assert.False(check.GetProperty("passed").GetBoolean());
        Assert.StartsWith("saved · breaks a rule: shape rows and columns", check.GetProperty("text").GetString(), StringComparison.Ordinal);
        Assert.Contains("also piece connected", check.GetProperty("text").GetString(), StringComparison.Ordinal);
        Assert.Contains(_w.UI.LastCheck!.Faults, f => f.ToString() == "piece connected: CM_RED is split into parts");
        Assert.Equal(_w.Board.GetLevelStr(), Read(_w.StagePath(0)).Levels[0].Map);
        Assert.Equal(UiKitColours.Coral, _w.UI.CheckText!.Color);
        Assert.False(File.Exists(Path.Combine(AppContext.BaseDirectory, "Assets", "Stages", "levels_0.xml.bak")));
    }

    [Fact]
    public void Saving_a_level_past_the_end_appends_it_once_and_the_editor_follows_it()
    {
        _w.Stage(0, Dominoes);
        _w.Stats.SetTempVar("editor_level", 6);
        _w.Open();
        Assert.All(_w.Rows().SelectMany(r => r), v => Assert.Equal(1, v));
        Assert.Equal(string.Empty, _w.Editor().GetProperty("picture").GetString());

        _w.Click("btnGreen");
        Paint(0, 0);
        _w.Click("btnSave");
        _w.Click("btnSave");
        Assert.Equal(2, Read(_w.StagePath(0)).Levels.Count);
        Assert.Equal(1, _w.UI.CurrentLevel);
        Assert.Equal(1, _w.Board.SelectedLevelIndex);
        Assert.Equal(3, _w.UI.LevelButtons.Count);
    }

    [Fact]
    public void An_added_level_that_is_never_painted_is_not_written_and_painting_and_saving_gives_it_a_map()
    {
        _w.Stage(0, Dominoes).Open();
        _w.Click("btn_add_level");
        _w.Click("btn_level_0");
        _w.Click("btnSave");
        Assert.Single(Read(_w.StagePath(0)).Levels);

        _w.Click("btn_level_1");
        Assert.All(_w.Rows().SelectMany(r => r), v => Assert.Equal(1, v));
        _w.Click("btnBlue");
        Paint(3, 3);
        _w.Click("btnSave");
        var levels = Read(_w.StagePath(0)).Levels;
        Assert.Equal(2, levels.Count);
        Assert.True(LevelMap.TryParse(levels[1].Map, LevelMap.NewGrid()));
    }

    [Fact]
    public void Moving_a_level_makes_it_the_last_of_the_other_stage_writes_the_files_and_shows_level_0()
    {
        _w.Stage(2, Dominoes, Dominoes, Dominoes, Square).Stage(5, Dominoes);
        _w.Stats.SetTempVar("editor_stage", 2);
        _w.Stats.SetTempVar("editor_level", 3);
        _w.Open();
        _w.UI.TargetStageDropdown!.Value = 5;
        _w.Click("btnMove");
        Assert.Equal(3, Read(_w.StagePath(2)).Levels.Count);
        var five = Read(_w.StagePath(5)).Levels;
        Assert.Equal(Square, five[^1].Map);
        Assert.Equal(0, _w.UI.CurrentLevel);
        Assert.Equal(2, _w.UI.CurrentStage);
    }

    [Fact]
    public void Moving_the_only_level_of_a_stage_leaves_it_empty_and_says_where_the_level_went()
    {
        _w.Stage(2, Square).Stage(5, Dominoes);
        _w.Stats.SetTempVar("editor_stage", 2);
        _w.Open();
        _w.UI.TargetStageDropdown!.Value = 5;
        _w.Click("btnMove");
        Assert.Empty(Read(_w.StagePath(2)).Levels);
        Assert.Equal(Square, Read(_w.StagePath(5)).Levels[^1].Map);
        Assert.Equal((2, 0), (_w.UI.CurrentStage, _w.UI.CurrentLevel));

        // Stages are numbered and named as the stage menu shows them, like the levels.
        Assert.Equal("level 1 moved to the end of stage 6 (Desert)", _w.UI.Status);
        Assert.Equal("3 Seaside", _w.UI.StageDropdown!.Options[2]);
    }

    [Fact]
    public void Holding_peek_lays_the_picture_over_the_board_and_letting_go_puts_it_back()
    {
        _w.Stage(0, Dominoes).Open();
        var picture = _w.Board.SpriteTexture!;
        var state = _w.Editor().GetProperty("sprites").EnumerateArray().First(s => s.GetProperty("name").GetString() == EditorScreen.TextureTop).GetProperty("rect");
        float cx = (float)(state[0].GetDouble() + (state[2].GetDouble() / 2)), cy = (float)(state[1].GetDouble() + (state[3].GetDouble() / 2));
        _w.Do(string.Create(CultureInfo.InvariantCulture, $"down {cx} {cy}"));
        Assert.Equal(EditorScreen.PictureOnTop, picture.SortingOrder);
        _w.Do(string.Create(CultureInfo.InvariantCulture, $"up {cx} {cy}"));
        Assert.Equal(EditorScreen.PictureBehind, picture.SortingOrder);
    }

    [Theory]
    [InlineData("../Pictures/sunset", "not a plain picture name")]
    [InlineData("no_such_picture", "not one of the packaged pictures")]
    public void A_picture_name_that_is_not_a_packaged_picture_is_refused_on_screen_and_once_in_the_log(string typed, string reason)
    {
        _w.Stage(0, Dominoes).Open();
        _w.Do("click m_textureName");
        _w.Do("type " + typed);
        _w.Do("key enter");
        Assert.Contains(reason, _w.UI.Status, StringComparison.Ordinal);
        Assert.Equal(string.Empty, _w.Board.TextureName);
        _w.Click("btnSave");
        Assert.Null(Read(_w.StagePath(0)).Levels[0].Texture);
        Assert.Equal(1, _w.World.Log.Count("picture name refused"));
    }

    [Fact]
    public void A_packaged_picture_name_is_taken_and_saved_and_a_stored_unknown_one_is_kept()
    {
        string picture = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Assets", "Pictures"), "*.png").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).First()!;
        var stage = new StageLevels { Levels = { new LevelRecord(Dominoes, "lost_picture"), new LevelRecord(Square) } };
        File.WriteAllText(_w.StagePath(0), StageFile.Write(stage));
        _w.Services.ReloadLevels();
        _w.Open();
        Assert.Contains("not a packaged picture", _w.UI.Status, StringComparison.Ordinal);
        Assert.Equal("lost_picture", _w.UI.TextureName!.Text);
        _w.Click("btnSave");
        Assert.Equal("lost_picture", Read(_w.StagePath(0)).Levels[0].Texture);

        _w.Click("btn_level_1");
        _w.Do("click m_textureName");
        _w.Do("type " + picture);
        _w.Do("key enter");
        Assert.True(_w.Board.SpriteTexture!.Enabled);
        _w.Click("btnSave");
        Assert.Equal(picture, Read(_w.StagePath(0)).Levels[1].Texture);
    }

    [Fact]
    public void A_damaged_stage_file_shows_the_packaged_copy_says_so_and_a_save_keeps_the_damaged_file()
    {
        string damaged = "<?xml version=\"1.0\"?>\n<xml>\n  <levels>\n    <level map=\"1 1\n";
        File.WriteAllText(_w.StagePath(0), damaged);
        _w.Services.ReloadLevels();
        _w.Open();
        Assert.Contains("could not be read", _w.UI.Status, StringComparison.Ordinal);
        Assert.Equal(damaged, File.ReadAllText(_w.StagePath(0)));

        _w.Click("btnSave");
        Assert.Equal(damaged, File.ReadAllText(_w.StagePath(0) + LevelStore.DamagedSuffix));
        Assert.True(StageFile.TryRead(File.ReadAllText(_w.StagePath(0)), "x", out _, out _));
    }

    [Fact]
    public void Play_saves_first_and_the_game_opens_that_level_even_in_a_locked_stage_and_the_game_leads_back()
    {
        _w.Stage(7, Dominoes, Dominoes, Dominoes).Open();
        _w.UI.StageDropdown!.SetValue(7, notify: true);
        _w.Run(2 / 60.0);
        _w.Click("btn_level_1");
        _w.Click("btnRed");
        Paint(6, 6);
        string painted = _w.Board.GetLevelStr();
        _w.Click("btnPlay");
        _w.Run(0.2);
        var game = _w.Do("state");
        Assert.Equal(GameScenes.Game, game.GetProperty("scene").GetString());
        Assert.Equal(7, game.GetProperty("stage").GetInt32());
        Assert.Equal(1, game.GetProperty("level").GetInt32());
        Assert.Equal(painted, Read(_w.StagePath(7)).Levels[1].Map);
        Assert.Equal(["hud"], game.GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
        Assert.Equal(0, _w.Stats.GetTempVarInt("from_editor", -1));

        _w.Click("btn_editor_next");
        Assert.Equal(2, _w.Stats.GetCurrentLevel(7));

        // Past the last level nothing moves: the level on the board stays playable, Restart included.
        _w.Click("btn_editor_next");
        Assert.Equal(2, _w.Stats.GetCurrentLevel(7));
        var play = _w.Host.Scenes.Active.Find("GameField", includeInactive: true)!.GetComponent<Quorvex.Core.PlayController>()!;
        Assert.Equal((7, 2), (play.CurrentStage, play.CurrentLevel));
        var first = _w.Do("state").GetProperty("pieces")[0];
        var r = first.GetProperty("rect");
        var drop = first.GetProperty("drop");
        _w.Do(string.Create(CultureInfo.InvariantCulture,
            $"drag {r[0].GetDouble() + (r[2].GetDouble() / 2)} {r[1].GetDouble() + (r[3].GetDouble() / 2)} {drop[0].GetDouble()} {drop[1].GetDouble()}"));
        Assert.Single(play.Board!.Pieces);
        _w.Click("btn_restart");
        _w.Run(0.5);
        Assert.Empty(play.Board.Pieces);
        Assert.EndsWith("stage 8, level 3", GameWorld.FlowOf(_w.Host)!.Screen.Hud!.LevelCaption!.Value, StringComparison.Ordinal);
        _w.Click("btn_editor");
        _w.Run(0.1);
        Assert.Equal(GameScenes.Editor, _w.Host.Scenes.Active.Name);
        Assert.Equal(7, _w.UI.CurrentStage);
        Assert.Equal(2, _w.UI.CurrentLevel);
    }

    [Fact]
    public void Previous_at_the_first_level_of_an_endless_stage_stays_at_level_0()
    {
        _w.Stats.SetTempVar("editor_stage", StageNumbers.EndlessShort);
        _w.Open();
        _w.Click("btnPlay");
        _w.Run(0.2);
        Assert.Equal(GameScenes.Game, _w.Host.Scenes.Active.Name);
        _w.Click("btn_editor_prev");
        Assert.Equal(0, _w.Stats.GetCurrentLevel(StageNumbers.EndlessShort));
        Assert.Equal(0, _w.Stats.GetParamInt("stage_level" + StageNumbers.EndlessShort, 0));
    }

    [Fact]
    public void The_keyboard_alone_paints_chooses_the_kind_and_saves()
    {
        _w.Stage(0, Dominoes).Open();
        var focus = _w.Host.Scenes.Active.Focus!;
        focus.Focus(_w.Host.Scenes.Active.Find("board_keys")!.GetComponent<Button>());
        _w.Do("key enter");
        Assert.True(_w.Editor().GetProperty("keyboardPainting").GetBoolean());
        _w.Do("key 5");
        Assert.Equal("CM_RED", _w.Editor().GetProperty("mode").GetString());
        _w.Do("key right");
        _w.Do("key space");
        _w.Do("key shift+up");
        Assert.Equal(5, _w.Rows()[4][5]);
        Assert.Equal(5, _w.Rows()[3][5]);
        _w.Do("key ctrl+s");
        Assert.True(_w.Editor().GetProperty("check").GetProperty("done").GetBoolean());
        Assert.Equal(_w.Board.GetLevelStr(), Read(_w.StagePath(0)).Levels[0].Map);

        _w.Do("key escape");
        Assert.False(_w.Editor().GetProperty("keyboardPainting").GetBoolean());
        Assert.Equal("board_keys", focus.Focused?.Name);
    }

    private static class UiKitColours
    {
        public static Color Coral => UiKit.Palette.Coral;
    }
}

/// <summary>The editor on a stage of two million records: the level row shows one page of buttons
/// (it made one button per record, and gave no answer for minutes while memory grew).</summary>
public sealed class EditorHugeStageTests : IDisposable
{
    private const int Records = 2_000_000;

    private readonly EditorWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_stage_of_two_million_records_shows_one_page_of_level_buttons_stepped_or_chosen_by_number()
    {
        // 16 MB of empty records, just under the stage file's cap.
        using (var file = new StreamWriter(_w.StagePath(0)))
        {
            file.Write("<?xml version=\"1.0\"?><xml><levels>");
            for (int i = 0; i < Records; i++)
            {
                file.Write("<level/>");
            }

            file.Write("</levels></xml>");
        }

        _w.Open();
        var ui = _w.UI;
        Assert.Equal(Records, _w.Services.Levels.GetNumRecordsInStage(0));
        Assert.Equal(EditorScreen.PageSize + 1, ui.LevelButtons.Count);
        Assert.Equal("1–90 of 2,000,000", ui.PageText!.Value);

        ui.StepPage(1);
        Assert.Equal(EditorScreen.PageSize, ui.FirstShown);
        Assert.Equal("btn_level_90", ui.LevelButtons[1].GameObject.Name);

        ui.GoToLevel("1999999");
        Assert.Equal(1_999_980, ui.FirstShown);
        Assert.Equal(1_999_998, _w.Board.SelectedLevelIndex);
        Assert.Equal(21, ui.LevelButtons.Count);
        ui.StepPage(1);
        Assert.Equal(1_999_980, ui.FirstShown);

        ui.GoToLevel("2000001");
        Assert.Contains("a level number is 1 to 2000000", ui.Status, StringComparison.Ordinal);
        Assert.Equal(1_999_998, _w.Board.SelectedLevelIndex);

        // A level added past the last page is shown on its own page.
        ui.OnLevelPressed(-1);
        Assert.Equal(Records + 1, _w.Services.Levels.GetNumRecordsInStage(0));
        Assert.Equal("btn_level_2000000", ui.LevelButtons[^1].GameObject.Name);
    }
}
