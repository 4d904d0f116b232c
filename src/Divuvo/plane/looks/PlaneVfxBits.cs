using System.Numerics;

namespace Divuvo.Plane;

/// <summary>
/// The pool of live effect bits: a fixed array of <see cref="Capacity"/>; a full pool refuses a new bit (the older
/// ones are never evicted, so what was lit finishes its life), and a bit that ages out is replaced by the last live
/// one, examined in the same pass.
/// </summary>
public sealed class PlaneVfxBits
{
    public const int Capacity = 96;

    /// <summary>A bit lives at least this long, s.</summary>
    public const float LeastLife = 0.05f;

    private readonly PlaneVfxBit[] _bits = new PlaneVfxBit[Capacity];

    public int Count { get; private set; }

    public ref PlaneVfxBit this[int index] => ref _bits[index];

    public void Clear() => Count = 0;

    /// <summary>Adds a bit of age 0; false when the pool is full.</summary>
    public bool Add(PlaneVfxKind kind, int frame, Vector2 at, Vector2 velocity, float life, float size0, float size1, float alpha, bool foot, bool root)
    {
        if (Count >= Capacity)
        {
            return false;
        }

        _bits[Count++] = new PlaneVfxBit
        {
            Kind = kind, Frame = frame, At = at, Velocity = velocity, Age = 0f, Life = MathF.Max(life, LeastLife), Size0 = size0, Size1 = size1,
            Alpha = alpha, Foot = foot, Root = root,
        };
        return true;
    }

    /// <summary>Ages every bit by <paramref name="dt"/> and moves it; one whose age reached its life is removed (the
    /// last live bit takes its slot and is aged in the same pass); <paramref name="draw"/> sees each bit still alive.</summary>
    public void Step(float dt, PlaneVfxBitVisitor? draw)
    {
        int i = 0;
        while (i < Count)
        {
            ref PlaneVfxBit bit = ref _bits[i];
            bit.Age += dt;
            if (bit.Age >= bit.Life)
            {
                _bits[i] = _bits[--Count];
                continue;
            }

            bit.At += bit.Velocity * dt;
            draw?.Invoke(in bit);
            i++;
        }
    }
}
