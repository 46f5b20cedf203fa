using System.Numerics;
using Quorvex.Engine;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Resources;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>
/// A button made of a sprite and a box collider in the world. A press on its collider shrinks it a
/// little and reports the press to its screen (<see cref="Screen"/>) by the name of its object; the
/// release of that press, wherever it happens, restores its size and reports the release. An
/// optional caption is drawn centred over it on the scene's caption canvas.
/// </summary>
public sealed class SpriteButton : Component, IPointerTarget
{
    /// <summary>Share of its size a pressed button keeps.</summary>
    public const float PressedScale = 0.99f;

    /// <summary>Order of the caption canvas: over the world, under every other canvas.</summary>
    public const int CaptionOrder = -100;

    private const string CaptionCanvasName = "sprite_captions";

    /// <summary>The screen that receives this button's events; none: the button reports nothing.</summary>
    public SpriteButtonScreen? Screen;

    /// <summary>Optional caption drawn over the button; empty: none.</summary>
    public string Text = string.Empty;

    /// <summary>The local scale when the pointer was last pressed on the button.</summary>
    public Vector3 ScaleButton;

    private Text? _caption;
    private string? _shown;

    /// <summary>Caption colour.</summary>
    public Color CaptionColor { get; set; } = Color.White;

    /// <summary>Caption height as a share of the button's drawn height.</summary>
    public float CaptionSize { get; set; } = 0.5f;

    public bool IsPressed { get; private set; }

    public void OnPointerDown()
    {
        ScaleButton = Transform.LocalScale;
        Transform.LocalScale = ScaleButton * PressedScale;
        IsPressed = true;
        Screen?.OnControlTouch(Name);
    }

    public void OnPointerUp()
    {
        CancelDown();
        Screen?.OnControlUntouch(Name);
    }

    public void CancelDown()
    {
        Transform.LocalScale = ScaleButton;
        IsPressed = false;
    }

    /// <summary>
    /// Shows the packaged image <paramref name="textureName"/> (a block sprite or a level picture,
    /// by plain name) on this button, cut over the current sprite's rectangle, or the whole image
    /// when there is no current sprite or the image is smaller than that rectangle. False, with the
    /// sprite unchanged, when the name is not a packaged image or there is no sprite renderer.
    /// </summary>
    public bool SetTexture(string textureName)
    {
        var renderer = GameObject.GetComponent<SpriteRenderer>();
        if (renderer == null)
        {
            return false;
        }

        var picture = Load(Context.Resources, textureName);
        if (picture == null)
        {
            Context.Log.Warn($"sprite button '{Name}': no packaged image \"{textureName}\"");
            return false;
        }

        var current = renderer.Sprite?.Rect;
        var rect = current is { } r && r.Width > 0 && r.Height > 0 && r.X >= 0 && r.Y >= 0 && r.XMax <= picture.Width && r.YMax <= picture.Height
            ? r
            : new RectF(0, 0, picture.Width, picture.Height);
        renderer.Sprite = new Sprite(picture, rect, new Vector2(0.5f, 0.5f), 100f);
        return true;
    }

    protected override void Awake() => ScaleButton = Transform.LocalScale;

    protected override void OnDisable()
    {
        if (_caption != null)
        {
            _caption.Enabled = false;
        }
    }

    protected override void OnDestroy()
    {
        if (_caption != null)
        {
            SceneObject.Destroy(_caption.GameObject);
            _caption = null;
        }
    }

    protected override void LateUpdate()
    {
        var cam = GameObject.Scene.MainCamera;
        if (string.IsNullOrEmpty(Text) || cam == null)
        {
            if (_caption != null)
            {
                _caption.Enabled = false;
            }

            return;
        }

        _caption ??= MakeCaption();
        if (!ReferenceEquals(Text, _shown))
        {
            _caption.Value = Text;
            _shown = Text;
        }

        var renderer = GameObject.GetComponent<SpriteRenderer>();
        float height = renderer?.Sprite is { } s ? s.Size.Y * MathF.Abs(Transform.LossyScale.Y) * cam.PixelsPerUnit : 40f;
        var screen = cam.WorldToScreen(Transform.Position);
        // The caption canvas has no scaler: its units are window pixels, y up, from the window's centre.
        var size = Context.Screen;
        var at = new Vector2(screen.X - (size.Width * 0.5f), (size.Height * 0.5f) - screen.Y);
        _caption.FontSize = MathF.Max(8f, height * CaptionSize);
        _caption.Color = renderer != null ? CaptionColor.WithAlpha(CaptionColor.A * renderer.Color.A) : CaptionColor;
        _caption.Rect.Place(new Vector2(0.5f, 0.5f), at, new Vector2(height * 1.6f, height));
        _caption.Enabled = renderer == null || renderer.Enabled;
    }

    private static Picture? Load(ResourceStore resources, string name)
    {
        if (!ResourceStore.IsPlainName(name, out _))
        {
            return null;
        }

        return resources.PictureExists("Sprites/" + name) ? resources.LoadPicture("Sprites/" + name)
            : resources.PictureExists("Pictures/" + name) ? resources.LoadPicture("Pictures/" + name)
            : null;
    }

    private Text MakeCaption()
    {
        var scene = GameObject.Scene;
        var root = FindCaptionCanvas(scene);
        var obj = new SceneObject(scene, Name + "_caption", root);
        obj.AddComponent<RectTransform>();
        var t = obj.AddComponent<Text>();
        t.Font = FontStyle.Bold;
        t.Alignment = TextAnchor.MiddleCenter;
        t.MinFitScale = 0.6f;
        return t;
    }

    private static Transform FindCaptionCanvas(Scene scene)
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].Name == CaptionCanvasName && roots[i].IsAlive && roots[i].GetComponent<Canvas>() != null)
            {
                return roots[i].Transform;
            }
        }

        var obj = new SceneObject(scene, CaptionCanvasName);
        obj.AddComponent<RectTransform>();
        obj.AddComponent<Canvas>().SortingOrder = CaptionOrder;
        return obj.Transform;
    }
}
