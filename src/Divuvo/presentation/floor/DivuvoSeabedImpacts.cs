using System.Numerics;
using Divuvo.Catalogue;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Finds the moments a sinking or sunk hull strikes the sea floor. The library publishes no floor contacts, so this
/// watches each hull point's height above the silt from tick to tick: a point that comes down onto the silt fast
/// enough is a contact, the contacts of one update are grouped into at most six impacts, and an impact that only
/// echoes one just reported is dropped. Only ships near the floor are scanned, a bounded, rotating share of their
/// points each update (every point within a few ticks right after a contact, within ten when quiet).
/// </summary>
public sealed class DivuvoSeabedImpacts
{
    public const int ShipSlots = 2;
    public const int ContactCapacity = 48;
    public const int MaxImpactsPerUpdate = 6;
    public const int RecentCapacity = 24;
    public const int MaxScanBudget = 4096;
    public const int MinShipBudget = 256;
    public const int ActiveRotationTicks = 3;
    public const int QuietRotationTicks = 10;
    public const int QuietAfterTicks = 96;
    public const int MaxHistoryTicks = 48;
    public const int TicksPerSecond = 64;
    public const float ApproachBand = 10f;
    public const float ContactHeight = 0.35f;
    public const float MinImpactSpeed = 1.2f;
    public const float FullImpactSpeed = 7.0f;
    public const float LoneContactSpeed = 2.4f;
    public const float ClusterRadius = 4f;
    public const float RecentRadius = 3.5f;
    public const float RecentSeconds = 0.35f;
    public const float RecentStrengthRatio = 1.6f;
    public const int FloorBlock = 32;

    /// <summary>One point that came down onto the silt this update.</summary>
    public readonly record struct Contact(float X, float Speed, int Colour);

    private readonly record struct Recent(float X, float Y, double Clock, float Strength);

    private sealed class ShipTrack
    {
        public float[] Height = [];
        public uint[] SeenTick = [];
        public int Count;
        public int Cursor;
        public ulong DefinitionHash;
    }

    private readonly ShipTrack[] _ships = [new(), new()];
    private readonly bool[] _near = new bool[ShipSlots];
    private readonly Contact[] _contacts = new Contact[ContactCapacity];
    private readonly bool[] _used = new bool[ContactCapacity];
    private readonly DivuvoSeabedImpact[] _impacts = new DivuvoSeabedImpact[MaxImpactsPerUpdate];
    private readonly Recent[] _recent = new Recent[RecentCapacity];
    private readonly int[] _materialVotes = new int[8];
    private float[] _silt = [];
    private float[] _blockMax = [];
    private float _floorX0, _floorDx, _floorInverseDx;
    private int _floorSamples;
    private ulong _floorRevision, _sessionId, _lastTick, _lastContactTick;
    private bool _hasLastTick, _hasContactTick, _floorChanged, _hasSession;
    private int _contactCount, _recentCount, _recentNext;
    private int _ticksThisUpdate = 1;

    public int ImpactCount { get; private set; }

    /// <summary>Updates in which some ship came near the floor.</summary>
    public int NearUpdates { get; private set; }

    public long PointsExamined { get; private set; }

    public int ContactsTotal { get; private set; }

    public int ImpactsTotal { get; private set; }

    /// <summary>The fastest impact seen in the session (m/s).</summary>
    public float FastestSpeed { get; private set; }

    /// <summary>Points looked at in the last update (0 when the last begin found nothing new).</summary>
    public int ScannedLastUpdate { get; private set; }

    /// <summary>No contact seen yet, or none in the last 96 ticks.</summary>
    public bool Quiet => !_hasContactTick || _lastTick - _lastContactTick > QuietAfterTicks;

    public DivuvoSeabedImpact ImpactAt(int index) => (uint)index < (uint)ImpactCount ? _impacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The contacts held this update, fastest first once <see cref="Finish"/> ran.</summary>
    public ReadOnlySpan<Contact> Contacts => _contacts.AsSpan(0, _contactCount);

    /// <summary>The silt height under <paramref name="x"/>: the end samples beyond the floor, NaN without one.</summary>
    public float SiltAt(float x)
    {
        if (_floorSamples < 2)
        {
            return float.NaN;
        }
        float t = (x - _floorX0) * _floorInverseDx;
        if (!(t > 0f))
        {
            return _silt[0];
        }
        if (t >= _floorSamples - 1)
        {
            return _silt[_floorSamples - 1];
        }
        int i = (int)t;
        return _silt[i] + (_silt[i + 1] - _silt[i]) * (t - i);
    }

    /// <summary>Forgets everything, as for a new session.</summary>
    public void Reset()
    {
        ForgetHistory();
        _floorSamples = 0;
        _floorRevision = 0;
        _hasLastTick = false;
        _hasSession = false;
        _contactCount = 0;
        ImpactCount = 0;
        ResetCounters();
    }

    /// <summary>Starts the update of one snapshot; false when there is nothing to scan (the same tick again, no floor).</summary>
    public bool Begin(ulong sessionId, ulong completedTick, ReadOnlySpan<OceanFloorSlice> floor, int sliceCount, ulong floorRevision)
    {
        _contactCount = 0;
        ImpactCount = 0;
        ScannedLastUpdate = 0;
        _ticksThisUpdate = 1;
        // Kept: the scan runs with the view, before the list is told of a new session; its ticks start again, and the old
        // history would hide the new ship's first landings as the same tick seen again.
        if (!_hasSession || sessionId != _sessionId)
        {
            ForgetHistory();
            _floorSamples = 0;
            _floorRevision = 0;
            _hasLastTick = false;
            ResetCounters();
            _sessionId = sessionId;
            _hasSession = true;
        }
        else if (_hasLastTick)
        {
            if (completedTick == _lastTick)
            {
                return false;
            }
            if (completedTick < _lastTick)
            {
                ForgetHistory();
            }
            else
            {
                _ticksThisUpdate = (int)Math.Min(completedTick - _lastTick, 16UL);
            }
        }
        _lastTick = completedTick;
        _hasLastTick = true;
        _floorChanged = false;
        if (floorRevision == _floorRevision && _floorSamples > 0)
        {
            return _floorSamples >= 2;
        }
        if (!LoadFloor(floor, sliceCount))
        {
            return false;
        }
        _floorRevision = floorRevision;
        _floorChanged = true;
        return true;
    }

    /// <summary>Whether a ship's lowest point comes within ten metres of the highest silt under it.</summary>
    public bool Approaches(int slot, float minX, float minY, float maxX)
    {
        if ((uint)slot >= ShipSlots)
        {
            return false;
        }
        bool near = minY <= HighestSilt(minX, maxX) + ApproachBand;
        _near[slot] = near;
        return near;
    }

    /// <summary>The points one of <paramref name="approaching"/> ships may visit this update: all of them within a
    /// few ticks after a contact, within ten when quiet, at least 256, and a share of the shared 4096.</summary>
    public int BudgetFor(int pointCount, int approaching)
    {
        int n = Math.Max(pointCount, 0);
        int rotation = _hasContactTick && _lastTick - _lastContactTick < QuietAfterTicks + 1 ? ActiveRotationTicks : QuietRotationTicks;
        int share = (int)Math.Min((long)_ticksThisUpdate * n / rotation + 1, n);
        return Math.Min(Math.Max(share, Math.Min(n, MinShipBudget)), MaxScanBudget / Math.Max(1, approaching));
    }

    /// <summary>Visits up to <paramref name="budget"/> points of a ship, going on from where its last scan stopped.</summary>
    public void Scan(int slot, ReadOnlySpan<ShipRenderVertex> vertices, int count, ulong definitionHash, int budget)
    {
        if ((uint)slot >= ShipSlots)
        {
            return;
        }
        int n = Math.Min(count, vertices.Length);
        if (n < 1)
        {
            return;
        }
        ShipTrack track = _ships[slot];
        if (n != track.Count || definitionHash != track.DefinitionHash)
        {
            if (track.Height.Length < n)
            {
                track.Height = new float[n];
                track.SeenTick = new uint[n];
            }
            else
            {
                Array.Clear(track.SeenTick, 0, n);
            }
            track.Count = n;
            track.Cursor = 0;
            track.DefinitionHash = definitionHash;
        }
        uint tick = (uint)_lastTick;
        int visits = Math.Min(Math.Max(budget, 0), n);
        int i = track.Cursor;
        for (int k = 0; k < visits; k++)
        {
            ref readonly ShipRenderVertex v = ref vertices[i];
            float h = v.Y - SiltAt(v.X);
            float previous = track.Height[i];
            uint seen = track.SeenTick[i];
            track.Height[i] = h;
            track.SeenTick[i] = tick;
            if (h <= ContactHeight && !_floorChanged && seen != 0 && previous > ContactHeight)
            {
                uint d = tick - seen;
                if (d is >= 1 and <= MaxHistoryTicks)
                {
                    float speed = (previous - h) * TicksPerSecond / d;
                    if (speed >= MinImpactSpeed)
                    {
                        AddContact(new Contact(v.X, speed, DivuvoMaterialClasses.ColourKey(v.ColorR, v.ColorG, v.ColorB)));
                    }
                }
            }
            i = i + 1 >= n ? 0 : i + 1;
        }
        track.Cursor = i;
        PointsExamined += visits;
        ScannedLastUpdate += visits;
    }

    /// <summary>Groups this update's contacts into impacts; <paramref name="clockSeconds"/> is the completed tick / 64.</summary>
    public void Finish(double clockSeconds)
    {
        if (_near[0] || _near[1])
        {
            NearUpdates++;
        }
        _near[0] = _near[1] = false;
        if (_contactCount == 0)
        {
            return;
        }
        _lastContactTick = _lastTick;
        _hasContactTick = true;
        ContactsTotal += _contactCount;
        SortFastestFirst();
        Array.Clear(_used, 0, _contactCount);
        for (int s = 0; s < _contactCount && ImpactCount < MaxImpactsPerUpdate; s++)
        {
            if (_used[s])
            {
                continue;
            }
            Contact seed = _contacts[s];
            Array.Clear(_materialVotes);
            float least = seed.X, greatest = seed.X;
            double weightedX = 0, weights = 0;
            int members = 0;
            for (int c = s; c < _contactCount; c++)
            {
                if (_used[c] || MathF.Abs(_contacts[c].X - seed.X) > ClusterRadius)
                {
                    continue;
                }
                Contact member = _contacts[c];
                _used[c] = true;
                _materialVotes[Math.Clamp(DivuvoMaterialClasses.ClassOf(member.Colour), 0, 7)]++;
                weightedX += (double)member.X * member.Speed;
                weights += member.Speed;
                least = MathF.Min(least, member.X);
                greatest = MathF.Max(greatest, member.X);
                members++;
            }
            if (members == 1 && seed.Speed < LoneContactSpeed)
            {
                continue;
            }
            float x = weights > 0 ? (float)(weightedX / weights) : seed.X;
            float y = SiltAt(x);
            float strength = Math.Clamp((seed.Speed - MinImpactSpeed) / (FullImpactSpeed - MinImpactSpeed), 0f, 1f);
            if (IsEcho(x, y, clockSeconds, strength))
            {
                continue;
            }
            _recent[_recentNext] = new Recent(x, y, clockSeconds, strength);
            _recentNext = (_recentNext + 1) % RecentCapacity;
            _recentCount = Math.Min(_recentCount + 1, RecentCapacity);
            _impacts[ImpactCount++] = new DivuvoSeabedImpact(new Vector2(x, y), strength, seed.Speed,
                MathF.Max((greatest - least) / 2f, 0.5f), members, MostVoted());
            ImpactsTotal++;
            FastestSpeed = MathF.Max(FastestSpeed, seed.Speed);
        }
    }

    private void AddContact(Contact contact)
    {
        if (_contactCount < ContactCapacity)
        {
            _contacts[_contactCount++] = contact;
            return;
        }
        int slowest = 0;
        for (int c = 1; c < _contactCount; c++)
        {
            if (_contacts[c].Speed < _contacts[slowest].Speed)
            {
                slowest = c;
            }
        }
        if (contact.Speed > _contacts[slowest].Speed)
        {
            _contacts[slowest] = contact;
        }
    }

    // A stable insertion sort: equal speeds keep their order.
    private void SortFastestFirst()
    {
        for (int i = 1; i < _contactCount; i++)
        {
            Contact c = _contacts[i];
            int j = i - 1;
            while (j >= 0 && _contacts[j].Speed < c.Speed)
            {
                _contacts[j + 1] = _contacts[j];
                j--;
            }
            _contacts[j + 1] = c;
        }
    }

    private bool IsEcho(float x, float y, double clock, float strength)
    {
        for (int r = 0; r < _recentCount; r++)
        {
            Recent recent = _recent[r];
            double age = clock - recent.Clock;
            if (age >= 0 && age <= RecentSeconds && MathF.Abs(x - recent.X) <= RecentRadius && MathF.Abs(y - recent.Y) <= RecentRadius
                && strength < recent.Strength * RecentStrengthRatio + 0.05f)
            {
                return true;
            }
        }
        return false;
    }

    private int MostVoted()
    {
        int best = 0;
        for (int m = 1; m < _materialVotes.Length; m++)
        {
            if (_materialVotes[m] > _materialVotes[best])
            {
                best = m;
            }
        }
        return best;
    }

    private float HighestSilt(float a, float b)
    {
        if (a > b || _floorSamples < 2)
        {
            return float.PositiveInfinity;
        }
        int last = _floorSamples - 1;
        int from = Math.Clamp((int)MathF.Floor((a - _floorX0) / _floorDx), 0, last) / FloorBlock;
        int to = Math.Clamp((int)MathF.Floor((b - _floorX0) / _floorDx) + 1, 0, last) / FloorBlock;
        float highest = float.NegativeInfinity;
        for (int j = from; j <= to; j++)
        {
            highest = MathF.Max(highest, _blockMax[j]);
        }
        return highest;
    }

    private bool LoadFloor(ReadOnlySpan<OceanFloorSlice> floor, int sliceCount)
    {
        int n = Math.Min(sliceCount, floor.Length);
        if (n < 2 || !(floor[0].X2 - floor[0].X1 > 0f))
        {
            return false;
        }
        if (_silt.Length != n + 1)
        {
            _silt = new float[n + 1];
            _blockMax = new float[(n + FloorBlock) / FloorBlock];
        }
        for (int i = 0; i < n; i++)
        {
            _silt[i] = floor[i].SiltY1;
        }
        _silt[n] = floor[n - 1].SiltY2;
        _floorX0 = floor[0].X1;
        _floorDx = (floor[n - 1].X2 - _floorX0) / n;
        _floorInverseDx = 1f / _floorDx;
        _floorSamples = n + 1;
        for (int j = 0; j < _blockMax.Length; j++)
        {
            float highest = float.NegativeInfinity;
            int end = Math.Min(FloorBlock * j + FloorBlock, _floorSamples - 1);
            for (int i = FloorBlock * j; i <= end; i++)
            {
                highest = MathF.Max(highest, _silt[i]);
            }
            _blockMax[j] = highest;
        }
        return true;
    }

    private void ForgetHistory()
    {
        foreach (ShipTrack track in _ships)
        {
            track.Count = 0;
            track.Cursor = 0;
            track.DefinitionHash = 0;
        }
        _recentCount = 0;
        _recentNext = 0;
        _hasContactTick = false;
    }

    private void ResetCounters()
    {
        NearUpdates = 0;
        PointsExamined = 0;
        ContactsTotal = 0;
        ImpactsTotal = 0;
        FastestSpeed = 0f;
    }
}
