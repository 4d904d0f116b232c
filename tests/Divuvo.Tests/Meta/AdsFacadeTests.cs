/*
 * Drives the ads facade by hand: a fake module stands for the ad provider, a frame number is
 * stepped by the tests, and TickWatchdog plays the main loop. ReadyFacade wires the facade's
 * events into one ordered log and initialises it, so a test starts from there. It then shows an
 * ad, raises the module's events, ticks, and compares the log and IsPresenting with what should
 * have happened.
 */
using Divuvo.Meta.Ads;

namespace Divuvo.Tests.Meta;

/// <summary>The ads facade over a scripted module: one end per presentation, the close taken a frame later, the
/// watchdog's front-time limits and its absolute cap, and impressions from another thread.</summary>
public sealed class AdsFacadeTests
{
    /// <summary>
    /// The clock stands still, so the watchdog's limits in these tests are reached through the
    /// seconds handed to TickWatchdog.
    /// </summary>
    private readonly double _now = 0;
    /// <summary>
    /// Must be stepped between a close and the tick that is to end the presentation; a tick in the
    /// same frame leaves it standing.
    /// </summary>
    private int _frame;
    private readonly bool _focus = true;
    private readonly FakeModule _module = new();
    /// <summary>
    /// Holds the events in the order they were heard, so a comparison with the whole list also
    /// catches duplicates and wrong order.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// The handlers are attached before EnsureInitialized, so the init result is heard too and
    /// "init:1" opens the log.
    /// </summary>
    private DivuvoAdsFacade ReadyFacade()
    {
        var ads = new DivuvoAdsFacade(() => _now, () => _frame, () => _focus, () => true, () => _module, supported: true);
        ads.OnInterstitialShown += () => _events.Add("shown");
        ads.OnInterstitialClosed += () => _events.Add("closed");
        ads.OnInterstitialShowFailed += e => _events.Add("failed:" + e);
        ads.OnInterstitialImpression += i => _events.Add("impression:" + i.SourceUnitId);
        ads.OnRewardedCompleted += () => _events.Add("completed");
        ads.OnInitResult += (n, e) => _events.Add("init:" + n + e);
        ads.EnsureInitialized();
        return ads;
    }

    [Fact]
    public void A_close_ends_the_presentation_in_the_next_frame_once()
    {
        DivuvoAdsFacade ads = ReadyFacade();
        Assert.True(ads.TryShowInterstitial("restart"));
        // A second show while the first is still presented is refused, and adds nothing to the
        // log.
        Assert.False(ads.TryShowInterstitial("restart"));
        _module.Raise(_module.OpenedEvent, DivuvoAdType.Interstitial, "restart");
        // The module repeats its opened event here; the log must still hold a single "shown".
        _module.Raise(_module.OpenedEvent, DivuvoAdType.Interstitial, "restart");
        _module.Raise(_module.ClosedEvent, DivuvoAdType.Interstitial, "restart");
        ads.TickWatchdog(true, 0.016f);
        Assert.True(ads.IsPresenting);
        _frame++;
        ads.TickWatchdog(true, 0.016f);
        _frame++;
        // One more tick after the end shows that the close is not reported again.
        ads.TickWatchdog(true, 0.016f);
        Assert.Equal(["init:1", "shown", "closed"], _events);
        Assert.False(ads.IsPresenting);
    }

    /// <summary>
    /// An ad that never opened ends as a failure after 20 seconds, while an opened one ends as a
    /// normal close after 6. With IsVideoShowing true the 20 seconds do not end it, and the
    /// presentation lasts until 300.
    /// </summary>
    [Theory]
    [InlineData(false, false, 20.0, "failed:watchdog")]
    [InlineData(true, false, 6.0, "closed")]
    [InlineData(false, true, 300.0, "failed:watchdog")] // a module stuck "showing" is ended by the absolute cap
    public void The_watchdog_ends_a_presentation_the_module_never_closes(bool opened, bool stuckShowing, double seconds, string end)
    {
        DivuvoAdsFacade ads = ReadyFacade();
        Assert.True(ads.TryShowInterstitial("restart"));
        if (opened)
        {
            _module.Raise(_module.OpenedEvent, DivuvoAdType.Interstitial, "restart");
        }

        _module.IsVideoShowing = stuckShowing;
        int frames = (int)Math.Round(seconds / 0.5); // frames of 0.5 s count 0.25 s each
        // Runs one tick short of the limit. For 20 seconds, frames is 40, so 79 ticks count 19.75
        // seconds and the ad still stands; the tick after the loop makes 20 and ends it.
        for (int i = 0; i < frames * 2 - 1; i++)
        {
            ads.TickWatchdog(true, 0.5f);
        }

        Assert.True(ads.IsPresenting);
        ads.TickWatchdog(true, 0.5f);
        Assert.False(ads.IsPresenting);
        Assert.Equal(end, _events[^1]);
    }

    [Fact]
    public void Impressions_from_another_thread_arrive_once_on_the_main_thread_while_their_ad_shows()
    {
        DivuvoAdsFacade ads = ReadyFacade();
        Assert.True(ads.TryShowInterstitial("restart"));
        var worker = new Thread(() =>
        {
            _module.Raise(_module.ImpressionEvent, DivuvoAdType.Interstitial, "restart");
            _module.Raise(_module.ImpressionEvent, DivuvoAdType.Interstitial, "restart");
        });
        worker.Start();
        // Join makes sure both impressions were raised before the log is checked, so its emptiness
        // shows that they wait for the tick.
        worker.Join();
        Assert.DoesNotContain("impression:restart", _events);
        ads.TickWatchdog(true, 0.016f);
        Assert.Single(_events, e => e == "impression:restart");
    }

    [Fact]
    public void A_show_that_fails_inside_the_call_is_not_reported_as_shown()
    {
        DivuvoAdsFacade ads = ReadyFacade();
        // The module now answers inside the show call, so the facade has to handle the failure
        // before TryShowInterstitial returns.
        _module.FailShowAtOnce = true;
        Assert.False(ads.TryShowInterstitial("restart"));
        Assert.Equal("failed:NoInternet", _events[^1]);
        // With no support and no module at all, the readiness question is answered with false
        // instead of an exception.
        Assert.False(new DivuvoAdsFacade(() => 0, () => 0, () => true, () => true, () => null, supported: false).IsRewardedReady());
    }

    [Fact]
    public void A_listener_hears_its_events_while_hooked_and_a_fresh_handler_set_unhooks_it()
    {
        DivuvoAdsFacade ads = ReadyFacade();
        var listener = new Listener();
        ads.Listen(listener.Handlers, on: true);
        Present(ads);
        // This passes a different handler set than the one hooked. Unhooking still works because
        // delegates to the same method of the same object compare equal.
        ads.Listen(listener.Handlers, on: false);
        Present(ads);
        Assert.Equal(["shown", "closed"], listener.Heard);
        Assert.Equal(["init:1", "shown", "closed", "shown", "closed"], _events);
    }

    /// <summary>
    /// Plays one whole presentation, from show to reported close, and leaves the facade ready for
    /// the next.
    /// </summary>
    private void Present(DivuvoAdsFacade ads)
    {
        Assert.True(ads.TryShowInterstitial("restart"));
        _module.Raise(_module.OpenedEvent, DivuvoAdType.Interstitial, "restart");
        _module.Raise(_module.ClosedEvent, DivuvoAdType.Interstitial, "restart");
        _frame++;
        ads.TickWatchdog(true, 0.016f);
        Assert.False(ads.IsPresenting);
    }

    private sealed class Listener
    {
        public List<string> Heard { get; } = new();

        // A new set each time, as the ads flow hooks and unhooks.
        public DivuvoAdEventHandlers Handlers => new() { InterstitialShown = Shown, InterstitialClosed = Closed };

        private void Shown() => Heard.Add("shown");

        private void Closed() => Heard.Add("closed");
    }

    private sealed class FakeModule : IDivuvoAdvertisingModule
    {
        public event Action<DivuvoAdAction>? LoadResult;
        public event Action<DivuvoAdAction>? Opened;
        public event Action<DivuvoAdAction>? Closed;
        public event Action<DivuvoAdAction>? Clicked;
        public event Action<DivuvoAdAction>? FullyWatched;
        public event Action<DivuvoAdAction>? Impression;
        public event Action? ConsentFormShown;
        public event Action? ConsentFormClosed;

        public bool FailShowAtOnce { get; set; }

        public bool IsVideoShowing { get; set; }

        public int ConsentStatus => 3;

        public bool CanRequestAds => true;

        public bool ConsentFormAvailable => false;

        /// <summary>
        /// An event can be read only inside its own class, so these properties hand the current
        /// subscribers to the tests for Raise.
        /// </summary>
        public Action<DivuvoAdAction>? OpenedEvent => Opened;

        public Action<DivuvoAdAction>? ClosedEvent => Closed;

        public Action<DivuvoAdAction>? ImpressionEvent => Impression;

        /// <summary>
        /// Calls the subscribers at once on the caller's thread, which is how the worker thread
        /// test gets its impressions; without subscribers it does nothing.
        /// </summary>
        public void Raise(Action<DivuvoAdAction>? handler, DivuvoAdType type, string placement) =>
            handler?.Invoke(new DivuvoAdAction(type, DivuvoAdResult.Success, placement, Network: "net"));

        public bool IsAvailable(DivuvoAdType type, string placement) => true;

        public void ShowRewarded(string placement, Action<DivuvoAdResult> result) => ShowInterstitial(placement, result);

        /// <summary>
        /// On the normal path the callback is never called, so a presentation stays open until a
        /// test raises a close or the watchdog ends it.
        /// </summary>
        public void ShowInterstitial(string placement, Action<DivuvoAdResult> result)
        {
            if (FailShowAtOnce)
            {
                result(DivuvoAdResult.NoInternet);
            }
        }

        public void SetLoading(DivuvoAdType type, bool on)
        {
            // Only reads the events that no test raises; switching loading on or off changes
            // nothing in the fake.
            _ = (LoadResult, Clicked, FullyWatched, ConsentFormShown, ConsentFormClosed);
        }

        public void ShowUpdateConsentForm()
        {
        }
    }
}
