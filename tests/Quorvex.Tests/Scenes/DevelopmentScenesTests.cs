using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Scenes;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Scenes;

public class DevelopmentScenesTests
{
    [Theory]
    [InlineData(GameScenes.Editor)]
    [InlineData(GameScenes.Word)]
    [InlineData(GameScenes.Levels)]
    public void The_tools_open_only_in_the_development_environment_and_otherwise_the_game_opens_with_one_line(string scene)
    {
        foreach (bool dev in new[] { false, true })
        {
            using var host = new TestHost(app: new AppInfo { IsDevelopment = dev });
            var options = new GameOptions { Scene = scene, Dev = dev };
            GameScenes.Register(host.Host, options, host.Services);
            Assert.Equal(dev ? scene : GameScenes.Game, GameScenes.StartScene(host.Host, options));
            Assert.Equal(dev ? 0 : 1, host.Lines.Count(l => l.Contains("--dev", StringComparison.Ordinal)));
        }
    }
}
