using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

// The whirl drill's and the hollow's funnels, handed to the world's tornado pictures while the world has no tornado of
// its own, and the hollow's look: the pit's rim measured on the sea, the spray thrown up at the rim and the water
// streaks running into the pit.
internal sealed class DivuvoHelicopterFunnels
{
    /// <summary>The hollow's look bits: the funnel over the pit, and the rim spray with the streaks.</summary>
    public const int HollowFunnelLook = 1, HollowSprayLook = 2;

    // Ordinals of the two funnels among the tornado pictures, clear of any the world gives its own.
    public const uint DrillFunnelOrdinal = 65534, HollowFunnelOrdinal = 65535;

    private static readonly Color32 SprayWhite = new(240, 248, 255, 230);

    private readonly DivuvoHelicopter _copter;
    private readonly DivuvoHelicopterParkTools _tools;

    // The pit shows its rim spray and outline; the funnel above it is a look switched on by hand.
    private int _heliHollowLook = HollowSprayLook;
    private float _heliHollowShown, _heliHollowRim, _heliHollowDepth, _heliHollowRimClock, _heliHollowSprayClock;
    private bool _heliDrillFunnelDrawn;
    private TornadoRenderSpec[] _heliFunnels = new TornadoRenderSpec[2];

    internal DivuvoHelicopterFunnels(DivuvoHelicopter copter, DivuvoHelicopterParkTools tools)
    {
        _copter = copter;
        _tools = tools;
    }

    /// <summary>How far the hollow is drawn out (0..1), the pit's measured half-width and depth (m).</summary>
    internal (float Shown, float Rim, float Depth) HollowLook => (_heliHollowShown, _heliHollowRim, _heliHollowDepth);

    /// <summary>The whirl drill's funnel went to the tornado pictures in their last preparation.</summary>
    internal bool DrillFunnelDrawn => _heliDrillFunnelDrawn;

    /// <summary>Test seam: the hollow's look bits (0 shows nothing of it).</summary>
    internal void QaSetHollowLook(int look) => _heliHollowLook = look;

    /// <summary>At a session's start, a change of kind and a crash: nothing of the hollow is left showing.</summary>
    internal void Reset()
    {
        _heliHollowShown = 0f;
        _heliHollowRim = 0f;
        _heliHollowDepth = 0f;
        _heliHollowRimClock = 0f;
        _heliHollowSprayClock = 0f;
        _heliDrillFunnelDrawn = false;
    }

    /// <summary>The hollow's look for one frame: it fades in while held, the pit is measured on the sea every 0.12 s
    /// and, while held, spray is thrown up at its rim.</summary>
    internal void StepHollowLook(float dt)
    {
        bool held = _tools.HollowHeld;
        _heliHollowShown = DivuvoHelicopterParkTools.MoveTowards(_heliHollowShown, held ? 1f : 0f, (held ? 2.5f : 1.5f) * dt);
        if (_heliHollowLook == 0 || _heliHollowShown <= 0f)
        {
            return;
        }

        float s = _copter.Scale, x0 = _tools.HollowPoint.X;
        _heliHollowRimClock -= dt;
        if (_heliHollowRimClock <= 0f)
        {
            _heliHollowRimClock = 0.12f;
            MeasurePit(x0, s);
        }

        if ((_heliHollowLook & HollowSprayLook) == 0 || !held || _heliHollowRim <= 0f)
        {
            return;
        }

        // One spray particle a side every 0.02 s, several in a frame when behind.
        _heliHollowSprayClock -= dt;
        while (_heliHollowSprayClock <= 0f)
        {
            _heliHollowSprayClock += 0.02f;
            for (int side = -1; side <= 1; side += 2)
            {
                float x = x0 + (side * _heliHollowRim * (0.75f + (0.3f * U())));
                _copter.Pieces.AddDot(DivuvoHelicopterPieces.HeliParticle.Spray, new Vector2(x, _copter.SeaAt(x) + 0.3f),
                    new Vector2(side * ((8f * U()) + 4f), (14f * U()) + 10f), 0.8f + (0.5f * U()), 1.6f * s, 5f * s, SprayWhite);
            }
        }
    }

    // The pit's depth under the sea 150 scales either side, and where on each side the sea has climbed back 0.8 of it.
    private void MeasurePit(float x0, float s)
    {
        float centre = _copter.SeaAt(x0);
        _heliHollowDepth = ((_copter.SeaAt(x0 - (150f * s)) + _copter.SeaAt(x0 + (150f * s))) / 2f) - centre;
        if (_heliHollowDepth <= 1.5f * s)
        {
            _heliHollowRim = 0f;
            return;
        }

        float back = centre + (0.8f * _heliHollowDepth), sum = 0f;
        for (int side = -1; side <= 1; side += 2)
        {
            float u = 3f;
            while (u < 140f * s && _copter.SeaAt(x0 + (side * u)) < back)
            {
                u += 1.5f;
            }

            sum += u;
        }

        sum /= 2f;
        float rim = _heliHollowRim > 0f ? _heliHollowRim : sum;
        _heliHollowRim = rim + ((sum - rim) / 2f);
    }

    /// <summary>The tornado pictures to draw: the world's own when it has any (or none to give), else the helicopter's
    /// whirl drill or hollow funnel alone, when one shows and stands at least six scales over the sea.</summary>
    internal TornadoRenderSpec[] Shown(TornadoRenderSpec[] engine, uint engineCount, out uint count)
    {
        count = engineCount;
        _heliDrillFunnelDrawn = false;
        if (engine is null || engineCount > 0 || _copter.State is not (DivuvoHelicopterState.Flying or DivuvoHelicopterState.Parked))
        {
            return engine!;
        }

        float s = _copter.Scale, skid = s * _copter.Kind.SkidDepth, spin = (float)_copter.Clock.Seconds;
        Vector2 at = _copter.Flight.Position;
        TornadoRenderSpec funnel;
        switch (_copter.Kind.Ability)
        {
            case DivuvoHelicopterAbility.Twister when _tools.DrillColumn.Shown > 0.01f:
            {
                float shown = Math.Clamp(_tools.DrillColumn.Shown, 0f, 1f), footX = _tools.DrillColumn.X, sea = _copter.SeaAt(footX);
                float d = at.Y - (0.6f * skid) - sea;
                if (d < 6f * s)
                {
                    return engine;
                }

                funnel = new TornadoRenderSpec
                {
                    SourceOrdinal = DrillFunnelOrdinal, BottomCenterX = footX, BottomCenterY = sea - 1f, Width = 14f * s, Height = d + 1f,
                    WidthFractionTop = 1f, WidthFractionMiddle = 0.4f, WidthFractionBottom = 0.16f, SpinPower = 1.4f * shown, HeatReach = 0f,
                    ShowAlpha = 0.85f * shown, RotationPhase = (2.2f * spin) % 1000f,
                };
                _heliDrillFunnelDrawn = true;
                break;
            }
            case DivuvoHelicopterAbility.Hollow when (_heliHollowLook & HollowFunnelLook) != 0 && _heliHollowShown > 0.01f:
            {
                float shown = Math.Clamp(_heliHollowShown, 0f, 1f), hollowX = _tools.HollowPoint.X, sea = _copter.SeaAt(hollowX);
                float d = at.Y - (0.4f * skid) - sea;
                if (d < 6f * s)
                {
                    return engine;
                }

                float r = s * _copter.Kind.RotorRadius;
                float w = Math.Clamp(0.8f * (_heliHollowRim > 0f ? _heliHollowRim : 24f * s), 1.2f * r, 3.2f * r), m = MathF.Max(r, w);
                funnel = new TornadoRenderSpec
                {
                    SourceOrdinal = HollowFunnelOrdinal, BottomCenterX = (hollowX + at.X) / 2f, BottomCenterY = sea - 1f, Width = 2f * m, Height = d + 1f,
                    WidthFractionTop = Math.Clamp(r / m, 0f, 1f), WidthFractionMiddle = Math.Clamp(0.55f * r / m, 0f, 1f),
                    WidthFractionBottom = Math.Clamp(w / m, 0f, 1f), SpinPower = 0.55f * shown, HeatReach = 0f, ShowAlpha = 0.75f * shown,
                    RotationPhase = (0.9f * spin) % 1000f,
                };
                break;
            }
            default:
                return engine;
        }

        if (_heliFunnels.Length < count + 1)
        {
            Array.Resize(ref _heliFunnels, (int)Math.Max(count + 1, 2));
        }

        _heliFunnels[0] = funnel;
        count = 1;
        return _heliFunnels;
    }

    /// <summary>Water streaks running into the pressed pit, five a side, from 2.2 rims in to 0.45 of one.</summary>
    internal void DrawHollowLook(DivuvoHelicopterView view)
    {
        float rim = _heliHollowRim;
        if ((_heliHollowLook & HollowSprayLook) == 0 || _heliHollowShown <= 0.01f || rim <= 0f)
        {
            return;
        }

        float s = _copter.Scale, x = _tools.HollowPoint.X, c = (float)_copter.Clock.Seconds;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int j = 0; j < 5; j++)
            {
                float phase = (0.9f * c) + (0.2f * j) + (side > 0 ? 0.1f : 0f);
                float e = Math.Clamp(phase - MathF.Floor(phase), 0f, 1f);
                float f = 210f * _heliHollowShown * MathF.Sin(MathF.PI * e);
                if (f <= 2f)
                {
                    continue;
                }

                float r = (2.2f * rim) + (((0.45f * rim) - (2.2f * rim)) * e), r2 = MathF.Max(r - (9f * s), 0f);
                float a = x + (side * r), b = x + (side * r2);
                view.AddLine(new Vector2(a, _copter.SeaAt(a) + 0.8f), new Vector2(b, _copter.SeaAt(b) + 0.8f), 0.6f * s,
                    new Color32(255, 255, 255, (byte)Math.Min(255f, f)));
            }
        }
    }

    private float U() => _copter.Hazards.Rand();
}
