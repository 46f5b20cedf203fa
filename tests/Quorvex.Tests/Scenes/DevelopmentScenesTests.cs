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
            using var log = new LogCapture();
            var context = new EngineContext(app: new AppInfo { IsDevelopment = dev }, log: log.Source);
            using var host = new GameHost(context, new HeadlessBackend());
            var options = new GameOptions { Scene = scene, Dev = dev };
            GameScenes.Register(host, options);
            Assert.Equal(dev ? scene : GameScenes.Game, GameScenes.StartScene(host, options));
            Assert.Equal(dev ? 0 : 1, log.Count("--dev"));
        }
    }
}
