namespace Quorvex.Engine.Rendering;

public enum DrawKind : byte
{
    Quad,
    Text,
}
