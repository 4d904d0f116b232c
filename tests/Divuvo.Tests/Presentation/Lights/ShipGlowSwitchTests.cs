using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation;

namespace Divuvo.Tests.Presentation;

/// <summary>The ship glow's switch for the run: its launch option, read once, and a fault that keeps it off.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipGlowSwitchTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("1", false)]
    [InlineData("0", true)]
    [InlineData("OFF", true)]
    [InlineData("Off", true)]
    [InlineData("no", false)]
    public void ZeroOrOffInAnyCaseSwitchesTheGlowOffAndTheChoiceIsLoggedOnce(string? value, bool off)
    {
        var glow = new DivuvoShipGlowSwitch();
        using LogCapture log = Log.Capture();
        using (value is null ? DivuvoLaunchOptions.LaunchWith() : DivuvoLaunchOptions.LaunchWith(DivuvoShipGlowSwitch.Extra + "=" + value))
        {
            Assert.Equal(off, glow.LaunchOff);
        }
        // Read once: a later launch line changes nothing.
        using (DivuvoLaunchOptions.LaunchWith(DivuvoShipGlowSwitch.Extra + "=" + (off ? "1" : "0")))
        {
            Assert.Equal((off, !off), (glow.LaunchOff, glow.On));
        }
        Assert.Equal(["DIVUVO_SHIP_GLOW options launch_off=" + (off ? "True" : "False")],
            log.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_SHIP_GLOW options", StringComparison.Ordinal)));
        glow.Faulted = true;
        Assert.False(glow.On);
    }
}
