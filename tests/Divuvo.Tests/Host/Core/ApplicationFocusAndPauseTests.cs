using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>Losing the window (focus or minimise) lets go of the player's gestures and pauses the game under the
/// pause card; getting it back makes the tool kits redo textures made before.</summary>
[Collection("ShipDataStatics")]
public sealed class ApplicationFocusAndPauseTests
{
    public static TheoryData<string> Holds => new() { "focus", "minimise" };

    [Theory]
    [MemberData(nameof(Holds))]
    public void GoingAwayLetsGoOfAHeldDrag(string hold)
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrames(3);
        harness.Host.SelectTool(DivuvoToolSelection.Saw);
        var input = (InjectedInputSource)harness.App.Input.Source;
        input.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, harness.App.Input.ScreenHeight * 0.5f);
        input.PressMouse();
        harness.App.RunFrames(2);
        Assert.True(harness.Host.WorldToolInput!.ActiveGesture.IsActive);

        Away(input, hold, true);
        harness.App.RunFrames(1);

        Assert.True(harness.Host.Suspended);
        Assert.False(harness.Host.WorldToolInput.ActiveGesture.IsActive);
        input.ReleaseMouse();
        Away(input, hold, false);
        harness.App.RunFrames(2);
        // Back in front, the game waits under the pause card until the player goes on.
        Assert.True(harness.Host.UserPaused);
        Assert.True(harness.Host.Suspended);
        Assert.True(harness.Host.PauseScreen?.Wanted, "the pause card is not up");
        harness.Host.ToggleUserPause();
        harness.App.RunFrames(1);
        Assert.False(harness.Host.Suspended);
        Assert.Equal(DivuvoHost.AppState.Running, harness.Host.State);
    }

    [Theory]
    [MemberData(nameof(Holds))]
    public void ComingBackDuringTheToolWarmUpGivesItsEffectsTwoFramesToSettle(string hold)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        host._toolWarmupMode = 1;
        host._seaMineVfxMade = true;
        var input = (InjectedInputSource)harness.App.Input.Source;

        Away(input, hold, true);
        harness.App.RunFrames(1);
        Assert.Equal(-1, host._toolResumeFrames);
        Away(input, hold, false);
        harness.App.RunFrames(1);

        Assert.Equal(2, host._toolResumeFrames);
    }

    [Fact]
    public void OutsideTheWarmUpComingBackChangesNothing()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        host._seaMineVfxMade = true;
        var kit = new DivuvoHost.ToolKit("mines", ["pixels", "texture"]) { Next = 2 };
        host._toolKits.Add(kit.Name, kit);
        var input = (InjectedInputSource)harness.App.Input.Source;
        Away(input, "focus", true);
        harness.App.RunFrames(1);
        Away(input, "focus", false);
        harness.App.RunFrames(1);
        Assert.Equal(2, kit.Next);
        Assert.Equal(-1, host._toolResumeFrames);
    }

    private static void Away(InjectedInputSource input, string hold, bool away)
    {
        if (hold == "focus")
        {
            input.SetFocus(!away);
        }
        else
        {
            input.SetMinimised(away);
        }
    }
}
