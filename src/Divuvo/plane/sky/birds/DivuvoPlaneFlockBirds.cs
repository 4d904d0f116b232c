/*
 * Fills and empties a fixed pool of birds and four flock slots around the plane last given to
 * SetPlane. Pick, MeetFor and CountFor draw what a new flock is to be, and Spawn makes it:
 * MakeRoom frees places, one spawner per kind appends birds through NewBird, then Store takes a
 * slot and PlanStrikes marks the birds that may hit. The spawners hand the flock's centre,
 * velocity and extent to Store through the _new fields. A bird is tied to its slot by an id, so it
 * can outlast the slot. Random choices share one generator, so the order of draws is part of the
 * result.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Divuvo.Engine.Logging;
using static Divuvo.Plane.Sky.Birds.DivuvoPlaneFlockRules;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>
/// The flocks of five kinds that cross the flying plane's path (a flutter of small birds, a wedge of geese, a line of
/// gulls, a murmuration of starlings, a few circling eagles): their four slots, their spawning ahead of or below the
/// plane, their flight, how they meet the plane and the strikes of the few chosen to hit it, the feathers they shed
/// and the marks they leave. The birds live in one fixed pool; the simple wedge's gulls are
/// <see cref="DivuvoPlaneFlockSky"/>'s and count against the same cap. It never touches the simulation: the owner hands
/// it the plane each frame (<see cref="DivuvoPlaneFlockPlane"/>) and turns its engine birds and strikes into effects
/// through <see cref="IDivuvoPlaneFlockActs"/>. Deterministic for a seed.
/// </summary>
internal sealed partial class DivuvoPlaneFlockBirds
{
    /// <summary>
    /// Species values index the tables by species below and the feather colours, so a new species
    /// needs an entry in each at the same place.
    /// </summary>
    public const byte BirdGull = 0, BirdGoose = 1, BirdStarling = 2, BirdTern = 3, BirdEagle = 4;

    /// <summary>
    /// BirdFly must stay zero: NewBird leaves Mode unset, so a new bird starts out flying.
    /// </summary>
    public const byte BirdFly = 0, BirdFlee = 1, BirdTumble = 2, BirdLeave = 3, BirdGone = 4;

    public const int Slots = 4, MarksMost = 14;

    /// <summary>Wing beats per second, steering (m/s per s), flight speed when fleeing (m/s), drawn size (m), and
    /// contact reach (m), by species.</summary>
    public static readonly float[] Beat = [2.4f, 2.1f, 5f, 3.2f, 1.4f], Turn = [95f, 60f, 150f, 130f, 45f],
        FleeSpeed = [20f, 17f, 24f, 22f, 16f], CellMetres = [5.4f, 6.6f, 3.3f, 4.6f, 8f], Reach = [1.05f, 1.05f, 0.75f, 0.85f, 1.25f];

    /// <summary>
    /// Indexed by the number of the Kind, so the order here must follow that enum.
    /// </summary>
    public static readonly string[] KindNames = ["wedge", "flutter", "geese", "gulls", "murmur", "raptors"];

    public static readonly string[] MeetNames = ["through", "above", "below", "across"];

    public struct Bird
    {
        /// <summary>
        /// Home means different things by kind: an offset in metres from the flock's centre for the
        /// flutter and geese, a fraction of the half width and half height for the murmur, and a
        /// place in the world for gulls and eagles. Code that moves birds must tell these apart.
        /// </summary>
        public Vector2 Position, Velocity, Home, LastCell;
        /// <summary>
        /// Spin, Turn and Radius shape an eagle's circle in OnCircle: the angle at time zero, the
        /// signed turning rate and the half width.
        /// </summary>
        public float Phase, Size, Seed, Clock, Act, Spin, React, Rate, Radius, Turn;
        /// <summary>
        /// Flock holds a slot's Id and not its index; SlotOf finds the slot, or -1 once it has been
        /// given up.
        /// </summary>
        public byte Species, Flock, Mode;
        /// <summary>
        /// Far birds are passed over when strikers are chosen.
        /// </summary>
        public bool Hunter, Scared, Far, Glass, Nose, Gliding, Harmless, Struck, HasLast;
    }

    public struct Slot
    {
        /// <summary>
        /// Zero marks a free slot, so clearing the Id alone is enough to release it.
        /// </summary>
        public byte Id;
        /// <summary>
        /// Grows with each flock and does not wrap as Id does, so age is judged by this.
        /// </summary>
        public int Serial;
        public Kind Kind;
        public Meet Meet;
        public Vector2 Centre, Velocity;
        public float Clock, Width, Height, Turn;
        public bool Harmless;
        /// <summary>
        /// MotorHits stops a second bird of the same flock from going into the engine.
        /// </summary>
        public int MotorHits, Strikes;
    }

    /// <summary>
    /// Only the first Count entries are live; those beyond hold leftovers and must not be read.
    /// </summary>
    private readonly Bird[] _birds = new Bird[BirdPool];
    private readonly Slot[] _slots = new Slot[Slots];
    private readonly int[] _birdsOf = new int[Slots];
    /// <summary>
    /// The last three kinds spawned, oldest first, which Pick passes on to the weights.
    /// </summary>
    private readonly Kind[] _recent = new Kind[3];
    private readonly StringBuilder _kindsSeen = new();
    private readonly IDivuvoPlaneFlockActs _acts;
    private readonly DivuvoPlaneFlockSky _sky;
    /// <summary>
    /// An added, removed or moved draw changes every later choice for the same seed.
    /// </summary>
    private Random _random = new(1);
    private int _recentCount;
    private DivuvoPlaneFlockPlane _plane;
    /// <summary>
    /// Filled by the spawner of a kind and read by Store straight after; they mean nothing between
    /// spawns.
    /// </summary>
    private Vector2 _newCentre, _newVelocity;
    private float _newWidth, _newHeight, _newTurn;

    public DivuvoPlaneFlockBirds(IDivuvoPlaneFlockActs acts, DivuvoPlaneFlockSky sky)
    {
        _acts = acts;
        _sky = sky;
    }

    public int Count { get; private set; }

    /// <summary>The birds' look, for the spawn's log line.</summary>
    internal Func<int> LookNow { get; set; } = () => DivuvoPlaneFlockLook.Default;

    /// <summary>
    /// A window on the pool itself: a spawn or a removal afterwards changes what it shows, and its
    /// length stays as it was.
    /// </summary>
    public ReadOnlySpan<Bird> Birds => _birds.AsSpan(0, Count);

    /// <summary>The birds, writable, for checks that place a bird just so.</summary>
    internal Span<Bird> BirdsToSet => _birds.AsSpan(0, Count);

    public ReadOnlySpan<Slot> SlotsNow => _slots;

    /// <summary>
    /// Raised once for each spawn that is accepted, and the source of the flock's id. Clear leaves
    /// it running.
    /// </summary>
    public int Serial { get; private set; }

    public Kind LastKind { get; private set; }

    public Meet LastMeet { get; private set; }

    public string KindsSeen => _kindsSeen.ToString();

    /// <summary>Spawns cut down for room, and live flocks dropped because every slot was taken.</summary>
    public int Trimmed { get; private set; }

    public int SentOff { get; private set; }

    public int Fled { get; private set; }

    public int NearMisses { get; private set; }

    /// <summary>
    /// Counts slots in use, so birds still leaving after their slot was released are not part of
    /// it.
    /// </summary>
    public int LiveFlocks
    {
        get
        {
            int n = 0;
            foreach (ref readonly Slot s in _slots.AsSpan())
            {
                n += s.Id != 0 ? 1 : 0;
            }

            return n;
        }
    }

    public int FarBirds
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Count; i++)
            {
                n += _birds[i].Far ? 1 : 0;
            }

            return n;
        }
    }

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>The round's reset: the sky emptied, every slot freed, the marks gone.</summary>
    public void Clear()
    {
        // Dropping the count is enough, since NewBird overwrites an entry whole before it is used
        // again.
        Count = 0;
        Array.Clear(_slots);
        _marks.Clear();
    }

    /// <summary>The world's recentring by <paramref name="dx"/> along x: every bird, its flock's centre and the homes
    /// that are places in the world (a gull's hover, an eagle's circle) move with it, so the flocks stay where they
    /// were round the plane. The other kinds keep their homes round the flock's centre.</summary>
    public void Rebase(float dx)
    {
        // A NaN or infinite shift would spoil every position for good, so it is ignored.
        if (dx == 0f || !float.IsFinite(dx))
        {
            return;
        }

        var shift = new Vector2(dx, 0f);
        for (int i = 0; i < Slots; i++)
        {
            if (_slots[i].Id != 0)
            {
                _slots[i].Centre += shift;
            }
        }

        for (int i = 0; i < Count; i++)
        {
            ref Bird b = ref _birds[i];
            b.Position += shift;
            int slot = SlotOf(b.Flock);
            // The other homes are relative to the centre, which has already moved above; shifting
            // them too would count the move twice.
            if (slot >= 0 && _slots[slot].Kind is Kind.Gulls or Kind.Raptors)
            {
                b.Home += shift;
            }
        }
    }

    /// <summary>The plane as it is this frame; spawns and steps read it.</summary>
    public void SetPlane(in DivuvoPlaneFlockPlane plane) => _plane = plane;

    /// <summary>
    /// Gives 1 to 255 and never 0, which means a free slot: serial 254 gives 255 and serial 255
    /// gives 1. Two flocks share an id only when their serials are 255 apart, or a multiple of it.
    /// </summary>
    private byte IdOf(int serial) => (byte)((serial % 255) + 1);

    public int SlotOf(byte id)
    {
        // Without this test, id 0 would match the first free slot.
        if (id == 0)
        {
            return -1;
        }

        for (int i = 0; i < Slots; i++)
        {
            if (_slots[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// The taken slot with the lowest serial, or -1 when all are free.
    /// </summary>
    private int OldestSlot()
    {
        int best = -1;
        for (int i = 0; i < Slots; i++)
        {
            if (_slots[i].Id != 0 && (best < 0 || _slots[i].Serial < _slots[best].Serial))
            {
                best = i;
            }
        }

        return best;
    }

    /// <summary>The kind of a new flock for the altitude shown, the height over the sea and whether it goes below.</summary>
    public Kind Pick(float shown, float overSea, bool below, bool night, bool storm)
    {
        Span<float> w = stackalloc float[5];
        // Only the filled part of the recent kinds is passed, so an unset entry is not taken for a
        // kind.
        Weights(w, shown, overSea, below, night, storm, _recent.AsSpan(0, _recentCount));
        return DivuvoPlaneFlockRules.Pick(w, U(0f, 1f));
    }

    public Meet MeetFor(Kind kind, float overSea) => DivuvoPlaneFlockRules.MeetFor(kind, overSea, U(0f, 1f));

    /// <summary>
    /// The upper bound of Next is left out, so a flutter has 5 to 12 birds and a murmur 80 to 150.
    /// Geese come in odd numbers from 15 to 29: one leader and two equal arms.
    /// </summary>
    public int CountFor(Kind kind) => kind switch
    {
        Kind.Flutter => _random.Next(5, 13),
        Kind.Geese => 15 + (2 * _random.Next(0, 8)),
        Kind.Gulls => _random.Next(4, 11),
        Kind.Murmur => _random.Next(80, 151),
        Kind.Raptors => _random.Next(2, 5),
        _ => 14,
    };

    /// <summary>Makes room for <paramref name="want"/> birds: far strays go first, then the oldest flock leaves; the
    /// result keeps at least <paramref name="least"/> and never outgrows the pool, whatever the wedge holds.</summary>
    private int MakeRoom(int want, int least)
    {
        // A function and not a stored number, because each removal below changes Count.
        int present() => Count + _sky.Count;
        if (want + present() <= BirdsMost)
        {
            return want;
        }

        // Runs from the end because Remove fills the hole with the last bird, which this loop has
        // then already looked at.
        for (int i = Count - 1; i >= 0 && want + present() > BirdsMost; i--)
        {
            ref Bird b = ref _birds[i];
            if ((b.Mode != BirdFly || SlotOf(b.Flock) < 0) && _plane.OutOfView(b.Position, 4f))
            {
                Remove(i);
            }
        }

        while (want + present() > BirdsMost && OldestSlot() is var oldest and >= 0)
        {
            byte id = _slots[oldest].Id;
            // The slot is released before its birds are dealt with, so OldestSlot moves on to the
            // next one and the loop ends after four passes at most, even if no bird could be
            // removed.
            _slots[oldest].Id = 0;
            for (int i = Count - 1; i >= 0; i--)
            {
                ref Bird b = ref _birds[i];
                if (b.Flock != id)
                {
                    continue;
                }

                // Birds out of view vanish at once; those in view are told to leave and keep their
                // places in the pool until they are gone. Birds already fleeing or tumbling keep
                // their mode.
                if (_plane.OutOfView(b.Position, 4f))
                {
                    Remove(i);
                }
                else if (b.Mode == BirdFly)
                {
                    b.Mode = BirdLeave;
                    b.Act = 0f;
                }
            }
        }

        // Birds leaving in view still count, so the room found may be less than was asked.
        int got = Room(want, least, present());
        if (got < want)
        {
            Trimmed++;
        }

        return got;
    }

    /// <summary>
    /// The last bird takes the place of the removed one, so order is not kept, and an index or ref
    /// held across this call may point at another bird.
    /// </summary>
    private void Remove(int i) => _birds[i] = _birds[--Count];

    private void Store(Kind kind, Meet meet, bool harmless)
    {
        int slot = Array.FindIndex(_slots, s => s.Id == 0);
        if (slot < 0)
        {
            // Overwriting the oldest slot leaves its birds with an id no slot has; MakeRoom then
            // treats them as strays.
            slot = OldestSlot();
            SentOff++;
        }

        // Starts from a fresh Slot, so the clock and hit counts of the former flock do not carry
        // over.
        _slots[slot] = new Slot
        {
            Id = IdOf(Serial), Serial = Serial, Kind = kind, Meet = meet, Centre = _newCentre, Velocity = _newVelocity,
            Width = _newWidth, Height = _newHeight, Turn = _newTurn, Harmless = harmless,
        };
    }

    /// <summary>A new flock of a kind; true when birds were added. <paramref name="frontAt"/> NaN lets the spawn pick
    /// where the flock begins (just inside the view's right edge).</summary>
    public bool Spawn(Kind kind, Meet meet, int count, bool harmless, bool below, float frontAt, float shown)
    {
        DivuvoPlaneFlockPlane p = _plane;
        // A view without height gives no place to spawn in, and the wedge's gulls belong to the
        // other class. After this test the default case below can only be raptors.
        if (p.HalfH <= 0f || kind == Kind.Wedge || kind > Kind.Raptors)
        {
            return false;
        }

        meet = below ? Meet.Below : meet;
        float s = p.Share, half = p.HalfH;
        Vector2 nose = p.Valid ? p.Nose : p.Centre + new Vector2(28f * s, 0f);
        // The floor on speed keeps the division in PathY and the closing times in the spawners
        // from blowing up when the plane is slow.
        float cy = p.Centre.Y, climb = Math.Clamp(p.Velocity.Y, -14f, 14f), speed = MathF.Max(p.Velocity.X, 20f);
        float seaHere = p.Sea(nose.X) ?? 0f;
        // The plane's height carried on along its climb: climbing at 7 with speed 100, a point 50
        // ahead of the nose lies 3.5 higher. Behind the nose it stays level.
        float PathY(float x) => cy + (climb * MathF.Max(0f, (x - nose.X) / speed));
        float SeaAt(float x) => p.Sea(x) ?? seaHere;
        // Draws anew at each call, so two calls for one x give different heights. Below is held 5
        // over the sea, and above is held under the top of the view.
        float MeetY(float x) => meet switch
        {
            Meet.Below => MathF.Max(SeaAt(x) + 5f, PathY(x) - (U(12f, 17f) * s)),
            Meet.Above => MathF.Min(PathY(x) + (U(12f, 18f) * s), p.Cam.Y + half - (9f * s)),
            _ => PathY(x) + (U(-2.5f, 2.5f) * s),
        };

        // Must come before the spawner, Store and PlanStrikes, which all work out the flock's id
        // from it.
        Serial++;
        _newTurn = U(0f, 6.28f);
        // Only the murmur sets a height, so the last flock's value is cleared here for the others.
        _newHeight = 0f;
        // The least is capped by the count asked for, so a small request is not raised to the
        // kind's usual minimum.
        count = MakeRoom(count, Math.Min(count, Least(kind)));
        float front = float.IsFinite(frontAt) ? frontAt : p.Cam.X + p.HalfW - (U(8f, 14f) * s);
        float ahead = MathF.Max(18f * s, front - nose.X);
        float y = below ? cy - (DivuvoPlaneFlocks.BelowShare * half) : MeetY(front + 12f);
        // Taken after MakeRoom, which may shrink Count; the new birds are those from here to the
        // end of the pool.
        int from = Count;
        switch (kind)
        {
            case Kind.Flutter:
                SpawnFlutter(count, front, y, meet, speed, SeaAt, shown);
                break;
            case Kind.Geese:
                SpawnGeese(count, front, y, meet, below, SeaAt);
                break;
            case Kind.Gulls:
                SpawnGulls(count, front, PathY, MeetY, meet, SeaAt);
                break;
            case Kind.Murmur:
                SpawnMurmur(count, front, meet, PathY, SeaAt);
                break;
            default:
                SpawnRaptors(count, front, y, meet, below, PathY, SeaAt);
                break;
        }

        float drop = 0f;
        if (below && Count > from)
        {
            float top = float.MinValue;
            for (int i = from; i < Count; i++)
            {
                top = MathF.Max(top, _birds[i].Position.Y - cy);
            }

            // Lowers the whole flock until its highest bird is 14 shares under the plane's centre.
            // With a share of 1 and the top bird 10 under, the drop is 4; with it 20 under there
            // is none.
            drop = top > -14f * s ? top + (14f * s) : 0f;
            _newCentre.Y -= drop;
        }

        for (int i = from; i < Count; i++)
        {
            ref Bird b = ref _birds[i];
            b.Harmless = harmless;
            if (below)
            {
                b.Position.Y -= drop;
                b.Size *= 0.7f;
                // Only gulls and eagles have homes in the world; the rest follow the centre, which
                // was lowered above.
                b.Home.Y -= b.Species is BirdGull or BirdEagle ? drop : 0f;
                b.Far = true;
            }
        }

        LastKind = kind;
        LastMeet = meet;
        // Waits until the drop is applied, so that the slot gets the lowered centre.
        Store(kind, meet, harmless);
        if (!harmless)
        {
            PlanStrikes(kind, meet);
        }

        // Shifts the oldest kind out, so flutter, geese, gulls followed by murmur becomes geese,
        // gulls, murmur.
        if (_recentCount == 3)
        {
            _recent[0] = _recent[1];
            _recent[1] = _recent[2];
            _recentCount = 2;
        }

        _recent[_recentCount++] = kind;
        _kindsSeen.Append(_kindsSeen.Length > 0 ? "," : string.Empty).Append(KindNames[(int)kind]);
        var inv = CultureInfo.InvariantCulture;
        Log.Info("DIVUVO_MVP_PLANE_FLOCK_KIND kind=" + KindNames[(int)kind] + " meet=" + MeetNames[(int)meet] + " birds="
            + (Count - from).ToString(inv) + " harmless=" + (harmless ? "1" : "0") + " below=" + (below ? "1" : "0") + " shown="
            + shown.ToString("0", inv) + " ahead=" + ahead.ToString("0.0", inv) + " meet_dy=" + (y - PathY(front)).ToString("0.0", inv)
            + " climb=" + climb.ToString("0.0", inv) + " look=" + LookNow().ToString(inv));
        return Count > from;
    }

    /// <summary>
    /// Appends without checking for room: the caller must stay within the count MakeRoom gave. The
    /// ref leads into the pool, so the spawner sets the remaining fields in place.
    /// </summary>
    private ref Bird NewBird(byte species, Vector2 at, Vector2 velocity, float size)
    {
        ref Bird b = ref _birds[Count++];
        b = new Bird
        {
            Position = at, Velocity = velocity, Size = size, Species = species, Flock = IdOf(Serial), Phase = U(0f, 1f),
            Seed = U(0f, 1f), React = U(0.55f, 1.05f), Clock = U(0f, 2f), Rate = 1f,
        };
        return ref b;
    }

    /// <summary>A point drawn evenly over the unit disc.</summary>
    public Vector2 Disc()
    {
        // The square root makes up for area growing with the square of the radius; a plain draw
        // would crowd the points at the middle.
        float a = U(0f, 6.2831855f), r = MathF.Sqrt(U(0f, 1f));
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    private void SpawnFlutter(int count, float front, float y, Meet meet, float speed, Func<float, float> sea, float shown)
    {
        float s = _plane.Share, r = s * U(4f, 7f);
        // The centre lies a full radius and more past the front, so no bird starts nearer than the
        // front.
        var c = new Vector2(front + r + (s * U(1f, 8f)), y);
        var v = new Vector2(U(-3f, 5f), 0f);
        if (meet == Meet.Across)
        {
            // Estimates when the plane will get there, then starts the flock that much back along
            // its own drift so the two meet at y. Sinking at 6 with 2 seconds to go, it starts 12
            // higher. It may come up from below only with more than 30 of air over the sea.
            float t = MathF.Max(0.8f, (c.X - _plane.Centre.X - (20f * s)) / MathF.Max(speed - v.X, 20f));
            float e = y - sea(c.X) > 30f && U(0f, 1f) < 0.5f ? -1f : 1f;
            v.Y = -e * U(5f, 8f);
            c.Y -= t * v.Y;
        }

        _newCentre = c;
        _newVelocity = v;
        _newWidth = 2f * r;
        byte species = shown > SeaBand ? BirdStarling : BirdTern;
        for (int i = 0; i < count; i++)
        {
            Vector2 u = Disc();
            var home = new Vector2(r * u.X, 0.6f * r * u.Y);
            ref Bird b = ref NewBird(species, c + home, v + (2f * Disc()), U(0.85f, 1.1f) * (species == BirdStarling ? 1.05f : 1f));
            b.Rate = U(0.9f, 1.2f);
            b.Home = home;
        }
    }

    private void SpawnGeese(int count, float front, float y, Meet meet, bool below, Func<float, float> sea)
    {
        float s = _plane.Share;
        // Whole-number division gives the ranks behind the leader, so 15 geese make 7 ranks and h
        // is the wedge's length.
        float c = s * U(3.3f, 4.2f), arm = s * U(1.6f, 2.3f), h = c * ((count - 1) / 2);
        float speed, vy = 0f, lead;
        if (U(0f, 1f) < 0.55f && meet != Meet.Across)
        {
            speed = -U(15f, 19f);
            lead = front + (2f * s);
        }
        else
        {
            speed = U(15f, 19f);
            // Flying the plane's way, the wedge trails back toward the plane, so the leader starts
            // a whole length further on to keep the tail past the front.
            lead = front + h + (2f * s);
            if (meet == Meet.Across)
            {
                float e = y - sea(front) > 40f && U(0f, 1f) < 0.5f ? -1f : 1f;
                speed = U(6f, 10f);
                vy = -e * U(4.5f, 7f);
                // The same meeting estimate as for the flutter, measured to the middle of the
                // wedge.
                float t = MathF.Max(1f, ((h / 2f) + front - _plane.Centre.X - (25f * s)) / MathF.Max(_plane.Velocity.X - speed, 20f));
                y -= vy * t;
            }
        }

        _newCentre = new Vector2(lead, y);
        _newVelocity = new Vector2(speed, vy);
        _newWidth = h;
        // Ranks trail opposite to the flight, whichever way the wedge is heading.
        float slant = U(-0.08f, 0.08f), back = speed > 0f ? -1f : 1f;
        for (int i = 0; i < count; i++)
        {
            // Goose 0 leads, 1 and 2 form rank 1, 3 and 4 rank 2; odd ones take the lower arm and
            // even ones the upper.
            int k = (i + 1) / 2;
            float side = i == 0 ? 0f : i % 2 == 1 ? -1f : 1f;
            var home = new Vector2(c * back * k * U(0.92f, 1.08f), (c * slant * k) + (arm * side * k * U(0.9f, 1.1f)));
            Vector2 at = _newCentre + home;
            if (!below)
            {
                at.Y = MathF.Max(at.Y, sea(at.X) + 3f);
            }

            ref Bird b = ref NewBird(BirdGoose, at, _newVelocity, U(0.9f, 1.08f));
            // Each rank beats 0.11 of a cycle behind the one ahead, so the beat runs down the
            // arms; Frac brings rank 1's -0.11 round to 0.89.
            b.Phase = Math.Clamp(Frac(U(-0.03f, 0.03f) - (0.11f * k)), 0f, 1f);
            b.Rate = U(0.95f, 1.05f);
            b.React = U(0.6f, 1.1f);
            b.Home = home;
        }
    }

    private void SpawnGulls(int count, float front, Func<float, float> path, Func<float, float> meetY, Meet meet, Func<float, float> sea)
    {
        float s = _plane.Share, g = s * U(16f, 28f), x = front + (s * U(0f, 4f));
        _newCentre = new Vector2(front + (g * count / 2f), path(front));
        _newVelocity = new Vector2(U(-1f, 3f), 0f);
        _newWidth = g * count;
        for (int i = 0; i < count; i++)
        {
            // Gulls met head on spread widely round the path; otherwise each draws its own meeting
            // height with a smaller scatter.
            float y = (meet != Meet.Through ? meetY(x) : path(x)) + (s * (meet != Meet.Through ? U(-4f, 4f) : U(-9f, 9f)));
            y = MathF.Max(y, sea(x) + U(3f, 8f));
            ref Bird b = ref NewBird(BirdGull, new Vector2(x, y), new Vector2(U(-1f, 3f), U(-1f, 1f)), U(0.88f, 1.12f));
            b.Clock = U(0.4f, 3.5f);
            b.React = U(0.5f, 1f);
            b.Rate = U(0.85f, 1.1f);
            // A place in the world, taken after the sea limit has been applied.
            b.Home = b.Position;
            x += g * U(0.75f, 1.3f);
        }
    }

    private void SpawnMurmur(int count, float front, Meet meet, Func<float, float> path, Func<float, float> sea)
    {
        float s = _plane.Share, w = s * U(45f, 80f), h = s * U(12f, 20f);
        float floor = sea(front + (w / 2f)) + 3f;
        // Places the cloud by its edge: above, its underside clears the path by 9 shares; below,
        // its top stays 8 under unless the sea forces it up.
        float y = meet switch
        {
            Meet.Above => path(front) + (9f * s) + (h / 2f),
            Meet.Below => MathF.Max(floor + (h / 2f), path(front) - (8f * s) - (h / 2f)),
            _ => path(front),
        };
        _newCentre = new Vector2(front + (w / 2f) - (3f * s), MathF.Max(y, floor + (h / 2f)));
        _newVelocity = U(0f, 1f) < 0.5f ? new Vector2(U(-10f, -5f), 0f) : new Vector2(U(6f, 12f), 0f);
        _newWidth = w;
        _newHeight = h;
        for (int i = 0; i < count; i++)
        {
            // The extra factor draws birds inward, so the cloud is denser at the middle than an
            // even disc.
            float rho = MathF.Sqrt(U(0f, 1f)) * U(0.6f, 1f), th = 6.283f * U(0f, 1f);
            var at = _newCentre + new Vector2(w * rho * MathF.Cos(th) / 2f, h * rho * MathF.Sin(th) / 2f);
            ref Bird b = ref NewBird(BirdStarling, at, _newVelocity + (4f * Disc()), U(0.85f, 1.15f));
            if (U(0f, 1f) < 0.35f)
            {
                b.Far = true;
                b.Size *= 0.82f;
            }

            b.Rate = U(0.85f, 1.2f);
            b.React = U(0.35f, 0.8f);
            // Kept as a fraction, so a home of 0.5 along x in a cloud 60 wide lies 15 from the
            // centre.
            b.Home = new Vector2(rho * MathF.Cos(th), rho * MathF.Sin(th));
        }
    }

    private void SpawnRaptors(int count, float front, float y, Meet meet, bool below, Func<float, float> path, Func<float, float> sea)
    {
        float s = _plane.Share, x = front + (s * U(8f, 16f));
        _newCentre = new Vector2(front + (40f * s), y);
        _newVelocity = Vector2.Zero;
        _newWidth = count * 60f * s;
        for (int i = 0; i < count; i++)
        {
            float hy = below ? y + (s * U(-4f, 4f))
                : meet != Meet.Through ? MathF.Max(y + (s * U(-3f, 3f)), sea(x) + 12f)
                : MathF.Max(path(x) + (s * U(-3f, 3f)), sea(x) + 12f);
            // Made at zero because its place depends on the circle; Spin, Turn, Radius and Home
            // must all be set before OnCircle is called.
            ref Bird b = ref NewBird(BirdEagle, Vector2.Zero, Vector2.Zero, U(0.92f, 1.1f));
            b.Spin = U(0f, 6.283f);
            b.Turn = U(0.45f, 0.7f) * (U(0f, 1f) < 0.5f ? -1f : 1f);
            b.Radius = s * U(10f, 16f);
            b.React = U(0.7f, 1.2f);
            b.Home = new Vector2(x, hy);
            b.Position = OnCircle(b, 0f, out b.Velocity);
            x += s * U(38f, 62f);
        }
    }

    /// <summary>A raptor's place on its flattened circle round its home at a time, and its velocity there.</summary>
    public static Vector2 OnCircle(in Bird b, float t, out Vector2 velocity)
    {
        // The circle is squashed to 0.28 of its width in height, and the velocity is the exact
        // rate of change of the place. With radius 10, turn 0.5 and angle 0 the bird is 10 right
        // of home, moving up at 1.4.
        float a = b.Spin + (b.Turn * t);
        velocity = b.Turn * new Vector2(-b.Radius * MathF.Sin(a), 0.28f * b.Radius * MathF.Cos(a));
        return b.Home + new Vector2(b.Radius * MathF.Cos(a), 0.28f * b.Radius * MathF.Sin(a));
    }

    /// <summary>
    /// Uses up exactly one draw per call, even when the caller ignores the result.
    /// </summary>
    private float U(float a, float b) => a + ((b - a) * (float)_random.NextDouble());

    /// <summary>
    /// Floor rounds down, so negative values wrap upward as well.
    /// </summary>
    private static float Frac(float x) => x - MathF.Floor(x);
}
