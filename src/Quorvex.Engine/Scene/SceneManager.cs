namespace Quorvex.Engine.Scene;

/// <summary>
/// Scenes by name. A scene is built in code by its registered builder; loading one replaces the
/// current scene at the end of the frame, as a scene switch from inside a button handler must not
/// pull the ground from under the handler that asked for it.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly EngineContext _context;
    private string? _pending;

    public SceneManager(EngineContext context)
    {
        _context = context;
        context.Scenes = this;
        Active = new Scene(context, "empty");
    }

    public Scene Active { get; private set; }

    public event Action<Scene>? Loaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a scene; false (logged) when no scene of that name exists.</summary>
    public bool LoadScene(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            _context.Log.Warn($"no scene named '{name}'");
            return false;
        }

        _pending = name;
        return true;
    }

    /// <summary>Builds the scene at once; used at start-up and by tests.</summary>
    public Scene LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            throw new ArgumentException($"no scene named '{name}'", nameof(name));
        }

        _pending = null;
        Active.DestroyAll();
        Active = new Scene(_context, name);
        build(Active);
        Loaded?.Invoke(Active);
        return Active;
    }

    /// <summary>Called by the host after the frame's destroys.</summary>
    internal void ApplyPending()
    {
        if (_pending != null)
        {
            LoadNow(_pending);
        }
    }
}
