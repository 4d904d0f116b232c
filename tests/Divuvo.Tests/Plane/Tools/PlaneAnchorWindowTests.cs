using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Plane;
using Divuvo.Plane.Tools;
using Divuvo.Plane.Tools.Anchor;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The anchor on the flying airliner in the running game, with the mouse only: picked from the plane's quick
/// slot, a click on the plane drops it on the world's tow; it bites the sea, its chain locks and holds the plane back
/// low over the sea while the pilot fights it, and a second click lets it go.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneAnchorWindowTests
{
    /// <summary>A world point in window pixels, y up.</summary>
    private static Vector2 Screen(HostHarness harness, Vector2 world)
    {
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView camera));
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(pixel.X * harness.App.Input.ScreenWidth / camera.PixelWidth, pixel.Y * harness.App.Input.ScreenHeight / camera.PixelHeight);
    }

    [HostWindowFact]
    public void AnAnchorFromTheQuickSlotBitesTheSeaAndHoldsTheAirlinerBackUntilASecondClickLetsItGo()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneAnchor anchor = host.Features.Tools.Get<DivuvoPlaneAnchor>();
        DivuvoPlaneToolsFrame frame = host.Features.PlaneToolsFrame;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        ToolRentFixture.Rent(host, DivuvoToolSelection.Anchor);
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        // A second of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(60);

        // The plane's quick slots hold the anchor; its key picks it.
        DivuvoReferenceHudView shell = hud.Shell!;
        Assert.True(host.QuickDock!.PlaneProfile, "the quick slots wear the plane's profile");
        int anchorId = (int)DivuvoToolSelection.Anchor;
        Assert.True(shell.UpperToolId == anchorId || shell.LowerToolId == anchorId, "the anchor is on a quick slot: " + shell.UpperToolId + "/" + shell.LowerToolId);
        pointer.Click((shell.UpperToolId == anchorId ? shell.QuickUpper : shell.QuickLower)!.Button!);
        harness.RunUntil(() => host.SelectedToolDefinition.Selection == DivuvoToolSelection.Anchor, "the anchor picked from its quick slot");
        Assert.Equal(DivuvoToolSelection.Anchor, host.SelectedToolDefinition.Selection);

        // A click on the belly's middle.
        uint revision = host.Features.ToolWorld.Snapshot!.TowState.Revision;
        float start = plane.Law.Cy;
        Assert.True(start < DivuvoPlaneAnchor.AnchorKnee, "the airliner flies below the knee, at " + start);
        Vector2 at = Vector2.Zero;
        Assert.True(frame.StrapAt(DivuvoPlaneToolsStrap.Belly, 0.5f, out int belly) && frame.DrawnPoint(belly, out at));
        pointer.MoveTo(Screen(harness, at + new Vector2(0f, 0.5f)));
        mouse.PressMouse();
        harness.App.RunFrame();
        mouse.ReleaseMouse();
        harness.RunUntilWithinGameSeconds(0.5, () => anchor.Stage == AnchorStage.Out, () => "the hatch opens and drops it: " + anchor.Stage + " " + anchor.Counters);
        harness.RunUntilWithinGameSeconds(1, () => anchor.Audio!.ChainVolume > 0f, "the chain is heard running out");
        int links = anchor.View!.LinksDrawn;

        // The world's tow: in the sea, then locked and taut, pulling on the plane.
        TowState Tow() => host.Features.ToolWorld.Snapshot?.TowState ?? default;
        harness.RunUntilWithinGameSeconds(6, () => Tow().Has(TowFlags.Wet), () => "the anchor bites the sea: flags " + Tow().Flags + " at " + anchor.AnchorAt);
        Assert.True(Tow().Has(TowFlags.Present));
        Assert.Equal(1, anchor.Counters.Bites);
        float biteAlt = plane.Law.Cy;
        float tension = 0f;
        harness.RunUntilWithinGameSeconds(6, HostHarness.Sampling(() => anchor.Holding, () => tension = MathF.Max(tension, Tow().Tension)), () => "the chain holds in the sea: flags " + Tow().Flags + " chain " + Tow().Length);
        // The hold begins as the chain goes taut in the sea: locked, or still running out against its brake.
        Assert.True((Tow().Has(TowFlags.Locked) || Tow().Has(TowFlags.Braking)) && Tow().Has(TowFlags.Taut), "braked or locked, and taut: " + Tow().Flags);
        // A chain that reaches the sea from the belly is about as long as the belly is high, at least.
        Assert.InRange(Tow().Length, 0.8f * biteAlt, DivuvoPlaneAnchor.AnchorChainMax);
        Assert.Equal(revision + 1, Tow().Revision);

        // The camera frames the anchor in the water together with the plane.
        bool InView(Vector2 world)
        {
            Vector2 p = Screen(harness, world);
            return p.X >= 0f && p.Y >= 0f && p.X <= harness.App.Input.ScreenWidth && p.Y <= harness.App.Input.ScreenHeight;
        }

        harness.RunUntilWithinGameSeconds(2, HostHarness.Sampling(() => plane.Impacted || (frame.Camera.PlaneAnchorToolFrame > 0.95f && InView(anchor.View!.CrownNow) && InView(frame.Centre)), () => tension = MathF.Max(tension, Tow().Tension)), () => "the anchor at " + anchor.View?.CrownNow + " and the plane at " + frame.Centre + " are framed: framing " + frame.Camera.PlaneAnchorToolFrame);
        Assert.False(plane.Impacted, "the plane was framed with its anchor before it met the sea");
        Assert.Equal((1, 1), (anchor.Audio!.Played.Splashes, anchor.Audio.Played.Snaps));
        // Once it holds, the chain no longer runs; the sea is heard ploughed instead, and more links hang out.
        Assert.Equal(1, anchor.Audio.ChainRuns);
        Assert.Equal(0f, anchor.Audio.ChainVolume);
        Assert.True(anchor.Audio.PloughVolume > 0f, "the plough is heard");
        Assert.True(anchor.View.LinksDrawn > links + 10, "the chain paid out: " + links + " links then " + anchor.View.LinksDrawn);
        window.ShotIfKept("plane anchor holding");

        // The hold drags the plane back, low over the sea, and the pilot fights it: four seconds of the world's ticks
        // later it still flies, slower than it was, with the anchor ploughing where it is drawn, never flung up.
        // A second click on the plane lets the anchor go.
        Assert.True(plane.Law.Fight, "the flight law fights the hold");
        ulong heldFrom = Tow().Stamp.CompletedTick;
        var trace = new System.Text.StringBuilder();
        float highest = float.MinValue, lowest = float.MaxValue, slowest = float.MaxValue, fastest = 0f;
        harness.RunUntilWithinGameSeconds(10, HostHarness.Sampling(() => plane.Impacted || Tow().Stamp.CompletedTick >= heldFrom + 256, () =>
            {
                tension = MathF.Max(tension, Tow().Tension);
                highest = MathF.Max(highest, anchor.View!.CrownNow.Y);
                lowest = MathF.Min(lowest, plane.Law.Cy);
                slowest = MathF.Min(slowest, plane.Law.Air);
                fastest = MathF.Max(fastest, plane.Law.Air);
                if (Tow().Stamp.CompletedTick % 32 == 0)
                {
                    trace.Append(System.FormattableString.Invariant($" [{Tow().Stamp.CompletedTick - heldFrom} alt={plane.Law.Cy:0.0} vy={plane.Law.Vy:0.0} pull={Tow().Tension:0} chain={Tow().Length:0}]"));
                }
            }), () => "four seconds of the hold: alt " + plane.Law.Cy + " from " + biteAlt + " flags " + Tow().Flags);
        Assert.False(plane.Impacted, "the held plane met the sea: lowest " + lowest + " m from " + biteAlt + trace);
        Assert.True(anchor.Holding, "the anchor still holds: " + Tow().Flags + " " + anchor.Counters);
        Assert.True(highest < 4f, "the holding anchor was drawn " + highest.ToString("0.0") + " m up");
        Assert.True(tension > 0.2f * DivuvoPlaneAnchor.AnchorPlaneWeight, "the chain pulled: " + tension + " N");
        Assert.True(slowest < fastest - 3f, "the hold slowed the plane: " + fastest + " to " + slowest + " m/s");
        Assert.True(frame.StrapAt(DivuvoPlaneToolsStrap.Belly, 0.5f, out belly) && frame.DrawnPoint(belly, out at));
        pointer.MoveTo(Screen(harness, at + new Vector2(0f, 0.5f)));
        // A click: pressed for one frame, the stimulus.
        Vector2 drawnEnd = anchor.View!.CrownNow;
        mouse.PressMouse();
        harness.App.RunFrame();
        mouse.ReleaseMouse();
        // It falls away from where it was drawn, not from where the simulation had run on to.
        Assert.True(anchor.View.Falling, "the let-go anchor falls");
        Assert.True(Vector2.Distance(anchor.View.CrownNow, drawnEnd) < 3f, $"the fall began at {anchor.View.CrownNow}, the anchor was drawn at {drawnEnd}");
        harness.RunUntilWithinGameSeconds(0.5, () => !Tow().Has(TowFlags.Present), () => "released by the click: " + Tow().Flags);
        Assert.Equal("tap", anchor.ReleaseWhy);
        Assert.False(plane.Law.Fight, "the flight law flies on its own again");
        Assert.False(Tow().Has(TowFlags.Broken), "the chain held");
        // Let go, it sinks.
        harness.RunUntilWithinGameSeconds(3, () => anchor.View!.CrownNow.Y < -3f, () => "the let-go anchor sinks: at " + anchor.View!.CrownNow + " falling " + anchor.View.Falling);
        window.ShotIfKept("plane anchor sea");
    }
}
