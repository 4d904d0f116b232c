using Divuvo.Engine.Core;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Art;
using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Shipyard.Model;

/// <summary>The art catalogue of painted hulls and parts: the hull styles (a stern, middle pieces and a bow), the
/// part tabs and the part pictures, all drawn in code on first use. Drawn ids ("d:…") are answered by the drawing
/// kit, so callers need not tell the two apart. Main thread only.</summary>
public static partial class ShipyardArt
{
    private static readonly string[] PieceKinds = ["hull_stern", "hull_mid", "hull_bow"];

    private static readonly ShipyardArtTab[] TabList =
    [
        new() { id = "houses", kinds = ["house"], icon = "liner_house_short" },
        new() { id = "funnels", kinds = ["funnel"], icon = "titanic_funnel" },
        new() { id = "masts", kinds = ["mast", "sail"], icon = "galleon_flag" },
        new() { id = "cargo", kinds = ["cargo"], icon = "funny_container_red" },
        new() { id = "guns", kinds = ["gun"], icon = "galleon_cannon" },
        new() { id = "fun", kinds = ["small", "boat"], icon = "funny_duck" },
    ];

    private static readonly Dictionary<string, string> StyleNames = new(StringComparer.Ordinal)
    {
        ["warship"] = "ship_class_battleship",
        ["motorboat"] = "shipyard.hull.boat",
        ["galleon"] = "shipyard.hull.sail",
        ["riverbarge"] = "shipyard.hull.barge",
        ["tug"] = "shipyard.hull.tug",
        ["raft"] = "shipyard.hull.raft",
        ["liner"] = "shipyard.hull.liner",
    };

    private static readonly Dictionary<string, string> KindNames = new(StringComparer.Ordinal)
    {
        ["house"] = "shipyard.block.house",
        ["funnel"] = "shipyard.block.funnel",
        ["boat"] = "shipyard.block.boat",
        ["mast"] = "shipyard_kind_mast",
        ["sail"] = "shipyard_kind_mast",
        ["gun"] = "shipyard_kind_gun",
        ["cargo"] = "shipyard_tab_cargo",
        ["small"] = "shipyard_tab_fun",
    };

    private static readonly List<ShipyardArtPart> PartList = [];
    private static readonly Dictionary<string, ShipyardArtPart> PartById = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ShipyardArtPicture> PictureById = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ShipyardSprite> SpriteById = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, int), ShipyardSprite> HullById = [];

    // The kept pictures are shared by every game in the process; tests run games side by side on their own threads.
    private static readonly object Gate = new();

    /// <summary>Test seam: forgets a kept part picture, and a kept hull of a style and length, so they are drawn again.</summary>
    internal static void Forget(string? partId, (string Style, int Mids)? hull = null)
    {
        lock (Gate)
        {
            if (partId is not null)
            {
                SpriteById.Remove(partId);
            }

            if (hull is { } h)
            {
                HullById.Remove((h.Style, h.Mids));
            }
        }
    }
    private static readonly Dictionary<(string, int), ShipyardTexture?> Cards = [];
    private static readonly Dictionary<(string, int, int), ShipyardTexture?> HullCards = [];
    private static readonly Dictionary<string, string?> TabById = new(StringComparer.Ordinal);

    static ShipyardArt()
    {
        foreach (ShipyardArtHullStyle s in ShipyardArtHulls.Styles)
        {
            float[] lens = [s.Stern, s.Mid, s.Bow];
            for (int k = 0; k < 3; k++)
            {
                Add(new ShipyardArtPart
                {
                    id = s.Style + "_" + PieceKinds[k][5..], style = s.Style, kind = PieceKinds[k], pxPerCell = ShipyardArtPen.Ppm,
                    w = (int)MathF.Ceiling(lens[k] * ShipyardArtPen.Ppm), material = s.Material, structure = "hull",
                    propulsion = k == 0 ? s.Propulsion : "", lightSkin = s.Depth < 7,
                });
            }
        }

        foreach (ShipyardArtPicture p in ShipyardArtPictures.All)
        {
            float ppm = ShipyardArtPen.Ppm;
            float footR = p.FootR < 0 ? p.W : p.FootR;
            Add(new ShipyardArtPart
            {
                id = p.Id, style = "common", kind = p.Kind, w = (int)MathF.Ceiling(p.W * ppm), h = (int)MathF.Ceiling(p.H * ppm),
                pxPerCell = ppm, material = p.Material, structure = "light",
                foot = p.H * ppm, footL = p.FootL * ppm, footR = footR * ppm,
                roof = p.Roof > 0 ? (p.H - p.Roof) * ppm : 0, roofL = p.RoofL * ppm, roofR = p.RoofR * ppm,
            });
            PictureById[p.Id] = p;
        }
    }

    private static void Add(ShipyardArtPart part)
    {
        PartList.Add(part);
        PartById[part.id] = part;
    }

    /// <summary>The catalogue has parts (it always does: its pictures are drawn in code).</summary>
    public static bool Available => PartList.Count > 0;

    public static IReadOnlyList<ShipyardArtTab> Tabs => TabList;

    public static IReadOnlyList<ShipyardArtPart> Parts => PartList;

    public static IReadOnlyList<string> HullStyles { get; } = [.. ShipyardArtHulls.Styles.Select(s => s.Style)];

    /// <summary>The hull style an id names: one of <see cref="HullStyles"/>, else null.</summary>
    public static bool IsHullStyle(string? style) => ShipyardArtHulls.Of(style) is not null;

    /// <summary>The art part of an id (drawn ids give their drawn definition), or none.</summary>
    public static ShipyardArtPart? Part(string? id)
    {
        if (id is null)
        {
            return null;
        }

        return ShipyardDrawn.Is(id) ? ShipyardDrawn.Def(id) : PartById.GetValueOrDefault(id);
    }

    /// <summary>The first part of a style and piece kind ("hull_stern", "hull_mid", "hull_bow"); a drawn hull id
    /// gives its own definition; none otherwise.</summary>
    public static ShipyardArtPart? HullPiece(string? style, string? kind)
    {
        if (style is null || kind is null)
        {
            return null;
        }

        if (ShipyardDrawn.Is(style))
        {
            return ShipyardDrawn.ParseHull(style) is not null ? ShipyardDrawn.Def(style) : null;
        }

        foreach (ShipyardArtPart p in PartList)
        {
            if (p.style == style && p.kind == kind)
            {
                return p;
            }
        }

        return null;
    }

    /// <summary>The picture of an id: drawn ids from the drawing kit, art parts drawn once and kept, hull pieces cut
    /// from their style's hull with one middle piece; none for an unknown id.</summary>
    public static ShipyardSprite? Sprite(string? id)
    {
        lock (Gate)
        {
            if (id is null)
            {
                return null;
            }

            if (ShipyardDrawn.Is(id))
            {
                return ShipyardDrawn.Sprite(id);
            }

            if (SpriteById.TryGetValue(id, out ShipyardSprite? kept))
            {
                return kept;
            }

            ShipyardSprite? made = null;
            if (PictureById.TryGetValue(id, out ShipyardArtPicture? pic))
            {
                made = Draw(pic, PartById[id]);
            }
            else if (PartById.TryGetValue(id, out ShipyardArtPart? piece) && piece.IsHull)
            {
                made = Piece(piece);
            }

            if (made is not null)
            {
                SpriteById[id] = made;
            }

            return made;
        }
    }

    /// <summary>Starts drawing an art part's picture on a worker when it is not kept yet; none when it is kept, unknown
    /// or no picture. The drawing reads only the part's tables and its own canvas.</summary>
    public static Task<ShipyardSprite>? DrawAhead(string id)
    {
        lock (Gate)
        {
            if (SpriteById.ContainsKey(id) || !PictureById.TryGetValue(id, out ShipyardArtPicture? pic) || !PartById.TryGetValue(id, out ShipyardArtPart? def))
            {
                return null;
            }

            return BackgroundWork.Run(() => Draw(pic, def));
        }
    }

    /// <summary>Keeps a picture drawn ahead; false when the drawing failed (the picture is then drawn on first use).</summary>
    public static bool KeepDrawn(string id, Task<ShipyardSprite> drawing)
    {
        lock (Gate)
        {
            if (!drawing.IsCompletedSuccessfully)
            {
                return false;
            }

            SpriteById.TryAdd(id, drawing.Result);
            return true;
        }
    }

    /// <summary>Starts drawing a style's whole art hull on a worker when it is not kept yet; none when it is kept or
    /// the style has no art hull.</summary>
    public static Task<ShipyardSprite>? HullAhead(string style, int mids)
    {
        lock (Gate)
        {
            if (ShipyardDrawn.Is(style) || ShipyardArtHulls.Of(style) is not { } s)
            {
                return null;
            }

            mids = Math.Clamp(mids, 1, 64);
            return HullById.ContainsKey((s.Style, mids)) ? null : BackgroundWork.Run(() => ShipyardArtHulls.Make(s.Style, s, mids));
        }
    }

    /// <summary>Keeps a hull drawn ahead (unless one was made meanwhile); false when the drawing failed.</summary>
    public static bool KeepHull(string style, int mids, Task<ShipyardSprite> drawing)
    {
        lock (Gate)
        {
            if (!drawing.IsCompletedSuccessfully || ShipyardArtHulls.Of(style) is not { } s)
            {
                return false;
            }

            mids = Math.Clamp(mids, 1, 64);
            if (HullById.Count < 24)
            {
                HullById.TryAdd((s.Style, mids), drawing.Result);
            }

            return true;
        }
    }

    /// <summary>The whole hull of a style with a number of middle pieces (a drawn hull id gives its own picture);
    /// none for an unknown style.</summary>
    public static ShipyardSprite? HullSprite(string? style, int mids)
    {
        lock (Gate)
        {
            if (ShipyardDrawn.Is(style))
            {
                return ShipyardDrawn.Sprite(style);
            }

            if (ShipyardArtHulls.Of(style) is not { } s)
            {
                return null;
            }

            mids = Math.Clamp(mids, 1, 64);
            if (HullById.TryGetValue((s.Style, mids), out ShipyardSprite? kept))
            {
                return kept;
            }

            if (HullById.Count >= 24)
            {
                foreach (ShipyardSprite gone in HullById.Values)
                {
                    gone.Full?.Release();
                    gone.Full = null;
                }

                HullById.Clear();
            }

            return HullById[(s.Style, mids)] = ShipyardArtHulls.Make(s.Style, s, mids);
        }
    }

    /// <summary>The texture of an id's picture, made when first asked for; none without a picture.</summary>
    public static ShipyardTexture? Texture(string? id)
    {
        lock (Gate)
        {
            if (Sprite(id) is not { Px: not null } s)
            {
                return null;
            }

            if (s.Full is not { IsAlive: true })
            {
                s.Full = Fit(s, s.W, s.H, 0, "shipyard_art_" + id);
            }

            return s.Full;
        }
    }

    /// <summary>A card picture of a part: its sprite fitted into size − 4 pixels with a 2-pixel margin, kept per id and
    /// size; none when the part has no picture.</summary>
    public static ShipyardTexture? Card(string? id, int size)
    {
        lock (Gate)
        {
            if (id is null || size < 5)
            {
                return null;
            }

            if (Cards.TryGetValue((id, size), out ShipyardTexture? kept) && kept is not { IsAlive: false })
            {
                return kept;
            }

            ShipyardTexture? card = Sprite(id) is { Px: not null } s ? Fit(s, size, size, 2, "shipyard_art_card") : null;
            return Cards[(id, size)] = card;
        }
    }

    /// <summary>A card picture of a hull style: its stern, middle and bow side by side, fitted into width − 4 by
    /// height − 4; none when a piece is missing.</summary>
    public static ShipyardTexture? HullCard(string? style, int width, int height)
    {
        lock (Gate)
        {
            if (style is null || width < 5 || height < 5)
            {
                return null;
            }

            if (HullCards.TryGetValue((style, width, height), out ShipyardTexture? kept) && kept is not { IsAlive: false })
            {
                return kept;
            }

            bool whole = PieceKinds.All(k => HullPiece(style, k) is not null);
            ShipyardTexture? card = whole && HullSprite(style, 1) is { Px: not null } s ? Fit(s, width, height, 2, "shipyard_art_hull_card") : null;
            return HullCards[(style, width, height)] = card;
        }
    }

    /// <summary>The text key of a hull style's or part's display name: the style table, else the part's own name,
    /// else a key after its kind; none when there is none.</summary>
    public static string? NameKey(string? idOrStyle)
    {
        if (idOrStyle is null)
        {
            return null;
        }

        if (StyleNames.TryGetValue(idOrStyle, out string? key))
        {
            return key;
        }

        if (Part(idOrStyle) is not { } p)
        {
            return null;
        }

        return !string.IsNullOrEmpty(p.name) ? p.name : p.kind is not null ? KindNames.GetValueOrDefault(p.kind) : null;
    }

    /// <summary>The id of the first tab whose kinds list the part's kind, else the last tab; kept per part id.</summary>
    public static string? TabOf(ShipyardArtPart? part)
    {
        lock (Gate)
        {
            if (part is null || TabList.Length == 0)
            {
                return null;
            }

            if (TabById.TryGetValue(part.id, out string? kept))
            {
                return kept;
            }

            string tab = TabList[^1].id;
            foreach (ShipyardArtTab t in TabList)
            {
                if (part.kind is not null && Array.IndexOf(t.kinds, part.kind) >= 0)
                {
                    tab = t.id;
                    break;
                }
            }

            if (TabById.Count > 4096)
            {
                TabById.Clear();
            }

            return TabById[part.id] = tab;
        }
    }

    private static ShipyardSprite Draw(ShipyardArtPicture pic, ShipyardArtPart def)
    {
        var canvas = new ShipyardCanvas(def.w, def.h);
        pic.Draw(new ShipyardArtPen(canvas, pic.H));
        var sprite = new ShipyardSprite { Def = def, W = canvas.W, H = canvas.H, Ppc = def.pxPerCell, Px = canvas.Pixels() };
        ShipyardDrawn.Finish(sprite);
        return sprite;
    }

    /// <summary>A hull piece: its columns cut from the style's hull with one middle piece.</summary>
    private static ShipyardSprite? Piece(ShipyardArtPart piece)
    {
        if (HullSprite(piece.style, 1) is not { Px: { } px } whole)
        {
            return null;
        }

        ShipyardArtHullStyle s = ShipyardArtHulls.Of(piece.style)!;
        float from = piece.kind switch { "hull_stern" => 0, "hull_mid" => s.Stern, _ => s.Stern + s.Mid };
        int x0 = Math.Clamp((int)MathF.Round(from * whole.Ppc), 0, whole.W), w = Math.Clamp(piece.w, 1, whole.W - x0);
        piece.h = whole.H;
        piece.keel = whole.Keel;
        piece.deck = whole.Def!.deck;
        var sprite = new ShipyardSprite
        {
            Def = piece, W = w, H = whole.H, Ppc = whole.Ppc, Keel = whole.Keel,
            Px = new Rgba32[w * whole.H], Solid = new bool[w * whole.H], Deck = new float[w],
        };
        for (int y = 0; y < whole.H; y++)
        {
            Array.Copy(px, y * whole.W + x0, sprite.Px, y * w, w);
            Array.Copy(whole.Solid!, y * whole.W + x0, sprite.Solid, y * w, w);
        }

        Array.Copy(whole.Deck!, x0, sprite.Deck, 0, w);
        return sprite;
    }

    /// <summary>The sprite fitted into a texture of width × height, inside a margin, by averaging the pixels each
    /// texture pixel covers; texture rows count from the bottom.</summary>
    private static ShipyardTexture Fit(ShipyardSprite s, int width, int height, int margin, string name)
    {
        var tex = new ShipyardTexture(width, height, name);
        byte[] rgba = tex.Rgba!;
        float scale = MathF.Min((width - 2 * margin) / (float)s.W, (height - 2 * margin) / (float)s.H);
        int fw = Math.Max(1, (int)MathF.Round(s.W * scale)), fh = Math.Max(1, (int)MathF.Round(s.H * scale));
        int ox = (width - fw) / 2, oy = (height - fh) / 2;
        Rgba32[] px = s.Px!;
        for (int ty = 0; ty < fh; ty++)
        {
            int sy0 = ty * s.H / fh, sy1 = Math.Max(sy0 + 1, (ty + 1) * s.H / fh);
            for (int tx = 0; tx < fw; tx++)
            {
                int sx0 = tx * s.W / fw, sx1 = Math.Max(sx0 + 1, (tx + 1) * s.W / fw);
                float r = 0, g = 0, b = 0, a = 0;
                int n = 0;
                for (int sy = sy0; sy < sy1; sy++)
                {
                    for (int sx = sx0; sx < sx1; sx++)
                    {
                        Rgba32 p = px[sy * s.W + sx];
                        float pa = p.A / 255f;
                        r += p.R * pa;
                        g += p.G * pa;
                        b += p.B * pa;
                        a += pa;
                        n++;
                    }
                }

                int o = 4 * ((height - 1 - (oy + ty)) * width + ox + tx);
                if (a > 0)
                {
                    rgba[o] = (byte)Math.Clamp(r / a, 0, 255);
                    rgba[o + 1] = (byte)Math.Clamp(g / a, 0, 255);
                    rgba[o + 2] = (byte)Math.Clamp(b / a, 0, 255);
                    rgba[o + 3] = (byte)Math.Clamp(255 * a / n, 0, 255);
                }
            }
        }

        tex.Apply();
        return tex;
    }

    /// <summary>The material of a per-pixel material code of a sprite; unknown codes take the part's own.</summary>
    public static ShipyardMat MaterialOfCode(int code, ShipyardMat main) => code switch
    {
        1 => ShipyardMat.Canvas,
        2 => ShipyardMat.Wood,
        3 => ShipyardMat.Steel,
        4 => ShipyardMat.Glass,
        5 => ShipyardMat.Rubber,
        _ => main,
    };
}
