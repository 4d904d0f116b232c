using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud;
using Divuvo.Hud.Skin;
using Divuvo.Hud.Template;
using Divuvo.Screens.Kit;

namespace Divuvo.Plane;

/// <summary>
/// The caption that names the air layer a plane has climbed or dived into: a glass capsule with centred white text at
/// the top of the HUD, fading in over a quarter second and out from 1.95 s to 2.4 s.
/// </summary>
public sealed class DivuvoPlaneSkyCaption
{
    /// <summary>The colour of the pill behind a caption or the world event's notice: the HUD's key glass.</summary>
    public static UiColor PlaneEventPillColour => DivuvoHudSkin.KeyGlass;

    /// <summary>How long a caption stands, fade-out included.</summary>
    public const float Seconds = 2.4f;

    /// <summary>The caption's font size without the HUD's world-event line to take it from.</summary>
    public const float FontSize = 30f;

    /// <summary>The caption's words are this much larger than the world-event line's.</summary>
    public const float FontOverLine = 1.35f;

    /// <summary>The caption's font is never smaller than this share of the screen's height.</summary>
    public const float FontLeastShare = 0.05f;

    /// <summary>Where the caption stands without the HUD's world-event line: this far under the top of the screen,
    /// UI units.</summary>
    public const float StandsUnderTop = 132f;

    private readonly RectTransform _rect;
    private readonly Image _pill;
    private readonly TextLabel _words;
    private readonly TextLabel? _eventLine;
    private float _age = -1f;
    private bool _moved, _hiddenNow;

    private DivuvoPlaneSkyCaption(RectTransform rect, Image pill, TextLabel words, TextLabel? eventLine)
    {
        _rect = rect;
        _pill = pill;
        _words = words;
        _eventLine = eventLine;
    }

    /// <summary>How far under the screen's top the caption's top stands (UI units): centred where the HUD's
    /// world-event line is, or 1.7 of its rows under it while that line shows a notice.</summary>
    public float UnderTop
    {
        get
        {
            if (_eventLine is not { IsDestroyed: false } line || _rect.Parent is not RectTransform root)
            {
                return StandsUnderTop;
            }

            Span<Vector3> corners = stackalloc Vector3[4];
            line.RectTransform.GetWorldCorners(corners);
            Vector3 bottom = root.InverseTransformPoint((corners[0] + corners[3]) / 2f), top = root.InverseTransformPoint((corners[1] + corners[2]) / 2f);
            float rowHeight = MathF.Abs(top.Y - bottom.Y), fromTop = root.Rect.YMax - ((top.Y + bottom.Y) / 2f);
            if (line.Enabled && line.Color.A > 0.05f && !string.IsNullOrEmpty(line.Text))
            {
                float scale = line.RectTransform.Rect.Height > 0f ? rowHeight / line.RectTransform.Rect.Height : 1f;
                fromTop += 1.7f * MathF.Max(rowHeight, line.FontSize * 1.3f * scale);
            }

            return fromTop - (_rect.SizeDelta.Y / 2f);
        }
    }

    /// <summary>The pill's size as last laid out round its words, UI units.</summary>
    public Vector2 Size => _rect.SizeDelta;

    /// <summary>Seconds since the caption was shown; −1 while hidden.</summary>
    public float Age => _age;

    public string Text => _words.Text;

    public bool Shown => _age >= 0f && _pill.Enabled;

    public bool IsDestroyed => _rect.IsDestroyed;

    /// <summary>The capsule on the HUD's gameplay root, hidden; throws when the HUD has no main view.</summary>
    public static DivuvoPlaneSkyCaption Create(DivuvoHudView? hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        if (hud.MainView is not { IsDestroyed: false } main || main.GameObject.Transform.Parent is not RectTransform root)
        {
            throw new InvalidOperationException("HUD has no gameplay root to put the sky caption into");
        }

        RectTransform rect = DivuvoHudUi.Rect("Plane Sky Caption", root);
        rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -132f), new Vector2(520f, 54f));
        Image pill = rect.GameObject.AddComponent<Image>();
        pill.Color = PlaneEventPillColour;
        pill.RaycastTarget = false;
        DivuvoHudSkin.AsCapsule(pill, edge: false);
        TextLabel words = DivuvoHudUi.Label(DivuvoHudUi.Stretch("Plane Sky Caption Words", rect), string.Empty, FontSize, UiColor.White);
        words.Bold = true;
        var caption = new DivuvoPlaneSkyCaption(rect, pill, words, main.WorldEventLabel);
        caption.Hide();
        return caption;
    }

    /// <summary>Times the caption stepped off the plane, and frames it stood hidden for want of room beside it.</summary>
    public (int Moves, int Hidden) KeptClear { get; private set; }

    /// <summary>The caption stands off its place, under or over the plane.</summary>
    public bool Moved => _moved;

    /// <summary>Shows a caption from the start of its fade-in, sized to its text.</summary>
    public void Show(string text)
    {
        _words.Text = text;
        _age = 0f;
        _moved = _hiddenNow = false;
        float font = CaptionFontSize();
        _words.FontSize = font;
        // The pill fits the words as laid out, with a margin; no words at all leave a pill of eight letters.
        _words.ForceMeshUpdate();
        Vector2 words = new(_words.TextBounds.Width, _words.TextBounds.Height);
        if (!(words.X > 0f) || !(words.Y > 0f))
        {
            words = new Vector2(8f, 1.2f) * font;
        }

        _rect.SizeDelta = words + (new Vector2(1.1f, 0.6f) * font);
        _rect.AnchoredPosition = new Vector2(0f, -UnderTop);
        Apply(0f);
    }

    /// <summary>The words' size: 1.35 times the world-event line's, and at least 5 % of the screen's height.</summary>
    private float CaptionFontSize()
    {
        float font = _eventLine is { IsDestroyed: false } line ? FontOverLine * line.FontSize : FontSize;
        return _rect.Parent is RectTransform root && root.Rect.Height > 0f ? MathF.Max(font, FontLeastShare * root.Rect.Height) : font;
    }

    /// <summary>Lays out, unseen, every glyph the captions and the altitude readout can use in the language in force,
    /// so the first real caption finds them all in the font's atlas and does not stall the flight. The caption stays
    /// hidden and empty.</summary>
    public void Warm(Func<string, string> text, string language)
    {
        var all = new System.Text.StringBuilder("0123456789,.\u00B0 ");
        for (int layer = 0; layer <= DivuvoPlaneAir.TopLayer; layer++)
        {
            all.Append(DivuvoPlaneAir.Caption(layer, 13000f, text, language)).Append(' ');
        }

        all.Append(DivuvoPlaneAir.Readout(795f, text, language)).Append(' ').Append(DivuvoPlaneAir.Readout(4600f, text, language)).Append(' ');
        _words.FontSize = CaptionFontSize();
        _words.Text = all.ToString();
        _words.ForceMeshUpdate();
        _words.Text = string.Empty;
    }

    /// <summary>Hides it at once.</summary>
    public void Hide()
    {
        _age = -1f;
        _moved = _hiddenNow = false;
        _pill.Enabled = false;
        _words.Enabled = false;
    }

    /// <summary>Ages and fades a shown caption by the frame's unscaled time. While the loading screen still covers
    /// the flight (<paramref name="unseen"/>) its time does not start: it waits, hidden, at its first moment, so the
    /// player sees it whole once the flight shows.</summary>
    public void Step(float dt, bool unseen = false)
    {
        if (_age < 0f)
        {
            return;
        }

        if (unseen)
        {
            _age = 0f;
            Apply(0f);
            return;
        }

        _age += Math.Clamp(dt, 0f, 0.1f);
        if (_age > Seconds)
        {
            Hide();
            return;
        }

        Apply(_hiddenNow ? 0f : Fade(_age));
    }

    /// <summary>
    /// Keeps a shown caption off the plane: the plane's points as drawn (world metres) are read under the caption's
    /// strip (a little wider than it) through the camera's view; a caption that would cover them steps under the
    /// plane, or over it, keeping within 20 % and 86 % of the screen's height, and stands hidden for the frame when
    /// neither has room. Once moved it stays moved while the plane is under its strip. With the flying piece's
    /// <paramref name="mask"/> built for these points, only that piece counts: pieces shed in flight fall away under
    /// the caption without pushing it about.
    /// </summary>
    public void KeepClear(Framing.DivuvoCameraFraming view, ReadOnlySpan<Native.NativeApi.ShipRenderVertex> plane, PlanePieces? mask = null)
    {
        if (_age < 0f || _rect.Parent is not RectTransform root || view.Width <= 0f || view.Height <= 0f)
        {
            return;
        }

        UiRect screen = root.Rect;
        float w = _rect.SizeDelta.X, h = _rect.SizeDelta.Y;
        if (screen.Width <= 0f || screen.Height <= 0f)
        {
            return;
        }

        // The strip under the caption, in the world's metres.
        float half = (0.5f * w / screen.Width) + 0.06f;
        float left = view.CentreX + ((-half) * view.Width), right = view.CentreX + (half * view.Width);
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        bool masked = mask is not null && mask.MaskPoints == plane.Length;
        for (int i = 0; i < plane.Length; i++)
        {
            ref readonly Native.NativeApi.ShipRenderVertex p = ref plane[i];
            if ((!masked || mask!.InMain(i)) && float.IsFinite(p.X) && float.IsFinite(p.Y) && p.X >= left && p.X <= right)
            {
                low = MathF.Min(low, p.Y);
                high = MathF.Max(high, p.Y);
            }
        }

        float bottom = screen.Height - UnderTop - h;
        float toUi = screen.Height / view.Height, viewBottom = view.CentreY - (0.5f * view.Height);
        bool room = ClearOf(bottom, h, float.IsFinite(low) ? (low - viewBottom) * toUi : float.NaN, (high - viewBottom) * toUi, screen.Height,
            ref _moved, out float centre, out string? way);
        if (way is not null)
        {
            KeptClear = (KeptClear.Moves + 1, KeptClear.Hidden);
            System.Globalization.CultureInfo c = System.Globalization.CultureInfo.InvariantCulture;
            Engine.Logging.Log.Info("DIVUVO_MVP_PLANE_SKY_CAPTION moved=" + way + " plane=" + ((low - viewBottom) * toUi).ToString("0", c) + ".."
                + ((high - viewBottom) * toUi).ToString("0", c) + " capsule=" + (centre - (h / 2f)).ToString("0", c) + ".." + (centre + (h / 2f)).ToString("0", c));
        }

        _hiddenNow = !room;
        if (!room)
        {
            KeptClear = (KeptClear.Moves, KeptClear.Hidden + 1);
            Apply(0f);
            return;
        }

        _rect.AnchoredPosition = new Vector2(0f, centre + (h / 2f) - screen.Height);
        Apply(Fade(_age));
    }

    /// <summary>Where a caption of height <paramref name="h"/> standing at <paramref name="bottom"/> goes beside a plane
    /// drawn from <paramref name="low"/> to <paramref name="high"/> (all UI units from the screen's bottom, the plane's
    /// NaN when none is under it) on a screen <paramref name="screen"/> high: its centre, or false when neither under
    /// nor over the plane has room. <paramref name="way"/> names the step ("under" or "over") the first time it
    /// leaves its place.</summary>
    public static bool ClearOf(float bottom, float h, float low, float high, float screen, ref bool moved, out float centre, out string? way)
    {
        centre = bottom + (h / 2f);
        way = null;
        if (float.IsNaN(low))
        {
            moved = false;
            return true;
        }

        if (!moved && (bottom > high + (0.01f * screen) || bottom + h < low - (0.01f * screen)))
        {
            return true;
        }

        float under = low - (0.04f * screen), over = high + (0.04f * screen);
        if (under - h >= 0.2f * screen)
        {
            centre = under - (h / 2f);
        }
        else if (over + h <= 0.86f * screen)
        {
            centre = over + (h / 2f);
        }
        else
        {
            return false;
        }

        if (!moved)
        {
            moved = true;
            way = centre < bottom + (h / 2f) ? "under" : "over";
        }

        return true;
    }

    /// <summary>In over a quarter second, out from 1.95 s to 2.4 s.</summary>
    public static float Fade(float age) => DivuvoOfferUi.Smooth(MathF.Min(1f, 4f * age)) * (1f - DivuvoOfferUi.Smooth((age - 1.95f) / 0.45f));

    private void Apply(float fade)
    {
        // The caption stands in the world-event line's place: with that line gone or switched off with its view,
        // there is no caption.
        bool on = fade > 0.01f && _eventLine is { IsDestroyed: false } line && line.GameObject.ActiveInHierarchy;
        _pill.Enabled = on;
        _words.Enabled = on;
        if (!on)
        {
            return;
        }

        UiColor glass = PlaneEventPillColour;
        _pill.Color = glass.WithAlpha(glass.A * fade);
        _words.Color = new UiColor(1f, 1f, 1f, fade);
    }
}
