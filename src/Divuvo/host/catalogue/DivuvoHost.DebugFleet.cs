using Divuvo.Engine.Logging;

namespace Divuvo.Host;

// The debug fleet's launch option: a tester's ship that replaces the selected catalogue ship for every new session.
public sealed partial class DivuvoHost
{
    private bool _referenceShipComparatorSelected;
    private DivuvoShipCatalogEntry? _referenceShipComparatorEntry;

    /// <summary>The debug fleet ship in force, none while the catalogue ship loads.</summary>
    public string? DebugFleetSelectedId =>
        _referenceShipComparatorSelected && _referenceShipComparatorEntry is { } entry ? entry.Id : null;

    /// <summary>Start-up's "awake_launch_options" step: nothing while the debug fleet is switched off; otherwise
    /// "divuvo_debug_fleet" names a debug ship, and an unknown one is logged and ignored.</summary>
    private void TryApplyDebugFleetLaunchOverride() => TryApplyDebugFleetLaunchOverride(DivuvoDebugFleet.Enabled, DivuvoDebugFleet.LoadEntries);

    internal void TryApplyDebugFleetLaunchOverride(bool enabled, Func<DivuvoShipCatalogEntry[]> entries)
    {
        if (!enabled)
        {
            return;
        }

        string? option = ReadLaunchOption("divuvo_debug_fleet");
        if (string.IsNullOrEmpty(option))
        {
            return;
        }

        foreach (DivuvoShipCatalogEntry entry in entries())
        {
            if (string.Equals(entry.Id, option, StringComparison.Ordinal))
            {
                _referenceShipComparatorEntry = entry;
                _referenceShipComparatorSelected = true;
                Log.Info("DIVUVO_MVP_DEBUG_FLEET_LAUNCH ship=" + option);
                return;
            }
        }

        Log.Warning("DIVUVO_MVP_DEBUG_FLEET_UNKNOWN id=" + option);
    }
}
