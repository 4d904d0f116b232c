using System.Numerics;
using Divuvo.Audio;
using Divuvo.Catalogue;
using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Ships;
using Divuvo.Hud.Skin;
using Divuvo.Screens.Kit;
using Divuvo.Screens.Pause;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// The ready-made ships that are ships of the fleet, and the rent card: a ready-made tile whose fleet ship is not
// the player's (a rent ship whose rental ran out) opens a card over a dimmed screen with the ship's picture, its
// name, a line on the video and a Rent key; a watched video rents the ship and the tile's start runs.
//
// The card is a part of the shipyard screen: it owns the modal layer and the card's nodes, and asks the screen for
// the host's hooks, the ready-made start and the shared helpers.
internal sealed class ShipyardRentCard
{
    private readonly DivuvoShipyardView _v;
    public const string FleetKeyPrefix = "fleet:";

    /// <summary>The catalogue ship each ready-made hull style stands for: the liner is the Titanic, the tug the
    /// harbour tug. A style named after a catalogue id stands for that ship itself.</summary>
    public static readonly IReadOnlyDictionary<string, string> FleetOfStyle = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["liner"] = "r-m-s-titanic-faf3c6250a",
        ["tug"] = "harbour-tug-66adf13b9d",
    };

    private static readonly UiColor Gold = new(1f, 0.82f, 0.12f, 1f);
    private static readonly UiColor WindowFill = new(0.09f, 0.12f, 0.17f, 0.98f);

    /// <summary>The corners of the card and its key, the HUD's window corner.</summary>
    private const float WindowRadius = 15.148592f;
    private static Dictionary<string, DivuvoShipCatalogEntry>? _fleetById;

    private readonly Dictionary<string, UiTexture?> _fleetPictures = new(StringComparer.Ordinal);
    private RectTransform? _modal, _rentCard;
    private RawImage? _rentPicture, _rentPlay;
    private TextLabel? _rentTitle, _rentLine, _rentLabel;
    private Image? _rentButtonPlate;
    private ShipyardPress? _rentPress;
    private ShipyardChromeKey? _rentClose;
    private string? _rentKey;
    private Action? _rentThen;
    private bool _rentWaiting;
    private UiTexture? _playGlyph;
    private DivuvoPauseMotion? _modalMotion;

    internal ShipyardRentCard(DivuvoShipyardView view) => _v = view;

    internal bool RentCardOpen => _modal is { } m && m.GameObject.ActiveSelf && _rentKey is not null;

    /// <summary>The Go key is drawn above the veil now.</summary>
    internal bool GoLifted => _v.Chrome.GoCanvas is { OverrideSorting: true };

    internal string? RentKey => _rentKey;

    internal bool RentWaiting => _rentWaiting;

    internal string RentTitleText => _rentTitle?.Text ?? "";

    internal string RentButtonText => _rentLabel?.Text ?? "";

    internal RectTransform? RentCard => _rentCard;

    internal ShipyardPress? RentPress => _rentPress;

    internal ShipyardChromeKey? RentCloseKey => _rentClose;

    internal RectTransform? ModalLayer => _modal;

    /// <summary>The fleet's catalogue entry a hull style stands for, or none.</summary>
    public static DivuvoShipCatalogEntry? FleetEntry(string? style)
    {
        if (style is null)
        {
            return null;
        }

        if (_fleetById is null)
        {
            _fleetById = new Dictionary<string, DivuvoShipCatalogEntry>(StringComparer.Ordinal);
            try
            {
                foreach (DivuvoShipCatalogEntry entry in DivuvoShipCatalog.GetRuntimeSelectableEntries())
                {
                    if (!string.IsNullOrEmpty(entry.Id))
                    {
                        _fleetById[entry.Id] = entry;
                    }
                }
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or ArgumentException or FormatException or System.Text.Json.JsonException)
            {
                Log.Warning("Shipyard: the fleet's catalog is unreadable (" + e.GetType().Name + ": " + e.Message + ")");
            }
        }

        string id = FleetOfStyle.GetValueOrDefault(style, style);
        return _fleetById.GetValueOrDefault(id);
    }

    /// <summary>The display name of a style's fleet ship: the Titanic by its own name, any other by its class.</summary>
    public static string FleetName(string? style) => FleetEntry(style) switch
    {
        null => "",
        { Id: "r-m-s-titanic-faf3c6250a" } => T("shipyard_titanic"),
        { } e => DivuvoShipSelectView.ShipClassLabel(e.Category),
    };

    /// <summary>A ready-made ship may be started now: it stands for no fleet ship, or the host says that ship is open.</summary>
    internal bool FleetShipOpen(string style) =>
        FleetEntry(style) is not { Id: { } id } || _v.FleetOpen is not { } open || open(id);

    public static bool IsFleetKey(string? key) => key is not null && key.StartsWith(FleetKeyPrefix, StringComparison.Ordinal);

    public static string FleetId(string key) => IsFleetKey(key) ? key[FleetKeyPrefix.Length..] : "";

    /// <summary>A key's subject is not open to the player: only a fleet key whose ship the host holds locked.</summary>
    internal bool KeyLocked(string? key)
    {
        if (!IsFleetKey(key) || _v.FleetOpen is not { } open)
        {
            return false;
        }

        string id = FleetId(key!);
        return id.Length > 0 && !open(id);
    }

    /// <summary>A ready-made tile: an open ship starts at once; a locked one offers its rent card, which starts it
    /// once the rental is granted.</summary>
    internal void TapReady(string style, ShipyardTile tile)
    {
        if (FleetShipOpen(style) || FleetEntry(style) is not { Id: { } id })
        {
            _v.StartFleetShip(style, tile);
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        OpenRent(id, () => _v.StartFleetShip(style, tile));
    }

    /// <summary>A video-gold disc with the play glyph at a ready-made tile's upper right corner, shown while its ship
    /// is for rent and not rented.</summary>
    internal void AddRentBadge(ShipyardTile tile)
    {
        RectTransform badge = RectTransform.Create("Rent", tile.Rt);
        Corner(badge, 48);
        Image disc = badge.GameObject.AddComponent<Image>();
        disc.Sprite = ShipyardElements.Sprite(Divuvo.Shipyard.Draw.Sprites.ShipyardSprites.Disc(0));
        Vector4 video = Divuvo.Shipyard.Model.ShipyardColors.Video;
        disc.Color = new UiColor(video.X, video.Y, video.Z, video.W);
        disc.RaycastTarget = false;
        RectTransform irt = Node("Play", badge);
        Image glyph = irt.GameObject.AddComponent<Image>();
        glyph.Sprite = UiSprite.Create(PlayGlyph(), name: "shipyard_play_small");
        glyph.PreserveAspect = true;
        glyph.RaycastTarget = false;
        glyph.Color = ShipyardChrome.AccentInk;
        irt.AnchorMin = irt.AnchorMax = irt.Pivot = new Vector2(0.5f, 0.5f);
        irt.AnchoredPosition = new Vector2(2, 0);
        irt.SizeDelta = new Vector2(27, 27);
        badge.GameObject.SetActive(false);
        tile.Badge = badge;
    }

    /// <summary>The play triangle of the video keys: the game's own picture when it has one, else a white triangle
    /// painted here once.</summary>
    private UiTexture PlayGlyph()
    {
        if (_playGlyph is not null)
        {
            return _playGlyph;
        }

        if (DivuvoOfferArt.Play?.Texture is { } loaded)
        {
            return _playGlyph = loaded;
        }

        const int n = 64;
        var rgba = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // A triangle pointing right, its tip at (56, 32), its back edge at x = 14 from y = 8 to 56.
                float px = x + 0.5f, py = y + 0.5f;
                float half = 24 * (56 - px) / 42;
                float d = MathF.Min(MathF.Min(px - 14, half - MathF.Abs(py - 32)), 56 - px);
                byte a = (byte)(Math.Clamp(d + 0.5f, 0, 1) * 255);
                int i = (y * n + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = a;
            }
        }

        _playGlyph = UiTexture.FromRgba(n, n, rgba, rowsFromTop: true, name: "shipyard_play");
        _v.Own(_playGlyph);
        return _playGlyph;
    }

    /// <summary>A square badge of a size at its parent's upper right corner, 6 in from both edges.</summary>
    internal static void Corner(RectTransform rt, float size)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.One;
        rt.AnchoredPosition = new Vector2(-6, -6);
        rt.SizeDelta = new Vector2(size, size);
    }

    /// <summary>Opens the rent card for a catalogue ship; <paramref name="then"/> runs once the ship is open.</summary>
    internal void OpenRent(string id, Action? then)
    {
        if (!EnsureModal())
        {
            return;
        }

        _v.LetGoOfBoard();
        _rentKey = FleetKeyPrefix + id;
        _rentThen = then;
        _rentWaiting = false;
        _modalMotion!.Panel = _rentCard;
        _modalMotion.Show(true);
        _modal!.SetAsLastSibling();
        _rentCard!.GameObject.SetActive(true);
        LiftGo(true);
        SyncRent();
    }

    /// <summary>Closes whatever card is open; nothing when none was ever built.</summary>
    internal void CloseModal()
    {
        if (_modal is null)
        {
            return;
        }

        LiftGo(false);
        _modalMotion!.Show(false);
        _rentKey = null;
        _rentThen = null;
        _rentWaiting = false;
    }

    /// <summary>Draws the Go key above the card's veil (seen, not pressable there) or back in the screen.</summary>
    private void LiftGo(bool up)
    {
        if (_v.Chrome.GoCanvas is not { } canvas)
        {
            return;
        }

        if (canvas.OverrideSorting != up)
        {
            canvas.OverrideSorting = up;
        }

        if (up)
        {
            canvas.SortingOrder = (_v.Canvas?.SortingOrder ?? 0) + 1;
        }

        _v.SyncDrawn();
    }

    /// <summary>Re-checks the open card's ship: once it is open (rented elsewhere, say), the card closes and its
    /// start runs.</summary>
    internal void RefreshLocks()
    {
        _v.Wheels.RedrawWheelsNextFrame();
        if (!RentCardOpen || KeyLocked(_rentKey))
        {
            return;
        }

        Action? then = _rentThen;
        CloseModal();
        then?.Invoke();
    }

    private bool EnsureModal()
    {
        if (_modal is not null)
        {
            return true;
        }

        if (_v.Root is null || !_v.Chrome.ChromeMade)
        {
            return false;
        }

        _modal = Node("Modal", _v.Root);
        Stretch(_modal);
        Image dim = _modal.GameObject.AddComponent<Image>();
        dim.Color = new UiColor(0, 0, 0, 0.45f);
        dim.RaycastTarget = true;
        var dimPress = _modal.GameObject.AddComponent<ShipyardPress>();
        dimPress.TargetGraphic = dim;
        dimPress.TapOnUp = true;
        dimPress.Pressed = () =>
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Back);
            CloseModal();
        };

        _rentCard = Node("Rent Card", _modal);
        Image plate = _v.Elements.PlateImage(_rentCard, "Plate", WindowFill, WindowRadius, raycast: true);
        Stretch(plate.RectTransform);
        WindowDress(plate, 1.0414658f);

        RectTransform prt = Node("Picture", _rentCard);
        _rentPicture = prt.GameObject.AddComponent<RawImage>();
        _rentPicture.RaycastTarget = false;
        _rentTitle = _v.Elements.Label(_rentCard, bold: true, 54, UiColor.White, TextAlignment.Left);
        _rentLine = _v.Elements.Label(_rentCard, bold: false, 39, ShipyardChrome.Fg, TextAlignment.TopLeft);
        _rentLine.EnableWordWrapping = true;
        _rentLine.EnableAutoSizing = false;
        _rentLine.Overflow = TextOverflow.Overflow;

        RectTransform button = Node("Rent", _rentCard);
        _rentButtonPlate = _v.Elements.PlateImage(button, "Plate", DivuvoHudSkin.Yellow, WindowRadius, raycast: true);
        Stretch(_rentButtonPlate.RectTransform);
        _rentPress = ShipyardElements.Press(button.GameObject, _rentButtonPlate, RentVideo, -1, expand: true);
        RectTransform irt = Node("Icon", button);
        _rentPlay = irt.GameObject.AddComponent<RawImage>();
        _rentPlay.RaycastTarget = false;
        _rentLabel = _v.Elements.Label(button, bold: true, 37.5f, DivuvoHudSkin.Ink, TextAlignment.Left);
        _rentLabel.UpperCase = true;

        _rentClose = _v.Chrome.MakeKey(_rentCard, "rent_close", "x", null, CloseModal, cue: DivuvoUiCue.Back);
        BareCross(_rentClose);

        _modalMotion = _modal.GameObject.AddComponent<DivuvoPauseMotion>();
        _modal.GameObject.SetActive(false);
        return true;
    }

    /// <summary>A key as a bare white cross: no plate, no outline, the HUD's close glyph when the skin has it.</summary>
    private static void BareCross(ShipyardChromeKey key)
    {
        key.Plate.Color = new UiColor(0, 0, 0, 0);
        if (key.Line is { } line)
        {
            line.Color = new UiColor(0, 0, 0, 0);
        }
        if (key.Icon is not { } cross)
        {
            return;
        }

        cross.Color = UiColor.White;
        if (DivuvoHudSkin.Glyph("close")?.Texture is { } glyph)
        {
            cross.Texture = glyph;
        }
    }

    /// <summary>The HUD's window look on a card's plate: a faint glow rising from the foot and a yellow strip along
    /// the top edge, cut to the plate's rounded shape; once per plate.</summary>
    private static void WindowDress(Image plate, float unit)
    {
        if (plate.RectTransform.Find("Skin Accent") is not null)
        {
            return;
        }

        if (plate.GameObject.GetComponent<Mask>() is null)
        {
            plate.GameObject.AddComponent<Mask>().ShowMaskGraphic = true;
        }

        RectTransform glow = Node("Skin Glow", plate.RectTransform);
        glow.AnchorMin = Vector2.Zero;
        glow.AnchorMax = new Vector2(1, 0.7f);
        glow.OffsetMin = glow.OffsetMax = Vector2.Zero;
        Image fade = glow.GameObject.AddComponent<Image>();
        fade.Sprite = DivuvoHudSkin.FadeUp;
        fade.Color = new UiColor(1, 1, 1, 0.08f);
        fade.RaycastTarget = false;
        RectTransform accent = Node("Skin Accent", plate.RectTransform);
        accent.AnchorMin = new Vector2(0, 1);
        accent.AnchorMax = Vector2.One;
        accent.OffsetMin = new Vector2(0, -12 * unit);
        accent.OffsetMax = Vector2.Zero;
        Image strip = accent.GameObject.AddComponent<Image>();
        strip.Color = DivuvoHudSkin.Yellow;
        strip.RaycastTarget = false;
    }

    /// <summary>Fills the card's texts, key and picture for its ship, then lays it out.</summary>
    internal void SyncRent()
    {
        if (_rentCard is null || _rentKey is null)
        {
            return;
        }

        string id = FleetId(_rentKey);
        string style = StyleOfFleet(id);
        _rentTitle!.Text = FleetName(style);
        _rentLine!.Text = T("shipyard_rent_line");
        _rentLabel!.Text = T(_rentWaiting ? "shipyard_trial_wait" : "ship_rent");
        _rentPress!.Interactable = !_rentWaiting;
        _rentButtonPlate!.Color = DivuvoHudSkin.Yellow;
        _rentLabel.Color = DivuvoHudSkin.Ink;
        _rentPlay!.Texture = PlayGlyph();
        _rentPlay.Color = DivuvoHudSkin.Ink.WithAlpha(_rentWaiting ? 0.4f : 1f);
        if (FleetPicture(id) is { } picture)
        {
            _rentPicture!.Texture = picture;
            _rentPicture.Color = UiColor.White;
        }
        else
        {
            _rentPicture!.Texture = _v.Chrome.Icon("ships");
            _rentPicture.Color = Gold;
        }

        LayoutRent();
    }

    private static string StyleOfFleet(string id)
    {
        foreach ((string style, string fleet) in FleetOfStyle)
        {
            if (fleet == id)
            {
                return style;
            }
        }

        return id;
    }

    private void LayoutRent()
    {
        if (_rentCard is null || _v.Root is null)
        {
            return;
        }

        UiRect canvas = _v.Root.Rect;
        float bw = RentButtonWidth(ShipyardChrome.Measure(_rentLabel, _rentLabel!.Text), _rentPlay!.Texture is not null);
        float tw0 = RentCardWidth(canvas.Width, bw) - 390;
        float lineH = ShipyardElements.TextHeight(_rentLine!, _rentLine!.Text, tw0);
        (float X, float Y, float W, float H) go = _v.Chrome.GoKey is { } g && g.Rt.GameObject.ActiveInHierarchy && _v.SafeArea is { } safe
            ? (safe.Rect.X - canvas.X + g.Rt.AnchoredPosition.X, safe.Rect.Y - canvas.Y + g.Rt.AnchoredPosition.Y, g.Rt.SizeDelta.X, g.Rt.SizeDelta.Y)
            : (0, 0, 0, 0);
        ShipyardRentCardLayout l = ShipyardRentCardLayout.Of(canvas.Width, canvas.Height, bw, lineH, go);
        LiftGo(l.GoClear);
        Place(_rentCard, l.X, l.Y, l.W, l.H);
        Place(_rentPicture!.RectTransform, 54, l.H - 198, 150, 150);
        Place(_rentTitle!.RectTransform, 240, l.H - 120, l.TextW, 66);
        Place(_rentLine.RectTransform, 240, l.H - 138 - l.LineH, l.TextW, l.LineH);
        float h = 120;
        Place((RectTransform)_rentPress!.Transform, l.ButtonX, 54, l.ButtonW, h);
        float tw = ShipyardChrome.Measure(_rentLabel, _rentLabel.Text);
        if (_rentPlay.Texture is not null)
        {
            Place(_rentPlay.RectTransform, 45, (h - 51) / 2, 51, 51);
            Place(_rentLabel.RectTransform, 117, 0, tw + 6, h);
        }
        else
        {
            Place(_rentPlay.RectTransform, 0, 0, 0, 0);
            Place(_rentLabel.RectTransform, 45, 0, tw + 6, h);
        }

        Place(_rentClose!.Rt, l.W - 120, l.H - 120, 96, 96);
        if (_rentClose.Icon is { } cross)
        {
            Place(cross.RectTransform, 21, 21, 54, 54);
        }

        // The pop-in grows the card about its middle.
        _rentCard.Pivot = new Vector2(0.5f, 0.5f);
        _rentCard.AnchoredPosition += _rentCard.SizeDelta / 2;
    }

    /// <summary>The width of a card key: its label, with room for the play glyph when it has one.</summary>
    public static float RentButtonWidth(float labelWidth, bool icon) => labelWidth + (icon ? 117 : 45) + 48;

    public static float RentCardWidth(float canvasW, float buttonW) => Math.Min(Math.Max(1140, buttonW + 108), canvasW - 120);

    /// <summary>The Rent key: asks the host for the ship once; nothing while a request is under way.</summary>
    private void RentVideo()
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        if (_rentKey is null || _rentWaiting)
        {
            return;
        }

        RentFleet();
    }

    private void RentFleet()
    {
        if (_v.RentShip is not { } rent)
        {
            _v.Chrome.Toast(T("ad_unavailable"), 2.6f);
            return;
        }

        string key = _rentKey!;
        _rentWaiting = true;
        SyncRent();
        rent(FleetId(key), granted =>
        {
            _rentWaiting = false;
            if (!granted)
            {
                if (RentCardOpen)
                {
                    SyncRent();
                }

                _v.Chrome.Toast(T("ad_unavailable"), 2.6f);
                return;
            }

            Action? then = null;
            if (RentCardOpen && _rentKey == key)
            {
                then = _rentThen;
                CloseModal();
            }

            _v.Chrome.SyncBars();
            if (_v.Visible)
            {
                then?.Invoke();
            }
        });
    }

    /// <summary>The catalogue thumbnail of a fleet ship, read once per ship (a missing one is remembered as none).</summary>
    private UiTexture? FleetPicture(string id)
    {
        if (_fleetPictures.TryGetValue(id, out UiTexture? cached))
        {
            return cached;
        }

        UiTexture? texture = null;
        if (FleetEntry(StyleOfFleet(id)) is { } entry)
        {
            try
            {
                texture = new DivuvoHudShipThumbnailSource([entry]).Load(id)?.Texture;
            }
            catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or ArgumentException)
            {
                Log.Warning("Shipyard: no picture of " + id + " (" + e.GetType().Name + ": " + e.Message + ")");
            }
        }

        if (texture is not null)
        {
            _v.Own(texture);
        }

        _fleetPictures[id] = texture;
        return texture;
    }
}
