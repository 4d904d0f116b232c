/*
 * Takes the library's real tool catalogue, damages one entry and checks that the validator refuses
 * it with the message of the rule concerned. LibraryCatalogue supplies a fresh, already validated
 * copy to each test that needs one, so tests cannot disturb each other. Further tests cover the
 * digest, which notices changes that the rules allow, and the table that is indexed by command id.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

/// <summary>Each rule of the tool contract, broken one at a time on the library's own catalogue.</summary>
public unsafe class NativeToolCapabilityValidationTests
{
    /// <summary>
    /// World width passed to the validator; the drag-held tool's largest radius is tested against
    /// it.
    /// </summary>
    private const float Span = 10000f;

    /// <summary>
    /// The first text is the key for the switch below. A key without a case there would leave the
    /// catalogue intact, and the test would fail because nothing is thrown.
    /// </summary>
    public static TheoryData<string, string> Breaks() => new()
    {
        { "struct size", "Native tool capability envelope is invalid at source index 3" },
        { "supported modifier the source lacks", "Native tool capability envelope is invalid at source index 3" },
        { "capacity limit without kind", "Native tool capability envelope is invalid at source index 3" },
        { "separate command keeps its phases", "Native tool capability routing is inconsistent at source index 3" },
        { "duplicate command 12", "Native command tool ID 12 is duplicated" },
        { "held tool with one-shot phases", "Native tool phase contract is invalid at source index 3" },
        { "one-shot tool with all phases", "Native tool phase contract is invalid at source index 4" },
        { "pin capacity 63", "Native tool capacity contract is invalid at source index 11: expected Pin/64, got 4/63" },
        { "radius default above maximum", "Native tool parameter range is invalid at source index 3" },
        { "undeclared strength", "Native tool has undeclared strength values at source index 7" },
        { "saw without cadence flag", "Native tool cadence is invalid at source index 5" },
        { "hauler without cadence ticks", "Native tool cadence is invalid at source index 3" },
        { "drag-held radius short of the world", "Native DragHeld capability does not match the API34 source-tool contract" },
        { "restorer default radius", "Native Repair capability does not match the API23 source-tool contract" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void BrokenRuleFailsWithItsMessage(string rule, string message)
    {
        ToolCapability[] c = LibraryCatalogue();
        switch (rule)
        {
            case "struct size": c[3].StructSize = 80; break;
            case "supported modifier the source lacks": c[3].SupportedModifiers = 1; break;
            case "capacity limit without kind": c[3].CapacityLimit = 2; break;
            case "separate command keeps its phases":
                // Only the availability changes. The phases of the generic command stay behind,
                // and that contradiction is what the routing rule reports.
                c[3].Availability = (uint)ToolAvailability.SeparateCommand;
                break;
            // Another entry already uses command 12, so the ids are no longer unique.
            case "duplicate command 12": c[16].CommandToolId = 12; break;
            // In bits, 13 is 1101 and 15 is 1111: the held tool loses the bit of value 2, while
            // the one-shot tool in the next case is given all four.
            case "held tool with one-shot phases": c[3].SupportedPhases = 13; break;
            case "one-shot tool with all phases": c[4].SupportedPhases = 15; break;
            case "pin capacity 63": c[11].CapacityLimit = 63; break;
            case "radius default above maximum": c[3].RadiusDefault = c[3].RadiusMax + 1; break;
            // The tool at index 7 declares no strength parameter, so a maximum other than 0 is
            // already an error.
            case "undeclared strength": c[7].StrengthMax = 1; break;
            // Clears the cadence bit alone, so the other parameter flags remain valid.
            case "saw without cadence flag": c[5].ParameterFlags &= ~(uint)ToolParameterFlags.Cadence; break;
            case "hauler without cadence ticks": c[3].CadenceTicks = 0; break;
            // One unit short of the world width is enough to break the contract of the drag-held
            // tool.
            case "drag-held radius short of the world": c[2].RadiusMax = Span - 1; break;
            case "restorer default radius": c[23].RadiusDefault = 5; break;
        }

        var error = Assert.Throws<InvalidOperationException>(() => NativeToolCapabilityValidation.Validate(c, Span));

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void CatalogueOfTheWrongLengthIsRefused()
    {
        // The 38 records are empty and would break other rules too, so this message shows that the
        // length is checked first.
        var error = Assert.Throws<InvalidOperationException>(() => NativeToolCapabilityValidation.Validate(new ToolCapability[38], Span));
        Assert.Equal("Native tool capability catalog does not contain exactly 39 entries", error.Message);
    }

    [Fact]
    public void OneChangedByteThatStillValidatesFailsTheDigest()
    {
        ToolCapability[] c = LibraryCatalogue();
        c[3].StrengthDefault = 2;
        // Passing validation here is part of the test: it shows that the changed strength breaks
        // no rule and that only the digest can reveal it.
        NativeToolCapabilityValidation.Validate(c, Span);

        var error = Assert.Throws<InvalidOperationException>(() => NativeSession.VerifyToolCapabilityDigest(c, Span));

        // The expected hash is pinned, but the computed one is left open, so only the start and
        // the end of the message are compared.
        Assert.StartsWith("Native tool capability semantic hash mismatch: expected 0xf26f48a299f866d9, got 0x", error.Message);
        Assert.EndsWith("; world_span_x=10000", error.Message);
    }

    [Fact]
    public void UnsupportedWorldWidthFailsAtTheProfileStep()
    {
        // The catalogue is untouched, so the width of 15000 is the only thing wrong, and it must
        // be reported as such and not as a hash mismatch.
        var error = Assert.Throws<InvalidOperationException>(() => NativeSession.VerifyToolCapabilityDigest(LibraryCatalogue(), 15000f));
        Assert.Equal("Native tool capability catalog uses an unsupported world-width profile: 15000", error.Message);
    }

    [Fact]
    public void CommandTableHoldsOnlyGenericRecords()
    {
        ToolCapability[] byCommand = NativeSession.BuildToolCapabilitiesByCommandId(LibraryCatalogue());

        Assert.Equal(default, byCommand[0]);
        // The table is indexed by command id, and FishCall's slot stays empty because only generic
        // records are entered.
        Assert.Equal(default, byCommand[(int)ToolId.FishCall]);
        Assert.Equal((uint)SourceToolId.Saw, byCommand[(int)ToolId.Saw].SourceToolId);
    }

    private static ToolCapability[] LibraryCatalogue()
    {
        var c = new ToolCapability[NativeSession.ToolCapabilityCount];
        uint required;
        // The array is pinned while the library writes into it, and its length is passed along as
        // the room available.
        fixed (ToolCapability* output = c)
        {
            Assert.Equal(Result.Ok, qzx_copy_tool_capabilities(output, (uint)c.Length, &required));
        }

        // Validating the untouched copy first means that a later failure comes from the change
        // made by the test and not from the library's data.
        NativeToolCapabilityValidation.Validate(c, Span);
        return c;
    }
}
