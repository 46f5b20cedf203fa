using System.Numerics;
using Quorvex.App;
using Quorvex.Core;
using Quorvex.Engine.Input;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;

namespace Quorvex.Windows;

/// <summary>
/// What a new player is shown once: on the very first level a hand drags the first tray piece to
/// its place, over and over until the player presses; on a later level a one-line tip says what
/// the hint button does, and the first time a video is ready another says what the video button
/// does. Each is stored when it has been seen, so none comes back.
/// </summary>
public sealed class FirstStartGuide : Component
{
    public const string HandKey = "guide_hand_done";
    public const string HintTipKey = "guide_tip_hint";
    public const string VideoTipKey = "guide_tip_video";

    /// <summary>One loop of the hand: it shows, presses, carries, lets go, fades, rests.</summary>
    public const float HandPeriod = 2.4f;

    /// <summary>A tip waits this long into a level, then stays this long unless the player presses first.</summary>
    public const float TipDelay = 1.2f;
    public const float TipSeconds = 6f;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    private bool _handDone;
    private bool _hintDone;
    private bool _videoDone;
    private bool _read;
    private double _handStart = double.NaN;
    private double _levelStart;
    private (int Stage, int Level)? _handLevel;
    private TipBubble? _tip;
    private double _tipEnd;
    private double _lastTipEnd = double.NegativeInfinity;
    private Canvas? _canvas;

    public PlayController? Play { get; set; }

    /// <summary>The hand glyph, on the HUD's canvas.</summary>
    public Text? Hand { get; set; }

    public TipBubble? HintTip { get; set; }

    public TipBubble? VideoTip { get; set; }

    public Button? FreeHint { get; set; }

    public bool IsHandShown => Hand != null && Hand.GameObject.ActiveSelf;

    /// <summary>The tip on screen now, or null.</summary>
    public TipBubble? ShownTip => _tip;

    protected override void Start()
    {
        if (Play != null)
        {
            Play.LevelLoaded += OnLevelLoaded;
        }

        _levelStart = Clock.Time;
    }

    protected override void OnDestroy()
    {
        if (Play != null)
        {
            Play.LevelLoaded -= OnLevelLoaded;
        }
    }

    protected override void OnDisable()
    {
        HideHand();
        HideTip();
    }

    protected override void Update()
    {
        if (!_read)
        {
            var stats = Services.State;
            _handDone = stats.GetParamInt(HandKey, 0) != 0;
            _hintDone = stats.GetParamInt(HintTipKey, 0) != 0;
            _videoDone = stats.GetParamInt(VideoTipKey, 0) != 0;
            _read = true;
        }

        if (_handDone && _hintDone && _videoDone && _tip == null)
        {
            return;
        }

        var play = Play;
        var input = Context.Input;
        bool playing = play != null && play.IsActiveAndEnabled && !play.IsSolved && !(play.Windows?.AnyModalOpen() ?? false);
        bool pressed = input.PointerPressed || input.GetKeyDown(KeyCode.Tab) || input.PadNavigated(out _, out _);
        UpdateHand(play!, playing, pressed);
        UpdateTips(playing, pressed);
    }

    private void OnLevelLoaded() => _levelStart = Clock.Time;

    private void UpdateHand(PlayController play, bool playing, bool pressed)
    {
        if (_handDone)
        {
            return;
        }

        var tray = playing ? play.Tray : null;
        bool firstLevel = playing && play.CurrentStage == 0 && play.CurrentLevel == 0 && Services.State.CurrentStage == 0;
        if (!firstLevel || tray == null || (tray.Slots.Count == 0 && !play.IsDragging))
        {
            HideHand();
            return;
        }

        _handLevel = (play.CurrentStage, play.CurrentLevel);

        // The press that picks up a piece reaches the play controller first, so by now it is a
        // drag: that is exactly what the hand asked for, and it counts as the press.
        if (pressed || play.IsDragging)
        {
            _handDone = true;
            Services.State.SetParam(HandKey, 1);
            HideHand();
            return;
        }

        ShowHand(play, tray);
    }

    private void ShowHand(PlayController play, Tray tray)
    {
        var hand = Hand;
        var cam = GameObject.Scene.MainCamera;
        var canvas = _canvas ??= hand?.GameObject.GetComponentInParent<Canvas>();
        var field = play.Board;
        if (hand == null || cam == null || canvas == null || field == null)
        {
            return;
        }

        if (double.IsNaN(_handStart))
        {
            _handStart = Clock.UnscaledTime;
        }

        var home = tray.Slots[0];
        var piece = home.Piece;
        var box = new Vector3(piece.SizeX / 2, piece.SizeY / 2, 0);
        var from = cam.WorldToScreen(tray.Transform.TransformPoint((home.Position + (box * tray.CurrentScale)) with { Z = 0 }));
        var solved = Board.CollRowToPos(piece.OffsetX - field.ShapeOffsetX, piece.OffsetY - field.ShapeOffsetY) + box;
        var to = cam.WorldToScreen(field.Transform.TransformPoint(solved));

        float t = (float)((Clock.UnscaledTime - _handStart) % HandPeriod);
        float alpha, press, move;
        if (t < 0.25f)
        {
            (alpha, press, move) = (t / 0.25f, 0f, 0f);
        }
        else if (t < 0.4f)
        {
            (alpha, press, move) = (1f, (t - 0.25f) / 0.15f, 0f);
        }
        else if (t < 1.45f)
        {
            float k = (t - 0.4f) / 1.05f;
            (alpha, press, move) = (1f, 1f, k * k * (3f - (2f * k)));
        }
        else if (t < 1.6f)
        {
            (alpha, press, move) = (1f, 1f - ((t - 1.45f) / 0.15f), 1f);
        }
        else if (t < 1.9f)
        {
            (alpha, press, move) = (1f - ((t - 1.6f) / 0.3f), 0f, 1f);
        }
        else
        {
            (alpha, press, move) = (0f, 0f, 1f);
        }

        var point = Vector2.Lerp(from, to, move);
        float f = canvas.ScaleFactor <= 0 ? 1f : canvas.ScaleFactor;
        float h = Context.Screen.Height;
        var size = hand.Rect.SizeDelta;

        // The glyph's fingertip, not its middle, rests on the point.
        var at = new Vector2(point.X / f, (h - point.Y) / f) + new Vector2(size.X * 0.12f, -size.Y * 0.42f);
        hand.Rect.Place(Vector2.Zero, at, size, new Vector2(0.5f, 0.5f));
        float s = 1f - (0.12f * press);
        hand.Transform.LocalScale = new Vector3(s, s, 1f);
        hand.Color = hand.Color.WithAlpha(alpha);
        if (!hand.GameObject.ActiveSelf)
        {
            hand.GameObject.SetActive(true);
        }
    }

    private void HideHand()
    {
        _handStart = double.NaN;
        if (Hand != null && Hand.GameObject.ActiveSelf)
        {
            Hand.GameObject.SetActive(false);
        }
    }

    private void UpdateTips(bool playing, bool pressed)
    {
        if (_tip != null)
        {
            if (pressed || !playing || Clock.Time >= _tipEnd)
            {
                HideTip();
            }

            return;
        }

        // Never over the hand, nor in the level it was shown in, nor right as a level starts.
        var play = Play;
        if (!playing || play == null || !_handDone || _handLevel == (play.CurrentStage, play.CurrentLevel) || Clock.Time - _levelStart < TipDelay
            || Clock.Time - _lastTipEnd < TipDelay)
        {
            return;
        }

        if (!_hintDone && HintTip != null)
        {
            _hintDone = true;
            Services.State.SetParam(HintTipKey, 1);
            ShowTip(HintTip);
        }
        else if (_hintDone && !_videoDone && VideoTip != null && FreeHint != null && FreeHint.Interactable)
        {
            _videoDone = true;
            Services.State.SetParam(VideoTipKey, 1);
            ShowTip(VideoTip);
        }
    }

    private void ShowTip(TipBubble tip)
    {
        _tip = tip;
        _tipEnd = Clock.Time + TipSeconds;
        tip.GameObject.SetActive(true);
        Widgets.UiKit.FadeIn(tip.GameObject, 0.2f);
    }

    private void HideTip()
    {
        if (_tip != null)
        {
            _tip.GameObject.SetActive(false);
            _lastTipEnd = Clock.Time;
        }

        _tip = null;
    }
}
