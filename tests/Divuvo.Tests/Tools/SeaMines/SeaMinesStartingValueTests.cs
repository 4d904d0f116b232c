using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools.SeaMines;

namespace Divuvo.Tests.Tools.SeaMines;

/// <summary>What the sea mines of a freshly made host hold before any frame: their pools at their sizes, the seed and
/// the "not read yet" switch.</summary>
[Collection("ShipDataStatics")]
public sealed class SeaMinesStartingValueTests
{
    [Fact]
    public void SeaMinesStartsAtItsStartingValues()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data), toolWarmup: true);
        DivuvoSeaMines mines = harness.Host.SeaMines;
        Expect.All(
        [
            ("_mines", FeatureField.Of(mines, "_mines"), Expect.Array(44)),
            ("_mineFx", FeatureField.Of(mines, "_mineFx"), Expect.Array(48)),
            ("_mineJobs", FeatureField.Of(mines, "_mineJobs"), Expect.Array(64)),
            ("_mineBins", FeatureField.Of(mines, "_mineBins"), Expect.Array(256)),
            ("_mineBoxMin", FeatureField.Of(mines, "_mineBoxMin"), Expect.Array(2)),
            ("_mineBoxMax", FeatureField.Of(mines, "_mineBoxMax"), Expect.Array(2)),
            ("_mineBoxKnown", FeatureField.Of(mines, "_mineBoxKnown"), Expect.Array(2)),
            ("_mineCandidates", FeatureField.Of(mines, "_mineCandidates"), Expect.Array(44)),
            ("_mineCandidateBest", FeatureField.Of(mines, "_mineCandidateBest"), Expect.Array(44)),
            ("_mineSeed", FeatureField.Of(mines, "_mineSeed"), Expect.Number(0.47)),
            ("_mineMode", FeatureField.Of(mines, "_mineMode"), Expect.Number(-1)),
        ]);
    }
}
