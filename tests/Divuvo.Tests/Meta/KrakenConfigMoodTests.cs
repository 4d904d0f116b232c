using Divuvo.Meta.RemoteConfig;

namespace Divuvo.Tests.Meta;

/// <summary>The kraken's mood for a visit and a remote config that cannot be read.</summary>
public sealed class KrakenConfigMoodTests
{
    private static DivuvoKrakenConfig With(string values)
    {
        Dictionary<string, string> raw = values.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        return DivuvoKrakenConfig.Parse(key => raw.TryGetValue(key, out string? text) ? text : null, "remote", null);
    }

    public static TheoryData<string, int, int[], int, int[]?, int[]> Cases => new()
    {
        // values, visits before, recent moods, visits since rare, dealt pool, moods that may come
        { "", 0, [], int.MaxValue, null, [1] },
        // The first visit sleeps only when sleeping is allowed.
        { "kraken_moods=2,3", 0, [], int.MaxValue, null, [2, 3] },
        // The last two moods are left out; asleep only when both were asleep.
        { "", 5, [2, 3], int.MaxValue, null, [1, 4, 5] },
        { "", 5, [1, 2], int.MaxValue, null, [1, 3, 4, 5] },
        { "", 5, [1, 1], int.MaxValue, null, [2, 3, 4, 5] },
        // Rare moods wait four visits after the last one.
        { "", 5, [4, 2], 1, null, [1, 3] },
        { "", 5, [3, 2], 4, null, [1, 4, 5] },
        // A mood of weight 0 never comes; the dealt pool narrows the config's.
        { "kraken_mood_weights=0,30,30,30,30", 5, [4, 3], 0, null, [2] },
        { "", 5, [], int.MaxValue, [3, 9], [3] },
        // Nothing is left: asleep when allowed, else any allowed mood alike.
        { "kraken_mood_weights=0,0,0,0,0", 5, [], int.MaxValue, null, [1] },
        { "kraken_moods=2,3&kraken_mood_weights=9,0,0,9,9", 5, [], int.MaxValue, null, [2, 3] },
        { "", 5, [], int.MaxValue, [7], [1] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_mood_comes_from_the_allowed_pool_by_its_rules(string values, int before, int[] recent, int sinceRare, int[]? dealt, int[] expected)
    {
        DivuvoKrakenConfig config = With(values);
        var random = new Random(20261027);
        var seen = new HashSet<int>();
        for (int i = 0; i < 400; i++)
        {
            seen.Add(config.ChooseMood(before, recent, sinceRare, random, dealt));
        }

        Assert.Equal(expected, seen.Order().ToArray());
    }

    [Fact]
    public void Moods_come_about_as_often_as_their_weights_say()
    {
        DivuvoKrakenConfig config = With("kraken_mood_weights=10,30,60,0,0");
        var random = new Random(1);
        int[] counts = new int[6];
        for (int i = 0; i < 10000; i++)
        {
            counts[config.ChooseMood(3, [], int.MaxValue, random, null)]++;
        }

        Assert.InRange(counts[1], 800, 1200);
        Assert.InRange(counts[2], 2700, 3300);
        Assert.InRange(counts[3], 5600, 6400);
    }

    [Fact]
    public void A_reader_that_fails_loses_only_its_own_keys_and_never_throws()
    {
        var problems = new List<string>();
        DivuvoKrakenConfig config = DivuvoKrakenConfig.Parse(key => key switch
        {
            "kraken_wake_s" => throw new InvalidOperationException("broken store"),
            "kraken_edge_m" => "400",
            "kraken_no_return_m" => "Infinity",
            _ => null,
        }, "remote", problems);

        Assert.Equal((5.0, 400.0, 150.0), (config.WakeSeconds, config.EdgeMetres, config.NoReturnMetres));
        Assert.Equal("kraken_wake_s:unreadable,kraken_no_return_m:unreadable", string.Join(",", problems));
    }

    [Fact]
    public void Numbers_that_are_not_numbers_keep_the_code_defaults()
    {
        var config = new DivuvoKrakenConfig(true, null, null, double.NaN, double.PositiveInfinity, 1, double.NaN, 200, 6, double.NaN, 4, null);
        Assert.Equal((5.0, 2.0, 1.0, 150.0, 200.0, 8.0, 4.0), (config.WakeSeconds, config.HungryWakeSeconds, config.StormWakeSeconds,
            config.EdgeMetres, config.NoReturnMetres, config.ClipFirstSeconds, config.ClipSeconds));
    }
}
