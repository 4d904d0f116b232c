using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>Where the pilot sits and how many a plane seats.</summary>
public sealed class PlanePilotTests
{
    /// <summary>An airframe of 11 columns by 4 rows whose picture runs u 0..1 tail to nose and v 0..1 over its rows,
    /// the world's height following v (or against it).</summary>
    private static ShipRenderVertex[] Airframe(bool vUp)
    {
        var points = new ShipRenderVertex[44];
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 11; col++)
            {
                float v = row / 3f;
                points[(row * 11) + col] = new ShipRenderVertex { X = col * 2f, Y = 10f + (3f * (vUp ? v : 1f - v)), U = col / 10f, V = v };
            }
        }

        return points;
    }

    [Theory]
    [InlineData(true, (3 * 11) + 6)]
    [InlineData(false, 6)]
    public void TheHeadIsThePointUnderItsPixelWhicheverWayThePictureRunsAndNotOnATornBit(bool vUp, int head)
    {
        ShipRenderVertex[] points = Airframe(vUp);
        Assert.Equal(vUp, DivuvoPlanePilot.FindUp(points));
        Assert.Null(DivuvoPlanePilot.FindUp(points.AsSpan(0, 15)));
        // In a picture of 100 x 30 px, the pixel (58, 0) lies on its top row (the airframe's highest), nearest column 6.
        var px = new Vector2(58f, 0f);
        var picture = new Vector2(100f, 30f);
        Assert.Equal(head, DivuvoPlanePilot.HeadPoint(points, px, picture, vUp));
        // The plane broke: that point is on a bit of three points torn off, so the nearest on the flying body is taken
        // (the next column, towards the tail); when every piece is such a bit, the nearest of all.
        Assert.Equal(head - 1, DivuvoPlanePilot.HeadPoint(points, px, picture, vUp, i => i == head ? 3 : 40));
        Assert.Equal(head, DivuvoPlanePilot.HeadPoint(points, px, picture, vUp, _ => 3));
    }

    [Theory]
    [InlineData("airliner", 0)]
    [InlineData("p51", 1)]
    [InlineData("f14", 2)]
    [InlineData("unknown", 0)]
    public void EachFighterSeatsItsPilotsAndTheAirlinerNone(string plane, int heads) => Assert.Equal(heads, DivuvoPlanePilot.HeadsOf(plane));

    [Theory]
    // seconds since the hit, cockpit motion read, cockpit speed (m/s), leaves
    [InlineData(0.44f, true, 0f, false)]   // too soon, however still
    [InlineData(0.45f, true, 3.9f, true)]
    [InlineData(0.45f, true, 4f, false)]   // still moving
    [InlineData(1f, false, 0f, false)]     // the cockpit's motion not read yet
    [InlineData(3.99f, true, 30f, false)]
    [InlineData(4f, true, 30f, true)]      // at the latest, however fast
    [InlineData(4f, false, 30f, true)]
    public void ThePilotLeavesOnceTheCockpitAllButStopsAfterASpellOrAtTheLatestAfterFourSeconds(float since, bool read, float speed, bool leaves) =>
        Assert.Equal(leaves, DivuvoPlanePilot.Leaves(since, read, speed));

    /// <summary>Each fighter's committed cockpit pictures are its exterior painted as the game paints it: a pilot's
    /// helmet over the glass at every head, or the empty seat's headrest there, and every pixel off the glass (the
    /// canopy's frame, the airframe) left as it was.</summary>
    [Fact]
    public void EachFightersCockpitPicturesShowItsPilotsOrTheirEmptySeatsOnTheGlassAlone()
    {
        string planes = Path.Combine(AppContext.BaseDirectory, "Resources", "Plane");
        Assert.Equal(["a4", "f14", "f4u", "f5", "p40", "p51"], DivuvoPlanePilot.PilotSeats.Select(s => s.Plane).Order());
        foreach (PilotSeat seat in DivuvoPlanePilot.PilotSeats)
        {
            string exteriorPath = Path.Combine(planes, seat.Plane + "_exterior.png");
            CpuImage exterior = CpuImage.DecodePng(File.ReadAllBytes(exteriorPath), exteriorPath);
            foreach (bool pilot in new[] { true, false })
            {
                string path = Path.Combine(planes, seat.Plane + (pilot ? "_exterior_pilot.png" : "_exterior_empty.png"));
                CpuImage committed = CpuImage.DecodePng(File.ReadAllBytes(path), path);
                Assert.True(committed.Pixels.AsSpan().SequenceEqual(DivuvoPlanePilotArt.Paint(exterior, seat, pilot).Pixels),
                    "re-run tools/PlanePilotArt: " + path);

                int changed = 0;
                for (int y = 0; y < exterior.Height; y++)
                {
                    for (int x = 0; x < exterior.Width; x++)
                    {
                        Color32 was = exterior.GetPixel(x, y), now = committed.GetPixel(x, y);
                        if (was != now)
                        {
                            Assert.True(DivuvoPlanePilotArt.IsGlass(was), $"{path} painted off the glass at {x},{y}");
                            changed++;
                        }
                    }
                }

                // A head is about 9 px across with shoulders under it; a headrest 5 by 11.
                Assert.InRange(changed, seat.Heads.Length * (pilot ? 60 : 25), seat.Heads.Length * (pilot ? 140 : 60));
                foreach (System.Numerics.Vector2 head in seat.Heads)
                {
                    Color32 at = committed.GetPixel((int)head.X + 3, (int)head.Y - 3);
                    Assert.True(pilot ? !DivuvoPlanePilotArt.IsGlass(at) : DivuvoPlanePilotArt.IsGlass(at),
                        $"{path} at the head {head}: {at.R}/{at.G}/{at.B}");
                }
            }
        }
    }

    private const float Step = 1f / 60f;

    [Theory]
    // height of the foot over the sea at the leave (m), the delay of his turn (s), seconds to the splash
    [InlineData(10f, 0f, 1.51f)]
    [InlineData(2.8f, 0f, 1.10f)]
    [InlineData(2.8f, 0.3f, 1.40f)]   // the Tomcat's second pilot, a beat behind the first
    public void ALeapingPilotArcsIntoTheSeaLeapingThenFallingAndSplashesOnce(float above, float start, float splashAt)
    {
        var b = new DivuvoPlanePilot.PilotBody { Foot = new(0f, above), Velocity = new(3f, 8.5f), Start = start };
        float clock = 0f, splashed = -1f;
        int splashes = 0;
        var seen = new List<(float T, DivuvoPlanePilotView.Pose? Pose)>();
        while (clock < 4f)
        {
            clock += Step;
            if (DivuvoPlanePilot.StepBody(ref b, 0, Step, 0f, clock, float.NaN, out DivuvoPlanePilotView.Pose? pose, out float height) == DivuvoPlanePilot.PilotEvent.Splashed)
            {
                splashes++;
                splashed = clock;
            }

            seen.Add((clock, pose));
            Assert.Equal(pose == DivuvoPlanePilotView.Pose.Afloat ? 3.15f : 5.25f, height, 0.001f);
        }

        Assert.Equal(1, splashes);
        Assert.Equal(splashAt, splashed, 0.05f);
        Assert.All(seen.Where(x => x.T < start - 0.01f), x => Assert.Null(x.Pose));
        Assert.All(seen.Where(x => x.T > start + 0.02f && x.T < start + 0.3f), x => Assert.Equal(DivuvoPlanePilotView.Pose.Leap, x.Pose));
        Assert.All(seen.Where(x => x.T > start + 0.34f && x.T < splashed - 0.02f), x => Assert.Equal(DivuvoPlanePilotView.Pose.Fall, x.Pose));
        Assert.All(seen.Where(x => x.T > splashed), x => Assert.Equal(DivuvoPlanePilotView.Pose.Afloat, x.Pose));
        Assert.True(b.Foot.X > 2f && b.Foot.X < 5f, "carried ahead, slowed by the air and the water: " + b.Foot.X);
    }

    [Fact]
    public void APilotAfloatBobsJustUnderTheSurfaceAndTwoDriftApartUntilClear()
    {
        var two = new[]
        {
            new DivuvoPlanePilot.PilotBody { Foot = new(10f, 0f), Wet = true },
            new DivuvoPlanePilot.PilotBody { Foot = new(10.4f, 0f), Wet = true },
        };
        float low = float.MaxValue, high = float.MinValue, clock = 0f;
        for (int n = 0; n < 60 * 30; n++)
        {
            clock += Step;
            for (int k = 0; k < 2; k++)
            {
                DivuvoPlanePilot.StepBody(ref two[k], k, Step, 1f, clock, two[1 - k].Foot.X, out _, out _);
                low = MathF.Min(low, two[k].Foot.Y);
                high = MathF.Max(high, two[k].Foot.Y);
            }
        }

        // The foot rides 0.15 m under a sea at 1 m, bobbing 0.18 m either way.
        Assert.InRange(low, 1f - 0.15f - 0.18f - 0.001f, 1f - 0.15f - 0.17f);
        Assert.InRange(high, 1f - 0.15f + 0.17f, 1f - 0.15f + 0.18f + 0.001f);
        float apart = two[1].Foot.X - two[0].Foot.X;
        Assert.InRange(apart, DivuvoPlanePilot.AfloatApart, 5f);  // clear of each other, carried a little past by the push's drift
        Assert.True(MathF.Abs(two[0].Velocity.X) < 0.05f && MathF.Abs(two[1].Velocity.X) < 0.05f, "the push stops once they are clear");
        Assert.True(two[0].Foot.X < 10f && two[1].Foot.X > 10.4f, "each pushed away from the other");
    }

    [Fact]
    public void APilotWhoseCockpitIsAtTheWaterComesUpFromTheSeaFirst()
    {
        var b = new DivuvoPlanePilot.PilotBody { Foot = new(0f, -0.5f), Velocity = new(3f, 8.5f), Burst = true };
        Assert.Equal(DivuvoPlanePilot.PilotEvent.Surfaced, DivuvoPlanePilot.StepBody(ref b, 0, Step, 0.2f, Step, float.NaN, out var pose, out _));
        Assert.Equal(DivuvoPlanePilotView.Pose.Leap, pose);
        Assert.True(b.Foot.Y > 0.2f && !b.Burst && !b.Wet, "up out of the water and leaping: " + b.Foot);
    }
}
