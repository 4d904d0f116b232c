using System.Numerics;
using Divuvo.Plane.Sky.Events;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>
/// The flying plane as the flocks see it in one frame: its picture grid's frame (<see cref="DivuvoPlaneFrame"/>) laid
/// on the body as it is drawn now. The axis runs from the frame's tail end to its nose end as drawn, up is a quarter
/// turn anticlockwise of it, and a cell is <see cref="Scale"/> metres; places on the plane (the engine's box, the
/// glass, the fin, the murmuration's hole) are the frame's cells, so they ride on the plane however it turns.
/// </summary>
internal struct DivuvoPlaneFlockPlane
{
    /// <summary>The frame is laid this frame.</summary>
    public bool Valid;

    /// <summary>The plane's cell tables.</summary>
    public DivuvoPlaneFrame? Frame;

    /// <summary>The axis's start on the body (the frame's <see cref="DivuvoPlaneFrame.AxisFrom"/>), the unit axis
    /// and up, the nose tip, the engine and the plane's centre and velocity, world.</summary>
    public Vector2 A, Axis, Up, Nose, Motor, Centre, Velocity;

    /// <summary>Metres per cell along the axis.</summary>
    public float Scale;

    public bool HasMotor;

    /// <summary>The present plane's length over the airliner's.</summary>
    public float Share;

    /// <summary>Where each point of the flying body is drawn, by point; NaN for points not on it.</summary>
    public Vector2[]? Points;

    public int PointCount;

    /// <summary>Which point sits in each cell of the picture.</summary>
    public DivuvoPlaneSkyGrid? Grid;

    /// <summary>The camera's centre and half extents, m.</summary>
    public Vector2 Cam;
    public float HalfW, HalfH;

    /// <summary>The sea's height at an x, when known.</summary>
    public Func<float, float?>? SeaAt;

    /// <summary>The cell of a world place.</summary>
    public readonly Vector2 Cell(Vector2 world)
    {
        Vector2 d = world - A;
        return Frame!.AxisFrom + (new Vector2(Vector2.Dot(d, Axis), Vector2.Dot(d, Up)) / Scale);
    }

    /// <summary>The world place of a cell.</summary>
    public readonly Vector2 World(Vector2 cell) =>
        A + (Axis * ((cell.X - Frame!.AxisFrom.X) * Scale)) + (Up * ((cell.Y - Frame.AxisFrom.Y) * Scale));

    /// <summary>Whether a cell lies in the engine's box.</summary>
    public readonly bool InMotor(Vector2 cell)
    {
        DivuvoPlaneFrame f = Frame!;
        return cell.X >= f.MotorX0 && cell.X <= f.MotorX1 && cell.Y >= f.MotorY0 && cell.Y <= f.MotorY1;
    }

    /// <summary>Whether a step between two cells passes through the engine's box.</summary>
    public readonly bool CrossesMotor(Vector2 from, Vector2 to)
    {
        DivuvoPlaneFrame f = Frame!;
        return DivuvoPlaneFlockRules.Crosses(from, to, new Vector2(f.MotorX0, f.MotorY0), new Vector2(f.MotorX1, f.MotorY1));
    }

    /// <summary>The zone a contact at a cell strikes: 0 skin, 1 glass, 2 nose, 3 fin (a motor contact is 0).</summary>
    public readonly int Zone(Vector2 cell, bool motor)
    {
        DivuvoPlaneFrame f = Frame!;
        return motor ? 0
            : cell.X >= f.GlassX0 && cell.X <= f.GlassX1 && cell.Y >= f.GlassY0 ? 1
            : cell.X >= f.NoseZoneX ? 2
            : cell.X < f.FinZoneX && cell.Y > f.FinZoneY ? 3 : 0;
    }

    public static string ZoneName(int zone) => zone switch { 1 => "glass", 2 => "nose", 3 => "fin", _ => "skin" };

    /// <summary>The nearest point of the flying body strictly within <paramref name="reach"/> of a place, among the
    /// points of the 3 × 3 cells round its cell; -1 none.</summary>
    public readonly int SkinNear(Vector2 world, Vector2 cell, float reach, out Vector2 at)
    {
        at = world;
        if (Points is not { } points || Grid is not { } grid)
        {
            return -1;
        }

        int c0 = (int)MathF.Round(cell.X - 0.5f, MidpointRounding.ToEven), r0 = (int)MathF.Round(cell.Y - 0.5f, MidpointRounding.ToEven);
        int best = -1;
        float d = reach * reach;
        for (int r = r0 - 1; r <= r0 + 1; r++)
        {
            for (int c = c0 - 1; c <= c0 + 1; c++)
            {
                int i = grid.PointAt(c, r);
                if (i < 0 || i >= PointCount || float.IsNaN(points[i].X))
                {
                    continue;
                }

                float e = Vector2.DistanceSquared(points[i], world);
                if (e < d)
                {
                    d = e;
                    best = i;
                }
            }
        }

        if (best >= 0)
        {
            at = points[best];
        }

        return best;
    }

    /// <summary>Whether a place lies more than <paramref name="margin"/> outside the view.</summary>
    public readonly bool OutOfView(Vector2 at, float margin) =>
        MathF.Abs(at.Y - Cam.Y) > HalfH + margin || MathF.Abs(at.X - Cam.X) > HalfW + margin;

    public readonly float? Sea(float x) => SeaAt?.Invoke(x);
}
