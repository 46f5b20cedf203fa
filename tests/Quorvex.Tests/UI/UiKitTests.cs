using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;
using Quorvex.Widgets;
using static Quorvex.Tests.UI.UiDriver;

namespace Quorvex.Tests.UI;

public class UiKitTests
{
    private static float Alpha(Sprite s, int x, int y) => (s.Picture.GetPixel32(x, y) & 0xFF) / 255f;

    [Fact]
    public void Rounded_shapes_are_solid_inside_clear_outside_and_soft_on_the_edge()
    {
        var s = UiSprites.Rounded;
        int n = s.Picture.Width;
        Assert.Equal(n, s.Picture.Height);
        Assert.Equal(1f, Alpha(s, n / 2, n / 2));
        Assert.Equal(0f, Alpha(s, 0, 0));
        Assert.Equal(1f, Alpha(s, n / 2, 3));

        // The corner's arc passes from opaque to clear through partly covered pixels, all along it.
        int partial = 0;
        for (int y = 0; y < n / 2; y++)
        {
            for (int x = 0; x < n / 2; x++)
            {
                partial += Alpha(s, x, y) is > 0.05f and < 0.95f ? 1 : 0;
            }
        }

        Assert.InRange(partial, UiSprites.Radius, 4 * UiSprites.Radius);
        Assert.True(s.Border.X > UiSprites.Radius && s.Border.X < n / 2f);

        // The shadow fades out smoothly to (next to) nothing at the picture's border.
        var shadow = UiSprites.Shadow;
        int m = shadow.Picture.Width;
        Assert.True(Alpha(shadow, 0, m / 2) < 0.01f);
        Assert.True(Alpha(shadow, m / 2, m / 2) > 0.95f);
        float prev = 0f;
        for (int x = 0; x < m / 2; x++)
        {
            float a = Alpha(shadow, x, m / 2);
            Assert.True(a >= prev - 1e-3f, $"shadow alpha dips at {x}");
            prev = a;
        }

        // The ring is clear in its middle and bright on its band.
        var ring = UiSprites.Ring;
        Assert.Equal(0f, Alpha(ring, ring.Picture.Width / 2, ring.Picture.Height / 2));
        Assert.Contains(Enumerable.Range(0, 16), x => Alpha(ring, x, ring.Picture.Height / 2) > 0.95f);
        Assert.Same(s, UiSprites.Rounded);
    }

    [Theory]
    [InlineData("#E85D75", "#B03A52", "#FFD23F", true)]
    [InlineData("#e85d75", null, "gold", false)]
    [InlineData("E85D75", "#B03A52", "#FFD23F", false)]
    public void A_stage_skin_sets_its_colours_and_a_bad_one_keeps_the_default_with_a_warning(string? skin, string? dark, string? accent, bool allGood)
    {
        using var host = new TestHost();
        var p = Palette.FromSkin(skin, dark, accent, host.Log);
        if (Color.TryParseHex(skin, out var s))
        {
            // This mid-tone reads neither white nor ink at 4.5:1: it is kept as a darker shade of itself.
            Assert.Equal(p.Skin, p.For(ButtonStyle.Skin).Face);
            Assert.True(p.Skin.R < s.R && MathF.Abs((p.Skin.G / p.Skin.R) - (s.G / s.R)) < 0.02f);
            Assert.True(Contrast.Ratio(p.SkinLabel, p.Skin) >= Contrast.Normal);
        }
        else
        {
            Assert.Equal(Palette.Default.Skin, p.Skin);
        }

        Assert.Equal(dark == null ? Palette.Default.SkinDark : Color.Hex(dark), p.SkinDark);
        Assert.Equal(allGood, !host.Lines.Any(l => l.Contains("is not #RRGGBB", StringComparison.Ordinal)));
        Assert.Equal(Palette.Default.Good, p.Good);
    }

    [Fact]
    public void A_window_pops_in_over_everything_and_closing_stops_its_buttons_at_once()
    {
        using var host = new TestHost(width: 540, height: 960);
        var canvas = UiKit.Canvas(host.Scene);
        var under = UiKit.Button(canvas.Transform, "under", "Under");
        var window = UiKit.Window(canvas.Transform, "wnd", new Vector2(800, 900), "Title");
        var ok = UiKit.Button(window.Body.Transform, "ok", "OK", Icons.Check);
        int underClicks = 0, okClicks = 0;
        under.OnClick.AddListener(() => underClicks++);
        ok.OnClick.AddListener(() => okClicks++);
        var focus = UiKit.Focus(host.Scene);
        host.Frames(1);
        Assert.False(window.GameObject.ActiveSelf);

        window.Open();
        host.Frames(1);
        Assert.True(window.Panel.Transform.LocalScale.X < 0.5f);
        host.Wait(0.4f);
        Assert.Equal(Vector3.One, window.Panel.Transform.LocalScale);
        Assert.Equal(window.DimAlpha, window.Dim.Color.A, 3);

        var centre = Screen(Vector2.Zero);
        Tap(host, centre);
        Assert.Equal((0, 1), (underClicks, okClicks));
        Assert.Equal("Title", window.Title!.Value);

        // The close button's default closes the window; from then on nothing in it reacts.
        var close = window.CloseButton!;
        close.Press();
        Assert.False(window.IsOpen);
        Assert.False(ok.IsInteractable());
        Tap(host, centre);
        Assert.Equal(1, okClicks);
        host.Wait(0.4f);
        Assert.False(window.GameObject.ActiveSelf);
        Assert.True(window.Scope.Enabled && window.Group.Interactable);

        Tap(host, centre);
        Assert.Equal(1, underClicks);

        // Closing twice (a back key pressed again) closes once and tells both callers.
        window.Open();
        host.Wait(0.4f);
        int told = 0;
        window.Close(() => told++);
        host.Frames(3);
        window.Close(() => told++);
        host.Wait(0.4f);
        Assert.Equal(2, told);
        Assert.False(window.GameObject.ActiveSelf);
        _ = focus;
    }

    [Fact]
    public void Kit_buttons_report_their_label_first_and_relabel_and_restyle()
    {
        using var host = new TestHost();
        var canvas = UiKit.Canvas(host.Scene);
        var b = UiKit.Button(canvas.Transform, "btn", "Next", Icons.Play);
        Assert.Equal("Next", b.GameObject.GetComponentInChildren<Text>()!.Value);
        UiKit.SetLabel(b, "Continue");
        Assert.Equal("Continue", UiKit.LabelOf(b)!.Value);
        var icon = b.TargetGraphic!.Transform.Find("icon")!.GameObject.GetComponent<RectTransform>()!;
        Assert.True(icon.Transform.LocalPosition.X < UiKit.LabelOf(b)!.Rect.Transform.LocalPosition.X);

        UiKit.SetStyle(b, ButtonStyle.Reward);
        host.Frames(1);
        Assert.Equal(UiKit.Palette.Gold, b.TargetGraphic!.Color);
    }

    [Fact]
    public void A_progress_bar_fills_by_length_with_rounded_ends()
    {
        using var host = new TestHost();
        var canvas = UiKit.Canvas(host.Scene);
        var fill = UiKit.ProgressBar(canvas.Transform, new Vector2(600, 40), 0.5f);
        fill.FillAmount = 1.7f;
        Assert.Equal(1f, fill.FillAmount);
        fill.FillAmount = 0.5f;
        host.Frames(1);

        // Nine slices over the filled half: the quads end where half of the inner bar ends.
        var quads = host.Backend.LastFrame!.Items.ToArray().Where(c => c.Kind == DrawKind.Quad && c.Texture == fill.Sprite!.Picture && c.Color == fill.Color.ToRgba32()).ToList();
        Assert.InRange(quads.Count, 6, 9);
        float left = quads.Min(q => q.P0.X), right = quads.Max(q => q.P1.X);
        var inner = fill.Rect.CanvasBounds;
        Assert.Equal(inner.X, left, 1);
        Assert.Equal(inner.X + (inner.Width * 0.5f), right, 1);
    }

    [Fact]
    public void A_stack_lays_out_active_children_and_fits_its_length_to_them()
    {
        using var host = new TestHost();
        var canvas = Canvas(host.Scene);
        var column = new SceneObject("column", canvas);
        var rt = column.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 10));
        var stack = column.AddComponent<StackLayout>();
        stack.Spacing = 10;
        stack.Padding = new Vector4(0, 20, 0, 30);
        stack.FitContent = true;
        var items = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("item_" + i, column.Transform);
            items.Add(o.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50 + (i * 10))));
        }

        items[1].GameObject.SetActive(false);
        host.Frames(1);
        Assert.Equal(30 + 50 + 10 + 70 + 20, rt.SizeDelta.Y);
        var top = rt.CanvasBounds.YMax;
        Assert.Equal(top - 30, items[0].CanvasBounds.YMax, 2);
        Assert.Equal(top - 30 - 50 - 10, items[2].CanvasBounds.YMax, 2);

        items[1].GameObject.SetActive(true);
        host.Frames(2);
        Assert.Equal(30 + 50 + 60 + 70 + 20 + 20, rt.SizeDelta.Y);
        top = rt.CanvasBounds.YMax;
        Assert.Equal(top - 30 - 50 - 10, items[1].CanvasBounds.YMax, 1);
        Assert.Equal(top - 30 - 50 - 10 - 60 - 10, items[2].CanvasBounds.YMax, 1);
    }
}
