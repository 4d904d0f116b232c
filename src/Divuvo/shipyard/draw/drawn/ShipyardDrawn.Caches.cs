using Divuvo.Engine.Core;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Draw.Drawn;

// Pictures are drawn on first request and kept: full pictures in an LRU cache bounded by pixel
// count, shape-only sprites, bands and name marks in small caches emptied when they grow.
// Main thread only, but for the painting of a hull picture ahead on a worker: the painting touches no cache,
// and what it made is kept back on the main thread.
public static partial class ShipyardDrawn
{
    public const long PixelBudget = 8_000_000;

    /// <summary>Invalid ids are remembered as null entries that weigh no pixels; this bounds how many
    /// entries the cache holds, so a stream of distinct bad ids cannot grow it without end.</summary>
    public const int MaxKeptEntries = 4096;

    // The kept pictures are shared by every game in the process; tests run games side by side on their own threads.
    private static readonly object Gate = new();
    private static readonly Dictionary<string, ShipyardSprite?> Sprites = new(StringComparer.Ordinal);
    private static readonly LinkedList<string> Kept = new();
    private static readonly Dictionary<string, LinkedListNode<string>> KeptAt = new(StringComparer.Ordinal);
    private static long _keptPixels;
    private static readonly Dictionary<string, ShipyardSprite?> Shapes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ShipyardSprite?> Bands = new(StringComparer.Ordinal);

    internal static long KeptPixels => _keptPixels;
    internal static int KeptCount => Kept.Count;
    internal static int ShapeCount => Shapes.Count;
    internal static int BandCount => Bands.Count;
    internal static bool IsKept(string key)
    {
        lock (Gate)
        {
            return Sprites.ContainsKey(key);
        }
    }

    /// <summary>Test seam: forgets every kept picture, shape, band and name mark, as at start-up.</summary>
    internal static void ForgetAll()
    {
        lock (Gate)
        {
            Sprites.Clear();
            KeptAt.Clear();
            Shapes.Clear();
            Bands.Clear();
            Names.Clear();
            Kept.Clear();
            _keptPixels = 0;
        }
    }

    private static string CacheKey(string id) =>
        id.StartsWith("d:banner", StringComparison.Ordinal) ? id + "\n" + BannerWord() : id;

    /// <summary>The full picture of a drawn id, drawn on first use; null for ids that are not drawn or do not parse.</summary>
    public static ShipyardSprite? Sprite(string? id)
    {
        lock (Gate)
        {
            if (!Is(id))
            {
                return null;
            }

            string key = CacheKey(id!);
            if (Sprites.TryGetValue(key, out var cached))
            {
                if (KeptAt.TryGetValue(key, out var node))
                {
                    Kept.Remove(node);
                    Kept.AddLast(node);
                }
                return cached;
            }
            var hull = ParseHull(id);
            var sprite = hull != null ? MakeHull(id!, hull, true) : MakePart(id!, ParsePart(id), true, true);
            Keep(key, sprite);
            return sprite;
        }
    }

    /// <summary>Paints a hull's full picture on a worker, for the making of the yard, whose frames must not wait the
    /// tens of milliseconds it takes; null when the id is no drawn hull or its picture is kept already.
    /// <see cref="KeepPainted"/> keeps what it made, on the main thread.</summary>
    public static Task<ShipyardSprite>? PaintHullAhead(string? id)
    {
        lock (Gate)
        {
            if (!Is(id) || Sprites.ContainsKey(CacheKey(id!)) || ParseHull(id) is not { } hull)
            {
                return null;
            }

            string key = id!;
            return BackgroundWork.Run(() => MakeHull(key, hull, true));
        }
    }

    /// <summary>Keeps a hull picture painted ahead; false when the painting failed (the picture is then drawn here
    /// on first use, as any other).</summary>
    public static bool KeepPainted(string id, Task<ShipyardSprite> painting)
    {
        lock (Gate)
        {
            if (!painting.IsCompletedSuccessfully)
            {
                return false;
            }

            string key = CacheKey(id);
            if (!Sprites.ContainsKey(key))
            {
                Keep(key, painting.Result);
            }

            return true;
        }
    }

    public static void Keep(string id, ShipyardSprite? s)
    {
        lock (Gate)
        {
            // Keeping a key again replaces its entry; its old pixels leave the total.
            if (KeptAt.Remove(id, out var old))
            {
                Kept.Remove(old);
                if (Sprites.TryGetValue(id, out var prev) && prev != null)
                {
                    _keptPixels -= (long)prev.W * prev.H;
                }
            }
            Sprites[id] = s;
            KeptAt[id] = Kept.AddLast(id);
            if (s != null)
            {
                _keptPixels += (long)s.W * s.H;
            }

            while ((_keptPixels > PixelBudget || Kept.Count > MaxKeptEntries) && Kept.Count >= 2)
            {
                string first = Kept.First!.Value;
                Kept.RemoveFirst();
                KeptAt.Remove(first);
                if (Sprites.Remove(first, out var gone) && gone != null)
                {
                    _keptPixels -= (long)gone.W * gone.H;
                    gone.Full?.Release();
                    gone.Full = null;
                }
            }
        }
    }

    public static ShipyardArtPart? Def(string? id) => Sprite(id)?.Def;

    /// <summary>A sprite with the definition and size of a drawn id: parts without pixels, hulls as their full picture.</summary>
    public static ShipyardSprite? Shape(string? id)
    {
        lock (Gate)
        {
            if (!Is(id))
            {
                return null;
            }

            if (Sprites.TryGetValue(id!, out var full) || Shapes.TryGetValue(id!, out full))
            {
                return full;
            }

            if (ParseHull(id) != null)
            {
                return Sprite(id);
            }

            var s = MakePart(id!, ParsePart(id), true, false);
            if (Shapes.Count > 400)
            {
                Shapes.Clear();
            }

            Shapes[id!] = s;
            return s;
        }
    }

    public static ShipyardSprite? Band(string? hullId)
    {
        lock (Gate)
        {
            if (hullId == null)
            {
                return null;
            }

            if (Bands.TryGetValue(hullId, out var b))
            {
                return b;
            }

            var hull = ParseHull(hullId);
            var s = hull != null ? MakeBand(Sprite(hullId), hull) : null;
            if (Bands.Count > 24)
            {
                Bands.Clear();
            }

            Bands[hullId] = s;
            return s;
        }
    }

    /// <summary>Computes the sprite's body mask and erases stray pixels far from the body.</summary>
    public static void Finish(ShipyardSprite s)
    {
        int w = s.W, h = s.H, n = w * h;
        var px = s.Px ?? new Rgba32[n];
        bool hull = s.Def?.IsHull ?? false;
        var mask = new bool[n];
        for (int i = 0; i < n; i++)
        {
            mask[i] = px[i].A >= 128;
        }

        if (!hull)
        {
            mask = Close(mask, w, h, Math.Max(1, (int)MathF.Round(s.Ppc / 2, MidpointRounding.ToEven)));
        }

        var outside = new bool[n];
        var stack = new Stack<int>();
        void Seed(int x, int y)
        {
            if (x < 0 || y < 0 || x >= w || y >= h)
            {
                return;
            }

            int i = y * w + x;
            if (mask[i] || outside[i])
            {
                return;
            }

            outside[i] = true;
            stack.Push(i);
        }
        float footL = s.Def?.footL ?? 0, footR = s.Def?.footR ?? 0;
        string kind = s.Def?.kind ?? "";
        for (int x = 0; x < w; x++)
        {
            Seed(x, 0);
            if (hull || !(x >= footL && x < footR))
            {
                Seed(x, h - 1);
            }
        }
        for (int y = 0; y < h; y++)
        {
            if (!hull || kind == "hull_stern")
            {
                Seed(0, y);
            }

            if (!hull || kind == "hull_bow")
            {
                Seed(w - 1, y);
            }
        }
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            int x = i % w, y = i / w;
            Seed(x - 1, y);
            Seed(x + 1, y);
            Seed(x, y - 1);
            Seed(x, y + 1);
        }
        for (int i = 0; i < n; i++)
        {
            mask[i] = !outside[i];
        }

        KeepBodies(mask, w, h, hull ? (int)MathF.Ceiling(s.Ppc * s.Ppc) : int.MaxValue);
        s.Solid = mask;

        // Stray pixels: no solid pixel in the 5 × 5 square around them. A summed table makes each test O(1).
        var sum = new int[(w + 1) * (h + 1)];
        for (int y = 0; y < h; y++)
        {
            int run = 0;
            for (int x = 0; x < w; x++)
            {
                if (mask[y * w + x])
                {
                    run++;
                }

                sum[(y + 1) * (w + 1) + x + 1] = sum[y * (w + 1) + x + 1] + run;
            }
        }
        if (s.Px == null)
        {
            return;
        }

        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (mask[i] || px[i] == default)
                {
                    continue;
                }

                int x0 = Math.Max(0, x - 2), y0 = Math.Max(0, y - 2), x1 = Math.Min(w, x + 3), y1 = Math.Min(h, y + 3);
                int count = sum[y1 * (w + 1) + x1] - sum[y0 * (w + 1) + x1] - sum[y1 * (w + 1) + x0] + sum[y0 * (w + 1) + x0];
                if (count == 0)
                {
                    px[i] = default;
                }
            }
        }
    }
}
