using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>What the world features look up in the frame's snapshot: the floor's height under a point or a span, and a
/// ship's instance record.</summary>
internal static class DivuvoWorldSnapshotQueries
{
    /// <summary>The floor's height at a session x, NaN without a floor.</summary>
    public static float FloorYAt(IDivuvoSnapshotView snapshot, float x)
    {
        OceanFloorSlice[] slices = snapshot.OceanFloorSlices;
        if (slices is null || slices.Length == 0)
        {
            return float.NaN;
        }
        float span = snapshot.BuildInfo.WorldSpanX;
        float u = (x + span / 2f) / (span / slices.Length);
        int k = Math.Clamp((int)MathF.Floor(u), 0, slices.Length - 1);
        ref readonly OceanFloorSlice s = ref slices[k];
        return s.SiltY1 + Math.Clamp(u - k, 0f, 1f) * (s.SiltY2 - s.SiltY1);
    }

    /// <summary>The highest silt of the floor pieces that reach into [left, right], in session metres; with none there,
    /// the floor's height under the span's middle; NaN without a floor.</summary>
    public static float FloorHighestUnder(IDivuvoSnapshotView snapshot, float left, float right)
    {
        OceanFloorSlice[] slices = snapshot.OceanFloorSlices;
        int n = slices is null ? 0 : (int)Math.Min(snapshot.SnapshotInfo.OceanFloorSliceCount, (uint)slices.Length);
        if (n == 0)
        {
            return float.NaN;
        }
        float highest = float.NegativeInfinity;
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            ref readonly OceanFloorSlice slice = ref slices![i];
            if (slice.X2 >= left && slice.X1 <= right)
            {
                highest = MathF.Max(highest, MathF.Max(slice.SiltY1, slice.SiltY2));
                any = true;
            }
        }
        return any ? highest : FloorYAt(snapshot, (left + right) / 2f);
    }

    /// <summary>The instance record of an active ship in the snapshot.</summary>
    public static bool TryGetActiveShip(IDivuvoSnapshotView snapshot, uint shipId, out ShipInstanceInfo info)
    {
        ShipInstanceInfo[] infos = snapshot.ShipInstanceInfos;
        uint n = Math.Min(snapshot.ShipInstanceInfoCount, (uint)infos.Length);
        for (int i = 0; i < n; i++)
        {
            if (infos[i].ShipId == shipId && infos[i].Status == ShipInstanceStatus.Active)
            {
                info = infos[i];
                return true;
            }
        }

        info = default;
        return false;
    }
}
