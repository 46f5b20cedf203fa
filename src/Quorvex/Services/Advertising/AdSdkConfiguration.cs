namespace Quorvex.Services.Advertising;

/// <summary>What the ads service reports when it has started.</summary>
public sealed record AdSdkConfiguration(AdConsentState ConsentDialogState, string CountryCode)
{
    public override string ToString() => $"consent dialog: {ConsentDialogState}, country: {CountryCode}";
}
