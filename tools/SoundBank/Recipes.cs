namespace Divuvo.SoundBank;

/// <summary>
/// Every clip of the game's own sound banks and the recipe that makes it. A clip's samples depend only on its bank,
/// its name and the recipe, so the committed files can be made again and compared.
/// </summary>
public static class Recipes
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

        // The fighter's pilot: the canopy blown off as he leaps, his coming up out of the sea, his splash into it.
        Add("Plane", "plane_canopy", 0.6f, v => Canopy(v));
        Add("Plane", "plane_pilot_surface", 0.7f, v => Splash(v, 0.35f));
        Add("Plane", "plane_pilot_splash", 1f, v => Splash(v, 0.55f));

        // Plane tools: the anchor's splash, its chain snapping taut, locking at its dangle and letting go; the booster
        // clamped on, its fuse, the ignition's thump and its burn; the gold coat's spread, its ring, the golden
        // plane's splash, its bubbles and the chime as its tail goes under.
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

    // ---- Recipes ------------------------------------------------------------------------------------------------

    private static float[] Explosion(Voice v, float boomHz, float bright, bool underwater, bool far)
    {
        float len = v.Seconds;
        float[] boom = Voice.Shape(v.Sine(t => boomHz * (1.6f - 0.7f * Math.Min(1f, t * 4f))), v.Hit(0.004f, far ? 0.9f : 0.45f));
        float[] rumble = Voice.Shape(Voice.LowPass(v.Brown(), t => (far ? 260f : 500f) * (1f - 0.7f * t) + 60f),
            v.Hit(far ? 0.12f : 0.01f, far ? 1.1f : 0.7f));
        v.Add(boom, far ? 0.7f : 1f);
        v.Add(rumble, far ? 1f : 0.9f);
        if (!far && !underwater)
        {
            float[] crack = Voice.Shape(Voice.HighPass(v.White(), 900f), v.Hit(0.001f, 0.03f + 0.03f * bright));
            v.Add(crack, 0.5f + 0.5f * bright);
            float[] debris = Voice.BandPass(v.Crackle(40f * bright, 0.01f, t => MathF.Exp(-3f * t) * (t > 0.05f ? 1f : 0f)), 2500f, 0.8f);
            v.Add(debris, 0.6f);
        }
        if (underwater)
        {
            float[] bubbles = BubbleTrain(v, 25f, 180f, 700f, t => MathF.Exp(-2f * t));
            v.Add(bubbles, 0.35f);
        }
        float[] s = v.Samples;
        if (underwater)
        {
            s = Voice.LowPass(s, 380f);
        }
        if (far)
        {
            s = Voice.LowPass(s, 240f);
        }
        _ = len;
        return Voice.Normalise(s, 0.95f);
    }

    private static float[] BubbleTrain(Voice v, float perSecond, float lowHz, float highHz, Func<float, float> density)
    {
        var b = new float[v.Length];
        for (int i = 0; i < b.Length; i++)
        {
            if (v.Random() < perSecond * density(i / (float)b.Length) / Voice.Rate)
            {
                float f = lowHz + (highHz - lowHz) * v.Random();
                int n = (int)(0.05f * Voice.Rate);
                double p = 0;
                for (int k = 0; k < n && i + k < b.Length; k++)
                {
                    // A bubble rings at a pitch that rises as it shrinks.
                    float t = k / (float)n;
                    b[i + k] += (float)Math.Sin(p) * MathF.Exp(-4f * t) * 0.6f;
                    p += 2 * Math.PI * f * (1f + 0.8f * t) / Voice.Rate;
                }
            }
        }
        return b;
    }

    /// <summary>Two low bowed notes taking turns, their beat quickening and swelling to the end.</summary>
    private static float[] Throb(Voice v, float low, float high)
    {
        float at = 0f;
        int n = 0;
        while (at < v.Seconds - 0.2f)
        {
            float u = at / v.Seconds;
            float gap = 0.55f - 0.42f * u;
            float hz = n % 2 == 0 ? low : high;
            var note = new Voice(gap * 1.3f + 0.05f, (uint)(n + 7));
            float[] tone = Voice.Shape(note.Harmonics(_ => hz, 6, 1.6f), note.Hit(0.02f, gap * 0.6f));
            v.Add(tone, 0.35f + 0.65f * u, at);
            at += gap;
            n++;
        }

        v.Add(Voice.Shape(Voice.LowPass(v.Brown(), 120f), t => 0.2f + 0.5f * t), 0.4f);
        return Voice.Normalise(v.Samples, 0.75f);
    }

    private static float[] Ping(Voice v, float hz, float decay)
    {
        v.Add(Voice.Shape(v.Sine(_ => hz), v.Hit(0.002f, decay)));
        v.Add(Voice.Shape(v.Sine(_ => hz * 2.76f), v.Hit(0.002f, decay * 0.4f)), 0.3f);
        return Voice.Normalise(v.Samples, 0.7f);
    }

    private static float[] Hiss(Voice v, float hz, float decay, float crackles, bool loop)
    {
        float[] hiss = Voice.BandPass(v.White(), hz, 0.7f);
        float[] crack = Voice.HighPass(v.Crackle(crackles, 0.004f, _ => 1f), 1500f);
        Func<float, float> env = loop ? _ => 1f : v.Hit(0.02f, decay);
        v.Add(Voice.Shape(hiss, env), 0.7f);
        v.Add(Voice.Shape(crack, env), 0.5f);
        return Voice.Normalise(loop ? Loop(v, 0.3f) : v.Samples, 0.6f, !loop);
    }

    private static float[] Loop(Voice v, float cross) => v.Looped(cross);

    private static float[] Knock(Voice v, float hz, float decay, float noise)
    {
        v.Add(Voice.Shape(v.Sine(t => hz * (1.3f - 0.3f * t)), v.Hit(0.001f, decay)));
        v.Add(Voice.Shape(Voice.LowPass(v.White(), hz * 6f), v.Hit(0.0005f, decay * 0.3f)), noise);
        return Voice.Normalise(v.Samples, 0.8f);
    }

    /// <summary>A relay's contacts snapping open (a bright click), its armature's heavy thunk a moment later, and the
    /// mains hum running down under them.</summary>
    private static float[] RelayClunk(Voice v)
    {
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 2500f), v.Hit(0.0003f, 0.006f)), 0.8f);
        var thunk = new Voice(0.3f, 7u);
        thunk.Add(Voice.Shape(thunk.Sine(t => 95f * (1.25f - 0.25f * t)), thunk.Hit(0.001f, 0.07f)));
        thunk.Add(Voice.Shape(Voice.LowPass(thunk.White(), 700f), thunk.Hit(0.0005f, 0.025f)), 0.5f);
        v.Add(thunk.Samples, 1f, 0.035f);
        float[] hum = Voice.Shape(v.Harmonics(t => 120f * (1f - 0.45f * t), 6, 1.1f), v.Hit(0.002f, 0.16f));
        v.Add(Voice.BandPass(hum, 360f, 0.9f), 0.35f);
        return Voice.Normalise(v.Samples, 0.8f);
    }

    private static float[] Blips(Voice v, float[] notes, float noteSeconds, int harmonics)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            float hz = notes[i];
            var note = new Voice(noteSeconds * 1.6f, (uint)(i + 1));
            float[] tone = Voice.Shape(note.Harmonics(_ => hz, harmonics, 2f), note.Hit(0.003f, noteSeconds * 0.35f));
            v.Add(tone, 1f, i * noteSeconds * 0.8f);
        }
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Hum(Voice v, float hz, float wobble)
    {
        float len = v.Seconds;
        // Whole cycles of the wobble over the loop, so the loop is seamless without a cross-fade.
        float wob = MathF.Round(0.5f * len) / len;
        float[] tone = v.Harmonics(t => hz * (1f + 0.02f * wobble * MathF.Sin(2 * MathF.PI * wob * t * len)), 5, 1.3f);
        float[] noise = Voice.LowPass(v.Brown(), 180f);
        v.Add(Voice.Shape(tone, t => 0.7f + 0.3f * MathF.Sin(2 * MathF.PI * wob * t * len)), 0.6f);
        v.Add(noise, 0.5f * wobble);
        return Voice.Normalise(Loop(v, 0.5f), 0.6f, false);
    }

    private static float[] Implode(Voice v)
    {
        float[] suck = Voice.Shape(Voice.BandPass(v.White(), t => 3000f - 2700f * t, 2f), t => t < 0.7f ? t / 0.7f : MathF.Exp(-(t - 0.7f) * 30f));
        v.Add(suck, 0.7f);
        float[] thump = Voice.Shape(v.Sine(t => 40f + 30f * (1 - t)), t => t < 0.68f ? 0f : MathF.Exp(-(t - 0.68f) * 8f));
        v.Add(thump, 1f);
        return Voice.Normalise(v.Samples, 0.9f);
    }

    private static float[] Bubbling(Voice v, float seconds, bool rising)
    {
        float[] b = BubbleTrain(v, 45f, 300f, 1200f, t => rising ? 0.4f + 0.6f * t : 1f - 0.8f * t);
        v.Add(b);
        v.Add(Voice.Shape(Voice.LowPass(v.White(), 900f), v.Swell(0.1f, 0.3f)), 0.15f);
        _ = seconds;
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Rain(Voice v, float heavy)
    {
        float[] hiss = Voice.HighPass(Voice.LowPass(v.White(), 7000f), 900f);
        float[] drops = Voice.BandPass(v.Crackle(400f * heavy, 0.003f, _ => 1f), 3500f, 0.7f);
        v.Add(hiss, 0.35f * heavy);
        v.Add(drops, 0.8f);
        return Voice.Normalise(Loop(v, 0.4f), 0.55f, false);
    }

    private static float[] Whistle(Voice v, float fromHz, float toHz, float seconds)
    {
        float[] tone = v.Sine(t => fromHz + (toHz - fromHz) * t);
        float[] air = Voice.BandPass(v.White(), t => fromHz + (toHz - fromHz) * t, 8f);
        v.Add(Voice.Shape(tone, v.Swell(0.3f * seconds, 0.08f)), 0.55f);
        v.Add(Voice.Shape(air, v.Swell(0.2f * seconds, 0.08f)), 0.6f);
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Siren(Voice v)
    {
        float[] tone = v.Harmonics(t => 900f - 350f * t + 120f * MathF.Sin(2 * MathF.PI * 3f * t), 4, 1.6f);
        v.Add(Voice.Shape(tone, v.Swell(0.5f, 0.08f)));
        return Voice.Normalise(v.Samples, 0.55f);
    }

    private static float[] Drop(Voice v, float hz)
    {
        v.Add(Voice.Shape(v.Sine(t => hz * (1f + 1.5f * t)), v.Hit(0.002f, 0.04f)));
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Whoosh(Voice v, float fromHz, float toHz, float rise, float fall)
    {
        float[] n = Voice.BandPass(v.White(), t => fromHz * MathF.Pow(toHz / fromHz, t), 1.4f);
        float len = v.Seconds;
        v.Add(Voice.Shape(n, t =>
        {
            float s = t * len;
            return s < rise ? s / rise : Math.Max(0f, 1f - (s - rise) / Math.Max(fall, 1e-3f));
        }));
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Gulp(Voice v, float hz)
    {
        v.Add(Voice.Shape(v.Sine(t => hz * (0.7f + 0.8f * t)), v.Hit(0.02f, 0.15f)));
        v.Add(Voice.Shape(Voice.LowPass(v.Brown(), 300f), v.Hit(0.01f, 0.2f)), 0.4f);
        return Voice.Normalise(v.Samples, 0.8f);
    }

    private static float[] Fire(Voice v)
    {
        float len = v.Seconds;
        float[] roar = Voice.LowPass(v.Brown(), 700f);
        float flicker = MathF.Round(3f * len) / len;
        v.Add(Voice.Shape(roar, t => 0.75f + 0.25f * MathF.Sin(2 * MathF.PI * flicker * t * len)), 0.8f);
        v.Add(Voice.HighPass(v.Crackle(30f, 0.006f, _ => 1f), 1200f), 0.6f);
        v.Add(Voice.BandPass(v.White(), 2200f, 0.5f), 0.05f);
        return Voice.Normalise(Loop(v, 0.5f), 0.6f, false);
    }

    private static float[] Burst(Voice v, float boomHz)
    {
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 400f), v.Hit(0.001f, 0.05f)), 0.9f);
        v.Add(Voice.Shape(v.Sine(t => boomHz * (1.5f - t)), v.Hit(0.002f, 0.2f)), 0.8f);
        v.Add(Voice.HighPass(v.Crackle(80f, 0.005f, t => t > 0.15f ? MathF.Exp(-2.5f * t) : 0f), 1800f), 0.5f);
        return Voice.Normalise(v.Samples, 0.85f);
    }

    private static float[] Crackles(Voice v, float perSecond)
    {
        v.Add(Voice.HighPass(v.Crackle(perSecond, 0.005f, t => 1f - 0.6f * t), 1500f));
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Splash(Voice v, float size)
    {
        float[] body = Voice.Shape(Voice.BandPass(v.White(), t => (1500f - 900f * t) / Math.Max(0.6f, size), 0.8f), v.Hit(0.01f, 0.18f * size + 0.08f));
        float[] spray = Voice.Shape(Voice.HighPass(v.White(), 3000f), v.Hit(0.02f, 0.3f * size + 0.1f));
        float[] thump = Voice.Shape(v.Sine(t => 70f + 40f * (1 - t)), v.Hit(0.003f, 0.08f * size + 0.03f));
        v.Add(body, 0.9f);
        v.Add(spray, 0.35f);
        v.Add(thump, 0.6f * Math.Min(1f, size));
        v.Add(BubbleTrain(v, 30f * size, 250f, 900f, t => MathF.Exp(-3f * t)), 0.25f);
        return Voice.Normalise(v.Samples, 0.8f);
    }

    private static float[] Scrape(Voice v, float seconds)
    {
        float[] grit = Voice.BandPass(v.Crackle(900f, 0.002f, _ => 1f), t => 900f + 500f * MathF.Sin(7f * t), 3f);
        float[] ring = v.Harmonics(t => 180f + 20f * MathF.Sin(13f * t), 6, 0.9f);
        v.Add(Voice.Shape(grit, v.Swell(0.1f, 0.3f)), 0.8f);
        v.Add(Voice.Shape(Voice.BandPass(ring, 900f, 2f), v.Swell(0.2f, 0.3f)), 0.4f);
        _ = seconds;
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Fountain(Voice v)
    {
        v.Add(Voice.Shape(Voice.BandPass(v.White(), t => 800f + 1200f * t, 0.6f), v.Swell(0.05f, 1.2f)), 0.8f);
        v.Add(Voice.Shape(Voice.HighPass(v.Crackle(300f, 0.003f, _ => 1f), 2000f), v.Swell(0.2f, 1f)), 0.4f);
        return Voice.Normalise(v.Samples, 0.7f);
    }

    private static float[] Flyby(Voice v)
    {
        float[] drone = v.Harmonics(t => 120f * (1.12f - 0.24f * t), 8, 1.1f);
        float[] air = Voice.LowPass(v.White(), 1500f);
        Func<float, float> near = t => MathF.Exp(-MathF.Pow((t - 0.5f) * 4f, 2f));
        v.Add(Voice.Shape(drone, near), 0.7f);
        v.Add(Voice.Shape(air, near), 0.4f);
        return Voice.Normalise(v.Samples, 0.7f);
    }

    private static float[] Rotor(Voice v)
    {
        float len = v.Seconds;
        float beat = MathF.Round(17f * len) / len;
        float[] chop = Voice.LowPass(v.White(), 900f);
        v.Add(Voice.Shape(chop, t => MathF.Pow(0.5f + 0.5f * MathF.Cos(2 * MathF.PI * beat * t * len), 6f)));
        v.Add(v.Harmonics(_ => 34f, 4, 1f), 0.25f);
        return Voice.Normalise(v.Samples, 0.65f, false);
    }

    private static float[] Smash(Voice v)
    {
        v.Add(Voice.Shape(Voice.LowPass(v.White(), 2500f), v.Hit(0.001f, 0.05f)), 0.8f);
        v.Add(Voice.Shape(v.Sine(t => 110f * (1.4f - 0.4f * t)), v.Hit(0.001f, 0.1f)), 0.9f);
        v.Add(Voice.Shape(v.Harmonics(_ => 640f, 3, 0.8f), v.Hit(0.001f, 0.12f)), 0.2f);
        return Voice.Normalise(v.Samples, 0.9f);
    }

    private static float[] Crack(Voice v)
    {
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 1200f), v.Hit(0.0005f, 0.04f)), 1f);
        v.Add(Voice.Shape(Voice.HighPass(v.Crackle(300f, 0.003f, t => MathF.Exp(-6f * t)), 2000f), _ => 1f), 0.7f);
        v.Add(Voice.Shape(Voice.LowPass(v.Brown(), 400f), v.Hit(0.01f, 0.3f)), 0.6f);
        return Voice.Normalise(v.Samples, 0.9f);
    }

    private static float[] IceCrack(Voice v)
    {
        // Brittle ice under strain: a dry snap and a few glassy ticks running along the wing.
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 2500f), v.Hit(0.0003f, 0.012f)), 1f);
        for (int k = 0; k < 5; k++)
        {
            float hz = 3200f + 2600f * v.Random();
            float at = 0.02f + 0.18f * v.Random();
            var tick = new Voice(0.12f, (uint)(31 * k + 5));
            v.Add(Voice.Shape(tick.Sine(_ => hz), tick.Hit(0.0003f, 0.02f)), 0.35f, at);
            v.Add(Voice.Shape(Voice.HighPass(tick.White(), 4000f), tick.Hit(0.0003f, 0.006f)), 0.4f, at);
        }
        return Voice.Normalise(v.Samples, 0.8f);
    }

    private static float[] IceBreak(Voice v)
    {
        // A slab of ice letting go: a crunching crack, a low knock of the slab and the tinkle of its shards.
        v.Add(Voice.Shape(Voice.BandPass(v.White(), 1800f, 0.8f), v.Hit(0.001f, 0.06f)), 1f);
        v.Add(Voice.Shape(v.Sine(t => 260f * (1.2f - 0.4f * t)), v.Hit(0.002f, 0.05f)), 0.5f);
        v.Add(Voice.HighPass(v.Crackle(120f, 0.002f, t => MathF.Exp(-9f * t)), 3000f), 0.5f);
        for (int k = 0; k < 8; k++)
        {
            float hz = 2800f + 3500f * v.Random();
            float at = 0.05f + 0.35f * v.Random() * v.Random();
            var shard = new Voice(0.2f, (uint)(53 * k + 11));
            v.Add(Voice.Shape(shard.Sine(_ => hz), shard.Hit(0.0005f, 0.04f)), 0.25f, at);
        }
        return Voice.Normalise(v.Samples, 0.75f);
    }

    private static float[] Relight(Voice v)
    {
        // The engine catching: the igniters' ticking, a soft whump as the fuel lights, and the roar gathering.
        for (int k = 0; k < 4; k++)
        {
            var tick = new Voice(0.05f, (uint)(17 * k + 3));
            v.Add(Voice.Shape(Voice.HighPass(tick.White(), 3500f), tick.Hit(0.0005f, 0.008f)), 0.5f, 0.09f * k);
        }
        var whump = new Voice(0.6f, 99u);
        v.Add(Voice.Shape(Voice.LowPass(whump.White(), 500f), whump.Hit(0.01f, 0.25f)), 1f, 0.4f);
        v.Add(Voice.Shape(whump.Sine(t => 70f * (0.8f + 0.6f * t)), whump.Hit(0.01f, 0.2f)), 0.6f, 0.4f);
        float len = v.Seconds;
        v.Add(Voice.Shape(Voice.LowPass(v.Brown(), t => 300f + 900f * t), t => t * len < 0.4f ? 0f : MathF.Min(1f, (t * len - 0.4f) / 0.8f)), 0.5f);
        return Voice.Normalise(v.Samples, 0.7f);
    }

    private static float[] Canopy(Voice v)
    {
        // The canopy's latch bangs open and the glass is torn away in a rush of air.
        v.Add(Voice.Shape(Voice.LowPass(v.White(), 1400f), v.Hit(0.001f, 0.03f)), 1f);
        v.Add(Voice.Shape(v.Sine(t => 180f * (1.3f - 0.5f * t)), v.Hit(0.002f, 0.04f)), 0.5f);
        float len = v.Seconds;
        v.Add(Voice.Shape(Voice.BandPass(v.White(), t => 700f + 1800f * t, 1.2f), t => t * len < 0.03f ? 0f : MathF.Exp(-4f * t)), 0.5f);
        return Voice.Normalise(v.Samples, 0.7f);
    }

    private static float[] SpoolUp(Voice v)
    {
        // An engine spooling up: its tone climbing under a swelling rush, fading into the running loop.
        v.Add(Voice.Shape(v.Harmonics(t => 60f + 140f * MathF.Sqrt(t), 5, 1.1f), t => MathF.Min(1f, 3f * t) * (1f - (0.6f * t))), 0.6f);
        v.Add(Voice.Shape(Voice.LowPass(v.White(), t => 500f + 2500f * t), t => t * (1.4f - t)), 0.5f);
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Thunder(Voice v)
    {
        float[] roll = Voice.LowPass(v.Brown(), t => 500f - 380f * t);
        // Irregular swells: the sound of the bolt arriving from its many parts at different distances.
        float[] swells = new float[v.Length];
        float a = 0f;
        for (int i = 0; i < swells.Length; i++)
        {
            if (v.Random() < 3f / Voice.Rate)
            {
                a = Math.Max(a, 0.4f + 0.6f * v.Random());
            }
            a *= 0.99995f;
            swells[i] = a;
        }
        float[] smooth = Voice.LowPass(swells, 6f);
        for (int i = 0; i < roll.Length; i++)
        {
            roll[i] *= 0.3f + smooth[i];
        }
        v.Add(Voice.Shape(roll, v.Hit(0.15f, 1.6f)));
        return Voice.Normalise(v.Samples, 0.9f);
    }

    private static float[] Inflate(Voice v)
    {
        // Breath through a balloon's neck and the rubber's squeak, both rising as it fills.
        v.Add(Voice.Shape(Voice.BandPass(v.White(), t => 600f + 900f * t, 1.2f), v.Swell(0.04f, 0.08f)), 0.7f);
        v.Add(Voice.Shape(v.Harmonics(t => 340f + 260f * t + 25f * MathF.Sin(60f * t), 4, 1.4f), v.Swell(0.08f, 0.06f)), 0.35f);
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] BalloonPop(Voice v)
    {
        // A sharp crack of torn rubber with a short hollow thump behind it.
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 1200f), v.Hit(0.0005f, 0.012f)), 1f);
        v.Add(Voice.Shape(Voice.BandPass(v.White(), 2600f, 0.9f), v.Hit(0.001f, 0.035f)), 0.6f);
        v.Add(Voice.Shape(v.Sine(t => 180f * (1.2f - t)), v.Hit(0.001f, 0.04f)), 0.5f);
        return Voice.Normalise(v.Samples, 0.85f);
    }

    private static float[] ChainRun(Voice v)
    {
        // Links knocking over the hatch's lip in a quick rattle, with the iron's ring.
        float[] clinks = Voice.BandPass(v.Crackle(55f, 0.006f, _ => 1f), 2300f, 2.5f);
        float[] knocks = Voice.BandPass(v.Crackle(22f, 0.012f, _ => 1f), 700f, 1.5f);
        v.Add(clinks, 1f);
        v.Add(knocks, 0.7f);
        return Voice.Normalise(Loop(v, 0.3f), 0.6f, false);
    }

    private static float[] Creak(Voice v, float hz)
    {
        // Stick-slip: a train of small impulses whose rate wanders, through the resonance of a beam.
        var b = new float[v.Length];
        double phase = 0;
        for (int i = 0; i < b.Length; i++)
        {
            float t = i / (float)b.Length;
            double rate = hz * (0.8 + 0.5 * Math.Sin(3.1 * t + 0.5) + 0.1 * v.Noise());
            phase += rate / Voice.Rate;
            if (phase >= 1)
            {
                phase -= 1;
                b[i] = 1f;
            }
        }
        float[] body = Voice.BandPass(Voice.BandPass(b, hz * 6f, 3f), hz * 11f, 2f);
        v.Add(Voice.Shape(body, v.Swell(0.12f, 0.25f)));
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Groan(Voice v, float hz)
    {
        float[] partials = new float[v.Length];
        float[] ratios = [1f, 2.31f, 3.87f, 5.1f];
        for (int k = 0; k < ratios.Length; k++)
        {
            float r = ratios[k];
            float[] p = v.Sine(t => hz * r * (1f - 0.12f * t + 0.03f * MathF.Sin(9f * t + k)));
            for (int i = 0; i < p.Length; i++)
            {
                partials[i] += p[i] / (k + 1);
            }
        }
        float[] grind = Voice.BandPass(v.Crackle(200f, 0.003f, _ => 1f), hz * 8f, 2f);
        v.Add(Voice.Shape(partials, v.Swell(0.35f, 0.6f)), 0.8f);
        v.Add(Voice.Shape(grind, v.Swell(0.3f, 0.6f)), 0.4f);
        return Voice.Normalise(v.Samples, 0.65f);
    }

    private static float[] WoodBreak(Voice v)
    {
        v.Add(Voice.Shape(Voice.BandPass(v.White(), 1800f, 0.9f), v.Hit(0.0005f, 0.025f)), 1f);
        v.Add(Voice.BandPass(v.Crackle(120f, 0.006f, t => MathF.Exp(-5f * t)), 1300f, 1.2f), 0.8f);
        v.Add(Voice.Shape(v.Sine(t => 160f * (1.2f - 0.3f * t)), v.Hit(0.001f, 0.06f)), 0.5f);
        return Voice.Normalise(v.Samples, 0.85f);
    }

    private static float[] Clang(Voice v, float hz)
    {
        float[] ratios = [1f, 1.58f, 2.24f, 2.92f, 3.87f];
        for (int k = 0; k < ratios.Length; k++)
        {
            float r = ratios[k];
            v.Add(Voice.Shape(v.Sine(_ => hz * r), v.Hit(0.001f, 0.45f / (1 + 0.6f * k))), 1f / (k + 1));
        }
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 2000f), v.Hit(0.0005f, 0.02f)), 0.6f);
        return Voice.Normalise(v.Samples, 0.75f);
    }

    private static float[] Glass(Voice v)
    {
        for (int k = 0; k < 14; k++)
        {
            float hz = 2500f + 4000f * v.Random();
            float at = 0.25f * v.Random() * v.Random();
            var shard = new Voice(0.3f, (uint)(k + 7));
            v.Add(Voice.Shape(shard.Sine(_ => hz), shard.Hit(0.0005f, 0.05f + 0.05f * v.Random())), 0.4f, at);
        }
        v.Add(Voice.Shape(Voice.HighPass(v.White(), 3000f), v.Hit(0.0005f, 0.05f)), 0.8f);
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Tear(Voice v)
    {
        v.Add(Voice.Shape(Voice.BandPass(v.Crackle(2000f, 0.001f, _ => 1f), t => 1500f + 2500f * t, 1f), v.Swell(0.03f, 0.15f)));
        return Voice.Normalise(v.Samples, 0.55f);
    }

    private static float[] Saw(Voice v)
    {
        float[] teeth = v.Harmonics(_ => 95f, 12, 0.7f);
        float[] grit = v.White(0.4f);
        for (int i = 0; i < teeth.Length; i++)
        {
            teeth[i] = (teeth[i] + grit[i]) * (0.6f + 0.4f * MathF.Sin(i * 2 * MathF.PI * 9f / Voice.Rate));
        }
        v.Add(Voice.Shape(Voice.BandPass(teeth, 2400f, 0.9f), v.Swell(0.02f, 0.15f)));
        return Voice.Normalise(v.Samples, 0.55f);
    }

    private static float[] Collapse(Voice v)
    {
        v.Add(Voice.Shape(Voice.LowPass(v.Brown(), 350f), v.Hit(0.02f, 0.8f)), 1f);
        v.Add(Voice.BandPass(v.Crackle(90f, 0.008f, t => MathF.Exp(-1.8f * t)), 1200f, 0.8f), 0.9f);
        var groan = new Voice(1.6f, 77);
        v.Add(Groan(groan, 52f), 0.5f, 0.2f);
        return Voice.Normalise(v.Samples, 0.9f);
    }

    private static float[] Gush(Voice v)
    {
        v.Add(Voice.BandPass(v.White(), 700f, 0.6f), 0.6f);
        v.Add(BubbleTrain(v, 35f, 200f, 800f, _ => 1f), 0.5f);
        return Voice.Normalise(Loop(v, 0.5f), 0.6f, false);
    }

    private static float[] Steam(Voice v)
    {
        v.Add(Voice.HighPass(Voice.BandPass(v.White(), 4500f, 0.5f), 1500f));
        return Voice.Normalise(Loop(v, 0.4f), 0.5f, false);
    }

    private static float[] GroundHit(Voice v, float grain)
    {
        v.Add(Voice.Shape(v.Sine(t => 60f + 30f * (1 - t)), v.Hit(0.005f, 0.12f)), 1f);
        v.Add(Voice.Shape(Voice.BandPass(v.Crackle(600f, 0.003f, _ => 1f), grain, 1.2f), v.Hit(0.01f, 0.2f)), 0.8f);
        return Voice.Normalise(Voice.LowPass(v.Samples, 2000f + grain), 0.8f);
    }

    private static float[] Horn(Voice v, float hz, bool rising)
    {
        float[] tone = v.Harmonics(t => hz * (rising ? 1f + 0.25f * t : 1f), 10, 1.1f);
        v.Add(Voice.Shape(Voice.LowPass(tone, t => 300f + 1500f * t), v.Swell(1.5f, 0.2f)));
        return Voice.Normalise(v.Samples, 0.7f);
    }

    private static float[] Sea(Voice v, bool storm)
    {
        float len = v.Seconds;
        // Wave swells: whole cycles over the loop, so the loop joins where the swell does.
        float swellA = MathF.Round((storm ? 0.3f : 0.18f) * len) / len;
        float swellB = MathF.Round((storm ? 0.55f : 0.35f) * len) / len;
        float[] wash = Voice.LowPass(v.White(), storm ? 1600f : 900f);
        float[] rumble = Voice.LowPass(v.Brown(), storm ? 220f : 140f);
        Func<float, float> swell = t => 0.35f + 0.65f * MathF.Pow(0.5f + 0.5f * (0.6f * MathF.Sin(2 * MathF.PI * swellA * t * len)
            + 0.4f * MathF.Sin(2 * MathF.PI * swellB * t * len + 1.3f)), 2f);
        v.Add(Voice.Shape(wash, swell), storm ? 0.8f : 0.6f);
        v.Add(rumble, storm ? 0.8f : 0.5f);
        if (storm)
        {
            v.Add(Voice.Shape(Voice.HighPass(v.White(), 2500f), t => MathF.Pow(swell(t), 3f)), 0.2f);
        }
        return Voice.Normalise(Loop(v, 1f), 0.6f, false);
    }

    private static float[] Wind(Voice v, bool storm)
    {
        float len = v.Seconds;
        float gust = MathF.Round((storm ? 0.45f : 0.2f) * len) / len;
        Func<float, float> centre = t => (storm ? 700f : 450f) * (1f + 0.45f * MathF.Sin(2 * MathF.PI * gust * t * len));
        float[] howl = Voice.BandPass(v.White(), centre, storm ? 6f : 3f);
        float[] body = Voice.LowPass(v.White(), storm ? 900f : 500f);
        v.Add(Voice.Shape(howl, t => 0.6f + 0.4f * MathF.Sin(2 * MathF.PI * gust * t * len + 0.5f)), storm ? 1.2f : 0.8f);
        v.Add(body, storm ? 0.35f : 0.25f);
        return Voice.Normalise(Loop(v, 1f), 0.55f, false);
    }

    private static float[] PistonRoar(Voice v)
    {
        // A twelve-cylinder's firing beat: harmonics of the crank under chopped exhaust noise, looped whole.
        float len = v.Seconds;
        float beat = MathF.Round(48f * len) / len;
        float[] tone = v.Harmonics(_ => 96f, 10, 1.1f);
        float[] bark = Voice.LowPass(v.White(), 1400f);
        Func<float, float> pulse = t => 0.35f + 0.65f * MathF.Pow(0.5f + 0.5f * MathF.Cos(2 * MathF.PI * beat * t * len), 3f);
        v.Add(Voice.Shape(Voice.LowPass(tone, 1200f), pulse), 0.55f);
        v.Add(Voice.Shape(bark, pulse), 0.6f);
        v.Add(Voice.LowPass(v.Brown(), 200f), 0.3f);
        return Voice.Normalise(Loop(v, 0.4f), 0.6f, false);
    }

    private static float[] Turbine(Voice v, float whineHz, float whine)
    {
        // A jet: a broad low roar of the exhaust and the compressor's whine above it.
        float len = v.Seconds;
        float wobble = MathF.Round(0.5f * len) / len;
        v.Add(Voice.LowPass(v.Brown(), 700f), 0.8f);
        v.Add(Voice.BandPass(v.White(), 2400f, 0.4f), 0.18f);
        v.Add(v.Sine(t => whineHz * (1f + 0.004f * MathF.Sin(2 * MathF.PI * wobble * t * len))), 0.12f * whine);
        v.Add(v.Sine(_ => whineHz * 1.5f), 0.05f * whine);
        return Voice.Normalise(Loop(v, 0.6f), 0.6f, false);
    }

    private static float[] Buffet(Voice v)
    {
        // The shaking of a stalling wing: low thumps at an uneven pace.
        float len = v.Seconds;
        float beat = MathF.Round(9f * len) / len;
        float[] thump = Voice.LowPass(v.Brown(), 160f);
        v.Add(Voice.Shape(thump, t => MathF.Pow(0.5f + 0.5f * MathF.Sin(2 * MathF.PI * beat * t * len + 0.7f * MathF.Sin(13f * t)), 4f)));
        v.Add(Voice.BandPass(v.White(), 500f, 1f), 0.12f);
        return Voice.Normalise(Loop(v, 0.3f), 0.6f, false);
    }

    private static float[] Whine(Voice v, float hz)
    {
        // Thin air streaming past: a faint whistling hiss.
        float len = v.Seconds;
        float wave = MathF.Round(0.3f * len) / len;
        v.Add(Voice.BandPass(v.White(), t => hz * (1f + 0.2f * MathF.Sin(2 * MathF.PI * wave * t * len)), 5f), 0.9f);
        v.Add(Voice.HighPass(v.White(), 5000f), 0.08f);
        return Voice.Normalise(Loop(v, 0.8f), 0.5f, false);
    }

    private static float[] GullCries(Voice v)
    {
        // Three gulls calling: each a bright cry that slides down, the later ones fainter and farther off.
        for (int i = 0; i < 3; i++)
        {
            var cry = new Voice(0.42f, (uint)(389 * (i + 1)));
            float top = 1900f - (220f * i);
            float[] call = Voice.Shape(cry.Harmonics(t => top * (1f - (0.38f * t / 0.42f)), 4, 1.6f), cry.Hit(0.03f, 0.22f));
            v.Add(call, 1f - (0.28f * i), 0.12f + (0.44f * i));
        }
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Flutter(Voice v)
    {
        // Many wings going by: soft beats of air, each bird a little off the others' time, swelling and fading.
        float at = 0f;
        for (int i = 0; i < 22; i++)
        {
            var beat = new Voice(0.09f, (uint)(613 * (i + 1)));
            float[] air = Voice.Shape(Voice.BandPass(beat.White(), 900f + (500f * beat.Random()), 0.8f), beat.Hit(0.01f, 0.035f));
            float swell = MathF.Sin(MathF.PI * Math.Min(1f, at / (v.Seconds - 0.1f)));
            v.Add(air, 0.3f + (0.7f * swell), at);
            at += 0.035f + (0.03f * v.Random());
            if (at > v.Seconds - 0.1f)
            {
                break;
            }
        }
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] Sputter(Voice v, int coughs, float hz)
    {
        // A hurt engine coughing: a few uneven bangs that die away.
        float at = 0f;
        for (int i = 0; i < coughs; i++)
        {
            var cough = new Voice(0.12f, (uint)(977 * (i + 1) + (int)hz));
            float[] bang = Voice.Shape(Voice.LowPass(cough.White(), 900f), cough.Hit(0.002f, 0.04f));
            v.Add(bang, 1f - 0.15f * i, at);
            v.Add(Voice.Shape(cough.Sine(t => hz * (1.3f - 0.5f * t)), cough.Hit(0.002f, 0.05f)), 0.6f, at);
            at += 0.08f + 0.1f * v.Random();
        }
        return Voice.Normalise(v.Samples, 0.7f);
    }

    private static float[] Rundown(Voice v)
    {
        // A cut engine winding down: its tone falling away under a fading rush.
        float len = v.Seconds;
        v.Add(Voice.Shape(v.Harmonics(t => 180f * MathF.Pow(0.25f, t), 6, 1.2f), t => MathF.Pow(1f - t, 1.5f)), 0.6f);
        v.Add(Voice.Shape(Voice.LowPass(v.White(), t => 2000f * MathF.Pow(0.2f, t)), t => MathF.Pow(1f - t, 2f)), 0.5f);
        _ = len;
        return Voice.Normalise(v.Samples, 0.6f);
    }

    private static float[] SeaImpact(Voice v)
    {
        // An airframe meeting the sea at speed: a slam, a wall of spray and metal giving.
        v.Add(Splash(new Voice(v.Seconds, 7331u), 2f), 0.9f);
        v.Add(Voice.Shape(v.Sine(t => 48f * (1.3f - 0.4f * t)), v.Hit(0.002f, 0.35f)), 0.9f);
        v.Add(Voice.Shape(Voice.BandPass(v.White(), 900f, 3f), v.Hit(0.01f, 0.5f)), 0.3f);
        return Voice.Normalise(v.Samples, 0.85f);
    }

    private static float[] Underwater(Voice v)
    {
        v.Add(Voice.LowPass(v.Brown(), 200f), 0.8f);
        v.Add(BubbleTrain(v, 4f, 150f, 500f, _ => 1f), 0.25f);
        return Voice.Normalise(Loop(v, 0.5f), 0.5f, false);
    }

    private static float[] Engine(Voice v, float beatsPerSecond, float hz)
    {
        float len = v.Seconds;
        float beat = MathF.Round(beatsPerSecond * len) / len;
        float[] tone = v.Harmonics(_ => hz, 8, 1.2f);
        float[] chug = Voice.LowPass(v.White(), 600f);
        Func<float, float> pulse = t => 0.4f + 0.6f * MathF.Pow(0.5f + 0.5f * MathF.Cos(2 * MathF.PI * beat * t * len), 4f);
        v.Add(Voice.Shape(Voice.LowPass(tone, 900f), pulse), 0.6f);
        v.Add(Voice.Shape(chug, pulse), 0.5f);
        return Voice.Normalise(v.Samples, 0.6f, false);
    }

    private static float[] Music(Voice v)
    {
        // A calm sea shanty loop: four bars of pad chords with a plucked tune on top, 100 beats a minute,
        // 8 bars of 4 beats = 19.2 s, so it loops on the beat.
        const float Beat = 0.6f;
        float[][] chords =
        [
            [146.8f, 220f, 293.7f], [130.8f, 196f, 261.6f], [116.5f, 174.6f, 233.1f], [110f, 164.8f, 220f],
            [146.8f, 220f, 293.7f], [130.8f, 196f, 261.6f], [116.5f, 174.6f, 233.1f], [110f, 164.8f, 277.2f],
        ];
        for (int bar = 0; bar < chords.Length; bar++)
        {
            foreach (float hz in chords[bar])
            {
                var pad = new Voice(Beat * 4f, (uint)(bar * 31 + (int)hz));
                float h = hz;
                float[] tone = Voice.LowPass(pad.Harmonics(t => h * (1f + 0.002f * MathF.Sin(12f * t)), 6, 1.4f), 1200f);
                v.Add(Voice.Shape(tone, pad.Swell(0.4f, 0.5f)), 0.22f, bar * Beat * 4f);
            }
        }
        float[] tune = [587.3f, 659.3f, 698.5f, 659.3f, 587.3f, 523.3f, 587.3f, 440f,
            466.2f, 523.3f, 587.3f, 523.3f, 466.2f, 440f, 392f, 440f];
        for (int i = 0; i < 32; i++)
        {
            float hz = tune[i % tune.Length] * (i >= 16 ? 1f : 1f);
            if (i % 8 == 7)
            {
                continue;
            }
            var pluck = new Voice(Beat * 1.5f, (uint)(i + 101));
            float[] note = Voice.Shape(pluck.Harmonics(_ => hz, 5, 1.8f), pluck.Hit(0.004f, 0.25f));
            v.Add(note, 0.3f, i * Beat * 2f);
        }
        // A soft low drum on each bar's first beat.
        for (int bar = 0; bar < 8; bar++)
        {
            var drum = new Voice(0.4f, (uint)(bar + 500));
            v.Add(Voice.Shape(drum.Sine(t => 70f - 20f * t), drum.Hit(0.003f, 0.12f)), 0.35f, bar * Beat * 4f);
        }
        // The pads' tails of the last bar carry over into the first bar, as they do when it loops.
        float[] s = v.Samples;
        return Voice.Normalise(s, 0.5f, false);
    }

    private static float[] Sting(Voice v, float[] notes, float step)
    {
        for (int i = 0; i < notes.Length; i++)
        {
            var n = new Voice(v.Seconds - i * step, (uint)(i + 11));
            float hz = notes[i];
            v.Add(Voice.Shape(n.Harmonics(_ => hz, 5, 1.5f), n.Hit(0.01f, 0.5f)), 0.4f, i * step);
        }
        return Voice.Normalise(v.Samples, 0.7f);
    }

    private static float[] RoomTone(Voice v)
    {
        v.Add(Voice.LowPass(v.White(), 400f), 0.5f);
        v.Add(v.Harmonics(_ => 60f, 3, 2f), 0.05f);
        return Voice.Normalise(Loop(v, 0.6f), 0.3f, false);
    }
}
