namespace Quorvex.Widgets;

/// <summary>The game's scenes by name: what the command line, the automation and the screens that
/// lead from one scene to another call them.</summary>
public static class SceneNames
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
}
