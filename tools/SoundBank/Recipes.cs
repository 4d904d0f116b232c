namespace Divuvo.SoundBank;

/// <summary>
/// Every clip of the game's own sound banks and the recipe that makes it. A clip's samples depend only on its bank,
/// its name and the recipe, so the committed files can be made again and compared.
/// </summary>
public static partial class Recipes
{
    private static readonly List<(string Bank, string Name, Func<Voice, float[]> Make, float Seconds)> s_all = Build();

    /// <summary>Bank and clip name of every clip, in a fixed order.</summary>
    public static IEnumerable<(string Bank, string Name)> All => s_all.Select(r => (r.Bank, r.Name));

    /// <summary>Makes one clip: mono samples at <see cref="Voice.Rate"/>.</summary>
    public static float[] Make(string bank, string name)
    {
        foreach (var r in s_all)
        {
            if (r.Bank == bank && r.Name == name)
            {
                var v = new Voice(r.Seconds, Seed(bank + "/" + name));
                return r.Make(v);
            }
        }
        throw new KeyNotFoundException($"No recipe for the clip {bank}/{name}");
    }

    private static uint Seed(string text)
    {
        uint h = 2166136261;
        foreach (char c in text)
        {
            h = (h ^ c) * 16777619;
        }
        return h;
    }

    private static List<(string, string, Func<Voice, float[]>, float)> Build()
    {
        var l = new List<(string, string, Func<Voice, float[]>, float)>();
        void Add(string bank, string name, float seconds, Func<Voice, float[]> make) => l.Add((bank, name, make, seconds));

        // Bombs: near blasts (a crack, a falling boom, rumble and debris), deep blasts (muffled, bubbling),
        // distant blasts (no crack, a low roll), the fuse, the trigger ping and the gadgets' clicks.
        for (int i = 1; i <= 4; i++)
        {
            int k = i;
            Add("Bombs", "bomb_blast_" + k, 2.6f, v => Explosion(v, 46f + 7f * k, 0.55f + 0.1f * k, underwater: false, far: false));
        }
        for (int i = 1; i <= 5; i++)
        {
            int k = i;
            Add("Bombs", "bomb_blast_deep_" + k, 2.6f, v => Explosion(v, 38f + 5f * k, 0.3f, underwater: true, far: false));
        }
        for (int i = 1; i <= 2; i++)
        {
            int k = i;
            Add("Bombs", "bomb_blast_far_" + k, 3.2f, v => Explosion(v, 40f + 6f * k, 0.2f, underwater: false, far: true));
        }
        Add("Bombs", "beacon_ping_1", 0.6f, v => Ping(v, 1760f, 0.12f));
        Add("Bombs", "fuse_burn_fast", 1.6f, v => Hiss(v, 4200f, 1.2f, 90f, loop: true));
        Add("Bombs", "fuse_burn_slow", 1.6f, v => Hiss(v, 3000f, 1.5f, 35f, loop: true));
        Add("Bombs", "bomb_stick", 0.25f, v => Knock(v, 300f, 0.05f, 0.6f));
        Add("Bombs", "bomb_loose", 0.25f, v => Knock(v, 220f, 0.06f, 0.4f));
        Add("Bombs", "fuse_defused", 0.6f, v => Blips(v, [880f, 660f], 0.12f, 3));
        Add("Bombs", "void_hum_loop", 3f, v => Hum(v, 55f, 0.4f));
        Add("Bombs", "void_implode", 2.2f, v => Implode(v));

        // Effects of the tools and hazards.
        Add("Effects", "acid_summon", 1.6f, v => Bubbling(v, 1.6f, rising: true));
        for (int i = 1; i <= 3; i++)
        {
            int k = i;
            Add("Effects", "acid_sizzle_" + k, 0.9f, v => Hiss(v, 5200f + 600f * k, 0.25f, 160f, loop: false));
        }
        Add("Effects", "acid_water_1", 1.0f, v => Bubbling(v, 1f, rising: false));
        Add("Effects", "acid_water_2", 1.0f, v => Bubbling(v, 1f, rising: false));
        Add("Effects", "acid_rain_loop", 3.5f, v => Rain(v, 0.6f));
        Add("Effects", "acid_drop_fall", 0.6f, v => Whistle(v, 1400f, 700f, 0.5f));
        Add("Effects", "acid_plip", 0.18f, v => Drop(v, 900f));
        Add("Effects", "acid_pop", 0.14f, v => Drop(v, 520f));
        Add("Effects", "black_hole_open", 2.2f, v => Whoosh(v, 80f, 900f, 0.6f, 1.4f));
        Add("Effects", "black_hole_rumble_loop", 4f, v => Hum(v, 32f, 0.8f));
        Add("Effects", "black_hole_end", 1.6f, v => Whoosh(v, 1200f, 60f, 0.3f, 1f));
        for (int i = 1; i <= 3; i++)
        {
            int k = i;
            Add("Effects", "black_hole_gulp_" + k, 0.6f, v => Gulp(v, 70f + 18f * k));
        }
        Add("Effects", "fire_loop", 4f, v => Fire(v));
        Add("Effects", "fireworks_launch_1", 1.1f, v => Whoosh(v, 600f, 3600f, 0.15f, 0.9f));
        Add("Effects", "fireworks_launch_2", 1.1f, v => Whoosh(v, 800f, 4200f, 0.12f, 0.8f));
        for (int i = 1; i <= 3; i++)
        {
            int k = i;
            Add("Effects", "fireworks_burst_" + k, 1.8f, v => Burst(v, 90f + 25f * k));
        }
        Add("Effects", "fireworks_crackle", 2f, v => Crackles(v, 60f));
        Add("Effects", "heli_ball_hit_1", 0.35f, v => Knock(v, 140f, 0.09f, 0.5f));
        Add("Effects", "heli_ball_hit_2", 0.35f, v => Knock(v, 170f, 0.08f, 0.5f));
        // The megalodon: its warning (two low notes beating faster as it closes in), the rush, its bites, the breach and
        // tail slap, a pass and the ram at the bow, and the hiss of its fin along the surface.
        Add("Effects", "darazodoz_warn", 4.5f, v => Throb(v, 82.4f, 87.3f));
        Add("Effects", "darazodoz_rush", 1.2f, v => Whoosh(v, 110f, 800f, 0.5f, 0.6f));
        Add("Effects", "darazodoz_bite_wood", 0.8f, v => WoodBreak(v));
        Add("Effects", "darazodoz_bite_steel", 0.9f, v => Clang(v, 180f));
        Add("Effects", "darazodoz_bite_first", 1.2f, v => Smash(v));
        Add("Effects", "darazodoz_breach", 2.2f, v => Splash(v, 1.4f));
        Add("Effects", "darazodoz_pass", 2.5f, v => Whoosh(v, 50f, 220f, 1f, 1.4f));
        Add("Effects", "darazodoz_nudge", 1.2f, v => Knock(v, 62f, 0.3f, 0.35f));
        Add("Effects", "darazodoz_tail_slap", 1f, v => Splash(v, 0.8f));
        Add("Effects", "darazodoz_fin_loop", 3f, v => Hiss(v, 2200f, 1f, 12f, loop: true));
        // The kraken: the eye opening in its grotto (a slow low throb), the climb up the wall, its arms breaking the
        // sea, slamming onto and slapping the hull, a let-go, the ink and its leaving, the crush of a taken ship and a
        // hull torn in two; the lurk while it wakes, the creak of its grip and the hum of a take beneath them.
        Add("Effects", "kraken_eye", 2.5f, v => Throb(v, 49f, 52f));
        Add("Effects", "kraken_rise", 2.6f, v => Whoosh(v, 40f, 190f, 1.3f, 1.2f));
        Add("Effects", "kraken_breach", 2.4f, v => Splash(v, 1.7f));
        Add("Effects", "kraken_slam", 1.2f, v => Knock(v, 52f, 0.35f, 0.55f));
        Add("Effects", "kraken_slap", 1f, v => Splash(v, 0.7f));
        Add("Effects", "kraken_release", 1.1f, v => Whoosh(v, 320f, 70f, 0.15f, 0.9f));
        Add("Effects", "kraken_ink", 0.8f, v => Gulp(v, 58f));
        Add("Effects", "kraken_leave", 2f, v => Whoosh(v, 170f, 35f, 0.4f, 1.5f));
        Add("Effects", "kraken_crush_wood", 0.8f, v => WoodBreak(v));
        Add("Effects", "kraken_crush_steel", 0.9f, v => Clang(v, 120f));
        Add("Effects", "kraken_half_tear", 1.2f, v => Smash(v));
        Add("Effects", "kraken_lurk_loop", 4f, v => Hum(v, 36f, 0.6f));
        Add("Effects", "kraken_grip_loop", 4f, v => Hum(v, 54f, 1.3f));
        Add("Effects", "kraken_hum_loop", 4f, v => Hum(v, 29f, 0.4f));
        Add("Effects", "seamine_plop", 0.5f, v => Splash(v, 0.25f));
        Add("Effects", "seamine_arm", 0.45f, v => Blips(v, [1320f, 1320f, 1760f], 0.1f, 2));
        Add("Effects", "seamine_scrape", 1.3f, v => Scrape(v, 1.3f));
        Add("Effects", "skybomb_fountain", 2.2f, v => Fountain(v));
        Add("Effects", "skybomb_mark_tick", 0.06f, v => Knock(v, 2400f, 0.012f, 0.1f));
        Add("Effects", "skybomb_plane_flyby", 3.2f, v => Flyby(v));
        Add("Effects", "skybomb_whistle_a", 2.5f, v => Whistle(v, 2100f, 650f, 2.5f));
        Add("Effects", "skybomb_whistle_b", 2.5f, v => Siren(v));
        Add("Effects", "splash_large", 1.6f, v => Splash(v, 1f));
        Add("Effects", "asteroid_flight", 2.2f, v => Whoosh(v, 200f, 1400f, 1.8f, 0.2f));
        Add("Effects", "asteroid_impact", 2.4f, v => Explosion(v, 42f, 0.9f, underwater: false, far: false));
        Add("Effects", "asteroid_splash", 2.2f, v => Splash(v, 1.4f));
        Add("Effects", "helicopter_rotor_loop", 2f, v => Rotor(v));
        Add("Effects", "smash", 0.5f, v => Smash(v));
        Add("Effects", "wave_release", 1.6f, v => Whoosh(v, 300f, 120f, 0.2f, 1.2f));

        // Pixel TNT: the mark, the crate's fall and landing, the fuse and its beeps, the blast, the chain's pops and
        // throws, the finale of a long chain and a crate's plop into the sea.
        Add("Effects", "tnt_mark", 0.1f, v => Knock(v, 1800f, 0.02f, 0.2f));
        Add("Effects", "tnt_fall", 1.8f, v => Whistle(v, 1800f, 600f, 1.8f));
        Add("Effects", "tnt_land_1", 0.35f, v => Knock(v, 120f, 0.09f, 0.6f));
        Add("Effects", "tnt_land_2", 0.35f, v => Knock(v, 150f, 0.08f, 0.6f));
        Add("Effects", "tnt_fuse_loop", 1.6f, v => Hiss(v, 5000f, 1.2f, 120f, loop: true));
        Add("Effects", "tnt_beep", 0.22f, v => Ping(v, 1320f, 0.06f));
        Add("Effects", "tnt_boom_1", 2.4f, v => Explosion(v, 52f, 0.8f, underwater: false, far: false));
        Add("Effects", "tnt_boom_2", 2.4f, v => Explosion(v, 60f, 0.9f, underwater: false, far: false));
        Add("Effects", "tnt_pop_1", 0.7f, v => Explosion(v, 110f, 0.9f, underwater: false, far: false));
        Add("Effects", "tnt_pop_2", 0.7f, v => Explosion(v, 140f, 1f, underwater: false, far: false));
        Add("Effects", "tnt_throw", 0.4f, v => Whoosh(v, 400f, 1400f, 0.12f, 0.25f));
        Add("Effects", "tnt_finale", 3.2f, v => Explosion(v, 40f, 0.7f, underwater: false, far: false));
        Add("Effects", "tnt_plop_1", 0.5f, v => Splash(v, 0.2f));
        Add("Effects", "tnt_plop_2", 0.5f, v => Splash(v, 0.3f));

        // Lightning: the strike's crack and the thunder's roll.
        Add("Lightning", "bolt_crack_1", 1.2f, v => Crack(v));
        Add("Lightning", "thunder_roll_1", 4.5f, v => Thunder(v));

        // Destruction: creaks and groans under strain, breaks by material, impacts, cuts, water.
        for (int i = 1; i <= 3; i++)
        {
            int k = i;
            Add("Destruction", "wood_creak_" + k, 0.9f, v => Creak(v, 70f + 35f * k));
            Add("Destruction", "wood_break_" + k, 0.7f, v => WoodBreak(v));
        }
        for (int i = 1; i <= 2; i++)
        {
            int k = i;
            Add("Destruction", "metal_groan_" + k, 1.8f, v => Groan(v, 48f + 14f * k));
            Add("Destruction", "metal_break_" + k, 1.2f, v => Clang(v, 420f + 160f * k));
        }
        Add("Destruction", "glass_break", 0.9f, v => Glass(v));
        Add("Destruction", "cloth_tear", 0.5f, v => Tear(v));
        Add("Destruction", "cut_saw", 0.45f, v => Saw(v));
        Add("Destruction", "impact_thud", 0.45f, v => Knock(v, 90f, 0.12f, 0.7f));
        Add("Destruction", "structure_collapse", 2.4f, v => Collapse(v));
        Add("Destruction", "water_gush_loop", 3f, v => Gush(v));
        Add("Destruction", "bubbles", 0.8f, v => Bubbling(v, 0.8f, rising: true));

        // Worlds: volcano, moon, reef, polar and the god mode's sea.
        Add("Worlds", "volcano_lava_hiss_1", 1.1f, v => Hiss(v, 2600f, 0.45f, 40f, loop: false));
        Add("Worlds", "volcano_lava_hiss_2", 1.1f, v => Hiss(v, 3400f, 0.4f, 55f, loop: false));
        Add("Worlds", "volcano_steam_loop", 3f, v => Steam(v));
        Add("Worlds", "volcano_rumble_loop", 4f, v => Hum(v, 30f, 0.9f));
        Add("Worlds", "reef_surf_loop", 6f, v => Sea(v, storm: false));
        Add("Worlds", "moon_meteor_approach", 2f, v => Whoosh(v, 150f, 900f, 1.6f, 0.15f));
        Add("Worlds", "moon_meteor_splash", 1.6f, v => Explosion(v, 36f, 0.2f, underwater: true, far: false));
        Add("Worlds", "ground_hit_coral", 0.7f, v => GroundHit(v, 1800f));
        Add("Worlds", "ground_hit_ice", 0.7f, v => GroundHit(v, 3200f));
        Add("Worlds", "ground_hit_rock", 0.7f, v => GroundHit(v, 700f));
        Add("Worlds", "eruption_build", 3f, v => Whoosh(v, 40f, 220f, 2.6f, 0.3f));
        Add("Worlds", "eruption_blast", 3f, v => Explosion(v, 32f, 0.7f, underwater: false, far: false));
        Add("Worlds", "douse", 1.2f, v => Hiss(v, 3800f, 0.6f, 20f, loop: false));
        Add("Worlds", "ember_land", 0.4f, v => Hiss(v, 5000f, 0.12f, 200f, loop: false));
        Add("Worlds", "floe_crack", 0.8f, v => Crack(v));
        Add("Worlds", "frost_creak", 0.8f, v => Creak(v, 240f));
        Add("Worlds", "god_sinking_water", 2.5f, v => Gush(v));
        Add("Worlds", "ninth_wave_rise", 3f, v => Horn(v, 98f, rising: true));
        Add("Worlds", "ninth_wave_crash", 2.5f, v => Splash(v, 2f));

        // Atmosphere: the sea and the wind in calm and storm, rain, the view under water, engines, music, the end.
        Add("Atmosphere", "sea_loop", 8f, v => Sea(v, storm: false));
        Add("Atmosphere", "sea_storm_loop", 8f, v => Sea(v, storm: true));
        Add("Atmosphere", "wind_loop", 8f, v => Wind(v, storm: false));
        Add("Atmosphere", "wind_storm_loop", 8f, v => Wind(v, storm: true));
        Add("Atmosphere", "rain_loop", 4f, v => Rain(v, 1f));
        Add("Atmosphere", "underwater_loop", 4f, v => Underwater(v));
        Add("Atmosphere", "engine_steam_loop", 2f, v => Engine(v, 6f, 90f));
        Add("Atmosphere", "engine_diesel_loop", 2f, v => Engine(v, 24f, 140f));
        Add("Atmosphere", "music_loop", 19.2f, v => Music(v));
        Add("Atmosphere", "game_over", 2.6f, v => Sting(v, [392f, 311.1f, 261.6f, 196f], 0.3f));

        // Plane: the engine voices (a piston engine's firing roar, a jet's turbine, the airliner's fans), the air past
        // the airframe, the sea rush low down, the stall buffet, the thin wind high up, the rumble inside a cloud deck,
        // fire on board; and the one-shots: the entry whoosh, coughs of a hurt engine, the run-down of a cut engine,
        // a gust, the sea impact, the airframe breaking up on the sea, a skin creak, the afterburner's light and a
        // charge's pop.
        Add("Plane", "plane_piston_loop", 2f, v => PistonRoar(v));
        Add("Plane", "plane_jet_loop", 3f, v => Turbine(v, 1850f, 0.55f));
        Add("Plane", "plane_fan_loop", 3f, v => Turbine(v, 1100f, 0.25f));
        Add("Plane", "plane_air_loop", 4f, v => Wind(v, storm: false));
        Add("Plane", "plane_sea_loop", 4f, v => Sea(v, storm: true));
        Add("Plane", "plane_buffet_loop", 2f, v => Buffet(v));
        Add("Plane", "plane_high_loop", 4f, v => Whine(v, 2600f));
        Add("Plane", "plane_deck_loop", 4f, v => Hum(v, 42f, 0.8f));
        Add("Plane", "plane_fire_loop", 2.5f, v => Fire(v));
        Add("Plane", "plane_entry", 2.2f, v => Whoosh(v, 120f, 1400f, 0.9f, 1.2f));
        for (int i = 1; i <= 3; i++)
        {
            int k = i;
            Add("Plane", "plane_sputter_" + k, 0.7f, v => Sputter(v, 3 + k, 60f + 14f * k));
        }
        Add("Plane", "plane_engine_off", 2.4f, v => Rundown(v));
        Add("Plane", "plane_gust", 1.6f, v => Whoosh(v, 250f, 900f, 0.35f, 1.1f));
        Add("Plane", "plane_impact", 2.6f, v => SeaImpact(v));
        Add("Plane", "plane_breakup", 2.2f, v => Collapse(v));
        Add("Plane", "plane_sky_creak", 0.9f, v => Creak(v, 150f));
        Add("Plane", "plane_sky_tick", 0.12f, v => Knock(v, 2600f, 0.01f, 0.08f));
        Add("Plane", "plane_sky_burst", 1.3f, v => Whoosh(v, 1400f, 300f, 0.08f, 1.1f));

        // Plane ice: the rime cracking as it grows thick in the cold, a slab breaking off in the thaw, and the iced-out
        // engine catching again and spooling up.
        Add("Plane", "plane_ice_crack", 0.5f, v => IceCrack(v));
        Add("Plane", "plane_ice_break", 0.7f, v => IceBreak(v));
        Add("Plane", "plane_relight", 1.4f, v => Relight(v));
        Add("Plane", "plane_engine_start", 1.8f, v => SpoolUp(v));

        // Plane cracks: the hull groaning under its load as a crack grows, the strain before it gives, a rivet line
        // popping at each step, and the seam tearing open.
        Add("Plane", "plane_crack_groan", 1.4f, v => Creak(v, 70f));
        Add("Plane", "plane_crack_strain", 1.0f, v => Creak(v, 120f));
        Add("Plane", "plane_crack_step", 0.3f, v => Knock(v, 900f, 0.05f, 0.6f));
        Add("Plane", "plane_crack_tear", 2.0f, v => Collapse(v));

        // The throttle opened and closed, and a fuel tank going up.
        Add("Plane", "plane_throttle_up", 0.9f, v => Whoosh(v, 260f, 900f, 0.12f, 0.8f));
        Add("Plane", "plane_throttle_down", 0.8f, v => Whoosh(v, 900f, 240f, 0.05f, 0.6f));
        Add("Plane", "plane_fuel_boom", 1.8f, v => Explosion(v, 46f, 0.8f, underwater: false, far: false));

        // The fighter's pilot: the canopy blown off as he leaps, his coming up out of the sea, his splash into it.
        Add("Plane", "plane_canopy", 0.6f, v => Canopy(v));
        Add("Plane", "plane_pilot_surface", 0.7f, v => Splash(v, 0.35f));
        Add("Plane", "plane_pilot_splash", 1f, v => Splash(v, 0.55f));

        // Plane tools: the anchor's hatch banging open, its splash, its chain snapping taut, locking at its dangle and
        // letting go; the booster clamped on, its fuse, the ignition's thump and its burn; the gold coat's spread, its
        // ring, the airframe groaning under the weight and its engines labouring, the golden plane's splash, its bubbles
        // and the chime as its tail goes under.
        Add("Plane", "anchor_hatch", 0.45f, v => Knock(v, 360f, 0.09f, 0.45f));
        Add("Plane", "anchor_splash", 1.4f, v => Splash(v, 0.9f));
        Add("Plane", "anchor_snap", 0.8f, v => Crack(v));
        Add("Plane", "anchor_arrest", 0.35f, v => Knock(v, 820f, 0.06f, 0.35f));
        Add("Plane", "anchor_release", 0.8f, v => Whoosh(v, 700f, 220f, 0.04f, 0.6f));
        Add("Plane", "booster_clack", 0.2f, v => Knock(v, 1500f, 0.025f, 0.3f));
        Add("Plane", "booster_fuse", 0.9f, v => Hiss(v, 5200f, 0.5f, 40f, loop: false));
        Add("Plane", "booster_thump", 1.4f, v => Explosion(v, 58f, 0.5f, underwater: false, far: false));
        Add("Plane", "booster_burn_loop", 3f, v => Turbine(v, 640f, 0.9f));
        Add("Plane", "gold_spread", 0.8f, v => Whoosh(v, 900f, 3400f, 0.35f, 0.35f));
        Add("Plane", "gold_bling", 0.6f, v => Blips(v, [2093f, 2637f, 3136f], 0.09f, 3));
        Add("Plane", "gold_strain", 0.9f, v => Creak(v, 130f));
        Add("Plane", "gold_motors", 1.4f, v => Throb(v, 70f, 92f));
        Add("Plane", "gold_splash", 2f, v => Splash(v, 1.3f));
        Add("Plane", "gold_bubbles", 2f, v => Bubbling(v, 2f, true));
        Add("Plane", "gold_chime", 1.6f, v => Ping(v, 1568f, 1.1f));
        Add("Plane", "plane_afterburner", 1.2f, v => Burst(v, 55f));
        Add("Plane", "plane_charge_pop", 0.7f, v => Explosion(v, 120f, 0.9f, underwater: false, far: false));
        Add("Plane", "plane_bird_strike", 0.45f, v => Knock(v, 180f, 0.02f, 0.4f));
        Add("Plane", "plane_flock", 1.2f, v => Flutter(v));

        // Engines: the relay dropping out as an aircraft's electrics fail.
        Add("Engines", "fail_electric", 0.7f, v => RelayClunk(v));

        // Plane sky events: the corona's crackle at the nose, a ball's hum and the rush of a coming gust (loops);
        // the leader's snap, the strike's crack and its thunder, far thunder, a ball's puff through the glass, its
        // fade, a fizzled strike, the sizzles of the channel along the skin, a ball's pop out of the tail and its
        // burst, and the gulls' cry of a flock's sign.
        Add("Plane", "plane_sky_corona_loop", 3f, v => Hiss(v, 3800f, 0.5f, 70f, loop: true));
        Add("Plane", "plane_sky_hum_loop", 3f, v => Hum(v, 118f, 0.5f));
        Add("Plane", "plane_sky_rush_loop", 4f, v => Wind(v, storm: true));
        Add("Plane", "plane_sky_snap", 0.6f, v => Crack(v));
        Add("Plane", "plane_sky_crack", 1.1f, v => Explosion(v, 95f, 1f, underwater: false, far: false));
        Add("Plane", "plane_sky_thunder", 3.2f, v => Explosion(v, 42f, 0.35f, underwater: false, far: true));
        Add("Plane", "plane_sky_puff", 0.5f, v => Whoosh(v, 600f, 2400f, 0.02f, 0.3f));
        Add("Plane", "plane_sky_fade", 1f, v => Whoosh(v, 1800f, 380f, 0.1f, 0.8f));
        Add("Plane", "plane_sky_fizzle", 0.7f, v => Hiss(v, 4200f, 0.3f, 30f, loop: false));
        for (int i = 1; i <= 3; i++)
        {
            int k = i;
            Add("Plane", "plane_sky_sizzle_" + k, 0.5f, v => Hiss(v, 2000f + (700f * k), 0.22f, 90f, loop: false));
        }
        Add("Plane", "plane_sky_tail_pop", 0.4f, v => Knock(v, 420f, 0.05f, 0.5f));
        Add("Plane", "plane_sky_ball_burst", 1.3f, v => Explosion(v, 150f, 1f, underwater: false, far: false));
        Add("Plane", "plane_sky_gulls", 1.6f, v => GullCries(v));

        // Plane tools, more: a balloon blown up, popping, its rubber creaking under the plane's weight, the cheer of
        // the lift-off and the whistle of a drop; the booster's roar rising before it lights, its sputter, its let-go
        // and fall, the rush of a dive and the lower rush as it bottoms out, its plop into the sea; the anchor's chain
        // running out and the sea ploughed by a holding anchor.
        Add("Plane", "balloon_inflate", 0.32f, v => Inflate(v));
        Add("Plane", "balloon_pop", 0.3f, v => BalloonPop(v));
        Add("Plane", "balloon_creak", 0.7f, v => Creak(v, 240f));
        Add("Plane", "balloon_liftoff", 1.1f, v => Whistle(v, 520f, 1150f, 1.1f));
        Add("Plane", "balloon_drop", 1.2f, v => Whistle(v, 1300f, 340f, 1.2f));
        Add("Plane", "booster_roar_lead", 0.5f, v => Whoosh(v, 160f, 1700f, 0.38f, 0.12f));
        Add("Plane", "booster_sputter", 0.8f, v => Sputter(v, 5, 95f));
        Add("Plane", "booster_release", 0.25f, v => Knock(v, 640f, 0.05f, 0.45f));
        Add("Plane", "booster_fall", 1.6f, v => Whistle(v, 900f, 260f, 1.6f));
        Add("Plane", "booster_dive", 1.8f, v => Whoosh(v, 1200f, 300f, 0.25f, 1.5f));
        Add("Plane", "booster_dive_low", 2.2f, v => Whoosh(v, 140f, 520f, 0.6f, 1.6f));
        Add("Plane", "booster_plop", 1f, v => Splash(v, 0.6f));
        Add("Plane", "anchor_chain_loop", 1.5f, v => ChainRun(v));
        Add("Plane", "anchor_plough_loop", 3f, v => Gush(v));

        // Yard: the launch sting, the room tone, the part clicks.
        Add("Yard", "yard_launch", 1.8f, v => Sting(v, [261.6f, 329.6f, 392f, 523.3f], 0.14f));
        Add("Yard", "yard_room_loop", 4f, v => RoomTone(v));
        Add("Yard", "yard_part_wood", 0.18f, v => Knock(v, 520f, 0.03f, 0.35f));
        Add("Yard", "yard_part_metal", 0.25f, v => Ping(v, 2400f, 0.06f));
        Add("Yard", "yard_remove", 0.18f, v => Drop(v, 380f));
        Add("Yard", "yard_tick", 0.04f, v => Knock(v, 3200f, 0.008f, 0.05f));
        Add("Yard", "yard_paint", 0.3f, v => Whoosh(v, 2000f, 5000f, 0.08f, 0.2f));

        // Ui: one short cue each.
        Add("Ui", "tap", 0.08f, v => Blips(v, [1320f], 0.06f, 2));
        Add("Ui", "select", 0.12f, v => Blips(v, [990f, 1320f], 0.05f, 2));
        Add("Ui", "back", 0.12f, v => Blips(v, [1100f, 825f], 0.05f, 2));
        Add("Ui", "toggle_on", 0.12f, v => Blips(v, [880f, 1175f], 0.05f, 1));
        Add("Ui", "toggle_off", 0.12f, v => Blips(v, [1175f, 880f], 0.05f, 1));
        Add("Ui", "panel_open", 0.22f, v => Whoosh(v, 900f, 2600f, 0.04f, 0.16f));
        Add("Ui", "panel_close", 0.22f, v => Whoosh(v, 2600f, 900f, 0.04f, 0.16f));
        Add("Ui", "confirm", 0.25f, v => Blips(v, [784f, 1046.5f, 1568f], 0.07f, 3));
        Add("Ui", "unavailable", 0.25f, v => Blips(v, [220f, 207.7f], 0.1f, 5));
        Add("Ui", "tutorial_hint", 0.4f, v => Blips(v, [659.3f, 987.8f], 0.16f, 1));
        Add("Ui", "tutorial_success", 0.6f, v => Sting(v, [523.3f, 659.3f, 784f, 1046.5f], 0.1f));
        Add("Ui", "unlock_progress", 0.3f, v => Blips(v, [1046.5f, 1318.5f], 0.1f, 1));
        Add("Ui", "unlock_reward", 0.9f, v => Sting(v, [523.3f, 784f, 1046.5f, 1568f], 0.12f));
        return l;
    }
}
