/*
 * Checks the legacy controls from both ends: what the host reports in its snapshots, and what the
 * controls make of a snapshot handed to them. Most tests take a started game from LegacyHarness,
 * pass hand-made views from Snapshot to Refresh, and read the labels and Interactable flags back.
 * They assert straight after Refresh without running a frame, because the host's own paced refresh
 * would overwrite the hand-made state. The pacing tests instead count refreshes made by the host,
 * and the build test puts the component on an object of its own. Each test creates its own
 * harness, so nothing carries over between them through this class.
 */
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Legacy;
using Divuvo.Hud.Runtime;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tests.Host;
using Divuvo.Tools;

namespace Divuvo.Tests.Hud.Legacy;

/// <summary>The legacy controls built by the host in the legacy mode, fed snapshots: the host's three snapshot
/// cases, the refresh pacing, the build's checks, and what each snapshot makes of the buttons.</summary>
[Collection("ShipDataStatics")]
public sealed class LegacyControlsRefreshTests
{
    /// <summary>
    /// Returns a running host whose legacy controls are already built, so callers may use
    /// LegacyControls without a null check. The caller owns the harness and has to dispose it.
    /// </summary>
    private static HostHarness LegacyHarness()
    {
        var harness = new HostHarness();
        // The mode is set before the first frame runs, since the host decides while it runs which
        // controls to build.
        harness.Host.hudRuntimeMode = DivuvoHudRuntimeMode.Legacy;
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // Reaching the running state doesn't mean the controls stand yet, so this is a second
        // wait. The message is a lambda so that the build failure is read when the wait gives up,
        // not when it starts.
        harness.RunUntil(() => harness.Host.LegacyControls is { IsBuilt: true }, () => "the legacy controls: " + harness.Host.LegacyControlsBuildFailure);
        Assert.True(harness.Host.LegacyControls is { IsBuilt: true }, harness.Host.LegacyControlsBuildFailure);
        return harness;
    }

    /// <summary>
    /// The defaults describe one ship in a running, unpaused game that takes input, so each test
    /// names only what it varies. The values aren't checked against each other: a caller asking for
    /// two ships must also pass the canAdd and canRemove it wants. nativeId counts from zero while
    /// the labels count from one, so id 1 of 2 ships reads "SHIP 2/2".
    /// </summary>
    private static DivuvoControlsSnapshotView Snapshot(string state = "RUNNING", bool input = true, bool paused = false, uint ships = 1,
        uint nativeId = 0, bool canAdd = true, bool canRemove = true, bool gesture = false, uint rc = 0, uint fire = 0, bool manualSky = false,
        float sky = 1f, uint heroWave = 0, DivuvoScenarioState scenario = DivuvoScenarioState.Idle,
        DivuvoToolSelection tool = DivuvoToolSelection.Smash) =>
        new(new DivuvoControlsCoreSnapshot(state, input, paused),
            new DivuvoControlsElectricalSnapshot(0, 0f, [], []),
            new DivuvoControlsToolSnapshot(tool, false, false, gesture, 5f, 1f, 5f),
            new DivuvoControlsNpcSnapshot(NativeApi.NpcStatus.Empty, 0, uint.MaxValue),
            new DivuvoControlsEnvironmentSnapshot(new NativeApi.StormRenderState { IsReady = 1 }, DivuvoHost.CreateCalmEnvironmentState(),
                DivuvoHost.CreateCalmEnvironmentConfig(), default, false),
            new DivuvoControlsShipSnapshot("Harbour Tug Bruin", 0, 16, true, nativeId, ships, canAdd, canRemove),
            new DivuvoControlsAutomationSnapshot("SHIP", false, heroWave, scenario),
            new DivuvoControlsLightsSnapshot(false, DivuvoShipLightsMode.Automatic, false, 0),
            new DivuvoControlsSkySnapshot(manualSky, sky),
            new DivuvoControlsBombSnapshot(0, 0, rc, fire, 0));

    /// <summary>
    /// Follows one host through three stages in order: before anything has run, with one live ship,
    /// and after that ship is removed. The stages build on each other, so they can't be reordered.
    /// </summary>
    [Fact]
    public void TheHostsSnapshotsCoverNoSessionAnEmptiedWorldAndALiveWorld()
    {
        // LegacyHarness won't do here, because it returns a game already running and the first
        // snapshot has to be taken before there is a session.
        using var harness = new HostHarness();
        harness.Host.hudRuntimeMode = DivuvoHudRuntimeMode.Legacy;
        DivuvoControlsSnapshotView none = harness.Host.BuildControlsSnapshot();
        Assert.False(none.Core.AcceptsInput);
        Assert.Equal("OFF", none.Automation.CameraFollowTarget);
        Assert.Equal(2u, none.Automation.HeroWaveState);
        Assert.Empty(none.Electrical.Descriptors);
        Assert.Equal(new DivuvoControlsBombSnapshot(0, 0, 0, 0, 0), none.Bombs);
        Assert.Equal(96u, none.Environment.State.StructSize);
        Assert.Equal(1u, none.Environment.ActiveConfig.Preset);

        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        // Input may be accepted later than the running state is reached, so the test waits for the
        // snapshot itself to say so before it reads the live values.
        harness.RunUntil(() => harness.Host.BuildControlsSnapshot().Core.AcceptsInput, "the running game's controls snapshot");
        DivuvoControlsSnapshotView live = harness.Host.BuildControlsSnapshot();
        Assert.Equal("RUNNING", live.Core.AppState);
        Assert.True(live.Core.AcceptsInput);
        Assert.Equal(1u, live.Ship.ActiveNativeCount);
        Assert.True(live.Ship.CanAddNative);
        Assert.True(live.Ship.CanRemoveNative);
        Assert.Equal("SHIP", live.Automation.CameraFollowTarget);
        Assert.NotEmpty(live.Electrical.Descriptors);
        // States are matched to descriptors by index, so the two arrays must be equally long.
        Assert.Equal(live.Electrical.Descriptors.Length, live.Electrical.States.Length);

        // Only one ship is active at this point, so removing it empties the world. The wait asks
        // for both the host's flag and a native count of zero, as the two needn't change in the
        // same frame.
        harness.Host.RemoveSecondaryShip();
        harness.RunUntil(() => harness.Host.ManagedEmptyWorld && harness.Host.BuildControlsSnapshot().Ship.ActiveNativeCount == 0, "the empty world");
        Assert.True(harness.Host.ManagedEmptyWorld);
        DivuvoControlsSnapshotView empty = harness.Host.BuildControlsSnapshot();
        Assert.True(empty.Ship.CanAddNative);
        Assert.False(empty.Ship.CanRemoveNative);
        Assert.Equal(2u, empty.Automation.HeroWaveState);
        Assert.Equal(0u, empty.Ship.ActiveNativeCount);
        // The label changes only when the controls are next refreshed, which can be some frames
        // after the snapshot already shows no ships.
        harness.RunUntil(() => harness.Host.LegacyControls?.RemoveShipText?.Text == "NO SHIP\nACTIVE", "the remove key's empty label");
        Assert.Equal("NO SHIP\nACTIVE", harness.Host.LegacyControls!.RemoveShipText!.Text);
        Assert.True(harness.Host.LegacyControls.AddShipButton!.Interactable);
    }

    /// <summary>
    /// The pace is measured from the last refresh of either kind: the direct RefreshControls call
    /// starts the interval, and so does a paced one.
    /// </summary>
    [Fact]
    public void APacedRefreshWaitsATenthOfASecondAfterAnyRefresh()
    {
        using HostHarness harness = LegacyHarness();
        DivuvoHost host = harness.Host;
        DivuvoControls controls = host.LegacyControls!;
        // With no automatic step the clock moves only through Advance, so the two steps of 0.05
        // add up to exactly the tenth of a second under test.
        harness.Clock.AutoStep = 0;
        host.RefreshControls();
        int after = controls.RefreshCount;
        harness.Clock.Advance(0.05);
        host.RefreshControlsIfDueForTests();
        Assert.Equal(after, controls.RefreshCount);
        harness.Clock.Advance(0.05);
        host.RefreshControlsIfDueForTests();
        Assert.Equal(after + 1, controls.RefreshCount);
        // The clock hasn't moved since the paced refresh, so this call finds nothing due and the
        // count stays at after + 1.
        host.RefreshControlsIfDueForTests();
        Assert.Equal(after + 1, controls.RefreshCount);
    }

    // The controls read the session (its environment tables, the ships, the bombs); while a batch of ticks runs in the
    // library they wait, and the paced refresh comes in the first late frame after it.
    [Fact]
    public void ThePacedRefreshWaitsWhileABatchOfTicksRuns()
    {
        // Batches need the asynchronous foreground, which LegacyHarness doesn't ask for, so the
        // same set-up is repeated here with that option on.
        using var harness = new HostHarness(asyncForeground: true);
        DivuvoHost host = harness.Host;
        host.hudRuntimeMode = DivuvoHudRuntimeMode.Legacy;
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntil(() => host.LegacyControls is { IsBuilt: true } && host.UseAsynchronousForegroundSimulation,
            () => "the legacy controls over a world stepped in batches: " + host.LegacyControlsBuildFailure);
        DivuvoControls controls = host.LegacyControls!;
        var session = (DivuvoPelwickHostSession)host.Session!;
        // Holding the completion keeps the batch in flight for as long as the test needs. Without
        // it the batch could end between two frames and a refresh would rightly come through.
        session.HoldAsyncCompletion = true;
        harness.RunUntil(() => session.HasAsyncWork, "a batch in flight");

        // The count is read only once a batch is in flight, as refreshes made before that are
        // allowed.
        int held = controls.RefreshCount;
        double from = harness.App.Time.RealtimeSinceStartup;
        // Half a second is five times the refresh interval, so an unchanged count shows that the
        // refresh was held back and not merely not yet due.
        harness.RunUntil(() => harness.App.Time.RealtimeSinceStartup > from + 0.5, "half a second of the game's clock");
        Assert.True(session.HasAsyncWork, "the batch was held");
        Assert.Equal(held, controls.RefreshCount);

        session.HoldAsyncCompletion = false;
        harness.RunUntil(() => controls.RefreshCount > held, "a paced refresh after the batch");
        Assert.Equal(AppState.Running, host.State);
    }

    /// <summary>
    /// The remove button has two roles. With several ships and the first one targeted it selects
    /// ship 2, and stays usable even when canRemove is false; with ship 2 targeted it removes it.
    /// Three ships are more than the dock handles, so the target reads UNAVAILABLE and both buttons
    /// are off. A pause or a running gesture disables the buttons but leaves the labels as they
    /// were.
    /// </summary>
    public static TheoryData<DivuvoControlsSnapshotView, string, bool, string, bool> TopDock => new()
    {
        // snapshot, target text, target usable, remove text, remove usable
        { Snapshot(), "TARGET\nSHIP 1/1", false, "REMOVE\nSHIP", true },
        { Snapshot(ships: 2, nativeId: 0, canRemove: false, canAdd: false), "TARGET\nSHIP 1/2", true, "SELECT\nSHIP 2", true },
        { Snapshot(ships: 2, nativeId: 1, canRemove: true, canAdd: false), "TARGET\nSHIP 2/2", true, "REMOVE\nSHIP 2", true },
        { Snapshot(ships: 3, canAdd: false), "TARGET\nUNAVAILABLE", false, "SELECT\nSHIP 2", false },
        { Snapshot(ships: 0, canAdd: true, canRemove: false), "TARGET\nUNAVAILABLE", false, "NO SHIP\nACTIVE", false },
        { Snapshot(ships: 1, canRemove: false), "TARGET\nSHIP 1/1", false, "REMOVE\nUNAVAILABLE", false },
        { Snapshot(paused: true), "TARGET\nSHIP 1/1", false, "REMOVE\nSHIP", false },
        { Snapshot(ships: 2, gesture: true, canRemove: false, canAdd: false), "TARGET\nSHIP 1/2", false, "SELECT\nSHIP 2", false },
    };

    /// <summary>
    /// All rows go through one set of controls, which saves starting a game for each. It also means
    /// every refresh must fully replace what the row before it left behind. The assertions carry
    /// the row's values, as the test name alone wouldn't tell which row failed.
    /// </summary>
    [Fact]
    public void TheTopDockFollowsTheNativeShips()
    {
        using HostHarness harness = LegacyHarness();
        DivuvoControls c = harness.Host.LegacyControls!;
        foreach ((DivuvoControlsSnapshotView view, string target, bool targetUsable, string remove, bool removeUsable) in TopDockRows())
        {
            c.Refresh(view);
            string row = $"ships={view.Ship.ActiveNativeCount} id={view.Ship.NativeId} paused={view.Core.Paused}";
            Assert.True(target == c.NativeShipButton!.GetComponentInChildrenText(), row + " target " + c.NativeShipButton!.GetComponentInChildrenText());
            Assert.True(targetUsable == c.NativeShipButton!.Interactable, row + " target usable");
            Assert.True(remove == c.RemoveShipText!.Text, row + " remove " + c.RemoveShipText.Text);
            Assert.True(removeUsable == c.RemoveShipButton!.Interactable, row + " remove usable");
        }
    }

    /// <summary>
    /// TheoryData yields untyped object arrays, so the casts must follow the column order of
    /// TopDock. A column moved or retyped there compiles but fails here with an invalid cast.
    /// </summary>
    private static IEnumerable<(DivuvoControlsSnapshotView, string, bool, string, bool)> TopDockRows()
    {
        foreach (object[] row in TopDock)
        {
            yield return ((DivuvoControlsSnapshotView)row[0], (string)row[1], (bool)row[2], (string)row[3], (bool)row[4]);
        }
    }

    [Fact]
    public void APauseDisablesTheActionsButLeavesPauseEnvironmentAndControlAndLoadingStopsTheRestarts()
    {
        using HostHarness harness = LegacyHarness();
        DivuvoControls c = harness.Host.LegacyControls!;
        // rc is 2 here, so the default of 0 can't be the reason why the detonate button is off.
        c.Refresh(Snapshot(paused: true, rc: 2));
        Assert.True(c.PauseButton!.Interactable);
        Assert.Equal("RESUME", c.PauseButton.GetComponentInChildrenText());
        Assert.True(c.ObservationButton!.Interactable);
        Assert.True(c.ControlButton!.Interactable);
        Assert.False(c.DetonateRcButton!.Interactable);
        Assert.False(c.ToolPickerButton!.Interactable);
        // The open panel survives a refresh while paused but is closed by one in the ERROR state
        // without input. Restart is usable in ERROR and disabled in LOADING.
        c.SetObservationOpen(true);
        c.Refresh(Snapshot(paused: true));
        Assert.True(c.ObservationOpen);
        c.Refresh(Snapshot(state: "ERROR", input: false));
        Assert.False(c.ObservationOpen);
        Assert.True(c.PersistentRestartButton!.Interactable);
        c.Refresh(Snapshot(state: "LOADING", input: false));
        Assert.False(c.PersistentRestartButton.Interactable);
    }

    /// <summary>
    /// The day counts as locked only when the sky is manual and its time is practically 1. Time 1
    /// without manual control still offers the reset, and so does manual control at 0.5, while
    /// 0.9995 is near enough to lock.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, "SKY\nRESET DAY", true)]
    [InlineData(true, 0.5f, "SKY\nRESET DAY", true)]
    [InlineData(true, 0.9995f, "SKY\nDAY LOCKED", false)]
    public void TheSkyResetIsOfferedUnlessTheDayIsAlreadyLocked(bool manual, float time, string text, bool usable)
    {
        using HostHarness harness = LegacyHarness();
        DivuvoControls c = harness.Host.LegacyControls!;
        c.Refresh(Snapshot(manualSky: manual, sky: time));
        Assert.Equal(text, c.SkyAutoText!.Text);
        Assert.Equal(usable, c.SkyAutoButton!.Interactable);
        Assert.Equal(Math.Clamp(time, 0f, 1f), c.SkyTimeSlider!.Value, 4);
    }

    /// <summary>
    /// Works through one deck in sequence: paging, then labels, then clicks, then a press still
    /// held when the page turns. The last part depends on the horn being on the first page.
    /// </summary>
    [Fact]
    public void TheSwitchboardPagesThirteenControlsHoldsAMomentarySwitchAndReleasesItOnAPageChange()
    {
        using HostHarness harness = LegacyHarness();
        DivuvoControls c = harness.Host.LegacyControls!;
        var sent = new List<(int, float)>();
        // Replaces the control's outlet with a recorder, so each (index, value) pair can be
        // checked in the order sent.
        c.UseElectricalControlForTests((i, v) => sent.Add((i, v)));
        var descriptors = new NativeApi.ElectricalControlDescriptor[14];
        for (int i = 0; i < descriptors.Length; i++)
        {
            // Descriptor 0 differs from the rest in its subtype of 2, and that is what makes its
            // widget a momentary switch.
            descriptors[i] = new NativeApi.ElectricalControlDescriptor
            {
                Kind = NativeApi.ElectricalControlKind.Switch, Subtype = i == 0 ? 2u : 1u,
                Flags = NativeApi.ElectricalControlFlags.Interactive | NativeApi.ElectricalControlFlags.BooleanValue, ControlId = (ulong)(100 + i),
            };
        }

        // Fourteen descriptors less this hidden one leave the 13 items of the page label; a hidden
        // control takes no slot.
        descriptors[13].Flags |= NativeApi.ElectricalControlFlags.Hidden;
        c.RebindNativeShip(0, descriptors);
        Assert.Equal(13, c.VisibleElectricalDescriptorIndices.Count);
        Assert.Equal(2, c.ElectricalPageCount);
        Assert.Equal("PAGE 1/2\n13 ITEMS", c.ElectricalPageText!.Text);
        Assert.Equal("SWITCHBOARD", c.TelegraphTitle!.Text);
        Assert.Equal(0, c.TelegraphDetentCount);
        var states = new NativeApi.ElectricalControlState[14];
        for (int i = 0; i < states.Length; i++)
        {
            // Only switch 1 starts on, so its label ends in ON and its first click must send 0.
            states[i] = new NativeApi.ElectricalControlState { Enabled = 1, StateRevision = 1, BooleanState = i == 1 ? 1u : 0u };
        }

        var view = Snapshot();
        c.Refresh(view with { Electrical = new DivuvoControlsElectricalSnapshot(0, 0f, descriptors, states) });
        DivuvoControls.ElectricalWidget horn = c.ElectricalWidgets[0];
        Assert.True(horn.Momentary!.Enabled);
        Assert.EndsWith("\nHOLD", horn.Text.Text);
        Assert.EndsWith("\nON", c.ElectricalWidgets[1].Text.Text);

        // A click toggles a plain switch; a click on the horn sends nothing, its press and release do.
        c.InvokeElectricalWidget(1);
        c.InvokeElectricalWidget(0);
        Assert.Equal(new[] { (1, 0f) }, sent);
        horn.Momentary.OnPointerDown(PrimaryPress());
        Assert.True(horn.Momentary.Pressed);
        Assert.Equal((0, 1f), sent[^1]);
        // Turning the page while the horn is held has to send the release itself, because the
        // widget is about to serve another descriptor and the pointer's own release would no
        // longer reach the horn.
        c.SetElectricalPage(1);
        Assert.Equal((0, 0f), sent[^1]);
        Assert.False(horn.Momentary.Pressed);
        // A widget without a descriptor has a negative index. One bound widget on page 2 means
        // that the first page took twelve of the 13.
        Assert.Equal(1, c.ElectricalWidgets.Count(w => w.DescriptorIndex >= 0));
        Assert.False(c.ElectricalNextButton!.Interactable);
        Assert.True(c.ElectricalPreviousButton!.Interactable);
        Assert.Equal("PAGE 2/2\n13 ITEMS", c.ElectricalPageText.Text);
    }

    [Fact]
    public void ATelegraphOfTheWrongDetentsLeavesTheDeckWithoutOneInsteadOfStoppingTheGame()
    {
        using HostHarness harness = LegacyHarness();
        DivuvoControls c = harness.Host.LegacyControls!;
        // The detent count comes from the range: (1 - 0) / 0.25 + 1 = 5, which doesn't fit the
        // prepared pool of 11.
        var telegraph = new NativeApi.ElectricalControlDescriptor
        {
            Kind = NativeApi.ElectricalControlKind.Controller,
            Flags = NativeApi.ElectricalControlFlags.Interactive | NativeApi.ElectricalControlFlags.Telegraph,
            MinimumValue = 0f, MaximumValue = 1f, StepValue = 0.25f,
        };
        using LogCapture capture = Log.Capture();
        c.RebindNativeShip(0, [telegraph]);
        Assert.Equal(0, c.TelegraphDetentCount);
        Assert.Equal("The prepared Telegraph pool requires exactly 11 detents, received 5", c.TelegraphRefusal);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_LEGACY_TELEGRAPH_REFUSED", StringComparison.Ordinal));
        // Rebinding a ship turns the refusal into a log line and a stored text, but calling the
        // bind directly still throws.
        Assert.Throws<InvalidOperationException>(c.BindPreparedTelegraph);

        // Here (5 - -5) / 1 + 1 = 11 detents fit, and detent 10 has the value -5 + 10 * 1 = 5. A
        // bind that succeeds also clears the earlier refusal text.
        c.RebindNativeShip(0, [telegraph with { MinimumValue = -5f, MaximumValue = 5f, StepValue = 1f }]);
        Assert.Equal(11, c.TelegraphDetentCount);
        Assert.Equal(5f, c.TelegraphValue(10));
        Assert.Equal(string.Empty, c.TelegraphRefusal);
        Assert.Throws<ArgumentNullException>(() => c.RebindNativeShip(0, null));
    }

    /// <summary>
    /// Each row names the parameter left out and the start of the expected message; an empty
    /// message means that only the parameter name is checked. These strings must match the build's
    /// own parameter names.
    /// </summary>
    public static TheoryData<string, string> MissingActions => new()
    {
        { "playerTools", "At least one capability-approved player tool is required" },
        { "onSelectTool", "" },
        { "onSetWaveRadius", "" },
        { "onCycleGraphicsQuality", "" },
        { "onStorm", "" },
        { "electricalDescriptors", "" },
    };

    [Theory]
    [MemberData(nameof(MissingActions))]
    public void TheBuildNamesTheFirstMissingPieceInItsOrder(string missing, string message)
    {
        using var harness = new HostHarness();
        // The component sits on an object made by the test and the harness is never run, so Build
        // is called here directly with arguments the test controls.
        var controls = new Engine.Scene.GameObject("Controls Under Test").AddComponent<DivuvoControls>();
        // Missing tools are given as an empty list, not null: the build needs at least one tool.
        // An empty descriptor list, by contrast, is accepted, and only null counts as missing
        // there.
        DivuvoToolDefinition[] tools = missing == "playerTools" ? [] : [DivuvoToolCatalog.Row(DivuvoToolSelection.Camera)];
        var state = new DivuvoControlsBuildState(null, tools, missing == "electricalDescriptors" ? null! : [], [new DivuvoShipCatalogEntry { Id = "a" }], 0, 0,
            new DivuvoGraphicsQualityState(DivuvoGraphicsSelection.Auto, DivuvoGraphicsTier.High));
        Action none = () => { };
        var actions = new DivuvoControlsActions(
            new DivuvoControlsSimulationActions((_, _) => { }, none, none, none),
            new DivuvoControlsToolActions(missing == "onSelectTool" ? null : _ => { }, none, missing == "onSetWaveRadius" ? null : _ => { }, _ => { }, _ => { }),
            new DivuvoControlsShipActions(_ => { }, none, none, none, () => true),
            new DivuvoControlsNpcActions(none, none),
            new DivuvoControlsEnvironmentActions(missing == "onStorm" ? null : () => true, _ => true, _ => true, () => true, () => true, () => true),
            new DivuvoControlsAutomationActions(none, none, () => true, () => true),
            new DivuvoControlsBombActions(none, none),
            new DivuvoControlsSkyActions(_ => { }, none),
            new DivuvoControlsGraphicsActions(missing == "onCycleGraphicsQuality" ? null
                : () => new DivuvoGraphicsQualityState(DivuvoGraphicsSelection.Auto, DivuvoGraphicsTier.High)));
        // ThrowsAny also accepts derived types such as ArgumentNullException, which an exact
        // Throws would reject.
        ArgumentException error = Assert.ThrowsAny<ArgumentException>(() => controls.Build(state, actions));
        Assert.Equal(missing, error.ParamName);
        if (message.Length > 0)
        {
            // Only the start is compared, because ArgumentException appends the parameter name to
            // its message.
            Assert.StartsWith(message, error.Message);
        }

        // A refused build must not leave the controls marked as built, since IsBuilt is what the
        // waits in the other tests rely on.
        Assert.False(controls.IsBuilt);
    }

    [Fact]
    public void TheFrameRateCounterSmoothsItsWindowsAndSkipsTheFrameAfterAnInterruption()
    {
        using HostHarness harness = LegacyHarness();
        DivuvoControls c = harness.Host.LegacyControls!;
        // Fifteen frames of 1/60 s fill a quarter of a second, enough for the first figure to
        // appear, and it is taken over unsmoothed as 60.
        for (int i = 0; i < 15; i++)
        {
            c.RecordFpsFrame(1f / 60f);
        }

        Assert.Equal(60, c.DisplayedFps);
        // Zero and NaN stand for frames without a usable duration. A NaN added to the running time
        // would spoil every later figure.
        c.RecordFpsFrame(0f);
        c.RecordFpsFrame(float.NaN);
        // Eight frames of 1/30 s last about 0.27 s. The result of 50 lies between 60 and 30, as a
        // new window moves the shown figure only part of the way.
        for (int i = 0; i < 8; i++)
        {
            c.RecordFpsFrame(1f / 30f);
        }

        Assert.Equal(50, c.DisplayedFps);
        // About 2.7 s more at the same rate bring the figure down to its goal; 31 is allowed
        // because it approaches 30 from above.
        for (int i = 0; i < 80; i++)
        {
            c.RecordFpsFrame(1f / 30f);
        }

        Assert.InRange(c.DisplayedFps, 30, 31);
        // These 2600 frames last 0.26 s in total, at a rate of 10,000 per second, so the figure
        // stops at its upper limit of 999.
        for (int i = 0; i < 2600; i++)
        {
            c.RecordFpsFrame(0.0001f);
        }

        Assert.Equal(999, c.DisplayedFps);
    }

    [Fact]
    public void ARedrawOfASubtreeInsideAQueuedOneAddsNothingAndAWiderOneReplacesIt()
    {
        using HostHarness harness = LegacyHarness();
        DivuvoControls c = harness.Host.LegacyControls!;
        // The build queues redraws of its own, and they have to be gone before the entries queued
        // here can be counted.
        harness.RunUntil(() => c.QueuedVisibilityRoots.Count == 0, "the build's queued redraws done");
        Engine.Scene.Transform picker = c.ToolPickerButton!.Transform.Parent!;
        c.QueueVisibilityTextRefresh(picker);
        // The button lies inside the picker already queued, so it is covered and the queue keeps
        // one root.
        c.QueueVisibilityTextRefresh(c.ToolPickerButton.Transform);
        Assert.Single(c.QueuedVisibilityRoots);
        // Null asks for the whole HUD content, which contains the picker and therefore takes its
        // place instead of joining it.
        c.QueueVisibilityTextRefresh(null);
        Assert.Single(c.QueuedVisibilityRoots);
        Assert.Equal("HUD Content", c.QueuedVisibilityRoots[0].GameObject.Name);
        using LogCapture capture = Log.Capture();
        harness.RunUntil(() => c.QueuedVisibilityRoots.Count == 0, "the queued redraw pass");
        Assert.Empty(c.QueuedVisibilityRoots);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_UI_VISIBILITY_REFRESH_PASS roots=1 texts=", StringComparison.Ordinal));
    }

    /// <summary>
    /// Needs a current event system, so it can be called only after a harness has been created.
    /// </summary>
    private static Engine.UI.Events.PointerEventData PrimaryPress() => new(Engine.UI.Events.EventSystem.Current!);
}

/// <summary>
/// An extension method, so that tests can read a button's label without knowing where in its
/// subtree the text sits. A button without a text gives an empty string, which makes a comparison
/// fail with a readable value rather than an index error.
/// </summary>
internal static class LegacyControlsTestText
{
    /// <summary>The label of a legacy button (its first text).</summary>
    public static string GetComponentInChildrenText(this Engine.UI.Widgets.Button button)
    {
        var labels = new List<Engine.UI.Text.TextLabel>();
        button.GameObject.GetComponentsInChildren(true, labels);
        return labels.Count > 0 ? labels[0].Text : string.Empty;
    }
}
