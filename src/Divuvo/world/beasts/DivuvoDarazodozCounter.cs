using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.World.Fish;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Beasts;

// What frightens the megalodon off: falling loads, the helicopter's ball, saw and parcels, bombs going off near it in
// an attack, the laser and lightning. Fear fades by 10 a second; at 100 it flees. The fish feel it pass, and a
// helicopter hovering low near it for 3 s (after the "too low" hint) is leapt at.
internal sealed class DivuvoDarazodozCounter
{
    private readonly DivuvoDarazodoz _darazodoz;

    internal DivuvoDarazodozCounter(DivuvoDarazodoz darazodoz) => _darazodoz = darazodoz;

    internal float HeliLow { get => _heliLow; set => _heliLow = value; }

    internal string LastHitMode => _lastHitMode;

    internal string LastScareWhy => _lastScareWhy;

    internal Vector4[] RecentBlasts => _recentBlasts;

    internal Vector4[] StaticFright => _staticFright;

    internal Vector4[] Weights => _weights;

    public const float LightningReach = 8f, LaserReach = 5f, BombReach = 12f, WeightReach = 14f;
    public const float HeliSafeMetres = 25f, HeliLowMetres = 20f, HeliLowSeconds = 3f, HeliReach = 160f;

    private readonly Vector4[] _weights = new Vector4[4];
    private readonly Vector4[] _recentBlasts = new Vector4[8];
    private readonly Vector4[] _staticFright = new Vector4[1];
    private float _lastScare;
    private string _lastScareWhy = string.Empty;
    private int _scares;
    private string _lastHit = string.Empty;
    private string _lastHitMode = string.Empty;
    private MegMode _lastScareMode;
    private float _fishClock;
    private int _fishEvents;
    private float _heliLow;
    private readonly int _heliArrowFrame = -100;

    /// <summary>The frame the helicopter's arrow last pointed at the shark (not yet).</summary>
    internal int HeliArrowFrame => _heliArrowFrame;

    internal int Scares => _scares;

    internal string LastHit => _lastHit;

    internal int HeliBites => _darazodoz.HeliBites;

    internal int FishEvents { get => _fishEvents; set => _fishEvents = value; }

    /// <summary>The sea's height at the megalodon minus its fin tip's: below 8 m, or airborne, it can be hit from above.</summary>
    private bool Exposed => _darazodoz.Air || _darazodoz.SeaAt(_darazodoz.Pos.X) - (_darazodoz.Pos.Y + _darazodoz.DorsalFin.Y) < 8f;

    internal void StepCounter(float dt)
    {
        _darazodoz.Fear = MathF.Max(0f, _darazodoz.Fear - DivuvoDarazodoz.FearDecay * dt);
        if (_darazodoz.Mode is MegMode.Off or MegMode.Home or MegMode.Away or MegMode.Flee or MegMode.Wreck or MegMode.Carry || _darazodoz.Alpha <= 0.3f)
        {
            return;
        }

        bool exposed = Exposed;
        for (int i = 0; i < _weights.Length; i++)
        {
            ref Vector4 w = ref _weights[i];
            if (w.W == 0f)
            {
                continue;
            }

            if (_darazodoz.Clock - w.Z > 4.0)
            {
                w.W = 0f;
            }
            else if (exposed && MathF.Abs(w.X - _darazodoz.Pos.X) < WeightReach)
            {
                w.W = 0f;
                Scare(100f, "weight", breakOff: false);
            }
        }

        DivuvoDarazodozHelicopter heli = _darazodoz.Helicopter;
        if (heli.Up)
        {
            float scale = heli.Scale;
            if (heli.BallLive && exposed && (Vector2.Distance(heli.Ball, _darazodoz.Pos) < 3.2f * scale + 7f || HitNear(heli.Ball, 3.2f * scale + 2f)))
            {
                Scare(100f, "ball", breakOff: false);
            }

            if (heli.SawRunning && _darazodoz.NearSurface > 0.4f && HitNear(heli.SawBottom, MathF.Max(scale, 1f) * 6f))
            {
                Scare(40f, "saw", breakOff: true);
            }
        }

        if (exposed)
        {
            foreach (Vector2 parcel in heli.Parcels.Span)
            {
                if (MathF.Abs(parcel.Y - _darazodoz.SeaAt(parcel.X)) < 3f && MathF.Abs(parcel.X - _darazodoz.Pos.X) < WeightReach)
                {
                    Scare(100f, "parcel", breakOff: false);
                    break;
                }
            }
        }

        if (_darazodoz.Mode is MegMode.WindUp or MegMode.Rush or MegMode.Bite && _darazodoz.Snapshot is { } snapshot)
        {
            ExplosionRenderSpec[] specs = snapshot.ExplosionRenderSpecs;
            int count = (int)Math.Min(snapshot.VfxStreamInfo.ExplosionCount, (uint)specs.Length);
            for (int i = 0; i < count; i++)
            {
                ref readonly ExplosionRenderSpec e = ref specs[i];
                var at = new Vector2(e.CenterX, e.CenterY);
                if (e.Progress > 0.4f || Common.DivuvoRecentPoints.SeenRecently(_recentBlasts, at.X, at.Y, _darazodoz.Clock, 1.2f, 1.5f))
                {
                    continue;
                }

                Common.DivuvoRecentPoints.Remember(_recentBlasts, at.X, at.Y, _darazodoz.Clock);
                if (_darazodoz.BodyDistance(at) < BombReach)
                {
                    Scare(60f, "bomb", breakOff: true);
                }
            }
        }
    }

    /// <summary>Every tool command the player's tools send: the laser in an attack's last moves and lightning near it.</summary>
    internal void ObserveTool(ToolId tool, ToolPhase phase, Vector2 world)
    {
        if (!_darazodoz.Shown || _darazodoz.Mode <= MegMode.Away || _darazodoz.Alpha < 0.3f)
        {
            return;
        }

        if (tool == ToolId.BeamCutter && phase is ToolPhase.Begin or ToolPhase.Update && _darazodoz.Mode is MegMode.WindUp or MegMode.Rush
            && _darazodoz.BodyDistance(world) < LaserReach)
        {
            Scare(40f, "laser", breakOff: true);
        }
        else if (tool == ToolId.Thunderbolt && phase == ToolPhase.Begin && HitNear(world, LightningReach))
        {
            Scare(50f, "lightning", breakOff: true);
        }
    }

    /// <summary>A point hits the megalodon: near its body, or, while its back is at the surface, just over its fin.</summary>
    private bool HitNear(Vector2 p, float reach)
    {
        if (_darazodoz.BodyDistance(p) < reach)
        {
            return true;
        }

        if (_darazodoz.NearSurface < 0.3f)
        {
            return false;
        }

        Vector2 top = _darazodoz.BackTop();
        return MathF.Abs(p.X - top.X) <= 0.45f * _darazodoz.Length && p.Y > top.Y - 2f && p.Y < _darazodoz.SeaAt(p.X) + 6f;
    }

    /// <summary>One scare: the same cause in the same mode within 0.6 s counts once. Fear below 100 that breaks off
    /// ends the act; at 100 it flees at the next brain step.</summary>
    internal void Scare(float amount, string why, bool breakOff)
    {
        if (why == _lastScareWhy && _lastScareMode == _darazodoz.Mode && _darazodoz.ModeTime - _lastScare < 0.6f && _darazodoz.ModeTime >= _lastScare)
        {
            return;
        }

        _lastScare = _darazodoz.ModeTime;
        _lastScareWhy = why;
        _scares++;
        _darazodoz.TailExtra = 0.9f;
        _lastHit = why;
        _darazodoz.Fear = MathF.Min(_darazodoz.Fear + amount, 100f);
        _lastScareMode = _darazodoz.Mode;
        _lastHitMode = DivuvoDarazodoz.ModeName(_darazodoz.Mode);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_DARAZODOZ hit why={0} fear={1:0} mode={2}", why, _darazodoz.Fear, _darazodoz.Mode));
        if (_darazodoz.Fear < 100f && breakOff && _darazodoz.Mode is >= MegMode.Teaser and <= MegMode.Bite && _darazodoz.Mode is not (MegMode.Breach or MegMode.Nudge))
        {
            _darazodoz.AbortPass(why);
        }
    }

    internal void RebaseCounter(float offset)
    {
        for (int i = 0; i < _weights.Length; i++)
        {
            _weights[i].X += offset;
        }

        for (int i = 0; i < _recentBlasts.Length; i++)
        {
            _recentBlasts[i].X += offset;
        }

        _staticFright[0].X += offset;
    }

    /// <summary>Twice a second, while it swims near the view, the fish feel it coming.</summary>
    internal void StepFish(float dt)
    {
        if (!_darazodoz.Neighbours.FishLive)
        {
            return;
        }

        _fishClock -= dt;
        if (_fishClock > 0f)
        {
            return;
        }

        _fishClock = 0.5f;
        if (_darazodoz.Mode >= MegMode.Teaser && _darazodoz.Alpha >= 0.2f && MathF.Abs(_darazodoz.Pos.X - _darazodoz.Scene.Cam.X) < _darazodoz.Scene.HalfW + 120f && MathF.Abs(_darazodoz.Pos.Y - _darazodoz.Scene.Cam.Y) < _darazodoz.Scene.HalfH + 120f)
        {
            _darazodoz.Neighbours.FrightenFish(OwnFishEventKind.Darazodoz, _darazodoz.Pos + new Vector2(4f * _darazodoz.FacingSign, 0f), 34f, 1f);
            _fishEvents++;
        }
    }

    /// <summary>A helicopter flying low near the shark: the "too low" hint first; once it was ever shown, 3 s more low
    /// flying bring the leap.</summary>
    internal void StepHelicopter(float dt)
    {
        DivuvoDarazodozHelicopter heli = _darazodoz.Helicopter;
        bool near = heli.Flying && heli.InHand && _darazodoz.Shown && _darazodoz.Mode is >= MegMode.Teaser and <= MegMode.Circle && !_darazodoz.KrakenAway
            && MathF.Abs(heli.Position.X - _darazodoz.Pos.X) <= HeliReach;
        if (!near)
        {
            _heliLow = 0f;
            return;
        }

        float skids = heli.Position.Y - heli.SkidDepth * heli.Scale;
        if (skids - _darazodoz.SeaAt(heli.Position.X) >= HeliLowMetres)
        {
            _heliLow = 0f;
            return;
        }

        _darazodoz.Looks.HintDue(DarazodozHints.Low);
        if (!_darazodoz.Neighbours.HintShownBefore(DarazodozHints.Low))
        {
            return;
        }

        _heliLow += dt;
        if (_heliLow >= HeliLowSeconds)
        {
            _darazodoz.Acts.StartLeap();
        }
    }
}
