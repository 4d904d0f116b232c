using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The plane's smoke: one store of puffs that every fire and wound lays into, aged and drawn here; the trail of a hurt
/// engine, laid by the distance the engine travels rather than by time, so the trail stays as thick at 200 m/s as at
/// 60 (light grey while damaged, dark once dead, a thick column from the wreck in the sea); and soot marks on the skin.
/// It owns the random draws the plane's smoke and spray take, in the order they are laid.
/// </summary>
internal sealed class PlaneSmoke : IDisposable
{
    public const float TrailJumpMetres = 12f, DarkTrailSpacing = 2.6f, LightTrailSpacing = 3.2f;
    public const int TrailPuffsMost = 12, SootLimit = 96;
    public const float SootSize = 2.5f, SootAlpha = 0.35f;

    private struct PlaneSoot
    {
        public int Vertex;
        public float Size;
        public float Alpha;
        public float Angle;
        public float Seed;
        public float Age;
    }


    private readonly PlanePuffRing _planePuffs = new();
    private readonly List<PlaneSoot> _planeSoot = new(SootLimit);
    private float _planeTrailWay;
    private Vector2 _planeTrailFrom;
    private bool _planeTrailFromSet;
    private Random _trailRandom = new(7);
    private Vector2 _bodyLow, _bodyHigh;
    private PlanePuffSprites _sprites = PlanePuffSprites.Dot;
    private DivuvoPlaneQuadView? _smokeView;
    private bool _smokeViewFailed;

    private readonly IDivuvoPlaneDamageHost? _host;
    private readonly IDivuvoPlaneWorld? _world;
    private readonly DivuvoPlaneMode? _mode;
    private readonly DivuvoPlaneLooks? _looks;
    private readonly PlanePieces _mask;
    private readonly PlaneDrawn _drawn;

    /// <summary>The smoke of the plane the mode flies, drawn into a layer of its looks (the glow at the flames' roots
    /// is the looks' own, on their glow layer).</summary>
    public PlaneSmoke(IDivuvoPlaneDamageHost? host, IDivuvoPlaneWorld? world, DivuvoPlaneMode? mode, DivuvoPlaneLooks? looks, PlanePieces mask, PlaneDrawn drawn)
    {
        _host = host;
        _world = world;
        _mode = mode;
        _looks = looks;
        _mask = mask;
        _drawn = drawn;
    }

    /// <summary>Trail puffs laid since the round began.</summary>
    public int TrailPuffs { get; private set; }

    /// <summary>The plane's smoke puffs (a test reads what was laid).</summary>
    public PlanePuffRing Puffs => _planePuffs;

    public int SootCount => _planeSoot.Count;

    /// <summary>Quads of smoke, soot and glow drawn by the last frame.</summary>
    public int SmokeQuads => _smokeView?.QuadCount ?? 0;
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

    /// <summary>Moves the soot on <paramref name="from"/> onto <paramref name="to"/>; how many marks moved.</summary>
    internal int MoveSoot(int from, int to)
    {
        int moved = 0;
        for (int k = 0; k < _planeSoot.Count; k++)
        {
            if (_planeSoot[k] is { } s && s.Vertex == from && from != to)
            {
                s.Vertex = to;
                _planeSoot[k] = s;
                moved++;
            }
        }

        return moved;
    }

    /// <summary>Soot ages with the frame.</summary>
    internal void AgeSoot(float dt)
    {
        for (int k = 0; k < _planeSoot.Count; k++)
        {
            PlaneSoot s = _planeSoot[k];
            s.Age += dt;
            _planeSoot[k] = s;
        }
    }

    /// <summary>The puffs age and drift; while the plane flies, puffs that fell far behind the view are dropped.</summary>
    internal void StepPuffs(in DivuvoCameraFraming framing, float dt)
    {
        float d = _mode is { Velocity.X: < 0f } ? -1f : 1f;
        bool cull = _mode is { Flying: true } && framing.Width > 0f;
        _planePuffs.Step(dt, cull, d, PlanePuffRing.CullEdge(framing.CentreX, framing.Width, d));
    }

    /// <summary>The flying piece's box as drawn this frame (empty when it has no points).</summary>
    internal void ReadBody(ReadOnlySpan<ShipRenderVertex> points)
    {
        Vector2 low = new(float.MaxValue), high = new(float.MinValue);
        if (points.Length >= 16)
        {
            for (int i = 0; i < points.Length; i++)
            {
                if (_mask.InMain(i) && !float.IsNaN(points[i].X))
                {
                    var p = new Vector2(points[i].X, points[i].Y);
                    low = Vector2.Min(low, p);
                    high = Vector2.Max(high, p);
                }
            }
        }

        _bodyLow = low;
        _bodyHigh = high;
    }

    /// <summary>Draws the soot on the skin, the puffs over it (skin smoke faint over the body), and the glow at the
    /// roots of the flames, into the plane's smoke layer.</summary>
    internal void DrawSmoke(ReadOnlySpan<ShipRenderVertex> points)
    {
        if (_looks is null)
        {
            return;
        }

        bool any = _planePuffs.Count > 0 || _planeSoot.Count > 0;
        if (_smokeView is null && !_smokeViewFailed && any)
        {
            // The world's own smoke pictures when they are loaded, else the looks' soft dot.
            const int capacity = PlanePuffRing.Limit + SootLimit;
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
        foreach (PlaneSoot s in _planeSoot)
        {
            if ((uint)s.Vertex >= (uint)points.Length || float.IsNaN(points[s.Vertex].X) || points[s.Vertex].Water > 0.08f)
            {
                continue;
            }

            Vector2 at = _drawn.At(points, s.Vertex);
            if (_world!.TryGetSeaSurfaceY(at.X, out float sea) && at.Y < sea + 0.2f)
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
        bool fade = _mode is { Impacted: false } && _bodyHigh.X - _bodyLow.X > 10f;
        float rear = d > 0f ? _bodyLow.X : _bodyHigh.X;
        _planePuffs.Draw(quads, _sprites, fade, d, rear, _bodyLow.Y - 3f, _bodyHigh.Y + 3f);
        view.End(_looks.LightSource);
    }

    internal void HideSmoke() => _smokeView?.Hide();

    /// <summary>A new round: no smoke in the air, no soot, the trail and its draws from their start.</summary>
    internal void RoundReset()
    {
        _planeTrailWay = 0f;
        _planeTrailFromSet = false;
        _trailRandom = new Random(7);
        TrailPuffs = 0;
        _planePuffs.Clear();
        _planeSoot.Clear();
    }

    /// <summary>The next of the smoke's random draws, in [0, 1).</summary>
    internal float R() => _trailRandom.NextSingle();

    /// <summary>Frees the smoke's layer.</summary>
    public void Dispose()
    {
        _smokeView?.Dispose();
        _smokeView = null;
    }
}
