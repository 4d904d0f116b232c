/*
 * Turns a canvas of material cells into a side view in two passes. The constructor first resolves
 * which material each cell shows from outside and which cells lie behind plating; Paint then
 * colours the picture pixel by pixel from that, and lays the name and crosses over the result.
 * Grid rows count up from the keel while picture rows count down, so each pass that touches pixels
 * flips y. Thumbnail is independent of the instance and works on a finished picture.
 */
namespace ShipBaker;

/// <summary>Paints a design's exterior picture at several pixels per cell: the side of the ship as
/// seen from the sea, with plating or planking, waterline paint, portholes and windows, funnels,
/// spars and sails, shading, outlines and the name on the bow. Row 0 of the picture is the top of
/// the ship's grid; the picture covers the grid exactly.</summary>
public sealed class ExteriorPainter
{
    private readonly ShipCanvas _c;
    private readonly DesignMeta _meta;
    private readonly MaterialBook _book;
    private readonly int _ppc;
    private readonly uint[] _look;      // the material each cell shows from outside
    private readonly bool[] _enclosed;  // behind the hull plating

    /// <summary>
    /// The looks are resolved once here, after the fields they depend on are set, while Paint reads
    /// the canvas again; the canvas must therefore not change between construction and Paint, or
    /// cells and looks disagree.
    /// </summary>
    public ExteriorPainter(ShipCanvas canvas, DesignMeta meta, MaterialBook book)
    {
        _c = canvas;
        _meta = meta;
        _book = book;
        _ppc = meta.PixelsPerCell;
        _look = new uint[canvas.Width * canvas.Height];
        _enclosed = new bool[canvas.Width * canvas.Height];
        ResolveLooks();
    }

    private bool IsHull(uint key) => _book.RoleOf(key) == "Hull";

    /// <summary>
    /// Rows are resolved from the keel up because a deck cell borrows the look and the enclosed
    /// flag of the cell below it, which must already be final. Empty cells are skipped and keep
    /// look 0 and enclosed false.
    /// </summary>
    private void ResolveLooks()
    {
        for (int y = 0; y < _c.Height; y++)
        {
            for (int x = 0; x < _c.Width; x++)
            {
                uint key = _c.Get(x, y);
                if (key == ShipCanvas.Empty) { continue; }
                uint look = key;
                if (!IsHull(key))
                {
                    // A cell is behind the plating only when both directions reach hull without
                    // crossing a gap; it then shows the hull found on its left, except that
                    // portholes and windows stay visible as themselves.
                    uint left = NearestHull(x, y, -1), right = NearestHull(x, y, 1);
                    if (left != ShipCanvas.Empty && right != ShipCanvas.Empty)
                    {
                        _enclosed[y * _c.Width + x] = true;
                        look = key is Mat.Porthole or Mat.Window ? key : left;
                    }
                    else if (_book.RoleOf(key) == "Deck" && y > 0 && (IsHull(_c.Get(x, y - 1)) || _enclosed[(y - 1) * _c.Width + x]))
                    {
                        // The deck edge along the sheer reads as the top strake of the hull.
                        uint below = _c.Get(x, y - 1);
                        look = IsHull(below) ? below : _look[(y - 1) * _c.Width + x];
                        // The cell below may be enclosed yet show a window or porthole, which must
                        // not be smeared upwards, so the deck then keeps its own material.
                        if (!IsHull(look)) { look = key; }
                    }
                    else if (key is Mat.Cabin or Mat.Hold)
                    {
                        look = OuterWall(x, y);
                    }
                }
                _look[y * _c.Width + x] = look;
            }
        }
    }

    /// <summary>
    /// Walks along the row from the cell beside x in the direction of step (−1 or 1) and returns
    /// the first hull material met. An empty cell or the edge of the grid ends the walk with Empty,
    /// which the caller reads as not enclosed.
    /// </summary>
    private uint NearestHull(int x, int y, int step)
    {
        for (int i = x + step; i >= 0 && i < _c.Width; i += step)
        {
            uint k = _c.Get(i, y);
            if (k == ShipCanvas.Empty) { return ShipCanvas.Empty; }
            if (IsHull(k)) { return k; }
            // A deck cell with nothing above it counts as a closure if its column holds hull
            // somewhere below without a gap; the highest such hull cell supplies the material. If
            // there is none, the walk along the row simply goes on.
            if (_book.RoleOf(k) == "Deck" && !_c.Filled(i, y + 1))
            {
                // A step of the sheer: the weather deck closes the hull here.
                for (int j = y - 1; j >= 0 && _c.Filled(i, j); j--)
                {
                    if (IsHull(_c.Get(i, j))) { return _c.Get(i, j); }
                }
            }
        }
        return ShipCanvas.Empty;
    }

    /// <summary>The wall a room is seen through from outside: the nearer end of its row's run of
    /// filled cells.</summary>
    private uint OuterWall(int x, int y)
    {
        // The run includes x itself and stops at the first unfilled cell on each side. With a run
        // from 10 to 20, x = 15 is five cells from both ends and the tie goes to the left one.
        int left = x, right = x;
        while (_c.Filled(left - 1, y)) { left--; }
        while (_c.Filled(right + 1, y)) { right++; }
        uint a = _c.Get(left, y), b = _c.Get(right, y);
        // An end that is itself a room is no wall, so the other end is used, even if farther away;
        // with rooms at both ends the plain superstructure material stands in.
        bool aInterior = _book.RoleOf(a) == "Interior", bInterior = _book.RoleOf(b) == "Interior";
        if (aInterior && bInterior) { return Mat.Super; }
        if (aInterior) { return b; }
        if (bInterior) { return a; }
        return x - left <= right - x ? a : b;
    }

    public RgbaImage Paint()
    {
        int w = _c.Width * _ppc, h = _c.Height * _ppc;
        var img = new RgbaImage(w, h);
        var hullPixel = new bool[w * h];
        // Waterline as a fractional row above the keel: a hint of 10.5 m with cells of 0.5 m gives
        // row 21.
        float waterRow = _meta.DraughtHint / _meta.CellSize;
        uint hull = Colour.Parse(_meta.Look.Hull), bottom = Colour.Parse(_meta.Look.Bottom);
        uint sup = Colour.Parse(_meta.Look.Superstructure);
        uint funnel = Colour.Parse(_meta.Look.Funnel), funnelTop = Colour.Parse(_meta.Look.FunnelTop);
        // An empty stripe or band text becomes null, which makes HullColour skip that marking.
        uint? stripe = _meta.Look.Stripe.Length > 0 ? Colour.Parse(_meta.Look.Stripe) : null;
        uint? band = _meta.Look.Band.Length > 0 ? Colour.Parse(_meta.Look.Band) : null;
        int[] hullTop = new int[_c.Width];
        int[] funnelTopRow = new int[_c.Width];
        int[] funnelBase = new int[_c.Width];
        for (int x = 0; x < _c.Width; x++)
        {
            // Per-column extents, found in a bottom-up scan so that the last match is the highest
            // row. Columns without hull or funnel keep −1 for the top rows and int.MaxValue for
            // the funnel base.
            hullTop[x] = -1;
            funnelTopRow[x] = -1;
            funnelBase[x] = int.MaxValue;
            for (int y = 0; y < _c.Height; y++)
            {
                if (IsHull(_look[y * _c.Width + x]) && _c.Filled(x, y)) { hullTop[x] = y; }
                if (_c.Get(x, y) == Mat.Funnel) { funnelTopRow[x] = y; funnelBase[x] = Math.Min(funnelBase[x], y); }
            }
        }

        for (int py = 0; py < h; py++)
        {
            // Flips picture row to grid row: with 112 rows at 4 pixels per cell, py 0 falls in row
            // 111 and py 447 in row 0.
            int y = _c.Height - 1 - py / _ppc;
            float fy = _c.Height - (py + 0.5f) / _ppc; // rows above the keel, continuous
            int sy = py % _ppc;
            for (int px = 0; px < w; px++)
            {
                int x = px / _ppc;
                int sx = px % _ppc;
                uint key = _c.Get(x, y);
                // Nothing is written for empty cells, so they stay as the new image left them;
                // PaintCrosses later relies on their alpha being 0.
                if (key == ShipCanvas.Empty) { continue; }
                uint look = _look[y * _c.Width + x];
                // Both are taken at the pixel's centre, and v runs downwards, so a small v means
                // the top of the cell.
                float u = (px + 0.5f) / _ppc - x, v = (py + 0.5f) / _ppc - (_c.Height - 1 - y); // 0..1 within the cell
                float grain = Noise(px, py);
                uint colour;
                float shade = 1f;
                if (look == Mat.Window && _enclosed[y * _c.Width + x])
                {
                    // The cell is enclosed, so the search to the left is certain to find hull; the
                    // frame is tinted from that wall and follows its waterline, band and stripe.
                    uint wall = HullColour(NearestHull(x, y, -1), hull, bottom, fy, waterRow, x, hullTop, stripe, band);
                    // The outer 18 % on each side is frame. The glass fades from warm light at the
                    // upper left to dark at the lower right: the blend is about 0.56 at u = v =
                    // 0.18 and 0.04 at 0.82.
                    colour = u < 0.18f || u > 0.82f || v < 0.18f || v > 0.82f ? Mix(wall, 0xE8D8A0, 0.35f)
                        : Mix(0x1E3448, 0xF0D890, Math.Clamp(0.7f - u * 0.5f - v * 0.3f, 0f, 1f));
                }
                else if (look == Mat.Porthole && _enclosed[y * _c.Width + x])
                {
                    colour = HullColour(NearestHull(x, y, -1), hull, bottom, fy, waterRow, x, hullTop, stripe, band);
                    float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
                    // Glass fills a radius of 0.30 cell and a ring reaches to 0.40, brighter
                    // towards its right side; beyond that the wall colour already set shows
                    // through.
                    if (r < 0.30f) { colour = Mix(0x22384A, 0x9FD0E8, Math.Clamp(0.8f - (dx + dy) * 1.5f, 0f, 1f) * 0.6f); }
                    else if (r < 0.40f) { colour = 0xB89A4A; shade = 0.9f + dx; }
                }
                else if (IsHull(look))
                {
                    colour = HullColour(look, hull, bottom, fy, waterRow, x, hullTop, stripe, band);
                    if (IsTimber(look))
                    {
                        // Planks: two strakes per cell, staggered butt joints.
                        if (sy == 0 || sy == _ppc / 2) { shade *= 0.78f; }
                        // Butts lie six cells apart, and each strake shifts them by seven cells,
                        // which modulo six is one. At 8 pixels per cell strake 0 has them at px 0
                        // and 48, strake 1 at px 40 and 88.
                        int strake = py * 2 / _ppc;
                        if ((px + strake * 7 * _ppc) % (_ppc * 6) == 0) { shade *= 0.85f; }
                        shade *= 0.94f + grain * 0.12f;
                    }
                    else
                    {
                        // Plating: a seam each cell row and a butt every four cells, rivets along the seams.
                        if (sy == 0) { shade *= 0.86f; }
                        if ((px % (_ppc * 4)) == 0) { shade *= 0.9f; }
                        // Every second pixel just under the seam is darkened. Below 6 pixels per
                        // cell the dots would crowd the plate, so a picture at 4 has seams but no
                        // rivets.
                        if (_ppc >= 6 && sy == 1 && sx % 2 == 0) { shade *= 0.92f; }
                        shade *= 0.98f + grain * 0.04f;
                    }
                }
                else
                {
                    colour = PaintOf(look, sup, funnel, funnelTop, x, y, u, v, funnelTopRow, funnelBase, ref shade, grain, px, py);
                }
                // Light from above: tops of the ship brighter, the bottom darker.
                shade *= 0.84f + 0.2f * (fy / _c.Height);
                shade *= EdgeShade(x, y, u, v);
                img.Set(px, py, Scale(colour, shade));
                // Marks where lettering may go: hull surface, with portholes left out so that the
                // name does not run across them.
                hullPixel[py * w + px] = IsHull(look) && look != Mat.Porthole;
            }
        }
        // Name and crosses come last because they overwrite finished pixels, and they need the
        // completed hull mask and alpha.
        PaintName(img, hullTop, hullPixel);
        PaintCrosses(img);
        return img;
    }

    private static bool IsTimber(uint key) => key is Mat.Oak or Mat.Pine or Mat.Teak or Mat.Frames or Mat.Lacquer;

    /// <summary>
    /// Picks the paint for a hull pixel by height; the order of the tests is the priority, so
    /// copper beats everything, and bottom paint beats boot topping, band and stripe in turn. With
    /// the waterline at row 21, bottom paint ends at 20.85 and boot topping at 21.25; timber skips
    /// the boot topping.
    /// </summary>
    private uint HullColour(uint material, uint hull, uint bottom, float fy, float waterRow, int x, int[] hullTop,
        uint? stripe, uint? band)
    {
        uint top = IsTimber(material) ? TimberColour(material) : material == Mat.Grp ? 0xF4F4F0
            : material == Mat.Collar ? 0xE05A1E : material == Mat.Aluminium ? Mix(hull, 0xB8C2CC, 0.2f) : hull;
        if (material == Mat.Copper) { return 0xB87333; }
        if (fy < waterRow - 0.15f) { return bottom; }
        if (fy < waterRow + 0.25f && !IsTimber(material)) { return 0x15171A; } // boot topping
        if (band is uint b && _meta.Look.BandRow >= 0 && MathF.Abs(fy - (_meta.Look.BandRow + 0.5f)) < 0.55f) { return b; }
        // The stripe lies inside the topmost hull cell of the column, so it follows the sheer. At
        // 8 pixels per cell two pixel rows fall in this range, at 4 only one.
        if (stripe is uint s && hullTop[x] >= 0 && fy > hullTop[x] + 0.55f && fy < hullTop[x] + 0.8f) { return s; }
        return top;
    }

    private static uint TimberColour(uint key) => key switch
    {
        Mat.Oak => 0x6E4A2C,
        Mat.Pine => 0xA47A48,
        Mat.Teak => 0x946438,
        Mat.Frames => 0x5A3C22,
        Mat.Lacquer => 0x9E2A20,
        _ => 0x7A5230,
    };

    /// <summary>
    /// Colours what is neither hull nor an enclosed opening. The returned colour is unshaded;
    /// texture is multiplied into shade, which the caller goes on to combine with height and edge
    /// shading.
    /// </summary>
    private uint PaintOf(uint look, uint sup, uint funnel, uint funnelTop, int x, int y, float u, float v,
        int[] funnelTopRow, int[] funnelBase, ref float shade, float grain, int px, int py)
    {
        switch (look)
        {
            case Mat.Super:
            case Mat.Aluminium:
                // Only the first pixel row at 8 pixels per cell lies above this limit (v =
                // 0.0625); at 4 the first is 0.125, so no line appears.
                if (v < 0.08f) { shade *= 0.9f; }
                return sup;
            case Mat.Window:
                if (u < 0.14f || u > 0.86f || v < 0.14f || v > 0.86f) { return Mix(sup, 0x303030, 0.3f); }
                return Mix(0x1E3448, 0x8CC4E0, Math.Clamp(0.9f - u - v * 0.6f, 0f, 1f) * 0.7f);
            case Mat.Porthole:
                return Mix(0x22384A, 0x9FD0E8, 0.3f);
            case Mat.Funnel:
            {
                // The top fifth of this column's funnel rows takes the top colour, and at least
                // one row does: 13 rows give 2, 7 rows give 1.
                int height = Math.Max(1, funnelTopRow[x] - funnelBase[x] + 1);
                bool topBand = funnelTopRow[x] - y < Math.Max(1, height / 5);
                // A round stack: brighter left of centre.
                int left = x, right = x;
                while (_c.Get(left - 1, y) == Mat.Funnel) { left--; }
                while (_c.Get(right + 1, y) == Mat.Funnel) { right++; }
                float across = ((x - left) + u) / (right - left + 1);
                // The factor 1.1 moves the peak of the arch to about 0.45 of the width, and the
                // clamp holds the last tenth on the right at the darkest value, 0.78.
                shade *= 0.78f + 0.3f * Arch(Math.Clamp(across * 1.1f, 0f, 1f));
                return topBand ? funnelTop : funnel;
            }
            case Mat.Spar:
            {
                int left = x, right = x;
                while (_c.Get(left - 1, y) == Mat.Spar) { left--; }
                while (_c.Get(right + 1, y) == Mat.Spar) { right++; }
                float across = ((x - left) + u) / (right - left + 1);
                // Only runs of up to three cells are rounded like a pole; a longer run, such as a
                // spar lying level, would otherwise get one broad highlight along its length.
                if (right - left < 3) { shade *= 0.75f + 0.35f * Arch(across); }
                return Mix(0xB08850, 0xD0A870, grain * 0.5f);
            }
            case Mat.Canvas:
            case Mat.Awning:
            case Mat.RedSail:
            case Mat.Matting:
            {
                uint cloth = look switch { Mat.Canvas => 0xF0E8D4, Mat.Awning => 0xE4DCC8, Mat.RedSail => 0xA8322C, _ => 0xC08E50 };
                // Stripes are two cells wide: columns 0 and 1 are pale, 2 and 3 red, and so on.
                if (look == Mat.RedSail && (x / 2) % 2 == 0) { cloth = 0xE8DCC0; } // striped wool sail
                if (look == Mat.Matting && y % 3 == 0 && v > 0.7f) { return 0x5A3C22; } // battens
                if ((px % (_ppc * 2)) == 0) { shade *= 0.9f; } // cloth seams
                shade *= 0.93f + 0.1f * Wave(px * 0.05f + py * 0.02f);
                return cloth;
            }
            case Mat.Teak:
            case Mat.Pine:
            case Mat.Oak:
            case Mat.Frames:
            case Mat.Joinery:
            case Mat.Lacquer:
            case Mat.Balsa:
                if (v < 0.1f) { shade *= 0.8f; }
                shade *= 0.92f + grain * 0.14f;
                return look == Mat.Joinery ? 0xC49A68 : look == Mat.Balsa ? 0xE8D4A8 : TimberColour(look);
            case Mat.Cargo:
            {
                uint[] boxes = [0xB03A2E, 0x2E5E9E, 0x3E8E4E, 0xD88A2A, 0x7A7A7A, 0x8E3E8E];
                // The divisions run first, so a box is 6 cells by 3. Modulo six colours, the next
                // box along moves one colour on and the next tier three: x = 36, y = 15 gives 42 +
                // 15 = 57, colour 3.
                int box = (x / 6 * 7 + y / 3 * 3) % boxes.Length;
                if (px % 3 == 0) { shade *= 0.88f; } // corrugation
                // Darkens the left edge of each box and the lower edge of its bottom row, so that
                // stacked boxes read as separate.
                if (x % 6 == 0 && u < 0.2f || y % 3 == 0 && v > 0.85f) { shade *= 0.6f; }
                return boxes[box];
            }
            case Mat.Fender:
                return 0x202020;
            case Mat.Collar:
                return 0xE05A1E;
            case Mat.Foam:
                return 0xE8D040;
            case Mat.Hemp:
                return 0x8A7350;
            case Mat.Wire:
                return 0x50585E;
            case Mat.DeckSteel:
            case Mat.Steel:
            case Mat.Bulkhead:
                return Mix(sup, 0x6E7B86, 0.5f);
            default:
                return 0x3A3C40;
        }
    }

    /// <summary>Darkens the rim of the ship's outline and lightens just inside its top edges.</summary>
    private float EdgeShade(int x, int y, float u, float v)
    {
        // Pixel centres lie at 0.5, 1.5, 2.5 pixels from the edge, so a limit of 1.2 pixels
        // darkens exactly one, and the wider limit of 3 pixels lightens the next two at the top.
        float rim = 1.2f / _ppc;
        bool up = !_c.Filled(x, y + 1), down = !_c.Filled(x, y - 1), left = !_c.Filled(x - 1, y), right = !_c.Filled(x + 1, y);
        if ((up && v < rim) || (down && v > 1 - rim) || (left && u < rim) || (right && u > 1 - rim)) { return 0.45f; }
        if (up && v < rim * 2.5f) { return 1.15f; }
        return 1f;
    }

    private void PaintName(RgbaImage img, int[] hullTop, bool[] hullPixel)
    {
        string name = _meta.Look.Name;
        if (name.Length == 0) { return; }
        // Rounds to whole font pixels and never below 1: both 4 and 8 pixels per cell give 1, and
        // 10 gives 2.
        int scale = Math.Max(1, (int)MathF.Round(_ppc * 1.1f / 7f));
        int textW = PixelFont.TextWidth(name, scale);
        // Near the bow, a little below the sheer.
        int bowX = _c.Width - 1;
        // Finds the foremost column that shows hull; the text then ends four cells short of it.
        while (bowX > 0 && hullTop[bowX] < 0) { bowX--; }
        int right = (bowX - 3) * _ppc - _ppc;
        int left = right - textW;
        // The hull top under the middle of the text sets the height of the whole name, since the
        // lettering is drawn level while the sheer curves. A name that would start left of the
        // picture, or has no hull there, is left out.
        int column = Math.Clamp((left + right) / 2 / _ppc, 0, _c.Width - 1);
        int topRow = hullTop[column];
        if (left < 0 || topRow < 0) { return; }
        // Starts one and a half cells below the upper edge of the top hull cell.
        int y0 = (_c.Height - 1 - topRow) * _ppc + _ppc + _ppc / 2;
        uint ink = Colour.Parse(_meta.Look.Lettering);
        PixelFont.Draw(name, left, y0, scale, (px, py) =>
        {
            if (px >= 0 && py >= 0 && px < img.Width && py < img.Height && hullPixel[py * img.Width + px])
            {
                img.Set(px, py, ink);
            }
        });
    }

    private void PaintCrosses(RgbaImage img)
    {
        // Crosses are centred on the band row, so without a band row there is nowhere to put them.
        if (_meta.Look.Crosses.Count == 0 || _meta.Look.BandRow < 0) { return; }
        int cy = (_c.Height - 1 - _meta.Look.BandRow) * _ppc + _ppc / 2;
        // At 8 pixels per cell the arms reach 16 pixels from the centre and the bars are 11 pixels
        // wide, since thick counts to each side.
        int arm = _ppc * 2, thick = Math.Max(1, _ppc * 2 / 3);
        foreach (int column in _meta.Look.Crosses)
        {
            int cx = column * _ppc + _ppc / 2;
            for (int dy = -arm; dy <= arm; dy++)
            {
                for (int dx = -arm; dx <= arm; dx++)
                {
                    if (Math.Abs(dx) > thick && Math.Abs(dy) > thick) { continue; }
                    int px = cx + dx, py = cy + dy;
                    // Skipping transparent pixels keeps a cross from spilling off the ship's
                    // outline.
                    if (px >= 0 && py >= 0 && px < img.Width && py < img.Height && img.Alpha(px, py) != 0)
                    {
                        img.Set(px, py, 0xC8201E);
                    }
                }
            }
        }
    }

    // The picture must come out byte for byte the same on every machine, so the shading curves are
    // plain arithmetic rather than the runtime library's sine.

    /// <summary>sin(πt) for t in 0..1, as a parabola.</summary>
    private static float Arch(float t) => 4f * t * (1f - t);

    /// <summary>A smooth wave between −1 and 1 with period 2π.</summary>
    private static float Wave(float a)
    {
        // Floor, unlike truncation, also brings negative angles into 0..1. The first half of the
        // period is an upward arch and the second its mirror image: a = π/2 gives t = 0.25 and the
        // value 1.
        float t = a / (2f * MathF.PI);
        t -= MathF.Floor(t);
        return t < 0.5f ? Arch(t * 2f) : -Arch(t * 2f - 1f);
    }

    /// <summary>A cheap, fixed pseudo-random value in 0..1 for grain.</summary>
    private static float Noise(int x, int y)
    {
        // The int products are meant to wrap round, which holds only in an unchecked context, the
        // C# default.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        // Half the value is hashed from both coordinates; the other half depends on y alone, so a
        // pixel row shares a tone and the grain runs lengthwise.
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f * 0.5f + 0.5f * (((uint)(y * 2654435761u) >> 16) & 0xFF) / 255f;
    }

    private static uint Mix(uint a, uint b, float t)
    {
        // t = 0 gives a and t = 1 gives b; each channel is blended by itself and truncated.
        t = Math.Clamp(t, 0f, 1f);
        int r = (int)((a >> 16 & 255) * (1 - t) + (b >> 16 & 255) * t);
        int g = (int)((a >> 8 & 255) * (1 - t) + (b >> 8 & 255) * t);
        int bl = (int)((a & 255) * (1 - t) + (b & 255) * t);
        return (uint)(r << 16 | g << 8 | bl);
    }

    private static uint Scale(uint c, float s)
    {
        // Shade can exceed 1, and without the clamp a bright channel would overflow into its
        // neighbour.
        int r = Math.Clamp((int)((c >> 16 & 255) * s), 0, 255);
        int g = Math.Clamp((int)((c >> 8 & 255) * s), 0, 255);
        int b = Math.Clamp((int)((c & 255) * s), 0, 255);
        return (uint)(r << 16 | g << 8 | b);
    }

    /// <summary>The 256 × 128 picker thumbnail: the exterior fitted with a margin and averaged
    /// down, on a transparent ground.</summary>
    public static RgbaImage Thumbnail(RgbaImage exterior)
    {
        const int W = 256, H = 128, Margin = 6;
        var thumb = new RgbaImage(W, H);
        // The tighter side decides: a picture of 1808 × 368 is fitted by width, 244 / 1808, and
        // comes out about 49 rows high, centred.
        float scale = Math.Min((float)(W - 2 * Margin) / exterior.Width, (float)(H - 2 * Margin) / exterior.Height);
        int tw = Math.Max(1, (int)(exterior.Width * scale)), th = Math.Max(1, (int)(exterior.Height * scale));
        int ox = (W - tw) / 2, oy = (H - th) / 2;
        for (int ty = 0; ty < th; ty++)
        {
            // Each thumbnail pixel averages its own block of source pixels; the Max keeps the
            // block at least one pixel large when a small picture is enlarged.
            int y0 = ty * exterior.Height / th, y1 = Math.Max(y0 + 1, (ty + 1) * exterior.Height / th);
            for (int tx = 0; tx < tw; tx++)
            {
                int x0 = tx * exterior.Width / tw, x1 = Math.Max(x0 + 1, (tx + 1) * exterior.Width / tw);
                double r = 0, g = 0, b = 0, a = 0;
                for (int y = y0; y < y1; y++)
                {
                    for (int x = x0; x < x1; x++)
                    {
                        int i = (y * exterior.Width + x) * 4;
                        double al = exterior.Pixels[i + 3] / 255.0;
                        // Colour is weighted by alpha so that transparent pixels do not tint the
                        // ship's edge.
                        r += exterior.Pixels[i] * al;
                        g += exterior.Pixels[i + 1] * al;
                        b += exterior.Pixels[i + 2] * al;
                        a += al;
                    }
                }
                int n = (y1 - y0) * (x1 - x0);
                // A block with no opacity stays transparent, which also avoids dividing by zero
                // below.
                if (a <= 0) { continue; }
                int o = ((oy + ty) * W + ox + tx) * 4;
                thumb.Pixels[o] = (byte)Math.Round(r / a);
                thumb.Pixels[o + 1] = (byte)Math.Round(g / a);
                thumb.Pixels[o + 2] = (byte)Math.Round(b / a);
                // Colour is divided by the opacity but alpha by the pixel count: one opaque pixel
                // in a block of four keeps its full colour with alpha 64.
                thumb.Pixels[o + 3] = (byte)Math.Round(a / n * 255);
            }
        }
        return thumb;
    }
}
