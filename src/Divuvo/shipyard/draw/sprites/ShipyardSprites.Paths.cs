/*
 * Turns icon elements written as short strings into lists of points. Flatten reads the prefix,
 * takes off an optional dash suffix, and sends the body to Path, RoundRect or Ellipse. Path walks
 * its text with one shared index and hands curves to Cubic and Arc, which append points after the
 * pen's position. The finished shapes go to the output as they are or are cut up by Dash. Methods
 * with an output list add to it and leave earlier entries alone.
 */
using System.Globalization;
using System.Numerics;

namespace Divuvo.Shipyard.Draw.Sprites;

// The icon path language: "p:" SVG-like path data (M L H V C S A Z and relative forms),
// "r:" rounded rectangles, "c:" circles, each optionally dashed with "|d dash gap".
public static partial class ShipyardSprites
{
    /// <summary>Dashes shorter than this would cut a polyline into a flood of pieces; they are lengthened to it.</summary>
    public const float MinDash = 0.01f;

    /// <summary>
    /// Elements shorter than two characters and those with an unknown prefix add nothing. Missing
    /// numbers and unknown path commands throw a FormatException.
    /// </summary>
    public static void Flatten(string element, List<Polyline> output)
    {
        if (element.Length < 2)
        {
            return;
        }

        string body = element[2..];
        float dash = 0, gap = 0;
        int bar = body.IndexOf('|');
        if (bar >= 0)
        {
            // Skips the bar and the letter after it: "M0 0L9 0|d 4 2" leaves "4 2", a dash of 4
            // and a gap of 2. The length check covers a bar at the very end. Exactly one space
            // belongs between the two numbers.
            string suffix = bar + 2 <= body.Length ? body[(bar + 2)..].Trim() : "";
            string[] items = suffix.Split(' ');
            if (items.Length < 2)
            {
                throw new FormatException("Shipyard icon dash: " + element);
            }

            dash = float.Parse(items[0], NumberStyles.Float, CultureInfo.InvariantCulture);
            gap = float.Parse(items[1], NumberStyles.Float, CultureInfo.InvariantCulture);
            body = body[..bar];
        }
        // Shapes are collected here first, so that dashes can be cut from the flattened outline
        // whatever the prefix was.
        var lines = new List<Polyline>();
        switch (element[0])
        {
            case 'p':
                Path(body, lines);
                break;
            case 'r':
                RoundRect(Numbers(body), lines);
                break;
            case 'c':
            {
                var n = Numbers(body);
                if (n.Count < 3)
                    {
                        throw new FormatException("Shipyard icon circle: " + element);
                    }

                    // Gives 49 points, the last falling on the first again apart from rounding.
                    lines.Add(new Polyline(Ellipse(n[0], n[1], n[2], n[2], 0, 2 * MathF.PI, 48), true));
                break;
            }
            default:
                return;
        }
        // A dash of 0 or less means a solid outline, and the gap is then ignored.
        if (dash > 0)
        {
            foreach (var l in lines)
            {
                Dash(l.Points, l.Closed, dash, gap, output);
            }
        }
        else
        {
            output.AddRange(lines);
        }
    }

    /// <summary>
    /// A command letter stays in force until the next one, so "L1 1 2 2" draws two lines. A small
    /// letter makes coordinates relative to the pen p; start remembers where the subpath began, and
    /// c2 the last curve's second control point.
    /// </summary>
    public static void Path(string d, List<Polyline> output)
    {
        Vector2 p = Vector2.Zero, start = Vector2.Zero, c2 = Vector2.Zero;
        char cmd = ' ', prev = ' ';
        var cur = new List<Vector2>();
        int outputBefore = output.Count;
        int i = 0;

        void Flush(bool closed)
        {
            if (cur.Count >= 1)
            {
                output.Add(new Polyline(cur, closed));
            }

            // Starts a new list instead of clearing the old one, which has just been handed to a
            // Polyline.
            cur = [];
        }
        // C# evaluates arguments from left to right, so a Vector2 built from two calls reads x
        // before y.
        float Need()
        {
            if (!TryNumber(d, ref i, out float v))
            {
                throw new FormatException("Shipyard icon path: " + d);
            }

            return v;
        }

        while (true)
        {
            SkipSeparators(d, ref i);
            if (i >= d.Length)
            {
                break;
            }

            if (char.IsAsciiLetter(d[i]))
            {
                cmd = d[i++];
            }

            bool rel = char.IsAsciiLetterLower(cmd);
            Vector2 o = rel ? p : Vector2.Zero;
            char done = cmd;
            switch (char.ToUpperInvariant(cmd))
            {
                case 'M':
                {
                    Vector2 q = o + new Vector2(Need(), Need());
                    Flush(false);
                    cur.Add(q);
                    start = p = q;
                    // Further pairs after a move are lines, relative ones if the move was
                    // relative: "M0 0 5 0" draws a line to (5, 0).
                    cmd = done = rel ? 'l' : 'L';
                    break;
                }
                case 'L':
                    p = o + new Vector2(Need(), Need());
                    cur.Add(p);
                    break;
                case 'H':
                    p.X = o.X + Need();
                    cur.Add(p);
                    break;
                case 'V':
                    p.Y = o.Y + Need();
                    cur.Add(p);
                    break;
                case 'C':
                {
                    Vector2 a = o + new Vector2(Need(), Need()), b = o + new Vector2(Need(), Need()), e = o + new Vector2(Need(), Need());
                    Cubic(cur, p, a, b, e);
                    c2 = b;
                    p = e;
                    break;
                }
                case 'S':
                {
                    // Mirrors the previous control point about the pen for a smooth join: pen (10,
                    // 0) and c2 (8, 3) give (12, -3). After a command other than a curve, c2 is
                    // stale and the pen itself is used.
                    Vector2 a = prev is 'C' or 'c' or 'S' or 's' ? 2 * p - c2 : p;
                    Vector2 b = o + new Vector2(Need(), Need()), e = o + new Vector2(Need(), Need());
                    Cubic(cur, p, a, b, e);
                    c2 = b;
                    p = e;
                    break;
                }
                case 'A':
                {
                    float rx = Need(), ry = Need(), angle = Need(), large = Need(), sweep = Need();
                    Vector2 e = o + new Vector2(Need(), Need());
                    Arc(cur, p, rx, ry, angle, large != 0, sweep != 0, e);
                    p = e;
                    break;
                }
                case 'Z':
                    Flush(true);
                    // Puts the pen back at the subpath's start, so that a drawing command can
                    // follow directly. Resetting cmd makes a bare number after Z an error instead
                    // of a repeat.
                    cur.Add(start);
                    p = start;
                    cmd = ' ';
                    break;
                default:
                    throw new FormatException("Shipyard icon path command " + cmd);
            }
            // Steps over one character that starts neither a number nor a command, such as a line
            // break between commands; SkipSeparators knows only spaces and commas.
            if (done is not ('Z' or 'z'))
            {
                int j = i;
                SkipSeparators(d, ref j);
                if (j < d.Length && !NumberStart(d[j]) && i < d.Length && !char.IsAsciiLetter(d[i]))
                {
                    i++;
                }
            }
            prev = done;
        }
        // The point left over after a final Z is dropped, but a path that is nothing but "M5 5"
        // still gives its single point.
        if (cur.Count >= 2 || (cur.Count == 1 && output.Count == outputBefore))
        {
            output.Add(new Polyline(cur, false));
        }
    }

    private static bool NumberStart(char c) => char.IsAsciiDigit(c) || c is '-' or '.' or '+';

    private static void SkipSeparators(string s, ref int i)
    {
        while (i < s.Length && (s[i] == ' ' || s[i] == ','))
        {
            i++;
        }
    }

    /// <summary>
    /// Looser than Path: characters that can't start a number are skipped, so "4 x 2" gives 4 and
    /// 2.
    /// </summary>
    public static List<float> Numbers(string s)
    {
        var list = new List<float>();
        int i = 0;
        while (i < s.Length)
        {
            if (TryNumber(s, ref i, out float v))
            {
                list.Add(v);
            }
            else
            {
                i++;
            }
        }
        return list;
    }

    /// <summary>
    /// On success pos moves just past the number; on failure it moves only past the separators. A
    /// sign or a second dot ends a number, so "10-5" reads as 10 and -5, and "1.5.5" as 1.5 and .5.
    /// </summary>
    public static bool TryNumber(string s, ref int pos, out float value)
    {
        value = 0;
        int i = pos;
        SkipSeparators(s, ref i);
        int begin = i;
        if (i >= s.Length) { pos = begin; return false; }
        if (s[i] is '-' or '+')
        {
            i++;
        }

        int digits = 0;
        bool dot = false;
        while (i < s.Length)
        {
            char c = s[i];
            if (char.IsAsciiDigit(c)) { digits++; i++; }
            else if (c == '.' && !dot) { dot = true; i++; }
            else
            {
                break;
            }
        }
        if (digits == 0) { pos = begin; return false; }
        // An e belongs to the number only with a digit or minus right after it: "2e3" is 2000.
        // Otherwise the number ends before it.
        if (i + 1 < s.Length && s[i] is 'e' or 'E' && (char.IsAsciiDigit(s[i + 1]) || s[i + 1] == '-'))
        {
            i += 2;
            while (i < s.Length && char.IsAsciiDigit(s[i]))
            {
                i++;
            }
        }
        if (!float.TryParse(s.AsSpan(begin, i - begin), NumberStyles.Float, CultureInfo.InvariantCulture, out value)) { pos = begin; return false; }
        pos = i;
        return true;
    }

    /// <summary>
    /// Adds 12 points at equal steps of t. The start point a isn't added because the caller's list
    /// already ends with it; t = 1 lands on d.
    /// </summary>
    public static void Cubic(List<Vector2> pts, Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        for (int i = 1; i <= 12; i++)
        {
            float t = i / 12f, u = 1 - t;
            pts.Add(u * u * u * a + 3 * u * u * t * b + 3 * u * t * t * c + t * t * t * d);
        }
    }

    /// <summary>An elliptical arc from p0 to p1 by the endpoint-to-centre conversion of SVG 1.1.</summary>
    public static void Arc(List<Vector2> pts, Vector2 p0, float rx, float ry, float rotation, bool large, bool sweep, Vector2 p1)
    {
        // Without a usable radius or distance there is no ellipse to fit, and the divisions below
        // would fail; a straight line to the end replaces the arc.
        if (rx == 0 || ry == 0 || Vector2.DistanceSquared(p0, p1) < 1e-10f)
        {
            pts.Add(p1);
            return;
        }
        double phi = rotation * Math.PI / 180, cos = Math.Cos(phi), sin = Math.Sin(phi);
        // Halves the chord and turns it into the ellipse's own axes, with the chord's midpoint as
        // origin.
        double dx = (p0.X - p1.X) / 2.0, dy = (p0.Y - p1.Y) / 2.0;
        double x1 = cos * dx + sin * dy, y1 = -sin * dx + cos * dy;
        double Rx = Math.Abs(rx), Ry = Math.Abs(ry);
        double lambda = x1 * x1 / (Rx * Rx) + y1 * y1 / (Ry * Ry);
        // Radii too small to span the two points grow in proportion until they just do: radius 3
        // over a distance of 10 gives lambda = 25/9 and a radius of 5.
        if (lambda > 1)
        {
            Rx *= Math.Sqrt(lambda);
            Ry *= Math.Sqrt(lambda);
        }
        double num = Rx * Rx * Ry * Ry - Rx * Rx * y1 * y1 - Ry * Ry * x1 * x1, den = Rx * Rx * y1 * y1 + Ry * Ry * x1 * x1;
        // Two centres are possible, and the sign picks the one that fits both flags. The Max keeps
        // rounding after the scaling above from giving a negative root.
        double co = Math.Sqrt(Math.Max(0, den > 0 ? num / den : 0)) * (large != sweep ? 1 : -1);
        double cx = co * Rx * y1 / Ry, cy = -co * Ry * x1 / Rx;
        double ux = (x1 - cx) / Rx, uy = (y1 - cy) / Ry, vx = (-x1 - cx) / Rx, vy = (-y1 - cy) / Ry;
        double theta1 = Math.Atan2(uy, ux);
        double delta = Math.Atan2(ux * vy - uy * vx, ux * vx + uy * vy);
        // Atan2 gives the shorter way round; a full turn is added or taken away when sweep asks
        // for the other direction.
        if (!sweep && delta > 0)
        {
            delta -= 2 * Math.PI;
        }
        else if (sweep && delta < 0)
        {
            delta += 2 * Math.PI;
        }

        // Pieces cover at most 15 degrees, and there are at least four: an arc of 40 degrees would
        // need 3 and gets 4.
        int n = Math.Max(4, (int)Math.Ceiling(Math.Abs(delta) / (Math.PI / 12)));
        double mx = (p0.X + p1.X) / 2.0, my = (p0.Y + p1.Y) / 2.0;
        for (int i = 1; i <= n; i++)
        {
            double th = theta1 + delta * i / n;
            double ex = cx + Rx * Math.Cos(th), ey = cy + Ry * Math.Sin(th);
            pts.Add(new Vector2((float)(mx + cos * ex - sin * ey), (float)(my + sin * ex + cos * ey)));
        }
    }

    /// <summary>
    /// The numbers are x, y, width, height, then optionally a corner radius, then an angle in
    /// degrees with its centre. The rotation applies only when all eight are there.
    /// </summary>
    public static void RoundRect(List<float> n, List<Polyline> output)
    {
        if (n.Count < 4)
        {
            throw new FormatException("Shipyard icon rectangle needs x y w h");
        }

        // The radius is capped at half the shorter side so that corners can't overlap: a 10 by 4
        // rectangle with radius 3 uses 2.
        float r = n.Count >= 5 ? MathF.Min(n[4], MathF.Min(n[2], n[3]) / 2) : 0;
        float x = n[0], y = n[1], x2 = x + n[2], y2 = y + n[3];
        var pts = new List<Vector2>();
        if (r > 0)
        {
            float q = MathF.PI / 2;
            // The corners must follow one another round the shape, because the straight sides
            // arise only from joining one corner's last point to the next one's first.
            pts.AddRange(Ellipse(x2 - r, y + r, r, r, -q, 0, 8));
            pts.AddRange(Ellipse(x2 - r, y2 - r, r, r, 0, q, 8));
            pts.AddRange(Ellipse(x + r, y2 - r, r, r, q, 2 * q, 8));
            pts.AddRange(Ellipse(x + r, y + r, r, r, 2 * q, 3 * q, 8));
        }
        else
        {
            pts.AddRange([new(x, y), new(x2, y), new(x2, y2), new(x, y2)]);
        }

        if (n.Count >= 8)
        {
            float a = n[5] * MathF.PI / 180, cs = MathF.Cos(a), sn = MathF.Sin(a);
            var c = new Vector2(n[6], n[7]);
            for (int i = 0; i < pts.Count; i++)
            {
                Vector2 v = pts[i] - c;
                pts[i] = c + new Vector2(cs * v.X - sn * v.Y, sn * v.X + cs * v.Y);
            }
        }
        output.Add(new Polyline(pts, true));
    }

    public static List<Vector2> Ellipse(float cx, float cy, float rx, float ry, float a0, float a1, int steps)
    {
        // At least one step avoids a division by zero. Both end angles are included, which makes
        // steps + 1 points.
        steps = Math.Max(1, steps);
        var pts = new List<Vector2>(steps + 1);
        for (int i = 0; i <= steps; i++)
        {
            float th = a0 + (a1 - a0) * Math.Clamp((float)i / steps, 0f, 1f);
            pts.Add(new Vector2(cx + rx * MathF.Cos(th), cy + ry * MathF.Sin(th)));
        }
        return pts;
    }

    /// <summary>
    /// Walks the outline, switching between dash and gap, and carries the used length over corners
    /// so the pattern doesn't restart there. A line of length 10 with dash 4 and gap 2 gives 0 to 4
    /// and 6 to 10.
    /// </summary>
    public static void Dash(List<Vector2> points, bool closed, float dash, float gap, List<Polyline> output)
    {
        if (points.Count == 0)
        {
            return;
        }

        dash = MathF.Max(dash, MinDash);
        gap = MathF.Max(gap, 0);
        var pts = new List<Vector2>(points);
        if (closed)
        {
            // Adds the closing edge on a copy, leaving the caller's points unchanged.
            pts.Add(points[0]);
        }

        bool on = true;
        float used = 0;
        var cur = new List<Vector2> { pts[0] };
        for (int k = 1; k < pts.Count; k++)
        {
            Vector2 a = pts[k - 1], b = pts[k];
            float len = Vector2.Distance(a, b), pos = 0;
            // The small tolerance skips zero-length edges and ends the loop despite rounding.
            while (len - pos > 0.0001f)
            {
                // Stops at the end of the dash, gap or edge, whichever comes first. A gap of 0
                // gives a step of 0 and switches straight back to a dash; the loop still advances
                // because dash is at least MinDash.
                float step = MathF.Min((on ? dash : gap) - used, len - pos);
                pos += step;
                used += step;
                Vector2 q = a + (b - a) * Math.Clamp(pos / len, 0f, 1f);
                if (on)
                {
                    // An edge's end is added too, so a dash that runs across a corner bends with
                    // it.
                    cur.Add(q);
                    if (used >= dash - 0.0001f)
                    {
                        output.Add(new Polyline(cur, false));
                        cur = [];
                        on = false;
                        used = 0;
                    }
                }
                else if (used >= gap - 0.0001f)
                {
                    cur = [q];
                    on = true;
                    used = 0;
                }
            }
        }
        // Keeps a last dash cut short by the end of the outline; one that has only its starting
        // point is dropped.
        if (on && cur.Count >= 2)
        {
            output.Add(new Polyline(cur, false));
        }
    }
}
