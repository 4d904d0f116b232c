using System.Numerics;

namespace Divuvo.Presentation.Effects;

/// <summary>
/// Gives the debris of the stream, which carries only where each piece is, a motion and an identity: each piece of a
/// frame is matched to the nearest piece of the same colour of the frame before (within reach), and keeps its track's
/// seed, age and the velocity measured between the two frames. Fixed capacity per ship slot; nothing allocates per frame.
/// A slot's tables are made with its first piece (the second ship's when a second ship first has debris).
/// </summary>
public sealed class DivuvoDebrisMotion
{
    /// <summary>Farthest a piece is taken to have moved between two frames, m.</summary>
    public const float MatchReach = 3f;

    private readonly Track[][] _previous;
    private readonly Track[][] _current;
    private readonly int[] _previousCount;
    private readonly int[] _currentCount;
    private readonly bool[][] _taken;
    // PERF: the previous tracks of each slot hashed by 3 m cell, so a match looks at its 3 × 3 cells, not every track.
    private const int Buckets = 4096;
    private readonly int[][] _head;
    private readonly int[][] _next;
    private readonly int _capacity;
    private double _clock = double.NaN;
    private float _dt;
    private uint _nextSeed = 0x2545F491u;

    public DivuvoDebrisMotion(int slots, int capacityPerSlot)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slots, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityPerSlot, 1);
        _capacity = capacityPerSlot;
        _head = new int[slots][];
        _next = new int[slots][];
        _previous = new Track[slots][];
        _current = new Track[slots][];
        _taken = new bool[slots][];
        _previousCount = new int[slots];
        _currentCount = new int[slots];
    }

    /// <summary>One followed piece: where it is, how fast it moves (m/s), how long it has been followed (s), its seed
    /// in [0, 1) and its colour key.</summary>
    public readonly record struct Track(Vector2 Position, Vector2 Velocity, float Age, float Seed, int ColourKey);

    /// <summary>Starts a frame at a wall-clock time; a step outside 0 to 1 s forgets every previous track.</summary>
    public void BeginFrame(double clock)
    {
        double step = double.IsFinite(_clock) ? clock - _clock : double.NaN;
        _clock = clock;
        bool forget = !(step >= 0.0 && step <= 1.0);
        _dt = forget ? 0f : (float)step;
        for (int s = 0; s < _current.Length; s++)
        {
            _currentCount[s] = 0;
            if (forget)
            {
                _previousCount[s] = 0;
            }

            if (_previous[s] is null)
            {
                continue;
            }

            Array.Clear(_taken[s], 0, _previousCount[s]);
            Array.Fill(_head[s], -1);
            for (int i = 0; i < _previousCount[s]; i++)
            {
                int b = Bucket(Cell(_previous[s][i].Position.X), Cell(_previous[s][i].Position.Y));
                _next[s][i] = _head[s][b];
                _head[s][b] = i;
            }
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v / MatchReach);

    private static int Bucket(int cx, int cy) => (int)(((uint)cx * 73856093u ^ (uint)cy * 19349663u) & (Buckets - 1));

    /// <summary>The track of a piece of this frame: matched to the nearest free previous track of its colour, or new.</summary>
    public Track Resolve(int slot, Vector2 position, int colourKey)
    {
        if (_previous[slot] is null)
        {
            MakeSlot(slot);
        }

        Track[] previous = _previous[slot];
        bool[] taken = _taken[slot];
        int best = -1;
        float bestDistance = MatchReach * MatchReach;
        int cx = Cell(position.X), cy = Cell(position.Y);
        for (int dy = -1; dy <= 1; dy++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int i = _head[slot][Bucket(cx + dx, cy + dy)]; i >= 0; i = _next[slot][i])
                {
                    if (taken[i] || previous[i].ColourKey != colourKey)
                    {
                        continue;
                    }

                    float d = Vector2.DistanceSquared(previous[i].Position, position);
                    if (d < bestDistance)
                    {
                        bestDistance = d;
                        best = i;
                    }
                }
            }
        }

        Track track;
        if (best >= 0)
        {
            taken[best] = true;
            Track was = previous[best];
            Vector2 velocity = _dt > 0f ? (position - was.Position) / _dt : was.Velocity;
            track = new Track(position, velocity, was.Age + _dt, was.Seed, colourKey);
        }
        else
        {
            track = new Track(position, Vector2.Zero, 0f, NextSeed(), colourKey);
        }

        if (_currentCount[slot] < _capacity)
        {
            _current[slot][_currentCount[slot]++] = track;
        }

        return track;
    }

    /// <summary>Carries every previous track of a slot into this frame unchanged (a slot that was not redrawn).</summary>
    public void Keep(int slot)
    {
        int n = _previousCount[slot];
        if (n == 0)
        {
            _currentCount[slot] = 0;
            return;
        }

        Array.Copy(_previous[slot], _current[slot], n);
        _currentCount[slot] = n;
    }

    /// <summary>This frame's tracks become the previous ones.</summary>
    public void EndFrame()
    {
        for (int s = 0; s < _current.Length; s++)
        {
            (_previous[s], _current[s]) = (_current[s], _previous[s]);
            _previousCount[s] = _currentCount[s];
            _currentCount[s] = 0;
        }
    }

    public int TrackCount(int slot) => _previousCount[slot];

    /// <summary>Whether a slot's tables have been made (it has had a piece).</summary>
    public bool HasSlot(int slot) => _previous[slot] is not null;

    // A slot made in the middle of a frame has no previous tracks: its buckets are empty, as BeginFrame leaves them.
    private void MakeSlot(int s)
    {
        _previous[s] = new Track[_capacity];
        _current[s] = new Track[_capacity];
        _taken[s] = new bool[_capacity];
        _head[s] = new int[Buckets];
        Array.Fill(_head[s], -1);
        _next[s] = new int[_capacity];
    }

    private float NextSeed()
    {
        uint x = _nextSeed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _nextSeed = x;
        return (x & 0xFFFFFF) / 16777216f;
    }
}
