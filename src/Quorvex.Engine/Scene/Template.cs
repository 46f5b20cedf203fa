namespace Quorvex.Engine.Scene;

/// <summary>A function that builds a fresh subtree; instantiating a template calls it.</summary>
public sealed class Template
{
    private readonly Func<Transform?, SceneObject> _build;

    public Template(string name, Func<Transform?, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy under <paramref name="parent"/> at the template's own local placement.</summary>
    public SceneObject Instantiate(Transform? parent = null) => _build(parent);

    public T Instantiate<T>(Transform? parent = null)
        where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"template '{Name}' has no {typeof(T).Name}");
}
