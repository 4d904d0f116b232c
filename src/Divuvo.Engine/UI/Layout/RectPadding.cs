namespace Divuvo.Engine.UI.Layout;

/// <summary>Padding inside a layout group, in whole canvas units.</summary>
public readonly record struct RectPadding(int Left, int Right, int Top, int Bottom)
{
    public int Horizontal => Left + Right;

    public int Vertical => Top + Bottom;

    /// <summary>
    /// Splits total paddings: left = p / 2 (toward zero), right = p − left; top = q / 2, bottom = q − top.
    /// </summary>
    public static RectPadding Split(int horizontal, int vertical)
    {
        var left = horizontal / 2;
        var top = vertical / 2;
        return new RectPadding(left, horizontal - left, top, vertical - top);
    }
}
