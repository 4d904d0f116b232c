/*
 * Turns blasts, bolts, tornadoes, hull contact and the sea into hurts or a crash, then runs what
 * the crash leaves behind. UseFrame has to store the snapshot and the sea and floor readers before
 * the steps that use them; StepHazards and GatherNear work once a frame, Collide, TouchSea and
 * StepWreck once a substep. Harm either costs a life in Hurt or goes straight to CrashHelicopter,
 * which sets the state to Lost and fills the wreck, blade and particle pools. StepBlades and
 * StepEffects age those pools and DrawLeftovers paints them. The body and the wrecks share one
 * pair of circle buffers.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Meta.Analytics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

// What hurts the helicopter and what is left when it falls: blasts, lightning and tornadoes of the simulation, the
// ship's points against its body and rotor, the sea under its skids; two lives a flight, then a crash into drifting,
// flooding and sinking wrecks, thrown blades and a pilot who bails out; and the particles all of it sprays.
internal sealed partial class DivuvoHelicopter
{
    /// <summary>
    /// The three pools behave differently when full: a crash at MaxWrecks makes no wreck, a blade
    /// past MaxBlades pushes out the oldest one, and a particle past MaxDots is refused.
    /// </summary>
    public const int Lives = 2, MaxWrecks = 6, MaxBlades = 40, MaxDots = 760;
    /// <summary>Seconds a wreck stays deep under before it counts as sunk.</summary>
    internal const float SunkAfter = 0.05f;

    /// <summary>
    /// RamSpeed, ScrapeSpeed and SeaCrashSpeed are compared with speeds already divided by
    /// _heliSpeedScale, so at a speed scale of 1.5 a ram needs a closing speed of 21. HurtCooldown
    /// and HandOverGrace are seconds.
    /// </summary>
    public const float HurtCooldown = 0.8f, RamSpeed = 14f, ScrapeSpeed = 5.5f, SeaCrashSpeed = 6.5f, HandOverGrace = 1.5f, LostButtonDelay = 1.4f;
    public const int RandomSeed = 20261014;

    /// <summary>
    /// The three counts bound the live part of their arrays; entries past them are stale and must
    /// not be read.
    /// </summary>
    private int _heliLivesLeft = Lives, _heliWreckCount, _heliDotCount, _heliBladeCount;
    /// <summary>
    /// The hurt, scrape, cloth, chop and smoke clocks count down and allow their action at zero or
    /// below. _heliTornadoTime counts up instead, while the helicopter stays in a tornado's core.
    /// </summary>
    private float _heliHurtClock, _heliScrapeClock, _heliClothClock, _heliDebrisChopClock, _heliSmokeClock, _heliTornadoTime, _heliLostAge;
    /// <summary>
    /// Rebuilt from zero by StepHazards each frame and summed over the tornadoes in reach. It is
    /// stored without the frame time, unlike the spin, which StepTornadoes applies at once.
    /// </summary>
    private Vector2 _heliTornadoPull;
    /// <summary>
    /// _heliWashWet is true from the skids' first touch of the sea until they leave it, so the
    /// landing check and the loud splash come once a touch. _heliLostWaiting records that the crash
    /// happened while parked.
    /// </summary>
    private bool _heliWashWet, _heliCrashPending, _heliLostWaiting;
    /// <summary>
    /// Running totals: neither ResetLives nor ForgetHazards clears them, so they go on over several
    /// flights.
    /// </summary>
    private int _heliHurts, _heliCrashes, _heliRams, _heliRotorStrikes, _heliDitches, _heliPilots, _heliTears, _heliDebrisChops;
    private int _againPresses, _heliAgainCount, _heliFreeRestartsUsed;
    private string _heliLastAgainVerdict = string.Empty;
    /// <summary>
    /// Rand and Random2 draw from this stream, and here they only shape particles.
    /// </summary>
    private DivuvoHelicopterNoise _heliRandom = new(RandomSeed);
    /// <summary>
    /// A second stream, seeded differently, for knocks, blade throws, wreck spins and the timing of
    /// rotor spray. Kept apart, it does not shift when an effect draws more or fewer numbers for
    /// its particles.
    /// </summary>
    private DivuvoHelicopterNoise _sharedRandom = new(RandomSeed ^ 0x5A5A);
    /// <summary>
    /// Null until UseFrame has run; the steps then do without blasts, bolts, tornadoes and ship
    /// velocity.
    /// </summary>
    private IDivuvoSnapshotView? _frameSnapshot;
    /// <summary>
    /// Made once by UseFrame and kept, so that handing them to each wreck in each substep allocates
    /// nothing.
    /// </summary>
    private Func<float, float>? _surfaceAt, _floorAt;
    private Action<Vector2, float>? _quietSplash;

    /// <summary>One particle: how it moves and is drawn, where, how fast, how old, how long it lives, its sizes and tint.</summary>
    private enum HeliParticle : byte
    {
        /// <summary>
        /// The values must stay a gapless 0 to 6, because QaFillPools casts i % 7 straight to this
        /// type.
        /// </summary>
        Smoke = 0,
        Spray = 1,
        Debris = 2,
        Fire = 3,
        Spark = 4,
        Flash = 5,
        Streak = 6,
    }

    /// <summary>Hurts left this flight.</summary>
    internal int LivesLeft => _heliLivesLeft;

    internal int WreckCount => _heliWreckCount;

    /// <summary>Sails and cables torn, loose pieces chopped (destroys the world took).</summary>
    internal (int Tears, int Chops) CutCounts => (_heliTears, _heliDebrisChops);

    /// <summary>The sensed ship points of this frame by class.</summary>
    internal (int Solid, int Cloth, int Debris) SensedByClass => (_heliSolidCount, _heliClothCount, _heliDebrisCount);

    internal int BladeCount => _heliBladeCount;

    internal int DotCount => _heliDotCount;

    /// <summary>Sparks in the particle pool now: a bite the world took throws them, one it refused none.</summary>
    internal int SparkCount
    {
        get
        {
            // Counted afresh on each read, since the pool is unsorted and no tally by kind is
            // kept.
            int n = 0;
            for (int i = 0; i < _heliDotCount; i++)
            {
                n += _heliDots[i].Kind == HeliParticle.Spark ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>
    /// Counts only pilots the host accepted; a refused drop, or a kind with its own pilot poses,
    /// adds nothing.
    /// </summary>
    internal int PilotsBailedOut => _heliPilots;

    /// <summary>The cause of the last crash, empty before the first.</summary>
    internal string LastCrash => _heliLastCrash;

    internal string LastAgainVerdict => _heliLastAgainVerdict;

    /// <summary>
    /// Ditches covers both ways the sea ends a flight: the cabin going under and the skids striking
    /// the water too fast.
    /// </summary>
    internal (int Hurts, int Crashes, int Rams, int RotorStrikes, int Ditches) HurtCounts => (_heliHurts, _heliCrashes, _heliRams, _heliRotorStrikes, _heliDitches);

    /// <summary>The live wreck pieces, oldest first.</summary>
    internal ReadOnlySpan<DivuvoHelicopterWreck?> Wrecks => _heliWrecks.AsSpan(0, _heliWreckCount);

    /// <summary>A blade lies on a deck.</summary>
    internal bool AnyBladeResting
    {
        get
        {
            for (int i = 0; i < _heliBladeCount; i++)
            {
                if (_heliBlades[i].Resting)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Where thrown blade <paramref name="index"/> (oldest first) is, and whether it lies on a deck.</summary>
    internal (Vector2 At, bool Resting) Blade(int index) => (_heliBlades[index].Position, _heliBlades[index].Resting);

    /// <summary>Test seam: one main blade let go at a point with a velocity, lying flat and not spinning.</summary>
    internal void QaThrowBlade(Vector2 at, Vector2 velocity) => AddBlade(tail: false, right: false, at, velocity, 0f, 0f);

    /// <summary>Wrecks, blades or particles are still in the world after the helicopter went.</summary>
    private bool Leftovers => _heliWreckCount > 0 || _heliBladeCount > 0 || _heliDotCount > 0 || _heliCargoCount > 0;

    private bool WreckBurning
    {
        get
        {
            for (int i = 0; i < _heliWreckCount; i++)
            {
                if (_heliWrecks[i]!.Burning)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>
    /// The states in which a hazard may hurt. Leaving is not among them, yet CrashHelicopter
    /// accepts it, so a departing helicopter cannot lose a life to a blast but can still go down in
    /// the sea.
    /// </summary>
    private bool Exposed => _heliState is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Parked;

    /// <summary>Something of the world brings the helicopter down now (the megalodon's leap, the kraken's tail): it
    /// crashes where it is, as a last hurt would. Nothing happens while none flies.</summary>
    internal void Crash(string cause) => _ = CrashHelicopter(cause, false, _heli.Position);

    /// <summary>Test seam: a crash of a cause, blown up or not, where the helicopter is.</summary>
    internal int QaCrash(string cause, bool blowUp) => CrashHelicopter(cause, blowUp, _heli.Position);

    /// <summary>Bench seam: tops the particle pool up to its 760 and the thrown blades up to their 40 about the
    /// helicopter, every kind of particle in turn and long-lived, so a frame steps and draws the fullest pools.</summary>
    internal void QaFillPools()
    {
        // Positions come from the index alone, so each fill lays out the same pattern: (i * 37) %
        // 80 - 40 spreads x from -40 to 39. Both loops end because each add raises its count by
        // one while the pool is below its cap.
        Vector2 at = _heli.Position;
        float s = _heliScale;
        while (_heliDotCount < MaxDots)
        {
            int i = _heliDotCount;
            Vector2 p = at + new Vector2(((i * 37) % 80) - 40f, ((i * 53) % 40) - 20f);
            AddDot((HeliParticle)(i % 7), p, new Vector2(((i * 11) % 7) - 3f, 1f), 30f, 1.2f * s, 2f * s, new Color32(255, 200, 160, 200));
        }

        while (_heliBladeCount < MaxBlades)
        {
            int i = _heliBladeCount;
            AddBlade(tail: (i & 1) == 1, right: (i & 2) == 2, at + new Vector2(((i * 29) % 60) - 30f, 10f + ((i * 7) % 20)), Vector2.Zero, 0.3f * i, 12f);
        }
    }

    /// <summary>Counts a press of the again key (a new helicopter after a crash).</summary>
    internal void PressAgain() => _againPresses++;

    /// <summary>
    /// Empties the world of remains. Wreck slots are nulled because they hold references; for
    /// particles and blades a zero count is enough. With _heliBlastsLooked off, the next list of
    /// blasts counts only those still early in their drawing.
    /// </summary>
    private void ForgetHazards()
    {
        Array.Clear(_heliWrecks);
        _heliWreckCount = _heliDotCount = _heliBladeCount = 0;
        Array.Clear(_heliRecentBlasts);
        _heliBlastsLooked = false;
        Array.Clear(_heliRecentBolts);
        _heliCrashPending = _heliLostWaiting = false;
    }

    /// <summary>
    /// Readies a new flight but leaves wrecks, blades and particles alone, so the remains of the
    /// last crash stay while the next helicopter flies.
    /// </summary>
    private void ResetLives()
    {
        _heliLivesLeft = Lives;
        _heliHurtClock = _heliTornadoTime = _heliLostAge = 0f;
        _heliCrashPending = _heliLostWaiting = false;
        _heliWashWet = false;
    }

    /// <summary>The frame's snapshot for the steps of this frame, and the sea and floor readers made once.</summary>
    private void UseFrame(IDivuvoSnapshotView snapshot)
    {
        // Must come before StepWreck, which uses the sea and floor readers without a null check.
        _frameSnapshot = snapshot;
        _surfaceAt ??= SeaAt;
        _floorAt ??= FloorAt;
        _quietSplash ??= (at, speed) => Splash(at, speed, loud: false);
    }

    /// <summary>The sea floor under x: the snapshot's own, or, in a world whose snapshot has none, a floor 120 scaled
    /// metres under the sea.</summary>
    private float FloorAt(float x)
    {
        // NaN stands for a missing snapshot, so that case and a snapshot without a finite floor
        // both fall through the one IsFinite test to the level below the sea.
        float floor = _frameSnapshot is { } snapshot ? Divuvo.World.DivuvoWorldSnapshotQueries.FloorYAt(snapshot, x) : float.NaN;
        return float.IsFinite(floor) ? floor : _sea.Level - (SeaDiveDepth * 4f * _heliScale);
    }

    private float Rand(float min, float max) => min + ((max - min) * (float)_heliRandom.Next());

    private float Shared() => (float)_sharedRandom.Next();

    private float Shared(float min, float max) => min + ((max - min) * Shared());

    /// <summary>
    /// A random direction with a length between 0.3 and 1 times the speed: for 10 the result is 3
    /// to 10 long, so a burst has no empty middle and no sharp rim.
    /// </summary>
    private Vector2 Random2(float speed)
    {
        float a = MathF.Tau * (float)_heliRandom.Next();
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed * (0.3f + (0.7f * (float)_heliRandom.Next()));
    }

    /// <summary>The world's destroy disc; false when the library refused it (it is then not counted as done).</summary>
    private bool Destroy(Vector2 at, float radius) => _host?.Dent(at, radius) == true;

    /// <summary>Once a frame: the guards' clocks, the simulation's blasts, bolts and tornadoes, and the wrecks' sinking.</summary>
    private void StepHazards(float dt)
    {
        // The clocks fall here once a frame while Collide tests them in each substep, so a clock
        // set in one substep blocks the remaining substeps of that frame too.
        _heliHurtClock = MathF.Max(0f, _heliHurtClock - dt);
        _heliScrapeClock = MathF.Max(0f, _heliScrapeClock - dt);
        _heliClothClock = MathF.Max(0f, _heliClothClock - dt);
        _heliDebrisChopClock = MathF.Max(0f, _heliDebrisChopClock - dt);
        for (int i = 0; i < _heliWreckCount; i++)
        {
            _heliWrecks[i]!.HardHit = MathF.Max(0f, _heliWrecks[i]!.HardHit - dt);
        }

        // Cleared before the snapshot is tested, so a frame without one leaves no old pull behind.
        _heliTornadoPull = Vector2.Zero;
        if (_frameSnapshot is not { } snapshot)
        {
            _heliBlastsLooked = false;
        }
        else
        {
            // The flag is set only after this call: on the first list read it is still false, and
            // blasts already far into their drawing are remembered without hurting.
            StepBlasts(snapshot);
            _heliBlastsLooked = true;
            StepBolts(snapshot);
            StepTornadoes(snapshot, dt);
        }

        // Runs backwards because RemoveWreck moves later wrecks down a slot; those have already
        // been handled.
        for (int i = _heliWreckCount - 1; i >= 0; i--)
        {
            DivuvoHelicopterWreck w = _heliWrecks[i]!;
            // Deep means the surface is more than 6 wreck scales above it. Bobbing back up sets
            // the time to zero, so only an unbroken stay under counts.
            if (SeaAt(w.Position.X) > w.Position.Y + (6f * w.Scale))
            {
                // Compares before and after adding the frame time, so the sound plays on the
                // crossing only. With frames of 0.02 s, Sunk goes 0.02, 0.04, 0.06 and the third
                // frame plays it.
                bool was = w.Sunk > SunkAfter;
                w.Sunk += dt;
                if (!was && w.Sunk > SunkAfter)
                {
                    _heliAudio?.Sink();
                }
            }
            else
            {
                w.Sunk = 0f;
            }

            // Six seconds deep under, or an age past sixty wherever it lies, frees the slot for
            // another wreck.
            if (w.Sunk > 6f || w.Age > 60f)
            {
                RemoveWreck(i);
            }
        }
    }

    /// <summary>How far a blast of a drawn radius reaches the helicopter.</summary>
    /// <summary>How far a wreck's blast throws the crew (m, for a helicopter of scale 1); the nearest third of it kills.</summary>
    internal const float CrewBlastReach = 10f;

    /// <summary>
    /// At scale 1 a drawn radius of 10 reaches 11 + 6 = 17; a radius of 40 would give 44 but is
    /// held at 26, so it reaches 32. The last term grows with the helicopter's own size.
    /// </summary>
    internal static float BlastReach(float quadRadius, float scale) => Math.Clamp(quadRadius * 1.1f, 6f, 26f) + (6f * scale);

    private void StepBlasts(IDivuvoSnapshotView snapshot)
    {
        ExplosionRenderSpec[] specs = snapshot.ExplosionRenderSpecs;
        // The smaller of the reported count and the array's length, so a count above the array
        // cannot index past it.
        int n = (int)Math.Min(snapshot.VfxStreamInfo.ExplosionCount, (uint)specs.Length);
        for (int i = 0; i < n; i++)
        {
            ref readonly ExplosionRenderSpec e = ref specs[i];
            if (e.BlastStyle == 2)
            {
                continue;
            }

            // A blast is fresh early in its drawing, or when the list read on the frame before did not hold it: it
            // went off since, and a long frame (a busy machine, a slow phone) can let it be drawn well past its fresh
            // part before it is first seen. Old ones are remembered too, so one first seen old never counts later.
            bool fresh = e.Progress <= 0.4f || _heliBlastsLooked;
            Vector2 centre = new(e.CenterX, e.CenterY);
            if (!Remember(_heliRecentBlasts, centre, 1.2f, 1.5f) || !fresh)
            {
                continue;
            }

            float reach = BlastReach(e.QuadRadius, _heliScale);
            Vector2 d = _heli.Position - centre;
            float distance = d.Length();
            if (Exposed && distance < reach)
            {
                // A blast on the very spot has no direction to push in, so it pushes straight up
                // instead of dividing by zero.
                Vector2 dir = d.LengthSquared() <= 0.0001f ? Vector2.UnitY : d / distance;
                // The push fades evenly with distance: 30 speed scales at the centre, 15 at half
                // the reach, nothing at its edge. It is added before Hurt, so a wreck made by that
                // hurt inherits it.
                _heli.Velocity += dir * (1f - (distance / reach)) * 30f * _heliSpeedScale;
                _heli.AngularVelocity += (Shared() - 0.5f) * 8f;
                Hurt("blast", centre);
            }

            // Runs after Hurt on purpose of order: a wreck the blast has just made is already in
            // the list and is thrown along with the older ones.
            for (int k = 0; k < _heliWreckCount; k++)
            {
                DivuvoHelicopterWreck w = _heliWrecks[k]!;
                Vector2 dw = w.Position - centre;
                float dd = dw.Length();
                if (dd < reach)
                {
                    w.Velocity += (dw.LengthSquared() <= 0.0001f ? Vector2.UnitY : dw / dd) * (1f - (dd / reach)) * 20f;
                }
            }
        }
    }

    private void StepBolts(IDivuvoSnapshotView snapshot)
    {
        LightningRenderSpec[] specs = snapshot.LightningRenderSpecs;
        int n = (int)Math.Min(snapshot.SnapshotInfo.LightningCount, (uint)specs.Length);
        for (int i = 0; i < n; i++)
        {
            ref readonly LightningRenderSpec b = ref specs[i];
            Vector2 at = new(b.PositionX, b.PositionY);
            // The type is tested first, so a skipped bolt does not use up an entry in the memory.
            if (b.Type == 1 || !Remember(_heliRecentBolts, at, 2f, 3f))
            {
                continue;
            }

            if (Exposed && BoltReaches(_heli.Position, at, _heliScale))
            {
                // The stall comes with the strike itself, even when the cooldown in Hurt swallows
                // the lost life.
                _heli.Stall = 1f;
                AddFlash(_heli.Position, 1.4f);
                Hurt("lightning", at);
            }
        }
    }

    /// <summary>A bolt hurts a helicopter above it (within 14 scales to either side, down to 4 below) or within 18 scales.</summary>
    internal static bool BoltReaches(Vector2 heli, Vector2 bolt, float scale) =>
        (MathF.Abs(heli.X - bolt.X) < 14f * scale && heli.Y >= bolt.Y - (4f * scale)) || Vector2.Distance(heli, bolt) < 18f * scale;

    private void StepTornadoes(IDivuvoSnapshotView snapshot, float dt)
    {
        bool core = false;
        if (Exposed)
        {
            TornadoRenderSpec[] specs = snapshot.TornadoRenderSpecs;
            int n = (int)Math.Min(snapshot.TornadoRenderCount, (uint)specs.Length);
            for (int i = 0; i < n; i++)
            {
                ref readonly TornadoRenderSpec t = ref specs[i];
                if (t.SpinPower <= 0f || t.Width <= 0f || t.Height <= 0f)
                {
                    continue;
                }

                // Reach is half the tornado's width plus 10 helicopter scales: a width of 20 at
                // scale 1 reaches 20 to either side.
                float dx = _heli.Position.X - t.BottomCenterX, reach = (t.Width * 0.5f) + (10f * _heliScale);
                if (MathF.Abs(dx) > reach || _heli.Position.Y < t.BottomCenterY - 5f || _heli.Position.Y > t.BottomCenterY + t.Height)
                {
                    continue;
                }

                // k runs from 1 on the axis to 0 at the edge of the reach. The pull points back to
                // the axis and upwards, in proportion to k and to the spin power held within 0.3
                // to 2.
                float k = 1f - (MathF.Abs(dx) / reach), side = dx >= 0f ? 1f : -1f, p = Math.Clamp(t.SpinPower, 0.3f, 2f);
                _heliTornadoPull += new Vector2(-side * 26f, 12f) * k * _heliSpeedScale * p;
                _heli.AngularVelocity += side * k * 6f * dt;
                // The core is the inner 40 percent of the reach: with a reach of 20, less than 8
                // from the axis. One tornado's core is enough.
                core |= k > 0.6f;
            }
        }

        // A single frame outside the core, or in a state that is not Exposed, starts the count
        // again from zero.
        if (!core)
        {
            _heliTornadoTime = 0f;
            return;
        }

        _heliTornadoTime += dt;
        // Restarting the count makes a further 2.5 s in the core cost another life. The
        // helicopter's own position is passed as the cause's place, so Hurt finds no direction and
        // knocks it straight up.
        if (_heliTornadoTime > 2.5f)
        {
            _heliTornadoTime = 0f;
            Hurt("tornado", _heli.Position);
        }
    }

    /// <summary>A hazard is counted once: false when one within <paramref name="near"/> metres was remembered at most
    /// <paramref name="seconds"/> ago; otherwise it takes a free entry or the oldest one.</summary>
    private bool Remember(Vector4[] recent, Vector2 at, float near, float seconds)
    {
        float now = (float)_clock.Seconds;
        int slot = -1;
        float oldest = float.MaxValue;
        for (int i = 0; i < recent.Length; i++)
        {
            Vector4 r = recent[i];
            // W marks a used entry; a cleared one is all zeros and counts as free.
            bool live = r.W > 0f;
            // A match does not renew the entry's time, so the span runs from when the hazard was
            // first remembered.
            if (live && now - r.Z <= seconds && Vector2.Distance(new Vector2(r.X, r.Y), at) < near)
            {
                return false;
            }

            // A free entry ranks as older than any used one, so it is taken first; with none free,
            // the one remembered longest ago is overwritten. The array must have at least one
            // entry for a slot to be found.
            float age = live ? r.Z : float.MinValue;
            if (age < oldest)
            {
                oldest = age;
                slot = i;
            }
        }

        recent[slot] = new Vector4(at, now, 1f);
        return true;
    }

    /// <summary>
    /// Writes the body's circles in world space into _heliCentres and _heliRadii and returns how
    /// many are valid. StepWreck overwrites the same buffers, so the result holds only until the
    /// next wreck is stepped.
    /// </summary>
    private int HelicopterCircles()
    {
        int n = Math.Min(_heliKind.Circles.Length, _heliCentres.Length);
        for (int i = 0; i < n; i++)
        {
            DivuvoHelicopterShape.Circle c = _heliKind.Circles[i];
            _heliCentres[i] = _heli.LocalToWorld(c.Local * _heliScale);
            _heliRadii[i] = c.Radius * _heliScale;
        }

        return n;
    }

    // The sensed points the body or a rotor can reach within this frame's substeps, gathered once a frame: the
    // substeps then test a few hundred points rather than every sensed one twelve times over.
    private Vector2[] _heliNear = new Vector2[512];
    /// <summary>
    /// Zero when the helicopter is out of the world or no solid point was sensed; Collide then
    /// skips the hull and rotor strike tests.
    /// </summary>
    private int _heliNearCount;

    /// <summary>
    /// Has to run before the frame's substeps, since Collide tests this list and not the full
    /// sensed one. The list stays fixed while the helicopter moves, which is why the reach carries
    /// a margin.
    /// </summary>
    private void GatherNear(float dt)
    {
        _heliNearCount = 0;
        if (!InWorld || _heliSolidCount == 0)
        {
            return;
        }

        DivuvoHelicopterKind k = _heliKind;
        // The farthest any part lies from the helicopter's origin, whatever the angle: a rotor tip
        // or the rim of a body circle.
        float reach = MathF.Max(k.MainHub.Length() + k.RotorRadius, k.HasSecondRotor ? k.MainHub2.Length() + k.RotorRadius2 : 0f);
        foreach (DivuvoHelicopterShape.Circle c in k.Circles)
        {
            reach = MathF.Max(reach, c.Local.Length() + c.Radius);
        }

        // Adds one and a half times the frame's travel and 2 more, so points met in later substeps
        // are already in. A scaled reach of 10 at speed 20 with a frame of 0.05 s gives 10 + 1.5 +
        // 2 = 13.5.
        reach = (reach * _heliScale) + (_heli.Velocity.Length() * MathF.Max(dt, 0f) * 1.5f) + 2f;
        Vector2 at = _heli.Position;
        for (int i = 0; i < _heliSolidCount; i++)
        {
            Vector2 p = _heliSolid[i];
            // A square test: cheaper than a distance, and it only lets in a few extra points at
            // the corners.
            if (MathF.Abs(p.X - at.X) <= reach && MathF.Abs(p.Y - at.Y) <= reach)
            {
                if (_heliNearCount == _heliNear.Length)
                {
                    Array.Resize(ref _heliNear, _heliNear.Length * 2);
                }

                _heliNear[_heliNearCount++] = p;
            }
        }
    }

    /// <summary>
    /// Only the ship's mean sideways speed is used; its heave is taken as zero, and so is the whole
    /// vector without a snapshot.
    /// </summary>
    private Vector2 ShipVelocity => new(_frameSnapshot?.Telemetry.ShipMeanVelocityX ?? 0f, 0f);

    /// <summary>Each substep: the body against the ship's solid points, cloth and debris under the body and rotors, and
    /// a rotor that hits the hull.</summary>
    private void Collide(float h)
    {
        if (_heliState == DivuvoHelicopterState.Parked)
        {
            return;
        }

        // A true result from BurPassing ends the substep here, with no contact, tearing or rotor
        // test.
        if (_heliSolidCount > 0 && BurPassing(h))
        {
            return;
        }

        int n = HelicopterCircles();
        if (_heliNearCount > 0)
        {
            // Mass grows with the square of the scale and inertia with its fourth power, as for a
            // flat shape: at scale 2 they are 4 and 16 times as large.
            float mass = _heliKind.Mass * _heliScale * _heliScale, inertia = 28f * _heliKind.Mass * MathF.Pow(_heliScale, 4f);
            DivuvoHelicopterContacts.Result result = DivuvoHelicopterContacts.Collide(_heliCentres, _heliRadii, n, _heliNear, _heliNearCount,
                ref _heli.Position, ref _heli.Velocity, ref _heli.AngularVelocity, mass, inertia, ShipVelocity);
            if (result.Touches > 0)
            {
                TouchedShip(result);
            }

            // TouchedShip may have crashed the helicopter; going on would let a helicopter that is
            // now a wreck tear sails and strike its rotor.
            if (_heliState == DivuvoHelicopterState.Lost)
            {
                return;
            }
        }

        // The body flies through a sail or a cable: it tears where it first went in.
        if (_heliClothCount > 0 && _heliClothClock <= 0f
            && DivuvoHelicopterContacts.FirstInside(_heliCentres, _heliRadii, n, _heliCloth, _heliClothCount, out Vector2 torn))
        {
            // Set before the world answers, so a refused tear waits as long as a granted one. The
            // rotor shares this clock, so body and rotor do not both tear in one substep.
            _heliClothClock = 0.12f;
            if (Destroy(torn, 1.6f * _heliScale))
            {
                _heliTears++;
            }
        }

        if (_heliKind.Rotorless)
        {
            return;
        }

        for (int rotor = 0; rotor < (_heliKind.HasSecondRotor ? 2 : 1); rotor++)
        {
            Vector2 hubLocal = rotor == 0 ? _heliKind.MainHub : _heliKind.MainHub2;
            float radius = rotor == 0 ? _heliKind.RotorRadius : _heliKind.RotorRadius2;
            Vector2 hub = _heli.LocalToWorld(_heliScale * hubLocal);
            // Taking the difference of two transformed points gives the rotor's direction with the
            // helicopter's angle and facing included; a vanishing one falls back to level.
            Vector2 axis = _heli.LocalToWorld((_heliScale * hubLocal) + Vector2.UnitX) - hub;
            axis = axis.LengthSquared() > 1e-6f ? Vector2.Normalize(axis) : Vector2.UnitX;
            // FlipScale narrows the rotor together with the drawn body, so a turning helicopter
            // strikes with the span that is seen.
            float half = _heliScale * radius * _heli.FlipScale;
            Vector2 a = hub - (axis * half), b = hub + (axis * half);
            // Only a flying helicopter breaks its rotor on the hull; in other states the rotor
            // passes. The return matters because RotorStrike may have ended the flight.
            if (_heliState == DivuvoHelicopterState.Flying && _heliNearCount > 0
                && DivuvoHelicopterContacts.RotorTouches(a, b, _heliNear, _heliNearCount, out Vector2 strike) > 0)
            {
                RotorStrike(strike);
                return;
            }

            // A spinning rotor cuts a sail or a cable it sweeps, and chops loose wreckage to bits.
            if (_heliClothCount > 0 && _heliClothClock <= 0f && DivuvoHelicopterContacts.RotorTouches(a, b, _heliCloth, _heliClothCount, out Vector2 cut) > 0)
            {
                _heliClothClock = 0.1f;
                if (Destroy(cut, 2.2f * _heliScale))
                {
                    _heliTears++;
                }
            }

            if (_heliDebrisCount > 0 && _heliDebrisChopClock <= 0f && DivuvoHelicopterContacts.RotorTouches(a, b, _heliDebris, _heliDebrisCount, out Vector2 chop) > 0)
            {
                _heliDebrisChopClock = 0.08f;
                if (Destroy(chop, 1.4f * _heliScale))
                {
                    _heliDebrisChops++;
                    AddSparks(chop, 4, 0.6f);
                }
            }
        }
    }

    private void RotorStrike(Vector2 at)
    {
        // Within HandOverGrace seconds of _heliHandedOverAt a strike does not crash: the
        // helicopter loses half its sideways speed and is sent up at 9 speed scales or more, clear
        // of the hull.
        if (_clock.Seconds - _heliHandedOverAt >= HandOverGrace)
        {
            _heliRotorStrikes++;
            AddSparks(at, 14, 1.2f);
            _heliAudio?.RotorBreaks();
            _ = CrashHelicopter("rotor", false, at);
            return;
        }

        _heli.Velocity.X *= 0.5f;
        _heli.Velocity.Y = MathF.Max(_heli.Velocity.Y, 9f * _heliSpeedScale);
        AddSparks(at, 4, 0.6f);
    }

    /// <summary>What a contact of a closing speed (in speed scales) does: a ram from 14 crashes, a blow from 5.5 hurts,
    /// above 2 it scrapes, slower nothing.</summary>
    internal static string ContactOutcome(float closing) => closing >= RamSpeed ? "ram" : closing >= ScrapeSpeed ? "blow" : closing > 2f ? "scrape" : "none";

    private void TouchedShip(DivuvoHelicopterContacts.Result result)
    {
        // The contact solver has already pushed the helicopter off by now; in the other states,
        // such as arriving, that push is the only effect.
        if (_heliState != DivuvoHelicopterState.Flying)
        {
            return;
        }

        // The floor of 0.1 keeps a tiny speed scale from turning a light touch into a ram or
        // dividing by zero.
        float s = result.HardestClosing / MathF.Max(_heliSpeedScale, 0.1f);
        Vector2 p = result.HardestPoint;
        string outcome = ContactOutcome(s);
        if (ToolAtWork && outcome is "ram" or "blow")
        {
            // A tool at work leans the helicopter on the hull: it scrapes, it is not hurt.
            outcome = "scrape";
        }

        switch (outcome)
        {
            case "ram":
                _heliRams++;
                _ = CrashHelicopter("ram", true, p);
                break;
            case "blow":
                AddSparks(p, 10, 1f);
                // Sparks fly in each touching substep, but the clock lets the sound start only
                // about four times a second.
                if (_heliScrapeClock <= 0f)
                {
                    _heliScrapeClock = 0.25f;
                    // Loudness runs from 0 at the blow threshold to 1 at the ram threshold, 8.5
                    // higher: a closing speed of 9.75 gives 0.5.
                    _heliAudio?.Scrape(Math.Clamp((s - ScrapeSpeed) / 8.5f, 0f, 1f));
                }

                Hurt("blow", p);
                break;
            case "scrape":
                AddSparks(p, 3, 0.6f);
                if (_heliScrapeClock <= 0f)
                {
                    _heliScrapeClock = 0.3f;
                    _heliAudio?.Scrape(s / ScrapeSpeed * 0.3f);
                }

                break;
        }
    }

    /// <summary>Each substep unless lost: a cabin under the sea ditches; skids falling in fast crash; slower the water
    /// holds the helicopter up, and a deep wave hurts it.</summary>
    private void TouchSea()
    {
        float s = _heliScale;
        Vector2 cabin = _heli.LocalToWorld(s * _heliKind.Cabin);
        // Tested before the skids, so a helicopter that is tipped over or swallowed by a wave
        // ditches however slowly it moves. Half a scale of water over the cabin is allowed.
        if (SeaAt(cabin.X) > cabin.Y + (0.5f * s))
        {
            _heliDitches++;
            Splash(cabin, MathF.Abs(_heli.Velocity.Y) + 8f, loud: true);
            _ = CrashHelicopter("sea", false, cabin);
            return;
        }

        Vector2 front = _heli.LocalToWorld(new Vector2(s * _heliKind.SkidFront, -s * _heliKind.SkidDepth));
        Vector2 back = _heli.LocalToWorld(new Vector2(s * _heliKind.SkidBack, -s * _heliKind.SkidDepth));
        // The deeper end of the skids counts, so a tilted helicopter touches as soon as one end is
        // wet. Zero or less means both ends are clear.
        float depth = MathF.Max(SeaAt(front.X) - front.Y, SeaAt(back.X) - back.Y);
        if (depth <= 0f)
        {
            _heliWashWet = false;
            return;
        }

        Vector2 at = (front + back) / 2f;
        // The fall is judged only on the first touch. Once wet, the lift below has changed the
        // speed, and a later reading would say nothing about the landing.
        if (!_heliWashWet)
        {
            float falling = -_heli.Velocity.Y / MathF.Max(_heliSpeedScale, 0.1f);
            // An arriving helicopter is not crashed by a fast descent; it gets the splash and the
            // lift like a slow one.
            if (_heliState == DivuvoHelicopterState.Flying && falling >= SeaCrashSpeed)
            {
                _heliDitches++;
                Splash(at, MathF.Abs(_heli.Velocity.Y) + 12f, loud: true);
                AddWaterBurst(at, Math.Clamp(falling / 24f, 0f, 1f));
                // CrashHelicopter returns the new wreck's index, or -1 when none was made, and the
                // split ignores -1.
                SplitWreckOnWater(CrashHelicopter("water", false, at), falling);
                return;
            }

            _heliWashWet = true;
            Splash(at, 6f, loud: true);
        }

        // Water sets a minimum climb rather than adding to it, so repeated substeps cannot build
        // up speed and a faster climb is kept.
        _heli.Velocity.Y = MathF.Max(_heli.Velocity.Y, 7f * _heliSpeedScale);
        if (depth > 0.35f * s)
        {
            Hurt("wave", at);
        }
    }

    /// <summary>One hurt: the second of a flight crashes the helicopter; two within 0.8 s count once.</summary>
    private void Hurt(string cause, Vector2 at)
    {
        // The cooldown covers all causes together: a wave right after a blast costs nothing until
        // 0.8 s have gone by.
        if (!Exposed || _heliHurtClock > 0f)
        {
            return;
        }

        _heliHurtClock = HurtCooldown;
        _heliHurts++;
        _heliLivesLeft--;
        if (_heliLivesLeft <= 0)
        {
            _ = CrashHelicopter(cause, false, at);
            return;
        }

        // Reached only with a life left. The knock points away from the cause at 9 speed scales,
        // on top of whatever push the hazard itself gave.
        Vector2 d = _heli.Position - at;
        _heli.Velocity += (d.LengthSquared() < 0.0001f ? Vector2.UnitY : Vector2.Normalize(d)) * 9f * _heliSpeedScale;
        _heli.AngularVelocity += (Shared() - 0.5f) * 6f;
        _heliAudio?.Scrape(0.8f);
        AddBurst(at, 0.45f);
        Log.Info("DIVUVO_HELI hurt cause=" + cause + " lives=" + _heliLivesLeft);
    }

    /// <summary>The flight ends: the helicopter becomes a wreck (when fewer than six live), throws its blades, its pilot
    /// bails out, and the player may call a new one.</summary>
    /// <remarks>
    /// The wreck it made is the only one a blown-up crash bursts (with six wrecks alive none is made, and an older,
    /// unrelated wreck stays whole); its index, or -1.</remarks>
    private int CrashHelicopter(string cause, bool blowUp, Vector2 at)
    {
        // A helicopter already lost fails this test, so several causes in one frame make one
        // crash, one wreck and one count.
        if (_heliState is not (DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Leaving or DivuvoHelicopterState.Parked))
        {
            return -1;
        }

        // Has to be read before the state turns to Lost. AgainPressed uses it so that a helicopter
        // lost while parked does not spend the rent's free restart.
        _heliLostWaiting = _heliState == DivuvoHelicopterState.Parked;
        _heliLostAge = 0f;
        _heliState = DivuvoHelicopterState.Lost;
        ResetParkTools();
        _heliCrashes++;
        _heliLastCrash = cause;
        int face = _heli.DrawnFace;
        bool water = cause is "sea" or "water";
        // Water puts the wreck out from the start, and a broken rotor causes no fire; a blow, ram,
        // blast or other cause leaves it burning.
        bool burning = !water && cause != "rotor";
        _heliCrashPending = true;
        int made = -1;
        if (_heliWreckCount < MaxWrecks)
        {
            // The index is taken before the count goes up, so it names the new wreck at the end of
            // the list.
            made = _heliWreckCount;
            _heliWrecks[_heliWreckCount++] = DivuvoHelicopterWreck.Cut(_heliKind, DivuvoHelicopterWreck.WholeMask, _heli.Position, _heli.Angle, face, _heli.Velocity,
                _heli.AngularVelocity + ((Shared() - 0.5f) * 2f), burning, 2, _heliScale);
        }

        if (!_heliKind.Rotorless)
        {
            ThrowBlades();
        }

        Vector2 pilot = _heli.LocalToWorld(_heliScale * _heliKind.Pilot);
        // The pilot starts 2.5 scales ahead of the nose side and 1 above his seat, at half the
        // helicopter's speed, which parts him from the wreck. Kinds with their own pilot poses
        // skip this.
        if (!_heliKind.HasPilotPoses && _host?.DropPilot(new Vector2(pilot.X + (face * 2.5f * _heliScale), pilot.Y + 1f), 0.5f * _heli.Velocity) == true)
        {
            _heliPilots++;
        }

        if (blowUp)
        {
            // The place of the hit is passed on for the hole, while the fire appears at the wreck;
            // with no wreck made the call does nothing.
            BlowUpWreck(made, at, holeShip: true);
        }
        else if (!water)
        {
            AddBurst(_heli.Position, 0.6f);
        }

        if (_heliKind.Rotorless)
        {
            CrashSaucer(made, cause, blowUp);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI crash cause={0} blow={1} at={2:0.0},{3:0.0} v={4:0.0},{5:0.0} wrecks={6}",
            cause, blowUp, at.X, at.Y, _heli.Velocity.X, _heli.Velocity.Y, _heliWreckCount));
        return made;
    }

    /// <summary>A whole wreck that hits the water hard breaks into its cabin and its tail (never past six pieces).</summary>
    private void SplitWreckOnWater(int index, float falling)
    {
        // One free slot is needed because a split turns one wreck into two, and only a whole one
        // can be split, so halves do not break again.
        if (index < 0 || index >= _heliWreckCount || _heliWreckCount + 1 > MaxWrecks || _heliWrecks[index]!.Parts != DivuvoHelicopterWreck.WholeMask)
        {
            return;
        }

        // The kick grows with the fall but stays within 3 to 8 speed scales: a fall of 12 gives
        // 4.2, one of 6.5 gives 2.275 and is raised to 3.
        float c = Math.Clamp(0.35f * falling, 3f, 8f) * _heliSpeedScale;
        Split(index, burning: false, c, cabinKick: (0.5f, 0.4f), tailKick: (1f, 0.7f), keep: new Vector2(0.5f, 0.25f), cabinSpin: 2f, tailSpin: (3f, 6f));
        _heliAudio?.Scrape(1f);
    }

    /// <summary>
    /// Replaces a whole wreck by its cabin in the same slot and its tail at the end of the list.
    /// The callers check that there is room and that the wreck is whole; nothing is checked here.
    /// </summary>
    private void Split(int index, bool burning, float c, (float Back, float Up) cabinKick, (float Out, float Up) tailKick, Vector2 keep, float cabinSpin,
        (float Min, float Max) tailSpin)
    {
        DivuvoHelicopterWreck whole = _heliWrecks[index]!;
        // Both halves are cut from the same frame, angle and motion, so they first appear exactly
        // where the whole one was.
        Vector2 o = whole.FrameOrigin;
        DivuvoHelicopterWreck cabin = DivuvoHelicopterWreck.Cut(whole.Kind, DivuvoHelicopterWreck.CabinMask, o, whole.Angle, whole.Face, whole.Velocity, whole.AngularVelocity,
            burning, 2, whole.Scale);
        DivuvoHelicopterWreck tail = DivuvoHelicopterWreck.Cut(whole.Kind, DivuvoHelicopterWreck.TailMask, o, whole.Angle, whole.Face, whole.Velocity, whole.AngularVelocity,
            burning, 0, whole.Scale);
        Vector2 d = tail.Position - cabin.Position;
        Vector2 dir = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
        // The halves part along the line from cabin to tail. With c = 4.2 on water the cabin gets
        // 2.1 back and the tail 4.2 out, after keeping half their sideways speed and a quarter of
        // their vertical speed.
        cabin.Velocity = (cabin.Velocity * keep) - (dir * cabinKick.Back * c) + new Vector2(0f, cabinKick.Up * c);
        tail.Velocity = (tail.Velocity * keep) + (dir * tailKick.Out * c) + new Vector2(0f, tailKick.Up * c);
        cabin.AngularVelocity += (Shared() - 0.5f) * cabinSpin;
        float spin = Shared(tailSpin.Min, tailSpin.Max);
        tail.AngularVelocity += Shared() < 0.5f ? -spin : spin;
        // Marked as burst, a half cannot explode again on its next hard hit; it can only punch the
        // hull while it burns.
        cabin.Burst = tail.Burst = true;
        // The age is carried over, so breaking up does not extend the sixty seconds a wreck may
        // last.
        cabin.Age = tail.Age = whole.Age;
        _heliWrecks[index] = cabin;
        _heliWrecks[_heliWreckCount++] = tail;
        AddSparks(cabin.Position + (dir * 3f * whole.Scale), 8, 0.8f);
    }

    /// <summary>A wreck explodes: fire and smoke, a hole in a ship close by, and a whole piece breaks in two.</summary>
    private void BlowUpWreck(int index, Vector2 at, bool holeShip)
    {
        if (index < 0 || index >= _heliWreckCount)
        {
            return;
        }

        DivuvoHelicopterWreck w = _heliWrecks[index]!;
        // Set before anything else, so a later hard hit on this wreck takes the punch branch in
        // StepWreck and not a second explosion.
        w.Burst = true;
        AddExplosion(w.Position, 1f);
        _heliAudio?.Blast(1f);
        _host?.BlastAmongCrew(w.Position, CrewBlastReach * _heliScale);
        // The hole is cut only if a sensed hull point lies within 6 scales of the hit, so a blast
        // out at sea does not ask the world to destroy anything.
        if (holeShip && NearShip(at, 6f * _heliScale))
        {
            Destroy(at, 4.5f * _heliScale);
        }

        // Saucers are left whole here; CrashHelicopter hands them to CrashSaucer afterwards. At
        // the cap the wreck bursts without breaking.
        if (w.Parts == DivuvoHelicopterWreck.WholeMask && _heliWreckCount + 1 <= MaxWrecks && !w.Kind.Rotorless)
        {
            Split(index, burning: true, 9f * _heliSpeedScale, cabinKick: (0.6f, 0.6f), tailKick: (1f, 0.8f), keep: Vector2.One, cabinSpin: 3f, tailSpin: (4f, 7f));
        }
    }

    /// <summary>
    /// Searches the full sensed list, not the one GatherNear made, because a wreck may explode far
    /// from the helicopter. No sensed points means false.
    /// </summary>
    private bool NearShip(Vector2 at, float distance)
    {
        for (int i = 0; i < _heliSolidCount; i++)
        {
            if (Vector2.DistanceSquared(_heliSolid[i], at) <= distance * distance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Shifts rather than swaps, which keeps the wrecks oldest first. Indices above the removed one
    /// drop by one, and _ufoPilot is told which went.
    /// </summary>
    private void RemoveWreck(int index)
    {
        for (int i = index; i < _heliWreckCount - 1; i++)
        {
            _heliWrecks[i] = _heliWrecks[i + 1];
        }

        _heliWrecks[--_heliWreckCount] = null;
        _ufoPilot.WreckRemoved(index);
    }

    /// <summary>Each substep: a wreck moves and, against the ship, knocks; a hard hit blows a whole piece up, and a burst,
    /// burning one punches the hull.</summary>
    private void StepWreck(int index, float h, float wind)
    {
        DivuvoHelicopterWreck w = _heliWrecks[index]!;
        w.Step(h, _surfaceAt!, _floorAt!, wind, _quietSplash);
        if (_heliSolidCount == 0)
        {
            return;
        }

        // Borrows the body's circle buffers; circles past their length are left out of the contact
        // test.
        int n = Math.Min(w.CircleCount, _heliCentres.Length);
        for (int k = 0; k < n; k++)
        {
            _heliCentres[k] = w.CircleCentre(k);
            _heliRadii[k] = w.CircleRadius(k);
        }

        // Uses the whole sensed list, since the near list is gathered around the helicopter only.
        DivuvoHelicopterContacts.Result r = DivuvoHelicopterContacts.Collide(_heliCentres, _heliRadii, n, _heliSolid, _heliSolidCount, ref w.Position, ref w.Velocity,
            ref w.AngularVelocity, w.Mass, w.Inertia, ShipVelocity);
        if (r.Touches == 0)
        {
            return;
        }

        float s = r.HardestClosing / MathF.Max(_heliSpeedScale, 0.1f);
        // Only a hit harder than the hardest so far sparks and sounds, so a wreck rattling on deck
        // goes quiet: after a hit of 5, one of 4.5 is silent and one of 6 is heard.
        if (s > 4f && s > w.Impact)
        {
            w.Impact = s;
            AddSparks(r.HardestPoint, 6, 0.8f);
            _heliAudio?.Scrape(Math.Clamp(s / 14f, 0f, 1f));
        }

        if (s >= 12f)
        {
            // The first hard hit explodes the wreck, and the explosion may put a new cabin in this
            // slot, so w is stale after it and must not be used.
            if (!w.Burst)
            {
                BlowUpWreck(index, r.HardestPoint, holeShip: true);
            }
            else if (w.Burning && w.HardHit <= 0f)
            {
                // A one second pause, counted down in StepHazards, so a wreck grinding on the hull
                // punches it once and not in each substep.
                w.HardHit = 1f;
                Destroy(r.HardestPoint, 2.5f * _heliScale);
            }
        }
    }

    private void ThrowBlades()
    {
        // Blades take 0.6 of the sideways speed and 0.4 of a climb; a fall is not passed on, so
        // they always start upwards. Throw speeds never shrink below those of speed scale 1.
        float a = MathF.Max(_heliSpeedScale, 1f), vx = _heli.Velocity.X, up = MathF.Max(_heli.Velocity.Y, 0f) * 0.4f, s = _heliScale;
        Vector2 hub = _heli.LocalToWorld(s * _heliKind.MainHub);
        Vector2 axis = _heli.LocalToWorld(s * (_heliKind.MainHub + Vector2.UnitX)) - hub;
        axis = axis.LengthSquared() <= 0.000001f ? Vector2.UnitX : Vector2.Normalize(axis);
        Vector2 hub2 = _heli.LocalToWorld(s * _heliKind.MainHub2);
        // Two blades a rotor: 0 and 1 leave the main hub, 2 and 3 the second, even ones to the
        // negative side of the axis and odd ones to the other.
        int blades = _heliKind.HasSecondRotor ? 4 : 2;
        for (int i = 0; i < blades; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            Vector2 from = i < 2 ? hub : hub2;
            float radius = i < 2 ? _heliKind.RotorRadius : _heliKind.RotorRadius2;
            Vector2 at = from + (axis * side * 0.5f * radius * s * _heli.FlipScale);
            float theta = Shared(10f, 80f) * MathF.PI / 180f, speed = Shared(13f, 28f);
            // With a speed scale of 1, a throw of 20 at 30 degrees and a helicopter moving at 10,
            // the right blade leaves at 6 + 17.3 sideways and the left at 6 - 17.3, both with 10
            // upwards.
            Vector2 v = new((0.6f * vx) + (a * speed * side * MathF.Cos(theta)), up + (a * speed * MathF.Sin(theta)));
            float spin = Shared(8f, 20f);
            AddBlade(tail: false, right: i % 2 == 1, at, v, _heli.Angle, Shared() < 0.5f ? -spin : spin);
        }

        if (_heliKind.HasTailBlade)
        {
            float spin = Shared(16f, 30f);
            AddBlade(tail: true, right: false, _heli.LocalToWorld(s * _heliKind.TailHub), new Vector2((0.6f * vx) + (a * Shared(-14f, 14f)), up + (a * Shared(7f, 17f))),
                Shared(0f, MathF.PI), Shared() < 0.5f ? -spin : spin);
        }

        AddSparks(hub, 10, 1f);
    }

    private void AddBlade(bool tail, bool right, Vector2 at, Vector2 velocity, float angle, float spin)
    {
        if (_heliBladeCount == MaxBlades)
        {
            // Drops the oldest blade by moving the rest down, so index 0 is still the oldest for
            // Blade and the newest crash shows in full.
            Array.Copy(_heliBlades, 1, _heliBlades, 0, MaxBlades - 1);
            _heliBladeCount--;
        }

        _heliBlades[_heliBladeCount++] = new HeliBlade
        {
            Tail = tail, Right = right, Position = at, Velocity = velocity, Angle = angle, Spin = spin, Scale = _heliScale,
        };
    }

    /// <summary>Once a frame: thrown blades fly, swim, bounce on decks or come to rest and ride with the ship.</summary>
    private void StepBlades(float dt)
    {
        float shipVx = ShipVelocity.X;
        // Runs backwards so that closing a gap moves down only blades already stepped this frame.
        for (int i = _heliBladeCount - 1; i >= 0; i--)
        {
            ref HeliBlade b = ref _heliBlades[i];
            b.Age += dt;
            float top = DeckTopAt(b.Position.X);
            if (b.Resting)
            {
                // A resting blade lets go when there is no deck at its x, or the deck is more than
                // 1.2 scales below or 2 above it. It then falls within this same frame.
                if (float.IsNegativeInfinity(top) || top < b.Position.Y - (1.2f * b.Scale) || top > b.Position.Y + (2f * b.Scale))
                {
                    b.Resting = false;
                }
                else
                {
                    // Moves with the ship's mean speed and is set on the deck's height anew each
                    // frame, so it follows a heaving or turning deck.
                    b.Position.X += shipVx * dt;
                    b.Position.Y = top + (0.25f * b.Scale);
                }
            }

            bool cameToRest = false;
            if (!b.Resting)
            {
                float surface = SeaAt(b.Position.X);
                if (surface > b.Position.Y)
                {
                    // The first touch of water takes 70 percent of the speed at once; the flag
                    // keeps that loss and the splash from repeating.
                    if (!b.Wet)
                    {
                        b.Wet = true;
                        Splash(new Vector2(b.Position.X, surface), MathF.Abs(b.Velocity.Y) * 0.5f, loud: false);
                        b.Velocity *= 0.3f;
                    }

                    b.Under += dt;
                    b.Velocity.X *= MathF.Exp(-2f * dt);
                    // Eases the fall towards a steady sinking speed of 1.4, by a share that
                    // depends on the frame time: over 0.1 s about 26 percent of the gap closes, so
                    // -8 becomes about -6.3.
                    b.Velocity.Y += (1f - MathF.Exp(-3f * dt)) * (-1.4f - b.Velocity.Y);
                    b.Spin *= MathF.Exp(-3f * dt);
                }
                else
                {
                    float drag = MathF.Exp(-0.15f * dt);
                    b.Velocity.X *= drag;
                    b.Velocity.Y = drag * (b.Velocity.Y - (9.81f * dt));
                    // It meets the deck when this frame's fall reaches the band over it, so a slow frame does not
                    // carry a fast blade through the planking.
                    if (b.Velocity.Y < 0f && !float.IsNegativeInfinity(top) && b.Position.Y + (b.Velocity.Y * dt) <= top + (0.3f * b.Scale)
                        && b.Position.Y > top - (2.5f * b.Scale))
                    {
                        // A fast blade bounces with 0.3 of its speed: a fall of 20 leaves at 6,
                        // comes back below 7 on a level deck and then rests. Only a fall above
                        // about 23 bounces twice.
                        if (b.Velocity.Y < -7f)
                        {
                            b.Position.Y = MathF.Min(b.Position.Y, top + (0.25f * b.Scale));
                            b.Velocity = new Vector2(b.Velocity.X * 0.55f, b.Velocity.Y * -0.3f);
                            b.Spin *= -0.5f;
                            AddSparks(b.Position, 4, 0.6f);
                        }
                        else
                        {
                            b.Resting = true;
                            cameToRest = true;
                            b.Spin = 0f;
                            b.Velocity = Vector2.Zero;
                            // Laid flat, on whichever of its two level positions is nearer.
                            b.Angle = MathF.Cos(b.Angle) >= 0f ? 0f : MathF.PI;
                            b.Position.Y = top + (0.25f * b.Scale);
                        }
                    }
                }

                if (!cameToRest)
                {
                    b.Angle += b.Spin * dt;
                    b.Position += b.Velocity * dt;
                }
            }

            // Under adds up the time in water over the blade's life. After the removal b refers to
            // the next blade's data, so nothing may read it past this point.
            if (b.Under > 6f || b.Age > 45f || b.Position.Y < FloorAt(b.Position.X))
            {
                Array.Copy(_heliBlades, i + 1, _heliBlades, i, _heliBladeCount - i - 1);
                _heliBladeCount--;
            }
        }
    }

    /// <summary>Once a frame: a hurt helicopter's engine smokes, burning wrecks burn, the rotor whips spray off the sea
    /// under it, and every particle moves on.</summary>
    private void StepEffects(float dt)
    {
        _heliSmokeClock -= dt;
        if (_heliSmokeClock <= 0f)
        {
            // At most one round of puffs each 0.05 s, so smoke and fire do not get thicker at high
            // frame rates.
            _heliSmokeClock = 0.05f;
            // Smoke from the engine is the sign of the last life, and only in the states where a
            // further hurt would end the flight.
            if (Exposed && _heliLivesLeft == 1)
            {
                AddDot(HeliParticle.Smoke, _heli.LocalToWorld(_heliScale * _heliKind.Engine), (0.2f * _heli.Velocity) + new Vector2(0f, 3f), 1.6f,
                    1.2f * _heliScale, 5f * _heliScale, new Color32(52, 50, 50, 170));
            }

            for (int i = 0; i < _heliWreckCount; i++)
            {
                DivuvoHelicopterWreck w = _heliWrecks[i]!;
                if (!w.Burning)
                {
                    continue;
                }

                Vector2 fire = w.Position + (new Vector2(Rand(-2.5f, 2.5f), Rand(-0.5f, 1.5f)) * w.Scale);
                AddDot(HeliParticle.Fire, fire, new Vector2(Rand(-1.5f, 1.5f), Rand(5f, 10f)), Rand(0.4f, 0.7f), w.Scale * Rand(3.5f, 5.5f), 1.2f * w.Scale,
                    new Color32(255, (byte)Rand(150f, 215f), 60, 255));
                AddDot(HeliParticle.Smoke, fire + new Vector2(0f, 3f * w.Scale), new Vector2(Rand(-1f, 1f), Rand(5f, 8f)), Rand(2f, 3f), 3f * w.Scale, 12f * w.Scale,
                    new Color32(38, 36, 36, 170));
            }
        }

        if (InWorld)
        {
            float sea = SeaAt(_heli.Position.X);
            // Height of the skids over the sea as a share of 14 scales; w turns it round, 1 at or
            // under the surface and 0 from 14 scales up.
            float k = (_heli.Position.Y - (_heliKind.SkidDepth * _heliScale) - sea) / (14f * _heliScale);
            float w = k < 0f ? 1f : 1f - MathF.Min(k, 1f);
            // A chance a frame that scales with its length, about 40 drops a second at the
            // surface. Seven scales up w is 0.5, so a frame of 1/60 s sprays with a chance of one
            // in three.
            if (w > 0f && Shared() < w * dt * 40f)
            {
                float side = Shared() < 0.5f ? -1f : 1f;
                AddDot(HeliParticle.Spray, new Vector2(_heli.Position.X + (_heliScale * side * Rand(1f, 4f)), sea + 0.3f),
                    (w + 0.5f) * new Vector2(side * Rand(6f, 14f), Rand(2f, 6f)), Rand(0.5f, 0.9f), 0.8f * _heliScale, 2.6f * _heliScale, new Color32(236, 246, 255, 200));
            }
        }

        for (int i = _heliDotCount - 1; i >= 0; i--)
        {
            ref HeliDot d = ref _heliDots[i];
            d.Age += dt;
            if (d.Age >= d.Life)
            {
                // The last particle fills the gap, which is cheaper than a shift and loses only
                // the order. Going backwards, that particle has already moved this frame.
                _heliDots[i] = _heliDots[--_heliDotCount];
                continue;
            }

            switch (d.Kind)
            {
                case HeliParticle.Smoke:
                    d.Velocity *= MathF.Exp(-0.8f * dt);
                    // Smoke drifts towards 0.6 of the wind rather than taking it at once. Flashes
                    // and streaks have no case here and keep their speed.
                    d.Velocity.X += ((0.6f * _heliLastWind) - d.Velocity.X) * dt * 0.8f;
                    break;
                case HeliParticle.Fire:
                    d.Velocity *= MathF.Exp(-1.5f * dt);
                    break;
                case HeliParticle.Spray:
                case HeliParticle.Debris:
                case HeliParticle.Spark:
                    d.Velocity.Y -= 9.8f * dt;
                    break;
            }

            d.Position += d.Velocity * dt;
        }
    }

    private void AddDot(HeliParticle kind, Vector2 at, Vector2 velocity, float life, float size0, float size1, Color32 colour)
    {
        if (_heliDotCount >= MaxDots)
        {
            return;
        }

        // Life is at least 0.05 s, so DrawLeftovers can divide age by life without meeting zero.
        _heliDots[_heliDotCount++] = new HeliDot
        {
            Kind = kind, Position = at, Velocity = velocity, Life = MathF.Max(life, 0.05f), Size0 = size0, Size1 = size1, Colour = colour,
        };
    }

    private void AddSparks(Vector2 at, int count, float strength)
    {
        for (int i = 0; i < count; i++)
        {
            float a = Rand(0f, MathF.Tau), speed = Rand(6f, 18f) * strength;
            // The absolute value of the sine folds the lower half circle up, so sparks leave level
            // or upwards and then fall under gravity in StepEffects.
            AddDot(HeliParticle.Spark, at, new Vector2(MathF.Cos(a) * speed, MathF.Abs(MathF.Sin(a)) * speed), Rand(0.2f, 0.45f), 0.7f * _heliScale, 0.2f * _heliScale,
                new Color32(255, 214, 120, 255));
        }
    }

    private void AddFlash(Vector2 at, float size) =>
        AddDot(HeliParticle.Flash, at, Vector2.Zero, 0.22f, 26f * _heliScale * size, 34f * _heliScale * size, new Color32(255, 246, 220, 255));

    /// <summary>
    /// Adds 23 particles: one flash, eight fires, six puffs of smoke and eight sparks. k scales the
    /// flash, the fire and the sparks' speed, but not the smoke.
    /// </summary>
    private void AddBurst(Vector2 at, float k)
    {
        AddFlash(at, 0.5f * k);
        for (int i = 0; i < 8; i++)
        {
            AddDot(HeliParticle.Fire, at, Random2(8f * k), Rand(0.25f, 0.45f), 3f * _heliScale * k, _heliScale, new Color32(255, (byte)Rand(130f, 200f), 50, 255));
        }

        for (int i = 0; i < 6; i++)
        {
            AddDot(HeliParticle.Smoke, at, Random2(5f) + new Vector2(0f, 3f), Rand(1.2f, 2f), 2.5f * _heliScale, 7f * _heliScale, new Color32(48, 46, 46, 170));
        }

        AddSparks(at, 8, k + 0.5f);
    }

    /// <summary>
    /// Adds 85 particles, so an empty pool holds eight explosions and the ninth loses its last
    /// sparks. The flash goes first and the sparks last, which decides what is missing when the
    /// pool is nearly full.
    /// </summary>
    private void AddExplosion(Vector2 at, float k)
    {
        float s = _heliScale, a = s * k;
        AddDot(HeliParticle.Flash, at, Vector2.Zero, 0.2f, 34f * a, 52f * a, new Color32(255, 250, 232, 255));
        for (int i = 0; i < 12; i++)
        {
            AddDot(HeliParticle.Fire, at + (Random2(3f) * s), Random2(9f * k), Rand(0.55f, 0.9f), a * Rand(6f, 9f), a * Rand(14f, 19f),
                new Color32(255, (byte)Rand(170f, 230f), (byte)Rand(60f, 110f), 255));
        }

        for (int i = 0; i < 14; i++)
        {
            AddDot(HeliParticle.Fire, at + (Random2(2f) * s), Random2(22f * k) + new Vector2(0f, 4f), Rand(0.4f, 0.7f), a * Rand(4f, 6f), a * Rand(7f, 10f),
                new Color32(255, (byte)Rand(110f, 170f), 40, 255));
        }

        for (int i = 0; i < 18; i++)
        {
            AddDot(HeliParticle.Smoke, at + (Random2(5f) * s), Random2(9f) + new Vector2(0f, Rand(4f, 9f)), Rand(2.2f, 3.6f), a * Rand(7f, 10f), a * Rand(20f, 28f),
                new Color32(34, 32, 32, 200));
        }

        for (int i = 0; i < 14; i++)
        {
            AddDot(HeliParticle.Debris, at, Random2(26f * k) + new Vector2(0f, 10f), Rand(1.2f, 2.2f), s * Rand(1f, 1.8f), 0.9f * s, new Color32(54, 50, 46, 255));
        }

        AddSparks(at, 26, 1.6f * k);
    }

    /// <summary>
    /// Adds 48 particles in three layers: a central column, two low sheets to the sides and mist. k
    /// only changes the height: 0.5 gives m = 0.9 between 0.6 and 1.2. Only the x of the place is
    /// used; the height is the sea's.
    /// </summary>
    private void AddWaterBurst(Vector2 at, float k)
    {
        float s = _heliScale, sea = SeaAt(at.X), m = 0.6f + (0.6f * Math.Clamp(k, 0f, 1f)), c = MathF.Max(0.8f * _heliSpeedScale, 1f);
        for (int i = 0; i < 24; i++)
        {
            float g = Rand(-1f, 1f);
            AddDot(HeliParticle.Spray, new Vector2(at.X + (3.2f * s * g), sea + 0.4f), new Vector2(g * Rand(2f, 8f) * c, m * Rand(16f, 30f) * c), Rand(0.9f, 1.6f),
                s * Rand(2.4f, 3.8f), s * Rand(5.5f, 8.5f), new Color32(242, 249, 255, 235));
        }

        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            AddDot(HeliParticle.Spray, new Vector2(at.X + (s * side * Rand(2f, 6f)), sea + 0.3f), new Vector2(side * Rand(10f, 24f) * c, m * Rand(4f, 11f) * c),
                Rand(0.7f, 1.2f), s * Rand(1.8f, 2.8f), s * Rand(4f, 6f), new Color32(232, 244, 255, 225));
        }

        for (int i = 0; i < 8; i++)
        {
            AddDot(HeliParticle.Smoke, new Vector2(at.X + (s * Rand(-5f, 5f)), sea + (s * Rand(1f, 4f))), new Vector2(Rand(-1.5f, 1.5f), Rand(1f, 3f)), Rand(1.6f, 2.6f),
                s * Rand(5f, 7f), s * Rand(11f, 15f), new Color32(236, 245, 252, 150));
        }
    }

    private void Splash(Vector2 at, float speed, bool loud)
    {
        // The drops start at the sea's surface over at.X, whatever height was passed. A speed of
        // 25 or more gives full strength.
        float s = _heliScale, sea = SeaAt(at.X), q = Math.Clamp(speed / 25f, 0f, 1f);
        for (int i = 0; i < 16; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            AddDot(HeliParticle.Spray, new Vector2(at.X + (s * side * Rand(0f, 4f)), sea + 0.4f), new Vector2(side * Rand(2f, 10f), (q + 0.4f) * Rand(8f, 20f)),
                Rand(0.6f, 1.2f), 1.2f * s, 3.5f * s, new Color32(232, 244, 255, 220));
        }

        // A loud splash is never below half volume: a speed of 6 gives q = 0.24, heard as 0.5 when
        // loud and as 0.24 when quiet.
        _heliAudio?.Splash(loud ? MathF.Max(q, 0.5f) : q);
    }

    /// <summary>A new helicopter after a crash: the restart's verdict is logged (no interstitial runs on the desktop),
    /// and it spawns while the kind's rent runs; otherwise the dock offers the rent.</summary>
    private void AgainPressed()
    {
        _heliAgainCount++;
        Meta.RemoteConfig.DivuvoHelicopterRentConfig config = _host?.RentConfig ?? Meta.RemoteConfig.DivuvoHelicopterRentConfig.Code;
        // Taking the free restart spends it, so the order of the test matters: after a loss while
        // parked it is not asked for at all.
        bool rentFree = !_heliLostWaiting && Rent.TakeFreeAgainOf(_heliKind.Id);
        var facts = new DivuvoHelicopterRestartFacts(_heliLostWaiting, rentFree, _heliFreeRestartsUsed, config.FreeRestarts, AdsInBuild: false, PolicyEnabled: false,
            SessionCap: 0, AdsThisSession: 0, config.CooldownSeconds, double.PositiveInfinity, AdPresenting: false, InterstitialReady: false, AdsInitialised: false);
        _heliLastAgainVerdict = facts.Verdict();
        // Only this verdict uses up one of the configured free restarts. It is counted before the
        // log line, which therefore shows the new figure.
        if (_heliLastAgainVerdict == "grace")
        {
            _heliFreeRestartsUsed++;
        }

        Log.Info("DIVUVO_HELI_RENT again n=" + _heliAgainCount + " verdict=" + _heliLastAgainVerdict + " free_used=" + _heliFreeRestartsUsed + " kind=" + _heliKind.Id
            + " rent_free_left=" + Rent.FreeAgainLeftOf(_heliKind.Id));
        // The verdict does not decide this: Available alone chooses between spawning at once and
        // opening the dock.
        if (Available)
        {
            DivuvoEvents16.HeliNewTap(_heliKind.Id, "spawned", _heliAgainCount);
            Spawn();
            Log.Info("DIVUVO_HELI_RENT again_spawned state=" + _heliState + " frame_known=" + (_heliFrameKnown ? 1 : 0) + " sea_known=" + (_sea.Known ? 1 : 0));
        }
        else
        {
            Log.Info("DIVUVO_HELI_RENT again_needs_rent");
            DivuvoEvents16.HeliNewTap(_heliKind.Id, "rent_window", _heliAgainCount);
            OpenDock("again");
        }
    }

    /// <summary>
    /// Paints particles first, then wrecks, the saucer's pilot and blades, so wreckage covers its
    /// own fire and smoke.
    /// </summary>
    private void DrawLeftovers(DivuvoHelicopterView view)
    {
        for (int i = 0; i < _heliDotCount; i++)
        {
            ref readonly HeliDot d = ref _heliDots[i];
            // StepEffects removes a particle once its age reaches its life, so t stays below 1 and
            // the fading factors below do not turn negative.
            float t = d.Age / d.Life, c = Math.Clamp(t, 0f, 1f), size = d.Size0 + ((d.Size1 - d.Size0) * c);
            switch (d.Kind)
            {
                case HeliParticle.Fire:
                    // Fire shifts towards a dark red and dims by 1 - t squared, slow at first and
                    // quick at the end. Halfway k is 0.75, and a red of 255 has moved to 212 and
                    // is drawn as 159.
                    float k = 1f - (t * t);
                    view.AddGlow(d.Position, new Vector2(size), new Color32((byte)(k * (int)(d.Colour.R + ((170 - d.Colour.R) * c))),
                        (byte)(k * (int)(d.Colour.G + ((34 - d.Colour.G) * c))), (byte)(k * (int)(d.Colour.B + ((12 - d.Colour.B) * c))), 255), 0.92f * k);
                    break;
                case HeliParticle.Spark:
                case HeliParticle.Flash:
                    float f = 1f - t;
                    view.AddGlow(d.Position, new Vector2(size), new Color32((byte)(f * d.Colour.R), (byte)(f * d.Colour.G), (byte)(f * d.Colour.B), 255),
                        d.Kind == HeliParticle.Spark ? 0.35f * f : 0f);
                    break;
                default:
                    // Smoke, spray, debris and streaks keep their colour and fade through alpha
                    // alone, in a straight line over their life.
                    view.AddDot(d.Position, new Vector2(size), new Color32(d.Colour.R, d.Colour.G, d.Colour.B, (byte)(d.Colour.A * (1f - c))));
                    break;
            }
        }

        Color32 charred = new(150, 140, 135, 255);
        for (int i = 0; i < _heliWreckCount; i++)
        {
            DivuvoHelicopterWreck w = _heliWrecks[i]!;
            if (w.Piece >= 0)
            {
                // A saucer half is tinted as its thrown pieces are: its break lines carry the burn.
                DrawUfoPiece(view, w.Kind, w.Piece, w.FrameOrigin, w.Angle, w.Face, w.Scale, w.Wet ? new Color32(170, 176, 184, 255) : new Color32(236, 236, 236, 255));
                continue;
            }

            DivuvoHelicopterAtlas.Part part = w.Parts switch
            {
                DivuvoHelicopterWreck.CabinMask => w.Kind.WreckCabin,
                DivuvoHelicopterWreck.TailMask => w.Kind.WreckTail,
                _ => w.Kind.Body,
            };
            // A kind without a picture for that half shows its whole body instead, so a wreck does
            // not vanish.
            view.AddPart(part.IsEmpty ? w.Kind.Body : part, w.FrameOrigin, w.Angle, w.Face, Vector2.Zero, new Vector2(w.Scale), 0f, charred);
            if (w.RotorState == 2 && !w.Kind.Rotorless)
            {
                view.AddPart(w.Kind.RotorBroken, w.FrameOrigin, w.Angle, w.Face, w.Scale * w.Kind.MainHub, new Vector2(w.Scale), 0f, charred);
            }
        }

        DrawUfoPilot(view);
        for (int i = 0; i < _heliBladeCount; i++)
        {
            ref readonly HeliBlade b = ref _heliBlades[i];
            if (b.Piece != 0)
            {
                DrawUfoBladePiece(view, b, b.Wet ? new Color32(170, 176, 184, 255) : new Color32(236, 236, 236, 255));
                continue;
            }

            if (b.Shard && !_heliKind.Shard.IsEmpty)
            {
                view.AddPart(_heliKind.Shard, b.Position, b.Angle, 1f, Vector2.Zero, new Vector2(b.Scale), 0f, new Color32(200, 236, 255, 220));
                continue;
            }

            // Saucer pieces and shards were dealt with above; what is left is a tail, right or
            // left blade, and the broken rotor stands in for a picture the kind lacks.
            DivuvoHelicopterAtlas.Part part = b.Tail ? _heliKind.TailBlade : b.Right ? _heliKind.BladeRight : _heliKind.BladeLeft;
            view.AddPart(part.IsEmpty ? _heliKind.RotorBroken : part, b.Position, b.Angle, 1f, Vector2.Zero, new Vector2(b.Scale), 0f, White);
        }
    }
}
