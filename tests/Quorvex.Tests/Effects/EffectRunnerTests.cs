using System.Numerics;
using Quorvex.Effects;
using Quorvex.Engine.Scene;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Effects;

public class EffectRunnerTests
{
    private static (SceneObject Obj, EffectRunner Fx) NewRunner(Scene scene)
    {
        var obj = new SceneObject(scene, "animated");
        return (obj, EffectRunner.Of(obj));
    }

    [Fact]
    public void A_sequence_waits_for_each_effect_and_starts_the_next_in_the_same_frame()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        var a = new ScaleEffect(1f, 2f, 0.5f, false);
        var b = new ScaleEffect(2f, 3f, 0.5f, false);
        var wait = new Effect(1f);
        fx.AddEffect(wait);
        fx.AddEffect(a);
        fx.AddEffect(b);

        host.Wait(0.99f);
        Assert.False(a.IsStarted);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);

        host.Wait(0.05f);
        Assert.True(a.IsStarted);

        // The wait's clock started when the runner reached it; A starts in the frame the wait ends.
        Assert.InRange(a.TimeStart - wait.TimeStart, 1f - 1e-4f, 1f + (1f / 60f) + 1e-4f);

        host.Wait(0.5f);
        Assert.True(b.IsStarted);
        Assert.InRange(b.TimeStart - a.TimeStart, 0.5f - 1e-4f, 0.5f + (1f / 60f) + 1e-4f);
        Assert.True(fx.HasEffects());

        host.Wait(0.55f);
        Assert.False(fx.HasEffects());
        Assert.Equal(new Vector3(3f), obj.Transform.LocalScale);
    }

    [Fact]
    public void Effects_marked_next_run_side_by_side()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        var move = new MoveToEffect(new Vector3(1, 2, 0), true, 0.2f, true);
        var scale = new ScaleEffect(1f, 0.5f, 0.2f, true);
        fx.AddEffect(move);
        fx.AddEffect(scale);
        host.Frames(1);
        Assert.Equal(move.TimeStart, scale.TimeStart);
        host.Wait(0.25f);
        Assert.Equal(new Vector3(1, 2, 0), obj.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.5f), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_zero_duration_effect_gets_one_step_and_lands_on_its_target()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        var instant = new ScaleEffect(1f, 4f, 0f, false);
        var after = new MoveByEffect(new Vector3(1, 0, 0), 1f, false);
        fx.AddEffect(instant);
        fx.AddEffect(after);
        host.Frames(1);
        Assert.Equal(new Vector3(4f), obj.Transform.LocalScale);
        Assert.True(after.IsStarted);
        Assert.Single(fx.Effects);
        Assert.False(float.IsNaN(obj.Transform.LocalPosition.X));
    }

    [Fact]
    public void ClearEffects_leaves_the_object_where_the_last_step_put_it()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        fx.AddEffect(new ScaleEffect(1f, 2f, 1f, false));
        host.Wait(0.5f);
        var mid = obj.Transform.LocalScale;
        fx.ClearEffects();
        host.Wait(1f);
        Assert.Equal(mid, obj.Transform.LocalScale);
        Assert.InRange(mid.X, 1.5f, 1.8f);
    }

    [Fact]
    public void Queuing_behind_a_running_chain_appends_without_restarting()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        var first = new ScaleEffect(1f, 2f, 0.5f, false);
        fx.AddEffect(first);
        host.Wait(0.25f);
        double started = first.TimeStart;
        var second = new ScaleEffect(2f, 1f, 0.5f, false);
        fx.AddEffect(second);
        host.Frames(1);
        Assert.Equal(started, first.TimeStart);
        Assert.False(second.IsStarted);
        Assert.Same(fx, EffectRunner.Of(obj));
        Assert.Single(obj.Transform.GameObject.Scene.Roots, r => r == obj);
    }

    [Fact]
    public void A_child_name_is_looked_up_until_such_a_child_exists()
    {
        using var host = new TestHost();
        var (obj, fx) = NewRunner(host.Scene);
        var move = new MoveByEffect(new Vector3(0, 1, 0), 0.5f, false);
        move.SetTargetObjectName("late");
        fx.AddEffect(move);
        Assert.Null(move.GetTargetObject());
        Assert.Equal(0f, move.GetCoeff());
        host.Frames(3);
        var child = new SceneObject("late", obj.Transform);
        Assert.Same(child, move.GetTargetObject());
        host.Wait(0.5f);
        Assert.Equal(0f, obj.Transform.LocalPosition.Y);
        Assert.True(child.Transform.LocalPosition.Y > 0.5f);
    }
}
