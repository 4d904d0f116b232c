/*
 * Draws a tutorial's hints over the game's HUD and hides HUD parts while a lesson asks for it.
 * Create builds the whole tree of images once under the HUD's popup host and leaves it inactive;
 * Bind then supplies the skip action. After that the caller passes a frame to Present, which
 * resolves the alphas, hands them to the Present* methods and lets these place, tint or switch off
 * the images made in Build. Positions arrive in window pixels and pass through Local, while sizes
 * are design pixels multiplied by Unit. The clock, the count of drawn images and the vignette's
 * alpha are shared state that Present and its helpers update.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Template;
using Divuvo.Localisation;
using Divuvo.Meta.Analytics;

namespace Divuvo.Tutorial;

/// <summary>
/// The lesson's overlay over the HUD: a vignette, up to two swipe lanes with streaming chevrons, an arrowhead and a
/// pulsing touch ring, a hand that plays the gesture, a focus ring on the ship, frames and a bouncing arrow round HUD
/// keys, a card with a title and a second line, and a skip key. It decides nothing: the driver hands it one frame a
/// call, and all its motion runs on its own clock of unscaled seconds.
/// </summary>
public sealed class DivuvoTutorialView : Behaviour, IDivuvoTutorialOverlay
{
    /// <summary>
    /// Sizes named Design and the card and skip sizes are written for this height and multiplied by
    /// Unit at use: an overlay 2160 units high gives a Unit of 2, so a 60 high skip key becomes
    /// 120.
    /// </summary>
    public const float DesignHeight = 1080f;
    public const float CardTopMargin = 22f, CardHeightOneLine = 132f, CardHeightTwoLines = 178f, CardPaddingX = 58f, CardMinimumWidth = 420f;
    public const float CardTitleSize = 44f, CardSecondSize = 30f, UnderlineWidth = 128f, UnderlineHeight = 7f;
    public const float SkipHeight = 60f, SkipPaddingX = 30f, SkipTextSize = 24f, SkipMargin = 26f;
    /// <summary>
    /// FrameGrowDesign is the growth of both sides together, so a frame reaches 25 beyond the
    /// control on each side. PresentButtonTargets repeats that 25 as a plain number to keep the
    /// arrow clear of the frame; change the two together.
    /// </summary>
    public const float FrameGrowDesign = 50f, FrameEdgeInsetDesign = 8f, ArrowGapDesign = 12f, ArrowBounceDesign = 11f, ArrowBlinkHz = 1.6f;
    /// <summary>
    /// With a spacing of 88, sixteen chevrons cover at most the first 1408 design pixels of a lane.
    /// </summary>
    public const int PulseCopies = 2, ChevronCapacity = 16;
    /// <summary>
    /// At 170 a second and 88 apart, each chevron reaches the place of the one ahead in about 0.52
    /// seconds, which is when the stream repeats.
    /// </summary>
    public const float PulsePeriod = 1.1f, PulseGrowth = 0.75f, ChevronSpacingDesign = 88f, ChevronSpeedDesign = 170f;
    /// <summary>
    /// This strength is baked into the vignette texture's alpha and is also the upper end of
    /// _vignetteAlpha, so the image's tint is the quotient of the two.
    /// </summary>
    public const float VignetteMaximumAlpha = 0.34f;

    /// <summary>
    /// Read once, because Enum.GetValues builds a new array on every call and HideHudExcept walks
    /// these in each frame that hides the HUD.
    /// </summary>
    private static readonly DivuvoHudMainControl[] MainControls = Enum.GetValues<DivuvoHudMainControl>();

    public static readonly UiColor Red = new(1f, 43f / 255f, 32f / 255f, 1f);
    public static readonly UiColor SecondLine = new(205f / 255f, 215f / 255f, 225f / 255f, 1f);
    /// <summary>
    /// This is the colour at creation. TintShadow writes a new one whenever a mark is shown and
    /// holds the same 0.32 itself, so a change here needs one there.
    /// </summary>
    public static readonly UiColor ShadowColour = new(0f, 0f, 0f, 0.32f);
    /// <summary>
    /// Right and down, since y grows upwards in the overlay.
    /// </summary>
    public static readonly Vector2 ShadowOffsetDesign = new(7f, -9f);

    /// <summary>
    /// The slots are null until Build fills them, which is why LaneVisible and SetAllHidden test
    /// them.
    /// </summary>
    private readonly Lane[] _lanes = new Lane[2];
    private readonly Mark[] _frames = new Mark[2];
    private RectTransform? _root;
    private DivuvoTutorialSprites? _sprites;
    private DivuvoTutorialHudHider? _hider;
    private readonly List<RectTransform?> _hideRoots = new(2);
    private readonly List<RectTransform?> _hideControls = new(32);
    private DivuvoHudView? _hud;
    private Image? _vignette;
    private UiTexture? _vignetteTexture;
    /// <summary>
    /// Runs from 0 to VignetteMaximumAlpha and carries over between frames, so a fade turned round
    /// halfway goes on from where it stands.
    /// </summary>
    private float _vignetteAlpha;
    private Mark _hand, _focus, _arrow;
    private RectTransform? _card;
    private CanvasGroup? _cardGroup;
    private TextLabel? _cardTitle, _cardSecond;
    private RectTransform? _underline;
    private RectTransform? _skip;
    private TextLabel? _skipLabel;
    private RectTransform? _catcher;
    /// <summary>
    /// Set by HandleSkip and cleared by the next Present, so it holds the presses through one frame
    /// beyond the click.
    /// </summary>
    private bool _skipPressed;
    private Action? _onSkip;
    private bool _bound;
    /// <summary>
    /// A negative scale matches no real one, so it marks the font sizes as stale and makes
    /// RefreshTypography run again.
    /// </summary>
    private float _lastTextScale = -1f;
    private string? _language;
    /// <summary>
    /// Grows while a lesson runs and drives the chevrons, pulses, bounce and blink; it isn't set
    /// back between lessons.
    /// </summary>
    private float _time;
    private int _drawn;

    /// <summary>An image and its shadow, placed together.</summary>
    private struct Mark
    {
        /// <summary>
        /// Created before the body, so it lies beneath it.
        /// </summary>
        public Image Shadow;
        public Image Body;
    }

    /// <summary>One lane set: the strip, chevrons, arrowhead, touch ring and its pulses.</summary>
    private sealed class Lane
    {
        /// <summary>
        /// Parent of the lane's images: switching it off hides them together without touching each
        /// one.
        /// </summary>
        public required RectTransform Group { get; init; }

        public Mark Strip;
        public Mark Head;
        public Mark Ring;
        public readonly Image[] Chevrons = new Image[ChevronCapacity];
        public readonly Image[] Pulses = new Image[PulseCopies];
    }

    public RectTransform? Root => _root;

    /// <summary>
    /// Both are checked because the root can be destroyed while a caller still holds this object.
    /// </summary>
    public bool Alive => !IsDestroyed && _root is { IsDestroyed: false };

    /// <summary>
    /// ActiveSelf ignores the parents. The answer still fits a hidden overlay because Present
    /// switches the parts off before it switches off the root.
    /// </summary>
    public bool SkipVisible => _skip is { GameObject.ActiveSelf: true };

    /// <summary>The overlay takes every press on the screen: the closing card stands (a press closes it), or Skip was
    /// pressed and the lesson has not yet handed the HUD back.</summary>
    public bool CatchingPresses => _catcher is { GameObject.ActiveInHierarchy: true };

    /// <summary>The skip key's button, for a press.</summary>
    internal Button? SkipButton => _skip?.GameObject.GetComponent<Button>();

    public bool CardVisible => _card is { GameObject.ActiveSelf: true };

    /// <summary>
    /// The label keeps its last text after the card is hidden, so read this together with
    /// CardVisible.
    /// </summary>
    public string CardTitle => _cardTitle?.Text ?? string.Empty;

    /// <summary>
    /// The second label also keeps old text when a card has one line; the active check stops that
    /// text from being reported.
    /// </summary>
    public string CardSecond => _cardSecond is { GameObject.ActiveSelf: true } ? _cardSecond.Text : string.Empty;

    public bool HandVisible => Shown(_hand.Body);

    public bool LaneVisible => _lanes[0] is { } l && l.Group.GameObject.ActiveSelf;

    public bool SecondLaneVisible => _lanes[1] is { } l && l.Group.GameObject.ActiveSelf;

    public bool ArrowVisible => Shown(_arrow.Body);

    public bool FrameVisible => Shown(_frames[0].Body);

    public bool FocusVisible => Shown(_focus.Body);

    public bool VignetteVisible => _vignette is { GameObject.ActiveSelf: true } v && v.Color.A > 0.001f;

    public bool HudHidden => _hider?.HudHidden ?? false;

    public RectTransform? SparedTarget => _hider?.SparedTarget;

    /// <summary>Images the overlay drew in its last frame (one draw each).</summary>
    public int DrawnImages => _drawn;

    /// <summary>Builds the overlay under the HUD's popup host, hidden.</summary>
    public static DivuvoTutorialView Create(DivuvoHudView hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        // The overlay lives beside the popups, so a HUD without a router or popup host is refused
        // before anything is built.
        RectTransform host = hud.Router?.PopupHost ?? throw new InvalidOperationException("HUD has no popup host for onboarding");
        DivuvoTutorialSprites sprites = DivuvoTutorialSprites.Load();
        RectTransform root = DivuvoHudUi.Stretch("Tutorial Overlay", host);
        DivuvoTutorialView view = root.GameObject.AddComponent<DivuvoTutorialView>();
        view._root = root;
        view._hud = hud;
        view._sprites = sprites;
        view._hider = new DivuvoTutorialHudHider(root);
        // Build reads _root and _sprites without a null check, so both must be set by now.
        view.Build();
        // The parts are switched off one by one as well as through the root, so that the first
        // running frame, which activates the root, shows just what it asks for.
        view.SetAllHidden();
        root.GameObject.SetActive(false);
        return view;
    }

    /// <summary>Takes effect once: the skip key's action.</summary>
    public void Bind(Action onSkip)
    {
        // A second call is ignored together with its action: the first onSkip stays, and the text
        // event isn't subscribed twice.
        if (_bound)
        {
            return;
        }

        _bound = true;
        _onSkip = onSkip;
        // The event is static and would keep a destroyed view reachable, so OnDestroy takes the
        // handler off again.
        ReferenceUiText.Changed += HandleTextChanged;
    }

    public void HandleSkip()
    {
        try
        {
            DivuvoAnalyticsEvents.UiTap("tutorial_skip", "hud", null, accepted: true);
        }
        catch (InvalidOperationException)
        {
            // Analytics not started in this run: the skip still works.
        }

        // The HUD comes back under the player's mouse on this click: a second click close behind it (a double click,
        // an impatient player) belongs to the lesson's goodbye, not to the key that now stands where Skip stood.
        _skipPressed = true;
        // Raised here and not left to the next Present, so the catcher already stands when the
        // action below runs and changes things under the pointer.
        SetActive(_catcher, true);
        _onSkip?.Invoke();
    }

    /// <summary>
    /// Only marks the text as stale. The next running Present does the work in RefreshTypography,
    /// so several changes before that frame cost one refresh.
    /// </summary>
    public void HandleTextChanged()
    {
        _lastTextScale = -1f;
        _language = null;
    }

    /// <summary>The unit: one design pixel of a 1080-high screen, in the overlay's own units.</summary>
    private float Unit => _root is null ? 1f : MathF.Max(_root.Rect.Height, 1f) / DesignHeight;

    /// <summary>
    /// Call once a frame with unscaled seconds, also while no lesson runs, since that is the path
    /// that gives the HUD back and switches the overlay off. The order below matters: typography
    /// before measuring, the ladder before the marks, and the counter reset before the parts add to
    /// it.
    /// </summary>
    public void Present(in DivuvoTutorialViewFrame frame, float deltaSeconds)
    {
        if (_root is null)
        {
            return;
        }

        // Skip's own press and release were Skip's; until the driver's next frame says what follows, every press
        // stays with the overlay.
        bool catchPresses = frame.CatchPresses || _skipPressed;
        // Cleared as soon as it is read, so a skip holds the presses for this one call unless the
        // frame itself asks to catch them.
        _skipPressed = false;
        if (!frame.Running)
        {
            if (catchPresses)
            {
                // SetAllHidden switches the catcher off too, so it has to come before the two
                // lines that leave the bare catcher standing on an active root.
                SetAllHidden();
                SetActive(_root, true);
                SetActive(_catcher, true);
            }
            else if (_root.GameObject.ActiveSelf)
            {
                SetAllHidden();
                _root.GameObject.SetActive(false);
            }

            // Runs on every idle frame, with or without the catcher, so the HUD returns even while
            // presses are still being held.
            _hider?.Restore();
            _drawn = 0;
            return;
        }

        SetActive(_catcher, catchPresses);

        if (!_root.GameObject.ActiveSelf)
        {
            _root.GameObject.SetActive(true);
        }

        // A popup opened later would be added after the overlay and cover it, so the overlay moves
        // back to the end. The index test avoids a reorder when it is already there.
        if (_root.Parent is { } parent && _root.GetSiblingIndex() != parent.ChildCount - 1)
        {
            _root.SetAsLastSibling();
        }

        _time += MathF.Max(deltaSeconds, 0f);
        // The labels need their final size and language before PresentCard and PlaceSkip measure
        // them.
        RefreshTypography();
        if (frame.HideHud)
        {
            // Repeated every frame because the target to spare can change while the HUD stays
            // hidden.
            HideHudExcept(frame.ButtonTarget);
        }
        else
        {
            _hider?.Restore();
        }

        DivuvoTutorialShowLadderState ladder = DivuvoTutorialShowLadder.Resolve(frame.AskingSeconds, frame.FastLane,
            DivuvoTutorialShowLadder.GestureSeconds(frame.Gesture), frame.ClosingSeconds);
        bool vignette = frame.Asking && !frame.Narrating && frame.Vignette;
        // Zero while the lesson narrates or isn't asking, which hides the lanes, hand, focus ring
        // and button marks in one go. The card has its own alpha, and the final step's frames take
        // theirs from ClosingSeconds.
        float marks = !frame.Asking || frame.Narrating ? 0f : ladder.MarkerAlpha;
        _drawn = 0;
        PresentVignette(vignette, deltaSeconds);
        PresentLanes(frame, marks);
        PresentHand(frame, ladder, marks);
        PresentFocus(frame, marks);
        PresentButtonTargets(frame, marks);
        // A narrating or final card stands at full strength; otherwise the ladder slides it in,
        // with values below 0 taken as 0, which hides it.
        PresentCard(frame, frame.Narrating || frame.Final ? 1f : MathF.Max(ladder.CardSlide, 0f));
        SetActive(_skip, frame.ShowSkip);
        if (frame.ShowSkip)
        {
            PlaceSkip();
            // The pill and its label.
            _drawn += 2;
        }
    }

    /// <summary>
    /// Gives back what outlives the view: the static event, the hidden HUD controls and the
    /// vignette texture made in Build. The other sprites belong to the shared set and are left
    /// alone.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_bound)
        {
            ReferenceUiText.Changed -= HandleTextChanged;
        }

        _hider?.Restore();
        _vignetteTexture?.Dispose();
    }

    private void HideHudExcept(RectTransform? target)
    {
        DivuvoHudView? hud = _hud;
        if (hud is null || _hider is null)
        {
            return;
        }

        DivuvoReferenceHudView? shell = hud.Shell;
        // PERF: the two lists are kept and refilled, so a frame of the lesson allocates nothing.
        List<RectTransform?> roots = _hideRoots, controls = _hideControls;
        roots.Clear();
        controls.Clear();
        // A HUD part that doesn't exist goes in as null, here and for the controls below, so the
        // lists are typed for nulls.
        roots.Add(shell?.PersistentRoot);
        roots.Add(shell?.MainRoot);
        if (shell is not null)
        {
            controls.Add(shell.QuickLower?.Transform as RectTransform);
            controls.Add(shell.QuickUpper?.Transform as RectTransform);
            controls.Add(shell.WorldsButton?.Transform as RectTransform);
            controls.Add(shell.WorldKey?.Transform as RectTransform);
            controls.Add(shell.ShotButton?.Transform as RectTransform);
            controls.Add(shell.ShipyardTile?.Transform as RectTransform);
        }

        if (hud.MainView is { } main)
        {
            foreach (DivuvoHudMainControl control in MainControls)
            {
                controls.Add(main.ButtonOf(control)?.Transform as RectTransform);
            }
        }

        _hider.HideExcept(roots, controls, shell?.FindShipButton?.Transform as RectTransform, target);
    }

    /// <summary>
    /// Creation order is stacking order: catcher, vignette, lanes, focus ring, frames, arrow, hand,
    /// card, skip key. Skip comes last so that it can still be pressed while the catcher is up;
    /// moving a line here changes what covers what.
    /// </summary>
    private void Build()
    {
        DivuvoTutorialSprites s = _sprites!;
        RectTransform root = _root!;
        // Behind every mark and below Skip: a clear sheet over the whole screen that takes the presses meant for the
        // lesson (the closing card's closing press), so they never reach the HUD key under them.
        _catcher = DivuvoHudUi.Stretch("Tutorial Press Catcher", root);
        DivuvoHudUi.Fill(_catcher, UiColor.Clear, raycast: true);
        _catcher.GameObject.SetActive(false);
        _vignetteTexture = MakeVignetteTexture();
        _vignette = DivuvoHudUi.Picture(DivuvoHudUi.Stretch("Tutorial Vignette", root),
            new UiSprite(_vignetteTexture, new UiRect(0, 0, 128, 128), new Vector2(0.5f), 100f, default, "Tutorial Vignette"), new UiColor(1f, 1f, 1f, 0f));
        // The texture is square and has to stretch over a screen that isn't.
        _vignette.PreserveAspect = false;
        for (int i = 0; i < _lanes.Length; i++)
        {
            RectTransform group = DivuvoHudUi.Stretch("Tutorial Lane " + i, root);
            var lane = new Lane { Group = group };
            // Within a lane the chevrons run above the strip and under the arrowhead, and the
            // pulses spread from beneath the touch ring.
            lane.Strip = MakeMark(group, "Lane", s.Lane, sliced: true);
            for (int k = 0; k < ChevronCapacity; k++)
            {
                lane.Chevrons[k] = MakeImage(group, "Chevron " + k, s.Chevron, UiColor.White);
            }

            lane.Head = MakeMark(group, "Arrowhead", s.Arrowhead, sliced: false);
            for (int k = 0; k < PulseCopies; k++)
            {
                lane.Pulses[k] = MakeImage(group, "Touch Pulse " + k, s.TouchRing, UiColor.White);
            }

            lane.Ring = MakeMark(group, "Touch Ring", s.TouchRing, sliced: false);
            _lanes[i] = lane;
        }

        _focus = MakeMark(root, "Tutorial Focus Ring", s.FocusRing, sliced: false);
        for (int i = 0; i < _frames.Length; i++)
        {
            _frames[i] = MakeMark(root, "Tutorial Button Frame " + i, s.ButtonFrame, sliced: true);
        }

        _arrow = MakeMark(root, "Tutorial Button Arrow", s.ButtonArrow, sliced: false);
        _hand = MakeMark(root, "Tutorial Hand", s.HandUp, sliced: false);
        _card = DivuvoHudUi.Rect("Tutorial Card", root);
        Image cardImage = MakeSliced(_card, s.CardPanel, UiColor.White);
        cardImage.RaycastTarget = false;
        // One alpha here fades the panel, both texts and the underline together. The group takes
        // no raycasts, so a press on the card falls through to what lies below it.
        _cardGroup = _card.GameObject.AddComponent<CanvasGroup>();
        _cardGroup.BlocksRaycasts = false;
        _cardGroup.Interactable = false;
        // The label sizes given here are plain design values; the first running frame replaces
        // them with sizes scaled by Unit and the text scale.
        _cardTitle = DivuvoHudUi.Label(DivuvoHudUi.Rect("Title", _card), string.Empty, CardTitleSize, UiColor.White);
        _cardTitle.Bold = true;
        _cardSecond = DivuvoHudUi.Label(DivuvoHudUi.Rect("Second", _card), string.Empty, CardSecondSize, SecondLine);
        _cardSecond.GameObject.SetActive(false);
        _underline = DivuvoHudUi.Rect("Underline", _card);
        DivuvoHudUi.Fill(_underline, Red, raycast: false);
        _skip = DivuvoHudUi.Rect("Tutorial Skip", root);
        Image skipImage = MakeSliced(_skip, s.SkipPill, UiColor.White);
        // MakeSliced turns raycasts off, and the button can't be pressed without them.
        skipImage.RaycastTarget = true;
        Button button = _skip.GameObject.AddComponent<Button>();
        button.TargetGraphic = skipImage;
        button.Transition = Transition.None;
        button.OnClick.AddListener(HandleSkip);
        _skip.GameObject.AddComponent<Divuvo.Audio.DivuvoTouchTarget>().Initialize(button, 48);
        _skipLabel = DivuvoHudUi.Label(DivuvoHudUi.Stretch("Label", _skip), "Skip", SkipTextSize, UiColor.White);
    }

    private static Image MakeImage(RectTransform parent, string name, UiSprite sprite, UiColor colour)
    {
        Image image = DivuvoHudUi.Picture(DivuvoHudUi.Rect(name, parent), sprite, colour);
        image.PreserveAspect = false;
        return image;
    }

    /// <summary>
    /// Sliced images keep their corners when stretched. How large the corners appear is set later
    /// through PixelsPerUnitMultiplier, as it depends on the overlay's height.
    /// </summary>
    private static Image MakeSliced(RectTransform rect, UiSprite sprite, UiColor colour)
    {
        Image image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = ImageType.Sliced;
        image.FillCenter = true;
        image.Color = colour;
        image.RaycastTarget = false;
        return image;
    }

    private static Mark MakeMark(RectTransform parent, string name, UiSprite sprite, bool sliced)
    {
        Image shadow, body;
        if (sliced)
        {
            shadow = MakeSliced(DivuvoHudUi.Rect(name + " Shadow", parent), sprite, ShadowColour);
            body = MakeSliced(DivuvoHudUi.Rect(name, parent), sprite, UiColor.White);
        }
        else
        {
            shadow = MakeImage(parent, name + " Shadow", sprite, ShadowColour);
            body = MakeImage(parent, name, sprite, UiColor.White);
        }

        return new Mark { Shadow = shadow, Body = body };
    }

    /// <summary>The vignette: clear out to 0.42 of the half diagonal, then darkening smoothly to 0.34 at the corners.</summary>
    internal static byte[] VignettePixels()
    {
        const int size = 128;
        // The middle of the indices 0 to 127, so the picture is symmetric and its corner pixels
        // lie at exactly -1 or 1 on both axes.
        const float a = 63.5f;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - a) / a, dy = (y - a) / a;
                float r = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                // At a corner r is 1 and v is 1, giving an alpha byte of 87 (0.34 * 255 = 86.7).
                // At the middle of an edge r is about 0.707, v about 0.495 before smoothing and
                // 0.493 after, giving 43.
                float v = Math.Clamp((r - 0.42f) / 0.58f, 0f, 1f);
                v = v * v * (3f - 2f * v);
                // Only the alpha byte is written; red, green and blue keep the new array's zeros,
                // which makes the vignette black.
                pixels[4 * (y * size + x) + 3] = (byte)Math.Round(v * VignetteMaximumAlpha * 255f, MidpointRounding.ToEven);
            }
        }

        return pixels;
    }

    private static UiTexture MakeVignetteTexture() => UiTexture.FromRgba(128, 128, VignettePixels(), rowsFromTop: false, "Tutorial Vignette");

    /// <summary>
    /// Switches off the parts but not the root, and leaves the HUD hider alone; callers handle
    /// those two. It tolerates parts that don't exist yet.
    /// </summary>
    private void SetAllHidden()
    {
        SetActive(_vignette?.Transform as RectTransform, false);
        foreach (Lane lane in _lanes)
        {
            SetActive(lane?.Group, false);
        }

        Hide(_hand);
        Hide(_focus);
        Hide(_arrow);
        Hide(_frames[0]);
        Hide(_frames[1]);
        SetActive(_card, false);
        SetActive(_skip, false);
        SetActive(_catcher, false);
    }

    private void PresentVignette(bool wanted, float delta)
    {
        if (_vignette is null)
        {
            return;
        }

        float target = wanted ? VignetteMaximumAlpha : 0f;
        // A linear step that crosses the full range in 0.3 seconds: a frame of 0.05 seconds moves
        // a sixth of the way. The Min and Max on the next line stop it at the target.
        float step = VignetteMaximumAlpha * MathF.Max(delta, 0f) / 0.3f;
        _vignetteAlpha = _vignetteAlpha < target ? MathF.Min(target, _vignetteAlpha + step) : MathF.Max(target, _vignetteAlpha - step);
        bool on = _vignetteAlpha > 0.001f;
        SetActive(_vignette.RectTransform, on);
        if (on)
        {
            // The texture already holds the 0.34, so the tint is the finished share of the fade,
            // from 0 to 1.
            Tint(_vignette, _vignetteAlpha / VignetteMaximumAlpha);
            _drawn++;
        }
    }

    private void PresentLanes(in DivuvoTutorialViewFrame frame, float alpha)
    {
        float u = Unit;
        for (int i = 0; i < _lanes.Length; i++)
        {
            Lane lane = _lanes[i];
            bool on = alpha > 0.001f && i < frame.LaneCount;
            Vector2 s = Local(i == 0 ? frame.LaneStart0 : frame.LaneStart1), e = Local(i == 0 ? frame.LaneEnd0 : frame.LaneEnd1);
            float length = Vector2.Distance(s, e);
            // Guards the division by length below. A NaN length fails the comparison and an
            // infinite one fails IsFinite, so a bad end point hides the lane instead of spreading
            // into positions.
            on &= length > 1f && float.IsFinite(length);
            SetActive(lane.Group, on);
            if (!on)
            {
                continue;
            }

            Vector2 n = (e - s) / length;
            // The lane art points right, so this is the turn from the x axis: a lane going
            // straight up has n = (0, 1) and an angle of a quarter turn.
            float angle = MathF.Atan2(n.Y, n.X);
            UiSprite laneSprite = lane.Strip.Body.Sprite!;
            // The strip is drawn at one source pixel to a design pixel, unlike the other art at
            // half that, so its corners need the inverse of Unit: 0.5 when Unit is 2.
            lane.Strip.Body.PixelsPerUnitMultiplier = lane.Strip.Shadow.PixelsPerUnitMultiplier = 1f / MathF.Max(u, 0.0001f);
            PlaceMark(lane.Strip, 0.5f * (s + e), new Vector2(length, laneSprite.Rect.Height * u), angle, centred: true, alpha);
            UiSprite head = lane.Head.Body.Sprite!;
            Vector2 headSize = 0.5f * u * new Vector2(head.Rect.Width, head.Rect.Height);
            // Not centred: the sprite's pivot is its tip, so the tip lands on the lane's end at
            // any angle.
            PlaceMark(lane.Head, e, headSize, angle, centred: false, alpha);
            // Chevrons stop short of the arrowhead: it is 48 design pixels wide, so they end 16.8
            // before the tip.
            float usable = MathF.Max(0f, length - 0.35f * headSize.X);
            float spacing = ChevronSpacingDesign * u;
            // How far the stream has moved, wrapped to one spacing. At a Unit of 1 and a time of 1
            // second, 170 % 88 = 82, so the chevrons stand at 82, 170, 258 and so on.
            float phase = (ChevronSpeedDesign * u * _time) % spacing;
            UiSprite chevron = lane.Chevrons[0].Sprite!;
            Vector2 chevronSize = 0.5f * u * new Vector2(chevron.Rect.Width, chevron.Rect.Height);
            for (int k = 0; k < ChevronCapacity; k++)
            {
                float g = phase + k * spacing;
                Image image = lane.Chevrons[k];
                // The first third or so of a spacing is left clear near the touch ring. Unused
                // chevrons are switched off in this pass too, since the lane may have become
                // shorter.
                bool shown = g > 0.35f * spacing && g < usable;
                SetActive(image.RectTransform, shown);
                if (shown)
                {
                    // Fades in over the first 1.2 spacings and out over the last 0.8, so chevrons
                    // don't pop at the wrap. With a usable length of 500 and a Unit of 1, one at
                    // 44 has 44 / 105.6 = 0.42 of the alpha and one at 460 has 40 / 70.4 = 0.57.
                    float a = alpha * Math.Clamp(g / (1.2f * spacing), 0f, 1f) * Math.Clamp((usable - g) / (0.8f * spacing), 0f, 1f);
                    Place(image.RectTransform, s + n * g, chevronSize, angle, centred: true);
                    Tint(image, a);
                    _drawn++;
                }
            }

            UiSprite ring = lane.Ring.Body.Sprite!;
            Vector2 ringSize = 0.5f * u * new Vector2(ring.Rect.Width, ring.Rect.Height);
            PlaceMark(lane.Ring, s, ringSize, 0f, centred: true, alpha);
            for (int k = 0; k < PulseCopies; k++)
            {
                // The two pulses run half a period apart. At 0.55 seconds the first has q = 0.5,
                // so it is 1.375 times the ring's size at 0.4 alpha, while the second is just
                // starting at q = 0.
                float q = Frac(k / (float)PulseCopies + _time / PulsePeriod);
                Place(lane.Pulses[k].RectTransform, s, ringSize * (1f + PulseGrowth * q), 0f, centred: true);
                Tint(lane.Pulses[k], (1f - q) * alpha * 0.8f);
                _drawn++;
            }
        }
    }

    private void PresentHand(in DivuvoTutorialViewFrame frame, in DivuvoTutorialShowLadderState ladder, float alpha)
    {
        bool on = alpha > 0.001f && ladder.GestureActive && frame.Gesture != DivuvoTutorialGesture.None && frame.LaneCount > 0;
        if (!on)
        {
            Hide(_hand);
            return;
        }

        float u = Unit;
        float t = Math.Clamp(ladder.GestureTime, 0f, 1f);
        if (frame.Gesture == DivuvoTutorialGesture.Pinch)
        {
            // The desktop zooms with the wheel: the mouse sits at the lane's start and the lane shows the wheel's roll.
            UiSprite mouse = _sprites!.Mouse;
            // The same two images serve as mouse and hand, so each branch sets the sprite before
            // PlaceMark, which takes the pivot from it.
            _hand.Body.Sprite = mouse;
            _hand.Shadow.Sprite = mouse;
            // Fades in over the first tenth of the gesture and out from 0.86 to its end; the mouse
            // itself doesn't travel.
            float fade = MathF.Min(Math.Clamp(t / 0.1f, 0f, 1f), 1f - Math.Clamp((t - 0.86f) / 0.14f, 0f, 1f));
            PlaceMark(_hand, Local(frame.LaneStart0), 0.8f * u * new Vector2(mouse.Rect.Width, mouse.Rect.Height), 0f, centred: false, fade * alpha);
            return;
        }

        // The hand rests at the start until t = 0.18, travels, and rests at the end from 0.82. The
        // leftover time at both ends is for pressing and lifting; at t = 0.5 it is halfway.
        float c = Smooth(Math.Clamp((t - 0.18f) / 0.64f, 0f, 1f));
        Vector2 p = frame.LaneStart0 + (frame.LaneEnd0 - frame.LaneStart0) * c;
        // The point is still in window pixels here, as is the screen height. In the lowest 30
        // percent the picture with the hand above its finger tip is used, because one hanging
        // below the tip would run off the screen.
        bool lowered = p.Y < 0.3f * frame.Screen.Height;
        UiSprite sprite = lowered ? _sprites!.HandDown : _sprites!.HandUp;
        _hand.Body.Sprite = sprite;
        _hand.Shadow.Sprite = sprite;
        float f = Smooth(Math.Clamp(t / 0.18f, 0f, 1f)), g = Math.Clamp((t - 0.86f) / 0.14f, 0f, 1f);
        // The finger starts 40 design pixels from the lane, touches it from t = 0.18 to 0.86, then
        // lifts to 40 again. The sign on the next line moves it towards the side where the hand's
        // body is.
        float hover = (g + 1f - f) * 40f * u;
        Vector2 at = Local(p) + new Vector2(0f, lowered ? hover : -hover);
        Vector2 size = 0.5f * u * new Vector2(sprite.Rect.Width, sprite.Rect.Height);
        PlaceMark(_hand, at, size, 0f, centred: false, MathF.Min(Math.Clamp(t / 0.1f, 0f, 1f), 1f - g) * alpha);
    }

    private void PresentFocus(in DivuvoTutorialViewFrame frame, float alpha)
    {
        // Written as a negated comparison so that a NaN alpha hides the mark too; the same form is
        // used for the frames, the arrow and the card.
        if (!(alpha > 0.001f) || !frame.HasFocus)
        {
            Hide(_focus);
            return;
        }

        float u = Unit;
        // Turns window pixels into design pixels before the limits apply: a diameter of 600 on a
        // screen 2160 high is 300, while 100 becomes 50 and is raised to 220.
        float design = Math.Clamp(frame.FocusDiameterPixels / (MathF.Max(frame.Screen.Height, 1f) / DesignHeight), 220f, 440f);
        // Breathes by 4 percent either way every 1.4 seconds.
        float d = design * u * (1f + 0.04f * MathF.Sin(2f * MathF.PI * _time / 1.4f));
        PlaceMark(_focus, Local(frame.FocusScreen), new Vector2(d, d), 0f, centred: true, alpha);
    }

    private void PresentButtonTargets(in DivuvoTutorialViewFrame frame, float alpha)
    {
        // A normal step puts one frame and the arrow on the button target. The final step frames
        // two controls and points the arrow at the second.
        RectTransform? first = frame.Final ? frame.FinalFrame : frame.ButtonTarget;
        RectTransform? second = frame.Final ? frame.FinalArrowFrame : null;
        RectTransform? arrowAt = frame.Final ? frame.FinalArrowFrame : frame.ButtonTarget;
        // The final marks ignore the ladder and fade out in the first quarter second of closing:
        // 0.1 seconds leaves 0.6. A negative time counts as not closing yet.
        float a = frame.Final ? Math.Clamp(1f - 4f * MathF.Max(frame.ClosingSeconds, 0f), 0f, 1f) : alpha;
        float u = Unit;
        PresentFrame(_frames[0], first, a, u);
        PresentFrame(_frames[1], second, a, u);
        // The checks run left to right, so the control is measured only once it is known to exist
        // and to be active.
        if (!(a > 0.001f) || arrowAt is null || arrowAt.IsDestroyed || !arrowAt.GameObject.ActiveInHierarchy || !TryRectOf(arrowAt, out UiRect r))
        {
            Hide(_arrow);
            return;
        }

        float bounce = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * ArrowBlinkHz * _time);
        // At a Unit of 1 the tip moves between 37 and 48 above the control: 25 for the frame's
        // growth, 12 of gap and up to 11 of bounce.
        var tip = new Vector2(r.X + 0.5f * r.Width, r.YMax + 25f * u + ArrowGapDesign * u + ArrowBounceDesign * u * bounce);
        UiSprite sprite = _arrow.Body.Sprite!;
        // Never fully dark: it swings between 0.45 and 1 at the bounce's rate, a quarter cycle
        // away from it.
        float blink = 0.45f + 0.55f * (0.5f + 0.5f * MathF.Cos(2f * MathF.PI * ArrowBlinkHz * _time));
        PlaceMark(_arrow, tip, 0.5f * u * new Vector2(sprite.Rect.Width, sprite.Rect.Height), 0f, centred: false, blink * a);
    }

    private void PresentFrame(Mark frame, RectTransform? control, float alpha, float u)
    {
        if (!(alpha > 0.001f) || control is null || control.IsDestroyed || !control.GameObject.ActiveInHierarchy || !TryRectOf(control, out UiRect r))
        {
            Hide(frame);
            return;
        }

        frame.Body.PixelsPerUnitMultiplier = frame.Shadow.PixelsPerUnitMultiplier = HalfPixel(u);
        // The frame grows round the control, but never past the window's edge: a control that sits on the bottom edge
        // (the dock, the restart key) is framed up to the edge, not cut off by it. Where the control itself runs to the
        // edge the frame keeps to the control.
        UiRect bounds = _root!.Rect;
        float grow = 0.5f * FrameGrowDesign * u, inset = FrameEdgeInsetDesign * u;
        // At a Unit of 1 the growth is 25 and the inset 8: a control at y = 100 gets a frame from
        // 75, one at 20 from 8, and one at 4 from 4, its own edge.
        float x0 = MathF.Max(r.X - grow, MathF.Min(r.X, inset)), y0 = MathF.Max(r.Y - grow, MathF.Min(r.Y, inset));
        float x1 = MathF.Min(r.XMax + grow, MathF.Max(r.XMax, bounds.Width - inset)), y1 = MathF.Min(r.YMax + grow, MathF.Max(r.YMax, bounds.Height - inset));
        PlaceMark(frame, new Vector2(0.5f * (x0 + x1), 0.5f * (y0 + y1)), new Vector2(x1 - x0, y1 - y0), 0f, centred: true, alpha);
    }

    /// <summary>A HUD control's rectangle in the overlay's space (bottom-left origin).</summary>
    private bool TryRectOf(RectTransform control, out UiRect rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        control.GetWorldCorners(corners);
        Vector2 a = Local(new Vector2(corners[0].X, corners[0].Y)), b = Local(new Vector2(corners[2].X, corners[2].Y));
        // Corners 0 and 2 are taken as opposite ones; Min and Abs make it irrelevant which of them
        // is the lower left.
        rect = new UiRect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
        // A control without area gives false, and the callers hide their mark instead of drawing a
        // frame round nothing.
        return rect.Width > 0f && rect.Height > 0f;
    }

    private void PresentCard(in DivuvoTutorialViewFrame frame, float alpha)
    {
        if (_card is null || _cardTitle is null || _cardSecond is null || !(alpha > 0.001f) || string.IsNullOrEmpty(frame.TitleText))
        {
            SetActive(_card, false);
            return;
        }

        SetActive(_card, true);
        // The panel, the title and the underline; the second line adds its own.
        _drawn += 3;
        float u = Unit;
        SliceAt(_card, HalfPixel(u));
        SetText(_cardTitle, frame.TitleText);
        bool two = !string.IsNullOrEmpty(frame.SecondText);
        SetActive(_cardSecond.RectTransform, two);
        if (two)
        {
            SetText(_cardSecond, frame.SecondText);
            _drawn++;
        }

        UiRect safe = frame.Screen.SafeArea;
        Vector2 lo = Local(safe.Min), hi = Local(safe.Max);
        // Text smaller than normal doesn't shrink the card; larger text makes it taller below.
        float scale = MathF.Max(ReferenceUiText.TextScale, 1f);
        // The very large width limit makes the labels report their length on a single line.
        float textWidth = MathF.Max(_cardTitle.GetPreferredValues(frame.TitleText, 100000f, CardTitleSize * u).X,
            two ? _cardSecond.GetPreferredValues(frame.SecondText, 100000f, CardSecondSize * u).X : 0f);
        // Held at or above the minimum, because Math.Clamp on the next line throws when its lower
        // limit exceeds the upper one, as it could in a narrow safe area.
        float maximum = MathF.Max(0.82f * (hi.X - lo.X), CardMinimumWidth * u);
        float width = Math.Clamp(2f * CardPaddingX * u + textWidth, CardMinimumWidth * u, maximum);
        // The height follows 60 percent of the text's growth: a scale of 1.5 gives a factor of
        // 1.3, so a one-line card goes from 132 to 171.6 design pixels.
        float height = (1f + 0.6f * (scale - 1f)) * u * (two ? CardHeightTwoLines : CardHeightOneLine);
        // Anchored to the overlay's bottom-left corner, where Local measures from, and hung by its
        // top middle from the safe area's upper edge.
        _card.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0.5f * (lo.X + hi.X), hi.Y - CardTopMargin * u), new Vector2(width, height));
        // The card grows from 96 percent to full size as it fades in.
        float k = 0.96f + 0.04f * Math.Clamp(alpha, 0f, 1f);
        _card.LocalScale = new Vector3(k, k, k);
        _cardGroup!.Alpha = Math.Clamp(alpha, 0f, 1f);
        float innerW = MathF.Max(width - 2f * CardPaddingX * u, 1f), innerH = height - 20f * u;
        var centre = new Vector2(0.5f, 0.5f);
        if (two)
        {
            // Offsets count from the card's centre. The title's box begins 26 below the card's
            // top, and the second line's ends 34 above the bottom, clear of the underline, which
            // takes up 14 to 21.
            _cardTitle.RectTransform.Place(centre, centre, centre, new Vector2(0f, height / 2f - 26f * u - 0.26f * innerH), new Vector2(innerW, MathF.Max(0.52f * innerH, 1f)));
            _cardSecond.RectTransform.Place(centre, centre, centre, new Vector2(0f, 34f * u - height / 2f + 0.17f * innerH), new Vector2(innerW, MathF.Max(0.34f * innerH, 1f)));
        }
        else
        {
            _cardTitle.RectTransform.Place(centre, centre, centre, new Vector2(0f, 5f * u), new Vector2(innerW, MathF.Max(0.7f * innerH, 1f)));
        }

        _underline!.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f * u), new Vector2(UnderlineWidth * u, UnderlineHeight * u));
    }

    private void PlaceSkip()
    {
        if (_skip is null || _root is null)
        {
            return;
        }

        float u = Unit;
        SliceAt(_skip, HalfPixel(u));
        float label = _skipLabel is null ? 120f * u : _skipLabel.GetPreferredValues(_skipLabel.Text, 100000f, SkipHeight * u).X;
        // The key's height doubles as its side padding, 30 on each side: a label of 70 gives 130,
        // which is raised to the minimum of 150.
        float width = MathF.Max(SkipHeight * u + label, 150f * u);
        _skip.Place(Vector2.One, Vector2.One, Vector2.One, new Vector2(-SkipMargin * u, -SkipMargin * u), new Vector2(width, SkipHeight * u));
    }

    /// <summary>The slice scale at which one source pixel of a 100-per-unit sprite covers half a design pixel.</summary>
    private static float HalfPixel(float u) => MathF.Max(1f / MathF.Max(0.5f * u, 0.0001f), 0.01f);

    /// <summary>
    /// Written only when the value differs, so an unchanged frame leaves the image alone.
    /// </summary>
    private static void SliceAt(RectTransform rect, float multiplier)
    {
        if (rect.GameObject.GetComponent<Image>() is { } image && image.PixelsPerUnitMultiplier != multiplier)
        {
            image.PixelsPerUnitMultiplier = multiplier;
        }
    }

    private void RefreshTypography()
    {
        float scale = ReferenceUiText.TextScale;
        string language = ReferenceUiText.LanguageCode;
        // The scale is compared with a relative tolerance, with a tiny floor so that a scale of 0
        // still has one. The language is compared too, as the skip text is looked up by it.
        if (MathF.Abs(scale - _lastTextScale) <= MathF.Max(0.000001f * MathF.Abs(scale), 8f * float.Epsilon) && string.Equals(language, _language, StringComparison.Ordinal))
        {
            return;
        }

        _lastTextScale = scale;
        _language = language;
        float u = Unit;
        Size(_cardTitle, CardTitleSize * u * scale);
        Size(_cardSecond, CardSecondSize * u * scale);
        Size(_skipLabel, SkipTextSize * u * scale);
        if (_skipLabel is not null)
        {
            SetText(_skipLabel, ReferenceUiText.T("ad_stub_skip"));
        }

        static void Size(TextLabel? label, float size)
        {
            if (label is not null)
            {
                label.FontSizeMax = size;
                label.FontSize = size;
                // Leaves a label room to shrink to 62 percent when a long translation doesn't fit
                // its box.
                label.FontSizeMin = 0.62f * size;
            }
        }
    }

    /// <summary>A window point (pixels, y up) in the overlay's space, from its bottom-left corner.</summary>
    private Vector2 Local(Vector2 screen)
    {
        // Local coordinates count from the pivot, so the rectangle's own corner is subtracted. For
        // a 1920 by 1080 rectangle with a central pivot, local (0, 0) becomes (960, 540), which
        // matches the zero anchors in Place.
        UiRect r = _root!.Rect;
        return _root.WorldToLocal(screen) - new Vector2(r.X, r.Y);
    }

    /// <summary>
    /// Hides both images when the alpha is too small, so callers may pass 0. The shadow's offset is
    /// added in overlay axes and not turned with the mark, so shadows fall the same way at every
    /// angle.
    /// </summary>
    private void PlaceMark(Mark mark, Vector2 at, Vector2 size, float angle, bool centred, float alpha)
    {
        bool on = alpha > 0.001f;
        SetActive(mark.Body.RectTransform, on);
        SetActive(mark.Shadow.RectTransform, on);
        if (!on)
        {
            return;
        }

        float u = Unit;
        Place(mark.Body.RectTransform, at, size, angle, centred);
        Place(mark.Shadow.RectTransform, at + ShadowOffsetDesign * u, size, angle, centred);
        Tint(mark.Body, alpha);
        TintShadow(mark.Shadow, alpha);
        _drawn += 2;
    }

    private static void Place(RectTransform rect, Vector2 at, Vector2 size, float angle, bool centred)
    {
        // Without centring, the sprite's own pivot lands on the given point, which is how tips and
        // the mouse wheel meet their targets. An image without a sprite falls back to its middle.
        Vector2 pivot = centred || rect.GameObject.GetComponent<Image>()?.Sprite is not { } sprite ? new Vector2(0.5f) : sprite.Pivot;
        rect.Place(Vector2.Zero, Vector2.Zero, pivot, at, size);
        Quaternion rotation = angle == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        if (rect.LocalRotation != rotation)
        {
            rect.LocalRotation = rotation;
        }
    }

    private static void Tint(Image image, float alpha)
    {
        // White in the colour channels leaves the art's own colours as painted; only the alpha
        // changes.
        var c = new UiColor(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f));
        if (image.Color != c)
        {
            image.Color = c;
        }
    }

    private static void TintShadow(Image image, float alpha)
    {
        var c = new UiColor(0f, 0f, 0f, Math.Clamp(alpha, 0f, 1f) * 0.32f);
        if (image.Color != c)
        {
            image.Color = c;
        }
    }

    private static void Hide(Mark mark)
    {
        // The null checks are needed because a Mark is a struct whose default holds no images.
        SetActive(mark.Body?.Transform as RectTransform, false);
        SetActive(mark.Shadow?.Transform as RectTransform, false);
    }

    private static bool Shown(Image? image) => image is { GameObject.ActiveSelf: true };

    private static void SetActive(RectTransform? rect, bool on)
    {
        if (rect is not null && rect.GameObject.ActiveSelf != on)
        {
            rect.GameObject.SetActive(on);
        }
    }

    private static void SetText(TextLabel label, string text)
    {
        if (!string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Expects 0 to 1, which callers ensure by clamping. It starts and ends with no speed: 0.25
    /// gives about 0.16 and 0.5 gives 0.5.
    /// </summary>
    private static float Smooth(float v) => v * v * (3f - 2f * v);

    private static float Frac(float v) => v - MathF.Floor(v);
}
