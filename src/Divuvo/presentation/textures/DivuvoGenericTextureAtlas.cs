/*
 * Builds a sprite atlas and its matching catalogue from one table, Group, by arithmetic alone and
 * with no picture as input. Document and Paint each walk the groups in rising order, and the
 * frames inside each group, counting cells as they go; a catalogue entry points at its own picture
 * only while both loops keep the same order. Paint hands each cell to PaintCell, which picks a
 * formula by look. Device looks go on to Device, which turns a signed distance and a colour into
 * body, outline and halo. No state is kept between calls.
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
        /// <summary>
        /// The order matters: PaintCell sends every look from here on to Device, so a look that is
        /// not a device has to stand above this one. Device draws a look it has no arm for as the
        /// stress meter.
        /// </summary>
        VoidBomb,
        FoamBomb,
        ContactBomb,
        TriggerBomb,
        FuseBomb,
        StressMeter,
    }

    /// <summary>
    /// The one source for both picture and catalogue. Over groups 0 to 20 the frames add up to 60,
    /// the number ValidateDocument demands; one frame more in a group would shift all later cells
    /// and make the catalogue refuse to load. Groups 2, 3, 12 and 17 fall through to the gadget
    /// row.
    /// </summary>
    private static (string Name, GroupLook Look, int Frames, float Size, bool OwnLight) Group(int g) => g switch
    {
        0 => ("bubble", GroupLook.Bubble, 4, 2.1333f, false),
        4 => ("splash", GroupLook.Splash, 4, 1.6f, false),
        13 => ("steam", GroupLook.Steam, 4, 2.0f, false),
        14 => ("smoke", GroupLook.Smoke, 8, 2.4f, false),
        15 => ("soot", GroupLook.Smoke, 8, 2.2f, false),
        // The devices fixed to a ship: the five bombs, the stress meter and the pin (frame 1 with its lamp lit).
        1 => ("void_bomb", GroupLook.VoidBomb, 2, 1.2f, false),
        5 => ("foam_bomb", GroupLook.FoamBomb, 2, 1.2f, false),
        6 => ("contact_bomb", GroupLook.ContactBomb, 2, 1.2f, false),
        11 => ("trigger_bomb", GroupLook.TriggerBomb, 2, 1.2f, false),
        16 => ("fuse_bomb", GroupLook.FuseBomb, 2, 1.2f, false),
        9 => ("stress_meter", GroupLook.StressMeter, 2, 0.9f, false),
        8 or 10 => ("pin_" + g, GroupLook.Pin, 2, 0.8f, true),
        7 or 18 or 19 or 20 => ("glint_" + g, GroupLook.Glint, 2, 0.9f, true),
        _ => ("gadget_" + g, GroupLook.Gadget, 2, 1.2f, false),
    };

    /// <summary>Cells of the atlas: every frame, then the white cell.</summary>
    private static int CellCount
    {
        get
        {
            // Starts at one for the white cell, so 60 frames give 61.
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
    /// The division rounds up to whole rows: 61 cells give (61 + 15) / 16 = 4, already a power of
    /// two, so the atlas is 512 by 128 pixels. A 65th cell would need five rows and jump to eight.
    /// </summary>
    public static int AtlasHeight => NextPowerOfTwo((CellCount + AtlasColumns - 1) / AtlasColumns) * CellPixels;

    /// <summary>
    /// Returns the two corners (min x, min y, max x, max y), not a width and height as
    /// DivuvoGenericTextureUv.Rect does. The inset is in pixels, comes off all four sides and must
    /// stay below half a cell, or the rectangle is empty. With no inset, cell 20 covers pixels 128
    /// to 160 across and 32 to 64 up.
    /// </summary>
    private static Vector4 CellUv(int cell, float inset) => new(
        ((cell % AtlasColumns) * CellPixels + inset) / AtlasWidth, ((cell / AtlasColumns) * CellPixels + inset) / AtlasHeight,
        ((cell % AtlasColumns + 1) * CellPixels - inset) / AtlasWidth, ((cell / AtlasColumns + 1) * CellPixels - inset) / AtlasHeight);

    /// <summary>The catalogue of the painted atlas.</summary>
    public static DivuvoGenericTextureDocument Document()
    {
        var frames = new List<DivuvoGenericTextureFrameEntry?>();
        // Runs on across the groups without a reset, so after the loops it is 60, the white cell's
        // number.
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
        // An inset of 15 leaves a square of two pixels: 399 to 401 of 512 across, 111 to 113 of
        // 128 up. ValidateDocument accepts no schema version but 2.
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
        // The three cells after the white one are not painted and keep their zero bytes, so they
        // are fully transparent.
        var pixels = new byte[AtlasWidth * AtlasHeight * 4];
        int cell = 0;
        for (int g = 0; g < DivuvoGenericTextureCatalog.RequiredGroupCount; g++)
        {
            (_, GroupLook look, int count, _, _) = Group(g);
            for (int f = 0; f < count; f++, cell++)
            {
                // The seed shifts the lumps and specks, so that the frames of a cloud differ;
                // smoke frame 3 gets 14 * 31 + 3 * 7 = 455. The lit flag matters only to looks
                // that go through Device.
                PaintCell(pixels, cell % AtlasColumns * CellPixels, cell / AtlasColumns * CellPixels, look, g * 31 + f * 7, f == 1);
            }
        }

        PaintCell(pixels, cell % AtlasColumns * CellPixels, cell / AtlasColumns * CellPixels, GroupLook.White, 0, false);
        return pixels;
    }

    private static void PaintCell(byte[] pixels, int x0, int y0, GroupLook look, int seed, bool lit)
    {
        for (int y = 0; y < CellPixels; y++)
        {
            for (int x = 0; x < CellPixels; x++)
            {
                // Samples pixel centres, so u and v run from -0.96875 to 0.96875. One pixel is
                // 0.0625 in these units, the scale of the sizes in the shapes below.
                float u = (x + 0.5f) / CellPixels * 2f - 1f, v = (y + 0.5f) / CellPixels * 2f - 1f;
                float r = MathF.Sqrt(u * u + v * v);
                // Lies between 0.7 and 1. Dividing r by it pulls the rim in unevenly: smoke, with
                // an edge of 0.95, fades out between r = 0.665 and 0.95, so a cloud ends before
                // the cell's border.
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
                    >= GroupLook.VoidBomb => Device(look, lit, u, v),
                    _ => (0.55f, 0.58f, 0.62f, MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.8f ? 1f : 0f),
                };
                int i = ((y0 + y) * AtlasWidth + x0 + x) * 4;
                pixels[i] = Byte(cr);
                pixels[i + 1] = Byte(cg);
                pixels[i + 2] = Byte(cb);
                pixels[i + 3] = Byte(a);
            }
        }
    }

    /// <summary>A device as seen on the hull: its body with a dark outline and a pale halo round it, so that it stands
    /// out against wood, steel and sea alike; u and v run from -1 to 1, v upwards.</summary>
    private static (float R, float G, float B, float A) Device(GroupLook look, bool lit, float u, float v)
    {
        // Signed distance of the body (negative inside) and its colour at this point.
        (float d, Vector3 c) = look switch
        {
            GroupLook.VoidBomb => VoidBomb(lit, u, v),
            GroupLook.FoamBomb => FoamBomb(u, v),
            GroupLook.ContactBomb => ContactBomb(u, v),
            GroupLook.TriggerBomb => TriggerBomb(lit, u, v),
            GroupLook.FuseBomb => FuseBomb(lit, u, v),
            _ => StressMeter(lit, u, v),
        };
        Vector3 lamp = Lamp(look, lit, u, v, out float lampAlpha);
        const float outline = 0.09f, halo = 0.16f;
        // A part shows its own colour only where it is at least 0.09 deep, about one and a half
        // pixels; shallower points take the dark outline.
        if (d <= -outline)
        {
            return (c.X + lamp.X, c.Y + lamp.Y, c.Z + lamp.Z, 1f);
        }

        if (d <= 0f)
        {
            return (0.08f + lamp.X, 0.07f + lamp.Y, 0.07f + lamp.Z, 1f);
        }

        // The halo falls from 0.6 at the edge to 0.3 at d = 0.08 and zero at 0.16. The stronger of
        // halo and lamp glow wins outright; the two are not blended.
        float glow = 0.6f * Math.Clamp(1f - d / halo, 0f, 1f);
        if (lampAlpha > glow)
        {
            Vector3 tint = LampColour(look);
            return (tint.X, tint.Y, tint.Z, lampAlpha);
        }

        return (1f, 0.97f, 0.88f, glow);
    }

    /// <summary>
    /// Signed distance to the circle's edge, negative inside. With a radius of zero it is the plain
    /// distance to a point, which Shade and Lamp rely on.
    /// </summary>
    private static float Circle(float u, float v, float cx, float cy, float r) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r;

    /// <summary>
    /// Signed distance to a rectangle given by centre and half sizes. Outside, a point 0.3 and 0.4
    /// past a corner gets 0.5; inside, the square root is zero and the nearer side gives the
    /// negative depth.
    /// </summary>
    private static float Box(float u, float v, float cx, float cy, float hx, float hy)
    {
        float dx = MathF.Abs(u - cx) - hx, dy = MathF.Abs(v - cy) - hy;
        return MathF.Sqrt(MathF.Max(dx, 0f) * MathF.Max(dx, 0f) + MathF.Max(dy, 0f) * MathF.Max(dy, 0f)) + MathF.Min(MathF.Max(dx, dy), 0f);
    }

    // A round body lit from the upper left.
    private static Vector3 Shade(Vector3 colour, float u, float v, float cx, float cy, float r)
    {
        // Light drops with distance from the highlight point and stops at 0.35, so the far side
        // never goes black. The gloss can push a channel above 1, which Byte cuts off.
        float light = Math.Clamp(1f - Circle(u, v, cx - 0.35f * r, cy + 0.4f * r, 0f) / (1.6f * r), 0.35f, 1f);
        float gloss = MathF.Pow(Math.Clamp(1f - Circle(u, v, cx - 0.35f * r, cy + 0.4f * r, 0f) / (0.35f * r), 0f, 1f), 2f);
        return colour * light + new Vector3(0.5f * gloss);
    }

    private static (float, Vector3) FuseBomb(bool lit, float u, float v)
    {
        float body = Circle(u, v, -0.05f, -0.18f, 0.56f);
        float neck = Box(u, v, 0.22f, 0.4f, 0.12f, 0.1f);
        // The fuse curls up and to the right from the neck.
        float fuse = MathF.Abs(Circle(u, v, 0.55f, 0.42f, 0.3f)) - 0.05f;
        // Taking the maximum intersects shapes: of the whole ring only the arc above v = 0.45 and
        // left of u = 0.62 remains.
        fuse = MathF.Max(fuse, MathF.Max(0.45f - v, u - 0.62f));
        float d = MathF.Min(MathF.Min(body, neck), fuse);
        // Comparing floats exactly works here because MathF.Min returns one of its arguments
        // unchanged; on a tie the fuse comes first, then the neck.
        Vector3 c = d == fuse ? new Vector3(0.75f, 0.62f, 0.4f) : d == neck ? new Vector3(0.3f, 0.3f, 0.32f) : Shade(new Vector3(0.16f, 0.16f, 0.19f), u, v, -0.05f, -0.18f, 0.56f);
        return (d, c);
    }

    private static (float, Vector3) ContactBomb(float u, float v)
    {
        // A powder barrel: bellied red staves lit from the left, two iron hoops and the pale end of its lid.
        const float cy = -0.05f, hh = 0.62f;
        float t = Math.Clamp((v - cy) / hh, -1f, 1f);
        // Half the width is 0.51 at mid-height and 0.42 at both ends, which makes the belly.
        float hx = 0.42f + 0.09f * (1f - (t * t));
        float d = Box(u, v, 0f, cy, hx, hh);
        float across = Math.Clamp(u / hx, -1f, 1f);
        // The added 0.35 moves the brightest line left of the middle: the left edge gets about
        // 0.67, the right edge about 0.33.
        float round = 0.5f + (0.5f * MathF.Cos((MathF.PI * 0.5f * across) + 0.35f));
        float hoop = MathF.Min(MathF.Abs(v - (cy + 0.36f)), MathF.Abs(v - (cy - 0.36f)));
        Vector3 c;
        if (hoop < 0.07f)
        {
            c = new Vector3(0.2f, 0.2f, 0.23f) * (0.7f + (0.6f * round));
        }
        else if (v > cy + hh - 0.12f)
        {
            c = new Vector3(0.8f, 0.62f, 0.4f) * (0.6f + (0.4f * round));
        }
        else
        {
            // Distance to the nearest third of the half width. As across is scaled by hx, the
            // seams bend with the belly.
            float stave = MathF.Abs((across * 3f) - MathF.Round(across * 3f));
            c = (stave < 0.07f ? new Vector3(0.36f, 0.07f, 0.05f) : new Vector3(0.8f, 0.17f, 0.11f)) * (0.45f + (0.55f * round));
        }

        return (d, c);
    }

    private static (float, Vector3) TriggerBomb(bool lit, float u, float v)
    {
        // Three sticks bound with tape, a receiver box on top and its aerial.
        float sticks = Box(u, v, 0f, -0.3f, 0.54f, 0.42f);
        float box = Box(u, v, 0f, 0.26f, 0.36f, 0.15f);
        float aerial = Box(u, v, 0.24f, 0.58f, 0.035f, 0.2f);
        float d = MathF.Min(MathF.Min(sticks, box), aerial);
        Vector3 c;
        if (d == sticks)
        {
            // Each stick is rounded by its shading; thin dark seams part them.
            float across = (u + 0.54f) / 0.36f;
            // Across runs from 0 to 3 over the bundle, so whole numbers are the seams and the
            // fraction is the place within one stick, brightest at one half.
            float seam = MathF.Abs(across - MathF.Round(across));
            float round = 0.75f + 0.25f * MathF.Sin(MathF.PI * (across - MathF.Floor(across)));
            c = MathF.Abs(v + 0.3f) < 0.08f ? new Vector3(0.12f, 0.12f, 0.12f)
                : seam < 0.06f ? new Vector3(0.35f, 0.06f, 0.05f) : new Vector3(0.88f, 0.16f, 0.12f) * round;
        }
        else
        {
            c = d == box ? new Vector3(0.3f, 0.32f, 0.36f) : new Vector3(0.2f, 0.2f, 0.2f);
        }

        return (d, c);
    }

    private static (float, Vector3) FoamBomb(float u, float v)
    {
        float body = Circle(u, v, 0f, -0.12f, 0.56f);
        float cap = Box(u, v, 0f, 0.5f, 0.16f, 0.09f);
        float d = MathF.Min(body, cap);
        Vector3 c = d == cap ? new Vector3(0.85f, 0.88f, 0.92f)
            : MathF.Abs(v + 0.12f) < 0.1f ? new Vector3(0.95f, 0.97f, 1f) : Shade(new Vector3(0.2f, 0.5f, 0.9f), u, v, 0f, -0.12f, 0.56f);
        return (d, c);
    }

    private static (float, Vector3) VoidBomb(bool lit, float u, float v)
    {
        float d = Circle(u, v, 0f, -0.05f, 0.6f);
        // Distance to a circle line inside the shell; the glow fades out 0.09 to either side of
        // it, and the unlit frame has 0.6 of its strength.
        float ring = MathF.Abs(Circle(u, v, 0f, -0.05f, 0.36f));
        Vector3 shell = Shade(new Vector3(0.2f, 0.08f, 0.28f), u, v, 0f, -0.05f, 0.6f);
        float glow = Math.Clamp(1f - ring / 0.09f, 0f, 1f) * (lit ? 1f : 0.6f);
        return (d, shell + glow * new Vector3(0.85f, 0.3f, 1f));
    }

    private static (float, Vector3) StressMeter(bool lit, float u, float v)
    {
        float d = Circle(u, v, 0f, 0f, 0.66f);
        float face = Circle(u, v, 0f, 0f, 0.5f);
        // The needle leans right, into the red, on the lit frame.
        float a = lit ? 0.5f : 2.2f;
        // Turns the point into the needle's own axes, so a plain length and width test draws it at
        // any angle; 0.5 radians points right and slightly up, 2.2 up and to the left.
        float along = u * MathF.Cos(a) + v * MathF.Sin(a), across = -u * MathF.Sin(a) + v * MathF.Cos(a);
        bool needle = along > 0f && along < 0.42f && MathF.Abs(across) < 0.05f;
        Vector3 c = face > 0f ? new Vector3(0.55f, 0.56f, 0.6f) : needle ? new Vector3(0.85f, 0.1f, 0.08f) : new Vector3(0.95f, 0.94f, 0.88f);
        return (d, c);
    }

    // The lamp of a device: a bomb's spark or receiver light, as added colour and a glow round it.
    private static Vector3 Lamp(GroupLook look, bool lit, float u, float v, out float glowAlpha)
    {
        Vector3 colour = LampColour(look);
        (float x, float y) = look == GroupLook.FuseBomb ? (0.74f, 0.5f) : (-0.2f, 0.28f);
        float r = Circle(u, v, x, y, 0f);
        float strength = lit ? 1f : 0.25f;
        float core = Math.Clamp(1f - r / 0.12f, 0f, 1f) * strength;
        // Black stands for no lamp, so such devices keep their plain halo. Otherwise the glow
        // reaches 0.3 from the lamp, wider than the core's 0.12, and peaks at 0.9 lit or 0.225
        // unlit.
        glowAlpha = colour == Vector3.Zero ? 0f : Math.Clamp(1f - r / 0.3f, 0f, 1f) * strength * 0.9f;
        return colour * core;
    }

    private static Vector3 LampColour(GroupLook look) => look switch
    {
        GroupLook.FuseBomb => new Vector3(1f, 0.75f, 0.2f),
        GroupLook.TriggerBomb => new Vector3(0.2f, 1f, 0.3f),
        _ => Vector3.Zero,
    };

    /// <summary>
    /// Solid up to about 0.29 of the edge, one half at half the edge, zero from the edge on.
    /// </summary>
    private static float Soft(float r, float edge)
    {
        float t = Math.Clamp(1f - r / edge, 0f, 1f);
        return MathF.Min(1f, 2f * t * t);
    }

    /// <summary>
    /// A ring that peaks at one where r equals at and reaches zero a width to either side; the
    /// bubble's rim spans 0.6 to 0.84.
    /// </summary>
    private static float Band(float r, float at, float width) => Math.Clamp(1f - MathF.Abs(r - at) / width, 0f, 1f);

    /// <summary>
    /// A repeatable hash from 0 to 0.999, so repainting gives the same specks. It needs unchecked
    /// arithmetic: from x = 30 the first product passes the range of int and wraps.
    /// </summary>
    private static float Speck(int x, int y, int seed) => (uint)((x * 73856093) ^ (y * 19349663) ^ (seed * 83492791)) % 1000 / 1000f;

    /// <summary>
    /// Clamps after scaling, since lamp, gloss and summed alphas may exceed 1; without it the cast
    /// would wrap bright values to dark ones.
    /// </summary>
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
