namespace Quorvex.Engine.Input;

/// <summary>The window system's text clipboard, as copy, cut, paste and sharing use it.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; empty when it holds none or cannot be read.</summary>
    string GetText();

    void SetText(string text);
}
