using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.World.Fish;
using Divuvo.World.Kraken;
using Divuvo.World.Sunk;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>Seconds between two samples of the hull for the sunk verdict.</summary>
    public const float SunkRuleSampleSeconds = 0.5f;

    private byte[] _sunkRuleKinds = [];
    private bool[] _sunkRuleCounts = [];
    private bool[] _sunkRuleTrianglePoints = [];
    private int[] _sunkRuleParents = [];
    private int[] _sunkRuleSizes = [];
    private int[] _sunkRuleHullPerRoot = [];
    private Vec2[] _sunkRulePositions = [];
    private ulong _sunkRuleSession;
    private int _sunkRulePointCount;
    private ulong _sunkRuleTopology;
    private ulong _sunkRuleStructure;
    private bool _sunkRuleClassified;
    private int _sunkRuleHullAtLoad;
    private int _sunkRuleCloth;
    private int _sunkRuleRope;
    private int _sunkRuleCounted;
    private int _sunkRuleTornOff;
    private int _sunkRulePieces;
    private string? _sunkRuleHoldShip;
    private float _sunkRuleExtraHold;
    private float _sunkRuleSignSeconds;
    private float _sunkRuleAfloatDegrees = float.NaN;
    private double _sunkRuleLastSampleAt = double.NegativeInfinity;
    private bool _atmosphereShipSunk;
    private bool _atmosphereShipSubmerged;
    private SunkRuleReading _sunkRuleReading;
    private bool _worldWreckSign;
    private float _worldWreckWetShare;
    private int _worldWreckUnder;
    private ulong _worldWreckLoggedSession;
    private Func<float, float>? _sampleWorldFloor;
    private static readonly Func<int, bool> IsHullMaterial = DivuvoMaterialClasses.IsHull;
    private Func<float, float>? _sampleOceanSurface;

    /// <summary>The ocean surface height at an x, in place of the snapshot's own ocean surface (tests).</summary>
    public Func<float, float>? SunkRuleSurface { get; set; }

    public bool AtmosphereShipSunk => _atmosphereShipSunk;

    public bool AtmosphereShipSubmerged => _atmosphereShipSubmerged;

    public SunkRuleReading SunkRuleReading => _sunkRuleReading;

    /// <summary>Hull points counted by the rule and hull points torn off in small pieces, at the last refresh.</summary>
    public (int Counted, int TornOff, int Pieces) SunkRuleHullCounts => (_sunkRuleCounted, _sunkRuleTornOff, _sunkRulePieces);

    /// <summary>The per-point counts of the current hull, or none without a session or when the points cannot be
    /// classified. The classification and the piece search run again only when what they were built for changed.</summary>
    public bool[]? RefreshSunkRuleHull(int pointCount)
    {
        IDivuvoHostSession? session = _session;
        if (pointCount <= 0 || session is null || session.RenderVertexCount < pointCount)
        {
            return null;
        }

        IDivuvoHostStructureSession? structure = _ports.Structure;
        StructuralStreamInfo structural = structure is { } s ? s.StructuralStreamInfo : default;
        ReadOnlySpan<StructuralLineElement> ropes = structure is { } r
            ? r.RopeElements.AsSpan(0, (int)Math.Min(structural.RopeCount, (uint)r.RopeElements.Length))
            : default;
        ReadOnlySpan<StructuralLineElement> springs = structure is { } p
            ? p.SpringElements.AsSpan(0, (int)Math.Min(structural.SpringCount, (uint)p.SpringElements.Length))
            : default;
        // The count a snapshot gives may run past the array it hands over; only the indices the array holds are read.
        ReadOnlySpan<uint> triangles = session.TriangleIndices is { } indices
            ? indices.AsSpan(0, (int)Math.Clamp(session.TriangleIndexCount, 0, indices.Length))
            : default;
        if (session.SessionId != _sunkRuleSession || pointCount != _sunkRulePointCount)
        {
            EnsureSunkRuleCapacity(pointCount);
            _sunkRuleSession = session.SessionId;
            _sunkRulePointCount = pointCount;
            _sunkRuleClassified = DivuvoSunkRule.ReadKinds(
                session.RenderVertices, pointCount, triangles, ropes, structural.StreamRevision, DivuvoMaterialClasses.ClassOf,
                _sunkRuleKinds, _sunkRuleTrianglePoints, out _sunkRuleHullAtLoad, out _sunkRuleCloth, out _sunkRuleRope);
            _sunkRuleTopology = 0;
            _sunkRuleStructure = 0;
        }

        if (!_sunkRuleClassified)
        {
            return null;
        }

        ulong topology = session.SnapshotInfo.Stamp.TopologyRevision;
        if (topology != _sunkRuleTopology || structural.StreamRevision != _sunkRuleStructure)
        {
            DivuvoSunkRule.FindPieces(
                pointCount, triangles, springs, ropes, _sunkRuleKinds, _sunkRuleHullAtLoad, _sunkRuleParents, _sunkRuleSizes,
                _sunkRuleHullPerRoot, _sunkRuleCounts, out _sunkRuleCounted, out _sunkRuleTornOff, out _sunkRulePieces);
            _sunkRuleTopology = topology;
            _sunkRuleStructure = structural.StreamRevision;
        }

        return _sunkRuleCounts;
    }

    private void EnsureSunkRuleCapacity(int pointCount)
    {
        if (_sunkRuleKinds.Length >= pointCount)
        {
            return;
        }

        _sunkRuleKinds = new byte[pointCount];
        _sunkRuleCounts = new bool[pointCount];
        _sunkRuleTrianglePoints = new bool[pointCount];
        _sunkRuleParents = new int[pointCount];
        _sunkRuleSizes = new int[pointCount];
        _sunkRuleHullPerRoot = new int[pointCount];
    }

    /// <summary>The afloat limit of the loaded ship in degrees; not a number when it has none.</summary>
    public float SunkRuleAfloatDegrees()
    {
        RefreshSunkRuleShip();
        return _sunkRuleAfloatDegrees;
    }

    private void RefreshSunkRuleShip()
    {
        string loaded = _loadedShipCatalogId;
        if (string.Equals(loaded, _sunkRuleHoldShip, StringComparison.Ordinal))
        {
            return;
        }

        _sunkRuleHoldShip = loaded;
        _sunkRuleAfloatDegrees = DivuvoSunkRule.AfloatDegreesOf(loaded);
        DivuvoShipCatalogEntry? entry = null;
        foreach (DivuvoShipCatalogEntry candidate in _runtimeShips)
        {
            if (string.Equals(candidate.Id, loaded, StringComparison.Ordinal))
            {
                entry = candidate;
                break;
            }
        }

        _sunkRuleExtraHold = DivuvoSunkRule.ExtraHoldOf(entry);
        _sunkRuleSignSeconds = 0f;
    }

    /// <summary>Twice a second while a ship plays: the sunk and submerged verdict over the hull's counted points.</summary>
    private void UpdateSunkRuleSample()
    {
        double now = RealTime;
        double elapsed = now - _sunkRuleLastSampleAt;
        if (elapsed < SunkRuleSampleSeconds)
        {
            return;
        }

        _sunkRuleLastSampleAt = now;
        SampleSunkRuleVerdict((float)Math.Min(1.0, elapsed));
    }

    /// <summary>The combined verdict: counts, the ship's own limits, depth and tilt, then the extra hold. With nothing
    /// to evaluate the ship is neither submerged nor sunk and the sign time starts over.</summary>
    public SunkRuleReading SampleSunkRuleVerdict(float elapsedSeconds)
    {
        SunkRuleReading reading = default;
        IDivuvoHostSession? session = _session;
        bool evaluated = false;
        if (session is not null)
        {
            int pointCount = session.RenderVertexCount;
            bool[]? counts = RefreshSunkRuleHull(pointCount);
            RefreshSunkRuleShip();
            if (_sunkRulePositions.Length < pointCount)
            {
                _sunkRulePositions = new Vec2[pointCount];
            }

            ShipRenderVertex[] vertices = session.RenderVertices;
            for (int i = 0; i < pointCount; i++)
            {
                _sunkRulePositions[i] = new Vec2 { X = vertices[i].X, Y = vertices[i].Y };
            }

            evaluated = DivuvoSunkRule.Evaluate(
                _sunkRulePositions.AsSpan(0, pointCount), pointCount, counts is null ? default : counts.AsSpan(0, pointCount),
                vertices.AsSpan(0, pointCount), _sunkRuleAfloatDegrees, SunkRuleSurface ?? (_sampleOceanSurface ??= SampleOceanSurface), out reading);
        }

        if (evaluated)
        {
            if (session is not null && UpdateWorldWreckSign(session))
            {
                reading.Sunk = true;
            }

            DivuvoSunkRule.ApplyExtraHold(ref reading, Math.Min(1f, elapsedSeconds), _sunkRuleExtraHold, ref _sunkRuleSignSeconds);
            ApplyKrakenSunkHold(ref reading);
        }
        else
        {
            reading = default;
            _sunkRuleSignSeconds = 0f;
        }

        if (UfoSwallowedShip)
        {
            reading.Sunk = true;
        }

        _sunkRuleReading = reading;
        _atmosphereShipSunk = reading.Sunk;
        _atmosphereShipSubmerged = reading.Submerged;
        return reading;
    }

    /// <summary>While the kraken is about, it has the last word: a ship it took is sunk, and one it holds (gripped,
    /// dragged, or just let go and rising) is neither sunk nor submerged until it lets go.</summary>
    private void ApplyKrakenSunkHold(ref SunkRuleReading reading)
    {
        if (Kraken is not { } kraken || kraken.Mode == KrakenMode.Off)
        {
            return;
        }

        if (kraken.TookShip)
        {
            reading.Sunk = true;
        }
        else if (kraken.HoldsSunkRule)
        {
            reading.Sunk = false;
            reading.Submerged = false;
        }
    }

    /// <summary>The saucer swallowed the ship of the current session.</summary>
    public bool UfoSwallowedShip => _session is { } session && Ufo is { } ufo && ufo.SwallowedShipOf(session.SessionId);

    /// <summary>Whether the ship lies on the reef as a wreck, which counts as sunk. Only in a world with a reef; the
    /// first sign of a session is logged.</summary>
    public bool WorldWreckSign => _worldWreckSign;

    /// <summary>The last reef-wreck reading: non-hull points under water, the soaked share of them, and the lowest
    /// point's height over the floor.</summary>
    public (int Under, float WetShare, float Lowest) WorldWreckReading => (_worldWreckUnder, _worldWreckWetShare, _worldWreckLowest);

    private bool UpdateWorldWreckSign(IDivuvoHostSession session)
    {
        _worldWreckSign = false;
        int pointCount = Math.Min(session.RenderVertexCount, _sunkRulePositions.Length);
        if (_world.IsSea || _world.Reef is null || pointCount <= 0 || session.SnapshotPort is not { } native
            || native.SnapshotInfo.OceanFloorSliceCount == 0)
        {
            return false;
        }

        bool[]? counts = _sunkRuleClassified && _sunkRuleCounts.Length >= pointCount ? _sunkRuleCounts : null;
        bool sign = DivuvoSunkRule.WreckSign(
            _sunkRulePositions.AsSpan(0, pointCount), pointCount, counts is null ? default : counts.AsSpan(0, pointCount),
            session.RenderVertices.AsSpan(0, pointCount), SunkRuleSurface ?? (_sampleOceanSurface ??= SampleOceanSurface),
            _sampleWorldFloor ??= SampleWorldFloor, IsHullMaterial, out _worldWreckWetShare, out _worldWreckLowest, out _worldWreckUnder);
        _worldWreckSign = sign;
        if (sign && _worldWreckLoggedSession != session.SessionId)
        {
            _worldWreckLoggedSession = session.SessionId;
            Log.Info(DivuvoSunkRule.DescribeWreck(_world.Id ?? "none", _loadedShipCatalogId, _worldWreckWetShare, _worldWreckUnder, _worldWreckLowest,
                session.SnapshotInfo.Stamp.CompletedTick));
        }

        return sign;
    }

    /// <summary>The silt line of the last snapshot's sea floor at x; far below when there is none.</summary>
    private float SampleWorldFloor(float x)
    {
        if (_session?.SnapshotPort is not { } native)
        {
            return -400f;
        }

        int n = (int)Math.Min(native.SnapshotInfo.OceanFloorSliceCount, (uint)native.OceanFloorSlices.Length);
        return n > 0 ? OwnFishHostFrame.FloorAt(native.OceanFloorSlices, n, x) : -400f;
    }

    /// <summary>The ocean surface of the last snapshot at x, between its two nearest samples; mean sea level when the
    /// snapshot has none, and the end samples beyond its ends.</summary>
    private float SampleOceanSurface(float x)
    {
        IDivuvoHostSession? session = _session;
        if (session is null || session.OceanSampleCount <= 0)
        {
            return 0f;
        }

        Vec2[] samples = session.OceanSamples;
        int count = Math.Min(session.OceanSampleCount, samples.Length);
        if (x <= samples[0].X)
        {
            return samples[0].Y;
        }

        for (int i = 1; i < count; i++)
        {
            if (x <= samples[i].X)
            {
                float span = samples[i].X - samples[i - 1].X;
                float t = span > 0f ? (x - samples[i - 1].X) / span : 0f;
                return samples[i - 1].Y + (samples[i].Y - samples[i - 1].Y) * t;
            }
        }

        return samples[count - 1].Y;
    }
}
