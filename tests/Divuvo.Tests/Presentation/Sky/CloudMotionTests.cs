/*
 * Drives DivuvoCloudMotion through successive Capture calls and reads the interpolated clouds back
 * with Resolve. Capture takes the alpha at which the outgoing pair was last shown, and with
 * blending on, that shown state becomes the start of the next pair. Clouds are paired by CloudId,
 * not by array position, so the order of captures matters and the order within a set does not. The
 * static ResolveCircularX and Resolve are tested apart from that state.
 */
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The pairing of the published clouds by identity: interpolation the short way across the sky's seam, alpha beyond
/// 0 … 1, a new set taken up halfway through an interpolation, ambiguous identities, the size limits of a set, and the
/// check that a set is still the one captured.
/// </summary>
public class CloudMotionTests
{
    /// <summary>
    /// From 1.4 to -1.4 the short way is +0.2 across the seam, not -2.8. At 0.75 that gives 1.55,
    /// which wraps to -1.45. A cloud exactly on the seam keeps the sign of the side it came from,
    /// 1.5 or -1.5.
    /// </summary>
    [Theory]
    [InlineData(1.4f, -1.4f, 0.5f, 1.5f)]
    [InlineData(-1.4f, 1.4f, 0.5f, -1.5f)]
    [InlineData(1.4f, -1.4f, 0.75f, -1.45f)]
    [InlineData(-0.2f, 0.6f, 0.25f, 0f)]
    public void AcrossGoesTheShortWayRoundTheSky(float previous, float current, float alpha, float expected) =>
        Assert.Equal(expected, DivuvoCloudMotion.ResolveCircularX(previous, current, alpha), 5);

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(2f, 1f)]
    public void AlphaOutsideTheUnitSpanGivesAnEndpointUnchanged(float alpha, float share)
    {
        CloudRenderSpec a = Cloud(4, 0f, y: 0.2f), b = Cloud(4, 0.4f, y: 0.6f, frame: 9);
        CloudRenderSpec r = DivuvoCloudMotion.Resolve(a, b, alpha);
        Assert.Equal(0.4f * share, r.CloudX, 6);
        Assert.Equal(0.2f + 0.4f * share, r.CloudY, 6);
        // The atlas frame cannot be blended: the old one holds only at the start, and at 0.5 the
        // new frame 9 already shows.
        Assert.Equal(share == 0f ? 0u : 9u, r.AtlasFrameIndex);
    }

    [Fact]
    public void ANewSetStartsEachContinuingCloudFromWhereItWasShown()
    {
        var motion = new DivuvoCloudMotion();
        motion.Capture([Cloud(1, 0f), Cloud(2, 1f)], 2, 1f, blend: false);
        // The ids come in the opposite order here, so pairing by position would give wrong starts.
        motion.Capture([Cloud(2, 1.2f), Cloud(1, 0.2f)], 2, 1f, blend: true);
        // Shown at 0.3 when the next set arrives: cloud 1 at 0.06, cloud 2 at 1.06.
        motion.Capture([Cloud(1, 0.4f), Cloud(2, 1.4f), Cloud(3, -1f)], 3, 0.3f, blend: true);
        // Cloud 3 has no earlier record: it is counted, but is neither matched nor ambiguous.
        Assert.Equal((3, 2, 0), (motion.Count, motion.MatchedCount, motion.AmbiguousCount));
        Assert.Equal(0.06f, motion.Resolve(0, 0f).CloudX, 5);
        Assert.Equal(1.06f, motion.Resolve(1, 0f).CloudX, 5);
        Assert.Equal(-1f, motion.Resolve(2, 0f).CloudX); // new: at rest on its record
        // Cloud 1 now runs from its shown 0.06 to 0.4, and halfway is 0.23.
        Assert.Equal(0.23f, motion.Resolve(0, 0.5f).CloudX, 5);

        // Without blending every cloud rests on its current record.
        motion.Capture([Cloud(1, 0.5f)], 1, 0.5f, blend: false);
        Assert.Equal((0.5f, 0), (motion.Resolve(0, 0f).CloudX, motion.MatchedCount));
        // Every capture counts, blended or not.
        Assert.Equal(4ul, motion.CaptureCount);
    }

    [Fact]
    public void CloudsWhoseIdIsNotUniqueAreShownWithoutInterpolation()
    {
        var motion = new DivuvoCloudMotion();
        motion.Capture([Cloud(5, 0f), Cloud(6, 0f)], 2, 1f, blend: false);
        motion.Capture([Cloud(5, 0.3f), Cloud(5, 0.5f), Cloud(6, 0.2f)], 3, 1f, blend: true);
        // Both records with id 5 count as ambiguous and rest on their own positions; only cloud 6
        // is matched and starts from its old 0.
        Assert.Equal((2, 1), (motion.AmbiguousCount, motion.MatchedCount));
        Assert.Equal((0.3f, 0.5f, 0f), (motion.Resolve(0, 0f).CloudX, motion.Resolve(1, 0f).CloudX, motion.Resolve(2, 0f).CloudX));
        // The search runs over the set captured last, which is the prior set for the next capture:
        // -2 means the id occurs more than once, -1 that it is absent.
        Assert.Equal(-2, motion.FindUniquePriorIndex(5));
        Assert.Equal(-1, motion.FindUniquePriorIndex(99));
        // Twice among the old records: the next set's cloud 5 is ambiguous as well.
        motion.Capture([Cloud(5, 0.6f)], 1, 1f, blend: true);
        Assert.Equal(1, motion.AmbiguousCount);
    }

    /// <summary>
    /// The first row exceeds the limit of 52 clouds, the second claims 10 records from an array of
    /// 9.
    /// </summary>
    [Theory]
    [InlineData(53, 53)]
    [InlineData(9, 10)]
    public void ASetTooLargeOrLongerThanItsArrayIsRefused(int length, uint count)
    {
        var motion = new DivuvoCloudMotion();
        var failure = Assert.Throws<ArgumentOutOfRangeException>(() => motion.Capture(new CloudRenderSpec[length], count, 1f, blend: false));
        Assert.Equal("count", failure.ParamName);
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => motion.Capture(null!, 0, 1f, false)).ParamName);
        // The refused captures left no cloud behind, so even index 0 is out of range.
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => motion.Resolve(0, 0f)).ParamName);
    }

    [Fact]
    public void TheCapturedSetIsKnownAgainUntilAnyOfItsFieldsChanges()
    {
        var motion = new DivuvoCloudMotion();
        CloudRenderSpec[] set = [Cloud(1, 0f), Cloud(2, 0.5f)];
        motion.Capture(set, 2, 1f, blend: false);
        Assert.True(motion.MatchesCurrentEndpoint(set, 2));
        // The array is edited in place after the capture, and the mismatch shows only because the
        // motion compares with values of its own.
        set[1].Growth = 0.5f;
        // Alignment looks at id and atlas frame in order; growth matters only to the full match.
        Assert.True(motion.HaveAlignedIdentities(set, 2));
        Assert.False(motion.MatchesCurrentEndpoint(set, 2));
        // Growth goes back to its captured value so that the atlas frame alone breaks the
        // alignment.
        set[1].Growth = 1f;
        set[1].AtlasFrameIndex = 3;
        Assert.False(motion.HaveAlignedIdentities(set, 2));
        Assert.False(motion.HaveAlignedIdentities([Cloud(2, 0.5f), Cloud(1, 0f)], 2));
        // The first record is still unchanged, so the differing count alone causes this mismatch.
        Assert.False(motion.MatchesCurrentEndpoint(set, 1));

        motion.Reset(releaseBuffers: true);
        Assert.Equal(0, motion.Count);
        // Reset empties the set but keeps the running capture count.
        Assert.Equal(1ul, motion.CaptureCount);
    }

    /// <summary>
    /// Scale, darkening and growth are set to 1 because a new record would hold zeros; distance
    /// stays at zero.
    /// </summary>
    private static CloudRenderSpec Cloud(uint id, float x, float y = 0.5f, uint frame = 0) =>
        new() { CloudId = id, AtlasFrameIndex = frame, CloudX = x, CloudY = y, Scale = 1f, Darkening = 1f, Growth = 1f };
}
