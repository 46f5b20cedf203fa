using Quorvex.Engine.Scene;

namespace Quorvex.Effects;

/// <summary>
/// The effect runner of one object: plays its queued effects, running side by side those marked
/// "next" and waiting at the first one that is not. The walk allocates nothing.
/// </summary>
#pragma warning disable IDE1006
public class EffectProcMono : Component
{
    public readonly List<Effect> listEffects = [];

    /// <summary>The runner on <paramref name="obj"/>, attached on first use; never a second one.</summary>
    public static EffectProcMono GetProc(SceneObject obj) =>
        obj.GetComponent<EffectProcMono>() ?? obj.AddComponent<EffectProcMono>();

    public void AddEffect(Effect fx)
    {
        listEffects.Add(fx);
        fx.target = GameObject;
    }

    public void ClearEffects() => listEffects.Clear();

    public bool HasEffects() => listEffects.Count > 0;

    public void UpdateEffects()
    {
        int i = 0;
        while (i < listEffects.Count)
        {
            var fx = listEffects[i];
            if (!fx.start)
            {
                fx.Start();
            }

            fx.Update();

            // The step may have cleared the queue (an effect that ends its own chain).
            if (i >= listEffects.Count || listEffects[i] != fx)
            {
                continue;
            }

            if (fx.GetLifeTime() >= fx.effectTime)
            {
                listEffects.RemoveAt(i);
                continue;
            }

            if (fx.next)
            {
                i++;
                continue;
            }

            break;
        }
    }

    protected override void Update() => UpdateEffects();
}
#pragma warning restore IDE1006
