/*
 * Runs the remote config hub on a hand-set clock and a JSON file in a temporary folder. A test
 * writes the file, starts a hub through StartedHub, and calls Pump to bring the answer into the
 * typed configs. To read a changed file it moves the clock, calls OnReturnToGame and pumps again.
 * The clock field is shared by the SDK and the hub, so setting it moves both at once.
 */
using Divuvo.Meta.RemoteConfig;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Tests.Meta;

/// <summary>The hub over the desktop SDK's local file: sources, versions, the refetch interval, the 10 s settle and
/// callbacks from another thread that reach the records only through the pump.</summary>
public sealed class RemoteConfigHubTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own
    /// folder and no file leaks into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-remote-hub", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Seconds, read through lambdas at each call; an assignment takes effect in a hub that is
    /// already running.
    /// </summary>
    private double _now;

    public RemoteConfigHubTests() => Directory.CreateDirectory(_folder);

    private string FilePath => Path.Combine(_folder, DivuvoTolvaneRemoteConfigService.FileName);

    public void Dispose() => Directory.Delete(_folder, true);

    /// <summary>
    /// Returns a hub that has started but has not been pumped, so callers still see the code values
    /// until they call Pump. The SDK's initialisation is stepped to its end before the hub asks for
    /// it.
    /// </summary>
    private DivuvoRemoteConfigHub StartedHub(DivuvoTolvaneRemoteMode mode = DivuvoTolvaneRemoteMode.LocalFile, bool worker = false,
        long interval = 3600)
    {
        var sdk = new DivuvoTolvaneSdk(() => _now, new DivuvoTolvaneRemoteConfigService(FilePath, mode, worker));
        var routine = sdk.InitializeRoutine();
        while (routine.MoveNext())
        {
        }

        var hub = new DivuvoRemoteConfigHub(() => _now, () => sdk) { FetchIntervalSeconds = interval };
        hub.StartOnThisThread(true);
        return hub;
    }

    [Fact]
    public void Before_start_every_config_is_code_and_the_first_answer_counts_as_settled()
    {
        // With no SDK to ask there is no answer to wait for, so the hub reports itself settled at
        // once.
        var hub = new DivuvoRemoteConfigHub(() => _now, () => null);
        hub.StartOnThisThread(true);
        Assert.Equal(("not_started", 0, true, "code"), (hub.Status, hub.Version, hub.FirstAnswerSettled, hub.Latest.Source));
    }

    [Fact]
    public void Editing_the_file_changes_a_typed_config_after_a_refetch()
    {
        // No file exists yet: the service is ready, yet the source stays "code" and the version 0.
        DivuvoRemoteConfigHub hub = StartedHub(interval: 5);
        hub.Pump();
        Assert.Equal(("ready", "code", 0), (hub.Status, hub.Latest.Source, hub.Version));

        File.WriteAllText(FilePath, "{\"int_cooldown_s\": 30, \"ads_enabled\": \"off\", \"newcomer_k_restarts\": 9}");
        hub.OnReturnToGame(); // the first return always refetches
        hub.Pump();
        Assert.Equal(("remote", 30, false, 9), (hub.Latest.Source, hub.Latest.CooldownSeconds, hub.Latest.AdsEnabled, hub.RentPath.ShipRestarts));
        int version = hub.Version;
        Assert.True(version > 0);

        File.WriteAllText(FilePath, "{\"int_cooldown_s\": 45, \"newcomer_k_restarts\": 9}");
        // The last read was at 0 and the interval is 5, so 4 is too early and the 6 further down
        // is late enough.
        _now = 4;
        hub.OnReturnToGame(); // within the interval: nothing is read
        hub.Pump();
        Assert.Equal(30, hub.Latest.CooldownSeconds);
        _now = 6;
        hub.OnReturnToGame();
        hub.Pump();
        // Ads are on again because the new file no longer names the key. Two fields changed, but
        // one answer moves the version by one step.
        Assert.Equal((45, true, version + 1), (hub.Latest.CooldownSeconds, hub.Latest.AdsEnabled, hub.Version));

        File.WriteAllText(FilePath, "{\"int_cooldown_s\": 45, \"newcomer_k_restarts\": 4}");
        _now = 12;
        hub.OnReturnToGame();
        hub.Pump();
        Assert.Equal((4, version + 1), (hub.RentPath.ShipRestarts, hub.Version)); // a newcomer count is no version change
    }

    [Fact]
    public void Qa_overrides_lie_over_the_stored_values_of_the_configs_that_own_the_key()
    {
        File.WriteAllText(FilePath, "{\"int_cooldown_s\": 45, \"kraken_edge_m\": 300}");
        // An interval of 0 lets every return to the game read the file again, although the clock
        // stands still in this test.
        DivuvoRemoteConfigHub hub = StartedHub(interval: 0);
        hub.OnReturnToGame();
        hub.Pump();
        int version = hub.Version;
        DivuvoAdConfig stored = hub.Latest;

        // Four overrides are given and one key is unknown, which leaves the three that are counted
        // below. The 5000 lies past the range of the kraken edge and is held at 2000.
        hub.SetQaOverrides("int_cooldown_s:30, kraken_edge_m:5000, no_such_key:1, world_rent:off");
        Assert.Equal(version + 3, hub.Version); // three keys taken: each moves the version
        Assert.Equal(("remote+qa", 30, stored.AdsEnabled), (hub.Latest.Source, hub.Latest.CooldownSeconds, hub.Latest.AdsEnabled));
        Assert.Same(hub.Kraken, hub.Kraken); // made once, not on every read
        Assert.Equal(("remote+qa", 2000.0), (hub.Kraken.Source, hub.Kraken.EdgeMetres)); // held at its range
        Assert.Equal(("remote+qa", false), (hub.RentPath.Source, hub.RentPath.WorldRent));
        Assert.Equal("remote", hub.Plane.Source); // a config without overrides keeps its source

        // A new answer is read under the same overrides; removing one returns the stored value.
        File.WriteAllText(FilePath, "{\"int_cooldown_s\": 60, \"ads_enabled\": false, \"kraken_edge_m\": 300}");
        hub.OnReturnToGame();
        hub.Pump();
        // The override still hides the file's 60, while "ads_enabled" has no override and follows
        // the new file.
        Assert.Equal((30, false), (hub.Latest.CooldownSeconds, hub.Latest.AdsEnabled));
        Assert.True(hub.SetQaOverride("int_cooldown_s", null));
        Assert.Equal(("remote", 60), (hub.Latest.Source, hub.Latest.CooldownSeconds));
        // An unknown key is refused with false instead of being stored.
        Assert.False(hub.SetQaOverride("no_such_key", "1"));
    }

    [Fact]
    public void Callbacks_on_a_worker_thread_reach_the_records_only_through_the_pump()
    {
        File.WriteAllText(FilePath, "{\"int_free_restarts\": 7}");
        DivuvoRemoteConfigHub hub = StartedHub(worker: true);
        // The file says 7, but 3 is still the code value: what the worker has read waits for the
        // pump.
        Assert.Equal((3, "starting"), (hub.Latest.FreeRestarts, hub.Status));
        hub.Pump();
        Assert.Equal((7, "ready", "remote"), (hub.Latest.FreeRestarts, hub.Status, hub.Latest.Source));
    }

    [Fact]
    public void A_silent_service_settles_after_ten_seconds_and_a_throwing_one_fails_on_defaults()
    {
        DivuvoRemoteConfigHub silent = StartedHub(DivuvoTolvaneRemoteMode.Silent);
        // The hub started at 0, so 9.9 is just short of the ten-second limit and 10 reaches it.
        // Settling only ends the wait; the status stays "starting" because no answer came.
        _now = 9.9;
        silent.Pump();
        Assert.False(silent.FirstAnswerSettled);
        _now = 10;
        silent.Pump();
        Assert.Equal((true, "starting"), (silent.FirstAnswerSettled, silent.Status));

        DivuvoRemoteConfigHub failing = StartedHub(DivuvoTolvaneRemoteMode.Throws);
        // A failure counts as an answer, so this hub settles on its first pump without any wait.
        failing.Pump();
        Assert.Equal(("failed", true, "code"), (failing.Status, failing.FirstAnswerSettled, failing.Latest.Source));
    }

    [Fact]
    public void Remote_defaults_hold_every_key_with_code_values()
    {
        Dictionary<string, object> defaults = DivuvoRemoteConfigHub.RemoteDefaults();
        // A key added to one of these configs but not to the defaults fails here, with its name as
        // the message.
        foreach (string key in DivuvoAdConfig.Keys.Concat(DivuvoRentOfferConfig.Keys).Concat(DivuvoRentPathConfig.Keys)
            .Concat(DivuvoDudazudConfig.Keys).Concat(DivuvoPlaneConfig.Keys).Concat(DivuvoHelicopterRentConfig.Keys)
            .Concat(DivuvoToolRentConfig.Keys).Concat(DivuvoKrakenConfig.Keys).Concat(DivuvoDarazodozConfig.Keys))
        {
            Assert.True(defaults.ContainsKey(key), key);
        }

        // The defaults are typed: counts are long, flags are bool and the ship order is one
        // comma-separated text.
        Assert.Equal(90L, defaults["int_cooldown_s"]);
        Assert.Equal(true, defaults["yard_ads_on"]);
        Assert.Equal(string.Join(",", DivuvoRentPathConfig.CodeOrder), defaults["newcomer_order"]);
    }

    [Theory]
    [InlineData(" OFF ", false)]
    [InlineData("yes", true)]
    [InlineData("", true)]
    [InlineData("sometimes", true)]
    public void Ship_wake_switch_reads_the_yes_and_no_words_and_keeps_it_on_otherwise(string value, bool on)
    {
        // The value goes into the JSON unescaped, so a new row must not hold quotes or
        // backslashes.
        File.WriteAllText(FilePath, "{\"ship_wake_on\": \"" + value + "\"}");
        DivuvoRemoteConfigHub hub = StartedHub(interval: 1);
        hub.Pump();
        Assert.Equal(("ready", on), (hub.Status, hub.ShipWakeOn));
    }

    [Fact]
    public void Beast_values_stay_when_a_fetch_holds_none_of_their_keys_while_rent_values_fall_back()
    {
        using var capture = Divuvo.Engine.Logging.Log.Capture();
        File.WriteAllText(FilePath, "{\"kraken_clip_s\": 2.5, \"darazodoz_teaser_s\": 9, \"heli_rent_hours\": 12, \"tool_rent_hours\": 6}");
        DivuvoRemoteConfigHub hub = StartedHub(interval: 1);
        hub.Pump();
        Assert.Equal((2.5, 9, 12, 6), (hub.Kraken.ClipSeconds, hub.Darazodoz.TeaserSeconds, hub.Helicopter.RentHours, hub.ToolRent.Hours));
        // The count at the end of the line covers only the kraken's own keys, here the clip
        // length, and not the other three in the file.
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_REMOTE_CONFIG kraken_values kraken_src=remote ", StringComparison.Ordinal)
            && l.Text.EndsWith(" keys=1", StringComparison.Ordinal));
        Assert.Contains("DIVUVO_MVP_REMOTE_CONFIG tool_rent_values tool_rent=1 src=remote hours=6", capture.Lines.Select(l => l.Text));

        // A blank text counts as no value, so this answer holds no kraken key at all. The kraken
        // and darazodoz records keep 2.5 and 9, while the helicopter and tool rents go back to
        // their code values of 8 and 24 hours.
        File.WriteAllText(FilePath, "{\"kraken_clip_s\": \"  \", \"int_cooldown_s\": 30}");
        _now = 2;
        hub.OnReturnToGame();
        hub.Pump();
        Assert.Equal((2.5, "remote", 9), (hub.Kraken.ClipSeconds, hub.Kraken.Source, hub.Darazodoz.TeaserSeconds));
        Assert.Equal((8, 24, 30), (hub.Helicopter.RentHours, hub.ToolRent.Hours, hub.Latest.CooldownSeconds));
    }
}
