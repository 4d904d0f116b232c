using System.Numerics;

namespace Divuvo.Crew;

/// <summary>
/// What the dolls are told each frame: up to 24 events (further ones that frame are dropped), the bombs they flee,
/// and the sea's surface and floor over the sampled stretch of the world (the visible one). Made once; the host
/// refills it every frame.
/// </summary>
public sealed class DivuvoCrewDollInputs
{
    public const int EventCapacity = 24;
    public const int SeaCapacity = 4096;

    private readonly DivuvoCrewDollEvent[] _events = new DivuvoCrewDollEvent[EventCapacity];
    private readonly float[] _seaX = new float[SeaCapacity];
    private readonly float[] _seaY = new float[SeaCapacity];
    private int _seaCount;

    public DivuvoCrewDollHazards Hazards { get; } = new();

    public int EventCount { get; private set; }

    /// <summary>Events pushed past the cap this frame.</summary>
    public int EventsDropped { get; private set; }

    public ReadOnlySpan<DivuvoCrewDollEvent> Events => _events.AsSpan(0, EventCount);

    /// <summary>The sea floor's height where no finer floor is known, m.</summary>
    public float FloorLevel { get; set; } = -60f;

    /// <summary>The sea's level outside the sampled stretch, m.</summary>
    public float RestLevel { get; set; }

    /// <summary>One event for this frame; false when the frame's cap is reached or the event is not finite.</summary>
    public bool Push(DivuvoCrewDollEventKind kind, Vector2 at, float radius, Vector2 velocity)
    {
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y) || !float.IsFinite(radius) || !float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y))
        {
            return false;
        }

        if (EventCount >= EventCapacity)
        {
            EventsDropped++;
            return false;
        }

        _events[EventCount++] = new DivuvoCrewDollEvent(kind, at, MathF.Max(0f, radius), velocity);
        return true;
    }

    /// <summary>Takes the surface samples (x ascending) the frame's snapshot holds.</summary>
    public void SetSea(ReadOnlySpan<Vector2> samples)
    {
        int n = 0;
        float last = float.NegativeInfinity;
        foreach (Vector2 s in samples)
        {
            if (n == SeaCapacity)
            {
                break;
            }

            if (float.IsFinite(s.X) && float.IsFinite(s.Y) && s.X > last)
            {
                _seaX[n] = s.X;
                _seaY[n] = s.Y;
                last = s.X;
                n++;
            }
        }

        _seaCount = n;
    }

    /// <summary>Whether x lies inside the sampled stretch.</summary>
    public bool InSampledRange(float x) => _seaCount >= 2 && x >= _seaX[0] && x <= _seaX[_seaCount - 1];

    /// <summary>The sea's surface height at x: interpolated inside the sampled stretch, the nearest end's just past it,
    /// the rest level with no samples.</summary>
    public float SurfaceAt(float x)
    {
        if (_seaCount == 0 || !float.IsFinite(x))
        {
            return RestLevel;
        }

        if (x <= _seaX[0])
        {
            return _seaY[0];
        }

        if (x >= _seaX[_seaCount - 1])
        {
            return _seaY[_seaCount - 1];
        }

        int hi = Array.BinarySearch(_seaX, 0, _seaCount, x);
        if (hi >= 0)
        {
            return _seaY[hi];
        }

        hi = ~hi;
        int lo = hi - 1;
        float f = (x - _seaX[lo]) / (_seaX[hi] - _seaX[lo]);
        return _seaY[lo] + (_seaY[hi] - _seaY[lo]) * f;
    }

    public float FloorAt(float x) => FloorLevel;

    /// <summary>The saucer's beam this frame: its mouth, the foot of its column, the column's half width and how far
    /// it is on (0 while off).</summary>
    public (Vector2 Mouth, Vector2 Foot, float HalfWidth, float Level) Beam { get; private set; }

    /// <summary>The beam is on this frame; a beam that is not finite or has no width is none.</summary>
    public void SetBeam(Vector2 mouth, Vector2 foot, float halfWidth, float level)
    {
        bool finite = float.IsFinite(mouth.X) && float.IsFinite(mouth.Y) && float.IsFinite(foot.X) && float.IsFinite(foot.Y) && float.IsFinite(level);
        Beam = finite && halfWidth > 0f && level > 0f ? (mouth, foot, halfWidth, MathF.Min(level, 1f)) : default;
    }

    /// <summary>A new frame: events and bombs are gathered again.</summary>
    public void BeginFrame()
    {
        EventCount = 0;
        EventsDropped = 0;
        Hazards.Clear();
        Beam = default;
    }
}
