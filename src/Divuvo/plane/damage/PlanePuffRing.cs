using System.Numerics;

namespace Divuvo.Plane;

/// <summary>
/// Every smoke puff of the plane in one store of <see cref="Limit"/>, oldest first: a new puff past the limit pushes
/// the oldest out, so a burst never stalls and the newest smoke always shows. Each frame ages, moves and drops them
/// in place (puffs far behind the view go early) and lays the living ones out as quads.
/// </summary>
public sealed class PlanePuffRing
{
    public const int Limit = 720;

    /// <summary>Puffs are dropped this far (m) beyond 1.6 half widths behind the view's centre.</summary>
    public const float FrameMetres = 24f;

    private readonly PlanePuff[] _puffs = new PlanePuff[Limit];

    public int Count { get; private set; }

    /// <summary>Puffs dropped for lying far behind the view, this round.</summary>
    public int Culled { get; private set; }

    /// <summary>Puffs laid this round.</summary>
    public int Made { get; private set; }

    public ref readonly PlanePuff this[int index] => ref _puffs[index];

    public void Clear()
    {
        Count = Culled = Made = 0;
    }

    /// <summary>The world moved its origin along x: every live puff moves by <paramref name="offset"/> so that it stays
    /// where it hangs in the air behind the plane.</summary>
    public void Rebase(float offset)
    {
        for (int i = 0; i < Count; i++)
        {
            _puffs[i].At.X += offset;
        }
    }

    /// <summary>Lays a puff (sizes in sprite units); its turn, spin and seed are three draws of
    /// <paramref name="random"/>. A puff at a point that is not a number is not laid.</summary>
    public void Add(Vector2 at, Vector2 velocity, float life, float from, float to, float alpha, bool dark, float fadeIn, bool skin, Random random)
    {
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y))
        {
            return;
        }

        if (Count == Limit)
        {
            Array.Copy(_puffs, 1, _puffs, 0, Limit - 1);
            Count--;
        }

        float r1 = random.NextSingle(), r2 = random.NextSingle(), r3 = random.NextSingle();
        _puffs[Count++] = new PlanePuff
        {
            At = at, Velocity = velocity, Life = life, From = from, To = to, Alpha = alpha, Angle = r1 * 6.283f, Spin = (r2 * 1.4f) - 0.7f,
            Seed = r3 * 0.999f, FadeIn = MathF.Max(fadeIn, 0.02f), Dark = dark, Skin = skin,
        };
        Made++;
    }

    /// <summary>Ages and moves the puffs (their drift along the flight slows, their rise does not) and drops those
    /// that have lived their life; with <paramref name="cull"/>, also those behind <paramref name="edge"/> for a flight
    /// toward <paramref name="direction"/> (+1 or −1 in x).</summary>
    public void Step(float dt, bool cull, float direction, float edge)
    {
        float k = MathF.Exp(-1.2f * dt);
        int kept = 0;
        for (int i = 0; i < Count; i++)
        {
            PlanePuff p = _puffs[i];
            if (p.Age + dt >= p.Life)
            {
                continue;
            }

            if (cull && direction * (p.At.X - edge) < 0f)
            {
                Culled++;
                continue;
            }

            p.Velocity.X *= k;
            p.At += p.Velocity * dt;
            p.Age += dt;
            p.Angle += p.Spin * dt;
            _puffs[kept++] = p;
        }

        Count = kept;
    }

    /// <summary>The edge behind which puffs are dropped: 1.6 half widths of the view plus 24 m behind its centre.</summary>
    public static float CullEdge(float centreX, float viewWidth, float direction) =>
        centreX - (direction * ((0.8f * viewWidth) + FrameMetres));

    /// <summary>A puff's opacity now: up over its fade-in, down as it ages.</summary>
    public static float AlphaOf(in PlanePuff p)
    {
        float t = Math.Clamp(p.Age / p.Life, 0f, 1f);
        return p.Alpha * Math.Clamp(p.Age / p.FadeIn, 0f, 1f) * 0.45f * (1f - ((3f * t * t) - (2f * t * t * t)));
    }

    /// <summary>A puff's size now, in sprite units: it grows fast at first, then slower.</summary>
    public static float SizeOf(in PlanePuff p)
    {
        float t = Math.Clamp(p.Age / p.Life, 0f, 1f);
        return p.From + ((p.To - p.From) * Math.Clamp(1f - ((1f - t) * (1f - t)), 0f, 1f));
    }

    /// <summary>The living puffs, oldest first.</summary>
    public ReadOnlySpan<PlanePuff> Live => _puffs.AsSpan(0, Count);

    /// <summary>A puff's opacity as drawn: with <paramref name="fade"/>, skin smoke inside the plane's band is faint
    /// over the body (its rear edge at <paramref name="rear"/>, flying toward <paramref name="direction"/>) and full
    /// from 6 m behind it.</summary>
    public static float DrawnAlpha(in PlanePuff p, bool fade, float direction, float rear, float bandLow, float bandHigh)
    {
        float alpha = AlphaOf(p);
        if (fade && p.Skin && p.At.Y >= bandLow && p.At.Y <= bandHigh)
        {
            alpha *= 0.1f + (0.9f * Math.Clamp(((direction * (rear - p.At.X)) + 1f) / 7f, 0f, 1f));
        }

        return alpha;
    }
}
