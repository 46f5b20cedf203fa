using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Services.Advertising;

/// <summary>
/// Draws the simulated ad network in the window, on a canvas above everything else: the banner
/// strip, and full-screen interstitials and rewarded videos with their countdown and close
/// button. It only shows the network's state; the network decides what happens.
/// </summary>
public sealed class AdOverlay : Component
{
    /// <summary>Above every canvas of the game.</summary>
    public const int CanvasOrder = 30000;

    /// <summary>The banner's height in units of the 1080 × 1920 reference canvas, scaled half by
    /// the window's width and half by its height.</summary>
    public const float BannerHeight = 150f;

    private SimulatedAdNetwork _network = null!;
    private SceneObject _banner = null!;
    private RectTransform _bannerRect = null!;
    private SceneObject _screen = null!;
    private Text _title = null!;
    private Text _countdown = null!;
    private Text _caption = null!;
    private SceneObject _close = null!;
    private int _shownSeconds = -1;
    private int _state = -1;

    public SimulatedAdNetwork Network => _network;

    /// <summary>The most of the window's height the banner takes: a strip, even in a very wide window.</summary>
    public const float MaxHeightShare = 0.14f;

    /// <summary>Window pixels the banner takes in a window of this size.</summary>
    public static float BannerPixels(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            return 0f;
        }

        float lw = MathF.Log2(width / 1080f);
        float lh = MathF.Log2(height / 1920f);
        return MathF.Min(BannerHeight * MathF.Pow(2f, (lw + lh) * 0.5f), height * MaxHeightShare);
    }

    /// <summary>Builds the overlay's canvas in <paramref name="scene"/>.</summary>
    public static AdOverlay Create(Scene scene, SimulatedAdNetwork network)
    {
        var root = new SceneObject(scene, "AdsCanvas");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = CanvasOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceWidth = 1080;
        scaler.ReferenceHeight = 1920;
        scaler.MatchWidthOrHeight = 0.5f;

        var overlay = root.AddComponent<AdOverlay>();
        overlay._network = network;

        overlay._banner = Panel(scene, "ad_banner", root.Transform, Color.Hex("#263238"));
        overlay._bannerRect = overlay._banner.GetComponent<RectTransform>()!;
        var bannerText = Label(scene, "ad_banner_text", overlay._banner.Transform, "Advertisement (simulated banner)", 40, FontStyle.Regular);
        bannerText.Color = Color.Hex("#CFD8DC");
        bannerText.Rect.Stretch();

        overlay._screen = Panel(scene, "ad_fullscreen", root.Transform, Color.Hex("#101418F5"));
        overlay._screen.GetComponent<RectTransform>()!.Stretch();

        overlay._title = Label(scene, "ad_title", overlay._screen.Transform, string.Empty, 64, FontStyle.Bold);
        overlay._title.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 320), new Vector2(1000, 120));
        overlay._countdown = Label(scene, "ad_countdown", overlay._screen.Transform, string.Empty, 220, FontStyle.Bold);
        overlay._countdown.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 300));
        overlay._caption = Label(scene, "ad_caption", overlay._screen.Transform, string.Empty, 48, FontStyle.Regular);
        overlay._caption.Color = Color.Hex("#B0BEC5");
        overlay._caption.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -260), new Vector2(1000, 100));

        overlay._close = Panel(scene, "ad_close", overlay._screen.Transform, Color.Hex("#ECEFF1"));
        overlay._close.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-40, -40), new Vector2(140, 140), new Vector2(1, 1));
        overlay._close.AddComponent<AdCloseButton>().Network = network;
        var x = Label(scene, "ad_close_text", overlay._close.Transform, "X", 80, FontStyle.Bold);
        x.Color = Color.Hex("#263238");
        x.Rect.Stretch();

        overlay.Refresh();
        return overlay;
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        bool bannerOn = _network.BannerVisible && _network.Showing == null;
        if (_banner.ActiveSelf != bannerOn)
        {
            _banner.SetActive(bannerOn);
        }

        if (bannerOn)
        {
            var anchor = _network.BannerPosition == AdBannerPosition.TopCenter ? 1f : 0f;

            // In canvas units, so that the strip drawn is as tall as BannerPixels says.
            var screen = Context.Screen;
            float scale = MathF.Pow(2f, (MathF.Log2(screen.Width / 1080f) + MathF.Log2(screen.Height / 1920f)) * 0.5f);
            float height = scale > 0 ? BannerPixels(screen.Width, screen.Height) / scale : BannerHeight;
            if (_bannerRect.AnchorMin.Y != anchor || _bannerRect.SizeDelta.Y != height)
            {
                _bannerRect.AnchorMin = new Vector2(0, anchor);
                _bannerRect.AnchorMax = new Vector2(1, anchor);
                _bannerRect.Pivot = new Vector2(0.5f, anchor);
                _bannerRect.SizeDelta = new Vector2(0, height);
                _bannerRect.Transform.LocalPosition = Vector3.Zero;
            }
        }

        var ad = _network.Showing;
        if (_screen.ActiveSelf != (ad != null))
        {
            _screen.SetActive(ad != null);
        }

        if (ad == null)
        {
            _state = -1;
            _shownSeconds = -1;
            return;
        }

        int left = ad.SecondsLeft;
        int state = (ad.Rewarded ? 2 : 0) + (left > 0 ? 0 : 1);
        if (state != _state)
        {
            _state = state;
            _title.Value = ad.Rewarded ? "Rewarded video (simulated)" : "Advertisement (simulated)";
            _caption.Value = state switch
            {
                0 => "You can close the ad when the countdown ends",
                1 => "Close the ad to go back to the game",
                2 => "Watch to the end to earn the reward",
                _ => "Reward earned: close to collect it",
            };
        }

        if (left != _shownSeconds)
        {
            _shownSeconds = left;
            _countdown.SetNumber(left);
        }

        bool closable = _network.CanClose;
        if (_close.ActiveSelf != closable)
        {
            _close.SetActive(closable);
        }
    }

    private static SceneObject Panel(Scene scene, string name, Transform parent, Color color)
    {
        var obj = new SceneObject(scene, name, parent);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Image>().Color = color;
        return obj;
    }

    private static Text Label(Scene scene, string name, Transform parent, string value, float size, FontStyle font)
    {
        var obj = new SceneObject(scene, name, parent);
        obj.AddComponent<RectTransform>();
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Font = font;
        text.Color = Color.White;
        return text;
    }
}
