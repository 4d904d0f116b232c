using Divuvo.Engine.Core;
using System.Numerics;
using System.Text;
using Divuvo.Catalogue;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.Screens.Kit;
using Divuvo.Hud.Skin;

namespace Divuvo.Docks;

/// <summary>
/// The ship dock: the fleet as cards in the dock look, each ship seated on its card's water by its silhouette, with
/// its name and class, and a key that says "Selected", "Select" or "Rent" with the video mark; a running rental's
/// clock ticks on the card. A tap hands the entry to the host, which loads an owned or rented ship or offers a rent
/// ship in the rent window. Thumbnails are shared with the rent stage through <see cref="DivuvoShipPictures"/>.
/// </summary>
public sealed class DivuvoShipSelectView : DivuvoDockView<DivuvoShipSelectEntry, DivuvoShipSelectView.Card>
{
    /// <summary>The card's water line, as a share of the picture frame's height from its top.</summary>
    public const float CardWaterline = 0.68f;

    public static readonly UiColor CardSky = new(0.18f, 0.47f, 0.72f, 1f);
    public static readonly UiColor CardWater = new(0.05f, 0.32f, 0.56f, 0.72f);

    private DivuvoShipPictures? _pictures;
    private UiSprite? _adSprite;
    private DivuvoHudButtonView? _allShips;
    private Action? _onAllShips;
    private Shelf.DivuvoShipyardShelfCards? _shelfCards;
    private Shipyard.Store.ShipyardShelf? _shelf;
    private bool _shelfWarm;

    /// <summary>One built card and the ship it shows.</summary>
    public sealed class Card : DivuvoDockCard, IDivuvoDockEntryCard<DivuvoShipSelectEntry>
    {
        public DivuvoShipSelectEntry? Entry { get; set; }

        public required Image Ship { get; init; }

        public required Image Water { get; init; }

        public required TextLabel Caption { get; init; }

        /// <summary>The thumbnail the card holds and the path it holds it by.</summary>
        public DivuvoShipPicture? Held { get; internal set; }

        public string HeldPath { get; internal set; } = string.Empty;

        /// <summary>The thumbnail the card asked for (held, or still on its way).</summary>
        internal string WantedPath = string.Empty;

        internal DivuvoShipPictures.PendingLease? Pending;

        internal DivuvoShipPictures.TextureLease? Lease;

        /// <summary>The frame size the ship was last seated for.</summary>
        internal System.Numerics.Vector2 SeatedFor;
    }

    /// <summary>Builds the dock inside the HUD router's popup host, hidden and unbound.</summary>
    public static DivuvoShipSelectView Create(DivuvoHudView hud, DivuvoShipPictures pictures)
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(pictures);
        if (hud.Router?.PopupHost is null)
        {
            throw new InvalidOperationException("HUD has no popup host for the ship menu");
        }

        DivuvoShipSelectView? made = null;
        DivuvoDockSheet sheet = DivuvoDockSheet.Build(hud, "Ship Select", "ships", () => made?.App?.Time.FrameCount ?? 0, () => made?.Close());
        made = sheet.Root.GameObject.AddComponent<DivuvoShipSelectView>();
        made.UseSheet(sheet, "Ship menu");
        made._pictures = pictures;
        made._adSprite = DivuvoDockSkin.VideoMark;
        // The full ships page (search, favourites) stays a key away, at the title's end.
        RectTransform key = DivuvoHudUi.Fixed("All Ships", sheet.Root, new Vector2(0.6f, 1f), new Vector2(0f, 1f), new Vector2(10f, -22f), new Vector2(72f, 72f));
        made._allShips = DivuvoHudUi.Key(key, Hud.Runtime.DivuvoHudResources.LoadAssetCatalog().GetCoreIcon(UI.DivuvoUiCoreIconId.Grid2x2), null, corner: 36f);
        made._allShips.Bind(null, null, () => made._onAllShips?.Invoke());
        return made;
    }

    /// <summary>The yard's saved ships lead the row as cards of their own, acting through
    /// <paramref name="actions"/>; a later call changes nothing.</summary>
    public void InstallShelf(Shipyard.Store.ShipyardShelf shelf, Shelf.DivuvoShipyardShelfCards.Actions actions)
    {
        ArgumentNullException.ThrowIfNull(shelf);
        if (_shelfCards is not null || Sheet is not { } sheet)
        {
            return;
        }

        _shelf = shelf;
        _shelfCards = new Shelf.DivuvoShipyardShelfCards(sheet.Cards, sheet.Parent, shelf, actions, ShowNotice);
        shelf.Changed += ShelfChanged;
    }

    /// <summary>The shipyard's saved ships are in the dock.</summary>
    public bool ShelfInstalled => _shelfCards is not null;

    /// <summary>The saved-ship cards, once installed.</summary>
    public Shelf.DivuvoShipyardShelfCards? ShelfCards => _shelfCards;

    /// <summary>The dock was last opened on the shelf (its saved ships at the row's start).</summary>
    public bool ShelfMode { get; private set; }

    /// <summary>Opens the dock, on the saved ships when <paramref name="onShelf"/> and the shelf is installed.</summary>
    public void Open(bool onShelf)
    {
        Open();
        ShelfMode = onShelf && ShelfInstalled;
        if (ShelfMode && Scroll is { } scroll)
        {
            scroll.HorizontalNormalizedPosition = 0f;
        }
    }

    private void ShelfChanged()
    {
        if (Sheet is { } sheet && sheet.Root.GameObject.ActiveSelf)
        {
            Refresh();
        }
    }

    protected override int RefreshLeading() => _shelfCards?.Refresh(show: true) ?? 0;

    // The shelf warms once; after that the dock's own refresh keeps it up to date.
    protected override bool WarmLeading() => _shelfWarm || (_shelfWarm = _shelfCards?.WarmStep(show: true) ?? true);

    protected override void LaidOut(Docks.DivuvoDockLayout layout, float textScale) => _shelfCards?.Layout(layout.CardWidth, layout.CardHeight, textScale);

    /// <summary>The key that opens the full ships page.</summary>
    public Engine.UI.Widgets.Button? AllShipsButton => _allShips?.Button;

    /// <summary>What the all-ships key does (the host opens its ships page).</summary>
    public void BindAllShips(Action? onAllShips) => _onAllShips = onAllShips;

    /// <summary>The ship's class in the player's words: the text of "ship_class_" + the category folded to a-z, 0-9
    /// and "_", or the category itself when there is no such text; empty for no category.</summary>
    public static string ShipClassLabel(string? category)
    {
        string trimmed = category?.Trim() ?? string.Empty;
        if (trimmed.Length == 0)
        {
            return string.Empty;
        }

        var key = new StringBuilder(trimmed.Length);
        bool gap = false;
        foreach (char c in trimmed.ToLowerInvariant())
        {
            if (c is (>= 'a' and <= 'z') or (>= '0' and <= '9'))
            {
                if (gap && key.Length > 0)
                {
                    key.Append('_');
                }

                key.Append(c);
                gap = false;
            }
            else
            {
                gap = true;
            }
        }

        string name = "ship_class_" + key;
        string text = ReferenceUiText.T(name);
        return string.Equals(text, name, StringComparison.Ordinal) ? trimmed : text;
    }

    /// <summary>Where a ship picture of <paramref name="w"/> × <paramref name="h"/> pixels lies in a frame: as wide as
    /// its silhouette allows at most 0.9 of the frame, with its waterline on the card's water line; (left, top from
    /// the frame's top, width, height) in frame units.</summary>
    public static (float X, float Top, float Width, float Height) Seat(float frameWidth, float frameHeight, float w, float h, DivuvoShipSilhouette ship)
    {
        float shipWidth = ship.IsEmpty ? w : ship.Right + 1f - ship.Left;
        float above = ship.IsEmpty ? h * 0.86f : ship.Waterline * h - ship.Top;
        float scale = MathF.Min(frameWidth * 0.9f / shipWidth, (frameHeight * CardWaterline * 0.92f) / MathF.Max(above, 1f));
        float top = (frameHeight * CardWaterline) - (ship.Waterline * h * scale);
        float centre = ship.IsEmpty ? w / 2f : (ship.Left + ship.Right + 1f) / 2f;
        return ((frameWidth / 2f) - (centre * scale), top, w * scale, h * scale);
    }

    protected override string IdOf(DivuvoShipSelectEntry entry) => entry.Id;

    // The thumbnails' list, read on a worker while the warm-up starts: its first read (file and parse) would
    // otherwise land in the first card's dressing, a few milliseconds in one frame.
    private Task? _thumbnailList;

    protected override void WarmAsk(IReadOnlyList<DivuvoShipSelectEntry> entries) =>
        _thumbnailList ??= BackgroundWork.Run(static () => Catalogue.DivuvoShipCatalog.LoadPlayerShipThumbnails());

    // A list that failed to read leaves the cards on their plain sky, as a card whose path is unknown does.
    protected override bool WarmCardReady(DivuvoShipSelectEntry entry) => _thumbnailList is not { IsCompleted: false };

    protected override void WarmDone()
    {
        if (_thumbnailList is { IsFaulted: true } failed)
        {
            Engine.Logging.Log.Warning("DIVUVO_DOCK_THUMBNAIL list error=" + failed.Exception?.InnerException?.Message);
        }

        _thumbnailList = null;
    }

    protected override void OnCardTapped(DivuvoShipSelectEntry entry) =>
        Meta.Analytics.DivuvoAnalyticsEvents.UiTap("ship_card", "ships", entry.Id, accepted: true);

    protected override void Dress(Card card, bool selected, bool available)
    {
        DivuvoShipSelectEntry entry = card.Entry!;
        if (card.Button.Interactable != available)
        {
            card.Button.Interactable = available;
        }

        if (card.SameAs(entry, selected, available))
        {
            return;
        }

        Hold(card, entry);
        string name = string.IsNullOrWhiteSpace(entry.CatalogEntry.DisplayName) ? entry.Id : entry.CatalogEntry.DisplayName!;
        card.Name.Text = name;
        card.Caption.Text = ShipClassLabel(entry.CatalogEntry.Category);
        DivuvoDockSkin.PaintCard(card.Fill, card.Outline, card.Name, selected, pictureCard: true);
        card.DressClock(entry.RentSecondsLeft, NowSeconds, ClockBuffer);
        if (selected)
        {
            card.DressKey(ReferenceUiText.T("selected"), DivuvoDockKey.InUse, null);
        }
        else if (entry.IsUnlocked)
        {
            card.DressKey(ReferenceUiText.T("select"), DivuvoDockKey.Quiet, null);
        }
        else
        {
            card.DressKey(ReferenceUiText.T("ship_rent"), DivuvoDockKey.Main, entry.RewardedAdsRequired >= 1 ? _adSprite : null);
        }

        SeatShip(card);
    }

    /// <summary>The cards' frames take their size in the layout pass after a layout: each ship is seated again
    /// once its frame's size is known or changed.</summary>
    protected override void Tick()
    {
        _shelfCards?.FollowBevels();
        IReadOnlyList<Card> cards = Cards;
        for (int i = 0; i < cards.Count; i++)
        {
            Card card = cards[i];
            UiRect frame = card.PictureFrame.Rect;
            if (card.Held is not null && (frame.Width != card.SeatedFor.X || frame.Height != card.SeatedFor.Y))
            {
                SeatShip(card);
            }
        }
    }

    protected override Card CreateCard(int index)
    {
        Card card = DivuvoDockCard.Build("Ship Card " + index, Sheet!.Cards, static p =>
        {
            // The ship on its card: the painted sky and sea over the whole card, the ship on the water line, the water
            // over its hull, and the dark fade under the words over it all.
            p.Picture.Sprite = DivuvoDockSkin.ShipBackdrop;
            p.Picture.Color = UiColor.White;
            p.PictureFrame.GameObject.AddComponent<RectMask>();
            Image ship = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Ship", p.PictureFrame), null, UiColor.White);
            ship.PreserveAspect = false;
            Image water = DivuvoHudUi.Picture(DivuvoHudUi.Anchored("Skin Water", p.PictureFrame, Vector2.Zero, new Vector2(1f, DivuvoDockSkin.Horizon),
                new Vector4(0f, 0f, 0f, -1.5f)), DivuvoDockSkin.WaterOver, UiColor.White);
            water.PreserveAspect = false;
            TextLabel caption = DivuvoHudUi.Label(DivuvoDockCard.Share("Caption", p.Root, 0.05f, 0.247f, 0.9f, 0.09f), string.Empty, 24f, Hud.Skin.DivuvoHudSkin.Muted);
            caption.Bold = true;
            DivuvoDockSkin.FitSizes(caption, 26f, 16f);
            // The fade lies over the water and the ship, under the words and keys.
            p.Bleed!.Transform.SetSiblingIndex(p.PictureFrame.GetSiblingIndex() + 1);
            return new Card
            {
                Root = p.Root, Button = p.Button, Layout = p.Layout, Fill = p.Fill, Outline = p.Outline, PictureFrame = p.PictureFrame,
                Picture = p.Picture, Name = p.Name, StatusFill = p.StatusFill, Status = p.Status, StatusIcon = p.StatusIcon,
                ClockFill = p.ClockFill, Clock = p.Clock, Bevel = p.Bevel, PictureCard = p.PictureCard, Bleed = p.Bleed, Ship = ship, Water = water, Caption = caption,
            };
        }, pictureCard: true);
        card.Button.OnClick.AddListener(() => HandleCard(card));
        return card;
    }

    protected override void OnDestroy()
    {
        foreach (Card card in Cards)
        {
            Release(card);
        }

        if (_shelf is not null)
        {
            _shelf.Changed -= ShelfChanged;
        }

        _shelfCards?.Dispose();
        _shelfCards = null;

        base.OnDestroy();
    }

    /// <summary>The card asks for its ship's thumbnail (one read per path across every holder, decoded off the main
    /// thread) and shows its plain sky until the picture comes; a missing or wrongly sized thumbnail leaves the sky.</summary>
    private void Hold(Card card, DivuvoShipSelectEntry entry)
    {
        string path = ThumbnailPath(entry);
        if (string.Equals(path, card.WantedPath, StringComparison.Ordinal) && (card.Held is not null || card.Pending is { Finished: false }))
        {
            return;
        }

        Release(card);
        card.WantedPath = path;
        if (path.Length == 0 || _pictures is null)
        {
            return;
        }

        card.Pending = _pictures.AcquireAsync(path, completion => Arrived(card, path, entry.Id, completion), entry.Id);
    }

    private static void Arrived(Card card, string path, string ship, DivuvoShipPictures.Completion completion)
    {
        if (completion.Invalidated || !string.Equals(card.WantedPath, path, StringComparison.Ordinal))
        {
            completion.Lease?.Dispose();
            return;
        }

        if (completion.Lease is not { } lease)
        {
            Engine.Logging.Log.Warning("DIVUVO_DOCK_THUMBNAIL ship=" + ship + " error=" + completion.Error?.Message);
            return;
        }

        lease.Claim();
        card.Lease = lease;
        card.Held = lease.Picture;
        card.HeldPath = path;
        card.Ship.Sprite = lease.Picture.Sprite;
        card.Ship.Enabled = true;
        card.SeatedFor = default;
        SeatShip(card);
    }

    /// <summary>The card gives its thumbnail back, or withdraws its request for it.</summary>
    private static void Release(Card card)
    {
        card.Pending?.Invalidate();
        card.Pending = null;
        card.Lease?.Dispose();
        card.Lease = null;
        card.Held = null;
        card.HeldPath = string.Empty;
        card.WantedPath = string.Empty;
        card.Ship.Sprite = null;
        card.Ship.Enabled = false;
    }

    private static string ThumbnailPath(DivuvoShipSelectEntry entry)
    {
        try
        {
            return Catalogue.DivuvoShipCatalog.GetThumbnailResourcePath(entry.CatalogEntry);
        }
        catch (InvalidOperationException)
        {
            return string.Empty;
        }
    }

    private static void SeatShip(Card card)
    {
        if (card.Held is not { } picture)
        {
            return;
        }

        UiRect frame = card.PictureFrame.Rect;
        if (frame.Width <= 0f || frame.Height <= 0f)
        {
            return;
        }

        card.SeatedFor = new Vector2(frame.Width, frame.Height);
        float water = DivuvoDockShipShape.WaterOf(card.Entry?.Id, DivuvoDockShipShape.DefaultWater);
        DivuvoDockShipShape shape = picture.DockShape is { } outline ? outline with { Water = water } : DivuvoDockShipShape.Of(picture.Silhouette, water);
        UiRect seat = shape.Seat(frame.Width / frame.Height, CornerInFrame(card));
        RectTransform rect = card.Ship.RectTransform;
        rect.AnchorMin = new Vector2(seat.XMin, seat.YMin);
        rect.AnchorMax = new Vector2(seat.XMax, seat.YMax);
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>What sits in the card's top-left corner over the picture (the in-use badge, the rent clock), in shares
    /// of the picture frame (x from the left, y from the foot); empty when nothing does.</summary>
    private static UiRect CornerInFrame(Card card)
    {
        RectTransform frame = card.PictureFrame;
        UiRect rect = frame.Rect;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        foreach (RectTransform? part in (ReadOnlySpan<RectTransform?>)[card.Badged ? card.StatusFill.RectTransform : null,
            card.Rented ? card.ClockFill.RectTransform : null])
        {
            if (part is null)
            {
                continue;
            }

            part.GetWorldCorners(corners);
            foreach (System.Numerics.Vector3 corner in corners)
            {
                Vector2 local = frame.WorldToLocal(new Vector2(corner.X, corner.Y));
                float x = (local.X - rect.X) / rect.Width, y = (local.Y - rect.Y) / rect.Height;
                (xMin, xMax, yMin, yMax) = (MathF.Min(xMin, x), MathF.Max(xMax, x), MathF.Min(yMin, y), MathF.Max(yMax, y));
            }
        }

        return xMax > xMin ? new UiRect(xMin, yMin, xMax - xMin, yMax - yMin) : default;
    }
}
