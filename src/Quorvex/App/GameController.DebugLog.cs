using Quorvex.Engine;
using Quorvex.Engine.UI;

namespace Quorvex.App;

public partial class GameController
{
    /// <summary>The on-screen text is emptied once it holds more than this many characters.</summary>
    internal const int DebugTextLimit = 900;

    private Text? _debugText;
    private Action<string>? _debugSink;

    /// <summary>
    /// The on-screen debug text of the development build. While it is set, the debug lines of the
    /// host's log (<see cref="Log.Debug"/>) are added to it as long as this controller lives, so
    /// that services may report before the game screen is up, after it is gone, or from another
    /// scene, and the screen shows what it saw.
    /// </summary>
    public Text? DebugText
    {
        get => _debugText;
        set
        {
            if (_debugSink != null)
            {
                Context.Log.RemoveSink(_debugSink);
                _debugSink = null;
            }

            _debugText = value;
            if (value != null)
            {
                _debugSink = ShowDebugLine;
                Context.Log.AddSink(_debugSink, LogLevels.Debug);
            }
        }
    }

    private void ShowDebugLine(string line)
    {
        var text = _debugText;
        if (IsDestroyed || !GameObject.IsAlive || text == null || text.IsDestroyed)
        {
            return;
        }

        string current = text.Value;
        text.Value = current.Length > DebugTextLimit ? "\n" + line : current + "\n" + line;
    }
}
