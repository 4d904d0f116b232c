/*
 * Builds the effect-sprite frames, gives each a rectangle in the atlas, paints that atlas and
 * finds the frame a sprite asks for. Load fills the groups and their looks, then the private
 * constructor sizes the atlas and sets the rectangles, so an instance is complete once Load
 * returns. PaintAtlas walks the same groups in the same order, which is what puts each picture
 * inside its stored rectangle; CreateAtlasTexture uploads the result. Resolve turns a seed or an
 * explicit index into a frame number and leaves the final range check to ResolveFrame.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The pictures of the effect sprites the simulation sends (bubbles, gadgets, splashes, steam, smoke, pins),
/// 21 groups of frames painted here in code into one atlas of 32-pixel cells. A sprite picks its frame either
/// by index or by its variant seed.
/// </summary>
public sealed class DivuvoGenericTextureCatalog
{
    public const int GroupCount = 21;
    public const int CellPixels = 32;
    public const int AtlasColumns = 16;

    /// <summary>
    /// Indexed by group, then by frame; the position in this order also decides a frame's atlas
    /// cell.
    /// </summary>
    private readonly DivuvoGenericTextureFrame[][] _groups;
    /// <summary>
    /// Runs parallel to _groups, one look for a whole group, and is read only while painting.
    /// </summary>
    private readonly GroupLook[] _looks;

    private enum GroupLook
    {
        Bubble,
        Gadget,
        Splash,
        Pin,
        Steam,
        Smoke,
        Glint,
    }

    private DivuvoGenericTextureCatalog(DivuvoGenericTextureFrame[][] groups, GroupLook[] looks)
    {
        _groups = groups;
        _looks = looks;
        // Only frames take cells here: 60 of them need (60 + 15) / 16 = 4 rows, which makes the
        // atlas 512 by 128 pixels.
        int cells = groups.Sum(g => g.Length);
        AtlasWidth = AtlasColumns * CellPixels;
        AtlasHeight = NextPowerOfTwo((cells + AtlasColumns - 1) / AtlasColumns) * CellPixels;
        int cell = 0;
        for (int g = 0; g < groups.Length; g++)
        {
            for (int f = 0; f < groups[g].Length; f++, cell++)
            {
                // Holds an offset and then a size, not two corners. Cell 18 is column 2, row 1:
                // offset (64/512, 32/128), size (32/512, 32/128). The row relies on integer
                // division; the casts to float keep the other divisions from truncating to 0.
                var uv = new Vector4((float)(cell % AtlasColumns) * CellPixels / AtlasWidth, (float)(cell / AtlasColumns) * CellPixels / AtlasHeight,
                    (float)CellPixels / AtlasWidth, (float)CellPixels / AtlasHeight);
                // Replaces the entry in the array Load passed in, keeping its other values.
                groups[g][f] = groups[g][f] with { UvRect = uv };
            }
        }
    }

    public int AtlasWidth { get; }

    public int AtlasHeight { get; }

    /// <summary>
    /// The cast turns a negative group into a huge number, so one comparison covers both ends and
    /// such a group reports 0 frames.
    /// </summary>
    public int FrameCountOf(int group) => (uint)group < GroupCount ? _groups[group].Length : 0;

    /// <summary>The catalogue of the game's effect sprites.</summary>
    public static DivuvoGenericTextureCatalog Load()
    {
        var groups = new DivuvoGenericTextureFrame[GroupCount][];
        var looks = new GroupLook[GroupCount];
        for (int g = 0; g < GroupCount; g++)
        {
            (string name, GroupLook look, int frames, float size, bool ownLight) = g switch
            {
                0 => ("bubble", GroupLook.Bubble, 4, 2.1333f, false),
                4 => ("splash", GroupLook.Splash, 4, 1.6f, false),
                13 => ("steam", GroupLook.Steam, 4, 2.0f, false),
                14 => ("smoke", GroupLook.Smoke, 8, 2.4f, false),
                15 => ("soot", GroupLook.Smoke, 8, 2.2f, false),
                8 or 9 or 10 => ("pin_" + g, GroupLook.Pin, 2, 0.8f, true),
                7 or 18 or 19 or 20 => ("glint_" + g, GroupLook.Glint, 2, 0.9f, true),
                _ => ("gadget_" + g, GroupLook.Gadget, 2, 1.2f, false),
            };
            looks[g] = look;
            groups[g] = new DivuvoGenericTextureFrame[frames];
            for (int f = 0; f < frames; f++)
            {
                // The rectangle is left at default because it depends on how many frames come
                // before this one; the constructor sets it once all groups exist.
                groups[g][f] = new DivuvoGenericTextureFrame(name + "_" + f + ".png", size, size, size / 2f, size / 2f, ownLight, default);
            }
        }
        // The bubble's anchor sits at its centre, 16/15 m: its picture is 32 pixels at 15 pixels a metre.
        groups[0][0] = groups[0][0] with { WorldWidth = 2.1333f, WorldHeight = 2.1333f, AnchorCenterWorldX = 1.0667f, AnchorCenterWorldY = 1.0667f };
        return new DivuvoGenericTextureCatalog(groups, looks);
    }

    /// <summary>A frame by group and index; fails when the atlas does not hold it.</summary>
    public DivuvoGenericTextureFrame ResolveFrame(uint group, uint frame)
    {
        if (group >= GroupCount)
        {
            throw new InvalidOperationException("Native generic-texture group exceeds the source atlas");
        }
        DivuvoGenericTextureFrame[] frames = _groups[group];
        if (frame >= (uint)frames.Length)
        {
            throw new InvalidOperationException("Native generic-texture frame is absent from the source atlas: group=" + group + " frame=" + frame);
        }
        return frames[frame];
    }

    /// <summary>The frame a sprite shows: by its seed (a share of the group's frames) or by its explicit index.</summary>
    public DivuvoGenericTextureFrame Resolve(in GenericTextureRenderSpec spec)
    {
        // Must come before the switch, where the seed mode already indexes _groups to get the
        // frame count.
        if (spec.TextureGroup >= GroupCount)
        {
            throw new InvalidOperationException("Native generic-texture group exceeds the source atlas");
        }
        uint frame = spec.SourceMode switch
        {
            (uint)GenericTextureSourceMode.VariantSeed => SeedFrame(spec.VariantSeed, _groups[spec.TextureGroup].Length),
            (uint)GenericTextureSourceMode.ExplicitFrame => spec.TextureFrameIndex,
            _ => throw new InvalidOperationException("Native generic-texture source mode is invalid"),
        };
        return ResolveFrame(spec.TextureGroup, frame);
    }

    /// <summary>
    /// Splits the range 0 to 1 into equal shares, one for each frame: with 4 frames, 0.6 gives
    /// floor(2.4) = 2.
    /// </summary>
    private static uint SeedFrame(float seed, int frames)
    {
        double f = Math.Floor((double)seed * frames);
        // A seed of 1 would land one past the end, so it is held on the last frame. A negative or
        // non-finite seed becomes uint.MaxValue, which no group holds, so ResolveFrame throws
        // instead of showing some frame.
        return !double.IsFinite(f) || f < 0 ? uint.MaxValue : (uint)Math.Min(f, frames - 1);
    }

    /// <summary>Paints the atlas (rows bottom to top, RGBA).</summary>
    public byte[] PaintAtlas()
    {
        var pixels = new byte[AtlasWidth * AtlasHeight * 4];
        int cell = 0;
        for (int g = 0; g < GroupCount; g++)
        {
            for (int f = 0; f < _groups[g].Length; f++, cell++)
            {
                // Takes cells in the constructor's order; a different walk here would show sprites
                // the wrong pictures.
                PaintCell(pixels, cell % AtlasColumns * CellPixels, cell / AtlasColumns * CellPixels, _looks[g], g * 31 + f * 7);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Paints and creates a new texture on each call and keeps no reference to it.
    /// </summary>
    public Texture2D CreateAtlasTexture()
    {
        // Goes without mipmaps, whose smaller levels would average neighbouring cells together.
        Texture2D texture = Texture2D.FromRgba32(AtlasWidth, AtlasHeight, PaintAtlas(), mipChain: false, "Pelwick Generic Texture Atlas");
        texture.FilterMode = FilterMode.Bilinear;
        texture.WrapMode = TextureWrapMode.Clamp;
        return texture;
    }

    private void PaintCell(byte[] pixels, int x0, int y0, GroupLook look, int seed)
    {
        for (int y = 0; y < CellPixels; y++)
        {
            for (int x = 0; x < CellPixels; x++)
            {
                float u = (x + 0.5f) / CellPixels * 2f - 1f, v = (y + 0.5f) / CellPixels * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                // The seed shifts both waves, which gives the frames of one group different
                // outlines.
                float lump = 0.85f + 0.15f * MathF.Sin(u * 5f + seed) * MathF.Cos(v * 4f - seed * 0.7f);
                (float cr, float cg, float cb, float a) = look switch
                {
                    GroupLook.Bubble => (0.85f, 0.95f, 1f, Band(r, 0.72f, 0.12f) + 0.15f * Soft(r, 0.7f)),
                    GroupLook.Splash => (0.9f, 0.96f, 1f, Soft(r / lump, 0.9f) * (0.6f + 0.4f * Speck(x, y, seed))),
                    GroupLook.Steam => (0.95f, 0.95f, 0.97f, 0.7f * Soft(r / lump, 0.95f)),
                    GroupLook.Smoke => (0.42f, 0.40f, 0.39f, 0.85f * Soft(r / lump, 0.95f)),
                    GroupLook.Pin => (1f, 0.85f, 0.3f, Soft(r, 0.55f) + Band(r, 0.8f, 0.08f)),
                    GroupLook.Glint => (1f, 0.97f, 0.85f, Soft(r, 0.4f) + 0.6f * Soft(MathF.Min(MathF.Abs(u), MathF.Abs(v)) * 6f, 1f) * (1f - r)),
                    _ => (0.55f, 0.58f, 0.62f, MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.8f ? 1f : 0f),
                };
                int i = ((y0 + y) * AtlasWidth + x0 + x) * 4;
                pixels[i] = Byte(cr);
                pixels[i + 1] = Byte(cg);
                pixels[i + 2] = Byte(cb);
                // Some looks add two terms and pass 1, such as the glint at about 1.57 near its
                // centre; Byte cuts that to 255.
                pixels[i + 3] = Byte(a);
            }
        }
    }

    /// <summary>
    /// Reaches 0 at edge and stays there, since the clamp stops the square from rising again beyond
    /// it.
    /// </summary>
    private static float Soft(float r, float edge)
    {
        float t = Math.Clamp(1f - r / edge, 0f, 1f);
        return MathF.Min(1f, 2f * t * t);
    }

    /// <summary>
    /// A ring that peaks at 1 where r equals at and fades linearly to 0 at width on either side:
    /// the bubble's rim spans 0.60 to 0.84.
    /// </summary>
    private static float Band(float r, float at, float width) => Math.Clamp(1f - MathF.Abs(r - at) / width, 0f, 1f);

    /// <summary>
    /// Hashes pixel and seed instead of drawing random numbers, so repainting gives the same grain.
    /// </summary>
    private static float Speck(int x, int y, int seed) => (uint)((x * 73856093) ^ (y * 19349663) ^ (seed * 83492791)) % 1000 / 1000f;

    /// <summary>
    /// Clamps after rounding, because a bare cast to byte could wrap values above 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// Returns v itself when it is already a power of two (4 stays 4, 5 becomes 8), and 1 for zero
    /// or less.
    /// </summary>
    private static int NextPowerOfTwo(int v)
    {
        int p = 1;
        while (p < v)
        {
            p <<= 1;
        }
        return p;
    }
}
