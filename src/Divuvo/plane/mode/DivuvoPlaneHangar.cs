using Divuvo.Engine.Logging;

namespace Divuvo.Plane;

/// <summary>The aircraft plane mode flies, in the hangar's order, and the names their resources go by; an instance
/// keeps the player's choice: the plane queued for the next flight and the one last chosen.</summary>
internal sealed class DivuvoPlaneHangar
{
    private string? _queued;
    private string? _selected;

    /// <summary>The hangar picks the plane of each flight (there is no build without it).</summary>
    public static bool On => true;

    /// <summary>Queues a plane of the hangar for the next flight and remembers it as the player's choice; an unknown
    /// id is refused.</summary>
    public bool Choose(string? planeId)
    {
        if (!IsKnown(planeId))
        {
            return false;
        }

        _queued = planeId;
        _selected = planeId;
        Log.Info("DIVUVO_MVP_PLANE_HANGAR choose plane=" + planeId);
        return true;
    }

    /// <summary>The plane of the next flight: the queued one, else the one flying when it is still a hangar plane,
    /// else the last chosen, else the airliner. The queue is emptied.</summary>
    public string NextFlight(string? flying)
    {
        string next = _queued ?? (IsKnown(flying) ? flying! : _selected ?? Order[0]);
        _queued = null;
        return next;
    }

    public bool HasChoice => _queued is not null;

    /// <summary>Back at sea: a choice not flown yet is dropped (the remembered one stays).</summary>
    public void LeftForSea() => _queued = null;

    public string Describe() =>
        "hangar=" + string.Join(",", Order) + " selected=" + (_selected ?? "none") + " queued=" + (_queued ?? "none");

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
