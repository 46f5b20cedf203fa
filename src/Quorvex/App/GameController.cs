using Quorvex.Engine.Scene;

namespace Quorvex.App;

/// <summary>
/// The application controller and window hub of the game screen. Its parts live in the other
/// GameController.*.cs files; this one holds the shared instance.
/// </summary>
public partial class GameController : Component
{
    private static GameController? _instance;

    /// <summary>The shared instance, or null before the component exists and after it is destroyed.</summary>
    public static GameController? Instance => _instance;

    protected override void Awake()
    {
        _instance = this;
        AwakeParts();
    }

    protected override void OnDestroy()
    {
        DebugText = null;
        DestroyParts();
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }

    /// <summary>Creation-time work of the other parts (implemented in their files).</summary>
    partial void AwakeParts();

    /// <summary>Clean-up of the other parts when the screen goes away.</summary>
    partial void DestroyParts();

    internal static void ResetForTests() => _instance = null;
}
