using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Helm;

/// <summary>Draws the speed scale from its shape: shadowed dashes, the lit speed bar, the lever pill, an arrow beside
/// the bar's tip and a mark at each end (bright at the end the ship moves towards): a boat at sea, a climbing and a diving
/// plane on the plane's lever, a plane over a wave once it lies in the sea. Everything is made of soft rectangles,
/// feathered convex outlines, rings and tapered wave lines, so it needs no texture; the mesh is rebuilt only when the
/// shape changes, and a rebuild allocates nothing.</summary>
public sealed class DivuvoSpeedScaleGraphic : MeshGraphic
{
    public const float QuietEnd = 0.45f;
    public const float LeverHalfWidth = 38f;
    public const float LeverHalfHeight = 13f;
    public const float LeverHeldGrowth = 6f;
    public const float LeverRimWidth = 2.5f;
    public const float LeverReadoutShift = 18f;
    public const int PillCapSegments = 9;

    /// <summary>The plane marks are drawn this much larger than their outlines' units.</summary>
    public const float PlaneScale = 1.15f;

    // The plane mark's outlines in plane units, nose to the right, each wound clockwise.
    private static readonly Vector2[] PlaneFuselage =
        [new(-26f, 3.5f), new(21f, 3.5f), new(26f, 2f), new(28.5f, -0.5f), new(26f, -3f), new(20f, -4f), new(-18f, -4f), new(-26f, 0.5f)];

    private static readonly Vector2[] PlaneWing = [new(-2f, -1f), new(6f, -1f), new(-4f, -9f), new(-10f, -9f)];

    private static readonly Vector2[] PlaneFin = [new(-26f, 15f), new(-20.5f, 15f), new(-13f, 3.5f), new(-26f, 3.5f)];

    public static readonly UiColor Ahead = new(0f, 0.86f, 0.94f, 1f);
    public static readonly UiColor Astern = UiColor.FromBytes(255, 150, 40);
    private static readonly UiColor ZeroDash = UiColor.FromBytes(255, 255, 255, 235);
    private static readonly UiColor Dash = UiColor.FromBytes(255, 255, 255, 150);
    private static readonly UiColor Detent = UiColor.FromBytes(255, 255, 255, 215);
    private static readonly UiColor Shadow = UiColor.FromBytes(0, 20, 40, 150);
    private static readonly UiColor Hull = UiColor.FromBytes(255, 255, 255);
    private static readonly UiColor HullLine = UiColor.FromBytes(0, 20, 40, 200);
    private static readonly UiColor LeverRim = UiColor.FromBytes(0, 20, 40, 235);
    private static readonly UiColor LeverShadow = UiColor.FromBytes(0, 20, 40, 120);
    private static readonly UiColor LeverGrip = UiColor.FromBytes(0, 20, 40, 200);

    // Scratch outlines, made once and reused by every rebuild.
    private readonly Vector2[] _polygon = new Vector2[4];
    private readonly Vector2[] _head = new Vector2[3];
    private readonly Vector2[] _pill = new Vector2[2 * (PillCapSegments + 1)];
    private readonly float[] _xs = new float[4];
    private readonly float[] _ys = new float[4];
    private readonly Vector2[] _planePiece = new Vector2[8];
    private readonly Vector2[] _planeQuad = new Vector2[4];
    private DivuvoSpeedScaleShape _shape;
    private bool _hasShape;

    public DivuvoSpeedScaleShape Shape => _shape;

    public DivuvoSpeedScaleGraphic() => RaycastTarget = false;

    public static UiColor LitColour(int direction) => direction < 0 ? Astern : Ahead;

    public static UiColor Fade(UiColor colour, float brightness) => colour.WithAlpha(colour.A * brightness);

    /// <summary>While the lever is held, the even steps stand out as the detents it can rest on.</summary>
    public bool IsHeldDetent(int step) => _shape.LeverShown && _shape.Grabbed && step != 0 && step % 2 == 0;

    public void SetShape(in DivuvoSpeedScaleShape shape)
    {
        if (_hasShape && _shape.Same(shape))
        {
            return;
        }

        _shape = shape;
        _hasShape = true;
        SetVerticesDirty();
    }

    protected override void BuildMesh(UiMesh mesh)
    {
        if (_hasShape)
        {
            Draw(mesh, _shape);
        }
    }

    /// <summary>Sets a shape and draws it into the mesh; nothing for a shape without a unit or a step pitch.</summary>
    internal void Draw(UiMesh mesh, in DivuvoSpeedScaleShape s)
    {
        _shape = s;
        _hasShape = true;
        float u = s.Unit;
        if (u <= 0f || s.Pitch <= 0f)
        {
            return;
        }

        float cx = s.CenterX;
        for (int step = -DivuvoSpeedScaleShape.Steps; step <= DivuvoSpeedScaleShape.Steps; step++)
        {
            DashSize(step, out float half, out float thickness, out _);
            float y = s.DashY(step) - (2f * u), hh = ((3f * u) + thickness) / 2f;
            AddSoftRect(mesh, cx - half - u, y - hh, cx + half + u, y + hh, Shadow, 4f * u);
        }

        for (int step = -DivuvoSpeedScaleShape.Steps; step <= DivuvoSpeedScaleShape.Steps; step++)
        {
            DashSize(step, out float half, out float thickness, out UiColor colour);
            float y = s.DashY(step);
            AddSoftRect(mesh, cx - half, y - (thickness / 2f), cx + half, y + (thickness / 2f), colour, 0.9f * u);
        }

        float top = s.Direction >= 0 || s.NoWay ? 1f : QuietEnd;
        float bottom = s.Direction < 0 || s.NoWay ? 1f : QuietEnd;
        switch (s.Ends)
        {
            case DivuvoSpeedScaleEnds.Boats:
                Boat(mesh, cx - (8f * u), s.TopBoatY, s.NoWay ? 0 : 1, top);
                Boat(mesh, cx + (8f * u), s.BottomBoatY, s.NoWay ? 0 : -1, bottom);
                break;
            case DivuvoSpeedScaleEnds.PlaneArrows:
                Plane(mesh, cx - (14f * u), s.TopBoatY, s.NoWay ? 0 : 1, top);
                Plane(mesh, cx - (14f * u), s.BottomBoatY, s.NoWay ? 0 : -1, bottom);
                break;
            case DivuvoSpeedScaleEnds.PlaneWave:
                Plane(mesh, cx - (2f * u), s.TopBoatY, 0, top);
                Wave(mesh, cx, s.BottomBoatY, bottom);
                break;
        }

        if (s.LeverShown)
        {
            Lever(mesh, cx, s.LeverY);
        }

        if (s.Lit >= 1 && s.Direction != 0 && !s.ReadoutHidden)
        {
            // A horizontal arrow beside the bar's tip, pointing right going ahead and left going astern.
            float y = s.ZeroY + (s.Pitch * s.Lit * s.Direction);
            float x0 = ArrowTail(s);
            UiColor colour = LitColour(s.Direction);
            if (s.Direction > 0)
            {
                Arrow(mesh, x0, x0 + (32f * u), x0 + (18f * u), y, 10f * u, colour);
            }
            else
            {
                Arrow(mesh, x0 + (32f * u), x0, x0 + (14f * u), y, 10f * u, colour);
            }
        }
    }

    /// <summary>Where the tip's arrow starts: clear of the lever's pill when the lever is drawn.</summary>
    public static float ArrowTail(in DivuvoSpeedScaleShape s) => s.CenterX + ((34f + s.ReadoutShift) * s.Unit);

    /// <summary>The far end of the tip's arrow; the readout starts beyond it.</summary>
    public static float ArrowRight(in DivuvoSpeedScaleShape s) => ArrowTail(s) + (32f * s.Unit);

    /// <summary>A dash's half width, thickness and colour: the lit bar on the motion's side, the wide zero dash, the
    /// held lever's detents, the plain dashes.</summary>
    private void DashSize(int step, out float half, out float thickness, out UiColor colour)
    {
        ref readonly DivuvoSpeedScaleShape s = ref _shape;
        float u = s.Unit;
        bool lit = step != 0 && s.Direction != 0 && s.Lit > 0
            && (s.Direction > 0 ? step >= 1 && step <= s.Lit : step >= -s.Lit && step <= -1);
        if (lit)
        {
            (half, thickness, colour) = (15f * u, 6f * u, LitColour(s.Direction));
        }
        else if (step == 0)
        {
            (half, thickness, colour) = (20f * u, 6f * u, ZeroDash);
        }
        else if (IsHeldDetent(step))
        {
            (half, thickness, colour) = (13f * u, 5f * u, Detent);
        }
        else
        {
            (half, thickness, colour) = (10f * u, 4f * u, Dash);
        }
    }

    /// <summary>A boat seen from the side: hull, cabin and funnel, with an arrow ahead (sign above 0) or astern (below
    /// 0) beside it.</summary>
    private void Boat(UiMesh mesh, float x, float y, int arrow, float brightness)
    {
        float u = _shape.Unit;
        UiColor fill = Fade(Hull, brightness), line = Fade(HullLine, brightness);
        SetHull(x - (24f * u), y + (2f * u), x + (26f * u), y + (2f * u), x + (16f * u), y - (12f * u), x - (20f * u), y - (12f * u));
        Piece(mesh, _polygon, fill, line, u);
        SetRectangle(x - (12f * u), y + (2f * u), x + (8f * u), y + (12f * u));
        Piece(mesh, _polygon, fill, line, u);
        SetRectangle(x - (4f * u), y + (12f * u), x + (3f * u), y + (22f * u));
        Piece(mesh, _polygon, fill, line, u);
        if (arrow > 0)
        {
            Arrow(mesh, x + (32f * u), x + (66f * u), x + (52f * u), y - (4f * u), 10f * u, Fade(Ahead, brightness));
        }
        else if (arrow < 0)
        {
            Arrow(mesh, x - (30f * u), x - (64f * u), x - (50f * u), y - (4f * u), 10f * u, Fade(Astern, brightness));
        }
    }

    /// <summary>A plane seen from the side, nose ahead: wing, fuselage and fin filled and outlined, with an arrow up
    /// (sign above 0) or down (below 0) beside it.</summary>
    private void Plane(UiMesh mesh, float x, float y, int arrow, float brightness)
    {
        float u = _shape.Unit;
        UiColor fill = Fade(Hull, brightness), line = Fade(HullLine, brightness);
        var centre = new Vector2(x, y);
        PlanePiece(mesh, PlaneWing, _planeQuad, centre, fill, line);
        PlanePiece(mesh, PlaneFuselage, _planePiece, centre, fill, line);
        PlanePiece(mesh, PlaneFin, _planeQuad, centre, fill, line);
        if (arrow > 0)
        {
            VerticalArrow(mesh, x + (46f * u), y - (10f * u), y + (17f * u), y + (4f * u), 10f * u, Fade(Ahead, brightness));
        }
        else if (arrow < 0)
        {
            VerticalArrow(mesh, x + (46f * u), y + (15f * u), y - (12f * u), y + u, 10f * u, Fade(Astern, brightness));
        }
    }

    private void PlanePiece(UiMesh mesh, Vector2[] outline, Vector2[] scratch, Vector2 centre, UiColor fill, UiColor line)
    {
        float scale = PlaneScale * _shape.Unit;
        for (int i = 0; i < outline.Length; i++)
        {
            scratch[i] = centre + (outline[i] * scale);
        }

        Piece(mesh, scratch, fill, line, _shape.Unit);
    }

    /// <summary>The sea under a plane that came down: two tapered wave lines, upper first, each outlined and then
    /// filled.</summary>
    private void Wave(UiMesh mesh, float x, float y, float brightness)
    {
        float u = _shape.Unit;
        UiColor body = Fade(Hull, brightness), line = Fade(HullLine, brightness);
        for (int row = 0; row < 2; row++)
        {
            (float x0, float x1, float yy) = row == 0 ? (x - (27f * u), x + (21f * u), y + (8f * u)) : (x - (21f * u), x + (27f * u), y - (3f * u));
            WaveLine(mesh, x0, x1, yy, 3.2f * u, 6.4f * u, line, 0.9f * u);
            WaveLine(mesh, x0, x1, yy, 3.2f * u, 4.2f * u, body, 0.7f * u);
        }
    }

    /// <summary>The lever: a shadow, a dark rim and a body pill (growing while held) with three grip lines; white at
    /// stop, else in the colour of the order's direction.</summary>
    private void Lever(UiMesh mesh, float x, float y)
    {
        float u = _shape.Unit;
        UiColor body = _shape.Lever == 0 ? Hull : LitColour(_shape.Lever);
        float g = _shape.Grabbed ? LeverHeldGrowth : 0f;
        float w = (LeverHalfWidth + g) * u, h = (LeverHalfHeight + (0.34f * g)) * u, r = LeverRimWidth * u;
        SetPill(x, y - (3f * u), w + r, h + r);
        AddConvex(mesh, _pill, LeverShadow, 4f * u);
        SetPill(x, y, w + r, h + r);
        AddConvex(mesh, _pill, LeverRim, 0.9f * u);
        SetPill(x, y, w, h);
        AddConvex(mesh, _pill, body, 0.6f * u);
        for (int grip = -1; grip <= 1; grip++)
        {
            float gx = x + (grip * 9f * u);
            AddSoftRect(mesh, gx - (1.6f * u), y - (0.55f * h), gx + (1.6f * u), y + (0.55f * h), LeverGrip, 0.8f * u);
        }
    }

    /// <summary>A horizontal arrow: a shaft from the tail to the head's base, then the head pointing at the tip.</summary>
    private void Arrow(UiMesh mesh, float tail, float tip, float headBase, float y, float halfHead, UiColor colour)
    {
        float u = _shape.Unit;
        AddSoftRect(mesh, MathF.Min(tail, headBase), y - (3f * u), MathF.Max(tail, headBase), y + (3f * u), colour, 0.9f * u);
        float side = tip >= headBase ? 1f : -1f;
        _head[0] = new Vector2(tip, y);
        _head[1] = new Vector2(headBase, y - (side * halfHead));
        _head[2] = new Vector2(headBase, y + (side * halfHead));
        AddConvex(mesh, _head, colour, 0.9f * u);
    }

    /// <summary>The upright arrow: the shaft between the tail and the head's base, the head pointing at the tip.</summary>
    private void VerticalArrow(UiMesh mesh, float x, float tail, float tip, float headBase, float halfHead, UiColor colour)
    {
        float u = _shape.Unit;
        AddSoftRect(mesh, x - (3f * u), MathF.Min(tail, headBase), x + (3f * u), MathF.Max(tail, headBase), colour, 0.9f * u);
        float side = tip >= headBase ? 1f : -1f;
        _head[0] = new Vector2(x, tip);
        _head[1] = new Vector2(x + (side * halfHead), headBase);
        _head[2] = new Vector2(x - (side * halfHead), headBase);
        AddConvex(mesh, _head, colour, 0.9f * u);
    }

    /// <summary>A filled outline without fringe, then its ring of the given width with a soft edge.</summary>
    private static void Piece(UiMesh mesh, ReadOnlySpan<Vector2> points, UiColor fill, UiColor line, float width)
    {
        AddConvex(mesh, points, fill, 0f);
        AddRing(mesh, points, line, width, 0.7f * width);
    }

    private void SetHull(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy)
    {
        _polygon[0] = new Vector2(ax, ay);
        _polygon[1] = new Vector2(bx, by);
        _polygon[2] = new Vector2(cx, cy);
        _polygon[3] = new Vector2(dx, dy);
    }

    private void SetRectangle(float xMin, float yMin, float xMax, float yMax) => SetHull(xMin, yMax, xMax, yMax, xMax, yMin, xMin, yMin);

    /// <summary>A pill outline, clockwise: the right cap from its top down, then the left cap from its bottom up.</summary>
    private void SetPill(float x, float y, float halfWidth, float halfHeight)
    {
        float radius = MathF.Min(halfHeight, halfWidth), step = MathF.PI / PillCapSegments;
        for (int i = 0; i <= PillCapSegments; i++)
        {
            float right = (MathF.PI / 2f) - (step * i), left = (-MathF.PI / 2f) - (step * i);
            _pill[i] = new Vector2(x + halfWidth - radius + (radius * MathF.Cos(right)), y + (radius * MathF.Sin(right)));
            _pill[PillCapSegments + 1 + i] = new Vector2(x - halfWidth + radius + (radius * MathF.Cos(left)), y + (radius * MathF.Sin(left)));
        }
    }

    /// <summary>A rectangle whose colour fades to nothing over the feather, half inside and half outside its edges.</summary>
    internal void AddSoftRect(UiMesh mesh, float xMin, float yMin, float xMax, float yMax, UiColor colour, float feather)
    {
        float e = MathF.Max(feather, 0f) / 2f, mx = (xMin + xMax) / 2f, my = (yMin + yMax) / 2f;
        _xs[0] = xMin - e;
        _xs[1] = MathF.Min(xMin + e, mx);
        _xs[2] = MathF.Max(mx, xMax - e);
        _xs[3] = xMax + e;
        _ys[0] = yMin - e;
        _ys[1] = MathF.Min(yMin + e, my);
        _ys[2] = MathF.Max(my, yMax - e);
        _ys[3] = yMax + e;
        UiColor32 solid = Bytes(colour), clear = solid with { A = 0 };
        int first = mesh.VertexCount;
        for (int row = 0; row < 4; row++)
        {
            for (int column = 0; column < 4; column++)
            {
                bool inner = row is 1 or 2 && column is 1 or 2;
                mesh.AddVertex(new Vector2(_xs[column], _ys[row]), Vector2.Zero, inner ? solid : clear);
            }
        }

        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                int a = first + (row * 4) + column;
                mesh.AddTriangle(a, a + 4, a + 5);
                mesh.AddTriangle(a + 5, a + 1, a);
            }
        }
    }

    /// <summary>A convex outline filled as a fan from its first point, with a fringe fading outwards when asked.</summary>
    internal static void AddConvex(UiMesh mesh, ReadOnlySpan<Vector2> points, UiColor colour, float fringe)
    {
        UiColor32 solid = Bytes(colour);
        int n = points.Length, first = mesh.VertexCount;
        foreach (Vector2 p in points)
        {
            mesh.AddVertex(p, Vector2.Zero, solid);
        }

        for (int i = 0; i + 2 < n; i++)
        {
            mesh.AddTriangle(first, first + i + 1, first + i + 2);
        }

        if (fringe <= 0f)
        {
            return;
        }

        UiColor32 clear = solid with { A = 0 };
        int outer = mesh.VertexCount;
        for (int i = 0; i < n; i++)
        {
            mesh.AddVertex(points[i] + (Outward(points, i) * fringe), Vector2.Zero, clear);
        }

        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            mesh.AddTriangle(first + i, outer + i, outer + j);
            mesh.AddTriangle(outer + j, first + j, first + i);
        }
    }

    /// <summary>A band of the given width along a closed outline, its corners mitred, fading outwards over the fringe.</summary>
    internal static void AddRing(UiMesh mesh, ReadOnlySpan<Vector2> points, UiColor colour, float width, float fringe)
    {
        UiColor32 solid = Bytes(colour), clear = solid with { A = 0 };
        int n = points.Length, first = mesh.VertexCount;
        for (int i = 0; i < n; i++)
        {
            Vector2 o = Outward(points, i);
            mesh.AddVertex(points[i] - (o * (width / 2f)), Vector2.Zero, solid);
            mesh.AddVertex(points[i] + (o * (width / 2f)), Vector2.Zero, solid);
            mesh.AddVertex(points[i] + (o * ((width / 2f) + fringe)), Vector2.Zero, clear);
        }

        for (int i = 0; i < n; i++)
        {
            int a = first + (3 * i), b = first + (3 * ((i + 1) % n));
            mesh.AddTriangle(a, b, b + 1);
            mesh.AddTriangle(b + 1, a + 1, a);
            mesh.AddTriangle(a + 1, b + 1, b + 2);
            mesh.AddTriangle(b + 2, a + 2, a + 1);
        }
    }

    /// <summary>One and a half sine periods from x0 to x1, thinning to 40 % over the first and last 12 % of the length,
    /// with a fringe fading to nothing on both sides.</summary>
    internal static void WaveLine(UiMesh mesh, float x0, float x1, float y, float amplitude, float thickness, UiColor colour, float fringe)
    {
        const int Samples = 20;
        float length = MathF.Max(x1 - x0, 0.001f);
        UiColor32 solid = Bytes(colour), clear = solid with { A = 0 };
        int first = mesh.VertexCount;
        for (int i = 0; i <= Samples; i++)
        {
            float t = i / (float)Samples;
            var centre = new Vector2(x0 + ((x1 - x0) * t), y + (amplitude * MathF.Sin(3f * MathF.PI * t)));
            Vector2 normal = Vector2.Normalize(new Vector2(-3f * MathF.PI * amplitude * MathF.Cos(3f * MathF.PI * t) / length, 1f));
            float half = thickness / 2f * (0.4f + (0.6f * Math.Clamp(MathF.Min(t, 1f - t) / 0.12f, 0f, 1f)));
            mesh.AddVertex(centre + ((half + fringe) * normal), Vector2.Zero, clear);
            mesh.AddVertex(centre + (half * normal), Vector2.Zero, solid);
            mesh.AddVertex(centre - (half * normal), Vector2.Zero, solid);
            mesh.AddVertex(centre - ((half + fringe) * normal), Vector2.Zero, clear);
            if (i == 0)
            {
                continue;
            }

            int a = first + (4 * (i - 1));
            for (int band = 0; band < 3; band++)
            {
                mesh.AddTriangle(a + band, a + 4 + band, a + 5 + band);
                mesh.AddTriangle(a + 5 + band, a + 1 + band, a + band);
            }
        }
    }

    /// <summary>The outward mitre at a corner of a clockwise outline: the mean of its two edges' normals, at most
    /// twice as long as a normal.</summary>
    internal static Vector2 Outward(ReadOnlySpan<Vector2> points, int i)
    {
        int n = points.Length;
        Vector2 p = Normal(points[i] - points[(i + n - 1) % n]), q = Normal(points[(i + 1) % n] - points[i]);
        Vector2 sum = p + q;
        if (sum.LengthSquared() < 1e-12f)
        {
            return Vector2.Zero;
        }

        Vector2 m = Vector2.Normalize(sum);
        return m / MathF.Max(Vector2.Dot(p, m), 0.5f);
    }

    private static Vector2 Normal(Vector2 edge) => edge.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(new Vector2(-edge.Y, edge.X));

    private static UiColor32 Bytes(UiColor c) => new((byte)Math.Clamp((c.R * 255f) + 0.5f, 0f, 255f), (byte)Math.Clamp((c.G * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.B * 255f) + 0.5f, 0f, 255f), (byte)Math.Clamp((c.A * 255f) + 0.5f, 0f, 255f));
}
