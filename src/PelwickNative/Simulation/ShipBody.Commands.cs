namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Destroys the points within a radius (m); returns how many went.</summary>
    internal int DestroyWithin(float x, float y, float radius)
    {
        float r2 = radius * radius;
        int count = 0;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            if ((Flags[g] & PointFlags.Destroyed) != 0) continue;
            float dx = Px[g] - x, dy = Py[g] - y;
            if (dx * dx + dy * dy > r2) continue;
            DestroySlot(g);
            count++;
        }
        // The openness of what went counts from this tick's water on; the streams follow at the end of the tick.
        ApplyTouched();
        return count;
    }

    /// <summary>Changes the velocity of the points within a radius by up to (dvx, dvy) m/s, fading
    /// to nothing at the edge.</summary>
    internal void Impulse(float x, float y, float radius, float dvx, float dvy)
    {
        float r2 = radius * radius;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            float dx = Px[g] - x, dy = Py[g] - y, d2 = dx * dx + dy * dy;
            if (d2 > r2) continue;
            float f = 1f - MathF.Sqrt(d2) / radius;
            Vx[g] += dvx * f;
            Vy[g] += dvy * f;
        }
    }

    /// <summary>Adds an acceleration field (m/s²) over a radius for the coming tick.</summary>
    internal void ForceField(float x, float y, float radius, float ax, float ay)
    {
        float r2 = radius * radius;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            float dx = Px[g] - x, dy = Py[g] - y, d2 = dx * dx + dy * dy;
            if (d2 > r2) continue;
            float m = 1f / MathF.Max(InvMass[g], 1e-9f);
            Fx[g] += ax * m;
            Fy[g] += ay * m;
        }
    }

    /// <summary>Moves the whole ship by (dx, dy) metres, as when the world is recentred.</summary>
    internal void Translate(float dx, float dy)
    {
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            Px[g] += dx; Py[g] += dy;
        }
        _telemetry.BoundsMinX += dx; _telemetry.BoundsMaxX += dx;
    }

    /// <summary>Leaves every point at rest.</summary>
    internal void StopMotion()
    {
        Array.Clear(Vx, _firstSlot, _endSlot - _firstSlot);
        Array.Clear(Vy, _firstSlot, _endSlot - _firstSlot);
    }
}
