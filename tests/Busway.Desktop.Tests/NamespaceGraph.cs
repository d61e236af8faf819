using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;

namespace Busway.Desktop.Tests;

/// <summary>
/// Which namespace of an assembly uses which, read two ways and joined: from the built assembly
/// (every type a type's signatures, attributes and method bodies name) and from the source files
/// (their using directives and qualified names). The assembly shows uses the source hides (a parent
/// namespace needs no using); the source shows what the compiler folds away (a constant, such as a
/// scene name, leaves no trace in the built code).
/// </summary>
public sealed partial class NamespaceGraph
{
    private readonly SortedDictionary<string, SortedDictionary<string, string>> _edges = new(StringComparer.Ordinal);

    /// <summary>The namespaces, each with the namespaces it uses and one example of each use.</summary>
    public IReadOnlyDictionary<string, SortedDictionary<string, string>> Edges => _edges;

    public IEnumerable<string> Namespaces => _edges.Keys;

    /// <summary>Adds a use of <paramref name="to"/> from <paramref name="from"/>; <paramref name="why"/> names where it was seen.</summary>
    public void Add(string from, string to, string why)
    {
        var uses = Node(from);
        Node(to);
        if (from != to)
        {
            uses.TryAdd(to, why);
        }
    }

    public void AddNamespace(string name) => Node(name);

    public NamespaceGraph With(NamespaceGraph other)
    {
        var joined = new NamespaceGraph();
        foreach (var graph in new[] { this, other })
        {
            foreach (var (from, uses) in graph._edges)
            {
                joined.AddNamespace(from);
                foreach (var (to, why) in uses)
                {
                    joined.Add(from, to, why);
                }
            }
        }

        return joined;
    }

    /// <summary>Every group of namespaces that reach each other (strongly connected, more than one), each sorted, largest first.</summary>
    public List<List<string>> Cycles()
    {
        // Tarjan's algorithm, iterative so a deep graph cannot overflow the stack.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var onStack = new HashSet<string>();
        var stack = new Stack<string>();
        var groups = new List<List<string>>();
        var next = 0;
        foreach (var start in _edges.Keys)
        {
            if (index.ContainsKey(start))
            {
                continue;
            }

            var work = new Stack<(string Node, IEnumerator<string> Uses)>();
            Visit(start);
            while (work.Count > 0)
            {
                var (node, uses) = work.Peek();
                if (uses.MoveNext())
                {
                    var to = uses.Current;
                    if (!index.ContainsKey(to))
                    {
                        Visit(to);
                    }
                    else if (onStack.Contains(to))
                    {
                        low[node] = Math.Min(low[node], index[to]);
                    }

                    continue;
                }

                work.Pop();
                if (work.Count > 0)
                {
                    var parent = work.Peek().Node;
                    low[parent] = Math.Min(low[parent], low[node]);
                }

                if (low[node] == index[node])
                {
                    var group = new List<string>();
                    string member;
                    do
                    {
                        member = stack.Pop();
                        onStack.Remove(member);
                        group.Add(member);
                    }
                    while (member != node);
                    if (group.Count > 1)
                    {
                        group.Sort(StringComparer.Ordinal);
                        groups.Add(group);
                    }
                }
            }

            void Visit(string node)
            {
                index[node] = low[node] = next++;
                stack.Push(node);
                onStack.Add(node);
                work.Push((node, _edges[node].Keys.GetEnumerator()));
            }
        }

        return groups.OrderByDescending(g => g.Count).ThenBy(g => g[0], StringComparer.Ordinal).ToList();
    }

    /// <summary>One line per use inside a group, so a failing check shows what closes the loop.</summary>
    public IEnumerable<string> Explain(IReadOnlyCollection<string> group) =>
        from user in @group
        from use in _edges[user]
        where @group.Contains(use.Key)
        select $"{user} -> {use.Key} ({use.Value})";

    private SortedDictionary<string, string> Node(string name)
    {
        if (!_edges.TryGetValue(name, out var uses))
        {
            uses = new SortedDictionary<string, string>(StringComparer.Ordinal);
            _edges[name] = uses;
        }

        return uses;
    }

    /// <summary>The uses between the namespaces under <paramref name="root"/> (the root itself included) in a built assembly.</summary>
    public static NamespaceGraph FromAssembly(string path, string root)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var reader = pe.GetMetadataReader();
        var graph = new NamespaceGraph();
        var collector = new TypeUses(reader);
        foreach (var handle in reader.TypeDefinitions)
        {
            var ns = collector.NamespaceOf(handle);
            if (!IsUnder(ns, root))
            {
                continue;
            }

            graph.AddNamespace(ns);
            var from = collector.NameOf(handle);
            foreach (var used in collector.UsedBy(handle, pe))
            {
                var to = collector.NamespaceOf(used);
                if (IsUnder(to, root))
                {
                    graph.Add(ns, to, $"{from} uses {collector.NameOf(used)}");
                }
            }
        }

        return graph;
    }

    /// <summary>
    /// The uses the source files under <paramref name="dir"/> state: using directives (plain, static
    /// and aliases) and qualified names whose last part is a type of <paramref name="known"/>.
    /// </summary>
    public static NamespaceGraph FromSources(string dir, string root, IReadOnlyDictionary<string, HashSet<string>> known)
    {
        var graph = new NamespaceGraph();
        var files = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
        foreach (var file in files)
        {
            var text = Code(File.ReadAllText(file));
            var ns = NamespaceDeclaration().Match(text) is { Success: true } m ? m.Groups[1].Value : "";
            if (!IsUnder(ns, root))
            {
                continue;
            }

            graph.AddNamespace(ns);
            var name = Path.GetRelativePath(dir, file).Replace('\\', '/');
            foreach (Match u in UsingDirective().Matches(text))
            {
                // "using static A.B.Type;" and "using X = A.B.Type;" name a type: its namespace is the longest known prefix.
                var target = u.Groups[1].Value;
                if (LongestNamespace(target, known, requireType: false) is { } used && IsUnder(used, root))
                {
                    graph.Add(ns, used, $"{name}: using {target}");
                }
            }

            var ancestors = Ancestors(ns).Append("").ToList();
            foreach (Match q in QualifiedName().Matches(text))
            {
                var chain = q.Value;
                foreach (var ancestor in ancestors)
                {
                    var full = ancestor.Length == 0 ? chain : ancestor + "." + chain;
                    if (LongestNamespace(full, known, requireType: true) is { } used)
                    {
                        if (IsUnder(used, root))
                        {
                            graph.Add(ns, used, $"{name}: {chain}");
                        }

                        break;
                    }
                }
            }
        }

        return graph;
    }

    /// <summary>Each namespace under <paramref name="root"/> in a built assembly with the simple names of its top-level types.</summary>
    public static Dictionary<string, HashSet<string>> TypesOf(string path, string root)
    {
        using var pe = new PEReader(File.OpenRead(path));
        var reader = pe.GetMetadataReader();
        var types = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var handle in reader.TypeDefinitions)
        {
            var type = reader.GetTypeDefinition(handle);
            var ns = reader.GetString(type.Namespace);
            if (type.GetDeclaringType().IsNil && IsUnder(ns, root))
            {
                var simple = reader.GetString(type.Name).Split('`')[0];
                (types.TryGetValue(ns, out var set) ? set : types[ns] = new HashSet<string>(StringComparer.Ordinal)).Add(simple);
            }
        }

        return types;
    }

    public static bool IsUnder(string ns, string root) =>
        ns == root || ns.StartsWith(root + ".", StringComparison.Ordinal);

    private static IEnumerable<string> Ancestors(string ns)
    {
        for (var s = ns; s.Length > 0; s = s.Contains('.', StringComparison.Ordinal) ? s[..s.LastIndexOf('.')] : "")
        {
            yield return s;
        }
    }

    // The longest prefix of a dotted name that is a known namespace; with requireType, only when the
    // part after it is one of that namespace's types (so "engine.Audio.Volume" is not a use of an Audio namespace).
    private static string? LongestNamespace(string dotted, IReadOnlyDictionary<string, HashSet<string>> known, bool requireType)
    {
        var parts = dotted.Split('.');
        for (var n = parts.Length - (requireType ? 1 : 0); n >= 1; n--)
        {
            var prefix = string.Join('.', parts[..n]);
            if (known.TryGetValue(prefix, out var types))
            {
                if (!requireType)
                {
                    return prefix;
                }

                if (types.Contains(parts[n]))
                {
                    return prefix;
                }
            }
        }

        return null;
    }

    // The source with comments and string literals blanked, so a name in a comment or a log line is no use.
    private static string Code(string source) => CommentOrString().Replace(source, m => m.Value.StartsWith('/') ? " " : "\"\"");

    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceDeclaration();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingDirective();

    // A dotted chain that starts a name (not a member access on something before it).
    [GeneratedRegex(@"(?<![\w.])[A-Za-z_]\w*(?:\.[A-Za-z_]\w*)+")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@""(?:[^""]|"""")*""|\$?""(?:[^""\\\n]|\\.)*""", RegexOptions.Singleline)]
    private static partial Regex CommentOrString();
}
