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
    private readonly char[] _typed = new char[32];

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

    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, TypedCount);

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
    }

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
        if (TypedCount < _typed.Length)
        {
            _typed[TypedCount++] = c;
        }
    }
}
