using System.Numerics;

namespace Divuvo.Common;

/// <summary>
/// A small ring of points recently noted (x, y, time, set), so an effect seen in several frames' snapshots (a blast,
/// a bolt, a flash) is taken once. The floes, the fish and the crew dolls each keep their own rings and share these
/// two operations.
/// </summary>
public static class DivuvoRecentPoints
{
    /// <summary>True when a set entry no more than <paramref name="seconds"/> older than <paramref name="now"/> lies
    /// closer than <paramref name="distance"/> to (x, y).</summary>
    public static bool SeenRecently(ReadOnlySpan<Vector4> recent, float x, float y, double now, float distance, float seconds)
    {
        foreach (Vector4 e in recent)
        {
            if (e.W != 0f && now - e.Z <= seconds && Vector2.DistanceSquared(new Vector2(e.X, e.Y), new Vector2(x, y)) < distance * distance)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Writes (x, y, now, 1) into the slot one pass from slot 0 settles on: it moves to any later slot that is
    /// unset or older than the one chosen so far (so the last unset slot, or else the oldest).</summary>
    public static void Remember(Span<Vector4> recent, float x, float y, double now)
    {
        if (recent.IsEmpty)
        {
            return;
        }

        int chosen = 0;
        for (int i = 1; i < recent.Length; i++)
        {
            if (recent[i].W == 0f || recent[i].Z < recent[chosen].Z)
            {
                chosen = i;
            }
        }

        recent[chosen] = new Vector4(x, y, (float)now, 1f);
    }
}
