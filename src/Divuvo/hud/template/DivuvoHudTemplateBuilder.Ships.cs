/*
 * Builds the ships page of the HUD: its widgets, its view and the references between them, with
 * texts and pictures that hang on a ship left empty or neutral. BuildShipsPage lays out the
 * header, card grid, pager and candidate strip, and calls ShipCell once for each card. A card
 * carries two cell components over the same widgets, one for the page's view and one for the pool
 * that BakePool puts on the grid. The view is added before the cards, which are handed it, and
 * gets its own references last, once all they point to exists.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Ships;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;

namespace Divuvo.Hud.Template;

public static partial class DivuvoHudTemplateBuilder
{
    /// <summary>
    /// Sizes both the page's cells and the baked cells, and through the baked array's length the
    /// pool's page capacity, so the three stay equal. It must be at least 1, because BakePool reads
    /// the first baked cell.
    /// </summary>
    public const int ShipCellCount = 15;

    /// <summary>Ships page: header (title, search, recent and favourite toggles, count), the grid on the
    /// presentation's share of the page, and a footer with the pager and the candidate (preview, name, controls, star,
    /// load key).</summary>
    private static DivuvoHudShipsView BuildShipsPage(RectTransform host, out GameObject root, out GridLayoutGroup grid, out DivuvoHudCellPool pool)
    {
        RectTransform page = Page(host, "Ships Page", ReferenceUiText.T("ships"), out root);
        DivuvoHudShipsView view = page.GameObject.AddComponent<DivuvoHudShipsView>();
        InputField search = SearchField(DivuvoHudUi.TopBand("Search", page, 0.26f, 0.52f, 18f, 62f), DivuvoReferenceCatalogText.T("search_ships"));
        RectTransform toggles = DivuvoHudUi.TopBand("Filters", page, 0.53f, 0.79f, 18f, 62f);
        DivuvoHudUi.Row(toggles, 8f, new RectPadding(0, 0, 0, 0));
        Button recent = Chip(toggles, "Recent", ReferenceUiText.T("recent"));
        Button favorites = Chip(toggles, "Favorites", ReferenceUiText.T("favorites"));
        TextLabel count = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Count", page, 0.8f, 0.93f, 18f, 62f, 8f), string.Empty, 26f, Secondary, TextAlignment.Left);

        // Shares of the page's width and height. The width is centred: (1 - 0.9756) / 2 leaves
        // 0.0122 at each side, so the grid runs from 0.0122 to 0.9878 across and from 0.125 to
        // 0.8647 up.
        var fraction = new Vector2(0.9756f, 0.7397f);
        const float gridBottom = 0.125f;
        RectTransform gridRect = DivuvoHudUi.Anchored("Ship Grid", page, new Vector2((1 - fraction.X) / 2, gridBottom), new Vector2(1 - (1 - fraction.X) / 2, gridBottom + fraction.Y));
        grid = gridRect.GameObject.AddComponent<GridLayoutGroup>();
        grid.ChildAlignment = TextAnchor.UpperLeft;
        var cells = new DivuvoHudShipCellView[ShipCellCount];
        var baked = new DivuvoHudCellView[ShipCellCount];
        for (int i = 0; i < cells.Length; i++)
        {
            // Index i names the same card in both arrays: cells[i] and baked[i] are two components
            // on one object.
            cells[i] = ShipCell(gridRect, view, i, out baked[i]);
        }

        pool = BakePool(gridRect, baked);

        TextLabel empty = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Empty", page, new Vector2(0.2f, 0.45f), new Vector2(0.8f, 0.55f)),
            DivuvoReferenceCatalogText.T("empty_ships"), 32f, Secondary);

        // The ships page lays out its own pager instead of calling PagePager, whose band runs from
        // 0.3 to 0.7 of the width and would lie under the candidate strip, which starts at 0.31.
        RectTransform pager = DivuvoHudUi.BottomBand("Pager", page, 0.01f, 0.3f, 24f, 76f);
        DivuvoHudUi.Row(pager, 10f, new RectPadding(0, 0, 0, 0));
        RectTransform previousRect = DivuvoHudUi.Rect("Previous", pager);
        DivuvoHudUi.Element(previousRect, 90f, 120f, 1f);
        Button previous = DivuvoHudUi.Key(previousRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Previous), null).Button!;
        RectTransform pageRect = DivuvoHudUi.Rect("Page", pager);
        DivuvoHudUi.Element(pageRect, 120f, 160f, 1f);
        TextLabel pageLabel = DivuvoHudUi.Label(pageRect, string.Empty, 24f, Secondary);
        RectTransform nextRect = DivuvoHudUi.Rect("Next", pager);
        DivuvoHudUi.Element(nextRect, 90f, 120f, 1f);
        Button next = DivuvoHudUi.Key(nextRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Next), null).Button!;

        RectTransform candidate = DivuvoHudUi.BottomBand("Candidate", page, 0.31f, 0.99f, 14f, 96f);
        DivuvoHudUi.Panel(candidate, CardColour, 18f, raycast: false);
        RectTransform previewRect = DivuvoHudUi.Anchored("Preview", candidate, new Vector2(0f, 0f), new Vector2(0.22f, 1f), new Vector4(10, 6, 6, 6));
        Image preview = DivuvoHudUi.Picture(previewRect, null, UiColor.White);
        TextLabel title = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", candidate, new Vector2(0.23f, 0.45f), new Vector2(0.64f, 1f), new Vector4(0, 0, 0, 8)),
            string.Empty, 30f, UiColor.White, TextAlignment.Left);
        title.Bold = true;
        TextLabel controls = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Controls", candidate, new Vector2(0.23f, 0f), new Vector2(0.64f, 0.45f), new Vector4(0, 8, 0, 0)),
            string.Empty, 22f, Secondary, TextAlignment.Left);
        RectTransform starRect = DivuvoHudUi.Anchored("Star", candidate, new Vector2(0.65f, 0.15f), new Vector2(0.65f, 0.85f));
        // Both horizontal anchors are 0.65, so they give the star no width of its own; the 64
        // units come from here, while the height keeps following the strip, from 0.15 to 0.85 of
        // it.
        starRect.SizeDelta = new Vector2(64, starRect.SizeDelta.Y);
        // A clear image that takes presses over the whole rect, so the star can be hit beside its
        // drawn points as well.
        Image starHit = DivuvoHudUi.Fill(starRect, UiColor.Clear, raycast: true);
        Button star = starRect.GameObject.AddComponent<Button>();
        star.TargetGraphic = starHit;
        star.Transition = Transition.None;
        Image starImage = DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Glyph", starRect, Vector2.Zero, Vector2.One, new Vector4(6, 6, 6, 6)), DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Star), UiColor.White);
        starRect.GameObject.AddComponent<DivuvoHudFavoriteButtonView>().ConfigureReferences(star, starImage, DivuvoHudSkin.StarOutlinePicture,
            DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Star));
        RectTransform selectRect = DivuvoHudUi.Anchored("Load", candidate, new Vector2(0.72f, 0f), new Vector2(1f, 1f), new Vector4(0, 12, 12, 12));
        var select = DivuvoHudUi.Key(selectRect, null, DivuvoReferenceCatalogText.T("load_ship"), 28f, 24f);
        select.SetColours(new UiColor(0.16f, 0.46f, 0.7f, 1f), new UiColor(0.16f, 0.46f, 0.7f, 1f));

        // The arguments go by position and many share the type Button, so a swap still compiles.
        // Recent comes before favorites here, the other way round from the tools page's call.
        view.ConfigureReferences(cells, search, count, pageLabel, empty, recent, favorites, previous, next, select.Button!, select.Label!, title, controls,
            preview, star, starImage, null);
        return view;
    }

    /// <summary>
    /// Makes one card and returns the page's cell, with the pool's cell in baked. From the bottom
    /// up the card holds the controls line (0 to 0.11 of its height), the name (0.1 to 0.26) and
    /// the picture (0.26 to 1), with the band, rent tag and star laid over the picture.
    /// </summary>
    private static DivuvoHudShipCellView ShipCell(RectTransform grid, DivuvoHudShipsView view, int index, out DivuvoHudCellView baked)
    {
        RectTransform rect = DivuvoHudUi.Rect("Ship Cell " + index, grid);
        Image background = DivuvoHudUi.Panel(rect, CardColour, 18f);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        button.Colors = DivuvoHudUi.KeyColours;
        // This tint belongs to the pool's cell alone; the page's cell gets the separate ring from
        // SelectionFrame, so each marks a selection on its own graphic.
        Image selection = SelectionOverlay(rect);
        Image thumbnail = DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Thumbnail", rect, new Vector2(0, 0.26f), new Vector2(1, 1), new Vector4(10, 0, 10, 10)), null, UiColor.White);
        TextLabel name = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", rect, new Vector2(0, 0.1f), new Vector2(1, 0.26f), new Vector4(12, 0, 12, 0)),
            "-", 24f, UiColor.White);
        // The pool's second line on the same card, so a pooled card and the page's cell show one controls count.
        TextLabel controls = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Controls", rect, new Vector2(0, 0), new Vector2(1, 0.11f), new Vector4(12, 2, 12, 0)),
            string.Empty, 16f, Secondary);
        // The band across the top of the picture names the ship at sea ("In scene") or the one picked to load
        // ("Selected") without relying on the frame's colour; the card's look paints it.
        RectTransform bandRect = DivuvoHudUi.Anchored("Selected Band", rect, new Vector2(0, 0.83f), new Vector2(1, 1), new Vector4(10, 0, 10, 10));
        Image band = DivuvoHudUi.Panel(bandRect, DivuvoReferenceCatalogShipCard.InSceneBand, 10f, raycast: false);
        TextLabel selectedLabel = DivuvoHudUi.Label(DivuvoHudUi.Stretch("Selected Label", bandRect), string.Empty, 18f, UiColor.White);
        selectedLabel.Bold = true;
        // Band and rent tag both start inactive, so a card that has not been given a ship shows
        // neither.
        bandRect.GameObject.SetActive(false);
        // A rent ship wears the dock's yellow rent mark here too, so the page never shows it as free to sail.
        RectTransform rentRect = DivuvoHudUi.Anchored("Rent Tag", rect, new Vector2(0.5f, 0.27f), new Vector2(1, 0.43f), new Vector4(0, 4, 12, 4));
        DivuvoHudUi.Panel(rentRect, DivuvoHudSkin.Yellow, 10f, raycast: false);
        // The text is written once, while the card is built; the cell is later handed only the
        // tag's object, not this label. Upper may give null, hence the fallback.
        TextLabel rentLabel = DivuvoHudUi.Label(DivuvoHudUi.Stretch("Rent Label", rentRect), ReferenceUiText.Upper(ReferenceUiText.T("ship_rent")) ?? string.Empty,
            18f, DivuvoHudSkin.Ink);
        rentLabel.Bold = true;
        rentLabel.RaycastTarget = false;
        rentRect.GameObject.SetActive(false);
        // Added before PoolCell runs at the end, and that order must stay: the page's cell has to
        // be the first of the two to take the button's presses.
        DivuvoHudShipCellView cell = rect.GameObject.AddComponent<DivuvoHudShipCellView>();
        cell.ConfigureReferences(button, background, SelectionFrame(rect), thumbnail, band, selectedLabel, name, controls);
        cell.ConfigureRentTag(rentRect.GameObject);
        // Each card's own favourite star, under the band at the picture's top right.
        RectTransform starRect = RectTransform.Create("Star", rect);
        // The pivot is the star's own top right corner, so it hangs 4 units below the 0.82 line
        // and 10 in from the right edge. The band starts at 0.83, which keeps the two apart.
        starRect.Place(new Vector2(1, 0.82f), new Vector2(1, 0.82f), new Vector2(1, 1), new Vector2(-10, -4), new Vector2(46, 46));
        Image starHit = DivuvoHudUi.Fill(starRect, UiColor.Clear, raycast: true);
        Button star = starRect.GameObject.AddComponent<Button>();
        star.TargetGraphic = starHit;
        // Without a transition the button does not tint its target, the clear hit image; only the
        // glyph shows the star's state.
        star.Transition = Transition.None;
        Image starImage = DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Glyph", starRect, Vector2.Zero, Vector2.One, new Vector4(4, 4, 4, 4)),
            DivuvoHudSkin.StarOutlinePicture, UiColor.White);
        starImage.RaycastTarget = false;
        // On a ship card this component gets the star and both its pictures, outline and filled,
        // where a tool card uses DivuvoHudFavoriteButtonView for that.
        rect.GameObject.AddComponent<DivuvoReferenceCatalogShipCard>().Configure(view, cell, star, starImage, DivuvoHudSkin.StarOutlinePicture,
            DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Star));
        // The pool's cell shares the button, background, picture and both text lines with the
        // page's cell, so whatever either one writes there shows on the same card.
        baked = PoolCell(rect, button, background, selection, thumbnail, name, controls);
        return cell;
    }
}
