/*
 * Records which 2 m cells are blocked, and tells callers whether a point is blocked, how its cell
 * moves, which way to push a fish and where it can escape to. A build is BeginBuild, then AddPoint
 * for each sample, then EndBuild; until EndBuild runs, cell velocities are sums rather than means.
 * Cells sit in a hash table of parallel arrays sharing one slot index, and a slot is live only
 * while its stamp equals the current generation. The last build's keys are kept so that ages carry
 * over. Keys stay in build-time coordinates, so queries subtract the shift gathered by
 * ApplyRebase.
 */
namespace Divuvo.World.Fish;

/// <summary>A sparse 2 m occupancy grid of moving ship parts and wreckage, rebuilt by the host a few
/// times a second. Emptying it is a generation increase, never a clear, so a build costs only the
/// points fed to it.</summary>
public sealed class OwnFishObstacleField
{
    public const float CellSize = 2f;
    public const int Capacity = 16384;
    public const int MaxProbe = 64;
    public const int PointBudget = 4096;
    public const float MaxCellSpeed = 12f;

    /// <summary>
    /// Masking stands in for a modulo, which holds only while Capacity is a power of two.
    /// </summary>
    private const int SlotMask = Capacity - 1;

    private readonly int[] _keyX = new int[Capacity];
    private readonly int[] _keyY = new int[Capacity];
    private readonly uint[] _stamp = new uint[Capacity];
    private readonly float[] _age = new float[Capacity];
    private readonly float[] _velocityX = new float[Capacity];
    private readonly float[] _velocityY = new float[Capacity];
    private readonly int[] _points = new int[Capacity];
    /// <summary>
    /// Slots filled by the current build, so EndBuild visits those alone and not the whole table.
    /// </summary>
    private readonly int[] _builtSlots = new int[Capacity];
    private readonly int[] _previousKeyX = new int[Capacity];
    private readonly int[] _previousKeyY = new int[Capacity];
    private readonly float[] _previousAge = new float[Capacity];
    private readonly uint[] _previousStamp = new uint[Capacity];

    private int _builtCount;
    private uint _previousGeneration;
    /// <summary>
    /// Starts at 1 because new stamp arrays hold 0, which must read as free.
    /// </summary>
    private uint _generation = 1;
    private float _fastest;
    private float _originShift;
    private float _buildElapsed;

    public OwnFishObstacleField()
    {
        ResetBounds();
    }

    public int CellCount { get; private set; }
    public float MinX { get; private set; }
    public float MinY { get; private set; }
    public float MaxX { get; private set; }
    public float MaxY { get; private set; }
    public ulong Builds { get; private set; }
    public int SlotCount => Capacity;
    public bool IsEmpty => CellCount == 0;
    public float FastestSpeed => _fastest;
    internal uint Generation => _generation;

    public void BeginBuild(float elapsed)
    {
        // The copy comes before the generation changes, because AddPoint overwrites these slots
        // while it still needs the old ages.
        System.Array.Copy(_keyX, _previousKeyX, Capacity);
        System.Array.Copy(_keyY, _previousKeyY, Capacity);
        System.Array.Copy(_age, _previousAge, Capacity);
        System.Array.Copy(_stamp, _previousStamp, Capacity);
        _previousGeneration = _generation;
        _originShift = 0f;
        CellCount = 0;
        _builtCount = 0;
        ResetBounds();
        _fastest = 0f;
        // The wrap skips 0, the stamp of a slot that was never written.
        _generation = _generation == uint.MaxValue ? 1u : _generation + 1u;
        // A negative or NaN elapsed counts as 0, so ages cannot run backwards.
        _buildElapsed = elapsed > 0f ? elapsed : 0f;
    }

    public void AddPoint(float x, float y, float vx, float vy)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return;
        }

        // A bad velocity does not make the obstacle go away, so the point is kept as motionless.
        if (!float.IsFinite(vx) || !float.IsFinite(vy))
        {
            vx = 0f;
            vy = 0f;
        }

        int cx = CellOf(x);
        int cy = CellOf(y);
        int slot = Find(cx, cy, _stamp, _keyX, _keyY, _generation, out bool found);
        // Later points in a cell only add to its velocity sum and count; the first point settled
        // its age and bounds.
        if (found)
        {
            _velocityX[slot] += vx;
            _velocityY[slot] += vy;
            _points[slot]++;
            return;
        }

        // With no slot inside the probe limit the point is dropped, and its cell reads as free.
        if (slot < 0)
        {
            return;
        }

        _keyX[slot] = cx;
        _keyY[slot] = cy;
        _stamp[slot] = _generation;
        _velocityX[slot] = vx;
        _velocityY[slot] = vy;
        _points[slot] = 1;
        _builtSlots[_builtCount++] = slot;

        // Age belongs to the cell, not to whatever fills it: age 0.5 with 0.25 elapsed becomes
        // 0.75, while a cell absent from the last build starts at 0. The previous index can be −1,
        // so it is used only when wasLive is true.
        int previous = Find(cx, cy, _previousStamp, _previousKeyX, _previousKeyY, _previousGeneration, out bool wasLive);
        _age[slot] = wasLive ? _previousAge[previous] + _buildElapsed : 0f;

        CellCount++;
        MinX = MathF.Min(MinX, 2f * cx);
        MaxX = MathF.Max(MaxX, 2f * cx + 2f);
        MinY = MathF.Min(MinY, 2f * cy);
        MaxY = MathF.Max(MaxY, 2f * cy + 2f);
    }

    public void EndBuild()
    {
        float fastest = 0f;
        for (int b = 0; b < _builtCount; b++)
        {
            int slot = _builtSlots[b];
            int count = _points[slot] < 2 ? 1 : _points[slot];
            float vx = _velocityX[slot] / count;
            float vy = _velocityY[slot] / count;
            float speed = MathF.Sqrt(vx * vx + vy * vy);
            // Scaling both components keeps the direction: points at 20 and 10 m/s along x average
            // 15, k is 0.8 and the cell ends at 12.
            if (speed > MaxCellSpeed)
            {
                float k = MaxCellSpeed / speed;
                vx *= k;
                vy *= k;
                speed = MaxCellSpeed;
            }

            _velocityX[slot] = vx;
            _velocityY[slot] = vy;
            fastest = MathF.Max(fastest, speed);
        }

        _fastest = fastest;
        Builds++;
    }

    /// <summary>
    /// Moves the whole grid without rehashing. After an offset of −100, cell 60 (120 to 122 m)
    /// answers for x from 20 to 22, since a query at 21 looks up 121.
    /// </summary>
    public void ApplyRebase(float offsetX)
    {
        _originShift += offsetX;
        MinX += offsetX;
        MaxX += offsetX;
    }

    public bool IsOccupied(float x, float y) => IsOccupied(x, y, out _);

    public bool IsOccupied(float x, float y, out float age)
    {
        age = 0f;
        if (CellCount == 0)
        {
            return false;
        }

        int slot = Find(CellOf(x - _originShift), CellOf(y), _stamp, _keyX, _keyY, _generation, out bool found);
        if (!found)
        {
            return false;
        }

        age = _age[slot];
        return true;
    }

    /// <summary>
    /// Check the result and not the velocity: a still obstacle returns true with zeros, a free
    /// point false with zeros.
    /// </summary>
    public bool TryOccupyingVelocity(float x, float y, out float vx, out float vy)
    {
        vx = 0f;
        vy = 0f;
        if (CellCount == 0)
        {
            return false;
        }

        int slot = Find(CellOf(x - _originShift), CellOf(y), _stamp, _keyX, _keyY, _generation, out bool found);
        if (!found)
        {
            return false;
        }

        vx = _velocityX[slot];
        vy = _velocityY[slot];
        return true;
    }

    /// <summary>The push away from the cells within <paramref name="radius"/>, the cells moved
    /// <paramref name="ahead"/> seconds along their velocity. Not normalised.</summary>
    public (float X, float Y) Repulsion(float x, float y, float radius, float ahead, out float nearest)
    {
        nearest = float.PositiveInfinity;
        if (CellCount == 0)
        {
            return (0f, 0f);
        }

        float look = ahead > 0f ? ahead : 0f;
        // No cell can travel further than this in the look-ahead, so widening the search by it
        // catches cells that start outside the radius but move in.
        float margin = _fastest * look;
        float pad = radius + margin;
        if (x < MinX - pad || x > MaxX + pad || y < MinY - pad || y > MaxY + pad)
        {
            return (0f, 0f);
        }

        // Radius 5, fastest 4 and ahead 0.5 give a margin of 2 and a reach of 4 cells, so 81
        // lookups; cost grows with the square of the reach.
        int reach = (int)MathF.Ceiling((margin + radius) / 2f);
        float lx = x - _originShift;
        int px = CellOf(lx);
        int py = CellOf(y);
        float sumX = 0f;
        float sumY = 0f;
        float r2 = radius * radius;
        bool moveCells = margin >= 0.05f;
        for (int cy = py - reach; cy <= py + reach; cy++)
        {
            for (int cx = px - reach; cx <= px + reach; cx++)
            {
                int slot = Find(cx, cy, _stamp, _keyX, _keyY, _generation, out bool found);
                if (!found)
                {
                    continue;
                }

                // Centres are in build-time coordinates, which is why they are compared with lx
                // and not x.
                float centreX = 2f * cx + 1f;
                float centreY = 2f * cy + 1f;
                if (moveCells)
                {
                    centreX += look * _velocityX[slot];
                    centreY += look * _velocityY[slot];
                }

                float dx = lx - centreX;
                float dy = y - centreY;
                float d2 = dx * dx + dy * dy;
                // This also rejects every cell when the radius is 0, so the division by radius
                // below is never reached.
                if (d2 >= r2)
                {
                    continue;
                }

                float d = MathF.Sqrt(d2);
                // Measured to the shifted cell centre, not its edge; it stays infinite when no
                // centre lies within the radius.
                nearest = MathF.Min(nearest, d);
                // At the centre there is no direction to normalise, so a full-strength push along
                // +Y avoids dividing by zero.
                if (d < 0.0001f)
                {
                    sumY += 1f;
                }
                else
                {
                    // The weight falls from 1 at the centre to 0 at the radius, so cells enter
                    // without a jump: with radius 4, distance 1 gives 0.5625 and distance 2 gives
                    // 0.25.
                    float w = 1f - d / radius;
                    w *= w;
                    sumX += dx / d * w;
                    sumY += dy / d * w;
                }
            }
        }

        return (sumX, sumY);
    }

    /// <summary>A free point near an occupied one, preferring the offset (preferX, preferY).</summary>
    public bool TryEscape(float x, float y, float preferX, float preferY, out float outX, out float outY)
    {
        outX = x;
        outY = y;
        // False covers two cases, a start that is already free and a search that found nothing;
        // both leave the output at the start point.
        if (!IsOccupied(x, y))
        {
            return false;
        }

        // Rings grow by 0.5 m up to 24 m, with 16 directions each. The nearest ring with a free
        // point wins, so the preferred offset only ranks points within one ring.
        for (int k = 1; k <= 48; k++)
        {
            float ring = 0.5f * k;
            float best = float.PositiveInfinity;
            bool any = false;
            for (int i = 0; i < 16; i++)
            {
                float angle = i * MathF.PI / 8f;
                float cx = x + ring * MathF.Cos(angle);
                float cy = y + ring * MathF.Sin(angle);
                if (IsOccupied(cx, cy))
                {
                    continue;
                }

                float ex = cx - x - preferX;
                float ey = cy - y - preferY;
                float score = ex * ex + ey * ey;
                if (score < best)
                {
                    best = score;
                    outX = cx;
                    outY = cy;
                    any = true;
                }
            }

            if (any)
            {
                return true;
            }
        }

        outX = x;
        outY = y;
        return false;
    }

    public bool TryGetCell(int slot, out float x, out float y, out float age)
    {
        x = 0f;
        y = 0f;
        age = 0f;
        // The unsigned cast turns negative slots into huge values, so one comparison covers both
        // ends. Callers can scan 0 to SlotCount − 1 and skip the false results.
        if ((uint)slot >= Capacity || _stamp[slot] != _generation)
        {
            return false;
        }

        x = 2f * _keyX[slot] + 1f + _originShift;
        y = 2f * _keyY[slot] + 1f;
        age = _age[slot];
        return true;
    }

    /// <summary>
    /// Floor, not a plain cast, keeps cells equal in size across zero: −0.5 falls in cell −1, where
    /// truncation would put it in cell 0.
    /// </summary>
    internal static int CellOf(float v) => (int)MathF.Floor(v / CellSize);

    internal static int FirstSlot(int cx, int cy)
    {
        unchecked
        {
            uint h = (uint)cy * 19349663u ^ (uint)cx * 73856093u;
            h = OwnFishRandom.Hash(h);
            return (int)(h & SlotMask);
        }
    }

    /// <summary>Open-addressed lookup. Returns the key's slot when found, else the free slot where it
    /// would go, or −1 when 64 probes met only other live keys.</summary>
    private static int Find(int cx, int cy, uint[] stamps, int[] keysX, int[] keysY, uint generation, out bool found)
    {
        int slot = FirstSlot(cx, cy);
        for (int probe = 0; probe < MaxProbe; probe++)
        {
            // Nothing is removed during a build, so the first stale slot proves that the key is
            // absent.
            if (stamps[slot] != generation)
            {
                found = false;
                return slot;
            }

            if (keysX[slot] == cx && keysY[slot] == cy)
            {
                found = true;
                return slot;
            }

            slot = (slot + 1) & SlotMask;
        }

        found = false;
        return -1;
    }

    private void ResetBounds()
    {
        // Inverted infinities let the first cell's Min and Max set the bounds without a special
        // case.
        MinX = float.PositiveInfinity;
        MinY = float.PositiveInfinity;
        MaxX = float.NegativeInfinity;
        MaxY = float.NegativeInfinity;
    }
}
