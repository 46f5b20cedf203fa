using Quorvex.Engine.Time;

namespace Quorvex.Engine.Scene;

/// <summary>
/// Behaviour attached to a scene object. Lifecycle: <see cref="Awake"/> when the object is first
/// active, <see cref="OnEnable"/>/<see cref="OnDisable"/> with activation, <see cref="Start"/> before the
/// first <see cref="Update"/>, <see cref="OnDestroy"/> at the end of the frame it was destroyed in.
/// Delayed calls are kept per component, run on the game clock and wait while the object is inactive.
/// A component that does not override <see cref="Update"/>, <see cref="LateUpdate"/> or
/// <see cref="FixedUpdate"/> costs one call of that phase and is then left out of it; an override
/// never calls the base method, which does nothing but mark the phase as not used.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private FramePhases _unusedPhases;
    private List<InvokeEntry>? _invokes;

    public SceneObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (GameObject != null && GameObject.ActiveInHierarchy && !IsDestroyed)
            {
                if (value)
                {
                    RunEnable();
                }
                else
                {
                    RunDisable();
                }
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; private set; }

    internal bool Awoken { get; private set; }

    internal bool Started { get; set; }

    protected GameClock Clock => GameObject.Scene.Context.Clock;

    protected EngineContext Context => GameObject.Scene.Context;

    // ---- lifecycle hooks -------------------------------------------------------------------

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    // The base bodies tell the scene that the type has no override, so it can leave the component
    // out of that pass. Found by running rather than by looking the method up: a published build
    // keeps no metadata to look it up with.
    protected virtual void Update() => MarkUnused(FramePhases.Update);

    protected virtual void LateUpdate() => MarkUnused(FramePhases.LateUpdate);

    protected virtual void FixedUpdate() => MarkUnused(FramePhases.FixedUpdate);

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    // ---- delayed calls by operation name -----------------------------------------------------

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of game time;
    /// the operation's name is the method's name.</summary>
    public void Invoke(Action action, float seconds) => Invoke(action.Method.Name, action, seconds);

    public void Invoke(string name, Action action, float seconds) => AddInvoke(name, action, seconds, -1);

    /// <summary>Runs <paramref name="action"/> after <paramref name="first"/> seconds, then every <paramref name="every"/> seconds.</summary>
    public void InvokeRepeating(Action action, float first, float every) => InvokeRepeating(action.Method.Name, action, first, every);

    public void InvokeRepeating(string name, Action action, float first, float every) =>
        AddInvoke(name, action, first, every <= 0 ? 0.0001f : every);

    /// <summary>Cancels the delayed calls of that operation, or all of this component's when null.</summary>
    public void CancelInvoke(string? name = null)
    {
        if (_invokes == null)
        {
            return;
        }

        for (int i = 0; i < _invokes.Count; i++)
        {
            var e = _invokes[i];
            if (name == null || string.Equals(e.Name, name, StringComparison.Ordinal))
            {
                e.Cancelled = true;
                _invokes[i] = e;
            }
        }
    }

    public void CancelInvoke(Action action) => CancelInvoke(action.Method.Name);

    public bool IsInvoking(string? name = null)
    {
        if (_invokes == null)
        {
            return false;
        }

        for (int i = 0; i < _invokes.Count; i++)
        {
            if (!_invokes[i].Cancelled && (name == null || string.Equals(_invokes[i].Name, name, StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    public bool IsInvoking(Action action) => IsInvoking(action.Method.Name);

    internal void Attach(SceneObject owner) => GameObject = owner;

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunFixedUpdate() => FixedUpdate();

    /// <summary>Phases whose base method has run: the component's type does not override them.</summary>
    internal FramePhases UnusedPhases => _unusedPhases;

    internal void RunAwake()
    {
        if (!Awoken)
        {
            Awoken = true;
            Awake();
        }
    }

    internal void RunEnable() => OnEnable();

    internal void RunDisable() => OnDisable();

    internal void RunDestroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        _invokes?.Clear();
        if (Awoken)
        {
            OnDestroy();
        }

        IsDestroyed = true;
        GameObject.Scene.Unregister(this);
    }

    /// <summary>Advances this component's delayed calls by one frame; false when none is left.</summary>
    internal bool TickInvokes(float dt)
    {
        var list = _invokes;
        if (list == null || list.Count == 0)
        {
            return false;
        }

        if (!GameObject.ActiveInHierarchy)
        {
            return true;
        }

        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var e = list[i];
            if (e.Cancelled)
            {
                continue;
            }

            e.Remaining -= dt;
            if (e.Remaining > 0)
            {
                list[i] = e;
                continue;
            }

            if (e.Repeat > 0)
            {
                e.Remaining += e.Repeat;
                if (e.Remaining <= 0)
                {
                    e.Remaining = e.Repeat;
                }
            }
            else
            {
                e.Cancelled = true;
            }

            list[i] = e;
            e.Action();
            if (IsDestroyed)
            {
                return false;
            }
        }

        list.RemoveAll(static e => e.Cancelled);
        return list.Count > 0;
    }

    private void MarkUnused(FramePhases phase)
    {
        _unusedPhases |= phase;
        GameObject?.Scene.NoteUnusedPhase(GetType(), phase);
    }

    private void AddInvoke(string name, Action action, float seconds, float repeat)
    {
        _invokes ??= [];
        _invokes.Add(new InvokeEntry { Name = name, Action = action, Remaining = seconds < 0 ? 0 : seconds, Repeat = repeat });
        if (GameObject != null)
        {
            GameObject.Scene.RegisterInvoker(this);
        }
    }

    private struct InvokeEntry
    {
        public string Name;
        public Action Action;
        public float Remaining;
        public float Repeat;
        public bool Cancelled;
    }
}
