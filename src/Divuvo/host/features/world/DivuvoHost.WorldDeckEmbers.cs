/*
 * Runs the volcano ship's deck embers as a small state machine over reused slots.
 * UpdateWorldDeckEmbers drives it: it resets the state for a new session, launches an ember when
 * the timer is due, then moves each slot from flight to landing to heating. A launch stores only a
 * ship vertex's index and a landing tick, so the position is read again when the laser starts.
 * Heating is a Begin and End pair sharing one gesture id. Picks, angles and gaps draw from one
 * seeded generator, so the order of the draws shapes the result.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Embers that rain on the volcano ship's deck: one every half minute or so, and a few more in an eruption's volley.
// An ember that lands on wood, cloth or cable holds the laser there for a moment, which sets it alight; on anything
// else it fizzles. Six slots bound the embers in flight or heating.
public sealed partial class DivuvoHost
{
    /// <summary>One ember slot: free, flying, landed, heating.</summary>
    internal struct WorldDeckEmber
    {
        public bool Live;
        /// <summary>
        /// Index into WorldDeckPoints, not a position; the list can change during the flight, so
        /// BeginWorldDeckHeat checks it against the count again.
        /// </summary>
        public int Point;
        /// <summary>
        /// Decided from the vertex colour at launch and not looked at again on landing.
        /// </summary>
        public bool Burnable;
        public ulong LandTick;
        public bool Landed;
        /// <summary>
        /// Set on landing; past this tick an ember whose laser could not be started is dropped.
        /// </summary>
        public ulong GiveUpTick;
        public bool Held;
        public ulong Gesture;
        /// <summary>
        /// Where the laser began; the End must name the same place even if the vertex has moved
        /// since.
        /// </summary>
        public Vector2 At;
        public ulong EndTick;
    }

    internal const int WorldDeckEmberSlots = 6;
    /// <summary>
    /// Goes into GestureId with the session and a running count to make the ids of the ember
    /// laser's gestures.
    /// </summary>
    internal const ulong WorldDeckEmberTag = 0x454D424552UL;
    /// <summary>
    /// Upper bound of the 3 m columns in PickWorldDeckEmberPoint, 384 m in all; anything further
    /// right shares the last column.
    /// </summary>
    private const int WorldDeckColumns = 128;

    internal ulong _worldDeckSession, _worldDeckNextTick;
    /// <summary>
    /// Generator state; it must not be 0, since the shifts and xors would then give 0 for ever.
    /// </summary>
    internal uint _worldDeckRandom;
    internal int _worldDeckLaunched, _worldDeckLanded, _worldDeckLit, _worldDeckGestures;
    /// <summary>
    /// Scratch space kept between picks to avoid an allocation; each pick fills the part it uses
    /// before reading it.
    /// </summary>
    private readonly float[] _worldDeckColumnTops = new float[WorldDeckColumns];

    /// <summary>Test seam: the ship points the embers pick from, instead of the session's render vertices.</summary>
    internal ShipRenderVertex[]? WorldDeckPointsOverride;

    /// <summary>
    /// One xorshift step. The top 24 bits over 2^24 give a value from 0 up to but never reaching 1,
    /// which the picking code relies on to accept its first candidate.
    /// </summary>
    internal float NextWorldDeckValue()
    {
        uint x = _worldDeckRandom;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _worldDeckRandom = x;
        return (x >> 8) / 16777216f;
    }

    /// <summary>The ember generator's seed for a session: its low 32 bits mixed, never 0.</summary>
    internal static uint WorldDeckSeed(ulong session)
    {
        // The cast binds first, so sessions that differ only above bit 31 share a seed. A result
        // of 0 is replaced because the generator could not leave it.
        uint seed = unchecked((uint)session * 0x85EBCA77u) ^ 0x454D4252u;
        return seed == 0 ? 0x2545F491u : seed;
    }

    private void UpdateWorldDeckEmbers()
    {
        if (WorldDeckEmbers is not { } deck || _session is not { } session)
        {
            return;
        }
        ulong now = WorldNow;
        if (_worldDeckSession != session.SessionId)
        {
            _worldDeckSession = session.SessionId;
            // Slots hold vertex indices and gesture ids of the old session, so they are emptied
            // before anything below can act on them.
            Array.Clear(_worldDeckEmbers);
            _worldDeckNextTick = now + DivuvoWorldEruptionPlan.WorldTicks(deck.FirstSeconds);
            _worldDeckLit = 0;
            _worldDeckLastLitPoint = -1;
            _worldDeckLaunched = _worldDeckLanded = 0;
            _worldDeckRandom = WorldDeckSeed(session.SessionId);
        }
        if (now >= _worldDeckNextTick)
        {
            LaunchWorldDeckEmber(deck, now);
            // A GapMax below GapMin counts as GapMin. With 20 and 40 seconds and a draw of 0.25
            // the gap is 25 seconds. The timer moves on even when the launch failed, so a failed
            // launch waits a whole gap.
            float gap = deck.GapMin + (MathF.Max(deck.GapMin, deck.GapMax) - deck.GapMin) * Math.Clamp(NextWorldDeckValue(), 0f, 1f);
            _worldDeckNextTick = now + DivuvoWorldEruptionPlan.WorldTicks(gap);
        }
        for (int i = 0; i < _worldDeckEmbers.Length; i++)
        {
            // Taken by reference, so the changes below reach the slot itself and not a copy.
            ref WorldDeckEmber ember = ref _worldDeckEmbers[i];
            if (!ember.Live || now < ember.LandTick)
            {
                continue;
            }
            if (!ember.Landed)
            {
                ember.Landed = true;
                ember.GiveUpTick = now + 64;
                _worldDeckLanded++;
                // The second argument is a fraction made from the vertex index: point 10 gives
                // 1.3, hence 0.3.
                WorldSound?.EmberLand(ember.Burnable, (ember.Point * 0.13f) % 1f);
            }
            if (!ember.Burnable)
            {
                ember.Live = false;
            }
            else if (ember.Held)
            {
                // The End is tried only once the time is up, and the slot stays taken until
                // EndWorldDeckHeat reports the laser released.
                if (now >= ember.EndTick && EndWorldDeckHeat(ref ember))
                {
                    ember.Live = false;
                }
            }
            else if (!BeginWorldDeckHeat(ref ember, now, deck.HeatTicks) && now > ember.GiveUpTick)
            {
                // Starting the laser is tried on each update until then, so a busy library or a
                // short suspension does not lose the ember at once.
                ember.Live = false;
            }
        }
    }

    /// <summary>
    /// Returns false with no slot taken when there is no camera or test point list, no eligible
    /// point or no free slot. The pick comes before the slot search, so it uses up random values
    /// even when the slots are full.
    /// </summary>
    internal bool LaunchWorldDeckEmber(DivuvoWorldDeckEmbers deck, ulong tick)
    {
        if (_worldToolInput is not { HasCamera: true } && WorldDeckPointsOverride is null)
        {
            return false;
        }
        if (!PickWorldDeckEmberPoint(deck.TopShare, out int point, out bool burnable))
        {
            return false;
        }
        int slot = -1;
        for (int i = 0; i < _worldDeckEmbers.Length; i++)
        {
            if (!_worldDeckEmbers[i].Live)
            {
                slot = i;
                break;
            }
        }
        if (slot < 0)
        {
            return false;
        }
        ShipRenderVertex[] points = WorldDeckPoints(out _);
        var target = new Vector2(points[point].X, points[point].Y);
        Vector4 view = SkyView();
        float scale = _worldScale > 0f ? _worldScale : 1f;
        float r1 = NextWorldDeckValue(), r2 = NextWorldDeckValue();
        // Slant from the vertical: 12 to 32 degrees, to either side with equal chance. A draw of
        // 0.5 gives 22 degrees, which over a height of 100 m starts the ember about 40 m to the
        // side.
        float a = (12f + 20f * Math.Clamp(r1, 0f, 1f)) * (r2 < 0.5f ? -1f : 1f) * MathF.PI / 180f;
        // The start lies a scaled margin above view.Y + view.W, and at least 20 m above the target
        // when that is lower.
        float h = MathF.Max(view.Y + view.W + 10f * scale - target.Y, 20f);
        float flight = MathF.Max(deck.FlightSeconds, 0.3f);
        // The picture and LandTick use the same flight time, so the ember is seen to arrive when
        // the slot lands.
        WorldVolcanoPictures?.LaunchDeckEmber(new Vector2(target.X + MathF.Tan(a) * h, target.Y + h), target, WorldVolcanoSeconds, flight,
            scale * deck.Size, scale * deck.Trail);
        _worldDeckEmbers[slot] = new WorldDeckEmber
        {
            Live = true,
            Point = point,
            Burnable = burnable,
            LandTick = tick + DivuvoWorldEruptionPlan.WorldTicks(flight),
        };
        _worldDeckLaunched++;
        return true;
    }

    /// <summary>
    /// The array can be longer than the number of valid points, so callers must stop at count and
    /// not at Length.
    /// </summary>
    private ShipRenderVertex[] WorldDeckPoints(out int count)
    {
        if (WorldDeckPointsOverride is { } fixedPoints)
        {
            count = fixedPoints.Length;
            return fixedPoints;
        }
        if (_session is not { } session)
        {
            count = 0;
            return [];
        }
        count = Math.Min(session.RenderVertexCount, session.RenderVertices.Length);
        return session.RenderVertices;
    }

    /// <summary>A point of the upper deck the ember falls on: a burnable one when there is any (uniform among them),
    /// else any eligible one.</summary>
    internal bool PickWorldDeckEmberPoint(float topShare, out int point, out bool burnable)
    {
        point = -1;
        burnable = false;
        ShipRenderVertex[] points = WorldDeckPoints(out int n);
        if (n <= 0 || !WorldDeckBounds(points, n, out Vector2 centre, out Vector2 extent))
        {
            return false;
        }
        float left = centre.X - extent.X;
        // The extra column takes the right edge: a half width of 30 m gives 21 columns, and a
        // point 60 m from the left falls in index 20.
        int columns = Math.Clamp((int)MathF.Ceiling(2f * extent.X / 3f) + 1, 1, WorldDeckColumns);
        Span<float> tops = _worldDeckColumnTops.AsSpan(0, columns);
        tops.Fill(float.NegativeInfinity);
        for (int i = 0; i < n; i++)
        {
            float x = points[i].X, y = points[i].Y;
            // Written as a negated comparison so that NaN is skipped along with huge values.
            if (!(MathF.Abs(x) < 1_000_000f) || !(MathF.Abs(y) < 1_000_000f))
            {
                continue;
            }
            int c = Math.Clamp((int)MathF.Floor((x - left) / 3f), 0, columns - 1);
            tops[c] = MathF.Max(tops[c], y);
        }
        // Height above which points count as upper deck. With a centre of 10, a half height of 20
        // and a share of 0.25 the cut is 20, the top quarter of -10 to 30.
        float cut = centre.Y + extent.Y - Math.Clamp(topShare, 0f, 1f) * 2f * extent.Y;
        int burnableSeen = 0, otherSeen = 0;
        for (int i = 0; i < n; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (!(MathF.Abs(x) < 1_000_000f) || !(MathF.Abs(y) < 1_000_000f) || y < cut)
            {
                continue;
            }
            int c = Math.Clamp((int)MathF.Floor((x - left) / 3f), 0, columns - 1);
            float sea = TryGetToolSeaY(x, out float s) ? s : 0f;
            // Keeps points within 2.5 m of their column's top, so covered decks are left out, and
            // at least 0.5 m above the sea.
            if (y < tops[c] - 2.5f || y < sea + 0.5f || WorldPlaceKeptCool(x, y))
            {
                continue;
            }
            int kind = DivuvoMaterialClasses.ClassOf(DivuvoMaterialClasses.ColourKey(points[i].ColorR, points[i].ColorG, points[i].ColorB));
            if (kind is DivuvoMaterialClasses.Wood or DivuvoMaterialClasses.Cloth)
            {
                burnableSeen++;
                // Picks uniformly in one pass: the k-th candidate replaces the choice with chance
                // 1/k. The first burnable one is sure to be taken and so displaces any other point
                // chosen earlier.
                if (NextWorldDeckValue() * burnableSeen < 1f)
                {
                    point = i;
                    burnable = true;
                }
            }
            else if (burnableSeen == 0)
            {
                otherSeen++;
                if (NextWorldDeckValue() * otherSeen < 1f)
                {
                    point = i;
                }
            }
        }
        if (point >= 0 && !burnable && burnableSeen > 0)
        {
            point = -1;
        }
        return point >= 0;
    }

    /// <summary>
    /// False when no point is usable; centre and extent then hold no meaningful numbers. A test
    /// point list is measured itself, never through the ship's box.
    /// </summary>
    private bool WorldDeckBounds(ShipRenderVertex[] points, int n, out Vector2 centre, out Vector2 extent)
    {
        if (WorldDeckPointsOverride is null && TryGetShipAutoFocusBounds(out Bounds box))
        {
            centre = new Vector2(box.Center.X, box.Center.Y);
            extent = new Vector2(box.Extents.X, box.Extents.Y);
            return true;
        }
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            float x = points[i].X, y = points[i].Y;
            if (MathF.Abs(x) < 1_000_000f && MathF.Abs(y) < 1_000_000f)
            {
                minX = MathF.Min(minX, x);
                maxX = MathF.Max(maxX, x);
                minY = MathF.Min(minY, y);
                maxY = MathF.Max(maxY, y);
            }
        }
        centre = new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f);
        extent = new Vector2((maxX - minX) / 2f, (maxY - minY) / 2f);
        return minX <= maxX;
    }

    private bool BeginWorldDeckHeat(ref WorldDeckEmber ember, ulong tick, int heatTicks)
    {
        ShipRenderVertex[] points = WorldDeckPoints(out int n);
        // The unsigned comparison rejects a negative index and one past the end together.
        if ((uint)ember.Point >= (uint)n || _suspended || _session is not { } session || (!session.RuntimeTransportEnabled && session.HasAsyncWork))
        {
            return false;
        }
        var at = new Vector2(points[ember.Point].X, points[ember.Point].Y);
        if (!(MathF.Abs(at.X) < 1_000_000f) || !(MathF.Abs(at.Y) < 1_000_000f))
        {
            return false;
        }
        // Counted before the submit, so a refused try uses up its number and the next one gets a
        // new id.
        _worldDeckGestures++;
        ulong id = DivuvoWorldEruptionPlan.GestureId(WorldDeckEmberTag, session.SessionId, _worldDeckGestures);
        if (!TrySubmitWorldTool(WorldDeckLaser(ToolPhase.Begin, id, at)))
        {
            return false;
        }
        ember.At = at;
        ember.Gesture = id;
        ember.Held = true;
        ember.EndTick = tick + (ulong)Math.Clamp(heatTicks, 1, 64);
        _worldDeckLit++;
        _worldDeckLastLitPoint = ember.Point;
        return true;
    }

    /// <summary>Releases the laser. An end the library refuses is withdrawn with a cancel, so no laser stays open.</summary>
    private bool EndWorldDeckHeat(ref WorldDeckEmber ember)
    {
        if (!ember.Held)
        {
            return true;
        }
        // False here means not yet: Held stays set and the next update tries again.
        if (_suspended || _session is not { } session || (!session.RuntimeTransportEnabled && session.HasAsyncWork))
        {
            return false;
        }
        // From here on the slot counts as released whatever becomes of the commands, so the End is
        // not sent twice.
        ember.Held = false;
        if (!TrySubmitWorldTool(WorldDeckLaser(ToolPhase.End, ember.Gesture, ember.At)))
        {
            TrySubmitWorldTool(WorldDeckLaser(ToolPhase.Cancel, ember.Gesture, ember.At));
        }
        return true;
    }

    internal ToolCommand WorldDeckLaser(ToolPhase phase, ulong gesture, Vector2 at) =>
        DivuvoVolcanoFeature.DeckLaser(phase, gesture, at, _worldToolInput?.SelectedNativeShipId ?? 0);
}
