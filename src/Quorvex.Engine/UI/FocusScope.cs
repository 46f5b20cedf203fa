using Quorvex.Engine.Scene;

namespace Quorvex.Engine.UI;

/// <summary>
/// Marks a window's root for keyboard focus. While any scope is open, only the buttons inside the
/// topmost one can take the focus: the scope with the highest <see cref="Priority"/>, and among
/// those the one enabled last. A window switches its scope off (or is switched off) when it closes,
/// and focus goes back to the button last focused in the scope below.
/// </summary>
public sealed class FocusScope : Component
{
    /// <summary>Scopes of higher priority stay on top of scopes opened after them (a message box over a window).</summary>
    public int Priority { get; set; }

    /// <summary>The button focused when the scope comes on top; the first in reading order when not set.</summary>
    public Button? DefaultButton { get; set; }

    /// <summary>The button that had the focus when the scope was last on top.</summary>
    public Button? LastFocused { get; internal set; }

    internal long Order { get; private set; }

    /// <summary>The topmost open scope of <paramref name="scene"/>, or null when none is open.</summary>
    public static FocusScope? Topmost(Scene.Scene scene)
    {
        FocusScope? best = null;
        var open = scene.FocusScopes;
        for (int i = 0; i < open.Count; i++)
        {
            var s = open[i];
            if (!s.IsActiveAndEnabled)
            {
                continue;
            }

            if (best == null || s.Priority > best.Priority || (s.Priority == best.Priority && s.Order > best.Order))
            {
                best = s;
            }
        }

        return best;
    }

    protected override void OnEnable()
    {
        var scene = GameObject.Scene;
        Order = ++scene.FocusScopesEnabled;
        scene.FocusScopes.Add(this);
    }

    protected override void OnDisable() => GameObject.Scene.FocusScopes.Remove(this);
}
