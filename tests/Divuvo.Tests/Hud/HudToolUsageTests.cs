using Divuvo.Hud.Tools;
using static Divuvo.Native.NativeApi;
using Divuvo.Tools;

namespace Divuvo.Tests.Hud;

/// <summary>The tools page's usage line of a tool, and when the page must make its entries again: only when
/// something its cells show has changed.</summary>
[Collection(Divuvo.Tests.Localisation.LocalisationCollection.Name)]
public sealed class HudToolUsageTests
{
    /// <summary>A tool the library does not drive reads UNAVAILABLE; otherwise no limit reads ∞, a limit LIMIT n,
    /// and a bomb its placed count against the limit, or INSTALLED without one. The game's own tools are usable.</summary>
    [Theory]
    [InlineData(DivuvoToolSelection.Smash, ToolAvailability.GenericCommand, ToolCapacityKind.None, 0u, "∞", true)]
    [InlineData(DivuvoToolSelection.Smash, ToolAvailability.GenericCommand, ToolCapacityKind.None, 5u, "∞", true)]
    [InlineData(DivuvoToolSelection.Smash, ToolAvailability.GenericCommand, ToolCapacityKind.Gadget, 5u, "LIMIT 5", true)]
    [InlineData(DivuvoToolSelection.Smash, ToolAvailability.BlockedDependency, ToolCapacityKind.None, 0u, "UNAVAILABLE", false)]
    [InlineData(DivuvoToolSelection.FuseBomb, ToolAvailability.NotImplemented, ToolCapacityKind.None, 0u, "UNAVAILABLE", false)]
    [InlineData(DivuvoToolSelection.FuseBomb, ToolAvailability.GenericCommand, ToolCapacityKind.None, 0u, "0 INSTALLED", true)]
    [InlineData(DivuvoToolSelection.FuseBomb, ToolAvailability.GenericCommand, ToolCapacityKind.None, 8u, "0/8", true)]
    public void TheUsageLineSaysWhetherAndHowFarTheToolMayBeUsed(DivuvoToolSelection selection, ToolAvailability availability,
        ToolCapacityKind kind, uint limit, string text, bool available)
    {
        Divuvo.Tests.Localisation.TextState.Reset("en");
        var capability = new ToolCapability { Availability = (uint)availability, CapacityKind = (uint)kind, CapacityLimit = limit };
        DivuvoToolDefinition tool = DivuvoToolCatalog.Row(selection).WithCapability(capability);
        Assert.Equal((text, available), (DivuvoHudToolUsage.Label(tool, null), tool.IsAvailable));
        Assert.True(new DivuvoToolDefinition(selection, ToolId.None, null).IsAvailable, "a tool the game runs itself");
    }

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
