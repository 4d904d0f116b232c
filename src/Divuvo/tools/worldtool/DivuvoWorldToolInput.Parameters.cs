/*
 * Seeds the per-tool radius and strength fields, which the class's other methods share, from the
 * capability ranges of a session's tool list. ResetPlayerToolParameters clears the old values
 * first, then checks each tool before storing its start value. HasFlags and IsOrdered do the
 * checking, with HasThermalRadiusRange as the stricter test for the two thermal tools. Tools
 * outside the switch are passed over unchecked.
 */
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    /// <summary>Starts the player's brush radii and the wave driver's strength for a new session's tools. A tool
    /// whose capability does not offer a usable range fails the load with the reason, rather than letting the player
    /// paint with a nonsense brush later.</summary>
    public void ResetPlayerToolParameters(ReadOnlySpan<DivuvoToolDefinition> tools)
    {
        // Zeroing comes first so that a tool missing from the new list keeps 0, not the previous
        // session's value.
        _heatBeamRadius = 0;
        _extinguisherRadius = 0;
        _waveDriverRadius = 0;
        _waveDriverStrength = 0;
        _scrubRadius = 0;
        _mendRadius = 0;
        Array.Fill(_chosenRadii, float.NaN);
        foreach (ref readonly DivuvoToolDefinition tool in tools)
        {
            switch (tool.Selection)
            {
                case DivuvoToolSelection.HeatRay:
                case DivuvoToolSelection.Douser:
                    if (!HasThermalRadiusRange(tool))
                    {
                        throw new InvalidOperationException("Thermal brush capability does not expose a positive radius range");
                    }

                    if (tool.Selection == DivuvoToolSelection.HeatRay)
                    {
                        _heatBeamRadius = tool.RadiusDefault;
                    }
                    else
                    {
                        _extinguisherRadius = tool.RadiusDefault;
                    }

                    break;
                case DivuvoToolSelection.Scrub:
                case DivuvoToolSelection.Restorer:
                    if (!HasFlags(tool, ToolParameterFlags.Radius | ToolParameterFlags.Cadence)
                        || !IsOrdered(tool.RadiusMin, tool.RadiusDefault, tool.RadiusMax))
                    {
                        throw new InvalidOperationException("Scrub/Repair capability does not expose a coherent radius range");
                    }

                    if (tool.Selection == DivuvoToolSelection.Scrub)
                    {
                        _scrubRadius = tool.RadiusDefault;
                    }
                    else
                    {
                        // Starts at 8 held within the tool's range, not at RadiusDefault: 2 to 30
                        // gives 8, 10 to 30 gives 10, and 2 to 5 gives 5.
                        _mendRadius = tool.RadiusMin > 8 ? tool.RadiusMin : Math.Min(tool.RadiusMax, 8);
                    }

                    break;
                case DivuvoToolSelection.WaveDriver:
                    if (!HasFlags(tool, ToolParameterFlags.Radius | ToolParameterFlags.Strength)
                        || !IsOrdered(tool.RadiusMin, tool.RadiusDefault, tool.RadiusMax)
                        || !IsOrdered(tool.StrengthMin, tool.StrengthDefault, tool.StrengthMax))
                    {
                        throw new InvalidOperationException("WaveDriver capability does not expose coherent radius and strength ranges");
                    }

                    // The same clamp around 20, so a range of 5 to 12 starts at 12; strength does
                    // take its default.
                    _waveDriverRadius = tool.RadiusMin > 20 ? tool.RadiusMin : Math.Min(tool.RadiusMax, 20);
                    _waveDriverStrength = tool.StrengthDefault;
                    break;
            }
        }
    }

    // The default must be positive and, where the range allows it, at least a quarter metre: a smaller brush
    // would not cover a single point of most ships.
    private static bool HasThermalRadiusRange(in DivuvoToolDefinition tool)
    {
        if (!HasFlags(tool, ToolParameterFlags.Radius) || !float.IsFinite(tool.RadiusDefault) || !(tool.RadiusDefault > 0))
        {
            return false;
        }

        // With a range of 0.1 to 5 the floor is 0.25, so a default of 0.2 fails; with a maximum of
        // 0.2 the floor drops to 0.2. A NaN bound makes the comparisons below false, so it is
        // refused too.
        float floor = Math.Max(tool.RadiusMin, Math.Min(tool.RadiusMax, 0.25f));
        return tool.RadiusDefault >= floor && tool.RadiusDefault <= tool.RadiusMax;
    }

    /// <summary>
    /// Every requested flag must be present; one of two is not enough.
    /// </summary>
    private static bool HasFlags(in DivuvoToolDefinition tool, ToolParameterFlags flags) =>
        tool.HasCapability && (tool.ParameterFlags & flags) == flags;

    /// <summary>
    /// Bounds are inclusive, so a single-value range passes, as do zero and negative values. The
    /// finite checks stop an infinite maximum, which the comparisons alone would accept.
    /// </summary>
    private static bool IsOrdered(float min, float value, float max) =>
        float.IsFinite(min) && float.IsFinite(value) && float.IsFinite(max) && min <= value && value <= max;
}
