using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Lights;

/// <summary>
/// How the plane looks once its power is gone by night, and what each outside light did. Three looks: plain (the
/// body as painted), a silhouette (the unlit body shaded dark against the sky, the view's edges closing in), and
/// torches (a lighter shade, passengers' torches at the dark windows and, under the emergency lamps, the floor's path
/// strips along the aisles).
/// </summary>
internal sealed partial class DivuvoPlaneLights
{
    /// <summary>How the unlit plane looks in the dark.</summary>
    public enum DarkLook
    {
        Plain = 0,
        Silhouette = 1,
        Torches = 2,
    }

    /// <summary>How an outside light was lost: torn off with a piece, smashed with its point, drowned.</summary>
    public enum Death
    {
        None = 0,
        Torn = 1,
        Smashed = 2,
        Drowned = 3,
    }

    /// <summary>The launch option of the dark look: "a" or "0" plain, "b" or "1" silhouette, anything else torches.</summary>
    public const string DarkLaunchExtra = DivuvoLaunchOptions.Prefix + "plane_lights_dark";

    /// <summary>Most triangles of the body shaded in the dark; a bigger body shades every n-th row of them.</summary>
    public const int ShadeQuadsMost = 2600;

    /// <summary>Most torches and path-strip marks drawn.</summary>
    public const int TorchesMost = 40, StripsMost = 120;

    /// <summary>How dark the unlit body goes by full night, silhouette and torches; how long the shade takes (s).</summary>
    public const float SilhouetteShade = 0.75f, TorchesShade = 0.55f, ShadeSeconds = 0.5f;

    /// <summary>A flat patch of the overlay's picture (the middle of its filled disc, at 0.55 of full cover), for the
    /// shade, the view's edges, the beams and the strips.</summary>
    private static readonly Vector4 Flat = new(0.8745f, 0.499f, 0.8755f, 0.501f);

    private const float FlatCover = 0.55f;

    /// <summary>A colour's alpha raised so that it covers as much through <see cref="Flat"/> as asked.</summary>
    private static Color32 OnFlat(byte r, byte g, byte b, float alpha) => new(r, g, b, (byte)(255f * Math.Clamp(alpha / FlatCover, 0f, 1f)));

    /// <summary>A light's flashes remembered for <see cref="FlashesSince"/>.</summary>
    private const int FlashMemory = 8;

    private DarkLook? _chosenLook;
    private Death[] _death = [];
    private int[] _flashes = [];
    private int[] _missed = [];
    private float[] _drownAt = [];
    private bool[] _wetLit = [];
    private bool[] _shown = [];
    private bool[] _flashOn = [];
    private int[] _triangles = [];
    private int[] _trianglesNow = [];
    private Vector2[] _lastAt = [];
    private Vector2[] _velocity = [];
    private float[] _flashClock = [];
    private readonly float[] _sparkClock = new float[8];
    private int _sparkNext;
    private readonly List<(Vector2 At, Vector2 Beam)> _torches = new(TorchesMost);
    private readonly List<(Vector2 At, Vector2 Along)> _strips = new(StripsMost);
    private DivuvoCameraFraming _framing;
    private IDivuvoSnapshotView? _lastSnapshot;
    private bool _lastShown;

    /// <summary>Reads the dark look of a launch option's value.</summary>
    public static DarkLook ReadDarkLook(string? value) => (value ?? string.Empty).Trim().ToLowerInvariant() switch
    {
        "a" or "0" => DarkLook.Plain,
        "b" or "1" => DarkLook.Silhouette,
        _ => DarkLook.Torches,
    };

    /// <summary>The dark look chosen for the run: the launch option's, read once, or one set by hand.</summary>
    public DarkLook ChosenLook
    {
        get
        {
            if (_chosenLook is null)
            {
                string? option = DivuvoLaunchOptions.Read(DarkLaunchExtra, out _);
                _chosenLook = ReadDarkLook(option);
                DivuvoLaunchOptions.ReportUnless(option is null || option.Trim().ToLowerInvariant() is "a" or "0" or "b" or "1" or "c" or "2",
                    DarkLaunchExtra, option, "a, b or c (0, 1 or 2)", "torches");
            }

            return _chosenLook.Value;
        }
    }

    /// <summary>Sets the dark look for the run (clamped to the three looks) and on the lights now.</summary>
    public void ChooseLook(int look)
    {
        _chosenLook = (DarkLook)Math.Clamp(look, 0, 2);
        Look = _chosenLook.Value;
    }

    /// <summary>The look drawn now; each frame takes the chosen one.</summary>
    public DarkLook Look { get; set; } = DarkLook.Torches;

    /// <summary>How far the power's darkness has come: 0 while on or sputtering, the wave's share while it runs, 1 from
    /// the dark on.</summary>
    public float WaveProgress => _power.State switch
    {
        PlaneLightsPowerState.On or PlaneLightsPowerState.Sputter => 0f,
        PlaneLightsPowerState.Wave => Math.Clamp(_power.StateAge / MathF.Max(_power.WaveLength, 1e-3f), 0f, 1f),
        _ => 1f,
    };

    /// <summary>The shade over the unlit body now (0..1) and the view's darkened edges.</summary>
    public float ShadeNow { get; private set; }

    public float VignetteNow { get; private set; }

    public int ShadeQuadsLastFrame { get; private set; }

    public int TorchesLastFrame { get; private set; }

    public int StripsLastFrame { get; private set; }

    /// <summary>The logo lamp's and the landing lamp's levels last frame (0..1), and the landing lamp's glint by night.</summary>
    public float LogoOn { get; private set; }

    public float LandingOn { get; private set; }

    public float LandingGlint { get; private set; }

    /// <summary>Where the landing lamp's glint was drawn; NaN when it was not.</summary>
    public Vector2 GlintAt { get; private set; } = new(float.NaN);

    /// <summary>Bolts landed near the plane that surged and flickered its lights.</summary>
    public int Flickers { get; private set; }

    /// <summary>Bursts of sparks still flying (a burst lives 0.8 s).</summary>
    public int SparksLive
    {
        get
        {
            int live = 0;
            foreach (float at in _sparkClock)
            {
                live += at > 0f && Clock - at < 0.8f ? 1 : 0;
            }

            return live;
        }
    }

    public bool InDropNow => _power.InDrop;

    public float SputterLength => _power.SputterLength;

    public float WaveLength => _power.WaveLength;

    public float DarkLength => _power.DarkLength;

    /// <summary>The light that died this frame and how; -1 and none when none did.</summary>
    public int LastDeathLight { get; private set; } = -1;

    public Death LastDeath { get; private set; }

    public int GeneratorPoint => _people?.GeneratorPoint ?? -1;

    public int BatteryPoint => _people?.BatteryPoint ?? -1;

    /// <summary>The lights' drawing shows.</summary>
    public bool QaShown => _view is { Shown: true };

    public string NameAt(int k) => _table is { } t && (uint)k < (uint)_anchors.Length ? t.Places[k].Name : string.Empty;

    public PlaneLightKind KindAt(int k) => _table is { } t && (uint)k < (uint)_anchors.Length ? t.Places[k].Kind : PlaneLightKind.Navigation;

    /// <summary>Light k found a body point to ride on.</summary>
    public bool PlacedAt(int k) => (uint)k < (uint)_anchors.Length && _anchors[k] >= 0;

    /// <summary>Light k was drawn lit last frame.</summary>
    public bool ShownAt(int k) => (uint)k < (uint)_shown.Length && _shown[k];

    public Death DeathAt(int k) => (uint)k < (uint)_death.Length ? _death[k] : Death.None;

    /// <summary>Flashes light k showed this plane, and flashes it was due and did not show (no power, or gone).</summary>
    public int FlashesAt(int k) => (uint)k < (uint)_flashes.Length ? _flashes[k] : 0;

    public int MissedAt(int k) => (uint)k < (uint)_missed.Length ? _missed[k] : 0;

    /// <summary>Lights clock when light k drowned; -1 when it has not.</summary>
    public float DrownAt(int k) => (uint)k < (uint)_drownAt.Length ? _drownAt[k] : -1f;

    /// <summary>Light k was lit last frame with its point wet.</summary>
    public bool WetLitAt(int k) => (uint)k < (uint)_wetLit.Length && _wetLit[k];

    /// <summary>The skin round light k has torn since it was placed (its point lost triangles) while it stays on.</summary>
    public bool CrackedAt(int k) => (uint)k < (uint)_triangles.Length && !_dead[k] && _anchors[k] >= 0 && _trianglesNow[k] < _triangles[k];

    /// <summary>The drawn velocity of light k (m/s); zero before it was drawn twice.</summary>
    public Vector2 VelocityAt(int k) => (uint)k < (uint)_velocity.Length ? _velocity[k] : Vector2.Zero;

    /// <summary>Flashes light k showed since a lights clock (of its last eight).</summary>
    public int FlashesSince(int k, float clock)
    {
        int n = 0;
        for (int f = 0; (uint)k < (uint)_anchors.Length && f < FlashMemory && k * FlashMemory + f < _flashClock.Length; f++)
        {
            float at = _flashClock[(k * FlashMemory) + f];
            n += at >= 0f && at >= clock ? 1 : 0;
        }

        return n;
    }

    /// <summary>Draws the lights again from the last frame, without a step.</summary>
    public void QaRedraw()
    {
        if (_lastSnapshot is not { } snapshot)
        {
            return;
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        points = points[..Math.Max(0, Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount))];
        Draw(points, _drawn is null ? default : _drawn(), _lastShown, snapshot);
    }

    /// <summary>The night the lights see, in place of the scene light's (for checks without a scene).</summary>
    internal Func<float>? NightSource { get; set; }

    private float[] _level = [];

    /// <summary>Each outside light's level this frame, its flashes shown and missed, its drawn velocity, whether it
    /// is lit wet; the logo's and the landing lamp's levels and the landing lamp's glint by night.</summary>
    private void MeasureLights(ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<Vector3> drawn, float dt)
    {
        if (_level.Length != _anchors.Length)
        {
            _level = new float[_anchors.Length];
        }

        LogoOn = LandingOn = LandingGlint = 0f;
        GlintAt = new Vector2(float.NaN);
        for (int k = 0; k < _anchors.Length && _table is not null; k++)
        {
            int a = _anchors[k];
            PlaneLightKind kind = _table.Places[k].Kind;
            bool there = (uint)a < (uint)points.Length && !float.IsNaN(points[a].X) && !_dead[k];
            _level[k] = there ? LightLevel(kind, AlongOf(points, a), k) : 0f;
            bool lit = _level[k] > 0.02f;
            _shown[k] = lit;
            _wetLit[k] = lit && points[a].Water > 0.08f;
            if (kind is PlaneLightKind.Beacon or PlaneLightKind.Strobe)
            {
                CountFlash(k, Flashing(kind), lit);
            }

            Vector2 at = there ? DivuvoPlaneLightsTable.At(points, drawn, a) : new Vector2(float.NaN);
            _velocity[k] = dt > 0f && float.IsFinite(_lastAt[k].X) && float.IsFinite(at.X) ? (at - _lastAt[k]) / dt : there ? _velocity[k] : Vector2.Zero;
            _lastAt[k] = at;
            if (kind == PlaneLightKind.Logo)
            {
                LogoOn = MathF.Max(LogoOn, _level[k]);
            }
            else if (kind == PlaneLightKind.Landing)
            {
                LandingOn = MathF.Max(LandingOn, _level[k]);
                LandingGlint = LandingOn * Night;
            }
        }
    }

    /// <summary>Per-light records for a newly bound plane.</summary>
    private void BindRecords(ReadOnlySpan<uint> triangles, int triangleCount)
    {
        int n = _anchors.Length;
        if (_death.Length != n)
        {
            _death = new Death[n];
            _flashes = new int[n];
            _missed = new int[n];
            _drownAt = new float[n];
            _wetLit = new bool[n];
            _shown = new bool[n];
            _flashOn = new bool[n];
            _triangles = new int[n];
            _trianglesNow = new int[n];
            _lastAt = new Vector2[n];
            _velocity = new Vector2[n];
            _flashClock = new float[n * FlashMemory];
        }

        Array.Clear(_death);
        Array.Clear(_flashes);
        Array.Clear(_missed);
        Array.Fill(_drownAt, -1f);
        Array.Clear(_wetLit);
        Array.Clear(_shown);
        Array.Clear(_flashOn);
        Array.Fill(_lastAt, new Vector2(float.NaN));
        Array.Clear(_velocity);
        Array.Fill(_flashClock, -1f);
        CountTriangles(triangles, triangleCount, _triangles);
        Array.Copy(_triangles, _trianglesNow, n);
    }

    /// <summary>Triangles of the body's mesh that hold each light's point.</summary>
    private void CountTriangles(ReadOnlySpan<uint> triangles, int triangleCount, int[] into)
    {
        Array.Clear(into);
        int n = Math.Min(triangles.Length, triangleCount);
        for (int i = 0; i < n; i++)
        {
            for (int k = 0; k < _anchors.Length && k < into.Length; k++)
            {
                into[k] += _anchors[k] >= 0 && triangles[i] == (uint)_anchors[k] ? 1 : 0;
            }
        }
    }

    /// <summary>A light lost: how, and when it drowned.</summary>
    private void LightDied(int k, Death how)
    {
        _death[k] = how;
        LastDeathLight = k;
        LastDeath = how;
        if (how == Death.Drowned)
        {
            _drownAt[k] = Clock;
        }
    }

    /// <summary>A flashing light's flash began (shown) or was due without showing (missed).</summary>
    private void CountFlash(int k, bool flashing, bool lit)
    {
        bool began = flashing && !_flashOn[k];
        _flashOn[k] = flashing;
        if (!began)
        {
            return;
        }

        if (lit)
        {
            _flashes[k]++;
            _flashClock[(k * FlashMemory) + (_flashes[k] % FlashMemory)] = Clock;
        }
        else
        {
            _missed[k]++;
        }
    }

    private void SparkBurst()
    {
        _sparkClock[_sparkNext] = MathF.Max(Clock, 1e-4f);
        _sparkNext = (_sparkNext + 1) % _sparkClock.Length;
    }

    /// <summary>This frame's look in the dark: how deep the shade and the view's edges go, the passengers' torches at
    /// the dark windows and the path strips under the emergency lamps.</summary>
    private void StepDark(float dt, ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<Vector3> drawn)
    {
        float dark = WaveProgress * (_power.State == PlaneLightsPowerState.Emergency ? 0.8f : 1f);
        float target = Look switch
        {
            DarkLook.Silhouette => SilhouetteShade,
            DarkLook.Torches => TorchesShade,
            _ => 0f,
        } * dark * Night;
        float step = dt / ShadeSeconds;
        ShadeNow = Math.Clamp(ShadeNow + Math.Clamp(target - ShadeNow, -step, step), 0f, 1f);
        VignetteNow = ShadeNow * (Look == DarkLook.Silhouette ? 0.8f : Look == DarkLook.Torches ? 0.5f : 0f);
        _torches.Clear();
        _strips.Clear();
        LayOutTorchesAndStrips(points, drawn);
        TorchesLastFrame = _torches.Count;
        StripsLastFrame = _strips.Count;
    }

    private void LayOutTorchesAndStrips(ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<Vector3> drawn)
    {
        DivuvoCrewDollWorld? world = _world?.Invoke();
        if (Look != DarkLook.Torches || _people is not { } people || world is null || !world.Deck.IsCabin || Night < 0.2f
            || _power.State < PlaneLightsPowerState.Dark || DarkAt < 0f)
        {
            return;
        }

        DivuvoCrewDollDeck deck = world.Deck;
        for (int k = 0; k < people.Windows && k < _windowLevel.Length && _torches.Count < TorchesMost; k++)
        {
            // A third of the seated passengers find a torch, one after another once the dark has settled.
            if (k % 3 != 1 || world.CabinWindowDoll(k) < 0 || _windowLevel[k] > 0.5f || Clock - DarkAt < 0.4f + (0.25f * (k % 7))
                || !WindowPlace(deck, people, k, points, drawn, out Vector2 at, out Vector2 t, out Vector2 up))
            {
                continue;
            }

            float swing = 0.7f * MathF.Sin((Clock * (1.1f + (0.13f * (k % 4)))) + k);
            Vector2 beam = Vector2.Normalize((t * MathF.Cos(swing)) + (-up * (0.6f + (0.4f * MathF.Sin(swing)))));
            _torches.Add((at - (up * 0.25f), beam));
        }

        if (_power.State != PlaneLightsPowerState.Emergency)
        {
            return;
        }

        for (int lane = 0; lane < deck.LaneCount; lane++)
        {
            DivuvoCrewDollLane l = deck.LaneAt(lane);
            for (int c = l.First; c < l.First + l.Count && _strips.Count < StripsMost; c += 2)
            {
                if (deck.FloorWater(c) > 0.3f)
                {
                    continue;
                }

                Vector2 surface = deck.Surface(c), tangent = deck.Tangent(c);
                if (!drawn.IsEmpty && deck.SurfaceOn(c, drawn, out Vector2 s, out Vector2 ts))
                {
                    (surface, tangent) = (s, ts);
                }

                if (float.IsFinite(surface.X) && float.IsFinite(surface.Y))
                {
                    Vector2 up = new(-tangent.Y, tangent.X);
                    _strips.Add((surface + ((up.Y < 0f ? -up : up) * 0.08f), tangent));
                }
            }
        }
    }

    /// <summary>Where a cabin window's light stands on the body as drawn: its floor's surface raised to the pane.</summary>
    private static bool WindowPlace(DivuvoCrewDollDeck deck, DivuvoPlanePeople people, int k, ReadOnlySpan<ShipRenderVertex> points,
        ReadOnlySpan<Vector3> drawn, out Vector2 at, out Vector2 t, out Vector2 up)
    {
        int cell = people.WindowCell(k);
        at = t = up = default;
        if ((uint)cell >= (uint)deck.CellCount)
        {
            return false;
        }

        Vector2 surface = deck.Surface(cell);
        t = deck.Tangent(cell);
        if (!drawn.IsEmpty && deck.SurfaceOn(cell, drawn, out Vector2 drawnSurface, out Vector2 drawnTangent))
        {
            (surface, t) = (drawnSurface, drawnTangent);
        }

        up = new Vector2(-t.Y, t.X);
        up = up.Y < 0f ? -up : up;
        at = surface + (up * WindowAboveFloor);
        if (people.IsCockpitPane(k))
        {
            int glass = people.PanePoint(k);
            if ((uint)glass >= (uint)points.Length || float.IsNaN(points[glass].X))
            {
                return false;
            }

            at = DivuvoPlaneLightsTable.At(points, drawn, glass);
        }

        return float.IsFinite(at.X) && float.IsFinite(at.Y);
    }

    /// <summary>The unlit body shaded dark: each triangle of the body as drawn, under the lights' glows.</summary>
    private void DrawShade(PlaneQuadList quads, ReadOnlySpan<ShipRenderVertex> points, ReadOnlySpan<Vector3> drawn, IDivuvoSnapshotView? snapshot)
    {
        ShadeQuadsLastFrame = 0;
        if (ShadeNow < 0.01f || snapshot is null)
        {
            return;
        }

        ReadOnlySpan<uint> tris = snapshot.TriangleIndices;
        int count = Math.Min(tris.Length, (int)snapshot.TriangleIndexCount) / 3;
        int stride = Math.Max(1, (count + ShadeQuadsMost - 1) / ShadeQuadsMost);
        Color32 tint = OnFlat(6, 9, 20, ShadeNow);
        for (int i = 0; i < count && ShadeQuadsLastFrame < ShadeQuadsMost; i += stride)
        {
            uint a = tris[3 * i], b = tris[(3 * i) + 1], c = tris[(3 * i) + 2];
            if (a >= points.Length || b >= points.Length || c >= points.Length)
            {
                continue;
            }

            Vector2 pa = DivuvoPlaneLightsTable.At(points, drawn, (int)a), pb = DivuvoPlaneLightsTable.At(points, drawn, (int)b),
                pc = DivuvoPlaneLightsTable.At(points, drawn, (int)c);
            // A triangle stretched across a tear, or with a gone point, is not the body.
            if (!float.IsFinite(pa.X + pa.Y + pb.X + pb.Y + pc.X + pc.Y)
                || Vector2.DistanceSquared(pa, pb) > 36f || Vector2.DistanceSquared(pb, pc) > 36f || Vector2.DistanceSquared(pc, pa) > 36f)
            {
                continue;
            }

            quads.Add(pa, pb, pc, pc, Flat, tint, 1f);
            ShadeQuadsLastFrame++;
        }
    }

    /// <summary>The view's edges darkened toward the frame, and the torches' beams and the path strips.</summary>
    private void DrawDarkLights(PlaneQuadList quads)
    {
        if (VignetteNow > 0.01f && _framing.Width > 0f && _framing.Height > 0f)
        {
            float hw = _framing.Width / 2f, hh = _framing.Height / 2f, band = 0.22f * MathF.Min(_framing.Width, _framing.Height);
            Vector2 c = new(_framing.CentreX, _framing.CentreY);
            Vector2 bl = c + new Vector2(-hw, -hh), br = c + new Vector2(hw, -hh), tr = c + new Vector2(hw, hh), tl = c + new Vector2(-hw, hh);
            Color32 edge = OnFlat(0, 2, 8, VignetteNow);
            var clear = new Color32(0, 2, 8, 0);
            // Each band runs from the frame's edge (dark) inward (clear).
            quads.Shaded(bl, br, br + new Vector2(-band, band), bl + new Vector2(band, band), Flat, edge, clear, 1f);
            quads.Shaded(tr, tl, tl + new Vector2(band, -band), tr + new Vector2(-band, -band), Flat, edge, clear, 1f);
            quads.Shaded(tl, bl, bl + new Vector2(band, band), tl + new Vector2(band, -band), Flat, edge, clear, 1f);
            quads.Shaded(br, tr, tr + new Vector2(-band, -band), br + new Vector2(-band, band), Flat, edge, clear, 1f);
        }

        foreach ((Vector2 at, Vector2 beam) in _torches)
        {
            if (quads.Count >= quads.Capacity - 2)
            {
                break;
            }

            // A cold torch light: its bulb and a beam fading out from it.
            Vector2 side = new(-beam.Y, beam.X);
            byte a = (byte)(230f * Night);
            quads.Shaded(at - (side * 0.06f), at + (side * 0.06f), at + (beam * 1.4f) + (side * 0.35f), at + (beam * 1.4f) - (side * 0.35f),
                Flat, OnFlat(150, 190, 255, a / 510f), new Color32(150, 190, 255, 0), 0f);
            quads.Quad(at, Vector2.UnitX, Vector2.UnitY, 0.18f, 0.18f, DivuvoPlanePropLook.Dot, new Color32(200, 225, 255, a), 0f);
        }

        foreach ((Vector2 at, Vector2 along) in _strips)
        {
            if (quads.Count >= quads.Capacity)
            {
                break;
            }

            Vector2 up = new(-along.Y, along.X);
            quads.Quad(at, along, up, 0.22f, 0.05f, Flat, OnFlat(110, 255, 150, 0.8f * Night), 0f);
        }
    }
}
