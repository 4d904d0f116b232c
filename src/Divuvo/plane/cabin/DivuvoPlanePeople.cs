using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// The airliner's passengers as the plane sees them: how the cabin moves (a smoothed velocity and the acceleration
/// its passengers feel), whether each window still has power and whether the generator lives, the doors that open
/// once the plane lies still on the sea, and the splash calls of passengers falling into it. A window whose floor
/// cell has come off the plane's main piece, or flooded, goes dark and the passengers beside it react; the generator
/// torn off or drowned in flight darkens the whole cabin on every passenger. Runs just before each step of the
/// passengers, inside the crew's frame.
/// </summary>
internal sealed class DivuvoPlanePeople
{
    /// <summary>Seconds a window flickers when it loses power, and the whole cabin when the generator dies.</summary>
    public const float WindowFlickerSeconds = 0.45f, GeneratorFlickerSeconds = 0.7f;

    /// <summary>The plane on the sea opens its doors once its cabin moves slower than this (m/s).</summary>
    public const float DoorsOpenBelow = 4f;

    /// <summary>Spacing of the splash calls of passengers falling into the sea (s).</summary>
    public const float PlopSpacing = 0.11f;

    private readonly Func<bool> _impacted;
    private readonly Action? _plop;
    private readonly Action<Vector2>? _strike;
    private readonly Func<float, float?> _seaAt;
    private readonly PlanePieces _pieces = new();
    private DivuvoCrewDollDeck? _deck;
    private ulong _piecesTopology = ulong.MaxValue;
    private int _piecesCount = -1;
    private uint _random = 0x2545F491u;

    private ulong _cabinTick;
    private bool _motionPrimed, _velocityPrimed;
    private Vector2 _cabinAt;

    private float[] _light = [], _flicker = [], _base = [];
    private bool[] _powered = [], _flooded = [];
    private int[] _lane = [], _cell = [];
    private int[] _panePoint = [];
    private int _windows;
    private bool _primed;
    private bool _doorsOpen;
    private int _wetHeard;
    private float _plopWait;

    /// <param name="impacted">The plane has met the sea this round.</param>
    /// <param name="plop">Plays one splash call of a passenger falling into the sea.</param>
    /// <param name="strike">A hammer blow among the passengers, at its world point: the plane's skin there is hurt.</param>
    /// <param name="seaAt">The sea's height at an x, or null where it is not known (none: nobody counts as afloat).</param>
    public DivuvoPlanePeople(Func<bool> impacted, Action? plop = null, Action<Vector2>? strike = null, Func<float, float?>? seaAt = null)
    {
        _impacted = impacted ?? throw new ArgumentNullException(nameof(impacted));
        _plop = plop;
        _strike = strike;
        _seaAt = seaAt ?? (_ => null);
    }

    /// <summary>The flight law whose stall warning the passengers feel as a buffet (none: no buffet).</summary>
    public Func<PlaneFlightLaw?>? Law { get; set; }

    /// <summary>The buffet the passengers feel, 0..1: the feel layer's stall warning while the plane flies; nothing
    /// once it has met the sea or without the feel layer.</summary>
    public static float PlaneFeelCabinBuffet(PlaneFlightLaw? law, bool impacted) =>
        law is not { FeelOn: true } || impacted || !float.IsFinite(law.FeelStallWarn) ? 0f : Math.Clamp(law.FeelStallWarn, 0f, 1f);

    public Vector2 CabinVelocity { get; private set; }

    public Vector2 CabinFelt { get; private set; }

    /// <summary>The plane point that carries the generator; -1 none.</summary>
    public int GeneratorPoint { get; private set; } = -1;

    /// <summary>The plane point that carries the battery, in the avionics bay under the cockpit at the cabin floor's
    /// front end (the nose is towards the design's higher columns); -1 none.</summary>
    public int BatteryPoint { get; private set; } = -1;

    public bool GeneratorLive { get; private set; } = true;

    /// <summary>Seconds of whole-cabin flicker left.</summary>
    public float CabinFlicker { get; private set; }

    /// <summary>A bolt landed by the plane: the whole cabin flickers for at least <paramref name="seconds"/>; one that
    /// took the electrics (0 s) stops the flicker, for the failing power now owns the windows.</summary>
    public void BoltLanded(float seconds) => CabinFlicker = seconds <= 0f ? 0f : MathF.Max(CabinFlicker, seconds);

    /// <summary>Times the cabin lights went out for passengers.</summary>
    public int LightsOuts { get; private set; }

    /// <summary>Passengers made to react by lights going out, this session.</summary>
    public int Reacted { get; private set; }

    /// <summary>Splash calls owed and played.</summary>
    public int PlopsOwed { get; private set; }

    public int Plops { get; private set; }

    /// <summary>A blackout of the whole cabin, for checks by hand.</summary>
    public bool QaBlackout { get; set; }

    /// <summary>Windows of the cabin, each tied to its seat's floor cell.</summary>
    public int Windows => _windows;

    /// <summary>The cabin's windows and then the cockpit's panes (up to two): every light the power step keeps.</summary>
    public int Panes => _light.Length;

    /// <summary>Most cockpit panes the cabin keeps lights for.</summary>
    public const int MaxCockpitPanes = 2;

    /// <summary>The cockpit's points as the cabin was laid out this round (none: the plane has no cockpit panes).</summary>
    public IReadOnlyList<int>? CockpitPoints { get; set; }

    /// <summary>The pane is one of the cockpit's, after the cabin's windows.</summary>
    public bool IsCockpitPane(int pane) => pane >= _windows && pane < _light.Length;

    /// <summary>Each cockpit pane's glass point, in the panes' order.</summary>
    public IReadOnlyList<int> PanePoints => _panePoint;

    /// <summary>The glass point in the middle of a cockpit pane, where its light is drawn; -1 for a cabin window.</summary>
    public int PanePoint(int pane) => IsCockpitPane(pane) ? _panePoint[pane - _windows] : -1;

    public float WindowLight(int window) => _light[window];

    /// <summary>A window's light before the whole cabin's flicker: its own flicker, or its power's level.</summary>
    public float WindowBase(int window) => _base[window];

    /// <summary>The level a powered window shows: 1 while the generator lives and the plane flies, else 0.55.</summary>
    public float FullLevel { get; private set; } = 1f;

    /// <summary>The crew dolls' clock at the last power step, s: the windows' flickers beat on it.</summary>
    public float FlickerClock { get; private set; }

    public bool WindowPowered(int window) => _powered[window];

    /// <summary>The window's floor cell has flooded (it stays dark until the cabin is built again).</summary>
    public bool WindowFlooded(int window) => _flooded[window];

    /// <summary>The floor cell a window is tied to.</summary>
    public int WindowCell(int window) => _cell[window];

    /// <summary>The deck lane a window's seat stands in.</summary>
    public int WindowLane(int window) => _lane[window];

    /// <summary>Cabin windows lit above a glimmer last step (the cockpit's panes not counted).</summary>
    public int LitWindows { get; private set; }

    /// <summary>Stopwatch ticks the pre-steps took.</summary>
    public long Ticks { get; private set; }

    /// <summary>The launch option that leaves the airliner's cabin without passengers ("0" or "off").</summary>
    public const string LaunchExtra = "divuvo_plane_people";

    private bool _optionsRead, _launchOff;

    /// <summary>The airliner carries its passengers: the launch option is read once, at the first cabin.</summary>
    public bool PeopleOn
    {
        get
        {
            if (!_optionsRead)
            {
                _optionsRead = true;
                string? option = DivuvoLaunchOptions.Read(LaunchExtra, out _);
                _launchOff = OffByOption(option);
                DivuvoLaunchOptions.ReportUnless(_launchOff || option is "1" || string.Equals(option, "on", StringComparison.OrdinalIgnoreCase),
                    LaunchExtra, option, "0, off, 1 or on", "on");
                Log.Info("DIVUVO_PLANE_PEOPLE options launch_off=" + (_launchOff ? "True" : "False"));
            }

            return !_launchOff;
        }
    }

    public static bool OffByOption(string? value) => value == "0" || string.Equals(value, "off", StringComparison.OrdinalIgnoreCase);

    /// <summary>A new session: the motion, the power, the lights-outs and the splashes from the start.</summary>
    public void SessionReset()
    {
        _motionPrimed = _velocityPrimed = _primed = false;
        GeneratorLive = true;
        QaBlackout = false;
        CabinFlicker = 0f;
        GeneratorPoint = -1;
        BatteryPoint = -1;
        LightsOuts = 0;
        Reacted = 0;
        _wetHeard = 0;
        _plopWait = 0f;
        PlopsOwed = 0;
        Plops = 0;
        CabinVelocity = Vector2.Zero;
        CabinFelt = Vector2.Zero;
        _piecesTopology = ulong.MaxValue;
        _piecesCount = -1;
        _doorsOpen = false;
        _deck = null;
        _light = [];
        _panePoint = [];
        _windows = 0;
    }

    /// <summary>The cabin's deck was built: a window for each seat, tied to its floor cell, all lit and powered; the
    /// generator under the middle of the cabin's floor, where the wings hold the body together longest.</summary>
    public void BuildCabinDeck(DivuvoCrewDollWorld world, ReadOnlySpan<ShipRenderVertex> points = default)
    {
        ArgumentNullException.ThrowIfNull(world);
        DivuvoCrewDollDeck deck = world.Deck;
        _deck = deck;
        _primed = false;
        _doorsOpen = false;
        GeneratorLive = true;
        // The seats stand every few floor cells from each lane's second, a window over each, numbered alike.
        var seats = new List<(int Lane, int Cell)>();
        for (int l = 0; l < deck.LaneCount; l++)
        {
            for (int k = 1; k < deck.LaneAt(l).Count - 1; k += DivuvoCrewDollWorld.CabinSeatCells)
            {
                seats.Add((l, deck.LaneAt(l).First + k));
            }
        }

        int windows = seats.Count;
        List<(int Lane, int Cell, int Point)> panes = CockpitPanes(deck, points, CockpitPoints);
        int all = windows + panes.Count;
        _windows = windows;
        _light = new float[all];
        _base = new float[all];
        _flicker = new float[all];
        _powered = new bool[all];
        _flooded = new bool[all];
        _lane = new int[all];
        _cell = new int[all];
        _panePoint = new int[panes.Count];
        for (int k = 0; k < all; k++)
        {
            _light[k] = 1f;
            _powered[k] = true;
            if (k < windows)
            {
                (_lane[k], _cell[k]) = seats[k];
            }
            else
            {
                (_lane[k], _cell[k], _panePoint[k - windows]) = panes[k - windows];
            }
        }

        GeneratorPoint = deck.CellCount > 0 ? deck.PointOf(deck.CellCount / 2) : -1;
        int front = -1;
        for (int c = 0; c < deck.CellCount; c++)
        {
            front = front < 0 || deck.ColumnOf(c) > deck.ColumnOf(front) ? c : front;
        }

        BatteryPoint = front >= 0 ? deck.PointOf(front) : -1;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_PLANE_PEOPLE cabin windows={windows} panes={panes.Count} generator={GeneratorPoint} battery={BatteryPoint}"));
    }

    /// <summary>The cockpit's panes: its glass points in runs of neighbouring design columns, the two runs nearest the
    /// cabin, each tied to the cabin floor's cell nearest its middle column (the cockpit stands ahead of the cabin's
    /// floor, so the nearest is the floor's front end) and lit at its middle glass point.</summary>
    internal static List<(int Lane, int Cell, int Point)> CockpitPanes(DivuvoCrewDollDeck deck, ReadOnlySpan<ShipRenderVertex> points, IReadOnlyList<int>? cockpit)
    {
        var panes = new List<(int Lane, int Cell, int Point)>();
        if (cockpit is null || cockpit.Count == 0 || points.IsEmpty || !deck.IsCabin || deck.CellCount == 0)
        {
            return panes;
        }

        int width = DivuvoCrewDollDeck.GridSpan(points, static p => p.U);
        if (width <= 0)
        {
            return panes;
        }

        // The glass of the cockpit by design column.
        var byColumn = new SortedDictionary<int, List<int>>();
        foreach (int p in cockpit)
        {
            if ((uint)p < (uint)points.Length && DivuvoCrewDollsFeature.IsWindow(points[p]))
            {
                int x = (int)MathF.Round(points[p].U * width - 0.5f);
                if (!byColumn.TryGetValue(x, out List<int>? list))
                {
                    byColumn[x] = list = [];
                }

                list.Add(p);
            }
        }

        var runs = new List<(int First, int Last)>();
        foreach (int x in byColumn.Keys)
        {
            if (runs.Count > 0 && x - runs[^1].Last <= 1)
            {
                runs[^1] = (runs[^1].First, x);
            }
            else
            {
                runs.Add((x, x));
            }
        }

        float floorMiddle = 0f;
        for (int c = 0; c < deck.CellCount; c++)
        {
            floorMiddle += deck.ColumnOf(c);
        }

        floorMiddle /= deck.CellCount;
        runs.Sort((a, b) => MathF.Abs(0.5f * (a.First + a.Last) - floorMiddle).CompareTo(MathF.Abs(0.5f * (b.First + b.Last) - floorMiddle)));
        for (int r = 0; r < runs.Count && panes.Count < MaxCockpitPanes; r++)
        {
            float middle = 0.5f * (runs[r].First + runs[r].Last);
            int cell = -1, lane = -1;
            float best = float.MaxValue;
            for (int l = 0; l < deck.LaneCount; l++)
            {
                DivuvoCrewDollLane ln = deck.LaneAt(l);
                for (int k = 0; k < ln.Count; k++)
                {
                    float d = MathF.Abs(deck.ColumnOf(ln.First + k) - middle);
                    if (d < best)
                    {
                        (best, cell, lane) = (d, ln.First + k, l);
                    }
                }
            }

            // The pane's light stands at its glass point nearest the middle column, the middle row of those.
            List<int> glass = byColumn[(int)MathF.Round(middle, MidpointRounding.ToEven)];
            float[] rows = new float[glass.Count];
            int[] sorted = [.. glass];
            for (int i = 0; i < sorted.Length; i++)
            {
                rows[i] = points[sorted[i]].V;
            }

            Array.Sort(rows, sorted);
            panes.Add((lane, cell, sorted[sorted.Length / 2]));
        }

        return panes;
    }

    /// <summary>The walking surface of the cabin's middle floor cell; zero without cells.</summary>
    public static Vector2 CabinCentre(DivuvoCrewDollDeck deck) => deck.CellCount > 0 ? deck.Surface(deck.CellCount / 2) : Vector2.Zero;

    /// <summary>The pre-step: motion, the closed doors, events near the cabin, power, splash calls.</summary>
    public void BeforeStep(DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs, IDivuvoSnapshotView snapshot, double clock, float dt)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(inputs);
        ArgumentNullException.ThrowIfNull(snapshot);
        long start = Stopwatch.GetTimestamp();
        if (!world.Deck.IsCabin)
        {
            return;
        }

        if (!ReferenceEquals(world.Deck, _deck))
        {
            BuildCabinDeck(world, snapshot.ShipPoints(0));
        }

        ReadOnlySpan<ShipRenderVertex> points = snapshot.ShipPoints(0);
        UpdateMotion(world.Deck, points, snapshot.SnapshotInfo.Stamp.CompletedTick);
        bool impacted = _impacted();
        world.CabinVelocity = CabinVelocity;
        world.CabinFelt = CabinFelt;
        world.CabinBuffet = PlaneFeelCabinBuffet(Law?.Invoke(), impacted);
        // The doors open once the plane lies on the sea, and stay open.
        _doorsOpen |= impacted && CabinVelocity.Length() < DoorsOpenBelow;
        world.CabinClosed = !_doorsOpen;
        Vector2 centre = CabinCentre(world.Deck);
        foreach (DivuvoCrewDollEvent e in inputs.Events)
        {
            if (e.Kind == DivuvoCrewDollEventKind.Strike)
            {
                _strike?.Invoke(e.At);
            }

            if (Vector2.DistanceSquared(e.At, centre) < 45f * 45f)
            {
                CabinFlicker = e.Kind switch
                {
                    DivuvoCrewDollEventKind.Blast => MathF.Max(CabinFlicker, 0.35f),
                    DivuvoCrewDollEventKind.Bolt => MathF.Max(CabinFlicker, 0.9f),
                    _ => CabinFlicker,
                };
            }
        }

        UpdatePower(world, inputs, snapshot, points, impacted, clock, dt);
        Heard(world, dt);
        Ticks += Stopwatch.GetTimestamp() - start;
        _steps++;
    }

    /// <summary>Samples the cabin once per native tick: the mean of its five middle floor points, a velocity eased
    /// over 0.12 s and a felt acceleration eased over 0.2 s; a gap over half a second or a jump over 30 m starts
    /// afresh without a spike.</summary>
    internal void UpdateMotion(DivuvoCrewDollDeck deck, ReadOnlySpan<ShipRenderVertex> points, ulong tick)
    {
        int c = deck.CellCount;
        if (points.Length == 0 || c < 5 || (_motionPrimed && _cabinTick >= tick))
        {
            return;
        }

        Vector2 sum = Vector2.Zero;
        int n = 0;
        for (int k = c / 2 - 2; k <= c / 2 + 2; k++)
        {
            int p = deck.PointOf(k);
            if ((uint)p < (uint)points.Length && float.IsFinite(points[p].X) && float.IsFinite(points[p].Y))
            {
                sum += new Vector2(points[p].X, points[p].Y);
                n++;
            }
        }

        if (n == 0)
        {
            return;
        }

        Vector2 m = sum / n;
        float dt = (tick - _cabinTick) / 64f;
        if (_motionPrimed && dt > 0f && dt <= 0.5f && Vector2.Distance(m, _cabinAt) <= 30f)
        {
            Vector2 v = (m - _cabinAt) / dt;
            if (!_velocityPrimed)
            {
                CabinVelocity = v;
                _velocityPrimed = true;
            }
            else
            {
                Vector2 v0 = CabinVelocity;
                Vector2 v1 = v0 + (v - v0) * (1f - MathF.Exp(-dt / 0.12f));
                Vector2 felt = CabinFelt + (((v1 - v0) / dt) - CabinFelt) * (1f - MathF.Exp(-dt / 0.2f));
                float l = felt.Length();
                CabinFelt = l > 60f ? felt * (60f / l) : felt;
                CabinVelocity = v1;
            }
        }
        else
        {
            CabinFelt = Vector2.Zero;
        }

        _cabinAt = m;
        _cabinTick = tick;
        _motionPrimed = true;
    }

    /// <summary>Pieces, the generator, each window's power and light.</summary>
    private void UpdatePower(DivuvoCrewDollWorld world, DivuvoCrewDollInputs inputs, IDivuvoSnapshotView snapshot, ReadOnlySpan<ShipRenderVertex> points, bool impacted, double clock, float dt)
    {
        int n = points.Length;
        if (n == 0 || _light.Length == 0)
        {
            return;
        }

        ulong topology = snapshot.SnapshotInfo.Stamp.TopologyRevision;
        // The cabin's pieces are read again for a new topology or count, and for a new session (its start forgets both).
        if (topology != _piecesTopology || n != _piecesCount)
        {
            _piecesTopology = topology;
            _piecesCount = n;
            _pieces.Build(n, snapshot.TriangleIndices, (int)snapshot.TriangleIndexCount);
        }

        DivuvoCrewDollDeck deck = world.Deck;
        int g = GeneratorPoint;
        bool live = (uint)g < (uint)n && points[g].Water < 0.5f && _pieces.InMain(g);
        if (_primed && GeneratorLive && !live && !impacted)
        {
            CabinFlicker = MathF.Max(CabinFlicker, GeneratorFlickerSeconds);
            int reacted = 0;
            for (int lane = 0; lane < deck.LaneCount; lane++)
            {
                reacted += world.CabinLightsOut(lane, 0, deck.LaneAt(lane).Count - 1);
            }

            Reacted += reacted;
            LightsOuts++;
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_PLANE_PEOPLE generator_lost people={reacted}"));
        }

        GeneratorLive = live;
        FullLevel = GeneratorLive && !impacted ? 1f : 0.55f;
        float time = (float)clock;
        FlickerClock = time;
        int lit = 0;
        for (int k = 0; k < _light.Length; k++)
        {
            if (!_primed)
            {
                TieToMesh(deck, k, n);
            }

            int cell = _cell[k];
            int p = -1;
            if ((uint)cell < (uint)deck.CellCount)
            {
                p = deck.PointOf(cell);
                // The water a body's point keeps from the sea it last touched is no flood up in the air.
                Vector2 floor = deck.Surface(cell);
                _flooded[k] |= deck.FloorWater(cell) >= 0.3f && floor.Y < inputs.SurfaceAt(floor.X) + world.Height;
            }

            // A cockpit pane goes dark also when its own glass has come off with the nose.
            int glassPoint = PanePoint(k);
            bool powered = !QaBlackout && (uint)p < (uint)n && _pieces.InMain(p) && !_flooded[k]
                && (glassPoint < 0 || ((uint)glassPoint < (uint)n && _pieces.InMain(glassPoint)));
            if (_primed && !powered && _powered[k])
            {
                _flicker[k] = WindowFlickerSeconds;
                int lane = _lane[k];
                if ((uint)lane < (uint)deck.LaneCount)
                {
                    int j = cell - deck.LaneAt(lane).First;
                    int reacted = world.CabinLightsOut(lane, j - 1, j + 1);
                    if (reacted > 0)
                    {
                        Reacted += reacted;
                        LightsOuts++;
                    }
                }
            }

            _powered[k] = powered;
            float light;
            if (_flicker[k] > 0f)
            {
                _flicker[k] = MathF.Max(0f, _flicker[k] - dt);
                light = Flick(k, time, 14f) ? 1f : 0.12f;
            }
            else
            {
                light = !powered ? 0f : GeneratorLive && !impacted ? 1f : 0.55f;
            }

            _base[k] = light;
            if (CabinFlicker > 0f && !Flick(k + 101, time, 17f))
            {
                light *= 0.1f;
            }

            _light[k] = light;
            // The cockpit's panes are lit with the cabin but are not among its windows.
            lit += light > 0.05f && k < _windows ? 1 : 0;
        }

        LitWindows = lit;
        _primed = true;
        CabinFlicker = MathF.Max(0f, CabinFlicker - dt);
    }

    /// <summary>A window whose floor point is in no triangle of the drawn body (a point held by springs alone) would
    /// be dark from the start: it takes the nearest floor cell of its lane whose point is on the plane.</summary>
    private void TieToMesh(DivuvoCrewDollDeck deck, int k, int n)
    {
        int lane = _lane[k], cell = _cell[k];
        if ((uint)lane >= (uint)deck.LaneCount || (uint)cell >= (uint)deck.CellCount || _pieces.InMain(deck.PointOf(cell)))
        {
            return;
        }

        DivuvoCrewDollLane l = deck.LaneAt(lane);
        for (int step = 1; step < l.Count; step++)
        {
            foreach (int c in (ReadOnlySpan<int>)[cell - step, cell + step])
            {
                if (c >= l.First && c < l.First + l.Count && (uint)deck.PointOf(c) < (uint)n && _pieces.InMain(deck.PointOf(c)))
                {
                    _cell[k] = c;
                    return;
                }
            }
        }
    }

    /// <summary>A pseudo-random on/off flicker of a window at a time, so many beats a second.</summary>
    public static bool Flick(int window, float time, float beats)
    {
        float f = MathF.Floor(time * beats);
        int beat = float.IsFinite(f) && f >= int.MinValue && f <= int.MaxValue ? (int)f : int.MinValue;
        uint h = unchecked(((uint)window * 0x9E3779B9u) ^ ((uint)beat * 0x85EBCA6Bu));
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        return ((h ^ (h >> 12)) & 255u) > 110u;
    }

    /// <summary>One splash call for each passenger that got wet, spaced out.</summary>
    private void Heard(DivuvoCrewDollWorld world, float dt)
    {
        int w = world.CabinWet;
        if (w > _wetHeard)
        {
            PlopsOwed += w - _wetHeard;
        }

        _wetHeard = w;
        _plopWait -= dt;
        if (PlopsOwed > 0 && _plopWait <= 0f)
        {
            PlopsOwed--;
            Plops++;
            _plopWait = (0.8f + 0.8f * NextRandom()) * PlopSpacing;
            _plop?.Invoke();
        }
    }

    private float NextRandom()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Windows with a passenger seated at them.</summary>
    public static int Faces(DivuvoCrewDollWorld world, int windows)
    {
        int faces = 0;
        for (int k = 0; k < windows; k++)
        {
            faces += world.CabinWindowDoll(k) >= 0 ? 1 : 0;
        }

        return faces;
    }

    /// <summary>Windows whose floor has come off the plane's main piece.</summary>
    public int TornWindows
    {
        get
        {
            int torn = 0;
            for (int k = 0; k < _cell.Length && _deck is { } deck; k++)
            {
                int cell = _cell[k];
                torn += (uint)cell < (uint)deck.CellCount && _piecesCount > 0 && !_pieces.InMain(deck.PointOf(cell)) ? 1 : 0;
            }

            return torn;
        }
    }

    /// <summary>Mean milliseconds of the pre-steps per pre-step counted (0 before any).</summary>
    public double Milliseconds => _steps == 0 ? 0.0 : Ticks * 1000.0 / Stopwatch.Frequency / _steps;

    /// <summary>The passengers in one line: who sits, braces, panics, spilled and left by which way, who is in the
    /// air, the sea or dead; the windows, the faces at them, those lit and torn away; the lights-outs, the generator,
    /// the doors, and the milliseconds of the cabin's and the crowd's work a frame; <paramref name="dollsMs"/> is the
    /// crowd's, <paramref name="wound"/> the plane's scorched points.</summary>
    public string Summary(DivuvoCrewDollWorld? world, double dollsMs = 0.0, int wound = 0)
    {
        Span<char> line = stackalloc char[SummaryLength];
        TryWriteSummary(line, world, dollsMs, wound, out int written);
        return new string(line[..written]);
    }

    /// <summary>Room for the summary: its two dozen counts and two figures take a few hundred characters at most.</summary>
    public const int SummaryLength = Crew.DivuvoCrewDollsFeature.CabinSummaryLength;

    /// <summary>The summary's line written into <paramref name="destination"/>, making no string; false (and nothing
    /// written) when it does not fit.</summary>
    public bool TryWriteSummary(Span<char> destination, DivuvoCrewDollWorld? world, double dollsMs, int wound, out int written)
    {
        if (world is null)
        {
            bool fits = "none".TryCopyTo(destination);
            written = fits ? 4 : 0;
            return fits;
        }

        return destination.TryWrite(CultureInfo.InvariantCulture,
            $"people={world.Count} seated={world.CabinSeated} bracing={world.CabinBracing} panic={world.CabinPanicking} spilled={world.CabinSpilled} out_door={world.CabinEvacuated} out_tear={world.CabinExitedTear} out_under_sea={world.CabinExitedUnderSea} leaving={world.CabinLeaving} air={world.InAir} water={world.InWater} wet={world.CabinWet} dead={world.DeadNow} windows={Windows} faces={Faces(world, world.Deck.IsCabin ? Windows : 0)} lit={LitWindows} torn={TornWindows} lights_out={LightsOuts} generator={(GeneratorLive ? 1 : 0)} closed={(world.CabinClosed ? 1 : 0)} cabin_ms={Milliseconds:0.000} dolls_ms={dollsMs:0.000} wound={wound}", out written);
    }

    private int _steps;

    /// <summary>A passenger out of the water by more than this under the sea (m) is not afloat; one deeper than
    /// <see cref="DeepBelow"/> is told as deep in the outside report.</summary>
    public const float AfloatWithin = 2f, DeepBelow = 2.5f;

    private float[] _afloatXs = [];

    /// <summary>The passenger has left the cabin (by a door, a tear or under the sea), or was never in it.</summary>
    private static bool OutOfCabin(in DivuvoCrewDollWorld.Doll d) => d.Cabin < 0 || d.Exit != DivuvoCrewDollCabinExit.None;

    /// <summary>Outside the cabin, alive, in the sea, and no more than <see cref="AfloatWithin"/> under its surface
    /// (which must be known there).</summary>
    private bool IsAfloat(DivuvoCrewDollWorld world, int i, out float x)
    {
        ref readonly DivuvoCrewDollWorld.Doll d = ref world.DollAt(i);
        Vector2 body = world.PartAt(i, 1);
        x = body.X;
        return OutOfCabin(d) && !d.Dead && d.State == DivuvoCrewDollState.Water && _seaAt(body.X) is float sea && float.IsFinite(sea)
            && sea - body.Y <= AfloatWithin;
    }

    /// <summary>The middle of the passengers afloat after a crash (for the camera that frames the wreck): the median
    /// x of at least three of them, and the sea's height there (0 when unknown); false with fewer, or without a cabin.</summary>
    public bool Afloat(DivuvoCrewDollWorld? world, out float x, out float sea, out int count)
    {
        x = sea = 0f;
        count = 0;
        if (world is null || !world.Deck.IsCabin)
        {
            return false;
        }

        if (_afloatXs.Length < world.Count)
        {
            _afloatXs = new float[world.Capacity];
        }

        for (int i = 0; i < world.Count; i++)
        {
            if (IsAfloat(world, i, out float at))
            {
                _afloatXs[count++] = at;
            }
        }

        if (count < 3)
        {
            return false;
        }

        Array.Sort(_afloatXs, 0, count);
        x = _afloatXs[count / 2];
        sea = _seaAt(x) is float s && float.IsFinite(s) ? s : 0f;
        return true;
    }

    /// <summary>Passengers afloat with x between <paramref name="from"/> and <paramref name="to"/>.</summary>
    public int AfloatBetween(DivuvoCrewDollWorld? world, float from, float to)
    {
        int n = 0;
        for (int i = 0; world is { Deck.IsCabin: true } && i < world.Count; i++)
        {
            n += IsAfloat(world, i, out float x) && x >= from && x <= to ? 1 : 0;
        }

        return n;
    }

    /// <summary>The cabin had passengers and none of them sits in a seat any more.</summary>
    public static bool AllOut(DivuvoCrewDollWorld? world) => world is { Deck.IsCabin: true, Count: > 0, CabinSeated: 0 };

    /// <summary>Who is outside the cabin and not simply afloat, up to <paramref name="most"/> of them: those in the
    /// air first, then those deeper than <see cref="DeepBelow"/> under the sea, each with where he is, the sea there and
    /// 3 m either side, the floor, how long he has been so, and his flags; "none" when there is no one to tell.</summary>
    public static string OutsideReport(DivuvoCrewDollWorld? world, DivuvoCrewDollInputs? inputs, int most)
    {
        if (world is null || inputs is null || most < 1)
        {
            return "none";
        }

        var text = new System.Text.StringBuilder();
        int written = 0;
        CultureInfo c = CultureInfo.InvariantCulture;
        foreach (bool air in (ReadOnlySpan<bool>)[true, false])
        {
            for (int i = 0; i < world.Count && written < most; i++)
            {
                ref readonly DivuvoCrewDollWorld.Doll d = ref world.DollAt(i);
                Vector2 at = world.PartAt(i, 1);
                if (!OutOfCabin(d) || d.Dead || d.State != (air ? DivuvoCrewDollState.Air : DivuvoCrewDollState.Water)
                    || (!air && !(inputs.SurfaceAt(at.X) - at.Y > DeepBelow)))
                {
                    continue;
                }

                written++;
                text.Append(air ? " air#" : " deep#").Append(i.ToString(c))
                    .Append(" at=").Append(at.X.ToString("0.0", c)).Append(',').Append(at.Y.ToString("0.0", c))
                    .Append(" sea=").Append(inputs.SurfaceAt(at.X - 3f).ToString("0.0", c)).Append('/').Append(inputs.SurfaceAt(at.X).ToString("0.0", c))
                    .Append('/').Append(inputs.SurfaceAt(at.X + 3f).ToString("0.0", c))
                    .Append(" floor=").Append(inputs.FloorAt(at.X).ToString("0.0", c))
                    .Append(" t=").Append((air ? d.AirTime : d.WaterTime).ToString("0.0", c))
                    .Append(" sampled=").Append(inputs.InSampledRange(at.X) ? "True" : "False")
                    .Append(" vest=").Append(d.Vest ? "True" : "False")
                    .Append(" overboard=").Append(d.Overboard ? "True" : "False")
                    .Append(" hurled=").Append(d.Hurled ? "True" : "False");
            }
        }

        return written == 0 ? "none" : text.ToString();
    }
}
