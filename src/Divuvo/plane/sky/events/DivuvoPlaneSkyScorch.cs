namespace Divuvo.Plane.Sky.Events;

/// <summary>
/// What a sky strike's bolt does to the plane's look beyond the plain scorch of a hurt. For four seconds after each
/// point strike every point the plane's scorch raises is noted as bolt-burnt, and a bolt-burnt point is painted with a
/// harder, mottled char. Hot points glow only where the skin is torn open, each for a second or two of its own from
/// orange towards dull red; elsewhere the point keeps its own temperature. Nothing here allocates after the flight's
/// first frame.
/// </summary>
public sealed class DivuvoPlaneSkyScorch
{
    /// <summary>Seconds after a point strike during which newly scorched points count as bolt-burnt.</summary>
    public const float FollowSeconds = 4f;

    /// <summary>A torn edge glows for (0.75 + 0.5 × noise) times this many seconds.</summary>
    public const float GlowSeconds = 1.5f;

    /// <summary>The glow's end temperature; it starts at (0.58 + 0.24 × noise) × <see cref="GlowHot"/>.</summary>
    public const float GlowCool = 400f, GlowHot = 1300f;

    private bool[] _burnt = [];
    private int _from = -1;
    private float _until = -1f;
    private int _syncFrame = -1;
    private int _hotFrame = -1;

    /// <summary>Points flagged bolt-burnt this flight.</summary>
    public int BurntPoints { get; private set; }

    /// <summary>Clock of the last point strike followed (-1 none).</summary>
    public float BoltAt { get; private set; } = -1f;

    /// <summary>Times the scorched list was read.</summary>
    public int Reads { get; private set; }

    /// <summary>Torn edges glowing in the last frame painted, the most in any frame of the flight, and hot points
    /// painted with their own temperature because they are not torn.</summary>
    public int HotNow { get; private set; }

    public int HotPeak { get; private set; }

    public int HotCut { get; private set; }

    /// <summary>Clock of the last frame a torn edge glowed (-1 never).</summary>
    public float HotLastAt { get; private set; } = -1f;

    /// <summary>The strike's scorch is being followed.</summary>
    public bool Following => _from >= 0;

    /// <summary>A new flight of <paramref name="positions"/> points: nothing burnt, nothing followed.</summary>
    public void NewFlight(int positions)
    {
        if (_burnt.Length < positions)
        {
            _burnt = new bool[positions];
        }
        else
        {
            Array.Clear(_burnt);
        }

        _from = _syncFrame = _hotFrame = -1;
        _until = BoltAt = HotLastAt = -1f;
        BurntPoints = HotNow = HotPeak = HotCut = Reads = 0;
    }

    /// <summary>A point strike at <paramref name="clock"/>: the points scorched after the first
    /// <paramref name="scorchedCount"/> of the plane's scorched list, until four seconds on, are its.</summary>
    public void Follow(int scorchedCount, float clock)
    {
        _from = Math.Max(0, scorchedCount);
        BoltAt = clock;
        _until = clock + FollowSeconds;
    }

    /// <summary>Flags the points scorched since the last reading, at most once a frame; the following ends once the
    /// clock is past its four seconds. <paramref name="scorchLength"/> is the length of the plane's scorch array.</summary>
    public void Sync(int frame, float clock, ReadOnlySpan<int> scorched, int scorchLength)
    {
        if (_from < 0 || frame == _syncFrame)
        {
            return;
        }

        _syncFrame = frame;
        Reads++;
        if (_burnt.Length < scorchLength)
        {
            Array.Resize(ref _burnt, scorchLength);
        }

        for (int k = _from; k < scorched.Length; k++)
        {
            int p = scorched[k];
            if ((uint)p < (uint)_burnt.Length && !_burnt[p])
            {
                _burnt[p] = true;
                BurntPoints++;
            }
        }

        _from = clock > _until ? -1 : scorched.Length;
    }

    public bool Burnt(int point) => (uint)point < (uint)_burnt.Length && _burnt[point];

    /// <summary>The scorch a point is painted with: a bolt-burnt point chars harder and mottled (its rim's light scorch
    /// drops away, the rest goes black in patches); any other keeps its scorch.</summary>
    public float Char(int point, float scorch) =>
        Burnt(point) ? Math.Clamp((scorch - 0.3f + ((Noise(point, 41) - 0.5f) * 0.45f)) * 1.7f, 0f, 1f) : scorch;

    /// <summary>The temperature a hot point of <paramref name="age"/> seconds is painted with in frame
    /// <paramref name="frame"/>: a torn edge glows from its own start heat down to <see cref="GlowCool"/> over its own
    /// life and then shows <paramref name="own"/>; a point that is not torn shows <paramref name="own"/>.</summary>
    public float Glow(int frame, float clock, int point, float age, float own, bool torn)
    {
        if (frame != _hotFrame)
        {
            _hotFrame = frame;
            HotNow = 0;
        }

        if (!torn)
        {
            HotCut++;
            return own;
        }

        float life = (0.75f + (0.5f * Noise(point, 17))) * GlowSeconds;
        if (age >= life)
        {
            return own;
        }

        HotNow++;
        HotPeak = Math.Max(HotPeak, HotNow);
        HotLastAt = clock;
        float g = (0.58f + (0.24f * Noise(point, 29))) * GlowHot;
        return MathF.Max(own, g + ((GlowCool - g) * Math.Clamp(age / life, 0f, 1f)));
    }

    /// <summary>A point's own noise for a salt, in [0, 1].</summary>
    public static float Noise(int point, uint salt)
    {
        uint h = unchecked(((uint)point * 0x85EBCA77u) ^ (salt * 0xC2B2AE3Du));
        h ^= h >> 15;
        h = unchecked(h * 0x2C1B3C6Du);
        h ^= h >> 12;
        h = unchecked(h * 0x297A2D39u);
        h ^= h >> 15;
        return (h & 0xFFFFu) / 65535f;
    }
}
