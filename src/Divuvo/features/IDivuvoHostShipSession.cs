using static Divuvo.Native.NativeApi;

namespace Divuvo.Features;

/// <summary>A host session that can hold a second ship beside the first: its registry and the ship commands.</summary>
public interface IDivuvoHostShipSession
{
    /// <summary>The registry's entry 1 is ship 1 and active.</summary>
    bool HasActiveSecondaryShip { get; }

    /// <summary>Registry entries of the last coherent snapshot (entry 0 the primary, entry 1 the secondary).</summary>
    ShipInstanceInfo[] ShipInstanceInfos { get; }

    uint ShipInstanceInfoCount { get; }

    /// <summary>The primary ship's telemetry of the last coherent snapshot.</summary>
    Telemetry Telemetry { get; }

    /// <summary>Submits one ship command straight to the session and returns the library's answer.</summary>
    Result SubmitShipCommand(ShipCommandType commandType, uint shipId, float spawnCenterX, float spawnCenterY);
}
