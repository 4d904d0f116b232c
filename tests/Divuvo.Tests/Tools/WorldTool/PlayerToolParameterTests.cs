/*
 * Checks how ResetPlayerToolParameters turns a tool's capability range into the radius and
 * strength the player starts with. The two theories take their rows from Accepted and Refused, and
 * Tool writes each row's flags and range over the capability of a real tool definition. An
 * accepted row is read back through the gesture getters, and a refused one must throw with the
 * exact message. The last test leaves the capabilities alone and checks the radii a new rig
 * already has.
 */
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>A new session's tools start the player's brushes from their capability ranges, and a range the brush
/// cannot use fails with its reason.</summary>
public sealed class PlayerToolParameterTests
{
    /// <summary>
    /// The brushes need different flags: Radius is enough for Douser and HeatRay, Scrub and
    /// Restorer need Cadence too, and WaveDriver needs Strength. Refused uses R alone to leave out
    /// the second flag.
    /// </summary>
    private const ToolParameterFlags R = ToolParameterFlags.Radius;
    private const ToolParameterFlags RC = ToolParameterFlags.Radius | ToolParameterFlags.Cadence;
    private const ToolParameterFlags RS = ToolParameterFlags.Radius | ToolParameterFlags.Strength;

    /// <summary>
    /// The HeatRay, Douser and Scrub rows start at the range's default. Restorer ignores its
    /// default and clamps 8 to the range: 2 to 30 gives 8, 10 to 30 gives 10, and 1 to 5 gives 5.
    /// WaveDriver ignores its default of 10 or 30 as well, taking the maximum of 5 to 15 and the
    /// minimum of 25 to 40.
    /// </summary>
    public static TheoryData<DivuvoToolSelection, ToolParameterFlags, float, float, float, float> Accepted => new()
    {
        // selection, flags, radius min, default, max, radius the player starts with
        { DivuvoToolSelection.Douser, R, 0.1f, 0.2f, 0.2f, 0.2f },
        { DivuvoToolSelection.HeatRay, R, 0.5f, 3f, 12f, 3f },
        { DivuvoToolSelection.Restorer, RC, 2f, 4f, 30f, 8f },
        { DivuvoToolSelection.Restorer, RC, 10f, 12f, 30f, 10f },
        { DivuvoToolSelection.Restorer, RC, 1f, 3f, 5f, 5f },
        { DivuvoToolSelection.Scrub, RC, 1f, 6f, 20f, 6f },
        { DivuvoToolSelection.WaveDriver, RS, 5f, 10f, 15f, 15f },
        { DivuvoToolSelection.WaveDriver, RS, 25f, 30f, 40f, 25f },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void StartsTheBrushFromTheRange(DivuvoToolSelection selection, ToolParameterFlags flags, float min, float value, float max, float expected)
    {
        DivuvoToolDefinition tool = Tool(selection, flags, min, value, max);
        var rig = new ToolInputRig();

        rig.Input.ResetPlayerToolParameters([tool]);

        Assert.Equal(expected, rig.Input.GetPlayerGestureRadius(tool));
        if (selection == DivuvoToolSelection.WaveDriver)
        {
            // Tool gives every row a strength range of 1, 2, 3, so 2 is the default.
            Assert.Equal(2f, rig.Input.GetPlayerGestureStrength(tool));
        }
    }

    /// <summary>
    /// The first row differs from the accepted Douser row only in its maximum, 0.5 against 0.2, so
    /// that alone gets it refused. The others fail on a zero minimum, a missing flag, a default of
    /// 4 below a minimum of 5, or a default that is not a number.
    /// </summary>
    public static TheoryData<DivuvoToolSelection, ToolParameterFlags, float, float, float, string> Refused => new()
    {
        { DivuvoToolSelection.Douser, R, 0.1f, 0.2f, 0.5f, "Thermal brush capability does not expose a positive radius range" },
        { DivuvoToolSelection.HeatRay, R, 0f, 0f, 4f, "Thermal brush capability does not expose a positive radius range" },
        { DivuvoToolSelection.HeatRay, ToolParameterFlags.None, 1f, 2f, 4f, "Thermal brush capability does not expose a positive radius range" },
        { DivuvoToolSelection.Scrub, R, 1f, 2f, 4f, "Scrub/Repair capability does not expose a coherent radius range" },
        { DivuvoToolSelection.Restorer, RC, 5f, 4f, 30f, "Scrub/Repair capability does not expose a coherent radius range" },
        { DivuvoToolSelection.Restorer, RC, 1f, float.NaN, 30f, "Scrub/Repair capability does not expose a coherent radius range" },
        { DivuvoToolSelection.WaveDriver, R, 5f, 10f, 15f, "WaveDriver capability does not expose coherent radius and strength ranges" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void RefusesARangeTheBrushCannotUse(DivuvoToolSelection selection, ToolParameterFlags flags, float min, float value, float max, string message)
    {
        var rig = new ToolInputRig();

        var error = Assert.Throws<InvalidOperationException>(() => rig.Input.ResetPlayerToolParameters([Tool(selection, flags, min, value, max)]));

        // The whole text is compared, so rewording a message means changing the rows that share
        // it.
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Nothing is reset here, so the radii are those the rig's input holds from its own setup.
    /// </summary>
    [Fact]
    public void TheLibrarysOwnToolsStartEveryBrush()
    {
        var rig = new ToolInputRig();
        foreach (DivuvoToolSelection selection in new[] { DivuvoToolSelection.HeatRay, DivuvoToolSelection.Douser,
                     DivuvoToolSelection.Scrub, DivuvoToolSelection.Restorer, DivuvoToolSelection.WaveDriver })
        {
            DivuvoToolDefinition tool = ToolInputRig.Tool(selection);
            float radius = rig.Input.GetPlayerGestureRadius(tool);
            // Zero is ruled out separately, because a range starting at 0 would otherwise let it
            // pass.
            Assert.True(radius > 0 && radius >= tool.RadiusMin && radius <= tool.RadiusMax, $"{selection}: {radius}");
        }
    }

    /// <summary>
    /// Only the flags, radius and strength are replaced; the rest of the capability stays as the
    /// real tool has it. The strength numbers are good in every row, so WaveDriver with R alone is
    /// refused for its missing flag and not for its values.
    /// </summary>
    private static DivuvoToolDefinition Tool(DivuvoToolSelection selection, ToolParameterFlags flags, float min, float value, float max)
    {
        DivuvoToolDefinition row = ToolInputRig.Tool(selection);
        ToolCapability capability = row.Capability;
        capability.ParameterFlags = (uint)flags;
        (capability.RadiusMin, capability.RadiusDefault, capability.RadiusMax) = (min, value, max);
        (capability.StrengthMin, capability.StrengthDefault, capability.StrengthMax) = (1f, 2f, 3f);
        return row.WithCapability(capability);
    }
}
