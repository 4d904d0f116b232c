/*
 * Plays the ball event through the whole game, from pressing the plane key at sea to the web's
 * last frame. Control goes by pointer clicks until the wanted plane flies, then straight to the
 * sky events feature, which starts the ball and reports its stage, the web's strength and the
 * quads drawn. Each wait must succeed before the next step, since a ball is asked for only once
 * the plane flies and its glass is known.
 */
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Events;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Ball = Divuvo.Plane.Sky.Events.DivuvoPlaneSkyEventMachine.Ball;

namespace Divuvo.Tests.Plane;

/// <summary>Ball lightning's sign, in the running game: a web of sparks spreads over the cockpit glass of the plane
/// flown, the airliner's and a fighter's canopy alike, and goes once the ball is through.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneSkyWebWindowTests
{
    [HostWindowTheory]
    [InlineData("airliner")]
    [InlineData("p51")]
    public void TheBallsWebSpreadsOverTheCockpitGlassAndGoesOnceTheBallIsThrough(string id)
    {
        using var window = new HudWindow(ownedRuntime: true);
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        // The fighter is picked from the list in plane mode, so p51 takes two rounds, the airliner
        // first, and the airliner only one.
        foreach (string flown in id == "airliner" ? new[] { id } : ["airliner", id])
        {
            if (flown != "airliner")
            {
                pointer.Click(plane.ListKey!.Button!);
                pointer.Click(plane.SelectView!.CardButton(flown)!);
            }

            harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
            Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
            harness.RunUntil(() => plane.Flying && plane.PlaneId == flown, flown + " flies");
        }

        DivuvoPlaneSkyEvents sky = host.Features.PlaneSkyEvents;
        harness.RunUntilWithinGameSeconds(1, () => sky.CanopyPanes == 1, () => $"{id}: the cockpit's glass is one pane on the picture, not {sky.CanopyPanes}");
        // BeginBall may say no, so it is asked again until it returns true or 5 game seconds are
        // up.
        harness.RunUntilWithinGameSeconds(5, () => sky.BeginBall("test", DivuvoPlaneSkyEventMachine.Ending.Fade), "a ball may come");
        harness.RunUntilWithinGameSeconds(3.33333, () => sky.WebQuadsLast > 0, () => $"{id}: the web shows on the glass: {sky.Machine.BallStage}, web {sky.Machine.Web:0.00}");
        // The stage alone is not enough: the web must also have sunk to 0.01 or less.
        harness.RunUntilWithinGameSeconds(13.33333, () => sky.Machine.BallStage is Ball.Pass or Ball.None or Ball.After && sky.Machine.Web <= 0.01f,
            () => $"{id}: the ball goes through and the web fades: {sky.Machine.BallStage}, web {sky.Machine.Web:0.00}");
        // One more frame, so that the quad count comes from a draw made after the web had faded.
        harness.App.RunFrame();
        Assert.Equal(0, sky.WebQuadsLast);
    }
}
