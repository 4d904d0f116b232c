using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>
/// The crew heads seen through the portholes: heads are sorted once a frame into 2-metre buckets along x, so a
/// porthole only looks at its own bucket and its two neighbours for the head passing in front of it.
/// </summary>
public sealed class DivuvoShipGlowHeads
{
    public const float FigureReachX = 0.75f;
    public const float FigureReachY = 1.1f;
    public const float FigureBucket = 2f;
    public const int MaxBuckets = 4096;

    private Vector2[] _heads = [];
    private int _headCount;
    private int[] _headOrder = new int[64];
    private readonly int[] _bucketStart = new int[MaxBuckets + 1];
    private readonly int[] _bucketFill = new int[MaxBuckets];
    private int _buckets;
    private float _bucketMinX;

    public int HeadCount => _headCount;

    public int Buckets => _buckets;

    /// <summary>Takes the first <paramref name="count"/> heads (world x, y) for this frame.</summary>
    public void SetHeads(Vector2[] heads, int count)
    {
        ArgumentNullException.ThrowIfNull(heads);
        count = Math.Clamp(count, 0, heads.Length);
        _heads = heads;
        _headCount = 0;
        _buckets = 0;
        if (count == 0)
        {
            return;
        }
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            minX = MathF.Min(minX, heads[i].X);
            maxX = MathF.Max(maxX, heads[i].X);
        }
        if (!(maxX - minX <= 4000f))
        {
            return;
        }
        _headCount = count;
        _bucketMinX = minX;
        _buckets = Math.Max(1, Math.Min((int)MathF.Ceiling((maxX - minX) / FigureBucket) + 1, MaxBuckets));
        if (_headOrder.Length < count)
        {
            _headOrder = new int[Math.Max(count, 64)];
        }
        Array.Clear(_bucketStart, 0, _buckets + 1);
        for (int i = 0; i < count; i++)
        {
            _bucketStart[BucketOf(heads[i].X) + 1]++;
        }
        for (int b = 0; b < _buckets; b++)
        {
            _bucketStart[b + 1] += _bucketStart[b];
            _bucketFill[b] = _bucketStart[b];
        }
        for (int i = 0; i < count; i++)
        {
            _headOrder[_bucketFill[BucketOf(heads[i].X)]++] = i;
        }
    }

    /// <summary>The head in front of a porthole at <paramref name="at"/>: (horizontal offset −1..1, weight 0..1), or zero.</summary>
    public Vector2 FigureAt(Vector3 at)
    {
        if (_buckets == 0)
        {
            return Vector2.Zero;
        }
        int c = (int)((at.X - _bucketMinX) / FigureBucket);
        int first = Math.Max(0, c - 1), last = Math.Min(_buckets - 1, c + 1);
        float bestWeight = 0f, bestOffset = 0f;
        bool found = false;
        for (int b = first; b <= last; b++)
        {
            for (int k = _bucketStart[b]; k < _bucketStart[b + 1]; k++)
            {
                Vector2 h = _heads[_headOrder[k]];
                float dx = MathF.Abs(h.X - at.X), dy = MathF.Abs(h.Y - at.Y);
                if (dx > FigureReachX || dy > FigureReachY)
                {
                    continue;
                }
                float weight = (1f - dx / FigureReachX) * (1f - 0.5f * dy / FigureReachY);
                if (!found || weight > bestWeight)
                {
                    found = true;
                    bestWeight = weight;
                    bestOffset = Math.Clamp((h.X - at.X) / FigureReachX, -1f, 1f);
                }
            }
        }
        return found ? new Vector2(bestOffset, bestWeight) : Vector2.Zero;
    }

    private int BucketOf(float x) => Math.Clamp((int)((x - _bucketMinX) / FigureBucket), 0, _buckets - 1);
}
