/*
 * Keeps a row of cards in step with the ship shelf and turns presses on them into calls to the
 * host or the shelf. Refresh does the whole job at once and WarmStep does it piece by piece; both
 * take the target list from Wanted, keep or rebuild the cards by SameKinds, lay them out and then
 * dress them by index through DressAt and Apply. The two share the card list, the wanted list and
 * the last sizes given to Layout, so a Refresh cancels a warm-up in progress. Create wires the
 * buttons to HandleCard and the Press methods, which change a card's flags, redraw its menu and
 * call the host. After Dispose, Refresh and WarmStep do nothing.
 */
using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Template;
using Divuvo.Localisation;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Warmup;
using Divuvo.Hud.Skin;

namespace Divuvo.Docks.Shelf;

/// <summary>
/// The player's saved yard ships as cards leading the ship dock's row: a card per shelf ship with its saved picture,
/// its name, how long it lasted or why it will not open, and "Select" or "At sea"; a card per ship kept aside (it
/// can only be deleted); and the new-ship card on the lowest free place. A ship card's "more" key flips it to a menu
/// of To the yard, Rename and a two-tap Delete. The cards are made again only when the sequence of kinds changes;
/// otherwise they are dressed in place and keep their pictures until the picture file changes. The cards own their
/// nodes, pictures and icons; <see cref="Dispose"/> lets them all go.
/// </summary>
public sealed partial class DivuvoShipyardShelfCards : IDisposable
{
    public static readonly UiColor OutlineColor = new(0.36f, 0.38f, 0.43f, 1f);
    public static readonly UiColor Steel = DivuvoDockSkin.QuietKey;
    /// <summary>
    /// Fill of the Delete key once it is armed; before that the key is Steel with DangerInk on it.
    /// </summary>
    public static readonly UiColor Red = new(0.82f, 0.22f, 0.17f, 1f);
    public static readonly UiColor MenuPlate = new(0.13f, 0.135f, 0.155f, 1f);
    public static readonly UiColor DangerInk = new(1f, 0.54f, 0.54f, 1f);

    /// <summary>What the host does for the cards; a missing callback is skipped.</summary>
    public sealed class Actions
    {
        /// <summary>A ship card was tapped: the ship goes to sea.</summary>
        public Action<int>? Launch { get; init; }

        /// <summary>"To the yard": the ship opens in the yard.</summary>
        public Action<int>? Edit { get; init; }

        /// <summary>The second press of Delete.</summary>
        public Action<int>? Delete { get; init; }

        /// <summary>The new-ship card.</summary>
        public Action? New { get; init; }

        /// <summary>The shelf number of the ship at sea, 0 when none.</summary>
        public Func<int>? AtSea { get; init; }
    }

    private readonly RectTransform _row;
    private readonly RectTransform _windowParent;
    private readonly ShipyardShelf _shelf;
    private readonly Actions _actions;
    private readonly Action<string> _notice;
    /// <summary>
    /// Index i here matches index i in the wanted list once a rebuild is complete, and is also the
    /// card's sibling index in the row.
    /// </summary>
    private readonly List<DivuvoShelfCard> _cards = [];
    /// <summary>
    /// Keyed by icon id and stroke. The entries outlive ReleaseAll, so rebuilt cards reuse the same
    /// textures; Dispose frees them.
    /// </summary>
    private readonly Dictionary<string, (UiTexture Texture, UiSprite Sprite)> _icons = new(StringComparer.Ordinal);
    /// <summary>
    /// One list, cleared and refilled by each call of Wanted. WarmStep reads it across several
    /// calls, so nothing else may refill it while a warm-up runs without also resetting _warming,
    /// as Refresh does.
    /// </summary>
    private readonly List<(DivuvoShelfCardKind Kind, int Number)> _wanted = [];
    /// <summary>
    /// The kept-aside ships as Wanted last read them; AsideOf looks here and does not ask the shelf
    /// again.
    /// </summary>
    private List<ShipyardShelf.Aside> _asides = [];
    private bool _shown;
    /// <summary>
    /// The last values given to Layout, or these defaults before its first call. Cards made later
    /// are sized from them.
    /// </summary>
    private float _width = 300f, _height = 220f, _textScale = 1f;
    /// <summary>
    /// _warming says a stepwise pass is under way; _warmLaid says that pass has already done its
    /// layout.
    /// </summary>
    private bool _warming, _warmLaid;
    /// <summary>
    /// Index of the next card WarmStep will dress, which is also the number dressed so far in the
    /// pass.
    /// </summary>
    private int _warmDressed;
    private bool _disposed;

    /// <param name="row">The dock's card row; the shelf's cards lead it.</param>
    /// <param name="windowParent">Where the rename window lies (over the whole dock).</param>
    /// <param name="notice">Shows a line in the dock's title.</param>
    public DivuvoShipyardShelfCards(RectTransform row, RectTransform windowParent, ShipyardShelf shelf, Actions actions, Action<string>? notice = null)
    {
        _row = row ?? throw new ArgumentNullException(nameof(row));
        _windowParent = windowParent ?? throw new ArgumentNullException(nameof(windowParent));
        _shelf = shelf ?? throw new ArgumentNullException(nameof(shelf));
        _actions = actions ?? throw new ArgumentNullException(nameof(actions));
        _notice = notice ?? (static _ => { });
    }

    /// <summary>
    /// This is the live list, not a copy: a rebuild empties it and fills it with new cards, so a
    /// caller should not hold on to a card across a refresh.
    /// </summary>
    public IReadOnlyList<DivuvoShelfCard> Cards => _cards;

    /// <summary>The cards while shown, else 0 (the dock counts them into its row).</summary>
    public int ActiveCount => _shown ? _cards.Count : 0;

    /// <summary>The lowest place no shelf ship holds: where a new ship will be saved.</summary>
    public static int FreePlace(IReadOnlyList<ShipyardShelf.Item> items)
    {
        // Tries 1, 2, 3 and so on against the whole list, which need not be sorted. Numbers 1, 2
        // and 4 give 3, and an empty list gives 1. The loop ends by Count + 1 at the latest, since
        // that many places cannot all be taken.
        for (int n = 1; ; n++)
        {
            bool taken = false;
            for (int i = 0; i < items.Count; i++)
            {
                if (items[i].Number == n)
                {
                    taken = true;
                    break;
                }
            }

            if (!taken)
            {
                return n;
            }
        }
    }

    /// <summary>The cards there should be: the shelf's ships, the ships kept aside, then the free place.</summary>
    private List<(DivuvoShelfCardKind Kind, int Number)> Wanted()
    {
        // Runs before the asides and the items are read, so whatever it changes on the shelf
        // already shows in this pass.
        _shelf.TakeBackAsides();
        DivuvoWarmParts.Part("shelf_back");
        _asides = _shelf.Asides();
        DivuvoWarmParts.Part("shelf_asides");
        _wanted.Clear();
        IReadOnlyList<ShipyardShelf.Item> items = _shelf.Items;
        foreach (ShipyardShelf.Item item in items)
        {
            _wanted.Add((DivuvoShelfCardKind.Ship, item.Number));
        }

        foreach (ShipyardShelf.Aside aside in _asides)
        {
            _wanted.Add((DivuvoShelfCardKind.Aside, aside.Number));
        }

        // The free card comes last and is there even for an empty shelf, so the wanted list has at
        // least one entry.
        _wanted.Add((DivuvoShelfCardKind.Free, FreePlace(items)));
        return _wanted;
    }

    /// <summary>
    /// Compares kinds and leaves numbers out, because a card's nodes depend on its kind alone and
    /// DressAt writes the number afresh. If ships 1 and 2 become 1 and 3, the cards stay and the
    /// second is dressed as ship 3.
    /// </summary>
    private bool SameKinds(List<(DivuvoShelfCardKind Kind, int Number)> wanted)
    {
        if (wanted.Count != _cards.Count)
        {
            return false;
        }

        for (int i = 0; i < wanted.Count; i++)
        {
            if (_cards[i].Kind != wanted[i].Kind)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Brings every card up to date at once; the number of cards shown.</summary>
    public int Refresh(bool show)
    {
        if (_disposed)
        {
            return 0;
        }

        // Abandons a half-done warm-up. If it had made only some of the cards, the counts differ
        // below and the set is built anew; a full set of the right kinds is kept.
        _warming = false;
        List<(DivuvoShelfCardKind Kind, int Number)> wanted = Wanted();
        if (!SameKinds(wanted))
        {
            // A single added or removed card changes the sequence, so the whole set goes, along
            // with its pictures and any open menu.
            ReleaseAll();
            foreach ((DivuvoShelfCardKind kind, _) in wanted)
            {
                _cards.Add(Create(kind));
            }

            // New cards have no sizes of their own yet, so they get the last known ones before
            // being dressed.
            Layout(_width, _height, _textScale);
        }

        // Asked once, so that all cards in this pass are dressed against the same answer.
        int atSea = AtSea();
        for (int i = 0; i < _cards.Count; i++)
        {
            DressAt(i, wanted[i].Number, show, atSea);
        }

        DivuvoWarmParts.Part("shelf_cards");
        _shown = show;
        return ActiveCount;
    }

    /// <summary>One piece of the same work for the warm-up (a card made, the layout, or a card dressed); true when done.</summary>
    public bool WarmStep(bool show)
    {
        if (_disposed)
        {
            return true;
        }

        // The first call only settles the list and drops cards that no longer fit. With no cards
        // yet and two ships on the shelf, three cards are wanted: one call to start, three to
        // make, one to lay out, three to dress and a last one that returns true, nine in all.
        if (!_warming)
        {
            List<(DivuvoShelfCardKind Kind, int Number)> wanted = Wanted();
            if (!SameKinds(wanted))
            {
                ReleaseAll();
            }

            _warming = true;
            _warmDressed = 0;
            _warmLaid = false;
            return false;
        }

        int n = _cards.Count, m = _wanted.Count;
        // More cards than wanted cannot be matched by index. The pass is given up, and the next
        // call starts over, where the differing count makes SameKinds fail and the cards are
        // released.
        if (m < n)
        {
            _warming = false;
            return false;
        }

        // The number of cards made is itself the progress mark: with n cards present, entry n of
        // the wanted list is the next to make.
        if (n < m)
        {
            _cards.Add(Create(_wanted[n].Kind));
            DivuvoWarmParts.Part("shelf_make");
            return false;
        }

        // Waits until the last card is made, because Layout goes over the whole list. It also runs
        // once when the old cards were kept.
        if (!_warmLaid)
        {
            _warmLaid = true;
            Layout(_width, _height, _textScale);
            DivuvoWarmParts.Part("shelf_layout");
            return false;
        }

        // _shown changes only here, so ActiveCount goes by the earlier show state until the last
        // card is dressed.
        if (_warmDressed >= n)
        {
            _shown = show;
            _warming = false;
            return true;
        }

        DressAt(_warmDressed, _wanted[_warmDressed].Number, show, AtSea());
        _warmDressed++;
        DivuvoWarmParts.Part("shelf_dress");
        return false;
    }

    /// <summary>
    /// Without a callback the answer is 0, the same as no ship at sea.
    /// </summary>
    private int AtSea() => _actions.AtSea?.Invoke() ?? 0;

    /// <summary>
    /// The number must be set before Apply, which finds the ship or aside by it. The index becomes
    /// the sibling index too, which keeps these cards ahead of whatever else the row holds.
    /// </summary>
    private void DressAt(int i, int number, bool show, int atSea)
    {
        DivuvoShelfCard card = _cards[i];
        card.Number = number;
        if (card.Root.Transform.GetSiblingIndex() != i)
        {
            card.Root.Transform.SetSiblingIndex(i);
        }

        if (card.Root.GameObject.ActiveSelf != show)
        {
            card.Root.GameObject.SetActive(show);
        }

        Apply(card, atSea);
    }

    /// <summary>Once a frame while the dock shows: the bevels and badge lines follow the cards' laid-out sizes.</summary>
    public void FollowBevels()
    {
        // Cards without a bevel or a badge line are passed over.
        for (int i = 0; i < _cards.Count; i++)
        {
            _cards[i].Bevel?.Follow();
            _cards[i].BadgeLine?.Lay();
        }
    }

    /// <summary>The cards' size in the dock's units and the text scale.</summary>
    public void Layout(float width, float height, float textScale)
    {
        // Stored even when there are no cards yet, since Refresh and WarmStep lay out new cards
        // from these fields.
        _width = width;
        _height = height;
        _textScale = textScale;
        float s = textScale;
        foreach (DivuvoShelfCard card in _cards)
        {
            card.Layout.PreferredWidth = width;
            card.Layout.PreferredHeight = height;
            // The scale multiplies both sizes: at 1.5 the name's 56 and 22 become 84 and 33.
            DivuvoDockSkin.FitSizes(card.Name, 56f * s, 22f * s);
            DivuvoDockSkin.FitSizes(card.Caption, 30f * s, 15f * s);
            DivuvoDockSkin.FitSizes(card.Status, 42f * s, 18f * s);
            // Create sets the menu and its three keys together, so this one test covers them all.
            // Free cards have none.
            if (card.Menu is not null)
            {
                foreach (DivuvoShelfMenuKey? key in new[] { card.Edit, card.Rename, card.Delete })
                {
                    DivuvoDockSkin.FitSizes(key!.Word, 27f * s, 18f * s);
                }

                PlaceMenu(card);
            }

            PlacePicture(card);
        }
    }

    /// <summary>
    /// Rewrites every text, colour and picture that depends on the card's number or state, so it
    /// can be run again on a card that now stands for another ship. The default branch is the
    /// kept-aside kind.
    /// </summary>
    private void Apply(DivuvoShelfCard card, int atSea)
    {
        switch (card.Kind)
        {
            case DivuvoShelfCardKind.Ship:
                ApplyShip(card, atSea);
                break;
            case DivuvoShelfCardKind.Free:
                card.Name.Text = ReferenceUiText.T("shipyard_place_free");
                card.Caption.Text = string.Format(CultureInfo.InvariantCulture, ReferenceUiText.T("shipyard_place_n"), card.Number);
                DivuvoDockSkin.PaintCard(card.Fill, card.Outline, card.Name, inUse: false);
                SetPicture(card, Icon("plus", 2.2f), UiColor.White);
                SetKey(card, ReferenceUiText.T("shipyard_build"), DivuvoDockKey.Main);
                PlacePicture(card);
                break;
            default:
                // Null when the last list of asides has no such number; the card then shows an
                // empty name.
                ShipyardShelf.Aside? aside = AsideOf(card.Number);
                card.Name.Text = aside?.Title ?? string.Empty;
                card.Caption.Text = ReferenceUiText.T("shipyard_ship_newer");
                DivuvoDockSkin.PaintCard(card.Fill, card.Outline, card.Name, inUse: false);
                SetPicture(card, Icon("ship", 2.2f), UiColor.White.WithAlpha(0.4f));
                SetKey(card, ReferenceUiText.T("select"), DivuvoDockKey.Closed);
                ApplyMenu(card);
                PlacePicture(card);
                break;
        }
    }

    private void ApplyShip(DivuvoShelfCard card, int atSea)
    {
        // A number the shelf does not know gives no item. Such a card gets an empty name and the
        // ordinary caption, counts as one that opens, and is not marked as at sea.
        ShipyardShelf.Item? item = _shelf.Find(card.Number);
        bool inUse = item is not null && atSea == card.Number;
        bool opens = item is null || item.State == ShipyardLoad.Opened;
        card.Name.Text = item?.Name ?? string.Empty;
        // The first match wins: the reason a ship will not open, then its sinking time, then the
        // plain caption. A negative time means there is none to show. Halves round to the even
        // number, so 12.5 reads 12 and 13.5 reads 14.
        card.Caption.Text = !opens
            ? ReferenceUiText.T(_shelf.Why(card.Number))
            : item is { Sunk: >= 0f }
                ? string.Format(CultureInfo.InvariantCulture, ReferenceUiText.T("shipyard_sunk_in"), Math.Round(item.Sunk, MidpointRounding.ToEven))
                : ReferenceUiText.T("shipyard_own_ship");
        DivuvoDockSkin.PaintCard(card.Fill, card.Outline, card.Name, inUse);
        // Must come before the colour is set: it resets the colour to full white when it reads a
        // file, and returns early when the picture is unchanged. Setting the alpha afterwards is
        // right in both cases, also when a ship stops opening while its picture stays.
        EnsureSnapshot(card);
        if (card.Sprite is not null)
        {
            card.Shot!.Color = UiColor.White.WithAlpha(opens ? 1f : 0.4f);
        }

        // Not opening outranks being at sea: the key is closed even when the numbers match.
        if (!opens)
        {
            SetKey(card, ReferenceUiText.T("select"), DivuvoDockKey.Closed);
        }
        else
        {
            SetKey(card, ReferenceUiText.T(inUse ? "ship_at_sea" : "select"), inUse ? DivuvoDockKey.InUse : DivuvoDockKey.Quiet);
        }

        ApplyMenu(card);
        PlacePicture(card);
    }

    private ShipyardShelf.Aside? AsideOf(int number)
    {
        foreach (ShipyardShelf.Aside aside in _asides)
        {
            if (aside.Number == number)
            {
                return aside;
            }
        }

        return null;
    }

    private static void SetKey(DivuvoShelfCard card, string text, DivuvoDockKey look) => card.DressKey(text, look, null);

    /// <summary>The card's picture: the saved picture on a ship card's sky, the icon in the other cards' frame.</summary>
    private static void SetPicture(DivuvoShelfCard card, UiSprite? sprite, UiColor colour)
    {
        // Only ship cards have a Shot. Their Picture is the sky behind it and must keep its own
        // colour, so the sprite goes to the Shot; on other cards the Picture itself carries the
        // icon.
        Image image = card.Shot ?? card.Picture;
        if (!ReferenceEquals(image.Sprite, sprite))
        {
            image.Sprite = sprite;
        }

        image.Color = colour;
        // Without a sprite the image is switched off, which leaves a ship card with its bare sky
        // and water.
        image.Enabled = sprite is not null;
    }

    /// <summary>The card's saved picture, read again only when the picture file's time changed. A picture that is
    /// broken, too big or has too many pixels is logged and the card shows none; the card stays usable.</summary>
    private void EnsureSnapshot(DivuvoShelfCard card)
    {
        string path = _shelf.SnapshotPath(card.Number);
        DateTime stamp;
        try
        {
            // DateTime.MinValue stands for "no picture file". A file whose time cannot be read is
            // treated the same way below.
            stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stamp = DateTime.MinValue;
        }

        // An equal time is not enough by itself: the card must also hold its texture, have no file
        // to read, or have refused this file already. So a refused picture is not read and logged
        // again at each dressing, only after its time changes.
        if (stamp == card.Stamp && (card.Texture is not null || stamp == DateTime.MinValue || card.PictureRefused is not null))
        {
            return;
        }

        // The old texture is released before anything can fail, and the time is noted before
        // reading, so a failed read is remembered as well.
        DropPicture(card);
        card.Stamp = stamp;
        card.PictureRefused = null;
        if (stamp == DateTime.MinValue)
        {
            SetPicture(card, null, UiColor.White);
            return;
        }

        DivuvoShipPicturePixels? pixels = DivuvoShelfSnapshot.Read(path, out string? refused);
        if (pixels is null)
        {
            // The fallback word matters: a reason that is not null is what stops the next dressing
            // from reading the file again.
            card.PictureRefused = refused ?? "missing";
            Log.Warning("Shipyard: a snapshot is unreadable (InvalidDataException: " + card.PictureRefused + ")");
            SetPicture(card, null, UiColor.White);
            return;
        }

        // These pixels are passed with the top row first, whereas Icon passes its pixels with the
        // bottom row first.
        UiTexture texture = UiTexture.FromRgba(pixels.Width, pixels.Height, pixels.Rgba, rowsFromTop: true, "shipyard_shelf_snapshot");
        card.Texture = texture;
        card.Sprite = UiSprite.Create(texture, default, "shipyard_shelf_snapshot");
        SetPicture(card, card.Sprite, UiColor.White);
    }

    /// <summary>
    /// Takes the sprite off the image before the texture is disposed, so the image is not left
    /// showing a dead texture. The card's time stamp stays as it was; EnsureSnapshot sets it right
    /// after.
    /// </summary>
    private static void DropPicture(DivuvoShelfCard card)
    {
        if (card.Shot is { } shot && card.Sprite is not null && ReferenceEquals(shot.Sprite, card.Sprite))
        {
            shot.Sprite = null;
        }

        card.Texture?.Dispose();
        card.Texture = null;
        card.Sprite = null;
    }

    /// <summary>A white shipyard icon of 96 pixels, made once and owned by the cards.</summary>
    private UiSprite Icon(string id, float stroke)
    {
        // Invariant formatting gives the same key under any system language, such as "plus/2.2" or
        // "dots/2".
        string key = id + "/" + stroke.ToString(CultureInfo.InvariantCulture);
        // An entry whose texture is no longer alive counts as missing; a new icon is made and
        // takes its place under the same key.
        if (_icons.TryGetValue(key, out var held) && held.Texture.IsAlive)
        {
            return held.Sprite;
        }

        ShipyardTexture icon = ShipyardSprites.Icon(id, 96, stroke).Texture;
        // When the icon has no pixels, zero bytes of the same size, four per pixel, stand in,
        // which makes a fully transparent icon.
        UiTexture texture = UiTexture.FromRgba(icon.Width, icon.Height, icon.Rgba ?? new byte[icon.Width * icon.Height * 4], rowsFromTop: false,
            "shipyard_shelf_icon_" + id);
        UiSprite sprite = UiSprite.Create(texture, default, "shipyard_shelf_icon_" + id);
        _icons[key] = (texture, sprite);
        return sprite;
    }

    private void HandleCard(DivuvoShelfCard card)
    {
        switch (card.Kind)
        {
            // This guarded case must stay above the plain ship case: while the menu is open, a tap
            // on the card turns it back and does not launch the ship.
            case DivuvoShelfCardKind.Ship when card.Flipped:
                DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
                Unflip(card);
                ApplyMenu(card);
                break;
            case DivuvoShelfCardKind.Ship:
                _actions.Launch?.Invoke(card.Number);
                break;
            case DivuvoShelfCardKind.Free:
                DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Confirm);
                _actions.New?.Invoke();
                break;
            // A kept-aside ship cannot be launched. The tap closes an open menu if there is one,
            // and the notice is shown either way.
            default:
                if (card.Flipped)
                {
                    DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
                    Unflip(card);
                    ApplyMenu(card);
                }
                else
                {
                    DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
                }

                _notice(ReferenceUiText.T("shipyard_ship_newer"));
                break;
        }
    }

    private void PressMore(DivuvoShelfCard card)
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        // Turning the card in either direction disarms Delete, so both presses have to fall within
        // one opening of the menu.
        card.DeleteArmed = false;
        card.Flipped = !card.Flipped;
        ApplyMenu(card);
    }

    private void PressEdit(DivuvoShelfCard card)
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        // The card is turned back before the host is called, so anything the host does in return,
        // a Refresh included, finds it face up.
        Unflip(card);
        ApplyMenu(card);
        _actions.Edit?.Invoke(card.Number);
    }

    private void PressRename(DivuvoShelfCard card)
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        Unflip(card);
        ApplyMenu(card);
        OpenRename(card.Number);
    }

    /// <summary>The first press arms the key ("Delete for sure?" on red); the second deletes: a ship through the
    /// host, a kept-aside file at once from the shelf (whose change brings the cards up to date).</summary>
    private void PressDelete(DivuvoShelfCard card)
    {
        if (!card.DeleteArmed)
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
            card.DeleteArmed = true;
            ApplyMenu(card);
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Confirm);
        // Both flags are cleared before the calls below, since these may dress the card again
        // while they run, and it must then show its face and an unarmed key.
        card.Flipped = false;
        card.DeleteArmed = false;
        if (card.Kind == DivuvoShelfCardKind.Aside)
        {
            _shelf.DeleteAside(card.Number);
            return;
        }

        _actions.Delete?.Invoke(card.Number);
    }

    /// <summary>
    /// Changes the flags only; the nodes follow when the caller runs ApplyMenu.
    /// </summary>
    private static void Unflip(DivuvoShelfCard card)
    {
        card.Flipped = false;
        card.DeleteArmed = false;
    }

    /// <summary>
    /// Brings the menu's nodes in line with the card's Flipped and DeleteArmed flags. It can be
    /// called at any time and does nothing on a free card, which has no menu.
    /// </summary>
    private void ApplyMenu(DivuvoShelfCard card)
    {
        if (card.Menu is not { } menu)
        {
            return;
        }

        if (menu.GameObject.ActiveSelf != card.Flipped)
        {
            menu.GameObject.SetActive(card.Flipped);
        }

        // The name and caption lie within the area the menu covers, so they are hidden while it is
        // open.
        Show(card.Name.RectTransform, !card.Flipped);
        Show(card.Caption.RectTransform, !card.Flipped);
        card.MoreIcon!.Sprite = Icon(card.Flipped ? "x" : "dots", 2f);
        card.MoreIcon.Enabled = true;
        // A kept-aside card offers Delete alone. Its other two keys exist, and are still dressed
        // and placed, but stay inactive.
        bool ship = card.Kind == DivuvoShelfCardKind.Ship;
        Show((RectTransform)card.Edit!.Button.Transform, ship);
        Show((RectTransform)card.Rename!.Button.Transform, ship);
        card.Edit.Word.Text = ReferenceUiText.T("shipyard_back_to_yard");
        card.Rename.Word.Text = ReferenceUiText.T("shipyard_rename");
        card.Delete!.Word.Text = ReferenceUiText.T(card.DeleteArmed ? "shipyard_delete_sure" : "shipyard_delete");
        card.MoreFill!.Color = Steel;
        DressKey(card.Edit, DivuvoShelfKeyRole.Plain);
        DressKey(card.Rename, DivuvoShelfKeyRole.Plain);
        DressKey(card.Delete, card.DeleteArmed ? DivuvoShelfKeyRole.Armed : DivuvoShelfKeyRole.Danger);
        PlaceMenu(card);
    }

    private static void Show(RectTransform rect, bool on)
    {
        if (rect.GameObject.ActiveSelf != on)
        {
            rect.GameObject.SetActive(on);
        }
    }

    private static void DressKey(DivuvoShelfMenuKey key, DivuvoShelfKeyRole role)
    {
        // Armed gives white on Red, Danger gives DangerInk on Steel, and Plain gives white on
        // Steel.
        key.Fill.Color = role == DivuvoShelfKeyRole.Armed ? Red : Steel;
        UiColor ink = role == DivuvoShelfKeyRole.Danger ? DangerInk : UiColor.White;
        key.Glyph.Color = ink;
        key.Word.Color = ink;
    }

    /// <summary>The menu's keys in the card's height: Delete at the bottom, Rename, then To the yard, each at least 24
    /// high, between the plate's bottom and the "more" key.</summary>
    public static (float KeyHeight, float DeleteY, float RenameY, float EditY) MenuKeys(float height)
    {
        float h = MathF.Max(height, 1f);
        // The plate starts at 0.23 of the card and the "more" key at 0.8, hence 0.57 of the height
        // to share. Off that come 10 below, 8 above and two gaps of 8. A height of 220 gives 125.4
        // - 34 = 91.4, so keys about 30.5 high at 10, 48.5 and 86.9. Below a height of about 186
        // the minimum of 24 takes over.
        float kh = MathF.Max(24f, ((0.57f * h) - 8f - 10f - 16f) / 3f);
        return (kh, 10f, 10f + kh + 8f, 10f + (2f * (kh + 8f)));
    }

    private void PlaceMenu(DivuvoShelfCard card)
    {
        if (card.Menu is null)
        {
            return;
        }

        // At least 1, because the sizes below end up as divisors in PlaceKey.
        float w = MathF.Max(_width, 1f), h = MathF.Max(_height, 1f);
        DivuvoDockCard.Place((RectTransform)card.More!.Transform, 0.78f, 0.8f, 0.18f, 0.15f);
        // Sized from the shorter side of the "more" key so the icon stays square. On a 300 by 220
        // card the key is 54 by 33, and the icon's side is about 18.5.
        float side = 0.56f * MathF.Min(0.18f * w, 0.15f * h);
        RectTransform icon = card.MoreIcon!.RectTransform;
        icon.AnchorMin = icon.AnchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
        icon.SizeDelta = new System.Numerics.Vector2(side, side);
        icon.AnchoredPosition = System.Numerics.Vector2.Zero;
        // The plate's size in dock units. The shares 0.92 and 0.74 must match those given to the
        // menu in Create, or the keys land in the wrong place.
        float pw = 0.92f * w, ph = 0.74f * h;
        // Leaves 12 on each side, matching the x of 12 passed to PlaceKey.
        float kw = pw - 24f;
        (float kh, float deleteY, float renameY, float editY) = MenuKeys(h);
        PlaceKey(card.Delete!, 12f, deleteY, kw, kh, pw, ph);
        PlaceKey(card.Rename!, 12f, renameY, kw, kh, pw, ph);
        PlaceKey(card.Edit!, 12f, editY, kw, kh, pw, ph);
    }

    private static void PlaceKey(DivuvoShelfMenuKey key, float x, float y, float kw, float kh, float pw, float ph)
    {
        // Place takes shares of the parent, so dock units are divided by the plate's size here and
        // by the key's size below.
        DivuvoDockCard.Place((RectTransform)key.Button.Transform, x / pw, y / ph, kw / pw, kh / ph);
        // Measured in key heights, so the glyph's box is square: it runs from 0.38 to 0.88 of the
        // height. The word starts at 1.12 and leaves 0.3 free at the right, but keeps at least a
        // tenth of the key's width. A key 252 by 30.5 gives the word about 209.
        DivuvoDockCard.Place(key.Glyph.RectTransform, 0.38f * kh / kw, 0.25f, 0.5f * kh / kw, 0.5f);
        DivuvoDockCard.Place(key.Word.RectTransform, 1.12f * kh / kw, 0.06f, MathF.Max(0.1f, (kw - (1.42f * kh)) / kw), 0.88f);
    }

    /// <summary>A ship card's picture fills the upper half; the free and aside cards show a square icon.</summary>
    private void PlacePicture(DivuvoShelfCard card)
    {
        if (card.Kind == DivuvoShelfCardKind.Ship)
        {
            DivuvoDockCard.Place(card.PictureFrame, 0.06f, 0.49f, 0.88f, 0.48f);
            return;
        }

        float h = card.Kind == DivuvoShelfCardKind.Free ? 0.30f : 0.34f;
        // Turns a share of the height into the share of the width that gives the same length. A
        // free card of 300 by 220 has 0.30 of 220, which is 66, so 0.22 of the width. The result
        // depends on the card's size, so Layout has to place the picture again.
        float w = h * _height / MathF.Max(_width, 1f);
        DivuvoDockCard.Place(card.PictureFrame, 0.5f - (w / 2f), 0.69f - (h / 2f), w, h);
    }

    /// <summary>
    /// Builds the nodes for one kind, with no number, texts or picture yet; DressAt supplies those.
    /// A card keeps its kind for life, which is why a changed sequence needs new cards.
    /// </summary>
    private DivuvoShelfCard Create(DivuvoShelfCardKind kind)
    {
        DivuvoShelfCard card = DivuvoDockCard.Build("Shelf Card " + kind, _row, p =>
        {
            TextLabel caption = DivuvoHudUi.Label(DivuvoDockCard.Share("Caption", p.Root, 0.05f, 0.235f, 0.9f, 0.075f), string.Empty, 24f,
                Hud.Skin.DivuvoHudSkin.Muted);
            DivuvoDockSkin.FitSizes(caption, 30f, 15f);
            p.Picture.Color = UiColor.White;
            p.Picture.PreserveAspect = true;
            // Off until SetPicture gives it a sprite; a ship card turns it on below, as its sky.
            p.Picture.Enabled = false;
            DivuvoDockCard.Place(p.Name.RectTransform, 0.05f, 0.315f, 0.9f, 0.16f);
            Image? shot = null;
            if (kind == DivuvoShelfCardKind.Ship)
            {
                // The saved picture lies on the card's sky with the dock's water over its lower part.
                p.Picture.Color = DivuvoShipSelectView.CardSky;
                p.Picture.PreserveAspect = false;
                p.Picture.Enabled = true;
                // Cuts the saved picture and the water to the frame.
                p.PictureFrame.GameObject.AddComponent<RectMask>();
                shot = DivuvoHudUi.Picture(DivuvoHudUi.Stretch("Ship", p.PictureFrame), null, UiColor.White);
                shot.PreserveAspect = true;
                shot.RaycastTarget = false;
                shot.Enabled = false;
                DivuvoHudUi.Fill(DivuvoHudUi.Anchored("Water", p.PictureFrame, System.Numerics.Vector2.Zero,
                    new System.Numerics.Vector2(1f, 1f - DivuvoShipSelectView.CardWaterline)), DivuvoShipSelectView.CardWater, raycast: false);
            }

            // A free card ends here, without Shot, menu or "more" key. Other methods test for null
            // to tell, so a new menu part needs the same care.
            if (kind == DivuvoShelfCardKind.Free)
            {
                return new DivuvoShelfCard
                {
                    Kind = kind, Root = p.Root, Button = p.Button, Layout = p.Layout, Fill = p.Fill, Outline = p.Outline, PictureFrame = p.PictureFrame,
                    Picture = p.Picture, Name = p.Name, StatusFill = p.StatusFill, Status = p.Status, StatusIcon = p.StatusIcon,
                    ClockFill = p.ClockFill, Clock = p.Clock, Bevel = p.Bevel, PictureCard = p.PictureCard, Bleed = p.Bleed, Caption = caption,
                };
            }

            // The menu lies over the card's face while flipped; the "more" key sits above it in the top corner.
            RectTransform menu = DivuvoDockCard.Share("Menu", p.Root, 0.04f, 0.23f, 0.92f, 0.74f);
            DivuvoHudUi.Panel(menu, MenuPlate, 18f, raycast: true);
            menu.GameObject.SetActive(false);
            RectTransform moreRect = DivuvoDockCard.Share("More", p.Root, 0.78f, 0.8f, 0.18f, 0.15f);
            Image moreFill = DivuvoHudUi.Panel(moreRect, Steel, 30f, raycast: true);
            Button more = moreRect.GameObject.AddComponent<Button>();
            more.TargetGraphic = moreFill;
            Image moreIcon = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Icon", moreRect), null, UiColor.White);
            moreIcon.PreserveAspect = true;
            moreIcon.RaycastTarget = false;
            moreRect.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(more, DivuvoTouchTarget.SmallestDp);
            return new DivuvoShelfCard
            {
                Kind = kind, Root = p.Root, Button = p.Button, Layout = p.Layout, Fill = p.Fill, Outline = p.Outline, PictureFrame = p.PictureFrame,
                Picture = p.Picture, Name = p.Name, StatusFill = p.StatusFill, Status = p.Status, StatusIcon = p.StatusIcon,
                ClockFill = p.ClockFill, Clock = p.Clock, Bevel = p.Bevel, PictureCard = p.PictureCard, Bleed = p.Bleed, Caption = caption, Shot = shot, Menu = menu, More = more, MoreFill = moreFill, MoreIcon = moreIcon,
                Edit = NewMenuKey(menu, "To The Yard", "brush"), Rename = NewMenuKey(menu, "Rename", "pencil"), Delete = NewMenuKey(menu, "Delete", "trash"),
            };
        });
        // Wired after Build returns, since the handlers need the finished card. They read its
        // number when pressed, so a card dressed for another ship needs no new wiring.
        card.Button.OnClick.AddListener(() => HandleCard(card));
        if (card.More is { } moreKey)
        {
            moreKey.OnClick.AddListener(() => PressMore(card));
            card.Edit!.Button.OnClick.AddListener(() => PressEdit(card));
            card.Rename!.Button.OnClick.AddListener(() => PressRename(card));
            card.Delete!.Button.OnClick.AddListener(() => PressDelete(card));
        }

        return card;
    }

    /// <summary>
    /// Makes the key without a position; PlaceKey gives it one. The glyph comes from the shared
    /// icon store, so the card does not own it and must not dispose of it.
    /// </summary>
    private DivuvoShelfMenuKey NewMenuKey(RectTransform menu, string name, string glyph)
    {
        RectTransform rect = DivuvoHudUi.Rect(name, menu);
        Image fill = DivuvoHudUi.Panel(rect, Steel, 24f, raycast: true);
        Button button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = fill;
        Image icon = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Icon", rect), Icon(glyph, 2f), UiColor.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        TextLabel word = DivuvoHudUi.Label(DivuvoHudUi.Rect("Label", rect), string.Empty, 27f, UiColor.White, TextAlignment.Left);
        word.Bold = true;
        rect.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(button, DivuvoTouchTarget.SmallestDp);
        return new DivuvoShelfMenuKey(button, fill, icon, word);
    }

    private void ReleaseAll()
    {
        foreach (DivuvoShelfCard card in _cards)
        {
            // The picture's texture is freed explicitly, before the nodes that show it are
            // destroyed. The shared icons are left alone for the next set of cards.
            DropPicture(card);
            EngineObject.Destroy(card.Root.GameObject);
        }

        _cards.Clear();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set first, so a Refresh or WarmStep that arrives during the teardown returns at once and
        // makes no new cards.
        _disposed = true;
        ReleaseAll();
        DisposeRename();
        // The icons go after the cards whose images show them.
        foreach ((UiTexture texture, _) in _icons.Values)
        {
            texture.Dispose();
        }

        _icons.Clear();
    }
}
