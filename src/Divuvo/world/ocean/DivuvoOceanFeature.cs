using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// The world's sea: a world with a swell record starts its session at the swell's start height and climbs in steps to
/// the world's wave height; one with a giant wave raises it ahead of the ship from the world button (or the launch
/// option "divuvo_world_wave"), holds it with the wave tool for a few seconds and lets it run onto the ship.
/// </summary>
internal sealed class DivuvoOceanFeature : IDivuvoFeature, IDivuvoWorldEvent
{
    string IDivuvoWorldEvent.WorldId => "cape_horn";

    bool IDivuvoWorldEvent.Busy => GiantWaveBusy;

    /// <summary>The key lights while a wave the world raised is held or cools down.</summary>
    bool IDivuvoWorldEvent.Lit => GiantWaveBusy && _giantWaveTick != 0;

    void IDivuvoWorldEvent.Press()
    {
        if (!GiantWaveBusy)
        {
            StartGiantWave("button");
        }
    }

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update(frame);

    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly Func<Divuvo.Audio.DivuvoWorldSound?> _sound;
    private readonly Action<float> _swellAsked;
    private readonly Func<bool> _swellMayRise;
    private readonly DivuvoWorldLaunchSchedule _giantWaveSchedule = new("divuvo_world_wave", "DIVUVO_MVP_WORLD_WAVE_REJECTED");
    private ulong _swellSession, _swellStartTick, _swellAskTick;
    private int _swellStep;
    private float _swellHeightAsked = float.NaN;
    private bool _swellStaged;
    private int _swellStagedStep;
    private double _swellStagedHeight;
    private ulong _giantWaveSession, _giantWaveGesture, _giantWaveTick, _giantWaveReadyTick;
    private bool _giantWaveHeld;
    private readonly DivuvoOwedEnd _giantWaveEnd = new();
    private int _giantWaves;
    private float _giantWaveX = float.NaN;
    private float _giantWaveHeight;

    /// <param name="swellAsked">The swell's height was asked of the environment: the living ocean keeps it.</param>
    /// <param name="swellMayRise">The living ocean presents this session and has finished sending its first
    /// environment; before that the rise waits (the first environment would undo its steps).</param>
    public DivuvoOceanFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road,
        Func<Divuvo.Audio.DivuvoWorldSound?> sound, Action<float> swellAsked, Func<bool> swellMayRise)
    {
        _swellMayRise = swellMayRise;
        _host = host;
        _status = status;
        _road = road;
        _sound = sound;
        _swellAsked = swellAsked;
    }

    /// <summary>The giant-wave record of the current non-sea world, or null.</summary>
    public DivuvoWorldGiantWave? GiantWave => _host.World is { IsSea: false, Swell.GiantWave: { } wave } ? wave : null;

    /// <summary>The giant wave is held or cools down, so its button shows lit and takes no press.</summary>
    public bool GiantWaveBusy => _status.SessionId() is { } id && _giantWaveSession == id && (_giantWaveHeld || _status.Now() < _giantWaveReadyTick);

    /// <summary>The swell's step of this session, 0 for another session.</summary>
    public int SwellStep => _status.SessionId() is { } id && _swellSession == id ? _swellStep : 0;

    /// <summary>The swell still rises to its height this session (re-sending the full height would end the rise).</summary>
    public bool SwellRising => _host.World.Swell is { } swell && _status.SessionId() is { } id && _swellSession == id
        && _swellStep < Math.Max(swell.RiseSteps, 1);

    /// <summary>The height the swell last asked for, NaN before it asked.</summary>
    internal float SwellHeightAsked => _swellHeightAsked;

    /// <summary>Where the last giant wave stood, NaN before one rose.</summary>
    internal float GiantWaveX => _giantWaveX;

    internal int GiantWaves => _giantWaves;

    internal bool GiantWaveHeld => _giantWaveHeld;

    internal float GiantWaveHeight => _giantWaveHeight;

    /// <summary>The sea steps of one frame: the swell's rise, then the giant wave.</summary>
    public void Update(in DivuvoFeatureFrame frame)
    {
        if (_host.World.IsSea || _status.SessionId() is null)
        {
            return;
        }
        UpdateSwell(frame.Commands);
        UpdateGiantWave();
    }

    private void UpdateSwell(IDivuvoCommandPort? commands)
    {
        DivuvoWorldDefinition world = _host.World;
        if (world.Swell is not { } swell || float.IsNaN(world.WaveHeight) || _status.SessionId() is not { } id || commands is null
            || !_swellMayRise())
        {
            return;
        }
        int steps = Math.Max(swell.RiseSteps, 1);
        ulong now = _status.Now();
        if (_swellSession != id)
        {
            _swellSession = id;
            _swellStartTick = now;
            _swellStep = 0;
            _swellHeightAsked = float.NaN;
            _swellStaged = false;
        }
        else if (_swellStep >= steps)
        {
            return;
        }
        if (_swellStaged)
        {
            TakeSwellAnswer(commands.StagedSettingAnswer(SettingId.GroundswellHeight), world, steps);
            return;
        }
        float groundswell = _status.Environment().GroundswellHeight;
        if (!float.IsNaN(_swellHeightAsked) && now > _swellAskTick + 2 && !commands.SettingInFlight(SettingId.GroundswellHeight)
            && MathF.Abs(groundswell - _swellHeightAsked) > 0.0001f)
        {
            // Somebody else set the waves (the player's settings, a sea mode): the rise gives way for good.
            _swellStep = steps;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_SWELL world={0} rise=stopped height={1:0.###}", world.Id, groundswell));
            return;
        }
        double elapsed = now > _swellStartTick ? (now - _swellStartTick) / 64.0 : 0;
        int target = DivuvoWorldOcean.SwellStepAt(swell, elapsed);
        if (!float.IsNaN(_swellHeightAsked) && _swellStep >= target)
        {
            return;
        }
        if (!_status.MayTouchWorld())
        {
            return;
        }
        double height = DivuvoWorldOcean.SwellHeightAt(swell, world.WaveHeight, target);
        if (commands.RequestSetting(SettingId.GroundswellHeight, height, out _) != Result.Ok)
        {
            return;
        }
        if (!StageRuntimeWorldSwellHeight(target, height))
        {
            NoteSwellStep(target, height, steps, "direct");
        }
    }

    /// <summary>Under the owned runtime the asked step waits for its receipt (<see cref="TakeSwellAnswer"/>): it counts
    /// once the core took it. False on the direct road, where the step counts at once.</summary>
    private bool StageRuntimeWorldSwellHeight(int target, double height)
    {
        if (!_status.RuntimeTransport())
        {
            return false;
        }
        _swellStaged = true;
        _swellStagedStep = target;
        _swellStagedHeight = height;
        return true;
    }

    /// <summary>The receipt of the staged step: taken, it counts; refused as busy, it is asked again; refused for any
    /// other reason, the rise ends with a warning.</summary>
    private void TakeSwellAnswer(DivuvoStagedSettingAnswer answer, DivuvoWorldDefinition world, int steps)
    {
        switch (answer.State)
        {
            case DivuvoStagedSettingState.Waiting:
                return;
            case DivuvoStagedSettingState.Accepted:
                _swellStaged = false;
                NoteSwellStep(_swellStagedStep, _swellStagedHeight, steps, "runtime_queue");
                return;
            case DivuvoStagedSettingState.Refused when !answer.Busy:
                _swellStaged = false;
                _swellStep = steps;
                Log.Warning("DIVUVO_MVP_WORLD_SETTING_REJECTED world=" + world.Id + " setting=" + nameof(SettingId.GroundswellHeight) + " result=" + answer.Result
                    + " disposition=" + answer.Disposition + " path=runtime_queue");
                return;
            default:
                // Busy, or the receipt no longer belonged to this world: the next frame asks again.
                _swellStaged = false;
                return;
        }
    }

    private void NoteSwellStep(int step, double height, int steps, string path)
    {
        ulong now = _status.Now();
        _swellStep = step;
        _swellHeightAsked = (float)height;
        _swellAskTick = now;
        _swellAsked((float)height);
        if (step == 0 || step == steps)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_MVP_WORLD_SWELL world={0} step={1}/{2} height={3:0.###} tick={4} path={5}",
                _host.World.Id, step, steps, height, now, path));
        }
    }

    private void UpdateGiantWave()
    {
        if (GiantWave is not { } wave || _status.SessionId() is not { } id)
        {
            return;
        }
        ulong now = _status.Now();
        if (_giantWaveSession != id)
        {
            _giantWaveSession = id;
            _giantWaveHeld = false;
            _giantWaveEnd.Drop();
            _giantWaveSchedule.Restart();
            _giantWaves = 0;
            _giantWaveTick = _giantWaveReadyTick = 0;
        }
        else if (_giantWaveHeld && !_status.Suspended && now >= _giantWaveTick + DivuvoWorldEruptionPlan.WorldTicks(wave.HoldSeconds))
        {
            EndWorldGiantWaveGesture();
        }
        // A wave whose End the road refused is let go before the next one may rise.
        bool settled = _giantWaveEnd.Settle(_road, id, now);
        if (settled && !_giantWaveHeld && now >= _giantWaveReadyTick && _giantWaveSchedule.Due(now, 0))
        {
            StartGiantWave("launch_option");
        }
    }

    /// <summary>Raises the giant wave ahead of the ship; false without the record, a session or the ship, while
    /// suspended or while a batch runs.</summary>
    public bool StartGiantWave(string source)
    {
        if (GiantWave is not { } wave || _status.SessionId() is not { } id || _host.Snapshot is not { } snapshot || !_status.MayTouchWorld()
            || !DivuvoWorldSnapshotQueries.TryGetActiveShip(snapshot, _road.TargetShipId, out ShipInstanceInfo ship)
            || !_giantWaveEnd.Settle(_road, id, _status.Now()))
        {
            return false;
        }
        DivuvoWorldDefinition world = _host.World;
        float length = MathF.Abs(ship.BoundsMaxX - ship.BoundsMinX);
        (float ahead, float height) = DivuvoWorldOcean.GiantWaveSize(wave, length);
        float wind = float.IsFinite(world.SteadyWind) ? world.SteadyWind : _status.SteadyWind();
        int side = DivuvoWorldOcean.GiantWaveSide(wave, wind);
        float x = side > 0 ? ship.BoundsMaxX + ahead : ship.BoundsMinX - ahead;
        ulong gesture = DivuvoWorldOcean.GiantWaveGesture(id, _giantWaves);
        var command = ToolCommands.At(ToolId.WaveDriver, ToolPhase.Begin, gesture, new Vector2(x, height), _road.TargetShipId, wave.Radius, 1f);
        if (!_road.Submit(command))
        {
            return false;
        }
        ulong now = _status.Now();
        _giantWaveGesture = gesture;
        _giantWaveX = x;
        _giantWaveHeight = height;
        _giantWaveHeld = true;
        _giantWaveSession = id;
        _giantWaveTick = Math.Max(1, now);
        _giantWaveReadyTick = now + DivuvoWorldEruptionPlan.WorldTicks(MathF.Max(wave.HoldSeconds, wave.CooldownSeconds));
        _giantWaves++;
        _sound()?.NinthWaveRise(wave.HoldSeconds);
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_WORLD_GIANT_WAVE world={0} wave={1} x={2:0.0} height={3:0.0} ahead={4:0.0} side={5} ship_length={6:0.0} tick={7} source={8} path={9}",
            world.Id, _giantWaves, x, height, ahead, side, length, now, source, _status.RuntimeTransport() ? "runtime_queue" : "direct"));
        return true;
    }

    /// <summary>The player's wave takes the wave tool: a held giant wave runs on. True when one was held.</summary>
    public bool ReleaseToPlayerWave()
    {
        if (!_giantWaveHeld || _status.SessionId() is null)
        {
            return false;
        }
        EndWorldGiantWaveGesture();
        return true;
    }

    /// <summary>Lets the held giant wave go: it runs on from where it stood.</summary>
    public void EndWorldGiantWaveGesture()
    {
        if (!_giantWaveHeld || _status.SessionId() is not { } session)
        {
            return;
        }
        _giantWaveHeld = false;
        _sound()?.NinthWaveCrash();
        _giantWaveEnd.Send(_road, session, _giantWaveGesture, _status.Now());
    }

    /// <summary>An End of a giant wave the road refused, still to be sent.</summary>
    internal bool GiantWaveEndOwed => _giantWaveEnd.Owed;
}
