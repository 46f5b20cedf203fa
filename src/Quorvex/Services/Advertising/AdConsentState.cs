namespace Quorvex.Services.Advertising;

/// <summary>Whether the ads service must ask this user for consent.</summary>
public enum AdConsentState
{
    NotDetermined,
    Applies,
    DoesNotApply,
}
