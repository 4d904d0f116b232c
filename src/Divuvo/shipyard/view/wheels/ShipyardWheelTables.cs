using System.Globalization;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Part = Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.Part;

namespace Divuvo.Shipyard.View.Wheels;

/// <summary>What the wheels offer: the options of each hull end, the sizes of each kind of drawn part and how they
/// are read and written, the part sections, and the paints.</summary>
public static class ShipyardWheelTables
{
    public static readonly string[] Ends = ["stern", "mid", "bow"];
    public static readonly string[] BowTabs = ["shape"];
    public static readonly string[] SternTabs = ["shape", "motor"];
    public static readonly string[] MidTabs = ["mat", "bulk"];
    public static readonly string[] MotorKeys = ["0", "1", "2"];
    public static readonly string[] BulkKeys = [.. ShipyardDrawn.Bulks.Select(b => b.ToString(CultureInfo.InvariantCulture))];
    public const int PaintCount = 10;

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
        string name = tabs[Math.Clamp(tab, 0, tabs.Length - 1)];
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
            case "motor": c.Motor = int.Parse(v, CultureInfo.InvariantCulture); break;
            case "bulk": c.Bulk = int.Parse(v, CultureInfo.InvariantCulture); break;
        }

        return c;
    }

    public static bool Deckhouse(Part? p) => p is { Kind: "tier" or "dome" or "steps" };

    private static readonly ShipyardWheelSize MatSize = new("mat", "shipyard_v2_tab_mat", 1, 5, 1, 22, 0, true, [1, 2, 3, 4, 5]);
    private static readonly ShipyardWheelSize LookSize =
        new("look", "shipyard_v2_size_style", 0, ShipyardDrawn.LookOrder.Length - 1, 1, 22, 0, true, [.. Enumerable.Range(0, ShipyardDrawn.LookOrder.Length).Select(i => (float)i)]);

    private static readonly ShipyardWheelSize[] TierSizes =
        [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 3, 90, 0.5f, 1.8f, 10), ShipyardWheelSize.Discr("decks", "shipyard_v2_size_floors", 1, 4)];
    private static readonly ShipyardWheelSize[] DomeSizes =
        [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 8, 90, 0.5f, 1.8f, 10), ShipyardWheelSize.Discr("decks", "shipyard_v2_size_floors", 1, 4)];
    private static readonly ShipyardWheelSize[] BridgeSizes =
        [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 4, 20, 0.5f, 6, 2), ShipyardWheelSize.Discr("decks", "shipyard_v2_size_floors", 1, 2)];
    private static readonly ShipyardWheelSize[] StepsSizes =
        [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 8, 60, 0.5f, 1.8f, 10), ShipyardWheelSize.Discr("decks", "shipyard_v2_size_steps", 2, 4)];
    private static readonly ShipyardWheelSize[] FunnelSizes =
        [ShipyardWheelSize.Sz("h", "shipyard_v2_size_height", 3, 20, 0.25f, 6, 2), ShipyardWheelSize.Sz("rake", "shipyard_v2_size_rake", 0, 15, 1, 5, 5)];
    private static readonly ShipyardWheelSize[] RadarSizes = [ShipyardWheelSize.Sz("h", "shipyard_v2_size_height", 4, 16, 0.5f, 5, 2)];
    private static readonly ShipyardWheelSize[] BoatSizes = [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 4, 12, 0.5f, 8, 2)];
    private static readonly ShipyardWheelSize[] MastSizes = [ShipyardWheelSize.Sz("h", "shipyard_v2_size_height", 5, 24, 0.5f, 4, 5)];
    private static readonly ShipyardWheelSize[] VentSizes = [ShipyardWheelSize.Sz("h", "shipyard_v2_size_height", 1, 3.5f, 0.1f, 30, 0.5f)];
    private static readonly ShipyardWheelSize[] BannerSizes = [ShipyardWheelSize.Sz("len", "shipyard_v2_size_length", 6, 24, 0.5f, 4, 2)];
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
        var sizes = new List<ShipyardWheelSize>();
        if (p is null)
        {
            return sizes;
        }

        sizes.AddRange(ShapeSizesOf(p));
        sizes.Add(MatSize);
        if (Deckhouse(p))
        {
            sizes.Add(LookSize);
        }

        return sizes;
    }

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

    public static void SetSize(Part p, string key, float v)
    {
        switch (key)
        {
            case "len": p.Len = v; break;
            case "h": p.Hgt = v; break;
            case "rake": p.Rake = v; break;
            case "decks": p.Decks = (int)MathF.Round(v, MidpointRounding.ToEven); break;
            case "guns": p.Guns = (int)MathF.Round(v, MidpointRounding.ToEven); break;
            case "face": p.Face = v < 0 ? -1 : 1; break;
            case "look":
                p.Look = ShipyardDrawn.LookOrder[Math.Clamp((int)MathF.Round(v, MidpointRounding.ToEven), 0, ShipyardDrawn.LookOrder.Length - 1)];
                break;
        }
    }

    /// <summary>A placed part's material value 1..5 (steel first); anything else reads as steel.</summary>
    public static int PartMat(ShipyardPlaced? p) => p is { Mat: >= ShipyardMat.Steel and <= ShipyardMat.Balsa } ? (int)p.Mat : 1;

    private static Part D(string kind, Action<Part>? set = null)
    {
        var p = new Part { Kind = kind };
        set?.Invoke(p);
        return p;
    }

    /// <summary>The part sections and their drawn items, in wheel order. Picture parts join a section when their art
    /// is in the game; until then a section shows only what can be placed.</summary>
    public static readonly (string Name, ShipyardWheelItem[] Items)[] Sections =
    [
        ("houses",
        [
            ShipyardWheelItem.It("tier", D("tier", p => { p.Front = "square"; p.Back = "square"; p.Len = 20; p.Decks = 1; })),
            ShipyardWheelItem.It("tier_round", D("tier", p => { p.Front = "round"; p.Back = "square"; p.Len = 20; p.Decks = 1; p.Look = "deco"; })),
            ShipyardWheelItem.It("tier_two", D("tier", p => { p.Front = "round"; p.Back = "round"; p.Len = 24; p.Decks = 2; p.Look = "cruise"; })),
            ShipyardWheelItem.It("bridge", D("tier", p => { p.Front = "bridge"; p.Back = "square"; p.Len = 7; p.Decks = 1; p.Bridge = true; p.Wing = 1.4f; p.Look = "bridge"; })),
            ShipyardWheelItem.It("tier_slope", D("tier", p => { p.Front = "slope"; p.Back = "slope"; p.Len = 16; p.Decks = 1; p.Look = "yacht"; })),
            ShipyardWheelItem.It("steps", D("steps", p => { p.Len = 18; p.Decks = 3; p.Look = "navy"; })),
            ShipyardWheelItem.It("hut", D("tier", p => { p.Front = "square"; p.Back = "square"; p.Len = 5; p.Decks = 1; p.Look = "wood"; })),
            ShipyardWheelItem.It("terrace", D("tier", p => { p.Front = "square"; p.Back = "round"; p.Len = 14; p.Decks = 1; p.Look = "awning"; })),
            ShipyardWheelItem.It("dome", D("dome", p => { p.Front = "round"; p.Back = "round"; p.Len = 12; p.Decks = 1; })),
        ]),
        ("funnels",
        [
            ShipyardWheelItem.It("funnel", D("funnel", p => { p.Color = "buff"; p.W = 6; p.Hgt = 9; p.Rake = 6; })),
            ShipyardWheelItem.It("funnel_thin", D("funnel", p => { p.Color = "buff"; p.W = 3.6f; p.Hgt = 11; p.Rake = 6; })),
            ShipyardWheelItem.It("funnel_wide", D("funnel", p => { p.Color = "buff"; p.W = 8; p.Hgt = 7; p.Rake = 4; })),
            ShipyardWheelItem.It("funnel_red", D("funnel", p => { p.Color = "red"; p.W = 6; p.Hgt = 9; p.Rake = 6; })),
            ShipyardWheelItem.It("funnel_white", D("funnel", p => { p.Color = "white"; p.W = 6; p.Hgt = 9; p.Rake = 6; })),
            ShipyardWheelItem.It("funnel_steam", D("funnel", p => { p.Color = "black"; p.W = 3; p.Hgt = 13; p.Rake = 0; })),
        ]),
        ("boats",
        [
            ShipyardWheelItem.It("boat", D("boat", p => p.Len = 7)),
            ShipyardWheelItem.It("boat_big", D("boat", p => p.Len = 10)),
            ShipyardWheelItem.It("launch", D("boat", p => { p.Len = 5; p.Cover = "white"; })),
        ]),
        ("masts",
        [
            ShipyardWheelItem.It("mast_flag", D("mast", p => { p.Hgt = 13; p.Flag = true; })),
            ShipyardWheelItem.It("flag_us", D("mast", p => { p.Hgt = 10; p.Flag = true; p.FlagUs = true; })),
            ShipyardWheelItem.It("mast", D("mast", p => p.Hgt = 11)),
            ShipyardWheelItem.It("mast_tall", D("mast", p => { p.Hgt = 18; p.Flag = true; })),
            ShipyardWheelItem.It("radar", D("radar", p => p.Hgt = 9)),
        ]),
        ("guns",
        [
            ShipyardWheelItem.It("turret3", D("turret", p => { p.W = 9.5f; p.Th = 3.3f; p.Barrel = 10; p.Guns = 3; p.Face = 1; })),
            ShipyardWheelItem.It("turret2", D("turret", p => { p.W = 8; p.Th = 3; p.Barrel = 9; p.Guns = 2; p.Face = 1; })),
            ShipyardWheelItem.It("gun", D("turret", p => { p.W = 5; p.Th = 2.2f; p.Barrel = 6; p.Guns = 1; p.Face = 1; })),
        ]),
        ("small",
        [
            ShipyardWheelItem.It("vent", D("vent", p => p.Hgt = 1.8f)),
            ShipyardWheelItem.It("banner", D("banner", p => p.Len = 12)),
            ShipyardWheelItem.It("vent_tall", D("vent", p => p.Hgt = 2.8f)),
            ShipyardWheelItem.It("light", D("light")),
        ]),
    ];

    /// <summary>The stored form of paint entry i: 0 for "as it was", else the colour with 0x01 in the top byte.</summary>
    public static uint PaintOf(int i) => i <= 0 || i > ShipyardWork.Paints.Length ? 0 : ShipyardWork.Paints[i - 1] | 0x01000000u;

    /// <summary>The paint entry a stored paint shows: the last entry of that colour, else "as it was".</summary>
    public static int PaintEntryOf(uint paint)
    {
        int cur = 0;
        for (int i = 1; i <= ShipyardWork.Paints.Length; i++)
        {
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

    private static readonly Dictionary<(string, int, bool), string> s_lens = [];

    private static string Len(string unit, int n, bool tenths)
    {
        lock (s_lens)
        {
            if (s_lens.TryGetValue((unit, n, tenths), out string? text))
            {
                return text;
            }

            if (s_lens.Count > 4000)
            {
                s_lens.Clear();
            }

            string num = tenths ? (n / 10.0).ToString("0.#", CultureInfo.InvariantCulture) : n.ToString(CultureInfo.InvariantCulture);
            return s_lens[(unit, n, tenths)] = num + " " + unit;
        }
    }
}
