using Quorvex.Content.Sprites;

namespace Quorvex.Content;

internal static class Program
{
    /// <summary>The seed of the committed content.</summary>
    public const ulong DefaultSeed = 20261223;

    private static int Main(string[] args)
    {
        var paths = ContentPaths.FromRepository();
        string cmd = args.Length > 0 ? args[0] : "help";
        switch (cmd)
        {
            case "sprites":
                BlockSpriteGenerator.WriteAll(paths.Sprites);
                Preview.SpriteSheet.Write(paths.Sprites, Option(args, "--sheet") ?? "/tmp/sprites_sheet.png");
                return 0;
            case "sounds":
                Sounds.SoundLibrary.WriteAll(paths.Sounds, Seed(args));
                return 0;
            default:
                Console.Error.WriteLine("usage: generate [--seed N] | check | preview --stage S [--out FILE] | sprites | sounds | pictures");
                return 2;
        }
    }

    private static ulong Seed(string[] args) =>
        ulong.TryParse(Option(args, "--seed"), System.Globalization.CultureInfo.InvariantCulture, out ulong s) ? s : DefaultSeed;

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
