using System.Numerics;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

/// <summary>The pure part of building a tool sample: screen-to-world conversions, the logical-adapter fields, the
/// displayed-target offset and the tornado's drag parameters. Nothing here touches a session.</summary>
public static class DivuvoToolCommandBuilder
{
    /// <summary>Halves round away from zero, so a sample exactly between two pixels lands the same way on both
    /// sides of the origin.</summary>
    public static float RoundHalfAwayFromZero(float v) => v >= 0f ? MathF.Floor(v + 0.5f) : MathF.Ceiling(v - 0.5f);

    public static Vector2 ClampToWorldSpan(Vector2 world, Vector2 worldSpan)
    {
        Vector2 half = worldSpan * 0.5f;
        return new Vector2(Math.Clamp(world.X, -half.X, half.X), Math.Clamp(world.Y, -half.Y, half.Y));
    }

    /// <summary>Clamped conversion for plain samples: the point is clamped into the pixel rectangle (edges
    /// included) and converted; non-finite input or output fails.</summary>
    public static bool TryScreenToWorldForNativeTool(in ToolInputProjection projection, Vector2 s, out Vector2 world)
    {
        world = default;
        if (projection.IsEmpty || !float.IsFinite(s.X) || !float.IsFinite(s.Y))
        {
            return false;
        }

        world = projection.ScreenToWorldPos(ToolInputProjection.ClampIntoRect(projection.PixelRect, s));
        return float.IsFinite(world.X) && float.IsFinite(world.Y);
    }

    /// <summary>The integral logical sample: pixels from the top-left of the rectangle, y downwards.</summary>
    public static bool TryGetIntegralLogicalAdapterSample(in ToolInputProjection projection, Vector2 s, out Vector2 logical)
    {
        logical = default;
        if (projection.IsEmpty || !float.IsFinite(s.X) || !float.IsFinite(s.Y))
        {
            return false;
        }

        Vector4 rect = projection.PixelRect;
        float lx = RoundHalfAwayFromZero(s.X - rect.X);
        float ly = RoundHalfAwayFromZero(rect.Y + rect.W - s.Y);
        const float Limit = 2147483648f;
        if (!float.IsFinite(lx) || !float.IsFinite(ly) || MathF.Abs(lx) >= Limit || MathF.Abs(ly) >= Limit)
        {
            return false;
        }

        logical = new Vector2(lx, ly);
        return true;
    }

    /// <summary>Fills the adapter part of a command from the projection; the view revision advances when the
    /// mapping changed. Returns the clamped world point.</summary>
    public static bool TryPopulateLogicalAdapterCommand(
        ref LogicalAdapterView view,
        in ToolInputProjection projection,
        ToolId tool,
        Vector2 s,
        Vector2 worldSpan,
        ref ToolCommand command,
        out Vector2 clampedWorld)
    {
        clampedWorld = default;
        if (projection.IsEmpty || !float.IsFinite(s.X) || !float.IsFinite(s.Y))
        {
            return false;
        }

        Vector2 o = projection.Origin;
        Vector2 r = projection.Right;
        Vector2 d = projection.Down;
        if (!float.IsFinite(o.X) || !float.IsFinite(o.Y) || !float.IsFinite(r.X) || !float.IsFinite(r.Y)
            || !float.IsFinite(d.X) || !float.IsFinite(d.Y) || r == Vector2.Zero || d == Vector2.Zero)
        {
            return false;
        }

        view.Refresh(projection);
        if (!TryGetIntegralLogicalAdapterSample(projection, s, out Vector2 logical))
        {
            return false;
        }

        Vector2 world = o + (r * logical.X) + (d * logical.Y);
        if (!float.IsFinite(world.X) || !float.IsFinite(world.Y))
        {
            return false;
        }

        clampedWorld = ClampToWorldSpan(world, worldSpan);
        command.Strength = 0f;
        command.AdapterFlags = 1;
        command.AdapterViewRevision = view.Revision;
        command.WorldX = command.PreviousWorldX = clampedWorld.X;
        command.WorldY = command.PreviousWorldY = clampedWorld.Y;
        command.AnchorWorldX = world.X;
        command.AnchorWorldY = world.Y;
        command.ScreenX = logical.X;
        command.ScreenY = logical.Y;
        command.LogicalToWorldXx = r.X;
        command.LogicalToWorldXy = d.X;
        command.LogicalToWorldYx = r.Y;
        command.LogicalToWorldYy = d.Y;
        // The hauler's grip is eleven pixels wide on screen, but never under two metres.
        command.Radius = tool == ToolId.Hauler ? MathF.Max(11f * r.Length(), 2f) : 0f;
        return true;
    }

    /// <summary>Adds the gesture's displayed-target offset to one sample. The first adapter sample of a mapped
    /// gesture spends one shared view revision, so the library sees the shifted anchor as a new view.</summary>
    public static void ApplyDisplayedGestureCommandTarget(
        ref WorldToolGestureState gesture,
        bool isPresentationMapped,
        ref LogicalAdapterView view,
        Vector2 worldSpan,
        ref ToolCommand command,
        ref Vector2 world)
    {
        Vector2 offset = gesture.WorldTargetOffset;
        if (offset == Vector2.Zero && !(isPresentationMapped && !gesture.HasWorldTargetAffineRevision))
        {
            return;
        }

        if (command.AdapterFlags != 0)
        {
            if (!gesture.HasWorldTargetAffineRevision)
            {
                view.Advance("Mapped gesture affine revision space is exhausted");
                gesture.HasWorldTargetAffineRevision = true;
            }

            command.AdapterViewRevision = view.Revision;
            command.AnchorWorldX += offset.X;
            command.AnchorWorldY += offset.Y;
            world = ClampToWorldSpan(new Vector2(command.AnchorWorldX, command.AnchorWorldY), worldSpan);
            command.WorldX = command.PreviousWorldX = world.X;
            command.WorldY = command.PreviousWorldY = world.Y;
            return;
        }

        world = ClampToWorldSpan(world + offset, worldSpan);
        Vector2 previous = ClampToWorldSpan(new Vector2(command.PreviousWorldX, command.PreviousWorldY) + offset, worldSpan);
        command.PreviousWorldX = previous.X;
        command.PreviousWorldY = previous.Y;
        command.WorldX = world.X;
        command.WorldY = world.Y;
    }

    /// <summary>The tornado's two drag parameters: dragging up spins it harder (power 1..2), dragging down widens
    /// its heat reach (0..1), each over a fifth of the view height inside a band 30 pixels clear of the edges.</summary>
    public static bool TryGetTornadoGestureParameters(Vector4 pixelRect, Vector2 start, Vector2 current, out float spinPower, out float heatReach)
    {
        spinPower = 1f;
        heatReach = 0f;
        if (!float.IsFinite(start.Y) || !float.IsFinite(current.Y))
        {
            return false;
        }

        int h = (int)MathF.Round(pixelRect.W);
        if (h < 5)
        {
            return true;
        }

        float bandBottom = pixelRect.Y + 30f;
        float bandTop = MathF.Max(pixelRect.Y + pixelRect.W - 30f, pixelRect.Y + 30f);
        if (!(bandTop > bandBottom))
        {
            return true;
        }

        float d = current.Y - start.Y;
        float step = h / 5;
        if (d >= 20f)
        {
            float reach = MathF.Min(bandTop - start.Y, step);
            if (reach > 0f)
            {
                spinPower = 1f + MathF.Min(d / reach, 1f);
            }
        }
        else if (d <= -20f)
        {
            float reach = MathF.Min(step, start.Y - bandBottom);
            if (reach > 0f)
            {
                heatReach = MathF.Min(-d / reach, 1f);
            }
        }

        return true;
    }

    /// <summary>Radius and strength of a plain sample as the definition's parameter flags allow.</summary>
    public static void ResolvePlainParameters(in DivuvoToolDefinition definition, float radius, float strength, ref ToolCommand command)
    {
        ToolParameterFlags flags = definition.ParameterFlags;
        command.Radius = definition.NativeToolId == ToolId.Hauler || (flags & ToolParameterFlags.Radius) == 0 ? 0f : radius;
        command.Strength = (flags & ToolParameterFlags.Strength) == 0 ? 0f : strength;
    }
}
