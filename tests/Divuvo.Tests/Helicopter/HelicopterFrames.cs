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

    /// <summary>A delivery helicopter rented over the ship of <paramref name="snapshot"/> and run until it flies.</summary>
    public static (FakeHelicopterHost Host, DivuvoHelicopter Heli) FlyingOver(FakeHelicopterSnapshot snapshot)
    {
        var host = new FakeHelicopterHost();
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.Rent.StartOf("dostavka", 3600);
        Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);
        return (host, heli);
    }

    /// <summary>An 80 m hull afloat at the sea's surface.</summary>
    public static FakeHelicopterSnapshot FloatingHull()
    {
        var snapshot = new FakeHelicopterSnapshot(400);
        snapshot.Fill(-40f, 40f, -5f, 15f);
        return snapshot;
    }
}
