using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

public sealed partial class DivuvoWorldToolInput
{
    /// <summary>The brush radius the HUD's tool panel sets for the selected tool, in world units. A value outside
    /// the tool's native range is clamped into it (never an error: a slider's float drift must not end the session);
    /// a value that is not a number, or a tool without a radius, changes nothing. Returns the radius in force.</summary>
    public float SetSelectedToolRadius(float radius)
    {
        DivuvoToolDefinition definition = SelectedToolDefinition;
        if ((definition.ParameterFlags & ToolParameterFlags.Radius) == 0 || !float.IsFinite(radius))
        {
            return GetPlayerGestureRadius(definition);
        }

        float min = Math.Min(definition.RadiusMin, definition.RadiusMax);
        float max = Math.Max(definition.RadiusMin, definition.RadiusMax);
        float value = Math.Clamp(radius, min, max);
        switch (definition.NativeToolId)
        {
            case ToolId.WaveDriver:
                _waveDriverRadius = value;
                break;
            case ToolId.Scrub:
                _scrubRadius = value;
                break;
            case ToolId.Restorer:
                _mendRadius = value;
                break;
            case ToolId.HeatRay:
                _heatBeamRadius = value;
                break;
            case ToolId.Douser:
                _extinguisherRadius = value;
                break;
            default:
                if ((uint)definition.Selection < (uint)_chosenRadii.Length && !definition.IsFishFood)
                {
                    _chosenRadii[(int)definition.Selection] = value;
                }

                break;
        }

        return GetPlayerGestureRadius(definition);
    }

    /// <summary>The wave tool's radius, set whichever tool is in hand (the first-run lesson widens it for its wave and
    /// gives it back afterwards), clamped to the tool's range.</summary>
    public void SetWaveDriverRadius(float radius)
    {
        DivuvoToolDefinition wave = DivuvoToolCatalog.Get(PlayerTools, DivuvoToolSelection.WaveDriver);
        if (float.IsFinite(radius))
        {
            _waveDriverRadius = Math.Clamp(radius, Math.Min(wave.RadiusMin, wave.RadiusMax), Math.Max(wave.RadiusMin, wave.RadiusMax));
        }
    }
}
