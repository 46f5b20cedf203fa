using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The editor's entry controls in the HUD's button row, between restart and the hints:
/// the previous level, the editor, the next level. The flow shows them only in the
/// development environment.</summary>
public static class EditorEntryBuilder
{
    public static SceneObject Build(Transform row, Hud hud)
    {
        var holder = UiKit.Container(row, "editor_ui", new Vector2(380, 110));
        var prev = UiKit.IconButton(holder.Transform, "btn_editor_prev", Icons.ChevronLeft, ButtonStyle.Neutral, 96f);
        prev.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(-138, 0), prev.Rect.SizeDelta);
        var open = UiKit.Button(holder.Transform, "btn_editor", "Edit", null, ButtonStyle.Neutral, new Vector2(150, 96));
        open.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, open.Rect.SizeDelta);
        var next = UiKit.IconButton(holder.Transform, "btn_editor_next", Icons.ChevronRight, ButtonStyle.Neutral, 96f);
        next.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(138, 0), next.Rect.SizeDelta);
        prev.OnClick.AddListener(() => hud.Raise(HudAction.EditorPrevious));
        open.OnClick.AddListener(() => hud.Raise(HudAction.Editor));
        next.OnClick.AddListener(() => hud.Raise(HudAction.EditorNext));
        holder.GameObject.SetActive(false);
        return holder.GameObject;
    }
}
