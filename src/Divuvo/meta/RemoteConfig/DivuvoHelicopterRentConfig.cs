namespace Divuvo.Meta.RemoteConfig;

/// <summary>Helicopter rental's remote values: rent lengths (the flying saucer has its own), free restarts after a
/// crash and the least time between two restart interstitials.</summary>
public readonly struct DivuvoHelicopterRentConfig
{
    /// <summary>Id of the flying-saucer kind, whose rent has its own length.</summary>
    public const string UfoKindId = "ufo";

    private static readonly string[] s_keys = ["heli_rent_hours", "heli_free_restarts", "heli_int_cooldown_s", "heli_rent_hours_ufo"];

    public DivuvoHelicopterRentConfig(int rentHours, int freeRestarts, int cooldownSeconds, string? source, int rentHoursUfo)
    {
        RentHours = Math.Clamp(rentHours, 1, 72);
        FreeRestarts = Math.Clamp(freeRestarts, 0, 20);
        CooldownSeconds = Math.Clamp(cooldownSeconds, 0, 3600);
        RentHoursUfo = Math.Clamp(rentHoursUfo, 1, 72);
        Source = string.IsNullOrEmpty(source) ? "code" : source;
    }

    public static IReadOnlyList<string> Keys => s_keys;

    public static DivuvoHelicopterRentConfig Code => new(8, 1, 0, "code", 24);

    /// <summary>Rent length of every kind but the flying saucer, hours (1..72).</summary>
    public int RentHours { get; }

    /// <summary>Restarts after a crash without an interstitial, per run (0..20).</summary>
    public int FreeRestarts { get; }

    /// <summary>Least time between two restart interstitials, seconds (0..3600).</summary>
    public int CooldownSeconds { get; }

    /// <summary>Rent length of the flying saucer, hours (1..72).</summary>
    public int RentHoursUfo { get; }

    public string Source { get; }

    public int RentSecondsOf(string? kind) =>
        (string.Equals(kind, UfoKindId, StringComparison.Ordinal) ? RentHoursUfo : RentHours) * 3600;

    public static Dictionary<string, object> AddRemoteDefaults(Dictionary<string, object>? map)
    {
        map ??= new Dictionary<string, object>(StringComparer.Ordinal);
        DivuvoHelicopterRentConfig code = Code;
        map["heli_rent_hours"] = (long)code.RentHours;
        map["heli_free_restarts"] = (long)code.FreeRestarts;
        map["heli_int_cooldown_s"] = (long)code.CooldownSeconds;
        map["heli_rent_hours_ufo"] = (long)code.RentHoursUfo;
        return map;
    }

    public static DivuvoHelicopterRentConfig Parse(Func<string, string?>? raw, string? source, List<string>? problems) =>
        Code.With(raw, source, problems);

    public DivuvoHelicopterRentConfig With(Func<string, string?>? raw, string? source, List<string>? problems)
    {
        int hours = DivuvoRemoteValues.ReadCount(raw, "heli_rent_hours", RentHours, 1, 72, problems);
        int free = DivuvoRemoteValues.ReadCount(raw, "heli_free_restarts", FreeRestarts, 0, 20, problems);
        int cooldown = DivuvoRemoteValues.ReadCount(raw, "heli_int_cooldown_s", CooldownSeconds, 0, 3600, problems);
        int ufo = DivuvoRemoteValues.ReadCount(raw, "heli_rent_hours_ufo", RentHoursUfo, 1, 72, problems);
        return new DivuvoHelicopterRentConfig(hours, free, cooldown, source, ufo);
    }

    public string Describe() =>
        "heli_src=" + Source + " rent_h=" + DivuvoRemoteValues.Number(RentHours) + " free=" + DivuvoRemoteValues.Number(FreeRestarts)
        + " cooldown_s=" + DivuvoRemoteValues.Number(CooldownSeconds) + " rent_h_ufo=" + DivuvoRemoteValues.Number(RentHoursUfo);
}
