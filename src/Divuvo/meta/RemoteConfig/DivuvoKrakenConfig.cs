namespace Divuvo.Meta.RemoteConfig;

/// <summary>The kraken's remote values: on or off, the moods it may wake in (1 asleep … 5 sperm whale) with their
/// weights, how long the ship must linger before it wakes (calm, hungry, in a storm), the drop-off and no-return
/// distances, the arms it grips with when angry, and the lengths of its film clips.</summary>
public sealed class DivuvoKrakenConfig
{
    private static readonly string[] s_keys =
    [
        "kraken_enabled", "kraken_moods", "kraken_mood_weights", "kraken_wake_s", "kraken_hungry_wake_s", "kraken_storm_wake_s",
        "kraken_edge_m", "kraken_no_return_m", "kraken_arms_angry", "kraken_clip_first_s", "kraken_clip_s",
    ];

    private static readonly int[] s_knownMoods = [1, 2, 3, 4, 5];

    // The common moods carry most of the weight; the two rare ones (4, 5) are kept for the odd visit.
    private static readonly int[] s_codeWeights = [30, 30, 25, 8, 7];

    private static readonly DivuvoRemoteRange s_wake = new(0.5, 120);
    private static readonly DivuvoRemoteRange s_distance = new(10, 2000);
    private static readonly DivuvoRemoteRange s_arms = new(1, 8);
    private static readonly DivuvoRemoteRange s_clip = new(1, 30);
    private const int MaximumWeight = 1000;

    public DivuvoKrakenConfig(bool enabled, IReadOnlyList<int>? moods, IReadOnlyList<int>? weights, double wakeSeconds,
        double hungryWakeSeconds, double stormWakeSeconds, double edgeMetres, double noReturnMetres, int armsAngry,
        double clipFirstSeconds, double clipSeconds, string? source)
    {
        DivuvoKrakenConfig? code = s_code;
        Enabled = enabled;
        Moods = DivuvoRemoteValues.KnownSubset(moods, s_knownMoods);
        int[] w = new int[s_knownMoods.Length];
        for (int i = 0; i < w.Length; i++)
        {
            w[i] = weights is not null && i < weights.Count ? Math.Clamp(weights[i], 0, MaximumWeight) : s_codeWeights[i];
        }

        Weights = w;
        // A value that is not a number keeps the code's own (the code config itself is built from plain numbers).
        WakeSeconds = s_wake.Clamp(Finite(wakeSeconds, code?.WakeSeconds ?? 5));
        HungryWakeSeconds = s_wake.Clamp(Finite(hungryWakeSeconds, code?.HungryWakeSeconds ?? 2));
        StormWakeSeconds = s_wake.Clamp(Finite(stormWakeSeconds, code?.StormWakeSeconds ?? 2));
        EdgeMetres = s_distance.Clamp(Finite(edgeMetres, code?.EdgeMetres ?? 150));
        NoReturnMetres = s_distance.Clamp(Finite(noReturnMetres, code?.NoReturnMetres ?? 150));
        ArmsAngry = s_arms.Clamp(armsAngry);
        ClipFirstSeconds = s_clip.Clamp(Finite(clipFirstSeconds, code?.ClipFirstSeconds ?? 8));
        ClipSeconds = s_clip.Clamp(Finite(clipSeconds, code?.ClipSeconds ?? 3.5));
        Source = string.IsNullOrEmpty(source) ? "code" : source;
    }

    public static IReadOnlyList<string> Keys => s_keys;

    private static readonly DivuvoKrakenConfig? s_code = new(true, s_knownMoods, s_codeWeights, 5, 2, 2, 150, 150, 6, 8, 3.5, "code");

    public static DivuvoKrakenConfig Code => s_code!;

    private static double Finite(double value, double fallback) => double.IsFinite(value) ? value : fallback;

    public bool Enabled { get; }

    /// <summary>The moods it may wake in, a non-empty subset of 1..5.</summary>
    public IReadOnlyList<int> Moods { get; }

    /// <summary>Weight of each mood 1..5 (index 0 is mood 1), 0..1000.</summary>
    public IReadOnlyList<int> Weights { get; }

    /// <summary>Seconds over the abyss before it wakes (0.5..120); hungry and storm have their own.</summary>
    public double WakeSeconds { get; }

    public double HungryWakeSeconds { get; }

    public double StormWakeSeconds { get; }

    /// <summary>Distance past the drop-off at which it notices the ship, metres (10..2000).</summary>
    public double EdgeMetres { get; }

    /// <summary>Distance past the drop-off beyond which a gripped ship is not let go, metres (10..2000).</summary>
    public double NoReturnMetres { get; }

    /// <summary>Arms it grips with when angry (1..8).</summary>
    public int ArmsAngry { get; }

    /// <summary>Length of the first, full clip and of later clips, seconds (1..30).</summary>
    public double ClipFirstSeconds { get; }

    public double ClipSeconds { get; }

    public string Source { get; }

    public static string MoodName(int mood) => mood switch
    {
        1 => "asleep",
        2 => "restless",
        3 => "hungry",
        4 => "darazodoz",
        5 => "sperm_whale",
        _ => "none",
    };

    public static string FormatMoods(IReadOnlyList<int> moods) => DivuvoRemoteValues.JoinList(moods);

    public static Dictionary<string, object> AddRemoteDefaults(Dictionary<string, object>? map)
    {
        map ??= new Dictionary<string, object>(StringComparer.Ordinal);
        DivuvoKrakenConfig code = Code;
        map["kraken_enabled"] = code.Enabled;
        map["kraken_moods"] = FormatMoods(code.Moods);
        map["kraken_mood_weights"] = DivuvoRemoteValues.JoinList(code.Weights);
        map["kraken_wake_s"] = code.WakeSeconds;
        map["kraken_hungry_wake_s"] = code.HungryWakeSeconds;
        map["kraken_storm_wake_s"] = code.StormWakeSeconds;
        map["kraken_edge_m"] = code.EdgeMetres;
        map["kraken_no_return_m"] = code.NoReturnMetres;
        map["kraken_arms_angry"] = (long)code.ArmsAngry;
        map["kraken_clip_first_s"] = code.ClipFirstSeconds;
        map["kraken_clip_s"] = code.ClipSeconds;
        return map;
    }

    /// <summary>The remote values over the code defaults. Never throws: a key whose value cannot be read (or whose
    /// reader fails) keeps the code default and is reported in <paramref name="problems"/>.</summary>
    public static DivuvoKrakenConfig Parse(Func<string, string?>? raw, string? source, List<string>? problems) =>
        Code.With(raw, source, problems);

    /// <summary>These values with the readable remote ones over them; never throws (see <see cref="Parse"/>).</summary>
    public DivuvoKrakenConfig With(Func<string, string?>? raw, string? source, List<string>? problems)
    {
        Func<string, string?>? guarded = raw is null ? null : key => ReadGuarded(raw, key, problems);
        try
        {
            return Read(guarded, source, problems);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problems?.Add("kraken:" + e.GetType().Name);
            return this;
        }
    }

    // A reader that fails on one key loses that key alone.
    private static string? ReadGuarded(Func<string, string?> raw, string key, List<string>? problems)
    {
        try
        {
            return raw(key);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problems?.Add(key + ":unreadable");
            return null;
        }
    }

    private DivuvoKrakenConfig Read(Func<string, string?>? raw, string? source, List<string>? problems) => new(
        DivuvoRemoteValues.ReadBool(raw, "kraken_enabled", Enabled, problems),
        DivuvoRemoteValues.ReadKnownList(raw, "kraken_moods", Moods.ToArray(), s_knownMoods, problems),
        DivuvoRemoteValues.ReadCountList(raw, "kraken_mood_weights", Weights.ToArray(), MaximumWeight, problems),
        DivuvoRemoteValues.ReadNumber(raw, "kraken_wake_s", WakeSeconds, s_wake, problems),
        DivuvoRemoteValues.ReadNumber(raw, "kraken_hungry_wake_s", HungryWakeSeconds, s_wake, problems),
        DivuvoRemoteValues.ReadNumber(raw, "kraken_storm_wake_s", StormWakeSeconds, s_wake, problems),
        DivuvoRemoteValues.ReadNumber(raw, "kraken_edge_m", EdgeMetres, s_distance, problems),
        DivuvoRemoteValues.ReadNumber(raw, "kraken_no_return_m", NoReturnMetres, s_distance, problems),
        DivuvoRemoteValues.ReadCount(raw, "kraken_arms_angry", ArmsAngry, s_arms, problems),
        DivuvoRemoteValues.ReadNumber(raw, "kraken_clip_first_s", ClipFirstSeconds, s_clip, problems),
        DivuvoRemoteValues.ReadNumber(raw, "kraken_clip_s", ClipSeconds, s_clip, problems),
        source);

    /// <summary>The rare moods (the megalodon's and the sperm whale's), kept apart for a few visits after one.</summary>
    public static bool IsRare(int mood) => mood is 4 or 5;

    /// <summary>Visits after a rare mood before another may come.</summary>
    public const int RareGap = 4;

    /// <summary>
    /// The mood of the next visit, among <see cref="Moods"/> that <paramref name="dealt"/> allows (all of them when it
    /// is null): asleep when none is allowed, and on the first visit when asleep is allowed; otherwise by weight among
    /// the moods with a positive weight, leaving out the rare moods within <see cref="RareGap"/> visits of the last
    /// one and the moods of the last two visits (asleep only when both were asleep). When nothing is left: asleep if
    /// allowed, else any allowed mood alike.
    /// </summary>
    /// <param name="entriesBefore">Visits before this one.</param>
    /// <param name="recent">Moods of the latest visits, the newest last.</param>
    /// <param name="entriesSinceRare">Visits since the last rare mood (<see cref="int.MaxValue"/> when none).</param>
    public int ChooseMood(int entriesBefore, IReadOnlyList<int>? recent, int entriesSinceRare, Random random, IReadOnlyList<int>? dealt)
    {
        Span<int> pool = stackalloc int[s_knownMoods.Length];
        int allowed = 0;
        foreach (int mood in Moods)
        {
            if (dealt is null || dealt.Contains(mood))
            {
                pool[allowed++] = mood;
            }
        }

        bool asleepAllowed = pool[..allowed].Contains(1);
        if (allowed == 0 || (entriesBefore <= 0 && asleepAllowed))
        {
            return 1;
        }

        int last = recent is { Count: > 0 } ? recent[^1] : 0;
        int before = recent is { Count: > 1 } ? recent[^2] : 0;
        Span<int> left = stackalloc int[s_knownMoods.Length];
        int count = 0, total = 0;
        for (int i = 0; i < allowed; i++)
        {
            int mood = pool[i];
            int weight = Weights[mood - 1];
            bool recentMood = mood == 1 ? last == 1 && before == 1 : mood == last || mood == before;
            if (weight <= 0 || recentMood || (IsRare(mood) && entriesSinceRare < RareGap))
            {
                continue;
            }

            left[count++] = mood;
            total += weight;
        }

        if (count == 0)
        {
            return asleepAllowed ? 1 : pool[random.Next(allowed)];
        }

        int roll = random.Next(total);
        for (int i = 0; i < count; i++)
        {
            roll -= Weights[left[i] - 1];
            if (roll < 0)
            {
                return left[i];
            }
        }

        return left[count - 1];
    }

    public string Describe() =>
        "kraken_src=" + Source + " on=" + DivuvoRemoteValues.Flag(Enabled) + " moods=" + FormatMoods(Moods)
        + " weights=" + DivuvoRemoteValues.JoinList(Weights) + " wake_s=" + DivuvoRemoteValues.Decimal(WakeSeconds)
        + "/" + DivuvoRemoteValues.Decimal(HungryWakeSeconds) + "/" + DivuvoRemoteValues.Decimal(StormWakeSeconds)
        + " edge_m=" + DivuvoRemoteValues.Decimal(EdgeMetres) + " no_return_m=" + DivuvoRemoteValues.Decimal(NoReturnMetres)
        + " arms_angry=" + DivuvoRemoteValues.Number(ArmsAngry) + " clip_s=" + DivuvoRemoteValues.Decimal(ClipFirstSeconds)
        + "/" + DivuvoRemoteValues.Decimal(ClipSeconds);
}
