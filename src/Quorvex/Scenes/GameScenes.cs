using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.UI;

namespace Quorvex.Scenes;

/// <summary>The scenes of the game by name, and which one a start opens.</summary>
public static class GameScenes
{
    public const string Demo = "scene_demo";
    public const string Game = "scene_game";
    public const string Widgets = "scene_widgets";

    /// <summary>The level-select grid of the first stage (development only).</summary>
    public const string Levels = "scene_levels";

    /// <summary>The level editor (development only).</summary>
    public const string Editor = "scene_EDITOR";

    /// <summary>The word game (development only).</summary>
    public const string Word = "scene_word";

    /// <summary>Scenes for the game's developers: opened only in the development environment.</summary>
    public static readonly string[] DevelopmentOnly = [Levels, Editor, Word];

    public static void Register(GameHost host, GameOptions options)
    {
        host.Scenes.Register(Demo, scene => DemoScene.Build(scene, options, host));
        host.Scenes.Register(Game, scene => GameScene.Build(scene, options, host));
        host.Scenes.Register(Widgets, WidgetGalleryScene.Build);
        host.Scenes.Register(Levels, LevelsScene.Build);
        host.Scenes.Register(Editor, scene => EditorScene.Build(scene, host));
        host.Scenes.Register(Word, WordGameScene.Build);
        host.StateProviders.Add(new FocusState(host.Context));
    }

    public static string StartScene(GameHost host, GameOptions options)
    {
        if (options.Scene != null)
        {
            if (Array.IndexOf(DevelopmentOnly, options.Scene) >= 0 && !host.Context.App.IsDevelopment)
            {
                host.Context.Log.Warn($"--scene: '{options.Scene}' is a development tool and opens only with --dev; opening the game");
                return Game;
            }

            if (host.Scenes.Has(options.Scene))
            {
                return options.Scene;
            }

            host.Context.Log.Warn($"--scene: no scene named '{options.Scene}'");
        }

        return options.Demo || !host.Scenes.Has(Game) ? Demo : Game;
    }
}
