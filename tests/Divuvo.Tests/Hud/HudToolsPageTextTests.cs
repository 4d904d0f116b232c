/*
 * Builds a HUD view from its template in a headless engine, hands its tools page thirty catalogue
 * entries, and reads the count and page labels before and after a search. No frame is run: Refresh
 * and SetSearch must rewrite the labels before they return.
 */
using Divuvo.Engine.Core;
using Divuvo.Hud;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Template;
using Divuvo.Hud.Tools;
using Divuvo.Tools;

namespace Divuvo.Tests.Hud;

/// <summary>The tools page's own count and page lines: the filtered count in "{0} TOOLS" and "PAGE {0} / {1}", in
/// capitals whatever the language's casing, following the filter and the search.</summary>
[Collection(Divuvo.Tests.Localisation.LocalisationCollection.Name)]
public sealed class HudToolsPageTextTests : IDisposable
{
    private readonly EngineApp _app = new(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });

    public void Dispose() => _app.Dispose();

    [Fact]
    public void TheCountAndPageLinesReadInCapitalsAndFollowTheSearch()
    {
        Divuvo.Tests.Localisation.TextState.Reset("en");
        DivuvoHudView hud = DivuvoHudTemplateBuilder.Build(null);
        hud.Initialize(DivuvoHudResources.LoadPresentation());
        DivuvoHudToolsView tools = hud.ToolsView!;
        tools.Bind(_ => { }, null);
        // The expected count comes from this array's length, and the page total from the view
        // itself, so the check on PageCount below is what proves that paging happens.
        DivuvoToolSelection[] order = DivuvoToolCatalog.FullPlayerCatalogOrder.Take(30).ToArray();
        DivuvoHudToolEntry[] entries = order.Select((s, i) => new DivuvoHudToolEntry(i, DivuvoToolCatalog.Name(s), DivuvoToolCatalog.Name(s), "∞", null,
            DivuvoHudToolClassification.Classify(s), true)).ToArray();
        tools.Refresh(entries, 0);
        Assert.Equal((order.Length + " TOOLS", "PAGE 1 / " + tools.PageCount), (tools.CountLabel!.Text, tools.PageLabel!.Text));
        Assert.True(tools.PageCount > 1, "thirty tools fill more than one page");

        // Padding and lower case must not matter to the search. One match still reads "1 TOOLS",
        // as the format has no singular.
        tools.SetSearch("  " + entries[3].StableId.ToLowerInvariant() + " ");
        Assert.Equal(("1 TOOLS", "PAGE 1 / 1"), (tools.CountLabel.Text, tools.PageLabel.Text));
    }
}
