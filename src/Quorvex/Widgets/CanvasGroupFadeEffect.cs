using Quorvex.Effects;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>Fades the canvas group of the object: a whole window with everything in it.</summary>
public sealed class CanvasGroupFadeEffect : Effect
{
    public float AlphaFrom;
    public float AlphaTo;

    public CanvasGroupFadeEffect(float from, float to, float fxTime, bool next)
        : base(fxTime, next)
    {
        AlphaFrom = from;
        AlphaTo = to;
    }

    public override void OnStart() => Set(AlphaFrom);

    public override void Update() => Set(AlphaFrom + ((AlphaTo - AlphaFrom) * GetCoeff()));

    private void Set(float a)
    {
        var group = LiveTarget()?.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = a;
        }
    }
}
