using Quorvex.Engine.Rendering;

namespace Quorvex.Widgets;

/// <summary>The colours of one button style: the face, the darker base it sits on, and the label.</summary>
public readonly record struct ButtonColors(Color Face, Color Base, Color Label);
