using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The far lightning of a coming storm in the running game: a flash draws a white-hot strip from the top of
/// the screen toward the sea line at its clip x, and it is gone after its 0.55 s.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneFarBoltWindowTests
{
    /// <summary>The brightest pixel of the row at <paramref name="y"/> within <paramref name="half"/> pixels of x.</summary>
    private static int Brightest(CpuImage image, int x, int y, int half)
    {
        int most = 0;
        for (int i = Math.Max(0, x - half); i < Math.Min(image.Width, x + half); i++)
        {
            Color32 c = image.GetPixel(i, y);
            most = Math.Max(most, Math.Min(c.R, Math.Min(c.G, c.B)));
        }

        return most;
    }

    [HostWindowFact]
    public void A_far_flash_strikes_a_white_strip_at_its_place_and_fades()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        // The key answers once the game shows it: a tap under the loading screen is refused.
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        // A second of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(60);

        DivuvoPlaneFarBolt bolt = host.Features.PlaneFarBolt;
        bolt.Flash(0);
        // Five frames into the flash's life, for the picture: the stimulus.
        harness.App.RunFrames(5);
        CpuImage shot = HudWindow.Capture(harness.App);
        Assert.True(bolt.Drawn, "the flash is drawn");
        int x = (int)((bolt.NdcX + 1f) * 0.5f * shot.Width), y = shot.Height / 2;
        Assert.True(Brightest(shot, x, y, 40) > 200, $"a white strip at clip x {bolt.NdcX:0.00} (px {x}): brightest {Brightest(shot, x, y, 40)}");
        Assert.True(Brightest(shot, x + 300 < shot.Width ? x + 300 : x - 300, y, 20) < 200, "only there");

        window.ShotIfKept("plane far bolt");
        // Past its life on the game's clock: the stimulus.
        harness.App.RunFrames(40);
        Assert.False(bolt.Drawn, "gone after its life");
    }
}
