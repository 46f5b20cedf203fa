using Quorvex.Engine;

namespace Quorvex.Services.Desktop;

/// <summary>
/// Starts the social-network service. On the desktop the service is simulated: it starts at once,
/// nobody is logged in, and each step is reported in the debug log.
/// </summary>
public sealed class SocialNetwork
{
    private readonly Log _log;
    private bool _serviceInitialized;

    public SocialNetwork(Log log) => _log = log;

    /// <summary>How many app activations were reported in this run.</summary>
    internal int Activations { get; private set; }

    /// <summary>Starts the service, or reports an app activation when it already runs.</summary>
    public void InitSocial()
    {
        _log.Debug("SOCIAL IsInitialized: " + (_serviceInitialized ? "True" : "False"));
        if (_serviceInitialized)
        {
            ActivateApp();
            return;
        }

        InitService(() =>
        {
            _log.Debug("SOCIAL init completed, logged in: False");
            if (_serviceInitialized)
            {
                ActivateApp();
            }
        });
    }

    private void InitService(Action completed)
    {
        _serviceInitialized = true;
        completed();
    }

    private void ActivateApp()
    {
        Activations++;
        _log.Debug("SOCIAL app activation");
    }
}
