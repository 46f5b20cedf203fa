namespace Quorvex.Engine.Rendering;

/// <summary>
/// Chooses which of a renderer's textures to free: those drawn within the last few frames are in
/// use and stay; of the idle ones, the most recently drawn are kept while they fit both a count and
/// a byte bound, and the rest are freed, least recently drawn first. Allocation-free once grown.
/// </summary>
public sealed class TextureLru
{
    private static readonly Comparison<Item> ByRecency = static (a, b) => b.LastFrame.CompareTo(a.LastFrame);

    private readonly int _idleCountLimit;
    private readonly long _idleByteLimit;
    private readonly int _inUseFrames;
    private Item[] _items = new Item[64];
    private int[] _evict = new int[64];
    private int _count;

    public TextureLru(int idleCountLimit, long idleByteLimit, int inUseFrames)
    {
        _idleCountLimit = Math.Max(0, idleCountLimit);
        _idleByteLimit = Math.Max(0, idleByteLimit);
        _inUseFrames = Math.Max(0, inUseFrames);
    }

    public void Clear() => _count = 0;

    /// <summary>Adds the texture in <paramref name="slot"/>, last drawn in <paramref name="lastFrame"/>.</summary>
    public void Add(int slot, long lastFrame, long bytes)
    {
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _count * 2);
            Array.Resize(ref _evict, _count * 2);
        }

        _items[_count++] = new Item(slot, lastFrame, bytes);
    }

    /// <summary>The slots to free now, at frame <paramref name="frame"/>, least recently drawn first.</summary>
    public ReadOnlySpan<int> Evict(long frame)
    {
        var items = _items.AsSpan(0, _count);
        items.Sort(ByRecency);
        int kept = 0, evicted = 0;
        long bytes = 0;
        for (int i = 0; i < items.Length; i++)
        {
            var item = items[i];
            if (item.LastFrame >= frame - _inUseFrames)
            {
                continue;
            }

            if (kept < _idleCountLimit && bytes + item.Bytes <= _idleByteLimit)
            {
                kept++;
                bytes += item.Bytes;
                continue;
            }

            _evict[evicted++] = item.Slot;
        }

        _evict.AsSpan(0, evicted).Reverse();
        return _evict.AsSpan(0, evicted);
    }

    private readonly record struct Item(int Slot, long LastFrame, long Bytes);
}
