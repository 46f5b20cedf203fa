namespace Quorvex.Engine.Audio;

/// <summary>A loaded sound. <see cref="Handle"/> belongs to the device that loaded it.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int handle, float length)
    {
        Name = name;
        Handle = handle;
        Length = length;
    }

    public string Name { get; }

    public int Handle { get; }

    /// <summary>Duration in seconds (0 when unknown).</summary>
    public float Length { get; }
}
