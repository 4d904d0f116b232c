using System.Numerics;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>The arithmetic of the plane's flocks, apart from any bird: which kind a flock is (by the altitude the
/// player is shown, the height over the sea, night, storm and the kinds seen lately), how it meets the plane's path,
/// how many birds it brings and how many the sky has room for, and whether a bird's step crosses the engine's box.</summary>
public static class DivuvoPlaneFlockRules
{
    public enum Kind : byte { Wedge = 0, Flutter = 1, Geese = 2, Gulls = 3, Murmur = 4, Raptors = 5 }

    public enum Meet : byte { Through = 0, Above = 1, Below = 2, Across = 3 }

    /// <summary>Birds the sky holds at most, and the pool's size (room past the cap for a murmuration's least).</summary>
    public const int BirdsMost = 300, BirdPool = 314;

    /// <summary>Shown altitudes, m: the sea band, the gulls' top, where eagles begin, the small birds' top, and the
    /// geese's top (and the flock ceiling, above which the tool sends its flock below the plane).</summary>
    public const float SeaBand = 140f, GullTop = 700f, EagleFrom = 1500f, SwiftTop = 3500f, GeeseTop = 7000f;

    /// <summary>The weights of the five kinds (flutter, geese, gulls, murmur, raptors) for a flock; the newest three
    /// kinds of <paramref name="recent"/> (oldest first) count 0, 0.25 and 0.5 of their weight while another kind has
    /// weight.</summary>
    public static void Weights(Span<float> w, float shown, float overSea, bool below, bool night, bool storm, ReadOnlySpan<Kind> recent)
    {
        w.Clear();
        if (below)
        {
            w[1] = 3f;
            w[4] = night ? 0f : 1.5f;
        }
        else
        {
            bool low = shown < SeaBand, calm = !storm && !night;
            w[2] = shown < GullTop ? (low ? 3f : 1.5f) * (storm ? 2f : 1f) * (night ? 0.4f : 1f) : 0f;
            w[3] = low && overSea < 80f && calm ? 3f : 0f;
            w[0] = shown < SwiftTop && calm ? (low ? 2.2f : 1.8f) : 0f;
            w[1] = shown < GeeseTop ? (low ? 2.2f : 3f) * (night ? 2f : 1f) : 0f;
            // No bird flies at or over the geese's top: the eagles' weight, which would otherwise hold on up there
            // for ever, stops with the others.
            w[4] = shown >= GeeseTop ? 0f : shown >= EagleFrom && calm ? 3.2f : shown >= 500f && !night ? 0.8f : 0f;
        }

        ReadOnlySpan<float> damp = [0f, 0.25f, 0.5f];
        for (int i = 0; i < 3 && i < recent.Length; i++)
        {
            int k = (int)recent[recent.Length - 1 - i] - 1;
            if ((uint)k >= 5)
            {
                continue;
            }

            float others = 0f;
            for (int j = 0; j < 5; j++)
            {
                others += j == k ? 0f : w[j];
            }

            if (others > 0.01f)
            {
                w[k] *= damp[i];
            }
        }
    }

    /// <summary>The kind for a draw <paramref name="r"/> in [0, 1) over the weights; geese when no kind has weight.</summary>
    public static Kind Pick(ReadOnlySpan<float> w, float r)
    {
        float total = 0f;
        for (int j = 0; j < 5; j++)
        {
            total += w[j];
        }

        if (total <= 0.01f)
        {
            return Kind.Geese;
        }

        float left = total * r;
        for (int j = 0; j < 5; j++)
        {
            left -= w[j];
            if (w[j] > 0f && left <= 0f)
            {
                return (Kind)(j + 1);
            }
        }

        for (int j = 4; j >= 1; j--)
        {
            if (w[j] > 0f)
            {
                return (Kind)(j + 1);
            }
        }

        return Kind.Geese;
    }

    /// <summary>How a flock of a kind meets the plane's path, for a draw <paramref name="a"/> in [0, 1).</summary>
    public static Meet MeetFor(Kind kind, float overSea, float a) => kind switch
    {
        Kind.Flutter => a < 0.45f ? Meet.Through : a < 0.8f ? Meet.Across : Meet.Above,
        Kind.Geese => a < 0.5f ? Meet.Through : a < 0.7f ? Meet.Across : a >= 0.85f && overSea > 34f ? Meet.Below : Meet.Above,
        Kind.Murmur => a < 0.55f ? Meet.Through : a >= 0.85f && overSea > 34f ? Meet.Above : Meet.Below,
        Kind.Raptors => a < 0.55f ? Meet.Through : a < 0.8f ? Meet.Above : Meet.Below,
        _ => a < 0.6f ? Meet.Through : a < 0.8f ? Meet.Above : overSea > 34f ? Meet.Below : Meet.Across,
    };

    /// <summary>The fewest birds a flock keeps when room is short.</summary>
    public static int Least(Kind kind) => kind switch
    {
        Kind.Geese => 9,
        Kind.Gulls => 4,
        Kind.Murmur => 40,
        Kind.Raptors => 2,
        _ => 4,
    };

    /// <summary>How many of <paramref name="want"/> birds a new flock brings when <paramref name="present"/> already
    /// fly (after strays and the oldest flock were sent off): all while the sky holds them, else what room is left
    /// but at least <paramref name="least"/>, and never more than the pool has free.</summary>
    public static int Room(int want, int least, int present)
    {
        want = Math.Max(0, want);
        int room = want + present <= BirdsMost ? want : Math.Max(Math.Min(least, want), Math.Min(want, BirdsMost - present));
        return Math.Clamp(room, 0, Math.Max(0, BirdPool - present));
    }

    /// <summary>Whether the step from <paramref name="from"/> to <paramref name="to"/> passes through the box (min,
    /// max corners), clipped in the Liang–Barsky way over the step's length.</summary>
    public static bool Crosses(Vector2 from, Vector2 to, Vector2 min, Vector2 max)
    {
        float t0 = 0f, t1 = 1f;
        float dx = to.X - from.X, dy = to.Y - from.Y;
        return Clip(-dx, from.X - min.X, ref t0, ref t1) && Clip(dx, max.X - from.X, ref t0, ref t1)
            && Clip(-dy, from.Y - min.Y, ref t0, ref t1) && Clip(dy, max.Y - from.Y, ref t0, ref t1);
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-6f)
        {
            return q >= 0f;
        }

        float r = q / p;
        if (p < 0f)
        {
            if (r > t1)
            {
                return false;
            }

            t0 = MathF.Max(t0, r);
        }
        else
        {
            if (r < t0)
            {
                return false;
            }

            t1 = MathF.Min(t1, r);
        }

        return true;
    }
}
