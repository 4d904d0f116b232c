/*
 * Runs the host in a HostHarness frame by frame, with consent and network platforms that the tests
 * control. A test opens the log capture before building the harness, sets its overrides on the
 * host before the first frame, and then runs frames until the state it waits for. Later changes to
 * the fake platforms reach the host when it next reads them. Results are read from the host's
 * properties and the captured lines. The class shares an xUnit collection with other tests, so
 * those do not run in parallel with it.
 */
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Meta.Consent;
using Divuvo.Platform.Network;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Meta;

/// <summary>The services in the running host on a fake clock: the start-up lines, the consent attempt's end and retry
/// rules with the first ship held behind it, and the offline block going up and down with the network.</summary>
[Collection("ShipDataStatics")]
public sealed class HostServicesTests
{
    /// <summary>A consent platform whose phases the test sets.</summary>
    private sealed class ScriptedConsent : IDivuvoConsentProvider
    {
        /// <summary>
        /// Begin jumps straight to this phase. The default leads to a form, while Updating left in
        /// place imitates a provider that never gets ready.
        /// </summary>
        public DivuvoConsentPhase AfterBegin = DivuvoConsentPhase.FormReady;
        public string Name => "scripted";
        public DivuvoConsentPhase Phase { get; set; }
        public int CachedStatus { get; set; } = 2;
        public bool CanRequestAds { get; set; }
        public string Error { get; set; } = "";
        public int Purpose1 { get; set; } = -1;
        public int Begins { get; private set; }
        public void Begin(bool debugEea)
        {
            Begins++;
            Phase = AfterBegin;
        }

        /// <summary>
        /// The phase then stays at FormShowing until the test sets another, so a form is never
        /// answered by itself.
        /// </summary>
        public void ShowForm() => Phase = DivuvoConsentPhase.FormShowing;
        public void Abandon() => Phase = DivuvoConsentPhase.Idle;
        public void Reset() => Phase = DivuvoConsentPhase.Idle;
    }

    /// <summary>
    /// Both answers come from one flag, so the reachability word and the probe status cannot
    /// contradict each other.
    /// </summary>
    internal sealed class SwitchableNetwork : IDivuvoNetworkPlatform
    {
        /// <summary>
        /// Volatile, so that a change made by the test is seen even if the host reads it from
        /// another thread.
        /// </summary>
        public volatile bool Offline;
        public string Reachability() => Offline ? "none" : "wifi";
        public int ProbeStatus() => Offline ? 0 : 204;
    }

    internal sealed class CountingNetwork : IDivuvoNetworkPlatform
    {
        public int Requests;

        public string Reachability() => "wifi";

        public int ProbeStatus()
        {
            // An atomic increment, matched by Volatile.Read in the test, keeps the count exact if
            // probes run off the test's thread.
            Interlocked.Increment(ref Requests);
            return 204;
        }
    }

    [Fact]
    public void A_start_sends_no_check_before_the_consent_answer_and_one_after()
    {
        bool answered = false;
        var network = new CountingNetwork();
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data));
        harness.Host.NetworkPlatform = network;
        // The lambda captures the variable itself, so setting answered later opens the gate
        // without assigning a new delegate.
        harness.Host.ConnectivityMayReachOut = () => answered;
        Assert.True(harness.RunUntilRunning(2000) > 0);
        // Two seconds in which the held probe must not reach out: the stimulus.
        harness.App.RunFrames(120);

        // The host is already running here: the missing answer holds back the probe, not the game.
        Assert.Equal(0, Volatile.Read(ref network.Requests));
        // Shows that a probe was due and was held. Without this line, zero requests could also
        // mean that none was ever planned.
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_NET probe_held reason=", StringComparison.Ordinal));

        answered = true;
        // Waits for any request and counts afterwards, so a doubled request fails the next check
        // with its real number.
        harness.RunUntil(() => Volatile.Read(ref network.Requests) != 0, "the probe's request once answered");
        Assert.Equal(1, Volatile.Read(ref network.Requests));
    }

    [Fact]
    public void A_default_start_logs_the_services_and_reaches_the_first_ship()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data));
        // Only the network is replaced. With no consent provider set, the start must log consent
        // as off.
        harness.Host.NetworkPlatform = new SwitchableNetwork();
        Assert.True(harness.RunUntilRunning(2000) > 0);
        string[] lines = capture.Lines.Select(l => l.Text).ToArray();
        // Start and end of the line are fixed and the middle is left free, so fields may be added
        // between them.
        Assert.Contains(lines, l => l.StartsWith("DIVUVO_MVP_ADS host_init provider=tolvane state=Off", StringComparison.Ordinal)
            && l.EndsWith(" supported=0 start=deferred", StringComparison.Ordinal));
        Assert.Contains("DIVUVO_MVP_CONSENT off reason=no_provider", lines);
        Assert.Contains(lines, l => l.StartsWith("DIVUVO_MVP_REMOTE_CONFIG values policy=local_c90 src=code", StringComparison.Ordinal)
            && l.EndsWith(" changed=0 from=tolvane", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("DIVUVO_MVP_AD_CONFIG applied reason=start ", StringComparison.Ordinal));
        Assert.False(harness.Host.OfflineBlockActive);
    }

    [Fact]
    public void Editing_the_remote_file_reaches_the_applied_rules_after_a_refetch_on_return()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data));
        harness.Host.NetworkPlatform = new SwitchableNetwork();
        // Short enough for the test to outlast: the 6 * 60 frames below are six seconds at 60
        // frames a second, one more than the interval.
        harness.Host.RemoteConfigFetchIntervalSeconds = 5;
        Assert.True(harness.RunUntilRunning(2000) > 0);
        // Pins the values in force before the file exists. The file then sets different ones, 30
        // and false, so a later match can only come from it.
        Assert.Equal(90, harness.Host.AdConfigApplied.CooldownSeconds);
        Assert.True(harness.Host.WorldRent.WorldRentByRule);

        File.WriteAllText(Path.Combine(harness.App.DataFolder, "remote_config.json"), "{\"int_cooldown_s\": 30, \"world_rent\": false}");
        var input = (Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source;
        harness.App.RunFrames(6 * 60); // past the shortened interval
        // Going away and coming back is what asks for the refetch; the elapsed interval is what
        // allows it.
        input.SetMinimised(true);
        // Three frames minimised: the stimulus.
        harness.App.RunFrames(3);
        input.SetMinimised(false);
        // Waits on the source and not on the cooldown, so a wrongly read value fails the next
        // check with its number instead of running into the wait's limit.
        harness.RunUntil(() => harness.Host.AdConfigApplied.Source == "remote", "the file's settings applied on the way back");
        Assert.Equal(("remote", 30), (harness.Host.AdConfigApplied.Source, harness.Host.AdConfigApplied.CooldownSeconds));
        Assert.False(harness.Host.WorldRent.WorldRentByRule, "the world rent rule did not follow the file");
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_AD_CONFIG applied reason=remote_config ", StringComparison.Ordinal)
            && l.Text.Contains(" cooldown_s=30 ", StringComparison.Ordinal));
    }

    /// <summary>
    /// A timeout and internet_error leave a retry pending, any other error fails hard, and a
    /// finished attempt does neither. No row has both flags set.
    /// </summary>
    public static TheoryData<string, DivuvoConsentPhase, string, string, bool, bool> EndCases => new()
    {
        // name, phase the provider reaches, error, logged outcome, retry pending, failed hard
        { "never ready", DivuvoConsentPhase.Updating, "", "DIVUVO_MVP_CONSENT timeout ", true, false },
        { "network error", DivuvoConsentPhase.Failed, "internet_error", "DIVUVO_MVP_CONSENT error placement=boot result=internet_error", true, false },
        { "other error", DivuvoConsentPhase.Failed, "bad_config", "DIVUVO_MVP_CONSENT error placement=boot result=bad_config", false, true },
        { "not required", DivuvoConsentPhase.Done, "", "DIVUVO_MVP_CONSENT skipped placement=boot result=not_required", false, false },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void Consent_attempts_end_with_their_retry_rule(string name, DivuvoConsentPhase phase, string error, string line,
        bool retry, bool hard)
    {
        using var capture = Log.Capture();
        var consent = new ScriptedConsent { AfterBegin = phase, Error = error };
        // The finished row also needs an answer to go with it: status 1 with ads allowed. The
        // other rows keep the defaults, 2 and not allowed.
        if (phase == DivuvoConsentPhase.Done)
        {
            (consent.CachedStatus, consent.CanRequestAds) = (1, true);
        }

        using var harness = new HostHarness(data => new FakeHostSession(data));
        harness.Host.ConsentProviderOverride = consent;
        harness.Host.NetworkPlatform = new SwitchableNetwork();
        // The game must start in all four cases, so neither a failed nor a timed-out attempt may
        // keep the player out.
        Assert.True(harness.RunUntilRunning(2000) > 0, name);
        // Checks the outcome alone first. A failure here means the wrong ending, a failure in the
        // next check the wrong flags, such as " retry=0 failed_hard=1" for bad_config.
        Assert.Contains(capture.Lines, l => l.Text.StartsWith(line, StringComparison.Ordinal));
        Assert.Contains(capture.Lines, l => l.Text.StartsWith(line, StringComparison.Ordinal)
            && l.Text.Contains(" retry=" + (retry ? "1" : "0") + " failed_hard=" + (hard ? "1" : "0"), StringComparison.Ordinal));
        // Holds for the retry rows too: a pending retry does not count as an active attempt.
        Assert.False(harness.Host.ConsentAttemptActive);
    }

    [Fact]
    public void The_boot_form_holds_the_first_ship_until_it_is_answered()
    {
        var consent = new ScriptedConsent();
        using var harness = new HostHarness(data => new FakeHostSession(data));
        harness.Host.ConsentProviderOverride = consent;
        harness.Host.NetworkPlatform = new SwitchableNetwork();
        // Fifteen seconds of the fake clock, longer than every other cap: the stimulus.
        harness.App.RunFrames(900);
        // The scripted provider reaches this phase only through ShowForm, so the host itself must
        // have opened the form.
        Assert.Equal(DivuvoConsentPhase.FormShowing, consent.Phase);
        Assert.Equal(AppState.Loading, harness.Host.State);
        Assert.True(harness.Host.ConsentLoadBlockedSeconds > 5);

        (consent.Phase, consent.CachedStatus, consent.CanRequestAds, consent.Purpose1) = (DivuvoConsentPhase.Done, 3, true, 1);
        Assert.True(harness.RunUntilRunning(600) > 0);
        Assert.True(harness.Host.ConsentSettled);
        // The stored number is the status set with the answer above. The fallback 0 makes a
        // missing key fail.
        Assert.Equal(3, harness.App.Preferences.GetInt("DivuvoMvp.Consent.Settled.v1", 0));
    }

    [Fact]
    public void The_offline_switch_raises_the_offline_block_and_going_online_lifts_it()
    {
        using var capture = Log.Capture();
        var network = new SwitchableNetwork { Offline = true };
        using var harness = new HostHarness(data => new FakeHostSession(data));
        harness.Host.NetworkPlatform = network;
        // A default start logs supported=0, so the host is told here that ads are supported. The
        // next test gets the block without this, through the desktop network's own switch.
        harness.Host.AdsSupported = () => true;
        harness.RunUntil(() => harness.Host.OfflineBlockActive, "the offline block over the first start");
        Assert.True(harness.Host.OfflineBlockActive);
        Assert.Equal(AppState.Loading, harness.Host.State);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_NET offline_block shown placement=boot", StringComparison.Ordinal));

        // Pressed while still offline: the retry is logged, but it must not lift the block or
        // raise a second one.
        harness.Host.OfflineOnRetry();
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_NET offline_block retry placement=boot", StringComparison.Ordinal));
        // No further retry is pressed, so the host has to notice the network by itself.
        network.Offline = false;
        Assert.True(harness.RunUntilRunning(2000) > 0);
        Assert.False(harness.Host.OfflineBlockActive);
        // Still one block after the failed retry, which belongs to the same block.
        Assert.Equal(1, harness.Host.OfflineBlocksThisRun);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_NET offline_block passed placement=boot reason=online", StringComparison.Ordinal));
    }

    [Fact]
    public void On_the_desktop_the_offline_launch_switch_shows_the_block_without_starting_any_ad()
    {
        using var capture = Log.Capture();
        // The desktop's own network with its offline switch on, and the desktop's ads facade, which has no ad network.
        var network = new DivuvoDesktopNetwork(null, probeEnabled: false, forcedOffline: true);
        using var harness = new HostHarness(data => new FakeHostSession(data));
        harness.Host.NetworkPlatform = network;
        harness.RunUntil(() => harness.Host.OfflineBlockActive, "the offline block over the first start");
        // With ads unsupported, the forced offline switch is the reason left for the block to
        // show.
        Assert.False(harness.Host.AdsSupported());
        Assert.Equal(AppState.Loading, harness.Host.State);
        Assert.Equal(Divuvo.Meta.Ads.DivuvoAdsState.Off, Divuvo.Meta.Ads.DivuvoAds.CurrentState);
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_ADS host_start", StringComparison.Ordinal));

        network.ForcedOffline = false;
        Assert.True(harness.RunUntilRunning(2000) > 0, harness.Host.ErrorText);
        Assert.False(harness.Host.OfflineBlockActive);
    }

    [Fact]
    public void Where_the_shade_is_wanted_it_goes_up_a_frame_before_the_form_and_down_when_the_attempt_ends()
    {
        using var capture = Log.Capture();
        var consent = new ScriptedConsent();
        using var harness = new HostHarness(data => new FakeHostSession(data));
        harness.Host.ConsentProviderOverride = consent;
        harness.Host.NetworkPlatform = new SwitchableNetwork();
        harness.Host.ConsentShadeWantedOverride = () => true;
        // Full width but 40 short of the screen's height, which leaves a single edge to shade. On
        // a 1080 by 1920 screen the log must read safe_area=0,0,1080x1880.
        harness.Host.ConsentSafeAreaOverride = () => new DivuvoConsentShade.Rect(0, 0, harness.App.ScreenWidth, harness.App.ScreenHeight - 40);
        int shadeFrame = -1;
        // The condition also serves as the observer. It notes the first frame with the shade
        // visible, and the -1 guard keeps later frames from overwriting it.
        harness.RunUntilWithinGameSeconds(10, () =>
        {
            if (shadeFrame < 0 && harness.Host.ConsentShade is { Visible: true })
            {
                shadeFrame = harness.App.Time.FrameCount;
                Assert.Equal(DivuvoConsentPhase.FormReady, consent.Phase); // the form waits for a later frame
            }

            return consent.Phase == DivuvoConsentPhase.FormShowing;
        }, () => "the consent form showing (" + consent.Phase + ")");

        Assert.Equal(DivuvoConsentPhase.FormShowing, consent.Phase);
        // Strictly greater: a form opened in the same frame as the shade would fail.
        Assert.True(shadeFrame > 0 && harness.App.Time.FrameCount > shadeFrame);
        Assert.Equal(1, harness.Host.ConsentShade!.ShadedStrips); // only the strip over the notch
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_CONSENT shown placement=boot", StringComparison.Ordinal)
            && l.Text.Contains(" shade=1 shade_strips=1 safe_area=0,0," + harness.App.ScreenWidth + "x" + (harness.App.ScreenHeight - 40), StringComparison.Ordinal));

        (consent.Phase, consent.CachedStatus, consent.CanRequestAds) = (DivuvoConsentPhase.Done, 3, true);
        Assert.True(harness.RunUntilRunning(600) > 0);
        // The shade object outlives the attempt and is only hidden, so the check reads Visible and
        // does not expect null.
        Assert.False(harness.Host.ConsentShade.Visible);
    }
}
