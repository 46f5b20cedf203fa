using System.Globalization;
using Quorvex.Services;

namespace Quorvex.Windows;

/// <summary>The day's date as the daily puzzle shows it, in the player's language ("2 January", "2. Januar").</summary>
public static class DailyDate
{
    public static string Today(GameServices services)
    {
        var text = services.Text;
        var now = services.State.TimeNow();
        try
        {
            return now.ToString(text.Get("DAILY_DATE_FORMAT", "d MMMM"), CultureInfo.GetCultureInfo(text.Language));
        }
        catch (CultureNotFoundException)
        {
            return now.ToString("d MMMM", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The HUD's caption of the day's puzzle: "Daily puzzle · 2 January".</summary>
    public static string Caption(GameServices services) => services.Text.Format("DAILY_CAPTION", "Daily puzzle · {0}", Today(services));
}
