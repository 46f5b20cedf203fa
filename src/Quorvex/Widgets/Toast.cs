using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>
/// A short line that fades in low on the screen, stays a moment and fades out ("Sound
/// off"). It takes no press and covers nothing the player needs; a new line replaces the one shown.
/// </summary>
public sealed class Toast : Component
{
    public const float FadeSeconds = 0.15f;
    public const float HoldSeconds = 1.2f;

    private CanvasGroup _group = null!;
    private Text _text = null!;
    private Text _icon = null!;
    private readonly Effect _hold = new(HoldSeconds, false);
    private CanvasGroupFadeEffect? _in;
    private CanvasGroupFadeEffect? _out;

    public bool IsShown => GameObject.ActiveSelf;

    public Text Label => _text;

    /// <summary>Builds a toast on its own canvas above the windows (and under the ad overlay).</summary>
    public static Toast Create(Scene scene, int canvasOrder, bool banner)
    {
        var p = UiKit.Palette;
        scene.Context.Fonts.RegisterIcons(Icons.VolumeOff);
        var canvas = UiKit.Canvas(scene, "canvas_toast", canvasOrder);
        canvas.GameObject.AddComponent<CanvasScalerMatch>().Banner = banner;
        var pill = UiKit.Container(canvas.Transform, "toast", new Vector2(560, 120));
        // Low on the screen, over the tray: clear of the banner and the caption at every window shape.
        pill.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), pill.SizeDelta, new Vector2(0.5f, 0f));

        // In a landscape window the board takes the left half: the line goes over the tray instead.
        OrientationLayout.Of(canvas.GameObject).Add(pill, Placement.At(new Vector2(0.75f, 0f), new Vector2(0, 150), pill.SizeDelta, new Vector2(0.5f, 0f)));
        var bg = pill.GameObject.AddComponent<Image>();
        bg.Sprite = UiSprites.Rounded;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = UiSprites.ScaleFor(60f);
        bg.Color = p.Ink.WithAlpha(0.94f);
        bg.RaycastTarget = false;
        var group = pill.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;

        var toast = pill.GameObject.AddComponent<Toast>();
        toast._group = group;
        toast._icon = UiKit.Icon(pill.Transform, Icons.VolumeOn, 54f, p.Light, "toast_icon");
        toast._icon.Rect.Place(new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(80, 80));
        toast._text = UiKit.Label(pill.Transform, string.Empty, 52f, p.Light, bold: true, name: "toast_text", size: new Vector2(420, 90), align: TextAnchor.MiddleLeft);
        toast._text.Rect.Place(new Vector2(0f, 0.5f), new Vector2(120, 0), toast._text.Rect.SizeDelta, new Vector2(0f, 0.5f));
        pill.GameObject.SetActive(false);
        return toast;
    }

    /// <summary>Shows <paramref name="text"/> with an icon glyph (see <see cref="Icons"/>) for a moment.</summary>
    public void Show(string text, string icon)
    {
        _text.Value = text;
        _icon.Value = icon;
        GameObject.SetActive(true);
        var fx = EffectRunner.Of(GameObject);
        fx.ClearEffects();
        _in ??= new CanvasGroupFadeEffect(0f, 1f, FadeSeconds, false);
        _out ??= new CanvasGroupFadeEffect(1f, 0f, FadeSeconds, false);
        _in.Rewind();
        _hold.Rewind();
        _out.Rewind();
        _group.Alpha = 0f;
        fx.AddEffect(_in);
        fx.AddEffect(_hold);
        fx.AddEffect(_out);
    }

    protected override void Update()
    {
        if (!EffectRunner.Of(GameObject).HasEffects())
        {
            GameObject.SetActive(false);
        }
    }
}
