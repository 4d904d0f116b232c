/*
 * Lays out and paints the effect-sprite atlas from one table: Group gives a group's name, look,
 * frame count, size and lighting. CellCount sums that table to size the atlas, Document turns it
 * into catalogue entries with texture coordinates, and Paint fills the RGBA bytes through
 * PaintCell. Document and Paint share no stored state and can run in either order. Their results
 * match because both hand out cells by walking groups, then frames, with the white cell last, so a
 * change to the table or to either walk affects both outputs.
 */
using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>
/// Paints the sprite atlas of the effects the simulation sends (bubbles, gadgets, splashes, steam, smoke, pins) and
/// writes its catalogue: 21 groups, 60 frames of 32-pixel cells, 16 cells a row, and one white cell after them. The
/// effect-textures tool writes both into the game's resources; the game reads them back through the catalogue.
/// </summary>
public static class DivuvoGenericTextureAtlas
{
    public const int CellPixels = 32;
    public const int AtlasColumns = 16;
    public const string AtlasResourcePath = "GenericTextures/generic_texture_atlas";

    private enum GroupLook
    {
        Bubble,
        Gadget,
        Splash,
        Pin,
        Steam,
        Smoke,
        Glint,
        White,
    }

    /// <summary>
    /// Numbers without an arm of their own fall to the two-frame gadget, so the switch itself
    /// rejects nothing. Changing a frame count moves the cells of the groups after it, since cells
    /// are numbered in sequence.
    /// </summary>
    private static (string Name, GroupLook Look, int Frames, float Size, bool OwnLight) Group(int g) => g switch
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

    /// <summary>Cells of the atlas: every frame, then the white cell.</summary>
    private static int CellCount
    {
        get
        {
            // Starts at 1 for the white cell, so 60 frames make 61 cells.
            int cells = 1;
            for (int g = 0; g < DivuvoGenericTextureCatalog.RequiredGroupCount; g++)
            {
                cells += Group(g).Frames;
            }

            return cells;
        }
    }

    public static int AtlasWidth => AtlasColumns * CellPixels;

    /// <summary>
    /// Rounds the cells up to whole rows, then the rows up to a power of two: 61 cells give 76 / 16
    /// = 4 rows, hence 128 pixels.
    /// </summary>
    public static int AtlasHeight => NextPowerOfTwo((CellCount + AtlasColumns - 1) / AtlasColumns) * CellPixels;

    /// <summary>
    /// Packs two corners as min X, min Y, max X, max Y, each pulled inward by inset pixels. Cell 17
    /// without inset is column 1, row 1, so X runs from 32/512 to 64/512.
    /// </summary>
    private static Vector4 CellUv(int cell, float inset) => new(
        ((cell % AtlasColumns) * CellPixels + inset) / AtlasWidth, ((cell / AtlasColumns) * CellPixels + inset) / AtlasHeight,
        ((cell % AtlasColumns + 1) * CellPixels - inset) / AtlasWidth, ((cell / AtlasColumns + 1) * CellPixels - inset) / AtlasHeight);

    /// <summary>The catalogue of the painted atlas.</summary>
    public static DivuvoGenericTextureDocument Document()
    {
        var frames = new List<DivuvoGenericTextureFrameEntry?>();
        // Runs on across groups without a reset, so after the loops it already names the white
        // cell.
        int cell = 0;
        for (int g = 0; g < DivuvoGenericTextureCatalog.RequiredGroupCount; g++)
        {
            (string name, _, int count, float size, bool ownLight) = Group(g);
            for (int f = 0; f < count; f++, cell++)
            {
                // The bubble's anchor sits at its centre, 16/15 m: its picture is 32 pixels at 15 pixels a metre.
                float anchor = g == 0 && f == 0 ? 1.0667f : size / 2f;
                Vector4 uv = CellUv(cell, 0f);
                frames.Add(new DivuvoGenericTextureFrameEntry
                {
                    TextureGroup = (uint)g, TextureGroupName = name, FrameIndex = (uint)f, FrameFile = name + "_" + f + ".png",
                    WorldWidth = size, WorldHeight = size, AnchorCenterWorldX = anchor, AnchorCenterWorldY = anchor, HasOwnAmbientLight = ownLight,
                    UvMinX = uv.X, UvMinY = uv.Y, UvMaxX = uv.Z, UvMaxY = uv.W,
                });
            }
        }

        // The middle of the white cell, clear of its edges so filtering never reaches a neighbour.
        Vector4 white = CellUv(cell, CellPixels / 2f - 1f);
        return new DivuvoGenericTextureDocument
        {
            SchemaVersion = 2, AtlasResourcePath = AtlasResourcePath, AtlasWidth = AtlasWidth, AtlasHeight = AtlasHeight,
            WhiteUv = new DivuvoGenericTextureUv { UvMinX = white.X, UvMinY = white.Y, UvMaxX = white.Z, UvMaxY = white.W },
            Frames = frames,
        };
    }

    /// <summary>Paints the atlas (rows bottom to top, RGBA).</summary>
    public static byte[] Paint()
    {
        var pixels = new byte[AtlasWidth * AtlasHeight * 4];
        int cell = 0;
        for (int g = 0; g < DivuvoGenericTextureCatalog.RequiredGroupCount; g++)
        {
            (_, GroupLook look, int count, _, _) = Group(g);
            for (int f = 0; f < count; f++, cell++)
            {
                // The seed varies lumps and specks from frame to frame: group 14, frame 1 gets 14
                // * 31 + 7 = 441.
                PaintCell(pixels, cell % AtlasColumns * CellPixels, cell / AtlasColumns * CellPixels, look, g * 31 + f * 7);
            }
        }

        PaintCell(pixels, cell % AtlasColumns * CellPixels, cell / AtlasColumns * CellPixels, GroupLook.White, 0);
        return pixels;
    }

    private static void PaintCell(byte[] pixels, int x0, int y0, GroupLook look, int seed)
    {
        for (int y = 0; y < CellPixels; y++)
        {
            for (int x = 0; x < CellPixels; x++)
            {
                // Samples at pixel centres on a scale of -1 to 1, so x = 0 gives -0.96875, x = 31
                // gives 0.96875 and the cell is sampled evenly about its middle.
                float u = (x + 0.5f) / CellPixels * 2f - 1f, v = (y + 0.5f) / CellPixels * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                // Stays between 0.70 and 1.00, so dividing r by it can only pull a soft edge
                // inward, never push it past its radius.
                float lump = 0.85f + 0.15f * MathF.Sin(u * 5f + seed) * MathF.Cos(v * 4f - seed * 0.7f);
                (float cr, float cg, float cb, float a) = look switch
                {
                    GroupLook.Bubble => (0.85f, 0.95f, 1f, Band(r, 0.72f, 0.12f) + 0.15f * Soft(r, 0.7f)),
                    GroupLook.Splash => (0.9f, 0.96f, 1f, Soft(r / lump, 0.9f) * (0.6f + 0.4f * Speck(x, y, seed))),
                    GroupLook.Steam => (0.95f, 0.95f, 0.97f, 0.7f * Soft(r / lump, 0.95f)),
                    GroupLook.Smoke => (0.42f, 0.40f, 0.39f, 0.85f * Soft(r / lump, 0.95f)),
                    GroupLook.Pin => (1f, 0.85f, 0.3f, Soft(r, 0.55f) + Band(r, 0.8f, 0.08f)),
                    GroupLook.Glint => (1f, 0.97f, 0.85f, Soft(r, 0.4f) + 0.6f * Soft(MathF.Min(MathF.Abs(u), MathF.Abs(v)) * 6f, 1f) * (1f - r)),
                    GroupLook.White => (1f, 1f, 1f, 1f),
                    _ => (0.55f, 0.58f, 0.62f, MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.8f ? 1f : 0f),
                };
                // Steps by the width of the whole atlas, not of the cell, at four bytes a pixel.
                int i = ((y0 + y) * AtlasWidth + x0 + x) * 4;
                pixels[i] = Byte(cr);
                pixels[i + 1] = Byte(cg);
                pixels[i + 2] = Byte(cb);
                pixels[i + 3] = Byte(a);
            }
        }
    }

    /// <summary>
    /// Twice the square of the share of edge still left, capped at 1: r = 0.45 with edge 0.9 leaves
    /// 0.5 and gives 0.5. The cap holds over roughly the inner 29 % of the radius.
    /// </summary>
    private static float Soft(float r, float edge)
    {
        float t = Math.Clamp(1f - r / edge, 0f, 1f);
        return MathF.Min(1f, 2f * t * t);
    }

    private static float Band(float r, float at, float width) => Math.Clamp(1f - MathF.Abs(r - at) / width, 0f, 1f);

    /// <summary>
    /// The cast to uint keeps the remainder from being negative, so the result runs from 0 to 0.999
    /// and repeats for the same pixel and seed.
    /// </summary>
    private static float Speck(int x, int y, int seed) => (uint)((x * 73856093) ^ (y * 19349663) ^ (seed * 83492791)) % 1000 / 1000f;

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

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
