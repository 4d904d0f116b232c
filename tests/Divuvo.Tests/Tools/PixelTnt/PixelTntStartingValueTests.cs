using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.PixelTnt;

namespace Divuvo.Tests.Tools.PixelTnt;

/// <summary>What pixel TNT of a freshly made host holds before any frame: its tables at their sizes, the seed, the
/// night light and the "not yet" markers.</summary>
[Collection("ShipDataStatics")]
public sealed class PixelTntStartingValueTests
{
    [Fact]
    public void PixelTntStartsAtItsStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoPixelTnt tnt = harness.Host.PixelTnt;
        Expect.All(
        [
            ("_tntCubes", FeatureField.Of(tnt, "_tntCubes"), Expect.Array(96)),
            ("_tntBlasts", FeatureField.Of(tnt, "_tntBlasts"), Expect.Array(40)),
            ("_tntBits", FeatureField.Of(tnt, "_tntBits"), Expect.Array(1200)),
            ("_tntDents", FeatureField.Of(tnt, "_tntDents"), Expect.Array(768)),
            ("_tntWaiting", FeatureField.Of(tnt, "_tntWaiting"), Expect.Array(48)),
            ("_tntBigDents", FeatureField.Of(tnt, "_tntBigDents"), Expect.Array(128)),
            ("_tntHoles", FeatureField.Of(tnt, "_tntHoles"), Expect.Array(128)),
            ("_tntRims", FeatureField.Of(tnt, "_tntRims"), Expect.Array(768)),
            ("_tntRimAt", FeatureField.Of(tnt, "_tntRimAt"), Expect.Array(64)),
            ("_tntRimOut", FeatureField.Of(tnt, "_tntRimOut"), Expect.Array(64)),
            ("_tntRimVertex", FeatureField.Of(tnt, "_tntRimVertex"), Expect.Array(64)),
            ("_tntRimShip", FeatureField.Of(tnt, "_tntRimShip"), Expect.Array(64)),
            ("_tntRimBest", FeatureField.Of(tnt, "_tntRimBest"), Expect.Array(64)),
            ("_tntNight", FeatureField.Of(tnt, "_tntNight"), Expect.Number(1)),
            ("_tntSeed", FeatureField.Of(tnt, "_tntSeed"), Expect.Number(0.37)),
            ("_tntVertices", FeatureField.Of(tnt, "_tntVertices"), Expect.Jagged(2)),
            ("_tntMember", FeatureField.Of(tnt, "_tntMember"), Expect.Jagged(2)),
            ("_tntPoints", FeatureField.Of(tnt, "_tntPoints"), Expect.Array(2)),
            ("_tntTop", FeatureField.Of(tnt, "_tntTop"), Expect.Jagged(2)),
            ("_tntTopFrom", FeatureField.Of(tnt, "_tntTopFrom"), Expect.Array(2)),
            ("_tntTopCount", FeatureField.Of(tnt, "_tntTopCount"), Expect.Array(2)),
            ("_tntBlown", FeatureField.Of(tnt, "_tntBlown"), Expect.Array(3)),
            ("_tntMode", FeatureField.Of(tnt, "_tntMode"), Expect.Number(-1)),
            ("_tntHullFrame", FeatureField.Of(tnt, "_tntHullFrame"), Expect.Number(-1)),
            ("_tntFlashAt", FeatureField.Of(tnt, "_tntFlashAt"), Expect.NegativeInfinity),
            ("_tntRows", FeatureField.Of(tnt, "_tntRows"), Expect.Array(0)),
        ]);
    }
}
