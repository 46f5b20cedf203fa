using Microsoft.Extensions.Time.Testing;
using Quorvex.Services.Telemetry;
using Quorvex.Storage;
using Quorvex.Tests.Support;

namespace Quorvex.Tests.Services;

public class EventsCommandTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void PrintsTheLastStoredEventsAsTheSameLinesAsLogEvents()
    {
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 3, 10, 10, 0, 0, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.Utc);
        var live = new StringWriter();
        using (var prefs = PreferenceStore.Open(_dir.Path, _log.Source, clock))
        using (var log = new EventLog(EventStore.Open(prefs, _log.Source), clock, live))
        {
            log.Send(EventLog.MainService, "CLICK_STAGE", [new("stage", "2"), new("day", "0"), new("replay", "1")], hasMap: true);
            clock.Advance(TimeSpan.FromMilliseconds(1500));
            log.Send(EventLog.SecondService, "STAGE_COMPLETED", [new("stage", 2), new("day", 0), new("replay", 1)], hasMap: true);
            log.Send(EventLog.MainService, "CLICK_SHARE", [], hasMap: false);
        }

        string[] sent = live.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(
            "{\"id\":2,\"time\":\"2026-03-10T10:00:01.500+00:00\",\"service\":\"typed_analytics\",\"event\":\"STAGE_COMPLETED\",\"params\":{\"stage\":2,\"day\":0,\"replay\":1}}",
            sent[1]);

        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, EventsCommand.Run(_dir.Path, 2, output, error));
        Assert.Equal(sent[1..], output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));

        output = new StringWriter();
        Assert.Equal(0, EventsCommand.Run(_dir.Path, null, output, error));
        Assert.Equal(sent, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(string.Empty, error.ToString());
    }

    [Fact]
    public void NoDatabaseIsNoEventsAndANegativeCountIsAnError()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        Assert.Equal(0, EventsCommand.Run(_dir.Path, null, output, error));
        Assert.Equal(string.Empty, output.ToString());
        Assert.Contains("no events stored yet", error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(_dir.File(DatabaseFile.FileName)));

        Assert.Equal(2, EventsCommand.Run(_dir.Path, -1, output, error));
    }
}
