using System.Globalization;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Levels;
using Quorvex.Puzzle;
using Quorvex.Services;
using Quorvex.Services.Persistence;
using Quorvex.Widgets;

namespace Quorvex.Windows;

/// <summary>
/// The gallery, from the main menu: every picture the player has solved as a thumbnail with its
/// stage and level; pressing one shows it large. Thumbnails are made a few a frame after the
/// window opens, so opening it never stalls the screen.
/// </summary>
public sealed class GalleryWindow : Component
{
    /// <summary>Thumbnails made per frame while the window is open.</summary>
    public const int ThumbnailsPerFrame = 1;

    /// <summary>The game's services, handed over by the builder that made this.</summary>
    public GameServices Services { get; set; } = null!;

    /// <summary>The stages' names by index, as the menu shows them.</summary>
    public IReadOnlyList<string> StageNames { get; set; } = [];

    private readonly List<GalleryEntry> _entries = [];
    private GalleryThumbnails? _thumbnails;
    private int _nextThumbnail;

    /// <summary>The small copies of the pictures, made as the gallery shows them.</summary>
    private GalleryThumbnails Thumbnails => _thumbnails ??= new GalleryThumbnails(Context.Resources);

    public UiWindow? Window { get; set; }

    /// <summary>The large view of one picture.</summary>
    public UiWindow? Viewer { get; set; }

    public Image? LargeImage;
    public Text? LargeText;
    public Text? EmptyText;

    /// <summary>The items, in gallery order; made by the builder, shown as far as there are entries.</summary>
    public List<GalleryItem> Items { get; } = [];

    /// <summary>Makes one more item when the gallery holds more pictures than there are items.</summary>
    public Func<int, GalleryItem>? MakeItem { get; set; }

    public IReadOnlyList<GalleryEntry> Entries => _entries;

    public bool IsOpen => WindowSwitch.IsOpen(Window, GameObject);

    public bool IsViewerOpen => Viewer != null && Viewer.IsOpen;

    public void Show()
    {
        Services.Sounds.Play("click");
        _entries.Clear();
        _entries.AddRange(Services.Gallery.Entries());
        for (int i = 0; i < _entries.Count; i++)
        {
            var item = i < Items.Count ? Items[i] : MakeItem?.Invoke(i);
            if (item == null)
            {
                break;
            }

            if (i >= Items.Count)
            {
                Items.Add(item);
            }

            var e = _entries[i];
            item.GameObject.SetActive(true);
            item.Caption!.Value = LevelText(e);
            item.Stage!.Value = StageText(e);
            Thumbnails.TryGet(e.Picture, out var known);
            item.Thumbnail!.Sprite = known;
            item.Thumbnail.Color = known == null ? UiKit.Palette.PanelInset : Color.White;
        }

        for (int i = _entries.Count; i < Items.Count; i++)
        {
            Items[i].GameObject.SetActive(false);
        }

        _nextThumbnail = 0;
        EmptyText?.GameObject.SetActive(_entries.Count == 0);
        WindowSwitch.Open(Window, GameObject);
    }

    public void Hide()
    {
        Viewer?.Close();
        WindowSwitch.Close(Window, GameObject);
    }

    /// <summary>The back key: the large picture first, then the gallery.</summary>
    public bool Back()
    {
        if (IsViewerOpen)
        {
            Viewer!.Close();
            return true;
        }

        if (IsOpen)
        {
            Hide();
            return true;
        }

        return false;
    }

    /// <summary>Shows picture <paramref name="index"/> of the gallery large, with its stage and level.</summary>
    public void OnItemPressed(int index)
    {
        if (index < 0 || index >= _entries.Count || LargeImage == null)
        {
            return;
        }

        Services.Sounds.Play("click");
        var e = _entries[index];
        var picture = Services.Pictures.Get(e.Picture);
        LargeImage.Sprite = picture == null ? Thumbnails.Make(e.Picture) : Sprite.Whole(picture, 100f);
        if (LargeText != null)
        {
            LargeText.Value = Caption(e);
        }

        Viewer?.Open();
    }

    /// <summary>"Meadow · Level 12": the stage's name and the level's number as the player counts them.</summary>
    public string Caption(GalleryEntry e)
    {
        string stage = StageText(e);
        string level = LevelText(e);
        return stage.Length == 0 ? level : stage + " · " + level;
    }

    public string StageText(GalleryEntry e)
    {
        var names = StageNames;
        return e.Stage == StageNumbers.Bonus ? Services.Text.Get("BONUS", "BONUS")
            : names != null && e.Stage < names.Count ? Services.Text.Get(names[e.Stage], names[e.Stage]) : string.Empty;
    }

    public string LevelText(GalleryEntry e) =>
        Services.Text.Format("LEVEL_N_WORD", "Level {0}", (e.Level + 1).ToString(CultureInfo.InvariantCulture));

    protected override void Update()
    {
        // The thumbnails not made yet, a few a frame, in the order they are shown.
        for (int made = 0; made < ThumbnailsPerFrame && _nextThumbnail < _entries.Count; _nextThumbnail++)
        {
            var e = _entries[_nextThumbnail];
            if (Thumbnails.TryGet(e.Picture, out _))
            {
                continue;
            }

            var sprite = Thumbnails.Make(e.Picture);
            if (_nextThumbnail < Items.Count && Items[_nextThumbnail].Thumbnail is { } image)
            {
                image.Sprite = sprite;
                image.Color = sprite == null ? UiKit.Palette.PanelInset : Color.White;
            }

            made++;
        }
    }
}
