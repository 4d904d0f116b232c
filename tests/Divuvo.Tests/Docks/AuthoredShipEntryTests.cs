/*
 * Checks how authored ship JSON becomes a catalogue entry: Fixture.Parse reads the text, then
 * CreateEntry joins the fixture with two resource paths and returns an entry or throws. Both tests
 * start from the same JSON, which has to stay acceptable. Each refusal row changes just one key or
 * one path, so the error can be put down to that change.
 */
using Divuvo.Catalogue;
using Divuvo.Docks;

namespace Divuvo.Tests.Docks;

/// <summary>An authored fixture becomes a catalogue entry the catalogue's runtime gate lets through, or is refused with
/// the reason: incomplete, or failing the gate (telegraphs other than one, an electrical count of zero, a missing
/// digest).</summary>
public sealed class AuthoredShipEntryTests
{
    /// <summary>
    /// The unknown key must not stop parsing. The text has to end in its closing brace, because the
    /// refusal test cuts that off to append a key.
    /// </summary>
    private const string Json = """
        {
          "id": "plane-airliner", "displayName": "Airliner", "author": "Oskavi shipwrights",
          "runtimeDefinitionSha256": "05a2", "runtimeExteriorTextureSha256": "0ac2",
          "shipSizeWidth": 58, "shipSizeHeight": 20,
          "electricalControlCount": 2, "visibleElectricalControlCount": 2, "interactiveElectricalControlCount": 2,
          "primaryTelegraphCount": 1, "hasRopesLayer": true, "outlineSkirtMetres": 0.25, "unknownKey": 7
        }
        """;

    [Fact]
    public void A_complete_fixture_makes_a_selectable_entry_with_its_resources()
    {
        DivuvoShipCatalogEntry entry = DivuvoAuthoredShipQa.CreateEntry(DivuvoAuthoredShipQa.Fixture.Parse(Json), "Plane/airliner", "Plane/airliner_exterior");
        Assert.True(entry.IsRuntimeSelectable);
        Assert.Equal(("plane-airliner", "Airliner", "Oskavi shipwrights", "Authored QA", "2026"),
            (entry.Id, entry.DisplayName, entry.Author, entry.Category, entry.YearBuilt));
        // The definition's path serves twice, as runtime resource and as source path; the digests
        // below follow the same pattern.
        Assert.Equal(("Plane/airliner", "Plane/airliner_exterior", "Plane/airliner"),
            (entry.RuntimeDefinitionResource, entry.RuntimeExteriorTextureResource, entry.SourceDefinitionPath));
        Assert.Equal(("05a2", "05a2", "0ac2"), (entry.SourceContentSha256, entry.RuntimeDefinitionSha256, entry.RuntimeExteriorTextureSha256));
        Assert.Equal((58, 20, true, 0.25f), (entry.ShipSizeWidth, entry.ShipSizeHeight, entry.HasRopesLayer, entry.OutlineSkirtMetres));
        // An incomplete source closure does not keep the entry from being selectable.
        Assert.False(entry.SourceClosureComplete);
        Assert.True(entry.RuntimeConversionValidated);
    }

    /// <summary>
    /// The first three rows lack an input and expect ArgumentException; the rest are complete but
    /// fail the gate, and their message ends with the ship's id.
    /// </summary>
    public static TheoryData<string, string?, string?, string> Refused => new()
    {
        // a change to the fixture's JSON, the two resources, the error's message
        { "", "Plane/airliner", "", "Authored ship fixture is incomplete" },
        { "", null, "Plane/airliner_exterior", "Authored ship fixture is incomplete" },
        { "\"id\": \"\",", "Plane/airliner", "Plane/airliner_exterior", "Authored ship fixture is incomplete" },
        { "\"primaryTelegraphCount\": 2,", "Plane/airliner", "Plane/airliner_exterior", "Authored ship fixture does not satisfy the runtime gates: plane-airliner" },
        { "\"visibleElectricalControlCount\": 0,", "Plane/airliner", "Plane/airliner_exterior", "Authored ship fixture does not satisfy the runtime gates: plane-airliner" },
        { "\"runtimeExteriorTextureSha256\": \"\",", "Plane/airliner", "Plane/airliner_exterior", "Authored ship fixture does not satisfy the runtime gates: plane-airliner" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void An_incomplete_fixture_or_one_failing_the_gate_is_refused(string change, string? definition, string? exterior, string message)
    {
        // A key given twice keeps its last value: the change goes after the fixture's own keys.
        string json = change.Length == 0 ? Json : Json.TrimEnd().TrimEnd('}') + ", " + change.TrimEnd(',') + " }";
        // Parsed outside the recorded call, so a parsing exception fails the test instead of
        // passing for a refusal.
        DivuvoAuthoredShipQa.Fixture? fixture = DivuvoAuthoredShipQa.Fixture.Parse(json);
        Exception error = Record.Exception(() => DivuvoAuthoredShipQa.CreateEntry(fixture, definition, exterior))!;
        // IsType wants the exact type, so ArgumentNullException would fail here, as would no
        // exception at all.
        Assert.IsType(message.StartsWith("Authored ship fixture is incomplete", StringComparison.Ordinal) ? typeof(ArgumentException) : typeof(InvalidOperationException), error);
        Assert.Equal(message, error.Message);
        // A missing fixture is refused too; the fallbacks replace only null, so the first row's
        // exterior stays empty.
        Assert.Throws<ArgumentException>(() => DivuvoAuthoredShipQa.CreateEntry(null, definition ?? "d", exterior ?? "e"));
    }
}
