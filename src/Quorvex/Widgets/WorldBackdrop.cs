using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;

namespace Quorvex.Widgets;

/// <summary>
/// The kit's background gradient as a world sprite behind everything, sized to the camera's view
/// every frame: screens whose content lives in the world (the editor's board, sprite buttons)
/// cannot put a canvas background under it, since canvases draw over the world.
/// </summary>
public sealed class WorldBackdrop : Component
{
    public const int Order = -1000;

    private SpriteRenderer _renderer = null!;

    public static WorldBackdrop Add(Scene scene, Palette? palette = null)
    {
        var p = palette ?? UiKit.Palette;
        var obj = new SceneObject(scene, "backdrop");
        var renderer = obj.AddComponent<SpriteRenderer>();
        renderer.Sprite = UiSprites.VerticalGradient(p.BackgroundTop, p.BackgroundBottom);
        renderer.SortingOrder = Order;
        var backdrop = obj.AddComponent<WorldBackdrop>();
        backdrop._renderer = renderer;
        return backdrop;
    }

    protected override void LateUpdate()
    {
        var cam = GameObject.Scene.MainCamera;
        if (cam == null || _renderer.Sprite == null)
        {
            return;
        }

        var size = _renderer.Sprite.Size;
        var c = cam.Transform.Position;
        Transform.LocalPosition = new Vector3(c.X, c.Y, 50f);
        Transform.LocalScale = new Vector3(cam.HalfWidth * 2.02f / size.X, cam.OrthographicSize * 2.02f / size.Y, 1f);
    }
}
