using System.Globalization;
using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Editor;

/// <summary>
/// The level editor's screen: the stage being edited, its level buttons (and the add-level
/// button), the paint buttons, the picture name, save, play and moving a level to another stage.
/// Every save checks the level against the level rules and shows the result under the board; a
/// level that breaks a rule is saved all the same, marked in red with the rule named.
/// </summary>
#pragma warning disable IDE1006, SA1401, CA1051 // documented member names and fields
public sealed class EditorUI : CoreUI
{
    public const string SelectedQuad = "selectedQuad";
    public const string FieldObject = "GameField";
    public const string TextureTop = "btnTextureTop";
    public const string SaveControl = "btnSave";
    public const string PlayControl = "btnPlay";

    /// <summary>Sorting orders of the picture: behind the board's cells, or over them while held.</summary>
    public const int PictureBehind = -2;
    public const int PictureOnTop = 2;

    public EditorField? m_field;
    public Dropdown? m_stagesList;
    public Dropdown? m_stagesListTo;
    public InputField? m_textureName;

    /// <summary>A canvas button with a text label in a child; one per level.</summary>
    public Template? m_templateBtn;
    public SceneObject? m_levelButtons;
    public SpriteRenderer? m_texture;
    public int m_currStage;
    public int m_currLevel;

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

    /// <summary>Says which stage file is being edited.</summary>
    public Text? StageFileText { get; set; }

    /// <summary>The rules' verdict on the level as last saved (or loaded).</summary>
    public LevelCheck? LastCheck { get; private set; }

    public string Status => StatusText?.Value ?? string.Empty;

    /// <summary>The stage's level buttons, the add-level button first.</summary>
    public IReadOnlyList<Button> LevelButtons => _levelButtons;

    /// <summary>Shows the chosen stage's first level and rebuilds its level buttons.</summary>
    public void onSelectStage()
    {
        if (m_stagesList == null || m_stagesList.Value < 0)
        {
            return;
        }

        m_currStage = m_stagesList.Value;
        onClickLevel(0);
        ClearButtons();
        AddButton(-1);
        int records = XmlLevelsProc.Instance.GetNumRecordsInStage(m_currStage);
        for (int i = 0; i < records; i++)
        {
            AddButton(i);
        }

        ShowCurrentButton();
        ShowStageFile();
        SayStageState();
    }

    /// <summary>Loads level <paramref name="index"/> of the stage; a negative index appends a new, empty level and its button.</summary>
    public void onClickLevel(int index)
    {
        var store = XmlLevelsProc.Instance;
        if (index < 0)
        {
            int n = m_levelButtons?.Transform.ChildCount ?? 0;
            store.AddLevel(m_currStage, new XmlLevel(string.Empty));
            AddButton(n - 1);
            Say($"level {n} added to stage {m_currStage}: paint it and save", UiKit.Palette.Light);
            return;
        }

        if (m_field == null)
        {
            return;
        }

        if (m_field.IsDirty && (index != m_currLevel || m_field._selectedStageIndex != m_currStage))
        {
            Say($"level {m_field._selectedLevelIndex + 1} was not saved: its changes are dropped", UiKit.Palette.Gold);
        }
        else
        {
            SayStageState();
        }

        m_currLevel = index;
        _refusedName = null;
        m_field.Load(m_currStage, index);
        if (m_textureName != null)
        {
            m_textureName.Text = m_field._textureName;
        }

        ShowPicture();
        if (m_field.PictureMissing)
        {
            // The texture cache has said so in the log already.
            Say($"the level's picture \"{m_textureName?.Text}\" is not a packaged picture: its pieces show block colours", UiKit.Palette.Coral, log: false);
        }

        ShowCheck(m_field.IsNew ? null : LevelRules.Check(m_field.GetLevelStr(), nodeLimit: LevelRules.EditorNodeLimit), saved: false);
        ShowCurrentButton();
    }

    /// <summary>Moves the shown level to the end of the stage chosen in the second stage list, and writes the stage files.</summary>
    public void onClickTranslateLevel()
    {
        var store = XmlLevelsProc.Instance;
        var record = store.GetLevel(m_currStage, m_currLevel);
        if (record == null || !store.KillLevel(m_currStage, m_currLevel))
        {
            Say($"level {m_currLevel + 1} is not in the stage file yet: save it before moving it", UiKit.Palette.Gold);
            return;
        }

        int to = m_stagesListTo?.Value ?? m_currStage;
        store.AddLevel(to, record);
        int from = m_currLevel;
        onSelectStage();
        bool written = store.Save();
        onClickLevel(Math.Clamp(m_currLevel, 0, store.GetNumRecordsInStage(m_currStage) - 1));
        Say(written
            ? string.Create(CultureInfo.InvariantCulture, $"level {from + 1} moved to the end of stage {to}")
            : "the level was moved, but a stage file could not be written (see the log)", written ? UiKit.Palette.Good : UiKit.Palette.Coral);
    }

    public override void onControlTouch(string name)
    {
        if (name == TextureTop && m_texture != null)
        {
            m_texture.SortingOrder = PictureOnTop;
        }
    }

    public override void onControlUntouch(string name)
    {
        var paint = PaintButton.ByControl(name);
        if (paint != null)
        {
            ChooseMode(paint);
            return;
        }

        if (name == TextureTop)
        {
            if (m_texture != null)
            {
                m_texture.SortingOrder = PictureBehind;
            }

            return;
        }

        if (name is SaveControl or PlayControl)
        {
            SaveLevel();
            if (name == PlayControl)
            {
                var stats = Stats.Instance;
                stats.SetTempVar("editor_stage", m_currStage);
                stats.SetTempVar("editor_level", m_currLevel);
                stats.SetTempVar("from_editor", 1);
                Context.Scenes.LoadScene(GameScenes.Game);
            }
        }
    }

    /// <summary>Saves the board, checks it, and says both; false when the stage file could not be written.</summary>
    public bool SaveLevel()
    {
        if (m_field == null)
        {
            return false;
        }

        ApplyPictureName();
        bool written = m_field.Save();
        m_currLevel = m_field._selectedLevelIndex;
        if (_levelButtons.Count - 1 < XmlLevelsProc.Instance.GetNumRecordsInStage(m_currStage))
        {
            AddButton(_levelButtons.Count - 1);
        }

        ShowCheck(LevelRules.Check(m_field.GetLevelStr(), nodeLimit: LevelRules.EditorNodeLimit), saved: true);
        ShowCurrentButton();
        string file = XmlLevelsProc.FileName(m_currStage);
        Say(written ? $"level {m_currLevel + 1} saved to {file} in the data folder" : $"level {m_currLevel + 1} could not be written to {file} (see the log)",
            written ? UiKit.Palette.Good : UiKit.Palette.Coral, log: written);
        return written;
    }

    /// <summary>Adds the button of level <paramref name="index"/> (−1: the add-level button) at its place among the level buttons.</summary>
    public void AddButton(int index)
    {
        if (m_templateBtn == null || m_levelButtons == null)
        {
            return;
        }

        var obj = m_templateBtn.Instantiate(m_levelButtons.Transform);
        obj.Name = index < 0 ? "btn_add_level" : "btn_level_" + index.ToString(CultureInfo.InvariantCulture);
        obj.Transform.SetSiblingIndex(index + 1);
        var button = obj.GetComponent<Button>();
        if (button != null)
        {
            int at = index;
            button.OnClick.AddListener(() => onClickLevel(at));
            _levelButtons.Insert(Math.Clamp(index + 1, 0, _levelButtons.Count), button);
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
        if (m_levelButtons == null)
        {
            return;
        }

        var t = m_levelButtons.Transform;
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
        var store = XmlLevelsProc.Instance;
        int stages = store.GetNumStages();
        var entries = new List<string>(stages);
        for (int i = 0; i < stages; i++)
        {
            entries.Add(i.ToString(CultureInfo.InvariantCulture));
        }

        m_stagesList?.ClearOptions();
        m_stagesListTo?.ClearOptions();
        m_stagesList?.AddOptions(entries);
        m_stagesListTo?.AddOptions(entries);
        if (stages == 0)
        {
            Say("no stage file could be read: there is nothing to edit", UiKit.Palette.Coral, warn: true);
            return;
        }

        var stats = Stats.Instance;
        m_currStage = Math.Clamp(stats.GetTempVarInt("editor_stage", 0), 0, stages - 1);
        int index = Math.Max(0, stats.GetTempVarInt("editor_level", 0));
        if (m_stagesList != null)
        {
            m_stagesList.Value = m_currStage;
            m_stagesList.ValueChanged += _ => onSelectStage();
        }

        if (m_stagesListTo != null)
        {
            m_stagesListTo.Value = m_currStage;
        }

        if (m_textureName != null)
        {
            m_textureName.Submitted += _ => ApplyPictureName();
            m_textureName.EditingEnded += _ => ApplyPictureName();
            m_textureName.Notice += message => Say("picture name: " + message, UiKit.Palette.Gold, log: false);
        }

        if (m_field != null)
        {
            m_field.Painted += OnPainted;
            m_field.ModeKeyed += kind =>
            {
                if (PaintButton.ByKind(kind) is { } b)
                {
                    ChooseMode(b);
                }
            };
        }

        onSelectStage();
        onClickLevel(index);
        ChooseMode(PaintButton.All[(int)(m_field?._editorMode ?? 0)]);
    }

    protected override void Update()
    {
        var input = Context.Input;
        if (input.Control && input.GetKeyDown(KeyCode.S) && (!input.KeyboardGrabbed || ReferenceEquals(input.KeyboardOwner, m_field)))
        {
            onControlUntouch(SaveControl);
        }
    }

    private void ChooseMode(PaintButton paint)
    {
        var scene = GameObject.Scene;
        var quad = scene.Find(SelectedQuad);
        var field = scene.Find(FieldObject)?.GetComponent<EditorField>() ?? m_field;
        if (quad == null || field == null)
        {
            Log.Warn($"editor: the scene has no \"{SelectedQuad}\" or \"{FieldObject}\"");
            return;
        }

        quad.GetComponent<SpriteBtn>()?.SetTexture(paint.Image);
        field.SetEditorMode(paint.Kind);
        if (ModeText != null)
        {
            ModeText.Value = paint.Label;
        }
    }

    /// <summary>Takes the name typed in the picture field, if it is a packaged picture; says why not otherwise.</summary>
    private void ApplyPictureName()
    {
        if (m_field == null || m_textureName == null)
        {
            return;
        }

        string typed = m_textureName.Text.Trim();
        if (typed == m_field._textureName || typed == _refusedName)
        {
            return;
        }

        _refusedName = null;
        if (m_field.SetPicture(typed, out var reason))
        {
            ShowPicture();
            Say(typed.Length == 0 ? "the level has no picture now: its pieces show block colours" : $"picture set to \"{typed}\"", UiKit.Palette.Light);
            OnPainted();
            return;
        }

        _refusedName = typed;
        Say("picture name refused: " + reason + "; the level keeps " + (m_field._textureName.Length == 0 ? "no picture" : $"\"{m_field._textureName}\""), UiKit.Palette.Coral, warn: true);
    }

    private void ShowPicture()
    {
        if (Thumbnail == null || m_field == null)
        {
            return;
        }

        var tex = m_field.texture;
        Thumbnail.Sprite = tex == null ? null : Sprite.Whole(tex);
        Thumbnail.Color = tex == null ? UiKit.Palette.PanelInset : Color.White;
    }

    private void ShowStageFile()
    {
        if (StageFileText != null)
        {
            int records = XmlLevelsProc.Instance.GetNumRecordsInStage(m_currStage);
            StageFileText.Value = string.Create(CultureInfo.InvariantCulture, $"{XmlLevelsProc.FileName(m_currStage)} · {records} levels");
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
            UiKit.SetStyle(_levelButtons[i], i - 1 == m_currLevel ? ButtonStyle.Skin : ButtonStyle.Neutral);
        }

        ShowStageFile();
    }

    /// <summary>Clears the status line, or keeps saying that the stage's edited file is damaged.</summary>
    private void SayStageState()
    {
        if (!XmlLevelsProc.Instance.IsDamaged(m_currStage))
        {
            Say(string.Empty, UiKit.Palette.Light);
            return;
        }

        // The store has named the file and where it failed in the log.
        string file = XmlLevelsProc.FileName(m_currStage);
        Say($"{file} in the data folder could not be read: this is the packaged copy; saving keeps the damaged file as {file}{XmlLevelsProc.DamagedSuffix}",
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
                Log.Warn("editor: " + text);
            }
            else
            {
                UIProc.DebugOut("editor: " + text);
            }
        }
    }
}
#pragma warning restore IDE1006, SA1401, CA1051
