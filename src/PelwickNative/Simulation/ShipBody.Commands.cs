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
            if ((Flags[g] & PointFlags.Destroyed) != 0)
            {
                continue;
            }

            float dx = Px[g] - x, dy = Py[g] - y;
            if (dx * dx + dy * dy > r2)
            {
                continue;
            }

            DestroySlot(g);
            count++;
        }
        // The openness of what went counts from this tick's water on; the streams follow at the end of the tick.
        ApplyTouched();
        return count;
    }

    /// <summary>Momentum a blast of radius 1 m gives a cell face at its rim, N·s; it grows with the blast's
    /// size (a bigger charge) and falls with the square of the distance beyond the rim.</summary>
    private const float BlastImpulse = 930f;
    /// <summary>Fastest a blast throws anything, m/s.</summary>
    private const float BlastMaxThrow = 60f;
    /// <summary>Reach of a blast's push, in blast radii.</summary>
    private const float BlastReach = 4f;
    /// <summary>Breaking strain of a material whose springs part out to twice the blast radius (where the push
    /// is a quarter of the rim's): weaker material shatters farther out, stronger only nearer.</summary>
    private const float BlastShatterStrain = 0.012f;
    /// <summary>Heat a blast gives the structure at its centre, °C, fading to nothing at
    /// <see cref="BlastHeatReach"/> radii: what survives next to a charge is scorched and may catch fire.</summary>
    private const float BlastHeat = 600f;
    private const float BlastHeatReach = 2f;

    /// <summary>A charge going off at (x, y) with a blast radius (m): what lies within the radius is destroyed;
    /// around it every point takes a push outwards of momentum J = <see cref="BlastImpulse"/> × radius ×
    /// (radius / distance)², so light structure flies and heavy structure hardly moves; and the springs of a
    /// point part where (radius / distance)² × the shatter strain exceeds a quarter of its material's breaking strain;
    /// what is left within twice the radius is heated, most at the centre.
    /// Returns how many points were destroyed; <paramref name="broken"/> is how many springs parted.</summary>
    internal int Blast(float x, float y, float radius, out int broken)
    {
        broken = 0;
        if (!(radius > 0f) || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return 0;
        }

        int destroyed = DestroyWithin(x, y, radius);
        long before = BrokenSpringCount;
        float lx = LocalX(x);
        float reach2 = BlastReach * BlastReach * radius * radius, r2 = radius * radius;
        float rimImpulse = BlastImpulse * radius;
        // A structure weakened below its own strength is brittle: nothing in it yields to soak up the shock, so a
        // crack runs on from where it would have stopped, the farther the weaker (the shattered ring grows with
        // 1 / strength, not 1 / √strength), and past the reach of the push. At full strength or more the ring
        // is the plain one.
        float brittleness = _physics.BondStrength * MathF.Min(1f, _physics.BondStrength);
        bool brittle = _physics.BondStrength < 1f;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            if ((Flags[g] & PointFlags.Destroyed) != 0 || (Flags[g] & PointFlags.Live) == 0)
            {
                continue;
            }

            float dx = Px[g] - lx, dy = Py[g] - y, d2 = dx * dx + dy * dy;
            if ((d2 > reach2 && !brittle) || d2 < 1e-6f)
            {
                continue;
            }

            float falloff = r2 / MathF.Max(d2, r2);
            float shatterAt = 0.25f * _materials.Structural[MaterialOf[g]].Strength * brittleness;
            if (d2 > reach2)
            {
                // Beyond the push only a brittle structure still cracks.
                if (falloff * BlastShatterStrain > shatterAt)
                {
                    Shatter(g);
                }

                continue;
            }

            float d = MathF.Sqrt(d2);
            // The blast wave pushes the faces it reaches: a point with a whole cell between it and the charge is
            // covered by it and moves only as the structure in front of it carries it along.
            bool covered = FacesAway(g, -dx / d, -dy / d);
            // The blast drives the water and air about a point along with it: its momentum goes into the point and
            // the mass carried along, in the air as under water, so a light rig is thrown no farther above the
            // surface than below it.
            float carried = SolidMass[g] + MathF.Min(Water[g], 1f) * WaterCapacity[g] + AddedMass;
            float dv = covered ? 0f : MathF.Min(BlastMaxThrow, rimImpulse * falloff / carried);
            Vx[g] += dv * dx / d;
            Vy[g] += dv * dy / d;
            if (falloff * BlastShatterStrain > shatterAt)
            {
                Shatter(g);
            }
        }
        broken = (int)(BrokenSpringCount - before);
        Heat(x, y, BlastHeatReach * radius, BlastHeat);
        // The openness of what broke counts from this tick's water on; the streams follow at the end of the tick.
        ApplyTouched();
        return destroyed;
    }

    /// <summary>A strike that destroyed what lay within <paramref name="reach"/> (m) of (x, y) cracks a brittle
    /// structure (springs weakened below their full strength) beyond it: its shock, which the structure at full
    /// strength stops at the edge of what it destroyed, runs on out to reach / strength and parts every spring on the
    /// way. Nothing at full strength or more. Returns how many springs parted.</summary>
    internal int CrackAround(float x, float y, float reach)
    {
        float strength = _physics.BondStrength;
        if (!(strength < 1f) || !(reach > 0f) || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return 0;
        }

        long before = BrokenSpringCount;
        float lx = LocalX(x), outer = reach / MathF.Max(strength, 0.01f), outer2 = outer * outer;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            if ((Flags[g] & PointFlags.Destroyed) != 0 || (Flags[g] & PointFlags.Live) == 0)
            {
                continue;
            }

            float dx = Px[g] - lx, dy = Py[g] - y;
            if (dx * dx + dy * dy <= outer2)
            {
                Shatter(g);
            }
        }

        ApplyTouched();
        return (int)(BrokenSpringCount - before);
    }

    /// <summary>Parts every spring of slot g.</summary>
    private void Shatter(int g)
    {
        for (int k = 0; k < 4; k++)
        {
            BreakSpring(k, g);
            BreakSpring(k, g - _offset[k]);
        }
    }

    /// <summary>Whether the neighbour cell of slot g in the direction (ux, uy) (a unit vector, to the nearest of the
    /// eight) holds a whole point.</summary>
    private bool FacesAway(int g, float ux, float uy)
    {
        const float Diagonal = 0.38268343f; // sin 22.5°
        int sx = ux > Diagonal ? 1 : ux < -Diagonal ? -1 : 0, sy = uy > Diagonal ? 1 : uy < -Diagonal ? -1 : 0;
        int n = g + sx + sy * _stride;
        return MaterialOf[n] >= 0 && (Flags[n] & PointFlags.Destroyed) == 0 && Live[n] > 0f;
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
            if (d2 > r2)
            {
                continue;
            }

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
            if (d2 > r2)
            {
                continue;
            }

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
            for (int p = 0; p < PointCount; p++)
            {
                Py[SlotOf[p]] += dy;
            }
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
        if (MathF.Abs(_localCentreX) <= RebaseDistance)
        {
            return;
        }

        float shift = MathF.Round(_localCentreX);
        for (int g = _firstSlot; g < _endSlot; g++)
        {
            Px[g] -= shift;
        }

        OriginX += shift;
        _localCentreX -= shift;
    }

    private const float RebaseDistance = 64f;

    /// <summary>Leaves every point at rest.</summary>
    /// <summary>Every point of the ship moves with the one velocity, m/s: the ship is thrown whole.</summary>
    internal void SetMotion(float vx, float vy)
    {
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            Vx[g] = vx;
            Vy[g] = vy;
        }
    }

    internal void StopMotion()
    {
        Array.Clear(Vx, _firstSlot, _endSlot - _firstSlot);
        Array.Clear(Vy, _firstSlot, _endSlot - _firstSlot);
    }
}
