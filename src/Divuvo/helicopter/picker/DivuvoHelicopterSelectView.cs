using Divuvo.Docks;
using Divuvo.Engine.UI;
using Divuvo.Hud.Template;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud;
using Divuvo.Hud.Skin;
using Divuvo.Localisation;

namespace Divuvo.Helicopter;

/// <summary>The helicopter dock: it slides up over the bottom of the HUD in the look the ship and world pickers share,
/// one card per kind (its picture, its name, what it does, the rent's clock while one runs, and a key that says "Take"
/// for a parked helicopter, "Select" for a rented kind, or "Rent" with the video mark). A tap hands the kind to the
/// helicopter; the cross, a tap beside the dock, a downward drag or Escape closes it. With more cards than fit, the
/// row scrolls and the current kind's card is brought into view.</summary>
internal sealed class DivuvoHelicopterSelectView : DivuvoDockView<DivuvoHelicopterSelectEntry, DivuvoHelicopterSelectView.Card>
{
    private Func<DivuvoHelicopterKind, UiSprite?> _pictureOf = static _ => null;
    private Func<DivuvoHelicopterKind, bool> _pictureSettled = static _ => true;
    private UiSprite? _adSprite;
    private string? _centreOn;
    private int _centreWaits;
    private bool _builtLate;

    /// <summary>One built card and the kind it shows.</summary>
    internal sealed class Card : DivuvoDockCard, IDivuvoDockEntryCard<DivuvoHelicopterSelectEntry>
    {
        public DivuvoHelicopterSelectEntry? Entry { get; set; }

        public required TextLabel Does { get; init; }

        public DivuvoHelicopterKind Kind => Entry?.Kind ?? DivuvoHelicopterKind.Delivery;
    }

    /// <summary>Builds the dock inside the HUD router's popup host, hidden and unbound; <paramref name="pictureOf"/>
    /// gives a kind's card picture once it is painted, and <paramref name="pictureSettled"/> tells whether it is
    /// painted or never will be (the warm-up builds a kind's card only then).</summary>
    public static DivuvoHelicopterSelectView Create(DivuvoHudView hud, Func<DivuvoHelicopterKind, UiSprite?> pictureOf,
        Func<DivuvoHelicopterKind, bool>? pictureSettled = null)
    {
        ArgumentNullException.ThrowIfNull(hud);
        if (hud.Router?.PopupHost is null)
        {
            throw new InvalidOperationException("HUD has no popup host for the helicopter menu");
        }

        DivuvoHelicopterSelectView? made = null;
        DivuvoDockSheet sheet = DivuvoDockSheet.Build(hud, "Helicopter Select", "heli_select_title", () => made?.App?.Time.FrameCount ?? 0, () => made?.Close(), pages: "Helicopters");
        made = sheet.Root.GameObject.AddComponent<DivuvoHelicopterSelectView>();
        made.UseSheet(sheet, "Helicopter menu");
        // The dock is headed with the offers' own word for the helicopters.
        sheet.UseTitle(static () => DivuvoOfferText.T("showcase_helicopters"));
        made._adSprite = DivuvoDockSkin.VideoMark;
        made._pictureOf = pictureOf;
        made._pictureSettled = pictureSettled ?? (static _ => true);
        return made;
    }

    /// <summary>The title's words now: the dock's title, or a notice while one shows.</summary>
    public string TitleText => Title?.Text ?? string.Empty;

    /// <summary>Opens the dock with the current kind's card centred in a scrolling row (the start when it is the first).
    /// The row is measured only once laid out, so the centring waits for the dock's first late step.</summary>
    public void OpenOnCurrent(string currentId)
    {
        Open();
        _centreOn = currentId;
        _centreWaits = 0;
        _builtLate = BuildingCards;
    }

    protected override void Tick()
    {
        if (_centreOn is not { } id || Sheet is not { } sheet)
        {
            return;
        }

        // The row is measured a frame after its last card came: until then the centring would aim at a shorter row.
        if (BuildingCards || _builtLate)
        {
            _builtLate = BuildingCards;
            _centreWaits = 0;
            return;
        }

        float hidden = sheet.Pager.Hidden;
        if (!sheet.Scrolls || (hidden <= 1f && ++_centreWaits > 2))
        {
            _centreOn = null;
            return;
        }

        if (hidden <= 1f)
        {
            return;
        }

        int a = -1;
        for (int i = 0; i < Cards.Count; i++)
        {
            if (Cards[i].Root.GameObject.ActiveSelf && string.Equals(Cards[i].Entry?.Id, id, StringComparison.Ordinal))
            {
                a = i;
            }
        }

        float pitch = sheet.Layout.CardWidth + DivuvoDockLayout.CardSpacing, viewport = sheet.Viewport.Rect.Width;
        float position = a > 0 ? Math.Clamp(((pitch * a) - ((viewport - pitch) / 2f)) / hidden, 0f, 1f) : 0f;
        sheet.Scroll.HorizontalNormalizedPosition = position;
        sheet.Pager.Restart();
        _centreOn = null;
        _centreWaits = 0;
    }

    // Three cards a frame at most keep the opening frame short when the call button beats the warm-up.
    protected override int CardsBuiltPerFrame => 3;

    protected override string IdOf(DivuvoHelicopterSelectEntry entry) => entry.Id;

    // The warm-up waits on each card's picture, so a card is built and dressed with it rather than before it.
    protected override bool WarmCardReady(DivuvoHelicopterSelectEntry entry) => _pictureSettled(entry.Kind);

    protected override void OnCardTapped(DivuvoHelicopterSelectEntry entry) =>
        Meta.Analytics.DivuvoAnalyticsEvents.UiTap("heli_button", "hud", "dock_" + entry.Id, accepted: true);

    protected override void Dress(Card card, bool selected, bool available)
    {
        DivuvoHelicopterSelectEntry entry = card.Entry!;
        if (card.Button.Interactable != available)
        {
            card.Button.Interactable = available;
        }

        if (card.SameAs(entry, selected, available))
        {
            return;
        }

        DivuvoHelicopterKind kind = entry.Kind;
        UiSprite? picture = _pictureOf(kind);
        if (!ReferenceEquals(card.Picture.Sprite, picture))
        {
            card.Picture.Sprite = picture;
        }

        card.Picture.Enabled = picture is not null;
        card.Name.Text = ReferenceUiText.T(kind.NameKey);
        card.Does.Text = ReferenceUiText.T(kind.DoesKey);
        DivuvoDockSkin.PaintCard(card.Fill, card.Outline, card.Name, selected || entry.Waiting);
        card.DressClock(entry.RentSecondsLeft, NowSeconds, ClockBuffer);
        if (entry.Waiting)
        {
            card.DressKey(ReferenceUiText.T("heli_take"), DivuvoDockKey.Quiet, null);
        }
        else if (entry.RentSecondsLeft > 0 || !entry.ForRent)
        {
            card.DressKey(ReferenceUiText.T("select"), DivuvoDockKey.Quiet, null);
        }
        else
        {
            card.DressKey(ReferenceUiText.T("ship_rent"), DivuvoDockKey.Main, _adSprite);
        }
    }

    protected override Card CreateCard(int index)
    {
        Card card = DivuvoDockCard.Build("Helicopter Card " + index, Sheet!.Cards, static p =>
        {
            // The kind's picture in its own colours (the livery it flies in) fills the card under the dark fade.
            p.Picture.Color = UiColor.White;
            // What it does, under its name: bold in the muted grey of the card words.
            TextLabel does = DivuvoHudUi.Label(DivuvoDockCard.Share("Does", p.Root, 0.05f, 0.228f, 0.9f, 0.062f), string.Empty, 22f,
                DivuvoHudSkin.Muted);
            does.Bold = true;
            does.EnableWordWrapping = true;
            DivuvoDockSkin.FitSizes(does, 30f, 14f);
            return new Card
            {
                Root = p.Root, Button = p.Button, Layout = p.Layout, Fill = p.Fill, Outline = p.Outline, PictureFrame = p.PictureFrame,
                Picture = p.Picture, Name = p.Name, StatusFill = p.StatusFill, Status = p.Status, StatusIcon = p.StatusIcon,
                ClockFill = p.ClockFill, Clock = p.Clock, Bevel = p.Bevel, PictureCard = p.PictureCard, Bleed = p.Bleed, Does = does,
            };
        }, pictureCard: true);
        DivuvoDockCard.Place(card.Name.RectTransform, 0.05f, 0.29f, 0.9f, 0.105f);
        card.Button.OnClick.AddListener(() => HandleCard(card));
        return card;
    }
}
