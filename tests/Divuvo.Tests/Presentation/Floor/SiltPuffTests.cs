/*
 * Exercises the silt pool alone, with no ship or world: EmitImpact adds puffs and grains, Update
 * moves them to an absolute time, and Corners holds the quads made from them. The first Update
 * only sets the clock, so a test that needs ageing calls it twice. Puffs vary at random in life,
 * width and drift, so those values are checked by range or read back from the puff itself.
 */
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The clouds a floor strike throws up: how many puffs and grains a burst makes, how the main puff rises and how
/// long it lives, what gives way when the pool is full, a clock jump clearing everything, and the fade-in that
/// keeps a new cloud from popping up.
/// </summary>
public sealed class SiltPuffTests
{
    /// <summary>
    /// The rows pin where one puff becomes three: strength 0.35 still gives one, even with a spread
    /// of 2.5, while 0.4 gives three with no spread at all. Grains grow from 3 for the weakest
    /// burst to 14 for the strongest.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 1f, false, 1, 3)]
    [InlineData(1f, 6, 3f, true, 3, 14)]
    [InlineData(0.5f, 1, 1f, false, 3, 7)]
    [InlineData(0.4f, 1, 0f, false, 3, 7)]
    [InlineData(0.35f, 1, 2.5f, false, 1, 6)]
    public void ABurstsPuffsAndGrainsFollowItsStrengthContactsAndSpread(float strength, int contacts, float spread, bool dry, int puffs, int grains)
    {
        var silt = new DivuvoSiltPuffs();
        silt.EmitImpact(0f, -20f, strength, spread, contacts, dry);
        Assert.Equal((puffs, grains), (silt.PuffCount, silt.GrainCount));
        Assert.All(silt.Puffs.ToArray(), p => Assert.Equal(dry ? DivuvoSiltPuffs.DustKind : DivuvoSiltPuffs.SiltKind, p.Kind));
    }

    [Fact]
    public void AWeakWetStrikesCloudRisesSlowlyAndLivesAboutTwoSeconds()
    {
        var silt = new DivuvoSiltPuffs();
        silt.EmitImpact(3f, -20f, 0f, 1f, 1, dry: false);
        DivuvoSiltPuffs.Puff main = silt.Puffs[0];
        // The rise has no random part and is compared exactly. Life varies by 12 percent about 2.2
        // s, so it lies between 1.94 and 2.46 s.
        Assert.Equal(0.35f, main.Velocity.Y);
        Assert.InRange(main.Life, 2.2f * 0.88f, 2.2f * 1.12f);
        Assert.InRange(main.Velocity.X, -0.3f, 0.3f);
        // The puff starts at 30 percent of its final half width, so the ratio holds whatever final
        // width between 3.4 and 4.6 was drawn.
        Assert.Equal(0.3f * main.EndHalfWidth, main.StartHalfWidth);
        Assert.InRange(main.EndHalfWidth, 4f * 0.85f, 4f * 1.15f);
    }

    [Fact]
    public void AFullPoolGivesUpThePuffNearestTheEndOfItsLife()
    {
        var silt = new DivuvoSiltPuffs();
        // A burst of strength 0 makes a single puff, so this many calls fill the pool exactly and
        // nothing has been pushed out yet.
        for (int i = 0; i < DivuvoSiltPuffs.PuffCapacity; i++)
        {
            silt.EmitImpact(i, -20f, 0f, 1f, 1, dry: false);
        }
        // The first call sets the clock and the second ages the puffs by 0.2 s. Without that
        // ageing they would all be at 0 and none would be nearest its end.
        silt.Update(0.0);
        silt.Update(0.2);
        // The ages are equal, so the puff with the shortest life has used the largest share of it:
        // 0.2 s is about 10 percent of 1.94 s but 8 percent of 2.46 s.
        int oldest = 0;
        for (int i = 1; i < silt.PuffCount; i++)
        {
            if (silt.Puffs[i].Age / silt.Puffs[i].Life > silt.Puffs[oldest].Age / silt.Puffs[oldest].Life)
            {
                oldest = i;
            }
        }
        silt.EmitImpact(1000f, -20f, 0f, 1f, 1, dry: false);
        Assert.Equal(DivuvoSiltPuffs.PuffCapacity, silt.PuffCount);
        Assert.Equal(DivuvoSiltPuffs.PuffCapacity, silt.PeakPuffs);
        // The new puff takes over the slot of the one given up, so the same index now holds x
        // 1000. The count and the peak stay at capacity while the spawned total goes one past it.
        Assert.Equal(1000f, silt.Puffs[oldest].Base.X);
        Assert.Equal(DivuvoSiltPuffs.PuffCapacity + 1, silt.SpawnedPuffs);
    }

    [Fact]
    public void TheFirstUpdateMovesNothingAndAClockJumpClearsEverything()
    {
        var silt = new DivuvoSiltPuffs();
        silt.EmitImpact(0f, -20f, 1f, 3f, 6, dry: false);
        // The clock starts at 10 and the puff's age stays 0; otherwise a burst made before the
        // first update would age by ten seconds at once.
        silt.Update(10.0);
        Assert.Equal(0f, silt.Puffs[0].Age);
        Assert.Equal(-20f, silt.Puffs[0].Base.Y);
        // A step of 0.3 s counts as a jump and drops puffs, grains and quads, where the 0.2 s step
        // in the test above is still played.
        silt.Update(10.3);
        Assert.Equal((0, 0, 0), (silt.PuffCount, silt.GrainCount, silt.DrawnQuads));
    }

    [Fact]
    public void ANewCloudFadesInAndIsCutOffAtTheGround()
    {
        // The ground steps from -21 to -19 at x 0, right under the puff, so the corners show that
        // each one asks for the ground at its own x: 0 and 1 are on the left, 2 and 3 on the
        // right.
        var silt = new DivuvoSiltPuffs { PixelSize = 0.01f, GroundAt = x => x < 0f ? -21f : -19f };
        silt.EmitImpact(0f, -20f, 0f, 1f, 1, dry: false);
        silt.Update(0.0);
        ReadOnlySpan<DivuvoSiltPuffs.Corner> born = silt.Corners;
        Assert.Equal(0f, born[0].Look.Y);
        Assert.Equal((-21f, -21f, -19f, -19f), (born[0].Look.Z, born[1].Look.Z, born[2].Look.Z, born[3].Look.Z));
        float life = silt.Puffs[0].Life;
        float opacity = silt.Puffs[0].Opacity;
        silt.Update(0.06 * life);
        // By 6 percent of its life the fade-in is over and only the slow fade-out is left: 0.94 to
        // the power 0.7 is about 0.958 of the puff's opacity.
        Assert.Equal(opacity * MathF.Pow(1f - 0.06f, 0.7f), silt.Corners[0].Look.Y, 3);
        // Grains follow the puff's quads, kind 2, and without a ground fall back to 100 m below themselves.
        silt.GroundAt = null;
        silt.Update(0.07 * life);
        // The single puff uses corners 0 to 3, so the first grain's quad starts at 4.
        DivuvoSiltPuffs.Corner grain = silt.Corners[4];
        Assert.Equal(DivuvoSiltPuffs.GrainKind, grain.Look.X);
        Assert.Equal(silt.Grains[0].Position.Y - 100f, grain.Look.Z, 3);
    }
}
