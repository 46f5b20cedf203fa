using System.Numerics;
using Quorvex.App;
using Quorvex.Engine.Scene;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Scenes.Builders;

/// <summary>The quit window: the question, Cancel (focused) and Quit.</summary>
public static class QuitBuilder
{
    public static QuitWindow Build(Transform parent, GameController ui)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_quit", new Vector2(860, 560), closeButton: false);
        var quit = window.GameObject.AddComponent<QuitWindow>();
        quit.Window = window;
        var body = window.Body.Transform;
        var text = UiKit.Label(body, string.Empty, 60f, p.Ink, bold: true, name: "quit_text", size: new Vector2(740, 200));
        text.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), text.Rect.SizeDelta, new Vector2(0.5f, 1f));
        text.Wrap = true;
        Localization.Bind(text, "QUIT_QUESTION", "Quit Quorvex?");

        WindowParts.ChoiceButtons(window, "btn_quit_cancel", quit.OnCancelPressed, "btn_quit", "QUIT", "QUIT", Icons.Close, ButtonStyle.Danger, quit.OnQuitPressed);
        ui.QuitWindow = quit;
        return quit;
    }
}
