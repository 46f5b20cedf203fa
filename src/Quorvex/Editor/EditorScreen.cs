using System.Globalization;
using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Rules;
using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Editor;

/// <summary>
/// The level editor's screen: the stage being edited, its level buttons (and the add-level
/// button), the paint buttons, the picture name, save, play and moving a level to another stage.
/// Every save checks the level against the level rules and shows the result under the board; a
/// level that breaks a rule is saved all the same, marked in red with the rule named.
/// <para>
/// The level row shows one page of <see cref="PageSize"/> level buttons however many levels the
/// stage holds (one button per record made a stage of two million records take minutes and
/// grow without end); the page is stepped with the arrows beside it or chosen by typing a level's
/// number.
/// </para>
/// </summary>
public sealed class EditorScreen : SpriteButtonScreen
{
    public const string SelectedQuad = "selectedQuad";
    public const string BoardObjectName = "GameField";
    public const string TextureTop = "btnTextureTop";
    public const string SaveControl = "btnSave";
    public const string PlayControl = "btnPlay";

    /// <summary>Sorting orders of the picture: behind the board's cells, or over them while held.</summary>
    public const int PictureBehind = -2;
    public const int PictureOnTop = 2;

    /// <summary>Level buttons on one page of the level row (ten rows of nine).</summary>
    public const int PageSize = 90;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public EditorBoard? Board;
    public Dropdown? StageDropdown;
    public Dropdown? TargetStageDropdown;
    public InputField? TextureName;

    /// <summary>Where a level's number is typed to show its page and load it.</summary>
    public InputField? LevelNumber;

    /// <summary>Says which levels the page shows, of how many.</summary>
    public Text? PageText;

    /// <summary>A canvas button with a text label in a child; one per level.</summary>
    public Template? LevelButtonTemplate;
    public SceneObject? LevelButtonRow;
    public SpriteRenderer? Texture;
    public int CurrentStage;
    public int CurrentLevel;

    private readonly List<Button> _levelButtons = [];
    private string? _refusedName;

    /// <summary>The rules' verdict under the board.</summary>
    public Text? CheckText { get; set; }

    /// <summary>What the last action did, or what went wrong.</summary>
    public Text? StatusText { get; set; }

    /// <summary>The name of the chosen paint kind.</summary>
    public Text? ModeText { get; set; }

    /// <summary>A small copy of the level's picture beside its name.</summary>
    public Image? Thumbnail { get; set; }

    /// <summary>Stage names by index: the editor names and numbers stages as the stage menu does.</summary>
    public IReadOnlyList<string> StageNames { get; set; } = [];

    /// <summary>A stage as the player knows it: counted from 1, with its name ("stage 2 (Meadow)").</summary>
    public string StageLabel(int stage) =>
        stage >= 0 && stage < StageNames.Count && StageNames[stage].Length > 0
            ? string.Create(CultureInfo.InvariantCulture, $"stage {stage + 1} ({StageNames[stage]})")
            : string.Create(CultureInfo.InvariantCulture, $"stage {stage + 1}");

    /// <summary>Says which stage file is being edited.</summary>
    public Text? StageFileText { get; set; }

    /// <summary>The rules' verdict on the level as last saved (or loaded).</summary>
    public LevelCheck? LastCheck { get; private set; }

    public string Status => StatusText?.Value ?? string.Empty;

    /// <summary>The page's level buttons, the add-level button first.</summary>
    public IReadOnlyList<Button> LevelButtons => _levelButtons;

    /// <summary>The index of the first level on the page shown.</summary>
    public int FirstShown { get; private set; }

    /// <summary>Shows the page holding level <paramref name="level"/> (clamped to the stage's levels).</summary>
    public void ShowPage(int level)
    {
        int records = Services.Levels.GetNumRecordsInStage(CurrentStage);
        int first = Math.Clamp(level, 0, Math.Max(0, records - 1)) / PageSize * PageSize;
        FirstShown = first;
        ClearButtons();
        AddButton(-1);
        for (int i = first; i < Math.Min(records, first + PageSize); i++)
        {
            AddButton(i);
        }

        if (PageText != null)
        {
            PageText.Value = records == 0 ? "no levels"
                : string.Create(CultureInfo.InvariantCulture, $"{first + 1}–{Math.Min(records, first + PageSize)} of {records:N0}");
        }

        ShowCurrentButton();
    }

    /// <summary>The previous or next page of the level row.</summary>
    public void StepPage(int pages)
    {
        int records = Services.Levels.GetNumRecordsInStage(CurrentStage);
        long target = (long)FirstShown + ((long)pages * PageSize);
        if (target >= 0 && target < records)
        {
            ShowPage((int)target);
        }
    }

    /// <summary>The level whose number (from 1) was typed: its page is shown and it is loaded.</summary>
    public void GoToLevel(string typed)
    {
        int records = Services.Levels.GetNumRecordsInStage(CurrentStage);
        if (!int.TryParse(typed.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1 || number > records)
        {
            Say(records == 0 ? "the stage has no levels yet" : string.Create(CultureInfo.InvariantCulture, $"a level number is 1 to {records}"), UiKit.Palette.Gold, log: false);
            return;
        }

        OnLevelPressed(number - 1);
    }

    /// <summary>Shows the chosen stage's first level and rebuilds its level buttons.</summary>
    public void OnStageSelected()
    {
        if (StageDropdown == null || StageDropdown.Value < 0)
        {
            return;
        }

        CurrentStage = StageDropdown.Value;
        OnLevelPressed(0);
        ShowPage(0);
        ShowStageFile();
        SayStageState();
    }

    /// <summary>Loads level <paramref name="index"/> of the stage; a negative index appends a new, empty level and its button.</summary>
    public void OnLevelPressed(int index)
    {
        var store = Services.Levels;
        if (index < 0)
        {
            int added = store.GetNumRecordsInStage(CurrentStage);
            store.AddLevel(CurrentStage, new LevelRecord(string.Empty));
            if (added < FirstShown + PageSize)
            {
                AddButton(added);
            }
            else
            {
                ShowPage(added);
            }

            Say($"level {added + 1} added to {StageLabel(CurrentStage)}: paint it and save", UiKit.Palette.Light);
            return;
        }

        if (Board == null)
        {
            return;
        }

        if (Board.IsDirty && (index != CurrentLevel || Board.SelectedStageIndex != CurrentStage))
        {
            Say($"level {Board.SelectedLevelIndex + 1} was not saved: its changes are dropped", UiKit.Palette.Gold);
        }
        else
        {
            SayStageState();
        }

        CurrentLevel = index;
        _refusedName = null;
        if (index < FirstShown || index >= FirstShown + PageSize)
        {
            ShowPage(index);
        }

        Board.Load(CurrentStage, index);
        if (TextureName != null)
        {
            TextureName.Text = Board.TextureName;
        }

        ShowPicture();
        if (Board.PictureMissing)
        {
            // The texture cache has said so in the log already.
            Say($"the level's picture \"{TextureName?.Text}\" is not a packaged picture: its pieces show block colours", UiKit.Palette.Coral, log: false);
        }

        ShowCheck(Board.IsNew ? null : LevelRules.Check(Board.GetLevelStr(), nodeLimit: LevelRules.EditorNodeLimit), saved: false);
        ShowCurrentButton();
    }

    /// <summary>Moves the shown level to the end of the stage chosen in the second stage list, and writes the stage files.</summary>
    public void OnMoveLevelPressed()
    {
        var store = Services.Levels;
        var record = store.GetLevel(CurrentStage, CurrentLevel);
        if (record == null || !store.KillLevel(CurrentStage, CurrentLevel))
        {
            Say($"level {CurrentLevel + 1} is not in the stage file yet: save it before moving it", UiKit.Palette.Gold);
            return;
        }

        int to = TargetStageDropdown?.Value ?? CurrentStage;
        store.AddLevel(to, record);
        int from = CurrentLevel;
        OnStageSelected();
        bool written = store.Save();

        // A stage left without levels shows its empty first level, ready to be painted.
        OnLevelPressed(Math.Clamp(CurrentLevel, 0, Math.Max(0, store.GetNumRecordsInStage(CurrentStage) - 1)));
        Say(written
            ? string.Create(CultureInfo.InvariantCulture, $"level {from + 1} moved to the end of {StageLabel(to)}")
            : "the level was moved, but a stage file could not be written (see the log)", written ? UiKit.Palette.Good : UiKit.Palette.Coral);
    }

    public override void OnControlTouch(string name)
    {
        if (name == TextureTop && Texture != null)
        {
            Texture.SortingOrder = PictureOnTop;
        }
    }

    public override void OnControlUntouch(string name)
    {
        var paint = PaintButton.ByControl(name);
        if (paint != null)
        {
            ChooseMode(paint);
            return;
        }

        if (name == TextureTop)
        {
            if (Texture != null)
            {
                Texture.SortingOrder = PictureBehind;
            }

            return;
        }

        if (name is SaveControl or PlayControl)
        {
            SaveLevel();
            if (name == PlayControl)
            {
                var stats = Services.State;
                stats.SetTempVar("editor_stage", CurrentStage);
                stats.SetTempVar("editor_level", CurrentLevel);
                stats.SetTempVar("from_editor", 1);
                Context.Scenes.LoadScene(SceneNames.Game);
            }
        }
    }

    /// <summary>Saves the board, checks it, and says both; false when the stage file could not be written.</summary>
    public bool SaveLevel()
    {
        if (Board == null)
        {
            return false;
        }

        ApplyPictureName();
        bool written = Board.Save();
        CurrentLevel = Board.SelectedLevelIndex;
        int records = Services.Levels.GetNumRecordsInStage(CurrentStage);
        if (FirstShown + _levelButtons.Count - 1 < Math.Min(records, FirstShown + PageSize) || CurrentLevel < FirstShown || CurrentLevel >= FirstShown + PageSize)
        {
            ShowPage(CurrentLevel);
        }

        ShowCheck(LevelRules.Check(Board.GetLevelStr(), nodeLimit: LevelRules.EditorNodeLimit), saved: true);
        ShowCurrentButton();
        string file = LevelStore.FileName(CurrentStage);
        Say(written ? $"level {CurrentLevel + 1} saved to {file} in the data folder" : $"level {CurrentLevel + 1} could not be written to {file} (see the log)",
            written ? UiKit.Palette.Good : UiKit.Palette.Coral, log: written);
        return written;
    }

    /// <summary>Adds the button of level <paramref name="index"/> (−1: the add-level button) at its place among the level buttons.</summary>
    public void AddButton(int index)
    {
        if (LevelButtonTemplate == null || LevelButtonRow == null)
        {
            return;
        }

        int slot = index < 0 ? 0 : index - FirstShown + 1;
        var obj = LevelButtonTemplate.Instantiate(LevelButtonRow.Transform);
        obj.Name = index < 0 ? "btn_add_level" : "btn_level_" + index.ToString(CultureInfo.InvariantCulture);
        obj.Transform.SetSiblingIndex(slot);
        var button = obj.GetComponent<Button>();
        if (button != null)
        {
            int at = index;
            button.OnClick.AddListener(() => OnLevelPressed(at));
            _levelButtons.Insert(Math.Clamp(slot, 0, _levelButtons.Count), button);
        }

        var label = obj.GetComponentInChildren<Text>();
        if (label != null)
        {
            label.Value = index < 0 ? "+" : (index + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Removes every level button at once, so the new ones are laid out from the start.</summary>
    public void ClearButtons()
    {
        if (LevelButtonRow == null)
        {
            return;
        }

        var t = LevelButtonRow.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            child.SetActive(false);
            child.Transform.SetParent(null, worldPositionStays: false);
            SceneObject.Destroy(child);
        }

        _levelButtons.Clear();
    }

    protected override void Start()
    {
        var store = Services.Levels;
        int stages = store.GetNumStages();
        var entries = new List<string>(stages);
        for (int i = 0; i < stages; i++)
        {
            entries.Add(i < StageNames.Count && StageNames[i].Length > 0
                ? string.Create(CultureInfo.InvariantCulture, $"{i + 1} {StageNames[i]}")
                : (i + 1).ToString(CultureInfo.InvariantCulture));
        }

        StageDropdown?.ClearOptions();
        TargetStageDropdown?.ClearOptions();
        StageDropdown?.AddOptions(entries);
        TargetStageDropdown?.AddOptions(entries);
        if (stages == 0)
        {
            Say("no stage file could be read: there is nothing to edit", UiKit.Palette.Coral, warn: true);
            return;
        }

        var stats = Services.State;
        CurrentStage = Math.Clamp(stats.GetTempVarInt("editor_stage", 0), 0, stages - 1);
        int index = Math.Max(0, stats.GetTempVarInt("editor_level", 0));
        if (StageDropdown != null)
        {
            StageDropdown.Value = CurrentStage;
            StageDropdown.ValueChanged += _ => OnStageSelected();
        }

        if (TargetStageDropdown != null)
        {
            TargetStageDropdown.Value = CurrentStage;
        }

        if (LevelNumber != null)
        {
            LevelNumber.Submitted += GoToLevel;
        }

        if (TextureName != null)
        {
            TextureName.Submitted += _ => ApplyPictureName();
            TextureName.EditingEnded += _ => ApplyPictureName();
            TextureName.Notice += message => Say("picture name: " + message, UiKit.Palette.Gold, log: false);
        }

        if (Board != null)
        {
            Board.Painted += OnPainted;
            Board.ModeKeyed += kind =>
            {
                if (PaintButton.ByKind(kind) is { } b)
                {
                    ChooseMode(b);
                }
            };
        }

        OnStageSelected();
        OnLevelPressed(index);
        ChooseMode(PaintButton.All[(int)(Board?.EditorMode ?? 0)]);
    }

    protected override void Update()
    {
        var input = Context.Input;
        if (input.Control && input.GetKeyDown(KeyCode.S) && (!input.KeyboardGrabbed || ReferenceEquals(input.KeyboardOwner, Board)))
        {
            OnControlUntouch(SaveControl);
        }
    }

    private void ChooseMode(PaintButton paint)
    {
        var scene = GameObject.Scene;
        var quad = scene.Find(SelectedQuad);
        var field = scene.Find(BoardObjectName)?.GetComponent<EditorBoard>() ?? Board;
        if (quad == null || field == null)
        {
            Context.Log.Warn($"editor: the scene has no \"{SelectedQuad}\" or \"{BoardObjectName}\"");
            return;
        }

        quad.GetComponent<SpriteButton>()?.SetTexture(paint.Image);
        field.SetEditorMode(paint.Kind);
        if (ModeText != null)
        {
            ModeText.Value = paint.Label;
        }
    }

    /// <summary>Takes the name typed in the picture field, if it is a packaged picture; says why not otherwise.</summary>
    private void ApplyPictureName()
    {
        if (Board == null || TextureName == null)
        {
            return;
        }

        string typed = TextureName.Text.Trim();
        if (typed == Board.TextureName || typed == _refusedName)
        {
            return;
        }

        _refusedName = null;
        if (Board.SetPicture(typed, out var reason))
        {
            ShowPicture();
            Say(typed.Length == 0 ? "the level has no picture now: its pieces show block colours" : $"picture set to \"{typed}\"", UiKit.Palette.Light);
            OnPainted();
            return;
        }

        _refusedName = typed;
        Say("picture name refused: " + reason + "; the level keeps " + (Board.TextureName.Length == 0 ? "no picture" : $"\"{Board.TextureName}\""), UiKit.Palette.Coral, warn: true);
    }

    private void ShowPicture()
    {
        if (Thumbnail == null || Board == null)
        {
            return;
        }

        var tex = Board.Texture;
        Thumbnail.Sprite = tex == null ? null : Sprite.Whole(tex);
        Thumbnail.Color = tex == null ? UiKit.Palette.PanelInset : Color.White;
    }

    private void ShowStageFile()
    {
        if (StageFileText != null)
        {
            int records = Services.Levels.GetNumRecordsInStage(CurrentStage);
            StageFileText.Value = string.Create(CultureInfo.InvariantCulture, $"{LevelStore.FileName(CurrentStage)} · {records} levels");
        }
    }

    private void OnPainted()
    {
        if (CheckText != null && LastCheck != null)
        {
            CheckText.Value = "changed since the check · save to check again";
            CheckText.Color = UiKit.Palette.Light.WithAlpha(0.7f);
        }
    }

    private void ShowCheck(LevelCheck? check, bool saved)
    {
        LastCheck = check;
        if (CheckText == null)
        {
            return;
        }

        var p = UiKit.Palette;
        if (check == null)
        {
            CheckText.Value = "a new level: paint it, then save to check it";
            CheckText.Color = p.Light.WithAlpha(0.7f);
            return;
        }

        string prefix = saved ? "saved · " : string.Empty;
        CheckText.Value = check.Passed ? prefix + check.Summary : prefix + "breaks a rule: " + check.Summary;
        CheckText.Color = check.Passed ? p.Good : p.Coral;
    }

    private void ShowCurrentButton()
    {
        for (int i = 1; i < _levelButtons.Count; i++)
        {
            UiKit.SetStyle(_levelButtons[i], FirstShown + i - 1 == CurrentLevel ? ButtonStyle.Skin : ButtonStyle.Neutral);
        }

        ShowStageFile();
    }

    /// <summary>Clears the status line, or keeps saying that the stage's edited file is damaged.</summary>
    private void SayStageState()
    {
        if (!Services.Levels.IsDamaged(CurrentStage))
        {
            Say(string.Empty, UiKit.Palette.Light);
            return;
        }

        // The store has named the file and where it failed in the log.
        string file = LevelStore.FileName(CurrentStage);
        Say($"{file} in the data folder could not be read: this is the packaged copy; saving keeps the damaged file as {file}{LevelStore.DamagedSuffix}",
            UiKit.Palette.Coral, log: false);
    }

    /// <summary>Shows a status line; with <paramref name="log"/> also as one diagnostic line (a warning with <paramref name="warn"/>).</summary>
    private void Say(string text, Color colour, bool log = true, bool warn = false)
    {
        if (StatusText != null)
        {
            StatusText.Value = text;
            StatusText.Color = colour;
        }

        if (text.Length > 0 && log)
        {
            if (warn)
            {
                Context.Log.Warn("editor: " + text);
            }
            else
            {
                Context.Log.Debug("editor: " + text);
            }
        }
    }
}
