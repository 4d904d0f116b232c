using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Ships;

namespace Divuvo.Tests.Hud;

/// <summary>One card of the ships page: it takes a press only while bound, pressable and shown; the chosen card
/// carries the frame and the "SELECTED" band; the controls line never shows a negative count; and a template missing
/// a piece, or with the band's word outside the band, is refused by name.</summary>
public sealed class HudShipCellTests : IDisposable
{
    private static readonly UiColor Normal = new(0.2f, 0.2f, 0.2f, 1f), Disabled = new(0.1f, 0.1f, 0.1f, 0.5f);

    private readonly EngineApp _app = new(new EngineOptions { Headless = true, ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources") });

    public void Dispose() => _app.Dispose();

    [Fact]
    public void ACardTakesPressesOnlyWhileBoundPressableAndShownTheShipInHandWearsTheBandAndTheCandidateTheFrame()
    {
        DivuvoHudShipCellView cell = Card("Card", out Image band, out _);
        var pressed = new List<int>();
        Assert.Equal("SELECTED", cell.SelectedLabel!.Text);
        Assert.Equal(0, cell.QaOwnedListenerCount);

        Assert.Equal("index", Assert.Throws<ArgumentOutOfRangeException>(() => cell.Bind(-1, "Tug", 2, null, pressed.Add)).ParamName);
        cell.CardButton!.OnClick.Invoke();
        Assert.False(cell.IsBound);

        cell.Bind(0, "Tug", -3, null, pressed.Add);
        Assert.True(cell.IsBound);
        Assert.Equal(("Tug", "CONTROLS 0"), (cell.NameLabel!.Text, cell.ControlsLabel!.Text));
        cell.Bind(4, "Galleon", 7, null, pressed.Add);
        Assert.Equal("CONTROLS 7", cell.ControlsLabel.Text);
        Assert.Equal(1, cell.QaOwnedListenerCount);
        cell.CardButton.OnClick.Invoke();
        Assert.Equal([4], pressed);

        // A card of its own draws the frame and the SELECTED band on the chosen card, and only there; the ship in hand
        // is a read-out for the catalogue's card dressing, which draws its own band.
        cell.SetSelected(true);
        Assert.True(cell.SelectionFrame!.Enabled && band.GameObject.ActiveSelf, "the chosen card is framed and wears the band");
        Assert.Equal(Normal, cell.Background!.Color);
        cell.SetInHand(true);
        Assert.True(cell.IsInHand && band.GameObject.ActiveSelf);
        cell.SetSelected(false);
        Assert.False(band.GameObject.ActiveSelf || cell.SelectionFrame!.Enabled, "a card no longer chosen shows neither, in hand or not");
        cell.SetInHand(false);
        Assert.False(band.GameObject.ActiveSelf || cell.SelectionFrame!.Enabled || cell.IsInHand);

        // Not pressable, the button switched off, or the binding cleared: each ignores the click.
        cell.SetInteractable(false);
        Assert.Equal(Disabled, cell.Background.Color);
        Assert.False(cell.CardButton.Interactable);
        cell.CardButton.OnClick.Invoke();
        cell.SetInteractable(true);
        cell.CardButton.Enabled = false;
        cell.CardButton.OnClick.Invoke();
        cell.CardButton.Enabled = true;
        cell.ClearBinding();
        cell.CardButton.OnClick.Invoke();
        Assert.Equal([4], pressed);
        Assert.Equal(1, cell.QaInvocationCount);
        Assert.Equal((Disabled, string.Empty, string.Empty), (cell.Background.Color, cell.NameLabel.Text, cell.ControlsLabel.Text));
        Assert.True(cell.QaListenerBound, "a cleared card keeps its listener for the next binding");
        cell.Unbind();
        Assert.Equal(0, cell.CardButton.OnClick.ListenerCount);
    }

    [Fact]
    public void ATemplateMissingAPieceOrWithTheBandsWordOutsideTheBandIsRefusedByName()
    {
        Card("Whole", out _, out _);
        RectTransform rect = RectTransform.Create("Broken");
        DivuvoHudShipCellView broken = rect.GameObject.AddComponent<DivuvoHudShipCellView>();
        Assert.Equal("HUD ship cell 'Broken' has incomplete template references",
            Assert.Throws<InvalidOperationException>(() => broken.ConfigureReferences(rect.GameObject.AddComponent<Button>(), null!, null!, null!, null!, null!,
                null!, null!)).Message);

        DivuvoHudShipCellView astray = Card("Astray", out _, out _, labelInBand: false);
        Assert.Equal("HUD ship cell 'Astray' selected label must belong to its band",
            Assert.Throws<InvalidOperationException>(astray.ValidateReferencesOrThrow).Message);
    }

    private static DivuvoHudShipCellView Card(string name, out Image band, out TextLabel selectedLabel, bool labelInBand = true)
    {
        RectTransform rect = RectTransform.Create(name);
        Image background = rect.GameObject.AddComponent<Image>();
        Button button = rect.GameObject.AddComponent<Button>();
        Image frame = RectTransform.Create("Frame", rect).GameObject.AddComponent<Image>();
        Image thumbnail = RectTransform.Create("Thumbnail", rect).GameObject.AddComponent<Image>();
        RectTransform bandRect = RectTransform.Create("Band", rect);
        Image bandImage = bandRect.GameObject.AddComponent<Image>();
        TextLabel word = RectTransform.Create("Selected", labelInBand ? bandRect : rect).GameObject.AddComponent<TextLabel>();
        (band, selectedLabel) = (bandImage, word);
        TextLabel nameLabel = RectTransform.Create("Name", rect).GameObject.AddComponent<TextLabel>();
        TextLabel controls = RectTransform.Create("Controls", rect).GameObject.AddComponent<TextLabel>();
        DivuvoHudShipCellView cell = rect.GameObject.AddComponent<DivuvoHudShipCellView>();
        // A card whose band's word lies outside the band is refused as soon as it is configured.
        Exception? refused = Record.Exception(() => cell.ConfigureReferences(button, background, frame, thumbnail, bandImage, word, nameLabel, controls));
        Assert.Equal(labelInBand, refused is null);
        if (labelInBand)
        {
            cell.ConfigureStateColors(Normal, Disabled);
        }

        return cell;
    }
}
