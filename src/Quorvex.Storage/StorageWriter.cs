using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Quorvex.Storage;

/// <summary>
/// The thread that does a store's database writes, so that no frame ever waits on the disk: a
/// database locked by another program, a slow disk or a full one holds up this thread only. The
/// store hands it work by <see cref="Kick"/>; each round calls the store's write step, which takes
/// everything waiting and commits it in one transaction, in the order it was handed over. A round
/// that could not finish is tried again, waiting longer each time up to a few seconds, until it
/// does or the store is closed.
/// </summary>
internal sealed class StorageWriter : IDisposable
{
    /// <summary>How long a store's close goes on trying what is still waiting before it gives up.</summary>
    public static readonly TimeSpan CloseDeadline = TimeSpan.FromSeconds(3);

    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(100);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(4);

    private readonly Func<bool> _round;
    private readonly AutoResetEvent _wake = new(false);
    private readonly object _roundsGate = new();
    private readonly Thread _thread;
    private long _rounds;
    private volatile bool _stopping;
    private bool _disposed;

    /// <param name="round">One write step: true when nothing is left waiting, false when something
    /// could not be written and is to be tried again. Runs on the writer's thread only.</param>
    public StorageWriter(string name, Func<bool> round)
    {
        _round = round;
        _thread = new Thread(Run) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>Rounds finished so far (tests and the close wait on it).</summary>
    public long Rounds => Interlocked.Read(ref _rounds);

    /// <summary>There is new work: run a round soon. Never blocks.</summary>
    public void Kick() => _wake.Set();

    /// <summary>Runs rounds until one leaves nothing waiting, or <paramref name="timeout"/> has passed; whether it did.</summary>
    public bool WaitForRound(Func<bool> nothingWaiting, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            long seen = Rounds;
            if (nothingWaiting())
            {
                return true;
            }

            Kick();
            lock (_roundsGate)
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero)
                {
                    return nothingWaiting();
                }

                if (Rounds == seen)
                {
                    Monitor.Wait(_roundsGate, left);
                }
            }
        }
    }

    /// <summary>Stops the thread after a last try at what is waiting (until <see cref="CloseDeadline"/>).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stopping = true;
        _wake.Set();
        _thread.Join();
        _wake.Dispose();
    }

    /// <summary>Whether a failure is the disk's lack of space (SQLite's FULL, ENOSPC, EDQUOT).</summary>
    public static bool IsDiskFull(Exception e) => e switch
    {
        SqliteException s => s.SqliteErrorCode == 13 || (s.SqliteExtendedErrorCode & 0xff) == 13,
        IOException io => io.HResult is 28 or 122,
        _ => false,
    };

    private void Run()
    {
        var retry = FirstRetry;
        Stopwatch? closing = null;
        while (true)
        {
            bool done = _round();
            lock (_roundsGate)
            {
                _rounds++;
                Monitor.PulseAll(_roundsGate);
            }

            if (_stopping)
            {
                closing ??= Stopwatch.StartNew();
                if (done || closing.Elapsed >= CloseDeadline)
                {
                    return;
                }

                _wake.WaitOne(FirstRetry);
                continue;
            }

            if (done)
            {
                retry = FirstRetry;
                _wake.WaitOne();
            }
            else
            {
                _wake.WaitOne(retry);
                retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LastRetry.Ticks));
            }
        }
    }
}
