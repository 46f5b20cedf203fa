namespace Quorvex.Tests.Storage;

/// <summary>
/// Tests that take and release file locks and expect them free at once, run alone: a process that
/// another test starts meanwhile holds the lock's open file for a moment between its fork and its
/// exec, and the lock with it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FileLockCollection
{
    public const string Name = "file locks";
}
