using Divuvo.Hud.Tools;

namespace Divuvo.Tests.Hud;

/// <summary>When the tools page must make its entries again: only when something its cells show has changed.</summary>
public sealed class HudToolUsageTests
{
    /// <summary>The helicopter's saucer look changes its icon and the plane's order changes the list: either makes
    /// the entries stale, and an unchanged refresh does not.</summary>
    [Fact]
    public void TheEntriesGoStaleWhenTheSaucerLookOrThePlanesOrderChangesAndOnlyThen()
    {
        var usage = new DivuvoHudToolUsage();
        Assert.True(usage.Changed(null, ufo: false, planeOrder: false), "the first refresh makes the entries");
        Assert.False(usage.Changed(null, ufo: false, planeOrder: false), "nothing changed");
        Assert.True(usage.Changed(null, ufo: true, planeOrder: false), "the helicopter now looks like a saucer");
        Assert.False(usage.Changed(null, ufo: true, planeOrder: false), "still the saucer");
        Assert.True(usage.Changed(null, ufo: true, planeOrder: true), "the plane's tool order");
        Assert.True(usage.Changed(null, ufo: false, planeOrder: false), "both back");
    }
}
