using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Crew;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// Ice on the flying plane. In the icy band of heights (about 202 to 257 m) the wings and the engine gather ice and the
/// windscreen frosts; once the ice is thick the engine coughs, and near the top it stalls and flames out. Below the
/// freezing line the ice cracks, breaks off and melts, and with the ice gone the engine relights; after the first
/// relight the anti-ice keeps the ice thin. The passengers start at the first cough and the stall and calm down when
/// the engine comes back. The flight law is fed each step before it flies.
/// </summary>
internal sealed class DivuvoPlaneIce : IDisposable
{
    /// <summary>Where the icy band of world heights begins and ends (m).</summary>
    public const float IcyFrom = 202f, IcyTo = 257f;

    /// <summary>The engine coughs from this much ice, and stalls at this much.</summary>
    public const float CoughIce = 0.4f, StallIce = 0.9f;

    /// <summary>With the anti-ice on the ice grows no thicker than this.</summary>
    public const float AntiIceCap = 0.48f;

    public const float RelightSeconds = 1.45f;

    /// <summary>The puffs of a cough or a relight leave this far behind the engine point along the plane (m).</summary>
    public const float NozzleBehind = 2.6f;

    private static readonly Color32 s_chunk = new(222, 238, 250, 235);

    /// <summary>The world height of the 0 °C line.</summary>
    public static readonly float FreezeY = DivuvoPlaneSky.FreezeLine(y => DivuvoPlaneAir.Celsius(DivuvoPlaneAir.Shown(y)));

    private readonly Func<DivuvoCrewDollWorld?> _cabin;
    private readonly Func<DivuvoPlaneAudio?> _audio;
    private readonly Func<bool>? _crewOn;
    /// <summary>Seconds to the first crack of a round's ice, and the time since a break a round starts from (long
    /// ago).</summary>
    internal const float FirstCrackIn = 1f, SinceBreakAtStart = 99f;

    private float _planeIceCrackIn = FirstCrackIn;
    private float _planeIceSinceBreak = SinceBreakAtStart;
    private float _planeIceCoughIn = -1f;
    private float _planeIceRelightPuff = -1f;
    private float _planeIceRelightIn = -1f;
    private float _planeIceStallAt = -1f;
    private float _planeIceFirstCoughAt = -1f;
    private float _planeIceRelitAt = -1f;
    private ulong _planeIceRound = ulong.MaxValue;
    private uint _random = 0x9E3779B9u;

    // What the looks give this frame: where the puffs and the shed ice are drawn, the plane's motion and its points.
    private PlaneDots? _dots;
    private bool _nozzleKnown;
    private Vector2 _nozzle, _velocity;
    private float _axis;
    private IDivuvoSnapshotView? _body;

    // The ice drawn on the plane: rime along the top of the airframe and over its nose, made on first need.
    public const int RimeBins = 160;
    public const float RimeBin = 0.7f;
    private static readonly Color32 s_rime = new(236, 246, 255, 255);
    private readonly float[] _rimeUp = new float[RimeBins];
    private readonly int[] _rimeAt = new int[RimeBins];
    private const int ViewQuads = (RimeBins * 2) + 8 + 24 + (GlassDrops * 2) + 2 + 80;
    private DivuvoPlaneQuadView? _view;
    private bool _viewFailed;
    private float _lookClock;
    private GlassSpan _glass;

    /// <summary>Ice quads drawn in the last frame.</summary>
    public int Quads => _view?.QuadCount ?? 0;

    /// <param name="cabin">The crew dolls' world, whose cabin passengers react (null without crew dolls).</param>
    /// <param name="audio">The plane's audio, for the cough and the stall (null without sound).</param>
    /// <param name="crewOn">Whether the crew dolls are switched on (on when not given).</param>
    public DivuvoPlaneIce(Func<DivuvoCrewDollWorld?> cabin, Func<DivuvoPlaneAudio?> audio, Func<bool>? crewOn = null)
    {
        _cabin = cabin;
        _audio = audio;
        _crewOn = crewOn;
    }

    /// <summary>Ice on the wings and engine, frost on the skin, wetness of the windscreen (each 0..1), the wiper's
    /// phase (whole numbers: at rest) and how deep the plane is in the icy band (0..1).</summary>
    public float Ice { get; private set; }

    public float Frost { get; private set; }

    public float Wet { get; private set; }

    public float Wiper { get; private set; }

    public float InIcy { get; private set; }

    public float Peak { get; private set; }

    /// <summary>Seconds of this flight's ice episode.</summary>
    public float Clock { get; private set; }

    /// <summary>How hard the stalled wing shakes (0..1), and the thrust dip of the last cough (decaying).</summary>
    public float Buffet { get; private set; }

    public float CoughDip { get; private set; }

    /// <summary>The plane's tremble after a stall.</summary>
    public float Tremble { get; private set; }

    public bool Stall { get; private set; }

    public bool Flameout { get; private set; }

    public bool Startled { get; private set; }

    public bool ShedBig { get; private set; }

    public int Coughs { get; private set; }

    public int Stalls { get; private set; }

    public int Relights { get; private set; }

    public int Chunks { get; private set; }

    /// <summary>The ice clock at the first cough, the stall and the relight; -1 before.</summary>
    public float FirstCoughAt => _planeIceFirstCoughAt;

    public float StallAt => _planeIceStallAt;

    public float RelitAt => _planeIceRelitAt;

    /// <summary>The relight is under way (seconds left), -1 when not.</summary>
    public float RelightIn => _planeIceRelightIn;

    /// <summary>The next cough's countdown and the relight's puff clock (-1 not running), and the round the ice was
    /// set for (all bits: none yet, so the first round sets it).</summary>
    internal (float CoughIn, float RelightPuff, ulong Round) IceWaits => (_planeIceCoughIn, _planeIceRelightPuff, _planeIceRound);

    /// <summary>Keeps the harsh icing after a relight (for tests).</summary>
    public bool AntiIceOff { get; set; }

    /// <summary>The anti-ice is on: the engine relit once and it was not switched off.</summary>
    public bool AntiIce => Relights >= 1 && !AntiIceOff;

    /// <summary>The running game's frame: the plane mode's flight, its engines and the pad's storm; the puffs and the
    /// shed ice go to the looks' dots, the puffs behind the engine.</summary>
    public void Frame(DivuvoPlaneMode mode, DivuvoPlaneFlight flight, float storm, in DivuvoFeatureFrame frame, DivuvoPlaneLooks looks)
    {
        if (!mode.Game)
        {
            return;
        }

        _dots = looks.Dots;
        _nozzleKnown = false;
        if (frame.Snapshot is { } snapshot)
        {
            ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
            points = points[..Math.Max(0, Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount))];
            _axis = mode.AirframeAngle * (MathF.PI / 180f);
            if (looks.EngineAt(points, out Vector2 engine))
            {
                _nozzle = engine - (new Vector2(MathF.Cos(_axis), MathF.Sin(_axis)) * NozzleBehind);
                _nozzleKnown = true;
            }
        }

        _velocity = mode.Velocity;
        if (_glass.Plane != mode.PlaneId)
        {
            _glass = GlassOf(mode.PlaneId) is { Known: true } known ? known : new GlassSpan(mode.PlaneId, 0f, 0f, 0f);
        }
        // Shed ice comes off the body's points of this frame's snapshot, read only on a frame that sheds.
        _body = frame.Snapshot;
        Step(frame.DeltaSeconds, (ulong)mode.Sessions, mode.Flying, mode.Law.Cy, storm, flight.EnginesOn, flight.EngineDead, mode.Law);
        _body = null;
        Draw(looks, frame.Snapshot, mode.Flying || mode.Impacted, frame.DeltaSeconds, mode.Law.Cy, storm);
    }

    /// <summary>Makes the ice's look ahead of the first ice (the plane's warm-up), hidden; true when it exists. A look
    /// that could not be made is not tried again.</summary>
    internal bool EnsureView(DivuvoPlaneLooks looks)
    {
        if (!_viewFailed)
        {
            _view ??= looks.MakeOverlay("Plane Ice", ViewQuads, 46, ref _viewFailed, "DIVUVO_MVP_PLANE_ICE_VIEW_FAULT ");
        }

        _view?.Hide();
        return _view is not null;
    }

    /// <summary>The ice on the airframe and the wet windscreen with its wiper, a grey from 0.6 at night to 1 by day,
    /// glinting by the sky's storm; nothing while there is no ice, frost or wetness.</summary>
    private void Draw(DivuvoPlaneLooks looks, IDivuvoSnapshotView? snapshot, bool shown, float dt, float height, float storm)
    {
        if (_viewFailed)
        {
            return;
        }

        float ice = Math.Clamp(Ice, 0f, 1f), frost = Math.Clamp(Frost, 0f, 1f), wet = Math.Clamp(Wet, 0f, 1f);
        if (!shown || snapshot is null || (ice <= 0.01f && frost <= 0.01f && wet <= 0.02f))
        {
            _view?.Hide();
            LastParts = default;
            return;
        }

        _view ??= looks.MakeOverlay("Plane Ice", ViewQuads, 46, ref _viewFailed, "DIVUVO_MVP_PLANE_ICE_VIEW_FAULT ");
        if (_view is not { } view)
        {
            return;
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        points = points[..Math.Max(0, Math.Min(points.Length, (int)snapshot.SnapshotInfo.PositionCount))];
        Material? light = looks.LightSource;
        float daylight = light is not null && light.HasProperty(DivuvoSceneLight.DaylightId) ? light.GetFloat(DivuvoSceneLight.DaylightId) : 1f;
        view.Begin();
        LastParts = Paint(view.Quads, points, new IceLook(ice, frost, wet, Wiper, Glint(daylight, height, storm), Math.Clamp(dt, 0f, 0.1f),
            _glass));
        view.EndGrey(Grey(daylight));
    }

    /// <summary>The grey the ice is lit by at the scene's daylight: 0.6 in the dark, rising to 1 from dusk to day.</summary>
    internal static float Grey(float daylight) => 0.6f + (0.4f * S((daylight - 0.12f) / 0.38f));

    /// <summary>How much the ice and the wet glass glint: only in good daylight, out of the cloud decks and out of a
    /// storm's gloom.</summary>
    internal static float Glint(float daylight, float height, float storm) =>
        S((daylight - 0.55f) / 0.4f) * DivuvoPlaneContrails.TrailSeen(height) * (1f - Math.Clamp(2f * storm, 0f, 1f));

    /// <summary>What one frame of the ice look is drawn from: ice, frost and wetness 0..1, the wiper's phase (whole
    /// numbers at rest), the glint 0..1 and the frame's time.</summary>
    internal readonly record struct IceLook(float Ice, float Frost, float Wet, float Wiper, float Glint, float Dt, GlassSpan Glass = default);

    /// <summary>Quads of each part drawn in one frame: rime flakes, frost, the windscreen (its sheen, drops and wiper)
    /// and the glints.</summary>
    internal readonly record struct IceParts(int Rime, int Frost, int Glass, int Glints)
    {
        public override string ToString() => $"{Rime}/{Frost}/{Glass}/{Glints}";
    }

    /// <summary>The parts drawn in the last frame (none while nothing was drawn).</summary>
    internal IceParts LastParts { get; private set; }

    /// <summary>The ice look over the airframe: rime along the top outline, one flake a bin of the fuselage's length,
    /// thicker and whiter with the ice; frost over the nose; the windscreen over the nose's top, sheened and beaded
    /// with drops as it wets, a wiper sweeping it; and glints twinkling on the rime and the wet glass.</summary>
    internal IceParts Paint(PlaneQuadList quads, ReadOnlySpan<ShipRenderVertex> points, in IceLook look)
    {
        _lookClock += look.Dt;
        if (points.Length == 0)
        {
            return default;
        }

        var f = new Vector2(MathF.Cos(_axis), MathF.Sin(_axis));
        var up = new Vector2(-f.Y, f.X);
        float least = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            if (float.IsFinite(points[i].X) && float.IsFinite(points[i].Y))
            {
                least = MathF.Min(least, Vector2.Dot(new Vector2(points[i].X, points[i].Y), f));
            }
        }

        Array.Fill(_rimeUp, float.MinValue);
        for (int i = 0; i < points.Length; i++)
        {
            var p = new Vector2(points[i].X, points[i].Y);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                continue;
            }

            int bin = (int)((Vector2.Dot(p, f) - least) / RimeBin);
            float h = Vector2.Dot(p, up);
            if ((uint)bin < RimeBins && h > _rimeUp[bin])
            {
                _rimeUp[bin] = h;
                _rimeAt[bin] = i;
            }
        }

        int first = -1, last = -1;
        for (int b = 0; b < RimeBins; b++)
        {
            if (_rimeUp[b] > float.MinValue)
            {
                first = first < 0 ? b : first;
                last = b;
            }
        }

        if (last < 0)
        {
            return default;
        }

        float ice = look.Ice, frostAlpha = 0.45f * look.Frost;
        var rime = new Color32(s_rime.R, s_rime.G, s_rime.B, (byte)(255f * Math.Clamp(0.35f + ice, 0f, 1f)));
        float thick = 0.12f + (0.4f * ice);
        int rimeQuads = 0, frostQuads = 0, glints = 0;
        for (int b = first; b <= last; b++)
        {
            if (_rimeUp[b] == float.MinValue)
            {
                continue;
            }

            Vector2 at = At(points, b);
            if (ice > 0.01f)
            {
                rimeQuads += Put(quads, at + (up * (0.5f * thick)), f, up, 0.5f * RimeBin, 0.5f * thick, DivuvoPlanePropLook.Dot, rime);

                // Every fifth flake catches the sun in turn, a short sparkle each.
                float twinkle = b % 5 == 0 ? MathF.Pow(MathF.Max(0f, MathF.Sin((_lookClock * 2.3f) + (b * 1.7f))), 12f) : 0f;
                float glint = look.Glint * MathF.Min(1f, ice * 2f) * twinkle;
                if (glint > 0.03f)
                {
                    glints += Sparkle(quads, at + (up * thick), f, up, 0.25f + (0.35f * ice), glint);
                }
            }

            // Frost whitens the nose's last few metres.
            if (frostAlpha > 0.01f && b >= last - 6)
            {
                frostQuads += Put(quads, at - (up * 0.4f), f, up, 0.9f, 0.9f, DivuvoPlanePropLook.Dot, new Color32(240, 248, 255, (byte)(255f * frostAlpha)));
            }
        }

        int glass = look.Wet > 0.02f || look.Wiper - MathF.Floor(look.Wiper) > 0.001f ? Windscreen(quads, points, first, last, f, up, look, ref glints) : 0;
        return new IceParts(rimeQuads, frostQuads, glass, glints);
    }

    /// <summary>Where each plane's windscreen is in its exterior picture: the span of the picture's u its glass covers
    /// (the airliner's cockpit windows, a fighter's canopy), and the glass's depth below the top outline as a share
    /// of that span's length.</summary>
    public static readonly GlassSpan[] Glasses =
    [
        new("airliner", 0.897f, 0.934f, 0.8f),
        new("p51", 0.586f, 0.655f, 0.45f), new("f4u", 0.586f, 0.655f, 0.45f), new("p40", 0.586f, 0.655f, 0.45f),
        new("f5", 0.724f, 0.79f, 0.45f), new("a4", 0.707f, 0.773f, 0.45f), new("f14", 0.724f, 0.79f, 0.45f),
    ];

    /// <summary>A windscreen's place in a plane's picture; an empty span (a plane not in the table) puts it over the
    /// nose's top, <see cref="GlassFrom"/> to <see cref="GlassTo"/> of the fuselage's length.</summary>
    public readonly record struct GlassSpan(string Plane, float FromU, float ToU, float DepthShare)
    {
        public bool Known => ToU > FromU;
    }

    /// <summary>The glass of a plane by its id; an empty span when it has none in the table.</summary>
    public static GlassSpan GlassOf(string? plane)
    {
        foreach (GlassSpan g in Glasses)
        {
            if (g.Plane == plane)
            {
                return g;
            }
        }

        return default;
    }

    /// <summary>A windscreen not in the table: its share of the fuselage's length (from the tail), and its depth
    /// below the top outline as a share of the length; every glass's depth is held between the two depths (m).</summary>
    public const float GlassFrom = 0.84f, GlassTo = 0.95f, GlassDepthShare = 0.04f, GlassDepthLeast = 0.4f, GlassDepthMost = 2.6f;

    /// <summary>Drops on the glass when it is soaked, and the blown drops' speed back along it (its lengths a second).</summary>
    public const int GlassDrops = 16;
    public const float DropSpeed = 0.7f;

    private static readonly Color32 s_glass = new(62, 92, 128, 255), s_bead = new(40, 62, 90, 255), s_drop = new(236, 246, 255, 255),
        s_wiper = new(34, 36, 40, 235);

    /// <summary>Where the wiper stands across the glass (0 parked at its rear edge, 1 at the nose's end) at a phase:
    /// out and back once a phase, easing at each end.</summary>
    public static float WiperSweep(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return 0.5f - (0.5f * MathF.Cos(2f * MathF.PI * p));
    }

    private int Windscreen(PlaneQuadList quads, ReadOnlySpan<ShipRenderVertex> points, int first, int last, Vector2 f, Vector2 up, in IceLook look, ref int glints)
    {
        float length = (last - first + 1) * RimeBin;
        int from = first + (int)(GlassFrom * (last - first + 1)), to = first + (int)(GlassTo * (last - first + 1));
        float depth = GlassDepthShare * length;
        if (look.Glass.Known)
        {
            // The bins whose top lies on the picture's glass.
            from = to = -1;
            for (int b = first; b <= last; b++)
            {
                float u = _rimeUp[b] > float.MinValue ? points[_rimeAt[b]].U : float.NaN;
                if (u >= look.Glass.FromU && u <= look.Glass.ToU)
                {
                    from = from < 0 ? b : from;
                    to = b;
                }
            }

            if (from < 0)
            {
                return 0;
            }

            depth = look.Glass.DepthShare * (to - from + 1) * RimeBin;
        }

        depth = Math.Clamp(depth, GlassDepthLeast, GlassDepthMost);
        int drawn = 0;
        float wet = look.Wet;

        // The sheen: the glass darkens and greys as the water runs over it.
        var sheen = new Color32(s_glass.R, s_glass.G, s_glass.B, (byte)(255f * 0.55f * wet));
        for (int b = from; b <= to; b++)
        {
            if (_rimeUp[b] > float.MinValue && wet > 0.02f)
            {
                drawn += Put(quads, At(points, b) - (up * (0.5f * depth)), f, up, 0.55f * RimeBin, 0.5f * depth, DivuvoPlanePropLook.Dot, sheen);
            }
        }

        if (!GlassAt(points, from, to, up, depth, 0f, 0f, out _))
        {
            return drawn;
        }

        // The drops, blown back along the glass; where the wiper just passed the glass is clear.
        float sweep = WiperSweep(look.Wiper);
        int drops = (int)MathF.Round(wet * GlassDrops);
        for (int i = 0; i < drops; i++)
        {
            float seed = Hash(i), along = Hash(i + 101) * 0.9f + 0.05f;
            float s = seed - (_lookClock * DropSpeed * (0.6f + (0.8f * Hash(i + 57))));
            s -= MathF.Floor(s);
            float clear = Math.Clamp(MathF.Abs(s - sweep) * 5f, 0.15f, 1f);
            if (GlassAt(points, from, to, up, depth, s, along, out Vector2 at))
            {
                // A bead: its dark rim against the sky it bends, and its bright core a little above.
                float a = MathF.Min(1f, wet * 1.5f) * clear, r = depth * (0.1f + (0.07f * Hash(i + 33)));
                drawn += Put(quads, at, f, up, 1.6f * r, 1.2f * r, DivuvoPlanePropLook.Dot, new Color32(s_bead.R, s_bead.G, s_bead.B, (byte)(255f * 0.7f * a)));
                drawn += Put(quads, at + (up * (0.3f * r)), f, up, 0.8f * r, 0.55f * r, DivuvoPlanePropLook.Dot,
                    new Color32(s_drop.R, s_drop.G, s_drop.B, (byte)(255f * 0.9f * a)));
            }
        }

        // The wiper: a dark blade from the glass's foot to its top, standing where its sweep has it.
        if (GlassAt(points, from, to, up, depth, sweep, 0f, out Vector2 foot) && GlassAt(points, from, to, up, depth, sweep, 1f, out Vector2 top))
        {
            Vector2 mid = (foot + top) * 0.5f, along = top - foot;
            float span = along.Length();
            if (span > 0.05f)
            {
                Vector2 a = along / span;
                drawn += Put(quads, mid, a, new Vector2(-a.Y, a.X), 0.5f * span, 0.06f, DivuvoPlanePropLook.Fill, s_wiper);
            }
        }

        // A glint of the sky on the wet glass.
        float shine = look.Glint * wet * (0.55f + (0.45f * MathF.Sin(_lookClock * 1.3f)));
        if (shine > 0.03f && GlassAt(points, from, to, up, depth, 0.35f, 0.8f, out Vector2 spot))
        {
            glints += Sparkle(quads, spot, f, up, 0.45f, shine);
        }

        return drawn;
    }

    /// <summary>A place on the windscreen: <paramref name="s"/> 0..1 from its rear edge to its front, <paramref
    /// name="across"/> 0 at its foot to 1 at the top outline; false when none of its bins has a point.</summary>
    private bool GlassAt(ReadOnlySpan<ShipRenderVertex> points, int from, int to, Vector2 up, float depth, float s, float across, out Vector2 at)
    {
        int bin = from + (int)MathF.Round(Math.Clamp(s, 0f, 1f) * (to - from));
        for (int k = 0; k <= to - from; k++)
        {
            int b = bin + ((k & 1) == 0 ? k / 2 : -(k + 1) / 2);
            if (b >= from && b <= to && _rimeUp[b] > float.MinValue)
            {
                at = At(points, b) - (up * ((1f - Math.Clamp(across, 0f, 1f)) * depth));
                return true;
            }
        }

        at = default;
        return false;
    }

    /// <summary>A four-pointed sparkle: two thin crossed streaks; the quads it drew.</summary>
    private static int Sparkle(PlaneQuadList quads, Vector2 at, Vector2 f, Vector2 up, float size, float alpha)
    {
        var tint = new Color32(255, 255, 255, (byte)(255f * Math.Clamp(alpha, 0f, 1f)));
        int n = Put(quads, at, f, up, size, 0.12f * size, DivuvoPlanePropLook.Dot, tint);
        return n + Put(quads, at, f, up, 0.12f * size, size, DivuvoPlanePropLook.Dot, tint);
    }

    /// <summary>A quad as <see cref="PlaneQuadList.Quad"/> draws it; 1 when it found room.</summary>
    private static int Put(PlaneQuadList quads, Vector2 at, Vector2 f, Vector2 up, float along, float across, Vector4 uv, Color32 tint)
    {
        int before = quads.Count;
        quads.Quad(at, f, up, along, across, uv, tint);
        return quads.Count - before;
    }

    private Vector2 At(ReadOnlySpan<ShipRenderVertex> points, int bin)
    {
        ref readonly ShipRenderVertex p = ref points[_rimeAt[bin]];
        return new Vector2(p.X, p.Y);
    }

    private static float Hash(int i)
    {
        uint h = unchecked((uint)i * 2654435761u);
        h ^= h >> 15;
        h = unchecked(h * 2246822519u);
        h ^= h >> 13;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Puffs at the engine's nozzle: for each count a light puff and a darker one at the same place.</summary>
    public void NozzlePuff(int count, float alpha)
    {
        if (_dots is not { } dots || !_nozzleKnown)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            Vector2 at = _nozzle + new Vector2(Uniform(-0.4f, 0.4f), Uniform(-0.3f, 0.3f));
            var velocity = new Vector2((_velocity.X * 0.45f) + Uniform(-1.5f, 1.5f), Uniform(0.5f, 2f));
            float life = Uniform(1.4f, 2f), grown = Uniform(9f, 12f);
            dots.Puff(at, velocity, life, 2.4f, grown, alpha, dark: false, 0.07f);
            dots.Puff(at, velocity, life, 2.2f, 0.9f * grown, alpha * 0.55f, dark: true, 0.07f);
        }
    }

    /// <summary>Ice breaking off the skin: chunks from points of the body, left behind by the plane as they fall.</summary>
    private void Shed(int count, float size)
    {
        if (_dots is not { } dots || _body is not { } body)
        {
            return;
        }

        ReadOnlySpan<ShipRenderVertex> points = body.ShipPoints(0);
        points = points[..Math.Max(0, Math.Min(points.Length, (int)body.SnapshotInfo.PositionCount))];
        if (points.Length == 0)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            ref readonly ShipRenderVertex p = ref points[(int)(Uniform(0f, 0.9999f) * points.Length)];
            var velocity = new Vector2((_velocity.X * 0.8f) + Uniform(-2f, 2f), (_velocity.Y * 0.8f) - Uniform(1f, 4f));
            dots.Add(new Vector2(p.X, p.Y), velocity, Uniform(0.9f, 1.6f), 0.45f * size, 0.3f * size, s_chunk);
        }
    }

    /// <summary>One frame of the ice: a new flight round starts a fresh episode; while the plane flies the ice
    /// grows or melts, the windscreen frosts and wets, and the engine coughs, stalls and relights.</summary>
    /// <param name="round">The flight round (a new one is a new flight).</param>
    /// <param name="height">The plane's height over the sea (m).</param>
    /// <param name="storm">How much storm there is round the plane (0..1).</param>
    /// <param name="enginesOn">The player has the engines on.</param>
    /// <param name="engineDead">The engine was killed.</param>
    public void Step(float dt, ulong round, bool flying, float height, float storm, bool enginesOn, bool engineDead, PlaneFlightLaw law)
    {
        ArgumentNullException.ThrowIfNull(law);
        dt = Math.Clamp(float.IsFinite(dt) ? dt : 0f, 0f, 0.1f);
        if (round != _planeIceRound)
        {
            NewRound(round);
        }

        float y = MathF.Max(0f, float.IsFinite(height) ? height : 0f);
        Clock += dt;
        float icy = S((y - IcyFrom) / 8f) * (1f - S((y - IcyTo) / 8f));
        InIcy = icy;
        float cloud = S((y - 98f) / 8f) * (1f - S((y - 139f) / 8f));
        if (_audio() is { } audio)
        {
            // A steep dive shrieks in the air; the relit engine roars while it sheds its ice.
            audio.SetSkyDive(flying ? S((law.Vy + 5f) / -9f) : 0f);
            audio.SetSkyRelit(law.IceRoar > 0f && enginesOn ? 1f : 0f);
        }

        if (flying)
        {
            bool warm = y < FreezeY;
            storm = Math.Clamp(float.IsFinite(storm) ? storm : 0f, 0f, 1f);
            Grow(dt, y, icy, cloud, storm, warm);
            Sounds(dt, warm, y);
            Motors(dt, warm, y, enginesOn, engineDead, law);
        }

        CoughDip = MathF.Max(0f, CoughDip - (2f * dt));
        float buffet = Stall && law.IceStall && law.IceStallFor < 3f ? 0.8f : 0f;
        Buffet = buffet > Buffet ? MathF.Min(buffet, Buffet + (dt / 0.15f)) : MathF.Max(buffet, Buffet - (dt / 0.9f));
        Tremble = MathF.Max(0f, Tremble - dt);
    }

    /// <summary>Tells the flight law about the ice before it flies: the wing's lost lift and stall margin, the heavy
    /// ice that pulls it down, the stalled engine and the cough's thrust dip. Called after the law was told the
    /// engines' switch.</summary>
    public void FeedLaw(PlaneFlightLaw law, float height) => Feed(law, height, Ice, InIcy, Flameout, AntiIce, Stall, CoughDip);

    /// <summary>The feed itself, from the ice's state: <paramref name="ice"/> and <paramref name="inIcy"/> 0..1, the
    /// plane's height over the sea (m), and the cough's dip 0..1.</summary>
    internal static void Feed(PlaneFlightLaw law, float height, float ice, float inIcy, bool flameout, bool antiIce, bool stall, float coughDip)
    {
        ArgumentNullException.ThrowIfNull(law);
        law.WingIce = Math.Clamp(ice / 0.9f, 0f, 1f) * (antiIce ? 1.5f : 5f);
        law.IceHeavy = flameout || antiIce ? 0f : Math.Clamp((ice - CoughIce) / 0.5f, 0f, 1f) * inIcy;
        law.IceStall = stall && MathF.Max(0f, height) > FreezeY;
        law.EnginesWanted = law.Engines;
        if (flameout)
        {
            law.Engines = false;
        }

        // The thin air has set the throttle's top already: the cough's dip takes its share of that.
        if (coughDip > 0f)
        {
            law.ThrottleTop *= 1f - (0.45f * coughDip);
        }
    }

    private void NewRound(ulong round)
    {
        _planeIceRound = round;
        _random = unchecked((uint)round * 2654435761u) | 1u;
        Ice = Clock = Frost = Wet = CoughDip = Buffet = Tremble = Peak = 0f;
        Stall = Flameout = Startled = ShedBig = false;

        // The counts are the episode's: a relight on one flight does not turn the anti-ice on for the next.
        Coughs = Stalls = Relights = Chunks = 0;
        _planeIceCoughIn = _planeIceRelightIn = _planeIceRelightPuff = _planeIceStallAt = _planeIceFirstCoughAt = _planeIceRelitAt = -1f;
        _planeIceSinceBreak = SinceBreakAtStart;
        _planeIceCrackIn = FirstCrackIn;
    }

    private void Grow(float dt, float y, float icy, float cloud, float storm, bool warm)
    {
        float share = 0.25f + (0.75f * S((icy - 0.35f) / 0.55f));
        if (icy > 0.02f)
        {
            bool relit = AntiIce;
            float cap = relit ? AntiIceCap : 1f, slow = relit ? 0.15f : 1f;
            Ice = MathF.Min(cap, Ice + (icy * dt * share * (1f + (0.5f * storm)) / 25f * slow));
        }
        else
        {
            Ice = MathF.Max(0f, Ice - (warm ? dt / 2.8f : dt / 60f));
        }

        Peak = MathF.Max(Peak, Ice);
        float frost = warm ? 0f : Math.Clamp(1.05f * Ice, 0f, 1f);
        float frostRate = warm ? dt / 2.5f : frost > Frost ? dt / 4f : dt / 30f;
        Frost = Toward(Frost, frost, frostRate);
        float wet = MathF.Max(MathF.Max(cloud, icy), (1f - S((y - 92f) / 10f)) * storm);
        if (warm && Frost > 0.05f)
        {
            wet = MathF.Max(wet, 0.8f);
        }

        Wet = Toward(Wet, wet, wet > Wet ? dt / 0.8f : dt / 3f);
        if (Wet > 0.02f)
        {
            Wiper += dt / 1.2f;
        }
        else if (Wiper - MathF.Floor(Wiper) > 0.01f)
        {
            Wiper = MathF.Min(MathF.Ceiling(Wiper), Wiper + (dt / 1.2f));
        }
    }

    /// <summary>The ice's cracking above the line and its breaking below it, where each break sheds chunks.</summary>
    private void Sounds(float dt, bool warm, float y)
    {
        if (warm && Ice > 0.05f)
        {
            _planeIceCrackIn -= dt;
            if (_planeIceCrackIn <= 0f)
            {
                _planeIceCrackIn = Uniform(0.28f, 0.5f);
                int chunks = (int)MathF.Floor(Ice * 4f) + 3;
                Chunks += chunks;
                _planeIceSinceBreak = 0f;
                _audio()?.SkyIceBreak();
                if (!ShedBig)
                {
                    ShedBig = true;
                    Shed(2, 2.2f);
                }

                Shed(chunks, 1f);
            }
        }
        else if (!warm && Ice > 0.05f && Ice < 0.95f && y >= 202f && y <= 265f)
        {
            _planeIceCrackIn -= dt;
            if (_planeIceCrackIn <= 0f)
            {
                _planeIceCrackIn = (3f - (1.5f * Ice)) * Uniform(0.8f, 1.2f);
                _audio()?.SkyIceCrack();
            }
        }
    }

    /// <summary>The iced engine: coughs, the stall, and the relight once the ice is gone.</summary>
    private void Motors(float dt, bool warm, float y, bool enginesOn, bool engineDead, PlaneFlightLaw law)
    {
        bool running = enginesOn && !engineDead && !Flameout;
        bool antiIce = AntiIce;
        if (running && Ice >= CoughIce && InIcy > 0.3f)
        {
            if (_planeIceCoughIn < 0f)
            {
                _planeIceCoughIn = antiIce ? Uniform(6f, 14f) : 0.2f;
            }
            else if ((_planeIceCoughIn -= dt) <= 0f)
            {
                Cough(antiIce, law);
            }
        }
        else if (Ice < 0.35f || InIcy < 0.1f)
        {
            _planeIceCoughIn = -1f;
        }

        if (Ice < 0.2f)
        {
            Startled = false;
        }

        if (!warm && Ice > 0.3f)
        {
            ShedBig = false;
        }

        if (running && !Stall && Ice >= StallIce)
        {
            Stall = Flameout = true;
            _planeIceStallAt = Clock;
            Stalls++;
            _audio()?.EngineOff();
            Shake?.Invoke();
            Tremble = 1.2f;
            StartleCabin(0.85f, 3.5f);
            Log.Info($"DIVUVO_MVP_PLANE_ICE_STALL ice={Ice:0.00} h={y:0.0} t={Clock:0.0}");
        }

        if (Flameout)
        {
            if (!enginesOn)
            {
                Stall = Flameout = false;
                _planeIceRelightIn = -1f;
            }
            else
            {
                _planeIceSinceBreak += dt;
                Relight(dt, warm, y, law);
                return;
            }
        }

        _planeIceSinceBreak += dt;
    }

    private void Cough(bool antiIce, PlaneFlightLaw law)
    {
        _planeIceCoughIn = antiIce ? Uniform(25f, 45f) : Uniform(0.8f, 1.15f) * (5f - (3f * Math.Clamp((Ice - CoughIce) / 0.5f, 0f, 1f)));
        Coughs++;
        if (_planeIceFirstCoughAt < 0f)
        {
            _planeIceFirstCoughAt = Clock;
        }

        if (!Startled)
        {
            Startled = true;
            StartleCabin(0.3f, 1.6f);
        }

        CoughDip = antiIce ? 0.5f : 1f;
        law.Spool *= antiIce ? 0.8f : 0.6f;
        NozzlePuff(2, 0.65f);
        _audio()?.SkyIceSputter();
        Log.Info($"DIVUVO_MVP_PLANE_ICE_COUGH n={Coughs} ice={Ice:0.00} t={Clock:0.0}");
    }

    private void Relight(float dt, bool warm, float y, PlaneFlightLaw law)
    {
        if (_planeIceRelightIn < 0f)
        {
            if (!warm || Ice >= 0.05f || _planeIceSinceBreak < 0.5f)
            {
                return;
            }

            _planeIceRelightIn = RelightSeconds;
            _planeIceRelightPuff = 0.6f;
            NozzlePuff(1, 0.6f);
            _audio()?.SkyRelight();
            return;
        }

        if (_planeIceRelightPuff >= 0f && (_planeIceRelightPuff -= dt) < 0f)
        {
            _planeIceRelightPuff = -1f;
            NozzlePuff(1, 0.6f);
        }

        _planeIceRelightIn -= dt;
        if (_planeIceRelightIn > 0f)
        {
            return;
        }

        _planeIceRelightIn = -1f;
        Stall = Flameout = false;
        Relights++;
        law.IcePull = true;
        law.IceRoar = 6.5f;
        law.Spool = MathF.Max(law.Spool, 0.55f);
        _planeIceRelitAt = Clock;
        _audio()?.EngineStart();
        _audio()?.Throttle(up: true);
        if (CrewOn)
        {
            _cabin()?.CabinRelief();
        }

        Log.Info($"DIVUVO_MVP_PLANE_ICE_RELIGHT h={y:0.0} t={Clock:0.0}");
    }

    private bool CrewOn => _crewOn?.Invoke() ?? true;

    /// <summary>Shakes the camera, unless it began shaking less than a second before (none when not given).</summary>
    public Action? Shake { get; set; }

    private void StartleCabin(float share, float seconds)
    {
        if (CrewOn)
        {
            _cabin()?.CabinStartle(share, seconds);
        }
    }

    private float Uniform(float from, float to)
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return from + ((to - from) * ((_random >> 8) / 16777216f));
    }

    private static float Toward(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private static float S(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    /// <summary>Frees the frost's layer.</summary>
    public void Dispose()
    {
        _view?.Dispose();
        _view = null;
    }
}
