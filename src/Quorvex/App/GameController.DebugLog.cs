using Quorvex.Engine;

namespace Quorvex.App;

public partial class GameController
{
    /// <summary>The on-screen text is emptied once it holds more than this many characters.</summary>
    internal const int DebugTextLimit = 900;

    /// <summary>
    /// The one diagnostic line writer: always to the engine log (standard error and the log file),
    /// and to the on-screen debug text when a live controller with that widget exists, so services
    /// may report before the game screen is up, after it is gone, or from another scene.
    /// </summary>
    public static void DebugOut(string s)
    {
        s ??= string.Empty;
        Log.Info(s);

        var ui = _instance;
        if (ui == null || ui.IsDestroyed || !ui.GameObject.IsAlive)
        {
            return;
        }

        var text = ui.DebugText;
        if (text == null || text.IsDestroyed)
        {
            return;
        }

        string current = text.Value;
        text.Value = current.Length > DebugTextLimit ? "\n" + s : current + "\n" + s;
    }
}
