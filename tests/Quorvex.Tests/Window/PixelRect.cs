using System.Text.Json;

namespace Quorvex.Tests.Window;

/// <summary>A rectangle in window pixels, as the automation state reports it: x, y (down), width, height.</summary>
public readonly record struct PixelRect(double X, double Y, double W, double H)
{
    public double Right => X + W;

    public double Bottom => Y + H;

    public double CentreX => X + (W / 2);

    public double CentreY => Y + (H / 2);

    public static PixelRect Of(JsonElement rect) => new(rect[0].GetDouble(), rect[1].GetDouble(), rect[2].GetDouble(), rect[3].GetDouble());

    public bool Contains(double x, double y) => x >= X && x <= Right && y >= Y && y <= Bottom;

    public bool Contains(PixelRect r) => r.X >= X - 0.5 && r.Y >= Y - 0.5 && r.Right <= Right + 0.5 && r.Bottom <= Bottom + 0.5;
}
