using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>
/// A small label at a button's corner naming the key or the pad button that presses it, for the
/// device the player used last: a mouse player sees none, a keyboard player the key, a pad player
/// the pad's button. It changes only when the device does.
/// </summary>
public sealed class ButtonPrompt : Component
{
    public const float Height = 50f;
    public const float FontSize = 32f;

    public string Key { get; set; } = string.Empty;

    public string Pad { get; set; } = string.Empty;

    public Text? Label { get; set; }

    /// <summary>The pill behind the label, switched on and off with it.</summary>
    public SceneObject? Pill { get; set; }

    private InputDevice? _shown;

    /// <summary>Puts a prompt on <paramref name="button"/>'s lower left corner.</summary>
    public static ButtonPrompt Create(Button button, string key, string pad)
    {
        var p = UiKit.Palette;
        float width = Height + (Math.Max(key.Length, pad.Length) > 2 ? 56f : 10f);
        var pill = UiKit.Container(button.Transform, "prompt", new Vector2(width, Height));
        pill.Place(Vector2.Zero, new Vector2(width * 0.3f, Height * 0.3f), new Vector2(width, Height));
        var back = pill.GameObject.AddComponent<Image>();
        back.Sprite = UiSprites.Rounded;
        back.Type = ImageType.Sliced;
        back.BorderScale = UiSprites.ScaleFor(Height * 0.5f);
        back.Color = p.Ink with { A = 0.85f };
        back.RaycastTarget = false;
        var text = UiKit.Label(pill.Transform, string.Empty, FontSize, p.Light, bold: true, name: "prompt_text", size: new Vector2(width, Height));
        text.Rect.Stretch();
        var prompt = button.GameObject.AddComponent<ButtonPrompt>();
        prompt.Key = key;
        prompt.Pad = pad;
        prompt.Label = text;
        prompt.Pill = pill.GameObject;
        pill.GameObject.SetActive(false);
        return prompt;
    }

    protected override void Update()
    {
        var device = Context.Input.LastDevice;
        if (_shown == device || Pill == null || Label == null)
        {
            return;
        }

        _shown = device;
        string says = device switch
        {
            InputDevice.Keyboard => Key,
            InputDevice.Pad => Pad,
            _ => string.Empty,
        };
        Label.Value = says;
        Pill.SetActive(says.Length > 0);
    }
}
