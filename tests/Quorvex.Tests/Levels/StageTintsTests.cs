using Quorvex.Engine.Rendering;
using Quorvex.Levels;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Levels;

public class StageTintsTests
{
    [Fact]
    public void Tints_are_read_by_stage_index_and_gaps_take_the_default()
    {
        const string Json = """
            {"stages":[{"index":2,"name":"c","boardTint":"#102030"},{"index":0,"name":"a","boardTint":"#405060"},{"index":1,"boardTint":"nope"}]}
            """;
        Assert.True(StageTints.TryParse(Json, out var tints, out _));

        Assert.Equal([Color.Hex("#405060"), StageTints.Defaults[1], Color.Hex("#102030")], tints);
    }

    [Theory]
    [InlineData("{\"stages\": [")]
    [InlineData("{\"levels\": []}")]
    [InlineData("{\"stages\": [{\"index\": 0}]}")]
    public void An_unusable_catalogue_gives_the_built_in_tints_with_one_diagnostic(string json)
    {
        using var assets = new TestAssets();
        Directory.CreateDirectory(Path.Combine(assets.Root, "Data"));
        File.WriteAllText(Path.Combine(assets.Root, "Data", "stages.json"), json);
        using var host = new TestHost(resources: assets.Resources);

        Assert.Equal(StageTints.Defaults, StageTints.Load(assets.Resources));
        Assert.Single(host.Lines);
    }
}
