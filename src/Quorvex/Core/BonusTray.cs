using Quorvex.Engine.Scene;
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
    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public Tray? HiddenTray;

    /// <summary>Which pieces of the bonus level are left to hand out, and how many it has.</summary>
    public BonusCollection Collection { get; } = new();

    /// <summary>The bonus level's pieces; 0 without a bonus level.</summary>
    public int PieceCount => Collection.Total;

    public int TotalPieces() => PieceCount;

    /// <summary>Refills the bonus tray from the bonus level <c>BonusLevel</c>; without such a level the total is 0.</summary>
    public void ResetPanel()
    {
        var record = Services.Levels.GetLevel(StageNumbers.Bonus, Services.State.BonusLevel);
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

    protected override void Start() => ResetPanel();
}
