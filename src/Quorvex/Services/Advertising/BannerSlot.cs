using Quorvex.Engine;

namespace Quorvex.Services.Advertising;

/// <summary>The banner unit: made and shown once the service runs, taken down when hidden.</summary>
internal sealed class BannerSlot(IAdNetwork network, string unit, Log log, Func<Ads> facade)
    : AdSlot(network, unit, log)
{
    /// <summary>A banner exists (made and not taken down since).</summary>
    public bool Created { get; private set; }

    public void Show(bool top)
    {
        if (!Created)
        {
            Network.CreateBanner(Unit, top ? AdBannerPosition.TopCenter : AdBannerPosition.BottomCenter);
            Network.ShowBanner(Unit);
            Created = true;
        }
    }

    public void Hide()
    {
        Created = false;
        Network.HideBanner(Unit);
        Network.DestroyBanner(Unit);
    }

    public override void Attach()
    {
        Network.BannerLoaded += OnLoaded;
        Network.BannerLoadFailed += OnLoadFailed;
    }

    public override void Detach()
    {
        Network.BannerLoaded -= OnLoaded;
        Network.BannerLoadFailed -= OnLoadFailed;
    }

    private void OnLoaded(string unit)
    {
        _ = unit;
        facade().OnBannerLoaded(Source);
    }

    private void OnLoadFailed(string unit, int code) => Log.Debug("Banner FAILED " + unit + " >err: " + Code(code));
}
