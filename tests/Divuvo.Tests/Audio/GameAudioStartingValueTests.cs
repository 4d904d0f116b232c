using Divuvo.Tests.Host;
using Divuvo.Tests.Meta;

namespace Divuvo.Tests.Audio;

/// <summary>What the game's sound holds before its first frame: the output meter's buffer at its size and no hull
/// sample taken yet.</summary>
[Collection("ShipDataStatics")]
public sealed class GameAudioStartingValueTests
{
    [Fact]
    public void GameAudioStartsAtItsStartingValues() => HostFeatureObjectStartingValues.Check(f => new (string, object?, Expect)[]
    {
        ("output meter buffer", f.Audio.MeterBuffer, Expect.Array(256)),
        ("hull sample age", f.Audio.HullSampleAge, Expect.PositiveInfinity),
    });
}
