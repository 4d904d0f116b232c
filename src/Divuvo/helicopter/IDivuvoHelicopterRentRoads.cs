using Divuvo.Engine.Storage;
using Divuvo.Engine.UI.Graphics;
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

    /// <summary>Seconds of real time.</summary>
    double RealTime => 0;

    /// <summary>The shared rent window may open now: it is not open, no other window, video, ad or consent question
    /// stands over the game, and the game runs.</summary>
    bool RentWindowMayOpen => false;

    /// <summary>The rent window was built for the HUD now shown.</summary>
    bool RentWindowBuilt => false;

    bool RentWindowOpen => false;

    /// <summary>The rent window is open on a helicopter.</summary>
    bool HelicopterRentWindowOpen => false;

    /// <summary>Opens the rent window on a helicopter, its picture the painted one when the resource has none.</summary>
    void OpenHelicopterRentWindow(string pictureResource, UiSprite? picture, string name, long seconds, bool withAd, Action onRent, Action onLater,
        string offerAdKey, string offerFreeKey)
    {
    }

    void RentWindowWaiting(bool waiting)
    {
    }

    /// <summary>Hands each rewarded video's load error to <paramref name="failed"/> from now on, or (null) no more.</summary>
    void ListenRewardedLoadFailures(Action<string>? failed)
    {
    }

    void RentWindowBusy(bool busy)
    {
    }

    void RentWindowNotice(string text)
    {
    }

    /// <summary>Closes the rent window (a grant, a game gone under it).</summary>
    void CloseRentWindow()
    {
    }

    /// <summary>The window closed itself (Later, Escape).</summary>
    void RentWindowClosed()
    {
    }

    /// <summary>The rewarded-video provider, made when rentals need videos.</summary>
    IDivuvoRewardedAdProvider? EnsureRewardedAdProvider() => null;

    /// <summary>The provider as it is, none before it was made.</summary>
    IDivuvoRewardedAdProvider? RewardedProvider => null;

    /// <summary>A ship rental's video or a restart offer's video is awaited or plays.</summary>
    bool OtherRentVideoPending => false;

    bool Suspended => false;

    /// <summary>The game runs or waits with a native session (not its error state).</summary>
    bool SessionAlive => true;

    string AppStateName => "Running";

    /// <summary>The ads module's state, for the logs.</summary>
    string AdsStateName => "none";

    /// <summary>The ads hear a rental's wait for its video ended without one.</summary>
    void AdWaitEnded(string reason, long waitMs, string placement)
    {
    }

    /// <summary>The ads hear that a rewarded video could not show.</summary>
    void RewardedShowFailed(string reason)
    {
    }

    /// <summary>The reward cue of a rent paid by a video.</summary>
    void RentReward(string content, string id)
    {
    }

    /// <summary>One runtime event line (a surface opened or closed).</summary>
    void RuntimeEvent(string name, string detail)
    {
    }

    /// <summary>Every gesture on the world is let go.</summary>
    void CancelInputGestures()
    {
    }

    /// <summary>The ads as they stand for a restart's interstitial (none in the build without an answer).</summary>
    DivuvoHelicopterAdFacts RestartAdFacts => new(false, false, "none", 0, 0, 0, false, false, false, "none");

    /// <summary>The restart's "ad_opportunity" row.</summary>
    void RestartAdOpportunity(string verdict, string policyId)
    {
    }

    /// <summary>Shows the restart's interstitial; true when it shows.</summary>
    bool ShowRestartInterstitial() => false;

    /// <summary>Every HUD surface closes.</summary>
    void CloseHudSurfaces()
    {
    }

    /// <summary>The next tool pick counts as made from <paramref name="source"/> in the tool-select analytics.</summary>
    void NameToolSelectSource(string source)
    {
    }

    /// <summary>The settings sheet closes when it is up.</summary>
    void CloseSettingsSheet()
    {
    }

    /// <summary>The HUD's first-use hint goes for good (a tap on the helicopter's button counts as the player having
    /// found their way round).</summary>
    void DismissFirstUseHint()
    {
    }
}
