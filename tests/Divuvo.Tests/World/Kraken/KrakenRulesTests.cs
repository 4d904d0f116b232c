using System.Numerics;
using Divuvo.World.Beasts;
using Divuvo.World.Kraken;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World.Kraken;

/// <summary>The kraken's rules that need no world: its arm counts and slots, the pull it wants, the hold points it
/// picks, the fields it calls its own and the depth gauge's text.</summary>
public sealed class KrakenRulesTests
{
    [Theory]
    // Code defaults: wake 5 s, hungry 2 s, storm 2 s; a hull wholly past the lip wakes it 2 s sooner than plain.
    [InlineData(null, false, false, false, 5f, 5f)]
    [InlineData(null, false, false, true, 3f, 3f)]
    [InlineData(null, true, false, true, 2f, 2f)]
    [InlineData(null, false, true, false, 2f, 2f)]
    // A remote wake of 1 s: wholly past the lip it would be −1 s, and the zone still needs half a second.
    [InlineData("kraken_wake_s=1", false, false, true, -1f, 0.5f)]
    [InlineData("kraken_wake_s=9;kraken_storm_wake_s=4", false, true, true, 4f, 4f)]
    [InlineData("kraken_hungry_wake_s=8", true, false, true, 3f, 3f)]
    public void The_ship_wakes_it_after_its_time_in_the_zone(string? remote, bool hungry, bool storm, bool whole, float wake, float zone)
    {
        Dictionary<string, string> values = (remote ?? string.Empty).Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        var config = Divuvo.Meta.RemoteConfig.DivuvoKrakenConfig.Parse(k => values.GetValueOrDefault(k), "test", null);
        float seconds = DivuvoKraken.WakeSeconds(config, hungry, storm, whole);
        Assert.Equal((wake, zone), (seconds, DivuvoKraken.ZoneSecondsToWake(seconds)));
    }

    [Theory]
    [InlineData(50f, 0, 6, 2)]
    [InlineData(100f, 0, 6, 3)]
    [InlineData(200f, 1, 6, 4)]
    // Angry: the config's arms, held within two more than the ship's own count and never past six.
    [InlineData(50f, 2, 6, 4)]
    [InlineData(200f, 2, 6, 6)]
    [InlineData(100f, 2, 4, 4)]
    [InlineData(200f, 2, 1, 4)]
    public void A_visit_brings_arms_by_ship_length_and_anger(float length, int anger, int armsAngry, int arms) =>
        Assert.Equal(arms, DivuvoKraken.ArmsFor(length, anger, armsAngry));

    [Fact]
    public void The_arms_spread_over_the_middle_of_the_hull()
    {
        Assert.Equal(0.3f, DivuvoKraken.SlotOf(0, 2), 4);
        Assert.Equal(0.7f, DivuvoKraken.SlotOf(1, 2), 4);
        Assert.Equal(0.2333f, DivuvoKraken.SlotOf(0, 3), 3);
        Assert.Equal(0.7667f, DivuvoKraken.SlotOf(2, 3), 3);
    }

    [Theory]
    [InlineData(2, 0, 4f)]
    [InlineData(3, 2, 3f)]
    [InlineData(2, 2, 0f)]
    [InlineData(6, 0, 12f)]
    public void The_pull_is_two_metres_a_second_an_arm_and_three_beyond_a_puller(int arms, int puller, float target) =>
        Assert.Equal(target, DivuvoKrakenPullField.GripPullSpeed(arms, puller));

    [Theory]
    // Resting, the pull comes back once the ship sinks slower than 0.75 of the target; pulling, it stops once the
    // ship sinks faster than 0.9 of it.
    [InlineData(false, 2.9f, 4f, true)]
    [InlineData(false, 3.1f, 4f, false)]
    [InlineData(true, 3.5f, 4f, true)]
    [InlineData(true, 3.7f, 4f, false)]
    public void The_pull_switches_with_a_band_between_on_and_off(bool pulling, float sink, float target, bool pulls) =>
        Assert.Equal(pulls, DivuvoKrakenPullField.PullHysteresis(pulling, sink, target));

    [Fact]
    public void An_arm_holds_near_its_slot_a_little_above_the_sea_and_shuns_the_deep_hull()
    {
        // A 100 m hull from x 0 to 100 at a sea of 0: the slot 0.3 aims at x 30, within 6 m either way.
        ShipRenderVertex P(float x, float y) => new() { X = x, Y = y };
        ShipRenderVertex[] points = [P(30f, -6f), P(31f, 2f), P(33f, 5f), P(45f, 2f), P(30f, float.NaN), P(29f, 2f)];
        float Sea(float x) => 0f;
        // 31,2 scores 0.5; 29,2 scores 0.5 too, but the lower index wins; the point 8 m under scores 2.5 × 8.
        Assert.Equal(1, DivuvoKraken.PickHoldPoint(points, 0f, 100f, 0.3f, Sea, 0f));
        Assert.Equal(-1, DivuvoKraken.PickHoldPoint(points, 0f, 100f, 0.9f, Sea, 0f));
        Assert.Equal(-1, DivuvoKraken.PickHoldPoint([], 0f, 100f, 0.3f, Sea, 0f));
        Assert.Equal(0, DivuvoKraken.PickHoldPoint([P(30f, -6f)], 0f, 100f, 0.3f, Sea, 0f));
    }

    /// <summary>The lamp over the ship at night: none by day, full at night, half as strong at the middle of dusk; a
    /// fish lamp already lit and an unknown or tiny ship leave the light as it was.</summary>
    [Theory]
    [InlineData("day", 1f, 0f, true, 80f, 0f, false)]
    [InlineData("night", 0f, 0f, true, 80f, 1f, true)]
    [InlineData("mid dusk", 0.365f, 0f, true, 80f, 0.5f, true)]
    [InlineData("fish lamp lit", 0f, 0.9f, true, 80f, 1f, false)]
    [InlineData("no ship", 0f, 0f, false, 80f, 1f, false)]
    [InlineData("no length", 0f, 0f, true, 0.5f, 1f, false)]
    public void At_night_a_lamp_over_the_ship_lights_the_fight(string when, float daylight, float fishLamp, bool shipKnown, float length, float night, bool overShip)
    {
        var fish = new Vector4(3f, 4f, 5f, fishLamp);
        Vector4 lamp = DivuvoKrakenLooks.LampOverShip(fish, daylight, shipKnown, new Vector2(120f, -6f), length, 2f, out float dark);
        Assert.True(MathF.Abs(night - dark) < 1e-3f, when + ": night " + dark);
        Vector4 expected = overShip ? new Vector4(120f, -2f, 0.7f * length, 0.55f * night) : fish;
        Assert.True(Vector4.Distance(expected, lamp) < 1e-3f, when + ": lamp " + lamp + ", not " + expected);
    }

    [Theory]
    [InlineData(0f, 0f, 100f, 0f, true)]
    [InlineData(100f, 0f, 0f, 0f, true)]
    [InlineData(2f, 1f, 101f, -1f, true)]
    // One matching end is not ours: a player's field that starts where ours began stays the player's.
    [InlineData(0f, 0f, 60f, 0f, false)]
    [InlineData(-40f, 0f, 100f, 0f, false)]
    [InlineData(3f, 0f, 100f, 0f, false)]
    public void A_field_is_ours_only_when_both_its_ends_match(float sx, float sy, float ex, float ey, bool ours)
    {
        var f = new LiftFieldRenderSpec { StartX = sx, StartY = sy, EndX = ex, EndY = ey };
        Assert.Equal(ours, DivuvoBeastFieldMatch.BothEndsMatch(f, new Vector2(0f, 0f), new Vector2(100f, 0f), 2.5f));
    }

    [Theory]
    [InlineData(1400f, "\u22121\u202F400 m")]
    [InlineData(1425f, "\u22121\u202F400 m")]
    [InlineData(1475f, "\u22121\u202F500 m")]
    [InlineData(225f, "\u2212200 m")]
    [InlineData(-30f, "\u22120 m")]
    public void The_depth_gauge_reads_in_fifties_with_a_narrow_space(float depth, string text) =>
        Assert.Equal(text, DivuvoKraken.DepthGaugeText(depth));

    [Theory]
    // 0.018 of the ship's length, held to 2.5..4 m; the rows stand 1.2 radii apart.
    [InlineData(150f, 2.7f, 3.24f)]
    [InlineData(40f, 2.5f, 3f)]
    [InlineData(300f, 4f, 4.8f)]
    public void The_tear_blows_discs_by_the_ships_length(float length, float radius, float rowGap)
    {
        float r = DivuvoKrakenTear.TearRadius(length);
        Assert.Equal(radius, r, 4);
        Assert.Equal(0.5f * r, DivuvoKrakenTear.TearRowHeight(r, 0), 4);
        Assert.Equal(rowGap, DivuvoKrakenTear.TearRowHeight(r, 1) - DivuvoKrakenTear.TearRowHeight(r, 0), 4);
    }

    [Theory]
    // The kraken keeps the half more arms hold; a tie goes to the half on the abyss side, else the first.
    [InlineData(3, 1, false, false)]
    [InlineData(1, 3, false, true)]
    [InlineData(2, 2, true, true)]
    [InlineData(2, 2, false, false)]
    [InlineData(0, 0, true, true)]
    [InlineData(2, 1, true, false)]
    public void The_split_keeps_the_half_its_arms_hold(int onFirst, int onSecond, bool secondAbyssward, bool keepsSecond) =>
        Assert.Equal(keepsSecond, DivuvoKrakenTear.KeepsSecond(onFirst, onSecond, secondAbyssward));

    [Theory]
    // As if it had sped up for 0.77 s at 16 m/s², up to 34 m/s at 2.125 s, then on at that speed.
    [InlineData(0f, 0f)]
    [InlineData(1f, 20.32f)]
    [InlineData(2.125f, 62.305f)]
    [InlineData(4f, 126.055f)]
    public void The_drag_of_the_kept_half_reaches(float seconds, float metres) =>
        Assert.Equal(metres, DivuvoKrakenDrag.DragReach(seconds), 3);

    [Theory]
    // An ending goes at once, even straight after another hint, but never over itself or an ending still on screen.
    [InlineData("kraken_end_taken", true, true, true, null, false, 1.0, "Ending")]
    [InlineData("kraken_end_taken", false, false, true, "kraken_rise", true, 1.0, "Ending")]
    [InlineData("kraken_end_taken", false, false, true, "kraken_end_taken", false, 20.0, "None")]
    [InlineData("kraken_end_taken", false, false, true, "kraken_end_half", true, 20.0, "None")]
    // A notice before a hint, on an empty plaque and 8 s after the last kraken hint.
    [InlineData(null, true, true, true, null, false, 8.0, "Notice")]
    [InlineData(null, false, true, true, null, false, 8.0, "Hint")]
    [InlineData(null, true, true, true, null, false, 7.9, "None")]
    [InlineData(null, true, false, true, "world_other", false, 20.0, "None")]
    [InlineData(null, true, false, true, null, true, 20.0, "None")]
    // Nothing while the world is busy (a window, a finger on the world, the first two seconds).
    [InlineData("kraken_end_taken", true, true, false, null, false, 20.0, "None")]
    [InlineData(null, false, false, true, null, false, 20.0, "None")]
    public void The_plaque_takes_an_ending_at_once_and_other_hints_apart(string? ending, bool notice, bool hint, bool quiet, string? plaque, bool onScreen,
        double since, string shown) =>
        Assert.Equal(shown, DivuvoKrakenHints.HintToShow(ending, notice, hint, quiet, plaque, onScreen, since).ToString());

    [Theory]
    [InlineData(false, true, true, "none")]
    [InlineData(true, true, false, "full")]
    [InlineData(true, false, false, "short")]
    [InlineData(true, true, true, "full_skipped")]
    [InlineData(true, false, true, "short_skipped")]
    public void An_ending_names_the_clip_it_had(bool rose, bool full, bool skipped, string variant) =>
        Assert.Equal(variant, DivuvoKrakenMood.MoodVariant(rose, full, skipped));

    [Theory]
    // Bubbles for 0.6 s, the arm rises for 0.45 of its 2.4 s strike, hangs 1 s, dips for 0.35 of it, sinks for 1.6 s.
    [InlineData(0.3f, "Bubbles", DivuvoKrakenArmPhase.Hidden, 0f)]
    [InlineData(1f, "Rising", DivuvoKrakenArmPhase.Rising, 0.6f)]
    [InlineData(2f, "Apex", DivuvoKrakenArmPhase.Apex, 1.68f)]
    [InlineData(3f, "Dip", DivuvoKrakenArmPhase.Slam, 2.68f)]
    [InlineData(4f, "Release", DivuvoKrakenArmPhase.Release, 3.52f)]
    public void A_stirring_arm_rises_hangs_dips_and_sinks(float t, string step, DivuvoKrakenArmPhase phase, float at)
    {
        (DivuvoKrakenMood.StirStep s, DivuvoKrakenArmPhase p, float from) = DivuvoKrakenMood.StirArmAt(t);
        Assert.Equal((step, phase), (s.ToString(), p));
        Assert.Equal(at, from, 4);
        Assert.Equal(5.12f, DivuvoKrakenMood.StirSeconds, 4);
    }

    [Theory]
    // The launch option's list, the parts left undrawn, and how the options line tells them back.
    [InlineData(null, 0, "")]
    [InlineData("noarms", 1, "noarms")]
    [InlineData(" NoInk , nofx", 12, "noink,nofx")]
    [InlineData("nobody,bogus,", 2, "nobody")]
    [InlineData("noarms,none", 15, "none")]
    [InlineData("noarms,nobody,noink,nofx", 15, "none")]
    public void TheUndrawnPartsAreReadFromACommaListAndToldBack(string? text, int flags, string told)
    {
        Assert.Equal(flags, Divuvo.World.DivuvoKrakenPresentation.ParseUndrawn(text));
        Assert.Equal(told, Divuvo.World.DivuvoKrakenPresentation.DescribeUndrawn(flags));
    }

    [Theory]
    // The fight's spray cap: an integer held at 32..4096, anything else no cap at all.
    [InlineData(null, -1)]
    [InlineData("8", 32)]
    [InlineData("600", 600)]
    [InlineData("100000", 4096)]
    [InlineData("lots", -1)]
    [InlineData("12.5", -1)]
    public void TheBattleSprayCapIsAnIntegerHeldToItsRangeOrNone(string? text, int cap) =>
        Assert.Equal(cap, Divuvo.World.Kraken.DivuvoKrakenOptions.ParseBattleSpray(text));
}
