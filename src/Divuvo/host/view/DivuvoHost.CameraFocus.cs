using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Which box of world space stands for the ships: each ship slot's pieces (connectivity cached between topology
// changes), the fragment selector's choice of the main piece and one second fragment, and the two ships merged
// around their weighted centre. The camera's follow, the tutorial leash and many tools ask for it.
public sealed partial class DivuvoHost
{
    // Starting values of the plane camera, the focus fragment selector and the frame telemetry. Construction only stores them; the feature
    // resets its own fields when its episode, session or mode ends.

    internal readonly int[] _androidRuntimeFrameHistogram = new int[64];
    internal int _cameraFocusFragmentFrame = -1;
    internal int _secondaryCameraFocusFragmentFrame = -1;
    internal float _cameraFocusFragmentDeltaTime;
    internal int _qaCamFrame = -1;
    internal float _qaCamNtDx = float.NaN;
    internal float _qaCamNtDy = float.NaN;

    private readonly CameraFocusConnectivityCache _primaryCameraFocusConnectivityCache = new();
    private readonly CameraFocusConnectivityCache _secondaryCameraFocusConnectivityCache = new();
    private readonly CameraFocusComponentTable _primaryCameraFocusComponentTable = new();
    private readonly CameraFocusComponentTable _secondaryCameraFocusComponentTable = new();
    private readonly CameraFocusFragmentSelector _primaryCameraFocusFragmentSelector = new();
    private readonly CameraFocusFragmentSelector _secondaryCameraFocusFragmentSelector = new();
    internal int[] _autoFocusParents = [];
    internal int[] _autoFocusCounts = [];
    internal int[] _autoFocusHotCounts = [];
    internal bool[] _autoFocusActive = [];
    internal Vector2[] _autoFocusComponentMins = [];
    internal Vector2[] _autoFocusComponentMaxs = [];

    /// <summary>Which ships the last focus box held: 1 the primary, 2 the secondary, 3 both, 0 none.</summary>
    internal int _shipAutoFocusShips;

    /// <summary>The fragment selector of a ship slot (0 the primary ship, any other the secondary).</summary>
    internal CameraFocusFragmentSelector GetCameraFocusFragmentSelector(uint shipId) =>
        shipId == 0 ? _primaryCameraFocusFragmentSelector : _secondaryCameraFocusFragmentSelector;

    internal CameraFocusComponentTable GetCameraFocusComponentTable(uint shipId) =>
        shipId == 0 ? _primaryCameraFocusComponentTable : _secondaryCameraFocusComponentTable;

    /// <summary>The focus box of the ships: the primary, merged with the secondary while one is afloat.</summary>
    internal bool TryGetShipAutoFocusBounds(out Bounds box)
    {
        box = default;
        if (_session is not { } session)
        {
            return false;
        }

        SnapshotInfo info = session.SnapshotInfo;
        uint primaryBurning = session.ShipPort is { } ships ? ships.Telemetry.BurningPointCount : 0u;
        bool primaryFound = TryGetWeightedTriangleComponentBounds(session.RenderVertices, session.RenderVertexCount, session.TriangleIndices,
            (int)Math.Min(session.TriangleIndexCount, session.TriangleIndices.Length), 0, info.Stamp.TopologyRevision, primaryBurning != 0,
            out Bounds primary, out float primaryWeight);
        bool secondaryFound = false;
        Bounds secondary = default;
        float secondaryWeight = 0f;
        if (session.ShipPort is { HasActiveSecondaryShip: true } && session.SnapshotPort is { } library && library.ShipInstanceInfoCount > 1)
        {
            ShipInstanceInfo entry = library.ShipInstanceInfos[1];
            ShipRenderVertex[] vertices = library.SecondaryShipRenderVertices;
            uint[] triangles = library.SecondaryTriangleIndices;
            secondaryFound = TryGetWeightedTriangleComponentBounds(vertices, (int)Math.Min(entry.PositionCount, (uint)vertices.Length), triangles,
                (int)Math.Min(entry.TriangleIndexCount, (uint)triangles.Length), 1, entry.Stamp.TopologyRevision,
                library.SecondaryTelemetry.BurningPointCount != 0, out secondary, out secondaryWeight);
        }

        bool found;
        if (primaryFound && secondaryFound)
        {
            found = DivuvoCameraFocusBounds.TryMergeWeighted(primary, primaryWeight, secondary, secondaryWeight, out box);
        }
        else
        {
            found = primaryFound || secondaryFound;
            box = primaryFound ? primary : secondaryFound ? secondary : default;
        }

        if (found)
        {
            _lastShipAutoFocusBounds = box;
            _shipAutoFocusShips = (primaryFound ? 1 : 0) | (secondaryFound ? 2 : 0);
        }

        return found;
    }

    /// <summary>The focus box of one ship slot: its pieces, then (with reference framing) the fragment selector's
    /// main piece and second fragment.</summary>
    private bool TryGetWeightedTriangleComponentBounds(ShipRenderVertex[] vertices, int vertexCount, uint[] triangles, int triangleIndexCount,
        uint shipId, ulong topologyRevision, bool burning, out Bounds box, out float totalWeight)
    {
        box = default;
        totalWeight = 0f;
        IDivuvoHostSession session = _session!;
        vertexCount = Math.Clamp(vertexCount, 0, vertices.Length);
        if (triangleIndexCount < 3 || vertexCount < 1 || triangles.Length < triangleIndexCount)
        {
            return DivuvoCameraFocusBounds.TryGetFiniteVertexBounds(vertices.AsSpan(0, vertexCount), out box, out totalWeight);
        }

        bool preserve = enableReferenceCameraFraming;
        CameraFocusComponentTable? table = preserve ? GetCameraFocusComponentTable(shipId) : null;
        bool useHeat = preserve && burning;
        bool found;
        if (_features.CameraLaunch.FocusConnectivityCache)
        {
            CameraFocusConnectivityCache cache = shipId == 0 ? _primaryCameraFocusConnectivityCache : _secondaryCameraFocusConnectivityCache;
            found = cache.TryGetBounds(session.SessionId, shipId, session.SnapshotInfo.ShipRegistryRevision, topologyRevision, vertices, vertexCount,
                triangles, triangleIndexCount, preserve, useHeat, table, out box, out totalWeight);
            // With the self-check on, every cached answer is computed again from scratch and must match to the bit.
            _features.CameraLaunch.FocusValidation?.ValidateCameraFocusResult(App.Time.RealtimeSinceStartup, session.SessionId,
                session.SnapshotInfo.ShipRegistryRevision, session.SnapshotInfo.Stamp.CompletedTick, shipId, topologyRevision, vertices.AsSpan(0, vertexCount),
                triangles.AsSpan(0, triangleIndexCount), preserve, cache, totalWeight, found, box, useHeat, table);
        }
        else
        {
            EnsureAutoFocusScratch(vertexCount);
            found = DivuvoCameraFocusBounds.TryAggregateTriangleComponentBounds(vertices.AsSpan(0, vertexCount), triangles.AsSpan(0, triangleIndexCount),
                preserve, _autoFocusParents, _autoFocusCounts, _autoFocusActive, _autoFocusComponentMins, _autoFocusComponentMaxs, _autoFocusHotCounts,
                useHeat, table, out box, out totalWeight);
        }

        if (table is { Count: > 0 } && TrySelectCameraFocusFragments(shipId, table, out Bounds selected, out float selectedWeight))
        {
            box = selected;
            totalWeight = selectedWeight;
            return true;
        }

        return found;
    }

    /// <summary>Samples the sea under each significant piece and lets the slot's selector choose the main piece and a
    /// second fragment.</summary>
    internal bool TrySelectCameraFocusFragments(uint shipId, CameraFocusComponentTable? table, out Bounds box, out float totalWeight)
    {
        box = default;
        totalWeight = 0f;
        if (table is null || table.Count < 1 || _session is not { } session)
        {
            return false;
        }

        CameraFocusComponent[] items = table.Items;
        for (int i = 0; i < table.Count; i++)
        {
            items[i].WaterY = TryGetOceanSurfaceY(items[i].Center.X, out float y) ? y : float.NaN;
        }

        DivuvoOrthographicView view = _cameraController.View;
        float unitsPerPixel = view.PixelHeight > 0 ? 2f * view.OrthographicSize / view.PixelHeight : 0f;
        return GetCameraFocusFragmentSelector(shipId).TrySelect(table, session.SessionId, session.SnapshotInfo.ShipRegistryRevision, shipId,
            ResolveCameraFocusFragmentDeltaTime(shipId), unitsPerPixel, out box, out totalWeight);
    }

    /// <summary>The time step of a slot's fragment selector: the frame time for its first request in a frame, 0 for
    /// every further one, so asking again in the same frame advances no fade.</summary>
    /// <remarks>Each slot keeps its own frame: with one shared frame the secondary ship, always asked after the
    /// primary, would never get a step and its fragments would never fade.</remarks>
    internal float ResolveCameraFocusFragmentDeltaTime(uint shipId)
    {
        ref int frame = ref shipId == 0 ? ref _cameraFocusFragmentFrame : ref _secondaryCameraFocusFragmentFrame;
        int now = FrameCount;
        if (frame == now)
        {
            return 0f;
        }

        frame = now;
        _cameraFocusFragmentDeltaTime = Math.Clamp((float)App.Time.UnscaledDeltaTime, 0.001f, 0.1f);
        return _cameraFocusFragmentDeltaTime;
    }

    private void EnsureAutoFocusScratch(int vertexCount)
    {
        if (_autoFocusParents.Length >= vertexCount)
        {
            return;
        }

        _autoFocusParents = new int[vertexCount];
        _autoFocusCounts = new int[vertexCount];
        _autoFocusHotCounts = new int[vertexCount];
        _autoFocusActive = new bool[vertexCount];
        _autoFocusComponentMins = new Vector2[vertexCount];
        _autoFocusComponentMaxs = new Vector2[vertexCount];
    }
}
