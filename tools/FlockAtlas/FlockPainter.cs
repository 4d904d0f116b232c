using System.Numerics;

/// <summary>
/// Paints the flocks' pictures, rows top first. A look's atlas is 8 × 8 cells of 64 pixels (cell = column + 8 × row,
/// row 0 at the top): ten frames per species at frame + 10 × species (gull, goose, starling, tern, eagle; frames 0-7 a
/// wing beat from wings up through wings down, 8 gliding, 9 gliding steeply with the wings folded back), four feathers
/// at 50-53, a dent 54, a splat 55, a smudge 56 and a puff 57. Every bird faces right, seen from the side and a little
/// above, the far wing behind the body. Feathers, marks and the puff are pale so that the game's tint colours them.
/// The older picture is 2 × 2 cells: a wing (bottom left), a body (top left) and a startled body (top right).
/// </summary>
internal static class FlockPainter
{
    public const int Cell = 64, Grid = 8, Size = Cell * Grid, OlderSize = 128;

    public const int Painted = 1, Silhouette = 2, Soft = 3;

    private readonly record struct Rgb(float R, float G, float B)
    {
        public static Rgb Mix(Rgb a, Rgb b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));

        public Rgb Scale(float k) => new(R * k, G * k, B * k);
    }

    /// <summary>One shape of a picture: its signed distance (cell units, negative inside) and its colour there.</summary>
    private readonly record struct Layer(Func<Vector2, float> Distance, Func<Vector2, Rgb> Colour, float Alpha = 1f, float Soften = 1f);

    private sealed record Species(
        Vector2 BodyAt, Vector2 BodyRadius, Vector2 HeadAt, float HeadRadius, Vector2[] Beak, Vector2[] Tail,
        Vector2 Shoulder, float Wing, float Chord, float Sweep, float Beat,
        Rgb Back, Rgb Belly, Rgb WingColour, Rgb Tip, float TipFrom, Rgb BeakColour, Rgb HeadColour, Rgb Dark);

    private static readonly Species[] s_species =
    [
        // Gull: white with a pale grey back and wings whose tips are black, a yellow bill.
        new(new(-0.02f, 0f), new(0.42f, 0.14f), new(0.42f, 0.07f), 0.11f, [new(0.5f, 0.1f), new(0.68f, 0.05f), new(0.5f, 0.02f)],
            [new(-0.36f, 0.07f), new(-0.66f, 0.05f), new(-0.66f, -0.05f), new(-0.36f, -0.07f)],
            new(0.05f, 0.06f), 0.86f, 0.3f, 0.35f, 0.95f,
            new(0.7f, 0.74f, 0.79f), new(0.97f, 0.97f, 0.96f), new(0.68f, 0.72f, 0.78f), new(0.1f, 0.1f, 0.12f), 0.74f,
            new(0.98f, 0.8f, 0.2f), new(0.97f, 0.97f, 0.96f), new(0.16f, 0.18f, 0.22f)),
        // Goose: brown-grey, a black neck and head with a white cheek.
        new(new(-0.06f, -0.02f), new(0.4f, 0.15f), new(0.6f, 0.1f), 0.085f, [new(0.67f, 0.12f), new(0.78f, 0.09f), new(0.67f, 0.07f)],
            [new(-0.4f, 0.05f), new(-0.6f, 0.02f), new(-0.6f, -0.06f), new(-0.4f, -0.09f)],
            new(0f, 0.06f), 0.84f, 0.33f, 0.3f, 0.85f,
            new(0.5f, 0.45f, 0.39f), new(0.8f, 0.76f, 0.7f), new(0.46f, 0.42f, 0.37f), new(0.22f, 0.2f, 0.18f), 0.7f,
            new(0.14f, 0.13f, 0.13f), new(0.1f, 0.1f, 0.1f), new(0.15f, 0.14f, 0.13f)),
        // Starling: glossy black with a sheen and pale specks, pointed wings, a yellow bill.
        new(new(0f, -0.01f), new(0.36f, 0.15f), new(0.34f, 0.06f), 0.13f, [new(0.44f, 0.08f), new(0.64f, 0.04f), new(0.44f, 0.0f)],
            [new(-0.3f, 0.05f), new(-0.58f, 0.02f), new(-0.58f, -0.05f), new(-0.3f, -0.07f)],
            new(0.02f, 0.05f), 0.8f, 0.34f, 0.45f, 1.1f,
            new(0.1f, 0.11f, 0.15f), new(0.2f, 0.2f, 0.24f), new(0.13f, 0.14f, 0.18f), new(0.06f, 0.06f, 0.08f), 0.8f,
            new(0.95f, 0.82f, 0.25f), new(0.12f, 0.12f, 0.16f), new(0.08f, 0.08f, 0.1f)),
        // Tern: slender and white, a black cap, a long red bill, a forked tail, long narrow wings.
        new(new(0f, 0f), new(0.38f, 0.1f), new(0.37f, 0.05f), 0.09f, [new(0.43f, 0.08f), new(0.68f, 0.03f), new(0.43f, 0f)],
            [new(-0.3f, 0.04f), new(-0.74f, 0.11f), new(-0.54f, 0f), new(-0.74f, -0.09f), new(-0.3f, -0.05f)],
            new(0.04f, 0.04f), 0.92f, 0.22f, 0.4f, 1f,
            new(0.82f, 0.85f, 0.89f), new(0.98f, 0.98f, 0.99f), new(0.83f, 0.86f, 0.9f), new(0.3f, 0.32f, 0.36f), 0.8f,
            new(0.92f, 0.28f, 0.16f), new(0.06f, 0.06f, 0.07f), new(0.18f, 0.2f, 0.24f)),
        // Eagle: dark brown, a pale head and tail, a hooked yellow bill, very broad wings with dark fingers.
        new(new(-0.05f, -0.02f), new(0.36f, 0.15f), new(0.34f, 0.07f), 0.11f, [new(0.42f, 0.11f), new(0.54f, 0.06f), new(0.48f, 0.01f), new(0.42f, 0.03f)],
            [new(-0.35f, 0.05f), new(-0.64f, 0.1f), new(-0.64f, -0.1f), new(-0.35f, -0.08f)],
            new(0f, 0.06f), 0.9f, 0.42f, 0.15f, 0.7f,
            new(0.28f, 0.19f, 0.11f), new(0.4f, 0.28f, 0.17f), new(0.33f, 0.23f, 0.14f), new(0.13f, 0.09f, 0.06f), 0.72f,
            new(0.96f, 0.78f, 0.22f), new(0.92f, 0.9f, 0.84f), new(0.12f, 0.1f, 0.08f)),
    ];

    /// <summary>A look's atlas, RGBA rows top first.</summary>
    public static byte[] Paint(int look)
    {
        var pixels = new byte[Size * Size * 4];
        for (int species = 0; species < 5; species++)
        {
            for (int frame = 0; frame < 10; frame++)
            {
                PaintCell(pixels, Size, frame + (10 * species), Grid, Bird(s_species[species], frame, look), look);
            }
        }

        for (int f = 0; f < 4; f++)
        {
            PaintCell(pixels, Size, 50 + f, Grid, Feather(f, look), look);
        }

        PaintCell(pixels, Size, 54, Grid, Dent(), Painted);
        PaintCell(pixels, Size, 55, Grid, Splat(), Painted);
        PaintCell(pixels, Size, 56, Grid, Smudge(), Soft);
        PaintCell(pixels, Size, 57, Grid, Puff(), Soft);
        return pixels;
    }

    /// <summary>The older two-by-two bird picture (a gull), RGBA rows top first.</summary>
    public static byte[] PaintOlder()
    {
        var pixels = new byte[OlderSize * OlderSize * 4];
        Species g = s_species[0];
        // The quads these cells go on are half as tall as they are wide, so the shapes are painted twice as tall.
        var tall = new Vector2(1f, 0.5f);
        PaintCell(pixels, OlderSize, 0, 2, Stretch(OlderBody(g, scared: false), tall), Painted);
        PaintCell(pixels, OlderSize, 1, 2, Stretch(OlderBody(g, scared: true), tall), Painted);
        PaintCell(pixels, OlderSize, 2, 2, Stretch(OlderWing(g), tall), Painted);
        return pixels;
    }

    private static List<Layer> Stretch(List<Layer> layers, Vector2 k)
    {
        var result = new List<Layer>(layers.Count);
        foreach (Layer l in layers)
        {
            Func<Vector2, float> d = l.Distance;
            Func<Vector2, Rgb> c = l.Colour;
            result.Add(l with { Distance = p => d(p * k) * MathF.Min(1f / k.X, 1f / k.Y), Colour = p => c(p * k) });
        }

        return result;
    }

    private static List<Layer> Bird(Species s, int frame, int look)
    {
        float phi, length = s.Wing, sweep = s.Sweep;
        if (frame < 8)
        {
            float c = MathF.Cos(2f * MathF.PI * frame / 8f);
            phi = (s.Beat * c) + 0.15f;
            // The wing flexes on the upstroke and is spread full on the downstroke.
            length *= 0.8f + (0.2f * (1f - c) / 2f);
        }
        else if (frame == 8)
        {
            phi = 0.36f;
        }
        else
        {
            phi = 0.5f;
            length *= 0.62f;
            sweep *= 2.4f;
        }

        const float View = 0.42f;
        Vector2 shoulder = s.Shoulder;
        length *= 1.18f;
        float chord = s.Chord * 1.2f;
        Vector2 nearTip = length * new Vector2(-sweep, MathF.Sin(phi - View)), farTip = length * new Vector2(-sweep, MathF.Sin(phi + View));
        Vector2[] near = WingOutline(shoulder, nearTip, chord), far = WingOutline(shoulder + new Vector2(0.02f, 0.02f), farTip, chord * 0.92f);
        bool silhouette = look == Silhouette;
        Rgb dark = s.Dark;
        float soft = look == Soft ? 2.4f : 1f;

        Func<Vector2, float> body = p => Ellipse(p, s.BodyAt, s.BodyRadius);
        Func<Vector2, float> head = p => Circle(p, s.HeadAt, s.HeadRadius);
        Func<Vector2, float> neck = p => Segment(p, s.BodyAt + new Vector2(s.BodyRadius.X * 0.7f, 0.03f), s.HeadAt, s.HeadRadius * 0.62f);
        Func<Vector2, float> beak = p => Polygon(p, s.Beak);
        Func<Vector2, float> tail = p => Polygon(p, s.Tail);
        Func<Vector2, float> nearWing = p => Polygon(p, near), farWing = p => Polygon(p, far);

        var layers = new List<Layer>();
        if (silhouette)
        {
            Rgb farShade = Rgb.Mix(dark, new Rgb(0.45f, 0.48f, 0.55f), 0.22f);
            layers.Add(new Layer(farWing, _ => farShade));
            layers.Add(new Layer(p => Min(Min(body(p), head(p)), Min(Min(neck(p), beak(p)), Min(tail(p), nearWing(p)))), _ => dark));
            return layers;
        }

        if (look == Painted)
        {
            // A thin dark edge round the whole bird.
            layers.Add(new Layer(p => Min(Min(Min(body(p), head(p)), Min(neck(p), beak(p))), Min(tail(p), Min(nearWing(p), farWing(p)))) - 0.045f,
                _ => dark, 0.9f));
        }

        Rgb Shade(Rgb c, float k) => look == Soft ? Rgb.Mix(c, new Rgb(0.92f, 0.94f, 0.97f), 0.14f).Scale(0.96f + (0.04f * k)) : c.Scale(0.82f + (0.18f * k));

        Func<Vector2, Rgb> wingColour(Vector2 root, Vector2 tip, float under) => p =>
        {
            float t = Vector2.Dot(p - root, tip) / MathF.Max(1e-4f, tip.LengthSquared());
            Rgb c = t > s.TipFrom ? s.Tip : s.WingColour;
            // Feather lines across the outer wing.
            float lines = look == Painted && t > 0.35f ? 0.92f + (0.08f * MathF.Cos(90f * p.X)) : 1f;
            return Shade(c, 1f - under).Scale(lines);
        };

        layers.Add(new Layer(farWing, wingColour(shoulder, farTip, 0.7f), 1f, soft));
        layers.Add(new Layer(tail, p => Shade(Rgb.Mix(s.Belly, s.Back, 0.5f), 0.6f), 1f, soft));
        layers.Add(new Layer(body, p =>
        {
            float up = Math.Clamp(((p.Y - s.BodyAt.Y) / s.BodyRadius.Y * 0.5f) + 0.5f, 0f, 1f);
            Rgb c = Rgb.Mix(s.Belly, s.Back, Smooth(up));
            if (s == s_species[2] && look == Painted && Hash(p * 37f) > 0.9f)
            {
                c = new Rgb(0.8f, 0.78f, 0.7f);
            }

            return Shade(c, 0.6f + (0.4f * up));
        }, 1f, soft));
        if (s == s_species[1])
        {
            layers.Add(new Layer(neck, _ => Shade(s.HeadColour, 0.8f), 1f, soft));
        }

        layers.Add(new Layer(beak, _ => Shade(s.BeakColour, 1f), 1f, soft));
        layers.Add(new Layer(head, p =>
        {
            // A tern's black cap; a goose's white cheek.
            if (s == s_species[3] && p.Y > s.HeadAt.Y - 0.01f)
            {
                return Shade(new Rgb(0.06f, 0.06f, 0.07f), 1f);
            }

            if (s == s_species[1] && Vector2.Distance(p, s.HeadAt + new Vector2(-0.01f, -0.025f)) < 0.04f)
            {
                return Shade(new Rgb(0.95f, 0.95f, 0.93f), 1f);
            }

            return Shade(s.HeadColour, 1f);
        }, 1f, soft));
        Vector2 eye = s.HeadAt + new Vector2(s.HeadRadius * 0.35f, s.HeadRadius * 0.2f);
        layers.Add(new Layer(p => Circle(p, eye, 0.026f), _ => new Rgb(0.04f, 0.04f, 0.05f), 1f, soft));
        layers.Add(new Layer(nearWing, wingColour(shoulder, nearTip, 0f), 1f, soft));
        if (look == Painted)
        {
            // The light from above on the near wing's leading edge.
            layers.Add(new Layer(p => MathF.Max(nearWing(p), -(nearWing(p + new Vector2(0f, 0.05f)) - 0.005f)) + 0.004f,
                _ => Rgb.Mix(s.WingColour, new Rgb(1f, 1f, 1f), 0.45f), 0.5f));
        }

        return layers;
    }

    /// <summary>A wing from its shoulder out to its tip (an offset): a rounded leading edge, a trailing edge swept back.</summary>
    private static Vector2[] WingOutline(Vector2 shoulder, Vector2 tip, float chord) =>
    [
        shoulder + new Vector2(0.35f * chord, 0f),
        shoulder + (0.5f * tip) + new Vector2(0.3f * chord, 0f),
        shoulder + (0.85f * tip) + new Vector2(0.05f * chord, 0f),
        shoulder + tip + new Vector2(-0.22f * chord, 0f),
        shoulder + (0.6f * tip) + new Vector2(-0.5f * chord, 0f),
        shoulder + new Vector2(-0.6f * chord, 0f),
    ];

    private static List<Layer> OlderBody(Species s, bool scared)
    {
        // The body fills the cell's width; the wings are separate quads.
        Vector2 k = new(1.3f, 1.3f);
        Func<Vector2, float> body = p => Ellipse(p, s.BodyAt * k, s.BodyRadius * k);
        Func<Vector2, float> head = p => Circle(p, s.HeadAt * k, s.HeadRadius * k.X);
        Vector2[] beak = scared
            ? [s.Beak[0] * k, new(0.86f, 0.14f), new(0.66f, 0.1f), new(0.86f, 0.02f), s.Beak[2] * k]
            : Array.ConvertAll(s.Beak, b => b * k);
        Vector2[] tail = Array.ConvertAll(s.Tail, t => t * k);
        if (scared)
        {
            tail = [tail[0], new(-0.9f, 0.16f), new(-0.86f, 0f), new(-0.9f, -0.14f), tail[^1]];
        }

        return
        [
            new(p => Min(Min(body(p), head(p)), Min(Polygon(p, beak), Polygon(p, tail))) - 0.04f, _ => s.Dark, 0.9f),
            new(p => Polygon(p, tail), _ => s.Belly.Scale(0.9f)),
            new(body, p => Rgb.Mix(s.Belly, s.Back, Smooth(Math.Clamp((p.Y / (s.BodyRadius.Y * k.Y) * 0.5f) + 0.5f, 0f, 1f)))),
            new(p => Polygon(p, beak), _ => s.BeakColour),
            new(head, _ => s.HeadColour),
            new(p => Circle(p, (s.HeadAt * k) + new Vector2(0.05f, 0.03f), scared ? 0.045f : 0.03f), _ => new Rgb(0.04f, 0.04f, 0.05f)),
        ];
    }

    private static List<Layer> OlderWing(Species s)
    {
        // The wing's root lies at (0.906, 0.58) of the cell, where the game pivots it; it reaches back to the left.
        // (The cell is stretched to twice its height, so 0.08 here is 0.16 of the half cell.)
        Vector2 root = new(0.8125f, 0.08f), tip = new(-0.9f, 0.3f);
        Vector2[] wing = [root + new Vector2(0.08f, 0.07f), root + new Vector2(-0.8f, 0.2f), tip, root + new Vector2(-0.9f, 0.02f), root + new Vector2(0.05f, -0.08f)];
        return
        [
            new(p => Polygon(p, wing) - 0.04f, _ => s.Dark, 0.9f),
            new(p => Polygon(p, wing), p => p.X < -0.45f ? s.Tip : s.WingColour),
        ];
    }

    private static List<Layer> Feather(int variant, int look)
    {
        float length = 0.72f - (0.08f * variant), width = 0.16f + (0.03f * (variant % 2)), bend = 0.12f * (variant - 1.5f);
        Rgb pale = look == Silhouette ? new Rgb(0.42f, 0.43f, 0.46f) : new Rgb(0.97f, 0.97f, 0.97f);
        Vector2 Spine(float t) => new(t * length, bend * ((t * t) - 1f));
        var outline = new Vector2[16];
        for (int i = 0; i < 8; i++)
        {
            float t = -1f + (2f * i / 7f), w = width * MathF.Sqrt(MathF.Max(0f, 1f - (t * t))) * (t < 0f ? 0.8f : 1f);
            outline[i] = Spine(t) + new Vector2(0f, w);
            outline[15 - i] = Spine(t) + new Vector2(0f, -w * 0.8f);
        }

        return
        [
            new(p => Polygon(p, outline), p =>
            {
                // Barbs slanting back from the shaft, with a notch or two in the vane.
                float barbs = 0.9f + (0.1f * MathF.Sin((70f * p.X) + (40f * MathF.Abs(p.Y))));
                return pale.Scale(barbs * (p.Y > Spine(p.X / length).Y ? 1f : 0.88f));
            }, 1f, look == Soft ? 2f : 1f),
            new(p => Segment(p, Spine(-1.05f), Spine(0.95f), 0.012f), _ => pale.Scale(0.7f)),
        ];
    }

    private static List<Layer> Dent()
    {
        Vector2 r = new(0.5f, 0.32f);
        return
        [
            new(p => Ellipse(p, Vector2.Zero, r), p =>
            {
                // A pressed-in hollow: dark below its rim's top, lit along the lower lip.
                float y = p.Y / r.Y;
                return y > 0.55f ? new Rgb(0.25f, 0.26f, 0.29f) : y < -0.6f ? new Rgb(0.82f, 0.83f, 0.86f) : new Rgb(0.48f, 0.5f, 0.54f).Scale(0.85f + (0.15f * -y));
            }, 0.9f, 2f),
            new(p => Ellipse(p, new Vector2(0.04f, 0.06f), r * 0.55f), _ => new Rgb(0.3f, 0.31f, 0.34f), 0.6f, 3f),
        ];
    }

    private static List<Layer> Splat()
    {
        var drops = new List<(Vector2 At, float R)> { (Vector2.Zero, 0.32f) };
        for (int i = 0; i < 9; i++)
        {
            float a = 6.283f * (i + (0.3f * Hash(new Vector2(i, 3f)))) / 9f, d = 0.42f + (0.3f * Hash(new Vector2(i, 7f)));
            drops.Add((d * new Vector2(MathF.Cos(a), MathF.Sin(a)), 0.05f + (0.06f * Hash(new Vector2(i, 11f)))));
        }

        return
        [
            new(p =>
            {
                float best = float.MaxValue;
                foreach ((Vector2 at, float r) in drops)
                {
                    best = MathF.Min(best, at == Vector2.Zero ? Circle(p, at, r) : Segment(p, at * 0.4f, at, r));
                }

                return best;
            }, p => Hash(p * 6f) > 0.72f ? new Rgb(0.62f, 0.26f, 0.2f) : new Rgb(0.94f, 0.92f, 0.86f).Scale(0.9f + (0.1f * p.Y))),
        ];
    }

    private static List<Layer> Smudge() =>
    [
        new(p => Ellipse(p, Vector2.Zero, new Vector2(0.72f, 0.22f)),
            p => new Rgb(0.5f, 0.4f, 0.3f).Scale(0.85f + (0.15f * MathF.Sin(40f * p.Y))), 0.85f, 4f),
        new(p => Ellipse(p, new Vector2(-0.25f, 0.02f), new Vector2(0.3f, 0.1f)), _ => new Rgb(0.36f, 0.28f, 0.2f), 0.7f, 3f),
    ];

    private static List<Layer> Puff()
    {
        (Vector2 At, float R)[] balls = [(new(0f, 0f), 0.42f), (new(-0.32f, -0.08f), 0.3f), (new(0.34f, -0.06f), 0.32f), (new(0.08f, 0.3f), 0.3f), (new(-0.2f, 0.22f), 0.24f)];
        return
        [
            new(p =>
            {
                float best = float.MaxValue;
                foreach ((Vector2 at, float r) in balls)
                {
                    best = MathF.Min(best, Circle(p, at, r));
                }

                return best;
            }, p => new Rgb(1f, 1f, 1f).Scale(0.86f + (0.14f * Math.Clamp((p.Y * 0.8f) + 0.5f, 0f, 1f))), 1f, 7f),
        ];
    }

    /// <summary>Paints the layers into one cell of a grid (rows top first), then fills the see-through pixels with
    /// the cell's mean colour so that filtering does not darken the edges.</summary>
    private static void PaintCell(byte[] pixels, int width, int cell, int grid, List<Layer> layers, int look)
    {
        int cellSize = width / grid, x0 = (cell % grid) * cellSize, y0 = (cell / grid) * cellSize;
        float pixel = 2f / cellSize;
        const int Samples = 3;
        double sumR = 0, sumG = 0, sumB = 0, sumA = 0;
        for (int py = 0; py < cellSize; py++)
        {
            for (int px = 0; px < cellSize; px++)
            {
                float r = 0f, g = 0f, b = 0f, a = 0f;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2(-1f + ((px + ((sx + 0.5f) / Samples)) * pixel), 1f - ((py + ((sy + 0.5f) / Samples)) * pixel));
                        float cr = 0f, cg = 0f, cb = 0f, ca = 0f;
                        foreach (Layer layer in layers)
                        {
                            float d = layer.Distance(p);
                            float edge = pixel * layer.Soften * (look == Soft ? 1.4f : 0.5f);
                            float cover = Math.Clamp(0.5f - (d / edge), 0f, 1f) * layer.Alpha;
                            if (cover <= 0f)
                            {
                                continue;
                            }

                            Rgb c = layer.Colour(p);
                            cr = (cr * (1f - cover)) + (c.R * cover);
                            cg = (cg * (1f - cover)) + (c.G * cover);
                            cb = (cb * (1f - cover)) + (c.B * cover);
                            ca = (ca * (1f - cover)) + cover;
                        }

                        r += cr;
                        g += cg;
                        b += cb;
                        a += ca;
                    }
                }

                const float N = Samples * Samples;
                r /= N;
                g /= N;
                b /= N;
                a /= N;
                // Nothing touches the cell's outermost two pixels, so neighbouring cells never bleed into each other.
                if (px < 2 || py < 2 || px >= cellSize - 2 || py >= cellSize - 2)
                {
                    r = g = b = a = 0f;
                }

                int o = (((y0 + py) * width) + x0 + px) * 4;
                if (a > 1e-4f)
                {
                    pixels[o] = Byte(r / a);
                    pixels[o + 1] = Byte(g / a);
                    pixels[o + 2] = Byte(b / a);
                    sumR += r;
                    sumG += g;
                    sumB += b;
                    sumA += a;
                }

                pixels[o + 3] = Byte(a);
            }
        }

        if (sumA <= 0)
        {
            return;
        }

        byte mr = Byte((float)(sumR / sumA)), mg = Byte((float)(sumG / sumA)), mb = Byte((float)(sumB / sumA));
        for (int py = 0; py < cellSize; py++)
        {
            for (int px = 0; px < cellSize; px++)
            {
                int o = (((y0 + py) * width) + x0 + px) * 4;
                if (pixels[o + 3] == 0)
                {
                    pixels[o] = mr;
                    pixels[o + 1] = mg;
                    pixels[o + 2] = mb;
                }
            }
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float Min(float a, float b) => MathF.Min(a, b);

    private static float Smooth(float t) => t * t * (3f - (2f * t));

    private static float Hash(Vector2 p)
    {
        float h = MathF.Sin((MathF.Floor(p.X) * 127.1f) + (MathF.Floor(p.Y) * 311.7f)) * 43758.547f;
        return h - MathF.Floor(h);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>Near the edge, the distance to an ellipse (the radial estimate).</summary>
    private static float Ellipse(Vector2 p, Vector2 c, Vector2 r)
    {
        Vector2 d = p - c, q = d / r;
        float k = q.Length();
        return k < 1e-5f ? -MathF.Min(r.X, r.Y) : (k - 1f) * d.Length() / k;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(1e-6f, ab.LengthSquared()), 0f, 1f);
        return Vector2.Distance(p, a + (t * ab)) - r;
    }

    /// <summary>The signed distance to a closed polygon (negative inside, whichever way it winds).</summary>
    private static float Polygon(Vector2 p, Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i], w = p - v[i];
            Vector2 b = w - (e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-8f, e.LengthSquared()), 0f, 1f));
            d = MathF.Min(d, b.LengthSquared());
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < v[i].X + ((p.Y - v[i].Y) * (v[j].X - v[i].X) / (v[j].Y - v[i].Y)))
            {
                inside = !inside;
            }
        }

        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }
}
