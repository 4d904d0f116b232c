/*
 * Checks the fixed table of god-mode cards in DivuvoGodCardCatalog. A card is looked up by id with
 * Find, and its Steps name the settings it touches. Step.ValueAt then gives the value for a ship
 * and a clock in seconds, which is how a law can ramp over time or differ for one ship.
 */
using Divuvo.Hud.God;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World;

/// <summary>The god-mode laws: finding cards, what they set, ramps in whole seconds and per-ship values.</summary>
public sealed class GodCardCatalogTests
{
    /// <summary>
    /// Null, empty and "none" all give the none card, while an unknown id or one in the wrong case
    /// gives null, so a caller can tell no law from a bad one.
    /// </summary>
    [Theory]
    [InlineData(null, "none")]
    [InlineData("", "none")]
    [InlineData("none", "none")]
    [InlineData("glass", "glass")]
    [InlineData("fire_sea", "fire_sea")]
    [InlineData("Glass", null)]
    [InlineData("atlantis", null)]
    public void FindIsOrdinalAndGivesTheNoneCardForNoLaw(string? id, string? found) =>
        Assert.Equal(found, DivuvoGodCardCatalog.Find(id)?.Id);

    [Theory]
    [InlineData("none", false)]
    [InlineData("", false)]
    [InlineData("atlantis", false)]
    [InlineData("fire_sea", true)]
    [InlineData("bermuda", true)]
    public void IsLawHoldsForTheSixLawCardsOnly(string id, bool law) => Assert.Equal(law, DivuvoGodCardCatalog.IsLaw(id));

    [Fact]
    public void TheTableListsSixLawsOnlyFireSeaOffThePageAndEverySettingItTouches()
    {
        Assert.Equal(["dead_sea", "jelly", "glass", "sieve", "bermuda", "fire_sea"], DivuvoGodCardCatalog.Cards.Select(c => c.Id));
        Assert.Equal(["fire_sea"], DivuvoGodCardCatalog.Cards.Where(c => !c.InPage).Select(c => c.Id));
        Assert.Equal([8u, 12u, 13u, 17u, 20u, 22u, 24u], DivuvoGodCardCatalog.Settings.Select(s => (uint)s));
        var touched = DivuvoGodCardCatalog.Cards.SelectMany(c => c.Steps).Select(s => s.Setting).Distinct().Order();
        // Settings is compared without removing duplicates, so a setting that is missing, unused
        // or listed twice fails.
        Assert.Equal(DivuvoGodCardCatalog.Settings.Order(), touched);
        foreach (SettingId setting in DivuvoGodCardCatalog.Settings)
        {
            Assert.False(DivuvoGodCardCatalog.NoneCard.Sets(setting));
        }

        Assert.Equal(["dead_sea", "bermuda", "fire_sea"], DivuvoGodCardCatalog.Cards.Where(c => c.HasSeaColours).Select(c => c.Id));
        Assert.All(DivuvoGodCardCatalog.Cards, c => Assert.Equal("god_hint_" + c.Id, c.HintKey));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(4.9f, 1f)]
    [InlineData(5.99f, 1f)]
    [InlineData(22.5f, 1f - 0.9f * 17f / 35f)]
    [InlineData(40f, 0.1f)]
    [InlineData(60f, 0.1f)]
    public void BermudaRampsBuoyancyDownInWholeSeconds(float clock, float factor)
    {
        DivuvoGodCardCatalog.Step step = DivuvoGodCardCatalog.Find("bermuda")!.Steps.Single();
        Assert.Equal(SettingId.BuoyancyScale, step.Setting);
        // The clock is cut to whole seconds and the ramp runs from 5 s to 40 s. At 22.5 that is 22
        // − 5 = 17 of 35 seconds, so the factor is 1 − 0.9 × 17/35, about 0.563.
        Assert.Equal(factor, step.ValueAt("any", clock), 5);
    }

    [Theory]
    [InlineData("lake-freighter-93a2907f1f", 0.35f)]
    [InlineData("galleon-675ff062ff", 0.2f)]
    [InlineData(null, 0.2f)]
    public void GlassHasAValueOfItsOwnForOneShip(string? ship, float factor)
    {
        DivuvoGodCardCatalog.Step step = DivuvoGodCardCatalog.Find("glass")!.Steps.Single();
        Assert.True(step.Relative);
        // One ship has 0.35 of its own; another ship, or none at all, gets the shared 0.2.
        Assert.Equal(factor, step.ValueAt(ship, 100f));
    }
}
