using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;

namespace Divuvo.Tools.Explosives;

/// <summary>The sky bombs' marks, bomb pictures and blasts, and the blasts (fireball, thud, mist, fountain) the other
/// host-run tools raise through the world-tool bridge, in four layers from back to front.</summary>
public sealed class DivuvoSkyBombVfx : DivuvoToolQuadLayers
{
    public const int MarkSortingOrder = 46, BombSortingOrder = 47, BackSortingOrder = 48, EffectSortingOrder = 50;

    private readonly GameObject? _root;

    public DivuvoSkyBombVfx(ShaderRegistry? shaders)
        : base("Sky Bomb", shaders, 1, (DivuvoSkyBombArt.Width, DivuvoSkyBombArt.Height, DivuvoSkyBombArt.Painting),
            ("Sky Bomb Marks", 160, MarkSortingOrder), ("Sky Bomb Pictures", 64, BombSortingOrder),
            ("Sky Bomb Back Effects", 512, BackSortingOrder), ("Sky Bomb Effects", 1024, EffectSortingOrder))
    {
        if (AtlasMaterial is { } material)
        {
            material.Name = "Sky Bomb Marks Material";
            _root = new GameObject("Sky Bombs VFX");
            foreach (DivuvoToolQuadLayer layer in Layers)
            {
                layer.HangUnder(_root);
            }
        }
    }

    protected override void OnDispose()
    {
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
        }
    }

    /// <summary>True only between a <see cref="WarmDraw"/> and the next frame's begin.</summary>
    public bool WarmDrawn { get; private set; }

    /// <summary>One invisible quad on each layer, so the first real frame finds its meshes and shader ready.</summary>
    public void WarmDraw(Vector2 at)
    {
        Begin();
        foreach (DivuvoToolQuadLayer layer in Layers)
        {
            layer.Add(DivuvoToolAtlas.SolidCell, at, new Vector2(0.05f), 0f, default);
        }

        End();
        WarmDrawn = true;
    }

    protected override void OnBegin() => WarmDrawn = false;

    public DivuvoToolQuadLayer Marks => Layer(0);

    public DivuvoToolQuadLayer Bombs => Layer(1);

    public DivuvoToolQuadLayer Back => Layer(2);

    public DivuvoToolQuadLayer Effects => Layer(3);

    public void AddMark(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Marks.Add(rect, centre, half, angle, colour);

    /// <summary>A picture of the sheet (<see cref="DivuvoSkyBombArt.BomberArt"/>, <see cref="DivuvoSkyBombArt.BombArt"/>
    /// or <see cref="DivuvoSkyBombArt.BigBombArt"/>); without the sheet a dark disc with the caller's alpha. A negative
    /// half width mirrors the picture.</summary>
    public void AddBomb(in Vector4 art, Vector2 centre, Vector2 half, float angle, Color32 colour)
    {
        if (HasArt)
        {
            Bombs.Add(art, centre, half, angle, colour);
        }
        else
        {
            Bombs.Add(DivuvoToolAtlas.DiscCell, centre, half, angle, new Color32(40, 44, 36, colour.A));
        }
    }

    public void AddBack(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Back.Add(rect, centre, half, angle, colour);

    public void AddEffect(in Vector4 rect, Vector2 centre, Vector2 half, float angle, Color32 colour) => Effects.Add(rect, centre, half, angle, colour);
}
