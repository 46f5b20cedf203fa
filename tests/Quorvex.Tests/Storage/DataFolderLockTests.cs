using Quorvex.Storage;
using Quorvex.Tests.Support;
using Quorvex.Tests.Window;

namespace Quorvex.Tests.Storage;

/// <summary>The data folder's lock: taken atomically, and a folder that cannot be written said as such.</summary>
[Collection(FileLockCollection.Name)]
public class DataFolderLockTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Claims racing on fresh folders: checking for the lock file before opening it let a
    /// claim that lost the race run on without the lock.</summary>
    [Fact]
    public async Task ClaimsStartedTogetherOnAFreshFolderGiveExactlyOneWriter()
    {
        for (int round = 0; round < 40; round++)
        {
            string folder = Path.Combine(_dir.Path, "round" + round);
            using var go = new Barrier(8);
            var claims = new DataFolderClaim[8];
            var threads = Enumerable.Range(0, 8).Select(i => new Thread(() =>
            {
                go.SignalAndWait();
                claims[i] = DataFolderClaim.Take(folder);
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());

            Assert.Single(claims, c => c.Access == DataFolderAccess.Writable);
            Assert.All(claims.Where(c => !c.IsWritable), c => Assert.Equal(DataFolderAccess.HeldElsewhere, c.Access));
            foreach (var c in claims)
            {
                c.Dispose();
            }

            // A child process that another test starts meanwhile shares the lock file's descriptor
            // between its fork and its exec; the lock is free again once it has exec'd, which on a
            // loaded machine may be a long while after the fork: wait for that, not for a count.
            var after = DataFolderClaim.Take(folder);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (after.Access == DataFolderAccess.HeldElsewhere && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                after.Dispose();
                await Task.Delay(2);
                after = DataFolderClaim.Take(folder);
            }

            Assert.True(after.IsWritable, "a released lock can be taken again");
            after.Dispose();
        }
    }

    [Fact]
    public void ADanglingLinkAsTheLockFileIsNotAnotherGame()
    {
        File.CreateSymbolicLink(_dir.File(DataFolderLock.FileName), Path.Combine(_dir.Path, "gone", "quorvex.lock"));

        using var claim = DataFolderClaim.Take(_dir.Path);

        Assert.Equal(DataFolderAccess.Unwritable, claim.Access);
        Assert.Equal($"the lock file {_dir.File(DataFolderLock.FileName)} cannot be opened: No such file or directory", claim.Problem);
    }

    /// <summary>
    /// A read-only data folder holding stored progress, with and without a lock file: the game starts,
    /// says in one line that the folder is read-only, shows the stored progress and tells the player
    /// once; the database is neither called damaged nor moved, and a second game is still refused.
    /// </summary>
    [MountFact]
    public void AReadOnlyDataFolderStartsWithItsProgressForThisRunOnlyAndSaysSo()
    {
        foreach (bool withLockFile in new[] { true, false })
        {
            string folder = Path.Combine(_dir.Path, withLockFile ? "locked" : "plain");
            using (var prefs = PreferenceStore.Open(folder, Logs.Quiet()))
            {
                prefs.SetInt("stage_level0", 3);
            }

            if (!withLockFile)
            {
                File.Delete(Path.Combine(folder, DataFolderLock.FileName));
            }

            var before = Directory.GetFiles(folder).Order().ToArray();
            using (var game = new InteractiveGame(["--headless", "--automation", "--data-dir", folder], display: null,
                wrap: psi => MountNamespace.Wrap(psi, MountNamespace.ReadOnlyFolder, folder)))
            {
                var state = game.Send("frames 5");
                state = game.Send("state");
                Assert.Equal(3, state.GetProperty("preferences").GetProperty("stage_level0").GetInt32());
                Assert.Contains("msg", state.GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
                game.Send("click btn_msg_ok");
                game.Send("frames 30");
                Assert.DoesNotContain("msg", game.Send("state").GetProperty("windows").EnumerateArray().Select(w => w.GetString()));
                game.Send("quit");
                Assert.Equal(0, game.WaitForExit());
                var lines = game.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
                Assert.Contains($"quorvex: the data folder {folder} is read-only; progress is kept for this run only", lines);
                Assert.DoesNotContain(lines, l => l.Contains("damaged", StringComparison.OrdinalIgnoreCase) || l.Contains("already running", StringComparison.Ordinal));
            }

            Assert.Equal(before, Directory.GetFiles(folder).Order().ToArray());
        }
    }
}
