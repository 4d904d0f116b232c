using System.Runtime;
using Divuvo.Memory;

namespace Divuvo.Tests.Memory;

/// <summary>The collector pause around a start-up window: it pauses once and gives back the mode it found, and a
/// pause while the collector is already paused changes nothing on either end.</summary>
public sealed class CollectorPauseTests
{
    [Fact]
    public void APausePausesOnceAndGivesBackTheModeItFound()
    {
        GCLatencyMode start = GCSettings.LatencyMode;
        try
        {
            GCSettings.LatencyMode = GCLatencyMode.Interactive;
            Assert.True(DivuvoCollectorPause.Begin(out GCLatencyMode before));
            Assert.Equal(GCLatencyMode.Interactive, before);
            Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);

            // Paused already: the inner pause answers false, and its end leaves the outer pause standing.
            Assert.False(DivuvoCollectorPause.Begin(out GCLatencyMode inner));
            DivuvoCollectorPause.End(false, inner);
            Assert.Equal(GCLatencyMode.SustainedLowLatency, GCSettings.LatencyMode);

            DivuvoCollectorPause.End(true, before);
            Assert.Equal(GCLatencyMode.Interactive, GCSettings.LatencyMode);
        }
        finally
        {
            GCSettings.LatencyMode = start;
        }
    }
}
