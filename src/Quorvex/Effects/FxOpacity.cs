using Quorvex.Engine.UI;

namespace Quorvex.Effects;

/// <summary>Fades a UI image's opacity.</summary>
#pragma warning disable IDE1006
public sealed class FxOpacity : Effect
{
    public float alphaFrom;
    public float alphaTo;

    public FxOpacity(float a, float b, float fxTime, bool _next)
        : base(fxTime, _next)
    {
        alphaFrom = a;
        alphaTo = b;
    }

    public override void onStart() => SetOpacity(alphaFrom);

    public override void Update() => SetOpacity(alphaFrom + ((alphaTo - alphaFrom) * GetCoeff()));

    private void SetOpacity(float f)
    {
        var image = LiveTarget()?.GetComponent<Image>();
        if (image != null)
        {
            image.Color = image.Color.WithAlpha(f);
        }
    }
}
#pragma warning restore IDE1006
