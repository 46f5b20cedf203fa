using Quorvex.Engine.Audio;
using Quorvex.Engine.Scene;
using Quorvex.Engine.Time;
using Quorvex.Services.Advertising;
using Quorvex.Services.Audio;
using Quorvex.Services.Desktop;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Services;

public class SoundsAndTimersTests : IDisposable
{
    private readonly ServiceWorld _world = new();
    private readonly RecordingAudioDevice _audio = new();

    public SoundsAndTimersTests()
    {
        _world.Host.Context.Audio = _audio;
        _audio.Clock = _world.Host.Context.Clock;
    }

    public void Dispose() => _world.Dispose();

    private Sounds Sounds => _world.Services.Sounds;

    private Haptics Haptics => _world.Services.Haptics;

    private Ads Ads => _world.Services.Ads;

    [Fact]
    public void EveryGameSoundIsPackagedAndRegistered()
    {
        _world.Host.RunFrame();
        foreach (string name in Sounds.GameSounds)
        {
            Assert.True(Sounds.Play(name), name);
        }

        Assert.Equal(Sounds.GameSounds, _audio.Played.Select(p => p.Clip));
    }

    [Fact]
    public void ADelayedSoundStartsOnTimeWhileTheFirstPlays()
    {
        _world.Host.RunFrame();
        double start = _world.Host.Context.Clock.UnscaledTimeExact;
        Assert.True(Sounds.Play("win", 0));
        Assert.True(Sounds.Play("win2", 0.7f));
        _world.Run(1.0);

        Assert.Equal(["win", "win2"], _audio.Played.Select(p => p.Clip));
        Assert.Equal(start, _audio.Played[0].At);
        Assert.InRange(_audio.Played[1].At - start, 0.7, 0.7 + (1.0 / 60) + 1e-6);
    }

    [Fact]
    public void UnknownOrMutedSoundsAreNotPlayedAndNotReported()
    {
        _world.Host.RunFrame();
        int lines = _world.Log.Lines.Count;
        Assert.False(Sounds.Play("trumpet", 0));
        Sounds.MuteSfx(true);
        Assert.False(Sounds.Play("click", 0));
        Sounds.MuteSfx(false);

        Assert.Empty(_audio.Played);
        Assert.Equal(lines, _world.Log.Lines.Count);
    }

    [Fact]
    public void ANewSceneGetsItsOwnSoundsAndTimerRunner()
    {
        var firstRunner = _world.Services.Timers;
        _world.Host.Scenes.Register("other", scene => _world.Services.AttachToScene(scene));
        _world.Host.Scenes.LoadNow("other");

        Assert.NotSame(firstRunner, _world.Services.Timers);
        Assert.True(Sounds.Play("click", 0));
        Assert.Single(_audio.Played);
    }

    [Fact]
    public void SfxPlaysEveryDirectChildOfThatName()
    {
        var scene = _world.Host.Scenes.Active;
        var root = new SceneObject(scene, "sfx");
        var sfx = root.AddComponent<ControlSounds>();
        foreach (var name in new[] { "tap", "tap", "other" })
        {
            new SceneObject(scene, name, root.Transform).AddComponent<AudioSource>().Clip = new AudioClip(name, 0, 0.1f);
        }

        sfx.PlaySfx("tap");
        Assert.Equal(["tap", "tap"], _audio.Played.Select(p => p.Clip));
    }

    [Fact]
    public void HapticsAreRateLimitedPerStrength()
    {
        _world.Run(0.1);
        Haptics.Light();
        _world.Host.RunFrame();
        Haptics.Medium();
        _world.Host.RunFrame();
        Haptics.Light(); // 0.033 s after the first light pulse
        _world.Run(0.05);
        Haptics.Light();
        Haptics.Mute(true);
        _world.Run(0.1);
        Haptics.Heavy();

        Assert.Equal([2, 1, 0], Haptics.Service.Pulses);
    }

    [Fact]
    public void ADeferredCallRunsFromTheFrameLoopNeverInsideRunLater()
    {
        int calls = 0;
        _world.Services.RunLater(() => calls++, 0);
        Assert.Equal(0, calls);
        _world.Host.RunFrame();
        Assert.Equal(1, calls);
        _world.Run(1);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void ADeferredCallWaitsRealTimeEvenWithTheGameStopped()
    {
        _world.Host.Context.Clock.TimeScale = 0;
        int calls = 0;
        _world.Services.RunLater(() => calls++, 2);
        _world.Services.RunLater(() => calls += 100, -1);
        _world.Services.RunLater(null, 1);

        _world.Run(1.98);
        Assert.Equal(0, calls);
        _world.Run(0.05);
        Assert.Equal(1, calls);
        Assert.Equal(0f, _world.Host.Context.Clock.Time);
    }

    [Fact]
    public void AStallLongerThanTheFrameCapCountsInFullForRealTimeCallsAndAdPacingButNotForGameTime()
    {
        var clock = _world.Host.Context.Clock;
        _world.Run(0.5);
        int calls = 0;
        _world.Services.RunLater(() => calls++, 2);
        int pacingBefore = Ads.NowSeconds();
        double gameBefore = clock.Time;

        // One frame that took three seconds: a window dragged, stalled or minimised.
        _world.Host.RunFrame(3.0);
        Assert.Equal(1, calls);
        Assert.InRange(Ads.NowSeconds() - pacingBefore, 3, 4);
        Assert.Equal(gameBefore + GameClock.MaxFrameTime, clock.Time, 5);
        Assert.Equal(gameBefore + GameClock.MaxFrameTime, clock.UnscaledTime, 5);
    }

    [Fact]
    public void WithoutARunnerADeferredCallIsReportedAndDropped()
    {
        int calls = 0;
        _world.Services.RunLater(() => calls++, 1);
        SceneObject.Destroy(_world.Services.Timers!.GameObject);
        _world.Run(2);
        Assert.Equal(0, calls);

        _world.Services.RunLater(() => calls++, 0);
        _world.Run(1);
        Assert.Equal(0, calls);
        Assert.Contains("error: TimerCall obj NOT INITIALIZED!!", _world.Log.Lines);
    }
}
