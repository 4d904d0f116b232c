using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Skin;

namespace Divuvo.Docks;

/// <summary>
/// The top-left line of a card: the in-use badge hugging its words, and the rent clock chip beside it, tucked under the
/// badge's right end so the two read as one line. The chip is a row (its icon, then its figures) that takes its width
/// from what it holds; the line pins both along the card's top band, and every write happens only when a value changed,
/// so laying it out each frame costs nothing while it rests.
/// </summary>
public sealed class DivuvoDockBadgeLine
{
    /// <summary>How much of the badge's height the chip reaches under it, and the gap its figures keep from the badge.</summary>
    public const float Under = 0.62f, Gap = 0.25f;

    /// <summary>The band of the card the line lies in: from this share of its height to <see cref="Top"/>, this far in.</summary>
    public const float Left = 0.04f, Bottom = 0.855f, Top = 0.96f;

    private readonly RectTransform _card;
    private readonly Image _clock;
    private readonly TextLabel _figures;
    private readonly HorizontalLayoutGroup _row;
    private readonly LayoutElement _iconWidth;
    private RectTransform? _badge;
    private TextLabel? _words;
    private bool _inUse;
    private string? _measuredText;
    private float _measuredSize = -1f, _wordsWidth;

    private DivuvoDockBadgeLine(RectTransform card, Image clock, TextLabel figures, HorizontalLayoutGroup row, LayoutElement iconWidth)
    {
        _card = card;
        _clock = clock;
        _figures = figures;
        _row = row;
        _iconWidth = iconWidth;
    }

    /// <summary>The clock chip's plate.</summary>
    public Image Clock => _clock;

    /// <summary>The clock chip's figures.</summary>
    public TextLabel Figures => _figures;

    /// <summary>The badge is in use on the line now.</summary>
    public bool InUse => _inUse;

    /// <summary>Dresses the rent clock chip <paramref name="clock"/> of <paramref name="card"/> (its icon and figures under
    /// it) as a row that fits its contents, and makes the card's line.</summary>
    public static DivuvoDockBadgeLine Dress(RectTransform card, Image clock, Image icon, TextLabel figures)
    {
        clock.Color = DivuvoDockSkin.ClockChip;
        HorizontalLayoutGroup row = clock.GameObject.GetComponent<HorizontalLayoutGroup>() ?? clock.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleLeft;
        row.ChildControlWidth = true;
        row.ChildControlHeight = true;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = true;
        ContentSizeFitter fitter = clock.GameObject.GetComponent<ContentSizeFitter>() ?? clock.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;

        icon.Transform.SetSiblingIndex(0);
        icon.Color = DivuvoHudSkin.Yellow;
        icon.PreserveAspect = true;
        LayoutElement iconWidth = icon.GameObject.GetComponent<LayoutElement>() ?? icon.GameObject.AddComponent<LayoutElement>();

        figures.Color = UiColor.White;
        figures.Alignment = TextAlignment.Left;
        figures.Margins = Vector4.Zero;
        var line = new DivuvoDockBadgeLine(card, clock, figures, row, iconWidth);
        line.Size(1f);
        line.Lay();
        return line;
    }

    /// <summary>The figures' sizes for the text scale, and the icon's width with them.</summary>
    public void Size(float textScale)
    {
        DivuvoDockSkin.SizeClock(_figures, textScale);
        float width = 1.4f * 26f * textScale;
        if (!Near(_iconWidth.PreferredWidth, width) || !Near(_iconWidth.MinWidth, width))
        {
            _iconWidth.PreferredWidth = width;
            _iconWidth.MinWidth = width;
        }
    }

    /// <summary>The card's key as it is now: <paramref name="inUse"/> when it is the in-use badge.</summary>
    public void Key(RectTransform badge, TextLabel words, bool inUse)
    {
        _badge = badge;
        _words = words;
        _inUse = inUse;
        Lay();
    }

    /// <summary>Lays out the badge and the clock chip; run after the card's layout, every frame while its dock shows.</summary>
    public void Lay()
    {
        float a = _figures.FontSizeMax;
        float b = _card.Rect.Height * (Top - Bottom);
        if (b < 1f)
        {
            b = a * 1.7f;
        }

        bool badge = _inUse && _badge is not null && _words is not null && _clock.GameObject.ActiveSelf;
        RectTransform chip = _clock.RectTransform;
        if (badge)
        {
            float badgeWidth = (0.84f * b) + WordsWidth(_words!);
            Pin(_badge!, 0f, badgeWidth);
            int badgeIndex = _badge!.GetSiblingIndex();
            if (ReferenceEquals(_badge.Parent, chip.Parent) && badgeIndex < chip.GetSiblingIndex())
            {
                chip.SetSiblingIndex(badgeIndex);
            }

            Pin(chip, badgeWidth - (Under * b), chip.SizeDelta.X);
        }
        else
        {
            Pin(chip, 0f, chip.SizeDelta.X);
        }

        int left = (int)MathF.Round(badge ? (Gap * b) + (Under * b) - (0.31f * a) : a * 0.14f, MidpointRounding.ToEven);
        int right = (int)MathF.Round(0.6f * a, MidpointRounding.ToEven);
        RectPadding padding = _row.Padding;
        if (padding.Left != left || padding.Right != right)
        {
            _row.Padding = padding with { Left = left, Right = right };
        }

        float spacing = -0.07f * a;
        if (!Near(_row.Spacing, spacing))
        {
            _row.Spacing = spacing;
        }
    }

    /// <summary>Pins <paramref name="rect"/> along the card's top band, <paramref name="left"/> units in from the band's
    /// start and <paramref name="width"/> wide, standing on its middle.</summary>
    private static void Pin(RectTransform rect, float left, float width)
    {
        var min = new Vector2(Left, Bottom);
        var max = new Vector2(Left, Top);
        var pivot = new Vector2(0f, 0.5f);
        var at = new Vector2(left, 0f);
        var size = new Vector2(width, 0f);
        if (Moved(rect.AnchorMin, min) || Moved(rect.AnchorMax, max) || Moved(rect.Pivot, pivot) || Moved(rect.AnchoredPosition, at) || Moved(rect.SizeDelta, size))
        {
            rect.AnchorMin = min;
            rect.AnchorMax = max;
            rect.Pivot = pivot;
            rect.SizeDelta = size;
            rect.AnchoredPosition = at;
        }
    }

    /// <summary>The words' width at the size they are drawn at, measured once per text and size.</summary>
    private float WordsWidth(TextLabel words)
    {
        float basis = words.EnableAutoSizing ? words.FontSizeMax : words.FontSize;
        float size = words.FontSize > 0f ? words.FontSize : basis;
        string text = words.Text;
        if (!string.Equals(text, _measuredText, StringComparison.Ordinal) || !Near(size, _measuredSize))
        {
            _measuredText = text;
            _measuredSize = size;
            _wordsWidth = words.PreferredWidth * (basis > 0f ? size / basis : 1f);
        }

        return _wordsWidth;
    }

    private static bool Moved(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) >= 1e-10f;

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
