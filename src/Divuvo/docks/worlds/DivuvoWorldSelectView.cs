using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Localisation;

namespace Divuvo.Docks;

/// <summary>The world picker: a dock that slides up over the bottom of the HUD with one card per world in a row (its
/// picture, its name, a key that says "You are here", "Select" or "Rent" with the video mark, and while a rental runs
/// its clock). A tap on a card hands its entry to the host; the close cross, a tap beside the dock, a drag or flick of
/// the sheet downward or Escape closes it. It is built once per HUD, inside the router's popup host, and keeps its
/// cards for whichever entries come; it lays itself out again only when the screen, the text scale or the number of
/// entries changed. Put away, it is neither drawn nor hit.</summary>
public sealed class DivuvoWorldSelectView : DivuvoDockView<DivuvoWorldSelectEntry, DivuvoWorldSelectView.Card>
{
    public const float CardSpacing = DivuvoDockLayout.CardSpacing;
    public const int MaximumCardsWithoutScroll = DivuvoDockLayout.MaximumCardsWithoutScroll;
    public const float PictureBottom = DivuvoDockCard.PictureBottom;
    public const float PictureHeight = DivuvoDockCard.PictureHeight;
    public const float NoticeSeconds = DivuvoDockSheet.NoticeSeconds;

    private UiSprite? _adSprite;

    /// <summary>One built card and the world it shows.</summary>
    public sealed class Card : DivuvoDockCard, IDivuvoDockEntryCard<DivuvoWorldSelectEntry>
    {
        public DivuvoWorldSelectEntry? Entry { get; set; }
    }

    /// <summary>Builds the dock inside the HUD router's popup host, hidden and unbound.</summary>
    public static DivuvoWorldSelectView Create(DivuvoHudView hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        if (hud.Router?.PopupHost is null)
        {
            throw new InvalidOperationException("HUD has no popup host for the world menu");
        }

        DivuvoWorldSelectView? made = null;
        DivuvoDockSheet sheet = DivuvoDockSheet.Build(hud, "World Select", "worlds", () => made?.App?.Time.FrameCount ?? 0, () => made?.Close());
        // The world cards fade out over 40 units at the row's two ends instead of being cut off.
        if (sheet.Drawer.Mask is { } mask)
        {
            mask.Softness = new System.Numerics.Vector2(40f, 0f);
        }

        made = sheet.Root.GameObject.AddComponent<DivuvoWorldSelectView>();
        made.UseSheet(sheet, "World menu");
        made._adSprite = DivuvoDockSkin.VideoMark;
        return made;
    }

    protected override string IdOf(DivuvoWorldSelectEntry entry) => entry.Id;

    private readonly DivuvoWarmReads _warmReads = new();

    /// <summary>The warm-up's reads of the cards' pictures.</summary>
    internal DivuvoWarmReads WarmReads => _warmReads;

    protected override void WarmAsk(IReadOnlyList<DivuvoWorldSelectEntry> entries)
    {
        foreach (DivuvoWorldSelectEntry entry in entries)
        {
            (string preferred, _) = WarmPictures(entry);
            _warmReads.Ask(preferred);
        }
    }

    protected override bool WarmCardReady(DivuvoWorldSelectEntry entry)
    {
        (string preferred, string fallback) = WarmPictures(entry);
        return _warmReads.ReadyFirst(preferred, fallback);
    }

    protected override void WarmDone() => _warmReads.Clear();

    /// <summary>The pictures a world's card is warmed with: its card art first and its place picture after it, or the
    /// place picture alone when the path names no card art; none without a place picture.</summary>
    public static (string Preferred, string Fallback) WarmPictures(DivuvoWorldSelectEntry entry)
    {
        string place = entry.World?.PlacePicture ?? string.Empty;
        if (place.Length == 0)
        {
            return (string.Empty, string.Empty);
        }

        string card = place.Replace("/place_", "/card_", StringComparison.Ordinal);
        return card == place ? (place, string.Empty) : (card, place);
    }

    protected override void OnCardTapped(DivuvoWorldSelectEntry entry) =>
        Meta.Analytics.DivuvoAnalyticsEvents.UiTap("world_card", "worlds", entry.Id, accepted: true);

    /// <summary>The card's picture, name, key and clock for its entry; nothing is written when none of them changed.</summary>
    protected override void Dress(Card card, bool selected, bool available)
    {
        DivuvoWorldSelectEntry entry = card.Entry!;
        if (card.Button.Interactable != available)
        {
            card.Button.Interactable = available;
        }

        if (card.SameAs(entry, selected, available))
        {
            return;
        }

        card.Picture.Sprite = DivuvoWorldPicture.For(entry.World);
        card.Picture.Enabled = true;
        // The card's creature, when it has one, blinks now and then.
        Screens.Kit.DivuvoPictureBlink.Follow(card.Picture, DivuvoWorldPicture.ResourceOf(entry.World));
        card.Name.Text = entry.World.NameKey is { Length: > 0 } ? WorldName(entry) : entry.Id;
        DivuvoDockSkin.PaintCard(card.Fill, card.Outline, card.Name, selected, pictureCard: true);
        card.DressClock(entry.RentSecondsLeft, NowSeconds, ClockBuffer);
        if (selected)
        {
            card.DressKey(ReferenceUiText.T("world_here"), DivuvoDockKey.InUse, null);
        }
        else if (entry.IsUnlocked)
        {
            card.DressKey(ReferenceUiText.T("select"), DivuvoDockKey.Quiet, null);
        }
        else
        {
            card.DressKey(ReferenceUiText.T("ship_rent"), DivuvoDockKey.Main, entry.RewardedAdsRequired >= 1 ? _adSprite : null);
        }
    }

    /// <summary>The world's name in the player's language. The two worlds whose keys the text table lacks are named
    /// by the table's own words for them.</summary>
    public static string WorldName(DivuvoWorldSelectEntry entry) => entry.World.NameKey switch
    {
        "World.Sea" => ReferenceUiText.T("sea"),
        "World.Bathtub" => ReferenceUiText.T("shipyard_kind_tub"),
        { } key => ReferenceUiText.T(key),
        _ => entry.Id,
    };

    protected override Card CreateCard(int index)
    {
        Card card = DivuvoDockCard.Build("World Card " + index, Sheet!.Cards, static p => new Card
        {
            Root = p.Root, Button = p.Button, Layout = p.Layout, Fill = p.Fill, Outline = p.Outline, PictureFrame = p.PictureFrame,
            Picture = p.Picture, Name = p.Name, StatusFill = p.StatusFill, Status = p.Status, StatusIcon = p.StatusIcon,
            ClockFill = p.ClockFill, Clock = p.Clock, Bevel = p.Bevel, PictureCard = p.PictureCard, Bleed = p.Bleed,
        }, pictureCard: true);
        // The world's picture fills the card; the fade lies over it, under the words.
        card.PictureFrame.GameObject.AddComponent<Engine.UI.Graphics.RectMask>();
        card.Bleed!.Transform.SetSiblingIndex(card.PictureFrame.GetSiblingIndex() + 1);
        card.Button.OnClick.AddListener(() => HandleCard(card));
        return card;
    }
}
