using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;

namespace Divuvo.Plane.Tools.Anchor;

/// <summary>
/// A bounded ring of water drops thrown off the sea under gravity, each growing from one size to another as it fades;
/// when full the oldest is overwritten. The anchor's water keeps its loose spray in one and the sheets of its bursts
/// and bow in another, so each is bounded and counted on its own.
/// </summary>
internal sealed class AnchorWaterDrops
{
    private readonly (Vector2 At, Vector2 Velocity, float Age, float Life, float Size0, float Size1, Color32 Colour)[] _drops;
    private int _count, _next;

    public AnchorWaterDrops(int capacity) => _drops = new (Vector2, Vector2, float, float, float, float, Color32)[capacity];

    /// <summary>Drops alive.</summary>
    public int Count => _count;

    public void Add(Vector2 at, Vector2 velocity, float life, float size0, float size1, Color32 colour)
    {
        ref var d = ref _drops[_next];
        if (d.Life <= 0f)
        {
            _count++;
        }

        d = (at, velocity, 0f, life, size0, size1, colour);
        _next = (_next + 1) % _drops.Length;
    }

    /// <summary>The middle in x of the live drops (NaN with none).</summary>
    public float MiddleX()
    {
        float sum = 0f;
        int n = 0;
        foreach (var d in _drops)
        {
            if (d.Life > 0f)
            {
                sum += d.At.X;
                n++;
            }
        }

        return n > 0 ? sum / n : float.NaN;
    }

    public void Step(float dt)
    {
        for (int i = 0; i < _drops.Length; i++)
        {
            ref var d = ref _drops[i];
            if (d.Life <= 0f)
            {
                continue;
            }

            d.Age += dt;
            d.Velocity.Y -= 9.81f * dt;
            d.At += d.Velocity * dt;
            if (d.Age >= d.Life)
            {
                d.Life = 0f;
                _count--;
            }
        }
    }

    /// <summary>The drops into the layer; <paramref name="veil"/> (how much of a point shows, 0 to 1) hides those
    /// over the plane.</summary>
    public void Draw(DivuvoToolQuadLayer layer, Vector4 region, Func<Vector2, float>? veil = null)
    {
        foreach (var d in _drops)
        {
            if (d.Life <= 0f)
            {
                continue;
            }

            float k = d.Age / d.Life;
            float half = 0.5f * (d.Size0 + ((d.Size1 - d.Size0) * k)) * 0.35f;
            layer.Add(region, d.At, new Vector2(half, half), 0f, d.Colour with { A = (byte)(d.Colour.A * (1f - k) * (veil?.Invoke(d.At) ?? 1f)) });
        }
    }

    public void Rebase(float offsetX)
    {
        for (int i = 0; i < _drops.Length; i++)
        {
            _drops[i].At.X += offsetX;
        }
    }

    public void Clear()
    {
        Array.Clear(_drops);
        _count = _next = 0;
    }
}
