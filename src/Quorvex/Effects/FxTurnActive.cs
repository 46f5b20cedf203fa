namespace Quorvex.Effects;

/// <summary>Switches the object on or off when its time is up.</summary>
#pragma warning disable IDE1006
public sealed class FxTurnActive : Effect
{
    public bool _activate;

    public FxTurnActive(bool activate, float fxTime, bool _next)
        : base(fxTime, _next) => _activate = activate;

    public override void Update()
    {
        if (GetLifeTime() >= effectTime)
        {
            LiveTarget()?.SetActive(_activate);
        }
    }
}
#pragma warning restore IDE1006
