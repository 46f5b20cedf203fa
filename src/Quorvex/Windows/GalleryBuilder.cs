using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Services;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>The gallery window (a scrolling grid of thumbnails, three a row) and its large view.</summary>
public static class GalleryBuilder
{
    public const int Columns = 3;
    public static readonly Vector2 ItemSize = new(268, 356);
    private const float RowGap = 26f;

    public static GalleryWindow Build(Transform parent, GameServices services)
    {
        var p = UiKit.Palette;
        var window = UiKit.Window(parent, "wnd_gallery", new Vector2(960, 1500), string.Empty);
        services.Text.Bind(window.Title!, "GALLERY", "GALLERY");
        window.CloseButton!.GameObject.Name = "btn_gallery_close";
        var gallery = window.GameObject.AddComponent(new GalleryWindow { Services = services });
        gallery.Window = window;

        var list = UiKit.ScrollList(window.Body.Transform, new Vector2(880, 1300), spacing: RowGap, name: "gallery_list", padding: 12f);
        list.GameObject.GetComponent<RectTransform>()!.Stretch();
        var content = list.Content!.Transform;
        var rows = new List<Transform>();
        gallery.MakeItem = index =>
        {
            int row = index / Columns;
            while (rows.Count <= row)
            {
                var r = UiKit.Container(content, "gallery_row_" + rows.Count, new Vector2((Columns * ItemSize.X) + ((Columns - 1) * 22f), ItemSize.Y));
                rows.Add(r.Transform);
            }

            return Item(rows[row], index, gallery, p);
        };

        var empty = UiKit.Label(window.Body.Transform, string.Empty, 48f, p.InkSoft, bold: true, name: "gallery_empty", size: new Vector2(760, 300));
        empty.Wrap = true;
        services.Text.Bind(empty, "GALLERY_EMPTY", "Solve picture levels to keep their pictures here.");
        empty.GameObject.SetActive(false);
        gallery.EmptyText = empty;

        var viewer = UiKit.Window(parent, "wnd_gallery_picture", new Vector2(960, 1180));
        viewer.CloseButton!.GameObject.Name = "btn_gallery_picture_close";
        var large = new SceneObject(parent.GameObject.Scene, "gallery_picture", viewer.Body.Transform);
        large.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(840, 840), new Vector2(0.5f, 1f));
        var image = large.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        gallery.LargeImage = image;
        var caption = UiKit.Label(viewer.Body.Transform, string.Empty, 50f, p.Ink, bold: true, name: "gallery_picture_caption", size: new Vector2(840, 90));
        caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), caption.Rect.SizeDelta, new Vector2(0.5f, 0f));
        gallery.LargeText = caption;
        gallery.Viewer = viewer;

        // Landscape: the grid in a shorter panel (it scrolls), the picture large on the left of
        // its viewer with the caption beside it.
        WindowParts.Landscape(window, new Vector2(1020, 900), window.Body, [], []);
        var large2 = large.GetComponent<RectTransform>()!;
        var view = WindowParts.Landscape(viewer, new Vector2(1500, 860), viewer.Body, [], []);
        view.Add(large2, Placement.Centre(new Vector2(-290, 0), new Vector2(740, 740)));
        view.Add(caption.Rect, Placement.Centre(new Vector2(400, 0), new Vector2(560, 200)));
        return gallery;
    }

    private static GalleryItem Item(Transform row, int index, GalleryWindow gallery, Palette p)
    {
        int column = index % Columns;
        var tile = UiKit.Container(row, "gallery_item_" + index, ItemSize);
        tile.Place(new Vector2(0f, 0.5f), new Vector2((column * (ItemSize.X + 22f)) + (ItemSize.X * 0.5f), 0), ItemSize);
        var bg = tile.GameObject.AddComponent<Image>();
        bg.Sprite = UiSprites.Rounded;
        bg.Type = ImageType.Sliced;
        bg.BorderScale = UiSprites.ScaleFor(28f);
        bg.Color = p.PanelInset;
        var button = tile.GameObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.CornerRadius = 28f;
        button.OnClick.AddListener(() => gallery.OnItemPressed(index));

        float side = ItemSize.X - 28f;
        var thumb = new SceneObject(row.GameObject.Scene, "gallery_thumb", tile.Transform);
        thumb.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -14), new Vector2(side, side), new Vector2(0.5f, 1f));
        var image = thumb.AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;

        // Two lines under the thumbnail, each at its full size: the stage, then the level.
        var stage = UiKit.Label(tile.Transform, string.Empty, 32f, p.Ink, name: "gallery_stage", size: new Vector2(ItemSize.X - 16, 46));
        stage.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 50), stage.Rect.SizeDelta, new Vector2(0.5f, 0f));
        stage.MinFitScale = 1f;
        var caption = UiKit.Label(tile.Transform, string.Empty, 34f, p.Ink, bold: true, name: "gallery_level", size: new Vector2(ItemSize.X - 16, 46));
        caption.Rect.Place(new Vector2(0.5f, 0f), new Vector2(0, 8), caption.Rect.SizeDelta, new Vector2(0.5f, 0f));
        caption.MinFitScale = 1f;

        var item = tile.GameObject.AddComponent<GalleryItem>();
        item.Button = button;
        item.Thumbnail = image;
        item.Caption = caption;
        item.Stage = stage;
        return item;
    }
}
