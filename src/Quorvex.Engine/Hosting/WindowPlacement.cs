namespace Quorvex.Engine.Hosting;

public readonly record struct WindowPlacement(int X, int Y, int Width, int Height);
