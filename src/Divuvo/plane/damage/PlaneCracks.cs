using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// Cracks in the airliner's pressurised skin: born under a bolt's hole, they grow one blown point at a time along a
/// path over the skin grid toward the nearest seam, groan, shed sparks and shudder the plane, and at full growth tear
/// the whole seam open so the plane breaks in two. Every blow is a destroy disc the world carries out. It owns the
/// cracks, the running tear and the cold edges its blows leave; the paths run over the <see cref="PlaneSkinGrid"/>,
/// and the plane's damage grows it once a frame.
/// </summary>
internal sealed class PlaneCracks
{
    public const float CrackLifeLeast = 18f, CrackLifeMost = 70f, CrackCalmPerCell = 8f, CrackCalmBase = 14f;
    public const int CrackNarrow = 8, CrackColdCells = 3, CrackFlapsMost = 5, CrackStallMost = 8;
    public const float CrackLoadMost = 8f, CrackFalling = 4f, CrackLatest = 65f, CrackBlowEvery = 0.35f, CrackFirst = 2.5f;
    public const float CrackShudderFrom = 0.6f, CrackKick = 0.15f, CrackStrain = 3f, CrackEarliest = 8f, CrackFirstAge = 2f;
    public const float CrackWeakWound = 0.6f, CrackFlapGap = 3.5f, CrackPoint = 0.6f, CrackColdSeconds = 1.5f, CrackTearKick = 1f;

    /// <summary>The sounds of a crack.</summary>
    internal enum PlaneCrackSound
    {
        Groan = 0,
        Strain = 1,
        Step = 2,
        Tear = 3,
    }

    /// <summary>What came of asking the world to blow one point.</summary>
    internal enum PlaneBlow
    {
        Staged = 0,
        Busy = 1,
        Failed = 2,
    }

    private bool _planeTorn;
    private int _planeCracksBorn;
    private int _planeCrackSteps;
    private int _planeCrackPeels;
    private int _planeTears;
    private float _planeCrackGustSeen;
    private float _planeCrackBlowWait;
    private int _planeCrackSeed;
    private int _planeCrackStall;
    private int _crackFrame;
    private Random _crackRandom = new(1);
    private ShipRenderVertex[] _crackPoints = [];
    private int _crackPointCount;
    private Vector2 _crackVelocity;
    private float _crackDt;
    private readonly List<DivuvoPlaneCrack> _planeCracks = new();
    private readonly List<int> _planeTearLeft = new();
    private readonly HashSet<int> _planeCrackUnanchored = new();
    private string _planeCrackLast = string.Empty;
    private int _planeTearSeam = -1;
    private int _planeTornSeam = -1;
    private float _planeTornAfter = -1f;
    private float _planeTornAlt = -1f;
    private int _planeSpringPointFrame = -1;
    private bool[] _planeSpringPoint = [];
    private float[] _planeCrackColdUntil = [];
    private int _coldGrid;

    /// <summary>What a crack makes heard (none when not given): its groan with how far it has grown, the strain
    /// before it gives, each step and flap with its growth, and the tear.</summary>
    internal Action<PlaneCrackSound, float>? Heard { get; set; }

    private readonly IDivuvoPlaneDamageHost? _host;
    private readonly IDivuvoPlaneWorld? _world;
    private readonly DivuvoPlaneMode? _mode;
    private readonly PlaneSkinGrid _grid;
    private readonly PlanePieces _mask;
    private readonly PlaneDrawn _drawn;
    private readonly PlaneDamageClock _clock;

    /// <summary>The cracks of the plane the mode flies; <paramref name="mask"/> is the flying piece the damage keeps up
    /// to date, which tells a held point from a loose one.</summary>
    public PlaneCracks(IDivuvoPlaneDamageHost? host, IDivuvoPlaneWorld? world, DivuvoPlaneMode? mode, PlaneSkinGrid grid, PlanePieces mask, PlaneDrawn drawn, PlaneDamageClock clock)
    {
        _host = host;
        _world = world;
        _mode = mode;
        _grid = grid;
        _mask = mask;
        _drawn = drawn;
        _clock = clock;
    }

    /// <summary>Cracks born this round, points blown by cracks and tears, flaps peeled and seams torn.</summary>
    public int CracksBorn => _planeCracksBorn;

    public int CrackSteps => _planeCrackSteps;

    public int CrackPeels => _planeCrackPeels;

    public int Tears => _planeTears;

    /// <summary>A seam has been torn open this round.</summary>
    public bool Torn => _planeTorn;

    /// <summary>The torn seam's name; "" while none is torn.</summary>
    public string TornSeam => _planeTornSeam >= 0 ? PlaneSkinGrid.PlaneSeamNames[_planeTornSeam] : string.Empty;

    public float TornAfter => _planeTornAfter;

    public float TornAltitude => _planeTornAlt;

    /// <summary>The seam a running tear opens; -1 while none runs.</summary>
    public int TearSeam => _planeTearSeam;

    public string CrackLast => _planeCrackLast;

    /// <summary>2 once a seam has torn this round, else 0.</summary>
    public int PlaneCrackStrikes => _planeTorn ? 2 : 0;

    internal IReadOnlyList<DivuvoPlaneCrack> Cracks => _planeCracks;

    /// <summary>The crack frame the spring-to-point map was last built in; -1 before the first.</summary>
    internal int SpringPointFrame => _planeSpringPointFrame;

    /// <summary>Every crack in one line: cell, clock and life, the near seam and how far along its path it is.</summary>
    public string CrackReport
    {
        get
        {
            CultureInfo c = CultureInfo.InvariantCulture;
            var parts = new List<string>(_planeCracks.Count);
            foreach (DivuvoPlaneCrack k in _planeCracks)
            {
                DivuvoPlaneCrackSide near = k.Sides[Math.Max(k.Near, 0)];
                string seam = near.Seam >= 0 ? PlaneSkinGrid.PlaneSeamNames[near.Seam].Replace(' ', '_') : "-";
                parts.Add(k.Column.ToString(c) + "," + k.Row.ToString(c) + ":" + k.Clock.ToString("0.0", c) + "/" + k.Life.ToString("0", c) + ":" + seam
                    + ":" + near.Torn.ToString(c) + "/" + near.Path.Count.ToString(c) + (k.Dead ? ":torn" : string.Empty));
            }

            return string.Join(' ', parts);
        }
    }

    internal static string CrackSideText(DivuvoPlaneCrack crack, int side)
    {
        DivuvoPlaneCrackSide s = crack.Sides[side];
        return s.Seam < 0 ? "-" : PlaneSkinGrid.PlaneSeamNames[s.Seam] + ":" + s.Path.Count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A crack at a struck point of the pressurised skin: its two sides find their seams, the nearer one sets
    /// its life. Answers the crack, or null (with the reason logged) when none can be born there.</summary>
    internal DivuvoPlaneCrack? BirthCrack(int point)
    {
        if ((uint)point >= (uint)_grid.PointCount)
        {
            return null;
        }

        CultureInfo ci = CultureInfo.InvariantCulture;
        int c = _grid.Column(point), r = _grid.Row(point);
        string where = "DIVUVO_MVP_PLANE_CRACK none point=" + point.ToString(ci) + " cell=" + c.ToString(ci) + "," + r.ToString(ci);
        if (c < PlaneSkinGrid.SkinColumnFrom || c > PlaneSkinGrid.SkinColumnTo || r < PlaneSkinGrid.SkinRowFrom || r > PlaneSkinGrid.SkinRowTo || _grid.AnySeamCell(point))
        {
            Log.Info(where + " (not the pressurised hull's skin)");
            return null;
        }

        var crack = new DivuvoPlaneCrack { Hole = point, Column = c, Row = r };
        int left = -1, right = -1;
        for (int s = 0; s < PlaneSkinGrid.PlaneSeamCells.Length; s++)
        {
            (int x, _, int w, _) = PlaneSkinGrid.PlaneSeamCells[s];
            if (x + w <= c && (left < 0 || x + w > PlaneSkinGrid.PlaneSeamCells[left].X + PlaneSkinGrid.PlaneSeamCells[left].W))
            {
                left = s;
            }

            if (x > c && (right < 0 || x < PlaneSkinGrid.PlaneSeamCells[right].X))
            {
                right = s;
            }
        }

        int[] seams = [left, right];
        for (int side = 0; side < 2; side++)
        {
            if (seams[side] >= 0 && _grid.CrackPath(c, r, seams[side], crack.Sides[side].Path, (point * 131) + (_planeCrackSeed * 7919) + side))
            {
                crack.Sides[side].Seam = seams[side];
            }
        }

        bool has0 = crack.Sides[0].Seam >= 0, has1 = crack.Sides[1].Seam >= 0;
        if (!has0 && !has1)
        {
            Log.Info(where + " (no seam reachable)");
            return null;
        }

        crack.Near = has0 && has1 ? (crack.Sides[1].Path.Count < crack.Sides[0].Path.Count ? 1 : 0) : has0 ? 0 : 1;
        (int X, int Y, int W, int H) ls = has0 ? PlaneSkinGrid.PlaneSeamCells[crack.Sides[0].Seam] : default, rs = has1 ? PlaneSkinGrid.PlaneSeamCells[crack.Sides[1].Seam] : default;
        crack.Narrow = has0 && has1 ? rs.X - (ls.X + ls.W) < CrackNarrow : has0 && ls.X + ls.W >= 49;
        crack.Life = Math.Clamp((CrackCalmPerCell * crack.Sides[crack.Near].Path.Count) + CrackCalmBase, CrackLifeLeast, CrackLifeMost);
        (int wx, int wy, int ww, int wh) = PlaneSkinGrid.PlaneWingRoot;
        int over = Math.Max(Math.Max(wx - c, c - (wx + ww - 1)), Math.Max(wy - r, r - (wy + wh - 1)));
        crack.Root = 1f + (1.6f * Math.Clamp(1f - (0.25f * Math.Max(over, 0)), 0f, 1f));
        crack.NextGroan = 0.8f;
        crack.Taken.Add(point);
        _planeCracks.Add(crack);
        _planeCracksBorn++;
        _planeCrackLast = "born point=" + point.ToString(ci) + " cell=" + c.ToString(ci) + "," + r.ToString(ci) + " life=" + crack.Life.ToString("0", ci)
            + " root=" + crack.Root.ToString("0.00", ci) + " sides=" + CrackSideText(crack, 0) + "|" + CrackSideText(crack, 1)
            + " near=" + PlaneSkinGrid.PlaneSeamNames[crack.Sides[crack.Near].Seam];
        Log.Info("DIVUVO_MVP_PLANE_CRACK " + _planeCrackLast + " cracks=" + _planeCracks.Count.ToString(ci));
        return crack;
    }

    /// <summary>A crack from a struck point (a bolt's hole, a hammer's dent), while the plane flies whole over the sea.</summary>
    internal void CrackFrom(ReadOnlySpan<ShipRenderVertex> points, int point)
    {
        if (_mode is not { Game: true, Flying: true } || _planeTorn || !_grid.CrackGrid(points) || (uint)point >= (uint)_grid.PointCount)
        {
            return;
        }

        BirthCrack(point);
    }

    /// <summary>A point holds to the plane: it is in a triangle of the body, or has a spring in the frame's snapshot.</summary>
    internal bool Attached(int point)
    {
        if (point < 0)
        {
            return false;
        }

        if (_mask.InMesh(point))
        {
            return true;
        }

        return point < _planeSpringPoint.Length && _planeSpringPoint[point];
    }

    private void SpringsFor(IDivuvoSnapshotView snapshot, int n)
    {
        if (_planeSpringPointFrame == _crackFrame)
        {
            return;
        }

        _planeSpringPointFrame = _crackFrame;
        if (_planeSpringPoint.Length != n)
        {
            _planeSpringPoint = new bool[n];
        }
        else
        {
            Array.Clear(_planeSpringPoint);
        }

        StructuralLineElement[] springs = snapshot.SpringElements;
        int count = (int)Math.Min(snapshot.StructuralStreamInfo.SpringCount, (uint)springs.Length);
        for (int k = 0; k < count; k++)
        {
            uint a = springs[k].PointIndexA, b = springs[k].PointIndexB;
            if (springs[k].ShipId != 0)
            {
                continue;
            }

            if (a < (uint)n)
            {
                _planeSpringPoint[a] = true;
            }

            if (b < (uint)n)
            {
                _planeSpringPoint[b] = true;
            }
        }
    }

    /// <summary>The flight load on the skin: the airspeed squared, more in a storm and a gust.</summary>
    internal static float CrackLoad(float air, float storm, float gustAir)
    {
        float a = Math.Clamp(air, 40f, 130f) / 65f;
        return a * a * storm * (1f + (2f * Math.Clamp(gustAir / DivuvoPlanePad.GustAir, 0f, 1f)));
    }

    internal static float CrackGrown(DivuvoPlaneCrack crack) => Math.Clamp(crack.Clock / MathF.Max(crack.Life, 1f), 0f, 1f);

    /// <summary>Per frame: every live crack grows and steps; at full growth the first whose near side reached its seam
    /// tears it; while a tear runs it goes on and nothing grows.</summary>
    internal void UpdateCrack(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        _crackFrame++;
        if (_planeCracks.Count == 0 && _planeTearLeft.Count == 0)
        {
            return;
        }

        if (_mode is null || _mode.Impacted)
        {
            _planeCracks.Clear();
            _planeTearLeft.Clear();
            return;
        }

        SpringsFor(snapshot, points.Length);
        StormRenderState storm = snapshot.StormRenderState;
        GrowCracks(points, _mode.Law, storm.IsActive != 0 ? 1f + Math.Clamp(storm.WindSpeed / 30f, 0f, 1f) : 1f, dt);
    }


    /// <summary>One frame of the cracks over the given points, flown under <paramref name="law"/> with a storm factor
    /// (1 calm, up to 2 in a full storm).</summary>
    internal void GrowCracks(ReadOnlySpan<ShipRenderVertex> points, PlaneFlightLaw law, float storm, float dt)
    {
        _crackPoints = points.Length > _crackPoints.Length ? new ShipRenderVertex[points.Length] : _crackPoints;
        points.CopyTo(_crackPoints);
        _crackPointCount = points.Length;
        _crackVelocity = new Vector2(law.Vx, law.Vy);
        _crackDt = dt;
        if (_planeTearLeft.Count > 0)
        {
            TearStep();
            return;
        }

        dt = MathF.Min(dt, 0.1f);
        _planeCrackBlowWait -= dt;
        float gustAir = MathF.Abs(law.GustSeen);
        float load = CrackLoad(law.Air, storm, gustAir);
        int live = 0;
        foreach (DivuvoPlaneCrack k in _planeCracks)
        {
            live += k.Dead ? 0 : 1;
        }

        float crowd = 1f + (0.9f * Math.Clamp(live - 1, 0, 3));
        bool edge = gustAir > 5f && _planeCrackGustSeen <= 5f;
        _planeCrackGustSeen = gustAir;
        bool stepped = false;
        CultureInfo c = CultureInfo.InvariantCulture;
        foreach (DivuvoPlaneCrack k in _planeCracks)
        {
            if (k.Dead)
            {
                continue;
            }

            k.Age += dt;
            float rate = MathF.Min(crowd * load * k.Root, CrackLoadMost) * (law.GaveUp ? CrackFalling : 1f) * (k.Age > CrackLatest ? 5f : 1f);
            k.Clock += dt * rate;
            k.SinceShown += dt;
            if (edge)
            {
                k.Clock += 0.15f * k.Life;
            }

            if (!stepped && _planeCrackBlowWait <= 0f && CrackStepsFor(k, rate, law))
            {
                _planeCrackBlowWait = CrackBlowEvery;
                stepped = true;
            }

            float g = CrackGrown(k);
            k.NextGroan -= dt;
            if (k.NextGroan <= 0f)
            {
                k.NextGroan = (3f + (2f * _crackRandom.NextSingle())) / Math.Clamp(rate, 1f, 3f);
                Heard?.Invoke(PlaneCrackSound.Groan, g);
            }

            k.NextShed -= dt;
            if (k.NextShed <= 0f && k.Clock >= CrackFirst)
            {
                k.NextShed = (1f - (0.5f * g)) * (0.6f + (0.6f * _crackRandom.NextSingle()));
                if (CrackTip(k, out Vector2 tip))
                {
                    _world?.SparksFrom(tip, new Vector2(law.Vx, law.Vy), (int)MathF.Round(3f * g, MidpointRounding.ToEven) + 2);
                }
            }

            if (g >= CrackShudderFrom && !law.GaveUp)
            {
                k.NextShudder -= dt;
                if (k.NextShudder <= 0f)
                {
                    float t = Math.Clamp((g - 0.6f) / 0.4f, 0f, 1f);
                    k.NextShudder = 1.6f - t;
                    law.HitKick = MathF.Max(law.HitKick, CrackKick + (0.35f * t));
                    if (k.Strained)
                    {
                        _world?.Shake();
                    }
                }
            }

            DivuvoPlaneCrackSide near = k.Sides[k.Near];
            if (!k.Strained && k.Clock >= k.Life - (CrackStrain * MathF.Max(rate, 1f)))
            {
                k.Strained = true;
                Heard?.Invoke(PlaneCrackSound.Strain, g);
                _world?.Shake();
                Log.Info("DIVUVO_MVP_PLANE_CRACK strain seam=" + PlaneSkinGrid.PlaneSeamNames[near.Seam] + " age=" + k.Age.ToString("0.0", c));
            }

            if (!stepped && _planeTearLeft.Count == 0 && k.Clock >= k.Life && k.Age >= CrackEarliest && near.Torn >= near.Path.Count)
            {
                TearBegin(k, law);
                break;
            }
        }
    }

    /// <summary>One step of a crack, or one flap peeled beside it: true when a point was blown.</summary>
    private bool CrackStepsFor(DivuvoPlaneCrack crack, float rate, PlaneFlightLaw law)
    {
        if (crack.Clock < CrackFirst || crack.Age < CrackFirstAge)
        {
            return false;
        }

        foreach (DivuvoPlaneCrackSide s in crack.Sides)
        {
            if (s.Seam >= 0 && s.Base < 0)
            {
                while (s.Torn < s.Path.Count && !Attached(s.Path[s.Torn]))
                {
                    s.Torn++;
                }

                s.Base = s.Torn;
            }
        }

        DivuvoPlaneCrackSide near = crack.Sides[crack.Near];
        int remaining = Math.Max(0, near.Path.Count - near.Base - 1);
        float grown = MathF.Min(Math.Clamp((crack.Age - 2f) / 6f, 0f, 1f), Math.Clamp((crack.Clock - 2.5f) / MathF.Max(crack.Life - 2.5f, 1f), 0f, 1f));
        bool both = !crack.Narrow && law.Wound < CrackWeakWound;
        float cells = (grown * remaining) + 1f;
        int nearTarget = (int)MathF.Floor(cells + 0.0001f), farTarget = Math.Max(1, (int)MathF.Floor(cells - 0.5f + 0.0001f));
        CultureInfo ci = CultureInfo.InvariantCulture;
        for (int side = 0; side < 2; side++)
        {
            DivuvoPlaneCrackSide s = crack.Sides[side];
            bool isNear = side == crack.Near;
            if (s.Seam < 0 || (!isNear && !both))
            {
                continue;
            }

            int limit = s.Base + (isNear ? nearTarget : farTarget);
            if (isNear)
            {
                limit = Math.Min(limit, s.Path.Count);
                if (crack.Clock < crack.Life && limit >= s.Path.Count)
                {
                    limit = s.Path.Count - 1;
                }
            }
            else
            {
                limit = Math.Min(limit, s.Path.Count - 1);
            }

            while (s.Torn < limit)
            {
                int point = s.Path[s.Torn];
                bool open = isNear && crack.Clock >= crack.Life && crack.Age >= CrackEarliest;
                if (_grid.NearSeam(_grid.Column(point), _grid.Row(point)) && !open)
                {
                    break;
                }

                s.Torn++;
                string cell = " cell=" + s.Torn.ToString(ci) + "/" + s.Path.Count.ToString(ci);
                if (!Attached(point))
                {
                    Log.Info("DIVUVO_MVP_PLANE_CRACK gone point=" + point.ToString(ci) + " side=" + side.ToString(ci) + cell);
                    continue;
                }

                switch (CrackBlow(point, out Vector2 at))
                {
                    case PlaneBlow.Staged:
                        _planeCrackStall = 0;
                        crack.Taken.Add(point);
                        _planeCrackSteps++;
                        crack.SinceShown = 0f;
                        Heard?.Invoke(PlaneCrackSound.Step, grown);
                        if (!law.GaveUp)
                        {
                            law.HitKick = MathF.Max(law.HitKick, 0.15f + (0.2f * grown));
                        }

                        _planeCrackLast = "step seam=" + PlaneSkinGrid.PlaneSeamNames[s.Seam] + " side=" + side.ToString(ci) + cell + " point=" + point.ToString(ci)
                            + " at=" + at.X.ToString("0.0", ci) + "," + at.Y.ToString("0.0", ci) + " age=" + crack.Age.ToString("0.0", ci)
                            + " clock=" + crack.Clock.ToString("0.0", ci) + "/" + crack.Life.ToString("0", ci) + " load=" + rate.ToString("0.00", ci);
                        Log.Info("DIVUVO_MVP_PLANE_CRACK " + _planeCrackLast);
                        return true;
                    case PlaneBlow.Busy:
                        s.Torn--;
                        return false;
                    default:
                        if (++_planeCrackStall < CrackStallMost)
                        {
                            s.Torn--;
                            return false;
                        }

                        _planeCrackStall = 0;
                        s.Base = Math.Min(s.Base + 1, s.Path.Count);
                        Log.Info("DIVUVO_MVP_PLANE_CRACK skipped point=" + point.ToString(ci) + " (no material to stage on)");
                        return false;
                }
            }
        }

        if (both && crack.Flaps <= 4 && crack.SinceShown >= CrackFlapGap && crack.Clock < crack.Life)
        {
            int flap = PeelCell(crack);
            if (flap < 0)
            {
                crack.Flaps = CrackFlapsMost;
                return false;
            }

            switch (CrackBlow(flap, out Vector2 at))
            {
                case PlaneBlow.Busy:
                    return false;
                case PlaneBlow.Failed:
                    _planeCrackUnanchored.Add(flap);
                    return false;
                default:
                    crack.Flaps++;
                    crack.Taken.Add(flap);
                    crack.SinceShown = 0f;
                    _planeCrackPeels++;
                    Heard?.Invoke(PlaneCrackSound.Step, 0.6f * grown);
                    _planeCrackLast = "flap point=" + flap.ToString(ci) + " at=" + at.X.ToString("0.0", ci) + "," + at.Y.ToString("0.0", ci)
                        + " age=" + crack.Age.ToString("0.0", ci);
                    Log.Info("DIVUVO_MVP_PLANE_CRACK " + _planeCrackLast);
                    return true;
            }
        }

        return false;
    }

    /// <summary>A point beside the crack for the next flap: above or below one of its cells, on the skin, off the
    /// seams and still held; -1 none.</summary>
    internal int PeelCell(DivuvoPlaneCrack crack)
    {
        int n = 1 + crack.Sides[0].Torn + crack.Sides[1].Torn;
        unchecked
        {
            uint a = ((uint)crack.Hole * 17u) + ((uint)_planeCrackSeed * 31u) + ((uint)crack.Flaps * 101u);
            for (int i = 0; i < 4 * n; i++)
            {
                int k = (int)((a + (7u * (uint)i)) % (uint)n);
                int candidate = k == 0 ? crack.Hole : k <= crack.Sides[0].Torn ? crack.Sides[0].Path[k - 1] : crack.Sides[1].Path[k - 1 - crack.Sides[0].Torn];
                if ((uint)candidate >= (uint)_grid.PointCount || _grid.Column(candidate) < 0)
                {
                    continue;
                }

                int column = _grid.Column(candidate);
                int row = _grid.Row(candidate) + ((((uint)i & 1u) ^ ((a / 3u) & 1u)) == 0 ? -1 : 1);
                int p = _grid.CellPoint(column, row);
                if (_grid.HullCell(column, row) && !_grid.NearSeam(column, row) && Attached(p) && !_planeCrackUnanchored.Contains(p))
                {
                    return p;
                }
            }
        }

        return -1;
    }

    /// <summary>Asks the world to blow one point: a destroy disc where it is; the bare edges round it stay cold a while.</summary>
    private PlaneBlow CrackBlow(int point, out Vector2 at)
    {
        at = Vector2.Zero;
        if (_host is null || _world is null || (uint)point >= (uint)_crackPointCount || float.IsNaN(_crackPoints[point].X))
        {
            return PlaneBlow.Failed;
        }

        if (_world.RuntimeTransport)
        {
            // The owned runtime's world runs ahead of the frame: the disc is held on the skin as drawn, and lands
            // where that skin is when the runtime applies it.
            if (_host.DentBusy)
            {
                return PlaneBlow.Busy;
            }

            if (!_host.StageDentOnMaterial(point, CrackPoint, out at))
            {
                return PlaneBlow.Failed;
            }

            ColdBlow(point);
            return PlaneBlow.Staged;
        }

        at = new Vector2(_crackPoints[point].X, _crackPoints[point].Y) + (_crackVelocity * PlaneChargeLead.Seconds(0, _crackDt, false));
        if (!_world.QueueDestroyAt(at.X, at.Y, CrackPoint))
        {
            return PlaneBlow.Busy;
        }

        ColdBlow(point);
        return PlaneBlow.Staged;
    }

    internal void ColdBlow(int point)
    {
        if ((uint)point >= (uint)_grid.PointCount || _grid.Column(point) < 0)
        {
            return;
        }

        int c = _grid.Column(point), r = _grid.Row(point);
        float[] cold = ColdUntil();
        for (int i = 0; i < _grid.PointCount && i < cold.Length; i++)
        {
            if (_grid.Column(i) >= 0 && Math.Abs(_grid.Column(i) - c) <= CrackColdCells && Math.Abs(_grid.Row(i) - r) <= CrackColdCells)
            {
                cold[i] = _clock.Seconds + CrackColdSeconds;
            }
        }
    }

    /// <summary>A bare edge at this point is torn cold (a crack's blow, not a burn).</summary>
    internal bool ColdTear(int point)
    {
        float[] cold = ColdUntil();
        return (uint)point < (uint)cold.Length && cold[point] > _clock.Seconds;
    }

    /// <summary>The cold marks, one a point of the grid, laid out afresh (all warm) each time the grid is built.</summary>
    private float[] ColdUntil()
    {
        if (_coldGrid != _grid.Revision)
        {
            _coldGrid = _grid.Revision;
            _planeCrackColdUntil = new float[_grid.PointCount];
        }

        return _planeCrackColdUntil;
    }

    /// <summary>The crack's tip on one side or the other, where it is drawn.</summary>
    private bool CrackTip(DivuvoPlaneCrack crack, out Vector2 tip)
    {
        tip = default;
        int first = _crackRandom.Next(2);
        for (int k = 0; k < 2; k++)
        {
            DivuvoPlaneCrackSide s = crack.Sides[(first + k) % 2];
            if (s.Seam < 0 || s.Path.Count == 0)
            {
                continue;
            }

            int p = s.Path[Math.Min(s.Torn, s.Path.Count - 1)];
            if (Attached(p) && p < _crackPointCount && !float.IsNaN(_crackPoints[p].X))
            {
                tip = _drawn.At(_crackPoints.AsSpan(0, _crackPointCount), p);
                return float.IsFinite(tip.X);
            }
        }

        return false;
    }

    /// <summary>The crack opens its seam: every held point of the seam's strip is blown, nearest the crack's row first.</summary>
    private void TearBegin(DivuvoPlaneCrack crack, PlaneFlightLaw law)
    {
        int seam = crack.Sides[crack.Near].Seam;
        _planeTearLeft.Clear();
        foreach ((int X, int Y, int W, int H) r in (ReadOnlySpan<(int, int, int, int)>)[PlaneSkinGrid.PlaneSeamCells[seam], PlaneSkinGrid.PlaneSeamTearAlso[seam]])
        {
            for (int row = Math.Min(r.Y, r.Y + r.H); row < Math.Max(r.Y, r.Y + r.H); row++)
            {
                for (int column = Math.Min(r.X, r.X + r.W); column < Math.Max(r.X, r.X + r.W); column++)
                {
                    int p = _grid.CellPoint(column, row);
                    if (Attached(p) && !_planeTearLeft.Contains(p))
                    {
                        _planeTearLeft.Add(p);
                    }
                }
            }
        }

        _planeTearLeft.Sort(_grid.ByDistanceFromTearRow(crack.Row));
        _planeTearSeam = seam;
        crack.Torn = crack.Dead = true;
        _planeTears++;
        float height = MathF.Max(0f, law.Cy);
        if (!_planeTorn)
        {
            _planeTorn = true;
            _planeTornSeam = seam;
            _planeTornAfter = crack.Age;
            _planeTornAlt = height;
        }

        Heard?.Invoke(PlaneCrackSound.Tear, 1f);
        _world?.Shake();
        law.HitKick = MathF.Max(law.HitKick, CrackTearKick);

        CultureInfo c = CultureInfo.InvariantCulture;
        _planeCrackLast = "tear seam=" + PlaneSkinGrid.PlaneSeamNames[seam] + " points=" + _planeTearLeft.Count.ToString(c) + " age=" + crack.Age.ToString("0.0", c)
            + " clock=" + crack.Clock.ToString("0.0", c) + "/" + crack.Life.ToString("0", c) + " alt=" + height.ToString("0.0", c);
        Log.Info("DIVUVO_MVP_PLANE_CRACK " + _planeCrackLast + " cracks=" + _planeCracks.Count.ToString(c));
        TearStep();
    }

    /// <summary>One blow of the running tear; a point that came loose already is passed over.</summary>
    private void TearStep()
    {
        while (_planeTearLeft.Count > 0)
        {
            int p = _planeTearLeft[0];
            if (Attached(p))
            {
                PlaneBlow blow = CrackBlow(p, out _);
                if (blow == PlaneBlow.Busy || (blow == PlaneBlow.Failed && ++_planeCrackStall < CrackStallMost))
                {
                    return;
                }

                _planeCrackStall = 0;
                _planeTearLeft.RemoveAt(0);
                _planeCrackSteps++;
                if (_planeTearLeft.Count == 0)
                {
                    TearDone();
                }

                return;
            }

            _planeTearLeft.RemoveAt(0);
        }

        TearDone();
    }

    private void TearDone()
    {
        Log.Info("DIVUVO_MVP_PLANE_CRACK torn seam=" + PlaneSkinGrid.PlaneSeamNames[Math.Max(_planeTearSeam, 0)] + " main="
            + _mask.MainShare.ToString("0.000", CultureInfo.InvariantCulture));
        _planeTearSeam = -1;
    }

    /// <summary>A new round: no cracks, no tear, a new seed for the paths and the grid built afresh.</summary>
    internal void RoundReset()
    {
        _planeCracks.Clear();
        _planeTearLeft.Clear();
        _planeTearSeam = _planeTornSeam = -1;
        _planeTorn = false;
        _planeTornAfter = _planeTornAlt = -1f;
        _planeCrackLast = string.Empty;
        _planeCracksBorn = _planeCrackSteps = _planeCrackPeels = _planeTears = 0;
        _planeCrackGustSeen = _planeCrackBlowWait = 0f;
        _grid.RoundReset();
        _planeCrackUnanchored.Clear();
        _planeCrackSeed++;
        _planeCrackStall = 0;
        _crackRandom = new Random(_planeCrackSeed);
        Array.Clear(_planeCrackColdUntil);
    }
}
