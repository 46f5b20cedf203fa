using Quorvex.Content.Imaging;
using SkiaSharp;

namespace Quorvex.Content.Pictures;

/// <summary>Every level picture by name. A level's "texture" attribute names one of these; the
/// checker makes sure the file is there.</summary>
internal static class PictureCatalog
{
    public static readonly IReadOnlyList<(string Name, Action<SKCanvas, SplitMix64> Paint)> All =
    [
        ("sunset_hills", Landscapes.SunsetHills),
        ("mountain_lake", Landscapes.MountainLake),
        ("desert_dunes", Landscapes.DesertDunes),
        ("autumn_forest", Landscapes.AutumnForest),
        ("snowy_peaks", Landscapes.SnowyPeaks),
        ("misty_valley", Landscapes.MistyValley),
        ("savanna_sunset", Landscapes.SavannaSunset),
        ("lavender_fields", Landscapes.LavenderFields),
        ("rolling_fields", Landscapes.RollingFields),
        ("canyon_dawn", Landscapes.CanyonDawn),
    ];

    public static IReadOnlyList<string> Names { get; } = [.. All.Select(p => p.Name)];

    public static void WriteAll(string folder, ulong seed, string? only = null)
    {
        Directory.CreateDirectory(folder);
        Parallel.ForEach(All.Where(p => only == null || p.Name == only), p =>
        {
            using var bmp = Render(p.Paint, SplitMix64.Derive(seed, "picture:" + p.Name));
            SkiaPng.Save(bmp, Path.Combine(folder, p.Name + ".png"), keepAlpha: false);
        });
    }

    public static SKBitmap Render(Action<SKCanvas, SplitMix64> paint, SplitMix64 rng)
    {
        var bmp = SkiaPng.NewBitmap(1024, 1024);
        using var c = new SKCanvas(bmp);
        c.Clear(SKColors.White);
        paint(c, rng);
        return bmp;
    }
}
