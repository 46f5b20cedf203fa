using Quorvex.App;

namespace Quorvex.Services;

/// <summary>
/// The platform's own rating dialog. The desktop has none: it reports that it cannot be shown, so
/// the flows that would ask for it fall back to the game's rate window.
/// </summary>
public static class InAppReview
{
    /// <summary>The dialog of the platform the game runs on (tests put in one that can be shown).</summary>
    internal static IInAppReview Platform { get; set; } = new DesktopInAppReview();

    public static bool CanShow() => Platform.CanShow();

    public static void Show() => Platform.Show();

    internal static void ResetForTests() => Platform = new DesktopInAppReview();

    private sealed class DesktopInAppReview : IInAppReview
    {
        public bool CanShow()
        {
            HostLog.Current.Debug("in-app rating dialog: not available on the desktop");
            return false;
        }

        public void Show() => HostLog.Current.Debug("in-app rating dialog: not available on the desktop");
    }
}
