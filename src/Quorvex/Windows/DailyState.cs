namespace Quorvex.Windows;

/// <summary>What the daily widget shows.</summary>
public enum DailyState
{
    /// <summary>Before the widget's first frame.</summary>
    None,

    /// <summary>The first stage is not finished: the lock only.</summary>
    Locked,

    /// <summary>The countdown is over: the pulsing play button.</summary>
    Play,

    /// <summary>The countdown runs, no early play on offer.</summary>
    Countdown,

    /// <summary>The countdown runs and a video may open the puzzle now.</summary>
    CountdownOffer,

    /// <summary>Unlocked, but no puzzle could be made: the lock with a text saying so.</summary>
    Unavailable,
}
