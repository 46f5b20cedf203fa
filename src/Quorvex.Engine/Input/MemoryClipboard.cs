namespace Quorvex.Engine.Input;

/// <summary>A clipboard of the process's own, for the headless host: copy and paste still work
/// between widgets, and tests can put text on it and read it back.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string _text = string.Empty;

    public string GetText() => _text;

    public void SetText(string text) => _text = text ?? string.Empty;
}
