using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal sealed partial class SessionLink
{
    private ulong _rebaseCount;

    /// <summary>Recentrings so far: the origin revision a publication carries.</summary>
    public ulong RebaseCount => _rebaseCount;

    /// <summary>Moves the world so the named ship (0 the primary, 1 the secondary) stands at x = 0 (to within half a
    /// recentre step, the spacing of the floor's samples) and publishes the moved state at once.</summary>
    public Result Recenter(uint shipId, out WorldRebaseState state)
    {
        // The centre of the published points: the telemetry's centre only moves with the next tick.
        SimulationSnapshot published = Core.Published;
        ShipSnapshot ship = shipId != 0 && shipId < published.Ships.Length ? published.Ships[shipId] : published.Primary;
        float centre = MeanX(ship.Positions);
        int steps = float.IsFinite(centre) ? -(int)MathF.Round(centre / SimulationCore.RecentreStep) : 0;
        float offset = steps * SimulationCore.RecentreStep;
        if (steps != 0 && Core.RebaseAndPublish(steps))
        {
            Tools.Rebase(offset);
            _rebaseCount++;
            AfterPublish();
        }
        else
        {
            offset = 0f;
        }

        state = new WorldRebaseState
        {
            StructSize = 32,
            SchemaVersion = 1,
            OriginX = Core.WorldOriginX,
            RebaseCount = _rebaseCount,
            OffsetX = offset,
            RetiredGestureCount = 0,
        };
        return Result.Ok;
    }

    private static float MeanX(System.Numerics.Vector2[] positions)
    {
        double sum = 0;
        foreach (System.Numerics.Vector2 p in positions)
        {
            sum += p.X;
        }

        return positions.Length == 0 ? 0f : (float)(sum / positions.Length);
    }
}
