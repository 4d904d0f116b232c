/*
 * Holds what the fish can sense in one frame: sampled surface and floor heights, obstacles, lamp
 * and food spots, swimmers and a queue of timed events. Plain fields are written directly, while
 * PushEvent, SetLamp and SetFood check or merge what they are given. Heights are read through
 * Sample, which blends between evenly spaced columns that start at SampleMinX. Events sit in a
 * ring that runs from _eventHead for _eventCount slots, and TryTakeEvent removes them once due.
 * Lamp and food act as leases that ExpireLeases ends when it is called after their time.
 */
using System.Numerics;

namespace Divuvo.World.Fish;

/// <summary>Everything the fish sense of the rest of the game. The host owns one, rewrites it each
/// frame before the fish world advances, and queues timed events into it. Positions are world
/// metres, times seconds of fish clock.</summary>
public sealed class OwnFishStimuli
{
    public const int SampleCount = 128;
    public const int MaxSampleCount = 512;
    public const int MaxEvents = 64;
    public const int MaxSwimmers = 16;
    public const int MaxHulls = 2;

    private readonly OwnFishEvent[] _events = new OwnFishEvent[MaxEvents];
    private int _eventHead;
    private int _eventCount;

    public OwnFishStimuli()
    {
        // Only the first SampleCount columns get the deep default floor; later ones stay at 0, so
        // whoever raises Samples must fill them too.
        for (int i = 0; i < SampleCount; i++)
        {
            Surface[i] = 0f;
            Floor[i] = -200f;
        }
    }

    public float CameraX;
    public float CameraY;
    public float CameraHalfWidth = 40f;
    public float CameraHalfHeight = 22f;
    public float CameraSpeed;
    public float Daylight = 1f;
    public float Storm;
    public bool TsunamiActive;
    public bool RogueWaveActive;
    public float SampleMinX = -200f;
    /// <summary>
    /// 128 samples have 127 gaps between them, so the default grid runs from -200 to exactly 200.
    /// </summary>
    public float SampleStep = 400f / 127f;
    public int Samples = SampleCount;
    public readonly float[] Surface = new float[MaxSampleCount];
    public readonly float[] Floor = new float[MaxSampleCount];
    public bool BodyInWater;
    public float BodyScale = 1f;
    public ulong DeepSpecies;
    /// <summary>
    /// Negative infinity means no finite floor counts as deep until a real threshold is set.
    /// </summary>
    public float DeepFloorY = float.NegativeInfinity;
    public readonly OwnFishObstacleField Obstacles = new();
    public readonly OwnFishHull[] Hulls = new OwnFishHull[MaxHulls];
    public int HullCount;
    public bool LampActive;
    public float LampX;
    public float LampY;
    public float LampRadius;
    public double LampUntil;
    public bool FoodActive;
    public float FoodX;
    public float FoodY;
    public float FoodRadius;
    public double FoodUntil;
    public readonly Vector2[] Swimmers = new Vector2[MaxSwimmers];
    public int SwimmerCount;
    public bool PullActive;
    public float PullX;
    public float PullY;
    public float PullRadius;
    public bool HomeActive;
    public float HomeX;
    public float HomeY;
    public float HomeRadius;
    public float HideX;
    public float HideY;
    public bool HomeHide;

    public ulong DroppedEvents { get; private set; }
    public ulong PushedEvents { get; private set; }
    public int QueuedEvents => _eventCount;

    /// <summary>
    /// Appends at the tail. An event with a non-finite position is ignored and changes neither
    /// counter.
    /// </summary>
    public void PushEvent(OwnFishEventKind kind, float x, float y, float radius, float strength, double time)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return;
        }

        // A full ring gives up its oldest event. With the head at 5, the head moves to 6 and the
        // count drops to 63, so the new event lands in slot (6 + 63) % 64 = 5, the one just freed.
        if (_eventCount == MaxEvents)
        {
            DroppedEvents++;
            _eventHead = (_eventHead + 1) % MaxEvents;
            _eventCount = MaxEvents - 1;
        }

        // Written as a >= test so that a NaN radius also falls back to 0.5.
        float r = radius >= 0.5f ? radius : 0.5f;
        float s = Math.Clamp(strength, 0f, 1f);
        // Math.Clamp passes NaN through, so it needs its own check.
        if (float.IsNaN(strength))
        {
            s = 0f;
        }

        _events[(_eventHead + _eventCount) % MaxEvents] = new OwnFishEvent(kind, x, y, r, s, time);
        _eventCount++;
        PushedEvents++;
    }

    /// <summary>Takes the oldest queued event that is due at <paramref name="time"/>. Due events
    /// leave in queue order; an event stamped later (after the fish clock went back, say) waits for
    /// its time without holding back the due ones queued behind it.</summary>
    public bool TryTakeEvent(double time, out OwnFishEvent taken)
    {
        for (int k = 0; k < _eventCount; k++)
        {
            int slot = (_eventHead + k) % MaxEvents;
            if (_events[slot].Time > time)
            {
                continue;
            }

            // With A and B waiting and C due at k = 2, C is copied out first, then B and A each
            // move up one slot. The old head slot is then free, and A and B keep their order.
            taken = _events[slot];
            // Close the gap by moving the earlier, not-yet-due events one slot towards the tail.
            for (int j = k; j > 0; j--)
            {
                _events[(_eventHead + j) % MaxEvents] = _events[(_eventHead + j - 1) % MaxEvents];
            }

            _events[_eventHead] = default;
            _eventHead = (_eventHead + 1) % MaxEvents;
            _eventCount--;
            return true;
        }

        taken = default;
        return false;
    }

    public void ClearEvents()
    {
        System.Array.Clear(_events);
        _eventHead = 0;
        _eventCount = 0;
    }

    /// <summary>
    /// The newest position and radius win, but the end time only moves later: a call with until 8
    /// after one with until 10 leaves the lamp lit until 10.
    /// </summary>
    public void SetLamp(float x, float y, float radius, double until)
    {
        LampX = x;
        LampY = y;
        LampRadius = radius;
        LampUntil = Math.Max(LampUntil, until);
        LampActive = true;
    }

    public void SetFood(float x, float y, float radius, double until)
    {
        FoodX = x;
        FoodY = y;
        FoodRadius = radius;
        FoodUntil = Math.Max(FoodUntil, until);
        FoodActive = true;
    }

    /// <summary>
    /// The comparison is strict, so a lease is still active at exactly its end time.
    /// </summary>
    public void ExpireLeases(double time)
    {
        if (LampActive && LampUntil < time)
        {
            LampActive = false;
        }

        if (FoodActive && FoodUntil < time)
        {
            FoodActive = false;
        }
    }

    public float SurfaceAt(float x) => Sample(Surface, x);

    public float FloorAt(float x) => Sample(Floor, x);

    /// <summary>
    /// Linear interpolation, held flat beyond both ends of the grid. With the default grid x = 0
    /// gives t = 63.5, the midpoint of samples 63 and 64. The negated test sends a NaN position to
    /// the first sample, and the upper test keeps i + 1 inside the used range.
    /// </summary>
    public float Sample(float[] values, float x)
    {
        int n = Samples;
        float t = (x - SampleMinX) / SampleStep;
        if (!(t > 0f))
        {
            return values[0];
        }

        if (t >= n - 1)
        {
            return values[n - 1];
        }

        int i = (int)t;
        float f = t - i;
        return values[i] + (values[i + 1] - values[i]) * f;
    }

    /// <summary>
    /// Rounds down to the sample on the left of x rather than to the nearest one, clamped to the
    /// used range.
    /// </summary>
    public int SampleIndexAt(float x)
    {
        float t = (x - SampleMinX) / SampleStep;
        if (!(t > 0f))
        {
            return 0;
        }

        if (t >= Samples - 1)
        {
            return Samples - 1;
        }

        return (int)t;
    }

    public float SampleX(int index) => SampleMinX + SampleStep * index;

    /// <summary>
    /// The range check matters because C# masks the shift count to six bits, so species 64 would
    /// otherwise test bit 0.
    /// </summary>
    public bool IsDeepSpecies(int species) => species >= 0 && species < 64 && (DeepSpecies & (1UL << species)) != 0;

    public bool IsDeepAt(float x) => FloorAt(x) <= DeepFloorY;

    /// <summary>
    /// Shifts stored x values when the world origin moves. Moving SampleMinX carries the whole
    /// height grid along, so the Surface and Floor arrays need no rewrite. Queued events are walked
    /// in ring order, which leaves empty slots untouched.
    /// </summary>
    public void ApplyRebase(float offsetX)
    {
        SampleMinX += offsetX;
        CameraX += offsetX;
        LampX += offsetX;
        FoodX += offsetX;
        PullX += offsetX;
        for (int k = 0; k < _eventCount; k++)
        {
            int slot = (_eventHead + k) % MaxEvents;
            _events[slot] = _events[slot] with { X = _events[slot].X + offsetX };
        }

        for (int h = 0; h < HullCount && h < MaxHulls; h++)
        {
            Hulls[h] = Hulls[h] with { MinX = Hulls[h].MinX + offsetX, MaxX = Hulls[h].MaxX + offsetX };
        }

        for (int s = 0; s < SwimmerCount && s < MaxSwimmers; s++)
        {
            Swimmers[s].X += offsetX;
        }

        Obstacles.ApplyRebase(offsetX);
    }
}
