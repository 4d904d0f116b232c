/*
 * Holds the wheel editor's colours as fixed byte RGBA values, together with the helpers that adapt
 * them. Drawing code takes a constant, may fade it with WithAlpha or mix two with Blend, and
 * passes the result through Ui last, since the engine's widgets take UiColor. Nothing here changes
 * after start-up, so the helpers return new values and leave the constants as they were.
 */
using Divuvo.Engine.UI;
using Divuvo.Shipyard.Draw;

namespace Divuvo.Shipyard.View.Wheels;

/// <summary>The wheel editor's colours, shared by its picture, its drawer, its help page and its name mark.</summary>
internal static class ShipyardWheelPalette
{
    /// <summary>
    /// Shares its RGB with WSelf, WBarFill, WCoachFill, WSheet and WWindowFill, which differ only
    /// in alpha; a new base tint has to be set in all six.
    /// </summary>
    internal static readonly Rgba32 WNavy = new(43, 45, 51, 178);
    internal static readonly Rgba32 WEdge = new(255, 255, 255, 33);
    /// <summary>
    /// The accent is written out separately here and in WYellow, WPick, WPickEdge and WAction, so
    /// changing one leaves the others behind.
    /// </summary>
    internal static readonly Rgba32 WMark = new(255, 209, 31, 255);
    internal static readonly Rgba32 WWhite = new(240, 243, 246, 255);
    internal static readonly Rgba32 WDim = new(226, 231, 237, 255);
    internal static readonly Rgba32 WSelf = new(43, 45, 51, 235);
    internal static readonly Rgba32 WOff = new(138, 143, 153, 255);
    internal static readonly Rgba32 WSector = new(255, 255, 255, 17);
    internal static readonly Rgba32 WGreen = new(46, 204, 113, 255);
    internal static readonly Rgba32 WYellow = new(255, 209, 31, 255);
    internal static readonly Rgba32 WInk = new(28, 29, 33, 255);
    internal static readonly Rgba32 WRed = new(219, 41, 38, 255);
    internal static readonly Rgba32 WAmber = new(245, 184, 46, 255);
    internal static readonly Rgba32 WBarFill = new(43, 45, 51, 153);
    internal static readonly Rgba32 WBarEdge = new(255, 255, 255, 51);
    internal static readonly Rgba32 WPick = new(255, 209, 31, 107);
    internal static readonly Rgba32 WPickEdge = new(255, 209, 31, 255);
    internal static readonly Rgba32 WPickInk = new(240, 243, 246, 255);
    internal static readonly Rgba32 WAction = new(255, 209, 31, 153);
    internal static readonly Rgba32 WStepDim = new(190, 195, 204, 255);
    internal static readonly Rgba32 WStepVeil = new(255, 255, 255, 30);
    internal static readonly Rgba32 WLine = new(255, 255, 255, 20);
    internal static readonly Rgba32 WChevron = new(163, 168, 178, 255);
    internal static readonly Rgba32 WMuted = new(163, 168, 178, 255);
    internal static readonly Rgba32 WKeyLitGlass = new(57, 60, 67, 184);
    internal static readonly Rgba32 WWell = new(0, 0, 0, 46);
    internal static readonly Rgba32 WDash = new(213, 220, 228, 255);
    internal static readonly Rgba32 WGrey = new(100, 108, 118, 255);
    internal static readonly Rgba32 WGreyEdge = new(138, 146, 156, 255);
    internal static readonly Rgba32 WCoachFill = new(43, 45, 51, 214);
    internal static readonly Rgba32 WKeyLit = new(57, 60, 67, 209);
    internal static readonly Rgba32 WRowPress = new(255, 255, 255, 18);
    internal static readonly Rgba32 WSheet = new(43, 45, 51, 219);
    internal static readonly Rgba32 WWindowFill = new(43, 45, 51, 229);
    internal static readonly Rgba32 WHelpBody = new(214, 217, 223, 255);

    /// <summary>
    /// Dividing by 255f keeps the fraction that integer division would drop: WNavy's alpha 178
    /// becomes about 0.698.
    /// </summary>
    internal static UiColor Ui(Rgba32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>
    /// Scales the alpha the colour already has instead of replacing it: WDim at 0.6 gives 153, but
    /// WNavy at 0.5 gives 89.
    /// </summary>
    internal static Rgba32 WithAlpha(Rgba32 c, float a) => c with { A = (byte)Math.Clamp(Math.Round(c.A * a, MidpointRounding.ToEven), 0, 255) };

    /// <summary>
    /// Mixes all four channels, alpha included, and the cast drops fractions: WInk to WWhite at 0.5
    /// takes blue from 139.5 to 139. Keep t within 0 to 1, as nothing clamps it before the byte
    /// cast.
    /// </summary>
    internal static Rgba32 Blend(Rgba32 a, Rgba32 b, float t) =>
        new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
}
