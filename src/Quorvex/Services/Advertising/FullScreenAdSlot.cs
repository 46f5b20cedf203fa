using Quorvex.Engine;

namespace Quorvex.Services.Advertising;

/// <summary>A full-screen unit (interstitial or rewarded video): one ad kept loaded, a failed load
/// retried later through <paramref name="loadFailed"/>.</summary>
internal abstract class FullScreenAdSlot(IAdNetwork network, string unit, Log log, Action loadFailed)
    : AdSlot(network, unit, log)
{
    /// <summary>The last load failed and waits for <see cref="RetryFailedLoad"/>.</summary>
    public bool LoadFailed { get; private set; }

    public abstract bool IsReady { get; }

    /// <summary>Asks the service for an ad of this unit.</summary>
    public abstract void Load();

    /// <summary>Loads again if the last load failed.</summary>
    public void RetryFailedLoad()
    {
        if (LoadFailed)
        {
            LoadFailed = false;
            Load();
        }
    }

    /// <summary>Notes a failed load (already logged) and asks for the retry.</summary>
    protected void LoadHasFailed()
    {
        LoadFailed = true;
        loadFailed();
    }
}
