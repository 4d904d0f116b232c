/*
 * Checks the cell pools at two levels: one test builds the whole HUD and compares its pools with
 * the presentation's capacities and the pages' cells, while the others work on small pools that
 * the Pool helper assembles by hand. xUnit creates a new instance of the class for each test, so
 * each runs with its own headless app, which Dispose closes afterwards. The helper returns a pool
 * that has its references and cells but has not been warmed, baked or given a presentation, so
 * each test makes the calls its assertions depend on.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud;
using Divuvo.Hud.Layout;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;

namespace Divuvo.Tests.Hud;

/// <summary>The catalogue grids' bounded cell pools: the built HUD's pools hold exactly the baked cards of the tools
/// and ships pages (the pages' cells sit on the same cards) and the electrical grid's, warmed and dressed at
/// initialisation; a pool never gives more cells than it baked, shows cells as a prefix, and its cells report presses
/// only while bound.</summary>
[Collection("ShipDataStatics")]
public sealed class HudCellPoolTests : IDisposable
{
    private readonly EngineApp _app = new(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });

    public void Dispose() => _app.Dispose();

    [Fact]
    public void TheBuiltHudsPoolsHoldThePagesCardsAtTheirCapacitiesAndTheElectricalGridStartsHidden()
    {
        DivuvoHudView hud = DivuvoHudTemplateBuilder.Build(null);
        DivuvoHudPresentationData presentation = DivuvoHudResources.LoadPresentation();
        // Must come before the checks below: they read the presentation, the touch size and the
        // hidden state that the pools have after initialisation.
        hud.Initialize(presentation);

        // Null page cells mark the grid that shares no cards with a page, which selects the other
        // branch of the checks below.
        var pools = new (DivuvoHudCellPool? Pool, int Capacity, IReadOnlyList<Component>? PageCells)[]
        {
            (hud.ToolPool, presentation.ToolCellCapacity, hud.ToolsView!.Cells.ToArray()),
            (hud.ShipPool, presentation.ShipCellCapacity, hud.ShipsView!.Cells.ToArray()),
            (hud.ElectricalPool, presentation.ElectricalCellCapacity, null),
        };
        foreach ((DivuvoHudCellPool? pool, int capacity, IReadOnlyList<Component>? pageCells) in pools)
        {
            Assert.NotNull(pool);
            Assert.Equal((capacity, capacity), (pool.PrewarmCount, pool.Capacity));
            Assert.Same(presentation, pool.Presentation);
            for (int i = 0; i < capacity; i++)
            {
                DivuvoHudCellView cell = pool.GetCell(i);
                // Nothing has been bound yet, and -1 is the index of an unbound cell.
                Assert.Equal(-1, cell.BoundIndex);
                // The minimum width comes from the presentation, so a match shows that this cell
                // was dressed and not merely created.
                Assert.Equal(presentation.MinimumTouchTarget.X, cell.GameObject.GetComponent<Engine.UI.Layout.LayoutElement>()!.MinWidth);
                if (pageCells is not null)
                {
                    // The page's card and the pool's cell are one card, in the same order; the page's cell takes the
                    // presses once the page is bound, so the pool's adds no listener of its own.
                    Assert.Same(pageCells[i].GameObject, cell.GameObject);
                    Assert.Equal(0, cell.Button!.OnClick.ListenerCount);
                }
                else
                {
                    Assert.False(cell.GameObject.ActiveSelf, "electrical cell " + i + " is hidden until something fills it");
                }
            }
        }

        // Destroyed at once because this test runs no further frames.
        EngineObject.DestroyImmediate(hud.GameObject);
    }

    [Fact]
    public void APoolGivesNoMoreThanItBakedAndShowsItsCellsAsAPrefixWithoutTouchingBindings()
    {
        // One cell short of the prewarm count: configuring the pool accepts the shortage, and only
        // Warm throws.
        DivuvoHudCellPool nineteen = Pool("Short Pool", baked: 19, prewarm: 20, out _);
        Assert.Equal("HUD pool 'Short Pool' baked 19 cells, but its bounded page capacity is 20",
            Assert.Throws<InvalidOperationException>(nineteen.Warm).Message);

        DivuvoHudCellPool pool = Pool("Grid Pool", baked: 4, prewarm: 4, out DivuvoHudCellView[] cells);
        pool.Bake();
        Assert.All(cells, c => Assert.False(c.GameObject.ActiveSelf));
        // The message counts cells while the argument is an index, so asking for index 4 is
        // reported as a request for 5 cells.
        Assert.Equal("HUD pool 'Grid Pool' requested 5 cells, but its bounded page capacity is 4",
            Assert.Throws<InvalidOperationException>(() => pool.GetCell(4)).Message);
        Assert.Same(cells[3], pool.GetCell(3));
        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => pool.GetCell(-1)).ParamName);
        Assert.Equal("visibleCount", Assert.Throws<ArgumentOutOfRangeException>(() => pool.SetVisibleCount(-1)).ParamName);
        // Assert.Throws matches the exact exception type, so a null entry must raise
        // ArgumentException itself, not a type derived from it.
        Assert.Equal("cells", Assert.Throws<ArgumentException>(() => pool.ConfigureBakedCells([cells[0], null])).ParamName);
        // Gives the full list again, so the checks below do not depend on what the refused call
        // left behind.
        pool.ConfigureBakedCells(cells);

        // The bound index 7 differs from the cell's position 1, so the two cannot be mistaken for
        // each other below.
        pool.GetCell(1).Bind(7, "Tug", "CONTROLS 2", null, _ => { });
        // Cell 1 is shown, hidden and shown again by these counts, so its binding is checked
        // across both changes.
        foreach (int shown in new[] { 2, 0, 4 })
        {
            pool.SetVisibleCount(shown);
            // With 2 shown, the expected states are true, true, false, false.
            Assert.Equal(Enumerable.Range(0, 4).Select(i => i < shown), cells.Select(c => c.GameObject.ActiveSelf));
            Assert.Equal((7, "Tug"), (cells[1].BoundIndex, cells[1].PrimaryLabel!.Text));
        }
    }

    [Fact]
    public void ACellReportsPressesOnlyWhileBoundAndASelectedDisabledCellKeepsItsOverlay()
    {
        DivuvoHudCellPool pool = Pool("Cells", baked: 1, prewarm: 1, out DivuvoHudCellView[] cells);
        DivuvoHudPresentationData presentation = DivuvoHudResources.LoadPresentation();
        pool.ApplyPresentation(presentation);
        DivuvoHudCellView cell = cells[0];
        var pressed = new List<int>();

        // The click event is raised before, during and after the binding, and only the middle one
        // may add the bound index 3 to the list.
        cell.Button!.OnClick.Invoke();
        cell.Bind(3, "Smash", null, null, pressed.Add);
        cell.Button.OnClick.Invoke();
        cell.ClearBinding();
        cell.Button.OnClick.Invoke();
        Assert.Equal([3], pressed);
        Assert.Equal((-1, string.Empty), (cell.BoundIndex, cell.PrimaryLabel!.Text));

        // Selected first and disabled second: the background must take the disabled colour while
        // the overlay keeps the accent colour at 0.28 opacity.
        cell.SetSelected(true);
        cell.SetInteractable(false);
        Assert.Equal(presentation.DisabledButtonColor, cell.Background!.Color);
        Assert.Equal(new UiColor(presentation.AccentColor.R, presentation.AccentColor.G, presentation.AccentColor.B, 0.28f), cell.Selection!.Color);
        cell.SetSelected(false);
        Assert.Equal(0f, cell.Selection.Color.A);
    }

    /// <summary>
    /// Builds a grid of baked cells with a pool on it. The baked and prewarm counts are separate so
    /// that a test can make them disagree.
    /// </summary>
    private static DivuvoHudCellPool Pool(string name, int baked, int prewarm, out DivuvoHudCellView[] cells)
    {
        RectTransform grid = RectTransform.Create(name);
        cells = new DivuvoHudCellView[baked];
        for (int i = 0; i < baked; i++)
        {
            RectTransform rect = RectTransform.Create("Cell " + i, grid);
            Image background = rect.GameObject.AddComponent<Image>();
            var button = rect.GameObject.AddComponent<Engine.UI.Widgets.Button>();
            Image selection = RectTransform.Create("Selection", rect).GameObject.AddComponent<Image>();
            Image icon = RectTransform.Create("Icon", rect).GameObject.AddComponent<Image>();
            var primary = RectTransform.Create("Name", rect).GameObject.AddComponent<Engine.UI.Text.TextLabel>();
            var secondary = RectTransform.Create("Usage", rect).GameObject.AddComponent<Engine.UI.Text.TextLabel>();
            cells[i] = rect.GameObject.AddComponent<DivuvoHudCellView>();
            cells[i].ConfigureReferences(button, background, selection, icon, primary, secondary, rect.GameObject.AddComponent<Engine.UI.Layout.LayoutElement>());
        }

        DivuvoHudCellPool pool = grid.GameObject.AddComponent<DivuvoHudCellPool>();
        // The first cell exists only when something was baked; indexing the empty array would
        // throw.
        pool.ConfigureReferences(grid, baked > 0 ? cells[0] : null!, prewarm);
        pool.ConfigureBakedCells(cells);
        return pool;
    }
}
