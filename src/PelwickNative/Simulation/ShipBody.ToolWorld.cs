namespace PelwickNative.Simulation;

// The lamp's light and the lift fields' lift on this ship's points.
public sealed partial class ShipBody
{
    private bool _lampLit;
    private readonly int[] _builtMaterial = [];

    /// <summary>The player's lamp, set by the core before every tick.</summary>
    internal LampSpot Lamp;

    /// <summary>After the electrical pass has lit the ship's own lamps: the player's lamp adds its light, and
    /// points it lit last tick go dark again once it has moved on or gone out.</summary>
    private void UpdateLampLight()
    {
        ref readonly ShipTelemetry t = ref _telemetry;
        bool reaches = Lamp.On && t.BoundsMaxX >= Lamp.X - Lamp.Reach && t.BoundsMinX <= Lamp.X + Lamp.Reach
            && t.BoundsMaxY >= Lamp.Y - Lamp.Reach && t.BoundsMinY <= Lamp.Y + Lamp.Reach;
        if (!reaches && !_lampLit)
        {
            return;
        }

        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            // The electrical pass has just set its elements' light; every other point carries only the lamp's.
            float own = _elementOfSlot.Length > g && _elementOfSlot[g] >= 0 ? Light[g] : 0f;
            Light[g] = MathF.Max(own, Lamp.LightAt(WorldX(g), Py[g]));
        }

        _lampLit = reaches;
    }

    /// <summary>Bears up the live points within <paramref name="halfWidth"/> of the field's beam by up to
    /// <paramref name="lift"/> m/s this tick, fading to nothing at the beam's edge, and calms their motion a little.</summary>
    internal int LiftAlong(in LiftField field, float halfWidth, float lift, float damping)
    {
        float r2 = halfWidth * halfWidth;
        float minX = MathF.Min(field.StartX, field.EndX) - halfWidth, maxX = MathF.Max(field.StartX, field.EndX) + halfWidth;
        float minY = MathF.Min(field.StartY, field.EndY) - halfWidth, maxY = MathF.Max(field.StartY, field.EndY) + halfWidth;
        ref readonly ShipTelemetry t = ref _telemetry;
        if (t.BoundsMaxX < minX || t.BoundsMinX > maxX || t.BoundsMaxY < minY || t.BoundsMinY > maxY)
        {
            return 0;
        }

        int n = 0;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            float x = WorldX(g), y = Py[g];
            if ((Flags[g] & PointFlags.Live) == 0 || x < minX || x > maxX || y < minY || y > maxY)
            {
                continue;
            }

            float d2 = field.DistanceSquared(x, y);
            if (d2 > r2)
            {
                continue;
            }

            float f = 1f - MathF.Sqrt(d2) / halfWidth;
            float keep = 1f - damping * f;
            Vx[g] *= keep;
            Vy[g] = Vy[g] * keep + lift * f;
            n++;
        }

        if (n > 0)
        {
            MarkPulledByField();
        }

        return n;
    }

    /// <summary>
    /// Draws a ship that lies wholly clear of a field's beam towards it: on each axis on which the beam lies beside the
    /// ship's centre of mass (beyond the beam's ends across, above or below it), every live point gains up to
    /// <paramref name="accel"/> × dt that way this tick while its speed that way is below <paramref name="maxSpeed"/>,
    /// fading out over the last quarter of <paramref name="reach"/> from the beam. The whole hull moves as one, so a
    /// field deep under the keel drags the ship down, one beyond a drop-off draws it over the edge too, and one above it
    /// draws it up, without squeezing it. A ship the beam crosses is only borne up (<see cref="LiftAlong"/>).
    /// </summary>
    internal int DrawTowards(in LiftField field, float halfWidth, float reach, float accel, float maxSpeed)
    {
        ref readonly ShipTelemetry t = ref _telemetry;
        float minX = MathF.Min(field.StartX, field.EndX) - halfWidth, maxX = MathF.Max(field.StartX, field.EndX) + halfWidth;
        float minY = MathF.Min(field.StartY, field.EndY) - halfWidth, maxY = MathF.Max(field.StartY, field.EndY) + halfWidth;
        bool crossed = t.BoundsMaxX >= minX && t.BoundsMinX <= maxX && t.BoundsMaxY >= minY && t.BoundsMinY <= maxY;
        if (crossed || !(t.BoundsMaxX >= t.BoundsMinX))
        {
            return 0;
        }

        // Drawn from its centre of mass: a piece blown or broken off and thrown far moves the bounds' middle by half
        // its flight, and once that lay beyond the reach the pull stopped on the whole ship.
        float cx = t.CentreX, cy = t.CentreY;
        float vx = field.EndX - field.StartX, vy = field.EndY - field.StartY;
        float len2 = vx * vx + vy * vy;
        float k = len2 > 1e-9f ? Math.Clamp(((cx - field.StartX) * vx + (cy - field.StartY) * vy) / len2, 0f, 1f) : 0f;
        float dx = field.StartX + k * vx - cx, dy = field.StartY + k * vy - cy;
        float distance = MathF.Sqrt(dx * dx + dy * dy);
        if (!(distance > 1e-3f) || distance >= reach)
        {
            return 0;
        }

        float gain = accel * Math.Clamp((reach - distance) / (0.25f * reach), 0f, 1f);
        // An axis on which the centre already lies within the beam's span takes no pull.
        float sx = MathF.Abs(dx) > 0.5f ? MathF.Sign(dx) : 0f, sy = MathF.Abs(dy) > 0.5f ? MathF.Sign(dy) : 0f;
        // The speed limit is the ship's, not each point's: every point gains the same, so a hull that rolls or flexes
        // as it is drawn is not evened out (its faster points held back while the slower ones are hurried on).
        float gx = sx * MathF.Max(0f, MathF.Min(gain, maxSpeed - sx * t.MeanVelocityX));
        float gy = sy * MathF.Max(0f, MathF.Min(gain, maxSpeed - sy * t.MeanVelocityY));
        int n = 0;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            if ((Flags[g] & PointFlags.Live) == 0)
            {
                continue;
            }

            Vx[g] += gx;
            Vy[g] += gy;
            n++;
        }

        return n;
    }

    /// <summary>Adds the same velocity (m/s) to every live point: a pull on the whole body, such as a tow's chain,
    /// that moves the ship without bending it.</summary>
    internal void Pull(float dvx, float dvy)
    {
        if (!float.IsFinite(dvx) || !float.IsFinite(dvy))
        {
            return;
        }

        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            if ((Flags[g] & PointFlags.Live) != 0)
            {
                Vx[g] += dvx;
                Vy[g] += dvy;
            }
        }
    }

    /// <summary>Whether the ship stands as it was built: no point destroyed, burning or burnt to ash, every spring
    /// and rope of the design holding at its built stiffness.</summary>
    internal bool IsAsBuilt()
    {
        for (int g = _firstSlot; g < _endSlot; g++)
        {
            PointFlags f = Flags[g];
            if ((f & PointFlags.Live) == 0)
            {
                continue;
            }

            if ((f & (PointFlags.Destroyed | PointFlags.Burning)) != 0 || MaterialOf[g] != _builtMaterial[g])
            {
                return false;
            }
        }

        for (int d = 0; d < K.Length; d++)
        {
            if (!K[d].AsSpan(_firstSlot, _endSlot - _firstSlot).SequenceEqual(_builtK[d].AsSpan(_firstSlot, _endSlot - _firstSlot)))
            {
                return false;
            }
        }

        foreach (ref readonly RopeSpring rope in _ropeSprings.AsSpan())
        {
            if (!rope.Active)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Points whose every spring holds as built again lose their damage marks, and water passes them
    /// only as far as their material lets it.</summary>
    internal void ClearMendedDamage(float x, float y, float radius)
    {
        float r2 = radius * radius;
        bool changed = false;
        for (int p = 0; p < PointCount; p++)
        {
            int g = SlotOf[p];
            PointFlags f = Flags[g];
            float dx = WorldX(g) - x, dy = Py[g] - y;
            if ((f & PointFlags.Damaged) == 0 || (f & (PointFlags.Destroyed | PointFlags.Rope)) != 0 || dx * dx + dy * dy > r2 || !SpringsAsBuilt(g))
            {
                continue;
            }

            bool watertight = _materials.Structural[MaterialOf[g]].Watertight;
            Flags[g] = (f & ~(PointFlags.Damaged | PointFlags.Permeable)) | (watertight ? PointFlags.None : PointFlags.Permeable);
            Touch(g);
            changed = true;
        }

        if (changed)
        {
            // The damage count is part of the streams' refresh.
            _streamsDirty = true;
        }
    }

    private bool SpringsAsBuilt(int g)
    {
        for (int d = 0; d < 4; d++)
        {
            if (K[d][g] != _builtK[d][g] || K[d][g - _offset[d]] != _builtK[d][g - _offset[d]])
            {
                return false;
            }
        }

        return true;
    }
}
