using System.Numerics;
using Quorvex.Engine.Physics;
using Quorvex.Engine.Rendering;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Rendering;

public class PointerRoutingTests
{
    private sealed class Target : Component, IPointerTarget
    {
        public int Downs { get; private set; }

        public int Ups { get; private set; }

        public void OnPointerDown() => Downs++;

        public void OnPointerUp() => Ups++;
    }

    private sealed class Clicker : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    private static void Build(Scene scene)
    {
        var cam = new SceneObject(scene, "Main Camera");
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>().OrthographicSize = 5f;
    }

    private static Target Box(Scene scene, string name, float z, Vector2 size)
    {
        var obj = new SceneObject(scene, name);
        obj.Transform.LocalPosition = new Vector3(0, 0, z);
        obj.AddComponent<BoxCollider2D>().Size = size;
        return obj.AddComponent<Target>();
    }

    private static void Tap(TestHost host, Vector2 at)
    {
        host.Host.InjectPointer(at, true);
        host.Frames(1);
        host.Host.InjectPointer(at + new Vector2(200, 0), null);
        host.Frames(1);
        host.Host.InjectPointer(at + new Vector2(200, 0), false);
        host.Frames(1);
    }

    [Fact]
    public void The_nearest_collider_gets_the_press_and_its_release_wherever_the_pointer_is()
    {
        using var host = new TestHost(Build);
        var back = Box(host.Scene, "back", 0.2f, new Vector2(2, 2));
        var front = Box(host.Scene, "front", -9f, new Vector2(2, 2));
        Tap(host, new Vector2(270, 480));
        Assert.Equal((1, 1), (front.Downs, front.Ups));
        Assert.Equal(0, back.Downs);
    }

    [Fact]
    public void A_widget_under_the_pointer_takes_the_press_before_any_collider()
    {
        using var host = new TestHost(Build);
        var collider = Box(host.Scene, "board", 0, new Vector2(10, 10));
        var canvasObj = new SceneObject(host.Scene, "canvas");
        canvasObj.AddComponent<Canvas>();
        var button = new SceneObject("button", canvasObj.Transform);
        button.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        button.AddComponent<Image>();
        var clicker = button.AddComponent<Clicker>();

        host.Host.InjectPointer(new Vector2(270, 480), true);
        host.Frames(1);
        Assert.True(host.Context.Input.PressTakenByUi);
        host.Host.InjectPointer(new Vector2(272, 481), false);
        host.Frames(1);
        Assert.Equal(1, clicker.Clicks);
        Assert.Equal(0, collider.Downs);

        // Dragging past the threshold is not a click; outside the widget the collider answers.
        Tap(host, new Vector2(270, 480));
        Assert.Equal(1, clicker.Clicks);
        Tap(host, new Vector2(50, 900));
        Assert.Equal(1, collider.Downs);
    }

    [Fact]
    public void Point_tests_take_the_colliders_scale_and_offset()
    {
        using var host = new TestHost(Build);
        var box = Box(host.Scene, "scaled", 0, new Vector2(1, 1)).GameObject.GetComponent<BoxCollider2D>()!;
        box.Offset = new Vector2(0.5f, 0.5f);
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.True(box.OverlapPoint(new Vector2(1.9f, 1.9f)));
        Assert.True(box.OverlapPoint(new Vector2(2f, 0f)));
        Assert.False(box.OverlapPoint(new Vector2(-0.1f, 1f)));
        Assert.Equal(new Vector2(1, 1), box.WorldCenter);
        Assert.Equal(new Vector2(2, 2), box.WorldSize);
    }
}
