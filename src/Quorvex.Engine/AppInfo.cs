using System.Globalization;

namespace Quorvex.Engine;

/// <summary>Facts about the running application.</summary>
public sealed class AppInfo
{
    /// <summary>The reverse-DNS id the desktop knows the game by: its desktop file
    /// (<c>AppId.desktop</c>), its installed icon, its metadata and its names on the session bus.</summary>
    public const string AppId = "io.github.quorvex.Quorvex";

    /// <summary>The window's X class (WM_CLASS), which the desktop file names as its StartupWMClass:
    /// docks group the window under the menu entry by it. Fixed, whatever the window's title.</summary>
    public const string WindowClass = "Quorvex";

    public string Version { get; init; } = "1.0.0";

    public string DisplayName { get; init; } = "Quorvex";

    /// <summary>"desktop" for this build; phones and tablets would report "mobile".</summary>
    public string Platform { get; init; } = "desktop";

    public bool IsMobilePlatform => Platform == "mobile";

    /// <summary>The system's user-interface languages, most wanted first ("de", "en", …): LANGUAGE's
    /// list, then the locale's language, as gettext takes them; elsewhere than on Unix the system's.</summary>
    public IReadOnlyList<string> SystemLanguages { get; init; } = OperatingSystem.IsWindows()
        ? [CultureInfo.CurrentUICulture.TwoLetterISOLanguageName]
        : SystemLocale.Languages(Environment.GetEnvironmentVariable);

    /// <summary>The first of <see cref="SystemLanguages"/> ("en" when there is none).</summary>
    public string SystemLanguage
    {
        get => SystemLanguages.Count > 0 ? SystemLanguages[0] : "en";
        init => SystemLanguages = [value];
    }

    /// <summary>The development environment: the editor is reachable and ads complete at once.</summary>
    public bool IsDevelopment { get; init; }
}
