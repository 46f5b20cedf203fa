using System.Globalization;
using Quorvex.Services;

namespace Quorvex.Windows;

/// <summary>The day's date as the daily puzzle shows it, in the player's language ("2 January", "2. Januar").</summary>
public static class DailyDate
{
    private const string EnglishMonths = "January,February,March,April,May,June,July,August,September,October,November,December";

    /// <summary>The date from the game's own month names: it runs without the system's culture data,
    /// whose month names would all be English.</summary>
    public static string Today(GameServices services)
    {
        var text = services.Text;
        var now = services.State.TimeNow();
        string[] months = text.Get("MONTH_NAMES", EnglishMonths).Split(',');
        if (months.Length != 12)
        {
            months = EnglishMonths.Split(',');
        }

        return text.Format("DAILY_DATE_FORMAT", "{0} {1}", now.Day.ToString(CultureInfo.InvariantCulture), months[now.Month - 1].Trim());
    }

    /// <summary>The HUD's caption of the day's puzzle: "Daily puzzle · 2 January".</summary>
    public static string Caption(GameServices services) => services.Text.Format("DAILY_CAPTION", "Daily puzzle · {0}", Today(services));
}
