using System.Collections.Immutable;
using Quorvex.App;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Scenes;

/// <summary>The scenes of the game by name, and which one a start opens.</summary>
public static class GameScenes
{
    public const string Demo = SceneNames.Demo;
    public const string Game = SceneNames.Game;
    public const string Widgets = SceneNames.Widgets;
    public const string Levels = SceneNames.Levels;
    public const string Editor = SceneNames.Editor;
    public const string Word = SceneNames.Word;

    /// <summary>Scenes for the game's developers: opened only in the development environment.</summary>
    public static readonly ImmutableArray<string> DevelopmentOnly = [Levels, Editor, Word];

    public static void Register(GameHost host, GameOptions options, GameServices services)
    {
        host.Scenes.Register(Demo, scene => DemoScene.Build(scene, options, services, host));
        host.Scenes.Register(Game, scene => GameScene.Build(scene, services, host));
        host.Scenes.Register(Widgets, WidgetGalleryScene.Build);
        host.Scenes.Register(Levels, scene => LevelsScene.Build(scene, services));
        host.Scenes.Register(Editor, scene => EditorScene.Build(scene, services, host));
        host.Scenes.Register(Word, WordGameScene.Build);
        host.StateProviders.Add(new FocusState(host.Context));
    }

    public static string StartScene(GameHost host, GameOptions options)
    {
        if (options.Scene != null)
        {
            if (DevelopmentOnly.Contains(options.Scene) && !host.Context.App.IsDevelopment)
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
