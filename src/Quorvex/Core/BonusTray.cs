using Quorvex.Engine.Scene;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Puzzle.Play;
using Quorvex.Services;

namespace Quorvex.Core;

/// <summary>
/// Keeps the pieces of the next bonus level (a level of stage 20) in a hidden tray the player never
/// picks from, and hands them out as its <see cref="BonusCollection"/> says: smallest first, one per
/// bonus-piece award.
/// </summary>
public sealed class BonusTray : Component
{
    private static BonusTray? _instance;

    public Tray? HiddenTray;

    public static BonusTray? Instance => _instance;

    /// <summary>Which pieces of the bonus level are left to hand out, and how many it has.</summary>
    public BonusCollection Collection { get; } = new();

    /// <summary>The bonus level's pieces; 0 without a bonus level.</summary>
    public int PieceCount => Collection.Total;

    public int TotalPieces() => PieceCount;

    /// <summary>Refills the bonus tray from the bonus level <c>BonusLevel</c>; without such a level the total is 0.</summary>
    public void ResetPanel()
    {
        var record = LevelStore.Instance.GetLevel(StageNumbers.Bonus, StoredState.Instance.BonusLevel);
        if (record == null)
        {
            Collection.Clear();
            return;
        }

        if (HiddenTray != null)
        {
            HiddenTray.InitFromStr(record.Map, record.Texture);
            Collection.Fill(HiddenTray.Pieces);
        }
    }

    /// <summary>The remaining piece with the fewest cells, taken out of the bonus tray; none when no bonus level is left.</summary>
    public Piece? TakeBonusPiece()
    {
        if (HiddenTray == null)
        {
            return null;
        }

        if (!Collection.HasPiece)
        {
            ResetPanel();
        }

        // The collection holds the hidden tray's pieces in its order, so its choice is one of them.
        var shape = Collection.TakeSmallest();
        var piece = shape == null ? null : HiddenTray.FindPiece(shape.Kind);
        if (piece != null)
        {
            HiddenTray.RemovePiece(piece);
        }

        return piece;
    }

    public bool HasBonusPiece() => HiddenTray != null && Collection.HasPiece;

    public int CountBonusPieces() => HiddenTray == null ? 0 : Collection.Left;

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
