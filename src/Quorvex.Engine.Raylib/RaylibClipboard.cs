using System.Runtime.InteropServices;
using Quorvex.Engine.Input;
using RL = Raylib_cs.Raylib;

namespace Quorvex.Engine.Raylib;

/// <summary>The desktop's clipboard through the window. Reading an empty clipboard gives "", not an error.</summary>
internal sealed unsafe class RaylibClipboard : IClipboard
{
    /// <summary>Pasting is for names and short texts: a huge clipboard is cut here rather than copied whole.</summary>
    public const int MaxBytes = 1 << 20;

    public string GetText()
    {
        sbyte* p = RL.GetClipboardText();
        if (p == null)
        {
            return string.Empty;
        }

        int n = 0;
        while (n < MaxBytes && p[n] != 0)
        {
            n++;
        }

        return Marshal.PtrToStringUTF8((IntPtr)p, n) ?? string.Empty;
    }

    public void SetText(string text)
    {
        // The native side takes a NUL-terminated string: a NUL inside would cut it short there anyway.
        RL.SetClipboardText((text ?? string.Empty).Replace('\0', ' '));
    }
}
