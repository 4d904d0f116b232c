/*
 * Runs a real host into the reef world and compares what it measured, logged and counted with
 * values worked out here from the reef's own data. The first test follows one keel offset through
 * the log line, the fish's deep line and the native bed depth. The second feeds impacts straight
 * to the seabed's impact handler, so no ship has to strike anything. Both end on the open sea,
 * where the reef's state must be back to zero.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The reef measures the keel of the floating ship: a ship the reef's keel table knows keeps the water as laid;
/// one whose keel was guessed gets the difference and a margin, in its bed depth and in the fish's deep line.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldReefKeelTests
{
    [Theory]
    [InlineData("galleon-675ff062ff", true)]
    [InlineData("harbour-tug-66adf13b9d", false)]
    public void TheFloatingKeelSetsTheReefsDepthOffsetOnlyForAGuessedKeel(string shipId, bool inTable)
    {
        // Capturing starts before the host exists, so the lines logged while the reef session
        // starts are caught too.
        using var capture = Log.Capture();
        using var harness = new HostHarness();
        harness.Host.SelectShip(shipId);
        Assert.True(harness.Host.SwitchWorld("reef"));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntilSettled();

        DivuvoWorldReef reef = DivuvoWorlds.Reef.Reef!;
        var ship = harness.Host.SelectedShipEntry;
        DivuvoWorldReefPlacement at = DivuvoWorldReefPlacement.ForShip(reef, ship.Id, ship.ShipSizeWidth, ship.ShipSizeHeight, 0f, out bool fromTable);
        Assert.Equal(inTable, fromTable);
        float keel = harness.Host.WorldReefKeelAtFirstFrame;
        // A keel of zero would pass unseen below, because the larger of the measured and the
        // guessed keel is used; this range catches it.
        Assert.True(keel > 0.3f && keel < 15f, "keel " + keel);
        string line = Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_REEF ", StringComparison.Ordinal)).Text;
        Assert.Contains(" source=" + (inTable ? "table" : "guess"), line);
        Assert.Contains(" heads=", line);

        // A guessed keel of 3 measured at 4 gives the margin plus 1; measured at 2 it gives the
        // margin alone, so the offset never drops below the margin.
        float expected = inTable ? 0f : reef.UnknownKeelMargin + MathF.Max(keel, at.Keel) - at.Keel;
        Assert.Equal(expected, harness.Host.WorldReefDepthOffset, 3);
        // The closing space makes the whole number match, so 1.2 is not found inside 1.25.
        Assert.Contains(" offset=" + expected.ToString("0.##", CultureInfo.InvariantCulture) + " ", line);
        Assert.Equal(!inTable, capture.Contains(LogLevel.Warning, "DIVUVO_MVP_WORLD_REEF_KEEL_GUESSED world=reef ship=" + shipId));
        Assert.Equal(DivuvoWorldReefProfile.DeepWater(reef, at) + expected, harness.Host.WorldFishDeepWater(DivuvoWorlds.Reef.Fish!), 3);

        var native = Assert.IsType<DivuvoPelwickHostSession>(harness.Host.Session).Native;
        double bed = native.GetSettingDescriptor(SettingId.BedDepth).RequestedValue;
        Assert.Equal(DivuvoWorldPhysics.BedDepth(DivuvoWorlds.Reef, ship.ShipSizeWidth) + expected, bed, 2);

        // The measure belongs to its session: back on the open sea nothing of it is left.
        Assert.True(harness.Host.SwitchWorld("sea"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.Equal(0f, harness.Host.WorldReefDepthOffset);
    }

    [HostWindowFact]
    public void TheFirstHitOnTheReefOfASessionIsLoggedAndEveryHitCounted()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.Host.SwitchWorld("reef"));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntilSettled();
        var impacts = harness.Host.WorldPresentation!.SeabedImpacts;
        // A ship drifting at 3 and 4 units a second strikes the floor twice.
        var telemetry = new Telemetry { ShipMeanVelocityX = 3f, ShipMeanVelocityY = 4f };
        // The speed logged is the length of the velocity, √(9 + 16) = 5.00, and the position is
        // rounded to one decimal.
        impacts.NoteWorldIcebergImpact(12.34f, -5.66f, telemetry);
        impacts.NoteWorldIcebergImpact(13f, -5f, telemetry);

        Assert.Equal(2, harness.Host.WorldReefFeature.Hits);
        // Single proves that the second hit raised the count without writing another line.
        string line = Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_REEF_HIT ", StringComparison.Ordinal)).Text;
        Assert.StartsWith("DIVUVO_MVP_WORLD_REEF_HIT world=reef x=12.3 y=-5.7 speed=5.00 tide=In tick=", line);

        // The open sea has no reef to count.
        ulong reefSession = harness.Host.Session!.SessionId;
        Assert.True(harness.Host.SwitchWorld("sea"));
        // Waiting for a new session id as well keeps the still running reef session from passing
        // for the sea's.
        harness.RunUntil(() => harness.Host.State == AppState.Running && harness.Host.Session?.SessionId is { } id && id != reefSession,
            () => "the sea's session: " + harness.Host.ErrorText);
        // The impact handler is fetched again from the host, not reused from the reef session.
        harness.Host.WorldPresentation!.SeabedImpacts.NoteWorldIcebergImpact(1f, -5f, telemetry);
        Assert.Equal(0, harness.Host.WorldReefFeature.Hits);
    }
}
