/*
 * Checks warm-up state by giving HostFeatureObjectStartingValues.Check a function that builds
 * rows, each pairing a label and a value read from a feature object with the expectation for it.
 * The values are read through properties, so renaming one must be followed here. Sharing the
 * "ShipDataStatics" collection keeps xUnit from running these tests in parallel with others in
 * that collection.
 */
using Divuvo.Tests.Host;
using Divuvo.Tests.Meta;

namespace Divuvo.Tests.Warmup;

/// <summary>What the warm-ups of a freshly made host hold before any frame: the typical frame they measure against,
/// the window warm-up's turn and pools, and no HUD pre-draw yet.</summary>
[Collection("ShipDataStatics")]
public sealed class WarmupStartingValueTests
{
    /// <summary>
    /// Frame marks don't share one starting number: CadenceFrame and KitBuiltFrame expect -1,
    /// WindowWarmup.Frame and StepFrame -1000, so don't copy a neighbour's value when adding a row.
    /// </summary>
    [Fact]
    public void TheCalmnessTestAndTheWindowWarmupStartAtTheirStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("_toolWarmupTypicalMs", f.WarmupCadence.TypicalMs, Expect.Number(16.7)),
        ("_toolWarmupTypicalHostMs", f.WarmupCadence.TypicalHostMs, Expect.Number(8)),
        ("_toolWarmupMenuChangedAt", f.WarmupCadence.MenuChangedAt, Expect.Number(-1)),
        ("_toolWarmupCadenceFrame", f.WarmupCadence.CadenceFrame, Expect.Number(-1)),
        ("_windowWarmTurn", f.WindowWarmup.Turn, Expect.Number(1)),
        ("_windowWarmLoads", f.WindowWarmup.Loads, Expect.List(24)),
        ("_windowWarmHeld", f.WindowWarmup.Held, Expect.List(24)),
        ("_windowWarmWaits", f.WindowWarmup.Waits, Expect.Map(12)),
        ("_windowWarmWaitLineAt", f.WindowWarmup.WaitLineAt, Expect.Number(-1)),
        ("_windowWarmBegunAt", f.WindowWarmup.BegunAt, Expect.Number(-1)),
        ("_windowWarmFrame", f.WindowWarmup.Frame, Expect.Number(-1000)),
        ("_toolWarmupMode", f.ToolWarmupMarks.Mode, Expect.Number(-1)),
        ("_toolKitBuiltFrame", f.ToolWarmupMarks.KitBuiltFrame, Expect.Number(-1)),
        ("_toolWarmupStepFrame", f.ToolWarmupMarks.StepFrame, Expect.Number(-1000)),
    });

    /// <summary>
    /// The four numbers start at -1, which keeps a reading of 0 distinct from the starting state.
    /// </summary>
    [Fact]
    public void TheHudPanelWarmupStartsWithNoPreDraw() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("_hudWarmWhy", f.HudPanelWarmup.Why, Expect.Text("")),
        ("_hudWarmFrame", f.HudPanelWarmup.Frame, Expect.Number(-1)),
        ("_hudWarmLastMs", f.HudPanelWarmup.LastMs, Expect.Number(-1)),
        ("_hudWarmLaunchMs", f.HudPanelWarmup.LaunchMs, Expect.Number(-1)),
        ("_hudWarmFlightMs", f.HudPanelWarmup.FlightMs, Expect.Number(-1)),
    });
}
