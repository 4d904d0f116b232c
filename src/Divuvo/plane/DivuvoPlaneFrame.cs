using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Plane.Sky.Events;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>
/// An aircraft's own frame on its picture grid, in cells: columns run from the tail to the nose, rows from the belly
/// up (a painted cell (c, r) spans c..c + 1 by r..r + 1, its point at the cell's centre). Everything here is read off
/// the painted cells once per aircraft: the fuselage's line is the row of the nose tip, the axis runs along that row
/// from its last painted cell at the tail to its first at the nose; the engine's box is round the cells of engine
/// machinery; the cockpit glass is the glass joined to the frontmost pane; the fin, the nose and the hole a plane cuts
/// through a murmuration are measured on the painted outline.
/// </summary>
public sealed class DivuvoPlaneFrame
{
    /// <summary>What a cell of the picture holds.</summary>
    public enum Cell : byte
    {
        Empty,
        Body,
        Glass,
        Engine,
    }

    /// <summary>The colour of "Engine machinery" in the structural material table.</summary>
    public const int EngineColour = 0x30302E;

    /// <summary>How far either side of the fuselage's line a murmuration opens its hole, in the airliner's metres.</summary>
    public const float HoleMetres = 7f;

    /// <summary>The airliner's cell, m: a distance in the airliner's metres is this many of any plane's cells, since
    /// every picture spans the same grid.</summary>
    public const float ReferenceCellMetres = 0.7f;

    public int Columns { get; private init; }

    public int Rows { get; private init; }

    /// <summary>The front of the nose, on the fuselage's line.</summary>
    public Vector2 NoseTip { get; private init; }

    /// <summary>The frame's axis: both on the fuselage's line, tail to nose.</summary>
    public Vector2 AxisFrom { get; private init; }

    public Vector2 AxisTo { get; private init; }

    /// <summary>An axis drawn shorter than this, m, belongs to a plane folded up: no frame.</summary>
    public float AxisLeast { get; private init; }

    /// <summary>Cells from the axis's front end to the nose tip.</summary>
    public float NoseAhead { get; private init; }

    /// <summary>The engine's box.</summary>
    public float MotorX0 { get; private init; }

    public float MotorX1 { get; private init; }

    public float MotorY0 { get; private init; }

    public float MotorY1 { get; private init; }

    /// <summary>The engine is in the air stream: a bird can fly through its box.</summary>
    public bool MotorSwept { get; private init; }

    /// <summary>Where a bird flying at the engine aims (just ahead of its box) and where one that shot through the
    /// box between two frames is taken to have struck (the box's front face).</summary>
    public Vector2 Inlet { get; private init; }

    public Vector2 InletFace { get; private init; }

    /// <summary>Where the engine's surge blows out: the middle of its box's back face.</summary>
    public Vector2 Exhaust { get; private init; }

    /// <summary>A bird at the engine that is still ahead of this column has not reached it.</summary>
    public float HunterPassX { get; private init; }

    /// <summary>Where birds sent at the nose and at the cockpit glass aim.</summary>
    public Vector2 NoseAim { get; private init; }

    public Vector2 GlassAim { get; private init; }

    /// <summary>The cockpit's glass as rectangles (x0, x1, y0, y1): the box round the panes joined to the frontmost
    /// one; none for a plane without glass.</summary>
    public (float X0, float X1, float Y0, float Y1)[] Canopy { get; private init; } = [];

    /// <summary>The strike zones: the glass between its columns from its lowest row up, the nose from its column on,
    /// the fin behind its column above its row.</summary>
    public float GlassX0 { get; private init; }

    public float GlassX1 { get; private init; }

    public float GlassY0 { get; private init; }

    public float NoseZoneX { get; private init; }

    public float FinZoneX { get; private init; }

    public float FinZoneY { get; private init; }

    /// <summary>The fuselage's line; a scared bird above <see cref="UpY"/>, or behind <see cref="TailUpX"/> above
    /// <see cref="TailUpY"/> (the fin), flees upwards.</summary>
    public float AxisY { get; private init; }

    public float UpY { get; private init; }

    public float TailUpX { get; private init; }

    public float TailUpY { get; private init; }

    /// <summary>The hole a murmuration opens for the plane: from the tail to the nose along the fuselage's line,
    /// climbing from the fin's column back to the fin's top; this many cells either side.</summary>
    public float HoleNoseX { get; private init; }

    public float HoleTailX { get; private init; }

    public float HoleFinX { get; private init; }

    public float HoleFinY { get; private init; }

    public float HoleReach { get; private init; }

    /// <summary>The aircraft's length on its picture, m (its painted columns at the cell's rest length).</summary>
    public float Length { get; private init; }

    /// <summary>The tail's places, each a painted cell's point: the fin's top (the highest cell of the last fifth of
    /// the length, the rearmost of a tie), the fin's top front (the foremost cell of that fifth in the fin's top two
    /// rows) and the tailplane's tip (the rearmost cell of that fifth no higher than halfway from the fuselage's line
    /// to the fin's top, the one nearest the line of a tie).</summary>
    public Vector2 FinTop { get; private init; }

    public Vector2 FinTopFront { get; private init; }

    public Vector2 TailplaneTip { get; private init; }

    /// <summary>The wing's tip as the aircraft's own look places it on its picture (on its nearest painted cell when the
    /// look's place falls just off the body); <see cref="WingStrike"/> is false
    /// for an aircraft whose look knows no wing tip (the airliner), which a strike then takes at the nose.</summary>
    public Vector2 WingTip { get; private init; }

    public bool WingStrike { get; private init; }

    /// <summary>St Elmo's fire streams back off the wing's tip (a swept jet wing) rather than up from it.</summary>
    public bool WingTuftBack { get; private init; }

    /// <summary>Where a ball that leaves by the tail holes it: on the fuselage's line a cell ahead of its tail end.</summary>
    public Vector2 TailHoleAt { get; private init; }

    /// <summary>The outline's top, front to back: the highest painted cell's point of each painted column.</summary>
    public Vector2[] TopLine { get; private init; } = [];

    /// <summary>The ball's way: it curls up just ahead of the nose (<see cref="BallNose"/>), comes in through the
    /// cockpit glass (<see cref="BallGlass"/>), rides the cabin's windows (<see cref="BallLine"/>: the row with the most
    /// glass outside the canopy; a row above the fuselage's line, inside the body, for a plane without a cabin) from the cockpit's rear (<see cref="CockpitX"/>: the canopy's first column, at least a
    /// tenth of the length behind the nose) to a hover halfway back
    /// (<see cref="HoverX"/>), on to the cabin's end (<see cref="EndX"/>) and leaves by the tail, turning at
    /// <see cref="TailPivotX"/>.</summary>
    public Vector2 BallNose { get; private init; }

    public Vector2 BallGlass { get; private init; }

    public float CockpitX { get; private init; }

    public float HoverX { get; private init; }

    public float EndX { get; private init; }

    public float TailPivotX { get; private init; }

    public float BallLine { get; private init; }

    /// <summary>The row of the frontmost cockpit pane and the columns of the panes in it (whole cells); -1 for a plane
    /// without glass.</summary>
    public int CockpitRow { get; private init; } = -1;

    public int CockpitFrom { get; private init; } = -1;

    public int CockpitTo { get; private init; } = -1;

    /// <summary>Seconds the strike's channel takes at least to sweep back along an aircraft's length.</summary>
    public const float SweepLeastSeconds = 0.5f;

    /// <summary>The pace of a lightning channel along the aircraft at a speed, m/s: a channel stands in the air
    /// (pace 1) while the aircraft flies through it in <see cref="SweepLeastSeconds"/> or more, that is up to
    /// length ÷ 0.5 s (77 m/s for the airliner, about half that for a fighter); faster, it is dragged along with the
    /// aircraft so that its sweep still takes that long (pace = that speed ÷ the speed), so a fast jet's sweep is not
    /// over before it is seen.</summary>
    public static float SweepPaceOf(DivuvoPlaneFrame? plane, float speed)
    {
        float length = plane is { Length: > 0f } ? plane.Length : 55f * ReferenceCellMetres;
        float stands = length / SweepLeastSeconds;
        speed = MathF.Abs(speed);
        return !float.IsFinite(speed) || speed <= stands ? 1f : stands / speed;
    }

    /// <summary>The frame of the plane flown, read off the cells its points sit in on a laid grid; null when the grid
    /// holds no fuselage. Read once each time the grid is laid (a new plane or session), not every frame.</summary>
    public static DivuvoPlaneFrame? For(DivuvoPlaneSkyGrid grid, ReadOnlySpan<ShipRenderVertex> vertices, DivuvoPlaneFeel? look = null)
    {
        int n = vertices.Length, columns = grid.Columns, rows = grid.Rows;
        var kinds = new Cell[columns * rows];
        var places = new Vector2[columns * rows];
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int p = grid.PointAt(c, r);
                bool painted = p >= 0 && p < n;
                kinds[c + (r * columns)] = painted ? KindOf(vertices[p]) : Cell.Empty;
                places[c + (r * columns)] = painted ? new Vector2(vertices[p].X, vertices[p].Y) : new Vector2(float.NaN);
            }
        }

        return From(columns, rows, (c, r) => kinds[c + (r * columns)], (c, r) => places[c + (r * columns)], look);
    }

    /// <summary>A place on the look's exterior picture (pixels, y down) as a cell of a grid of that size: the grid and
    /// the picture span the same texture.</summary>
    public static Vector2 CellOfPicture(DivuvoPlaneFeel look, Vector2 pixel, int columns, int rows) =>
        new(pixel.X / look.Picture.X * columns, (1f - (pixel.Y / look.Picture.Y)) * rows);

    /// <summary>What a point's material makes of its cell.</summary>
    public static Cell KindOf(in ShipRenderVertex p)
    {
        int key = DivuvoMaterialClasses.ColourKey(p.ColorR, p.ColorG, p.ColorB);
        return key == EngineColour ? Cell.Engine : DivuvoMaterialClasses.ClassOf(key) == DivuvoMaterialClasses.Glass ? Cell.Glass : Cell.Body;
    }

    /// <summary>The frame of a picture of <paramref name="columns"/> by <paramref name="rows"/> cells;
    /// <paramref name="at"/> gives a painted cell's point where the plane lies now (its rest length sets
    /// <see cref="AxisLeast"/>). Null without a painted row.</summary>
    public static DivuvoPlaneFrame? From(int columns, int rows, Func<int, int, Cell> cell, Func<int, int, Vector2> at, DivuvoPlaneFeel? look = null)
    {
        int minC = int.MaxValue, maxC = -1, minR = int.MaxValue, maxR = -1;
        int eC0 = int.MaxValue, eC1 = -1, eR0 = int.MaxValue, eR1 = -1;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                Cell k = cell(c, r);
                if (k == Cell.Empty)
                {
                    continue;
                }

                minC = Math.Min(minC, c);
                maxC = Math.Max(maxC, c);
                minR = Math.Min(minR, r);
                maxR = Math.Max(maxR, r);
                if (k == Cell.Engine)
                {
                    eC0 = Math.Min(eC0, c);
                    eC1 = Math.Max(eC1, c);
                    eR0 = Math.Min(eR0, r);
                    eR1 = Math.Max(eR1, r);
                }
            }
        }

        if (maxC - minC < 3 || maxR < 0)
        {
            return null;
        }

        // The nose tip: the middle of the frontmost column's painted rows (the lower middle of an even count).
        int lo = -1, hi = -1;
        for (int r = 0; r < rows; r++)
        {
            if (cell(maxC, r) != Cell.Empty)
            {
                lo = lo < 0 ? r : lo;
                hi = r;
            }
        }

        int axisRow = (lo + hi) / 2;
        int tail = minC;
        while (tail < maxC && cell(tail, axisRow) == Cell.Empty)
        {
            tail++;
        }

        float span = maxC + 1 - minC, height = maxR + 1 - minR, axisY = axisRow + 0.5f;
        var from = new Vector2(tail + 0.5f, axisY);
        var to = new Vector2(maxC + 0.5f, axisY);
        var tip = new Vector2(maxC + 1f, axisY);

        // The rest length of a cell, from the axis's ends where the plane lies now.
        Vector2 a = at(tail, axisRow), b = at(maxC, axisRow);
        float cellMetres = float.IsFinite(a.X) && float.IsFinite(b.X) && maxC > tail ? Vector2.Distance(a, b) / (maxC - tail) : ReferenceCellMetres;

        // The engine's box: one cell round its machinery; without machinery, a box under the middle of the body.
        float x0, x1, y0, y1;
        if (eC1 >= 0)
        {
            (x0, x1, y0, y1) = (eC0 - 1f, eC1 + 2f, eR0 - 1f, eR1 + 2f);
        }
        else
        {
            float mx = minC + (0.55f * span), my = minR + (0.22f * height);
            (x0, x1, y0, y1) = (mx - 2f, mx + 2f, my - 1.5f, my + 1.5f);
        }

        // The cockpit glass: the panes joined to the frontmost one; without glass, the top of the nose's front tenth.
        (float gx0, float gx1, float gy0, Vector2 glassAim, (float, float, float, float)[] canopy) = Cockpit(columns, rows, cell, minC, span, maxR, axisY);
        float finX = minC + (0.2f * span);
        (Vector2 finTop, Vector2 finFront, Vector2 tailplane, Vector2[] topLine) = Tail(rows, cell, minC, maxC, finX, axisY);
        (int glassRow, int cockpitRow, int cockpitFrom, int cockpitTo) = GlassRows(columns, rows, cell, canopy);
        float ballLine = glassRow >= 0 ? glassRow + 0.5f : axisY + 1f;
        float cockpitX = canopy.Length > 0 ? MathF.Min(canopy[0].Item1, tip.X - (0.1f * span)) : tip.X - (0.1f * span);
        bool wing = look is { Own: true, Picture.X: > 0f, Picture.Y: > 0f };
        return new DivuvoPlaneFrame
        {
            Length = span * cellMetres, FinTop = finTop, FinTopFront = finFront, TailplaneTip = tailplane, TopLine = topLine,
            WingTip = wing ? NearestPainted(columns, rows, cell, CellOfPicture(look!, look!.WingTip, columns, rows)) : tip, WingStrike = wing,
            WingTuftBack = wing && look!.Kind == Divuvo.Audio.PlaneEngineKind.Jet,
            TailHoleAt = new Vector2(from.X + 1f, axisY),
            BallNose = new Vector2(tip.X + (0.8f / ReferenceCellMetres), axisY), BallGlass = glassAim, BallLine = ballLine,
            CockpitX = cockpitX, HoverX = tip.X - (0.5f * span), EndX = tip.X - (0.78f * span), TailPivotX = tip.X - (0.95f * span),
            CockpitRow = cockpitRow, CockpitFrom = cockpitFrom, CockpitTo = cockpitTo,
            Columns = columns, Rows = rows, NoseTip = tip, AxisFrom = from, AxisTo = to, NoseAhead = tip.X - to.X,
            AxisLeast = 0.5f * (to.X - from.X) * cellMetres,
            MotorX0 = x0, MotorX1 = x1, MotorY0 = y0, MotorY1 = y1, MotorSwept = true,
            Inlet = new Vector2(x1 + 0.5f, 0.5f * (y0 + y1)), InletFace = new Vector2(x1, 0.5f * (y0 + y1)),
            Exhaust = new Vector2(x0, 0.5f * (y0 + y1)), HunterPassX = x1,
            NoseAim = new Vector2(tip.X - 0.5f, axisY), GlassAim = glassAim, Canopy = canopy,
            GlassX0 = gx0, GlassX1 = gx1, GlassY0 = gy0, NoseZoneX = tip.X - (0.05f * span),
            FinZoneX = minC + (0.17f * span), FinZoneY = minR + (0.55f * height),
            AxisY = axisY, UpY = axisY, TailUpX = finX, TailUpY = minR + (0.5f * height),
            HoleNoseX = tip.X, HoleTailX = minC, HoleFinX = finX, HoleFinY = maxR + 1f, HoleReach = HoleMetres / ReferenceCellMetres,
        };
    }

    /// <summary>A place on the picture as the painted cell it lies in, else the painted cell's point nearest it (a look's
    /// place drawn just off the body's edge).</summary>
    private static Vector2 NearestPainted(int columns, int rows, Func<int, int, Cell> cell, Vector2 at)
    {
        int ac = (int)MathF.Floor(at.X), ar = (int)MathF.Floor(at.Y);
        if (ac >= 0 && ar >= 0 && ac < columns && ar < rows && cell(ac, ar) != Cell.Empty)
        {
            return at;
        }

        Vector2 best = at;
        float bestD = float.MaxValue;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                var centre = new Vector2(c + 0.5f, r + 0.5f);
                float d = Vector2.DistanceSquared(centre, at);
                if (cell(c, r) != Cell.Empty && d < bestD)
                {
                    (best, bestD) = (centre, d);
                }
            }
        }

        return best;
    }

    /// <summary>The tail's places and the outline's top line (see <see cref="FinTop"/>, <see cref="TopLine"/>).</summary>
    private static (Vector2 FinTop, Vector2 FinFront, Vector2 Tailplane, Vector2[] TopLine) Tail(int rows, Func<int, int, Cell> cell, int minC, int maxC,
        float tailTo, float axisY)
    {
        var top = new List<Vector2>(maxC + 1 - minC);
        int finC = -1, finR = -1;
        for (int c = maxC; c >= minC; c--)
        {
            for (int r = rows - 1; r >= 0; r--)
            {
                if (cell(c, r) == Cell.Empty)
                {
                    continue;
                }

                top.Add(new Vector2(c + 0.5f, r + 0.5f));
                if (c + 0.5f <= tailTo && r >= finR)
                {
                    (finC, finR) = (c, r);
                }

                break;
            }
        }

        if (finC < 0)
        {
            var line = new Vector2(minC + 0.5f, axisY);
            return (line, line, line, [.. top]);
        }

        int frontC = finC, frontR = finR, tailC = int.MaxValue, tailR = -1;
        float half = 0.5f * (axisY + finR + 0.5f);
        for (int c = minC; c + 0.5f <= tailTo; c++)
        {
            for (int r = 0; r < rows; r++)
            {
                if (cell(c, r) == Cell.Empty)
                {
                    continue;
                }

                if (r >= finR - 1 && c > frontC)
                {
                    (frontC, frontR) = (c, r);
                }

                if (r + 0.5f <= half && (c < tailC || (c == tailC && MathF.Abs(r + 0.5f - axisY) < MathF.Abs(tailR + 0.5f - axisY))))
                {
                    (tailC, tailR) = (c, r);
                }
            }
        }

        Vector2 fin = new(finC + 0.5f, finR + 0.5f);
        return (fin, new Vector2(frontC + 0.5f, frontR + 0.5f), tailR < 0 ? fin : new Vector2(tailC + 0.5f, tailR + 0.5f), [.. top]);
    }

    /// <summary>The row with the most glass outside the canopy, the cabin's windows (the lowest of a tie; -1 without),
    /// and the cockpit's front pane row with the columns of the cockpit's panes in it.</summary>
    private static (int GlassRow, int CockpitRow, int From, int To) GlassRows(int columns, int rows, Func<int, int, Cell> cell,
        (float X0, float X1, float Y0, float Y1)[] canopy)
    {
        (float X0, float X1, float Y0, float Y1)[] glass = canopy;
        int best = -1, most = 0;
        for (int r = 0; r < rows; r++)
        {
            int n = 0;
            for (int c = 0; c < columns; c++)
            {
                bool pane = glass.Length > 0 && c >= glass[0].X0 && c < glass[0].X1 && r >= glass[0].Y0 && r < glass[0].Y1;
                n += !pane && cell(c, r) == Cell.Glass ? 1 : 0;
            }

            if (n > most)
            {
                (best, most) = (r, n);
            }
        }

        if (canopy.Length == 0)
        {
            return (best, -1, -1, -1);
        }

        (float x0, float x1, float y0, float y1) = canopy[0];
        for (int r = (int)y1 - 1; r >= (int)y0; r--)
        {
            int from = -1, to = -1;
            for (int c = (int)x0; c < (int)x1; c++)
            {
                if (cell(c, r) == Cell.Glass)
                {
                    from = from < 0 ? c : from;
                    to = c;
                }
            }

            if (from >= 0 && to == (int)x1 - 1)
            {
                return (best, r, from, to);
            }
        }

        return (best, (int)y0, (int)x0, (int)x1 - 1);
    }

    private static (float X0, float X1, float Y0, Vector2 Aim, (float, float, float, float)[] Canopy) Cockpit(int columns, int rows, Func<int, int, Cell> cell, int minC, float span,
        int maxR, float axisY)
    {
        int fc = -1, fr = -1;
        for (int c = columns - 1; c >= 0 && fc < 0; c--)
        {
            for (int r = rows - 1; r >= 0; r--)
            {
                if (cell(c, r) == Cell.Glass)
                {
                    (fc, fr) = (c, r);
                    break;
                }
            }
        }

        if (fc < 0)
        {
            float x = minC + (0.9f * span);
            return (x, minC + span, axisY + 0.5f, new Vector2(minC + (0.95f * span), 0.5f * (axisY + maxR + 1f)), []);
        }

        // The panes touching the frontmost, corner to corner.
        var seen = new bool[columns * rows];
        var open = new Stack<(int C, int R)>();
        open.Push((fc, fr));
        seen[fc + (fr * columns)] = true;
        int c0 = fc, c1 = fc, r0 = fr, r1 = fr;
        Vector2 sum = Vector2.Zero;
        int count = 0;
        while (open.Count > 0)
        {
            (int c, int r) = open.Pop();
            c0 = Math.Min(c0, c);
            c1 = Math.Max(c1, c);
            r0 = Math.Min(r0, r);
            r1 = Math.Max(r1, r);
            sum += new Vector2(c + 0.5f, r + 0.5f);
            count++;
            for (int dr = -1; dr <= 1; dr++)
            {
                for (int dc = -1; dc <= 1; dc++)
                {
                    int nc = c + dc, nr = r + dr;
                    if (nc >= 0 && nr >= 0 && nc < columns && nr < rows && !seen[nc + (nr * columns)] && cell(nc, nr) == Cell.Glass)
                    {
                        seen[nc + (nr * columns)] = true;
                        open.Push((nc, nr));
                    }
                }
            }
        }

        // The aim is the pane nearest the panes' middle (the front one of a tie), so it lies on glass even where the
        // panes only meet corner to corner.
        Vector2 middle = sum / count, aim = new(fc + 0.5f, fr + 0.5f);
        for (int r = r0; r <= r1; r++)
        {
            for (int c = c1; c >= c0; c--)
            {
                var centre = new Vector2(c + 0.5f, r + 0.5f);
                if (seen[c + (r * columns)] && Vector2.DistanceSquared(centre, middle) < Vector2.DistanceSquared(aim, middle) - 1e-4f)
                {
                    aim = centre;
                }
            }
        }

        return (c0 - 1f, c1 + 2f, r0 - 1f, aim, [(c0, c1 + 1f, r0, r1 + 1f)]);
    }
}
