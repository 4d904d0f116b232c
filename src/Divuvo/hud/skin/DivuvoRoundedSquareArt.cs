using System.Numerics;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Skin;

/// <summary>The catalogue's rounded-square art: a 64 × 64 white rounded square with 16-pixel corners, filled or as a
/// ring, drawn sliced by the pause panel, the catalogue's panels, buttons and cards, and the legacy controls.</summary>
public static class DivuvoRoundedSquareArt
{
    private static UiSprite? _fill, _edge;

    /// <summary>The card and key fill (the catalogue's panel, button, card and input fill), drawn sliced: a 64 × 64 white rounded square with 16-pixel corners (about 29
    /// units at the 0.55 multiplier), so the rectangular glow and accent barely cross its corners.</summary>
    public static UiSprite Fill => _fill is { Texture.IsAlive: true } ? _fill : _fill = RoundedSquare("Pause Skin Fill", 0f);

    /// <summary>The secondary key's outline (the catalogue's panel and button outline), drawn sliced: the same shape as
    /// a 3-pixel ring.</summary>
    public static UiSprite Edge => _edge is { Texture.IsAlive: true } ? _edge : _edge = RoundedSquare("Pause Skin Edge", 3f);

    /// <summary>The rounded square's pixels: white, its coverage as alpha; a ring <paramref name="ring"/> pixels wide
    /// when above zero.</summary>
    public static byte[] RoundedSquarePixels(float ring) => DivuvoOfferArt.Paint(64, 64, (x, y, w, h) =>
    {
        float d = DivuvoOfferArt.RoundRect(x, y, 32f, 32f, 31f, 31f, 16f);
        float cover = DivuvoOfferArt.Cover(d) * (ring > 0f ? DivuvoOfferArt.Cover(-d - ring) : 1f);
        return new Engine.Graphics.Color32(255, 255, 255, DivuvoOfferArt.Byte(cover));
    });

    private static UiSprite RoundedSquare(string name, float ring) =>
        DivuvoOfferArt.MakeFrom(name, RoundedSquarePixels(ring), 64, 64, new Vector4(16f));
}
