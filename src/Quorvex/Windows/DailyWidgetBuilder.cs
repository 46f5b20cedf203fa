using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The daily puzzle's card at the foot of the main menu: a calendar badge, the title and a status
/// line on the left; on the right the lock, the pulsing play button, the countdown pill, or the
/// early-play video button with the countdown moved onto the status line.
/// </summary>
public static class DailyWidgetBuilder
{
    public static readonly Vector2 CardSize = new(980, 190);

    /// <summary>Room the card takes at the bottom of the menu, margins included.</summary>
    public const float Room = 240f;

    private static readonly Vector2 ButtonAt = new(320, 0);
    private static readonly Vector2 ButtonSize = new(290, 130);
    private static readonly Vector2 PillSize = new(264, 86);

    // The early-play button carries an icon and a two-word label ("JETZT SPIELEN" in German), so it
    // is wider than the play button and reaches further left, into room the status line leaves free.
    private static readonly Vector2 FreeButtonAt = new(290, 0);
    private static readonly Vector2 FreeButtonSize = new(350, 130);

    public static DailyWidget Build(Transform parent, GameServices services, string firstStageTerm)
    {
        var p = UiKit.Palette;
        var card = UiKit.Panel(parent, CardSize, name: "daily_widget", radius: 48f);
        card.Place(new Vector2(0.5f, 0f), new Vector2(0, 40f + (CardSize.Y / 2f)), CardSize);
        var face = card.Transform;

        var badge = UiKit.Badge(face, Icons.Calendar, icon: true, p.Coral, 124f, "daily_badge");
        badge.Place(new Vector2(0f, 0.5f), new Vector2(94, 0), badge.SizeDelta);

        var title = UiKit.Label(face, string.Empty, 50f, p.Ink, bold: true, name: "daily_title", size: new Vector2(420, 66), align: TextAnchor.MiddleLeft);
        services.Text.Bind(title, "DAILY_PUZZLE", "DAILY PUZZLE");
        title.Rect.Place(new Vector2(0f, 0.5f), new Vector2(180, 34), title.Rect.SizeDelta, new Vector2(0f, 0.5f));
        // Two lines where one cannot fit beside the lock at the smallest text size.
        var status = UiKit.Label(face, string.Empty, 38f, p.InkSoft, name: "daily_status", size: new Vector2(DailyWidget.StatusWidth, 54), align: TextAnchor.MiddleLeft);
        status.Wrap = true;
        status.LineSpacing = 1f;
        status.Rect.Place(new Vector2(0f, 0.5f), new Vector2(180, -34), status.Rect.SizeDelta, new Vector2(0f, 0.5f));

        var widget = card.GameObject.AddComponent(new DailyWidget { Services = services });
        widget.StatusText = status;
        widget.TitleText = title;
        widget.Card = card;
        widget.ReadTexts = () =>
        {
            widget.LockedText = services.Text.Format("DAILY_UNLOCK_AFTER", "Finish {0} to unlock", services.Text.Get(firstStageTerm, firstStageTerm));
            widget.PlayText = services.Text.Get("DAILY_PUZZLE_READY", "A new puzzle is waiting!");
            widget.CountdownText = services.Text.Get("DAILY_NEXT", "Next puzzle in");
            widget.UnavailableText = services.Text.Get("DAILY_NONE", "No puzzle today, come back later");
        };

        var locked = UiKit.IconButton(face, "btn_daily_lock", Icons.Lock, ButtonStyle.Neutral, 124f);
        locked.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(ButtonAt.X + 60, 0), locked.Rect.SizeDelta);
        locked.OnClick.AddListener(widget.OnPlayPressed);
        widget.LockButton = locked.GameObject;

        var play = UiKit.Button(face, "btn_daily_play", "PLAY", Icons.Play, ButtonStyle.Primary, ButtonSize);
        services.Text.BindLabel(play, "PLAY", "PLAY");
        play.Rect.Place(new Vector2(0.5f, 0.5f), ButtonAt, ButtonSize);
        play.OnClick.AddListener(widget.OnPlayPressed);
        EffectRunner.Of(play.GameObject);
        widget.PlayButton = play.GameObject;

        var free = UiKit.Button(face, "btn_daily_free", "PLAY NOW", Icons.Video, ButtonStyle.Reward, FreeButtonSize);
        services.Text.BindLabel(free, "DAILY_PLAY_NOW", "PLAY NOW");
        free.Rect.Place(new Vector2(0.5f, 0.5f), FreeButtonAt, FreeButtonSize);
        if (UiKit.LabelOf(free) is { } freeLabel)
        {
            freeLabel.MinFitScale = 0.45f;
        }
        free.OnClick.AddListener(widget.OnFreePressed);
        widget.FreeButton = free.GameObject;

        // The countdown pill: a clock and the time left, quiet, not a button.
        var pill = UiKit.Container(face, "daily_timer", PillSize);
        var pillImage = pill.GameObject.AddComponent<Image>();
        pillImage.Sprite = UiSprites.Rounded;
        pillImage.Type = ImageType.Sliced;
        pillImage.BorderScale = UiSprites.ScaleFor(PillSize.Y / 2f);
        pillImage.Color = p.PanelInset;
        pillImage.RaycastTarget = false;
        var clock = UiKit.Icon(pill.Transform, Icons.Clock, 44f, p.Coral, "daily_clock");
        clock.Rect.Place(new Vector2(0f, 0.5f), new Vector2(46, 0), clock.Rect.SizeDelta);
        var time = UiKit.Label(pill.Transform, "00:00", 42f, p.Ink, bold: true, name: "daily_countdown", size: new Vector2(196, 64));
        time.Rect.Place(new Vector2(0f, 0.5f), new Vector2(80, 0), time.Rect.SizeDelta, new Vector2(0f, 0.5f));
        time.MinFitScale = 0.7f;
        widget.TimerButton = pill.GameObject;
        widget.TimerText = time;
        widget.TimerAtButton = ButtonAt;

        // On the status line, left-aligned under the title.
        widget.TimerAtStatus = new Vector2(180 + (PillSize.X / 2f) - (CardSize.X / 2f), -34);

        var button = card.GameObject.AddComponent<DailyButton>();
        button.TimerText = time;
        button.PlayText = UiKit.LabelOf(play)?.GameObject;

        locked.GameObject.SetActive(false);
        play.GameObject.SetActive(false);
        free.GameObject.SetActive(false);
        pill.GameObject.SetActive(false);
        return widget;
    }
}
