using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The plane's smoke: one store of puffs that every fire and wound lays into, aged and drawn here; the trail of a hurt
/// engine, laid by the distance the engine travels rather than by time, so the trail stays as thick at 200 m/s as at
/// 60 (light grey while damaged, dark once dead, a thick column from the wreck in the sea); and soot marks on the skin.
/// It owns the random draws the plane's smoke and spray take, in the order they are laid.
/// </summary>
internal sealed class PlaneSmoke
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

    private readonly IDivuvoPlaneWorld? _world;
    private readonly DivuvoPlaneMode? _mode;
    private readonly PlanePieces _mask;
    private readonly PlaneDrawn _drawn;

    /// <summary>The smoke of the plane the mode flies, drawn among the world's effect sprites.</summary>
    public PlaneSmoke(IDivuvoPlaneWorld? world, DivuvoPlaneMode? mode, PlanePieces mask, PlaneDrawn drawn)
    {
        _world = world;
        _mode = mode;
        _mask = mask;
        _drawn = drawn;
    }

    /// <summary>Trail puffs laid since the round began.</summary>
    public int TrailPuffs { get; private set; }

    /// <summary>The plane's smoke puffs (a test reads what was laid).</summary>
    public PlanePuffRing Puffs => _planePuffs;

    public int SootCount => _planeSoot.Count;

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

    /// <summary>A puff's spread at 24 sprite units, in metres, whatever its picture: the effect frames are sized for
    /// a ship's funnel smoke (about 2 m), and at that size an engine's trail, one puff every 2.6 m, broke up into a row
    /// of faint dots.</summary>
    public const float PuffMetres = 12f;

    /// <summary>The world's effect sprites must be laid again: puffs or soot live, or some were drawn last time.</summary>
    internal bool NeedsRebuild => _planePuffsDrawn || (_mode is { Game: true } && (_planePuffs.Count > 0 || _planeSoot.Count > 0));

    /// <summary>Sprites the smoke laid into the world's effect sprites last time.</summary>
    public int SmokeQuads { get; private set; }

    private bool _planePuffsDrawn;

    /// <summary>Lays the soot on the skin and the puffs as the world's smoke (dark) and steam (light) sprites, among
    /// the world's effect sprites: skin smoke faint over the body near the plane.</summary>
    internal void AppendQuads(DivuvoSourceGenericTexturePresentation batch, ReadOnlySpan<ShipRenderVertex> points, uint ship, float plane)
    {
        _planePuffsDrawn = false;
        SmokeQuads = 0;
        if (_mode is not { Game: true } || (_planePuffs.Count == 0 && _planeSoot.Count == 0))
        {
            return;
        }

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

            Lay(batch, 14u, points[s.Vertex].ShipId, points[s.Vertex].PlaneId, s.Seed, at, s.Size, s.Angle, s.Alpha * Math.Clamp(s.Age / 0.3f, 0f, 1f));
        }

        // Near the plane, skin smoke is faint over its own body and full from 6 m behind its rear edge.
        float d = _mode is { Velocity.X: < 0f } ? -1f : 1f;
        bool fade = _mode is { Impacted: false } && _bodyHigh.X - _bodyLow.X > 10f;
        float rear = d > 0f ? _bodyLow.X : _bodyHigh.X;
        foreach (ref readonly PlanePuff p in _planePuffs.Live)
        {
            float alpha = PlanePuffRing.DrawnAlpha(p, fade, d, rear, _bodyLow.Y - 3f, _bodyHigh.Y + 3f);
            if (alpha > 0.004f)
            {
                Lay(batch, p.Dark ? 14u : 15u, ship, plane, p.Seed, p.At, PlanePuffRing.SizeOf(p), p.Angle, alpha);
            }
        }

        _planePuffsDrawn = true;
    }

    private void Lay(DivuvoSourceGenericTexturePresentation batch, uint group, uint ship, float plane, float seed, Vector2 at, float size, float angle, float alpha)
    {
        GenericTextureRenderSpec spec = Sprite(batch.Catalog, group, ship, plane, seed, at, size, angle, alpha);
        SmokeQuads += batch.AppendSourceSmokeMotionQuad(spec, spec, newborn: false, 0f) ? 1 : 0;
    }

    /// <summary>One smoke sprite of the world's effect sprites: <paramref name="size"/> in sprite units, 24 of them
    /// spanning <see cref="PuffMetres"/> whatever the frame's own size.</summary>
    internal static GenericTextureRenderSpec Sprite(DivuvoGenericTextureCatalog catalog, uint group, uint ship, float plane, float seed, Vector2 at,
        float size, float angle, float alpha)
    {
        var spec = new GenericTextureRenderSpec
        {
            TextureGroup = group, TextureFrameIndex = 0, SourceMode = (uint)GenericTextureSourceMode.VariantSeed, Flags = 0, PlaneId = plane,
            VariantSeed = seed, PositionX = at.X, PositionY = at.Y, Scale = size / 24f, TurnRad = angle, Alpha = alpha, SourceOrdinal = 0, ShipId = ship,
        };
        float wide = catalog.Resolve(spec).WorldWidth;
        spec.Scale *= wide > 0f ? PuffMetres / wide : 1f;
        return spec;
    }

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
}
