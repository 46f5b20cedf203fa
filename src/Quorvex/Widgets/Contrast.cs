using Quorvex.Engine.Rendering;

namespace Quorvex.Widgets;

/// <summary>
/// Contrast between a text colour and what it is drawn on, as the ratio of their relative
/// luminances (sRGB, from 1:1 to 21:1). Text is kept at <see cref="Normal"/> or better; large text
/// (24 px and more) may go down to <see cref="Large"/>.
/// </summary>
public static class Contrast
{
    public const double Normal = 4.5;
    public const double Large = 3.0;

    public static double Luminance(Color c) => (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));

    /// <summary>The ratio of <paramref name="text"/> (its alpha laid over the background) to an opaque <paramref name="background"/>.</summary>
    public static double Ratio(Color text, Color background)
    {
        var bg = background with { A = 1f };
        var fg = Over(text, bg);
        double a = Luminance(fg) + 0.05, b = Luminance(bg) + 0.05;
        return a > b ? a / b : b / a;
    }

    /// <summary><paramref name="top"/> laid over an opaque <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under)
    {
        float a = Math.Clamp(top.A, 0f, 1f);
        return new Color((top.R * a) + (under.R * (1 - a)), (top.G * a) + (under.G * (1 - a)), (top.B * a) + (under.B * (1 - a)), 1f);
    }

    /// <summary>
    /// A face and the text colour to write on it: of <paramref name="light"/> and <paramref name="dark"/>
    /// the one that reads better, when it reaches <paramref name="needed"/>; otherwise the face is
    /// darkened, hue kept, just until <paramref name="light"/> does.
    /// </summary>
    public static (Color Face, Color Text) Readable(Color face, Color light, Color dark, double needed = Normal)
    {
        double onLight = Ratio(light, face), onDark = Ratio(dark, face);
        if (Math.Max(onLight, onDark) >= needed)
        {
            return (face, onLight >= onDark ? light : dark);
        }

        return (DarkenFor(face, light, needed), light);
    }

    /// <summary>The face darkened, in small steps that keep its hue, until <paramref name="text"/> on it reaches <paramref name="needed"/>.</summary>
    public static Color DarkenFor(Color face, Color text, double needed)
    {
        var c = face;
        for (int i = 0; i < 100 && Ratio(text, c) < needed; i++)
        {
            c = new Color(c.R * 0.98f, c.G * 0.98f, c.B * 0.98f, face.A);
        }

        return c;
    }

    /// <summary>Whether a colour is light (it wants a dark shadow, if any, rather than none).</summary>
    public static bool IsLight(Color c) => Luminance(c) > 0.5;

    private static double Channel(float v)
    {
        double c = Math.Clamp(v, 0f, 1f);
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
