using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Rounds;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.Rounds;

/// <summary>The yard's test scripts: the launch option's count (off unless a whole number of at least 0 is given), and
/// one timed round in the running game, from the tile through the wheel steps and the launch to the sea and back,
/// every step logged with its frames and the round's end.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardTestRoundsTests
{
    [Theory]
    [InlineData(null, 0, false)]
    [InlineData("3", 3, false)]
    [InlineData("0", 0, false)]
    [InlineData("-2", 0, true)]
    [InlineData("many", 0, true)]
    public void TheCountIsAWholeNumberOrTheScriptStaysOff(string? value, int count, bool logged)
    {
        using LogCapture log = Log.Capture();
        Assert.Equal(count, DivuvoShipyardTestRounds.ReadCount(DivuvoShipyardTestRounds.RoundOption, value));
        Assert.Equal(logged, log.Lines.Any(l => l.Text.StartsWith("DIVUVO_SHIPYARD_TEST_OPTION ignored divuvo_shipyard_round=", StringComparison.Ordinal)));
    }

    /// <summary>The game's own answers, with one script's option given.</summary>
    private sealed class OneRound(IDivuvoShipyardRoundsHost game, string option = DivuvoShipyardTestRounds.RoundOption, string count = "1")
        : IDivuvoShipyardRoundsHost
    {
        public string? RoundsLaunchOption(string key) => key == option ? count : null;
        public bool RoundsSessionRuns => game.RoundsSessionRuns;
        public bool RoundsLoadingScreenVisible => game.RoundsLoadingScreenVisible;
        public double RoundsNow => game.RoundsNow;
        public int RoundsFrameCount => game.RoundsFrameCount;
        public float RoundsFrameSeconds => game.RoundsFrameSeconds;
        public bool RoundsNextRoundReady => game.RoundsNextRoundReady;
        public bool RoundsShipLoadPending => game.RoundsShipLoadPending;
        public bool RoundsDockOpen => game.RoundsDockOpen;
        public void RoundsCloseDock() => game.RoundsCloseDock();
    }

    [Fact]
    public void ATimedRoundWalksAWholeVisitAndLogsEachStep()
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        var rounds = new DivuvoShipyardTestRounds(new OneRound(harness.Host.Features.ShipyardNeighbours), harness.Host.ShipyardFlow, harness.Host.Shipyard.Shelf);
        using LogCapture log = Log.Capture();
        // The rounds take their step after each frame the game ran.
        bool ran = false;
        harness.RunUntilWithinGameSeconds(90, () =>
        {
            if (ran)
            {
                rounds.Frame();
            }

            ran = true;
            return log.Lines.Any(l => l.Text.StartsWith("DIVUVO_SHIPYARD_ROUND_DONE", StringComparison.Ordinal));
        }, "the test round done");

        string[] steps = log.Lines.Where(l => l.Text.StartsWith("DIVUVO_SHIPYARD_ROUND round=1 step=", StringComparison.Ordinal))
            .Select(l => l.Text.Split(' ')[2][5..]).ToArray();
        // The first tap goes straight into the yard (nothing saved yet); back from sea the tile opens the dock on the
        // saved ships, the ship at sea is edited from there, and closing the yard goes back to the dock, which the
        // round then shuts.
        Assert.Equal(["tile", "wheel_2", "wheel_3", "wheel_1", "rest", "launch", "sea", "tile_back", "edit_back", "close", "shelf_close"], steps);
        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_SHIPYARD_ROUND_DONE rounds=1");
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("timeout=1", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_SHIPYARD_OPEN_TIME from=tile_first ", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_SHIPYARD_OPEN_TIME from=dock_edit ", StringComparison.Ordinal));
        // The close says how long the yard was open (it was read after hiding, which always said 0).
        string close = log.Lines.Last(l => l.Text.Contains(" event=SHIPYARD_CLOSE detail=", StringComparison.Ordinal)).Text;
        string seconds = close.Split(' ').Single(w => w.StartsWith("detail=", StringComparison.Ordinal)).Split("seconds=")[1];
        Assert.True(int.Parse(seconds, System.Globalization.CultureInfo.InvariantCulture) >= 2, close);
        Assert.Equal(1, rounds.RoundsBegun);
        Assert.False(harness.Host.ShipyardFlow.Open);

        // The launch's wait: the yard ship at sea is ready only while the world runs and takes input.
        var game = (IDivuvoShipyardRoundsHost)harness.Host.Features.ShipyardNeighbours;
        Assert.True(game.RoundsNextRoundReady, "the yard ship at sea in a running world");
        harness.Host.ToggleUserPause();
        harness.RunUntil(() => harness.Host.Suspended, "the player's pause holding the world");
        Assert.False(game.RoundsNextRoundReady);
        harness.Host.ToggleUserPause();
        harness.RunUntil(() => !harness.Host.Suspended, "the world going on");
        Assert.True(game.RoundsNextRoundReady);
    }

    [Fact]
    public void TheCycleGoesInByTheTileThenStartsTheNewShipFromTheDockAndClosesEachTime()
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        var cycle = new DivuvoShipyardTestRounds(new OneRound(harness.Host.Features.ShipyardNeighbours, DivuvoShipyardTestRounds.CycleOption, "2"),
            harness.Host.ShipyardFlow, harness.Host.Shipyard.Shelf);
        using LogCapture log = Log.Capture();
        bool ran = false;
        harness.RunUntilWithinGameSeconds(90, () =>
        {
            if (ran)
            {
                cycle.Frame();
            }

            ran = true;
            return log.Lines.Any(l => l.Text == "DIVUVO_SHIPYARD_CYCLE left=0");
        }, "the cycles done");

        string[] opens = log.Lines.Where(l => l.Text.StartsWith("DIVUVO_SHIPYARD_OPEN_TIME from=", StringComparison.Ordinal))
            .Select(l => l.Text.Split(' ')[1]["from=".Length..]).ToArray();
        // The first visit goes straight in; its ship is a draft (only a launch puts a ship on the shelf), so the
        // second visit starts the new ship from the dock.
        Assert.Equal(["tile_first", "dock_new"], opens);
        Assert.False(harness.Host.ShipyardFlow.Open);
        Assert.Equal(0, cycle.RoundsBegun);
    }
}
