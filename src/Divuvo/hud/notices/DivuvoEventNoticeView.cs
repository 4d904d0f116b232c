using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Shot;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Hud.Notices;

/// <summary>
/// The small plate that warns of a coming tsunami (its name, the metres to go and an arrow towards the side it comes
/// from) or of the break of a storm the automatic director started (the seconds to go), with a bar that empties as
/// the event comes closer. It draws what the host's notice says each frame and finds itself a place along the top
/// where it covers no button of the HUD; it decides nothing about the events.
/// </summary>
/// <remarks>Buttons are collected every <see cref="ButtonRefreshFrames"/> frames into a reused list; the plate is
/// dressed only when what it shows changed and re-anchored only when its place moved.</remarks>
public sealed class DivuvoEventNoticeView : Behaviour
{
    /// <summary>Where the two event icons are found.</summary>
    public const string IconFolder = "Notices/";
    public const float PopSeconds = 0.22f;
    public const float PulseHertz = 1.6f;
    public const float PulseGrow = 0.07f;
    public const float MaxTextScale = 1.3f;
    public const int ButtonRefreshFrames = 20;
    /// <summary>Full length of the storm bar, s.</summary>
    public const float StormSeconds = 22f;
    /// <summary>Plate height as a share of the top row's keys' height.</summary>
    public const float HeightShare = 1f;

    public static readonly UiColor Fill = new(0.169f, 0.176f, 0.2f, 0.96f);
    public static readonly UiColor Cyan = new(1f, 209f / 255f, 31f / 255f, 1f);
    public static readonly UiColor Orange = new(1f, 120f / 255f, 30f / 255f, 1f);
    public static readonly UiColor OrangeBright = new(1f, 186f / 255f, 120f / 255f, 1f);
    public static readonly UiColor Track = new(1f, 1f, 1f, 0.18f);

    private DivuvoEventNoticeSource? _host;
    private DivuvoHudView? _hud;
    private RectTransform? _layer;
    private RectTransform? _plate;
    private CanvasGroup? _group;
    private Image? _rim, _fill, _event, _chevron, _barTrack, _bar;
    private TextLabel? _title, _number;
    private UiSprite? _tsunamiSprite, _stormSprite, _chevronRight, _chevronLeft;
    private DivuvoEventNotice _shown;
    private bool _hasShown;
    private bool _mirrored;
    private float _lastScale = -1f;
    private string? _language;
    private Vector2 _size;
    private UiRect _placed;
    private float _popStart = -1f;
    private int _startValue;
    private float _left = 1f;
    private readonly List<UiRect> _buttons = new(32);
    private readonly List<UiRect> _panels = new(2);
    private readonly List<Vector2> _free = new(4);
    private readonly List<UiRect> _candidates = new(10);
    private readonly List<Button> _buttonScratch = new(64);
    private int _buttonsFrame = -1000;

    /// <summary>Times the plate had to hide because every place was covered.</summary>
    public int HiddenForButtons { get; private set; }

    /// <summary>The plate is on screen.</summary>
    public bool Shown => _plate is not null && _plate.GameObject.ActiveInHierarchy;

    public DivuvoEventNotice ShownNotice => _shown;

    /// <summary>The share of the bar that is filled.</summary>
    public float BarShare => _left;

    public string TitleText => _title?.Text ?? string.Empty;

    public string NumberText => _number?.Text ?? string.Empty;

    public bool ChevronShown => _chevron is { Enabled: true };

    public bool EventMirrored => _mirrored;

    public static float Now => (float)(EngineApp.Current?.Time.RealtimeSinceStartup ?? 0.0);

    /// <summary>Builds the plate over the HUD's dynamic layer; null when the HUD lacks it.</summary>
    public static DivuvoEventNoticeView? Create(DivuvoEventNoticeSource host, DivuvoHudView hud)
    {
        if (host is null || hud?.DynamicRoot is not { } root)
        {
            return null;
        }

        RectTransform layer = DivuvoHudUi.Stretch("Event Notice Layer", root);
        DivuvoEventNoticeView view = layer.GameObject.AddComponent<DivuvoEventNoticeView>();
        view._host = host;
        view._hud = hud;
        view._layer = layer;
        view.Build();
        return view;
    }

    /// <summary>The plate and its parts, built with the HUD's own panel, picture and label pieces; none of them
    /// takes a touch.</summary>
    private void Build()
    {
        DivuvoUiAssetCatalog catalog = DivuvoHudResources.LoadAssetCatalog();
        _tsunamiSprite = LoadIcon(catalog, "notice_tsunami");
        _stormSprite = LoadIcon(catalog, "notice_storm");
        _chevronRight = catalog.GetCoreIcon(DivuvoUiCoreIconId.ChevronRight);
        _chevronLeft = catalog.GetCoreIcon(DivuvoUiCoreIconId.ChevronLeft);
        _plate = DivuvoHudUi.Rect("Event Notice", _layer!);
        _group = _plate.GameObject.AddComponent<CanvasGroup>();
        _group.BlocksRaycasts = false;
        _group.Interactable = false;
        UiSprite fill = catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonFill);
        _fill = Chrome("Fill", fill, Fill);
        _rim = Chrome("Rim", catalog.GetChromeSprite(DivuvoUiChromeSpriteId.ButtonOutline), Cyan);
        _event = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Event", _plate), null, UiColor.White);
        _title = Words("Title", UiColor.White);
        _number = Words("Number", Cyan);
        _chevron = DivuvoHudUi.Picture(DivuvoHudUi.Rect("Chevron", _plate), null, Cyan);
        _barTrack = Chrome("Bar Track", fill, Track);
        _bar = Chrome("Bar", fill, Cyan);
        _plate.GameObject.SetActive(false);
    }

    /// <summary>The event icon of <paramref name="name"/> in <see cref="IconFolder"/>: the HUD's own tsunami and
    /// storm pictures; a name the HUD has no picture for fails.</summary>
    public static UiSprite LoadIcon(DivuvoUiAssetCatalog catalog, string name)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        DivuvoUiEnvironmentIconId? id = name switch
        {
            "notice_tsunami" => DivuvoUiEnvironmentIconId.Tsunami,
            "notice_storm" => DivuvoUiEnvironmentIconId.Storm,
            _ => null,
        };
        if (id is not { } icon || !catalog.TryGetEnvironmentIcon(icon, out UiSprite? sprite) || sprite is null)
        {
            throw new InvalidOperationException("The notice icon is missing: Resources/" + IconFolder + name);
        }

        return sprite;
    }

    /// <summary>A sliced chrome picture of the plate that takes no touch.</summary>
    private Image Chrome(string name, UiSprite sprite, UiColor colour)
    {
        Image image = DivuvoHudUi.Picture(DivuvoHudUi.Rect(name, _plate!), sprite, colour);
        image.Type = ImageType.Sliced;
        image.FillCenter = true;
        image.PreserveAspect = false;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A bold label sized by the plate's layout itself: no shrinking, no wrapping, nothing cut.</summary>
    private TextLabel Words(string name, UiColor colour)
    {
        TextLabel label = DivuvoHudUi.Label(DivuvoHudUi.Rect(name, _plate!), string.Empty, 24f, colour, TextAlignment.Left);
        label.Bold = true;
        label.EnableAutoSizing = false;
        label.Overflow = TextOverflow.Overflow;
        return label;
    }

    /// <summary>Drops the dressed notice and hides the plate.</summary>
    public void Hide()
    {
        _hasShown = false;
        _popStart = -1f;
        if (_plate is { } plate && plate.GameObject.ActiveSelf)
        {
            plate.GameObject.SetActive(false);
        }
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Once a frame after the frame's updates: dress, place and animate the host's notice.</summary>
    public void Refresh()
    {
        if (_host is null || _plate is null)
        {
            return;
        }

        DivuvoEventNotice notice = _host.Current();
        if (!_host.Allowed() || notice.Kind == DivuvoEventNoticeKind.None)
        {
            Hide();
            return;
        }

        float scale = MathF.Min(ReferenceUiText.TextScale, MaxTextScale);
        string language = ReferenceUiText.LanguageCode;
        if (!_hasShown || notice.Kind != _shown.Kind || notice.Side != _shown.Side)
        {
            _startValue = notice.Value;
            _popStart = Now;
            Dress(notice);
        }
        else if (notice.Value != _shown.Value || notice.Near != _shown.Near || MathF.Abs(scale - _lastScale) > 0.001f || language != _language)
        {
            Dress(notice);
        }

        _language = language;
        _hasShown = true;
        _shown = notice;
        _lastScale = scale;
        if (Place(scale))
        {
            if (!_plate.GameObject.ActiveSelf)
            {
                _plate.GameObject.SetActive(true);
            }

            Animate();
        }
        else if (_plate.GameObject.ActiveSelf)
        {
            HiddenForButtons++;
            _plate.GameObject.SetActive(false);
        }
    }

    /// <summary>The bar's filled share: metres against the largest value of this notice, seconds against 22 s.</summary>
    public static float BarShareOf(in DivuvoEventNotice notice, int startValue) => notice.Kind == DivuvoEventNoticeKind.Tsunami
        ? Math.Clamp(notice.Value / (float)Math.Max(1, startValue), 0f, 1f)
        : Math.Clamp(notice.Value / StormSeconds, 0f, 1f);

    /// <summary>The title and number texts of a notice.</summary>
    public static (string Title, string Number) TextsOf(in DivuvoEventNotice notice) => notice.Kind == DivuvoEventNoticeKind.Tsunami
        ? (ReferenceUiText.T("tsunami"), ReferenceUiText.Format("notice_metres", notice.Value.ToString(CultureInfo.InvariantCulture)))
        : (ReferenceUiText.T("storm"), ReferenceUiText.Format("notice_seconds", notice.Value.ToString(CultureInfo.InvariantCulture)));

    private void Dress(in DivuvoEventNotice notice)
    {
        (string title, string number) = TextsOf(notice);
        _title!.Text = title;
        _number!.Text = number;
        bool tsunami = notice.Kind == DivuvoEventNoticeKind.Tsunami;
        _event!.Sprite = tsunami ? _tsunamiSprite : _stormSprite;
        _event.Enabled = true;
        _mirrored = tsunami && notice.Side > 0;
        bool chevron = tsunami && notice.Side != 0;
        _chevron!.Enabled = chevron;
        if (chevron)
        {
            _chevron.Sprite = notice.Side < 0 ? _chevronLeft : _chevronRight;
        }

        _startValue = Math.Max(_startValue, notice.Value);
        _left = BarShareOf(notice, _startValue);
        UiColor accent = notice.Near ? Orange : Cyan;
        _event.Color = notice.Near ? Orange : UiColor.White;
        _number.Color = accent;
        _chevron.Color = accent;
        _bar!.Color = accent;
        _rim!.Color = accent;
        _buttonsFrame = -1000;
    }

    private void LayOut(float h, bool chevron)
    {
        float gap = 0.2f * h, pad = 0.3f * h, icon = 0.66f * h, lift = 0.05f * h;
        _title!.FontSize = 0.52f * h;
        _number!.FontSize = 0.55f * h;
        float tw = MathF.Ceiling(_title.GetPreferredValues(_title.Text, 10000f, h).X);
        float nw = MathF.Ceiling(_number.GetPreferredValues(_number.Text, 10000f, h).X);
        float ch = chevron ? 0.72f * h : 0f;
        float w = pad + icon + gap + tw + 1.3f * gap + nw + (chevron ? 0.4f * gap + 0.7f * ch : 0f) + pad;
        _size = new Vector2(w, h);
        Box(_fill!.RectTransform, 0f, 0f, w, h);
        _fill.PixelsPerUnitMultiplier = 45f / MathF.Max(8f, h);
        Box(_rim!.RectTransform, 0f, 0f, w, h);
        _rim.PixelsPerUnitMultiplier = _fill.PixelsPerUnitMultiplier;
        float y0 = lift + (h - icon) / 2f;
        Box(_event!.RectTransform, pad, y0, icon, icon);
        _event.RectTransform.LocalScale = new Vector3(_mirrored ? -1f : 1f, 1f, 1f);
        float titleX = pad + icon + gap;
        Box(_title.RectTransform, titleX, lift, tw + 2f, h);
        float numberX = titleX + 1.3f * gap + tw;
        Box(_number.RectTransform, numberX, lift, nw + 2f, h);
        Box(_chevron!.RectTransform, numberX + 0.4f * gap + nw - 0.15f * ch, lift + (h - ch) / 2f, ch, ch);
        float bh = MathF.Max(3f, 0.07f * h);
        Box(_barTrack!.RectTransform, pad, 0.13f * h, w - 2f * pad, bh);
        Box(_bar!.RectTransform, pad, 0.13f * h, MathF.Max(bh, (w - 2f * pad) * _left), bh);
        _barTrack.PixelsPerUnitMultiplier = 45f / MathF.Max(8f, 3f * bh);
        _bar.PixelsPerUnitMultiplier = _barTrack.PixelsPerUnitMultiplier;
    }

    /// <summary>Puts a child at (x, y) and size (w, h) measured from the plate's lower left corner.</summary>
    private static void Box(RectTransform rect, float x, float y, float w, float h)
    {
        rect.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(x + w / 2f, y + h / 2f), new Vector2(w, h));
    }

    /// <summary>Finds the plate a place in or just under the top row of keys, covering no button and no open panel;
    /// false when every place is taken (or the row's keys cannot be measured).</summary>
    private bool Place(float scale)
    {
        RectTransform layer = _layer!;
        UiRect root = layer.Rect;
        if (root.Width <= 0f || root.Height <= 0f)
        {
            return false;
        }

        // Our settings key stands in the bottom bar; the top row's first key (the screenshot key) stands where it
        // would, so the row is measured on it and on the world key.
        RectTransform?[] topLeft = _host!.TopLeft?.Invoke() ?? [];
        RectTransform? first = Array.Find(topLeft, key => key is { GameObject.ActiveInHierarchy: true });
        if (!DivuvoShotView.TryMeasure(layer, first, out UiRect settings)
            || !DivuvoShotView.TryMeasure(layer, _hud?.WorldButton?.Transform as RectTransform, out UiRect world))
        {
            return false;
        }

        float plateHeight = scale * root.Height * settings.Height * HeightShare;
        if (plateHeight <= 0f)
        {
            return false;
        }

        int frame = EngineApp.Current?.Time.FrameCount ?? 0;
        if (frame - _buttonsFrame >= ButtonRefreshFrames || MathF.Abs(plateHeight - _size.Y) > 0.001f)
        {
            LayOut(plateHeight, _chevron!.Enabled);
            CollectButtons(layer);
            CollectPanels(layer);
            _buttonsFrame = frame;
        }

        float w = _size.X / root.Width, h = _size.Y / root.Height;
        float gap = 0.3f * _size.Y;
        float bottom = MathF.Min(settings.Y, world.Y), top = MathF.Max(settings.YMax, world.YMax);
        float lowY = bottom - gap / root.Height - h;
        float topY = (top + bottom - h) / 2f;
        (float left, float right) = BandEdges(layer, topLeft);
        (left, right) = FreeStretch(left, right, lowY, top, _panels, _free);
        var row = new NoticeRow(left, right, topY, lowY, w, h, gap / root.Width, settings.X, world.XMax);
        if (!TryPick(row, _shown.Side, _host.MiddleTaken?.Invoke() ?? false, _buttons, _panels, _candidates, out UiRect place))
        {
            return false;
        }

        if (!DivuvoShotView.Same(place, _placed))
        {
            _placed = place;
            _plate!.Place(new Vector2(place.X, place.Y), new Vector2(place.XMax, place.YMax), new Vector2(0.5f, 0.5f),
                Vector2.Zero, Vector2.Zero);
        }

        return true;
    }

    /// <summary>The row the plate may stand in, as shares of the layer: the band between the keys, the top row's and
    /// the low row's bottoms, the plate's size, the gap between slots, the left edge of the row's first key and the
    /// right edge of the world key.</summary>
    public readonly record struct NoticeRow(float Left, float Right, float TopY, float LowY, float W, float H, float GapX,
        float FirstKeyLeft, float WorldRight);

    /// <summary>The first free place, tried in this order: the middle of the screen and of the free band, in the top
    /// row and then the low row (unless the middle is taken); under the row's first key and under the world key (the
    /// side a tsunami comes from first); then stepping out from the band's middle along the low row.</summary>
    public static bool TryPick(in NoticeRow row, int side, bool middleTaken, List<UiRect> buttons, List<UiRect> panels,
        List<UiRect> candidates, out UiRect place)
    {
        candidates.Clear();
        float c = (row.Left + row.Right) / 2f, w = row.W, h = row.H;
        if (!middleTaken)
        {
            candidates.Add(new UiRect(0.5f - w / 2f, row.TopY, w, h));
            candidates.Add(new UiRect(c - w / 2f, row.TopY, w, h));
            candidates.Add(new UiRect(0.5f - w / 2f, row.LowY, w, h));
            candidates.Add(new UiRect(c - w / 2f, row.LowY, w, h));
        }

        var underFirst = new UiRect(row.FirstKeyLeft, row.LowY, w, h);
        var underWorld = new UiRect(row.WorldRight - w, row.LowY, w, h);
        candidates.Add(side <= 0 ? underFirst : underWorld);
        candidates.Add(side <= 0 ? underWorld : underFirst);
        for (int i = 1; i <= 2; i++)
        {
            float step = i * (row.GapX + w / 2f);
            candidates.Add(new UiRect(c + step - w / 2f, row.LowY, w, h));
            candidates.Add(new UiRect(c - step - w / 2f, row.LowY, w, h));
        }

        int onTop = middleTaken ? 0 : 2;
        for (int i = 0; i < candidates.Count; i++)
        {
            UiRect r = candidates[i];
            if (i < onTop && (r.X < row.Left - 0.0001f || r.XMax > row.Right + 0.0001f))
            {
                continue;
            }

            if (r.X < 0f || r.Y < 0f || r.XMax > 1f || r.YMax > 1f || Overlaps(r, buttons) || Overlaps(r, panels))
            {
                continue;
            }

            place = r;
            return true;
        }

        place = default;
        return false;
    }

    /// <summary>The widest stretch of [left, right] no panel reaching into [bottom, top] covers (the first of equal
    /// width); right = left when the panels cover it all.</summary>
    public static (float Left, float Right) FreeStretch(float left, float right, float bottom, float top, List<UiRect> panels, List<Vector2> free)
    {
        free.Clear();
        free.Add(new Vector2(left, right));
        foreach (UiRect p in panels)
        {
            if (p.YMax < bottom || p.Y > top)
            {
                continue;
            }

            for (int i = free.Count - 1; i >= 0; i--)
            {
                Vector2 f = free[i];
                if (p.XMax <= f.X || p.X >= f.Y)
                {
                    continue;
                }

                free.RemoveAt(i);
                if (p.XMax < f.Y)
                {
                    free.Insert(i, new Vector2(p.XMax, f.Y));
                }

                if (p.X > f.X)
                {
                    free.Insert(i, new Vector2(f.X, p.X));
                }
            }
        }

        if (free.Count == 0)
        {
            return (left, left);
        }

        Vector2 best = free[0];
        foreach (Vector2 f in free)
        {
            if (f.Y - f.X > best.Y - best.X)
            {
                best = f;
            }
        }

        return (best.X, best.Y);
    }

    /// <summary>The band between the top row's keys: right of every key at the left, left of the crew counter and
    /// the world key at the right, within 2 % of the screen's edges.</summary>
    private (float Left, float Right) BandEdges(RectTransform layer, RectTransform?[] topLeft)
    {
        float left = 0.02f, right = 0.98f;
        foreach (RectTransform? key in topLeft)
        {
            if (key is { GameObject.ActiveInHierarchy: true } && DivuvoShotView.TryMeasure(layer, key, out UiRect r))
            {
                left = MathF.Max(left, r.XMax);
            }
        }

        foreach (RectTransform? key in _host!.TopRight?.Invoke() ?? [])
        {
            if (key is { GameObject.ActiveInHierarchy: true } && DivuvoShotView.TryMeasure(layer, key, out UiRect r))
            {
                right = MathF.Min(right, r.X);
            }
        }

        return (left, right);
    }

    private static bool Overlaps(in UiRect r, List<UiRect> others)
    {
        foreach (UiRect b in others)
        {
            if (r.X < b.XMax && b.X < r.XMax && r.Y < b.YMax && b.Y < r.YMax)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every active button of the HUD, on each of its canvases, as a share of the layer; very wide ones
    /// (bars) are not obstacles.</summary>
    private void CollectButtons(RectTransform layer)
    {
        _buttons.Clear();
        _buttonScratch.Clear();
        if (_hud?.GameObject is not { } hudRoot)
        {
            return;
        }

        hudRoot.GetComponentsInChildren(false, _buttonScratch);
        foreach (Button button in _buttonScratch)
        {
            if (button.GameObject.ActiveInHierarchy && DivuvoShotView.TryMeasure(layer, button.Transform as RectTransform, out UiRect r)
                && r.Width <= 0.9f)
            {
                _buttons.Add(r);
            }
        }
    }

    /// <summary>The open full-screen page and the open side panel, where they show.</summary>
    private void CollectPanels(RectTransform layer)
    {
        _panels.Clear();
        if (_hud is not { } hud)
        {
            return;
        }

        Behaviour? page = hud.ModalPage switch
        {
            DivuvoHudModalPage.Tools => hud.ToolsView,
            DivuvoHudModalPage.Ships => hud.ShipsView,
            _ => null,
        };
        RectTransform? pageRect = hud.ModalPage == DivuvoHudModalPage.Electrical ? hud.ModalRoot : page?.Transform as RectTransform;
        Behaviour? panel = hud.ContextPanel switch
        {
            DivuvoHudContextPanel.ShipControl => hud.ShipControlView,
            DivuvoHudContextPanel.ToolAction => hud.ToolContextView,
            DivuvoHudContextPanel.Environment => hud.EnvironmentView,
            _ => null,
        };
        foreach (RectTransform? rect in (ReadOnlySpan<RectTransform?>)[pageRect, panel?.Transform as RectTransform])
        {
            if (rect is { GameObject.ActiveInHierarchy: true } && DivuvoShotView.TryMeasure(layer, rect, out UiRect r))
            {
                _panels.Add(r);
            }
        }
    }

    private void Animate()
    {
        float now = Now, alpha = 1f, lift = 0f, scale = 1f;
        if (_popStart >= 0f)
        {
            float t = (now - _popStart) / PopSeconds;
            if (t >= 1f)
            {
                _popStart = -1f;
            }
            else
            {
                float u = 1f - Math.Clamp(t, 0f, 1f);
                alpha = 1f - u * u;
                lift = (1f - alpha) * _size.Y * 0.5f;
                scale = 0.9f + 0.1f * alpha;
            }
        }

        if (_shown.Near)
        {
            float p = 0.5f - 0.5f * MathF.Cos(now * PulseHertz * MathF.Tau);
            UiColor c = Lerp(Orange, OrangeBright, Math.Clamp(p, 0f, 1f));
            if (_rim!.Color != c)
            {
                _rim.Color = c;
            }

            scale *= 1f + PulseGrow * p;
        }

        _plate!.AnchoredPosition = new Vector2(0f, lift);
        _plate.LocalScale = new Vector3(scale, scale, 1f);
        _group!.Alpha = alpha;
    }

    private static UiColor Lerp(UiColor a, UiColor b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
