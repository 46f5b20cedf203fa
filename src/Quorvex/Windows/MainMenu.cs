using System.Numerics;
using Quorvex.App;
using Quorvex.Effects;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The stage-select screen: one button per ordinary stage in a scrolling list. It keeps its scroll
/// position across runs, makes the highest open stage pulse shortly after it first starts, and
/// shrinks on narrow screens.
/// </summary>
public sealed class MainMenu : Component, IApplicationHandler
{
    public const float NotchedScale = 0.83f;
    public const float NarrowScale = 0.87f;
    public const float NarrowRatio = 0.55f;
    public const float FirstPulse = 0.6f;
    public const float SecondPulse = 1.8f;
    public const string ScrollKey = "scroll_pos_y";

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    /// <summary>The stages' names by index, as the stage list shows them.</summary>
    public IReadOnlyList<string> StageNames { get; set; } = [];

    /// <summary>The star: the game's store page.</summary>
    public event Action? RatePressed;

    /// <summary>Share: a screenshot and an invitation.</summary>
    public event Action? SharePressed;

    public void OnRatePressed() => RatePressed?.Invoke();

    public void OnSharePressed() => SharePressed?.Invoke();

    /// <summary>The gallery's button: shown once the gallery holds a picture, so that it never opens onto nothing.</summary>
    public Button? GalleryButton;

    public SceneObject? ButtonsGroup;
    public SceneObject? ScaleGroup;
    public SceneObject? ScrollContent;

    private int _screenVersion = -1;

    /// <summary>The list the buttons sit in; a click glides it towards the pressed entry.</summary>
    public StageList? List { get; set; }

    /// <summary>Enters a stage: the controller's stage choice, wired when it starts.</summary>
    public Action<int>? StageChosen { get; set; }

    public FocusScope? Scope { get; set; }

    public bool IsVisible => GameObject.ActiveSelf;

    /// <summary>The menu's scale for a screen: notched tall phones, then screens narrower than 0.55, else 1.</summary>
    public static float ScaleFor(bool notched, float ratio) => notched ? NotchedScale : ratio < NarrowRatio ? NarrowScale : 1f;

    public void Show()
    {
        if (GameObject.ActiveSelf)
        {
            return;
        }

        GameObject.SetActive(true);
        UiKit.FadeIn(GameObject, 0.18f);
    }

    public void Hide() => GameObject.SetActive(false);

    public void UpdateButtons()
    {
        int n = ButtonCount();
        int current = Services.State.CurrentStage;
        for (int i = 0; i < n; i++)
        {
            var button = ButtonAt(i);
            if (button == null)
            {
                continue;
            }

            button.UpdateStatus();
            if (i == current && Scope != null)
            {
                Scope.DefaultButton = button.GameObject.GetComponent<Button>();
            }
        }
    }

    /// <summary>Pulses one stage button, unless it is animating already.</summary>
    public void BlinkStage(int stage)
    {
        var group = ButtonsGroup?.Transform;
        if (group == null || stage < 0 || stage >= group.ChildCount)
        {
            return;
        }

        var fx = group.GetChild(stage).GameObject.GetComponent<EffectRunner>();
        if (fx == null || fx.HasEffects())
        {
            return;
        }

        fx.AddEffect(new ScaleEffect(1f, 1.2f, 0.2f, false));
        fx.AddEffect(new ScaleEffect(1.2f, 1f, 0.1f, false));
        fx.AddEffect(new Effect(0.1f, false));
    }

    /// <summary>Pulses the highest unlocked ordinary stage (stage 0 is always open, so one always pulses).</summary>
    public void ShowLastOpenedStage() => BlinkStage(LastOpenedStage());

    /// <summary>The highest unlocked ordinary stage.</summary>
    public int LastOpenedStage()
    {
        var stats = Services.State;
        for (int stage = StageNumbers.LastOrdinary; stage > 0; stage--)
        {
            if (stats.IsStageUnlocked(stage))
            {
                return stage;
            }
        }

        return 0;
    }

    /// <summary>The stored scroll offset, saved when the game goes to the background with the menu up.</summary>
    public void SaveScrollPosition()
    {
        if (ScrollContent != null)
        {
            Services.State.SetParam(ScrollKey, ScrollContent.Transform.LocalPosition.Y);
        }
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused && GameObject.ActiveInHierarchy)
        {
            SaveScrollPosition();
        }
    }

    /// <summary>Closing the window from the menu keeps the position as a pause would.</summary>
    public void OnApplicationQuit()
    {
        if (GameObject.ActiveInHierarchy)
        {
            SaveScrollPosition();
        }
    }

    /// <summary>On the desktop a player leaves by switching windows far more often than by
    /// minimising, so losing the focus saves the position too.</summary>
    public void OnApplicationFocus(bool focused)
    {
        if (!focused && GameObject.ActiveInHierarchy)
        {
            SaveScrollPosition();
        }
    }

    protected override void Awake() => ApplyNarrowScale();

    protected override void OnEnable()
    {
        UpdateButtons();
        UpdateGalleryButton();
    }

    public void UpdateGalleryButton() => GalleryButton?.GameObject.SetActive(Services.Gallery.Entries().Count > 0);

    protected override void Start()
    {
        var names = StageNames;
        int n = ButtonCount();
        for (int i = 0; i < n; i++)
        {
            var child = ButtonsGroup!.Transform.GetChild(i).GameObject;
            var stage = child.GetComponent<StageButton>();
            if (stage == null)
            {
                continue;
            }

            string name = names != null && i < names.Count ? names[i] : string.Empty;
            if (stage.NameText != null)
            {
                Services.Text.Bind(stage.NameText, () => Services.Text.Get(name, name));
            }

            stage.Index = i;
            stage.UpdateStatus();
            var button = child.GetComponent<Button>();
            if (button != null)
            {
                button.OnClick.RemoveAllListeners();
                int index = i;
                var item = child.Transform;
                button.OnClick.AddListener(() => OnStagePressed(index, item));
            }
        }

        RestoreScrollPosition();
        Invoke(ShowLastOpenedStage, FirstPulse);
        Invoke(ShowLastOpenedStage, SecondPulse);
    }

    protected override void Update()
    {
        if (_screenVersion != Context.Screen.Version)
        {
            ApplyNarrowScale();
        }

        var input = Context.Input;
        int step = (input.GetPadDown(PadButton.RightShoulder) ? 1 : 0) - (input.GetPadDown(PadButton.LeftShoulder) ? 1 : 0);
        if (step != 0 && Scope != null && FocusScope.Topmost(GameObject.Scene) == Scope)
        {
            StepStage(step);
        }
    }

    /// <summary>The shoulder buttons walk the stage list one stage at a time from the focused one
    /// (or the current stage), however far down the list the d-pad would have to go.</summary>
    private void StepStage(int step)
    {
        int n = ButtonCount();
        var focus = GameObject.Scene.Focus;
        if (n == 0 || focus == null)
        {
            return;
        }

        int from = focus.Focused?.GameObject.GetComponent<StageButton>() is { } focused && focused.Index >= 0 ? focused.Index : Services.State.CurrentStage;
        int to = Math.Clamp(from + step, 0, n - 1);
        if (ButtonAt(to)?.GameObject.GetComponent<Button>() is { } button)
        {
            focus.Focus(button);
            List?.SelectItem(to);
        }
    }

    private int ButtonCount() =>
        ButtonsGroup == null ? 0 : Math.Min(ButtonsGroup.Transform.ChildCount, Math.Min(StageNumbers.Ordinary, Services.Levels.GetNumStages()));

    private StageButton? ButtonAt(int i) => ButtonsGroup!.Transform.GetChild(i).GameObject.GetComponent<StageButton>();

    private void OnStagePressed(int stage, Transform item)
    {
        // A locked stage does not draw the list away from the open one that pulses.
        if (Services.State.IsStageUnlocked(stage) || List == null)
        {
            List?.OnItemPressed(item);
        }
        else
        {
            List.SelectItem(LastOpenedStage());
        }

        if (StageChosen != null)
        {
            StageChosen(stage);
        }
        else
        {
            Context.Log.Debug("menu: no stage flow wired");
        }
    }

    /// <summary>Puts the list back where it was; a stored value outside the list (a changed list, a
    /// hand-edited preference) is brought inside it.</summary>
    private void RestoreScrollPosition()
    {
        if (ScrollContent == null)
        {
            return;
        }

        var t = ScrollContent.Transform;
        float y = Services.State.GetParamFloat(ScrollKey, t.LocalPosition.Y);
        if (!float.IsFinite(y))
        {
            Context.Log.Debug($"{ScrollKey} is not a number; the list starts at the top");
            y = 0f;
        }

        if (List != null)
        {
            y = Math.Clamp(y, 0f, List.ScrollRange);
        }

        t.LocalPosition = new Vector3(0f, y, 0f);
    }

    private void ApplyNarrowScale()
    {
        _screenVersion = Context.Screen.Version;
        if (ScaleGroup == null)
        {
            return;
        }

        // The landscape menu has room across for its two columns at full size.
        var screen = Context.Screen;
        float s = ScreenLayout.IsLandscape(screen.Width, screen.Height) ? 1f : ScaleFor(CameraFit.IsIPhoneX(screen), CameraFit.ScreenRatio(screen));
        ScaleGroup.Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
