namespace Quorvex.Tests.Window;

/// <summary>
/// Tests that open the window library inside the test process. They run after the rest of the
/// suite, on their own, because the library's start-up crashed the process when it met the
/// load of the other tests running beside it; the game's own window tests run it in a child.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindowCollection : ICollectionFixture<XvfbFixture>
{
    public const string Name = "window in this process";
}
