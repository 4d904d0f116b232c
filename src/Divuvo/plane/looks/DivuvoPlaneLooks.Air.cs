using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

// What the air makes of a fighter's speed and manoeuvres: the propeller's wash whipping spray and mist off the sea
// under a low propeller plane, vapour streaming from the wing and tail tips in a hard fast pull, and the two spirals
// the propeller tips trace behind a low fast propeller plane.
internal sealed partial class DivuvoPlaneLooks
{
    /// <summary>Room for one frame of the two spirals: a line every 0.6 m over 24 m behind the hub, twice.</summary>
    public const int SpiralQuads = 2 * 40;

    /// <summary>How far behind the hub a spiral runs (m), the step between its points and the length of one turn.</summary>
    public const float SpiralLength = 24f, SpiralStep = 0.6f, SpiralTurn = 7.5f;

    private float _feelPull, _feelVapourDebt, _feelSprayDebt, _feelMistDebt, _vfxSprayDebt;
    private DivuvoPlaneQuadView? _spiralView;
    private bool _spiralViewFailed;

    /// <summary>The wing vapour's level, 0 to 1.</summary>
    public float Vapour => _feelPull;

    /// <summary>Spray thrown up by the propeller's wash this round (dots and atlas bits).</summary>
    public int PropWashMade { get; private set; }

    public int SpiralLines => _spiralView is { Shown: true } view ? view.QuadCount : 0;

    /// <summary>The propeller's share of power: nothing unless it runs, full from 90 % of the spool.</summary>
    public float PropPower => _planePropRunning ? Clamp01(((_flight.EnginesOn ? Spool : 0f) - 0.2f) / 0.7f) : 0f;

    private void ResetAir()
    {
        _feelPull = _feelVapourDebt = _feelSprayDebt = _feelMistDebt = _vfxSprayDebt = 0f;
        PropWashMade = 0;
        _spiralView?.Hide();
    }

    /// <summary>How close the propeller's wash is to the sea, 0 to 1, for a power, a blur share of the propeller and a
    /// height: it reaches 24 m up at idle and 38 m at full power, fading over the last 40 % of that reach.</summary>
    public static float WashCloseness(float power, float spin, float height)
    {
        float reach = 24f + (14f * power), h = MathF.Max(0f, height);
        return (0.5f + (0.5f * power)) * Clamp01((spin - 0.45f) / 0.3f) * Clamp01((reach - h) / (0.4f * reach));
    }

    /// <summary>The vapour's target for a speed (m/s), a pitch rate (degrees a second), an angle of attack (degrees) and
    /// the law's jolt: nothing below 35 m/s or without a manoeuvre.</summary>
    public static float VapourTarget(float speed, float rate, float alpha, float jolt)
    {
        float a = Clamp01((speed - 35f) / 15f);
        float m = Clamp01(Clamp01((MathF.Abs(rate) - 2.5f) / 4f) + Clamp01((alpha - 8f) / 3f) + (1.2f * Clamp01(2f * (MathF.Abs(jolt) - 0.25f))));
        return a * m;
    }

    private void PropWash(float dt, ReadOnlySpan<ShipRenderVertex> points)
    {
        float p = PropPower;
        float close = WashCloseness(p, _planePropSpin, _mode.Law.Cy);
        if (close <= 0f || (uint)_planePropVertex >= (uint)points.Length || float.IsNaN(points[_planePropVertex].X))
        {
            return;
        }

        var hub = new Vector2(points[_planePropVertex].X, points[_planePropVertex].Y);
        if (!_world.TryGetSeaSurfaceY(hub.X, out float sea) || !float.IsFinite(sea))
        {
            return;
        }

        float vx = _velocity.X;
        bool drawn = VfxOn && _vfx!.Has(PlaneVfxKind.Spray);
        if (drawn)
        {
            float m = 0.7f + (0.3f * close);
            for (_vfxSprayDebt += 9f * close * dt; _vfxSprayDebt >= 1f; _vfxSprayDebt -= 1f)
            {
                if (AddBit(PlaneVfxKind.Spray, new Vector2(hub.X - (1f + (5f * R)), sea - 0.2f), new Vector2(vx * (0.55f + (0.2f * R)), 0.6f),
                        0.75f + (0.35f * R), m * (7f + (2f * R)), m * (11f + (3f * R)), 0.9f, foot: true))
                {
                    PropWashMade++;
                }
            }
        }

        var white = new Color32(255, 255, 255, 215);
        for (_feelSprayDebt += close * (drawn ? 55f : 150f) * dt; _feelSprayDebt >= 1f; _feelSprayDebt -= 1f)
        {
            _dots.Add(new Vector2(hub.X - ((11f * R) - 1f), sea + 0.3f), new Vector2(vx * (0.45f + (0.3f * R)), (0.55f + (0.45f * close)) * (6f + (8f * R))),
                0.6f + (0.5f * R), 0.45f + (0.3f * R), 0.9f + (0.5f * R), white);
            PropWashMade++;
        }

        if (!drawn)
        {
            for (_feelMistDebt += 10f * close * dt; _feelMistDebt >= 1f; _feelMistDebt -= 1f)
            {
                _dots.Puff(new Vector2(hub.X - (1f + (11f * R)), sea + 0.3f + (1.1f * R)), new Vector2(0.6f * vx, 0.6f + R), 0.7f + (0.3f * R), 2f,
                    4.5f + (2f * R), 0.42f * close, false, 0.07f);
            }
        }
    }

    private void WingVapour(float dt, ReadOnlySpan<ShipRenderVertex> points)
    {
        if (!Flying || _mode.Impacted)
        {
            _feelPull = Toward(_feelPull, 0f, 2.5f * dt);
            return;
        }

        float g = VapourTarget(_velocity.Length(), _mode.Law.Rate, _mode.Law.Alpha, _mode.Law.Jolt);
        _feelPull = Toward(_feelPull, g, (g > _feelPull ? 6f : 2.5f) * dt);
        if (VfxOn && _vfx!.Has(PlaneVfxKind.Vapour))
        {
            return;   // the atlas draws the vapour as quads from the level
        }

        var white = new Color32(255, 255, 255, 165);
        for (_feelVapourDebt += 55f * g * dt; _feelVapourDebt >= 1f; _feelVapourDebt -= 1f)
        {
            if (Place(points, 0, out Vector2 wing))
            {
                _dots.Add(wing + (Back * (1.5f * R)), _velocity * (0.7f + (0.15f * R)), 0.3f + (0.2f * R), 0.22f, 0.38f, white);
            }

            if (Place(points, 1, out Vector2 tail))
            {
                _dots.Add(tail + (Back * (1.5f * R)), _velocity * (0.7f + (0.15f * R)), 0.3f + (0.2f * R), 0.16f, 0.28f, white);
            }
        }
    }

    /// <summary>The vapour quads the atlas draws from the wing and tail tips while the level is up.</summary>
    private void VapourQuads(DivuvoPlaneVfxView view, ReadOnlySpan<ShipRenderVertex> points, Vector2 back, Vector2 up)
    {
        if (_feelPull <= 0.02f || !view.Has(PlaneVfxKind.Vapour))
        {
            return;
        }

        Color32 tint = _skyTint with { A = Byte(255f * Clamp01(1.3f * _feelPull)) };
        for (int k = 0; k < 2; k++)
        {
            if (!Place(points, k, out Vector2 root))
            {
                continue;
            }

            float length = (k == 0 ? 11f : 8f) * ((0.45f * _feelPull) + 0.55f);
            int frame = (int)(7f * _vfxClock) + k;
            view.FromRoot(PlaneVfxKind.Vapour, frame, root + (0.3f * Forward), back, up, length, length * view.Aspect(PlaneVfxKind.Vapour, frame) * 1.3f, tint, 1f);
        }
    }

    /// <summary>A spiral point <paramref name="s"/> metres behind the hub, with its angle: one turn each
    /// <see cref="SpiralTurn"/> m, closing in to 55 % of the disc by its end.</summary>
    public static Vector2 SpiralPoint(Vector2 hub, float axisAngle, float radius, float phase, float s, out float angle)
    {
        var a = new Vector2(MathF.Cos(axisAngle), MathF.Sin(axisAngle));
        var across = new Vector2(-a.Y, a.X);
        angle = phase - (2f * MathF.PI * s / SpiralTurn);
        float w = SmoothStep(Clamp01(s / SpiralLength)), shrink = 1f - (0.45f * w);
        return hub - (a * s) + (across * (0.95f * radius * MathF.Cos(angle) * shrink)) + (a * (0.22f * radius * MathF.Sin(angle) * shrink));
    }

    /// <summary>How strongly the spirals show: none below a blur share of 0.55, fading as the plane climbs away from
    /// the sea and gone from 75 m up unless the wing is streaming vapour (the air low over the sea is what makes the tips'
    /// paths seen; a strength that kept four tenths at any height drew them all the way to the top of the sky).</summary>
    public static float SpiralStrength(float spin, float power, bool running, float height, float vapour)
    {
        float c = running ? 0.3f + (0.7f * power) : 0.3f;
        float low = Clamp01((75f - MathF.Max(0f, height)) / 55f), seen = MathF.Max(low, vapour);
        return seen <= 0f ? 0f : Clamp01((spin - 0.55f) / 0.3f) * c * (0.4f + (0.6f * seen));
    }

    private void DrawSpirals()
    {
        float a = !_feel.Propeller || _planePropSpin < 0.55f || _planePropHubAt == Vector2.Zero || _mode.Impacted || !Flying
            ? 0f
            : SpiralStrength(_planePropSpin, PropPower, _planePropRunning, _mode.Law.Cy, _feelPull);
        if (a < 0.02f)
        {
            _spiralView?.Hide();
            return;
        }

        if (_spiralView is null && !_spiralViewFailed)
        {
            _spiralView = MakeLayer("Plane Spirals", SpiralQuads, 48, ref _spiralViewFailed, "DIVUVO_MVP_PLANE_SPIRALS_VIEW_FAULT ");
        }

        if (_spiralView is not { } view)
        {
            return;
        }

        view.Begin();
        float radius = _feel.PropSpan / 2f;
        for (int j = 0; j < 2; j++)
        {
            float phase = (MathF.PI * j) + _planePropLook;
            Vector2 was = SpiralPoint(_planePropHubAt, _angle, radius, phase, 0f, out _);
            for (int i = 1; i * SpiralStep <= SpiralLength + 0.001f; i++)
            {
                float s = i * SpiralStep;
                Vector2 at = SpiralPoint(_planePropHubAt, _angle, radius, phase, s, out float angle);
                float fade = 1f - (s / SpiralLength);
                float edge = 0.3f + (0.7f * SmoothStep(Clamp01((MathF.Abs(MathF.Cos(angle)) - 0.45f) / 0.4f)));
                float alpha = 175f * Clamp01(s / 1.5f) * fade * fade * a * edge * (MathF.Sin(angle) >= 0f ? 1f : 0.25f);
                Vector2 along = at - was;
                if (alpha >= 1f && along.LengthSquared() > 1e-8f)
                {
                    Vector2 dir = Vector2.Normalize(along);
                    view.Quads.Blade(was, at, new Vector2(-dir.Y, dir.X), 0.22f, DivuvoPlanePropLook.Dot, _skyTint with { A = Byte(alpha) });
                }

                was = at;
            }
        }

        view.End(_world.ShipMaterial);
    }

    private static float SmoothStep(float x) => x * x * (3f - (2f * x));
}
