using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// Where the newest burn cuts through a hull still glow: up to four remembered cuts, each two faces of ship vertex
/// indices ordered top to bottom, followed every frame into at most sixteen capsules along the faces' still-hot
/// vertices (above 600°). A cut is forgotten once neither face glows, its session ends or the ship's vertex count
/// changes; a fifth cut takes the place of the oldest. The zone and shape arrays are what the ship shaders read.
/// </summary>
public sealed class DivuvoHeatKeepZones
{
    public const int Capacity = 16;
    public const int CutSlots = 4;
    public const int FaceRuns = 4;
    public const float GlowTemperature = 600f;

    private readonly Cut[] _cuts = new Cut[CutSlots];
    private readonly Vector4[] _zones = new Vector4[Capacity];
    private readonly Vector4[] _shapes = new Vector4[Capacity];
    private int[] _glowing = [];
    private long _noted;

    /// <summary>One remembered cut: the vertices either side of it on one ship.</summary>
    public sealed class Cut
    {
        public ulong Session;
        public int VertexCount;
        public int[] Left = [];
        public int[] Right = [];
        public float Scale = 1f;
        public long Order;
        public bool Live;
    }

    /// <summary>Zones of the last follow: (x1, y1, x2, y2) of each capsule's axis.</summary>
    public ReadOnlySpan<Vector4> Zones => _zones;

    /// <summary>Shapes of the last follow: (3 × scale, 3 × scale, 1, 0).</summary>
    public ReadOnlySpan<Vector4> Shapes => _shapes;

    public int LiveCuts
    {
        get
        {
            int n = 0;
            foreach (Cut? c in _cuts)
            {
                n += c is { Live: true } ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>Remembers a cut in the first free slot, or in place of the oldest when all four are live.</summary>
    public void Note(ulong session, int vertexCount, int[]? left, int[]? right, float scale)
    {
        int slot = -1;
        for (int i = 0; i < CutSlots && slot < 0; i++)
        {
            if (_cuts[i] is not { Live: true })
            {
                slot = i;
            }
        }

        if (slot < 0)
        {
            slot = 0;
            for (int i = 1; i < CutSlots; i++)
            {
                if (_cuts[i].Order < _cuts[slot].Order)
                {
                    slot = i;
                }
            }
        }

        Cut cut = _cuts[slot] ??= new Cut();
        cut.Session = session;
        cut.VertexCount = vertexCount;
        cut.Left = left ?? [];
        cut.Right = right ?? [];
        cut.Scale = scale;
        cut.Order = ++_noted;
        cut.Live = cut.Left.Length + cut.Right.Length > 0;
    }

    /// <summary>Follows the live cuts newest first into zones; returns the zone count. A cut that cannot be followed
    /// (another session, no ship, another vertex count) or no longer glows is forgotten.</summary>
    public int Follow(ulong? session, ReadOnlySpan<Vector3> positions, ReadOnlySpan<ShipRenderVertex> render)
    {
        int count = 0;
        long below = long.MaxValue;
        for (int visited = 0; visited < CutSlots; visited++)
        {
            Cut? next = null;
            foreach (Cut? c in _cuts)
            {
                if (c is { Live: true } && c.Order < below && (next is null || c.Order > next.Order))
                {
                    next = c;
                }
            }

            if (next is null)
            {
                break;
            }

            below = next.Order;
            if (session != next.Session || positions.IsEmpty || render.IsEmpty || positions.Length != next.VertexCount)
            {
                next.Live = false;
                continue;
            }

            bool left = AddFace(ref count, next.Left, positions, render, next.Scale);
            bool right = AddFace(ref count, next.Right, positions, render, next.Scale);
            next.Live = left || right;
        }

        return count;
    }

    /// <summary>Adds up to three capsules along the glowing vertices of one face; whether any of them glows.</summary>
    public bool AddFace(ref int count, ReadOnlySpan<int> face, ReadOnlySpan<Vector3> positions, ReadOnlySpan<ShipRenderVertex> render, float scale)
    {
        if (_glowing.Length < face.Length)
        {
            Array.Resize(ref _glowing, face.Length);
        }

        int g = 0;
        foreach (int index in face)
        {
            if ((uint)index < (uint)render.Length && render[index].Temperature > GlowTemperature)
            {
                _glowing[g++] = index;
            }
        }

        if (g == 0)
        {
            return false;
        }

        int runs = Math.Min(FaceRuns, g), found = 0;
        Vector2 previous = default;
        for (int k = 0; k < runs; k++)
        {
            if (!Middle(_glowing.AsSpan(0, g), k * g / runs, (k + 1) * g / runs, positions, out Vector2 middle))
            {
                continue;
            }

            if (found > 0)
            {
                count = AddZone(count, previous, middle, scale);
            }

            previous = middle;
            found++;
        }

        if (found == 1)
        {
            count = AddZone(count, previous, previous, scale);
        }

        return true;
    }

    public int AddZone(int count, Vector2 from, Vector2 to, float scale)
    {
        if (count >= Capacity)
        {
            return count;
        }

        _zones[count] = new Vector4(from, to.X, to.Y);
        _shapes[count] = new Vector4(3f * scale, 3f * scale, 1f, 0f);
        return count + 1;
    }

    /// <summary>
    /// The middle of the face vertices from <paramref name="from"/> up to <paramref name="to"/>: the mean of those
    /// with a position, then the mean of those within 10 m of that (the first mean when none is); false for an empty
    /// run or one without a single usable position.
    /// </summary>
    public static bool Middle(ReadOnlySpan<int> face, int from, int to, ReadOnlySpan<Vector3> positions, out Vector2 middle)
    {
        middle = default;
        Vector2 sum = Vector2.Zero;
        int n = 0;
        for (int i = from; i < to; i++)
        {
            if (Usable(face[i], positions, out Vector2 p))
            {
                sum += p;
                n++;
            }
        }

        if (n == 0)
        {
            return false;
        }

        Vector2 first = sum / n;
        sum = Vector2.Zero;
        n = 0;
        for (int i = from; i < to; i++)
        {
            if (Usable(face[i], positions, out Vector2 p) && Vector2.DistanceSquared(p, first) <= 100f)
            {
                sum += p;
                n++;
            }
        }

        middle = n > 0 ? sum / n : first;
        return true;
    }

    private static bool Usable(int index, ReadOnlySpan<Vector3> positions, out Vector2 p)
    {
        p = default;
        if ((uint)index >= (uint)positions.Length)
        {
            return false;
        }

        p = new Vector2(positions[index].X, positions[index].Y);
        return !float.IsNaN(p.X) && !float.IsNaN(p.Y);
    }
}
