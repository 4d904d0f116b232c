using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// The tutorial's moving pictures: a liner rocking at sea, a barge growing longer, a block dropping onto a barge, a
// liner whose bow turns to glass and back, and a liner hit by a bomb that sinks while the badge turns from "Floats
// level" to "Sinks". The ship pictures are painted once, at the tutorial's first opening; each frame only moves them
// and redraws the overlay of sea, frames and marks.
internal sealed partial class ShipyardCards
{
    private static readonly Rgba32 SeaDeep = new(28, 98, 143, 255), SeaTop = new(38, 128, 178, 110), Wave = new(232, 247, 255, 230);
    private static readonly Rgba32 GridBar = new(160, 210, 240, 20), White = new(255, 255, 255, 255);

    private RawImage? _artBack, _artShipA, _artBlock;
    private ShipyardShapesGraphic? _artShapes;
    private RectTransform? _artChip;
    private Image? _artChipDot;
    private TextLabel? _artChipText;
    private UiTexture? _picTitanicSea, _picTitanic, _picGlassBow, _picBarge, _picBargeLong, _picBlock, _picSky, _picBlueprint;
    private float _seaDraft = 0.32f;
    private Vector2 _cardsLaidFor;

    internal string TutorialChipText => _artChip is { } c && c.GameObject.ActiveSelf ? _artChipText?.Text ?? "" : "";

    /// <summary>The ship picture the current page shows now.</summary>
    internal UiTexture? TutorialShip => _artShipA?.Texture;

    /// <summary>The block picture of the drop page while it shows.</summary>
    internal bool TutorialBlockShown => _artBlock is { } b && b.GameObject.ActiveSelf;

    /// <summary>Draws the open tutorial page as it stands <paramref name="t"/> seconds after it was shown.</summary>
    internal void AnimateTutorialAt(float t) => UpdateCards(_tutT0 + t);

    private void BuildArt(RectTransform art)
    {
        _artBack = Layer<RawImage>("Back", art);
        _artShipA = Layer<RawImage>("Ship A", art, stretch: false);
        _artBlock = Layer<RawImage>("Block", art, stretch: false);
        _artShapes = Layer<ShipyardShapesGraphic>("Shapes", art);
        _artChip = Node("Verdict", art);
        Stretch(_v.Elements.PlateImage(_artChip, "Plate", new UiColor(6 / 255f, 20 / 255f, 32 / 255f, 0.85f), 42, raycast: false).RectTransform);
        _artChipDot = Node("Dot", _artChip).GameObject.AddComponent<Image>();
        _artChipDot.Sprite = ShipyardElements.Sprite(ShipyardSprites.Disc(0));
        _artChipDot.Color = ShipyardChrome.Ok;
        _artChipDot.RaycastTarget = false;
        _artChipText = _v.Elements.Label(_artChip, bold: true, 54, UiColor.White, TextAlignment.Left);
        _artChip.GameObject.SetActive(false);
    }

    /// <summary>The tutorial's ship pictures as pixels: the liner at sea and in the yard, the liner with a glass
    /// bow, a short and a long barge and a deck block, with the share of the liner's height under its water line.</summary>
    internal sealed record TutorialPixels(ShipPixels LinerSea, ShipPixels Liner, ShipPixels GlassBow, ShipPixels Barge, ShipPixels BargeLong,
        ShipPixels Block, float SeaDraft);

    /// <summary>A ship's picture cut to its cells: RGBA rows, top row first.</summary>
    internal readonly record struct ShipPixels(byte[] Rgba, int Width, int Height);

    /// <summary>Paints the tutorial's pictures (on the first opening, and in the benchmark).</summary>
    internal static TutorialPixels PaintTutorialPixels()
    {
        var grid = new ShipyardGrid(84, ShipyardGrid.DefaultHeight);
        ShipyardSamples.PaintedLiner(grid, "");
        var work = new ShipyardWork();
        work.G.CopyFrom(grid);
        work.Estimate();
        double water = work.WaterRow;
        ShipPixels sea = ShipPixelsOf(grid, PaintFor.Game, water), yard = ShipPixelsOf(grid, PaintFor.Yard, double.NaN);
        float draft = 0.32f;
        if (!double.IsNaN(water) && grid.Bounds(out _, out int r0, out _, out int r1))
        {
            draft = Math.Clamp((float)((r1 + 1 - water) / (r1 - r0 + 1)), 0, 1);
        }

        if (grid.Design is { } design)
        {
            design.HullMat = ShipyardMat.Glass;
            ShipyardDesigns.Build(grid);
        }
        else
        {
            int bow = grid.PartKey("bow");
            for (int i = 0; i < grid.Count; i++)
            {
                if (grid.Mat[i] != 0 && grid.Part[i] == bow)
                {
                    grid.Mat[i] = (byte)ShipyardMat.Glass;
                }
            }
        }

        ShipPixels glass = ShipPixelsOf(grid, PaintFor.Yard, double.NaN);
        (ShipPixels shortBarge, ShipPixels longBarge) = BargePixels();
        return new TutorialPixels(sea, yard, glass, shortBarge, longBarge, BlockPixels(), draft);
    }

    /// <summary>The barge before and after it grows: the river barge of the art with one and then three middle
    /// pieces, or without the art the kit barge 30 and then 44 cells long.</summary>
    private static (ShipPixels Short, ShipPixels Long) BargePixels()
    {
        var barge = new ShipyardGrid(84, ShipyardGrid.DefaultHeight);
        if (ShipyardArt.Available && ShipyardArt.HullPiece("riverbarge", "hull_mid") is not null)
        {
            barge.Design = ShipyardDesigns.NewDesign("riverbarge", 1, barge.Width);
            ShipyardDesigns.Build(barge);
            ShipPixels before = ShipPixelsOf(barge, PaintFor.Yard, double.NaN);
            barge.Design.Mids = 3;
            ShipyardDesigns.Build(barge);
            return (before, ShipPixelsOf(barge, PaintFor.Yard, double.NaN));
        }

        ShipyardKitCatalog.StartShip(barge, "barge");
        barge.Kit!.Len = 30;
        barge.Kit.X0 = (barge.Width - 30) / 2;
        ShipyardKitCatalog.Build(barge);
        ShipPixels shortBarge = ShipPixelsOf(barge, PaintFor.Yard, double.NaN);
        barge.Kit.Len = 44;
        barge.Kit.X0 = (barge.Width - 44) / 2;
        ShipyardKitCatalog.Build(barge);
        return (shortBarge, ShipPixelsOf(barge, PaintFor.Yard, double.NaN));
    }

    /// <summary>The block that drops onto the barge: the liner's short deck house of the art, else the kit's house
    /// block at 16 pixels a cell (the kit has no block called "block").</summary>
    private static ShipPixels BlockPixels()
    {
        if (ShipyardArt.Part("liner_house_short") is not null && ShipyardArt.Card("liner_house_short", 128) is { Rgba: { } card } picture)
        {
            return new ShipPixels((byte[])card.Clone(), picture.Width, picture.Height);
        }

        ShipyardStamp house = ShipyardKitCatalog.Stamp("block") ?? ShipyardKitCatalog.Stamp("cabin")!;
        var block = new ShipyardGrid(house.Width, house.Height);
        ShipyardKitCatalog.Write(block, house, false, 0, 0, open: false);
        return new ShipPixels(ShipyardPicture.Picture(block, 0, 0, house.Width - 1, house.Height - 1, 16, double.NaN, bleed: false), house.Width * 16, house.Height * 16);
    }

    /// <summary>A grid's ship cut to its cells: a design at 24 pixels a cell as the shelf draws it, a cell ship at 8
    /// as the painter paints it for the yard or the sea; one clear pixel for an empty grid.</summary>
    internal static ShipPixels ShipPixelsOf(ShipyardGrid grid, PaintFor purpose, double water)
    {
        if (!grid.Bounds(out int c0, out int r0, out int c1, out int r1))
        {
            return new ShipPixels(new byte[4], 1, 1);
        }

        int cw = c1 - c0 + 1, ch = r1 - r0 + 1;
        if (grid.Design is not null)
        {
            return new ShipPixels(ShipyardPicture.Picture(grid, c0, r0, c1, r1, 24, water, bleed: false), cw * 24, ch * 24);
        }

        const int px = 8;
        byte[] whole = ShipyardPainter.Paint(grid, out int width, out _, px, purpose, water);
        var cut = new byte[cw * px * ch * px * 4];
        int row = cw * px * 4;
        for (int y = 0; y < ch * px; y++)
        {
            Buffer.BlockCopy(whole, ((r0 * px + y) * width + c0 * px) * 4, cut, y * row, row);
        }

        return new ShipPixels(cut, cw * px, ch * px);
    }

    /// <summary>Makes the tutorial's pictures once; later calls do nothing.</summary>
    private void EnsureTutorialPictures()
    {
        if (_picTitanic is not null)
        {
            return;
        }

        TutorialPixels p = PaintTutorialPixels();
        _seaDraft = p.SeaDraft;
        _picTitanicSea = OwnPixels(p.LinerSea);
        _picTitanic = OwnPixels(p.Liner);
        _picGlassBow = OwnPixels(p.GlassBow);
        _picBarge = OwnPixels(p.Barge);
        _picBargeLong = OwnPixels(p.BargeLong);
        _picBlock = OwnPixels(p.Block);
        _picSky = _v.Own(VerticalTexture(new Rgba32(79, 155, 208, 255), new Rgba32(223, 240, 247, 255)));
        _picBlueprint = _v.Own(VerticalTexture(new Rgba32(18, 54, 80, 255), new Rgba32(18, 54, 80, 255)));
    }

    private UiTexture OwnPixels(ShipPixels p) => _v.Own(UiTexture.FromRgba(p.Width, p.Height, p.Rgba, rowsFromTop: true, name: "shipyard_card_ship"));

    /// <summary>A 2 × 64 gradient from <paramref name="bottom"/> (row 0) to <paramref name="top"/>.</summary>
    internal static UiTexture VerticalTexture(Rgba32 top, Rgba32 bottom)
    {
        var rgba = new byte[2 * 64 * 4];
        for (int i = 0; i < 64; i++)
        {
            float f = i / 63f;
            int o = (63 - i) * 8;
            for (int x = 0; x < 2; x++)
            {
                rgba[o + 4 * x] = (byte)MathF.Round(bottom.R + (top.R - bottom.R) * f);
                rgba[o + 4 * x + 1] = (byte)MathF.Round(bottom.G + (top.G - bottom.G) * f);
                rgba[o + 4 * x + 2] = (byte)MathF.Round(bottom.B + (top.B - bottom.B) * f);
                rgba[o + 4 * x + 3] = (byte)MathF.Round(bottom.A + (top.A - bottom.A) * f);
            }
        }

        return UiTexture.FromRgba(2, 64, rgba, rowsFromTop: true, name: "shipyard_card_back");
    }

    /// <summary>Once a frame: relays open cards after a resize and moves the tutorial's picture.</summary>
    internal void UpdateCards(double now)
    {
        if (_v.Root is null)
        {
            return;
        }

        UiRect canvas = _v.Root.Rect;
        if (Vector2.DistanceSquared(_cardsLaidFor, new Vector2(canvas.Width, canvas.Height)) > 1e-10f)
        {
            if (TutorialOpen)
            {
                LayoutTutorial();
            }

            if (BoardHelpOpen)
            {
                LayoutHelp();
            }
        }

        if (!TutorialOpen || _art is null || _picTitanic is null)
        {
            return;
        }

        Vector2 size = _art.SizeDelta;
        float w = size.X, h = size.Y, t = (float)(now - _tutT0), cx = w / 2;
        ShipyardShapes sh = _artShapes!.Shapes;
        sh.Clear();
        _artBlock!.GameObject.SetActive(false);
        _artChip!.GameObject.SetActive(false);
        string kind = TutorialKinds[_tutPage];
        bool sky = kind is "yard" or "sea";
        _artBack!.Texture = sky ? _picSky : _picBlueprint;
        if (!sky)
        {
            for (float x = 0; x <= w; x += 72)
            {
                sh.Rect(x, 0, 3, h, GridBar);
            }

            for (float y = 0; y <= h; y += 72)
            {
                sh.Rect(0, y, w, 3, GridBar);
            }
        }

        switch (kind)
        {
            case "yard":
                DrawYardPage(sh, w, h, t, cx);
                break;
            case "kit":
                DrawKitPage(sh, w, h, t, cx);
                break;
            case "drop":
                DrawDropPage(sh, w, h, t, cx);
                break;
            case "parts":
                DrawPartsPage(sh, w, h, t, cx);
                break;
            default:
                DrawSeaPage(sh, w, h, t, cx);
                break;
        }

        _artShapes.Commit();
    }

    /// <summary>Shows a ship picture with its bottom middle at (cx, baseY), scaled and turned by degrees.</summary>
    private void ArtShip(UiTexture picture, float cx, float baseY, float scale, float degrees)
    {
        RectTransform rt = _artShipA!.RectTransform;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0);
        rt.AnchoredPosition = new Vector2(cx, baseY);
        rt.SizeDelta = new Vector2(picture.Width * scale, picture.Height * scale);
        rt.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180);
        _artShipA.Texture = picture;
    }

    private void ArtSea(ShipyardShapes sh, float w, float e)
    {
        sh.Rect(0, 0, w, e, SeaDeep);
        sh.Rect(0, 0, w, e, SeaTop);
    }

    private float SeaScale(float w, float h, float e) =>
        MathF.Min(0.86f * w / _picTitanicSea!.Width, (h - e) * 0.92f / MathF.Max(0.01f, (1 - _seaDraft) * _picTitanicSea.Height));

    private void DrawYardPage(ShipyardShapes sh, float w, float h, float t, float cx)
    {
        float e = 0.3f * h, s = SeaScale(w, h, e);
        ArtShip(_picTitanicSea!, cx, e - _seaDraft * s * _picTitanicSea!.Height + 9 * MathF.Sin(1.6f * t), s, 0.9f * MathF.Sin(1.1f * t));
        ArtSea(sh, w, e);
        for (float x = 0; x < w; x += 24)
        {
            sh.Line(new Vector2(x, e + 9 * MathF.Sin(2 * t + 0.01f * x)), new Vector2(x + 24, e + 9 * MathF.Sin(2 * t + 0.01f * (x + 24))), 6, Wave);
        }
    }

    /// <summary>The barge page: the short barge for two seconds, then the long one with the length handle lit.</summary>
    internal static bool KitLong(float t) => t % 4 / 4 > 0.5f;

    private void DrawKitPage(ShipyardShapes sh, float w, float h, float t, float cx)
    {
        bool longer = KitLong(t);
        float s = 0.6f * w / _picBargeLong!.Width;
        UiTexture pic = longer ? _picBargeLong : _picBarge!;
        ArtShip(pic, cx, 0.12f * h, s, 0);
        ShipyardBoard.DrawHandle(sh, new Vector2(cx + s * pic.Width * 0.5f + 72, 0.12f * h + s * pic.Height * 0.45f), vertical: false, active: longer);
    }

    /// <summary>The drop page's fall: 0 when the block starts, 1 once it sits on the deck (0.8 s into each 2 s).</summary>
    internal static float DropFall(float t) => MathF.Min(t % 2 / 0.8f, 1);

    private void DrawDropPage(ShipyardShapes sh, float w, float h, float t, float cx)
    {
        float s = 0.6f * w / _picBargeLong!.Width;
        ArtShip(_picBargeLong, cx, 0.12f * h, s, 0);
        float deck = 0.12f * h + s * _picBargeLong.Height;
        float f = DropFall(t);
        float bw = s * _picBlock!.Width, bh = s * _picBlock.Height;
        float bx = cx + 30, by = deck + (1 - f * f) * 360;
        _artBlock!.GameObject.SetActive(true);
        _artBlock.Texture = _picBlock;
        Place(_artBlock.RectTransform, bx, by, bw, bh);
        bool landed = f >= 1;
        sh.Frame(bx - 15, by - 15, bw + 30, bh + 30, 12, landed ? new Rgba32(0, 219, 240, 255) : new Rgba32(255, 255, 255, 217), 30, 21);
        if (!landed)
        {
            var c = new Vector2(bx + bw / 2, deck + 48);
            sh.Disc(c, 42, new Rgba32(60, 207, 122, 255), 28, 0, MathF.Tau);
            sh.Disc(c, 34, new Rgba32(12, 52, 34, 235), 28, 0, MathF.Tau);
            sh.Line(c - new Vector2(18, 0), c + new Vector2(18, 0), 8, White);
            sh.Line(c - new Vector2(0, 18), c + new Vector2(0, 18), 8, White);
        }
    }

    private void DrawPartsPage(ShipyardShapes sh, float w, float h, float t, float cx)
    {
        float tp = t / 1.3f;
        UiTexture pic = (int)MathF.Floor(tp) % 2 == 1 ? _picGlassBow! : _picTitanic!;
        float s = MathF.Min(0.86f * w / pic.Width, 0.8f * h / pic.Height);
        ArtShip(pic, cx, 0.1f * h, s, 0);
        var p = new Vector2(cx + s * pic.Width * 0.39f, 0.1f * h + s * pic.Height * 0.32f);
        float f = tp % 1;
        sh.Disc(p, 27, White, 24, 0, MathF.Tau);
        sh.Circle(p, 90 * f + 42, 12, new Rgba32(255, 255, 255, (byte)MathF.Floor((1 - f) * 255)));
    }

    /// <summary>The sea page's sinking: 0 for the first two seconds of each four, then down to 1 over 1.6 s.</summary>
    internal static float SeaSinking(float t)
    {
        float c = t % 4;
        return c <= 2 ? 0 : MathF.Min((c - 2) / 1.6f, 1);
    }

    private void DrawSeaPage(ShipyardShapes sh, float w, float h, float t, float cx)
    {
        float c = t % 4, k = SeaSinking(t);
        float e = 0.32f * h, s = SeaScale(w, h, e);
        ArtShip(_picTitanicSea!, cx, e - _seaDraft * s * _picTitanicSea!.Height - 180 * k, s, 14 * k);
        ArtSea(sh, w, e);
        float x = cx + 0.3f * w;
        if (c < 1.4f)
        {
            sh.Disc(new Vector2(x, h - 120 + (e - (h - 120)) * (c / 1.4f)), 42, new Rgba32(27, 30, 34, 255), 24, 0, MathF.Tau);
        }
        else if (c < 2.2f)
        {
            float q = 1 - MathF.Abs(c - 1.8f) / 0.4f;
            sh.Disc(new Vector2(x, e), 210 * q + 30, new Rgba32(255, 160, 60, (byte)MathF.Floor(120 * q)), 32, 0, MathF.Tau);
            sh.Disc(new Vector2(x, e), 120 * q + 20, new Rgba32(255, 240, 200, (byte)MathF.Floor(230 * q)), 32, 0, MathF.Tau);
        }

        _artChip!.GameObject.SetActive(true);
        _artChip.SetAsLastSibling();
        Place(_artChip, 72, h - 66 - 180, 690, 180);
        Place(_artChipDot!.RectTransform, 345 - 243 - 36, 54, 72, 72);
        _artChipDot.Color = k > 0 ? ShipyardChrome.Bad : ShipyardChrome.Ok;
        _artChipText!.Text = T(k > 0 ? "shipyard_sinks" : "shipyard_status_level");
        Place(_artChipText.RectTransform, 168, 0, 498, 180);
    }
}
