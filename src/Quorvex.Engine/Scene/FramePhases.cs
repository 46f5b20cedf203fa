namespace Quorvex.Engine.Scene;

/// <summary>The per-frame passes a component can take part in.</summary>
[Flags]
internal enum FramePhases : byte
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}
