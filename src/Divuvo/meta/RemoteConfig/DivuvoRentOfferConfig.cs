/*
 * Holds the tuning of the day offer and the stateless arithmetic around it. Parse starts from the
 * Code values and With overlays the remote texts that can be read, so a config is complete even
 * without a remote source. At a restart Decide checks a DivuvoRentOfferFacts against these values
 * and returns a skip reason, which SkipName turns into text. LocalDayNumber yields the kind of day
 * number that PickShipOfTheDay turns into a ship index. Nothing here keeps counters or clocks, so
 * session counts and times must come from the caller.
 */
namespace Divuvo.Meta.RemoteConfig;

/// <summary>The day offer at a restart: one rental ship of the day for a rewarded video. Besides its remote values it
/// holds the parts of the decision that need no host state.</summary>
public readonly struct DivuvoRentOfferConfig
{
    /// <summary>
    /// The same names are spelled again in AddRemoteDefaults and With, so a key that is added or
    /// renamed must change in all three places.
    /// </summary>
    private static readonly string[] s_keys =
    [
        "rent_offer_enabled", "rent_offer_every_n", "rent_offer_session_cap", "rent_offer_decline_cooldown_s",
        "rent_offer_min_session_s",
    ];

    /// <summary>
    /// Clamps silently, with the same bounds that With passes to ReadCount. If the two sets drift
    /// apart, a remote value could pass the read unreported and still be altered here.
    /// </summary>
    public DivuvoRentOfferConfig(bool enabled, int everyN, int sessionCap, int declineCooldownSeconds, int minSessionSeconds,
        string? source)
    {
        Enabled = enabled;
        EveryN = Math.Clamp(everyN, 1, 50);
        SessionCap = Math.Clamp(sessionCap, 0, 100);
        DeclineCooldownSeconds = Math.Clamp(declineCooldownSeconds, 0, 86400);
        MinSessionSeconds = Math.Clamp(minSessionSeconds, 0, 3600);
        Source = string.IsNullOrEmpty(source) ? "code" : source;
    }

    /// <summary>One entry of the host's ship list, as the day offer sees it.</summary>
    public readonly record struct ShipFact(bool ForRent, bool PlayersNow, int Rents);

    public static IReadOnlyList<string> Keys => s_keys;

    public static DivuvoRentOfferConfig Code => new(true, 2, 2, 300, 120, "code");

    public bool Enabled { get; }

    /// <summary>Restarts counted toward the offer before it may show.</summary>
    public int EveryN { get; }

    /// <summary>Offers per play session; 0 means no cap.</summary>
    public int SessionCap { get; }

    public int DeclineCooldownSeconds { get; }

    public int MinSessionSeconds { get; }

    public string Source { get; }

    /// <summary>
    /// Fills the given map in place, overwriting these keys, and returns it. Counts are boxed as
    /// long, so unboxing one directly as int would throw.
    /// </summary>
    public static Dictionary<string, object> AddRemoteDefaults(Dictionary<string, object>? map)
    {
        map ??= new Dictionary<string, object>(StringComparer.Ordinal);
        DivuvoRentOfferConfig code = Code;
        map["rent_offer_enabled"] = code.Enabled;
        map["rent_offer_every_n"] = (long)code.EveryN;
        map["rent_offer_session_cap"] = (long)code.SessionCap;
        map["rent_offer_decline_cooldown_s"] = (long)code.DeclineCooldownSeconds;
        map["rent_offer_min_session_s"] = (long)code.MinSessionSeconds;
        return map;
    }

    public static DivuvoRentOfferConfig Parse(Func<string, string?>? raw, string? source, List<string>? problems) =>
        Code.With(raw, source, problems);

    /// <summary>
    /// Uses this instance's own values as fallbacks, so overlays can be stacked: a key without text
    /// keeps what the earlier config had.
    /// </summary>
    public DivuvoRentOfferConfig With(Func<string, string?>? raw, string? source, List<string>? problems) => new(
        DivuvoRemoteValues.ReadBool(raw, "rent_offer_enabled", Enabled, problems),
        DivuvoRemoteValues.ReadCount(raw, "rent_offer_every_n", EveryN, 1, 50, problems),
        DivuvoRemoteValues.ReadCount(raw, "rent_offer_session_cap", SessionCap, 0, 100, problems),
        DivuvoRemoteValues.ReadCount(raw, "rent_offer_decline_cooldown_s", DeclineCooldownSeconds, 0, 86400, problems),
        DivuvoRemoteValues.ReadCount(raw, "rent_offer_min_session_s", MinSessionSeconds, 0, 3600, problems),
        source);

    /// <summary>
    /// Source is left out, so equal values from two different sources count as the same rule.
    /// </summary>
    public bool SameRule(DivuvoRentOfferConfig other) =>
        Enabled == other.Enabled && EveryN == other.EveryN && SessionCap == other.SessionCap
        && DeclineCooldownSeconds == other.DeclineCooldownSeconds && MinSessionSeconds == other.MinSessionSeconds;

    public string Describe() =>
        "offer=" + DivuvoRemoteValues.Flag(Enabled) + " src=" + Source + " every=" + DivuvoRemoteValues.Number(EveryN)
        + " cap=" + DivuvoRemoteValues.Number(SessionCap) + " decline_s=" + DivuvoRemoteValues.Number(DeclineCooldownSeconds)
        + " min_s=" + DivuvoRemoteValues.Number(MinSessionSeconds);

    /// <summary>The first reason this restart skips the offer, or <see cref="DivuvoRentOfferSkip.None"/>.</summary>
    public DivuvoRentOfferSkip Decide(in DivuvoRentOfferFacts facts)
    {
        if (!Enabled)
        {
            return DivuvoRentOfferSkip.Off;
        }

        if (!facts.RentNeedsVideo)
        {
            return DivuvoRentOfferSkip.RentFree;
        }

        if (!facts.WindowFree)
        {
            return DivuvoRentOfferSkip.Busy;
        }

        if (facts.AfterOtherWindow)
        {
            return DivuvoRentOfferSkip.AfterWindow;
        }

        if (facts.TutorialPending)
        {
            return DivuvoRentOfferSkip.Tutorial;
        }

        // Written as a negated comparison so that an unknown time (NaN) also skips; a plain "less
        // than" would let NaN through.
        if (!(facts.SessionSeconds >= MinSessionSeconds))
        {
            return DivuvoRentOfferSkip.SessionTime;
        }

        // A cap of 0 disables this check. With a cap of 2, the third offer is stopped because 2 >=
        // 2.
        if (SessionCap >= 1 && facts.ShownThisSession >= SessionCap)
        {
            return DivuvoRentOfferSkip.SessionCap;
        }

        // NaN means no refusal is known, so no cooldown applies. With 300 configured, 299 seconds
        // still skips and 300 passes.
        if (!double.IsNaN(facts.SinceNoSeconds) && facts.SinceNoSeconds < DeclineCooldownSeconds)
        {
            return DivuvoRentOfferSkip.DeclineCooldown;
        }

        // With EveryN at 2, a count of 1 skips and a count of 2 passes.
        if (facts.AdDueRestarts < EveryN)
        {
            return DivuvoRentOfferSkip.Cadence;
        }

        if (!facts.ShipAvailable)
        {
            return DivuvoRentOfferSkip.NoShip;
        }

        if (facts.Offline)
        {
            return DivuvoRentOfferSkip.Offline;
        }

        return facts.VideoReady ? DivuvoRentOfferSkip.None : DivuvoRentOfferSkip.NoVideo;
    }

    public static string SkipName(DivuvoRentOfferSkip skip) => skip switch
    {
        DivuvoRentOfferSkip.Off => "off",
        DivuvoRentOfferSkip.RentFree => "rent_free",
        DivuvoRentOfferSkip.Busy => "busy",
        DivuvoRentOfferSkip.Tutorial => "tutorial",
        DivuvoRentOfferSkip.SessionTime => "session_time",
        DivuvoRentOfferSkip.SessionCap => "session_cap",
        DivuvoRentOfferSkip.DeclineCooldown => "decline_cooldown",
        DivuvoRentOfferSkip.Cadence => "cadence",
        DivuvoRentOfferSkip.NoShip => "no_ship",
        DivuvoRentOfferSkip.NoVideo => "no_video",
        DivuvoRentOfferSkip.AfterWindow => "after_window",
        DivuvoRentOfferSkip.Offline => "offline",
        _ => "none",
    };

    /// <summary>The ship of the day: the same day gives the same ship, the next day moves on; -1 when none fits.</summary>
    public static int PickShipOfTheDay(IReadOnlyList<ShipFact>? ships, long day)
    {
        if (ships is null)
        {
            return -1;
        }

        // Holds indexes into ships rather than ships, because the result must be an index into the
        // caller's list.
        var candidates = new List<int>();
        for (int i = 0; i < ships.Count; i++)
        {
            if (ships[i].ForRent)
            {
                candidates.Add(i);
            }
        }

        int n = candidates.Count;
        if (n == 0)
        {
            return -1;
        }

        // The remainder of a negative day is negative in C#, so n is added before the second
        // remainder. With three candidates, day 7 starts at 1 and day -1 starts at 2.
        int start = (int)(((day % n) + n) % n);
        // The first pass looks only for a ship that is not the player's now and was never rented,
        // wrapping round from the day's start.
        for (int step = 0; step < n; step++)
        {
            ShipFact ship = ships[candidates[(start + step) % n]];
            if (!ship.PlayersNow && ship.Rents <= 0)
            {
                return candidates[(start + step) % n];
            }
        }

        // Once every free candidate has been rented before, the same walk accepts a repeat rental.
        for (int step = 0; step < n; step++)
        {
            if (!ships[candidates[(start + step) % n]].PlayersNow)
            {
                return candidates[(start + step) % n];
            }
        }

        return -1;
    }

    /// <summary>The player's local day from UTC seconds and the device's UTC offset in seconds.</summary>
    public static long LocalDayNumber(long utcSeconds, double offsetSeconds)
    {
        long local = utcSeconds + (long)Math.Round(offsetSeconds, MidpointRounding.ToEven);
        // Rounds down for negative times too, since plain division would put the seconds on both
        // sides of zero into day 0. A local time of -3600 gives -((3600 + 86399) / 86400) = -1.
        return local >= 0 ? local / 86400 : -((-local + 86399) / 86400);
    }

    /// <summary>Seconds since the later of the last ad and the last window; NaN when neither happened.</summary>
    public static double PauseSecondsSince(double now, double lastAd, double lastWindow)
    {
        // Math.Max returns NaN if either side is NaN, so a missing time is replaced by the other
        // first. With now 100, ad 40 and window 70 the result is 30.
        double last = double.IsNaN(lastAd) ? lastWindow : double.IsNaN(lastWindow) ? lastAd : Math.Max(lastAd, lastWindow);
        return double.IsNaN(last) ? double.NaN : now - last;
    }
}
