/*
 * Holds one immutable set of ad rules and turns raw remote texts into it. Parse starts from the
 * code defaults and With lays the readable values over an existing record, so layers can be
 * stacked by calling With on the result of an earlier one. The constructor is where values are
 * clamped and blanks replaced. Callers then ask the tier-aware methods, or ToPolicy, instead of
 * the raw flags, because the device tier can switch ads off. The static text parsers at the end
 * keep no state and report unusable text through their return value.
 */
using System.Globalization;
using Divuvo.Meta.Ads;

namespace Divuvo.Meta.RemoteConfig;

/// <summary>The remote ad settings: interstitial pacing, whether rentals are paid by a rewarded video, low-memory
/// and offline rules. Every record holds valid values, whoever built it: the constructor clamps and defaults.</summary>
public readonly struct DivuvoAdConfig
{
    public const string DefaultPolicyId = "local_c90";

    /// <summary>
    /// The same nine names appear as literals in RemoteDefaults and With; a key added or renamed
    /// here has to change there too.
    /// </summary>
    private static readonly string[] s_keys =
    [
        "ads_enabled", "ad_policy_id", "int_free_restarts", "int_cooldown_s", "int_every_n_restarts", "int_session_cap",
        "rent_needs_ad", "ads_off_low_ram", "offline_block",
    ];

    public DivuvoAdConfig(bool adsEnabled, string? policyId, int freeRestarts, int cooldownSeconds, int everyNRestarts,
        int sessionCap, bool rentNeedsAd, bool adsOffLowRam, bool offlineBlock, string? source)
    {
        AdsEnabled = adsEnabled;
        PolicyId = string.IsNullOrEmpty(policyId) ? DefaultPolicyId : policyId;
        // The count bounds are repeated in the ReadCount calls of With, so change both together. A
        // free count of 250 becomes 100 and a negative one becomes 0.
        FreeRestarts = Math.Clamp(freeRestarts, 0, 100);
        CooldownSeconds = Math.Clamp(cooldownSeconds, 0, 3600);
        // The minimum is 1, not 0 as for the other counts: an interval of zero restarts has no
        // meaning.
        EveryNRestarts = Math.Clamp(everyNRestarts, 1, 50);
        SessionCap = Math.Clamp(sessionCap, 0, 100);
        RentNeedsAd = rentNeedsAd;
        AdsOffLowRam = adsOffLowRam;
        OfflineBlock = offlineBlock;
        Source = string.IsNullOrEmpty(source) ? "code" : source;
    }

    public static IReadOnlyList<string> Keys => s_keys;

    /// <summary>
    /// By position: ads on, 3 free restarts, 90 seconds of cooldown, every restart, no session cap,
    /// rentals need an ad, ads stay on for low memory, offline block on.
    /// </summary>
    public static DivuvoAdConfig Code => new(true, DefaultPolicyId, 3, 90, 1, 0, true, false, true, "code");

    public bool AdsEnabled { get; }

    public string PolicyId { get; }

    public int FreeRestarts { get; }

    public int CooldownSeconds { get; }

    public int EveryNRestarts { get; }

    /// <summary>Interstitials per play session; 0 means no cap.</summary>
    public int SessionCap { get; }

    public bool RentNeedsAd { get; }

    public bool AdsOffLowRam { get; }

    public bool OfflineBlock { get; }

    /// <summary>"code", "remote", "cache", or one of these followed by "+qa".</summary>
    public string Source { get; }

    /// <summary>Every remote key of the ads config with its code default: flags boxed as booleans, counts as 64-bit
    /// integers, ids as texts.</summary>
    public static Dictionary<string, object> RemoteDefaults()
    {
        DivuvoAdConfig code = Code;
        // The casts to long matter: a boxed int cannot be unboxed as a long, so a reader expecting
        // 64-bit counts would throw without them.
        return new Dictionary<string, object>(StringComparer.Ordinal)
        {
            ["ads_enabled"] = code.AdsEnabled,
            ["ad_policy_id"] = code.PolicyId,
            ["int_free_restarts"] = (long)code.FreeRestarts,
            ["int_cooldown_s"] = (long)code.CooldownSeconds,
            ["int_every_n_restarts"] = (long)code.EveryNRestarts,
            ["int_session_cap"] = (long)code.SessionCap,
            ["rent_needs_ad"] = code.RentNeedsAd,
            ["ads_off_low_ram"] = code.AdsOffLowRam,
            ["offline_block"] = code.OfflineBlock,
        };
    }

    public static DivuvoAdConfig Parse(Func<string, string?>? raw, string? source, List<string>? problems) =>
        Code.With(raw, source, problems);

    /// <summary>
    /// Passes each current value as the fallback for its key and builds a new record; this one is
    /// unchanged. The source is not inherited: a null or empty one becomes "code", even when this
    /// record came from elsewhere.
    /// </summary>
    public DivuvoAdConfig With(Func<string, string?>? raw, string? source, List<string>? problems)
    {
        bool ads = DivuvoRemoteValues.ReadBool(raw, "ads_enabled", AdsEnabled, problems);
        string policy = DivuvoRemoteValues.ReadPolicyId(raw, "ad_policy_id", PolicyId, problems);
        int free = DivuvoRemoteValues.ReadCount(raw, "int_free_restarts", FreeRestarts, 0, 100, problems);
        int cooldown = DivuvoRemoteValues.ReadCount(raw, "int_cooldown_s", CooldownSeconds, 0, 3600, problems);
        int every = DivuvoRemoteValues.ReadCount(raw, "int_every_n_restarts", EveryNRestarts, 1, 50, problems);
        int cap = DivuvoRemoteValues.ReadCount(raw, "int_session_cap", SessionCap, 0, 100, problems);
        bool rent = DivuvoRemoteValues.ReadBool(raw, "rent_needs_ad", RentNeedsAd, problems);
        bool lowRam = DivuvoRemoteValues.ReadBool(raw, "ads_off_low_ram", AdsOffLowRam, problems);
        bool offline = DivuvoRemoteValues.ReadBool(raw, "offline_block", OfflineBlock, problems);
        return new DivuvoAdConfig(ads, policy, free, cooldown, every, cap, rent, lowRam, offline, source);
    }

    /// <summary>
    /// Compares the nine settings and leaves out Source, so a cached and a remote record with equal
    /// values count as the same rule.
    /// </summary>
    public bool SameRule(DivuvoAdConfig other) =>
        AdsEnabled == other.AdsEnabled && string.Equals(PolicyId, other.PolicyId, StringComparison.Ordinal)
        && FreeRestarts == other.FreeRestarts && CooldownSeconds == other.CooldownSeconds
        && EveryNRestarts == other.EveryNRestarts && SessionCap == other.SessionCap && RentNeedsAd == other.RentNeedsAd
        && AdsOffLowRam == other.AdsOffLowRam && OfflineBlock == other.OfflineBlock;

    public string Describe() =>
        "policy=" + PolicyId + " src=" + Source + " ads=" + DivuvoRemoteValues.Flag(AdsEnabled)
        + " free=" + DivuvoRemoteValues.Number(FreeRestarts) + " cooldown_s=" + DivuvoRemoteValues.Number(CooldownSeconds)
        + " every=" + DivuvoRemoteValues.Number(EveryNRestarts) + " cap=" + DivuvoRemoteValues.Number(SessionCap)
        + " rent_ad=" + DivuvoRemoteValues.Flag(RentNeedsAd) + " low_ram_off=" + DivuvoRemoteValues.Flag(AdsOffLowRam)
        + " offline_block=" + DivuvoRemoteValues.Flag(OfflineBlock);

    /// <summary>
    /// The tier must be exactly "low"; null, "Low" or another text leaves the decision to
    /// AdsEnabled alone.
    /// </summary>
    public bool AdsAllowedFor(string? tier) =>
        AdsEnabled && !(AdsOffLowRam && string.Equals(tier, "low", StringComparison.Ordinal));

    /// <summary>
    /// With ads off for the tier this is false, so a rental never demands a video that may not be
    /// shown.
    /// </summary>
    public bool RentNeedsAdFor(string? tier) => AdsAllowedFor(tier) && RentNeedsAd;

    public bool OfflineBlockFor(string? tier) => AdsAllowedFor(tier) && OfflineBlock;

    /// <summary>
    /// The interval goes before the free restarts here, the reverse of this record's constructor.
    /// The counts are all ints, so a swap would still compile.
    /// </summary>
    public DivuvoAdPolicy ToPolicy(string? tier) =>
        new(PolicyId, AdsAllowedFor(tier), EveryNRestarts, FreeRestarts, CooldownSeconds, SessionCap);

    /// <summary>
    /// On failure the value is false as well, so only the return value tells "off" from unreadable
    /// text such as "maybe".
    /// </summary>
    public static bool TryParseBool(string? text, out bool value)
    {
        value = false;
        if (text is null)
        {
            return false;
        }

        switch (text.Trim().ToLowerInvariant())
        {
            case "true" or "1" or "yes" or "on":
                value = true;
                return true;
            case "false" or "0" or "no" or "off":
                return true;
            default:
                return false;
        }
    }

    /// <summary>A whole count from text, halves away from zero, held at the bounds. The bounds are applied to the
    /// double before the cast, so a huge text such as 1e10 is held at the maximum instead of wrapping.</summary>
    public static bool TryParseCount(string? text, int minimum, int maximum, out int value, out bool held)
    {
        value = 0;
        held = false;
        if (text is null)
        {
            return false;
        }

        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
            | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        // Group separators are not in the style, so "1,000" is refused. Infinity is refused too,
        // not held at the maximum.
        if (!double.TryParse(text.Trim(), style, CultureInfo.InvariantCulture, out double number)
            || double.IsNaN(number) || double.IsInfinity(number))
        {
            return false;
        }

        // Rounding comes before the bounds check: with bounds 0 to 100, "2.5" gives 3 with held
        // false, while "-0.5" rounds to -1 and is held at 0. Rounding alone never sets held.
        double rounded = Math.Round(number, MidpointRounding.AwayFromZero);
        if (rounded < minimum)
        {
            value = minimum;
            held = true;
        }
        else if (rounded > maximum)
        {
            value = maximum;
            held = true;
        }
        else
        {
            value = (int)rounded;
        }

        return true;
    }

    /// <summary>
    /// Reduces a text to lower-case ASCII letters, digits and single underscores, at most 36
    /// characters; null means nothing usable was left. " Local--C90! " becomes "local_c90".
    /// </summary>
    public static string? SanitizePolicyId(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        string lower = text.Trim().ToLowerInvariant();
        var cleaned = new System.Text.StringBuilder(lower.Length);
        bool previousCopied = false;
        foreach (char c in lower)
        {
            if (c is >= 'a' and <= 'z' or >= '0' and <= '9')
            {
                cleaned.Append(c);
                previousCopied = true;
            }
            else if (previousCopied)
            {
                cleaned.Append('_');
                previousCopied = false;
            }
        }

        string id = TrimTail(cleaned.ToString());
        if (id.Length > 36)
        {
            // The cut can land just after an underscore, so the tail is trimmed again.
            id = TrimTail(id[..36]);
        }

        if (id.Length == 0)
        {
            return null;
        }

        if (id[0] is >= '0' and <= '9')
        {
            // An id never starts with a digit: "9 lives" becomes "rc_9_lives". The prefix adds
            // three characters, hence the second length check.
            id = "rc_" + id;
            if (id.Length > 36)
            {
                id = id[..36];
            }
        }

        return id;
    }

    private static string TrimTail(string id) => id.TrimEnd('_');
}
