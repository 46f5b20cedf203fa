using Quorvex.App;
using Quorvex.Engine.Scene;

namespace Quorvex.Widgets;

/// <summary>
/// A screen built from sprite buttons: its buttons report presses and releases by the name of the
/// scene object that carries each one, so the whole input handling of a screen is two operations
/// that switch on a control name. Screens override both; the base ones only write log lines.
/// </summary>
public class SpriteButtonScreen : Component
{
    /// <summary>The control the base release handler opens the game from.</summary>
    public const string LevelZeroControl = "btn_level_0";

    public virtual void OnControlTouch(string name) => Context.Log.Debug("Ctrl TOUCH: " + name);

    public virtual void OnControlUntouch(string name)
    {
        Context.Log.Debug("Ctrl UNtouch: " + name);
        if (name == LevelZeroControl)
        {
            Context.Scenes.LoadScene(SceneNames.Game);
        }
    }
}
