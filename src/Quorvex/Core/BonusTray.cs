using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Services;

namespace Quorvex.Core;

/// <summary>
/// Keeps the pieces of the next bonus level (a level of stage 20) in a hidden tray the player never
/// picks from, and hands them out smallest first, one per bonus-piece award.
/// </summary>
public sealed class BonusTray : Component
{
    /// <summary>The stage that holds the bonus levels and the daily puzzles.</summary>
    public const int BonusStage = 20;

    private static BonusTray? _instance;

    public Tray? HiddenTray;
    public int PieceCount;

    public static BonusTray? Instance => _instance;

    public int TotalPieces() => PieceCount;

    /// <summary>Refills the bonus tray from the bonus level <c>BonusLevel</c>; without such a level the total is 0.</summary>
    public void ResetPanel()
    {
        var record = LevelStore.Instance.GetLevel(BonusStage, StoredState.Instance.BonusLevel);
        if (record == null)
        {
            PieceCount = 0;
            return;
        }

        if (HiddenTray != null)
        {
            HiddenTray.InitFromStr(record.Map, record.Texture);
            PieceCount = HiddenTray.CountPieces();
        }
    }

    /// <summary>The remaining piece with the fewest cells, taken out of the bonus tray; none when no bonus level is left.</summary>
    public Piece? TakeBonusPiece()
    {
        if (HiddenTray == null)
        {
            return null;
        }

        if (HiddenTray.CountPieces() == 0)
        {
            ResetPanel();
        }

        return HiddenTray.TakePiece(true);
    }

    public bool HasBonusPiece() => HiddenTray != null && HiddenTray.CountPieces() > 0;

    public int CountBonusPieces() => HiddenTray?.CountPieces() ?? 0;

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
