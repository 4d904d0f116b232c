using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Tools;
using Divuvo.Plane.Tools.Booster;
using Divuvo.Tests.Host;
using Divuvo.Tests.Host.Features.Tools;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The booster on the flying airliner in the running game, with the mouse only: picked on the tools page, a
/// stroke down onto the roof straps a roof booster that throws the plane into a dive it pulls out of above the sea;
/// a stroke up onto the belly straps a belly booster that climbs it.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneBoosterWindowTests
{
    /// <summary>A world point in window pixels, y up.</summary>
    private static Vector2 Screen(HostHarness harness, Vector2 world)
    {
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView camera));
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(pixel.X * harness.App.Input.ScreenWidth / camera.PixelWidth, pixel.Y * harness.App.Input.ScreenHeight / camera.PixelHeight);
    }

    /// <summary>A stroke in five steps from <paramref name="off"/> metres off a strap point onto it, following the plane.
    /// As a player would, it starts on open sky or sea: a start under the HUD (the tool's card along the bottom, with
    /// the plane flying low after a dive) is brought in toward the plane a metre at a time.</summary>
    private static void Stroke(HostHarness harness, HudPointer pointer, InjectedInputSource mouse, DivuvoPlaneToolsFrame frame,
        DivuvoPlaneToolsStrap strap, float off)
    {
        Vector2 at = Vector2.Zero;
        Assert.True(frame.StrapAt(strap, 0.5f, out int vertex) && frame.DrawnPoint(vertex, out at));
        for (; MathF.Abs(off) > 1f; off -= MathF.Sign(off))
        {
            pointer.MoveTo(Screen(harness, at + new Vector2(0f, off)));
            // Two frames over the plane as drawn, which the next step aims from: the stimulus.
            harness.App.RunFrames(2);
            Assert.True(frame.DrawnPoint(vertex, out at));
            if (!harness.Host.IsPointerOverHud)
            {
                break;
            }
        }

        pointer.MoveTo(Screen(harness, at + new Vector2(0f, off)));
        mouse.PressMouse();
        harness.App.RunFrame();
        for (int i = 4; i >= 0; i--)
        {
            Assert.True(frame.DrawnPoint(vertex, out at));
            pointer.MoveTo(Screen(harness, at + new Vector2(0f, off * i / 5f)));
            harness.App.RunFrame();
        }

        mouse.ReleaseMouse();
        harness.App.RunFrame();
    }

    /// <summary>Puts the pointer at the first of the offsets from a drawn point of the plane that lies on screen and on
    /// open sky or sea (not under the HUD, where a player would not start a stroke), and says which it was.</summary>
    private static Vector2 OpenSky(HostHarness harness, HudPointer pointer, DivuvoPlaneToolsFrame frame, int vertex, params Vector2[] offsets)
    {
        foreach (Vector2 offset in offsets)
        {
            Assert.True(frame.DrawnPoint(vertex, out Vector2 at));
            Vector2 screen = Screen(harness, at + offset);
            if (screen.X <= 0f || screen.Y <= 0f || screen.X >= harness.App.Input.ScreenWidth || screen.Y >= harness.App.Input.ScreenHeight)
            {
                continue;
            }

            pointer.MoveTo(screen);
            harness.App.RunFrame();
            if (!harness.Host.IsPointerOverHud)
            {
                return offset;
            }
        }

        Assert.Fail("no open sky round the plane at " + string.Join(", ", offsets));
        return default;
    }

    [HostWindowFact]
    public void ARoofBoosterDivesTheAirlinerAndPullsOutAndABellyBoosterClimbsIt()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, var hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneBooster booster = host.Features.Tools.Get<DivuvoPlaneBooster>();
        DivuvoPlaneToolsFrame frame = host.Features.PlaneToolsFrame;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        // Two seconds of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(120);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.Booster);
        Assert.Equal(DivuvoToolSelection.Booster, host.SelectedToolDefinition.Selection);
        harness.RunUntil(() => hud.ModalPage == Divuvo.Hud.DivuvoHudModalPage.None, "the tools page closed over the plane");

        // Down onto the roof from 5 m over it: a roof booster, the plane well above 35 m.
        float start = plane.Law.Cy;
        Assert.True(start > 40f, "the airliner flies at " + start);
        Stroke(harness, pointer, mouse, frame, DivuvoPlaneToolsStrap.Roof, 5f);
        Assert.Equal(1, booster.Count);
        Assert.Equal(BoosterSide.Down, booster.At(0).Side);
        float lowest = start;
        harness.RunUntilWithinGameSeconds(8, HostHarness.Sampling(() => booster.FlightCounters.DiveBottoms >= 1, () => lowest = MathF.Min(lowest, plane.Law.Cy)), () => "the dive levels off: at " + plane.Law.Cy + " vy " + plane.Law.Vy + " floor " + booster.PullOutAt);
        Assert.True(lowest < start - 15f, "the plane dived from " + start + " to " + lowest);
        Assert.False(plane.Impacted, "pulled out above the sea");
        Assert.True(plane.Law.Vy > -1f, "levelled off at " + plane.Law.Vy + " m/s");
        Assert.Equal(1, booster.PushesOf(BoosterSide.Down));
        window.ShotIfKept("plane booster dive");

        // Up onto the belly from 5 m under it: a belly booster climbs the plane.
        int strapped = booster.Counters.Attached;
        Stroke(harness, pointer, mouse, frame, DivuvoPlaneToolsStrap.Belly, -5f);
        Assert.True(booster.Counters.Attached == strapped + 1, "the stroke strapped no booster, the plane at " + plane.Law.Cy);
        Assert.Equal((BoosterSide.Up, DivuvoPlaneToolsStrap.Belly), (booster.At(booster.Count - 1).Side, booster.At(booster.Count - 1).Strap));
        float from = plane.Law.Cy, highest = from;
        harness.RunUntilWithinGameSeconds(8, HostHarness.Sampling(() => highest > from + 25f, () => highest = MathF.Max(highest, plane.Law.Cy)), () => "the belly booster climbs the plane from " + from + " to " + highest + ", stages " + booster.Count);
        // Each booster clacked on and thumped alight, and the burn roars while one burns.
        Assert.Equal((2, 2), booster.Audio!.Played);
        // Each roared up before it lit; the dive was heard rushing down and then low.
        Assert.Equal(2, booster.Audio.BoosterPlayed.RoarLeads);
        Assert.True(booster.Audio.BoosterPlayed.Dives >= 1 && booster.Audio.BoosterPlayed.DivesLow == 1, "the dive's rushes: " + booster.Audio.BoosterPlayed);
        Assert.True(booster.Audio.BurnLevel > 0f || booster.Count == 0, "the burn is heard");
        window.ShotIfKept("plane booster climb");

        // A quick stroke from open sky across the roof that comes up before a frame saw it over the plane: the
        // stroke's line is searched and a booster strapped where it crossed. One in open sky, clear of the plane,
        // says it missed. Each starts where the sky is open round the plane as the camera frames it now.
        using var capture = Divuvo.Engine.Logging.Log.Capture();
        strapped = booster.Counters.Attached;
        (int slid, int missed) = booster.Strokes;
        Vector2 over = Vector2.Zero;
        Assert.True(frame.StrapAt(DivuvoPlaneToolsStrap.Roof, 0.5f, out int roof) && frame.DrawnPoint(roof, out over));
        Vector2 across = OpenSky(harness, pointer, frame, roof, new(-14f, 12f), new(-14f, -12f), new(14f, 12f), new(14f, -12f));
        mouse.PressMouse();
        harness.App.RunFrame();
        Assert.True(frame.DrawnPoint(roof, out over));
        pointer.MoveTo(Screen(harness, over - across));
        mouse.ReleaseMouse();
        harness.App.RunFrame();
        Assert.True(booster.Counters.Attached == strapped + 1, "the quick stroke across the plane strapped no booster");
        Assert.Equal(slid + 1, booster.Strokes.Slid);
        Assert.Equal(missed, booster.Strokes.Missed);

        OpenSky(harness, pointer, frame, roof, new(-20f, 30f), new(-20f, -30f), new(20f, 30f), new(20f, -30f));
        mouse.PressMouse();
        harness.App.RunFrame();
        mouse.ReleaseMouse();
        harness.App.RunFrame();
        Assert.Equal(missed + 1, booster.Strokes.Missed);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_BOOSTER missed the plane d=", StringComparison.Ordinal));
    }
}
