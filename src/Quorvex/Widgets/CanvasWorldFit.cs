using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Widgets;

/// <summary>
/// Keeps a screen whose canvas and world are laid out together (the level editor) whole at any
/// window shape: the canvas follows the window's height and the camera shows its reference height,
/// down to the reference shape (9 : 16); a narrower window follows its width instead, and the
/// camera zooms out by the same factor, so a canvas unit still covers the same piece of the world.
/// </summary>
public sealed class CanvasWorldFit : Component
{
    public Canvas? Canvas { get; set; }

    /// <summary>The camera's orthographic size at the reference shape and wider.</summary>
    public float ReferenceSize { get; set; } = 5f;

    protected override void Update() => Fit();

    protected override void Start() => Fit();

    private void Fit()
    {
        var cam = GameObject.GetComponent<Camera>();
        var scaler = Canvas?.GameObject.GetComponent<CanvasScaler>();
        if (cam == null || scaler == null || scaler.ReferenceHeight <= 0)
        {
            return;
        }

        float reference = scaler.ReferenceWidth / scaler.ReferenceHeight;
        float aspect = Context.Screen.Aspect;
        bool narrow = aspect < reference;
        scaler.MatchWidthOrHeight = narrow ? 0f : 1f;
        cam.OrthographicSize = narrow ? ReferenceSize * reference / aspect : ReferenceSize;
    }
}
