using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

/// <summary>
/// The tool commands the game writes itself rather than from the player's finger: a sample at a world point, a step
/// from one point to the next, a finger's sample on a view of the game's own, and the sample that closes a gesture.
/// Points are in metres. Every field a factory does not name stays 0: no modifiers, no adapter view, no anchor.
/// </summary>
internal static class ToolCommands
{
    /// <summary>The size of the record, as every road to the library stamps it.</summary>
    private const uint Size = 96;

    /// <summary>One sample at a point, its previous sample the same point (a press, a strike, a wave raised in place).</summary>
    public static ToolCommand At(ToolId tool, ToolPhase phase, ulong gesture, Vector2 at, uint ship, float radius = 0f,
        float strength = 0f) => Step(tool, phase, gesture, at, at, ship, radius, strength);

    /// <summary>One sample that moved from <paramref name="previous"/> to <paramref name="at"/>.</summary>
    public static ToolCommand Step(ToolId tool, ToolPhase phase, ulong gesture, Vector2 previous, Vector2 at, uint ship,
        float radius = 0f, float strength = 0f) => new()
    {
        StructSize = Size,
        ToolId = (uint)tool,
        Phase = (uint)phase,
        GestureId = gesture,
        WorldX = at.X,
        WorldY = at.Y,
        PreviousWorldX = previous.X,
        PreviousWorldY = previous.Y,
        Radius = radius,
        Strength = strength,
        TargetShipId = ship,
    };

    /// <summary>The sample that ends or cancels a gesture: it carries no point.</summary>
    public static ToolCommand Closing(ToolId tool, ToolPhase phase, ulong gesture, uint ship = 0, uint modifiers = 0) => new()
    {
        StructSize = Size,
        ToolId = (uint)tool,
        Phase = (uint)phase,
        Modifiers = modifiers,
        GestureId = gesture,
        TargetShipId = ship,
    };

    /// <summary>A sample as a finger gives it on a view of <paramref name="unit"/> metres a logical unit, y down on the
    /// screen: the point snaps to the view's grid (the gesture's anchor), and the sample stays inside the world's span
    /// (half of each side of the build's span, either way from 0; a span of 0 is no limit).</summary>
    public static ToolCommand Finger(ToolId tool, ToolPhase phase, ulong gesture, Vector2 world, float radius, float unit,
        uint viewRevision, in BuildInfo build, uint ship)
    {
        double lx = Math.Round(world.X / unit, MidpointRounding.ToEven), ly = Math.Round(world.Y / -unit, MidpointRounding.ToEven);
        var q = new Vector2((float)(unit * lx), (float)(-unit * ly));
        float spanX = build.WorldSpanX > 0f ? 0.5f * build.WorldSpanX : float.MaxValue, spanY = build.WorldSpanY > 0f ? 0.5f * build.WorldSpanY : float.MaxValue;
        var w = new Vector2(Math.Clamp(q.X, -spanX, spanX), Math.Clamp(q.Y, -spanY, spanY));
        ToolCommand command = At(tool, phase, gesture, w, ship, radius);
        command.AdapterFlags = 1;
        command.AdapterViewRevision = viewRevision;
        command.ScreenX = (float)lx;
        command.ScreenY = (float)ly;
        command.LogicalToWorldXx = unit;
        command.LogicalToWorldYy = -unit;
        command.AnchorWorldX = q.X;
        command.AnchorWorldY = q.Y;
        return command;
    }
}
