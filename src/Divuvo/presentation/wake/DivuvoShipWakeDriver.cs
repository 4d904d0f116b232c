using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>
/// Emits the wake's bubbles from a ship's emitter points: screws, water jets and paddles while the engines run
/// (more the harder they turn), stern, keel and bow wash from the ship's own speed. An emitter above the water
/// emits nothing. Deterministic for a seed, so the same session leaves the same wake.
/// </summary>
public sealed class DivuvoShipWakeDriver
{
    private readonly DivuvoShipWakeFeel _feel;
    private readonly EmitterKind[] _kinds;
    private readonly float[] _radii;
    private readonly float[] _shares;
    private readonly int[] _paddles;
    private readonly int[] _firstPoints;
    private readonly int[] _pointCounts;
    private readonly float[] _carry;
    private uint _random;

    public DivuvoShipWakeDriver(DivuvoShipWakeFeel feel, float shipLength, EmitterKind[] kinds, float[] radii, float[] shares, int[] paddles,
        int[] firstPoints, int[] pointCounts, uint seed)
    {
        _feel = feel ?? throw new ArgumentNullException(nameof(feel));
        int n = kinds.Length;
        if (radii.Length != n || shares.Length != n || paddles.Length != n || firstPoints.Length != n || pointCounts.Length != n)
        {
            throw new ArgumentException("Wake sources must give a kind, radius, share, paddle count, first point and point count each");
        }
        ShipLength = float.IsFinite(shipLength) && shipLength > 0 ? shipLength : 1f;
        _kinds = kinds;
        _radii = radii;
        _shares = shares;
        _paddles = paddles;
        _firstPoints = firstPoints;
        _pointCounts = pointCounts;
        int points = 0;
        for (int i = 0; i < n; i++)
        {
            points = Math.Max(points, firstPoints[i] + pointCounts[i]);
        }
        PointCount = points;
        _carry = new float[points];
        _random = seed | 1u;
    }

    /// <summary>Where a wake bubble comes from.</summary>
    public enum EmitterKind
    {
        Propeller = 0,
        Waterjet = 1,
        Paddle = 2,
        Stern = 3,
        Keel = 4,
        Bow = 5,
    }

    /// <summary>How the wake looks.</summary>
    public enum Look
    {
        Classic = 0,
        Wash = 1,
        Swirl = 2,
    }

    /// <summary>One frame of input: seconds, unit heading, mean velocity, signed thrust, absolute revolutions, and the two verdicts.</summary>
    public readonly record struct Frame(float Dt, Vector2 Bow, Vector2 Velocity, float Thrust, float Rpm, bool Allowed, bool EnginesRun);

    public Look CurrentLook { get; set; } = Look.Classic;

    public float ShipLength { get; }

    public int PointCount { get; }

    public int SourceCount => _kinds.Length;

    /// <summary>Emits this frame's bubbles from the valid wake points into <paramref name="wake"/>.</summary>
    public void Step(in Frame frame, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> pointBows, ReadOnlySpan<bool> pointValid,
        DivuvoShipWakeSea? seaAt, DivuvoShipWake wake)
    {
        ArgumentNullException.ThrowIfNull(wake);
        if (!frame.Allowed || !(frame.Dt > 0f))
        {
            return;
        }
        // Way on the ship: a hull bobbing in place leaves no wash.
        float speed = MathF.Abs(Vector2.Dot(frame.Velocity, frame.Bow));
        float enginePower = frame.EnginesRun && (MathF.Abs(frame.Thrust) > 1e-3f || frame.Rpm > 1e-3f)
            ? Math.Clamp(0.35f + frame.Rpm / 120f, 0.35f, 1f)
            : 0f;
        float thrustSign = frame.Thrust < 0f ? -1f : 1f;
        for (int s = 0; s < _kinds.Length; s++)
        {
            EmitterKind kind = _kinds[s];
            float power = kind is EmitterKind.Propeller or EmitterKind.Waterjet or EmitterKind.Paddle
                ? enginePower
                : Math.Clamp(speed / 4f, 0f, 1f);
            if (power <= 0f)
            {
                continue;
            }
            float rate = _feel.EmitRate * _shares[s] * power * (kind == EmitterKind.Paddle ? Math.Max(1, _paddles[s]) * 0.5f : 1f);
            for (int j = _firstPoints[s]; j < _firstPoints[s] + _pointCounts[s] && j < points.Length; j++)
            {
                if (!pointValid[j])
                {
                    _carry[j] = 0f;
                    continue;
                }
                Vector2 at = points[j];
                if (seaAt is not null && seaAt(at.X, out float surface) && at.Y > surface)
                {
                    _carry[j] = 0f;
                    continue;
                }
                _carry[j] += rate * frame.Dt / Math.Max(1, _pointCounts[s]);
                Vector2 bow = pointBows[j];
                Vector2 back = -bow * thrustSign;
                while (_carry[j] >= 1f)
                {
                    _carry[j] -= 1f;
                    Vector2 jitter = new Vector2(Next() * 2f - 1f, Next() * 2f - 1f) * _radii[s];
                    Vector2 velocity = kind switch
                    {
                        EmitterKind.Propeller or EmitterKind.Waterjet => back * (_feel.Throw * power),
                        EmitterKind.Paddle => (back * 0.5f + new Vector2(0f, -0.5f)) * (_feel.Throw * power),
                        _ => -frame.Velocity * 0.3f,
                    };
                    velocity += new Vector2(Next() * 2f - 1f, Next() * 2f - 1f) * _feel.Spread + new Vector2(0f, _feel.Rise);
                    float size = _feel.BubbleSize * (0.6f + 0.8f * Next());
                    float life = _feel.BubbleLife * (0.7f + 0.6f * Next());
                    wake.Emit(at + jitter, velocity, size, life);
                }
            }
        }
    }

    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) * (1f / 16777216f);
    }
}
