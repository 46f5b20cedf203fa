using System.Collections.Concurrent;

namespace Quorvex.Engine.Scene;

/// <summary>
/// One loaded scene: its root objects, its components and the per-frame passes over them.
/// Components are registered in creation order; lists are compacted after each pass, so
/// components can be added and destroyed from inside any callback.
/// </summary>
public sealed class Scene
{
    // Phases that a component type is known not to override; learned from the first instance that
    // runs the base method, so later instances never join those passes. Bounded by the number of types.
    private static readonly ConcurrentDictionary<Type, FramePhases> UnusedByType = new();

    private readonly List<SceneObject> _roots = [];
    private readonly List<Component> _update = [];
    private readonly List<Component> _lateUpdate = [];
    private readonly List<Component> _fixedUpdate = [];
    private readonly List<Component> _starting = [];
    private readonly List<Component> _invokers = [];
    private readonly List<(SceneObject Obj, double At)> _destroyQueue = [];
    private bool _listsDirty;

    public Scene(EngineContext context, string name = "scene")
    {
        Context = context;
        Name = name;
    }

    public string Name { get; }

    public EngineContext Context { get; }

    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Enabled canvases, in the order they were enabled.</summary>
    internal List<UI.Canvas> Canvases { get; } = [];

    /// <summary>Enabled colliders.</summary>
    internal List<Physics.BoxCollider2D> Colliders { get; } = [];

    /// <summary>Enabled buttons, in the order they were enabled, for keyboard focus.</summary>
    internal List<UI.Button> Buttons { get; } = [];

    /// <summary>Enabled focus scopes, and the count that orders them by when they were enabled.</summary>
    internal List<UI.FocusScope> FocusScopes { get; } = [];

    internal long FocusScopesEnabled { get; set; }

    /// <summary>The camera the scene is seen through: the first enabled, while it stays enabled.</summary>
    public Rendering.Camera? MainCamera { get; internal set; }

    /// <summary>The focus manager enabled last, for game code that needs to ask or hand over the focus.</summary>
    public UI.FocusManager? Focus { get; internal set; }

    /// <summary>How many components each per-frame pass visits (update, late, fixed).</summary>
    internal (int Update, int LateUpdate, int FixedUpdate) PassSizes => (_update.Count, _lateUpdate.Count, _fixedUpdate.Count);

    /// <summary>Finds an active object by name anywhere in the scene, depth first in hierarchy order.</summary>
    public SceneObject? Find(string name, bool includeInactive = false)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var found = Find(_roots[i].Transform, name, includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Visits every object depth first in hierarchy order; inactive subtrees only when asked.</summary>
    public void Visit(Action<SceneObject> visitor, bool includeInactive = false)
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            Visit(_roots[i], visitor, includeInactive);
        }
    }

    /// <summary>Runs the start, fixed, update, delayed-call and late passes of one frame.</summary>
    public void RunUpdate(Time.GameClock clock)
    {
        RunStarts();
        while (clock.TryTakeFixedStep())
        {
            RunPass(_fixedUpdate, FramePhases.FixedUpdate);
        }

        RunPass(_update, FramePhases.Update);
        RunInvokes(clock.DeltaTime);
        RunPass(_lateUpdate, FramePhases.LateUpdate);
    }

    /// <summary>Destroys what is due; called by the host at the end of each frame.</summary>
    public void RunDestroys(double now)
    {
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (obj, at) = _destroyQueue[i];
            if (at <= now)
            {
                _destroyQueue.RemoveAt(i--);
                obj.DestroyNow();
            }
        }

        if (_listsDirty)
        {
            Compact();
        }
    }

    /// <summary>Destroys every object at once; used when another scene replaces this one.</summary>
    public void DestroyAll()
    {
        while (_roots.Count > 0)
        {
            _roots[^1].DestroyNow();
        }

        _destroyQueue.Clear();
        Compact();
    }

    internal void RunStarts()
    {
        if (_starting.Count == 0)
        {
            return;
        }

        // Start may create components that need their own Start; they run in the same pass.
        for (int i = 0; i < _starting.Count; i++)
        {
            var c = _starting[i];
            if (c.IsDestroyed || c.Started)
            {
                _starting.RemoveAt(i--);
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            c.Started = true;
            _starting.RemoveAt(i--);
            c.RunStart();
        }
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj))
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void SetRootIndex(SceneObject obj, int index)
    {
        if (_roots.Remove(obj))
        {
            _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
        }
    }

    internal void Register(Component c)
    {
        var unused = UnusedByType.GetValueOrDefault(c.GetType());
        if ((unused & FramePhases.Update) == 0)
        {
            _update.Add(c);
        }

        if ((unused & FramePhases.LateUpdate) == 0)
        {
            _lateUpdate.Add(c);
        }

        if ((unused & FramePhases.FixedUpdate) == 0)
        {
            _fixedUpdate.Add(c);
        }

        _starting.Add(c);
    }

    internal void NoteUnusedPhase(Type type, FramePhases phase) =>
        UnusedByType.AddOrUpdate(type, static (_, p) => p, static (_, old, p) => old | p, phase);

    internal void Unregister(Component c) => _listsDirty = true;

    internal void RegisterInvoker(Component c)
    {
        if (!_invokers.Contains(c))
        {
            _invokers.Add(c);
        }
    }

    internal void ScheduleDestroy(SceneObject obj, float delay)
    {
        if (delay <= 0)
        {
            obj.DestroyPending = true;
        }

        _destroyQueue.Add((obj, delay <= 0 ? double.NegativeInfinity : Context.Clock.Time + delay));
    }

    private static SceneObject? Find(Transform t, string name, bool includeInactive)
    {
        var obj = t.GameObject;
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return null;
        }

        if (string.Equals(obj.Name, name, StringComparison.Ordinal) && obj.IsAlive)
        {
            return obj;
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = Find(t.GetChild(i), name, includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static void Visit(SceneObject obj, Action<SceneObject> visitor, bool includeInactive)
    {
        if (!includeInactive && !obj.ActiveInHierarchy)
        {
            return;
        }

        visitor(obj);
        var children = obj.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].GameObject, visitor, includeInactive);
        }
    }

    private static void RunPass(List<Component> list, FramePhases phase)
    {
        int count = list.Count;
        bool anyUnused = false;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled)
            {
                continue;
            }

            switch (phase)
            {
                case FramePhases.Update:
                    c.RunUpdate();
                    break;
                case FramePhases.LateUpdate:
                    c.RunLateUpdate();
                    break;
                default:
                    c.RunFixedUpdate();
                    break;
            }

            anyUnused |= (c.UnusedPhases & phase) != 0;
        }

        if (anyUnused)
        {
            DropUnused(list, phase);
        }
    }

    /// <summary>Drops from the pass every component of a type now known not to use it, the
    /// inactive ones too: they would otherwise be looked at and skipped in every frame.</summary>
    private static void DropUnused(List<Component> list, FramePhases phase) =>
        list.RemoveAll(c => ((c.UnusedPhases | UnusedByType.GetValueOrDefault(c.GetType())) & phase) != 0);

    private void RunInvokes(float dt)
    {
        int count = _invokers.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _invokers[i];
            if (c.IsDestroyed || !c.TickInvokes(dt))
            {
                _invokers[i] = null!;
                _listsDirty = true;
            }
        }

        if (_listsDirty)
        {
            _invokers.RemoveAll(static c => c == null || (c.IsDestroyed && !c.IsInvoking()));
        }
    }

    private void Compact()
    {
        _update.RemoveAll(static c => c.IsDestroyed);
        _lateUpdate.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdate.RemoveAll(static c => c.IsDestroyed);
        _starting.RemoveAll(static c => c.IsDestroyed);
        _invokers.RemoveAll(static c => c == null || c.IsDestroyed);
        _listsDirty = false;
    }
}
