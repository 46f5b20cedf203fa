using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The message box: a line or two of text and an OK button.</summary>
public static class MessageWindowBuilder
{
    public static MessageWindow Build(Transform parent, GameServices services)
    {
        var p = UiKit.Palette;
        var msg = UiKit.Window(parent, "wnd_msg", new Vector2(860, 560));
        var msgWindow = msg.GameObject.AddComponent<MessageWindow>();
        msgWindow.Window = msg;
        var text = UiKit.Label(msg.Body.Transform, string.Empty, 60f, p.Ink, bold: true, name: "msg_text", size: new Vector2(740, 260));
        text.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -40), new Vector2(740, 260), new Vector2(0.5f, 1f));
        text.Wrap = true;
        msgWindow.MessageText = text;
        // Landscape: a wider box with a longer line, and room for a fourth line over the button.
        WindowParts.Landscape(msg, new Vector2(1200, 620), msg.Body, [], [])
            .Add(text.Rect, Placement.At(new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(1080, 290), new Vector2(0.5f, 1f)));
        var ok = UiKit.Button(msg.Body.Transform, "btn_msg_ok", string.Empty, Icons.Check, ButtonStyle.Primary, new Vector2(460, 160));
        services.Text.BindLabel(ok, "OK", "OK");
        ok.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 10), ok.Rect.SizeDelta, new Vector2(0.5f, 0f));
        ok.OnClick.AddListener(msgWindow.Hide);
        msg.Scope.DefaultButton = ok;
        return msgWindow;
    }
}
