/*
 * Plays a two-part tutorial animation from a single clock. Create builds the images once, hidden,
 * under the HUD's main root; the host then gives the points through SetPoints and calls Show,
 * which stamps the start time. From there LateUpdate sets the group's fade and calls Present,
 * which asks Phase for the step, progress and strength at the elapsed time, turns the window
 * points into layer coordinates and passes them to DrawLine or DrawTap and then PlaceCaption.
 * Motion is worked out from the clock, not accumulated; the last step and the caption's measured
 * width are kept between frames. Hide starts a fade-out that LateUpdate ends by switching the
 * layer off.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;

namespace Divuvo.Tutorial;

/// <summary>
/// The sky-bombs hint over the sea: a hand draws a bombing line (a lane with streaming chevrons, an arrowhead and a
/// start ring, captioned with the swipe text), the line fades, then the hand taps once (a ring with two spreading
/// pulses, captioned with the tap text) and that fades too; the loop plays twice in 7.9 s and then holds its last
/// picture until the host takes it away. It draws with the first-run lesson's sprites and shadows and decides
/// nothing: the host says when it shows, where its three points are on the screen (window pixels, y up) and when it
/// goes. It takes no touch.
/// </summary>
public sealed class DivuvoSkyBombsHintView : Behaviour
{
    public const int Loops = 2;
    public const float LineSeconds = 2.1f, PressSeconds = 1.25f, BreathSeconds = 0.3f;
    /// <summary>
    /// One loop is 2.1 + 0.3 + 1.25 + 0.3 = 3.95 s: the line, its fade, the tap, its fade. Phase
    /// cuts the loop in this same order, so a new part must be added in both places.
    /// </summary>
    public const float LoopSeconds = LineSeconds + BreathSeconds + PressSeconds + BreathSeconds;
    public const float TotalSeconds = Loops * LoopSeconds;
    public const float RunSeconds = TotalSeconds;
    public const float FadeInSeconds = 0.2f, FadeOutSeconds = 0.25f;
    public const int ChevronCount = 24;
    /// <summary>
    /// Lengths here and below are for a layer 1080 high and are multiplied by Unit when drawn;
    /// ChevronSpeed is such a length per second.
    /// </summary>
    public const float ChevronSpacing = 70f, ChevronSpeed = 180f, HandHover = 40f;
    public const float CaptionHeight = 74f, CaptionText = 34f, CaptionPad = 32f, CaptionGap = 40f;

    /// <summary>
    /// A fixed pool, reused each frame. At 70 u apart the 24 chevrons reach 1610 to 1680 u from the
    /// start of the lane, depending on the phase; a longer lane needs a larger ChevronCount to be
    /// filled.
    /// </summary>
    private readonly Image[] _chevrons = new Image[ChevronCount];
    private readonly Image[] _pulses = new Image[2];
    private RectTransform? _layer;
    private CanvasGroup? _group;
    private DivuvoTutorialSprites? _sprites;
    /// <summary>
    /// Structs whose images are null until Build fills them, which is why the properties below test
    /// Body before reading it.
    /// </summary>
    private Mark _lane, _head, _start, _ring, _hand;
    private RectTransform? _caption;
    private Image? _captionPlate, _captionEdge;
    private TextLabel? _captionLabel;
    /// <summary>
    /// The text and unit the width was last measured for. The unit starts at -1, which Unit can
    /// never return, so the first PlaceCaption is sure to measure.
    /// </summary>
    private string _captionMeasuredText = string.Empty;
    private float _captionMeasuredUnit = -1f, _captionWidth;
    private string _lineText = string.Empty, _pressText = string.Empty;
    private Vector2 _from, _to, _press;
    /// <summary>
    /// Both are readings of Now, with a negative value for "not set"; a fade-out is running exactly
    /// when _fadingSince is zero or more.
    /// </summary>
    private float _shownAt = -1f, _fadingSince = -1f;
    private int _step;

    /// <summary>An image and its shadow.</summary>
    private struct Mark
    {
        public Image Shadow;
        public Image Body;
    }

    /// <summary>
    /// Every time in this class is read from here, so differences are consistent; it gives 0 when
    /// no app is running.
    /// </summary>
    public static float Now => (float)(EngineApp.Current?.Time.RealtimeSinceStartup ?? 0.0);

    public bool OnScreen => _layer is not null && _layer.GameObject.ActiveSelf;

    public bool Shown => OnScreen && _fadingSince < 0f;

    /// <summary>It has played both loops.</summary>
    public bool Finished => Shown && _shownAt >= 0f && Now - _shownAt >= TotalSeconds;

    /// <summary>1 drawing the line, −1 its fade, 2 the tap, −2 its fade; 0 off screen.</summary>
    public int Step => OnScreen ? _step : 0;

    public string LineText => _lineText;

    public string PressText => _pressText;

    /// <summary>The caption's text now (upper-cased when drawn).</summary>
    public string CaptionTextNow => _captionLabel?.Text ?? string.Empty;

    /// <summary>The lane's ends and the press point last given, window pixels.</summary>
    public (Vector2 From, Vector2 To, Vector2 Press) Points => (_from, _to, _press);

    public float GroupAlpha => _group?.Alpha ?? 0f;

    /// <summary>Chevrons shown now.</summary>
    public int ChevronsShown => _chevrons.Count(c => c is { GameObject.ActiveSelf: true });

    /// <summary>
    /// Reads the mark's own switch, as do LineVisible and RingVisible. Hiding the layer does not
    /// touch that switch, so the last value stays after the hint has gone; combine it with OnScreen
    /// where that matters.
    /// </summary>
    public bool HandVisible => _hand.Body is { GameObject.ActiveSelf: true };

    public bool LineVisible => _lane.Body is { GameObject.ActiveSelf: true };

    public bool RingVisible => _ring.Body is { GameObject.ActiveSelf: true };

    public float RingAlpha => _ring.Body?.Color.A ?? 0f;

    public float LineAlpha => _lane.Body?.Color.A ?? 0f;

    /// <summary>The step and its local progress and strength at a clock since the show, holding at the end of the last loop.</summary>
    internal static (int Step, float Progress, float Alpha) Phase(float sinceShown)
    {
        // Stopping 1 ms short of 7.9 s matters: 7.9 % 3.95 would wrap to 0 and start the line
        // again. Held at 7.899 s, the result is step -2 with an alpha of about 0.003, nearly faded
        // out.
        float c = MathF.Min(MathF.Max(sinceShown, 0f), TotalSeconds - 0.001f);
        // Time within the loop: 0 to 2.1 draws the line, to 2.4 fades it, to 3.65 taps, to 3.95
        // fades the tap. For instance 5.0 s after the show gives t = 1.05, so step 1 at progress
        // 0.5.
        float t = Math.Clamp(c % LoopSeconds, 0f, LoopSeconds);
        if (t < LineSeconds)
        {
            return (1, t / LineSeconds, 1f);
        }

        if (t < LineSeconds + BreathSeconds)
        {
            // Progress has no meaning in a fade and is returned as 0; Present passes -1 to the
            // drawing methods instead, which tells them to leave the hand out.
            return (-1, 0f, Math.Clamp(1f - (t - LineSeconds) / BreathSeconds, 0f, 1f));
        }

        float tapStart = LineSeconds + BreathSeconds;
        if (t < tapStart + PressSeconds)
        {
            return (2, (t - tapStart) / PressSeconds, 1f);
        }

        return (-2, 0f, Math.Clamp(1f - (t - tapStart - PressSeconds) / BreathSeconds, 0f, 1f));
    }

    /// <summary>Builds the hint layer in the HUD shell's main root, hidden; shown, it draws over the main root's keys.</summary>
    public static DivuvoSkyBombsHintView Create(DivuvoHudView hud)
    {
        ArgumentNullException.ThrowIfNull(hud, "shell");
        RectTransform root = hud.Shell?.MainRoot ?? throw new InvalidOperationException("HUD has no main root for the sky bombs' hint");
        // Loaded before the layer is made, so a failure here leaves nothing in the HUD to clean
        // up.
        DivuvoTutorialSprites sprites = DivuvoTutorialSprites.Load();
        RectTransform layer = DivuvoHudUi.Stretch("Sky Bombs Hint", root);
        try
        {
            return Build(layer, sprites);
        }
        catch
        {
            // A layer left half made would sit in the HUD for good: take it out before the caller tries again.
            EngineObject.Destroy(layer.GameObject);
            throw;
        }
    }

    private static DivuvoSkyBombsHintView Build(RectTransform layer, DivuvoTutorialSprites sprites)
    {
        // A drawing layer of its own, sorted with the HUD: its many marks are batched apart from the keys under them.
        layer.GameObject.AddComponent<Canvas>();
        DivuvoSkyBombsHintView view = layer.GameObject.AddComponent<DivuvoSkyBombsHintView>();
        view._layer = layer;
        view._sprites = sprites;
        view._group = layer.GameObject.AddComponent<CanvasGroup>();
        // Set on the group so that touches pass through the whole layer to the keys under it, the
        // caption's label included.
        view._group.BlocksRaycasts = false;
        view._group.Interactable = false;
        // The order of creation is the order of drawing, later ones on top: lane, chevrons,
        // arrowhead, start ring, pulses, press ring, hand, caption. Moving a block changes what
        // covers what.
        view._lane = MakeMark(layer, "Lane", sprites.Lane, sliced: true);
        for (int i = 0; i < ChevronCount; i++)
        {
            // The chevrons stream inside the lane, which casts the line's shadow: they have none of their own.
            view._chevrons[i] = MakeImage(layer, "Chevron", sprites.Chevron, UiColor.White);
        }

        view._head = MakeMark(layer, "Arrowhead", sprites.Arrowhead, sliced: false);
        view._start = MakeMark(layer, "Line Ring", sprites.TouchRing, sliced: false);
        for (int i = 0; i < view._pulses.Length; i++)
        {
            view._pulses[i] = MakeImage(layer, "Press Pulse", sprites.TouchRing, UiColor.White);
        }

        view._ring = MakeMark(layer, "Press Ring", sprites.TouchRing, sliced: false);
        view._hand = MakeMark(layer, "Hand", sprites.HandUp, sliced: false);
        view._caption = DivuvoHudUi.Rect("Caption", layer);
        view._captionPlate = view._caption.GameObject.AddComponent<Image>();
        view._captionPlate.Color = DivuvoHudSkin.KeyGlass;
        view._captionPlate.RaycastTarget = false;
        DivuvoHudSkin.AsCapsule(view._captionPlate, edge: false);
        RectTransform edge = DivuvoHudUi.Stretch("Caption Edge", view._caption);
        view._captionEdge = edge.GameObject.AddComponent<Image>();
        view._captionEdge.Color = DivuvoHudSkin.KeyEdge;
        view._captionEdge.RaycastTarget = false;
        DivuvoHudSkin.AsCapsule(view._captionEdge, edge: true);
        view._captionLabel = DivuvoHudUi.Label(DivuvoHudUi.Stretch("Caption Text", view._caption), string.Empty, CaptionText, UiColor.White);
        view._captionLabel.Bold = true;
        view._captionLabel.UpperCase = true;
        view._captionLabel.EnableAutoSizing = false;
        view._captionLabel.Overflow = TextOverflow.Overflow;
        view.HideAll();
        layer.GameObject.SetActive(false);
        return view;
    }

    /// <summary>Fades the hint in from the start of its run with the two captions.</summary>
    public void Show(string? lineText, string? pressText)
    {
        if (_layer is null)
        {
            return;
        }

        _lineText = lineText ?? string.Empty;
        _pressText = pressText ?? string.Empty;
        // Calling Show during a run or a fade-out starts over: the clock is stamped anew and the
        // fade is dropped.
        _shownAt = Now;
        _fadingSince = -1f;
        // A value Phase never returns, so the next Present sees a changed step and sets the
        // caption even if the hint starts on the step it last showed.
        _step = int.MinValue;
        _group!.Alpha = 0f;
        _layer.GameObject.SetActive(true);
        _layer.SetAsLastSibling();
        // Draws the first picture now, while the group is still at alpha 0, so the marks of an
        // earlier run are replaced before the fade-in. It uses the points already stored, so
        // SetPoints belongs before Show.
        Present();
    }

    /// <summary>The lane's ends and the press point on the screen (window pixels, y up).</summary>
    public void SetPoints(Vector2 from, Vector2 to, Vector2 press)
    {
        // Only stored; the next Present converts and draws them, so the host can move the points
        // while the hint runs.
        _from = from;
        _to = to;
        _press = press;
    }

    /// <summary>Takes the hint away, at once or with its fade-out (a fade already running is not started again).</summary>
    public void Hide(bool atOnce)
    {
        if (!OnScreen)
        {
            return;
        }

        // Also cuts short a fade-out already under way.
        if (atOnce)
        {
            _layer!.GameObject.SetActive(false);
            _fadingSince = -1f;
            _step = 0;
            return;
        }

        if (_fadingSince < 0f)
        {
            _fadingSince = Now;
        }
    }

    protected override void LateUpdate()
    {
        if (!OnScreen || _group is null)
        {
            return;
        }

        float now = Now;
        if (_fadingSince >= 0f)
        {
            // Share of the 0.25 s fade-out that has passed: 0.1 s in, k = 0.4 and the group stands
            // at 0.6. The loop goes on playing underneath until k reaches 1.
            float k = (now - _fadingSince) / FadeOutSeconds;
            if (k >= 1f)
            {
                _layer!.GameObject.SetActive(false);
                _fadingSince = -1f;
                _step = 0;
                return;
            }

            _group.Alpha = 1f - k;
        }
        else
        {
            _group.Alpha = Math.Clamp((now - _shownAt) / FadeInSeconds, 0f, 1f);
        }

        Present();
    }

    /// <summary>
    /// Scale from design lengths to the layer: 1 at a height of 1080, 2 at 2160. The floor of 1 on
    /// the height keeps it above zero, as the divisions by it and by the chevron spacing need.
    /// </summary>
    private float Unit => _layer is null ? 1f : MathF.Max(_layer.Rect.Height, 1f) / 1080f;

    private void Present()
    {
        // Written as negated comparisons so that a NaN size is turned away too. _step is left
        // alone here, so the caption is still set on the first frame that has a size.
        if (_layer is null || !(_layer.Rect.Width > 0f) || !(_layer.Rect.Height > 0f))
        {
            return;
        }

        float since = Now - _shownAt;
        (int step, float p, float alpha) = Phase(since);
        if (step != _step)
        {
            _step = step;
            SetText(_captionLabel!, step is 1 or -1 ? _lineText : _pressText);
        }

        float u = Unit;
        Vector2 s = Local(_from), e = Local(_to), press = Local(_press);
        if (step is 1 or -1)
        {
            // Each half hides the other's marks, but not the hand, which both share: DrawLine and
            // DrawTap place or hide it themselves.
            HideTap();
            DrawLine(s, e, step == 1 ? p : -1f, alpha, since, u);
            PlaceCaption(0.5f * (s + e), 0.5f * _sprites!.Lane.Rect.Height * u, alpha, u);
        }
        else
        {
            HideLine();
            DrawTap(press, step == 2 ? p : -1f, alpha, u);
            // The press ring is drawn at half its sprite's size, so a quarter of the sprite's
            // height is its drawn radius; the caption clears that edge.
            PlaceCaption(press, 0.25f * _sprites!.TouchRing.Rect.Height * u, alpha, u);
        }
    }

    private void DrawLine(Vector2 s, Vector2 e, float progress, float alpha, float since, float u)
    {
        float length = Vector2.Distance(s, e);
        // Guards the division by length below, and the negated form catches NaN as well.
        if (!(length >= 1f))
        {
            foreach (Image chevron in _chevrons)
            {
                SetActive(chevron, false);
            }

            return;
        }

        Vector2 n = (e - s) / length;
        float angle = MathF.Atan2(n.Y, n.X);
        DivuvoTutorialSprites sprites = _sprites!;
        // The inverse of the scale, the same for body and shadow: at u = 2 it is 0.5. The floor
        // keeps the division finite.
        _lane.Body.PixelsPerUnitMultiplier = _lane.Shadow.PixelsPerUnitMultiplier = 1f / MathF.Max(u, 0.0001f);
        Place(_lane, 0.5f * (s + e), new Vector2(length, sprites.Lane.Rect.Height * u), angle, centred: true, alpha, u);
        Vector2 headSize = Half(sprites.Arrowhead, u);
        Place(_head, e, headSize, angle, centred: false, alpha, u);
        Place(_start, s, Half(sprites.TouchRing, u), 0f, centred: true, alpha, u);
        float spacing = ChevronSpacing * u;
        // Wraps every 70 / 180 = 0.39 s. At the wrap each chevron falls back one spacing into the
        // place its predecessor held, so the stream looks unbroken. It runs on the time since the
        // show, not on progress, and so keeps moving while the line fades.
        float phase = (MathF.Max(since, 0f) * ChevronSpeed * u) % spacing;
        // The stream ends short of the tip, by 0.35 of the arrowhead's length, so chevrons do not
        // run through the head.
        float usable = MathF.Max(0f, length - 0.35f * headSize.X);
        Vector2 chevronSize = Half(sprites.Chevron, u);
        for (int k = 0; k < ChevronCount; k++)
        {
            float d = phase + k * spacing;
            if (d > 0.35f * spacing && d < usable)
            {
                // Fades in over the first 1.2 spacings and out over the last 0.8. With u = 1 and
                // far from the end, d = 42 gives 42 / 84 = 0.5 of the line's alpha.
                float a = Math.Clamp(d / (1.2f * spacing), 0f, 1f) * Math.Clamp((usable - d) / (0.8f * spacing), 0f, 1f) * alpha;
                bool on = a > 0.001f;
                SetActive(_chevrons[k], on);
                if (on)
                {
                    PlaceRect(_chevrons[k].RectTransform, s + n * d, chevronSize, angle, centred: true);
                    Tint(_chevrons[k], a);
                }
            }
            else
            {
                SetActive(_chevrons[k], false);
            }
        }

        if (progress < 0f)
        {
            Hide(_hand);
            return;
        }

        // The hand comes down in the first 16 % of the step, travels until 82 %, rests at the end
        // until 86 %, then lifts. At progress 0.49 the travel is 0.33 / 0.66 = 0.5, the middle of
        // the lane.
        float press = Smooth(Math.Clamp(progress / 0.16f, 0f, 1f));
        float travel = Smooth(Math.Clamp((progress - 0.16f) / 0.66f, 0f, 1f));
        float lift = Math.Clamp((progress - 0.86f) / 0.14f, 0f, 1f);
        // The lesser of the fade-in and what the lift leaves, so the hand is fully gone at the end
        // of the step and the line's fade can go on without it.
        SetHand(s + (e - s) * travel, press, lift, MathF.Min(Math.Clamp(progress / 0.1f, 0f, 1f), 1f - lift) * alpha, u);
    }

    private void DrawTap(Vector2 at, float progress, float alpha, float u)
    {
        Vector2 ring = Half(_sprites!.TouchRing, u);
        Place(_ring, at, ring, 0f, centred: true, alpha, u);
        if (progress < 0f)
        {
            foreach (Image pulse in _pulses)
            {
                SetActive(pulse, false);
            }

            Hide(_hand);
            return;
        }

        for (int k = 0; k < _pulses.Length; k++)
        {
            // The two pulses run half a cycle apart, each twice per tap. At progress 0.25 the
            // first is at 0.5 (1.45 times the ring, alpha 0.4) and the second is just starting
            // again from the ring's own size.
            float q = Frac(2f * progress + k / 2f);
            Image pulse = _pulses[k];
            SetActive(pulse, true);
            PlaceRect(pulse.RectTransform, at, ring * (1f + 0.9f * q), 0f, centred: true);
            Tint(pulse, (1f - q) * 0.8f * alpha);
        }

        float press = Smooth(Math.Clamp(4f * progress, 0f, 1f));
        float lift = Math.Clamp((progress - 0.8f) / 0.2f, 0f, 1f);
        SetHand(at, press, lift, MathF.Min(Math.Clamp(progress / 0.12f, 0f, 1f), 1f - lift) * alpha, u);
    }

    /// <summary>The raised hand with its finger tip at the contact point, standing off below it while not touching.</summary>
    private void SetHand(Vector2 contact, float press, float lift, float alpha, float u)
    {
        // The offset is 40 u before the press, 0 while touching (press 1, lift 0) and 40 u again
        // once lifted. Not centred, so the sprite's own pivot lands on the contact point.
        Place(_hand, contact - new Vector2(0f, (1f - press + lift) * HandHover * u), Half(_sprites!.HandUp, u), 0f, centred: false, alpha, u);
    }

    /// <summary>The capsule caption over a point, kept 8 u inside the layer's sides and a caption below its top.</summary>
    private void PlaceCaption(Vector2 anchor, float clearance, float alpha, float u)
    {
        if (_caption is null || _captionLabel is null || _layer is null)
        {
            return;
        }

        string text = _captionLabel.Text;
        // Measuring is repeated only when the text or the scale changes; anything else that alters
        // the width, such as padding or font size, must join this test if it becomes variable.
        if (!string.Equals(text, _captionMeasuredText, StringComparison.Ordinal) || MathF.Abs(u - _captionMeasuredUnit) > 1e-5f)
        {
            _captionMeasuredText = text;
            _captionMeasuredUnit = u;
            _captionLabel.FontSize = CaptionText * u;
            _captionLabel.FontSizeMax = CaptionText * u;
            // Measured in capitals because the label draws them, and with a very wide limit so
            // that the text stays on one line.
            float measured = _captionLabel.GetPreferredValues(text.ToUpperInvariant(), 100000f, CaptionHeight * u).X;
            _captionWidth = 2f * CaptionPad * u + MathF.Ceiling(measured);
        }

        UiRect r = _layer.Rect;
        float w = _captionWidth, h = CaptionHeight * u;
        // The inner Max keeps the upper bound from falling below the lower one, which would make
        // Math.Clamp throw when the caption is wider than the layer. At u = 1, a 400 wide caption
        // in a 1920 layer is centred between 208 and 1712.
        float x = Math.Clamp(anchor.X, 8f * u + 0.5f * w, MathF.Max(8f * u + 0.5f * w, r.Width - 8f * u - 0.5f * w));
        // y is the caption's centre, so its cap of one caption height below the top leaves half a
        // caption free: 1006 in a 1080 layer, with the upper edge at 1043.
        float y = MathF.Min(anchor.Y + clearance + CaptionGap * u + 0.5f * h, r.Height - h);
        _caption.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));
        bool on = alpha > 0.001f && text.Length > 0;
        if (_caption.GameObject.ActiveSelf != on)
        {
            _caption.GameObject.SetActive(on);
        }

        // The skin's own alpha is scaled, not replaced, so plate and edge keep their translucency
        // at full strength.
        SetColour(_captionPlate!, DivuvoHudSkin.KeyGlass.WithAlpha(DivuvoHudSkin.KeyGlass.A * alpha));
        SetColour(_captionEdge!, DivuvoHudSkin.KeyEdge.WithAlpha(DivuvoHudSkin.KeyEdge.A * alpha));
        SetColour(_captionLabel, UiColor.White.WithAlpha(alpha));
    }

    private void HideLine()
    {
        Hide(_lane);
        Hide(_head);
        Hide(_start);
        foreach (Image chevron in _chevrons)
        {
            SetActive(chevron, false);
        }
    }

    private void HideTap()
    {
        Hide(_ring);
        foreach (Image pulse in _pulses)
        {
            SetActive(pulse, false);
        }
    }

    private void HideAll()
    {
        HideLine();
        HideTap();
        Hide(_hand);
        _caption?.GameObject.SetActive(false);
    }

    private Vector2 Local(Vector2 screen)
    {
        UiRect r = _layer!.Rect;
        // Takes the window point as a world position, then moves the origin to the layer's lower
        // left corner, to which the zero anchors in PlaceRect and PlaceCaption refer. In a 1920 by
        // 1080 layer with a centred pivot, local (0, 0) becomes (960, 540).
        return _layer.WorldToLocal(screen) - new Vector2(r.X, r.Y);
    }

    private static Vector2 Half(UiSprite sprite, float u) => 0.5f * u * new Vector2(sprite.Rect.Width, sprite.Rect.Height);

    /// <summary>
    /// The shadow is made first so that it lies under its body.
    /// </summary>
    private static Mark MakeMark(RectTransform parent, string name, UiSprite sprite, bool sliced) => new()
    {
        Shadow = MakeImage(parent, name + " Shadow", sprite, DivuvoTutorialView.ShadowColour, sliced),
        Body = MakeImage(parent, name, sprite, UiColor.White, sliced),
    };

    private static Image MakeImage(RectTransform parent, string name, UiSprite sprite, UiColor colour, bool sliced = false)
    {
        Image image = DivuvoHudUi.Rect(name, parent).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = colour;
        image.RaycastTarget = false;
        image.PreserveAspect = false;
        if (sliced)
        {
            image.Type = ImageType.Sliced;
            image.FillCenter = true;
        }

        return image;
    }

    private static void Place(Mark mark, Vector2 at, Vector2 size, float angle, bool centred, float alpha, float u)
    {
        // Below this strength both images are switched off and left where they were; the held last
        // picture, at about 0.003, is still above it.
        bool on = alpha > 0.001f;
        SetActive(mark.Body, on);
        SetActive(mark.Shadow, on);
        if (!on)
        {
            return;
        }

        PlaceRect(mark.Body.RectTransform, at, size, angle, centred);
        // The offset is added in the layer's axes, not turned with the mark, so shadows fall the
        // same way at any angle.
        PlaceRect(mark.Shadow.RectTransform, at + DivuvoTutorialView.ShadowOffsetDesign * u, size, angle, centred);
        Tint(mark.Body, alpha);
        SetColour(mark.Shadow, new UiColor(0f, 0f, 0f, Math.Clamp(alpha, 0f, 1f) * 0.32f));
    }

    private static void PlaceRect(RectTransform rect, Vector2 at, Vector2 size, float angle, bool centred)
    {
        // The pivot is both the point put at the position and the centre of rotation: the middle
        // if centred or without a sprite, otherwise the sprite's own.
        Vector2 pivot = centred || rect.GameObject.GetComponent<Image>()?.Sprite is not { } sprite ? new Vector2(0.5f) : sprite.Pivot;
        rect.Place(Vector2.Zero, Vector2.Zero, pivot, at, size);
        Quaternion rotation = angle == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        if (rect.LocalRotation != rotation)
        {
            rect.LocalRotation = rotation;
        }
    }

    private static void Hide(Mark mark)
    {
        SetActive(mark.Body, false);
        SetActive(mark.Shadow, false);
    }

    private static void SetActive(Image? image, bool on)
    {
        if (image is not null && image.GameObject.ActiveSelf != on)
        {
            image.GameObject.SetActive(on);
        }
    }

    private static void Tint(Image image, float alpha) => SetColour(image, new UiColor(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f)));

    private static void SetColour(Graphic graphic, UiColor colour)
    {
        // Written only on a change, as in SetActive and SetText, since these run every frame with
        // mostly equal values.
        if (graphic.Color != colour)
        {
            graphic.Color = colour;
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
    /// Eases in and out with no speed at either end: 0.25 gives 0.156 and 0.5 gives 0.5. It expects
    /// 0 to 1, so callers clamp first.
    /// </summary>
    private static float Smooth(float v) => v * v * (3f - 2f * v);

    private static float Frac(float v) => v - MathF.Floor(v);
}
