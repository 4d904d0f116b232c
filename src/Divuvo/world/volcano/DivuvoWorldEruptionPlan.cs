namespace Divuvo.World;

/// <summary>
/// The arithmetic of an eruption's volley, apart from the host's state: which ship class a length falls in, where
/// along the ship the hits land, when each bomb leaves and which bombs hit. Pure functions; nothing is kept.
/// </summary>
public static class DivuvoWorldEruptionPlan
{
    /// <summary>Most bombs in one volley.</summary>
    public const int MostBombs = 16;

    /// <summary>Seconds as simulation ticks (64 a second), halves to even; 0 for a non-positive value and an
    /// endless count from a million seconds on.</summary>
    public static ulong WorldTicks(double seconds)
    {
        if (double.IsNaN(seconds) || seconds <= 0)
        {
            return 0;
        }
        if (seconds >= 1_000_000)
        {
            return ulong.MaxValue / 4;
        }
        return (ulong)Math.Round(seconds * 64.0, MidpointRounding.ToEven);
    }

    /// <summary>0 small, 1 middle, 2 large by ship length (m).</summary>
    public static int ShipClass(DivuvoWorldEruption eruption, float shipLength) =>
        shipLength < eruption.SmallLength ? 0 : shipLength < eruption.LargeLength ? 1 : 2;

    /// <summary>The entry clamped to 0..1 when it exists and is finite, else the fallback.</summary>
    public static float PlaceOf(float[]? values, int index, float fallback) =>
        values is not null && (uint)index < (uint)values.Length && float.IsFinite(values[index]) ? Math.Clamp(values[index], 0f, 1f) : fallback;

    /// <summary>The class's entry, the last for a class past the end; 0 for no values.</summary>
    public static int ClassValue(int[]? values, int shipClass) =>
        values is null || values.Length == 0 ? 0 : values[Math.Clamp(shipClass, 0, values.Length - 1)];

    /// <summary>Where the hits land along the ship (0 one end, 1 the other) for a draw <paramref name="v"/> in 0..1:
    /// the middle for a finishing eruption, near one of the ends when it spares the ship.</summary>
    public static float HitPlace(DivuvoWorldEruption eruption, bool finishing, float v)
    {
        v = Math.Clamp(v, 0f, 1f);
        if (finishing)
        {
            return Lerp(PlaceOf(eruption.FinishingPlace, 0, 0.38f), PlaceOf(eruption.FinishingPlace, 1, 0.62f), v);
        }
        float a = PlaceOf(eruption.SparingPlace, 0, 0.12f), b = PlaceOf(eruption.SparingPlace, 1, 0.22f);
        return v < 0.5f ? Lerp(a, b, Math.Clamp(2f * v, 0f, 1f)) : 1f - Lerp(a, b, Math.Clamp(2f * v - 1f, 0f, 1f));
    }

    /// <summary>Marks <paramref name="hits"/> of the first <paramref name="bombs"/> bombs: the last ones when finishing,
    /// spread from 45 % of the volley in 20 % steps when sparing; a taken bomb passes the hit to the next one.</summary>
    public static void MarkHits(Span<bool> marks, int bombs, int hits, bool finishing)
    {
        bombs = Math.Clamp(bombs, 0, marks.Length);
        marks[..bombs].Clear();
        if (bombs == 0)
        {
            return;
        }
        int last = bombs - 1;
        hits = Math.Clamp(hits, 0, bombs);
        for (int i = 0; i < hits; i++)
        {
            int at = finishing
                ? Math.Clamp(bombs - hits + i, 0, last)
                : Math.Clamp((int)Math.Round((0.2 * i + 0.45) * last, MidpointRounding.ToEven), 0, last);
            while (marks[at] && at < last)
            {
                at++;
            }
            marks[at] = true;
        }
    }

    /// <summary>The tick bomb <paramref name="index"/> of <paramref name="bombs"/> leaves, with a jitter draw r in 0..1.</summary>
    public static ulong BombTick(DivuvoWorldEruption eruption, ulong volleyTick, int index, int bombs, float r)
    {
        float slot = MathF.Max(eruption.VolleySeconds, 0.2f) / Math.Max(bombs, 1);
        return volleyTick + WorldTicks(slot * (index + 0.5f + (r - 0.5f) * 0.5f));
    }

    /// <summary>The heat (K) at a step of the rise.</summary>
    public static double HeatKelvinAt(DivuvoWorldHeat heat, int step)
    {
        int n = Math.Max(heat.RiseSteps, 1);
        double share = Math.Clamp(Math.Clamp(step, 0, n) / (double)n, 0.0, 1.0);
        return heat.StartKelvin + (heat.Kelvin - heat.StartKelvin) * share;
    }

    /// <summary>The heat step reached after <paramref name="elapsedSeconds"/>.</summary>
    public static int HeatStepAfter(DivuvoWorldHeat heat, double elapsedSeconds)
    {
        int n = Math.Max(heat.RiseSteps, 1);
        double step = Math.Floor(Math.Max(elapsedSeconds, 0) / Math.Max(heat.RiseSeconds, 0.1f) * n);
        return (int)Math.Clamp(step, 0, n);
    }

    /// <summary>Gesture id of a host-made world gesture: five ASCII tag bytes over bits 63..24, the session's low 16
    /// bits over 31..16 and the counter's over 15..0, OR-ed together (the tag's last byte shares bits 31..24).</summary>
    public static ulong GestureId(ulong tag40, ulong session, int counter) =>
        (tag40 << 24) | ((session & 0xFFFF) << 16) | ((ulong)counter & 0xFFFF);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
