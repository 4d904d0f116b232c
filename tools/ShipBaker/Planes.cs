using Divuvo.Shipyard;

namespace ShipBaker;

/// <summary>The aircraft of plane mode, drawn as side views on the 58 × 20 grid: a fuselage of alloy round a cabin,
/// the wing seen edge on with its panels under the centre of mass, a tail whose tailplane the elevator turns, and the
/// engines on one throttle pushing through their propellers or nozzles. <see cref="Generate"/> writes each design's
/// source files under content/planes; the baker reads only those files.</summary>
public static class Planes
{
    public const int Width = 58, Height = 20;

    /// <summary>Electrical keys of the aircraft parts (rows of the committed electrical table).</summary>
    public const uint Throttle = 0x3070E0, Elevator = 0x3090F0, Nozzle = 0x607080, Propeller = 0x806040;

    /// <summary>The hangar's order.</summary>
    public static readonly string[] HangarOrder = ["airliner", "p51", "f4u", "p40", "f5", "a4", "f14"];

    /// <summary>One aircraft: its look, and the keys of its own wing, tail and engine rows.</summary>
    public sealed record Spec(string Id, string Name, int Year, float CellSize, uint Wing, uint Tail, uint Motor, bool Jet,
        int Nose, int Tail0, int Bottom, int Top, int WingSpan, int FinTop, string Hull, string Trim, string Lettering);

    public static IEnumerable<Spec> All()
    {
        yield return new("airliner", "Airliner", 1988, 0.7f, 0xC0D0E0, 0xC0D0E1, 0xC0D0E2, true, 55, 4, 3, 9, 12, 18, "#F2F4F6", "#1F4E8C", "#1F4E8C");
        yield return new("p51", "p51", 1944, 0.2f, 0xC1D0E0, 0xC1D0E1, 0xC1D0E2, false, 50, 6, 6, 12, 10, 16, "#B8C2CC", "#2A2A2A", "#2A2A2A");
        yield return new("f4u", "f4u", 1944, 0.2f, 0xC2D0E0, 0xC2D0E1, 0xC2D0E2, false, 50, 6, 6, 12, 11, 16, "#1E3A6E", "#F2F2F2", "#F2F2F2");
        yield return new("p40", "p40", 1942, 0.2f, 0xC3D0E0, 0xC3D0E1, 0xC3D0E2, false, 50, 6, 6, 12, 10, 15, "#6B7048", "#C83C28", "#F2F2F2");
        yield return new("f5", "f5", 1972, 0.28f, 0xC4D0E0, 0xC4D0E1, 0xC4D0E2, true, 54, 5, 6, 11, 10, 16, "#8C969E", "#3A4650", "#1C1C1C");
        yield return new("a4", "a4", 1968, 0.25f, 0xC5D0E0, 0xC5D0E1, 0xC5D0E2, true, 53, 5, 6, 11, 10, 17, "#C8CCD0", "#3A4650", "#1C1C1C");
        yield return new("f14", "f14", 1980, 0.33f, 0xC6D0E0, 0xC6D0E1, 0xC6D0E2, true, 54, 4, 5, 11, 13, 17, "#A8B0B8", "#5A6672", "#1C1C1C");
    }

    /// <summary>Writes every aircraft's source files into the folder.</summary>
    public static void Generate(string planesFolder, MaterialBook book)
    {
        foreach (Spec spec in All())
        {
            (DesignMeta meta, ShipCanvas canvas) = Draw(spec, book);
            string folder = Path.Combine(planesFolder, spec.Id);
            if (Directory.Exists(folder)) { Directory.Delete(folder, recursive: true); }
            SourceDesign.Save(folder, meta, canvas);
        }
    }

    /// <summary>Every aircraft but the airliner is a fighter: a slim body tapering from the engine and cockpit to
    /// a long tail, under a bubble canopy.</summary>
    public static bool Fighter(Spec s) => s.Id != "airliner";

    /// <summary>The Skyhawk, the hangar's attack aircraft, flies with a bomb under it.</summary>
    public static bool CarriesStores(Spec s) => s.Id == "a4";

    /// <summary>Where the tail cone begins: the airliner's tube runs to ten cells from its tail, a fighter tapers over
    /// the aft two fifths of its length.</summary>
    private static int Sweep(Spec s) => Fighter(s) ? s.Tail0 + (s.Nose - s.Tail0) * 2 / 5 : s.Tail0 + 10;

    /// <summary>Where the tail cone begins, in cells.</summary>
    public static int SweepAt(Spec s) => Sweep(s);

    /// <summary>The fuselage's underside and top at a column, in cells (fractional columns give the smooth line the
    /// cells step along).</summary>
    public static float BottomAt(Spec s, float x) => (float)Bottom(s, x);

    public static float TopAt(Spec s, float x) => (float)Top(s, x);

    private static double Bottom(Spec s, double x)
    {
        // The tail cone sweeps up to the fin; the nose rounds off, to a point on a jet.
        double b = s.Bottom;
        int sweep = Sweep(s);
        if (x < sweep) { b += (sweep - x) * (s.Top - s.Bottom - 2) / (double)(sweep - s.Tail0); }
        if (x > s.Nose - 4) { double d = x - (s.Nose - 4); b += d * d * (Fighter(s) && s.Jet ? 0.3 : 0.22); }
        return b;
    }

    private static double Top(Spec s, double x)
    {
        double t = s.Top;
        if (x > s.Nose - 4) { double d = x - (s.Nose - 4); t -= d * d * (Fighter(s) && s.Jet ? 0.3 : 0.18); }
        return t;
    }

    /// <summary>The canopy's first and last column: behind a propeller fighter's long engine, nearer a jet's nose.</summary>
    public static (int From, int To) Canopy(Spec s) => s.Jet ? (s.Nose - 14, s.Nose - 8) : (s.Nose - 18, s.Nose - 12);

    private static bool InFuselage(Spec s, int x, int y) => x >= s.Tail0 && x <= s.Nose && y >= Bottom(s, x) && y <= Top(s, x);

    public static (DesignMeta, ShipCanvas) Draw(Spec s, MaterialBook book)
    {
        var c = new ShipCanvas(Width, Height);
        c.Region((x, y) => InFuselage(s, x, y), Mat.Aluminium, Mat.Cabin);
        // Frames keep the cabin's round: alloy rings every six cells (a fighter's every eight), and a cabin floor.
        for (int x = s.Tail0 + 8; x < s.Nose - 4; x += Fighter(s) ? 8 : 6)
        {
            for (int y = s.Bottom; y <= s.Top; y++) { if (c.Get(x, y) == Mat.Cabin) { c.Set(x, y, Mat.Aluminium); } }
        }

        for (int x = s.Tail0 + 6; x < s.Nose - 3; x++) { if (c.Get(x, s.Bottom + 1) == Mat.Cabin) { c.Set(x, s.Bottom + 1, Mat.Aluminium); } }
        // Windows along the cabin, the cockpit's at the nose.
        if (s.Id == "airliner")
        {
            for (int x = s.Tail0 + 10; x < s.Nose - 6; x += 2) { c.Set(x, s.Top - 2, Mat.Window); }
        }

        if (Fighter(s))
        {
            // The bubble canopy on the spine: glass in an alloy frame, two cells high.
            (int c0, int c1) = Canopy(s);
            for (int x = c0; x <= c1; x++) { c.Set(x, s.Top + 1, x == c0 || x == c1 ? Mat.Aluminium : Mat.Window); }
            for (int x = c0 + 2; x <= c1 - 1; x++) { c.Set(x, s.Top + 2, Mat.Window); }
        }
        else
        {
            c.Set(s.Nose - 3, s.Top - 1, Mat.Window);
            c.Set(s.Nose - 2, s.Top - 2, Mat.Window);
        }
        // The fin, swept back, and the tailplane at the tail cone.
        for (int y = s.Top + 1; y <= s.FinTop; y++)
        {
            int rise = y - s.Top;
            int x0 = s.Tail0 + rise / 2, x1 = s.Tail0 + 8 - rise * 2 / 3;
            for (int x = x0; x <= Math.Max(x0, x1); x++) { c.Set(x, y, Mat.Aluminium); }
        }

        int tailRow = s.Top - 1;
        for (int x = s.Tail0 - 3; x <= s.Tail0 + 3; x++) { c.Set(x, tailRow, Mat.Aluminium); }
        // The centre of mass without wing and engine: the wing and the engine go under it so neither moves it far.
        int mid = (int)Math.Round(CentreX(c, book));
        int wing0 = mid - s.WingSpan / 2, wing1 = wing0 + s.WingSpan - 1;
        for (int x = wing0 - 1; x <= wing1 + 1; x++) { c.Set(x, s.Bottom - 1, Mat.Aluminium); }
        for (int x = wing0; x <= wing1; x++) { c.Element(x, s.Bottom - 1, s.Wing); }
        // Where a fighter's body has tapered up off the wing, a root fairing carries the wing to it.
        for (int x = wing0 - 1; x <= wing1 + 1; x++)
        {
            for (int y = s.Bottom; y < s.Top && !c.Filled(x, y); y++) { c.Set(x, y, Mat.Aluminium); }
        }
        for (int x = s.Tail0 - 3; x <= s.Tail0 + 2; x++) { c.Element(x, tailRow, s.Tail); }
        if (s.Jet && s.Id == "airliner")
        {
            // A pod under the wing: the engine's core, a nozzle at its back.
            for (int x = mid - 4; x <= mid + 3; x++)
            {
                for (int y = s.Bottom - 3; y <= s.Bottom - 2; y++) { c.Set(x, y, Mat.Aluminium); }
            }

            c.Set(mid, s.Bottom - 3, Mat.Engine);
            c.Set(mid - 1, s.Bottom - 3, Mat.Engine);
            c.Element(mid, s.Bottom - 3, s.Motor, 0, 1);
            c.Element(mid - 4, s.Bottom - 2, Nozzle, 0, 1);
        }
        else if (s.Jet)
        {
            // The engine in the fuselage, its nozzle at the tail.
            c.Set(s.Tail0 + 10, s.Bottom + 2, Mat.Engine);
            c.Set(s.Tail0 + 11, s.Bottom + 2, Mat.Engine);
            c.Element(s.Tail0 + 10, s.Bottom + 2, s.Motor, 0, 1);
            c.Element(s.Tail0, (int)Math.Ceiling(Bottom(s, s.Tail0)), Nozzle, 0, 1);
        }
        else
        {
            // The engine in the nose, the propeller at its tip.
            c.Set(s.Nose - 5, s.Bottom + 3, Mat.Engine);
            c.Set(s.Nose - 6, s.Bottom + 3, Mat.Engine);
            c.Element(s.Nose - 5, s.Bottom + 3, s.Motor, 0, 1);
            int tipY = (s.Bottom + s.Top) / 2;
            int tipX = s.Nose;
            while (tipX > 0 && !c.Filled(tipX, tipY)) { tipX--; }
            c.Set(tipX + 1, tipY, Mat.Aluminium);
            c.Element(tipX + 1, tipY, Propeller, 0, 1);
        }

        if (CarriesStores(s))
        {
            // A practice bomb on the centre line under the wing, hung on a strut whose middle row is the pylon:
            // cutting the pylon lets the bomb fall away with the strut's lower row, and the upper row goes with the cut.
            for (int x = mid - 2; x <= mid + 1; x++) { c.Set(x, 1, Mat.Aluminium); }
            for (int x = mid - 1; x <= mid; x++)
            {
                c.Set(x, 2, Mat.Aluminium);
                c.Set(x, 3, Mat.Pylon);
                c.Set(x, 4, Mat.Aluminium);
            }
        }

        c.Element(s.Nose - 6, s.Top - 1, Throttle, (ushort)ShipyardWriter.FlagPrimary, 1);
        c.Element(s.Nose - 7, s.Top - 1, Elevator);
        var meta = new DesignMeta
        {
            Id = "plane-" + s.Id,
            DisplayName = s.Name,
            Year = s.Year,
            Kind = s.Jet ? "jet aircraft" : "propeller fighter",
            Category = "Aircraft",
            CellSize = s.CellSize,
            PixelsPerCell = 16,
            SunkHoldSeconds = 8f,
            OutlineSkirtMetres = 0.1f,
            Look = new DesignLook { Hull = s.Hull, Bottom = s.Hull, Stripe = s.Trim, Lettering = s.Lettering, Name = s.Id == "airliner" ? "OSKAVI AIR" : "" },
        };
        return (meta, c);
    }

    /// <summary>The x of the centre of mass of the drawn cells, in cells.</summary>
    public static double CentreX(ShipCanvas c, MaterialBook book)
    {
        double m = 0, mx = 0;
        for (int y = 0; y < c.Height; y++)
        {
            for (int x = 0; x < c.Width; x++)
            {
                uint key = c.Get(x, y);
                if (key == ShipCanvas.Empty) { continue; }
                double d = book.CellDensity[key];
                m += d;
                mx += d * x;
            }
        }

        return m > 0 ? mx / m : c.Width / 2.0;
    }

    /// <summary>Mass of the drawn aircraft, kg (each cell 1 m deep).</summary>
    public static double Mass(ShipCanvas c, double cellSize, MaterialBook book) =>
        c.Cells.Where(k => k != ShipCanvas.Empty).Sum(k => book.CellDensity[k]) * cellSize * cellSize;
}
