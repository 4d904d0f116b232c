using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Helicopter;
using Raylib_cs;

namespace Divuvo.Tests.Helicopter;

/// <summary>A helicopter flown back and forth over a big ship makes no garbage: once it flies, a frame with the full
/// twelve substeps, sensing, camera and drawing allocates nothing (a closure over a frame's local cost 32 bytes a
/// frame).</summary>
public sealed class HelicopterSteadyFrameTests
{
    [Fact]
    public void ASteadyFrameOverATwentyThousandPointShipAllocatesNothing()
    {
        var host = new FakeHelicopterHost { SceneInterestScale = 2f };
        var snapshot = new FakeHelicopterSnapshot(20_000);
        snapshot.Fill(-60f, 60f, -8f, 14f);
        var heli = new DivuvoHelicopter(host);
        heli.Rent.StartOf("dostavka", 3600);
        double clock = 0;
        void Frame()
        {
            clock += 0.1;
            host.SimulationSeconds = clock;
            host.FrameCount++;
            host.Held.Clear();
            host.Held.Add((int)(clock / 3.0) % 2 == 0 ? KeyboardKey.Right : KeyboardKey.Left);
            heli.Frame(new DivuvoFeatureFrame
            {
                Clock = clock, DeltaSeconds = 0.1f, Framing = new DivuvoCameraFraming(0f, 30f, 360f, 200f), Snapshot = snapshot, Commands = null,
            });
        }

        for (int i = 0; i < 450; i++)
        {
            Frame();
        }

        Assert.Equal(DivuvoHelicopterState.Flying, heli.State);

        // Now and then the runtime puts a lone burst of bytes to a thread's account while it runs plain code (seen
        // with window tests running beside this one), so the frames run in three windows and the least count is the
        // answer: an allocation the frame itself makes shows in every window.
        long least = long.MaxValue;
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                Frame();
            }

            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0L, least);
        Assert.True(heli.SensedPoints > 0, "the ship was sensed");
    }
}
