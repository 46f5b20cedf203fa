namespace Quorvex.Engine.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
}
