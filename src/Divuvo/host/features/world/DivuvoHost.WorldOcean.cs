using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The world's sea: a world with a swell record starts its session at the swell's start height and climbs in steps to
// the world's wave height; one with a giant wave raises it ahead of the ship from the world button (or the launch
// option "divuvo_world_wave"), holds it with the wave tool for a few seconds and lets it run onto the ship.
public sealed partial class DivuvoHost
{
    internal ulong _worldSwellSession, _worldSwellStartTick, _worldSwellAskTick;
    internal int _worldSwellStep;
    internal ulong _worldGiantWaveSession, _worldGiantWaveGesture, _worldGiantWaveTick, _worldGiantWaveReadyTick;
    internal bool _worldGiantWaveHeld;
    internal int _worldGiantWaves;
    internal float _worldGiantWaveHeight;
    internal readonly DivuvoWorldLaunchSchedule _worldGiantWaveSchedule = new("divuvo_world_wave", "DIVUVO_MVP_WORLD_WAVE_REJECTED");

    /// <summary>The giant-wave record of the current non-sea world, or null.</summary>
    internal DivuvoWorldGiantWave? WorldGiantWave => _world is { IsSea: false, Swell.GiantWave: { } wave } ? wave : null;

    /// <summary>The giant wave is held or cools down, so its button shows lit and takes no press.</summary>
    internal bool WorldGiantWaveBusy => _session is { } s && _worldGiantWaveSession == s.SessionId
        && (_worldGiantWaveHeld || WorldNow < _worldGiantWaveReadyTick);

    /// <summary>The sea steps of one frame: the swell's rise, then the giant wave.</summary>
    internal void UpdateWorldOcean()
    {
        if (_world.IsSea || _session is null)
        {
            return;
        }
        UpdateWorldSwell();
        UpdateWorldGiantWave();
    }

    private void UpdateWorldSwell()
    {
        if (_world.Swell is not { } swell || float.IsNaN(_world.WaveHeight) || _session is not { } session)
        {
            return;
        }
        int steps = Math.Max(swell.RiseSteps, 1);
        ulong now = WorldNow;
        if (_worldSwellSession != session.SessionId)
        {
            _worldSwellSession = session.SessionId;
            _worldSwellStartTick = now;
            _worldSwellStep = 0;
            _worldSwellAsked = float.NaN;
        }
        else if (_worldSwellStep >= steps)
        {
            return;
        }
        if (!float.IsNaN(_worldSwellAsked) && now > _worldSwellAskTick + 2 && !Commands.SettingInFlight(SettingId.GroundswellHeight) && MathF.Abs(session.EnvironmentState.GroundswellHeight - _worldSwellAsked) > 0.0001f)
        {
            // Somebody else set the waves (the player's settings, a sea mode): the rise gives way for good.
            _worldSwellStep = steps;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_SWELL world={0} rise=stopped height={1:0.###}",
                _world.Id, session.EnvironmentState.GroundswellHeight));
            return;
        }
        double elapsed = now > _worldSwellStartTick ? (now - _worldSwellStartTick) / 64.0 : 0;
        int target = DivuvoWorldOcean.SwellStepAt(swell, elapsed);
        if (!float.IsNaN(_worldSwellAsked) && _worldSwellStep >= target)
        {
            return;
        }
        if (!MayTouchWorld)
        {
            return;
        }
        double height = DivuvoWorldOcean.SwellHeightAt(swell, _world.WaveHeight, target);
        if (Commands.RequestSetting(SettingId.GroundswellHeight, height, out _) != Result.Ok)
        {
            return;
        }
        _worldSwellStep = target;
        _worldSwellAsked = (float)height;
        _worldSwellAskTick = now;
        _worldExperienceConfig.GroundswellHeight = (float)height;
        if (target == 0 || target == steps)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_SWELL world={0} step={1}/{2} height={3:0.###} tick={4} path={5}",
                _world.Id, target, steps, height, now, session.RuntimeTransportEnabled ? "runtime_queue" : "direct"));
        }
    }

    private void UpdateWorldGiantWave()
    {
        if (WorldGiantWave is not { } wave || _session is not { } session)
        {
            return;
        }
        ulong now = WorldNow;
        if (_worldGiantWaveSession != session.SessionId)
        {
            _worldGiantWaveSession = session.SessionId;
            _worldGiantWaveHeld = false;
            _worldGiantWaveSchedule.Restart();
            _worldGiantWaves = 0;
            _worldGiantWaveTick = _worldGiantWaveReadyTick = 0;
        }
        else if (_worldGiantWaveHeld && WorldPlayerHoldsWaveTool)
        {
            // The player's own wave took the wave tool: the held wave is the player's to make now.
            EndWorldGiantWaveGesture();
        }
        else if (_worldGiantWaveHeld && !_suspended && now >= _worldGiantWaveTick + DivuvoWorldEruptionPlan.WorldTicks(wave.HoldSeconds))
        {
            EndWorldGiantWaveGesture();
        }
        if (!_worldGiantWaveHeld && now >= _worldGiantWaveReadyTick && WorldScheduleDue(_worldGiantWaveSchedule, now, 0))
        {
            StartWorldGiantWave("launch_option");
        }
    }

    /// <summary>Raises the giant wave ahead of the ship; false without the record, a session or the ship, while
    /// suspended or while a batch runs.</summary>
    internal bool StartWorldGiantWave(string source)
    {
        if (WorldGiantWave is not { } wave || _session is not { } session || LibraryView is not { } native || !MayTouchWorld
            || !TryGetActiveShipInfo(native, SelectedNativeShip, out ShipInstanceInfo ship))
        {
            return false;
        }
        float length = MathF.Abs(ship.BoundsMaxX - ship.BoundsMinX);
        (float ahead, float height) = DivuvoWorldOcean.GiantWaveSize(wave, length);
        float wind = float.IsFinite(_world.SteadyWind) ? _world.SteadyWind : session.EnvironmentState.SteadyWind;
        int side = DivuvoWorldOcean.GiantWaveSide(wave, wind);
        float x = side > 0 ? ship.BoundsMaxX + ahead : ship.BoundsMinX - ahead;
        ulong gesture = DivuvoWorldOcean.GiantWaveGesture(session.SessionId, _worldGiantWaves);
        var command = new ToolCommand
        {
            ToolId = (uint)ToolId.WaveDriver,
            Phase = (uint)ToolPhase.Begin,
            GestureId = gesture,
            WorldX = x,
            WorldY = height,
            PreviousWorldX = x,
            PreviousWorldY = height,
            Radius = wave.Radius,
            Strength = 1f,
            TargetShipId = SelectedNativeShip,
        };
        if (!TrySubmitWorldTool(command))
        {
            return false;
        }
        ulong now = WorldNow;
        _worldGiantWaveGesture = gesture;
        _worldGiantWaveX = x;
        _worldGiantWaveHeight = height;
        _worldGiantWaveHeld = true;
        _worldGiantWaveSession = session.SessionId;
        _worldGiantWaveTick = Math.Max(1, now);
        _worldGiantWaveReadyTick = now + DivuvoWorldEruptionPlan.WorldTicks(MathF.Max(wave.HoldSeconds, wave.CooldownSeconds));
        _worldGiantWaves++;
        WorldSound?.NinthWaveRise(wave.HoldSeconds);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_GIANT_WAVE world={0} wave={1} x={2:0.0} height={3:0.0} ahead={4:0.0} side={5} ship_length={6:0.0} tick={7} source={8} path={9}",
            _world.Id, _worldGiantWaves, x, height, ahead, side, length, now, source, session.RuntimeTransportEnabled ? "runtime_queue" : "direct"));
        return true;
    }

    /// <summary>Lets the held giant wave go: it runs on from where it stood.</summary>
    internal void EndWorldGiantWaveGesture()
    {
        if (!_worldGiantWaveHeld || _session is null)
        {
            return;
        }
        _worldGiantWaveHeld = false;
        WorldSound?.NinthWaveCrash();
        TrySubmitWorldTool(new ToolCommand { ToolId = (uint)ToolId.WaveDriver, Phase = (uint)ToolPhase.End, GestureId = _worldGiantWaveGesture });
    }
}
