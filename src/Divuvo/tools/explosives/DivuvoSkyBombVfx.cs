using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tools.Explosives;

/// <summary>The sky bombs' marks, bomb pictures and blasts, and the blasts (fireball, thud, mist, fountain) the other
/// host-run tools raise through the world-tool bridge, in four layers from back to front.</summary>
public sealed class DivuvoSkyBombVfx : DivuvoToolQuadLayers
{
    public const int MarkSortingOrder = 46, BombSortingOrder = 47, BackSortingOrder = 48, EffectSortingOrder = 50;

    public DivuvoSkyBombVfx(ShaderRegistry? shaders)
        : base("Sky Bomb", shaders, ("Sky Bomb Marks", 160, MarkSortingOrder), ("Sky Bomb Pictures", 64, BombSortingOrder),
            ("Sky Bomb Back Effects", 512, BackSortingOrder), ("Sky Bomb Effects", 1024, EffectSortingOrder))
    {
    }

    public DivuvoToolQuadLayer Marks => Layer(0);

    public DivuvoToolQuadLayer Bombs => Layer(1);

    public DivuvoToolQuadLayer Back => Layer(2);

    public DivuvoToolQuadLayer Effects => Layer(3);

    public void AddMark(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Marks.Add(rect, centre, half, angle, colour);

    /// <summary>Without a picture atlas the bomb is a dark disc with the caller's alpha.</summary>
    public void AddBomb(Vector2 centre, Vector2 half, float angle, Color32 colour) =>
        Bombs.Add(DivuvoToolAtlas.DiscCell, centre, half, angle, new Color32(40, 44, 36, colour.A));

    public void AddBack(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Back.Add(rect, centre, half, angle, colour);

    public void AddEffect(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Effects.Add(rect, centre, half, angle, colour);
}
