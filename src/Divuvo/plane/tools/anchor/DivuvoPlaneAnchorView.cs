using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Explosives;
using Divuvo.Presentation;

namespace Divuvo.Plane.Tools.Anchor;

/// <summary>
/// The anchor's drawing: one quad layer over a plain white cell, refilled every frame: the open hatch under the belly,
/// the chain as a row of links (sagging while slack, straight while taut, shaking for a moment when it snaps tight),
/// the anchor itself (shank, stock, arms and flukes, turned along the chain), the foam and spray of its water (kept by
/// the anchor's water), sparks at the hatch when it is let go, and a let-go anchor falling away with its chain.
/// Without a window (no shaders) the quads are built on the CPU only, so tests read what would be drawn.
/// </summary>
internal sealed class DivuvoPlaneAnchorView : IDisposable
{
    public const int MaxQuads = 1300, SortingOrder = 35, MaxLinks = 420, MaxSpray = 48;
    public const float LinkLength = 0.55f;
    public const string ShaderResource = "Shaders/Pelwick/PelwickWorldPicture";

    private static readonly Color32 Iron = new(52, 54, 60, 255), IronLit = new(96, 100, 110, 255), Hole = new(22, 22, 26, 255);

    /// <summary>The links' tint over the atlas's light greys.</summary>
    private static readonly Color32 LinkTint = new(104, 108, 118, 255);

    /// <summary>The cells drawn from: the atlas's, or all the plain white cell without one (a headless test).</summary>
    private readonly Vector4 _plain, _flatLink, _edgeLink, _anchor;
    private readonly bool _painted;

    private readonly DivuvoToolQuadLayer _layer;
    private readonly Material? _material;
    private readonly Texture2D? _texture;
    private readonly (Vector2 At, Vector2 Velocity, float Age, float Life, Color32 Colour)[] _spray = new (Vector2, Vector2, float, float, Color32)[MaxSpray];
    private int _sprayCount;
    private readonly Random _random = new(5113);

    private bool _hatchShown, _isOut, _taut;
    private Vector2 _hatch, _top, _end;
    private float _open, _chain, _snap, _clock;
    private bool _falling;
    private Vector2 _fallAt, _fallVelocity, _fallTop;
    private float _fallFor;

    /// <summary>Where the falling anchor and the free end of its chain went into the sea this frame (x, m).</summary>
    private readonly List<float> _seaHits = new(MaxSeaHits);

    public const int MaxSeaHits = 8;

    /// <param name="shaders">The window's shaders; none in a headless test, where the quads are only built.</param>
    /// <param name="atlas">The anchor's atlas (the view does not own it); without one everything is drawn from a
    /// plain white cell of the view's own.</param>
    public DivuvoPlaneAnchorView(ShaderRegistry? shaders, Texture2D? atlas = null)
    {
        _painted = atlas is not null;
        var white = new Vector4(0.25f, 0.25f, 0.5f, 0.5f);
        _plain = _painted ? Inset(DivuvoPlaneAnchorArt.Uv(DivuvoPlaneAnchorArt.PlainCell), 0.25f) : white;
        _flatLink = _painted ? DivuvoPlaneAnchorArt.Uv(DivuvoPlaneAnchorArt.FlatLinkCell) : white;
        _edgeLink = _painted ? DivuvoPlaneAnchorArt.Uv(DivuvoPlaneAnchorArt.EdgeLinkCell) : white;
        _anchor = _painted ? DivuvoPlaneAnchorArt.Uv(DivuvoPlaneAnchorArt.AnchorCell) : white;
        if (shaders is not null)
        {
            Shader picture = shaders.TryLoad(ShaderResource) ?? throw new InvalidOperationException("Missing world picture shader: " + ShaderResource);
            if (atlas is null)
            {
                byte[] plain = new byte[4 * 4 * 4];
                Array.Fill(plain, (byte)255);
                _texture = Texture2D.FromRgba32(4, 4, plain, mipChain: false, "Anchor (Runtime)");
            }

            _material = new Material(picture) { Name = "Anchor (Runtime)", Blend = BlendMode.Alpha };
            _material.SetTexture("_WorldPicture", atlas ?? _texture!);
        }

        _layer = new DivuvoToolQuadLayer("Plane Anchor", MaxQuads, _material, SortingOrder);
    }

    /// <summary>A cell's rectangle shrunk by a share of its size on every side, so sampling never bleeds past it.</summary>
    private static Vector4 Inset(Vector4 rect, float share) =>
        new(rect.X + (rect.Z * share), rect.Y + (rect.W * share), rect.Z * (1f - (2f * share)), rect.W * (1f - (2f * share)));

    /// <summary>Quads of the last closed frame.</summary>
    public int QuadsLastFrame => _layer.Drawn;

    /// <summary>Chain links drawn in the last frame.</summary>
    public int LinksDrawn { get; private set; }

    /// <summary>Water and spark drops in flight.</summary>
    public int Spray => _sprayCount;

    /// <summary>The quads filled by the last <see cref="Draw"/>, chain links first after the hatch.</summary>
    internal ReadOnlySpan<DivuvoToolQuadLayer.Vertex> Quads => _layer.Vertices;

    /// <summary>A let-go anchor is still falling away.</summary>
    public bool Falling => _falling;

    /// <summary>The anchor's crown as last drawn.</summary>
    public Vector2 CrownNow => _isOut ? _end : _fallAt;

    /// <summary>The low tier: half the droplets a snap throws off the chain.</summary>
    public bool LowTier { get; set; }

    /// <summary>Droplets a chain snap of this strength (0..1) throws off the chain.</summary>
    public static int SnapDroplets(float strength, bool low) => (int)MathF.Round((low ? 22f : 44f) * Math.Clamp(strength, 0f, 1f));

    /// <summary>The chain jerks taut: it shakes across its line and throws its water off along its length.</summary>
    public void ChainSnap(float strength)
    {
        _snap = MathF.Max(_snap, Math.Clamp(strength, 0f, 1f));
        if (!_isOut)
        {
            return;
        }

        int n = SnapDroplets(strength, LowTier);
        Vector2 along = _end - _top;
        Vector2 across = along.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.UnitY;
        for (int i = 0; i < n; i++)
        {
            Vector2 at = _top + (along * (0.3f + (0.7f * (float)_random.NextDouble())));
            float side = _random.NextDouble() < 0.5 ? -1f : 1f;
            Vector2 v = (across * side * (3f + (5f * (float)_random.NextDouble()))) + new Vector2(0f, 2f + (4f * (float)_random.NextDouble()));
            AddSpray(at, v, 0.5f + (0.4f * (float)_random.NextDouble()), new Color32(236, 244, 252, 230));
        }
    }

    public void Sparks(Vector2 at)
    {
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.Tau * (float)_random.NextDouble();
            float v = 4f + (6f * (float)_random.NextDouble());
            AddSpray(at, new Vector2(MathF.Cos(a) * v, MathF.Sin(a) * v), 0.35f, new Color32(255, 214, 120, 255));
        }
    }

    /// <summary>The anchor lets go: it falls from where it was drawn, with the plane's speed in its chain and its own,
    /// kicked back by <paramref name="recoil"/> (m/s) along the chain when it was taut; nothing falls when
    /// <paramref name="fall"/> is false.</summary>
    public void LetGo(bool fall, Vector2 top, Vector2 end, float chain, Vector2 planeVelocity, Vector2 anchorVelocity, float recoil)
    {
        _falling = fall;
        _fallAt = end;
        _fallTop = top;
        _fallFor = 0f;
        Vector2 along = Vector2.DistanceSquared(top, end) > 1e-6f ? Vector2.Normalize(end - top) : new Vector2(0f, -1f);
        _fallVelocity = anchorVelocity + (along * recoil * 0.1f);
        if (!float.IsFinite(_fallVelocity.X) || !float.IsFinite(_fallVelocity.Y))
        {
            _fallVelocity = planeVelocity;
        }
    }

    private void AddSpray(Vector2 at, Vector2 velocity, float life, Color32 colour)
    {
        if (_sprayCount < MaxSpray)
        {
            _spray[_sprayCount++] = (at, velocity, 0f, life, colour);
        }
    }

    /// <summary>One frame: what the anchor shows and where; the spray and a falling anchor move on.</summary>
    public void Step(float dt, bool hatchShown, Vector2 hatch, float open, bool isOut, Vector2 top, Vector2 end, float chain,
        bool taut, bool ploughing, float tension, Func<float, float> seaAt)
    {
        _clock += dt;
        _hatchShown = hatchShown;
        _hatch = hatch;
        _open = open;
        _isOut = isOut;
        _top = top;
        _end = end;
        _chain = chain;
        _taut = taut;
        _snap = MathF.Max(0f, _snap - (dt * 3f));
        for (int i = _sprayCount - 1; i >= 0; i--)
        {
            ref var s = ref _spray[i];
            s.Age += dt;
            s.Velocity.Y -= 9.81f * dt;
            s.At += s.Velocity * dt;
            if (s.Age >= s.Life)
            {
                _spray[i] = _spray[--_sprayCount];
            }
        }

        _seaHits.Clear();
        if (_falling)
        {
            _fallFor += dt;
            float sea = seaAt(_fallAt.X);
            bool under = _fallAt.Y < sea;
            bool topUnder = _fallTop.Y < seaAt(_fallTop.X);
            _fallVelocity.Y -= (under ? 2f : 9.81f) * dt;
            _fallVelocity *= under ? MathF.Max(0f, 1f - (2.5f * dt)) : 1f;
            _fallAt += _fallVelocity * dt;
            _fallTop += _fallVelocity * dt;
            if (!under && _fallAt.Y < seaAt(_fallAt.X))
            {
                SeaHit(_fallAt.X);
            }

            if (!topUnder && _fallTop.Y < seaAt(_fallTop.X))
            {
                SeaHit(_fallTop.X);
            }

            if (_fallAt.Y < sea - 14f || _fallFor > 6f)
            {
                _falling = false;
            }
        }
    }

    private bool _maskOn;
    private Func<Vector2, float>? _veil;
    private Vector2 _maskTail, _maskNose;
    private float _maskSkin = float.NaN;

    /// <summary>How far inside the skin the chain fades out, m.</summary>
    public const float MaskFade = 0.5f;

    /// <summary>The fuselage between its drawn tail and nose, over which the chain is drawn only where it lies outside
    /// the skin: the quads lie over the plane's picture, so a chain crossing the fuselage (the tail of a plane
    /// pitched up over its anchor) would show through it. The skin's distance from the tail–nose line is taken at
    /// the open hatch, which sits on it.</summary>
    public void PlaneMask(bool on, Vector2 tail, Vector2 nose)
    {
        _maskOn = on && Vector2.DistanceSquared(tail, nose) > 1f;
        _maskTail = tail;
        _maskNose = nose;
        if (_maskOn && _hatchShown)
        {
            _maskSkin = MathF.Abs(Across(_hatch));
        }
    }

    /// <summary>How much of a point shows against the fuselage, 0 (well inside the skin) to 1 (outside it, past the
    /// ends, or no mask).</summary>
    public float MaskAt(Vector2 p)
    {
        if (!_maskOn || !float.IsFinite(_maskSkin))
        {
            return 1f;
        }

        Vector2 line = _maskNose - _maskTail;
        float t = Vector2.Dot(p - _maskTail, line) / line.LengthSquared();
        if (t is < 0f or > 1f)
        {
            return 1f;
        }

        return Math.Clamp((MathF.Abs(Across(p)) - (_maskSkin - MaskFade)) / MaskFade, 0f, 1f);
    }

    /// <summary>Signed distance of a point from the tail–nose line, m.</summary>
    private float Across(Vector2 p)
    {
        Vector2 line = _maskNose - _maskTail;
        float length = line.Length();
        return length > 1e-3f ? ((line.X * (p.Y - _maskTail.Y)) - (line.Y * (p.X - _maskTail.X))) / length : 0f;
    }

    private static Color32 Veiled(Color32 c, float shown) => new(c.R, c.G, c.B, (byte)(c.A * shown));

    /// <summary>Fills the layer for this frame, with the water's foam and spray when it is given.</summary>
    public void Draw(DivuvoPlaneAnchorWater? water = null)
    {
        _layer.Begin();
        LinksDrawn = 0;
        if (_hatchShown && _open > 0f)
        {
            _layer.Add(_plain, _hatch + new Vector2(0f, -0.1f), new Vector2(1.2f * _open, 0.22f), 0f, Hole);
        }

        if (_isOut)
        {
            ChainLinks(_top, _end, _chain, _taut, _chain);
            AnchorBody(_end, _end - _top);
        }

        if (_falling)
        {
            ChainLinks(_fallTop, _fallAt, Vector2.Distance(_fallTop, _fallAt) * 1.2f, false, 0f);
            AnchorBody(_fallAt, new Vector2(0.2f, -1f));
        }

        water?.Draw(_layer, _plain, _maskOn ? _veil ??= MaskAt : null);
        for (int i = 0; i < _sprayCount; i++)
        {
            var s = _spray[i];
            float fade = (1f - (s.Age / s.Life)) * MaskAt(s.At);
            _layer.Add(_plain, s.At, new Vector2(0.22f, 0.22f), 0f, new Color32(s.Colour.R, s.Colour.G, s.Colour.B, (byte)(s.Colour.A * fade)));
        }

        _layer.End();
    }

    /// <summary>Links from the hatch to the anchor: straight when taut, sagging by the slack when not; a fresh snap
    /// shakes them across the line. The links sit where <paramref name="paid"/> metres of chain put them, so while
    /// the chain pays out they are seen running out of the hatch, and stand still once it stops.</summary>
    private void ChainLinks(Vector2 top, Vector2 end, float chain, bool taut, float paid)
    {
        float d = Vector2.Distance(top, end);
        if (d < 1e-3f)
        {
            return;
        }

        float slack = taut ? 0f : MathF.Min(MathF.Max(chain - d, 0f) * 0.5f, d * 0.6f);
        Vector2 mid = ((top + end) * 0.5f) + new Vector2(0f, -slack);
        Vector2 across = new Vector2(-(end - top).Y, (end - top).X) / d;
        int links = Math.Clamp((int)(d / LinkLength), 2, MaxLinks);
        float run = float.IsFinite(paid) ? MathF.Max(paid, 0f) / LinkLength : 0f;
        float shift = run - MathF.Floor(run);
        int parity = (int)(MathF.Floor(run) % 2f);
        Vector2 last = top;
        // Link joints sit a whole number of links from the anchor along the chain paid out, so the joints move away
        // from the hatch as it pays out.
        for (int k = 1; k <= links + 1; k++)
        {
            float u = MathF.Min((k - 1 + shift) / links, 1f);
            if (u <= 0f)
            {
                continue;
            }

            Vector2 p = ((1f - u) * (1f - u) * top) + (2f * u * (1f - u) * mid) + (u * u * end);
            p += across * (_snap * 0.35f * MathF.Sin((u * 19f) + (_clock * 40f)) * MathF.Sin(u * MathF.PI));
            Vector2 seg = p - last;
            float len = seg.Length();
            if (len > 1e-4f)
            {
                float angle = MathF.Atan2(seg.Y, seg.X);
                bool flat = ((k + parity) & 1) == 0;
                Vector2 centre = (p + last) * 0.5f;
                float shown = MaskAt(centre);
                if (shown > 0f)
                {
                    if (_painted)
                    {
                        // A link seen flat is an oval ring, the next one edge on a bar.
                        _layer.Add(flat ? _flatLink : _edgeLink, centre, new Vector2(len * 0.62f, flat ? 0.15f : 0.07f), angle, Veiled(LinkTint, shown));
                    }
                    else
                    {
                        _layer.Add(_plain, centre, new Vector2(len * 0.55f, flat ? 0.1f : 0.05f), angle, Veiled(flat ? Iron : IronLit, shown));
                    }

                    LinksDrawn++;
                }
            }

            last = p;
            if (u >= 1f)
            {
                break;
            }
        }
    }

    /// <summary>A ship's anchor with its crown at <paramref name="crown"/>, its shank along <paramref name="way"/>
    /// (from the chain toward the crown).</summary>
    private void AnchorBody(Vector2 crown, Vector2 way)
    {
        Vector2 down = way.LengthSquared() > 1e-6f ? Vector2.Normalize(way) : new Vector2(0f, -1f);
        if (_painted)
        {
            // The painted anchor upright in its cell, turned so its ring points back up the chain.
            Vector2 size = DivuvoPlaneAnchorArt.AnchorMetres;
            float below = ((DivuvoPlaneAnchorArt.CrownRow / DivuvoPlaneAnchorArt.AnchorCell.H) - 0.5f) * size.Y;
            _layer.Add(_anchor, crown - (down * below), size * 0.5f, MathF.Atan2(down.X, -down.Y), new Color32(255, 255, 255, 255));
            return;
        }

        Vector2 side = new(-down.Y, down.X);
        float angle = MathF.Atan2(down.Y, down.X);
        Vector2 ring = crown - (down * 2.3f);
        _layer.Add(_plain, (ring + crown) * 0.5f, new Vector2(1.15f, 0.14f), angle, Iron);
        _layer.Add(_plain, ring + (down * 0.35f), new Vector2(0.09f, 0.8f), angle, IronLit);
        _layer.Add(_plain, ring - (down * 0.12f), new Vector2(0.2f, 0.2f), angle, Iron);
        for (int s = -1; s <= 1; s += 2)
        {
            Vector2 arm = crown + (side * (0.55f * s)) - (down * 0.35f);
            _layer.Add(_plain, arm, new Vector2(0.5f, 0.11f), angle + (s * 1.05f) + MathF.PI / 2f, Iron);
            Vector2 fluke = crown + (side * (0.95f * s)) - (down * 0.8f);
            _layer.Add(_plain, fluke, new Vector2(0.3f, 0.22f), angle + (s * 0.5f), IronLit);
        }

        _layer.Add(_plain, crown, new Vector2(0.18f, 0.18f), angle, Iron);
    }

    public void Rebase(Vector2 shift)
    {
        _fallAt += shift;
        _fallTop += shift;
        for (int i = 0; i < _sprayCount; i++)
        {
            _spray[i].At += shift;
        }
    }

    private void SeaHit(float x)
    {
        if (_seaHits.Count < MaxSeaHits)
        {
            _seaHits.Add(x);
        }
    }

    /// <summary>Adds to <paramref name="into"/> where the falling anchor or its chain's free end went into the sea in
    /// the last step.</summary>
    public void TakeSeaHits(List<float> into) => into.AddRange(_seaHits);

    public void Clear()
    {
        _seaHits.Clear();
        _sprayCount = 0;
        _falling = false;
        _isOut = _hatchShown = false;
        _layer.Begin();
        _layer.End();
    }

    public void Dispose()
    {
        _layer.Dispose();
        _texture?.Dispose();
    }
}
