/*
 * Measures what DivuvoControls.Refresh costs when it is fed fixed data. Setup starts a headless
 * engine, builds the controls on a bare root object with stub callbacks, prepares two snapshots
 * that differ only in the selected tool and bomb count, and opens the panel chosen by the Panel
 * parameter. It then refreshes until the widgets have settled. One benchmark repeats the snapshot
 * already on show, while the other goes to the alternate and back. Both rely on Setup having left
 * _snapshot as the last state applied.
 */
using BenchmarkDotNet.Attributes;
using Divuvo.Catalogue;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Hud.Legacy;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Bench.Hud.Legacy;

/// <summary>One refresh of the legacy controls with every widget built (the whole player catalogue, a 12-control
/// switchboard with an 11-detent telegraph, 16 ships), fed the same snapshot each time: what the host's paced refresh
/// costs ten times a second once nothing changes, with each panel open in turn (an open panel refreshes its own
/// widgets too). Headless; no window needed.</summary>
[MemoryDiagnoser]
public class LegacyControlsRefreshBench
{
    /// <summary>
    /// Kept so that Cleanup can dispose it; the controls live in this engine for the whole run.
    /// </summary>
    private EngineApp? _app;
    private string? _folder;
    private DivuvoControls? _controls;
    /// <summary>
    /// The resting state: the last one applied by Setup, and the one that RefreshToolChange returns
    /// to.
    /// </summary>
    private DivuvoControlsSnapshotView _snapshot;
    private DivuvoControlsSnapshotView _alternate;

    /// <summary>The panel open while the HUD refreshes.</summary>
    public enum OpenPanel
    {
        None,
        ControlDeck,
        Environment,
        CustomDraft,
        ToolPicker,
        ShipPicker,
    }

    /// <summary>
    /// Each value gets its own Setup, so exactly one panel, or none, is open throughout a
    /// measurement.
    /// </summary>
    [Params(OpenPanel.None, OpenPanel.ControlDeck, OpenPanel.Environment, OpenPanel.CustomDraft, OpenPanel.ToolPicker, OpenPanel.ShipPicker)]
    public OpenPanel Panel { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // A new GUID gives each run its own data folder, so no saved state from an earlier run can
        // influence the refresh, and Cleanup can delete the folder whole.
        _folder = Path.Combine(Path.GetTempPath(), "divuvo-bench", Guid.NewGuid().ToString("N"));
        var input = new InjectedInputSource();
        input.SetScreenSize(1280, 720);
        // The manual clock moves by 1/60 s steps, which keeps engine time independent of how fast
        // the machine runs the benchmark.
        _app = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = new ManualClock { AutoStep = 1.0 / 60 },
            InputSource = input,
            DataFolder = _folder,
            ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        _app.RunFrame();

        DivuvoToolDefinition[] tools = [.. DivuvoToolCatalog.FullPlayerCatalogOrder.Select(DivuvoToolCatalog.Row)];
        // Twelve switches and one controller. The loop fills all 13 slots as switches with ids 1
        // to 13, then slot 12 is overwritten. Descriptors and states are paired by index, so both
        // arrays need the same length and order.
        var descriptors = new NativeApi.ElectricalControlDescriptor[13];
        var states = new NativeApi.ElectricalControlState[13];
        for (int i = 0; i < descriptors.Length; i++)
        {
            descriptors[i] = new NativeApi.ElectricalControlDescriptor
            {
                Kind = NativeApi.ElectricalControlKind.Switch, Subtype = 1, ControlId = (ulong)(i + 1),
                Flags = NativeApi.ElectricalControlFlags.Interactive | NativeApi.ElectricalControlFlags.BooleanValue,
            };
            states[i] = new NativeApi.ElectricalControlState { Enabled = 1, Powered = 1, StateRevision = 1 };
        }

        // The range -1 to 1 in steps of 0.2 gives 2 / 0.2 = 10 intervals, hence 11 detents. The
        // state's 0.4 falls on one of them, seven steps up from -1, and equals the 0.4 passed in
        // Snapshot.
        descriptors[12] = new NativeApi.ElectricalControlDescriptor
        {
            Kind = NativeApi.ElectricalControlKind.Controller, MinimumValue = -1f, MaximumValue = 1f, StepValue = 0.2f, ControlId = 99,
            Flags = NativeApi.ElectricalControlFlags.Interactive | NativeApi.ElectricalControlFlags.Telegraph | NativeApi.ElectricalControlFlags.ContinuousValue,
        };
        states[12] = new NativeApi.ElectricalControlState { Enabled = 1, Powered = 1, StateRevision = 1, RequestedValue = 0.4f, PrimaryValue = 0.4f };
        DivuvoShipCatalogEntry[] ships = [.. Enumerable.Range(0, 16).Select(i => new DivuvoShipCatalogEntry { Id = "ship-" + i, DisplayName = "Ship " + i })];

        RectTransform root = RectTransform.Create("MVP Touch Controls");
        _controls = root.GameObject.AddComponent<DivuvoControls>();
        // Commands do nothing and queries return constants, so no callback can alter the state
        // between two refreshes.
        Action none = () => { };
        var quality = new DivuvoGraphicsQualityState(DivuvoGraphicsSelection.Auto, DivuvoGraphicsTier.High);
        // Build has to come before the first Refresh, since it creates the widgets that a refresh
        // updates.
        _controls.Build(new DivuvoControlsBuildState(null, tools, descriptors, ships, 3, 0, quality), new DivuvoControlsActions(
            new DivuvoControlsSimulationActions((_, _) => { }, none, none, none),
            new DivuvoControlsToolActions(_ => { }, none, _ => { }, _ => { }, _ => { }),
            new DivuvoControlsShipActions(_ => { }, none, none, none, () => true),
            new DivuvoControlsNpcActions(none, none),
            new DivuvoControlsEnvironmentActions(() => true, _ => true, _ => true, () => true, () => true, () => true),
            new DivuvoControlsAutomationActions(none, none, () => true, () => true),
            new DivuvoControlsBombActions(none, none),
            new DivuvoControlsSkyActions(_ => { }, none),
            new DivuvoControlsGraphicsActions(() => quality)));
        // Both snapshots hold the same descriptor and state arrays, so switching between them
        // changes the tool and bomb count but nothing electrical.
        _snapshot = Snapshot(descriptors, states, DivuvoToolSelection.TriggerBomb, 2);
        _alternate = Snapshot(descriptors, states, DivuvoToolSelection.Saw, 3);
        // The controls receive one full state before a panel is opened on top of it.
        _controls.Refresh(_snapshot);
        // OpenPanel.None matches no case and leaves the panels as Build and the first Refresh left
        // them.
        switch (Panel)
        {
            case OpenPanel.ControlDeck:
                _controls.SetControlWindowOpen(true);
                break;
            case OpenPanel.Environment:
                _controls.SetObservationOpen(true);
                break;
            case OpenPanel.CustomDraft:
                // The custom draft is reached through the observation panel, so that is opened
                // first.
                _controls.SetObservationOpen(true);
                _controls.OpenCustomEnvironmentSettings();
                break;
            case OpenPanel.ToolPicker:
                _controls.SetToolPickerOpen(true);
                break;
            case OpenPanel.ShipPicker:
                _controls.SetShipPickerOpen(true);
                break;
        }

        // Opening a panel can leave work for the next refreshes. Ten passes with the same snapshot
        // absorb it here, so the unchanged case does not count first-time updates.
        for (int i = 0; i < 10; i++)
        {
            _controls.Refresh(_snapshot);
        }

        _app.RunFrame();
    }

    /// <summary>
    /// Everything except the tool and bomb count is constant. "Ship 3", index 3 and count 16 agree
    /// with the ship list made in Setup, so change them together.
    /// </summary>
    private static DivuvoControlsSnapshotView Snapshot(NativeApi.ElectricalControlDescriptor[] descriptors, NativeApi.ElectricalControlState[] states,
        DivuvoToolSelection tool, uint bombs) => new(
        new DivuvoControlsCoreSnapshot("RUNNING", true, false),
        new DivuvoControlsElectricalSnapshot(2, 0.4f, descriptors, states),
        new DivuvoControlsToolSnapshot(tool, true, false, false, 5f, 1f, 5f),
        new DivuvoControlsNpcSnapshot(NativeApi.NpcStatus.Empty, 0, uint.MaxValue),
        new DivuvoControlsEnvironmentSnapshot(new NativeApi.StormRenderState { IsReady = 1 }, DivuvoHost.CreateCalmEnvironmentState(),
            DivuvoHost.CreateCalmEnvironmentConfig(), default, false),
        new DivuvoControlsShipSnapshot("Ship 3", 3, 16, true, 0, 1, true, true),
        new DivuvoControlsAutomationSnapshot("SHIP", false, 0, DivuvoScenarioState.Idle),
        new DivuvoControlsLightsSnapshot(true, DivuvoShipLightsMode.Automatic, false, 2),
        new DivuvoControlsSkySnapshot(false, 1f),
        new DivuvoControlsBombSnapshot(0, 0, bombs, 0, 0));

    [GlobalCleanup]
    public void Cleanup()
    {
        // The app goes first, so that it has let go of its data folder before the folder is
        // deleted. The null and existence checks cover a Setup that stopped early.
        _app?.Dispose();
        if (_folder is not null && Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>The paced refresh with nothing changed: no text, colour or state differs from the last one.</summary>
    [Benchmark(Baseline = true)]
    public void RefreshUnchanged() => _controls!.Refresh(_snapshot);

    /// <summary>Two refreshes that switch the tool and its bomb count back and forth: what a changing HUD costs.</summary>
    [Benchmark]
    public void RefreshToolChange()
    {
        // Ending on _snapshot makes every call start from the same state, so both refreshes see a
        // real change each time.
        _controls!.Refresh(_alternate);
        _controls.Refresh(_snapshot);
    }
}
