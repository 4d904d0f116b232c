/*
 * Turns the snapshot, the camera and accepted tool commands into the one OwnFishStimuli object the
 * fish world is advanced with. EnsureWorld and, for a new session, ResetForSession come first,
 * then ResolveClock, because camera speed, the obstacle timer and event times are read from Clock.
 * The camera and the world rules go before SampleSurfaceAndFloor, which needs the view's centre
 * and width and lets BodyInWater pick its sampling scheme. Swimmers and lightning are compared
 * with the sampled surface, so they follow it. GatherSwimmers zeroes the count that
 * GatherCrewDolls then adds to.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Fish;

/// <summary>The host's side of the managed fish: the fish clock, the stimuli gathered from the native
/// snapshot and the camera, the obstacle field of ship points at 5 Hz, tool uses turned into fish
/// events, and the fish budget of the settings panel. The host owns one and calls it from its late
/// frame pass; the world and renderer it feeds are made on the first fish frame.</summary>
public sealed class OwnFishHostFrame
{
    public const double OwnFishObstacleRebuildSeconds = 0.2;
    public const int Capacity = 256;
    public const int RendererSortingOrder = 34;
    /// <summary>
    /// Points beyond this number still join the obstacle field, but with zero velocity.
    /// </summary>
    public const int MaxPreviousPoints = 4160;

    /// <summary>
    /// Indexed by the order in which points were added, not by any point id, so it is usable only
    /// while count, stride and session stay the same.
    /// </summary>
    private readonly Vector2[] _obstaclePrevious = new Vector2[MaxPreviousPoints];
    /// <summary>
    /// An effect stays in the snapshot for many frames; these memories of place and time keep it
    /// from pushing an event in each of them.
    /// </summary>
    private readonly Vector4[] _recentBlasts = new Vector4[8];
    private readonly Vector4[] _recentBolts = new Vector4[8];
    private readonly Vector4[] _recentFlashes = new Vector4[4];
    /// <summary>
    /// Last frame's horn state by control index, so that a held horn counts once, when it goes on.
    /// </summary>
    private bool[] _hornWasOn = [];
    /// <summary>
    /// No real count is negative, so the first build finds no match and gives its points no
    /// velocity.
    /// </summary>
    private int _obstaclePreviousCount = -1;
    private int _obstaclePreviousStride;
    private ulong _obstaclePreviousSession;
    /// <summary>
    /// On the fish clock, not real time: the obstacle field ages and rebuilds only as the fish do.
    /// </summary>
    private double _nextObstacleBuild;
    private double _lastObstacleBuild;
    /// <summary>
    /// Reference for the camera speed, moved only when the fish clock moves; _lastFrameCameraX is
    /// renewed at every call and serves the cut test.
    /// </summary>
    private Vector2 _lastCamera;
    private double _lastCameraClock;
    private bool _hasLastCamera;
    private float _lastFrameCameraX;
    private bool _hasFrameCamera;
    /// <summary>
    /// Negative infinity makes the first time difference infinite, so the first use of a tool
    /// passes its wait.
    /// </summary>
    private double _lastScare = double.NegativeInfinity;
    private double _lastLaser = double.NegativeInfinity;
    private double _lastWave = double.NegativeInfinity;
    private bool _optionsRead;

    public OwnFishStimuli Stimuli { get; } = new();
    public OwnFishWorld? World { get; private set; }
    public OwnFishSpeciesTable? Table { get; private set; }
    public OwnFishRenderMode RenderMode { get; private set; } = OwnFishRenderMode.Texture;
    public int Budget { get; private set; } = OwnFishWorld.DefaultBudget;
    /// <summary>
    /// The host resets the fish when this differs from the snapshot's session id, so writing 0 here
    /// asks for a reset.
    /// </summary>
    public ulong WorldSession { get; private set; }
    public double Clock { get; private set; }
    public float LastOriginX { get; set; }
    public ulong LastRebaseCount { get; set; }

    /// <summary>Reads the two launch options once (the reader gives none, so the defaults stay).</summary>
    public void ReadOwnFishOptions(Func<string, string?> readLaunchOption)
    {
        // The host calls this every frame; only the first call gets past here.
        if (_optionsRead)
        {
            return;
        }

        _optionsRead = true;
        string? render = readLaunchOption("divuvo_own_fish_render");
        if (string.Equals(render, "stream", StringComparison.OrdinalIgnoreCase))
        {
            RenderMode = OwnFishRenderMode.Stream;
        }
        Divuvo.Features.DivuvoLaunchOptions.ReportUnless(render is not null && (render.Equals("stream", StringComparison.OrdinalIgnoreCase)
            || render.Equals("texture", StringComparison.OrdinalIgnoreCase)), "divuvo_own_fish_render", render, "stream or texture", "texture");

        string? count = readLaunchOption("divuvo_own_fish_count");
        bool whole = int.TryParse(count, NumberStyles.Integer, CultureInfo.InvariantCulture, out int budget);
        if (whole)
        {
            // A count of 300 becomes 256 and -5 becomes 0; the comparison below then turns out
            // false, as the kept budget is not the number given.
            Budget = Math.Clamp(budget, 0, Capacity);
        }
        Divuvo.Features.DivuvoLaunchOptions.ReportUnless(whole && budget == Budget, "divuvo_own_fish_count", count,
            "a whole number of fish from 0 to " + Capacity.ToString(CultureInfo.InvariantCulture), Budget.ToString(CultureInfo.InvariantCulture));

        Log.Info("DIVUVO_MVP_OWN_FISH_ENABLED mode=" + RenderMode + " budget=" + Budget.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Makes the table and the world on first use.</summary>
    public OwnFishWorld EnsureWorld()
    {
        if (World == null)
        {
            Table = OwnFishSpeciesTable.Load();
            World = new OwnFishWorld(Table, Capacity);
            // Marks the new world as belonging to no session yet, so the host's comparison leads
            // on to ResetForSession.
            WorldSession = 0;
        }

        return World;
    }

    /// <summary>Resets the fish for a new native session. <paramref name="budget"/> is what the world allows.</summary>
    public void ResetForSession(ulong sessionId, int budget, float originX, ulong rebaseCount)
    {
        OwnFishWorld world = EnsureWorld();
        WorldSession = sessionId;
        // Folds both halves of the 64-bit id into the seed, so one session id gives one seed:
        // 0x0000000200000005 gives 5 ^ 2 = 7.
        world.Reset((uint)(sessionId & 0xFFFFFFFF) ^ (uint)(sessionId >> 32), Math.Clamp(budget, 0, Capacity));
        Stimuli.ClearEvents();
        Stimuli.FoodActive = false;
        Stimuli.LampActive = false;
        // Any clock from 0 up has reached this time, so the next GatherHulls rebuilds the field at
        // once.
        _nextObstacleBuild = 0;
        LastOriginX = originX;
        LastRebaseCount = rebaseCount;
        // Without these two resets the step from the old session's camera to the new one's would
        // read as high speed or as a cut.
        _hasLastCamera = false;
        _hasFrameCamera = false;
        CameraCut = false;
        // The places and times belong to the old session; kept, they could swallow a new event at
        // the same spot.
        Array.Clear(_recentBlasts);
        Array.Clear(_recentBolts);
        Array.Clear(_recentFlashes);
    }

    /// <summary>The budget a world asks for: its fish share of the player's budget, or none at all.</summary>
    public static int WorldFishBudget(int budget, bool isSeaWorld, float? share)
    {
        // A missing share means the whole budget, not zero fish; a world that wants none gives a
        // share of 0.
        if (isSeaWorld || share == null)
        {
            return budget;
        }

        // Halves go to the even number: a share of 0.5 gives 12 fish from 25 and 14 from 27.
        return (int)Math.Round(Math.Clamp(share.Value, 0f, 1f) * budget, MidpointRounding.ToEven);
    }

    /// <summary>The fish clock of this frame in seconds.</summary>
    public double ResolveClock(bool runtimeRunning, double runtimePresentationTickTime, bool suspended, ulong completedTick, double accumulator)
    {
        double clock;
        if (runtimeRunning)
        {
            // The simulation runs 64 ticks to the second, here and in both cases below.
            clock = runtimePresentationTickTime / 64.0;
        }
        else if (suspended)
        {
            // The clock may already stand a fraction past the completed tick; the maximum keeps it
            // from stepping back on suspension. With Clock at 10.01 and tick 640 (10.0 s) it stays
            // 10.01.
            clock = Math.Max(Clock, completedTick / 64.0);
        }
        else
        {
            // Adds the time waiting in the accumulator, at most one tick, for smooth motion
            // between steps: tick 640 with 1/128 s waiting gives 640.5 / 64 = 10.0078 s.
            clock = (completedTick + Math.Clamp(accumulator * 64.0, 0.0, 1.0)) / 64.0;
        }

        Clock = clock;
        return clock;
    }

    /// <summary>The camera jumped more than half a view's width since the last frame (a cut to another place, such as
    /// the ship's view taking over from where a plane flight began; a recentre is not one): the fish laid out about the
    /// old view would hover off the new one's edge, too near to be sent round again.</summary>
    public bool CameraCut { get; private set; }

    /// <summary>The world recentred: the camera's last place moves with it, so the recentre reads as no cut.</summary>
    public void RebaseCamera(float offsetX) => _lastFrameCameraX += offsetX;

    /// <summary>Camera centre and half sizes into the stimuli, with the camera speed in metres per fish-clock second.</summary>
    public void GatherCamera(float x, float y, float halfHeight, float aspect)
    {
        float halfWidth = halfHeight * MathF.Max(aspect, 0.1f);
        var centre = new Vector2(x, y);
        // Speed is taken only when the clock has moved, which avoids dividing by nearly zero; on
        // frames where it stands still the last speed is kept.
        if (_hasLastCamera && Clock - _lastCameraClock > 0.0001)
        {
            Stimuli.CameraSpeed = (float)(Vector2.Distance(centre, _lastCamera) / (Clock - _lastCameraClock));
        }
        else if (!_hasLastCamera)
        {
            Stimuli.CameraSpeed = 0f;
        }

        // The reference place stays put while the clock stands, so the distance covered meanwhile
        // is counted once time moves on.
        if (!_hasLastCamera || Clock - _lastCameraClock > 0.0001)
        {
            _lastCamera = centre;
            _lastCameraClock = Clock;
            _hasLastCamera = true;
        }

        // Only sideways jumps count. With a half height of 20 and an aspect of 2 the half width is
        // 40, so a jump of 41 is a cut and one of 39 is not.
        CameraCut = _hasFrameCamera && MathF.Abs(x - _lastFrameCameraX) > halfWidth;
        _lastFrameCameraX = x;
        _hasFrameCamera = true;
        Stimuli.CameraX = x;
        Stimuli.CameraY = y;
        Stimuli.CameraHalfWidth = halfWidth;
        Stimuli.CameraHalfHeight = halfHeight;
    }

    /// <summary>Daylight, storm and the environment's wave flags.</summary>
    public void GatherWeather(in SkyRenderState sky, in StormRenderState storm, in EnvironmentState environment, float worldStorm = 0f)
    {
        Stimuli.Daylight = Math.Clamp(sky.BaseAmbientGlow, 0f, 1f);
        // The stronger of rain and cloud sets the storm. CloudDarkening falls as clouds darken: 1
        // adds nothing, 0.7 gives 0.5, and 0.4 or less gives a full storm.
        float s = storm.IsActive != 0 ? Math.Clamp(MathF.Max(storm.Downpour, (1f - storm.CloudDarkening) / 0.6f), 0f, 1f) : 0f;
        Stimuli.Storm = MathF.Max(s, Math.Clamp(worldStorm, 0f, 1f));
        Stimuli.TsunamiActive = environment.TsunamiActive != 0;
        Stimuli.RogueWaveActive = environment.RogueWaveActive != 0;
    }

    /// <summary>The world's body and deep-water rules (the open sea has neither).</summary>
    public void ApplyWorldRules(bool bodyInWater, float safeScale, ulong deepSpecies, float deepDepth)
    {
        float scale = Math.Clamp(safeScale, 1f, 1.35f);
        Stimuli.BodyInWater = bodyInWater;
        Stimuli.BodyScale = bodyInWater ? scale : 1f;
        // The deep rule is cleared first, so a world without one does not inherit the last
        // world's; negative infinity means no line.
        Stimuli.DeepSpecies = 0;
        Stimuli.DeepFloorY = float.NegativeInfinity;
        if (deepSpecies == 0 || !float.IsFinite(deepDepth))
        {
            return;
        }

        Stimuli.DeepSpecies = deepSpecies;
        // Depth counts down from the surface while y counts up, so a depth of 60 becomes a line at
        // y = -60.
        Stimuli.DeepFloorY = -deepDepth;
        // Deep-water species bring the scale with them even when BodyInWater is false and left it
        // at 1 above.
        Stimuli.BodyScale = scale;
    }

    /// <summary>The surface and floor profiles around the camera from the snapshot's slices.</summary>
    public void SampleSurfaceAndFloor(OceanDetailedSlice[] detailed, int detailedCount, OceanFloorSlice[] floor, int floorCount, float centerX, float halfWidth)
    {
        OwnFishStimuli st = Stimuli;
        st.Samples = OwnFishStimuli.SampleCount;
        // Half the sampled width, never under 220: a half view of 50 would give 120 and is raised
        // to 220, while 100 gives 240.
        float span = MathF.Max(2.4f * halfWidth, 220f);
        st.SampleMinX = centerX - span;
        // An even grid of 127 steps: a span of 220 gives 440 / 127, about 3.46 m a step.
        st.SampleStep = 2f * span / 127f;
        // When the slices do not suit node sampling it returns false before touching the grid, and
        // the even grid set above is used.
        if (st.BodyInWater && SampleAtFloorNodes(detailed, detailedCount, floor, floorCount, centerX, span))
        {
            return;
        }

        SampleSurface(detailed, detailedCount);
        int n = Math.Min(floorCount, floor?.Length ?? 0);
        for (int k = 0; k < st.Samples; k++)
        {
            // With no floor slices the bottom is put at -400, far below the fish.
            st.Floor[k] = n > 0 ? FloorAt(floor!, n, st.SampleX(k)) : -400f;
        }
    }

    /// <summary>
    /// Puts the samples on the slices' own edges, so straight lines between samples follow the
    /// floor instead of cutting off its peaks. The even grid can miss a peak that a large fish
    /// would then touch.
    /// </summary>
    private bool SampleAtFloorNodes(OceanDetailedSlice[] detailed, int detailedCount, OceanFloorSlice[] floor, int floorCount, float centerX, float span)
    {
        if (floorCount < 2 || floor == null || floor.Length < floorCount)
        {
            return false;
        }

        // The first slice's width is taken for all of them; the index arithmetic below depends on
        // that.
        float w = floor[0].X2 - floor[0].X1;
        if (!(w > 0f))
        {
            return false;
        }

        OwnFishStimuli st = Stimuli;
        // Takes every slice edge if 511 steps cover the window, else every second, third and so
        // on. With 0.5 m slices and a span of 220, 440 / 255.5 = 1.72 rounds up to 2.
        int stride = Math.Max(1, (int)MathF.Ceiling(2f * span / (511f * w)));
        float step = w * stride;
        // Two extra samples make up for the start being moved left and for the closing edge; the
        // cap keeps within the arrays.
        st.Samples = Math.Min((int)MathF.Ceiling(2f * span / step) + 2, OwnFishStimuli.MaxSampleCount);
        int t = (int)MathF.Floor((centerX - span - floor[0].X1) / w);
        // Moves the start left to a multiple of the stride, so the same edges are picked as the
        // camera drifts and the profile does not flicker. The double remainder handles negatives:
        // t = -3 with stride 2 gives 1, so t becomes -4.
        t -= ((t % stride) + stride) % stride;
        st.SampleMinX = floor[0].X1 + w * t;
        st.SampleStep = step;
        for (int k = 0; k < st.Samples; k++)
        {
            int index = t + k * stride;
            // Past either end the floor runs on level from the outermost edge; index floorCount is
            // exactly the last slice's right edge.
            st.Floor[k] = index < 1 ? floor[0].SiltY1 : index >= floorCount ? floor[floorCount - 1].SiltY2 : floor[index].SiltY1;
        }

        // Must follow the new SampleMinX, SampleStep and Samples, because the surface is read at
        // those positions.
        SampleSurface(detailed, detailedCount);
        return true;
    }

    private void SampleSurface(OceanDetailedSlice[] detailed, int detailedCount)
    {
        OwnFishStimuli st = Stimuli;
        int n = Math.Min(detailedCount, detailed?.Length ?? 0);
        // One slice gives no line to interpolate along, so the surface is laid flat at 0.
        if (n < 2)
        {
            Array.Clear(st.Surface, 0, st.Samples);
            return;
        }

        // Never moves back: sample positions rise with k and the slices are taken to be sorted by
        // X, so one pass over both is enough.
        int pair = 0;
        for (int k = 0; k < st.Samples; k++)
        {
            float x = st.SampleX(k);
            if (x <= detailed![0].X)
            {
                st.Surface[k] = detailed[0].FrontLine;
                continue;
            }

            if (x >= detailed[n - 1].X)
            {
                st.Surface[k] = detailed[n - 1].FrontLine;
                continue;
            }

            // Stopping at n - 2 keeps pair + 1 inside the slices.
            while (pair < n - 2 && detailed[pair + 1].X < x)
            {
                pair++;
            }

            OceanDetailedSlice a = detailed[pair];
            OceanDetailedSlice b = detailed[pair + 1];
            float width = b.X - a.X;
            st.Surface[k] = width > 0f ? a.FrontLine + (b.FrontLine - a.FrontLine) * (x - a.X) / width : a.FrontLine;
        }
    }

    /// <summary>The silt line at x over the first <paramref name="n"/> floor slices, which share one width.</summary>
    internal static float FloorAt(OceanFloorSlice[] floor, int n, float x)
    {
        float w = floor[0].X2 - floor[0].X1;
        // The shared width gives the slice directly, without a search: from X1 = 0 and width 2, x
        // = 5 falls in slice 2, halfway between its two silt heights. Outside positions take the
        // nearest end slice.
        int e = w > 0f ? Math.Clamp((int)MathF.Floor((x - floor[0].X1) / w), 0, n - 1) : 0;
        OceanFloorSlice s = floor[e];
        float sw = s.X2 - s.X1;
        if (!(sw > 0f))
        {
            return s.SiltY1;
        }

        float t = Math.Clamp((x - s.X1) / sw, 0f, 1f);
        return s.SiltY1 + (s.SiltY2 - s.SiltY1) * t;
    }

    /// <summary>The ships as hulls to avoid, and the obstacle field rebuilt at 5 Hz from their points.</summary>
    public void GatherHulls(ShipInstanceInfo[] ships, int shipCount, in Telemetry primary, in Telemetry secondary,
        ShipRenderVertex[]? primaryVertices, int primaryCount, ShipRenderVertex[]? secondaryVertices, int secondaryCount, ulong sessionId)
    {
        OwnFishStimuli st = Stimuli;
        st.HullCount = 0;
        for (int i = 0; i < shipCount && i < ships.Length && st.HullCount < OwnFishStimuli.MaxHulls; i++)
        {
            ShipInstanceInfo ship = ships[i];
            if (ship.Status != ShipInstanceStatus.Active || ship.PositionCount == 0)
            {
                continue;
            }

            // Ship 1 has its figures in the secondary telemetry; the others use the primary.
            Telemetry t = ship.ShipId == 1 ? secondary : primary;
            float middle = (ship.BoundsMinY + ship.BoundsMaxY) * 0.5f;
            // The last value marks a hull going down: its middle lies under y = -2 and it sinks
            // faster than 0.35. Bounds from -6 to 0 put the middle at -3.
            st.Hulls[st.HullCount++] = new OwnFishHull(ship.BoundsMinX, ship.BoundsMinY, ship.BoundsMaxX, ship.BoundsMaxY,
                t.ShipMeanVelocityX, t.ShipMeanVelocityY, middle < -2f && t.ShipMeanVelocityY < -0.35f);
        }

        // Rebuilds when due, and also when the due time is a second or more ahead, which means the
        // clock has jumped back; otherwise the old field would stay until the clock caught up.
        if (!(Clock >= _nextObstacleBuild || _nextObstacleBuild - Clock >= 1.0))
        {
            return;
        }

        float elapsed = (float)Math.Max(0.0, Clock - _lastObstacleBuild);
        _lastObstacleBuild = Clock;
        _nextObstacleBuild = Clock + OwnFishObstacleRebuildSeconds;
        OwnFishObstacleField field = st.Obstacles;
        field.BeginBuild(elapsed);
        int a = primaryVertices == null ? 0 : Math.Min(primaryCount, primaryVertices.Length);
        int b = secondaryVertices == null ? 0 : Math.Min(secondaryCount, secondaryVertices.Length);
        // Both ships share one point budget, so they are thinned by the same stride: twice the
        // budget means every second point.
        int stride = Math.Max(1, (int)Math.Ceiling((a + b) / (double)OwnFishObstacleField.PointBudget));
        int taken = (a + stride - 1) / stride + (b + stride - 1) / stride;
        // Velocity comes from matching points by index, so any change in count, stride or session
        // would pair different points and invent speeds. The time limits keep out tiny divisors
        // and stale positions.
        bool known = _obstaclePreviousCount == taken && _obstaclePreviousStride == stride && _obstaclePreviousSession == sessionId
            && elapsed > 0.02f && elapsed < 1f;
        int n = 0;
        for (int i = 0; i < a; i += stride)
        {
            AddObstaclePoint(field, n++, primaryVertices![i].X, primaryVertices[i].Y, known, elapsed);
        }

        // The index n runs on from the first ship; swapping the two loops would mismatch the
        // stored positions.
        for (int i = 0; i < b; i += stride)
        {
            AddObstaclePoint(field, n++, secondaryVertices![i].X, secondaryVertices[i].Y, known, elapsed);
        }

        _obstaclePreviousCount = Math.Min(n, MaxPreviousPoints);
        _obstaclePreviousStride = stride;
        _obstaclePreviousSession = sessionId;
        field.EndBuild();
    }

    private void AddObstaclePoint(OwnFishObstacleField field, int n, float x, float y, bool known, float elapsed)
    {
        float vx = 0f;
        float vy = 0f;
        if (n < MaxPreviousPoints)
        {
            if (known)
            {
                // The old position must be read before it is overwritten below: 0.5 m in 0.2 s
                // gives 2.5 m/s.
                vx = (x - _obstaclePrevious[n].X) / elapsed;
                vy = (y - _obstaclePrevious[n].Y) / elapsed;
            }

            _obstaclePrevious[n] = new Vector2(x, y);
        }

        field.AddPoint(x, y, vx, vy);
    }

    /// <summary>People swimming under water, from the NPC quads (none in this build). Starts the frame's swimmers;
    /// the crew dolls in the water follow (<see cref="GatherCrewDolls"/>).</summary>
    public void GatherSwimmers(NpcRenderQuad[]? quads, int quadCount)
    {
        OwnFishStimuli st = Stimuli;
        st.SwimmerCount = 0;
        int n = quads == null ? 0 : Math.Min(quadCount, quads.Length);
        int k = 0;
        while (k < n && st.SwimmerCount < OwnFishStimuli.MaxSwimmers)
        {
            uint id = quads![k].NpcId;
            Vector2 sum = Vector2.Zero;
            int count = 0;
            // Quads of one person must lie side by side; their centres are averaged into one
            // point. The same id in two separate runs would count as two swimmers.
            while (k < n && quads[k].NpcId == id)
            {
                NpcRenderQuad q = quads[k];
                sum += new Vector2((q.TopLeftX + q.BottomLeftX + q.TopRightX + q.BottomRightX) * 0.25f,
                    (q.TopLeftY + q.BottomLeftY + q.TopRightY + q.BottomRightY) * 0.25f);
                count++;
                k++;
            }

            Vector2 point = sum / count;
            if (point.Y < st.SurfaceAt(point.X) - 0.6f)
            {
                st.Swimmers[st.SwimmerCount++] = point;
            }
        }
    }

    /// <summary>The crew dolls in the water join the swimmers: a doll whose chest is more than 0.6 m under the
    /// surface (a plunge from the deck, a drowned body going down), while the swimmers have room. A doll afloat keeps
    /// its chest at the surface and is no swimmer for the fish.</summary>
    public void GatherCrewDolls(DivuvoCrewDollWorld? dolls)
    {
        if (dolls is null)
        {
            return;
        }

        OwnFishStimuli st = Stimuli;
        // The count carries on from GatherSwimmers, so dolls get only the places left over.
        for (int i = 0; i < dolls.Count && st.SwimmerCount < OwnFishStimuli.MaxSwimmers; i++)
        {
            if (dolls.DollAt(i).State != DivuvoCrewDollState.Water)
            {
                continue;
            }

            Vector2 chest = dolls.PartAt(i, 1);
            if (chest.Y < st.SurfaceAt(chest.X) - 0.6f)
            {
                st.Swimmers[st.SwimmerCount++] = chest;
            }
        }
    }

    /// <summary>Explosions, lightning, antimatter and horns of this snapshot as fish events.</summary>
    public void GatherEvents(ExplosionRenderSpec[]? explosions, int explosionCount, LightningRenderSpec[]? lightning, int lightningCount,
        VoidBombInrushRenderSpec[]? inrushes, int inrushCount, VoidFlashRenderSpec[]? flashes, int flashCount,
        ReadOnlySpan<ElectricalControlDescriptor> controls, ReadOnlySpan<ElectricalControlState> states, in Telemetry primary, in Telemetry secondary)
    {
        OwnFishStimuli st = Stimuli;
        double now = Clock;
        for (int i = 0; i < Math.Min(explosionCount, explosions?.Length ?? 0); i++)
        {
            ExplosionRenderSpec e = explosions![i];
            // The progress test comes first, so an explosion met late is neither pushed nor
            // remembered.
            if (e.Progress <= 0.4f && !SeenRecently(_recentBlasts, e.CenterX, e.CenterY, 1.2f, 1.5, now))
            {
                // The reach is 2.2 times the picture's radius within 8 to 60: 10 gives 22, 2 gives
                // 8 and 40 gives 60.
                st.PushEvent(OwnFishEventKind.Blast, e.CenterX, e.CenterY, Math.Clamp(e.QuadRadius * 2.2f, 8f, 60f), 1f, now);
            }
        }

        for (int i = 0; i < Math.Min(lightningCount, lightning?.Length ?? 0); i++)
        {
            LightningRenderSpec l = lightning![i];
            if (l.Type != 1)
            {
                // A bolt that ends below the surface is felt at the surface.
                float y = MathF.Max(l.PositionY, st.SurfaceAt(l.PositionX));
                if (!SeenRecently(_recentBolts, l.PositionX, y, 2f, 3, now))
                {
                    st.PushEvent(OwnFishEventKind.Lightning, l.PositionX, y, 18f, 0.9f, now);
                }
            }
        }

        int inrush = Math.Min(inrushCount, inrushes?.Length ?? 0);
        // The pull is a state renewed each frame, not an event, so it ends when the inrush leaves
        // the snapshot; only the first inrush counts.
        st.PullActive = inrush > 0;
        if (inrush > 0)
        {
            st.PullX = inrushes![0].CenterX;
            st.PullY = inrushes[0].CenterY;
            st.PullRadius = MathF.Max(inrushes[0].Radius, 20f);
        }

        for (int i = 0; i < Math.Min(flashCount, flashes?.Length ?? 0); i++)
        {
            VoidFlashRenderSpec f = flashes![i];
            if (!SeenRecently(_recentFlashes, f.CenterX, f.CenterY, 4f, 5, now))
            {
                st.PushEvent(OwnFishEventKind.AntimatterFlash, f.CenterX, f.CenterY, 45f, 1f, now);
            }
        }

        int n = Math.Min(controls.Length, states.Length);
        if (_hornWasOn.Length != n)
        {
            // A changed control count breaks the pairing by index, so all states start off again
            // and a horn still held sounds once more.
            _hornWasOn = new bool[n];
        }

        for (int i = 0; i < n; i++)
        {
            bool horn = controls[i].Kind == ElectricalControlKind.Switch && controls[i].Subtype == 5;
            bool on = states[i].BooleanState != 0;
            // Pushes only on the change from off to on.
            if (horn && on && !_hornWasOn[i])
            {
                Telemetry t = controls[i].ShipId == 1 ? secondary : primary;
                st.PushEvent(OwnFishEventKind.Horn, t.ShipCenterX, t.ShipCenterY, 90f, 0.6f, now);
            }

            _hornWasOn[i] = horn && on;
        }
    }

    /// <summary>A tool command the native side accepted, as the fish feel it.</summary>
    public void ObserveTool(ToolId tool, ToolPhase phase, ToolModifiers modifiers, Vector2 world, float radius)
    {
        if (World == null)
        {
            return;
        }

        OwnFishStimuli st = Stimuli;
        // Commands are stamped with the clock last resolved, the same clock their expiry times are
        // set on.
        double now = Clock;
        bool begin = phase == ToolPhase.Begin;
        bool beginOrUpdate = begin || phase == ToolPhase.Update;
        switch (tool)
        {
            case ToolId.Smash when begin:
                st.PushEvent(OwnFishEventKind.Strike, world.X, world.Y, MathF.Max(1.5f * radius, 8f), 0.75f, now);
                break;
            // A dragged tool sends many updates; the wait lets through at most one wave per half
            // second.
            case ToolId.WaveDriver when beginOrUpdate && now - _lastWave > 0.5:
                _lastWave = now;
                st.PushEvent(OwnFishEventKind.Wave, world.X, world.Y, MathF.Max(radius, 12f), 0.7f, now);
                break;
            case ToolId.DustWave when begin:
                st.PushEvent(OwnFishEventKind.Thanos, world.X, world.Y, 45f, 1f, now);
                break;
            case ToolId.Blast when begin:
                st.PushEvent(OwnFishEventKind.Blast, world.X, world.Y, MathF.Max(1.5f * radius, 14f), 1f, now);
                break;
            case ToolId.BeamCutter when beginOrUpdate && now - _lastLaser > 0.25:
                _lastLaser = now;
                st.PushEvent(OwnFishEventKind.Laser, world.X, world.Y, 8f, 0.6f, now);
                break;
            // Must stand before the plain FishCall case, which does not test the modifier and
            // would turn feeding into scaring.
            case ToolId.FishCall when beginOrUpdate && (modifiers & ToolModifiers.Alternate) != 0:
                // Feeding has no end command here: each update pushes the expiry 1.2 s ahead, and
                // the food lapses once updates stop.
                st.SetFood(world.X, world.Y, MathF.Max(radius, 1.2f), now + 1.2);
                break;
            case ToolId.FishCall when beginOrUpdate && now - _lastScare > 0.3:
                _lastScare = now;
                st.PushEvent(OwnFishEventKind.Scare, world.X, world.Y, MathF.Max(radius, 10f), 0.8f, now);
                break;
            case ToolId.Lamp when beginOrUpdate:
                // A radius of 0 or less means the default of 16; a given one is raised to at least
                // 8. The lamp lapses half a second after its last update.
                st.SetLamp(world.X, world.Y, radius <= 0f ? 16f : MathF.Max(radius, 8f), now + 0.5);
                break;
        }
    }

    /// <summary>The fish-count setting as the panel shows it: the budget, within at most 256.</summary>
    public SettingDescriptor ViewCountSetting(SettingDescriptor descriptor)
    {
        double maximum = Math.Min(descriptor.MaximumValue, Capacity);
        descriptor.MaximumValue = maximum;
        // Lowered along with the maximum, so the range cannot turn inside out.
        descriptor.MinimumValue = Math.Min(descriptor.MinimumValue, maximum);
        descriptor.RequestedValue = Budget;
        descriptor.EffectiveValue = Budget;
        return descriptor;
    }

    /// <summary>The panel's fish count: the next frame resets the world when it changes what the world runs.</summary>
    public void SetBudgetFromSettings(double value)
    {
        int budget = (int)Math.Clamp(Math.Round(value, MidpointRounding.ToEven), 0, Capacity);
        if (budget == Budget)
        {
            return;
        }

        Budget = budget;
        if (World != null && World.Budget != budget)
        {
            // The mismatch makes the host's next frame call ResetForSession with the new budget.
            WorldSession = 0;
        }

        Log.Info("DIVUVO_MVP_OWN_FISH_BUDGET source=settings budget=" + budget.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The box the fish mesh is culled against: the camera view grown by 40 m.</summary>
    public Engine.Graphics.Bounds VisibleBounds() =>
        new(new Vector3(Stimuli.CameraX, Stimuli.CameraY, 0f), new Vector3(Stimuli.CameraHalfWidth + 40f, Stimuli.CameraHalfHeight + 40f, 5f));

    /// <summary>
    /// Makes the world alone: Table stays null, and a later EnsureWorld finds a world and does not
    /// load it.
    /// </summary>
    internal void EnsureWorldForTests() => World ??= new OwnFishWorld(OwnFishSpeciesTable.Load(), Capacity);

    internal int ObstacleStrideForTests => _obstaclePreviousStride;

    internal int ObstaclePointsForTests => _obstaclePreviousCount;

    /// <summary>Whether the point was noted lately; a point not seen is noted now.</summary>
    private static bool SeenRecently(Vector4[] memory, float x, float y, float distance, double window, double now)
    {
        if (Common.DivuvoRecentPoints.SeenRecently(memory, x, y, now, distance, (float)window))
        {
            return true;
        }

        // Written only for an unseen point, so repeated sightings do not store it again here.
        Common.DivuvoRecentPoints.Remember(memory, x, y, now);
        return false;
    }
}
