/*
 * Runs a helicopter against a bare HUD object and reads the outcome from the captured log. The
 * stop condition handed to RunUntil doubles as the log reader, noting the frame of each failed
 * call button build and counting control failures; the asserts then check the spacing and the
 * count.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Helicopter;
using Divuvo.Hud;

using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter;

/// <summary>A HUD that cannot take the helicopter's buttons: the flight's controls are given up at the first failure,
/// the call button is tried again every 60 frames, so a HUD that gains its row later still gets it.</summary>
public sealed class HelicopterCallButtonBuildTests
{
    [Fact]
    public void ACallButtonThatCannotBeBuiltIsTriedAgainEverySixtyFramesAndTheControlsOnlyOnce()
    {
        var hudObject = new GameObject("HUD");
        try
        {
            var host = new FakeHelicopterHost { Hud = hudObject.AddComponent<DivuvoHudView>() };
            var heli = new DivuvoHelicopter(host, host, host, host);
            var snapshot = new FakeHelicopterSnapshot(4);
            using LogCapture log = Log.Capture();
            var tries = new List<int>();
            int controlsFailures = 0;
            // Kept outside the lambda so that each call resumes after the lines already read;
            // starting from zero again would count one warning many times.
            int seen = 0;
            RunUntil(heli, host, snapshot, () =>
            {
                for (; seen < log.Lines.Count; seen++)
                {
                    LogLine line = log.Lines[seen];
                    if (line.Level == LogLevel.Warning && line.Text.StartsWith("DIVUVO_HELI_RENT button_unavailable reason=InvalidOperationException: ",
                        StringComparison.Ordinal))
                    {
                        tries.Add(host.FrameCount);
                    }
                    else if (line.Level == LogLevel.Error && line.Text.StartsWith("DIVUVO_HELI controls failed: ", StringComparison.Ordinal))
                    {
                        controlsFailures++;
                    }
                }

                // Three tries give the two gaps compared below; at 60 frames apart they span 120,
                // well inside the limit of 400.
                return tries.Count >= 3;
            }, 400);

            // Also guards the indexing of tries[2] below when the frames run out first.
            Assert.True(tries.Count >= 3, "tries at frames " + string.Join(", ", tries));
            Assert.Equal([60, 60], [tries[1] - tries[0], tries[2] - tries[1]]);
            Assert.Equal(1, controlsFailures);
            Assert.Null(heli.Dock.CallButton);
            Assert.Null(heli.Dock.Controls);
        }
        finally
        {
            EngineObject.Destroy(hudObject);
        }
    }
}
