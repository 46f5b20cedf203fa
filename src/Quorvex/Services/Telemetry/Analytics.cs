using Quorvex.Engine;
using Quorvex.Services.Configuration;

namespace Quorvex.Services.Telemetry;

/// <summary>
/// The main analytics sink: every game event goes through here to the first analytics service,
/// which takes parameter values as texts. On the desktop the service is the local event log.
/// </summary>
public sealed class Analytics : EventSender
{
    private readonly Log _log;
    private readonly BuildSettings _build;
    private bool _isInitialized;
    private bool _attributionStarted;

    public Analytics(EventLog events, BuildSettings build, Log log)
        : base(events, EventLog.MainService)
    {
        _log = log;
        _build = build;
    }

    /// <summary>Starts the first analytics service once; the attribution service too when asked.</summary>
    public void Initialize(bool initAttribution)
    {
        if (_isInitialized)
        {
            if (initAttribution)
            {
                InitAttribution();
            }

            return;
        }

        _isInitialized = true;
        _log.Debug("ANALYTICS configure: crash reporting on, logging on, log level verbose");
        _log.Debug("ANALYTICS start, application key " + Mask(_build.AnalyticsKeyAndroid));
        if (initAttribution)
        {
            InitAttribution();
        }
    }

    /// <summary>Initialises and starts the attribution service.</summary>
    public void InitAttribution()
    {
        _attributionStarted = true;
        _log.Debug("ATTRIBUTION init, developer key " + Mask(_build.AttributionKey) + ", app id " + _build.AppIdIos);
        _log.Debug("ATTRIBUTION start");
    }

    public bool IsEnabled() => true;

    public bool IsInitialized() => _isInitialized;

    internal bool IsAttributionStarted => _attributionStarted;

    // The first service takes texts: integers as plain decimal digits.
    protected override EventParam Param(string name, EventValue value) => new(name, value.IsText ? value : value.ToString());

    private static string Mask(string key) => key.Length <= 4 ? "****" : string.Concat(key.AsSpan(0, 4), "…(", key.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), ")");
}
