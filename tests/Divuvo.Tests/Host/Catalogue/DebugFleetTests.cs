/*
 * Exercises the debug fleet at three depths: the layout arithmetic of its menu, the long-press
 * trigger that takes over a button, and the host's QA entry points. The trigger runs on a clock
 * the test moves by hand, so no real time passes. The host test drives a fake session through
 * HostHarness, first before a session runs and then after. The shared xUnit collection keeps these
 * tests from running beside others that swap the catalogue's static state.
 */
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud.Widgets;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>The testers' debug fleet: switched off in the shipped game, yet its menu and its long press work through
/// the QA entry points.</summary>
[Collection("ShipDataStatics")]
public sealed class DebugFleetTests
{
    /// <summary>
    /// Each row has two slots more than its entries: 12 entries make 14 slots, so two columns of 7.
    /// The box is 360 wide per column and 50 high per slot plus 94, so 7 slots give 444. It is not
    /// multiplied by the scale, which stays at 1 on the 800 × 400 screen.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0, 2f, 1, 2, 360f, 194f)]
    [InlineData(960, 540, 0, 1f, 1, 2, 360f, 194f)]
    [InlineData(1280, 720, 12, 1.3333334f, 2, 7, 720f, 444f)]
    [InlineData(800, 400, 3, 1f, 1, 5, 360f, 344f)]
    public void TheMenuFillsColumnsTopToBottomAndScalesWithTheScreen(int width, int height, int entries, float scale, int columns, int perColumn,
        float boxWidth, float boxHeight)
    {
        DivuvoDebugFleetMenu.Layout layout = DivuvoDebugFleetMenu.Measure(width, height, entries);
        Assert.Equal(scale, layout.Scale, 4);
        Assert.Equal(columns, layout.Columns);
        Assert.Equal(perColumn, layout.PerColumn);
        Assert.Equal(boxWidth, layout.BoxWidth);
        Assert.Equal(boxHeight, layout.BoxHeight);
    }

    /// <summary>
    /// 1.49 and 1.5 stand on either side of the threshold. The last row jumps past it in one frame
    /// and goes on to 3.0, twice the hold time, where a second firing would show.
    /// </summary>
    public static TheoryData<float[], bool, bool> Presses => new()
    {
        // frames: the clock at each step (down at 0), released after the last; fired, button usable at the end
        { [0.5f, 1.0f, 1.49f], false, true },
        { [0.5f, 1.5f], true, true },
        { [1.6f, 3.0f], true, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void ALongPressFiresOnceAtOnePointFiveSecondsAndGivesTheButtonBackAfterTheRelease(float[] steps, bool fired, bool usableAfter)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        float now = 0f;
        var owner = new GameObject("Settings");
        Button button = owner.AddComponent<Button>();
        DivuvoLongPressTrigger trigger = owner.AddComponent<DivuvoLongPressTrigger>();
        trigger.Clock = () => now;
        int raised = 0;
        trigger.LongPressed = () => raised++;
        trigger.OnPointerDown(null!);
        foreach (float t in steps)
        {
            now = t;
            trigger.Step();
        }

        Assert.Equal(fired ? 1 : 0, raised);
        Assert.Equal(!fired, button.Interactable);
        trigger.Release();
        // The button is looked at only after a further step, so a trigger that gives it back one
        // frame after the release passes too.
        trigger.Step();
        Assert.Equal(usableAfter, button.Interactable);
        Assert.Equal(fired ? 1 : 0, raised);
    }

    [Fact]
    public void TheShippedMenuListsNoShipsRefusesWithoutASessionAndKeepsTheCatalogueShipWithoutARestart()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoHost host = harness.Host;
        Assert.False(DivuvoDebugFleet.Enabled);
        // The count is -1 until the first QA call and 0 after it, even though that call is
        // refused, so these assertions depend on their order.
        Assert.Equal(-1, host.QaDebugFleetEntryCount);
        Assert.False(host.QaSelectDebugFleetShip(null));
        Assert.Equal("не сейчас: сессия не запущена", host.DebugFleetMenu!.Status);
        Assert.Equal(0, host.QaDebugFleetEntryCount);

        Assert.True(harness.RunUntilRunning() > 0);
        int sessions = host.DisposedSessionCount;
        Assert.True(host.QaSelectDebugFleetShip(null));
        Assert.True(host.QaDebugFleetMenuOpen);
        // With no entries the menu still has its two fixed slots, the same two the layout test
        // counts for zero entries.
        Assert.Equal(2, host.DebugFleetMenu.Slots.Count);
        Assert.False(host.QaSelectDebugFleetShip("no-such-ship"));
        // Frames in which the refused choice must not end the session: the stimulus.
        harness.App.RunFrames(3);
        Assert.Equal(sessions, host.DisposedSessionCount);
        Assert.Null(host.DebugFleetSelectedId);
    }
}
