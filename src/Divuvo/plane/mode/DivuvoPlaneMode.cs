using System.Globalization;
using System.Text.Json;
using Divuvo.Catalogue;
using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// Plane mode: the player leaves their ship, an aircraft is loaded as the session's one ship in the open sea, thrown
/// into the air and flown by the player through the flight law (a height lever, the engines), until it meets the sea
/// and breaks and sinks, and the round starts again; the plane list switches aircraft, and leaving reloads the ship
/// and world the player came from. The engines, the settings queue and the starting values live in
/// <see cref="DivuvoPlaneFlight"/>; this object runs the mode and the pilot.
/// </summary>
internal sealed partial class DivuvoPlaneMode : DivuvoPlaneStores.IPlane
{
    /// <summary>Seconds a wreck is left to break and sink before the round starts again by itself: its schedule and a
    /// breath after it (the player may start again sooner).</summary>
    public const float RestartAfterImpactSeconds = PlaneFlightLaw.WreckSeconds + 1f;

    /// <summary>The lever's heights, lowest first, and the one a round starts at.</summary>
    public static readonly float[] LeverHeights = DivuvoPlaneAir.DetentY;

    public const int StartLever = 2;

    private readonly IDivuvoPlaneModeHost _host;
    private readonly IDivuvoPlaneModeWorld _world;
    private readonly DivuvoPlaneFlight _flight;
    private readonly Dictionary<string, DivuvoShipCatalogEntry> _entries = new(StringComparer.Ordinal);
    private DivuvoShipCatalogEntry? _returnEntry;
    private bool _returnSelected;
    private DivuvoWorldDefinition? _returnWorld;
    private bool _exiting;
    private string _planeId = "airliner";
    private int _round;
    private readonly DivuvoPlaneHangar _hangar = new();

    /// <summary>The player's plane choice: queued for the next flight and remembered for the next visit.</summary>
    internal DivuvoPlaneHangar Hangar => _hangar;

    private readonly DivuvoAnalyticsPlaneVisit _visit;

    public DivuvoPlaneMode(IDivuvoPlaneModeHost host, IDivuvoPlaneModeWorld world, DivuvoPlaneFlight flight, DivuvoAnalyticsPlaneVisit? visit = null)
    {
        _host = host;
        _world = world;
        _flight = flight;
        _visit = visit ?? new DivuvoAnalyticsPlaneVisit();
        _visit.Pieces = () => _flight.Game ? _piecesNow : -1;
        Camera.Law = Law;
        Camera.FlyingReference = () => _planeId == DivuvoPlaneHangar.Order[0];
    }

    /// <summary>What the analytics make of the visit and its flights.</summary>
    internal DivuvoAnalyticsPlaneVisit Visit => _visit;

    /// <summary>The aircraft flying (or last flown).</summary>
    public string PlaneId => _planeId;

    /// <summary>How the aircraft flying feels: its engines' kind and voice, its propeller, stacks and flame, and its
    /// climb look.</summary>
    public DivuvoPlaneFeel PlaneFeelNow => DivuvoPlaneFeel.For(_planeId);

    /// <summary>The aircraft flying draws contrails on its climbs.</summary>
    public bool PlaneFeelWantsContrail => PlaneFeelNow.Climb == PlaneClimbLook.Contrail;

    public int Round => _round;

    /// <summary>Plane sessions begun so far: each is a new round's airframe.</summary>
    public int Sessions => _sessions;

    private int _sessions;

    public bool Game => _flight.Game;

    public PlaneFlightLaw Law { get; } = new();

    /// <summary>The altitude the player is shown for the plane's height now.</summary>
    public float ShownAltitude => DivuvoPlaneAir.Shown(MathF.Max(Law.Cy, 0f));

    /// <summary>A sky event met the plane in flight: <paramref name="source"/> is "auto" for the sky's own events and
    /// "card" for a world event the player raised; outside the plane game it is no sky event.</summary>
    public void SkyEvent(string word, string source)
    {
        if (Game)
        {
            _visit.SkyEvent(word, source, ShownAltitude);
        }
    }

    /// <summary>The pilots who jumped out as the plane met the sea.</summary>
    public void PilotJump(int pilots) => _visit.PilotJump(pilots);

    /// <summary>Where a plane's fixture is found (a test points it at one that is not there).</summary>
    internal Func<string, string> FixturePath { get; set; } = DivuvoPlaneHangar.Fixture;

    /// <summary>Forgets the catalogue entries built so far, so the next entry reads its fixture again.</summary>
    internal void ForgetEntries() => _entries.Clear();

    /// <summary>The plane's catalogue entry, built once per plane from its authored fixture (the first record of the
    /// baked fixture file) through the authored-ship entry, so it meets the catalogue's runtime gate like any ship;
    /// throws when the fixture is missing, holds no ship or would not pass the gate.</summary>
    internal DivuvoShipCatalogEntry EntryOf(string planeId)
    {
        if (_entries.TryGetValue(planeId, out DivuvoShipCatalogEntry? known))
        {
            return known;
        }

        string path = FixturePath(planeId);
        string text = _world.LoadText(path) ?? throw new InvalidOperationException("Resources/" + path + " is missing");
        DivuvoAuthoredShipQa.Fixture fixture;
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            JsonElement first = document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("entries", out JsonElement entries)
                && entries.ValueKind == JsonValueKind.Array && entries.GetArrayLength() > 0
                ? entries[0]
                : throw new InvalidOperationException("Resources/" + path + " holds no ship");
            fixture = DivuvoAuthoredShipQa.Fixture.Parse(first.GetRawText())
                ?? throw new InvalidOperationException("Resources/" + path + " holds no ship");
        }
        catch (JsonException exception)
        {
            throw new InvalidOperationException("Resources/" + path + " is not a ship fixture: " + exception.Message);
        }

        fixture.Id = DivuvoPlaneHangar.ShipId(planeId);
        fixture.DisplayName = DivuvoPlaneHangar.DisplayName(planeId);
        DivuvoShipCatalogEntry entry;
        try
        {
            entry = DivuvoAuthoredShipQa.CreateEntry(fixture, DivuvoPlaneHangar.Definition(planeId), DivuvoPlaneHangar.Exterior(planeId));
        }
        catch (ArgumentException exception)
        {
            throw new InvalidOperationException("Resources/" + path + ": " + exception.Message);
        }

        _entries[planeId] = entry;
        return entry;
    }

    /// <summary>Enters plane mode with the airliner (or the plane last flown); false, with the player's ship and
    /// world untouched, when it is already on, the game cannot load now, or the aircraft cannot be found.</summary>
    public bool Enter(string from) => Enter(from, asked: false);

    /// <summary>Plane mode is switched on and the game may take the player to a new place now (running, taking input,
    /// not paused); null allows it.</summary>
    public Func<bool>? EnterAllowed { get; set; }

    /// <summary>Enters plane mode for a visit the plane entry asked (and told the analytics how it was paid).</summary>
    public bool EnterFromEntry(string from) => Enter(from, asked: true);

    private bool Enter(string from, bool asked)
    {
        if (_flight.Game || !_host.CanLoad || EnterAllowed?.Invoke() == false)
        {
            return false;
        }

        if (_pendingReason is not null)
        {
            return false;
        }

        // The hangar names the plane of this visit: the one just chosen, else the one chosen last.
        _planeId = _hangar.NextFlight(null);
        DivuvoShipCatalogEntry entry;
        try
        {
            entry = EntryOf(_planeId);
        }
        catch (InvalidOperationException exception)
        {
            Log.Warning("DIVUVO_MVP_PLANE_UNAVAILABLE " + exception.Message);
            return false;
        }

        _returnEntry = _host.ShipEntry;
        _returnSelected = _host.ShipChosen;
        _returnWorld = _host.RequestedWorld;
        _round = 0;
        LogKind();
        Log.Info("DIVUVO_MVP_PLANE_ENTER from=" + from);
        if (!asked)
        {
            _visit.EntryAsked("free");
        }

        _visit.ModeEnter(from, _planeId);
        BehindVeil(entry, "plane", DivuvoWorlds.Sea);
        return true;
    }

    /// <summary>Switches to another plane of the hangar from the plane list; an unknown id is logged and ignored.</summary>
    public bool FlyChosen(string? planeId, string source)
    {
        if (!DivuvoPlaneHangar.IsKnown(planeId))
        {
            Log.Warning("DIVUVO_MVP_PLANE_SELECT unknown plane=" + (planeId ?? "null") + " source=" + source);
            return false;
        }

        Log.Info("DIVUVO_MVP_PLANE_SELECT dock_choose plane=" + planeId + " flying=" + (planeId == _planeId ? "1" : "0"));
        if (!_flight.Game)
        {
            _hangar.Choose(planeId);
            return Enter(source);
        }

        if (_exiting || _pendingReason is not null)
        {
            return false;
        }

        // The plane already flying is a choice taken: nothing to load (the next round flies it again).
        if (planeId == _planeId)
        {
            _hangar.Choose(planeId);
            return true;
        }

        DivuvoShipCatalogEntry entry;
        try
        {
            entry = EntryOf(planeId!);
        }
        catch (InvalidOperationException exception)
        {
            Log.Warning("DIVUVO_MVP_PLANE_UNAVAILABLE " + exception.Message);
            return false;
        }

        _hangar.Choose(planeId);
        _planeId = _hangar.NextFlight(_planeId);
        _visit.Restart(planeChange: true);
        LogKind();
        BehindVeil(entry, "plane_switch", null);
        return true;
    }

    /// <summary>Names the plane about to fly and its flight law.</summary>
    private void LogKind() =>
        Log.Info("DIVUVO_MVP_PLANE_KIND hangar plane=" + _planeId + " " + PlaneFlightLaw.ProfileOf(_planeId).Describe());

    /// <summary>The way back to the ship was asked and has not loaded yet.</summary>
    public bool Leaving => _exiting;

    /// <summary>Leaves plane mode: the ship and world the player came from load again.</summary>
    public bool Exit()
    {
        if (!_flight.Game)
        {
            return false;
        }

        // A second ask while the way back is under way is already answered.
        if (_exiting)
        {
            return true;
        }

        if (!_host.CanLoad)
        {
            return false;
        }

        _exiting = true;
        _pendingReason = null;
        _hangar.LeftForSea();
        // The way back is heard at once: the plane's sounds stop and the mix fades in again from silence, under the
        // veil, before the ship's session has even loaded.
        Divuvo.Audio.DivuvoAudioMix.BeginSessionFade();
        BehindVeil(_returnEntry, "plane_exit", _returnWorld ?? DivuvoWorlds.Sea, _returnSelected);
        return true;
    }

    /// <summary>The exit's clouds lift away over this long, s.</summary>
    public const float ExitLiftSeconds = 0.5f;

    /// <summary>Sea frames the exit's clouds wait for before they lift, and the most they wait while frames are slower
    /// than <see cref="ExitSlowFrame"/> s.</summary>
    public const int ExitSeaFrames = 2, ExitSeaFramesMost = 30;

    public const float ExitSlowFrame = 0.05f;

    private bool _exitLiftWaits;

    /// <summary>The way back's clouds lifted off the sea, all visits.</summary>
    public int ExitLifts { get; private set; }
    private int _exitSeaFrames;

    /// <summary>The exit's clouds still wait for the sea to settle.</summary>
    public bool ExitLiftWaits => _exitLiftWaits;

    /// <summary>Each frame: the exit's clouds count the sea's settled frames (a running session, no load under way) and
    /// lift after two of them, or up to thirty while frames come slowly.</summary>
    public void ExitVeilFrame(float unscaledDt)
    {
        if (!_exitLiftWaits)
        {
            return;
        }

        if (_flight.Game || _veil is not { Holding: true } veil)
        {
            _exitLiftWaits = false;
            return;
        }

        if (!_host.CanLoad)
        {
            _exitSeaFrames = 0;
            return;
        }

        _exitSeaFrames++;
        if (_exitSeaFrames < ExitSeaFrames || (unscaledDt > ExitSlowFrame && _exitSeaFrames < ExitSeaFramesMost))
        {
            return;
        }

        _exitLiftWaits = false;
        ExitLifts++;
        veil.Lift(ExitLiftSeconds);
    }

    /// <summary>Starts the round again with the same plane.</summary>
    public bool RestartRound(string source)
    {
        if (!_flight.Game || _exiting || !_host.CanLoad)
        {
            return false;
        }

        if (_pendingReason is not null)
        {
            return true;
        }

        _round++;
        RestartAd();
        // A plane chosen in the hangar and not flown yet flies this round.
        string next = _hangar.NextFlight(_planeId);
        if (next != _planeId)
        {
            _planeId = next;
            LogKind();
        }

        _visit.Restart(planeChange: false);
        Log.Info("DIVUVO_MVP_PLANE_RESTART source=" + source + " round=" + _round.ToString(CultureInfo.InvariantCulture));
        _restartSource = source;
        BehindVeil(EntryOf(_planeId), "plane_restart", null);
        return true;
    }

    /// <summary>The launch option: a plane id starts the game in plane mode with it; an unknown one is logged and
    /// ignored.</summary>
    public bool ApplyLaunchOption(string? option)
    {
        if (string.IsNullOrEmpty(option))
        {
            return false;
        }

        string id = option is "1" or "true" ? "airliner" : option;
        if (!DivuvoPlaneHangar.IsKnown(id))
        {
            Log.Warning("DIVUVO_MVP_PLANE_LAUNCH unknown plane=" + option);
            return false;
        }

        _hangar.Choose(id);
        _planeId = id;
        _launchPending = true;
        Log.Info("DIVUVO_MVP_PLANE_LAUNCH plane=" + id);
        return true;
    }

    private bool _launchPending;

    /// <summary>A session was made ready: true for a plane session, whose flight the warm-up readies, false for any
    /// other.</summary>
    public event Action<bool>? SessionMade;

    private int _seaGovernorLevelAtPlane = -1;
    private bool _seaGovernorResume;

    /// <summary>The presentation governor's level the sea ran at when plane mode began; -1 before the first flight.</summary>
    internal int SeaGovernorLevelAtPlane => _seaGovernorLevelAtPlane;

    /// <summary>A new session's load is finishing, before the governor starts its history again at
    /// <paramref name="governorLevel"/>'s expense: a plane session that begins plane mode remembers the level the sea
    /// ran at, and a sea session that ends plane mode owes the sea that level back (<see cref="TakeSeaGovernorResume"/>).</summary>
    public void NoteGovernorBeforeSession(string? shipId, int governorLevel)
    {
        if (DivuvoPlaneHangar.IsPlaneShip(shipId))
        {
            if (!_flight.Game)
            {
                _seaGovernorLevelAtPlane = governorLevel;
            }

            _seaGovernorResume = false;
            return;
        }

        _seaGovernorResume = _flight.Game && _seaGovernorLevelAtPlane >= 0;
    }

    /// <summary>The level the sea is owed back after plane mode, or -1; the debt is paid either way.</summary>
    public int TakeSeaGovernorResume()
    {
        int level = _seaGovernorResume ? _seaGovernorLevelAtPlane : -1;
        _seaGovernorResume = false;
        return level;
    }

    /// <summary>A new session is running: it is a plane session when its ship is one of the hangar's. A plane
    /// session takes the plane's settings and arms the throw; any other ends plane mode.</summary>
    public void SessionReady(string? shipId, IDivuvoCommandPort? commands, int points)
    {
        bool plane = DivuvoPlaneHangar.IsPlaneShip(shipId);
        if (_pendingReason is null && _veil is { Holding: true } veil)
        {
            // The new session runs: the way back lifts the clouds away, a new round fades them.
            if (_exiting && !plane)
            {
                // The way back lifts the clouds once the sea has run a few frames of its own, so the player does
                // not see the new world's first, unsettled frames.
                _exitSeaFrames = 0;
                _exitLiftWaits = true;
            }
            else if (_exiting)
            {
                veil.Lift(ExitLiftSeconds);
            }
            else
            {
                veil.Release();
            }
        }

        _exiting = false;
        PlaneCharLook(plane);
        if (!plane)
        {
            if (_flight.Game)
            {
                Log.Info("DIVUVO_MVP_PLANE_LEFT ship=" + (shipId ?? "none"));
            }

            _flight.Game = false;
            ResetRound();
            _visit.SessionBegan(false, "none");
            SessionMade?.Invoke(false);
            if (_launchPending && _host.CanLoad)
            {
                _launchPending = false;
                Enter("launch");
            }

            return;
        }

        _launchPending = false;
        _sessions++;
        _planeId = shipId![DivuvoPlaneHangar.ShipIdPrefix.Length..];
        _flight.Game = true;
        ResetRound();
        _visit.SessionBegan(true, _planeId);
        Law.P = PlaneFlightLaw.ProfileOf(_planeId);
        _pilotSpeed = Law.P.PilotCruise;
        Law.Reset(unchecked((uint)(_round * 7919 + 17)));
        _flight.ClearSettings();
        CrashTuning(Divuvo.Plane.Tools.DivuvoPlaneToolsRide.FlightStrength, CrashWaterImpact, CrashWaterIntake);
        foreach ((SettingId id, double value) in SessionSettings)
        {
            _flight.QueueSetting(new DivuvoPlaneSetting(id, value));
        }

        _flight.PumpSettings(commands);
        _throw = DivuvoPlaneThrowStage.Armed;
        _world.HudWarmupFlightLoaded();
        SessionMade?.Invoke(true);
        Log.Info("DIVUVO_MVP_PLANE_SESSION round=" + _round.ToString(CultureInfo.InvariantCulture) + " points=" + points.ToString(CultureInfo.InvariantCulture));
        Log.Info("DIVUVO_MVP_PLANE_SPEC id=" + _planeId + " " + Law.P.Describe());
    }

    /// <summary>The colour a plane's scorched skin chars towards.</summary>
    public static readonly System.Numerics.Vector4 PlaneCharColour = new(0.11f, 0.105f, 0.1f, 1f);

    private static readonly int PlaneCharId = Divuvo.Engine.Graphics.Shader.PropertyToID("_PelwickPlaneChar");

    /// <summary>The hull's char look: on in a plane session, where the plane's scorch darkens its skin; off (no char
    /// at all) for every other ship.</summary>
    public static void PlaneCharLook(bool on) =>
        Divuvo.Engine.Graphics.Shader.SetGlobalVector(PlaneCharId, on ? PlaneCharColour : default);

    /// <summary>The char look as the hull's shader reads it.</summary>
    public static System.Numerics.Vector4 CharLookNow => Divuvo.Engine.Graphics.Shader.GetGlobalVector(PlaneCharId);

    /// <summary>How hard the sea strikes the airframe and how fast water gets into it, from the session's start: the
    /// wreck's schedule starts from this slam and only sends its own values when they differ.</summary>
    public const float CrashWaterImpact = 7f, CrashWaterIntake = 0.5f;

    /// <summary>The airframe's crash tuning, queued in this order ahead of the session's other settings: its bond
    /// strength (scaled to the library's), the sea's slam on it and the water it takes in.</summary>
    internal void CrashTuning(float springStrength, float waterImpact, float waterIntake)
    {
        _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.BondStrength, springStrength * BondScale));
        _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.SlamForce, waterImpact));
        _flight.QueueSetting(new DivuvoPlaneSetting(SettingId.LeakRate, waterIntake));
    }

    /// <summary>The native settings of a plane session, in the order they are sent.</summary>
    public static readonly (SettingId Id, double Value)[] SessionSettings =
    [
        (SettingId.EnginesInAir, 1), (SettingId.MotionDamping, 0), (SettingId.SteadyWind, -8), (SettingId.GroundswellHeight, 2.6),
        (SettingId.SplashResponse, 5), (SettingId.FoamResponse, 5), (SettingId.FoamLifespan, 2), (SettingId.HullWaveHeight, 1.5),
        (SettingId.StormLength, 60), (SettingId.LightningBreakChance, 0), (SettingId.RainInflow, 0), (SettingId.GustRatio, 1.3),
        (SettingId.FormDrag, 1), (SettingId.DecaySpeed, 0),
    ];

    /// <summary>Escape: an open plane list closes; otherwise in plane mode it leaves for the ship; true when it took
    /// the key.</summary>
    public bool HandleBack()
    {
        if (SelectOpen)
        {
            CloseSelect();
            return true;
        }

        return _flight.Game && Exit();
    }
}
