using Quorvex.Engine.Scene;

namespace Quorvex.Effects;

/// <summary>
/// One timed step of an animation, queued on an object's <see cref="EffectRunner"/>. The base
/// class has no step of its own and serves as a plain wait.
/// </summary>
public class Effect
{
    public bool Started;
    public bool Next;
    public double TimeStart;
    public float EffectTime = -1f;
    public string? TargetObjectName;
    public SceneObject? Target;
    public SceneObject? SubTarget;
    public string EffectName = "fx";

    public Effect(float fxTime)
    {
        EffectTime = fxTime;
        Next = false;
    }

    public Effect(float fxTime, bool next)
    {
        EffectTime = fxTime;
        Next = next;
    }

    public bool IsStarted => Started;

    /// <summary>Scaled game time, the same value for the whole frame.</summary>
    protected double Now => Clock.Time;

    /// <summary>Duration of the current frame, scaled.</summary>
    protected float FrameTime => Clock.DeltaTime;

    /// <summary>The clock of the scene the effect runs in (its runner's object is its target).</summary>
    private Engine.Time.GameClock Clock =>
        (Target ?? throw new InvalidOperationException("an effect runs only once a runner has taken it")).Scene.Context.Clock;

    public float GetLifeTime() => Started ? (float)(Now - TimeStart) : 0f;

    /// <summary>Ease-out progress 0…1. An effect of no duration is complete at once, so it lands on its target instead of producing 0 ÷ 0.</summary>
    public float GetCoeff()
    {
        if (EffectTime == -1f)
        {
            return 0f;
        }

        if (EffectTime <= 0f)
        {
            return 1f;
        }

        float t = Math.Clamp(GetLifeTime() / EffectTime, 0f, 1f);
        return MathF.Sin(t * 0.5f * MathF.PI);
    }

    public void Start()
    {
        Started = true;
        TimeStart = Now;
        OnStart();
    }

    public bool IsEnd() => GetLifeTime() >= EffectTime;

    public bool IsNext() => Next;

    public void SetTargetObject(SceneObject? obj) => Target = obj;

    public void SetTargetObjectName(string? name) => TargetObjectName = name;

    public string? GetTargetObjectName() => TargetObjectName;

    /// <summary>The owner, or its direct child of the given name (looked up until found).</summary>
    public SceneObject? GetTargetObject()
    {
        if (!string.IsNullOrEmpty(TargetObjectName) && Target != null)
        {
            if (SubTarget == null || !SubTarget.IsAlive)
            {
                SubTarget = Target.Transform.Find(TargetObjectName)?.GameObject;
            }

            return SubTarget;
        }

        return Target;
    }

    /// <summary>The object to act on when it still exists; effects on a vanished object just run out their time.</summary>
    protected SceneObject? LiveTarget()
    {
        var t = GetTargetObject();
        return t != null && !t.IsDestroyed ? t : null;
    }

    /// <summary>Makes the effect ready to be queued again, as if new; looping animations reuse their effects instead of allocating.</summary>
    public virtual void Rewind()
    {
        Started = false;
        TimeStart = 0;
        SubTarget = null;
    }

    public virtual void Update()
    {
    }

    public virtual void OnStart()
    {
    }
}
