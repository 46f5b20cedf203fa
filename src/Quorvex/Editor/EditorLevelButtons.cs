using System.Globalization;
using Quorvex.Engine.Scene;
using Quorvex.Widgets;

namespace Quorvex.Editor;

/// <summary>
/// A grid of numbered sprite buttons, 13 to a row and downward, each reporting its number to the
/// screen <see cref="Screen"/> when released.
/// </summary>
public sealed class EditorLevelButtons : Component
{
    public const int NumLevels = 104;
    public const int Columns = 13;
    public const float Spacing = 0.36f;

    /// <summary>A sprite button (sprite, collider, <see cref="SpriteButton"/>).</summary>
    public Template? LevelButtonTemplate;

    /// <summary>The screen the buttons report to.</summary>
    public SpriteButtonScreen? Screen;

    public SceneObject?[] LevelButtons = new SceneObject?[NumLevels];

    /// <summary>Buttons built, at most <see cref="NumLevels"/>.</summary>
    public int Count { get; set; } = NumLevels;

    /// <summary>The number the first button's object is named with; its caption always reads 1.</summary>
    public int NameBase { get; set; } = 1;

    protected override void Start()
    {
        if (LevelButtonTemplate == null)
        {
            return;
        }

        int count = Math.Clamp(Count, 0, NumLevels);
        for (int i = 0; i < count; i++)
        {
            var obj = LevelButtonTemplate.Instantiate(Transform);
            obj.Name = (i + NameBase).ToString(CultureInfo.InvariantCulture);
            obj.Transform.LocalPosition = new System.Numerics.Vector3(i % Columns * Spacing, -(i / Columns) * Spacing, 0);
            var button = obj.GetComponent<SpriteButton>();
            if (button != null)
            {
                button.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
                button.Screen = Screen;
            }

            LevelButtons[i] = obj;
        }
    }
}
