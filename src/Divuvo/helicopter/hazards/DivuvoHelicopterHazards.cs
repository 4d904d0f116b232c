using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Meta.Analytics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Helicopter;

// What hurts the helicopter and what is left when it falls: blasts, lightning and tornadoes of the simulation, the
// ship's points against its body and rotor, the sea under its skids; two lives a flight, then a crash into drifting,
// flooding and sinking wrecks, thrown blades and a pilot who bails out; and the particles all of it sprays.
internal sealed class DivuvoHelicopterHazards
{
    private readonly DivuvoHelicopter _copter;

    internal DivuvoHelicopterHazards(DivuvoHelicopter copter) => _copter = copter;

    public const int Lives = 2, MaxWrecks = 6, MaxBlades = 40, MaxDots = 760;
    /// <summary>Seconds a wreck stays deep under before it counts as sunk.</summary>
    internal const float SunkAfter = 0.05f;

    public const float HurtCooldown = 0.8f, RamSpeed = 14f, ScrapeSpeed = 5.5f, SeaCrashSpeed = 6.5f, HandOverGrace = 1.5f, LostButtonDelay = 1.4f;
    public const int RandomSeed = 20261014;

    private int _heliLivesLeft = Lives, _heliWreckCount;
    private float _heliHurtClock, _heliScrapeClock, _heliClothClock, _heliDebrisChopClock, _heliTornadoTime;
    private Vector2 _heliTornadoPull;
    private bool _heliWashWet, _heliCrashPending, _heliLostWaiting;
    private int _heliHurts, _heliCrashes, _heliRams, _heliRotorStrikes, _heliDitches, _heliPilots, _heliTears, _heliDebrisChops;
    private int _againPresses, _heliAgainCount, _heliFreeRestartsUsed;
    private string _heliLastAgainVerdict = "none";
    private DivuvoHelicopterNoise _heliRandom = new(RandomSeed);
    private DivuvoHelicopterNoise _sharedRandom = new(RandomSeed ^ 0x5A5A);
    private IDivuvoSnapshotView? _frameSnapshot;
    private Func<float, float>? _surfaceAt, _floorAt;
    private Action<Vector2, float>? _quietSplash;
    /// <summary>Hazard circles judged in one frame, and blasts and bolts remembered as already judged.</summary>
    internal const int CirclesMost = 32, RecentMost = 8;

    private readonly DivuvoHelicopterWreck?[] _heliWrecks = new DivuvoHelicopterWreck?[MaxWrecks];
    private readonly Vector2[] _heliCentres = new Vector2[CirclesMost];
    private readonly float[] _heliRadii = new float[CirclesMost];
    // The blasts of the last second and a half, counted or not, so one listed frame after frame is judged once.
    private readonly Vector4[] _heliRecentBlasts = new Vector4[RecentMost];
    private bool _heliBlastsLooked;
    private readonly Vector4[] _heliRecentBolts = new Vector4[RecentMost];
    private string _heliLastCrash = string.Empty;

    /// <summary>Hurts left this flight.</summary>
    internal int LivesLeft => _heliLivesLeft;

    internal int WreckCount => _heliWreckCount;

    /// <summary>Sails and cables torn, loose pieces chopped (destroys the world took).</summary>
    internal (int Tears, int Chops) CutCounts => (_heliTears, _heliDebrisChops);

    /// <summary>The sensed ship points of this frame by class.</summary>
    internal (int Solid, int Cloth, int Debris) SensedByClass => (_copter.SensedPoints, _copter.Ship.ClothCount, _copter.Ship.DebrisCount);

    internal int PilotsBailedOut => _heliPilots;

    /// <summary>The cause of the last crash, empty before the first.</summary>
    internal string LastCrash => _heliLastCrash;

    internal string LastAgainVerdict => _heliLastAgainVerdict;

    internal (int Hurts, int Crashes, int Rams, int RotorStrikes, int Ditches) HurtCounts => (_heliHurts, _heliCrashes, _heliRams, _heliRotorStrikes, _heliDitches);

    /// <summary>The live wreck pieces, oldest first.</summary>
    internal ReadOnlySpan<DivuvoHelicopterWreck?> Wrecks => _heliWrecks.AsSpan(0, _heliWreckCount);

    /// <summary>Wrecks, blades or particles are still in the world after the helicopter went.</summary>
    internal bool Leftovers => _heliWreckCount > 0 || _copter.Pieces.BladeCount > 0 || _copter.Pieces.DotCount > 0 || _copter.Cargo.CargoInFlight > 0;

    internal bool WreckBurning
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

    internal bool Exposed => _copter.State is DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Parked;

    /// <summary>Something of the world brings the helicopter down now (the megalodon's leap, the kraken's tail): it
    /// crashes where it is, as a last hurt would. Nothing happens while none flies.</summary>
    internal void Crash(string cause) => _ = CrashHelicopter(cause, false, _copter.Flight.Position);

    /// <summary>Test seam: a crash of a cause, blown up or not, where the helicopter is.</summary>
    internal int QaCrash(string cause, bool blowUp) => CrashHelicopter(cause, blowUp, _copter.Flight.Position);

    /// <summary>Bench seam: tops the particle pool up to its 760 and the thrown blades up to their 40 about the
    /// helicopter, every kind of particle in turn and long-lived, so a frame steps and draws the fullest pools.</summary>
    internal void QaFillPools()
    {
        _copter.Pieces.QaFill(_copter.Flight.Position, _copter.Scale);
    }

    /// <summary>Counts a press of the again key (a new helicopter after a crash).</summary>
    internal void PressAgain() => _againPresses++;

    /// <summary>The wrecks and thrown blades go (a change of kind: they are drawn from the kind in hand's pictures).</summary>
    internal void ForgetWrecks()
    {
        Array.Clear(_heliWrecks);
        _heliWreckCount = 0;
        _copter.Pieces.ForgetBlades();
    }

    internal void ForgetHazards()
    {
        Array.Clear(_heliWrecks);
        _heliWreckCount = 0;
        _copter.Pieces.Forget();
        Array.Clear(_heliRecentBlasts);
        _heliBlastsLooked = false;
        Array.Clear(_heliRecentBolts);
        _heliCrashPending = _heliLostWaiting = false;
    }

    internal void ResetLives()
    {
        _heliLivesLeft = Lives;
        _heliHurtClock = _heliTornadoTime = 0f;
        _heliCrashPending = _heliLostWaiting = false;
        _heliWashWet = false;
    }

    /// <summary>The frame's snapshot for the steps of this frame, and the sea and floor readers made once.</summary>
    internal void UseFrame(IDivuvoSnapshotView snapshot)
    {
        _frameSnapshot = snapshot;
        _surfaceAt ??= _copter.SeaAt;
        _floorAt ??= FloorAt;
        _quietSplash ??= (at, speed) => _copter.Pieces.Splash(at, speed, loud: false);
    }

    /// <summary>The sea floor under x: the snapshot's own, or, in a world whose snapshot has none, a floor 120 scaled
    /// metres under the sea.</summary>
    internal float FloorAt(float x)
    {
        float floor = _frameSnapshot is { } snapshot ? Divuvo.World.DivuvoWorldSnapshotQueries.FloorYAt(snapshot, x) : float.NaN;
        return float.IsFinite(floor) ? floor : _copter.Sea.Level - (DivuvoHelicopter.SeaDiveDepth * 4f * _copter.Scale);
    }

    /// <summary>The next number of the helicopter's own noise, 0..1.</summary>
    internal float Rand() => (float)_heliRandom.Next();

    internal float Rand(float min, float max) => min + ((max - min) * (float)_heliRandom.Next());

    internal float Shared() => (float)_sharedRandom.Next();

    internal float Shared(float min, float max) => min + ((max - min) * Shared());

    internal Vector2 Random2(float speed)
    {
        float a = MathF.Tau * (float)_heliRandom.Next();
        return new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed * (0.3f + (0.7f * (float)_heliRandom.Next()));
    }

    /// <summary>The world's destroy disc; false when the library refused it (it is then not counted as done).</summary>
    internal bool Destroy(Vector2 at, float radius) => _copter.Neighbours?.Dent(at, radius) == true;

    /// <summary>Once a frame: the guards' clocks, the simulation's blasts, bolts and tornadoes, and the wrecks' sinking.</summary>
    internal void StepHazards(float dt)
    {
        _heliHurtClock = MathF.Max(0f, _heliHurtClock - dt);
        _heliScrapeClock = MathF.Max(0f, _heliScrapeClock - dt);
        _heliClothClock = MathF.Max(0f, _heliClothClock - dt);
        _heliDebrisChopClock = MathF.Max(0f, _heliDebrisChopClock - dt);
        for (int i = 0; i < _heliWreckCount; i++)
        {
            _heliWrecks[i]!.HardHit = MathF.Max(0f, _heliWrecks[i]!.HardHit - dt);
        }

        _heliTornadoPull = Vector2.Zero;
        if (_frameSnapshot is not { } snapshot)
        {
            _heliBlastsLooked = false;
        }
        else
        {
            StepBlasts(snapshot);
            _heliBlastsLooked = true;
            StepBolts(snapshot);
            StepTornadoes(snapshot, dt);
        }

        for (int i = _heliWreckCount - 1; i >= 0; i--)
        {
            DivuvoHelicopterWreck w = _heliWrecks[i]!;
            if (_copter.SeaAt(w.Position.X) > w.Position.Y + (6f * w.Scale))
            {
                bool was = w.Sunk > SunkAfter;
                w.Sunk += dt;
                if (!was && w.Sunk > SunkAfter)
                {
                    _copter.Audio?.Sink();
                }
            }
            else
            {
                w.Sunk = 0f;
            }

            if (w.Sunk > 6f || w.Age > 60f)
            {
                RemoveWreck(i);
            }
        }
    }

    /// <summary>How far a wreck's blast throws the crew (m, for a helicopter of scale 1); the nearest third of it kills.</summary>
    internal const float CrewBlastReach = 14f;

    /// <summary>How far a blast of a drawn radius reaches the helicopter.</summary>
    internal static float BlastReach(float quadRadius, float scale) => Math.Clamp(quadRadius * 1.1f, 6f, 26f) + (6f * scale);

    private void StepBlasts(IDivuvoSnapshotView snapshot)
    {
        ExplosionRenderSpec[] specs = snapshot.ExplosionRenderSpecs;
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

            float reach = BlastReach(e.QuadRadius, _copter.Scale);
            Vector2 d = _copter.Flight.Position - centre;
            float distance = d.Length();
            if (Exposed && distance < reach)
            {
                Vector2 dir = d.LengthSquared() <= 0.0001f ? Vector2.UnitY : d / distance;
                _copter.Flight.Velocity += dir * (1f - (distance / reach)) * 30f * _copter.SpeedScale;
                _copter.Flight.AngularVelocity += (Shared() - 0.5f) * 8f;
                Hurt("blast", centre);
            }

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
            if (b.Type == 1 || !Remember(_heliRecentBolts, at, 2f, 3f))
            {
                continue;
            }

            if (Exposed && BoltReaches(_copter.Flight.Position, at, _copter.Scale))
            {
                _copter.Flight.Stall = 1f;
                _copter.Pieces.AddFlash(_copter.Flight.Position, 1.4f);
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

                float dx = _copter.Flight.Position.X - t.BottomCenterX, reach = (t.Width * 0.5f) + (10f * _copter.Scale);
                if (MathF.Abs(dx) > reach || _copter.Flight.Position.Y < t.BottomCenterY - 5f || _copter.Flight.Position.Y > t.BottomCenterY + t.Height)
                {
                    continue;
                }

                float k = 1f - (MathF.Abs(dx) / reach), side = dx >= 0f ? 1f : -1f, p = Math.Clamp(t.SpinPower, 0.3f, 2f);
                _heliTornadoPull += new Vector2(-side * 26f, 12f) * k * _copter.SpeedScale * p;
                _copter.Flight.AngularVelocity += side * k * 6f * dt;
                core |= k > 0.6f;
            }
        }

        if (!core)
        {
            _heliTornadoTime = 0f;
            return;
        }

        _heliTornadoTime += dt;
        if (_heliTornadoTime > 2.5f)
        {
            _heliTornadoTime = 0f;
            Hurt("tornado", _copter.Flight.Position);
        }
    }

    /// <summary>A hazard is counted once: false when one within <paramref name="near"/> metres was remembered at most
    /// <paramref name="seconds"/> ago; otherwise it takes a free entry or the oldest one.</summary>
    private bool Remember(Vector4[] recent, Vector2 at, float near, float seconds)
    {
        float now = (float)_copter.Clock.Seconds;
        int slot = -1;
        float oldest = float.MaxValue;
        for (int i = 0; i < recent.Length; i++)
        {
            Vector4 r = recent[i];
            bool live = r.W > 0f;
            if (live && now - r.Z <= seconds && Vector2.Distance(new Vector2(r.X, r.Y), at) < near)
            {
                return false;
            }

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

    private int HelicopterCircles()
    {
        int n = Math.Min(_copter.Kind.Circles.Length, _heliCentres.Length);
        for (int i = 0; i < n; i++)
        {
            DivuvoHelicopterShape.Circle c = _copter.Kind.Circles[i];
            _heliCentres[i] = _copter.Flight.LocalToWorld(c.Local * _copter.Scale);
            _heliRadii[i] = c.Radius * _copter.Scale;
        }

        return n;
    }

    // The sensed points the body or a rotor can reach within this frame's substeps, gathered once a frame: the
    // substeps then test a few hundred points rather than every sensed one twelve times over.
    private Vector2[] _heliNear = new Vector2[512];
    private int _heliNearCount;

    internal void GatherNear(float dt)
    {
        _heliNearCount = 0;
        if (!_copter.InWorld || _copter.SensedPoints == 0)
        {
            return;
        }

        DivuvoHelicopterKind k = _copter.Kind;
        float reach = MathF.Max(k.MainHub.Length() + k.RotorRadius, k.HasSecondRotor ? k.MainHub2.Length() + k.RotorRadius2 : 0f);
        foreach (DivuvoHelicopterShape.Circle c in k.Circles)
        {
            reach = MathF.Max(reach, c.Local.Length() + c.Radius);
        }

        reach = (reach * _copter.Scale) + (_copter.Flight.Velocity.Length() * MathF.Max(dt, 0f) * 1.5f) + 2f;
        Vector2 at = _copter.Flight.Position;
        for (int i = 0; i < _copter.SensedPoints; i++)
        {
            Vector2 p = _copter.Ship.Solid[i];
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

    internal Vector2 ShipVelocity => new(_frameSnapshot?.Telemetry.ShipMeanVelocityX ?? 0f, 0f);

    /// <summary>Each substep: the body against the ship's solid points, cloth and debris under the body and rotors, and
    /// a rotor that hits the hull.</summary>
    internal void Collide(float h)
    {
        if (_copter.State == DivuvoHelicopterState.Parked)
        {
            return;
        }

        int n = HelicopterCircles();
        // The bur may be passing through the hull this substep (the body then goes through it), or stuck in it.
        bool passing = _copter.SensedPoints > 0 && _copter.Tools.BurPassing(h);
        if (_copter.State == DivuvoHelicopterState.Lost)
        {
            return;
        }

        if (_heliNearCount > 0 && !passing)
        {
            float mass = _copter.Kind.Mass * _copter.Scale * _copter.Scale, inertia = 28f * _copter.Kind.Mass * MathF.Pow(_copter.Scale, 4f);
            DivuvoHelicopterContacts.Result result = DivuvoHelicopterContacts.Collide(_heliCentres, _heliRadii, n, _heliNear, _heliNearCount,
                ref _copter.Flight.Position, ref _copter.Flight.Velocity, ref _copter.Flight.AngularVelocity, mass, inertia, ShipVelocity);
            if (result.Touches > 0)
            {
                TouchedShip(result);
            }

            if (_copter.State == DivuvoHelicopterState.Lost)
            {
                return;
            }
        }

        // The body flies through a sail or a cable: it tears where it first went in.
        if (_copter.Ship.ClothCount > 0 && _heliClothClock <= 0f
            && DivuvoHelicopterContacts.FirstInside(_heliCentres, _heliRadii, n, _copter.Ship.Cloth, _copter.Ship.ClothCount, out Vector2 torn))
        {
            _heliClothClock = 0.12f;
            if (Destroy(torn, 1.6f * _copter.Scale))
            {
                _heliTears++;
            }
        }

        if (_copter.Kind.Rotorless)
        {
            return;
        }

        for (int rotor = 0; rotor < (_copter.Kind.HasSecondRotor ? 2 : 1); rotor++)
        {
            Vector2 hubLocal = rotor == 0 ? _copter.Kind.MainHub : _copter.Kind.MainHub2;
            float radius = rotor == 0 ? _copter.Kind.RotorRadius : _copter.Kind.RotorRadius2;
            Vector2 hub = _copter.Flight.LocalToWorld(_copter.Scale * hubLocal);
            Vector2 axis = _copter.Flight.LocalToWorld((_copter.Scale * hubLocal) + Vector2.UnitX) - hub;
            axis = axis.LengthSquared() > 1e-6f ? Vector2.Normalize(axis) : Vector2.UnitX;
            float half = _copter.Scale * radius * _copter.Flight.FlipScale;
            Vector2 a = hub - (axis * half), b = hub + (axis * half);
            if (_copter.State == DivuvoHelicopterState.Flying && _heliNearCount > 0
                && DivuvoHelicopterContacts.RotorTouches(a, b, _heliNear, _heliNearCount, out Vector2 strike) > 0)
            {
                if (!_copter.Tools.BurAtWork)
                {
                    RotorStrike(strike);
                    return;
                }

                // The bur drives the helicopter through the hull: its rotor only grazes it.
                if (Rand() < 0.1f)
                {
                    _copter.Pieces.AddSparks(strike, 2, 0.5f);
                }

                continue;
            }

            // A spinning rotor cuts a sail or a cable it sweeps, and chops loose wreckage to bits.
            if (_copter.Ship.ClothCount > 0 && _heliClothClock <= 0f && DivuvoHelicopterContacts.RotorTouches(a, b, _copter.Ship.Cloth, _copter.Ship.ClothCount, out Vector2 cut) > 0)
            {
                _heliClothClock = 0.1f;
                if (Destroy(cut, 2.2f * _copter.Scale))
                {
                    _heliTears++;
                }
            }

            if (_copter.Ship.DebrisCount > 0 && _heliDebrisChopClock <= 0f && DivuvoHelicopterContacts.RotorTouches(a, b, _copter.Ship.Debris, _copter.Ship.DebrisCount, out Vector2 chop) > 0)
            {
                _heliDebrisChopClock = 0.08f;
                if (Destroy(chop, 1.4f * _copter.Scale))
                {
                    _heliDebrisChops++;
                    _copter.Pieces.AddSparks(chop, 4, 0.6f);
                }
            }
        }
    }

    private void RotorStrike(Vector2 at)
    {
        // Just handed over, or with the saw or the drill at work on the hull, the rotor glances off it.
        if (_copter.Clock.Seconds - _copter.HandedOverAt >= HandOverGrace && !_copter.Tools.SawOrDrillAtWork)
        {
            _heliRotorStrikes++;
            _copter.Pieces.AddSparks(at, 14, 1.2f);
            _copter.Audio?.RotorBreaks();
            _ = CrashHelicopter("rotor", false, at);
            return;
        }

        _copter.Flight.Velocity.X *= 0.5f;
        _copter.Flight.Velocity.Y = MathF.Max(_copter.Flight.Velocity.Y, 9f * _copter.SpeedScale);
        _copter.Pieces.AddSparks(at, 4, 0.6f);
    }

    /// <summary>What a contact of a closing speed (in speed scales) does: a ram from 14 crashes, a blow from 5.5 hurts,
    /// above 2 it scrapes, slower nothing.</summary>
    internal static string ContactOutcome(float closing) => closing >= RamSpeed ? "ram" : closing >= ScrapeSpeed ? "blow" : closing > 2f ? "scrape" : "none";

    private void TouchedShip(DivuvoHelicopterContacts.Result result)
    {
        // A tool at work leans the helicopter on the hull: the contact neither hurts nor scrapes it.
        if (_copter.State != DivuvoHelicopterState.Flying || _copter.Tools.ToolAtWork)
        {
            return;
        }

        float s = result.HardestClosing / MathF.Max(_copter.SpeedScale, 0.1f);
        Vector2 p = result.HardestPoint;
        string outcome = ContactOutcome(s);
        switch (outcome)
        {
            case "ram":
                _heliRams++;
                _ = CrashHelicopter("ram", true, p);
                break;
            case "blow":
                _copter.Pieces.AddSparks(p, 10, 1f);
                if (_heliScrapeClock <= 0f)
                {
                    _heliScrapeClock = 0.25f;
                    _copter.Audio?.Scrape(Math.Clamp((s - ScrapeSpeed) / 8.5f, 0f, 1f));
                }

                Hurt("blow", p);
                break;
            case "scrape":
                _copter.Pieces.AddSparks(p, 3, 0.6f);
                if (_heliScrapeClock <= 0f)
                {
                    _heliScrapeClock = 0.3f;
                    _copter.Audio?.Scrape(s / ScrapeSpeed * 0.3f);
                }

                break;
        }
    }

    /// <summary>Each substep unless lost: a cabin under the sea ditches; skids falling in fast crash; slower the water
    /// holds the helicopter up, and a deep wave hurts it.</summary>
    internal void TouchSea()
    {
        float s = _copter.Scale;
        Vector2 cabin = _copter.Flight.LocalToWorld(s * _copter.Kind.Cabin);
        if (_copter.SeaAt(cabin.X) > cabin.Y + (0.5f * s))
        {
            _heliDitches++;
            _copter.Pieces.Splash(cabin, MathF.Abs(_copter.Flight.Velocity.Y) + 8f, loud: true);
            // Dragged under by more than the claw can lift: the load took it down, not the pilot.
            _ = CrashHelicopter(_copter.Claw.ClawLoadShare > 1f ? "load" : "sea", false, cabin);
            return;
        }

        Vector2 front = _copter.Flight.LocalToWorld(new Vector2(s * _copter.Kind.SkidFront, -s * _copter.Kind.SkidDepth));
        Vector2 back = _copter.Flight.LocalToWorld(new Vector2(s * _copter.Kind.SkidBack, -s * _copter.Kind.SkidDepth));
        float depth = MathF.Max(_copter.SeaAt(front.X) - front.Y, _copter.SeaAt(back.X) - back.Y);
        if (depth <= 0f)
        {
            _heliWashWet = false;
            return;
        }

        Vector2 at = (front + back) / 2f;
        if (!_heliWashWet)
        {
            float falling = -_copter.Flight.Velocity.Y / MathF.Max(_copter.SpeedScale, 0.1f);
            if (_copter.State == DivuvoHelicopterState.Flying && falling >= SeaCrashSpeed)
            {
                _heliDitches++;
                _copter.Pieces.Splash(at, MathF.Abs(_copter.Flight.Velocity.Y) + 12f, loud: true);
                _copter.Pieces.AddWaterBurst(at, Math.Clamp(falling / 24f, 0f, 1f));
                SplitWreckOnWater(CrashHelicopter("water", false, at), falling);
                return;
            }

            _heliWashWet = true;
            _copter.Pieces.Splash(at, 6f, loud: true);
        }

        // An overloaded claw pulls the helicopter on down: the water does not hold it up.
        if (_copter.Claw.ClawLoadShare > 1f)
        {
            return;
        }

        _copter.Flight.Velocity.Y = MathF.Max(_copter.Flight.Velocity.Y, 7f * _copter.SpeedScale);
        if (depth > 0.35f * s)
        {
            Hurt("wave", at);
        }
    }

    /// <summary>One hurt: the second of a flight crashes the helicopter; two within 0.8 s count once.</summary>
    private void Hurt(string cause, Vector2 at)
    {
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

        Vector2 d = _copter.Flight.Position - at;
        _copter.Flight.Velocity += (d.LengthSquared() < 0.0001f ? Vector2.UnitY : Vector2.Normalize(d)) * 9f * _copter.SpeedScale;
        _copter.Flight.AngularVelocity += (Shared() - 0.5f) * 6f;
        _copter.Audio?.Scrape(0.8f);
        _copter.Pieces.AddBurst(at, 0.45f);
        Log.Info("DIVUVO_HELI hurt cause=" + cause + " lives=" + _heliLivesLeft);
    }

    /// <summary>The flight ends: the helicopter becomes a wreck (when fewer than six live), throws its blades, its pilot
    /// bails out, and the player may call a new one.</summary>
    /// <remarks>
    /// The wreck it made is the only one a blown-up crash bursts (with six wrecks alive none is made, and an older,
    /// unrelated wreck stays whole); its index, or -1.</remarks>
    internal int CrashHelicopter(string cause, bool blowUp, Vector2 at)
    {
        if (_copter.State is not (DivuvoHelicopterState.Arriving or DivuvoHelicopterState.Flying or DivuvoHelicopterState.Leaving or DivuvoHelicopterState.Parked))
        {
            return -1;
        }

        _heliLostWaiting = _copter.State == DivuvoHelicopterState.Parked;
        _copter.MarkLost();
        _copter.Tools.ResetParkTools();
        _heliCrashes++;
        _heliLastCrash = cause;
        _copter.Neighbours?.FlightEnded(cause, _copter.Kind.Id);
        int face = _copter.Flight.DrawnFace;
        bool water = cause is "sea" or "water";
        bool burning = !water && cause != "rotor";
        _heliCrashPending = true;
        int made = -1;
        if (_heliWreckCount < MaxWrecks)
        {
            made = _heliWreckCount;
            _heliWrecks[_heliWreckCount++] = DivuvoHelicopterWreck.Cut(_copter.Kind, DivuvoHelicopterWreck.WholeMask, _copter.Flight.Position, _copter.Flight.Angle, face, _copter.Flight.Velocity,
                _copter.Flight.AngularVelocity + ((Shared() - 0.5f) * 2f), burning, 2, _copter.Scale);
        }

        if (!_copter.Kind.Rotorless)
        {
            _copter.Pieces.ThrowBlades();
        }

        Vector2 pilot = _copter.Flight.LocalToWorld(_copter.Scale * _copter.Kind.Pilot);
        if (!_copter.Kind.HasPilotPoses && _copter.Neighbours?.DropPilot(new Vector2(pilot.X + (face * 2.5f * _copter.Scale), pilot.Y + 1f), 0.5f * _copter.Flight.Velocity) == true)
        {
            _heliPilots++;
        }

        if (blowUp)
        {
            BlowUpWreck(made, at, holeShip: true);
        }
        else if (!water)
        {
            _copter.Pieces.AddBurst(_copter.Flight.Position, 0.6f);
        }

        if (_copter.Kind.Rotorless)
        {
            _copter.SaucerCrash.CrashSaucer(made, cause, blowUp);
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI crash cause={0} blow={1} at={2:0.0},{3:0.0} v={4:0.0},{5:0.0} wrecks={6}",
            cause, blowUp, at.X, at.Y, _copter.Flight.Velocity.X, _copter.Flight.Velocity.Y, _heliWreckCount));
        return made;
    }

    /// <summary>A whole wreck that hits the water hard breaks into its cabin and its tail (never past six pieces).</summary>
    private void SplitWreckOnWater(int index, float falling)
    {
        if (index < 0 || index >= _heliWreckCount || _heliWreckCount + 1 > MaxWrecks || _heliWrecks[index]!.Parts != DivuvoHelicopterWreck.WholeMask)
        {
            return;
        }

        float c = Math.Clamp(0.35f * falling, 3f, 8f) * _copter.SpeedScale;
        Split(index, burning: false, c, cabinKick: (0.5f, 0.4f), tailKick: (1f, 0.7f), keep: new Vector2(0.5f, 0.25f), cabinSpin: 2f, tailSpin: (3f, 6f));
        _copter.Audio?.Scrape(1f);
    }

    private void Split(int index, bool burning, float c, (float Back, float Up) cabinKick, (float Out, float Up) tailKick, Vector2 keep, float cabinSpin,
        (float Min, float Max) tailSpin)
    {
        DivuvoHelicopterWreck whole = _heliWrecks[index]!;
        Vector2 o = whole.FrameOrigin;
        DivuvoHelicopterWreck cabin = DivuvoHelicopterWreck.Cut(whole.Kind, DivuvoHelicopterWreck.CabinMask, o, whole.Angle, whole.Face, whole.Velocity, whole.AngularVelocity,
            burning, 2, whole.Scale);
        DivuvoHelicopterWreck tail = DivuvoHelicopterWreck.Cut(whole.Kind, DivuvoHelicopterWreck.TailMask, o, whole.Angle, whole.Face, whole.Velocity, whole.AngularVelocity,
            burning, 0, whole.Scale);
        Vector2 d = tail.Position - cabin.Position;
        Vector2 dir = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
        cabin.Velocity = (cabin.Velocity * keep) - (dir * cabinKick.Back * c) + new Vector2(0f, cabinKick.Up * c);
        tail.Velocity = (tail.Velocity * keep) + (dir * tailKick.Out * c) + new Vector2(0f, tailKick.Up * c);
        cabin.AngularVelocity += (Shared() - 0.5f) * cabinSpin;
        float spin = Shared(tailSpin.Min, tailSpin.Max);
        tail.AngularVelocity += Shared() < 0.5f ? -spin : spin;
        cabin.Burst = tail.Burst = true;
        cabin.Age = tail.Age = whole.Age;
        _heliWrecks[index] = cabin;
        _heliWrecks[_heliWreckCount++] = tail;
        _copter.Pieces.AddSparks(cabin.Position + (dir * 3f * whole.Scale), 8, 0.8f);
    }

    /// <summary>A wreck explodes: fire and smoke, a hole in a ship close by, and a whole piece breaks in two.</summary>
    private void BlowUpWreck(int index, Vector2 at, bool holeShip)
    {
        if (index < 0 || index >= _heliWreckCount)
        {
            return;
        }

        DivuvoHelicopterWreck w = _heliWrecks[index]!;
        w.Burst = true;
        _copter.Pieces.AddExplosion(w.Position, 1f);
        _copter.Audio?.Blast(1f);
        _copter.Neighbours?.BlastAmongCrew(w.Position, CrewBlastReach * _copter.Scale);
        if (holeShip && NearShip(at, 6f * _copter.Scale))
        {
            Destroy(at, 4.5f * _copter.Scale);
        }

        if (w.Parts == DivuvoHelicopterWreck.WholeMask && _heliWreckCount + 1 <= MaxWrecks && !w.Kind.Rotorless)
        {
            Split(index, burning: true, 9f * _copter.SpeedScale, cabinKick: (0.6f, 0.6f), tailKick: (1f, 0.8f), keep: Vector2.One, cabinSpin: 3f, tailSpin: (4f, 7f));
        }
    }

    private bool NearShip(Vector2 at, float distance)
    {
        for (int i = 0; i < _copter.SensedPoints; i++)
        {
            if (Vector2.DistanceSquared(_copter.Ship.Solid[i], at) <= distance * distance)
            {
                return true;
            }
        }

        return false;
    }

    private void RemoveWreck(int index)
    {
        for (int i = index; i < _heliWreckCount - 1; i++)
        {
            _heliWrecks[i] = _heliWrecks[i + 1];
        }

        _heliWrecks[--_heliWreckCount] = null;
        _copter.SaucerCrash.UfoPilot.WreckRemoved(index);
    }

    /// <summary>Each substep: a wreck moves and, against the ship, knocks; a hard hit blows a whole piece up, and a burst,
    /// burning one punches the hull.</summary>
    internal void StepWreck(int index, float h, float wind)
    {
        DivuvoHelicopterWreck w = _heliWrecks[index]!;
        w.Step(h, _surfaceAt!, _floorAt!, wind, _quietSplash);
        if (_copter.SensedPoints == 0)
        {
            return;
        }

        int n = Math.Min(w.CircleCount, _heliCentres.Length);
        for (int k = 0; k < n; k++)
        {
            _heliCentres[k] = w.CircleCentre(k);
            _heliRadii[k] = w.CircleRadius(k);
        }

        DivuvoHelicopterContacts.Result r = DivuvoHelicopterContacts.Collide(_heliCentres, _heliRadii, n, _copter.Ship.Solid, _copter.SensedPoints, ref w.Position, ref w.Velocity,
            ref w.AngularVelocity, w.Mass, w.Inertia, ShipVelocity);
        if (r.Touches == 0)
        {
            return;
        }

        float s = r.HardestClosing / MathF.Max(_copter.SpeedScale, 0.1f);
        if (s > 4f && s > w.Impact)
        {
            w.Impact = s;
            _copter.Pieces.AddSparks(r.HardestPoint, 6, 0.8f);
            _copter.Audio?.Scrape(Math.Clamp(s / 14f, 0f, 1f));
        }

        if (s >= 12f)
        {
            if (!w.Burst)
            {
                BlowUpWreck(index, r.HardestPoint, holeShip: true);
            }
            else if (w.Burning && w.HardHit <= 0f)
            {
                w.HardHit = 1f;
                Destroy(r.HardestPoint, 2.5f * _copter.Scale);
            }
        }
    }

    /// <summary>A new helicopter after a crash: it spawns while the kind's rent runs, after the restart's interstitial
    /// decision; otherwise the rent window offers the rent.</summary>
    internal void AgainPressed()
    {
        _heliAgainCount++;
        if (!_copter.Available)
        {
            Log.Info("DIVUVO_HELI_RENT again_needs_rent");
            DivuvoEvents16.HeliNewTap(_copter.Kind.Id, "rent_window", _heliAgainCount);
            _copter.Dock.RentAsk("again");
            return;
        }

        DivuvoEvents16.HeliNewTap(_copter.Kind.Id, "spawned", _heliAgainCount);
        RestartAd();
        _copter.Spawn();
        Log.Info("DIVUVO_HELI_RENT again_spawned state=" + _copter.State + " frame_known=" + (_copter.FrameKnown ? 1 : 0) + " sea_known=" + (_copter.Sea.Known ? 1 : 0));
    }

    private double _heliLastRestartAdAt = double.NaN;

    /// <summary>Whether the new helicopter comes after an interstitial: the first row of the restart's facts that holds
    /// gives the verdict, and only "none" shows one.</summary>
    private void RestartAd()
    {
        Meta.RemoteConfig.DivuvoHelicopterRentConfig config = _copter.RentRoads?.RentConfig ?? Meta.RemoteConfig.DivuvoHelicopterRentConfig.Code;
        DivuvoHelicopterAdFacts ad = _copter.RentRoads?.RestartAdFacts ?? new(false, false, "none", 0, 0, 0, false, false, false, "none");
        bool lostWaiting = _heliLostWaiting;
        _heliLostWaiting = false;
        bool rentFree = !lostWaiting && _copter.Rent.TakeFreeAgainOf(_copter.Kind.Id);
        double since = double.IsNaN(_heliLastRestartAdAt) ? double.PositiveInfinity : ad.Now - _heliLastRestartAdAt;
        var facts = new DivuvoHelicopterRestartFacts(lostWaiting, rentFree, _heliFreeRestartsUsed, config.FreeRestarts, ad.InBuild, ad.PolicyEnabled,
            ad.SessionCap, ad.AdsThisSession, config.CooldownSeconds, since, ad.Presenting, ad.InterstitialReady, ad.Initialised);
        _heliLastAgainVerdict = facts.Verdict();
        if (_heliLastAgainVerdict == "grace")
        {
            _heliFreeRestartsUsed++;
        }

        Log.Info("DIVUVO_HELI_RENT again n=" + _heliAgainCount + " verdict=" + _heliLastAgainVerdict + " free_used=" + _heliFreeRestartsUsed + " kind=" + _copter.Kind.Id
            + " rent_free_left=" + _copter.Rent.FreeAgainLeftOf(_copter.Kind.Id) + " policy=" + ad.PolicyId + " sdk=" + ad.SdkState
            + " inter_ready=" + (ad.InterstitialReady ? 1 : 0) + " " + config.Describe());
        if (!ad.InBuild || !ad.PolicyEnabled || _copter.RentRoads is not { } roads)
        {
            return;
        }

        try
        {
            roads.RestartAdOpportunity(_heliLastAgainVerdict, ad.PolicyId);
            if (_heliLastAgainVerdict == "none")
            {
                if (roads.ShowRestartInterstitial())
                {
                    _heliLastRestartAdAt = ad.Now;
                }
                else
                {
                    roads.Row("ad_show_failed", ["format", "placement", "error_code"], ["interstitial", "heli_restart", "request_failed"]);
                }
            }
        }
        catch (Exception exception)
        {
            Meta.AnalyticsObservers.DivuvoAnalyticsStart.AnalyticsReportHookFailure("heli_restart", exception);
        }
    }

    /// <summary>The again presses counted since the last look, taken.</summary>
    internal int TakeAgainPresses()
    {
        int presses = _againPresses;
        _againPresses = 0;
        return presses;
    }

    internal IDivuvoSnapshotView? FrameSnapshot => _frameSnapshot;

    /// <summary>A frame went by without the helicopter: the next look at the blasts judges each one afresh, and the
    /// last frame's snapshot is let go, so a session that ended is not kept until the next helicopter flies.</summary>
    internal void SkipFrame()
    {
        _heliBlastsLooked = false;
        _frameSnapshot = null;
    }

    internal bool CrashPending => _heliCrashPending;

    /// <summary>The scrape sounds' shared pause: true, and the pause begun, when none runs.</summary>
    internal bool TakeScrapeSound(float pause)
    {
        if (_heliScrapeClock > 0f)
        {
            return false;
        }

        _heliScrapeClock = pause;
        return true;
    }

    internal Vector2 TornadoPull => _heliTornadoPull;

    /// <summary>A whole wreck at <paramref name="index"/> burst into two halves: the first takes its place, the
    /// second its own while the pool has room. Returns the halves kept.</summary>
    internal int ReplaceWithHalves(int index, DivuvoHelicopterWreck a, DivuvoHelicopterWreck b)
    {
        _heliWrecks[index] = a;
        if (_heliWreckCount < MaxWrecks)
        {
            _heliWrecks[_heliWreckCount++] = b;
            return 2;
        }

        return 1;
    }

    /// <summary>The wrecks move with a recentre of the world.</summary>
    internal void Rebase(float offset)
    {
        for (int i = 0; i < _heliWreckCount; i++)
        {
            _heliWrecks[i]!.Rebase(offset);
        }
    }
}
