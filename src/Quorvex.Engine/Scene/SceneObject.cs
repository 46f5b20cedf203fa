namespace Quorvex.Engine.Scene;

/// <summary>
/// A node of the scene graph: a name, an active flag, a transform with parent and children, and
/// components. An object made without a parent is a root of its scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>A child of <paramref name="parent"/>, in its scene.</summary>
    public SceneObject(string name, Transform parent)
        : this(parent.GameObject.Scene, name, parent)
    {
    }

    public SceneObject(Scene scene, string name, Transform? parent = null)
    {
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
        scene.AddRoot(this);
        _activeInHierarchy = true;
        if (parent != null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
    }

    public string Name { get; set; }

    public Scene Scene { get; }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once the object has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Neither destroyed nor waiting to be destroyed.</summary>
    public bool IsAlive => !IsDestroyed && !DestroyPending;

    internal bool DestroyPending { get; set; }

    internal IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        if (component.GameObject != null)
        {
            throw new InvalidOperationException("component already attached");
        }

        component.Attach(this);
        _components.Add(component);
        Scene.Register(component);
        if (_activeInHierarchy)
        {
            component.RunAwake();
            if (component.Enabled)
            {
                component.RunEnable();
            }
        }

        return component;
    }

    /// <summary>The first component of type T on this object (classes or interfaces), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first T on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        var children = Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }

        var children = Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        UpdateActiveInHierarchy();
    }

    /// <summary>Destroys the object and its subtree at the end of the frame (after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0)
    {
        if (obj == null || !obj.IsAlive)
        {
            return;
        }

        obj.Scene.ScheduleDestroy(obj, delay);
    }

    public override string ToString() => Name;

    internal void UpdateActiveInHierarchy()
    {
        bool parentActive = Transform.Parent?.GameObject._activeInHierarchy ?? true;
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (now)
            {
                c.RunAwake();
                if (c.Enabled)
                {
                    c.RunEnable();
                }
            }
            else if (c.Enabled)
            {
                c.RunDisable();
            }
        }

        var children = Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            children[i].GameObject.UpdateActiveInHierarchy();
        }
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        var children = Transform.ChildrenList;
        while (children.Count > 0)
        {
            children[^1].GameObject.DestroyNow();
        }

        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (_activeInHierarchy && c.Enabled)
            {
                c.RunDisable();
            }

            c.RunDestroy();
        }

        Transform.SetParent(null, worldPositionStays: false);
        Scene.RemoveRoot(this);
        IsDestroyed = true;
        DestroyPending = false;
        _activeInHierarchy = false;
    }
}
