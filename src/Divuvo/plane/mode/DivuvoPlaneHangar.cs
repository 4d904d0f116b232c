namespace Divuvo.Plane;

/// <summary>The aircraft plane mode flies, in the hangar's order, and the names their resources go by.</summary>
internal static class DivuvoPlaneHangar
{
    public const string ShipIdPrefix = "plane-";

    public static readonly string[] Order = ["airliner", "p51", "f4u", "p40", "f5", "a4", "f14"];

    public static bool IsKnown(string? planeId) => planeId is not null && Array.IndexOf(Order, planeId) >= 0;

    /// <summary>The ship id names a plane of the hangar.</summary>
    public static bool IsPlaneShip(string? shipId) =>
        shipId is not null && shipId.StartsWith(ShipIdPrefix, StringComparison.Ordinal) && IsKnown(shipId[ShipIdPrefix.Length..]);

    public static string ShipId(string planeId) => ShipIdPrefix + planeId;

    public static string Fixture(string planeId) => "Plane/" + planeId + "_fixture";

    public static string Definition(string planeId) => "Plane/" + planeId;

    public static string Exterior(string planeId) => "Plane/" + planeId + "_exterior";

    public static string DisplayName(string planeId) => planeId == "airliner" ? "Airliner" : planeId;
}
