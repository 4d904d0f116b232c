using Divuvo.Meta.Ads;

namespace Divuvo.Docks;

/// <summary>What a rental flow needs of the rent window and the video: the window's states, the provider, real time.</summary>
internal interface IDivuvoRentWindowScene
{
    bool RentWindowOpen { get; }

    void RentWindowWaiting(bool waiting);

    void RentWindowBusy(bool busy);

    void RentWindowNotice(string text);

    /// <summary>Closes the window after a grant and lifts the veil from the dock under it.</summary>
    void CloseRentWindow();

    /// <summary>The window went by Later or Escape: the dock under it shows again.</summary>
    void RentWindowClosed();

    /// <summary>The rewarded-video provider, made when rentals need videos; none when there is none.</summary>
    IDivuvoRewardedAdProvider? EnsureRewardedAdProvider();

    /// <summary>Seconds of real time.</summary>
    double RealTime { get; }

    /// <summary>How long a rental may wait for its video to be ready, seconds.</summary>
    int RentWaitLimitSeconds { get; }
}
