namespace ShipBaker;

/// <summary>
/// Paints an aircraft's exterior picture: a rounded, shaded airframe instead of a hull's plating. The stepped outline
/// of the cells is faired into smooth curves (the picture reaches a few pixels past the cells where the outline's
/// skirt shows it), the fuselage is lit from above like a tube, and each aircraft wears its own livery: the airliner
/// white over a grey belly with a cheat line, a row of cabin windows, its name, a tail emblem, cockpit windows and a
/// pod; a fighter its colour scheme, a framed bubble canopy, national stars, a spinner and exhaust stacks on a
/// propeller fighter, a dark radome, intake and nozzle on a jet. Row 0 of the picture is the top of the grid.
/// </summary>
public sealed class PlanePainter
{
    private enum Part : byte { None, Body, Fin, Tailplane, Wing, Pod, Glass, Frame, Bomb }

    private readonly ShipCanvas _c;
    private readonly Planes.Spec _s;
    private readonly int _ppc, _w, _h;
    private readonly Part[] _part;
    private readonly (int X, int Y)[] _cellOf;
    private readonly bool _fighter;

    public PlanePainter(ShipCanvas canvas, Planes.Spec spec, int pixelsPerCell, float skirtPixels)
    {
        _c = canvas;
        _s = spec;
        _ppc = pixelsPerCell;
        _w = canvas.Width * _ppc;
        _h = canvas.Height * _ppc;
        _fighter = Planes.Fighter(spec);
        _part = new Part[_w * _h];
        _cellOf = new (int, int)[_w * _h];
        Shape(Math.Max(1f, skirtPixels));
    }

    /// <summary>The cell's part of the airframe.</summary>
    private Part PartOf(int x, int y)
    {
        uint key = _c.Get(x, y);
        if (key == ShipCanvas.Empty) { return Part.None; }
        (int c0, int c1) = Planes.Canopy(_s);
        if (_fighter && y > _s.Top && x >= c0 && x <= c1)
        {
            return key == Mat.Window ? Part.Glass : Part.Frame;
        }

        if (y > _s.Top) { return Part.Fin; }
        if (Planes.CarriesStores(_s) && y < _s.Bottom - 1) { return Part.Bomb; }
        if (y == _s.Bottom - 1) { return Part.Wing; }
        if (y < _s.Bottom - 1) { return Part.Pod; }
        if (y == _s.Top - 1 && x < _s.Tail0) { return Part.Tailplane; }
        return Part.Body;
    }

    /// <summary>Which pixels the picture covers, and the part each shows: every pixel of a drawn cell, and past the
    /// cells, within the skirt's reach, where a softened copy of the outline fills the steps' inner corners.</summary>
    private void Shape(float reach)
    {
        var mask = new float[_w * _h];
        for (int py = 0; py < _h; py++)
        {
            for (int px = 0; px < _w; px++)
            {
                (int x, int y) = Cell(px, py);
                if (_c.Filled(x, y)) { mask[(py * _w) + px] = 1f; }
            }
        }

        float[] soft = Blur(Blur(mask, 7), 7);
        int r = (int)MathF.Ceiling(reach);
        for (int py = 0; py < _h; py++)
        {
            for (int px = 0; px < _w; px++)
            {
                int i = (py * _w) + px;
                (int x, int y) = Cell(px, py);
                if (mask[i] > 0f)
                {
                    _part[i] = PartOf(x, y);
                    _cellOf[i] = (x, y);
                    continue;
                }

                if (soft[i] < 0.34f) { continue; }
                // The nearest drawn pixel within the reach lends its part.
                float best = float.MaxValue;
                for (int dy = -r; dy <= r; dy++)
                {
                    for (int dx = -r; dx <= r; dx++)
                    {
                        int qx = px + dx, qy = py + dy;
                        if (qx < 0 || qy < 0 || qx >= _w || qy >= _h || mask[(qy * _w) + qx] <= 0f) { continue; }
                        float d = (dx * dx) + (dy * dy);
                        if (d < best && d <= reach * reach)
                        {
                            best = d;
                            _cellOf[i] = Cell(qx, qy);
                        }
                    }
                }

                if (best < float.MaxValue)
                {
                    _part[i] = PartOf(_cellOf[i].X, _cellOf[i].Y);
                }
            }
        }
    }

    private (int X, int Y) Cell(int px, int py) => (px / _ppc, _c.Height - 1 - (py / _ppc));

    private float[] Blur(float[] src, int r)
    {
        var across = new float[src.Length];
        for (int y = 0; y < _h; y++)
        {
            float sum = 0f;
            for (int x = -r; x < _w + r; x++)
            {
                int add = x + r, drop = x - r - 1;
                if (add >= 0 && add < _w) { sum += src[(y * _w) + add]; }
                if (drop >= 0 && drop < _w) { sum -= src[(y * _w) + drop]; }
                if (x >= 0 && x < _w) { across[(y * _w) + x] = sum / ((2 * r) + 1); }
            }
        }

        var down = new float[src.Length];
        for (int x = 0; x < _w; x++)
        {
            float sum = 0f;
            for (int y = -r; y < _h + r; y++)
            {
                int add = y + r, drop = y - r - 1;
                if (add >= 0 && add < _h) { sum += across[(add * _w) + x]; }
                if (drop >= 0 && drop < _h) { sum -= across[(drop * _w) + x]; }
                if (y >= 0 && y < _h) { down[(y * _w) + x] = sum / ((2 * r) + 1); }
            }
        }

        return down;
    }

    private Part At(int px, int py) => px < 0 || py < 0 || px >= _w || py >= _h ? Part.None : _part[(py * _w) + px];

    /// <summary>The livery of one aircraft: its upper and lower colours, where they meet (a share of the fuselage's
    /// height from the belly, 0 for one colour), the trim (fin band, spinner), the wing's and the radome's colours.</summary>
    private readonly record struct Livery(Rgb Upper, Rgb Lower, float Split, Rgb Trim, Rgb Wing, Rgb Nose, bool Star);

    private Livery LiveryOf() => _s.Id switch
    {
        "airliner" => new(Rgb.Hex(0xF4F6F8), Rgb.Hex(0xC4CAD2), 0.42f, Rgb.Hex(0x1F4E8C), Rgb.Hex(0xA9B0B8), Rgb.Hex(0x3A4048), false),
        "p51" => new(Rgb.Hex(0xC6CCD2), Rgb.Hex(0xB4BAC2), 0.3f, Rgb.Hex(0xD8B020), Rgb.Hex(0xBCC2C8), Rgb.Hex(0xC83C28), true),
        "f4u" => new(Rgb.Hex(0x22407A), Rgb.Hex(0x1A3262), 0.3f, Rgb.Hex(0xF2F2F2), Rgb.Hex(0x1E3A6E), Rgb.Hex(0x22407A), true),
        "p40" => new(Rgb.Hex(0x6E734A), Rgb.Hex(0xA9ADA6), 0.42f, Rgb.Hex(0xF2F2F2), Rgb.Hex(0x646842), Rgb.Hex(0x6E734A), true),
        "f5" => new(Rgb.Hex(0x8C969E), Rgb.Hex(0xB4BCC2), 0.4f, Rgb.Hex(0x2E3A46), Rgb.Hex(0x7E8890), Rgb.Hex(0x2C3036), true),
        "a4" => new(Rgb.Hex(0xC4C9CE), Rgb.Hex(0xF0F1F2), 0.38f, Rgb.Hex(0x3A5A8A), Rgb.Hex(0xB8BDC2), Rgb.Hex(0x34383E), true),
        "f14" => new(Rgb.Hex(0xA6AEB6), Rgb.Hex(0xC8CED4), 0.38f, Rgb.Hex(0x1C1C1C), Rgb.Hex(0x98A0A8), Rgb.Hex(0xE6E2D4), true),
        _ => new(Rgb.Hex(0xB8C2CC), Rgb.Hex(0xB8C2CC), 0f, Rgb.Hex(0x2A2A2A), Rgb.Hex(0xA0A8B0), Rgb.Hex(0x404040), false),
    };

    public RgbaImage Paint()
    {
        var img = new RgbaImage(_w, _h);
        Livery l = LiveryOf();
        // Each column's extent of each part, for the lighting across it.
        var top = new int[_w, 9];
        var bottom = new int[_w, 9];
        for (int px = 0; px < _w; px++)
        {
            for (int p = 0; p < 9; p++) { top[px, p] = int.MaxValue; bottom[px, p] = -1; }
            for (int py = 0; py < _h; py++)
            {
                int p = (int)At(px, py);
                if (p == 0) { continue; }
                int q = p == (int)Part.Glass || p == (int)Part.Frame ? (int)Part.Body : p;
                top[px, q] = Math.Min(top[px, q], py);
                bottom[px, q] = Math.Max(bottom[px, q], py);
                if (q != p) { top[px, p] = Math.Min(top[px, p], py); bottom[px, p] = Math.Max(bottom[px, p], py); }
            }
        }

        // The fuselage's own extent leaves out the wing's root fairing below it and the canopy above.
        var bodyTop = new float[_w];
        var bodyBottom = new float[_w];
        for (int px = 0; px < _w; px++)
        {
            float gx = ((px + 0.5f) / _ppc) - 0.5f;
            bodyTop[px] = _h - ((Planes.TopAt(_s, gx) + 1f) * _ppc);
            bodyBottom[px] = _h - (Planes.BottomAt(_s, gx) * _ppc);
        }

        for (int py = 0; py < _h; py++)
        {
            for (int px = 0; px < _w; px++)
            {
                Part p = At(px, py);
                if (p == Part.None) { continue; }
                Rgb c = Base(p, px, py, l, top, bottom, bodyTop, bodyBottom);
                img.SetF(px, py, c.R, c.G, c.B);
            }
        }

        Details(img, l, bodyTop, bodyBottom);
        Outline(img);
        return img;
    }

    private Rgb Base(Part p, int px, int py, Livery l, int[,] top, int[,] bottom, float[] bodyTop, float[] bodyBottom)
    {
        int q = p is Part.Glass or Part.Frame ? (int)Part.Body : (int)p;
        float t = top[px, q], b = bottom[px, q];
        if (p is Part.Body or Part.Frame)
        {
            t = MathF.Min(t, bodyTop[px]);
            b = bodyBottom[px];
        }

        float v = b > t ? Math.Clamp((b - py) / (b - t), 0f, 1f) : 0.5f; // 0 belly, 1 spine
        // A tube lit from above: brightest a little under the spine, a soft sheen there, dark along the belly.
        float light = 0.66f + (0.4f * MathF.Sin(MathF.PI * MathF.Min(1f, (v * 0.78f) + 0.12f)));
        light += 0.1f * MathF.Exp(-MathF.Pow((v - 0.8f) / 0.07f, 2f));
        if (v > 0.96f) { light *= 0.9f; }
        switch (p)
        {
            case Part.Glass:
                return Glass(px, py);
            case Part.Wing:
                return l.Wing * (0.8f + (0.25f * v));
            case Part.Tailplane:
                return l.Wing * (0.82f + (0.22f * v));
            case Part.Pod:
                return (_s.Id == "airliner" ? l.Upper : l.Lower) * light;
            case Part.Bomb:
                return Rgb.Hex(0x3C4A3C) * light;
            case Part.Fin:
                return (_s.Id == "airliner" ? l.Trim : l.Upper) * (0.82f + (0.2f * v));
            default:
                Rgb hull = v < l.Split ? l.Lower : l.Upper;
                return hull * light;
        }
    }

    /// <summary>The canopy's glass: dark blue at its foot, paler to its crown, the sky's streak across its front.</summary>
    private Rgb Glass(int px, int py)
    {
        (int c0, int c1) = Planes.Canopy(_s);
        float top = _h - ((_s.Top + 3) * _ppc), foot = _h - ((_s.Top + 1) * _ppc);
        float v = Math.Clamp((foot - py) / (foot - top), 0f, 1f);
        var g = Rgb.Lerp(new Rgb(44 / 255f, 72 / 255f, 108 / 255f), new Rgb(92 / 255f, 136 / 255f, 182 / 255f), v);
        float u = ((px / (float)_ppc) - c0) / Math.Max(1, c1 + 1 - c0);
        // The streak: a narrow slanted band across the windscreen, ahead of its bow and clear of the seats.
        float streak = u - 0.87f + (0.12f * (v - 0.5f));
        if (MathF.Abs(streak) < 0.035f && v > 0.25f) { g = Rgb.Lerp(g, new Rgb(0.84f, 0.92f, 0.97f), 0.85f); }
        return g;
    }

    private void Details(RgbaImage img, Livery l, float[] bodyTop, float[] bodyBottom)
    {
        int ppc = _ppc;
        int Px(float gx) => (int)MathF.Round(gx * ppc);

        // Panel seams across the fuselage: at the frames on the airliner, behind the cowling, canopy and at the tail
        // cone on a fighter.
        var seams = new List<int>();
        if (_fighter)
        {
            (int c0, int c1) = Planes.Canopy(_s);
            seams.Add(_s.Jet ? c1 + 4 : _s.Nose - 7);
            seams.Add(c0 - 1);
            seams.Add(Planes.SweepAt(_s));
        }
        else
        {
            for (int x = _s.Tail0 + 8; x < _s.Nose - 4; x += 6) { seams.Add(x); }
        }

        foreach (int x in seams)
        {
            int px = Px(x + 0.5f);
            for (int py = 0; py < _h; py++)
            {
                if (At(px, py) == Part.Body) { Shade(img, px, py, 0.9f); }
            }
        }

        if (_s.Id == "airliner")
        {
            Airliner(img, l, bodyTop, bodyBottom);
        }
        else
        {
            Fighter(img, l, bodyTop, bodyBottom);
        }

        // The wing's leading and trailing edges and its root.
        for (int px = 0; px < _w; px++)
        {
            for (int py = 0; py < _h; py++)
            {
                if (At(px, py) != Part.Wing) { continue; }
                if (At(px, py - 1) != Part.Wing) { Tint(img, px, py, new Rgb(1f, 1f, 1f), 0.35f); }
            }
        }
    }

    private void Airliner(RgbaImage img, Livery l, float[] bodyTop, float[] bodyBottom)
    {
        int ppc = _ppc;
        int windowRow = _s.Top - 2;
        int rowTop = _h - ((windowRow + 1) * ppc);
        // The cheat line under the windows, and a thin one over them.
        for (int px = Px(_s.Tail0 + 6); px < Px(_s.Nose - 1.5f); px++)
        {
            for (int py = rowTop + ppc + 1; py <= rowTop + ppc + 4; py++) { if (At(px, py) == Part.Body) { Fill(img, px, py, l.Trim * 0.95f); } }
            int thin = rowTop - 2;
            if (At(px, thin) == Part.Body) { Fill(img, px, thin, l.Trim * 1.1f); }
        }

        // A window in each window cell: a rounded dark pane with a pale rim.
        for (int x = 0; x < _c.Width; x++)
        {
            for (int y = 0; y < _c.Height; y++)
            {
                if (_c.Get(x, y) != Mat.Window) { continue; }
                int x0 = x * ppc, y0 = _h - ((y + 1) * ppc);
                bool cockpit = x >= _s.Nose - 4;
                if (cockpit)
                {
                    // Cockpit windows: slanted dark panes with a frame between them.
                    for (int py = y0 + 3; py < y0 + ppc - 2; py++)
                    {
                        for (int px = x0 + 1; px < x0 + ppc - 1; px++)
                        {
                            int slant = (py - y0) / 2;
                            if (px - x0 < 2 + (ppc / 2) - slant - 6) { continue; }
                            bool bar = px - x0 == ppc / 2 + 2;
                            Fill(img, px, py, bar ? l.Upper * 0.7f : Rgb.Lerp(new Rgb(0.16f, 0.22f, 0.3f), new Rgb(0.3f, 0.42f, 0.55f), (y0 + ppc - py) / (float)ppc));
                        }
                    }

                    continue;
                }

                for (int py = y0 + 3; py < y0 + ppc - 3; py++)
                {
                    for (int px = x0 + 4; px < x0 + ppc - 4; px++)
                    {
                        float dx = (px - (x0 + (ppc / 2f) - 0.5f)) / 4f, dy = (py - (y0 + (ppc / 2f) - 0.5f)) / 5f;
                        float d = (dx * dx) + (dy * dy);
                        if (d > 1.15f) { continue; }
                        Fill(img, px, py, d > 0.7f ? new Rgb(0.62f, 0.66f, 0.7f) : Rgb.Lerp(new Rgb(0.16f, 0.22f, 0.3f), new Rgb(0.34f, 0.44f, 0.56f), 0.5f - (dy * 0.4f)));
                    }
                }
            }
        }

        // Doors fore and aft.
        foreach (int dx in new[] { _s.Nose - 6, _s.Tail0 + 9 })
        {
            int x0 = dx * ppc + 2, x1 = x0 + ppc - 5;
            int y0 = _h - ((_s.Top) * ppc) + 2, y1 = _h - ((_s.Bottom + 2) * ppc) - 2;
            for (int py = y0; py <= y1; py++)
            {
                foreach (int px in new[] { x0, x1 }) { if (At(px, py) == Part.Body) { Shade(img, px, py, 0.78f); } }
            }

            for (int px = x0; px <= x1; px++)
            {
                foreach (int py in new[] { y0, y1 }) { if (At(px, py) == Part.Body) { Shade(img, px, py, 0.78f); } }
            }
        }

        // The name over the windows, in letters tall enough to read at the size the plane is flown on screen (about
        // two fifths of the picture): smaller ones blur into a row of marks that reads back to front.
        string name = "OSKAVI AIR";
        int scale = 3, width = PixelFont.TextWidth(name, scale);
        int nx = Px(_s.Nose - 7f) - width, ny = rowTop - (7 * scale) - 5;
        PixelFont.Draw(name, nx, ny, scale, (x, y) => { if (At(x, y) == Part.Body) { Fill(img, x, y, l.Trim); } });
        // The tail's emblem: a white ring round a rising sun-gull.
        int fx = Px(_s.Tail0 + 3.6f), fy = Py(_s.FinTop - 3.2f);
        for (int py = fy - 18; py <= fy + 18; py++)
        {
            for (int px = fx - 18; px <= fx + 18; px++)
            {
                if (At(px, py) != Part.Fin) { continue; }
                float d = MathF.Sqrt(((px - fx) * (px - fx)) + ((py - fy) * (py - fy)));
                if (d <= 13f && d >= 10f) { Fill(img, px, py, new Rgb(0.97f, 0.97f, 0.98f)); }
                float wing = MathF.Abs(px - fx) * 0.45f;
                if (d < 9f && MathF.Abs((py - fy) + 2f - wing) < 1.6f) { Fill(img, px, py, new Rgb(0.97f, 0.97f, 0.98f)); }
                if (d < 3f && py < fy - 1) { Fill(img, px, py, Rgb.Hex(0xF2B630)); }
            }
        }

        // The pod: a dark inlet lip at its front and the nozzle's cone at its back.
        Pod(img, Rgb.Hex(0x30343A));
        // A dark nose cone tip.
        for (int py = 0; py < _h; py++)
        {
            for (int px = Px(_s.Nose + 0.4f); px < _w; px++) { if (At(px, py) == Part.Body) { Shade(img, px, py, 0.75f); } }
        }

        int Px(float gx) => (int)MathF.Round(gx * ppc);
        int Py(float gyUp) => (int)MathF.Round(_h - (gyUp * ppc));
    }

    private void Pod(RgbaImage img, Rgb dark)
    {
        int first = int.MaxValue, last = -1;
        for (int px = 0; px < _w; px++)
        {
            for (int py = 0; py < _h; py++)
            {
                if (At(px, py) == Part.Pod) { first = Math.Min(first, px); last = Math.Max(last, px); }
            }
        }

        if (last < 0) { return; }
        for (int px = first; px <= last; px++)
        {
            for (int py = 0; py < _h; py++)
            {
                if (At(px, py) != Part.Pod) { continue; }
                // The nose points to the right: the inlet's dark lip there, the nozzle's cone at the back.
                if (px > last - 4) { Fill(img, px, py, dark); }
                else if (px < first + 8) { Fill(img, px, py, Rgb.Hex(0x8A9098) * (0.7f + (0.04f * (px - first)))); }
            }
        }
    }

    private void Fighter(RgbaImage img, Livery l, float[] bodyTop, float[] bodyBottom)
    {
        int ppc = _ppc;
        (int c0, int c1) = Planes.Canopy(_s);
        // The canopy's frame: a dark rim round the glass and the windscreen's bow at its front.
        for (int py = 0; py < _h; py++)
        {
            for (int px = 0; px < _w; px++)
            {
                if (At(px, py) != Part.Glass) { continue; }
                bool rim = At(px - 1, py) is not Part.Glass || At(px + 1, py) is not Part.Glass || At(px, py - 1) is not Part.Glass || At(px, py + 1) is not Part.Glass;
                bool bow = Math.Abs(px - (int)((c1 - 0.9f) * ppc)) <= 1;
                if (rim || bow) { Fill(img, px, py, l.Upper * 0.55f); }
            }
        }

        // Where the fuselage's top runs in front of the canopy: an anti-glare panel on the propeller fighters.
        if (!_s.Jet)
        {
            for (int px = (c1 + 1) * ppc; px < (_s.Nose - 2) * ppc; px++)
            {
                int t = (int)MathF.Ceiling(bodyTop[px]);
                for (int py = t; py < t + 4; py++) { if (At(px, py) == Part.Body) { Fill(img, px, py, Rgb.Hex(0x4A4E34)); } }
            }

            // The spinner at the nose, in the trim or the nose colour, and a band behind it.
            for (int py = 0; py < _h; py++)
            {
                for (int px = (_s.Nose - 1) * ppc; px < _w; px++)
                {
                    Part p = At(px, py);
                    if (p != Part.Body) { continue; }
                    Rgb spin = _s.Id switch { "p51" => l.Nose, "f4u" => l.Upper, _ => l.Trim };
                    float v = (py % ppc) / (float)ppc;
                    Fill(img, px, py, spin * (0.75f + (0.35f * (1f - v))));
                }

                for (int px = (_s.Nose - 2) * ppc; px < (_s.Nose - 2) * ppc + 5; px++)
                {
                    if (At(px, py) == Part.Body && _s.Id == "p51") { Fill(img, px, py, l.Trim); }
                }
            }

            // Exhaust stacks along the cowling.
            int stackY = (int)MathF.Round(_h - ((_s.Top - 0.6f) * ppc));
            for (int k = 0; k < 6; k++)
            {
                int sx = (int)((_s.Nose - 9.6f + (k * 0.9f)) * ppc);
                for (int py = stackY - 2; py <= stackY + 2; py++)
                {
                    for (int px = sx; px < sx + 7; px++) { if (At(px, py) == Part.Body) { Fill(img, px, py, Rgb.Hex(0x2A2624) * (py == stackY - 2 ? 1.5f : 1f)); } }
                }
            }

            if (_s.Id == "p40")
            {
                SharkMouth(img, bodyTop, bodyBottom);
            }
        }
        else
        {
            // The radome's dark point, the intake behind the canopy and the nozzle at the tail.
            for (int py = 0; py < _h; py++)
            {
                for (int px = (int)((_s.Nose - 3.2f) * ppc); px < _w; px++) { if (At(px, py) == Part.Body) { Fill(img, px, py, l.Nose * (1.1f - (0.3f * ((py % ppc) / (float)ppc)))); } }
            }

            int ix = (int)((c0 + 0.5f) * ppc), iy = (int)MathF.Round(_h - ((_s.Bottom + 2.4f) * ppc));
            for (int py = iy - 12; py <= iy + 12; py++)
            {
                for (int px = ix - 26; px <= ix + 14; px++)
                {
                    float dx = (px - ix) / 14f, dy = (py - iy) / 12f;
                    if (px < ix - 14 && MathF.Abs(dy) > 0.5f) { continue; }
                    if (px > ix && (dx * dx) + (dy * dy) > 1f) { continue; }
                    if (At(px, py) != Part.Body) { continue; }
                    // The intake's mouth faces the nose; a splitter plate's light edge rims it, the duct fairs aft.
                    bool duct = px < ix - 14;
                    bool lip = !duct && ((dx * dx) + (dy * dy) > 0.7f || MathF.Abs(dy) > 0.8f);
                    Fill(img, px, py, duct ? l.Upper * 0.82f : lip ? l.Upper * 1.12f : Rgb.Hex(0x1E2024) * (1f + (0.5f * (ix + 14 - px) / 28f)));
                }
            }

            for (int py = 0; py < _h; py++)
            {
                for (int px = 0; px < (_s.Tail0 + 1.2f) * ppc; px++) { if (At(px, py) == Part.Body) { Fill(img, px, py, Rgb.Hex(0x4A4440) * (0.8f + (0.4f * MathF.Sin(px * 0.9f)) * 0.3f)); } }
            }
        }

        // The fin's band in the trim colour.
        int bandTop = (int)MathF.Round(_h - ((_s.FinTop - 0.2f) * ppc)), bandBottom = bandTop + (ppc * 2 / 3);
        for (int py = bandTop; py < bandBottom; py++)
        {
            for (int px = 0; px < _w; px++) { if (At(px, py) == Part.Fin) { Fill(img, px, py, l.Trim * 0.95f); } }
        }

        if (l.Star)
        {
            float sx = (_s.Tail0 + ((_s.Nose - _s.Tail0) * (_s.Jet ? 0.3f : 0.36f))) * ppc;
            float sy = _h - (((_s.Bottom + _s.Top + 1) * 0.5f) * ppc) + 2;
            Star(img, sx, sy, _s.Jet ? 11f : 12f);
        }
    }

    /// <summary>The national star: a white star in a blue disc between white bars with a red stripe.</summary>
    private void Star(RgbaImage img, float cx, float cy, float r)
    {
        var blue = Rgb.Hex(0x1C2E6A);
        var white = new Rgb(0.96f, 0.96f, 0.96f);
        var red = Rgb.Hex(0xB02A24);
        for (int py = (int)(cy - r - 1); py <= (int)(cy + r + 1); py++)
        {
            for (int px = (int)(cx - (r * 2.3f)); px <= (int)(cx + (r * 2.3f)); px++)
            {
                if (At(px, py) != Part.Body) { continue; }
                float dx = px - cx, dy = py - cy;
                float d = MathF.Sqrt((dx * dx) + (dy * dy));
                if (d <= r)
                {
                    Fill(img, px, py, InStar(dx / (r * 0.92f), dy / (r * 0.92f)) ? white : blue);
                }
                else if (MathF.Abs(dy) <= r * 0.36f && MathF.Abs(dx) <= r * 2.2f)
                {
                    bool rim = MathF.Abs(dy) > r * 0.26f || MathF.Abs(dx) > r * 2.1f;
                    Fill(img, px, py, rim ? blue : MathF.Abs(dy) < r * 0.09f ? red : white);
                }
            }
        }
    }

    /// <summary>A five-pointed star of unit outer radius, point up (y grows downwards).</summary>
    private static bool InStar(float x, float y)
    {
        float a = MathF.Atan2(x, -y);
        float d = MathF.Sqrt((x * x) + (y * y));
        float sector = MathF.PI * 2f / 5f;
        float t = MathF.Abs((((a % sector) + sector) % sector) - (sector / 2f)) / (sector / 2f);
        float edge = 0.38f + (0.62f * t * t * (0.8f + (0.2f * t)));
        return d <= edge;
    }

    /// <summary>The shark's mouth under the nose, its teeth and an eye above.</summary>
    private void SharkMouth(RgbaImage img, float[] bodyTop, float[] bodyBottom)
    {
        int ppc = _ppc;
        float x0 = (_s.Nose - 8.5f) * ppc, x1 = (_s.Nose - 1.2f) * ppc;
        for (int px = (int)x0; px <= (int)x1; px++)
        {
            float u = (px - x0) / (x1 - x0);
            float b = bodyBottom[px], t = bodyTop[px];
            float midLine = b - ((b - t) * (0.32f + (0.1f * u)));
            float open = (1f - u) * 0.5f + 0.1f;
            float half = (b - t) * 0.18f * MathF.Sin(MathF.PI * MathF.Min(1f, (1f - u) * 1.3f)) + 0.5f;
            for (int py = (int)(midLine - half - 3); py <= (int)(midLine + half + 3); py++)
            {
                if (At(px, py) != Part.Body) { continue; }
                float d = MathF.Abs(py - midLine);
                if (d <= half)
                {
                    bool tooth = ((px / 4) % 2 == 0) ? py < midLine - half + 3 || py > midLine + half - 3 : false;
                    Fill(img, px, py, tooth ? new Rgb(0.96f, 0.96f, 0.94f) : Rgb.Hex(0xB8282A) * (0.8f + open * 0.2f));
                }
                else if (d <= half + 1.5f)
                {
                    Fill(img, px, py, new Rgb(0.1f, 0.1f, 0.1f));
                }
            }
        }

        float ex = (_s.Nose - 3.6f) * ppc, ey = bodyBottom[(int)ex] - ((bodyBottom[(int)ex] - bodyTop[(int)ex]) * 0.66f);
        for (int py = (int)ey - 4; py <= (int)ey + 4; py++)
        {
            for (int px = (int)ex - 5; px <= (int)ex + 5; px++)
            {
                float dx = (px - ex) / 5f, dy = (py - ey) / 3.2f;
                float d = (dx * dx) + (dy * dy);
                if (d > 1f || At(px, py) != Part.Body) { continue; }
                Fill(img, px, py, d < 0.3f && dx > -0.2f ? new Rgb(0.08f, 0.08f, 0.08f) : new Rgb(0.95f, 0.95f, 0.93f));
            }
        }
    }

    /// <summary>A dark line round the picture's edge and a fainter one where one part meets another.</summary>
    private void Outline(RgbaImage img)
    {
        var edge = new byte[_w * _h];
        for (int py = 0; py < _h; py++)
        {
            for (int px = 0; px < _w; px++)
            {
                Part p = At(px, py);
                if (p == Part.None) { continue; }
                Part l = At(px - 1, py), r = At(px + 1, py), u = At(px, py - 1), d = At(px, py + 1);
                if (l == Part.None || r == Part.None || u == Part.None || d == Part.None)
                {
                    edge[(py * _w) + px] = 2;
                }
                else if (p != Part.Glass && p != Part.Frame && ((u != p && u is not Part.Glass and not Part.Frame) || (d != p && d is not Part.Glass and not Part.Frame)))
                {
                    edge[(py * _w) + px] = 1;
                }
            }
        }

        for (int i = 0; i < edge.Length; i++)
        {
            if (edge[i] == 0 || _part[i] == Part.Glass) { continue; }
            Shade(img, i % _w, i / _w, edge[i] == 2 ? 0.55f : 0.78f);
        }
    }

    private void Fill(RgbaImage img, int px, int py, Rgb c)
    {
        if (px < 0 || py < 0 || px >= _w || py >= _h || _part[(py * _w) + px] == Part.None) { return; }
        img.SetF(px, py, c.R, c.G, c.B);
    }

    private void Shade(RgbaImage img, int px, int py, float k)
    {
        if (px < 0 || py < 0 || px >= _w || py >= _h || _part[(py * _w) + px] == Part.None) { return; }
        uint rgb = img.Rgb(px, py);
        img.SetF(px, py, (rgb >> 16 & 0xFF) / 255f * k, (rgb >> 8 & 0xFF) / 255f * k, (rgb & 0xFF) / 255f * k);
    }

    private void Tint(RgbaImage img, int px, int py, Rgb to, float share)
    {
        if (px < 0 || py < 0 || px >= _w || py >= _h || _part[(py * _w) + px] == Part.None) { return; }
        uint rgb = img.Rgb(px, py);
        var was = new Rgb((rgb >> 16 & 0xFF) / 255f, (rgb >> 8 & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        Rgb c = Rgb.Lerp(was, to, share);
        img.SetF(px, py, c.R, c.G, c.B);
    }

    private readonly record struct Rgb(float R, float G, float B)
    {
        public static Rgb Hex(uint v) => new((v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);

        public static Rgb Lerp(Rgb a, Rgb b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));

        public static Rgb operator *(Rgb c, float k) => new(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f));
    }
}
