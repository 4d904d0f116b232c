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
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The anchor on the flying airliner in the running game, with the mouse only: picked from the plane's quick
/// slot, a click on the plane drops it on the world's tow; it bites the sea, its chain locks and holds, and the pull
/// drags the plane into the sea, which lets it go.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneAnchorWindowTests
{
    private static bool RunUntil(HostHarness harness, Func<bool> done, int limit, Action? each = null)
    {
        for (int i = 0; i < limit && !done(); i++)
        {
            harness.App.RunFrame();
            each?.Invoke();
        }

        return done();
    }

    /// <summary>A world point in window pixels, y up.</summary>
    private static Vector2 Screen(HostHarness harness, Vector2 world)
    {
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView camera));
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(pixel.X * harness.App.Input.ScreenWidth / camera.PixelWidth, pixel.Y * harness.App.Input.ScreenHeight / camera.PixelHeight);
    }

    [HostWindowFact]
    public void AnAnchorFromTheQuickSlotBitesTheSeaHoldsAndDragsTheAirlinerDown()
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
        Assert.True(RunUntil(harness, () => !plane.LoadPending, 30));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(RunUntil(harness, () => plane.Flying, 600), "the airliner flies");
        // A second of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(60);

        // The plane's quick slots hold the anchor; its key picks it.
        DivuvoHudShellView shell = hud.Shell!;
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
        Assert.True(RunUntil(harness, () => anchor.Stage == AnchorStage.Out, 30), "the hatch opens and drops it: " + anchor.Stage + " " + anchor.Counters);
        Assert.True(RunUntil(harness, () => anchor.Audio!.ChainVolume > 0f, 60), "the chain is heard running out");
        int links = anchor.View!.LinksDrawn;

        // The world's tow: in the sea, then locked and taut, pulling on the plane.
        TowState Tow() => host.Features.ToolWorld.Snapshot?.TowState ?? default;
        Assert.True(RunUntil(harness, () => Tow().Has(TowFlags.Wet), 60 * 6), "the anchor bites the sea: flags " + Tow().Flags + " at " + anchor.AnchorAt);
        Assert.True(Tow().Has(TowFlags.Present));
        Assert.Equal(1, anchor.Counters.Bites);
        float biteAlt = plane.Law.Cy;
        float tension = 0f;
        Assert.True(RunUntil(harness, () => anchor.Holding, 60 * 6, () => tension = MathF.Max(tension, Tow().Tension)),
            "the chain locks in the sea: flags " + Tow().Flags + " chain " + Tow().Length);
        Assert.True(Tow().Has(TowFlags.Locked) && Tow().Has(TowFlags.Taut), "locked and taut: " + Tow().Flags);
        Assert.InRange(Tow().Length, DivuvoPlaneAnchor.AnchorChainLow - 1f, DivuvoPlaneAnchor.AnchorChainMax);
        Assert.Equal(revision + 1, Tow().Revision);

        // The camera frames the anchor in the water together with the plane.
        bool InView(Vector2 world)
        {
            Vector2 p = Screen(harness, world);
            return p.X >= 0f && p.Y >= 0f && p.X <= harness.App.Input.ScreenWidth && p.Y <= harness.App.Input.ScreenHeight;
        }

        Assert.True(RunUntil(harness, () => plane.Impacted || (frame.Camera.PlaneAnchorToolFrame > 0.95f && InView(anchor.View!.CrownNow) && InView(frame.Centre)), 60 * 2,
            () => tension = MathF.Max(tension, Tow().Tension)),
            "the anchor at " + anchor.View?.CrownNow + " and the plane at " + frame.Centre + " are framed: framing " + frame.Camera.PlaneAnchorToolFrame);
        Assert.False(plane.Impacted, "the plane was framed with its anchor before it met the sea");
        Assert.Equal((1, 1), (anchor.Audio!.Played.Splashes, anchor.Audio.Played.Snaps));
        // Once it holds, the chain no longer runs; the sea is heard ploughed instead, and more links hang out.
        Assert.Equal(1, anchor.Audio.ChainRuns);
        Assert.Equal(0f, anchor.Audio.ChainVolume);
        Assert.True(anchor.Audio.PloughVolume > 0f, "the plough is heard");
        Assert.True(anchor.View.LinksDrawn > links + 10, "the chain paid out: " + links + " links then " + anchor.View.LinksDrawn);
        window.ShotIfKept("plane anchor holding");

        // The pull drags the plane into the sea, and the sea lets the anchor go. All the while the anchor ploughs the
        // sea where it is drawn, never flung up on its chain.
        float highest = float.MinValue;
        Assert.True(RunUntil(harness, () => plane.Impacted, 60 * 6, () =>
            {
                tension = MathF.Max(tension, Tow().Tension);
                highest = MathF.Max(highest, anchor.View!.CrownNow.Y);
            }),
            "dragged into the sea: alt " + plane.Law.Cy + " from " + biteAlt + " flags " + Tow().Flags);
        Assert.True(highest < 4f, "the holding anchor was drawn " + highest.ToString("0.0") + " m up");
        Assert.True(tension > 0.2f * DivuvoPlaneAnchor.AnchorPlaneWeight, "the chain pulled: " + tension + " N");
        Assert.False(Tow().Has(TowFlags.Broken), "the chain held");
        Assert.True(RunUntil(harness, () => !Tow().Has(TowFlags.Present), 30), "released at the sea: " + Tow().Flags);
        Assert.Equal((1, 0), (anchor.Counters.SeaReleases, anchor.Counters.Parts));
        // Let go, it sinks.
        Assert.True(RunUntil(harness, () => anchor.View!.CrownNow.Y < -3f, 60 * 3), "the let-go anchor sinks: at " + anchor.View!.CrownNow + " falling " + anchor.View.Falling);
        window.ShotIfKept("plane anchor sea");
    }
}
