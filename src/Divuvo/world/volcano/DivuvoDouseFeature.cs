using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// The volcano's douse: a water bomb (the foam bomb) placed near burning parts of the ship, or one going off there,
/// starts a douse at that point, which drops water bombs of its own on the nearest flames around it, a few a second,
/// until the flames are out, its time is up or the ship carries too many bombs. A douse keeps its place cool (no deck
/// ember lands there for a while) and takes its own bombs off again when they did not go off. The bombs on the ship
/// come from the snapshot's attachment list, the flames and bursts from its effect streams; the douse's bombs are taps
/// of the foam-bomb tool.
/// </summary>
internal sealed class DivuvoDouseFeature : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    /// <summary>A new session has no douse, no tap waiting and no bomb seen.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId)
    {
        _session = sessionId;
        Array.Clear(_douses);
        Array.Clear(_taps);
        Array.Clear(_coolPlaces);
        Array.Clear(_seenExplosions);
        _tapNext = _seenExplosionNext = 0;
        _waterBombsBeforeCount = 0;
        _count = _bombs = _takenOff = 0;
        _placedUnseen = _explodedUnseen = _removedUnseen = 0;
        _end.Drop();
    }

    private readonly DivuvoOwedEnd _end = new();

    /// <summary>An End of a tap the road refused, still to be sent.</summary>
    internal bool EndOwed => _end.Owed;

    internal struct Douse
    {
        public bool Live;
        public Vector2 At;
        public ulong EndTick, NextTick;
        public int Bombs;
    }

    internal struct Tap
    {
        public Vector2 At;
        /// <summary>0: the slot is empty.</summary>
        public ulong Tick;
        public bool Cleared;
    }

    internal struct CoolPlace
    {
        /// <summary>Index of a ship vertex.</summary>
        public int Point;
        public ulong UntilTick;
    }

    internal struct SeenExplosion
    {
        public Vector2 At;
        /// <summary>0: the slot is empty.</summary>
        public ulong Tick;
    }

    internal const int MostBombPictures = 64, MostFlames = 512, DouseSlots = 4, TapSlots = 24, CoolSlots = 8, SeenExplosionSlots = 8;
    internal const float BombSameMetres = 1.5f, OwnBombMetres = 3f, OwnBombSeconds = 1.5f;
    /// <summary>The top bytes spell WATER.</summary>
    internal const ulong GestureBase = 0x5741544552000000UL;

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly Func<Divuvo.Audio.DivuvoWorldSound?> _sound;
    private readonly DivuvoDeckPoints _points;
    private readonly Vector2[] _waterBombsNow = new Vector2[MostBombPictures], _waterBombsBefore = new Vector2[MostBombPictures];
    private readonly Vector2[] _bombPictures = new Vector2[MostBombPictures];
    private readonly Vector2[] _flames = new Vector2[MostFlames];
    private int _waterBombsNowCount, _waterBombsBeforeCount, _bombPictureCount, _flameCount;
    private readonly Douse[] _douses = new Douse[DouseSlots];
    private readonly Tap[] _taps = new Tap[TapSlots];
    private int _tapNext;
    private readonly CoolPlace[] _coolPlaces = new CoolPlace[CoolSlots];
    private readonly SeenExplosion[] _seenExplosions = new SeenExplosion[SeenExplosionSlots];
    private int _seenExplosionNext;
    private ulong _session;
    private int _count, _bombs, _takenOff, _gestures;
    private int _placedUnseen, _explodedUnseen, _removedUnseen;
    private ulong _unseenUntilTick;

    public DivuvoDouseFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road,
        Func<Divuvo.Audio.DivuvoWorldSound?> sound, DivuvoDeckPoints points)
    {
        _host = host;
        _status = status;
        _road = road;
        _sound = sound;
        _points = points;
    }

    /// <summary>The volcano's douse record in a non-sea world, or null.</summary>
    public DivuvoWorldDouse? Record => _host.World is { IsSea: false, Volcano.Douse: { } douse } ? douse : null;

    private bool Current => _status.SessionId() is { } id && _session == id;

    /// <summary>Douses started this session.</summary>
    internal int Count => _count;

    /// <summary>Water bombs the douses dropped this session.</summary>
    internal int Bombs => _bombs;

    /// <summary>Douse bombs left lying on the ship this session that were taken off again.</summary>
    internal int TakenOff => _takenOff;

    internal int WaterBombsNowCount => _waterBombsNowCount;

    internal ReadOnlySpan<Douse> Douses => _douses;

    internal Vector2[] Flames => _flames;

    internal int FlameCount
    {
        get => _flameCount;
        set => _flameCount = value;
    }

    internal Vector2[] BombPictures => _bombPictures;

    internal int BombPictureCount
    {
        get => _bombPictureCount;
        set => _bombPictureCount = value;
    }

    internal Tap[] Taps => _taps;

    // The pools, for the starting-value test.
    internal Vector2[] WaterBombsNow => _waterBombsNow;

    internal Vector2[] WaterBombsBefore => _waterBombsBefore;

    internal CoolPlace[] CoolPlaces => _coolPlaces;

    internal SeenExplosion[] SeenExplosions => _seenExplosions;

    internal Douse[] DousePool => _douses;

    public void Update()
    {
        if (Record is not { } douse || _status.SessionId() is not { } id || _host.Snapshot is not { } snapshot)
        {
            return;
        }
        ulong now = _status.Now();
        // A tap whose End the road refused is closed before the douse taps again.
        _end.Settle(_road, id, now);
        // While a batch runs the lists of the last frame stand.
        if (!snapshot.HasAsyncWork || snapshot.RuntimeTransportEnabled)
        {
            snapshot.RefreshAttachments();
            ReadBombPictures(snapshot);
        }
        for (int i = 0; i < _waterBombsNowCount; i++)
        {
            Vector2 bomb = _waterBombsNow[i];
            if (!NearAny(_waterBombsBefore, _waterBombsBeforeCount, bomb, BombSameMetres) && !NearTap(bomb, now))
            {
                Start(douse, bomb, now, "placed");
            }
        }
        Array.Copy(_waterBombsNow, _waterBombsBefore, _waterBombsNowCount);
        _waterBombsBeforeCount = _waterBombsNowCount;
        ReadWaterBombExplosions(snapshot, douse, now);
        ReadFlames(snapshot);
        for (int i = 0; i < _douses.Length; i++)
        {
            if (_douses[i].Live)
            {
                Step(ref _douses[i], douse, now);
            }
        }
        TakeOffLeftoverBombs(now);
    }

    /// <summary>The gadget bombs on the selected ship (every kind, and the water bombs apart), from the attachment list.</summary>
    private void ReadBombPictures(IDivuvoSnapshotView snapshot)
    {
        _bombPictureCount = _waterBombsNowCount = 0;
        uint ship = _road.TargetShipId;
        for (int i = 0; i < snapshot.AttachmentCount && _bombPictureCount < MostBombPictures; i++)
        {
            AttachmentState a = snapshot.GetAttachment(i);
            if (a.Kind != AttachmentKind.Gadget || a.GadgetType == AttachmentGadgetType.StressMeter || a.ShipId != ship)
            {
                continue;
            }
            var at = new Vector2(a.Position.X, a.Position.Y);
            _bombPictures[_bombPictureCount++] = at;
            if (a.GadgetType == AttachmentGadgetType.FoamBomb && _waterBombsNowCount < MostBombPictures)
            {
                _waterBombsNow[_waterBombsNowCount++] = at;
            }
        }
    }

    private void ReadFlames(IDivuvoSnapshotView snapshot)
    {
        _flameCount = 0;
        uint ship = _road.TargetShipId;
        ShipFlameRenderSpec[] flames = snapshot.ShipFlameRenderSpecs;
        int n = (int)Math.Min(snapshot.VfxStreamInfo.ShipFlameCount, (uint)flames.Length);
        for (int i = 0; i < n && _flameCount < MostFlames; i++)
        {
            if (flames[i].ShipId == ship)
            {
                _flames[_flameCount++] = new Vector2(flames[i].BaseCenterX, flames[i].BaseCenterY);
            }
        }
    }

    /// <summary>A water bomb that went off on the ship (a burst of the foam style) starts a douse where it burst, once.</summary>
    private void ReadWaterBombExplosions(IDivuvoSnapshotView snapshot, DivuvoWorldDouse douse, ulong now)
    {
        uint ship = _road.TargetShipId;
        ExplosionRenderSpec[] explosions = snapshot.ExplosionRenderSpecs;
        int n = (int)Math.Min(snapshot.VfxStreamInfo.ExplosionCount, (uint)explosions.Length);
        for (int i = 0; i < n; i++)
        {
            ref readonly ExplosionRenderSpec e = ref explosions[i];
            var at = new Vector2(e.CenterX, e.CenterY);
            if (e.BlastStyle != 2 || e.ShipId != ship || Seen(at, now) || NearTap(at, now))
            {
                continue;
            }
            _seenExplosions[_seenExplosionNext] = new SeenExplosion { At = at, Tick = Math.Max(1, now) };
            _seenExplosionNext = (_seenExplosionNext + 1) % _seenExplosions.Length;
            Start(douse, at, now, "went_off");
        }
    }

    internal void Start(DivuvoWorldDouse douse, Vector2 at, ulong tick, string why)
    {
        if (_host.Snapshot is { } snapshot)
        {
            ReadFlames(snapshot);
        }
        if (!AnyFlameWithin(at, douse.Radius))
        {
            return;
        }
        ulong end = tick + DivuvoWorldEruptionPlan.WorldTicks(douse.Seconds);
        int free = -1;
        for (int i = 0; i < _douses.Length; i++)
        {
            ref Douse d = ref _douses[i];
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
            return;
        }
        _douses[free] = new Douse { Live = true, At = at, EndTick = end, NextTick = tick, Bombs = 0 };
        _count++;
        Cool(at, tick + DivuvoWorldEruptionPlan.WorldTicks(douse.CoolSeconds));
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_DOUSE world={0} ship={1} at={2:0.#},{3:0.#} why={4} flames={5} douses={6} path={7}",
            _host.World.Id, _host.SelectedShipOrNull?.Id ?? "none", at.X, at.Y, why, _flameCount, _count,
            _status.RuntimeTransport() ? "runtime_queue" : "direct"));
    }

    internal void Step(ref Douse d, DivuvoWorldDouse douse, ulong tick)
    {
        if (tick >= d.EndTick || d.Bombs >= douse.MostBombs || _bombPictureCount >= douse.MostBombsOnShip)
        {
            d.Live = false;
            return;
        }
        if (tick < d.NextTick || !_status.MayTouchWorld())
        {
            return;
        }
        int chosen = ChooseFlame(d.At, douse, tick, out bool anyNear);
        if (!anyNear)
        {
            if (d.Bombs > 0)
            {
                _sound()?.Douse();
            }
            d.Live = false;
            return;
        }
        if (chosen >= 0)
        {
            if (!SubmitWaterBomb(_flames[chosen], tick))
            {
                return;
            }
            d.Bombs++;
        }
        d.NextTick = tick + DivuvoWorldEruptionPlan.WorldTicks(douse.Gap);
    }

    /// <summary>The flame nearest the douse's point within its reach that no bomb on the ship covers and no recent
    /// douse bomb fell near; -1 when none. <paramref name="anyNear"/>: some flame burns within reach at all.</summary>
    internal int ChooseFlame(Vector2 at, DivuvoWorldDouse douse, ulong tick, out bool anyNear)
    {
        float r2 = douse.Radius * douse.Radius;
        anyNear = false;
        int chosen = -1;
        float best = float.MaxValue;
        for (int i = 0; i < _flameCount; i++)
        {
            Vector2 flame = _flames[i];
            float d2 = Vector2.DistanceSquared(flame, at);
            if (!(d2 < r2))
            {
                continue;
            }
            anyNear = true;
            if (d2 < best && !NearAny(_bombPictures, _bombPictureCount, flame, douse.Clear)
                && !NearTapWithin(flame, douse.Spacing, tick, 64))
            {
                best = d2;
                chosen = i;
            }
        }
        return chosen;
    }

    private ulong NextGesture(ulong session)
    {
        _gestures++;
        return GestureBase | ((ulong)_gestures & 0xFFFF) | ((session & 0xFFFF) << 16);
    }

    private ToolCommand WaterBombTap(ToolPhase phase, ulong gesture, Vector2 at) =>
        ToolCommands.At(ToolId.FoamBomb, phase, gesture, at, _road.TargetShipId);

    internal bool SubmitWaterBomb(Vector2 at, ulong tick)
    {
        if (_status.SessionId() is not { } id || !_end.Settle(_road, id, tick))
        {
            return false;
        }
        ulong gesture = NextGesture(id);
        if (!_road.Submit(WaterBombTap(ToolPhase.Begin, gesture, at)))
        {
            return false;
        }
        // The bomb is down; a refused End of its tap is sent again on later frames.
        _end.Send(_road, id, WaterBombTap(ToolPhase.End, gesture, at), tick);
        _taps[_tapNext] = new Tap { At = at, Tick = Math.Max(1, tick), Cleared = false };
        _tapNext = (_tapNext + 1) % _taps.Length;
        _placedUnseen++;
        _explodedUnseen++;
        _bombs++;
        _unseenUntilTick = tick + DivuvoWorldEruptionPlan.WorldTicks(3);
        return true;
    }

    /// <summary>A douse bomb still on the ship a second after it was dropped (no fire set it off) is taken off again,
    /// one for each tap.</summary>
    internal void TakeOffLeftoverBombs(ulong tick)
    {
        for (int i = 0; i < _taps.Length; i++)
        {
            ref Tap tap = ref _taps[i];
            if (tap.Tick == 0 || tap.Cleared || tick < tap.Tick + 64)
            {
                continue;
            }
            tap.Cleared = true;
            int bomb = -1;
            for (int b = 0; b < _waterBombsNowCount; b++)
            {
                if (Vector2.DistanceSquared(_waterBombsNow[b], tap.At) < OwnBombMetres * OwnBombMetres)
                {
                    bomb = b;
                    break;
                }
            }
            if (bomb < 0)
            {
                continue;
            }
            if (!_status.MayTouchWorld() || _status.SessionId() is not { } id || !_end.Settle(_road, id, tick))
            {
                tap.Cleared = false;
                return;
            }
            Vector2 at = _waterBombsNow[bomb];
            ulong gesture = NextGesture(id);
            if (!_road.Submit(WaterBombTap(ToolPhase.Begin, gesture, at)))
            {
                return;
            }
            _end.Send(_road, id, WaterBombTap(ToolPhase.End, gesture, at), tick);
            _takenOff++;
            if (_explodedUnseen > 0)
            {
                _explodedUnseen--;
            }
            _removedUnseen++;
            _unseenUntilTick = tick + DivuvoWorldEruptionPlan.WorldTicks(3);
        }
    }

    /// <summary>Some point lies strictly within <paramref name="metres"/> of <paramref name="at"/>.</summary>
    internal static bool NearAny(Vector2[] points, int count, Vector2 at, float metres)
    {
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
    internal bool NearTap(Vector2 at, ulong tick) => NearTapWithin(at, OwnBombMetres, tick, DivuvoWorldEruptionPlan.WorldTicks(OwnBombSeconds));

    internal bool NearTapWithin(Vector2 at, float metres, ulong tick, ulong ticks)
    {
        float m2 = metres * metres;
        foreach (Tap tap in _taps)
        {
            if (tap.Tick != 0 && tick - Math.Min(tick, tap.Tick) <= ticks && Vector2.DistanceSquared(tap.At, at) < m2)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A water-bomb burst within 3 m was answered in the last 96 ticks.</summary>
    private bool Seen(Vector2 at, ulong tick)
    {
        foreach (SeenExplosion seen in _seenExplosions)
        {
            if (seen.Tick != 0 && tick - Math.Min(tick, seen.Tick) <= 96 && Vector2.DistanceSquared(seen.At, at) < OwnBombMetres * OwnBombMetres)
            {
                return true;
            }
        }
        return false;
    }

    internal bool AnyFlameWithin(Vector2 at, float radius) => NearAny(_flames, _flameCount, at, radius);

    /// <summary>The ship vertex nearest the point stays cool until the tick; it takes the slot that runs out first.</summary>
    internal void Cool(Vector2 at, ulong until)
    {
        ReadOnlySpan<ShipRenderVertex> points = _points.Read();
        int nearest = -1;
        float best = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d2 = Vector2.DistanceSquared(new Vector2(points[i].X, points[i].Y), at);
            if (d2 < best)
            {
                best = d2;
                nearest = i;
            }
        }
        if (nearest < 0)
        {
            return;
        }
        int slot = 0;
        for (int i = 1; i < _coolPlaces.Length; i++)
        {
            if (_coolPlaces[i].UntilTick < _coolPlaces[slot].UntilTick)
            {
                slot = i;
            }
        }
        _coolPlaces[slot] = new CoolPlace { Point = nearest, UntilTick = until };
    }

    /// <summary>A place a douse keeps cool: no deck ember picks it while a cool place within the douse's reach lasts.</summary>
    public bool KeptCool(float x, float y)
    {
        if (Record is not { } douse || !Current)
        {
            return false;
        }
        ReadOnlySpan<ShipRenderVertex> points = _points.Read();
        ulong now = _status.Now();
        float r2 = douse.Radius * douse.Radius;
        foreach (CoolPlace place in _coolPlaces)
        {
            if (place.UntilTick > now && (uint)place.Point < (uint)points.Length)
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
    public bool OwnsGadgetEvent(OutcomeEventKind kind)
    {
        if (_status.Now() >= _unseenUntilTick)
        {
            return false;
        }
        ref int unseen = ref _placedUnseen;
        switch (kind)
        {
            case OutcomeEventKind.GadgetPlaced:
                break;
            case OutcomeEventKind.BombWentOff:
                unseen = ref _explodedUnseen;
                break;
            case OutcomeEventKind.GadgetRemoved:
                unseen = ref _removedUnseen;
                break;
            default:
                return false;
        }
        if (unseen <= 0)
        {
            return false;
        }
        unseen--;
        return true;
    }
}
