using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Host;

namespace Divuvo.Plane;

/// <summary>
/// Follows the world's recentring under a flying plane. The session now and then shifts its world origin along x to
/// keep its numbers small; what plane mode keeps in world coordinates outside the session (the trail, and whatever
/// else subscribes) must move by the same amount or it jumps away from the plane. A new session only adopts its
/// origin: nothing of the old world is carried into it.
/// </summary>
internal sealed class DivuvoPlaneRebase
{
    private ulong _session = ulong.MaxValue;
    private ulong _count;
    private double _origin;

    /// <summary>Shifts along x (m) to apply to plane-side world positions, raised once per recentring.</summary>
    public event Action<float>? Shifted;

    /// <summary>Recentrings followed in this game.</summary>
    public int Shifts { get; private set; }

    /// <summary>One frame of plane mode with the coherent snapshot.</summary>
    public void Frame(IDivuvoSnapshotView? snapshot)
    {
        if (snapshot is not null && Moved(snapshot.SessionId, snapshot.WorldRebaseCount, snapshot.WorldOriginX, out float offset))
        {
            Shifts++;
            Shifted?.Invoke(offset);
            Log.Info("DIVUVO_MVP_PLANE_REBASE offset=" + offset.ToString("0", CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Whether the world moved since the last reading of the same session, and by how much a world position
    /// must move to stay put (the old origin less the new). An offset of nothing or not a number is adopted unshifted.</summary>
    public bool Moved(ulong session, ulong count, double origin, out float offset)
    {
        offset = 0f;
        if (session != _session)
        {
            _session = session;
            _count = count;
            _origin = origin;
            return false;
        }

        if (count == _count)
        {
            return false;
        }

        offset = (float)(_origin - origin);
        _count = count;

        // A broken origin is not taken on: it would make every later shift not a number as well.
        if (double.IsFinite(origin) || !double.IsFinite(_origin))
        {
            _origin = origin;
        }

        return offset != 0f && float.IsFinite(offset);
    }
}
