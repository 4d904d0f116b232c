using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>The flocks' quads: each bird a body and two wing blades in its species' colours (beating, held still in a
/// glide, spinning when it tumbles; far birds paler), and the marks on the skin riding their points.</summary>
internal sealed partial class DivuvoPlaneFlockBirds
{
    /// <summary>Body, wing and wing-tip colours by species (gull, goose, starling, tern, eagle).</summary>
    private static readonly Color32[] s_body =
        [new(236, 236, 232, 255), new(128, 112, 96, 255), new(44, 48, 62, 255), new(246, 248, 252, 255), new(104, 74, 48, 255)];

    private static readonly Color32[] s_tip =
        [new(60, 60, 64, 255), new(58, 52, 46, 255), new(24, 26, 34, 255), new(70, 72, 78, 255), new(52, 36, 24, 255)];

    /// <summary>Quads a bird takes, and a mark.</summary>
    public const int QuadsPerBird = 3;

    public void Fill(PlaneQuadList q)
    {
        Vector4 fill = DivuvoPlanePropLook.Fill;
        float share = _plane.Share;
        FillMarks(q, fill);
        for (int i = 0; i < Count; i++)
        {
            ref readonly Bird b = ref _birds[i];
            int sp = Math.Min((int)b.Species, 4);
            float scale = share * b.Size * CellMetres[sp] / CellMetres[BirdGull];
            float span = 2.7f * scale;
            float beat = b.Gliding ? 0.12f : MathF.Sin(6.2831855f * b.Phase) * (b.Scared ? 1f : 0.8f);
            Vector2 dir = b.Velocity.LengthSquared() > 1e-3f ? Vector2.Normalize(b.Velocity) : Vector2.UnitX;
            if (b.Mode == BirdTumble)
            {
                dir = new Vector2(MathF.Cos(b.Spin), MathF.Sin(b.Spin));
            }
            else if (MathF.Abs(dir.Y) > 0.6f)
            {
                // A bird seen from the side climbs or dives with its body at most about 35° off level.
                dir = Vector2.Normalize(new Vector2(dir.X >= 0f ? 1f : -1f, MathF.Sign(dir.Y) * 0.7f));
            }

            var up = new Vector2(-dir.Y, dir.X);
            if (up.Y < 0f)
            {
                up = -up;
            }

            Color32 body = s_body[sp], tip = s_tip[sp];
            if (b.Far)
            {
                body = Pale(body);
                tip = Pale(tip);
            }

            q.Quad(b.Position, dir, up, 0.75f * scale, 0.22f * scale, fill, body);
            Vector2 wing = (up * (0.35f + beat)) - (dir * 0.45f);
            Vector2 shoulder = b.Position + (dir * 0.1f * scale);
            Vector2 elbow = shoulder + (Vector2.Normalize(wing) * span * 0.5f);
            Vector2 tipAt = elbow + (Vector2.Normalize(wing - (up * beat * 0.6f)) * span * 0.5f);
            q.Blade(shoulder, elbow, dir, 0.5f * scale, fill, body);
            q.Blade(elbow, tipAt, dir, 0.32f * scale, fill, tip);
        }
    }

    private static Color32 Pale(Color32 c) =>
        new((byte)((c.R + 160) / 2), (byte)((c.G + 170) / 2), (byte)((c.B + 182) / 2), 175);

    private void FillMarks(PlaneQuadList q, Vector4 fill)
    {
        if (_marks.Count == 0 || _plane.Points is not { } points)
        {
            return;
        }

        Vector2 axis = _plane.Axis.LengthSquared() > 0.5f ? _plane.Axis : Vector2.UnitX, up = new(-axis.Y, axis.X);
        foreach (Mark m in _marks)
        {
            if (m.Vertex >= _plane.PointCount || !float.IsFinite(points[m.Vertex].X))
            {
                continue;
            }

            Vector2 at = points[m.Vertex] + (m.Offset.X * axis) + (m.Offset.Y * up);
            float alpha = Math.Clamp(m.Age / 0.06f, 0f, 1f) * (m.Life > 0f ? Math.Clamp((m.Life - m.Age) / (0.3f * m.Life), 0f, 1f) : 1f);
            Color32 c = m.Cell switch
            {
                MarkDent => new Color32(70, 72, 80, (byte)(190 * alpha)),
                MarkSplat => new Color32(232, 228, 214, (byte)(240 * alpha)),
                _ => new Color32(118, 92, 66, (byte)(170 * alpha)),
            };
            float size = _plane.Share * m.Size, a = MathF.Atan2(axis.Y, axis.X) + m.Angle;
            var f = new Vector2(MathF.Cos(a), MathF.Sin(a));
            q.Quad(at, f, new Vector2(-f.Y, f.X), 0.5f * size, (m.Cell == MarkDent ? 0.3f : 0.42f) * size, fill, c);
        }
    }
}
