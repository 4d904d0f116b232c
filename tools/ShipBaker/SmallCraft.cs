/*
 * Draws powered boats and barges on a ShipCanvas and returns each with the DesignMeta describing
 * it. The methods are independent and keep no shared state. Each one lays a hull, stows ballast,
 * foam or machinery in it, builds upward from the deck, and then fits engines, lamps, a bridge
 * and, on some boats, ropes. Element and Rope throw on empty cells, so the structure under a
 * fitting has to be drawn before it. Window, mast and funnel coordinates are repeated by hand in
 * the later calls that hang lamps, smoke and wires on them.
 */
namespace ShipBaker;

/// <summary>One-of-a-kind working boats and river craft.</summary>
public static class SmallCraft
{
    /// <summary>
    /// The smallest cells here, 0.12 in CellSize, let a 44 by 18 grid show the motor, console and
    /// light pole separately.
    /// </summary>
    public static (DesignMeta, ShipCanvas) Skiff()
    {
        var c = new ShipCanvas(44, 18);
        // A hull deep enough for freeboard, decked over, with foam under the sole and in the end
        // tanks so that it floats even swamped.
        var h = new HullSpec(4, 41, 7) { SheerAft = 0.5, SheerFwd = 3, BowRake = 8, Forefoot = 5, SternCut = 1, SternPow = 1 };
        // Hull, deck and frames share one material, the list of inner decks is empty, and the
        // interior is filled with Hold.
        Build.Hull(c, h, Mat.Grp, Mat.Grp, Mat.Grp, [], [(11, 7), (24, 7), (34, 7)], fill: Mat.Hold);
        Build.Stow(c, 5, 40, 1, 2, Mat.Foam);
        Build.Stow(c, 5, 10, 3, 6, Mat.Foam);
        Build.Stow(c, 35, 41, 3, 9, Mat.Foam);
        // The outboard: a light cowled powerhead clamped to the transom and its leg down to the propeller.
        c.Rect(1, 7, 3, 9, Mat.Aluminium);
        // The leg occupies x = 2 from row 0 up to row 6, directly under the powerhead that starts
        // at row 7, so motor and propeller stay one connected piece.
        c.Rect(2, 0, 2, 6, Mat.Steel);
        c.Rect(3, 2, 4, 6, Mat.Aluminium); // the transom bracket, joining the leg to the hull along its length
        // A steering console with a small windscreen.
        c.Rect(18, 8, 21, 10, Mat.Grp);
        // The windscreen rests on the forward half of the console's top row, 10, and later carries
        // a lamp at (21, 11).
        c.Rect(20, 11, 21, 11, Mat.Window);
        c.Rect(6, 8, 6, 13, Mat.Aluminium); // a stern light pole
        // The propeller sits on the lowest cell of the leg and the motor in the middle of the
        // powerhead. Element accepts neither position until the rectangles above are drawn.
        c.Element(2, 0, Mat.Screw, 0, 1);
        c.Element(2, 8, Mat.Outboard, 0, 1);
        c.Element(14, 2, Mat.Battery);
        // Row 13 is the top of the stern pole. Shortening the pole without lowering this lamp
        // makes Element throw.
        c.Element(6, 13, Mat.Masthead, 0, 2);
        c.Element(21, 11, Mat.CabinLight, 0, 2);
        Build.Bridge(c, 20, 9, 1, horn: false);
        var meta = new DesignMeta
        {
            Id = Ids.Of("outboard-skiff"),
            DisplayName = "Outboard skiff Pip",
            Year = 1978,
            Kind = "fibreglass skiff with an outboard motor",
            Category = "Powerboat",
            CellSize = 0.12f,
            DraughtHint = 0.25f,
            PixelsPerCell = 16,
            SunkHoldSeconds = 4f,
            OutlineSkirtMetres = 0.1f,
            Look = new DesignLook { Hull = "#F4F4F0", Bottom = "#2E6E9E", Name = "PIP", Lettering = "#2E6E9E" },
        };
        return (meta, c);
    }

    /// <summary>
    /// Builds upward from a decked hull: cabin, then a mast on the cabin roof, then the lights that
    /// hang on that mast.
    /// </summary>
    public static (DesignMeta, ShipCanvas) SarLifeboat()
    {
        var c = new ShipCanvas(44, 20);
        var h = new HullSpec(2, 41, 8) { SheerAft = 0.5, SheerFwd = 2, BowRake = 5, Forefoot = 4, SternCut = 2, SternPow = 1 };
        Build.Hull(c, h, Mat.Aluminium, Mat.DeckSteel, Mat.Bulkhead, [4], [(10, 8), (20, 8), (30, 8)]);
        // The foam fills the space above the inner deck at row 4, leaving the rows beneath it for
        // the engine and drive.
        Build.Stow(c, 4, 38, 5, 7, Mat.Foam);
        Build.Stow(c, 11, 19, 1, 3, Mat.Engine); // the engine room amidships, where its weight trims her level
        c.Box(15, 9, 30, 13, Mat.Super, Mat.Cabin);
        // The cabin box leaves rows 10 to 12 as interior, so row 11 puts the panes midway up. The
        // same four columns are used again for the cabin lamps.
        foreach (int x in new[] { 17, 21, 24, 27 }) { c.Set(x, 11, Mat.Window); }
        // The mast covers rows 14 to 18, standing on the cabin roof at row 13. Its searchlight,
        // port light and masthead light take rows 14, 16 and 18, so its height and those rows go
        // together.
        c.Rect(19, 14, 19, 18, Mat.Steel);
        c.Rect(32, 9, 34, 10, Mat.Collar); // the daughter boat
        // One marine diesel driving twin screws: two would push a boat this size over at full speed.
        Build.Put(c, 14, 2, Mat.Diesel, 0, 1);
        // Both screws share the single diesel's group number, 1, as the propulsion elements of the
        // other boats here do.
        Build.Put(c, 4, 1, Mat.Screw, 0, 1);
        Build.Put(c, 6, 1, Mat.Screw, 0, 1);
        Build.Put(c, 18, 3, Mat.DieselGen);
        c.Element(19, 16, Mat.PortLight, 0, 4);
        c.Element(19, 18, Mat.Masthead, 0, 4);
        c.Element(19, 14, Mat.Searchlight, 0, 2);
        foreach (int x in new[] { 17, 21, 24, 27 }) { c.Element(x, 11, Mat.CabinLight, 0, 3); }
        Build.Bridge(c, 26, 10, 3);
        var meta = new DesignMeta
        {
            Id = Ids.Of("sar-lifeboat"),
            DisplayName = "SAR lifeboat Spirit of Kinloch",
            Year = 2004,
            Kind = "all-weather search and rescue lifeboat",
            Category = "Rescue boat",
            CellSize = 0.4f,
            DraughtHint = 1.3f,
            PixelsPerCell = 16,
            SunkHoldSeconds = 6f,
            Look = new DesignLook { Hull = "#1E3A6E", Bottom = "#8E2A22", Stripe = "#F07A1E", Superstructure = "#F07A1E", Name = "RESCUE", Lettering = "#F4F4F0" },
        };
        return (meta, c);
    }

    /// <summary>
    /// The mast carries most of the upper structure: two booms spring from it, and its top holds
    /// their ropes and a light.
    /// </summary>
    public static (DesignMeta, ShipCanvas) ShrimpBoat()
    {
        var c = new ShipCanvas(60, 40);
        var h = new HullSpec(2, 55, 8) { SheerAft = 0.5, SheerFwd = 3.5, BowRake = 5, Forefoot = 4, SternCut = 3, SternPow = 1.3 };
        Build.Hull(c, h, Mat.Oak, Mat.Teak, Mat.Frames, [4], [(12, 8), (24, 8), (36, 8), (46, 8)]);
        Build.Stow(c, 4, 14, 1, 3, Mat.Engine);
        Build.Stow(c, 16, 44, 1, 1, Mat.Stone);
        Build.Stow(c, 26, 44, 2, 3, Mat.Cargo);
        c.Box(36, 9, 46, 14, Mat.Joinery, Mat.Cabin);
        // Gives panes at x = 38, 41 and 44, inside the cabin whose walls stand at 36 and 46.
        for (int x = 38; x <= 44; x += 3) { c.Set(x, 12, Mat.Window); }
        Build.Mast(c, 32, 9, 32);
        // The two booms mirror each other, running 24 cells out and 16 up from the mast. The
        // forward one passes over the cabin: at x = 36 it is on row 16 or higher, above the roof
        // at row 14.
        c.Line(32, 14, 8, 30, Mat.Spar);
        c.Line(32, 14, 56, 30, Mat.Spar);
        // Each boom tip, on row 30, is held by a rope from the masthead and another down to the
        // sheer. The tips are the exact ends of the two lines above, so changing a boom means
        // changing its two ropes.
        c.Rope(32, 31, 8, 30);
        c.Rope(32, 31, 56, 30);
        c.Rope(8, 30, 4, h.Sheer(4));
        c.Rope(56, 30, 52, h.Sheer(52));
        Build.Put(c, 8, 2, Mat.Diesel, 0, 1);
        Build.Put(c, 6, 1, Mat.Screw, 0, 1);
        Build.Put(c, 12, 2, Mat.DieselGen);
        c.Element(32, 32, Mat.Masthead, 0, 2);
        Build.LampsAlong(c, 10, 30, 9, 10, Mat.DeckLamp, 2);
        // Row 14 is the cabin's roof, which gives the searchlight a filled cell to stand on.
        c.Element(40, 14, Mat.Searchlight, 0, 3);
        Build.Bridge(c, 44, 10, 2);
        var meta = new DesignMeta
        {
            Id = Ids.Of("shrimp-boat"),
            DisplayName = "Shrimp boat Miss Delphine",
            Year = 1968,
            Kind = "Gulf shrimp trawler",
            Category = "Shrimp boat",
            CellSize = 0.4f,
            DraughtHint = 1.6f,
            PixelsPerCell = 14,
            SunkHoldSeconds = 6f,
            Look = new DesignLook { Bottom = "#8E2A22", Name = "DELPHINE", Lettering = "#1E3A6E" },
        };
        return (meta, c);
    }

    public static (DesignMeta, ShipCanvas) HouseBarge()
    {
        var c = new ShipCanvas(52, 36);
        var h = new HullSpec(2, 49, 8) { SheerAft = 0, SheerFwd = 0.5, BowRake = 3, Forefoot = 1, SternCut = 2, SternPow = 1 };
        Build.Hull(c, h, Mat.HullSteel, Mat.DeckSteel, Mat.Bulkhead, [3], [(14, 8), (26, 8), (38, 8)]);
        Build.Stow(c, 4, 46, 1, 2, Mat.IronBallast);
        // The start rows of the storeys depend on each other: 9 + 13 = 22 puts the next house at
        // 23, and 23 + 9 = 32 puts the roof at 33. Changing one height means moving everything
        // above it.
        Build.House(c, 10, 42, 9, 1, 13, Mat.Joinery, Mat.Teak, 0);
        Build.House(c, 12, 40, 23, 1, 9, Mat.Joinery, Mat.Teak, 0);
        for (int x = 11; x <= 41; x++)
        {
            // The roof rises one row for every five columns in from either end, by integer
            // division: x = 11 to 15 stays at row 33, x = 16 reaches 34 and x = 21 reaches 35.
            int roof = 33 + Math.Min(x - 11, 41 - x) / 5;
            c.Rect(x, 33, x, roof, Mat.Lacquer);
        }
        foreach (int x in new[] { 14, 16, 24, 26, 29, 35, 38 }) { c.Set(x, 27, Mat.Window); }
        foreach (int x in new[] { 14, 16, 36, 38 }) { c.Set(x, 19, Mat.Window); }
        // The outboard: a light cowled powerhead and its leg, bracketed to the raked transom.
        c.Rect(0, 2, 1, 8, Mat.Steel);
        // On each row the bracket grows forward from x = 2 until it meets the hull, which follows
        // the rake without computing it. Each of rows 2 to 8 must therefore have a hull cell to
        // stop at, because nothing past the grid's edge counts as filled.
        for (int y = 2; y <= 8; y++) { for (int x = 2; !c.Filled(x, y); x++) { c.Set(x, y, Mat.Aluminium); } }
        c.Element(0, 2, Mat.Screw, 0, 1);
        c.Element(1, 6, Mat.Outboard, 0, 1);
        Build.Put(c, 20, 4, Mat.Battery);
        // The two lamp lists repeat the window columns of the upper and lower storeys, so each
        // pane has a lamp in its own cell.
        foreach (int x in new[] { 14, 16, 24, 26, 29, 35, 38 }) { c.Element(x, 27, Mat.CabinLight, 0, 3); }
        foreach (int x in new[] { 14, 16, 36, 38 }) { c.Element(x, 19, Mat.CabinLight, 0, 3); }
        // This comes to row 35, the highest row of the canvas, where the roof at x = 26 is filled.
        c.Element(26, 36 - 1 - 0, Mat.DeckLamp, 0, 2);
        Build.Bridge(c, 20, 12, 2, horn: false);
        var meta = new DesignMeta
        {
            Id = Ids.Of("house-barge"),
            DisplayName = "House barge Willow",
            Year = 1936,
            Kind = "two-storey houseboat on a steel pontoon",
            Category = "House barge",
            CellSize = 0.3f,
            DraughtHint = 0.9f,
            PixelsPerCell = 16,
            SunkHoldSeconds = 6f,
            Look = new DesignLook { Hull = "#2E5A3A", Bottom = "#3A3028", Stripe = "#E8D8A0", Name = "WILLOW" },
        };
        return (meta, c);
    }

    /// <summary>
    /// The deckhouse, funnel and mast are stacked on one another, so their base rows depend on the
    /// heights below them.
    /// </summary>
    public static (DesignMeta, ShipCanvas) HarbourTug()
    {
        var c = new ShipCanvas(64, 40);
        var h = new HullSpec(2, 61, 9) { SheerAft = 0.5, SheerFwd = 3, BowRake = 3, Forefoot = 4, SternCut = 4, SternPow = 1.6 };
        Build.Hull(c, h, Mat.HullSteel, Mat.DeckSteel, Mat.Bulkhead, [4], [(14, 9), (30, 9), (46, 9)], thickness: 1);
        Build.Stow(c, 4, 58, 1, 1, Mat.IronBallast);
        Build.Stow(c, 16, 30, 2, 7, Mat.Engine);
        Build.Stow(c, 32, 44, 2, 3, Mat.Fuel);
        // Runs one row below the sheer for the length of the hull. Replacing only HullSteel keeps
        // the fender to the plating and leaves other materials on that row alone.
        for (int x = 3; x <= 61; x += 1) { c.Replace(x, h.Sheer(x) - 1, Mat.Fender, Mat.HullSteel); }
        c.Rect(56, 10, 61, 11, Mat.Fender);
        c.Box(28, 10, 46, 13, Mat.Super, Mat.Cabin);
        Build.House(c, 34, 44, 14, 1, 4, Mat.Super, Mat.DeckSteel, 2);
        Build.Funnel(c, 26, 4, 14, 8, 0);
        Build.Mast(c, 40, 19, 28);
        c.Rect(12, 10, 13, 11, Mat.Steel); // towing bitts
        Build.Put(c, 20, 4, Mat.Diesel, 0, 1);
        Build.Put(c, 26, 4, Mat.Diesel, 0, 1);
        Build.Put(c, 7, 2, Mat.Screw, 0, 1);
        Build.Put(c, 18, 3, Mat.DieselGen);
        c.Element(40, 28, Mat.Masthead, 0, 4);
        // The second masthead light hangs four rows below the first on the same mast, which is
        // drawn from row 19 to 28.
        c.Element(40, 24, Mat.Masthead, 0, 4);
        c.Element(44, 16, Mat.Searchlight, 0, 2);
        Build.LampsAlong(c, 30, 44, 11, 4, Mat.CabinLight, 3);
        // Row 21 agrees with 14 + 8 - 1 from the Funnel call, and the wire from the mast ends on
        // that row too. Move all three together.
        Build.Put(c, 27, 21, Mat.Smoke);
        Build.Bridge(c, 42, 16, 3);
        c.Rope(40, 27, 58, h.Sheer(58), Mat.Wire);
        c.Rope(40, 27, 28, 21, Mat.Wire);
        var meta = new DesignMeta
        {
            Id = Ids.Of("harbour-tug"),
            DisplayName = "Harbour tug Bruin",
            Year = 1962,
            Kind = "twin-screw harbour tug",
            Category = "Harbour tug",
            CellSize = 0.5f,
            DraughtHint = 2.6f,
            PixelsPerCell = 14,
            SunkHoldSeconds = 8f,
            Look = new DesignLook { Hull = "#1A1A1A", Bottom = "#8E2A22", Stripe = "#F4F4F0", Superstructure = "#F2F0E8", Funnel = "#D8A020", Name = "BRUIN" },
        };
        return (meta, c);
    }

    /// <summary>
    /// The widest canvas in this class, 130 cells, holds a long shallow hull with three tiers of
    /// houses, the paddle box over them and two funnels.
    /// </summary>
    public static (DesignMeta, ShipCanvas) PaddleSteamer()
    {
        var c = new ShipCanvas(130, 50);
        var h = new HullSpec(2, 127, 6) { SheerAft = 0.5, SheerFwd = 1.5, BowRake = 4, Forefoot = 2, SternCut = 3, SternPow = 1.2 };
        Build.Hull(c, h, Mat.Pine, Mat.Teak, Mat.Frames, [2], [(20, 6), (40, 6), (60, 6), (80, 6), (100, 6)]);
        Build.Stow(c, 44, 84, 3, 5, Mat.Boiler);
        Build.Stow(c, 86, 96, 3, 5, Mat.Coal);
        Build.Stow(c, 8, 120, 1, 1, Mat.Stone);
        // The tiers follow on from each other: 7 + 2 * 4 = 15, so the next starts at 16, and 16 +
        // 4 = 20 puts the last at 21.
        Build.House(c, 10, 118, 7, 2, 4, Mat.Joinery, Mat.Teak, 4);
        Build.House(c, 28, 100, 16, 1, 4, Mat.Joinery, Mat.Teak, 5);
        Build.House(c, 88, 98, 21, 1, 4, Mat.Joinery, Mat.Teak, 3);
        // The paddle box: a half disc over the wheel, with spokes.
        for (int y = 2; y <= 18; y++)
        {
            for (int x = 50; x <= 78; x++)
            {
                // Distance from the wheel's centre (64, 8) decides the material. At (64, 18) it is
                // 10, which gives the Lacquer rim. At (64, 8) the sum 72 divides by 4 and gives
                // Spar, while (65, 8) gives Joinery. The loop's first row cuts the disc off below
                // row 2. Set overwrites the houses, so the box has to be drawn after them.
                double d = Math.Sqrt((x - 64) * (x - 64) + (y - 8) * (y - 8));
                if (d <= 11) { c.Set(x, y, d > 9.5 ? Mat.Lacquer : (x + y) % 4 == 0 ? Mat.Spar : Mat.Joinery); }
            }
        }
        Build.Funnel(c, 104, 3, 9, 36, 0);
        Build.Funnel(c, 110, 3, 9, 36, 0);
        // The wires link the funnels to each other and to the sheer near the bow. Row 44 agrees
        // with 9 + 36 - 1 from the Funnel calls and is used again for the smoke.
        c.Rope(105, 44, 126, h.Sheer(126), Mat.Wire);
        c.Rope(111, 44, 105, 44, Mat.Wire);
        // The paddle takes the same centre as the disc above, so moving the wheel means changing
        // both places.
        Build.Put(c, 64, 8, Mat.Paddle, 0, 1);
        Build.Put(c, 60, 4, Mat.SteamEngine, 0, 1);
        Build.Put(c, 48, 4, Mat.SteamDynamo);
        Build.LampsAlong(c, 12, 116, 10, 8, Mat.CabinLight, 3);
        Build.LampsAlong(c, 30, 98, 18, 8, Mat.CabinLight, 3);
        Build.LampsAlong(c, 10, 118, 15, 6, Mat.DeckLamp, 2);
        Build.Put(c, 105, 44, Mat.Smoke);
        Build.Put(c, 111, 44, Mat.Smoke);
        Build.Put(c, 93, 25, Mat.Masthead, 0, 4);
        Build.Bridge(c, 95, 23, 3);
        var meta = new DesignMeta
        {
            Id = Ids.Of("paddle-steamer"),
            DisplayName = "Paddle steamer Magnolia Belle",
            Year = 1878,
            Kind = "side-wheel river steamer",
            Category = "Paddle steamer",
            CellSize = 0.5f,
            DraughtHint = 1.5f,
            PixelsPerCell = 10,
            Unlock = "rewarded",
            RewardedAds = 1,
            SunkHoldSeconds = 10f,
            Look = new DesignLook { Bottom = "#3A2A1E", Superstructure = "#F4F0E4", Funnel = "#1E1E1E", FunnelTop = "#B08A3A" },
        };
        return (meta, c);
    }

    /// <summary>
    /// A low hull carries the mortar racks forward of the motors and a small cabin near the bow.
    /// </summary>
    public static (DesignMeta, ShipCanvas) FireworksBarge()
    {
        var c = new ShipCanvas(60, 26);
        var h = new HullSpec(2, 57, 5) { SheerAft = 0, SheerFwd = 0.5, BowRake = 3, Forefoot = 1, SternCut = 2, SternPow = 1 };
        Build.Hull(c, h, Mat.HullSteel, Mat.DeckSteel, Mat.Bulkhead, [], [(15, 5), (30, 5), (45, 5)]);
        Build.Stow(c, 4, 54, 1, 1, Mat.IronBallast);
        // Mortar racks: a steel lattice with tubes.
        for (int y = 6; y <= 14; y += 4) { c.Rect(12, y, 44, y, Mat.Steel); }
        // Nine tubes stand at x = 12 to 44 and rise to row 16, two rows above the top shelf, tying
        // the three shelves into one lattice.
        for (int x = 12; x <= 44; x += 4) { c.Rect(x, 6, x, 16, Mat.Steel); }
        c.Box(47, 6, 55, 11, Mat.Super, Mat.Cabin);
        c.Set(50, 9, Mat.Window);
        c.Set(53, 9, Mat.Window);
        Build.Mast(c, 51, 12, 20, 1, Mat.Steel);
        // This block at the stern gives the screw and both outboards filled cells to sit on, since
        // they are placed with Element at exact positions.
        c.Rect(0, 1, 1, 5, Mat.Engine);
        c.Element(0, 1, Mat.Screw, 0, 1);
        // Twin outboards: one alone could not push the high-sided barge into a fresh breeze.
        c.Element(1, 4, Mat.Outboard, 0, 1);
        c.Element(1, 2, Mat.Outboard, 0, 1);
        Build.Put(c, 20, 2, Mat.DieselGen);
        c.Element(51, 20, Mat.Masthead, 0, 4);
        // The step of 8 is twice the tube spacing, so the five lamps land on the tops of every
        // other tube. A step that is not a multiple of 4 would reach an empty cell and throw.
        for (int x = 12; x <= 44; x += 8) { c.Element(x, 16, Mat.DeckLamp, 0, 2); }
        c.Element(50, 9, Mat.CabinLight, 0, 3);
        Build.Bridge(c, 53, 8, 3);
        // Ties the mast, one row below its lamp, to the top of the last tube at x = 44.
        c.Rope(51, 19, 44, 16, Mat.Wire);
        var meta = new DesignMeta
        {
            Id = Ids.Of("fireworks-barge"),
            DisplayName = "Fireworks barge Starburst",
            Year = 2011,
            Kind = "pontoon barge with firework mortar racks",
            Category = "Fireworks barge",
            CellSize = 0.5f,
            DraughtHint = 0.8f,
            PixelsPerCell = 14,
            Unlock = "rewarded",
            RewardedAds = 1,
            SunkHoldSeconds = 6f,
            Look = new DesignLook { Hull = "#3A4A5A", Bottom = "#8E2A22", Stripe = "#F0C030", Superstructure = "#F0C030", Name = "STARBURST", Lettering = "#F0C030" },
        };
        return (meta, c);
    }
}
