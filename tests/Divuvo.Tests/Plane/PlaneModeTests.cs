using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Plane;
using Divuvo.World;
using Divuvo.Meta.Ads;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>Plane mode's entry, list, launch option, session settings and the settings queue, over a host and a
/// command road that only record what they were asked.</summary>
public sealed class PlaneModeTests
{
    /// <summary>The veil is the present light through the clouds: a grey of daylight × 0.58 + 0.42 off the plane's
    /// sky (never black at night), and the sky's cloud light drawn a fifth of the way towards that grey under it.</summary>
    [Theory]
    [InlineData(1f, false, 1f, 1f, 1f)]
    [InlineData(0f, false, 0.42f, 0.42f, 0.42f)]
    [InlineData(2f, false, 1f, 1f, 1f)]
    [InlineData(0.5f, false, 0.71f, 0.71f, 0.71f)]
    [InlineData(1f, true, 0.44f, 0.472f, 0.568f)]
    [InlineData(0f, true, 0.324f, 0.356f, 0.452f)]
    public void TheVeilTakesTheDaylightAndTheSkysCloudLight(float daylight, bool underPlaneSky, float r, float g, float b)
    {
        System.Numerics.Vector3? cloud = underPlaneSky ? new System.Numerics.Vector3(0.3f, 0.34f, 0.46f) : null;
        (float R, float G, float B) veil = DivuvoPlaneMode.VeilColour(daylight, cloud);
        Assert.Equal(r, veil.R, 3);
        Assert.Equal(g, veil.G, 3);
        Assert.Equal(b, veil.B, 3);
    }

    private sealed class FakeHost : IDivuvoPlaneModeHost, IDivuvoPlaneModeWorld
    {
        public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);
        public readonly List<string> Loads = [];

        public DivuvoShipCatalogEntry? ShipEntry { get; set; } = new() { Id = "galleon" };

        public bool ShipChosen { get; set; }

        public DivuvoWorldDefinition? RequestedWorld { get; set; }

        public bool CanLoad { get; set; } = true;

        public bool SessionRunning { get; set; } = true;

        public string? ShipBackHeld { get; set; }

        public void LoadShip(DivuvoShipCatalogEntry? entry, bool chosen, string reason)
        {
            Loads.Add(reason + ":" + (entry?.Id ?? "catalogue"));
            ShipEntry = entry;
            ShipChosen = chosen;
        }

        public uint SelectedShipId => 0;

        public ulong AllocateGestureId() => 1;

        public bool SubmitTool(ToolCommand command) => true;

        public bool TryGetSeaSurfaceY(float x, out float y)
        {
            y = 0f;
            return true;
        }

        public string? LoadText(string path) => Texts.GetValueOrDefault(path);

        public bool RuntimeTransport => false;

        public bool AcceptsInput => true;

        public DivuvoToolSelection SelectedTool => DivuvoToolSelection.Camera;

        public bool TryScreenToWorld(System.Numerics.Vector2 screen, out System.Numerics.Vector2 world)
        {
            world = screen;
            return true;
        }

        public bool QueueDestroyAt(float x, float y, float radius) => true;

        public ReadOnlySpan<System.Numerics.Vector3> DrawnPlanePoints => default;

        public void PaintPlaneWounds(Divuvo.Presentation.ShipAttributePainter? painter)
        {
        }

        public void SparksFrom(System.Numerics.Vector2 at, System.Numerics.Vector2 carrier, int count)
        {
        }

        public void Shake()
        {
        }

        public void CueUnavailable()
        {
        }

        public Divuvo.Hud.DivuvoHudView? TemplateHud => null;

        public Divuvo.Engine.Scene.Transform? VeilParent => null;

        public void CancelGestures()
        {
        }

        public void CameraFollowAtLeast(float halfHeight)
        {
        }

        public int FlightWarmups;

        public void HudWarmupFlightLoaded() => FlightWarmups++;

        // Adverts in the build, the policy on with a minute's cool-down, an interstitial ready: past the free rounds
        // the restart may show one.
        public bool AdReady = true;
        public readonly List<string> Opportunities = [];
        public int Shown;

        public DivuvoPlaneRestartAd RestartAdFacts(int round, double planeLastAdAt) =>
            new(round, 2, true, true, "mid", 0, Shown, 60, 100.0, planeLastAdAt, double.NaN, false, AdReady, true);

        public void RestartAdOpportunity(in DivuvoPlaneRestartAd facts, string verdict) => Opportunities.Add(verdict);

        public bool ShowRestartInterstitial()
        {
            Shown++;
            return true;
        }
    }

    private sealed class FakeCommands(Func<SettingId, Result> answer, double minimum = 0, double maximum = 0) : IDivuvoCommandPort
    {
        public readonly List<SettingId> Asked = [];
        public readonly List<double> Values = [];

        public Result RequestSetting(SettingId settingId, double value, out SettingDescriptor descriptor)
        {
            descriptor = new SettingDescriptor { MinimumValue = minimum, MaximumValue = maximum };
            Asked.Add(settingId);
            Values.Add(value);
            return maximum > minimum ? value < minimum || value > maximum ? Result.SettingValueOutOfRange : Result.Ok : answer(settingId);
        }
    }

    // The baked file's first record is the authored fixture: enough of it to pass the catalogue's runtime gate.
    private const string Fixture = """
        {"schemaVersion":1,"sourceDefinitionCount":1,"entries":[{"id":"x","displayName":"x","author":"a",
         "runtimeDefinitionSha256":"d1","runtimeExteriorTextureSha256":"e1","shipSizeWidth":58,"shipSizeHeight":20,
         "electricalControlCount":2,"visibleElectricalControlCount":2,"interactiveElectricalControlCount":2,"primaryTelegraphCount":1}]}
        """;

    private static (DivuvoPlaneMode Mode, DivuvoPlaneFlight Flight, FakeHost Host) Make(string? fixture = Fixture)
    {
        var host = new FakeHost { RequestedWorld = DivuvoWorlds.Sea };
        if (fixture is not null)
        {
            foreach (string id in DivuvoPlaneHangar.Order)
            {
                host.Texts[DivuvoPlaneHangar.Fixture(id)] = fixture;
            }
        }

        var flight = new DivuvoPlaneFlight();
        return (new DivuvoPlaneMode(host, host, flight), flight, host);
    }

    [Theory]
    [InlineData(null, "Resources/Plane/airliner_fixture is missing")]
    [InlineData("{not json", "Resources/Plane/airliner_fixture is not a ship fixture")]
    [InlineData("""{"schemaVersion":1,"entries":[]}""", "Resources/Plane/airliner_fixture holds no ship")]
    [InlineData("""{"schemaVersion":1,"entries":[{"id":"x","displayName":"x"}]}""", "Authored ship fixture does not satisfy the runtime gates: plane-airliner")]
    public void AMissingOrBrokenAircraftFixtureRefusesTheEntryAndLeavesThePlayersShipAlone(string? fixture, string why)
    {
        var (mode, flight, host) = Make(fixture);
        DivuvoShipCatalogEntry? ship = host.ShipEntry;
        using var capture = Log.Capture();
        Assert.False(mode.Enter("icon"));
        Assert.True(capture.Contains(LogLevel.Warning, "DIVUVO_MVP_PLANE_UNAVAILABLE " + why));
        Assert.Empty(host.Loads);
        Assert.Same(ship, host.ShipEntry);
        Assert.False(flight.Game);
    }

    // Sessions in turn, each with the presentation governor's level the last one ran at when it loads ("p" a plane,
    // "s" a ship at sea), and what the sea is owed back after each: the level the sea ran at when the first plane of
    // a flight loaded, once, when the flight ends; nothing between two ships.
    [Theory]
    [InlineData("s1,p1,s0", "-1,-1,1")]
    [InlineData("s2,p2,p0,s0", "-1,-1,-1,2")]
    [InlineData("s0,p0,s2,s2", "-1,-1,0,-1")]
    [InlineData("s1,s2", "-1,-1")]
    public void BackAtSeaAfterAFlightTheSeaIsOwedTheLevelItRanAtBeforeTheFlight(string sessions, string owed)
    {
        var (mode, _, _) = Make();
        var taken = new List<int>();
        foreach (string session in sessions.Split(','))
        {
            string ship = session[0] == 'p' ? DivuvoPlaneHangar.ShipIdPrefix + "airliner" : "harbour-tug-66adf13b9d";
            mode.NoteGovernorBeforeSession(ship, session[1] - '0');
            taken.Add(mode.TakeSeaGovernorResume());
            mode.SessionReady(ship, null, 100);
        }

        Assert.Equal(owed, string.Join(",", taken));
    }

    [Fact]
    public void EnteringLoadsTheAirlinerInTheSeaAndLeavingLoadsTheShipAndWorldThePlayerCameFrom()
    {
        var (mode, flight, host) = Make();
        DivuvoShipCatalogEntry? ship = host.ShipEntry;
        Assert.True(mode.Enter("icon"));
        Assert.Equal(["plane:plane-airliner"], host.Loads);
        Assert.Equal("Airliner", host.ShipEntry!.DisplayName);
        Assert.True(host.ShipEntry.IsRuntimeSelectable);
        Assert.Equal(("Plane/airliner", "Plane/airliner_exterior"), (host.ShipEntry.RuntimeDefinitionResource, host.ShipEntry.RuntimeExteriorTextureResource));
        Assert.Same(DivuvoWorlds.Sea, host.RequestedWorld);
        mode.SessionReady("plane-airliner", null, 393);
        Assert.True(flight.Game);
        Assert.Equal(1, host.FlightWarmups);
        Assert.False(mode.Enter("icon"));
        Assert.Equal(DivuvoPlaneThrowStage.Armed, mode.Throw);
        Assert.True(mode.HandleBack());
        Assert.Equal("plane_exit:galleon", host.Loads[^1]);
        // A second ask on the way back is answered and loads nothing more.
        int loads = host.Loads.Count;
        Assert.True(mode.Exit());
        Assert.Equal(loads, host.Loads.Count);
        Assert.Same(ship, host.ShipEntry);
        mode.SessionReady("galleon", null, 3000);
        Assert.False(flight.Game);
        Assert.Equal(1, host.FlightWarmups);
        Assert.False(mode.HandleBack());
    }

    [Theory]
    [InlineData("at sea", false, true, false, null, "sea")]
    [InlineData("no session running", true, false, false, "ad", "state")]
    [InlineData("already on the way back", true, true, true, "ad", "leaving")]
    [InlineData("the entry window open", true, true, false, "offer_window", "offer_window")]
    [InlineData("an advert on the screen", true, true, false, "ad", "ad")]
    [InlineData("nothing in the way", true, true, false, null, null)]
    public void TheWayBackToTheShipIsRefusedForTheFirstThingInItsWay(string name, bool flying, bool running, bool leaving, string? held, string? blocker)
    {
        var (mode, _, host) = Make();
        if (flying)
        {
            Assert.True(mode.Enter("icon"));
            mode.SessionReady("plane-airliner", null, 393);
        }

        if (leaving)
        {
            Assert.True(mode.Exit());
        }

        host.SessionRunning = running;
        host.ShipBackHeld = held;
        Assert.True(blocker == mode.ShipBackBlocker(), name + ": " + (mode.ShipBackBlocker() ?? "none"));
    }

    /// <summary>What stands in the way of a visit, each switch as its owner would answer it.</summary>
    private sealed class Guards : Divuvo.Plane.Entry.IDivuvoPlaneEntryGuards
    {
        public AppState State { get; set; } = AppState.Running;

        public bool SideEntriesAllowed { get; set; } = true;

        public bool TutorialPending { get; set; }

        public bool LoadingScreenVisible { get; set; }

        public bool AdOnScreen { get; set; }

        public bool OtherFlowBusy { get; set; }

        public bool RentViewOpen { get; set; }

        public bool ShipRentViewOpen { get; set; }

        public bool PanelOpen { get; set; }

        public bool PlacesAvailable { get; set; } = true;
    }

    // Each case raises every obstacle from its own on, so only the first of them in the entry's order may answer.
    [Theory]
    [InlineData(0, "off")]
    [InlineData(1, "state")]
    [InlineData(2, "tutorial")]
    [InlineData(3, "loading")]
    [InlineData(4, "ad")]
    [InlineData(5, "busy")]
    [InlineData(6, "rent_window")]
    [InlineData(7, "panel")]
    [InlineData(8, "busy")]
    [InlineData(9, null)]
    public void ATapOnThePlaneKeyIsRefusedForTheFirstObstacleInTheEntrysOrder(int from, string? blocker)
    {
        var (mode, _, host) = Make();
        var guards = new Guards();
        var entry = new Divuvo.Plane.Entry.DivuvoPlaneEntry(mode, () => null, () => null, () => host.CanLoad, () => 0, () => null, (_, _) => { }, guards)
        {
            Config = () => new Divuvo.Meta.RemoteConfig.DivuvoPlaneConfig(from > 0, false, 2, "test", DivuvoToolSelection.Anchor),
        };
        host.CanLoad = from > 1;
        guards.TutorialPending = from <= 2;
        guards.LoadingScreenVisible = from <= 3;
        guards.AdOnScreen = from <= 4;
        guards.OtherFlowBusy = from <= 5;
        guards.RentViewOpen = from <= 6;
        guards.PanelOpen = from <= 7;
        guards.PlacesAvailable = from > 8;
        Assert.Equal(blocker, entry.PlaneEntryBlocker());
        // The key stands only when nothing of the sea's side keys is in the way.
        guards.SideEntriesAllowed = from > 3;
        Assert.Equal(from > 3 && host.CanLoad, entry.PlaneEntryIconWanted);
    }

    [Fact]
    public void TheFreeRoundsShowNoAdvertTheNextRestartShowsOneAndTheCoolDownHoldsTheOneAfter()
    {
        var (mode, flight, host) = Make();
        Assert.True(mode.Enter("icon"));
        var verdicts = new List<string>();
        for (int round = 1; round <= 4; round++)
        {
            mode.SessionReady("plane-airliner", null, 393);
            using var capture = Log.Capture();
            Assert.True(mode.RestartRound("try_again"));
            verdicts.Add(mode.LastAdVerdict);
            Assert.True(capture.Contains(LogLevel.Info, "DIVUVO_MVP_PLANE_AD round=" + round + " verdict=" + mode.LastAdVerdict + " policy=mid"));
            mode.UpdatePendingLoad();
            mode.UpdatePendingLoad();
        }

        Assert.Equal(["grace", "grace", "none", "cooldown"], verdicts);
        Assert.Equal(verdicts, host.Opportunities);
        Assert.Equal(1, host.Shown);
        Assert.Equal(100.0, flight.LastAdAt);
    }

    [Theory]
    [InlineData(0, -5)]
    [InlineData(2, -3)]
    [InlineData(10, 5)]
    public void TheSpeedScaleStandsAsThePlanesLeverInPlaneModeOnly(int lever, int order)
    {
        var (mode, flight, _) = Make();
        int shipOrder = 3;
        bool ready = false;
        Assert.Equal(Divuvo.Hud.Helm.DivuvoSpeedScaleEnds.Boats, mode.ScaleEnds(ref shipOrder, ref ready));
        Assert.Equal((3, false), (shipOrder, ready));
        Assert.True(mode.Enter("icon"));
        mode.SessionReady("plane-airliner", null, 393);
        mode.LeverTo(lever / 10f);
        // The lever stands at its order; the order is not one the pilot takes until the plane flies.
        Assert.Equal(Divuvo.Hud.Helm.DivuvoSpeedScaleEnds.PlaneArrows, mode.ScaleEnds(ref shipOrder, ref ready));
        Assert.Equal((order, false), (shipOrder, ready));
        mode.LeverTo(0f);
        mode.LeverTo((order + 5) / 10f);
        Assert.Equal(lever, mode.Lever);
        // Down on the sea the lever keeps its ends and takes no order.
        flight.Impacted = true;
        Assert.Equal(Divuvo.Hud.Helm.DivuvoSpeedScaleEnds.PlaneArrows, mode.ScaleEnds(ref shipOrder, ref ready));
        Assert.False(ready);
    }

    [Theory]
    [InlineData("p51", true)]
    [InlineData("f14", true)]
    [InlineData("zeppelin", false)]
    [InlineData("", false)]
    public void ThePlaneListSwitchesToAKnownPlaneAndLogsAndIgnoresAnUnknownOne(string id, bool switched)
    {
        var (mode, _, host) = Make();
        Assert.True(mode.Enter("icon"));
        mode.SessionReady("plane-airliner", null, 393);
        using var capture = Log.Capture();
        Assert.Equal(switched, mode.FlyChosen(id, "plane_dock"));
        Assert.Equal(switched ? 2 : 1, host.Loads.Count);
        Assert.Equal(switched ? id : "airliner", mode.PlaneId);
        Assert.Equal(!switched, capture.Contains(LogLevel.Warning, "DIVUVO_MVP_PLANE_SELECT unknown plane="));
        // The plane already flying is taken as chosen and restarts nothing.
        Assert.True(mode.FlyChosen(mode.PlaneId, "plane_dock"));
        Assert.Equal(switched ? 2 : 1, host.Loads.Count);
    }

    // The hangar's answer for the next flight, after a line of choices ("c:id"), flights asked ("n:flying", "-" for
    // none) and returns to sea ("sea"): the queued plane, else the one flying, else the last chosen, else the airliner.
    [Theory]
    [InlineData("n:-", "airliner")]
    [InlineData("c:p51,n:-", "p51")]
    [InlineData("c:p51,n:airliner", "p51")]
    [InlineData("c:p51,n:airliner,n:airliner", "airliner")]
    [InlineData("c:f14,n:a4,n:-", "f14")]
    [InlineData("c:f14,sea,n:a4", "a4")]
    [InlineData("c:f14,sea,n:-", "f14")]
    [InlineData("c:zeppelin,n:-", "airliner")]
    public void TheHangarFliesTheQueuedChoiceOnceThenThePlaneFlyingThenTheLastChosen(string steps, string next)
    {
        var hangar = new DivuvoPlaneHangar();
        string? answer = null;
        foreach (string step in steps.Split(','))
        {
            if (step == "sea")
            {
                hangar.LeftForSea();
                Assert.False(hangar.HasChoice);
            }
            else if (step.StartsWith("c:", StringComparison.Ordinal))
            {
                Assert.Equal(DivuvoPlaneHangar.IsKnown(step[2..]), hangar.Choose(step[2..]));
            }
            else
            {
                answer = hangar.NextFlight(step[2..] == "-" ? null : step[2..]);
                Assert.False(hangar.HasChoice);
            }
        }

        Assert.Equal(next, answer);
    }

    /// <summary>A plane chosen in the list is flown again at the next visit, after the way back to sea.</summary>
    [Fact]
    public void ThePlaneChosenInTheListFliesAgainAtTheNextVisit()
    {
        var (mode, _, host) = Make();
        Assert.True(mode.Enter("icon"));
        mode.SessionReady("plane-airliner", null, 393);
        Assert.True(mode.FlyChosen("f5", "plane_dock"));
        Assert.Equal("plane_switch:plane-f5", host.Loads[^1]);
        mode.SessionReady("plane-f5", null, 393);
        Assert.True(mode.RestartRound("restart"));
        Assert.Equal("plane_restart:plane-f5", host.Loads[^1]);
        mode.SessionReady("plane-f5", null, 393);
        Assert.True(mode.Exit());
        mode.SessionReady("galleon", null, 3000);
        Assert.True(mode.Enter("icon"));
        Assert.Equal("plane:plane-f5", host.Loads[^1]);
    }

    [Theory]
    [InlineData("f5", true, "f5")]
    [InlineData("1", true, "airliner")]
    [InlineData("biplane", false, "airliner")]
    [InlineData(null, false, "airliner")]
    public void TheLaunchOptionStartsInPlaneModeWithAKnownPlane(string? option, bool taken, string plane)
    {
        var (mode, flight, host) = Make();
        using var capture = Log.Capture();
        Assert.Equal(taken, mode.ApplyLaunchOption(option));
        mode.SessionReady("galleon", null, 3000);
        Assert.Equal(taken ? ["plane:plane-" + plane] : [], host.Loads);
        Assert.Equal(plane, mode.PlaneId);
        Assert.Equal(option is not null && !taken, capture.Contains(LogLevel.Warning, "DIVUVO_MVP_PLANE_LAUNCH unknown plane="));
        Assert.False(flight.Game);
    }

    [Fact]
    public void APlaneSessionSendsItsSettingsInOrderAndLogsAndDropsTheOnesTheWorldRefuses()
    {
        var (mode, flight, _) = Make();
        var commands = new FakeCommands(id => id == SettingId.MotionDamping ? Result.SettingValueOutOfRange : Result.Ok);
        using var capture = Log.Capture();
        mode.SessionReady("plane-airliner", commands, 393);
        // The airframe's crash tuning goes first: without it the sea's first-second slam the wreck counts on would
        // never reach the world.
        SettingId[] tuning = [SettingId.BondStrength, SettingId.SlamForce, SettingId.LeakRate];
        Assert.Equal(tuning.Concat(DivuvoPlaneMode.SessionSettings.Select(s => s.Id)), commands.Asked);
        Assert.Equal([(double)0.956f, 7.0, 0.5], commands.Values.Take(3));
        Assert.Empty(flight.PendingSettings);
        Assert.True(capture.Contains(LogLevel.Warning, "DIVUVO_MVP_PLANE_SETTING_REJECTED setting=MotionDamping result=SettingValueOutOfRange"));
    }

    [Theory]
    [InlineData(0.0, 0.01, false)]
    [InlineData(250.0, 100.0, false)]
    [InlineData(2.6, 2.6, true)]
    public void ASettingOutsideTheLibrarysRangeIsSentAtTheNearestValueItTakes(double asked, double sent, bool inRange)
    {
        var flight = new DivuvoPlaneFlight();
        var commands = new FakeCommands(_ => Result.Ok, 0.01, 100);
        flight.QueueSetting(new DivuvoPlaneSetting(SettingId.MotionDamping, asked));
        using var capture = Log.Capture();
        flight.PumpSettings(commands);
        Assert.Empty(flight.PendingSettings);
        Assert.Equal(inRange ? [asked] : [asked, sent], commands.Values);
        Assert.Equal(!inRange, capture.Contains(LogLevel.Info, "DIVUVO_MVP_PLANE_SETTING_CLAMPED setting=MotionDamping"));
        Assert.False(capture.Contains(LogLevel.Warning, "DIVUVO_MVP_PLANE_SETTING_REJECTED"));
    }

    [Theory]
    [InlineData(Result.EnvironmentCommandPending)]
    [InlineData(Result.SettingRevisionMismatch)]
    public void ABusySettingIsTriedSixTimesThenDroppedAndTheNextGoesOn(Result busy)
    {
        var flight = new DivuvoPlaneFlight();
        var commands = new FakeCommands(id => id == SettingId.FormDrag ? busy : Result.Ok);
        flight.QueueSetting(new DivuvoPlaneSetting(SettingId.FormDrag, 1));
        flight.QueueSetting(new DivuvoPlaneSetting(SettingId.LeakRate, 8));
        using var capture = Log.Capture();
        for (int frame = 1; frame < DivuvoPlaneFlight.PlaneSettingRetryLimit; frame++)
        {
            flight.PumpSettings(commands);
            Assert.Equal(2, flight.PendingSettings.Count);
        }

        flight.PumpSettings(commands);
        Assert.Empty(flight.PendingSettings);
        Assert.Equal(Enumerable.Repeat(SettingId.FormDrag, DivuvoPlaneFlight.PlaneSettingRetryLimit).Append(SettingId.LeakRate), commands.Asked);
        Assert.True(capture.Contains(LogLevel.Warning, "DIVUVO_MVP_PLANE_SETTING_REJECTED setting=FormDrag result=" + busy));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.45f, 4)]
    [InlineData(0.62f, 6)]
    [InlineData(1f, 10)]
    [InlineData(7f, 10)]
    [InlineData(-3f, 0)]
    public void TheSpeedLeversDragSetsTheHeightLeverAndTheStepsStopAtItsEnds(float share, int lever)
    {
        var (mode, _, _) = Make();
        using var capture = Log.Capture();
        mode.LeverTo(share);
        Assert.Equal(lever, mode.Lever);
        // A plane not yet flying is ordered silently: no answer and no line.
        Assert.Equal(0, mode.LeverAnswers);
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_LEVER", StringComparison.Ordinal));
        Assert.Equal(DivuvoPlaneMode.LeverHeights[lever], mode.PilotHeight);
        mode.LeverStep(lever == 0 ? -1 : 1);
        Assert.Equal(lever == 0 ? 0 : Math.Min(lever + 1, DivuvoPlaneMode.LeverHeights.Length - 1), mode.Lever);
    }

    /// <summary>The player's lever orders reach the pilot while there is one; once the cockpit is lost they are
    /// refused and the lever stays, while a tool may still set it.</summary>
    [Fact]
    public void APlaneWithoutItsCockpitRefusesThePlayersLeverButNotATools()
    {
        var (mode, _, _) = Make();
        mode.PlayerLever(1);
        mode.PlayerLever(0, 0.8f);
        Assert.Equal(8, mode.Lever);
        mode.Law.Pilotless = true;
        mode.PlayerLever(-1);
        mode.PlayerLever(0, 0.2f);
        Assert.Equal((8, 2), (mode.Lever, mode.LeverRefused));
        mode.LeverTo(0.5f);
        Assert.Equal(5, mode.Lever);
    }

    [Fact]
    public void TheThrowGrabsThePlaneAtTheVertexNearestItsCentre()
    {
        var points = new ShipRenderVertex[20];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new ShipRenderVertex { X = i, Y = i % 2 };
        }

        Assert.True(DivuvoPlaneMode.Anchor(points, out System.Numerics.Vector2 at));
        Assert.Equal(new System.Numerics.Vector2(9, 1), at);
        Assert.False(DivuvoPlaneMode.Anchor(points.AsSpan(0, 15), out _));
    }

    [Theory]
    // speed (m/s), frame (s), owned runtime, lead (m)
    [InlineData(67f, 1f / 60f, false, 0f)]      // the library's own road takes the grab before anything moves
    [InlineData(67f, 1f / 60f, true, 3.14f)]    // three ticks ahead: past the grip's 2 m reach
    [InlineData(67f, 0.05f, true, 4.71f)]       // a long frame lets the runtime run on
    [InlineData(0f, 0.05f, true, 0f)]
    public void AGrabOnAMovingPlaneIsAimedWhereTheWorldHasItNotWhereThePictureShowsIt(float speed, float frame, bool runtime, float lead) =>
        Assert.Equal(lead, DivuvoPlaneMode.GrabLead(new System.Numerics.Vector2(speed, 0f), frame, runtime).X, 0.01f);

    [Theory]
    [InlineData(10f, 0f, 14f)] // drawn 10 degrees more nose-up than the newest tick the law read
    [InlineData(20f, 170f, 24f)] // the drawn line turned past 180 degrees reads as the same 20-degree turn
    [InlineData(float.NaN, 0f, 4f)] // the picture holds none of the fuselage's ends: the law's own pitch
    public void TheDrawnPitchTurnsTheLawsPitchByTheDrawnFuselageLinesTurn(float drawnTurn, float lawAngle, float pitch)
    {
        // Two tail points and two nose points 30 m apart, one triangle strip, all of the main piece.
        int[] tail = [0, 1], nose = [2, 3];
        var pieces = new PlanePieces();
        pieces.Build(4, new uint[] { 0, 1, 2, 1, 2, 3 }, 6);
        float a = (lawAngle + drawnTurn) * (MathF.PI / 180f);
        var along = new System.Numerics.Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * 30f;
        var across = new System.Numerics.Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        System.Numerics.Vector3[] drawn = float.IsNaN(drawnTurn) ? [] :
            [new(5f, 40f, 0f), new System.Numerics.Vector3(5f, 40f, 0f) + across, new System.Numerics.Vector3(5f, 40f, 0f) + along, new System.Numerics.Vector3(5f, 40f, 0f) + along + across];
        Assert.Equal(pitch, DivuvoPlaneMode.PitchAsDrawn(drawn, nose, tail, pieces, 4f, lawAngle), 3);
    }

    /// <summary>A nose or tail set names the body's points only while every index of it lies below the body's vertex
    /// count: one index past a shrunk body and the set no longer holds, while an empty set holds trivially.</summary>
    [Theory]
    [InlineData(new[] { 0, 3, 7 }, 8, true)]
    [InlineData(new[] { 0, 3, 8 }, 8, false)]
    [InlineData(new[] { -1, 2 }, 8, false)]
    [InlineData(new int[0], 0, true)]
    [InlineData(new[] { 0 }, 0, false)]
    [InlineData(new[] { 0 }, -4, false)]
    public void AVertexSetHoldsOnlyWhileEveryIndexIsInsideTheBody(int[] set, int count, bool inside) =>
        Assert.Equal(inside, DivuvoPlaneMode.PlaneSetInside(set, count));
}
