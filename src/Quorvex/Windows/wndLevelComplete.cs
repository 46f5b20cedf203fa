using System.Numerics;
using Quorvex.App;
using Quorvex.Core;
using Quorvex.Effects;
using Quorvex.Engine;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// Opens after a level of a normal stage is solved: the solved level's number, headlines that pop
/// in one after another, the row of collected bonus pieces with its counter, the double-hints and
/// extra-piece video offers, and the way on (next level, or the bonus level once its last piece is
/// collected, or the menu). One bonus piece is handed out on every fourth opening.
/// </summary>
#pragma warning disable IDE1006 // documented member names
public sealed class wndLevelComplete : Component
{
    /// <summary>Package of the promoted game; its store page is the build's store address plus this.</summary>
    public const string PromotedPackage = "com.quorvex.wordquest";

    /// <summary>Width in canvas units the row of pieces may take before it is shrunk to fit, and
    /// how much of it the extra-piece button takes at the right while it is shown.</summary>
    public const float RowRoom = 760f;

    public const float AddButtonRoom = 150f;

    /// <summary>Canvas units per scene unit of the bonus pieces, as long as the row fits.</summary>
    public const float RowScale = 220f;

    public Text? m_txtLevelNum;
    public Text? m_txtCountParts;

    /// <summary>How far the next bonus piece is ("Next piece in 3 levels"), or that the bonus level is ready.</summary>
    public Text? m_txtNextPiece;
    public SceneObject? m_textBrilliant;
    public SceneObject? m_textComplete;
    public SceneObject? m_btnNext;
    public SceneObject? m_btnBonus;
    public SceneObject? m_btnAddFigure;
    public SceneObject? m_rewardHints;
    public SceneObject? m_voskADS;
    public SceneObject? m_panelBonus;
    public BonusFiguresUI? m_bonusFigures;

    private bool _clearRowWhenClosed;

    /// <summary>Opens the store page of the promoted game (a browser on the desktop; tests replace it).</summary>
    public static Action<string> OpenStorePage { get; set; } = static url => UIProc.OpenStorePage(url);

    public UiWindow? Window { get; set; }

    /// <summary>The menu button's flow (the controller's menu from the level-complete window), wired when it starts.</summary>
    public Action? MenuClicked { get; set; }

    /// <summary>Runs after the double-hints reward changed the stock: the controller refreshes its hint counter.</summary>
    public Action? HintsChanged { get; set; }

    /// <summary>The badge, the ribbon and the menu button take the colours of the stage just solved.</summary>
    public WindowSkin Skin { get; } = new();

    /// <summary>Panel heights with and without the double-hints offer (0: the panel keeps its size).</summary>
    public float PanelHeightWithOffer { get; set; }

    public float PanelHeightWithoutOffer { get; set; }

    /// <summary>Open, or opening; false once closing has begun.</summary>
    public bool IsOpen => Window?.IsOpen ?? GameObject.ActiveSelf;

    public void Show(int numLevel)
    {
        if (IsOpen)
        {
            // A second hand-over for the same solve must not count a completion or award twice.
            UIProc.DebugOut("level complete: already open, Show ignored");
            return;
        }

        var stats = Stats.Instance;
        if (_clearRowWhenClosed)
        {
            // The last close had not finished its pop-out when the window was opened again.
            _clearRowWhenClosed = false;
            m_bonusFigures?.Clear();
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

        m_txtLevelNum?.SetNumber(numLevel);
        ShowGroup(m_textBrilliant, 0f);
        ShowGroup(m_textComplete, 0.2f);
        HideGroup(m_rewardHints);
        HideGroup(m_voskADS);

        bool offer = OffersDoubleHints(stats);
        if (offer)
        {
            Analytics.SendEvent("show_btn_reward_x2", "stage", stats.CurrentStage, "day", stats.DaysFromStart());
            ShowGroup(m_rewardHints, 0.9f);
        }

        FitPanel(offer);

        HideGroup(m_panelBonus);
        HideGroup(m_btnBonus);
        ShowGroup(m_btnNext, 0.6f);
        SetDefaultButton(m_btnNext);

        RebuildRow(stats);

        var game = Game.Instance;
        int total = game?.m_totalFigures ?? 0;
        if (CountFigures() < total && (stats.LevelComplete & 3) == 0 && AddFigure(true))
        {
            stats.BonusPart += 1;
            m_panelBonus?.SetActive(true);
        }

        if (game != null && game.HasBonusFigure())
        {
            m_panelBonus?.SetActive(true);
            ShowAddFigureButton();
        }
        else
        {
            HideGroup(m_btnAddFigure);
        }

        FitRow();

        stats.LevelComplete += 1;
        UpdateFigureCounter();
        stats.SetTempVar("show_oml", 0);

        if (CheckShowVosk())
        {
            ShowGroup(m_voskADS, 1.2f);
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

        bool complete = Game.Instance == null || !Game.Instance.HasBonusFigure();
        if (complete)
        {
            var stats = Stats.Instance;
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
                m_bonusFigures?.Clear();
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
        var fx = EffectProcMono.GetProc(obj);
        fx.ClearEffects();
        if (delay > 0f)
        {
            fx.AddEffect(new Effect(delay, false));
        }

        fx.AddEffect(new FxScale(0f, 1.2f, 0.2f, false));
        fx.AddEffect(new FxScale(1.2f, 1f, 0.1f, false));
    }

    public static void HideGroup(SceneObject? obj)
    {
        if (obj == null)
        {
            return;
        }

        obj.GetComponent<EffectProcMono>()?.ClearEffects();
        obj.SetActive(false);
    }

    /// <summary>Hands out the next bonus piece into the row; when it was the bonus level's last, the
    /// bonus button takes the next button's place. False when no piece was left to hand out.</summary>
    public bool AddFigure(bool fx)
    {
        var piece = Game.Instance?.GetBonusFigure();
        if (piece != null)
        {
            AddToRow(piece, fx);
            if (!Game.Instance!.HasBonusFigure())
            {
                HideGroup(m_btnNext);
                ShowGroup(m_btnBonus, 0.4f);
                SetDefaultButton(m_btnBonus);
            }

            return true;
        }

        HideGroup(m_btnBonus);
        ShowGroup(m_btnNext, 0.4f);
        SetDefaultButton(m_btnNext);
        return false;
    }

    public void UpdateFigureCounter()
    {
        if (m_txtCountParts == null)
        {
            return;
        }

        Span<char> buf = stackalloc char[24];
        int n = Fraction(CountFigures(), Game.Instance?.m_totalFigures ?? 0, buf);
        m_txtCountParts.SetChars(buf[..n]);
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
        if (m_txtNextPiece == null)
        {
            return;
        }

        var game = Game.Instance;
        if (game == null || game.m_totalFigures <= 0)
        {
            m_txtNextPiece.GameObject.SetActive(false);
            return;
        }

        m_txtNextPiece.GameObject.SetActive(true);
        if (!game.HasBonusFigure() && CountFigures() > 0)
        {
            m_txtNextPiece.Value = Localization.Get("BONUS_LEVEL_READY", "Your bonus level is ready!");
            return;
        }

        int n = LevelsToNextPiece(Stats.Instance.LevelComplete);
        m_txtNextPiece.Value = n == 1 ? Localization.Get("NEXT_PIECE_NEXT_LEVEL", "Next piece with the next level")
            : Localization.Format("NEXT_PIECE_IN", "Next piece in {0} levels", n);
    }

    /// <summary>Writes "a/b" without allocating; returns the length.</summary>
    public static int Fraction(int a, int b, Span<char> buf)
    {
        a.TryFormat(buf, out int x, default, System.Globalization.CultureInfo.InvariantCulture);
        buf[x] = '/';
        b.TryFormat(buf[(x + 1)..], out int y, default, System.Globalization.CultureInfo.InvariantCulture);
        return x + 1 + y;
    }

    public void onClickNext()
    {
        if (IsOpen)
        {
            UIProc.Instance?.onClickNext();
        }
    }

    public void onClickBonus()
    {
        if (IsOpen)
        {
            UIProc.Instance?.onClickBonus();
        }
    }

    public void onClickMenu()
    {
        if (!IsOpen)
        {
            return;
        }

        if (MenuClicked != null)
        {
            MenuClicked();
        }
        else
        {
            UIProc.DebugOut("level complete: no menu flow wired");
        }
    }

    /// <summary>One more bonus piece for a rewarded video; without a video nothing happens.</summary>
    public void onClickAddFigure()
    {
        SoundsMan.Play("click");
        if (!ADs.ShowRewardedVideo(OnFigureRewarded))
        {
            UIProc.DebugOut("NO_REWARDED (figure)");
        }
    }

    /// <summary>Two hints for a rewarded video; without a video nothing happens.</summary>
    public void onClickRewardX2()
    {
        SoundsMan.Play("click");
        if (!ADs.ShowRewardedVideo(OnHintsRewarded))
        {
            UIProc.DebugOut("NO_REWARDED (x2 hints)");
        }
    }

    /// <summary>Whether to offer the cross-promotion: switched on remotely, and pressed fewer times than allowed.</summary>
    public static bool CheckShowVosk()
    {
        var stats = Stats.Instance;
        int clicks = stats.GetParamInt("ad_vosk_clicks", 0);
        return stats.GetRemoteBool("ad__vosk_on", false) && clicks < stats.GetRemoteInt("ad__vosk_max_clicks", 2);
    }

    public void onClickVoskAd()
    {
        var stats = Stats.Instance;
        int clicks = stats.IncrementParam("ad_vosk_clicks", 1);
        Analytics.SendEvent("AD_VOSK_CLICK", "clicks", clicks, "stage", stats.CurrentStage, "level", stats.GetCurrentLevel(), "day", stats.DaysFromStart());
        OpenStorePage(GameServices.Build.StoreDetailsUrl + PromotedPackage);
        if (!CheckShowVosk())
        {
            HideGroup(m_voskADS);
        }
    }

    /// <summary>The double-hints offer: past the first stage, out of hints, a video at hand, nine
    /// times in ten, and only for the first few paid videos of a player.</summary>
    internal static bool OffersDoubleHints(Stats stats) =>
        stats.CurrentStage >= 1
        && stats.numHints <= stats.GetRemoteInt("hints_x2_count_min", 0)
        && ADs.HasRewardedVideo()
        && EngineContext.Require().Random.Range(0, 100) < 90
        && stats.RewardedCount < stats.GetRemoteInt("hints_x2_rewards_max", 5);

    /// <summary>Without the offer its row is left out, so the buttons sit right under the bonus pieces.</summary>
    private void FitPanel(bool offer)
    {
        float h = offer ? PanelHeightWithOffer : PanelHeightWithoutOffer;
        if (Window != null && h > 0f)
        {
            var panel = Window.Panel;
            panel.SizeDelta = new Vector2(panel.SizeDelta.X, h);
        }
    }

    private int CountFigures() => m_bonusFigures?.CountFigures() ?? 0;

    /// <summary>After a restart the row is empty while the stored count remembers the pieces: they
    /// are put back without their fly-in, before any new award.</summary>
    private void RebuildRow(Stats stats)
    {
        int total = Game.Instance?.m_totalFigures ?? 0;
        int stored = stats.BonusPart;
        int k = stored - CountFigures();
        if (stored > total)
        {
            UIProc.DebugOut($"bonus_part {stored} is more than the bonus level's {total} pieces; only {total} are shown");
            k = total - CountFigures();
        }

        for (int i = 0; i < k; i++)
        {
            if (AddFigure(false))
            {
                m_panelBonus?.SetActive(true);
            }
        }
    }

    /// <summary>
    /// The row places each slot keeping the scale it had at the scene root. Under a canvas that
    /// scale means window pixels, so while a piece is added the row is brought to unit scale in the
    /// world, which gives every slot a local scale of 1; the row's own scale then sizes the pieces.
    /// </summary>
    private void AddToRow(Figure piece, bool fx)
    {
        var row = m_bonusFigures;
        if (row == null)
        {
            SceneObject.Destroy(piece.GameObject);
            return;
        }

        var t = row.Transform;
        var keep = t.LocalScale;
        var parent = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(Inverse(parent.X), Inverse(parent.Y), 1f);
        row.AddFigure(piece, fx);
        t.LocalScale = keep;
        FitRow();
    }

    private static float Inverse(float s) => s == 0f ? 1f : 1f / s;

    /// <summary>Centres the row in its panel and shrinks it when the pieces would not fit.</summary>
    private void FitRow()
    {
        var row = m_bonusFigures;
        if (row == null)
        {
            return;
        }

        bool button = m_btnAddFigure != null && m_btnAddFigure.ActiveSelf;
        float room = button ? RowRoom - AddButtonRoom : RowRoom;
        float width = row.m_offset;
        float scale = width * RowScale > room ? room / width : RowScale;
        var t = row.Transform;
        t.LocalScale = new Vector3(scale, scale, 1f);
        var p = t.LocalPosition;
        float centre = button ? -AddButtonRoom * 0.5f : 0f;
        t.LocalPosition = new Vector3(centre - (width * scale * 0.5f), p.Y, p.Z);
    }

    private void ShowAddFigureButton()
    {
        if (m_btnAddFigure == null)
        {
            return;
        }

        m_btnAddFigure.Transform.LocalScale = Vector3.One;
        m_btnAddFigure.SetActive(true);
        var fx = EffectProcMono.GetProc(m_btnAddFigure);
        fx.ClearEffects();
        for (int i = 0; i < 3; i++)
        {
            fx.AddEffect(new Effect(1f, false));
            fx.AddEffect(new FxScale(1f, 1.3f, 0.2f, false));
            fx.AddEffect(new FxScale(1.3f, 0.9f, 0.2f, false));
            fx.AddEffect(new FxScale(0.9f, 1.1f, 0.12f, false));
            fx.AddEffect(new FxScale(1.1f, 1f, 0.1f, false));
            fx.AddEffect(new Effect(2f, false));
        }
    }

    private void OnFigureRewarded(int value)
    {
        _ = value;
        var stats = Stats.Instance;
        if (AddFigure(true))
        {
            stats.BonusPart += 1;
            UpdateFigureCounter();
        }

        if (Game.Instance != null && Game.Instance.HasBonusFigure())
        {
            m_btnAddFigure?.SetActive(true);
        }
        else
        {
            HideGroup(m_btnAddFigure);
        }

        FitRow();
        Analytics.SendEvent("FIGURE_REWARDED_OK", "bonus_level", stats.BonusLevel, "day", stats.DaysFromStart());
        TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "figure");
    }

    private void OnHintsRewarded(int value)
    {
        _ = value;
        var stats = Stats.Instance;
        stats.RewardedCount += 1;
        stats.numHints += 2;
        UIProc.Instance?.ShowMsg(Localization.Get("YOU_GOT_2_HINTS", "You got 2 hints!"));
        HintsChanged?.Invoke();
        HideGroup(m_rewardHints);
        Analytics.SendEvent("HINT_REWARDED_OK_X2", "stage", stats.CurrentStage, "level", stats.GetCurrentLevel(), "day", stats.DaysFromStart());
        TypedAnalytics.SendEvent("video_ads_watch", "ad_type", "rewarded", "placement", "x2_hints");
    }

    private void ClosedAfterHide()
    {
        if (_clearRowWhenClosed)
        {
            _clearRowWhenClosed = false;
            m_bonusFigures?.Clear();
        }
    }

    private void SetDefaultButton(SceneObject? obj)
    {
        if (Window != null && obj?.GetComponent<Button>() is { } button)
        {
            Window.Scope.DefaultButton = button;
        }
    }
}
#pragma warning restore IDE1006
