using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of ads, analytics, consent and connectivity. Construction only stores them; the feature resets its own
    // fields when its episode, session or mode ends.

    /// <summary>One slot of the pool; its feature gives it its working fields.</summary>
    internal struct WaitingLoadTap
    {
    }

    internal string _adConfigDeviceTier = "unknown";
    internal Divuvo.Meta.Ads.DivuvoAdDenyReason _adsRestartDecision = Divuvo.Meta.Ads.DivuvoAdDenyReason.Disabled;
    internal string _adsRewardedPlacement = "ship_unlock";
    internal string _adsInterstitialPlacement = "restart";
    internal string _e16VisitAccess = "free";
    internal readonly HashSet<string> _e16Planes = new(StringComparer.Ordinal);
    internal string _e16FlightPlane = "none";
    internal readonly List<float> _e16Shares = new(16);
    internal readonly WaitingLoadTap[] _waitingLoadTaps = new WaitingLoadTap[16];
    internal readonly int[] _loadKindsSent = new int[3];
    internal int _adConfigAppliedVersion = int.MinValue;
    internal float _adsLastViewMs = -1f;
    internal long _analyticsAdsLifetime = -1;
    internal float _e16HitKmh = -1f;
    internal int _yardAdPointsLifetime = -1;
    internal double _adsLoadRequestedAt = double.NaN;
    internal double _adsRewardedLoadRequestedAt = double.NaN;
    internal double _adsRewardedShownAt = double.NaN;
    internal double _analyticsLastAdAt = double.NaN;
    internal double _e16HitAt = double.NaN;
}
