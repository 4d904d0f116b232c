using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Plane.Tools.Camera;

namespace Divuvo.Plane;

/// <summary>
/// The camera's plane framing, the subject plane mode hands the camera in place of the ship's box: the view is sized to
/// the airliner's length (a fighter is framed as the airliner is, so it reads small and fast), widens a little in a
/// steep or high climb, keeps the sea in view while the plane flies low, and leads the plane by a sixth of its width
/// (more at speed) so the plane sits behind the centre with the sky ahead. The height follows the plane with a short
/// lag. Once the plane has met the sea the camera comes in on the wreck's main piece and follows it down.
/// </summary>
/// <summary>The looks the plane camera frames with.</summary>
public enum DivuvoPlaneCameraLook
{
    Liner,
}

public sealed class DivuvoPlaneCamera
{
    /// <summary>Share of the view's width the reference aircraft spans.</summary>
    public const float FrameShare = 0.44f;

    /// <summary>The reference aircraft's length, m: the airliner's fuselage.</summary>
    public const float ReferenceLength = 38.5f;

    /// <summary>Below this height over the sea the frame widens to keep the sea in view; it is in full below the lower.</summary>
    public const float SeaBandFrom = 54f, SeaBandTo = 78f;

    /// <summary>The follow's time constant in calm air, s.</summary>
    public const float Lag = 0.6f;

    /// <summary>The wreck's frame: a share of the flying frame.</summary>
    public const float WreckShare = 0.8f;

    /// <summary>The middle x of the passengers afloat, the sea there and how many float; false with fewer than three.</summary>
    public delegate bool PeopleAfloatAt(out float x, out float sea, out int count);

    /// <summary>Seconds the wreck must lie under the surface band before the camera leaves it for the people afloat.</summary>
    public const float WreckUnderAfter = DivuvoPlaneWreckSubject.UnderAfter;

    /// <summary>How far under the sea the wreck lies before it counts as under (m).</summary>
    public const float WreckUnderDepth = DivuvoPlaneWreckSubject.BandUnder;

    private bool _placed;
    private float _pull;

    // The lever's kick: +1 after an order up, −1 after an order down, fading over 2.5 s; the view breathes out with it
    // (a twelfth wider after a climb is asked, a touch after a descent).
    private float _leverKick, _leverBreath;
    private float _lead;
    private float _y;
    private float _size;
    private Vector2 _lastCentre;
    private bool _entered;

    /// <summary>The passengers afloat after a crash; null: the wreck alone is framed.</summary>
    public PeopleAfloatAt? PeopleAfloat { get; set; }

    /// <summary>Every passenger has left his seat; null: never.</summary>
    public Func<bool>? PeopleAllOut { get; set; }

    /// <summary>The wreck has lain under the sea for <see cref="WreckUnderAfter"/>; it stays so for the round.</summary>
    public bool WreckUnder => Wreck.Under;

    /// <summary>The wreck's view holds both the wreck and the passengers afloat.</summary>
    public bool WreckBoth => Wreck.Both;

    /// <summary>The wreck's view is on the passengers afloat this frame.</summary>
    public bool WreckOnPeople => Wreck.OnPeople;

    /// <summary>Where the view looks once the plane is in the sea.</summary>
    public DivuvoPlaneWreckSubject Wreck { get; } = new();

    /// <summary>The plane's points as drawn this frame, which the wreck's view follows; null: none.</summary>
    internal Lights.PlaneDrawnPoints? WreckPoints { get; set; }

    /// <summary>The sea's height along x; null: the sea under the plane everywhere.</summary>
    internal DivuvoPlaneWreckSubject.SeaAt? SeaAt { get; set; }

    /// <summary>The camera has been placed on this flight.</summary>
    public bool Placed => _placed;

    /// <summary>How far the wreck's framing is lowered for a view of the given half height (a sunken golden plane
    /// takes the view down after it); null lowers it by nothing.</summary>
    public Func<float, float>? WreckDip { get; set; }

    /// <summary>The top of the balloons tied to the plane this frame, m (<see cref="float.MinValue"/> with none); null:
    /// no balloons.</summary>
    public Func<float>? BalloonsTop { get; set; }

    /// <summary>Room kept above the balloons' top, m; the highest the frame's centre puts that top (a share of the half
    /// height above it: just under the HUD's top row of keys), and the most it lifts the view for them (the frame's
    /// centre no higher than this share of the half height over the plane's belly, so the plane stays in view).</summary>
    public const float BalloonsRoom = 1.5f, BalloonsTopShare = 0.78f, BalloonsBellyShare = 0.72f;

    /// <summary>A cabin close-up's weight above which the balloons no longer count in the frame's top.</summary>
    public const float BalloonsCloseUpOut = 0.3f;

    /// <summary>The tools' effects on the framing (close-up, hold, surge, shake, recoil, the anchor's framing); null
    /// frames the plane alone.</summary>
    internal DivuvoPlaneToolsCamera? Tools { get; set; }

    /// <summary>The sky events' zoom (1 none, down to 4/7 while a ball of lightning rides the cabin); null none.</summary>
    public Func<float>? SkyEventZoom { get; set; }

    /// <summary>The share of the view's height the HUD's bottom row covers (0..0.4): the anchor's sea band counts its
    /// share of the frame from the row's top edge, so the anchor under the water is not drawn behind the buttons.</summary>
    public float HudBottom
    {
        get => _hudBottom;
        set => _hudBottom = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.4f) : 0f;
    }

    private float _hudBottom;

    /// <summary>The camera's half height as it stands this frame (the view it shows, before this frame's answer), m;
    /// 0 or less when there is no view. The lead is a share of the view the player sees.</summary>
    public float StandingSize
    {
        get => _standing;
        set => _standing = float.IsFinite(value) ? value : 0f;
    }

    private float _standing;

    /// <summary>The height of the camera's centre as it stands this frame, m (NaN when there is no view): the
    /// balloons' lift of the frame leaves room for a subject standing above it.</summary>
    public float StandingY
    {
        get => _standingY;
        set => _standingY = value;
    }

    private float _standingY = float.NaN;

    /// <summary>The subject the camera was handed last, as the view took it (after the people zoom's say): the
    /// balloons' lift of the frame leaves room for its centre standing above the camera's.</summary>
    public void PlaneSubjectUsed(Bounds subject)
    {
        _subjectCentre = subject.Center;
        _subjectUsed = true;
    }

    private Vector3 _subjectCentre;
    private bool _subjectUsed;

    /// <summary>The camera's look: the airliner's, the only one this game frames with.</summary>
    public DivuvoPlaneCameraLook PlaneCameraLook => DivuvoPlaneCameraLook.Liner;

    /// <summary>Whether the look paces its zooms itself (the liner's does not: they ease as the frame asks).</summary>
    public bool PlaneCameraPaced => PlaneCameraLook != DivuvoPlaneCameraLook.Liner;

    /// <summary>The sea band's zoom as the look paces it from <paramref name="was"/>: the liner's takes the eased
    /// value as it is.</summary>
    public float PlaneCameraSeaZoomPaced(float was, float eased, float dt) => PlaneCameraPaced ? was + ((eased - was) * Math.Clamp(dt, 0f, 1f)) : eased;

    /// <summary>The view's size over a wreck as the look eases it: the liner's takes it as asked.</summary>
    public float PlaneCameraWreckOrtho(float wreck, float dt)
    {
        _wreckOrtho = PlaneCameraPaced && _wreckOrtho > 0f ? _wreckOrtho + ((wreck - _wreckOrtho) * Math.Clamp(dt, 0f, 1f)) : wreck;
        return _wreckOrtho;
    }

    /// <summary>The view's size while flying is kept, and the wreck's eased size let go.</summary>
    public void PlaneCameraFlyingOrtho(float ortho)
    {
        _flyingOrtho = ortho;
        _wreckOrtho = -1f;
    }

    /// <summary>The view's size last framed in flight, and over the wreck (−1 while flying), m.</summary>
    public (float Flying, float Wreck) Orthos => (_flyingOrtho, _wreckOrtho);

    private float _flyingOrtho, _wreckOrtho = -1f, _seaZoom, _length;

    /// <summary>The shortest time over which the frame's reach down to the sea eases, s.</summary>
    public const float SeaZoomLag = 1.2f;

    /// <summary>The frame's reach down to the sea now (0 none, 1 to the water).</summary>
    public float SeaZoom => _seaZoom;

    /// <summary>The time the reach down to the sea eases over: with the feel layer on, a frame opening out toward the
    /// water (the reach asked above the reach now) takes at most <see cref="SeaZoomLag"/>, whatever a gust or storm
    /// asks of the follow.</summary>
    public float PlaneFeelSeaZoomLag(float lag, float bandZoom) =>
        Law is { FeelOn: true } && bandZoom > _seaZoom ? MathF.Min(lag, SeaZoomLag) : lag;

    /// <summary>The aircraft flying is the airliner, the one the framing is made for (the airliner without an answer).</summary>
    public Func<bool>? FlyingReference { get; set; }

    private bool Reference => FlyingReference?.Invoke() ?? true;

    /// <summary>The aircraft is shorter than the airliner the framing is made for (its length as it began this flight,
    /// else as it is drawn now); the airliner itself never is.</summary>
    public bool PlaneCameraShort => !Reference && _length > 0f && _length < ReferenceLength;

    /// <summary>The length the frame is sized for: the airliner's for the airliner and for a shorter aircraft, so a
    /// small plane flies in the same sky, else the aircraft's own.</summary>
    public float PlaneCameraFrameLength() => Reference || _length <= 0f || PlaneCameraShort ? ReferenceLength : _length;

    /// <summary>The view's half height last asked, m.</summary>
    public float Size => _size;

    /// <summary>The height held through a sky event's burst.</summary>
    public DivuvoPlaneSkyEventHold SkyHold { get; } = new();

    /// <summary>The entry, the lag of gusts and storms, and the trembles.</summary>
    public DivuvoPlaneCameraFeel Feel { get; } = new();

    /// <summary>This frame's weather for the feel, handed over by the host before it asks for the frame.</summary>
    public DivuvoPlaneCameraWeather Weather { get; set; }

    /// <summary>The flight law whose stall warning and breaks the view feels; null feels none.</summary>
    internal PlaneFlightLaw? Law { get; set; }

    /// <summary>The tremble added to the last frame's height, m.</summary>
    public float TrembleNow { get; private set; }

    public void Reset()
    {
        _placed = false;
        _pull = _lead = _y = _size = 0f;
        _leverKick = _leverBreath = 0f;
        _topExtra = 0f;
        _lastCentre = Vector2.Zero;
        _flyingOrtho = _seaZoom = _length = 0f;
        _subjectUsed = false;
        _wreckOrtho = -1f;
        Wreck.Reset();
        SkyHold.Reset();
        TrembleNow = 0f;
        _entered = false;
        Feel.Reset();
    }

    /// <summary>An answered lever order: up (a climb asked) or down.</summary>
    public void LeverKick(bool up) => _leverKick = up ? 1f : -1f;

    /// <summary>How much wider the view breathes for the last lever order (0 when none).</summary>
    public float LeverBreath => _leverBreath;

    /// <summary>One step of the lever's breath: it eases toward 0.12 of a kick up (0.015 of one down) quickly as it
    /// grows and slowly as it settles, and the kick fades over 2.5 s.</summary>
    internal static (float Breath, float Kick) BreatheLever(float breath, float kick, float dt)
    {
        float e = kick * (kick > 0f ? 0.12f : 0.015f);
        float tau = MathF.Abs(e) > MathF.Abs(breath) ? 0.2f : 0.6f;
        breath += (e - breath) * (1f - MathF.Exp(-dt / tau));
        kick = kick > 0f ? MathF.Max(0f, kick - (dt / 2.5f)) : MathF.Min(0f, kick + (dt / 2.5f));
        return (breath, kick);
    }

    /// <summary>The half height of a frame the reference aircraft fills <see cref="FrameShare"/> of.</summary>
    public static float BaseHalfHeight(float aspect) => BaseHalfHeight(ReferenceLength, aspect);

    /// <summary>The half height of a frame an aircraft of this length fills <see cref="FrameShare"/> of.</summary>
    public static float BaseHalfHeight(float length, float aspect) => length / FrameShare / (2f * MathF.Max(aspect, 0.5f));

    /// <summary>The eased lead share: how far ahead of the plane the view leads, beyond its sixth of the view.</summary>
    public float LeadShare => _lead;

    /// <summary>How far ahead of the plane the frame's centre lies: a sixth of the view's width, and up to a twentieth
    /// more from 65 m/s to 77 m/s.</summary>
    public static float Ahead(float viewWidth, float leadShare) => viewWidth * (leadShare + 1f / 6f);

    /// <summary>How far ahead of the plane the frame's centre lies this frame: the extra share at speed eases toward
    /// what <paramref name="speed"/> asks (dt already clamped), and the lead is a share of the view as it stands; on
    /// the snapping first frame of a flight, or with no view, the view is placed at the asked
    /// <paramref name="width"/>, so that is the width.</summary>
    public float PlaneFrameAheadMetres(float width, float aspect, bool snap, float speed, float dt)
    {
        _lead += (LeadTarget(speed) - _lead) * (1f - MathF.Exp(-dt / 1.2f));
        if (!snap && _standing > 1f)
        {
            width = 2f * _standing * aspect;
        }

        return Ahead(width, _lead);
    }

    /// <summary>The lead share a speed asks for.</summary>
    public static float LeadTarget(float speed) => 0.05f * Math.Clamp((speed - 65f) / 12f, 0f, 1f);

    /// <summary>One frame of the framing: the subject for the camera (the box it should fit) and the view's half
    /// height; snap on the first frame of a flight.</summary>
    public Bounds Frame(Bounds piece, float sea, Vector2 velocity, bool flying, bool wrecked, float aspect, float dt, out float halfHeight, out bool snap)
    {
        DivuvoPlaneCameraWeather weather = Weather;
        // The entry begins with the flight: the plane is thrown into the air from where the round laid it, so the
        // camera may have been placed on it before it flies.
        if (!_entered && flying && !wrecked)
        {
            _entered = true;
            Feel.PlaneEntryBegin(piece, weather.OriginX);
            _length = 2f * piece.Extents.X;
        }

        if (!_entered)
        {
            _length = 2f * piece.Extents.X;
        }

        Feel.Step(weather, wrecked, dt);
        float frameDt = dt;
        dt = Math.Clamp(dt, 0.001f, 0.1f);
        aspect = MathF.Max(aspect, 0.5f);
        float half0 = BaseHalfHeight(PlaneCameraFrameLength(), aspect);
        Vector3 c = piece.Center;
        float height = c.Y - sea;
        snap = !_placed;
        if (wrecked)
        {
            halfHeight = PlaneCameraWreckOrtho(WreckShare * half0, dt);
            ReadOnlySpan<Vector3> points = WreckPoints is { } wreckPoints ? wreckPoints() : default;
            if (!Wreck.Framed)
            {
                Wreck.Start(_placed ? _lastCentre : new Vector2(c.X, c.Y), velocity, points.Length);
            }

            bool was = WreckOnPeople, allOut = PeopleAllOut?.Invoke() == true;
            if (!Wreck.Step(points, SeaAt ?? ((float _, out float y) => { y = sea; return true; }), half0, aspect, dt, PeopleAfloat, allOut, WreckDip,
                out Vector2 at))
            {
                // Nothing of the wreck is drawn: the view stays where it last looked.
                at = _placed ? _lastCentre : new Vector2(c.X, MathF.Max(c.Y, sea + (0.4f * halfHeight)));
            }

            if (was != WreckOnPeople)
            {
                CultureInfo ci = CultureInfo.InvariantCulture;
                Log.Info("DIVUVO_MVP_PLANE_WRECK_CAMERA " + (WreckOnPeople ? "people" : "wreck") + " x=" + at.X.ToString("0.0", ci) + " under="
                    + (WreckUnder ? "1" : "0") + " all_out=" + (allOut ? "1" : "0") + " both=" + (WreckBoth ? "1" : "0"));
            }

            _lastCentre = at;
            _y = at.Y;
            _placed = true;
            _size = halfHeight;
            TrembleNow = 0f;
            return new Bounds(new Vector3(at + PlaneToolsFrameKick(halfHeight), 0f), new Vector3(halfHeight * aspect, halfHeight, 0.5f));
        }

        // A steep climb or a high flight widens the view a little.
        var tools = Tools;
        float closeUp = tools?.PlaneToolsCloseUpShare ?? 0f;
        float balloons = BalloonsTopNow(tools is { CloseUpCabin: true } ? closeUp : 0f);
        float vy = velocity.Y;
        float pullTarget = flying ? 0.26f * Math.Clamp((vy - 1.5f) / 8f, 0f, 1f) + 0.12f * Math.Clamp((height - 30f) / 120f, 0f, 1f) : 0f;
        _pull += (pullTarget - _pull) * (1f - MathF.Exp(-dt / (pullTarget > _pull ? 0.9f : 1.6f)));
        float h = half0 * (1f + _pull);

        // Low over the sea the frame reaches down to the water, eased in over the band.
        float band = Math.Clamp((SeaBandTo - MathF.Max(height, 0f)) / (SeaBandTo - SeaBandFrom), 0f, 1f);
        if (_placed)
        {
            // The reach down to the sea eases as the camera follows: slowly in a gust or a storm, within 1.2 s as the
            // frame opens out toward the water.
            float lag = PlaneFeelSeaZoomLag(MathF.Max(SeaZoomLag, Feel.PlaneCameraLagNow), band);
            band = PlaneCameraSeaZoomPaced(_seaZoom, _seaZoom + ((band - _seaZoom) * (1f - MathF.Exp(-dt / lag))), dt);
        }

        _seaZoom = band;
        // Balloons tied on count in the frame's top, so the frame reaches up to them too.
        float top = PlaneCameraFrameTop(piece.Max.Y, balloons, dt);
        float need = (top - sea) / (2f - 0.5f);
        h = MathF.Max(h, h + band * (need - h));

        // The tools widen the frame round a held anchor, and a close-up comes in on a tool at work.
        if (tools is not null)
        {
            h *= tools.PlaneToolsZoom;
            h = AnchorRoom(tools, h, top: piece.Max.Y, planeX: c.X, aspect, most: AnchorRoomMost * half0);
        }

        // A ball inside the cabin brings the view in on the plane, centred on it.
        float zoom = Math.Clamp(SkyEventZoom?.Invoke() ?? 1f, 0.4f, 1f), ballIn = Math.Clamp((1f - zoom) / (1f - (4f / 7f)), 0f, 1f);
        h *= zoom;
        // The entry opens the view out from a little inside the plane's frame.
        h *= Feel.PlaneEntryZoom;
        // An order up breathes the view out a little, an order down barely.
        (_leverBreath, _leverKick) = BreatheLever(_leverBreath, _leverKick, dt);
        h *= 1f + _leverBreath;

        // The plane sits a little above the centre; the sea stays at the bottom of the frame.
        float lift = (0.3f - 0.26f * Math.Clamp(_pull / 0.26f, 0f, 1f)) * h;
        float want = MathF.Max(c.Y - lift, sea + 0.55f * h);
        want = PlaneToolsFrameY(want, h, top, piece.Min.Y);

        if (band > 0f)
        {
            // In the band the plane rides in the upper part of the frame, clear of the HUD's top row, and the water
            // shows below it.
            float o = top - h * 0.62f, bound = MathF.Max(o, sea + 0.6f * h);
            want += (Math.Clamp(want, o, bound) - want) * band;
        }

        if (tools is not null)
        {
            // The anchor's band brings the sea up to a fifth of the frame; a close-up on the cabin centres the plane.
            float share = tools.PlaneAnchorToolSeaShare(0.5f - ((want - sea) / (2f * h)) - _hudBottom) + _hudBottom;
            want = sea + ((1f - (2f * share)) * h);
            if (tools.CloseUpCabin)
            {
                want += (c.Y - want) * closeUp;
            }

            if (tools.PlaneToolsFrameHoldUp > 0f && _placed)
            {
                want = MathF.Min(want, _y);
            }
        }

        want += (c.Y - want) * ballIn;
        if (snap)
        {
            _y = want;
            _placed = true;
        }
        else
        {
            // A gust or a stall break holds the view up: the plane drops in the frame rather than the frame with it.
            float hold = MathF.Max(Feel.GustWeight, DivuvoPlaneCameraFeel.PlaneFeelFrameHold(Law, wrecked));
            if (hold > 0f && want < _y)
            {
                want += (_y - want) * Framing.DivuvoCameraMath.SmoothStep01(hold);
            }

            _y += (want - _y) * (1f - MathF.Exp(-dt / Feel.PlaneCameraLagNow)) * (1f - (tools?.PlaneToolsFrameHold ?? 0f));
            _y = Math.Clamp(_y, MathF.Min(want, c.Y - lift - 0.32f * h), MathF.Max(want, c.Y - lift + 0.32f * h));
        }

        // The fin never rides off the top; the balloons' lift of the view stops where the belly would leave the bottom.
        _y = MathF.Max(_y, piece.Max.Y - 0.85f * h);
        float width = 2f * h * aspect, way = MathF.Sign(velocity.X == 0f ? 1f : velocity.X);
        // A ball in the cabin centres the view on the plane, though not wholly: 15 % of the lead is kept, so the way
        // ahead still shows.
        float lead = PlaneFrameAheadMetres(width, aspect, snap, flying ? velocity.Length() : 0f, dt) * (tools?.PlaneToolsLeadShare ?? 1f)
            * SkyEventAhead();
        float x = c.X + (lead * way);
        if (tools is not null)
        {
            x = tools.PlaneAnchorToolFrameX(x, width, dt);
        }

        halfHeight = h;
        _size = h;
        PlaneCameraFlyingOrtho(h);
        // The trembles shake the view as it is handed over and stay out of its follow.
        TrembleNow = Feel.PlaneStormTremble(weather, Law, wrecked, frameDt);
        float y = SkyHold.SkyEventFrameY(_y, frameDt, weather.Suspended);
        _lastCentre = new Vector2(x, y);
        return new Bounds(new Vector3(new Vector2(x, y + TrembleNow) + PlaneToolsFrameKick(h), 0f), new Vector3(h * aspect, h, 0.5f));
    }

    /// <summary>Seconds over which the frame's top eases up to (and down from) what a short aircraft carries above its
    /// fin.</summary>
    public const float TopEase = 0.35f;

    private float _topExtra;

    /// <summary>How far the frame's top stands above the fin, m: what the balloons lift it by.</summary>
    public float TopExtra => _topExtra;

    /// <summary>The frame's top: a short aircraft (shorter than the airliner) framed as the airliner is shows a bunch
    /// of balloons large against it, so the height they add over its fin is eased in once the camera is placed rather
    /// than jumping the view; the airliner's is taken as it is.</summary>
    private float PlaneCameraFrameTop(float fin, float balloons, float dt)
    {
        float extra = MathF.Max(0f, PlaneToolsFrameTop(fin, balloons) - fin);
        _topExtra = PlaneCameraShort && _placed ? _topExtra + ((extra - _topExtra) * (1f - MathF.Exp(-dt / TopEase))) : extra;
        return fin + _topExtra;
    }

    /// <summary>The frame's top with the balloons tied on (their top and room above it), else the fin's.</summary>
    private static float PlaneToolsFrameTop(float fin, float balloons) => float.IsNaN(balloons) ? fin : MathF.Max(fin, balloons + BalloonsRoom);

    /// <summary>The frame's height with balloons tied on: the view rises until their top stands under the HUD's top
    /// row, as far as keeps the plane's belly in it, and a little further while the subject stands above the camera
    /// (at most 0.3 of the half height).</summary>
    private float PlaneToolsFrameY(float want, float h, float top, float belly)
    {
        if (_topExtra <= 0f)
        {
            return want;
        }

        float a = float.IsFinite(_standingY) && _subjectUsed ? Math.Clamp(_subjectCentre.Y - _standingY, 0f, 0.3f * h) : 0f;
        return MathF.Max(want, MathF.Min(top - (BalloonsTopShare * h) + a, (BalloonsBellyShare * h) + belly));
    }

    /// <summary>How much of its lead the frame keeps during a sky event: all of it without one, down to 15 % while a
    /// ball of lightning rides the cabin (a zoom of 4/7 or less), so the way ahead still shows.</summary>
    public float SkyEventAhead()
    {
        float zoom = Math.Clamp(SkyEventZoom?.Invoke() ?? 1f, 0.4f, 1f);
        return 1f - (0.85f * Math.Clamp((1f - zoom) / (1f - (4f / 7f)), 0f, 1f));
    }

    /// <summary>The balloons' top to frame, m; NaN with none tied on, or in a cabin close-up past
    /// <see cref="BalloonsCloseUpOut"/>.</summary>
    private float BalloonsTopNow(float cabinCloseUp)
    {
        float top = BalloonsTop?.Invoke() ?? float.MinValue;
        return top > float.MinValue && float.IsFinite(top) && cabinCloseUp <= BalloonsCloseUpOut ? top : float.NaN;
    }

    /// <summary>The anchor framing's largest half height, as a share of the plain frame's.</summary>
    public const float AnchorRoomMost = 2.2f;

    /// <summary>The frame's room round a held anchor: tall enough for the plane's top and the anchor hanging under its
    /// ring to show above the HUD's row, and wide enough for the ring behind and a point 30 m ahead of the plane; eased
    /// in with the anchor framing, at most <paramref name="most"/>.</summary>
    private float AnchorRoom(DivuvoPlaneToolsCamera tools, float h, float top, float planeX, float aspect, float most)
    {
        Vector2 ring = tools.AnchorRing;
        float frame = DivuvoPlaneToolsCamera.Smooth(tools.PlaneAnchorToolFrame);
        if (frame <= 0f || !float.IsFinite(ring.X) || !float.IsFinite(ring.Y))
        {
            return h;
        }

        float low = ring.Y - AnchorHangs;
        float tall = (top - low) / (0.85f + 1f - (2f * (_hudBottom + 0.03f)));
        float wide = (planeX + 30f - ring.X) / ((DivuvoPlaneToolsCamera.AnchorFrameNoseAt - 0.05f) * 2f * aspect);
        float need = MathF.Min(MathF.Max(tall, wide), MathF.Max(most, h));
        return need > h ? h + ((need - h) * frame) : h;
    }

    /// <summary>How far the anchor hangs under its ring, m.</summary>
    private const float AnchorHangs = 3.5f;

    /// <summary>The tools' shake and recoil, added to the frame as it is handed over and kept out of its follow.</summary>
    private Vector2 PlaneToolsFrameKick(float halfHeight) => Tools is { } tools ? tools.PlaneToolsRecoil + tools.ShakeOffset(halfHeight) : Vector2.Zero;
}
