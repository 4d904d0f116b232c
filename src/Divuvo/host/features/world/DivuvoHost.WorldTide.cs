using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The reef's tide on the session: the world button (or "divuvo_world_ebb") draws the sea down around the ship until
// it sits on the reef, holds, floods back, and a high tide after the flood lifts the ship clear of the coral heads.
// The water level is one held wave-tool gesture, moved as the level changes.
public sealed partial class DivuvoHost
{
    internal const ulong WorldTideGestureBase = 0x5449444500000000UL;

    internal readonly DivuvoWorldTide _worldTide = new();
    internal ulong _worldTideSession, _worldTideGesture;
    internal bool _worldTideHeld;
    internal float _worldTideSentX, _worldTideSentY;
    internal readonly DivuvoWorldLaunchSchedule _worldTideSchedule = new("divuvo_world_ebb", "DIVUVO_MVP_WORLD_EBB_REJECTED");

    /// <summary>The reef's ebb record in a non-sea world, or null.</summary>
    internal DivuvoWorldEbb? WorldEbb => _world is { IsSea: false, Reef.Ebb: { } ebb } ? ebb : null;

    private bool WorldTideCurrent => _session is { } s && _worldTideSession == s.SessionId;

    /// <summary>The high tide's height now (m), 0 outside its session.</summary>
    internal float WorldTideHighNow => WorldTideCurrent ? _worldTide.High : 0f;

    internal void UpdateWorldReef()
    {
        if (_world is { IsSea: false, Reef: not null } && _session is not null)
        {
            PresentWorldReefPictures();
        }
        if (WorldEbb is not { } ebb || _session is not { } session)
        {
            return;
        }
        ulong now = WorldNow;
        if (_worldTideSession != session.SessionId)
        {
            _worldTideSession = session.SessionId;
            _worldTide.Reset(now);
            _worldTideHeld = false;
            _worldTideSchedule.Restart();
        }
        if (WorldScheduleDue(_worldTideSchedule, now, 0))
        {
            _ = _worldTide.Now is DivuvoWorldTide.State.GoingOut or DivuvoWorldTide.State.Out ? StartWorldFlood("launch_option") : StartWorldEbb("launch_option");
        }
        if (_worldTideHeld && WorldPlayerHoldsWaveTool)
        {
            ReleaseWorldTide("wave");
        }
        DivuvoWorldTide.State before = _worldTide.Now;
        string? word = _worldTide.Advance(now, ebb, WorldHighTideMetres());
        if (word is not null)
        {
            LogWorldTide(word, word is "high_falling" or "coming_in" ? "timer" : before == DivuvoWorldTide.State.HighFalling ? "high_tide_over" : "level");
        }
        if (_worldTide.TakeDepthDue())
        {
            // The high tide moves the water's depth: the bed depth goes again with it.
            _worldTideDepthDue = true;
        }
        if (!MayTouchWorld)
        {
            return;
        }
        float high = _worldTide.High;
        if ((_worldTide.Now == DivuvoWorldTide.State.In || _worldTide.Level <= 0f) && high <= 0f)
        {
            EndWorldTideGesture();
            return;
        }
        float y = -(_worldTide.Metres * _worldTide.Level) + high;
        float x = _worldTide.X;
        if (_worldTideHeld)
        {
            bool atEnd = _worldTide.Level >= 1f || _worldTide.Now == DivuvoWorldTide.State.High;
            if (MathF.Abs(x - _worldTideSentX) < 0.01f && MathF.Abs(y - _worldTideSentY) < 0.1f && (!atEnd || y == _worldTideSentY))
            {
                return;
            }
        }
        else
        {
            _worldTideGesture = WorldTideGestureBase | ((ulong)_worldTide.Ebbs & 0xFFFF) | ((session.SessionId & 0xFFFF) << 16);
        }
        if (TrySubmitWorldTool(WorldWaveHold(_worldTideGesture, _worldTideHeld, x, y, _worldTideSentX, _worldTideSentY, ebb.RadiusCells)))
        {
            _worldTideHeld = true;
            _worldTideSentX = x;
            _worldTideSentY = y;
        }
    }

    /// <summary>The wave driver held by the world itself (the tide, the bath's drain): the first sample of a gesture
    /// begins it at the point, every later one moves it on from where the last one was sent.</summary>
    private ToolCommand WorldWaveHold(ulong gesture, bool held, float x, float y, float sentX, float sentY, float radiusCells) => new()
    {
        ToolId = (uint)ToolId.WaveDriver,
        Phase = (uint)(held ? ToolPhase.Update : ToolPhase.Begin),
        GestureId = gesture,
        WorldX = x,
        WorldY = y,
        PreviousWorldX = held ? sentX : x,
        PreviousWorldY = held ? sentY : y,
        Radius = radiusCells,
        Strength = 1f,
        TargetShipId = SelectedNativeShip,
    };

    /// <summary>The rise the high tide after a flood aims for: enough to float the ship over the reef's highest head.</summary>
    private float WorldHighTideMetres()
    {
        if (_world.Reef is not { } reef)
        {
            return 0f;
        }
        DivuvoShipCatalogEntry ship = SelectedShipEntry;
        DivuvoWorldReefPlacement at = DivuvoWorldReefPlacement.ForShip(reef, ship.Id, ship.ShipSizeWidth, ship.ShipSizeHeight, 0f, out _);
        return DivuvoWorldReefProfile.HighTideMetres(reef, at);
    }

    /// <summary>The water starts going out around the ship; refused during a high tide, while suspended or a batch
    /// runs, and without the ship.</summary>
    internal bool StartWorldEbb(string source)
    {
        if (WorldEbb is not { } ebb || _session is not { } session || _ports.Library is not { } native || !MayTouchWorld
            || !WorldTideCurrent || _worldTide.HighUp || !TryGetActiveShipInfo(native, SelectedNativeShip, out ShipInstanceInfo ship))
        {
            return false;
        }
        float middle = (ship.BoundsMinX + ship.BoundsMaxX) / 2f;
        float floor = WorldFloorHighestUnder(native, ship.BoundsMinX, ship.BoundsMaxX);
        float surface = TryGetToolSeaY(middle, out float sea) ? sea : 0f;
        float draught = surface - ship.BoundsMinY;
        float clearance = float.IsNaN(floor) ? 0f : MathF.Max(ship.BoundsMinY - floor, 0f);
        (float metres, float seconds) = DivuvoWorldTide.Measure(ebb, draught, clearance);
        if (!_worldTide.StartEbb(WorldNow, metres, seconds, middle))
        {
            return false;
        }
        LogWorldTide("going_out", source);
        return true;
    }

    /// <summary>The water comes back while it goes out or is out.</summary>
    internal bool StartWorldFlood(string source)
    {
        if (WorldEbb is null || _session is null || !WorldTideCurrent || !_worldTide.StartFlood(WorldNow))
        {
            return false;
        }
        LogWorldTide("coming_in", source);
        return true;
    }

    /// <summary>A rising or standing high tide starts to fall.</summary>
    internal bool EndWorldHighTide(string source)
    {
        if (_session is null || !WorldTideCurrent || !_worldTide.EndHigh(WorldNow))
        {
            return false;
        }
        LogWorldTide("high_falling", source);
        return true;
    }

    /// <summary>Hands the water back to the player's wave tool: an ebb ends at once, a high tide runs its course.</summary>
    internal void ReleaseWorldTide(string source)
    {
        if (_session is null)
        {
            return;
        }
        EndWorldTideGesture();
        _worldTide.Release(WorldNow);
        LogWorldTide("released", source);
    }

    internal void EndWorldTideGesture()
    {
        if (!_worldTideHeld || _session is null)
        {
            return;
        }
        _worldTideHeld = false;
        TrySubmitWorldTool(new ToolCommand { ToolId = (uint)ToolId.WaveDriver, Phase = (uint)ToolPhase.End, GestureId = _worldTideGesture });
    }

    private void LogWorldTide(string tide, string source) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_TIDE world={0} tide={1} source={2} metres={3:0.##} seconds={4:0.#} x={5:0.#} level={6:0.###} ebbs={7} tick={8} path={9}",
            _world.Id, tide, source, _worldTide.Metres, _worldTide.Seconds, _worldTide.X, _worldTide.Level, _worldTide.Ebbs, WorldNow,
            _session?.RuntimeTransportEnabled == true ? "runtime_queue" : "direct"));

    /// <summary>The highest floor under [left, right] in session metres, NaN without a floor.</summary>
    internal static float WorldFloorHighestUnder(IDivuvoSnapshotView native, float left, float right)
    {
        OceanFloorSlice[] slices = native.OceanFloorSlices;
        if (slices is null || slices.Length == 0 || !(right >= left))
        {
            return float.NaN;
        }
        float span = native.BuildInfo.WorldSpanX;
        float width = span / slices.Length;
        int a = Math.Clamp((int)MathF.Floor((left + span / 2f) / width), 0, slices.Length - 1);
        int b = Math.Clamp((int)MathF.Floor((right + span / 2f) / width), 0, slices.Length - 1);
        float highest = float.NegativeInfinity;
        for (int i = a; i <= b; i++)
        {
            highest = MathF.Max(highest, MathF.Max(slices[i].SiltY1, slices[i].SiltY2));
        }
        return highest;
    }
}
