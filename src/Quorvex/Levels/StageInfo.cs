namespace Quorvex.Levels;

/// <summary>One stage's display name and window colours ("#RRGGBB" texts; empty when not given).</summary>
public sealed record StageInfo(string Name, string Skin, string SkinDark, string Accent);
