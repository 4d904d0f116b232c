/*
 * Renders eight PNG pictures from code alone. Each call to Write walks one picture and asks a
 * painter function for the colour at a point, given in pixels with y running down; the painter
 * answers with red, green and blue from 0 to 255 and with coverage from 0 to 1 in W. Painters keep
 * nothing between calls, so a colour depends only on the point and the fixed arguments. Ship tests
 * a polygon, Logo measures distance to letter strokes, and Cloud and Container work from simple
 * formulas. The folder and the outline table are read inside these functions, so both must be set
 * before the first Write.
 */
#:project ../../src/Divuvo.Engine/Divuvo.Engine.csproj
// Paints the loading screen's pictures into assets/Resources/LoadingScreen:
//   dotnet run tools/LoadingArt/LoadingArt.cs [repo folder]
// The ship follows the screen's outline table (its silhouette is what the foam and bubbles are computed from), so the
// picture and the waterline crossings agree.
using System.Numerics;
using Divuvo.Engine.Graphics;

string repo = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
string folder = Path.Combine(repo, "assets", "Resources", "LoadingScreen");
Directory.CreateDirectory(folder);

// Points are fractions of the picture measured from its centre, y down. They run left to right
// along the top, down the right end and back along the bottom; the order matters because Inside
// joins neighbours and closes the last point to the first.
Vector2[] outline =
[
    new(-0.4755f, -0.0223f), new(-0.4504f, -0.0736f), new(-0.4254f, -0.0736f), new(-0.4003f, -0.1524f),
    new(-0.3752f, -0.0702f), new(-0.3501f, -0.4024f), new(-0.3251f, -0.4041f), new(-0.3000f, -0.4007f),
    new(-0.2755f, -0.1798f), new(-0.2504f, -0.2158f), new(-0.2254f, -0.1798f), new(-0.2003f, -0.4846f),
    new(-0.1752f, -0.2757f), new(-0.1501f, -0.2671f), new(-0.1251f, -0.0565f), new(-0.1000f, -0.0599f),
    new(-0.0755f, -0.0616f), new(-0.0504f, -0.1062f), new(-0.0254f, -0.0634f), new(-0.0003f, -0.0634f),
    new(0.0248f, -0.2740f), new(0.0499f, -0.0034f), new(0.0749f, -0.0205f), new(0.1000f, -0.0205f),
    new(0.1245f, -0.0325f), new(0.1496f, 0.0462f), new(0.1746f, -0.0325f), new(0.1997f, -0.0205f),
    new(0.2248f, -0.0205f), new(0.2499f, 0.0051f), new(0.2749f, -0.2568f), new(0.3000f, -0.0634f),
    new(0.3245f, -0.1216f), new(0.3496f, -0.0805f), new(0.3746f, -0.0616f), new(0.3997f, -0.0599f),
    new(0.4248f, -0.0582f), new(0.4499f, 0.0462f), new(0.4749f, 0.0462f), new(0.4749f, 0.2055f),
    new(0.4499f, 0.3682f), new(0.4248f, 0.4914f), new(0.3997f, 0.4966f), new(-0.4504f, 0.4983f),
    new(-0.4755f, 0.2688f),
];

Write("ship", 1024, 357, Ship);
Write("logo", 1024, 300, (x, y) => Logo(x, y, 1024, 300, shadow: false));
// The letters are 168 px high in both logos; the 28 extra rows leave 14 px more above and below
// for the shadow's wider spread.
Write("logo_shadow", 1024, 328, (x, y) => Logo(x, y, 1024, 328, shadow: true));
Write("cloud_a", 512, 200, (x, y) => Cloud(x, y, 512, 200, 1));
Write("cloud_b", 512, 190, (x, y) => Cloud(x, y, 512, 190, 2));
Write("container_blue", 256, 116, (x, y) => Container(x, y, new Vector3(40, 98, 196)));
Write("container_red", 256, 116, (x, y) => Container(x, y, new Vector3(206, 58, 44)));
Write("container_yellow", 256, 116, (x, y) => Container(x, y, new Vector3(240, 180, 30)));

void Write(string name, int width, int height, Func<float, float, Vector4> paint)
{
    var image = new CpuImage(width, height);
    for (int y = 0; y < height; y++)
    {
        for (int x = 0; x < width; x++)
        {
            // Four samples per pixel for smooth edges; colours are averaged by coverage.
            Vector4 sum = Vector4.Zero;
            for (int s = 0; s < 4; s++)
            {
                // The two bits of s choose the quarter points of the pixel: s = 2 samples x +
                // 0.25, y + 0.75.
                Vector4 c = paint(x + 0.25f + 0.5f * (s & 1), y + 0.25f + 0.5f * (s >> 1));
                sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
            }

            int i = (y * width + x) * 4;
            float a = sum.W / 4f;
            // Dividing by summed coverage, not by 4, keeps edges from darkening: two opaque white
            // samples and two empty ones give 255 with alpha 128.
            image.Pixels[i] = (byte)(a > 0 ? Math.Clamp(sum.X / sum.W, 0, 255) : 0);
            image.Pixels[i + 1] = (byte)(a > 0 ? Math.Clamp(sum.Y / sum.W, 0, 255) : 0);
            image.Pixels[i + 2] = (byte)(a > 0 ? Math.Clamp(sum.Z / sum.W, 0, 255) : 0);
            image.Pixels[i + 3] = (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255);
        }
    }

    string path = Path.Combine(folder, name + ".png");
    image.SavePng(path);
    Console.WriteLine("wrote " + path);
}

// Even-odd test: counts the edges crossed by a ray going right from p, and an odd count means
// inside.
bool Inside(Vector2[] polygon, Vector2 p)
{
    bool inside = false;
    for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
    {
        Vector2 a = polygon[i], b = polygon[j];
        // The strict comparison on one side only counts a shared corner once and skips level
        // edges, so the division never meets a zero height.
        if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
        {
            inside = !inside;
        }
    }

    return inside;
}

// The tests run from the hull upward and the first match wins, so each later one can assume the
// point lies above the deck line.
Vector4 Ship(float px, float py)
{
    // The divisors must equal the size passed to Write for the ship, or the picture no longer fits
    // the outline.
    var p = new Vector2(px / 1024f - 0.5f, py / 357f - 0.5f);
    if (!Inside(outline, p))
    {
        return Vector4.Zero;
    }

    // Hull below the deck line at y 0.05: navy topsides, a white sheer stripe, red below the waterline (y 0.3).
    if (p.Y > 0.3f)
    {
        return new Vector4(178, 38, 34, 1);
    }

    if (p.Y > 0.05f)
    {
        if (p.Y < 0.075f)
        {
            return new Vector4(236, 240, 244, 1);
        }

        // Portholes repeat every 1/60 of the width, about 17 px, each about 6 px wide and 14 px
        // high.
        bool porthole = p.Y > 0.13f && p.Y < 0.17f && MathF.Abs((p.X * 60f) - MathF.Round(p.X * 60f)) < 0.18f && p.X > -0.42f && p.X < 0.4f;
        return porthole ? new Vector4(250, 226, 140, 1) : new Vector4(22, 46, 86, 1);
    }

    // Funnels and masts: yellow with a black top.
    bool funnel = p.X > -0.36f && p.X < -0.29f || p.X > -0.215f && p.X < -0.185f;
    if (funnel && p.Y < -0.12f)
    {
        return p.Y < -0.36f ? new Vector4(30, 30, 34, 1) : new Vector4(246, 196, 34, 1);
    }

    // Deck cargo between the bridge and the bow: stacked containers in three colours.
    if (p.X > 0.045f && p.X < 0.26f || p.X > 0.3f && p.X < 0.44f)
    {
        // Columns are 1/40 of the width. At p.X = 0.11 the product is 4.4, so column 4, remainder
        // 1, blue. Cargo starts right of centre, which keeps the remainder from going negative.
        int column = (int)MathF.Floor(p.X * 40f);
        Vector3 c = (column % 3) switch { 0 => new(206, 58, 44), 1 => new(40, 98, 196), _ => new(240, 180, 30) };
        float seam = MathF.Abs(p.X * 40f - MathF.Round(p.X * 40f));
        return seam < 0.08f ? new Vector4(c * 0.6f, 1) : new Vector4(c, 1);
    }

    // White superstructure with dark windows.
    bool window = MathF.Abs(p.Y * 14f - MathF.Round(p.Y * 14f)) < 0.12f && MathF.Abs(p.X * 70f - MathF.Round(p.X * 70f)) < 0.25f && p.Y < -0.04f && p.Y > -0.3f;
    return window ? new Vector4(40, 62, 92, 1) : new Vector4(240, 243, 246, 1);
}

// Projects p onto the line and clamps to the ends, which gives strokes round caps. The ends must
// differ, or the division is 0 / 0.
float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
{
    Vector2 ab = b - a;
    float t = Math.Clamp(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab), 0f, 1f);
    return Vector2.Distance(p, a + ab * t);
}

// Strokes are centre lines in a box one letter high, y down, so the result is in letter heights;
// Logo scales it to pixels and adds the thickness. The fallback upright bar serves as the I.
float LetterDistance(char letter, Vector2 p)
{
    Vector2[][] strokes = letter switch
    {
        'O' => [Ellipse()],
        'S' => [[new(0.78f, 0.16f), new(0.6f, 0.02f), new(0.3f, 0.02f), new(0.12f, 0.16f), new(0.14f, 0.36f), new(0.4f, 0.48f), new(0.66f, 0.58f), new(0.8f, 0.76f), new(0.7f, 0.96f), new(0.4f, 0.99f), new(0.1f, 0.86f)]],
        'K' => [[new(0.14f, 0f), new(0.14f, 1f)], [new(0.8f, 0f), new(0.18f, 0.58f)], [new(0.36f, 0.42f), new(0.84f, 1f)]],
        'A' => [[new(0.04f, 1f), new(0.45f, 0f), new(0.86f, 1f)], [new(0.22f, 0.66f), new(0.68f, 0.66f)]],
        'V' => [[new(0.04f, 0f), new(0.45f, 1f), new(0.86f, 0f)]],
        _ => [[new(0.2f, 0f), new(0.2f, 1f)]],
    };
    float best = float.MaxValue;
    foreach (Vector2[] stroke in strokes)
    {
        for (int i = 0; i + 1 < stroke.Length; i++)
        {
            best = MathF.Min(best, SegmentDistance(p, stroke[i], stroke[i + 1]));
        }
    }

    return best;
}

Vector2[] Ellipse()
{
    // 32 sides need 33 points: the last repeats the first, since LetterDistance does not close a
    // stroke.
    var points = new Vector2[33];
    for (int i = 0; i < points.Length; i++)
    {
        float a = MathF.Tau * i / 32f;
        points[i] = new Vector2(0.45f + 0.36f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a));
    }

    return points;
}

Vector4 Logo(float px, float py, int width, int height, bool shadow)
{
    const string word = "OSKAVI";
    // One entry per letter of the word, in letter heights. They sum to 5.37, so the word takes
    // about 902 of the 1024 px.
    float[] advance = [1.0f, 0.98f, 0.98f, 0.98f, 0.98f, 0.45f];
    float letterHeight = shadow ? 168f * height / 328f : 168f;
    float unit = letterHeight;
    float total = 0;
    foreach (float a in advance)
    {
        total += a * unit;
    }

    float x0 = (width - total) / 2f + 0.06f * unit;
    float top = (height - letterHeight) / 2f;
    float half = 0.11f * unit;
    float edge = shadow ? 0.2f * unit : 0.16f * unit;
    float best = float.MaxValue;
    float x = x0;
    for (int i = 0; i < word.Length; i++)
    {
        var local = new Vector2((px - x) / unit, (py - top) / unit);
        // Taking the nearest stroke of the whole word merges neighbouring outlines instead of
        // letting one letter cover another.
        best = MathF.Min(best, LetterDistance(word[i], local) * unit);
        x += advance[i] * unit;
    }

    if (shadow)
    {
        // The half pixel makes a one-pixel ramp: coverage is 0.5 at exactly edge + half, about 52
        // px from the centre line.
        float cover = Math.Clamp(edge + half - best + 0.5f, 0f, 1f);
        return new Vector4(255, 255, 255, cover);
    }

    if (best <= half)
    {
        // Yellow face, lighter toward the top of the letters.
        float lift = Math.Clamp(1f - (py - top) / letterHeight, 0f, 1f);
        return new Vector4(255, 196 + 40 * lift, 24 + 90 * lift * lift, 1);
    }

    // Reached only outside the yellow face; this local hides the ship's table of the same name.
    float outline = Math.Clamp(half + edge - best + 0.5f, 0f, 1f);
    return new Vector4(16, 52, 104, outline);
}

Vector4 Cloud(float px, float py, int width, int height, int seed)
{
    // Reseeding on each call gives every sample the same nine puffs. The draws must keep their
    // order: centre first, then radius.
    var rng = new Random(seed);
    float best = 0;
    for (int i = 0; i < 9; i++)
    {
        float cx = width * (0.14f + 0.72f * i / 8f) + (float)(rng.NextDouble() - 0.5) * 30f;
        // Puffs shrink away from the middle one, down to 0.65 of their drawn radius at both ends.
        float r = height * (0.22f + 0.2f * (float)rng.NextDouble()) * (1f - 0.7f * MathF.Abs(i - 4f) / 8f);
        float cy = height * 0.72f - r * 0.6f;
        float d = Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy));
        // The union of puffs has a 6 px soft edge and a flattened base, fading from 0.78 to 0.84
        // of the height: rows 156 to 168 in a 200 px picture.
        best = MathF.Max(best, Math.Clamp((r - d) / 6f, 0f, 1f) * (py < height * 0.78f ? 1f : Math.Clamp((height * 0.84f - py) / (height * 0.06f), 0f, 1f)));
    }

    float shade = 232f + 23f * Math.Clamp(1f - py / height, 0f, 1f);
    return new Vector4(shade, shade, 255, 0.94f * best);
}

// The limits assume a 256 x 116 picture: a 3 px clear margin, then a 9 px dark frame.
Vector4 Container(float px, float py, Vector3 colour)
{
    if (px < 3 || px > 253 || py < 3 || py > 113)
    {
        return Vector4.Zero;
    }

    bool frame = px < 12 || px > 244 || py < 12 || py > 104;
    if (frame)
    {
        return new Vector4(colour * 0.55f, 1);
    }

    // Brightness swings between 0.64 and 1 about every 44 px, suggesting corrugated steel.
    float ridge = 0.82f + 0.18f * MathF.Cos(px / 7f);
    return new Vector4(colour * ridge, 1);
}
