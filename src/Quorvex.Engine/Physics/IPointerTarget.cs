namespace Quorvex.Engine.Physics;

/// <summary>Press and release callbacks for a component on an object with a collider.</summary>
public interface IPointerTarget
{
    /// <summary>The primary pointer went down over this object's collider (the topmost one hit).</summary>
    void OnPointerDown();

    /// <summary>The pointer went up after a press on this object, wherever it is now.</summary>
    void OnPointerUp();
}
