/*
 * Checks the validator that recomputes a cached focus box from the mesh and compares it with the
 * cache's answer bit by bit. `Cached` supplies a mesh with a correct answer and table; the tests
 * pass these on unchanged, or with one value altered, and read the counters or the exception text.
 * The last test goes through `DivuvoCameraFocusValidation`, which adds time windows, sessions and
 * a logged report. The expected texts are exact, so a change to the report or mismatch format has
 * to be made here too.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Framing;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Framing;

/// <summary>The focus self-check: a cached answer that is right to the bit passes and is counted; any difference, in
/// the box, its weight or the pieces' table, stops with both answers in hexadecimal; the window restarts with a
/// session and reports every 5 s.</summary>
public sealed class CameraFocusValidationTests
{
    private const ulong Session = 7;

    /// <summary>A hull, a bow that broke off and a crumb; the cache's answer and table for it.</summary>
    private static (ShipRenderVertex[] V, uint[] T, CameraFocusConnectivityCache Cache, CameraFocusComponentTable Table, bool Found, Bounds Box, float Weight) Cached()
    {
        (ShipRenderVertex[] v, uint[] t) = CameraFocusBoundsTests.Mesh((0f, 0f, 300), (200f, 0f, 80), (400f, 0f, 6));
        // The pieces have 300, 80 and 6 vertices, 386 in all, with roots 0, 300 and 380. Five
        // percent of 386 is about 19, so the crumb is too small for the table, which holds two
        // pieces.
        var cache = new CameraFocusConnectivityCache();
        var table = new CameraFocusComponentTable();
        // The second call answers from the cached connectivity: the path the self-check watches.
        cache.TryGetBounds(Session, 0, 1, 1, v, v.Length, t, t.Length, true, false, table, out _, out _);
        bool found = cache.TryGetBounds(Session, 0, 1, 1, v, v.Length, t, t.Length, true, false, table, out Bounds box, out float weight);
        // One build for two calls proves that the returned answer came from the cached
        // connectivity.
        Assert.Equal(1, cache.BuildCount);
        return (v, t, cache, table, found, box, weight);
    }

    /// <summary>
    /// Takes the result, box and weight apart from the tuple, so a test can falsify one of them
    /// while the mesh, cache and table stay as they were. The session, revisions and tick given
    /// here reappear in the mismatch texts.
    /// </summary>
    private static void Validate(CameraFocusRuntimeParityValidator validator, (ShipRenderVertex[] V, uint[] T, CameraFocusConnectivityCache Cache,
        CameraFocusComponentTable Table, bool Found, Bounds Box, float Weight) c, bool found, Bounds box, float weight) =>
        validator.Validate(Session, 0, 1, 1, 120, c.V, c.T, weight, true, c.Cache, found, box, false, c.Table);

    [Fact]
    public void ARightCachedAnswerPassesAndIsCounted()
    {
        var c = Cached();
        var validator = new CameraFocusRuntimeParityValidator();

        Validate(validator, c, c.Found, c.Box, c.Weight);
        // Moving pieces: the cache re-measures, the self-check recomputes, both agree.
        c.V[10].X += 3.25f;
        // The same keys as before: only a position changed, not the topology, so the connectivity
        // may be reused while the bounds are measured again.
        bool found = c.Cache.TryGetBounds(Session, 0, 1, 1, c.V, c.V.Length, c.T, c.T.Length, true, false, c.Table, out Bounds box, out float weight);
        Validate(validator, c, found, box, weight);

        Assert.Equal(2UL, validator.ComparisonCount);
        Assert.Equal(2UL, validator.TableComparisonCount);
        Assert.Equal(0UL, validator.FallbackCount);
        Assert.Equal(0UL, validator.FalseResultCount);
    }

    /// <summary>
    /// The second column picks the fault in the switch and the message to expect; the first is only
    /// a readable label.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "weight one bit off", "weight" },
        { "centre one bit off", "centre" },
        { "no box", "result" },
        { "a piece one bit wider", "table" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AnyDifferenceStopsWithBothAnswersInHex(string fault, string what)
    {
        var c = Cached();
        var validator = new CameraFocusRuntimeParityValidator();
        bool found = c.Found;
        Bounds box = c.Box;
        float weight = c.Weight;
        switch (what)
        {
            case "weight":
                // Adding 1 to the bits of a positive float gives the next larger one, as 3f800000
                // becomes 3f800001. It is the smallest possible difference, which a comparison
                // with a tolerance would let through.
                weight = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(weight) + 1);
                break;
            case "centre":
                box = new Bounds(box.Center with { X = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(box.Center.X) + 1) }, box.Extents);
                break;
            case "result":
                found = false;
                break;
            case "table":
                // Changes the bow's entry inside the table itself. The box and weight stay right,
                // so only the table comparison can fail.
                c.Table.Items[1].Max.X = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(c.Table.Items[1].Max.X) + 1);
                break;
        }

        var ex = Assert.Throws<InvalidOperationException>(() => Validate(validator, c, found, box, weight));
        if (what == "table")
        {
            Assert.StartsWith("DIVUVO_CAMERA_FOCUS_TABLE_MISMATCH session=7 ship=0 registry=1 toporev=1 tick=120 vertices=386 indices=", ex.Message);
            // Both sides read the same although the tables differ: this text gives roots and
            // counts, not the extents where the changed bit lies.
            Assert.Contains(" cache_builds=1 cached=0:300/0,300:80/0,components:2,active:386,largest:0 legacy=0:300/0,300:80/0,components:2,active:386,largest:0 fps_evidence=0", ex.Message);
        }
        else
        {
            Assert.StartsWith("DIVUVO_CAMERA_FOCUS_MISMATCH session=7 ship=0 registry=1 toporev=1 tick=120 vertices=386 ", ex.Message);
            string cached = CameraFocusRuntimeParityValidator.DescribeCameraFocusResult(found, box, weight);
            string legacy = CameraFocusRuntimeParityValidator.DescribeCameraFocusResult(c.Found, c.Box, c.Weight);
            // The hexadecimal text must show even a one-bit difference, or the message would print
            // two equal answers.
            Assert.NotEqual(cached, legacy);
            // The roots come from the whole mesh, so the crumb at 380 is listed here although the
            // table leaves it out.
            Assert.Contains(" cached=" + cached + " legacy=" + legacy + " cached_roots=0:300,300:80,380:6,roots:3,active:386 legacy_roots=0:300,300:80,380:6,roots:3,active:386 layout=", ex.Message);
        }

        // A failed check throws before it is counted, in the table case as well.
        Assert.Equal(0UL, validator.ComparisonCount);
        Assert.False(string.IsNullOrEmpty(fault));
    }

    [Fact]
    public void TablesThatDifferOnlyInTheirSeaHeightsAreEqualAndNegativeZeroIsNotZero()
    {
        var c = Cached();
        var other = new CameraFocusComponentTable();
        c.Cache.TryGetBounds(Session, 0, 1, 1, c.V, c.V.Length, c.T, c.T.Length, true, false, other, out _, out _);
        // The sea height is not part of the table's equality, so this change must go unnoticed.
        other.Items[0].WaterY = 3f;
        Assert.True(c.Table.ContentEquals(other));
        Assert.False(c.Table.ContentEquals(null));

        // 0 and -0 are different bits.
        Assert.False(CameraFocusRuntimeParityValidator.CameraFocusResultsMatch(true, c.Box, 0f, true, c.Box, -0f));
        Assert.True(CameraFocusRuntimeParityValidator.CameraFocusResultsMatch(true, c.Box, 0f, true, c.Box, 0f));
        var box = new Bounds(new Vector3(1f, -2f, 0f), new Vector3(0.5f, 0.25f, -0f));
        // The fields are the found flag, weight, centre, extents, minimum and maximum. The minimum
        // x is 1 - 0.5 = 0.5, or 3f000000, and the maximum y is -2 + 0.25 = -1.75, or bfe00000.
        // The extent's negative zero keeps its sign bit as 80000000.
        Assert.Equal("1:3f800000:3f800000,c0000000,00000000:3f000000,3e800000,80000000:3f000000,c0100000,00000000:3fc00000,bfe00000,00000000",
            CameraFocusRuntimeParityValidator.DescribeCameraFocusResult(true, box, 1f));
    }

    [Fact]
    public void TheRootsTextListsTheFirstEightAndCountsThemAll()
    {
        var counts = new int[30];
        for (int i = 0; i < 10; i++)
        {
            // The index is the root and the value its vertex count; slots left at zero are not
            // roots. Ten roots at 0, 3, up to 27 hold 1 to 10 vertices, 55 together.
            counts[i * 3] = i + 1;
        }

        // Roots 24 and 27 are missing from the list but still counted in both totals.
        Assert.Equal("0:1,3:2,6:3,9:4,12:5,15:6,18:7,21:8,roots:10,active:55",
            CameraFocusRuntimeParityValidator.DescribeCameraFocusRoots(counts, counts.Length));
    }

    [Fact]
    public void TheWindowReportsEveryFiveSecondsAndRestartsWithANewSession()
    {
        // Opened before the first check, so the report written during the third is caught.
        using var capture = Log.Capture();
        var c = Cached();
        var validation = new DivuvoCameraFocusValidation();
        void Check(double now, ulong session) => validation.ValidateCameraFocusResult(now, session, 1, 120, 0, 1, c.V, c.T, true, c.Cache, c.Weight, c.Found,
            c.Box, false, c.Table);

        // The first check opens the window at 10.0. At 12.0 only 2 s have passed, so there is no
        // report; the check at 15.5 closes the window and is counted in it. The report gives the
        // real length, 5.5 s, not the nominal 5.
        Check(10.0, Session);
        Check(12.0, Session);
        Assert.Null(validation.LastReport);
        Check(15.5, Session);
        Assert.Equal("DIVUVO_CAMERA_FOCUS_VALIDATION session=7 tick=120 primary_checks=3 secondary_checks=0 window_checks=3 fallback_checks=0 false_results=0 mismatches=0 window_s=5.500 comparison=float32_bits fps_evidence=0",
            validation.LastReport);
        Assert.True(capture.Contains(LogLevel.Info, validation.LastReport!));

        Check(16.0, 8);
        // The count starts again at 1 instead of going on to 4, and the new window opens at 16.0.
        // The check at 21.0 is exactly 5 s later, which is enough to report.
        Assert.Equal(1UL, validation.Primary.ComparisonCount);
        Check(21.0, 8);
        Assert.StartsWith("DIVUVO_CAMERA_FOCUS_VALIDATION session=8 tick=120 primary_checks=2 secondary_checks=0 window_checks=2 ", validation.LastReport);
    }
}
