using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The stage-unlock window: a lock badge in the pressed stage's colour, "UNLOCK" over the stage's
/// name, how many videos are still missing with a bar of those already watched, and the watch button.
/// </summary>
public static class UnlockStageBuilder
{
    public static readonly Vector2 PanelSize = new(900, 1040);

    public static UnlockStageWindow Build(Transform parent, GameServices services, StageSkins skins)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_unlock_stage", PanelSize, closeButton: true);
        var unlock = window.GameObject.AddComponent(new UnlockStageWindow { Services = services });
        unlock.Window = window;
        unlock.Skin.PaletteOf = skins.Of;
        window.CloseButton!.GameObject.Name = "btn_unlock_close";
        window.CloseButton.OnClick.RemoveAllListeners();
        window.CloseButton.OnClick.AddListener(unlock.Hide);
        var panel = window.Panel.Transform;
        var top = new Vector2(0.5f, 1f);

        WindowParts.TopBadge(panel, "unlock_badge", Icons.Lock, icon: true, 236f, p.Light with { A = 0.3f }, unlock.Skin, 10f);

        var title = UiKit.Label(panel, unlock.Title(string.Empty), 76f, p.Ink, bold: true, name: "unlock_title", size: new Vector2(780, 200));
        title.Rect.Place(top, new Vector2(0, -262), title.Rect.SizeDelta);
        title.LineSpacing = 1.05f;
        unlock.UnlockOneNameText = title;

        var explain = services.Text.Bind(UiKit.Label(panel, string.Empty, 40f, p.InkSoft, name: "unlock_explain", size: new Vector2(760, 110)), "UNLOCK_EXPLAIN", "Watch videos to open this stage now.");
        explain.Rect.Place(top, new Vector2(0, -420), explain.Rect.SizeDelta);
        explain.Wrap = true;

        var well = WindowParts.Rounded(panel, "unlock_well", p.PanelInset, 40f, UiSprites.Rounded);
        well.RectOf().Place(top, new Vector2(0, -606), new Vector2(780, 200));
        var counter = UiKit.Badge(well.Transform, "5", icon: false, p.Gold, 140f, "unlock_count_badge");
        counter.Place(new Vector2(0f, 0.5f), new Vector2(110, 0), counter.SizeDelta);
        var count = WindowParts.BadgeText(counter);
        count.FontSize = 72f;
        count.GameObject.Name = "unlock_count";
        unlock.RewardCountText = count;
        var left = UiKit.Label(well.Transform, string.Empty, 46f, p.Ink, bold: true, name: "unlock_videos_left", size: new Vector2(500, 60), align: TextAnchor.MiddleLeft);
        left.Rect.Place(new Vector2(0f, 0.5f), new Vector2(214, 30), left.Rect.SizeDelta, new Vector2(0f, 0.5f));
        unlock.VideosLeft = left;
        var bar = UiKit.ProgressBar(well.Transform, new Vector2(510, 34), 0f, p.Gold, "unlock_bar");
        bar.Transform.Parent!.GameObject.GetComponent<RectTransform>()!.Place(new Vector2(0f, 0.5f), new Vector2(214, -34), new Vector2(510, 34), new Vector2(0f, 0.5f));
        unlock.Progress = bar;

        var watch = UiKit.Button(panel, "btn_unlock_watch", string.Empty, Icons.Video, ButtonStyle.Reward, new Vector2(600, 172));
        services.Text.BindLabel(watch, "WATCH", "WATCH");
        watch.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 130), watch.Rect.SizeDelta);
        watch.OnClick.AddListener(unlock.OnRewardPressed);
        window.Scope.DefaultButton = watch;

        // Landscape: the stage's name and what it takes on the left, the videos left and the
        // watch button on the right, under the lock on the panel's edge.
        WindowParts.Landscape(window, new Vector2(1720, 660), window.Panel, [title.Rect, explain.Rect], [well.RectOf(), watch.Rect], split: 0.5f, topReserve: 130f);
        return unlock;
    }
}
