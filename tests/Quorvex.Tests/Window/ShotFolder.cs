using Quorvex.Engine.Rendering;
using Xunit.Sdk;

namespace Quorvex.Tests.Window;

/// <summary>
/// A window test's own temporary folder, for its screenshots and its data folder: made afresh for
/// every run, so runs at the same time never share one. It is removed when the test passes and
/// kept when it fails, its path added to the failure's message, so the screens can be looked at.
/// </summary>
public sealed class ShotFolder
{
    private ShotFolder(string path) => Path = path;

    public string Path { get; }

    /// <summary>The file of the screenshot called <paramref name="name"/>.</summary>
    public string Shot(string name) => System.IO.Path.Combine(Path, name + ".png");

    /// <summary>Runs a test's body with a fresh folder.</summary>
    public static void Run(string test, Action<ShotFolder> body)
    {
        var folder = new ShotFolder(Directory.CreateTempSubdirectory("quorvex-" + test + "-").FullName);
        try
        {
            body(folder);
        }
        catch (Exception e)
        {
            throw new XunitException($"{e.Message}{Environment.NewLine}The screenshots are kept in {folder.Path}", e);
        }

        try
        {
            Directory.Delete(folder.Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A screenshot, read for its pixels (window coordinates, y down).</summary>
    public static Screenshot Read(string png)
    {
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(png), out var picture, out var error), error);
        return new Screenshot(picture!);
    }
}
