using Quorvex.Core;

namespace Quorvex.Effects;

/// <summary>Sets a piece's sorting layer (its cells; its outline one above).</summary>
#pragma warning disable IDE1006
public sealed class FxLayerFigure : Effect
{
    public int _to;

    public FxLayerFigure(int layer, float time)
        : base(time, true) => _to = layer;

    public override void Update() => LiveTarget()?.GetComponent<Figure>()?.SetOrderLayer(_to);
}
#pragma warning restore IDE1006
