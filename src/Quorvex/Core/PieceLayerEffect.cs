using Quorvex.Core;
using Quorvex.Effects;

namespace Quorvex.Core;

/// <summary>Sets a piece's sorting layer (its cells; its outline one above).</summary>
public sealed class PieceLayerEffect : Effect
{
    public int To;

    public PieceLayerEffect(int layer, float time)
        : base(time, true) => To = layer;

    public override void Update() => LiveTarget()?.GetComponent<Piece>()?.SetOrderLayer(To);
}
