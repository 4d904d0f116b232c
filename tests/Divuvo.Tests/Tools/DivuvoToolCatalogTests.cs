/*
 * Checks how DivuvoToolCatalog joins the player's tool selections to the native library's
 * capability table. CreateAvailablePlayerTools turns the capabilities of ToolInputRig into
 * definitions, which the tests look up by selection with Get and IndexOf. Some tools drive a
 * native tool, some are managed and have no capability, and those the library cannot route are
 * left out. Further tests cover a wrongly routed capability, the comparison of two catalogues, the
 * block of new tools and the match between selections and HUD icon ids.
 */
using Divuvo.Tests.Host;
using Divuvo.Tools;
using Divuvo.UI;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Tools;

/// <summary>The player tools bound to the library's capability catalogue: each drives the native tool it names,
/// with the gesture style the pipeline relies on, and tools the library cannot route are dropped.</summary>
public sealed class DivuvoToolCatalogTests
{
    /// <summary>
    /// Built once from the unchanged capabilities and shared. Tests that need other capabilities
    /// build a second catalogue and leave this one as it is.
    /// </summary>
    private static readonly DivuvoToolDefinition[] s_tools = DivuvoToolCatalog.CreateAvailablePlayerTools(ToolInputRig.Capabilities);

    /// <summary>
    /// Each row sets exactly one of the three gesture flags, so a tool either runs continuously or
    /// commits once, on press or on release. The alternate flag appears only on continuous tools
    /// here. Terrain drives the native tool named Landform, so the two enums cannot be matched by
    /// name.
    /// </summary>
    [Theory]
    // selection, native tool, continuous, one-shot on press, one-shot on release, alternate
    [InlineData(DivuvoToolSelection.Smash, ToolId.Smash, false, true, false, false)]
    [InlineData(DivuvoToolSelection.Saw, ToolId.Saw, true, false, false, true)]
    [InlineData(DivuvoToolSelection.Terrain, ToolId.Landform, true, false, false, true)]
    [InlineData(DivuvoToolSelection.WaterJet, ToolId.WaterJet, true, false, false, false)]
    [InlineData(DivuvoToolSelection.FuseBomb, ToolId.FuseBomb, false, true, false, false)]
    [InlineData(DivuvoToolSelection.DustWave, ToolId.DustWave, false, false, true, false)]
    [InlineData(DivuvoToolSelection.Move, ToolId.Move, true, false, false, true)]
    [InlineData(DivuvoToolSelection.Lamp, ToolId.Lamp, false, true, false, false)]
    [InlineData(DivuvoToolSelection.Tornado, ToolId.Tornado, true, false, false, false)]
    public void NativeToolsBindToTheirCapability(DivuvoToolSelection selection, ToolId tool, bool continuous, bool onPress, bool onRelease, bool alternate)
    {
        DivuvoToolDefinition d = DivuvoToolCatalog.Get(s_tools, selection);
        Assert.True(d.HasCapability);
        Assert.True(d.UsesNativeLifecycle);
        Assert.Equal(tool, d.NativeToolId);
        Assert.Equal((continuous, onPress, onRelease, alternate),
            (d.UsesContinuousNativeLifecycle, d.CommitsNativeOnPress, d.CommitsNativeOnRelease, d.SupportsAlternate));
        Assert.True(d.IsWorldTool);
    }

    [Theory]
    [InlineData(DivuvoToolSelection.FishCall)]
    public void ToolsTheLibraryCannotRouteAreDropped(DivuvoToolSelection selection)
    {
        Assert.Equal(-1, DivuvoToolCatalog.IndexOf(s_tools, selection));
        // Get does not throw for a dropped tool: it still returns a definition, one without a
        // native lifecycle. IndexOf is what tells a missing tool from a managed one.
        Assert.False(DivuvoToolCatalog.Get(s_tools, selection).UsesNativeLifecycle);
    }

    [Theory]
    [InlineData(DivuvoToolSelection.Camera, false)]
    [InlineData(DivuvoToolSelection.Destroy, true)]
    [InlineData(DivuvoToolSelection.Helicopter, true)]
    [InlineData(DivuvoToolSelection.AcidCloud, true)]
    [InlineData(DivuvoToolSelection.Furniture, true)]
    [InlineData(DivuvoToolSelection.Human, true)]
    public void ManagedToolsStayWithoutACapability(DivuvoToolSelection selection, bool worldTool)
    {
        DivuvoToolDefinition d = DivuvoToolCatalog.Get(s_tools, selection);
        // Presence is checked first, because Get also answers for a missing selection and its
        // result could pass for a managed tool.
        Assert.True(DivuvoToolCatalog.IndexOf(s_tools, selection) >= 0);
        Assert.False(d.HasCapability);
        Assert.Equal(ToolId.None, d.NativeToolId);
        Assert.Equal(worldTool, d.IsWorldTool);
        Assert.Equal(0f, d.RadiusDefault);
    }

    [Fact]
    public void EveryPlayerCatalogueToolIsAvailableAndNamedByItsSelection()
    {
        Assert.Equal(DivuvoToolCatalog.PlayerCatalogCount, DivuvoToolCatalog.CountAvailablePlayerCatalogTools(s_tools));
        Assert.Equal("Smash", DivuvoToolCatalog.Get(s_tools, DivuvoToolSelection.Smash).Label);
        // Repeats are removed before counting, so the order must name that many different
        // selections.
        Assert.Equal(DivuvoToolCatalog.PlayerCatalogCount, DivuvoToolCatalog.FullPlayerCatalogOrder.Distinct().Count());
    }

    [Fact]
    public void ACapabilityRoutedToAnotherNativeToolIsRefusedAtLoad()
    {
        ToolCapability[] capabilities = (ToolCapability[])ToolInputRig.Capabilities.Clone();
        // The table is indexed by SourceToolId while CommandToolId holds a ToolId, so a row can
        // point at another tool. Building the catalogue must then fail with an error that names
        // the row's tool. The edit is made on a cloned array because the rig's own serves the
        // other tests.
        capabilities[(int)SourceToolId.Saw].CommandToolId = (uint)ToolId.Smash;
        var error = Assert.Throws<InvalidOperationException>(() => DivuvoToolCatalog.CreateAvailablePlayerTools(capabilities));
        Assert.Contains("Saw", error.Message);
    }

    [Fact]
    public void EquivalenceComparesEveryCapabilityField()
    {
        DivuvoToolDefinition[] same = DivuvoToolCatalog.CreateAvailablePlayerTools(ToolInputRig.Capabilities);
        // The two arrays were built separately, so this holds only if definitions are compared by
        // value and not by array identity.
        Assert.True(DivuvoToolCatalog.AreEquivalent(s_tools, same));
        ToolCapability[] changed = (ToolCapability[])ToolInputRig.Capabilities.Clone();
        changed[(int)SourceToolId.Smash].RadiusMax += 1f;
        Assert.False(DivuvoToolCatalog.AreEquivalent(s_tools, DivuvoToolCatalog.CreateAvailablePlayerTools(changed)));
        // The slice lacks the first tool, so both its length and its positions differ.
        Assert.False(DivuvoToolCatalog.AreEquivalent(s_tools, s_tools.AsSpan(1)));
    }

    /// <summary>
    /// The index counts from selection 40, so 50 gives 10. For 39 the test supplies -1 itself and
    /// never calls Index, so the row says nothing about what Index returns outside the block.
    /// </summary>
    [Theory]
    [InlineData(40, true, 0)]
    [InlineData(50, true, 10)]
    [InlineData(39, false, -1)]
    public void NewToolsAreTheBlockFromAcidCloud(int selection, bool isNew, int index)
    {
        Assert.Equal(isNew, DivuvoNewTools.Is((DivuvoToolSelection)selection));
        Assert.Equal(index, isNew ? DivuvoNewTools.Index((DivuvoToolSelection)selection) : -1);
    }

    [Fact]
    public void EveryToolIsItsOwnIconAndNameRow()
    {
        // The HUD casts a selection to its icon id to find the tool's icon and its name in every language.
        Assert.Equal(Enum.GetNames<DivuvoToolSelection>(), Enum.GetNames<DivuvoUiToolIconId>());
        // Equal name lists prove the same order but not the same numbers: values 0, 1, 3 and 0, 1,
        // 2 could carry the same names. The HUD casts the number, so each value is cast and
        // compared as well.
        foreach (DivuvoToolSelection selection in Enum.GetValues<DivuvoToolSelection>())
        {
            Assert.Equal(selection.ToString(), ((DivuvoUiToolIconId)(int)selection).ToString());
        }
    }
}
