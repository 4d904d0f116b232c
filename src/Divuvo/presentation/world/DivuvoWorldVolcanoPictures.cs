/*
 * Runs and draws the volcano's short-lived effects from one frame record at a time. The host
 * queues events between frames through Burst, ImpactAt, LaunchDeckEmber and LaunchBigBomb; Present
 * then launches what is due, looks for hot hull at the waterline and runs the drawing passes.
 * Those passes also do the ageing: they retire particles and spawn the flashes, columns and puffs
 * of a landing, so a skipped pass would freeze its pool. Launches and puffs share one random
 * state, so an added, removed or reordered draw changes everything random after it. Reset empties
 * the state for a new session, and Rebase shifts it when the world is recentred.
 */
using System.Diagnostics;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Engine.Scene;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.World;

/// <summary>
/// The volcano world's moving pictures, drawn in code: embers that rain into the sea beside the ship (never onto it),
/// the big lava bombs of an eruption, embers falling onto the deck and glowing where they land, white flashes, steam
/// columns where bombs hit the water, and steam puffs that hiss where lava meets the sea and where the hot hull touches
/// the waterline. Pure presentation: it reads the host's frame record, keeps fixed pools of short-lived particles with
/// their own random generator (the order of draws is part of the picture), and rebuilds two dynamic quad meshes, a fire
/// layer and a steam layer, over one strip of small pictures. It sends nothing to the simulation.
/// </summary>
public sealed class DivuvoWorldVolcanoPictures : IDisposable
{
    /// <summary>
    /// Index into the strip of pictures, counted from the left. The smoke behind a rock uses this
    /// cell too, tinted dark, so a change to the picture shows in both layers.
    /// </summary>
    public const int CellSteam = 0;
    public const int CellGlow = 1;
    public const int CellRock = 2;
    public const int MaximumEmbers = 24;
    public const int MaximumDeckEmbers = 6;
    public const int MaximumBigBombs = 12;
    public const int MaximumColumns = 12;
    public const int MaximumImpacts = 8;
    public const int MaximumFlashes = 24;
    public const int TrailPuffs = 7;
    /// <summary>
    /// Room for the worst frame of either layer. Fire: 24 + 6 + 12 rocks of 10 quads plus 24
    /// flashes is 444. Steam: 12 columns of 3 quads plus at most 256 puffs is 292. Raise it when a
    /// pool or the quads per rock grow, or late quads are dropped.
    /// </summary>
    public const int MaximumQuads = 512;
    /// <summary>
    /// Share of the view's width kept free at both edges when a landing place is chosen: a view
    /// from 0 to 100 m gives 6 to 94.
    /// </summary>
    public const float ViewMargin = 0.06f;
    /// <summary>
    /// Metres of open water a side must offer before an ember may land there; it is not multiplied
    /// by the world scale.
    /// </summary>
    public const float LeastRoom = 3f;
    public const float HullScanSeconds = 0.25f;
    public const string PictureShaderPath = "Shaders/Pelwick/PelwickWorldPicture";
    public const int FireSortingOrder = 8;
    public const int SteamSortingOrder = 45;
    /// <summary>
    /// Stands in for a seed of 0, because the xorshift step in Next maps 0 to 0 and would return 0
    /// for good.
    /// </summary>
    private const uint ZeroSeed = 625341585u;
    /// <summary>
    /// Length of the scan's reusable bucket arrays; a longer ship puts its remaining points into
    /// the last bucket.
    /// </summary>
    private const int MaximumBuckets = 64;

    public static readonly int PictureId = ShaderProperty.PropertyToID("_WorldPicture");

    /// <summary>What the host hands over each frame.</summary>
    public struct Frame
    {
        /// <summary>Simulation seconds: the completed tick / 64.</summary>
        public float Seconds;
        /// <summary>The camera's view: x, y, width, height (world m).</summary>
        public Vector4 View;
        /// <summary>The sea surface height at a world x; null when unknown.</summary>
        public Func<float, float>? Surface;
        /// <summary>
        /// When false, Ship is not read: embers may land across the whole view and the hull gives
        /// no steam.
        /// </summary>
        public bool HasShip;
        /// <summary>The ship's auto-focus bounds.</summary>
        public Bounds Ship;
        /// <summary>The session's ship render vertices: their positions and, for the hot waterline, temperatures.</summary>
        public ShipRenderVertex[]? Points;
        /// <summary>
        /// How many entries of Points are valid this frame; readers cap it at the array's length,
        /// so a larger count cannot run past the end.
        /// </summary>
        public int PointCount;
        /// <summary>World scale; non-positive means 1.</summary>
        public float Scale;
        /// <summary>A material whose scene light the steam copies.</summary>
        public Material? LightSource;
        /// <summary>
        /// Handed to the steam material together with LightSource, and ignored when that is null.
        /// </summary>
        public Vector4 LampSpot;
    }

    /// <summary>
    /// An ember on a straight path between two points fixed at launch. Its position is not stored
    /// but worked out from Born and Flight, so it depends on the clock and not on the frame rate.
    /// </summary>
    private struct Ember
    {
        /// <summary>
        /// False in a default value, which is why clearing an array empties its pool; the pools
        /// here all rely on this.
        /// </summary>
        public bool Alive;
        public Vector2 Start, Target;
        public float Born, Flight, Size, Trail;
        public uint Seed;
    }

    /// <summary>
    /// An ember with no fixed target: Point is an index into the frame's ship points, read again on
    /// each pass. Landed switches it from flying to glowing, and LandedAt starts the glow's clock.
    /// </summary>
    private struct DeckEmber
    {
        public bool Alive;
        public Vector2 Start;
        public int Point;
        public float Born, Flight, Size, Trail;
        public uint Seed;
        public bool Landed;
        public float LandedAt;
    }

    /// <summary>
    /// A lava bomb. Target keeps its x, while the height is taken from the current sea whenever a
    /// surface is given.
    /// </summary>
    private struct BigBomb
    {
        public bool Alive;
        public Vector2 Start, Target;
        public float Born, Flight, Size, Trail;
        public uint Seed;
    }

    /// <summary>
    /// A steam column standing on Base. Height and Width are full sizes, which DrawColumns scales
    /// by the column's age.
    /// </summary>
    private struct Column
    {
        public bool Alive;
        public Vector2 Base;
        public float Born, Height, Width;
    }

    /// <summary>
    /// A steam puff. Rise is the whole climb in metres over its life, while Drift is sideways
    /// metres per second; Spin picks the direction of turning, not whether it turns.
    /// </summary>
    private struct Puff
    {
        public bool Alive;
        public Vector2 Base;
        public float Born, Life, Rise, SizeFrom, SizeTo, Drift, Alpha;
        public bool Spin;
    }

    private struct Flash
    {
        public bool Alive;
        public Vector2 At;
        public float Born, Size;
    }

    /// <summary>
    /// A hiss waiting for its moment; At may lie in the future, and Present frees the slot once
    /// that time has come.
    /// </summary>
    private struct Impact
    {
        public bool Alive;
        public float X, At;
    }

    private readonly DivuvoWorldEmbers _embersData;
    private readonly DivuvoWorldSteam _steamData;
    /// <summary>
    /// Null, like the layers and the picture, when built without shaders or resources; hence the
    /// null checks wherever something is drawn.
    /// </summary>
    private readonly GameObject? _root;
    private readonly Layer? _fire;
    private readonly Layer? _steam;
    private readonly Texture2D? _picture;
    private readonly int _cells;
    private readonly Ember[] _embers = new Ember[MaximumEmbers];
    private readonly DeckEmber[] _deckEmbers = new DeckEmber[MaximumDeckEmbers];
    private readonly BigBomb[] _bigBombs = new BigBomb[MaximumBigBombs];
    private readonly Column[] _columns = new Column[MaximumColumns];
    private readonly Puff[] _puffs;
    private readonly Flash[] _flashes = new Flash[MaximumFlashes];
    private readonly Impact[] _impacts = new Impact[MaximumImpacts];
    /// <summary>
    /// Spots of hot hull at the waterline, rebuilt by each scan and kept between scans.
    /// </summary>
    private readonly List<Vector2> _hotPlaces = new(32);
    /// <summary>
    /// Time of the next puff for the hot place at the same index. It grows but does not shrink
    /// within a session, so a timer belongs to an index, and a place that moves to another index
    /// takes over the timer there.
    /// </summary>
    private readonly List<float> _hotNext = new(32);
    private readonly float[] _bucketSum = new float[MaximumBuckets];
    private readonly int[] _bucketCount = new int[MaximumBuckets];
    private uint _random;
    /// <summary>
    /// NaN means not yet scheduled: the clock's start is unknown until the first Present after
    /// construction or Reset.
    /// </summary>
    private float _nextEmber = float.NaN;
    /// <summary>
    /// Negative infinity makes the first Present scan at once, since any finite time is more than a
    /// quarter of a second later.
    /// </summary>
    private float _lastScan = float.NegativeInfinity;
    /// <summary>
    /// Embers still owed by Burst; the next Present uses them all up, whether or not they find a
    /// slot.
    /// </summary>
    private int _burst;
    private bool _disposed;

    /// <summary>Builds the pictures under <paramref name="parent"/>; without <paramref name="shaders"/> (no window) only
    /// the particles are kept, nothing is drawn.</summary>
    public DivuvoWorldVolcanoPictures(Transform? parent, DivuvoWorldVolcano? volcano, uint seed, ShaderRegistry? shaders, ResourceStore? resources)
    {
        // Puffs are the one pool sized by data: 64 when nothing is given, otherwise held between 8
        // and 256, so it is not empty and AddPuff has a slot to replace.
        _puffs = new Puff[Math.Clamp(volcano?.Steam?.Most ?? 64, 8, 256)];
        if (volcano is null || string.IsNullOrEmpty(volcano.FxResource))
        {
            throw new ArgumentException("The volcano's pictures need its row of small pictures");
        }

        _embersData = volcano.Embers ?? new DivuvoWorldEmbers();
        _steamData = volcano.Steam ?? new DivuvoWorldSteam();
        // At least 1, because Quad divides by it to find a cell's share of the strip.
        _cells = Math.Max(volcano.FxCells, 1);
        _random = seed == 0 ? ZeroSeed : seed;
        // Without a window the particles still launch, age and count, and the random draws stay
        // the same, because no drawing step takes a number from the generator.
        if (shaders is null || resources is null)
        {
            return;
        }

        string path = volcano.FxResource;
        // Checked before any engine object is created, so that a missing picture or shader leaves
        // nothing behind to release.
        if (!resources.Exists(path))
        {
            throw new InvalidOperationException("A world picture is missing: Resources/" + path);
        }

        Shader? picture = shaders.TryLoad(PictureShaderPath);
        Shader? sprite = shaders.TryLoad(BuiltinShaders.SpriteDefaultPath);
        if (picture is not { IsSupported: true } || sprite is null)
        {
            throw new InvalidOperationException("Missing or unsupported shader of the volcano's pictures");
        }

        _picture = Texture2D.Load(resources, path);
        _picture.WrapMode = TextureWrapMode.Clamp;
        _picture.FilterMode = FilterMode.Bilinear;
        _root = new GameObject("World Volcano Pictures");
        if (parent is not null)
        {
            _root.Transform.SetParent(parent, worldPositionStays: false);
        }

        // If a layer cannot be built, the root, the picture and a finished first layer already
        // exist. Dispose copes with a half-built object through its null checks, and the error is
        // then passed on.
        try
        {
            _fire = new Layer(_root, sprite, "Volcano Fire", _picture, FireSortingOrder, worldPicture: false);
            _steam = new Layer(_root, picture, "Volcano Steam", _picture, SteamSortingOrder, worldPicture: true);
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>Drawn in the last frame.</summary>
    public int LastEmbers { get; private set; }

    /// <summary>
    /// Counts puffs that gave a quad; those waiting to start or too faint to show are left out.
    /// </summary>
    public int LastPuffs { get; private set; }

    public int LastDeckEmbers { get; private set; }

    public int LastBigBombs { get; private set; }

    /// <summary>Since the last reset.</summary>
    public int EmbersFallen { get; private set; }

    /// <summary>
    /// Embers removed in flight because the ship had moved into their path; they are not part of
    /// EmbersFallen.
    /// </summary>
    public int EmbersWithdrawn { get; private set; }

    public int DeckEmbersLanded { get; private set; }

    public int BigBombsFallen { get; private set; }

    /// <summary>Big bombs launched since the last reset (for tests and reports).</summary>
    public int BigBombsLaunched { get; private set; }

    /// <summary>Wall time of the last <see cref="Present"/>, ms.</summary>
    public double LastMilliseconds { get; private set; }

    /// <summary>
    /// False when there is no root, so an instance without a window does not report itself as
    /// hidden.
    /// </summary>
    public bool Hidden => _root is { ActiveSelf: false };

    /// <summary>Quads drawn in the last frame: fire layer, steam layer.</summary>
    public (int Fire, int Steam) LastQuads => (_fire?.Quads ?? 0, _steam?.Quads ?? 0);

    /// <summary>Where the big bombs in the air will come down (world m).</summary>
    public IEnumerable<Vector2> TargetsInAir => _bigBombs.Where(b => b.Alive).Select(b => b.Target);

    /// <summary>
    /// Switches the root object and nothing else. Present goes on ageing the particles while
    /// hidden, so they reappear where the clock has brought them, not where they were. The
    /// comparison is true just when the state has to change.
    /// </summary>
    public void SetHidden(bool hidden)
    {
        if (!_disposed && _root is not null && _root.ActiveSelf == hidden)
        {
            _root.SetActive(!hidden);
        }
    }

    /// <summary>A new session: every pool and the hot places emptied, the generator reseeded, the counters zeroed.</summary>
    public void Reset(uint seed)
    {
        // Clearing sets Alive to false in each slot. The Last... figures are not touched here and
        // keep the previous frame's values until Present runs again.
        Array.Clear(_embers);
        Array.Clear(_deckEmbers);
        Array.Clear(_bigBombs);
        Array.Clear(_columns);
        Array.Clear(_puffs);
        Array.Clear(_flashes);
        Array.Clear(_impacts);
        _hotPlaces.Clear();
        _hotNext.Clear();
        _burst = 0;
        _nextEmber = float.NaN;
        _lastScan = float.NegativeInfinity;
        _random = seed == 0 ? ZeroSeed : seed;
        EmbersFallen = EmbersWithdrawn = DeckEmbersLanded = BigBombsFallen = BigBombsLaunched = 0;
    }

    /// <summary>The world recentred: everything in the air or on the water moves by <paramref name="offsetX"/>.</summary>
    public void Rebase(float offsetX)
    {
        // Dead slots are shifted too, which does no harm: a launch overwrites the whole slot.
        for (int i = 0; i < _embers.Length; i++)
        {
            _embers[i].Start.X += offsetX;
            _embers[i].Target.X += offsetX;
        }

        for (int i = 0; i < _deckEmbers.Length; i++)
        {
            // The start alone moves, because the end of the path is read from the ship's points,
            // which the host supplies anew.
            _deckEmbers[i].Start.X += offsetX;
        }

        for (int i = 0; i < _bigBombs.Length; i++)
        {
            _bigBombs[i].Start.X += offsetX;
            _bigBombs[i].Target.X += offsetX;
        }

        for (int i = 0; i < _columns.Length; i++)
        {
            _columns[i].Base.X += offsetX;
        }

        for (int i = 0; i < _puffs.Length; i++)
        {
            _puffs[i].Base.X += offsetX;
        }

        for (int i = 0; i < _flashes.Length; i++)
        {
            _flashes[i].At.X += offsetX;
        }

        for (int i = 0; i < _impacts.Length; i++)
        {
            _impacts[i].X += offsetX;
        }

        for (int i = 0; i < _hotPlaces.Count; i++)
        {
            // Needed because hot places outlive the frame: without the shift, steam would rise at
            // the old x until the next scan.
            _hotPlaces[i] += new Vector2(offsetX, 0f);
        }
    }

    /// <summary>The crater throws <paramref name="count"/> more embers (at most 24 wait).</summary>
    public void Burst(int count) => _burst = Math.Clamp(_burst + count, 0, MaximumEmbers);

    /// <summary>A rock meets the sea at <paramref name="x"/> at <paramref name="seconds"/>: it hisses then.</summary>
    public void ImpactAt(float x, float seconds)
    {
        // With all eight slots taken the impact is dropped silently, and its hiss with it.
        for (int i = 0; i < _impacts.Length; i++)
        {
            if (!_impacts[i].Alive)
            {
                _impacts[i] = new Impact { Alive = true, X = x, At = seconds };
                return;
            }
        }
    }

    /// <summary>An ember falling onto ship point <paramref name="point"/>, which it follows as the ship moves.</summary>
    public bool LaunchDeckEmber(Vector2 start, int point, float born, float flight, float size, float trail)
    {
        for (int i = 0; i < _deckEmbers.Length; i++)
        {
            // The random number for the seed is drawn only when a slot is free, so a refused
            // launch leaves the generator as it was. Flight is at least 0.2 s, which lets
            // DrawDeckEmbers divide by it without a check.
            if (!_deckEmbers[i].Alive)
            {
                _deckEmbers[i] = new DeckEmber
                {
                    Alive = true, Start = start, Point = point, Born = born, Seed = (uint)(Next() * 65535f), Flight = MathF.Max(flight, 0.2f),
                    Size = size, Trail = trail,
                };
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Puts a bomb into the first free slot and returns false when all twelve are in the air. As
    /// with deck embers, a refusal takes no random number, and the flight is raised to at least 0.2
    /// s because DrawBigBombs divides by it.
    /// </summary>
    public bool LaunchBigBomb(Vector2 start, Vector2 target, float born, float flight, float size, float trail)
    {
        for (int i = 0; i < _bigBombs.Length; i++)
        {
            if (!_bigBombs[i].Alive)
            {
                _bigBombs[i] = new BigBomb
                {
                    Alive = true, Start = start, Target = target, Born = born, Seed = (uint)(Next() * 65535f), Flight = MathF.Max(flight, 0.2f),
                    Size = size, Trail = trail,
                };
                BigBombsLaunched++;
                return true;
            }
        }

        return false;
    }

    /// <summary>Advances and draws one frame.</summary>
    public void Present(in Frame frame)
    {
        if (_disposed)
        {
            return;
        }

        long started = Stopwatch.GetTimestamp();
        float scale = frame.Scale > 0f ? frame.Scale : 1f;
        float now = frame.Seconds;
        // The first call only sets the time of the first ember, counted from the clock it finds.
        if (float.IsNaN(_nextEmber))
        {
            _nextEmber = now + _embersData.FirstSeconds;
        }

        if (now >= _nextEmber)
        {
            LaunchEmber(frame, now, scale);
            // The next gap is drawn even if LaunchEmber found no room, so a failed launch is not
            // tried again on the next frame. A GapMax below GapMin counts as GapMin, which gives a
            // constant gap.
            _nextEmber = now + _embersData.GapMin + (MathF.Max(_embersData.GapMin, _embersData.GapMax) - _embersData.GapMin) * Clamp01(Next());
        }

        // A burst is seen as a stream already under way: each ember left a little before the one after it.
        for (int k = 0; _burst > 0 && k < MaximumEmbers; k++)
        {
            // Counted down before the attempt, so an ember without a slot or open water is lost,
            // not kept. The birth time goes back 0.12 s per step: the 24th ember of a full burst
            // was born 2.76 s ago and may land in this same frame.
            _burst--;
            LaunchEmber(frame, now - 0.12f * k, scale);
        }

        for (int i = 0; i < _impacts.Length; i++)
        {
            ref Impact impact = ref _impacts[i];
            if (impact.Alive && impact.At <= now)
            {
                // Freed before the surface is looked at: an impact that comes due while no sea is
                // given passes without steam.
                impact.Alive = false;
                if (frame.Surface is { } surface)
                {
                    Hiss(new Vector2(impact.X, surface(impact.X)), now, 2f * scale, 8);
                }
            }
        }

        // The first test catches a clock that has gone back; without it, scans would stop until
        // the old time was reached again.
        if (now < _lastScan || now - _lastScan >= HullScanSeconds)
        {
            _lastScan = now;
            ScanHotWaterline(frame, scale);
        }

        SteamFromHull(frame, now, scale);
        // Quads are gathered afresh each frame, so both layers are emptied before the first pass
        // adds to them.
        _fire?.Clear();
        _steam?.Clear();
        // Rocks go first because their landings create flashes, columns and puffs; the later
        // passes then handle these in the same frame. A flash shows at once at its brightest,
        // while columns and puffs start from nothing.
        DrawEmbers(frame, now);
        DrawDeckEmbers(frame, now);
        DrawBigBombs(frame, now);
        DrawFlashes(now);
        DrawColumns(now);
        DrawPuffs(now);
        // The fire layer is given no light source and so keeps its own colours, while the steam
        // takes on the scene's light.
        _fire?.Finish(frame.View, null, default);
        _steam?.Finish(frame.View, frame.LightSource, frame.LampSpot);
        LastMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
    }

    /// <summary>An ember into open water beside the ship, from the side it lands on; nothing without a sea, a free
    /// slot or 3 m of water on a side.</summary>
    private void LaunchEmber(in Frame frame, float now, float scale)
    {
        if (frame.Surface is not { } surface)
        {
            return;
        }

        // Looked up before any random number is drawn, so a full pool leaves the generator
        // untouched.
        int slot = Array.FindIndex(_embers, e => !e.Alive);
        if (slot < 0)
        {
            return;
        }

        Vector4 view = frame.View;
        float left = view.X + ViewMargin * view.Z, right = view.X + view.Z - ViewMargin * view.Z;
        float start, room, direction = 0f;
        if (!frame.HasShip)
        {
            room = right - left;
            if (room < LeastRoom)
            {
                return;
            }

            start = left;
        }
        else
        {
            float c = _embersData.Clearance * scale;
            // Room on the left ends at the ship's left side less the clearance, or at the view's
            // edge if that comes first. It can be negative when the ship reaches past the edge,
            // which then counts as too little room.
            float leftRoom = MathF.Min(right, frame.Ship.Min.X - c) - left;
            float rightRoom = MathF.Max(right - MathF.Max(left, frame.Ship.Max.X + c), 0f);
            bool useRight;
            if (leftRoom < LeastRoom)
            {
                if (rightRoom < LeastRoom)
                {
                    return;
                }

                useRight = true;
            }
            else if (rightRoom < LeastRoom)
            {
                useRight = false;
            }
            else
            {
                // Chooses a side in proportion to its open water: with 30 m on the left and 10 m
                // on the right, a draw below 0.25 takes the right. The draw happens only when both
                // sides have enough room.
                useRight = (leftRoom + rightRoom) * Next() < rightRoom;
            }

            room = useRight ? rightRoom : leftRoom;
            start = useRight ? MathF.Max(left, frame.Ship.Max.X + c) : left;
            // The ember comes in from the outer side: right of the ship it starts further right
            // and falls towards the hull, so its path does not cross the deck.
            direction = useRight ? 1f : -1f;
        }

        float x = start + room * Next();
        float y = surface(x);
        float angle = (_embersData.AngleMin + (_embersData.AngleMax - _embersData.AngleMin) * Clamp01(Next())) * MathF.PI / 180f;
        // Starts 15 scaled metres above the top of the view, and at least 20 m above the sea. With
        // the view's top at 20, the sea at 0 and scale 1, the fall begins at 35.
        float height = MathF.Max(view.Y + view.W + 15f * scale - y, 20f);
        // Without a ship there is no side to come from, so the slant is a coin toss. This draw
        // must stay between those for angle and size to keep the sequence.
        if (!frame.HasShip)
        {
            direction = Next() < 0.5f ? 1f : -1f;
        }

        float size = _embersData.Size * scale * (0.75f + 0.5f * Clamp01(Next()));
        uint seed = (uint)(Next() * 65535f);
        // The angle is measured from the vertical: 0 degrees is a straight fall, and 45 degrees
        // starts as far to the side as it is high.
        var from = new Vector2(x + height * direction * MathF.Tan(angle), y + height);
        var target = new Vector2(x, y);
        _embers[slot] = new Ember
        {
            Alive = true, Start = from, Target = target, Born = now, Flight = Vector2.Distance(from, target) / MathF.Max(_embersData.Speed, 1f),
            Size = size, Trail = _embersData.Trail * scale, Seed = seed,
        };
    }

    /// <summary>A glowing rock with its trail of smoke and glow, its outer glow, the rock and its hot core.</summary>
    private void DrawRock(Vector2 at, Vector2 direction, float flown, float size, float trail, uint seed, float now)
    {
        // Without a fire layer nothing is drawn; no random number is used in this method, so
        // leaving early cannot disturb the particles.
        if (_fire is not { } fire)
        {
            return;
        }

        // A flicker between 0.88 and 1.12 of the glow's size; the seed shifts its phase so that
        // rocks do not pulse together.
        float f = MathF.Sin(31f * now + seed) * 0.12f + 1f;
        // From the far end of the trail to the near end, so that fresh bright puffs are added over
        // old smoke, and the rock itself after them.
        for (int n = TrailPuffs; n >= 1; n--)
        {
            float m = n / (float)TrailPuffs;
            // Limited by the distance flown, so a rock just launched does not drag its trail out
            // behind its starting point.
            Vector2 centre = at - direction * MathF.Min(flown, trail * m);
            float s = (1.8f * m + 0.8f) * size;
            if (n >= 3)
            {
                // Smoke thins and widens with distance: the seventh puff has alpha 20 and 2.6
                // times the rock's size, the third alpha 106 and about 1.57 times.
                fire.Quad(centre, s, CellSteam, new Color32(52, 44, 40, Round((1f - m) * 150f + 20f)), (n + seed) * 0.7f, 1f, _cells);
            }
            else
            {
                // The two puffs nearest the rock glow instead of smoking, with alpha 120 for the
                // first and 70 for the second.
                fire.Quad(centre, 0.9f * s, CellGlow, new Color32(255, 120, 40, (byte)(n == 2 ? 70 : 120)), 0f, 1f, _cells);
            }
        }

        fire.Quad(at, 2.4f * size * f, CellGlow, new Color32(255, 130, 50, 210), 0f, 1f, _cells);
        fire.Quad(at, 0.7f * size, CellRock, new Color32(255, 255, 255, 255), 2f * now + seed, 1f, _cells);
        fire.Quad(at, 0.9f * size * f, CellGlow, new Color32(255, 236, 190, 235), 0f, 1f, _cells);
    }

    /// <summary>
    /// Whether a point lies within the ship's bounds widened by a margin on each side; false when
    /// there is no ship.
    /// </summary>
    private static bool Contains(in Frame frame, Vector2 point, float grow) =>
        frame.HasShip && point.X >= frame.Ship.Min.X - grow && point.X <= frame.Ship.Max.X + grow
        && point.Y >= frame.Ship.Min.Y - grow && point.Y <= frame.Ship.Max.Y + grow;

    private void DrawEmbers(in Frame frame, float now)
    {
        LastEmbers = 0;
        float grow = _embersData.Clearance / 2f;
        for (int i = 0; i < _embers.Length; i++)
        {
            ref Ember e = ref _embers[i];
            if (!e.Alive)
            {
                continue;
            }

            float t = (now - e.Born) / MathF.Max(e.Flight, 0.05f);
            if (t < 0f)
            {
                // Not born yet by this clock, so it waits without being drawn and keeps its slot.
                continue;
            }

            if (t >= 1f)
            {
                e.Alive = false;
                EmbersFallen++;
                // The ship may have moved over the landing place since launch. Such an ember still
                // counts as fallen, but gives neither steam nor flash.
                if (!Contains(frame, e.Target, grow))
                {
                    Hiss(e.Target, now, 0.5f * e.Size, 4);
                    AddFlash(e.Target, now, 2.2f * e.Size);
                }

                continue;
            }

            Vector2 head = e.Start + (e.Target - e.Start) * t;
            Vector2 path = e.Target - e.Start;
            float distance = path.Length();
            // Start and target almost together give no usable direction, so straight down is taken
            // instead of dividing by nearly zero.
            Vector2 direction = distance > 0.001f ? path / distance : new Vector2(0f, -1f);
            // The ship has moved into the path: the ember vanishes before it is drawn over the
            // hull.
            if (Contains(frame, head, grow))
            {
                e.Alive = false;
                EmbersWithdrawn++;
                continue;
            }

            DrawRock(head, direction, t * distance, e.Size, e.Trail, e.Seed, now);
            LastEmbers++;
        }
    }

    private void DrawDeckEmbers(in Frame frame, float now)
    {
        LastDeckEmbers = 0;
        ShipRenderVertex[]? points = frame.Points;
        // No points means a count of 0, and every live deck ember is then dropped below, even one
        // that already glows on the deck.
        int count = points is null ? 0 : Math.Min(frame.PointCount, points.Length);
        for (int i = 0; i < _deckEmbers.Length; i++)
        {
            ref DeckEmber e = ref _deckEmbers[i];
            if (!e.Alive)
            {
                continue;
            }

            // The ember follows its ship point; a point that is gone takes the ember with it.
            if (points is null || e.Point < 0 || e.Point >= count || !Sane(points[e.Point].X) || !Sane(points[e.Point].Y))
            {
                e.Alive = false;
                continue;
            }

            var point = new Vector2(points[e.Point].X, points[e.Point].Y);
            if (!e.Landed)
            {
                float t = (now - e.Born) / e.Flight;
                if (t < 0f)
                {
                    continue;
                }

                if (t >= 1f)
                {
                    // The slot stays in use after landing: the ember changes into a glow, and this
                    // frame shows the flash alone.
                    e.Landed = true;
                    e.LandedAt = now;
                    DeckEmbersLanded++;
                    AddFlash(point, now, 3f * e.Size);
                    continue;
                }

                Vector2 path = point - e.Start;
                float distance = path.Length();
                Vector2 direction = distance > 0.001f ? path / distance : new Vector2(0f, -1f);
                DrawRock(e.Start + path * t, direction, t * distance, e.Size, e.Trail, e.Seed, now);
                LastDeckEmbers++;
                continue;
            }

            float age = now - e.LandedAt;
            // The glow lasts 1.6 s and fades evenly from alpha 200; at 0.8 s it is 100. It sits on
            // the ship point and so moves with the deck.
            if (age >= 1.6f)
            {
                e.Alive = false;
                continue;
            }

            if (age < 0f)
            {
                continue;
            }

            _fire?.Quad(point, e.Size * (MathF.Sin(23f * now + e.Seed) * 0.2f + 1.6f), CellGlow, new Color32(255, 150, 60, Round((1f - age / 1.6f) * 200f)),
                0f, 1f, _cells);
            LastDeckEmbers++;
        }
    }

    private void DrawBigBombs(in Frame frame, float now)
    {
        LastBigBombs = 0;
        for (int i = 0; i < _bigBombs.Length; i++)
        {
            ref BigBomb b = ref _bigBombs[i];
            if (!b.Alive)
            {
                continue;
            }

            // The bomb comes down on the sea as it stands now.
            Vector2 target = frame.Surface is { } surface ? new Vector2(b.Target.X, surface(b.Target.X)) : b.Target;
            float t = (now - b.Born) / b.Flight;
            if (t < 0f)
            {
                continue;
            }

            if (t >= 1f)
            {
                b.Alive = false;
                BigBombsFallen++;
                // All three sizes follow the bomb's: a bomb of size 2 gives a flash of 7, a column
                // 9 high and 3.2 wide, and ten puffs.
                AddFlash(target, now, 3.5f * b.Size);
                AddColumn(target, now, 4.5f * b.Size, 1.6f * b.Size);
                Hiss(target, now, 0.9f * b.Size, 10);
                continue;
            }

            Vector2 path = target - b.Start;
            float distance = path.Length();
            Vector2 direction = distance > 0.001f ? path / distance : new Vector2(0f, -1f);
            DrawRock(b.Start + path * t, direction, t * distance, b.Size, b.Trail, b.Seed, now);
            LastBigBombs++;
        }
    }

    private void DrawFlashes(float now)
    {
        for (int i = 0; i < _flashes.Length; i++)
        {
            ref Flash f = ref _flashes[i];
            if (!f.Alive)
            {
                continue;
            }

            // A flash lives 0.45 s, growing from 0.6 to 1.2 times its size while its alpha falls
            // from 220 to 0.
            float b = (now - f.Born) / 0.45f;
            if (b >= 1f)
            {
                f.Alive = false;
                continue;
            }

            if (b < 0f)
            {
                continue;
            }

            _fire?.Quad(f.At, (0.6f + 0.6f * b) * f.Size, CellGlow, new Color32(255, 170, 70, Round((1f - b) * 220f)), 0f, 1f, _cells);
        }
    }

    private void DrawColumns(float now)
    {
        for (int i = 0; i < _columns.Length; i++)
        {
            ref Column c = ref _columns[i];
            if (!c.Alive)
            {
                continue;
            }

            float a = now - c.Born;
            if (a >= 1.4f)
            {
                c.Alive = false;
                continue;
            }

            // Falls from 1 to 0 in the first 0.35 s. Since the height uses 1 - g * g, the column
            // shoots up and slows: halfway through, at 0.175 s, it already stands at three
            // quarters.
            float g = 1f - Clamp01(a / 0.35f);
            // The collapse runs from 0.5 s to 1.4 s, sinking the column to 45 percent of its
            // height while it widens and fades out.
            float q = Clamp01((a - 0.5f) / 0.9f);
            byte alpha = Round((1f - q) * 235f);
            float h = (1f - 0.55f * q * q) * (1f - g * g) * c.Height;
            // Also covers a column with a negative age: g is then 1 and the height 0, so no
            // separate check is needed.
            if (h <= 0.1f || alpha == 0)
            {
                continue;
            }

            for (int j = 0; j < 3; j++)
            {
                // Centre of one of three stacked pieces, at 1/6, 1/2 and 5/6 of the height; the
                // higher a piece is, the narrower.
                float o = (j + 0.5f) / 3f;
                float w = (1f + 0.6f * q) * (1.25f - 0.45f * o) * c.Width;
                // Makes each piece twice as high as its third of the column, so that neighbours
                // overlap without gaps. For a column 9 high and 3.2 wide at full height, the
                // middle piece is 3.28 wide and stretched by about 1.83. The lower limit of 1
                // keeps pieces from being flatter than a square.
                float tall = MathF.Max(2f * (h / 3f) / MathF.Max(w, 0.5f), 1f);
                _steam?.Quad(new Vector2(c.Base.X, c.Base.Y + h * o), w, CellSteam, new Color32(242, 244, 246, alpha), 0f, tall, _cells);
            }
        }
    }

    private void DrawPuffs(float now)
    {
        LastPuffs = 0;
        for (int i = 0; i < _puffs.Length; i++)
        {
            ref Puff p = ref _puffs[i];
            if (!p.Alive)
            {
                continue;
            }

            // Below zero for the later puffs of a hiss, which hold their slots while they wait
            // their turn. Life is at least 0.3 s from AddPuff, so the division is sound.
            float t = (now - p.Born) / p.Life;
            if (t < 0f)
            {
                continue;
            }

            if (t >= 1f)
            {
                p.Alive = false;
                continue;
            }

            // Fades in over the first 15 percent of life, holds until 40 percent, then fades to
            // nothing. At t = 0.7 a puff with Alpha 0.85 has 0.5 * 0.85 * 255, rounded to 108.
            byte alpha = Round(Clamp01(t / 0.15f) * (1f - Clamp01((t - 0.4f) / 0.6f)) * p.Alpha * 255f);
            if (alpha == 0)
            {
                continue;
            }

            // Sideways drift is steady, while the climb slows down: halfway through its life a
            // puff has made three quarters of its rise.
            var centre = new Vector2(p.Base.X + p.Drift * (now - p.Born), p.Base.Y + (1f - (1f - t) * (1f - t)) * p.Rise);
            // The square root makes it swell early: at a quarter of its life it has done half of
            // its growth.
            float size = p.SizeFrom + MathF.Min(MathF.Sqrt(t), 1f) * (p.SizeTo - p.SizeFrom);
            _steam?.Quad(centre, size, CellSteam, new Color32(236, 232, 226, alpha), p.Spin ? t * 0.15f : t * -0.15f, 1.6f - 0.4f * t, _cells);
            LastPuffs++;
        }
    }

    /// <summary>
    /// Takes the first free slot; with the pool full, the new flash is left out and no older one is
    /// cut short.
    /// </summary>
    private void AddFlash(Vector2 at, float born, float size)
    {
        for (int i = 0; i < _flashes.Length; i++)
        {
            if (!_flashes[i].Alive)
            {
                _flashes[i] = new Flash { Alive = true, At = at, Born = born, Size = size };
                return;
            }
        }
    }

    private void AddColumn(Vector2 at, float born, float height, float width)
    {
        for (int i = 0; i < _columns.Length; i++)
        {
            if (!_columns[i].Alive)
            {
                _columns[i] = new Column { Alive = true, Base = at, Born = born, Height = height, Width = width };
                return;
            }
        }
    }

    /// <summary>A puff in the first free slot, or in place of the oldest one.</summary>
    private void AddPuff(Vector2 at, float born, float life, float rise, float sizeFrom, float sizeTo, float drift, float alpha)
    {
        int slot = -1, oldest = 0;
        for (int i = 0; i < _puffs.Length; i++)
        {
            if (!_puffs[i].Alive)
            {
                slot = i;
                break;
            }

            // Tracks the earliest birth time seen so far; it matters only when the search ends
            // without a free slot.
            if (_puffs[i].Born < _puffs[oldest].Born)
            {
                oldest = i;
            }
        }

        if (slot < 0)
        {
            slot = oldest;
        }

        // Drawn after the caller's own numbers, which makes five draws for each puff of a hiss or
        // of the hull.
        bool spin = Next() < 0.5f;
        _puffs[slot] = new Puff
        {
            Alive = true, Base = at, Born = born, Life = MathF.Max(life, 0.3f), Rise = rise, SizeFrom = sizeFrom, SizeTo = sizeTo, Drift = drift,
            Alpha = alpha, Spin = spin,
        };
    }

    /// <summary>Lava meets the sea: <paramref name="count"/> puffs of steam rise from it, one after another.</summary>
    private void Hiss(Vector2 at, float now, float size, int count)
    {
        for (int i = 0; i < count; i++)
        {
            // Drawn into separate variables so that their order is fixed here and does not depend
            // on how the arguments below are arranged.
            float r1 = Next(), r2 = Next(), r3 = Next(), r4 = Next();
            // Births are 0.05 s apart, so ten puffs start over 0.45 s. They spread up to 1.25
            // sizes to either side, live 2.2 to 3.2 s and grow to 3.2 times their first size.
            AddPuff(new Vector2(at.X + (r1 - 0.5f) * 2.5f * size, at.Y + 0.2f * size), now + 0.05f * i, r2 + 2.2f,
                (0.7f + 0.6f * r3) * 1.4f * _steamData.Rise, size, 3.2f * size, (r4 - 0.5f) * 1.2f, 0.85f);
        }
    }

    /// <summary>Where the hot hull touches the sea: the mean x of each stretch of the ship (buckets of the steam's
    /// spacing) with at least two hot points at the waterline.</summary>
    private void ScanHotWaterline(in Frame frame, float scale)
    {
        // Emptied before the checks, so that hull steam stops when the ship, its points or the sea
        // are missing.
        _hotPlaces.Clear();
        if (!frame.HasShip || frame.Points is not { } points || frame.Surface is not { } surface)
        {
            return;
        }

        int n = Math.Min(frame.PointCount, points.Length);
        float spacing = MathF.Max(_steamData.Spacing * scale, 2f);
        float shipLeft = frame.Ship.Min.X;
        // One more bucket than the length needs, for points at the right end: 20 m at a spacing of
        // 3 m gives 7 + 1 = 8.
        int buckets = Math.Clamp((int)MathF.Ceiling(frame.Ship.Size.X / spacing) + 1, 1, MaximumBuckets);
        Array.Clear(_bucketSum, 0, buckets);
        Array.Clear(_bucketCount, 0, buckets);
        for (int i = 0; i < n; i++)
        {
            ref readonly ShipRenderVertex p = ref points[i];
            // Written as a negated comparison so that a NaN temperature is refused as well. The
            // position is tested before the surface is asked for a height, and a point counts as
            // waterline within 1.5 m above or below the sea.
            if (!(p.Temperature >= _steamData.HullKelvin) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || MathF.Abs(p.Y - surface(p.X)) > 1.5f)
            {
                continue;
            }

            // A point 7.5 m from the ship's left end at a spacing of 3 m falls into bucket 2.
            // Points outside the bounds go to the nearest end bucket.
            int bucket = Math.Clamp((int)MathF.Floor((p.X - shipLeft) / spacing), 0, buckets - 1);
            _bucketSum[bucket] += p.X;
            _bucketCount[bucket]++;
        }

        for (int b = 0; b < buckets; b++)
        {
            if (_bucketCount[b] >= 2)
            {
                float x = _bucketSum[b] / _bucketCount[b];
                _hotPlaces.Add(new Vector2(x, surface(x)));
            }
        }

        // Keeps a timer for each hot place, as SteamFromHull indexes both lists alike. A new timer
        // is already due, so fresh places steam at once.
        while (_hotNext.Count < _hotPlaces.Count)
        {
            _hotNext.Add(float.NegativeInfinity);
        }
    }

    private void SteamFromHull(in Frame frame, float now, float scale)
    {
        for (int i = 0; i < _hotPlaces.Count; i++)
        {
            if (_hotNext[i] > now)
            {
                continue;
            }

            // The next puff follows in 0.6 to 1.4 s. The draw comes before the four below, and its
            // place in the sequence counts.
            _hotNext[i] = now + 0.6f + 0.8f * Clamp01(Next());
            Vector2 place = _hotPlaces[i];
            // The height is taken from the sea as it is now, because the stored one may be from a
            // scan up to a quarter of a second ago.
            float y = frame.Surface is { } surface ? surface(place.X) : place.Y;
            float r1 = Next(), r2 = Next(), r3 = Next(), r4 = Next();
            AddPuff(new Vector2(place.X + (r1 - 0.5f) * MathF.Max(_steamData.Spacing, 2f) * scale, y), now, (0.8f + 0.4f * r2) * _steamData.Seconds,
                (0.7f + 0.6f * r3) * _steamData.Rise * scale, _steamData.SizeFrom * scale, _steamData.SizeTo * scale, (r4 - 0.5f) * 0.8f,
                _steamData.Opacity);
        }
    }

    /// <summary>
    /// Finite and within a million metres of the origin; a ship point outside that is treated as
    /// gone.
    /// </summary>
    private static bool Sane(float v) => float.IsFinite(v) && MathF.Abs(v) <= 1_000_000f;

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);

    // Half to even, as the pictures were tuned with.
    private static byte Round(float v) => (byte)Math.Clamp(MathF.Round(v, MidpointRounding.ToEven), 0f, 255f);

    /// <summary>
    /// One step of a 32-bit xorshift generator. The upper 24 bits divided by 2^24 fit a float
    /// exactly, so the result is at least 0 and stays below 1.
    /// </summary>
    private float Next()
    {
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) / 16777216f;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set first, so that a second call returns early and Present and SetHidden no longer touch
        // the released objects.
        _disposed = true;
        _fire?.Dispose();
        _steam?.Dispose();
        _picture?.Dispose();
        if (_root is not null)
        {
            // Comes after the layers, which destroy their own child objects under this root.
            EngineObject.Destroy(_root);
        }
    }

    /// <summary>One drawn layer: its material, its dynamic mesh of separate quads and the renderer on a child object
    /// named like it; the quads of the frame are gathered here and uploaded at its end.</summary>
    private sealed class Layer : IDisposable
    {
        private static readonly int s_mainTex = ShaderProperty.PropertyToID("_MainTex");
        private readonly Vertex[] _vertices = new Vertex[MaximumQuads * 4];
        private readonly Mesh _mesh;
        private readonly GameObject _owner;

        public Layer(GameObject root, Shader shader, string name, Texture2D picture, int sortingOrder, bool worldPicture)
        {
            Material = new Material(shader) { Name = "World " + name + " (Runtime)", Blend = BlendMode.Alpha };
            // The two shaders take their picture under different property names, and the flag
            // picks the one that fits.
            Material.SetTexture(worldPicture ? PictureId : s_mainTex, picture);
            _mesh = DivuvoQuadMesh.Create("World " + name + " Mesh", MaximumQuads,
                new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.UNorm8, 4, 0),
                new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0));
            _owner = new GameObject(name);
            _owner.Transform.SetParent(root.Transform, worldPositionStays: false);
            Renderer = _owner.AddComponent<MeshRenderer>();
            Renderer.Mesh = _mesh;
            Renderer.SharedMaterial = Material;
            Renderer.SortingOrder = sortingOrder;
            // Off until Finish has quads to show.
            Renderer.Enabled = false;
        }

        public Material Material { get; }

        public MeshRenderer Renderer { get; }

        public int Quads { get; private set; }

        /// <summary>
        /// Resets the count alone; old vertices stay in the array and are overwritten, and Finish
        /// passes on the count.
        /// </summary>
        public void Clear() => Quads = 0;

        /// <summary>One quad of picture cell <paramref name="cell"/>, turned by <paramref name="turn"/> radians and
        /// stretched along its up axis by <paramref name="tall"/>; dropped once the layer holds 2048 vertices.</summary>
        public void Quad(Vector2 centre, float size, int cell, Color32 colour, float turn, float tall, int cells)
        {
            if (Quads >= MaximumQuads)
            {
                return;
            }

            float k = size / 2f;
            (float sin, float cos) = MathF.SinCos(turn);
            var x = new Vector2(cos, sin) * k;
            // Up axis of the turned quad. The stretch applies along it, so a turned puff is
            // stretched along its own height and not the world's.
            var y = new Vector2(-sin, cos) * k * tall;
            // The cell is held inside the strip, so a strip with too few pictures shows its last
            // one. Cell 1 of 4 covers u from 0.25 to 0.5.
            float u0 = Math.Clamp(cell, 0, cells - 1) / (float)cells, u1 = u0 + 1f / cells;
            int v = 4 * Quads++;
            // Corners go round the quad from lower left, as seen unturned; each must keep its own
            // texture corner or the picture is twisted.
            _vertices[v] = new Vertex(new Vector3(centre - x - y, 0f), colour, new Vector2(u0, 0f));
            _vertices[v + 1] = new Vertex(new Vector3(centre + x - y, 0f), colour, new Vector2(u1, 0f));
            _vertices[v + 2] = new Vertex(new Vector3(centre + x + y, 0f), colour, new Vector2(u1, 1f));
            _vertices[v + 3] = new Vertex(new Vector3(centre - x + y, 0f), colour, new Vector2(u0, 1f));
        }

        /// <summary>Uploads the frame's quads, draws exactly when there are some, bounds four views round the view's
        /// centre; with a light source, the layer takes its scene light and the lamp's spot.</summary>
        public void Finish(Vector4 view, Material? lightSource, Vector4 lampSpot)
        {
            Renderer.Enabled = Quads > 0;
            DivuvoQuadMesh.Show<Vertex>(_mesh, _vertices, Quads);
            if (Quads > 0)
            {
                // Set from the view and not from the vertices; the added metre keeps the bounds
                // from collapsing when the view has no size.
                _mesh.Bounds = Bounds.FromCenterSize(new Vector3(view.X + view.Z / 2f, view.Y + view.W / 2f, 0f),
                    new Vector3(4f * view.Z + 1f, 4f * view.W + 1f, 1f));
            }

            if (lightSource is not null)
            {
                // Repeated each frame, even with no quads, so the steam's light follows the source
                // as it changes.
                DivuvoSceneLight.Copy(lightSource, Material);
                DivuvoSceneLight.ApplyLamp(Material, lampSpot);
            }
        }

        public void Dispose()
        {
            _mesh.Dispose();
            EngineObject.Destroy(_owner);
        }

        private readonly record struct Vertex(Vector3 Position, Color32 Colour, Vector2 Uv);
    }
}
