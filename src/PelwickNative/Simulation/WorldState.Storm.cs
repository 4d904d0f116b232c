/*
 * Runs the storm, its lightning and the wind, and publishes them as state structs. In each tick
 * UpdateStorm rebuilds _storm from the storm's age, UpdateLightning ages and adds bolts and writes
 * its counts into that same struct, and UpdateWind then reads the storm's wind speed, so this
 * order must hold. StartStorm and Strike change the private fields, and _storm shows it only after
 * the next update. _lightning and _boltAge run in parallel, and only their first _lightningCount
 * entries are live.
 */
using PelwickNative.Simulation.Streams;
using static PelwickNative.Simulation.SimulationConstants;

namespace PelwickNative.Simulation;

public sealed partial class WorldState
{
    private const float MaxStormWind = 27f;
    private const float BoltLife = 0.6f;

    /// <summary>How far (m) beyond a ship's side a bolt still hits it.</summary>
    private const float BoltSpanMargin = 2f;

    private StormState _storm;
    private WindState _wind;
    private bool _stormActive;
    private float _stormAge;
    /// <summary>
    /// Submitted keeps the highest id asked for, even when the request was refused; applied keeps
    /// the id that last started a storm.
    /// </summary>
    private ulong _lastSubmittedStorm, _lastAppliedStorm;
    private ulong _stormBegins, _stormEnds, _thunder, _lightningEvents, _lightningHits;
    private ulong _lastGesture, _gestureTick;
    private readonly LightningSpec[] _lightning = new LightningSpec[MaxLightningCount];
    private readonly float[] _boltAge = new float[MaxLightningCount];
    private int _lightningCount;

    public ref readonly StormState Storm => ref _storm;
    public ref readonly WindState Wind => ref _wind;
    public bool StormActive => _stormActive;
    public ReadOnlySpan<LightningSpec> Lightning => _lightning.AsSpan(0, _lightningCount);

    /// <summary>Starts a storm; false when one is running.</summary>
    public bool StartStorm(ulong requestId)
    {
        // Id 0 means a storm without a request, as the automatic storms use, and leaves both ids
        // alone.
        if (requestId != 0)
        {
            _lastSubmittedStorm = Math.Max(_lastSubmittedStorm, requestId);
        }

        if (_stormActive)
        {
            return false;
        }

        _stormActive = true;
        _stormAge = 0f;
        _stormBegins++;
        if (requestId != 0)
        {
            _lastAppliedStorm = requestId;
        }

        return true;
    }

    /// <summary>A player-made lightning strike at a world position.</summary>
    public bool Strike(ulong gestureId, float x, float y, ShipBody? ship)
    {
        if (_lightningCount >= MaxLightningCount || gestureId == 0)
        {
            return false;
        }

        AddBolt(2, x, y);
        _lastGesture = gestureId;
        // A strike before the first tick records tick 1, so 0 keeps meaning that no gesture has
        // been applied.
        _gestureTick = Math.Max(1UL, _tick);
        HitShip(ship, x, y);
        return true;
    }

    /// <summary>How hard the storm blows now, 0..1: a smooth rise and fall over its length.</summary>
    public float StormIntensity => Intensity;

    /// <summary>
    /// Half a sine wave over the storm: a quarter of the way through gives 0.71, halfway gives 1,
    /// and both ends give 0, so the storm starts and stops without a jump.
    /// </summary>
    private float Intensity => _stormActive ? MathF.Sin(MathF.PI * Math.Clamp(_stormAge / _environment.StormLength, 0f, 1f)) : 0f;

    private void UpdateStorm(float dt)
    {
        if (_stormActive)
        {
            _stormAge += dt;
            if (_stormAge >= _environment.StormLength)
            {
                _stormActive = false;
                _stormEnds++;
            }
        }
        // Read after the age has moved on, so the tick that ends a storm already publishes calm
        // values: wind 0, cloud size 1 and no darkening.
        float k = Intensity;
        // The new struct starts with both bolt counts at 0; UpdateLightning fills them in later in
        // the tick.
        _storm = new StormState
        {
            StructSize = 136,
            IsActive = _stormActive ? 1u : 0u,
            IsReady = _stormActive ? 0u : 1u,
            LastSubmittedRequestId = _lastSubmittedStorm,
            LastAppliedRequestId = _lastAppliedStorm,
            DeterministicClockSeconds = Clock,
            Progress = _stormActive ? Math.Clamp(_stormAge / _environment.StormLength, 0f, 1f) : 0f,
            WindSpeed = MaxStormWind * k,
            RequestedStormCloudCount = (uint)MathF.Round(MaxStormCloudCount * k),
            CloudSize = 1f + k,
            CloudDarkening = 1f - 0.84f * k,
            AmbientDarkening = 1f - 0.55f * k,
            Downpour = k,
            RainQuantity = 0.05f * k,
            AirTemperatureDelta = -8f * k,
            StormBeginEventCount = _stormBegins,
            StormEndEventCount = _stormEnds,
            ThunderEventCount = _thunder,
            LightningEventCount = _lightningEvents,
            LastInteractiveGestureId = _lastGesture,
            InteractiveAppliedTick = _gestureTick,
            LightningHitEventCount = _lightningHits,
        };
    }

    private void UpdateLightning(float dt, ShipBody primary)
    {
        // Age and retire bolts, keeping the survivors in order.
        int kept = 0;
        // Survivors are copied down in place. This is sound because kept never passes i, so no
        // unread bolt is overwritten; spec and age must move together.
        for (int i = 0; i < _lightningCount; i++)
        {
            _boltAge[i] += dt;
            if (_boltAge[i] >= BoltLife)
            {
                continue;
            }

            var bolt = _lightning[i];
            float p = _boltAge[i] / BoltLife;
            bolt.Progress = MathF.Min(p, 0.999f);
            // The drawn progress runs 1.6 times faster and is full after 0.375 s of the bolt's 0.6
            // s.
            bolt.RenderProgress = MathF.Min(1f, p * 1.6f);
            _lightning[kept] = bolt;
            _boltAge[kept] = _boltAge[i];
            kept++;
        }
        _lightningCount = kept;

        float k = Intensity;
        // The random draw comes last, so a weak storm or a full list uses none. At full strength
        // the chance is 3% a tick, roughly two bolts a second at 64 ticks a second.
        if (k > 0.2f && _lightningCount < MaxLightningCount && _random.NextFloat() < k * 0.03f)
        {
            // Seven in ten are type 1, placed across the sky; the rest are type 2, placed in world
            // metres, and only those move in Recentre.
            if (_random.NextFloat() < 0.7f)
            {
                AddBolt(1, _random.Range(-0.77f, 0.77f), 0f);
            }
            else
            {
                // Near bolts fall around the ship, wherever the camera is: what the player looks at never
                // changes where lightning strikes.
                var t = primary.Telemetry;
                // A ship 20 m long gets the least span, 120 m, so bolts fall within 60 m of its
                // middle; one of 50 m gets 200 m.
                float span = MathF.Max(4f * (t.BoundsMaxX - t.BoundsMinX), ForegroundSpan);
                float x = 0.5f * (t.BoundsMinX + t.BoundsMaxX) + _random.Range(-0.5f, 0.5f) * span;
                x = Math.Clamp(x, -WorldSpanX * 0.5f + 1f, WorldSpanX * 0.5f - 1f);
                bool hitsShip = x >= t.BoundsMinX && x <= t.BoundsMaxX;
                float y = hitsShip ? t.BoundsMaxY : 0f;
                AddBolt(2, x, y);
                if (hitsShip)
                {
                    HitShip(primary, x, y);
                }
            }
            // Thunder counts storm bolts of both types; a player's Strike raises only the
            // lightning count.
            _thunder++;
        }
        uint background = 0, foreground = 0;
        for (int i = 0; i < _lightningCount; i++)
        {
            if (_lightning[i].Type == 1)
            {
                background++;
            }
            else
            {
                foreground++;
            }
        }
        // UpdateStorm copied these totals before this tick's bolts were added, so they are written
        // again here.
        _storm.BackgroundLightningCount = background;
        _storm.ForegroundLightningCount = foreground;
        _storm.ThunderEventCount = _thunder;
        _storm.LightningEventCount = _lightningEvents;
        _storm.LightningHitEventCount = _lightningHits;
        _storm.LastInteractiveGestureId = _lastGesture;
        _storm.InteractiveAppliedTick = _gestureTick;
    }

    /// <summary>Least width (m) of the stretch of sea around the ship where near bolts fall.</summary>
    private const float ForegroundSpan = 120f;

    /// <summary>
    /// Does not check for room: callers must make sure _lightningCount is below MaxLightningCount
    /// first.
    /// </summary>
    private void AddBolt(uint type, float x, float y)
    {
        _lightning[_lightningCount] = new LightningSpec { Type = type, PositionX = x, PositionY = y, VariantSeed = _random.NextFloat() };
        _boltAge[_lightningCount] = 0f;
        _lightningCount++;
        _lightningEvents++;
    }

    private void HitShip(ShipBody? ship, float x, float y)
    {
        if (ship is null || !IsUnderBolt(ship, x))
        {
            return;
        }

        // The heat goes in no higher than the ship's top, even when the strike was placed above
        // it.
        ship.Heat(x, MathF.Min(y, ship.Telemetry.BoundsMaxY), 3f, 1500f);
        _lightningHits++;
    }

    /// <summary>Whether a bolt falling at <paramref name="x"/> lands on <paramref name="ship"/>, however high it struck.</summary>
    internal static bool IsUnderBolt(ShipBody ship, float x)
    {
        ref readonly ShipTelemetry t = ref ship.Telemetry;
        // Bounds of 10 to 30 m accept a bolt from 8 to 32 m.
        return x >= t.BoundsMinX - BoltSpanMargin && x <= t.BoundsMaxX + BoltSpanMargin;
    }

    /// <summary>The wind follows the steady wind and the storm, with gusts when asked for.</summary>
    private void UpdateWind(float dt)
    {
        float s = _environment.SteadyWind;
        float v = _storm.WindSpeed;
        // The storm blows the way the steady wind does: a steady -5 with a storm of 27 gives a
        // gale of -32. With no steady wind it blows towards positive x.
        float g0 = s >= 0f ? v : -v;
        float gale = s + g0;
        float peak = gale * 2.5f;
        // One eighth of the way from gale to peak: a gale of 32 has a peak of 80 and a near-peak
        // of 38.
        float near = gale + (peak - gale) * 0.125f;
        float current = s + g0;
        if ((_environment.Flags & EnvironmentFlags.ModulateWind) != 0)
        {
            // Gusts build up over the first second, then swing around the steady value.
            float c = Clock;
            // The ramp stays 0 until the clock reads 1 s and is full at 2 s. Gusts scale with the
            // steady wind alone, at most 35% of it, so there are none when it is 0, even in a
            // storm.
            float ramp = Math.Clamp(c - 1f, 0f, 1f);
            current += ramp * (0.25f * s * MathF.Sin(0.37f * c) + 0.1f * s * MathF.Sin(1.3f * c + 1f));
        }
        _wind = new WindState
        {
            StructSize = 48,
            CalmSpeed = g0,
            SteadySpeed = s,
            GaleSpeed = gale,
            NearPeakSpeed = near,
            PeakSpeed = peak,
            CurrentX = Math.Clamp(current, -325f, 325f),
            CurrentY = 0f,
            WindNorm = s,
            UndertowSpaceSpeed = 0.05f + 0.01f * MathF.Abs(s),
            UndertowTimeSpeed = 0.3f + 0.02f * MathF.Abs(s),
        };
        _ = dt;
    }
}
