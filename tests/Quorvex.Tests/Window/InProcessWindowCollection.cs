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

/// <summary>
/// A test that opens the window library inside the test process: run only when
/// QUORVEX_INPROCESS_WINDOW=1, because the library's window start-up has crashed the whole test
/// process on a busy machine, which loses the results of every other test with it.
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
