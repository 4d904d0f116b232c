using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;

namespace Divuvo.Meta.Ads;

/// <summary>What the ads flow needs of the host: the app and the object the video providers sit on, the clocks,
/// whether the game may change its ad rule now, the world rent it tells the rent path, the analytics it writes and
/// the connectivity handler it hooks. The host answers each member in one line.</summary>
internal interface IDivuvoAdsFlowHost
{
    /// <summary>The object the rewarded-video providers are components of.</summary>
    GameObject ProviderObject { get; }

    /// <summary>The phone services run at all (a scene switch).</summary>
    bool ServicesEnabled { get; }

    /// <summary>A ship plays with nothing in its way: running, a session, no sliced load and no restart asked.</summary>
    bool ShipPlaysQuietly { get; }

    /// <summary>The loading screen is up or the game is not running yet.</summary>
    bool Loading { get; }

    /// <summary>The application is being paused.</summary>
    bool PauseRequested { get; }

    /// <summary>A world rent waits for its video.</summary>
    bool WorldRentPendingAd { get; }

    /// <summary>The world rent's switch and hours from the rent path; true when they changed.</summary>
    bool ApplyWorldRentRules(bool worldRent, int hours);

    /// <summary>The network came back.</summary>
    void ConnectivityOnBecameOnline();
}
