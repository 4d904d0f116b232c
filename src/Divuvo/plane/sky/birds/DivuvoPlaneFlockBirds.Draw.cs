using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>The flocks' quads: each bird a sprite of the look's atlas (its wing beat, glide or tumble, mirrored when it
/// flies left, far birds faded into their own layer), or the fallbacks' quads; and the marks riding their points.</summary>
internal sealed partial class DivuvoPlaneFlockBirds
{
    /// <summary>The birds as atlas sprites, near ones into <paramref name="near"/>, far ones into
    /// <paramref name="far"/> (or the near list when there is no far layer).</summary>
    public void FillAtlas(PlaneQuadList near, PlaneQuadList? far)
    {
        float share = _plane.Share;
        for (int i = 0; i < Count; i++)
        {
            ref readonly Bird b = ref _birds[i];
            int sp = Math.Min((int)b.Species, 4);
            bool mirror = DivuvoPlaneFlockSprites.Mirrored(b.Velocity);
            int frame = DivuvoPlaneFlockSprites.Frame(b, mirror, out float angle);
            Color32 tint = b.Far ? new Color32(255, 255, 255, sp == BirdStarling ? (byte)215 : (byte)175) : new Color32(255, 255, 255, 255);
            DivuvoPlaneFlockSprites.Sprite(b.Far && far is not null ? far : near, b.Position, share * b.Size * CellMetres[sp], angle,
                DivuvoPlaneFlockLook.CellUv(frame + (10 * sp), mirror), tint);
        }
    }

    /// <summary>The birds with the older picture, each facing the way it flies.</summary>
    public void FillOlder(PlaneQuadList q)
    {
        float share = _plane.Share;
        for (int i = 0; i < Count; i++)
        {
            ref readonly Bird b = ref _birds[i];
            DivuvoPlaneFlockSprites.Older(q, b.Position, b.Velocity, 6.2831855f * b.Phase, b.Scared, share * b.Size * 3.2f,
                DivuvoPlaneFlockSprites.Mirrored(b.Velocity));
        }
    }

    /// <summary>The birds as dots and lines, each facing the way it flies.</summary>
    public void FillDots(PlaneQuadList q)
    {
        float share = _plane.Share;
        for (int i = 0; i < Count; i++)
        {
            ref readonly Bird b = ref _birds[i];
            DivuvoPlaneFlockSprites.Dots(q, b.Position, share * b.Size, 6.2831855f * b.Phase, b.Scared, DivuvoPlaneFlockSprites.Mirrored(b.Velocity));
        }
    }

    /// <summary>The marks on the skin, each riding its point in the plane's frame: a dent stays, a splat or smudge
    /// fades in quickly and out over the last 30 % of its life.</summary>
    public void FillMarks(PlaneQuadList q)
    {
        if (_marks.Count == 0 || _plane.Points is not { } points)
        {
            return;
        }

        Vector2 axis = _plane.Axis.LengthSquared() > 0.5f ? _plane.Axis : Vector2.UnitX, up = new(-axis.Y, axis.X);
        float turn = MathF.Atan2(axis.Y, axis.X);
        foreach (Mark m in _marks)
        {
            if (m.Vertex < 0 || m.Vertex >= _plane.PointCount || !float.IsFinite(points[m.Vertex].X))
            {
                continue;
            }

            Vector2 at = points[m.Vertex] + (m.Offset.X * axis) + (m.Offset.Y * up);
            float most = m.Cell switch { MarkDent => 190f, MarkSplat => 240f, _ => 170f };
            float alpha = most * Math.Clamp(m.Age / 0.06f, 0f, 1f) * (m.Life > 0f ? Math.Clamp((m.Life - m.Age) / (0.3f * m.Life), 0f, 1f) : 1f);
            DivuvoPlaneFlockSprites.Sprite(q, at, _plane.Share * m.Size, turn + m.Angle, DivuvoPlaneFlockLook.CellUv(m.Cell, false),
                new Color32(255, 255, 255, (byte)MathF.Round(Math.Clamp(alpha, 0f, 255f))));
        }
    }
}
