/*
 * Drives one card through a whole life by pressing its buttons and reading back the widgets'
 * texts, colours and counters. Make builds the cell from fresh engine objects and wires it with
 * ConfigureReferences, and both tests start from the Parts it returns. The long test keeps one
 * cell and two callback lists throughout, so its steps depend on their order and on the counts
 * left by earlier presses. The theory calls ConfigureReferences again on a good cell with one
 * reference spoiled and compares the message.
 */
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Tools;
using Divuvo.Hud.Widgets;

namespace Divuvo.Tests.Hud;

/// <summary>A tools page card: what it shows bound, greyed and cleared, which presses it reports, and the references
/// it refuses.</summary>
public sealed class HudToolCellTests
{
    /// <summary>
    /// The four colours all differ, so a painted colour tells which state it was taken from.
    /// </summary>
    private static readonly UiColor Normal = new(0.1f, 0.2f, 0.3f, 1f), Disabled = new(0.4f, 0.4f, 0.4f, 0.5f);
    private static readonly UiColor Outline = new(1f, 1f, 1f, 0.3f), Filled = new(1f, 0.8f, 0f, 1f);

    [Fact]
    public void TheCardShowsItsEntryAndReportsPressesOnlyWhileBoundAndUsable()
    {
        Parts p = Make();
        try
        {
            // Each callback adds the index it is given, so Assert.Single on a list checks both the
            // entry and that it was reported once.
            var cards = new List<int>();
            var stars = new List<int>();
            DivuvoHudToolCellView cell = p.Cell;
            cell.ConfigureStateColors(Normal, Disabled, Outline, Filled);
            Assert.Equal(-1, cell.BoundIndex);
            // No entry is bound yet, so this press must leave the counter at 0.
            p.Card.Press();
            Assert.Equal(0, cell.QaCardInvocationCount);

            // Bound without a picture: the icon hides; a second bind with one shows it, and the star is outlined.
            cell.Bind(3, "Saw", null, null, favorite: false, cards.Add, stars.Add);
            Assert.False(p.Icon.Enabled);
            Assert.Equal(("Saw", ""), (p.Primary.Text, p.Secondary.Text));
            cell.Bind(3, "Saw", "Cuts", DivuvoHudSkin.StarOutlinePicture, favorite: false, cards.Add, stars.Add);
            Assert.True(p.Icon.Enabled && ReferenceEquals(p.Icon.Sprite, DivuvoHudSkin.StarOutlinePicture));
            // Two binds have run by now and the listener count must still be 1; a second listener
            // would report each press twice.
            Assert.Equal((Normal, Outline, 1), (p.Background.Color, p.Star.Icon!.Color, cell.QaOwnedCardListenerCount));

            // A press on the card reports the entry; a press on the star goes to the star's callback alone.
            p.Card.Press();
            p.Star.Button!.Press();
            // The counter is for the card alone: had the star's press reached the card as well, it
            // would read 2 and the card list would hold two entries.
            Assert.Equal((3, 3, 1), (Assert.Single(cards), Assert.Single(stars), cell.QaCardInvocationCount));

            // Chosen and a favourite: the frame shows, the star fills. A new bind clears the choice.
            cell.SetSelected(true);
            cell.SetFavorite(true);
            // The frame must not take the pointer, or it could catch presses meant for the card.
            Assert.True(p.Frame.Enabled && !p.Frame.RaycastTarget);
            Assert.Equal(Filled, p.Star.Icon.Color);
            cell.Bind(3, "Saw", "Cuts", DivuvoHudSkin.StarOutlinePicture, favorite: true, cards.Add, stars.Add);
            // The index is 3 as before, so even binding the same entry again drops the choice.
            Assert.False(cell.IsSelected || p.Frame.Enabled);

            // Greyed: the disabled background, presses ignored, the count unchanged; the star alone can be greyed too.
            cell.SetInteractable(false);
            Assert.Equal((Disabled, false, false), (p.Background.Color, p.Card.Interactable, p.Star.Button.Interactable));
            p.Card.Press();
            Assert.Equal((3, 1), (Assert.Single(cards), cell.QaCardInvocationCount));
            cell.SetInteractable(true);
            // Both buttons are usable again at this point, so only this call can account for the
            // star being greyed while the card is not.
            cell.SetFavoriteInteractable(false);
            Assert.Equal((true, false), (p.Card.Interactable, p.Star.Button.Interactable));

            // A negative index is refused and the old binding stays.
            Assert.Throws<ArgumentOutOfRangeException>(() => cell.Bind(-1, "Other", "", null, false, cards.Add, stars.Add));
            // The refused call carried another name and no picture, so a bind that wrote anything
            // before checking its index would show up here.
            Assert.Equal((3, "Saw", true), (cell.BoundIndex, p.Primary.Text, p.Icon.Enabled));

            // Cleared: nothing shows and a press does nothing, though the card keeps listening for its next entry.
            cell.ClearBinding();
            Assert.Equal(("", "", false, false), (p.Primary.Text, p.Secondary.Text, p.Icon.Enabled, p.Star.GameObject.ActiveSelf));
            p.Card.Press();
            // Both counts stay where the one reported press left them. Clearing drops the entry
            // but keeps the single listener; only Unbind below takes it off.
            Assert.Equal((3, 1, 1), (Assert.Single(cards), cell.QaCardInvocationCount, cell.QaOwnedCardListenerCount));
            cell.Unbind();
            Assert.False(cell.QaCardListenerBound);
        }
        finally
        {
            EngineObject.DestroyImmediate(p.Cell.GameObject);
        }
    }

    /// <summary>
    /// The first string picks the fault in the test and must match its comparisons letter for
    /// letter, or good references are passed and nothing throws. The second begins with the quote
    /// that closes the cell's name in the message.
    /// </summary>
    public static TheoryData<string, string> RefusedReferences => new()
    {
        { "missing", "' has incomplete template references" },
        { "card is the star's button", "' must use a separate favorite button" },
        { "star outside the cell", "' favorite control must belong to the cell" },
    };

    [Theory]
    [MemberData(nameof(RefusedReferences))]
    public void BadReferencesAreRefusedWithTheCellsName(string fault, string ending)
    {
        Parts p = Make();
        // Created without a parent, so a star built on it lies outside the cell.
        RectTransform outside = RectTransform.Create("Outside");
        try
        {
            DivuvoHudFavoriteButtonView stray = MakeStar(outside);
            // At most one of the three choices departs from the good parts, so the message can be
            // put down to that fault.
            var error = Assert.Throws<InvalidOperationException>(() =>
                p.Cell.ConfigureReferences(fault == "card is the star's button" ? p.Star.Button! : p.Card, p.Background, p.Frame, p.Icon,
                    p.Primary, fault == "missing" ? null! : p.Secondary, fault == "star outside the cell" ? stray : p.Star));
            // The name in the message is the one Make gives the cell's object.
            Assert.Equal("HUD tool cell 'Cell" + ending, error.Message);
        }
        finally
        {
            EngineObject.DestroyImmediate(p.Cell.GameObject);
            EngineObject.DestroyImmediate(outside.GameObject);
        }
    }

    private sealed record Parts(DivuvoHudToolCellView Cell, Button Card, Image Background, Image Frame, Image Icon, TextLabel Primary,
        TextLabel Secondary, DivuvoHudFavoriteButtonView Star);

    /// <summary>
    /// Builds the card's button and background on the root and the other parts on children of it,
    /// which the check on the star's place requires. The assertions at the end run for each test
    /// that calls it.
    /// </summary>
    private static Parts Make()
    {
        RectTransform rect = RectTransform.Create("Cell");
        Image background = rect.GameObject.AddComponent<Image>();
        Button card = rect.GameObject.AddComponent<Button>();
        card.TargetGraphic = background;
        Image frame = RectTransform.Create("Frame", rect).GameObject.AddComponent<Image>();
        Image icon = RectTransform.Create("Icon", rect).GameObject.AddComponent<Image>();
        TextLabel primary = RectTransform.Create("Name", rect).GameObject.AddComponent<TextLabel>();
        TextLabel secondary = RectTransform.Create("Usage", rect).GameObject.AddComponent<TextLabel>();
        DivuvoHudFavoriteButtonView star = MakeStar(RectTransform.Create("Star", rect));
        DivuvoHudToolCellView cell = rect.GameObject.AddComponent<DivuvoHudToolCellView>();
        cell.ConfigureReferences(card, background, frame, icon, primary, secondary, star);
        Assert.False(frame.RaycastTarget || icon.RaycastTarget || primary.RaycastTarget || secondary.RaycastTarget);
        // The star's icon keeps taking the pointer, unlike the card's frame, picture and words.
        Assert.True(star.Icon!.RaycastTarget);
        return new Parts(cell, card, background, frame, icon, primary, secondary, star);
    }

    /// <summary>
    /// Makes a star on the given transform, so the caller decides whether it belongs to a cell. The
    /// root image is the button's target graphic; the child image shows the outlined or filled
    /// picture.
    /// </summary>
    private static DivuvoHudFavoriteButtonView MakeStar(RectTransform rect)
    {
        Image hit = rect.GameObject.AddComponent<Image>();
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        Image glyph = RectTransform.Create("Glyph", rect).GameObject.AddComponent<Image>();
        DivuvoHudFavoriteButtonView star = rect.GameObject.AddComponent<DivuvoHudFavoriteButtonView>();
        star.ConfigureReferences(button, glyph, DivuvoHudSkin.StarOutlinePicture, DivuvoHudSkin.GlyphPicture(DivuvoHudGlyph.Star));
        return star;
    }
}
