/*
 * Drives DivuvoPlaneSeaBreakup frame by frame with made-up piece shares and checks both its return
 * value and the lines it logs. Arm starts the clock with the speed and the main piece's share at
 * the hit, and Step then advances it until a verdict or the sea's end sets Clock to -1. The theory
 * feeds shares that change at a chosen moment and expects one verdict line, and the fact covers a
 * pause and leaving the sea, where no line may appear.
 */
using Divuvo.Engine.Logging;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Sound;

/// <summary>Whether a plane that hit the sea broke up: judged at set times over 2.6 s from the pieces' shares, heard
/// once when the main piece kept 80 % or less, lost a tenth and a tenth floats apart; else a "none" line at the end.</summary>
public sealed class PlaneSeaBreakupTests
{
    private const float Dt = 1f / 60f;

    /// <summary>From <paramref name="from"/> seconds after the hit the pieces are <paramref name="after"/> (shares,
    /// main first), before it the whole plane at <paramref name="main0"/>.</summary>
    [Theory]
    [InlineData("breaks at the third check", 0.97f, 0.15f, "0.7;0.2", 0f, 0.2f)]
    [InlineData("breaks at the last check", 0.97f, 2.5f, "0.5;0.3;0.15", 0f, 2.6f)]
    [InlineData("the main piece keeps over 80 %", 0.97f, 0f, "0.82;0.15", 0f, -1f)]
    [InlineData("lost under a tenth since the hit", 0.85f, 0f, "0.78;0.12", 0f, -1f)]
    [InlineData("only debris comes loose", 0.97f, 0f, "0.6", 0.37f, -1f)]
    [InlineData("the pieces apart make under a tenth", 0.97f, 0f, "0.75;0.05;0.04", 0.13f, -1f)]
    public void ThePlaneIsHeardBreakingUpOnceOrJudgedWholeAtTheEnd(string name, float main0, float from, string after, float debris, float brokeAt)
    {
        var breakup = new DivuvoPlaneSeaBreakup();
        List<float> whole = [main0], broken = [.. after.Split(';').Select(float.Parse)];
        using LogCapture log = Log.Capture();
        breakup.Arm(212f, main0);
        int heard = 0;
        float heardAt = -1f;
        // Four seconds run well past the last check at 2.6 s, so a second verdict or a second log
        // line would show up here.
        for (float t = 0f; t < 4f; t += Dt)
        {
            // Read before Step, because the step that ends the judging leaves Clock at -1; the
            // moment of the verdict is therefore this value plus one frame.
            float clock = breakup.Clock;
            if (breakup.Step(Dt, inSea: true, suspended: false, clock >= from ? broken : whole, clock >= from ? debris : 0f))
            {
                heard++;
                heardAt = clock + Dt;
            }
        }

        string[] lines = [.. log.Lines.Select(l => l.Text).Where(l => l.StartsWith("DIVUVO_MVP_PLANE_SEA_BREAKUP", StringComparison.Ordinal))];
        Assert.Single(lines);
        Assert.Equal(-1f, breakup.Clock);
        if (brokeAt >= 0f)
        {
            Assert.True(heard == 1, name + ": heard " + heard + " times");
            // The tolerance is a little over one frame of 0.0167 s, since a check falls on the
            // first frame that reaches its time. In the first row the shares change at 0.15 s and
            // are heard at 0.2 s.
            Assert.Equal(brokeAt, heardAt, 0.02f);
            Assert.StartsWith("DIVUVO_MVP_PLANE_SEA_BREAKUP at=", lines[0]);
            Assert.EndsWith(" kmh=212 heard=1", lines[0]);
            Assert.Equal(1, breakup.Seen);
        }
        else
        {
            Assert.True(heard == 0, name + ": heard a break-up");
            Assert.StartsWith("DIVUVO_MVP_PLANE_SEA_BREAKUP none main=" + main0.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), lines[0]);
            Assert.Contains(" separated_most=", lines[0]);
        }
    }

    [Fact]
    public void LeavingTheSeaBeforeTheEndStopsTheJudgingUnheardAndAPauseWaits()
    {
        var breakup = new DivuvoPlaneSeaBreakup();
        List<float> whole = [0.97f];
        using LogCapture log = Log.Capture();
        breakup.Arm(150f, 0.97f);
        for (int f = 0; f < 30; f++)
        {
            breakup.Step(Dt, inSea: true, suspended: false, whole, 0f);
        }

        float clock = breakup.Clock;
        // Five suspended seconds with broken shares would pass every check if the clock ran, so an
        // unchanged Clock shows that a pause neither judges nor counts time.
        for (int f = 0; f < 300; f++)
        {
            Assert.False(breakup.Step(Dt, inSea: true, suspended: true, [0.4f, 0.5f], 0f));
        }

        Assert.Equal(clock, breakup.Clock);
        Assert.False(breakup.Step(Dt, inSea: false, suspended: false, [0.4f, 0.5f], 0f));
        Assert.Equal(-1f, breakup.Clock);
        // Back in the sea with the same broken shares nothing is heard, because leaving it ended
        // the judging and only a new Arm starts another.
        Assert.False(breakup.Step(Dt, inSea: true, suspended: false, [0.4f, 0.5f], 0f));
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_SEA_BREAKUP", StringComparison.Ordinal));
    }
}
