using Quorvex.Engine;
using Quorvex.Engine.Rendering;

namespace Quorvex.Widgets;

/// <summary>
/// The kit's colours. <see cref="Default"/> is a bright, friendly set on a deep indigo; a stage's
/// look comes from <see cref="FromSkin"/> with the stage's "skin", "skinDark" and "accent" colours.
/// </summary>
public sealed record Palette
{
    public static readonly Palette Default = new();

    /// <summary>The stage's colour: window headers, the skin buttons, progress bars.</summary>
    public Color Skin { get; init; } = Color.Hex("#2F6FD6");

    /// <summary>A darker shade of the skin: button bases, header shadows.</summary>
    public Color SkinDark { get; init; } = Color.Hex("#2350A8");

    /// <summary>Text on the skin colour: white, or the dark ink where that reads better (a pale skin).</summary>
    public Color SkinLabel { get; init; } = Color.White;

    /// <summary>Highlights: badges, the focus ring, stars.</summary>
    public Color Accent { get; init; } = Color.Hex("#FFC93C");

    /// <summary>The keyboard focus ring: vivid against the panels and the background alike.</summary>
    public Color Focus { get; init; } = Color.Hex("#FF4F9A");

    public Color BackgroundTop { get; init; } = Color.Hex("#4B4FA8");

    public Color BackgroundBottom { get; init; } = Color.Hex("#25275E");

    /// <summary>Window panels.</summary>
    public Color Panel { get; init; } = Color.Hex("#FFF9F2");

    /// <summary>Inset areas on a panel (rows, wells).</summary>
    public Color PanelInset { get; init; } = Color.Hex("#EFE6F7");

    public Color Shadow { get; init; } = new(0.08f, 0.06f, 0.2f, 0.45f);

    /// <summary>The full-screen dim behind a window.</summary>
    public Color Dim { get; init; } = new(0.06f, 0.05f, 0.16f, 0.62f);

    /// <summary>Text on a panel.</summary>
    public Color Ink { get; init; } = Color.Hex("#3A3566");

    /// <summary>Secondary text on a panel: softer than the ink, still 4.5:1 on the panel and its insets.</summary>
    public Color InkSoft { get; init; } = Color.Hex("#625C8C");

    /// <summary>Big headlines on a panel ("BRILLIANT"): a deep gold, over a bright gold shadow.</summary>
    public Color Headline { get; init; } = Color.Hex("#A85400");

    /// <summary>Text on coloured buttons and backgrounds.</summary>
    public Color Light { get; init; } = Color.White;

    public Color TextShadow { get; init; } = new(0.1f, 0.05f, 0.25f, 0.35f);

    public Color BarTrack { get; init; } = new(0.2f, 0.16f, 0.4f, 0.18f);

    public Color Good { get; init; } = Color.Hex("#17864A");

    public Color GoodDark { get; init; } = Color.Hex("#0E5E33");

    public Color Gold { get; init; } = Color.Hex("#FFB62E");

    public Color GoldDark { get; init; } = Color.Hex("#D9840B");

    public Color Coral { get; init; } = Color.Hex("#D03A56");

    public Color CoralDark { get; init; } = Color.Hex("#9E2840");

    public Color NeutralFace { get; init; } = Color.White;

    /// <summary>A reward button with nothing to give now (no video ready): plainly grey.</summary>
    public ButtonColors Unavailable { get; init; } = new(Color.Hex("#B4B1C8"), Color.Hex("#8C88A6"), new Color(1f, 1f, 1f, 0.8f));

    public Color NeutralBase { get; init; } = Color.Hex("#C8C3E0");

    /// <summary>
    /// The default palette with a stage's colours ("#RRGGBB" texts). A colour that does not parse
    /// keeps the default and is reported, so a typo in the stage data shows up without breaking the look.
    /// </summary>
    public static Palette FromSkin(string? skin, string? skinDark, string? accent, Log log)
    {
        var p = Default;
        var dark = Parse(skinDark, "skinDark", p.SkinDark, log);

        // Titles and buttons are written on the skin: a skin that neither white nor the ink reads
        // on is darkened until white does, and its darker shade stays below it.
        var (face, label) = Contrast.Readable(Parse(skin, "skin", p.Skin, log), p.Light, p.Ink);
        if (Contrast.Luminance(dark) >= Contrast.Luminance(face))
        {
            dark = new Color(face.R * 0.75f, face.G * 0.75f, face.B * 0.75f, face.A);
        }

        return p with
        {
            Skin = face,
            SkinDark = dark,
            SkinLabel = label,
            Accent = Parse(accent, "accent", p.Accent, log),
        };
    }

    public ButtonColors For(ButtonStyle style) => style switch
    {
        ButtonStyle.Skin => new ButtonColors(Skin, SkinDark, SkinLabel),
        ButtonStyle.Reward => new ButtonColors(Gold, GoldDark, Ink),
        ButtonStyle.Danger => new ButtonColors(Coral, CoralDark, Light),
        ButtonStyle.Neutral => new ButtonColors(NeutralFace, NeutralBase, Ink),
        _ => new ButtonColors(Good, GoodDark, Light),
    };

    private static Color Parse(string? text, string what, Color fallback, Log log)
    {
        if (text == null)
        {
            return fallback;
        }

        if (Color.TryParseHex(text.Trim(), out var c))
        {
            return c;
        }

        log.Warn($"stage colour {what} {Log.Quote(text, 40)} is not #RRGGBB; using the default");
        return fallback;
    }
}
