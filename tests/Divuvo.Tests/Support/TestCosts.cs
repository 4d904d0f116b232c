namespace Divuvo.Tests.Support;

/// <summary>
/// Measured wall seconds of the test classes that run in chains (a collection's classes one after another), by which
/// the shares are dealt. Kept from the slowest-class lists the test run prints at its end (each share records its
/// classes' times in <c>DIVUVO_TEST_TIMES</c>); a class not listed counts as a typical class of its kind. The figures
/// only steer the dealing: a stale one makes a share a little longer, never drops a test.
/// </summary>
public static class TestCosts
{
    /// <summary>Seconds for an unlisted class that opens a game window (about the median of those measured).</summary>
    public const double UnlistedWindow = 100;

    /// <summary>Seconds for any other unlisted class.</summary>
    public const double UnlistedOther = 5;

    public static double Of(TestPlace place) =>
        s_seconds.TryGetValue(place.Class, out double seconds) ? seconds
        : place.Class.Contains("Window", StringComparison.Ordinal) ? UnlistedWindow : UnlistedOther;

    private static readonly Dictionary<string, double> s_seconds = new(StringComparer.Ordinal)
    {
        ["Divuvo.Tests.Helicopter.HelicopterToolWindowTests"] = 357.0,
        ["Divuvo.Tests.Helicopter.HelicopterWindowTests"] = 175.0,
        ["Divuvo.Tests.Host.Features.World.DarazodozLeapWindowTests"] = 116.0,
        ["Divuvo.Tests.Host.Features.World.WorldHintWindowTests"] = 97.0,
        ["Divuvo.Tests.Crew.CrewDollCabinWindowTests"] = 60.0,
        ["Divuvo.Tests.Host.Stepping.WorldRoadWindowTests"] = 58.0,
        ["Divuvo.Tests.Host.Features.World.WorldVolcanoTests"] = 56.0,
        ["Divuvo.Tests.Crew.CrewDollHelicopterWindowTests"] = 49.0,
        ["Divuvo.Tests.Host.Features.Shipyard.ShipyardSeaWindowTests"] = 45.0,
        ["Divuvo.Tests.Host.Features.Shipyard.ShipyardSeaStandWindowTests"] = 43.0,
        ["Divuvo.Tests.Host.Features.Shipyard.ShipyardBulkheadsWindowTests"] = 43.0,
        ["Divuvo.Tests.Host.Features.World.WorldButtonWindowTests"] = 43.0,
        ["Divuvo.Tests.Docks.DudazudOfferWindowTests"] = 42.0,
        ["Divuvo.Tests.Host.Features.World.DarazodozVisitWindowTests"] = 40.9,
        ["Divuvo.Tests.Host.Features.World.KrakenTugWindowTests"] = 36.0,
        ["Divuvo.Tests.Docks.ShipDockWindowTests"] = 33.0,
        ["Divuvo.Tests.Host.Features.World.WorldLooksWindowTests"] = 31.0,
        ["Divuvo.Tests.Crew.CrewDollHeelWindowTests"] = 28.0,
        ["Divuvo.Tests.Host.Features.World.WorldFrostSessionTests"] = 26.7,
        ["Divuvo.Tests.Docks.WorldRentWindowTests"] = 24.0,
        ["Divuvo.Tests.Host.Features.World.KrakenVisitWindowTests"] = 23.0,
        ["Divuvo.Tests.Docks.RentOfferWindowTests"] = 22.0,
        ["Divuvo.Tests.Host.Features.Scenario.ScenarioRoadTests"] = 19.5,
        ["Divuvo.Tests.Host.Features.World.WorldPolarWindowTests"] = 18.0,
        ["Divuvo.Tests.Host.Features.World.WorldHintTests"] = 13.9,
        ["Divuvo.Tests.Host.Features.World.WorldSetupTests"] = 13.3,
        ["Divuvo.Tests.Crew.CrewDollsGalleonTests"] = 11.7,
        ["Divuvo.Tests.Audio.WorldSoundTests"] = 11.2,
        ["Divuvo.Tests.Presentation.CloudCatalogTests"] = 11.2,
        ["Divuvo.Tests.World.Fish.OwnFishWorldTests"] = 11.2,
    };
}
