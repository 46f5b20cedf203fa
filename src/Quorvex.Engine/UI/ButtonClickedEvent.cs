namespace Quorvex.Engine.UI;

/// <summary>
/// The listeners of a button's click. Listeners may add or remove listeners (or clear them) while
/// a click is being delivered; those changes count from the next click. Invoking allocates nothing
/// unless the list changed since the last click.
/// </summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private int _snapshotCount;
    private bool _dirty;

    public int Count => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    /// <summary>Removes the last added copy of <paramref name="listener"/>; false when it was not there.</summary>
    public bool RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i < 0)
        {
            return false;
        }

        _listeners.RemoveAt(i);
        _dirty = true;
        return true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener in the order they were added. A listener that throws is logged
    /// to <paramref name="log"/> and the others still run, so one broken handler cannot swallow the
    /// click for the rest.</summary>
    public void Invoke(Log log)
    {
        if (_dirty)
        {
            if (_snapshot.Length < _listeners.Count)
            {
                _snapshot = new Action[Math.Max(4, _listeners.Count * 2)];
            }

            Array.Clear(_snapshot);
            _listeners.CopyTo(_snapshot);
            _snapshotCount = _listeners.Count;
            _dirty = false;
        }

        // Keep the array locally: a listener may change the list and rebuild the snapshot mid-loop.
        var items = _snapshot;
        int n = _snapshotCount;
        for (int i = 0; i < n; i++)
        {
            try
            {
                items[i]();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Error($"click listener failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }
}
