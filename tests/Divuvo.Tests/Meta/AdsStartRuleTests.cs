/*
 * Pins down the ad decisions as tables of inputs and expected answers, with no game, clock or ad
 * module running. Each test hands one row to a decision method and compares the answer, and for
 * the start rule the reason as well. The values in a row must stand in the order of the test
 * method's parameters. Neighbouring rows often differ in one input, which shows what that input
 * alone decides.
 */
using Divuvo.Meta.Ads;
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Tests.Meta;

/// <summary>The decisions before and at an ad, as tables: the start rule over the applied and the newest
/// configuration with the last stored answer, the consent gate, the interstitial verdict at a restart and the
/// memory tier.</summary>
public sealed class AdsStartRuleTests
{
    /// <summary>
    /// Varies only the ads switch, the low-memory switch and the source; the other values stay
    /// fixed, so they cannot explain a different answer between rows.
    /// </summary>
    private static DivuvoAdConfig Config(bool ads = true, bool offLowRam = false, string source = "remote") =>
        new(ads, "p1", 3, 90, 1, 0, true, offLowRam, true, source);

    /// <summary>
    /// Ads must be on in both the applied and the newest configuration. A stored 0 denies only when
    /// the newest configuration comes from code: "code+qa" with 0 gives "last_rule_off", while
    /// "remote+qa" with 0 is allowed. An allowed start has an empty reason.
    /// </summary>
    public static TheoryData<string, DivuvoAdConfig, DivuvoAdConfig, string, int, bool, string> StartCases => new()
    {
        // name, applied, latest, tier, stored rule (1 when none), allowed, reason
        { "all on", Config(), Config(), "mid", 1, true, "" },
        { "applied off", Config(ads: false), Config(), "mid", 1, false, "ads_disabled" },
        { "low tier with the low-memory switch", Config(offLowRam: true), Config(), "low", 1, false, "low_ram" },
        { "low tier without it", Config(), Config(), "low", 1, true, "" },
        { "newest turns ads off", Config(), Config(ads: false), "high", 1, false, "ads_disabled" },
        { "newest off for low memory", Config(), Config(offLowRam: true), "low", 1, false, "low_ram" },
        { "code values with an earlier run's off", Config(), Config(source: "code"), "mid", 0, false, "last_rule_off" },
        { "code values, earlier run allowed", Config(), Config(source: "code"), "mid", 1, true, "" },
        { "a remote answer outweighs the stored off", Config(), Config(source: "remote"), "mid", 0, true, "" },
        { "a cached answer too", Config(), Config(source: "cache"), "mid", 0, true, "" },
        { "a remote answer with overrides counts as remote", Config(), Config(source: "remote+qa"), "mid", 0, true, "" },
        { "code with overrides does not", Config(), Config(source: "code+qa"), "mid", 0, false, "last_rule_off" },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void The_start_rule_decides_with_its_reason(string name, DivuvoAdConfig applied, DivuvoAdConfig latest, string tier,
        int stored, bool allowed, string reason)
    {
        // Compared inside Assert.True so that a failure prints the row's name; the call also fills
        // said for the next check.
        Assert.True(allowed == DivuvoAdsStartRule.Allows(applied, latest, tier, stored, out string said), name);
        Assert.Equal(reason, said);
    }

    /// <summary>
    /// While an attempt is active, the gate needs quiet, a settled question and no form on its way,
    /// and a hard failure does not help. Once no attempt is active, either a settled question or a
    /// hard failure opens it, and quiet no longer matters.
    /// </summary>
    [Theory]
    // provider, attempt active, quiet, settled, form on its way, failed hard → allowed
    [InlineData(false, true, false, false, true, false, true)] // no consent platform: never waits
    [InlineData(true, true, true, true, false, false, true)]
    [InlineData(true, true, false, true, false, false, false)] // still loud
    [InlineData(true, true, true, true, true, false, false)] // a form is coming
    [InlineData(true, true, true, false, false, true, false)] // an attempt that has not settled, even after a hard failure
    [InlineData(true, false, false, true, false, false, true)]
    [InlineData(true, false, false, false, false, true, true)] // failed for good: ads go ahead
    [InlineData(true, false, false, false, false, false, false)] // an open question
    public void The_consent_gate_opens_only_on_a_settled_or_failed_question(bool provider, bool active, bool quiet, bool settled,
        bool formComing, bool failedHard, bool allowed) =>
        Assert.Equal(allowed, DivuvoAdsStartRule.ConsentAllows(provider, active, quiet, settled, formComing, failedHard));

    /// <summary>
    /// After its name, a policy takes the ads switch, the restarts per ad, the free restarts, the
    /// cooldown in seconds and the cap per run. Limits are tried on both sides: with 3 free
    /// restarts the 3rd is denied and the 4th allowed, and with a 90-second cooldown 89.9 is denied
    /// and 90 allowed. For every third restart, a count of 1 since the last ad is denied and 2
    /// allowed, since the current restart makes the third. NaN seconds mean no ad was shown yet.
    /// </summary>
    public static TheoryData<string, DivuvoAdPolicy, long, int, double, int, bool, bool, DivuvoAdDenyReason> VerdictCases => new()
    {
        // name, policy, lifetime restarts (this one counted), since last ad, seconds since, ads this run, tutorial, grace over
        { "tutorial first", new("p", false, 1, 0, 0, 0), 50, 9, double.NaN, 0, true, true, DivuvoAdDenyReason.Tutorial },
        { "disabled", new("p", false, 1, 0, 0, 0), 50, 9, double.NaN, 0, false, true, DivuvoAdDenyReason.Disabled },
        { "within the free restarts", new("p", true, 1, 3, 0, 0), 3, 9, double.NaN, 0, false, false, DivuvoAdDenyReason.Grace },
        { "the first restart past them", new("p", true, 1, 3, 0, 0), 4, 9, double.NaN, 0, false, false, DivuvoAdDenyReason.None },
        { "grace over by the rent path", new("p", true, 1, 3, 0, 0), 1, 9, double.NaN, 0, false, true, DivuvoAdDenyReason.None },
        { "session cap reached", new("p", true, 1, 0, 0, 2), 9, 9, 500, 2, false, true, DivuvoAdDenyReason.SessionCap },
        { "no cap when zero", new("p", true, 1, 0, 0, 0), 9, 9, 500, 99, false, true, DivuvoAdDenyReason.None },
        { "cooling down", new("p", true, 1, 0, 90, 0), 9, 9, 89.9, 1, false, true, DivuvoAdDenyReason.Cooldown },
        { "cooled down", new("p", true, 1, 0, 90, 0), 9, 9, 90, 1, false, true, DivuvoAdDenyReason.None },
        { "never an ad: no cooldown", new("p", true, 1, 0, 90, 0), 9, 0, double.NaN, 0, false, true, DivuvoAdDenyReason.None },
        { "every third restart, second", new("p", true, 3, 0, 0, 0), 9, 1, 500, 1, false, true, DivuvoAdDenyReason.Cadence },
        { "every third restart, third", new("p", true, 3, 0, 0, 0), 9, 2, 500, 1, false, true, DivuvoAdDenyReason.None },
    };

    /// <summary>
    /// The order of the reasons matters where several hold: the first row is both in the tutorial
    /// and disabled, and must answer Tutorial.
    /// </summary>
    [Theory]
    [MemberData(nameof(VerdictCases))]
    public void The_restart_verdict_takes_the_first_reason_that_holds(string name, DivuvoAdPolicy policy, long lifetime, int since,
        double seconds, int session, bool tutorial, bool graceOver, DivuvoAdDenyReason expected)
    {
        DivuvoAdDenyReason verdict = policy.Evaluate(lifetime, since, seconds, session, tutorial, graceOver);
        // The message names the row and the reason actually given, since Assert.True alone would
        // show neither.
        Assert.True(expected == verdict, name + ": " + DivuvoAdPolicy.DenyReasonName(verdict));
    }

    /// <summary>
    /// The limits are 3 * 1024 = 3072 and 6 * 1024 = 6144 megabytes, and each belongs to the lower
    /// tier: one megabyte more moves the device up. Zero counts as unknown memory, not as a low
    /// tier.
    /// </summary>
    [Theory]
    [InlineData(0, "unknown")]
    [InlineData(3072, "low")]
    [InlineData(3073, "mid")]
    [InlineData(6144, "mid")]
    [InlineData(6145, "high")]
    public void Memory_tiers_break_at_three_and_six_gigabytes(int megabytes, string tier) =>
        Assert.Equal(tier, DivuvoDeviceTier.ForMemory(megabytes));
}
