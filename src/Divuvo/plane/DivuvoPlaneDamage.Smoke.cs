using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// The plane's smoke: one store of puffs that every fire and wound lays into, aged and drawn here; the trail of a hurt
// engine, laid by the distance the engine travels rather than by time, so the trail stays as thick at 200 m/s as at
// 60 (light grey while damaged, dark once dead, a thick column from the wreck in the sea); soot marks on the skin;
// and the lattice watch, which finds the points a tear has just laid bare.
internal sealed partial class DivuvoPlaneDamage
{
    public const float TrailJumpMetres = 12f, DarkTrailSpacing = 2.6f, LightTrailSpacing = 3.2f;
    public const int TrailPuffsMost = 12, SootLimit = 96;
    public const float SootSize = 2.5f, SootAlpha = 0.35f;

    /// <summary>The lattice is looked over this often (s) unless its spring count changes.</summary>
    public const float LatticeSeconds = 0.25f;

    private struct PlaneSoot
    {
        public int Vertex;
        public float Size;
        public float Alpha;
        public float Angle;
        public float Seed;
        public float Age;
    }

    /// <summary>The flying piece's box as drawn this frame.</summary>
    private sealed class BodyBox
    {
        public Vector2 Low, High;
    }

    private readonly PlanePuffRing _planePuffs = new();
    private readonly List<PlaneSoot> _planeSoot = new(SootLimit);
    private float _planeTrailWay;
    private Vector2 _planeTrailFrom;
    private bool _planeTrailFromSet;
    private Random _trailRandom = new(7);
    private bool _latticeBaseline;
    private float _latticeClock;
    private int _latticeLastCount = -1;
    private int _latticeNewBare;
    private readonly BodyBox _body = new();
    private readonly HashSet<long> _latticeNow = new(SpringKeys.Instance);
    private readonly List<long> _latticeGone = new(64);
    private PlanePuffSprites _sprites = PlanePuffSprites.Dot;
    private DivuvoPlaneQuadView? _smokeView;
    private bool _smokeViewFailed;

    /// <summary>Trail puffs laid since the round began.</summary>
    public int TrailPuffs { get; private set; }

    /// <summary>The plane's smoke puffs (a test reads what was laid).</summary>
    public PlanePuffRing Puffs => _planePuffs;

    public int SootCount => _planeSoot.Count;

    /// <summary>Points a tear has laid bare this round.</summary>
    public int LatticeNewBare => _latticeNewBare;

    /// <summary>Quads of smoke, soot and glow drawn by the last frame.</summary>
    public int SmokeQuads => _smokeView?.QuadCount ?? 0;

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
            EnginePoint(points, out _);
        }

        if ((uint)_engineVertex >= (uint)points.Length || float.IsNaN(points[_engineVertex].X))
        {
            return;
        }

        Vector2 at = Drawn(points, _engineVertex);
        if (hurt)
        {
            bool impacted = _mode.Impacted;
            PlaneSmokeTrail(at, _flight!.EngineDead, impacted ? 14f * Math.Clamp(dt, 0f, 0.1f) : 0f, _mode.Velocity, impacted);
        }
        else
        {
            PlaneSmokeTrailHold(at);
        }
    }

    /// <summary>Lays the trail's puffs from its last position to <paramref name="at"/>, one every 2.6 m for dark smoke
    /// (3.2 m for light), at most twelve a call; a move of more than 12 m is a jump and lays nothing along it.
    /// <paramref name="least"/> is the way laid even when the engine stands still (the wreck's column). Returns the
    /// puffs laid.</summary>
    internal int PlaneSmokeTrail(Vector2 at, bool dark, float least, Vector2 planeVelocity, bool impacted)
    {
        Vector2 from = _planeTrailFromSet ? _planeTrailFrom : at;
        _planeTrailFrom = at;
        _planeTrailFromSet = true;
        float moved = Vector2.Distance(at, from);
        bool jump = moved > TrailJumpMetres || !float.IsFinite(moved);
        least = MathF.Max(least, jump ? 0f : moved);
        if (!(least > 0f))
        {
            return 0;
        }

        _planeTrailWay += least;
        Vector2 start = jump ? at : from;
        float spacing = dark ? DarkTrailSpacing : LightTrailSpacing;
        float b = 0.16f * planeVelocity.X;
        int laid = 0;
        while (_planeTrailWay >= spacing && laid < TrailPuffsMost)
        {
            _planeTrailWay -= spacing;
            float t = Math.Clamp(1f - (_planeTrailWay / least), 0f, 1f);
            Vector2 p = start + ((at - start) * t);
            float r1 = R(), r2 = R(), r3 = R(), r4 = R(), r5 = R(), r6 = R();
            if (impacted)
            {
                PuffAdd(p + new Vector2((0.8f * r1) - 0.4f, (0.6f * r2) - 0.2f), new Vector2((2.4f * r3) - 1.2f, (2f * r4) + 2.5f), r5 + 3f,
                    6f, 15f + (4f * r6), 0.85f, true, 0.07f, false);
            }
            else if (dark)
            {
                PuffAdd(p + new Vector2((0.8f * r1) - 0.4f, (0.8f * r2) - 0.4f), new Vector2(b + (2f * r3) - 1f, (2f * r4) + 1.4f), (0.8f * r5) + 2.8f,
                    12.65f, 1.15f * (26f + (6f * r6)), 1f, true, 0.07f, false);
            }
            else
            {
                // Light smoke is laid as dark puffs too, only thinner and smaller: a hurt engine's smoke is never white.
                PuffAdd(p + new Vector2((0.6f * r1) - 0.3f, (0.6f * r2) - 0.3f), new Vector2(b + (2f * r3) - 1f, (1.6f * r4) + 1f), (0.5f * r5) + 1.8f,
                    8.05f, 1.15f * (15f + (4f * r6)), 0.8f, true, 0.07f, false);
            }

            laid++;
        }

        _planeTrailWay = MathF.Min(_planeTrailWay, spacing);
        TrailPuffs += laid;
        return laid;
    }

    /// <summary>The world moved its origin along x by <paramref name="offset"/>: the smoke in the air and the trail's
    /// last place move with it (burns, soot and flames sit on points and follow them by themselves).</summary>
    public void Rebase(float offset)
    {
        _planePuffs.Rebase(offset);
        _planeTrailFrom.X += offset;
    }

    /// <summary>Moves the trail's last position without smoke (the engine runs sound, or the plane was moved).</summary>
    internal void PlaneSmokeTrailHold(Vector2 at)
    {
        _planeTrailFrom = at;
        _planeTrailFromSet = true;
    }

    /// <summary>Lays one puff into the plane's smoke (sizes in sprite units).</summary>
    internal void PuffAdd(Vector2 at, Vector2 velocity, float life, float from, float to, float alpha, bool dark, float fadeIn, bool skin) =>
        _planePuffs.Add(at, velocity, life, from, to, alpha, dark, fadeIn, skin, _trailRandom);

    /// <summary>A soot mark on a point (at most 96, one a point); it stays for the round.</summary>
    internal void SootAt(int vertex, float size, float alpha)
    {
        if (vertex < 0 || _planeSoot.Count >= SootLimit)
        {
            return;
        }

        foreach (PlaneSoot s in _planeSoot)
        {
            if (s.Vertex == vertex)
            {
                return;
            }
        }

        _planeSoot.Add(new PlaneSoot { Vertex = vertex, Size = size, Alpha = alpha, Angle = R() * 6.283f, Seed = R() * 0.999f });
    }

    /// <summary>Each frame: soot ages, the scorch steps, the puffs age and drift; while the plane flies, puffs that
    /// fell far behind the view are dropped.</summary>
    private void StepPlaneSmoke(ReadOnlySpan<ShipRenderVertex> points, in DivuvoCameraFraming framing, float dt)
    {
        for (int k = 0; k < _planeSoot.Count; k++)
        {
            PlaneSoot s = _planeSoot[k];
            s.Age += dt;
            _planeSoot[k] = s;
        }

        StepScorch(points, dt);
        float d = _mode is { Velocity.X: < 0f } ? -1f : 1f;
        bool cull = _mode is { Flying: true } && framing.Width > 0f;
        _planePuffs.Step(dt, cull, d, PlanePuffRing.CullEdge(framing.CentreX, framing.Width, d));
    }

    /// <summary>Finds the points a tear has just laid bare, looked over every quarter second or at once when the
    /// spring count changes.</summary>
    private void SootTheLattice(IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points, float dt)
    {
        StructuralLineElement[] springs = snapshot.SpringElements;
        int count = (int)Math.Min(snapshot.StructuralStreamInfo.SpringCount, (uint)springs.Length);
        LatticeScan(springs.AsSpan(0, count), points, _mode is { Flying: true }, dt);
    }

    /// <summary>The lattice watch over the plane's springs: the first time the plane flies their keys are kept; after
    /// that, the ends of a spring that was not there at take-off, and the ends of one that was and has gone (torn
    /// through), are points newly bare.</summary>
    internal void LatticeScan(ReadOnlySpan<StructuralLineElement> springs, ReadOnlySpan<ShipRenderVertex> points, bool flying, float dt)
    {
        int n = points.Length, count = springs.Length;
        if (n == 0 || count == 0)
        {
            return;
        }

        if (!_latticeBaseline)
        {
            if (n > 15 && flying)
            {
                _latticeBaseSprings.Clear();
                foreach (StructuralLineElement s in springs)
                {
                    if (s.ShipId == 0)
                    {
                        _latticeBaseSprings.Add(SpringKey((int)s.PointIndexA, (int)s.PointIndexB));
                    }
                }

                _latticeBaseline = true;
                _latticeLastCount = count;
            }

            return;
        }

        _latticeClock -= dt;
        if (count == _latticeLastCount && _latticeClock > 0f)
        {
            return;
        }

        _latticeClock = LatticeSeconds;
        _latticeLastCount = count;
        _latticeNewPoints.Clear();
        _latticeNow.Clear();
        foreach (StructuralLineElement s in springs)
        {
            if (s.ShipId != 0)
            {
                continue;
            }

            long key = SpringKey((int)s.PointIndexA, (int)s.PointIndexB);
            _latticeNow.Add(key);
            if (!_latticeBaseSprings.Contains(key))
            {
                NewBarePoint(points, (int)s.PointIndexA);
                NewBarePoint(points, (int)s.PointIndexB);
            }
        }

        // The simulation drops a spring that breaks: the points it held together are a torn edge now.
        _latticeGone.Clear();
        foreach (long key in _latticeBaseSprings)
        {
            if (!_latticeNow.Contains(key))
            {
                _latticeGone.Add(key);
            }
        }

        foreach (long key in _latticeGone)
        {
            _latticeBaseSprings.Remove(key);
            NewBarePoint(points, (int)(key >> 32));
            NewBarePoint(points, (int)(key & 0xFFFFFFFFL));
        }

        if (_latticeNewPoints.Count > 0)
        {
            WoundsOntoHoles(points);
        }
    }

    /// <summary>Spring keys hashed with both ends mixed: a plain long's hash is its two halves xor-ed, so springs
    /// between neighbouring points (most of a lattice) would all fall on a handful of buckets.</summary>
    private sealed class SpringKeys : IEqualityComparer<long>
    {
        public static readonly SpringKeys Instance = new();

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key)
        {
            ulong h = unchecked((ulong)key * 0x9E3779B97F4A7C15UL);
            return (int)(h >> 32) ^ (int)h;
        }
    }

    /// <summary>One key for a spring whichever way round its ends are given.</summary>
    internal static long SpringKey(int a, int b) => ((long)Math.Min(a, b) << 32) | (uint)Math.Max(a, b);

    /// <summary>A point newly bare (reported once a round): the scorch decides whether its edge burns.</summary>
    private void NewBarePoint(ReadOnlySpan<ShipRenderVertex> points, int point)
    {
        if ((uint)point >= (uint)points.Length || float.IsNaN(points[point].X) || !_latticeKnown.Add(point))
        {
            return;
        }

        _latticeNewBare++;
        _latticeNewPoints.Add(point);
        ScorchNewBare(points, point);
    }

    /// <summary>A charge wound's smoke moves once to the nearest newly bare point within 6 m: it smokes from the
    /// hole's edge.</summary>
    private void WoundsOntoHoles(ReadOnlySpan<ShipRenderVertex> points)
    {
        for (int slot = 0; slot < _woundCount; slot++)
        {
            int w = _woundPoint[slot];
            if (_woundsOnHole.Contains(slot) || (uint)w >= (uint)points.Length || float.IsNaN(points[w].X))
            {
                continue;
            }

            var at = new Vector2(points[w].X, points[w].Y);
            int best = -1;
            float most = 36f;
            foreach (int p in _latticeNewPoints)
            {
                float d = Vector2.DistanceSquared(at, new Vector2(points[p].X, points[p].Y));
                if (d < most)
                {
                    most = d;
                    best = p;
                }
            }

            if (best >= 0)
            {
                _woundPoint[slot] = best;
                _woundsOnHole.Add(slot);
            }
        }
    }

    /// <summary>Draws the soot on the skin, the puffs over it (skin smoke faint over the body), and the glow at the
    /// roots of the flames, into the plane's smoke layer.</summary>
    private void DrawSmoke(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_looks is null)
        {
            return;
        }

        bool any = _planePuffs.Count > 0 || _planeSoot.Count > 0 || _planeRootCount > 0;
        if (_smokeView is null && !_smokeViewFailed && any)
        {
            // The world's own smoke pictures when they are loaded, else the looks' soft dot.
            const int capacity = PlanePuffRing.Limit + SootLimit + (2 * FlamesMost);
            const string fault = "DIVUVO_MVP_PLANE_SMOKE_VIEW_FAULT ";
            if (_host?.SmokeSprites is { AtlasTexture: { } atlas } catalog)
            {
                _smokeView = _looks.MakeSpriteLayer("Plane Smoke", capacity, 47, atlas, ref _smokeViewFailed, fault);
                _sprites = PlanePuffSprites.From(catalog);
            }
            else
            {
                _smokeView = _looks.MakeOverlay("Plane Smoke", capacity, 47, ref _smokeViewFailed, fault);
            }
        }

        if (_smokeView is not { } view)
        {
            return;
        }

        view.Begin();
        PlaneQuadList quads = view.Quads;
        // The glow at the flames' roots takes a smoke frame's soft shape, lit.
        Vector4 uv = _sprites.Uv(true, 0f);
        foreach (PlaneSoot s in _planeSoot)
        {
            if ((uint)s.Vertex >= (uint)points.Length || float.IsNaN(points[s.Vertex].X) || points[s.Vertex].Water > 0.08f)
            {
                continue;
            }

            Vector2 at = Drawn(points, s.Vertex);
            if (_host!.TryGetSeaSurfaceY(at.X, out float sea) && at.Y < sea + 0.2f)
            {
                continue;
            }

            Vector2 half = _sprites.DarkSize * (s.Size / 48f);
            float alpha = s.Alpha * Math.Clamp(s.Age / 0.3f, 0f, 1f);
            var f = new Vector2(MathF.Cos(s.Angle), MathF.Sin(s.Angle));
            quads.Quad(at, f, new Vector2(-f.Y, f.X), half.X, half.Y, _sprites.Uv(true, s.Seed), new Color32(20, 17, 15, (byte)(255f * alpha)));
        }

        // Near the plane, skin smoke is faint over its own body and full from 6 m behind its rear edge.
        float d = _mode is { Velocity.X: < 0f } ? -1f : 1f;
        bool fade = _mode is { Impacted: false } && _body.High.X - _body.Low.X > 10f;
        float rear = d > 0f ? _body.Low.X : _body.High.X;
        _planePuffs.Draw(quads, _sprites, fade, d, rear, _body.Low.Y - 3f, _body.High.Y + 3f);
        CharGlow(quads, points, uv);
        view.End(_looks.LightSource);
    }

    private void HideSmoke() => _smokeView?.Hide();

    private void TrailRoundReset()
    {
        _planeTrailWay = 0f;
        _planeTrailFromSet = false;
        _trailRandom = new Random(7);
        TrailPuffs = 0;
        _planePuffs.Clear();
        _planeSoot.Clear();
        _latticeBaseline = false;
        _latticeBaseSprings.Clear();
        _latticeKnown.Clear();
        _latticeNewPoints.Clear();
        _woundsOnHole.Clear();
        _latticeClock = 0f;
        _latticeLastCount = -1;
        _latticeNewBare = 0;
        _planeRootCount = 0;
        Array.Clear(_planeWoundFromSet);
        Array.Clear(_planeWoundWay);
    }

    private float R() => _trailRandom.NextSingle();
}
