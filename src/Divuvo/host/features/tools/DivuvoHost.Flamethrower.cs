/*
 * Runs one held fire jet from press to burn-out. Pointer events set the trigger, the finger and
 * the side; StepFlame then does the work each frame: it re-aims, moves the power up or down, sends
 * heat, emits and moves pieces, ages the marks and draws. FlameAim comes first because heating,
 * pieces and drawing read the nozzle, tip and tip flags it leaves behind. No step runs until
 * EnsureFlamethrowerVfx has built the effects. A release lets the power fade over the next frames,
 * while ClearFlamethrower puts out jet, pieces and marks at once.
 */
using Divuvo.Tools.Flamethrower;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation.Effects;
using Divuvo.Tools.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The flamethrower: pressing on the world lights a jet from a nozzle that stands off beside the ship and aims at the
// finger. The jet runs until it meets a hull (or the sea); where it meets the hull the simulation is heated through
// a held heat gesture of its own, so wood and canvas catch fire and metal glows. Over the sea the jet only steams.
public sealed partial class DivuvoHost
{
    // Starting values of the flamethrower and heat keeping. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One burning drop of the jet, flying from the nozzle to where the jet ends.</summary>
    internal struct FlamePiece
    {
        /// <summary>World position, m.</summary>
        public Vector2 At;
        /// <summary>m/s.</summary>
        public Vector2 Velocity;
        /// <summary>Seconds since it left the nozzle; 0 or less with no life marks a free piece.</summary>
        public float Age;
        /// <summary>Seconds it lives.</summary>
        public float Life;
        /// <summary>
        /// Kept for the piece's whole life, so its hashed scatter and puff rotation do not jump
        /// from frame to frame.
        /// </summary>
        public float Seed;
        /// <summary>It splashed on the hull or the sea and now smoulders where it hit.</summary>
        public bool Spent;
        /// <summary>
        /// Taken from the tip when the piece splashes; it picks pale, thin steam over dark smoke in
        /// DrawFlame.
        /// </summary>
        public bool OnSea;
    }

    /// <summary>Where the jet has been heating the hull lately, for the glow it leaves.</summary>
    internal struct FlameHeat
    {
        public Vector2 At;
        /// <summary>
        /// Seconds since the jet last heated within 1 m of the mark; NoteFlameHeat sets it back to
        /// 0, and past 2.5 s the mark goes out.
        /// </summary>
        public float Age;
        public bool Live;
    }

    /// <summary>A patch of the hull left burning by the jet (drawn as tongues).</summary>
    internal struct FlamePatch
    {
        public Vector2 At;
        /// <summary>
        /// Seconds since the patch was lit. Nothing renews it, so a patch burns for 1.6 s even
        /// while the jet stays on it.
        /// </summary>
        public float Age;
        public float Seed;
        public bool Live;
    }

    internal float _flameStrength = 1.2f;
    /// <summary>
    /// A fixed pool: a slot is free while its Life is 0 or less, and the whole struct is written
    /// when a slot is taken.
    /// </summary>
    internal readonly FlamePiece[] _flamePieces = new FlamePiece[384];
    internal readonly FlameHeat[] _flameHeats = new FlameHeat[12];
    internal readonly Vector2[] _flameCandidates = new Vector2[12];
    internal readonly float[] _flameCandidateSquared = new float[12];
    internal readonly int[] _flameCandidateShip = new int[12];
    internal readonly int[] _flameCandidateVertex = new int[12];
    internal readonly Vector2[] _flameDeep = new Vector2[12];
    /// <summary>
    /// Used as a ring, indexed by _flameIgnitions modulo its length, so a new patch may overwrite
    /// one still burning.
    /// </summary>
    internal readonly FlamePatch[] _flamePatches = new FlamePatch[28];
    /// <summary>
    /// Unit vector, set at the press and kept until the next one. FlameAim measures metres along
    /// and across the jet with it, so it must stay normalised.
    /// </summary>
    internal ref Vector2 _flameDirection => ref _outsideLayout.FlameDirection;
    internal float _flameTravel = 0.3f;
    internal float _flameIdle = 1000f;
    internal float _flameReach = 2.2f;
    internal int _flameForced = -1;
    /// <summary>
    /// The side of the ship the nozzle stands on: -1 left, 1 right. The jet flies the other way.
    /// </summary>
    internal int _flameSide = -1;
    internal int _flamePressFrame = -1;
    internal int _flameAnswerFrames = -1;
    internal int _flameAnswerWorst = -1;
    internal float _flameLitAfter = -1f;
    internal double _flameSeaLevel = double.NegativeInfinity;

    // The flamethrower's working state.
    internal const float FlameJetLength = 13f, FlameJetSpeed = 30f, FlameHeatRadius = 2f, FlameNozzleLength = 2.2f;
    internal const float FlameHitReach = 0.9f, FlamePiecesPerSecond = 150f;
    internal bool _flameHeld;
    internal float _flameHeldSeconds;
    internal int _flameTaps;
    /// <summary>The finger, in screen pixels.</summary>
    internal ref Vector2 _flameFinger => ref _outsideLayout.FlameFinger;
    internal bool _flameManualClock;
    /// <summary>
    /// Runs from 0 to 1 and outlasts the trigger, which is why drawing tests the power and not
    /// _flameHeld.
    /// </summary>
    internal float _flamePower;
    internal float _flameClock;
    /// <summary>
    /// Pieces owed but not yet emitted; the fraction carries over, so the rate does not depend on
    /// the frame length.
    /// </summary>
    internal float _flameEmitDebt;
    internal float _flameSeed = 0.37f;
    internal ref Vector2 _flameNozzle => ref _outsideLayout.FlameNozzle;
    internal ref Vector2 _flameTip => ref _outsideLayout.FlameTip;
    internal float _flameTipDistance;
    /// <summary>
    /// At most one of these is true; both are false when the jet ends in open air at its full
    /// length.
    /// </summary>
    internal bool _flameTipOnHull, _flameTipOnSea;
    internal ulong _flameGesture;
    /// <summary>
    /// True from an accepted Begin until the End is sent or a command is refused; it decides
    /// between Begin and Update.
    /// </summary>
    internal bool _flameHeating;
    /// <summary>
    /// _flameIgnitions counts presses and also new heat marks, as it doubles as the ring index of
    /// the patches.
    /// </summary>
    internal int _flameHeatCommands, _flameHeatRefused, _flameIgnitions;
    internal DivuvoFlamethrowerVfx? _flameVfx;
    internal DivuvoFlamethrowerAudio? _flameAudio;
    internal bool _flameVfxFaulted;
    private Texture2D? _flameSmokeBook, _flameFireBook;

    internal DivuvoFlamethrowerVfx? EnsureFlamethrowerVfx()
    {
        // The fault latch makes later calls return null without trying again until
        // ClearFlamethrower lowers it; callers must expect null.
        if (_flameVfx is not null || _flameVfxFaulted)
        {
            return _flameVfx;
        }

        try
        {
            ShaderRegistry? shaders = ToolShaders();
            if (shaders is not null && _flameFireBook is null)
            {
                _flameFireBook = DivuvoEffectTextureSet.Load(App.Resources, DivuvoEffectTextureSet.FireFlipbookPath, DivuvoEffectTextures.FireWidth, DivuvoEffectTextures.FireHeight);
                _flameSmokeBook = DivuvoEffectTextureSet.Load(App.Resources, DivuvoEffectTextureSet.SmokeFlipbookPath, DivuvoEffectTextures.SmokeBookSize, DivuvoEffectTextures.SmokeBookSize);
                _flameFireBook.WrapMode = TextureWrapMode.Clamp;
                _flameSmokeBook.WrapMode = TextureWrapMode.Clamp;
            }

            _flameVfx = new DivuvoFlamethrowerVfx(shaders, _flameFireBook, _flameSmokeBook, null);
            _flameAudio ??= new DivuvoFlamethrowerAudio();
        }
        catch (Exception exception)
        {
            _flameVfxFaulted = true;
            Log.Error("DIVUVO_NEW_TOOL_FAULT tool=Flamethrower hook=Kit disabled=1 until=next_session " + exception);
        }

        return _flameVfx;
    }

    internal void FlamethrowerPicked(bool inHand)
    {
        if (inHand)
        {
            EnsureFlamethrowerVfx();
        }
        else
        {
            FlameRelease();
        }
    }

    internal void FlamethrowerPointerDown(ulong gesture, Vector2 screen)
    {
        // The effects are built here too if picking the tool has not done so; a press that fails
        // any of these tests leaves the state of the jet untouched.
        if (!ToolWorldReady || EnsureFlamethrowerVfx() is null || !ToolScreenToWorld(screen, out Vector2 aim))
        {
            return;
        }

        _flameTaps++;
        _flameFinger = screen;
        _flamePressFrame = FrameCount;
        _flameHeld = true;
        _flameHeldSeconds = 0f;
        // The nozzle stands off on the side of the ship the finger is on and aims a little downwards at it.
        _flameSide = aim.X < ShipMiddleX(aim.X) ? -1 : 1;
        // With the finger left of the ship's middle the side is -1 and the direction is about
        // (0.96, -0.27): to the right, sinking some 3.5 m over the full 13 m.
        _flameDirection = Vector2.Normalize(new Vector2(-_flameSide, -0.28f));
        _flameGesture = NextSkyGesture();
        // Makes FlameHeatHull open with a Begin once the jet has power and touches a hull.
        _flameHeating = false;
        _flameSeed = Divuvo.Tools.Explosives.DivuvoExplosiveRules.NextSeed(_flameSeed);
        _flameAudio?.Ignite(_flameSeed * 7f);
        _flameIgnitions++;
        // Must follow the new direction, since the nozzle is laid back from the finger along it.
        FlameAim(aim);
    }

    internal void FlamethrowerPointerMove(Vector2 screen)
    {
        if (_flameHeld)
        {
            // Only the pixel position is kept; StepFlame turns it into a world point each frame.
            _flameFinger = screen;
        }
    }

    internal void FlamethrowerPointerUp() => FlameRelease();

    /// <summary>Lets go of the trigger: the heat gesture ends and the jet dies down.</summary>
    internal void FlameRelease()
    {
        // Tested before the trigger is dropped, so a second release stays silent, as does a tap
        // too short to build up power.
        if (_flameHeld && _flamePower > 0.05f)
        {
            _flameAudio?.Quench(_flameSeed * 5f);
        }

        _flameHeld = false;
        FlameStopHeating();
    }

    private void FlameStopHeating()
    {
        if (!_flameHeating)
        {
            return;
        }

        // Cleared first, so repeated stops send a single End for the gesture.
        _flameHeating = false;
        TrySubmitWorldTool(FlameCommand(ToolPhase.End, _flameTip, _flameTip));
    }

    /// <summary>
    /// Both callers pass the tip as the present and the previous point, so each command heats a
    /// spot and carries no stroke. The gesture id is read from the field and must still be the one
    /// the Begin was sent with.
    /// </summary>
    private ToolCommand FlameCommand(ToolPhase phase, Vector2 at, Vector2 previous) => new()
    {
        ToolId = (uint)ToolId.HeatRay,
        Phase = (uint)phase,
        GestureId = _flameGesture,
        WorldX = at.X,
        WorldY = at.Y,
        PreviousWorldX = previous.X,
        PreviousWorldY = previous.Y,
        Radius = FlameHeatRadius,
        Strength = _flameStrength,
        TargetShipId = _worldToolInput?.SelectedNativeShipId ?? 0,
    };


    /// <summary>Places the nozzle for an aim and finds where the jet ends: the first hull point along it, else the sea,
    /// else its full length.</summary>
    internal void FlameAim(Vector2 aim)
    {
        // The finger lies 10.4 m down the 13 m jet, so the jet can reach 2.6 m past it. Dragging
        // moves the nozzle along with the finger; the direction stays.
        _flameNozzle = aim - _flameDirection * (FlameJetLength * 0.8f);
        float best = FlameJetLength;
        bool hull = false;
        Vector2 d = _flameDirection;
        for (int ship = 0; ship < 2; ship++)
        {
            int count = ToolHullPoints(ship, out Vector2[] points, out bool[] member);
            for (int i = 0; i < count; i++)
            {
                if (!member[i])
                {
                    continue;
                }

                Vector2 r = points[i] - _flameNozzle;
                float t = Vector2.Dot(r, d);
                // Points behind the nozzle, or no nearer than the best so far, cannot shorten the
                // jet.
                if (t <= 0f || t >= best)
                {
                    continue;
                }

                // The cross product with a unit vector is the point's distance from the jet's
                // axis. For r = (5, 0.5) and d = (1, 0), t is 5 and off is 0.5, within the 0.9 m
                // reach, so the jet ends at 5 m.
                float off = MathF.Abs(r.X * d.Y - r.Y * d.X);
                if (off <= FlameHitReach)
                {
                    best = t;
                    hull = true;
                }
            }
        }

        bool sea = false;
        // The sea stops the jet where it dips under the surface before reaching a hull.
        for (float t = 0.5f; t < best; t += 0.5f)
        {
            Vector2 p = _flameNozzle + d * t;
            if (TryGetToolSeaY(p.X, out float y) && p.Y <= y)
            {
                best = t;
                hull = false;
                sea = true;
                break;
            }
        }

        _flameTipDistance = best;
        // The tip lies on the axis, level with the hull point found, and so up to 0.9 m to the
        // side of that point.
        _flameTip = _flameNozzle + d * best;
        _flameTipOnHull = hull;
        _flameTipOnSea = sea;
    }

    /// <summary>The flamethrower's per-frame step and drawing.</summary>
    internal void StepFlame(float seconds)
    {
        if (_flameVfx is null)
        {
            return;
        }

        // This only holds the sound; all motion below follows the seconds passed in.
        bool running = _state == AppState.Running && _session is not null && !_suspended && !_userPaused;
        _flameAudio?.Hold(!running);
        _flameClock += seconds;
        if (_flameHeld)
        {
            _flameHeldSeconds += seconds;
            // Done even for a still finger, because the view and the hull may have moved under it.
            // If the point cannot be converted, the last aim stands.
            if (ToolScreenToWorld(_flameFinger, out Vector2 aim))
            {
                FlameAim(aim);
            }
        }

        float target = _flameHeld ? 1f : 0f;
        // Full power takes 0.15 s and dying down 0.3 s, clamped at the target. At 60 frames a
        // second a press gains 0.11 a frame and passes the 0.3 needed for heating on the third.
        _flamePower = _flamePower < target ? MathF.Min(target, _flamePower + seconds / 0.15f) : MathF.Max(target, _flamePower - seconds / 0.3f);
        FlameHeatHull();
        FlameEmit(seconds);
        FlameMovePieces(seconds);
        FlameAgeMarks(seconds);
        DrawFlame();
        _flameAudio?.Set(_flamePower, _flameTipOnSea && _flamePower > 0f, _flameHeld ? 1f : 0f, seconds);
    }

    /// <summary>Heat follows the jet's end while it rests on a hull; over the sea or in the air it stops.</summary>
    private void FlameHeatHull()
    {
        bool wants = _flameHeld && _flamePower > 0.3f && _flameTipOnHull;
        if (!wants)
        {
            FlameStopHeating();
            return;
        }

        ToolPhase phase = _flameHeating ? ToolPhase.Update : ToolPhase.Begin;
        if (!_flameHeating)
        {
            // Each stretch of heating gets its own id, so a jet that leaves the hull and comes
            // back starts a new gesture.
            _flameGesture = NextSkyGesture();
        }

        if (TrySubmitWorldTool(FlameCommand(phase, _flameTip, _flameTip)))
        {
            _flameHeating = true;
            _flameHeatCommands++;
            NoteFlameHeat(_flameTip);
        }
        else
        {
            _flameHeatRefused++;
            // The next frame then tries again with a new id and a Begin.
            _flameHeating = false;
        }
    }

    private void NoteFlameHeat(Vector2 at)
    {
        int slot = 0;
        float oldest = -1f;
        for (int i = 0; i < _flameHeats.Length; i++)
        {
            // A live mark within 1 m is refreshed and no patch is added, so holding the jet still
            // does not flood the ring.
            if (_flameHeats[i].Live && Vector2.DistanceSquared(_flameHeats[i].At, at) < 1f)
            {
                _flameHeats[i].Age = 0f;
                return;
            }

            // Free slots count as infinitely old, so the first free one is taken before any live
            // mark; with none free the oldest is replaced.
            float age = _flameHeats[i].Live ? _flameHeats[i].Age : float.PositiveInfinity;
            if (age > oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        _flameHeats[slot] = new FlameHeat { At = at, Age = 0f, Live = true };
        int patch = _flameIgnitions++ % _flamePatches.Length;
        _flamePatches[patch] = new FlamePatch { At = at, Age = 0f, Seed = _flameSeed + 0.13f * patch, Live = true };
    }

    private void FlameEmit(float seconds)
    {
        if (!_flameHeld || _flamePower <= 0f)
        {
            // A new press then starts from nothing owed.
            _flameEmitDebt = 0f;
            return;
        }

        // At full power and 1/60 s this adds 2.5, so frames emit two and three pieces in turn.
        _flameEmitDebt += seconds * FlamePiecesPerSecond * _flamePower;
        int slot = 0;
        while (_flameEmitDebt >= 1f)
        {
            _flameEmitDebt -= 1f;
            // The search goes on from the last slot filled, so one pass over the pool serves the
            // whole frame.
            while (slot < _flamePieces.Length && _flamePieces[slot].Life > 0f)
            {
                slot++;
            }

            if (slot >= _flamePieces.Length)
            {
                // With the pool full the debt is dropped, or the backlog would burst out as soon
                // as slots came free.
                _flameEmitDebt = 0f;
                return;
            }

            _flameSeed = Divuvo.Tools.Explosives.DivuvoExplosiveRules.NextSeed(_flameSeed);
            float spread = (SkyHash(_flameSeed, slot, 1f) - 0.5f) * 0.16f;
            (float s, float c) = MathF.SinCos(spread);
            // Turns the jet's direction by the small spread angle; a hash of 0.5 leaves it
            // straight, a hash of 0 turns it by -0.08 rad.
            var dir = new Vector2(_flameDirection.X * c - _flameDirection.Y * s, _flameDirection.X * s + _flameDirection.Y * c);
            float speed = FlameJetSpeed * (0.85f + 0.3f * SkyHash(_flameSeed, slot, 2f));
            _flamePieces[slot] = new FlamePiece
            {
                At = _flameNozzle + dir * 0.2f, Velocity = dir * speed, Age = 0f, Life = 0.55f + 0.35f * SkyHash(_flameSeed, slot, 3f), Seed = _flameSeed,
            };
        }
    }

    private void FlameMovePieces(float seconds)
    {
        for (int i = 0; i < _flamePieces.Length; i++)
        {
            ref FlamePiece p = ref _flamePieces[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            p.Age += seconds;
            if (p.Age >= p.Life)
            {
                p = default;
                continue;
            }

            if (p.Spent)
            {
                // Smoke rises and slows.
                p.Velocity = p.Velocity * MathF.Max(0f, 1f - 3f * seconds) + new Vector2(0f, 3.5f * seconds);
                // Returning to the loop here keeps a spent piece from being tested against the tip
                // and splashed again.
                p.At += p.Velocity * seconds;
                continue;
            }

            p.At += p.Velocity * seconds;
            p.Velocity.Y += 1.5f * seconds;
            // Measured against this frame's nozzle and tip, so pieces already in flight follow a
            // jet that has been moved or shortened.
            float along = Vector2.Dot(p.At - _flameNozzle, _flameDirection);
            // In open air there is nothing to splash on, and the piece flies until its life runs
            // out.
            if (along >= _flameTipDistance && (_flameTipOnHull || _flameTipOnSea))
            {
                p.Spent = true;
                p.OnSea = _flameTipOnSea;
                p.At = _flameTip + new Vector2(0f, 0.2f);
                float spread = SkyHash(p.Seed, i, 4f) - 0.5f;
                p.Velocity = new Vector2(spread * 4f, 1.5f + 2f * SkyHash(p.Seed, i, 5f));
                // Age runs on, so the smoulder time is added to it. A piece that hits at 0.35 s
                // with a hash of 0.5 gets a Life of 1.55 and smokes for 1.2 s.
                p.Life = p.Age + 0.9f + 0.6f * SkyHash(p.Seed, i, 6f);
            }
        }
    }

    private void FlameAgeMarks(float seconds)
    {
        for (int i = 0; i < _flameHeats.Length; i++)
        {
            if (_flameHeats[i].Live && (_flameHeats[i].Age += seconds) > 2.5f)
            {
                _flameHeats[i].Live = false;
            }
        }

        for (int i = 0; i < _flamePatches.Length; i++)
        {
            // DrawFlame divides by the same 1.6 s to shrink the tongue; change the two together.
            if (_flamePatches[i].Live && (_flamePatches[i].Age += seconds) > 1.6f)
            {
                _flamePatches[i].Live = false;
            }
        }
    }

    private void DrawFlame()
    {
        // StepFlame has already returned if the effects are missing; call this from nowhere that
        // has not checked.
        DivuvoFlamethrowerVfx vfx = _flameVfx!;
        vfx.Begin(_flameClock);
        Vector4 light = ToolLight();
        float power = _flamePower;
        if (power > 0f)
        {
            // The burning stream from the nozzle to where the jet ends, widening as it goes.
            Vector2 d = _flameDirection, n = new(-d.Y, d.X);
            const int segments = 10;
            for (int k = 0; k < segments; k++)
            {
                // Each segment's far end is worked out exactly as the next one's near end, so the
                // stream has no gaps. The half width grows from 0.3 m at the nozzle to about 2 m
                // at 13 m.
                float t0 = _flameTipDistance * k / segments, t1 = _flameTipDistance * (k + 1) / segments;
                float w0 = 0.3f + 0.13f * t0, w1 = 0.3f + 0.13f * t1;
                // Scaled by the distance, so the stream stays fixed at the nozzle and sways up to
                // 0.12 m at full length.
                float wob0 = 0.12f * MathF.Sin(_flameClock * 23f + t0 * 1.7f) * t0 / FlameJetLength;
                float wob1 = 0.12f * MathF.Sin(_flameClock * 23f + t1 * 1.7f) * t1 / FlameJetLength;
                Vector2 a = _flameNozzle + d * t0 + n * wob0, b = _flameNozzle + d * t1 + n * wob1;
                vfx.AddStream(a + n * w0, a - n * w0, t0, b + n * w1, b - n * w1, t1, power, power * 1.4f, 0.6f + 0.8f * k / segments,
                    power, _flameSeed + k * 0.07f, w1);
            }

            vfx.AddGlow(_flameNozzle + d * 0.3f, 0.6f, new Vector4(1f, 0.75f, 0.35f, 1f), 0.7f * power);
            vfx.AddGlow(_flameTip, 2.6f + 0.4f * MathF.Sin(_flameClock * 17f), new Vector4(1f, 0.55f, 0.2f, 1f), 0.55f * power);
            if (_flameTipOnHull)
            {
                for (int k = 0; k < 5; k++)
                {
                    // Five tongues stand half a metre apart around the tip, fanned outwards and
                    // tipped back towards the nozzle.
                    float lean = (k - 2) * 0.18f;
                    var up = Vector2.Normalize(new Vector2(lean - 0.4f * d.X, 1f));
                    vfx.AddTongue(_flameTip + new Vector2((k - 2) * 0.5f, 0f), up, 2.4f + 0.8f * SkyHash(_flameSeed, k, 8f), 1.4f, 1f, power,
                        _flameSeed + k * 0.19f, 1.6f);
                }
            }
        }

        for (int i = 0; i < _flamePieces.Length; i++)
        {
            ref readonly FlamePiece p = ref _flamePieces[i];
            if (p.Life <= 0f)
            {
                continue;
            }

            float left = 1f - p.Age / p.Life;
            if (p.Spent)
            {
                Vector4 smoke = p.OnSea ? new Vector4(0.86f, 0.88f, 0.9f, 1f) : new Vector4(0.2f, 0.18f, 0.17f, 1f);
                // Smoke and steam take the scene's light; burning pieces below do not, as they
                // glow by themselves.
                smoke = new Vector4(smoke.X * light.X, smoke.Y * light.Y, smoke.Z * light.Z, 1f);
                vfx.AddPuff(p.At, 0.4f + 0.9f * p.Age, p.Seed * 6.28f + p.Age, smoke, p.OnSea ? 0.4f : 0.8f, 0.5f * left, p.Seed);
            }
            else
            {
                vfx.AddPuff(p.At, 0.25f + 0.5f * p.Age / p.Life, p.Seed * 6.28f, new Vector4(1f, 0.6f + 0.3f * left, 0.25f, 1f), 0.3f, 0.8f * left, p.Seed);
            }
        }

        for (int i = 0; i < _flamePatches.Length; i++)
        {
            ref readonly FlamePatch patch = ref _flamePatches[i];
            if (patch.Live)
            {
                float left = 1f - patch.Age / 1.6f;
                vfx.AddTongue(patch.At, Vector2.UnitY, 0.9f * left + 0.3f, 0.7f, 0.8f, 0.8f * left, patch.Seed, 1.3f);
            }
        }

        if (power > 0f)
        {
            // The nozzle is shown only while there is power, so it vanishes as the jet dies down
            // after a release.
            vfx.SetNozzle(_flameNozzle + _flameDirection * 0.2f, _flameDirection, FlameNozzleLength, power);
        }

        vfx.End();
    }

    internal void RebaseFlamethrower(float offsetX)
    {
        // Moves every stored world position by the same amount. The finger is in screen pixels and
        // the direction is no position, so both stay. Free slots shift too, which does not matter
        // as they are overwritten when taken.
        var shift = new Vector2(offsetX, 0f);
        _flameNozzle += shift;
        _flameTip += shift;
        for (int i = 0; i < _flamePieces.Length; i++)
        {
            _flamePieces[i].At += shift;
        }

        for (int i = 0; i < _flameHeats.Length; i++)
        {
            _flameHeats[i].At += shift;
        }

        for (int i = 0; i < _flamePatches.Length; i++)
        {
            _flamePatches[i].At += shift;
        }
    }

    /// <summary>Puts the flamethrower out and clears its state, effects and sound.</summary>
    internal void ClearFlamethrower()
    {
        // Comes first, while the gesture id and the tip for the End are still in place.
        FlameStopHeating();
        _flameHeld = false;
        _flameHeldSeconds = 0f;
        _flamePower = 0f;
        _flameEmitDebt = 0f;
        Array.Clear(_flamePieces);
        Array.Clear(_flameHeats);
        Array.Clear(_flamePatches);
        _flameVfx?.Clear();
        _flameAudio?.Stop();
        _flameAudio?.ClearFault();
        // Lets EnsureFlamethrowerVfx try again after a fault.
        _flameVfxFaulted = false;
    }

    internal void DisposeFlamethrower()
    {
        // The effects go before the books they were built with. The fields are set to null so that
        // a second call does nothing and EnsureFlamethrowerVfx can build afresh. No heat End is
        // sent here; ClearFlamethrower does that.
        _flameVfx?.Dispose();
        _flameVfx = null;
        _flameAudio?.Dispose();
        _flameAudio = null;
        _flameFireBook?.Dispose();
        _flameFireBook = null;
        _flameSmokeBook?.Dispose();
        _flameSmokeBook = null;
    }
}
