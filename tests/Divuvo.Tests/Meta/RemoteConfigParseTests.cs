/*
 * Feeds raw texts to the typed config parsers and checks both the values and the problems they
 * report. A parser takes a lookup from key to text, a source name and an optional problem list; a
 * null from the lookup means the key is absent. Absent keys take the code value silently,
 * unreadable ones take it and are reported as "key:unreadable", and numbers outside their range
 * are held at the bound and reported as "key:held_at_N". The small shared readers for counts,
 * flags and policy ids are tested first, then the configs that build on them.
 */
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Meta;

/// <summary>The parse rules every typed remote config shares, and the fields that could overflow or slip through.</summary>
public sealed class RemoteConfigParseTests
{
    /// <summary>
    /// The text is parsed as a number, rounded with halves away from zero and then held: "2.5"
    /// gives 3, "-2.5" gives -3, and "0" with a minimum of 1 gives 1 and counts as held. Texts that
    /// fail leave 0 and are not marked as held; thousands separators and hex are among them.
    /// </summary>
    [Theory]
    [InlineData("2.5", 0, 100, true, 3, false)]
    [InlineData("-2.5", -10, 100, true, -3, false)]
    [InlineData("1e9", 0, 3600, true, 3600, true)]
    [InlineData("1e10", 0, 3600, true, 3600, true)] // would wrap to int.MinValue if cast before the clamp
    [InlineData("-1e300", 0, 100, true, 0, true)]
    [InlineData("0", 1, 50, true, 1, true)]
    [InlineData(" 7 ", 0, 50, true, 7, false)]
    [InlineData("NaN", 0, 50, false, 0, false)]
    [InlineData("Infinity", 0, 50, false, 0, false)]
    [InlineData("1,000", 0, 5000, false, 0, false)]
    [InlineData("0x10", 0, 50, false, 0, false)]
    public void Counts_round_halves_away_and_hold_at_bounds(string text, int min, int max, bool ok, int value, bool held)
    {
        Assert.Equal(ok, DivuvoAdConfig.TryParseCount(text, min, max, out int parsed, out bool wasHeld));
        Assert.Equal(value, parsed);
        Assert.Equal(held, wasHeld);
    }

    /// <summary>
    /// Case and surrounding spaces do not matter. The return value tells a readable "no" from an
    /// unreadable text, as both leave the parsed flag false.
    /// </summary>
    [Theory]
    [InlineData(" ON ", true, true)]
    [InlineData("no", true, false)]
    [InlineData("enabled", false, false)]
    [InlineData("", false, false)]
    public void Flags_read_their_eight_words(string text, bool ok, bool value)
    {
        Assert.Equal(ok, DivuvoAdConfig.TryParseBool(text, out bool parsed));
        Assert.Equal(value, parsed);
    }

    /// <summary>
    /// Letters are lowered, other characters become underscores and none is left at the end: "Local
    /// C90!" gives "local_c90". An id that would begin with a digit gets "rc_" in front, and a text
    /// with nothing usable gives null.
    /// </summary>
    [Theory]
    [InlineData("Local C90!", "local_c90")]
    [InlineData("90 s", "rc_90_s")]
    [InlineData("***", null)]
    [InlineData("C90-Test", "c90_test")]
    [InlineData("7days", "rc_7days")]
    [InlineData("  ", null)]
    public void Policy_ids_are_cleaned(string text, string? expected) => Assert.Equal(expected, DivuvoAdConfig.SanitizePolicyId(text));

    [Fact]
    public void Ad_config_reports_held_renamed_and_unreadable_values_and_keeps_fallbacks()
    {
        // One entry for each outcome: rounded, held at the top, held at the bottom, renamed and
        // twice unreadable. Rounding "2.5" to 3 is not a problem and must be missing from the
        // list.
        var raw = new Dictionary<string, string>
        {
            ["int_free_restarts"] = "2.5", ["int_cooldown_s"] = "1e9", ["int_every_n_restarts"] = "0",
            ["ad_policy_id"] = "C90-Test", ["ads_enabled"] = "enabled", ["int_session_cap"] = "1,000",
        };
        var problems = new List<string>();
        DivuvoAdConfig config = DivuvoAdConfig.Parse(k => raw.GetValueOrDefault(k), "remote", problems);
        Assert.Equal((3, 3600, 1, "c90_test", true, 0), (config.FreeRestarts, config.CooldownSeconds, config.EveryNRestarts,
            config.PolicyId, config.AdsEnabled, config.SessionCap));
        // The problems come in the order in which the parser reads its keys, not in the order of
        // the dictionary above.
        Assert.Equal(["ads_enabled:unreadable", "ad_policy_id:renamed_c90_test", "int_cooldown_s:held_at_3600",
            "int_every_n_restarts:held_at_1", "int_session_cap:unreadable"], problems);
        // Both sides hold the same values under different sources, so SameRule must leave the
        // source out of the comparison.
        Assert.True(config.SameRule(DivuvoAdConfig.Parse(k => raw.GetValueOrDefault(k), "cache", null)));
        Assert.Equal("remote", config.Source);
    }

    /// <summary>
    /// The second flag shuts ads off on the "low" tier only: row two loses them there and row three
    /// keeps them on "mid". When the first flag is off, no tier gets them.
    /// </summary>
    [Theory]
    [InlineData(true, false, "low", true, true)]
    [InlineData(true, true, "low", false, false)]
    [InlineData(true, true, "mid", true, true)]
    [InlineData(false, false, "high", false, false)]
    public void Ad_decisions_follow_the_tier(bool enabled, bool offLowRam, string tier, bool allowed, bool rent)
    {
        var config = new DivuvoAdConfig(enabled, "p", 3, 90, 1, 0, true, offLowRam, true, "code");
        // Where ads are not allowed, a rent must not ask for one and the offline block must not
        // apply, so all three answers move together here.
        Assert.Equal((allowed, rent, allowed), (config.AdsAllowedFor(tier), config.RentNeedsAdFor(tier), config.OfflineBlockFor(tier)));
        Assert.Equal(allowed, config.ToPolicy(tier).Enabled);
    }

    [Fact]
    public void Rent_path_order_reads_separators_dedups_caps_and_falls_back()
    {
        DivuvoRentPathConfig Parse(string text, List<string>? problems) =>
            DivuvoRentPathConfig.Parse(k => k == "newcomer_order" ? text : null, "remote", problems);

        // Semicolons and spaces both separate ships, and the repeated "crab-boat" keeps only its
        // first place.
        Assert.Equal(["crab-boat", "battleship"], Parse("crab-boat;battleship crab-boat", null).Order);
        var problems = new List<string>();
        string forty = string.Join(",", Enumerable.Range(0, 40).Select(i => "ship-" + i));
        Assert.Equal(32, Parse(forty, problems).Order.Count);
        Assert.Equal(["newcomer_order:held_at_32"], problems);
        // A blank text is a valid, empty order. It differs from the unreadable "!!!" below, which
        // brings back the code order.
        Assert.Empty(Parse("   ", null).Order);
        problems.Clear();
        Assert.Equal(DivuvoRentPathConfig.CodeOrder, Parse("!!!", problems).Order);
        // Two reports: one for the entry that could not be read, one because no entry was left.
        Assert.Equal(["newcomer_order:ship_unreadable", "newcomer_order:unreadable"], problems);
    }

    /// <summary>
    /// A reference matches the id itself, or the id followed by a hyphen and exactly ten lower-case
    /// characters of hash. Nine characters, capitals or an underscore break the match, and an empty
    /// reference names nothing.
    /// </summary>
    [Theory]
    [InlineData("battleship", "battleship", true)]
    [InlineData("battleship", "battleship-0a1b2c3d4e", true)]
    [InlineData("battleship", "battleship-0a1b2c3d4", false)]
    [InlineData("battleship", "battleship-0A1B2C3D4E", false)]
    [InlineData("battleship", "battleship_0a1b2c3d4e", false)]
    [InlineData("", "battleship", false)]
    public void Ship_references_name_ids_with_a_hash_suffix(string reference, string id, bool names) =>
        Assert.Equal(names, DivuvoRentPathConfig.Names(reference, id));

    [Fact]
    public void Plane_and_guide_configs_clamp_and_normalise()
    {
        var problems = new List<string>();
        var raw = new Dictionary<string, string> { ["plane_quick_slot3"] = " Balloons ", ["plane_free_restarts"] = "99" };
        DivuvoPlaneConfig plane = DivuvoPlaneConfig.Parse(k => raw.GetValueOrDefault(k), "remote", problems);
        Assert.Equal((DivuvoToolSelection.Balloons, 50), (plane.QuickSlot3, plane.FreeRestarts));
        Assert.Equal(["plane_free_restarts:held_at_50"], problems);
        // Smash cannot sit in this slot; the constructor itself puts Anchor there, so the rule
        // holds without Parse as well.
        Assert.Equal(DivuvoToolSelection.Anchor, new DivuvoPlaneConfig(true, false, 2, "", DivuvoToolSelection.Smash).QuickSlot3);
        // With falls back to the record it is called on: the unusable "hammer" leaves Balloons,
        // not the code value.
        Assert.Equal(DivuvoToolSelection.Balloons, plane.With(k => k == "plane_quick_slot3" ? "hammer" : null, "remote", null).QuickSlot3);

        problems.Clear();
        DivuvoDudazudConfig guide = DivuvoDudazudConfig.Parse(
            k => k switch { "dudazud_world" => "Antarctica", "dudazud_heli" => "ice world!", _ => null }, "remote", problems);
        // The world is lowered to its id form, while "ice world!" is no readable id and leaves the
        // code value "kran".
        Assert.Equal(("antarctica", "kran"), (guide.World, guide.Heli));
        Assert.Equal(["dudazud_heli:unreadable"], problems);
    }

    /// <summary>
    /// Limits may depend on each other: an attack minimum of 120 with a maximum of 60 lifts the
    /// maximum to 120. Lists drop repeats and unknown entries without a report, so "7|3 3 9" gives
    /// 7,3; only a list with nothing known left is reported as "none_known" and replaced by the
    /// code list.
    /// </summary>
    public static TheoryData<string, string, string, string> RentAndBeastCases => new()
    {
        // config, raw values ("key=text&…"), its Describe, the problems it reports
        { "tool", "", "tool_rent=1 src=remote hours=24", "" },
        { "tool", "tool_rent=off&tool_rent_hours=100", "tool_rent=0 src=remote hours=72", "tool_rent_hours:held_at_72" },
        { "tool", "tool_rent=maybe&tool_rent_hours=2.5", "tool_rent=1 src=remote hours=3", "tool_rent:unreadable" },
        { "heli", "", "heli_src=remote rent_h=8 free=1 cooldown_s=0 rent_h_ufo=24", "" },
        { "heli", "heli_rent_hours=0&heli_free_restarts=1e10&heli_int_cooldown_s=x&heli_rent_hours_ufo=12",
            "heli_src=remote rent_h=1 free=20 cooldown_s=0 rent_h_ufo=12",
            "heli_rent_hours:held_at_1,heli_free_restarts:held_at_20,heli_int_cooldown_s:unreadable" },
        { "darazodoz", "", "darazodoz_src=remote on=1 openings=1,3,5,7 attack_s=30..90 bites=2/3 teaser_s=5", "" },
        { "darazodoz", "darazodoz_openings=7|3 3 9&darazodoz_attack_min_s=120&darazodoz_attack_max_s=60&darazodoz_bites_2=9",
            "darazodoz_src=remote on=1 openings=7,3 attack_s=120..120 bites=2/6 teaser_s=5",
            "darazodoz_attack_max_s:held_at_120,darazodoz_bites_2:held_at_6" },
        { "darazodoz", "darazodoz_openings=2,4&darazodoz_on=no",
            "darazodoz_src=remote on=0 openings=1,3,5,7 attack_s=30..90 bites=2/3 teaser_s=5", "darazodoz_openings:none_known" },
        { "kraken", "", "kraken_src=remote on=1 moods=1,2,3,4,5 weights=30,30,25,8,7 wake_s=5/2/2 edge_m=150 no_return_m=150 arms_angry=6 clip_s=8/3.5", "" },
        { "kraken", "kraken_moods=3;2;3&kraken_mood_weights=10 0 90&kraken_clip_s=0.25&kraken_wake_s=NaN&kraken_edge_m=12.5",
            "kraken_src=remote on=1 moods=3,2 weights=10,0,90,8,7 wake_s=5/2/2 edge_m=12.5 no_return_m=150 arms_angry=6 clip_s=8/1",
            "kraken_wake_s:unreadable,kraken_clip_s:held_at_1" },
        { "kraken", "kraken_moods=six&kraken_mood_weights=1,x", "kraken_src=remote on=1 moods=1,2,3,4,5 weights=30,30,25,8,7 wake_s=5/2/2 edge_m=150 no_return_m=150 arms_angry=6 clip_s=8/3.5",
            "kraken_moods:none_known,kraken_mood_weights:unreadable" },
    };

    [Theory]
    [MemberData(nameof(RentAndBeastCases))]
    public void Rent_and_beast_configs_read_clamp_and_report(string config, string values, string describe, string problems)
    {
        // An empty text gives an empty dictionary, which is how the rows of pure code values work.
        // A key may appear only once in a row, as ToDictionary throws on a duplicate.
        Dictionary<string, string> raw = values.Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('=', 2)).ToDictionary(kv => kv[0], kv => kv[1]);
        string? Read(string key) => raw.TryGetValue(key, out string? text) ? text : null;
        var found = new List<string>();
        // Any other name runs as the kraken, so a misspelt config in a new row would be tested
        // against the wrong parser.
        string text = config switch
        {
            "tool" => DivuvoToolRentConfig.Parse(Read, "remote", found).Describe(),
            "heli" => DivuvoHelicopterRentConfig.Parse(Read, "remote", found).Describe(),
            "darazodoz" => DivuvoDarazodozConfig.Parse(Read, "remote", found).Describe(),
            _ => DivuvoKrakenConfig.Parse(Read, "remote", found).Describe(),
        };
        Assert.Equal(describe, text);
        Assert.Equal(problems, string.Join(",", found));
    }

    [Fact]
    public void Rent_lengths_and_bites_follow_their_kind_and_anger()
    {
        DivuvoHelicopterRentConfig heli = DivuvoHelicopterRentConfig.Code;
        // Eight hours are 28800 seconds and the ufo's 24 hours are 86400; a missing kind gets the
        // ordinary length.
        Assert.Equal((28800, 86400, 28800), (heli.RentSecondsOf("dostavka"), heli.RentSecondsOf("ufo"), heli.RentSecondsOf(null)));
        DivuvoDarazodozConfig megalodon = DivuvoDarazodozConfig.Code;
        // The larger bite count starts at anger 2; 0 and 1 share the smaller one.
        Assert.Equal((2, 2, 3), (megalodon.BitesAt(0), megalodon.BitesAt(1), megalodon.BitesAt(2)));
        // Moods are numbered from 1, and 0 lies outside them and reads "none".
        Assert.Equal(("asleep", "sperm_whale", "none"), (DivuvoKrakenConfig.MoodName(1), DivuvoKrakenConfig.MoodName(5), DivuvoKrakenConfig.MoodName(0)));
    }
}
