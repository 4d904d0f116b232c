using Divuvo.Engine.UI;

namespace Divuvo.Hud.Shot;

/// <summary>Where the parts of the screenshot card go, in canvas units from the card's lower-left corner, for a layer
/// of a given size and a preview of a given aspect (width / height). Pure arithmetic, so the view only applies it.</summary>
public readonly record struct DivuvoShotCardLayout(
    float Width,
    float Height,
    UiRect PreviewFrame,
    float PreviewInset,
    UiRect PreviewUv,
    UiRect Send,
    UiRect Title,
    UiRect Close,
    float TitleFontSize,
    float SendFontSize)
{
    public const float CardHeightShare = 0.17f;
    public const float CardMaxWidthShare = 0.4f;
    public const float CardGapShare = 0.012f;
    public const float CardPadding = 0.07f;
    public const float CardMiddleWidth = 1.75f;
    public const float CardCloseVisual = 0.38f;
    public const float PreviewMinAspect = 1f;
    public const float PreviewMaxAspect = 2.2f;
    public const float WordmarkWidthShare = 0.18f;
    public const float WordmarkMarginShare = 0.025f;

    /// <summary>Lays the card out for a layer (a picture aspect that is not positive counts as 2) <paramref name="layerWidth"/> × <paramref name="layerHeight"/>. The close
    /// column is at least <paramref name="closeHitWidth"/> wide (the close key's finger-sized hit area, 0 without one);
    /// the texts grow with the player's text scale up to 1.2.</summary>
    public static DivuvoShotCardLayout Compute(float layerWidth, float layerHeight, float previewAspect, float closeHitWidth, float textScale)
    {
        previewAspect = previewAspect > 0f ? previewAspect : 2f;
        float cardH = CardHeightShare * layerHeight;
        float closeW = CardCloseVisual * cardH;
        float pad = CardPadding * cardH;
        float closeColumn = MathF.Max(closeW + pad, closeHitWidth);
        float previewH = cardH - (2f * pad);
        float aspect = Math.Clamp(previewAspect, PreviewMinAspect, PreviewMaxAspect);
        float previewW = previewH * aspect;
        float middle = CardMiddleWidth * cardH;
        float total = closeColumn + middle + (2f * pad) + previewW;
        float widest = CardMaxWidthShare * layerWidth;
        if (total > widest)
        {
            // A narrow screen takes room from the text column first, then squares the preview.
            middle = MathF.Max(1.1f * cardH, widest - closeColumn - (2f * pad) - previewW);
            previewW = MathF.Max(previewH, widest - closeColumn - (2f * pad) - middle);
            total = closeColumn + middle + (2f * pad) + previewW;
        }

        float inset = MathF.Max(1f, 0.012f * cardH);
        // The picture fills its frame and is cropped, never squeezed.
        float shown = previewW / previewH;
        float r = shown / MathF.Max(previewAspect, 0.01f);
        UiRect uv = r >= 1f ? new UiRect(0f, (1f - (1f / r)) / 2f, 1f, 1f / r) : new UiRect((1f - r) / 2f, 0f, r, 1f);
        float x2 = (2f * pad) + previewW;
        var send = new UiRect(x2, pad, middle - pad, previewH / 2f);
        var title = new UiRect(x2, pad + (previewH / 2f) + (pad / 2f), middle - pad, previewH - (previewH / 2f) - (pad / 2f));
        var close = new UiRect(total - (closeColumn / 2f) - (closeW / 2f), (cardH - closeW) / 2f, closeW, closeW);
        float s = MathF.Min(textScale, 1.2f);
        return new DivuvoShotCardLayout(total, cardH, new UiRect(pad, pad, previewW, previewH), inset, uv, send, title, close,
            0.2f * cardH * s, 0.165f * cardH * s);
    }

    /// <summary>The same card with every part raised by <paramref name="height"/> units (over a band along its foot).</summary>
    public DivuvoShotCardLayout Raised(float height) => height == 0f ? this : this with
    {
        PreviewFrame = Up(PreviewFrame, height), Send = Up(Send, height), Title = Up(Title, height), Close = Up(Close, height),
    };

    private static UiRect Up(UiRect r, float height) => new(r.X, r.Y + height, r.Width, r.Height);

    /// <summary>The wordmark's width and margin on a preview of this width: a share of the picture inside the frame.</summary>
    public (float Width, float Margin) Wordmark()
    {
        float inner = PreviewFrame.Width - (2f * PreviewInset);
        return (WordmarkWidthShare * inner, WordmarkMarginShare * inner);
    }
}
