using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tools.Explosives;

namespace Divuvo.Tools.Asteroid;

/// <summary>
/// Up to eight falling rocks: each launch books a slot with its straight path; every frame the reported rocks are
/// matched to the booked paths, a rock that disappears is traced along its path to where it struck (a hull or the
/// sea), and the flight, strike and splash sounds play. Drawn as aim spots, fiery rocks with tails and sparks, water
/// columns and flashes (see the drawing part). Main thread only; all arrays are made here.
/// </summary>
public sealed partial class DivuvoAsteroidVfx : IDisposable
{
    public const int SlotCount = 8, MaxRocks = 64;
    public const float UnseenSeconds = 1f, StrikeSeconds = 1.3f, StrikeReach = 6f, StrikeReachLast = 9f;

    public enum SlotState : byte
    {
        Free = 0,
        Sent = 1,
        Flying = 2,
        Struck = 3,
    }

    /// <summary>A hull point as weights of up to three presented vertices of a ship.</summary>
    public struct HullAnchor
    {
        public bool Valid;
        public int Ship;
        public int A, B, C;
        public float Wa, Wb, Wc;
    }

    public struct Slot
    {
        public SlotState State;
        internal DivuvoAsteroidAim.Outcome Outcome;
        public Vector2 Start, Target, Direction;
        /// <summary>m/s along the path.</summary>
        public float Speed;
        /// <summary>Distance along the path where the hit is expected, m.</summary>
        public float HitDistance;
        public HullAnchor Anchor;
        public Vector2 HullPoint;
        public bool SeaSpot;
        public float SpotX;
        public float SentClock, SeenClock, StruckClock;
        public float LastT;
        public bool FlightHeard;
        public Vector2 LastSeen;
        public ulong LastSeenTick;
        public float PulsePhase;
        public bool StruckSea;
        public Vector2 StrikePoint;
        public uint Seed;
    }

    /// <summary>What the host hands in each frame.</summary>
    public struct Frame
    {
        public float Clock;
        public float WallTime;
        public bool Held;
        public ulong Tick;
        public Vector2[] Rocks;
        public int RockCount;
        public float RockSize;
        public Vector2[]? Primary;
        public int PrimaryCount;
        public Vector2[]? Secondary;
        public int SecondaryCount;
        public bool NoAir;
    }

    private readonly Slot[] _slots = new Slot[SlotCount];
    private readonly bool[] _rockTaken = new bool[MaxRocks];
    private readonly Func<float, float> _surface;
    private readonly DivuvoVoicePool? _shots;
    private DivuvoLoopVoice? _roar;
    private readonly Func<string, string, AudioClip?> _loadClip;
    private readonly AudioClip?[] _bombClips = new AudioClip?[4], _underwaterClips = new AudioClip?[5];
    private AudioClip? _roarClip, _splashClip, _thunderClip, _ownFlightClip, _ownImpactClip, _ownSplashClip, _meteorFlightClip, _meteorSplashClip;
    private float _clock, _lastClock, _rockSize = 12f, _lastWallTime = float.NaN, _roarPitch = 1f;
    private bool _held, _noAir, _audioLoaded;

    /// <param name="loadClip">Where the clips come from (bank, name); the game's own sound banks when not given.</param>
    /// <param name="paintedFlame">Whether the rocks burn with the painted flame rather than the code-drawn tail; by
    /// default wherever there is a window.</param>
    public DivuvoAsteroidVfx(ShaderRegistry? shaders, Func<float, float> surface, bool withAudio = true, Divuvo.Engine.Scene.Transform? parent = null,
        Func<string, string, AudioClip?>? loadClip = null, bool? paintedFlame = null)
    {
        _surface = surface ?? throw new ArgumentNullException(nameof(surface));
        _loadClip = loadClip ?? ((bank, name) => DivuvoOwnAudio.Load(bank, name));
        // The painted flame is drawn wherever there is a window to draw it; a headless host draws the code tail.
        BuildDrawing(shaders, parent, paintedFlame ?? shaders is not null);
        if (withAudio)
        {
            _shots = new DivuvoVoicePool("Asteroid Shot", DivuvoAudioBus.Player, 6);
        }
    }

    /// <summary>Gravity relative to normal, set by the host every frame.</summary>
    public float GravityShare { get; set; } = 1f;

    public int StrikesShip { get; private set; }

    public int StrikesSea { get; private set; }

    public int FlightsHeard { get; private set; }

    public int Vanished { get; private set; }

    public int Unseen { get; private set; }

    public int Cancelled { get; private set; }

    public int ShotsPlayed { get; private set; }

    public int RoarStarts => _roar?.Starts ?? 0;

    public Vector2 LastStrikePoint { get; private set; }

    public bool LastStrikeSea { get; private set; }

    public float LastStrikeDistanceFromAim { get; private set; }

    public ReadOnlySpan<Slot> Slots => _slots;

    public float ColumnLift => GravityShare != 1f && GravityShare > 0f ? MathF.Min(1f / MathF.Sqrt(GravityShare), 2.5f) : 1f;

    public float StrikeSlow => GravityShare != 1f && GravityShare > 0f ? MathF.Sqrt(MathF.Min(1f / MathF.Sqrt(GravityShare), 2.5f) / GravityShare) : 1f;

    public int InSky
    {
        get
        {
            int n = 0;
            foreach (ref readonly Slot s in _slots.AsSpan())
            {
                n += s.State is SlotState.Sent or SlotState.Flying ? 1 : 0;
            }

            return n;
        }
    }

    public bool HasFreeSlot => Array.FindIndex(_slots, s => s.State == SlotState.Free) >= 0;

    /// <summary>Books a slot for a launched rock; -1 when none is free, the flight time is not positive or the path
    /// is too short.</summary>
    internal int Launch(in DivuvoAsteroidAim.Aim aim, float flightSeconds, HullAnchor anchor, Vector2 hullPoint, float hitDistance, uint seed)
    {
        int slot = -1;
        for (int i = 0; i < SlotCount; i++)
        {
            if (_slots[i].State == SlotState.Free)
            {
                slot = i;
                break;
            }
        }

        Vector2 start = aim.Start, target = aim.Target;
        float length = Vector2.Distance(start, target);
        if (slot < 0 || !(flightSeconds > 0f) || !(length > 0.01f))
        {
            return -1;
        }

        Vector2 direction = (target - start) / length;
        _slots[slot] = new Slot
        {
            State = SlotState.Sent, Outcome = aim.Outcome, Start = start, Target = target, Direction = direction, Speed = length / flightSeconds,
            HitDistance = hitDistance > 0f ? hitDistance : length, Anchor = anchor, HullPoint = hullPoint, SentClock = _clock, LastSeen = start,
            Seed = unchecked(seed * 0x9E3779B1u + (uint)slot),
        };
        if (!anchor.Valid)
        {
            _slots[slot].SeaSpot = true;
            _slots[slot].SpotX = aim.Outcome == DivuvoAsteroidAim.Outcome.Ship ? SeaCrossing(start, direction, target.X) : target.X;
        }

        return slot;
    }

    public void Cancel(int slot)
    {
        if ((uint)slot < SlotCount && _slots[slot].State == SlotState.Sent)
        {
            _slots[slot] = default;
            Cancelled++;
        }
    }

    public void Reset()
    {
        Array.Clear(_slots);
        _roar?.Stop();
        _roarPitch = 1f;
        _shots?.StopAll();
        StrikesShip = StrikesSea = Vanished = Unseen = Cancelled = ShotsPlayed = 0;
        Clear();
    }

    public void Rebase(float dx)
    {
        if (dx == 0f || !float.IsFinite(dx))
        {
            return;
        }

        for (int i = 0; i < SlotCount; i++)
        {
            ref Slot s = ref _slots[i];
            if (s.State == SlotState.Free)
            {
                continue;
            }

            s.Start.X += dx;
            s.Target.X += dx;
            s.LastSeen.X += dx;
            s.StrikePoint.X += dx;
            s.HullPoint.X += dx;
            s.SpotX += dx;
        }
    }

    public void Update(in Frame frame)
    {
        _lastClock = _clock;
        _clock = frame.Clock;
        if (frame.RockSize > 0f)
        {
            _rockSize = frame.RockSize;
        }

        Track(frame);
        float dt = MathF.Max(0f, _clock - _lastClock);
        Draw(frame, dt);
        Sound(frame, dt);
    }

    internal float SeaCrossing(Vector2 start, Vector2 direction, float fallback)
    {
        if (direction.Y > -0.01f)
        {
            return fallback;
        }

        float x = fallback;
        for (int i = 0; i < 3; i++)
        {
            x = start.X + direction.X * (_surface(x) - start.Y) / direction.Y;
        }

        return float.IsFinite(x) ? x : fallback;
    }

    private void Track(in Frame frame)
    {
        int n = Math.Min(Math.Min(frame.RockCount, MaxRocks), frame.Rocks?.Length ?? 0);
        Array.Clear(_rockTaken);
        for (int pass = 0; pass < 2; pass++)
        {
            SlotState wanted = pass == 0 ? SlotState.Flying : SlotState.Sent;
            for (int i = 0; i < SlotCount; i++)
            {
                ref Slot s = ref _slots[i];
                if (s.State != wanted)
                {
                    continue;
                }

                int best = -1;
                float bestOff = float.PositiveInfinity, bestT = 0f;
                for (int k = 0; k < n; k++)
                {
                    if (_rockTaken[k])
                    {
                        continue;
                    }

                    Vector2 d = frame.Rocks![k] - s.Start;
                    float off = MathF.Abs(d.X * s.Direction.Y - d.Y * s.Direction.X);
                    float t = Vector2.Dot(d, s.Direction);
                    bool fits = off <= 2f && (wanted == SlotState.Flying ? t >= s.LastT - 0.5f : t <= 0.35f * s.HitDistance + 10f);
                    if (fits && off < bestOff)
                    {
                        best = k;
                        bestOff = off;
                        bestT = t;
                    }
                }

                if (best >= 0)
                {
                    _rockTaken[best] = true;
                    if (s.State == SlotState.Sent)
                    {
                        s.State = SlotState.Flying;
                        s.SeenClock = _clock;
                    }

                    s.LastT = bestT;
                    s.LastSeen = frame.Rocks![best];
                    s.LastSeenTick = frame.Tick;
                }
                else if (s.State == SlotState.Sent && _clock - s.SentClock > UnseenSeconds)
                {
                    s = default;
                    Unseen++;
                }
                else if (s.State == SlotState.Flying && s.LastSeenTick < frame.Tick)
                {
                    Strike(ref s, frame);
                }
            }
        }
    }

    private void Strike(ref Slot s, in Frame frame)
    {
        ulong m = frame.Tick > s.LastSeenTick ? Math.Min(frame.Tick - s.LastSeenTick, 8ul) : 1ul;
        float reach = s.Speed / 64f * (m + 1);
        int steps = Math.Clamp((int)MathF.Ceiling(reach), 1, 48);
        Vector4 primary = Extent(frame.Primary, frame.PrimaryCount), secondary = Extent(frame.Secondary, frame.SecondaryCount);
        bool found = false, sea = false;
        Vector2 at = s.LastSeen;
        for (int i = 1; i <= steps && !found; i++)
        {
            Vector2 p = s.LastSeen + s.Direction * (reach * i / steps);
            if (NearHull(frame.Primary, frame.PrimaryCount, primary, p, StrikeReach) || NearHull(frame.Secondary, frame.SecondaryCount, secondary, p, StrikeReach))
            {
                found = true;
                at = p;
            }
            else if (p.Y <= _surface(p.X) + 0.5f)
            {
                found = true;
                sea = true;
                at = new Vector2(p.X, _surface(p.X));
            }
        }

        if (!found)
        {
            Vector2 last = s.LastSeen + s.Direction * reach;
            if (NearHull(frame.Primary, frame.PrimaryCount, primary, last, StrikeReachLast) || NearHull(frame.Secondary, frame.SecondaryCount, secondary, last, StrikeReachLast))
            {
                found = true;
                at = last;
            }
        }

        if (!found)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_ASTEROID_VANISHED at=({0:0.00}, {1:0.00}) ticks={2} above_sea={3:0.0}",
                s.LastSeen.X, s.LastSeen.Y, m, s.LastSeen.Y - _surface(s.LastSeen.X)));
            s = default;
            Vanished++;
            return;
        }

        s.State = SlotState.Struck;
        s.StruckClock = _clock;
        s.StrikePoint = at;
        s.StruckSea = sea;
        LastStrikePoint = at;
        LastStrikeSea = sea;
        LastStrikeDistanceFromAim = sea ? MathF.Abs(at.X - s.SpotX)
            : s.Anchor.Valid ? Vector2.Distance(at, s.HullPoint)
            : MathF.Abs(Vector2.Dot(at - s.Start, s.Direction) - s.HitDistance);
        if (sea)
        {
            StrikesSea++;
            SeaStrikeSound(s.Seed);
        }
        else
        {
            StrikesShip++;
            HullStrikeSound(s.Seed);
        }
    }

    private void SeaStrikeSound(uint seed)
    {
        LoadClips();
        float player = DivuvoAudioMix.Gain(DivuvoAudioBus.Player);
        if (_noAir && _meteorSplashClip is not null)
        {
            DivuvoAudioMix.NotifyHero();
            Shot(_meteorSplashClip, DivuvoAudioMix.Gain(DivuvoAudioBus.Hero), 1f);
        }
        else if (_ownSplashClip is not null)
        {
            Shot(_ownSplashClip, player, 1f);
        }
        else
        {
            Shot(_splashClip, 0.9f * player, 1f);
            Shot(_underwaterClips[seed % 5], 0.85f * player, 0.9f);
        }
    }

    private void HullStrikeSound(uint seed)
    {
        LoadClips();
        float player = DivuvoAudioMix.Gain(DivuvoAudioBus.Player);
        if (_ownImpactClip is not null)
        {
            DivuvoAudioMix.NotifyHero();
            float hero = DivuvoAudioMix.Gain(DivuvoAudioBus.Hero);
            // With no air to carry it the blow arrives dull, through the hull and the ground.
            Shot(_ownImpactClip, _noAir ? hero * DivuvoAudioMix.DbToGain(-3f) : hero, 1f, _noAir ? 1500f : 0f);
        }
        else
        {
            Shot(_bombClips[seed & 3], 0.95f * player, 0.92f);
            Shot(_bombClips[(seed & 3) ^ 2], 0.8f * player, 0.8f);
            Shot(_thunderClip, 0.55f * player, 0.7f);
        }
    }

    private void LoadClips()
    {
        if (_audioLoaded || _shots is null)
        {
            return;
        }

        _audioLoaded = true;
        _roarClip = _loadClip("Effects", "fire_loop");
        _splashClip = _loadClip("Effects", "splash_large");
        _thunderClip = _loadClip("Lightning", "thunder_roll_1");
        _ownFlightClip = _loadClip("Effects", "asteroid_flight");
        _ownImpactClip = _loadClip("Effects", "asteroid_impact");
        _ownSplashClip = _loadClip("Effects", "asteroid_splash");
        _meteorFlightClip = _loadClip("Worlds", "moon_meteor_approach");
        _meteorSplashClip = _loadClip("Worlds", "moon_meteor_splash");
        for (int i = 0; i < _bombClips.Length; i++)
        {
            _bombClips[i] = _loadClip("Bombs", "bomb_blast_" + (i + 1).ToString(CultureInfo.InvariantCulture));
        }

        for (int i = 0; i < _underwaterClips.Length; i++)
        {
            _underwaterClips[i] = _loadClip("Bombs", "bomb_blast_deep_" + (i + 1).ToString(CultureInfo.InvariantCulture));
        }

        _roar = new DivuvoLoopVoice("Asteroid Roar", DivuvoAudioBus.Player, _roarClip, 0xA57Eu);
    }

    private static Vector4 Extent(Vector2[]? points, int count)
    {
        var e = new Vector4(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        if (points is null)
        {
            return e;
        }

        count = Math.Min(count, points.Length);
        for (int i = 0; i < count; i++)
        {
            Vector2 p = points[i];
            e = new Vector4(MathF.Min(e.X, p.X), MathF.Min(e.Y, p.Y), MathF.Max(e.Z, p.X), MathF.Max(e.W, p.Y));
        }

        return e;
    }

    private static bool NearHull(Vector2[]? points, int count, Vector4 extent, Vector2 p, float reach)
    {
        if (points is null || p.X < extent.X - reach || p.X > extent.Z + reach || p.Y < extent.Y - reach || p.Y > extent.W + reach)
        {
            return false;
        }

        count = Math.Min(count, points.Length);
        float r2 = reach * reach;
        for (int i = 0; i < count; i++)
        {
            if (Vector2.DistanceSquared(points[i], p) <= r2)
            {
                return true;
            }
        }

        return false;
    }

    private void Sound(in Frame frame, float dt)
    {
        float frameSeconds = float.IsFinite(_lastWallTime) ? Math.Clamp(frame.WallTime - _lastWallTime, 0f, 0.1f) : 0f;
        _lastWallTime = frame.WallTime;
        if (_shots is null)
        {
            return;
        }

        LoadClips();
        _noAir = frame.NoAir;
        if (frame.Held != _held)
        {
            _held = frame.Held;
            _shots.Pause(_held);
            _roar!.Pause(_held);
        }

        if (_held)
        {
            return;
        }

        AudioClip? flight = _noAir ? _meteorFlightClip : _ownFlightClip;
        float player = DivuvoAudioMix.Gain(DivuvoAudioBus.Player);
        float best = -1f;
        for (int i = 0; i < SlotCount; i++)
        {
            ref Slot s = ref _slots[i];
            if (s.State == SlotState.Flying && !s.FlightHeard && s.Speed > 0f && flight is not null)
            {
                float r = MathF.Max(0f, s.HitDistance - s.LastT) / s.Speed;
                if (r <= flight.Length)
                {
                    s.FlightHeard = true;
                    FlightsHeard++;
                    // Started part-way so that it ends as the rock strikes.
                    float offset = Math.Clamp(flight.Length - r, 0f, MathF.Max(0f, flight.Length - 0.05f));
                    Shot(flight, (_noAir ? 0.6f : 0.7f) * player, 1f, 0f, offset);
                }
            }

            if (s.State is SlotState.Sent or SlotState.Flying)
            {
                best = MathF.Max(best, s.State == SlotState.Flying ? Math.Clamp(s.LastT / MathF.Max(s.HitDistance, 1f), 0f, 1f) : 0f);
            }
        }

        // The roar stands in for a flight sound the banks do not have.
        float target = best >= 0f && flight is null ? 0.15f + 0.35f * best : 0f;
        if (best >= 0f)
        {
            _roarPitch = 0.75f + 0.45f * best;
        }

        _roar!.Update(target, 3f, MathF.Max(frameSeconds, dt), player, _roarPitch);
    }

    private void Shot(AudioClip? clip, float volume, float pitch, float cutoff = 0f, float offset = 0f)
    {
        if (_shots is null || _held || clip is null || !(volume > 0f))
        {
            return;
        }

        float start = Math.Clamp(offset, 0f, MathF.Max(0f, clip.Length - 0.01f));
        if (_shots.Shot(clip, volume, pitch, float.NaN, cutoff > 0f ? cutoff : 0f, start) is not null)
        {
            ShotsPlayed++;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _shots?.Dispose();
        _roar?.Dispose();
        DisposeDrawing();
    }

    private bool _disposed;
}
