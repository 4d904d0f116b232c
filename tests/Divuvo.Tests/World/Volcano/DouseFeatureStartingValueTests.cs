/*
 * Each test hands WorldFeatureStartingValues.Check a function that builds rows of label, actual
 * value and expectation; Check makes a fresh host, runs no frame and compares the rows, so a
 * failure points at what construction stored.
 */
using Divuvo.Tests.Host;

namespace Divuvo.Tests.World.Features;

/// <summary>The volcano's douse and the deck's embers before the first volcano frame: their pools at their sizes and
/// no ember lit anywhere yet.</summary>
[Collection("ShipDataStatics")]
public sealed class DouseFeatureStartingValueTests
{
    /// <summary>
    /// The two water bomb arrays and the bomb pictures are all expected at 64 entries, so resizing
    /// one of these pools in the feature means changing its row here too.
    /// </summary>
    [Fact]
    public void DouseStartsAtItsStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("water bombs before", h.WorldDouse.WaterBombsBefore, Expect.Array(64)),
        ("water bombs now", h.WorldDouse.WaterBombsNow, Expect.Array(64)),
        ("bomb pictures", h.WorldDouse.BombPictures, Expect.Array(64)),
        ("flames", h.WorldDouse.Flames, Expect.Array(512)),
        ("douses", h.WorldDouse.DousePool, Expect.Array(4)),
        ("douse taps", h.WorldDouse.Taps, Expect.Array(24)),
        ("cool places", h.WorldDouse.CoolPlaces, Expect.Array(8)),
        ("seen explosions", h.WorldDouse.SeenExplosions, Expect.Array(8)),
    });

    /// <summary>
    /// The last lit point must start at -1, the mark for no ember lit yet; a default of 0 would
    /// fail this row.
    /// </summary>
    [Fact]
    public void DeckEmbersStartAtTheirStartingValues() => WorldFeatureStartingValues.Check(h => new (string, object?, Expect)[]
    {
        ("deck embers", h.WorldDeckEmberFeature.Embers, Expect.Array(6)),
        ("last lit point", h.WorldDeckEmberFeature.LastLitPoint, Expect.Number(-1)),
    });
}
