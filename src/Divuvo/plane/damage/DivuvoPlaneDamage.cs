using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// Damage to the plane: bolts, burns and the engine's fire are kept here, with the frame's flow; the rest lives in
/// parts that own their state: the skin grid and its cracks, the scorch and hot edges, the smoke and soot, the lattice
/// watch, the smoking wounds, the sea's rings, the fire's light and the glow at the flames' roots. Each plane round
/// starts it, and every part, afresh.
/// </summary>
internal sealed partial class DivuvoPlaneDamage : IDisposable
{
    private readonly IDivuvoPlaneDamageHost? _host;
    private readonly IDivuvoPlaneWorld? _world;
    private readonly DivuvoPlaneMode? _mode;
    private readonly DivuvoPlaneFlight? _flight;
    private readonly DivuvoPlaneLooks? _looks;
    private readonly PlanePieces _mask = new();
    private readonly PlaneDamageClock _clock = new();
    private readonly PlaneDrawn _drawn;
    private readonly PlaneSkinGrid _grid;
    private readonly PlaneCracks _cracks;
    private readonly PlaneFlameRoots _roots;
    private readonly PlaneFireLights _fireLights;
    private readonly PlaneSmoke _smoke;
    private readonly PlaneScorch _scorch;
    private readonly PlaneWounds _wounds;
    private readonly PlaneLatticeWatch _lattice;
    private readonly PlaneSeaRings _sea;
    private readonly PlaneBurns _burns;
    private readonly ShipAttributePainter _painter;
    private ulong _maskTick = ulong.MaxValue;
    private ulong _maskTopology = ulong.MaxValue;
    private int _round = -1;

    /// <summary>The damage of the plane the mode flies, seen through its looks; without a host and a world (a bare
    /// record of its starting values) it does nothing.</summary>
    public DivuvoPlaneDamage(IDivuvoPlaneDamageHost? host = null, IDivuvoPlaneWorld? world = null, DivuvoPlaneMode? mode = null,
        DivuvoPlaneFlight? flight = null, DivuvoPlaneLooks? looks = null)
    {
        _host = host;
        _world = world;
        _mode = mode;
        _flight = flight;
        _looks = looks;
        _drawn = new PlaneDrawn(world, mode);
        _grid = new PlaneSkinGrid(mode);
        _cracks = new PlaneCracks(host, world, mode, _grid, _mask, _drawn, _clock);
        _roots = new PlaneFlameRoots(_drawn, _clock);
        if (looks is not null)
        {
            looks.CharRoots = _roots;
        }

        _fireLights = new PlaneFireLights(_clock);
        _smoke = new PlaneSmoke(world, mode, _mask, _drawn);
        _scorch = new PlaneScorch(world, mode, _mask, _drawn, _smoke, _cracks);
        _wounds = new PlaneWounds(looks, _smoke);
        _lattice = new PlaneLatticeWatch(_scorch, _wounds);
        _sea = new PlaneSeaRings(world, looks, _smoke);
        _burns = new PlaneBurns(world, mode, looks, _drawn);
        _painter = _scorch.PaintWounds;
    }

    /// <summary>The skin grid the cracks run over.</summary>
    internal PlaneSkinGrid Grid => _grid;

    /// <summary>The cracks and the seam a crack tears open.</summary>
    internal PlaneCracks Crack => _cracks;

    /// <summary>The scorch, the hot edges and the hurts they start from.</summary>
    internal PlaneScorch Scorch => _scorch;

    /// <summary>Moves the burns, the soot and the bolts' hurts still in flight on body point <paramref name="from"/>
    /// onto <paramref name="to"/>; how many moved.</summary>
    internal int MoveWounds(int from, int to) => _burns.MoveBurns(from, to) + _smoke.MoveSoot(from, to) + _scorch.MoveBolts(from, to);

    /// <summary>The smoke in the air, the engine's trail and the soot on the skin.</summary>
    internal PlaneSmoke Smoke => _smoke;

    /// <summary>The watch on the plane's springs for newly bare points.</summary>
    internal PlaneLatticeWatch Lattice => _lattice;

    /// <summary>The charge wounds that smoke.</summary>
    internal PlaneWounds Wounds => _wounds;

    /// <summary>The rings the sea makes round the plane's pieces.</summary>
    internal PlaneSeaRings Sea => _sea;

    /// <summary>The fires' orange light.</summary>
    internal PlaneFireLights FireLighting => _fireLights;

    /// <summary>The burns on the body and the heat gestures that start them.</summary>
    internal PlaneBurns Burning => _burns;

    /// <summary>The points at the flames' roots, where the skin chars.</summary>
    internal PlaneFlameRoots Roots => _roots;

    /// <summary>One plane frame, after its looks, in this order: the body's box and the wounds read, bolts, cracks and
    /// tears, burns, the fire and its smoke, the engine's trail, soot and scorch aged, the puffs, the lattice watch,
    /// the sea's rings, the smoke drawn, and the paint of the wounds.</summary>
    public void Frame(in DivuvoFeatureFrame frame)
    {
        if (_host is null || _world is null || _mode is null)
        {
            return;
        }

        // The smoke is laid among the world's effect sprites whenever they are drawn, and taken out once it is gone.
        if (_world.SourceEffects is { } sprites && !ReferenceEquals(sprites, _smokeSprites))
        {
            _smokeSprites = sprites;
            sprites.ExtraSmokeNeedsRebuild = () => _smoke.NeedsRebuild;
            sprites.ExtraSmoke = AppendSmokeQuads;
        }

        if (!_mode.Game || frame.Snapshot is not { } snapshot)
        {
            _world.PaintPlaneWounds(null);
            return;
        }

        if (_mode.Sessions != _round)
        {
            _round = _mode.Sessions;
            RoundReset();
        }

        float dt = Math.Clamp(frame.DeltaSeconds, 0f, 0.1f);
        _clock.Step(dt);
        _share = _mode.PlaneId == "airliner" ? 1f : _share;
        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        if (points.Length >= 16)
        {
            MaskFor(snapshot, points);
        }

        _smoke.ReadBody(points);
        _wounds.Read();
        UpdateBolt(snapshot, points);
        WatchEngine(points);
        _cracks.UpdateCrack(snapshot, points, dt);
        _burns.StepBurns(points, dt);
        StepFire(dt);
        StepPlaneBlasts(dt);
        AnswerBlasts(snapshot, points);
        FireSmoke(points, dt);
        StepSmokeTrail(points, dt);
        _smoke.AgeSoot(dt);
        _scorch.StepScorch(points, dt);
        _smoke.StepPuffs(frame.Framing, dt);
        SootTheLattice(snapshot, points, dt);
        _sea.UpdatePlaneSeaAnswer(points, dt, frame.Framing, _mode.Flying && !_mode.Impacted, _mode.Velocity);
        _sea.SeaRings(points, dt);
        _world.PaintPlaneWounds(_scorch.HasWounds ? _painter : null);
    }

    /// <summary>A new round: no bolts in flight, no hole due, the engine looked up afresh, no burns, no scorch.</summary>
    private void RoundReset()
    {
        PlanePuffRing puffs = _smoke.Puffs;
        if (puffs.Made + _smoke.SootCount + _sea.SeaRingCount + _burns.Heats + _burns.HeatsRefused > 0)
        {
            CultureInfo c = CultureInfo.InvariantCulture;
            Log.Info("DIVUVO_MVP_PLANE_SMOKE round puffs=" + puffs.Made.ToString(c) + " culled=" + puffs.Culled.ToString(c)
                + " trail=" + _smoke.TrailPuffs.ToString(c) + " soot=" + _smoke.SootCount.ToString(c) + " bare=" + _lattice.LatticeNewBare.ToString(c)
                + " springs=" + _lattice.BaseSprings.ToString(c) + "->" + _lattice.LastCount.ToString(c)
                + " rings=" + _sea.SeaRingCount.ToString(c) + " heats=" + _burns.Heats.ToString(c) + " refused=" + _burns.HeatsRefused.ToString(c));
        }

        _planeBoltLandings = _planeBoltHits = _planeBoltStrikes = 0;
        _planeBoltHoleVertex = -1;
        _planeBoltHoleAt = _planeBoltAimAt = -1f;
        _planeBoltStruckBefore = _planeBoltStruckClear = -1f;
        _engineVertex = -1;
        _engineRefs.Clear();
        EnginesLost = 0;
        _burns.RoundReset();
        _maskTick = _maskTopology = ulong.MaxValue;
        _share = 1f;
        _scorch.RoundReset();
        _cracks.RoundReset();
        FireRoundReset();
        _smoke.RoundReset();
        _lattice.RoundReset();
        _wounds.RoundReset();
        _roots.Clear();
        _sea.PlaneSeaReset();
        _planeSeenBlasts.Clear();
        _planeFuelBlasts = _planeRealBlasts = 0;
    }

    /// <summary>The flying piece's mask, built once a tick (and again when the triangles changed).</summary>
    private void MaskFor(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points)
    {
        ulong tick = snapshot.SnapshotInfo.Stamp.CompletedTick, topology = snapshot.SnapshotInfo.Stamp.TopologyRevision;
        if (_maskTick == tick && _maskTopology == topology && _mask.MaskPoints == points.Length)
        {
            return;
        }

        _mask.Build(points.Length, snapshot.TriangleIndices, (int)snapshot.TriangleIndexCount);
        _maskTick = tick;
        _maskTopology = topology;
        if (_mode?.PlaneId is { } id && id != "airliner" && _mask.MainShare > 0.9f)
        {
            // The size share of a whole plane: its length against the airliner's.
            float lo = float.MaxValue, hi = float.MinValue;
            for (int i = 0; i < points.Length; i++)
            {
                if (_mask.InMain(i))
                {
                    lo = MathF.Min(lo, points[i].X);
                    hi = MathF.Max(hi, points[i].X);
                }
            }

            _share = hi > lo ? Math.Clamp((hi - lo) / AirlinerLength, 0.2f, 2f) : 1f;
        }
    }

    /// <summary>The flying piece of the frame's points, brought up to date for this tick (the hammer picks on it).</summary>
    internal PlanePieces FlyingMask(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (points.Length >= 16)
        {
            MaskFor(snapshot, points);
        }

        return _mask;
    }

    /// <summary>The flying piece as last built (for a body with no snapshot behind it, see <see cref="SkinFor"/>).</summary>
    internal PlanePieces Mask => _mask;

    /// <summary>The flying point nearest a world point as the player sees it, strictly within reach; -1 none.</summary>
    private int NearestDrawn(ReadOnlySpan<ShipRenderVertex> points, Vector2 world, float reach)
    {
        int best = -1;
        float most = reach * reach;
        for (int i = 0; i < points.Length; i++)
        {
            if (!_mask.InMain(i) || float.IsNaN(points[i].X))
            {
                continue;
            }

            float d = Vector2.DistanceSquared(Drawn(points, i), world);
            if (d < most)
            {
                most = d;
                best = i;
            }
        }

        return best;
    }

    /// <summary>Where a simulated point is drawn (see <see cref="PlaneDrawn.At"/>).</summary>
    internal Vector2 Drawn(ReadOnlySpan<ShipRenderVertex> points, int i) => _drawn.At(points, i);

    /// <summary>The flying body's triangles, which hold its points; for a body with no snapshot behind it.</summary>
    internal void SkinFor(int points, uint[] triangles) => _mask.Build(points, triangles, triangles.Length);

    /// <summary>A hammer blow at a world point hurts the nearest flying point within 4 m of it, as drawn.</summary>
    public void ScorchHammerAt(Vector2 world)
    {
        if (_mode is not { Game: true, Impacted: false } || _host?.DamageSnapshot is not { } snapshot)
        {
            return;
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        if (points.Length == 0)
        {
            return;
        }

        MaskFor(snapshot, points);
        int nearest = NearestDrawn(points, world, PlaneScorch.HammerHurtReach);
        if (nearest >= 0)
        {
            _scorch.HammerHurt(nearest);
        }
    }

    /// <summary>Each frame: the trail follows the engine while it is damaged or dead (a fuller one after the sea), and
    /// only keeps up with it, laying nothing, while it runs sound.</summary>
    private void StepSmokeTrail(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        if (_mode is null)
        {
            return;
        }

        bool hurt = _flight is { EngineDamaged: true } or { EngineDead: true };
        if (hurt && _engineVertex < 0)
        {
            PlaneEnginePoint(points, out _);
        }

        if ((uint)_engineVertex >= (uint)points.Length || float.IsNaN(points[_engineVertex].X))
        {
            return;
        }

        Vector2 at = Drawn(points, _engineVertex);
        if (hurt)
        {
            bool impacted = _mode.Impacted;
            _smoke.PlaneSmokeTrail(at, _flight!.EngineDead, impacted ? 14f * Math.Clamp(dt, 0f, 0.1f) : 0f, _mode.Velocity, impacted);
        }
        else
        {
            _smoke.PlaneSmokeTrailHold(at);
        }
    }

    /// <summary>Finds the points a tear has just laid bare, looked over every quarter second or at once when the
    /// spring count changes.</summary>
    private void SootTheLattice(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        StructuralLineElement[] springs = snapshot.SpringElements;
        int count = (int)Math.Min(snapshot.StructuralStreamInfo.SpringCount, (uint)springs.Length);
        _lattice.LatticeScan(springs.AsSpan(0, count), points, _mode is { Flying: true }, dt);
    }

    /// <summary>The world moved its origin along x by <paramref name="offset"/>: the smoke in the air, the trail's
    /// last place and the plane's own blasts move with it (burns, soot and flames sit on points and follow them by
    /// themselves).</summary>
    public void Rebase(float offset)
    {
        _smoke.Rebase(offset);
        for (int i = 0; i < _planeBlasts.Count; i++)
        {
            PlaneBlast b = _planeBlasts[i];
            b.Spec.CenterX += offset;
            _planeBlasts[i] = b;
        }
    }

    private DivuvoSourceGenericTexturePresentation? _smokeSprites;

    /// <summary>The plane's smoke and soot into the world's effect sprites, on the plane's ship (the engine point's, or
    /// the selected one).</summary>
    private void AppendSmokeQuads(DivuvoSourceGenericTexturePresentation sprites)
    {
        ReadOnlySpan<ShipRenderVertex> points = _host?.DamageSnapshot is { } snapshot ? snapshot.ShipPoints(0) : default;
        bool engine = (uint)_engineVertex < (uint)points.Length;
        _smoke.AppendQuads(sprites, points, engine ? points[_engineVertex].ShipId : _world?.SelectedShipId ?? 0u, engine ? points[_engineVertex].PlaneId : 0f);
    }

    /// <summary>Takes the smoke out of the world's effect sprites.</summary>
    public void Dispose()
    {
        if (_smokeSprites is { } sprites)
        {
            sprites.ExtraSmoke = null;
            sprites.ExtraSmokeNeedsRebuild = null;
            _smokeSprites = null;
        }
    }
}
