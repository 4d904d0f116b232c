using Divuvo.Engine.Logging;
using Divuvo.Plane.Warmup;

namespace Divuvo.Tests.Plane.Warmup;

/// <summary>
/// The flight warm-up's driver without a window: it runs only while the game's warm-ups are on, makes each look once a
/// run however many flights load, waits for a camera before it draws, and a look that throws gives the whole warm-up
/// up for the run with one warning, never failing the flight that asked.
/// </summary>
public sealed class PlaneWarmupTests
{
    private sealed class Looks
    {
        public int Balloons, Booster, Ice;
        public bool Throw;
    }

    /// <summary>
    /// The draw's parent, shaders and centre all give null here, so these tests are about the
    /// driver's decisions and not about rendering.
    /// </summary>
    private static DivuvoPlaneWarmup Make(Looks looks, Func<bool> on, Func<bool> camera) =>
        new(on, camera, static () => 1, new DivuvoPlaneWarmDraw(static () => null, static () => null, static () => null, static () => 1))
        {
            // The counter goes up before the throw, so a failing look still counts as one try.
            BalloonsLook = () => ++looks.Balloons > 0 && !looks.Throw ? true : throw new InvalidOperationException("no balloons picture"),
            BoosterLook = () => ++looks.Booster > 0,
            ToolsAudio = static () => false,
            IceLook = () => ++looks.Ice > 0,
        };

    [Fact]
    public void TheLooksAreMadeOnceARunAndOnlyWhileTheWarmupsAreOn()
    {
        var looks = new Looks();
        bool on = false;
        DivuvoPlaneWarmup warm = Make(looks, () => on, static () => false);
        warm.PlaneWarmupFlightLoaded();
        // A call while the warm-ups are off is not counted and leaves the looks unmade for a later
        // call.
        Assert.Equal((0, 0, 0, 0), (warm.Count, looks.Balloons, looks.Booster, looks.Ice));

        on = true;
        warm.PlaneWarmupFlightLoaded();
        // A plus marks a look that returned true and a minus one that returned false; a false
        // answer does not stop the looks after it.
        Assert.Equal("looks=balloons+,booster+,tools_audio-,ice+", warm.What);
        Assert.Equal((1, 1, 1, 1), (warm.Count, looks.Balloons, looks.Booster, looks.Ice));
        Assert.True(warm.LooksDone);
        Assert.False(warm.ShadersDone, "no camera yet: the draw waits for a flight that has one");

        // The next rounds' flights: the looks stay made.
        warm.PlaneWarmupFlightLoaded();
        warm.PlaneWarmupFlightLoaded();
        // Three calls were made with the switch on, so the count is 3 while each look stays at 1.
        Assert.Equal((3, 1, 1, 1), (warm.Count, looks.Balloons, looks.Booster, looks.Ice));
        Assert.Equal(string.Empty, warm.What);

        var measured = new Looks();
        DivuvoPlaneWarmup off = Make(measured, static () => true, static () => false);
        // Mode 0 wins even though the game's switch is on.
        off.Mode = 0;
        off.PlaneWarmupFlightLoaded();
        Assert.Equal((0, 0), (off.Count, measured.Balloons));
    }

    /// <summary>
    /// Mode -1 follows the game's switch, 0 keeps the warm-up off and 1 runs it, whatever the
    /// switch says in the last two.
    /// </summary>
    [Theory]
    [InlineData(-1, false, false)]
    [InlineData(-1, true, true)]
    [InlineData(0, true, false)]
    [InlineData(0, false, false)]
    [InlineData(1, false, true)]
    [InlineData(1, true, true)]
    public void TheSwitchIsOffFollowsTheGamesWarmupsOrForcesThemOn(int mode, bool warmupsOn, bool runs)
    {
        var looks = new Looks();
        DivuvoPlaneWarmup warm = Make(looks, () => warmupsOn, static () => false);
        warm.Mode = mode;
        warm.PlaneWarmupFlightLoaded();
        Assert.Equal(runs ? (1, 1) : (0, 0), (warm.Count, looks.Balloons));
    }

    [Fact]
    public void ALookThatThrowsGivesTheWarmupUpForTheRunWithOneWarning()
    {
        var looks = new Looks { Throw = true };
        // The camera is ready here, so a missing camera cannot be the reason why no draw is made.
        DivuvoPlaneWarmup warm = Make(looks, static () => true, static () => true);
        using LogCapture log = Log.Capture();
        warm.PlaneWarmupFlightLoaded();
        warm.PlaneWarmupFlightLoaded();

        // Two flights were loaded, yet one line is expected: the second call must not try the
        // failed look again.
        Assert.Equal([new LogLine(LogLevel.Warning, "DIVUVO_PLANE_WARMUP_FAULT InvalidOperationException: no balloons picture")],
            log.Lines.Where(l => l.Text.Contains("DIVUVO_PLANE_WARMUP_FAULT", StringComparison.Ordinal)));
        Assert.True(warm.LooksDone && warm.ShadersDone, "both parts are given up");
        Assert.Equal(1, looks.Balloons);
        // Balloons come first, and their failure stops the run before the booster look is reached.
        Assert.Equal(0, looks.Booster);
        Assert.Equal(-1, warm.Draw.Frame);
        Assert.Null(warm.Draw.Root);
    }
}
