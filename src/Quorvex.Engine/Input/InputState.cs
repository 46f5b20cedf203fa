using System.Numerics;

namespace Quorvex.Engine.Input;

/// <summary>
/// Pointer, keyboard and game pad state of the current frame. The host fills it before the frame's
/// update; the pointer is one primary button (mouse left or a single touch).
/// <para>The pad stands in for the keys that move through the game: its d-pad and left stick for
/// the arrow keys (a held direction repeats as a held key does), A for Enter, B and Back for Escape.
/// So every widget and window that the keyboard works, the pad works too; readers that give the pad
/// a way of its own ask <see cref="PadNavigated"/> and <see cref="GetPadDown"/> first.</para>
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 128;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private const int TypedLimit = 4096;
    private char[] _typed = new char[64];
    private object? _keyboardOwner;
    private bool _grabEnded;

    /// <summary>Pointer position in window pixels (origin top-left).</summary>
    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool PointerHeld { get; private set; }

    public bool PointerPressed { get; private set; }

    public bool PointerReleased { get; private set; }

    /// <summary>The pointer was released because the window lost it (focus, minimise), not by the user.</summary>
    public bool PointerCancelled { get; private set; }

    /// <summary>Whether the pointer is over the window.</summary>
    public bool PointerInWindow { get; private set; } = true;

    /// <summary>Wheel movement this frame, positive away from the user.</summary>
    public float Wheel { get; private set; }

    /// <summary>True when the canvas took this frame's press, so colliders and pollers should not react.</summary>
    public bool PressTakenByUi { get; internal set; }

    public int TypedCount { get; private set; }

    /// <summary>The text typed this frame, as the keyboard layout produced it (UTF-16, surrogate pairs kept together).</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, TypedCount);

    /// <summary>The widget that has taken the keyboard (a text field being edited, an open list), or null.</summary>
    public object? KeyboardOwner => _keyboardOwner;

    /// <summary>
    /// Whether a widget has the keyboard, or gave it back during this frame: other users of the keys
    /// (focus stepping, shortcuts, a window's Escape) leave them alone then, so the Escape that closes
    /// a list does not also close the window under it.
    /// </summary>
    public bool KeyboardGrabbed => _keyboardOwner != null || _grabEnded;

    public bool GetKey(KeyCode key) => _held[(int)key] || PadHolds(key);

    public bool GetKeyDown(KeyCode key) => _down[(int)key] || PadPresses(key);

    public bool GetKeyUp(KeyCode key) => _up[(int)key] || PadReleases(key);

    public bool Shift => GetKey(KeyCode.LeftShift) || GetKey(KeyCode.RightShift);

    public bool Control => GetKey(KeyCode.LeftControl) || GetKey(KeyCode.RightControl);

    public bool Alt => GetKey(KeyCode.LeftAlt) || GetKey(KeyCode.RightAlt);

    /// <summary>Clears the edges of the last frame; the host then reports this frame's events.</summary>
    public void BeginFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        PointerPressed = false;
        PointerReleased = false;
        PointerCancelled = false;
        PointerDelta = Vector2.Zero;
        Wheel = 0;
        TypedCount = 0;
        Array.Clear(_padDown);
        Array.Clear(_padUp);
        Array.Clear(_navDown);
        PressTakenByUi = false;
        _grabEnded = false;
    }

    /// <summary>Gives the keyboard to <paramref name="owner"/> until it releases it (a later grab takes it over).</summary>
    public void GrabKeyboard(object owner)
    {
        if (_keyboardOwner != null && !ReferenceEquals(_keyboardOwner, owner))
        {
            _grabEnded = true;
        }

        _keyboardOwner = owner;
    }

    /// <summary>Ends <paramref name="owner"/>'s hold on the keyboard; others get the keys from the next frame.</summary>
    public void ReleaseKeyboard(object owner)
    {
        if (ReferenceEquals(_keyboardOwner, owner))
        {
            _keyboardOwner = null;
            _grabEnded = true;
        }
    }

    /// <summary>Whether <paramref name="me"/> may use the keys now: nobody else holds them.</summary>
    public bool KeysFreeFor(object me) => ReferenceEquals(_keyboardOwner, me) || !KeyboardGrabbed;

    public void SetPointer(Vector2 position, bool inWindow = true)
    {
        if (Vector2.DistanceSquared(position, PointerPosition) > 4f)
        {
            LastDevice = InputDevice.Pointer;
        }

        PointerDelta += position - PointerPosition;
        PointerPosition = position;
        PointerInWindow = inWindow;
    }

    public void PointerDown()
    {
        if (!PointerHeld)
        {
            PointerHeld = true;
            PointerPressed = true;
            LastDevice = InputDevice.Pointer;
        }
    }

    public void PointerUp()
    {
        if (PointerHeld)
        {
            PointerHeld = false;
            PointerReleased = true;
        }
    }

    public void AddWheel(float delta)
    {
        Wheel += delta;
        LastDevice = InputDevice.Pointer;
    }

    public void KeyDown(KeyCode key)
    {
        if (!_held[(int)key])
        {
            _held[(int)key] = true;
            _down[(int)key] = true;
            LastDevice = InputDevice.Keyboard;
        }
    }

    public void KeyUp(KeyCode key)
    {
        if (_held[(int)key])
        {
            _held[(int)key] = false;
            _up[(int)key] = true;
        }
    }

    /// <summary>A key pressed and released within one frame (automation, key repeat).</summary>
    public void KeyTap(KeyCode key)
    {
        _down[(int)key] = true;
        _up[(int)key] = true;
        LastDevice = InputDevice.Keyboard;
    }

    /// <summary>Releases every held key and the pointer, for a lost focus or a minimised window.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < KeyCount; i++)
        {
            if (_held[i])
            {
                _held[i] = false;
                _up[i] = true;
            }
        }

        if (PointerHeld)
        {
            PointerCancelled = true;
        }

        PointerUp();
    }

    // ---- the game pad --------------------------------------------------------------------------

    public const int PadButtonCount = 12;

    /// <summary>Stick travel that counts as a push, and the travel it must fall back under to count
    /// as let go: the gap keeps a stick resting near the threshold from chattering.</summary>
    public const float StickPush = 0.5f;
    public const float StickRelease = 0.3f;

    /// <summary>A held direction repeats after this long, then this often, as a held arrow key does.</summary>
    public const double RepeatDelay = 0.4;
    public const double RepeatInterval = 0.12;

    private readonly bool[] _padDevice = new bool[PadButtonCount];
    private readonly bool[] _padScript = new bool[PadButtonCount];
    private readonly bool[] _padHeld = new bool[PadButtonCount];
    private readonly bool[] _padDown = new bool[PadButtonCount];
    private readonly bool[] _padUp = new bool[PadButtonCount];
    private readonly bool[] _navDown = new bool[4];
    private Vector2 _stickDevice;
    private Vector2 _stickScript;
    private int _stickDirection = -1;
    private int _navDirection = -1;
    private double _navHeldFor;
    private double _navNextRepeat;

    /// <summary>The left stick, each axis −1 … 1, y down (as the pads report it).</summary>
    public Vector2 PadStick { get; private set; }

    /// <summary>Whether a pad is plugged in (the device's, not a script's).</summary>
    public bool PadConnected { get; private set; }

    /// <summary>The device the player used last: a key, the pointer, or the pad.</summary>
    public InputDevice LastDevice { get; private set; }

    public bool GetPad(PadButton button) => _padHeld[(int)button];

    public bool GetPadDown(PadButton button) => _padDown[(int)button];

    public bool GetPadUp(PadButton button) => _padUp[(int)button];

    /// <summary>Whether the d-pad or the stick moved the navigation this frame (the first push of a
    /// direction or one of its repeats), and which way: x right, y up.</summary>
    public bool PadNavigated(out int dx, out int dy)
    {
        dx = (_navDown[Dir(PadButton.Right)] ? 1 : 0) - (_navDown[Dir(PadButton.Left)] ? 1 : 0);
        dy = (_navDown[Dir(PadButton.Up)] ? 1 : 0) - (_navDown[Dir(PadButton.Down)] ? 1 : 0);
        return dx != 0 || dy != 0;
    }

    /// <summary>The plugged-in pad's buttons (by <see cref="PadButton"/>) and left stick as the
    /// device reads them now; not connected lets go of everything it held.</summary>
    public void SetPadDevice(bool connected, ReadOnlySpan<bool> held, Vector2 stick)
    {
        if (PadConnected && !connected && LastDevice == InputDevice.Pad)
        {
            // Prompts for a pad that is gone would name buttons nobody has.
            LastDevice = InputDevice.Pointer;
        }

        PadConnected = connected;
        for (int i = 0; i < PadButtonCount; i++)
        {
            _padDevice[i] = connected && i < held.Length && held[i];
        }

        _stickDevice = connected ? Sane(stick) : Vector2.Zero;
    }

    /// <summary>A button held or let go by a script (automation, tests), beside the device's.</summary>
    public void SetPadScript(PadButton button, bool held) => _padScript[(int)button] = held;

    /// <summary>The stick as a script holds it, until it sets another; zero gives it back to the device.</summary>
    public void SetPadScriptStick(Vector2 stick) => _stickScript = Sane(stick);

    /// <summary>Works out this frame's pad edges, the stick's direction and the repeats of a held
    /// direction, once the device and the script have reported; the host calls it every frame.</summary>
    public void UpdatePad(double seconds)
    {
        bool used = false;
        for (int i = 0; i < PadButtonCount; i++)
        {
            bool held = _padDevice[i] || _padScript[i];
            _padDown[i] = held && !_padHeld[i];
            _padUp[i] = !held && _padHeld[i];
            _padHeld[i] = held;
            used |= _padDown[i];
        }

        var stick = _stickScript != Vector2.Zero ? _stickScript : _stickDevice;
        PadStick = stick;
        if (_stickDirection >= 0 && Along(stick, _stickDirection) < StickRelease)
        {
            _stickDirection = -1;
        }

        if (_stickDirection < 0 && MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickPush)
        {
            _stickDirection = MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
                ? (stick.X < 0 ? Dir(PadButton.Left) : Dir(PadButton.Right))
                : (stick.Y < 0 ? Dir(PadButton.Up) : Dir(PadButton.Down));
        }

        int direction = HeldPadDirection();
        if (direction != _navDirection)
        {
            _navDirection = direction;
            _navHeldFor = 0;
            _navNextRepeat = RepeatDelay;
            if (direction >= 0)
            {
                _navDown[direction] = true;
                used = true;
            }
        }
        else if (direction >= 0)
        {
            _navHeldFor += Math.Max(0, seconds);
            if (_navHeldFor >= _navNextRepeat)
            {
                _navDown[direction] = true;
                _navNextRepeat += RepeatInterval;
            }
        }

        if (used)
        {
            LastDevice = InputDevice.Pad;
        }
    }

    /// <summary>Index of a direction among the four navigation edges.</summary>
    private static int Dir(PadButton direction) => direction - PadButton.Up;

    /// <summary>How far the stick leans the way of direction <paramref name="dir"/>.</summary>
    private static float Along(Vector2 stick, int dir) => dir switch
    {
        0 => -stick.Y,
        1 => stick.Y,
        2 => -stick.X,
        _ => stick.X,
    };

    /// <summary>Finite and within −1 … 1 on each axis: a pad that reports garbage moves nothing.</summary>
    private static Vector2 Sane(Vector2 v) => new(
        float.IsFinite(v.X) ? Math.Clamp(v.X, -1f, 1f) : 0f,
        float.IsFinite(v.Y) ? Math.Clamp(v.Y, -1f, 1f) : 0f);

    /// <summary>The direction held now: the one held already while it still is (so a second button
    /// pressed beside it does not take over), else the first d-pad direction, else the stick's.</summary>
    private int HeldPadDirection()
    {
        if (_navDirection >= 0 && (_padHeld[(int)PadButton.Up + _navDirection] || _stickDirection == _navDirection))
        {
            return _navDirection;
        }

        for (int d = 0; d < 4; d++)
        {
            if (_padHeld[(int)PadButton.Up + d])
            {
                return d;
            }
        }

        return _stickDirection;
    }

    private bool PadHolds(KeyCode key) => key switch
    {
        KeyCode.Enter => _padHeld[(int)PadButton.A],
        KeyCode.Escape => _padHeld[(int)PadButton.B] || _padHeld[(int)PadButton.Back],
        KeyCode.Up => _navDirection == Dir(PadButton.Up),
        KeyCode.Down => _navDirection == Dir(PadButton.Down),
        KeyCode.Left => _navDirection == Dir(PadButton.Left),
        KeyCode.Right => _navDirection == Dir(PadButton.Right),
        _ => false,
    };

    private bool PadPresses(KeyCode key) => key switch
    {
        KeyCode.Enter => _padDown[(int)PadButton.A],
        KeyCode.Escape => _padDown[(int)PadButton.B] || _padDown[(int)PadButton.Back],
        KeyCode.Up => _navDown[Dir(PadButton.Up)],
        KeyCode.Down => _navDown[Dir(PadButton.Down)],
        KeyCode.Left => _navDown[Dir(PadButton.Left)],
        KeyCode.Right => _navDown[Dir(PadButton.Right)],
        _ => false,
    };

    private bool PadReleases(KeyCode key) => key switch
    {
        KeyCode.Enter => _padUp[(int)PadButton.A],
        KeyCode.Escape => _padUp[(int)PadButton.B] || _padUp[(int)PadButton.Back],
        _ => false,
    };

    public void AddTyped(char c)
    {
        if (TypedCount == _typed.Length && _typed.Length < TypedLimit)
        {
            Array.Resize(ref _typed, _typed.Length * 2);
        }

        if (TypedCount < _typed.Length)
        {
            _typed[TypedCount++] = c;
        }
    }

    /// <summary>Adds one typed Unicode code point; those beyond the basic plane as their surrogate pair.</summary>
    public void AddTypedCodepoint(int codepoint)
    {
        if (codepoint < 0 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF))
        {
            return;
        }

        if (codepoint < 0x10000)
        {
            AddTyped((char)codepoint);
            return;
        }

        // Both halves or neither: a lone surrogate would be a broken character in the text.
        if (TypedCount + 2 > TypedLimit)
        {
            return;
        }

        int v = codepoint - 0x10000;
        AddTyped((char)(0xD800 + (v >> 10)));
        AddTyped((char)(0xDC00 + (v & 0x3FF)));
    }
}
