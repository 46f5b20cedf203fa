using Quorvex.Scenes;
using Quorvex.Services;

namespace Quorvex.App;

/// <summary>The game screen's hooks for the level editor (development only): open it on the level
/// being played, and step through the stage's levels.</summary>
public partial class GameController
{
    /// <summary>Opens the editor on the stored current stage and its current level.</summary>
    public void OpenEditor()
    {
        var stats = StoredState.Instance;
        int stage = stats.CurrentStage;
        stats.SetTempVar("editor_stage", stage);
        stats.SetTempVar("editor_level", stats.GetCurrentLevel(stage));
        Context.Scenes.LoadScene(GameScenes.Editor);
    }

    public void OnEditorNextPressed() => StepLevel(1);

    public void OnEditorPrevPressed() => StepLevel(-1);

    /// <summary>Plays the neighbouring level; the stored level follows only when it loaded. There is
    /// no level before the first, even in the endless stages that make up any other.</summary>
    private void StepLevel(int step)
    {
        var stats = StoredState.Instance;
        int level = stats.GetCurrentLevel() + step;
        if (level < 0)
        {
            Context.Log.Debug("editor: there is no level before the first");
            return;
        }

        if (PlayController != null && PlayController.Load(stats.CurrentStage, level))
        {
            stats.SetCurrentLevel(level);
        }
    }
}
