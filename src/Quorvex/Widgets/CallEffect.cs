using Quorvex.Effects;

namespace Quorvex.Widgets;

/// <summary>Calls an action once, when the chain reaches it (after <c>fxTime</c> seconds of it).</summary>
public sealed class CallEffect : Effect
{
    private readonly Action _action;
    private bool _done;

    public CallEffect(Action action, float fxTime = 0f)
        : base(fxTime, false) => _action = action;

    public override void Update()
    {
        if (!_done && GetLifeTime() >= EffectTime)
        {
            _done = true;
            _action();
        }
    }
}
