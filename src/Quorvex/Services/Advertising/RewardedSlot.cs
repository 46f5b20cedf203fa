using Quorvex.Engine;

namespace Quorvex.Services.Advertising;

/// <summary>
/// The rewarded-video unit and the video being shown. A video pays at most once: a second
/// completion report for the same video is ignored, and a completion reported only after the
/// video was hidden still pays, at once.
/// </summary>
internal sealed class RewardedSlot(IAdNetwork network, string unit, Log log, Func<Ads> facade, Action loadFailed)
    : FullScreenAdSlot(network, unit, log, loadFailed)
{
    private bool _finished;
    private Session _session;

    private enum Session
    {
        Idle,
        Showing,
        Earned,
        ClosedUnpaid,
    }

    public override bool IsReady => Network.IsRewardedReady(Unit);

    /// <summary>Shows a video; its reward is reported to the facade when the service says it was earned.</summary>
    public void Show()
    {
        _finished = false;
        _session = Session.Showing;
        Network.ShowRewarded(Unit);
    }

    public override void Load() => Network.LoadRewarded(Unit);

    public override void Attach()
    {
        Network.RewardedLoaded += OnLoaded;
        Network.RewardedHidden += OnHidden;
        Network.RewardedLoadFailed += OnLoadFailed;
        Network.RewardedFailedToDisplay += OnFailedToDisplay;
        Network.RewardReceived += OnRewardReceived;
        Network.RewardedDisplayed += OnDisplayed;
    }

    public override void Detach()
    {
        Network.RewardedLoaded -= OnLoaded;
        Network.RewardedHidden -= OnHidden;
        Network.RewardedLoadFailed -= OnLoadFailed;
        Network.RewardedFailedToDisplay -= OnFailedToDisplay;
        Network.RewardReceived -= OnRewardReceived;
        Network.RewardedDisplayed -= OnDisplayed;
    }

    private void OnLoaded(string unit) => Log.Debug("REW Loaded " + unit);

    private void OnLoadFailed(string unit, int code)
    {
        Log.Debug("REW FAILED ! " + unit + " >err: " + Code(code));
        LoadHasFailed();
    }

    private void OnFailedToDisplay(string unit, int code)
    {
        _ = code;
        Log.Debug("FAILED TO DISPLAY " + unit);

        // The video never ran: no reward will follow for it.
        if (_session == Session.Showing)
        {
            _session = Session.Idle;
        }

        Load();
    }

    private void OnDisplayed(string unit)
    {
        Log.Debug("REW SHOWN " + unit);
        facade().OnRewardedShown();
    }

    private void OnRewardReceived(string unit, AdReward reward)
    {
        Log.Debug("REW " + unit + " > " + reward);
        var ads = facade();
        switch (_session)
        {
            case Session.Showing:
                _finished = true;
                _session = Session.Earned;
                ads.OnRewardedCompleted(Source);
                break;
            case Session.ClosedUnpaid:
                // Reported after the video was hidden: pay now, once.
                _session = Session.Idle;
                ads.OnRewardedCompleted(Source);
                ads.OnRewardedClosed(Source, 0);
                break;
            default:
                Log.Debug("REW ignored: no video is waiting for this reward");
                break;
        }
    }

    private void OnHidden(string unit)
    {
        Load();
        Log.Debug("REW Closed " + unit);
        var ads = facade();
        if (_finished)
        {
            // Cleared before the callback, which may well start the next video.
            _finished = false;
            _session = Session.Idle;
            ads.OnRewardedClosed(Source, 0);
        }
        else if (_session == Session.Showing)
        {
            _session = Session.ClosedUnpaid;
            ads.OnRewardedClosedEarly();
        }

        ads.OnRewardedHidden();
    }
}
