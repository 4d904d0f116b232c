using Divuvo.Host;
using Divuvo.World.Kraken;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The camera around the kraken's rise, played by the real game loop in the Bermuda trench: the clip puts
/// the automatic focus on the ship before it cuts to the grotto, so the picture it cuts back to is the ship's; when
/// the ship shot hands the view back, the follow is as the player has the focus key then.</summary>
[Collection("ShipDataStatics")]
public sealed class KrakenClipCameraWindowTests
{
    private static void RunUntil(HostHarness harness, float seconds, Func<bool> until)
    {
        DivuvoKraken kraken = harness.Host.Kraken;
        double end = kraken.Clock + seconds;
        // Only a guard against a world that stopped ticking.
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!until() && kraken.Clock < end && wall.Elapsed.TotalSeconds < 60 + (10 * seconds))
        {
            harness.App.RunFrame();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheClipFocusesOnTheShipAndHandsTheViewBackAsTheFocusKeyIs(bool focusOffDuringClip)
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.Kraken.SetTestPlan("grip", 1f, "full");
        harness.RunUntilRunningIn("bermuda");
        DivuvoKraken kraken = host.Kraken;
        Assert.True(kraken.Mode is KrakenMode.Asleep or KrakenMode.Alert, $"{kraken.Mode}");
        // The player had turned the automatic focus off before the kraken woke.
        host.CycleAutoFocus();
        Assert.Equal(DivuvoHost.AutoFocusMode.Off, host._autoFocusMode);
        Assert.False(host.CameraController.ShipFollowEnabled);

        RunUntil(harness, 30f, () => kraken.Mode == KrakenMode.Rise);
        Assert.Equal((KrakenMode.Rise, KrakenShot.Grotto), (kraken.Mode, kraken.Shot));
        Assert.Equal(DivuvoHost.AutoFocusMode.Ship, host._autoFocusMode);
        Assert.True(host.CameraController.ShipFollowEnabled);
        Assert.True(kraken.Shots.Camera.Taken);

        if (focusOffDuringClip)
        {
            host.CycleAutoFocus();
            Assert.Equal(DivuvoHost.AutoFocusMode.Off, host._autoFocusMode);
        }

        RunUntil(harness, 15f, () => kraken.Shot == KrakenShot.Ship);
        Assert.Equal(KrakenShot.Ship, kraken.Shot);
        Assert.False(kraken.Shots.Camera.Taken);
        Assert.Equal(!focusOffDuringClip, host.CameraController.ShipFollowEnabled);
    }
}
