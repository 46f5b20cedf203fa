using Quorvex.Levels;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Levels;

public class TextureCacheTests
{
    [Fact]
    public void A_picture_is_loaded_once_and_shared()
    {
        using var assets = new TestAssets().AddPicture("lake");
        using var host = new TestHost(resources: assets.Resources);

        var first = host.Services.Pictures.Get("lake");
        Assert.NotNull(first);
        File.Delete(Path.Combine(assets.Root, "Pictures", "lake.png"));
        Assert.Same(first, host.Services.Pictures.Get("lake"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_name_means_no_picture_and_no_diagnostic(string? name)
    {
        using var host = new TestHost();
        Assert.Null(host.Services.Pictures.Get(name));
        Assert.Empty(host.Lines);
    }

    [Theory]
    [InlineData("no_such_picture")]
    [InlineData("../Sprites/block_red")]
    [InlineData("Sprites/block_red")]
    [InlineData("/etc/passwd")]
    [InlineData("lake.png")]
    public void Only_plain_names_of_packaged_pictures_are_found_and_a_failure_is_reported_once(string name)
    {
        using var assets = new TestAssets().AddPicture("lake");
        using var host = new TestHost(resources: assets.Resources);

        Assert.Null(host.Services.Pictures.Get(name));
        Assert.Null(host.Services.Pictures.Get(name));
        Assert.Single(host.Lines);
    }

    [Fact]
    public void A_picture_added_after_a_failed_lookup_is_found()
    {
        using var assets = new TestAssets();
        using var host = new TestHost(resources: assets.Resources);

        Assert.Null(host.Services.Pictures.Get("late"));
        assets.AddPicture("late");
        Assert.NotNull(host.Services.Pictures.Get("late"));
    }
}
