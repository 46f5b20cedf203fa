using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The replay offer: a trophy, the finished stage's name, the question and the replay button.</summary>
public static class ReplayBuilder
{
    public static ReplayWindow Build(Transform parent, GameServices services)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_replay", new Vector2(880, 980), string.Empty);
        services.Text.Bind(window.Title!, "REPLAY", "REPLAY");
        var replay = window.GameObject.AddComponent(new ReplayWindow { Services = services });
        replay.Window = window;
        var body = window.Body.Transform;

        var trophy = UiKit.Badge(body, Icons.Trophy, icon: true, p.Gold, 210f, "replay_trophy");
        trophy.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), trophy.SizeDelta, new Vector2(0.5f, 1f));
        var done = services.Text.Bind(UiKit.Label(body, string.Empty, 46f, p.InkSoft, bold: true, name: "replay_done", size: new Vector2(720, 70)), "STAGE_FINISHED", "You finished this stage!");
        done.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -260), done.Rect.SizeDelta, new Vector2(0.5f, 1f));
        var stage = UiKit.Label(body, string.Empty, 70f, p.Skin, bold: true, name: "replay_stage", size: new Vector2(720, 100));
        stage.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -330), stage.Rect.SizeDelta, new Vector2(0.5f, 1f));
        stage.Shadow = p.TextShadow;
        replay.StageNameText = stage;
        var question = services.Text.Bind(UiKit.Label(body, string.Empty, 46f, p.Ink, name: "replay_question", size: new Vector2(720, 140)), "REPLAY_STAGE", "Play this stage again from the first level?");
        question.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -440), question.Rect.SizeDelta, new Vector2(0.5f, 1f));
        question.Wrap = true;

        var again = UiKit.Button(body, "btn_replay", string.Empty, Icons.Restart, ButtonStyle.Primary, new Vector2(600, 170));
        services.Text.BindLabel(again, "REPLAY", "REPLAY");
        again.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), again.Rect.SizeDelta, new Vector2(0.5f, 0f));
        again.OnClick.AddListener(replay.OnReplayPressed);
        window.Scope.DefaultButton = again;

        WindowParts.Landscape(window, new Vector2(1400, 760), window.Body, [trophy], WindowParts.Rects(done, stage, question, again));
        var close = window.CloseButton!;
        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(replay.Hide);
        return replay;
    }
}
