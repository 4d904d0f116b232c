namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Destroys the points within a radius (m); returns how many went.</summary>
    internal int DestroyWithin(float x, float y, float radius)
    {
        float r2 = radius * radius;
        int count = 0;
        x = LocalX(x);
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            if ((Flags[g] & PointFlags.Destroyed) != 0) continue;
            float dx = Px[g] - x, dy = Py[g] - y;
            if (dx * dx + dy * dy > r2) continue;
            DestroySlot(g);
            count++;
        }
        if (_topologyDirty) RebuildTopology();
        return count;
    }

    /// <summary>Changes the velocity of the points within a radius by up to (dvx, dvy) m/s, fading
    /// to nothing at the edge.</summary>
    internal void Impulse(float x, float y, float radius, float dvx, float dvy)
    {
        float r2 = radius * radius;
        x = LocalX(x);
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
        x = LocalX(x);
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
        // Across the world the ship's origin moves; its points keep their own coordinates exactly.
        OriginX += dx;
        if (dy != 0f)
        {
            for (int p = 0; p < PointCount; p++) Py[SlotOf[p]] += dy;
        }
        _telemetry.BoundsMinX += dx; _telemetry.BoundsMaxX += dx;
        _telemetry.CentreX += dx;
    }

    private float _localCentreX;

    /// <summary>Keeps the ship's own origin near its middle as it sails: once the middle is more than
    /// <see cref="RebaseDistance"/> from it, the origin moves by whole metres (the points by the same, so
    /// nothing moves in the world).</summary>
    private void KeepOriginNear()
    {
        if (MathF.Abs(_localCentreX) <= RebaseDistance) return;
        float shift = MathF.Round(_localCentreX);
        for (int g = _firstSlot; g < _endSlot; g++) Px[g] -= shift;
        OriginX += shift;
        _localCentreX -= shift;
    }

    private const float RebaseDistance = 64f;

    /// <summary>Leaves every point at rest.</summary>
    internal void StopMotion()
    {
        Array.Clear(Vx, _firstSlot, _endSlot - _firstSlot);
        Array.Clear(Vy, _firstSlot, _endSlot - _firstSlot);
    }
}
