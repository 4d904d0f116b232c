using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Framing;

namespace Divuvo.Plane;

/// <summary>What the weather and the airframe do to the plane's camera this frame, as the host hands it over: the gust
/// still blowing (s), the pad's storm and the wind of the storm the world draws (NaN while it draws none), the ice's
/// tremble still to run (s), whether the game stands still, and the world's origin x (the entry bank rides it across
/// a rebase).</summary>
public readonly record struct DivuvoPlaneCameraWeather(float GustLeft, bool StormOn, float StormWind, float IceTremble, bool Suspended, double OriginX);

/// <summary>
/// The camera's feel in plane mode: the entry (the view opens out from a little inside the plane's frame while the
/// plane breaks out of a bank of cloud), the lag the follow takes in a gust or a storm (the plane is tossed about in
/// the frame rather than the frame with it), and the trembles of a storm, of ice breaking off the wings and of a stall
/// warning, which shake the view up and down.
/// </summary>
public sealed class DivuvoPlaneCameraFeel
{
    /// <summary>The follow's lag in calm air, s; the most a gust adds to it, and the most a storm does.</summary>
    public const float CalmLag = 0.6f, GustLag = 7.4f, StormLag = 3.4f;

    /// <summary>Seconds the gust's weight takes to come in, and to go once the gust is over; the storm's, both ways.</summary>
    public const float GustRise = 0.15f, GustFall = 1.5f, StormEase = 1.5f;

    /// <summary>The storm's wind at which its weight is full, m/s.</summary>
    public const float StormWindFull = 30f;

    /// <summary>The storm's shake at full weight, m; the ice's at the start of its tremble; the stall warning's.</summary>
    public const float StormShake = 0.08f, IceShake = 0.14f, StallShake = 0.05f;

    /// <summary>The ice's tremble starts with this many seconds to run.</summary>
    public const float IceTrembleFull = 1.2f;

    /// <summary>The largest storm shake, m (the two waves at their peaks together).</summary>
    public const float StormTrembleTop = StormShake * (0.7f + 0.45f);

    /// <summary>The entry's zoom at its start; it holds for <see cref="EntryHold"/> s, opens to 1 over
    /// <see cref="EntryOpening"/> s, and the entry is over at <see cref="EntryLength"/> s.</summary>
    public const float EntryZoomFrom = 0.94f, EntryHold = 0.15f, EntryOpening = 1.3f, EntryLength = 2.45f;

    /// <summary>The bank stands full for this long after the entry and is gone <see cref="BankFade"/> s later.</summary>
    public const float BankFull = 0.95f, BankFade = 0.5f;

    /// <summary>How far behind the plane's nose the bank stands, m.</summary>
    public const float BankBehindNose = 14f;

    private float _gust, _storm, _stormClock, _iceClock, _stallClock;
    private float _entryAge = -1f;
    private float _bankX, _bankY;
    private double _entryOrigin;
    private bool _impacted;

    /// <summary>The gust's weight on the follow, 0..1.</summary>
    public float GustWeight => _gust;

    /// <summary>The storm's weight on the follow and its shake, 0..1.</summary>
    public float StormWeight => _storm;

    /// <summary>Seconds since the entry began; -1 when none runs.</summary>
    public float EntryAge => _entryAge;

    /// <summary>The follow's lag this frame, s.</summary>
    public float PlaneCameraLagNow =>
        MathF.Max(CalmLag + (GustLag * DivuvoCameraMath.SmoothStep01(_gust)), CalmLag + (StormLag * DivuvoCameraMath.SmoothStep01(_storm)));

    /// <summary>The entry's zoom of the view: 1 without an entry.</summary>
    public float PlaneEntryZoom => _entryAge < 0f ? 1f : EntryZoomFrom + ((1f - EntryZoomFrom) * PlaneEntryOpen);

    /// <summary>How far the entry has opened, 0..1: 1 without an entry.</summary>
    public float PlaneEntryOpen => _entryAge < 0f ? 1f : Smoother((_entryAge - EntryHold) / EntryOpening);

    /// <summary>The entry bank's weight, 0..1: full for <see cref="BankFull"/> s after the entry, gone
    /// <see cref="BankFade"/> s later; none before an entry or once the plane met the sea.</summary>
    public float PlaneEntryBank => _entryAge < 0f || _impacted ? 0f : 1f - DivuvoCameraMath.SmoothStep01((_entryAge - BankFull) / BankFade);

    /// <summary>The bank's point in the world of the given origin: its x follows the world across a rebase.</summary>
    public (float X, float Y) PlaneEntryBankX(double originX) => ((float)(_bankX + (_entryOrigin - originX)), _bankY);

    public void Reset()
    {
        _gust = _storm = _stormClock = _iceClock = _stallClock = 0f;
        _entryAge = -1f;
        _bankX = _bankY = 0f;
        _entryOrigin = 0d;
        _impacted = false;
    }

    /// <summary>The entry begins (again) on the plane's main piece: its clock starts at 0 and the bank stands a little
    /// behind the nose.</summary>
    public void PlaneEntryBegin(Bounds piece, double originX)
    {
        _entryAge = 0f;
        _bankX = piece.Center.X + piece.Extents.X - BankBehindNose;
        _bankY = piece.Center.Y;
        _entryOrigin = originX;
        CultureInfo c = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_ENTRY begin bank=" + _bankX.ToString("0", c) + "," + _bankY.ToString("0", c));
    }

    /// <summary>One frame of the feel: the entry's clock, and the gust's and the storm's weights.</summary>
    public void Step(in DivuvoPlaneCameraWeather weather, bool impacted, float dt)
    {
        _impacted = impacted;
        float step = Math.Clamp(float.IsFinite(dt) ? dt : 0f, 0f, 0.1f);
        if (_entryAge >= 0f && !weather.Suspended)
        {
            _entryAge += step;
            if (_entryAge > EntryLength)
            {
                _entryAge = -1f;
            }
        }

        float gust = weather.GustLeft > 0f ? 1f : 0f;
        _gust = gust > _gust ? MathF.Min(gust, _gust + (step / GustRise)) : MathF.Max(gust, _gust - (step / GustFall));
        float storm = weather.StormOn && !impacted ? PlaneStormShare(weather) : 0f;
        _storm = storm > _storm ? MathF.Min(storm, _storm + (step / StormEase)) : MathF.Max(storm, _storm - (step / StormEase));
    }

    /// <summary>How hard the storm the world draws blows, as a share of a full storm's 30 m/s (0 while none is
    /// drawn).</summary>
    public static float PlaneStormShare(in DivuvoPlaneCameraWeather weather) =>
        float.IsFinite(weather.StormWind) ? Math.Clamp(weather.StormWind / StormWindFull, 0f, 1f) : 0f;

    /// <summary>The view's tremble this frame, m up: the ice's, the stall warning's and the storm's; nothing moves
    /// while the game stands still.</summary>
    public float PlaneStormTremble(in DivuvoPlaneCameraWeather weather, PlaneFlightLaw? law, bool impacted, float dt) =>
        PlaneIceTremble(weather.IceTremble, weather.Suspended, dt) + PlaneFeelTremble(law, impacted, weather.Suspended, dt) + StormTremble(weather.Suspended, dt);

    /// <summary>The storm's shake at its weight.</summary>
    public float StormTremble(bool suspended, float dt)
    {
        if (_storm <= 0f || suspended)
        {
            return 0f;
        }

        _stormClock += Math.Clamp(dt, 0f, 0.1f);
        float c = _stormClock;
        return _storm * StormShake * ((0.7f * MathF.Sin(15.08f * c)) + (0.45f * MathF.Sin((19.48f * c) + 1.1f)));
    }

    /// <summary>The shake of ice breaking off, fading with the seconds it has still to run.</summary>
    public float PlaneIceTremble(float remaining, bool suspended, float dt)
    {
        if (!(remaining > 0f) || suspended)
        {
            return 0f;
        }

        _iceClock += Math.Clamp(dt, 0f, 0.1f);
        float c = _iceClock;
        return MathF.Min(remaining, IceTrembleFull) / IceTrembleFull * IceShake * ((0.65f * MathF.Sin(17.3f * c)) + (0.45f * MathF.Sin((23.9f * c) + 1.3f)));
    }

    /// <summary>The quick shiver of a stall warning, at its strength.</summary>
    public float PlaneFeelTremble(PlaneFlightLaw? law, bool impacted, bool suspended, float dt)
    {
        if (law is not { FeelOn: true } || impacted || !(law.FeelStallWarn > 0f) || suspended)
        {
            return 0f;
        }

        _stallClock += Math.Clamp(dt, 0f, 0.1f);
        float c = _stallClock;
        return ((0.65f * MathF.Sin(39.3f * c)) + (0.45f * MathF.Sin((45.1f * c) + 1.7f))) * MathF.Min(1f, law.FeelStallWarn) * StallShake;
    }

    /// <summary>How hard the view holds its height after a stall break: fully for 0.6 s, gone at 1 s.</summary>
    public static float PlaneFeelFrameHold(PlaneFlightLaw? law, bool impacted)
    {
        if (law is not { FeelOn: true } || impacted || law.FeelBreakAt < 0f)
        {
            return 0f;
        }

        float t = law.T - law.FeelBreakAt;
        return t < 0.6f ? 1f : Math.Clamp(1f - ((t - 0.6f) / 0.4f), 0f, 1f);
    }

    internal static float Smoother(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * t * ((t * ((6f * t) - 15f)) + 10f);
    }
}
