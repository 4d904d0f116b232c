using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Plane;

/// <summary>
/// The pictures the plane's puffs are drawn with: the effect sprites' smoke (soot) and steam frames, a puff taking the
/// frame its seed names, each frame a little wider than tall as the world's own smoke is drawn; or, without that
/// atlas, the plane looks' soft dot tinted soot or steam. Either way 24 sprite units span 12 m: the effect frames are
/// sized for a ship's funnel smoke (about 2 m), and at that size an engine's trail, one puff every 2.6 m, broke up into
/// a row of faint dots.
/// </summary>
public sealed class PlanePuffSprites
{
    /// <summary>A puff's spread at 24 sprite units, in metres, whatever its picture.</summary>
    public const float PuffMetres = 12f;

    private readonly Vector4[] _dark;
    private readonly Vector4[] _light;

    private PlanePuffSprites(Vector4[] dark, Vector4[] light, Vector2 darkSize, Vector2 lightSize, bool tinted)
    {
        _dark = dark;
        _light = light;
        DarkSize = darkSize;
        LightSize = lightSize;
        Tinted = tinted;
    }

    /// <summary>A sprite's width and height in metres at 24 units.</summary>
    public Vector2 DarkSize { get; }

    public Vector2 LightSize { get; }

    /// <summary>The pictures are plain white: soot and steam are given by the tint.</summary>
    public bool Tinted { get; }

    /// <summary>The plane looks' soft dot.</summary>
    public static PlanePuffSprites Dot { get; } =
        new([DivuvoPlanePropLook.Dot], [DivuvoPlanePropLook.Dot], new Vector2(PuffMetres), new Vector2(PuffMetres), tinted: true);

    /// <summary>The smoke and steam frames of the effect sprites' atlas (smoke group 14, steam group 15).</summary>
    public static PlanePuffSprites From(DivuvoGenericTextureCatalog catalog)
    {
        Vector4[] dark = Frames(catalog, 14, out Vector2 darkSize), light = Frames(catalog, 15, out Vector2 lightSize);
        return new PlanePuffSprites(dark, light, darkSize * new Vector2(1.1f, 1.14f), lightSize * new Vector2(1.06f, 1.09f), tinted: false);
    }

    /// <summary>The picture (u0, v0, u1, v1) of a puff by its seed.</summary>
    public Vector4 Uv(bool dark, float seed)
    {
        Vector4[] frames = dark ? _dark : _light;
        return frames[Math.Clamp((int)MathF.Floor(seed * frames.Length), 0, frames.Length - 1)];
    }

    public Color32 Tint(bool dark, byte alpha) =>
        !Tinted ? new Color32(255, 255, 255, alpha) : dark ? new Color32(52, 48, 46, alpha) : new Color32(236, 236, 234, alpha);

    private static Vector4[] Frames(DivuvoGenericTextureCatalog catalog, uint group, out Vector2 size)
    {
        int count = catalog.FrameCountOf((int)group);
        size = new Vector2(PuffMetres);
        if (count == 0)
        {
            return [DivuvoPlanePropLook.Dot];
        }

        var frames = new Vector4[count];
        for (int f = 0; f < count; f++)
        {
            DivuvoGenericTextureFrame frame = catalog.ResolveFrame(group, (uint)f);
            // The frame keeps its shape, its width brought to the puff's.
            size = f == 0 ? new Vector2(PuffMetres, PuffMetres * frame.WorldHeight / frame.WorldWidth) : size;
            Vector4 r = frame.UvRect;
            frames[f] = new Vector4(r.X, r.Y, r.X + r.Z, r.Y + r.W);
        }

        return frames;
    }
}
