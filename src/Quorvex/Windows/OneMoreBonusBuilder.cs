using System.Numerics;
using Quorvex.Core;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The one-more-bonus window, in the bonus stage's colours: a gift badge, the offer on a ribbon, a
/// well of block pieces that pop in and pulse, and the play button over a quieter decline button.
/// </summary>
public static class OneMoreBonusBuilder
{
    public static readonly Vector2 PanelSize = new(900, 1180);

    public const float BlockSize = 52f;

    /// <summary>The decorative pieces: cells (column, row from the bottom), colour, place in the well.</summary>
    private static readonly (int[] Cells, CellKind Colour, Vector2 At)[] Pieces =
    [
        ([0, 0, 1, 0, 2, 0, 1, 1], CellKind.Pink, new Vector2(-262, 20)),
        ([0, 0, 0, 1, 0, 2, 1, 0], CellKind.Blue, new Vector2(-92, -4)),
        ([0, 0, 1, 0, 0, 1, 1, 1], CellKind.Yellow, new Vector2(62, 26)),
        ([0, 0, 1, 0, 1, 1, 2, 1], CellKind.Green, new Vector2(232, -10)),
    ];

    public static OneMoreBonusWindow Build(Transform parent, GameServices services, StageSkins skins)
    {
        var p = UiKit.Palette;
        var bonus = skins.Of(StageNumbers.Bonus);
        var window = UiKit.Window(parent, "wnd_one_more_bonus", PanelSize, closeButton: false);
        window.PopPeak = OneMoreBonusWindow.PopPeak;
        window.PopGrow = OneMoreBonusWindow.PopGrow;
        window.PopSettle = OneMoreBonusWindow.PopSettle;
        var more = window.GameObject.AddComponent(new OneMoreBonusWindow { Services = services });
        more.Window = window;
        var panel = window.Panel.Transform;
        var top = new Vector2(0.5f, 1f);

        var skin = new WindowSkin { PaletteOf = skins.Of };
        WindowParts.TopBadge(panel, "one_more_badge", Icons.Gift, icon: true, 236f, p.Panel, skin, 12f);
        WindowParts.Ribbon(services.Text, panel, "one_more_ribbon", "ONE_MORE_BONUS", "ONE MORE BONUS", skin, -236f, 700f);
        skin.Apply(StageNumbers.Bonus);

        var well = WindowParts.Rounded(panel, "one_more_well", p.PanelInset, 40f, UiSprites.Rounded);
        well.RectOf().Place(top, new Vector2(0, -490), new Vector2(800, 300));
        var figures = UiKit.Container(well.Transform, "one_more_figures", new Vector2(800, 300));
        foreach (var (cells, colour, at) in Pieces)
        {
            BuildPiece(services, figures.Transform, cells, colour, at);
        }

        more.Pieces = figures.GameObject;

        var text = services.Text.Bind(UiKit.Label(panel, string.Empty, 48f, p.Ink, bold: true, name: "one_more_text", size: new Vector2(640, 150)), "ONE_MORE_BONUS_OFFER", "Watch a video to play one more bonus level!");
        text.Rect.Place(top, new Vector2(0, -734), text.Rect.SizeDelta);
        text.Wrap = true;

        var bottom = new Vector2(0.5f, 0f);
        var play = services.Text.BindLabel(UiKit.Button(panel, "btn_one_more", string.Empty, Icons.Video, ButtonStyle.Reward, new Vector2(600, 172), bonus), "PLAY", "PLAY");
        play.Rect.Place(bottom, new Vector2(0, 250), play.Rect.SizeDelta);
        play.OnClick.AddListener(more.OnOneMorePressed);
        window.Scope.DefaultButton = play;

        var no = services.Text.BindLabel(UiKit.Button(panel, "btn_no_thanks", string.Empty, null, ButtonStyle.Neutral, new Vector2(420, 116)), "NO_THANKS", "NO, THANKS");
        no.Rect.Place(bottom, new Vector2(0, 96), no.Rect.SizeDelta);
        no.OnClick.AddListener(more.OnNoThanksPressed);
        more.NoThanks = no.GameObject;
        no.GameObject.SetActive(false);

        // Landscape: the ribbon over the pieces on the left, the offer and its buttons on the right.
        RectTransform Part(string part) => panel.Find(part)!.GameObject.GetComponent<RectTransform>()!;
        WindowParts.Landscape(window, new Vector2(1760, 720), window.Panel, [Part("one_more_ribbon"), Part("one_more_well")],
            [text.Rect, play.Rect, no.Rect], split: 0.5f, topReserve: 140f);
        return more;
    }

    /// <summary>One piece of block images, centred on its own middle so that it scales in place.</summary>
    private static void BuildPiece(GameServices services, Transform parent, int[] cells, CellKind colour, Vector2 at)
    {
        int w = 0, h = 0;
        for (int i = 0; i < cells.Length; i += 2)
        {
            w = Math.Max(w, cells[i] + 1);
            h = Math.Max(h, cells[i + 1] + 1);
        }

        var piece = UiKit.Container(parent, "one_more_piece_" + parent.ChildCount, new Vector2(w * BlockSize, h * BlockSize));
        piece.Place(new Vector2(0.5f, 0.5f), at, piece.SizeDelta);
        var sprite = services.Blocks.Get(colour);
        for (int i = 0; i < cells.Length; i += 2)
        {
            var block = new SceneObject(parent.GameObject.Scene, "block", piece.Transform);
            block.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2((cells[i] + 0.5f) * BlockSize, (cells[i + 1] + 0.5f) * BlockSize), new Vector2(BlockSize, BlockSize));
            var image = block.AddComponent<Image>();
            image.Sprite = sprite;
            image.RaycastTarget = false;
        }
    }
}
