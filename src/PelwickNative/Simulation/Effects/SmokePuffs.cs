using System.Numerics;

namespace PelwickNative.Simulation.Effects;

/// <summary>The smoke puffs in the air, one column per field, in the order they were born.</summary>
/// <remarks>PERF: a burning ship keeps some four thousand puffs, each moved every tick by the same few steps; in
/// columns they move a vector of puffs at a time (the same steps lane by lane), and those that stay close the gaps
/// a run at a time rather than puff by puff. The columns are a whole number of vectors long, so the last vector never
/// reads past them.</remarks>
internal sealed class SmokePuffs
{
    private const float Dt = SimulationConstants.TickSeconds;

    public readonly uint[] Ship, Group;
    public readonly float[] X, Y, Vx, Vy, Age, Life, Scale, Seed, Turn, Spin;
    /// <summary>How each puff is drawn, from <see cref="Shade"/>: its opacity (0–1) and its size, m.</summary>
    public readonly float[] Alpha, Size;

    public SmokePuffs(int capacity)
    {
        int n = (capacity + Vector<float>.Count - 1) / Vector<float>.Count * Vector<float>.Count;
        Capacity = capacity;
        Ship = new uint[n]; Group = new uint[n];
        X = new float[n]; Y = new float[n]; Vx = new float[n]; Vy = new float[n]; Age = new float[n]; Life = new float[n];
        Scale = new float[n]; Seed = new float[n]; Turn = new float[n]; Spin = new float[n];
        Alpha = new float[n]; Size = new float[n];
    }

    public int Capacity { get; }
    public int Count { get; private set; }

    /// <summary>A new puff at the end; the caller has checked there is room.</summary>
    public void Add(uint ship, float x, float y, float vx, float vy, float life, float scale, float seed, float turn, float spin, uint group)
    {
        int i = Count++;
        Ship[i] = ship; X[i] = x; Y[i] = y; Vx[i] = vx; Vy[i] = vy; Age[i] = 0f; Life[i] = life;
        Scale[i] = scale; Seed[i] = seed; Turn[i] = turn; Spin[i] = spin; Group[i] = group;
    }

    /// <summary>Works out how every puff is drawn as it is now: a puff fades in over its first half second and out
    /// towards the end of its life, and grows as it ages. The puffs of texture group 15 are drawn more opaque than the rest.</summary>
    public void Shade()
    {
        int lanes = Vector<float>.Count;
        var half = new Vector<float>(0.5f);
        var opaque = new Vector<float>(0.5f);
        var faint = new Vector<float>(0.38f);
        var growth = new Vector<float>(1.6f);
        var opaqueGroup = new Vector<uint>(15u);
        for (int i = 0; i < Count; i += lanes)
        {
            var age = Vector.LoadUnsafe(ref Age[0], (nuint)i);
            var t = age / Vector.LoadUnsafe(ref Life[0], (nuint)i);
            var kind = LaneMath.Select(Vector.AsVectorInt32(Vector.Equals(Vector.LoadUnsafe(ref Group[0], (nuint)i), opaqueGroup)), opaque, faint);
            var alpha = Vector.Min(Vector<float>.One, age / half) * (Vector<float>.One - t * t) * kind;
            alpha = LaneMath.Select(Vector.LessThan(alpha, Vector<float>.Zero), Vector<float>.Zero,
                LaneMath.Select(Vector.GreaterThan(alpha, Vector<float>.One), Vector<float>.One, alpha));
            alpha.StoreUnsafe(ref Alpha[0], (nuint)i);
            (Vector.LoadUnsafe(ref Scale[0], (nuint)i) * (half + growth * Vector.SquareRoot(t))).StoreUnsafe(ref Size[0], (nuint)i);
        }
    }

    /// <summary>The world moved by <paramref name="offsetX"/> m.</summary>
    public void Rebase(float offsetX)
    {
        for (int i = 0; i < Count; i++)
        {
            X[i] += offsetX;
        }
    }

    /// <summary>One tick: every puff ages, rises and drifts with the wind; those past their life, those of a secondary
    /// ship not kept and those the sea has reached go.</summary>
    public void Step(Ocean ocean, float windX, bool keepSecondary)
    {
        int n = Count;
        if (n == 0)
        {
            return;
        }

        int lanes = Vector<float>.Count;
        var dt = new Vector<float>(Dt);
        var lift = new Vector<float>(1.4f);
        var slowing = new Vector<float>(0.45f);
        var drift = new Vector<float>(windX * 0.8f);
        var catchUp = new Vector<float>(MathF.Min(1f, 0.7f * Dt));
        var dropShip = new Vector<uint>(keepSecondary ? uint.MaxValue : 1u);
        var left = new Vector<float>(float.PositiveInfinity);
        var right = new Vector<float>(float.NegativeInfinity);
        for (int i = 0; i < n; i += lanes)
        {
            var age = Vector.LoadUnsafe(ref Age[0], (nuint)i) + dt;
            var life = Vector.LoadUnsafe(ref Life[0], (nuint)i);
            var vy = Vector.LoadUnsafe(ref Vy[0], (nuint)i);
            var vx = Vector.LoadUnsafe(ref Vx[0], (nuint)i);
            // Warm smoke rises and slows as it cools; the wind carries it along, a puff taking its speed within seconds.
            vy += (lift * Vector.Max(Vector<float>.Zero, Vector<float>.One - age / life) - slowing * vy) * dt;
            vx += (drift - vx) * catchUp;
            var x = Vector.LoadUnsafe(ref X[0], (nuint)i) + vx * dt;
            age.StoreUnsafe(ref Age[0], (nuint)i);
            vy.StoreUnsafe(ref Vy[0], (nuint)i);
            vx.StoreUnsafe(ref Vx[0], (nuint)i);
            x.StoreUnsafe(ref X[0], (nuint)i);
            (Vector.LoadUnsafe(ref Y[0], (nuint)i) + vy * dt).StoreUnsafe(ref Y[0], (nuint)i);
            (Vector.LoadUnsafe(ref Turn[0], (nuint)i) + Vector.LoadUnsafe(ref Spin[0], (nuint)i) * dt).StoreUnsafe(ref Turn[0], (nuint)i);
            var staying = Vector.LessThan(Vector.CreateSequence(i, 1), new Vector<int>(n))
                & ~Vector.GreaterThanOrEqual(age, life)
                & ~Vector.AsVectorInt32(Vector.Equals(Vector.LoadUnsafe(ref Ship[0], (nuint)i), dropShip));
            left = Vector.ConditionalSelect(staying & Vector.LessThan(x, left), x, left);
            right = Vector.ConditionalSelect(staying & Vector.GreaterThan(x, right), x, right);
        }

        // PERF: the sea is made ready once over the stretch the staying puffs span, and each is held to it: the table's
        // entries are the same whatever stretch was asked for, so each puff reads the height it read asking alone.
        float l = float.PositiveInfinity, r = float.NegativeInfinity;
        for (int k = 0; k < lanes; k++)
        {
            if (left[k] < l)
            {
                l = left[k];
            }

            if (right[k] > r)
            {
                r = right[k];
            }
        }

        float clear = float.NegativeInfinity;
        if (l <= r)
        {
            ocean.Ensure(l, r);
            // PERF: a puff a metre above the highest of the sea it flies over is not reached, whatever the rounding of
            // the sea under it; a vector of such puffs, none past its life or dropped, is passed over at once.
            clear = ocean.HighestEntry(l, r) + 1f;
        }

        var above = new Vector<float>(clear);
        // The puffs that stay keep their order; each unbroken run of them moves down at once.
        int kept = 0, run = 0;
        for (int v = 0; v < n; v += lanes)
        {
            nuint i = (nuint)v;
            var going = Vector.GreaterThanOrEqual(Vector.LoadUnsafe(ref Age[0], i), Vector.LoadUnsafe(ref Life[0], i))
                | Vector.AsVectorInt32(Vector.Equals(Vector.LoadUnsafe(ref Ship[0], i), dropShip))
                | ~Vector.GreaterThan(Vector.LoadUnsafe(ref Y[0], i), above);
            if (Vector.EqualsAll(going & Vector.LessThan(Vector.CreateSequence(v, 1), new Vector<int>(n)), Vector<int>.Zero))
            {
                continue;
            }

            for (int k = v, end = Math.Min(v + lanes, n); k < end; k++)
            {
                if (Age[k] >= Life[k] || (Ship[k] == 1 && !keepSecondary) || Y[k] < ocean.Sample(X[k]))
                {
                    MoveRun(run, k, kept);
                    kept += k - run;
                    run = k + 1;
                }
            }
        }

        MoveRun(run, n, kept);
        Count = kept + n - run;
    }

    /// <summary>Puffs [from, end) to the places from <paramref name="to"/> on (at or before <paramref name="from"/>).</summary>
    private void MoveRun(int from, int end, int to)
    {
        int length = end - from;
        if (to == from || length == 0)
        {
            return;
        }

        Array.Copy(Ship, from, Ship, to, length); Array.Copy(Group, from, Group, to, length);
        Array.Copy(X, from, X, to, length); Array.Copy(Y, from, Y, to, length);
        Array.Copy(Vx, from, Vx, to, length); Array.Copy(Vy, from, Vy, to, length);
        Array.Copy(Age, from, Age, to, length); Array.Copy(Life, from, Life, to, length);
        Array.Copy(Scale, from, Scale, to, length); Array.Copy(Seed, from, Seed, to, length);
        Array.Copy(Turn, from, Turn, to, length); Array.Copy(Spin, from, Spin, to, length);
    }
}
