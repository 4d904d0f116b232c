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

    /// <summary>The frame of the plane flown, read off the cells its points sit in on a laid grid; null when the grid
    /// holds no fuselage. Read once each time the grid is laid (a new plane or session), not every frame.</summary>
    public static DivuvoPlaneFrame? For(DivuvoPlaneSkyGrid grid, ReadOnlySpan<ShipRenderVertex> vertices)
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

        return From(columns, rows, (c, r) => kinds[c + (r * columns)], (c, r) => places[c + (r * columns)]);
    }

    /// <summary>What a point's material makes of its cell.</summary>
    public static Cell KindOf(in ShipRenderVertex p)
    {
        int key = DivuvoMaterialClasses.ColourKey(p.ColorR, p.ColorG, p.ColorB);
        return key == EngineColour ? Cell.Engine : DivuvoMaterialClasses.ClassOf(key) == DivuvoMaterialClasses.Glass ? Cell.Glass : Cell.Body;
    }

    /// <summary>The frame of a picture of <paramref name="columns"/> by <paramref name="rows"/> cells;
    /// <paramref name="at"/> gives a painted cell's point where the plane lies now (its rest length sets
    /// <see cref="AxisLeast"/>). Null without a painted row.</summary>
    public static DivuvoPlaneFrame? From(int columns, int rows, Func<int, int, Cell> cell, Func<int, int, Vector2> at)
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
        return new DivuvoPlaneFrame
        {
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
