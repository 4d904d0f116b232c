using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Warmup;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Plane.Warmup;

/// <summary>
/// The warm-up in the running game, reached as a player reaches it: the PLANE key's first flight makes the tool looks
/// and draws the plane's programs with the sky's lightning before the plane flies, the draw is gone one frame later,
/// and the next round's flight warms nothing again.
/// </summary>
[Collection("ShipDataStatics")]
public sealed class PlaneWarmupWindowTests
{
    [HostWindowFact]
    public void TheFirstFlightWarmsOnceBeforeItFliesAndTheDrawStandsOneFrame()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneWarmup warm = host.Features.PlaneWarmup;
        // The harness keeps the game's warm-ups off for the other tests; a player has them on.
        host.SetToolWarmupMode(true);
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        Assert.Equal(0, warm.Count);
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => plane.Game, "the plane session");

        Assert.Equal(1, warm.Count);
        Assert.False(plane.Flying, "the warm-up runs before the plane is thrown");
        Assert.StartsWith("looks=balloons+,booster+,tools_audio", warm.What);
        Assert.EndsWith(",ice+ programs=PelwickWorldPicture,PelwickWorldGlow,lightning", warm.What);
        Assert.NotNull(warm.Draw.Root);
        Assert.Equal(3, warm.Draw.Renderers);

        // One frame is the stimulus: the draw was seen at the end of the frame that made it, and the next plane frame
        // takes it away.
        harness.App.RunFrame();
        Assert.Null(warm.Draw.Root);
        Assert.Equal(-1, warm.Draw.Frame);

        harness.RunUntil(() => plane.Flying, "the airliner flies");
        int sessions = plane.Sessions;
        Assert.True(plane.RestartRound("test"));
        harness.RunUntil(() => plane.Sessions > sessions && plane.Game, "the next round's session");
        Assert.Equal(1, warm.Count);
        Assert.Null(warm.Draw.Root);
    }
}
