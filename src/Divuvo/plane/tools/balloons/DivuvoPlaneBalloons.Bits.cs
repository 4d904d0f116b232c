using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane.Tools.Balloons;

/// <summary>What a popped balloon leaves: the flash of its bursting body, its knot, shreds of rubber and its string.</summary>
internal enum BalloonBitKind : byte
{
    Shred = 0,
    Squash = 1,
    String = 2,
    Knot = 3,
}

/// <summary>One scrap of a popped balloon, placed from its clip's point (m).</summary>
internal record struct BalloonBit(Vector2 At, Vector2 Velocity, float Age, float Life, float Spin, float Size, Color32 Colour, BalloonBitKind Kind,
    float Angle, int Clip);

// The scraps of popped balloons: made at each pop, blown back by the plane's speed as they fall, drawn with the bunch.
internal sealed partial class DivuvoPlaneBalloons
{
    /// <summary>Scraps kept at once; past that the oldest gives way to the newest.</summary>
    public const int BalloonBitsMax = 96;

    /// <summary>A string falls no farther than this from its clip, nor lower than this under it (m).</summary>
    public const float BalloonBitStringReach = 6.5f, BalloonBitStringDrop = 0.6f;

    private static readonly Color32 s_stringColour = new(244, 246, 250, 255);

    private readonly List<BalloonBit> _balloonBits = new(BalloonBitsMax);

    /// <summary>The scraps in the air now.</summary>
    public IReadOnlyList<BalloonBit> BalloonBits => _balloonBits;

    private float Random01() => (float)_random.NextDouble();

    private float RandomIn(float low, float high) => low + ((high - low) * Random01());

    /// <summary>The scraps of one pop of <paramref name="b"/> tied at <paramref name="clipAt"/>: the squash of its body, a
    /// knot and two shreds (only the knot while more pops are queued), and its string.</summary>
    internal void BalloonBurstBits(Balloon b, Vector2 clipAt, bool volley)
    {
        Vector2 rel = b.At - clipAt;
        AddBit(new BalloonBit(rel, Vector2.Zero, 0f, 0.06f, 0f, b.Radius, b.Colour, BalloonBitKind.Squash, RandomIn(0f, 360f), b.Clip));
        int n = volley ? 1 : 3;
        for (int i = 0; i < n; i++)
        {
            float a = ((i / (float)n) + (Random01() * 0.2f)) * MathF.Tau;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            Vector2 velocity = new Vector2(0f, 1f) + (dir * RandomIn(2f, 3.5f));
            float life = RandomIn(1.1f, 1.4f), spin = RandomIn(-170f, 170f), angle = RandomIn(0f, 360f);
            BalloonBitKind kind = i == 0 ? BalloonBitKind.Knot : BalloonBitKind.Shred;
            float size = b.Radius * (i == 0 ? RandomIn(0.62f, 0.7f) : RandomIn(0.46f, 0.55f));
            AddBit(new BalloonBit(rel + (dir * 0.4f * b.Radius), velocity, 0f, life, spin, size, b.Colour, kind, angle, b.Clip));
        }

        AddBit(new BalloonBit(rel + new Vector2(0f, -1.25f * b.Radius), Vector2.Zero, 0f, 1.1f, 0f, 0f, s_stringColour, BalloonBitKind.String, 0f, b.Clip));
    }

    private void AddBit(in BalloonBit bit)
    {
        if (_balloonBits.Count >= BalloonBitsMax)
        {
            _balloonBits.RemoveAt(0);
        }

        _balloonBits.Add(bit);
    }

    /// <summary>One step of the scraps: they age out, shreds and knots tumble down and back at the plane's speed, a
    /// string drops faster and stays hung near its clip.</summary>
    private void StepBalloonBits(float t, float side, float speedShare)
    {
        for (int i = _balloonBits.Count - 1; i >= 0; i--)
        {
            BalloonBit bit = _balloonBits[i];
            bit.Age += t;
            if (bit.Age >= bit.Life)
            {
                _balloonBits.RemoveAt(i);
                continue;
            }

            switch (bit.Kind)
            {
                case BalloonBitKind.Shred or BalloonBitKind.Knot:
                    bit.Velocity += (new Vector2(-6f * side * speedShare, -7f) - bit.Velocity) * (1f - MathF.Exp(-t / 0.45f));
                    bit.Angle += bit.Spin * t;
                    break;
                case BalloonBitKind.String:
                    bit.Velocity += (new Vector2(-4f * side * speedShare, -9f) - bit.Velocity) * (1f - MathF.Exp(-t / 0.3f));
                    break;
            }

            bit.At += bit.Velocity * t;
            if (bit.Kind == BalloonBitKind.String)
            {
                if (bit.At.Length() > BalloonBitStringReach)
                {
                    bit.At = Vector2.Normalize(bit.At) * BalloonBitStringReach;
                }

                if (bit.At.Y < -BalloonBitStringDrop)
                {
                    bit.At = bit.At with { Y = -BalloonBitStringDrop };
                    bit.Velocity = bit.Velocity with { Y = 0f };
                }
            }

            _balloonBits[i] = bit;
        }
    }

    /// <summary>The scraps, each from its clip's point; called between the view's Begin and End.</summary>
    private void DrawBalloonBits(DivuvoPlaneBalloonsView view)
    {
        foreach (BalloonBit bit in _balloonBits)
        {
            Vector2 clip = (uint)bit.Clip < (uint)_balloonClips.Length ? _balloonClips[bit.Clip].At : Vector2.Zero;
            view.Bit(clip + bit.At, bit.Kind, bit.Size, bit.Angle * (MathF.PI / 180f), bit.Colour, 1f - (bit.Age / MathF.Max(bit.Life, 1e-3f)));
        }
    }
}
