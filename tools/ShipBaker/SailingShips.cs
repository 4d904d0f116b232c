/*
 * Draws sailing ships cell by cell and returns each as a pair: a DesignMeta with its particulars
 * and the ShipCanvas it was drawn on. A public method lays the hull first, stows weight inside,
 * adds any superstructure, raises masts and sails, and then strings ropes and places lamps and
 * controls. The order matters because ropes and electrical elements throw unless they land on
 * filled cells, and a plain Set overwrites whatever is there. The private helpers share no state
 * beyond the canvas they are given, so coordinates repeated between calls have to be kept in
 * agreement by hand.
 */
namespace ShipBaker;

/// <summary>Wooden sailing ships: a planked hull on frames with stone ballast low, castles or
/// deckhouses, masts with their sails, standing rigging, lanterns and a helm whose telegraph sets
/// the sail drive.</summary>
public static class SailingShips
{
    /// <summary>
    /// Square2 and Square3 share one case in Rigs and differ only by the third, highest sail.
    /// </summary>
    private enum Rig { Square2, Square3, Lateen, Gaff, Junk, Viking }

    /// <summary>
    /// Starts on the row above the sheer, so the hull's own deck serves as the floor and no bottom
    /// wall is drawn. A column whose sheer is already at top or higher gets nothing.
    /// </summary>
    private static void Castle(ShipCanvas c, HullSpec h, int x0, int x1, int top, uint wall, uint deck)
    {
        for (int x = x0; x <= x1; x++)
        {
            for (int y = h.Sheer(x) + 1; y <= top; y++)
            {
                bool edge = x == x0 || x == x1 || y == top;
                // The top row is tested before the walls, so the two upper corners become deck
                // material.
                c.Set(x, y, y == top ? deck : edge ? wall : Mat.Cabin);
            }
        }
    }

    /// <summary>A mast stepped on the keelson with its sails; <paramref name="deck"/> is the deck
    /// the sails are set above.</summary>
    private static void Rigs(ShipCanvas c, int x, int deck, int top, Rig rig, int span, int width = 3)
    {
        Build.SteppedMast(c, x, top, width);
        int height = top - deck;
        switch (rig)
        {
            case Rig.Square2:
            case Rig.Square3:
            {
                // Sail edges are integer percentages of the height above the deck, with two rows
                // between one sail's head and the next one's foot. For the galleon's main mast
                // (deck 16, top 80, span 9) height is 64: the lowest sail lies between rows 21 and
                // 44, the next between 46 and 62 with span 6, and the third between 64 and 74 with
                // span 4.
                Build.SquareSail(c, x, span, deck + height * 45 / 100, deck + 5);
                Build.SquareSail(c, x, span * 3 / 4, deck + height * 72 / 100, deck + height * 45 / 100 + 2);
                if (rig == Rig.Square3) { Build.SquareSail(c, x, span / 2, deck + height * 92 / 100, deck + height * 72 / 100 + 2); }
                break;
            }
            case Rig.Lateen:
                Build.Sail(c, [(x - span - 1, deck + 5), (x + span / 2 + 1, top + 1), (x + 1, deck + 5)]);
                // The yard is drawn after the sail because Line overwrites the cells it crosses,
                // which keeps the spar unbroken from end to end.
                c.Line(x - span, deck + 5, x + span / 2, top, Mat.Spar);
                break;
            case Rig.Gaff:
            {
                // For the schooner's mast at x = 30 (deck 12, top 66, span 24) the boom lies on
                // row 18 from x = 29 aft to 6, and the gaff climbs from row 48 at the mast to row
                // 53 at x = 9.
                int boom = deck + 6, gaff = top - height / 3;
                c.Line(x - 1, boom, x - span, boom, Mat.Spar);
                c.Line(x - 1, gaff, x - span + 3, gaff + 5, Mat.Spar);
                Build.Sail(c, [(x - span, boom), (x - 1, boom), (x - 1, gaff + 1), (x - span + 3, gaff + 6)]);
                Build.Sail(c, [(x - 1, gaff + 2), (x - 1, top - 1), (x - span + 5, gaff + 7)]);
                // The boom rests in its gallows and the gaff hangs from the masthead, so the sail's
                // weight, all abaft the mast, is carried by the hull rather than bending the mast.
                foreach (int px in new[] { x - span + 2, x - span / 2 }) { Post(c, px, boom - 1); }
                // Both ropes end on spar cells laid above, the gaff's outer end and the boom one
                // cell in from its tip. If the spar geometry changes, these offsets must follow or
                // Rope throws.
                c.Rope(x, top, x - span + 3, gaff + 5);
                c.Rope(x, top - 1, x - span + 1, boom);
                break;
            }
            case Rig.Junk:
                // About two thirds of the sail lies aft of the mast. With x = 34 and span 22 the
                // integer divisions give 15, 13 and 7, so the corners stand at x = 19, 21 and 41.
                Build.Sail(c, [(x - span * 7 / 10, deck + 4), (x - span * 6 / 10, top - 2), (x + span * 35 / 100, top), (x + span * 35 / 100, deck + 4)], Mat.Matting);
                break;
            case Rig.Viking:
                Build.SquareSail(c, x, span, top - 5, deck + 5, Mat.RedSail, 0);
                break;
        }
    }

    /// <summary>
    /// Ties the mast to the sheer four cells aft and four forward of it, from one row below the
    /// masthead. The forestay's end need not be on the bow: the galleon's main mast passes (66,
    /// 72), the top of the mast ahead, so that mast must be rigged before this call.
    /// </summary>
    private static void Shrouds(ShipCanvas c, HullSpec h, int x, int top, int deck, bool forestayToBow, int bowX, int bowY)
    {
        c.Rope(x, top - 1, x - 4, h.Sheer(x - 4));
        c.Rope(x, top - 1, x + 4, h.Sheer(x + 4));
        if (forestayToBow) { c.Rope(x, top, bowX, bowY); }
    }

    /// <summary>A stay from a masthead or spar end down to the hull cell nearest to the given one:
    /// the rig leans on its stays, not on the stiffness of the masts alone.</summary>
    private static void Stay(ShipCanvas c, int x0, int y0, int x1, int y1, uint key = Mat.Hemp)
    {
        (int hx, int hy) = Build.Near(c, x1, y1, k => k is not (Mat.Spar or Mat.Canvas or Mat.Matting or Mat.RedSail));
        // Only the foot is searched for. The start is used as given, so it must already be a
        // filled cell.
        c.Rope(x0, y0, hx, hy, key);
    }

    /// <summary>A post from a cell down to the first filled cell below it.</summary>
    private static void Post(ShipCanvas c, int x, int y)
    {
        // Nothing is drawn if the starting cell is filled, and over an empty column the post stops
        // short of row 0.
        for (; y > 0 && !c.Filled(x, y); y--) { c.Set(x, y, Mat.Spar); }
    }

    private static void Lanterns(ShipCanvas c, (int X, int Y)[] posts, uint lamp)
    {
        foreach ((int x, int y) in posts)
        {
            int y0 = y;
            // The search begins below the lamp, so the lamp's own cell may be empty or filled.
            // Over the galleon's castle roof at row 32, a lamp at row 34 gets a post on rows 33
            // and 34, while one at row 33 gets a single cell.
            while (y0 > 0 && !c.Filled(x, y0 - 1)) { y0--; }
            // This also fills the lamp's own cell, without which Element would throw.
            c.Rect(x, y0, x, y, Mat.Spar);
            c.Element(x, y, lamp, 0, 2);
        }
    }

    private static void Helm(ShipCanvas c, int x, int y, int mainMastX, int mainDeck, int oilX, uint drive = Mat.SailDrive)
    {
        Build.Put(c, oilX, 3, Mat.OilStore);
        // The sail drive is asked for at the main mast, one row above its deck, so mainMastX and
        // mainDeck should repeat the values given to Rigs for that mast.
        Build.Put(c, mainMastX, mainDeck + 1, drive, 0, 1);
        Build.Bridge(c, x, y, 2, horn: false);
    }

    public static (DesignMeta, ShipCanvas) Galleon()
    {
        // The canvas must hold the bowsprit tip at x = 87 and the main masthead at row 80. Set
        // silently drops cells outside the grid, but a rope or lamp placed there throws.
        var c = new ShipCanvas(88, 84);
        var h = new HullSpec(2, 80, 14) { SheerAft = 4, SheerFwd = 4, BowRake = 10, Forefoot = 8, SternCut = 6, SternPow = 1 };
        Build.Hull(c, h, Mat.Oak, Mat.Teak, Mat.Frames, [4, 9], [(20, 14), (40, 14), (60, 14)], thickness: 1);
        // Pig-iron ballast along the keelson and on the orlop amidships; the ballasting trims it to the draught.
        Build.Stow(c, 8, 72, 1, 3, Mat.IronBallast);
        Build.Stow(c, 32, 41, 5, 5, Mat.IronBallast);
        Build.Stow(c, 42, 58, 5, 8, Mat.Cargo);
        Castle(c, h, 2, 22, 32, Mat.Oak, Mat.Teak);
        Castle(c, h, 64, 78, 22, Mat.Oak, Mat.Teak);
        // No watertight subdivision: limber holes and doors through the frames, hatches through the lower decks and
        // companionways from the castles, so a hole anywhere below the waterline floods the whole ship.
        foreach (int x in new[] { 20, 40, 60 }) { foreach (int y in new[] { 1, 6, 11 }) { c.Replace(x, y, Mat.Hold, Mat.Frames); } }
        // Rows 4 and 9 repeat the deck rows given to Hull. Replace acts only where it finds the
        // named material, so moving a deck without moving these numbers leaves it with no hatches
        // and raises no error.
        foreach (int x in new[] { 11, 31, 51, 70 }) { foreach (int y in new[] { 4, 9 }) { c.Replace(x, y, Mat.Hold, Mat.Teak); } }
        foreach (int x in new[] { 12, 71 }) { c.Replace(x, h.Sheer(x), Mat.Hold, Mat.Teak); }
        // Tries columns 5, 9, 13 and 17 on rows 20, 24 and 28. Only Cabin cells turn to glass, so
        // Castle has to run first and its walls stay whole.
        for (int y = 20; y <= 28; y += 4) { for (int x = 5; x <= 19; x += 4) { c.Replace(x, y, Mat.Window, Mat.Cabin); } }
        Build.Portholes(c, 24, 62, 11, 5, Mat.Porthole); // gunports on the gun deck
        // Each of the eight steps moves both across and up, so Line adds a joining cell every time
        // and the bowsprit is 17 cells in one connected piece.
        c.Line(79, 19, 87, 27, Mat.Spar, 1);
        Rigs(c, 20, 32, 62, Rig.Lateen, 12); // the mizzen, stepped through the sterncastle
        Rigs(c, 46, 16, 80, Rig.Square3, 9);
        Rigs(c, 66, 22, 72, Rig.Square2, 8);
        Lanterns(c, [(3, 33), (7, 34), (11, 33)], Mat.Masthead);
        Shrouds(c, h, 46, 80, 16, true, 66, 72);
        Shrouds(c, h, 66, 72, 22, true, 87, 27);
        // The mizzen is held forward by the main mast and aft by the castle roof at row 32, which
        // are both drawn by now.
        c.Rope(20, 61, 46, 70);
        c.Rope(20, 61, 8, 32);
        Stay(c, 66, 71, 78, 22); // forestay to the stem head
        Stay(c, 87, 27, 82, 8); // bobstay: holds the bowsprit down against the stays
        Helm(c, 16, 32, 46, 16, 30);
        Build.LampsAlong(c, 4, 20, 24, 5, Mat.CabinLight, 3);
        var meta = new DesignMeta
        {
            Id = "galleon-675ff062ff",
            DisplayName = "Galleon San Aurelio",
            Year = 1588,
            Kind = "three-masted galleon",
            Category = "Galleon",
            CellSize = 0.5f,
            DraughtHint = 5f,
            PixelsPerCell = 12,
            SunkHoldSeconds = 10f,
            Look = new DesignLook { Bottom = "#3A2A1E", Name = "" },
        };
        return (meta, c);
    }

    /// <summary>
    /// Follows the galleon's sequence with a lower hull, and adds a fore-and-aft sail behind the
    /// mizzen's square ones.
    /// </summary>
    public static (DesignMeta, ShipCanvas) PirateFrigate()
    {
        var c = new ShipCanvas(94, 78);
        var h = new HullSpec(2, 86, 12) { SheerAft = 2, SheerFwd = 2, BowRake = 8, Forefoot = 6, SternCut = 4, SternPow = 1 };
        Build.Hull(c, h, Mat.Oak, Mat.Teak, Mat.Frames, [4, 8], [(22, 12), (44, 12), (66, 12)]);
        Build.Stow(c, 8, 78, 1, 3, Mat.Stone);
        Castle(c, h, 2, 26, 21, Mat.Oak, Mat.Teak);
        Castle(c, h, 72, 84, 16, Mat.Oak, Mat.Teak);
        foreach (int x in new[] { 4, 6, 8 }) { c.Set(x, 15, Mat.Window); }
        Build.Portholes(c, 28, 70, 10, 4, Mat.Porthole);
        c.Line(85, 14, 93, 22, Mat.Spar);
        Rigs(c, 24, 21, 56, Rig.Square2, 8);
        // The boom on row 24 runs aft from beside the mizzen to x = 6, and the four-cornered sail
        // below it in the code has its foot on row 25, just above the spar.
        c.Line(23, 24, 6, 24, Mat.Spar);
        Build.Sail(c, [(7, 25), (23, 25), (23, 44), (12, 40)]);
        Rigs(c, 46, 14, 74, Rig.Square3, 9);
        Rigs(c, 66, 16, 68, Rig.Square3, 8);
        Lanterns(c, [(3, 22), (6, 22)], Mat.Masthead);
        Shrouds(c, h, 46, 74, 14, true, 66, 68);
        // The stay ends at (93, 22), the tip of the bowsprit and the last column of the canvas.
        Shrouds(c, h, 66, 68, 16, true, 93, 22);
        c.Rope(24, 56, 46, 66);
        c.Rope(24, 55, 4, 21); // the mizzen backstay to the taffrail
        Stay(c, 66, 67, 84, 16); // forestay to the stem head
        Stay(c, 93, 22, 86, 6); // bobstay
        Helm(c, 18, 21, 46, 14, 30);
        // These columns repeat the windows set earlier, so move both lists together to keep the
        // lamps behind the glass.
        foreach (int x in new[] { 4, 6, 8 }) { c.Element(x, 15, Mat.CabinLight, 0, 3); }
        var meta = new DesignMeta
        {
            Id = Ids.Of("pirate-frigate"),
            DisplayName = "Pirate frigate Black Gull",
            Year = 1715,
            Kind = "fifth-rate frigate taken by pirates",
            Category = "Pirate frigate",
            CellSize = 0.5f,
            DraughtHint = 3f,
            PixelsPerCell = 12,
            Unlock = "rewarded",
            RewardedAds = 1,
            SunkHoldSeconds = 10f,
            Look = new DesignLook { Bottom = "#2A2018" },
        };
        return (meta, c);
    }

    public static (DesignMeta, ShipCanvas) GrandBanksSchooner()
    {
        var c = new ShipCanvas(86, 70);
        var h = new HullSpec(2, 78, 12) { SheerAft = 1, SheerFwd = 2.5, BowRake = 8, Forefoot = 6, SternCut = 6, SternPow = 1.2 };
        Build.Hull(c, h, Mat.Pine, Mat.Teak, Mat.Frames, [5], [(10, 12), (28, 12), (44, 12), (62, 12)]);
        Build.Stow(c, 10, 66, 2, 3, Mat.Stone);
        Build.Stow(c, 30, 44, 6, 10, Mat.Cargo);
        // One-cell walls leave x = 12 to 19 on rows 14 and 15 as cabin, which is where this
        // house's windows on row 14 fall.
        c.Box(11, 13, 20, 16, Mat.Joinery, Mat.Cabin);
        c.Box(45, 13, 51, 16, Mat.Joinery, Mat.Cabin);
        foreach ((int x, int y) in new[] { (13, 14), (16, 14), (18, 14), (47, 14), (49, 14) }) { c.Set(x, y, Mat.Window); }
        c.Line(77, 13, 85, 16, Mat.Spar);
        Rigs(c, 30, 12, 66, Rig.Gaff, 24);
        // Span 18 ends this boom at x = 36, ahead of the mast at x = 30. A longer span would run
        // the two rigs into each other.
        Rigs(c, 54, 12, 60, Rig.Gaff, 18);
        Build.Sail(c, [(56, 15), (55, 56), (77, 15)]);
        Build.Sail(c, [(79, 15), (56, 58), (56, 46), (84, 17)]);
        Lanterns(c, [(2, 16)], Mat.Masthead);
        c.Rope(30, 65, 4, 13, Mat.Wire);
        c.Rope(30, 64, 54, 59, Mat.Wire);
        c.Rope(54, 59, 85, 16, Mat.Wire);
        Stay(c, 54, 58, 77, 14, Mat.Wire); // forestay to the stem head
        Stay(c, 85, 16, 78, 6, Mat.Wire); // bobstay
        // Each mast gets a single shroud here, led outward from the pair: four cells aft for the
        // after mast and four forward for the other.
        c.Rope(30, 60, 26, h.Sheer(26));
        c.Rope(54, 55, 58, h.Sheer(58));
        Helm(c, 6, 13, 30, 12, 20);
        foreach ((int x, int y) in new[] { (13, 14), (16, 14), (18, 14), (47, 14), (49, 14) }) { c.Element(x, y, Mat.CabinLight, 0, 3); }
        var meta = new DesignMeta
        {
            Id = Ids.Of("grand-banks-schooner"),
            DisplayName = "Grand Banks schooner Marigold",
            Year = 1921,
            Kind = "fishing schooner",
            Category = "Schooner",
            CellSize = 0.5f,
            DraughtHint = 4.2f,
            PixelsPerCell = 12,
            SunkHoldSeconds = 8f,
            Look = new DesignLook { Bottom = "#7A2A22", Name = "MARIGOLD", Lettering = "#F2E6B0" },
        };
        return (meta, c);
    }

    public static (DesignMeta, ShipCanvas) ChineseJunk()
    {
        var c = new ShipCanvas(72, 50);
        var h = new HullSpec(4, 66, 8) { SheerAft = 10, SheerFwd = 6, BowRake = 6, Forefoot = 3, SternCut = 3, SternPow = 1 };
        Build.Hull(c, h, Mat.Pine, Mat.Teak, Mat.Frames, [4], [(14, 8), (24, 8), (34, 8), (44, 8), (54, 8)]);
        Build.Stow(c, 8, 60, 1, 2, Mat.Stone);
        Build.Stow(c, 26, 52, 3, 6, Mat.Cargo);
        Castle(c, h, 3, 16, 20, Mat.Lacquer, Mat.Pine);
        // The Filled test keeps the hull planks that already occupy part of this block, so the
        // loop has to come after Hull.
        for (int y = 2; y <= 9; y++) { for (int x = 1; x <= 5; x++) { if (!c.Filled(x, y)) { c.Set(x, y, Mat.Oak); } } } // the great rudder
        for (int x = 6; x <= 14; x += 4) { c.Replace(x, 17, Mat.Window, Mat.Cabin); }
        Rigs(c, 34, 9, 46, Rig.Junk, 22);
        Rigs(c, 54, 11, 38, Rig.Junk, 14);
        Rigs(c, 12, 20, 34, Rig.Junk, 10);
        Lanterns(c, [(3, 22), (9, 21), (63, 17)], Mat.PortLight);
        c.Rope(34, 45, 62, h.Sheer(62));
        // The foot is the forward corner of the castle roof, fixed by x1 = 16 and top = 20 in the
        // Castle call.
        c.Rope(34, 45, 16, 20);
        c.Rope(54, 37, 64, h.Sheer(64));
        Helm(c, 6, 20, 34, 9, 20);
        var meta = new DesignMeta
        {
            Id = Ids.Of("chinese-junk"),
            DisplayName = "Chinese junk Golden Lotus",
            Year = 1850,
            Kind = "three-masted trading junk",
            Category = "Chinese junk",
            CellSize = 0.4f,
            DraughtHint = 2f,
            PixelsPerCell = 14,
            SunkHoldSeconds = 8f,
            Look = new DesignLook { Bottom = "#3A2A1E" },
        };
        return (meta, c);
    }

    public static (DesignMeta, ShipCanvas) VikingLongship()
    {
        var c = new ShipCanvas(64, 44);
        var h = new HullSpec(4, 60, 5) { SheerAft = 6, SheerFwd = 7, BowRake = 6, Forefoot = 3, SternCut = 6, SternPow = 1.5 };
        // The empty list means no inner decks, which leaves the hull open between its frames.
        Build.Hull(c, h, Mat.Oak, Mat.Pine, Mat.Frames, [], [(18, 5), (32, 5), (46, 5)]);
        Build.Stow(c, 12, 52, 1, 1, Mat.Stone);
        // Stem and stern posts curling up past the sheer.
        c.Line(6, 10, 5, 15, Mat.Oak, 2);
        c.Line(58, 11, 58, 16, Mat.Oak, 2);
        // The line above is two cells thick and nearly upright, so it covers x = 58 and 59; this
        // recolours the forward cell of its top row.
        c.Set(59, 16, Mat.Lacquer);
        // Steps of three from 12 give fourteen shields, the last at x = 51.
        for (int x = 12; x <= 52; x += 3) { c.Set(x, h.Sheer(x), Mat.Lacquer); } // shields along the gunwale
        Rigs(c, 32, 5, 40, Rig.Viking, 10, width: 1);
        // These two stays end partway up the curled posts, not on the sheer, so the posts must be
        // drawn first.
        c.Rope(32, 39, 6, 13);
        c.Rope(32, 39, 58, 14);
        c.Rope(32, 36, 26, h.Sheer(26));
        c.Rope(32, 36, 38, h.Sheer(38));
        Build.Put(c, 5, 15, Mat.Masthead, 0, 2);
        Build.Put(c, 58, 16, Mat.Masthead, 0, 2);
        Build.Put(c, 24, 2, Mat.OilStore);
        Build.Put(c, 32, 6, Mat.SailDrive, 0, 1);
        // The controls are placed directly instead of through Helm, which adds no oars and always
        // passes horn: false.
        Build.Put(c, 20, 4, Mat.Oars, 0, 1);
        Build.Put(c, 44, 4, Mat.Oars, 0, 1);
        Build.Bridge(c, 10, 7, 1, horn: true);
        var meta = new DesignMeta
        {
            Id = Ids.Of("viking-longship"),
            DisplayName = "Viking longship Sea Serpent",
            Year = 890,
            Kind = "clinker-built longship",
            Category = "Longship",
            CellSize = 0.35f,
            DraughtHint = 0.8f,
            PixelsPerCell = 16,
            SunkHoldSeconds = 6f,
            Look = new DesignLook { Bottom = "#3A2A1E" },
        };
        return (meta, c);
    }
}
