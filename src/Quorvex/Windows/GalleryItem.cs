using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Windows;

/// <summary>One entry of the gallery: its button, the thumbnail and the caption under it.</summary>
public sealed class GalleryItem : Component
{
    public Button? Button { get; set; }

    public Image? Thumbnail { get; set; }

    /// <summary>The level's number ("Level 12").</summary>
    public Text? Caption { get; set; }

    /// <summary>The stage's name, above the level.</summary>
    public Text? Stage { get; set; }
}
