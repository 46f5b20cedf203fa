using Quorvex.App;

namespace Quorvex.Services;

/// <summary>
/// Starts the social-network service. On the desktop the service is simulated: it starts at once,
/// nobody is logged in, and each step is reported in the debug log.
/// </summary>
public sealed class SocialNetwork
{
    private static SocialNetwork? _instance;

    private bool _serviceInitialized;

    public static SocialNetwork Instance => _instance ??= new SocialNetwork();

    /// <summary>How many app activations were reported in this run.</summary>
    internal int Activations { get; private set; }

    /// <summary>Starts the service, or reports an app activation when it already runs.</summary>
    public void InitSocial()
    {
        HostLog.Current.Debug("SOCIAL IsInitialized: " + (_serviceInitialized ? "True" : "False"));
        if (_serviceInitialized)
        {
            ActivateApp();
            return;
        }

        InitService(() =>
        {
            HostLog.Current.Debug("SOCIAL init completed, logged in: False");
            if (_serviceInitialized)
            {
                ActivateApp();
            }
        });
    }

    internal static void ResetForTests() => _instance = null;

    private void InitService(Action completed)
    {
        _serviceInitialized = true;
        completed();
    }

    private void ActivateApp()
    {
        Activations++;
        HostLog.Current.Debug("SOCIAL app activation");
    }
}
