using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// How hot hull parts glow: one of four looks, chosen by a global shader keyword and vector, and while a look other
/// than today's is on, the capsules along the newest burn cuts that still glow, followed every frame.
/// </summary>
/// <param name="world">The world's presentation, whose ship the keep zones follow; null before there is one.</param>
internal sealed class DivuvoHeatLook(Func<DivuvoWorldPresentation?> world) : IDivuvoFeature
{
    /// <summary>After the world's frame: the keep zones follow the ship while the look is on.</summary>
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame)
    {
        if (_look != 0)
        {
            UpdateHeatKeepZones(frame.Snapshot, world());
        }
    }

    public static readonly string[] Names = ["now", "a", "b", "c"];
    public const string Keyword = "PELWICK_HEAT_LOOK";
    public const string Extra = "divuvo_heat_look";
    public const string EnvironmentName = "DIVUVO_HEAT_LOOK";
    public const int KeepCapacity = DivuvoHeatKeepZones.Capacity;
    public const int KeepFaceRuns = DivuvoHeatKeepZones.FaceRuns;
    private static readonly int LookId = ShaderProperty.PropertyToID("_PelwickHeatLook");
    private static readonly int KeepZonesId = ShaderProperty.PropertyToID("_PelwickHeatKeepZones");
    private static readonly int KeepShapeId = ShaderProperty.PropertyToID("_PelwickHeatKeepShape");

    private readonly DivuvoHeatKeepZones _keep = new();
    private int _look;
    private int _keepCount;
    private bool _keepFaulted;

    /// <summary>The heat look in use: 0 today's, 1 A, 2 Б, 3 В.</summary>
    public int Look => _look;

    /// <summary>Zones published in the last update.</summary>
    public int KeepCount => _keepCount;

    public DivuvoHeatKeepZones KeepZones => _keep;

    /// <summary>"0", "now" or "off" → 0; "1"/"a" → 1; "2"/"b" → 2; "3"/"c" → 3; anything else −1.</summary>
    public static int Parse(string? text) => (text ?? "").Trim().ToLowerInvariant() switch
    {
        "0" or "now" or "off" => 0,
        "1" or "a" => 1,
        "2" or "b" => 2,
        "3" or "c" => 3,
        _ => -1,
    };

    /// <summary>Puts on one look; anything but 0 to 3 is refused.</summary>
    public void Set(int look, IDivuvoSnapshotView? native, DivuvoWorldPresentation? world)
    {
        if (look is < 0 or > 3)
        {
            throw new ArgumentOutOfRangeException(nameof(look), look, "A heat look is 0 (today's), 1 (A), 2 (Б) or 3 (В)");
        }

        Apply(look, native, world);
    }

    /// <summary>Puts on a look without asking whether it is one.</summary>
    public void Apply(int look, IDivuvoSnapshotView? native, DivuvoWorldPresentation? world)
    {
        _look = look;
        if (look == 0)
        {
            _keepCount = 0;
            Shader.SetGlobalVector(LookId, default);
            Shader.DisableKeyword(Keyword);
            return;
        }

        UpdateHeatKeepZones(native, world);
        Shader.EnableKeyword(Keyword);
    }

    /// <summary>Remembers a burn cut whose two faces (vertex indices, top to bottom) glow for a while.</summary>
    public void NoteKeepCut(ulong sessionId, int vertexCount, int[]? left, int[]? right, float scale) =>
        _keep.Note(sessionId, vertexCount, left, right, scale);

    /// <summary>Follows the cuts and publishes the zones and the look; a failure turns the zones off for good.</summary>
    public void UpdateHeatKeepZones(IDivuvoSnapshotView? native, DivuvoWorldPresentation? world)
    {
        int count = 0;
        if (!_keepFaulted)
        {
            try
            {
                ReadOnlySpan<System.Numerics.Vector3> positions = world is not null ? world.Ship.ShipVertices : default;
                count = _keep.Follow(native?.SessionId, positions, native is null ? default : native.ShipRenderVertices);
                if (count > 0)
                {
                    Shader.SetGlobalVectorArray(KeepZonesId, _keep.Zones);
                    Shader.SetGlobalVectorArray(KeepShapeId, _keep.Shapes);
                }
            }
            catch (Exception failure) when (failure is not OutOfMemoryException)
            {
                _keepFaulted = true;
                count = 0;
                Log.Warning("DIVUVO_HEAT_LOOK_KEEP_FAULT " + failure.GetType().Name + ": " + failure.Message);
            }
        }

        _keepCount = count;
        Shader.SetGlobalVector(LookId, new System.Numerics.Vector4(_look, count, 0f, 0f));
    }
}
