namespace Quorvex.Engine.Scene;

/// <summary>A function that builds a fresh subtree; instantiating a template calls it with the
/// scene to build in and the parent (null for a root of that scene).</summary>
public sealed class Template
{
    private readonly Func<Scene, Transform?, SceneObject> _build;

    public Template(string name, Func<Scene, Transform?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy under <paramref name="parent"/> at the template's own local placement.</summary>
    public SceneObject Instantiate(Transform parent) => _build(parent.GameObject.Scene, parent);

    /// <summary>Builds a copy as a root of <paramref name="scene"/>.</summary>
    public SceneObject Instantiate(Scene scene) => _build(scene, null);

    public T Instantiate<T>(Transform parent)
        where T : class =>
        Of<T>(Instantiate(parent));

    public T Instantiate<T>(Scene scene)
        where T : class =>
        Of<T>(Instantiate(scene));

    private T Of<T>(SceneObject obj)
        where T : class =>
        obj.GetComponent<T>() ?? throw new InvalidOperationException($"template '{Name}' has no {typeof(T).Name}");
}
