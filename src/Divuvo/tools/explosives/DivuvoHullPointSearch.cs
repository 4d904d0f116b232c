using System.Numerics;

namespace Divuvo.Tools.Explosives;

/// <summary>
/// Where a blast's bomb or dent goes on the hull: the point of the ship that scores lowest. The sky bombs and the sea
/// mines pick their clear and side points this way, each with its own score.
/// </summary>
internal static class DivuvoHullPointSearch
{
    /// <summary>The member point with the lowest score (the first of equal ones); a score of +infinity or NaN leaves a
    /// point out. False, with <paramref name="at"/> at <paramref name="fallback"/>, when none is left.</summary>
    public static bool TryBest<TState>(IDivuvoToolWorld world, int ship, Vector2 fallback, TState state, Func<Vector2, TState, float> score,
        out Vector2 at, out int found)
    {
        int count = world.HullPoints(ship, out Vector2[] points, out bool[] member);
        return TryBest(points, member, count, fallback, state, score, out at, out found);
    }

    /// <summary>The same over the first <paramref name="count"/> points and their member marks.</summary>
    public static bool TryBest<TState>(Vector2[] points, bool[] member, int count, Vector2 fallback, TState state,
        Func<Vector2, TState, float> score, out Vector2 at, out int found)
    {
        at = fallback;
        found = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            if (!member[i])
            {
                continue;
            }

            float s = score(points[i], state);
            if (s < best)
            {
                best = s;
                at = points[i];
                found = i;
            }
        }

        return found >= 0;
    }
}
