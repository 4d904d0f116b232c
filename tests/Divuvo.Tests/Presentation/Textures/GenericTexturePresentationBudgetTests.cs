/*
 * Checks how many optional sprites the adaptive budget lets through, and which ones. Each frame
 * takes two steps: Prepare sees the whole stream and settles the admissions, then ShouldPresent is
 * asked sprite by sprite in stream order. The budget remembers its last selection, so the tests of
 * retention pass one Budget through several calls of Present. Expected winners are worked out with
 * the budget's own ranking, through RankOf, rather than written down.
 */
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;
using Budget = Divuvo.Presentation.DivuvoGenericTexturePresentationBudget;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The adaptive sprite budget: targets per level and ship, a stable rank, sprites shown last frame keeping their
/// places whatever the newcomers' ranks, shared identities sharing an admission, and sprites that are not
/// optional always drawn.
/// </summary>
public sealed class GenericTexturePresentationBudgetTests
{
    /// <summary>
    /// Level 0 shows all 400; level 1 allows 256 and levels 2 and 3 allow 128, split by each ship's
    /// share: 256 * 300 / 400 = 192. One sprite against 1000 has a share of only 0.128, yet keeps
    /// one place.
    /// </summary>
    [Theory]
    [InlineData(0, 300, 100, 300, 100)]
    [InlineData(1, 300, 100, 192, 64)]
    [InlineData(2, 300, 100, 96, 32)]
    [InlineData(2, 50, 40, 50, 40)]
    [InlineData(2, 0, 200, 0, 128)]
    [InlineData(3, 130, 0, 128, 0)]
    [InlineData(2, 1, 1000, 1, 127)]
    public void EachShipShowsItsShareOfTheLevelsBudget(int level, int ship0, int ship1, int shown0, int shown1)
    {
        var budget = new Budget();
        GenericTextureRenderSpec[] specs = [.. Sprites(0, ship0, 0), .. Sprites(1, ship1, 10_000)];
        budget.Prepare(specs, [], false, level);
        int[] presented = new int[2];
        foreach (GenericTextureRenderSpec s in specs)
        {
            if (budget.ShouldPresent(s, false))
            {
                presented[s.ShipId]++;
            }
        }
        Assert.Equal((shown0, shown1), (presented[0], presented[1]));
        Assert.Equal(ship0 + ship1, budget.PreparedOptionalCount);
        Assert.Equal(shown0 + shown1, budget.AdmittedOptionalCount);
    }

    [Fact]
    public void SpritesShownLastFrameKeepTheirPlacesAheadOfBetterRankedNewcomers()
    {
        var budget = new Budget();
        GenericTextureRenderSpec[] old = Sprites(0, 200, 0);
        HashSet<uint> first = Present(budget, old, 2);
        Assert.Equal(128, first.Count);
        Assert.Equal(0, budget.RetainedOptionalCount);
        Assert.Equal(first, Present(budget, old, 2)); // same sprites, same places
        Assert.Equal(128, budget.RetainedOptionalCount);

        // Newcomers that all outrank every sprite shown: none takes a place while the shown ones stay.
        ulong worstShown = old.Where(s => first.Contains(s.SourceOrdinal)).Max(RankOf);
        // A lower rank wins. Ordinals start at 1,000, clear of the old 0 to 199, and the large
        // pool is there to yield 100 sprites that rank ahead of the worst one shown.
        GenericTextureRenderSpec[] better = [.. Sprites(0, 20_000, 1_000).Where(s => RankOf(s) < worstShown).Take(100)];
        Assert.Equal(100, better.Length);
        // The newcomers stand first in the stream, so the old sprites can't owe their places to
        // their order.
        GenericTextureRenderSpec[] both = [.. better, .. old];
        Assert.Equal(first, Present(budget, both, 2));

        // When 28 of the shown ones are gone, the best-ranked newcomers fill exactly their places.
        GenericTextureRenderSpec[] thinned = [.. both.Where(s => !first.Contains(s.SourceOrdinal) || s.SourceOrdinal % 7 != 0 || s.SourceOrdinal > 196)];
        int gone = first.Count(o => o % 7 == 0 && o <= 196);
        HashSet<uint> third = Present(budget, thinned, 2);
        Assert.Equal(128, third.Count);
        Assert.Equal(128 - gone, budget.RetainedOptionalCount);
        Assert.Subset(third, new HashSet<uint>(first.Where(o => o % 7 != 0 || o > 196)));
        // These candidates include the 72 old sprites that missed a place as well as the 100
        // newcomers. The survivors (128 - gone) and the best of these (gone) add up to 128, so the
        // two subset checks fix the whole selection.
        uint[] bestNew = [.. thinned.Where(s => !first.Contains(s.SourceOrdinal)).OrderBy(RankOf).Take(gone).Select(s => s.SourceOrdinal)];
        Assert.Subset(third, new HashSet<uint>(bestNew));
    }

    [Fact]
    public void AFrameWithoutLoadForgetsTheSelection()
    {
        var budget = new Budget();
        GenericTextureRenderSpec[] specs = Sprites(0, 200, 0);
        Present(budget, specs, 2);
        Assert.Equal(200, Present(budget, specs, 0).Count);
        Present(budget, specs, 2);
        Assert.Equal(0, budget.RetainedOptionalCount);
    }

    [Fact]
    public void SpritesOfOneIdentityShareAnAdmission()
    {
        var budget = new Budget();
        GenericTextureRenderSpec[] specs = Sprites(0, 128, 0);
        // With the twin, 129 sprites compete for 128 places, and the identity ranked last holds
        // two of them, so it is left with a single admission.
        GenericTextureRenderSpec worst = specs.MaxBy(RankOf);
        GenericTextureRenderSpec twin = worst with { SourceOrdinal = 999 };
        GenericTextureRenderSpec[] withTwin = [.. specs, twin];
        HashSet<uint> shown = Present(budget, withTwin, 2);
        Assert.Contains(worst.SourceOrdinal, shown);
        Assert.DoesNotContain(twin.SourceOrdinal, shown); // one place for the identity: the first in stream order takes it

        HashSet<uint> both = Present(new Budget(), [worst, twin], 2);
        Assert.Equal([worst.SourceOrdinal, twin.SourceOrdinal], both);
    }

    /// <summary>
    /// Sprite builds optional sprites with flags 1, as group 14 in mode 2 or group 4 in mode 1.
    /// Each row, in mode 1, departs from those pairings.
    /// </summary>
    [Theory]
    [InlineData(2u, 4u)]
    [InlineData(1u, 5u)]
    [InlineData(3u, 14u)]
    public void SpritesThatAreNotOptionalAreAlwaysDrawn(uint flags, uint group)
    {
        var budget = new Budget();
        GenericTextureRenderSpec fixedSprite = new() { Flags = flags, TextureGroup = group, SourceMode = 1, VariantSeed = 0.5f, SourceOrdinal = 77 };
        GenericTextureRenderSpec[] specs = [.. Sprites(0, 300, 0), fixedSprite];
        Assert.Contains(77u, Present(budget, specs, 3));
        Assert.Equal(300, budget.PreparedOptionalCount);
    }

    [Fact]
    public void DelayedSmokeReplacesTheLiveSmoke()
    {
        var budget = new Budget();
        GenericTextureRenderSpec live = Sprite(0, 1, 14, 2), delayed = Sprite(0, 2, 14, 2), splash = Sprite(0, 3, 4, 1);
        budget.Prepare([live, splash], [delayed], true, 2);
        // The two counted are the splash and the delayed smoke; the live smoke is left out. The
        // second argument below is true for sprites of the live stream while delayed smoke is in
        // use, and false for the delayed sprite itself.
        Assert.Equal(2, budget.PreparedOptionalCount);
        Assert.False(budget.ShouldPresent(live, true));
        Assert.True(budget.ShouldPresent(splash, true));
        Assert.True(budget.ShouldPresent(delayed, false));
    }

    [Fact]
    public void RanksAreTheSplitMix64Finaliser()
    {
        // These are the first two outputs of SplitMix64 started from 0. Mix therefore adds the
        // increment before it scrambles: without that, Mix(0) would be 0.
        Assert.Equal(0xE220A8397B1DCDAFUL, Budget.Candidate.Mix(0));
        Assert.Equal(0x6E789E6AA1B965F4UL, Budget.Candidate.Mix(0x9e3779b97f4a7c15UL));
        var key = new Budget.Identity(7, 14, 2);
        Assert.Equal(Budget.Candidate.RankOf(key, 1), Budget.Candidate.RankOf(key, 1));
        Assert.NotEqual(Budget.Candidate.RankOf(key, 0), Budget.Candidate.RankOf(key, 1));
    }

    /// <summary>
    /// The parts add up to the total, and a ship with sprites keeps at least one place: 128 * 1000
    /// / 1001 is about 127.9, but the first ship stops at 127.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 128, 96, 32)]
    [InlineData(0, 5, 3, 0, 3)]
    [InlineData(5, 0, 3, 3, 0)]
    [InlineData(2, 3, 5, 2, 3)]
    [InlineData(1, 1000, 128, 1, 127)]
    [InlineData(1000, 1, 128, 127, 1)]
    public void TwoShipCountsSplitInProportion(int s0, int s1, int total, int e0, int e1) =>
        Assert.Equal((e0, e1), Budget.ResolveTwoShipPresentationCounts(s0, s1, total));

    /// <summary>
    /// In turn: a negative count, a total above the 2 sprites there are, and a total too small to
    /// give both ships a place. The error names the total in each case.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(1, 1, 3)]
    [InlineData(1, 1, 1)]
    public void ImpossibleTwoShipCountsAreRefused(int s0, int s1, int total)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Budget.ResolveTwoShipPresentationCounts(s0, s1, total));
        Assert.Equal("presentationCount", error.ParamName);
    }

    private static ulong RankOf(GenericTextureRenderSpec s) => Budget.Candidate.RankOf(Budget.Identity.Of(s), s.ShipId);

    private static HashSet<uint> Present(Budget budget, GenericTextureRenderSpec[] specs, int level)
    {
        budget.Prepare(specs, [], false, level);
        var shown = new HashSet<uint>();
        foreach (GenericTextureRenderSpec s in specs)
        {
            if (budget.ShouldPresent(s, false))
            {
                shown.Add(s.SourceOrdinal);
            }
        }
        return shown;
    }

    private static GenericTextureRenderSpec[] Sprites(uint ship, int count, int first) =>
        [.. Enumerable.Range(first, count).Select(i => Sprite(ship, (uint)i, (uint)(i % 2 == 0 ? 14 : 4), i % 2 == 0 ? 2u : 1u))];

    /// <summary>
    /// The seed keeps sprites apart: ordinal 250 gives 0.0025, and ship 1 adds a millionth, less
    /// than the step of 0.00001 between ordinals. Seeds repeat after 100,000 ordinals.
    /// </summary>
    private static GenericTextureRenderSpec Sprite(uint ship, uint ordinal, uint group, uint mode) => new()
    {
        ShipId = ship, SourceOrdinal = ordinal, TextureGroup = group, SourceMode = mode, Flags = 1,
        VariantSeed = (ordinal % 100_000) / 100_000f + 1e-6f * ship, Scale = 1f, Alpha = 1f,
    };
}
