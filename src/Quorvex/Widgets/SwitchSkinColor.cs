using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>Tints its image with the colour of the current stage: stage mod the number of colours.</summary>
public sealed class SwitchSkinColor : Component
{
    public List<Color> Colors = [];
    public Image? TintedImage;
    public int CurrentIndex = -1;

    public Func<int>? StageSource { get; set; }

    public void Check()
    {
        int n = Colors.Count;
        if (n > 0 && CurrentIndex != SwitchSkin.Index(Stage(), n))
        {
            Switch();
        }
    }

    public void Switch()
    {
        int n = Colors.Count;
        if (n == 0)
        {
            return;
        }

        CurrentIndex = SwitchSkin.Index(Stage(), n);
        SwitchColor(CurrentIndex);
    }

    public void SwitchColor(int ind)
    {
        if (TintedImage != null && Colors.Count > 0 && ind >= 0 && ind < Colors.Count)
        {
            TintedImage.Color = Colors[ind];
        }
    }

    protected override void Awake() => TintedImage = GameObject.GetComponent<Image>();

    protected override void Update() => Check();

    private int Stage() => StageSource?.Invoke() ?? 0;
}
