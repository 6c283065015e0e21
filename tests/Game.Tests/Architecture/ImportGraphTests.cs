/*
 * Guards the direction of dependencies by searching source text, without loading or compiling the
 * projects. Sources lists a project's files; GameImports turns those of the game into a graph of
 * folder to named folders, and FindCycle walks that graph depth first. A separate test searches
 * each layer's sources and project file for forbidden names. Since the text is searched raw, a
 * name in a comment or string counts as well.
 */
using System.Text.RegularExpressions;

namespace Racing.Game.Tests.Architecture;

/// <summary>
/// Reads the sources: the game's domain folders import each other one way only, and neither the engine
/// nor the game (nor the content) knows the window layer or raylib.
/// </summary>
public partial class ImportGraphTests
{
    static readonly string Root = FindRoot();

    static string FindRoot()
    {
        // The tests run from a build output folder, so the search climbs parent by parent until
        // the solution file appears.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Racing.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Racing.slnx) is not above the test's folder.");
    }

    /// <summary>
    /// Build output is left out, as generated files under obj and bin would otherwise count as
    /// sources.
    /// </summary>
    static IEnumerable<string> Sources(string project) =>
        Directory.EnumerateFiles(Path.Combine(Root, "src", project), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")
                     && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"));

    /// <summary>
    /// Captures only the first segment after Racing.Game, so Racing.Game.Vehicles.Parts yields
    /// Vehicles.
    /// </summary>
    [GeneratedRegex(@"\bRacing\.Game\.([A-Z][A-Za-z]*)")]
    private static partial Regex GameNamespace();

    /// <summary>Top-level folder of a game source file; files at the root compose the domains and sit above them all.</summary>
    static string Domain(string file)
    {
        // Vehicles/Car.cs gives "Vehicles"; a file directly in the game folder has no separator
        // and gives the empty string.
        var rel = Path.GetRelativePath(Path.Combine(Root, "src", "Game"), file);
        int slash = rel.IndexOf(Path.DirectorySeparatorChar);
        return slash < 0 ? "" : rel[..slash];
    }

    /// <summary>Which domains each domain names, by using line or by a qualified name.</summary>
    static Dictionary<string, SortedSet<string>> GameImports()
    {
        var graph = new Dictionary<string, SortedSet<string>>();
        foreach (var file in Sources("Game"))
        {
            string from = Domain(file);
            // Root files may name every domain, so they add neither a node nor an edge.
            if (from == "") continue;
            if (!graph.TryGetValue(from, out var to)) graph[from] = to = new SortedSet<string>();
            // A file's own namespace line matches too, so the folder's own name is dropped;
            // otherwise each folder would form a circle with itself.
            foreach (Match m in GameNamespace().Matches(File.ReadAllText(file)))
                if (m.Groups[1].Value != from && m.Groups[1].Value != "Tests") to.Add(m.Groups[1].Value);
        }
        return graph;
    }

    /// <summary>A cycle as "A -> B -> A", or null.</summary>
    internal static string? FindCycle(IReadOnlyDictionary<string, SortedSet<string>> graph)
    {
        // A node missing from the map reads as 0, not visited yet.
        var state = new Dictionary<string, int>(); // 1 on the path, 2 done
        var path = new List<string>();
        string? Visit(string node)
        {
            state[node] = 1;
            path.Add(node);
            // A name that has no folder of its own is no key in the graph and counts as a node
            // without edges.
            foreach (var next in graph.TryGetValue(node, out var n) ? n : [])
            {
                // Meeting a node still on the path closes a circle. The path is cut to start
                // there: with X, A, B on the path and A next, the result is "A -> B -> A", without
                // X.
                if (state.GetValueOrDefault(next) == 1)
                    return string.Join(" -> ", path.Skip(path.IndexOf(next)).Append(next));
                if (state.GetValueOrDefault(next) == 0 && Visit(next) is { } found) return found;
            }
            // Leaving the path before being marked done lets a second route reach this node
            // without being taken for a circle.
            path.RemoveAt(path.Count - 1);
            state[node] = 2;
            return null;
        }
        // Sorted starting points, together with the sorted sets, make the reported circle the same
        // on each run.
        foreach (var node in graph.Keys.Order())
            if (state.GetValueOrDefault(node) == 0 && Visit(node) is { } cycle) return cycle;
        return null;
    }

    [Fact]
    public void The_game_folders_import_each_other_one_way()
    {
        var graph = GameImports();
        // An empty graph has no circle, so this makes sure that sources were really found and
        // read.
        Assert.Contains("Vehicles", graph.Keys);
        var cycle = FindCycle(graph);
        Assert.True(cycle == null, "Game folders import each other in a circle: " + cycle
            + "\n" + string.Join("\n", graph.Select(kv => kv.Key + " -> " + string.Join(", ", kv.Value))));
    }

    [Fact]
    public void The_cycle_finder_sees_a_circle_and_a_straight_line()
    {
        var circle = new Dictionary<string, SortedSet<string>> { ["A"] = ["B"], ["B"] = ["C"], ["C"] = ["A"] };
        // C is reached twice, through B and straight from A, which must not count as a circle.
        var line = new Dictionary<string, SortedSet<string>> { ["A"] = ["B", "C"], ["B"] = ["C"] };
        Assert.Equal("A -> B -> C -> A", FindCycle(circle));
        Assert.Null(FindCycle(line));
    }

    [Theory]
    [InlineData("Engine", new[] { "Raylib", "Racing.Engine.Desktop", "Racing.Game", "Racing.Content", "Racing.PhoneSim" })]
    [InlineData("Game", new[] { "Raylib", "Racing.Engine.Desktop", "Racing.Content", "Racing.PhoneSim" })]
    [InlineData("Content", new[] { "Raylib", "Racing.Engine.Desktop" })]
    public void A_layer_names_nothing_above_it(string project, string[] forbidden)
    {
        // Gathers every file and word pair before asserting, so one failing run lists all
        // offenders. Word boundaries keep a longer identifier from matching.
        var offenders = Sources(project)
            .SelectMany(f => forbidden.Where(word => Regex.IsMatch(File.ReadAllText(f), @"\b" + Regex.Escape(word) + @"\b"))
                .Select(word => Path.GetRelativePath(Root, f) + ": " + word))
            .ToList();
        // References only: a layer may still let a higher one see its internals.
        var references = File.ReadLines(Path.Combine(Root, "src", project, $"Racing.{project}.csproj"))
            .Where(l => l.Contains("Reference Include", StringComparison.Ordinal)).ToList();
        // Project files are matched by substring and without regard to case, because names there
        // sit inside paths and package ids.
        offenders.AddRange(forbidden.Where(w => references.Any(r => r.Contains(w, StringComparison.OrdinalIgnoreCase)))
            .Select(w => "project file references " + w));
        Assert.True(offenders.Count == 0, string.Join("\n", offenders));
    }
}
