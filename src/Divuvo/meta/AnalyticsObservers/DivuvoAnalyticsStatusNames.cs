using Divuvo.Features;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>The host's status as the analytics rows name it.</summary>
internal static class DivuvoAnalyticsStatusNames
{
    /// <summary>The current world's id, "sea" for the open sea.</summary>
    public static string AnalyticsWorldId(this IDivuvoHostStatus status) => string.IsNullOrEmpty(status.WorldId) ? "sea" : status.WorldId;

    /// <summary>The loaded ship is under water or sunk as the atmosphere tells it.</summary>
    public static bool ShipUnderWater(this IDivuvoHostStatus status) => status.AtmosphereShipSubmerged || status.AtmosphereShipSunk;
}
