namespace Quorvex.Services.Advertising;

/// <summary>The reward the ads service reports for a rewarded video watched to the end.</summary>
public sealed record AdReward(string Label, int Amount)
{
    public override string ToString() => $"{Amount} {Label}";
}
