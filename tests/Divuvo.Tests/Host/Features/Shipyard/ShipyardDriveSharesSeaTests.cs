using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Shipyard;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.Shipyard;

/// <summary>A ship launched from the yard goes to sea with its own shares of the engines' thrust and of its hull's
/// wave: whole shares leave the session's engine drive and displacement wave as they stand; a half share of thrust
/// halves the engine drive at the ship's first presentation, and the ship still makes way, less than with the whole.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardDriveSharesSeaTests
{
    [Fact]
    public void AYardShipsSharesScaleItsEngineDriveAndHullWaveAndItStillMakesWay()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.RequestOwnedRuntime(false);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        using LogCapture log = Log.Capture();

        (double drive, double wave, float wholeWay) = Launch(harness, 1f, 1f);
        Assert.False(log.Contains(LogLevel.Info, "DIVUVO_SHIPYARD_THRUST") || log.Contains(LogLevel.Info, "DIVUVO_SHIPYARD_WAKE"));

        (double halfDrive, double lowWave, float halfWay) = Launch(harness, 0.5f, 0.4f);
        Assert.Equal(0.5 * drive, halfDrive, 6);
        Assert.Equal(0.4 * wave, lowWave, 6);
        Assert.True(log.Contains(LogLevel.Info, FormattableString.Invariant($"DIVUVO_SHIPYARD_THRUST scale=0.500 setting={0.5 * drive:0.000} result=Ok")));
        Assert.True(log.Contains(LogLevel.Info, FormattableString.Invariant($"DIVUVO_SHIPYARD_WAKE share=0.400 setting={0.4 * wave:0.000} result=Ok")));
        Assert.True(halfWay > 1f && halfWay < 0.9f * wholeWay, $"six seconds full ahead made {wholeWay:0.00} m with the whole thrust, {halfWay:0.00} m with half");
    }

    /// <summary>Launches the yard's tug with these shares and, once it is at sea, puts its telegraph full ahead for six
    /// seconds of the world: the engine drive and hull wave it went to sea with, and the way it made.</summary>
    private static (double Drive, double Wave, float Way) Launch(HostHarness harness, float thrust, float wake)
    {
        DivuvoHost host = harness.Host;
        ulong before = host.Session!.SessionId;
        ShipyardBuilt built = host.LaunchShipyardShip(ShipyardLaunchSeaTests.Make("tug"), pictureLater: false);
        DivuvoRuntimeShipRegistry.Shared.Register(built.Entry, built.Definition, built.Build, null, thrust, wake);
        Assert.True(DivuvoRuntimeShipRegistry.Shared.SetExterior(built.Entry.Id!, built.Build, built.Exterior!));
        harness.RunUntil(() => host.Session is { } s && s.SessionId != before && host.State == AppState.Running, "the yard ship at sea");
        Assert.Equal(DivuvoShipyard.PlayerShipId, host.SelectedShipId);

        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        double drive = native.GetSettingDescriptor(SettingId.EngineDrive).RequestedValue;
        double wave = native.GetSettingDescriptor(SettingId.HullWaveHeight).RequestedValue;
        native.ReadCoherentSnapshot();
        float start = native.Telemetry.ShipCenterX;
        Assert.Equal(Result.Ok, native.SubmitElectricalControl(Telegraph(native), 1f));
        native.StepTicks(6 * 64);
        native.ReadCoherentSnapshot();
        return (drive, wave, native.Telemetry.ShipCenterX - start);
    }

    private static int Telegraph(NativeSession session)
    {
        ReadOnlySpan<ElectricalControlDescriptor> descriptors = session.ElectricalControlDescriptors;
        for (int i = 0; i < descriptors.Length; i++)
        {
            if ((descriptors[i].Flags & ElectricalControlFlags.Telegraph) != 0)
            {
                return i;
            }
        }

        throw new InvalidOperationException("the yard ship has no telegraph");
    }
}
