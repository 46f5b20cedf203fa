using System.Numerics;
using Quorvex.App;
using Quorvex.Core;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Services.Persistence;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// Opens after a level of a normal stage is solved: the solved level's number, headlines that pop
/// in one after another, the row of collected bonus pieces with its counter, the double-hints and
/// extra-piece video offers, and the way on (next level, or the bonus level once its last piece is
/// collected, or the menu). One bonus piece is handed out on every fourth opening.
/// </summary>
public sealed class LevelCompleteWindow : Component
{
    /// <summary>Package of the promoted game; its store page is the build's store address plus this.</summary>
    public const string PromotedPackage = "com.quorvex.wordquest";

    /// <summary>Width in canvas units the row of pieces may take before it is shrunk to fit, and
    /// how much of it the extra-piece button takes at the right while it is shown.</summary>
    public const float RowRoom = 760f;

    public const float AddButtonRoom = 150f;

    /// <summary>Canvas units per scene unit of the bonus pieces, as long as the row fits.</summary>
    public const float RowScale = 220f;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public Text? LevelNumText;
    public Text? CountPartsText;

    /// <summary>How far the next bonus piece is ("Next piece in 3 levels"), or that the bonus level is ready.</summary>
    public Text? NextPieceText;
    public SceneObject? BrilliantText;
    public SceneObject? CompleteText;
    public SceneObject? NextButton;
    public SceneObject? BonusButton;
    public SceneObject? AddPieceButton;
    public SceneObject? RewardHints;
    public SceneObject? VoskAds;
    public SceneObject? PanelBonus;
    public BonusPieceRow? BonusPieces;

    private bool _clearRowWhenClosed;

    /// <summary>The headline's praise: a word from a short list, never the same twice in a row,
    /// and a bigger one for a clean first try or the last level of a stage.</summary>
    public static readonly (string Term, string Fallback)[] Praise =
        [("PRAISE_GREAT", "GREAT"), ("WELL_DONE", "WELL DONE"), ("PRAISE_NICE", "NICE ONE"), ("PRAISE_SUPER", "SUPER"), ("PRAISE_BRAVO", "BRAVO")];

    public static readonly (string Term, string Fallback)[] BigPraise =
        [("BRILLIANT", "BRILLIANT"), ("PRAISE_PERFECT", "PERFECT"), ("PRAISE_FLAWLESS", "FLAWLESS"), ("PRAISE_SUPERB", "SUPERB")];

    /// <summary>The big words stand taller than the everyday ones.</summary>
    public const float BigPraiseScale = 1.15f;

    /// <summary>The headline's text, and the praise term it shows now.</summary>
    public Text? PraiseText { get; set; }

    public string PraiseTerm { get; private set; } = "BRILLIANT";

    public bool PraiseIsBig { get; private set; }

    private float _praiseFontSize;

    public UiWindow? Window { get; set; }

    /// <summary>The pieces of the next bonus level, handed out by this window.</summary>
    public BonusTray? Bonus { get; set; }

    /// <summary>Next: the next level or stage.</summary>
    public event Action? NextPressed;

    /// <summary>The bonus level, once its last piece is collected.</summary>
    public event Action? BonusPressed;

    /// <summary>Menu: back to the stage list.</summary>
    public event Action? MenuPressed;

    /// <summary>The double-hints reward changed the stock (the counter on the hint button follows).</summary>
    public event Action? HintsChanged;

    /// <summary>A message for the player ("You got 2 hints!").</summary>
    public event Action<string>? MessageShown;

    /// <summary>The promoted game's store page is asked for.</summary>
    public event Action<string>? StorePageRequested;

    /// <summary>The badge, the ribbon and the menu button take the colours of the stage just solved.</summary>
    public WindowSkin Skin { get; } = new();

    /// <summary>Panel heights with and without the double-hints offer (0: the panel keeps its size).</summary>
    public float PanelHeightWithOffer { get; set; }

    public float PanelHeightWithoutOffer { get; set; }

    /// <summary>Open, or opening; false once closing has begun.</summary>
    public bool IsOpen => Window?.IsOpen ?? GameObject.ActiveSelf;

    public void Show(int numLevel) => Show(numLevel, big: false);

    /// <summary>Opens the window for solved level <paramref name="numLevel"/>; <paramref name="big"/>
    /// praises it with one of the bigger words.</summary>
    public void Show(int numLevel, bool big)
    {
        if (IsOpen)
        {
            // A second hand-over for the same solve must not count a completion or award twice.
            Context.Log.Debug("level complete: already open, Show ignored");
            return;
        }

        var stats = Services.State;
        if (_clearRowWhenClosed)
        {
            // The last close had not finished its pop-out when the window was opened again.
            _clearRowWhenClosed = false;
            BonusPieces?.Clear();
        }

        Skin.Apply(stats.CurrentStage);
        if (Window != null)
        {
            Window.Open();
        }
        else
        {
            GameObject.SetActive(true);
        }

        LevelNumText?.SetNumber(numLevel);
        ChoosePraise(big);
        ShowGroup(BrilliantText, 0f);
        ShowGroup(CompleteText, 0.2f);
        HideGroup(RewardHints);
        HideGroup(VoskAds);

        bool offer = OffersDoubleHints(stats);
        if (offer)
        {
            Services.Analytics.SendEvent("show_btn_reward_x2", "stage", stats.CurrentStage, "day", stats.DaysFromStart());
            ShowGroup(RewardHints, 0.9f);
        }

        FitPanel(offer);

        HideGroup(PanelBonus);
        HideGroup(BonusButton);
        ShowGroup(NextButton, 0.6f);
        SetDefaultButton(NextButton);

        RebuildRow(stats);

        var game = Bonus;
        int total = game?.PieceCount ?? 0;
        if (CountPieces() < total && (stats.LevelComplete & 3) == 0 && AddPiece(true))
        {
            stats.BonusPart += 1;
            PanelBonus?.SetActive(true);
        }

        if (game != null && game.HasBonusPiece())
        {
            PanelBonus?.SetActive(true);
            ShowAddPieceButton();
        }
        else
        {
            HideGroup(AddPieceButton);
        }

        FitRow();

        stats.LevelComplete += 1;
        UpdatePieceCounter();
        stats.SetTempVar("show_oml", 0);

        if (CheckShowVosk())
        {
            ShowGroup(VoskAds, 1.2f);
        }
    }

    /// <summary>Closes the window; once every piece of the bonus level has been handed out, the
    /// collection is cleared, whether the player took the bonus level or not.</summary>
    public void Hide()
    {
        if (!IsOpen)
        {
            return;
        }

        bool complete = Bonus == null || !Bonus.HasBonusPiece();
        if (complete)
        {
            var stats = Services.State;
            stats.BonusPart = 0;
            stats.LevelComplete = 0;
        }

        if (Window != null)
        {
            _clearRowWhenClosed |= complete;
            Window.Close(ClosedAfterHide);
        }
        else
        {
            GameObject.SetActive(false);
            if (complete)
            {
                BonusPieces?.Clear();
            }
        }
    }

    /// <summary>Switches the window off at once and leaves the collection alone (start-up, before
    /// the bonus tray has loaded: nothing here may decide that the collection is complete).</summary>
    public void HideNow()
    {
        if (Window != null)
        {
            Window.HideNow();
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Pops one element in: from nothing past its size and back, after <paramref name="delay"/> seconds.</summary>
    public static void ShowGroup(SceneObject? obj, float delay)
    {
        if (obj == null)
        {
            return;
        }

        obj.Transform.LocalScale = Vector3.Zero;
        obj.SetActive(true);
        var fx = EffectRunner.Of(obj);
        fx.ClearEffects();
        if (delay > 0f)
        {
            fx.AddEffect(new Effect(delay, false));
        }

        fx.AddEffect(new ScaleEffect(0f, 1.2f, 0.2f, false));
        fx.AddEffect(new ScaleEffect(1.2f, 1f, 0.1f, false));
    }

    public static void HideGroup(SceneObject? obj)
    {
        if (obj == null)
        {
            return;
        }

        obj.GetComponent<EffectRunner>()?.ClearEffects();
        obj.SetActive(false);
    }

    /// <summary>Hands out the next bonus piece into the row; when it was the bonus level's last, the
    /// bonus button takes the next button's place. False when no piece was left to hand out.</summary>
    public bool AddPiece(bool fx)
    {
        var piece = Bonus?.TakeBonusPiece();
        if (piece != null)
        {
            AddToRow(piece, fx);
            if (!Bonus!.HasBonusPiece())
            {
                HideGroup(NextButton);
                ShowGroup(BonusButton, 0.4f);
                SetDefaultButton(BonusButton);
            }

            return true;
        }

        HideGroup(BonusButton);
        ShowGroup(NextButton, 0.4f);
        SetDefaultButton(NextButton);
        return false;
    }

    public void UpdatePieceCounter()
    {
        if (CountPartsText == null)
        {
            return;
        }

        Span<char> buf = stackalloc char[24];
        int n = Fraction(CountPieces(), Bonus?.PieceCount ?? 0, buf);
        CountPartsText.SetChars(buf[..n]);
        UpdateNextPiece();
    }

    /// <summary>Openings are counted in "level_compls"; a piece comes with every fourth, starting at 0.</summary>
    public static int LevelsToNextPiece(int levelComplete)
    {
        int r = levelComplete & 3;
        return ((4 - r) & 3) + 1;
    }

    private void UpdateNextPiece()
    {
        if (NextPieceText == null)
        {
            return;
        }

        var game = Bonus;
        if (game == null || game.PieceCount <= 0)
        {
            NextPieceText.GameObject.SetActive(false);
            return;
        }

        NextPieceText.GameObject.SetActive(true);
        if (!game.HasBonusPiece() && CountPieces() > 0)
        {
            NextPieceText.Value = Services.Text.Get("BONUS_LEVEL_READY", "Your bonus level is ready!");
            return;
        }

        int n = LevelsToNextPiece(Services.State.LevelComplete);
        NextPieceText.Value = n == 1 ? Services.Text.Get("NEXT_PIECE_NEXT_LEVEL", "Next piece with the next level")
            : Services.Text.Format("NEXT_PIECE_IN", "Next piece in {0} levels", n);
    }

    /// <summary>Writes "a/b" without allocating; returns the length.</summary>
    public static int Fraction(int a, int b, Span<char> buf)
    {
        a.TryFormat(buf, out int x, default, System.Globalization.CultureInfo.InvariantCulture);
        buf[x] = '/';
        b.TryFormat(buf[(x + 1)..], out int y, default, System.Globalization.CultureInfo.InvariantCulture);
        return x + 1 + y;
    }

    public void OnNextPressed()
    {
        if (IsOpen)
        {
            NextPressed?.Invoke();
        }
    }

    public void OnBonusPressed()
    {
        if (IsOpen)
        {
            BonusPressed?.Invoke();
        }
    }

    public void OnMenuPressed()
    {
        if (!IsOpen)
        {
            return;
        }

        if (MenuPressed != null)
        {
            MenuPressed();
        }
        else
        {
            Context.Log.Debug("level complete: no menu flow wired");
        }
    }

    /// <summary>One more bonus piece for a rewarded video; without a video nothing happens.</summary>
    public void OnAddPiecePressed()
    {
        Services.Sounds.Play("click");
        if (!Services.Ads.ShowRewardedVideo(OnPieceRewarded))
        {
            Context.Log.Debug("NO_REWARDED (figure)");
        }
    }

    /// <summary>Two hints for a rewarded video; without a video nothing happens.</summary>
    public void OnRewardX2Pressed()
    {
        Services.Sounds.Play("click");
        if (!Services.Ads.ShowRewardedVideo(OnHintsRewarded))
        {
            Context.Log.Debug("NO_REWARDED (x2 hints)");
        }
    }

    /// <summary>Whether to offer the cross-promotion: switched on remotely, and pressed fewer times than allowed.</summary>
    public bool CheckShowVosk()
    {
        var stats = Services.State;
        int clicks = stats.GetParamInt("ad_vosk_clicks", 0);
        return stats.GetRemoteBool("ad__vosk_on", false) && clicks < stats.GetRemoteInt("ad__vosk_max_clicks", 2);
    }

    public void OnVoskAdPressed()
    {
        var stats = Services.State;
        int clicks = stats.IncrementParam("ad_vosk_clicks", 1);
        Services.Analytics.SendEvent("AD_VOSK_CLICK", "clicks", clicks, "stage", stats.CurrentStage, "level", stats.GetCurrentLevel(), "day", stats.DaysFromStart());
        StorePageRequested?.Invoke(Services.Build.StoreDetailsUrl + PromotedPackage);
        if (!CheckShowVosk())
        {
            HideGroup(VoskAds);
        }
    }

    /// <summary>The double-hints offer: past the first stage, out of hints, a video at hand, nine
    /// times in ten, and only for the first few paid videos of a player.</summary>
    internal bool OffersDoubleHints(StoredState stats) =>
        stats.CurrentStage >= 1
        && stats.NumHints <= stats.GetRemoteInt("hints_x2_count_min", 0)
        && Services.Ads.HasRewardedVideo()
        && Context.Random.Range(0, 100) < 90
        && stats.RewardedCount < stats.GetRemoteInt("hints_x2_rewards_max", 5);

    private bool _offerShown = true;

    /// <summary>Without the offer its row is left out, so the buttons sit right under the bonus
    /// pieces. The landscape panel has room for the offer beside them and keeps its height.</summary>
    private void FitPanel(bool offer)
    {
        _offerShown = offer;
        FitPanelToOffer();
    }

    /// <summary>Sizes the portrait panel for the offer last shown or left out; in landscape the
    /// bonus pieces stand alone in the middle of their half when there is no offer under them.</summary>
    internal void FitPanelToOffer()
    {
        float h = _offerShown ? PanelHeightWithOffer : PanelHeightWithoutOffer;
        if (GameObject.GetComponent<OrientationLayout>() is { Landscape: true })
        {
            if (PanelBonus != null)
            {
                var p = PanelBonus.Transform.LocalPosition;
                PanelBonus.Transform.LocalPosition = p with { Y = _offerShown ? LevelCompleteBuilder.LandscapeBonusY : LevelCompleteBuilder.LandscapeBonusAloneY };
            }

            return;
        }

        if (Window != null && h > 0f)
        {
            var panel = Window.Panel;
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, h);
        }
    }

    private int CountPieces() => BonusPieces?.CountPieces() ?? 0;

    /// <summary>After a restart the row is empty while the stored count remembers the pieces: they
    /// are put back without their fly-in, before any new award.</summary>
    private void RebuildRow(StoredState stats)
    {
        int total = Bonus?.PieceCount ?? 0;
        int stored = stats.BonusPart;
        int k = stored - CountPieces();
        if (stored > total)
        {
            Context.Log.Debug($"bonus_part {stored} is more than the bonus level's {total} pieces; only {total} are shown");
            k = total - CountPieces();
        }

        for (int i = 0; i < k; i++)
        {
            if (AddPiece(false))
            {
                PanelBonus?.SetActive(true);
            }
        }
    }

    /// <summary>
    /// The row places each slot keeping the scale it had at the scene root. Under a canvas that
    /// scale means window pixels, so while a piece is added the row is brought to unit scale in the
    /// world, which gives every slot a local scale of 1; the row's own scale then sizes the pieces.
    /// </summary>
    private void AddToRow(Piece piece, bool fx)
    {
        var row = BonusPieces;
        if (row == null)
        {
            SceneObject.Destroy(piece.GameObject);
            return;
        }

        var t = row.Transform;
        var keep = t.LocalScale;
        var parent = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(Inverse(parent.X), Inverse(parent.Y), 1f);
        row.AddPiece(piece, fx);
        t.LocalScale = keep;
        FitRow();
    }

    private static float Inverse(float s) => s == 0f ? 1f : 1f / s;

    /// <summary>Centres the row in its panel and shrinks it when the pieces would not fit.</summary>
    private void FitRow()
    {
        var row = BonusPieces;
        if (row == null)
        {
            return;
        }

        bool button = AddPieceButton != null && AddPieceButton.ActiveSelf;
        float room = button ? RowRoom - AddButtonRoom : RowRoom;
        float width = row.Offset;
        float scale = width * RowScale > room ? room / width : RowScale;
        var t = row.Transform;
        t.LocalScale = new Vector3(scale, scale, 1f);
        var p = t.LocalPosition;
        float centre = button ? -AddButtonRoom * 0.5f : 0f;
        t.LocalPosition = new Vector3(centre - (width * scale * 0.5f), p.Y, p.Z);
    }

    private void ShowAddPieceButton()
    {
        if (AddPieceButton == null)
        {
            return;
        }

        AddPieceButton.Transform.LocalScale = Vector3.One;
        AddPieceButton.SetActive(true);
        var fx = EffectRunner.Of(AddPieceButton);
        fx.ClearEffects();
        for (int i = 0; i < 3; i++)
        {
            fx.AddEffect(new Effect(1f, false));
            fx.AddEffect(new ScaleEffect(1f, 1.3f, 0.2f, false));
            fx.AddEffect(new ScaleEffect(1.3f, 0.9f, 0.2f, false));
            fx.AddEffect(new ScaleEffect(0.9f, 1.1f, 0.12f, false));
            fx.AddEffect(new ScaleEffect(1.1f, 1f, 0.1f, false));
            fx.AddEffect(new Effect(2f, false));
        }
    }

    private void OnPieceRewarded(int value)
    {
        _ = value;
        var stats = Services.State;
        if (AddPiece(true))
        {
            stats.BonusPart += 1;
            UpdatePieceCounter();
        }

        if (Bonus != null && Bonus.HasBonusPiece())
        {
            AddPieceButton?.SetActive(true);
        }
        else
        {
            HideGroup(AddPieceButton);
        }

        FitRow();
        Services.Analytics.SendEvent("FIGURE_REWARDED_OK", "bonus_level", stats.BonusLevel, "day", stats.DaysFromStart());
        Services.TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "figure");
    }

    private void OnHintsRewarded(int value)
    {
        _ = value;
        var stats = Services.State;
        stats.RewardedCount += 1;
        stats.NumHints += 2;
        MessageShown?.Invoke(Services.Text.Get("YOU_GOT_2_HINTS", "You got 2 hints!"));
        HintsChanged?.Invoke();
        HideGroup(RewardHints);
        Services.Analytics.SendEvent("HINT_REWARDED_OK_X2", "stage", stats.CurrentStage, "level", stats.GetCurrentLevel(), "day", stats.DaysFromStart());
        Services.TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "x2_hints");
    }

    private void ClosedAfterHide()
    {
        if (_clearRowWhenClosed)
        {
            _clearRowWhenClosed = false;
            BonusPieces?.Clear();
        }
    }

    /// <summary>Draws the headline's word: from the big list or the everyday one, never the word shown last.</summary>
    public void ChoosePraise(bool big)
    {
        var words = big ? BigPraise : Praise;
        int at = Context.Random.Range(0, words.Length);
        if (words[at].Term == PraiseTerm)
        {
            at = (at + 1 + Context.Random.Range(0, words.Length - 1)) % words.Length;
        }

        PraiseTerm = words[at].Term;
        PraiseIsBig = big;
        if (PraiseText != null)
        {
            if (_praiseFontSize <= 0)
            {
                _praiseFontSize = PraiseText.FontSize;
            }

            PraiseText.FontSize = big ? _praiseFontSize * BigPraiseScale : _praiseFontSize;
            PraiseText.GameObject.GetComponent<LocalizedText>()?.Refresh();
        }
    }

    /// <summary>The praise shown now, in the player's language.</summary>
    public string PraiseWord()
    {
        foreach (var (term, fallback) in PraiseIsBig ? BigPraise : Praise)
        {
            if (term == PraiseTerm)
            {
                return Services.Text.Get(term, fallback);
            }
        }

        return Services.Text.Get(PraiseTerm, PraiseTerm);
    }

    private void SetDefaultButton(SceneObject? obj)
    {
        if (Window != null && obj?.GetComponent<Button>() is { } button)
        {
            Window.Scope.DefaultButton = button;
        }
    }
}
