using System.Numerics;

namespace Divuvo.Tools.Explosives;

/// <summary>
/// The numeric rules of the explosive tools, apart from the host's state: sizes, fuses, counts, depths, the
/// placement search of a sea mine and the landing map of a hull. Lengths are metres, times seconds.
/// </summary>
public static class DivuvoExplosiveRules
{
    public const float GoldenStep = 0.618034f;

    /// <summary>The fractional part of x + 0.618034, kept within 0..1: the running seed of every look.</summary>
    public static float NextSeed(float seed) => Math.Clamp(Frac(seed + GoldenStep), 0f, 1f);

    /// <summary>The hash of every random choice of the tools: frac(sin(seed·91.7 + index·12.9898 + salt·78.233) · 43758.547).</summary>
    public static float Hash(float seed, int index, float salt) =>
        Frac(MathF.Sin(seed * 91.7f + index * 12.9898f + salt * 78.233f) * 43758.547f);

    /// <summary>frac(sin(91.7·seed + 12.9898·i + k) · 43758.547), the mines' and sky bombs' look numbers.</summary>
    public static float Rnd(float seed, int i, float k) => Frac(MathF.Sin(12.9898f * i + 91.7f * seed + k) * 43758.547f);

    public static float Frac(float x) => x - MathF.Floor(x);

    // ----- sky bombs -----

    /// <summary>One more carpet bomb per 18 m of drag, 2 to 8.</summary>
    public static int SkyCarpetCount(float length) =>
        float.IsFinite(length) ? (int)Math.Clamp(MathF.Floor(length / 18f) + 1f, 2f, 8f) : 2;

    /// <summary>Fall time of a carpet bomb released <paramref name="height"/> above its mark.</summary>
    public static float SkyCarpetFallSeconds(float height) => Math.Clamp(0.55f + 0.011f * MathF.Max(height, 0f), 0.8f, 2f);

    /// <summary>Which of a carpet's <paramref name="n"/> marks the k-th of <paramref name="laid"/> bombs takes when only
    /// <paramref name="laid"/> of <paramref name="marks"/> fit; the last mark is always among them.</summary>
    public static int SkyCarpetMark(int k, int laid, int marks, int n, bool firstGone)
    {
        int skip = firstGone ? 1 : 0;
        if (laid == marks)
        {
            return k + skip;
        }

        if (laid == 1)
        {
            return n - 1;
        }

        return (int)Math.Round(k * (marks - 1) / (double)(laid - 1), MidpointRounding.ToEven) + skip;
    }

    /// <summary>Gap between two releases of a carpet laid by a bomber entering <paramref name="approach"/> m away.</summary>
    public static float SkyCarpetGap(float spacing, float approach) => Math.Clamp(spacing / MathF.Max(approach / 1.2f, 1f), 0.15f, 0.25f);

    // ----- pixel TNT -----

    /// <summary>Crate size from the length of the ship it falls on: 0.08 per metre, 5 to 20.</summary>
    public static float TntSizeFor(float length) => Math.Clamp(length > 0f ? 0.08f * length : 0f, 5f, 20f);

    /// <summary>Root size of the charge every crate holds, whatever ship it falls on: the smallest crate's. The crate is
    /// drawn to the ship's length so it reads on a liner as on a galleon, but the same TNT cuts the same plate alike in
    /// both; a charge that grew with the ship cut a liner sixteen times the galleon's hole.</summary>
    public const float TntChargeRoot = 5f;

    /// <summary>Fuse of a crate of a generation and sibling order.</summary>
    public static float TntFuse(int generation, int order) => generation switch
    {
        0 => 1.2f,
        1 => 0.55f + 0.11f * order,
        _ => 0.4f + 0.09f * order,
    };

    /// <summary>Crates a crate throws when it explodes: 10 children, 3 or 4 grandchildren by the child's order.</summary>
    public static int TntThrows(int generation, int order) => generation switch
    {
        0 => 10,
        1 => 3 + order % 2,
        _ => 0,
    };

    /// <summary>Sibling order of the j-th crate thrown.</summary>
    public static int TntThrownOrder(int generation, int j) => generation == 0 ? 7 * j % 10 : j;

    /// <summary>Side of the dent grid of a hole, by generation and the dents already queued.</summary>
    public static int TntGridSize(int generation, int queued) => generation switch
    {
        0 => queued < 40 ? 5 : queued < 200 ? 3 : 2,
        1 => queued <= 59 ? 3 : queued < 160 ? 2 : 1,
        _ => 1,
    };

    /// <summary>Hole side of an explosion: 1.25 × the root size for a tapped crate, half and a quarter of that for its
    /// children and grandchildren.</summary>
    public static float TntHoleSide(int generation, float root)
    {
        float u = root * 1.25f / 8f;
        return generation switch { 0 => 8f * u, 1 => 4f * u, _ => 2f * u };
    }

    /// <summary>Radius of each dent of an n × n grid over a square of <paramref name="side"/>.</summary>
    public static float TntDentRadius(int generation, int n, float side) =>
        generation == 2 || (generation == 1 && n == 1) ? 0.6f * side : 1.4f * side / n;

    /// <summary>Local offset from the hole's centre of grid cell (row j from the top, column k from the left).</summary>
    public static Vector2 TntDentCell(int n, float side, int row, int column)
    {
        float p = side / n;
        return new Vector2(p * (column + 0.5f) - side / 2f, side / 2f - p * (row + 0.5f));
    }

    /// <summary>
    /// The landing map of a hull: for 2 m columns from the hull's least x, the top of the lowest connected body,
    /// bridging a single empty 2 m row. <paramref name="rows"/> is scratch of at least as many words as columns.
    /// Returns the column count (at most 4096); columns without points are minus infinity.
    /// </summary>
    public static int BuildLandingMap(ReadOnlySpan<Vector2> points, Span<float> top, Span<ulong> rows, out float from)
    {
        from = 0f;
        if (points.IsEmpty)
        {
            return 0;
        }

        float least = float.PositiveInfinity, most = float.NegativeInfinity, bottom = float.PositiveInfinity;
        foreach (Vector2 p in points)
        {
            least = MathF.Min(least, p.X);
            most = MathF.Max(most, p.X);
            bottom = MathF.Min(bottom, p.Y);
        }

        int columns = Math.Min(4096, (int)MathF.Floor((most - least) * 0.5f) + 1);
        columns = Math.Min(columns, Math.Min(top.Length, rows.Length));
        rows[..columns].Clear();
        foreach (Vector2 p in points)
        {
            int c = (int)((p.X - least) * 0.5f);
            if (c < columns)
            {
                int r = Math.Clamp((int)((p.Y - bottom) * 0.5f), 0, 63);
                rows[c] |= 1UL << r;
            }
        }

        for (int c = 0; c < columns; c++)
        {
            ulong word = rows[c];
            if (word == 0)
            {
                top[c] = float.NegativeInfinity;
                continue;
            }

            int l = System.Numerics.BitOperations.TrailingZeroCount(word);
            while (l < 63)
            {
                if ((word & (1UL << (l + 1))) != 0)
                {
                    l++;
                }
                else if (l != 62 && (word & (1UL << (l + 2))) != 0)
                {
                    l += 2;
                }
                else
                {
                    break;
                }
            }

            top[c] = bottom + 2f * (l + 1);
        }

        from = least;
        return columns;
    }

    // ----- sea mines -----

    /// <summary>Flight of a thrown mine over <paramref name="distance"/> metres.</summary>
    public static float SeaMineFlight(float distance) => Math.Clamp(distance / 420f + 0.14f, 0.14f, 0.45f);

    /// <summary>Sink depth of the mine of a field at rank <paramref name="rank"/>: deep, deeper, then on the surface
    /// (0), in turn; the depth keeps 13 m under the keel, 16 to 34 m.</summary>
    public static float SeaMineFieldSink(float sea, float keel, int rank)
    {
        float depth = Math.Clamp(sea - keel + 13f, 16f, 34f);
        return (rank % 3) switch { 2 => 0f, 1 => depth + 4f, _ => depth };
    }

    /// <summary>Rank of a field mine: 20 m steps from the hull within 700 m, else from the drag's start.</summary>
    public static int SeaMineRank(float hullDistance, float x, float fromX, int indexInDrag) =>
        hullDistance <= 700f ? (int)MathF.Floor(hullDistance / 20f)
            : Math.Max((int)MathF.Round(MathF.Abs(x - fromX) / 20f, MidpointRounding.ToEven), indexInDrag);

    /// <summary>Height of a mine's centre over the sea: a sunk mine hangs <paramref name="sink"/> below it, a surface
    /// mine rides 2 m above.</summary>
    public static float SeaMineLevel(float sink) => sink > 0f ? -sink : 2f;

    /// <summary>Blast reach of a mine.</summary>
    public static float SeaMineReach(float sink) => sink > 0f ? sink + 5f : 10.5f;

    /// <summary>
    /// Where a mine tapped at <paramref name="tapX"/> settles: 256 columns of 4 m centred on the tap; a column is
    /// clear when it and three on each side hold no hull point (<paramref name="hullXs"/>). The nearest clear
    /// column 14 m from every other mine wins, else the nearest clear one. With none the mine stays under the tap
    /// (a far placement would throw it off the screen, away from where the player aimed).
    /// </summary>
    public static float SeaMinePlace(float tapX, ReadOnlySpan<float> hullXs, ReadOnlySpan<float> mineXs, Span<bool> bins, out bool moved, out bool found)
    {
        bins[..256].Clear();
        foreach (float x in hullXs)
        {
            MarkSeaMineColumn(tapX, x, bins);
        }

        return SeaMinePlaceInColumns(tapX, mineXs, bins, out moved, out found);
    }

    /// <summary>Marks the 4 m column of the placement search that holds a hull point at <paramref name="x"/>.</summary>
    public static void MarkSeaMineColumn(float tapX, float x, Span<bool> bins)
    {
        int k = (int)MathF.Floor((x - (tapX - 512f)) / 4f);
        if ((uint)k < 256u)
        {
            bins[k] = true;
        }
    }

    /// <summary>The placement search over columns already marked with <see cref="MarkSeaMineColumn"/>.</summary>
    public static float SeaMinePlaceInColumns(float tapX, ReadOnlySpan<float> mineXs, ReadOnlySpan<bool> bins, out bool moved, out bool found)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int j = 0; j < 124; j++)
            {
                for (int s = -1; s <= 1; s += 2)
                {
                    if (j == 0 && s == 1)
                    {
                        continue;
                    }

                    float x = tapX + 4f * j * s;
                    if (!ColumnClear(bins, 128 + j * s))
                    {
                        continue;
                    }

                    bool spaced = true;
                    if (pass == 0)
                    {
                        foreach (float m in mineXs)
                        {
                            if (MathF.Abs(m - x) < 14f)
                            {
                                spaced = false;
                                break;
                            }
                        }
                    }

                    if (spaced)
                    {
                        moved = j != 0;
                        found = true;
                        return x;
                    }
                }
            }
        }

        moved = false;
        found = false;
        return tapX;
    }

    private static bool ColumnClear(ReadOnlySpan<bool> bins, int k)
    {
        for (int d = -3; d <= 3; d++)
        {
            int c = k + d;
            if ((uint)c < 256u && bins[c])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Column height of a chained mine's blast at chain place <paramref name="link"/>: 50 m for the first,
    /// then tall and short in turn.</summary>
    public static float SeaMineColumn(float seed, int link)
    {
        if (link == 0)
        {
            return 50f;
        }

        float q = Frac(MathF.Sin(91.7f * seed + 12.9898f * link + 5554.543f) * 43758.547f);
        float q2 = link % 2 == 0 ? 0.62f + 0.38f * q : 0.3f * q;
        return q2 < 0f ? 24f : 24f + 18f * MathF.Min(q2, 1f);
    }

    /// <summary>Fuse of a mine chained at <paramref name="link"/>: 0.12 to 0.2 s.</summary>
    public static float SeaMineChainFuse(float seed, int link) =>
        0.12f + 0.08f * Math.Clamp(Frac(MathF.Sin(91.7f * seed + 12.9898f * link + 5632.7764f) * 43758.547f), 0f, 1f);

    /// <summary>Upward kick (m) of a waiting mine <paramref name="offset"/> m in x from a blast that does not chain it.</summary>
    public static float SeaMineKick(float offset) => offset > 78f ? 0f : 1.6f * (1f - offset / 78f);
}
