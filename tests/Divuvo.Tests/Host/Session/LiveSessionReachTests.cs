using Divuvo.Tests.ShipData;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Divuvo.Tests.Host.Session;

/// <summary>
/// The live session is held by the session owner alone (<c>DivuvoHostSessionPorts</c> and the session that creates it,
/// under <c>host/session/</c>); the host's partials reach the simulation through the snapshot view, the command port
/// and the runtime transport. The rule is by type, not by name: the game's sources are compiled here and every
/// expression and declaration in a <c>DivuvoHost</c> partial whose type is <c>NativeSession</c> is a reach, so
/// <c>var native = _ports.Something</c> counts even though the text never names the class.
/// </summary>
public sealed class LiveSessionReachTests
{
    /// <summary>Host partials that still reach the live session, on their way out: each must still reach it (so the
    /// list only shrinks), and no other partial may.</summary>
    private static readonly string[] Pending =
    [
    ];

    private const string LiveSessionName = "Divuvo.Native.NativeSession";

    [Fact]
    public void NoHostPartialReachesTheLiveSession()
    {
        List<string> found = Reaches(Path.Combine(ShipDataPaths.RepoRoot, "src", "Divuvo"), []);
        List<string> fresh = found.Where(v => !Pending.Contains(FileOf(v), StringComparer.Ordinal)).ToList();
        Assert.True(fresh.Count == 0, "A host partial reaches the live session " + LiveSessionName
            + " (read through IDivuvoSnapshotView, send through IDivuvoCommandPort, step through IDivuvoRuntimeTransport):\n"
            + string.Join("\n", fresh));
        string[] cleared = Pending.Where(file => !found.Any(v => FileOf(v) == file)).ToArray();
        Assert.True(cleared.Length == 0, "These partials no longer reach the live session; take them off the pending list: "
            + string.Join(", ", cleared));
    }

    [Fact]
    public void APlantedReachIsFoundByItsTypeWithItsFileAndLine()
    {
        // A host partial that never writes the class's name: the local's type alone gives it away. The same
        // reach in a class that is not the host is the session owner's business and is not reported.
        const string planted = """
            namespace Divuvo.Host;

            public sealed partial class DivuvoHost
            {
                private static Divuvo.Native.NativeSession? PlantedLive() => null;

                private bool PlantedReach()
                {
                    var native = PlantedLive();
                    return native is null;
                }
            }

            internal sealed class PlantedOwner
            {
                private bool Reach() => Divuvo.Host.DivuvoHost.PlantedProbe() is null;
            }
            """;
        const string probe = """
            namespace Divuvo.Host;

            public sealed partial class DivuvoHost
            {
                internal static Divuvo.Native.NativeSession? PlantedProbe() => null;
            }
            """;
        List<string> found = Reaches(Path.Combine(ShipDataPaths.RepoRoot, "src", "Divuvo"),
            [("src/Divuvo/host/view/DivuvoHost.Planted.cs", planted), ("src/Divuvo/host/session/DivuvoHost.PlantedProbe.cs", probe)]);
        Assert.Contains(found, v => v.StartsWith("src/Divuvo/host/view/DivuvoHost.Planted.cs:9 ", StringComparison.Ordinal));
        Assert.Contains(found, v => v.StartsWith("src/Divuvo/host/session/DivuvoHost.PlantedProbe.cs:5 ", StringComparison.Ordinal));
        Assert.DoesNotContain(found, v => v.StartsWith("src/Divuvo/host/view/DivuvoHost.Planted.cs:16 ", StringComparison.Ordinal));
    }

    private static string FileOf(string reach) => reach[..reach.IndexOf(':', StringComparison.Ordinal)];

    /// <summary>Every line of a <c>DivuvoHost</c> partial where an expression, a declared variable or a member
    /// signature has the live session's type, as "file:line text".</summary>
    private static List<string> Reaches(string gameSources, (string Path, string Text)[] extra)
    {
        var parse = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = new List<SyntaxTree>
        {
            // The project's implicit usings.
            CSharpSyntaxTree.ParseText("global using System; global using System.IO; global using System.Collections.Generic; "
                + "global using System.Linq; global using System.Net.Http; global using System.Threading; "
                + "global using System.Threading.Tasks;", parse),
        };
        foreach (string file in Directory.EnumerateFiles(gameSources, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(ShipDataPaths.RepoRoot, file).Replace('\\', '/');
            if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal))
            {
                continue;
            }

            trees.Add(CSharpSyntaxTree.ParseText(File.ReadAllText(file), parse, relative));
        }

        trees.AddRange(extra.Select(e => CSharpSyntaxTree.ParseText(e.Text, parse, e.Path)));
        var compilation = CSharpCompilation.Create("DivuvoReach", trees, References(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true,
                nullableContextOptions: NullableContextOptions.Enable));
        INamedTypeSymbol live = compilation.GetTypeByMetadataName(LiveSessionName)
            ?? throw new InvalidOperationException(LiveSessionName + " is not in the game's sources");

        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (SyntaxTree tree in trees.Where(t => t.FilePath.Length > 0))
        {
            SyntaxNode root = tree.GetRoot();
            List<ClassDeclarationSyntax> hosts = root.DescendantNodes().OfType<ClassDeclarationSyntax>()
                .Where(c => c.Identifier.Text == "DivuvoHost" && c.Parent is BaseNamespaceDeclarationSyntax or CompilationUnitSyntax)
                .ToList();
            if (hosts.Count == 0)
            {
                continue;
            }

            SemanticModel model = compilation.GetSemanticModel(tree);
            foreach (SyntaxNode node in hosts.SelectMany(h => h.DescendantNodes()))
            {
                ITypeSymbol? type = node switch
                {
                    ExpressionSyntax e => model.GetTypeInfo(e).Type,
                    VariableDeclaratorSyntax v => (model.GetDeclaredSymbol(v) as ILocalSymbol)?.Type
                        ?? (model.GetDeclaredSymbol(v) as IFieldSymbol)?.Type,
                    SingleVariableDesignationSyntax d => (model.GetDeclaredSymbol(d) as ILocalSymbol)?.Type,
                    ParameterSyntax p => model.GetDeclaredSymbol(p)?.Type,
                    _ => null,
                };
                if (type is not null && IsLive(type, live))
                {
                    FileLinePositionSpan span = node.GetLocation().GetLineSpan();
                    string text = tree.GetText().Lines[span.StartLinePosition.Line].ToString().Trim();
                    found.Add(tree.FilePath + ":" + (span.StartLinePosition.Line + 1) + " " + text);
                }
            }
        }

        return found.ToList();
    }

    private static bool IsLive(ITypeSymbol type, INamedTypeSymbol live)
    {
        ITypeSymbol bare = type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable
            ? nullable.TypeArguments[0]
            : type;
        return SymbolEqualityComparer.Default.Equals(bare.OriginalDefinition, live)
            || (bare is IArrayTypeSymbol array && IsLive(array.ElementType, live));
    }

    /// <summary>The runtime's assemblies and the game's own references, which the test's folder holds beside it.</summary>
    private static List<MetadataReference> References()
    {
        var references = new List<MetadataReference>();
        string platform = (string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!;
        foreach (string path in platform.Split(Path.PathSeparator))
        {
            string name = Path.GetFileNameWithoutExtension(path);
            if (name.StartsWith("System", StringComparison.Ordinal) || name is "mscorlib" or "netstandard")
            {
                references.Add(MetadataReference.CreateFromFile(path));
            }
        }

        foreach (string name in new[] { "Divuvo.Engine", "Divuvo.Platform", "Divuvo.UI.Runtime", "Raylib-cs", "System.IO.Hashing" })
        {
            string path = Path.Combine(AppContext.BaseDirectory, name + ".dll");
            if (File.Exists(path) && !references.Any(r => Path.GetFileNameWithoutExtension(r.Display) == name))
            {
                references.Add(MetadataReference.CreateFromFile(path));
            }
        }

        return references;
    }
}
