using PelwickNative.Simulation.Streams;
using static PelwickNative.Simulation.SimulationConstants;

namespace PelwickNative.Simulation;

/// <summary>Weather and sky above the sea: wind, storms with lightning, clouds and their shadows,
/// the star field, the sky light by time of day, and the sea plants on the floor.</summary>
public sealed partial class WorldState
{
    private DeterministicRandom _random;
    private EnvironmentParameters _environment;
    private ulong _tick;
    private bool _rising = true;

    public WorldState(ulong seed, OceanFloor floor)
    {
        _random = new DeterministicRandom(seed ^ 0x5EEDF00DUL);
        _environment = EnvironmentParameters.Calm;
        CreateStars();
        CreateClouds();
        LayOutPlants(floor);
        UpdateStorm(0f);
        UpdateWind(0f);
        UpdateSky();
        UpdateClouds(0f);
        UpdatePlantState();
    }

    public ref readonly EnvironmentParameters Environment => ref _environment;
    /// <summary>Whether the day is getting lighter.</summary>
    public bool Rising => _rising;

    /// <summary>Applies new parameters; the time of day is taken as given.</summary>
    public void SetEnvironment(in EnvironmentParameters parameters, OceanFloor floor)
    {
        float oldScale = _environment.SeaweedScale;
        _environment = parameters.Sanitised();
        if (_environment.SeaweedScale != oldScale)
        {
            LayOutPlants(floor);
        }

        UpdateWind(0f);
        UpdateSky();
        UpdatePlantState();
    }

    /// <summary>The world moved by <paramref name="offsetX"/> m (a recentre): the plants stay on their floor and the
    /// near bolts on the sea they struck (far bolts and clouds are placed across the sky, not in the world).</summary>
    internal void Recentre(float offsetX, OceanFloor floor)
    {
        RecentrePlants(offsetX, floor);
        for (int i = 0; i < _lightningCount; i++)
        {
            if (_lightning[i].Type == 2)
            {
                _lightning[i].PositionX += offsetX;
            }
        }
    }

    /// <summary>Advances the weather and the sky by one tick.</summary>
    internal void Tick(ulong completedTick, ShipBody primary, Ocean ocean)
    {
        _tick = completedTick;
        if ((_environment.Flags & EnvironmentFlags.DaylightCycle) != 0)
        {
            float step = TickSeconds / (_environment.CycleMinutes * 60f * 0.5f);
            float t = _environment.TimeOfDay + (_rising ? step : -step);
            if (t >= 1f) { t = 1f; _rising = false; }
            else if (t <= 0f) { t = 0f; _rising = true; }
            _environment.TimeOfDay = t;
        }
        AutoEvents(ocean);
        UpdateStorm(TickSeconds);
        UpdateLightning(TickSeconds, primary);
        UpdateWind(TickSeconds);
        UpdateSky();
        UpdateClouds(TickSeconds);
        UpdatePlantState();
    }

    private float _rogueClock, _tsunamiClock, _stormClock;

    private void AutoEvents(Ocean ocean)
    {
        if ((_environment.Flags & EnvironmentFlags.AutoRogueWaves) != 0 && _environment.RogueInterval > 0f &&
            (_rogueClock += TickSeconds) >= _environment.RogueInterval)
        {
            _rogueClock = 0f;
            WaveEvents.Rogue(ocean, _random.NextFloat() < 0.5f ? -1 : 1, 0f);
        }
        if ((_environment.Flags & EnvironmentFlags.AutoTsunamis) != 0 && _environment.TsunamiInterval > 0f &&
            (_tsunamiClock += TickSeconds) >= _environment.TsunamiInterval)
        {
            _tsunamiClock = 0f;
            WaveEvents.Tsunami(ocean, _random.NextFloat() < 0.5f ? -1 : 1, 0f);
        }
        if ((_environment.Flags & EnvironmentFlags.AutoStorms) != 0 && _environment.StormInterval > 0f &&
            (_stormClock += TickSeconds) >= _environment.StormInterval)
        {
            _stormClock = 0f;
            if (!_stormActive)
            {
                StartStorm(0);
            }
        }
    }

    /// <summary>Deterministic clock of the world, s: ticks / 64.</summary>
    private float Clock => (float)_tick * TickSeconds;
}
