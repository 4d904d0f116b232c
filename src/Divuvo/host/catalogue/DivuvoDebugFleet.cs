using Divuvo.Catalogue;

namespace Divuvo.Host;

/// <summary>The testers' extra ships beside the player's fleet. Switched off in the shipped game: no ships, so the
/// menu's trigger is never installed and its launch option never read.</summary>
public static class DivuvoDebugFleet
{
    public static bool Enabled => false;

    public static DivuvoShipCatalogEntry[] LoadEntries() => [];
}
