using System.Numerics;
using Quorvex.App;
using Quorvex.Engine.Scene;
using Quorvex.Widgets;
using Quorvex.Windows;

namespace Quorvex.Scenes.Builders;

/// <summary>The level-complete window: the solved level's number and the way on.</summary>
public static class LevelCompleteBuilder
{
    public static wndLevelComplete Build(Transform parent, UIProc ui)
    {
        var p = UiKit.Palette;
        var next = UiKit.Window(parent, "wnd_level_complete", new Vector2(900, 820), Localization.Get("LEVEL_COMPLETE", "LEVEL COMPLETE"), closeButton: false);
        var complete = next.GameObject.AddComponent<wndLevelComplete>();
        complete.Window = next;
        var levelWord = UiKit.Label(next.Body.Transform, Localization.Get("LEVEL", "LEVEL"), 54f, p.InkSoft, bold: true, name: "level_word");
        levelWord.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(600, 80), new Vector2(0.5f, 1f));
        var number = UiKit.Label(next.Body.Transform, "1", 190f, p.Skin, bold: true, name: "level_num", size: new Vector2(600, 230));
        number.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(600, 230), new Vector2(0.5f, 1f));
        number.Shadow = p.Shadow;
        number.ShadowOffset = new Vector2(0, -8);
        complete.m_txtLevelNum = number;
        var nextButton = UiKit.Button(next.Body.Transform, "btn_next", Localization.Get("NEXT", "NEXT"), Icons.Play, ButtonStyle.Primary, new Vector2(560, 170));
        nextButton.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), nextButton.Rect.SizeDelta, new Vector2(0.5f, 0f));
        nextButton.OnClick.AddListener(complete.onClickNext);
        next.Scope.DefaultButton = nextButton;
        complete.m_btnNext = nextButton.GameObject;
        ui.m_wndNext = complete;
        return complete;
    }
}
