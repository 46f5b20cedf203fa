using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The quit window: the question, Cancel (focused) and Quit.</summary>
public static class QuitBuilder
{
    public static QuitWindow Build(Transform parent, GameServices services)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_quit", new Vector2(860, 560), closeButton: false);
        var quit = window.GameObject.AddComponent(new QuitWindow { Services = services });
        quit.Window = window;
        var body = window.Body.Transform;
        var text = UiKit.Label(body, string.Empty, 60f, p.Ink, bold: true, name: "quit_text", size: new Vector2(740, 200));
        text.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), text.Rect.SizeDelta, new Vector2(0.5f, 1f));
        text.Wrap = true;
        services.Text.Bind(text, "QUIT_QUESTION", "Quit Quorvex?");

        WindowParts.ChoiceButtons(services.Text, window, "btn_quit_cancel", quit.OnCancelPressed, "btn_quit", "QUIT", "QUIT", Icons.Close, ButtonStyle.Danger, quit.OnQuitPressed);
        // A short question: the landscape dialog is only wider, its line longer.
        WindowParts.Landscape(window, new Vector2(1100, 520), window.Body, [], [])
            .Add(text.Rect, Placement.At(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(980, 200), new Vector2(0.5f, 1f)));
        return quit;
    }
}
