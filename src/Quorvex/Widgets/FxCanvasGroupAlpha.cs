using Quorvex.Effects;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>Fades the canvas group of the object: a whole window with everything in it.</summary>
#pragma warning disable IDE1006 // effect fields keep the effect catalogue's naming
public sealed class FxCanvasGroupAlpha : Effect
{
    public float alphaFrom;
    public float alphaTo;

    public FxCanvasGroupAlpha(float from, float to, float fxTime, bool _next)
        : base(fxTime, _next)
    {
        alphaFrom = from;
        alphaTo = to;
    }

    public override void onStart() => Set(alphaFrom);

    public override void Update() => Set(alphaFrom + ((alphaTo - alphaFrom) * GetCoeff()));

    private void Set(float a)
    {
        var group = LiveTarget()?.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = a;
        }
    }
}
#pragma warning restore IDE1006
