using System.Diagnostics;
using System.Numerics;
using Divuvo.Crew;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Crew;

/// <summary>The person tool's second mode places the library's person on the ship and moves it, through the world's
/// one command road, on the owned runtime's road and on the host-driven one alike; the library simulates it (it
/// lands on the deck) and the crew's drawing shows it.</summary>
[Collection("ShipDataStatics")]
public sealed class PlacedPersonRoadTests
{
    private const string Tug = "harbour-tug-66adf13b9d";

    [Theory]
    [InlineData(HostHarness.HostDrivenRoad)]
    [InlineData(HostHarness.DefaultRoad)]
    public void ThePersonIsPlacedThenMovedOnEitherRoad(string? road)
    {
        using var harness = new HostHarness(frameSliced: false, runtimeActor: road);
        DivuvoHost host = harness.Host;
        host.SelectShip(Tug);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        if (road is null)
        {
            harness.RunUntilRuntimeOwns();
        }

        harness.RunUntilReadyForInput(runtime: road is null);
        DivuvoPelwickHostSession session = (DivuvoPelwickHostSession)host.Session!;
        Assert.Equal(road is null, session.RuntimeTransportEnabled);
        Telemetry ship = session.Native.Telemetry;
        Vector2 screen = ScreenOf(host, new Vector2(ship.ShipCenterX, ship.ShipCenterY + 6f));

        Assert.True(host.CrewDolls.PlacePersonAtScreen(screen, host.Commands, host.FrameSnapshot, 0));
        SnapshotInfo info = WaitFor(harness, () => session.Native.SnapshotInfo, i => i.NpcStatus == (uint)NpcStatus.Constrained);
        Assert.Equal(1u, info.NpcBodyQuadCount);
        NpcRenderQuad placed = session.Native.NpcRenderQuads[0];
        // It stands on the ship's structure, where it was placed (within a step up onto what caught it).
        Assert.InRange(placed.BottomLeftY, ship.ShipCenterY - 6f, ship.ShipCenterY + 6.5f);

        // A second press moves the same person (a relocation, not a second one).
        Vector2 moved = ScreenOf(host, new Vector2(ship.ShipCenterX + 3f, ship.ShipCenterY + 6f));
        Assert.True(host.CrewDolls.PlacePersonAtScreen(moved, host.Commands, host.FrameSnapshot, 0));
        WaitFor(harness, () => session.Native.NpcRenderQuads[0], q => q.BottomLeftX > placed.BottomLeftX + 2f);
        WaitFor(harness, () => session.Native.SnapshotInfo, i => i.NpcStatus == (uint)NpcStatus.Constrained);
        Assert.Equal(1u, session.Native.SnapshotInfo.NpcBodyQuadCount);
        Assert.True(host.CrewDolls.Renderer is null || host.CrewDolls.Renderer.Quads >= 1);
        Assert.True(host.State == AppState.Running, host.ErrorText);
    }

    private static Vector2 ScreenOf(DivuvoHost host, Vector2 world)
    {
        // The tools' own mapping, inverted by a search: the screen point whose world point is nearest.
        DivuvoWorldToolInput input = host.WorldToolInput!;
        Vector2 best = Vector2.Zero;
        float bestDistance = float.PositiveInfinity;
        for (int x = 0; x <= 1280; x += 4)
        {
            for (int y = 0; y <= 720; y += 4)
            {
                if (input.TryScreenToWorld(new Vector2(x, y), out Vector2 w) && Vector2.Distance(w, world) < bestDistance)
                {
                    bestDistance = Vector2.Distance(w, world);
                    best = new Vector2(x, y);
                }
            }
        }

        Assert.True(bestDistance < 1f, "the point is on screen");
        return best;
    }

    private static T WaitFor<T>(HostHarness harness, Func<T> read, Func<T, bool> done)
    {
        var watch = Stopwatch.StartNew();
        T value = read();
        while (!done(value) && watch.Elapsed < HostHarness.StateDeadline)
        {
            harness.PacedFrame();
            Assert.True(harness.Host.State == AppState.Running, harness.Host.ErrorText);
            value = read();
        }

        Assert.True(done(value), "waited in vain: " + value);
        return value;
    }
}
