namespace Divuvo.Meta.Ads;

/// <summary>The publisher SDK's advertising module as the facade uses it: six callbacks, availability per type and
/// placement, the two show calls, the loading switch and whether a video ad is on screen. A desktop has none.</summary>
public interface IDivuvoAdvertisingModule
{
    event Action<DivuvoAdAction>? LoadResult;
    event Action<DivuvoAdAction>? Opened;
    event Action<DivuvoAdAction>? Closed;
    event Action<DivuvoAdAction>? Clicked;
    event Action<DivuvoAdAction>? FullyWatched;

    /// <summary>May be raised on any thread.</summary>
    event Action<DivuvoAdAction>? Impression;

    bool IsAvailable(DivuvoAdType type, string placement);

    void ShowRewarded(string placement, Action<DivuvoAdResult> result);

    void ShowInterstitial(string placement, Action<DivuvoAdResult> result);

    void SetLoading(DivuvoAdType type, bool on);

    bool IsVideoShowing { get; }

    /// <summary>The consent platform's status: 1 not required, 2 required, 3 obtained.</summary>
    int ConsentStatus { get; }

    bool CanRequestAds { get; }

    /// <summary>The privacy-policy service can show its consent options form.</summary>
    bool ConsentFormAvailable { get; }

    event Action? ConsentFormShown;

    event Action? ConsentFormClosed;

    void ShowUpdateConsentForm();
}
