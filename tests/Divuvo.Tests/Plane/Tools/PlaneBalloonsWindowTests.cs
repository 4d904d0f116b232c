using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Tools;
using Divuvo.Plane.Tools.Balloons;
using Divuvo.Tests.Host;
using Divuvo.Tests.Host.Features.Tools;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The balloons on the flying airliner in the running game, with the mouse only: picked on the tools page,
/// a press held on the roof grows twelve of them, the plane is lifted on the tools' lift field to its target and
/// hovers there; a swipe across the bunch pops them and the plane drops.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneBalloonsWindowTests
{
    private static void Until(HostHarness harness, Func<bool> done, int limit, Action each, Func<string> why) =>
        harness.RunUntilWithinGameSeconds((limit) / 60.0, HostHarness.Sampling(done, each), () => why());

    /// <summary>A world point in window pixels, y up.</summary>
    private static Vector2 Screen(HostHarness harness, Vector2 world)
    {
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView camera));
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(pixel.X * harness.App.Input.ScreenWidth / camera.PixelWidth, pixel.Y * harness.App.Input.ScreenHeight / camera.PixelHeight);
    }

    /// <summary>The lowest edge of the top row's keys in plane mode, in window pixels (y up).</summary>
    private static float TopRowBottom(DivuvoHost host, Divuvo.Hud.DivuvoHudView hud)
    {
        Component?[] keys =
        [
            hud.Shell!.ShotButton, host.PlaneMode.ShipBackKey, host.PlaneMode.ListKey, host.Features.PlanePad.WindKey, host.Features.PlanePad.StormKey,
            host.Features.PlaneLooks.DynamiteKey,
        ];
        float bottom = float.MaxValue;
        Span<Vector3> c = stackalloc Vector3[4];
        foreach (Component? key in keys)
        {
            if (key is { IsDestroyed: false, GameObject.ActiveInHierarchy: true })
            {
                ((RectTransform)key.Transform).GetWorldCorners(c);
                bottom = MathF.Min(bottom, MathF.Min(c[0].Y, c[2].Y));
            }
        }

        return bottom;
    }

    [HostWindowFact]
    public void TwelveBalloonsLiftTheAirlinerAndASwipeThatPopsThemDropsIt()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, var hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneBalloons balloons = host.Features.Tools.Get<DivuvoPlaneBalloons>();
        DivuvoPlaneToolsFrame frame = host.Features.PlaneToolsFrame;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        // Two seconds of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(120);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.Balloons);
        Assert.Equal(DivuvoToolSelection.Balloons, host.SelectedToolDefinition.Selection);
        harness.RunUntil(() => hud.ModalPage == Divuvo.Hud.DivuvoHudModalPage.None, "the tools page closed over the plane");

        // Hold the button on the middle of the roof until twelve have grown.
        Vector2 top = Vector2.Zero;
        Assert.True(frame.RoofAt(0.5f, out int roof) && frame.DrawnPoint(roof, out top));
        pointer.MoveTo(Screen(harness, top + new Vector2(0f, 0.5f)));
        mouse.PressMouse();
        harness.RunUntilWithinGameSeconds(8, () => balloons.BalloonsAlive >= 12, () => "balloons grow while held: " + balloons.BalloonsAlive);
        mouse.ReleaseMouse();
        harness.App.RunFrame();
        Assert.Equal(1, balloons.Counters.Lifts);
        // Each balloon was heard blown up, higher as the hold went on, and the lift-off cheered.
        Assert.Equal(12, balloons.Audio!.BalloonsPlayed.Inflates);
        Assert.Equal(1, balloons.Audio.BalloonsPlayed.LiftOffs);
        Assert.True(balloons.Audio.InflatePitch > 1.4f, "the twelfth is blown up higher: " + balloons.Audio.InflatePitch);
        float from = balloons.LiftFrom, target = balloons.Target;
        Assert.Equal(DivuvoPlaneBalloons.BalloonsTargetFor(from, 12), target, 3);
        // The lift-off is one of the passengers' moments: the camera visits them at the windows.
        var zoom = host.Features.PlanePeopleZoom;
        Assert.True(zoom.Busy && zoom.Moment == Divuvo.Plane.PeopleZoomMoment.Balloons, $"zoom {zoom.Moment} busy {zoom.Busy}");

        // The rise rides on the tools' lift field, placed in the world and moved up after the plane.
        uint fields = 0;
        Until(harness, () => balloons.Lift == DivuvoPlaneBalloons.BalloonLiftState.Holding, 60 * 30,
            () => fields = Math.Max(fields, host.Features.ToolWorld.Snapshot?.LiftFieldRenderCount ?? 0),
            () => "the plane is carried to its target: " + plane.Law.Cy + " of " + target + " vy " + plane.Law.Vy + " state " + balloons.Lift
                + " field " + frame.FieldCounts + " at " + frame.FieldHeight + " kicks " + frame.KickCounts + " yield " + plane.Law.Yield + " world fields " + fields);
        Assert.True(fields >= 1, "a lift field stood in the world during the rise");
        Assert.True(frame.FieldCounts.Placed >= 1 && frame.FieldCounts.Moves >= 1, "placed and moved: " + frame.FieldCounts);
        // The hold settles where the climb ran out (within 8 s), and the law keeps the plane there.
        harness.RunUntilWithinGameSeconds(12, () => !balloons.MovesThePlane, "the hold settles");
        // Two seconds held there: the stimulus.
        harness.App.RunFrames(120);
        Assert.True(MathF.Abs(plane.Law.Cy - balloons.Target) < 8f, "the plane hovers at its target: " + plane.Law.Cy + " of " + balloons.Target);
        Assert.True(plane.Law.Cy > from + 20f, "higher than it started: " + plane.Law.Cy + " from " + from);
        Assert.False(frame.FieldLive, "the field is down while the plane hovers");
        // The view stands high enough for the bunch to float under the HUD's top row of keys, not behind it. The second
        // of frames is the stimulus: the bunch bobs and the view follows.
        float keys = TopRowBottom(host, hud);
        Assert.InRange(keys, 0.8f * harness.App.Input.ScreenHeight, harness.App.Input.ScreenHeight);
        float highest = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            harness.App.RunFrame();
            highest = MathF.Max(highest, Screen(harness, new Vector2(frame.Centre.X, balloons.FrameTop)).Y);
        }

        Assert.True(highest < keys, "the balloons' top rises to " + highest + " px, the top row's keys begin at " + keys + " px");
        window.ShotIfKept("plane balloons holding");

        // A swipe across the bunch pops them; below ten the plane drops.
        float held = plane.Law.Cy;
        // Across the bunch and back a little lower, following it as the plane flies on.
        pointer.MoveTo(Screen(harness, balloons.ClipAt(1).Knot + new Vector2(-10f, 0f)));
        mouse.PressMouse();
        harness.App.RunFrame();
        for (int i = 1; i <= 20; i++)
        {
            Vector2 at = i <= 10 ? new Vector2(-10f + (2f * i), 0f) : new Vector2(10f - (2f * (i - 10)), -3f);
            pointer.MoveTo(Screen(harness, balloons.ClipAt(1).Knot + at));
        }

        mouse.ReleaseMouse();
        harness.RunUntilWithinGameSeconds(2, () => balloons.Counters.Drops >= 1, () => "the popped plane drops: " + balloons.BalloonsAlive);
        harness.RunUntilWithinGameSeconds(6, () => plane.Law.Cy < held - 10f, () => "it falls: " + plane.Law.Cy + " from " + held);
        Assert.True(balloons.Audio.BalloonsPlayed.Pops >= 3, "the pops are heard: " + balloons.Audio.BalloonsPlayed);
        // The drop's whistle follows the last pop of the swipe.
        harness.RunUntilWithinGameSeconds(2, () => balloons.Audio.BalloonsPlayed.Drops == 1, () => "the drop whistles: " + balloons.Audio.BalloonsPlayed
            + " queue " + balloons.PopQueue.Count + " clock " + balloons.Clock + " state " + balloons.Lift);
        window.ShotIfKept("plane balloons dropped");

        // Once caught, the plane flies on below where it dropped: it does not climb back up.
        highest = float.MinValue;
        var trace = new System.Text.StringBuilder();
        for (int i = 0; i < 60 * 14; i++)
        {
            harness.App.RunFrame();
            highest = MathF.Max(highest, plane.Law.Cy);
            if (i % 60 == 0)
            {
                trace.Append(" [").Append(plane.Law.Cy.ToString("0")).Append(" lever ").Append(plane.PilotHeight.ToString("0"))
                    .Append(" lift ").Append(plane.Law.ToolLift.ToString("0.0")).Append(" vy ").Append(plane.Law.Vy.ToString("0.0")).Append(" fields ").Append(host.Features.ToolWorld.Snapshot?.LiftFieldRenderCount ?? 0).Append(" live ").Append(frame.FieldLive).Append(' ').Append(balloons.Lift).Append(']');
            }
        }

        Assert.True(highest < held, "the dropped plane stays under its drop height " + held + ":" + trace);
    }
}
