namespace Quorvex.Services.Advertising;

public enum AdBannerPosition
{
    TopCenter,
    BottomCenter,
}
