using System.Globalization;
using Divuvo.Catalogue;
using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using Divuvo.World;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// A world other than the open sea changes the session before it is created (its floor, its iceberg, its toy and
// backdrop) and again once the ship floats (its settings, the bed depth stepped to its target, the floor checks).
public sealed partial class DivuvoHost
{
    /// <summary>The key that moves to the next world of the menu (with Shift, the one before).</summary>
    public const KeyboardKey NextWorldKey = KeyboardKey.F7;

    public const string WorldExtra = "divuvo_world";
    public const string WorldToyExtra = "divuvo_world_toy";
    public const string WorldToneExtra = "divuvo_world_tone";
    public const string WorldTourExtra = "divuvo_world_tour";
    public const string WorldDrainExtra = "divuvo_world_drain";
    public const string WorldFloorLookExtra = "divuvo_world_floor_look";

    /// <summary>Share of the bed-depth gap the library keeps per tick.</summary>
    public const double WorldDepthSmoothingKeep = 0.9;
    public const double WorldDepthSettledMetres = 0.02;
    public const int WorldDepthSettleMaximumTicks = 160;
    /// <summary>How far a level floor may rise and fall before it is reported (m).</summary>
    public const float WorldFlatFloorTolerance = 0.05f;
    /// <summary>How far a laid seabed may lie from the world's own before it is reported (m).</summary>
    public const float WorldSeabedMissTolerance = 0.05f;
    /// <summary>The iceberg's span is widened by this on each side wherever it is tested (m).</summary>
    public const float WorldIcebergMargin = 5f;

    private DivuvoWorldDefinition _world = DivuvoWorlds.Sea;
    internal DivuvoWorldDefinition? _requestedWorld = DivuvoWorlds.Sea;
    // The world asked for was picked from the places list, so it must still be open there when the load takes it.
    internal bool _requestedWorldFromPlace;
    internal string? _requestedWorldToy, _requestedWorldTone;
    internal DivuvoWorldToyPreset? _worldToy;
    internal string? _worldBackdropPicture;
    internal float _worldFloorRepeatOverride = float.NaN, _worldFloorBlurOverride = float.NaN;
    // The floor bytes last built, kept for the same world and ship.
    private DivuvoWorldDefinition? _floorWorld;
    private string? _floorShip;
    private byte[]? _floorBytes;
    internal DivuvoWorldReefPlacement _worldReef;
    internal bool _worldReefKeelFromTable;
    internal DivuvoWorldIcebergPlacement _worldIceberg;
    internal int _worldIcebergHits;
    private double _worldFloorBuildMilliseconds;

    /// <summary>The world the current (or next) session floats in.</summary>
    public DivuvoWorldDefinition CurrentWorld => _world;

    /// <summary>The toy preset the session's world was given (null: none).</summary>
    internal DivuvoWorldToyPreset? WorldToy => _worldToy;

    /// <summary>The backdrop picture the session's world was given (null: the world's own or none).</summary>
    internal string? WorldBackdropPicture => _worldBackdropPicture;

    /// <summary>How long the last build of a world's floor bytes took, in milliseconds (0 until one is built; a floor
    /// kept for the same world and ship is not built again).</summary>
    public double WorldFloorBuildMilliseconds => _worldFloorBuildMilliseconds;

    /// <summary>The settings the current session was given for its world, in the order they were sent.</summary>
    public IReadOnlyList<DivuvoWorldSetting> WorldSettingsSent => _worldSettings;

    /// <summary>
    /// Moves the game to the world of that id (any case): the session is loaded again in the new world, with its
    /// floor, gravity, settings and looks; the open sea restores everything. An unknown id is logged and changes
    /// nothing. This is the one way the HUD's world panel and the key switch worlds; a world picked from the places
    /// list (<paramref name="fromPlace"/>) is refused by the load when the list no longer offers it.
    /// </summary>
    public bool SwitchWorld(string? worldId, bool fromPlace = false)
    {
        DivuvoWorldDefinition? world = DivuvoWorlds.Find(worldId);
        if (world is null)
        {
            Log.Warning("DIVUVO_MVP_WORLD_UNKNOWN id=" + (worldId ?? "") + " using=" + _world.Id);
            return false;
        }
        DivuvoWorldDefinition wanted = _requestedWorld ?? DivuvoWorlds.Sea;
        if (ReferenceEquals(world, wanted) && ReferenceEquals(world, _world))
        {
            return true;
        }
        Log.Info("DIVUVO_WORLD_SWITCH from=" + _world.Id + " to=" + world.Id);
        _requestedWorld = world;
        _requestedWorldFromPlace = fromPlace;
        if (_session is not null)
        {
            RequestRestart("world_select");
        }
        return true;
    }

    /// <summary>A launch option as trimmed lower-case text, null when blank.</summary>
    internal static string? ReadWorldChoice(string extra) => WorldChoiceOf(ReadLaunchOption(extra));

    internal static string? WorldChoiceOf(string? raw) =>
        string.IsNullOrWhiteSpace(raw) ? null : raw.Trim().ToLowerInvariant();

    /// <summary>The world launch options, read once at start-up.</summary>
    private void TryApplyWorldLaunchOverride() => ApplyWorldLaunchOptions(ReadLaunchOption);

    /// <summary>
    /// "divuvo_world" picks the world of the first session (reachable or not), with its toy preset, backdrop tone,
    /// a timed drain, a tour world shown first and a floor-picture look. A bad value is refused with a warning and
    /// leaves its default.
    /// </summary>
    internal void ApplyWorldLaunchOptions(Func<string, string?> read)
    {
        string? id = WorldChoiceOf(read(WorldExtra));
        if (id is null)
        {
            return;
        }
        if (DivuvoWorlds.Find(id) is not { } world)
        {
            Log.Warning("DIVUVO_MVP_WORLD_UNKNOWN id=" + id + " using=sea");
            return;
        }
        _requestedWorld = world;
        _requestedWorldToy = WorldChoiceOf(read(WorldToyExtra));
        _requestedWorldTone = WorldChoiceOf(read(WorldToneExtra));

        string? drain = read(WorldDrainExtra);
        if (!string.IsNullOrWhiteSpace(drain))
        {
            if (DivuvoDrainFeature.TryReadWindow(drain.Trim(), out float open, out float close))
            {
                _features.Drain.SetWindow(open, close);
            }
            else
            {
                Log.Warning("DIVUVO_MVP_WORLD_DRAIN_REJECTED value=" + drain + " expected=<open s>:<close s>");
            }
        }

        bool toured = false;
        if (WorldChoiceOf(read(WorldTourExtra)) is { } tourId)
        {
            if (DivuvoWorlds.Find(tourId) is { } tour)
            {
                _features.Tour.Begin(world);
                _requestedWorld = tour;
                toured = true;
            }
            else
            {
                Log.Warning("DIVUVO_MVP_WORLD_UNKNOWN id=" + tourId + " tour=refused");
            }
        }

        bool floorLook = false;
        if (WorldChoiceOf(read(WorldFloorLookExtra)) is { } look)
        {
            string[] parts = look.Split(',');
            if (parts.Length == 2
                && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float metres)
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float blur)
                && metres > 0f && blur >= 0f && float.IsFinite(metres) && float.IsFinite(blur))
            {
                _worldFloorRepeatOverride = metres;
                _worldFloorBlurOverride = blur;
                floorLook = true;
            }
            else
            {
                Log.Warning("DIVUVO_MVP_WORLD_FLOOR_LOOK_REJECTED value=" + look + " expected=<metres>,<blur>");
            }
        }

        Log.Info("DIVUVO_MVP_WORLD_LAUNCH world=" + world.Id + " toy=" + (_requestedWorldToy ?? "default")
            + " tone=" + (_requestedWorldTone ?? "default") + " tour=" + (toured ? _requestedWorld.Id : "none")
            + (floorLook ? " floor_look=" + _worldFloorRepeatOverride.ToString("0.##", CultureInfo.InvariantCulture) + ","
                + _worldFloorBlurOverride.ToString("0.##", CultureInfo.InvariantCulture) : ""));
    }

    /// <summary>At a new session: a finished tour ends, the asked world becomes the session's and its choices are
    /// adopted (nothing happens when the sea follows the sea).</summary>
    internal void AdoptWorldForSession()
    {
        _features.Tour.EndIfOver();
        if (_requestedWorldFromPlace && _requestedWorld is { } picked && DivuvoWorldAccess.For(picked) is var access
            && access != DivuvoWorldAccessState.Open)
        {
            // Closed since it was picked (the places list changed under the pick): the session goes to the open sea.
            Log.Info("DIVUVO_MVP_PLACE_CLOSED world=" + picked.Id + " access=" + access);
            _requestedWorld = null;
        }

        _requestedWorldFromPlace = false;
        // The reef's wreck reading belongs to the session that measured it: a new session has none until its first.
        _worldWreckLowest = float.NaN;
        DivuvoWorldDefinition target = _requestedWorld ?? DivuvoWorlds.Sea;
        if (ReferenceEquals(target, _world) && target.IsSea)
        {
            return;
        }
        if (!ReferenceEquals(target, _world))
        {
            DivuvoWorldDefinition previous = _world;
            _world = target;
            Log.Info("DIVUVO_MVP_WORLD world=" + target.Id + " previous=" + (previous.Id ?? "none"));
            RemoveWorldLook();
        }
        AdoptWorldChoices();
    }

    /// <summary>The toy preset, backdrop picture and settings list of the session's world; an unknown toy or tone
    /// falls back to the world's default with a warning.</summary>
    internal void AdoptWorldChoices()
    {
        DivuvoWorldDefinition world = _world;
        if (world.IsSea)
        {
            _worldToy = null;
            _worldBackdropPicture = null;
            _worldSettings.Clear();
            _worldSettingsCursor = -1;
            return;
        }
        string? toy = _requestedWorldToy;
        if (toy == "off")
        {
            _worldToy = null;
        }
        else
        {
            _worldToy = world.FindToyPreset(toy);
            if (toy is not null && _worldToy is null)
            {
                Log.Warning("DIVUVO_MVP_WORLD_TOY_UNKNOWN world=" + world.Id + " toy=" + toy + " using=" + (world.DefaultToyPreset ?? "off"));
                _worldToy = world.FindToyPreset(null);
            }
        }
        _worldBackdropPicture = world.FindBackdropPicture(_requestedWorldTone);
        if (_worldBackdropPicture is null && world.Backdrop is { } backdrop)
        {
            Log.Warning("DIVUVO_MVP_WORLD_TONE_UNKNOWN world=" + world.Id + " tone=" + _requestedWorldTone + " using=" + (backdrop.ToneId ?? "default"));
            _worldBackdropPicture = backdrop.PictureResource;
        }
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
        int at = Array.IndexOf(all, _requestedWorld ?? _world);
        SwitchWorld(all[((at + (back ? -1 : 1)) % all.Length + all.Length) % all.Length].Id);
    }

    /// <summary>The player's ship length, m: the x extent of its bounds in the session, kept for the session once
    /// known; 0 while the session has no ship info (the world's scale then stays 1).</summary>
    internal float WorldShipLength()
    {
        if (_session is not { } session)
        {
            return 0f;
        }
        if (_worldShipLengthSession == session.SessionId && _worldShipLength > 0f)
        {
            return _worldShipLength;
        }
        if ((LibraryView ?? session.SnapshotPort) is not { } native || !TryGetActiveShipInfo(native, SelectedNativeShip, out ShipInstanceInfo info))
        {
            return 0f;
        }
        float length = MathF.Abs(info.BoundsMaxX - info.BoundsMinX);
        if (length > 0f && float.IsFinite(length))
        {
            _worldShipLength = length;
            _worldShipLengthSession = session.SessionId;
        }
        return float.IsFinite(length) ? length : 0f;
    }

    private float _worldShipLength;
    private ulong _worldShipLengthSession;

    /// <summary>The water depth of the world for the player's ship, m: its own, scaled for the ship; for a world that
    /// keeps the sea's water (no depth of its own, which the world's table writes as NaN) the depth the session's sea
    /// has, or the open sea's when the session has none to read. Never NaN: "no depth of its own" stays in the table.</summary>
    internal float WorldBedDepth
    {
        get
        {
            float own = DivuvoWorldPhysics.BedDepth(_world, WorldShipLength());
            if (float.IsFinite(own))
            {
                return own;
            }

            double sea = LibraryView?.GetSettingDescriptor(SettingId.BedDepth).EffectiveValue ?? double.NaN;
            return double.IsFinite(sea) && sea > 0 ? (float)sea : OpenSeaBedDepth;
        }
    }

    /// <summary>The open sea's water depth, m, where a session has none to read yet.</summary>
    internal const float OpenSeaBedDepth = 1000f;

    /// <summary>The swell the world starts with.</summary>
    internal float WorldWaveHeightAtStart => _world.Swell is { } swell ? swell.StartHeight : _world.WaveHeight;

    /// <summary>The floor bytes of the session about to be created: the sea's own map, the reef laid for the ship, or
    /// the world's floor with its iceberg raised.</summary>
    private byte[] WorldOceanFloorBytes(byte[] seaFloor)
    {
        DivuvoWorldDefinition world = _world;
        if (world.IsSea)
        {
            RememberWorldIceberg(default);
            return seaFloor;
        }
        if (world.Reef is not null)
        {
            RememberWorldIceberg(default);
            return WorldReefFloorBytes(seaFloor);
        }
        DivuvoWorldIcebergPlacement iceberg = WorldIcebergPlacementForLoad();
        string ship = world.Iceberg is not null ? SelectedShipEntryOrNull?.Id ?? "#guess" : "";
        if (KeptWorldFloorBytes(ship) is not { } bytes)
        {
            long buildStart = System.Diagnostics.Stopwatch.GetTimestamp();
            bytes = KeepWorldFloorBytes(ship, buildStart, DivuvoWorldPhysics.FloorBytes(world, seaFloor, iceberg));
        }
        RememberWorldIceberg(iceberg);
        return bytes;
    }

    /// <summary>The floor bytes built last, when they were built for the session's world and <paramref name="ship"/>.</summary>
    private byte[]? KeptWorldFloorBytes(string ship) =>
        _floorBytes is not null && ReferenceEquals(_floorWorld, _world) && _floorShip == ship ? _floorBytes : null;

    /// <summary>Keeps freshly built floor bytes for the session's world and <paramref name="ship"/>, with the time
    /// their build took since <paramref name="buildStart"/>.</summary>
    private byte[] KeepWorldFloorBytes(string ship, long buildStart, byte[] bytes)
    {
        _worldFloorBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(buildStart).TotalMilliseconds;
        _floorWorld = _world;
        _floorShip = ship;
        _floorBytes = bytes;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_WORLD_FLOOR world={0} bytes={1} gravity={2:0.###}",
            _world.Id, bytes.Length, DivuvoWorldPhysics.GravityShare(_world)));
        return bytes;
    }

    /// <summary>The reef laid for the selected ship (kept for the same world and ship; a ship without an id is keyed
    /// "#guess").</summary>
    internal byte[] WorldReefFloorBytes(byte[] seaFloor)
    {
        DivuvoShipCatalogEntry? entry = SelectedShipEntryOrNull;
        string key = string.IsNullOrEmpty(entry?.Id) ? "#guess" : entry.Id;
        if (KeptWorldFloorBytes(key) is { } kept)
        {
            return kept;
        }
        DivuvoWorldDefinition world = _world;
        _worldReef = default;
        _worldReefKeelFromTable = false;
        if (entry is not null && world.Reef is { } reef)
        {
            _worldReef = DivuvoWorldReefPlacement.ForShip(reef, entry.Id, entry.ShipSizeWidth, entry.ShipSizeHeight, entry.SpawnOffsetX,
                out _worldReefKeelFromTable);
        }
        long buildStart = System.Diagnostics.Stopwatch.GetTimestamp();
        return KeepWorldFloorBytes(key, buildStart, _worldReef.IsValid ? DivuvoWorldPhysics.ReefFloorBytes(world, seaFloor, _worldReef) : seaFloor);
    }

    /// <summary>Where the world's iceberg goes for the selected ship; the zero placement when none is raised.</summary>
    internal DivuvoWorldIcebergPlacement WorldIcebergPlacementForLoad() =>
        _world is { IsSea: false, Iceberg: { } iceberg } && SelectedShipEntryOrNull is { } ship
            ? DivuvoWorldIcebergPlacement.ForShip(iceberg, ship.ShipSizeWidth, ship.SpawnOffsetX, ship.SpawnOffsetY)
            : default;

    /// <summary>Keeps the iceberg of the session and the span it covers; the hits start again.</summary>
    internal void RememberWorldIceberg(DivuvoWorldIcebergPlacement placement)
    {
        _worldIceberg = placement;
        _worldIcebergHits = 0;
        if (placement.IsValid && _world is { IsSea: false, Iceberg: { } iceberg })
        {
            DivuvoWorldIcebergProfile.Span(iceberg, placement, out _worldIcebergNear, out _worldIcebergFar);
        }
        else
        {
            _worldIcebergNear = float.NaN;
            _worldIcebergFar = float.NaN;
        }

        // The seabed scan hears the hull strike this world's floor: its ground sound, its iceberg, its reef.
        WorldPresentation?.SeabedImpacts.EnterWorld(_world, _worldIcebergNear, _worldIcebergFar);
    }

    /// <summary>The iceberg's span, widened by its margin, holds the session x (false without an iceberg).</summary>
    internal bool WorldIcebergCovers(float x) => WorldIcebergCoversWorldX(x + (LibraryView?.WorldOriginX ?? 0));

    private bool WorldIcebergCoversWorldX(double worldX) =>
        !float.IsNaN(_worldIcebergNear) && worldX >= _worldIcebergNear - WorldIcebergMargin && worldX <= _worldIcebergFar + WorldIcebergMargin;
}
