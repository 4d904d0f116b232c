using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Tests.Host;

/// <summary>The player's ship actions on a live host: adding the second ship, handing control between the two,
/// removing it, emptying the world and coming back from it with a new session.</summary>
[Collection("ShipDataStatics")]
public sealed class HostSecondaryShipTests
{
    [Theory]
    [InlineData(0f, 10000f, 160f)]
    [InlineData(4800f, 10000f, 4960f)]
    [InlineData(4850f, 10000f, 4690f)]
    [InlineData(-4990f, 10000f, -4830f)]
    [InlineData(0f, 200f, -100f)]
    public void TheSecondShipSpawnsBesideTheFirstInsideTheWorld(float centre, float span, float expected)
    {
        DivuvoHost.ResolveSecondaryShipSpawn(centre, span, out float x);
        Assert.Equal(expected, x);
    }

    [Fact]
    public void AddSelectRemoveThenEmptyTheWorldAndComeBackWithANewSession()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        var session = (DivuvoPelwickHostSession)host.Session!;
        DivuvoShipCatalogEntry entry = host.RuntimeShips.Single(e => e.Id == host.SelectedShipId);
        Assert.Equal(((float)entry.ShipSizeWidth, (float)entry.ShipSizeHeight), host.ResolveSelectedShipPresentationSize());

        host.AddSecondaryShip();
        host.AddSecondaryShip();
        harness.RunUntil(() => session.HasActiveSecondaryShip
            && capture.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.StartsWith("ADD SHIP 2 was not accepted: ", StringComparison.Ordinal)),
            "the second ship to join and the second press to be refused");
        Assert.True(session.HasActiveSecondaryShip);
        // The second press found a command still on its way; it is refused and only logged.
        Assert.Contains(capture.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("ADD SHIP 2 was not accepted: ", StringComparison.Ordinal));
        Assert.Equal(session.ShipInstanceInfos[1].NpcCount, host.GetNpcCountForShip(1));
        Assert.Equal(0u, host.GetNpcCountForShip(7));

        // Control moves to the second ship and back; the first remove press only hands control over.
        host.SelectNextNativeShip();
        Assert.Equal(1u, host.SelectedNativeShipId);
        host.SelectNextNativeShip();
        Assert.Equal(0u, host.SelectedNativeShipId);
        host.RemoveSecondaryShip();
        Assert.Equal(1u, host.SelectedNativeShipId);
        Assert.Equal(1u, host.WorldToolInput!.SelectedNativeShipId);
        // Frames in which the press that only hands control over must not remove the ship: the stimulus.
        harness.App.RunFrames(2);
        Assert.True(session.HasActiveSecondaryShip);
        host.RemoveSecondaryShip();
        harness.RunUntil(() => !session.HasActiveSecondaryShip, "the second ship removed");
        Assert.False(session.HasActiveSecondaryShip);
        Assert.Equal(0u, host.SelectedNativeShipId);
        Assert.False(host.ManagedEmptyWorld);

        // The removed ship's slot is a tombstone that takes a new ship; removing that one again leaves one ship.
        host.AddSecondaryShip();
        harness.RunUntil(() => session.HasActiveSecondaryShip, "a new ship in the removed one's slot");
        Assert.True(session.HasActiveSecondaryShip);
        host.RemoveSecondaryShip();
        host.RemoveSecondaryShip();
        harness.RunUntil(() => !session.HasActiveSecondaryShip, "the second ship removed again");
        Assert.False(session.HasActiveSecondaryShip);

        // With one ship left, selecting keeps control on it, and removing empties the world; the sea goes on.
        host.SelectNextNativeShip();
        Assert.Equal(0u, host.SelectedNativeShipId);
        if (!host._automaticHeroWaveEnabled)
        {
            host.ToggleAutomaticHeroWave();
        }

        Assert.Equal(DivuvoHost.AutoFocusMode.Ship, host._autoFocusMode);
        host.RemoveSecondaryShip();
        Assert.True(host.ManagedEmptyWorld);
        Assert.Equal(DivuvoToolSelection.Camera, host.WorldToolInput!.SelectedTool);
        // Nothing is left to wave at, follow or steer: the switches go off and the controls are bound to no ship.
        Assert.False(host._automaticHeroWaveEnabled);
        Assert.Equal(DivuvoHost.AutoFocusMode.Off, host._autoFocusMode);
        Assert.False(host.CameraController.ShipFollowEnabled);
        Assert.Equal(uint.MaxValue, host.BoundNativeShipId);
        Assert.True(host.BoundElectricalDescriptors.IsEmpty);
        ulong tick = session.SnapshotInfo.Stamp.CompletedTick;
        harness.RunUntilWorldTicks(21);
        Assert.True(session.SnapshotInfo.Stamp.CompletedTick > tick + 20);
        Assert.Equal(AppState.Running, host.State);
        Assert.Equal(uint.MaxValue, host.BoundNativeShipId);
        host.RemoveSecondaryShip();
        host.SelectNextNativeShip();
        Assert.True(host.ManagedEmptyWorld);
        Assert.Same(session, host.Session);

        // Adding from the empty world begins a new session with its ship.
        ulong sessionId = session.SessionId;
        host.AddSecondaryShip();
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.NotEqual(sessionId, host.Session!.SessionId);
        Assert.False(host.ManagedEmptyWorld);
        Assert.DoesNotContain(capture.Lines, l => l.Level == LogLevel.Error);
    }

    [HostWindowFact]
    public void RemovingTheLastShipLeavesAnEmptySeaThatKeepsMoving()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, string.Join("\n", capture.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text)));
        harness.RunUntilShipInStillView();
        Assert.True(ShipShare(harness, "host-with-ship.png").Ship > 0.03);

        harness.Host.RemoveSecondaryShip();
        Assert.True(harness.Host.ManagedEmptyWorld);
        // Two frames drawn of the empty sea: the stimulus.
        harness.App.RunFrames(2);
        (double ship, Image first) = ShipShare(harness, "host-empty-world-a.png", keep: true);
        // Two thirds of a second on the fake clock, over which the sea must move: the stimulus.
        harness.App.RunFrames(40);
        (double later, Image second) = ShipShare(harness, "host-empty-world-b.png", keep: true);
        try
        {
            Assert.True(ship < 0.005, $"ship pixels in the empty world: {ship:P2}");
            Assert.True(later < 0.005, $"ship pixels in the empty world later: {later:P2}");
            int changed = 0;
            for (int y = 0; y < first.Height; y += 3)
            {
                for (int x = 0; x < first.Width; x += 3)
                {
                    Color a = Raylib.GetImageColor(first, x, y), b = Raylib.GetImageColor(second, x, y);
                    changed += a.R != b.R || a.G != b.G || a.B != b.B ? 1 : 0;
                }
            }
            Assert.True(changed > 50, $"only {changed} sampled pixels changed: the sea stood still");
        }
        finally
        {
            Raylib.UnloadImage(first);
            Raylib.UnloadImage(second);
        }
    }

    private static (double Ship, Image Image) ShipShare(HostHarness harness, string name, bool keep = false)
    {
        string path = Path.Combine(AppContext.BaseDirectory, name);
        harness.App.TakeScreenshot(path);
        harness.App.RunFrame();
        Image image = Raylib.LoadImage(path);
        int ship = 0, total = 0;
        // The world between the HUD's keys: below the top row, above the bottom bar, clear of the speed scale at the
        // left and the quick slots at the right (the keys are dark and would count as ship).
        for (int y = image.Height / 8; y < image.Height * 7 / 8; y += 4)
        {
            for (int x = image.Width / 10; x < image.Width * 9 / 10; x += 4)
            {
                Color c = Raylib.GetImageColor(image, x, y);
                total++;
                ship += IsSky(c) || IsSea(c) ? 0 : 1;
            }
        }
        if (!keep)
        {
            Raylib.UnloadImage(image);
        }
        return (ship / (double)total, image);
    }

    // Blue sky, and the white to blue-grey clouds drifting across it.
    private static bool IsSky(Color c) => c.B > 170 && (c.B > c.R + 40 || (c.B >= c.R && c.B >= c.G && c.R > 150));

    private static bool IsSea(Color c) => c.B <= 170 && c.B > c.R + 15 && c.G > c.R;
}
