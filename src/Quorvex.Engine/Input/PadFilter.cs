using System.Numerics;

namespace Quorvex.Engine.Input;

/// <summary>
/// Stands between a pad's raw reading and the game: says once when a pad comes and goes, and makes
/// sure that nothing a pad reports can hold a direction or a button down for good. A button or
/// stick axis that already reads pressed when the pad appears (a mapping that takes a trigger for
/// a stick, a button that reads held at rest) is ignored until it has been let go once; a button
/// the game has no use for is named in the log the first time, then ignored.
/// </summary>
public sealed class PadFilter(Log log)
{
    /// <summary>An axis counts as at rest under this travel.</summary>
    public const float Rest = 0.2f;

    private readonly bool[] _stuck = new bool[InputState.PadButtonCount];
    private readonly bool[] _held = new bool[InputState.PadButtonCount];
    private readonly HashSet<int> _unknownSeen = [];
    private bool _stuckX;
    private bool _stuckY;
    private string? _name;

    public bool Connected { get; private set; }

    /// <summary>Takes one frame's reading of the pad and hands what may be trusted of it to
    /// <paramref name="input"/>. <paramref name="unknownButton"/> is a button code the device
    /// reported that the game does not map, or 0.</summary>
    public void Read(bool connected, string? name, ReadOnlySpan<bool> held, Vector2 stick, int unknownButton, InputState input)
    {
        if (connected && (!Connected || name != _name))
        {
            Connect(name, held, stick);
        }
        else if (!connected && Connected)
        {
            log.Info($"pad disconnected: {Log.Quote(_name ?? string.Empty, 60)}");
            Connected = false;
            _name = null;
        }

        if (!Connected)
        {
            input.SetPadDevice(false, default, Vector2.Zero);
            return;
        }

        for (int i = 0; i < _held.Length; i++)
        {
            bool down = i < held.Length && held[i];
            _stuck[i] &= down;
            _held[i] = down && !_stuck[i];
        }

        _stuckX &= !(MathF.Abs(stick.X) < Rest);
        _stuckY &= !(MathF.Abs(stick.Y) < Rest);
        var trusted = new Vector2(_stuckX ? 0f : stick.X, _stuckY ? 0f : stick.Y);
        if (unknownButton != 0 && _unknownSeen.Add(unknownButton))
        {
            log.Info($"pad {Log.Quote(_name ?? string.Empty, 60)}: button {unknownButton} has no use in the game and is ignored");
        }

        input.SetPadDevice(true, _held, trusted);
    }

    private void Connect(string? name, ReadOnlySpan<bool> held, Vector2 stick)
    {
        Connected = true;
        _name = name;
        _unknownSeen.Clear();
        int stuck = 0;
        for (int i = 0; i < _stuck.Length; i++)
        {
            _stuck[i] = i < held.Length && held[i];
            stuck += _stuck[i] ? 1 : 0;
        }

        // NaN is not at rest either: a broken axis stays ignored.
        _stuckX = !(MathF.Abs(stick.X) < Rest);
        _stuckY = !(MathF.Abs(stick.Y) < Rest);
        string odd = stuck > 0 || _stuckX || _stuckY
            ? $"; {stuck + (_stuckX ? 1 : 0) + (_stuckY ? 1 : 0)} input(s) read pressed at rest and are ignored until let go"
            : string.Empty;
        log.Info($"pad connected: {Log.Quote(name ?? string.Empty, 60)}{odd}");
    }
}
