namespace Quorvex.Services.Advertising;

/// <summary>How the simulated ad network answers load requests (<c>--ads fill|nofill|fail</c>).</summary>
public enum AdFillMode
{
    /// <summary>Every load succeeds.</summary>
    Fill,

    /// <summary>Every load fails with "no fill".</summary>
    NoFill,

    /// <summary>Every load fails with a network error.</summary>
    Fail,
}
