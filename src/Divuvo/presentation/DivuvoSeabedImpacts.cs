/*
 * Each ship slot keeps, for each hull point, the height, tick and touching flag of its last visit,
 * and a strike is read from the change between two visits. Begin must come first: it copies the
 * floor when that changed and clears the update's contacts. Approaches and BudgetFor then let the
 * caller choose ships and budgets, Scan collects contacts, and Finish turns them into the impacts
 * that ImpactAt serves. When Begin answers false, the contacts and impacts of the last update
 * still stand, so Scan and Finish should be skipped.
 */
using System.Numerics;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Finds where a hull strikes the sea floor. Only ships whose bounds come near the floor are scanned, within a
/// shared budget of points per update that walks on through the hull from update to update. A point strikes
/// when it reaches the silt moving down after being clear of it; the strikes of one update are gathered into
/// impacts of about two metres, and a spot that just puffed waits a moment before it puffs again.
/// </summary>
public sealed class DivuvoSeabedImpacts
{
    public const int MaxImpacts = 64;
    public const int MaxContacts = 1024;
    /// <summary>
    /// BudgetFor divides this among the approaching ships: two of them get at most 8192 points
    /// each.
    /// </summary>
    public const int ScanBudget = 16384;
    public const float ApproachMargin = 2f;
    public const float ContactSlack = 0.05f;
    public const float MinStrikeSpeed = 0.3f;
    public const float GatherMetres = 2f;
    public const float RepeatSeconds = 0.25f;

    /// <summary>
    /// The slices lie in parallel arrays in ascending X, which the binary search of SiltAt relies
    /// on.
    /// </summary>
    private readonly float[] _x1 = new float[DivuvoPresentationFrame.FloorSliceCount];
    private readonly float[] _x2 = new float[DivuvoPresentationFrame.FloorSliceCount];
    private readonly float[] _silt1 = new float[DivuvoPresentationFrame.FloorSliceCount];
    private readonly float[] _silt2 = new float[DivuvoPresentationFrame.FloorSliceCount];
    private int _sliceCount;
    private ulong _floorSession;
    /// <summary>
    /// The starting value makes a first floor of session 0 and revision 0 count as new, so it is
    /// copied.
    /// </summary>
    private ulong _floorRevision = ulong.MaxValue;
    private ulong _session;
    private ulong _tick;
    private bool _begun;
    private readonly Slot[] _slots = [new(), new()];
    private readonly (Vector2 At, float Speed, int Material)[] _contacts = new (Vector2, float, int)[MaxContacts];
    private int _contactCount;
    private readonly DivuvoSeabedImpact[] _impacts = new DivuvoSeabedImpact[MaxImpacts];
    /// <summary>
    /// Shares its index with _impacts while Finish gathers: the X range of an impact and the
    /// position sums for its mean.
    /// </summary>
    private readonly (float MinX, float MaxX, float SumX, float SumY)[] _gather = new (float, float, float, float)[MaxImpacts];
    /// <summary>
    /// A ring of the last puffs. It is as long as MaxImpacts, so one update cannot overwrite its
    /// own entries.
    /// </summary>
    private readonly (float X, double Time)[] _recent = new (float, double)[MaxImpacts];
    private int _recentNext;

    /// <summary>
    /// The arrays are indexed by vertex and hold good only while point count and definition hash
    /// stay the same. They only grow, so they can be longer than Count.
    /// </summary>
    private sealed class Slot
    {
        public ulong Hash;
        public int Count = -1;
        public int Cursor;
        public bool[] Touching = [];
        public float[] LastY = [];
        public ulong[] LastTick = [];
    }

    public int ImpactCount { get; private set; }

    public DivuvoSeabedImpact ImpactAt(int index) => (uint)index < (uint)ImpactCount ? _impacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Points looked at in the last update (0 when the last begin found nothing new).</summary>
    public int ScannedLastUpdate { get; private set; }

    public DivuvoSeabedImpacts()
    {
        // NaN is within reach of no position, so unused entries never hold back a puff.
        Array.Fill(_recent, (float.NaN, double.NegativeInfinity));
    }

    /// <summary>The silt height under <paramref name="x"/>; the floor's end values beyond it, and −∞ without a floor.</summary>
    public float SiltAt(float x)
    {
        int n = _sliceCount;
        if (n == 0 || !float.IsFinite(x))
        {
            return float.NegativeInfinity;
        }
        if (x <= _x1[0])
        {
            return _silt1[0];
        }
        if (x >= _x2[n - 1])
        {
            return _silt2[n - 1];
        }
        // Narrows down to the first slice whose right end is not left of x. With slices 0–10 and
        // 10–20, x = 10 gives the first and x = 10.5 the second.
        int lo = 0, hi = n - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_x2[mid] < x)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        float span = _x2[lo] - _x1[lo];
        // A slice of almost no width takes its left height instead of dividing by zero; the clamp
        // does the same for an x in a gap before the slice.
        float t = span > 1e-6f ? Math.Clamp((x - _x1[lo]) / span, 0f, 1f) : 0f;
        return _silt1[lo] + (_silt2[lo] - _silt1[lo]) * t;
    }

    /// <summary>Starts the update of one snapshot; false when this snapshot was scanned already.</summary>
    public bool Begin(ulong sessionId, ulong completedTick, ReadOnlySpan<OceanFloorSlice> floor, int sliceCount, ulong floorRevision)
    {
        if (_begun && sessionId == _session && completedTick == _tick)
        {
            ScannedLastUpdate = 0;
            return false;
        }
        if (sessionId != _session)
        {
            foreach (Slot slot in _slots)
            {
                // No real point count is -1, so the next Scan of the slot starts afresh and
                // compares nothing across sessions.
                slot.Count = -1;
            }
            Array.Fill(_recent, (float.NaN, double.NegativeInfinity));
        }
        _begun = true;
        _session = sessionId;
        _tick = completedTick;
        if (sessionId != _floorSession || floorRevision != _floorRevision)
        {
            _floorSession = sessionId;
            _floorRevision = floorRevision;
            _sliceCount = Math.Clamp(Math.Min(sliceCount, floor.Length), 0, _x1.Length);
            for (int i = 0; i < _sliceCount; i++)
            {
                _x1[i] = floor[i].X1;
                _x2[i] = floor[i].X2;
                _silt1[i] = floor[i].SiltY1;
                _silt2[i] = floor[i].SiltY2;
            }
        }
        _contactCount = 0;
        ImpactCount = 0;
        ScannedLastUpdate = 0;
        return true;
    }

    /// <summary>Whether a ship's bounds come within reach of the floor anywhere under it.</summary>
    public bool Approaches(int slot, float minX, float minY, float maxX)
    {
        if ((uint)slot > 1u || _sliceCount == 0 || !float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX))
        {
            return false;
        }
        // The heights at both ends are needed because a ship wholly beyond the floor overlaps no
        // slice. The test is deliberately coarse: the lowest hull point is held against the
        // highest silt below, wherever each lies.
        float highest = MathF.Max(SiltAt(minX), SiltAt(maxX));
        for (int i = 0; i < _sliceCount; i++)
        {
            if (_x2[i] >= minX && _x1[i] <= maxX)
            {
                highest = MathF.Max(highest, MathF.Max(_silt1[i], _silt2[i]));
            }
        }
        return minY <= highest + ApproachMargin;
    }

    /// <summary>The share of the update's point budget one of <paramref name="approaching"/> ships gets.</summary>
    public static int BudgetFor(int pointCount, int approaching) =>
        Math.Min(Math.Max(pointCount, 0), Math.Max(64, ScanBudget / Math.Max(1, approaching)));

    /// <summary>Looks at up to <paramref name="budget"/> points of a ship, going on from where the last scan stopped.</summary>
    public void Scan(int slot, ReadOnlySpan<ShipRenderVertex> vertices, int count, ulong definitionHash, int budget)
    {
        if ((uint)slot > 1u)
        {
            return;
        }
        count = Math.Min(count, vertices.Length);
        Slot s = _slots[slot];
        if (s.Count != count || s.Hash != definitionHash)
        {
            s.Count = count;
            s.Hash = definitionHash;
            s.Cursor = 0;
            if (s.Touching.Length < count)
            {
                s.Touching = new bool[count];
                s.LastY = new float[count];
                s.LastTick = new ulong[count];
            }
            Array.Clear(s.Touching, 0, count);
            // A NaN height marks a point as not yet visited, so its first visit only records it.
            // LastTick needs no clearing, as it is read only beside a finite height.
            Array.Fill(s.LastY, float.NaN, 0, count);
        }
        // Capping at count keeps a point from being visited twice in one update. A hull of 40000
        // points with a budget of 16384 takes three updates to go round.
        int visits = Math.Min(budget, count);
        for (int k = 0; k < visits; k++)
        {
            int i = s.Cursor;
            s.Cursor = s.Cursor + 1 >= count ? 0 : s.Cursor + 1;
            ref readonly ShipRenderVertex v = ref vertices[i];
            float floor = SiltAt(v.X);
            bool touching = float.IsFinite(v.Y) && v.Y <= floor + ContactSlack;
            // When the contact list is full the point is still marked as touching below, so its
            // strike is dropped, not postponed.
            if (touching && !s.Touching[i] && float.IsFinite(s.LastY[i]) && _contactCount < MaxContacts)
            {
                // Time is counted from this point's own last visit, which may be several ticks
                // back. A fall of 0.1 in 4 ticks is 0.1 / 0.0625 = 1.6 a second. At least one tick
                // is assumed, so the divisor stays positive.
                double seconds = Math.Max(1, (long)(_tick - s.LastTick[i])) / 64.0;
                float speed = (float)((s.LastY[i] - v.Y) / seconds);
                if (speed >= MinStrikeSpeed)
                {
                    _contacts[_contactCount++] = (new Vector2(v.X, v.Y), speed,
                        DivuvoMaterialClasses.ClassOf(DivuvoMaterialClasses.ColourKey(v.ColorR, v.ColorG, v.ColorB)));
                }
            }
            s.Touching[i] = touching;
            s.LastY[i] = v.Y;
            s.LastTick[i] = _tick;
        }
        ScannedLastUpdate += visits;
    }

    /// <summary>Gathers this update's strikes into impacts; a spot that puffed less than a quarter second ago is left out.</summary>
    public void Finish(double clockSeconds)
    {
        ImpactCount = 0;
        for (int c = 0; c < _contactCount; c++)
        {
            (Vector2 at, float speed, int material) = _contacts[c];
            int found = -1;
            for (int k = 0; k < ImpactCount; k++)
            {
                // The second condition limits the whole width, so a row of contacts cannot chain
                // into one long impact. Contacts at 10, 11.5 and 12.5 give one impact for the
                // first two and a new one for the third, as 2.5 exceeds 2.
                if (at.X >= _gather[k].MinX - GatherMetres && at.X <= _gather[k].MaxX + GatherMetres
                    && MathF.Max(_gather[k].MaxX, at.X) - MathF.Min(_gather[k].MinX, at.X) <= GatherMetres)
                {
                    found = k;
                    break;
                }
            }
            if (found < 0)
            {
                if (ImpactCount >= MaxImpacts)
                {
                    // Later contacts may still join an existing impact, so the loop goes on.
                    continue;
                }
                found = ImpactCount++;
                _gather[found] = (at.X, at.X, 0f, 0f);
                // The material stays that of the first contact; position, strength and spread are
                // filled in below.
                _impacts[found] = new DivuvoSeabedImpact(at, 0f, 0f, 0f, 0, material);
            }
            (float minX, float maxX, float sumX, float sumY) = _gather[found];
            _gather[found] = (MathF.Min(minX, at.X), MathF.Max(maxX, at.X), sumX + at.X, sumY + at.Y);
            DivuvoSeabedImpact impact = _impacts[found];
            _impacts[found] = impact with { Speed = MathF.Max(impact.Speed, speed), Contacts = impact.Contacts + 1 };
        }
        int kept = 0;
        for (int k = 0; k < ImpactCount; k++)
        {
            (float minX, float maxX, float sumX, float sumY) = _gather[k];
            DivuvoSeabedImpact impact = _impacts[k];
            var at = new Vector2(sumX / impact.Contacts, sumY / impact.Contacts);
            if (RecentlyPuffed(at.X, clockSeconds))
            {
                // A held-back impact does not renew the entry, so a spot struck without pause
                // puffs again once the wait is over.
                continue;
            }
            _recent[_recentNext] = (at.X, clockSeconds);
            _recentNext = (_recentNext + 1) % _recent.Length;
            // Speed counts fully from 6 and the number of contacts from 8. Speed 3 with 4 contacts
            // gives 0.5 * 0.8 = 0.4.
            float strength = Math.Clamp(impact.Speed / 6f * (0.6f + 0.4f * MathF.Min(1f, impact.Contacts / 8f)), 0.05f, 1f);
            // kept never passes k, so packing the list in place overwrites no impact still to be
            // read.
            _impacts[kept++] = impact with { Position = at, Strength = strength, Spread = MathF.Max(0.5f, (maxX - minX) / 2f + 0.5f) };
        }
        ImpactCount = kept;
    }

    private bool RecentlyPuffed(float x, double clock)
    {
        foreach ((float X, double Time) r in _recent)
        {
            // An entry later than the clock is ignored, so a clock that steps back does not
            // silence a spot. Entries made in the same Finish do count, so of two impacts centred
            // within 1 of each other only the first remains.
            if (MathF.Abs(r.X - x) <= 1f && clock - r.Time < RepeatSeconds && clock >= r.Time)
            {
                return true;
            }
        }
        return false;
    }
}
