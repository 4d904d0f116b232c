using Divuvo.World;

namespace Divuvo.Tests.World.Features;

/// <summary>The moon's meteors and the volcano's lava replay for the same session and ship: each seed mixes the
/// session's two halves with its own word and folds the ship's id in with the 32-bit FNV-1a; these values are what
/// earlier sessions drew.</summary>
public sealed class WorldFeatureSeedTests
{
    [Theory]
    [InlineData(0x100000002UL, "tug_s", 0x91F44271u)]
    [InlineData(123456789UL, "Frigate", 0x52D947ADu)]
    [InlineData(7UL, "", 0x4D4F4F49u)]
    [InlineData(7UL, null, 0x4D4F4F49u)]
    public void MeteorSeedIsTheSameForTheSameSessionAndShip(ulong session, string? ship, uint expected) =>
        Assert.Equal(expected, DivuvoMoonFeature.Seed(session, ship));

    [Theory]
    [InlineData(0x100000002UL, "tug_s", 0x62E658B6u)]
    [InlineData(123456789UL, "Frigate", 0x13985A0Au)]
    [InlineData(7UL, null, 0x564F4C44u)]
    public void LavaSeedIsTheSameForTheSameSessionAndShip(ulong session, string? ship, uint expected) =>
        Assert.Equal(expected, DivuvoVolcanoFeature.Seed(session, ship));
}
