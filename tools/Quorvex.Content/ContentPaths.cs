namespace Quorvex.Content;

/// <summary>Where the game's assets live. The tool runs from the repository (writing) and the tests
/// run it over the copies packaged next to the binaries (checking), so both roots are supported.</summary>
internal sealed class ContentPaths
{
    public ContentPaths(string assetsRoot) => AssetsRoot = assetsRoot;

    public string AssetsRoot { get; }

    public string Stages => Path.Combine(AssetsRoot, "Stages");

    public string Pictures => Path.Combine(AssetsRoot, "Pictures");

    public string Sprites => Path.Combine(AssetsRoot, "Sprites");

    public string Sounds => Path.Combine(AssetsRoot, "Sounds");

    public string StageFile(int stage) => Path.Combine(Stages, $"levels_{stage}.xml");

    public string Picture(string name) => Path.Combine(Pictures, name + ".png");

    /// <summary>The source assets of the repository that contains the working folder.</summary>
    public static ContentPaths FromRepository(string? start = null)
    {
        var dir = new DirectoryInfo(start ?? Directory.GetCurrentDirectory());
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Quorvex.slnx")))
        {
            dir = dir.Parent;
        }

        if (dir == null)
        {
            throw new DirectoryNotFoundException("run the tool inside the repository (Quorvex.slnx not found)");
        }

        return new ContentPaths(Path.Combine(dir.FullName, "src", "Quorvex", "Assets"));
    }

    /// <summary>The assets copied beside the running binaries.</summary>
    public static ContentPaths Packaged() => new(Path.Combine(AppContext.BaseDirectory, "Assets"));
}
