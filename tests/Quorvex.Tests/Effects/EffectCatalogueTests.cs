using System.Numerics;
using Quorvex.Core;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Engine.UI;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Effects;

public class EffectCatalogueTests
{
    private static (SceneObject Obj, EffectRunner Fx) NewRunner(Scene scene, Transform? parent = null)
    {
        var obj = new SceneObject(scene, "animated", parent);
        return (obj, EffectRunner.Of(obj));
    }

    [Fact]
    public void Pop_in_ends_exactly_at_scale_one()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        fx.AddEffect(new ScaleEffect(0f, 1.2f, 0.2f, false));
        fx.AddEffect(new ScaleEffect(1.2f, 1f, 0.1f, false));
        host.Frames(1);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        host.Wait(0.2f);
        Assert.InRange(obj.Transform.LocalScale.X, 1.1f, 1.2f);
        host.Wait(0.15f);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void A_jump_returns_exactly_to_the_parent_origin()
    {
        using var host = new TestHost();
        var parent = new SceneObject(host.Scene, "parent");
        parent.Transform.LocalPosition = new Vector3(3, 4, 0);
        var (obj, fx) = NewRunner(host.Scene, parent.Transform);
        obj.Transform.LocalPosition = new Vector3(0.1f, -0.3f, 0);
        fx.AddEffect(new MoveByEffect(new Vector3(0, 26, 0), 0.24f, false));
        fx.AddEffect(new MoveToEffect(Vector3.Zero, true, 0.12f, false));
        host.Wait(0.2f);
        Assert.True(obj.Transform.LocalPosition.Y > 20);
        host.Wait(0.3f);
        Assert.Equal(Vector3.Zero, obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(3, 4, 0), obj.Transform.Position);
    }

    [Fact]
    public void MoveTo_in_world_coordinates_reads_and_writes_world_positions()
    {
        using var host = new TestHost();
        var parent = new SceneObject(host.Scene, "parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2f);
        var (obj, fx) = NewRunner(host.Scene, parent.Transform);
        var move = new MoveToEffect(new Vector3(12, 2, 0), false, 0.1f, false);
        fx.AddEffect(move);
        host.Wait(0.15f);
        Assert.Equal(new Vector3(10, 0, 0), move.StartPos);
        Assert.Equal(new Vector3(1, 1, 0), obj.Transform.LocalPosition);
    }

    [Fact]
    public void RotateZ_by_a_turn_and_a_quarter_ends_upright_at_90()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        fx.AddEffect(new RotateZEffect(0f, 450f, 0.5f, false));
        host.Wait(0.25f);
        Assert.InRange(obj.Transform.LocalRotationZ, 200f, 400f);
        host.Wait(0.3f);
        Assert.Equal(90f, obj.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void Gravity_rises_slows_falls_for_two_seconds_then_stops()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        fx.AddEffect(new GravityEffect(new Vector3(0.01f, 0.25f, 0), 1.3f));
        host.Wait(0.1f);
        float rising = obj.Transform.Position.Y;
        Assert.True(rising > 0);
        Assert.True(obj.Transform.Position.X > 0);
        host.Wait(1.9f);
        Assert.True(obj.Transform.Position.Y < rising);
        host.Frames(3);
        float stopped = obj.Transform.Position.Y;
        host.Wait(1f);
        Assert.Equal(stopped, obj.Transform.Position.Y);
        Assert.False(fx.HasEffects());
    }

    [Fact]
    public void An_endless_pulse_marked_next_does_not_hold_up_what_follows()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        fx.AddEffect(new ScalePulseEffect(1f, 1.3f, 1.0f, 99999f, true));
        var move = new MoveByEffect(new Vector3(1, 0, 0), 0.2f, false);
        fx.AddEffect(move);
        host.Wait(0.5f);
        Assert.Equal(new Vector3(1, 0, 0), obj.Transform.LocalPosition);
        Assert.True(obj.Transform.LocalScale.X > 1f);
        Assert.Single(fx.Effects);
    }

    [Fact]
    public void Effects_on_objects_without_their_component_do_nothing_and_end_on_time()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        obj.Transform.LocalPosition = new Vector3(1, 2, 0);

        // A child's image and text are not the object's own: they are left alone.
        var imageObj = new SceneObject("image", obj.Transform);
        imageObj.AddComponent<RectTransform>();
        var image = imageObj.AddComponent<Image>();
        var textObj = new SceneObject("text", obj.Transform);
        textObj.AddComponent<RectTransform>();
        var text = textObj.AddComponent<Text>();
        text.Value = "7";

        // The fade runs beside the count; the layer change takes no time after them.
        fx.AddEffect(new OpacityEffect(0f, 0.5f, 0.1f, true));
        fx.AddEffect(new CountUpEffect(0, 10, 0.1f));
        fx.AddEffect(new PieceLayerEffect(-2, 0f));
        host.Wait(0.05f);
        Assert.True(fx.HasEffects());
        host.Wait(0.1f);
        Assert.False(fx.HasEffects());
        Assert.Equal((1f, "7"), (image.Color.A, text.Value));
        Assert.Null(obj.GetComponent<Image>());
        Assert.Null(obj.GetComponent<Text>());
        Assert.Equal((new Vector3(1, 2, 0), Vector3.One), (obj.Transform.LocalPosition, obj.Transform.LocalScale));
    }

    [Fact]
    public void Opacity_score_and_turn_active_reach_their_ends()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        obj.AddComponent<RectTransform>();
        var image = obj.AddComponent<Image>();
        var (textObj, textFx) = NewRunner(host.Scene);
        var text = textObj.AddComponent<Text>();
        fx.AddEffect(new OpacityEffect(0f, 0.5f, 0.2f, true));
        textFx.AddEffect(new CountUpEffect(3, 47, 0.2f));
        var (other, otherFx) = NewRunner(host.Scene);
        otherFx.AddEffect(new SetActiveEffect(false, 0.2f, false));
        host.Frames(1);
        Assert.Equal(0f, image.Color.A);
        Assert.Equal("3", text.Value);
        Assert.True(other.ActiveSelf);
        host.Wait(0.25f);
        Assert.Equal(0.5f, image.Color.A, 4);
        Assert.Equal("47", text.Value);
        Assert.False(other.ActiveSelf);
    }
}
