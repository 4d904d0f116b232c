/*
 * Plays one long scenario in a real window with injected mouse input: the saucer is flown in, the
 * mouse is held on the ship until it is swallowed, then let go, and at last the session is
 * restarted. The steps build on each other, so their order matters: the hull is counted before the
 * first bite, and the swallowing session's id is read before the restart. Progress is awaited
 * through conditions on the host, and a text of the saucer's state explains later failures.
 * Flying, pressing and releasing are borrowed from WorldToolWindowTests.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Presentation;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.Tools.Ufo;

namespace Divuvo.Tests.Host;

/// <summary>The saucer, flown in and held over a ship with the mouse, bites the hull it pulls up to its hatch; a ship small enough
/// to be lifted clear of the sea is swallowed and no longer drawn, while a new session draws its ship again.</summary>
[Collection(WindowCollection.Name)]
public sealed class UfoSwallowWindowTests
{
    [HostWindowFact]
    public void TheSaucerHeldOverTheSmallestShipBitesItAndSwallowsItOutOfSight()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        WorldToolWindowTests.FlySaucerIn(harness);
        // NaN stands for an event that has not happened yet, so the arrival must hold a number
        // here while the burp must not.
        Assert.False(float.IsNaN(host.Ufo.SecondsSinceArrival), "the saucer's arrival was not noted for its light");
        Assert.True(float.IsNaN(host.Ufo.SecondsSinceBurp), "the saucer burped before it swallowed anything");
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        // Aims at the middle of the hull's width at its highest point: a hull from x -4 to 6 with
        // its top at y 3 gives (1, 3).
        var middle = new Vector2(0.5f * (hull.Min(p => p.X) + hull.Max(p => p.X)), hull.Max(p => p.Y));
        int liveBefore = hull.Length;

        WorldToolWindowTests.Press(harness, middle);
        DivuvoWorldPresentation world = host.WorldPresentation!;
        int frames = 0;
        bool eatingShot = false;
        harness.RunUntil(() =>
        {
            frames++;
            // The condition is polled repeatedly, so the flag keeps the picture to the first poll
            // that sees the eating state; if no poll sees it, the picture is simply not made.
            if (!eatingShot && host.Ufo.Swallow.State == DivuvoUfoTool.SwallowState.Eating)
            {
                eatingShot = true;
                SaveShot(harness, "ufo-eating.png");
            }

            return host.Ufo.ShipHiddenMark.Hidden;
        }, () => "the ship swallowed: swallow " + host.Ufo.Swallow.State + ", bites landed " + host.Ufo.Bites.Landed);

        // Built once, right after the swallow, so later messages show the values of this moment
        // and not those at the time they fail.
        string state = $"bites landed:{host.Ufo.Bites.Landed} refused:{host.Ufo.Bites.Refused} tried:{host.Ufo.Bites.Tried} swallow:{host.Ufo.Swallow.State} "
            + $"held:{host.Ufo.Swallow.Held:0.00} beam:{host.Ufo.Commands.Beam} saucer:{host.Ufo.At} frames:{frames} fields:{host.Helicopter.Beam.BeamField.Counts}";
        Assert.True(host.Ufo.Bites.Landed > 0 && host.Ufo.Bites.Refused == 0, "the saucer bit nothing: " + state);
        host.ToolHullPoints(0, out Vector2[] _, out bool[] now);
        // Counts over the same first points as before the press, so the two numbers compare like
        // with like.
        Assert.True(now.Take(count).Count(a => a) < liveBefore, "the bites took no point of the hull: " + state);
        Assert.True(host.Ufo.ShipHiddenMark.Hidden && host.Ufo.ShipHiddenMark.Session == host.Session!.SessionId, "the ship was not swallowed: " + state);
        Assert.False(float.IsNaN(host.Ufo.SecondsSinceBurp), "the saucer did not burp after its swallow: " + state);
        harness.RunUntil(() => host.AtmosphereShipSunk, "the swallowed ship counted as sunk: " + state);
        // The tool's mark alone does not prove the ship is out of sight, so the presentation's
        // flag and the renderer's switch are awaited as well.
        harness.RunUntil(() => world.PrimaryShipHidden && world.Ship.Renderer.ForceRenderingOff, "the swallowed ship no longer drawn");
        Assert.True(world.PrimaryShipHidden && world.Ship.Renderer.ForceRenderingOff, "the swallowed ship is still drawn: " + state);
        Assert.False(world.Highlights.Renderer.Enabled, "the swallowed ship's marks are still drawn");
        Assert.False(world.Structure.Visible || world.Structure.PrimaryRenderer.IsVisible, "the swallowed ship's ropes are still drawn");
        SaveShot(harness, "ufo-swallowed.png");
        WorldToolWindowTests.Release(harness);
        // A third of a second in which letting go must not show the ship again: the stimulus.
        harness.App.RunFrames(20);
        Assert.True(world.Ship.Renderer.ForceRenderingOff, "letting go showed the swallowed ship again");

        // A new session brings its ship back into sight.
        ulong swallowedIn = host.Session!.SessionId;
        host.RequestRestart("test");
        // Running alone could still describe the old session, so the id must differ too; a null
        // session just keeps the wait going.
        harness.RunUntil(() => host.Session is { } session && session.SessionId != swallowedIn && host.State == AppState.Running, "a new session running");
        // The presentation is read from the host again, because the local one was taken before the
        // restart.
        harness.RunUntil(() => !host.Ufo.ShipHiddenMark.Hidden && !host.WorldPresentation!.Ship.Renderer.ForceRenderingOff, "the new session's ship drawn");
        Assert.False(host.Ufo.ShipHiddenMark.Hidden);
        Assert.False(host.WorldPresentation!.Ship.Renderer.ForceRenderingOff, "the new session's ship is not drawn");
        Assert.True(host.WorldPresentation!.Structure.Visible, "the new session's ropes are not drawn");
    }

    private static void SaveShot(HostHarness harness, string name) =>
        Hud.HudWindow.Capture(harness.App).SavePng(Path.Combine(AppContext.BaseDirectory, name));
}
