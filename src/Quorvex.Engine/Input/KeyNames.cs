namespace Quorvex.Engine.Input;

/// <summary>Key names as scripts write them ("escape", "enter", "f11", "z", "ctrl").</summary>
public static class KeyNames
{
    public static KeyCode? Parse(string name)
    {
        name = name.Trim().ToLowerInvariant();
        switch (name)
        {
            case "esc" or "escape" or "back": return KeyCode.Escape;
            case "enter" or "return": return KeyCode.Enter;
            case "tab": return KeyCode.Tab;
            case "space": return KeyCode.Space;
            case "backspace": return KeyCode.Backspace;
            case "delete" or "del": return KeyCode.Delete;
            case "left": return KeyCode.Left;
            case "right": return KeyCode.Right;
            case "up": return KeyCode.Up;
            case "down": return KeyCode.Down;
            case "home": return KeyCode.Home;
            case "end": return KeyCode.End;
            case "pageup": return KeyCode.PageUp;
            case "pagedown": return KeyCode.PageDown;
            case "shift": return KeyCode.LeftShift;
            case "ctrl" or "control": return KeyCode.LeftControl;
            case "alt": return KeyCode.LeftAlt;
            case "f1": return KeyCode.F1;
            case "f2": return KeyCode.F2;
            case "f3": return KeyCode.F3;
            case "f4": return KeyCode.F4;
            case "f5": return KeyCode.F5;
            case "f11": return KeyCode.F11;
            case "f12": return KeyCode.F12;
            case "minus": return KeyCode.Minus;
            case "equals": return KeyCode.Equals;
        }

        if (name.Length == 1 && name[0] is >= 'a' and <= 'z')
        {
            return KeyCode.A + (name[0] - 'a');
        }

        if (name.Length == 1 && name[0] is >= '0' and <= '9')
        {
            return KeyCode.Alpha0 + (name[0] - '0');
        }

        return null;
    }
}
