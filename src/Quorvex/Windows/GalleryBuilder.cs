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

    /// <summary>The landscape gallery's wider grid.</summary>
    public const int LandscapeColumns = 5;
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
        int columns = Columns;
        Transform RowOf(int index)
        {
            int row = index / columns;
            while (rows.Count <= row)
            {
                var r = UiKit.Container(content, "gallery_row_" + rows.Count, new Vector2(RowWidth(columns), ItemSize.Y));
                rows.Add(r.Transform);
            }

            return rows[row];
        }

        gallery.MakeItem = index => Item(RowOf(index), index, columns, gallery, p);

        // Landscape: the same items in rows of five, in a wider, shorter panel.
        var layout = WindowParts.Landscape(window, new Vector2(RowWidth(LandscapeColumns) + 180f, 900), window.Body, [], []);
        layout.Add(landscape =>
        {
            columns = landscape ? LandscapeColumns : Columns;
            foreach (var row in rows)
            {
                row.GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(RowWidth(columns), ItemSize.Y);
            }

            for (int i = 0; i < gallery.Items.Count; i++)
            {
                var tile = gallery.Items[i].Transform;
                tile.SetParent(RowOf(i), worldPositionStays: false);
                PlaceTile(tile.GameObject.GetComponent<RectTransform>()!, i, columns);
            }

            for (int r = 0; r < rows.Count; r++)
            {
                rows[r].GameObject.SetActive(r * columns < gallery.Items.Count);
            }
        });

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

        // Landscape: the picture large on the left of its viewer, the caption beside it.
        var large2 = large.GetComponent<RectTransform>()!;
        var view = WindowParts.Landscape(viewer, new Vector2(1500, 860), viewer.Body, [], []);
        view.Add(large2, Placement.Centre(new Vector2(-290, 0), new Vector2(740, 740)));
        view.Add(caption.Rect, Placement.Centre(new Vector2(400, 0), new Vector2(560, 200)));
        return gallery;
    }

    private static float RowWidth(int columns) => (columns * ItemSize.X) + ((columns - 1) * 22f);

    private static void PlaceTile(RectTransform tile, int index, int columns) =>
        tile.Place(new Vector2(0f, 0.5f), new Vector2(((index % columns) * (ItemSize.X + 22f)) + (ItemSize.X * 0.5f), 0), ItemSize);

    private static GalleryItem Item(Transform row, int index, int columns, GalleryWindow gallery, Palette p)
    {
        var tile = UiKit.Container(row, "gallery_item_" + index, ItemSize);
        PlaceTile(tile, index, columns);
        row.GameObject.SetActive(true);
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
