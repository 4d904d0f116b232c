namespace Divuvo.Docks;

/// <summary>
/// The measures of a dock's sheet and card row for a screen: the sheet covers the bottom 54 % (48 % on a tablet, more
/// with large text), cards are as tall as the sheet leaves room for and 1.39 times as wide as tall; up to four cards
/// share the row's width when they would not fit at full width, more always keep their width and the row scrolls.
/// </summary>
public readonly record struct DivuvoDockLayout(float Share, float DockHeight, float CardHeight, float CardWidth, int InView, float ContentWidth,
    bool Scrolls)
{
    public const float CardSpacing = 23f;
    public const int MaximumCardsWithoutScroll = 4;

    /// <summary>The header band above the cards and the margins below them.</summary>
    public const float Chrome = 127f + 19f + 8f;

    public static DivuvoDockLayout Measure(float width, float height, int cards, float textScale, bool tablet)
    {
        float share = tablet ? 0.48f : 0.54f;
        if (textScale > 1.25f)
        {
            share = MathF.Min(share + 0.06f, 0.62f);
        }

        float dock = height * share;
        float cardHeight = MathF.Max(dock - Chrome, 120f);
        float pictureWidth = MathF.Round(cardHeight * 1.39f, MidpointRounding.ToEven);
        int n = cards;
        float cardWidth = n is >= 1 and <= MaximumCardsWithoutScroll
            ? MathF.Min(pictureWidth, MathF.Floor((width - 80f - 8f - (CardSpacing * (n - 1))) / n))
            : pictureWidth;
        float inView = MathF.Floor((width - 4f + CardSpacing) / (cardWidth + CardSpacing));
        int fit = float.IsFinite(inView) ? (int)inView : int.MinValue;
        float content = (n > 0 ? CardSpacing * (n - 1) : 0f) + (cardWidth * n) + 8f;
        return new DivuvoDockLayout(share, dock, cardHeight, cardWidth, fit, content, width - 80f < content);
    }
}
