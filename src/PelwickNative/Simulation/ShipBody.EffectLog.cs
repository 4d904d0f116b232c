namespace PelwickNative.Simulation;

// What the effects of the world need to know of a tick's damage: where springs parted (sparks) and which points
// were torn loose (debris). Both logs are bounded; a tick that breaks more than they hold keeps the first ones, and
// the effects drain them once a tick.
public sealed partial class ShipBody
{
    /// <summary>Breaks one tick's log keeps.</summary>
    public const int BreakLogCapacity = 1024;

    /// <summary>Destroyed points one tick's log keeps.</summary>
    public const int DestroyLogCapacity = 4096;

    private readonly int[] _breakLogSlot = new int[BreakLogCapacity];
    private readonly byte[] _breakLogDirection = new byte[BreakLogCapacity];
    private readonly int[] _destroyLog = new int[DestroyLogCapacity];
    private int _breakLogCount;
    private int _destroyLogCount;

    /// <summary>Springs that parted since the log was last drained (at most <see cref="BreakLogCapacity"/> kept).</summary>
    internal int BreakLogCount => _breakLogCount;

    internal int DestroyLogCount => _destroyLogCount;

    /// <summary>Breaks and destroyed points the full logs could not keep, so far.</summary>
    public long EffectLogOverflowCount { get; private set; }

    /// <summary>World position of the middle of the k-th logged broken spring.</summary>
    internal (float X, float Y) BreakAt(int k)
    {
        int g = _breakLogSlot[k];
        int j = g + _offset[_breakLogDirection[k]];
        return ((float)(OriginX + (Px[g] + Px[j]) * 0.5f), (Py[g] + Py[j]) * 0.5f);
    }

    internal int DestroyedSlotAt(int k) => _destroyLog[k];

    /// <summary>The two slots of the k-th logged broken spring.</summary>
    internal (int A, int B) BreakEnds(int k) => (_breakLogSlot[k], _breakLogSlot[k] + _offset[_breakLogDirection[k]]);

    /// <summary>A live point that no spring holds any more.</summary>
    internal bool IsLoose(int g)
    {
        if ((Flags[g] & PointFlags.Live) == 0)
        {
            return false;
        }

        for (int d = 0; d < 4; d++)
        {
            if (K[d][g] > 0f || K[d][g - _offset[d]] > 0f)
            {
                return false;
            }
        }

        return true;
    }

    private readonly bool[] _debrisMarked;

    /// <summary>True the first time a slot becomes debris, false ever after: a piece is thrown once.</summary>
    internal bool MarkDebris(int g)
    {
        if (_debrisMarked[g])
        {
            return false;
        }

        _debrisMarked[g] = true;
        return true;
    }

    internal void ClearEffectLogs()
    {
        _breakLogCount = 0;
        _destroyLogCount = 0;
    }

    /// <summary>Paint colour (0xRRGGBB) of a slot's current material.</summary>
    internal uint PaintOfSlot(int g) => MaterialOf[g] >= 0 ? _materials.Structural[MaterialOf[g]].Paint : 0x808080u;

    internal bool IsBurning(int g) => (Flags[g] & PointFlags.Burning) != 0;

    internal bool IsDestroyedSlot(int g) => (Flags[g] & PointFlags.Destroyed) != 0;

    /// <summary>The slots open to the sea (broken or permeable hull), where water comes in.</summary>
    internal ReadOnlySpan<int> ExposedPermeableSlots => _exposedPermeable.AsSpan(0, ExposedPermeableCount);

    /// <summary>Whether the slot's edge on the side of <paramref name="direction"/> (east when positive) is open to the
    /// outside: the face of the hull that meets the water it moves into.</summary>
    internal bool OpenToward(int g, float direction) => (_windFaces[g] & (direction > 0f ? WindFaceEast : WindFaceWest)) != 0;

    internal int FirstSlot => _firstSlot;

    internal int EndSlot => _endSlot;

    private void LogBreak(int d, int g)
    {
        if (_breakLogCount < BreakLogCapacity)
        {
            _breakLogSlot[_breakLogCount] = g;
            _breakLogDirection[_breakLogCount++] = (byte)d;
        }
        else
        {
            EffectLogOverflowCount++;
        }
    }

    private void LogDestroyed(int g)
    {
        if (_destroyLogCount < DestroyLogCapacity)
        {
            _destroyLog[_destroyLogCount++] = g;
        }
        else
        {
            EffectLogOverflowCount++;
        }
    }
}
