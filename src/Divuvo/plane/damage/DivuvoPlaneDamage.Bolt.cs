using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// Lightning called onto the flying plane with the thunderbolt: where the bolt is aimed and led, the hole under the
// round's first strike, the engine hit and its burn, bolts in flight and landed, and a watch on where the world drew
// the bolt.
internal sealed partial class DivuvoPlaneDamage
{
    /// <summary>Told of each bolt the world took: where it was aimed and the body point the player tapped.</summary>
    public Lights.PlaneBoltAimed? BoltAimed { get; set; }

    /// <summary>Told of a round's first strike, after <see cref="BoltAimed"/>: the passengers' moment.</summary>
    public Action? FirstStrike { get; set; }

    /// <summary>Time from press to landing, and one native tick; together they make the lead.</summary>
    public const float BoltFlight = 0.25f, BoltLatency = 0.015625f;

    /// <summary>A press must lie this near a flying point (m).</summary>
    public const float BoltReach = 6f;

    /// <summary>First strike: column half-width and drop below its lowest point, and the least distance of the aim
    /// from every flying point (m).</summary>
    public const float BoltUnder = 3f, BoltClear = 6.5f;

    public const float BoltBiteReach = 1f;

    /// <summary>A tapped point this near the engine, or a bite point this near it, strikes the engine (m, times the
    /// plane's size share).</summary>
    public const float BoltMotorReach = 8f, BoltNacelle = 5f;

    /// <summary>Radius of the first strike's hole (m).</summary>
    public const float BoltHole = 1.2f;

    public const float BoltSparkSeconds = 1.2f;

    public const float BoltDouseReach = 8f, BoltDouseSeconds = 0.3f;

    /// <summary>The airliner's length over its points (m), which the size share of other planes is measured against.</summary>
    public const float AirlinerLength = 38f;

    private const float Lead = BoltFlight + BoltLatency;

    /// <summary>Bolts on their way down at once; a press beyond them is refused until one lands.</summary>
    internal const int BoltsInFlightMost = 4;

    private readonly float[] _planeBoltLandAt = new float[BoltsInFlightMost];
    private readonly int[] _planeBoltLandVertex = new int[BoltsInFlightMost];
    private string _planeBoltLast = string.Empty;
    private int _planeBoltHoleVertex = -1;
    private float _planeBoltHoleAt = -1f;
    private float _planeBoltAimAt = -1f;
    private float _planeBoltStruckBefore = -1f;
    private float _planeBoltStruckClear = -1f;
    private int _planeBoltHits;
    private int _planeBoltStrikes;
    private int _planeBoltLandings;
    private int _planeBoltHoles;
    private int _planeBolts;
    private Vector2 _planeBoltAim;
    private int _engineVertex = -1;
    public const int EngineRefsMost = 12;
    public const float EngineTornReach = 15f, EngineDrownedDepth = 0.5f;
    private readonly List<int> _engineRefs = new(EngineRefsMost);

    /// <summary>Engines lost this round: torn off the airframe or drowned under the sea.</summary>
    public int EnginesLost { get; private set; }

    /// <summary>While the engine lives: torn off (most of its mounting more than 15 m away) or more than 0.5 m under
    /// the sea, it is lost: said in the log, a torn one still in the air leaves its mounting burning, and it dies.</summary>
    private void WatchEngine(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_flight is null || _flight.EngineDead || !PlaneEnginePoint(points, out Vector2 at))
        {
            return;
        }

        int refs = 0, far = 0;
        foreach (int r in _engineRefs)
        {
            if (r < points.Length)
            {
                refs++;
                far += Vector2.Distance(at, new Vector2(points[r].X, points[r].Y)) > EngineTornReach ? 1 : 0;
            }
        }

        bool torn = _engineRefs.Count > 3 && refs < 2 * far;
        float sea = _world is not null && _world.TryGetSeaSurfaceY(at.X, out float y) ? y : 0f;
        if (!torn && at.Y >= sea - EngineDrownedDepth)
        {
            return;
        }

        Vector2 low = new(float.MaxValue), high = new(float.MinValue);
        foreach (ShipRenderVertex p in points)
        {
            if (!float.IsNaN(p.X))
            {
                low = Vector2.Min(low, new Vector2(p.X, p.Y));
                high = Vector2.Max(high, new Vector2(p.X, p.Y));
            }
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_ENGINE_LOST torn=" + (torn ? "1" : "0") + " at=" + at.X.ToString("0.0", c) + "," + at.Y.ToString("0.0", c)
            + " sea=" + sea.ToString("0.0", c) + " box=" + low.X.ToString("0.0", c) + ".." + high.X.ToString("0.0", c) + " x " + low.Y.ToString("0.0", c)
            + ".." + high.Y.ToString("0.0", c) + " vertex=" + _engineVertex.ToString(c));
        if (torn && _mode is { Impacted: false })
        {
            for (int k = 0; k < Math.Min(3, _engineRefs.Count); k++)
            {
                _burns.BurnAt(_engineRefs[k], 0.6f, 20f);
            }
        }

        EnginesLost++;
        if (_flight.EngineKill())
        {
            Log.Info("DIVUVO_MVP_PLANE_ENGINE dead");
        }
    }
    private float _share = 1f;

    /// <summary>Bolts sent this round, and those landed.</summary>
    public int BoltHits => _planeBoltHits;

    public int BoltStrikes => _planeBoltStrikes;

    /// <summary>Holes made by first strikes, and bolts sent, since the game began.</summary>
    public int BoltHoles => _planeBoltHoles;

    public int Bolts => _planeBolts;

    /// <summary>The last strike's line, without its tag.</summary>
    public string BoltLast => _planeBoltLast;

    /// <summary>The watched bolt's final clearance from the plane; -1 before one was seen.</summary>
    public float BoltStruckClear => _planeBoltStruckClear;

    /// <summary>What the bolt waits on: the point its first strike will hole and when, when the watched bolt was
    /// aimed, and its clearance before the strike; each -1 while nothing waits.</summary>
    internal (int HoleVertex, float HoleAt, float AimAt, float StruckBefore) BoltWaits =>
        (_planeBoltHoleVertex, _planeBoltHoleAt, _planeBoltAimAt, _planeBoltStruckBefore);

    public int Burns => _burns.Count;

    /// <summary>How hard the plane burns for its flight law, 0..1.</summary>
    public float FireShare => _burns.FireShare;

    /// <summary>The strikes the flight law counts: every bolt that struck the airframe, and two for a torn fuselage.</summary>
    public int LawStrikes => _planeBoltStrikes + _cracks.PlaneCrackStrikes;

    /// <summary>The cracks' part of the cockpit-lost line.</summary>
    public string CrackSummary => " bolts=" + _planeBoltStrikes.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + " cracks=" + _cracks.CracksBorn.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + " crack_points=" + _cracks.CrackSteps.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The plane point taken as the engine this round; -1 until found.</summary>
    public int EngineVertex => _engineVertex;

    /// <summary>The current plane's length over the airliner's.</summary>
    public float SizeShare => _share;

    /// <summary>A press at a screen point: true when the bolt took it (also when the world refused the bolt), false
    /// when it is not for the bolt and goes on to the other tools.</summary>
    public bool TakesBolt(Vector2 screen) =>
        _host is not null && _world is not null && _world.TryScreenToWorld(screen, out Vector2 w) && TakesBoltAt(w);

    /// <summary>The same bolt called onto the plane point nearest a world point (the sky's strike at the point the
    /// player pressed, which the plane has carried on since).</summary>
    public bool TakesBoltAt(Vector2 w)
    {
        if (_host is null || _world is null || _mode is null || !_mode.Game || _world.SelectedTool != DivuvoToolSelection.Thunderbolt || !_world.AcceptsInput
            || !_mode.Flying || _host.DamageSnapshot is not { } snapshot)
        {
            return false;
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        int n = points.Length;
        if (n < 16)
        {
            return false;
        }

        MaskFor(snapshot, points);
        int tapped = NearestDrawn(points, w, BoltReach);
        if (tapped < 0)
        {
            return false;
        }

        return Strike(snapshot, points, tapped, _mode.Velocity, out bool refused) || refused;
    }

    /// <summary>The bolt sent at a body point of the flying plane (flying at <paramref name="velocity"/>): aimed under
    /// the belly on a round's first, at the point after; a bolt the world refuses draws nothing and counts nothing.
    /// True when the world took it; <paramref name="refused"/> when it was sent and the world refused it.</summary>
    internal bool Strike(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points, int tapped, Vector2 velocity, out bool refused)
    {
        refused = false;
        if (_host is null || _world is null || (uint)tapped >= (uint)points.Length)
        {
            return false;
        }

        MaskFor(snapshot, points);
        var p = new Vector2(points[tapped].X, points[tapped].Y);
        bool first = _planeBoltHits == 0;
        Vector2 aim = first ? UnderTarget(points, _mask, p) : p;
        float clear = first ? Clearance(points, _mask, aim) : 0f;
        Vector2 lead = velocity * Lead;
        Vector2 t = aim + lead;
        ulong gesture = _world.AllocateGestureId();
        if (gesture == 0)
        {
            return false;
        }

        var command = ToolCommands.At(ToolId.Thunderbolt, ToolPhase.Begin, gesture, t, _world.SelectedShipId);
        if (!_world.SubmitTool(command))
        {
            // A refused bolt draws nothing and counts nothing.
            _world.CueUnavailable();
            refused = true;
            return false;
        }

        _planeBolts++;
        _planeBoltHits++;
        BoltAimed?.Invoke(t, tapped, points);
        if (first)
        {
            _planeBoltAim = t;
            _planeBoltAimAt = _clock.Seconds;
            _planeBoltStruckBefore = _planeBoltStruckClear = -1f;
            FirstStrike?.Invoke();
        }

        if (!SendLanding(_planeBoltLandAt, _planeBoltLandVertex, ref _planeBoltLandings, tapped, _clock.Seconds + BoltFlight))
        {
            _planeBoltStrikes++;
        }

        bool motor = PlaneEnginePoint(points, out Vector2 engine) && Vector2.Distance(engine, p) < BoltMotorReach * _share;
        int reported = tapped, bite = -1;
        if (first && !motor)
        {
            bite = Bite(points, _mask, p);
            if (_engineVertex >= 0 && bite >= 0 && Vector2.Distance(engine, new Vector2(points[bite].X, points[bite].Y)) < BoltNacelle * _share)
            {
                EngineHit();
                _burns.HeatBurnAt(points, _engineVertex, 1.1f, PlaneBurns.BurnSeconds);
                motor = true;
                bite = -1;
            }
            else
            {
                _planeBoltHoleVertex = bite;
                _planeBoltHoleAt = _clock.Seconds + BoltFlight;
                if (bite >= 0)
                {
                    _scorch.NoteHurt(PlaneScorch.HurtBolt, bite);
                }

                _burns.HeatBurnAt(points, tapped, 0.7f, BoltSparkSeconds);
            }
        }
        else if (motor)
        {
            EngineHit();
            if (first)
            {
                _burns.HeatBurnAt(points, _engineVertex, 1.1f, PlaneBurns.BurnSeconds);
            }

            reported = _engineVertex;
        }

        _scorch.NoteHurt(PlaneScorch.HurtBolt, reported);
        _world.ObserveToolPress();
        CultureInfo c = CultureInfo.InvariantCulture;
        _planeBoltLast = "n=" + _planeBoltHits.ToString(c) + " first=" + (first ? "1" : "0") + " motor=" + (motor ? "1" : "0")
            + " point=" + p.X.ToString("0.0", c) + "," + p.Y.ToString("0.0", c) + " target=" + t.X.ToString("0.0", c) + "," + t.Y.ToString("0.0", c)
            + " under=" + (p.Y + lead.Y - t.Y).ToString("0.0", c) + " lead=" + lead.X.ToString("0.0", c) + " clear=" + clear.ToString("0.0", c)
            + (bite >= 0 ? " bite=" + points[bite].X.ToString("0.0", c) + "," + points[bite].Y.ToString("0.0", c) : string.Empty);
        Log.Info("DIVUVO_MVP_PLANE_BOLT " + _planeBoltLast);
        return true;
    }

    /// <summary>A bolt in flight joins the landing queue (the tapped point, when it lands); false when the queue is
    /// full, and the bolt counts as landed at once.</summary>
    internal static bool SendLanding(float[] landAt, int[] vertex, ref int count, int tapped, float at)
    {
        if (count >= landAt.Length)
        {
            return false;
        }

        vertex[count] = tapped;
        landAt[count++] = at;
        return true;
    }

    /// <summary>The next bolt in flight whose time has come, looked for from the queue's end; it leaves the queue, its
    /// slot taken by the last.</summary>
    internal static bool LandNext(float[] landAt, int[] vertex, ref int count, float clock, out int landed)
    {
        for (int k = count - 1; k >= 0; k--)
        {
            if (landAt[k] > clock)
            {
                continue;
            }

            landed = vertex[k];
            count--;
            landAt[k] = landAt[count];
            vertex[k] = vertex[count];
            return true;
        }

        landed = -1;
        return false;
    }

    /// <summary>Per frame: the watch on the drawn bolt, bolts landing, the first strike's hole when it is due.</summary>
    private void UpdateBolt(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points)
    {
        WatchStrike(snapshot, points);
        CultureInfo c = CultureInfo.InvariantCulture;
        while (LandNext(_planeBoltLandAt, _planeBoltLandVertex, ref _planeBoltLandings, _clock.Seconds, out int landed))
        {
            if (++_planeBoltStrikes == 2)
            {
                // The second bolt to land puts out the first strike's sparks around it.
                int doused = _burns.BurnsDouse(points, landed, BoltDouseReach, BoltDouseSeconds);
                Log.Info("DIVUVO_MVP_PLANE_BOLT douse=" + doused.ToString(c) + " burns=" + _burns.Count.ToString(c) + " strikes=" + _planeBoltStrikes.ToString(c));
            }
        }

        int v = _planeBoltHoleVertex;
        if (v < 0 || _clock.Seconds < _planeBoltHoleAt || (_world!.RuntimeTransport && _host!.DentBusy))
        {
            return;
        }

        _planeBoltHoleVertex = -1;
        if (_mode!.Impacted || v >= points.Length || float.IsNaN(points[v].X))
        {
            return;
        }

        MakeBoltHole(points, v, _mode.Velocity);
    }

    /// <summary>A destroy disc of <paramref name="radius"/> at body point <paramref name="v"/> (seen at
    /// <paramref name="at"/>) of the plane flying at <paramref name="velocity"/>: on the owned runtime held on the skin
    /// as drawn (<paramref name="at"/> becomes the point as drawn), else queued where the plane will be when the world
    /// takes it. True when the world took it.</summary>
    private bool Dent(int v, ref Vector2 at, Vector2 velocity, float radius)
    {
        if (_world!.RuntimeTransport)
        {
            // Held on the skin as drawn: the runtime lands it where that skin is when it applies it.
            return _host!.StageDentOnMaterial(v, radius, out at);
        }

        Vector2 aimed = at + (velocity * BoltLatency);
        return _world.QueueDestroyAt(aimed.X, aimed.Y, radius);
    }

    /// <summary>A dent of <paramref name="radius"/> at body point <paramref name="v"/>, seen at <paramref name="at"/>,
    /// of the plane flying at <paramref name="velocity"/>; none while the owned runtime's destroys are all queued.
    /// True when the world took it.</summary>
    internal bool DentAt(int v, Vector2 at, Vector2 velocity, float radius) =>
        _host is not null && _world is not null && v >= 0 && !(_world.RuntimeTransport && _host.DentBusy) && Dent(v, ref at, velocity, radius);

    /// <summary>The first strike's hole at a body point of the plane flying at <paramref name="velocity"/>: a destroy
    /// disc the world takes is counted and may start a crack; one it refuses makes nothing and counts nothing. True
    /// when the world took it.</summary>
    internal bool MakeBoltHole(ReadOnlySpan<ShipRenderVertex> points, int v, Vector2 velocity)
    {
        if (_host is null || _world is null || (uint)v >= (uint)points.Length)
        {
            return false;
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        var at = new Vector2(points[v].X, points[v].Y);
        bool made = Dent(v, ref at, velocity, BoltHole);
        if (made)
        {
            _planeBoltHoles++;
            _cracks.CrackFrom(points, v);
        }

        Log.Info("DIVUVO_MVP_PLANE_BOLT hole=" + (made ? "1" : "0") + " at=" + at.X.ToString("0.0", c) + "," + at.Y.ToString("0.0", c)
            + " radius=" + BoltHole.ToString("0.0", c));
        return made;
    }

    /// <summary>Follows the round's first bolt until the world has drawn it to the end, and logs how far from the
    /// plane it struck; gives up after 1.5 s.</summary>
    private void WatchStrike(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_planeBoltAimAt < 0f)
        {
            return;
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        if (_clock.Seconds - _planeBoltAimAt > 1.5f)
        {
            Log.Info("DIVUVO_MVP_PLANE_BOLT struck_clear=- (the engine's bolt was not seen at its aim)");
            _planeBoltAimAt = -1f;
            return;
        }

        if (points.Length < 16 || _mask.MaskPoints != points.Length)
        {
            return;
        }

        LightningRenderSpec[] bolts = snapshot.LightningRenderSpecs;
        int count = (int)Math.Min(snapshot.SnapshotInfo.LightningCount, (uint)bolts.Length);
        for (int i = 0; i < count; i++)
        {
            ref readonly LightningRenderSpec b = ref bolts[i];
            var at = new Vector2(b.PositionX, b.PositionY);
            if (b.Type == 1 || Vector2.Distance(at, _planeBoltAim) > 2f)
            {
                continue;
            }

            float after = Clearance(points, _mask, at);
            if (b.RenderProgress < 1f)
            {
                _planeBoltStruckBefore = after;
                return;
            }

            _planeBoltStruckClear = _planeBoltStruckBefore >= 0f && _planeBoltStruckBefore < after ? _planeBoltStruckBefore : after;
            Log.Info("DIVUVO_MVP_PLANE_BOLT struck_clear=" + _planeBoltStruckClear.ToString("0.00", c) + " before=" + _planeBoltStruckBefore.ToString("0.00", c)
                + " after=" + after.ToString("0.00", c) + " progress=" + b.Progress.ToString("0.00", c) + " at=" + at.X.ToString("0.0", c) + "," + at.Y.ToString("0.0", c));
            _planeBoltAimAt = -1f;
            return;
        }
    }

    /// <summary>The aim of a first strike below <paramref name="point"/>: at least <see cref="BoltClear"/> from every
    /// flying point and at least <see cref="BoltUnder"/> under the lowest point of the column around it.</summary>
    internal static Vector2 UnderTarget(ReadOnlySpan<ShipRenderVertex> points, PlanePieces mask, Vector2 point)
    {
        float y = point.Y;
        for (int i = 0; i < points.Length; i++)
        {
            if (Flying(points, mask, i) && MathF.Abs(points[i].X - point.X) <= BoltUnder)
            {
                y = MathF.Min(y, points[i].Y);
            }
        }

        y -= BoltUnder;
        for (int i = 0; i < points.Length; i++)
        {
            float dx = points[i].X - point.X;
            if (Flying(points, mask, i) && MathF.Abs(dx) < BoltClear)
            {
                y = MathF.Min(y, points[i].Y - MathF.Sqrt(BoltClear * BoltClear - dx * dx));
            }
        }

        return new Vector2(point.X, y);
    }

    /// <summary>Distance from a point to the nearest flying point; -1 when there is none.</summary>
    internal static float Clearance(ReadOnlySpan<ShipRenderVertex> points, PlanePieces mask, Vector2 at)
    {
        float best = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (Flying(points, mask, i))
            {
                best = MathF.Min(best, Vector2.DistanceSquared(at, new Vector2(points[i].X, points[i].Y)));
            }
        }

        return best == float.MaxValue ? -1f : MathF.Sqrt(best);
    }

    /// <summary>The lowest flying point within 1 m of the column, else within 3 m; -1 none.</summary>
    internal static int Bite(ReadOnlySpan<ShipRenderVertex> points, PlanePieces mask, Vector2 point)
    {
        foreach (float reach in (ReadOnlySpan<float>)[BoltBiteReach, BoltUnder])
        {
            int best = -1;
            for (int i = 0; i < points.Length; i++)
            {
                if (Flying(points, mask, i) && MathF.Abs(points[i].X - point.X) <= reach && (best < 0 || points[i].Y < points[best].Y))
                {
                    best = i;
                }
            }

            if (best >= 0)
            {
                return best;
            }
        }

        return -1;
    }

    private static bool Flying(ReadOnlySpan<ShipRenderVertex> points, PlanePieces mask, int i) => mask.InMain(i) && !float.IsNaN(points[i].X);

    /// <summary>The engine's present position. The engine point is looked up once a round, where the plane's looks
    /// have its engine; after it is torn away it still reports that point.</summary>
    internal bool PlaneEnginePoint(ReadOnlySpan<ShipRenderVertex> points, out Vector2 at)
    {
        at = Vector2.Zero;
        int n = points.Length;
        if (n == 0)
        {
            return false;
        }

        if ((uint)_engineVertex >= (uint)n)
        {
            if (n < 16 || _mode is not { Flying: true } || _looks is null || !_looks.EngineAt(points, out Vector2 spot))
            {
                return false;
            }

            _engineVertex = NearestTo(points, spot);
            if (_engineVertex < 0)
            {
                return false;
            }

            FindMotorFlames(points);
            // The engine's mounting: points 3 to 9 m from it and more than 1.5 m above, which stay near it while it is
            // fixed to the airframe.
            _engineRefs.Clear();
            var engine = new Vector2(points[_engineVertex].X, points[_engineVertex].Y);
            for (int i = 0; i < n && _engineRefs.Count < EngineRefsMost; i++)
            {
                float d = Vector2.Distance(engine, new Vector2(points[i].X, points[i].Y));
                if (d > 3f && d < 9f && points[i].Y > engine.Y + 1.5f)
                {
                    _engineRefs.Add(i);
                }
            }
        }

        at = new Vector2(points[_engineVertex].X, points[_engineVertex].Y);
        return float.IsFinite(at.X) && float.IsFinite(at.Y);
    }

    private static int NearestTo(ReadOnlySpan<ShipRenderVertex> points, Vector2 spot)
    {
        int best = -1;
        float d = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float e = Vector2.DistanceSquared(spot, new Vector2(points[i].X, points[i].Y));
            if (e < d)
            {
                d = e;
                best = i;
            }
        }

        return best;
    }

    private void EngineHit()
    {
        if (_flight?.EngineHit() is { } what)
        {
            Log.Info("DIVUVO_MVP_PLANE_ENGINE " + what);
        }
    }
}
