using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Widgets;

namespace Quorvex.Scenes;

/// <summary>
/// "scene_word" (development only): the word game. A row of empty slots with the spelled letters
/// laid over it, the letter buttons under them, and a banner for a word spelled right.
/// </summary>
public static class WordGameScene
{
    public static readonly Vector2 LetterSize = new(150, 170);
    public const float Spacing = 24f;

    public static void Build(Scene scene)
    {
        var p = UiKit.Palette;
        var canvas = UiKit.Canvas(scene, "canvas");
        var root = canvas.Transform;
        UiKit.Background(root);

        var title = UiKit.Label(root, "Spell the word", 88f, p.Light, bold: true, name: "title", size: new Vector2(1000, 120));
        title.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -260), title.Rect.SizeDelta);
        title.Shadow = p.TextShadow;
        title.ShadowOffset = new Vector2(0, -6);
        var hint = UiKit.Label(root, "Press the letters in order · type them · Escape: back to the game", 36f, p.Light.WithAlpha(0.75f), name: "hint", size: new Vector2(1000, 60));
        hint.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -360), hint.Rect.SizeDelta);

        var board = UiKit.Panel(root, new Vector2(1000, 420), name: "word_panel");
        board.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 220), board.SizeDelta);
        var mask = Row(board.Transform, "m_mask", fit: true, Vector2.Zero);
        var word = Row(board.Transform, "m_word", fit: false, Vector2.Zero);
        word.GameObject.AddComponent<SameWidth>().Source = mask;

        var letters = Row(root, "m_letters", fit: true, new Vector2(0, -280));

        var game = new SceneObject(scene, "WordGame").AddComponent<WordGame>();
        game.Mask = mask.GameObject;
        game.Word = word.GameObject;
        game.Letters = letters.GameObject;
        game.MaskTemplate = new Template("slot", (_, parent) =>
        {
            var slot = UiKit.Container(parent!, "slot", LetterSize);
            UiKit.Shape(slot.GameObject.AddComponent<Image>(), 40f, p.NeutralBase);
            var well = UiKit.Container(slot.Transform, "well", LetterSize);
            well.Stretch(5, 5, 5, 5);
            UiKit.Shape(well.GameObject.AddComponent<Image>(), 35f, p.PanelInset);
            return slot.GameObject;
        });
        game.LetterTemplate = new Template("letter", (_, parent) =>
        {
            var button = UiKit.Button(parent!, "letter", string.Empty, null, ButtonStyle.Skin, LetterSize);
            if (UiKit.LabelOf(button) is { } label)
            {
                label.FontSize = 96f;
            }

            button.GameObject.AddComponent<Letter>();
            EffectRunner.Of(button.GameObject);
            return button.GameObject;
        });

        var banner = UiKit.Container(root, "solved", new Vector2(900, 330));
        banner.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -620), banner.SizeDelta);
        var well = UiKit.Label(banner.Transform, "Well done!", 80f, p.Accent, bold: true, name: "solved_text", size: new Vector2(900, 110));
        well.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -10), well.Rect.SizeDelta, new Vector2(0.5f, 1f));
        well.Shadow = p.TextShadow;
        well.ShadowOffset = new Vector2(0, -5);
        var again = UiKit.Button(banner.Transform, "btn_again", "Again", Icons.Restart, ButtonStyle.Primary, new Vector2(460, 160));
        again.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), again.Rect.SizeDelta, new Vector2(0.5f, 0f));
        again.OnClick.AddListener(game.Restart);
        game.SolvedBanner = banner.GameObject;
        banner.GameObject.SetActive(false);

        var again2 = UiKit.Label(root, "Try again", 72f, p.Coral, bold: true, name: "try_again", size: new Vector2(900, 100));
        again2.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), again2.Rect.SizeDelta);
        again2.Shadow = p.TextShadow;
        game.TryAgain = again2.GameObject;
        again2.GameObject.SetActive(false);

        UiKit.Focus(scene);
    }

    private static RectTransform Row(Transform parent, string name, bool fit, Vector2 at)
    {
        var row = UiKit.Container(parent, name, new Vector2(LetterSize.X, LetterSize.Y));
        row.Place(new Vector2(0.5f, 0.5f), at, row.SizeDelta);
        var stack = row.GameObject.AddComponent<StackLayout>();
        stack.Axis = LayoutAxis.Horizontal;
        stack.Spacing = Spacing;
        stack.FitContent = fit;
        stack.Align = 0f;
        return row;
    }
}
