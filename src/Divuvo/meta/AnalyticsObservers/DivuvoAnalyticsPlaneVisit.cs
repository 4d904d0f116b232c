namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// The record of a plane visit the analytics report when it ends: how plane mode was entered, the planes flown, the
/// plane in the air, the shares of the visit and the last hit. Its observer arrives with the plane visit's report;
/// until then the record holds its starting values.
/// </summary>
internal sealed class DivuvoAnalyticsPlaneVisit
{
    private readonly string _e16VisitAccess = "free";
    private readonly HashSet<string> _e16Planes = new(StringComparer.Ordinal);
    private readonly string _e16FlightPlane = "none";
    private readonly List<float> _e16Shares = new(16);
    private readonly float _e16HitKmh = -1f;
    private readonly double _e16HitAt = double.NaN;

    /// <summary>How plane mode was entered: "free" or "video".</summary>
    internal string VisitAccess => _e16VisitAccess;

    internal HashSet<string> Planes => _e16Planes;

    internal string FlightPlane => _e16FlightPlane;

    internal List<float> Shares => _e16Shares;

    internal float HitKmh => _e16HitKmh;

    internal double HitAt => _e16HitAt;
}
