using PelwickNative.Materials;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Sea-level air, kg/m³.</summary>
    public const float AirDensity = 1.225f;

    /// <summary>Drag of a panel with the flow along its chord, and the share of the lift squared it adds as induced drag.</summary>
    private const float PanelDragZero = 0.02f, PanelInducedDrag = 0.05f;

    /// <summary>Over this many degrees past the stall the attached flow's lift gives way to a flat plate's.</summary>
    private const float StallFadeDegrees = 4f;

    /// <summary>Element indices of the wing and tail panels, and for each the elevator that turns it (−1: none).</summary>
    private int[] _airSurfaces = [];
    private int[] _airElevator = [];

    /// <summary>The ship has wing or tail panels: the air model runs for it.</summary>
    public bool HasAirSurfaces => _airSurfaces.Length > 0;

    /// <summary>The air's force on the panels in the last tick, N (lift and drag together).</summary>
    public float AirForceX { get; private set; }

    public float AirForceY { get; private set; }

    /// <summary>The push the engines delivered through their drives in the last tick, N: what bit, not what was ordered.</summary>
    public float DeliveredThrust { get; private set; }

    private void SetUpAir()
    {
        var surfaces = new List<int>();
        int firstElevator = -1;
        for (int i = 0; i < _elements.Length; i++)
        {
            if (_elements[i].Kind is ElectricalKind.Wing or ElectricalKind.Tailplane)
            {
                surfaces.Add(i);
            }
            else if (_elements[i].Kind == ElectricalKind.Elevator && firstElevator < 0)
            {
                firstElevator = i;
            }
        }

        _airSurfaces = surfaces.ToArray();
        _airElevator = new int[_airSurfaces.Length];
        for (int s = 0; s < _airSurfaces.Length; s++)
        {
            ref readonly var panel = ref _elements[_airSurfaces[s]];
            int elevator = -1;
            if (panel.Kind == ElectricalKind.Tailplane)
            {
                // A tail turns with the elevator of its own group, else the ship's first.
                elevator = firstElevator;
                for (int i = 0; i < _elements.Length; i++)
                {
                    if (_elements[i].Kind == ElectricalKind.Elevator && _elements[i].Group == panel.Group && panel.Group != 0)
                    {
                        elevator = i;
                        break;
                    }
                }
            }

            _airElevator[s] = elevator;
        }

        if (_airSurfaces.Length > 0)
        {
            WeighTheCabin();
        }
    }

    /// <summary>A winged craft moves with what its cabin and holds carry (floor, seats, stores, the air's share of the
    /// frames a design leaves out), and that weighs as much as it moves: carried as the water's inertia without weight,
    /// the holds made gravity pull the plane at 0.66 to 0.72 g, so a zoom climb on its speed went a third higher than
    /// its speed could pay for. The craft keeps its weight, and its mass lies over its points as its inertia did, so
    /// it flies level at the same speed and attitude, answers the air with the same balance, and falls at g; its
    /// cabin's spaces are then points like any other, carrying the sea about them only as deep as they lie in it.</summary>
    private void WeighTheCabin()
    {
        double weight = 0, inertia = 0;
        for (int g = _firstSlot; g < _endSlot; g++)
        {
            if (PointOf[g] < 0 || Live[g] <= 0f)
            {
                continue;
            }

            weight += SolidMass[g];
            inertia += SolidMass[g] + (_interiorMask[g] != 0f ? AddedMass : 0f);
        }

        if (inertia <= weight)
        {
            return;
        }

        float share = (float)(weight / inertia);
        for (int g = _firstSlot; g < _endSlot; g++)
        {
            if (PointOf[g] < 0 || Live[g] <= 0f)
            {
                continue;
            }

            bool cabin = _interiorMask[g] != 0f;
            SolidMass[g] = share * (SolidMass[g] + (cabin ? AddedMass : 0f));
            if (cabin)
            {
                _interiorMask[g] = 0f;
                Immersion[g] = Math.Clamp(-Py[g] / _cellSize + 0.5f, 0f, 1f);
            }

            SetMass(g);
        }
    }

    /// <summary>Lift and drag coefficients of a panel at an angle of attack (radians, any turn): below the stall the
    /// lift grows with the angle; past it the attached flow gives way over a few degrees to a flat plate's, which lifts
    /// far less, and the drag grows with the share of the panel standing across the flow.</summary>
    internal static (float Lift, float Drag) PanelCoefficients(float alpha, float liftSlope, float stallDegrees)
    {
        alpha = Wrap(alpha);
        float stall = stallDegrees * (MathF.PI / 180f);
        float size = MathF.Abs(alpha);
        float flat = 0.75f * MathF.Sin(2f * alpha);
        float lift;
        if (size <= stall)
        {
            lift = liftSlope * alpha;
        }
        else
        {
            float past = MathF.Min((size - stall) / (StallFadeDegrees * (MathF.PI / 180f)), 1f);
            lift = MathF.CopySign(liftSlope * stall, alpha) * (1f - past) + flat * past;
        }

        float across = MathF.Sin(alpha);
        return (lift, PanelDragZero + PanelInducedDrag * lift * lift + 1.2f * across * across);
    }

    private static float Wrap(float angle)
    {
        while (angle > MathF.PI)
        {
            angle -= 2f * MathF.PI;
        }

        while (angle <= -MathF.PI)
        {
            angle += 2f * MathF.PI;
        }

        return angle;
    }

    /// <summary>The air on the wing and tail panels: each lifts across the airflow it meets (its own motion through
    /// the wind, gusts and all) by its angle of attack and drags along it, the tail panels turned by their elevator.
    /// The force goes to the structure around the panel by mass, and the panel meets the air at that structure's mean
    /// motion, so one point's shiver does not steer the wing. Ships without panels never come here.</summary>
    /// <param name="windX">The wind at the ship, m/s.</param>
    private void ApplyAir(float windX)
    {
        var mats = _materials.Electrical;
        float sumX = 0f, sumY = 0f;
        for (int s = 0; s < _airSurfaces.Length; s++)
        {
            ref readonly var panel = ref _elements[_airSurfaces[s]];
            int g = panel.Slot;
            if ((Flags[g] & PointFlags.Destroyed) != 0)
            {
                continue;
            }

            float mass = 0f, px = 0f, py = 0f;
            for (int dy = -ThrustReach; dy <= ThrustReach; dy++)
            {
                for (int dx = -ThrustReach; dx <= ThrustReach; dx++)
                {
                    int n = g + dy * _stride + dx;
                    if (!Carries(n))
                    {
                        continue;
                    }

                    float m = 1f / InvMass[n];
                    mass += m;
                    px += m * Vx[n];
                    py += m * Vy[n];
                }
            }

            if (mass <= 0f)
            {
                continue;
            }

            float ux = px / mass - windX, uy = py / mass;
            float speed2 = ux * ux + uy * uy;
            // Under water the sea holds the panel, not the air.
            float dry = 1f - Math.Clamp((SurfaceY[g] - Py[g]) / _cellSize + 0.5f, 0f, 1f);
            if (speed2 < 1e-4f || dry <= 0f)
            {
                continue;
            }

            var (cx, cy) = ChordAt(g);
            ref readonly var m0 = ref mats[panel.Material];
            float alpha = MathF.Atan2(ux * cy - uy * cx, ux * cx + uy * cy) + m0.Incidence * (MathF.PI / 180f);
            int elevator = _airElevator[s];
            if (elevator >= 0 && (Flags[_elements[elevator].Slot] & PointFlags.Destroyed) == 0)
            {
                alpha -= _elements[elevator].Order * m0.Deflection * (MathF.PI / 180f);
            }

            var (lift, drag) = PanelCoefficients(alpha, m0.LiftSlope, m0.StallAngle);
            float speed = MathF.Sqrt(speed2);
            float q = 0.5f * AirDensity * speed2 * m0.Area * dry;
            float ex = ux / speed, ey = uy / speed;
            // Lift stands across the flow, drag lies against it.
            float fx = q * (-lift * ey - drag * ex);
            float fy = q * (lift * ex - drag * ey);
            sumX += fx;
            sumY += fy;
            for (int dy = -ThrustReach; dy <= ThrustReach; dy++)
            {
                for (int dx = -ThrustReach; dx <= ThrustReach; dx++)
                {
                    int n = g + dy * _stride + dx;
                    if (!Carries(n))
                    {
                        continue;
                    }

                    float share = 1f / InvMass[n] / mass;
                    Fx[n] += fx * share;
                    Fy[n] += fy * share;
                }
            }
        }

        AirForceX = sumX;
        AirForceY = sumY;
    }

    /// <summary>A live point of structure that can take a share of a force.</summary>
    private bool Carries(int g) =>
        g >= _firstSlot && g < _endSlot && (Flags[g] & (PointFlags.Live | PointFlags.Destroyed | PointFlags.Rope)) == PointFlags.Live;

    /// <summary>The chord of the panel at slot g as it lies now: along the line of its fore and aft neighbours while
    /// their springs hold, else the ship's own axis.</summary>
    private (float X, float Y) ChordAt(int g)
    {
        bool aft = K[0][g - 1] > 0f && Carries(g - 1);
        bool fore = K[0][g] > 0f && Carries(g + 1);
        int a = aft ? g - 1 : g, b = fore ? g + 1 : g;
        if (a == b)
        {
            return (_shipEastX, _shipEastY);
        }

        float x = Px[b] - Px[a], y = Py[b] - Py[a];
        float length = MathF.Sqrt(x * x + y * y);
        return length > 1e-6f ? (x / length, y / length) : (_shipEastX, _shipEastY);
    }
}
