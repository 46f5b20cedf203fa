using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Widgets;

namespace Quorvex.Core;

/// <summary>Where the play area's parts go in one arrangement, in world units.</summary>
/// <param name="Board">The centre of the board's largest shape.</param>
/// <param name="TrayTop">The tray's holder: the middle of its first row's top edge.</param>
/// <param name="Backdrop">The centre of the tray's backdrop.</param>
/// <param name="TrayHeight">How tall the tray's rows may lay out before the tray is shrunk.</param>
/// <param name="ConfettiArea">Half the width and half the height the celebration's confetti falls over.</param>
public readonly record struct PlayArrangement(Vector3 Board, Vector2 TrayTop, Vector2 Backdrop, float TrayHeight, Lazy<Sprite>? BackdropSprite, Vector2 ConfettiArea);

/// <summary>
/// Turns the play area between its arrangements as the window changes shape: the board above the
/// tray in a portrait window, the board on the left and the tray beside it in a landscape one.
/// The level, the placed pieces and a piece in hand are kept; the camera is fitted again at once,
/// in the same frame, so nothing is drawn half-turned.
/// </summary>
public sealed class PlayAreaLayout : Component
{
    public PlayController Play { get; set; } = null!;

    public Transform TrayHolder { get; set; } = null!;

    public SpriteRenderer? Backdrop { get; set; }

    public CameraFit? Fit { get; set; }

    public Confetti? Confetti { get; set; }

    public PlayArrangement Portrait { get; set; }

    public PlayArrangement Landscape { get; set; }

    /// <summary>The window's shape decides through the object's <see cref="OrientationLayout"/>.</summary>
    protected override void Start() => OrientationLayout.Of(GameObject).Add(Apply);

    private void Apply(bool landscape)
    {
        var a = landscape ? Landscape : Portrait;
        var holder = TrayHolder.LocalPosition;
        TrayHolder.LocalPosition = new Vector3(a.TrayTop, holder.Z);
        if (Backdrop != null)
        {
            var b = Backdrop.Transform.LocalPosition;
            Backdrop.Transform.LocalPosition = new Vector3(a.Backdrop, b.Z);
            if (a.BackdropSprite != null)
            {
                Backdrop.Sprite = a.BackdropSprite.Value;
            }
        }

        if (Confetti != null && a.ConfettiArea != Vector2.Zero)
        {
            Confetti.Area = a.ConfettiArea;
            var c = Confetti.Transform.LocalPosition;
            var area = Fit?.LandscapeArea ?? default;
            Confetti.Transform.LocalPosition = c with { X = landscape ? area.X + (area.Width / 2) : 0f };
        }

        Play.Rearrange(a.Board, a.TrayHeight, landscape ? a.Backdrop.Y : float.NaN);
        Fit?.Apply();
    }
}
