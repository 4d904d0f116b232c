using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native.Events;

/// <summary>The frame and gesture steps shared by the scripted tool runs through the published library.</summary>
internal static class NativeToolRun
{
    /// <summary>Steps, reads the snapshot and drains both streams with full validation, as the host's frame does.</summary>
    public static void Frames(NativeSession session, IDivuvoNativeEventConsumer consumer, int count)
    {
        for (int i = 0; i < count; i++)
        {
            session.StepTicks(1);
            session.ReadCoherentSnapshot();
            session.DrainNativeEvents(consumer);
        }
    }

    public static void Submit(NativeSession session, ToolId tool, ToolPhase phase, Vec2 at, Vec2 previous, ulong gesture,
        float radius = 0, uint modifiers = 0)
    {
        var command = new ToolCommand
        {
            ToolId = (uint)tool,
            Phase = (uint)phase,
            Modifiers = modifiers,
            GestureId = gesture,
            WorldX = at.X,
            WorldY = at.Y,
            PreviousWorldX = previous.X,
            PreviousWorldY = previous.Y,
            Radius = radius,
        };
        Assert.Equal(Result.Ok, session.SubmitToolCommand(ref command));
    }

    /// <summary>The ship's point nearest to (x, y).</summary>
    public static Vec2 PointNear(NativeSession.ShipPositionView positions, float x, float y)
    {
        Vec2 best = positions[0];
        float bestDistance = float.MaxValue;
        for (int k = 0; k < positions.Count; k++)
        {
            Vec2 p = positions[k];
            float d = (p.X - x) * (p.X - x) + (p.Y - y) * (p.Y - y);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = p;
            }
        }

        return best;
    }
}
