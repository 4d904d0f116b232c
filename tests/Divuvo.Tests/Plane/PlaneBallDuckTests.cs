using Divuvo.Plane.Sky.Events;

namespace Divuvo.Tests.Plane;

/// <summary>Which passengers duck as ball lightning comes down the cabin from the nose toward the tail, and the line
/// that tells how a ball went down the row of windows.</summary>
public sealed class PlaneBallDuckTests
{
    // The ball's column on the picture grid from the window's, + toward the nose, and whether its passenger ducks.
    public static TheoryData<float, bool> Places => new()
    {
        { 2.5f, true },   // coming: two and a half columns off toward the nose
        { 0f, true },     // level with the window
        { -1.1f, true },  // just gone by
        { 3f, false },    // still far off
        { -2f, false },   // gone on down the cabin: they sit up again
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void APassengerDucksAsTheBallComesAndSitsUpOnceItHasGoneBy(float ahead, bool ducks)
    {
        foreach (float pane in new[] { 12.5f, 40f })
        {
            Assert.Equal(ducks, DivuvoPlaneSkyEvents.DucksAt(pane, pane + ahead));
        }
    }

    [Fact]
    public void TheWindowsLightFullLevelWithTheBallAndNotAtAllBeyondItsReach()
    {
        Assert.Equal(1f, DivuvoPlaneSkyEvents.WindowGlow(20.5f, 20.5f, 1.2f));
        Assert.Equal(0f, DivuvoPlaneSkyEvents.WindowGlow(20.5f, 20.6f + DivuvoPlaneSkyEvents.WindowGlowReach, 1f));
        Assert.Equal(DivuvoPlaneSkyEvents.WindowGlow(20.5f, 22f, 0.5f), DivuvoPlaneSkyEvents.WindowGlow(20.5f, 19f, 0.5f));
    }

    // The afterglow's fall a frame: a day's at 60 frames a second, and a night's (slower).
    [Theory]
    [InlineData(0.9701f)]
    [InlineData(0.9460f)]
    public void AWindowTheBallHasPassedKeepsAnAfterglowThatDiesAwayAndABurstFlashLightsEveryWindow(float decay)
    {
        var panes = new DivuvoPlaneBallPanes();
        panes.Fit(2);
        panes.Light(0, 30f, 1f, counts: true, 0f, decay);
        panes.Light(1, 20f, 0f, counts: true, 0f, decay);
        Assert.Equal(1f, panes.LightOf(0));
        int frames = 0;
        float was = 1f;
        while (panes.AnyLit && frames++ < 600)
        {
            panes.Light(0, 30f, 0f, counts: true, frames / 60f, decay);
            panes.Light(1, 20f, 0f, counts: true, frames / 60f, decay);
            Assert.True(panes.LightOf(0) < was || panes.LightOf(0) == 0f, $"frame {frames}: {panes.LightOf(0)} after {was}");
            was = panes.LightOf(0);
        }

        // Nine tenths of the afterglow shows, and it is gone once it falls under 0.02.
        int expected = (int)MathF.Ceiling(MathF.Log(0.02f) / MathF.Log(decay));
        Assert.InRange(frames, expected - 1, expected + 1);
        panes.Light(0, 30f, 0f, counts: false, 20f, decay, flash: 0.7f);
        panes.Light(1, 20f, 0f, counts: false, 20f, decay, flash: 0.7f);
        Assert.Equal(0.7f, panes.LightOf(0));
        Assert.Equal(0.7f, panes.LightOf(1));
        Assert.StartsWith("windows=2 lit=1 ", panes.Report(), StringComparison.Ordinal);
    }

    // Windows by column (NaN: nobody sits there), each with the time it peaked (or -1) and the time its passenger
    // ducked (or -1), and the report's counts. The row is walked from the nose (the largest column) down.
    public static TheoryData<float[], float[], float[], string> Rows => new()
    {
        // Nose first, one after another: all in order.
        { [30.5f, 28.5f, 26.5f], [1f, 1.2f, 1.4f], [0.9f, 1.1f, 1.3f], "windows=3 lit=3 ducked=3 order=2/2 duck_order=2/2" },
        // The columns given tail first are still walked from the nose; within the slack of a frame counts as in order.
        { [26.5f, 28.5f, 30.5f], [1.4f, 1.17f, 1.2f], [1.3f, 1.1f, 0.9f], "windows=3 lit=3 ducked=3 order=2/2 duck_order=2/2" },
        // The tail's window ducked first (the fault of a ball judged where the passengers were a frame ago).
        { [30.5f, 28.5f, 26.5f], [1f, 1.2f, 1.4f], [1.5f, 1.3f, 1.1f], "windows=3 lit=3 ducked=3 order=2/2 duck_order=0/2" },
        // A window that never lit or ducked breaks the pairs round it; an empty seat is left out of the walk.
        { [30.5f, float.NaN, 28.5f, 26.5f], [1f, -1f, -1f, 1.4f], [0.9f, -1f, -1f, 1.3f], "windows=4 lit=2 ducked=2 order=0/0 duck_order=0/0" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void TheBallsReportCountsTheWindowsItLitAndTheirOrderFromTheNose(float[] columns, float[] peaks, float[] ducks, string report)
    {
        var panes = new DivuvoPlaneBallPanes();
        panes.Fit(columns.Length);
        for (int w = 0; w < columns.Length; w++)
        {
            panes.Light(w, columns[w], 0f, counts: true, 0f);
            if (peaks[w] >= 0f)
            {
                panes.Light(w, columns[w], 0.9f, counts: true, peaks[w]);
            }

            if (ducks[w] >= 0f)
            {
                panes.Ducks(w, ducks[w]);
                panes.Ducks(w, ducks[w] + 0.3f);
                panes.Bent(w);
            }
        }

        Assert.Equal(report, panes.Report());
        panes.Begin();
        Assert.StartsWith($"windows={columns.Length} lit=0 ducked=0 ", panes.Report(), StringComparison.Ordinal);
    }
}
