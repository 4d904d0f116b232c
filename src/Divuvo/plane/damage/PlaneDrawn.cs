using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>Where the plane's simulated points are drawn this frame, so its damage shows where the player sees it.</summary>
internal sealed class PlaneDrawn
{
    private readonly IDivuvoPlaneWorld? _world;
    private readonly DivuvoPlaneMode? _mode;

    public PlaneDrawn(IDivuvoPlaneWorld? world, DivuvoPlaneMode? mode)
    {
        _world = world;
        _mode = mode;
    }

    /// <summary>Where a simulated point is drawn: its presented position while that is a number and no farther than
    /// max(25 m, 0.35 × the plane's speed) from the simulated one, else the simulated one.</summary>
    public Vector2 At(ReadOnlySpan<ShipRenderVertex> points, int i)
    {
        var at = new Vector2(points[i].X, points[i].Y);
        ReadOnlySpan<Vector3> drawn = _world is null ? default : _world.DrawnPlanePoints;
        if ((uint)i < (uint)drawn.Length && float.IsFinite(drawn[i].X) && float.IsFinite(drawn[i].Y))
        {
            var d = new Vector2(drawn[i].X, drawn[i].Y);
            float lag = MathF.Max(25f, 0.35f * (_mode?.Velocity.Length() ?? 0f));
            if (Vector2.DistanceSquared(d, at) <= lag * lag)
            {
                return d;
            }
        }

        return at;
    }

    /// <summary>Pictures moved onto the drawn hull, and the x of the last one.</summary>
    public int PictureShifts { get; private set; }

    public float PictureShiftX { get; private set; }

    /// <summary>Moves a picture placed at a point of the simulated plane onto the hull as drawn: by how far the
    /// simulated vertex nearest it (within 4 m) is drawn from where it is simulated, when that is a number within 25 m.
    /// Without such a vertex the point stays.</summary>
    public bool PlanePictureOnDrawnHull(ReadOnlySpan<ShipRenderVertex> points, ref float x, ref float y)
    {
        const float Near = 4f, Far = 25f;
        int best = -1;
        float bestD = Near * Near;
        for (int i = 0; i < points.Length; i++)
        {
            if (float.IsNaN(points[i].X))
            {
                continue;
            }

            float dx = points[i].X - x, dy = points[i].Y - y, d = (dx * dx) + (dy * dy);
            if (d <= bestD && (best < 0 || d < bestD))
            {
                best = i;
                bestD = d;
            }
        }

        ReadOnlySpan<Vector3> drawn = _world is null ? default : _world.DrawnPlanePoints;
        if (best < 0 || best >= drawn.Length || !float.IsFinite(drawn[best].X) || !float.IsFinite(drawn[best].Y))
        {
            return false;
        }

        float ox = drawn[best].X - points[best].X, oy = drawn[best].Y - points[best].Y;
        if ((ox * ox) + (oy * oy) > Far * Far)
        {
            return false;
        }

        x += ox;
        y += oy;
        PictureShifts++;
        PictureShiftX = x;
        return true;
    }
}
