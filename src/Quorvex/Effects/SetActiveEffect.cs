namespace Quorvex.Effects;

/// <summary>Switches the object on or off when its time is up.</summary>
public sealed class SetActiveEffect : Effect
{
    public bool Activate;

    public SetActiveEffect(bool activate, float fxTime, bool next)
        : base(fxTime, next) => Activate = activate;

    public override void Update()
    {
        if (GetLifeTime() >= EffectTime)
        {
            LiveTarget()?.SetActive(Activate);
        }
    }
}
