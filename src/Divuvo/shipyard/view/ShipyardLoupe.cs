using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// The loupe: a round magnifier that follows the pointer while a brush, eraser or rectangle stroke is held, above and
// a little left of it, so the cells under the pointer can be seen. It is a disc that clips what lies in it: the grid,
// the board's own ship picture and cell hints, the water line and the centre of gravity, larger than the board shows
// them, and the cell or brush under the pointer framed; a dark edge and a white ring go round it.
//
// The loupe is a part of the shipyard screen: it owns its disc, layers and place; each frame the screen hands it the
// stroke held and the board it magnifies.
internal sealed class ShipyardLoupe
{
    private readonly ShipyardWork _w;

    /// <summary>Seconds a stroke is held before the loupe shows.</summary>
    public const double LoupeDelay = 0.09;

    /// <summary>Margin kept between the loupe and the canvas's edges, canvas units.</summary>
    public const float LoupeMargin = 18;

    private static readonly UiColor LoupeFill = new(18 / 255f, 54 / 255f, 80 / 255f, 1);
    private static readonly Rgba32 LoupeGrid = new(160, 210, 240, 18);
    private static readonly Rgba32 LoupeErase = new(255, 107, 90, 255);

    private (bool On, Vector2 Centre, float Radius) _shown;
    private RectTransform? _loupe;
    private Image? _disc, _edge, _ring;
    private RawImage? _ship, _cells;
    private ShipyardShapesGraphic? _shapes;

    internal ShipyardLoupe(ShipyardWork work) => _w = work;

    /// <summary>Whether the loupe shows, and where: its centre and radius in canvas units.</summary>
    internal (bool On, Vector2 Centre, float Radius) Shown => _shown;

    /// <summary>For tests: the loupe's layers, bottom to top inside its disc, and the edge and ring round it.</summary>
    internal IReadOnlyList<Graphic?> Layers => [_shapes, _ship, _cells];

    internal RectTransform? Disc => _loupe;

    internal Image? EdgeImage => _edge;

    internal Image? RingImage => _ring;

    /// <summary>The loupe's disc with its layers under the root, then the edge and the ring over it.</summary>
    internal void Build(RectTransform root)
    {
        _loupe = Node("Loupe", root);
        // A rounded plate whose corners are half its side: the disc, and the mask's round clip.
        _disc = _loupe.GameObject.AddComponent<Image>();
        _disc.Sprite = ShipyardElements.Sprite(ShipyardSprites.Plate(false));
        _disc.Type = ImageType.Sliced;
        _disc.Color = LoupeFill;
        _disc.RaycastTarget = false;
        _loupe.GameObject.AddComponent<Mask>().ShowMaskGraphic = true;
        _shapes = Layer<ShipyardShapesGraphic>("Grid", _loupe);
        _ship = Layer<RawImage>("Ship", _loupe, stretch: false);
        _cells = Layer<RawImage>("Hints", _loupe, stretch: false);
        _edge = Ring("Edge", root, 9, new UiColor(6 / 255f, 20 / 255f, 32 / 255f, 0.8f));
        _ring = Ring("Ring", root, 5, new UiColor(1, 1, 1, 0.92f));
        Set(false);
    }

    private static Image Ring(string name, RectTransform root, int width, UiColor colour)
    {
        Image image = Layer<Image>(name, root, stretch: false);
        image.Sprite = ShipyardElements.Sprite(ShipyardSprites.Disc(width));
        image.Color = colour;
        return image;
    }

    /// <summary>Shows or hides the disc, its edge and its ring together.</summary>
    internal void Set(bool on)
    {
        if (_loupe is null)
        {
            return;
        }

        foreach (RectTransform rt in (ReadOnlySpan<RectTransform>)[_loupe, _edge!.RectTransform, _ring!.RectTransform])
        {
            if (rt.GameObject.ActiveSelf != on)
            {
                rt.GameObject.SetActive(on);
            }
        }

        if (!on)
        {
            _shown = default;
        }
    }

    /// <summary>Where the loupe stands for a pointer at p on a canvas of that size: centre and radius.</summary>
    internal static (Vector2 Centre, float Radius) LoupePlace(Vector2 p, float width, float height)
    {
        float r = Math.Clamp(height * 0.16f, 132, 192);
        float cy = p.Y + r + 156, cx = p.X - 0.55f * r;
        if (cy + r > height - LoupeMargin)
        {
            // No room above the pointer: beside it, on the side away from the canvas's middle.
            cy = p.Y + 0.4f * r;
            cx = p.X > width / 2 ? p.X - r - 168 : p.X + r + 168;
        }

        cx = Math.Clamp(cx, r + LoupeMargin, Math.Max(r + LoupeMargin, width - r - LoupeMargin));
        cy = Math.Clamp(cy, r + LoupeMargin, Math.Max(r + LoupeMargin, height - r - LoupeMargin));
        return (new Vector2(cx, cy), r);
    }

    /// <summary>One frame: shown over a brush, eraser or rectangle stroke held long enough, hidden otherwise. The
    /// chrome and the cards stay above it (true when it shows: the screen then puts its cards back on top).</summary>
    internal bool Draw(double now, ShipyardGesture? gesture, RectTransform? canvasRect, ShipyardBoard board, RectTransform? over)
    {
        if (_loupe is null || canvasRect is null
            || gesture is not { Kind: ShipyardGestureKind.Paint or ShipyardGestureKind.Rect } g || now - g.T0 < LoupeDelay)
        {
            Set(false);
            return false;
        }

        UiRect canvas = canvasRect.Rect;
        Vector2 p = g.Pos;
        (Vector2 centre, float r) = LoupePlace(p, canvas.Width, canvas.Height);
        Set(true);
        _shown = (true, centre, r);
        Place(_loupe, centre.X - r, centre.Y - r, 2 * r, 2 * r);
        _disc!.PixelsPerUnitMultiplier = ShipyardElements.CornerMultiplier(r);
        Place(_edge!.RectTransform, centre.X - r - 6, centre.Y - r - 6, 2 * r + 12, 2 * r + 12);
        Place(_ring!.RectTransform, centre.X - r, centre.Y - r, 2 * r, 2 * r);
        foreach (RectTransform? rt in (ReadOnlySpan<RectTransform?>)[_loupe, _edge.RectTransform, _ring.RectTransform, over])
        {
            rt?.SetAsLastSibling();
        }

        ShipyardCam cam = board.Cam;
        var lc = new ShipyardCam(cam.Col(p.X), cam.Row(p.Y), MathF.Max(cam.S * 2.6f, 72), r, r);
        ShipyardGrid grid = _w.G;
        float s = lc.S;
        if (board.PaintedShown)
        {
            (int px, int py, int pw, int ph) = board.PaintRect;
            _ship!.Texture = board.PaintTex;
            Place(_ship.RectTransform, lc.SX(px * 0.5f), lc.SY((py + ph) * 0.5f), s * pw * 0.5f, s * ph * 0.5f);
        }
        else
        {
            _ship!.Texture = board.ShipTex;
            Place(_ship.RectTransform, lc.SX(0), lc.SY(grid.Height), s * grid.Width, s * grid.Height);
        }

        _ship.Color = _ship.Texture is null ? UiColor.Clear : UiColor.White;
        _cells!.Texture = board.CellTex;
        _cells.Color = board.CellTex is null ? UiColor.Clear : UiColor.White;
        Place(_cells.RectTransform, lc.SX(0), lc.SY(grid.Height), s * grid.Width, s * grid.Height);

        ShipyardShapes sh = _shapes!.Shapes;
        sh.Clear();
        for (int c = Math.Max(0, (int)MathF.Floor(lc.Col(0))); c <= Math.Min(grid.Width, (int)MathF.Ceiling(lc.Col(2 * r))); c++)
        {
            sh.Rect(lc.SX(c) - 1.5f, 0, 3, 2 * r, LoupeGrid);
        }

        for (int row = Math.Max(0, (int)MathF.Floor(lc.Row(2 * r))); row <= Math.Min(grid.Height, (int)MathF.Ceiling(lc.Row(0))); row++)
        {
            sh.Rect(0, lc.SY(row) - 1.5f, 2 * r, 3, LoupeGrid);
        }

        board.DrawEstimateMarks(sh, lc, false);
        int fc = (int)MathF.Floor(cam.Col(p.X)), fr = (int)MathF.Floor(cam.Row(p.Y));
        int n = 1, half = 0;
        Rgba32 cursor = new(255, 255, 255, 255);
        if (g.Kind == ShipyardGestureKind.Paint)
        {
            n = Math.Max(1, _w.Size);
            half = (n - 1) / 2;
            if (_w.Tool == ShipyardTool.Erase)
            {
                cursor = LoupeErase;
            }
        }

        sh.Frame(lc.SX(fc - half), lc.SY(fr + 1 + half), n * s, n * s, 7.5f, cursor);
        _shapes.Commit();
        _shapes.RectTransform.SetAsFirstSibling();
        return true;
    }
}
