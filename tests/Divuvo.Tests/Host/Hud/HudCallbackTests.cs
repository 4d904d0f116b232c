using Divuvo.Tools;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class HudCallbackTests
{
    [Fact]
    public void TheDockOffersAnyToolUntilThePlayersToolsAreKnownThenOnlyTheirs()
    {
        using var harness = new HostHarness();
        Assert.True(harness.Host.ReferenceDockToolAvailable(DivuvoToolSelection.Human));
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrames(3);
        var tools = harness.Host.WorldToolInput!.PlayerTools.ToArray();
        Assert.NotEmpty(tools);

        Assert.True(harness.Host.ReferenceDockToolAvailable(DivuvoToolSelection.Smash));
        var missing = Enum.GetValues<DivuvoToolSelection>().Where(s => DivuvoToolCatalog.IndexOf(tools, s) < 0).ToList();
        Assert.NotEmpty(missing);
        Assert.All(missing, s => Assert.False(harness.Host.ReferenceDockToolAvailable(s)));
    }

    [Fact]
    public void TheFocusActionLetsGoOfAHeldDrag()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrames(3);
        harness.Host.SelectTool(DivuvoToolSelection.Saw);
        var input = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source;
        input.MoveMouseTopLeft(harness.App.Input.ScreenWidth * 0.5f, harness.App.Input.ScreenHeight * 0.5f);
        input.PressMouse();
        harness.App.RunFrames(2);
        Assert.True(harness.Host.WorldToolInput!.ActiveGesture.IsActive);

        harness.Host.HudFocusShipAction();

        Assert.False(harness.Host.WorldToolInput.ActiveGesture.IsActive);
        input.ReleaseMouse();
        harness.App.RunFrames(2);
        Assert.Equal(Divuvo.Host.DivuvoHost.AppState.Running, harness.Host.State);
    }
}
