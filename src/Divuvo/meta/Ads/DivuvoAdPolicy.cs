/*
 * Decides whether an interstitial may show now and, when it may not, gives the first reason that
 * applies. A policy is an immutable value whose numbers are brought into range on construction; it
 * keeps no counters, so the caller passes in the restart, time and ad counts. Evaluate and
 * EvaluateYardPoint run their own early checks and then share Pacing. The order of the checks
 * fixes which reason is reported when several hold.
 */
using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Meta.Ads;

/// <summary>The interstitial pacing rules for this phone: on or off, free restarts, cool-down, cadence and a
/// per-session cap. Only pacing is judged here; whether an ad is loaded is the facade's business.</summary>
public readonly struct DivuvoAdPolicy
{
    /// <summary>
    /// Out-of-range numbers are raised to a floor instead of rejected: a cadence of 0 or -3 becomes
    /// 1, and negative counts or seconds become 0, which switches that rule off.
    /// </summary>
    public DivuvoAdPolicy(string? id, bool enabled, int everyNRestarts, int freeRestarts, int cooldownSeconds, int sessionCap)
    {
        Id = string.IsNullOrEmpty(id) ? "unknown" : id;
        Enabled = enabled;
        EveryNRestarts = Math.Max(1, everyNRestarts);
        FreeRestarts = Math.Max(0, freeRestarts);
        CooldownSeconds = Math.Max(0, cooldownSeconds);
        SessionCap = Math.Max(0, sessionCap);
    }

    public string Id { get; }

    public bool Enabled { get; }

    public int EveryNRestarts { get; }

    public int FreeRestarts { get; }

    /// <summary>Least time between two interstitials, in seconds.</summary>
    public int CooldownSeconds { get; }

    /// <summary>Most interstitials per session; 0 means no cap.</summary>
    public int SessionCap { get; }

    public static DivuvoAdPolicy LocalDefault => DivuvoAdConfig.Code.ToPolicy("mid");

    public static DivuvoAdPolicy NoAds => new("no_ads_v1", false, 1, 0, 0, 0);

    public static DivuvoAdPolicy ForBuild(bool adSdkInBuild) => adSdkInBuild ? LocalDefault : NoAds;

    /// <summary>The verdict at a player restart; <paramref name="restartLifetime"/> already counts this restart.</summary>
    public DivuvoAdDenyReason Evaluate(long restartLifetime, int restartsSinceLastAd, double secondsSinceLastAd,
        int adsThisSession, bool isTutorialRestart, bool graceOver)
    {
        if (isTutorialRestart)
        {
            return DivuvoAdDenyReason.Tutorial;
        }

        if (!Enabled)
        {
            return DivuvoAdDenyReason.Disabled;
        }

        // The lifetime count includes this restart, so with FreeRestarts 2 the restarts 1 and 2
        // are denied and 3 goes on to pacing. A true graceOver lifts the rule whatever the count.
        if (!graceOver && FreeRestarts >= restartLifetime)
        {
            return DivuvoAdDenyReason.Grace;
        }

        return Pacing(restartsSinceLastAd, secondsSinceLastAd, adsThisSession);
    }

    /// <summary>The verdict at a shipyard point (a new design or a launch).</summary>
    public DivuvoAdDenyReason EvaluateYardPoint(long restartLikeLifetime, int restartsSinceLastAd, double secondsSinceLastAd,
        int adsThisSession, bool tutorial, bool firstLaunch)
    {
        if (tutorial)
        {
            return DivuvoAdDenyReason.Tutorial;
        }

        if (firstLaunch)
        {
            return DivuvoAdDenyReason.YardFirst;
        }

        if (!Enabled)
        {
            return DivuvoAdDenyReason.Disabled;
        }

        // The same comparison as in Evaluate, but no argument here can waive the grace.
        if (FreeRestarts >= restartLikeLifetime)
        {
            return DivuvoAdDenyReason.Grace;
        }

        return Pacing(restartsSinceLastAd, secondsSinceLastAd, adsThisSession);
    }

    private DivuvoAdDenyReason Pacing(int restartsSinceLastAd, double secondsSinceLastAd, int adsThisSession)
    {
        if (SessionCap > 0 && adsThisSession >= SessionCap)
        {
            return DivuvoAdDenyReason.SessionCap;
        }

        // NaN seconds skip the cool-down. With CooldownSeconds 60, a value of 59.9 is denied and
        // 60 passes.
        if (!double.IsNaN(secondsSinceLastAd) && secondsSinceLastAd < CooldownSeconds)
        {
            return DivuvoAdDenyReason.Cooldown;
        }

        // The + 1 counts the present restart or yard point: with EveryNRestarts 3, counts of 0 and
        // 1 are denied and 2 passes.
        if (restartsSinceLastAd + 1 < EveryNRestarts)
        {
            return DivuvoAdDenyReason.Cadence;
        }

        return DivuvoAdDenyReason.None;
    }

    /// <summary>
    /// None and values outside the enum both read as "none".
    /// </summary>
    public static string DenyReasonName(DivuvoAdDenyReason reason) => reason switch
    {
        DivuvoAdDenyReason.Disabled => "disabled",
        DivuvoAdDenyReason.Grace => "grace",
        DivuvoAdDenyReason.Cadence => "cadence",
        DivuvoAdDenyReason.Cooldown => "cooldown",
        DivuvoAdDenyReason.SessionCap => "session_cap",
        DivuvoAdDenyReason.Tutorial => "tutorial",
        DivuvoAdDenyReason.ErrorRetry => "error_retry",
        DivuvoAdDenyReason.RentOffer => "rent_offer",
        DivuvoAdDenyReason.YardFirst => "yard_first",
        _ => "none",
    };
}
