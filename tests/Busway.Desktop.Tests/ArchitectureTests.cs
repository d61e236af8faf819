using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.Json.Nodes;
using Busway.Game;
using Busway.Platform.Hosting;

namespace Busway.Desktop.Tests;

/// <summary>
/// The direction of dependencies, read from what was built: the engine layer knows only the
/// runtime and the physics package, the game adds the engine layer, and only the desktop
/// executable (and its tests) ever touch raylib. Inside the game no two namespaces use each other,
/// directly or round a loop, read from the built game and its source together.
/// </summary>
public class ArchitectureTests
{
    private const string Raylib = "Raylib-cs";

    /// <summary>Every project of the solution except the desktop executable and its tests, read from the solution itself so a new project is checked too.</summary>
    private static readonly string[] NonDesktopProjects = File.ReadAllLines(Path.Combine(RepoRoot, "Busway.slnx"))
        .Select(l => l.Trim())
        .Where(l => l.StartsWith("<Project Path=\"", StringComparison.Ordinal))
        .Select(l => Path.GetDirectoryName(l.Split('"')[1])!.Replace('\\', '/'))
        .Where(p => p is not ("src/Busway.Desktop" or "tests/Busway.Desktop.Tests"))
        .Order(StringComparer.Ordinal)
        .ToArray();

    public static TheoryData<string> ProjectsWithoutRaylib => [.. NonDesktopProjects];

    [Fact]
    public void The_engine_layer_references_only_the_runtime_and_Jitter2()
    {
        var outside = ReferencedNames(typeof(Engine).Assembly).Where(n => !IsRuntime(n) && n != "Jitter2");
        Assert.Empty(outside);
    }

    [Fact]
    public void The_game_references_only_the_runtime_the_engine_layer_and_Jitter2()
    {
        var outside = ReferencedNames(typeof(GameCatalogue).Assembly).Where(n => !IsRuntime(n) && n is not ("Busway.Platform" or "Jitter2"));
        Assert.Empty(outside);
    }

    [Fact]
    public void The_raylib_check_covers_the_engine_layer_the_game_and_their_tests()
    {
        Assert.Contains("src/Busway.Platform", NonDesktopProjects);
        Assert.Contains("src/Busway.Game", NonDesktopProjects);
        Assert.Contains("tests/Busway.Game.Tests", NonDesktopProjects);
        Assert.Contains("bench/Busway.Bench", NonDesktopProjects);
    }

    [Theory]
    [MemberData(nameof(ProjectsWithoutRaylib))]
    public void Nothing_outside_the_desktop_reaches_raylib_directly_or_through_a_package_or_project(string project)
    {
        var dir = Path.Combine(RepoRoot, project);
        var name = Path.GetFileName(project);

        // Every package and project in the restored graph, transitive ones included.
        var assets = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, "obj", "project.assets.json")))!;
        var libraries = assets["libraries"]!.AsObject().Select(p => p.Key.Split('/')[0]).ToList();
        Assert.DoesNotContain(Raylib, libraries, StringComparer.OrdinalIgnoreCase);
        Assert.DoesNotContain("Busway.Desktop", libraries, StringComparer.OrdinalIgnoreCase);

        // And the assembly that was built from it, in the configuration these tests were built in.
        var built = Path.Combine(dir, "bin", Configuration, TargetFramework, name + ".dll");
        Assert.True(File.Exists(built), $"{built} was not built");
        Assert.DoesNotContain(Raylib, ReferencedNames(built));
    }

    [Fact]
    public void No_namespaces_of_the_game_use_each_other_round_a_loop()
    {
        var graph = GameNamespaces();

        // The check reads the features, the sub-namespaces of the puzzle, the driving mode and the services.
        Assert.Contains("Busway.Game.Screens", graph.Namespaces);
        Assert.Contains("Busway.Game.Puzzle.Levels", graph.Namespaces);
        Assert.Contains("Busway.Game.Driving.Missions", graph.Namespaces);
        Assert.Contains("Busway.Game.Services.Ads", graph.Namespaces);
        Assert.True(graph.Edges.Sum(e => e.Value.Count) > 50, "the graph of the game has hardly any uses: the readers found nothing");

        var cycles = graph.Cycles();
        Assert.True(cycles.Count == 0, "Namespaces that use each other:\n" + string.Join("\n", cycles.Select(c => string.Join(", ", c) + "\n  " + string.Join("\n  ", graph.Explain(c)))));
    }

    [Fact]
    public void The_loop_check_finds_a_loop_made_on_purpose_and_names_what_closes_it()
    {
        const string root = "Busway.Desktop.Tests.LoopFixture";
        var dll = typeof(ArchitectureTests).Assembly.Location;
        var built = NamespaceGraph.FromAssembly(dll, root);
        var source = NamespaceGraph.FromSources(Path.Combine(RepoRoot, "tests", "Busway.Desktop.Tests", "LoopFixture"), root, NamespaceGraph.TypesOf(dll, root));

        // The built code sees the depot keep a line, never the line's constant from the depot; the source sees both.
        Assert.Empty(built.Cycles());
        Assert.Contains($"{root}.Route", built.Edges[$"{root}.Depot"].Keys);
        var joined = built.With(source);
        var loop = Assert.Single(joined.Cycles());
        Assert.Equal([$"{root}.Depot", $"{root}.Route"], loop);
        Assert.Contains(joined.Explain(loop), l => l.StartsWith($"{root}.Route -> {root}.Depot (Route/Line.cs: ", StringComparison.Ordinal));

        // A loop of three, made by hand, is one group; taking one use away leaves none.
        var three = new NamespaceGraph();
        three.Add("Game.Screens", "Game.Common", "a");
        three.Add("Game.Menus", "Game.Screens", "b");
        three.Add("Game.Settings", "Game.Menus", "c");
        Assert.Empty(three.Cycles());
        three.Add("Game.Screens", "Game.Settings", "MenuLook uses GraphicsQuality");
        Assert.Equal(["Game.Menus", "Game.Screens", "Game.Settings"], Assert.Single(three.Cycles()));
        Assert.Contains("Game.Screens -> Game.Settings (MenuLook uses GraphicsQuality)", three.Explain(three.Cycles()[0]));
    }

    /// <summary>The game's namespaces and their uses: what the built assembly names, joined with what the source states.</summary>
    private static NamespaceGraph GameNamespaces()
    {
        const string root = "Busway.Game";
        var dll = typeof(GameCatalogue).Assembly.Location;
        return NamespaceGraph.FromAssembly(dll, root)
            .With(NamespaceGraph.FromSources(Path.Combine(RepoRoot, "src", "Busway.Game"), root, NamespaceGraph.TypesOf(dll, root)));
    }

    // System.* and the few other libraries of .NET itself (Microsoft.Win32.Primitives holds
    // Win32Exception): whatever ships in the shared framework beside System.Runtime.
    private static bool IsRuntime(string name) =>
        name == "System" || name.StartsWith("System.", StringComparison.Ordinal)
        || File.Exists(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), name + ".dll"));

    private static IEnumerable<string> ReferencedNames(Assembly assembly) => assembly.GetReferencedAssemblies().Select(a => a.Name!);

    private static List<string> ReferencedNames(string path)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var reader = pe.GetMetadataReader();
        return reader.AssemblyReferences.Select(h => reader.GetString(reader.GetAssemblyReference(h).Name)).ToList();
    }

    // This test assembly sits in tests/Busway.Desktop.Tests/bin/<configuration>/<framework>/.
    private static DirectoryInfo OutputDir => new(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));

    private static string TargetFramework => OutputDir.Name;

    private static string Configuration => OutputDir.Parent!.Name;

    private static string RepoRoot
    {
        get
        {
            for (var d = OutputDir; d is not null; d = d.Parent)
            {
                if (File.Exists(Path.Combine(d.FullName, "Busway.slnx")))
                {
                    return d.FullName;
                }
            }

            throw new InvalidOperationException($"No Busway.slnx above {AppContext.BaseDirectory}.");
        }
    }
}
