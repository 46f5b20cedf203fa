using System.Numerics;
using System.Reflection;
using Quorvex.Engine.Scene;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Engine;

public class SceneGraphTests
{
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];

        public Action? OnUpdate { get; set; }

        public void Tick() => Calls.Add("tick");

        protected override void Awake() => Calls.Add("awake");

        protected override void OnEnable() => Calls.Add("enable");

        protected override void Start() => Calls.Add("start");

        protected override void Update()
        {
            Calls.Add("update");
            OnUpdate?.Invoke();
        }

        protected override void OnDisable() => Calls.Add("disable");

        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void World_placement_follows_the_parents_and_survives_reparenting()
    {
        using var host = new TestHost();
        var root = new SceneObject(host.Scene, "root");
        root.Transform.LocalPosition = new Vector3(1, 2, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 1, 0.5f);
        Assert.Equal(new Vector3(3, 4, 0.5f), child.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);

        root.Transform.LocalRotationZ = 90;
        var p = child.Transform.Position;
        Assert.Equal(-1f, p.X, 4);
        Assert.Equal(4f, p.Y, 4);

        var other = new SceneObject(host.Scene, "other");
        other.Transform.LocalPosition = new Vector3(-5, 0, 0);
        child.Transform.SetParent(other.Transform, worldPositionStays: true);
        Assert.Equal(p.X, child.Transform.Position.X, 4);
        Assert.Equal(p.Y, child.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(2, 2, 1), child.Transform.LossyScale);
        Assert.Equal(0, root.Transform.ChildCount);

        child.Transform.Position = new Vector3(0, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), child.Transform.LocalPosition);
    }

    [Fact]
    public void Lifecycle_runs_awake_enable_start_update_and_destroy_at_the_end_of_the_frame()
    {
        using var host = new TestHost();
        var obj = new SceneObject(host.Scene, "obj");
        var probe = obj.AddComponent<Probe>();
        Assert.Equal(["awake", "enable"], probe.Calls);
        host.Frames(2);
        Assert.Equal(["awake", "enable", "start", "update", "update"], probe.Calls);

        obj.SetActive(false);
        host.Frames(1);
        probe.Calls.Clear();
        obj.SetActive(true);
        probe.OnUpdate = () => SceneObject.Destroy(obj);
        host.Frames(1);
        Assert.Equal(["enable", "update", "disable", "destroy"], probe.Calls);
        Assert.True(obj.IsDestroyed);
        Assert.DoesNotContain(obj, host.Scene.Roots);
    }

    [Fact]
    public void An_inactive_object_wakes_up_only_when_first_activated()
    {
        using var host = new TestHost();
        var parent = new SceneObject(host.Scene, "parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        host.Frames(1);
        Assert.Empty(probe.Calls);
        parent.SetActive(true);
        host.Frames(1);
        Assert.Equal(["awake", "enable", "start", "update"], probe.Calls);
    }

    [Fact]
    public void Delayed_calls_run_by_name_wait_while_inactive_and_can_be_cancelled()
    {
        using var host = new TestHost();
        var obj = new SceneObject(host.Scene, "obj");
        var probe = obj.AddComponent<Probe>();
        probe.Invoke(probe.Tick, 0.5f);
        probe.InvokeRepeating("repeat", () => probe.Calls.Add("repeat"), 0.1f, 0.2f);
        Assert.True(probe.IsInvoking("Tick"));
        host.Wait(0.3f);
        obj.SetActive(false);
        host.Wait(1f);
        Assert.DoesNotContain("tick", probe.Calls);
        int repeatsWhileAway = probe.Calls.Count(c => c == "repeat");
        obj.SetActive(true);
        host.Wait(0.25f);
        Assert.Contains("tick", probe.Calls);
        Assert.False(probe.IsInvoking(probe.Tick));
        Assert.True(probe.Calls.Count(c => c == "repeat") > repeatsWhileAway);

        probe.CancelInvoke("repeat");
        int repeats = probe.Calls.Count(c => c == "repeat");
        host.Wait(1f);
        Assert.Equal(repeats, probe.Calls.Count(c => c == "repeat"));
        Assert.False(probe.IsInvoking());
    }

    [Fact]
    public void A_zero_delay_call_runs_from_the_frame_loop_not_inside_the_request()
    {
        using var host = new TestHost();
        var probe = new SceneObject(host.Scene, "obj").AddComponent<Probe>();
        probe.Invoke(probe.Tick, 0f);
        Assert.DoesNotContain("tick", probe.Calls);
        host.Frames(1);
        Assert.Contains("tick", probe.Calls);
    }

    [Fact]
    public void Find_searches_active_objects_in_hierarchy_order()
    {
        using var host = new TestHost();
        var a = new SceneObject(host.Scene, "a");
        var first = new SceneObject("target", a.Transform);
        var second = new SceneObject(host.Scene, "target");
        Assert.Same(first, host.Scene.Find("target"));
        first.SetActive(false);
        Assert.Same(second, host.Scene.Find("target"));
        Assert.Same(first, host.Scene.Find("target", includeInactive: true));
        Assert.Same(first.Transform, a.Transform.Find("target"));
        Assert.Null(a.Transform.Find("Target"));
    }

    private class Inert : Component
    {
        protected override void Start()
        {
        }
    }

    private class LateOnly : Component
    {
        public int Late { get; private set; }

        protected override void LateUpdate() => Late++;
    }

    // Inherits its override: the pass must keep it although its own type declares nothing.
    private sealed class LateOnlyChild : LateOnly
    {
    }

    // Used by one test only: the scene learns which types leave out a pass once per process.
    private sealed class Sleeper : Component
    {
    }

    private sealed class FixedOnly : Inert
    {
        public int Fixed { get; private set; }

        protected override void FixedUpdate() => Fixed++;
    }

    [Fact]
    public void Each_pass_keeps_the_components_that_override_it_and_drops_the_others_after_one_call()
    {
        using var host = new TestHost();
        var before = host.Scene.PassSizes;

        // An inactive one is never called, and goes with the first of its type that is.
        var asleep = new SceneObject(host.Scene, "asleep");
        asleep.AddComponent<Sleeper>();
        asleep.SetActive(false);
        var obj = new SceneObject(host.Scene, "obj");
        obj.AddComponent<Inert>();
        obj.AddComponent<Sleeper>();
        var late = obj.AddComponent<LateOnly>();
        var child = obj.AddComponent<LateOnlyChild>();
        var fixedOnly = obj.AddComponent<FixedOnly>();
        var probe = obj.AddComponent<Probe>();
        host.Frames(3);

        Assert.Equal(3, late.Late);
        Assert.Equal(3, child.Late);
        Assert.Equal(3, probe.Calls.Count(c => c == "update"));
        Assert.True(fixedOnly.Fixed > 0);
        Assert.Equal((before.Update + 1, before.LateUpdate + 2, before.FixedUpdate + 1), host.Scene.PassSizes);

        // Once a type is known, its later instances never join the passes they do not use.
        new SceneObject(host.Scene, "more").AddComponent<Inert>();
        Assert.Equal((before.Update + 1, before.LateUpdate + 2, before.FixedUpdate + 1), host.Scene.PassSizes);
    }

    [Fact]
    public void No_override_of_a_frame_pass_calls_the_base_method()
    {
        // The base methods of the frame passes mark the component as not using that pass; an
        // override calling one would drop itself from the pass after its first frame.
        var names = new[] { "Update", "LateUpdate", "FixedUpdate" };
        var bases = names.Select(n => typeof(Component).GetMethod(n, BindingFlags.Instance | BindingFlags.NonPublic)!).ToArray();
        var assemblies = new[] { typeof(Component).Assembly, typeof(Quorvex.Core.Board).Assembly, typeof(SceneGraphTests).Assembly };
        var offenders = new List<string>();
        foreach (var type in assemblies.SelectMany(a => a.GetTypes()).Where(t => t.IsSubclassOf(typeof(Component))))
        {
            foreach (var name in names)
            {
                var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
                if (m != null && CallsAny(m, bases))
                {
                    offenders.Add($"{type.FullName}.{name}");
                }
            }
        }

        Assert.Empty(offenders);
    }

    private static bool CallsAny(MethodInfo method, MethodInfo[] targets)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray() ?? [];
        for (int i = 0; i + 4 < il.Length; i++)
        {
            // 0x28 is "call"; a stray byte that is not an opcode resolves to nothing or to another method.
            if (il[i] != 0x28)
            {
                continue;
            }

            try
            {
                var called = method.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1));
                if (targets.Any(t => t == called))
                {
                    return true;
                }
            }
            catch (ArgumentException)
            {
            }
        }

        return false;
    }
}
