using Quorvex.Engine;
using Quorvex.Engine.Scene;

namespace Quorvex.Services;

/// <summary>
/// Runs functions once after a delay of real time: unscaled, so a game paused with a time scale of
/// 0 still gets its calls, and uncapped, so a stalled or minimised window does not delay them. Calls run on the main thread in the first frame after their delay has
/// passed (never inside <see cref="RunLater"/>), and are lost when the runner's object is destroyed.
/// </summary>
public sealed class RealTimeCalls : Component
{
    private readonly List<Pending> _pending = [];

    internal int PendingCount => _pending.Count;

    /// <summary>Runs <paramref name="method"/> once after <paramref name="waitSeconds"/> of real time.</summary>
    public void RunLater(Action? method, float waitSeconds)
    {
        if (method == null || !(waitSeconds >= 0) || IsDestroyed)
        {
            return;
        }

        var clock = Context.Clock;
        _pending.Add(new Pending(method, clock.RealTime + waitSeconds, clock.FrameCount));
    }

    protected override void Update()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        double now = Clock.RealTime;
        long frame = Clock.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Due > now || p.Frame >= frame)
            {
                continue;
            }

            _pending.RemoveAt(i--);
            p.Method();
            if (IsDestroyed)
            {
                return;
            }
        }
    }

    protected override void OnDestroy() => _pending.Clear();

    private readonly record struct Pending(Action Method, double Due, long Frame);
}
