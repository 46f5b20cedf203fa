using Quorvex.App;
using Quorvex.Engine.Hosting;

namespace Quorvex.Scenes;

/// <summary>The scenes of the game by name, and which one a start opens.</summary>
public static class GameScenes
{
    public const string Demo = "scene_demo";
    public const string Game = "scene_game";

    public static void Register(GameHost host, GameOptions options)
    {
        host.Scenes.Register(Demo, scene => DemoScene.Build(scene, options, host));
    }

    public static string StartScene(GameHost host, GameOptions options) =>
        options.Demo || !host.Scenes.Has(Game) ? Demo : Game;
}
