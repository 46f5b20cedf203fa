using System.Numerics;
using Quorvex.Effects;

namespace Quorvex.Flow;

/// <summary>
/// The attention jump of a HUD button, optionally after a wait: up 26 units and back to the local
/// origin, then up 14 and back, so the button rests at its holder's origin. The effects are made
/// once and rewound for every jump, since the jumps recur for as long as a level is played.
/// </summary>
public sealed class ButtonJump
{
    private readonly Effect _wait = new(0f);
    private readonly Effect[] _steps =
    [
        new MoveByEffect(new Vector3(0, 26f, 0), 0.24f, false),
        new MoveToEffect(Vector3.Zero, true, 0.12f, false),
        new MoveByEffect(new Vector3(0, 14f, 0), 0.16f, false),
        new MoveToEffect(Vector3.Zero, true, 0.08f, false),
    ];

    /// <summary>Queues the jump on <paramref name="fx"/>, which must be idle, after <paramref name="delay"/> seconds (none when 0).</summary>
    public void Queue(EffectRunner fx, float delay = 0f)
    {
        if (delay > 0f)
        {
            _wait.Rewind();
            _wait.EffectTime = delay;
            fx.AddEffect(_wait);
        }

        foreach (var step in _steps)
        {
            step.Rewind();
            fx.AddEffect(step);
        }
    }
}
