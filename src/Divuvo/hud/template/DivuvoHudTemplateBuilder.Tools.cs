/*
 * Builds the tools page of the HUD and holds the helpers for selection marks, pool cells and pools
 * that the ships page uses too. BuildToolsPage makes the header, filters, cards, pool, pager and
 * quick slot chooser, and hands them to the page's view. It then adds a catalogue layout to the
 * host and gives it those same pieces, some looked up by name, so that step has to follow their
 * making. ToolCell puts two cell components on each card: the page's own first, then the pool's
 * through PoolCell.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Tools;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Template;

public static partial class DivuvoHudTemplateBuilder
{
    /// <summary>
    /// Sets the length of the page's cell array and of the baked array alike, so it is the pool's
    /// page capacity as well; BakePool needs it to be at least 1.
    /// </summary>
    public const int ToolCellCount = 20;

    /// <summary>
    /// Returns the page's view; the page's root object, the grid and the pool go out beside it for
    /// the caller to wire further. No cell size is set on the grid here, so the cards have no final
    /// size when this returns.
    /// </summary>
    private static DivuvoHudToolsView BuildToolsPage(RectTransform host, out GameObject root, out GridLayoutGroup grid, out DivuvoHudCellPool pool)
    {
        RectTransform page = Page(host, "Tools Page", ReferenceUiText.T("tools"), out root);
        DivuvoHudToolsView view = page.GameObject.AddComponent<DivuvoHudToolsView>();

        // Header: title (left), search (middle), count (right of it); the shared close key sits at the top right.
        RectTransform searchRect = DivuvoHudUi.TopBand("Search", page, 0.3f, 0.62f, 18f, 62f);
        InputField search = SearchField(searchRect, ReferenceUiText.T("search"));
        RectTransform countRect = DivuvoHudUi.TopBand("Count", page, 0.63f, 0.86f, 18f, 62f);
        TextLabel count = DivuvoHudUi.Label(countRect, string.Empty, 28f, Secondary, TextAlignment.Left);

        // Filters under the header.
        RectTransform filters = DivuvoHudUi.TopBand("Filters", page, 0f, 1f, 96f, 60f, 24f);
        DivuvoHudUi.Row(filters, 8f, new RectPadding(0, 0, 0, 0));
        Button all = Chip(filters, "All", ReferenceUiText.T("all"));
        Button favorites = Chip(filters, "Favorites", ReferenceUiText.T("favorites"));
        Button recent = Chip(filters, "Recent", ReferenceUiText.T("recent"));
        Button structure = Chip(filters, "Structure", DivuvoReferenceCatalogText.T("structure"));
        Button water = Chip(filters, "Water", DivuvoReferenceCatalogText.T("water"));
        Button bombs = Chip(filters, "Bombs", DivuvoReferenceCatalogText.T("bombs"));
        Button energy = Chip(filters, "Energy", DivuvoReferenceCatalogText.T("energy"));
        Button npc = Chip(filters, "Npc", DivuvoReferenceCatalogText.T("characters"));

        // The grid fills the presentation's share of the safe area; the layout controller sizes its cells.
        var fraction = new Vector2(0.8238f, 0.7245f);
        // The width is centred and the height measured up from 0.085: (1 - 0.8238) / 2 is 0.0881,
        // so the grid spans 0.0881 to 0.9119 across and 0.085 to 0.8095 up.
        RectTransform gridRect = DivuvoHudUi.Anchored("Tool Grid", page, new Vector2((1 - fraction.X) / 2, 0.085f), new Vector2(1 - (1 - fraction.X) / 2, 0.085f + fraction.Y));
        grid = gridRect.GameObject.AddComponent<GridLayoutGroup>();
        grid.ChildAlignment = TextAnchor.UpperLeft;
        var cells = new DivuvoHudToolCellView[ToolCellCount];
        var baked = new DivuvoHudCellView[ToolCellCount];
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i] = ToolCell(gridRect, i, out baked[i]);
        }

        // Runs after the loop because the pool takes its first cell and its capacity from the
        // filled array.
        pool = BakePool(gridRect, baked);

        RectTransform emptyRect = DivuvoHudUi.Anchored("Empty", page, new Vector2(0.2f, 0.45f), new Vector2(0.8f, 0.55f));
        TextLabel empty = DivuvoHudUi.Label(emptyRect, DivuvoReferenceCatalogText.T("empty_tools"), 32f, Secondary);

        // Pager at the bottom.
        Button previous = PagePager(page, out TextLabel pageLabel, out Button next);

        // Ten of these arguments are Buttons told apart by position alone, so a wrong order
        // compiles and wires a key to another's action. The filters stand in the order of the
        // chips above, all to npc, and the layout below is given the same order.
        view.ConfigureReferences(cells, search, count, pageLabel, empty, all, favorites, recent, structure, water, bombs, energy, npc, previous, next);
        BuildQuickSlotChooser(page, view);

        // The main HUD's design over the page: the whole catalogue in the drawer's order, no category keys.
        // On the pages' host, which stays active under either page: the ship page's lines are written from it too.
        DivuvoReferenceCatalogLayout layout = host.GameObject.AddComponent<DivuvoReferenceCatalogLayout>();
        // Slots that are not set stay null, so the layout has to accept gaps. Three are found by
        // the child's name: "Pager" is the name PagePager gives its band, and renaming it there
        // would leave this slot empty without a compile error. The lookups therefore come after
        // PagePager and BuildQuickSlotChooser.
        var slots = new RectTransform?[7];
        slots[DivuvoReferenceCatalogLayout.TitleSlot] = (RectTransform?)page.Find("Title");
        slots[2] = gridRect;
        slots[DivuvoReferenceCatalogLayout.BottomLeftSlot] = (RectTransform?)page.Find("Quick Access");
        slots[DivuvoReferenceCatalogLayout.BottomCentreSlot] = (RectTransform?)page.Find("Pager");
        layout.Configure(view, slots, filters.GameObject, null, [all, favorites, recent, structure, water, bombs, energy, npc], count, pageLabel);
        // Puts the page in its non-tablet arrangement at once, so it has a layout before anything
        // else asks for one.
        layout.ApplyLayout(tablet: false);
        // Under the title: the category the page was opened on, with a cross; a press shows every tool again.
        RectTransform categoryRect = DivuvoHudUi.TopBand("Category Key", page, 0.09f, 0.27f, 80f, 52f);
        var categoryKey = DivuvoHudUi.Key(categoryRect, null, ReferenceUiText.T("favorites"), 24f, 20f);
        categoryKey.SetColours(DivuvoHudSkin.CharcoalLight, DivuvoHudSkin.CharcoalLight);
        // Confines the caption to the left 78% of the key, 12 units in, because the cross takes
        // 0.8 to 0.94 of the width. A key without a label skips this and still gets its cross.
        if (categoryKey.Label?.Transform is RectTransform labelRect)
        {
            labelRect.AnchorMin = Vector2.Zero;
            labelRect.AnchorMax = new Vector2(0.78f, 1f);
            labelRect.OffsetMin = new Vector2(12f, 0f);
            labelRect.OffsetMax = Vector2.Zero;
        }

        Image cross = DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Cross", categoryRect, new Vector2(0.8f, 0.22f), new Vector2(0.94f, 0.78f)),
            DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Close), UiColor.White);
        cross.PreserveAspect = true;
        // The cross is only a picture on the key: it lets presses through, so the whole key acts
        // as one button.
        cross.RaycastTarget = false;
        layout.ConfigureCategoryKey(categoryKey.Button!, categoryKey.Label);
        return view;
    }

    /// <summary>A page's pager along its bottom middle: previous, the page label and next.</summary>
    internal static Button PagePager(RectTransform page, out TextLabel pageLabel, out Button next)
    {
        // The band takes the middle 40% of the width, 0.3 to 0.7, and its row places the three
        // children in the order they are made: previous, label, next.
        RectTransform pager = DivuvoHudUi.BottomBand("Pager", page, 0.3f, 0.7f, 14f, 64f);
        DivuvoHudUi.Row(pager, 12f, new RectPadding(0, 0, 0, 0));
        RectTransform previousRect = DivuvoHudUi.Rect("Previous", pager);
        DivuvoHudUi.Element(previousRect, 120f, 200f, 1f);
        // Key's Button is nullable, and the mark only quiets the compiler: if Key made no button
        // here, the null would pass on to the caller.
        Button previous = DivuvoHudUi.Key(previousRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Previous), null).Button!;
        RectTransform pageRect = DivuvoHudUi.Rect("Page", pager);
        DivuvoHudUi.Element(pageRect, 160f, 240f, 1f);
        pageLabel = DivuvoHudUi.Label(pageRect, string.Empty, 26f, Secondary);
        RectTransform nextRect = DivuvoHudUi.Rect("Next", pager);
        DivuvoHudUi.Element(nextRect, 120f, 200f, 1f);
        next = DivuvoHudUi.Key(nextRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Next), null).Button!;
        return previous;
    }

    /// <summary>
    /// Makes one card and returns the page's cell, with the pool's cell in baked. Both use the same
    /// button, background, icon and text lines; the ring and the star go to the page's cell only,
    /// the overlay to the pool's only.
    /// </summary>
    private static DivuvoHudToolCellView ToolCell(RectTransform grid, int index, out DivuvoHudCellView baked)
    {
        RectTransform rect = DivuvoHudUi.Rect("Tool Cell " + index, grid);
        Image background = DivuvoHudUi.Panel(rect, CardColour, 18f);
        Button card = rect.GameObject.AddComponent<Button>();
        card.TargetGraphic = background;
        card.Colors = DivuvoHudUi.KeyColours;
        Image selection = SelectionOverlay(rect);

        RectTransform iconRect = DivuvoHudUi.Anchored("Icon", rect, new Vector2(0.05f, 0.38f), new Vector2(0.05f, 0.92f));
        // Both horizontal anchors are 0.05, so the width comes from the fitter, which copies the
        // height: on a card 200 units high the icon stands 0.54 of that, 108 by 108. The pivot on
        // the left edge makes it grow to the right, into the card.
        iconRect.Pivot = new Vector2(0f, 0.5f);
        var aspect = iconRect.GameObject.AddComponent<AspectRatioFitter>();
        aspect.AspectMode = AspectMode.HeightControlsWidth;
        aspect.AspectRatio = 1f;
        Image icon = DivuvoHudUi.Picture(iconRect, null, UiColor.White);

        TextLabel label = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", rect, new Vector2(0, 0.17f), new Vector2(1, 0.42f), new Vector4(14, 0, 10, 0)),
            "-", 27f, UiColor.White, TextAlignment.Left);
        label.Bold = true;
        TextLabel usage = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Usage", rect, new Vector2(0, 0.02f), new Vector2(1, 0.2f), new Vector4(14, 0, 10, 0)),
            string.Empty, 19f, Secondary, TextAlignment.Left);

        RectTransform starRect = DivuvoHudUi.Fixed("Star", rect, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-6, -6), new Vector2(52, 52));
        // Invisible, but it takes presses over the full 52 by 52 square, so a press near the star
        // goes to the star's button instead of opening the card beneath.
        Image starHit = DivuvoHudUi.Fill(starRect, UiColor.Clear, raycast: true);
        Button star = starRect.GameObject.AddComponent<Button>();
        star.TargetGraphic = starHit;
        star.Transition = Transition.None;
        Image starImage = DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Glyph", starRect, Vector2.Zero, Vector2.One, new Vector4(6, 6, 6, 6)), DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Star), UiColor.White);

        DivuvoHudFavoriteButtonView favorite = starRect.GameObject.AddComponent<DivuvoHudFavoriteButtonView>();
        favorite.ConfigureReferences(star, starImage, DivuvoHudSkin.StarOutlinePicture, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Star));
        DivuvoHudToolCellView cell = rect.GameObject.AddComponent<DivuvoHudToolCellView>();
        // This cell is added before PoolCell adds the pool's, the order PoolCell relies on for the
        // page's cell to take the presses.
        cell.ConfigureReferences(card, background, SelectionFrame(rect), icon, label, usage, favorite);
        baked = PoolCell(rect, card, background, selection, icon, label, usage);
        return cell;
    }

    /// <summary>The ring over a page's chosen card, hidden until the card is chosen.</summary>
    internal static readonly UiColor SelectionFrameColour = new(0f, 0.7f, 0.88f, 1f);

    /// <summary>
    /// Makes the ring a page's cell switches on for its chosen card. It takes no raycasts, so
    /// although it covers the whole card, presses still reach the button and star under it.
    /// </summary>
    internal static Image SelectionFrame(RectTransform cell)
    {
        Image frame = DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Selection Frame", cell), SelectionFrameColour, 18f, raycast: false);
        frame.Sprite = DivuvoHudSkin.KeyRing;
        frame.FillCenter = false;
        // Only the image is switched off, not its object, so showing the ring means setting
        // Enabled again; activating the object would change nothing.
        frame.Enabled = false;
        return frame;
    }

    /// <summary>The overlay a pool's cell tints when selected: transparent (and so not drawn) otherwise.</summary>
    internal static Image SelectionOverlay(RectTransform cell) =>
        DivuvoHudUi.Panel(DivuvoHudUi.Stretch("Selection", cell), UiColor.Clear, 18f, raycast: false);

    /// <summary>The pool's side of a baked card; on a page's card the page's cell, added first, takes the presses.</summary>
    internal static DivuvoHudCellView PoolCell(RectTransform rect, Button button, Image background, Image selection, Image icon, TextLabel primary, TextLabel secondary)
    {
        // Reuses a LayoutElement the card already has, so a second one never competes with it over
        // the card's size.
        LayoutElement element = rect.GameObject.GetComponent<LayoutElement>() ?? rect.GameObject.AddComponent<LayoutElement>();
        DivuvoHudCellView cell = rect.GameObject.AddComponent<DivuvoHudCellView>();
        cell.ConfigureReferences(button, background, selection, icon, primary, secondary, element);
        return cell;
    }

    /// <summary>The pool over a grid's baked cells, its page capacity the number baked; it starts with all of them
    /// unbound and hidden.</summary>
    internal static DivuvoHudCellPool BakePool(RectTransform grid, DivuvoHudCellView[] baked)
    {
        DivuvoHudCellPool pool = grid.GameObject.AddComponent<DivuvoHudCellPool>();
        // The first baked cell also serves as the pool's template cell, so an empty array would
        // throw here.
        pool.ConfigureReferences(grid, baked[0], baked.Length);
        pool.ConfigureBakedCells(baked);
        // Comes last, since baking works on the grid, template and cells handed over in the two
        // calls before it.
        pool.Bake();
        return pool;
    }
}
