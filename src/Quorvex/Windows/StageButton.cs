using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Services;

namespace Quorvex.Windows;

/// <summary>One entry of the stage list: the stage's name, its progress as a count and a bar, and
/// whether it is locked, open or finished.</summary>
#pragma warning disable IDE1006 // documented member names
public sealed class StageButton : Component
{
    public int m_index;
    public SceneObject? m_objLock;
    public SceneObject? m_objUnlock;
    public SceneObject? m_objComplete;
    public Text? m_txtName;
    public Text? m_txtCount;
    public Image? m_imgBar;

    /// <summary>Name colours: open and finished stages, and locked ones.</summary>
    public Color NameColor { get; set; } = Color.Black;

    public Color LockedNameColor { get; set; } = Color.Black;

    /// <summary>The solved share shown by the bar: 0…1, and full for a stage without levels.</summary>
    public static float Progress(int cur, int n) => n <= 0 ? 1f : Math.Clamp(cur / (float)n, 0f, 1f);

    /// <summary>A stage is finished once every level is solved (a count past the end still counts).</summary>
    public static bool IsComplete(int cur, int n) => cur >= n;

    public bool IsLocked => m_objLock != null && m_objLock.ActiveSelf;

    public void UpdateStatus()
    {
        var stats = Stats.Instance;
        int cur = stats.GetCurrentLevel(m_index);
        int n = XmlLevelsProc.Instance.GetNumLevelsInStage(m_index);
        if (m_txtCount != null)
        {
            Span<char> buf = stackalloc char[24];
            m_txtCount.SetChars(buf[..wndLevelComplete.Fraction(cur, n, buf)]);
        }

        if (m_imgBar != null)
        {
            m_imgBar.FillAmount = Progress(cur, n);
        }

        bool complete = IsComplete(cur, n);
        bool locked = !stats.IsStageUnlocked(m_index);
        m_objComplete?.SetActive(complete);
        m_objLock?.SetActive(locked);
        m_objUnlock?.SetActive(!locked && !complete);
        if (m_txtName != null)
        {
            m_txtName.Color = locked ? LockedNameColor : NameColor;
        }
    }
}
#pragma warning restore IDE1006
