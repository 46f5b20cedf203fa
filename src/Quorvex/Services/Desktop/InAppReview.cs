using Quorvex.Engine;

namespace Quorvex.Services.Desktop;

/// <summary>
/// The platform's own rating dialog. The desktop has none: it reports that it cannot be shown, so
/// the flows that would ask for it fall back to the game's rate window.
/// </summary>
public sealed class InAppReview
{
    public InAppReview(Log log) => Platform = new DesktopInAppReview(log);

    /// <summary>The dialog of the platform the game runs on (tests put in one that can be shown).</summary>
    internal IInAppReview Platform { get; set; }

    public bool CanShow() => Platform.CanShow();

    public void Show() => Platform.Show();

    private sealed class DesktopInAppReview(Log log) : IInAppReview
    {
        public bool CanShow()
        {
            log.Debug("in-app rating dialog: not available on the desktop");
            return false;
        }

        public void Show() => log.Debug("in-app rating dialog: not available on the desktop");
    }
}
