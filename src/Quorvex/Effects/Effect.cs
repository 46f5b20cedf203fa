using Quorvex.Engine;
using Quorvex.Engine.Scene;

namespace Quorvex.Effects;

/// <summary>
/// One timed step of an animation, queued on an object's <see cref="EffectProcMono"/>. The base
/// class has no step of its own and serves as a plain wait.
/// </summary>
#pragma warning disable CA1707, IDE1006 // the effect fields keep the names of the animation data they mirror
public class Effect
{
    public bool start;
    public bool next;
    public double timeStart;
    public float effectTime = -1f;
    public string? targetObjName;
    public SceneObject? target;
    public SceneObject? subTarget;
    public string fxName = "fx";

    public Effect(float fxTime)
    {
        effectTime = fxTime;
        next = false;
    }

    public Effect(float fxTime, bool _next)
    {
        effectTime = fxTime;
        next = _next;
    }

    public bool isStarted => start;

    /// <summary>Scaled game time, the same value for the whole frame.</summary>
    protected static double Now => EngineContext.Require().Clock.Time;

    /// <summary>Duration of the current frame, scaled.</summary>
    protected static float FrameTime => EngineContext.Require().Clock.DeltaTime;

    public float GetLifeTime() => start ? (float)(Now - timeStart) : 0f;

    /// <summary>Ease-out progress 0…1. An effect of no duration is complete at once, so it lands on its target instead of producing 0 ÷ 0.</summary>
    public float GetCoeff()
    {
        if (effectTime == -1f)
        {
            return 0f;
        }

        if (effectTime <= 0f)
        {
            return 1f;
        }

        float t = Math.Clamp(GetLifeTime() / effectTime, 0f, 1f);
        return MathF.Sin(t * 0.5f * MathF.PI);
    }

    public void Start()
    {
        start = true;
        timeStart = Now;
        onStart();
    }

    public bool IsEnd() => GetLifeTime() >= effectTime;

    public bool IsNext() => next;

    public void SetTargetObj(SceneObject? obj) => target = obj;

    public void SetTargetObjName(string? name) => targetObjName = name;

    public string? GetTargetObjName() => targetObjName;

    /// <summary>The owner, or its direct child of the given name (looked up until found).</summary>
    public SceneObject? GetTargetObj()
    {
        if (!string.IsNullOrEmpty(targetObjName) && target != null)
        {
            if (subTarget == null || !subTarget.IsAlive)
            {
                subTarget = target.Transform.Find(targetObjName)?.GameObject;
            }

            return subTarget;
        }

        return target;
    }

    /// <summary>The object to act on when it still exists; effects on a vanished object just run out their time.</summary>
    protected SceneObject? LiveTarget()
    {
        var t = GetTargetObj();
        return t != null && !t.IsDestroyed ? t : null;
    }

    /// <summary>Makes the effect ready to be queued again, as if new; looping animations reuse their effects instead of allocating.</summary>
    public virtual void Rewind()
    {
        start = false;
        timeStart = 0;
        subTarget = null;
    }

    public virtual void Update()
    {
    }

    public virtual void onStart()
    {
    }
}
#pragma warning restore CA1707, IDE1006
