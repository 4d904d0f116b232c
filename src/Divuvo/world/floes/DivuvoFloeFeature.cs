using System.Numerics;
using Divuvo.Features;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// The polar world's ice floes: made and seeded for each session, shifted with world rebases, and fed every frame the
/// ships' boxes and the fresh explosions and lightning strikes, each of which breaks floes once however long it stays
/// in the snapshot.
/// </summary>
internal sealed class DivuvoFloeFeature : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update(frame);

    /// <summary>A new session's floes are seeded afresh at its first polar frame.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId) => _seeded = false;

    /// <summary>The floes and the blasts and strikes they remember move with the world, whether or not the world's
    /// frame ran them this frame.</summary>
    void IDivuvoFeature.Rebase(float offsetX)
    {
        if (_floes is null || !float.IsFinite(offsetX) || offsetX == 0f)
        {
            return;
        }

        _floes.Rebase(offsetX);
        for (int i = 0; i < _recentBlasts.Length; i++)
        {
            _recentBlasts[i].X += offsetX;
        }
        for (int i = 0; i < _recentBolts.Length; i++)
        {
            _recentBolts[i].X += offsetX;
        }
    }

    private readonly DivuvoWorldFloes.Hull[] _hulls = new DivuvoWorldFloes.Hull[2];
    private readonly DivuvoWorldFloes.Blast[] _blasts = new DivuvoWorldFloes.Blast[16];
    private readonly Vector4[] _recentBlasts = new Vector4[16];
    private readonly Vector4[] _recentBolts = new Vector4[8];
    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private DivuvoWorldFloes? _floes;

    /// <summary>The floes were seeded for the running session; false after a new session began or the floes were made
    /// again.</summary>
    private bool _seeded;

    public DivuvoFloeFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road)
    {
        _host = host;
        _status = status;
        _road = road;
    }

    /// <summary>The floes of the current polar world, or none.</summary>
    public DivuvoWorldFloes? Floes => _floes;

    // The pools, as made: for the starting-value tests.
    internal IReadOnlyList<DivuvoWorldFloes.Hull> HullPool => _hulls;

    internal IReadOnlyList<DivuvoWorldFloes.Blast> BlastPool => _blasts;

    internal IReadOnlyList<Vector4> RecentBlasts => _recentBlasts;

    internal IReadOnlyList<Vector4> RecentBolts => _recentBolts;

    /// <summary>The floes' seed for a session: its low 32 bits mixed.</summary>
    public static uint Seed(ulong session) => unchecked((uint)session * 0x9E3779B1u) ^ 0x000F10E5u;

    public void Update(in DivuvoFeatureFrame frame)
    {
        if (_host.World is not { IsSea: false, Floes: { } field } || frame.Snapshot is not { } snapshot)
        {
            Remove();
            return;
        }
        _floes ??= new DivuvoWorldFloes(field, _road.SeaHeightAt);
        if (!ReferenceEquals(_floes.Field, field))
        {
            _floes = new DivuvoWorldFloes(field, _road.SeaHeightAt);
            _seeded = false;
        }
        // Seeded here rather than in BeginSession: the floes are made again whenever the world's field changes (in the
        // open sea they are not made at all), so they are seeded once they are made, for the session of the frame.
        if (!_seeded)
        {
            _seeded = true;
            _floes.Reset(Seed(snapshot.SessionId));
            Array.Clear(_recentBlasts);
            Array.Clear(_recentBolts);
        }
        double clock = frame.Clock;
        int hulls = GatherHulls(snapshot);
        int blasts = GatherBlasts(snapshot, clock);
        var step = new DivuvoWorldFloes.Frame
        {
            Clock = clock,
            View = _road.CameraViewRect(),
            WindX = _status.SteadyWind(),
            Length = FloeLength(),
        };
        _floes.Step(step, _hulls.AsSpan(0, hulls), _blasts.AsSpan(0, blasts));
        if (_host.Presentation?.WorldFeatures is { } features)
        {
            features.FloeFrame = step;
            features.Floes = _floes;
            features.SetFloesHidden(_host.PicturesHidden);
        }
    }

    /// <summary>The length the floes' widths are shares of: the session's iceberg's, in a world that raises one beside
    /// the ship, else 89 m. Fixed for the session: the ship's live bounds would grow the new floes as its pieces drift
    /// apart.</summary>
    internal float FloeLength() =>
        _host.World.Iceberg is { } berg && _host.SelectedShipOrNull is { } ship
        && DivuvoWorldIcebergPlacement.ForShip(berg, ship.ShipSizeWidth, ship.SpawnOffsetX, ship.SpawnOffsetY) is { IsValid: true } placed
            ? placed.Length
            : UnplacedLength;

    /// <summary>The floes' length without an iceberg, m.</summary>
    public const float UnplacedLength = 89f;

    public void Remove()
    {
        _floes = null;
        _seeded = false;
    }

    /// <summary>The active ships' boxes, into the hull pool; only the registry's published entries count (a slot past
    /// them still holds the ship that left).</summary>
    internal int GatherHulls(IDivuvoSnapshotView snapshot)
    {
        int n = 0;
        ShipInstanceInfo[] infos = snapshot.ShipInstanceInfos;
        int published = (int)Math.Min(snapshot.ShipInstanceInfoCount, (uint)infos.Length);
        for (int i = 0; i < published && n < _hulls.Length; i++)
        {
            ShipInstanceInfo info = infos[i];
            if (info.Status != ShipInstanceStatus.Active || info.PositionCount == 0)
            {
                continue;
            }
            float velocity = info.ShipId == 1 ? snapshot.SecondaryTelemetry.ShipMeanVelocityX : snapshot.Telemetry.ShipMeanVelocityX;
            _hulls[n++] = new DivuvoWorldFloes.Hull
            {
                MinX = info.BoundsMinX, MaxX = info.BoundsMaxX, MinY = info.BoundsMinY, MaxY = info.BoundsMaxY, VelocityX = velocity,
            };
        }
        return n;
    }

    private int GatherBlasts(IDivuvoSnapshotView snapshot, double now)
    {
        int n = 0;
        ExplosionRenderSpec[] explosions = snapshot.ExplosionRenderSpecs;
        int count = (int)Math.Min(snapshot.VfxStreamInfo.ExplosionCount, (uint)explosions.Length);
        for (int i = 0; i < count && n < _blasts.Length; i++)
        {
            ExplosionRenderSpec e = explosions[i];
            if (e.Progress > 0.4f || SeenRecently(_recentBlasts, e.CenterX, e.CenterY, 1.2f, 1.5, now))
            {
                continue;
            }
            Remember(_recentBlasts, e.CenterX, e.CenterY, now);
            _blasts[n++] = new DivuvoWorldFloes.Blast { X = e.CenterX, Y = e.CenterY, Radius = Math.Clamp(e.QuadRadius * 2.2f, 8f, 60f) };
        }
        LightningRenderSpec[] bolts = snapshot.LightningRenderSpecs;
        int boltCount = (int)Math.Min(snapshot.SnapshotInfo.LightningCount, (uint)bolts.Length);
        for (int i = 0; i < boltCount && n < _blasts.Length; i++)
        {
            LightningRenderSpec b = bolts[i];
            if (b.Type == 1 || SeenRecently(_recentBolts, b.PositionX, b.PositionY, 2f, 3.0, now))
            {
                continue;
            }
            Remember(_recentBolts, b.PositionX, b.PositionY, now);
            float sea = _road.SeaY(b.PositionX, out float y) ? y : b.PositionY;
            _blasts[n++] = new DivuvoWorldFloes.Blast { X = b.PositionX, Y = MathF.Max(b.PositionY, sea), Radius = 18f };
        }
        return n;
    }

    /// <summary>A ring entry (x, y, time, set) within <paramref name="reach"/> noted in the last <paramref name="seconds"/>.</summary>
    internal static bool SeenRecently(Vector4[] ring, float x, float y, float reach, double seconds, double now) =>
        Common.DivuvoRecentPoints.SeenRecently(ring, x, y, now, reach, (float)seconds);

    /// <summary>Notes a point in the ring, over its oldest entry.</summary>
    internal static void Remember(Vector4[] ring, float x, float y, double now) => Common.DivuvoRecentPoints.Remember(ring, x, y, now);
}
