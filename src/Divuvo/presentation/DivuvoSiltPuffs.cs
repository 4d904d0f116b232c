using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>
/// The clouds of silt a hull kicks up where it strikes the sea floor: a few puffs per impact, more and bigger the
/// harder it struck, that swell, drift up and fade. The pool is fixed; when full, the oldest puff gives way.
/// </summary>
public sealed class DivuvoSiltPuffs
{
    public const int MaxPuffs = 512;

    public struct Puff
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float StartRadius;
        public float EndRadius;
        public float Age;
        public float Life;
        public float Opacity;
        public int Material;

        public readonly float Radius => StartRadius + (EndRadius - StartRadius) * MathF.Sqrt(Math.Clamp(Age / Life, 0f, 1f));

        public readonly float Alpha
        {
            get
            {
                float t = Math.Clamp(Age / Life, 0f, 1f);
                return Opacity * MathF.Min(1f, t * 8f) * (1f - t) * (1f - t);
            }
        }
    }

    private readonly Puff[] _puffs = new Puff[MaxPuffs];
    private int _count;
    private int _oldest;
    private uint _random = 0x9e3779b9u;

    public int Count => _count;

    public ReadOnlySpan<Puff> Puffs => _puffs.AsSpan(0, _count);

    /// <summary>Daylight and night tint of the floor, so puffs are lit like the silt they come from.</summary>
    public float Daylight { get; private set; } = 1f;

    public Vector4 NightTint { get; private set; } = new(0f, 0f, 0f, 1f);

    /// <summary>Total puffs emitted since the last clear.</summary>
    public int Emitted { get; private set; }

    public void SetSiltLight(float daylight, Vector4 nightTint)
    {
        Daylight = float.IsFinite(daylight) ? Math.Clamp(daylight, 0f, 1f) : 1f;
        NightTint = nightTint;
    }

    /// <summary>Puffs silt at an impact of <paramref name="strength"/> (0..1) spread over <paramref name="spread"/> metres.</summary>
    public void EmitSeabedImpact(float x, float y, float strength, float spread, int contacts, int material)
    {
        if (!float.IsFinite(x) || !float.IsFinite(y))
        {
            return;
        }
        strength = float.IsFinite(strength) ? Math.Clamp(strength, 0f, 1f) : 0f;
        spread = float.IsFinite(spread) ? Math.Clamp(spread, 0.25f, 20f) : 0.5f;
        int n = Math.Clamp(1 + Math.Max(contacts, 0) / 3, 1, 6);
        for (int k = 0; k < n; k++)
        {
            float u = Next() * 2f - 1f, w = Next();
            var puff = new Puff
            {
                Position = new Vector2(x + u * spread, y + 0.1f * w),
                Velocity = new Vector2(u * (0.3f + 0.7f * strength), 0.15f + 0.45f * strength * w),
                StartRadius = 0.3f + 0.5f * strength,
                EndRadius = 1.2f + 2.8f * strength * (0.6f + 0.4f * w),
                Life = 1.2f + 1.6f * strength + 0.4f * w,
                Opacity = 0.35f + 0.5f * strength,
                Material = material,
            };
            if (_count < MaxPuffs)
            {
                _puffs[_count++] = puff;
            }
            else
            {
                _puffs[_oldest] = puff;
                _oldest = (_oldest + 1) % MaxPuffs;
            }
            Emitted++;
        }
    }

    /// <summary>Ages the puffs by <paramref name="dt"/> seconds; the water slows their drift.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }
        float drag = MathF.Exp(-1.5f * dt);
        for (int i = 0; i < _count;)
        {
            ref Puff p = ref _puffs[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _puffs[i] = _puffs[--_count];
                _oldest = 0;
                continue;
            }
            p.Position += p.Velocity * dt;
            p.Velocity *= drag;
            i++;
        }
    }

    public void Clear()
    {
        _count = 0;
        _oldest = 0;
        Emitted = 0;
    }

    private float Next()
    {
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random >> 8) / 16777216f;
    }
}
