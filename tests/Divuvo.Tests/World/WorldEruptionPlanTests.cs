using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>The eruption's arithmetic: which bombs hit, where, when they leave, the heat steps and the gesture ids.</summary>
public sealed class WorldEruptionPlanTests
{
    [Theory]
    [InlineData(5, 2, false, new[] { 2, 3 })]
    [InlineData(5, 2, true, new[] { 3, 4 })]
    [InlineData(10, 1, false, new[] { 4 })]
    [InlineData(10, 6, true, new[] { 4, 5, 6, 7, 8, 9 })]
    // Sparing hits that round onto one bomb pass to the next one.
    [InlineData(2, 2, false, new[] { 0, 1 })]
    // One bomb and three planned hits: one hit.
    [InlineData(1, 3, false, new[] { 0 })]
    [InlineData(1, 3, true, new[] { 0 })]
    [InlineData(4, 0, true, new int[0])]
    // A sparing hit that finds every later bomb taken stays on the last one, so three planned hits of three mark two.
    [InlineData(3, 3, false, new[] { 1, 2 })]
    [InlineData(3, 3, true, new[] { 0, 1, 2 })]
    public void HitsLandOnTheLastBombsWhenFinishingAndSpreadFromTheMiddleWhenSparing(int bombs, int hits, bool finishing, int[] expected)
    {
        var marks = new bool[DivuvoWorldEruptionPlan.MostBombs];
        marks.AsSpan().Fill(true);
        DivuvoWorldEruptionPlan.MarkHits(marks, bombs, hits, finishing);
        Assert.Equal(expected, Enumerable.Range(0, bombs).Where(i => marks[i]));
    }

    [Theory]
    [InlineData(true, 0f, 0.38f)]
    [InlineData(true, 1f, 0.62f)]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(false, 0f, 0.12f)]
    [InlineData(false, 0.25f, 0.17f)]
    [InlineData(false, 0.5f, 0.88f)]
    [InlineData(false, 1f, 0.78f)]
    [InlineData(false, -3f, 0.12f)]
    public void AFinishingEruptionHitsTheMiddleAndASparingOneAnEnd(bool finishing, float draw, float expected) =>
        Assert.Equal(expected, DivuvoWorldEruptionPlan.HitPlace(new DivuvoWorldEruption(), finishing, draw), 4);

    [Theory]
    [InlineData(74.9f, 0)]
    [InlineData(75f, 1)]
    [InlineData(159f, 1)]
    [InlineData(160f, 2)]
    public void ShipsFallIntoThreeClassesByLength(float length, int shipClass) =>
        Assert.Equal(shipClass, DivuvoWorldEruptionPlan.ShipClass(new DivuvoWorldEruption(), length));

    [Fact]
    public void ClassValuesAndPlacesFallBackForMissingOrBadEntries()
    {
        Assert.Equal(0, DivuvoWorldEruptionPlan.ClassValue(null, 1));
        Assert.Equal(0, DivuvoWorldEruptionPlan.ClassValue([], 1));
        Assert.Equal(6, DivuvoWorldEruptionPlan.ClassValue([2, 6], 5));
        Assert.Equal(2, DivuvoWorldEruptionPlan.ClassValue([2, 6], -1));
        Assert.Equal(0.4f, DivuvoWorldEruptionPlan.PlaceOf(null, 0, 0.4f));
        Assert.Equal(0.4f, DivuvoWorldEruptionPlan.PlaceOf([float.NaN], 0, 0.4f));
        Assert.Equal(1f, DivuvoWorldEruptionPlan.PlaceOf([3f], 0, 0.4f));
        Assert.Equal(0.4f, DivuvoWorldEruptionPlan.PlaceOf([0.2f], 1, 0.4f));
    }

    [Fact]
    public void BombsLeaveInTheirSlotsOfTheVolleyWithAQuarterSlotOfJitter()
    {
        var eruption = new DivuvoWorldEruption();
        // Ten bombs over 8 s: slots of 0.8 s, the middle of slot 0 at 0.4 s = 25.6 ticks, rounded to even.
        Assert.Equal(1000ul + 26, DivuvoWorldEruptionPlan.BombTick(eruption, 1000, 0, 10, 0.5f));
        Assert.Equal(1000ul + 13, DivuvoWorldEruptionPlan.BombTick(eruption, 1000, 0, 10, 0f));
        Assert.Equal(1000ul + 486, DivuvoWorldEruptionPlan.BombTick(eruption, 1000, 9, 10, 0.5f));
        // A volley shorter than 0.2 s counts as 0.2 s.
        Assert.Equal(6ul, DivuvoWorldEruptionPlan.BombTick(new DivuvoWorldEruption { VolleySeconds = 0f }, 0, 0, 1, 0.5f));
    }

    [Theory]
    [InlineData(0.0, 0ul)]
    [InlineData(-1.0, 0ul)]
    [InlineData(double.NaN, 0ul)]
    [InlineData(1.0, 64ul)]
    [InlineData(0.3828125, 24ul)]
    [InlineData(0.390625, 25ul)]
    [InlineData(0.3984375, 26ul)]
    public void SecondsBecomeTicksHalvesToEven(double seconds, ulong ticks) => Assert.Equal(ticks, DivuvoWorldEruptionPlan.WorldTicks(seconds));

    [Fact]
    public void AMillionSecondsOrMoreIsEndless() =>
        Assert.True(DivuvoWorldEruptionPlan.WorldTicks(1_000_000) > DivuvoWorldEruptionPlan.WorldTicks(999_999) * 1000);

    [Theory]
    [InlineData(8f, 8, 0.0, 0, 288.15)]
    [InlineData(8f, 8, 1.0, 1, 297.84)]
    [InlineData(8f, 8, 7.99, 7, 355.98)]
    [InlineData(8f, 8, 30.0, 8, 365.67)]
    [InlineData(8f, 0, 0.5, 0, 288.15)]
    [InlineData(8f, 0, 8.0, 1, 365.67)]
    [InlineData(0f, 8, 0.2, 8, 365.67)]
    public void TheAirHeatsUpInSteps(float riseSeconds, int riseSteps, double elapsed, int step, double kelvin)
    {
        var heat = new DivuvoWorldHeat { RiseSeconds = riseSeconds, RiseSteps = riseSteps };
        int reached = DivuvoWorldEruptionPlan.HeatStepAfter(heat, elapsed);
        Assert.Equal(step, reached);
        Assert.Equal(kelvin, DivuvoWorldEruptionPlan.HeatKelvinAt(heat, reached), 2);
    }

    [Fact]
    public void GestureIdsOrTheTagOverTheSessionBitsSoTheTagsLastByteSharesThem()
    {
        // "NEARM" over bits 63..24; 'M' (0x4D) and the session's high byte share bits 31..24.
        Assert.Equal(0x4E4541524D000000UL | 0x0000000000120000UL | 0x7UL, DivuvoWorldEruptionPlan.GestureId(0x4E4541524DUL, 0xAB0012, 7));
        Assert.Equal(0x4E454152FF000001UL, DivuvoWorldEruptionPlan.GestureId(0x4E4541524DUL, 0xFF00, 0x10001));
        // Sessions that differ only in the bits the tag covers give the same id.
        Assert.Equal(DivuvoWorldEruptionPlan.GestureId(0x454D424552UL, 0x4200, 3), DivuvoWorldEruptionPlan.GestureId(0x454D424552UL, 0x0200, 3));
    }
}
