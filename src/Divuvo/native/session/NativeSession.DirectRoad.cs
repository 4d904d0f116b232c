using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>The two calls input code makes on the library itself instead of on the session's copied snapshot: the
/// envelope of the state the library holds now, and the three points of one triangle in it, so a touch that must land
/// on the hull as it is now does not land on the hull as the last frame copied it.</summary>
internal interface INativeDirectRoad
{
    Result ReadLiveSnapshotInfo(out SnapshotInfo info);

    Result CopyTrianglePositions(ulong snapshotId, uint shipId, ulong definitionHash, ulong topologyRevision, uint positionCount,
        uint a, uint b, uint c, out Vec2 pa, out Vec2 pb, out Vec2 pc);
}

public sealed partial class NativeSession : INativeDirectRoad
{
    // The library's own state is reachable only on the owner thread, while no runtime owns the simulation and no
    // asynchronous tick is running.
    private bool MayCallDirectly =>
        !_disposed && _handle != 0 && !_runtimeTransportWasStarted && !HasAsyncWork && Environment.CurrentManagedThreadId == _ownerThreadId;

    unsafe Result INativeDirectRoad.ReadLiveSnapshotInfo(out SnapshotInfo info)
    {
        info = default;
        if (!MayCallDirectly)
        {
            return Result.InvalidState;
        }

        SnapshotInfo read = default;
        read.StructSize = 264;
        Result result = NativeApi.qzx_get_snapshot_info(_handle, &read);
        if (result == Result.Ok)
        {
            info = read;
        }

        return result;
    }

    unsafe Result INativeDirectRoad.CopyTrianglePositions(ulong snapshotId, uint shipId, ulong definitionHash, ulong topologyRevision,
        uint positionCount, uint a, uint b, uint c, out Vec2 pa, out Vec2 pb, out Vec2 pc)
    {
        pa = pb = pc = default;
        if (!MayCallDirectly)
        {
            return Result.InvalidState;
        }

        Vec2* three = stackalloc Vec2[3];
        Result result = NativeApi.qzx_copy_triangle_positions_for_ship(_handle, snapshotId, shipId, definitionHash, topologyRevision, positionCount,
            a, b, c, three);
        if (result == Result.Ok)
        {
            (pa, pb, pc) = (three[0], three[1], three[2]);
        }

        return result;
    }
}
