/*
 * Drives a DivuvoTolvaneFirebaseStart through scripted SDK reports and checks when it turns the
 * collector off and when it gives it back. Window() replaces the clock with _now and the two
 * collector actions with entries in _calls, so no real collector mode changes and no real time
 * passes. The tests compare the joined entries, in order, with the expected text. xUnit makes a
 * new instance for each case, so the clock starts at 0 and the list empty.
 */
using System.Runtime;
using Divuvo.Engine.Logging;
using Divuvo.Meta.Tolvane;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Tests.Meta;

/// <summary>The collector is off only between the SDK's privacy module and its ready report (or a minute), once a
/// process, and always gets back the mode it had.</summary>
public sealed class TolvaneCollectorWindowTests
{
    private double _now;
    private readonly List<string> _calls = [];

    private DivuvoTolvaneFirebaseStart Window() => new(() => _now,
        (out GCLatencyMode before) =>
        {
            before = GCLatencyMode.Batch;
            _calls.Add("off");
            return true;
        },
        (paused, before) => _calls.Add("back paused=" + paused + " mode=" + before),
        () => 64L << 20);

    /// <summary>
    /// Att opens the window as PrivacyPolicy does, and after the window has closed neither opens it
    /// again. A ready report that comes before the window opens does not close it later: in the
    /// last row the collector stays off. Analytics ahead of the privacy module brings the warning.
    /// </summary>
    public static TheoryData<string, string, bool> Reports => new()
    {
        // reports in order (module names, "ready", "tick@seconds") → collector calls, unguarded warning
        { "PrivacyPolicy ready", "off|back paused=True mode=Batch", false },
        { "Analytics PrivacyPolicy ready", "off|back paused=True mode=Batch", true },
        { "PrivacyPolicy Att ready PrivacyPolicy Att", "off|back paused=True mode=Batch", false },
        { "Att tick@59.9", "off", false },
        { "Att tick@60 ready PrivacyPolicy", "off|back paused=True mode=Batch", false },
        { "Analytics ready", "", true },
        { "ready PrivacyPolicy", "off", false },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void The_collector_is_off_once_from_the_privacy_module_until_ready_or_the_cap(string reports, string calls, bool unguarded)
    {
        DivuvoTolvaneFirebaseStart window = Window();
        using LogCapture capture = Log.Capture();
        foreach (string report in reports.Split(' '))
        {
            if (report == "ready")
            {
                window.OnTolvaneReady();
            }
            else if (report.StartsWith("tick@", StringComparison.Ordinal))
            {
                _now = double.Parse(report[5..], System.Globalization.CultureInfo.InvariantCulture);
                window.Tick();
            }
            else
            {
                window.OnModuleInitialized(Enum.Parse<DivuvoTolvaneModule>(report));
            }
        }

        Assert.Equal(calls, string.Join("|", _calls));
        Assert.Equal(unguarded, capture.Lines.Any(l => l.Level == LogLevel.Warning && l.Text.Contains("unguarded", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_desktop_sdk_opens_and_closes_the_window_in_its_own_start()
    {
        DivuvoTolvaneFirebaseStart window = Window();
        var sdk = new DivuvoTolvaneSdk(() => _now, null) { ReadyAfterSeconds = 2 };
        window.Watch(sdk);
        var routine = sdk.InitializeRoutine();
        Assert.True(routine.MoveNext());
        Assert.True(window.Open, "the privacy module's report did not open the window");
        // 2.5 is past ReadyAfterSeconds, and the clock has to move before the loop, since nothing
        // inside the loop moves it.
        _now = 2.5;
        while (routine.MoveNext())
        {
        }

        Assert.True(sdk.IsInitialized);
        Assert.False(window.Open);
        Assert.True(window.Closed);
        Assert.Equal("off|back paused=True mode=Batch", string.Join("|", _calls));
    }

    [Fact]
    public void A_window_the_collector_was_already_off_for_gives_nothing_back()
    {
        var calls = new List<bool>();
        var window = new DivuvoTolvaneFirebaseStart(() => 0, (out GCLatencyMode before) =>
        {
            before = GCLatencyMode.SustainedLowLatency;
            // False says that nothing was switched, and Close must hand that false on to the last
            // delegate, which is still called once.
            return false;
        }, (paused, _) => calls.Add(paused));
        using LogCapture capture = Log.Capture();
        window.OpenWindow("PrivacyPolicy");
        window.Close("host_stopped");
        Assert.Equal([false], calls);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_TOLVANE_FIREBASE_START collector=untouched reason=host_stopped", StringComparison.Ordinal));
    }
}
