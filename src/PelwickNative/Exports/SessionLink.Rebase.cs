using static Divuvo.Native.NativeApi;

namespace PelwickNative.Exports;

internal sealed partial class SessionLink
{
    // A recentre smaller than this leaves the world where it is.
    private const float MinimumRecentreMetres = 1f;

    private double _originX;
    private ulong _rebaseCount;

    /// <summary>Moves the world so the primary ship stands at x = 0 and publishes the moved state at once.</summary>
    public Result Recenter(out WorldRebaseState state)
    {
        // The centre of the published points: the telemetry's centre only moves with the next tick.
        float centre = MeanX(Core.Published.Primary.Positions);
        float offset = float.IsFinite(centre) ? -MathF.Round(centre) : 0f;
        if (MathF.Abs(offset) >= MinimumRecentreMetres && Core.RebaseAndPublish(offset))
        {
            _originX -= offset;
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
            OriginX = _originX,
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
