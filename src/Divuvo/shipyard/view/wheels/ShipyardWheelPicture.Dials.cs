using System.Globalization;
using System.Numerics;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.Draw.Drawn;
using static Divuvo.Shipyard.View.DivuvoShipyardView;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelPalette;
using static Divuvo.Shipyard.View.Wheels.ShipyardWheelWords;

namespace Divuvo.Shipyard.View.Wheels;

// The wheels of the full picture: both rings with their dials, entry labels and chips, the section bar and the toast.
internal sealed partial class ShipyardWheelPicture
{
    /// <summary>How far the lit rim of a ring reaches in, and how bright it is at the rim.</summary>
    private const float WRimReach = 80, WSheenAlpha = 0.1f;

    private void WRing(ShipyardWheel w, float outer)
    {
        Vector2 c = _sheet.Centre(w);
        (float a0, float a1) = w.Right ? (90f, 180f) : (0f, 90f);
        float s0 = Math.Min(_sheet.Screen(a0), _sheet.Screen(a1)), s1 = Math.Max(_sheet.Screen(a0), _sheet.Screen(a1));
        S.Band(c, 250, outer, s0, s1, WNavy, true, true);
        WRimLight(w, outer, s0, s1, WRimReach, WSheenAlpha);
        S.Circle(c, outer, 2, WEdge, s0, s1);
    }

    /// <summary>A soft light along the inside of a rim: twenty bands, brightest at the rim, fading in over the reach.</summary>
    private void WRimLight(ShipyardWheel w, float r, float s0, float s1, float reach, float alpha)
    {
        Vector2 c = _sheet.Centre(w);
        for (int i = 0; i < 20; i++)
        {
            float m = (i + 0.5f) / 20;
            S.Band(c, r - reach * (i + 1) / 20, r - reach * i / 20, s0, s1, WLight((1 - Smooth(m)) * alpha), false, i == 0);
        }
    }

    private void WHubDisc(ShipyardWheel w, Rgba32 fill, Rgba32 rim, float rimW)
    {
        Vector2 c = _sheet.Centre(w);
        (float a0, float a1) = w.Right ? (90f, 180f) : (0f, 90f);
        float s0 = Math.Min(_sheet.Screen(a0), _sheet.Screen(a1)), s1 = Math.Max(_sheet.Screen(a0), _sheet.Screen(a1));
        float a = ShipyardWheel.HubRadius;
        S.Band(c, 0, a, s0, s1, fill, false, true);
        if (fill.A < 250)
        {
            WRimLight(w, a, s0, s1, 0.4f * a, WSheenAlpha);
        }

        if (rimW > 0)
        {
            S.Circle(c, a - rimW / 2, rimW, rim, s0, s1);
        }
    }

    /// <summary>The centre of an entry's name on the right wheel: the entry's own x, drawn in from the screen's edge
    /// when the name's box would touch it. The entries near the top of the quarter sit so close to the edge that a
    /// long name ("Carrier island", "10 compartments") ran to the last pixel; one turned past the corner stays where
    /// it is, so the label hides as before. The name keeps its whole room: narrowed, a long name in another language
    /// ("Военный корабль") would not fit at the least size.</summary>
    private float WEntryLabelX(float x)
    {
        const float half = EntryLabelRoom / 2, margin = EntryLabelMargin;
        if (_sheet.Lefty)
        {
            return x - half >= -1 ? Math.Max(x, margin + half) : x;
        }

        return x + half <= _sheet.SafeW + 1 ? Math.Min(x, _sheet.SafeW - margin - half) : x;
    }

    /// <summary>Frame units kept between an entry's name and its sector's sides and rims.</summary>
    private const float EntryLabelPad = 8;

    /// <summary>The least size of an entry's name.</summary>
    private const float EntryLabelLeast = 17;

    /// <summary>An entry's name under its picture, inside its own sector, on one line or on two (broken at the space
    /// nearest its middle, "CARRIER / ISLAND"), whichever shows it bigger, never under its least size; a name that
    /// fits neither way (one long word) keeps the whole room, a little over the sector's edge but read whole, as are
    /// the long names of every language ("ВОЕННЫЙ КОРАБЛЬ", "RETTUNGSBOOTE").</summary>
    private TextLabel WEntryName(string name, ShipyardWheel w, float a0, float a1, Vector2 p, bool now)
    {
        float y = p.Y - (now ? 46 : 40), size = now ? 30 : 27;
        Rgba32 ink = now ? WPickInk : WWhite;
        (float x, float room) = WEntryLabelFit(w, a0, a1, p.X, y, 0.38f * size);
        TextLabel label = WTxt(name, x, y, size, ink, TextAlignment.Center, room, EntryLabelLeast);
        float one = WEntrySize(WUnitOf(name), size, room);
        if (one >= size)
        {
            return label;
        }

        if (TwoLines(name) is { } two)
        {
            // The two lines sit a line's height apart about the one line's middle.
            (float x2, float room2) = WEntryLabelFit(w, a0, a1, p.X, y, 0.98f * size);
            WFit(label, two, x2, y, size, TextAlignment.Center, room2, EntryLabelLeast);
            float both = WEntrySize(WUnitOf(two), size, room2);
            if (both > one)
            {
                return label;
            }
        }

        if (one > 0)
        {
            WFit(label, name, x, y, size, TextAlignment.Center, room, EntryLabelLeast);
        }
        else
        {
            WFit(label, name, WEntryLabelX(p.X), y, size, TextAlignment.Center, EntryLabelRoom, EntryLabelLeast);
        }

        return label;
    }

    /// <summary>The size a name of <paramref name="unit"/> per unit of size takes in its room; 0 when it does not fit
    /// there even at its least size.</summary>
    private static float WEntrySize(float unit, float size, float room) =>
        unit <= 0 || unit * EntryLabelLeast > room ? 0 : WFitOf(unit, size, room, EntryLabelLeast);

    /// <summary>A name of two words or more broken into two lines at the space nearest its middle; none for one word.</summary>
    internal static string? TwoLines(string name)
    {
        int best = -1;
        for (int k = 0; k < name.Length; k++)
        {
            if (name[k] == ' ' && (best < 0 || Math.Abs(2 * k - name.Length) < Math.Abs(2 * best - name.Length)))
            {
                best = k;
            }
        }

        return best <= 0 || best >= name.Length - 1 ? null : string.Concat(name.AsSpan(0, best), "\n", name.AsSpan(best + 1));
    }

    /// <summary>Where an entry's name goes and how wide it may be: centred as near the entry's own x as it can be, as
    /// wide as the top and the bottom of its words (<paramref name="half"/> above and below its middle) stay inside the
    /// entry's sector (a0..a1 on the right wheel) and clear of the screen's edge, and never wider than its room. An
    /// entry turned past the corner keeps its place and room, so the label hides as before.</summary>
    private (float X, float Room) WEntryLabelFit(ShipyardWheel w, float a0, float a1, float x, float y, float half)
    {
        float edged = WEntryLabelX(x);
        const float whole = EntryLabelRoom / 2;
        if (_sheet.Lefty ? x - whole < -1 : x + whole > _sheet.SafeW + 1)
        {
            return (edged, EntryLabelRoom);
        }

        bool Inside(float px)
        {
            if (px < EntryLabelMargin || px > _sheet.SafeW - EntryLabelMargin)
            {
                return false;
            }

            for (int k = -1; k <= 1; k += 2)
            {
                (float ang, float d) = _sheet.Polar(w, new Vector2(px, y + k * half));
                if (d < 254 + EntryLabelPad || d > 556 - EntryLabelPad || ang < a0 || ang > a1)
                {
                    return false;
                }

                const float rad = MathF.PI / 180f;
                if (d * MathF.Sin((ang - a0) * rad) < EntryLabelPad || d * MathF.Sin((a1 - ang) * rad) < EntryLabelPad)
                {
                    return false;
                }
            }

            return true;
        }

        if (!Inside(x))
        {
            return (edged, EntryLabelRoom);
        }

        // PERF: a walk of 2-unit steps, at most 95 each way for the few names shown; no allocation.
        float left = 0, right = 0;
        while (left < EntryLabelRoom && Inside(x - left - 2))
        {
            left += 2;
        }

        while (right < EntryLabelRoom && Inside(x + right + 2))
        {
            right += 2;
        }

        float room = Math.Min(EntryLabelRoom, left + right);
        float lo = x - left + room / 2, hi = x + right - room / 2;
        return (Math.Clamp(x, Math.Min(lo, hi), Math.Max(lo, hi)), room);
    }

    internal float SideX(bool right, float x0, float x1) => right == !_sheet.Lefty ? _sheet.SafeW - x1 : x0;

    private void WLeftWheel(ShipyardDrawn.Hull hull)
    {
        ShipyardWheel lw = ShipyardWheel.LW;
        if (_e.WheelStep <= 2)
        {
            WRing(lw, 500);
            float px = SideX(false, 20, 290);
            WGlass(S, px, 526, 270, 54, 22, WNavy, WEdge, 2);
            string title = _e.WheelStep == 1 ? W("shipyard_v2_len_height") : W(_e.WheelSelected >= 0 ? "shipyard_v2_where_stands" : "shipyard_v2_where_put");
            WTxt(title, px + 135, 553, 28, WWhite, TextAlignment.Center, 250, 17);
            Vector2 c = _sheet.Centre(lw);
            S.Band(c, 250, ShipyardWheelSheet.LSplit, _sheet.Screen(0) < _sheet.Screen(90) ? 0 : 90, _sheet.Screen(0) < _sheet.Screen(90) ? 90 : 180, WWell, false, false);
            if (_e.WheelStep == 1)
            {
                if (WLabel("heights", 0, 0) is null)
                {
                    _wHeightNames = [.. Enumerable.Range(0, ShipyardDrawn.Heights.Length).Select(i => W("shipyard_v2_height_" + WNum(i)))];
                    WKeep("heights", 0, 0, "");
                }

                WMarks(_wHeightNames, hull.H, true);
                WDial(lw, ShipyardWheelSize.HullLength, hull.Len, 45, -1, true);
            }
            else
            {
                WFloorRing();
                float value = _e.WheelSelected >= 0 ? _w.PartMetres(_e.WheelSelected) : _e.WheelWhere;
                WDial(lw, ShipyardWheelSize.Position(hull.Len), value, 45, -1, true);
            }
        }

        bool u = _w.CanUndo;
        WHubDisc(lw, WBarFill, u ? WBarEdge : WEdge, 3);
        Vector2 p = _sheet.HubAt(lw);
        S.Circle(p + new Vector2(0, 24), 18, 5, u ? WWhite : WOff, 20, 250);
        _wArrow[0] = p + new Vector2(-26, 34);
        _wArrow[1] = p + new Vector2(-8, 34);
        _wArrow[2] = p + new Vector2(-17, 18);
        S.Convex(_wArrow, u ? WWhite : WOff);
        WTxt(W("shipyard_undo"), p.X, p.Y - 36, 27, u ? WWhite : WOff, TextAlignment.Center, 170, 17);
    }

    /// <summary>The floor marks of the part being placed or the selected part: the deck, then each roof it could
    /// stand on.</summary>
    private void WFloorRing()
    {
        _e.PartSizes.WFloorsNow();
        int n = Math.Max(1, _e.PartSizes.WFloorRows.Count);
        string lang = Divuvo.Localisation.ReferenceUiText.SelectedLanguage;
        if (_wFloorNames.Length != n || _wFloorLang != lang)
        {
            _wFloorNames = [.. Enumerable.Range(0, n).Select(k => k == 0 ? W("shipyard_v2_floor_deck") : ShipyardWheelWords.WFormat("shipyard_v2_floor_roof", WNum(k)))];
            _wFloorLang = lang;
        }

        WMarks(_wFloorNames, _e.PartSizes.WFloorRows.Count == 0 ? -1 : _e.PartSizes.WFloorCur, _e.PartSizes.WFloorRows.Count > 0);
    }

    private void WMarks(ReadOnlySpan<string> names, int cur, bool live)
    {
        int n = names.Length;
        for (int i = 0; i < n; i++)
        {
            Vector2 at = _sheet.At(ShipyardWheel.LW, 314, ShipyardWheelSheet.MarkAngle(n, i, _e.WheelStep == 2));
            bool now = i == cur;
            S.Dot(at, now ? 56 : 48, now ? WPick : WSector);
            S.Circle(at, now ? 56 : 48, now ? 3 : 2, now ? WPickEdge : WEdge);
            WTxt(names[i], at.X, at.Y, now ? 25 : 23, now ? WPickInk : live ? WWhite : WOff, TextAlignment.Center, now ? 104 : 90, 13);
        }
    }

    /// <summary>A dial: the present value under the pointer at the base angle, the scale moving past it.</summary>
    private void WDial(ShipyardWheel w, ShipyardWheelSize size, float val, float baseAngle, int side, bool outer, Func<float, string>? fmt = null)
    {
        bool tenths = size.Step < 1;
        float h = outer ? ShipyardWheelSheet.LOuter0 : w.R0;
        if (size.Discrete)
        {
            int n = size.Count, c = size.IndexOf(val);
            for (int i = 0; i < n; i++)
            {
                float a = baseAngle + size.Deg * (i - c) * (side < 0 ? -1 : 1);
                float lo = side < 0 ? 0 : 90, hi = side < 0 ? 90 : 180;
                if (a < lo + 4 || a > hi - 4)
                {
                    continue;
                }

                Vector2 at = _sheet.At(w, (h + w.R1) / 2, a);
                bool now = i == c;
                S.Dot(at, now ? 58 : 46, now ? WPick : WSector);
                S.Circle(at, now ? 58 : 46, now ? 3 : 2, now ? WPickEdge : WEdge);
                string label = size.Key == "face" ? W(size.At(i) > 0 ? "shipyard_v2_face_bow" : "shipyard_v2_face_stern") : Label(size.At(i));
                WTxt(label, at.X, at.Y, now ? 30 : 26, now ? WPickInk : WWhite, TextAlignment.Center, 120, 14);
            }

            return;
        }

        ShipyardWheelDial.Ticks(size, val, baseAngle, side, outer, _wTicks);
        foreach (ShipyardWheelTick t in _wTicks)
        {
            float r0 = t.Kind switch { ShipyardWheelTickKind.Major => w.R1 - 40, ShipyardWheelTickKind.Half => w.R1 - 26, _ => w.R1 - 16 };
            Rgba32 colour = t.Kind == ShipyardWheelTickKind.Major ? WWhite : new Rgba32(240, 243, 246, 178);
            S.Line(_sheet.At(w, r0, t.Angle), _sheet.At(w, w.R1 - 6, t.Angle), t.Kind == ShipyardWheelTickKind.Major ? 4 : 2, colour);
            if (t.Labelled)
            {
                Vector2 at = _sheet.At(w, w.R1 - 72, t.Angle);
                WTxt(Label(t.Value), at.X, at.Y, 28, WWhite, TextAlignment.Center, 120);
            }
        }

        Vector2 tip = _sheet.At(w, w.R1 + 3, baseAngle), bas = _sheet.At(w, w.R1 + 33, baseAngle);
        Vector2 perp = Vector2.Normalize(new Vector2(-(bas - tip).Y, (bas - tip).X)) * 15;
        S.Convex([tip, bas + perp, bas - perp], WPickEdge);
        Vector2 q = _sheet.At(w, outer ? ShipyardWheelSheet.LOuterV : w.R0 + 80, baseAngle);
        q.X += _sheet.Lefty == side < 0 ? -12 : 12;
        string text = Label(val);
        float pw = Math.Min(200, 20 * text.Length) + 34;
        WGlass(S, q.X - pw / 2, q.Y - 29, pw, 58, 29, WPick, WPickEdge, 2);
        WTxt(text, q.X, q.Y, 38, WPickInk, TextAlignment.Center, 200, 20);

        // Lengths are the dial's own words, kept once made; a part's other sizes say theirs.
        string Label(float v) => fmt is null ? WLenText(v, tenths) : fmt(v);
    }


    /// <summary>Frame units an entry's name may take, and the least gap it keeps from the screen's edge.</summary>
    private const float EntryLabelRoom = 190, EntryLabelMargin = 28;

    private readonly List<TextLabel> _wEntryLabels = [];

    /// <summary>The names of the right wheel's entries as last drawn (hidden ones included).</summary>
    internal IReadOnlyList<TextLabel> WheelEntryLabels => _wEntryLabels;
    private Func<float, string>? _wLenTenths;

    /// <summary>The right wheel's entries as the pass shows them (the offers keep each model made, in the present
    /// language).</summary>
    private ShipyardWheelModel WModelShown(ShipyardDrawn.Hull hull) => _e.Offers.WModelNow(hull);

    internal string WLenText(float m, bool tenths)
    {
        bool feet = _store.Settings.Feet;
        if (WLabel(tenths ? "len1" : "len", m, feet ? 1 : 0) is { } kept)
        {
            return kept;
        }

        string unit = W(feet ? "shipyard_v2_unit_ft" : "shipyard_v2_unit_m");
        return WKeep(tenths ? "len1" : "len", m, feet ? 1 : 0,
            tenths ? ShipyardWheelTables.FmtLen1(m, feet, unit) : ShipyardWheelTables.FmtLen(m, feet, unit));
    }

    /// <summary>A label made before for the same words and values in this language, or none. A pass at rest makes no
    /// text again: the dials' numbers, the marks' words and "n of m" are kept.</summary>
    private string? WLabel(string what, float a, float b)
    {
        if (!string.Equals(_wLabelsLanguage, Divuvo.Localisation.ReferenceUiText.LanguageCode, StringComparison.Ordinal))
        {
            _wLabels.Clear();
            _wLabelsLanguage = Divuvo.Localisation.ReferenceUiText.LanguageCode;
        }

        return _wLabels.GetValueOrDefault((what, a, b));
    }

    private string WKeep(string what, float a, float b, string text)
    {
        // A wheel dragged through many values makes many labels; they are few again after a clear.
        if (_wLabels.Count >= 1024)
        {
            _wLabels.Clear();
        }

        _wLabels[(what, a, b)] = text;
        return text;
    }

    private void WRightWheel(ShipyardDrawn.Hull hull)
    {
        ShipyardWheel rw = ShipyardWheel.RW;
        _wEntryLabels.Clear();
        WRing(rw, 560);
        float tx = SideX(true, 20, 300), d = tx + 140;
        if (_e.WheelStep == 2 && _e.WheelSelected >= 0)
        {
            // The part's word heads the column of its size chips; lit only while no chip is, so a single pill of
            // the column is ever lit: the one the wheel turns.
            _e.Offers.WSelPart(_e.WheelSelected, out List<ShipyardWheelSize> sizes, out List<string> chips);
            WTitlePill(tx, d, _e.Offers.WPartWordOf(_e.WheelSelected), sizes is not { Count: > 0 });
            if (sizes is not { Count: > 0 })
            {
                WTxt(W("shipyard_v2_no_sizes"), _sheet.Lefty ? 330 : _sheet.SafeW - 330, 400, 28, WWhite, TextAlignment.Center, 900);
            }
            else
            {
                if (_e.WSizeK >= sizes.Count)
                {
                    _e.WSizeK = 0;
                }

                WChips(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(chips), _e.WSizeK, "size");
                ShipyardWheelSize size = sizes[_e.WSizeK];
                Func<float, string> fmt = size.Key switch
                {
                    "len" or "h" => _wLenTenths ??= v => WLenText(v, true),
                    "rake" => v => WDeg((int)MathF.Round(v, MidpointRounding.ToEven)),
                    "mat" => v => W("shipyard_v2_mat_" + ShipyardDrawn.Mats[Math.Clamp((int)MathF.Round(v) - 1, 0, 4)]),
                    "look" => v => W("shipyard_v2_style_" + (ShipyardDrawn.LookOrder[Math.Clamp((int)MathF.Round(v), 0, ShipyardDrawn.LookOrder.Length - 1)] is { Length: > 0 } l ? l : "classic")),
                    _ => v => v.ToString("0.#", CultureInfo.InvariantCulture),
                };
                WDial(rw, size, _e.WSizeValue(size), 135, 1, false, fmt);
            }
        }
        else
        {
            ShipyardWheelModel m = WModelShown(hull);
            float e = _e.WPosOf(m.Kind, m.Cur);
            int lit = _e.WEaseKind == m.Kind ? (int)MathF.Round(_e.WEaseTo, MidpointRounding.ToEven) : ShipyardWheelTurn.Nearest(e, m.N);
            bool chips = m.Opts is { Length: > 1 };
            if (_e.WheelStep != 3)
            {
                // An open end's title heads its option chips: the chosen chip is what is lit, the title is not.
                WTitlePill(tx, d, m.Title, _e.WheelEnd is not null && !chips);
            }
            else
            {
                WTxt(m.Title, d, 593, 30, WWhite, TextAlignment.Center, 270, 17);
            }

            if (m.Opts is { Length: > 1 } opts)
            {
                WChips(opts, m.OptCur, m.OptRole);
            }
            else
            {
                float cx = SideX(true, 20, 176);
                WGlass(S, cx, 634, 156, 54, 20, WNavy, WEdge, 2);
                string of = WFormat("n_of", W("shipyard_v2_n_of"), WNum(lit + 1), WNum(m.N));
                WTxt(of, cx + 78, 661, 27, WWhite, TextAlignment.Center, 140, 17);
            }

            for (int i = 0; i < m.N; i++)
            {
                float a = 135 - 30 * (i - e);
                if (a < 78 || a > 192)
                {
                    continue;
                }

                float a0 = Math.Max(90, a - 14.4f), a1 = Math.Min(180, a + 14.4f);
                if (a1 <= a0)
                {
                    continue;
                }

                bool now = i == lit;
                float s0 = Math.Min(_sheet.Screen(a0), _sheet.Screen(a1)), s1 = Math.Max(_sheet.Screen(a0), _sheet.Screen(a1));
                S.Band(_sheet.Centre(rw), 254, 556, s0, s1, now ? WPick : WSector, true, true);
                if (now)
                {
                    // The lit sector's edge: arcs just inside it and its two sides.
                    Vector2 hub = _sheet.Centre(rw);
                    S.Circle(hub, 255.5f, 3, WPickEdge, s0, s1);
                    S.Circle(hub, 554.5f, 3, WPickEdge, s0, s1);
                    S.Line(_sheet.At(rw, 254, a0), _sheet.At(rw, 556, a0), 3, WPickEdge);
                    S.Line(_sheet.At(rw, 254, a1), _sheet.At(rw, 556, a1), 3, WPickEdge);
                }

                Vector2 p = _sheet.At(rw, 415, a);
                if (m.Swatch?.Invoke(i) is { } rgb)
                {
                    var colour = new Rgba32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);
                    S.Dot(p + new Vector2(0, 24), now ? 42 : 34, colour);
                    S.Circle(p + new Vector2(0, 24), now ? 42 : 34, 4, new Rgba32(255, 255, 255, 215));
                }
                else if (m.Swatch is not null)
                {
                    float o = now ? 40 : 32;
                    Vector2 sc = p + new Vector2(0, 24);
                    for (int k = 0; k < 6; k++)
                    {
                        S.Circle(sc, o, 3, new Rgba32(213, 220, 228, 230), 60 * k, 60 * k + 30);
                    }

                    S.Line(sc + new Vector2(-0.6f * o, -0.6f * o), sc + new Vector2(0.6f * o, 0.6f * o), 4, new Rgba32(213, 220, 228, 230));
                }
                else if (m.Icon?.Invoke(i) is { } pic)
                {
                    (float mw, float mh) = now ? (200f, 104f) : (168f, 84f);
                    Pic(pic, p.X, p.Y + 24, mw, mh, now ? 1 : 0.8f);
                }

                _wEntryLabels.Add(WEntryName(WCap(m.Name(i)), rw, a0, a1, p, now));
            }
        }

        string act = _e.Offers.WHubAct();
        bool active = (_e.WheelStep == 2 && _e.WheelSelected >= 0) || _e.WheelStep != 2 || _w.PartGhost is not null || act == "paint";
        WHubDisc(rw, active ? WAction : WBarFill, active ? WYellow : WBarEdge, active ? 4 : 3);
        Vector2 hp = _sheet.HubAt(rw);
        Rgba32 ink = active ? WWhite : WOff;
        switch (act)
        {
            case "done":
                S.Line(hp + new Vector2(-24, 22), hp + new Vector2(-6, 4), 7, ink);
                S.Line(hp + new Vector2(-6, 4), hp + new Vector2(26, 40), 7, ink);
                break;
            case "place":
                S.Line(hp + new Vector2(-24, 22), hp + new Vector2(24, 22), 7, ink);
                S.Line(hp + new Vector2(0, -2), hp + new Vector2(0, 46), 7, ink);
                break;
            case "launch":
                S.Convex([hp + new Vector2(-14, 46), hp + new Vector2(-14, -2), hp + new Vector2(26, 22)], ink);
                break;
            default:
                S.Line(hp + new Vector2(-26, 21), hp + new Vector2(18, 21), 12, ink);
                S.Line(hp + new Vector2(4, 40), hp + new Vector2(24, 21), 12, ink);
                S.Line(hp + new Vector2(4, 2), hp + new Vector2(24, 21), 12, ink);
                break;
        }

        string word = act switch
        {
            "done" => W("shipyard_v2_done"),
            "next" => W("shipyard_v2_to_parts"),
            "paint" => W("shipyard_v2_to_paint"),
            "launch" => W("shipyard_launch"),
            _ => W("shipyard_v2_put"),
        };
        WTxt(word, hp.X, hp.Y - 36, act is "next" or "paint" ? 23 : 25, ink, TextAlignment.Center, 170, 15);
    }


    /// <summary>The title pill over the right wheel, lit (the chosen look) or plain.</summary>
    private void WTitlePill(float x, float centre, string title, bool lit)
    {
        WGlass(S, x, 566, 280, 54, 22, lit ? WPick : WNavy, lit ? WPickEdge : WEdge, 2);
        WTxt(title, centre, 593, lit ? 30 : 28, lit ? WPickInk : WWhite, TextAlignment.Center, 260, 17);
    }

    private void WChips(ReadOnlySpan<string> labels, int cur, string role)
    {
        float x = SideX(true, 20, 300);
        for (int i = 0; i < labels.Length; i++)
        {
            float y = 634 + 68 * i;
            bool now = i == cur;
            if (now)
            {
                WGlass(S, x, y, 280, 54, 20, WPick, WPickEdge, 3);
            }
            else if (role == "paintopt")
            {
                WDashedPlate(x, y, 280, 54, 20, WDash, 3);
            }
            else
            {
                WGlass(S, x, y, 280, 54, 20, WNavy, WEdge, 2);
            }

            WTxt(labels[i], x + 140, y + 27, 26, now ? WPickInk : WWhite, TextAlignment.Center, 260, 16);
            if (labels.Length > 1)
            {
                _e.WHit(x - 6, y - 6, x + 286, y + 60, role, i);
            }
        }
    }

    // ---- the section bar and the toast ---------------------------------------------------------------------------

    /// <summary>Frame units a section's word keeps clear of its neighbours (half each side): with 18 a full-size
    /// "FUNNELS" ran up against "LIFEBOATS".</summary>
    private const float SectionWordGap = 44;

    /// <summary>A section label's text size, and the least it shrinks to in a narrow section.</summary>
    internal const float WBarWord = 34, WBarWordMin = 18;

    private void WBar()
    {
        (float x0, float y0, float x1, float y1) = _sheet.BarBox();
        float bw = x1 - x0, bh = y1 - y0, cy = (y0 + y1) / 2;
        WGlass(S, x0, y0, bw, bh, 30, WNavy, WEdge, 2);
        if (_e.WheelStep != 2)
        {
            string line = _e.WheelStep == 3
                ? _e.WheelPaintTarget < 0 ? WFormat("bar", W("shipyard_v2_bar_paint_hull"), W(_e.WPaintOpt == 1 ? "shipyard_v2_bottom" : "shipyard_v2_side")) : W("shipyard_v2_bar_paint_part")
                : _e.WheelEnd is not null ? WFormat("bar", W("shipyard_v2_bar_end"), W("shipyard_v2_done")) : W("shipyard_v2_bar_hull");
            WTxt(line, (x0 + x1) / 2, cy, 30, WWhite, TextAlignment.Center, bw - 40, 16);
            return;
        }

        int n = ShipyardWheelTables.Sections.Length;
        float a = (bw - 16) / n;
        for (int s = 0; s < n; s++)
        {
            float centre = x0 + 8 + a * (s + 0.5f), l = centre - a / 2;
            bool chosen = s == _e.WheelSection && _e.WheelSelected < 0;
            if (chosen)
            {
                WGlass(S, l + 4, y0 + 8, a - 8, bh - 16, 24, WPick, WPickEdge, 3);
            }
            else if (s > 0 && !(s == _e.WheelSection + 1 && _e.WheelSelected < 0))
            {
                S.Rect(l - 1, y0 + 26, 2, bh - 52, WLine);
            }

            WTxt(W(WKey("shipyard_v2_section_", ShipyardWheelTables.Sections[s].Name)), centre, cy, WBarWord, chosen ? WPickInk : WWhite, TextAlignment.Center, a - SectionWordGap, WBarWordMin);
            _e.WHit(l, y0, centre + a / 2, y1, "section", s);
        }
    }

    private void WToastDraw(double now)
    {
        if (_e.WToast is not { } toast)
        {
            return;
        }

        double duration = ShipyardWheelEditor.ToastSeconds(toast), age = now - _e.WToastAt;
        if (age > duration)
        {
            return;
        }

        float w = Math.Min(_sheet.SafeW - 200, 16 * toast.Length + 60);
        float m = _sheet.MX(1156);
        float x = float.IsNaN(_wTrimX0) ? m : Math.Max(w / 2 + 20, Math.Min(m, _wTrimX0 - 30 - w / 2));
        float alpha = (float)Math.Clamp((duration - age) / 0.3, 0, 1);
        // Under the texts: the shape layer above them would veil the toast's own words.
        WFade(alpha);
        WGlass(Top, x - w / 2, _sheet.SafeH - 234, w, 66, 33, WCoachFill, WBarEdge, 2);
        WTxt(toast, x, _sheet.SafeH - 201, 29, WWhite, TextAlignment.Center, w - 30, 18);
        WFade(1);
    }

}
