using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Xunit;

namespace Quadrelle.Tests.Architecture;

/// <summary>
/// The platform's folders stand on each other in one direction only, as the README's layout says, and
/// the platform stands on nothing of the game. The sources are read with the compiler, so a name is
/// counted as the type it means (not a member or local that happens to share it).
/// </summary>
[Collection(TestCollections.Sources)]
public class PlatformFoldersTests
{
    /// <summary>Each folder of src/platform and the folders whose types it may use.</summary>
    public static TheoryData<string, string[]> Allowed => new()
    {
        { "core", [] },
        { "scene", ["core"] },
        { "input", ["core", "scene"] },
        { "ui", ["core", "scene", "input"] },
        { "web", ["core", "scene", "input", "ui"] },
        { "loop", ["core", "scene"] },
        { "headless", ["core", "scene", "input", "loop"] },
        { "raylib", ["core", "scene", "input", "ui", "web", "loop"] },
    };

    [Theory]
    [MemberData(nameof(Allowed))]
    public void A_folder_uses_only_the_folders_under_it(string folder, string[] allowed)
    {
        var wrong = PlatformSources.Uses.Value
            .Where(u => u.FromFolder == folder && u.ToFolder != folder && !allowed.Contains(u.ToFolder))
            .Select(u => $"{u.File}:{u.Line} uses {u.Type}, of {u.ToFolder}/")
            .Distinct()
            .ToList();
        Assert.True(wrong.Count == 0,
            $"{folder}/ may use {(allowed.Length == 0 ? "no other folder" : string.Join(", ", allowed))}, but:\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_platform_folder_has_a_row()
    {
        var rows = Allowed.Select(r => (string)r[0]).ToHashSet();
        var folders = Directory.GetDirectories(PlatformSources.Root)
            .Select(Path.GetFileName)
            .Where(n => n is not ("bin" or "obj"))
            .ToList();
        var unruled = folders.Where(f => !rows.Contains(f!)).ToList();
        Assert.True(unruled.Count == 0, "no row says what these folders may use: " + string.Join(", ", unruled));
        // and no source sits outside the folders the rows rule
        Assert.Empty(Directory.GetFiles(PlatformSources.Root, "*.cs"));
        // a scan that saw nothing would pass every row
        Assert.Contains(PlatformSources.Uses.Value, u => u.FromFolder == "raylib" && u.ToFolder == "core");
    }

    [Fact]
    public void The_platform_references_no_assembly_of_the_game()
    {
        var ours = PlatformSources.ProjectAssemblies();
        ours.Remove("Quadrelle.Platform");
        var referenced = typeof(Quadrelle.Platform.Stage).Assembly.GetReferencedAssemblies().Select(a => a.Name!);
        var game = referenced.Where(ours.Contains).ToList();
        Assert.True(game.Count == 0, "the platform assembly references " + string.Join(", ", game));
        // nor does its project name one (the compiler drops references nothing uses)
        var project = XDocument.Load(Path.Combine(PlatformSources.Root, "Quadrelle.Platform.csproj"));
        Assert.Empty(project.Descendants("ProjectReference").Select(r => (string?)r.Attribute("Include")));
    }
}

/// <summary>One use of a type declared in the platform: where, which type, and the folders of both.</summary>
internal sealed record TypeUse(string File, int Line, string FromFolder, string Type, string ToFolder);

/// <summary>The platform's sources compiled in memory, and every use in them of a type they declare.</summary>
internal static class PlatformSources
{
    public static readonly string Repository = FindRepository();
    public static readonly string Root = Path.Combine(Repository, "src", "platform");

    public static readonly Lazy<List<TypeUse>> Uses = new(Scan);

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quadrelle.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository is not above " + AppContext.BaseDirectory);
    }

    /// <summary>The assembly name of every project in the repository.</summary>
    public static HashSet<string> ProjectAssemblies()
    {
        var names = new HashSet<string>();
        foreach (var file in Directory.EnumerateFiles(Repository, "*.csproj", SearchOption.AllDirectories))
        {
            var name = XDocument.Load(file).Descendants("AssemblyName").Select(e => e.Value).FirstOrDefault();
            names.Add(name ?? Path.GetFileNameWithoutExtension(file));
        }
        return names;
    }

    private static string FolderOf(string path) => Path.GetRelativePath(Root, path).Split(Path.DirectorySeparatorChar)[0];

    private static List<TypeUse> Scan()
    {
        var options = new CSharpParseOptions(LanguageVersion.Preview);
        var files = Directory.EnumerateFiles(Root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(Root, f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"));
        var trees = files.Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), options, f)).ToList();
        // the project's implicit usings
        trees.Add(CSharpSyntaxTree.ParseText(
            "global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq;"
            + " global using System.Net.Http; global using System.Threading; global using System.Threading.Tasks;", options));
        var ours = ProjectAssemblies();
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => !ours.Contains(Path.GetFileNameWithoutExtension(p)))
            .Select(p => MetadataReference.CreateFromFile(p));
        var compilation = CSharpCompilation.Create("PlatformScan", trees, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        var unknown = compilation.GetDeclarationDiagnostics().Where(d => d.Id is "CS0246" or "CS0234").Select(d => d.ToString()).ToList();
        if (unknown.Count > 0) throw new InvalidOperationException("The scan cannot see every type:\n" + string.Join("\n", unknown.Take(10)));

        var uses = new List<TypeUse>();
        foreach (var tree in trees.Where(t => t.FilePath.Length > 0))
        {
            var model = compilation.GetSemanticModel(tree);
            var from = FolderOf(tree.FilePath);
            var file = Path.GetRelativePath(Repository, tree.FilePath);
            foreach (var name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                var info = model.GetSymbolInfo(name);
                if (Declared(info.Symbol ?? info.CandidateSymbols.FirstOrDefault()) is not { } type) continue;
                var line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                foreach (var where in type.DeclaringSyntaxReferences.Select(r => r.SyntaxTree.FilePath).Distinct())
                    uses.Add(new TypeUse(file, line, from, type.Name, FolderOf(where)));
            }
        }
        return uses;
    }

    // the outermost type a name stands for, or whose member it names, when the platform declares it
    private static INamedTypeSymbol? Declared(ISymbol? symbol)
    {
        var type = symbol switch
        {
            INamedTypeSymbol t => t,
            IMethodSymbol { ReducedFrom: { } m } => m.ContainingType,
            IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol => symbol.ContainingType,
            _ => null,
        };
        if (type == null) return null;
        type = type.OriginalDefinition;
        while (type.ContainingType != null) type = type.ContainingType;
        return type.Locations.Any(l => l.IsInSource) ? type : null;
    }
}
