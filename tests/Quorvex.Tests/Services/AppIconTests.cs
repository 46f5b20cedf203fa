using Quorvex.Engine;
using Quorvex.Services.Desktop;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Services;

/// <summary>The icon a bubble names: the installed one by name where an icon theme of the data
/// directories holds it, else the packaged picture by its path.</summary>
public sealed class AppIconTests
{
    [Theory]
    [InlineData("home", true)]
    [InlineData("dirs", true)]
    [InlineData("relative", false)]
    [InlineData("none", false)]
    public void The_installed_icon_is_named_and_otherwise_the_packaged_picture_is_given_by_path(string where, bool named)
    {
        using var dir = new TempDir();
        string assets = Path.Combine(dir.Path, "Assets");
        Directory.CreateDirectory(Path.Combine(assets, "Icons"));
        File.WriteAllBytes(Path.Combine(assets, AppIcon.PackagedIcon), [0x89]);
        string installed = Path.Combine(dir.Path, where == "home" ? "data-home" : "data-dir");
        if (where != "none")
        {
            string apps = Path.Combine(installed, "icons", "hicolor", "48x48", "apps");
            Directory.CreateDirectory(apps);
            File.WriteAllBytes(Path.Combine(apps, AppInfo.AppId + ".png"), [0x89]);
        }

        // A relative entry names a folder under whatever the working directory is: never looked in.
        string dirs = where == "relative" ? Path.GetRelativePath(Environment.CurrentDirectory, installed) : installed;
        var variables = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = where == "home" ? installed : Path.Combine(dir.Path, "empty"),
            ["XDG_DATA_DIRS"] = where == "home" ? Path.Combine(dir.Path, "empty") : dirs,
        };
        string icon = AppIcon.For(name => variables.GetValueOrDefault(name), Path.Combine(dir.Path, "home"), assets);
        Assert.Equal(named ? AppInfo.AppId : Path.Combine(assets, AppIcon.PackagedIcon), icon);
    }
}
