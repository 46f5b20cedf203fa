using System.Numerics;

namespace Quorvex.Engine.Input;

/// <summary>
/// Pointer and keyboard state of the current frame. The host fills it before the frame's update;
/// the pointer is one primary button (mouse left or a single touch).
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

    public bool GetKey(KeyCode key) => _held[(int)key];

    public bool GetKeyDown(KeyCode key) => _down[(int)key];

    public bool GetKeyUp(KeyCode key) => _up[(int)key];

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

    public void AddWheel(float delta) => Wheel += delta;

    public void KeyDown(KeyCode key)
    {
        if (!_held[(int)key])
        {
            _held[(int)key] = true;
            _down[(int)key] = true;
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
