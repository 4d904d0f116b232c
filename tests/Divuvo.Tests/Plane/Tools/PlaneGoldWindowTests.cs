using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Tools;
using Divuvo.Plane.Tools.Gold;
using Divuvo.Presentation.Effects;
using Divuvo.Tests.Host;
using Divuvo.Tests.Host.Features.Tools;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The gold coat on the flying airliner in the running game, with the mouse only: picked on the tools page, a
/// click on the middle of the drawn plane coats it from there; it grows heavy, falls into the sea and sinks with its
/// belly doors dented open, the treasure showing under the surface, the camera dipping after it for ten seconds
/// and then back up to the sea line with no find-ship key, and a booster press meanwhile is refused.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneGoldWindowTests
{
    /// <summary>A world point in window pixels, y up.</summary>
    private static Vector2 Screen(HostHarness harness, Vector2 world)
    {
        Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView camera));
        Vector3 pixel = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(pixel.X * harness.App.Input.ScreenWidth / camera.PixelWidth, pixel.Y * harness.App.Input.ScreenHeight / camera.PixelHeight);
    }

    /// <summary>How many of the fuselage's points under its windows (three tenths of the way from belly to roof, from 0.3
    /// to 0.7 of its length) are drawn gold in a frame: red and green well over blue, as no grey or white paint is. The
    /// window row stays clear of them: the cabin shows through its windows, coat or none.</summary>
    private static (int Gold, int Seen, string Colours) GoldOnScreen(HostHarness harness, DivuvoPlaneToolsFrame frame)
    {
        CpuImage shot = HudWindow.Capture(harness.App);
        int gold = 0, seen = 0;
        string colours = string.Empty;
        for (float along = 0.3f; along <= 0.701f; along += 0.05f)
        {
            if (!frame.StrapAt(DivuvoPlaneToolsStrap.Roof, along, out int roof) || !frame.DrawnPoint(roof, out Vector2 top)
                || !frame.StrapAt(DivuvoPlaneToolsStrap.Belly, along, out int belly) || !frame.DrawnPoint(belly, out Vector2 bottom))
            {
                continue;
            }

            Vector2 p = Screen(harness, (0.3f * top) + (0.7f * bottom));
            int x = (int)(p.X * shot.Width / harness.App.Input.ScreenWidth), y = shot.Height - 1 - (int)(p.Y * shot.Height / harness.App.Input.ScreenHeight);
            if ((uint)x >= (uint)shot.Width || (uint)y >= (uint)shot.Height)
            {
                continue;
            }

            Color32 c = shot.GetPixel(x, y);
            seen++;
            gold += c.R > c.B + 50 && c.G > c.B + 30 ? 1 : 0;
            colours += " " + c.R + "/" + c.G + "/" + c.B;
        }

        return (gold, seen, colours);
    }

    [HostWindowFact]
    public void AClickCoatsTheAirlinerInGoldAndItSinksWithItsTreasure()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, var hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneGold gold = host.Features.Tools.Get<DivuvoPlaneGold>();
        DivuvoPlaneToolsFrame frame = host.Features.PlaneToolsFrame;
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        // A second of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(60);
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.Gold);
        Assert.Equal(DivuvoToolSelection.Gold, host.SelectedToolDefinition.Selection);
        harness.RunUntil(() => hud.ModalPage == Divuvo.Hud.DivuvoHudModalPage.None, "the tools page closed over the plane");
        (int goldBefore, int seenBefore, string before) = GoldOnScreen(harness, frame);
        Assert.True(seenBefore >= 6 && goldBefore == 0, "before the coat " + goldBefore + " of " + seenBefore + " points gold:" + before);

        Vector2 at = Vector2.Zero;
        Assert.True(frame.StrapAt(DivuvoPlaneToolsStrap.Roof, 0.5f, out int roof) && frame.DrawnPoint(roof, out at));
        pointer.MoveTo(Screen(harness, at - new Vector2(0f, 1f)));
        mouse.PressMouse();
        harness.App.RunFrame();
        mouse.ReleaseMouse();
        harness.App.RunFrame();
        Assert.Equal(GoldStage.Spreading, gold.Stage);
        Assert.InRange(gold.TapAlong, 0.35f, 0.65f);

        harness.RunUntilWithinGameSeconds(2, () => gold.Stage == GoldStage.Heavy, () => "covered: " + gold.Stage);
        // The hull's own material paints the coat over the whole plane, from the plane's gold picture.
        Assert.True(gold.LookShown && gold.GoldTexture is not null, "the coat's values are set, its picture " + (gold.GoldTexture is null ? "missing" : "loaded"));
        harness.RunUntil(() => GoldOnScreen(harness, frame) is var (coated, seen, _) && seen >= 6 && coated == seen, "the whole plane drawn gold");
        (int goldAfter, int seenAfter, string after) = GoldOnScreen(harness, frame);
        Assert.True(seenAfter >= 6 && goldAfter == seenAfter, "covered " + goldAfter + " of " + seenAfter + " points gold:" + after);
        int whole = host.Features.ToolWorld.HullTriangles.Length / 3;
        window.ShotIfKept("plane gold covered");

        // Gold refuses the booster while it lasts.
        int refused = host.Features.ToolRouter.GoldRefusedTools;
        Assert.True(host.Features.ToolRouter.PlaneGoldRefuses(DivuvoToolSelection.Booster, true));
        Assert.Equal(refused + 1, host.Features.ToolRouter.GoldRefusedTools);

        float from = plane.Law.Cy;
        harness.RunUntilWithinGameSeconds(12, () => gold.Stage == GoldStage.Sea, () => "in the sea: alt " + plane.Law.Cy + " from " + from);
        Assert.True(gold.Falling);
        Assert.True(gold.WaterAsked);
        harness.RunUntilWithinGameSeconds(4, () => gold.DoorsDone == DivuvoPlaneGold.GoldDoorsAlong.Length, () => "doors " + gold.DoorsDone);
        // It sinks like a stone rather than skipping off the water on its wings, and goes under whole: the brittle
        // slam of a plane's crash crumpled the lattice into a saw-edged wreck (287 of 665 triangles left).
        harness.RunUntilWithinGameSeconds(6, () => gold.TailUnder, () => "under by " + gold.SinceSea + " s at sea, " + gold.AboveSea() + " points above");
        int left = host.Features.ToolWorld.HullTriangles.Length / 3;
        Assert.True(left >= 0.85f * whole, "the golden wreck keeps " + left + " of its " + whole + " triangles");
        Assert.Equal(3, gold.Counters.Dents);
        harness.RunUntilWithinGameSeconds(6, () => gold.View!.Triangles.Treasure > 20, () => "the treasure shows: " + gold.View!.Triangles.TreasureMax);
        // Heard: the spread, the ring as it covered the plane, the splash and the first bubbles.
        Assert.True(gold.Audio!.Played >= 4, "gold sounds played: " + gold.Audio.Played);
        // The camera dips after the sunken plane: the sea line rises above the middle of the view.
        float seaY = 0f, viewY = float.NaN;
        bool Dipped()
        {
            Assert.True(harness.Host.WorldToolInput!.TryGetCamera(out CameraView view));
            viewY = view.Position.Y;
            return host.Features.ToolWorld.SeaY(view.Position.X, out seaY) && viewY < seaY - 2f;
        }

        harness.RunUntilWithinGameSeconds(3, Dipped, () => "the view dips under the sea line: its middle at " + viewY + ", the sea at " + seaY);
        // A second later on the game's clock (the stimulus), the view keeps the sunken plane: its middle lies in the
        // middle half of the frame across.
        harness.App.RunFrames(60);
        Assert.True(frame.Airframe(out _, out Vector2 wreck, out _));
        Vector2 onScreen = Screen(harness, wreck);
        Assert.InRange(onScreen.X, 0.25f * harness.App.Input.ScreenWidth, 0.75f * harness.App.Input.ScreenWidth);
        window.ShotIfKept("plane gold dipped");
        window.ShotIfKept("plane gold treasure");

        // The view goes down with it while it dips, the sinking plane's middle kept inside the frame.
        string lost = string.Empty;
        harness.RunUntil(() =>
        {
            if (frame.Airframe(out _, out Vector2 middle, out _))
            {
                Vector2 p = Screen(harness, middle);
                bool seen = p.Y >= 0f && p.Y <= harness.App.Input.ScreenHeight && p.X >= 0f && p.X <= harness.App.Input.ScreenWidth;
                lost = seen || lost.Length > 0 ? lost : "out of the frame at " + p + " after " + gold.SinceSea + " s at sea";
            }

            return gold.SinceSea >= 10f;
        }, "ten seconds at sea");
        Assert.True(lost.Length == 0, lost);

        // Then the dip eases out and the view comes back up to the sea line, the golden plane sinking on below it.
        // Plane mode frames its own subject: no key offers to find the ship.
        harness.RunUntil(host.ShipOutsideCameraView, "the view back at the sea line: " + host.QaFindShipGeometry());
        double outAt = harness.App.Time.RealtimeSinceStartup;
        harness.RunUntil(() => hud.Shell!.FindShipShown || !host.ShipOutsideCameraView()
            || harness.App.Time.RealtimeSinceStartup - outAt > 2f * DivuvoFindShipGate.DefaultDelaySeconds, "the find-ship key's delay");
        Assert.True(host.ShipOutsideCameraView(), "the sunken plane in view again: " + host.QaFindShipGeometry());
        Assert.False(hud.Shell!.FindShipShown, "a find-ship key over plane mode");
        window.ShotIfKept("plane gold sea line");
    }
}
