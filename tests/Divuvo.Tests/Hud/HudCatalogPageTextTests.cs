/*
 * Builds the HUD in a headless app, fills the tools page and the ships page with made-up entries,
 * and checks the text of their labels. Each test resets the language to English before building,
 * then binds the page, refreshes it and reads the labels again after every change. Expected page
 * totals come from the view's own PageCount, so a different page size doesn't break them.
 */
using Divuvo.Catalogue;
using Divuvo.Engine.Core;
using Divuvo.Hud;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Ships;
using Divuvo.Hud.Template;
using Divuvo.Hud.Tools;
using Divuvo.Tools;

namespace Divuvo.Tests.Hud;

/// <summary>The catalogue pages' own lines, in capitals whatever the language's casing: the tools page's "{0} TOOLS"
/// and "PAGE {0} / {1}", following the search; the ships page's "{0} AVAILABLE", its page line, and the candidate's
/// "CONTROLS {0}" and SELECT / SELECTED key.</summary>
[Collection(Divuvo.Tests.Localisation.LocalisationCollection.Name)]
public sealed class HudCatalogPageTextTests : IDisposable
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
        DivuvoToolSelection[] order = DivuvoToolCatalog.FullPlayerCatalogOrder.Take(30).ToArray();
        // The tool's name serves as both id and label, so the search below matches on the same
        // word whichever of the two is compared.
        DivuvoHudToolEntry[] entries = order.Select((s, i) => new DivuvoHudToolEntry(i, DivuvoToolCatalog.Name(s), DivuvoToolCatalog.Name(s), "∞", null,
            DivuvoHudToolClassification.Classify(s), true)).ToArray();
        tools.Refresh(entries, 0);
        Assert.Equal((order.Length + " TOOLS", "PAGE 1 / " + tools.PageCount), (tools.CountLabel!.Text, tools.PageLabel!.Text));
        Assert.True(tools.PageCount > 1, "thirty tools fill more than one page");

        // Padding and lower case must not matter: the search still finds exactly one tool, and the
        // page total falls back to 1.
        tools.SetSearch("  " + entries[3].StableId.ToLowerInvariant() + " ");
        Assert.Equal(("1 TOOLS", "PAGE 1 / 1"), (tools.CountLabel.Text, tools.PageLabel.Text));
    }

    [Fact]
    public void TheShipsPageSaysHowManyAreAvailableAndWhetherTheCandidateIsTheShipAtSea()
    {
        Divuvo.Tests.Localisation.TextState.Reset("en");
        DivuvoHudView hud = DivuvoHudTemplateBuilder.Build(null);
        hud.Initialize(DivuvoHudResources.LoadPresentation());
        DivuvoHudShipsView ships = hud.ShipsView!;
        ships.Bind(_ => { }, null, null);
        // The fourth value, i % 4, is the controls count: ship 3 gets 3, which the candidate's
        // line later shows as "CONTROLS 3".
        DivuvoHudShipEntry[] fleet = Enumerable.Range(0, 16).Select(i =>
        {
            var ship = new DivuvoShipCatalogEntry { Id = "ship-" + i, DisplayName = "Ship " + i };
            return new DivuvoHudShipEntry(i, ship.Id, ship.DisplayName, i % 4, ship, true, false, -1);
        }).ToArray();
        // Index 0 is the ship in use and also becomes the candidate, hence SELECTED.
        ships.Refresh(fleet, 0);
        Assert.Equal(("16 AVAILABLE", "PAGE 1 / " + ships.PageCount), (ships.CountLabel!.Text, ships.PageLabel!.Text));
        Assert.Equal(0, ships.CandidateEntryIndex);
        Assert.Equal("SELECTED", ships.SelectButtonLabel!.Text);

        // Only the candidate moves; the ship in use is still 0, so the key turns to SELECT.
        ships.SetCandidate(3);
        Assert.Equal(("SELECT", "CONTROLS 3"), (ships.SelectButtonLabel.Text, ships.CandidateControlsLabel!.Text));

        // An empty fleet with -1 for no ship still reads as page 1 of 1, not 0, and the key
        // doesn't claim SELECTED.
        ships.Refresh([], -1);
        Assert.Equal(("0 AVAILABLE", "PAGE 1 / 1", "SELECT"), (ships.CountLabel.Text, ships.PageLabel.Text, ships.SelectButtonLabel.Text));
    }
}
