using Divuvo.Tools;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Starting values of the HUD built from the HUD asset. Construction only stores them; the HUD's own
    // code fills them once it is installed.

    /// <summary>The most recent ship ids the HUD remembers.</summary>
    public const int HudRecentShipCapacity = 8;

    internal DivuvoHudMainNavigation _kelbrinHudNavigation = DivuvoHudMainNavigation.ContextTool;
    internal readonly HashSet<string> _hudFavouriteShipIds = new(StringComparer.Ordinal);
    internal readonly List<string> _hudRecentShipIds = new(HudRecentShipCapacity);
    internal string _hudActiveTriggerBombsLabel = "ACTIVE 0";
    internal uint _hudActiveTriggerBombsLabelCount = uint.MaxValue;
    internal DivuvoToolDefinition[] _hudToolEntries = [];
    internal DivuvoShipCatalogEntry[] _hudShipEntries = [];
    internal int[] _hudShipSystemStates = [];
    internal ulong[] _hudShipSystemRevisions = [];
    internal ulong _hudToolUsageStamp = ulong.MaxValue;
    internal uint _hudShipSystemsShipId = uint.MaxValue;
    internal int _hudShipSystemsDescriptorCount = -1;
    internal string _hudArchitectureFallbackReason = string.Empty;
    internal string _hudWarmWhy = string.Empty;
    internal int _hudWarmFrame = -1;
    internal float _hudWarmLastMs = -1f;
    internal float _hudWarmLaunchMs = -1f;
    internal float _hudWarmFlightMs = -1f;
    internal int _shipsLabelSearchFrame = -1000;

    internal DivuvoHudMainNavigation HudNavigation => _kelbrinHudNavigation;

    /// <summary>Where the HUD's loading of the ship preferences puts each favourite ship id.</summary>
    internal void HudFavouriteShipSink(string stableId) => _hudFavouriteShipIds.Add(stableId);

    /// <summary>Where the HUD's loading of the ship preferences puts each recent ship id, oldest first: a repeat and
    /// anything past the first eight are ignored.</summary>
    internal void HudRecentShipSink(string stableId)
    {
        if (_hudRecentShipIds.Count >= HudRecentShipCapacity || _hudRecentShipIds.Contains(stableId))
        {
            return;
        }

        _hudRecentShipIds.Add(stableId);
    }
}
