namespace Quorvex.Windows;

/// <summary>What a button of the HUD asks for.</summary>
public enum HudAction
{
    Menu,
    Restart,
    Hint,
    FreeHint,

    /// <summary>The free-hint button pressed while no video is ready.</summary>
    FreeHintUnavailable,

    /// <summary>The editor's entry controls (development only).</summary>
    EditorPrevious,
    Editor,
    EditorNext,
}
