using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The hint shop: the stock of hints on top, then the free-hint item (or a line saying no video is ready).</summary>
public static class ShopBuilder
{
    public static ShopWindow Build(Transform parent, GameServices services)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_shop", new Vector2(920, 920), string.Empty);
        services.Text.Bind(window.Title!, "SHOP", "SHOP");
        var shop = window.GameObject.AddComponent(new ShopWindow { Services = services });
        shop.Window = window;
        var body = window.Body.Transform;

        var stock = UiKit.Panel(body, new Vector2(760, 190), p.PanelInset, "shop_stock", radius: 40f, shadow: false);
        stock.Place(new Vector2(0.5f, 1f), new Vector2(0, -30), stock.SizeDelta, new Vector2(0.5f, 1f));
        var hintBadge = UiKit.Badge(stock.Transform, Icons.Hint, icon: true, p.Skin, 130f, "shop_stock_icon");
        hintBadge.Place(new Vector2(0f, 0.5f), new Vector2(110, 0), hintBadge.SizeDelta);
        var stockLabel = services.Text.Bind(UiKit.Label(stock.Transform, string.Empty, 50f, p.InkSoft, bold: true, name: "shop_stock_label", size: new Vector2(380, 80), align: TextAnchor.MiddleLeft), "YOUR_HINTS", "Your hints");
        stockLabel.Rect.Place(new Vector2(0f, 0.5f), new Vector2(200, 0), stockLabel.Rect.SizeDelta, new Vector2(0f, 0.5f));
        var count = UiKit.Label(stock.Transform, "0", 92f, p.Ink, bold: true, name: "shop_hints", size: new Vector2(160, 120), align: TextAnchor.MiddleRight);
        count.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-50, 0), count.Rect.SizeDelta, new Vector2(1f, 0.5f));
        shop.HintsText = count;

        var item = UiKit.Panel(body, new Vector2(760, 420), p.Panel, "shop_free_hint", radius: 44f);
        item.Place(new Vector2(0.5f, 1f), new Vector2(0, -270), item.SizeDelta, new Vector2(0.5f, 1f));
        var video = UiKit.Badge(item.Transform, Icons.Video, icon: true, p.Gold, 150f, "shop_free_icon");
        video.Place(new Vector2(0f, 1f), new Vector2(120, -110), video.SizeDelta);
        var plus = UiKit.Badge(item.Transform, "+1", icon: false, p.Skin, 100f, "shop_free_plus");
        plus.Place(new Vector2(1f, 1f), new Vector2(-20, 30), plus.SizeDelta, new Vector2(1f, 1f));
        var name = services.Text.Bind(UiKit.Label(item.Transform, string.Empty, 60f, p.Ink, bold: true, name: "shop_free_name", size: new Vector2(460, 80), align: TextAnchor.MiddleLeft), "FREE_HINT", "FREE HINT");
        name.Rect.Place(new Vector2(0f, 1f), new Vector2(230, -80), name.Rect.SizeDelta, new Vector2(0f, 0.5f));
        var offer = services.Text.Bind(UiKit.Label(item.Transform, string.Empty, 40f, p.InkSoft, name: "shop_free_offer", size: new Vector2(460, 100), align: TextAnchor.MiddleLeft), "FREE_HINT_OFFER", "One more hint for a short video");
        offer.Rect.Place(new Vector2(0f, 1f), new Vector2(230, -150), offer.Rect.SizeDelta, new Vector2(0f, 0.5f));
        offer.Wrap = true;
        var watch = UiKit.Button(item.Transform, "btn_shop_free", string.Empty, Icons.Video, ButtonStyle.Reward, new Vector2(560, 160));
        services.Text.BindLabel(watch, "WATCH", "WATCH");
        watch.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 40), watch.Rect.SizeDelta, new Vector2(0.5f, 0f));
        watch.OnClick.AddListener(shop.OnFreeHintPressed);
        shop.RewardItem = item.GameObject;
        window.Scope.DefaultButton = watch;

        var none = services.Text.Bind(UiKit.Label(body, string.Empty, 48f, p.InkSoft, bold: true, name: "shop_no_video", size: new Vector2(720, 260)), "NO_VIDEO", "No video available right now. Please try again later.");
        none.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -330), none.Rect.SizeDelta, new Vector2(0.5f, 1f));
        none.Wrap = true;
        none.GameObject.SetActive(false);
        shop.NoVideo = none.GameObject;

        WindowParts.Landscape(window, new Vector2(1640, 640), window.Body, [stock], [item, none.Rect], split: 0.46f);
        var close = window.CloseButton!;
        close.OnClick.RemoveAllListeners();
        close.OnClick.AddListener(() => shop.Show(false));
        return shop;
    }
}
