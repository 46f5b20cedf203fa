namespace Quorvex.Engine.Hosting;

/// <summary>Implemented by components that react to the application losing or regaining the front.</summary>
public interface IApplicationHandler
{
    /// <summary>The application was paused (minimised, sent to the back) or resumed.</summary>
    void OnApplicationPause(bool paused);

    /// <summary>The application gained or lost focus.</summary>
    void OnApplicationFocus(bool focused);
}
