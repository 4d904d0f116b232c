using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Hud.Widgets;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Docks;

/// <summary>
/// The sheet every picker dock shares (worlds, ships, the helicopter, the shipyard shelf): a backdrop that closes it
/// when pressed, the sheet over the bottom of the HUD with its title, close cross and page arrows, and the card row
/// in a horizontal scroller; its drawer slides it and its pager turns the row. A dock builds one in its popup host,
/// adds its cards to <see cref="Cards"/>, lays it out with <see cref="ApplyLayout"/> and calls <see cref="Frame"/>
/// once a frame. The title shows a notice for 2.5 s when asked.
/// </summary>
public sealed class DivuvoDockSheet
{
    public const float NoticeSeconds = 2.5f;

    private readonly string _titleKey;
    private Func<string>? _titleText;
    private float _noticeUntil = -1f;
    private string _notice = string.Empty;
    private float _turnedShare;
    private Vector2 _lastParentSize;
    private bool _lastTablet;
    private float _lastTextScale = 1f;

    /// <summary>The room the title leaves at its right for the close cross, in canvas units.</summary>
    public const float HeaderRoom = 132f;
    private bool _keysBound;

    private DivuvoDockSheet(string titleKey, DivuvoHudView hud, RectTransform parent, RectTransform root, Button backdrop,
        TextLabel title, DivuvoHudButtonView close, DivuvoHudButtonView previous, DivuvoHudButtonView next, RectTransform viewport,
        RectTransform cards, ScrollRect scroll, Func<int> frame, Action closeByDrag)
    {
        _titleKey = titleKey;
        Hud = hud;
        Parent = parent;
        Root = root;
        Backdrop = backdrop;
        Title = title;
        CloseKey = close;
        PreviousKey = previous;
        NextKey = next;
        Viewport = viewport;
        Cards = cards;
        Scroll = scroll;
        Drawer = new DivuvoDockDrawer(root.GameObject, root, hud.Shell, closeByDrag);
        Drawer.Mask = viewport.GameObject.GetComponent<DivuvoDockDrawer.RestingMask>();
        Pager = new DivuvoDockPager(new DivuvoDockScrollRow(scroll, cards), frame);
        viewport.GameObject.AddComponent<DivuvoDockDragWatch>().Began = Pager.Cancel;
        foreach (GameObject surface in (ReadOnlySpan<GameObject>)[root.GameObject, viewport.GameObject])
        {
            DivuvoDrawerDragSurface drag = surface.AddComponent<DivuvoDrawerDragSurface>();
            drag.Begin = Drawer.DragBegin;
            drag.Move = delta => Drawer.Drag(delta, UnscaledDelta(), CanvasScale());
            drag.End = Drawer.DragEnd;
        }
    }

    public DivuvoHudView Hud { get; }

    /// <summary>The popup host the sheet lies in.</summary>
    public RectTransform Parent { get; }

    /// <summary>The sheet (the drawer slides it).</summary>
    public RectTransform Root { get; }

    public Button Backdrop { get; }

    public TextLabel Title { get; }

    public DivuvoHudButtonView CloseKey { get; }

    public DivuvoHudButtonView PreviousKey { get; }

    public DivuvoHudButtonView NextKey { get; }

    public RectTransform Viewport { get; }

    /// <summary>The row the cards go in, left to right.</summary>
    public RectTransform Cards { get; }

    public ScrollRect Scroll { get; }

    public DivuvoDockDrawer Drawer { get; }

    public DivuvoDockPager Pager { get; }

    /// <summary>The measures of the last layout.</summary>
    public DivuvoDockLayout Layout { get; private set; }

    public bool Scrolls => Layout.Scrolls;

    public bool IsOpen => Drawer.Wanted;

    /// <summary>Builds a hidden sheet named <paramref name="name"/> in the HUD's popup host; <paramref name="closeByDrag"/>
    /// is the dock's own close, run when a drag dismisses it; the arrow keys are "Previous " and "Next " with
    /// <paramref name="pages"/>.</summary>
    public static DivuvoDockSheet Build(DivuvoHudView hud, string name, string titleKey, Func<int> frame, Action closeByDrag, string pages = "Page")
    {
        ArgumentNullException.ThrowIfNull(hud);
        RectTransform host = hud.Router?.PopupHost ?? throw new InvalidOperationException("HUD has no popup host for the " + name);

        RectTransform backdrop = DivuvoHudUi.Stretch(name + " Backdrop", host);
        Image catcher = DivuvoHudUi.Fill(backdrop, UiColor.Clear, raycast: true);
        Button dismiss = backdrop.GameObject.AddComponent<Button>();
        dismiss.TargetGraphic = catcher;
        dismiss.Transition = Transition.None;
        backdrop.GameObject.SetActive(false);

        RectTransform dock = DivuvoHudUi.Anchored(name + " Dock", host, Vector2.Zero, new Vector2(1f, 0.54f));
        // The sheet itself is clear and takes every press, so a press on it never reaches the game behind. Its glass
        // runs 400 units past its sides and bottom, so the sheet sliding in and the screen's edge never show a gap.
        DivuvoHudUi.Fill(dock, UiColor.Clear, raycast: true);
        DivuvoHudUi.Fill(DivuvoHudUi.Anchored("Skin Beyond", dock, Vector2.Zero, Vector2.One, new Vector4(-400f, -400f, -400f, 0f)),
            DivuvoDockSkin.Sheet, raycast: false);
        Image glow = DivuvoHudUi.Fill(DivuvoHudUi.Anchored("Skin Glow", dock, Vector2.Zero, new Vector2(1f, 0.7f), new Vector4(-400f, 0f, -400f, 0f)),
            new UiColor(1f, 1f, 1f, 0.12f), raycast: false);
        glow.Sprite = DivuvoHudSkin.FadeUp;
        DivuvoHudUi.Fill(DivuvoHudUi.Anchored("Skin Accent", dock, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector4(-400f, -12f, -400f, 0f)),
            DivuvoHudSkin.Yellow, raycast: false);
        Image grip = DivuvoHudUi.Fill(DivuvoHudUi.Fixed("Skin Grip", dock, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -28f),
            new Vector2(130f, 15f)), DivuvoDockSkin.Grip, raycast: false);
        grip.Sprite = DivuvoHudSkin.Pill;

        RectTransform titleRect = DivuvoHudUi.Rect("Title", dock);
        TextLabel title = DivuvoHudUi.Label(titleRect, ReferenceUiText.T(titleKey), 64f, UiColor.White, TextAlignment.Left);

        DivuvoHudButtonView HeaderKey(string key, float fromRight, DivuvoUiCoreIconId icon)
        {
            RectTransform rect = DivuvoHudUi.Fixed(key, dock, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-fromRight, -22f), new Vector2(72f, 72f));
            return DivuvoHudUi.Key(rect, DivuvoHudResources.LoadAssetCatalog().GetCoreIcon(icon), null, corner: 36f);
        }

        DivuvoHudButtonView close = HeaderKey("Close", 24f, DivuvoUiCoreIconId.Close);
        DivuvoDockSkin.DressCross(close.Background, null, close.Icon, null);
        DivuvoDockSkin.PlaceHeader(title, (RectTransform)close.Transform, 1f, HeaderRoom);
        DivuvoHudButtonView next = HeaderKey("Next " + pages, 24f + 72f + 30f, DivuvoUiCoreIconId.ChevronRight);
        DivuvoHudButtonView previous = HeaderKey("Previous " + pages, 24f + (2f * 72f) + 40f, DivuvoUiCoreIconId.ChevronLeft);

        RectTransform viewport = DivuvoHudUi.Anchored("Cards Scroll", dock, Vector2.Zero, Vector2.One, new Vector4(0f, 15f, 0f, 123f));
        DivuvoHudUi.Fill(viewport, UiColor.Clear, raycast: true);
        viewport.GameObject.AddComponent<DivuvoDockDrawer.RestingMask>();
        RectTransform cards = DivuvoHudUi.Rect("Cards", viewport);
        cards.AnchorMin = Vector2.Zero;
        cards.AnchorMax = new Vector2(0f, 1f);
        cards.Pivot = new Vector2(0f, 0.5f);
        cards.OffsetMin = Vector2.Zero;
        cards.OffsetMax = Vector2.Zero;
        HorizontalLayoutGroup row = cards.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = DivuvoDockLayout.CardSpacing;
        row.Padding = new RectPadding(40, 40, 4, 4);
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        cards.GameObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        ScrollRect scroll = viewport.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = cards;
        scroll.Vertical = false;
        scroll.Horizontal = true;
        scroll.MovementType = MovementType.Clamped;
        scroll.ScrollSensitivity = 40f;

        var sheet = new DivuvoDockSheet(titleKey, hud, host, dock, dismiss, title, close, previous, next, viewport, cards, scroll, frame, closeByDrag);
        sheet.Drawer.PutAway();
        dock.GameObject.SetActive(false);
        return sheet;
    }

    /// <summary>Hooks the close cross and the backdrop to <paramref name="closeTapped"/> and the arrows to the pager
    /// (press, hold repeat, release, click); only the first call hooks.</summary>
    public void BindKeys(Action closeTapped)
    {
        if (_keysBound)
        {
            return;
        }

        _keysBound = true;
        CloseKey.Bind(null, null, closeTapped);
        Backdrop.OnClick.AddListener(closeTapped);
        BindArrow(PreviousKey, -1);
        BindArrow(NextKey, +1);
    }

    /// <summary>Brings the backdrop and the sheet up (the dock refreshes and lays out its cards, then calls
    /// <see cref="Slide"/>).</summary>
    public void Show()
    {
        Backdrop.GameObject.SetActive(true);
        Backdrop.Transform.SetAsLastSibling();
        if (!Root.GameObject.ActiveSelf)
        {
            Root.GameObject.SetActive(true);
        }

        Drawer.Show();
        Root.SetAsLastSibling();
        SetVeiled(false);
        SetInteractable(true);
        _noticeUntil = -1f;
    }

    /// <summary>Starts the slide in from the row's first card.</summary>
    public void Slide()
    {
        Drawer.Open();
        Scroll.StopMovement();
        Scroll.HorizontalNormalizedPosition = 0f;
        _turnedShare = 0f;
        Pager.Restart();
        RefreshPaging();
    }

    /// <summary>Starts the slide out; the backdrop goes at once, so the next press reaches the world again.</summary>
    public void Close()
    {
        Drawer.Close();
        Backdrop.GameObject.SetActive(false);
    }

    /// <summary>Parks the sheet out of view at once: nothing is drawn or hit, nothing is destroyed.</summary>
    public void PutAway()
    {
        Pager.Cancel();
        Backdrop.GameObject.SetActive(false);
        Drawer.PutAway();
    }

    /// <summary>A rent window lies over the dock: not drawn, not hit; it keeps its place for when the window goes.</summary>
    public void SetVeiled(bool veiled)
    {
        if (Drawer.Veiled != veiled)
        {
            Drawer.Veiled = veiled;
        }
    }

    /// <summary>While a rewarded video plays, the dock takes no presses.</summary>
    public void SetInteractable(bool interactable)
    {
        if (Drawer.Group is { } group)
        {
            group.Interactable = interactable;
        }

        if (CloseKey.Button is { } close)
        {
            close.Interactable = interactable;
        }

        Backdrop.Interactable = interactable;
    }

    /// <summary>A line in the title's place for 2.5 s of unscaled time.</summary>
    public void ShowNotice(string text, float now)
    {
        _notice = text ?? string.Empty;
        _noticeUntil = now + NoticeSeconds;
        RefreshTitle();
    }

    /// <summary>A dock whose title comes from elsewhere than the interface's texts (the offers' own words).</summary>
    public void UseTitle(Func<string> text)
    {
        _titleText = text;
        RefreshTitle();
    }

    public void RefreshTitle()
    {
        bool notice = _noticeUntil > 0f && _notice.Length > 0;
        string text = notice ? _notice : _titleText?.Invoke() ?? ReferenceUiText.T(_titleKey);
        if (!Title.TextSpan.SequenceEqual(text))
        {
            Title.Text = text;
        }

        UiColor colour = notice ? DivuvoHudSkin.Yellow : UiColor.White;
        if (Title.Color != colour)
        {
            Title.Color = colour;
        }
    }

    /// <summary>The next frame lays the sheet out again (the card count or the texts changed).</summary>
    public void Relayout() => _lastParentSize = Vector2.Zero;

    /// <summary>The texts changed: the next frame refreshes the cards first, then lays out.</summary>
    public void TextsChanged() => _lastTextScale = -1f;

    /// <summary>The screen, the tablet flag or the text scale changed since the last layout; <paramref name="refreshFirst"/>
    /// says the texts changed, so the cards are to be refreshed before.</summary>
    public bool LayoutStale(out bool refreshFirst)
    {
        refreshFirst = _lastTextScale < 0f;
        Vector2 size = new(Parent.Rect.Width, Parent.Rect.Height);
        float scale = ReferenceUiText.TextScale;
        return Vector2.DistanceSquared(size, _lastParentSize) >= 1e-10f || Tablet != _lastTablet
            || MathF.Abs(scale - _lastTextScale) > MathF.Max(1e-6f * MathF.Max(MathF.Abs(scale), MathF.Abs(_lastTextScale)), 8f * float.Epsilon);
    }

    /// <summary>Lays the sheet out for <paramref name="cards"/> active cards (the dock then sizes each card from the
    /// measures); the row keeps its scroll position across layouts.</summary>
    public DivuvoDockLayout ApplyLayout(int cards)
    {
        float width = Parent.Rect.Width, height = Parent.Rect.Height;
        bool keep = Scroll.Enabled && _lastParentSize.LengthSquared() >= 1e-10f;
        float kept = keep ? _turnedShare : 0f;
        _lastParentSize = new Vector2(width, height);
        _lastTablet = Tablet;
        _lastTextScale = ReferenceUiText.TextScale;
        DivuvoDockLayout layout = DivuvoDockLayout.Measure(width, height, cards, _lastTextScale, _lastTablet);
        Layout = layout;
        DivuvoDockSkin.PlaceHeader(Title, (RectTransform)CloseKey.Transform, _lastTextScale, HeaderRoom);
        var top = new Vector2(1f, layout.Share);
        if (Root.AnchorMax != top)
        {
            Root.AnchorMin = Vector2.Zero;
            Root.AnchorMax = top;
        }

        Pager.Fit(layout.CardWidth + DivuvoDockLayout.CardSpacing, layout.InView);
        if (Scroll.Enabled != layout.Scrolls)
        {
            Scroll.Enabled = layout.Scrolls;
        }

        if (layout.Scrolls)
        {
            Scroll.HorizontalNormalizedPosition = Math.Clamp(kept, 0f, 1f);
            _turnedShare = Scroll.HorizontalNormalizedPosition;
        }
        else
        {
            Cards.AnchoredPosition = Vector2.Zero;
            _turnedShare = 0f;
        }

        RefreshPaging();
        return layout;
    }

    /// <summary>One frame of an open or closing sheet: the notice runs out, the pager turns, the drawer slides; true
    /// when the dock has just finished closing (the dock then puts itself away).</summary>
    public bool Frame(float now, float unscaledSeconds)
    {
        if (_noticeUntil > 0f && now >= _noticeUntil)
        {
            _noticeUntil = -1f;
            RefreshTitle();
        }

        bool live = Drawer.Group is not { } group || (group.Interactable && group.BlocksRaycasts);
        Pager.Step(unscaledSeconds, live);
        RefreshPaging();
        if (Layout.Scrolls)
        {
            _turnedShare = Scroll.HorizontalNormalizedPosition;
        }

        return Drawer.Step(unscaledSeconds);
    }

    private bool Tablet => Hud.Shell?.Layout?.Tablet ?? false;

    private float UnscaledDelta() => UiContext.For(Root.GameObject.Scene).UnscaledDeltaTime;

    private float CanvasScale() => Root.GameObject.GetComponentInParent<Canvas>() is { } canvas ? canvas.RootCanvas.ScaleFactor : 1f;

    private void BindArrow(DivuvoHudButtonView arrow, int direction)
    {
        if (arrow.Button is not { } button)
        {
            return;
        }

        arrow.Bind(null, null, () => Pager.Click(direction));
        DivuvoHoldButton hold = button.GameObject.GetComponent<DivuvoHoldButton>() ?? button.GameObject.AddComponent<DivuvoHoldButton>();
        hold.Configure(button, () => Pager.Press(direction), lifted => Pager.Release(direction, lifted));
    }

    private void RefreshPaging()
    {
        bool shown = DivuvoDockSkin.Arrows && Layout.Scrolls;
        float p = Pager.Position;
        bool live = Drawer.Group is not { } group || group.Interactable;
        SetArrow(PreviousKey, shown, live && p > 0.001f);
        SetArrow(NextKey, shown, live && p < 0.999f);
    }

    private static void SetArrow(DivuvoHudButtonView arrow, bool shown, bool live)
    {
        if (arrow.Button is not { } button)
        {
            return;
        }

        if (button.GameObject.ActiveSelf != shown)
        {
            button.GameObject.SetActive(shown);
        }

        if (button.Interactable != live)
        {
            button.Interactable = live;
        }
    }
}
