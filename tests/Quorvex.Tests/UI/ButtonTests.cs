using System.Numerics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;
using static Quorvex.Tests.UI.UiDriver;

namespace Quorvex.Tests.UI;

public class ButtonTests
{
    private static readonly Vector2 Centre = Screen(Vector2.Zero);

    /// <summary>Press at the centre, move by each offset in turn (one a frame), release at the last.</summary>
    [Theory]
    [InlineData(1, new float[] { })]
    [InlineData(1, new float[] { 4, 3 })]
    [InlineData(0, new float[] { 200, 0 })]
    [InlineData(0, new float[] { 15, 0, 0, 0 })]
    [InlineData(0, new float[] { 0, 40, 0, 0 })]
    public void A_click_needs_press_and_release_on_the_button_without_a_drag(int clicks, float[] moves)
    {
        using var host = new TestHost();
        var button = Button(Canvas(host.Scene), "b", Vector2.Zero);
        int n = 0;
        button.OnClick.AddListener(() => n++);

        Down(host, Centre);
        var at = Centre;
        for (int i = 0; i + 1 < moves.Length; i += 2)
        {
            at = Centre + new Vector2(moves[i], moves[i + 1]);
            Move(host, at);
        }

        Up(host, at);
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void Neither_a_disabled_button_nor_one_in_a_non_interactable_group_clicks()
    {
        using var host = new TestHost();
        var canvas = Canvas(host.Scene);
        var group = new SceneObject("group", canvas);
        group.AddComponent<RectTransform>().Stretch();
        var cg = group.AddComponent<CanvasGroup>();
        var button = Button(group.Transform, "b", Vector2.Zero);
        int n = 0;
        button.OnClick.AddListener(() => n++);

        button.Interactable = false;
        Tap(host, Centre);
        Assert.False(button.Press());

        button.Interactable = true;
        cg.Interactable = false;
        Tap(host, Centre);
        Assert.False(button.IsInteractable());
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(0, n);

        cg.Interactable = true;
        Tap(host, Centre);
        Assert.True(button.Press());
        Assert.Equal(2, n);
    }

    [Fact]
    public void A_full_screen_dim_over_a_button_takes_its_presses()
    {
        using var host = new TestHost();
        var canvas = Canvas(host.Scene);
        var below = Button(canvas, "below", Vector2.Zero);
        var window = new SceneObject("window", canvas);
        window.AddComponent<RectTransform>().Stretch();
        var dim = new SceneObject("dim", window.Transform);
        dim.AddComponent<RectTransform>().Stretch();
        dim.AddComponent<Image>().Color = new Color(0, 0, 0, 0.6f);
        var ok = Button(window.Transform, "ok", new Vector2(0, -200));
        int belowClicks = 0, okClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        ok.OnClick.AddListener(() => okClicks++);

        Tap(host, Centre);
        Tap(host, Screen(new Vector2(0, -200)));
        Assert.Equal((0, 1), (belowClicks, okClicks));

        window.SetActive(false);
        Tap(host, Centre);
        Assert.Equal(1, belowClicks);
    }

    [Fact]
    public void Listeners_run_in_order_may_change_the_list_and_one_that_throws_does_not_stop_the_rest()
    {
        using var host = new TestHost();
        var button = Button(Canvas(host.Scene), "b", Vector2.Zero);
        var calls = new List<string>();
        void Once()
        {
            calls.Add("once");
            button.OnClick.RemoveListener(Once);
        }

        button.OnClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        button.OnClick.AddListener(Once);
        button.OnClick.AddListener(() => calls.Add("always"));

        Tap(host, Centre);
        Tap(host, Centre);
        Assert.Equal(["once", "always", "always"], calls);
        Assert.Contains(host.Lines, l => l.Contains("broken handler", StringComparison.Ordinal));

        button.OnClick.RemoveAllListeners();
        Tap(host, Centre);
        Assert.Equal(3, calls.Count);
    }

    [Fact]
    public void Pressing_tints_the_target_and_sinks_the_face_and_both_come_back()
    {
        using var host = new TestHost();
        var button = Button(Canvas(host.Scene), "b", Vector2.Zero);
        var face = new SceneObject("face", button.Transform);
        face.AddComponent<RectTransform>().Stretch(0, 10, 0, 0);
        var faceImage = face.AddComponent<Image>();
        faceImage.Color = new Color(0.2f, 0.8f, 0.4f);
        faceImage.RaycastTarget = false;
        button.TargetGraphic = faceImage;
        button.SinkTarget = face.Transform;
        button.SinkDepth = 8;
        float rest = face.Transform.LocalPosition.Y;

        Move(host, Centre);
        Down(host, Centre);
        host.Frames(20);
        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(0.8f * button.PressedTint.G, faceImage.Color.G, 3);
        Assert.Equal(rest - 8, face.Transform.LocalPosition.Y, 3);

        // A skin change while pressed becomes the new base colour.
        faceImage.Color = new Color(1f, 0.5f, 0.5f);
        Up(host, Centre);
        Move(host, Screen(new Vector2(400, 400)));
        host.Frames(30);
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.Equal(new Color(1f, 0.5f, 0.5f), faceImage.Color);
        Assert.Equal(rest, face.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Sprite_swap_shows_the_states_sprite_and_keeps_the_images_own_for_the_rest()
    {
        using var host = new TestHost();
        var button = Button(Canvas(host.Scene), "b", Vector2.Zero);
        var image = button.GameObject.GetComponent<Image>()!;
        Sprite Make(string name) => Sprite.Whole(new Picture(4, 4) { Name = name });
        var normal = Make("normal");
        var pressed = Make("pressed");
        var disabled = Make("disabled");
        image.Sprite = normal;
        button.Transition = ButtonTransition.SpriteSwap;
        button.PressedSprite = pressed;
        button.DisabledSprite = disabled;

        Move(host, Centre);
        Assert.Same(normal, image.Sprite);
        Down(host, Centre);
        host.Frames(1);
        Assert.Same(pressed, image.Sprite);
        Assert.Equal(Color.White, image.Color);
        Up(host, Centre);
        host.Frames(1);
        Assert.Same(normal, image.Sprite);
        button.Interactable = false;
        host.Frames(1);
        Assert.Same(disabled, image.Sprite);
    }
}
