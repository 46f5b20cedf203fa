namespace Quorvex.Engine.Raylib; internal static class Placeholder { }
