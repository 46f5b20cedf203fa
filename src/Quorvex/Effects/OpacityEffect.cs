using Quorvex.Engine.UI;

namespace Quorvex.Effects;

/// <summary>Fades a UI image's opacity.</summary>
public sealed class OpacityEffect : Effect
{
    public float AlphaFrom;
    public float AlphaTo;

    public OpacityEffect(float a, float b, float fxTime, bool next)
        : base(fxTime, next)
    {
        AlphaFrom = a;
        AlphaTo = b;
    }

    public override void OnStart() => SetOpacity(AlphaFrom);

    public override void Update() => SetOpacity(AlphaFrom + ((AlphaTo - AlphaFrom) * GetCoeff()));

    private void SetOpacity(float f)
    {
        var image = LiveTarget()?.GetComponent<Image>();
        if (image != null)
        {
            image.Color = image.Color.WithAlpha(f);
        }
    }
}
