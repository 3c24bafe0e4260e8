using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Deadwave.Engine.Tests;

/// <summary>
/// The engine's folders depend downward only: each may use the folders listed for it here, a graph without
/// loops (docs/architecture.md draws it). References are read from the engine's source with the compiler's
/// binding, so a local that only shares a type's name is not counted.
/// </summary>
public class EngineLayerTests
{
    static readonly string[] Foundation = ["Diagnostics", "Input", "Persistence"];

    // Each folder and the folders it may use. Core knows no subsystem; Hosting, on top, may use them all.
    static readonly Dictionary<string, string[]> Allowed = new()
    {
        ["Diagnostics"] = [],
        ["Input"] = ["Diagnostics"],
        ["Persistence"] = ["Diagnostics"],
        ["Core"] = [.. Foundation],
        ["Rendering"] = ["Core", .. Foundation],
        ["Physics"] = ["Core", .. Foundation],
        ["Audio"] = ["Core", .. Foundation],
        ["Navigation"] = ["Physics", "Core", .. Foundation],
        ["Animation"] = ["Rendering", "Core", .. Foundation],
        ["Cinematics"] = ["Animation", "Rendering", "Core", .. Foundation],
        ["UI"] = ["Animation", "Rendering", "Core", .. Foundation],
        ["Hosting"] = ["UI", "Cinematics", "Animation", "Navigation", "Audio", "Physics", "Rendering", "Core", .. Foundation],
    };

    [Fact]
    public void EngineFoldersUseOnlyTheFoldersBelowThem()
    {
        var root = Path.Combine(RepoRoot(), "src", "Engine");
        var sources = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f))
            .Where(rel => rel.Contains(Path.DirectorySeparatorChar, StringComparison.Ordinal) && !rel.StartsWith("obj", StringComparison.Ordinal) && !rel.StartsWith("bin", StringComparison.Ordinal))
            .Select(rel => new Source(rel.Split(Path.DirectorySeparatorChar)[0], rel, File.ReadAllText(Path.Combine(root, rel))))
            .ToList();
        var unplaced = sources.Select(s => s.Folder).Distinct().Where(f => !Allowed.ContainsKey(f)).ToList();
        Assert.True(unplaced.Count == 0, $"folders with no place in the layer table: {string.Join(", ", unplaced)}");

        var wrong = new List<string>();
        foreach (var (from, targets) in FolderGraph.Read(sources))
            foreach (var (to, where) in targets)
                if (!Allowed[from].Contains(to)) wrong.Add($"{from} uses {to}: {where}");
        Assert.True(wrong.Count == 0, "references against the layer order:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void LayerTableHasNoLoop()
    {
        var state = new Dictionary<string, int>();
        bool Loops(string folder, Stack<string> path)
        {
            if (state.TryGetValue(folder, out int s)) return s == 1;
            state[folder] = 1;
            path.Push(folder);
            foreach (var below in Allowed[folder])
                if (Loops(below, path)) return true;
            path.Pop();
            state[folder] = 2;
            return false;
        }
        foreach (var folder in Allowed.Keys)
        {
            var path = new Stack<string>();
            Assert.False(Loops(folder, path), "the layer table loops: " + string.Join(" <- ", path));
        }
    }

    [Fact]
    public void ReaderSeesUsesThroughMembersAndNotThroughLookalikeNames()
    {
        var graph = FolderGraph.Read(
        [
            new("Low", "Low/Thing.cs", "namespace N; public class Thing { public static int Count; }"),
            new("High", "High/User.cs", "namespace N; public static class User { public static int Read() => Thing.Count; }"),
            new("Other", "Other/Lookalike.cs", "namespace N; public static class Lookalike { public static int F(int Thing) => Thing; }"),
            new("Ext", "Ext/Extra.cs", "namespace N; public static class Extra { extension(Thing t) { public int Twice => 2; } }"),
            new("Low", "Low/Back.cs", "namespace N; public static class Back { public static int G(Thing t) => t.Twice; }"),
        ]);
        Assert.Equal(["Low"], graph["High"].Keys);
        Assert.False(graph.ContainsKey("Other"));
        // An extension member counts for the folder that declares it.
        Assert.Equal(["Ext"], graph["Low"].Keys);
    }

    static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Deadwave.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the repository root (Deadwave.slnx) is not above " + AppContext.BaseDirectory);
    }
}

sealed record Source(string Folder, string Path, string Text);

/// <summary>Which other folders each folder's source names, bound as the compiler binds it.</summary>
static class FolderGraph
{
    /// <summary>For each folder, the other folders its files use, with the first few places that do.</summary>
    public static Dictionary<string, Dictionary<string, string>> Read(IReadOnlyList<Source> sources)
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var folderOf = new Dictionary<SyntaxTree, string>();
        var trees = new List<SyntaxTree>();
        foreach (var s in sources)
        {
            var tree = CSharpSyntaxTree.ParseText(s.Text, options, s.Path);
            trees.Add(tree);
            folderOf[tree] = s.Folder;
        }
        // The implicit usings the SDK gives every project.
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq; " +
            "global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", options, "usings.cs"));
        var compilation = CSharpCompilation.Create("Layers", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // A name the compiler cannot bind would be a use the graph misses. (Partial methods that a source generator
        // fills in, such as native imports, have no body here.)
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error && d.Id != "CS8795").Take(5).ToList();
        if (errors.Count > 0) throw new InvalidOperationException("the source does not bind: " + string.Join("; ", errors));
        var graph = new Dictionary<string, Dictionary<string, string>>();
        foreach (var (tree, from) in folderOf)
        {
            var model = compilation.GetSemanticModel(tree);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                var symbol = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
                if (symbol == null) continue;
                foreach (var to in DeclaringTrees(symbol).Select(t => folderOf.GetValueOrDefault(t)).OfType<string>())
                {
                    if (to == from) continue;
                    if (!graph.TryGetValue(from, out var targets)) graph[from] = targets = new();
                    var where = $"{tree.FilePath}:{name.GetLocation().GetLineSpan().StartLinePosition.Line + 1} '{name.Identifier.Text}'";
                    if (!targets.TryGetValue(to, out var seen)) targets[to] = where;
                    else if (seen.Count(c => c == ';') < 4) targets[to] = seen + "; " + where;
                }
            }
        }
        return graph;
    }

    static IEnumerable<SyntaxTree> DeclaringTrees(ISymbol symbol)
    {
        if (symbol is IMethodSymbol { ReducedFrom: { } reduced }) symbol = reduced;
        if (symbol is IMethodSymbol { MethodKind: MethodKind.Constructor } ctor) symbol = ctor.ContainingType;
        if (symbol is ILocalSymbol or IParameterSymbol or IRangeVariableSymbol or ILabelSymbol or INamespaceSymbol or ITypeParameterSymbol or IDiscardSymbol)
            return [];
        return symbol.OriginalDefinition.DeclaringSyntaxReferences.Select(r => r.SyntaxTree);
    }

    static List<MetadataReference> References()
    {
        // The framework and packages the test host already has; not the engine itself, whose types come from source.
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator);
        return paths.Where(p => !Path.GetFileName(p).StartsWith("Deadwave.", StringComparison.Ordinal))
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
    }
}
