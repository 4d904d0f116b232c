/*
 * Supplies the static tables behind the two wheels and the code that carries a choice to the ship.
 * For a hull, Tab turns an end and tab number into a field and its keys, CurOf finds the entry
 * shown, and WithHull builds a changed copy from that field and one key. For a drawn part, SizesOf
 * lists the dials, SizeOf reads a value by the dial's key and SetSize writes it into the same
 * part. Paint entries and lengths are converted both for storing and for showing. The length texts
 * are cached under a lock of their own.
 */
using System.Globalization;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Part = Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.Part;

namespace Divuvo.Shipyard.View.Wheels;

/// <summary>What the wheels offer: the options of each hull end, the sizes of each kind of drawn part and how they
/// are read and written, the part sections, and the paints.</summary>
public static class ShipyardWheelTables
{
    /// <summary>
    /// These words are what TabsOf and Tab match on; "mid" has no case of its own and is served by
    /// their default branches.
    /// </summary>
    public static readonly string[] Ends = ["stern", "mid", "bow"];
    public static readonly string[] BowTabs = ["shape"];
    public static readonly string[] SternTabs = ["shape", "motor"];
    public static readonly string[] MidTabs = ["mat", "bulk"];
    /// <summary>
    /// Each key must equal its position, because CurOf returns Hull.Motor itself as the index while
    /// WithHull parses the key back into Motor.
    /// </summary>
    public static readonly string[] MotorKeys = ["0", "1", "2"];
    /// <summary>
    /// Follows the order of ShipyardDrawn.Bulks, so the index CurOf finds there also fits this
    /// array. The invariant culture lets WithHull parse the text back to the same number.
    /// </summary>
    public static readonly string[] BulkKeys = [.. ShipyardDrawn.Bulks.Select(b => b.ToString(CultureInfo.InvariantCulture))];
    /// <summary>
    /// A literal of its own: PaintOf and PaintEntryOf go by the length of ShipyardWork.Paints, so
    /// changing one does not change the other.
    /// </summary>
    public const int PaintCount = 10;

    /// <summary>
    /// Does not return an empty list: a word other than "bow" or "stern" gets the mid tabs, which
    /// lets Tab clamp against Length - 1.
    /// </summary>
    public static string[] TabsOf(string end) => end switch
    {
        "bow" => BowTabs,
        "stern" => SternTabs,
        _ => MidTabs,
    };

    /// <summary>The hull field an end's tab changes and the keys of its entries.</summary>
    public static (string Field, string[] Keys, string TextPrefix) Tab(string end, int tab)
    {
        string[] tabs = TabsOf(end);
        // Clamping keeps a tab number left over from another end usable: tab 1 on the bow, which
        // has one tab, becomes 0, "shape".
        string name = tabs[Math.Clamp(tab, 0, tabs.Length - 1)];
        // Cases are tried from the top, so the named tab of an end must stand before its
        // catch-all. The field returned is the word CurOf and WithHull switch on, and the keys are
        // in the order CurOf indexes. CurOf gives -1 when the hull's value is not in the list.
        return (end, name) switch
        {
            ("bow", _) => ("bow", ShipyardDrawn.Bows, "shipyard_v2_bow_"),
            ("stern", "motor") => ("motor", MotorKeys, "shipyard_v2_motor_"),
            ("stern", _) => ("stern", ShipyardDrawn.Sterns, "shipyard_v2_stern_"),
            (_, "bulk") => ("bulk", BulkKeys, "shipyard_v2_bulk_"),
            _ => ("mat", ShipyardDrawn.Mats, "shipyard_v2_mat_"),
        };
    }

    /// <summary>The entry of an end's tab that a hull shows.</summary>
    public static int CurOf(ShipyardDrawn.Hull h, string field) => field switch
    {
        "bow" => Array.IndexOf(ShipyardDrawn.Bows, h.Bow ?? h.Type.Bow),
        "stern" => Array.IndexOf(ShipyardDrawn.Sterns, h.Stern ?? h.Type.Stern),
        "mat" => Array.IndexOf(ShipyardDrawn.Mats, h.Mat ?? h.Type.Mat),
        "motor" => h.Motor,
        "bulk" => Array.IndexOf(ShipyardDrawn.Bulks, h.Bulk),
        _ => 0,
    };

    /// <summary>A copy of a hull with one field replaced; an unknown field leaves the copy unchanged.</summary>
    public static ShipyardDrawn.Hull WithHull(ShipyardDrawn.Hull h, string field, string v)
    {
        // Only the properties named here reach the copy, so a property added to Hull must be added
        // here too or each edit would drop it. The hull passed in is not changed.
        var c = new ShipyardDrawn.Hull
        {
            T = h.T, Len = h.Len, H = h.H, Bow = h.Bow, Stern = h.Stern, Mat = h.Mat, Motor = h.Motor, Bulk = h.Bulk,
            Top = h.Top, Bottom = h.Bottom, Band = h.Band,
        };
        switch (field)
        {
            case "bow": c.Bow = v; break;
            case "stern": c.Stern = v; break;
            case "mat": c.Mat = v; break;
            // Expects a key from MotorKeys, so "2" gives Motor 2; text that is not a whole number
            // makes int.Parse throw.
            case "motor": c.Motor = int.Parse(v, CultureInfo.InvariantCulture); break;
            case "bulk": c.Bulk = int.Parse(v, CultureInfo.InvariantCulture); break;
        }

        return c;
    }

    /// <summary>
    /// False for null as well, since the property pattern does not match it. SizesOf uses this to
    /// decide which parts get a look dial.
    /// </summary>
    public static bool Deckhouse(Part? p) => p is { Kind: "tier" or "dome" or "steps" };

    /// <summary>
    /// The list overrides the range for counting and snapping: Snap takes its argument as a
    /// position, not a value, so 2.4 rounds to position 2 and gives 3, while IndexOf(3) gives 2.
    /// SizeOf and SetSize have no "mat" case, because the material is held by the placed part and
    /// read with PartMat.
    /// </summary>
    private static readonly ShipyardWheelSize MatSize = new("mat", "shipyard_v2_tab_mat", 1, 5, 1, 22, 0, true, [1, 2, 3, 4, 5]);
    /// <summary>
    /// Lists 0, 1, 2 and so on, so position and value are the same number, an index into
    /// ShipyardDrawn.LookOrder. The dial grows with that array.
    /// </summary>
    private static readonly ShipyardWheelSize LookSize =
        new("look", "shipyard_v2_size_style", 0, ShipyardDrawn.LookOrder.Length - 1, 1, 22, 0, true, [.. Enumerable.Range(0, ShipyardDrawn.LookOrder.Length).Select(i => (float)i)]);

    /// <summary>
    /// Steps of 0.5 at 1.8° each make 3.6° per unit of length. From 3 to 90 that is 174 steps, so
    /// 175 positions over 313.2°. "decks" has the whole steps 1 to 4.
    /// </summary>
    private static readonly ShipyardWheelSize[] TierSizes =
        [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 3, 90, 0.5f, 1.8f, 10), ShipyardWheelSize.Discr("decks", "shipyard_v2_size_floors", 1, 4)];
    private static readonly ShipyardWheelSize[] DomeSizes =
        [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 8, 90, 0.5f, 1.8f, 10), ShipyardWheelSize.Discr("decks", "shipyard_v2_size_floors", 1, 4)];
    /// <summary>
    /// Replaces the tier or dome sizes when the part's Bridge flag is set. The range is shorter, so
    /// each 0.5 step can take 6°: 32 steps over 192°.
    /// </summary>
    private static readonly ShipyardWheelSize[] BridgeSizes =
        [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 4, 20, 0.5f, 6, 2), ShipyardWheelSize.Discr("decks", "shipyard_v2_size_floors", 1, 2)];
    private static readonly ShipyardWheelSize[] StepsSizes =
        [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 8, 60, 0.5f, 1.8f, 10), ShipyardWheelSize.Discr("decks", "shipyard_v2_size_steps", 2, 4)];
    /// <summary>
    /// Height turns 24° per unit (0.25 in 6°) with a long mark every 2; rake turns 5° per step with
    /// a long mark every 5.
    /// </summary>
    private static readonly ShipyardWheelSize[] FunnelSizes =
        [ShipyardWheelSize.Sz("h", "shipyard_v2_size_height", 3, 20, 0.25f, 6, 2), ShipyardWheelSize.Sz("rake", "shipyard_v2_size_rake", 0, 15, 1, 5, 5)];
    private static readonly ShipyardWheelSize[] RadarSizes = [ShipyardWheelSize.Sz("h", "shipyard_v2_size_height", 4, 16, 0.5f, 5, 2)];
    private static readonly ShipyardWheelSize[] BoatSizes = [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 4, 12, 0.5f, 8, 2)];
    private static readonly ShipyardWheelSize[] MastSizes = [ShipyardWheelSize.Sz("h", "shipyard_v2_size_height", 5, 24, 0.5f, 4, 5)];
    /// <summary>
    /// A step of 0.1 takes 30°, so the 25 steps from 1 to 3.5 need 750°, more than two full turns.
    /// </summary>
    private static readonly ShipyardWheelSize[] VentSizes = [ShipyardWheelSize.Sz("h", "shipyard_v2_size_height", 1, 3.5f, 0.1f, 30, 0.5f)];
    private static readonly ShipyardWheelSize[] BannerSizes = [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 6, 24, 0.5f, 4, 2)];
    /// <summary>
    /// "face" lists its two values because the range -1 to 1 in steps of 1 would also offer 0.
    /// Position 0 is 1 and position 1 is -1.
    /// </summary>
    private static readonly ShipyardWheelSize[] TurretSizes =
        [ShipyardWheelSize.Discr("guns", "shipyard_v2_size_guns", 1, 4), new("face", "shipyard_v2_size_faces", -1, 1, 1, 30, 0, true, [1, -1])];

    /// <summary>The sizes of a drawn part kind, before material and look.</summary>
    public static IReadOnlyList<ShipyardWheelSize> ShapeSizesOf(Part p) => p.Kind switch
    {
        "tier" => p.Bridge ? BridgeSizes : TierSizes,
        "dome" => p.Bridge ? BridgeSizes : DomeSizes,
        "steps" => StepsSizes,
        "funnel" => FunnelSizes,
        "radar" => RadarSizes,
        "boat" => BoatSizes,
        "mast" => MastSizes,
        "vent" => VentSizes,
        "banner" => BannerSizes,
        "turret" => TurretSizes,
        _ => [],
    };

    /// <summary>Every size the right wheel adjusts on a placed part: its shape sizes, its material, and the look of
    /// a deckhouse. A picture part (no drawn part) has none.</summary>
    public static List<ShipyardWheelSize> SizesOf(Part? p)
    {
        // A new list each time, so adding the material and look leaves the shared size arrays
        // untouched.
        var sizes = new List<ShipyardWheelSize>();
        if (p is null)
        {
            return sizes;
        }

        sizes.AddRange(ShapeSizesOf(p));
        // The order is fixed: shape sizes, material, then look. A tier gets len, decks, mat and
        // look; a light, which has no shape sizes, gets mat alone.
        sizes.Add(MatSize);
        if (Deckhouse(p))
        {
            sizes.Add(LookSize);
        }

        return sizes;
    }

    /// <summary>
    /// Takes the Key of a ShipyardWheelSize. A look that is missing or not in LookOrder reads as
    /// entry 0 instead of -1, and a key without a case, such as "mat", reads as 0.
    /// </summary>
    public static float SizeOf(Part p, string key) => key switch
    {
        "len" => p.Len,
        "h" => p.Hgt,
        "rake" => p.Rake,
        "decks" => p.Decks,
        "guns" => p.Guns,
        "face" => p.Face,
        "look" => Math.Max(0, Array.IndexOf(ShipyardDrawn.LookOrder, p.Look ?? "")),
        _ => 0,
    };

    /// <summary>
    /// Changes the given part in place and ignores a key it does not know. Len, Hgt and Rake are
    /// stored as they come, so the caller must bring v into range first, as ShipyardWheelSize.Snap
    /// does.
    /// </summary>
    public static void SetSize(Part p, string key, float v)
    {
        switch (key)
        {
            case "len": p.Len = v; break;
            case "h": p.Hgt = v; break;
            case "rake": p.Rake = v; break;
            // Rounds before the cast, which would otherwise cut 2.9 down to 2. An exact half goes
            // to the even number: 2.5 gives 2 and 3.5 gives 4.
            case "decks": p.Decks = (int)MathF.Round(v, MidpointRounding.ToEven); break;
            case "guns": p.Guns = (int)MathF.Round(v, MidpointRounding.ToEven); break;
            // Face only ever becomes -1 or 1 here; zero counts as 1.
            case "face": p.Face = v < 0 ? -1 : 1; break;
            case "look":
                // Turns the dial's number back into a look name, the reverse of SizeOf. The clamp
                // keeps a value past either end on the first or last look.
                p.Look = ShipyardDrawn.LookOrder[Math.Clamp((int)MathF.Round(v, MidpointRounding.ToEven), 0, ShipyardDrawn.LookOrder.Length - 1)];
                break;
        }
    }

    /// <summary>A placed part's material value 1..5 (steel first); anything else reads as steel.</summary>
    public static int PartMat(ShipyardPlaced? p) => p is { Mat: >= ShipyardMat.Steel and <= ShipyardMat.Balsa } ? (int)p.Mat : 1;

    /// <summary>
    /// Makes a new Part for each call, so entries of Sections do not share one. The setter runs
    /// once, while the class is being initialised, and may be left out, as for "light", which then
    /// has only its Kind.
    /// </summary>
    private static Part D(string kind, Action<Part>? set = null)
    {
        var p = new Part { Kind = kind };
        set?.Invoke(p);
        return p;
    }

    /// <summary>The part sections in wheel order: drawn parts (made to measure) and picture parts of the parts art.</summary>
    public static readonly (string Name, ShipyardWheelItem[] Items)[] Sections =
    [
        ("houses",
        [
            ShipyardWheelItem.It("tier", D("tier", p => { p.Front = "square"; p.Back = "square"; p.Len = 20; p.Decks = 1; })),
            ShipyardWheelItem.Pic("carrier_island", "carrier_island"),
            ShipyardWheelItem.Pic("tiki_bar", "tiki_bar"),
            ShipyardWheelItem.Pic("lighthouse", "funny_lighthouse"),
            ShipyardWheelItem.Pic("windmill", "funny_windmill"),
            ShipyardWheelItem.It("tier_round", D("tier", p => { p.Front = "round"; p.Back = "square"; p.Len = 20; p.Decks = 1; p.Look = "deco"; })),
            ShipyardWheelItem.It("tier_two", D("tier", p => { p.Front = "round"; p.Back = "round"; p.Len = 24; p.Decks = 2; p.Look = "cruise"; })),
            ShipyardWheelItem.It("bridge", D("tier", p => { p.Front = "bridge"; p.Back = "square"; p.Len = 7; p.Decks = 1; p.Bridge = true; p.Wing = 1.4f; p.Look = "bridge"; })),
            ShipyardWheelItem.Pic("searchlights", "searchlight_bridge"),
            ShipyardWheelItem.It("tier_slope", D("tier", p => { p.Front = "slope"; p.Back = "slope"; p.Len = 16; p.Decks = 1; p.Look = "yacht"; })),
            ShipyardWheelItem.It("steps", D("steps", p => { p.Len = 18; p.Decks = 3; p.Look = "navy"; })),
            ShipyardWheelItem.It("hut", D("tier", p => { p.Front = "square"; p.Back = "square"; p.Len = 5; p.Decks = 1; p.Look = "wood"; })),
            ShipyardWheelItem.It("terrace", D("tier", p => { p.Front = "square"; p.Back = "round"; p.Len = 14; p.Decks = 1; p.Look = "awning"; })),
            ShipyardWheelItem.It("dome", D("dome", p => { p.Front = "round"; p.Back = "round"; p.Len = 12; p.Decks = 1; })),
            ShipyardWheelItem.Pic("cabin", "house_windshield_cabin"),
            ShipyardWheelItem.Pic("straw_hut", "fleet_raft_hut"),
            ShipyardWheelItem.Pic("steam_organ", "fleet_paddle_pilothouse"),
        ]),
        ("funnels",
        [
            ShipyardWheelItem.It("funnel", D("funnel", p => { p.Color = "buff"; p.W = 6; p.Hgt = 9; p.Rake = 6; })),
            ShipyardWheelItem.Pic("funnel_usa", "stars_funnel"),
            ShipyardWheelItem.Pic("funnel_crown", "fleet_paddle_funnel_crown"),
            ShipyardWheelItem.Pic("funnel_titanic", "titanic_funnel"),
            ShipyardWheelItem.It("funnel_thin", D("funnel", p => { p.Color = "buff"; p.W = 3.6f; p.Hgt = 11; p.Rake = 6; })),
            ShipyardWheelItem.It("funnel_wide", D("funnel", p => { p.Color = "buff"; p.W = 8; p.Hgt = 7; p.Rake = 4; })),
            ShipyardWheelItem.It("funnel_red", D("funnel", p => { p.Color = "red"; p.W = 6; p.Hgt = 9; p.Rake = 6; })),
            ShipyardWheelItem.It("funnel_white", D("funnel", p => { p.Color = "white"; p.W = 6; p.Hgt = 9; p.Rake = 6; })),
            ShipyardWheelItem.It("funnel_steam", D("funnel", p => { p.Color = "black"; p.W = 3; p.Hgt = 13; p.Rake = 0; })),
        ]),
        ("boats",
        [
            ShipyardWheelItem.It("boat", D("boat", p => p.Len = 7)),
            ShipyardWheelItem.Pic("coast_guard", "coast_guard_rhib"),
            ShipyardWheelItem.Pic("rowboat", "funny_rowboat"),
            ShipyardWheelItem.Pic("flamingo", "flamingo_float"),
            ShipyardWheelItem.Pic("capybara", "capybara_float"),
            ShipyardWheelItem.It("boat_big", D("boat", p => p.Len = 10)),
            ShipyardWheelItem.It("launch", D("boat", p => { p.Len = 5; p.Cover = "white"; })),
            ShipyardWheelItem.Pic("freefall_boat", "freefall_lifeboat"),
            ShipyardWheelItem.Pic("davit_boat", "liner_lifeboat"),
            ShipyardWheelItem.Pic("yacht", "yacht_on_cradle"),
        ]),
        ("masts",
        [
            ShipyardWheelItem.It("mast_flag", D("mast", p => { p.Hgt = 13; p.Flag = true; })),
            ShipyardWheelItem.It("flag_us", D("mast", p => { p.Hgt = 10; p.Flag = true; p.FlagUs = true; })),
            ShipyardWheelItem.Pic("pirate_flag", "funny_pirate_flag"),
            ShipyardWheelItem.Pic("galleon_flag", "galleon_flag"),
            ShipyardWheelItem.It("mast", D("mast", p => p.Hgt = 11)),
            ShipyardWheelItem.It("mast_tall", D("mast", p => { p.Hgt = 18; p.Flag = true; })),
            ShipyardWheelItem.It("radar", D("radar", p => p.Hgt = 9)),
            ShipyardWheelItem.Pic("dish", "funny_radar_dish"),
            ShipyardWheelItem.Pic("spritsail", "rig_tan_spritsail"),
            ShipyardWheelItem.Pic("wing_sail", "rigid_wing_sail"),
            ShipyardWheelItem.Pic("viking_sail", "fleet_viking_mast_sail"),
            ShipyardWheelItem.Pic("sun_sail", "fleet_raft_mast_sail"),
            ShipyardWheelItem.Pic("junk_sail", "fleet_junk_sail_main"),
        ]),
        ("guns",
        [
            ShipyardWheelItem.It("turret3", D("turret", p => { p.W = 9.5f; p.Th = 3.3f; p.Barrel = 10; p.Guns = 3; p.Face = 1; })),
            ShipyardWheelItem.Pic("ciws", "ciws_dome"),
            ShipyardWheelItem.Pic("missiles", "box_launcher"),
            ShipyardWheelItem.Pic("fireworks", "fleet_fireworks_rockets_aft"),
            ShipyardWheelItem.It("turret2", D("turret", p => { p.W = 8; p.Th = 3; p.Barrel = 9; p.Guns = 2; p.Face = 1; })),
            ShipyardWheelItem.It("gun", D("turret", p => { p.W = 5; p.Th = 2.2f; p.Barrel = 6; p.Guns = 1; p.Face = 1; })),
            ShipyardWheelItem.Pic("cannon", "galleon_cannon"),
        ]),
        ("small",
        [
            ShipyardWheelItem.It("vent", D("vent", p => p.Hgt = 1.8f)),
            ShipyardWheelItem.Pic("bbq", "bbq_smoker"),
            ShipyardWheelItem.Pic("duck", "funny_duck"),
            ShipyardWheelItem.Pic("powder_keg", "cargo_powder_keg"),
            ShipyardWheelItem.Pic("anchor", "funny_anchor"),
            ShipyardWheelItem.Pic("hot_tub", "funny_hot_tub"),
            ShipyardWheelItem.It("banner", D("banner", p => p.Len = 12)),
            ShipyardWheelItem.Pic("titanic_door", "titanic_door"),
            ShipyardWheelItem.Pic("porta_potty", "porta_potty"),
            ShipyardWheelItem.It("vent_tall", D("vent", p => p.Hgt = 2.8f)),
            ShipyardWheelItem.It("light", D("light")),
            ShipyardWheelItem.Pic("fuel_drum", "cargo_fuel_drum"),
            ShipyardWheelItem.Pic("fuel_tank", "cargo_fuel_tank"),
            ShipyardWheelItem.Pic("propane", "propane_cylinders"),
            ShipyardWheelItem.Pic("balloons", "funny_balloons"),
            ShipyardWheelItem.Pic("palm", "funny_palm"),
            ShipyardWheelItem.Pic("bell", "galleon_bell"),
            ShipyardWheelItem.Pic("lantern", "galleon_lantern"),
            ShipyardWheelItem.Pic("propeller", "funny_propeller"),
            ShipyardWheelItem.Pic("pontoon", "fleet_sub_float_tank"),
        ]),
        ("cargo",
        [
            ShipyardWheelItem.Pic("logs", "timber_deck_cargo"),
            ShipyardWheelItem.Pic("fuel_tanker", "fuel_tanker_truck"),
            ShipyardWheelItem.Pic("helicopter", "fleet_yacht_helicopter"),
            ShipyardWheelItem.Pic("sports_car", "fleet_yacht_sports_car"),
            ShipyardWheelItem.Pic("bottle", "fleet_bottle_bottle"),
            ShipyardWheelItem.Pic("crane", "funny_crane"),
            ShipyardWheelItem.Pic("school_bus", "school_bus"),
            ShipyardWheelItem.Pic("shuttle", "shuttle_cradle"),
            ShipyardWheelItem.Pic("fighter_jet", "deck_fighter_jet"),
            ShipyardWheelItem.Pic("moai", "moai_head"),
            ShipyardWheelItem.Pic("excavator", "tiny_excavator"),
            ShipyardWheelItem.Pic("cable_spool", "cargo_cable_spool"),
            ShipyardWheelItem.Pic("locomotive", "ferry_locomotive"),
            ShipyardWheelItem.Pic("rocket", "landed_rocket_stage"),
            ShipyardWheelItem.Pic("tnt", "tnt_crates"),
            ShipyardWheelItem.Pic("monster_truck", "monster_truck"),
            ShipyardWheelItem.Pic("jetskis", "fleet_yacht_jetskis"),
            ShipyardWheelItem.Pic("speedboat", "fleet_yacht_speedboat"),
            ShipyardWheelItem.Pic("mini_sub", "fleet_yacht_mini_sub"),
            ShipyardWheelItem.Pic("water_slides", "fleet_cruise_water_slides"),
            ShipyardWheelItem.Pic("car", "fleet_carcarrier_car_yellow"),
            ShipyardWheelItem.Pic("crab_pots", "fleet_crabboat_crab_pots"),
            ShipyardWheelItem.Pic("container", "funny_container_red"),
            ShipyardWheelItem.Pic("container_stack", "fleet_container_bay_tall"),
            ShipyardWheelItem.Pic("gas_dome", "fleet_lng_dome"),
            ShipyardWheelItem.Pic("crates", "fleet_fireworks_star_crates"),
        ]),
    ];

    /// <summary>Picture parts no section offers any more; ships that carry them still show them.</summary>
    public static readonly ShipyardWheelItem[] Retired =
    [
        ShipyardWheelItem.Pic("lift_wheelhouse", "pusher_lift_wheelhouse"),
        ShipyardWheelItem.Pic("hatch_cover", "cargo_hatch_cover"),
        ShipyardWheelItem.Pic("tyres", "filler_tyre_bulwark"),
        ShipyardWheelItem.Pic("turbine_blade", "turbine_blade_cargo"),
    ];

    /// <summary>The stored form of paint entry i: 0 for "as it was", else the colour with 0x01 in the top byte.</summary>
    public static uint PaintOf(int i) => i <= 0 || i > ShipyardWork.Paints.Length ? 0 : ShipyardWork.Paints[i - 1] | 0x01000000u;

    /// <summary>The paint entry a stored paint shows: the last entry of that colour, else "as it was".</summary>
    public static int PaintEntryOf(uint paint)
    {
        // Stays 0, "as it was", when no colour matches. A stored 0 cannot match, because PaintOf
        // sets a bit in the top byte of each real entry.
        int cur = 0;
        for (int i = 1; i <= ShipyardWork.Paints.Length; i++)
        {
            // Compares stored forms, so a colour 0x112233 is found only as 0x01112233. The loop
            // runs on after a match, which is why the last of several equal colours wins.
            if (PaintOf(i) == paint)
            {
                cur = i;
            }
        }

        return cur;
    }

    /// <summary>A length in whole metres, or feet.</summary>
    public static string FmtLen(float m, bool feet, string unit) =>
        Len(unit, (int)MathF.Floor(feet ? m * 3.281f + 0.5f : m + 0.5f), false);

    /// <summary>A length in tenths of a metre (half to even), or whole feet.</summary>
    public static string FmtLen1(float m, bool feet, string unit) =>
        feet ? FmtLen(m, true, unit) : Len(unit, (int)Math.Round(m * 10, MidpointRounding.ToEven), true);

    /// <summary>
    /// The tenths flag is part of the key because the same number reads differently: 120 is "12" in
    /// tenths but "120" in whole units.
    /// </summary>
    private static readonly Dictionary<(string, int, bool), string> s_lens = [];

    /// <summary>
    /// Makes the text for FmtLen and FmtLen1, which round first, so nearby lengths share one entry:
    /// 12.34 m becomes 123 tenths and reads 12.3. The lock covers lookup, clearing and storing
    /// together, so callers on several threads cannot upset the dictionary.
    /// </summary>
    private static string Len(string unit, int n, bool tenths)
    {
        lock (s_lens)
        {
            if (s_lens.TryGetValue((unit, n, tenths), out string? text))
            {
                return text;
            }

            // Checked only when a text is missing. Emptying the whole cache bounds it at 4001
            // entries, and the texts are simply made again.
            if (s_lens.Count > 4000)
            {
                s_lens.Clear();
            }

            // The format "0.#" drops a zero tenth, so 120 gives "12" and 123 gives "12.3".
            string num = tenths ? (n / 10.0).ToString("0.#", CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
            return s_lens[(unit, n, tenths)] = num + " " + unit;
        }
    }
}
