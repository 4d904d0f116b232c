/*
 * Runs a live host through HostHarness and looks at the lamps from two sides: the mode, band and
 * command count kept by host.ShipLights, and the switch states held by the native session. Both
 * tests wait until the lamps of ship 0 are available before they read or change a mode. One test
 * moves the sky by hand and waits for the switches to follow; the other presses the lights key and
 * follows the mode alone. LampSwitchesOn gives the native side of the first, and FirstBoundLamp
 * picks the control that the second reports as switched by hand.
 */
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
    /// <summary>
    /// Night comes before day in the same session, so the final count of zero is reached by lamps
    /// that were seen lit.
    /// </summary>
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

        // The band and the command count belong to the controller, the lit switches to the native
        // session; the wait ends only when all three agree.
        host.SetManualSkyTimeOfDay(0.02f);
        harness.RunUntil(() => host.ShipLights.Band == DivuvoShipLightsController.AmbientBand.Night && host.ShipLights.SubmittedCommandCount > 0 && LampSwitchesOn(native) > 0,
            "the lamps on at night");
        Assert.Equal(DivuvoShipLightsController.AmbientBand.Night, host.ShipLights.Band);
        Assert.True(host.ShipLights.SubmittedCommandCount > 0);
        Assert.True(LampSwitchesOn(native) > 0, "no lamp switch is on at night");

        // Taken as a baseline, so that the commands sent for the night cannot satisfy the wait for
        // day.
        long submitted = host.ShipLights.SubmittedCommandCount;
        host.SetManualSkyTimeOfDay(0.5f);
        harness.RunUntil(() => host.ShipLights.Band == DivuvoShipLightsController.AmbientBand.Day && host.ShipLights.SubmittedCommandCount > submitted
            && LampSwitchesOn(native) == 0, "the lamps off by day");
        Assert.Equal(DivuvoShipLightsController.AmbientBand.Day, host.ShipLights.Band);
        Assert.True(host.ShipLights.SubmittedCommandCount > submitted);
        Assert.Equal(0, LampSwitchesOn(native));
        Assert.Equal(AppState.Running, host.State);
    }

    [Fact]
    public void TheLightsKeyCyclesItsModesAndFirstTakesLampsSwitchedByHandBackToAutomatic()
    {
        using var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntilReadyForInput(runtime: false);
        harness.RunUntil(() => harness.Host.ShipLights.IsAvailable(0), "the ship's lamps known");
        DivuvoHost host = harness.Host;
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;

        Assert.True(host.CycleSelectedShipLightsMode());
        Assert.Equal(DivuvoShipLightsMode.On, host.ShipLights.GetMode(0));

        // The mode is On here, and a plain press would lead to Off. With an override noted, the
        // same press clears it and returns to Automatic instead.
        ulong lamp = FirstBoundLamp(host, native);
        host.ShipLights.NotifyManualElectricalControl(0, lamp);
        Assert.True(host.ShipLights.HasManualOverride(0));
        Assert.True(host.CycleSelectedShipLightsMode());
        Assert.Equal(DivuvoShipLightsMode.Automatic, host.ShipLights.GetMode(0));
        Assert.False(host.ShipLights.HasManualOverride(0));

        // Without an override two presses go from Automatic through On to Off.
        Assert.True(host.CycleSelectedShipLightsMode());
        Assert.True(host.CycleSelectedShipLightsMode());
        Assert.Equal(DivuvoShipLightsMode.Off, host.ShipLights.GetMode(0));

        // While the player has paused the world the key takes no command.
        host.ToggleUserPause();
        Assert.False(host.CycleSelectedShipLightsMode());
        Assert.Equal(DivuvoShipLightsMode.Off, host.ShipLights.GetMode(0));
        Assert.Equal(AppState.Running, host.State);
    }

    /// <summary>
    /// Takes the first lamp of ship 0 that has a binding, and throws when there is none, so the
    /// test stops with a reason instead of using a meaningless id.
    /// </summary>
    private static ulong FirstBoundLamp(DivuvoHost host, NativeSession native)
    {
        foreach (ShipLightControlDescriptor lamp in native.ShipLightControlDescriptors)
        {
            if (lamp.ShipId == 0 && host.ShipLights.FindBinding(0, lamp.ControlId) >= 0)
            {
                return lamp.ControlId;
            }
        }

        throw new InvalidOperationException("the galleon has no lamp bound to the lights controller");
    }

    /// <summary>
    /// Both spans are fetched on every call, so each poll reads the session anew.
    /// </summary>
    internal static int LampSwitchesOn(NativeSession native)
    {
        int on = 0;
        ReadOnlySpan<ShipLightControlDescriptor> lamps = native.ShipLightControlDescriptors;
        ReadOnlySpan<ElectricalControlState> states = native.ElectricalControlStates;
        foreach (ShipLightControlDescriptor lamp in lamps)
        {
            // The index points into the electrical states, not the lamp list. A negative one means
            // no such control, so it is tested before the state is read.
            int index = native.FindElectricalControlIndex(lamp.ShipId, lamp.ControlId);
            if (lamp.IsSourceGraphProvenPureLamp && index >= 0 && states[index].BooleanState != 0)
            {
                on++;
            }
        }

        return on;
    }
}
