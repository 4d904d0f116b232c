using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// The reef's coral, drawn in code: clumps laid along the reef floor at a seeded spacing (the same clump every frame
/// for the same place), each a mound of coral in one of four growth forms, and surf foam where a coral head breaks the
/// surface. One layer over the floor and under the water's front, rewritten every frame; filling it allocates nothing.
/// </summary>
public sealed class DivuvoReefPictures : IDisposable
{
    public const int SortingOrder = 34;
    public const int Capacity = 1536;
    public const int MostClumpsInASpan = 512;

    private static readonly Vector4[] s_coral =
    [
        // Strong colours: the water in front takes some of their colour away.
        Rgb(0xFF4F3A), Rgb(0xFF9326), Rgb(0xD046E0), Rgb(0xFFD92E), Rgb(0xFF2E6A), Rgb(0x3CE0B8),
    ];

    public DivuvoReefPictures(ShaderRegistry shaders)
    {
        Layer = new DivuvoWorldQuadBatch(shaders, "World reef coral", Capacity, SortingOrder, 0.07f);
        Foam = new DivuvoWorldQuadBatch(shaders, "World reef foam", 128, DivuvoOceanPresentation.OceanForegroundSortingOrder + 1, 0.03f);
    }

    public DivuvoWorldQuadBatch Layer { get; }

    public DivuvoWorldQuadBatch Foam { get; }

    /// <summary>Clumps laid in the last frame.</summary>
    public int LastClumps { get; private set; }

    /// <summary>How many clumps a span from <paramref name="first"/> to <paramref name="last"/> holds, at most 512.</summary>
    public static int ClumpCount(DivuvoWorldReef reef, float unit, float first, float last)
    {
        float spacing = MathF.Max(1f, unit * reef.ClumpSpacing);
        float n = MathF.Ceiling((last - first) / spacing);
        return n < 1f || !float.IsFinite(n) ? 0 : (int)MathF.Min(n, MostClumpsInASpan);
    }

    /// <summary>Clump <paramref name="i"/> of the span whose clumps are numbered from <paramref name="index"/>: its
    /// centre, width, growth form and whether it is mirrored, all from the clump's own hash.</summary>
    public static void Clump(DivuvoWorldReef reef, float unit, float first, int index, int i, out float x, out float width, out int cell, out bool mirrored)
    {
        float spacing = MathF.Max(1f, unit * reef.ClumpSpacing);
        uint h = unchecked((uint)(index + 1) * 0x9E3779B1u + (uint)i * 0x9E3779B1u);
        width = (reef.ClumpWidthMin + ((h >> 16) & 255) / 255f * (reef.ClumpWidthMax - reef.ClumpWidthMin)) * unit;
        x = first + spacing * (i + 0.5f + (((h >> 8) & 255) / 255f - 0.5f) * 0.8f);
        uint c = h / 16;
        cell = (int)(reef.ClumpCells > 0 ? c % (uint)reef.ClumpCells : c);
        mirrored = (h & 1) != 0;
    }

    public void Begin()
    {
        Layer.Begin();
        Foam.Begin();
        LastClumps = 0;
    }

    /// <summary>One clump standing on the floor at (x, floor): a mound <paramref name="width"/> wide and
    /// <paramref name="height"/> high in the growth form of its cell.</summary>
    public void AddClump(float x, float floor, float width, float height, int cell, bool mirrored)
    {
        LastClumps++;
        int form = ((cell % 4) + 4) % 4;
        Vector4 main = s_coral[(cell * 7 + (mirrored ? 3 : 0)) % s_coral.Length];
        Vector4 second = s_coral[(cell * 7 + 2 + (mirrored ? 1 : 0)) % s_coral.Length];
        float side = mirrored ? -1f : 1f;
        float half = width / 2f;
        var foot = new Vector2(x, floor);
        // The rock the coral grows on, darker, half buried.
        Layer.Box(foot + new Vector2(0f, height * 0.12f), new Vector2(half * 0.95f, height * 0.2f), 0f, Shade(main, 0.45f), DivuvoWorldQuadShape.SoftDisc);
        switch (form)
        {
            case 0:
                // Brain coral: one round dome with a lighter crown.
                Layer.Box(foot + new Vector2(0f, height * 0.45f), new Vector2(half, height * 0.5f), 0f, main, DivuvoWorldQuadShape.SoftDisc);
                Layer.Box(foot + new Vector2(side * half * 0.15f, height * 0.62f), new Vector2(half * 0.55f, height * 0.3f), 0f, Shade(main, 1.25f), DivuvoWorldQuadShape.SoftDisc);
                break;
            case 1:
                // Staghorn: branches fanning up from the foot.
                for (int b = 0; b < 5; b++)
                {
                    float lean = (b - 2) * 0.32f * side;
                    var tip = foot + new Vector2(MathF.Sin(lean) * height, MathF.Cos(lean) * height);
                    Layer.Band(foot + new Vector2(0f, height * 0.1f), tip, MathF.Max(0.12f, width * 0.06f), b % 2 == 0 ? main : second, DivuvoWorldQuadShape.Solid);
                    Layer.Disc(tip, MathF.Max(0.15f, width * 0.07f), Shade(main, 1.3f), DivuvoWorldQuadShape.SoftDisc);
                }
                break;
            case 2:
                // Sea fan: a wide soft blade on a short stem.
                Layer.Band(foot, foot + new Vector2(0f, height * 0.35f), MathF.Max(0.1f, width * 0.04f), Shade(second, 0.8f), DivuvoWorldQuadShape.Solid);
                Layer.Box(foot + new Vector2(side * half * 0.1f, height * 0.62f), new Vector2(half * 0.9f, height * 0.4f), side * 0.12f, second, DivuvoWorldQuadShape.SoftDisc);
                Layer.Box(foot + new Vector2(side * half * 0.1f, height * 0.64f), new Vector2(half * 0.6f, height * 0.25f), side * 0.12f, Shade(second, 1.2f), DivuvoWorldQuadShape.SoftDisc);
                break;
            default:
                // Tube coral: a cluster of upright tubes of different heights.
                for (int t = 0; t < 4; t++)
                {
                    float dx = (t - 1.5f) * half * 0.45f * side;
                    float up = height * (0.55f + 0.15f * ((t * 5 + cell) % 3));
                    Layer.Band(foot + new Vector2(dx, 0f), foot + new Vector2(dx, up), MathF.Max(0.15f, width * 0.09f), t % 2 == 0 ? main : second, DivuvoWorldQuadShape.Solid);
                    Layer.Disc(foot + new Vector2(dx, up), MathF.Max(0.17f, width * 0.1f), Shade(t % 2 == 0 ? main : second, 0.6f), DivuvoWorldQuadShape.SoftDisc);
                }
                break;
        }
    }

    /// <summary>A patch of surf foam on the surface where a coral head meets the air.</summary>
    public void AddFoam(float x, float surface, float width, float alpha)
    {
        Foam.Box(new Vector2(x, surface + 0.1f), new Vector2(width / 2f, MathF.Max(0.35f, width * 0.12f)), 0f, new Vector4(0.96f, 0.98f, 1f, alpha), DivuvoWorldQuadShape.SoftDisc);
        Foam.Box(new Vector2(x + width * 0.2f, surface + 0.25f), new Vector2(width * 0.25f, MathF.Max(0.25f, width * 0.08f)), 0f, new Vector4(1f, 1f, 1f, alpha), DivuvoWorldQuadShape.SoftDisc);
    }

    public void End(float daylight, Vector4 nightTint, Vector4 lampSpot = default)
    {
        Layer.End(daylight, nightTint, lampSpot);
        Foam.End(daylight, nightTint, lampSpot);
    }

    public void Hide()
    {
        Begin();
        End(1f, Vector4.One);
    }

    public void Dispose()
    {
        Layer.Dispose();
        Foam.Dispose();
    }

    private static Vector4 Shade(Vector4 c, float k) => new(MathF.Min(1f, c.X * k), MathF.Min(1f, c.Y * k), MathF.Min(1f, c.Z * k), c.W);

    private static Vector4 Rgb(uint rgb) => new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, 1f);
}
