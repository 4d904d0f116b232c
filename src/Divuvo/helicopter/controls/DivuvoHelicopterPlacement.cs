using Divuvo.Engine.UI;

namespace Divuvo.Helicopter;

/// <summary>
/// Where the helicopter's buttons go, as shares of the HUD's root (x from its left, y from its bottom): the action
/// disc square on screen in the slot the action column at the right edge keeps free for it above the Tools button,
/// raised to make room for the caption plates when a second ability shows, the second disc smaller to its left, a caption plate under each disc, and the
/// leave button left of the leftmost disc, centred on the first disc's height.
/// </summary>
public static class DivuvoHelicopterPlacement
{
    public const float SecondShare = 0.72f, CaptionShare = 0.3f, CaptionGap = 0.04f, CaptionWidth = 1.2f, PairGap = 0.3f;
    public const float AboveTools = 0.016f;

    /// <summary>The action disc, square on a root of <paramref name="rootWidth"/> by <paramref name="rootHeight"/>
    /// pixels, 1.6 Tools buttons high within 0.12..0.24 of the root's height: right-aligned on the foot of the slot
    /// the action column reserved for it (<paramref name="slot"/>, in root shares), or, with no slot granted, just
    /// above the Tools button and right-aligned with it.</summary>
    public static UiRect Disc(UiRect tools, float rootWidth, float rootHeight, UiRect slot = default)
    {
        float h = Math.Clamp(tools.Height * 1.6f, 0.12f, 0.24f);
        float w = h * rootHeight / rootWidth;
        return slot.Width > 0f
            ? new UiRect(slot.X + slot.Width - w, slot.Y, w, h)
            : new UiRect(tools.X + tools.Width - w, tools.Y + tools.Height + AboveTools, w, h);
    }

    /// <summary>Where the stick's idle hint stands across its area (the left half of the root), as a share of that
    /// area's width: 0.42, moved right just so far that the hint's ring (1.25 stick radii of
    /// <paramref name="radiusShare"/> of the root's height) keeps a gap of a tenth of a radius right of the speed
    /// lever's column, whose right edge is <paramref name="leverRight"/> of the root's width (0: no lever showing);
    /// never past 0.8, so on a very narrow window the hint still stands in its area.</summary>
    public static float HintAcross(float leverRight, float radiusShare, float rootWidth, float rootHeight)
    {
        const float across = 0.42f;
        if (leverRight <= 0f || rootWidth <= 0f || rootHeight <= 0f)
        {
            return across;
        }

        float ring = 1.35f * radiusShare * rootHeight;
        float clear = ((leverRight * rootWidth) + ring) / (0.5f * rootWidth);
        return Math.Clamp(clear, across, 0.8f);
    }

    /// <summary>The height the action column is asked to keep free for the disc of height <paramref name="disc"/>:
    /// the disc, and with the pair the caption plate and its gap under it.</summary>
    public static float Reserve(float disc, bool pair) => pair ? (1f + CaptionShare + CaptionGap) * disc : disc;

    /// <summary>A rectangle given as a share of a layer carried into the shares of the root the layer covers
    /// <paramref name="layer"/> of.</summary>
    public static UiRect InRoot(UiRect inLayer, UiRect layer) =>
        new(layer.X + (inLayer.X * layer.Width), layer.Y + (inLayer.Y * layer.Height), inLayer.Width * layer.Width, inLayer.Height * layer.Height);

    /// <summary>The call button's place in the row right of the Ships key (<paramref name="ships"/>, the row's
    /// <paramref name="pitch"/>, shares of the root): one pitch right of the Ships key, or one pitch right of
    /// <paramref name="neighbour"/>, the row key it keeps right of, when that reaches further; as large as the Ships key
    /// and level with it. Where it would run into the card of the tool in hand (<paramref name="toolSlot"/>) it stands
    /// one row up over the Ships key instead, the row's gap turned upright on a root of <paramref name="rootWidth"/> by
    /// <paramref name="rootHeight"/>.</summary>
    public static UiRect Call(UiRect ships, float pitch, UiRect? neighbour, UiRect? toolSlot, float rootWidth, float rootHeight)
    {
        float x = ships.X + pitch;
        if (neighbour is { } n)
        {
            x = MathF.Max(x, n.X + pitch);
        }

        float gap = pitch - ships.Width;
        if (toolSlot is { } t && x + ships.Width > t.X - (0.25f * gap))
        {
            return new UiRect(ships.X, ships.Y + ships.Height + (gap * rootWidth / MathF.Max(rootHeight, 1f)), ships.Width, ships.Height);
        }

        return new UiRect(x, ships.Y, ships.Width, ships.Height);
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
