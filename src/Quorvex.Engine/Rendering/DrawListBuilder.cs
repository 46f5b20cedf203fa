using System.Numerics;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;

namespace Quorvex.Engine.Rendering;

/// <summary>
/// Turns the scene into the frame's draw list: world sprites sorted by sorting order, then by z
/// (nearer the viewer later), then by hierarchy; then each canvas in sorting order, its widgets in
/// hierarchy order. Allocation-free once its buffers have grown to the scene's size.
/// <para>The scene is laid out in logical pixels; the list is in the screen's device pixels (each
/// point, text size and clip times <see cref="Screen.Scale"/>), so that the backend rasterises
/// glyphs and samples pictures at the resolution they are shown at.</para>
/// </summary>
public sealed class DrawListBuilder
{
    // A cached delegate: sorting through an IComparer wraps it in a new delegate on every call.
    private static readonly Comparison<SpriteEntry> EntryComparison = CompareEntries;

    private SpriteEntry[] _sprites = new SpriteEntry[256];
    private int _spriteCount;
    private int _hierarchyIndex;
    private Canvas[] _canvases = new Canvas[8];
    private DrawList _list = null!;
    private Camera? _camera;
    private Screen _screen = null!;
    private RectF _clip;
    private bool _hasClip;
    private float _canvasScale = 1f;

    // Device pixels per logical pixel, for this build.
    private float _scale = 1f;

    public DrawList Build(Scene.Scene scene, DrawList list)
    {
        _list = list;
        _screen = scene.Context.Screen;
        _scale = _screen.Scale;
        list.Clear();
        _camera = scene.MainCamera;
        list.ClearColor = _camera?.Background ?? Color.Black;

        _spriteCount = 0;
        _hierarchyIndex = 0;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            CollectSprites(roots[i]);
        }

        int n = SortedCanvases(scene);
        int overlayAfter = -1;
        for (int i = 0; i < n && overlayAfter < 0; i++)
        {
            if (_canvases[i].WorldOverlayAbove)
            {
                overlayAfter = i;
            }
        }

        if (_camera != null)
        {
            _sprites.AsSpan(0, _spriteCount).Sort(EntryComparison);
            AddSprites(overlay: overlayAfter < 0 ? null : false);
        }

        for (int i = 0; i < n; i++)
        {
            var canvas = _canvases[i];
            canvas.Layout();
            _hasClip = false;
            _canvasScale = canvas.ScaleFactor <= 0 ? 1f : canvas.ScaleFactor;
            AddWidgets(canvas.GameObject, 1f);
            if (i == overlayAfter && _camera != null)
            {
                AddSprites(overlay: true);
            }
        }

        Array.Clear(_sprites, 0, _spriteCount);
        Array.Clear(_canvases, 0, n);
        return list;
    }

    /// <summary>The sorted world sprites: all of them (null), or only those in or out of the overlay.</summary>
    private void AddSprites(bool? overlay)
    {
        for (int i = 0; i < _spriteCount; i++)
        {
            var r = _sprites[i].Renderer;
            if (overlay == null || r.Overlay == overlay.Value)
            {
                AddSprite(r);
            }
        }
    }

    /// <summary>Canvases in drawing order (sorting order, then enabling order); also used by input.</summary>
    internal int SortedCanvases(Scene.Scene scene)
    {
        var all = scene.Canvases;
        if (_canvases.Length < all.Count)
        {
            _canvases = new Canvas[all.Count * 2];
        }

        int n = 0;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }

            int j = n++;
            while (j > 0 && _canvases[j - 1].SortingOrder > c.SortingOrder)
            {
                _canvases[j] = _canvases[j - 1];
                j--;
            }

            _canvases[j] = c;
        }

        return n;
    }

    internal Canvas CanvasAt(int i) => _canvases[i];

    internal void AddImage(Image image, float alpha)
    {
        var rt = image.Rect;
        var r = rt.LocalRect;
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        var m = image.Transform.LocalToWorld;
        var color = image.Color.WithAlpha(image.Color.A * alpha).ToRgba32();
        if ((color & 0xFF) == 0)
        {
            return;
        }

        var sprite = image.Sprite;
        Vector4 uv = sprite?.Uv ?? new Vector4(0, 0, 1, 1);
        var pic = sprite?.Picture;
        switch (image.Type)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                AddSliced(m, r, sprite, image.BorderScale, color);
                break;
            case ImageType.Filled:
                float f = image.FillAmount;
                if (f <= 0)
                {
                    return;
                }

                var part = new RectF(r.X, r.Y, r.Width * f, r.Height);
                if (image.FillSliced && sprite != null && sprite.Border != Vector4.Zero)
                {
                    AddSliced(m, part, sprite, image.BorderScale, color);
                    break;
                }

                var partUv = new Vector4(uv.X, uv.Y, uv.X + ((uv.Z - uv.X) * f), uv.W);
                AddCanvasQuad(m, part, pic, partUv, color);
                break;
            default:
                if (image.PreserveAspect && sprite != null && sprite.Rect.Height > 0)
                {
                    float aspect = sprite.Rect.Width / sprite.Rect.Height;
                    float w = r.Width, h = r.Height;
                    if (w / h > aspect)
                    {
                        w = h * aspect;
                    }
                    else
                    {
                        h = w / aspect;
                    }

                    r = new RectF(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
                }

                AddCanvasQuad(m, r, pic, uv, color);
                break;
        }
    }

    internal void AddText(Text text, float alpha)
    {
        if (text.Length == 0)
        {
            return;
        }

        var color = text.Color.WithAlpha(text.Color.A * alpha).ToRgba32();
        if ((color & 0xFF) == 0)
        {
            return;
        }

        var m = text.Transform.LocalToWorld;
        float scale = MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
        float px = text.FontSize * scale;
        if (px < 1f)
        {
            return;
        }

        // The floor follows the text's own animation scale, so a window popping in grows from nothing.
        float floor = Text.MinPixelSize * Math.Clamp(scale / _canvasScale / Text.SteadyScale, 0f, 1f);
        px = MathF.Max(px, floor);

        var bounds = text.Rect.CanvasBounds;
        ref var cmd = ref _list.Add();
        cmd.Kind = DrawKind.Text;
        cmd.Chars = text.Buffer;
        cmd.Length = text.Length;
        cmd.Font = text.Font;
        cmd.FontSize = px * _scale;
        cmd.Align = text.Alignment;
        cmd.Wrap = text.Wrap;
        cmd.MinFitScale = MathF.Max(text.MinFitScale, MathF.Min(1f, floor / px));
        cmd.LineSpacing = text.LineSpacing;
        cmd.Color = color;
        cmd.TextRect = new RectF(bounds.X * _scale, (_screen.Height - bounds.YMax) * _scale, bounds.Width * _scale, bounds.Height * _scale);
        var shadow = text.Shadow;
        cmd.ShadowColor = shadow.A > 0 ? shadow.WithAlpha(shadow.A * alpha).ToRgba32() : 0;
        cmd.ShadowOffset = new Vector2(text.ShadowOffset.X * scale * _scale, -text.ShadowOffset.Y * scale * _scale);
        cmd.HasClip = _hasClip;
        cmd.Clip = _clip;
    }

    private void CollectSprites(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.GetComponent<Canvas>() != null)
        {
            return;
        }

        int index = _hierarchyIndex++;
        var r = obj.GetComponent<SpriteRenderer>();
        if (r != null && r.Enabled && r.Sprite != null && r.Color.A > 0)
        {
            if (_spriteCount == _sprites.Length)
            {
                Array.Resize(ref _sprites, _sprites.Length * 2);
            }

            _sprites[_spriteCount++] = new SpriteEntry(r, r.SortingOrder, obj.Transform.Position.Z, index);
        }

        var children = obj.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            CollectSprites(children[i].GameObject);
        }
    }

    private void AddSprite(SpriteRenderer r) => AddSpriteQuad(r, r.Color.ToRgba32(), inCanvas: false);

    /// <summary>A sprite's quad: in the world through the camera, or under a canvas in canvas units.</summary>
    private void AddSpriteQuad(SpriteRenderer r, uint color, bool inCanvas)
    {
        var sprite = r.Sprite!;
        var size = sprite.Size;
        var lo = -sprite.Pivot * size;
        var hi = lo + size;
        var m = r.Transform.LocalToWorld;
        ref var cmd = ref _list.Add();
        cmd.Kind = DrawKind.Quad;
        cmd.Texture = sprite.Picture;
        cmd.P0 = Map(Vector2.Transform(lo, m), inCanvas);
        cmd.P1 = Map(Vector2.Transform(new Vector2(hi.X, lo.Y), m), inCanvas);
        cmd.P2 = Map(Vector2.Transform(hi, m), inCanvas);
        cmd.P3 = Map(Vector2.Transform(new Vector2(lo.X, hi.Y), m), inCanvas);
        cmd.Uv = sprite.Uv;
        cmd.Color = color;
        cmd.HasClip = inCanvas && _hasClip;
        cmd.Clip = _clip;
    }

    private Vector2 Map(Vector2 p, bool inCanvas) => inCanvas ? CanvasToScreen(p) : ToScreen(p);

    private Vector2 ToScreen(Vector2 world)
    {
        var cam = _camera!;
        var p = cam.Transform.Position;
        float ppu = _screen.Height / (cam.OrthographicSize * 2f);
        return new Vector2((_screen.Width * 0.5f) + ((world.X - p.X) * ppu), (_screen.Height * 0.5f) - ((world.Y - p.Y) * ppu)) * _scale;
    }

    private void AddWidgets(SceneObject obj, float alpha)
    {
        if (!obj.ActiveInHierarchy)
        {
            return;
        }

        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha *= group.Alpha;
            if (alpha <= 0)
            {
                return;
            }
        }

        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.Enabled && !g.IsDestroyed)
            {
                g.Populate(this, alpha);
            }
            else if (components[i] is SpriteRenderer r && r.Enabled && r.Sprite != null)
            {
                // Sprites placed under a canvas (pieces shown inside a window) are drawn in
                // canvas units, in hierarchy order with the widgets around them.
                AddCanvasSprite(r, alpha);
            }
        }

        bool savedHas = _hasClip;
        var savedClip = _clip;
        var mask = obj.GetComponent<RectMask>();
        if (mask != null && mask.Enabled)
        {
            var b = (mask.GameObject.GetComponent<RectTransform>() ?? mask.GameObject.AddComponent<RectTransform>()).CanvasBounds;
            var screenRect = new RectF(b.X * _scale, (_screen.Height - b.YMax) * _scale, b.Width * _scale, b.Height * _scale);
            _clip = _hasClip ? Intersect(_clip, screenRect) : screenRect;
            _hasClip = true;
        }

        var children = obj.Transform.ChildrenList;
        for (int i = 0; i < children.Count; i++)
        {
            AddWidgets(children[i].GameObject, alpha);
        }

        _hasClip = savedHas;
        _clip = savedClip;
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? new RectF(x0, y0, 0, 0) : RectF.FromMinMax(x0, y0, x1, y1);
    }

    private void AddCanvasQuad(in Matrix4x4 m, RectF r, Picture? pic, Vector4 uv, uint color)
    {
        ref var cmd = ref _list.Add();
        cmd.Kind = DrawKind.Quad;
        cmd.Texture = pic;
        cmd.P0 = CanvasToScreen(Vector2.Transform(new Vector2(r.X, r.Y), m));
        cmd.P1 = CanvasToScreen(Vector2.Transform(new Vector2(r.XMax, r.Y), m));
        cmd.P2 = CanvasToScreen(Vector2.Transform(new Vector2(r.XMax, r.YMax), m));
        cmd.P3 = CanvasToScreen(Vector2.Transform(new Vector2(r.X, r.YMax), m));
        cmd.Uv = uv;
        cmd.Color = color;
        cmd.HasClip = _hasClip;
        cmd.Clip = _clip;
    }

    private Vector2 CanvasToScreen(Vector2 c) => new Vector2(c.X, _screen.Height - c.Y) * _scale;

    private void AddCanvasSprite(SpriteRenderer r, float alpha)
    {
        var color = r.Color.WithAlpha(r.Color.A * alpha).ToRgba32();
        if ((color & 0xFF) != 0)
        {
            AddSpriteQuad(r, color, inCanvas: true);
        }
    }

    private void AddSliced(in Matrix4x4 m, RectF r, Sprite sprite, float borderScale, uint color)
    {
        // Border: left, bottom, right, top in sprite pixels. Corners keep their size (scaled by
        // borderScale), shrunk together when the rectangle is smaller than the two borders.
        var b = sprite.Border * borderScale;
        float kx = b.X + b.Z > r.Width ? r.Width / (b.X + b.Z) : 1f;
        float ky = b.Y + b.W > r.Height ? r.Height / (b.Y + b.W) : 1f;
        float k = MathF.Min(kx, ky);
        Span<float> xs = [r.X, r.X + (b.X * k), r.XMax - (b.Z * k), r.XMax];
        Span<float> ys = [r.Y, r.Y + (b.Y * k), r.YMax - (b.W * k), r.YMax];

        var sr = sprite.Rect;
        float pw = sprite.Picture.Width, ph = sprite.Picture.Height;
        var sb = sprite.Border;
        Span<float> us = [sr.X / pw, (sr.X + sb.X) / pw, (sr.XMax - sb.Z) / pw, sr.XMax / pw];

        // v in top-left-origin texture space: bottom of the sprite is the largest v.
        Span<float> vs = [1f - (sr.Y / ph), 1f - ((sr.Y + sb.Y) / ph), 1f - ((sr.YMax - sb.W) / ph), 1f - (sr.YMax / ph)];
        for (int yi = 0; yi < 3; yi++)
        {
            for (int xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] <= xs[xi] || ys[yi + 1] <= ys[yi])
                {
                    continue;
                }

                var cell = RectF.FromMinMax(xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]);
                AddCanvasQuad(m, cell, sprite.Picture, new Vector4(us[xi], vs[yi + 1], us[xi + 1], vs[yi]), color);
            }
        }
    }

    private readonly record struct SpriteEntry(SpriteRenderer Renderer, int Order, float Z, int Index);

    private static int CompareEntries(SpriteEntry a, SpriteEntry b)
    {
        if (a.Order != b.Order)
        {
            return a.Order.CompareTo(b.Order);
        }

        // Farther objects (larger z) first, so nearer ones are drawn over them.
        if (a.Z != b.Z)
        {
            return b.Z.CompareTo(a.Z);
        }

        return a.Index.CompareTo(b.Index);
    }
}
