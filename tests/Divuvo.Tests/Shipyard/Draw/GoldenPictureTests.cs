/*
 * Draws hulls, parts, icons, a line of text and painted ships through the drawing kit, then hands
 * the RGBA bytes with their width and height to Golden.Check under a fixed name. A single picture
 * goes there directly. Several sprites are first laid over a plain coloured sheet, in a grid whose
 * cells are as large as the largest sprite plus padding, so a change in one sprite's size can move
 * all the others. The order of the ids sets the place on the sheet. The drawing kit's caches are
 * static, so the class belongs to the collection that keeps such tests from running side by side.
 */
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard;

/// <summary>Reference drawings compared with committed pictures within a small tolerance.</summary>
[Collection(DrawnCacheCollection.Name)]
public class GoldenPictureTests
{
    /// <summary>
    /// The cases follow ShipyardDrawn.Types: a type added there gets a test of its own and needs a
    /// golden named "hull_" plus its key.
    /// </summary>
    public static TheoryData<string> HullTypes() => new(ShipyardDrawn.Types.Select(t => t.Key));

    [Theory]
    [MemberData(nameof(HullTypes))]
    public void HullOfEachTypeMatchesItsGolden(string type)
    {
        // The hull is written to its id and parsed back before it is drawn, so a property lost on
        // that way shows as a changed picture.
        var hull = ShipyardDrawn.NewHull(type, 0);
        string id = ShipyardDrawn.HullId(hull);
        var sprite = ShipyardDrawn.MakeHull(id, ShipyardDrawn.ParseHull(id)!, true);
        Golden.Check("hull_" + type, Pictures.Bytes(sprite.Px!), sprite.W, sprite.H);
    }

    [Fact]
    public void PartsSheetMatchesItsGolden()
    {
        string[] ids =
        [
            "d:tier?len=20&decks=1&front=square&back=square",
            "d:tier?len=24&decks=2&front=round&back=slope&look=cruise",
            "d:steps?len=18&decks=3",
            "d:dome?len=16&decks=1&front=round&back=round&look=deco",
            "d:tier?len=14&decks=2&front=slope&back=square&bridge=1&wing=2&look=bridge",
            "d:tier?len=12&decks=1&front=square&back=square&look=wood",
            "d:tier?len=16&decks=2&front=square&back=square&look=awning",
            "d:tier?len=14&decks=1&front=round&back=square&look=yacht",
            "d:funnel?w=6&h=9&rake=6&color=buff",
            "d:funnel?w=5&h=10&rake=12&color=white",
            "d:boat?len=7&cover=orange",
            "d:turret?guns=3&w=9.5&th=3.3&barrel=10&face=1",
            "d:radar?h=9",
            "d:vent?h=1.8",
            "d:light?v=1",
            "d:mast?h=11&flag=1",
            "d:mast?h=11&flag=us",
            "d:banner?len=12",
            "d:tier?len=20&decks=1&front=square&back=square&on=roof&roof=-10_-2_3_10",
        ];
        var sprites = ids.Select(id => ShipyardDrawn.MakePart(id, ShipyardDrawn.ParsePart(id), true, true)!).ToList();
        const int cols = 4, pad = 8;
        int cellW = sprites.Max(s => s.W) + pad, cellH = sprites.Max(s => s.H) + pad;
        // Adding cols - 1 rounds the division up, so a part-filled last row still gets its height:
        // 19 sprites in 4 columns give (19 + 3) / 4 = 5 rows.
        int rows = (sprites.Count + cols - 1) / cols, w = cols * cellW, h = rows * cellH;
        var sheet = Pictures.Sheet(w, h, 118, 170, 200);
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            // Sprites stand on a common base line, half the padding above the bottom of their
            // cell. Sprite 5 falls in column 1, row 1, so its left edge is at cellW + 4 and its
            // bottom at 2 * cellH - 4.
            Pictures.Over(sheet, w, Pictures.Bytes(s.Px!), s.W, s.H, i % cols * cellW + pad / 2, i / cols * cellH + cellH - pad / 2 - s.H);
        }
        Golden.Check("parts_sheet", sheet, w, h);
    }

    [Fact]
    public void HouseLooksSheetMatchesItsGolden()
    {
        // LookOrder decides both which looks are drawn and where each one lies, so reordering it
        // changes the sheet even when no look has changed.
        var sprites = ShipyardDrawn.LookOrder
            .Select(look => ShipyardDrawn.PartId(new ShipyardDrawn.Part { Kind = "tier", Len = 18, Decks = 2, Front = "round", Back = "square", Look = look }))
            .Select(id => ShipyardDrawn.MakePart(id, ShipyardDrawn.ParsePart(id), false, true)!)
            .ToList();
        const int cols = 3, pad = 8;
        int cellW = sprites.Max(s => s.W) + pad, cellH = sprites.Max(s => s.H) + pad, w = cols * cellW, h = (sprites.Count + cols - 1) / cols * cellH;
        var sheet = Pictures.Sheet(w, h, 118, 170, 200);
        for (int i = 0; i < sprites.Count; i++)
        {
            // Here the sprites hang from the top of their cells, unlike the parts sheet, which
            // lines them up at the bottom.
            Pictures.Over(sheet, w, Pictures.Bytes(sprites[i].Px!), sprites[i].W, sprites[i].H, i % cols * cellW + pad / 2, i / cols * cellH + pad / 2);
        }

        Golden.Check("house_looks", sheet, w, h);
    }

    [Fact]
    public void IconSheetMatchesItsGolden()
    {
        var ids = ShipyardSprites.IconIds.ToList();
        const int size = 96, cols = 9;
        int rows = (ids.Count + cols - 1) / cols, w = cols * size, h = rows * size;
        var sheet = Pictures.Sheet(w, h, 24, 40, 56);
        for (int n = 0; n < ids.Count; n++)
        {
            var cov = ShipyardSprites.RasteriseIcon(ids[n], size, ids[n] == "tick" ? 3 : 2.2f);
            var icon = new byte[size * size * 4];
            // Coverage becomes the alpha of a white pixel. It is clamped first because a value
            // over 1 would not fit the byte; a coverage of 0.5 gives 127.5, which rounds to the
            // even 128.
            for (int i = 0; i < cov.Length; i++)
            {
                icon[4 * i] = icon[4 * i + 1] = icon[4 * i + 2] = 255;
                icon[4 * i + 3] = (byte)MathF.Round(Math.Clamp(cov[i], 0, 1) * 255, MidpointRounding.ToEven);
            }
            Pictures.Over(sheet, w, icon, size, size, n % cols * size, n / cols * size);
        }
        Golden.Check("icon_sheet", sheet, w, h);
    }

    [Fact]
    public void LineOfTextMatchesItsGolden()
    {
        // The text mixes accented Latin, Greek, Cyrillic and Vietnamese letters with typographic
        // signs and digits, so one picture covers glyphs from several ranges of the font.
        const string text = "Shipyard Ærø Ωμέγα Щука Việt №7 – “AVAWAY” 1234";
        var c = new ShipyardCanvas(1000, 70);
        c.FillRect(0, 0, 1000, 70, ShipyardRgba.White);
        c.Begin();
        c.Text(text, 10, 48, 36, 1);
        c.Fill(new ShipyardRgba(0.1f, 0.15f, 0.25f, 1));
        Golden.Check("text_line", Pictures.Bytes(c.Pixels()), c.W, c.H);
    }

    [Theory]
    [InlineData(PaintFor.Yard, 8)]
    [InlineData(PaintFor.Game, 16)]
    public void PainterOnTheSampleGridMatchesItsGolden(PaintFor purpose, int px)
    {
        var grid = Pictures.SampleShip();
        var rgba = ShipyardPainter.Paint(grid, out int w, out int h, px, purpose, 33.4);
        // The golden's name is built from the enum member and the pixel size, as in
        // "painter_yard_8", so renaming a member of PaintFor also changes which golden is looked
        // up.
        Golden.Check("painter_" + purpose.ToString().ToLowerInvariant() + "_" + px, rgba, w, h);
    }

    [Fact]
    public void NamedHullMatchesItsGolden()
    {
        string id = ShipyardDrawn.HullId(ShipyardDrawn.NewHull("tug", 30));
        var hull = ShipyardDrawn.MakeHull(id, ShipyardDrawn.ParseHull(id)!, false);
        var mark = ShipyardDrawn.Name(id, "Harbour Pride", 0)!;
        var sheet = Pictures.Sheet(hull.W, hull.H, 118, 170, 200);
        Pictures.Over(sheet, hull.W, Pictures.Bytes(hull.Px!), hull.W, hull.H, 0, 0);
        // The name is laid on after the hull so that it lies over it. Its position is cut to whole
        // pixels, so a shift of less than a pixel may leave the picture as it was.
        Pictures.Over(sheet, hull.W, Pictures.Bytes(mark.Sprite.Px!), mark.Sprite.W, mark.Sprite.H, (int)mark.X, (int)mark.Y);
        Golden.Check("hull_tug_named", sheet, hull.W, hull.H);
    }
}
