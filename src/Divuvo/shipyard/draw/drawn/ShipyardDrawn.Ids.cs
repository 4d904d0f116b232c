/*
 * Converts hulls and parts to id text and back. HullId and PartId write keys in a fixed order with
 * invariant numbers, so equal values give equal text. ParseHull and ParsePart split an id with
 * Query, read fields through Get, GetF and GetRgb, and replace missing or unreadable values with
 * defaults before clamping numbers to their ranges. An id of the wrong kind gives null. A new
 * field needs both its writer and its parser changed.
 */
using System.Globalization;
using System.Text;

namespace Divuvo.Shipyard.Draw.Drawn;

// Drawn ids: "d:" + "hull" or a part kind + "?" + key=value pairs joined by "&". The id is the
// only stored form of a drawn hull or part and the key of every picture cache, so writing must
// be canonical and parsing must never throw.
public static partial class ShipyardDrawn
{
    public static bool Is(string? id) => id != null && id.StartsWith("d:", StringComparison.Ordinal);

    /// <summary>
    /// The match is exact and case-sensitive, and -1 means unknown. NewHull turns that into the
    /// first type, while ParseHull rejects the id.
    /// </summary>
    public static int TypeIndex(string? key)
    {
        for (int i = 0; i < Types.Length; i++)
        {
            if (string.Equals(Types[i].Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Starts a hull from its type's defaults. A length that is zero, negative or NaN takes the
    /// type's own; no upper limit applies here, since HullId clamps when writing.
    /// </summary>
    public static Hull NewHull(string? type, float len)
    {
        int t = Math.Max(0, TypeIndex(type));
        var ht = Types[t];
        return new Hull
        {
            T = t,
            Len = len > 0 ? len : ht.Len,
            Bow = ht.Bow,
            Stern = ht.Stern,
            Mat = ht.Mat,
            Bulk = ht.Bulk,
            Motor = ht.Props < 1 ? 0 : 2,
        };
    }

    /// <summary>
    /// Limits are applied to the text only and h stays unchanged: a Len of 150 is written as
    /// len=100. Null bow, stern or material is written as the type's value, so the id spells it
    /// out.
    /// </summary>
    public static string HullId(Hull h)
    {
        var t = h.Type;
        var sb = new StringBuilder("d:hull?t=").Append(t.Key);
        sb.Append("&len=").Append(Num(Math.Clamp(h.Len, 20f, 100f)));
        sb.Append("&h=").Append(Math.Clamp(h.H, 0, Heights.Length - 1).ToString(CultureInfo.InvariantCulture));
        sb.Append("&bow=").Append(h.Bow ?? t.Bow);
        sb.Append("&stern=").Append(h.Stern ?? t.Stern);
        sb.Append("&mat=").Append(h.Mat ?? t.Mat);
        sb.Append("&motor=").Append(Math.Clamp(h.Motor, 0, 2).ToString(CultureInfo.InvariantCulture));
        // Parsing caps bulkheads at 20; writing caps them too, so an id reads back as it was written.
        sb.Append("&bulk=").Append(Math.Clamp(h.Bulk, 0, MaxBulk).ToString(CultureInfo.InvariantCulture));
        // Zero means unset and is left out. A chosen black is 0x1000000, not zero, so it is
        // written as 000000.
        if (h.Top != 0)
        {
            sb.Append("&top=").Append(Hex6(h.Top));
        }

        if (h.Bottom != 0)
        {
            sb.Append("&bottom=").Append(Hex6(h.Bottom));
        }

        if (h.Band != 0)
        {
            sb.Append("&band=").Append(Hex6(h.Band));
        }

        return sb.ToString();
    }

    private const int MaxBulk = 20;

    /// <summary>
    /// Drops the "set" bit above the colour: 0x1FF8000 becomes "ff8000". GetRgb puts it back.
    /// </summary>
    private static string Hex6(uint v) => (v & 0xFFFFFF).ToString("x6", CultureInfo.InvariantCulture);

    /// <summary>
    /// Only a wrong prefix or an unknown type gives null; other bad fields fall back one by one.
    /// </summary>
    public static Hull? ParseHull(string? id)
    {
        var q = Query(id, "hull");
        if (q == null)
        {
            return null;
        }

        int t = TypeIndex(Get(q, "t", null));
        if (t < 0)
        {
            return null;
        }

        var ht = Types[t];
        // Defaults are clamped as well as parsed values: len=5 gives 20, and len=abc gives the
        // type's length held within 20 to 100.
        return new Hull
        {
            T = t,
            Len = Math.Clamp(GetF(q, "len", ht.Len), 20f, 100f),
            H = TruncClamp(GetF(q, "h", 1), 0, Heights.Length - 1),
            Bow = OneOf(Get(q, "bow", null), Bows) ?? ht.Bow,
            Stern = OneOf(Get(q, "stern", null), Sterns) ?? ht.Stern,
            Mat = OneOf(Get(q, "mat", null), Mats) ?? ht.Mat,
            Motor = TruncClamp(GetF(q, "motor", ht.Props < 1 ? 0 : 2), 0, 2),
            Bulk = TruncClamp(GetF(q, "bulk", ht.Bulk), 0, MaxBulk),
            Top = GetRgb(q, "top"),
            Bottom = GetRgb(q, "bottom"),
            Band = GetRgb(q, "band"),
        };
    }

    /// <summary>
    /// Null means missing or not in the list, which lets the caller's ?? choose the type's default.
    /// </summary>
    private static string? OneOf(string? v, string[] list)
    {
        if (v == null)
        {
            return null;
        }

        foreach (string s in list)
        {
            if (string.Equals(s, v, StringComparison.Ordinal))
            {
                return s;
            }
        }

        return null;
    }

    /// <summary>
    /// Cuts the fraction towards zero, so 2.9 becomes 2. Clamping before the cast keeps a huge
    /// value such as 1e20 from overflowing int.
    /// </summary>
    private static int TruncClamp(float v, int lo, int hi) => (int)Math.Clamp(MathF.Truncate(v), lo, hi);

    /// <summary>
    /// Writes the fields that belong to the part's kind. Numbers are not clamped here, so a steps
    /// part with Len 100 is written as len=100 but reads back as 60. Optional fields such as
    /// bridge, wing and look appear only when set, matching the parser's defaults.
    /// </summary>
    public static string PartId(Part p)
    {
        var sb = new StringBuilder("d:").Append(p.Kind).Append('?');
        bool first = true;
        void Key(string k, string v)
        {
            if (!first)
            {
                sb.Append('&');
            }

            first = false;
            sb.Append(k).Append('=').Append(v);
        }
        string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        switch (p.Kind)
        {
            case "steps":
                Key("len", Num(p.Len));
                Key("decks", I(p.Decks));
                if (p.Look.Length > 0)
                {
                    Key("look", p.Look);
                }

                break;
            case "tier":
            case "dome":
                Key("len", Num(p.Len));
                Key("decks", I(p.Decks));
                Key("front", p.Front);
                Key("back", p.Back);
                if (p.Bridge)
                {
                    Key("bridge", "1");
                }

                if (p.Wing > 0)
                {
                    Key("wing", Num(p.Wing));
                }

                if (p.Look.Length > 0)
                {
                    Key("look", p.Look);
                }

                break;
            case "funnel":
                Key("w", Num(p.W));
                Key("h", Num(p.Hgt));
                Key("rake", Num(p.Rake));
                Key("color", p.Color);
                break;
            case "radar":
            case "vent":
                Key("h", Num(p.Hgt));
                break;
            case "boat":
                Key("len", Num(p.Len));
                Key("cover", p.Cover);
                break;
            case "mast":
                Key("h", Num(p.Hgt));
                // FlagUs wins over Flag, and "us" reads back with both set.
                Key("flag", p.FlagUs ? "us" : p.Flag ? "1" : "0");
                break;
            case "light":
                // ParsePart does not read this key; it only gives the id a key=value pair.
                Key("v", "1");
                break;
            case "turret":
                Key("guns", I(p.Guns));
                Key("w", Num(p.W));
                Key("th", Num(p.Th));
                Key("barrel", Num(p.Barrel));
                Key("face", I(p.Face));
                break;
            case "banner":
                Key("len", Num(p.Len));
                break;
        }
        // The leading "&" relies on an earlier key; the kinds accepted here begin with len.
        if (p.OnRoof && SinksIntoDeck(p.Kind))
        {
            sb.Append("&on=roof");
            if (p.Roof != null)
            {
                // Three states must survive: null writes no roof key, an empty array writes
                // "none", and values are joined, so 1.5 and 4 become "1.5_4".
                sb.Append("&roof=").Append(p.Roof.Length == 0 ? "none" : string.Join("_", p.Roof.Select(Num)));
            }
        }
        return sb.ToString();
    }

    /// <summary>
    /// Null covers a missing "d:" prefix, a hull id, an id without "?" and an unknown kind.
    /// Anything else yields a part, with absent fields at the defaults given in its case.
    /// </summary>
    public static Part? ParsePart(string? id)
    {
        if (!Is(id))
        {
            return null;
        }

        // The search starts after "d:". Without a "?" the rest is taken as the kind, and Query
        // then refuses it because it demands the "?".
        int qm = id!.IndexOf('?', 2);
        string kind = qm < 0 ? id[2..] : id[2..qm];
        if (kind == "hull")
        {
            return null;
        }

        var q = Query(id, kind);
        if (q == null)
        {
            return null;
        }

        var p = new Part { Kind = kind };
        switch (kind)
        {
            case "steps":
                p.Len = Math.Clamp(GetF(q, "len", 18), 8, 60);
                p.Decks = TruncClamp(GetF(q, "decks", 3), 2, 4);
                p.Look = KnownLook(Get(q, "look", ""));
                break;
            case "tier":
            case "dome":
                // A dome may not be shorter than 8, whereas a tier may go down to 3.
                p.Len = Math.Clamp(GetF(q, "len", 20), kind == "dome" ? 8 : 3, 90);
                p.Decks = TruncClamp(GetF(q, "decks", 1), 1, 4);
                p.Front = Get(q, "front", "square")!;
                p.Back = Get(q, "back", "square")!;
                p.Bridge = Get(q, "bridge", null) == "1";
                p.Wing = Math.Clamp(GetF(q, "wing", 0), 0, 3);
                p.Look = KnownLook(Get(q, "look", ""));
                break;
            case "funnel":
                p.W = Math.Clamp(GetF(q, "w", 6), 2, 10);
                p.Hgt = Math.Clamp(GetF(q, "h", 9), 3, 20);
                p.Rake = Math.Clamp(GetF(q, "rake", 6), 0, 15);
                string colour = Get(q, "color", "buff")!;
                // Names missing from Funnels become "buff", so the stored colour is that or a
                // known key.
                p.Color = Funnels.ContainsKey(colour) ? colour : "buff";
                break;
            case "radar":
                p.Hgt = Math.Clamp(GetF(q, "h", 9), 4, 16);
                break;
            case "boat":
                p.Len = Math.Clamp(GetF(q, "len", 7), 4, 12);
                p.Cover = Get(q, "cover", null) == "white" ? "white" : "orange";
                break;
            case "mast":
                p.Hgt = Math.Clamp(GetF(q, "h", 11), 5, 24);
                string flag = Get(q, "flag", "0")!;
                p.Flag = flag == "1" || flag == "us";
                p.FlagUs = flag == "us";
                break;
            case "light":
                break;
            case "vent":
                p.Hgt = Math.Clamp(GetF(q, "h", 1.8f), 1, 3.5f);
                break;
            case "turret":
                p.Guns = TruncClamp(GetF(q, "guns", 3), 1, 4);
                p.W = Math.Clamp(GetF(q, "w", 9.5f), 3, 14);
                p.Th = Math.Clamp(GetF(q, "th", 3.3f), 1.5f, 5);
                p.Barrel = Math.Clamp(GetF(q, "barrel", 10), 3, 14);
                // Reduces the number to a direction: below zero gives -1, zero and above give 1.
                p.Face = GetF(q, "face", 1) < 0 ? -1 : 1;
                break;
            case "banner":
                p.Len = Math.Clamp(GetF(q, "len", 12), 6, 24);
                break;
            default:
                return null;
        }
        p.OnRoof = Get(q, "on", null) == "roof";
        if (p.OnRoof)
        {
            string? roof = Get(q, "roof", null);
            // Mirrors the three states in PartId; with no roof key, Roof is left as the new Part
            // had it.
            if (roof == "none")
            {
                p.Roof = [];
            }
            else if (roof != null)
            {
                var vals = new List<float>();
                foreach (string piece in roof.Split('_'))
                {
                    // Unreadable pieces are skipped, so "1_x_4" gives 1 and 4.
                    if (TryFloat(piece, out float f))
                    {
                        vals.Add(f);
                    }
                }

                // Keeps the length even by dropping the last value: "1_2_3" leaves 1 and 2.
                if ((vals.Count & 1) != 0)
                {
                    vals.RemoveAt(vals.Count - 1);
                }

                p.Roof = vals.ToArray();
            }
        }
        return p;
    }

    /// <summary>
    /// Splits the text after the "?" into a dictionary, or returns null if the id is not of this
    /// kind. The "?" is part of the compared prefix, so kind "tier" does not match "d:tiers?".
    /// </summary>
    public static Dictionary<string, string>? Query(string? id, string kind)
    {
        if (id == null)
        {
            return null;
        }

        string head = "d:" + kind + "?";
        if (!id.StartsWith(head, StringComparison.Ordinal))
        {
            return null;
        }

        var q = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string piece in id[head.Length..].Split('&'))
        {
            int eq = piece.IndexOf('=');
            // Skips pieces with no "=" or with an empty key, including the empty piece left when
            // nothing follows the "?".
            if (eq < 1)
            {
                continue;
            }

            // A repeated key keeps its last value, and only the first "=" separates, so "a=b=c"
            // stores "b=c".
            q[piece[..eq]] = piece[(eq + 1)..];
        }
        return q;
    }

    public static string? Get(Dictionary<string, string> q, string k, string? d) => q.TryGetValue(k, out var v) ? v : d;

    public static float GetF(Dictionary<string, string> q, string k, float d) =>
        q.TryGetValue(k, out var v) && TryFloat(v, out float f) ? f : d;

    /// <summary>
    /// TryParse accepts "NaN" and "Infinity". The finite check turns them into defaults; a NaN
    /// would otherwise pass through Math.Clamp unchanged.
    /// </summary>
    private static bool TryFloat(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    /// <summary>
    /// Needs exactly six characters, else the colour counts as unset. The added bit tells black,
    /// 0x1000000, from unset, 0.
    /// </summary>
    public static uint GetRgb(Dictionary<string, string> q, string k)
    {
        if (!q.TryGetValue(k, out var v) || v.Length != 6)
        {
            return 0;
        }

        return uint.TryParse(v, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint rgb) ? (rgb & 0xFFFFFF) | 0x1000000u : 0;
    }

    /// <summary>Text form of a float in an id: two decimals at most, ties to even, invariant culture.</summary>
    public static string Num(float v)
    {
        // Ties go to the even digit, so 0.125 gives "0.12" and 0.375 gives "0.38". The format
        // drops trailing zeros, so 20 is written as "20".
        double r = Math.Round((double)v, 2, MidpointRounding.ToEven);
        if (r == 0)
        {
            r = 0; // no "-0"
        }

        return r.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// An unknown look becomes empty, which PartId then leaves out of the id.
    /// </summary>
    public static string KnownLook(string? key) => !string.IsNullOrEmpty(key) && HouseLooks.ContainsKey(key) ? key : "";

    public static bool SinksIntoDeck(string? kind) => kind is "tier" or "dome" or "steps";

    public static string? Family(string? hullId) => ParseHull(hullId)?.Type.Family;

    /// <summary>
    /// Ids that do not parse as a hull get 1, the same as the default in HullType.
    /// </summary>
    public static float Wake(string? hullId) => ParseHull(hullId)?.Type.Wake ?? 1;
}
