using System.Diagnostics;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

// The scene's light and depth: the daylight and night tint the sky gives the ships, the sea, the sky and the floor,
// and the depth envelope the ships' planes are laid out in.
public sealed partial class DivuvoWorldPresentation
{
    private ulong _envelopeTopology = ulong.MaxValue;
    private ulong _envelopeDefinition;
    private ulong _envelopeSecondaryTopology = ulong.MaxValue;
    private ulong _envelopeRegistryRevision = ulong.MaxValue;
    private uint _envelopeShipCount;

    private float _seaLight = 1f;
    private float _shipLight = 1f;
    // An icy world's floor never lies darker than its ice glow.
    private float _floorGlow;

    /// <summary>The scene light of a sky state: daylight from the live ambient glow, night tint from the moonlight.</summary>
    public static (float Daylight, Vector4 NightTint) SceneLightOf(in SkyRenderState sky)
    {
        float daylight = float.IsFinite(sky.LiveAmbientGlow) ? Math.Clamp(sky.LiveAmbientGlow, 0f, 1f) : 1f;
        var tint = new Vector4(Unit(sky.EffectiveMoonlightR), Unit(sky.EffectiveMoonlightG), Unit(sky.EffectiveMoonlightB), 1f);
        return (daylight, tint);
    }

    /// <summary>The ship's daylight in the world shown: a world whose sky lights ships more than the sea does raises
    /// it, never past full day; elsewhere it is the scene's.</summary>
    public float WorldShipDaylight(float day) => _shipLight > 1f ? MathF.Min(1f, _shipLight * day) : day;

    /// <summary>Over the scene light just set on the hull, the world's own ship light: the hull material and the
    /// structure take <see cref="WorldShipDaylight"/>.</summary>
    private void ApplyWorldShipLight(float daylight, Vector4 tint)
    {
        float shipDaylight = WorldShipDaylight(daylight);
        ShipMaterial.SetFloat(s_daylight, shipDaylight);
        Structure.ApplySceneLight(shipDaylight, tint.X, tint.Y, tint.Z, LampSpot);
    }

    // Ships, props and the floor take the objects' light; the sea and the sky each take their own, which the night
    // lifts less.
    private void ApplySceneLight(DivuvoPresentationFrame frame, Camera camera)
    {
        ref readonly SkyRenderState sky = ref frame.Sky;
        (float daylight, Vector4 tint) = SceneLightOf(sky);
        (float seaLight, Vector4 seaTint) = SceneLightOf(frame.SeaSky);
        Daylight = daylight;
        // A world with more light than the sea raises the sea's daylight, never past full day.
        float seaDaylight = MathF.Min(seaLight * _seaLight, MathF.Max(seaLight, 1f));
        long stage = PerformanceMeter?.Start() ?? 0;
        ShipMaterial.SetFloat(s_daylight, daylight);
        ShipMaterial.SetVector(s_nightTint, tint);
        ShipMaterial.SetVector(s_lampSpot, LampSpot);
        Secondary.Material.SetFloat(s_daylight, daylight);
        Secondary.Material.SetVector(s_nightTint, tint);
        Secondary.Material.SetVector(s_lampSpot, LampSpot);
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.HqMaterialsStage, stage);
        stage = PerformanceMeter?.Start() ?? 0;
        ApplyWorldShipLight(daylight, tint);
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.StructureMaterialsStage, stage);
        // The hull material is the reference; every world material takes its light from it.
        OceanFx.Material.SetFloat(s_daylight, daylight);
        OceanFx.Material.SetVector(s_nightTint, tint);
        // The sea's light and the sun's slant; its view (metres per pixel, sea line) comes with its meshes.
        float sunSlant = float.IsFinite(sky.SunRayTilt) ? sky.SunRayTilt : 0f;
        stage = PerformanceMeter?.Start() ?? 0;
        foreach (Material m in Ocean.SeaMaterials)
        {
            DivuvoSea.ApplyLight(m, sunSlant, seaDaylight, seaTint, LampSpot);
        }
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.OceanMaterialsStage, stage);
        stage = PerformanceMeter?.Start() ?? 0;
        foreach (Material m in _floorMaterials)
        {
            m.SetFloat(s_daylight, MathF.Max(daylight, _floorGlow));
            m.SetVector(s_nightTint, tint);
            if (m.HasProperty(s_lampSpot))
            {
                m.SetVector(s_lampSpot, LampSpot);
            }
        }
        Sky.Apply(SceneLightOf(frame.SkyLayer).Daylight);
        Scene.ApplySceneLight(ShipMaterial, LampSpot);
        PerformanceMeter?.Record(DivuvoPresentationPerformanceMeter.LampMaterialsStage, stage);
        // The bubbles and the rings they leave on the surface dim with the objects' light and brighten under the lamp.
        // A lamp spot without a size (a window shrunk to nothing) lights nothing.
        OutcomeDrawing?.UpdateAirBubbleLighting(daylight, new Vector3(tint.X, tint.Y, tint.Z), LampSpot.Z > 0f ? LampSpot : new Vector4(0f, 0f, 1f, 0f));
    }

    // Plane ids only change with a ship's shape, so the envelope is read again only when a topology, the ship
    // count or the registry changed; a new primary definition or registry revision starts it afresh.
    private void RefreshSourceShipDepthEnvelope(DivuvoPresentationFrame frame)
    {
        DivuvoSecondaryShipFrame secondary = frame.Secondary;
        ulong topology = frame.Info.Stamp.TopologyRevision;
        ulong definition = frame.PrimaryShip.DefinitionHash;
        ulong secondaryTopology = secondary.HasActiveSecondaryShip ? secondary.Info.Stamp.TopologyRevision : 0;
        uint ships = frame.Info.ShipCount == 0 && !secondary.HasActiveSecondaryShip ? 1u : frame.Info.ShipCount;
        if (topology == _envelopeTopology && definition == _envelopeDefinition && secondaryTopology == _envelopeSecondaryTopology
            && ships == _envelopeShipCount && secondary.ShipRegistryRevision == _envelopeRegistryRevision)
        {
            return;
        }
        bool reset = definition != _envelopeDefinition || secondary.ShipRegistryRevision != _envelopeRegistryRevision;
        DepthEnvelope.RefreshSourceShipDepthEnvelope(hasSession: true, ships,
            secondary.HasActiveSecondaryShip, frame.Vertices, frame.VertexCount, secondary.Vertices, secondary.VertexCount, reset);
        if (definition != _envelopeDefinition)
        {
            Structure.SetBirthOutline(0, frame.Info.Stamp.SessionId, frame.Info.ShipRegistryRevision, frame.Vertices.AsSpan(0, frame.VertexCount),
                ToSigned(frame.Triangles.AsSpan(0, frame.TriangleIndexCount)), frame.TriangleIndexCount);
            Structure.SetOutlineSkirtWidth(0, OutlineSkirtMetres);
            Ship.SkirtMesh.Skirt = DivuvoShipSkirt.Build(frame.Vertices.AsSpan(0, frame.VertexCount),
                ToSigned(frame.Triangles.AsSpan(0, frame.TriangleIndexCount)), frame.TriangleIndexCount, BirthOutlines.OutlineSkirtWidth(0), PictureReach);
        }
        _envelopeTopology = topology;
        _envelopeDefinition = definition;
        _envelopeSecondaryTopology = secondaryTopology;
        _envelopeShipCount = ships;
        _envelopeRegistryRevision = secondary.ShipRegistryRevision;
    }

    private static ReadOnlySpan<int> ToSigned(ReadOnlySpan<uint> indices) => System.Runtime.InteropServices.MemoryMarshal.Cast<uint, int>(indices);

    /// <summary>Depth multiplier and offset of the primary hull: higher planes draw nearer, all within its share of <see cref="ShipZSpan"/>.</summary>
    private void SourceShipDepthAffine(out float multiplier, out float offset, out float minimumDepth, out float maximumDepth) =>
        DepthEnvelope.SourceShipDepthAffine(0, ShipZStart, ShipZSpan, out multiplier, out offset, out minimumDepth, out maximumDepth);

    /// <summary>The depth line of one ship-bound layer of the primary ship.</summary>
    public ShipWorldDepthTransform CreateShipWorldDepthTransform(int layer) => CreateShipWorldDepthTransform(0, layer);

    /// <summary>The depth line of one ship-bound layer of <paramref name="shipId"/> among the ships shown.</summary>
    public ShipWorldDepthTransform CreateShipWorldDepthTransform(uint shipId, int layer) =>
        new(shipId, DepthEnvelope.SourceShipCount, layer, DepthEnvelope.SourceMaxMaxPlaneId(shipId));

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
