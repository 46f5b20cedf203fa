using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The update prompt: a rocket badge, the news and the new version's number, the pulsing update button and a quieter "later".</summary>
public static class UpdateBuilder
{
    public static readonly Vector2 PanelSize = new(880, 1000);

    public static UpdateWindow Build(Transform parent, GameServices services)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_update", PanelSize, string.Empty, closeButton: false);
        services.Text.Bind(window.Title!, "NEW_VERSION", "NEW VERSION");
        var update = window.GameObject.AddComponent(new UpdateWindow { Services = services });
        update.Window = window;
        var body = window.Body.Transform;
        var top = new Vector2(0.5f, 1f);

        var badge = UiKit.Badge(body, Icons.Rocket, icon: true, p.Good, 220f, "update_badge");
        badge.Place(top, new Vector2(0, -40), badge.SizeDelta, top);

        var text = services.Text.Bind(UiKit.Label(body, string.Empty, 52f, p.Ink, bold: true, name: "update_text", size: new Vector2(740, 150)), "UPDATE_AVAILABLE", "A new version of Quorvex is available!");
        text.Rect.Place(top, new Vector2(0, -290), text.Rect.SizeDelta, top);
        text.Wrap = true;
        var version = UiKit.Label(body, string.Empty, 40f, p.InkSoft, bold: true, name: "update_version", size: new Vector2(740, 56));
        version.Rect.Place(top, new Vector2(0, -450), version.Rect.SizeDelta, top);
        update.VersionText = version;

        var bottom = new Vector2(0.5f, 0f);
        var ok = services.Text.BindLabel(UiKit.Button(body, "btn_update", string.Empty, Icons.Rocket, ButtonStyle.Primary, new Vector2(600, 170)), "UPDATE", "UPDATE");
        ok.Rect.Place(bottom, new Vector2(0, 150), ok.Rect.SizeDelta, bottom);
        ok.OnClick.AddListener(update.OnOkPressed);
        EffectRunner.Of(ok.GameObject);
        update.UpdateButton = ok.GameObject;
        window.Scope.DefaultButton = ok;

        var later = services.Text.BindLabel(UiKit.Button(body, "btn_update_later", string.Empty, null, ButtonStyle.Neutral, new Vector2(420, 116)), "LATER", "LATER");
        later.Rect.Place(bottom, new Vector2(0, 10), later.Rect.SizeDelta, bottom);
        later.OnClick.AddListener(update.OnCancelPressed);

        WindowParts.Landscape(window, new Vector2(1400, 720), window.Body, [badge], WindowParts.Rects(text, version, ok, later));
        return update;
    }
}
