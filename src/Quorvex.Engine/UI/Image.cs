using Quorvex.Engine.Rendering;

namespace Quorvex.Engine.UI;

/// <summary>A sprite (or a plain colour when there is none) drawn over the widget's rectangle.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Share of the image shown by <see cref="ImageType.Filled"/>, clamped to 0…1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A filled image whose sprite has borders draws nine slices over the filled part, so
    /// a rounded bar keeps its rounded ends at any fill.</summary>
    public bool FillSliced { get; set; }

    /// <summary>Scale of the slice borders (canvas units per sprite pixel) for sliced images.</summary>
    public float BorderScale { get; set; } = 1f;

    /// <summary>Keeps the sprite's shape inside the rectangle (simple images).</summary>
    public bool PreserveAspect { get; set; }

    internal override void Populate(DrawListBuilder builder, float alpha) => builder.AddImage(this, alpha);
}
