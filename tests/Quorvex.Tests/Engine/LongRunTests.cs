using Quorvex.Core;
using Quorvex.Engine.Time;
using Quorvex.Flow;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Engine;

/// <summary>A window left open for weeks: time keeps its precision and the game keeps playing.</summary>
public class LongRunTests
{
    private const double ThirtyDays = 30 * 24 * 3600.0;

    [Theory]
    [InlineData(0.0, 216_000)] // an hour of frames from the start: no drift
    [InlineData(ThirtyDays, 600)] // ten seconds, a month in
    public void Frames_add_exactly_their_time(double start, int frames)
    {
        var clock = new GameClock();
        clock.SkipAhead(start);
        for (int i = 0; i < frames; i++)
        {
            clock.BeginFrame(1.0 / 60.0);
        }

        Assert.Equal(start + (frames / 60.0), clock.Time, 6);
        Assert.Equal(start + (frames / 60.0), clock.UnscaledTime, 6);
        Assert.Equal(1f / 60f, clock.DeltaTime, 6);
    }

    [Fact]
    public void A_level_is_solved_and_the_next_window_opens_after_thirty_days()
    {
        using var w = new PlayWorld();
        w.Frames(2);
        w.World.Host.Context.Clock.SkipAhead(ThirtyDays);
        Assert.True(w.Play.Load(2, 3));
        w.Frames(1);
        var pieces = w.Tray.Pieces.ToList();
        w.Solve();
        w.Wait(0.3f);

        Assert.True(w.Play.IsSolved);
        foreach (var piece in pieces)
        {
            Assert.Contains(piece, w.Board.Pieces);
        }

        w.Wait(1f);
        Assert.True(w.Ui.Screen.LevelCompleteWindow!.GameObject.ActiveSelf);
    }
}
