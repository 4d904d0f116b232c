using System.Numerics;

namespace Divuvo.Shipyard.View.Wheels;

/// <summary>What a paint tap on the drawn ship chooses. A finger is wider than a bell or a lantern, so the search
/// looks around the tap: a small part close by wins over the hull, the water, itself and any big part under the
/// finger; a part of middling size under the finger keeps the tap. Points are frame units.</summary>
public static class ShipyardWheelPick
{
    /// <summary>How far around the finger the search looks.</summary>
    public const float WReach = 26;

    /// <summary>How far a small part reaches to the finger.</summary>
    public const float WSmallReach = 16;

    /// <summary>Below this drawn area (square frame units) a part is small.</summary>
    public const float WSmallArea = 2000;

    /// <summary>From this drawn area up a part under the finger gives way to a small part close by.</summary>
    public const float WBigArea = 4800;

    /// <summary>What is seen at a point: a part index, -1 the hull, -2 nothing.</summary>
    public delegate int Seen(Vector2 p);

    /// <summary>The paint target of a tap at <paramref name="p"/>: a part index, -1 the hull (with the point of it
    /// that was found, for its zone), -2 nothing within reach.</summary>
    public static int PaintTarget(Vector2 p, Seen seen, Func<int, float> area, out Vector2 hullAt)
    {
        hullAt = p;
        int direct = seen(p);
        int near = -2, small = -2;
        float nearD = float.MaxValue, smallD = float.MaxValue, hullD = float.MaxValue;
        for (int dy = -26; dy <= 26; dy += 2)
        {
            for (int dx = -26; dx <= 26; dx += 2)
            {
                int d = dx * dx + dy * dy;
                if (d > WReach * WReach)
                {
                    continue;
                }

                Vector2 q = p + new Vector2(dx, dy);
                int what = seen(q);
                if (what == -2)
                {
                    continue;
                }

                if (what == -1)
                {
                    if (d < hullD)
                    {
                        hullD = d;
                        hullAt = q;
                    }

                    continue;
                }

                if (d < nearD)
                {
                    nearD = d;
                    near = what;
                }

                if (d <= WSmallReach * WSmallReach && d < smallD && area(what) < WSmallArea)
                {
                    smallD = d;
                    small = what;
                }
            }
        }

        if (small >= 0 && (direct < 0 || direct == small || area(direct) >= WBigArea))
        {
            return small;
        }

        if (direct >= 0)
        {
            return direct;
        }

        if (direct == -1)
        {
            hullAt = p;
            return -1;
        }

        return near >= 0 ? near : hullD < float.MaxValue ? -1 : -2;
    }
}
