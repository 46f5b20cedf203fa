using Quorvex.Engine;

namespace Quorvex.Services.Advertising;

/// <summary>The interstitial unit: kept loaded, and known to be on screen from its display to its hiding.</summary>
internal sealed class InterstitialSlot(IAdNetwork network, string unit, Log log, Func<Ads> facade, Action loadFailed)
    : FullScreenAdSlot(network, unit, log, loadFailed)
{
    /// <summary>Displayed and not yet hidden: what follows it waits.</summary>
    public bool OnScreen { get; private set; }

    public override bool IsReady => Network.IsInterstitialReady(Unit);

    public void Show() => Network.ShowInterstitial(Unit);

    public override void Load() => Network.LoadInterstitial(Unit);

    public override void Attach()
    {
        Network.InterstitialLoaded += OnLoaded;
        Network.InterstitialLoadFailed += OnLoadFailed;
        Network.InterstitialFailedToDisplay += OnFailedToDisplay;
        Network.InterstitialHidden += OnHidden;
        Network.InterstitialDisplayed += OnDisplayed;
    }

    public override void Detach()
    {
        Network.InterstitialLoaded -= OnLoaded;
        Network.InterstitialLoadFailed -= OnLoadFailed;
        Network.InterstitialFailedToDisplay -= OnFailedToDisplay;
        Network.InterstitialHidden -= OnHidden;
        Network.InterstitialDisplayed -= OnDisplayed;
    }

    private void OnLoaded(string unit) => Log.Debug("Interst Loaded " + unit);

    private void OnLoadFailed(string unit, int code)
    {
        Log.Debug("Interst FAILED " + unit + " >err: " + Code(code));
        LoadHasFailed();
    }

    private void OnFailedToDisplay(string unit, int code)
    {
        Load();
        Log.Debug("Interst fail Display! " + unit + " >err: " + Code(code));
    }

    private void OnDisplayed(string unit)
    {
        Load();
        Log.Debug("Interst Show Success " + unit);
        OnScreen = true;
        facade().OnInterstitialCompleted(Source);
    }

    private void OnHidden(string unit)
    {
        Load();
        Log.Debug("Interst Dismissed !! [!]" + unit);
        OnScreen = false;
        facade().OnInterstitialHidden();
    }
}
