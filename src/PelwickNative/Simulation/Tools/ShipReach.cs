namespace PelwickNative.Simulation.Tools;

/// <summary>What a tool does to the live points of a ship within its reach. Every operation walks the points once
/// and returns how many it touched.</summary>
internal static class ShipReach
{
    public static bool IsLive(ShipBody ship, int g) => (ship.Flags[g] & PointFlags.Live) != 0 && (ship.Flags[g] & PointFlags.Destroyed) == 0;

    /// <summary>Whether slot <paramref name="g"/> is a live point no farther than √<paramref name="r2"/> from (x, y).</summary>
    public static bool InReach(ShipBody ship, int g, float x, float y, float r2)
    {
        float dx = ship.WorldX(g) - x, dy = ship.Py[g] - y;
        return IsLive(ship, g) && dx * dx + dy * dy <= r2;
    }

    public static int CountWithin(ShipBody ship, float x, float y, float radius)
    {
        float r2 = radius * radius;
        int n = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            if (InReach(ship, ship.SlotOf[p], x, y, r2))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Adds a velocity change that fades from full at the centre to nothing at the rim.</summary>
    public static int Push(ShipBody ship, float x, float y, float radius, float dvx, float dvy)
    {
        float r2 = radius * radius;
        int n = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            float dx = ship.WorldX(g) - x, dy = ship.Py[g] - y, d2 = dx * dx + dy * dy;
            if (!IsLive(ship, g) || d2 > r2)
            {
                continue;
            }

            float f = 1f - MathF.Sqrt(d2) / radius;
            ship.Vx[g] += dvx * f;
            ship.Vy[g] += dvy * f;
            n++;
        }

        if (n > 0)
        {
            ship.MarkPulledByField();
        }

        return n;
    }

    /// <summary>Pushes outwards from the centre (negative speed pulls inwards), optionally turning round it.</summary>
    public static int Radial(ShipBody ship, float x, float y, float radius, float outward, float around)
    {
        float r2 = radius * radius;
        int n = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            float dx = ship.WorldX(g) - x, dy = ship.Py[g] - y, d2 = dx * dx + dy * dy;
            if (!IsLive(ship, g) || d2 > r2 || d2 < 1e-6f)
            {
                continue;
            }

            float d = MathF.Sqrt(d2);
            // A field pulls each cell with a force: the speeds are those it gives a point carrying its water, and a
            // point that carries none (in the air) is as much lighter and moves the faster.
            float f = (1f - d / radius) * ship.CarriedMassShare(g);
            float ux = dx / d, uy = dy / d;
            ship.Vx[g] += (ux * outward - uy * around) * f;
            ship.Vy[g] += (uy * outward + ux * around) * f;
            n++;
        }

        if (n > 0)
        {
            ship.MarkPulledByField();
        }

        return n;
    }

    /// <summary>Moves the points within reach by the displacement.</summary>
    public static int Carry(ShipBody ship, float x, float y, float radius, float dx, float dy)
    {
        float r2 = radius * radius;
        int n = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            if (!InReach(ship, g, x, y, r2))
            {
                continue;
            }

            ship.Px[g] += dx;
            ship.Py[g] += dy;
            n++;
        }

        if (n > 0)
        {
            ship.MarkPulledByField();
        }

        return n;
    }

    /// <summary>Collects the points (by index) within reach into <paramref name="held"/>, cleared first.</summary>
    public static int Capture(ShipBody ship, float x, float y, float radius, List<int> held)
    {
        held.Clear();
        float r2 = radius * radius;
        for (int p = 0; p < ship.PointCount; p++)
        {
            if (InReach(ship, ship.SlotOf[p], x, y, r2))
            {
                held.Add(p);
            }
        }

        return held.Count;
    }

    /// <summary>Moves the held points still live by the displacement and stills them, so they go where the hand
    /// takes them and stay about where it holds them (a hand does not throw what it lets go of); answers how many were
    /// moved.</summary>
    public static int CarryHeld(ShipBody ship, List<int> held, float dx, float dy)
    {
        int n = 0;
        foreach (int p in held)
        {
            if (p >= ship.PointCount)
            {
                continue;
            }

            int g = ship.SlotOf[p];
            if (!IsLive(ship, g))
            {
                continue;
            }

            ship.Px[g] += dx;
            ship.Py[g] += dy;
            ship.Vx[g] = 0f;
            ship.Vy[g] = 0f;
            n++;
        }

        if (n > 0)
        {
            ship.MarkPulledByField();
        }

        return n;
    }

    /// <summary>Breaks the springs of every point within <paramref name="radius"/> of the segment; returns the springs broken.</summary>
    public static int CutAlong(ShipBody ship, float x0, float y0, float x1, float y1, float radius)
    {
        long before = ship.BrokenSpringCount;
        float r2 = radius * radius;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            if (IsLive(ship, g) && DistanceToSegmentSquared(ship.WorldX(g), ship.Py[g], x0, y0, x1, y1) <= r2)
            {
                for (int d = 0; d < 4; d++)
                {
                    ship.BreakSpring(d, g);
                }
            }
        }

        return (int)(ship.BrokenSpringCount - before);
    }

    /// <summary>Destroys every point within <paramref name="radius"/> of the segment.</summary>
    public static int DestroyAlong(ShipBody ship, float x0, float y0, float x1, float y1, float radius)
    {
        int n = 0;
        float r2 = radius * radius;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            if (IsLive(ship, g) && DistanceToSegmentSquared(ship.WorldX(g), ship.Py[g], x0, y0, x1, y1) <= r2)
            {
                ship.DestroySlot(g);
                n++;
            }
        }

        return n;
    }

    /// <summary>Takes water out of the points within reach; returns the water removed.</summary>
    public static float Drain(ShipBody ship, float x, float y, float radius, float share)
    {
        float r2 = radius * radius;
        float removed = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            if (!InReach(ship, g, x, y, r2))
            {
                continue;
            }

            float take = MathF.Min(ship.Water[g], share);
            ship.Water[g] -= take;
            removed += take;
        }

        return removed;
    }

    public static float TotalWater(ShipBody ship)
    {
        float total = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            total += ship.Water[ship.SlotOf[p]];
        }

        return total;
    }

    /// <summary>Undoes burning and soaking within reach and mends the broken springs whose ends are whole again:
    /// the restorer's work on the structure it can mend.</summary>
    public static int Mend(ShipBody ship, float x, float y, float radius, float ambient)
    {
        ship.RepairWithin(x, y, radius);
        float r2 = radius * radius;
        int n = 0;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            if (!InReach(ship, g, x, y, r2))
            {
                continue;
            }

            ship.Burnt[g] = 0;
            ship.Water[g] = 0;
            ship.Temperature[g] = ambient;
            ship.MarkHeated(g);
            ship.Flags[g] &= ~PointFlags.Burning;
            n++;
        }

        ship.ClearMendedDamage(x, y, radius);
        return n;
    }

    private static float DistanceToSegmentSquared(float px, float py, float x0, float y0, float x1, float y1)
    {
        float vx = x1 - x0, vy = y1 - y0;
        float len2 = vx * vx + vy * vy;
        float t = len2 > 1e-9f ? Math.Clamp(((px - x0) * vx + (py - y0) * vy) / len2, 0f, 1f) : 0f;
        float dx = px - (x0 + t * vx), dy = py - (y0 + t * vy);
        return dx * dx + dy * dy;
    }
}
