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
}
