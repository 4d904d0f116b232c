using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;

namespace Divuvo.Prompts.RateUs;

/// <summary>
/// The rate-us state kept for the player: four counters in the stored preferences (read again for every operation, so
/// no copy goes stale) and the launch's own two flags. A broken stored value reads as its default. The host begins a
/// launch once and hands it the HUD's restart presses; a press that makes the window due is said in the log.
/// </summary>
public sealed class DivuvoRateUsRecord
{
    public const string PressesKey = "DivuvoMvp.RateUs.RestartPresses.v2";
    public const string ShowsKey = "DivuvoMvp.RateUs.Shows.v2";
    public const string DeclinesKey = "DivuvoMvp.RateUs.Declines.v2";
    public const string RatedHighKey = "DivuvoMvp.RateUs.RatedHigh.v2";

    public static readonly string[] Keys = { PressesKey, ShowsKey, DeclinesKey, RatedHighKey };

    private readonly Func<string> _appVersion;
    private Preferences? _store;
    private bool _askedThisSession;
    private bool _firstSession;

    public DivuvoRateUsRecord(Func<string>? appVersion = null) =>
        _appVersion = appVersion ?? (() => typeof(DivuvoRateUsRecord).Assembly.GetName().Version?.ToString() ?? "0");

    public DivuvoRateUsRules Active { get; } = DivuvoRateUsRules.Default;

    /// <summary>The game's version, as the log and the support mail give it.</summary>
    public string AppVersion => _appVersion();

    /// <summary>The preferences the counters live in (none in an automated run: nothing is kept).</summary>
    public void Use(Preferences? store) => _store = store;

    public DivuvoRateUsState Load() => new(Read(PressesKey), Read(ShowsKey), Read(DeclinesKey), Read(RatedHighKey) != 0, _askedThisSession, _firstSession);

    /// <summary>The launch's flags taken over, and each stored counter that changed written; saved once when any was.</summary>
    public void Store(in DivuvoRateUsState before, in DivuvoRateUsState after)
    {
        _askedThisSession = after.AskedThisSession;
        _firstSession = after.FirstSession;
        bool wrote = Write(PressesKey, before.Presses, after.Presses) | Write(ShowsKey, before.Shows, after.Shows)
            | Write(DeclinesKey, before.Declines, after.Declines) | Write(RatedHighKey, before.RatedHigh ? 1 : 0, after.RatedHigh ? 1 : 0);
        if (wrote)
        {
            _store?.Save();
        }
    }

    public bool CanAsk => DivuvoRateUs.MayAsk(Load(), Active);

    public bool IsClosedForGood => DivuvoRateUs.ClosedForGood(Load(), Active);

    public int PressesToAsk => DivuvoRateUs.PressesNeeded(Load(), Active);

    public void BeginSession(bool firstSession) => Change((ref DivuvoRateUsState s) => DivuvoRateUs.ApplySessionStart(ref s, firstSession));

    public DivuvoRateUsPressOutcome RecordRestartPress(in DivuvoRateUsPress press)
    {
        DivuvoRateUsState before = Load(), after = before;
        DivuvoRateUsPressOutcome outcome = DivuvoRateUs.ApplyPress(ref after, press, Active);
        Store(before, after);
        return outcome;
    }

    public void MarkShown() => Change(DivuvoRateUs.ApplyShown);

    public void MarkDeclined() => Change(DivuvoRateUs.ApplyDeclined);

    public void MarkRatedHigh() => Change(DivuvoRateUs.ApplyRatedHigh);

    /// <summary>One line for the log.</summary>
    public string Describe()
    {
        DivuvoRateUsState s = Load();
        return "presses=" + I(s.Presses) + " threshold=" + I(DivuvoRateUs.PressesNeeded(s, Active)) + " shows=" + I(s.Shows) + " declines="
            + I(s.Declines) + " rated_high=" + (s.RatedHigh ? "1" : "0") + " asked_this_launch=" + (s.AskedThisSession ? "1" : "0") + " can_ask="
            + (DivuvoRateUs.MayAsk(s, Active) ? "1" : "0") + " version=" + _appVersion();
    }

    private delegate void Decision(ref DivuvoRateUsState state);

    private void Change(Decision decide)
    {
        DivuvoRateUsState before = Load(), after = before;
        decide(ref after);
        Store(before, after);
    }

    private int Read(string key) => DivuvoPromptStore.ReadCount(_store, key, "DIVUVO_MVP_RATE_US");

    private bool Write(string key, int before, int after) => DivuvoPromptStore.WriteCount(_store, key, before, after);

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
}
