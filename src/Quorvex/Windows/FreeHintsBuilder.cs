using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The free-hints explainer: a video badge with the hint it pays, one line of text, and the watch button.</summary>
public static class FreeHintsBuilder
{
    public static FreeHintsWindow Build(Transform parent, GameServices services)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_free_hints", new Vector2(880, 940), string.Empty);
        services.Text.Bind(window.Title!, "FREE_HINTS", "FREE HINTS");
        var free = window.GameObject.AddComponent(new FreeHintsWindow { Services = services });
        free.Window = window;
        var body = window.Body.Transform;

        var badge = UiKit.Badge(body, Icons.Video, icon: true, p.Gold, 250f, "free_hints_video");
        badge.Place(new Vector2(0.5f, 1f), new Vector2(-30, -40), badge.SizeDelta, new Vector2(0.5f, 1f));
        var plus = UiKit.Badge(badge.Transform, "+1", icon: false, p.Skin, 120f, "free_hints_plus");
        plus.Place(new Vector2(1f, 0f), new Vector2(30, 20), plus.SizeDelta);

        var text = services.Text.Bind(UiKit.Label(body, string.Empty, 52f, p.Ink, bold: true, name: "free_hints_text", size: new Vector2(770, 200)), "FREE_HINTS_EXPLAIN", "Watch a short video to get a free hint.");
        text.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -330), text.Rect.SizeDelta, new Vector2(0.5f, 1f));
        text.Wrap = true;

        var watch = UiKit.Button(body, "btn_free_hints_watch", string.Empty, Icons.Video, ButtonStyle.Reward, new Vector2(600, 170));
        services.Text.BindLabel(watch, "WATCH", "WATCH");
        watch.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), watch.Rect.SizeDelta, new Vector2(0.5f, 0f));
        watch.OnClick.AddListener(free.OnWatchPressed);
        EffectRunner.Of(watch.GameObject);
        free.PlayButton = watch;
        window.Scope.DefaultButton = watch;

        WindowParts.Landscape(window, new Vector2(1400, 620), window.Body, [badge], WindowParts.Rects(text, watch));
        var close = window.CloseButton!;
        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(free.OnClosePressed);

        return free;
    }
}
