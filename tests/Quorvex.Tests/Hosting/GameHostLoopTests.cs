using Microsoft.Extensions.Time.Testing;
using Quorvex.Engine;
using Quorvex.Engine.Hosting;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Time;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Hosting;

/// <summary>The windowed game's loop: frames as long as the display makes them, not fixed steps.</summary>
public class GameHostLoopTests
{
    /// <summary>Makes each frame last the next length of a list, as a slow or fast display would, and quits when the list is done.</summary>
    private sealed class Display : Component
    {
        public Queue<double> Lengths { get; } = new();

        public FakeTimeProvider? Timer { get; set; }

        public GameHost? Host { get; set; }

        public List<(float Delta, double Unscaled, double Real)> Seen { get; } = [];

        protected override void Update()
        {
            Seen.Add((Clock.UnscaledDeltaTime, Clock.UnscaledTime, Clock.RealTime));
            if (Lengths.TryDequeue(out double seconds))
            {
                Timer!.Advance(TimeSpan.FromSeconds(seconds));
            }
            else
            {
                Host!.Quit(4);
            }
        }
    }

    [Fact]
    public void Run_gives_each_frame_the_time_it_took_cuts_a_stall_short_and_stops_at_quit()
    {
        using var log = new LogCapture();
        var frames = new FakeTimeProvider();
        using var host = new GameHost(new EngineContext(new FakeTimeProvider(), 1, log: log.Source), new HeadlessBackend(), frames);
        Display? display = null;
        host.Scenes.Register("test", s => display = new SceneObject(s, "display").AddComponent<Display>());
        host.Scenes.LoadNow("test");
        display!.Timer = frames;
        display.Host = host;
        double[] lengths = [1 / 60.0, 1 / 30.0, 1 / 144.0, 0.5, 1 / 60.0];
        foreach (double s in lengths)
        {
            display.Lengths.Enqueue(s);
        }

        Assert.Equal(4, host.Run());

        // Each frame sees the length of the one before it; the half-second stall counts 0.1 s for
        // motion and in full for real time.
        Assert.Equal(lengths.Length + 1, display.Seen.Count);
        double[] motion = [1 / 60.0, 1 / 30.0, 1 / 144.0, GameClock.MaxFrameTime, 1 / 60.0];
        for (int i = 0; i < lengths.Length; i++)
        {
            Assert.Equal(motion[i], display.Seen[i + 1].Delta, 5);
        }

        var last = display.Seen[^1];
        Assert.Equal(motion.Sum(), last.Unscaled - display.Seen[0].Unscaled, 5);
        Assert.Equal(lengths.Sum(), last.Real - display.Seen[0].Real, 5);
        Assert.Equal(lengths.Length + 1, host.Context.Clock.FrameCount);
    }
}
