using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Host;

/// <summary>Letting go of the wave driver lets its wave go with a sound; no other tool's release makes it.</summary>
public sealed class WaveReleaseSoundTests
{
    [Theory]
    [InlineData(DivuvoToolSelection.WaveDriver, 1)]
    [InlineData(DivuvoToolSelection.WaterJet, 0)]
    [InlineData(DivuvoToolSelection.Smash, 0)]
    public void OnlyTheWaveDriversReleaseIsHeard(DivuvoToolSelection tool, int releases)
    {
        var rig = new ToolInputRig(tool);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(120, 50));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(130, 50));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Release(130, 50));

        Assert.Empty(rig.Errors);
        Assert.Equal(releases, rig.WaveReleases);
    }
}
