namespace Quorvex.Services.Advertising;

/// <summary>Kinds of ads.</summary>
public enum AdKind
{
    All = 0,
    Banner = 1,
    Interstitial = 2,
    Rewarded = 3,
    None = 4,
}
