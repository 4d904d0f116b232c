using Divuvo.Audio;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Hud.Main;
using Divuvo.Hud;
using Divuvo.Hud.Ships;

namespace Divuvo.Host;

// The ships page's host side: the entries built from the runtime ship catalogue with their favourite and recent
// marks, the two stored ship preferences, and the commit that loads another ship.
public sealed partial class DivuvoHost
{
    // The player's favourite and recent ships as the HUD's loading of the ship preferences fills them.
    /// <summary>The most recent ship ids the HUD remembers.</summary>
    public const int HudRecentShipCapacity = 8;

    internal readonly HashSet<string> _hudFavouriteShipIds = new(StringComparer.Ordinal);
    internal readonly List<string> _hudRecentShipIds = new(HudRecentShipCapacity);
    internal DivuvoShipCatalogEntry[] _hudShipEntries = [];
    internal int _shipsLabelSearchFrame = -1000;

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

    public const string ShipFavoritesPreference = "DivuvoMvp.Ui.ShipFavorites.v1";
    public const string ShipRecentsPreference = "DivuvoMvp.Ui.ShipRecents.v1";

    private bool _templateShipPreferencesLoaded;
    private DivuvoHudShipEntry[] _hudShipCatalog = [];
    private bool _hudShipEntriesStale = true;

    private void BindHudShipsPage(DivuvoHudView hud)
    {
        hud.ShipsView!.UseFleet(Math.Max(1, _runtimeShips.Length), _features.ShipPictures);
        hud.ShipsView.Bind(ReferenceLoadShipEntry, null, HandleTemplateShipFavorite);
    }

    private void RefreshHudShipsPage(DivuvoHudView hud)
    {
        if (hud.ModalPage != DivuvoHudModalPage.Ships)
        {
            return;
        }

        hud.ShipsView!.SetPageCapacity(Math.Min(hud.LayoutController!.ShipPageCapacity, DivuvoHudShipsView.MaximumPageCapacity));
        hud.ShipsView.SetInteractionEnabled(TemplateShipChoice);
        hud.ShipsView.Refresh(BuildTemplateShipEntries(), FleetShipInSceneIndex);
    }

    private void OpenHudShipsPage(DivuvoHudView hud)
    {
        hud.Shell?.DismissHint();
        hud.ShowModal(DivuvoHudModalPage.Ships);
        _kelbrinHudNavigation = DivuvoHudMainNavigation.Ships;
        DivuvoHudShipsView ships = hud.ShipsView!;
        ships.SetPageCapacity(Math.Min(hud.LayoutController!.ShipPageCapacity, DivuvoHudShipsView.MaximumPageCapacity));
        ships.SetSearch(string.Empty);
        ships.SetFilter(DivuvoHudShipFilter.All);
        ships.SetInteractionEnabled(TemplateShipChoice);
        ships.Refresh(BuildTemplateShipEntries(), FleetShipInSceneIndex);
        ships.SetCandidate(_selectedShipIndex);
        ships.RefreshVisiblePage();
        LogAndroidRuntimeEvent("HUD_OPEN", "surface=ships");
    }

    /// <summary>The runtime ships in catalogue order, each with its favourite flag and recent rank; the same array
    /// while nothing changed, so the page does no work.</summary>
    private DivuvoHudShipEntry[] BuildTemplateShipEntries()
    {
        EnsureTemplateShipPreferencesLoaded();
        if (!_hudShipEntriesStale && _hudShipCatalog.Length == _runtimeShips.Length && !RentLocksChanged())
        {
            return _hudShipCatalog;
        }

        var entries = new DivuvoHudShipEntry[_runtimeShips.Length];
        for (int i = 0; i < _runtimeShips.Length; i++)
        {
            DivuvoShipCatalogEntry ship = _runtimeShips[i];
            string id = ship.Id!;
            entries[i] = new DivuvoHudShipEntry(i, id, string.IsNullOrWhiteSpace(ship.DisplayName) ? id : ship.DisplayName!,
                Math.Max(0, ship.InteractiveElectricalControlCount), ship, Interactable: true, _hudFavouriteShipIds.Contains(id), _hudRecentShipIds.IndexOf(id))
            {
                RentLocked = RentLocked(ship),
            };
        }

        _hudShipCatalog = entries;
        _hudShipEntriesStale = false;
        return entries;
    }

    /// <summary>The ship is for rent under the rent path's rules now and has no rental running.</summary>
    private bool RentLocked(DivuvoShipCatalogEntry ship) => ShipRentals.IsForRent(ship) && ShipRentals.SecondsLeft(ship.Id) <= 0;

    /// <summary>A rental began or ran out, or a rule changed which ships are rented, since the page's entries were
    /// built: the page's rent tags and keys must follow.</summary>
    private bool RentLocksChanged()
    {
        Meta.RemoteConfig.DivuvoRentPathConfig path = Meta.RemoteConfig.DivuvoRemoteConfig.RentPath;
        Docks.DivuvoRentPathSwitches switches = _features.Ads.RentPathSwitches;
        ShipRentals.ApplyRules(switches.TitanicRentNow(path), switches.NewShipsRentNow(path), path.ShipRentHours);
        for (int i = 0; i < _hudShipCatalog.Length; i++)
        {
            if (_hudShipCatalog[i].RentLocked != RentLocked(_hudShipCatalog[i].CatalogEntry))
            {
                return true;
            }
        }

        return false;
    }

    private void EnsureTemplateShipPreferencesLoaded()
    {
        if (_templateShipPreferencesLoaded)
        {
            return;
        }

        _templateShipPreferencesLoaded = true;
        _hudFavouriteShipIds.Clear();
        _hudRecentShipIds.Clear();
        if (_hudPreferences is null)
        {
            return;
        }

        ParseTemplateShipPreference(_hudPreferences.GetString(ShipFavoritesPreference, string.Empty), HudFavouriteShipSink);
        ParseTemplateShipPreference(_hudPreferences.GetString(ShipRecentsPreference, string.Empty), HudRecentShipSink);
    }

    /// <summary>Passes every id of the stored text that names a runtime ship; ids of ships no longer in the fleet are
    /// dropped, so the stored list shrinks to the existing ships on the next save.</summary>
    private void ParseTemplateShipPreference(string? stored, Action<string> consumer)
    {
        if (string.IsNullOrWhiteSpace(stored))
        {
            return;
        }

        foreach (string piece in stored.Split(','))
        {
            string id = piece.Trim();
            if (IndexOfShip(id) >= 0)
            {
                consumer(id);
            }
        }
    }

    private void SaveTemplateShipPreferences(bool flush)
    {
        if (_hudPreferences is null)
        {
            return;
        }

        var favourites = new List<string>();
        foreach (DivuvoShipCatalogEntry ship in _runtimeShips)
        {
            if (_hudFavouriteShipIds.Contains(ship.Id!))
            {
                favourites.Add(ship.Id!);
            }
        }

        _hudPreferences.SetString(ShipFavoritesPreference, string.Join(',', favourites));
        _hudPreferences.SetString(ShipRecentsPreference, string.Join(',', _hudRecentShipIds));
        if (flush)
        {
            _hudPreferences.Save();
        }
    }

    private void HandleTemplateShipFavorite(int entryIndex, bool favorite)
    {
        if ((uint)entryIndex >= (uint)_runtimeShips.Length)
        {
            return;
        }

        string id = _runtimeShips[entryIndex].Id!;
        bool changed = favorite ? _hudFavouriteShipIds.Add(id) : _hudFavouriteShipIds.Remove(id);
        if (changed)
        {
            _hudShipEntriesStale = true;
            SaveTemplateShipPreferences(flush: true);
        }
    }

    /// <summary>The ships page committed a candidate: remember it, save, and load it in a new session.</summary>
    private void ReferenceLoadShipEntry(int entryIndex)
    {
        // The same rule as the dock's: a rent ship sails only once rented.
        if ((uint)entryIndex < (uint)_runtimeShips.Length && OfferRentInsteadOfLoad(_runtimeShips[entryIndex].Id))
        {
            return;
        }

        if (_referenceRecoveryCatalog)
        {
            ReferenceCommitRecoveryShip(entryIndex);
            return;
        }

        if ((uint)entryIndex >= (uint)_runtimeShips.Length || entryIndex == FleetShipInSceneIndex)
        {
            return;
        }

        string id = _runtimeShips[entryIndex].Id!;
        _hudRecentShipIds.Remove(id);
        _hudRecentShipIds.Insert(0, id);
        if (_hudRecentShipIds.Count > HudRecentShipCapacity)
        {
            _hudRecentShipIds.RemoveRange(HudRecentShipCapacity, _hudRecentShipIds.Count - HudRecentShipCapacity);
        }

        _hudShipEntriesStale = true;
        SaveTemplateShipPreferences(flush: true);
        TemplateHud?.CloseAll();
        RestoreHudNavigation();
        SelectShip(id);
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Confirm);
        LogAndroidRuntimeEvent("SHIP_SELECT", "catalog_index=" + entryIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info("DIVUVO_HUD_SHIP_SELECTED ship=" + id);
        RequestRestart("ship_select");
    }
}
