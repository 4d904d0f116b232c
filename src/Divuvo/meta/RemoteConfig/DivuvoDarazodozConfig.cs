namespace Divuvo.Meta.RemoteConfig;

/// <summary>The megalodon's remote values: on or off, the openings it may play (1, 3, 5, 7), the time between its
/// attacks, bites when calm and when angry, and the teaser's length.</summary>
public sealed class DivuvoDarazodozConfig
{
    private static readonly string[] s_keys =
    [
        "darazodoz_on", "darazodoz_openings", "darazodoz_attack_min_s", "darazodoz_attack_max_s", "darazodoz_bites_1",
        "darazodoz_bites_2", "darazodoz_teaser_s",
    ];

    private static readonly int[] s_knownOpenings = [1, 3, 5, 7];

    private static readonly DivuvoRemoteRange s_attackMin = new(20, 600);
    private const int LongestAttackSeconds = 900;
    private static readonly DivuvoRemoteRange s_bites = new(1, 6);
    private static readonly DivuvoRemoteRange s_teaser = new(2, 20);

    public DivuvoDarazodozConfig(bool enabled, IReadOnlyList<int>? openings, int attackMinSeconds, int attackMaxSeconds,
        int bitesCalm, int bitesAngry, int teaserSeconds, string? source)
    {
        Enabled = enabled;
        Openings = DivuvoRemoteValues.KnownSubset(openings, s_knownOpenings);
        AttackMinSeconds = s_attackMin.Clamp(attackMinSeconds);
        AttackMaxSeconds = AttackMaxRange(AttackMinSeconds).Clamp(attackMaxSeconds);
        BitesCalm = s_bites.Clamp(bitesCalm);
        BitesAngry = s_bites.Clamp(bitesAngry);
        TeaserSeconds = s_teaser.Clamp(teaserSeconds);
        Source = string.IsNullOrEmpty(source) ? "code" : source;
    }

    public static IReadOnlyList<string> Keys => s_keys;

    public static DivuvoDarazodozConfig Code { get; } = new(true, s_knownOpenings, 30, 90, 2, 3, 5, "code");

    public bool Enabled { get; }

    /// <summary>The openings it may play, a non-empty subset of 1, 3, 5, 7.</summary>
    public IReadOnlyList<int> Openings { get; }

    /// <summary>Least time between attacks, seconds (20..600).</summary>
    public int AttackMinSeconds { get; }

    /// <summary>Longest time between attacks, seconds (the minimum..900).</summary>
    public int AttackMaxSeconds { get; }

    public int BitesCalm { get; }

    public int BitesAngry { get; }

    /// <summary>Length of the teaser, seconds (2..20).</summary>
    public int TeaserSeconds { get; }

    public string Source { get; }

    /// <summary>The longest time between attacks is never below the least.</summary>
    private static DivuvoRemoteRange AttackMaxRange(int attackMinSeconds) => new(attackMinSeconds, LongestAttackSeconds);

    public int BitesAt(int anger) => anger < 2 ? BitesCalm : BitesAngry;

    public static Dictionary<string, object> AddRemoteDefaults(Dictionary<string, object>? map)
    {
        map ??= new Dictionary<string, object>(StringComparer.Ordinal);
        DivuvoDarazodozConfig code = Code;
        map["darazodoz_on"] = code.Enabled;
        map["darazodoz_openings"] = DivuvoRemoteValues.JoinList(code.Openings);
        map["darazodoz_attack_min_s"] = (long)code.AttackMinSeconds;
        map["darazodoz_attack_max_s"] = (long)code.AttackMaxSeconds;
        map["darazodoz_bites_1"] = (long)code.BitesCalm;
        map["darazodoz_bites_2"] = (long)code.BitesAngry;
        map["darazodoz_teaser_s"] = (long)code.TeaserSeconds;
        return map;
    }

    /// <summary>The remote values over the code defaults. A reader that throws leaves the code defaults and reports
    /// ":unreadable"; nothing here throws.</summary>
    public static DivuvoDarazodozConfig Parse(Func<string, string?>? raw, string? source, List<string>? problems)
    {
        try
        {
            return Code.With(raw, source, problems);
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            problems?.Add("darazodoz:unreadable");
            return new DivuvoDarazodozConfig(Code.Enabled, Code.Openings, Code.AttackMinSeconds, Code.AttackMaxSeconds, Code.BitesCalm,
                Code.BitesAngry, Code.TeaserSeconds, source);
        }
    }

    /// <summary>
    /// The opening of a visit: the teaser (1) on a player's very first visit when it is allowed; otherwise a pick
    /// among the allowed openings that were not among the recent visits', or, when all were, among those other than
    /// the most recent, or, when that leaves none, among all allowed.
    /// </summary>
    public int ChooseOpening(int entriesBefore, IReadOnlyList<int>? recent, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        if (entriesBefore <= 0 && Openings.Contains(1))
        {
            return 1;
        }

        recent ??= [];
        int[] fresh = Openings.Where(o => !recent.Contains(o)).ToArray();
        if (fresh.Length == 0 && recent.Count > 0)
        {
            int last = recent[^1];
            fresh = Openings.Where(o => o != last).ToArray();
        }

        if (fresh.Length == 0)
        {
            fresh = Openings.ToArray();
        }

        return fresh[random.Next(fresh.Length)];
    }

    public DivuvoDarazodozConfig With(Func<string, string?>? raw, string? source, List<string>? problems)
    {
        bool on = DivuvoRemoteValues.ReadBool(raw, "darazodoz_on", Enabled, problems);
        int[] openings = DivuvoRemoteValues.ReadKnownList(raw, "darazodoz_openings", Openings.ToArray(), s_knownOpenings, problems);
        int min = DivuvoRemoteValues.ReadCount(raw, "darazodoz_attack_min_s", AttackMinSeconds, s_attackMin, problems);
        int max = DivuvoRemoteValues.ReadCount(raw, "darazodoz_attack_max_s", AttackMaxSeconds, AttackMaxRange(min), problems);
        int calm = DivuvoRemoteValues.ReadCount(raw, "darazodoz_bites_1", BitesCalm, s_bites, problems);
        int angry = DivuvoRemoteValues.ReadCount(raw, "darazodoz_bites_2", BitesAngry, s_bites, problems);
        int teaser = DivuvoRemoteValues.ReadCount(raw, "darazodoz_teaser_s", TeaserSeconds, s_teaser, problems);
        return new DivuvoDarazodozConfig(on, openings, min, max, calm, angry, teaser, source);
    }

    public bool SameRule(DivuvoDarazodozConfig other) =>
        Enabled == other.Enabled && Openings.SequenceEqual(other.Openings) && AttackMinSeconds == other.AttackMinSeconds
        && AttackMaxSeconds == other.AttackMaxSeconds && BitesCalm == other.BitesCalm && BitesAngry == other.BitesAngry
        && TeaserSeconds == other.TeaserSeconds;

    public string Describe() =>
        "darazodoz_src=" + Source + " on=" + DivuvoRemoteValues.Flag(Enabled) + " openings=" + DivuvoRemoteValues.JoinList(Openings)
        + " attack_s=" + DivuvoRemoteValues.Number(AttackMinSeconds) + ".." + DivuvoRemoteValues.Number(AttackMaxSeconds)
        + " bites=" + DivuvoRemoteValues.Number(BitesCalm) + "/" + DivuvoRemoteValues.Number(BitesAngry)
        + " teaser_s=" + DivuvoRemoteValues.Number(TeaserSeconds);
}
