using System.Text.Json;
using Quorvex.Engine.Hosting;
using Quorvex.Services.Advertising;

namespace Quorvex.Services;

/// <summary>The services' part of the automation "state": the stored preferences and the ads on screen.</summary>
public sealed class ServicesStateProvider(GameServices services) : IAutomationStateProvider
{
    public void WriteState(Utf8JsonWriter json)
    {
        json.WriteStartObject("preferences");
        foreach (var (key, value) in services.Preferences.Snapshot())
        {
            switch (value)
            {
                case int i:
                    json.WriteNumber(key, i);
                    break;
                case float f:
                    json.WriteNumber(key, f);
                    break;
                default:
                    json.WriteString(key, value.ToString());
                    break;
            }
        }

        json.WriteEndObject();

        json.WriteStartObject("ads");
        var network = services.AdNetwork;
        json.WriteBoolean("banner", network?.BannerVisible ?? false);
        if (network is { BannerVisible: true } && network.Showing == null)
        {
            var screen = services.Context.Screen;
            float h = AdOverlay.BannerPixels(screen.Width, screen.Height);
            float y = network.BannerPosition == AdBannerPosition.TopCenter ? 0f : screen.Height - h;
            AutomationDriver.WriteRect(json, new Engine.Rendering.RectF(0, y, screen.Width, h), "bannerRect");
        }

        if (network?.Showing is { } ad)
        {
            json.WriteString("showing", ad.Rewarded ? "rewarded" : "interstitial");
            json.WriteNumber("seconds_left", ad.SecondsLeft);
            json.WriteBoolean("can_close", network.CanClose);
        }
        else
        {
            json.WriteNull("showing");
        }

        json.WriteEndObject();
    }
}
