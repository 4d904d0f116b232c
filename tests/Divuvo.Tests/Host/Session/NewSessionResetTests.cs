using Divuvo.Host;
using Divuvo.Hud.Main;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tools;

namespace Divuvo.Tests.Host;

/// <summary>What a new session starts from whatever the old one left: the tool in hand, the camera's follow and the
/// player's big wave.</summary>
[Collection("ShipDataStatics")]
public sealed class NewSessionResetTests
{
    [Theory]
    [InlineData(DivuvoToolSelection.Camera, DivuvoToolSelection.Smash)]
    [InlineData(DivuvoToolSelection.Hauler, DivuvoToolSelection.Smash)]
    [InlineData(DivuvoToolSelection.Helicopter, DivuvoToolSelection.Helicopter)]
    public void ARestartStartsWithTheHammerOrTheHelicopterAndTheCameraOnTheShip(DivuvoToolSelection held, DivuvoToolSelection expected)
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilReadyForInput(false);
        DivuvoHost host = harness.Host;
        host.SelectTool(held);
        Assert.Equal(held, host.WorldToolInput!.SelectedTool);
        // The player let go of the ship with the camera, and a big wave of theirs ran late in the old session.
        host.CycleAutoFocus();
        Assert.Equal(DivuvoHost.AutoFocusMode.Off, host._autoFocusMode);
        host._playerBigWaveActiveUntilTick = ulong.MaxValue / 2;
        host._automaticHeroWaveEnabled = true;
        host._kelbrinHudNavigation = DivuvoHudMainNavigation.Camera;
        ulong before = host.Session!.SessionId;

        host.RequestRestart("restart");
        harness.RunUntilNextSessionShip(before);
        harness.RunUntil(() => host.WorldToolInput is { } input && host.Session is { } session && input.SelectedTool == expected,
            () => "the new session's tool: " + host.WorldToolInput?.SelectedTool);

        Assert.Equal(DivuvoHost.AutoFocusMode.Ship, host._autoFocusMode);
        Assert.Equal(0ul, host._playerBigWaveActiveUntilTick);
        Assert.False(host._automaticHeroWaveEnabled);
        Assert.Equal(DivuvoHost.AutomaticHeroWaveTicks, host._automaticHeroWaveDueTick);
        Assert.Equal(DivuvoHudMainNavigation.ContextTool, host.HudNavigation);
    }
}
