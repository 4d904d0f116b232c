using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Shipyard.Draw.Sprites;
using Divuvo.Shipyard.Model;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.ShipyardNodes;

namespace Divuvo.Shipyard.View;

// The Expert brush's colour: the brush colour button in the row shows it, and opens the colour box above itself: the
// materials' own colours (the split disc) and the nine paints. The material tiles show the colour that applies now.
//
// The box is a part of the shipyard screen: it owns its button, swatches and disc pictures, and asks the screen for
// the row it stands over, the tile maker and the bars.
internal sealed class ShipyardColourBox
{
    private readonly DivuvoShipyardView _v;
    private readonly ShipyardWork _w;
    public const float ColourBoxW = 519;

    /// <summary>The split disc of the colour box's first swatch: the materials' own colours.</summary>
    public static readonly uint[] OwnColoursDisc = [0x5F6B77, 0xA97C50, 0xF2C230, 0x9FD8F0];

    private readonly List<(uint Colour, ShipyardTile Tile)> _cpopSwatches = [];
    private ShipyardTile? _colBtn;
    private RectTransform? _cpop;
    private uint _colBtnShows = uint.MaxValue;

    internal ShipyardColourBox(DivuvoShipyardView view, ShipyardWork work)
    {
        _v = view;
        _w = work;
    }

    internal ShipyardTile? ColourButton => _colBtn;

    internal IReadOnlyList<(uint Colour, ShipyardTile Tile)> ColourBoxSwatches => _cpopSwatches;

    internal bool ColourBoxShown => _cpop is { } box && box.GameObject.ActiveSelf;

    internal void BuildColourButton() =>
        _colBtn = _v.Chrome.MakeSwatch(_v.Chrome.ColourButtonGroup!, "brush_colour", null, UiColor.White, ToggleColourBox);

    internal void BuildColourBox(RectTransform safe)
    {
        _cpop = Node("Colour Box", safe);
        Stretch(_v.Elements.PlateImage(_cpop, "Plate", ShipyardChrome.Glass, 48, raycast: true).RectTransform);
        _v.Elements.LineImage(_cpop, ShipyardChrome.GlassLine, 48);
        AddSwatch(0);
        foreach (uint paint in ShipyardWork.Paints)
        {
            AddSwatch(paint | 0x1000000);
        }

        _cpop.GameObject.SetActive(false);
    }

    private void AddSwatch(uint colour)
    {
        uint c = colour;
        // The first is the materials' own colours, a split disc; the others a plain disc in the paint.
        ShipyardTile swatch = _v.Chrome.MakeSwatch(_cpop!, "colour_" + colour.ToString("X7", System.Globalization.CultureInfo.InvariantCulture),
            colour == 0 ? _v.Own(SplitDisc(OwnColoursDisc)) : null, colour == 0 ? UiColor.White : ShipyardChrome.Rgb(colour), () => PickBrushColour(c));
        swatch.Rt.GameObject.SetActive(true);
        _cpopSwatches.Add((colour, swatch));
    }

    private void ToggleColourBox()
    {
        if (_cpop is null)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        _cpop.GameObject.SetActive(!_cpop.GameObject.ActiveSelf);
        PlaceColourBox();
        _v.Chrome.SyncBars();
    }

    internal void HideColourBox()
    {
        if (_cpop is not null && _cpop.GameObject.ActiveSelf)
        {
            _cpop.GameObject.SetActive(false);
        }
    }

    /// <summary>A colour box swatch: the brush's colour (0 for the materials' own), and the box closes.</summary>
    internal void PickBrushColour(uint colour)
    {
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        _w.Color = colour;
        HideColourBox();
        _v.Chrome.SyncBars();
    }

    /// <summary>Lays the box out above the brush colour button, five swatches a row, inside the safe area.</summary>
    private void PlaceColourBox()
    {
        if (_cpop is null || !_cpop.GameObject.ActiveSelf || _colBtn is null || _v.SafeArea is not { } safe || _v.Chrome.RowViewport is null)
        {
            return;
        }

        int n = _cpopSwatches.Count;
        (float w, float h) = ColourBoxSize(n);
        for (int i = 0; i < n; i++)
        {
            (float sx, float sy) = ColourBoxSwatchAt(i, h);
            ShipyardTile tile = _cpopSwatches[i].Tile;
            Place(tile.Rt, sx, sy, ShipyardChromeLayout.SwatchW, 156);
        }

        Vector2 at = _v.Chrome.RowTileAt(_colBtn);
        float buttonX = at.X;
        float buttonTop = at.Y + 156;
        float x = ColourBoxX(buttonX + ShipyardChromeLayout.SwatchW / 2, safe.Rect.Width);
        Place(_cpop, x, buttonTop + 24, w, h);
        _cpop.SetAsLastSibling();
    }

    /// <summary>The box's size for n swatches: five a row, 156 high each, 6 between rows, 15 around.</summary>
    public static (float W, float H) ColourBoxSize(int n)
    {
        int rows = Math.Max(1, (n + 4) / 5);
        return (ColourBoxW, rows * 156 + 30 + (rows - 1) * 6);
    }

    /// <summary>Where swatch i stands in a box of height h: the first top-left, five a row.</summary>
    public static (float X, float Y) ColourBoxSwatchAt(int i, float h) => (i % 5 * 99 + 15, h - 15 - (i / 5 + 1) * 156 - i / 5 * 6);

    /// <summary>The box's left edge, centred over the button and kept 24 inside the safe width (the left bound wins
    /// where both cannot hold).</summary>
    public static float ColourBoxX(float buttonMiddle, float safeWidth) => Math.Max(24, Math.Min(buttonMiddle - ColourBoxW / 2, safeWidth - ColourBoxW - 24));

    /// <summary>The button shows the brush's colour, or the split disc of the materials' own; the box's swatch of
    /// the brush colour is lit; out of the Expert step the box closes.</summary>
    internal void SyncColourBox()
    {
        if (_colBtn is null)
        {
            return;
        }

        if (_v.Chrome.CurrentStep != YardStep.Master || _w.Tool is not (ShipyardTool.Brush or ShipyardTool.Fill or ShipyardTool.Rect))
        {
            HideColourBox();
        }

        if (_colBtnShows != _w.Color)
        {
            // A brush colour shows as a plain disc in it; the materials' own colours as the box's split disc.
            _colBtnShows = _w.Color;
            _colBtn.Pic.Texture = _w.Color != 0 || _cpopSwatches.Count == 0
                ? ShipyardElements.Sprite(ShipyardSprites.Disc(0)).Texture
                : _cpopSwatches[0].Tile.Pic.Texture;
            _colBtn.Pic.Color = _w.Color != 0 ? ShipyardChrome.Rgb(_w.Color) : UiColor.White;
        }

        ShipyardChrome.StyleSwatch(_colBtn, false);
        foreach ((uint colour, ShipyardTile tile) in _cpopSwatches)
        {
            ShipyardChrome.StyleSwatch(tile, colour == _w.Color);
        }

        PlaceColourBox();
    }

    /// <summary>A disc of radius 31 in sectors of the colours, from straight down round counter-clockwise (down,
    /// right, up, left), with a soft one-pixel edge.</summary>
    public static UiTexture SplitDisc(uint[] colours) => UiTexture.FromRgba(64, 64, SplitDiscPixels(colours), rowsFromTop: false, name: "shipyard_split");

    /// <summary>The split disc's pixels, rows from the bottom.</summary>
    public static byte[] SplitDiscPixels(uint[] colours)
    {
        const int n = 64;
        var rgba = new byte[n * n * 4];
        int k = Math.Max(1, colours.Length);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                double dx = x + 0.5 - 32, dy = y + 0.5 - 32;
                double a = Math.Atan2(-dx, dy) + Math.PI;
                a -= Math.Floor(a / (2 * Math.PI)) * 2 * Math.PI;
                a = Math.Clamp(a, 0, 2 * Math.PI);
                int sector = Math.Min(k - 1, (int)Math.Floor(a / (2 * Math.PI) * k));
                uint c = colours.Length == 0 ? 0 : colours[sector];
                double alpha = Math.Clamp(31 - Math.Sqrt(dx * dx + dy * dy), 0, 1);
                int o = 4 * (x + y * n);
                rgba[o] = (byte)(c >> 16);
                rgba[o + 1] = (byte)(c >> 8);
                rgba[o + 2] = (byte)c;
                rgba[o + 3] = (byte)Math.Round(alpha * 255, MidpointRounding.ToEven);
            }
        }

        return rgba;
    }
}
