/*
 * Turns remote settings into limits for the guide's offers, and decides at a restart which offer
 * is due and whether something holds it back. Parse lays remote values over Code; LoadState brings
 * the player's history, which Decide weighs against the facts of the restart. Once a window is
 * shown, NoteShown must run before NoteAnswer, since the answer is judged by a show count that
 * already includes that window. Both change the state object only, so the caller keeps the result
 * with SaveState. Decide checks Enabled but not the test arm, which ArmOf gives separately.
 */
using Divuvo.Engine.Storage;

namespace Divuvo.Meta.RemoteConfig;

/// <summary>The guide who offers one world or one helicopter for a video at a restart: its remote values, its test
/// arm and its pure decisions over the stored <see cref="DivuvoDudazudState"/>.</summary>
public readonly struct DivuvoDudazudConfig
{
    public const string StateKey = "Divuvo.Dudazud.State.v1";
    public const string DefaultWorld = "antarctica";
    private const string DefaultHeli = "kran";

    /// <summary>
    /// The same names are spelled out again in AddRemoteDefaults and With, so a key added or
    /// renamed here must change there too.
    /// </summary>
    private static readonly string[] s_keys =
    [
        "dudazud_on", "dudazud_holdout_pct", "dudazud_path_free", "dudazud_windows_first", "dudazud_windows_launch",
        "dudazud_gap_s", "dudazud_min_session_s", "dudazud_heli_sinks", "dudazud_rest_days", "dudazud_world", "dudazud_heli",
    ];

    /// <summary>
    /// Numbers out of range are pulled to the nearest bound, so restDays 0 becomes 1 and
    /// holdoutPercent 80 becomes 50. With repeats these bounds when reading; change both together.
    /// An id that NormalizeId refuses falls back to the default.
    /// </summary>
    public DivuvoDudazudConfig(bool enabled, int holdoutPercent, bool pathFree, int windowsFirst, int windowsLaunch,
        int gapSeconds, int minSessionSeconds, int heliSinks, int restDays, string? world, string? heli, string? source)
    {
        Enabled = enabled;
        HoldoutPercent = Math.Clamp(holdoutPercent, 0, 50);
        PathFree = pathFree;
        WindowsFirst = Math.Clamp(windowsFirst, 0, 10);
        WindowsLaunch = Math.Clamp(windowsLaunch, 0, 10);
        GapSeconds = Math.Clamp(gapSeconds, 0, 3600);
        MinSessionSeconds = Math.Clamp(minSessionSeconds, 0, 3600);
        HeliSinks = Math.Clamp(heliSinks, 0, 100);
        RestDays = Math.Clamp(restDays, 1, 60);
        World = NormalizeId(world) ?? DefaultWorld;
        Heli = NormalizeId(heli) ?? DefaultHeli;
        Source = string.IsNullOrEmpty(source) ? "code" : source;
    }

    public static IReadOnlyList<string> Keys => s_keys;

    public static DivuvoDudazudConfig Code => new(true, 10, true, 3, 1, 120, 60, 3, 3, DefaultWorld, DefaultHeli, "code");

    public bool Enabled { get; }

    public int HoldoutPercent { get; }

    public bool PathFree { get; }

    public int WindowsFirst { get; }

    public int WindowsLaunch { get; }

    public int GapSeconds { get; }

    public int MinSessionSeconds { get; }

    public int HeliSinks { get; }

    public int RestDays { get; }

    public string World { get; }

    public string Heli { get; }

    public string Source { get; }

    /// <summary>
    /// Writes the code values over entries already in the map under these keys and leaves other
    /// entries alone. Counts are boxed as long, so a reader that unboxes them must ask for long,
    /// not int.
    /// </summary>
    public static Dictionary<string, object> AddRemoteDefaults(Dictionary<string, object>? map)
    {
        map ??= new Dictionary<string, object>(StringComparer.Ordinal);
        DivuvoDudazudConfig code = Code;
        map["dudazud_on"] = code.Enabled;
        map["dudazud_holdout_pct"] = (long)code.HoldoutPercent;
        map["dudazud_path_free"] = code.PathFree;
        map["dudazud_windows_first"] = (long)code.WindowsFirst;
        map["dudazud_windows_launch"] = (long)code.WindowsLaunch;
        map["dudazud_gap_s"] = (long)code.GapSeconds;
        map["dudazud_min_session_s"] = (long)code.MinSessionSeconds;
        map["dudazud_heli_sinks"] = (long)code.HeliSinks;
        map["dudazud_rest_days"] = (long)code.RestDays;
        map["dudazud_world"] = code.World;
        map["dudazud_heli"] = code.Heli;
        return map;
    }

    public static DivuvoDudazudConfig Parse(Func<string, string?>? raw, string? source, List<string>? problems) =>
        Code.With(raw, source, problems);

    /// <summary>
    /// This instance's values serve as fallbacks, key by key, so one unreadable entry does not
    /// disturb the others. The source is not inherited: a null or empty one becomes "code".
    /// </summary>
    public DivuvoDudazudConfig With(Func<string, string?>? raw, string? source, List<string>? problems) => new(
        DivuvoRemoteValues.ReadBool(raw, "dudazud_on", Enabled, problems),
        DivuvoRemoteValues.ReadCount(raw, "dudazud_holdout_pct", HoldoutPercent, 0, 50, problems),
        DivuvoRemoteValues.ReadBool(raw, "dudazud_path_free", PathFree, problems),
        DivuvoRemoteValues.ReadCount(raw, "dudazud_windows_first", WindowsFirst, 0, 10, problems),
        DivuvoRemoteValues.ReadCount(raw, "dudazud_windows_launch", WindowsLaunch, 0, 10, problems),
        DivuvoRemoteValues.ReadCount(raw, "dudazud_gap_s", GapSeconds, 0, 3600, problems),
        DivuvoRemoteValues.ReadCount(raw, "dudazud_min_session_s", MinSessionSeconds, 0, 3600, problems),
        DivuvoRemoteValues.ReadCount(raw, "dudazud_heli_sinks", HeliSinks, 0, 100, problems),
        DivuvoRemoteValues.ReadCount(raw, "dudazud_rest_days", RestDays, 1, 60, problems),
        ReadId(raw, "dudazud_world", World, problems),
        ReadId(raw, "dudazud_heli", Heli, problems),
        source);

    /// <summary>
    /// Source is left out, so equal values from different sources count as the same rule.
    /// </summary>
    public bool SameRule(DivuvoDudazudConfig other) =>
        Enabled == other.Enabled && HoldoutPercent == other.HoldoutPercent && PathFree == other.PathFree
        && WindowsFirst == other.WindowsFirst && WindowsLaunch == other.WindowsLaunch && GapSeconds == other.GapSeconds
        && MinSessionSeconds == other.MinSessionSeconds && HeliSinks == other.HeliSinks && RestDays == other.RestDays
        && string.Equals(World, other.World, StringComparison.Ordinal) && string.Equals(Heli, other.Heli, StringComparison.Ordinal);

    public string Describe() =>
        "dudazud=" + DivuvoRemoteValues.Flag(Enabled) + " src=" + Source + " holdout=" + DivuvoRemoteValues.Number(HoldoutPercent)
        + " path_free=" + DivuvoRemoteValues.Flag(PathFree) + " windows=" + DivuvoRemoteValues.Number(WindowsFirst) + "/"
        + DivuvoRemoteValues.Number(WindowsLaunch) + " gap_s=" + DivuvoRemoteValues.Number(GapSeconds)
        + " min_s=" + DivuvoRemoteValues.Number(MinSessionSeconds) + " heli_sinks=" + DivuvoRemoteValues.Number(HeliSinks)
        + " rest_d=" + DivuvoRemoteValues.Number(RestDays) + " world=" + World + " heli=" + Heli;

    /// <summary>
    /// With a holdout of 10, buckets 0 to 9 are held out and 10 to 99 are on. A bucket of -1, which
    /// LoadState puts in place of one out of range, also counts as on.
    /// </summary>
    public DivuvoDudazudArm ArmOf(int bucket) =>
        !Enabled ? DivuvoDudazudArm.Off : bucket < 0 || bucket >= HoldoutPercent ? DivuvoDudazudArm.On : DivuvoDudazudArm.Holdout;

    public static string ArmName(DivuvoDudazudArm arm) => arm switch
    {
        DivuvoDudazudArm.On => "on",
        DivuvoDudazudArm.Holdout => "holdout",
        _ => "off",
    };

    /// <summary>
    /// Allows a first and a second show, then none until NoteAnswer clears the count. The restart
    /// gap must exceed 2: after a show at restart 10, restarts 11 and 12 are too early and 13
    /// passes. The rest end itself already counts as rested.
    /// </summary>
    public static bool OfferRested(int shows, long lastRestart, long restUntil, in DivuvoDudazudFacts facts) =>
        shows <= 1 && facts.Now >= restUntil && facts.RestartsLifetime - lastRestart > 2;

    /// <summary>
    /// Only for a player who has taken the Titanic, is in the sea and has never rented a world.
    /// </summary>
    public static bool WorldDue(DivuvoDudazudState state, in DivuvoDudazudFacts facts) =>
        facts.TitanicTaken && !facts.WorldEverRented && facts.WorldForRent && facts.InSea
        && OfferRested(state.worldShows, state.worldLastRestart, state.worldRestUntil, facts);

    /// <summary>
    /// Unlike WorldDue this needs an instance, because the number of sinkings required is a remote
    /// value; 0 removes that condition.
    /// </summary>
    public bool HeliDue(DivuvoDudazudState state, in DivuvoDudazudFacts facts) =>
        !facts.HeliEverRented && facts.HeliForRent && facts.SinksLifetime >= HeliSinks
        && OfferRested(state.heliShows, state.heliLastRestart, state.heliRestUntil, facts);

    /// <summary>
    /// An offer with skip None may be shown; an offer with another skip is due but held back, and
    /// the caller learns why. No offer comes with skip None, so skip alone does not tell whether to
    /// show a window.
    /// </summary>
    public DivuvoDudazudOffer Decide(DivuvoDudazudState? state, in DivuvoDudazudFacts facts, out DivuvoDudazudSkip skip)
    {
        skip = DivuvoDudazudSkip.None;
        state ??= new DivuvoDudazudState();
        if (!Enabled || !facts.OwnRestart || facts.InterDue || !facts.RentNeedsVideo)
        {
            return DivuvoDudazudOffer.None;
        }

        // The world goes first. If it is due but held back below, the helicopter is not tried in
        // its place.
        DivuvoDudazudOffer offer = WorldDue(state, facts) ? DivuvoDudazudOffer.World
            : HeliDue(state, facts) ? DivuvoDudazudOffer.Heli : DivuvoDudazudOffer.None;
        if (offer == DivuvoDudazudOffer.None)
        {
            return offer;
        }

        // A cap of 0 blocks every window of that kind of launch, as even a count of 0 reaches it.
        int cap = facts.FirstLaunch ? WindowsFirst : WindowsLaunch;
        // The first condition that holds is the one reported, so reordering changes the reasons
        // given, not whether the window may show. The negated comparison makes a NaN session time
        // count as too short, while NaN since the last window means there was none and passes the
        // gap.
        skip = !facts.WindowFree ? DivuvoDudazudSkip.Busy
            : facts.AfterOtherWindow ? DivuvoDudazudSkip.AfterWindow
            : facts.TutorialPending ? DivuvoDudazudSkip.Tutorial
            : !(facts.SessionSeconds >= MinSessionSeconds) ? DivuvoDudazudSkip.SessionTime
            : !double.IsNaN(facts.SinceWindowSeconds) && facts.SinceWindowSeconds < GapSeconds ? DivuvoDudazudSkip.Gap
            : facts.WindowsThisLaunch >= cap ? DivuvoDudazudSkip.Cap
            : facts.Now < state.quietUntil ? DivuvoDudazudSkip.Quiet
            : facts.Offline ? DivuvoDudazudSkip.Offline
            : !facts.VideoReady ? DivuvoDudazudSkip.NoVideo
            : DivuvoDudazudSkip.None;
        return offer;
    }

    /// <summary>
    /// Takes the same lifetime restart count that the facts carry, since OfferRested subtracts one
    /// from the other. An offer of None still raises the window total.
    /// </summary>
    public static void NoteShown(DivuvoDudazudState? state, DivuvoDudazudOffer offer, long lifetimeRestarts)
    {
        if (state is null)
        {
            return;
        }

        state.windows = Math.Min(DivuvoDudazudState.CounterLimit, state.windows + 1);
        if (offer == DivuvoDudazudOffer.Heli)
        {
            state.heliShows = Math.Min(DivuvoDudazudState.CounterLimit, state.heliShows + 1);
            state.heliLastRestart = lifetimeRestarts;
        }
        else if (offer == DivuvoDudazudOffer.World)
        {
            state.worldShows = Math.Min(DivuvoDudazudState.CounterLimit, state.worldShows + 1);
            state.worldLastRestart = lifetimeRestarts;
        }
    }

    public void NoteAnswer(DivuvoDudazudState? state, DivuvoDudazudOffer offer, bool taken, long now)
    {
        if (state is null)
        {
            return;
        }

        // A yes ends the run of refusals but leaves the show counts and rest ends as they are.
        if (taken)
        {
            state.takes = Math.Min(DivuvoDudazudState.CounterLimit, state.takes + 1);
            state.noesInRow = 0;
            return;
        }

        // The clock is in seconds and must match the one in the facts: with 3 rest days and now at
        // 1000, the rest ends at 260200. The long factor keeps the product out of int arithmetic.
        long restEnd = now + RestDays * 86400L;
        // A no to the first show changes nothing here, leaving room for the second. A no to the
        // second clears the count and rests this offer alone.
        if (offer == DivuvoDudazudOffer.Heli && state.heliShows > 1)
        {
            state.heliShows = 0;
            state.heliRestUntil = restEnd;
        }
        else if (offer == DivuvoDudazudOffer.World && state.worldShows > 1)
        {
            state.worldShows = 0;
            state.worldRestUntil = restEnd;
        }

        // Refusals of both offers add up in one run. The third in a row silences both through
        // quietUntil and starts the count again.
        state.noesInRow++;
        if (state.noesInRow >= 3)
        {
            state.noesInRow = 0;
            state.quietUntil = restEnd;
        }
    }

    public static string OfferName(DivuvoDudazudOffer offer) => offer switch
    {
        DivuvoDudazudOffer.World => "world",
        DivuvoDudazudOffer.Heli => "heli",
        _ => "none",
    };

    /// <summary>
    /// Cap is reported as "session_cap", not under its member name; None and undefined values give
    /// "none".
    /// </summary>
    public static string SkipName(DivuvoDudazudSkip skip) => skip switch
    {
        DivuvoDudazudSkip.Busy => "busy",
        DivuvoDudazudSkip.AfterWindow => "after_window",
        DivuvoDudazudSkip.Tutorial => "tutorial",
        DivuvoDudazudSkip.SessionTime => "session_time",
        DivuvoDudazudSkip.Gap => "gap",
        DivuvoDudazudSkip.Cap => "session_cap",
        DivuvoDudazudSkip.Quiet => "quiet",
        DivuvoDudazudSkip.Offline => "offline",
        DivuvoDudazudSkip.NoVideo => "no_video",
        _ => "none",
    };

    /// <summary>
    /// Stored values may be out of range, so the counters are brought back to 0 or more before the
    /// decisions compare them and NoteShown adds to them.
    /// </summary>
    public static DivuvoDudazudState LoadState(Preferences? store = null)
    {
        DivuvoDudazudState state = DivuvoStoredJson.Load<DivuvoDudazudState>(store, StateKey);
        if (state.bucket is < 0 or > 99)
        {
            state.bucket = -1;
        }

        state.worldShows = Math.Clamp(state.worldShows, 0, DivuvoDudazudState.CounterLimit);
        state.heliShows = Math.Clamp(state.heliShows, 0, DivuvoDudazudState.CounterLimit);
        state.noesInRow = Math.Clamp(state.noesInRow, 0, DivuvoDudazudState.CounterLimit);
        return state;
    }

    public static void SaveState(DivuvoDudazudState? state, Preferences? store = null) =>
        DivuvoStoredJson.Save(store, StateKey, state);

    /// <summary>
    /// A null text means the key is not set and falls back silently; blank or malformed text also
    /// falls back but is reported as a problem.
    /// </summary>
    private static string ReadId(Func<string, string?>? raw, string key, string fallback, List<string>? problems)
    {
        string? text = DivuvoRemoteValues.Raw(raw, key);
        if (text is null)
        {
            return fallback;
        }

        string? id = NormalizeId(text);
        if (id is null)
        {
            problems?.Add(key + ":unreadable");
            return fallback;
        }

        return id;
    }

    /// <summary>
    /// Trims and lowercases before checking, so " Antarctica " gives "antarctica", while "south
    /// pole" is refused for its inner space. The length limit of 64 applies after trimming. Whether
    /// such a world or helicopter exists is not checked.
    /// </summary>
    private static string? NormalizeId(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }

        string id = text.Trim().ToLowerInvariant();
        if (id.Length > 64)
        {
            return null;
        }

        foreach (char c in id)
        {
            if (c is not ('-' or '_' or >= '0' and <= '9' or >= 'a' and <= 'z'))
            {
                return null;
            }
        }

        return id;
    }
}
