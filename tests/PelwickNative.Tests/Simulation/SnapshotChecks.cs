/*
 * Checks one published snapshot for inner consistency, using nothing but the snapshot and the
 * simulation constants. The checks run from the ship through the detailed surface slices, floor,
 * clouds, stars and plants to storm, wind and sky, and the first failed assertion ends the run.
 * Stored digests are recomputed from the data they cover, so data changed without its digest fails
 * here. The stepping tests call this after publishes, which makes a new rule here apply to all
 * their modes at once.
 */
using PelwickNative.Simulation;
using PelwickNative.Simulation.Streams;
using static PelwickNative.Simulation.SimulationConstants;

namespace PelwickNative.Tests.Simulation;

/// <summary>The rules every published snapshot keeps: finite values, counts in their bounds, and
/// digests that match the bytes.</summary>
internal static class SnapshotChecks
{
    public static void AssertSound(SimulationSnapshot s)
    {
        var ship = s.Primary;
        Assert.Equal(s.TopologyRevision, ship.TopologyRevision);
        Assert.NotEqual(0UL, s.TopologyRevision);
        Assert.NotEqual(0UL, ship.TopologyHash);
        foreach (var p in ship.Positions)
        {
            Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), "a point position is not finite");
            // The world is centred on zero, so a point may lie at most half the span to either
            // side.
            Assert.InRange(p.X, -WorldSpanX / 2, WorldSpanX / 2);
            Assert.InRange(p.Y, -WorldSpanY / 2, WorldSpanY / 2);
        }
        foreach (float w in ship.Water)
        {
            Assert.InRange(w, 0f, 1f);
        }

        foreach (float t in ship.Temperature)
        {
            Assert.True(float.IsFinite(t));
        }

        // The index list is flat, three entries to a triangle, so a remainder means a triangle was
        // cut short.
        Assert.Equal(0, ship.TriangleIndexCount % 3);
        foreach (uint i in ship.Triangles)
        {
            Assert.True(i < ship.PointCount);
        }

        foreach (var e in ship.Springs)
        {
            Assert.True(e.PointIndexA < ship.PointCount && e.PointIndexB < ship.PointCount && e.PointIndexA != e.PointIndexB);
        }

        Assert.Equal(Fnv1a.Hash(ship.Springs), ship.SpringHash);
        Assert.Equal(Fnv1a.Hash(ship.Ropes), ship.RopeHash);
        Assert.Equal(Fnv1a.Hash(ship.Orphans), ship.OrphanHash);
        var tm = ship.Telemetry;
        Assert.InRange(tm.TelegraphStep, -5, 5);
        // A comparison with NaN is false, so this also refuses a NaN in any of the three
        // temperatures.
        Assert.True(tm.MinTemperature <= tm.MeanTemperature && tm.MeanTemperature <= tm.MaxTemperature);
        Assert.InRange(tm.WetPointCount, 0, ship.PointCount);
        Assert.InRange(tm.BurningPointCount, 0, ship.PointCount);
        Assert.True(float.IsFinite(tm.CentreX) && float.IsFinite(tm.CentreY) && float.IsFinite(tm.Heel) && float.IsFinite(tm.TotalWater));

        Assert.InRange(s.DetailedSliceCount, 2, MaxDetailedSliceCount);
        var slices = s.DetailedSlices;
        for (int i = 1; i < slices.Length; i++)
        {
            // Strictly rising: two slices at the same X fail too.
            Assert.True(slices[i].X > slices[i - 1].X);
        }

        float left = s.VisibleCentreX - s.VisibleWidth / 2, right = s.VisibleCentreX + s.VisibleWidth / 2;
        // The spacing of surface samples over the whole world. The first and last slice may miss
        // the visible edges by one such step, plus 0.001 for rounding.
        float sample = WorldSpanX / SurfacePointCount;
        Assert.InRange(slices[0].X - left, -sample - 0.001f, sample + 0.001f);
        Assert.InRange(slices[^1].X - right, -sample - 0.001f, sample + 0.001f);
        foreach (var d in slices)
        {
            Assert.True(float.IsFinite(d.MidLine) && float.IsFinite(d.BackLine) && float.IsFinite(d.FrontLine) && float.IsFinite(d.FrontBend));
        }

        Assert.Equal(Fnv1a.Hash(s.DetailedSlices), s.DetailedSliceHash);

        Assert.Equal(Fnv1a.Hash<FloorSlice>(s.FloorSlices), s.FloorHash);
        for (int i = 1; i < s.FloorSlices.Length; i++)
        {
            // Each floor slice must begin where the one before it ended, so the floor has no gaps
            // or overlaps beyond 0.001.
            Assert.True(MathF.Abs(s.FloorSlices[i].X1 - s.FloorSlices[i - 1].X2) <= 0.001f);
            Assert.True(s.FloorSlices[i].SiltY1 >= s.FloorSlices[i].BedrockY1);
        }

        Assert.InRange(s.CloudCount, NormalCloudCount, MaxCloudCount);
        // Infinity lets the first cloud pass; after it distances may only fall or stay equal, so
        // the farthest cloud comes first.
        float previous = float.PositiveInfinity;
        foreach (var c in s.Clouds)
        {
            Assert.Equal(c.CloudId % CloudAtlasFrameCount, c.AtlasFrameIndex);
            Assert.InRange(c.CloudX, -1.5f, 1.5f);
            Assert.True(c.CloudDistance <= previous);
            Assert.Equal(s.Storm.CloudDarkening, c.Darkening);
            previous = c.CloudDistance;
        }
        foreach (float v in s.CloudShadows)
        {
            Assert.InRange(v, 0f, 2f);
        }

        Assert.Equal(Fnv1a.Hash<float>(s.CloudShadows), s.CloudShadowHash);
        Assert.Equal(StarCount, s.Stars.Length);
        Assert.Equal(Fnv1a.Hash<StarSpec>(s.Stars), s.StarHash);

        Assert.Equal(PlantCount, s.Plants.Length);
        uint species = 0;
        for (int i = 0; i < s.Plants.Length; i++)
        {
            var p = s.Plants[i];
            if (i > 0)
            {
                Assert.True(p.CenterX >= s.Plants[i - 1].CenterX);
            }

            if (p.Scale != 0f)
            {
                // A plant of scale 0.5 must have its bottom at -4.999 or lower. Scale 0 is exempt.
                Assert.True(p.BottomY + 4f * p.Scale <= -2.999f);
            }

            species |= 1u << (int)p.SpeciesIndex;
        }
        // Each species sets its own bit, and 0x7F is bits 0 to 6: all seven must occur among the
        // plants.
        Assert.Equal(0x7Fu, species);
        Assert.Equal((float)s.CompletedTick / 64f, s.PlantState.WorldClock);

        var storm = s.Storm;
        Assert.False(storm.IsActive == 1 && storm.IsReady == 1);
        Assert.InRange(storm.WindSpeed, 0f, 30f);
        Assert.InRange(storm.CloudDarkening, 0.16f, 1f);
        // Begins may lead ends by one at most: 3 begins and 2 ends mean active, 3 and 3 mean
        // inactive.
        Assert.Equal(storm.IsActive, (uint)(storm.StormBeginEventCount - storm.StormEndEventCount));
        Assert.InRange(s.LightningCount, 0, MaxLightningCount);
        Assert.Equal((uint)s.LightningCount, storm.BackgroundLightningCount + storm.ForegroundLightningCount);
        foreach (var l in s.Lightning)
        {
            Assert.InRange(l.Progress, 0f, 0.9999f);
            if (l.Type == 1)
            {
                Assert.True(MathF.Abs(l.PositionX) <= 0.77f && l.PositionY == 0f);
            }
            else
            {
                Assert.Equal(2u, l.Type);
            }
        }
        var wind = s.Wind;
        Assert.Equal(wind.SteadySpeed + wind.CalmSpeed, wind.GaleSpeed);
        Assert.InRange(wind.CurrentX, -325f, 325f);
        Assert.True(wind.UndertowSpaceSpeed > 0f && wind.UndertowTimeSpeed > 0f);
        var sky = s.Sky;
        // Exact equality holds because 1/64 is a power of two, so multiplying by it gives the same
        // float as the division used for the plants' clock.
        Assert.Equal((float)s.CompletedTick * (1f / 64f), sky.DeterministicClockSeconds);
        Assert.Equal(storm.AmbientDarkening, sky.StormAmbientMultiplier);
        Assert.InRange(sky.BaseAmbientGlow, 0f, 1f);
        Assert.InRange(sky.StarFade, 0f, 1f);
        Assert.InRange(sky.SunRayTilt, -1f, 1f);
    }
}
