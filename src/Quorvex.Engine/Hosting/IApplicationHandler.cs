namespace Quorvex.Engine.Hosting;

/// <summary>Implemented by components that react to the application losing or regaining the front.</summary>
public interface IApplicationHandler
{
    /// <summary>The application was paused (minimised, sent to the back) or resumed.</summary>
    void OnApplicationPause(bool paused);

    /// <summary>The application gained or lost focus.</summary>
    void OnApplicationFocus(bool focused);

    /// <summary>The application is ending (the window was closed, the game quit): the last moment
    /// to keep what a pause would have kept. Called once, while every service still works.</summary>
    void OnApplicationQuit()
    {
    }
}
