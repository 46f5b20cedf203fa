using System.Reflection;
using Quorvex.App;

namespace Quorvex.Tests.Architecture;

/// <summary>The projects and the game's folders keep to their layers: what the code compiles to
/// is read back, so a reference the compiler made is seen wherever the source hides it.</summary>
public sealed class LayerTests
{
    /// <summary>Each project with the projects (and the outside libraries that set it apart) it may
    /// reference; the engine knows nothing of the window library, the database or the game.</summary>
    [Theory]
    [InlineData("Quorvex.Engine", "", "Microsoft.Data.Sqlite Raylib-cs")]
    [InlineData("Quorvex.Puzzle", "", "Microsoft.Data.Sqlite Raylib-cs")]
    [InlineData("Quorvex.Storage", "Quorvex.Engine", "Raylib-cs")]
    [InlineData("Quorvex.Engine.Raylib", "Quorvex.Engine", "Microsoft.Data.Sqlite")]
    [InlineData("Quorvex.Content", "Quorvex.Engine Quorvex.Puzzle", "Microsoft.Data.Sqlite Raylib-cs")]
    [InlineData("quorvex", "Quorvex.Engine Quorvex.Storage Quorvex.Engine.Raylib Quorvex.Puzzle", "")]
    public void Each_project_references_only_the_layers_below_it(string project, string allowed, string forbidden)
    {
        var references = Assembly.Load(project).GetReferencedAssemblies().Select(a => a.Name!).ToList();
        var ours = references.Where(n => n.StartsWith("Quorvex", StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal);

        Assert.Equal(allowed.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal), ours);
        Assert.Empty(references.Intersect(forbidden.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void The_game_s_folders_reference_each_other_without_cycles()
    {
        var graph = ReferenceGraph.Of(typeof(Bootstrap).Assembly);
        var folders = new Dictionary<(string, string), string>();
        foreach (var ((from, to), example) in graph.Edges)
        {
            var edge = (Folder(from), Folder(to));
            if (edge.Item1 != edge.Item2)
            {
                folders.TryAdd(edge, example);
            }
        }

        var cycles = ReferenceGraph.CyclesOf(folders.Keys);
        Assert.True(cycles.Count == 0, string.Join("\n", cycles.Select(c =>
            string.Join(" ", c) + ": " + string.Join("; ", folders.Where(e => c.Contains(e.Key.Item1) && c.Contains(e.Key.Item2)).Select(e => $"{e.Key.Item1}->{e.Key.Item2} ({e.Value})")))));
    }

    /// <summary>A folder of the game: the namespace's first segment under the root one, and the
    /// services' feature folders each on their own.</summary>
    private static string Folder(string ns)
    {
        var parts = ns.Split('.');
        int depth = parts.Length >= 3 && parts[1] == "Services" ? 3 : 2;
        return parts.Length >= depth ? string.Join('.', parts[..depth]) : ns;
    }
}
