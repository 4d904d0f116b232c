/*
 * Runs one rewarded video at a time through the ads facade and reports how it ended to the
 * callback given to Show. A non-null _onClosed marks a request in progress: Show sets it, Finish
 * clears it, and Update and the event handlers do nothing without it. The usual path is Show, the
 * shown event, the completed event, then the closed event, which picks Rewarded or Skipped. A
 * time-out, a failed show and OnDisable lead to the same Finish, so whichever comes first decides
 * the result.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;

namespace Divuvo.Meta.Ads;

/// <summary>Rewarded videos through the ads facade, where the advertising module exists. Each request is guarded by
/// two time-outs (20 s before the video shows, 300 s after) and ends in exactly one result.</summary>
public sealed class DivuvoTolvaneRewardedAdProvider : Behaviour, IDivuvoRewardedAdProvider
{
    public const float RequestTimeoutSeconds = 20f;
    public const float PresentTimeoutSeconds = 300f;
    /// <summary>
    /// The most one frame adds to the time-out clock. A 30 s stall counts as 0.25 s, so the 20 s
    /// limit takes at least 80 frames to reach.
    /// </summary>
    public const float MaxFrameSeconds = 0.25f;

    private Action<DivuvoRewardedAdResult>? _onClosed;
    private string _placement = "";
    private bool _rewardEarned;
    private bool _shown;
    private float _elapsed;
    private bool _subscribed;

    /// <summary>The facade the provider shows through; the process's own unless a test gives another.</summary>
    public DivuvoAdsFacade Ads { get; set; } = DivuvoAds.Shared;

    public string ProviderName => "tolvane";

    public bool IsReady => _onClosed is null && Ads.IsRewardedReady();

    public bool IsShowing => _onClosed is not null;

    public int QaShowCount { get; private set; }

    /// <summary>Whether a test holds the video back; the SDK's videos are never held.</summary>
    public bool QaHeld => false;

    public void Show(string? placement, Action<DivuvoRewardedAdResult> onClosed)
    {
        ArgumentNullException.ThrowIfNull(onClosed);
        // A second request is refused through its own callback, and the running one keeps its
        // state.
        if (_onClosed is not null)
        {
            onClosed(DivuvoRewardedAdResult.Unavailable);
            return;
        }

        _placement = placement ?? "";
        // The request is open before the facade is called, so an event raised inside that call
        // would already find it.
        _onClosed = onClosed;
        _rewardEarned = false;
        _shown = false;
        _elapsed = 0;
        if (Ads.TryShowRewarded(_placement))
        {
            QaShowCount++;
            Log.Info("DIVUVO_MVP_REWARDED_AD_SHOW provider=tolvane placement=" + _placement);
            return;
        }

        Ads.RequestRewardedLoad();
        Log.Info("DIVUVO_MVP_ADS rewarded_unavailable placement=" + _placement + " " + Ads.Describe());
        Finish(DivuvoRewardedAdResult.Unavailable, "not_ready");
    }

    protected override void OnEnable()
    {
        if (_subscribed)
        {
            return;
        }

        _subscribed = true;
        // OnDisable unsubscribes from the facade held at that moment, so Ads must not change in
        // between.
        Ads.Listen(AdEventHandlers, on: true);
    }

    private DivuvoAdEventHandlers AdEventHandlers => new()
    {
        RewardedShown = HandleShown,
        RewardedCompleted = HandleCompleted,
        RewardedClosed = HandleClosed,
        RewardedShowFailed = HandleShowFailed,
    };

    protected override void OnDisable()
    {
        if (!_subscribed)
        {
            return;
        }

        _subscribed = false;
        Ads.Listen(AdEventHandlers, on: false);
        Finish(DivuvoRewardedAdResult.Failed, "disabled");
    }

    protected override void Update()
    {
        if (_onClosed is null)
        {
            return;
        }

        _elapsed += Math.Min(App.Time.UnscaledDeltaTime, MaxFrameSeconds);
        // The shown event restarts the clock, so a video that took 12 s to appear still gets its
        // full 300 s.
        float limit = _shown ? PresentTimeoutSeconds : RequestTimeoutSeconds;
        if (_elapsed < limit)
        {
            return;
        }

        Log.Warning("DIVUVO_MVP_ADS rewarded_timeout placement=" + _placement + " shown=" + (_shown ? "1" : "0") + " seconds="
            + limit.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        // A reward already earned is still paid when the closed event never comes.
        Finish(_rewardEarned ? DivuvoRewardedAdResult.Rewarded : DivuvoRewardedAdResult.Failed, "timeout");
    }

    private void HandleShown()
    {
        if (_onClosed is not null)
        {
            _elapsed = 0;
            _shown = true;
        }
    }

    private void HandleCompleted()
    {
        if (_onClosed is not null)
        {
            // Only noted here; the result waits for the closed event or the time-out.
            _rewardEarned = true;
        }
    }

    private void HandleClosed()
    {
        if (_onClosed is not null)
        {
            Finish(_rewardEarned ? DivuvoRewardedAdResult.Rewarded : DivuvoRewardedAdResult.Skipped, "closed");
        }
    }

    private void HandleShowFailed(string error)
    {
        if (_onClosed is not null)
        {
            Finish(DivuvoRewardedAdResult.Failed, error);
        }
    }

    private void Finish(DivuvoRewardedAdResult result, string reason)
    {
        Action<DivuvoRewardedAdResult>? callback = _onClosed;
        if (callback is null)
        {
            return;
        }

        // Cleared before the callback runs, so the callback may call Show again and a late event
        // cannot end this request twice.
        _onClosed = null;
        _shown = false;
        _elapsed = 0;
        Log.Info("DIVUVO_MVP_REWARDED_AD_CLOSED provider=tolvane placement=" + _placement + " result="
            + result.ToString().ToLowerInvariant() + " reason=" + reason);
        try
        {
            callback(result);
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_MVP_ADS rewarded_callback_failed error=" + exception);
        }
    }
}
