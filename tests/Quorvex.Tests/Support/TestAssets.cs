using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Puzzle;

namespace Quorvex.Tests.Support;

/// <summary>A throw-away packaged-assets folder: the real block sprites, plus the pictures and stage files a test adds.</summary>
public sealed class TestAssets : IDisposable
{
    public TestAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "quorvex-tests", "assets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Pictures"));
        Directory.CreateDirectory(Path.Combine(Root, "Stages"));
        Directory.CreateDirectory(Path.Combine(Root, "Sprites"));
        foreach (var file in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Assets", "Sprites"), "*.png"))
        {
            File.Copy(file, Path.Combine(Root, "Sprites", Path.GetFileName(file)));
        }

        Resources = new ResourceStore(Root);
    }

    public string Root { get; }

    public ResourceStore Resources { get; }

    /// <summary>A square picture, filled with one colour.</summary>
    public TestAssets AddPicture(string name, int size = 90)
    {
        var picture = new Picture(size, size);
        picture.FillRect(0, 0, size, size, Color.Hex("#4080C0"));
        File.WriteAllBytes(Path.Combine(Root, "Pictures", name + ".png"), PngCodec.Encode(picture));
        return this;
    }

    public TestAssets AddStage(int stage, params LevelRecord[] levels)
    {
        var file = new StageLevels();
        file.Levels.AddRange(levels);
        return AddStageText(stage, StageFile.Write(file));
    }

    public TestAssets AddStageText(int stage, string text)
    {
        File.WriteAllText(Path.Combine(Root, "Stages", $"levels_{stage}.xml"), text);
        return this;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
