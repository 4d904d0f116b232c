using Divuvo.Catalogue;
using Divuvo.Docks;
using Divuvo.Engine.Storage;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;

namespace Divuvo.Tests.Docks;

/// <summary>
/// A ship rental through its video on a fake clock with a scripted provider: only a video watched to the end grants
/// the ship (kept across a restart), and every other way the video can go grants nothing, leaves the window open (with
/// the reason when the video could not play, with its offer as it was when the player skipped it) and ends the wait
/// with its own word.
/// </summary>
public sealed class ShipRentVideoTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-ship-rent", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>How the provider behaves once Rent is pressed.</summary>
    public enum Script
    {
        NoProvider,
        NeverReady,
        ReadyThenWatched,
        LateReadyThenWatched,
        ReadyThenSkipped,
        ReadyThenNotLoaded,
        ReadyThenFailed,
        LaterWhileWaiting,
        WindowGoneWhileWaiting,
        HostLeavingDuringVideo,
    }

    private const string Ship = "pirate-frigate-0123456789";

    public static TheoryData<Script, bool, string, string?> Cases => new()
    {
        // script, granted, the wait's last word, the notice's key (none: no notice)
        { Script.ReadyThenWatched, true, DivuvoRentVideoWait.Video, null },
        { Script.LateReadyThenWatched, true, DivuvoRentVideoWait.Video, null },
        { Script.NoProvider, false, DivuvoRentVideoWait.Unavailable, "ad_unavailable" },
        { Script.NeverReady, false, DivuvoRentVideoWait.Timeout, "ad_unavailable" },
        { Script.ReadyThenSkipped, false, DivuvoRentVideoWait.Video, "rent_video_skipped" },
        { Script.ReadyThenNotLoaded, false, DivuvoRentVideoWait.NotLoaded, "ad_unavailable" },
        { Script.ReadyThenFailed, false, DivuvoRentVideoWait.LoadFailed, "ad_unavailable" },
        { Script.LaterWhileWaiting, false, DivuvoRentVideoWait.Cancelled, null },
        { Script.WindowGoneWhileWaiting, false, DivuvoRentVideoWait.Cancelled, null },
        { Script.HostLeavingDuringVideo, false, DivuvoRentVideoWait.Video, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Only_a_watched_video_rents_the_ship_and_every_other_end_has_its_word(Script script, bool granted, string word, string? noticeKey)
    {
        var scene = new Scene(new Preferences(_folder), script);
        var flow = new DivuvoShipRentFlow(scene, scene, () => scene.Now);
        DivuvoShipSelectEntry entry = flow.Rentals.BuildEntries([RentShip()], needsAd: true)[0];
        Assert.Equal(1, entry.RewardedAdsRequired);

        flow.Offer(entry);
        Assert.True(scene.WindowOpen);
        Assert.Equal(DivuvoShipSelect.StandardSeconds, scene.OfferedSeconds);
        scene.PressRent!();

        // Frames of a twentieth of a second for 12 s: past the 10 s wait limit, and long enough for the video.
        for (int frame = 0; frame < 240; frame++)
        {
            scene.Frame(flow, frame);
            flow.Update();
        }

        Assert.False(flow.PendingAd); // every path ends: nothing is left waiting for a video
        Assert.Equal(granted, scene.Loaded == Ship);
        Assert.Equal(granted, flow.Rentals.SecondsLeft(Ship) > 0);
        bool givenUp = script is Script.LaterWhileWaiting or Script.WindowGoneWhileWaiting;
        Assert.Equal(!granted && !givenUp, scene.WindowOpen); // a refused video leaves the offer up for another try
        Assert.Equal(word == DivuvoRentVideoWait.Video ? string.Empty : word, flow.Wait.Failure);
        Assert.Equal(noticeKey is null ? null : ReferenceUiText.T(noticeKey), scene.Notice);
        if (scene.WindowOpen && !scene.Leaving) // a host going away leaves its window to the teardown
        {
            Assert.False(scene.Waiting); // its Rent key takes a press again
            Assert.False(scene.Busy);
        }
        Assert.Equal(script is Script.NoProvider or Script.NeverReady or Script.LaterWhileWaiting or Script.WindowGoneWhileWaiting ? 0 : 1,
            scene.Provider.Shows);

        // What was granted is read back by the next run from the stored preferences, and nothing else is.
        var nextRun = new DivuvoShipRentals(new Preferences(_folder), () => scene.LoadedAt + 60);
        Assert.Equal(granted ? DivuvoShipSelect.StandardSeconds - 60 : 0, nextRun.SecondsLeft(Ship));
        Assert.Equal(granted ? 1 : 0, nextRun.Store.Rents(Ship));
    }

    [Fact]
    public void A_second_rent_press_while_the_video_is_out_asks_nothing_more()
    {
        var scene = new Scene(new Preferences(_folder), Script.ReadyThenWatched) { HoldVideo = true };
        scene.Provider.IsReady = true;
        var flow = new DivuvoShipRentFlow(scene, scene, () => scene.Now);
        DivuvoShipSelectEntry entry = flow.Rentals.BuildEntries([RentShip()], needsAd: true)[0];
        flow.Offer(entry);
        scene.PressRent!();
        flow.Update();
        scene.PressRent!();
        flow.Offer(entry);
        Assert.Equal(1, scene.Provider.Shows);
        Assert.Equal(1, scene.Opened);

        scene.Provider.Answer(DivuvoRewardedAdResult.Rewarded);
        Assert.Equal(Ship, scene.Loaded);
        Assert.Equal(1, flow.Rentals.Store.Rents(Ship));
    }

    private static DivuvoShipCatalogEntry RentShip() => new() { Id = Ship, Unlock = "rewarded", RewardedAds = 1, DisplayName = "Frigate" };

    private sealed class Provider : IDivuvoRewardedAdProvider
    {
        private Action<DivuvoRewardedAdResult>? _closed;

        public string ProviderName => "scripted";

        public bool IsReady { get; set; }

        public bool IsShowing => _closed is not null;

        public int Shows { get; private set; }

        public void Show(string? placement, Action<DivuvoRewardedAdResult> onClosed)
        {
            Assert.Equal(DivuvoShipRentFlow.Placement, placement);
            Shows++;
            _closed = onClosed;
        }

        public void Answer(DivuvoRewardedAdResult result)
        {
            Action<DivuvoRewardedAdResult>? closed = _closed;
            _closed = null;
            closed?.Invoke(result);
        }
    }

    private sealed class Scene(Preferences preferences, Script script) : IDivuvoShipRentScene, IDivuvoShipRentRoads
    {
        private double _clock;

        public Provider Provider { get; } = new();

        public long Now => 1_800_000_000 + (long)_clock;

        public bool HoldVideo { get; init; }

        public bool WindowOpen { get; private set; }

        public int Opened { get; private set; }

        public long OfferedSeconds { get; private set; }

        public Action? PressRent { get; private set; }

        private Action? PressLater { get; set; }

        public bool Waiting { get; private set; }

        public bool Busy { get; private set; }

        public string? Notice { get; private set; }

        public string? Loaded { get; private set; }

        public long LoadedAt { get; private set; }

        public Preferences Preferences => preferences;

        public bool RentWindowOpen => WindowOpen;

        public double RealTime => _clock;

        public int RentWaitLimitSeconds => 10;

        public string RewardedProviderName => Provider.ProviderName;

        public bool Leaving { get; private set; }

        /// <summary>One frame: the clock moves on and the script acts on the provider and the window.</summary>
        public void Frame(DivuvoShipRentFlow flow, int frame)
        {
            _clock += 0.05;
            switch (script)
            {
                case Script.ReadyThenWatched or Script.ReadyThenSkipped or Script.ReadyThenNotLoaded or Script.ReadyThenFailed
                    or Script.HostLeavingDuringVideo:
                    Provider.IsReady = true;
                    break;
                case Script.LateReadyThenWatched:
                    Provider.IsReady = frame >= 150; // ready after 7.5 s, inside the limit
                    break;
                case Script.LaterWhileWaiting when frame == 40:
                    PressLater!();
                    break;
                case Script.WindowGoneWhileWaiting when frame == 40:
                    WindowOpen = false;
                    break;
            }

            if (Provider.IsShowing && !HoldVideo && frame % 60 == 59)
            {
                if (script == Script.HostLeavingDuringVideo)
                {
                    Leaving = true;
                }

                Provider.Answer(script switch
                {
                    Script.ReadyThenSkipped => DivuvoRewardedAdResult.Skipped,
                    Script.ReadyThenNotLoaded => DivuvoRewardedAdResult.Unavailable,
                    Script.ReadyThenFailed => DivuvoRewardedAdResult.Failed,
                    _ => DivuvoRewardedAdResult.Rewarded,
                });
            }
        }

        public void OpenShipRentWindow(DivuvoShipSelectEntry entry, long seconds, bool withAd, Action onRent, Action onLater)
        {
            Assert.True(withAd);
            Opened++;
            WindowOpen = true;
            OfferedSeconds = seconds;
            PressRent = onRent;
            PressLater = onLater;
            Notice = null;
        }

        public void RefreshShipDock()
        {
        }

        public bool ShipRentDockGone => false;

        public void LoadChosenShip(string id)
        {
            Loaded = id;
            LoadedAt = Now;
        }

        public void RentWindowWaiting(bool waiting) => Waiting = waiting;

        public void RentWindowBusy(bool busy) => Busy = busy;

        public void RentWindowNotice(string text) => Notice = text;

        public void CloseRentWindow() => WindowOpen = false;

        public void RentWindowClosed() => WindowOpen = false;

        public IDivuvoRewardedAdProvider? EnsureRewardedAdProvider() => script == Script.NoProvider ? null : Provider;

        public void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) => Provider.Show(placement, onClosed);

        public void Row(string name, string[] keys, object[] values) => Assert.Equal(keys.Length, values.Length);
    }
}
