namespace Quorvex.Tests.Window;

/// <summary>
/// Tests that open the window library inside the test process, one at a time: a child test run
/// started by <see cref="InProcessWindowChildTests"/> runs them, so the library's start-up, which
/// has crashed its process on a busy machine, takes no other test's result with it.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessWindowCollection : ICollectionFixture<XvfbFixture>
{
    public const string Name = "window in this process";
}

/// <summary>
/// A test that opens the window library inside the test process: run only when
/// QUORVEX_INPROCESS_WINDOW=1, because the library's window start-up has crashed the whole test
/// process on a busy machine, which loses the results of every other test with it.
/// <see cref="InProcessWindowChildTests"/> sets it for a child test run of these alone.
/// </summary>
public sealed class InProcessWindowFactAttribute : FactAttribute
{
    public const string Variable = "QUORVEX_INPROCESS_WINDOW";

    public InProcessWindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"opens the window library in this process; set {Variable}=1 to run it";
        }
    }
}

/// <summary>The theory form of <see cref="InProcessWindowFactAttribute"/>.</summary>
public sealed class InProcessWindowTheoryAttribute : TheoryAttribute
{
    public InProcessWindowTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(InProcessWindowFactAttribute.Variable) != "1")
        {
            Skip = $"opens the window library in this process; set {InProcessWindowFactAttribute.Variable}=1 to run it";
        }
    }
}
