using Quorvex.Engine.Audio;
using Quorvex.Engine.Scene;

namespace Quorvex.Services.Audio;

/// <summary>A plain sound player for controls: plays the direct children of its object that carry that name.</summary>
public sealed class ControlSounds : Component
{
    public void PlaySfx(string name)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (string.Equals(child.Name, name, StringComparison.Ordinal) && child.GetComponent<AudioSource>() is { } source)
            {
                source.Play();
            }
        }
    }
}
