using Quorvex.Engine.Scene;

namespace Quorvex.Widgets;

/// <summary>
/// The windows of a screen, each registered once: its automation name, its root object, whether
/// it is modal (a press on the board under it starts no drag, the keyboard does not play under
/// it), and what the back key does to it. What is open, in the order the automation lists it,
/// whether a modal window covers the board, and what Escape closes are all read from here, so a
/// new window is one registration, not an edit in three lists.
/// </summary>
public sealed class WindowStack
{
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _backOrder = [];

    /// <summary>The registered windows, in the order the automation lists them (the screen's HUD first).</summary>
    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>
    /// Registers a window. <paramref name="back"/> is what the back key does to it: it closes the
    /// window (or the innermost part of it) and says true, or says false when it is not open;
    /// windows without one are passed over. Windows are asked in <paramref name="backPriority"/>
    /// order, lowest first. <paramref name="isBlocking"/> tells, for a modal window, when it
    /// covers the board (by default: while its root is switched on).
    /// </summary>
    public Entry Register(string name, SceneObject? root, bool modal = false, int backPriority = int.MaxValue, Func<bool>? back = null, Func<bool>? isBlocking = null)
    {
        var entry = new Entry(name, root, modal, backPriority, back, isBlocking);
        _entries.Add(entry);
        int at = _backOrder.Count;
        while (at > 0 && _backOrder[at - 1].BackPriority > backPriority)
        {
            at--;
        }

        _backOrder.Insert(at, entry);
        return entry;
    }

    /// <summary>True while a modal window covers the board.</summary>
    public bool AnyModalOpen()
    {
        foreach (var e in _entries)
        {
            if (e.Modal && e.IsBlocking())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The windows switched on now, by automation name, in listing order.</summary>
    public List<(string Name, SceneObject Root)> OpenWindows()
    {
        var open = new List<(string, SceneObject)>();
        foreach (var e in _entries)
        {
            if (e.IsOpen)
            {
                open.Add((e.Name, e.Root!));
            }
        }

        return open;
    }

    /// <summary>Whether the named window is the only one switched on.</summary>
    public bool OnlyOpen(string name)
    {
        foreach (var e in _entries)
        {
            if (e.IsOpen && e.Name != name)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The back key: the first window, in back order, that closes something. False when none did.</summary>
    public bool Back()
    {
        foreach (var e in _backOrder)
        {
            if (e.Back != null && e.Back())
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>One registered window.</summary>
    public sealed class Entry(string name, SceneObject? root, bool modal, int backPriority, Func<bool>? back, Func<bool>? isBlocking)
    {
        public string Name { get; } = name;

        public SceneObject? Root { get; } = root;

        public bool Modal { get; } = modal;

        public int BackPriority { get; } = backPriority;

        public Func<bool>? Back { get; } = back;

        /// <summary>Switched on now, its parents too.</summary>
        public bool IsOpen => Root != null && Root.ActiveInHierarchy;

        public bool IsBlocking() => isBlocking?.Invoke() ?? (Root != null && Root.ActiveSelf);
    }
}
