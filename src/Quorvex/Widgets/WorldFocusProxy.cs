using System.Numerics;
using Quorvex.Engine.Input;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>
/// Gives something drawn in the world (a sprite button, the editor's board) a place in the keyboard
/// focus: an invisible canvas button kept over the sprite's screen rectangle, which the pointer
/// passes through. Enter or Space on its focus ring presses it, and letting go of the key releases
/// it, as the pointer would.
/// </summary>
public sealed class WorldFocusProxy : Component
{
    private Button _button = null!;
    private bool _held;

    /// <summary>The sprite whose rectangle the proxy covers.</summary>
    public SpriteRenderer? Follow { get; set; }

    public Action? Pressed { get; set; }

    public Action? Released { get; set; }

    public Button Button => _button;

    /// <summary>A proxy over <paramref name="follow"/> under <paramref name="canvas"/>, named <paramref name="name"/>.</summary>
    public static WorldFocusProxy Create(Transform canvas, string name, SpriteRenderer follow, Action pressed, Action? released = null)
    {
        var obj = new SceneObject(canvas.GameObject.Scene, name, canvas);
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = false;
        var button = obj.AddComponent<Button>();
        button.Transition = ButtonTransition.None;
        var proxy = obj.AddComponent<WorldFocusProxy>();
        proxy._button = button;
        proxy.Follow = follow;
        proxy.Pressed = pressed;
        proxy.Released = released;
        button.OnClick.AddListener(proxy.Press);
        return proxy;
    }

    /// <summary>A proxy that presses and releases a sprite button.</summary>
    public static WorldFocusProxy For(Transform canvas, SpriteButton button) =>
        Create(canvas, button.Name + "_focus", button.GameObject.GetComponent<SpriteRenderer>()!, button.OnPointerDown, button.OnPointerUp);

    protected override void Update()
    {
        if (_held && !Context.Input.GetKey(KeyCode.Enter) && !Context.Input.GetKey(KeyCode.Space))
        {
            _held = false;
            Released?.Invoke();
        }
    }

    protected override void LateUpdate()
    {
        var cam = GameObject.Scene.MainCamera;
        var follow = Follow;
        var canvas = GameObject.GetComponentInParent<Canvas>();
        if (cam == null || follow?.Sprite == null || canvas == null || !follow.IsActiveAndEnabled)
        {
            _button.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            return;
        }

        // The canvas's scale from its last layout: laying the whole canvas out again for each proxy
        // would cost more than the frame's drawing, and the focus ring lags a resize by a frame at most.
        float f = canvas.ScaleFactor <= 0 ? 1f : canvas.ScaleFactor;
        var scale = follow.Transform.LossyScale;
        var size = follow.Sprite.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        var centreWorld = follow.Transform.TransformPoint(new Vector3((new Vector2(0.5f, 0.5f) - follow.Sprite.Pivot) * follow.Sprite.Size, 0));
        var c = canvas.ScreenToCanvas(cam.WorldToScreen(centreWorld)) / f;
        float ppu = cam.PixelsPerUnit / f;
        _button.CornerRadius = MathF.Min(size.X, size.Y) * ppu * 0.2f;
        _button.Rect.Place(new Vector2(0.5f, 0.5f), c - (canvas.Size * 0.5f), size * ppu);
    }

    private void Press()
    {
        if (_held)
        {
            return;
        }

        _held = Released != null;
        Pressed?.Invoke();
    }
}
