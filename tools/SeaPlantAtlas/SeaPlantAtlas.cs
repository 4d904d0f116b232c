/*
 * Paints each picture in the layout table from seeded random shapes, saves it as its own PNG,
 * copies it into the atlas and records its place and hashes as JSON. Paint picks a recipe by look
 * name and draws on a Canvas, where leaves and discs are built from capsules and each pixel is
 * blended by Put; ToFileOrder then turns the bottom-up canvas into top-down bytes. The catalogue
 * is written last because it holds hashes of the art, the layout, the atlas and this source file.
 * A row's position in the table sets its index, file name and seed, so moving a row also repaints
 * its plant.
 */
#:project ../../src/Divuvo.Engine/Divuvo.Engine.csproj
// Paints the seven sea plants, packs them into their 512 x 512 atlas and writes the plant catalogue:
//   dotnet run tools/SeaPlantAtlas/SeaPlantAtlas.cs [repo folder]
// Each plant stands upright on the bottom edge of its picture. The layout below places each picture by its
// bottom-left pixel, rows counted up from the bottom of the atlas; a cell's texture coordinates are the picture
// drawn in by half a texel, so bilinear filtering never reads a neighbour.
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Divuvo.Engine.Graphics;

string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
// The layout and catalogue texts spell out 512 themselves, so a new size must be changed there
// too.
const int atlasSize = 512;
// name, width px, height px, world height m, atlas left, atlas bottom
var layout = new (string Look, int W, int H, float Metres, int Left, int Bottom)[]
{
    ("kelp", 64, 256, 4.0f, 0, 0),
    ("grass", 128, 160, 2.5f, 0, 256),
    ("fan", 160, 160, 2.4f, 128, 0),
    ("kelp_young", 64, 224, 3.5f, 64, 0),
    ("branch", 160, 192, 3.0f, 288, 0),
    ("grass_short", 128, 96, 1.5f, 128, 256),
    ("tubes", 96, 128, 2.0f, 256, 256),
};

string toolFolder = Path.Combine(repo, "tools", "SeaPlantAtlas");
string artFolder = Path.Combine(toolFolder, "art");
Directory.CreateDirectory(artFolder);
var atlas = new CpuImage(atlasSize, atlasSize);
var species = new List<string>();
var layoutText = new StringBuilder("{\n  \"atlasWidth\": 512,\n  \"atlasHeight\": 512,\n  \"pictures\": [\n");
for (int i = 0; i < layout.Length; i++)
{
    var (look, w, h, metres, left, bottom) = layout[i];
    // The seed comes from the row index: row 0 gets 17, row 1 gets 7936. The same row therefore
    // repeats the same random draws on each run.
    byte[] art = Paint(look, w, h, (uint)(i * 7919 + 17));
    var picture = new CpuImage(w, h);
    art.CopyTo(picture.Pixels, 0);
    string artPath = "tools/SeaPlantAtlas/art/sea_plant_" + i + ".png";
    byte[] artPng = picture.EncodePng();
    File.WriteAllBytes(Path.Combine(repo, artPath), artPng);
    // Turns the bottom-up layout into a top-down row: grass, at bottom 256 and 160 high, starts at
    // row 96.
    int top = atlasSize - bottom - h;
    for (int y = 0; y < h; y++)
    {
        // Rows are copied whole, with no blending and no check for overlap, so the layout must
        // keep its rectangles apart and inside the atlas.
        Array.Copy(art, 4 * y * w, atlas.Pixels, 4 * ((top + y) * atlasSize + left), 4 * w);
    }
    // Keeps the picture's proportions: kelp at 64 x 256 px and 4 m high becomes 1 m wide.
    float worldWidth = metres * w / h;
    // Doubled braces print as single ones. The PNG hash covers the encoded file and the RGBA hash
    // the raw pixels. For kelp, uvLeft is 0.5 / 512 and uvRight 63.5 / 512, with v counted from
    // the bottom like the layout.
    species.Add(string.Format(CultureInfo.InvariantCulture,
        "    {{\n      \"speciesIndex\": {0},\n      \"frameName\": \"sea_plant_{0}\",\n      \"artPath\": \"{1}\",\n      \"artPngSha256\": \"{2}\",\n      \"artRgbaSha256\": \"{3}\",\n"
        + "      \"width\": {4},\n      \"height\": {5},\n      \"worldWidth\": {6},\n      \"worldHeight\": {7},\n      \"atlasLeft\": {8},\n      \"atlasBottom\": {9},\n"
        + "      \"uvLeft\": {10},\n      \"uvBottom\": {11},\n      \"uvRight\": {12},\n      \"uvTop\": {13}\n    }}",
        i, artPath, Sha(artPng), Sha(art), w, h, R(worldWidth), R(metres), left, bottom,
        R((left + 0.5f) / atlasSize), R((bottom + 0.5f) / atlasSize), R((left + w - 0.5f) / atlasSize), R((bottom + h - 0.5f) / atlasSize)));
    // JSON allows no trailing comma, so the last row gets none.
    layoutText.Append(string.Format(CultureInfo.InvariantCulture, "    {{ \"look\": \"{0}\", \"width\": {1}, \"height\": {2}, \"metres\": {3}, \"left\": {4}, \"bottom\": {5} }}{6}\n",
        look, w, h, R(metres), left, bottom, i + 1 < layout.Length ? "," : ""));
}
layoutText.Append("  ]\n}\n");
string layoutPath = "tools/SeaPlantAtlas/sea_plant_layout.json";
// WriteAllText writes UTF-8 without a byte order mark, so the layout hash below, taken from the
// string, matches the bytes on disk.
File.WriteAllText(Path.Combine(repo, layoutPath), layoutText.ToString());
string plantsFolder = Path.Combine(repo, "assets", "Resources", "Plants");
Directory.CreateDirectory(plantsFolder);
byte[] atlasPng = atlas.EncodePng();
File.WriteAllBytes(Path.Combine(plantsFolder, "sea_plant_atlas.png"), atlasPng);
string generatorPath = "tools/SeaPlantAtlas/SeaPlantAtlas.cs";
// The generator hash is read from the source under the repo folder, so any edit here, even to a
// comment, changes the catalogue. If that source is not found, the run stops with the art, layout
// and atlas already written but not the catalogue.
string catalog = "{\n  \"schemaVersion\": 2,\n"
    + "  \"generatorPath\": \"" + generatorPath + "\",\n  \"generatorSha256\": \"" + Sha(File.ReadAllBytes(Path.Combine(repo, generatorPath))) + "\",\n"
    + "  \"layoutPath\": \"" + layoutPath + "\",\n  \"layoutSha256\": \"" + Sha(Encoding.UTF8.GetBytes(layoutText.ToString())) + "\",\n"
    + "  \"packingContract\": \"own-plant-atlas-places-from-layout-half-texel-inset-v2\",\n"
    + "  \"atlasResourcePath\": \"Plants/sea_plant_atlas\",\n  \"atlasWidth\": 512,\n  \"atlasHeight\": 512,\n"
    + "  \"atlasPngSha256\": \"" + Sha(atlasPng) + "\",\n  \"atlasRgbaSha256\": \"" + Sha(atlas.Pixels) + "\",\n"
    + "  \"shaderName\": \"Pelwick/SeaPlant\",\n  \"species\": [\n" + string.Join(",\n", species) + "\n  ]\n}\n";
File.WriteAllText(Path.Combine(plantsFolder, "sea_plant_catalog.json"), catalog);
Console.WriteLine("wrote " + Path.Combine(plantsFolder, "sea_plant_catalog.json"));

// Round-trip format with a decimal point whatever the machine's language, as JSON requires.
static string R(float v) => v.ToString("R", CultureInfo.InvariantCulture);

static string Sha(byte[] bytes) => Convert.ToHexString(SHA256.HashData(bytes)).ToLowerInvariant();

// One plant picture, w x h, file order (top row first), straight alpha.
static byte[] Paint(string look, int w, int h, uint seed)
{
    var canvas = new Canvas(w, h);
    var random = new Random((int)seed);
    float R01() => (float)random.NextDouble();
    switch (look)
    {
        case "kelp":
        case "kelp_young":
        {
            // A wavy stipe with long blades leaning off it, olive at the holdfast, golden green at the tips.
            var deep = new Vector3(0.30f, 0.30f, 0.10f);
            var tip = look == "kelp" ? new Vector3(0.62f, 0.62f, 0.20f) : new Vector3(0.48f, 0.62f, 0.22f);
            Vector2 prev = new(w / 2f, 2f);
            int steps = 40;
            for (int s = 1; s <= steps; s++)
            {
                float t = s / (float)steps;
                // The seed also shifts the sway, so the two kelps bend differently. The stipe
                // stops 6 px below the top, leaving room for the closing leaf.
                var p = new Vector2(w / 2f + MathF.Sin(t * 7f + seed) * w * 0.12f, 2f + t * (h - 8f));
                canvas.Capsule(prev, p, 2.6f - 1.2f * t, Vector3.Lerp(deep, tip, t), 1f);
                // Ten blades, at steps 2, 6, 10 and so on to 38; those at 2, 10, 18, 26 and 34
                // lean right, the others left.
                if (s % 4 == 2)
                {
                    float side = s % 8 == 2 ? 1f : -1f;
                    var end = p + new Vector2(side * w * (0.34f + 0.08f * R01()), h * (0.07f + 0.03f * R01()));
                    canvas.Leaf(p, end, 5.5f - 2f * t, Vector3.Lerp(deep, tip, MathF.Min(1f, t + 0.2f)));
                }
                prev = p;
            }
            canvas.Leaf(prev, prev + new Vector2(0f, 6f), 4f, tip);
            break;
        }
        case "grass":
        case "grass_short":
        {
            // A tuft of thin blades springing from one root, each curving its own way.
            int blades = look == "grass" ? 15 : 11;
            for (int b = 0; b < blades; b++)
            {
                // Blades spread evenly from -0.7 to 0.7, then each shifts by up to 0.15 so the
                // tuft looks uneven. The division needs more than one blade.
                float lean = (b / (blades - 1f) - 0.5f) * 1.4f + (R01() - 0.5f) * 0.3f;
                // At most 0.98 of the height, so the tip still fits above the root at 1 px.
                float length = h * (0.6f + 0.38f * R01());
                var colour = Vector3.Lerp(new Vector3(0.16f, 0.40f, 0.18f), new Vector3(0.42f, 0.68f, 0.30f), R01());
                Vector2 prev = new(w / 2f + (R01() - 0.5f) * 10f, 1f);
                for (int s = 1; s <= 16; s++)
                {
                    float t = s / 16f;
                    // The squared t makes a blade leave the root nearly upright and bend more
                    // toward its tip; the last term carries over a little of the previous point's
                    // offset.
                    var p = new Vector2(w / 2f + lean * length * 0.5f * t * t + (prev.X - w / 2f) * (1f - t) * 0.05f, 1f + length * t);
                    canvas.Capsule(prev, p, 2.4f * (1f - 0.8f * t), colour * (0.8f + 0.2f * t), 1f);
                    prev = p;
                }
            }
            break;
        }
        case "fan":
        {
            // A sea fan: a short trunk forking into a lace of branches that fill a round fan.
            var stem = new Vector3(0.55f, 0.20f, 0.26f);
            var lace = new Vector3(0.88f, 0.38f, 0.46f);
            // Depth 6 gives 63 segments with 32 ends, starting at the pure stem colour.
            Branch(canvas, new Vector2(w / 2f, 1f), MathF.PI / 2f, h * 0.28f, 5f, 6, stem, lace, random, 0.55f);
            break;
        }
        case "branch":
        {
            // Branching coral: stout limbs with rounded tips.
            var limb = new Vector3(0.56f, 0.36f, 0.62f);
            var tip = new Vector3(0.90f, 0.66f, 0.86f);
            // Depth 4 gives 15 segments with 8 rounded ends. Branch measures colour against 6
            // levels, so the first limb is already a third of the way to the tip colour.
            Branch(canvas, new Vector2(w / 2f, 1f), MathF.PI / 2f, h * 0.3f, 9f, 4, limb, tip, random, 0.45f, roundTips: true);
            break;
        }
        case "tubes":
        {
            // A clump of tube sponges, each open at its top.
            var body = new Vector3(0.86f, 0.62f, 0.20f);
            for (int t = 0; t < 5; t++)
            {
                float x = w * (0.18f + 0.16f * t) + (R01() - 0.5f) * 4f;
                float top = h * (0.45f + 0.5f * R01());
                float r = 6f + 4f * R01();
                var lean = (t - 2f) * 3f;
                // The tubes share one root at the bottom centre and fan out to tops spaced across
                // the width. Each dark mouth is drawn right after its tube, so a later tube may
                // cover it.
                canvas.Capsule(new Vector2(w / 2f, 2f), new Vector2(x + lean, top), r, body * (0.75f + 0.3f * R01()), 1f);
                canvas.Disc(new Vector2(x + lean, top), r * 0.65f, new Vector3(0.35f, 0.18f, 0.06f));
            }
            break;
        }
    }
    return canvas.ToFileOrder();
}

// Draws one limb, then calls itself for two forks from its end, each shorter and thinner, until
// depth reaches 1. The forks share one random source and run depth first, so the whole first side
// is drawn before the second side's angle is chosen.
static void Branch(Canvas canvas, Vector2 from, float angle, float length, float width, int depth, Vector3 inner, Vector3 outer, Random random,
    float spread, bool roundTips = false)
{
    var to = from + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * length;
    float t = 1f - depth / 6f;
    canvas.Capsule(from, to, width, Vector3.Lerp(inner, outer, Math.Clamp(t, 0f, 1f)), 1f);
    if (depth <= 1)
    {
        if (roundTips)
        {
            canvas.Disc(to, width * 1.3f, outer);
        }
        return;
    }
    int forks = 2;
    for (int f = 0; f < forks; f++)
    {
        // The first fork turns clockwise and the second the other way, each by 0.7 to 1.3 times
        // the spread: 0.385 to 0.715 radians for the fan.
        float turn = (f == 0 ? -1f : 1f) * spread * (0.7f + 0.6f * (float)random.NextDouble());
        // The 1.2 floor keeps fine twigs visible: from 5, the widths go 3.6, 2.59, 1.87, 1.34 and
        // then 1.2.
        Branch(canvas, to, angle + turn, length * (0.72f + 0.1f * (float)random.NextDouble()), MathF.Max(1.2f, width * 0.72f), depth - 1, inner, outer,
            random, spread, roundTips);
    }
}

// A little painter: straight-alpha RGB and coverage, y up from the picture's bottom edge.
sealed class Canvas(int width, int height)
{
    /// <summary>
    /// Not multiplied by coverage; row 0 is the bottom row, as in the coverage array.
    /// </summary>
    private readonly Vector3[] _colour = new Vector3[width * height];
    private readonly float[] _alpha = new float[width * height];

    /// <summary>
    /// Fills a line with round ends by measuring each pixel centre's distance to it. Only the box
    /// around the shape is visited, clipped to the picture, so parts outside are dropped.
    /// </summary>
    public void Capsule(Vector2 a, Vector2 b, float radius, Vector3 colour, float alpha)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, b.X) - radius - 1)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(a.X, b.X) + radius + 1));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, b.Y) - radius - 1)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, b.Y) + radius + 1));
        Vector2 ab = b - a;
        // Disc passes the same point twice; the floor avoids 0 / 0 and leaves plain distance to
        // that point.
        float len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
                float d = Vector2.Distance(p, a + ab * t);
                // Coverage falls over one pixel: at radius 2.6 it is 0.5 at distance 2.6 and gone
                // by 3.1. The colour darkens from full on the centre line to 0.8 at the edge,
                // which makes limbs look round.
                Put(x, y, Math.Clamp(radius - d + 0.5f, 0f, 1f) * alpha, colour * (0.8f + 0.2f * Math.Clamp(1f - d / MathF.Max(radius, 0.5f), 0f, 1f)));
            }
        }
    }

    public void Leaf(Vector2 a, Vector2 b, float halfWidth, Vector3 colour)
    {
        for (int s = 0; s < 12; s++)
        {
            float t0 = s / 12f, t1 = (s + 1) / 12f;
            // The sine swells the leaf in the middle and narrows it at both ends. With half width
            // 5.5 the first piece would be 0.72, so the 0.8 floor applies; the sixth is about
            // 5.45.
            float r = halfWidth * MathF.Sin(MathF.PI * (t0 + t1) / 2f);
            Capsule(Vector2.Lerp(a, b, t0), Vector2.Lerp(a, b, t1), MathF.Max(r, 0.8f), colour * (0.85f + 0.15f * t1), 1f);
        }
    }

    public void Disc(Vector2 c, float radius, Vector3 colour) => Capsule(c, c, radius, colour, 1f);

    private void Put(int x, int y, float a, Vector3 colour)
    {
        if (a <= 0f)
        {
            return;
        }
        int i = y * width + x;
        float old = _alpha[i];
        float outA = a + old * (1f - a);
        // Blends the new colour over the old and divides by the joint coverage, so the stored
        // colour stays straight. Half coverage over an empty pixel keeps the new colour whole;
        // over a full one it mixes evenly.
        _colour[i] = outA > 0f ? (colour * a + _colour[i] * old * (1f - a)) / outA : colour;
        _alpha[i] = outA;
    }

    // RGBA8 rows, top row first, with a darker rim where coverage falls off so the plant reads against the floor.
    public byte[] ToFileOrder()
    {
        var pixels = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int i = y * width + x;
                float a = _alpha[i];
                float rim = 1f;
                if (a > 0f)
                {
                    // Any of the four neighbours below half coverage marks a rim pixel, darkened
                    // to 0.6. Only colour changes; coverage is written as it is.
                    float least = MathF.Min(MathF.Min(At(x - 1, y), At(x + 1, y)), MathF.Min(At(x, y - 1), At(x, y + 1)));
                    rim = least < 0.5f ? 0.6f : 1f;
                }
                Vector3 c = _colour[i] * rim;
                // Flips the rows: canvas row 0 becomes the last row of the file.
                int o = 4 * ((height - 1 - y) * width + x);
                pixels[o] = (byte)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255);
                pixels[o + 1] = (byte)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255);
                pixels[o + 2] = (byte)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255);
                pixels[o + 3] = (byte)Math.Clamp((int)(a * 255f + 0.5f), 0, 255);
            }
        }
        return pixels;
    }

    /// <summary>
    /// Outside the picture counts as empty, so a plant touching the border gets a dark rim there
    /// too.
    /// </summary>
    private float At(int x, int y) => x < 0 || y < 0 || x >= width || y >= height ? 0f : _alpha[y * width + x];
}
