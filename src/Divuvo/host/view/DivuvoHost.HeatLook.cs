using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation.Effects;

namespace Divuvo.Host;

// How hot hull parts glow: one of four looks, chosen by a global shader keyword and vector, and while a look other
// than today's is on, the capsules along the newest burn cuts that still glow, followed every frame.
public sealed partial class DivuvoHost
{
    public static readonly string[] HeatLookNames = ["now", "a", "b", "c"];
    public const string HeatLookKeyword = "PELWICK_HEAT_LOOK";
    public const string HeatLookExtra = "divuvo_heat_look";
    public const string HeatLookEnvironment = "DIVUVO_HEAT_LOOK";
    public const int HeatKeepCapacity = DivuvoHeatKeepZones.Capacity;
    public const int HeatKeepFaceRuns = DivuvoHeatKeepZones.FaceRuns;
    private static readonly int HeatLookId = ShaderProperty.PropertyToID("_PelwickHeatLook");
    private static readonly int HeatKeepZonesId = ShaderProperty.PropertyToID("_PelwickHeatKeepZones");
    private static readonly int HeatKeepShapeId = ShaderProperty.PropertyToID("_PelwickHeatKeepShape");

    private readonly DivuvoHeatKeepZones _heatKeep = new();
    private int _heatLook;
    private int _heatKeepCount;
    private bool _heatKeepFaulted;

    /// <summary>The heat look in use: 0 today's, 1 A, 2 Б, 3 В.</summary>
    public int QaHeatLook => _heatLook;

    /// <summary>Zones published in the last update.</summary>
    internal int HeatKeepCount => _heatKeepCount;

    internal DivuvoHeatKeepZones HeatKeepZones => _heatKeep;

    public void QaSetHeatLook(int look)
    {
        if (look is < 0 or > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(look), look, "A heat look is 0 (today's), 1 (A), 2 (Б) or 3 (В)");
        }

        ApplyHeatLook(look);
    }

    /// <summary>"0", "now" or "off" → 0; "1"/"a" → 1; "2"/"b" → 2; "3"/"c" → 3; anything else −1.</summary>
    public static int ParseHeatLook(string? text) => (text ?? "").Trim().ToLowerInvariant() switch
    {
        "0" or "now" or "off" => 0,
        "1" or "a" => 1,
        "2" or "b" => 2,
        "3" or "c" => 3,
        _ => -1,
    };

    // The start-up applies look A; the option's names and parser are kept for a launch option not read today.
    private void TryApplyHeatLookLaunchOverride() => ApplyHeatLook(1);

    private void ApplyHeatLook(int look)
    {
        _heatLook = look;
        if (look == 0)
        {
            _heatKeepCount = 0;
            Shader.SetGlobalVector(HeatLookId, default);
            Shader.DisableKeyword(HeatLookKeyword);
            return;
        }

        UpdateHeatKeepZones();
        Shader.EnableKeyword(HeatLookKeyword);
    }

    /// <summary>Remembers a burn cut whose two faces (vertex indices, top to bottom) glow for a while.</summary>
    internal void NoteHeatKeepCut(ulong sessionId, int vertexCount, int[]? left, int[]? right, float scale) =>
        _heatKeep.Note(sessionId, vertexCount, left, right, scale);

    /// <summary>Follows the cuts and publishes the zones and the look; a failure turns the zones off for good.</summary>
    private void UpdateHeatKeepZones()
    {
        int count = 0;
        if (!_heatKeepFaulted)
        {
            try
            {
                var native = _ports.Library;
                ReadOnlySpan<System.Numerics.Vector3> positions = _worldPresentation is { } world ? world.Ship.ShipVertices : default;
                count = _heatKeep.Follow(native?.SessionId, positions, native is null ? default : native.ShipRenderVertices);
                if (count > 0)
                {
                    Shader.SetGlobalVectorArray(HeatKeepZonesId, _heatKeep.Zones);
                    Shader.SetGlobalVectorArray(HeatKeepShapeId, _heatKeep.Shapes);
                }
            }
            catch (Exception failure) when (failure is not OutOfMemoryException)
            {
                _heatKeepFaulted = true;
                count = 0;
                Log.Warning("DIVUVO_HEAT_LOOK_KEEP_FAULT " + failure.GetType().Name + ": " + failure.Message);
            }
        }

        _heatKeepCount = count;
        Shader.SetGlobalVector(HeatLookId, new System.Numerics.Vector4(_heatLook, count, 0f, 0f));
    }
}
