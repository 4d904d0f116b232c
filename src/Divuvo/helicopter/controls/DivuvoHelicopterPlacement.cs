using Divuvo.Engine.UI;

namespace Divuvo.Helicopter;

/// <summary>
/// Where the helicopter's buttons go, as shares of the HUD's root (x from its left, y from its bottom): the action
/// disc square on screen just above the bottom bar, its right edge a small gap left of the Tools button (the column of
/// quick tools stands over the Tools button itself), raised to make room for the caption
/// plates when a second ability shows, the second disc smaller to its left, a caption plate under each disc, and the
/// leave button left of the leftmost disc, centred on the first disc's height.
/// </summary>
public static class DivuvoHelicopterPlacement
{
    public const float SecondShare = 0.72f, CaptionShare = 0.3f, CaptionGap = 0.04f, CaptionWidth = 1.2f, PairGap = 0.3f;
    public const float AboveTools = 0.016f, BesideTools = 0.01f;

    /// <summary>The action disc, square on a root of <paramref name="rootWidth"/> by <paramref name="rootHeight"/>
    /// pixels, 1.6 Tools buttons high within 0.12..0.24 of the root's height.</summary>
    public static UiRect Disc(UiRect tools, float rootWidth, float rootHeight)
    {
        float h = Math.Clamp(tools.Height * 1.6f, 0.12f, 0.24f);
        float w = h * rootHeight / rootWidth;
        return new UiRect(tools.X - BesideTools - w, tools.Y + tools.Height + AboveTools, w, h);
    }

    /// <summary>The first disc raised by the caption plate under it when the pair shows.</summary>
    public static UiRect PairFirst(UiRect disc) => new(disc.X, disc.Y + ((CaptionShare + CaptionGap) * disc.Height), disc.Width, disc.Height);

    /// <summary>The second disc: 0.72 of the first's size, left of it with a gap of 0.3 of its width, bottoms aligned.</summary>
    public static UiRect Second(UiRect first) =>
        new(first.X - (PairGap * first.Width) - (SecondShare * first.Width), first.Y, SecondShare * first.Width, SecondShare * first.Height);

    /// <summary>A caption plate under a disc: 1.2 of its width, its right edge at most at the disc's, its height 0.3
    /// of the first disc's height <paramref name="firstHeight"/>, a gap of 0.04 of it above.</summary>
    public static UiRect Caption(UiRect disc, float firstHeight)
    {
        float width = CaptionWidth * disc.Width;
        float x = MathF.Min(disc.X + (disc.Width / 2f) - (width / 2f), disc.X + disc.Width - width);
        return new UiRect(x, disc.Y - (CaptionGap * firstHeight) - (CaptionShare * firstHeight), width, CaptionShare * firstHeight);
    }

    /// <summary>The leave button of size <paramref name="size"/> (width, height in root shares) left of the disc
    /// <paramref name="leftmost"/> by a fifth of its own width, centred on the first disc's height.</summary>
    public static UiRect Leave(UiRect leftmost, UiRect first, (float Width, float Height) size) =>
        new(leftmost.X - (1.2f * size.Width), first.Y + (first.Height / 2f) - (size.Height / 2f), size.Width, size.Height);

    /// <summary>The leave button's size: a square as high as the Tools button on screen, or (0.07, 0.13) without one.</summary>
    public static (float Width, float Height) LeaveSize(UiRect? tools, float rootWidth, float rootHeight) =>
        tools is { Height: > 0f } t && rootWidth > 0f ? (rootHeight * t.Height / rootWidth, t.Height) : (0.07f, 0.13f);
}
