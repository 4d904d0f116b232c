using System.Globalization;
using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;
using Divuvo.Hud;
using Divuvo.Plane.Lights;

namespace Divuvo.Plane;

/// <summary>What asked for a people zoom.</summary>
public enum PeopleZoomMoment
{
    None = 0,
    Bolt = 1,
    Balloons = 2,
    Lights = 3,
}

/// <summary>
/// The camera's short visit to the passengers at a few dramatic moments of a flight (the round's first lightning
/// strike, the lights going out at night after a bolt): it waits, zooms in on the cabin windows four fifths of the way
/// along their row, holds, and zooms back out, fading the HUD away while it is in (look "B"). It owns its timeline, the
/// windows target and the HUD's fade; the plane's camera step hands it the frame it would have used and takes back
/// the zoomed one. The timeline runs at most once a frame, so a second camera step in the same frame changes nothing.
/// </summary>
internal sealed class DivuvoPlanePeopleZoom
{
    /// <summary>One way of zooming: the share of the view's height the fuselage fills at full zoom, the second from
    /// the zoom's start at which it goes out, the seconds in and out, and whether the HUD fades.</summary>
    public readonly record struct Look(string Name, float Share, float Hold, float In, float Out, bool HideHud);

    /// <summary>The looks by variant: 0 is the empty look (the zoom off).</summary>
    public static readonly Look[] Looks =
    [
        new(string.Empty, 0f, 0f, 0f, 0f, false),
        new("A", 1f / 3f, 2f, 0.35f, 1.1f, false),
        new("B", 0.5f, 2f, 0.35f, 1.1f, true),
        new("C", 0.5f, 1f, 0f, 0.9f, true),
    ];

    /// <summary>The fuselage height the zoom frames (m).</summary>
    public const float Fuselage = 6.83f;

    /// <summary>The look used unless a check asks for another.</summary>
    public const int Picked = 2;

    /// <summary>Delays of the bolt's and the balloons' moments (s).</summary>
    public const float BoltAfter = 0.5f, BalloonsAfter = 0.35f;

    /// <summary>Where along the window row, tail to nose, the target lies.</summary>
    public const float Along = 0.8f;

    /// <summary>Time constant of the base size under the zoom (s).</summary>
    public const float BaseLag = 0.45f;

    private readonly DivuvoPlaneMode? _mode;
    private readonly DivuvoPlaneLights? _lights;
    private readonly DivuvoPlanePeople? _people;
    private readonly Func<DivuvoCrewDollWorld?> _crew;
    private readonly Func<DivuvoHudView?> _hud;

    private PeopleZoomMoment _moment;
    private float _wait = -1f, _age = -1f;
    private float _from;
    private float _base = -1f;
    private int _frame = int.MinValue;
    private int _session = -1;
    private int _targetWindow = -1;
    private bool _lightsWasOn = true;
    private CanvasGroup? _hudGroup;
    private DivuvoHudView? _hudOf;

    public DivuvoPlanePeopleZoom(DivuvoPlaneMode? mode, DivuvoPlaneLights? lights, DivuvoPlanePeople? people, Func<DivuvoCrewDollWorld?> crew,
        Func<DivuvoHudView?> hud)
    {
        _mode = mode;
        _lights = lights;
        _people = people;
        _crew = crew ?? throw new ArgumentNullException(nameof(crew));
        _hud = hud ?? throw new ArgumentNullException(nameof(hud));
    }

    /// <summary>The look a check asks for; null uses <see cref="Picked"/>.</summary>
    public int? QaVariant { get; set; }

    public int VariantNow => QaVariant ?? Picked;

    public bool On => VariantNow >= 1 && VariantNow < Looks.Length;

    public Look LookNow => On ? Looks[VariantNow] : Looks[0];

    /// <summary>The zoom's share now, 0 (none) to 1 (full).</summary>
    public float Share { get; private set; }

    /// <summary>The highest share reached since the last reset of the peak.</summary>
    public float Peak { get; private set; }

    /// <summary>Zooms started.</summary>
    public int Count { get; private set; }

    /// <summary>The HUD's alpha as last set.</summary>
    public float HudAlpha { get; private set; } = 1f;

    /// <summary>The view's half height asked without the zoom, and with it, this frame (m).</summary>
    public float CruiseSize { get; private set; }

    public float SizeNow { get; private set; }

    /// <summary>A zoom waits or runs.</summary>
    public bool Busy => _wait >= 0f || _age >= 0f;

    public PeopleZoomMoment Moment => _moment;

    public string VariantName => On ? LookNow.Name : "off";

    public float TargetShare => LookNow.Share;

    public void ResetPeak() => Peak = 0f;

    /// <summary>Asks for a zoom on the passengers at a moment, after a wait: true when one was started, renewed or
    /// already waits. Declined while the zoom is off, outside a flight, or without cabin windows to look at.</summary>
    public bool Now(PeopleZoomMoment moment, float after)
    {
        if (!On || _mode is null || !_mode.Game || !_mode.Flying)
        {
            return false;
        }

        if (_age < 0f && _wait < 0f && !FindWindows())
        {
            return false;
        }

        Ask(moment, after, _mode.Sessions);
        return true;
    }

    /// <summary>The asking without the plane's checks: a running zoom below its hold stays in, one past it starts
    /// over from its present share; an idle one starts waiting; a waiting one takes the new moment.</summary>
    internal void Ask(PeopleZoomMoment moment, float after, int session)
    {
        Look look = LookNow;
        _moment = moment;
        if (_age >= 0f)
        {
            if (_age < look.Hold)
            {
                _age = MathF.Min(_age, look.In);
            }
            else
            {
                _from = Share;
                _age = 0f;
            }
        }
        else if (_wait < 0f)
        {
            _from = 0f;
            _wait = MathF.Max(after, 0f);
            _session = session;
        }

        if (Windows(out Vector2 w))
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_MVP_PLANE_PEOPLE_ZOOM moment={MomentName(moment)} variant={look.Name} after={after:0.00} age={_age:0.00} local={w.X:0.0},{w.Y:0.0}"));
        }
        else
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_MVP_PLANE_PEOPLE_ZOOM moment={MomentName(moment)} variant={look.Name} after={after:0.00} age={_age:0.00} local=none"));
        }
    }

    /// <summary>The first strike of a round: a zoom after half a second, unless the bolt took the electrics at night,
    /// when the lights going out will ask for their own.</summary>
    public void Bolt(bool tookElectrics)
    {
        if (tookElectrics && (_lights?.Night ?? 0f) > 0.5f)
        {
            return;
        }

        Now(PeopleZoomMoment.Bolt, BoltAfter);
    }

    /// <summary>The view's size during a zoom: runs the timeline (once a frame), and while a zoom runs the half height
    /// shrinks geometrically with the share until the fuselage fills the look's share of the view, from a base that
    /// follows the plane's own frame, starting from the view as it stands (<paramref name="standing"/>; the size
    /// asked without a view). The zoom eases itself, so the camera takes its size as it is (snap).</summary>
    public float PlanePeopleZoomOrtho(int frame, float dt, float size, float standing, out bool snap)
    {
        CruiseSize = size;
        Step(frame, dt, MayRun);
        return ZoomedOrtho(dt, size, standing, out snap);
    }

    /// <summary>The view's size for the zoom as the timeline stands (see <see cref="PlanePeopleZoomOrtho"/>).</summary>
    internal float ZoomedOrtho(float dt, float size, float standing, out bool snap)
    {
        snap = false;
        if (!Busy || Share <= 0f)
        {
            _base = -1f;
            SizeNow = size;
            return size;
        }

        _base = _base < 0f ? (standing > 0f && float.IsFinite(standing) ? standing : size) : _base + ((size - _base) * (1f - MathF.Exp(-Math.Clamp(dt, 0f, 0.1f) / BaseLag)));
        SizeNow = ZoomedSize(_base, LookNow.Share, Share);
        snap = true;
        return SizeNow;
    }

    /// <summary>The camera's subject during a zoom: its centre moves to the windows, so they sit where the plane would,
    /// and its box is the zoomed view's, eased at most 3 px a frame (at 60 frames a second) while the zoom runs in the
    /// same flight, so the box does not jump; a new zoom, or a new flight, takes the box at once.</summary>
    public Engine.Graphics.Bounds PlanePeopleZoomSubject(float aspect, Engine.Graphics.Bounds subject, float pixelHeight, float dt)
    {
        bool running = Busy && Share > 0f && _base > 0f;
        Vector3 centre = subject.Center;
        var size = new Vector2(2f * subject.Extents.X, 2f * subject.Extents.Y);
        if (running)
        {
            float z = SizeNow, b = _base;
            if (_age >= 0f && Windows(out Vector2 w))
            {
                // The subject is the frame itself, so the windows' place on screen is the frame's middle.
                Vector2 moved = w + ((new Vector2(centre.X, centre.Y) - w) * (z / b * (1f - Share)));
                centre = new Vector3(moved, centre.Z);
            }

            size = new Vector2(2f * z * MathF.Max(aspect, 0.5f), 2f * z);
        }

        int session = _mode?.Sessions ?? 0;
        if (running && _boxSet && _boxEasing && _boxSession == session && Vector2.DistanceSquared(size, _box) >= 0.000001f)
        {
            float perMetre = pixelHeight > 0f && SizeNow > 0f ? pixelHeight / (2f * SizeNow) : 10f;
            float most = 3f / perMetre * MathF.Max(1f, 60f * Math.Clamp(dt, 0.001f, 0.1f));
            Vector2 gap = size - _box;
            float far = gap.Length();
            _box = far <= most ? size : _box + (gap * (most / far));
        }
        else
        {
            _box = size;
            _boxSession = session;
        }

        _boxSet = true;
        _boxEasing = running;
        return running ? new Engine.Graphics.Bounds(centre, new Vector3(_box.X * 0.5f, _box.Y * 0.5f, MathF.Max(subject.Extents.Z, 0.5f))) : subject;
    }

    private Vector2 _box;
    private bool _boxSet, _boxEasing;
    private int _boxSession = -1;

    /// <summary>The zoom's subject box now (full width and height, m).</summary>
    public Vector2 SubjectBox => _box;

    /// <summary>The zoomed half height: the base at share 0, the fuselage over the look's share of the view at share 1,
    /// geometric between; never wider than the base.</summary>
    public static float ZoomedSize(float baseSize, float lookShare, float share) =>
        baseSize * MathF.Pow(MathF.Min(1f, Fuselage / 2f / (MathF.Max(lookShare, 0.05f) * MathF.Max(baseSize, 1f))), share);

    private bool MayRun => On && _mode is { Game: true, Flying: true } && (!Busy || _mode.Sessions == _session);

    /// <summary>The timeline: at most once a frame; cleared (HUD back) whenever the zoom may not run.</summary>
    internal void Step(int frame, float dt, bool mayRun)
    {
        if (frame == _frame)
        {
            return;
        }

        _frame = frame;
        if (!mayRun)
        {
            Clear();
            return;
        }

        LightsWatch();
        if (!Busy)
        {
            return;
        }

        Look look = LookNow;
        dt = float.IsFinite(dt) ? Math.Clamp(dt, 0f, 0.1f) : 0f;
        if (_wait >= 0f)
        {
            _wait -= dt;
            if (_wait >= 0f)
            {
                return;
            }

            _wait = -1f;
            _age = 0f;
            Count++;
            Log.Info($"DIVUVO_MVP_PLANE_PEOPLE_ZOOM in moment={MomentName(_moment)} variant={look.Name} n={Count}");
        }
        else
        {
            _age += dt;
        }

        if (!ShareAt(look, _age, _from, out float s))
        {
            Log.Info($"DIVUVO_MVP_PLANE_PEOPLE_ZOOM out moment={MomentName(_moment)} variant={look.Name}");
            Clear();
            return;
        }

        Share = s;
        Peak = MathF.Max(Peak, s);
        Hud(look.HideHud ? 1f - s : 1f);
    }

    /// <summary>The share at an age of the zoom: an ease-out cubic in, full until the hold, a smootherstep out; false
    /// once the zoom is over.</summary>
    public static bool ShareAt(Look look, float age, float from, out float share)
    {
        if (age < look.In)
        {
            float u = 1f - (age / look.In);
            share = from + (Math.Clamp(1f - (u * u * u), 0f, 1f) * (1f - from));
            return true;
        }

        if (age < look.Hold)
        {
            share = 1f;
            return true;
        }

        if (age < look.Hold + look.Out)
        {
            float t = (age - look.Hold) / look.Out;
            share = 1f - (t * t * t * ((t * ((6f * t) - 15f)) + 10f));
            return true;
        }

        share = 0f;
        return false;
    }

    /// <summary>Stops any zoom and gives the HUD back (a new plane, a load, the sea).</summary>
    public void Clear()
    {
        Share = 0f;
        _base = -1f;
        _wait = _age = -1f;
        _moment = PeopleZoomMoment.None;
        Hud(1f);
    }

    /// <summary>The plane no longer takes the camera: a zoom waiting or running stops and the HUD comes back.</summary>
    public void Stop()
    {
        if (Busy || HudAlpha < 1f)
        {
            Clear();
        }
    }

    /// <summary>The lights going out by a bolt at night ask for a zoom as they go.</summary>
    private void LightsWatch()
    {
        if (_lights is null || _lights.Power.State == PlaneLightsPowerState.On)
        {
            _lightsWasOn = true;
            return;
        }

        if (_lightsWasOn && _lights.Night > 0.5f && _lights.Power.Cause == PlaneLightsCause.Bolt)
        {
            Now(PeopleZoomMoment.Lights, MathF.Max(2f - LookNow.Hold, 0.4f));
        }

        _lightsWasOn = false;
    }

    /// <summary>Fades the HUD (the template HUD's root canvas); from half way down it no longer takes touches.</summary>
    internal void Hud(float alpha)
    {
        alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 1f;
        DivuvoHudView? hud = _hud();
        if (!ReferenceEquals(hud, _hudOf))
        {
            _hudOf = hud;
            _hudGroup = null;
        }

        // A change too small to see waits, but the way back to 1 is always taken in full.
        if (alpha == HudAlpha || (alpha < 1f && MathF.Abs(alpha - HudAlpha) < 1e-4f && _hudGroup is not null))
        {
            return;
        }

        HudAlpha = alpha;
        if (_hudGroup is null)
        {
            if (alpha >= 1f || hud is null || hud.IsDestroyed || hud.RootCanvas is not { } root)
            {
                return;
            }

            _hudGroup = root.GameObject.GetComponent<CanvasGroup>() ?? root.GameObject.AddComponent<CanvasGroup>();
        }

        _hudGroup.Alpha = alpha;
        _hudGroup.Interactable = _hudGroup.BlocksRaycasts = alpha >= 0.5f;
    }

    /// <summary>The windows target's world point: the window nearest four fifths of the way along the row, at the
    /// height of its pane over the floor.</summary>
    public bool Windows(out Vector2 at)
    {
        at = default;
        DivuvoCrewDollWorld? world = _crew();
        if (_targetWindow < 0 || _people is null || world is null || !world.Deck.IsCabin || _targetWindow >= _people.Windows)
        {
            return false;
        }

        DivuvoCrewDollDeck deck = world.Deck;
        int cell = _people.WindowCell(_targetWindow);
        if ((uint)cell >= (uint)deck.CellCount || deck.Broken(cell))
        {
            return false;
        }

        Vector2 t = deck.Tangent(cell);
        Vector2 up = new(-t.Y, t.X);
        up = up.Y < 0f ? -up : up;
        at = deck.Surface(cell) + (up * DivuvoPlaneLights.WindowAboveFloor);
        return float.IsFinite(at.X) && float.IsFinite(at.Y);
    }

    /// <summary>Picks the window nearest four fifths of the way along the row from the tail to the nose (the nose
    /// leads the flight), by where the windows sit now.</summary>
    private bool FindWindows()
    {
        _targetWindow = -1;
        DivuvoCrewDollWorld? world = _crew();
        if (_people is null || world is null || !world.Deck.IsCabin || _people.Windows == 0)
        {
            return false;
        }

        DivuvoCrewDollDeck deck = world.Deck;
        float way = _mode is { } mode && mode.Velocity.X < 0f ? -1f : 1f;
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int k = 0; k < _people.Windows; k++)
        {
            int cell = _people.WindowCell(k);
            if ((uint)cell < (uint)deck.CellCount && float.IsFinite(deck.Surface(cell).X))
            {
                x0 = MathF.Min(x0, way * deck.Surface(cell).X);
                x1 = MathF.Max(x1, way * deck.Surface(cell).X);
            }
        }

        if (x0 > x1)
        {
            return false;
        }

        float want = x0 + ((x1 - x0) * Along), best = float.MaxValue;
        for (int k = 0; k < _people.Windows; k++)
        {
            int cell = _people.WindowCell(k);
            if ((uint)cell < (uint)deck.CellCount && MathF.Abs((way * deck.Surface(cell).X) - want) < best)
            {
                best = MathF.Abs((way * deck.Surface(cell).X) - want);
                _targetWindow = k;
            }
        }

        return Windows(out _);
    }

    /// <summary>A seated passenger's height is measured from his feet to his head point, and the head reaches this
    /// much above its point (m).</summary>
    public const float HeadTop = 0.068f;

    /// <summary>How big the passengers seated at the windows are drawn through a camera: of every living passenger in
    /// a window seat whose feet are in its view, the median body size and reach in pixels of a screen
    /// <paramref name="rows"/> tall; answers how many were measured (0 without passengers, camera or cabin).</summary>
    public int PeoplePx(Engine.Graphics.Camera? camera, int rows, out float bodyPx, out float reachPx)
    {
        bodyPx = reachPx = 0f;
        if (camera is null)
        {
            return 0;
        }

        return PeoplePx(at =>
        {
            Vector3 v = camera.WorldToViewportPoint(new Vector3(at, 0f));
            return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
        }, camera.OrthographicSize, rows, out bodyPx, out reachPx);
    }

    /// <summary>The same measure with the view given as a test of a world point and its half height (m).</summary>
    internal int PeoplePx(Func<Vector2, bool> inView, float halfHeight, int rows, out float bodyPx, out float reachPx)
    {
        bodyPx = reachPx = 0f;
        DivuvoCrewDollWorld? world = _crew();
        if (world is null || _people is null || !world.Deck.IsCabin || !(halfHeight > 0f) || rows <= 0)
        {
            return 0;
        }

        var bodies = new List<float>(_people.Windows);
        var reaches = new List<float>(_people.Windows);
        float perMetre = rows / (2f * halfHeight);
        for (int k = 0; k < _people.Windows; k++)
        {
            int i = world.CabinWindowDoll(k);
            if (i < 0 || !inView(world.PartAt(i, 0)))
            {
                continue;
            }

            float body = Vector2.Distance(world.PartAt(i, 0), world.PartAt(i, 2)) + HeadTop;
            // The dolls have no arms to hold out: a passenger reaches no farther than he is tall.
            bodies.Add(body * perMetre);
            reaches.Add(body * perMetre);
        }

        if (bodies.Count == 0)
        {
            return 0;
        }

        bodies.Sort();
        reaches.Sort();
        bodyPx = bodies[bodies.Count / 2];
        reachPx = reaches[reaches.Count / 2];
        return bodies.Count;
    }

    private static string MomentName(PeopleZoomMoment moment) => moment switch
    {
        PeopleZoomMoment.Bolt => "Bolt",
        PeopleZoomMoment.Balloons => "Balloons",
        PeopleZoomMoment.Lights => "Lights",
        _ => "None",
    };
}
