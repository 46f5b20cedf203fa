namespace Quorvex.Services;

public enum AdBannerPosition
{
    TopCenter,
    BottomCenter,
}
