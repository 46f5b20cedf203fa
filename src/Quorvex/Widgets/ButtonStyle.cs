namespace Quorvex.Widgets;

/// <summary>The kinds of button the windows use, each with its own colours in the palette.</summary>
public enum ButtonStyle
{
    /// <summary>The main action (Next, Play): green.</summary>
    Primary,

    /// <summary>The stage's skin colour (Menu, secondary actions).</summary>
    Skin,

    /// <summary>Rewarded videos and gifts: gold.</summary>
    Reward,

    /// <summary>Closing, giving up: coral red.</summary>
    Danger,

    /// <summary>White with dark text, for quiet choices.</summary>
    Neutral,
}
