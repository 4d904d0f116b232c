/*
 * Builds four steamers as pairs of metadata and canvas, which Fleet.All yields for baking. Each
 * method describes its ship in a SteamerSpec, has SteamerFamily draw it, makes its own changes to
 * the cells, and only then runs the electrical and rigging passes, so those work on the altered
 * ship. Positions are in cells, with row 0 at the keel, while draughts are in metres. The methods
 * share no state, but within each one the spec, the extra cells and the look repeat the same
 * coordinates and must be changed together.
 */
namespace ShipBaker;

/// <summary>The steamer family's ships: two liners and two freighters.</summary>
public static class Liners
{
    public static (DesignMeta, ShipCanvas) Titanic()
    {
        // At 0.5 m per cell the hull's 532 cells make 266 m. Its sheer stands at row 40 amidships,
        // 42 at the stern and 43 at the stem, and the draught of 10.5 m puts the waterline at row
        // 21.
        var s = new SteamerSpec
        {
            Width = 540,
            Height = 112,
            Hull = new HullSpec(4, 536, 40) { SheerAft = 1.5, SheerFwd = 3, BowRake = 2, Forefoot = 5, SternCut = 24, SternPow = 2.4 },
            Decks = [5, 12, 18, 24, 29, 34],
            Bulkheads = [32, 62, 92, 124, 156, 188, 220, 252, 284, 316, 348, 380, 420, 460, 505],
            BulkheadTop = 29,
            CabinFrom = 25,
            PortholeRows = [27, 32, 37],
            Houses = [(60, 470, 41, 2, 5, 3), (380, 440, 52, 1, 5, 3), (120, 175, 52, 1, 4, 4)],
            Funnels = [(392, 14, 52, 50, 9, true), (318, 14, 52, 50, 9, true), (244, 14, 52, 50, 9, true), (170, 14, 52, 50, 9, false)],
            Masts = [(462, 41, 108), (92, 41, 104)],
            BoilerRoom = (188, 380),
            EngineRoom = (124, 186),
            MachineryTop = 23,
            Holds = [(420, 505, 17, Mat.Cargo)],
            BallastRows = 3,
            Bridge = (438, 54),
            Screws = 3,
            Engines = 3,
            Generators = 4,
            DeckLamps = [(64, 466, 51, 12)],
            CabinLamps = [(64, 466, 43, 10), (64, 466, 48, 10), (40, 500, 32, 16)],
            Lifeboats = [(180, 470, 52, 12)],
            Rudder = [(16, 26, 2, 16)],
        };
        ShipCanvas c = SteamerFamily.Draw(s);
        // At half-metre cells the masts stand some sixty cells tall: a mast one cell wide sways and folds over at
        // the boat deck, so each is built as a tapered pole, broad where it rises from the deckhouse and slim
        // only at the truck, where the masthead light and the stays are.
        foreach (var m in s.Masts) { TaperedMast(c, m.X, m.Y0, m.Y1); }
        // The long deckhouse works with the hull in a seaway, and thin window glass cracks with it; its windows
        // take the heavier glazing of the ports in the hull below.
        for (int i = 0; i < c.Cells.Length; i++)
        {
            // Rewrites the key over the whole canvas, so ExteriorPainter no longer draws these
            // openings as framed window panes either.
            if (c.Cells[i] == Mat.Window) { c.Cells[i] = Mat.Porthole; }
        }
        // Runs after the masts are widened and the glazing is swapped, so both passes see the
        // final cells.
        SteamerFamily.Electrics(c, s);
        SteamerFamily.Rigging(c, s);
        // The id is written out here, whereas the other three ships derive theirs from a slug;
        // Fleet.Generate uses it as the folder name. At 4 pixels per cell the exterior picture is
        // 2160 × 448.
        var meta = new DesignMeta
        {
            Id = "r-m-s-titanic-faf3c6250a",
            DisplayName = "RMS Titanic",
            Year = 1912,
            Kind = "Olympic-class ocean liner",
            Category = "Ocean liner",
            CellSize = 0.5f,
            DraughtHint = 10.5f,
            PixelsPerCell = 4,
            Unlock = "rewarded",
            RewardedAds = 2,
            SunkHoldSeconds = 20f,
            OutlineSkirtMetres = 0.5f,
            Look = new DesignLook { Hull = "#15161A", Bottom = "#8E2A22", Stripe = "#C9A440", Superstructure = "#F2F0E8", Funnel = "#C8943A", Name = "TITANIC" },
        };
        return (meta, c);
    }

    /// <summary>Widens a mast already stepped at <paramref name="x"/> from row <paramref name="y0"/> to its truck at
    /// <paramref name="y1"/>: five cells wide for the lower seven tenths, three to nine tenths, one cell above. Only room
    /// and open air become spar, so decks, roofs and boats keep their cells.</summary>
    private static void TaperedMast(ShipCanvas c, int x, int y0, int y1)
    {
        for (int y = y0; y <= y1; y++)
        {
            int rise = (y - y0) * 10;
            // Compares in tenths with whole numbers. For the mast from row 41 to 108 the span is
            // 67, so rows 41 to 87 are five cells wide, 88 to 101 three, and 102 to 108 one.
            int half = rise < (y1 - y0) * 7 ? 2 : rise < (y1 - y0) * 9 ? 1 : 0;
            for (int dx = -half; dx <= half; dx++)
            {
                if (c.Get(x + dx, y) is ShipCanvas.Empty or Mat.Cabin) { c.Set(x + dx, y, Mat.Spar); }
            }
        }
    }

    public static (DesignMeta, ShipCanvas) Britannic()
    {
        // Cells of 1.2 m make the 221-cell hull about 265 m long on a much smaller grid than the
        // Titanic's, and 10.2 m of draught is 8.5 rows.
        var s = new SteamerSpec
        {
            Width = 226,
            Height = 46,
            Hull = new HullSpec(2, 223, 22) { SheerAft = 0.6, SheerFwd = 1.4, BowRake = 1, Forefoot = 2, SternCut = 10, SternPow = 2.4 },
            Decks = [3, 7, 11, 15, 19],
            Bulkheads = [14, 27, 40, 53, 66, 80, 94, 108, 122, 136, 150, 164, 180, 196, 210],
            BulkheadTop = 19,
            CabinFrom = 16,
            PortholeRows = [17, 20],
            PortholeEvery = 3,
            Houses = [(26, 196, 23, 2, 3, 3), (160, 186, 30, 1, 2, 3), (50, 74, 30, 1, 2, 4), (118, 128, 29, 1, 2, 0)],
            Funnels = [(164, 6, 30, 13, 6, true), (134, 6, 30, 13, 6, true), (104, 6, 30, 13, 6, true), (74, 6, 30, 13, 6, false)],
            Masts = [(200, 23, 45), (38, 23, 43)],
            BoilerRoom = (80, 164),
            EngineRoom = (53, 79),
            MachineryTop = 14,
            Holds = [(180, 210, 10, Mat.Cargo)],
            BallastRows = 2,
            Bridge = (184, 31),
            Screws = 3,
            Engines = 3,
            Generators = 4,
            DeckLamps = [(30, 192, 29, 8)],
            CabinLamps = [(30, 192, 25, 6)],
            Lifeboats = [(76, 158, 30, 10)],
            Rudder = [(8, 12, 1, 7)],
        };
        ShipCanvas c = SteamerFamily.Draw(s);
        // The hospital ship's green lights along the band, around the crosses and one aloft.
        var lights = new List<(int X, int Y)>();
        // Row 18 is the BandRow of the look below, and columns 28, 104 and 185 are its Crosses.
        // The lamps at rows 20, 18 and 16 mark the top, centre and foot of each cross, whose arms
        // reach two cells. Move the lamps whenever the band or the crosses move.
        lights.AddRange(new[] { 7, 16, 26 }.Select(x => (x, 18)));
        lights.AddRange(new[] { 20, 18, 16 }.Select(y => (28, y)));
        lights.AddRange(new[] { 31, 41, 51, 61, 71, 81, 91, 101 }.Select(x => (x, 18)));
        lights.AddRange(new[] { 20, 18, 16 }.Select(y => (104, y)));
        lights.AddRange(new[] { 106, 117, 128, 139, 150, 161, 172, 183 }.Select(x => (x, 18)));
        lights.AddRange(new[] { 20, 18, 16 }.Select(y => (185, y)));
        lights.AddRange(new[] { 188, 199, 210, 221 }.Select(x => (x, 18)));
        lights.Add((123, 32));
        // The lamp aloft gets two steel cells, one to sit in and one under it; they must be set
        // before the check that follows.
        c.Set(123, 32, Mat.Steel);
        c.Set(123, 31, Mat.Steel);
        foreach ((int x, int y) in lights)
        {
            // Stops the build when a change to the hull or houses leaves a lamp hanging in the
            // air, and names the cell. It runs before the electrical pass, so only drawn structure
            // counts.
            if (!c.Filled(x, y)) { throw new InvalidOperationException($"Britannic light cell ({x}, {y}) is empty"); }
        }
        SteamerFamily.Electrics(c, s);
        // Placed relative to the bridge, at column 180 and row 31, so it moves along if the bridge
        // does.
        Build.Put(c, s.Bridge.X - 4, s.Bridge.Y, Mat.Switch, 2, 5);
        foreach ((int x, int y) in lights)
        {
            // The dictionary is keyed row first, (y, x), while Element takes x first. A cell that
            // the electrical pass has already fitted keeps its element, and that green light is
            // left out.
            if (!c.Electrical.ContainsKey((y, x))) { c.Element(x, y, Mat.StarboardLight, 0, 5); }
        }
        SteamerFamily.Rigging(c, s);
        // The band row and cross columns given here must agree with the lamp positions above.
        var meta = new DesignMeta
        {
            Id = Ids.Of("britannic"),
            DisplayName = "HMHS Britannic",
            Year = 1915,
            Kind = "Olympic-class liner serving as a hospital ship",
            Category = "Hospital ship",
            CellSize = 1.2f,
            DraughtHint = 10.2f,
            PixelsPerCell = 8,
            Unlock = "rewarded",
            RewardedAds = 2,
            SunkHoldSeconds = 20f,
            OutlineSkirtMetres = 0.6f,
            Look = new DesignLook
            {
                Hull = "#F4F4F0", Bottom = "#8E2A22", Band = "#2E8A3E", BandRow = 18, Crosses = [28, 104, 185],
                Superstructure = "#F4F4F0", Funnel = "#C8943A", Lettering = "#2E8A3E", Name = "BRITANNIC",
            },
        };
        return (meta, c);
    }

    public static (DesignMeta, ShipCanvas) TrampSteamer()
    {
        // At 0.8 m per cell the 115-cell hull is 92 m long, and the draught of 5.6 m lies at row
        // 7, half the depth of 14.
        var s = new SteamerSpec
        {
            Width = 120,
            Height = 52,
            Hull = new HullSpec(2, 117, 14) { SheerAft = 2, SheerFwd = 3, BowRake = 3, Forefoot = 3, SternCut = 7, SternPow = 2.2 },
            Decks = [3, 9],
            Bulkheads = [12, 30, 48, 66, 84, 102],
            BulkheadTop = 14,
            Houses = [(52, 68, 15, 2, 3, 3), (58, 66, 21, 1, 3, 2), (6, 16, 15, 1, 3, 3)],
            Funnels = [(50, 5, 21, 12, 0, true)],
            Masts = [(92, 15, 44), (26, 15, 40)],
            BoilerRoom = (48, 66),
            EngineRoom = (30, 47),
            MachineryTop = 10,
            Holds = [(66, 102, 12, Mat.Cargo), (12, 30, 12, Mat.Cargo)],
            BallastRows = 2,
            Bridge = (65, 23),
            Screws = 1,
            Engines = 1,
            Generators = 1,
            DeckLamps = [(6, 110, 15, 12)],
            CabinLamps = [(53, 67, 17, 4)],
            Rudder = [(4, 8, 1, 6)],
        };
        ShipCanvas c = SteamerFamily.Draw(s);
        // Derricks on the masts.
        c.Line(92, 20, 104, 26, Mat.Spar);
        // Mirrors the boom before it: both start from the mast at column 92 and end 12 cells out
        // and 6 rows up.
        c.Line(92, 20, 80, 26, Mat.Spar);
        // The after mast, at column 26, carries a single boom that points forward.
        c.Line(26, 18, 36, 24, Mat.Spar);
        SteamerFamily.Electrics(c, s);
        SteamerFamily.Rigging(c, s);
        // Each wire runs from the outer end of a boom to its mast, four rows below the top (row 40
        // of 44, and 36 of 40). The ends repeat the boom coordinates above, so a boom that is
        // moved needs its wire moved too.
        c.Rope(104, 26, 92, 40, Mat.Wire);
        c.Rope(80, 26, 92, 40, Mat.Wire);
        c.Rope(36, 24, 26, 36, Mat.Wire);
        // No unlock is set, so the default of the metadata class applies.
        var meta = new DesignMeta
        {
            Id = Ids.Of("tramp-steamer"),
            DisplayName = "Tramp steamer Halvard",
            Year = 1924,
            Kind = "coal-fired cargo steamer",
            Category = "Tramp steamer",
            CellSize = 0.8f,
            DraughtHint = 5.6f,
            PixelsPerCell = 8,
            SunkHoldSeconds = 12f,
            Look = new DesignLook { Hull = "#2A2C30", Bottom = "#7A2A22", Stripe = "#D8D4C8", Superstructure = "#E8E0D0", Funnel = "#1E1E1E", FunnelTop = "#B02A22", Name = "HALVARD" },
        };
        return (meta, c);
    }

    public static (DesignMeta, ShipCanvas) ContainerFeeder()
    {
        // The 145-cell hull is 116 m long at 0.8 m per cell, and 6 m of draught is 7.5 rows.
        // Engines and generators get diesel keys here, which the other ships leave at the spec's
        // defaults.
        var s = new SteamerSpec
        {
            Width = 150,
            Height = 46,
            Hull = new HullSpec(2, 147, 14) { SheerAft = 0.5, SheerFwd = 2.5, BowRake = 4, Forefoot = 2, SternCut = 5, SternPow = 1.6 },
            Decks = [3, 9],
            Bulkheads = [20, 38, 56, 74, 92, 110, 128],
            BulkheadTop = 14,
            Houses = [(8, 24, 15, 4, 4, 2)],
            Funnels = [(10, 5, 31, 6, 0, true)],
            Masts = [(20, 31, 40), (142, 15, 24)],
            EngineRoom = (5, 20),
            MachineryTop = 11,
            Holds = [(21, 128, 12, Mat.Cargo)],
            BallastRows = 2,
            Bridge = (23, 29),
            Screws = 1,
            // Twin diesels geared to the one screw: one alone drives the laden hull at under half a metre a second.
            Engines = 2,
            EngineKey = Mat.Diesel,
            GeneratorKey = Mat.DieselGen,
            Generators = 2,
            DeckLamps = [(30, 136, 15, 14)],
            CabinLamps = [(9, 23, 17, 3), (9, 23, 21, 3), (9, 23, 25, 3)],
            Rudder = [(3, 6, 1, 6)],
        };
        ShipCanvas c = SteamerFamily.Draw(s);
        // Containers three high on the hatches.
        for (int bay = 0; bay < 16; bay++)
        {
            // Bays are six cells wide and touch one another: 16 of them cover columns 30 to 125,
            // within the cargo hold's 21 to 128. Both 30 and the base row 15 are multiples of the
            // 6 × 3 box pattern in ExteriorPainter, so each container gets one colour; shifting
            // the stack by other amounts would split the boxes.
            int x0 = 30 + bay * 6;
            // The end bays are one tier lower, filling rows 15 to 20 where the rest reach row 23.
            int tiers = bay is 0 or 15 ? 2 : 3;
            c.Rect(x0, 15, x0 + 5, 14 + tiers * 3, Mat.Cargo);
        }
        // The containers are in place by now, so the electrical and rigging passes work with the
        // loaded ship.
        SteamerFamily.Electrics(c, s);
        SteamerFamily.Rigging(c, s);
        // The menu order is left unset, since Fleet.Generate numbers the ships by their place in
        // Fleet.All; it also replaces the draught hint with the one reached by ballasting.
        var meta = new DesignMeta
        {
            Id = Ids.Of("container-feeder"),
            DisplayName = "Container feeder Nordkapp",
            Year = 1996,
            Kind = "feeder container ship",
            Category = "Container ship",
            CellSize = 0.8f,
            DraughtHint = 6f,
            PixelsPerCell = 8,
            SunkHoldSeconds = 12f,
            Look = new DesignLook { Hull = "#1E4E8C", Bottom = "#8E2A22", Superstructure = "#F2F2EE", Funnel = "#1E4E8C", FunnelTop = "#1A1A1A", Name = "NORDKAPP" },
        };
        return (meta, c);
    }
}
