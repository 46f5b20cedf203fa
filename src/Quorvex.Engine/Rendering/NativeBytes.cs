using System.Runtime.InteropServices;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// Bytes outside the managed heap, given back to the system when disposed (or, forgotten, when
/// collected). For a buffer of several MiB that is read once and dropped, such as a picture's mip
/// chain on its way to the GPU: the collector keeps the space of a large array committed until a
/// full collection, the C library returns a block this size as soon as it is freed.
/// </summary>
public sealed unsafe class NativeBytes : IDisposable
{
    private byte* _data;

    public NativeBytes(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Length = length;
        _data = (byte*)NativeMemory.Alloc((nuint)Math.Max(1, length));
    }

    ~NativeBytes() => Free();

    public int Length { get; }

    /// <summary>The bytes; empty once disposed.</summary>
    public Span<byte> Span => _data == null ? [] : new Span<byte>(_data, Length);

    /// <summary>Where the bytes are, for a native call; null once disposed.</summary>
    public byte* Pointer => _data;

    public void Dispose()
    {
        Free();
        GC.SuppressFinalize(this);
    }

    private void Free()
    {
        if (_data != null)
        {
            NativeMemory.Free(_data);
            _data = null;
        }
    }
}
