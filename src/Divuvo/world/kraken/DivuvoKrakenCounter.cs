using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Kraken;

// The player's blows: a bomb near an arm, lightning, the laser or the saw on one make it let go and frighten the
// kraken; fear falls by 10 a second and at 100 it leaves. The dust wave drives it off at once.
internal sealed class DivuvoKrakenCounter
{
    private readonly DivuvoKraken _kraken;

    internal DivuvoKrakenCounter(DivuvoKraken kraken) => _kraken = kraken;

    internal int AsteroidsSeen { get => _asteroidsSeen; set => _asteroidsSeen = value; }

    internal Vector4[] Weights => _weights;

    /// <summary>Blasts remembered as already counted, and weights on the kraken at once.</summary>
    internal const int RecentBlastsMost = 8, WeightsMost = 4;

    private readonly Vector4[] _recentBlasts = new Vector4[RecentBlastsMost];
    private readonly Vector4[] _weights = new Vector4[WeightsMost];

    /// <summary>The world recentred: the blasts already judged, the weights on the kraken and the tear's place move
    /// with it.</summary>
    internal void RebaseCounter(float offset)
    {
        for (int i = 0; i < _recentBlasts.Length; i++)
        {
            _recentBlasts[i].X += offset;
        }

        for (int i = 0; i < _weights.Length; i++)
        {
            _weights[i].X += offset;
        }

        _kraken.Tear.RebaseTear(offset);
    }
    private int _asteroidsSeen = -1;

    public const float FearDecay = 10f, BombReach = 12f, HitReach = 8f, ArmHitReach = 5f;
    public const float BombFear = 40f, LightningFear = 50f, LaserFear = 25f, SawFear = 30f;
    public const float HeadNearMetres = 22f, WeightSeconds = 4f;

    /// <summary>Fear a saucer's laser shot on an arm adds; the shot's reach across from the hatch is this much plus
    /// <see cref="UfoShotReachPerScale"/> for each unit of the helicopter's scale (at least one).</summary>
    public const float UfoShotFear = 50f, UfoShotReach = 8f, UfoShotReachPerScale = 2.4f;

    private ulong _cutStroke;
    private int _misses;
    private int _refusals;
    private Func<bool>? _skipTest;

    /// <summary>The input router's skip test: a touch while the kraken rises skips its clip.</summary>
    public Func<bool> SkipTest => _skipTest ??= _kraken.Shots.ClipTakesTouch;

    /// <summary>Drag tools the player pressed while the kraken held the ship.</summary>
    internal int Refusals => _refusals;

    /// <summary>A player's drag tool cannot pull the ship out of the kraken's grip: while it holds the ship, Move, Drag
    /// all and Drag held are refused and the player is told why. True when the press is refused.</summary>
    public bool RefusesTool(ToolId tool)
    {
        if (tool is not (ToolId.Move or ToolId.DragAll or ToolId.DragHeld) || !_kraken.HoldsShip)
        {
            return false;
        }

        _refusals++;
        _kraken.Hints.Notice(DivuvoKrakenHints.HintHolds);
        Log.Info("DIVUVO_KRAKEN refused tool=" + tool + " n=" + _refusals.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    internal void StepCounter(float dt, IDivuvoSnapshotView? snapshot)
    {
        _kraken.Fear = MathF.Max(0f, _kraken.Fear - FearDecay * dt);
        if (_kraken.Mode != KrakenMode.Grip)
        {
            return;
        }

        StepHeadBlows();
        StepHelicopterBlows(snapshot);
        if (snapshot is null)
        {
            return;
        }

        ExplosionRenderSpec[] blasts = snapshot.ExplosionRenderSpecs;
        int n = (int)Math.Min(snapshot.VfxStreamInfo.ExplosionCount, (uint)blasts.Length);
        for (int i = 0; i < n; i++)
        {
            if (blasts[i].Progress > 0.4f)
            {
                continue;
            }

            var at = new Vector2(blasts[i].CenterX, blasts[i].CenterY);
            if (SeenRecently(_recentBlasts, at, 1.2f, 1.5f))
            {
                continue;
            }

            Remember(_recentBlasts, at);
            bool letGo = false;
            for (int arm = 0; arm < _kraken.ArmCount; arm++)
            {
                if (ArmNear(arm, at, BombReach, BombReach, snapshot))
                {
                    letGo |= _kraken.LetGoArm(arm, "bomb");
                }
            }

            if (letGo)
            {
                _kraken.Scare(BombFear, "bomb");
            }
        }
    }

    /// <summary>The head is up by the sea: its drawn top lies less than 22 m under the surface at the eye.</summary>
    internal bool HeadNearSurface() =>
        _kraken.Looks.Drawing is { } view && view.TryGetBodyBounds(out Bounds body) && _kraken.Scene.SeaAt(_kraken.Eye.X) - body.Max.Y < HeadNearMetres;

    /// <summary>A parcel from the helicopter was handed to the falling loads: one let go over the head while it is up
    /// drives the gripping kraken off at once.</summary>
    internal void ObserveHeliCargo(Vector2 at)
    {
        if (_kraken.Mode != KrakenMode.Grip)
        {
            return;
        }

        bool headUp = HeadNearSurface();
        float reach = 0.3f * _kraken.Scene.BodyLength + 16f;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN heli load at={0:0.0},{1:0.0} eye_x={2:0.0} reach={3:0.0} head_up={4}",
            at.X, at.Y, _kraken.Eye.X, reach, headUp ? 1 : 0));
        if (headUp && MathF.Abs(at.X - _kraken.Eye.X) < reach)
        {
            _kraken.Scare(100f, "parcel");
        }
    }

    /// <summary>What comes down on the head while it is up drives the kraken off at once: a falling load dropped while it
    /// gripped (for 4 s after the drop) or an asteroid striking near its eye.</summary>
    private void StepHeadBlows()
    {
        bool headUp = HeadNearSurface();
        float reach = 0.3f * _kraken.Scene.BodyLength + 16f;
        for (int i = 0; i < _weights.Length; i++)
        {
            ref Vector4 w = ref _weights[i];
            if (w.W == 0f)
            {
                continue;
            }

            if (_kraken.Clock - w.Z > WeightSeconds)
            {
                w.W = 0f;
            }
            else if (headUp && MathF.Abs(w.X - _kraken.Eye.X) < reach)
            {
                w.W = 0f;
                _kraken.Scare(100f, "weight");
            }
        }

        // Each parcel from the helicopter's bay about to strike the sea by the head.
        if (headUp)
        {
            foreach (Vector2 parcel in _kraken.Neighbours.Helicopter.Parcels.Span)
            {
                if (MathF.Abs(parcel.Y - _kraken.Scene.SeaAt(parcel.X)) < 3f && MathF.Abs(parcel.X - _kraken.Eye.X) < reach)
                {
                    _kraken.Scare(100f, "parcel");
                }
            }
        }

        if (_kraken.Neighbours.Asteroids is not { } asteroids)
        {
            return;
        }

        if (_asteroidsSeen < 0)
        {
            _asteroidsSeen = asteroids.Strikes;
        }
        else if (asteroids.Strikes != _asteroidsSeen)
        {
            _asteroidsSeen = asteroids.Strikes;
            if (headUp && Vector2.Distance(asteroids.Last, _kraken.Eye) < 0.5f * _kraken.Scene.BodyLength + 16f)
            {
                _kraken.Scare(100f, "asteroid");
            }
        }
    }

    /// <summary>The helicopter's tools on the kraken while it grips: the running saw cuts the first arm near the blade's
    /// foot, and the wrecking ball by its eye while its head is up drives it off at once.</summary>
    private void StepHelicopterBlows(IDivuvoSnapshotView? snapshot)
    {
        Divuvo.World.Beasts.DivuvoDarazodozHelicopter heli = _kraken.Neighbours.Helicopter;
        if (!heli.Up)
        {
            return;
        }

        if (heli.SawRunning)
        {
            SawAt(heli.SawBottom, heli.Scale, snapshot);
        }

        if (heli.BallLive && Vector2.Distance(heli.Ball, _kraken.Eye) < (3.2f * heli.Scale) + (0.35f * _kraken.Scene.BodyLength) && HeadNearSurface())
        {
            _kraken.Scare(100f, "ball");
        }
    }

    /// <summary>The helicopter's saw at a point: the first arm in index order within reach lets go.</summary>
    internal void SawAt(Vector2 saw, float scale, IDivuvoSnapshotView? snapshot)
    {
        for (int arm = 0; arm < _kraken.ArmCount; arm++)
        {
            if (ArmNear(arm, saw, HitReach, 6f * MathF.Max(1f, scale), snapshot))
            {
                if (_kraken.LetGoArm(arm, "saw"))
                {
                    _kraken.Scare(SawFear, "saw");
                }

                return;
            }
        }
    }

    /// <summary>A blow of this kind answered lately within this distance.</summary>
    private bool SeenRecently(Vector4[] ring, Vector2 at, float distance, float age)
    {
        foreach (Vector4 e in ring)
        {
            if (e.W > 0f && _kraken.Clock - e.Z < age && Vector2.Distance(new Vector2(e.X, e.Y), at) < distance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Stores a point in the first unset slot of the ring, or over its oldest.</summary>
    private void Remember(Vector4[] ring, Vector2 at)
    {
        int pick = 0;
        for (int i = 0; i < ring.Length; i++)
        {
            if (ring[i].W <= 0f)
            {
                pick = i;
                break;
            }

            if (ring[i].Z < ring[pick].Z)
            {
                pick = i;
            }
        }

        ring[pick] = new Vector4(at, (float)_kraken.Clock, 1f);
    }

    /// <summary>An arm that slams or grips lies within reach of a point: its drawn tip, its held hull point or the
    /// drawn arm itself.</summary>
    internal bool ArmNear(int arm, Vector2 p, float holdReach, float armReach, IDivuvoSnapshotView? snapshot)
    {
        if ((uint)arm >= (uint)_kraken.ArmCount || !_kraken.Arms[arm].Active || _kraken.Arms[arm].Phase is not (DivuvoKrakenArmPhase.Slam or DivuvoKrakenArmPhase.Grip))
        {
            return false;
        }

        if (_kraken.Looks.Drawing is { } view && view.TryGetArmTip(arm, out Vector2 tip) && Vector2.Distance(tip, p) < holdReach)
        {
            return true;
        }

        if (DivuvoKraken.VertexHolds(snapshot, _kraken.Arms[arm].Vertex, out Vector2 held) && Vector2.Distance(held, p) < holdReach)
        {
            return true;
        }

        return _kraken.Looks.Drawing is { } drawn && drawn.ArmDistance(arm, p) < armReach;
    }

    /// <summary>The nearest arm within reach of a point, -1 for none.</summary>
    internal int NearestArm(Vector2 p, float holdReach, float armReach, IDivuvoSnapshotView? snapshot)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int arm = 0; arm < _kraken.ArmCount; arm++)
        {
            if (!ArmNear(arm, p, holdReach, armReach, snapshot))
            {
                continue;
            }

            float tip = _kraken.Looks.Drawing is { } view && view.TryGetArmTip(arm, out Vector2 at) ? Vector2.Distance(at, p) : MathF.Abs(_kraken.Arms[arm].GripX - p.X);
            float along = _kraken.Looks.Drawing?.ArmDistance(arm, p) ?? float.PositiveInfinity;
            float d = MathF.Min(tip, along);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = arm;
            }
        }

        return best;
    }

    /// <summary>A player's tool sample the library took. Lightning lets the nearest arm go; the laser and the saw cut
    /// one arm a stroke; the dust wave drives the kraken off.</summary>
    public void ObserveTool(ToolId tool, ToolPhase phase, Vector2 world, ulong stroke)
    {
        if (_kraken.Mode is KrakenMode.Off or KrakenMode.Asleep || _kraken.Faulted)
        {
            return;
        }

        IDivuvoSnapshotView? snapshot = _kraken.WorldHost.Snapshot;
        switch (tool)
        {
            case ToolId.Hauler:
                _kraken.Pullers.ObserveFinger(phase, world);
                break;
            case ToolId.DustWave when phase == ToolPhase.Begin && _kraken.Mode is KrakenMode.Rise or KrakenMode.Grip:
                _kraken.StartRetreat(false, "ash", DivuvoKrakenHints.EndingAsh);
                break;
            case ToolId.Thunderbolt when phase == ToolPhase.Begin && _kraken.Mode == KrakenMode.Grip:
            {
                int arm = NearestArm(world, HitReach, ArmHitReach, snapshot);
                if (arm >= 0 && _kraken.LetGoArm(arm, "lightning"))
                {
                    _kraken.Scare(LightningFear, "lightning");
                }
                else
                {
                    Miss("lightning", world);
                }

                break;
            }

            case ToolId.BeamCutter or ToolId.Saw when phase is ToolPhase.Begin or ToolPhase.Update && _kraken.Mode == KrakenMode.Grip
                && (stroke == 0 || stroke != _cutStroke):
            {
                string why = tool == ToolId.Saw ? "saw" : "laser";
                int arm = NearestArm(world, HitReach, tool == ToolId.Saw ? 6f : ArmHitReach, snapshot);
                if (arm >= 0 && _kraken.LetGoArm(arm, why))
                {
                    _cutStroke = stroke;
                    _kraken.Scare(tool == ToolId.Saw ? SawFear : LaserFear, why);
                }

                break;
            }
        }
    }

    /// <summary>The saucer's laser fired straight down from its hatch while the kraken grips: the gripping arm whose
    /// tip lies below the hatch and nearest across from it, within reach, lets go and the kraken takes fright;
    /// <paramref name="hit"/> is that tip, where the laser ends. A shot that finds no arm is logged. False, and
    /// nothing logged, while the kraken grips nothing (the shot was not at it).</summary>
    public bool ArmTakesUfoShot(Vector2 hatch, out Vector2 hit)
    {
        hit = default;
        if (_kraken.Faulted || _kraken.Mode != KrakenMode.Grip)
        {
            return false;
        }

        IDivuvoSnapshotView? snapshot = _kraken.WorldHost.Snapshot;
        float reach = (UfoShotReachPerScale * MathF.Max(1f, _kraken.Helicopters.Heli.Scale)) + UfoShotReach;
        int best = -1;
        float bestAcross = float.PositiveInfinity;
        for (int arm = 0; arm < _kraken.ArmCount; arm++)
        {
            if (!_kraken.Arms[arm].Active || _kraken.Arms[arm].Phase != DivuvoKrakenArmPhase.Grip)
            {
                continue;
            }

            Vector2 tip = _kraken.Looks.Drawing is { } view && view.TryGetArmTip(arm, out Vector2 drawn) ? drawn
                : DivuvoKraken.VertexHolds(snapshot, _kraken.Arms[arm].Vertex, out Vector2 held) ? held : new Vector2(_kraken.Arms[arm].GripX, _kraken.Scene.Sea);
            float across = MathF.Abs(tip.X - hatch.X);
            if (tip.Y < hatch.Y && across <= reach && across < bestAcross)
            {
                (best, bestAcross, hit) = (arm, across, tip);
            }
        }

        if (best >= 0 && _kraken.LetGoArm(best, "ufo_laser"))
        {
            _kraken.Scare(UfoShotFear, "ufo_laser");
            return true;
        }

        hit = default;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN ufo shot missed the arms hatch_x={0:0.0} reach={1:0.0}", hatch.X, reach));
        return false;
    }

    /// <summary>A blow that struck no arm. Only the first six of the game's life are logged, each with the arm whose
    /// drawn tip lay nearest.</summary>
    private void Miss(string why, Vector2 at)
    {
        _misses++;
        if (_misses > 6)
        {
            return;
        }

        int nearest = -1;
        float tipMetres = float.PositiveInfinity;
        for (int arm = 0; arm < _kraken.ArmCount; arm++)
        {
            if (_kraken.Looks.Drawing is { } view && view.TryGetArmTip(arm, out Vector2 tip) && Vector2.Distance(tip, at) < tipMetres)
            {
                tipMetres = Vector2.Distance(tip, at);
                nearest = arm;
            }
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_KRAKEN miss why={0} at={1:0.0},{2:0.0} nearest_arm={3} tip_m={4:0.0} phase={5} actor={6}",
            why, at.X, at.Y, nearest, tipMetres, nearest >= 0 ? _kraken.Arms[nearest].Phase.ToString() : "-", _kraken.Status.RuntimeTransport() ? 1 : 0));
    }

    /// <summary>Lightning strikes that struck no arm in the game's life.</summary>
    internal int Misses => _misses;
}
