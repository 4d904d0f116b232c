/*
 * Passes ship registry, telemetry and ship orders through to the native session, keeping no copy
 * of its own.
 */
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoPelwickHostSession : IDivuvoHostShipSession
{
    public bool HasActiveSecondaryShip => _native.HasActiveSecondaryShip;

    public ShipInstanceInfo[] ShipInstanceInfos => _native.ShipInstanceInfos;

    public uint ShipInstanceInfoCount => _native.ShipInstanceInfoCount;

    public Telemetry Telemetry => _native.Telemetry;

    /// <summary>
    /// The library call's extra output is discarded, so the caller learns only the result code.
    /// </summary>
    public Result SubmitShipCommand(ShipCommandType commandType, uint shipId, float spawnCenterX, float spawnCenterY) =>
        _native.SubmitShipCommand(commandType, shipId, spawnCenterX, spawnCenterY, out _);
}
