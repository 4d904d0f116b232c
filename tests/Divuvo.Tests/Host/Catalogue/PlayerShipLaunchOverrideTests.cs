/*
 * Runs the launch option against a running host with a fake session, then restarts to see that the
 * choice holds. TryApplyPlayerShipLaunchOverride answers whether the option was taken,
 * SelectedShipId shows the ship that results, and the captured log shows the line written for it.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>The command line's divuvo_player_ship picks the starting ship from the catalogue.</summary>
[Collection("ShipDataStatics")]
public sealed class PlayerShipLaunchOverrideTests
{
    /// <summary>
    /// An absent or empty option is simply not applied, while an unknown id is also logged. Ids are
    /// compared with regard to case, so the tug's id in capitals counts as unknown. The applied
    /// line is given only up to "index=", leaving the ship's position in the catalogue free to
    /// change.
    /// </summary>
    public static TheoryData<string?, bool, string, string?> Options => new()
    {
        { null, false, "galleon-675ff062ff", null },
        { "", false, "galleon-675ff062ff", null },
        { "harbour-tug-66adf13b9d", true, "harbour-tug-66adf13b9d", "DIVUVO_MVP_PLAYER_SHIP_LAUNCH ship=harbour-tug-66adf13b9d index=" },
        { "HARBOUR-TUG-66ADF13B9D", false, "galleon-675ff062ff", "DIVUVO_MVP_PLAYER_SHIP_UNKNOWN id=HARBOUR-TUG-66ADF13B9D" },
        { "no-such-ship", false, "galleon-675ff062ff", "DIVUVO_MVP_PLAYER_SHIP_UNKNOWN id=no-such-ship" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void TheOptionSelectsAKnownCatalogueShipAndIgnoresAnyOther(string? option, bool applied, string selected, string? logged)
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);

        Assert.Equal(applied, harness.Host.TryApplyPlayerShipLaunchOverride(option));
        Assert.Equal(selected, harness.Host.SelectedShipId);
        if (logged is not null)
        {
            Assert.Contains(capture.Lines, l => l.Text.StartsWith(logged, StringComparison.Ordinal));
        }

        // The next session loads the chosen ship.
        harness.Host.RequestRestart("test");
        // Running again after the restart shows that the selection outlives the session it was
        // made in.
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.Equal(selected, harness.Host.SelectedShipId);
    }
}
