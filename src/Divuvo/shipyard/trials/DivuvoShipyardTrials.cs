using Divuvo.Engine.Logging;
using Divuvo.Meta.Ads;

namespace Divuvo.Shipyard.Trials;

/// <summary>
/// The yard's one rewarded video at a time, for an item of the yard (a fleet ship to rent, "fleet:" + its id). With
/// rentals free the item is granted at once; otherwise the video plays as soon as the provider is ready, waiting for
/// it at most the rentals' wait limit (<see cref="WaitLimitSeconds"/> unless the game gives its own) of real time (a frame counts at most a quarter second). Only a video
/// watched to the end says yes; a skipped, failed or never-loaded video, a second request while one is pending and a
/// missing provider say no, so nothing opens.
/// </summary>
public sealed class DivuvoShipyardTrials
{
    public const float WaitLimitSeconds = 10;
    public const string Placement = "shipyard_trial";

    private readonly Func<bool> _needsVideo;
    private readonly Func<IDivuvoRewardedAdProvider?> _provider;
    private readonly Action _requestLoad;
    private readonly Func<float> _waitLimit;
    private Action<bool>? _done;
    private string? _key;
    private double _wait = -1;

    /// <param name="needsVideo">Rentals need a video now (remote configuration).</param>
    /// <param name="provider">The rewarded-video provider, none when the build has no advert module.</param>
    /// <param name="requestLoad">Asks the advertising module to load a rewarded video.</param>
    /// <param name="waitLimit">The longest wait for a video to load, in seconds: the one the ship rentals wait.</param>
    public DivuvoShipyardTrials(Func<bool> needsVideo, Func<IDivuvoRewardedAdProvider?> provider, Action requestLoad, Func<float>? waitLimit = null)
    {
        _waitLimit = waitLimit ?? (static () => WaitLimitSeconds);
        _needsVideo = needsVideo;
        _provider = provider;
        _requestLoad = requestLoad;
    }

    /// <summary>Writes one of the game's runtime events (type, detail); a plain log line until the game binds it.</summary>
    public Action<string, string> RuntimeEvent { get; set; } = static (type, detail) => Log.Info(type + " " + detail);

    /// <summary>A video is asked for and has not answered.</summary>
    public bool Pending => _done is not null;

    /// <summary>Seconds waited for the video to load; negative when not waiting.</summary>
    public double Waited => _wait;

    /// <summary>A video for <paramref name="key"/>; <paramref name="done"/> hears the outcome exactly once, perhaps
    /// before this returns.</summary>
    public void Video(string key, Action<bool>? done)
    {
        if (done is null)
        {
            return;
        }

        if (_done is not null)
        {
            done(false);
            return;
        }

        if (!_needsVideo())
        {
            RuntimeEvent("SHIPYARD_TRIAL", "item=" + key + " video=0 ok=1");
            done(true);
            return;
        }

        if (_provider() is not { } provider)
        {
            done(false);
            return;
        }

        _done = done;
        _key = key;
        if (provider.IsReady && !provider.IsShowing)
        {
            Start(provider);
            return;
        }

        _wait = 0;
        _requestLoad();
    }

    /// <summary>Each frame, before the yard's other work: plays the video once it loaded, or gives up waiting.</summary>
    public void Frame(float unscaledSeconds)
    {
        if (_wait < 0 || _done is null)
        {
            return;
        }

        if (_provider() is { IsReady: true, IsShowing: false } provider)
        {
            Start(provider);
            return;
        }

        _wait += Math.Min(Math.Max(0, unscaledSeconds), 0.25f);
        if (_wait >= _waitLimit())
        {
            Finish(false, "not_loaded");
        }
    }

    private void Start(IDivuvoRewardedAdProvider provider)
    {
        _wait = -1;
        Log.Info("DIVUVO_SHIPYARD_TRIAL_VIDEO item=" + _key + " provider=" + provider.ProviderName);
        provider.Show(Placement, result =>
        {
            (bool watched, string reason) = VideoOutcome(result);
            Finish(watched, reason);
        });
    }

    /// <summary>How a trial ends after its video: watched only when rewarded, with the result's name in lower case.</summary>
    internal static (bool Watched, string Reason) VideoOutcome(DivuvoRewardedAdResult result) =>
        (result == DivuvoRewardedAdResult.Rewarded, result.ToString().ToLowerInvariant());

    /// <summary>Ends the pending video: only a watched one says yes.</summary>
    public void Finish(bool watched, string why)
    {
        Action<bool>? done = _done;
        string? key = _key;
        _done = null;
        _key = null;
        _wait = -1;
        RuntimeEvent("SHIPYARD_TRIAL", "item=" + key + " video=1 ok=" + (watched ? "1" : "0") + " result=" + why);
        try
        {
            done?.Invoke(watched);
        }
        catch (Exception e)
        {
            Log.Warning("Shipyard: a trial's answer failed (" + e.GetType().Name + ": " + e.Message + ")");
        }
    }

    /// <summary>The host goes: a pending caller is forgotten without an answer.</summary>
    public void Dispose()
    {
        _done = null;
        _key = null;
        _wait = -1;
    }
}
