using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Tools.Explosives;

/// <summary>
/// Pixel TNT's five layers over its own atlas (<see cref="DivuvoPixelTntArt"/>), drawn by sorting order: target marks
/// (46), hole rims (47), the back glows, smoke and trails (48), the crates (50) and the front effects (52); the
/// fireball splash layer sits between the back and the crates at 49. Quads come in four kinds: plain cells, ribbons of
/// four free corners, smoke and flames. The layers draw with the plain sprite shader, so a quad's heat is folded into
/// its colour here (a hot quad turns towards a warm white) and its light share, already given by the colours the
/// drawing lights with the scene, is not needed further.
/// </summary>
public sealed class DivuvoPixelTntVfx : DivuvoToolQuadLayers
{
    public const int Marks = 0, Rims = 1, Back = 2, Cubes = 3, Effects = 4;
    public const int MarksSortingOrder = 46, RimsSortingOrder = 47, BackSortingOrder = 48, CubesSortingOrder = 50, EffectsSortingOrder = 52;

    public DivuvoPixelTntVfx(ShaderRegistry? shaders)
        : base("Pixel TNT", shaders, -1, null, DivuvoPixelTntArt.CreateTexture,
            ("Pixel TNT Marks", 1024, MarksSortingOrder), ("Pixel TNT Rims", 2560, RimsSortingOrder), ("Pixel TNT Back", 4096, BackSortingOrder),
            ("Pixel TNT Cubes", 1536, CubesSortingOrder), ("Pixel TNT Effects", 4096, EffectsSortingOrder))
    {
    }

    /// <summary>The pixel TNT clock of the frame being drawn.</summary>
    public float Clock { get; private set; }

    /// <summary>Quads turned away because a layer was full, over the object's life.</summary>
    public long QuadsRefused { get; private set; }

    public DivuvoToolQuadLayer LayerAt(int layer) => Layer(layer);

    /// <summary>Opens a frame at the pixel TNT clock: every layer empty.</summary>
    public void Begin(float clock)
    {
        Clock = clock;
        Begin();
    }

    /// <summary>Uploads the frame's quads (an empty layer is hidden) and counts what the full layers refused.</summary>
    public new void End()
    {
        QuadsRefused += QuadsDropped;
        base.End();
    }

    /// <summary>A cell of the atlas around <paramref name="centre"/>, turned by <paramref name="radians"/>; a negative
    /// half extent mirrors it.</summary>
    public void Add(int layer, in Vector4 uv, Vector2 centre, Vector2 half, float radians, Color32 colour, float heat, float light) =>
        Layer(layer).Add(uv, centre, half, radians, Hot(colour, heat));

    /// <summary>A strip piece from its old edge (tinted <paramref name="old"/>) to its new edge (tinted
    /// <paramref name="fresh"/>), soft from left to right.</summary>
    public void AddRibbon(int layer, Vector2 oldLeft, Vector2 oldRight, Vector2 newRight, Vector2 newLeft, Color32 old, Color32 fresh, float light) =>
        Layer(layer).AddCorners(DivuvoPixelTntArt.RibbonCell, oldLeft, oldRight, newRight, newLeft, old, old, fresh, fresh);

    /// <summary>A puff of smoke: <paramref name="density"/> scales its cover, <paramref name="underglow"/> warms it from
    /// the fire beneath, and <paramref name="seed"/> picks which way the puff's picture faces.</summary>
    public void AddSmoke(int layer, Vector2 centre, Vector2 half, float radians, Color32 colour, float seed, float density, float underglow)
    {
        float glow = 0.6f * Math.Clamp(underglow, 0f, 1f);
        var tinted = new Color32(
            Mix(colour.R, 255, glow), Mix(colour.G, 130, glow), Mix(colour.B, 50, glow), DivuvoToolAtlas.Byte(colour.A / 255f * Math.Clamp(density, 0f, 1f)));
        float flip = (seed * 7f % 1f + 1f) % 1f >= 0.5f ? -1f : 1f;
        Layer(layer).Add(DivuvoPixelTntArt.SmokeCell, centre, new Vector2(flip * half.X, half.Y), radians, tinted);
    }

    /// <summary>A flame standing on <paramref name="foot"/>, <paramref name="half"/> its half width and half height.</summary>
    public void AddFlame(int layer, Vector2 foot, Vector2 half, Color32 colour, float seed, float bright)
    {
        float b = Math.Clamp(bright, 0f, 1f);
        float flip = (seed * 5f % 1f + 1f) % 1f >= 0.5f ? -1f : 1f;
        var fire = new Color32((byte)(colour.R * b), (byte)(colour.G * 0.68f * b), (byte)(colour.B * 0.24f * b), colour.A);
        Layer(layer).Add(DivuvoPixelTntArt.JetCell, foot + new Vector2(0f, half.Y), new Vector2(flip * half.X, half.Y), 0f, fire);
    }

    private static Color32 Hot(Color32 colour, float heat)
    {
        if (!(heat > 0f))
        {
            return colour;
        }

        float k = 0.55f * MathF.Min(heat, 1f);
        return new Color32(Mix(colour.R, 255, k), Mix(colour.G, 225, k), Mix(colour.B, 160, k), colour.A);
    }

    private static byte Mix(byte from, int to, float k) => (byte)MathF.Round(from + (to - from) * k);
}
