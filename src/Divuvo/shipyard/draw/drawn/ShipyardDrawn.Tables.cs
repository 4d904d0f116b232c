/*
 * Holds the fixed data for hull types, deckhouse looks, funnels and part colours, and turns it
 * into looks ready to paint with. The Type and House factories fill the tables from positional
 * arguments, House converting hex strings to colours on the way. One LookOf builds a new hull look
 * per call, layering the player's colours over a scheme chosen by material; the other returns a
 * shared house look by key. BannerWordSource is the one field here that can be reassigned, and
 * BannerWord calls it afresh each time.
 */
using Divuvo.Localisation;

namespace Divuvo.Shipyard.Draw.Drawn;

// The static tables every drawn hull and part is built from. Built once, read-only afterwards.
public static partial class ShipyardDrawn
{
    /// <summary>
    /// The arguments follow the order of the Type factory below. The colours, band height and
    /// planks of a row apply only while the hull keeps that row's material; ports, anchor and
    /// fenders apply in any material. A null band or line means the hull has none.
    /// </summary>
    public static readonly HullType[] Types =
    [
        Type("liner", 100, 14, 0.34f, "raked", "counter", "steel", 2.5f, 1, 3, 6, 1, "liner", "shipyard.hull.liner",
            "#1d2129", "#b3343c", "#efe7d2", 1.4f, "#e0b54a", "#f1ece0", "round", true, false, false),
        Type("warship", 100, 11, 0.38f, "clipper", "transom", "steel", 2, 0.3f, 2, 10, 1, "warship", "ship_class_battleship",
            "#7d8a97", "#6e2a31", null, 0, "#5d6873", "#22262c", null, true, false, false),
        Type("cargo", 95, 12, 0.45f, "bulb", "transom", "steel", 1.4f, 0.6f, 1, 6, 1, "cargo", "shipyard.hull.barge",
            "#2c5878", "#b3343c", "#f1ece0", 0.5f, null, "#22262c", null, true, false, false),
        Type("tug", 30, 6.5f, 0.45f, "plumb", "cruiser", "steel", 2.2f, 0.4f, 1, 3, 0.25f, "tug", "shipyard.hull.tug",
            "#1d2129", "#b3343c", "#c9383a", 0.8f, null, "#f1ece0", null, false, true, false),
        Type("yacht", 45, 6, 0.32f, "clipper", "transom", "steel", 1.2f, 0.2f, 2, 3, 0.3f, "yacht", "shipyard.hull.boat",
            "#f4f6f8", "#1f3b66", null, 0, "#1f3b66", "#1f3b66", "long", false, false, false),
        Type("sail", 50, 8, 0.42f, "clipper", "counter", "wood", 2, 2.4f, 0, 0, 0.3f, "sail", "shipyard.hull.sail",
            "#8a5a32", "#b8733a", "#2a1d14", 0.7f, "#e0b54a", "#f1ece0", null, false, false, true),
        Type("barge", 60, 5, 0.55f, "scow", "scow", "steel", 0, 0, 0, 0, 0.25f, "barge", "shipyard.hull.barge",
            "#7a4a33", "#24282e", "#e0b54a", 0.5f, null, "#24282e", null, false, false, false),
    ];

    /// <summary>
    /// Many neighbouring parameters share a type, so two swapped arguments still compile; check a
    /// new row against this list. The colours stay as hex strings here, and LookOf converts them
    /// when it builds a look.
    /// </summary>
    private static HullType Type(string key, float len, float d, float draft, string bow, string stern, string mat, float sf, float sa,
        int props, int bulk, float wake, string family, string nameKey, string? top, string? bottom, string? band, float bandH,
        string? line, string? boot, string? ports, bool anchor, bool fenders, bool planks) => new()
    {
        Key = key, Len = len, D = d, Draft = draft, Bow = bow, Stern = stern, Mat = mat, SF = sf, SA = sa, Props = props,
        Bulk = bulk, Wake = wake, Family = family, NameKey = nameKey, Top = top, Bottom = bottom, Band = band, BandH = bandH,
        Line = line, Boot = boot, Ports = ports, Anchor = anchor, Fenders = fenders, Planks = planks,
    };

    /// <summary>
    /// The bow names used in Types all appear here; "ice" is offered without being the default of a
    /// type.
    /// </summary>
    public static readonly string[] Bows = ["plumb", "raked", "clipper", "bulb", "ice", "scow"];
    /// <summary>
    /// Each of these four sterns is the default of at least one entry in Types.
    /// </summary>
    public static readonly string[] Sterns = ["transom", "counter", "cruiser", "scow"];
    public static readonly float[] Heights = [0.8f, 1f, 1.25f];
    /// <summary>
    /// LookOf has a colour scheme of its own for wood, glass, rubber and balsa. Another name, steel
    /// included, gets its default scheme unless it is the type's own material, so a new material
    /// needs a case there.
    /// </summary>
    public static readonly string[] Mats = ["steel", "wood", "glass", "rubber", "balsa"];
    /// <summary>
    /// The bulk values in Types (0, 3, 6 and 10) are all in this list.
    /// </summary>
    public static readonly int[] Bulks = [0, 3, 6, 10];

    /// <summary>
    /// The fallback for empty and unknown keys. It isn't in HouseLooks, so code that walks that
    /// table won't meet it.
    /// </summary>
    public static readonly HouseLook Classic = House("#faf6ea", "#e2d8c0", "#cec2a8", "#fffdf6", "#a09278", "#243a5e", "#6284b0", "#cec4ac", "#fffdf6", "#faf6ea",
        "rect", true, true, "", null, null);

    /// <summary>
    /// Keys are compared exactly, case included. The last two arguments are the colours for the
    /// named extra; null becomes transparent.
    /// </summary>
    public static readonly Dictionary<string, HouseLook> HouseLooks = new(StringComparer.Ordinal)
    {
        ["deco"] = House("#fdfdfb", "#e3e7eb", "#d2d8de", "#ffffff", "#98a2ad", "#1f3550", "#5d7fa6", "#d2d8de", "#ffffff", "#fdfdfb", "ports", false, false, "stripes", "#1f3b66", "#c8283a"),
        ["bridge"] = House("#f2f4f6", "#d6dce2", "#c4cbd3", "#2b3038", "#14171c", "#0f1a26", "#3f5d80", "#c4cbd3", "#f2f4f6", "#3a414b", "band", false, true, "redband", "#c9383a", null),
        ["cruise"] = House("#ffffff", "#e8ecf0", "#d3d9e0", "#ffffff", "#98a4b0", "#24476e", "#7aa8d8", "#d3d9e0", "#ffffff", "#ffffff", "balcony", true, true, "blueline", "#2f6db5", null),
        ["yacht"] = House("#ffffff", "#e4e8ec", "#cfd5db", "#ffffff", "#a2acb7", "#111922", "#4a5d74", "#cfd5db", "#ffffff", "#ffffff", "swoosh", false, false, "", null, null),
        ["navy"] = House("#a9b2bb", "#89939e", "#7a848f", "#bcc4cc", "#6b7580", "#1b2633", "#4b6078", "#8d97a1", "#bcc4cc", "#a9b2bb", "ports", true, true, "", null, null),
        ["wood"] = House("#bf8a55", "#94603a", "#7c4e2c", "#4a3324", "#2c1e14", "#243a5e", "#6284b0", "#5e3c22", "#4a3324", "#bf8a55", "hut", false, true, "planks", "#7a4c2a", null),
        ["awning"] = House("#fff7ea", "#eadcc6", "#d9cab1", "#fffdf6", "#a09278", "#243a5e", "#6a90bf", "#d9cab1", "#fffdf6", "#fff7ea", "panes", false, true, "awning", "#d63030", "#fbfbf8"),
        ["tug"] = House("#ffffff", "#e6e6e3", "#d4d4d0", "#26282c", "#111214", "#1f3550", "#5d7fa6", "#d4d4d0", "#ffffff", "#ffffff", "rect", true, true, "redband", "#c9383a", null),
    };

    /// <summary>
    /// The empty first entry stands for Classic, and the rest are the keys of HouseLooks. A new
    /// look has to be entered in both places: a key found only here would show as Classic without
    /// an error.
    /// </summary>
    public static readonly string[] LookOrder = ["", "deco", "bridge", "cruise", "yacht", "navy", "wood", "awning", "tug"];

    /// <summary>
    /// Converts the hex strings once, when the table is built, so that drawing code reads finished
    /// colours. The two extra colours may be null and then become transparent without going through
    /// C.
    /// </summary>
    private static HouseLook House(string wallTop, string wallBot, string shade, string cap, string capLine, string win, string winHi, string door,
        string rail, string pillar, string windows, bool rails, bool doors, string extra, string? extraA, string? extraB) => new()
    {
        WallTop = C(wallTop), WallBot = C(wallBot), Shade = C(shade), Cap = C(cap), CapLine = C(capLine), Win = C(win), WinHi = C(winHi),
        Door = C(door), Rail = C(rail), Pillar = C(pillar), Windows = windows, Rails = rails, Doors = doors, Extra = extra,
        ExtraA = extraA == null ? ShipyardRgba.Transparent : C(extraA), ExtraB = extraB == null ? ShipyardRgba.Transparent : C(extraB),
    };

    // The part palette.
    public static readonly ShipyardRgba OutCol = C("#1e1c22");
    public static readonly ShipyardRgba InnerCol = C("#847660");
    public static readonly ShipyardRgba Cap = C("#fffdf6");
    public static readonly ShipyardRgba CapLine = C("#a09278");
    public static readonly ShipyardRgba WinHi = C("#6284b0");
    public static readonly ShipyardRgba BoatCol = C("#f8f6f0");
    public static readonly ShipyardRgba BoatShade = C("#d6d2c8");
    public static readonly ShipyardRgba Davit = C("#f2ecdc");
    public static readonly ShipyardRgba MastCol = C("#bc7636");
    public static readonly ShipyardRgba MastDark = C("#8e5222");
    public static readonly ShipyardRgba MastHi = C("#e2a45c");
    public static readonly ShipyardRgba FlagA = C("#e23232");
    public static readonly ShipyardRgba FlagB = C("#fcfcfc");
    public static readonly ShipyardRgba VentCol = C("#f2ead6");
    public static readonly ShipyardRgba VentDark = C("#cec4ac");
    public static readonly ShipyardRgba VentMouth = C("#2c282c");
    public static readonly ShipyardRgba SteelCol = C("#969ea8");
    public static readonly ShipyardRgba SteelTop = C("#b0b8c2");
    public static readonly ShipyardRgba SteelDark = C("#707884");
    public static readonly ShipyardRgba GunDark = C("#5c6470");
    public static readonly ShipyardRgba Collar = C("#96989e");
    /// <summary>
    /// The same colour as OutCol at 80% opacity: 30/255, 28/255 and 34/255 are #1e1c22. Change both
    /// together if they are to keep matching.
    /// </summary>
    public static readonly ShipyardRgba Ink = new(0.11764706f, 0.10980392f, 0.13333334f, 0.8f);

    /// <summary>A funnel's colours: body, shade, highlight, top band, top-band stripe and whether it has a red band.</summary>
    public sealed record FunnelColours(ShipyardRgba Body, ShipyardRgba Shade, ShipyardRgba Highlight, ShipyardRgba TopBand, ShipyardRgba Stripe, bool Red);

    /// <summary>
    /// Keys are compared exactly; "buff" is also the default Color of a Part, so removing it would
    /// leave default parts without an entry. Only the white funnel sets Red.
    /// </summary>
    public static readonly Dictionary<string, FunnelColours> Funnels = new(StringComparer.Ordinal)
    {
        ["buff"] = new(C("#f4b42e"), C("#cc8a16"), C("#ffd870"), C("#24262e"), C("#464a56"), false),
        ["red"] = new(C("#d23a30"), C("#9e2620"), C("#f2826e"), C("#24262e"), C("#464a56"), false),
        ["black"] = new(C("#2c2e36"), C("#16181c"), C("#5a5e68"), C("#16181c"), C("#3a3e48"), false),
        ["white"] = new(C("#f2f2ee"), C("#c8c8c2"), C("#ffffff"), C("#24262e"), C("#464a56"), true),
    };

    /// <summary>Source of the word painted on banners, upper-cased in the current language. Null counts as empty.
    /// Asked each time a banner is drawn or looked up, so a new language gives new banner pictures.</summary>
    public static Func<string?> BannerWordSource = () => ReferenceUiText.Upper(ReferenceUiText.T("shipyard_v2_banner_word"));

    /// <summary>
    /// Turns a null from the source into an empty string, so callers needn't check for it.
    /// </summary>
    public static string BannerWord() => BannerWordSource() ?? "";

    public static ShipyardRgba C(string? hex, float a = 1) => ShipyardCanvas.Hex(hex, a);

    /// <summary>
    /// Reads the number as 0xRRGGBB and ignores the top byte; opacity comes only from the second
    /// argument. 0xB3343C gives about 0.70, 0.20 and 0.24.
    /// </summary>
    public static ShipyardRgba Rgb(uint v, float a = 1) => new(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, a);

    /// <summary>A length in the drawings' design pixels (16.24 per metre) as canvas pixels (16 per metre).</summary>
    public static float Px(float protoPx) => protoPx * 16f / 16.24f;

    /// <summary>The hull look of a geometry: the type's scheme in its own material, else the material's, then the player's colours.</summary>
    public static Look LookOf(Geo g)
    {
        var t = g.T;
        // These three belong to the type, not the material: a wooden tug still has its fenders.
        var look = new Look { Ports = t.Ports, Anchor = t.Anchor, Fenders = t.Fenders };
        bool glass = false;
        // The type's own scheme fits only its own material. A steel liner is painted from its row
        // in Types, a wooden one from the wood case below.
        if (g.Mat == t.Mat)
        {
            look.Top = C(t.Top);
            look.Bottom = C(t.Bottom);
            look.Boot = C(t.Boot);
            look.Planks = t.Planks;
            look.BandH = t.BandH;
            // The null test decides whether there is a band, not the height, so a row with a
            // height but no colour has none. Band then keeps its default value, and readers must
            // check HasBand first.
            look.HasBand = t.Band != null;
            if (look.HasBand)
            {
                look.Band = C(t.Band);
            }

            look.HasLine = t.Line != null;
            if (look.HasLine)
            {
                look.Line = C(t.Line);
            }
        }
        else
        {
            // Every scheme in the switch sets a band colour and height, so a hull type without a
            // band gains one when its material changes, such as a yacht built of wood.
            look.HasBand = true;
            switch (g.Mat)
            {
                case "wood":
                    (look.Top, look.Bottom, look.Band, look.Line, look.Boot) = (C("#8a5a32"), C("#b8733a"), C("#2a1d14"), C("#e0b54a"), C("#f1ece0"));
                    // Colours, band height and planks equal those of the sail row in Types, so a
                    // wooden liner is painted like a wooden sail hull. Change both to keep them
                    // alike.
                    look.BandH = 0.7f;
                    look.HasLine = true;
                    look.Planks = true;
                    break;
                case "glass":
                    // The alpha values below 1 make the hull see-through.
                    look.Top = new ShipyardRgba(160 / 255f, 225 / 255f, 1, 0.34f);
                    look.Bottom = new ShipyardRgba(110 / 255f, 190 / 255f, 235 / 255f, 0.5f);
                    look.Band = new ShipyardRgba(235 / 255f, 252 / 255f, 1, 0.8f);
                    look.Line = ShipyardRgba.White;
                    look.Boot = new ShipyardRgba(1, 1, 1, 0.7f);
                    look.BandH = 0.5f;
                    look.HasLine = true;
                    // The local flag makes the player's colours translucent further down;
                    // look.Glass also makes NameInk choose its ink for glass.
                    look.Glass = glass = true;
                    break;
                case "rubber":
                    (look.Top, look.Bottom, look.Band, look.Boot) = (C("#e4572e"), C("#262a31"), C("#ffd23f"), C("#ffd23f"));
                    // HasLine isn't set for rubber, so Line keeps its default value and mustn't be
                    // painted.
                    look.BandH = 0.8f;
                    break;
                case "balsa":
                    (look.Top, look.Bottom, look.Band, look.Boot) = (C("#ead6a6"), C("#d6b97f"), C("#b8915a"), C("#f8eed6"));
                    look.BandH = 0.5f;
                    // Grain is set only here, and Planks stays off.
                    look.Grain = true;
                    break;
                // Reached by steel on a type made of something else, such as a steel sail hull,
                // and by material names without a case.
                default:
                    (look.Top, look.Bottom, look.Band, look.Boot) = (C("#5d6873"), C("#6e2a31"), C("#8a96a3"), C("#22262c"));
                    look.BandH = 0.5f;
                    break;
            }
        }
        // Zero means that no colour was chosen and keeps the scheme's. The player's colours come
        // last so that they override both kinds of scheme. On glass they get a fixed alpha,
        // slightly stronger than the scheme's: 0.45 instead of 0.34 here, 0.55 instead of 0.5 for
        // the bottom.
        if (g.Top != 0)
        {
            look.Top = Rgb(g.Top, glass ? 0.45f : 1);
        }

        if (g.Bottom != 0)
        {
            look.Bottom = Rgb(g.Bottom, glass ? 0.55f : 1);
        }

        // A chosen band colour is ignored on a hull without a band; it doesn't switch one on,
        // since no band height would be set for it.
        if (g.Band != 0 && look.HasBand)
        {
            look.Band = Rgb(g.Band, glass ? 0.8f : 1);
        }

        return look;
    }

    /// <summary>The house look of a key; unknown and empty keys give <see cref="Classic"/>.</summary>
    public static HouseLook LookOf(string? key) =>
        !string.IsNullOrEmpty(key) && HouseLooks.TryGetValue(key, out var l) ? l : Classic;
}
