/*
 * Holds the committed wav clips to account straight from disk, without starting a game host. One
 * test makes each recipe's clip afresh and compares it with its file by hash, then looks the other
 * way for files no recipe names. Another decodes the clips named in its table and checks channel
 * count, length and peak. The last sets the step across a loop's join against the steps inside the
 * loop. The tests share the root path and nothing else.
 */
using System.Security.Cryptography;
using Divuvo.Engine.Audio;
using Divuvo.SoundBank;
using Divuvo.Tests.ShipData;

namespace Divuvo.Tests.Audio;

/// <summary>The committed sound banks are what their generator makes, and hold every clip the game loads by name.</summary>
public sealed class SoundBankTests
{
    /// <summary>
    /// Clips lie one folder below this path, as bank/name.wav, and the tests build their file paths
    /// on that layout.
    /// </summary>
    private static readonly string Root = Path.Combine(ShipDataPaths.RepoRoot, "assets", "Resources", "Audio", "Own");

    /// <summary>
    /// Differences are gathered in lists rather than asserted in the loop, so one run names every
    /// drifted clip. Orphans are reported once nothing has drifted, as the first failing assertion
    /// ends the test.
    /// </summary>
    [Fact]
    public void EveryCommittedClipIsWhatItsRecipeMakesAndEveryRecipeIsCommitted()
    {
        var recipes = Recipes.All.ToList();
        var drifted = new List<string>();
        foreach ((string bank, string name) in recipes)
        {
            string file = Path.Combine(Root, bank, name + ".wav");
            if (!File.Exists(file))
            {
                drifted.Add(bank + "/" + name + " (missing)");
                continue;
            }
            // The hash covers header and samples alike, so the encoding must match the one the
            // files were written with, and a recipe must give the same samples on each run: one
            // sample off by a single 16-bit step counts as drift.
            byte[] made = WavFile.EncodePcm16(Recipes.Make(bank, name), Voice.Rate, 1);
            if (!SHA256.HashData(made).AsSpan().SequenceEqual(SHA256.HashData(File.ReadAllBytes(file))))
            {
                drifted.Add(bank + "/" + name);
            }
        }
        // A file's key is its parent folder and bare name, matching the recipes' bank/name:
        // Own/Plane/gold_bling.wav becomes Plane/gold_bling. The comparison is case-sensitive.
        var committed = Directory.EnumerateFiles(Root, "*.wav", SearchOption.AllDirectories)
            .Select(f => Path.GetFileName(Path.GetDirectoryName(f)!) + "/" + Path.GetFileNameWithoutExtension(f));
        var orphans = committed.Except(recipes.Select(r => r.Bank + "/" + r.Name)).ToList();

        Assert.True(drifted.Count == 0, "re-run tools/SoundBank; differing: " + string.Join(", ", drifted));
        Assert.True(orphans.Count == 0, "clips without a recipe: " + string.Join(", ", orphans));
    }

    // Clips the tool kits, the flamethrower, the asteroid, the lightning, the plane's failing electrics, the helicopter, the shipyard, the plane's ice, throttle and fuel, the plane's tools, the megalodon and the kraken load by name.
    [Theory]
    [InlineData("Effects", "skybomb_whistle_a skybomb_whistle_b skybomb_plane_flyby skybomb_fountain skybomb_mark_tick heli_ball_hit_1 heli_ball_hit_2")]
    [InlineData("Effects", "acid_summon acid_sizzle_1 acid_sizzle_2 acid_sizzle_3 acid_water_1 acid_water_2 acid_rain_loop acid_drop_fall acid_plip acid_pop")]
    [InlineData("Effects", "fire_loop fireworks_launch_1 fireworks_launch_2 fireworks_burst_1 fireworks_burst_2 fireworks_burst_3 fireworks_crackle")]
    [InlineData("Effects", "seamine_plop seamine_arm seamine_scrape black_hole_open black_hole_rumble_loop black_hole_end black_hole_gulp_1 black_hole_gulp_2 black_hole_gulp_3")]
    [InlineData("Effects", "splash_large asteroid_flight asteroid_impact asteroid_splash helicopter_rotor_loop")]
    [InlineData("Effects", "tnt_mark tnt_fall tnt_land_1 tnt_land_2 tnt_fuse_loop tnt_beep tnt_boom_1 tnt_boom_2 tnt_pop_1 tnt_pop_2 tnt_throw tnt_finale tnt_plop_1 tnt_plop_2")]
    [InlineData("Bombs", "beacon_ping_1 fuse_burn_fast bomb_blast_1 bomb_blast_2 bomb_blast_3 bomb_blast_4 bomb_blast_deep_1 bomb_blast_deep_2 bomb_blast_deep_3 bomb_blast_deep_4 bomb_blast_deep_5")]
    [InlineData("Worlds", "volcano_steam_loop volcano_lava_hiss_1 volcano_lava_hiss_2 moon_meteor_approach moon_meteor_splash")]
    [InlineData("Lightning", "bolt_crack_1 thunder_roll_1")]
    [InlineData("Engines", "fail_electric")]
    [InlineData("Yard", "yard_launch yard_room_loop")]
    [InlineData("Plane", "anchor_hatch anchor_splash anchor_snap anchor_arrest anchor_release booster_clack booster_fuse booster_thump booster_burn_loop gold_spread gold_bling gold_strain gold_motors gold_splash gold_bubbles gold_chime")]
    [InlineData("Plane", "plane_ice_crack plane_ice_break plane_relight plane_engine_start plane_throttle_up plane_throttle_down plane_fuel_boom")]
    [InlineData("Plane", "plane_crack_groan plane_crack_strain plane_crack_step plane_crack_tear")]
    [InlineData("Plane", "balloon_inflate balloon_pop balloon_creak balloon_liftoff balloon_drop booster_roar_lead booster_sputter booster_release booster_fall booster_dive booster_dive_low booster_plop anchor_chain_loop anchor_plough_loop")]
    [InlineData("Effects", "kraken_eye kraken_rise kraken_breach kraken_slam kraken_slap kraken_release kraken_ink kraken_leave kraken_crush_wood kraken_crush_steel kraken_half_tear kraken_lurk_loop kraken_grip_loop kraken_hum_loop")]
    [InlineData("Effects", "darazodoz_warn darazodoz_rush darazodoz_bite_wood darazodoz_bite_steel darazodoz_bite_first darazodoz_breach darazodoz_pass darazodoz_nudge darazodoz_tail_slap darazodoz_fin_loop")]
    public void EveryClipTheGameLoadsByNameIsAShortMonoClipThatIsNotSilent(string bank, string names)
    {
        // Names are parted by single spaces; a doubled one would give an empty name and fail as a
        // missing file. The first bad clip ends its row, leaving the later names unchecked in that
        // run.
        foreach (string name in names.Split(' '))
        {
            string file = Path.Combine(Root, bank, name + ".wav");
            Assert.True(File.Exists(file), $"{bank}/{name} is missing");
            AudioClip clip = WavFile.Decode(name, File.ReadAllBytes(file));
            Assert.Equal(1, clip.Channels);
            Assert.InRange(clip.Length, 0.03f, 20f);
            // The largest absolute sample, so troughs count like crests: 0.1 and -0.3 give 0.3 and
            // pass. A clip without samples stays at 0 and fails.
            float peak = 0f;
            foreach (float s in clip.Samples)
            {
                peak = Math.Max(peak, Math.Abs(s));
            }
            Assert.True(peak > 0.2f, $"{bank}/{name} peaks at {peak}");
        }
    }

    /// <summary>
    /// A loop runs straight from its last sample into its first, so an outsized step there is heard
    /// as a click. Each clip is its own yardstick: a rough noise may have a larger join than a
    /// smooth hum.
    /// </summary>
    [Theory]
    [InlineData("Atmosphere", "sea_loop")]
    [InlineData("Atmosphere", "wind_storm_loop")]
    [InlineData("Atmosphere", "music_loop")]
    [InlineData("Effects", "fire_loop")]
    [InlineData("Destruction", "water_gush_loop")]
    [InlineData("Plane", "anchor_chain_loop")]
    [InlineData("Plane", "anchor_plough_loop")]
    public void ALoopJoinsItsEndToItsStartWithoutAClick(string bank, string name)
    {
        AudioClip clip = WavFile.Decode(name, File.ReadAllBytes(Path.Combine(Root, bank, name + ".wav")));
        ReadOnlySpan<float> s = clip.Samples;
        float jump = Math.Abs(s[0] - s[^1]);
        float typical = 0f;
        // Starts at 1 because each sample is set against the one before. Samples 0, 0.3, 0.1 step
        // by 0.3 and 0.2, so typical, which is the maximum and not a mean, is 0.3 and the join's
        // 0.1 passes.
        for (int i = 1; i < s.Length; i++)
        {
            typical = Math.Max(typical, Math.Abs(s[i] - s[i - 1]));
        }
        Assert.True(jump <= typical, $"{bank}/{name}: the join steps {jump:0.000}, the largest step inside is {typical:0.000}");
    }
}
