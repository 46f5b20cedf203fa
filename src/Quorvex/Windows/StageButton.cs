using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Services;

namespace Quorvex.Windows;

/// <summary>One entry of the stage list: the stage's name, its progress as a count and a bar, and
/// whether it is locked, open or finished.</summary>
public sealed class StageButton : Component
{
    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public int Index;
    public SceneObject? LockObject;
    public SceneObject? UnlockObject;
    public SceneObject? CompleteObject;
    public Text? NameText;
    public Text? CountText;
    public Image? BarImage;

    /// <summary>Name colours: open and finished stages, and locked ones.</summary>
    public Color NameColor { get; set; } = Color.Black;

    public Color LockedNameColor { get; set; } = Color.Black;

    /// <summary>The solved share shown by the bar: 0…1, and full for a stage without levels.</summary>
    public static float Progress(int cur, int n) => n <= 0 ? 1f : Math.Clamp(cur / (float)n, 0f, 1f);

    /// <summary>A stage is finished once every level is solved (a count past the end still counts).</summary>
    public static bool IsComplete(int cur, int n) => cur >= n;

    public bool IsLocked => LockObject != null && LockObject.ActiveSelf;

    public void UpdateStatus()
    {
        var stats = Services.State;
        int cur = stats.GetCurrentLevel(Index);
        int n = Services.Levels.GetNumLevelsInStage(Index);
        if (CountText != null)
        {
            Span<char> buf = stackalloc char[24];
            CountText.SetChars(buf[..LevelCompleteWindow.Fraction(cur, n, buf)]);
        }

        if (BarImage != null)
        {
            BarImage.FillAmount = Progress(cur, n);
        }

        bool complete = IsComplete(cur, n);
        bool locked = !stats.IsStageUnlocked(Index);
        CompleteObject?.SetActive(complete);
        LockObject?.SetActive(locked);
        UnlockObject?.SetActive(!locked && !complete);
        if (NameText != null)
        {
            NameText.Color = locked ? LockedNameColor : NameColor;
        }
    }
}
