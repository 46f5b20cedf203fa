using Quorvex.Engine;
using Quorvex.Puzzle;

namespace Quorvex.Tests.Puzzle;

public class PuzzleLibraryTests
{
    [Fact]
    public void The_puzzle_library_references_only_the_base_class_library()
    {
        var references = typeof(LevelMap).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();

        Assert.NotEmpty(references);
        Assert.All(references, name => Assert.True(name.StartsWith("System", StringComparison.Ordinal) || name is "netstandard" or "mscorlib", name));
    }

    [Fact]
    public void The_content_tool_does_not_reference_the_game()
    {
        var references = typeof(Quorvex.Content.ContentPaths).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();

        Assert.Contains("Quorvex.Puzzle", references);
        Assert.DoesNotContain(typeof(Quorvex.Core.Board).Assembly.GetName().Name, references);
    }

    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("a\nb\r\tc")]
    [InlineData("\u0001\u001f\u007f\u0085\u2028\u2029")]
    [InlineData("forty characters long, and then some more text after it")]
    [InlineData("\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n\n")]
    [InlineData("ünïcödé ✓ 🧩")]
    public void Map_errors_quote_a_token_exactly_as_the_engine_log_does(string token)
    {
        // The library cannot use the engine's log, so it carries its own copy of the quoting.
        Assert.Equal(Log.Quote(token, 40), Quoting.Quote(token, 40));
        Assert.Equal(Log.Quote(token), Quoting.Quote(token, Log.MaxQuoted));
    }
}
