using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Services;

namespace Quorvex.Core;

/// <summary>
/// Keeps the pieces of the next bonus level (a level of stage 20) in a hidden tray the player never
/// picks from, and hands them out smallest first, one per bonus-piece award.
/// </summary>
#pragma warning disable IDE1006 // documented member names
public sealed class Game : Component
{
    /// <summary>The stage that holds the bonus levels and the daily puzzles.</summary>
    public const int BonusStage = 20;

    private static Game? _instance;

    public PanelFigures? m_virtPanel;
    public int m_totalFigures;

    public static Game? Instance => _instance;

    public int TotalFigures() => m_totalFigures;

    /// <summary>Refills the bonus tray from the bonus level <c>BonusLevel</c>; without such a level the total is 0.</summary>
    public void ResetPanel()
    {
        var record = XmlLevelsProc.Instance.GetLevel(BonusStage, Stats.Instance.BonusLevel);
        if (record == null)
        {
            m_totalFigures = 0;
            return;
        }

        if (m_virtPanel != null)
        {
            m_virtPanel.InitFromStr(record.map, record.texture);
            m_totalFigures = m_virtPanel.GetFiguresCount();
        }
    }

    /// <summary>The remaining piece with the fewest cells, taken out of the bonus tray; none when no bonus level is left.</summary>
    public Figure? GetBonusFigure()
    {
        if (m_virtPanel == null)
        {
            return null;
        }

        if (m_virtPanel.GetFiguresCount() == 0)
        {
            ResetPanel();
        }

        return m_virtPanel.GetFigure(true);
    }

    public bool HasBonusFigure() => m_virtPanel != null && m_virtPanel.GetFiguresCount() > 0;

    public int GetCountBonusFigure() => m_virtPanel?.GetFiguresCount() ?? 0;

    internal static void ResetForTests() => _instance = null;

    protected override void Awake() => _instance = this;

    protected override void Start() => ResetPanel();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
#pragma warning restore IDE1006
