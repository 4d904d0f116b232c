/*
 * Builds the sea overlay once, hidden, and from then on only shows, hides, fills and places it.
 * The owner calls ShowSunk when the ship is lost, HideSunk when a new load is there, and Show or
 * Hide each frame. Show lays out again when the text scale, the safe area or the speed scale's
 * edge has changed; a last text scale of -1 forces it. Layout first finds the box of the hidden
 * pill, then LayoutSunk sets the panel from it or, when the top must stay clear, against the right
 * side. Dispose must be called, as it lets go of a static event and the icon textures.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Layout;
using Divuvo.Hud.Runtime;
using Divuvo.Localisation;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.UI;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.Stand;

/// <summary>
/// The overlay kept at sea while the player's own yard ship is the ship in the world. Until that ship sinks it shows
/// nothing; once it has sunk, a panel near the top says how long it lasted (and the time before), with Again and To
/// the yard. The yard pill it is anchored on is laid out but never shown.
/// </summary>
public sealed class DivuvoShipyardStand : IDisposable
{
    public const int SortingOrder = 29900;
    /// <summary>
    /// The pill's height. The panel's place is worked out from it too, so changing it moves the
    /// panel although the pill is not seen.
    /// </summary>
    public const float H = 132;
    /// <summary>
    /// The panel's height when words and buttons share one row; beside the top area the height is
    /// worked out from the text instead.
    /// </summary>
    public const float BannerH = 96;
    /// <summary>
    /// The gap kept between the panel and the safe area's right edge when it stands aside.
    /// </summary>
    public const float AsideRight = 180;
    /// <summary>
    /// ShowSunk hands this to the pill as its active state, so the pill stays hidden while its box
    /// still anchors the panel.
    /// </summary>
    public const bool PillOn = false;

    private const float PillMultiplier = 32f / 21f;
    private const float PanelMultiplier = 32f / 15f;

    /// <summary>
    /// The numbers matter: the sea stand clamps the game's setting to 0 to 2 and casts it to this
    /// type.
    /// </summary>
    public enum Placement
    {
        TopMiddle = 0,
        LeftMiddle = 1,
        TopLeft = 2,
    }

    private sealed class BannerKey
    {
        public required RectTransform Rt;
        public required Image Plate;
        public required RawImage Icon;
        public required TextLabel Text;
    }

    private GameObject? _root;
    private readonly RectTransform? _canvasRect;
    private readonly RectTransform? _safe;
    private readonly RectTransform? _pill;
    private readonly RectTransform? _banner;
    private readonly RawImage? _icon;
    private readonly TextLabel? _text;
    private readonly RawImage? _bannerIcon;
    private readonly TextLabel? _bannerText;
    private readonly BannerKey? _again;
    private readonly BannerKey? _toYard;
    /// <summary>
    /// Textures made by Icon belong to this stand and are freed in Dispose. The list must exist
    /// before the constructor's body runs, since that already fills it.
    /// </summary>
    private readonly List<UiTexture> _icons = [];
    /// <summary>
    /// -1 while no sinking is shown; LayoutSunk does nothing then. 0 is a real time.
    /// </summary>
    private long _sunkSeconds = -1;
    /// <summary>
    /// Below 0 when there is no earlier time, which leaves that part out of the words.
    /// </summary>
    private float _sunkBefore = -1;
    /// <summary>
    /// The text scale of the last layout; -1 matches no real scale and so marks the layout as out
    /// of date.
    /// </summary>
    private float _lastTextScale = -1;
    private Placement _placement;
    /// <summary>
    /// The scale edge the last LeftMiddle layout used, in screen pixels, kept so that ScaleMoved
    /// can tell when it has shifted.
    /// </summary>
    private float _lastScaleRight = float.NaN;
    private bool _topClear;
    private Vector2 _lastSize;

    public DivuvoShipyardStand(Transform parent)
    {
        DivuvoUiAssetCatalog catalog = DivuvoHudResources.LoadAssetCatalog();
        UiSprite fill = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonFill);
        UiSprite outline = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline);
        FontAsset bold = catalog.GetFontAsset(bold: true);

        RectTransform root = RectTransform.Create("Shipyard Stand");
        root.SetParent(parent, false);
        _root = root.GameObject;
        _canvasRect = root;
        var scaler = _root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 1f;
        var canvas = _root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        _root.AddComponent<GraphicRaycaster>();

        _safe = Child("Safe Area", root);
        _safe.GameObject.AddComponent<DivuvoHudSafeArea>();

        _pill = Child("To The Yard", _safe);
        Image plate = _pill.GameObject.AddComponent<Image>();
        Slice(plate, fill, PillMultiplier, new UiColor(6 / 255f, 20 / 255f, 32 / 255f, 0.82f));
        RectTransform line = Child("Line", _pill);
        Stretch(line);
        Image lineImage = line.GameObject.AddComponent<Image>();
        Slice(lineImage, outline, PillMultiplier, new UiColor(1, 1, 1, 0.22f));
        lineImage.RaycastTarget = false;
        _icon = Icon("Icon", _pill, "back", new UiColor(1, 1, 1, 1));
        _text = Words("Text", _pill, bold, 39, 27, new UiColor(1, 1, 1, 1));
        // The event is read when the button is pressed, not here, so handlers added after
        // construction are reached.
        Press(_pill, plate, () => Pressed?.Invoke());
        _pill.GameObject.SetActive(false);

        _banner = Child("Sunk", _safe);
        Image panel = _banner.GameObject.AddComponent<Image>();
        Slice(panel, fill, PanelMultiplier, new UiColor(6 / 255f, 20 / 255f, 32 / 255f, 0.78f));
        // The panel's plate takes no presses itself; its two buttons have their own plates for
        // that.
        panel.RaycastTarget = false;
        _bannerIcon = Icon("Icon", _banner, "sink", Colour(ShipyardColors.Bad));
        _bannerText = Words("Text", _banner, bold, 33, 24, new UiColor(1, 1, 1, 1));
        _again = MakeBannerKey("Again", "again", primary: true, fill, outline, bold, () => Again?.Invoke());
        _toYard = MakeBannerKey("To The Yard", "back", primary: false, fill, outline, bold, () => Pressed?.Invoke());
        _banner.GameObject.SetActive(false);

        _root.SetActive(false);
        // This static event would keep the stand alive and called, so Dispose has to take the
        // handler off again.
        ReferenceUiText.Changed += HandleTextChanged;
    }

    /// <summary>The panel's "To the yard".</summary>
    public event Action? Pressed;

    /// <summary>The panel's "Again".</summary>
    public event Action? Again;

    /// <summary>The speed scale's right edge in screen pixels, NaN when there is none.</summary>
    public Func<float>? ScaleRight { get; set; }

    public bool Visible => _root is { } root && root.ActiveSelf;

    /// <summary>
    /// Tells whether the panel is switched on, not whether it can be seen: it stays true while Hide
    /// has the whole overlay off.
    /// </summary>
    public bool SunkShown => _banner is { } banner && banner.GameObject.ActiveSelf;

    public long SunkSeconds => _sunkSeconds;

    public Placement Where => _placement;

    /// <summary>While the top must stay clear the panel moves right, below the top area.</summary>
    public bool Aside => _topClear && _placement != Placement.LeftMiddle;

    /// <summary>The words the panel shows now.</summary>
    public string SunkText => _bannerText?.Text ?? "";

    /// <summary>The panel's box in the safe area's units (x, y from the bottom left, width, height).</summary>
    public UiRect PanelBox => _banner is null ? default : new UiRect(_banner.AnchoredPosition.X, _banner.AnchoredPosition.Y, _banner.SizeDelta.X, _banner.SizeDelta.Y);

    /// <summary>A button of the panel ("Again" or "To The Yard"), for the window tests' mouse.</summary>
    internal RectTransform QaButton(string name) => name == "Again" ? _again!.Rt : _toYard!.Rt;

    public void Show()
    {
        if (_root is null)
        {
            return;
        }

        _root.SetActive(true);
        Vector2 size = SafeSize();
        // Called each frame, so the layout is redone just when something it depends on has
        // changed. The size limit is a squared distance, about 0.00001 units of movement.
        if (!Roughly(ReferenceUiText.TextScale, _lastTextScale) || Vector2.DistanceSquared(size, _lastSize) >= 1e-10f || ScaleMoved())
        {
            Layout();
        }
    }

    /// <summary>
    /// Leaves the sunk words and the panel's state alone, so the next Show brings the same panel
    /// back.
    /// </summary>
    public void Hide() => _root?.SetActive(false);

    public void ShowSunk(long seconds, float before)
    {
        _sunkSeconds = seconds;
        _sunkBefore = before;
        _banner?.GameObject.SetActive(true);
        _pill?.GameObject.SetActive(PillOn);
        _lastTextScale = -1;
        Layout();
    }

    public void HideSunk()
    {
        // Besides hiding the panel this makes LayoutSunk return early, so later layouts don't
        // touch the old words.
        _sunkSeconds = -1;
        _banner?.GameObject.SetActive(false);
        _pill?.GameObject.SetActive(false);
    }

    public void SetPlacement(Placement placement)
    {
        _placement = placement;
        _lastTextScale = -1;
        Layout();
    }

    public void KeepTopClear(bool clear)
    {
        // It is called each frame, so an unchanged value must not mark the layout as out of date.
        if (_topClear == clear)
        {
            return;
        }

        _topClear = clear;
        // The layout itself waits for the next Show, which the sea stand calls right after this
        // when the overlay is wanted.
        _lastTextScale = -1;
    }

    public void Dispose()
    {
        ReferenceUiText.Changed -= HandleTextChanged;
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
            _root = null;
        }

        foreach (UiTexture icon in _icons)
        {
            icon.Dispose();
        }

        _icons.Clear();
    }

    private void HandleTextChanged()
    {
        // A hidden overlay is just marked here and laid out by its next Show, with the new words
        // or scale.
        _lastTextScale = -1;
        if (Visible)
        {
            Layout();
        }
    }

    private bool ScaleMoved()
    {
        // The other placements don't use the speed scale, so its movement must not cost them a
        // layout.
        if (_placement != Placement.LeftMiddle)
        {
            return false;
        }

        float s = ScaleEdge();
        // True when the scale appears or goes, or is more than half a pixel from where the last
        // layout had it. Slow drift adds up, as the compared value changes just at a layout: 200
        // to 200.4 does nothing, 200.6 does.
        return float.IsNaN(s) != float.IsNaN(_lastScaleRight)
            || (!float.IsNaN(s) && !float.IsNaN(_lastScaleRight) && MathF.Abs(s - _lastScaleRight) > 0.5f);
    }

    private float ScaleEdge() => ScaleRight?.Invoke() ?? float.NaN;

    private Vector2 SafeSize() => _safe is null ? Vector2.Zero : new Vector2(_safe.Rect.Width, _safe.Rect.Height);

    /// <summary>A screen x as the distance from the safe area's left edge, in its units.</summary>
    private float SafeX(float screenX)
    {
        int screenW = Math.Max(1, UiContext.For(_root!.Scene).ScreenWidth);
        float canvasW = _canvasRect!.Rect.Width;
        float safeLeft = _safe!.AnchorMin.X * canvasW;
        // On a 1200 pixel screen with a canvas 2400 units wide and a safe area starting at 0.05
        // (120 units), pixel 200 becomes 400 - 120 = 280.
        return screenX * canvasW / screenW - safeLeft;
    }

    /// <summary>
    /// Places the pill, then the panel from the pill's box. It also records the scale and size it
    /// used, which is what stops Show from repeating it.
    /// </summary>
    private void Layout()
    {
        if (_safe is null || _pill is null || _text is null || _icon is null)
        {
            return;
        }

        _lastTextScale = ReferenceUiText.TextScale;
        Vector2 size = SafeSize();
        _lastSize = size;
        float w = size.X, h = size.Y;

        _text.Text = ReferenceUiText.T("shipyard_back_to_yard");
        float tw = _text.GetPreferredValues(_text.Text, 2000, 200).X;
        // 120 is where the words start, after the icon, and 42 is the space on their right: words
        // of 200 units give a pill of 362.
        float pillW = tw + 120 + 42;
        float x, y;
        // LeftMiddle is tested before the clear top, in step with Aside, so this placement ignores
        // the clear top in both methods.
        if (_placement == Placement.LeftMiddle)
        {
            float s = ScaleEdge();
            _lastScaleRight = s;
            // 24 units right of the speed scale, but at least 36 from the safe edge, also when
            // there is no scale.
            x = float.IsNaN(s) ? 36 : MathF.Max(36, SafeX(s) + 24);
            y = (h - H) / 2;
        }
        else if (_topClear)
        {
            x = w - AsideRight - pillW;
            y = h - 24 - H - 14 - H;
        }
        else if (_placement == Placement.TopLeft)
        {
            x = 340;
            y = h - 24 - H;
        }
        else
        {
            x = (w - pillW) / 2;
            y = h - 24 - H;
        }

        Place(_pill, x, y, pillW, H);
        LeftMiddle(_icon.RectTransform, 36, 0, 66, 66);
        LeftMiddle(_text.RectTransform, 120, 0, tw + 6, 60);
        LayoutSunk(x, y, pillW, w, h);
    }

    private void LayoutSunk(float pillX, float pillY, float pillW, float w, float h)
    {
        if (_banner is null || _bannerText is null || _bannerIcon is null || _again is null || _toYard is null || _sunkSeconds < 0)
        {
            return;
        }

        bool aside = Aside;
        string words = string.Format(CultureInfo.CurrentCulture, ReferenceUiText.T("shipyard_sunk_in"), _sunkSeconds);
        // Standing aside, the earlier time goes on a second line to keep the panel narrow;
        // otherwise it follows on the same line.
        if (_sunkBefore >= 0)
        {
            words += (aside ? "\n" : " · ")
                + string.Format(CultureInfo.CurrentCulture, ReferenceUiText.T("shipyard_sunk_last"), Math.Round(_sunkBefore, MidpointRounding.ToEven));
        }

        _bannerText.Text = words;
        // An earlier layout may have left the narrow font on, so the full size must be back before
        // the words are measured.
        SunkWords(false);
        Vector2 t = _bannerText.GetPreferredValues(words, 2000, 400);
        float tw = t.X, th = t.Y;
        _again.Text.Text = ReferenceUiText.T("shipyard_again");
        _toYard.Text.Text = ReferenceUiText.T("shipyard_back_to_yard");
        // The width up to the first button in the one row form: 90 left of the words for the icon,
        // 27 after them. Words of 400 give 517.
        float need = tw + 90 + 27;
        float b, c, px, py, e, textX;
        if (aside)
        {
            float textH = MathF.Max(th, 54);
            float wA = ButtonWidth(_again), wY = ButtonWidth(_toYard);
            float row = wA + 15 + 12 + wY + 15;
            // Roomy means that the panel's left edge stays in the right 30% of the width. With a
            // widest row of 517, a width of 2400 gives 1703 against 1680 and passes, while 1920
            // gives 1223 against 1344 and takes the narrow form.
            bool roomy = w - AsideRight - MathF.Max(need, row) >= 0.7f * w;
            float extra = 0;
            textX = 90;
            if (!roomy)
            {
                SunkWords(true);
                // The smaller font changes both width and height, so the words are measured again
                // before anything is built on them.
                t = _bannerText.GetPreferredValues(words, 2000, 400);
                tw = t.X;
                th = t.Y;
                textX = 27;
                // Room for the second button now that they are stacked: 72 for its height and 10
                // for the gap.
                extra = 82;
                textH = MathF.Max(th, 54);
                need = tw + 27 + 27;
            }

            // From top to bottom: margin 15, words, gap 10, button 72, the second button if
            // stacked, margin 15. One line of words (54) gives 166, or 248 when narrow.
            c = textH + 15 + 10 + 72 + extra + 15;
            // The middle of the lowest button measured from the panel's middle: up from the bottom
            // edge by the margin and half a button. At a height of 166 this is -32.
            float m = 15 - c / 2 + 36;
            float content;
            if (roomy)
            {
                float w1 = LayoutBannerButton(_again, 15, 72, m, 0);
                float w2 = LayoutBannerButton(_toYard, 15 + w1 + 12, 72, m, 0);
                content = 15 + w1 + 12 + w2 + 15;
            }
            else
            {
                // Stacked buttons share the wider one's width, with Again above To The Yard.
                float bw = MathF.Max(wA, wY);
                LayoutBannerButton(_again, 15, 72, m + 72 + 10, bw);
                LayoutBannerButton(_toYard, 15, 72, m, bw);
                content = bw + 30;
            }

            b = MathF.Max(need, content);
            px = w - AsideRight - b;
            // The top edge lies 170 below the safe area's top, however tall the panel is, so that
            // it grows downwards.
            py = h - 24 - H - 14 - c;
            // Moves icon and words up from the panel's middle into the space above the buttons, 41
            // units at a height of 166.
            e = c / 2 - 15 - textH / 2;
        }
        else
        {
            textX = 90;
            float w1 = LayoutBannerButton(_again, need, 72, 0, 0);
            float w2 = LayoutBannerButton(_toYard, need + w1 + 12, 72, 0, 0);
            b = need + w1 + 12 + w2 + 15;
            c = BannerH;
            // TopMiddle centres the panel on the pill; the others line up their left edges.
            px = _placement == Placement.TopMiddle ? pillX + (pillW - b) / 2 : pillX;
            py = pillY - 18 - BannerH;
            e = 0;
        }

        // The inner Max keeps the upper bound from falling below 12, which would make Clamp throw.
        // A panel too wide for the safe area therefore starts at 12 and runs over on the right.
        Place(_banner, Math.Clamp(px, 12, MathF.Max(12, w - b - 12)), py, b, c);
        LeftMiddle(_bannerIcon.RectTransform, 27, e, 48, 48);
        LeftMiddle(_bannerText.RectTransform, textX, e, tw + 6, MathF.Max(th, 54));
    }

    /// <summary>Narrow words drop the icon and shrink to a fixed size.</summary>
    private void SunkWords(bool narrow)
    {
        _bannerIcon!.GameObject.SetActive(!narrow);
        _bannerText!.EnableAutoSizing = !narrow;
        _bannerText.FontSize = narrow ? 28 : 33;
    }

    /// <summary>
    /// Must give the same sum as LayoutBannerButton (75 + 24 = 99), because the roomy test relies
    /// on it before the buttons are placed.
    /// </summary>
    private static float ButtonWidth(BannerKey key) => key.Text.GetPreferredValues(key.Text.Text, 2000, 200).X + 75 + 24;

    /// <summary>
    /// Places one button and returns the width it really took, from which the caller places the
    /// next. The width passed in is a minimum; 0 leaves the button at its own size.
    /// </summary>
    private static float LayoutBannerButton(BannerKey key, float x, float h, float y, float width)
    {
        float tw = key.Text.GetPreferredValues(key.Text.Text, 2000, 200).X;
        float bw = MathF.Max(tw + 99, width);
        LeftMiddle(key.Rt, x, y, bw, h);
        LeftMiddle(key.Icon.RectTransform, 21, 0, 42, 42);
        LeftMiddle(key.Text.RectTransform, 75, 0, tw + 6, h - 12);
        return bw;
    }

    /// <summary>
    /// Hangs the button under _banner, so the constructor has to create the panel first.
    /// </summary>
    private BannerKey MakeBannerKey(string name, string icon, bool primary, UiSprite fill, UiSprite outline, FontAsset bold, Action pressed)
    {
        RectTransform rt = Child(name, _banner!);
        Image plate = rt.GameObject.AddComponent<Image>();
        Slice(plate, primary ? fill : outline, PanelMultiplier, primary ? Colour(ShipyardColors.Primary) : new UiColor(1, 1, 1, 0.7f));
        UiColor ink = primary ? Colour(ShipyardColors.PrimaryInk) : new UiColor(1, 1, 1, 1);
        RawImage iconImage = Icon("Icon", rt, icon, ink);
        TextLabel text = Words("Text", rt, bold, 30, 22, ink);
        Press(rt, plate, pressed);
        return new BannerKey { Rt = rt, Plate = plate, Icon = iconImage, Text = text };
    }

    private static void Press(RectTransform rt, Image plate, Action pressed)
    {
        var press = rt.GameObject.AddComponent<ShipyardPress>();
        press.TargetGraphic = plate;
        press.Transition = Transition.None;
        press.Pressed = () =>
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
            pressed();
        };
        rt.GameObject.AddComponent<DivuvoTouchTarget>().Initialize(press, DivuvoTouchTarget.SmallestDp);
    }

    private RawImage Icon(string name, RectTransform parent, string id, UiColor colour)
    {
        RectTransform rt = Child(name, parent);
        var image = rt.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        ShipyardTexture icon = ShipyardSprites.Icon(id, 96, 2).Texture;
        // An icon without pixels becomes a fully transparent texture of the same size, so the
        // layout holds and nothing is drawn.
        UiTexture texture = UiTexture.FromRgba(icon.Width, icon.Height, icon.Rgba ?? new byte[icon.Width * icon.Height * 4], rowsFromTop: false, name: "shipyard_stand_icon_" + id);
        _icons.Add(texture);
        image.Texture = texture;
        image.Color = colour;
        return image;
    }

    private static TextLabel Words(string name, RectTransform parent, FontAsset bold, float size, float smallest, UiColor colour)
    {
        RectTransform rt = Child(name, parent);
        var text = rt.GameObject.AddComponent<TextLabel>();
        text.RaycastTarget = false;
        text.RichText = false;
        text.Font = bold;
        text.Color = colour;
        text.FontSize = size;
        text.FontSizeMax = size;
        text.FontSizeMin = smallest;
        // The size may shrink from the full one to the smallest to fit its box; SunkWords turns
        // this off for the narrow form, which needs a fixed size.
        text.EnableAutoSizing = true;
        text.EnableWordWrapping = false;
        text.Alignment = TextAlignment.Left;
        text.Overflow = TextOverflow.Overflow;
        return text;
    }

    private static void Slice(Image image, UiSprite sprite, float multiplier, UiColor colour)
    {
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.PixelsPerUnitMultiplier = multiplier;
        image.Color = colour;
    }

    private static RectTransform Child(string name, RectTransform parent) => Node(name, parent);

    private static void Place(RectTransform rt, float x, float y, float w, float h)
    {
        // Anchors and pivot at the bottom left make the position the box's lower left corner,
        // which PanelBox reads back as it is.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
    }

    /// <summary>
    /// Here x is the left edge, but y is the distance of the box's middle from the parent's middle,
    /// upwards positive, unlike in Place.
    /// </summary>
    private static void LeftMiddle(RectTransform rt, float x, float y, float w, float h)
    {
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(x, y);
        rt.SizeDelta = new Vector2(w, h);
    }

    private static UiColor Colour(Vector4 c) => new(c.X, c.Y, c.Z, c.W);

    /// <summary>
    /// The tolerance grows with the values but never drops below 0.00001, so the -1 mark can't pass
    /// for a real scale.
    /// </summary>
    private static bool Roughly(float a, float b) => MathF.Abs(a - b) <= 1e-5f * MathF.Max(1, MathF.Max(MathF.Abs(a), MathF.Abs(b)));
}
