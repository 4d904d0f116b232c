/*
 * Fights fire on the volcano ship with bombs it drops itself. UpdateWorldDouse reads the ship's
 * bombs, starts a douse for each new water bomb or burst with flames near it, steps the live
 * douses and lastly takes off bombs that stayed. Every dropped bomb is recorded in a ring of taps,
 * which keeps the douse from answering its own bombs, spaces the drops and finds the leftovers.
 * Cool places hold off the deck embers, and the unseen counters let WorldDouseOwnsGadgetEvent tell
 * the douse's outcomes from the player's. The state belongs to one session and is cleared when
 * another begins.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The volcano's douse: a water bomb (the foam bomb) placed near burning parts of the ship, or one going off there,
// starts a douse at that point, which drops water bombs of its own on the nearest flames around it, a few a second,
// until the flames are out, its time is up or the ship carries too many bombs. A douse keeps its place cool (no deck
// ember lands there for a while) and takes its own bombs off again when they did not go off. The bombs on the ship
// come from the library's attachment list, the flames and bursts from its effect streams; the douse's bombs are taps
// of the foam-bomb tool.
public sealed partial class DivuvoHost
{
    internal struct WorldDouse
    {
        public bool Live;
        public Vector2 At;
        /// <summary>
        /// EndTick closes the douse however much still burns; NextTick is the earliest tick for its
        /// next drop.
        /// </summary>
        public ulong EndTick, NextTick;
        /// <summary>
        /// Bombs whose Begin was accepted, held against MostBombs.
        /// </summary>
        public int Bombs;
    }

    internal struct WorldDouseTap
    {
        public Vector2 At;
        /// <summary>0: the slot is empty.</summary>
        public ulong Tick;
        /// <summary>
        /// The leftover check for this tap is done; the tap still counts for recognising and
        /// spacing bombs.
        /// </summary>
        public bool Cleared;
    }

    internal struct WorldCoolPlace
    {
        /// <summary>Index of a ship vertex.</summary>
        public int Point;
        /// <summary>
        /// The place is cool while this lies after the present tick, so a cleared slot with 0 never
        /// counts.
        /// </summary>
        public ulong UntilTick;
    }

    internal struct WorldSeenExplosion
    {
        public Vector2 At;
        /// <summary>0: the slot is empty.</summary>
        public ulong Tick;
    }

    internal const int MostWorldBombPictures = 64, MostWorldFlames = 512, WorldDouseSlots = 4, WorldDouseTapSlots = 24, WorldCoolSlots = 8,
        WorldSeenExplosionSlots = 8;
    /// <summary>
    /// The first is how far a bomb may shift between two updates and still be the same bomb. The
    /// other two bound, in place and time, what passes for the douse's own bomb.
    /// </summary>
    internal const float WorldBombSameMetres = 1.5f, WorldOwnBombMetres = 3f, WorldOwnBombSeconds = 1.5f;
    /// <summary>The top bytes spell WATER.</summary>
    internal const ulong WorldDouseGestureBase = 0x5741544552000000UL;

    /// <summary>
    /// The water bombs of this update and of the one before; a bomb only in the first is a new one.
    /// </summary>
    internal readonly Vector2[] _worldWaterBombsNow = new Vector2[MostWorldBombPictures], _worldWaterBombsBefore = new Vector2[MostWorldBombPictures];
    /// <summary>
    /// Gadget bombs of every kind on the ship, used to keep clear of them and to limit how many it
    /// carries.
    /// </summary>
    internal readonly Vector2[] _worldBombPictures = new Vector2[MostWorldBombPictures];
    internal readonly Vector2[] _worldFlames = new Vector2[MostWorldFlames];
    internal int _worldWaterBombsNowCount, _worldWaterBombsBeforeCount, _worldBombPictureCount, _worldFlameCount;
    internal readonly WorldDouse[] _worldDouses = new WorldDouse[WorldDouseSlots];
    internal readonly WorldDouseTap[] _worldDouseTaps = new WorldDouseTap[WorldDouseTapSlots];
    /// <summary>
    /// Next entry to write; the ring wraps, so the oldest tap is overwritten.
    /// </summary>
    internal int _worldDouseTapNext;
    internal readonly WorldCoolPlace[] _worldCoolPlaces = new WorldCoolPlace[WorldCoolSlots];
    internal readonly WorldSeenExplosion[] _worldSeenExplosions = new WorldSeenExplosion[WorldSeenExplosionSlots];
    private int _worldSeenExplosionNext;
    internal ulong _worldDouseSession;
    internal int _worldDouseCount, _worldDouseBombs, _worldDouseTakenOff, _worldDouseGestures;
    /// <summary>
    /// Outcomes the douse has caused but not yet claimed, one counter for each kind of event.
    /// </summary>
    internal int _worldDousePlacedUnseen, _worldDouseExplodedUnseen, _worldDouseRemovedUnseen;
    internal ulong _worldDouseUnseenUntilTick;

    /// <summary>The volcano's douse record in a non-sea world, or null.</summary>
    internal DivuvoWorldDouse? WorldDouseData => _world is { IsSea: false, Volcano.Douse: { } douse } ? douse : null;

    /// <summary>
    /// Cool places hold vertex indices, so they mean something only in the session they were
    /// recorded in.
    /// </summary>
    private bool WorldDouseCurrent => _session is { } s && _worldDouseSession == s.SessionId;

    private void UpdateWorldDouse()
    {
        if (WorldDouseData is not { } douse || _session is not { } session || _ports.Library is not { } native)
        {
            return;
        }
        ulong now = WorldNow;
        if (_worldDouseSession != session.SessionId)
        {
            _worldDouseSession = session.SessionId;
            Array.Clear(_worldDouses);
            Array.Clear(_worldDouseTaps);
            Array.Clear(_worldCoolPlaces);
            Array.Clear(_worldSeenExplosions);
            _worldDouseTapNext = _worldSeenExplosionNext = 0;
            // With nothing remembered, bombs already on the ship count as new in the first update
            // and can start a douse.
            _worldWaterBombsBeforeCount = 0;
            _worldDouseTakenOff = _worldDouseCount = _worldDouseBombs = 0;
            _worldDousePlacedUnseen = _worldDouseExplodedUnseen = _worldDouseRemovedUnseen = 0;
        }
        // While a batch runs the lists of the last frame stand.
        if (!native.HasAsyncWork || native.RuntimeTransportEnabled)
        {
            // The refresh has to come before the read, which walks the library's attachment list.
            native.RefreshAttachments();
            ReadWorldBombPictures(native);
        }
        for (int i = 0; i < _worldWaterBombsNowCount; i++)
        {
            Vector2 bomb = _worldWaterBombsNow[i];
            // A new bomb has no predecessor within 1.5 m and is not one the douse just dropped.
            // Without the second test each drop could start a further douse.
            if (!NearAny(_worldWaterBombsBefore, _worldWaterBombsBeforeCount, bomb, WorldBombSameMetres) && !NearWorldTap(bomb, now))
            {
                StartWorldDouse(douse, bomb, now, "placed");
            }
        }
        // Copied only after the comparison. When the list could not be refreshed both copies are
        // equal, so nothing looks new.
        Array.Copy(_worldWaterBombsNow, _worldWaterBombsBefore, _worldWaterBombsNowCount);
        _worldWaterBombsBeforeCount = _worldWaterBombsNowCount;
        ReadWorldWaterBombExplosions(native, douse, now);
        // StartWorldDouse reads the flames only when it is called, so they are read here for the
        // douses already running.
        ReadWorldFlames(native);
        for (int i = 0; i < _worldDouses.Length; i++)
        {
            if (_worldDouses[i].Live)
            {
                StepWorldDouse(ref _worldDouses[i], douse, now);
            }
        }
        // Comes last, when this update's bomb list is in place; bombs dropped just above are too
        // young to be touched.
        TakeOffWorldLeftoverBombs(now);
    }

    /// <summary>The gadget bombs on the selected ship (every kind, and the water bombs apart), from the attachment list.</summary>
    private void ReadWorldBombPictures(NativeSession native)
    {
        // Both counts restart, and entries past them are stale. The cap covers all gadget bombs
        // together, so a water bomb listed after the 64th is not seen.
        _worldBombPictureCount = _worldWaterBombsNowCount = 0;
        uint ship = SelectedNativeShip;
        for (int i = 0; i < native.AttachmentCount && _worldBombPictureCount < MostWorldBombPictures; i++)
        {
            AttachmentState a = native.GetAttachment(i);
            if (a.Kind != AttachmentKind.Gadget || a.GadgetType == AttachmentGadgetType.StressMeter || a.ShipId != ship)
            {
                continue;
            }
            var at = new Vector2(a.Position.X, a.Position.Y);
            _worldBombPictures[_worldBombPictureCount++] = at;
            if (a.GadgetType == AttachmentGadgetType.FoamBomb && _worldWaterBombsNowCount < MostWorldBombPictures)
            {
                _worldWaterBombsNow[_worldWaterBombsNowCount++] = at;
            }
        }
    }

    private void ReadWorldFlames(NativeSession native)
    {
        _worldFlameCount = 0;
        uint ship = SelectedNativeShip;
        ShipFlameRenderSpec[] flames = native.ShipFlameRenderSpecs;
        // The stream's count is bounded by the array's length before it is used as an index limit.
        int n = (int)Math.Min(native.VfxStreamInfo.ShipFlameCount, (uint)flames.Length);
        for (int i = 0; i < n && _worldFlameCount < MostWorldFlames; i++)
        {
            if (flames[i].ShipId == ship)
            {
                _worldFlames[_worldFlameCount++] = new Vector2(flames[i].BaseCenterX, flames[i].BaseCenterY);
            }
        }
    }

    /// <summary>A water bomb that went off on the ship (a burst of the foam style) starts a douse where it burst, once.</summary>
    private void ReadWorldWaterBombExplosions(NativeSession native, DivuvoWorldDouse douse, ulong now)
    {
        uint ship = SelectedNativeShip;
        ExplosionRenderSpec[] explosions = native.ExplosionRenderSpecs;
        int n = (int)Math.Min(native.VfxStreamInfo.ExplosionCount, (uint)explosions.Length);
        for (int i = 0; i < n; i++)
        {
            ref readonly ExplosionRenderSpec e = ref explosions[i];
            var at = new Vector2(e.CenterX, e.CenterY);
            // A burst can stay in the stream for several updates, so one already answered is
            // skipped, as are bursts of the douse's own bombs.
            if (e.BlastStyle != 2 || e.ShipId != ship || SeenWorldExplosion(at, now) || NearWorldTap(at, now))
            {
                continue;
            }
            // Recorded before the douse starts, and even if none does, so a burst with no flames
            // near is not tried again while it is remembered. Tick is at least 1 because 0 marks
            // an empty slot.
            _worldSeenExplosions[_worldSeenExplosionNext] = new WorldSeenExplosion { At = at, Tick = Math.Max(1, now) };
            _worldSeenExplosionNext = (_worldSeenExplosionNext + 1) % _worldSeenExplosions.Length;
            StartWorldDouse(douse, at, now, "went_off");
        }
    }

    /// <summary>
    /// Does nothing unless a flame burns within the radius. The flames are read anew because
    /// callers get here before the update's own read.
    /// </summary>
    internal void StartWorldDouse(DivuvoWorldDouse douse, Vector2 at, ulong tick, string why)
    {
        if (_ports.Library is { } native)
        {
            ReadWorldFlames(native);
        }
        if (!AnyWorldFlameWithin(at, douse.Radius))
        {
            return;
        }
        ulong end = tick + DivuvoWorldEruptionPlan.WorldTicks(douse.Seconds);
        int free = -1;
        for (int i = 0; i < _worldDouses.Length; i++)
        {
            ref WorldDouse d = ref _worldDouses[i];
            // Less than half a radius apart counts as the same douse: a radius of 12 m gives 144 /
            // 4 = 36, so under 6 m. Only its end moves; its bomb count and cool place stay as they
            // are.
            if (d.Live && Vector2.DistanceSquared(d.At, at) < douse.Radius * douse.Radius / 4f)
            {
                d.EndTick = Math.Max(d.EndTick, end);
                return;
            }
            if (!d.Live && free < 0)
            {
                free = i;
            }
        }
        if (free < 0)
        {
            // With every slot live the new douse is dropped, not queued.
            return;
        }
        // NextTick is the present tick, so the first bomb can fall in the same update.
        _worldDouses[free] = new WorldDouse { Live = true, At = at, EndTick = end, NextTick = tick, Bombs = 0 };
        _worldDouseCount++;
        CoolWorldPlace(at, tick + DivuvoWorldEruptionPlan.WorldTicks(douse.CoolSeconds));
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_DOUSE world={0} ship={1} at={2:0.#},{3:0.#} why={4} flames={5} douses={6} path={7}",
            _world.Id, SelectedShipEntryOrNull?.Id ?? "none", at.X, at.Y, why, _worldFlameCount, _worldDouseCount,
            _session?.RuntimeTransportEnabled == true ? "runtime_queue" : "direct"));
    }

    /// <summary>
    /// Ends the douse, waits, or drops at most one bomb. Waiting for the library does not stop the
    /// clock, so a long suspension can use up the douse's time.
    /// </summary>
    internal void StepWorldDouse(ref WorldDouse d, DivuvoWorldDouse douse, ulong tick)
    {
        // The limit on the ship counts gadget bombs of every kind, the player's included.
        if (tick >= d.EndTick || d.Bombs >= douse.MostBombs || _worldBombPictureCount >= douse.MostBombsOnShip)
        {
            d.Live = false;
            return;
        }
        if (tick < d.NextTick || _suspended || _session is not { } session || (!session.RuntimeTransportEnabled && session.HasAsyncWork))
        {
            return;
        }
        float r2 = douse.Radius * douse.Radius;
        bool anyNear = false;
        int chosen = -1;
        float best = float.MaxValue;
        ulong spacingTicks = 64;
        for (int i = 0; i < _worldFlameCount; i++)
        {
            Vector2 flame = _worldFlames[i];
            float d2 = Vector2.DistanceSquared(flame, d.At);
            if (!(d2 < r2))
            {
                continue;
            }
            anyNear = true;
            // Takes the flame nearest the douse's centre that has no bomb close by and no recent
            // tap. The taps stand in for bombs not yet in the attachment list. With flames at 2 m
            // and 5 m and a bomb beside the first, the second is chosen.
            if (d2 < best && !NearAny(_worldBombPictures, _worldBombPictureCount, flame, douse.Clear)
                && !NearWorldTapWithin(flame, douse.Spacing, tick, spacingTicks))
            {
                best = d2;
                chosen = i;
            }
        }
        // Flames that already have a bomb near them still count, so the douse waits for those
        // bombs and ends only when nothing burns in its radius.
        if (!anyNear)
        {
            if (d.Bombs > 0)
            {
                WorldSound?.Douse();
            }
            d.Live = false;
            return;
        }
        if (chosen >= 0)
        {
            // After a refusal NextTick is unchanged, so the drop is tried again on the next
            // update.
            if (!SubmitWorldWaterBomb(_worldFlames[chosen], tick))
            {
                return;
            }
            d.Bombs++;
        }
        // Moves on even when no flame was free, so the next search also waits a gap.
        d.NextTick = tick + DivuvoWorldEruptionPlan.WorldTicks(douse.Gap);
    }

    private ulong NextWorldDouseGesture(ulong session)
    {
        _worldDouseGestures++;
        // The count fills the low 16 bits and the session's low bits sit above it: session 5 and
        // count 1 add 0x00050001 to the base.
        return WorldDouseGestureBase | ((ulong)_worldDouseGestures & 0xFFFF) | ((session & 0xFFFF) << 16);
    }

    /// <summary>
    /// The previous position equals the present one, so the tool sees a tap and no stroke.
    /// </summary>
    private ToolCommand WorldWaterBombTap(ToolPhase phase, ulong gesture, Vector2 at) => new()
    {
        ToolId = (uint)ToolId.FoamBomb,
        Phase = (uint)phase,
        GestureId = gesture,
        WorldX = at.X,
        WorldY = at.Y,
        PreviousWorldX = at.X,
        PreviousWorldY = at.Y,
        TargetShipId = SelectedNativeShip,
    };

    /// <summary>
    /// Begin decides: if it is refused nothing is recorded and the caller may try again. Begin and
    /// End must carry the same gesture id.
    /// </summary>
    internal bool SubmitWorldWaterBomb(Vector2 at, ulong tick)
    {
        if (_session is not { } session)
        {
            return false;
        }
        ulong gesture = NextWorldDouseGesture(session.SessionId);
        if (!TrySubmitWorldTool(WorldWaterBombTap(ToolPhase.Begin, gesture, at)))
        {
            return false;
        }
        TrySubmitWorldTool(WorldWaterBombTap(ToolPhase.End, gesture, at));
        _worldDouseTaps[_worldDouseTapNext] = new WorldDouseTap { At = at, Tick = Math.Max(1, tick), Cleared = false };
        _worldDouseTapNext = (_worldDouseTapNext + 1) % _worldDouseTaps.Length;
        // Two outcomes are expected of a dropped bomb, being placed and going off;
        // TakeOffWorldLeftoverBombs corrects the second if it has to remove the bomb.
        _worldDousePlacedUnseen++;
        _worldDouseExplodedUnseen++;
        _worldDouseBombs++;
        _worldDouseUnseenUntilTick = tick + DivuvoWorldEruptionPlan.WorldTicks(3);
        return true;
    }

    /// <summary>A douse bomb still on the ship a second after it was dropped (no fire set it off) is taken off again,
    /// one for each tap.</summary>
    internal void TakeOffWorldLeftoverBombs(ulong tick)
    {
        for (int i = 0; i < _worldDouseTaps.Length; i++)
        {
            ref WorldDouseTap tap = ref _worldDouseTaps[i];
            if (tap.Tick == 0 || tap.Cleared || tick < tap.Tick + 64)
            {
                continue;
            }
            // Marked first, so a tap whose bomb is already gone is not searched for again.
            tap.Cleared = true;
            int bomb = -1;
            for (int b = 0; b < _worldWaterBombsNowCount; b++)
            {
                if (Vector2.DistanceSquared(_worldWaterBombsNow[b], tap.At) < WorldOwnBombMetres * WorldOwnBombMetres)
                {
                    bomb = b;
                    break;
                }
            }
            if (bomb < 0)
            {
                continue;
            }
            if (_suspended || _session is not { } session || (!session.RuntimeTransportEnabled && session.HasAsyncWork))
            {
                // Nothing can be sent now, so the mark is undone and the check runs again later.
                // The same holds for the remaining taps, hence the return.
                tap.Cleared = false;
                return;
            }
            // The tap goes to the bomb's listed position, which can lie up to 3 m from where it
            // was dropped.
            Vector2 at = _worldWaterBombsNow[bomb];
            ulong gesture = NextWorldDouseGesture(session.SessionId);
            if (!TrySubmitWorldTool(WorldWaterBombTap(ToolPhase.Begin, gesture, at)))
            {
                return;
            }
            TrySubmitWorldTool(WorldWaterBombTap(ToolPhase.End, gesture, at));
            _worldDouseTakenOff++;
            if (_worldDouseExplodedUnseen > 0)
            {
                // This bomb will not go off any more, so a removal is expected in place of a
                // burst.
                _worldDouseExplodedUnseen--;
            }
            _worldDouseRemovedUnseen++;
            _worldDouseUnseenUntilTick = tick + DivuvoWorldEruptionPlan.WorldTicks(3);
        }
    }

    /// <summary>Some point lies strictly within <paramref name="metres"/> of <paramref name="at"/>.</summary>
    internal static bool NearAny(Vector2[] points, int count, Vector2 at, float metres)
    {
        // Squared distances spare a root for each point. Only the first count entries are valid,
        // and a count of 0 gives false.
        float m2 = metres * metres;
        for (int i = 0; i < count; i++)
        {
            if (Vector2.DistanceSquared(points[i], at) < m2)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Within 3 m of a douse tap of the last 1.5 s: the douse's own bomb.</summary>
    internal bool NearWorldTap(Vector2 at, ulong tick) =>
        NearWorldTapWithin(at, WorldOwnBombMetres, tick, DivuvoWorldEruptionPlan.WorldTicks(WorldOwnBombSeconds));

    internal bool NearWorldTapWithin(Vector2 at, float metres, ulong tick, ulong ticks)
    {
        float m2 = metres * metres;
        foreach (WorldDouseTap tap in _worldDouseTaps)
        {
            // Math.Min keeps the unsigned age from wrapping when a tap is later than tick: tap 103
            // at tick 100 has age 0. The age limit is inclusive, the distance limit is not.
            if (tap.Tick != 0 && tick - Math.Min(tick, tap.Tick) <= ticks && Vector2.DistanceSquared(tap.At, at) < m2)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A water-bomb burst within 3 m was answered in the last 96 ticks.</summary>
    private bool SeenWorldExplosion(Vector2 at, ulong tick)
    {
        foreach (WorldSeenExplosion seen in _worldSeenExplosions)
        {
            if (seen.Tick != 0 && tick - Math.Min(tick, seen.Tick) <= 96 && Vector2.DistanceSquared(seen.At, at) < WorldOwnBombMetres * WorldOwnBombMetres)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Looks at the list ReadWorldFlames last filled, so that has to run first for an up-to-date
    /// answer.
    /// </summary>
    internal bool AnyWorldFlameWithin(Vector2 at, float radius) => NearAny(_worldFlames, _worldFlameCount, at, radius);

    /// <summary>The ship vertex nearest the point stays cool until the tick; it takes the slot that runs out first.</summary>
    internal void CoolWorldPlace(Vector2 at, ulong until)
    {
        ShipRenderVertex[] points = WorldDeckPoints(out int n);
        int nearest = -1;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            float d2 = Vector2.DistanceSquared(new Vector2(points[i].X, points[i].Y), at);
            if (d2 < best)
            {
                best = d2;
                nearest = i;
            }
        }
        // Without ship points there is nothing to tie the place to, and no slot is used.
        if (nearest < 0)
        {
            return;
        }
        int slot = 0;
        for (int i = 1; i < _worldCoolPlaces.Length; i++)
        {
            // Empty slots hold 0 and go first. When all eight are in use, the one nearest its end
            // is overwritten even if it still runs.
            if (_worldCoolPlaces[i].UntilTick < _worldCoolPlaces[slot].UntilTick)
            {
                slot = i;
            }
        }
        _worldCoolPlaces[slot] = new WorldCoolPlace { Point = nearest, UntilTick = until };
    }

    /// <summary>A place a douse keeps cool: no deck ember picks it while a cool place within the douse's reach lasts.</summary>
    internal bool WorldPlaceKeptCool(float x, float y)
    {
        if (WorldDouseData is not { } douse || !WorldDouseCurrent)
        {
            return false;
        }
        ShipRenderVertex[] points = WorldDeckPoints(out int n);
        ulong now = WorldNow;
        float r2 = douse.Radius * douse.Radius;
        foreach (WorldCoolPlace place in _worldCoolPlaces)
        {
            // The index is checked against the present count, and the vertex's present position is
            // used, so the cool place moves with the ship.
            if (place.UntilTick > now && (uint)place.Point < (uint)n)
            {
                float dx = points[place.Point].X - x, dy = points[place.Point].Y - y;
                if (dx * dx + dy * dy < r2)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>An outcome of a gadget the douse placed, set off or took off itself is claimed here, so analytics
    /// counts only the player's.</summary>
    internal bool WorldDouseOwnsGadgetEvent(OutcomeEventKind kind)
    {
        // Past this tick nothing is claimed, so an outcome that never came cannot swallow a later
        // one of the player's.
        if (WorldNow >= _worldDouseUnseenUntilTick)
        {
            return false;
        }
        // A reference, pointed at another counter below, so the decrement changes the field
        // itself.
        ref int unseen = ref _worldDousePlacedUnseen;
        switch (kind)
        {
            case OutcomeEventKind.GadgetPlaced:
                break;
            case OutcomeEventKind.BombWentOff:
                unseen = ref _worldDouseExplodedUnseen;
                break;
            case OutcomeEventKind.GadgetRemoved:
                unseen = ref _worldDouseRemovedUnseen;
                break;
            default:
                return false;
        }
        if (unseen <= 0)
        {
            return false;
        }
        // Each claim uses up one expected outcome, so call this once per event. After one drop the
        // first GadgetPlaced gives true and a second one false.
        unseen--;
        return true;
    }
}
