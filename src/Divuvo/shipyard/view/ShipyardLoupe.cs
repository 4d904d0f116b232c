using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// The loupe: a round magnifier that follows the pointer while a brush, eraser or rectangle stroke is held, above and
// a little left of it, so the cells under the pointer can be seen. It shows the grid, the ship, the water line and
// the centre of gravity larger than the board does, and the cell or brush under the pointer framed. The engine's
// masks clip to rectangles only, so the disc with its ring is painted as one picture.
//
// The loupe is a part of the shipyard screen: it owns its disc, picture and place; each frame the screen hands it the
// stroke held, the canvas, the board's camera and the board's ship picture.
internal sealed class ShipyardLoupe : IDisposable
{
    private readonly ShipyardWork _w;

    /// <summary>Seconds a stroke is held before the loupe shows.</summary>
    public const double LoupeDelay = 0.09;

    /// <summary>Margin kept between the loupe and the canvas's edges, canvas units.</summary>
    public const float LoupeMargin = 18;

    /// <summary>Radius of the loupe's disc in its picture, pixels; the ring lies beyond it.</summary>
    private const int LoupeDiscPx = 150;
    private const int LoupeEdgePx = 8;
    private const int LoupeSidePx = 2 * (LoupeDiscPx + LoupeEdgePx);

    private static readonly Rgba32 LoupeErase = new(255, 107, 90, 255);

    private (bool On, Vector2 Centre, float Radius) _shown;
    private RawImage? _loupe;
    private UiTexture? _loupeTex;
    private byte[] _loupeRgba = [];
    private bool _loupeOn;

    /// <summary>Whether the loupe shows, and where: its centre and radius in canvas units.</summary>
    internal ShipyardLoupe(ShipyardWork work) => _w = work;

    internal (bool On, Vector2 Centre, float Radius) Shown => _shown;

    internal void Build(RectTransform root)
    {
        _loupe = Layer<RawImage>("Loupe", root, stretch: false);
        // The picture and its texture are made by the first stroke that shows the loupe: most visits never do.
        Set(false);
    }

    internal void Set(bool on)
    {
        if (_loupe is null || (_loupeOn == on && _loupe.GameObject.ActiveSelf == on))
        {
            return;
        }

        _loupeOn = on;
        _loupe.GameObject.SetActive(on);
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

    /// <summary>One frame: shown over a brush, eraser or rectangle stroke held long enough, hidden otherwise.</summary>
    internal void Draw(double now, ShipyardGesture? gesture, RectTransform? canvasRect, ShipyardCam cam, ShipyardBoard.BoardPicture ship)
    {
        if (_loupe is null || canvasRect is null
            || gesture is not { Kind: ShipyardGestureKind.Paint or ShipyardGestureKind.Rect } g || now - g.T0 < LoupeDelay)
        {
            Set(false);
            return;
        }

        UiRect canvas = canvasRect.Rect;
        (Vector2 centre, float r) = LoupePlace(g.Pos, canvas.Width, canvas.Height);
        Set(true);
        _shown = (true, centre, r);
        float k = LoupeDiscPx / r;
        float side = LoupeSidePx / k;
        Place(_loupe.RectTransform, centre.X - side / 2, centre.Y - side / 2, side, side);
        PaintLoupe(g, k, cam, ship);
        _loupeTex!.SetPixels(_loupeRgba);
    }

    /// <summary>Paints the loupe's picture: the grid under the ship, the ship, the water below its line, the centre
    /// of gravity, the frame of the cells the stroke touches, and the ring.</summary>
    private void PaintLoupe(ShipyardGesture g, float k, ShipyardCam cam, ShipyardBoard.BoardPicture ship)
    {
        ShipyardGrid grid = _w.G;
        // The loupe's camera: the point under the pointer at its middle, magnified.
        float s = Math.Max(cam.S * 2.6f, 72) * k;
        float col0 = cam.Col(g.Pos.X), row0 = cam.Row(g.Pos.Y);
        float mid = LoupeSidePx / 2f;
        byte[] shipRgba = ship.Rgba;
        int shipW = ship.W, shipH = ship.H;
        bool water = !double.IsNaN(_w.WaterRow) && !_w.HintStale;
        float waterRow = water ? (float)_w.WaterRow : float.NaN;
        bool gravity = _w.Est.Cells > 0 && !_w.HintStale;
        float gx = (float)_w.Est.Gx, gy = -(float)_w.Est.Gy; // the estimate gives the height above row 0
        float gr = Math.Clamp(0.6f * s / k, 13.5f, 24) * k;
        float line = 1.5f * k;
        int fc = (int)MathF.Floor(col0), fr = (int)MathF.Floor(row0);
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

        float cursorLine = 7.5f * k;
        float cx0 = (fc - half - col0) * s + mid, cy0 = (fr - half - row0) * s + mid, cw = n * s;
        if (_loupeRgba.Length == 0)
        {
            _loupeRgba = new byte[LoupeSidePx * LoupeSidePx * 4];
            _loupeTex = UiTexture.FromRgba(LoupeSidePx, LoupeSidePx, _loupeRgba, rowsFromTop: true, name: "shipyard_loupe", keepPixels: false);
            _loupe!.Texture = _loupeTex;
        }

        byte[] px = _loupeRgba;
        float ringIn = LoupeDiscPx - 5 * k;
        for (int y = 0; y < LoupeSidePx; y++)
        {
            float dy = y + 0.5f - mid;
            float row = row0 + dy / s;
            for (int x = 0; x < LoupeSidePx; x++)
            {
                float dx = x + 0.5f - mid;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                int o = 4 * (x + y * LoupeSidePx);
                if (d > LoupeDiscPx + LoupeEdgePx)
                {
                    px[o] = px[o + 1] = px[o + 2] = px[o + 3] = 0;
                    continue;
                }

                if (d > LoupeDiscPx)
                {
                    Put(px, o, 6, 20, 32, Edge(LoupeDiscPx + LoupeEdgePx - d, 204));
                    continue;
                }

                float col = col0 + dx / s;
                float r = 18, gg = 54, b = 80;
                // The grid's lines, under the ship.
                float fx = (col - MathF.Floor(col)) * s, fy = (row - MathF.Floor(row)) * s;
                bool inGrid = col >= 0 && row >= 0 && col < grid.Width && row < grid.Height;
                if (inGrid && (fx < line || fx > s - line || fy < line || fy > s - line))
                {
                    Over(ref r, ref gg, ref b, 255, 255, 255, 0.16f);
                }

                // The picture the board shows: the cells' over the whole grid, or a design's over the part it covers.
                int sx = (int)MathF.Floor((col - ship.Col0) * ship.PerCell), sy = (int)MathF.Floor((row - ship.Row0) * ship.PerCell);
                if (inGrid && sx >= 0 && sy >= 0 && sx < shipW && sy < shipH && shipRgba.Length >= 4 * shipW * shipH)
                {
                    int so = 4 * (sx + sy * shipW);
                    byte a = shipRgba[so + 3];
                    if (a > 0)
                    {
                        Over(ref r, ref gg, ref b, shipRgba[so], shipRgba[so + 1], shipRgba[so + 2], a / 255f);
                    }
                }

                if (water)
                {
                    float below = (row - waterRow) * s;
                    if (below > 0)
                    {
                        Over(ref r, ref gg, ref b, ShipyardBoard.WaterFill.R, ShipyardBoard.WaterFill.G, ShipyardBoard.WaterFill.B, ShipyardBoard.WaterFill.A / 255f);
                    }

                    if (MathF.Abs(below) < 1.5f * k)
                    {
                        Over(ref r, ref gg, ref b, ShipyardBoard.WaterLine.R, ShipyardBoard.WaterLine.G, ShipyardBoard.WaterLine.B, ShipyardBoard.WaterLine.A / 255f);
                    }
                }

                if (gravity)
                {
                    float ex = (col - gx) * s, ey = (row - gy) * s;
                    float e = MathF.Sqrt(ex * ex + ey * ey);
                    if (e < gr + 4.5f * k)
                    {
                        // A white disc with two dark quarters, as the board's mark.
                        bool dark = e < gr && (ex >= 0) == (ey < 0);
                        Over(ref r, ref gg, ref b, dark ? 16 : 255, dark ? 32 : 255, dark ? 46 : 255, 1);
                    }
                }

                float qx = x + 0.5f - cx0, qy = y + 0.5f - cy0;
                if (qx > -cursorLine / 2 && qy > -cursorLine / 2 && qx < cw + cursorLine / 2 && qy < cw + cursorLine / 2
                    && (qx < cursorLine / 2 || qy < cursorLine / 2 || qx > cw - cursorLine / 2 || qy > cw - cursorLine / 2))
                {
                    Over(ref r, ref gg, ref b, cursor.R, cursor.G, cursor.B, 1);
                }

                if (d > ringIn)
                {
                    // The white ring at the disc's rim.
                    Over(ref r, ref gg, ref b, 255, 255, 255, 0.92f * Edge(d - ringIn, 255) / 255f);
                }

                Put(px, o, (byte)r, (byte)gg, (byte)b, 255);
            }
        }
    }

    private static byte Edge(float inside, int alpha) => (byte)(alpha * Math.Clamp(inside, 0, 1));

    private static void Over(ref float r, ref float g, ref float b, float sr, float sg, float sb, float a)
    {
        r += (sr - r) * a;
        g += (sg - g) * a;
        b += (sb - b) * a;
    }

    private static void Put(byte[] px, int o, byte r, byte g, byte b, byte a)
    {
        px[o] = r;
        px[o + 1] = g;
        px[o + 2] = b;
        px[o + 3] = a;
    }

    public void Dispose()
    {
        _loupeTex?.Dispose();
        _loupeTex = null;
    }
}
