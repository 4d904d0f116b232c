/*
 * Drives the strike marks by hand: Dwell lays a flash and, when asked, its soot, SootAdd lays soot
 * alone, and Step moves time on. Flashes and soot have separate limits and lifetimes, so one can
 * run out while the other stays. The checks read slot numbers because these show where the ring
 * writes next.
 */
using System.Numerics;
using Divuvo.Plane.Sky.Events;

namespace Divuvo.Tests.Plane;

/// <summary>The flashes and soot a strike leaves on the skin: slots, the soot ring, how long a mark lasts.</summary>
public sealed class PlaneSkyMarksTests
{
    [Fact]
    public void AnEleventhFlashIsNotShownButItsSootIsStillBurntAndAStormsDwellLeavesNone()
    {
        var marks = new DivuvoPlaneSkyMarks();
        for (int i = 0; i < 11; i++)
        {
            marks.Dwell(new Vector2(i, 5f), i, 1.25f, soot: true, share: 1f, r: 0.5f);
        }

        Assert.Equal(10, marks.FlashesLive);
        Assert.Equal(11, marks.SootCount);
        Assert.Equal(11, marks.Dwells);
        // The soot lies a little under its flash, sized from the draw.
        Assert.Equal(new Vector2(10f, 5f - 0.16f), marks.SootMarks[10].Cell);
        Assert.Equal(0.42f + 0.08f, marks.SootMarks[10].Size, 4);

        // A step of exactly one flash life must free the flash slots, while the soot outlives it.
        marks.Step(DivuvoPlaneSkyMarks.FlashLife);
        Assert.Equal(0, marks.FlashesLive);
        marks.Dwell(new Vector2(1f, 1f), 1, 1.7f, soot: false, share: 1f, r: 0f);
        Assert.Equal(1, marks.FlashesLive);
        Assert.Equal(11, marks.SootCount);
    }

    [Fact]
    public void TheRingOverwritesItsOldestAndDropsFadedMarksOnlyOnceTheOldestHasFadedAndThenAllAtOnce()
    {
        var marks = new DivuvoPlaneSkyMarks();
        for (int i = 0; i < DivuvoPlaneSkyMarks.SootMost + 1; i++)
        {
            marks.SootAdd(new Vector2(i, 0f), i, 0.5f);
        }

        // With 96 slots, the 97th mark (x = 96) wraps onto slot 0, and slot 1 still holds the
        // second one laid.
        Assert.Equal(DivuvoPlaneSkyMarks.SootMost, marks.SootCount);
        Assert.Equal(96f, marks.SootMarks[0].Cell.X);
        Assert.Equal(1f, marks.SootMarks[1].Cell.X);

        // Half the ring 20 s old, the other half fresh: nothing goes until the old half reaches 25 s.
        marks.Clear();
        for (int i = 0; i < 48; i++)
        {
            marks.SootAdd(new Vector2(i, 0f), i, 0.5f);
        }

        marks.Step(20f);
        for (int i = 48; i < 96; i++)
        {
            marks.SootAdd(new Vector2(i, 0f), i, 0.5f);
        }

        marks.Step(4.9f);
        Assert.Equal(96, marks.SootCount);
        // The old half is now 20 + 4.9 + 0.2 = 25.1 s old and goes; the fresh half, 5.1 s old,
        // moves down to slot 0.
        marks.Step(0.2f);
        Assert.Equal(48, marks.SootCount);
        Assert.Equal(48f, marks.SootMarks[0].Cell.X);
        // After the drop the next write must land right behind the 48 survivors, not on one of
        // them.
        marks.SootAdd(new Vector2(-1f, 0f), -1, 0.5f);
        Assert.Equal(-1f, marks.SootMarks[48].Cell.X);
    }

    /// <summary>
    /// At 0.035 s the rise from 0.3 to 1 is half done, giving 0.65; at 14 s, 11 of the 22 fading
    /// seconds are left, giving 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(0.035f, 0.65f)]
    [InlineData(0.07f, 1f)]
    [InlineData(3f, 1f)]
    [InlineData(14f, 0.5f)]
    [InlineData(25f, 0f)]
    public void SootDarkensAtOnceHoldsThreeSecondsAndFadesByTwentyFive(float age, float alpha) =>
        Assert.Equal(alpha, DivuvoPlaneSkyMarks.SootAlpha(age), 3);
}
