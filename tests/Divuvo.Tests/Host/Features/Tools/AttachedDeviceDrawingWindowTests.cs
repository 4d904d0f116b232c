using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Native;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>Bombs put on the galleon with the mouse are drawn on the hull where they are fixed, each in its own
/// colours, and are still drawn on their points after the swell has moved the ship; a patch of the same hull without
/// a bomb shows none of those colours.</summary>
[Collection(WindowCollection.Name)]
public sealed class AttachedDeviceDrawingWindowTests
{
    private const string Galleon = "galleon-675ff062ff";

    [HostWindowFact]
    public void BombsOnTheHullAreDrawnOnTheirPointsAndRideWithTheShip()
    {
        using var window = new HudWindow(ship: Galleon);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;

        // Two points on the hull's side just above the water, well apart; a third between them stays bare.
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = Enumerable.Range(0, count).Where(i => member[i]).Select(i => points[i]).ToArray();
        float middle = 0.5f * (hull.Min(p => p.X) + hull.Max(p => p.X));
        Vector2 Side(float x) => hull.Where(p => MathF.Abs(p.X - x) < 1f && p.Y < 1.5f).OrderByDescending(p => p.Y).First();

        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.TriggerBomb);
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the world taking the mouse after the pick");
        ExplosiveToolWindowTests.Click(harness, Side(middle - 8f));
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.FoamBomb);
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the world taking the mouse after the pick");
        ExplosiveToolWindowTests.Click(harness, Side(middle + 8f));
        harness.RunUntil(() =>
        {
            native.RefreshAttachments();
            return native.AttachmentCount >= 2;
        }, "the two bombs attached");

        Assert.Equal(2, native.AttachmentCount);
        Vector2 bare = Side(middle);
        foreach (int wait in new[] { 2, 150 })
        {
            harness.App.RunFrames(wait);
            (CpuImage shot, Dictionary<AttachmentGadgetType, Vector2> devices, CameraView camera) = Capture(harness, native);
            if (HudWindow.KeepsShots)
            {
                shot.SavePng(Path.Combine(AppContext.BaseDirectory, "attached-devices-" + wait + ".png"));
            }

            Assert.Equal(2, devices.Count);
            int red = Count(shot, camera, harness, devices[AttachmentGadgetType.TriggerBomb], IsStickRed);
            int blue = Count(shot, camera, harness, devices[AttachmentGadgetType.FoamBomb], IsShellBlue);
            Assert.True(red >= 8, $"the trigger bomb at {devices[AttachmentGadgetType.TriggerBomb]} shows {red} red pixels");
            Assert.True(blue >= 8, $"the foam bomb at {devices[AttachmentGadgetType.FoamBomb]} shows {blue} blue pixels");
            int bareRed = Count(shot, camera, harness, bare, IsStickRed), bareBlue = Count(shot, camera, harness, bare, IsShellBlue);
            Assert.True(bareRed + bareBlue < 3, $"the bare hull at {bare} shows {bareRed} red and {bareBlue} blue pixels");
        }

        // Set off from the strip, the bombs and their pictures are gone.
        host.DetonateRemoteFromAttachmentContext();
        harness.RunUntil(() =>
        {
            native.RefreshAttachments();
            return native.AttachmentCount == 0;
        }, "the set-off bombs gone");

        harness.RunUntil(() => !native.GenericTextureRenderSpecs.Take((int)native.VfxStreamInfo.GenericTextureCount).Any(s => (s.Flags & (uint)GenericTextureFlags.Gadget) != 0),
            "a publication without the gadgets' pictures");
        Assert.Equal(0, native.AttachmentCount);
        Assert.DoesNotContain(native.GenericTextureRenderSpecs.Take((int)native.VfxStreamInfo.GenericTextureCount),
            s => (s.Flags & (uint)GenericTextureFlags.Gadget) != 0);
    }

    // The sticks' red and the foam bomb's blue, as lit by day; neither is a colour of the galleon's wood, rigging or sea.
    private static bool IsStickRed(Color32 c) => c.R > 120 && c.R > 2 * c.G && c.R > 2 * c.B;

    private static bool IsShellBlue(Color32 c) => c.B > 120 && c.B > c.R + 70 && c.B > c.G + 25;

    /// <summary>The frame as drawn, with the devices' points of the snapshot it shows.</summary>
    private static (CpuImage, Dictionary<AttachmentGadgetType, Vector2>, CameraView) Capture(HostHarness harness, NativeSession native)
    {
        CpuImage? shot = null;
        var devices = new Dictionary<AttachmentGadgetType, Vector2>();
        CameraView camera = default!;
        void Grab()
        {
            shot = Screenshot.CaptureScreen();
            Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out camera));
            native.RefreshAttachments();
            for (int i = 0; i < native.AttachmentCount; i++)
            {
                AttachmentState a = native.GetAttachment(i);
                devices[a.GadgetType] = new Vector2(a.Position.X, a.Position.Y);
            }
        }

        harness.App.FrameDrawn += Grab;
        try
        {
            harness.App.RunFrame();
        }
        finally
        {
            harness.App.FrameDrawn -= Grab;
        }

        return (shot!, devices, camera);
    }

    /// <summary>Pixels within 0.8 m of the world point that pass the test.</summary>
    private static int Count(CpuImage shot, CameraView camera, HostHarness harness, Vector2 at, Func<Color32, bool> test)
    {
        float sx = harness.App.Input.ScreenWidth / (float)camera.PixelWidth, sy = harness.App.Input.ScreenHeight / (float)camera.PixelHeight;
        Vector3 centre = camera.WorldToScreenPoint(new Vector3(at, 0f));
        Vector3 edge = camera.WorldToScreenPoint(new Vector3(at + new Vector2(0.8f, 0f), 0f));
        int reach = Math.Max(2, (int)MathF.Ceiling((edge.X - centre.X) * sx));
        int cx = (int)(centre.X * sx), cy = shot.Height - (int)(centre.Y * sy);
        int found = 0;
        for (int y = Math.Max(0, cy - reach); y <= Math.Min(shot.Height - 1, cy + reach); y++)
        {
            for (int x = Math.Max(0, cx - reach); x <= Math.Min(shot.Width - 1, cx + reach); x++)
            {
                found += test(shot.GetPixel(x, y)) ? 1 : 0;
            }
        }

        return found;
    }
}
