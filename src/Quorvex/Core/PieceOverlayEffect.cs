using Quorvex.Core;
using Quorvex.Effects;

namespace Quorvex.Core;

/// <summary>Lifts a piece over the HUD's widgets or puts it back into the world (<see cref="Piece.SetOverlay"/>).</summary>
public sealed class PieceOverlayEffect : Effect
{
    private readonly bool _on;

    public PieceOverlayEffect(bool on, float time = 0f, bool next = false)
        : base(time, next) => _on = on;

    public override void Update() => LiveTarget()?.GetComponent<Piece>()?.SetOverlay(_on);
}
