/*
 * Turns the live bursts, rockets, glints and sparks into triangles. Draw sets the shared counters
 * to zero, then calls helpers that append at those counters, so their call order decides both the
 * layering within a list and who gets the remaining room. Burst pictures fill one index list,
 * ribbons and sprites the other, and both point into the same vertex array. Each burst grid,
 * ribbon or sprite checks its room before its first vertex is written, so it appears whole or not
 * at all. Glints take their place from the same PhaseOf and BurstPoint as the burst beneath them,
 * which keeps them on its picture.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation.World;

// The drawing: after every step the whole show is written anew into one vertex array and two index lists (burst
// pictures; trails and sprites), and the used ranges go up to the one mesh. Bursts are written first, then rockets,
// flashes, glints and sparks, so when room runs out the sparks go first.
public sealed partial class DivuvoWorldFireworks
{
    /// <summary>
    /// Both index lists store vertex numbers as ushort, so this capacity must not grow beyond
    /// 65536.
    /// </summary>
    public const int VertexCapacity = 4608;
    /// <summary>
    /// Room for at least 24 bursts: a picture with all 64 squares filled takes 64 × 6 = 384
    /// indices, and 24 × 384 = 9216.
    /// </summary>
    public const int BurstIndexCapacity = 9216;
    public const int SparkIndexCapacity = 4608;
    public const int SortingOrder = 36;
    /// <summary>
    /// Tied to the 8 × 8 bits of BurstPicture.Squares; the 384 and the 0.125f in DrawBurst also
    /// assume eight squares a side.
    /// </summary>
    public const int Grid = 8;
    public const int GridVertices = (Grid + 1) * (Grid + 1);
    /// <summary>
    /// Steps along a trail, so there are nine sampled points. DrawRocket's 0.125f is one over this
    /// number and must change with it, or the tail no longer ends at v = 0.
    /// </summary>
    public const int TrailPoints = 8;
    public const float FlareSeconds = 0.35f;

    /// <summary>One vertex of the show (48 bytes): position, tint, sheet coordinates with the strength, and the burst shape
    /// (place over the reach, opening, burning out) or <see cref="Flat"/> for everything that is no burst picture.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        /// <summary>
        /// The layout is sequential, so the order and types of these fields are the bytes that
        /// reach the mesh: 12 + 4 + 16 + 16 = 48.
        /// </summary>
        public Vector3 Position;
        public Color32 Colour;
        /// <summary>
        /// X and Y are sheet coordinates, Z is the strength and W is written as zero. The strength
        /// is a float here because it can pass 1 (a glint peaks at 1.6), which the 8-bit tint could
        /// not hold.
        /// </summary>
        public Vector4 Sheet;
        public Vector4 Shape;
    }

    /// <summary>The shape of a vertex drawn in full: opened far beyond it and burnt nowhere.</summary>
    public static readonly Vector4 Flat = new(0f, 0f, 9f, -9f);

    /// <summary>
    /// The spark sheet is painted white, so the whole colour of trails and sparks comes from these
    /// tints.
    /// </summary>
    public static readonly Color TrailTint = new(1f, 0.86f, 0.7f, 1f);
    public static readonly Color SparkTint = new(1f, 0.72f, 0.4f, 1f);

    // The flare cell and the trail strip of the spark sheet.
    private const float FlareU0 = 0.625f, FlareV0 = 0.75f, FlareU1 = 0.875f, FlareV1 = 1f;
    private const float TrailU0 = 0.5f, TrailU1 = 0.625f;

    /// <summary>
    /// Counted once from the bit masks, indexed by kind. The ring's mask, for example, has 48 bits
    /// set, so a ring burst draws 96 triangles.
    /// </summary>
    private static readonly int[] s_squareCounts = SquareCounts();

    /// <summary>
    /// Allocated once and reused; entries beyond the current counts are leftovers of earlier frames
    /// and must not be read.
    /// </summary>
    private readonly Vertex[] _vertices = new Vertex[VertexCapacity];
    private readonly ushort[] _burstIndices = new ushort[BurstIndexCapacity];
    private readonly ushort[] _sparkIndices = new ushort[SparkIndexCapacity];
    /// <summary>
    /// Scratch for one rocket at a time: index 0 is the head, the last index the oldest point.
    /// </summary>
    private readonly Vector2[] _trail = new Vector2[TrailPoints + 1];
    /// <summary>
    /// May be null; Draw then still fills the arrays, counts and coverage figures and skips only
    /// the upload.
    /// </summary>
    private readonly Graphics? _graphics;
    private int _vertexCount;
    private int _burstIndexCount;
    private int _sparkIndexCount;
    /// <summary>
    /// Passed by ref to Upload; unlike the counters it is not reset by Draw, so its value carries
    /// over between frames.
    /// </summary>
    private int _split;

    /// <summary>Vertices, burst indices and spark indices written in the last frame.</summary>
    public int VertexCount => _vertexCount;

    public int BurstIndexCount => _burstIndexCount;

    public int SparkIndexCount => _sparkIndexCount;

    /// <summary>
    /// A view into the reused array, so its contents change with the next Draw.
    /// </summary>
    internal ReadOnlySpan<Vertex> WrittenVertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>The renderer draws (something was written in the last frame and the show is drawn at all).</summary>
    public bool RendererEnabled => _graphics?.Renderer.Enabled ?? _vertexCount > 0;

    /// <summary>The squares of each burst picture that hold picture, the triangles a burst of that kind draws in pairs.</summary>
    public static int SquaresOf(Kind kind) => s_squareCounts[(int)kind];

    private static int[] SquareCounts()
    {
        var counts = new int[KindCount];
        for (int k = 0; k < KindCount; k++)
        {
            counts[k] = BitOperations.PopCount(DivuvoWorldFireworkArt.Bursts[k].Squares);
        }
        return counts;
    }

    private void Draw(in Frame frame)
    {
        _vertexCount = _burstIndexCount = _sparkIndexCount = 0;
        Vector4 view = frame.View;
        float w = view.Z, h = view.W;
        double clock = _clock;
        float area = 0f;
        int drawn = 0;
        // The view holds its lower-left corner in X and Y and its size in Z and W. A margin of a
        // tenth of the view on each side keeps bursts just beyond the edge.
        float left = view.X - 0.1f * w, right = view.X + 1.1f * w, bottom = view.Y - 0.1f * h, top = view.Y + 1.1f * h;
        for (int i = 0; i < MaxBursts; i++)
        {
            ref readonly Burst b = ref _bursts[i];
            if (!b.Live || b.Start > clock)
            {
                continue;
            }
            // Half extent used for culling. The test against the top allows 1.2 times as much
            // below the centre, since BurstPoint moves places downwards by sink and droop.
            float e = 0.75f * b.Size;
            if (b.Centre.X + e < left || b.Centre.X - e > right || b.Centre.Y + e < bottom || b.Centre.Y - 1.2f * e > top)
            {
                continue;
            }
            area += DrawBurst(b);
            drawn++;
        }
        for (int i = 0; i < MaxRockets; i++)
        {
            if (_rockets[i].Live && _rockets[i].Start <= clock)
            {
                DrawRocket(_rockets[i], h);
            }
        }
        for (int i = 0; i < MaxBursts; i++)
        {
            ref readonly Burst b = ref _bursts[i];
            // Subtracted in double before narrowing, so a long-running clock does not cost the age
            // its precision.
            float age = (float)(clock - b.Start);
            if (b.Live && age >= 0f && age < FlareSeconds)
            {
                float p = age / FlareSeconds;
                Color tint = Mix(DivuvoWorldFireworkArt.Bursts[(int)b.Kind].Light, 0.7f);
                // The flash grows from 0.32 to 0.54 of the burst's size while its strength falls
                // with the square of the time left: 1.5 at the start, 0.375 halfway, 0 at the end.
                Sprite(new Vector2(b.Centre.X + b.Drift, b.Centre.Y), b.Size * (0.32f + 0.22f * p), 0f, FlareU0, FlareV0, FlareU1, FlareV1,
                    ToBytes(tint), 1.5f * (1f - p) * (1f - p));
            }
        }
        for (int i = 0; i < MaxGlints; i++)
        {
            if (_glints[i].Live)
            {
                DrawGlint(_glints[i]);
            }
        }
        Color32 sparkTint = ToBytes(SparkTint);
        for (int i = 0; i < MaxSparks; i++)
        {
            ref readonly Spark s = ref _sparks[i];
            if (!s.Live)
            {
                continue;
            }
            // A life of zero or less counts as already over, which avoids the division and leaves
            // k at 0, so nothing is drawn.
            float q = s.Life > 0f ? (float)((clock - s.Born) / s.Life) : 1f;
            // Fades slowly at first and fast at the end: halfway through its life a spark still
            // has k = 0.75.
            float k = 1f - q * q;
            if (k > 0.02f)
            {
                Sprite(s.Position, s.Size, 0f, FlareU0, FlareV0, FlareU1, FlareV1, sparkTint, 0.9f * k);
            }
        }
        DrawnBursts = drawn;
        // Overlapping bursts add up, so this can exceed 1. The floor of 1 under the view's area
        // prevents a division by zero.
        CoveredScreens = area / MathF.Max(1f, w * h);
        PeakCoveredScreens = MathF.Max(PeakCoveredScreens, CoveredScreens);
        if (_graphics is { } graphics)
        {
            // With nothing written the old mesh contents stay, and the renderer is switched off
            // instead.
            if (_vertexCount > 0)
            {
                graphics.Upload(_vertices, _vertexCount, _burstIndices, _burstIndexCount, _sparkIndices, _sparkIndexCount, ref _split, view);
            }
            graphics.SetEnabled(_vertexCount > 0);
        }
    }

    /// <summary>A burst's 9 × 9 grid bent by its phase, with a pair of triangles for each filled square; returns its area.</summary>
    private float DrawBurst(in Burst b)
    {
        DivuvoWorldFireworkArt.BurstPicture picture = DivuvoWorldFireworkArt.Bursts[(int)b.Kind];
        Phase phase = PhaseOf(b, _clock, _show.Hold);
        if (phase.Brightness <= 0.003f)
        {
            return 0f;
        }
        // Tests for the worst case of 64 filled squares before writing anything, so the loops
        // below need no checks of their own.
        if (_vertexCount + GridVertices > VertexCapacity || _burstIndexCount + 384 > BurstIndexCapacity)
        {
            return 0f;
        }
        float reach = MathF.Max(0.01f, picture.Reach);
        (float sin, float cos) = MathF.SinCos(b.Angle);
        int first = _vertexCount;
        Color32 white = new(255, 255, 255, 255);
        for (int r = 0; r <= Grid; r++)
        {
            float v = r / (float)Grid;
            for (int c = 0; c <= Grid; c++)
            {
                float u = c / (float)Grid;
                var place = new Vector2((u - picture.OriginU) * picture.CellSize, (v - picture.OriginV) * picture.CellSize);
                ref Vertex vertex = ref _vertices[_vertexCount++];
                // The grid is bent on the CPU, vertex by vertex; the sheet coordinates below stay
                // regular, so the picture bends with it.
                vertex.Position = new Vector3(BurstPoint(b, phase, place, reach, sin, cos), 0f);
                vertex.Colour = white;
                vertex.Sheet = new Vector4(picture.U0 + u * picture.USize, picture.V0 + v * picture.VSize, phase.Brightness, 0f);
                vertex.Shape = new Vector4(place.X / reach, place.Y / reach, phase.Opening, phase.BurningOut);
            }
        }
        int squares = 0;
        for (int r = 0; r < Grid; r++)
        {
            for (int c = 0; c < Grid; c++)
            {
                // All 81 vertices are written regardless, which keeps the numbering below regular;
                // leaving out empty squares only saves indices and covered area.
                if ((picture.Squares >> (r * Grid + c) & 1UL) == 0)
                {
                    continue;
                }
                // Lower-left corner of the square, with nine vertices to a row. Row 1, column 2
                // gives first + 11, and its other corners are first + 12, + 20 and + 21.
                int k = first + (Grid + 1) * r + c;
                _burstIndices[_burstIndexCount++] = (ushort)k;
                _burstIndices[_burstIndexCount++] = (ushort)(k + Grid + 1);
                _burstIndices[_burstIndexCount++] = (ushort)(k + 1);
                _burstIndices[_burstIndexCount++] = (ushort)(k + 1);
                _burstIndices[_burstIndexCount++] = (ushort)(k + Grid + 1);
                _burstIndices[_burstIndexCount++] = (ushort)(k + Grid + 2);
                squares++;
            }
        }
        // Side of one square as drawn, ignoring the bend from droop. A peony of size 1 at scale 1
        // has sides of 1.0407 / 8 ≈ 0.130, and its 60 squares cover about 1.015.
        float side = picture.CellSize * b.Size * phase.Scale * 0.125f;
        return side * side * squares;
    }

    /// <summary>Where a place of the picture (from its origin) is drawn: turned, scaled, drifted, drooping outwards and sinking.</summary>
    private static Vector2 BurstPoint(in Burst b, in Phase phase, Vector2 place, float reach, float sin, float cos)
    {
        // Sink and droop are subtracted after the turn, so they pull straight down whatever the
        // burst's angle. Droop grows with the squared distance: a place at half the reach gets a
        // quarter of it, the origin none.
        float k = b.Size * phase.Scale;
        float d = place.Length() / reach;
        return new Vector2(
            b.Centre.X + b.Drift + k * (place.X * cos - place.Y * sin),
            b.Centre.Y + k * (place.X * sin + place.Y * cos) - b.Size * (phase.Sink + phase.Droop * d * d));
    }

    /// <summary>A rocket's trail as a ribbon of ten vertex pairs, fading in over its first 0.12 s and out after the burst,
    /// and its head flare while it flies.</summary>
    private void DrawRocket(in Rocket rocket, float viewHeight)
    {
        float age = (float)(_clock - rocket.Start);
        // Fading starts when the flight time is over, and only once the rocket is marked as burst;
        // until then the trail keeps its full strength.
        float fade = rocket.Burst ? Clamp01(1f - MathF.Max(0f, age - rocket.Flight) / TrailFadeSeconds) : 1f;
        float strength = MathF.Min(1f, age / 0.12f) * 1.15f * fade;
        if (strength <= 0.01f)
        {
            return;
        }
        float step = TrailSeconds / TrailPoints;
        for (int i = 0; i <= TrailPoints; i++)
        {
            // Samples the path at earlier ages instead of storing a history. The clamp gathers all
            // points at the launch place at first, and after the flight lets the older ones catch
            // up with the resting head, so the trail shortens.
            _trail[i] = RocketAt(rocket, Math.Clamp(age - step * i, 0f, MathF.Max(0f, rocket.Flight)));
        }
        // Ten pairs make 20 vertices, and the nine quads between them take 54 indices.
        if (_vertexCount + 2 * (TrailPoints + 2) > VertexCapacity || _sparkIndexCount + 6 * (TrailPoints + 1) > SparkIndexCapacity)
        {
            return;
        }
        Color32 tint = ToBytes(TrailTint);
        // Falls back to straight up while the first two points coincide, as at launch.
        Vector2 d0 = Direction(_trail[0] - _trail[1], Vector2.UnitY);
        int first = _vertexCount;
        // An extra pair 0.6 widths ahead of the head carries v = 1, so the strip's bright end
        // reaches past the rocket's position.
        RibbonPair(_trail[0] + d0 * 0.6f * rocket.Width, d0, rocket.Width, 1f, strength, tint);
        for (int i = 0; i <= TrailPoints; i++)
        {
            // Direction between the neighbours on either side, which smooths the bends; the
            // clamped indices make it one-sided at the two ends.
            Vector2 dir = Direction(_trail[Math.Max(0, i - 1)] - _trail[Math.Min(TrailPoints, i + 1)], d0);
            // v runs from 0.9825 at the head to 0 at the oldest point, where the painted strip is
            // fully transparent.
            RibbonPair(_trail[i], dir, rocket.Width, (1f - 0.125f * i) * 0.9825f, strength, tint);
        }
        for (int k = 0; k <= TrailPoints; k++)
        {
            int b = first + 2 * k;
            _sparkIndices[_sparkIndexCount++] = (ushort)b;
            _sparkIndices[_sparkIndexCount++] = (ushort)(b + 1);
            _sparkIndices[_sparkIndexCount++] = (ushort)(b + 2);
            _sparkIndices[_sparkIndexCount++] = (ushort)(b + 1);
            _sparkIndices[_sparkIndexCount++] = (ushort)(b + 3);
            _sparkIndices[_sparkIndexCount++] = (ushort)(b + 2);
        }
        if (!rocket.Burst)
        {
            Sprite(_trail[0], 0.035f * viewHeight, 0f, FlareU0, FlareV0, FlareU1, FlareV1, tint, 0.8f * strength);
        }
    }

    private void DrawGlint(in Glint glint)
    {
        // The glint's place is in picture units of this burst, so the burst slot must still hold
        // the burst it was made for.
        ref readonly Burst b = ref _bursts[glint.Burst];
        DivuvoWorldFireworkArt.BurstPicture picture = DivuvoWorldFireworkArt.Bursts[(int)b.Kind];
        Phase phase = PhaseOf(b, _clock, _show.Hold);
        (float sin, float cos) = MathF.SinCos(b.Angle);
        Vector2 at = BurstPoint(b, phase, glint.Place, MathF.Max(0.01f, picture.Reach), sin, cos);
        float q = glint.Life > 0f ? Clamp01((float)((_clock - glint.Born) / glint.Life)) : 1f;
        // Rises from 0 to 1 at mid-life and back, driving both size and strength.
        float d = MathF.Sin(MathF.PI * q);
        // Cells count from the top-left, four to a row, as PaintSparks lays them out: cell 5
        // starts at u = 0.125, v = 0.75.
        float u0 = (glint.Cell % 4) * 0.125f, v0 = 1f - (glint.Cell / 4 + 1) * 0.125f;
        // The inner maximum matters at the end of life, where the sine of the rounded π is
        // slightly negative and its square root would be NaN.
        Sprite(at, glint.Size * b.Size * (0.8f + 0.4f * d), glint.Turn, u0, v0, u0 + 0.125f, v0 + 0.125f, ToBytes(glint.Tint),
            (0.65f + 0.35f * MathF.Min(1f, phase.Brightness)) * 1.6f * MathF.Sqrt(MathF.Max(0f, d)));
    }

    /// <summary>
    /// Appends the two edge points at right angles to d, which must have unit length. The first
    /// lies to the right of the direction; DrawRocket's indices rely on this order and on both
    /// vertices being adjacent.
    /// </summary>
    private void RibbonPair(Vector2 at, Vector2 d, float halfWidth, float v, float strength, Color32 tint)
    {
        ref Vertex a = ref _vertices[_vertexCount++];
        a.Position = new Vector3(at + new Vector2(d.Y, -d.X) * halfWidth, 0f);
        a.Colour = tint;
        a.Sheet = new Vector4(TrailU0, v, strength, 0f);
        a.Shape = Flat;
        ref Vertex b = ref _vertices[_vertexCount++];
        b.Position = new Vector3(at + new Vector2(-d.Y, d.X) * halfWidth, 0f);
        b.Colour = tint;
        b.Sheet = new Vector4(TrailU1, v, strength, 0f);
        b.Shape = Flat;
    }

    /// <summary>A turned square sprite of the spark sheet; nothing when it is too faint or there is no room.</summary>
    private void Sprite(Vector2 at, float size, float turn, float u0, float v0, float u1, float v1, Color32 tint, float strength)
    {
        if (_vertexCount + 4 > VertexCapacity || strength <= 0.003f || _sparkIndexCount + 6 > SparkIndexCapacity)
        {
            return;
        }
        float half = size / 2f;
        (float sin, float cos) = MathF.SinCos(turn);
        int first = _vertexCount;
        // Corners go round from the lower left, and the indices below share the diagonal from the
        // first to the third.
        Corner(at, -half, -half, sin, cos, u0, v0, tint, strength);
        Corner(at, half, -half, sin, cos, u1, v0, tint, strength);
        Corner(at, half, half, sin, cos, u1, v1, tint, strength);
        Corner(at, -half, half, sin, cos, u0, v1, tint, strength);
        _sparkIndices[_sparkIndexCount++] = (ushort)first;
        _sparkIndices[_sparkIndexCount++] = (ushort)(first + 2);
        _sparkIndices[_sparkIndexCount++] = (ushort)(first + 1);
        _sparkIndices[_sparkIndexCount++] = (ushort)first;
        _sparkIndices[_sparkIndexCount++] = (ushort)(first + 3);
        _sparkIndices[_sparkIndexCount++] = (ushort)(first + 2);
    }

    private void Corner(Vector2 at, float x, float y, float sin, float cos, float u, float v, Color32 tint, float strength)
    {
        ref Vertex vertex = ref _vertices[_vertexCount++];
        vertex.Position = new Vector3(at.X + x * cos - y * sin, at.Y + x * sin + y * cos, 0f);
        vertex.Colour = tint;
        vertex.Sheet = new Vector4(u, v, strength, 0f);
        vertex.Shape = Flat;
    }

    private static Vector2 Direction(Vector2 d, Vector2 fallback)
    {
        // Nearly equal points give no usable direction, and dividing by a zero length would put
        // NaN into the vertices.
        float length = d.Length();
        return length < 0.0001f ? fallback : d / length;
    }

    /// <summary>A colour in 8 bits a channel: clamped to 0..1 and rounded to nearest, halves to even.</summary>
    internal static Color32 ToBytes(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// For example, 0.5 becomes 127.5 and rounds to the even 128.
    /// </summary>
    private static byte Byte(float v) => (byte)MathF.Round(Clamp01(v) * 255f, MidpointRounding.ToEven);
}
