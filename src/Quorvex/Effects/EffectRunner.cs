using Quorvex.Engine.Scene;

namespace Quorvex.Effects;

/// <summary>
/// The effect runner of one object: plays its queued effects, running side by side those marked
/// "next" and waiting at the first one that is not. The walk allocates nothing.
/// </summary>
public class EffectRunner : Component
{
    public readonly List<Effect> Effects = [];

    /// <summary>The runner on <paramref name="obj"/>, attached on first use; never a second one.</summary>
    public static EffectRunner Of(SceneObject obj) =>
        obj.GetComponent<EffectRunner>() ?? obj.AddComponent<EffectRunner>();

    public void AddEffect(Effect fx)
    {
        Effects.Add(fx);
        fx.Target = GameObject;
    }

    public void ClearEffects() => Effects.Clear();

    public bool HasEffects() => Effects.Count > 0;

    public void UpdateEffects()
    {
        int i = 0;
        while (i < Effects.Count)
        {
            var fx = Effects[i];
            if (!fx.Started)
            {
                fx.Start();
            }

            fx.Update();

            // The step may have cleared the queue (an effect that ends its own chain).
            if (i >= Effects.Count || Effects[i] != fx)
            {
                continue;
            }

            if (fx.GetLifeTime() >= fx.EffectTime)
            {
                Effects.RemoveAt(i);
                continue;
            }

            if (fx.Next)
            {
                i++;
                continue;
            }

            break;
        }
    }

    protected override void Update() => UpdateEffects();
}
