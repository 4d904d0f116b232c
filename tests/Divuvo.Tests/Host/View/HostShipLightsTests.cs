using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The running game's lamps follow the sky: the host feeds the lights controller every snapshot and sends
/// what it decides to the ship's lamp switches.</summary>
[Collection("ShipDataStatics")]
public sealed class HostShipLightsTests
{
    [Theory]
    [InlineData("harbour-tug-66adf13b9d")]
    [InlineData("galleon-675ff062ff")]
    public void LampsSwitchOnAtDuskAndOffInTheMorning(string ship)
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip(ship);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.ShipLights.IsAvailable(0), "the ship's lamps known");
        DivuvoHost host = harness.Host;
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        Assert.True(host.ShipLights.IsAvailable(0), $"{ship} has no lamp the automation may switch");
        Assert.Equal(DivuvoShipLightsMode.Automatic, host.ShipLights.GetMode(0));

        host.SetManualSkyTimeOfDay(0.02f);
        harness.RunUntil(() => host.ShipLights.Band == DivuvoShipLightsController.AmbientBand.Night && host.ShipLights.SubmittedCommandCount > 0 && LampSwitchesOn(native) > 0,
            "the lamps on at night");
        Assert.Equal(DivuvoShipLightsController.AmbientBand.Night, host.ShipLights.Band);
        Assert.True(host.ShipLights.SubmittedCommandCount > 0);
        Assert.True(LampSwitchesOn(native) > 0, "no lamp switch is on at night");

        long submitted = host.ShipLights.SubmittedCommandCount;
        host.SetManualSkyTimeOfDay(0.5f);
        harness.RunUntil(() => host.ShipLights.Band == DivuvoShipLightsController.AmbientBand.Day && host.ShipLights.SubmittedCommandCount > submitted
            && LampSwitchesOn(native) == 0, "the lamps off by day");
        Assert.Equal(DivuvoShipLightsController.AmbientBand.Day, host.ShipLights.Band);
        Assert.True(host.ShipLights.SubmittedCommandCount > submitted);
        Assert.Equal(0, LampSwitchesOn(native));
        Assert.Equal(AppState.Running, host.State);
    }

    internal static int LampSwitchesOn(NativeSession native)
    {
        int on = 0;
        ReadOnlySpan<ShipLightControlDescriptor> lamps = native.ShipLightControlDescriptors;
        ReadOnlySpan<ElectricalControlState> states = native.ElectricalControlStates;
        foreach (ShipLightControlDescriptor lamp in lamps)
        {
            int index = native.FindElectricalControlIndex(lamp.ShipId, lamp.ControlId);
            if (lamp.IsSourceGraphProvenPureLamp && index >= 0 && states[index].BooleanState != 0)
            {
                on++;
            }
        }

        return on;
    }
}
