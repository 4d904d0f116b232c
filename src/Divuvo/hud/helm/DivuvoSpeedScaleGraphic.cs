using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Helm;

/// <summary>Draws the speed scale from its shape: shadowed dashes, the lit speed bar, the lever pill, an arrow beside
/// the bar's tip and a boat at each end (bright at the end the ship moves towards). No textures; the mesh is rebuilt
/// only when the shape changes, and a rebuild allocates nothing.</summary>
public sealed class DivuvoSpeedScaleGraphic : MeshGraphic
{
    public const float QuietEnd = 0.45f;
    public const float LeverHalfWidth = 38f;
    public const float LeverHalfHeight = 13f;
    public const float LeverHeldGrowth = 6f;

    public static readonly UiColor Ahead = new(0f, 0.86f, 0.94f, 1f);
    public static readonly UiColor Astern = UiColor.FromBytes(255, 150, 40);
    private static readonly UiColor ZeroDash = UiColor.FromBytes(255, 255, 255, 235);
    private static readonly UiColor Dash = UiColor.FromBytes(255, 255, 255, 150);
    private static readonly UiColor Detent = UiColor.FromBytes(255, 255, 255, 215);
    private static readonly UiColor Shadow = UiColor.FromBytes(0, 20, 40, 150);
    private static readonly UiColor Hull = UiColor.FromBytes(255, 255, 255);
    private static readonly UiColor HullLine = UiColor.FromBytes(0, 20, 40, 200);
    private static readonly UiColor LeverRim = UiColor.FromBytes(0, 20, 40, 235);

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
        DivuvoSpeedScaleShape s = _shape;
        float u = s.Unit;
        if (!_hasShape || u <= 0f || s.Pitch <= 0f)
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
            Rect(mesh, cx - half, s.DashY(step) - (thickness / 2f), cx + half, s.DashY(step) + (thickness / 2f), DashColour(step));
        }

        float top = s.Direction >= 0 || s.NoWay ? 1f : QuietEnd;
        float bottom = s.Direction < 0 || s.NoWay ? 1f : QuietEnd;
        Boat(mesh, new Vector2(cx - (8f * u), s.TopBoatY), u, top, ahead: true, arrow: !s.NoWay);
        Boat(mesh, new Vector2(cx + (8f * u), s.BottomBoatY), u, bottom, ahead: false, arrow: !s.NoWay);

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

    private UiColor DashColour(int step)
    {
        DivuvoSpeedScaleShape s = _shape;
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
