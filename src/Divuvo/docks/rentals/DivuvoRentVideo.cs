using Divuvo.Engine.Logging;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;

namespace Divuvo.Docks;

/// <summary>
/// The video half of a rental from the rent window: Rent waits for the rewarded video to be ready (up to the wait
/// limit), plays it with the window busy, and grants only a video watched to the end. A skipped video, one that
/// failed or never loaded, and a wait given up grant nothing; the window stays for another try, saying why (skipped,
/// or the video could not play).
/// </summary>
internal sealed class DivuvoRentVideo
{
    private readonly string _content;
    private readonly string _placement;
    private readonly string _log;
    private readonly IDivuvoRentVideoScene _scene;
    private readonly DivuvoRentVideoWait _wait;
    private bool _showing;
    private string _pendingId = string.Empty;
    private int _rents;
    private Action<string>? _granted;
    private Action? _failed;

    /// <param name="content">What is rented ("ship", "world"): the log's key and the analytics row's content type.</param>
    /// <param name="placement">The video's placement ("ship_unlock", "world_unlock").</param>
    /// <param name="log">The start of the flow's log lines ("DIVUVO_WORLD_RENT").</param>
    /// <param name="waitLog">The start of its wait's log line ("DIVUVO_MVP_WORLD_RENT").</param>
    public DivuvoRentVideo(string content, string placement, string log, string waitLog, IDivuvoRentVideoScene scene)
    {
        _content = content;
        _placement = placement;
        _log = log;
        _scene = scene;
        _wait = new DivuvoRentVideoWait(waitLog, content, () => _scene.RealTime, () => _scene.RentWaitLimitSeconds);
    }

    /// <summary>Waiting for the video, or the video plays.</summary>
    public bool Pending => _wait.Waiting || _showing;

    public DivuvoRentVideoWait Wait => _wait;

    /// <summary>Rent was pressed for <paramref name="id"/>: the wait begins; <paramref name="granted"/> hears a watched
    /// video, <paramref name="failed"/> a video that could not play.</summary>
    public void Ask(string id, int rents, Action<string> granted, Action? failed = null)
    {
        if (Pending)
        {
            return;
        }

        _pendingId = id;
        _rents = rents;
        _granted = granted;
        _failed = failed;
        Log.Info(_log + " ask " + _content + "=" + id + " rents=" + rents);
        _wait.Begin(id);
        _scene.RentWindowWaiting(true);
        Update();
    }

    /// <summary>Once a frame: the wait looks at the provider, plays the video once it is ready, or gives up.</summary>
    public void Update()
    {
        if (!_wait.Waiting)
        {
            return;
        }

        if (!_scene.RentWindowOpen)
        {
            Cancel();
            return;
        }

        string? word = _wait.Step(_scene.EnsureRewardedAdProvider());
        if (word is null)
        {
            return;
        }

        _scene.RentWindowWaiting(false);
        if (word != DivuvoRentVideoWait.Video)
        {
            _pendingId = string.Empty;
            _scene.RentWindowNotice(ReferenceUiText.T("ad_unavailable"));
            return;
        }

        _showing = true;
        _scene.RentWindowBusy(true);
        _scene.ShowRewardedVideo(_placement, VideoClosed);
    }

    /// <summary>The player gave up while waiting (Later, Escape, the window went).</summary>
    public void Cancel()
    {
        if (_wait.Waiting)
        {
            _wait.End(DivuvoRentVideoWait.Cancelled);
            _pendingId = string.Empty;
        }
    }

    /// <summary>The one answer of the video. A host going away while the video shows hears its answer during
    /// teardown and grants nothing.</summary>
    private void VideoClosed(DivuvoRewardedAdResult result)
    {
        string id = _pendingId;
        _showing = false;
        _pendingId = string.Empty;
        bool leaving = _scene.Leaving;
        string word = result.ToString().ToLowerInvariant();
        Log.Info(_log + " video " + _content + "=" + id + " result=" + word + (leaving ? " host=closing" : ""));
        if (leaving)
        {
            return;
        }

        _scene.Row("ad_rewarded", ["content_type", "content_id", "placement", "result", "count", "source"],
            [_content, id, _placement, word, _rents, _scene.RewardedProviderName]);
        _scene.RentWindowBusy(false);
        if (result == DivuvoRewardedAdResult.Rewarded)
        {
            _granted?.Invoke(id);
            return;
        }

        if (DivuvoRentVideoWait.WordFor(result) is { } failure)
        {
            _wait.End(failure);
        }

        // A skipped video grants nothing and the window stays for another try; it says why, in words of its own (the
        // offer's words again would read as if nothing had happened).
        if (result == DivuvoRewardedAdResult.Skipped)
        {
            _scene.RentWindowNotice(ReferenceUiText.T("rent_video_skipped"));
            return;
        }

        _scene.RentWindowNotice(ReferenceUiText.T("ad_unavailable"));
        _failed?.Invoke();
    }
}
