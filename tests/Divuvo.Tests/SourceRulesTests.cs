using System.Text.RegularExpressions;
using Divuvo.Tests.ShipData;

namespace Divuvo.Tests.SourceRules;

/// <summary>
/// Rules that keep one thing in one place. A copy of the hash, of the union-find's root walk or of the live session's
/// reach does not fail any behaviour test the day it is written; it fails here, with its file and line, so the one
/// home stays the only one.
/// </summary>
public sealed class SourceRulesTests
{
    /// <summary>A rule: a pattern that may appear only in its home files, within one source tree.</summary>
    /// <remarks><paramref name="Pending"/> lists files that still break the rule and are on their way out: each
    /// must still break it (so the list only shrinks), and no other file may.</remarks>
    public sealed record Rule(string Name, string Tree, string Pattern, string[] Homes, string Remedy, string[]? Pending = null)
    {
        public override string ToString() => Name;
    }

    /// <summary>Host files and presentation passes not yet moved onto the snapshot view and the command port.</summary>
    private static readonly string[] LiveSessionPending =
    [

    ];

    /// <summary>Non-public binding, unsafe accessors, and the reflection calls that find a member by its name (a
    /// property only when asked of a type, so a JSON element's properties stay free). The layout rule walks every
    /// field's type without naming one and is the one home.</summary>
    private const string ReflectionByName = @"\bBindingFlags\s*\.\s*NonPublic\b|\bUnsafeAccessor"
        + @"|\.\s*(GetField|GetMethod|GetMember|GetNestedType|GetEvent|GetConstructor|InvokeMember|GetRuntime(Field|Method|Property)|GetDeclared(Field|Method|Property))\s*\("
        + @"|(typeof\s*\([^()]*\)|GetType\s*\(\s*\))\s*\.\s*GetProperty\s*\(|GetProperty\s*\(\s*(nameof\s*\(|""_)";

    private static readonly Rule[] AllRules =
    [
        new Rule("FNV primes in the game", "src/Divuvo", @"\b(16777619|0x0?1000193|1099511628211|0x100000001b3)u?l?\b",
            ["src/Divuvo/common/DivuvoFnv1a.cs"], "hash through DivuvoFnv1a"),
        new Rule("FNV primes in the library", "src/PelwickNative", @"\b(16777619|0x0?1000193|1099511628211|0x100000001b3)u?l?\b",
            ["src/PelwickNative/Simulation/Fnv1a.cs"], "hash through Fnv1a"),
        new Rule("union-find root walks in the game", "src/Divuvo", @"while\s*\(\s*(\w+)\s*\[\s*(\w+)\s*\]\s*!=\s*\2\s*\)",
            ["src/Divuvo/common/DivuvoUnionFind.cs"], "join pieces through DivuvoUnionFind"),
        new Rule("union-find root walks in the library", "src/PelwickNative", @"while\s*\(\s*(\w+)\s*\[\s*(\w+)\s*\]\s*!=\s*\2\s*\)",
            ["src/PelwickNative/Simulation/ShipBody.Pieces.cs"], "join pieces through the ship body's pieces"),
        new Rule("the live session class outside the session seam", "src/Divuvo", @"\bNativeSession\b",
            ["/session/"], "read the frame through IDivuvoSnapshotView and send through IDivuvoCommandPort",
            Pending: LiveSessionPending),
        new Rule("a pragma that silences the unused-field errors", "src",
            @"#pragma\s+warning\s+disable\b.*\b(CS0414|CS0169|IDE0052)\b|SuppressMessage\(.*\b(IDE0052|CS0414|CS0169)\b", [],
            "delete the field that nothing reads, with its writes"),
        new Rule("a test reading a member by name through reflection", "tests", ReflectionByName,
            ["/SourceRulesTests.cs", "/PrecompiledCodeLayoutTests.cs", "/Host/Core/HeapHolders.cs"],
            "read what the object exposes: a named constant of the feature, a read-out, or a test seam it owns"),
    ];


    public static TheoryData<Rule> Rules => new(AllRules);

    [Theory]
    [MemberData(nameof(Rules))]
    public void EachRuleHasOneHome(Rule rule)
    {
        List<string> found = Violations(ShipDataPaths.RepoRoot, rule);
        string[] pending = rule.Pending ?? [];
        List<string> fresh = found.Where(v => !pending.Contains(v[..v.IndexOf(':', StringComparison.Ordinal)], StringComparer.Ordinal)).ToList();
        Assert.True(fresh.Count == 0, rule.Name + " found outside " + string.Join(", ", rule.Homes) + " (" + rule.Remedy + "):\n"
            + string.Join("\n", fresh));
        string[] cleared = pending.Where(file => !found.Any(v => v.StartsWith(file + ":", StringComparison.Ordinal))).ToArray();
        Assert.True(cleared.Length == 0, "These files keep the rule now; take them off its pending list: " + string.Join(", ", cleared));
    }

    [Fact]
    public void APlantedCopyIsFoundWithItsFileAndLine()
    {
        string root = Directory.CreateTempSubdirectory("divuvo-source-rules").FullName;
        try
        {
            string dir = Path.Combine(root, "src", "Divuvo", "world");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "Planted.cs"),
                "class Planted\n{\n    uint Hash(uint h, byte c) => unchecked((h ^ c) * 16777619u);\n"
                + "    int Root(int[] parent, int i) { while (parent[i] != i) { i = parent[i]; } return i; }\n"
                + "    // a comment naming NativeSession is still a reach\n}\n");
            string[] expected = ["src/Divuvo/world/Planted.cs:3", "src/Divuvo/world/Planted.cs:4", "src/Divuvo/world/Planted.cs:5"];
            var lines = new List<string>();
            foreach (Rule rule in AllRules.Where(r => r.Tree == "src/Divuvo"))
            {
                lines.AddRange(Violations(root, rule).Select(v => v[..v.IndexOf(' ', StringComparison.Ordinal)]));
            }
            Assert.Equal(expected, lines.Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    // A test sits in the folder that mirrors its source's (tests/Divuvo.Tests/Presentation/Sky for
    // src/Divuvo/presentation/sky), so a reader finds a type's tests where the type lives. Each project tests/X.Tests
    // mirrors src/X; the game's source folders are lower-case, the tests' PascalCase. A fuzz test sits beside the
    // reader it fuzzes, test data beside the test that reads it, and harness that serves the whole project at its root.
    [Fact]
    public void EveryTestFolderMirrorsASourceFolder()
    {
        List<string> strays = UnmirroredTestFolders(ShipDataPaths.RepoRoot);
        Assert.True(strays.Count == 0, "These test folders mirror no source folder (move each file to the folder of the "
            + "source it tests, or to the project's root if it serves the whole project):\n" + string.Join("\n", strays));
    }

    [Fact]
    public void APlantedTestFolderThatMirrorsNoSourceFolderIsFound()
    {
        string root = Directory.CreateTempSubdirectory("divuvo-test-folders").FullName;
        try
        {
            void Plant(string file)
            {
                string path = Path.Combine(root, file);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, "");
            }

            Plant("src/Divuvo/world/moon/DivuvoMoonFeature.cs");
            Plant("src/Divuvo/world/moon/bin/Stale.cs");
            Plant("src/PelwickNative/Simulation/Ocean.cs");
            Plant("tests/Divuvo.Tests/RootHarness.cs");
            Plant("tests/Divuvo.Tests/World/Moon/MoonTests.cs");
            Plant("tests/Divuvo.Tests/World/Moon/bin/Release/Built.dll");
            Plant("tests/Divuvo.Tests/obj/Generated.cs");
            Plant("tests/Divuvo.Tests/World/Helpers/Helper.cs");
            Plant("tests/Divuvo.Tests/World/Moon/Bin/Data.tsv");
            Plant("tests/PelwickNative.Tests/Simulation/OceanTests.cs");
            Plant("tests/PelwickNative.Tests/Fleet/FleetTests.cs");
            Plant("tests/Divuvo.Missing.Tests/Tests.cs");
            // A folder a move left empty holds no test.
            Directory.CreateDirectory(Path.Combine(root, "tests", "Divuvo.Tests", "Old"));
            Assert.Equal(["tests/Divuvo.Missing.Tests", "tests/Divuvo.Tests/World/Helpers", "tests/Divuvo.Tests/World/Moon/Bin",
                "tests/PelwickNative.Tests/Fleet"], UnmirroredTestFolders(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void APlantedReflectionReadInATestIsFoundWithItsFileAndLine()
    {
        string root = Directory.CreateTempSubdirectory("divuvo-source-rules").FullName;
        try
        {
            string dir = Path.Combine(root, "tests", "Divuvo.Tests", "World");
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "PlantedTests.cs"),
                "class PlantedTests\n{\n"
                + "    object A(object o) => o.GetType().GetField(\"_pool\", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(o);\n"
                + "    object B(object o) => typeof(Feature).GetProperty(\"Held\")!.GetValue(o)!;\n"
                + "    object C() => typeof(Feature).GetMethod(nameof(Feature.Step))!;\n"
                + "    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = \"_pool\")] static extern ref int Pool(Feature f);\n"
                + "    object D(Type t) => t.GetProperty(\"_clock\")!;\n"
                + "    string E(JsonElement row) => row.GetProperty(\"key\").GetString()!;\n"
                + "    int F(Feature f) => Feature.PoolSize + f.Held;\n}\n");
            string[] expected = ["tests/Divuvo.Tests/World/PlantedTests.cs:3", "tests/Divuvo.Tests/World/PlantedTests.cs:4",
                "tests/Divuvo.Tests/World/PlantedTests.cs:5", "tests/Divuvo.Tests/World/PlantedTests.cs:6", "tests/Divuvo.Tests/World/PlantedTests.cs:7"];
            Rule rule = AllRules.Single(r => r.Tree == "tests");
            Assert.Equal(expected, Violations(root, rule).Select(v => v[..v.IndexOf(' ', StringComparison.Ordinal)]).Order(StringComparer.Ordinal));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>The folders under tests/ that hold a file and mirror no folder of their project's source, sorted.</summary>
    private static List<string> UnmirroredTestFolders(string repoRoot)
    {
        var strays = new List<string>();
        foreach (string project in Directory.EnumerateDirectories(Path.Combine(repoRoot, "tests"), "*.Tests"))
        {
            string source = Path.Combine(repoRoot, "src", Path.GetFileName(project)[..^".Tests".Length]);
            var mirrored = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            if (Directory.Exists(source))
            {
                mirrored.Add("");
                mirrored.UnionWith(Folders(source));
            }

            foreach (string folder in Folders(project).Prepend(""))
            {
                if (!mirrored.Contains(folder) && Directory.EnumerateFiles(Path.Combine(project, folder)).Any())
                {
                    strays.Add(Path.GetRelativePath(repoRoot, Path.Combine(project, folder)).Replace('\\', '/'));
                }
            }
        }

        strays.Sort(StringComparer.Ordinal);
        return strays;
    }

    /// <summary>The folders under <paramref name="top"/>, relative to it, leaving out the build's bin and obj.</summary>
    private static IEnumerable<string> Folders(string top) =>
        Directory.EnumerateDirectories(top, "*", SearchOption.AllDirectories)
            .Select(folder => Path.GetRelativePath(top, folder).Replace('\\', '/'))
            .Where(folder => !folder.Split('/').Any(part => part is "bin" or "obj"));

    private static List<string> Violations(string repoRoot, Rule rule)
    {
        var found = new List<string>();
        string tree = Path.Combine(repoRoot, rule.Tree);
        var pattern = new Regex(rule.Pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        foreach (string file in Directory.EnumerateFiles(tree, "*.cs", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(repoRoot, file).Replace('\\', '/');
            if (relative.Contains("/obj/", StringComparison.Ordinal) || relative.Contains("/bin/", StringComparison.Ordinal)
                || rule.Homes.Any(home => home.StartsWith('/') ? relative.Contains(home, StringComparison.Ordinal) : relative == home))
            {
                continue;
            }

            string[] lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                if (pattern.IsMatch(lines[i]))
                {
                    found.Add(relative + ":" + (i + 1) + " " + lines[i].Trim());
                }
            }
        }

        return found;
    }
}
