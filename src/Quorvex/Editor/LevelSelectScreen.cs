using System.Globalization;
using Quorvex.App;
using Quorvex.Engine.Input;
using Quorvex.Levels;
using Quorvex.Scenes;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Editor;

/// <summary>
/// A minimal level-select screen: releasing a control whose name is a whole number n starts level
/// n of the first stage in the game scene. Escape goes back to the game.
/// </summary>
public sealed class LevelSelectScreen : SpriteButtonScreen
{
    /// <summary>The stage whose levels the numbers name.</summary>
    public const int Stage = 0;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    public override void OnControlTouch(string name)
    {
    }

    public override void OnControlUntouch(string name)
    {
        if (!int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
        {
            return;
        }

        int count = Services.Levels.GetNumLevelsInStage(Stage);
        if (n < 0 || n >= count)
        {
            Context.Log.Debug($"level {n} of stage {Stage} does not exist (the stage has {count})");
            return;
        }

        var stats = Services.State;
        stats.SetCurrentLevel(Stage, n);

        // The game opens its stored stage: make that the stage the number belongs to.
        stats.CurrentStage = Stage;
        Context.Scenes.LoadScene(SceneNames.Game);
    }

    protected override void Update()
    {
        if (Context.Input.GetKeyDown(KeyCode.Escape) && !Context.Input.KeyboardGrabbed)
        {
            Context.Scenes.LoadScene(SceneNames.Game);
        }
    }
}
