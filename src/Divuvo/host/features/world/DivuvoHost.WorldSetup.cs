using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.World;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>The key that moves to the next world of the menu (with Shift, the one before).</summary>
    public const KeyboardKey NextWorldKey = KeyboardKey.F7;

    private DivuvoWorldDefinition _world = DivuvoWorlds.Sea;
    private DivuvoWorldDefinition? _floorWorld;
    private string? _floorShip;
    private byte[]? _floorBytes;
    private double _worldFloorBuildMilliseconds;

    /// <summary>The world the current (or next) session floats in.</summary>
    public DivuvoWorldDefinition CurrentWorld => _world;

    /// <summary>How long the last build of a world's floor bytes took, in milliseconds (0 until one is built; a floor
    /// kept for the same world and ship is not built again).</summary>
    public double WorldFloorBuildMilliseconds => _worldFloorBuildMilliseconds;

    /// <summary>The settings the current session was given for its world, in the order they were sent.</summary>
    public IReadOnlyList<DivuvoWorldSetting> WorldSettingsSent => _worldSettings;

    /// <summary>
    /// Moves the game to the world of that id (any case): the session is loaded again in the new world, with its
    /// floor, gravity, settings and looks; the open sea restores everything. An unknown id is logged and changes
    /// nothing. This is the one way the HUD's world panel and the key switch worlds.
    /// </summary>
    public bool SwitchWorld(string? worldId)
    {
        DivuvoWorldDefinition? world = DivuvoWorlds.Find(worldId);
        if (world is null)
        {
            Log.Warning("DIVUVO_WORLD_UNKNOWN id=" + (worldId ?? ""));
            return false;
        }
        if (ReferenceEquals(world, _world))
        {
            return true;
        }
        Log.Info("DIVUVO_WORLD_SWITCH from=" + _world.Id + " to=" + world.Id);
        _world = world;
        if (_session is not null)
        {
            RequestRestart("world_select");
        }
        return true;
    }

    /// <summary>The command line's <c>divuvo_world=&lt;id&gt;</c> starts the game in that world, reachable or not.</summary>
    private void TryApplyWorldLaunchOverride()
    {
        string? option = ReadLaunchOption("divuvo_world");
        if (string.IsNullOrWhiteSpace(option))
        {
            return;
        }
        if (DivuvoWorlds.Find(option) is not { } world)
        {
            Log.Warning("DIVUVO_WORLD_UNKNOWN id=" + option);
            return;
        }
        _world = world;
        Log.Info("DIVUVO_WORLD_LAUNCH world=" + world.Id);
    }

    /// <summary>F7 moves to the next world of the menu, Shift+F7 to the one before.</summary>
    private void UpdateWorldKey()
    {
        if (_state != AppState.Running || !App.Input.GetKeyDown(NextWorldKey))
        {
            return;
        }
        bool back = App.Input.GetKey(KeyboardKey.LeftShift) || App.Input.GetKey(KeyboardKey.RightShift);
        DivuvoWorldDefinition[] all = DivuvoWorlds.All;
        int at = Array.IndexOf(all, _world);
        SwitchWorld(all[((at + (back ? -1 : 1)) % all.Length + all.Length) % all.Length].Id);
    }

    internal float WorldShipLength() => MathF.Max(SelectedShipEntry.ShipSizeWidth, 1);

    /// <summary>The floor bytes of the session about to be created: the sea's own map, or the world's built from it.
    /// The bytes are kept for the same world and ship.</summary>
    private byte[] WorldFloorBytes(byte[] seaFloor)
    {
        DivuvoWorldDefinition world = _world;
        string ship = SelectedShipEntry.Id ?? "";
        if (_floorBytes is not null && ReferenceEquals(_floorWorld, world) && _floorShip == ship)
        {
            return _floorBytes;
        }
        long buildStart = System.Diagnostics.Stopwatch.GetTimestamp();
        byte[] bytes = world.Reef is not null
            ? DivuvoWorldPhysics.ReefFloorBytes(world, seaFloor, DivuvoWorldReefPlacement.ForShip(world.Reef, ship,
                SelectedShipEntry.ShipSizeWidth, SelectedShipEntry.ShipSizeHeight, 0f, out _))
            : DivuvoWorldPhysics.FloorBytes(world, seaFloor, world.Iceberg is { } berg
                ? DivuvoWorldIcebergPlacement.ForShip(berg, SelectedShipEntry.ShipSizeWidth, 0f, 0f)
                : default);
        _worldFloorBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
        _floorWorld = world;
        _floorShip = ship;
        _floorBytes = bytes;
        if (!world.IsSea)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_WORLD_FLOOR world={0} bytes={1} gravity={2:0.###}",
                world.Id, bytes.Length, DivuvoWorldPhysics.GravityShare(world)));
        }
        return bytes;
    }

    /// <summary>Sends the world's settings and its time of day to a new session; the sea sends nothing, so a session
    /// in the sea keeps every native default.</summary>
    private void ApplyWorldToSession(IDivuvoHostSession session)
    {
        DivuvoWorldDefinition world = _world;
        DivuvoWorldPhysics.CollectSettings(world, world.FindToyPreset(null), WorldShipLength(), withWindAndWaves: true, _worldSettings,
            (float)WorldFrostSettingValue, 0f, WorldHeatSettingValue);
        foreach (DivuvoWorldSetting setting in _worldSettings)
        {
            Result result = session.RequestSetting((SettingId)setting.SettingId, setting.Value, out _);
            if (result != Result.Ok)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "DIVUVO_WORLD_SETTING_REFUSED world={0} setting={1} value={2} result={3}",
                    world.Id, setting.SettingId, setting.Value, result));
            }
        }
        if (!world.IsSea && float.IsFinite(world.StartTimeOfDay))
        {
            session.ReadCoherentSnapshot();
            EnvironmentState state = session.EnvironmentState;
            EnvironmentConfig config = CreateAutomaticEventFreePresetConfig(EnvironmentPreset.MobileIdle, state.Revision);
            // The session's start: a steady wind and a slow day, whatever the preset's own numbers.
            config.Flags = 0;
            config.DaylightCycleDurationMinutes = 24;
            config.TimeOfDay = Math.Clamp(world.StartTimeOfDay, 0f, 1f);
            // The wind and the swell came with the settings above; the configuration keeps them.
            config.SteadyWind = state.SteadyWind;
            config.GroundswellHeight = state.GroundswellHeight;
            // A world that holds its hour gets the slowest day the simulation runs.
            config.DaylightCycleDurationMinutes = world.DaylightCycle ? config.DaylightCycleDurationMinutes : 60u;
            if (!session.TrySetEnvironmentConfig(ref config))
            {
                Log.Warning("DIVUVO_WORLD_ENVIRONMENT_REFUSED world=" + world.Id);
            }
            session.StepTicks(1);
            session.ReadCoherentSnapshot();
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_WORLD_READY world={0} settings={1}", world.Id, _worldSettings.Count));
    }
}
