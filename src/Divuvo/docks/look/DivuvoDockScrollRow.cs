/*
 * Passes position and stopping straight through to the scroller, and works out the hidden width
 * afresh on each read.
 */
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Docks;

/// <summary>A dock's horizontal scroller as the row its pager turns.</summary>
public sealed class DivuvoDockScrollRow(ScrollRect scroll, RectTransform cards) : IDivuvoDockRow
{
    public float Position
    {
        get => scroll.HorizontalNormalizedPosition;
        set => scroll.HorizontalNormalizedPosition = value;
    }

    /// <summary>
    /// Cards 1500 wide in a 1000 viewport give 500; a row narrower than its viewport gives 0, not a
    /// negative width.
    /// </summary>
    public float Hidden => !scroll.Enabled || scroll.Viewport is not { } viewport ? 0f : MathF.Max(0f, cards.Rect.Width - viewport.Rect.Width);

    public void StopMovement() => scroll.StopMovement();
}
