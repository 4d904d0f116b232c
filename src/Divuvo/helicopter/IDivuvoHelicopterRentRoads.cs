using Divuvo.Engine.Storage;
using Divuvo.Meta.Ads;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Helicopter;

/// <summary>
/// What the helicopter's rentals ask, each answered by its owner: the stored preferences and the rentals' clock, the
/// remote rent hours, the rewarded video and its policy, the analytics rows, and the guide whose offer a rent answers.
/// </summary>
internal interface IDivuvoHelicopterRentRoads
{
    Preferences? Preferences { get; }

    long RentNowSeconds { get; }

    DivuvoHelicopterRentConfig RentConfig { get; }

    /// <summary>Rentals are paid by a rewarded video (else granted at once).</summary>
    bool RentNeedsAd { get; }

    void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed);

    /// <summary>The rewarded videos' provider, for the analytics rows ("none" without one).</summary>
    string RewardedSource { get; }

    /// <summary>The interstitial policy's id, for the analytics rows.</summary>
    string AdPolicyId { get; }

    /// <summary>One analytics row of named values.</summary>
    void Row(string name, string[] keys, object[] values);

    /// <summary>The guide's helicopter offer is answered: a rent taken from it, or its dock closed without one.</summary>
    void DudazudNoteHeliAnswer(bool taken, string kindId);
}
