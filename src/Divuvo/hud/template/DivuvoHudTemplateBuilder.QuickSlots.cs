/*
 * Builds the quick-slot chooser as a tree of UI objects under the tools page and wires its parts
 * into one DivuvoReferenceCatalogQuickSlots component. BuildQuickSlotChooser lays out the opening
 * key and a full-page overlay, calling SlotTab for each slot and SlotCard for each card. Those
 * helpers return the button and hand back the changeable parts through out parameters. Tool names
 * and pictures are only placeholders at this stage. Configure has to come last, because it takes
 * references to parts that must already exist.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Layout;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Tools;
using Divuvo.Localisation;

namespace Divuvo.Hud.Template;

public static partial class DivuvoHudTemplateBuilder
{
    /// <summary>
    /// Keep this a multiple of QuickSlotColumns: the row count is an integer division, so 12 / 4
    /// gives 3 rows, but 14 / 4 would also give 3 and leave two cards without a row.
    /// </summary>
    public const int QuickSlotCardCount = 12;
    private const int QuickSlotColumns = 4;

    /// <summary>The quick-slot chooser of the tools page: its key at the page's bottom left and the overlay it opens
    /// over the whole page (two slot tabs, the all/favourites filter, a page of tool cards, pager and done).</summary>
    private static DivuvoReferenceCatalogQuickSlots BuildQuickSlotChooser(RectTransform page, DivuvoHudToolsView tools)
    {
        RectTransform openRect = DivuvoHudUi.BottomBand("Quick Access", page, 0.03f, 0.22f, 14f, 64f);
        Button open = DivuvoHudUi.Key(openRect, null, DivuvoReferenceCatalogText.T("quick_access"), 24f, 20f).Button!;

        // The chooser's parts below hang under this one object, so switching it on or off shows or
        // hides them together; the opening key belongs to the page and is unaffected.
        RectTransform overlay = DivuvoHudUi.Stretch("Quick Slot Chooser", page);
        // Opaque: the page's own cards must not show through the chooser's.
        DivuvoHudUi.Fill(overlay, DivuvoHudSkin.Charcoal.WithAlpha(1f), raycast: true);
        TextLabel title = DivuvoHudUi.Label(DivuvoHudUi.TopBand("Title", overlay, 0f, 0.5f, 18f, 62f, 14f), DivuvoReferenceCatalogText.T("quick_access"),
            40f, UiColor.White, TextAlignment.Left);
        title.Bold = true;
        // The pages' shared close key stays above the overlay at the top right and closes the chooser first.

        // The two slots as tabs, each with its tool's picture and name under the slot's own name.
        RectTransform tabs = DivuvoHudUi.TopBand("Slots", overlay, 0.03f, 0.62f, 96f, 96f);
        DivuvoHudUi.Row(tabs, 16f, new RectPadding(0, 0, 0, 0));
        Button upper = SlotTab(tabs, "Upper", out TextLabel upperLabel, out Image upperIcon);
        Button lower = SlotTab(tabs, "Lower", out TextLabel lowerLabel, out Image lowerIcon);

        // Starts at 0.66 of the width, past the tabs' end at 0.62. Both rows share a centre line:
        // 96 + 96 / 2 and 114 + 60 / 2 are both 144 units down.
        RectTransform filters = DivuvoHudUi.TopBand("Filters", overlay, 0.66f, 0.97f, 114f, 60f);
        DivuvoHudUi.Row(filters, 8f, new RectPadding(0, 0, 0, 0));
        Button all = Chip(filters, "All", ReferenceUiText.T("all"));
        Button favorites = Chip(filters, "Favorites", ReferenceUiText.T("favorites"));

        // The card area is a share of the height while the tabs above are in fixed units. They
        // reach 96 + 96 = 192 units down, so they clear its top edge at 0.7 only while the overlay
        // is at least 640 units high.
        RectTransform gridRect = DivuvoHudUi.Anchored("Cards", overlay, new Vector2(0.03f, 0.15f), new Vector2(0.97f, 0.7f));
        GridLayoutGroup grid = gridRect.GameObject.AddComponent<GridLayoutGroup>();
        grid.ChildAlignment = TextAnchor.UpperLeft;
        grid.Spacing = new Vector2(14f, 14f);
        gridRect.GameObject.AddComponent<DivuvoHudGridFit>().Configure(grid, QuickSlotColumns, QuickSlotCardCount / QuickSlotColumns);
        // Parallel arrays: index i means the same card in all four.
        var cards = new Button[QuickSlotCardCount];
        var labels = new TextLabel[QuickSlotCardCount];
        var icons = new Image[QuickSlotCardCount];
        var checks = new Image[QuickSlotCardCount];
        for (int i = 0; i < cards.Length; i++)
        {
            cards[i] = SlotCard(gridRect, i, out labels[i], out icons[i], out checks[i]);
        }

        TextLabel empty = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Empty", overlay, new Vector2(0.2f, 0.4f), new Vector2(0.8f, 0.5f)),
            DivuvoReferenceCatalogText.T("empty_tools"), 32f, Secondary);

        Button previous = PagePager(overlay, out TextLabel pageLabel, out Button next);
        RectTransform doneRect = DivuvoHudUi.BottomBand("Done", overlay, 0.78f, 0.97f, 14f, 64f);
        Button done = DivuvoHudUi.Key(doneRect, null, DivuvoReferenceCatalogText.T("done"), 24f, 20f).Button!;

        overlay.GameObject.SetActive(false);
        // Sits on the page rather than the overlay, so hiding the overlay does not deactivate the
        // component too.
        DivuvoReferenceCatalogQuickSlots chooser = page.GameObject.AddComponent<DivuvoReferenceCatalogQuickSlots>();
        // Arguments go by position and many share a type, so swapping two buttons or labels still
        // compiles.
        chooser.Configure(tools, overlay.GameObject, open, null, done, upper, lower, upperLabel, lowerLabel, upperIcon, lowerIcon, all, favorites,
            previous, next, pageLabel, empty, cards, labels, icons, checks);
        return chooser;
    }

    private static Button SlotTab(RectTransform row, string name, out TextLabel label, out Image icon)
    {
        RectTransform rect = DivuvoHudUi.Rect(name, row);
        DivuvoHudUi.Element(rect, 220f, 360f, 1f);
        // The key gets neither picture nor text; the tab adds its own so they can sit side by
        // side.
        Button tab = DivuvoHudUi.Key(rect, null, null, corner: 20f).Button!;
        RectTransform iconRect = DivuvoHudUi.Fixed("Icon", rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(64, 64));
        icon = DivuvoHudUi.Picture(iconRect, null, UiColor.White);
        // The left inset of 92 clears the icon, which ends at 14 + 64 = 78.
        label = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Label", rect, Vector2.Zero, Vector2.One, new Vector4(92, 6, 10, 6)), string.Empty, 24f, UiColor.White,
            TextAlignment.Left);
        label.EnableWordWrapping = true;
        label.MaxVisibleLines = 2;
        label.FontSizeMin = 14f;
        return tab;
    }

    private static Button SlotCard(RectTransform grid, int index, out TextLabel label, out Image icon, out Image check)
    {
        RectTransform rect = DivuvoHudUi.Rect("Card " + index, grid);
        Image background = DivuvoHudUi.Panel(rect, CardColour, 18f);
        Button card = rect.GameObject.AddComponent<Button>();
        // The button is added by hand here, so it must be told which graphic its state colours
        // apply to.
        card.TargetGraphic = background;
        card.Colors = DivuvoHudUi.KeyColours;
        RectTransform iconRect = DivuvoHudUi.Fixed("Icon", rect, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(60, 60));
        icon = DivuvoHudUi.Picture(iconRect, null, UiColor.White);
        // The insets keep the name between its neighbours: the icon ends at 12 + 60 = 72, before
        // 84, and the check takes 6 + 34 = 40 at the right.
        label = DivuvoHudUi.Label(DivuvoHudUi.Anchored("Name", rect, Vector2.Zero, Vector2.One, new Vector4(84, 4, 40, 4)),
            "-", 24f, UiColor.White, TextAlignment.Left);
        label.EnableWordWrapping = true;
        label.MaxVisibleLines = 2;
        label.FontSizeMin = 14f;
        RectTransform checkRect = DivuvoHudUi.Fixed("Check", rect, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-6, -6), new Vector2(34, 34));
        check = DivuvoHudUi.Picture(checkRect, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Star), DivuvoHudTemplateBuilder.SelectionFrameColour);
        // Only the image is turned off, not its object, so a card starts unmarked and setting
        // Enabled is enough to show the star.
        check.Enabled = false;
        return card;
    }
}
