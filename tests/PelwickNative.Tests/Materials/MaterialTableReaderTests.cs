/*
 * Checks how the structural and electrical material tables are read from JSON bytes, both for the
 * tables committed in the repository and for small ones built in the tests. Good tables are judged
 * by the rows they yield. Bad ones must raise StartupDataException with a message that names the
 * fault, so the wording of those messages is part of what is held fixed here. Most structural
 * refusals start from the one valid Row, changed by text replacement.
 */
using System.Text;
using PelwickNative.Materials;
using PelwickNative.Simulation;
using PelwickNative.Tests.Simulation;

namespace PelwickNative.Tests.Materials;

public sealed class MaterialTableReaderTests
{
    /// <summary>
    /// Climbs from the test output folder to the one holding Divuvo.slnx, so the path given must be
    /// relative to the repository's root.
    /// </summary>
    private static string RepoFile(string relative)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Divuvo.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir!.FullName, relative);
    }

    [Fact]
    public void CommittedTablesParseWithEveryRowUsable()
    {
        var structural = MaterialTableReader.ReadStructural(File.ReadAllBytes(RepoFile("assets/Resources/NativeData/materials_structural.json")));
        var electrical = MaterialTableReader.ReadElectrical(File.ReadAllBytes(RepoFile("assets/Resources/NativeData/materials_electrical.json")));
        Assert.NotEmpty(structural);
        Assert.NotEmpty(electrical);
        Assert.Contains(structural, m => m.Role == MaterialRole.Interior && !m.Watertight);
        Assert.Contains(electrical, m => m.Kind == ElectricalKind.Generator && m.Power > 0);
        // Keys are colours read as 0xRRGGBB numbers. This pins one committed row, so changing its
        // density or modulus in the JSON means changing the figures here too.
        var hull = structural.First(m => m.Key == 0x2E3A46);
        Assert.Equal(7850f, hull.Density);
        Assert.Equal(200e9f, hull.Modulus);
        Assert.True(hull.HasAsh);
        // Every material that carries load gives the modulus its bending runs take their compliance from.
        Assert.All(structural.Where(m => m.Role != MaterialRole.Interior), m => Assert.True(m.Modulus > 0f, m.Name));
    }

    [Fact]
    public void FixtureTableReadsFieldsAndSkipsUnknownKeys()
    {
        var rows = MaterialTableReader.ReadStructural(TestWorld.StructuralJson);
        // Single also fails when the key occurs twice, so this checks that the row is unique as
        // well as present.
        var joinery = rows.Single(r => r.Key == TestWorld.Joinery);
        Assert.Equal("Joinery", joinery.Name);
        Assert.Equal(MaterialVoice.Wood, joinery.Voice);
        Assert.True(joinery.Combustible);
        Assert.Equal(270f, joinery.Ignition);
        Assert.Equal(8e9f, joinery.Modulus);
        // A table may leave the modulus out.
        Assert.Equal(0f, MaterialTableReader.ReadStructural(Encoding.UTF8.GetBytes("{\"version\":1,\"rows\":[" + Row + "]}"))[0].Modulus);
        Assert.Equal(TestWorld.Ash, joinery.AshKey);
        // An empty paint takes the key's colour.
        Assert.Equal(TestWorld.Hull, rows.Single(r => r.Key == TestWorld.Hull).Paint);
        Assert.Equal(0x222222u, rows.Single(r => r.Key == TestWorld.Ballast).Paint);
    }

    /// <summary>
    /// Valid as it stands, with an empty paint and ash key and no modulus. It must stay a constant
    /// to be used in the attributes below, and its exact text matters: with a space after a colon,
    /// a replacement would find nothing, the table would stay valid and the expected exception
    /// would not come.
    /// </summary>
    private const string Row = """{"key":"#101010","paint":"","name":"Plate","voice":"Metal","role":"Hull","watertight":true,"density":7850,"fill":0.1,"stiffness":0.9,"strength":0.01,"combustible":false,"ignition":0,"burnRate":0,"heatCapacity":490,"conductivity":0.8,"ashKey":""}""";

    /// <summary>
    /// Each table has one fault, from the outermost inwards: no bytes, wrong root, cut-off text,
    /// wrong version, no rows field, no rows, repeated key. The last repeats a valid row, so only
    /// the duplicate can be at fault.
    /// </summary>
    [Theory]
    [InlineData("", "is empty")]
    [InlineData("[1]", "must be a JSON object")]
    [InlineData("{\"version\":1,\"rows\":[", "is not valid JSON")]
    [InlineData("{\"version\":2,\"rows\":[" + Row + "]}", "'version' must be 1")]
    [InlineData("{\"version\":1}", "lacks the field 'rows'")]
    [InlineData("{\"version\":1,\"rows\":[]}", "has no rows")]
    [InlineData("{\"version\":1,\"rows\":[" + Row + "," + Row + "]}", "#101010 appears more than once")]
    public void MalformedTablesAreRefusedWithAMessageSayingWhatIsWrong(string json, string expected)
    {
        // Throws accepts exactly this exception type, so a JSON parser's own exception escaping
        // from the reader would fail the case.
        var e = Assert.Throws<StartupDataException>(() => MaterialTableReader.ReadStructural(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// Each case swaps one piece of Row's text. Replacing with nothing removes the field, and the
    /// modulus case adds its field behind strength because Row has none to change.
    /// </summary>
    [Theory]
    [InlineData("\"density\":7850", "\"density\":-1", "row 0 (\"Plate\"): field 'density'")]
    [InlineData("\"fill\":0.1", "\"fill\":1.5", "field 'fill' is 1.5")]
    [InlineData("\"role\":\"Hull\"", "\"role\":\"Keel\"", "field 'role' has the unknown value \"Keel\"")]
    [InlineData("\"key\":\"#101010\"", "\"key\":\"red\"", "field 'key' is \"red\"")]
    [InlineData("\"watertight\":true,", "", "field 'watertight' is missing")]
    [InlineData("\"ashKey\":\"\"", "\"ashKey\":\"#ABCDEF\"", "names #ABCDEF, which is not in the table")]
    [InlineData("\"strength\":0.01", "\"strength\":\"strong\"", "field 'strength' must be a number")]
    [InlineData("\"strength\":0.01", "\"strength\":0.01,\"modulus\":-5", "field 'modulus' is -5")]
    public void BadFieldsAreRefusedNamingTheRowAndField(string from, string to, string expected)
    {
        string json = "{\"version\":1,\"rows\":[" + Row.Replace(from, to) + "]}";
        var e = Assert.Throws<StartupDataException>(() => MaterialTableReader.ReadStructural(Encoding.UTF8.GetBytes(json)));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void ElectricalRowWithUnknownKindIsRefused()
    {
        // Only the kind is wrong; the other fields are well formed, so the refusal can come from
        // nothing else.
        var json = Encoding.UTF8.GetBytes("""{"version":1,"rows":[{"key":"#FF0000","name":"Spark","kind":"Warp","power":1,"thrust":0,"lightRadius":0,"colour":""}]}""");
        var e = Assert.Throws<StartupDataException>(() => MaterialTableReader.ReadElectrical(json));
        // Checks the whole opening of the message: the table, the row's index from 0, its name,
        // the field and the offending value.
        Assert.Contains("Electrical material table row 0 (\"Spark\"): field 'kind' has the unknown value \"Warp\"", e.Message);
    }

    /// <summary>
    /// The first two cases leave out the area and the stall angle in turn; an absent field is
    /// reported by the rule that it must be above 0. The third gives all three, but 70 is refused
    /// as a stall angle although it is above 0.
    /// </summary>
    [Theory]
    [InlineData("\"stallAngle\":14,\"liftSlope\":5", "a Wing needs an area, a stall angle and a lift slope above 0")]
    [InlineData("\"area\":2,\"liftSlope\":5", "a Wing needs an area, a stall angle and a lift slope above 0")]
    [InlineData("\"area\":2,\"stallAngle\":70,\"liftSlope\":5", "field 'stallAngle' is 70")]
    public void WingPanelsThatCannotLiftAreRefused(string fields, string expected)
    {
        // The fields are appended after a comma, so each case must supply at least one and start
        // without a comma of its own.
        var json = Encoding.UTF8.GetBytes("{\"version\":1,\"rows\":[{\"key\":\"#A00001\",\"name\":\"Wing\",\"kind\":\"Wing\",\"power\":0,\"thrust\":0,\"lightRadius\":0,\"colour\":\"\"," + fields + "}]}");
        var e = Assert.Throws<StartupDataException>(() => MaterialTableReader.ReadElectrical(json));
        Assert.Contains("Electrical material table row 0 (\"Wing\")", e.Message);
        Assert.Contains(expected, e.Message);
    }
}
