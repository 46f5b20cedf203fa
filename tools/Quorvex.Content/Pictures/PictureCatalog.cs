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
        ("tropical_beach", Seascapes.TropicalBeach),
        ("lighthouse_dusk", Seascapes.LighthouseDusk),
        ("ocean_waves", Seascapes.OceanWaves),
        ("sailing_sunset", Seascapes.SailingSunset),
        ("coral_reef", Seascapes.CoralReef),
        ("koi_pond", Seascapes.KoiPond),
        ("starry_night", NightSkies.StarryNight),
        ("aurora_sky", NightSkies.AuroraSky),
        ("full_moon", NightSkies.FullMoon),
        ("city_lights", NightSkies.CityLights),
        ("milky_way", NightSkies.MilkyWay),
        ("fireworks", NightSkies.Fireworks),
        ("sunflower_field", Flowers.SunflowerField),
        ("cherry_blossom", Flowers.CherryBlossom),
        ("tulip_garden", Flowers.TulipGarden),
        ("lotus_pond", Flowers.LotusPond),
        ("poppy_meadow", Flowers.PoppyMeadow),
        ("daisy_meadow", Flowers.DaisyMeadow),
        ("tile_mandala", Mosaics.TileMandala),
        ("hex_mosaic", Mosaics.HexMosaic),
        ("pinwheel_quilt", Mosaics.PinwheelQuilt),
        ("moroccan_tiles", Mosaics.MoroccanTiles),
        ("rainbow_rings", Mosaics.RainbowRings),
        ("wave_pattern", Mosaics.WavePattern),
        ("low_poly_peaks", (c, r) => Mosaics.LowPoly(c, r, Landscapes.SnowyPeaks)),
        ("low_poly_sunset", (c, r) => Mosaics.LowPoly(c, r, Landscapes.SunsetHills)),
        ("rose_window", StainedGlass.RoseWindow),
        ("cathedral_window", StainedGlass.CathedralWindow),
        ("glass_sunrise", StainedGlass.GlassSunrise),
        ("glass_tulip", StainedGlass.GlassTulip),
        ("hot_air_balloons", Scenes.HotAirBalloons),
        ("rainbow_valley", Scenes.RainbowValley),
        ("volcano_island", Scenes.VolcanoIsland),
    ];

    public static IReadOnlyList<string> Names { get; } = [.. All.Select(p => p.Name)];

    public static void WriteAll(string folder, ulong seed, string? only = null)
    {
        Directory.CreateDirectory(folder);
        var wanted = only?.Split(',');
        Parallel.ForEach(All.Where(p => wanted == null || wanted.Contains(p.Name)), p =>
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
