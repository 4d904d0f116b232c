namespace ShipBaker;

/// <summary>Liners and freighters: a steel hull of watertight compartments with machinery and
/// ballast low, cabins or holds above, deckhouses, funnels and masts, and the electrical plant of
/// a powered ship.</summary>
public static class SteamerFamily
{
    public static ShipCanvas Draw(SteamerSpec s)
    {
        var c = new ShipCanvas(s.Width, s.Height);
        HullSpec h = s.Hull;
        Build.Hull(c, h, Mat.HullSteel, Mat.DeckSteel, Mat.Bulkhead, s.Decks,
            s.Bulkheads.Select(x => (x, s.BulkheadTop)).ToArray());
        // The rudder fills the cut-away stern below the counter without breaking the shell.
        foreach (var r in s.Rudder)
        {
            for (int y = r.Y0; y <= r.Y1; y++)
            {
                for (int x = r.X0; x <= r.X1; x++) { if (!c.Filled(x, y)) { c.Set(x, y, Mat.Steel); } }
            }
        }
        Build.Stow(c, h.X0, h.X1, 1, s.BallastRows, Mat.IronBallast);
        if (s.BoilerRoom.X1 > s.BoilerRoom.X0)
        {
            Build.Stow(c, s.BoilerRoom.X0, s.BoilerRoom.X1, s.BallastRows + 1, s.MachineryTop, Mat.Boiler);
            // Coal bunkers between the boilers.
            for (int x = s.BoilerRoom.X0 + 10; x < s.BoilerRoom.X1; x += 22)
            {
                Build.Stow(c, x, x + 3, s.BallastRows + 1, s.MachineryTop, Mat.Coal, Mat.Boiler);
            }
        }
        Build.Stow(c, s.EngineRoom.X0, s.EngineRoom.X1, s.BallastRows + 1, s.MachineryTop - 2, Mat.Engine);
        foreach (var hold in s.Holds) { Build.Stow(c, hold.X0, hold.X1, s.BallastRows + 1, hold.Top, hold.Key); }
        if (s.CabinFrom >= 0) { Build.Stow(c, h.X0, h.X1, s.CabinFrom, s.Height, Mat.Cabin); }
        foreach (int row in s.PortholeRows) { Build.Portholes(c, h.X0 + 6, h.X1 - 6, row, s.PortholeEvery); }
        foreach (var house in s.Houses)
        {
            Build.House(c, house.X0, house.X1, house.Y0, house.Storeys, house.StoreyHeight, Mat.Super, Mat.DeckSteel, house.WindowEvery);
        }
        foreach (var m in s.Masts)
        {
            // A mast standing on a deckhouse roof snaps off at the roof: it is stepped through the
            // house's rooms onto the deck below, joined to each floor it passes. Masts go up before
            // the boats, so no boat is stowed across a mast.
            for (int y = m.Y0; y <= m.Y1; y++) { c.Replace(m.X, y, Mat.Spar, Mat.Cabin); }
            Build.Mast(c, m.X, m.Y0, m.Y1);
        }
        foreach (var boat in s.Lifeboats)
        {
            for (int x = boat.X0; x + 8 <= boat.X1; x += boat.Every)
            {
                if (Enumerable.Range(x, 9).All(i => !c.Filled(i, boat.Y) && !c.Filled(i, boat.Y + 1)))
                {
                    c.Rect(x + 1, boat.Y, x + 7, boat.Y, Mat.Pine);
                    c.Rect(x, boat.Y + 1, x + 8, boat.Y + 1, Mat.Pine);
                }
            }
        }
        foreach (var f in s.Funnels) { Build.Funnel(c, f.X, f.Width, f.Y0, f.Height, f.Rake); }
        return c;
    }

    public static void Electrics(ShipCanvas c, SteamerSpec s)
    {
        int floor = s.BallastRows + 1;
        int ex0 = s.EngineRoom.X0, ex1 = s.EngineRoom.X1;
        for (int g = 0; g < s.Generators; g++)
        {
            Build.Put(c, ex0 + 1 + g * 3, floor + 1, s.GeneratorKey);
        }
        for (int e = 0; e < s.Engines; e++)
        {
            Build.Put(c, ex0 + (ex1 - ex0) * (e + 1) / (s.Engines + 1), floor + 3, s.EngineKey, 0, 1);
        }
        int sternX = Enumerable.Range(0, c.Width).First(x => c.Filled(x, 3));
        for (int p = 0; p < s.Screws; p++)
        {
            Build.Put(c, sternX + 1 + p * 2, 3, Mat.Screw, 0, 1);
        }
        int lampGroups = 3;
        Build.Bridge(c, s.Bridge.X, s.Bridge.Y, lampGroups);
        foreach (var l in s.DeckLamps) { Build.LampsAlong(c, l.X0, l.X1, l.Y, l.Every, Mat.DeckLamp, 2); }
        foreach (var l in s.CabinLamps) { Build.LampsAlong(c, l.X0, l.X1, l.Y, l.Every, Mat.CabinLight, 3); }
        foreach (var m in s.Masts) { Build.Put(c, m.X, m.Y1, Mat.Masthead, 0, 4); }
        Build.Put(c, s.Bridge.X + 2, s.Bridge.Y + 1, Mat.PortLight, 0, 4);
        Build.Put(c, s.Bridge.X + 3, s.Bridge.Y + 1, Mat.StarboardLight, 0, 4);
        foreach (var f in s.Funnels.Where(f => f.Smoke))
        {
            int shift = f.Rake > 0 ? (f.Height - 1) / f.Rake : 0;
            Build.Put(c, f.X + f.Width / 2 - shift, f.Y0 + f.Height - 1, Mat.Smoke);
        }
    }

    /// <summary>Wire stays from each mast head to the nearest end of the ship, and between masts.</summary>
    public static void Rigging(ShipCanvas c, SteamerSpec s)
    {
        int bowX = Enumerable.Range(0, c.Width).Last(x => c.TopOf(x) >= 0);
        int sternX = Enumerable.Range(0, c.Width).First(x => c.TopOf(x) >= 0);
        foreach (var m in s.Masts)
        {
            bool forward = m.X > c.Width / 2;
            int end = forward ? bowX - 1 : sternX + 1;
            c.Rope(m.X, m.Y1 - 1, end, c.TopOf(end), Mat.Wire);
        }
        for (int i = 1; i < s.Masts.Length; i++)
        {
            c.Rope(s.Masts[i - 1].X, s.Masts[i - 1].Y1 - 2, s.Masts[i].X, s.Masts[i].Y1 - 2, Mat.Wire);
        }
    }
}
