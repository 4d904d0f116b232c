using System.Numerics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// Where the plane is hurt, by a bolt or the hammer's bite, its skin darkens around the spot and the freshly bared
/// edges glow hot for a few seconds: it owns the short list of recent hurts, the scorch of each point and the hot
/// points, and paints them over the plane's look.
/// </summary>
internal sealed class PlaneScorch
{
    /// <summary>Kinds of hurt: a bolt, the hammer, a store let go.</summary>
    public const byte HurtBolt = 0, HurtHammer = 1, HurtRelease = 2;

    public const float ScorchDarken = 0.85f, ScorchNoise = 0.3f;

    public const float ScorchBolt = 1f, ScorchBoltReach = 2f;

    public const float ScorchHammer = 0.65f, ScorchHammerReach = 1.5f;

    public const float ScorchRelease = 0.5f, ScorchReleaseReach = 1.2f;

    /// <summary>A hot edge cools from <see cref="HotFrom"/> to <see cref="HotTo"/> over this many seconds.</summary>
    public const float HotSeconds = 4f, HotFrom = 1300f, HotTo = 400f, HotReach = 1.4f;

    /// <summary>A hammer blow hurts the nearest flying point this near (m).</summary>
    public const float HammerHurtReach = 4f;

    private const int MaxHurts = 8, MaxHot = 64;

    private struct PlaneHurt
    {
        public int Vertex;
        public float Age;
        public byte Kind;
        public bool Landed;
    }

    private struct PlaneHot
    {
        public int Vertex;
        public float Age;
    }

    /// <summary>Scorched points, hurts and hot rim points a round is ready to hold without growing.</summary>
    internal const int ScorchedCapacity = 128, HurtsCapacity = 8, HotCapacity = 64;

    private readonly List<int> _planeScorched = new(ScorchedCapacity);
    private readonly List<PlaneHurt> _planeHurts = new(HurtsCapacity);
    private readonly List<PlaneHot> _planeHot = new(HotCapacity);
    private float[] _planeScorch = [];
    private int _planeEmbers;
    private int _planeHammerHurts;
    private int _planeHammerBites;

    private readonly IDivuvoPlaneWorld? _world;
    private readonly DivuvoPlaneMode? _mode;
    private readonly PlanePieces _mask;
    private readonly PlaneDrawn _drawn;
    private readonly PlaneSmoke _smoke;
    private readonly PlaneCracks _cracks;

    /// <summary>The scorch of the plane the mode flies: embers as the world's sparks, soot into its smoke, and a crack's
    /// cold edges left unburnt.</summary>
    public PlaneScorch(IDivuvoPlaneWorld? world, DivuvoPlaneMode? mode, PlanePieces mask, PlaneDrawn drawn, PlaneSmoke smoke,
        PlaneCracks cracks)
    {
        _world = world;
        _mode = mode;
        _mask = mask;
        _drawn = drawn;
        _smoke = smoke;
        _cracks = cracks;
    }

    /// <summary>Hammer hurts whose bared edge bit (soot, a jolt), this round.</summary>
    public int HammerBites => _planeHammerBites;

    /// <summary>Listed points whose scorch is above 0.05.</summary>
    public int ScorchedPoints
    {
        get
        {
            int count = 0;
            foreach (int p in _planeScorched)
            {
                count += p < _planeScorch.Length && _planeScorch[p] > 0.05f ? 1 : 0;
            }

            return count;
        }
    }

    public float ScorchMax
    {
        get
        {
            float most = 0f;
            foreach (int p in _planeScorched)
            {
                most = p < _planeScorch.Length ? MathF.Max(most, _planeScorch[p]) : most;
            }

            return most;
        }
    }

    public float ScorchOf(int point) => (uint)point < (uint)_planeScorch.Length ? _planeScorch[point] : 0f;

    public int HotRim => _planeHot.Count;

    public int Hurts => _planeHurts.Count;

    /// <summary>Hammer blows that hurt a flying point, this round.</summary>
    public int HammerHurts => _planeHammerHurts;

    public int Embers => _planeEmbers;

    /// <summary>Notes a hurt at a point (a negative point is ignored); the ninth drops the oldest.</summary>
    internal void NoteHurt(byte kind, int vertex)
    {
        if (vertex < 0)
        {
            return;
        }

        if (_planeHurts.Count >= MaxHurts)
        {
            _planeHurts.RemoveAt(0);
        }

        _planeHurts.Add(new PlaneHurt { Vertex = vertex, Kind = kind });
    }

    /// <summary>Holds back the newest hurt when it is a bolt's that has not landed yet and was just noted: it lands
    /// when its age reaches the bolt's flight, and its age is set no later than <paramref name="age"/>. The point it is
    /// at, or -1 when there is no such hurt.</summary>
    internal int HoldNewestBolt(float age)
    {
        int k = _planeHurts.Count - 1;
        if (k < 0 || _planeHurts[k] is not { Kind: HurtBolt, Landed: false, Age: <= 0f } h)
        {
            return -1;
        }

        h.Age = MathF.Min(h.Age, age);
        _planeHurts[k] = h;
        return h.Vertex;
    }

    /// <summary>Whether the bolt's hurt at <paramref name="vertex"/> has landed; null when no bolt's hurt is there.</summary>
    internal bool? BoltLanded(int vertex)
    {
        foreach (PlaneHurt h in _planeHurts)
        {
            if (h.Kind == HurtBolt && h.Vertex == vertex)
            {
                return h.Landed;
            }
        }

        return null;
    }

    /// <summary>Every bolt's hurt at <paramref name="vertex"/> still in flight lands at the next step.</summary>
    internal void LandBolts(int vertex)
    {
        for (int k = 0; k < _planeHurts.Count; k++)
        {
            if (_planeHurts[k] is { Kind: HurtBolt, Landed: false } h && h.Vertex == vertex)
            {
                h.Age = MathF.Max(h.Age, DivuvoPlaneDamage.BoltFlight);
                _planeHurts[k] = h;
            }
        }
    }

    /// <summary>Moves the bolts' hurts still in flight on <paramref name="from"/> onto <paramref name="to"/>; how many
    /// moved.</summary>
    internal int MoveBolts(int from, int to)
    {
        int moved = 0;
        for (int k = 0; k < _planeHurts.Count; k++)
        {
            if (_planeHurts[k] is { Kind: HurtBolt, Landed: false } h && h.Vertex == from && from != to)
            {
                h.Vertex = to;
                _planeHurts[k] = h;
                moved++;
            }
        }

        return moved;
    }

    /// <summary>Hot rim points that are no longer on the flying body (they broke away with a torn piece) cool at
    /// once, newest first; how many.</summary>
    internal int CoolBrokenAway(Func<int, bool> flying)
    {
        int cooled = 0;
        for (int k = _planeHot.Count - 1; k >= 0; k--)
        {
            if (_planeHot[k].Vertex >= 0 && !flying(_planeHot[k].Vertex))
            {
                _planeHot.RemoveAt(k);
                cooled++;
            }
        }

        return cooled;
    }

    /// <summary>A hammer blow hurt a flying point (the nearest to it, within <see cref="HammerHurtReach"/>).</summary>
    internal void HammerHurt(int point)
    {
        NoteHurt(HurtHammer, point);
        _planeHammerHurts++;
    }

    /// <summary>The scorch noise of a point, in [−1, 1].</summary>
    internal static float ScorchHash(int point)
    {
        uint h = unchecked((uint)point * 0x9E3779B1u);
        h = unchecked((h ^ (h >> 13)) * 0x5BD1E995u);
        return ((h ^ (h >> 15)) & 0xFFFFu) / 32767.5f - 1f;
    }

    /// <summary>Raises the scorch of the points around a centre, less with distance and mottled; answers how many rose.</summary>
    internal int ScorchAround(ReadOnlySpan<ShipRenderVertex> points, int centre, float s0, float reach)
    {
        int n = points.Length;
        if ((uint)centre >= (uint)n || float.IsNaN(points[centre].X))
        {
            return 0;
        }

        if (_planeScorch.Length < n)
        {
            Array.Resize(ref _planeScorch, n);
        }

        var c = new Vector2(points[centre].X, points[centre].Y);
        int raised = 0;
        for (int i = 0; i < n; i++)
        {
            if (float.IsNaN(points[i].X))
            {
                continue;
            }

            float d = Vector2.Distance(c, new Vector2(points[i].X, points[i].Y));
            if (d >= reach)
            {
                continue;
            }

            float value = Math.Clamp((1f + ScorchNoise * ScorchHash(i)) * (1f - d / reach) * s0, 0f, 1f);
            if (_planeScorch[i] < value)
            {
                if (_planeScorch[i] == 0f)
                {
                    _planeScorched.Add(i);
                }

                _planeScorch[i] = value;
                raised++;
            }
        }

        return raised;
    }

    /// <summary>The points within 1.4 m of a centre turn hot afresh (at most 64 hot at once).</summary>
    internal void HotAround(ReadOnlySpan<ShipRenderVertex> points, int centre)
    {
        int n = points.Length;
        if ((uint)centre >= (uint)n || float.IsNaN(points[centre].X))
        {
            return;
        }

        var c = new Vector2(points[centre].X, points[centre].Y);
        for (int i = 0; i < n; i++)
        {
            if (float.IsNaN(points[i].X) || Vector2.DistanceSquared(c, new Vector2(points[i].X, points[i].Y)) >= HotReach * HotReach)
            {
                continue;
            }

            int found = -1;
            for (int k = 0; k < _planeHot.Count && found < 0; k++)
            {
                found = _planeHot[k].Vertex == i ? k : -1;
            }

            if (found >= 0)
            {
                _planeHot[found] = new PlaneHot { Vertex = i };
            }
            else if (_planeHot.Count < MaxHot)
            {
                _planeHot.Add(new PlaneHot { Vertex = i });
            }
        }
    }

    /// <summary>Heat and hurts age; a bolt's hurt lands a quarter second after the bolt, and is forgotten after 3 s.</summary>
    internal void StepScorch(ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        for (int k = _planeHot.Count - 1; k >= 0; k--)
        {
            PlaneHot h = _planeHot[k];
            h.Age += dt;
            if (h.Age >= HotSeconds)
            {
                _planeHot.RemoveAt(k);
            }
            else
            {
                _planeHot[k] = h;
            }
        }

        for (int k = _planeHurts.Count - 1; k >= 0; k--)
        {
            PlaneHurt h = _planeHurts[k];
            float age = h.Age + dt;
            if (h.Kind == HurtBolt && !h.Landed && age >= DivuvoPlaneDamage.BoltFlight)
            {
                if (points.Length > 0)
                {
                    BoltLands(points, h.Vertex);
                }

                h.Landed = true;
            }

            if (age > 3f)
            {
                _planeHurts.RemoveAt(k);
                continue;
            }

            h.Age = age;
            _planeHurts[k] = h;
        }
    }

    /// <summary>A bolt arrives at a point: the skin around it scorches and its edges turn hot; a dry point above the
    /// sea throws embers while it still flies with the plane.</summary>
    private void BoltLands(ReadOnlySpan<ShipRenderVertex> points, int vertex)
    {
        if ((uint)vertex >= (uint)points.Length || float.IsNaN(points[vertex].X) || _mode is not { Impacted: false })
        {
            return;
        }

        ScorchAround(points, vertex, ScorchBolt, ScorchBoltReach);
        HotAround(points, vertex);
        Vector2 drawn = _drawn.At(points, vertex);
        bool aboveSea = _world is null || !_world.TryGetSeaSurfaceY(drawn.X, out float sea) || drawn.Y > sea + 0.3f;
        if (points[vertex].Water > 0.08f || !aboveSea)
        {
            return;
        }

        if (_mask.InMain(vertex) && _world is not null)
        {
            // The world's own metal sparks, carried off at a little over half the plane's speed.
            _world.SparksFrom(drawn, 0.55f * _mode.Velocity, 3);
            _planeEmbers += 3;
        }

        _smoke.SootAt(vertex, PlaneSmoke.SootSize, PlaneSmoke.SootAlpha);
    }

    /// <summary>A point a tear has just laid bare, near a recent hurt (within 6 m): its edge scorches by the kind of
    /// hurt; the hammer's first such bite also soots the spot and jolts the plane.</summary>
    internal void ScorchNewBare(ReadOnlySpan<ShipRenderVertex> points, int point)
    {
        if (_mode is { Impacted: true } || _planeHurts.Count == 0 || (uint)point >= (uint)points.Length)
        {
            return;
        }

        var at = new Vector2(points[point].X, points[point].Y);
        int best = -1;
        float most = 36f;
        for (int k = 0; k < _planeHurts.Count; k++)
        {
            int v = _planeHurts[k].Vertex;
            if ((uint)v >= (uint)points.Length || float.IsNaN(points[v].X))
            {
                continue;
            }

            float d = Vector2.DistanceSquared(at, new Vector2(points[v].X, points[v].Y));
            if (d < most)
            {
                most = d;
                best = k;
            }
        }

        if (best < 0)
        {
            return;
        }

        PlaneHurt hurt = _planeHurts[best];
        switch (hurt.Kind)
        {
            case HurtRelease:
                ScorchAround(points, point, ScorchRelease, ScorchReleaseReach);
                break;
            case HurtBolt:
                if (!_cracks.ColdTear(point))
                {
                    ScorchAround(points, point, ScorchBolt, ScorchBoltReach);
                    HotAround(points, point);
                }

                break;
            default:
                if (ScorchAround(points, point, ScorchHammer, ScorchHammerReach) > 0 && !hurt.Landed)
                {
                    hurt.Landed = true;
                    _planeHurts[best] = hurt;
                    _smoke.SootAt(point, 1.875f, 0.245f);
                    // Only a plane still flown jolts at the bite: one its pilot has given up just takes the soot.
                    if (_mode is { Flying: true } && !_mode.Law.GaveUp)
                    {
                        _world?.Shake();
                        _planeHammerBites++;
                        _mode.Law.HitKick = MathF.Max(_mode.Law.HitKick, 0.5f);
                    }
                }

                break;
        }
    }

    /// <summary>Paints the scorch (as rot, charring the skin) and the hot edges (as temperature) over the look of
    /// the drawn points; the sky events have their say in both (<see cref="SkySay"/>).</summary>
    internal void PaintWounds(ReadOnlySpan<ShipRenderVertex> vertices, Span<ShipAttributeData> attributes)
    {
        int n = Math.Min(vertices.Length, attributes.Length);
        IDivuvoPlaneWoundSay? say = SkySay;
        foreach (int p in _planeScorched)
        {
            if (p < n && p < _planeScorch.Length)
            {
                // The library's rot is 0 on sound skin and grows as it goes; a scorch raises it, never lowers it.
                float scorch = say?.ScorchPaint(p, _planeScorch[p]) ?? _planeScorch[p];
                attributes[p].PointState.W = MathF.Max(vertices[p].Rot, ScorchDarken * scorch);
            }
        }

        foreach (PlaneHot h in _planeHot)
        {
            if (h.Vertex < n)
            {
                float wounds = MathF.Max(vertices[h.Vertex].Temperature, HotFrom - ((HotFrom - HotTo) * Math.Clamp(h.Age / HotSeconds, 0f, 1f)));
                attributes[h.Vertex].PointState.Z = say?.HotPaint(vertices, h.Vertex, h.Age, wounds) ?? wounds;
            }
        }
    }

    /// <summary>The sky events' say in the painting of the wounds; none paints them plain.</summary>
    internal IDivuvoPlaneWoundSay? SkySay { get; set; }

    /// <summary>The points whose scorch was raised this round, in the order they first were.</summary>
    internal ReadOnlySpan<int> ScorchedList => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_planeScorched);

    /// <summary>The length of the per-point scorch array.</summary>
    internal int ScorchLength => _planeScorch.Length;

    /// <summary>Something to paint this frame.</summary>
    internal bool HasWounds => _planeScorched.Count > 0 || _planeHot.Count > 0;

    internal void RoundReset()
    {
        foreach (int p in _planeScorched)
        {
            if (p < _planeScorch.Length)
            {
                _planeScorch[p] = 0f;
            }
        }

        _planeScorched.Clear();
        _planeHurts.Clear();
        _planeHot.Clear();
        _planeEmbers = 0;
        _planeHammerHurts = 0;
        _planeHammerBites = 0;
    }
}
