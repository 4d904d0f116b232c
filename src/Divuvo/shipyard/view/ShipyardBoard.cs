using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// The board: its layers, the camera that looks at the grid, and the pictures of the ship, the grid and the marks
// drawn each frame from the work.
internal sealed partial class ShipyardBoard
{
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;

    internal ShipyardBoard(DivuvoShipyardView view, ShipyardWork work)
    {
        _v = view;
        _w = work;
    }

    public const int BoardPixelsPerCell = 16;

    private static readonly Rgba32 GridTint = new(160, 210, 240, 9);
    private static readonly Rgba32 GridLine = new(160, 210, 240, 18);
    private static readonly Rgba32 GridTen = new(160, 210, 240, 33);
    private static readonly Rgba32 GridBorder = new(160, 210, 240, 56);
    private static readonly Rgba32 SlipDeep = new(43, 74, 95, 110), SlipShallow = new(43, 74, 95, 70), SlipEdge = new(79, 111, 132, 255);
    private static readonly Rgba32 KeelBlock = new(138, 106, 72, 255), KeelStripe = new(40, 24, 10, 115);
    internal static readonly Rgba32 WaterFill = new(90, 196, 255, 41);
    private static readonly Rgba32 FloatWater = WaterFill, FlipWater = new(255, 176, 32, 26);
    internal static readonly Rgba32 WaterLine = new(127, 220, 255, 255);
    private static readonly Rgba32 FlipWaterLine = new(255, 176, 32, 255);
    private static readonly Rgba32 GravityInk = new(16, 32, 46, 255);
    private static readonly Rgba32 RectMark = new(255, 255, 255, 255), RectFill = new(255, 255, 255, 41);

    internal List<UiTexture> OwnedTextures { get; } = [];

    /// <summary>The design's pictures as laid on the board, tinted, kept for the next repaint.</summary>
    private readonly Dictionary<(ShipyardSprite, bool, uint), byte[]> _layerPixels = [];

    /// <summary>The board camera, for tests and the pointer stand-ins.</summary>
    internal ShipyardCam Cam { get; set; }
    private float _tx, _ty, _ts;
    internal bool Auto { get; set; } = true;
    internal ShipyardViewRect BoardView { get; set; } = new(0, 0, 1, 1);
    private ShipyardShapesGraphic? _under, _over;
    private RawImage? _ship, _paint, _cells, _ghostPic;
    private ShipyardBoardInput? _input;
    internal UiTexture? ShipTex { get; set; }
    internal UiTexture? GhostTex { get; set; }
    internal UiTexture? CellTex { get; set; }
    internal byte[] ShipRgba { get; private set; } = [];
    private UiColor _shipColour;
    private bool[] _shipEdge = [];
    private int _paintedRevision = -1;
    private double _paintedWater = double.NaN;
    private string? _ghostTexId;
    // The texels of the ship's picture that are not clear (columns and rows from the top left, ends excluded), with a
    // clear texel around them: the board draws only that part of the picture.
    private (int C0, int R0, int C1, int R1) _shipBox;
    private int _ghostTexFlip = -1;

    /// <summary>The wheel editor places the camera itself: the board stops fitting the yard to the view.</summary>
    internal void HoldCamera() => Auto = false;

    /// <summary>Whether the yard has come to rest after a change, for tests that read or aim at it as it is drawn:
    /// no estimate waiting (an edit's estimate and the strips it shows come a moment later), no wheel turning to its
    /// entry, and the board camera within a hundredth of a canvas pixel of the fit it eases to, across a hundred cells
    /// (or held where the player's pan left it). A yard put away rests as it stands.</summary>
    internal bool EasesAtRest => !_v.Visible || !(_w.HintStale && _v.EstimateAt >= 0) && _v.Wheels is not { Easing: true }
        && (!Auto || (MathF.Abs(Cam.S - _ts) * 100 < 0.01f && MathF.Abs(Cam.X - _tx) * Cam.S < 0.01f && MathF.Abs(Cam.Y - _ty) * Cam.S < 0.01f));

    /// <summary>The marks drawn over the ship this frame, for tests.</summary>
    internal ShipyardShapes? Marks => _over?.Shapes;

    internal void BuildBoard(RectTransform root)
    {
        // The slipway's deep water, darker towards the bottom, under everything the board draws.
        RectTransform bg = Node("Slipway", root);
        Stretch(bg);
        Image slipway = bg.GameObject.AddComponent<Image>();
        slipway.Sprite = ShipyardElements.Sprite(ShipyardSprites.Gradient(Opaque(22, 58, 82), Opaque(16, 48, 74), Opaque(11, 34, 54), "slipway"));
        slipway.RaycastTarget = true;

        _under = Layer<ShipyardShapesGraphic>("Grid", root);
        _ship = Layer<RawImage>("Ship", root, stretch: false);
        // The ship's picture and its texture are made by the board's first paint (a yard kept in the wheel editor
        // never paints it); until then the layer draws nothing.
        _shipColour = _ship.Color;
        _ship.Color = UiColor.Clear;
        // A design's picture, drawn finer than the cells' over the part of the grid it covers; shown in place of the
        // cells' picture while the ship follows its design.
        _paint = Layer<RawImage>("Painted Ship", root, stretch: false);
        _paint.GameObject.SetActive(false);
        // One texel a cell, shown with hard edges over the ship: the x-ray, wet cells, leaks, flashes and the block
        // ghost of the current frame.
        _cells = Layer<RawImage>("Hints", root, stretch: false);
        _cells.Color = UiColor.Clear;
        _ghostPic = Layer<RawImage>("Part Ghost", root, stretch: false);
        _ghostPic.GameObject.SetActive(false);
        _over = Layer<ShipyardShapesGraphic>("Marks", root);
        BuildHandleLabel(root);
        _input = Layer<ShipyardBoardInput>("Touches", root);
        _input.RaycastTarget = true;
        _input.Color = new UiColor(1, 1, 1, 0);
        _input.Down = (id, position, button) => _v.Tools.PointerDown(id, ScreenToCanvas(position), button);
        _input.Up = _v.Tools.PointerUp;
    }

    /// <summary>Into the wheels when the ship is a drawn design, back to the board when it is not: the board's layers
    /// give way to the wheel editor's and come back with the board's layout and bars.</summary>
    internal void SyncWheelsMode()
    {
        if (!_v.Wheels.SyncMode())
        {
            return;
        }

        bool a = _v.Wheels.WheelsMode;
        _v.SafeArea!.GameObject.SetActive(!a);
        foreach (Graphic g in new Graphic?[] { _under, _ship, _cells, _over }.OfType<Graphic>())
        {
            g.GameObject.SetActive(!a);
        }

        if (a)
        {
            _paint!.GameObject.SetActive(false);
            _ghostPic!.GameObject.SetActive(false);
            return;
        }

        _w.PartGhost = null;
        _ghostPic!.GameObject.SetActive(false);
        _v.Chrome.Layout(true);
        _v.Chrome.SyncVerdict();
        _v.Chrome.SyncBars();
    }

    private static ShipyardRgba Opaque(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>Window pixels (y up) of a canvas point: where a pointer goes to touch it.</summary>
    internal Vector2 CanvasToScreen(Vector2 canvas) => canvas * Math.Max(0.0001f, _v.Canvas?.ScaleFactor ?? 1f);

    /// <summary>Window pixels (y up) of the middle of a grid cell under the camera now.</summary>
    internal Vector2 CellOnScreen(float c, float r) => CanvasToScreen(new Vector2(Cam.SX(c + 0.5f), Cam.SY(r + 0.5f)));

    internal Vector2 ScreenToCanvas(Vector2 screen) => screen / Math.Max(0.0001f, _v.Canvas?.ScaleFactor ?? 1f);

    /// <summary>Aims the camera at the fit of the ship (at once when <paramref name="instant"/>) and lets it ease.</summary>
    internal void FitYard(bool instant)
    {
        (_ts, _tx, _ty) = ShipyardBoardCamera.FitScale(_w, BoardView);
        Cam = Cam with { Cx = BoardView.CentreX, Cy = BoardView.CentreY };
        Auto = true;
        if (instant)
        {
            Cam = Cam with { X = _tx, Y = _ty, S = _ts };
        }
    }

    /// <summary>Fits again when the ship's box lies more than six units outside the view.</summary>
    internal void FitIfOutside()
    {
        (int c0, int c1, int r0, int r1) = ShipyardBoardCamera.ShipBox(_w.G);
        float left = Cam.SX(c0), right = Cam.SX(c1 + 1), top = Cam.SY(r0), bottom = Cam.SY(r1 + 1);
        if (left < BoardView.X - 6 || right > BoardView.Right + 6 || bottom < BoardView.Y - 6 || top > BoardView.Top + 6)
        {
            FitYard(false);
        }
    }

    internal void ClampCam() => Cam = ShipyardBoardCamera.Clamp(Cam, ShipyardBoardCamera.FitScale(_w, BoardView).Scale, _w.G.Width, _w.G.Height);

    internal void StepCamera(float dt)
    {
        Cam = Cam with { Cx = BoardView.CentreX, Cy = BoardView.CentreY };
        if (Auto)
        {
            Cam = ShipyardBoardCamera.Step(Cam, _tx, _ty, _ts, dt);
        }
    }

    /// <summary>The grid column under the middle of the view: where a part taken from a tray is put.</summary>
    internal double ViewCentreColumn() => Cam.Col(BoardView.X + BoardView.W * 0.5f);

    /// <summary>The ship picture follows the grid (repainted only when it changed), the grid lines and marks follow
    /// the camera; both meshes are committed only when they differ.</summary>
    internal void DrawBoard(double now)
    {
        RepaintShip();
        ShipyardGrid g = _w.G;
        float s = Cam.S;
        // Zoomed in past 32 units a cell the picture's texels are big enough to show as they are.
        if (ShipTex is not null)
        {
            ShipTex.Point = s >= 32;
        }

        PlaceShipPicture(g, s);
        if (_paint!.GameObject.ActiveSelf)
        {
            (int px, int py, int pw, int ph) = PaintRect;
            Place(_paint.RectTransform, Cam.SX(px * 0.5f), Cam.SY((py + ph) * 0.5f), s * pw * 0.5f, s * ph * 0.5f);
        }

        if (!_v.Wheels.WheelsMode)
        {
            DrawCells(now);
        }

        ShipyardShapes under = _under!.Shapes;
        under.Clear();
        float x0 = Cam.SX(0), x1 = Cam.SX(g.Width), yTop = Cam.SY(0), yBottom = Cam.SY(g.Height);
        // Lines three units wide, so that none falls between the screen's pixels; single cells' lines only when the
        // cells are big enough not to make a carpet of them, every tenth always, stronger, over them.
        UiRect canvas = _under.RectTransform.Rect;
        under.Rect(x0, yBottom, x1 - x0, yTop - yBottom, GridTint);
        if (s >= 13.5f)
        {
            for (int c = 0; c <= g.Width; c++)
            {
                float x = Cam.SX(c);
                if (x >= -2 && x <= canvas.Width + 2)
                {
                    under.Rect(x - 1.5f, yBottom, 3, yTop - yBottom, GridLine);
                }
            }

            for (int r = 0; r <= g.Height; r++)
            {
                float y = Cam.SY(r);
                if (y >= -2 && y <= canvas.Height + 2)
                {
                    under.Rect(x0, y - 1.5f, x1 - x0, 3, GridLine);
                }
            }
        }

        for (int c = 0; c <= g.Width; c += 10)
        {
            under.Rect(Cam.SX(c) - 1.5f, yBottom, 3, yTop - yBottom, GridTen);
        }

        for (int r = 0; r <= g.Height; r += 10)
        {
            under.Rect(x0, Cam.SY(r) - 1.5f, x1 - x0, 3, GridTen);
        }

        under.Frame(x0, yBottom, x1 - x0, yTop - yBottom, 3, GridBorder);

        DrawSlipway(under);
        _under.Commit();

        ShipyardShapes over = _over!.Shapes;
        over.Clear();
        DrawEstimateMarks(over);
        if (_v.Tools.Gesture is { Kind: ShipyardGestureKind.Rect } rect)
        {
            // The rectangle the tool would fill: lightly filled, framed in white dashes.
            int ca = Math.Min(rect.C0, rect.C1), cb = Math.Max(rect.C0, rect.C1), ra = Math.Min(rect.R0, rect.R1), rb = Math.Max(rect.R0, rect.R1);
            float rx = Cam.SX(ca), ry = Cam.SY(rb + 1), rw = (cb - ca + 1) * s, rh = (rb - ra + 1) * s;
            over.Rect(rx, ry, rw, rh, RectFill);
            over.Frame(rx, ry, rw, rh, 6, RectMark, 18, 12);
        }

        DrawGridOver(over);
        if (_w.Stage == ShipyardStage.Parts && _w.SelPart != 0)
        {
            DrawPartOutline(over, _w.SelPart, MathF.Sin((float)now * 5.2f) * 0.5f + 0.5f);
        }
        else
        {
            PartOutlineSides = 0;
        }

        DrawGlows(over, now);
        DrawPartGhost(over, now);
        _v.Blocks.DrawBlockGhost(over);
        _v.PartSpots.DrawSpots(over);
        DrawHandles(over);
        _over.Commit();
        _v.Blocks.PlaceGhostBar();
    }

    private Rgba32[] _cellPx = [];
    private int _flashSeen;
    private double _flashAt = -10;

    private byte[] _cellBytes = [];

    /// <summary>The cells' hints as they are this frame, a colour a cell (row 0 at the top), for tests.</summary>
    internal ReadOnlySpan<Rgba32> CellPixels => _cellPx;

    /// <summary>The cell hints over the ship: one texel a cell of the hints texture, laid over the grid and sent to
    /// the card only when a texel changed.</summary>
    private void DrawCells(double now)
    {
        ShipyardGrid g = _w.G;
        if (_cellPx.Length != g.Count)
        {
            _cellPx = new Rgba32[g.Count];
            _cellBytes = new byte[g.Count * 4];
            CellTex?.Dispose();
            CellTex = null;
        }

        if (_w.FlashRevision != _flashSeen)
        {
            _flashSeen = _w.FlashRevision;
            _flashAt = now;
        }

        ShipyardCellHints.Fill(_cellPx, _w, now, now - _flashAt);
        ReadOnlySpan<byte> texels = MemoryMarshal.AsBytes(_cellPx.AsSpan());
        if (CellTex is null)
        {
            texels.CopyTo(_cellBytes);
            CellTex = UiTexture.FromRgba(g.Width, g.Height, _cellBytes, rowsFromTop: true, name: "shipyard_yard_cells");
            CellTex.Point = true;
            _cells!.Texture = CellTex;
            _cells.Color = UiColor.White;
        }
        else if (!texels.SequenceEqual(_cellBytes))
        {
            texels.CopyTo(_cellBytes);
            CellTex.SetPixels(_cellBytes);
        }

        Place(_cells!.RectTransform, Cam.SX(0), Cam.SY(g.Height), Cam.S * g.Width, Cam.S * g.Height);
    }

    private int[] _slipBottom = [];

    /// <summary>The cradle the ship stands on: a ground of three bands under its lowest row (at row 20 at least), and
    /// keel blocks every six columns up to the bottom of each column that comes within five rows of the ground.</summary>
    private void DrawSlipway(ShipyardShapes under)
    {
        ShipyardGrid g = _w.G;
        if (_slipBottom.Length != g.Width)
        {
            _slipBottom = new int[g.Width];
        }

        Array.Fill(_slipBottom, -1);
        int cmin = int.MaxValue, cmax = -1, rmax = -1;
        for (int i = 0; i < g.Count; i++)
        {
            if (g.Mat[i] == 0)
            {
                continue;
            }

            int c = i % g.Width, r = i / g.Width;
            _slipBottom[c] = Math.Max(_slipBottom[c], r);
            cmin = Math.Min(cmin, c);
            cmax = Math.Max(cmax, c);
            rmax = Math.Max(rmax, r);
        }

        if (cmax < 0)
        {
            return;
        }

        float ground = MathF.Max(rmax + 1.7f, 20), y = Cam.SY(ground), x = Cam.SX(cmin - 4), w = Cam.SX(cmax + 5) - x, s = Cam.S;
        under.Rect(x, y - 3 * s, w, 3 * s, SlipDeep);
        under.Rect(x, y - 1.5f * s, w, 1.5f * s, SlipShallow);
        float t = MathF.Max(0.12f * s, 4.5f);
        under.Rect(x, y - t, w, t, SlipEdge);
        for (int c = cmin + 2; c < cmax; c += 6)
        {
            int b = _slipBottom[c];
            if (b < 0 || b < ground - 5)
            {
                continue;
            }

            float e = Cam.SY(b + 1);
            if (e - y >= 1)
            {
                under.Rect(Cam.SX(c - 0.2f), y, 1.4f * s, e - y, KeelBlock);
            }

            if (s >= 18)
            {
                for (float stripe = e - 0.5f * s; stripe > y + 1; stripe -= 0.5f * s)
                {
                    under.Rect(Cam.SX(c - 0.2f), stripe - 1.5f, 1.4f * s, 3, KeelStripe);
                }
            }
        }
    }

    /// <summary>The yard put away lets go of the board picture's buffers and the tinted layers (the ship's size in
    /// pixels, some megabytes, kept all session for a yard the player may never open again): the texture keeps the
    /// picture, and the next change paints it anew.</summary>
    internal void LetGoOfShipPixels()
    {
        ShipRgba = [];
        _shipEdge = [];
        PaintRgba = [];
        _layerPixels.Clear();
    }

    /// <summary>The board picture's buffers are held (for tests).</summary>
    internal bool HoldsShipPixels => ShipRgba.Length > 0 || PaintRgba.Length > 0;

    /// <summary>Paints the ship into the board's picture and uploads it, changed or not (for measuring).</summary>
    internal void RepaintShipNow()
    {
        _paintedRevision = -1;
        RepaintShip();
    }

    private void RepaintShip()
    {
        if (_w.G.Design is { Detached: false })
        {
            // A designed ship shows the pictures of its hull and parts, as it will at sea; once its cells were edited
            // by hand they are the ship, and the board shows them as they are.
            _paint!.GameObject.SetActive(true);
            _ship!.GameObject.SetActive(false);
            RepaintPainted();
            return;
        }

        _paint!.GameObject.SetActive(false);
        _ship!.GameObject.SetActive(true);
        // The picture's buffers were let go while the yard was put away: the texture still shows the ship, and they
        // are painted anew only when the ship changes or a stroke's loupe looks into them.
        // While an edit waits for its estimate the hull keeps its colours about the water it stood in last, so a
        // stroke does not make the bottom paint come and go; the fresh estimate's water repaints it.
        double water = _w.HintStale ? _paintedWater : _w.WaterRow;
        bool sameWater = double.IsNaN(water) ? double.IsNaN(_paintedWater) : Math.Abs(water - _paintedWater) < 1e-6;
        if (_paintedRevision == _w.Revision && sameWater && (ShipRgba.Length > 0 || _v.Tools.Gesture is null))
        {
            return;
        }

        if (ShipRgba.Length == 0)
        {
            int w = _w.G.Width * BoardPixelsPerCell, h = _w.G.Height * BoardPixelsPerCell;
            ShipRgba = new byte[w * h * 4];
            _shipEdge = new bool[w * h];
        }

        _paintedRevision = _w.Revision;
        _paintedWater = water;
        ShipyardPainter.PaintInto(_w.G, ShipRgba, _shipEdge, BoardPixelsPerCell, PaintFor.Yard, water, false);
        _shipBox = PaintedBox(ShipRgba, _w.G.Width * BoardPixelsPerCell, _w.G.Height * BoardPixelsPerCell);
        if (ShipTex is null)
        {
            ShipTex = UiTexture.FromRgba(_w.G.Width * BoardPixelsPerCell, _w.G.Height * BoardPixelsPerCell, ShipRgba, rowsFromTop: true,
                name: "shipyard_board_ship", keepPixels: false);
            _ship!.Texture = ShipTex;
            _ship.Color = _shipColour;
        }
        else
        {
            ShipTex.SetPixels(ShipRgba);
        }
    }

    /// <summary>Pixels an engine cell of a design's picture: a drawn part's own pictures have as many, and no more is
    /// there to show.</summary>
    public const int PaintedPixelsPerEngineCell = 16;

    private int _paintedRevision2 = -1;

    /// <summary>The design's picture on the board: its texture, its pixels (let go while the yard is put away, like
    /// the cells' picture) and the engine-cell rectangle of the grid it covers (top left, width, height).</summary>
    internal UiTexture? PaintTex { get; set; }

    internal byte[] PaintRgba { get; private set; } = [];

    internal (int X, int Y, int W, int H) PaintRect { get; private set; }

    /// <summary>Whether the board shows the design's picture in place of the cells' (for tests and the loupe).</summary>
    internal bool PaintedShown => _paint is { GameObject.ActiveSelf: true } && PaintTex is not null;

    /// <summary>Whether the board shows the picture painted from the cells (for tests).</summary>
    internal bool CellsPictureShown => _ship is { GameObject.ActiveSelf: true } && ShipTex is not null;

    /// <summary>Renders the design's picture over the part of the grid its items and hand-laid cells cover, when the
    /// ship changed since the last one.</summary>
    private void RepaintPainted()
    {
        if (_paintedRevision2 == _w.Revision && PaintTex is not null && (PaintRgba.Length > 0 || _v.Tools.Gesture is null))
        {
            return;
        }

        _paintedRevision2 = _w.Revision;
        ShipyardLayout? layout = _w.Layout();
        (int ex0, int ey0, int ew, int eh) = ShipyardDesigns.RenderArea(_w.G, layout);
        const int d = PaintedPixelsPerEngineCell;
        PaintRgba = ShipyardDesigns.Render(_w.G, layout, d, ex0, ey0, ew, eh, PaintFor.Yard, _layerPixels);
        if (PaintTex is null || PaintTex.Width != d * ew || PaintTex.Height != d * eh)
        {
            PaintTex?.Dispose();
            PaintTex = UiTexture.FromRgba(d * ew, d * eh, PaintRgba, rowsFromTop: true, name: "shipyard_yard_painted", keepPixels: false);
            _paint!.Texture = PaintTex;
        }
        else
        {
            PaintTex.SetPixels(PaintRgba);
        }

        PaintRect = (ex0, ey0, ew, eh);
    }

    /// <summary>The ship's picture over its cells, drawn only where it is not clear: the picture spans the whole board,
    /// and the rasteriser on the processor would shade every clear pixel of it each frame.</summary>
    private void PlaceShipPicture(ShipyardGrid g, float s)
    {
        float w = g.Width * s, h = g.Height * s;
        float texW = g.Width * BoardPixelsPerCell, texH = g.Height * BoardPixelsPerCell;
        (int c0, int r0, int c1, int r1) = _shipBox;
        float u0 = c0 / texW, u1 = c1 / texW, top = r0 / texH, bottom = r1 / texH;
        Place(_ship!.RectTransform, Cam.SX(0) + u0 * w, Cam.SY(g.Height) + (1 - bottom) * h, (u1 - u0) * w, (bottom - top) * h);
        _ship.UvRect = new UiRect(u0, 1 - bottom, u1 - u0, bottom - top);
    }

    /// <summary>The box of the picture's texels that are not clear, grown by a texel on every side (the filter reads
    /// across a texel's edge) within the picture; empty when all of it is clear.</summary>
    internal static (int C0, int R0, int C1, int R1) PaintedBox(byte[] rgba, int width, int height)
    {
        ReadOnlySpan<uint> texels = MemoryMarshal.Cast<byte, uint>(rgba.AsSpan(0, width * height * 4));
        uint alpha = BitConverter.IsLittleEndian ? 0xFF000000u : 0x000000FFu;
        int c0 = width, c1 = -1, r0 = height, r1 = -1;
        for (int r = 0; r < height; r++)
        {
            ReadOnlySpan<uint> row = texels.Slice(r * width, width);
            int first = -1;
            for (int c = 0; c < width; c++)
            {
                if ((row[c] & alpha) != 0)
                {
                    first = c;
                    break;
                }
            }

            if (first < 0)
            {
                continue;
            }

            int last = width - 1;
            while ((row[last] & alpha) == 0)
            {
                last--;
            }

            c0 = Math.Min(c0, first);
            c1 = Math.Max(c1, last);
            r0 = Math.Min(r0, r);
            r1 = r;
        }

        return c1 < 0 ? (0, 0, 0, 0) : (Math.Max(0, c0 - 1), Math.Max(0, r0 - 1), Math.Min(width, c1 + 2), Math.Min(height, r1 + 2));
    }

    /// <summary>The part being placed: its picture where it would land (or under the pointer), framed green where it
    /// can stand and red where it cannot.</summary>
    /// <summary>When the last part was put on the ship (screen clock); it glows for a moment after.</summary>
    internal double PlacedAt { get; private set; } = -10;

    /// <summary>A part was just put on the ship: it glows, fading, for <see cref="PlacedGlowSeconds"/>.</summary>
    internal void Placed() => PlacedAt = DivuvoShipyardView.Now;

    /// <summary>For tests: the water line the last board picture dashed (canvas points), none when it drew none;
    /// and where it put the centre of gravity.</summary>
    internal (Vector2 A, Vector2 B)? WaterLineDrawn { get; private set; }

    internal Vector2? GravityDrawn { get; private set; }

    /// <summary>What the fresh estimate says, over the ship: the water line it floats at (tilted with its heel, the
    /// water under it tinted; amber when it capsizes) and its centre of gravity, a white disc quartered in dark.</summary>
    internal void DrawEstimateMarks(ShipyardShapes over) => DrawEstimateMarks(over, Cam, true);

    /// <summary>The estimate's marks for a camera: the board's, or the loupe's (which leaves the board's read-outs be).</summary>
    internal void DrawEstimateMarks(ShipyardShapes over, ShipyardCam cam, bool onBoard)
    {
        if (onBoard)
        {
            WaterLineDrawn = null;
            GravityDrawn = null;
        }

        if (_w.HintStale)
        {
            return;
        }

        ShipyardCam Cam = cam;
        float s = Cam.S;
        ShipyardEstimate est = _w.Est;
        if (est.WaterLine.Length >= 2 && est.Verdict is ShipyardVerdict.Float or ShipyardVerdict.Flip)
        {
            bool flips = est.Verdict == ShipyardVerdict.Flip;
            var a = new Vector2(Cam.SX((float)est.WaterLine[0].X), Cam.SY((float)est.WaterLine[0].Y));
            var b = new Vector2(Cam.SX((float)est.WaterLine[1].X), Cam.SY((float)est.WaterLine[1].Y));
            float floor = MathF.Min(Cam.SY(_w.G.Height + 2), MathF.Min(a.Y, b.Y));
            over.Quad(a, b, new Vector2(b.X, floor), new Vector2(a.X, floor), flips ? FlipWater : FloatWater);
            over.Dashed(a, b, 6.6f, MathF.Max(0.9f * s, 18), MathF.Max(0.5f * s, 12), flips ? FlipWaterLine : WaterLine);
            if (onBoard)
            {
                WaterLineDrawn = (a, b);
            }
        }

        if (est.Cells >= 1 && est.Verdict != ShipyardVerdict.None)
        {
            // The estimate's height is above row 0: its row is the negative of it.
            var c = new Vector2(Cam.SX((float)est.Gx), Cam.SY(-(float)est.Gy));
            float r = Math.Clamp(0.6f * s, 13.5f, 24);
            over.Disc(c, r + 4.5f, new Rgba32(255, 255, 255, 255), 24, 0, MathF.Tau);
            over.Disc(c, r, GravityInk, 8, 0, MathF.PI / 2);
            over.Disc(c, r, GravityInk, 8, MathF.PI, 3 * MathF.PI / 2);
            if (onBoard)
            {
                GravityDrawn = c;
            }
        }
    }

    internal const float PlacedGlowSeconds = 0.9f;

    private static readonly Rgba32 SelectGlow = new(0, 219, 240, 235), PlacedGlow = new(150, 225, 255, 230);

    /// <summary>For tests: the glows the last board picture drew round the chosen part and round the one just put
    /// down (their strengths, 0 for none).</summary>
    internal (float Chosen, float Placed) GlowsDrawn { get; private set; }

    /// <summary>The placed part in hand glows, pulsing, in the Parts step; the part just put down glows too, fading
    /// out.</summary>
    private void DrawGlows(ShipyardShapes over, double now)
    {
        float chosen = 0, placed = 0;
        float pulse = MathF.Sin((float)now * 5.2f) * 0.5f + 0.5f;
        if (_w.Stage == ShipyardStage.Parts && ChosenPainted() is var painted and not int.MinValue && ItemOfPart(painted) is { } item)
        {
            chosen = pulse * 0.4f + 0.6f;
            GlowAround(over, item, SelectGlow, chosen);
        }

        if (_w.Stage == ShipyardStage.Blocks && _v.Tools.SelItem >= 0 && _w.PartGhost is null && ItemOfPart(_v.Tools.SelItem) is { } sel)
        {
            chosen = pulse * 0.35f + 0.65f;
            GlowAround(over, sel, SelectGlow, chosen);
        }

        double age = now - PlacedAt;
        if (age < PlacedGlowSeconds && _w.LastPlaced >= 0 && ItemOfPart(_w.LastPlaced) is { } put)
        {
            placed = 1 - (float)(age / PlacedGlowSeconds);
            GlowAround(over, put, PlacedGlow, placed);
        }

        GlowsDrawn = (chosen, placed);
    }

    /// <summary>The design's item whose grid record is chosen for painting: its placed part index, -1 for the hull,
    /// <see cref="int.MinValue"/> when the choice is no item of the design.</summary>
    internal int ChosenPainted()
    {
        ShipyardGrid g = _w.G;
        if (g.Design is null || _w.SelPart <= 0 || _w.SelPart >= g.Parts.Count || g.Parts[_w.SelPart] is not { } part)
        {
            return int.MinValue;
        }

        string key = part.Key;
        if (key == "hull" || key.StartsWith("art:hull:", StringComparison.Ordinal))
        {
            // A design files its hull's cells under the plain hull record.
            return -1;
        }

        int hash = key.LastIndexOf('#');
        return key.StartsWith("art:", StringComparison.Ordinal) && hash > 0
            && int.TryParse(key.AsSpan(hash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index)
            ? index
            : int.MinValue;
    }

    /// <summary>The laid item of a placed part: the hull for -1, none for other negatives or without a layout.</summary>
    private ShipyardItem? ItemOfPart(int index)
    {
        if (_w.Layout() is not { } layout || index < -1)
        {
            return null;
        }

        if (index == -1)
        {
            return layout.Hull;
        }

        foreach (ShipyardItem item in layout.Items)
        {
            if (item.Part == index)
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>Six frames round an item's box, each further out and fainter.</summary>
    private void GlowAround(ShipyardShapes sh, ShipyardItem item, Rgba32 colour, float strength)
    {
        float s = Cam.S;
        float x = Cam.SX(item.X * 0.5f), y = Cam.SY((item.Y + item.H) * 0.5f), w = s * item.W * 0.5f, h = s * item.H * 0.5f;
        for (int i = 0; i < 6; i++)
        {
            float d = 6 * i + 4;
            byte a = (byte)Math.Clamp((colour.A - 30 * i) * strength, 0, 255);
            sh.Frame(x - d, y - d, w + 2 * d, h + 2 * d, 6, new Rgba32(colour.R, colour.G, colour.B, a));
        }
    }

    /// <summary>Where the part ghost's picture is drawn (bottom-left corner and size, canvas units) and how opaque,
    /// absent while it is hidden; for tests.</summary>
    internal (Vector2 At, Vector2 Size, float Alpha)? GhostPicture =>
        _ghostPic is { GameObject.ActiveSelf: true } p ? (p.RectTransform.AnchoredPosition, p.RectTransform.SizeDelta, p.Color.A) : null;

    /// <summary>Cells a carried part floats above the pointer.</summary>
    private const float LiftCells = 0.4f;

    /// <summary>A part is being carried: a part drag that has gone past the slop, with its ghost.</summary>
    internal bool PartLifted() =>
        _v.Tools.Gesture is { Kind: ShipyardGestureKind.PartDrag } g && g.Moved > ShipyardBoardTools.DragSlop && _w.PartGhost is not null;

    private void DrawPartGhost(ShipyardShapes over, double now)
    {
        if (_w.PartGhost is not { } ghost || ShipyardArt.Sprite(ghost.Id) is not { Px: not null } sprite)
        {
            _ghostPic!.GameObject.SetActive(false);
            return;
        }

        if (_ghostTexId != ghost.Id || _ghostTexFlip != (ghost.Flip ? 1 : 0))
        {
            GhostTex?.Dispose();
            GhostTex = UiTexture.FromRgba(sprite.W, sprite.H, SpriteBytes(sprite, ghost.Flip), rowsFromTop: true, name: "shipyard_part_ghost");
            _ghostPic!.Texture = GhostTex;
            _ghostTexId = ghost.Id;
            _ghostTexFlip = ghost.Flip ? 1 : 0;
        }

        float ppc = sprite.Ppc > 0 ? sprite.Ppc : 16;
        float wCells = sprite.W / ppc / 2, hCells = sprite.H / ppc / 2;
        float s = Cam.S, gw = wCells * s, gh = hCells * s;
        if (_v.Wheels.WheelsMode)
        {
            // The wheel editor's part stands on its landing, else on the keel, fainter while it has nowhere to go.
            float col = ghost.Landing is { } at ? at.X / 2 : ghost.X;
            float row = ghost.Landing is { } on ? on.Y / 2
                : _v.Tools.Gesture is { } held ? Cam.Row(held.Pos.Y) - hCells : ShipyardDesigns.KeelRow(_w.G) - hCells;
            _ghostPic!.GameObject.SetActive(true);
            _ghostPic.Color = new UiColor(1, 1, 1, ghost.Landing is null ? 0.55f : 0.9f);
            Place(_ghostPic.RectTransform, Cam.SX(col), Cam.SY(row + hCells), gw, gh);
            DrawLanding(over, now, gw, gh);
            return;
        }

        bool lifted = PartLifted();
        float x, y;
        if (lifted)
        {
            // Carried by the pointer, the part floats a little above it, so the pointer does not hide where it goes.
            Vector2 at = _v.Tools.Gesture!.Pos;
            x = at.X - gw * 0.5f;
            y = at.Y + s * LiftCells;
        }
        else if (ghost.Landing is { } land)
        {
            x = Cam.SX(land.X * 0.5f);
            y = Cam.SY((land.Y + land.H) * 0.5f);
        }
        else
        {
            x = Cam.SX(ghost.X);
            y = BoardView.CentreY;
        }

        _ghostPic!.GameObject.SetActive(true);
        _ghostPic.Color = new UiColor(1, 1, 1, lifted ? 0.95f : 0.82f);
        Place(_ghostPic.RectTransform, x, y, gw, gh);
        DrawLanding(over, now, wCells * s, hCells * s);
    }

    /// <summary>For tests: the board drew the cell lines over a design's picture in the last frame.</summary>
    internal bool GridOverDrawn { get; private set; }

    /// <summary>Editing a design's cells (the Expert step), faint cell lines over its picture, once the cells are big
    /// enough to be told apart, so the brush's cells can be seen through the drawing.</summary>
    private void DrawGridOver(ShipyardShapes sh)
    {
        GridOverDrawn = false;
        float s = Cam.S;
        if (_w.Stage != ShipyardStage.Cells || _w.G.Design is null || s < 9 || !PaintedShown)
        {
            return;
        }

        // Over the part of the grid the design's picture covers.
        var line = new Rgba32(255, 255, 255, 46);
        (int px, int py, int pw, int ph) = PaintRect;
        int c0 = px / 2, r0 = py / 2, cLast = (px + pw + 1) / 2, rLast = (py + ph + 1) / 2;
        for (int c = c0; c <= cLast; c++)
        {
            sh.Rect(Cam.SX(c) - 1, Cam.SY(rLast), 2, Cam.SY(r0) - Cam.SY(rLast), line);
        }

        for (int r = r0; r <= rLast; r++)
        {
            sh.Rect(Cam.SX(c0), Cam.SY(r) - 1, Cam.SX(cLast) - Cam.SX(c0), 2, line);
        }

        GridOverDrawn = true;
    }

    /// <summary>For tests: how many cell sides the last board picture outlined round the chosen part.</summary>
    internal int PartOutlineSides { get; private set; }

    /// <summary>The chosen grid part's outline: a pulsing glow in the select colour under a white line, along every
    /// side of its cells that borders the outside, another part or an empty cell.</summary>
    private void DrawPartOutline(ShipyardShapes sh, int part, float pulse)
    {
        ShipyardGrid g = _w.G;
        float s = Cam.S;
        int sides = 0;
        for (int pass = 0; pass < 2; pass++)
        {
            float width = pass == 0 ? 18 : 6, half = width / 2;
            var colour = pass == 0 ? new Rgba32(0, 219, 240, (byte)MathF.Floor((pulse * 0.35f + 0.45f) * 255)) : new Rgba32(255, 255, 255, 255);
            sides = 0;
            for (int r = 0; r < g.Height; r++)
            {
                for (int c = 0; c < g.Width; c++)
                {
                    int i = g.At(c, r);
                    if (g.Part[i] != part || g.Mat[i] == 0)
                    {
                        continue;
                    }

                    bool Other(int nc, int nr) => !g.InGrid(nc, nr) || g.Part[g.At(nc, nr)] != part || g.Mat[g.At(nc, nr)] == 0;
                    float x = Cam.SX(c), top = Cam.SY(r), right = x + s, bottom = top - s;
                    if (Other(c, r - 1))
                    {
                        sh.Line(new Vector2(x - half, top), new Vector2(right + half, top), width, colour);
                        sides++;
                    }

                    if (Other(c, r + 1))
                    {
                        sh.Line(new Vector2(x - half, bottom), new Vector2(right + half, bottom), width, colour);
                        sides++;
                    }

                    if (Other(c - 1, r))
                    {
                        sh.Line(new Vector2(x, top + half), new Vector2(x, bottom - half), width, colour);
                        sides++;
                    }

                    if (Other(c + 1, r))
                    {
                        sh.Line(new Vector2(right, top + half), new Vector2(right, bottom - half), width, colour);
                        sides++;
                    }
                }
            }
        }

        PartOutlineSides = sides;
    }

    /// <summary>For tests: the guide arrow's tip from a lifted part to where it lands, none when not drawn.</summary>
    internal Vector2? LandingGuideTip { get; private set; }

    /// <summary>Where the part in hand would land, glowing and tinted; while it is lifted by the finger, an arrow from
    /// the finger down to that place, or, with nowhere to land, an amber dashed frame where it floats.</summary>
    private void DrawLanding(ShipyardShapes over, double now, float gw, float gh)
    {
        LandingGuideTip = null;
        float s = Cam.S;
        float pulse = MathF.Sin((float)now * 5.2f) * 0.5f + 0.5f;
        ShipyardGesture? lifted = _v.Tools.Gesture is { Kind: ShipyardGestureKind.PartDrag } g ? g : null;
        if (_w.PartGhost?.Landing is { } land)
        {
            float x = Cam.SX(land.X * 0.5f), y = Cam.SY((land.Y + land.H) * 0.5f), w = s * land.W * 0.5f, h = s * land.H * 0.5f;
            int n = (int)MathF.Floor(pulse * 70 + 150);
            for (int i = 0; i < 6; i++, n -= 30)
            {
                float d = 6 * i + 4;
                over.Frame(x - d, y - d, w + 2 * d, h + 2 * d, 6, new Rgba32(140, 220, 255, (byte)Math.Clamp(n, 0, 255)));
            }

            over.Rect(x, y, w, h, new Rgba32(170, 230, 255, (byte)MathF.Floor(pulse * 25 + 30)));
            if (lifted is { } lift)
            {
                var from = new Vector2(lift.Pos.X, lift.Pos.Y + s * 0.4f);
                var to = new Vector2(x + w / 2, y + h + 12);
                if (from.Y - to.Y > 30)
                {
                    Vector2 dir = Vector2.Normalize(to - from), normal = new(-dir.Y, dir.X);
                    var guide = new Rgba32(0, 219, 240, 240);
                    over.Line(from, to, 9, guide);
                    over.Convex([to + 6 * dir, to - 30 * dir + 21 * normal, to - 30 * dir - 21 * normal], guide);
                    LandingGuideTip = to + 6 * dir;
                }
            }
        }
        else if (lifted is { } lift)
        {
            over.Frame(lift.Pos.X - gw / 2, lift.Pos.Y + s * 0.4f, gw, gh, 6, new Rgba32(255, 176, 32, 230), 18, 12);
        }
    }

    internal static byte[] SpriteBytes(ShipyardSprite sprite, bool flip) => ShipyardSpritePixels.Bytes(sprite, flip);
}
