using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Helm;

/// <summary>Draws the speed scale from its shape: shadowed dashes, the lit speed bar, the lever pill, an arrow beside
/// the bar's tip and a mark at each end (bright at the end the ship moves towards): a boat at sea, a climbing and a diving
/// plane on the plane's lever, a plane over a wave once it lies in the sea. No textures; the mesh is rebuilt only when
/// the shape changes, and a rebuild allocates nothing.</summary>
public sealed class DivuvoSpeedScaleGraphic : MeshGraphic
{
    public const float QuietEnd = 0.45f;
    public const float LeverHalfWidth = 38f;
    public const float LeverHalfHeight = 13f;
    public const float LeverHeldGrowth = 6f;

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

    private readonly Vector2[] _piece = new Vector2[8];
    private DivuvoSpeedScaleShape _shape;
    private bool _hasShape;

    public DivuvoSpeedScaleShape Shape => _shape;

    public DivuvoSpeedScaleGraphic() => RaycastTarget = false;

    public static UiColor LitColour(int direction) => direction < 0 ? Astern : Ahead;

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

    /// <summary>Draws a shape into the mesh; nothing for a shape without a unit or a step pitch.</summary>
    internal void Draw(UiMesh mesh, in DivuvoSpeedScaleShape s)
    {
        float u = s.Unit;
        if (u <= 0f || s.Pitch <= 0f)
        {
            return;
        }

        float cx = s.CenterX;
        for (int step = -DivuvoSpeedScaleShape.Steps; step <= DivuvoSpeedScaleShape.Steps; step++)
        {
            DashSize(step, u, out float half, out float thickness);
            Rect(mesh, cx - half - u, s.DashY(step) - (2f * u) - ((3f * u + thickness) / 2f), cx + half + u, s.DashY(step) - (2f * u) + ((3f * u + thickness) / 2f), Shadow);
        }

        for (int step = -DivuvoSpeedScaleShape.Steps; step <= DivuvoSpeedScaleShape.Steps; step++)
        {
            DashSize(step, u, out float half, out float thickness);
            Rect(mesh, cx - half, s.DashY(step) - (thickness / 2f), cx + half, s.DashY(step) + (thickness / 2f), DashColour(s, step));
        }

        float top = s.Direction >= 0 || s.NoWay ? 1f : QuietEnd;
        float bottom = s.Direction < 0 || s.NoWay ? 1f : QuietEnd;
        switch (s.Ends)
        {
            case DivuvoSpeedScaleEnds.Boats:
                Boat(mesh, new Vector2(cx - (8f * u), s.TopBoatY), u, top, ahead: true, arrow: !s.NoWay);
                Boat(mesh, new Vector2(cx + (8f * u), s.BottomBoatY), u, bottom, ahead: false, arrow: !s.NoWay);
                break;
            case DivuvoSpeedScaleEnds.PlaneArrows:
                Plane(mesh, new Vector2(cx - (14f * u), s.TopBoatY), u, top, s.NoWay ? 0 : 1);
                Plane(mesh, new Vector2(cx - (14f * u), s.BottomBoatY), u, bottom, s.NoWay ? 0 : -1);
                break;
            case DivuvoSpeedScaleEnds.PlaneWave:
                Plane(mesh, new Vector2(cx - (2f * u), s.TopBoatY), u, top, 0);
                Wave(mesh, new Vector2(cx, s.BottomBoatY), u, bottom);
                break;
        }

        if (s.LeverShown)
        {
            float grow = s.Grabbed ? LeverHeldGrowth * u : 0f;
            float hw = (LeverHalfWidth * u) + grow, hh = (LeverHalfHeight * u) + (grow * 0.5f);
            float y = s.LeverY;
            Rect(mesh, cx - hw - (2.5f * u), y - hh - (2.5f * u), cx + hw + (2.5f * u), y + hh + (2.5f * u), LeverRim);
            Rect(mesh, cx - hw, y - hh, cx + hw, y + hh, s.Lever == 0 ? Hull : LitColour(s.Lever));
            for (int g = -1; g <= 1; g++)
            {
                Rect(mesh, cx + (g * 8f * u) - (1.2f * u), y - (hh * 0.5f), cx + (g * 8f * u) + (1.2f * u), y + (hh * 0.5f), LeverRim);
            }
        }

        if (s.Lit > 0 && s.Direction != 0 && !s.ReadoutHidden)
        {
            // A horizontal arrow beside the bar's tip, pointing right going ahead and left going astern.
            float y = s.DashY(s.Lit * s.Direction);
            float x0 = ArrowTail(s);
            (float tail, float tip, float headBase) = s.Direction > 0 ? (x0, x0 + (32f * u), x0 + (18f * u)) : (x0 + (32f * u), x0, x0 + (14f * u));
            UiColor colour = LitColour(s.Direction);
            Rect(mesh, MathF.Min(tail, headBase), y - (3f * u), MathF.Max(tail, headBase), y + (3f * u), colour);
            Triangle(mesh, new Vector2(tip, y), new Vector2(headBase, y - (10f * u)), new Vector2(headBase, y + (10f * u)), colour);
        }
    }

    /// <summary>Where the tip's arrow starts: clear of the lever's pill when the lever is drawn.</summary>
    public static float ArrowTail(in DivuvoSpeedScaleShape s) => s.CenterX + ((s.LeverShown ? 52f : 34f) * s.Unit);

    /// <summary>The far end of the tip's arrow; the readout starts beyond it.</summary>
    public static float ArrowRight(in DivuvoSpeedScaleShape s) => ArrowTail(s) + (32f * s.Unit);

    /// <summary>Step 0 and every second step are long; the even steps mark the lever's detents.</summary>
    private static void DashSize(int step, float u, out float half, out float thickness)
    {
        half = (step == 0 ? 30f : step % 2 == 0 ? 22f : 14f) * u;
        thickness = (step == 0 ? 6f : 4f) * u;
    }

    private static UiColor DashColour(in DivuvoSpeedScaleShape s, int step)
    {
        if (s.Direction != 0 && s.Lit > 0 && Math.Sign(step) == s.Direction && Math.Abs(step) <= s.Lit)
        {
            return LitColour(s.Direction);
        }

        if (step == 0)
        {
            return ZeroDash;
        }

        return s.LeverShown && s.Grabbed && step % 2 == 0 ? Detent : Dash;
    }

    private static void Boat(UiMesh mesh, Vector2 centre, float u, float brightness, bool ahead, bool arrow)
    {
        UiColor fill = Hull.WithAlpha(Hull.A * brightness), line = HullLine.WithAlpha(HullLine.A * brightness);
        float dir = ahead ? 1f : -1f;
        // Hull seen from the side, bow towards the direction it stands for.
        Quad(mesh, centre + new Vector2(-20f * u, 1f * u), centre + new Vector2(22f * u, 1f * u), centre + new Vector2(14f * u, -9f * u),
            centre + new Vector2(-16f * u, -9f * u), line);
        Quad(mesh, centre + new Vector2(-18f * u, 0f), centre + new Vector2(19f * u, 0f), centre + new Vector2(13f * u, -7.5f * u),
            centre + new Vector2(-14.5f * u, -7.5f * u), fill);
        Rect(mesh, centre.X - (6f * u), centre.Y, centre.X + (6f * u), centre.Y + (8f * u), fill);
        if (arrow)
        {
            Vector2 tip = centre + new Vector2(0f, dir * 22f * u);
            Triangle(mesh, tip, centre + new Vector2(-7f * u, dir * 13f * u), centre + new Vector2(7f * u, dir * 13f * u), fill);
        }
    }

    /// <summary>A plane seen from the side, nose ahead: wing, fuselage and fin filled and outlined, with an arrow up
    /// (sign above 0) or down (below 0) beside it.</summary>
    private void Plane(UiMesh mesh, Vector2 centre, float u, float brightness, int arrow)
    {
        UiColor fill = Hull.WithAlpha(Hull.A * brightness), line = HullLine.WithAlpha(HullLine.A * brightness);
        float scale = PlaneScale * u;
        PlanePiece(mesh, PlaneWing, centre, scale, u, fill, line);
        PlanePiece(mesh, PlaneFuselage, centre, scale, u, fill, line);
        PlanePiece(mesh, PlaneFin, centre, scale, u, fill, line);
        if (arrow == 0)
        {
            return;
        }

        float x = centre.X + (46f * u);
        (float tail, float tip, float headBase, UiColor colour) = arrow > 0
            ? (centre.Y - (10f * u), centre.Y + (17f * u), centre.Y + (4f * u), Ahead)
            : (centre.Y + (15f * u), centre.Y - (12f * u), centre.Y + u, Astern);
        colour = colour.WithAlpha(colour.A * brightness);
        Rect(mesh, x - (3f * u), MathF.Min(tail, headBase), x + (3f * u), MathF.Max(tail, headBase), colour);
        Triangle(mesh, new Vector2(x, tip), new Vector2(x - (10f * u), headBase), new Vector2(x + (10f * u), headBase), colour);
    }

    private void PlanePiece(UiMesh mesh, Vector2[] outline, Vector2 centre, float scale, float width, UiColor fill, UiColor line)
    {
        int n = outline.Length;
        for (int i = 0; i < n; i++)
        {
            _piece[i] = centre + (outline[i] * scale);
        }

        ReadOnlySpan<Vector2> points = _piece.AsSpan(0, n);
        Convex(mesh, points, fill);
        Ring(mesh, points, width, line);
    }

    /// <summary>The sea under a plane that came down: two tapered wave lines, each outlined and then filled.</summary>
    private static void Wave(UiMesh mesh, Vector2 centre, float u, float brightness)
    {
        UiColor body = Hull.WithAlpha(Hull.A * brightness), line = HullLine.WithAlpha(HullLine.A * brightness);
        for (int pass = 0; pass < 2; pass++)
        {
            (float thickness, UiColor colour) = pass == 0 ? (6.4f * u, line) : (4.2f * u, body);
            WaveLine(mesh, centre.X - (27f * u), centre.X + (21f * u), centre.Y + (8f * u), 3.2f * u, thickness, colour);
            WaveLine(mesh, centre.X - (21f * u), centre.X + (27f * u), centre.Y - (3f * u), 3.2f * u, thickness, colour);
        }
    }

    /// <summary>One and a half sine periods from x0 to x1, thinning to 40 % over the first and last eighth.</summary>
    internal static void WaveLine(UiMesh mesh, float x0, float x1, float y, float amplitude, float thickness, UiColor colour)
    {
        const int Samples = 20;
        float length = MathF.Max(x1 - x0, 0.001f);
        UiColor32 col = Bytes(colour);
        int first = mesh.VertexCount;
        for (int i = 0; i <= Samples; i++)
        {
            float t = i / (float)Samples;
            var centre = new Vector2(x0 + ((x1 - x0) * t), y + (amplitude * MathF.Sin(3f * MathF.PI * t)));
            Vector2 normal = Vector2.Normalize(new Vector2(-3f * MathF.PI * amplitude * MathF.Cos(3f * MathF.PI * t) / length, 1f));
            float half = thickness / 2f * (0.4f + (0.6f * Math.Clamp(MathF.Min(t, 1f - t) / 0.12f, 0f, 1f)));
            mesh.AddVertex(centre + (half * normal), Vector2.Zero, col);
            mesh.AddVertex(centre - (half * normal), Vector2.Zero, col);
            if (i > 0)
            {
                int a = first + (2 * (i - 1));
                mesh.AddTriangle(a, a + 2, a + 3);
                mesh.AddTriangle(a + 3, a + 1, a);
            }
        }
    }

    /// <summary>A convex outline filled as a fan from its first point.</summary>
    private static void Convex(UiMesh mesh, ReadOnlySpan<Vector2> points, UiColor colour)
    {
        UiColor32 col = Bytes(colour);
        int first = mesh.VertexCount;
        foreach (Vector2 p in points)
        {
            mesh.AddVertex(p, Vector2.Zero, col);
        }

        for (int i = 1; i + 1 < points.Length; i++)
        {
            mesh.AddTriangle(first, first + i, first + i + 1);
        }
    }

    /// <summary>A band of the given width along a closed outline, its corners mitred.</summary>
    private static void Ring(UiMesh mesh, ReadOnlySpan<Vector2> points, float width, UiColor colour)
    {
        UiColor32 col = Bytes(colour);
        int n = points.Length, first = mesh.VertexCount;
        for (int i = 0; i < n; i++)
        {
            Vector2 o = Outward(points, i) * (width / 2f);
            mesh.AddVertex(points[i] - o, Vector2.Zero, col);
            mesh.AddVertex(points[i] + o, Vector2.Zero, col);
        }

        for (int i = 0; i < n; i++)
        {
            int a = first + (2 * i), b = first + (2 * ((i + 1) % n));
            mesh.AddTriangle(a, b, b + 1);
            mesh.AddTriangle(b + 1, a + 1, a);
        }
    }

    /// <summary>The outward mitre at a corner of a clockwise outline: the mean of its two edges' normals, at most
    /// twice as long as a normal.</summary>
    internal static Vector2 Outward(ReadOnlySpan<Vector2> points, int i)
    {
        int n = points.Length;
        Vector2 p = EdgeNormal(points[i] - points[(i + n - 1) % n]), q = EdgeNormal(points[(i + 1) % n] - points[i]);
        Vector2 sum = p + q;
        if (sum.LengthSquared() < 1e-12f)
        {
            return Vector2.Zero;
        }

        Vector2 m = Vector2.Normalize(sum);
        return m / MathF.Max(Vector2.Dot(p, m), 0.5f);
    }

    private static Vector2 EdgeNormal(Vector2 edge) => edge.LengthSquared() < 1e-12f ? Vector2.Zero : Vector2.Normalize(new Vector2(-edge.Y, edge.X));

    private static void Rect(UiMesh mesh, float x0, float y0, float x1, float y1, UiColor colour) =>
        Quad(mesh, new Vector2(x0, y0), new Vector2(x0, y1), new Vector2(x1, y1), new Vector2(x1, y0), colour);

    private static void Quad(UiMesh mesh, Vector2 a, Vector2 b, Vector2 c, Vector2 d, UiColor colour)
    {
        UiColor32 col = Bytes(colour);
        int i = mesh.AddVertex(a, Vector2.Zero, col);
        mesh.AddVertex(b, Vector2.Zero, col);
        mesh.AddVertex(c, Vector2.Zero, col);
        mesh.AddVertex(d, Vector2.Zero, col);
        mesh.AddTriangle(i, i + 1, i + 2);
        mesh.AddTriangle(i + 2, i + 3, i);
    }

    private static void Triangle(UiMesh mesh, Vector2 a, Vector2 b, Vector2 c, UiColor colour)
    {
        UiColor32 col = Bytes(colour);
        int i = mesh.AddVertex(a, Vector2.Zero, col);
        mesh.AddVertex(b, Vector2.Zero, col);
        mesh.AddVertex(c, Vector2.Zero, col);
        mesh.AddTriangle(i, i + 1, i + 2);
    }

    private static UiColor32 Bytes(UiColor c) => new((byte)Math.Clamp((c.R * 255f) + 0.5f, 0f, 255f), (byte)Math.Clamp((c.G * 255f) + 0.5f, 0f, 255f),
        (byte)Math.Clamp((c.B * 255f) + 0.5f, 0f, 255f), (byte)Math.Clamp((c.A * 255f) + 0.5f, 0f, 255f));
}
