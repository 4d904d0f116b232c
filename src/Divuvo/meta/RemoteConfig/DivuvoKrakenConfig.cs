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
        Enabled = enabled;
        Moods = DivuvoRemoteValues.KnownSubset(moods, s_knownMoods);
        int[] w = new int[s_knownMoods.Length];
        for (int i = 0; i < w.Length; i++)
        {
            w[i] = weights is not null && i < weights.Count ? Math.Clamp(weights[i], 0, MaximumWeight) : s_codeWeights[i];
        }

        Weights = w;
        WakeSeconds = s_wake.Clamp(wakeSeconds);
        HungryWakeSeconds = s_wake.Clamp(hungryWakeSeconds);
        StormWakeSeconds = s_wake.Clamp(stormWakeSeconds);
        EdgeMetres = s_distance.Clamp(edgeMetres);
        NoReturnMetres = s_distance.Clamp(noReturnMetres);
        ArmsAngry = s_arms.Clamp(armsAngry);
        ClipFirstSeconds = s_clip.Clamp(clipFirstSeconds);
        ClipSeconds = s_clip.Clamp(clipSeconds);
        Source = string.IsNullOrEmpty(source) ? "code" : source;
    }

    public static IReadOnlyList<string> Keys => s_keys;

    public static DivuvoKrakenConfig Code { get; } = new(true, s_knownMoods, s_codeWeights, 5, 2, 2, 150, 150, 6, 8, 3.5, "code");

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

    public static DivuvoKrakenConfig Parse(Func<string, string?>? raw, string? source, List<string>? problems) =>
        Code.With(raw, source, problems);

    public DivuvoKrakenConfig With(Func<string, string?>? raw, string? source, List<string>? problems) => new(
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

    public string Describe() =>
        "kraken_src=" + Source + " on=" + DivuvoRemoteValues.Flag(Enabled) + " moods=" + FormatMoods(Moods)
        + " weights=" + DivuvoRemoteValues.JoinList(Weights) + " wake_s=" + DivuvoRemoteValues.Decimal(WakeSeconds)
        + "/" + DivuvoRemoteValues.Decimal(HungryWakeSeconds) + "/" + DivuvoRemoteValues.Decimal(StormWakeSeconds)
        + " edge_m=" + DivuvoRemoteValues.Decimal(EdgeMetres) + " no_return_m=" + DivuvoRemoteValues.Decimal(NoReturnMetres)
        + " arms_angry=" + DivuvoRemoteValues.Number(ArmsAngry) + " clip_s=" + DivuvoRemoteValues.Decimal(ClipFirstSeconds)
        + "/" + DivuvoRemoteValues.Decimal(ClipSeconds);
}
