using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Helicopter;

namespace Divuvo.Tests.Helicopter;

/// <summary>Runs a helicopter without a window at 60 frames a second over a fake host and snapshot.</summary>
internal static class HelicopterFrames
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Frames until <paramref name="done"/> holds (its number), or -1 after <paramref name="limit"/>.</summary>
    public static int RunUntil(DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot, Func<bool> done, int limit,
        float frameSeconds = FrameSeconds)
    {
        for (int i = 1; i <= limit; i++)
        {
            host.SimulationSeconds += frameSeconds;
            host.FrameCount++;
            snapshot.Tick++;
            heli.Frame(new DivuvoFeatureFrame
            {
                Clock = host.SimulationSeconds, DeltaSeconds = frameSeconds, Framing = new DivuvoCameraFraming(0f, 20f, 160f, 90f),
                Snapshot = snapshot, Commands = null,
            });
            if (done())
            {
                return i;
            }
        }

        return -1;
    }

    public static void Run(DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot, int frames, float frameSeconds = FrameSeconds) =>
        RunUntil(heli, host, snapshot, () => false, frames, frameSeconds);
}
