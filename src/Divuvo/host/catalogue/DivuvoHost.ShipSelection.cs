using System.Globalization;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    private DivuvoShipCatalogEntry[] _runtimeShips = [];
    private int _selectedShipIndex = -1;
    private string _loadedShipCatalogId = string.Empty;

    internal IReadOnlyList<DivuvoShipCatalogEntry> RuntimeShips => _runtimeShips;

    /// <summary>The id of the selected catalogue ship, "none" before the catalogue is read.</summary>
    public string SelectedShipId => SelectedShipEntryOrNull?.Id ?? "none";

    private DivuvoShipCatalogEntry? SelectedShipEntryOrNull =>
        _referenceShipComparatorSelected && _referenceShipComparatorEntry is { } comparator ? comparator :
        _selectedShipIndex >= 0 && _selectedShipIndex < _runtimeShips.Length ? _runtimeShips[_selectedShipIndex] : null;

    /// <summary>The entry the next session loads. A shipyard launch marked without its ship is a broken hand-over,
    /// not a reason to quietly load the catalogue ship instead.</summary>
    internal DivuvoShipCatalogEntry SelectedShipEntry =>
        _referenceShipComparatorSelected && _referenceShipComparatorEntry is null
            ? throw new InvalidOperationException("Reference ship comparator is selected without its fixture")
            : SelectedShipEntryOrNull ?? throw new InvalidOperationException("No runtime-validated ship is selected before native Create");

    /// <summary>Reads the player fleet (validated by the catalogue) and selects its default ship, unless a ship was
    /// already chosen. An empty or inconsistent catalogue throws into the error state.</summary>
    private void LoadShipSelectionAuthority()
    {
        string? chosen = SelectedShipEntryOrNull?.Id ?? _requestedShipId;
        _runtimeShips = DivuvoShipCatalog.GetRuntimeSelectableEntries();
        if (_runtimeShips.Length == 0)
        {
            throw new InvalidOperationException("Ship catalog has no runtime-validated single-ship choice");
        }

        _selectedShipIndex = IndexOfShip(chosen ?? DivuvoShipCatalog.DefaultRuntimeShipId);
        if (_selectedShipIndex < 0)
        {
            _selectedShipIndex = Array.FindIndex(_runtimeShips, IsDefaultRuntimeShip);
        }

        if (_selectedShipIndex < 0)
        {
            throw new InvalidOperationException("Default runtime ship is missing from the validated catalog: " + DivuvoShipCatalog.DefaultRuntimeShipId);
        }
    }

    private string? _requestedShipId;

    /// <summary>The command line's <c>divuvo_player_ship=&lt;catalogue id&gt;</c> picks the ship the game starts with.</summary>
    private bool TryApplyPlayerShipLaunchOverride() => TryApplyPlayerShipLaunchOverride(ReadLaunchOption("divuvo_player_ship"));

    /// <summary>Selects the catalogue ship named by the option; an empty option changes nothing, an unknown one is
    /// logged and ignored, so the game starts with its default ship.</summary>
    internal bool TryApplyPlayerShipLaunchOverride(string? option)
    {
        if (string.IsNullOrEmpty(option) || _runtimeShips.Length == 0)
        {
            return false;
        }

        int index = Array.FindIndex(_runtimeShips, IsRequestedShip(option));
        if (index < 0)
        {
            Log.Warning("DIVUVO_MVP_PLAYER_SHIP_UNKNOWN id=" + option);
            return false;
        }

        _selectedShipIndex = index;
        TakeFleetChoice();
        Log.Info("DIVUVO_MVP_PLAYER_SHIP_LAUNCH ship=" + option + " index=" + index.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>Chooses the ship the next session loads (before start-up, or followed by a restart).</summary>
    public void SelectShip(string shipId)
    {
        ArgumentException.ThrowIfNullOrEmpty(shipId);
        if (_runtimeShips.Length == 0)
        {
            _requestedShipId = shipId;
            return;
        }

        int index = IndexOfShip(shipId);
        if (index < 0)
        {
            throw new ArgumentException("Ship is not in the player fleet: " + shipId, nameof(shipId));
        }

        _selectedShipIndex = index;
        TakeFleetChoice();
    }

    /// <summary>The fleet's choice is the one that loads from now on: a yard, plane or debug ship chosen before it no
    /// longer outranks it. Without this a fleet ship picked after a yard launch was logged as chosen while every load,
    /// Try again included, kept bringing back the yard ship.</summary>
    private void TakeFleetChoice()
    {
        _referenceShipComparatorSelected = false;
        _referenceShipComparatorEntry = null;
    }

    /// <summary>The fleet index of the ship in scene, -1 while a ship from outside the fleet (the yard's, a plane, a
    /// debug ship) is the one that loads: then every fleet ship, the one picked before included, can be loaded.</summary>
    private int FleetShipInSceneIndex =>
        _referenceShipComparatorSelected && _referenceShipComparatorEntry is not null ? -1 : _selectedShipIndex;

    /// <summary>The yard's ship the player is using was deleted: the fleet ship picked before it loads from the next
    /// restart on. A ship outside the yard (a plane, a debug ship) keeps its place.</summary>
    private void ForgetDeletedShipyardChoice()
    {
        if (_referenceShipComparatorSelected && string.Equals(_referenceShipComparatorEntry?.Id, Divuvo.Shipyard.DivuvoShipyard.PlayerShipId, StringComparison.Ordinal))
        {
            TakeFleetChoice();
            Log.Info("DIVUVO_MVP_SHIP_CHOICE fleet ship=" + SelectedShipId + " reason=yard_ship_deleted");
        }
    }

    private int IndexOfShip(string id)
    {
        for (int i = 0; i < _runtimeShips.Length; i++)
        {
            if (string.Equals(_runtimeShips[i].Id, id, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
