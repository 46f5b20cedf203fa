using System.Globalization;
using Quorvex.Engine.Scene;
using Quorvex.Widgets;

namespace Quorvex.Editor;

/// <summary>
/// A grid of numbered sprite buttons, 13 to a row and downward, each reporting its number to the
/// screen <see cref="ui"/> when released.
/// </summary>
#pragma warning disable IDE1006, SA1401, CA1051 // documented member names and fields
public sealed class EditorLevelButtons : Component
{
    public const int numLevels = 104;
    public const int Columns = 13;
    public const float Spacing = 0.36f;

    /// <summary>A sprite button (sprite, collider, <see cref="SpriteBtn"/>).</summary>
    public Template? lvlButtonTemplate;

    /// <summary>The screen the buttons report to.</summary>
    public CoreUI? ui;

    public SceneObject?[] lvlButtons = new SceneObject?[numLevels];

    /// <summary>Buttons built, at most <see cref="numLevels"/>.</summary>
    public int Count { get; set; } = numLevels;

    /// <summary>The number the first button's object is named with; its caption always reads 1.</summary>
    public int NameBase { get; set; } = 1;

    protected override void Start()
    {
        if (lvlButtonTemplate == null)
        {
            return;
        }

        int count = Math.Clamp(Count, 0, numLevels);
        for (int i = 0; i < count; i++)
        {
            var obj = lvlButtonTemplate.Instantiate(Transform);
            obj.Name = (i + NameBase).ToString(CultureInfo.InvariantCulture);
            obj.Transform.LocalPosition = new System.Numerics.Vector3(i % Columns * Spacing, -(i / Columns) * Spacing, 0);
            var button = obj.GetComponent<SpriteBtn>();
            if (button != null)
            {
                button.text = (i + 1).ToString(CultureInfo.InvariantCulture);
                button.rootUI = ui;
            }

            lvlButtons[i] = obj;
        }
    }
}
#pragma warning restore IDE1006, SA1401, CA1051
