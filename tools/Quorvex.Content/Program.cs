using System.Diagnostics;
using System.Globalization;
using Quorvex.Content.Checking;
using Quorvex.Content.Levels;
using Quorvex.Content.Pictures;
using Quorvex.Content.Sounds;
using Quorvex.Content.Sprites;
using Quorvex.Puzzle;

namespace Quorvex.Content;

/// <summary>
/// The content tool: generates the game's stages, pictures, block sprites and sounds into the
/// repository's assets, checks them, and draws previews to look at.
/// </summary>
internal static class Program
{
    /// <summary>The seed of the committed content.</summary>
    public const ulong DefaultSeed = 20261223;

    private const string Usage = """
        usage: Quorvex.Content COMMAND [options]
          generate [--seed N] [--only stages|pictures|sprites|sounds]   make the content into src/Quorvex/Assets
          check [--assets DIR]                                          check the content; exit 1 on any fault
          preview --stage S [--level I] [--out FILE] [--assets DIR]     contact sheet PNG of a stage's levels (or one, large)
          preview --shapes [--out FILE]                                 every silhouette of the shape library
          sprites [--sheet FILE]                                        block sprites only (and a sheet to look at)
          icon                                                          the game's icon in every desktop size (Assets/Icons)
          pack --to DIR [--assets DIR]                                  QOI copies of the pictures and sprites for a build's Assets (run by the build)
        """;

    private static int Main(string[] args)
    {
        string cmd = args.Length > 0 ? args[0] : "help";
        try
        {
            return cmd switch
            {
                "generate" => Generate(args),
                "check" => Check(args),
                "preview" => PreviewStage(args),
                "sprites" => Sprites(args),
                "icon" => Icon(args),
                "pack" => Pack(args),
                _ => Help(),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or DirectoryNotFoundException or InvalidDataException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    private static int Generate(string[] args)
    {
        var paths = Paths(args);
        ulong seed = ulong.TryParse(Option(args, "--seed"), CultureInfo.InvariantCulture, out ulong s) ? s : DefaultSeed;
        string only = Option(args, "--only") ?? "all";
        var total = Stopwatch.StartNew();
        if (only is "all" or "sprites")
        {
            BlockSpriteGenerator.WriteAll(paths.Sprites);
            Console.WriteLine($"sprites: {BlockPalette.Blocks.Count} blocks");
        }

        if (only is "all" or "sounds")
        {
            SoundLibrary.WriteAll(paths.Sounds, seed);
            Console.WriteLine($"sounds: {SoundLibrary.All.Count}");
        }

        if (only is "all" or "pictures")
        {
            var sw = Stopwatch.StartNew();
            PictureCatalog.WriteAll(paths.Pictures, seed, Option(args, "--picture"));
            if (Option(args, "--sheet") is { } sheet)
            {
                var names = Option(args, "--picture") is { } some ? some.Split(',') : PictureCatalog.Names;
                Preview.PictureSheet.Write(paths.Pictures, names, sheet);
            }

            Console.WriteLine($"pictures: {PictureCatalog.Names.Count} in {sw.Elapsed.TotalSeconds:F1} s");
        }

        if (only is "all" or "stages")
        {
            var sw = Stopwatch.StartNew();
            StageFiles.WriteAll(paths, seed, PictureCatalog.Names, Console.Out);
            Console.WriteLine($"stages: {StageNumbers.Count} in {sw.Elapsed.TotalSeconds:F1} s");
        }

        Console.WriteLine($"generated in {total.Elapsed.TotalSeconds:F1} s (seed {seed})");
        return 0;
    }

    private static int Check(string[] args)
    {
        var sw = Stopwatch.StartNew();
        var report = ContentChecker.Run(Paths(args));
        Console.Write(report.Table());
        foreach (string fault in report.Faults)
        {
            Console.Error.WriteLine(fault);
        }

        Console.WriteLine(report.Passed
            ? $"content OK, checked in {sw.Elapsed.TotalSeconds:F1} s"
            : $"{report.Faults.Count} fault(s), checked in {sw.Elapsed.TotalSeconds:F1} s");
        return report.Passed ? 0 : 1;
    }

    private static int PreviewStage(string[] args)
    {
        if (args.Contains("--shapes"))
        {
            string sheet = Option(args, "--out") ?? "preview_shapes.png";
            Preview.ShapeSheet.Write(Paths(args), sheet);
            Console.WriteLine(sheet);
            return 0;
        }

        if (!int.TryParse(Option(args, "--stage"), CultureInfo.InvariantCulture, out int stage))
        {
            return Help();
        }

        string output = Option(args, "--out") ?? $"preview_stage_{stage}.png";
        if (int.TryParse(Option(args, "--level"), CultureInfo.InvariantCulture, out int level))
        {
            Preview.ContactSheet.WriteLevel(Paths(args), stage, level, output);
        }
        else
        {
            Preview.ContactSheet.Write(Paths(args), stage, output);
        }

        Console.WriteLine(output);
        return 0;
    }

    private static int Sprites(string[] args)
    {
        var paths = Paths(args);
        BlockSpriteGenerator.WriteAll(paths.Sprites);
        string sheet = Option(args, "--sheet") ?? "sprites_sheet.png";
        Preview.SpriteSheet.Write(paths.Sprites, sheet);
        Console.WriteLine(sheet);
        return 0;
    }

    private static int Icon(string[] args)
    {
        string folder = Path.Combine(Paths(args).AssetsRoot, "Icons");
        IconGenerator.WriteAll(folder);
        Console.WriteLine(folder);
        return 0;
    }

    private static int Pack(string[] args)
    {
        string to = Option(args, "--to") ?? throw new DirectoryNotFoundException("pack: --to DIR is needed");
        int written = Packing.PicturePacker.Pack(Paths(args).AssetsRoot, Path.GetFullPath(to));
        Console.WriteLine($"pack: {written} pictures written to {to}");
        return 0;
    }

    private static int Help()
    {
        Console.Error.WriteLine(Usage);
        return 2;
    }

    private static ContentPaths Paths(string[] args) =>
        Option(args, "--assets") is { } dir ? new ContentPaths(Path.GetFullPath(dir)) : ContentPaths.FromRepository();

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
