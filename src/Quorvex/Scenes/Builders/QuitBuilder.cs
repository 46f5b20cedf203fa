using System.Numerics;
using Quorvex.App;
using Quorvex.Engine.Scene;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Scenes.Builders;

/// <summary>The quit window: the question, Cancel (focused) and Quit.</summary>
public static class QuitBuilder
{
    public static wndQuit Build(Transform parent, UIProc ui)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_quit", new Vector2(860, 560), closeButton: false);
        var quit = window.GameObject.AddComponent<wndQuit>();
        quit.Window = window;
        var body = window.Body.Transform;
        var text = UiKit.Label(body, string.Empty, 60f, p.Ink, bold: true, name: "quit_text", size: new Vector2(740, 200));
        text.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), text.Rect.SizeDelta, new Vector2(0.5f, 1f));
        text.Wrap = true;
        Localization.Bind(text, "QUIT_QUESTION", "Quit Quorvex?");

        var cancel = UiKit.Button(body, "btn_quit_cancel", string.Empty, null, ButtonStyle.Neutral, new Vector2(350, 150));
        cancel.Rect.Place(new Vector2(0.5f, 0f), new Vector2(-190, 10), cancel.Rect.SizeDelta, new Vector2(0.5f, 0f));
        Localization.BindLabel(cancel, "CANCEL", "CANCEL");
        cancel.OnClick.AddListener(quit.onClickCancel);
        var leave = UiKit.Button(body, "btn_quit", string.Empty, Icons.Close, ButtonStyle.Danger, new Vector2(350, 150));
        leave.Rect.Place(new Vector2(0.5f, 0f), new Vector2(190, 10), leave.Rect.SizeDelta, new Vector2(0.5f, 0f));
        Localization.BindLabel(leave, "QUIT", "QUIT");
        leave.OnClick.AddListener(quit.onClickQuit);
        window.Scope.DefaultButton = cancel;
        ui.m_wndQuit = quit;
        return quit;
    }
}
