using System.Globalization;
using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// The reef's tide on the session: the world button (or "divuvo_world_ebb") draws the sea down around the ship until
/// it sits on the reef, holds, floods back, and a high tide after the flood lifts the ship clear of the coral heads.
/// The water level is one held wave-tool gesture, moved as the level changes.
/// </summary>
internal sealed class DivuvoTideFeature : IDivuvoFeature, IDivuvoWorldEvent
{
    string IDivuvoWorldEvent.WorldId => "reef";

    // The reef's button takes no press while a high tide falls, and shows lit while the water is away from its level.
    bool IDivuvoWorldEvent.Busy => Current && _tide.Now == DivuvoWorldTide.State.HighFalling;

    bool IDivuvoWorldEvent.Lit => Current && _tide.Now != DivuvoWorldTide.State.In;

    /// <summary>The reef's button floods while the water is out or going out.</summary>
    string IDivuvoWorldEvent.NameKey(string key) =>
        Current && _tide.Now is DivuvoWorldTide.State.GoingOut or DivuvoWorldTide.State.Out ? "world_action_reef_flood" : key;

    /// <summary>The reef's press: a high tide starts to fall, water that is out comes back, otherwise it goes out.</summary>
    void IDivuvoWorldEvent.Press()
    {
        switch (Current ? _tide.Now : DivuvoWorldTide.State.In)
        {
            case DivuvoWorldTide.State.HighFalling:
                break;
            case DivuvoWorldTide.State.HighRising or DivuvoWorldTide.State.High:
                EndHigh("button");
                break;
            case DivuvoWorldTide.State.GoingOut or DivuvoWorldTide.State.Out:
                StartFlood("button");
                break;
            default:
                StartEbb("button");
                break;
        }
    }

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    /// <summary>A new session starts the tide in, nothing held, the launch option's schedule from its start.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId)
    {
        _session = sessionId;
        _tide.Reset(_status.Now());
        _held = false;
        _end.Drop();
        _schedule.Restart();
    }

    internal const ulong GestureBase = 0x5449444500000000UL;

    private readonly DivuvoWorldTide _tide = new();
    private readonly DivuvoWorldLaunchSchedule _schedule = new("divuvo_world_ebb", "DIVUVO_MVP_WORLD_EBB_REJECTED");
    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly Action _depthDue;
    private ulong _session, _gesture;
    private bool _held;
    private float _sentX, _sentY;
    private readonly DivuvoOwedEnd _end = new();

    public DivuvoTideFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road, Action depthDue)
    {
        _host = host;
        _status = status;
        _road = road;
        _depthDue = depthDue;
    }

    /// <summary>The tide's own state, for the button, the hints and tests.</summary>
    internal DivuvoWorldTide Tide => _tide;

    /// <summary>The reef's ebb record in a non-sea world, or null.</summary>
    private DivuvoWorldEbb? Ebb => _host.World is { IsSea: false, Reef.Ebb: { } ebb } ? ebb : null;

    /// <summary>The tide belongs to the running session.</summary>
    public bool Current => _status.SessionId() is { } s && _session == s;

    /// <summary>The high tide's height now (m), 0 outside its session.</summary>
    /// <summary>The ebb holds the water with the wave tool.</summary>
    public bool Held => _held;

    public float HighNow => Current ? _tide.High : 0f;

    public void Update()
    {
        if (Ebb is not { } ebb || _status.SessionId() is not { } sessionId)
        {
            return;
        }
        ulong now = _status.Now();
        if (_schedule.Due(now, 0))
        {
            _ = _tide.Now is DivuvoWorldTide.State.GoingOut or DivuvoWorldTide.State.Out ? StartFlood("launch_option") : StartEbb("launch_option");
        }
        DivuvoWorldTide.State before = _tide.Now;
        string? word = _tide.Advance(now, ebb, HighTideMetres());
        if (word is not null)
        {
            Log(word, word is "high_falling" or "coming_in" ? "timer" : before == DivuvoWorldTide.State.HighFalling ? "high_tide_over" : "level");
        }
        if (_tide.TakeDepthDue())
        {
            // The high tide moves the water's depth: the bed depth goes again with it.
            _depthDue();
        }
        // An ebb whose End the road refused is let go before the water is held again.
        if (!_end.Settle(_road, sessionId, now) || !_status.MayTouchWorld())
        {
            return;
        }
        float high = _tide.High;
        if ((_tide.Now == DivuvoWorldTide.State.In || _tide.Level <= 0f) && high <= 0f)
        {
            EndWorldTideGesture();
            return;
        }
        float y = -(_tide.Metres * _tide.Level) + high;
        float x = _tide.X;
        if (_held)
        {
            bool atEnd = _tide.Level >= 1f || _tide.Now == DivuvoWorldTide.State.High;
            if (MathF.Abs(x - _sentX) < 0.01f && MathF.Abs(y - _sentY) < 0.1f && (!atEnd || y == _sentY))
            {
                return;
            }
        }
        else
        {
            _gesture = GestureBase | ((ulong)_tide.Ebbs & 0xFFFF) | ((sessionId & 0xFFFF) << 16);
        }
        if (_road.Submit(WaveHold(_gesture, _held, x, y, _sentX, _sentY, ebb.RadiusCells, _road.TargetShipId)))
        {
            _held = true;
            _sentX = x;
            _sentY = y;
        }
    }

    /// <summary>The wave driver held by the world itself (the tide, the bath's drain): the first sample of a gesture
    /// begins it at the point, every later one moves it on from where the last one was sent.</summary>
    internal static ToolCommand WaveHold(ulong gesture, bool held, float x, float y, float sentX, float sentY, float radiusCells, uint ship) =>
        ToolCommands.Step(ToolId.WaveDriver, held ? ToolPhase.Update : ToolPhase.Begin, gesture, held ? new Vector2(sentX, sentY) : new Vector2(x, y),
            new Vector2(x, y), ship, radiusCells, 1f);

    /// <summary>The rise the high tide after a flood aims for: enough to float the ship over the reef's highest head.</summary>
    private float HighTideMetres()
    {
        if (_host.World.Reef is not { } reef)
        {
            return 0f;
        }
        Catalogue.DivuvoShipCatalogEntry ship = _host.SelectedShip();
        DivuvoWorldReefPlacement at = DivuvoWorldReefPlacement.ForShip(reef, ship.Id, ship.ShipSizeWidth, ship.ShipSizeHeight, 0f, out _);
        return DivuvoWorldReefProfile.HighTideMetres(reef, at);
    }

    /// <summary>The water starts going out around the ship; refused during a high tide, while suspended or a batch
    /// runs, and without the ship.</summary>
    public bool StartEbb(string source)
    {
        if (Ebb is not { } ebb || _status.SessionId() is null || _host.Snapshot is not { } snapshot || !_status.MayTouchWorld()
            || !Current || _tide.HighUp || !DivuvoWorldSnapshotQueries.TryGetActiveShip(snapshot, _road.TargetShipId, out ShipInstanceInfo ship))
        {
            return false;
        }
        float middle = (ship.BoundsMinX + ship.BoundsMaxX) / 2f;
        float floor = DivuvoWorldSnapshotQueries.FloorHighestUnder(snapshot, ship.BoundsMinX, ship.BoundsMaxX);
        float surface = _road.SeaY(middle, out float sea) ? sea : 0f;
        float draught = surface - ship.BoundsMinY;
        float clearance = float.IsNaN(floor) ? 0f : MathF.Max(ship.BoundsMinY - floor, 0f);
        (float metres, float seconds) = DivuvoWorldTide.Measure(ebb, draught, clearance);
        if (!_tide.StartEbb(_status.Now(), metres, seconds, middle))
        {
            return false;
        }
        Log("going_out", source);
        return true;
    }

    /// <summary>The water comes back while it goes out or is out.</summary>
    public bool StartFlood(string source)
    {
        if (Ebb is null || _status.SessionId() is null || !Current || !_tide.StartFlood(_status.Now()))
        {
            return false;
        }
        Log("coming_in", source);
        return true;
    }

    /// <summary>A rising or standing high tide starts to fall.</summary>
    public bool EndHigh(string source)
    {
        if (_status.SessionId() is null || !Current || !_tide.EndHigh(_status.Now()))
        {
            return false;
        }
        Log("high_falling", source);
        return true;
    }

    /// <summary>The player's wave takes the wave tool: a held ebb is released. True when it held one.</summary>
    public bool ReleaseToPlayerWave()
    {
        if (!_held || Ebb is null)
        {
            return false;
        }
        Release("wave");
        return true;
    }

    /// <summary>Hands the water back to the player's wave tool: an ebb ends at once, a high tide runs its course.</summary>
    public void Release(string source)
    {
        if (_status.SessionId() is null)
        {
            return;
        }
        EndWorldTideGesture();
        _tide.Release(_status.Now());
        Log("released", source);
    }

    public void EndWorldTideGesture()
    {
        if (!_held || _status.SessionId() is not { } session)
        {
            return;
        }
        _held = false;
        _end.Send(_road, session, _gesture, _status.Now());
    }

    /// <summary>An End of an ebb the road refused, still to be sent.</summary>
    internal bool EndOwed => _end.Owed;

    private void Log(string tide, string source) =>
        Divuvo.Engine.Logging.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_TIDE world={0} tide={1} source={2} metres={3:0.##} seconds={4:0.#} x={5:0.#} level={6:0.###} ebbs={7} tick={8} path={9}",
            _host.World.Id, tide, source, _tide.Metres, _tide.Seconds, _tide.X, _tide.Level, _tide.Ebbs, _status.Now(),
            _status.RuntimeTransport() ? "runtime_queue" : "direct"));
}
