/*
 * Runs the picker window through which the player pages through the ships and chooses one. Opening
 * the window or turning a page raises the request generation and starts a queue, which asks the
 * picture store for one missing preview, waits for the answer, caches it and goes on with the next
 * card. Cards draw from the cache, so a redraw never starts a load by itself. The pending request,
 * the generation, the open flag and the page number together decide whether an answer may be drawn
 * and whether the queue may go on. BuildShipPicker has to run first, with _modalHudRoot already
 * set. The shared fields have no lock, so calls and store answers must not overlap on different
 * threads.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Catalogue;
using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Widgets;

namespace Divuvo.Hud.Legacy;

// The ship picker: fifteen cards a page, each with a preview, the ship's name and its number of controls. Previews
// load lazily, one at a time, only for the page on screen, and are kept while the controls are enabled. A ship whose
// picture fails is remembered and never asked for again.
public sealed partial class DivuvoControls
{
    /// <summary>
    /// The full list across the pages; a card's ship is found at page * ShipPickerPageSize + slot.
    /// Empty until the build, which keeps the caller's array itself, not a copy.
    /// </summary>
    private DivuvoShipCatalogEntry[] _shipEntries = [];
    private GameObject? _shipPickerRoot;
    private TextLabel? _shipPickerPageText;
    private Button? _shipPickerPreviousButton;
    private Button? _shipPickerNextButton;
    private Button[] _shipPickerButtons = [];
    private Image[] _shipPickerPreviewImages = [];
    private TextLabel[] _shipPickerTexts = [];
    /// <summary>
    /// Zero-based; the label adds one.
    /// </summary>
    private int _shipPickerPage;
    private bool _shipPickerOpen;

    /// <summary>
    /// Keyed by ship id. Each entry owns its lease, so whoever removes an entry must also dispose
    /// that lease.
    /// </summary>
    private readonly Dictionary<string, ShipThumbnailCacheEntry> _shipThumbnailCache = new(StringComparer.Ordinal);
    /// <summary>
    /// Releasing the cache leaves this set alone, so a failed ship stays skipped after previews are
    /// disabled and enabled again.
    /// </summary>
    private readonly HashSet<string> _failedShipThumbnailIds = new(StringComparer.Ordinal);
    /// <summary>
    /// Raised when a page is requested, when an open picker closes and when previews are disabled.
    /// A request keeps the value it was asked under, so a difference shows that the view has moved
    /// on.
    /// </summary>
    private int _shipThumbnailRequestGeneration;
    private bool _shipThumbnailLifecycleEnabled = true;
    private bool _shipThumbnailDisposed;
    /// <summary>
    /// While this is set no other preview is asked for, even if the request was withdrawn. The
    /// store's answer, or a throw from the ask itself, clears it.
    /// </summary>
    private PendingShipThumbnailRequest? _pendingShipThumbnailRequest;
    private bool _processingShipThumbnailQueue;
    private bool _shipThumbnailQueueContinuationRequested;

    public bool ShipPickerOpen => _shipPickerOpen;

    public int ShipPickerPage => _shipPickerPage;

    /// <summary>
    /// Rounds up: with 15 cards a page, 31 ships give (31 + 14) / 15 = 3 pages. With no ships the
    /// division gives 0, and Max keeps it at one page.
    /// </summary>
    public int ShipPickerPageCount => Math.Max(1, (_shipEntries.Length + ShipPickerPageSize - 1) / ShipPickerPageSize);

    /// <summary>
    /// The cast turns a negative slot into a very large number, so one comparison rejects both ends
    /// of the range. Before the build the array is empty and each slot gives null.
    /// </summary>
    public Button? ShipPickerCard(int slot) => (uint)slot < (uint)_shipPickerButtons.Length ? _shipPickerButtons[slot] : null;

    public Image? ShipPickerPreview(int slot) => (uint)slot < (uint)_shipPickerPreviewImages.Length ? _shipPickerPreviewImages[slot] : null;

    public TextLabel? ShipPickerCardText(int slot) => (uint)slot < (uint)_shipPickerTexts.Length ? _shipPickerTexts[slot] : null;

    public Button? ShipPickerNextButton => _shipPickerNextButton;

    public Button? ShipPickerPreviousButton => _shipPickerPreviousButton;

    public TextLabel? ShipPickerPageText => _shipPickerPageText;

    /// <summary>Previews held now; every one was loaded for a page the player opened.</summary>
    public int CachedShipThumbnailCount => _shipThumbnailCache.Count;

    /// <summary>A preview asked of the store is not answered yet.</summary>
    public bool ShipThumbnailRequestPending => _pendingShipThumbnailRequest is not null;

    /// <summary>Previews asked of the store since the build.</summary>
    public int ShipThumbnailRequests { get; private set; }

    public int ShipThumbnailGeneration => _shipThumbnailRequestGeneration;

    /// <summary>
    /// Throws on a null list, a null callback or an empty list before any widget is created. The
    /// cards are made once, and paging only changes what they show.
    /// </summary>
    private void BuildShipPicker(DivuvoShipCatalogEntry[]? ships, int selectedIndex, Action<int>? onSelectShip)
    {
        _shipEntries = ships ?? throw new ArgumentNullException("shipEntries");
        _onSelectShip = onSelectShip ?? throw new ArgumentNullException("onSelectShip");
        if (ships.Length == 0)
        {
            throw new InvalidOperationException("Ship picker has no runtime ships");
        }

        Image window = CreatePanel("Ship Picker Window", _modalHudRoot!);
        window.RaycastTarget = true;
        _shipPickerRoot = window.GameObject;
        SetRect(window, 0.15f, 0.1f, 0.98f, 0.88f);
        RectTransform root = window.RectTransform;
        TextLabel title = CreateText("Ship Picker Title", root, "SELECT SHIP", 20, TextAlignment.Left, TitleTextColor);
        title.Bold = true;
        SetRect(title, 0.025f, 0.84f, 0.52f, 0.985f);
        _shipPickerPageText = CreateText("Ship Picker Page", root, "PAGE 1/1", 13, TextAlignment.Center, new UiColor(0.72f, 0.82f, 0.88f, 1f));
        SetRect(_shipPickerPageText, 0.53f, 0.84f, 0.72f, 0.985f);
        _shipPickerPreviousButton = CreateButton("Previous Ship Page", root, "<", () => SetShipPickerPage(_shipPickerPage - 1), out _, out TextLabel previous);
        previous.FontSize = 15;
        SetRect(_shipPickerPreviousButton, 0.73f, 0.84f, 0.8f, 0.985f);
        _shipPickerNextButton = CreateButton("Next Ship Page", root, ">", () => SetShipPickerPage(_shipPickerPage + 1), out _, out TextLabel next);
        next.FontSize = 15;
        SetRect(_shipPickerNextButton, 0.81f, 0.84f, 0.88f, 0.985f);
        Button close = CreateButton("Close Ship Picker", root, "CLOSE X", () => SetShipPickerOpen(false), out Image closeImage, out TextLabel closeText);
        closeImage.Color = SystemColor;
        closeText.FontSize = 10;
        SetMinimumTouchTarget(close, 64);
        SetRect(close, 0.89f, 0.84f, 0.98f, 0.985f);

        _shipPickerButtons = new Button[ShipPickerPageSize];
        _shipPickerPreviewImages = new Image[ShipPickerPageSize];
        _shipPickerTexts = new TextLabel[ShipPickerPageSize];
        for (int s = 0; s < ShipPickerPageSize; s++)
        {
            // The click handler needs its own copy: the loop variable is shared by the handlers,
            // and they would all see its final value, ShipPickerPageSize.
            int slot = s;
            // Five cards a row, filled from the top. Slot 7 gives c = 2 and r = 1, so its card
            // spans 0.4 to 0.6 across and 0.30 to 0.56 up; the third row ends at 0.04.
            int c = s % 5, r = s / 5;
            Button card = CreateButton("Ship Choice " + (s + 1), root, "SHIP", () => SelectShipPickerSlot(slot), out _, out TextLabel label);
            SetRect(card, c / 5f, 0.82f - (r + 1) * 0.26f, (c + 1) / 5f, 0.82f - r * 0.26f, 5, 5, -5, -5);
            label.FontSize = 9;
            label.Alignment = TextAlignment.Bottom;
            SetRect(label, 0.03f, 0.02f, 0.97f, 0.31f);
            Image preview = CreateIcon("Ship Choice " + (s + 1) + " Preview", card.Transform, null);
            SetRect(preview, 0.04f, 0.32f, 0.96f, 0.96f);
            _shipPickerButtons[s] = card;
            _shipPickerPreviewImages[s] = preview;
            _shipPickerTexts[s] = label;
        }

        // Opens on the page that holds the selected ship: index 17 gives page 1. A negative index
        // falls back to page 0 and one past the end to the last page.
        _shipPickerPage = Math.Clamp(Math.Max(0, selectedIndex) / ShipPickerPageSize, 0, ShipPickerPageCount - 1);
        RefreshShipPickerPage(selectedIndex);
        SetShipPickerOpen(false);
    }

    /// <summary>
    /// The highlight is an index into the full ship list, not a slot; -1 marks no card. Does
    /// nothing before the build. It draws previews that are already cached and asks for none.
    /// </summary>
    public void RefreshShipPickerPage(int highlight)
    {
        if (_shipPickerPageText is null)
        {
            return;
        }

        _shipPickerPageText.Text = string.Format(CultureInfo.InvariantCulture, "PAGE {0}/{1}   {2} SHIPS", _shipPickerPage + 1, ShipPickerPageCount,
            _shipEntries.Length);
        _shipPickerPreviousButton!.Interactable = _shipPickerPage > 0;
        _shipPickerNextButton!.Interactable = _shipPickerPage + 1 < ShipPickerPageCount;
        for (int s = 0; s < _shipPickerButtons.Length; s++)
        {
            int i = _shipPickerPage * ShipPickerPageSize + s;
            bool active = i < _shipEntries.Length;
            SetActive(_shipPickerButtons[s].GameObject, active);
            // On a last page that is not full, the spare cards are hidden and their previews
            // cleared, so they don't hold on to a sprite from the page shown before.
            if (!active)
            {
                ShowPreview(_shipPickerPreviewImages[s], null);
                continue;
            }

            DivuvoShipCatalogEntry entry = _shipEntries[i];
            // The name falls back to the id, then to an empty line. A negative control count is
            // shown as 0.
            SetTextIfChanged(_shipPickerTexts[s], (entry.DisplayName ?? entry.Id ?? string.Empty).ToUpperInvariant()
                + string.Format(CultureInfo.InvariantCulture, "\n{0} CONTROLS", Math.Max(0, entry.VisibleElectricalControlCount)));
            ShowPreview(_shipPickerPreviewImages[s], TryGetShipPreviewSprite(entry, out UiSprite? sprite) ? sprite : null);
            _shipPickerButtons[s].TargetGraphic!.Color = i == highlight ? NeutralColor : MutedButtonColor;
        }
    }

    /// <summary>
    /// Out-of-range pages are clamped, not rejected. The page must be set before the request below,
    /// because the queue reads it to choose ships. While the picker is closed only the cards
    /// change, and the previews are asked for on opening.
    /// </summary>
    public void SetShipPickerPage(int page)
    {
        _shipPickerPage = Math.Clamp(page, 0, ShipPickerPageCount - 1);
        RefreshShipPickerPage(-1);
        QueueVisibilityTextRefresh(_shipPickerRoot?.Transform);
        if (_shipPickerOpen)
        {
            RequestVisibleShipPickerPageThumbnails();
        }
    }

    public void SelectShipPickerSlot(int slot)
    {
        int i = _shipPickerPage * ShipPickerPageSize + slot;
        // The slot needs its own check: on page 1, slot -1 would give index 14, a valid ship of
        // the page before. The upper check covers clicks past the end of the list.
        if (slot < 0 || i < 0 || i >= _shipEntries.Length)
        {
            return;
        }

        // The callback runs before the window closes, so ShipPickerOpen is still true inside it.
        _onSelectShip?.Invoke(i);
        SetShipPickerOpen(false);
    }

    public void ToggleShipPicker() => SetShipPickerOpen(!_shipPickerOpen);

    /// <summary>
    /// Opening first closes the observation, tool picker and control windows. Calling it with true
    /// while already open is allowed: it redraws the previews and starts a new generation.
    /// </summary>
    public void SetShipPickerOpen(bool open)
    {
        bool wasOpen = _shipPickerOpen;
        _shipPickerOpen = open;
        if (open)
        {
            SetObservationOpen(false);
            SetToolPickerOpen(false);
            SetControlWindowOpen(false);
            _shipPickerRoot?.Transform.SetAsLastSibling();
        }

        SetActive(_shipPickerRoot, open);
        RefreshModalBackdrop();
        DivuvoUiAssistive.Update(_shipButton, "Ship model", _shipAccessibilityValue.Length > 0 ? _shipAccessibilityValue : "Unavailable", false, open);
        if (!open)
        {
            // Only a real change from open to closed raises the generation. A preview still in
            // flight then no longer matches a card, even if the same page is opened again before
            // it arrives.
            if (wasOpen)
            {
                QueueVisibilityTextRefresh(_shipButton?.Transform);
                _shipThumbnailRequestGeneration++;
            }

            return;
        }

        if (!wasOpen)
        {
            QueueVisibilityTextRefresh(_shipPickerRoot?.Transform);
        }

        // Previews that arrived while the picker was closed were cached without being drawn, so
        // they are bound here before the missing ones are asked for.
        RefreshShipPickerPreviewBindings();
        RequestVisibleShipPickerPageThumbnails();
    }

    /// <summary>
    /// A ship without an id, an unknown ship and an entry whose lease or texture is gone all count
    /// as missing. A dead entry stays in the cache until a new picture replaces it or the cache is
    /// released.
    /// </summary>
    public bool TryGetShipPreviewSprite(DivuvoShipCatalogEntry entry, out UiSprite? sprite)
    {
        sprite = null;
        if (entry.Id is not { } id || !_shipThumbnailCache.TryGetValue(id, out ShipThumbnailCacheEntry? cached) || !cached.Live)
        {
            return false;
        }

        sprite = cached.Sprite;
        return true;
    }

    /// <summary>
    /// Rebinds only the pictures, leaving names, highlight and page buttons as they are.
    /// </summary>
    public void RefreshShipPickerPreviewBindings()
    {
        for (int s = 0; s < _shipPickerPreviewImages.Length; s++)
        {
            int i = _shipPickerPage * ShipPickerPageSize + s;
            ShowPreview(_shipPickerPreviewImages[s], i < _shipEntries.Length && TryGetShipPreviewSprite(_shipEntries[i], out UiSprite? sprite) ? sprite : null);
        }
    }

    /// <summary>Starts a fresh generation of the visible page's previews: late answers of an older page or opening
    /// still fill the cache but never a card.</summary>
    public void RequestVisibleShipPickerPageThumbnails()
    {
        // Raised even when nothing can be asked for now. If an older request is still in flight,
        // the start below returns at once, and that request's answer carries on with the page then
        // on screen.
        _shipThumbnailRequestGeneration++;
        if (_shipPickerOpen && _shipThumbnailLifecycleEnabled && !_shipThumbnailDisposed)
        {
            StartNextVisibleShipPickerThumbnailRequest();
        }
    }

    private bool ShipThumbnailQueueStopped => _pendingShipThumbnailRequest is not null || !_shipPickerOpen || !_shipThumbnailLifecycleEnabled
        || _shipThumbnailDisposed;

    /// <summary>Asks the shared picture store for the first missing preview of the visible page, one request in flight
    /// at most. A picture the store already holds is answered inside the ask, and the next ship is asked for in the
    /// same call; a call made from inside that answer is folded into this one.</summary>
    public void StartNextVisibleShipPickerThumbnailRequest()
    {
        // An answer given inside the ask comes back here through ContinueShipThumbnailQueue.
        // Setting a flag instead of going deeper keeps a page of 15 ready pictures a loop, not 15
        // nested calls.
        if (_processingShipThumbnailQueue)
        {
            _shipThumbnailQueueContinuationRequested = true;
            return;
        }

        _processingShipThumbnailQueue = true;
        try
        {
            do
            {
                _shipThumbnailQueueContinuationRequested = false;
                // Checked on each pass, because an answer or a callback during the last ask may
                // have closed the picker or disabled the previews.
                if (ShipThumbnailQueueStopped)
                {
                    return;
                }

                PendingShipThumbnailRequest? request = AskNextShipThumbnail();
                if (request is null || ReferenceEquals(_pendingShipThumbnailRequest, request))
                {
                    // Every card is cached, failed or past the fleet; or the picture is on its way.
                    return;
                }

                // Answered inside the ask: go on with the next ship.
                _shipThumbnailQueueContinuationRequested = true;
            }
            while (_shipThumbnailQueueContinuationRequested);
        }
        finally
        {
            // Must be reset on each way out, including a throw; otherwise later calls would only
            // set the continuation flag and no preview would be asked for again.
            _processingShipThumbnailQueue = false;
        }
    }

    /// <summary>Asks for the first preview of the page that is neither cached nor failed; the request asked, or none
    /// when there is nothing left to ask. A ship whose ask throws is remembered as failed and the next one asked.</summary>
    private PendingShipThumbnailRequest? AskNextShipThumbnail()
    {
        // The request records the generation and page it was asked under, so its answer can later
        // be compared with what is on screen.
        int generation = _shipThumbnailRequestGeneration, page = _shipPickerPage;
        for (int slot = 0; slot < ShipPickerPageSize; slot++)
        {
            int i = page * ShipPickerPageSize + slot;
            if (i >= _shipEntries.Length)
            {
                // Slots run in list order, so the first one past the end means the later ones are
                // past it too.
                return null;
            }

            DivuvoShipCatalogEntry entry = _shipEntries[i];
            string id = entry.Id ?? string.Empty;
            if (TryGetShipPreviewSprite(entry, out _) || _failedShipThumbnailIds.Contains(id))
            {
                continue;
            }

            var request = new PendingShipThumbnailRequest(generation, page, slot, i, entry);
            // Must be set before the ask. The store may answer inside AcquireAsync, and
            // CompleteShipThumbnailRequest clears this field only if it holds the same request;
            // set afterwards, it would stay occupied and block the queue.
            _pendingShipThumbnailRequest = request;
            ShipThumbnailRequests++;
            try
            {
                // Thrown inside the try, so a missing store is handled like a failed picture: the
                // ship is logged and skipped, and the exception does not reach the caller.
                DivuvoShipPictures pictures = _shipPictures ?? throw new InvalidOperationException("No ship picture store for the ship picker");
                request.Lease = pictures.AcquireAsync(DivuvoShipCatalog.GetThumbnailResourcePath(entry),
                    completion => CompleteShipThumbnailRequest(request, completion), id);
            }
            catch (Exception exception)
            {
                // The answer may already have cleared the field before the throw, so only this
                // request's own entry is removed.
                if (ReferenceEquals(_pendingShipThumbnailRequest, request))
                {
                    _pendingShipThumbnailRequest = null;
                }

                _failedShipThumbnailIds.Add(id);
                Log.Exception(exception, "DIVUVO_MVP_LEGACY_SHIP_THUMBNAIL_FAILED ship=" + id);
                continue;
            }

            return request;
        }

        return null;
    }

    /// <summary>
    /// Takes the store's answer, whether it comes inside the ask or later. Each path either caches
    /// the lease or disposes it, and then lets the queue go on. The pending field is cleared first,
    /// as the queue would otherwise stop at once.
    /// </summary>
    public void CompleteShipThumbnailRequest(PendingShipThumbnailRequest request, DivuvoShipPictures.Completion completion)
    {
        if (ReferenceEquals(_pendingShipThumbnailRequest, request))
        {
            _pendingShipThumbnailRequest = null;
        }

        string id = request.Entry.Id ?? string.Empty;
        if (completion.Error is { } error)
        {
            // An error on a withdrawn request is not held against the ship, so it can be asked for
            // again once previews are enabled.
            if (!request.Invalidated && !_shipThumbnailDisposed)
            {
                _failedShipThumbnailIds.Add(id);
                Log.Exception(error, "DIVUVO_MVP_LEGACY_SHIP_THUMBNAIL_FAILED ship=" + id);
            }

            ContinueShipThumbnailQueue(freshGeneration: false);
            return;
        }

        // The picture is given back, not cached. If previews were disabled and enabled again while
        // this request was in flight, the queue has been waiting for this answer, and the fresh
        // generation restarts it for the page now open.
        if (request.Invalidated || completion.Invalidated || _shipThumbnailDisposed || !_shipThumbnailLifecycleEnabled)
        {
            completion.Lease?.Dispose();
            ContinueShipThumbnailQueue(freshGeneration: true);
            return;
        }

        // An answer without a live texture counts as a failure; without that mark the queue would
        // ask for the same ship again straight away.
        if (completion.Lease is not { } lease || lease.Picture.Sprite.Texture is not { IsAlive: true } texture)
        {
            completion.Lease?.Dispose();
            _failedShipThumbnailIds.Add(id);
            Log.Error("Ship thumbnail lease completed without a texture for " + id);
            ContinueShipThumbnailQueue(freshGeneration: false);
            return;
        }

        UiSprite sprite;
        // If a live preview of this ship is already cached, its sprite is kept and the new lease
        // given back, so the cache holds one lease per id.
        if (_shipThumbnailCache.TryGetValue(id, out ShipThumbnailCacheEntry? cached) && cached.Live)
        {
            sprite = cached.Sprite;
            lease.Dispose();
        }
        else
        {
            try
            {
                // A dead entry goes first, with its lease, because overwriting it would lose the
                // lease undisposed.
                if (cached is not null)
                {
                    _shipThumbnailCache.Remove(id);
                    cached.Lease.Dispose();
                }

                sprite = new UiSprite(texture, new UiRect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f), 100f, default,
                    id + " Picker Thumbnail");
                // Claimed only once the sprite exists. If a step in this block throws, the catch
                // disposes the lease and marks the ship as failed.
                lease.Claim();
                _shipThumbnailCache[id] = new ShipThumbnailCacheEntry(sprite, lease);
            }
            catch (Exception exception)
            {
                lease.Dispose();
                _failedShipThumbnailIds.Add(id);
                Log.Exception(exception, "DIVUVO_MVP_LEGACY_SHIP_THUMBNAIL_FAILED ship=" + id);
                ContinueShipThumbnailQueue(freshGeneration: false);
                return;
            }
        }

        // A late answer skips this step, but its picture is cached by now.
        if (ShipThumbnailRequestMatchesVisibleSlot(request))
        {
            ShowPreview(_shipPickerPreviewImages[request.Slot], sprite);
        }

        ContinueShipThumbnailQueue(freshGeneration: false);
    }

    /// <summary>The answer still belongs on a card: same opening and page, and the card still shows that ship.</summary>
    public bool ShipThumbnailRequestMatchesVisibleSlot(PendingShipThumbnailRequest request) =>
        request.Generation == _shipThumbnailRequestGeneration && request.Page == _shipPickerPage && _shipPickerOpen
        && (uint)request.Slot < (uint)_shipPickerPreviewImages.Length && request.Page * ShipPickerPageSize + request.Slot == request.ShipIndex
        && (uint)request.ShipIndex < (uint)_shipEntries.Length
        && string.Equals(_shipEntries[request.ShipIndex].Id, request.Entry.Id, StringComparison.Ordinal);

    /// <summary>
    /// Redraws the page from the cache before going on, so a picture asked for under an older
    /// generation still appears if its ship is on the page now open. Does nothing while the picker
    /// is closed or previews are off; opening or enabling starts the queue again.
    /// </summary>
    public void ContinueShipThumbnailQueue(bool freshGeneration)
    {
        if (!_shipPickerOpen || !_shipThumbnailLifecycleEnabled || _shipThumbnailDisposed)
        {
            return;
        }

        RefreshShipPickerPreviewBindings();
        if (freshGeneration)
        {
            RequestVisibleShipPickerPageThumbnails();
        }
        else
        {
            StartNextVisibleShipPickerThumbnailRequest();
        }
    }

    /// <summary>A card without a picture shows none (an image without a sprite would draw a white box).</summary>
    private static void ShowPreview(Image preview, UiSprite? sprite)
    {
        preview.Sprite = sprite;
        preview.Enabled = sprite is not null;
    }

    /// <summary>
    /// The cards let go of their sprites before the leases are disposed, so no card is left
    /// pointing at a texture whose lease has ended. They stay blank until previews are bound again.
    /// </summary>
    public void ReleaseShipThumbnailCache()
    {
        foreach (Image preview in _shipPickerPreviewImages)
        {
            ShowPreview(preview, null);
        }

        foreach (ShipThumbnailCacheEntry entry in _shipThumbnailCache.Values)
        {
            entry.Lease.Dispose();
        }

        _shipThumbnailCache.Clear();
    }

    /// <summary>
    /// Has no effect after disposal for good. With the picker closed it only sets the flag, and
    /// opening then asks for the previews.
    /// </summary>
    private void EnableShipThumbnails()
    {
        if (_shipThumbnailDisposed)
        {
            return;
        }

        _shipThumbnailLifecycleEnabled = true;
        if (_shipPickerOpen && _shipPickerRoot is not null)
        {
            RefreshShipPickerPreviewBindings();
            RequestVisibleShipPickerPageThumbnails();
        }
    }

    /// <summary>A request still in flight is withdrawn, not dropped: it stays pending until its answer comes, which then
    /// only gives the picture back.</summary>
    private void DisableShipThumbnails(bool disposeForGood)
    {
        // Cleared before the lease is invalidated below, so an answer arriving inside that call
        // finds previews off and starts no new request.
        _shipThumbnailLifecycleEnabled = false;
        _shipThumbnailRequestGeneration++;
        if (_pendingShipThumbnailRequest is { } pending)
        {
            // The flag is needed besides the lease, which is still null if the request is
            // withdrawn before AcquireAsync has returned.
            pending.Invalidated = true;
            pending.Lease?.Invalidate();
        }

        ReleaseShipThumbnailCache();
        if (disposeForGood)
        {
            _shipThumbnailDisposed = true;
        }
    }

    /// <summary>A cached preview: its sprite and the store's lease that keeps its texture alive.</summary>
    private sealed record ShipThumbnailCacheEntry(UiSprite Sprite, DivuvoShipPictures.TextureLease Lease)
    {
        /// <summary>
        /// Both parts can end separately, so a cached sprite is used only while its lease is held
        /// and its texture is alive.
        /// </summary>
        public bool Live => !Lease.Disposed && Sprite.Texture.IsAlive;
    }

    /// <summary>The one preview asked of the store and not yet answered.</summary>
    public sealed class PendingShipThumbnailRequest(int generation, int page, int slot, int shipIndex, DivuvoShipCatalogEntry entry)
    {
        public int Generation { get; } = generation;

        public int Page { get; } = page;

        public int Slot { get; } = slot;

        /// <summary>
        /// Index into the full list, equal to page * ShipPickerPageSize + slot when asked: page 1,
        /// slot 2 gives 17 with 15 cards a page.
        /// </summary>
        public int ShipIndex { get; } = shipIndex;

        public DivuvoShipCatalogEntry Entry { get; } = entry;

        /// <summary>
        /// Assigned when AcquireAsync returns, so it is still null while an answer given inside
        /// that call is handled.
        /// </summary>
        public DivuvoShipPictures.PendingLease? Lease { get; set; }

        public bool Invalidated { get; set; }
    }
}
