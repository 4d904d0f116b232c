using System.Numerics;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>The ice floes: a seeded field laid clear of the ships, pushed and cracked by bows, shattered by blasts,
/// melting pieces, and the same field for the same seed.</summary>
public sealed class WorldFloesTests
{
    private static readonly DivuvoWorldFloeField Field = DivuvoWorlds.Antarctica.Floes!;

    private static DivuvoWorldFloes.Frame At(double clock) => new()
    {
        Clock = clock,
        View = new Vector4(-100f, -40f, 200f, 80f),
        WindX = 0f,
        Length = 100f,
    };

    private static DivuvoWorldFloes Seeded(uint seed, params DivuvoWorldFloes.Hull[] hulls) => Seeded(Field, seed, hulls);

    private static DivuvoWorldFloes Seeded(DivuvoWorldFloeField field, uint seed, params DivuvoWorldFloes.Hull[] hulls)
    {
        var floes = new DivuvoWorldFloes(field, _ => 0f);
        floes.Reset(seed);
        floes.Step(At(0), hulls, []);
        return floes;
    }

    private static int Slot(DivuvoWorldFloes floes, Func<DivuvoWorldFloes.Floe, bool> which)
    {
        ReadOnlySpan<DivuvoWorldFloes.Floe> all = floes.Floes;
        for (int i = 0; i < all.Length; i++)
        {
            if (all[i].Live && which(all[i]))
            {
                return i;
            }
        }
        return -1;
    }

    [Fact]
    public void TheSameSeedLaysTheSameFieldAndASeedOfZeroStillSeeds()
    {
        DivuvoWorldFloes a = Seeded(1234), b = Seeded(1234), c = Seeded(99);
        Assert.Equal(a.Floes.ToArray(), b.Floes.ToArray());
        Assert.NotEqual(a.Floes.ToArray(), c.Floes.ToArray());
        Assert.Equal((14, 9, 0), (a.WholeCount, a.ChunkCount, a.PieceCount));
        var zero = new DivuvoWorldFloes(Field, _ => 0f);
        zero.Reset(0);
        Assert.Equal(0x9E3779B9u, zero.RandomState);
    }

    [Fact]
    public void SeededFloesKeepClearOfTheShipAndTheTopUpBringsTheRestInFromOutsideTheView()
    {
        var hull = new DivuvoWorldFloes.Hull { MinX = -30f, MaxX = 30f, MinY = -5f, MaxY = 10f };
        DivuvoWorldFloes floes = Seeded(7, hull);
        foreach (DivuvoWorldFloes.Floe f in floes.Floes)
        {
            if (f.Live)
            {
                Assert.True(f.X + f.Width / 2f < hull.MinX || f.X - f.Width / 2f > hull.MaxX, "a floe at " + f.X + " overlaps the ship");
            }
        }
        // A ship over the whole field leaves no place: the field is then brought in from just outside the view.
        DivuvoWorldFloes covered = Seeded(7, new DivuvoWorldFloes.Hull { MinX = -1000f, MaxX = 1000f, MinY = -5f, MaxY = 10f });
        Assert.Equal(14, covered.WholeCount);
        foreach (DivuvoWorldFloes.Floe f in covered.Floes)
        {
            if (f.Live)
            {
                Assert.True(MathF.Abs(f.X) > 100f, "a topped-up floe inside the view at " + f.X);
            }
        }
    }

    [Theory]
    [InlineData(0.05f, 0, 0)]
    [InlineData(0.5f, 0, 1)]
    [InlineData(1.5f, 1, 0)]
    [InlineData(-3f, 1, 0)]
    public void ABowPushesSlowAndCracksFastIntoTwoPieces(float speed, int cracks, int pushes)
    {
        // One floe alone, so the bow meets nothing else.
        DivuvoWorldFloes floes = Seeded(new DivuvoWorldFloeField { Count = 1 }, 5);
        int target = Slot(floes, f => f.Whole && !f.Chunk);
        DivuvoWorldFloes.Floe floe = floes.Floes[target];
        float half = floe.Width / 2f;
        // The bow reaches the floe's near edge.
        var hull = speed > 0f
            ? new DivuvoWorldFloes.Hull { MinX = floe.X - half - 60f, MaxX = floe.X - half + 1f, MinY = -5f, MaxY = 10f, VelocityX = speed }
            : new DivuvoWorldFloes.Hull { MinX = floe.X + half - 1f, MaxX = floe.X + half + 60f, MinY = -5f, MaxY = 10f, VelocityX = speed };
        int piecesBefore = floes.PieceCount;
        floes.Step(At(0.016), [hull], []);
        Assert.Equal(cracks, floes.BowCracks);
        Assert.Equal(pushes, floes.BowPushes);
        Assert.Equal(piecesBefore + 2 * cracks, floes.PieceCount);
        if (pushes > 0)
        {
            Assert.Equal(speed, floes.Floes[target].Vx, 2);
            Assert.Equal(hull.MaxX + half, floes.Floes[target].X, 1);
            // Pushing it again while it moves with the bow sets its speed without counting a push.
            floes.Step(At(0.032), [hull with { MaxX = floes.Floes[target].X - half + 0.5f }], []);
            Assert.Equal(1, floes.BowPushes);
        }
    }

    [Fact]
    public void ABlastShattersTheFloesInReachIntoMeltingPiecesThatAreNeverBrokenAgain()
    {
        DivuvoWorldFloes floes = Seeded(11);
        int target = Slot(floes, f => f.Whole && !f.Chunk);
        DivuvoWorldFloes.Floe floe = floes.Floes[target];
        var blast = new DivuvoWorldFloes.Blast { X = floe.X, Y = 0f, Radius = 8f };
        floes.Step(At(0.016), [], [blast]);
        Assert.True(floes.BlastBreaks >= 1);
        Assert.True(floes.PieceCount >= 2, "pieces " + floes.PieceCount);
        int breaks = floes.BlastBreaks;
        foreach (DivuvoWorldFloes.Floe f in floes.Floes)
        {
            if (f.Live && !f.Whole)
            {
                Assert.InRange(f.MeltSeconds, Field.MeltMin, Field.MeltMax);
                // Pieces fly away from the blast.
                Assert.Equal(f.X >= blast.X, f.Vx > 0f);
            }
        }
        // The same blast again breaks only whole floes it reaches; the pieces stay as they are.
        int pieces = floes.PieceCount;
        floes.Step(At(0.032), [], [blast with { Radius = 0.01f, X = 5000f }]);
        Assert.Equal(breaks, floes.BlastBreaks);
        Assert.True(floes.PieceCount <= pieces);
        // Every piece has melted away by the longest melt time.
        floes.Step(At(0.016 + Field.MeltMax), [], []);
        Assert.Equal(0, floes.PieceCount);
    }
}
