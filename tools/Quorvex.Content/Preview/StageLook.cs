using System.Text.Json;
using SkiaSharp;

namespace Quorvex.Content.Preview;

/// <summary>The name and board tint of a stage as stages.json gives them, so previews show the
/// board in the colour the game will.</summary>
internal sealed record StageLook(string Name, SKColor BoardTint)
{
    private static readonly StageLook Fallback = new("", new SKColor(0xE6, 0xE4, 0xEC));

    public static StageLook Read(ContentPaths paths, int stage)
    {
        string file = Path.Combine(paths.AssetsRoot, "Data", "stages.json");
        if (!File.Exists(file))
        {
            return Fallback;
        }

        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var s in doc.RootElement.GetProperty("stages").EnumerateArray())
        {
            if (s.GetProperty("index").GetInt32() == stage)
            {
                return new StageLook(s.GetProperty("name").GetString() ?? "", SKColor.Parse(s.GetProperty("boardTint").GetString()));
            }
        }

        return Fallback;
    }
}
