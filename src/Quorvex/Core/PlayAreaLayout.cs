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
public readonly record struct PlayArrangement(Vector3 Board, Vector2 TrayTop, Vector2 Backdrop, float TrayHeight, Sprite? BackdropSprite);

/// <summary>
/// Turns the play area between its arrangements as the window changes shape: the board above the
/// tray in a portrait window, the board on the left and the tray beside it in a landscape one.
/// The level, the placed pieces and a piece in hand are kept; the camera is fitted again at once,
/// in the same frame, so nothing is drawn half-turned.
/// </summary>
public sealed class PlayAreaLayout : Component
{
    private int _applied = -1;
    private int _screenVersion = -1;

    public PlayController Play { get; set; } = null!;

    public Transform TrayHolder { get; set; } = null!;

    public SpriteRenderer? Backdrop { get; set; }

    public CameraFit? Fit { get; set; }

    public PlayArrangement Portrait { get; set; }

    public PlayArrangement Landscape { get; set; }

    /// <summary>Whether the landscape arrangement is the one in place.</summary>
    public bool IsLandscape => _applied == 1;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var screen = Context.Screen;
        if (_screenVersion == screen.Version)
        {
            return;
        }

        _screenVersion = screen.Version;
        int want = ScreenLayout.IsLandscape(screen.Width, screen.Height) ? 1 : 0;
        if (want == _applied)
        {
            return;
        }

        _applied = want;
        var a = want == 1 ? Landscape : Portrait;
        var holder = TrayHolder.LocalPosition;
        TrayHolder.LocalPosition = new Vector3(a.TrayTop, holder.Z);
        if (Backdrop != null)
        {
            var b = Backdrop.Transform.LocalPosition;
            Backdrop.Transform.LocalPosition = new Vector3(a.Backdrop, b.Z);
            if (a.BackdropSprite != null)
            {
                Backdrop.Sprite = a.BackdropSprite;
            }
        }

        Play.Rearrange(a.Board, a.TrayHeight, want == 1 ? a.Backdrop.Y : float.NaN);
        Fit?.Apply();
    }
}
