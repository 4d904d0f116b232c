using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// Smoke puffs matched from one publication to the next: a puff glides on from where it was shown when the new
/// publication came, a key seen twice matches nothing, a small newborn puff rides the one hull point clearly under
/// it (and only that), and recentring moves what is kept.
/// </summary>
public class SmokeMotionTests
{
    private static GenericTextureRenderSpec Puff(float x, float y = 0f, float scale = 1f, float seed = 0.3f, uint ordinal = 4, uint ship = 0) =>
        new() { TextureGroup = 14, SourceMode = 2, VariantSeed = seed, SourceOrdinal = ordinal, ShipId = ship, PositionX = x, PositionY = y, Scale = scale, Alpha = 1f };

    private static void Capture(DivuvoSmokeMotion motion, GenericTextureRenderSpec[] puffs, bool blend = true, float previousAlpha = 1f,
        ShipRenderVertex[]? hull = null, Vec2[]? before = null) =>
        motion.Capture(puffs, puffs.Length, blend, previousAlpha, before ?? [], hull ?? [], [], []);

    [Fact]
    public void APuffGlidesOnFromWhereItWasShownWhenTheNextPublicationCame()
    {
        var motion = new DivuvoSmokeMotion();
        GenericTextureRenderSpec steam = Puff(1f) with { TextureGroup = 13 };
        Capture(motion, [Puff(0f, scale: 1f), steam], blend: false);
        Capture(motion, [Puff(4f, scale: 2f)]);
        Assert.Equal(0f, motion.Previous(Puff(4f)).PositionX);
        // The third came a quarter of the way into the glide from 0 to 4: it goes on from 1, at a quarter of the growth.
        Capture(motion, [Puff(8f, scale: 3f)], previousAlpha: 0.25f);
        GenericTextureRenderSpec previous = motion.Previous(Puff(8f));
        Assert.Equal((1f, 1.25f), (previous.PositionX, previous.Scale));
        Assert.Equal(1, motion.MatchedCount);
        Assert.Equal(8f, motion.Previous(Puff(8f, ordinal: 5)).PositionX); // another source: not the same puff
        Assert.Equal(5f, motion.Previous(steam with { PositionX = 5f }).PositionX); // steam is not smoke
        Capture(motion, [Puff(9f)], blend: false);
        Assert.Equal(9f, motion.Previous(Puff(9f)).PositionX); // a publication that does not follow on has no previous one
        Assert.Equal(4ul, motion.CaptureCount);
    }

    [Fact]
    public void TwoPuffsWithOneKeyAreBothKeptButNeitherIsMatched()
    {
        var motion = new DivuvoSmokeMotion();
        Capture(motion, [Puff(0f)], blend: false);
        Capture(motion, [Puff(2f), Puff(3f)]);
        Assert.Equal((2, 0, 1), (motion.Count, motion.MatchedCount, motion.AmbiguousCount));
        Assert.Equal(2f, motion.Previous(Puff(2f)).PositionX);
        // Nor is the one that follows a publication where its key was ambiguous.
        Capture(motion, [Puff(5f)]);
        Assert.Equal(0, motion.MatchedCount);
    }

    public static TheoryData<string, float, float, bool> Births => new()
    {
        { "a small puff 0.7 from the only point of its plane is born on it", 0.7f, 0.05f, true },
        { "at 0.77 the point is too far to tell", 0.77f, 0.05f, false },
        { "a puff of scale 0.1 is not newborn", 0.7f, 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(Births))]
    public void ASmallNewbornPuffRidesTheHullPointUnderIt(string _, float distance, float scale, bool anchored)
    {
        var motion = new DivuvoSmokeMotion();
        // The point moved from (-1, 0.5) to (0, 0); another plane's point lies right under the puff and is not its own.
        ShipRenderVertex[] hull = [new() { X = 0f, Y = 0f, PlaneId = 2f }, new() { X = distance, Y = 0f, PlaneId = 3f }];
        Vec2[] before = [new() { X = -1f, Y = 0.5f }, new() { X = distance, Y = 0f }];
        Capture(motion, [Puff(-50f)], blend: false);
        GenericTextureRenderSpec born = Puff(distance, scale: scale, seed: 0.9f) with { PlaneId = 2f };
        Capture(motion, [born], hull: hull, before: before);
        GenericTextureRenderSpec previous = motion.Previous(born);
        Assert.Equal(anchored ? 1 : 0, motion.NewbornAnchorCount);
        if (anchored)
        {
            Assert.Equal((distance - 1f, 0.5f, 0f, 0f), (previous.PositionX, previous.PositionY, previous.Scale, previous.Alpha));
        }
        else
        {
            Assert.Equal(born, previous);
        }
    }

    [Fact]
    public void TwoPointsAlmostAsNearGiveNoBirthAndAThirdScanInAPublicationIsRefused()
    {
        var motion = new DivuvoSmokeMotion();
        // Squared distances 0.10 and 0.12 from the puff at the origin: too close to tell apart.
        ShipRenderVertex[] pair = [new() { X = MathF.Sqrt(0.10f) }, new() { X = -MathF.Sqrt(0.12f) }];
        Capture(motion, [Puff(-50f)], blend: false);
        Capture(motion, [Puff(0f, scale: 0.05f)], hull: pair, before: new Vec2[2]);
        Assert.Equal(0, motion.NewbornAnchorCount);

        // Three newborn puffs far apart, each needing a scan of its own: the third gets none.
        ShipRenderVertex[] hull = [new() { X = 0f }, new() { X = 10f }, new() { X = 20f }];
        Vec2[] before = [new() { X = 0f }, new() { X = 10f }, new() { X = 20f }];
        Capture(motion, [Puff(-50f)], blend: false);
        Capture(motion, [Puff(0.1f, scale: 0.05f, seed: 0.1f), Puff(10.1f, scale: 0.05f, seed: 0.2f), Puff(20.1f, scale: 0.05f, seed: 0.4f)],
            hull: hull, before: before);
        Assert.Equal(2, motion.NewbornAnchorCount);
        // The next publication tries the anchors it knows first, so a puff on a known point needs no scan.
        Capture(motion, [Puff(0.2f, scale: 0.05f, seed: 0.5f), Puff(10.2f, scale: 0.05f, seed: 0.6f), Puff(0.3f, scale: 0.05f, seed: 0.7f)],
            hull: hull, before: before);
        Assert.Equal(3, motion.NewbornAnchorCount);
        Assert.Equal(5ul, motion.TotalNewbornAnchors);
    }

    [Fact]
    public void AKeptPuffMovesWithTheWorldWhenItIsRecentred()
    {
        var motion = new DivuvoSmokeMotion();
        Capture(motion, [Puff(21f)], blend: false);
        Capture(motion, [Puff(22f)]);
        motion.RebaseHorizontally(0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => motion.RebaseHorizontally(float.NaN));
        motion.RebaseHorizontally(-20f);
        Assert.Equal(1f, motion.Previous(Puff(2f)).PositionX); // the state it glides from moved
        Capture(motion, [Puff(3f)]);
        Assert.Equal(2f, motion.Previous(Puff(3f)).PositionX); // and so did the newest, which the next one glides from
    }
}
