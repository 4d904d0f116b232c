/*
 * A resource path goes to Paint, Size decides whether it is known and how large its picture is,
 * one private painter fills a fresh Canvas of that size, and the raw bytes go back. Painters work
 * in layers, later shapes covering earlier ones, so the order of their calls is part of the
 * picture. Shapes reach the pixels through Canvas.Over, which blends them and drops what falls
 * outside. Scattered detail comes from Next, run from a seed local to each painter, so calls share
 * no state and a path gives the same picture each time. A new picture needs an entry in both Size
 * and Paint's switch.
 */
namespace Divuvo.Presentation.World;

/// <summary>
/// The world pictures the game paints itself, one small RGBA picture per resource path: the bath's wall tiles (blue and
/// white), its foam, drain and plug, the wrecks on the Bermuda trench's floor, and the flake atlases of the snow, rain
/// and ash (4 × 4 cells, counted from the bottom left, row by row). A path it does not know gives no
/// picture. Painting happens once when a world's pictures are made, never per frame.
/// </summary>
public static class DivuvoWorldPictureArt
{
    /// <summary>True when the game paints the picture at that path.</summary>
    public static bool Knows(string? path) => path is not null && Size(path) is { } _;

    /// <summary>The painted picture's size, or null for a path the game does not paint.</summary>
    public static (int Width, int Height)? Size(string path) => path switch
    {
        "Worlds/Bathtub/wall_tiles" or "Worlds/Bathtub/wall_tiles_white" => (256, 256),
        "Worlds/Bathtub/foam" => (256, 64),
        "Worlds/Reef/coral_clumps" => (ReefCoralCell * ReefCoralCells, ReefCoralCell),
        "Worlds/Reef/foam" => (256, 108),
        "Worlds/Antarctica/rime" => (128, 128),
        "Worlds/Antarctica/snowflakes" or "Worlds/CapeHorn/rain" or "Worlds/Volcano/ash" => (FlakeAtlasSize, FlakeAtlasSize),
        "Worlds/Moon/earth" => (128, 128),
        "Worlds/Bathtub/drain" => (128, 24),
        "Worlds/Bathtub/plug" => (128, 112),
        "Worlds/Bermuda/wreck_plane" or "Worlds/Bermuda/wreck_flyingboat" => (128, 48),
        "Worlds/Bermuda/wreck_pile" => (192, 64),
        "Worlds/Bermuda/wreck_titanic" => (512, 96),
        "Worlds/CapeHorn/ninth_wave_icon" or "Worlds/Reef/tide_icon" or "Worlds/Volcano/eruption_icon" or "Worlds/Moon/meteor_icon"
            or "Worlds/Bermuda/from_deep_icon" => (IconSize, IconSize),
        _ when path.StartsWith("Worlds/Bermuda/wreck_", StringComparison.Ordinal) => (256, 96),
        _ => null,
    };

    /// <summary>Paints the picture at <paramref name="path"/> (straight alpha, rows from the bottom up), or null.</summary>
    public static byte[]? Paint(string path, out int width, out int height)
    {
        (width, height) = Size(path) ?? (0, 0);
        // Zero stands for Size having answered null; the sizes it does give are all above zero.
        if (width == 0)
        {
            return null;
        }
        // The canvas starts fully transparent, so whatever the painter leaves untouched stays
        // clear.
        var c = new Canvas(width, height);
        switch (path)
        {
            case "Worlds/Bathtub/wall_tiles":
                Tiles(c, Rgb(0x8EC6DE), Rgb(0xD6E6EC));
                break;
            case "Worlds/Bathtub/wall_tiles_white":
                Tiles(c, Rgb(0xECF0F2), Rgb(0xC4CED3));
                break;
            case "Worlds/Bathtub/foam":
                Foam(c);
                break;
            case "Worlds/Reef/coral_clumps":
                for (int cell = 0; cell < ReefCoralCells; cell++)
                {
                    CoralClump(c, cell);
                }
                break;
            case "Worlds/Reef/foam":
                SurfFoam(c);
                break;
            case "Worlds/Antarctica/rime":
                Rime(c);
                break;
            case "Worlds/Moon/earth":
                Earth(c);
                break;
            case "Worlds/Antarctica/snowflakes":
                Snowflakes(c);
                // Whitening comes after the painting, so that texels whose faint cover was rounded
                // down to zero alpha are turned white as well.
                WhiteUnderClear(c);
                break;
            case "Worlds/CapeHorn/rain":
                Raindrops(c);
                WhiteUnderClear(c);
                break;
            case "Worlds/Volcano/ash":
                Ash(c);
                WhiteUnderClear(c);
                break;
            case "Worlds/Bathtub/drain":
                Drain(c);
                break;
            case "Worlds/Bathtub/plug":
                Plug(c);
                break;
            case "Worlds/Bermuda/wreck_plane":
            case "Worlds/Bermuda/wreck_flyingboat":
                // Both aircraft share one painter and one size; the ending of the path alone picks
                // the variant.
                Plane(c, path.EndsWith("flyingboat", StringComparison.Ordinal));
                break;
            case "Worlds/Bermuda/wreck_pile":
                Pile(c);
                break;
            case "Worlds/Bermuda/wreck_titanic":
                Liner(c);
                break;
            case "Worlds/CapeHorn/ninth_wave_icon":
                WaveIcon(c);
                break;
            case "Worlds/Reef/tide_icon":
                TideIcon(c);
                break;
            case "Worlds/Volcano/eruption_icon":
                EruptionIcon(c);
                break;
            case "Worlds/Moon/meteor_icon":
                MeteorIcon(c);
                break;
            case "Worlds/Bermuda/from_deep_icon":
                DeepIcon(c);
                break;
            default:
                // Size has already turned unknown paths away, so only wreck names without a case
                // of their own arrive here. A path added to Size but not to this switch would also
                // be painted as a ship's hull.
                Hull(c, path);
                break;
        }
        return c.Pixels;
    }

    /// <summary>The reef's coral strip: four square cells side by side, one growth form each.</summary>
    public const int ReefCoralCells = 4;

    /// <summary>
    /// Side of one coral cell in pixels. CoralClump derives its measures from it, so the strip
    /// keeps its proportions when this changes.
    /// </summary>
    public const int ReefCoralCell = 128;

    // One coral clump in its cell, its foot along the cell's bottom edge (the lowest 15 % sits under the floor): a
    // brain coral, a staghorn, a sea fan or tube coral, each on a darker half-buried rock.
    private static void CoralClump(Canvas c, int cell)
    {
        // With s = 128 the foot lies at y = 19.2 and the middle of cell 1 at x = 192. Nothing
        // clips a clump to its cell, only to the whole canvas, so the fractions of s below have to
        // keep it clear of its neighbours.
        float s = ReefCoralCell, x0 = cell * s, mid = x0 + s / 2f, foot = 0.15f * s;
        (float R, float G, float B)[] main = [(1f, 0.31f, 0.23f), (1f, 0.58f, 0.15f), (0.82f, 0.27f, 0.88f), (1f, 0.85f, 0.18f)];
        (float R, float G, float B)[] second = [(1f, 0.18f, 0.42f), (1f, 0.85f, 0.18f), (0.24f, 0.88f, 0.72f), (1f, 0.31f, 0.23f)];
        (float r, float g, float b) = main[cell];
        (float r2, float g2, float b2) = second[cell];
        // The rock.
        c.Disc(mid, foot * 0.6f, s * 0.42f, r * 0.4f, g * 0.4f, b * 0.4f, 1f);
        // The rock's disc is narrower than the cell, so this strip carries the rock along the
        // bottom edge to both sides of the cell.
        c.Rect((int)x0, 0, (int)s, (int)(foot * 0.6f), r * 0.4f, g * 0.4f, b * 0.4f, 1f);
        switch (cell)
        {
            case 0:
                // Brain coral: a round dome with a lighter crown and its winding grooves.
                c.Disc(mid, foot + s * 0.28f, s * 0.4f, r, g, b, 1f);
                c.Disc(mid + s * 0.06f, foot + s * 0.4f, s * 0.22f, Lighter(r), Lighter(g), Lighter(b), 1f);
                for (int k = 0; k < 5; k++)
                {
                    // The radii grow from 0.10 to 0.38 of the cell. The largest ring is centred at
                    // y = 47.4 with a radius of 48.6, so it runs down past the picture's bottom
                    // edge.
                    c.Ring(mid, foot + s * 0.22f, s * (0.1f + 0.07f * k), 0.12f, r * 0.6f, g * 0.6f, b * 0.6f, 0.8f);
                }
                // The rock is laid again over the lowest rows, this time up to the foot, to bury
                // the parts of dome and grooves that reach below the floor. It has to follow them.
                c.Rect((int)x0, 0, (int)s, (int)foot, r * 0.4f, g * 0.4f, b * 0.4f, 1f);
                break;
            case 1:
                // Staghorn: branches fanning up from the foot, each with a pale tip.
                for (int k = 0; k < 5; k++)
                {
                    // The lean is in radians from upright, from -0.64 to 0.64. The outermost tip
                    // then lies 55 pixels from the middle, and its 7.7-pixel disc still ends
                    // inside the cell's half width of 64.
                    float lean = (k - 2) * 0.32f;
                    float tx = mid + MathF.Sin(lean) * s * 0.72f, ty = foot + MathF.Cos(lean) * s * 0.72f;
                    Band(c, mid, foot, tx, ty, s * 0.055f, k % 2 == 0 ? r : r2, k % 2 == 0 ? g : g2, k % 2 == 0 ? b : b2);
                    c.Disc(tx, ty, s * 0.06f, Lighter(r), Lighter(g), Lighter(b), 1f);
                }
                break;
            case 2:
                // Sea fan: a wide lacy blade on a short stem.
                Band(c, mid, foot * 0.5f, mid, foot + s * 0.25f, s * 0.04f, r * 0.8f, g * 0.8f, b * 0.8f);
                c.Disc(mid, foot + s * 0.5f, s * 0.36f, r, g, b, 1f);
                c.Disc(mid, foot + s * 0.52f, s * 0.24f, Lighter(r), Lighter(g), Lighter(b), 1f);
                for (int k = 0; k < 7; k++)
                {
                    // Seven veins spread from one point on the stem, leaning up to 0.84 radians
                    // either way. The sideways reach (0.38) is smaller than the upward one (0.6),
                    // which makes the fan taller than wide.
                    float lean = (k - 3) * 0.28f;
                    Band(c, mid, foot + s * 0.2f, mid + MathF.Sin(lean) * s * 0.38f, foot + s * 0.2f + MathF.Cos(lean) * s * 0.6f, s * 0.012f, r2, g2, b2);
                }
                break;
            default:
                // Tube coral: upright tubes of different heights, dark mouths at their tops.
                for (int k = 0; k < 4; k++)
                {
                    // The remainder mixes the heights without a random number: for cell 3 it gives
                    // 0, 2, 1, 0, so the tubes rise 0.40, 0.64, 0.52 and 0.40 of the cell above
                    // the foot.
                    float dx = mid + (k - 1.5f) * s * 0.19f, up = foot + s * (0.4f + 0.12f * ((k * 5 + cell) % 3));
                    bool first = k % 2 == 0;
                    Band(c, dx, 0f, dx, up, s * 0.075f, first ? r : r2, first ? g : g2, first ? b : b2);
                    c.Disc(dx, up, s * 0.07f, (first ? r : r2) * 0.55f, (first ? g : g2) * 0.55f, (first ? b : b2) * 0.55f, 1f);
                }
                break;
        }
    }

    /// <summary>
    /// Brightens by about a third, with a small lift so that even a zero channel gains something.
    /// 0.5 becomes 0.70, and channels above about 0.73 are held at 1, which pulls strong colours
    /// towards white.
    /// </summary>
    private static float Lighter(float channel) => MathF.Min(1f, channel * 1.3f + 0.05f);

    // A straight band from (ax, ay) to (bx, by), half as wide as given either side.
    private static void Band(Canvas c, float ax, float ay, float bx, float by, float half, float r, float g, float b)
    {
        // The lower limit on the length keeps the division below defined when both ends coincide;
        // the band then shrinks to a point and paints nothing.
        float dx = bx - ax, dy = by - ay, length = MathF.Max(0.001f, MathF.Sqrt(dx * dx + dy * dy));
        float nx = -dy / length * half, ny = dx / length * half;
        // The corners run round the outline, down one side and back along the other. Listed
        // crosswise they would form a bow tie with its middle pinched.
        c.Polygon([(ax + nx, ay + ny), (bx + nx, by + ny), (bx - nx, by - ny), (ax - nx, ay - ny)], r, g, b, 1f);
    }

    // Surf foam: a white crest of bubbles along the waterline a third of the way up, thinning out at both ends and
    // spraying upward.
    private static void SurfFoam(Canvas c)
    {
        uint seed = 0x7F4A7C15u;
        float line = c.Height * 0.33f;
        for (int i = 0; i < 140; i++)
        {
            float x = Next(ref seed) * c.Width;
            // The taper is 0 at either side edge and 1 from 30 % of the width inwards. At x = 38.4
            // of 256 it is 0.5, so a bubble there keeps 65 % of its radius and has an alpha of
            // 0.56.
            float end = Math.Clamp(MathF.Min(x, c.Width - x) / (0.3f * c.Width), 0f, 1f);
            // Subtracting 0.35 rather than 0.5 puts more of the bubbles above the waterline than
            // below it. The taper also flattens the scatter, so the ends close in on the line.
            float y = line + (Next(ref seed) - 0.35f) * c.Height * 0.45f * end;
            float r = c.Height * (0.05f + 0.1f * Next(ref seed)) * (0.3f + 0.7f * end);
            c.Disc(x, y, r, 0.96f, 0.98f, 1f, 0.8f * (0.4f + 0.6f * end));
        }
        for (int i = 0; i < 50; i++)
        {
            // The spray stays within the middle 60 % of the width, away from the thinned ends.
            float x = c.Width * (0.2f + 0.6f * Next(ref seed));
            float y = line + c.Height * (0.2f + 0.45f * Next(ref seed));
            c.Disc(x, y, c.Height * (0.015f + 0.025f * Next(ref seed)), 1f, 1f, 1f, 0.75f);
        }
    }

    /// <summary>Side of the world buttons' icons: white glyphs on a clear ground, like the fireworks icon.</summary>
    public const int IconSize = 64;

    // A breaking wave: a tall crest curling over to the left above a line of sea.
    private static void WaveIcon(Canvas c)
    {
        // The glyphs here and in the other icon painters are drawn in fixed coordinates for a
        // 64-pixel side, so changing IconSize alone would crop them or leave them in a corner.
        c.Polygon([(6f, 10f), (58f, 10f), (58f, 18f), (48f, 30f), (40f, 48f), (30f, 56f), (18f, 54f), (12f, 44f), (20f, 40f), (26f, 46f), (32f, 40f),
            (34f, 28f), (26f, 18f), (6f, 18f)], 1f, 1f, 1f, 1f);
        c.Rect(4, 4, 56, 3, 1f, 1f, 1f, 1f);
    }

    // The tide: an arrow down over three lines of water.
    private static void TideIcon(Canvas c)
    {
        c.Polygon([(26f, 60f), (38f, 60f), (38f, 40f), (48f, 40f), (32f, 24f), (16f, 40f), (26f, 40f)], 1f, 1f, 1f, 1f);
        for (int i = 0; i < 3; i++)
        {
            // The lowest line is solid and the two above fade to 0.75 and 0.5. The top one ends
            // below y = 21, just clear of the arrow's point at 24.
            c.Rect(8, 4 + 7 * i, 48, 3, 1f, 1f, 1f, 1f - 0.25f * i);
        }
    }

    // A cone with a burst of lava thrown from its top.
    private static void EruptionIcon(Canvas c)
    {
        c.Polygon([(4f, 4f), (60f, 4f), (40f, 34f), (24f, 34f)], 1f, 1f, 1f, 1f);
        c.Disc(32f, 48f, 6f, 1f, 1f, 1f, 1f);
        c.Disc(18f, 54f, 4f, 1f, 1f, 1f, 1f);
        c.Disc(46f, 56f, 4f, 1f, 1f, 1f, 1f);
        c.Disc(32f, 60f, 3f, 1f, 1f, 1f, 1f);
    }

    // A falling stone with its trail.
    private static void MeteorIcon(Canvas c)
    {
        c.Disc(22f, 22f, 12f, 1f, 1f, 1f, 1f);
        // The trail overlaps the stone, but white blended over solid white changes nothing, so the
        // stone stays fully opaque and only the part beyond it is see-through.
        c.Polygon([(14f, 30f), (30f, 14f), (60f, 50f), (50f, 60f)], 1f, 1f, 1f, 0.55f);
    }

    // An eye opening in the dark water, under a line of sea.
    private static void DeepIcon(Canvas c)
    {
        c.Rect(4, 54, 56, 3, 1f, 1f, 1f, 1f);
        c.Polygon([(6f, 26f), (20f, 36f), (32f, 39f), (44f, 36f), (58f, 26f), (44f, 16f), (32f, 13f), (20f, 16f)], 1f, 1f, 1f, 1f);
        // The pupil is opaque black, not a hole: blending on this canvas can add cover but not
        // take it away.
        c.Disc(32f, 26f, 7f, 0f, 0f, 0f, 1f);
    }

    /// <summary>
    /// Each tile has a joint of 3 pixels along all four sides, so neighbours make a grout line of
    /// 6. The 64-pixel cell divides the 256-pixel picture evenly, which lets half joints meet at
    /// the edges when the picture is repeated; another cell size has to divide it too.
    /// </summary>
    private static void Tiles(Canvas c, (float R, float G, float B) tile, (float R, float G, float B) grout)
    {
        const int cell = 64, joint = 3;
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                int u = x % cell, v = y % cell;
                bool inJoint = u < joint || u >= cell - joint || v < joint || v >= cell - joint;
                // Tiles are shaded along the diagonal, lightest at the top left, because v grows
                // upwards. Near that corner (u = 3, v = 60) the factor is about 1.036, near the
                // opposite one (u = 60, v = 3) about 0.964. Grout stays flat.
                float shade = inJoint ? 1f : 1.04f - 0.08f * (u + (cell - v)) / (2f * cell);
                var colour = inJoint ? grout : tile;
                c.Set(x, y, colour.R * shade, colour.G * shade, colour.B * shade, 1f);
            }
        }
    }

    /// <summary>
    /// Two layers: solid bubbles low down, then open rings above and partly over them.
    /// </summary>
    private static void Foam(Canvas c)
    {
        uint seed = 0x2545F491u;
        for (int i = 0; i < 90; i++)
        {
            float x = Next(ref seed) * c.Width;
            // Multiplying two random numbers favours small results, so the bubbles crowd near the
            // lower limit of 0.12 of the height and grow sparse towards 0.52.
            float y = c.Height * (0.12f + 0.4f * Next(ref seed) * Next(ref seed));
            float r = c.Height * (0.06f + 0.14f * Next(ref seed));
            // Thinner towards the ends, so repeated copies fade into the water.
            float end = MathF.Min(x, c.Width - x) / (0.2f * c.Width);
            c.Disc(x, y, r * Math.Clamp(end, 0.3f, 1f), 0.97f, 0.99f, 1f, 0.85f);
        }
        for (int i = 0; i < 40; i++)
        {
            float x = Next(ref seed) * c.Width;
            float y = c.Height * (0.45f + 0.45f * Next(ref seed));
            c.Ring(x, y, c.Height * (0.03f + 0.05f * Next(ref seed)), 0.25f, 0.95f, 0.98f, 1f, 0.8f);
        }
    }

    // Frost crystals: a grey ground of specks with bright six-armed stars, tiling without seams.
    private static void Rime(Canvas c)
    {
        c.Rect(0, 0, c.Width, c.Height, 0.45f, 0.45f, 0.45f, 1f);
        uint seed = 0x68E31DA4u;
        for (int i = 0; i < 900; i++)
        {
            float v = 0.3f + 0.5f * Next(ref seed);
            // Each speck is a single opaque pixel, so one landing on another replaces it.
            c.Rect((int)(Next(ref seed) * c.Width), (int)(Next(ref seed) * c.Height), 1, 1, v, v, v, 1f);
        }
        for (int i = 0; i < 70; i++)
        {
            float x = Next(ref seed) * c.Width, y = Next(ref seed) * c.Height, r = 1.5f + 3.5f * Next(ref seed), turn = Next(ref seed);
            for (int arm = 0; arm < 6; arm++)
            {
                float a = (arm + turn) * MathF.PI / 3f;
                // Half-pixel steps leave no gaps along an arm at any angle. The brightness falls
                // from 1 at the heart to 0.65 at the tip.
                for (float t = 0f; t <= r; t += 0.5f)
                {
                    float v = 1f - 0.35f * t / r;
                    // Wrapped, so the tile repeats cleanly.
                    int px = ((int)(x + MathF.Cos(a) * t) % c.Width + c.Width) % c.Width;
                    int py = ((int)(y + MathF.Sin(a) * t) % c.Height + c.Height) % c.Height;
                    c.Rect(px, py, 1, 1, v, v, v, 1f);
                }
            }
        }
    }

    /// <summary>Side of the flake atlases; each of their 4 × 4 cells is a quarter of it.</summary>
    public const int FlakeAtlasSize = 128;

    /// <summary>
    /// One cell is 32 pixels wide. The flake painters do not clip to it, so their largest radius
    /// and offset together must stay within 16 of the cell's middle, or a flake would show in its
    /// neighbour's cell.
    /// </summary>
    private const int FlakeCell = FlakeAtlasSize / 4;

    // Clear texels of a flake atlas take white, so the smaller pictures the GPU averages from it keep their flakes' edges
    // white instead of darkening them with the black of empty texels.
    private static void WhiteUnderClear(Canvas c)
    {
        byte[] p = c.Pixels;
        // Only the colour bytes of fully clear texels change and their alpha stays 0, so the
        // full-size picture looks the same.
        for (int at = 0; at < p.Length; at += 4)
        {
            if (p[at + 3] == 0)
            {
                p[at] = p[at + 1] = p[at + 2] = 255;
            }
        }
    }

    // A soft round blot: full at its heart, fading to nothing at its radius.
    private static void Blot(Canvas c, float cx, float cy, float radius, float a, float v = 1f)
    {
        for (int y = (int)(cy - radius - 1); y <= (int)(cy + radius + 1); y++)
        {
            for (int x = (int)(cx - radius - 1); x <= (int)(cx + radius + 1); x++)
            {
                // The distance is taken from the pixel's centre and divided by the radius, so 1 is
                // the rim. The radius must be above zero.
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / radius;
                // Cover is full out to half the radius and then eases off in a smooth S-curve: at
                // 0.75 of the radius it is 0.5, at the rim 0. The loops may run past the picture,
                // as Set ignores pixels outside it.
                float t = Math.Clamp((d - 0.5f) / 0.5f, 0f, 1f);
                float cover = 1f - t * t * (3f - 2f * t);
                c.Set(x, y, v, v, v, a * cover);
            }
        }
    }

    // A line of soft dots from one point to another.
    private static void Stroke(Canvas c, float x0, float y0, float x1, float y1, float width, float a)
    {
        float length = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        // Dots lie about 0.75 pixels apart: a length of 14 gives 18 steps and 19 dots. At least
        // one step is kept so that the division below is valid when both ends coincide.
        int steps = Math.Max(1, (int)(length / 0.75f));
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // The width serves as the dots' radius, so the line comes out about twice as broad.
            // The dots overlap and their alpha adds up, which makes the line denser than the alpha
            // passed in.
            c.Disc(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, width, 1f, 1f, 1f, a);
        }
    }

    // Snow: round soft flakes in the first six cells, six-armed crystals in the next six, big wet clumps in the last four.
    private static void Snowflakes(Canvas c)
    {
        uint seed = 0x5A0F1A4Eu;
        for (int cell = 0; cell < 16; cell++)
        {
            // Cell 6, for example, is the third in the second row from the bottom, so its corner
            // is at (64, 32). The division is between integers and drops the remainder.
            float ox = cell % 4 * FlakeCell, oy = cell / 4 * FlakeCell, mid = FlakeCell / 2f;
            if (cell < 6)
            {
                float r = FlakeCell * (0.4f + 0.06f * Next(ref seed));
                Blot(c, ox + mid, oy + mid, r, 0.95f);
                // A smaller blot, shifted by at most 15 % of the radius along each axis, gives
                // each flake a denser heart slightly off its middle.
                Blot(c, ox + mid + (Next(ref seed) - 0.5f) * r * 0.3f, oy + mid + (Next(ref seed) - 0.5f) * r * 0.3f, r * 0.6f, 0.8f);
            }
            else if (cell < 12)
            {
                // One turn, arm length and branch length are drawn per crystal and used for all
                // six arms, which keeps it symmetrical. The longest arm is just under 14.1 pixels,
                // and with its dots' soft edge it only just fits the half cell of 16.
                float turn = Next(ref seed), arm = FlakeCell * (0.36f + 0.08f * Next(ref seed)), branch = 0.3f + 0.2f * Next(ref seed);
                for (int k = 0; k < 6; k++)
                {
                    float angle = (k + turn) * MathF.PI / 3f;
                    float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
                    Stroke(c, ox + mid, oy + mid, ox + mid + dx * arm, oy + mid + dy * arm, 1.4f, 0.95f);
                    for (int side = -1; side <= 1; side += 2)
                    {
                        // Even cells fork at 45 % of the arm and odd ones at 60 %. Both twigs
                        // leave the arm at 60 degrees, one to each side.
                        float at = arm * (0.45f + 0.15f * (cell % 2)), bx = ox + mid + dx * at, by = oy + mid + dy * at;
                        float ba = angle + side * MathF.PI / 3f;
                        Stroke(c, bx, by, bx + MathF.Cos(ba) * arm * branch, by + MathF.Sin(ba) * arm * branch, 1.1f, 0.9f);
                    }
                }
                Blot(c, ox + mid, oy + mid, arm * 0.45f, 0.9f);
            }
            else
            {
                for (int k = 0; k < 5; k++)
                {
                    // Five faint blots gather round the middle. Where two are at full cover the
                    // alpha is 1 - 0.4 × 0.4 = 0.84, so the overlaps turn dense while the rim
                    // stays thin and uneven.
                    float a = Next(ref seed) * MathF.Tau, d = FlakeCell * 0.14f * Next(ref seed);
                    Blot(c, ox + mid + MathF.Cos(a) * d, oy + mid + MathF.Sin(a) * d, FlakeCell * (0.22f + 0.12f * Next(ref seed)), 0.6f);
                }
            }
        }
    }

    // Rain: each cell a thin drop along its height, faint at the top and brightest at its head.
    private static void Raindrops(Canvas c)
    {
        uint seed = 0x3C6EF372u;
        for (int cell = 0; cell < 16; cell++)
        {
            float ox = cell % 4 * FlakeCell, oy = cell / 4 * FlakeCell, mid = FlakeCell / 2f;
            float half = FlakeCell * (0.08f + 0.06f * Next(ref seed)), lean = (Next(ref seed) - 0.5f) * FlakeCell * 0.08f;
            // Two rows are left clear at the bottom and top of the cell, so drops in cells above
            // each other do not touch.
            for (int y = 2; y < FlakeCell - 2; y++)
            {
                // t is 0 at the lowest painted row and nearly 1 at the highest. As row 0 is the
                // bottom of the picture, the bright head is the lower end.
                float t = (y - 2f) / (FlakeCell - 4f);
                float head = 1f - t;
                float cx = ox + mid + lean * (t - 0.5f);
                for (int x = (int)(cx - half - 1); x <= (int)(cx + half + 1); x++)
                {
                    float across = Math.Clamp(1f - MathF.Abs(x + 0.5f - cx) / half, 0f, 1f);
                    // Cover falls evenly from the drop's centre line to its sides. Along the drop
                    // the alpha factor is 1 at the head, about 0.44 halfway and close to 0.25 at
                    // the tail.
                    c.Set(x, (int)oy + y, 1f, 1f, 1f, across * (0.25f + 0.75f * head * head));
                }
            }
        }
    }

    // Ash: ragged grey flecks, some darker, a few light and fluffy.
    private static void Ash(Canvas c)
    {
        uint seed = 0x9E3779B9u;
        // The buffer is taken once, outside the loop, because stack memory is released only when
        // the method returns. Each cell overwrites all seven points before using them.
        Span<(float X, float Y)> points = stackalloc (float, float)[7];
        for (int cell = 0; cell < 16; cell++)
        {
            float ox = cell % 4 * FlakeCell, oy = cell / 4 * FlakeCell, mid = FlakeCell / 2f;
            float v = 0.55f + 0.45f * Next(ref seed);
            float turn = Next(ref seed) * MathF.Tau;
            for (int k = 0; k < points.Length; k++)
            {
                float a = turn + k * MathF.Tau / points.Length, r = FlakeCell * (0.22f + 0.2f * Next(ref seed));
                // Each corner gets its own distance from the middle and its own flattening, which
                // makes the fleck ragged.
                points[k] = (ox + mid + MathF.Cos(a) * r, oy + mid + MathF.Sin(a) * r * (0.6f + 0.4f * Next(ref seed)));
            }
            c.Polygon(points, v, v, v, 0.9f);
            // Cells 0, 3, 6, 9, 12 and 15 get a soft halo in the fleck's own grey, reaching beyond
            // its corners.
            if (cell % 3 == 0)
            {
                Blot(c, ox + mid, oy + mid, FlakeCell * 0.45f, 0.35f, v);
            }
        }
    }

    // The Earth seen from the moon: blue seas, green and brown land, white cloud bands, its night side in shadow.
    private static void Earth(Canvas c)
    {
        float r = c.Width * 0.46f, cx = c.Width / 2f, cy = c.Height / 2f;
        // The halo is painted first and 3 pixels wider than the globe, so only a thin pale rim of
        // it remains visible.
        c.Disc(cx, cy, r + 3f, 0.55f, 0.75f, 1f, 0.25f);
        c.Disc(cx, cy, r, 0.12f, 0.34f, 0.72f, 1f);
        uint seed = 0x3C6EF372u;
        for (int i = 0; i < 18; i++)
        {
            // The square root spreads the land evenly over the area; a plain random distance would
            // crowd it in the middle.
            float a = Next(ref seed) * MathF.Tau, d = r * 0.75f * MathF.Sqrt(Next(ref seed));
            float x = cx + MathF.Cos(a) * d, y = cy + MathF.Sin(a) * d;
            bool desert = Next(ref seed) < 0.3f;
            c.Disc(x, y, r * (0.1f + 0.16f * Next(ref seed)), desert ? 0.62f : 0.24f, desert ? 0.52f : 0.5f, desert ? 0.3f : 0.2f, 1f);
        }
        for (int i = 0; i < 26; i++)
        {
            float y = cy + (Next(ref seed) * 2f - 1f) * r * 0.85f, x = cx + (Next(ref seed) * 2f - 1f) * r * 0.8f;
            c.Disc(x, y, r * (0.05f + 0.08f * Next(ref seed)), 0.97f, 0.98f, 1f, 0.75f);
        }
        // The night side: everything beyond the terminator darkened, the disc's edge kept round.
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                // The terminator is a slanted line: level with the centre, shadow starts 0.25 of
                // the radius to the right, and higher up it starts further left. This pass comes
                // last so that land and clouds are darkened together with the sea.
                if (dx * dx + dy * dy <= r * r && dx + 0.35f * dy > r * 0.25f)
                {
                    c.Darken(x, y, 0.22f);
                }
            }
        }
    }

    /// <summary>
    /// A metal strip filling the whole picture, with a bright line near the top and eight dark
    /// slots, 6 pixels wide with 8 between them. The slots start at x = 14 and the last one at x =
    /// 112.
    /// </summary>
    private static void Drain(Canvas c)
    {
        c.Rect(0, 0, c.Width, c.Height, 0.62f, 0.66f, 0.70f, 1f);
        c.Rect(4, c.Height - 7, c.Width - 8, 4, 0.88f, 0.91f, 0.94f, 1f);
        for (int x = 14; x < c.Width - 10; x += 14)
        {
            c.Rect(x, 5, 6, c.Height - 14, 0.16f, 0.18f, 0.20f, 1f);
        }
    }

    private static void Plug(Canvas c)
    {
        // The rubber plug sits at 0.72 of the width; its chain runs up and to the left.
        float mid = 0.72f * c.Width;
        c.Polygon([(mid - 20f, 0f), (mid + 20f, 0f), (mid + 25f, 16f), (mid - 25f, 16f)], 0.62f, 0.10f, 0.10f, 1f);
        c.Rect((int)(mid - 27f), 16, 54, 5, 0.76f, 0.16f, 0.14f, 1f);
        c.Ring(mid, 27f, 5f, 0.35f, 0.80f, 0.82f, 0.86f, 1f);
        for (int k = 0; k < 11; k++)
        {
            float t = k / 10f;
            // The eleven links run in a straight line from (92, 34), just above the plug's own
            // ring, to (10, 102) near the top left corner. The subtracted 44 keeps the last link
            // below the upper edge.
            c.Ring(mid - t * (mid - 10f), 34f + t * (c.Height - 44f), 4.2f, 0.4f, 0.78f, 0.80f, 0.84f, 1f);
        }
    }

    private static void Hull(Canvas c, string path)
    {
        float w = c.Width, h = c.Height;
        // The kind of ship is read from words in the path. A name with none of them still gets a
        // hull, in the default wood and with one mast.
        bool junk = path.Contains("junk", StringComparison.Ordinal), longship = path.Contains("longship", StringComparison.Ordinal);
        (float R, float G, float B) wood = longship ? Rgb(0x5A4530) : junk ? Rgb(0x5E3A26) : Rgb(0x4A3B2C);
        float deck = 0.45f * h;
        // The left end rises above the deck line: to 0.70 of the height for a longship, to 0.55
        // for the others.
        c.Polygon([(0.12f * w, 0f), (0.86f * w, 0f), (w, deck), (0f, deck + (longship ? 0.25f * h : 0.1f * h))], wood.R, wood.G, wood.B, 1f);
        // Broken planking and the weed that grows on it.
        uint seed = (uint)path.Length * 0x9E3779B1u;
        for (int i = 0; i < 14; i++)
        {
            float x = (0.15f + 0.7f * Next(ref seed)) * w;
            c.Rect((int)x, (int)(0.1f * h + 0.25f * h * Next(ref seed)), 3 + (int)(6 * Next(ref seed)), 2, 0.2f, 0.16f, 0.12f, 1f);
            c.Disc(x, 0.05f * h + deck * Next(ref seed), 2.5f + 4f * Next(ref seed), 0.31f, 0.42f, 0.23f, 0.9f);
        }
        // A broken mast or two.
        int masts = path.Contains("galleon", StringComparison.Ordinal) || path.Contains("schooner", StringComparison.Ordinal) || junk ? 2 : 1;
        for (int m = 0; m < masts; m++)
        {
            float x = w * (0.38f + 0.22f * m);
            // Both masts start 2 pixels below the deck line and lean right by 6 pixels. The second
            // stands further right and is taller, at 0.95 of the height against 0.80.
            c.Polygon([(x - 3f, deck - 2f), (x + 3f, deck - 2f), (x + 9f, h * (0.8f + 0.15f * m)), (x + 3f, h * (0.8f + 0.15f * m))], 0.30f, 0.24f, 0.18f, 1f);
        }
    }

    /// <summary>
    /// Painted from the hull upwards: hull, rust-coloured band, upper decks, funnels, and the row
    /// of portholes last, over the hull.
    /// </summary>
    private static void Liner(Canvas c)
    {
        float w = c.Width, h = c.Height;
        c.Polygon([(0.04f * w, 0f), (0.95f * w, 0f), (w, 0.42f * h), (0f, 0.44f * h)], 0.16f, 0.16f, 0.17f, 1f);
        c.Rect((int)(0.05f * w), (int)(0.38f * h), (int)(0.9f * w), (int)(0.08f * h), 0.45f, 0.25f, 0.18f, 1f);
        c.Rect((int)(0.15f * w), (int)(0.44f * h), (int)(0.66f * w), (int)(0.12f * h), 0.55f, 0.52f, 0.46f, 1f);
        for (int f = 0; f < 4; f++)
        {
            float x = w * (0.25f + 0.14f * f);
            // The last funnel broke off.
            float top = f == 3 ? 0.66f * h : 0.9f * h;
            // The upper decks fill rows 42 to 52 and the funnels start at y = 52.8, so they join
            // without a gap. Moving either one means checking the other.
            c.Polygon([(x, 0.55f * h), (x + 0.05f * w, 0.55f * h), (x + 0.06f * w, top), (x + 0.01f * w, top)], 0.52f, 0.34f, 0.16f, 1f);
        }
        for (int i = 0; i < 30; i++)
        {
            c.Disc(w * (0.06f + 0.029f * i), 0.24f * h, 2f, 0.30f, 0.30f, 0.28f, 1f);
        }
    }

    /// <summary>
    /// The body comes first, then a darker wing standing up from its middle and a fin at the left
    /// end. A flying boat gets a boat-shaped underside as well, painted last, over the body's lower
    /// edge.
    /// </summary>
    private static void Plane(Canvas c, bool flyingBoat)
    {
        float w = c.Width, h = c.Height;
        (float R, float G, float B) metal = flyingBoat ? Rgb(0x6E7470) : Rgb(0x5C6656);
        c.Polygon([(0.05f * w, 0.2f * h), (0.85f * w, 0.15f * h), (w, 0.3f * h), (0.85f * w, 0.45f * h), (0.1f * w, 0.42f * h)], metal.R, metal.G, metal.B, 1f);
        c.Polygon([(0.35f * w, 0.4f * h), (0.55f * w, 0.4f * h), (0.48f * w, 0.95f * h), (0.42f * w, 0.95f * h)], metal.R * 0.85f, metal.G * 0.85f, metal.B * 0.85f, 1f);
        c.Polygon([(0.04f * w, 0.4f * h), (0.12f * w, 0.4f * h), (0.08f * w, 0.75f * h), (0.02f * w, 0.75f * h)], metal.R, metal.G, metal.B, 1f);
        if (flyingBoat)
        {
            c.Polygon([(0.25f * w, 0f), (0.75f * w, 0f), (0.85f * w, 0.18f * h), (0.2f * w, 0.2f * h)], 0.42f, 0.44f, 0.42f, 1f);
        }
    }

    /// <summary>
    /// Overlapping timbers stand on the bottom edge, later ones in front of earlier ones, and
    /// together they form a heap that is highest in the middle.
    /// </summary>
    private static void Pile(Canvas c)
    {
        uint seed = 0x1B873593u;
        for (int i = 0; i < 26; i++)
        {
            float x = c.Width * (0.1f + 0.8f * Next(ref seed));
            // The limit is 0.85 of the height at the middle and falls to 0.33 at the outermost
            // positions, 0.4 of the width away. Each timber reaches between half and all of it.
            float top = c.Height * (0.85f - 1.3f * MathF.Abs(x / c.Width - 0.5f)) * (0.5f + 0.5f * Next(ref seed));
            float half = 6f + 14f * Next(ref seed);
            float shade = 0.6f + 0.4f * Next(ref seed);
            c.Polygon([(x - half, 0f), (x + half, 0f), (x + 0.3f * half, MathF.Max(8f, top)), (x - 0.6f * half, MathF.Max(6f, top * 0.8f))],
                0.36f * shade, 0.30f * shade, 0.24f * shade, 1f);
        }
    }

    /// <summary>
    /// Splits a 0xRRGGBB number into channels from 0 to 1; 0x8EC6DE gives about 0.56, 0.78 and
    /// 0.87.
    /// </summary>
    private static (float R, float G, float B) Rgb(int rgb) => (((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>
    /// A xorshift generator that advances the caller's seed and returns a number from 0 up to but
    /// not including 1. A seed of zero would stay zero for good. The order of the calls fixes the
    /// picture, so adding or removing one changes everything drawn after it from the same seed.
    /// </summary>
    private static float Next(ref uint seed)
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        // The low 24 bits are divided by 2 to the 24th. A float holds such values exactly, so the
        // result cannot round up to 1.
        return (seed & 0xFFFFFF) / 16777216f;
    }

    /// <summary>An RGBA picture painted over, row 0 at the bottom.</summary>
    private sealed class Canvas(int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        /// <summary>
        /// Four bytes per pixel in the order red, green, blue, alpha, with the colour not
        /// multiplied by the alpha. Paint returns this very array.
        /// </summary>
        public byte[] Pixels { get; } = new byte[width * height * 4];

        /// <summary>
        /// Despite its name this blends over the pixel that is there; it replaces it only when the
        /// alpha is 1.
        /// </summary>
        public void Set(int x, int y, float r, float g, float b, float a) => Over(x, y, r, g, b, a);

        /// <summary>
        /// The position is the lower left corner. Parts outside the picture are cut off, and a
        /// width or height of zero or less paints nothing.
        /// </summary>
        public void Rect(int x0, int y0, int w, int h, float r, float g, float b, float a)
        {
            for (int y = Math.Max(0, y0); y < Math.Min(Height, y0 + h); y++)
            {
                for (int x = Math.Max(0, x0); x < Math.Min(Width, x0 + w); x++)
                {
                    Over(x, y, r, g, b, a);
                }
            }
        }

        public void Disc(float cx, float cy, float radius, float r, float g, float b, float a)
        {
            for (int y = Math.Max(0, (int)(cy - radius - 1)); y < Math.Min(Height, (int)(cy + radius + 2)); y++)
            {
                for (int x = Math.Max(0, (int)(cx - radius - 1)); x < Math.Min(Width, (int)(cx + radius + 2)); x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    // The edge fades over one pixel: cover is 1 up to half a pixel inside the
                    // radius, 0.5 on it and 0 half a pixel beyond.
                    float cover = Math.Clamp(radius - d + 0.5f, 0f, 1f);
                    if (cover > 0f)
                    {
                        Over(x, y, r, g, b, a * cover);
                    }
                }
            }
        }

        /// <summary>A ring whose line is <paramref name="thickness"/> of its radius wide.</summary>
        public void Ring(float cx, float cy, float radius, float thickness, float r, float g, float b, float a)
        {
            float inner = radius * (1f - thickness);
            for (int y = Math.Max(0, (int)(cy - radius - 1)); y < Math.Min(Height, (int)(cy + radius + 2)); y++)
            {
                for (int x = Math.Max(0, (int)(cx - radius - 1)); x < Math.Min(Width, (int)(cx + radius + 2)); x++)
                {
                    float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                    float cover = Math.Clamp(radius - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                    if (cover > 0f)
                    {
                        Over(x, y, r, g, b, a * cover);
                    }
                }
            }
        }

        /// <summary>
        /// Fills an outline of any shape, joining the last point to the first. A pixel is painted
        /// in full or not at all, depending on its centre, so edges are hard, unlike those of Disc
        /// and Ring.
        /// </summary>
        public void Polygon(ReadOnlySpan<(float X, float Y)> points, float r, float g, float b, float a)
        {
            float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
            foreach ((float x, float y) in points)
            {
                (minX, maxX, minY, maxY) = (MathF.Min(minX, x), MathF.Max(maxX, x), MathF.Min(minY, y), MathF.Max(maxY, y));
            }
            for (int y = Math.Max(0, (int)minY); y < Math.Min(Height, (int)maxY + 1); y++)
            {
                for (int x = Math.Max(0, (int)minX); x < Math.Min(Width, (int)maxX + 1); x++)
                {
                    if (Inside(points, x + 0.5f, y + 0.5f))
                    {
                        Over(x, y, r, g, b, a);
                    }
                }
            }
        }

        /// <summary>Keeps <paramref name="share"/> of a pixel's colour, its cover unchanged.</summary>
        public void Darken(int x, int y, float share)
        {
            // Unlike the painting methods this one has no bounds check, so the caller must pass a
            // pixel inside the picture.
            int at = 4 * (y * Width + x);
            for (int k = 0; k < 3; k++)
            {
                // The share must lie between 0 and 1 for the result to fit a byte. The fraction is
                // dropped: 255 at a share of 0.22 becomes 56.
                Pixels[at + k] = (byte)(Pixels[at + k] * share);
            }
        }

        /// <summary>
        /// Counts the edges that a line running right from the point would cross; an odd number
        /// means inside. Where an outline crosses itself, doubly enclosed areas therefore count as
        /// outside.
        /// </summary>
        private static bool Inside(ReadOnlySpan<(float X, float Y)> points, float x, float y)
        {
            bool inside = false;
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                // An edge counts only if its ends lie on different sides of the point's height.
                // That skips level edges, so the division in the second half of the test cannot be
                // by zero.
                if ((points[i].Y > y) != (points[j].Y > y)
                    && x < (points[j].X - points[i].X) * (y - points[i].Y) / (points[j].Y - points[i].Y) + points[i].X)
                {
                    inside = !inside;
                }
            }
            return inside;
        }

        /// <summary>
        /// Blends one colour over a pixel by the usual "over" rule for straight alpha. The alpha
        /// must not exceed 1, as only the colour channels are clamped before the sum.
        /// </summary>
        private void Over(int x, int y, float r, float g, float b, float a)
        {
            // As unsigned numbers, negative coordinates become huge, so one comparison checks both
            // ends. The negated test on the alpha also turns away NaN, which a plain "a <= 0"
            // would let through.
            if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || !(a > 0f))
            {
                return;
            }
            int at = 4 * (y * Width + x);
            float da = Pixels[at + 3] / 255f;
            // Cover builds up and does not shrink: 0.5 over an existing 0.5 gives 0.75.
            float oa = a + da * (1f - a);
            if (oa <= 0f)
            {
                return;
            }
            // Each colour is weighted by its share of the cover, and dividing by the total takes
            // the alpha out again. On a clear pixel the old colour has no weight, so the new one
            // is stored undimmed.
            Pixels[at] = Channel((Math.Clamp(r, 0f, 1f) * a + Pixels[at] / 255f * da * (1f - a)) / oa);
            Pixels[at + 1] = Channel((Math.Clamp(g, 0f, 1f) * a + Pixels[at + 1] / 255f * da * (1f - a)) / oa);
            Pixels[at + 2] = Channel((Math.Clamp(b, 0f, 1f) * a + Pixels[at + 2] / 255f * da * (1f - a)) / oa);
            Pixels[at + 3] = Channel(oa);
        }

        private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    }
}
