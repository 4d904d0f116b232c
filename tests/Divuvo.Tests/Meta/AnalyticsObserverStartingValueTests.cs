/*
 * Compares the analytics state of a new host with two tables, each row giving a label, the value
 * read from the feature object and the expected start, all handed to
 * `HostFeatureObjectStartingValues.Check`. Counters and levels start at -1 and times at NaN,
 * because 0 could be a real count, level or clock reading.
 */
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Meta;

/// <summary>What the analytics observers of a freshly made host hold before any frame ran: the batch pool at its
/// size, the texts their rows start from, the lifetime counters not yet read and the "not yet" marks.</summary>
[Collection("ShipDataStatics")]
public sealed class AnalyticsObserverStartingValueTests
{
    /// <summary>
    /// The 24 batches are the limit that the gadget tests run into, where a 25th kind sends the
    /// first 24. Comparing NaN by less or greater is false in C#, so a time that was never marked
    /// cannot pass for an elapsed one; a start of 0 would look like a mark made at the beginning of
    /// the clock.
    /// </summary>
    [Fact]
    public void AnalyticsObserversStartAtTheirStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("gadget batches", f.AnalyticsGadgets.Batches, Expect.Array(24)),
        ("pause action", f.AnalyticsPause.PauseAction, Expect.Text("continue")),
        ("tool select source", f.AnalyticsShip.ToolSelectSource, Expect.Text("other")),
        ("current load reason", f.AnalyticsShip.CurrentLoadReason, Expect.Text("startup")),
        ("own window seconds", f.AnalyticsShip.OwnWindowSeconds, Expect.Number(5)),
        ("background cause", f.AnalyticsShip.BackgroundCause, Expect.Text("unknown")),
        ("insight idle seconds", f.AnalyticsShip.InsightIdleSeconds, Expect.Number(20)),
        ("restarts lifetime", f.AnalyticsShip.RestartsLifetime, Expect.Number(-1)),
        ("ship loads lifetime", f.AnalyticsShip.ShipLoadsLifetime, Expect.Number(-1)),
        ("insight perf level", f.AnalyticsWorld.InsightPerfLevel, Expect.Number(-1)),
        ("ships sunk lifetime", f.AnalyticsShip.SunkLifetime, Expect.Number(-1)),
        ("away started at", f.AnalyticsClock.AwayStartedAt, Expect.NaN),
        ("background at", f.AnalyticsShip.BackgroundAt, Expect.NaN),
        ("load requested at", f.AnalyticsShip.LoadRequestedAt, Expect.NaN),
        ("last restart at", f.AnalyticsShip.LastRestartAt, Expect.NaN),
        ("pause started at", f.AnalyticsPause.PauseStartedAt, Expect.NaN),
        ("observe started at", f.AnalyticsObservation.StartedAt, Expect.NaN),
        ("observe segment at", f.AnalyticsObservation.SegmentAt, Expect.NaN),
        ("own window marked at", f.AnalyticsShip.OwnWindowMarkedAt, Expect.NaN),
        ("insight last input at", f.AnalyticsShip.InsightLastInputAt, Expect.NaN),
        ("insight dock opened at", f.AnalyticsShip.InsightDockOpenedAt, Expect.NaN),
    });

    /// <summary>
    /// The labels are plain text for telling rows apart and differ from the members that are read.
    /// The hit speed starts at -1, which no real speed can be, and its time at NaN, so that a visit
    /// without a hit is distinct from one at 0 km/h.
    /// </summary>
    [Fact]
    public void ThePlaneVisitRecordStartsAtItsStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("_e16VisitAccess", f.AnalyticsPlaneVisit.VisitAccess, Expect.Text("free")),
        ("_e16Planes", f.AnalyticsPlaneVisit.Planes, Expect.EmptySet),
        ("_e16FlightPlane", f.AnalyticsPlaneVisit.FlightPlane, Expect.Text("none")),
        ("_e16Shares", f.AnalyticsPlaneVisit.Shares, Expect.List(16)),
        ("_e16HitKmh", f.AnalyticsPlaneVisit.HitKmh, Expect.Number(-1)),
        ("_e16HitAt", f.AnalyticsPlaneVisit.HitAt, Expect.NaN),
    });
}
