using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Meta.Ads;

/// <summary>The two questions the host asks before it starts the advertising module, apart from the host's state:
/// whether the ad rules allow a start on this machine, and whether consent lets it go ahead now.</summary>
public static class DivuvoAdsStartRule
{
    /// <summary>The start rule over the configuration in force and the newest one. Until the first remote or cached
    /// answer of a run, the last stored answer of an earlier run (<paramref name="storedRuleAds"/>, 1 when none) keeps
    /// ads off. A source of "remote" or "cache" followed by "+qa" counts as remote.</summary>
    public static bool Allows(DivuvoAdConfig applied, DivuvoAdConfig latest, string tier, int storedRuleAds, out string reason)
    {
        if (!applied.AdsAllowedFor(tier))
        {
            reason = applied.AdsEnabled ? "low_ram" : "ads_disabled";
            return false;
        }

        if (!latest.AdsAllowedFor(tier))
        {
            reason = latest.AdsEnabled ? "low_ram" : "ads_disabled";
            return false;
        }

        bool fromCode = !latest.Source.StartsWith("remote", StringComparison.Ordinal)
            && !latest.Source.StartsWith("cache", StringComparison.Ordinal);
        if (fromCode && storedRuleAds == 0)
        {
            reason = "last_rule_off";
            return false;
        }

        reason = "";
        return true;
    }

    /// <summary>The consent gate: open without a consent platform; during an attempt only once it is quiet, settled
    /// and no form is on its way; otherwise once consent settled or failed for good.</summary>
    public static bool ConsentAllows(bool hasProvider, bool attemptActive, bool quiet, bool settled, bool formOnItsWay,
        bool failedHard)
    {
        if (!hasProvider)
        {
            return true;
        }

        if (attemptActive)
        {
            return quiet && settled && !formOnItsWay;
        }

        return settled || failedHard;
    }
}
