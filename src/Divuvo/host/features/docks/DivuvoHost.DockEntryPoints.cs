using Divuvo.Audio;
using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Features;

namespace Divuvo.Host;

// The docks' and rentals' entry points: what the rest of the host, the HUD and the tests call, each one line into its
// feature object, and what those features read of the host (the loads of a chosen ship or world, the fleet's entries,
// the restart held back); the rest they read from the docks' roads.
public sealed partial class DivuvoHost : IDivuvoWorldRentScene, IDivuvoShipRentScene, IDivuvoRentOfferScene, IDivuvoDudazudScene, Hud.IDivuvoHudSource
{
    /// <summary>The clock of rentals in whole Unix seconds (UTC); tests set a fake one.</summary>
    public Func<long>? RentClockOverride
    {
        get => _features.WorldRent.ClockOverride;
        set => _features.WorldRent.ClockOverride = value;
    }

    internal long RentNowSeconds => _features.WorldRent.NowSeconds;

    /// <summary>The world rentals over this host's stored preferences.</summary>
    public DivuvoWorldRent WorldRent => _features.WorldRent.WorldRent;

    /// <summary>A world entry waits for its rewarded video, or its video plays.</summary>
    public bool WorldRentPendingAd => _features.WorldRent.PendingAd;

    /// <summary>The world rental's wait for its video (its last word).</summary>
    public DivuvoRentVideoWait WorldRentWait => _features.WorldRent.Wait;

    /// <summary>The rent window of ships, worlds and helicopters.</summary>
    public DivuvoRentWindow RentWindow => _features.RentWindow;

    private void WorldRentOffer(DivuvoWorldSelectEntry entry) => _features.WorldRent.Offer(entry);

    /// <summary>Once a frame: the ship pictures read off the main thread (the closed docks warm in the window
    /// warm-up's turns).</summary>
    private void UpdateRentWaits() => _features.ShipPictures.Pump(DivuvoShipPictures.HandOversPerFrame);

    /// <summary>The ship rentals over this host's stored preferences.</summary>
    public DivuvoShipRentals ShipRentals => _features.ShipRent.Rentals;

    /// <summary>A ship entry waits for its rewarded video, or its video plays.</summary>
    public bool ShipRentPendingAd => _features.ShipRent.PendingAd;

    public DivuvoRentVideoWait ShipRentWait => _features.ShipRent.Wait;

    /// <summary>The ship dock, the rent window or the tool rent offer is open: the world does not hear the pointer.</summary>
    private bool DocksHoldPointer => _features.ShipDock.IsOpen || _features.RentWindow.IsOpen || _features.ToolRent.OfferOpen;

    /// <summary>The ship dock, once built.</summary>
    public DivuvoShipSelectView? ShipSelectView => _features.ShipDock.View;

    /// <summary>The ship dock's entries: the fleet with its rentals under the rent path's rules now.</summary>
    internal IReadOnlyList<DivuvoShipSelectEntry> ShipSelectEntries
    {
        get
        {
            Meta.RemoteConfig.DivuvoRentPathConfig path = Meta.RemoteConfig.DivuvoRemoteConfig.RentPath;
            Docks.DivuvoRentPathSwitches switches = _features.Ads.RentPathSwitches;
            ShipRentals.ApplyRules(switches.TitanicRentNow(path), switches.NewShipsRentNow(path), path.ShipRentHours);
            return ShipRentals.BuildEntries(_runtimeShips, RentNeedsAd);
        }
    }

    /// <summary>The ship dock may open: more than one ship, running and taking input.</summary>
    internal bool CanUseShipSelect() => _runtimeShips.Length > 1 && _state == AppState.Running && _acceptInput && !_suspended;

    /// <summary>The Ships key: the ship dock when the fleet has ships to choose from, else the ships page.</summary>
    internal void OpenShipsKey(Hud.DivuvoHudView hud)
    {
        if (CanUseShipSelect())
        {
            OpenShipSelect(hud);
            return;
        }

        OpenHudShipsPage(hud);
    }

    /// <summary>Opens the ship dock over everything else of the HUD (on the yard's saved ships when asked).</summary>
    internal void OpenShipSelect(Hud.DivuvoHudView hud, bool onShelf = false)
    {
        DivuvoShipSelectView dock = _features.ShipDock.Ensure(hud, BindShipDock);
        hud.Shell?.DismissHint();
        hud.CloseAll();
        hud.Settings?.Close();
        TemplateHud?.WorldSelect?.Close();
        dock.Open(onShelf);
        AnalyticsOnDockOpened();
        LogAndroidRuntimeEvent("HUD_OPEN", "surface=ship_select");
    }

    private void BindShipDock(DivuvoShipSelectView view)
    {
        view.UseClock(() => RentNowSeconds);
        view.Bind(() => ShipSelectEntries, () => SelectedShipId, () => (_state == AppState.Running && _acceptInput) || _features.ShipDock.Recovery,
            ShipSelectChoose, () => HandleShipSelectClosed(view));
        if (ShipyardSwitchOn)
        {
            InstallShipyardShelf(view);
        }

        view.BindAllShips(() =>
        {
            // Over the error card the whole list is still the recovery's choice.
            bool recovery = _features.ShipDock.Recovery;
            view.Close();
            _referenceRecoveryCatalog |= recovery;
            if (TemplateHud is { } hud)
            {
                OpenHudShipsPage(hud);
            }
        });
    }

    /// <summary>The dock closed: analytics hears what was seen in it, and a recovery it stood for ends.</summary>
    private void HandleShipSelectClosed(DivuvoShipSelectView view)
    {
        _features.AnalyticsShip.OnDockClosed(view.CardsSeen, view.FleetCount, view.PageTurnsSinceOpen);
        EndShipSelectRecovery();
    }

    /// <summary>A rent ship was chosen: the rent window offers it.</summary>
    private void ShipRentOffer(DivuvoShipSelectEntry entry) => _features.ShipRent.Offer(entry);

    /// <summary>A ship card was tapped: the ship in use closes the dock, an owned or rented ship loads, a rent ship
    /// is offered in the rent window.</summary>
    private void ShipSelectChoose(DivuvoShipSelectEntry entry)
    {
        _features.AnalyticsShip.OnDockPicked();
        switch (entry.ChoiceWith(SelectedShipId))
        {
            case DivuvoShipChoice.InHand when !_features.ShipDock.Recovery:
                ShipSelectView?.Close();
                return;
            case DivuvoShipChoice.OfferRent:
                ShipRentOffer(entry);
                return;
            case DivuvoShipChoice when _features.ShipDock.Recovery:
                // Over the error card any ship the player may sail starts the game again, the one that failed too.
                ReferenceCommitRecoveryShip(Array.FindIndex(_runtimeShips, ship => string.Equals(ship.Id, entry.Id, StringComparison.Ordinal)));
                return;
            default:
                ((IDivuvoShipRentScene)this).LoadChosenShip(entry.Id);
                return;
        }
    }

    /// <summary>The error card's choose-ship key tries the ship dock first: with two ships or more to offer, while the
    /// game stands in its error state and is not away, the dock opens over the card for the ship to start again with.</summary>
    private bool OpenShipSelectForRecovery()
    {
        if (TemplateHud is not { } hud || ShipSelectEntries.Count < 2 || _state != AppState.Error || _suspended)
        {
            return false;
        }

        DivuvoShipSelectView dock = _features.ShipDock.Ensure(hud, BindShipDock);
        _features.ShipDock.Recovery = true;
        _referenceRecoveryCatalog = true;
        hud.CloseAll();
        hud.Settings?.Close();
        hud.Shell?.DismissHint();
        _kelbrinHudNavigation = Hud.Main.DivuvoHudMainNavigation.Ships;
        dock.Open(onShelf: false);
        AnalyticsOnDockOpened();
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
        Log.Info("DIVUVO_MVP_SHIP_SELECT_OPEN ships=" + ShipSelectEntries.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + " current=" + ResolveShipLoadTargetId() + " recovery=1");
        RefreshTemplateHudNow();
        return true;
    }

    /// <summary>The dock closed: a recovery it stood for ends with it (the error card comes back unless a ship was
    /// chosen).</summary>
    private void EndShipSelectRecovery()
    {
        if (_features.ShipDock.Recovery)
        {
            _features.ShipDock.Recovery = false;
            _referenceRecoveryCatalog = false;
        }
    }

    /// <summary>A ship chosen on a page other than the dock (the ships page, the legacy picker): a rent ship with no
    /// rental running is offered in the rent window as the dock offers it, and true is returned; anything else is
    /// left to the page's own load.</summary>
    internal bool OfferRentInsteadOfLoad(string? shipId)
    {
        if (string.IsNullOrEmpty(shipId))
        {
            return false;
        }

        foreach (DivuvoShipSelectEntry entry in ShipSelectEntries)
        {
            if (string.Equals(entry.Id, shipId, StringComparison.Ordinal))
            {
                if (entry.ChoiceWith(SelectedShipId) != DivuvoShipChoice.OfferRent)
                {
                    return false;
                }

                Log.Info("DIVUVO_HUD_SHIP_RENT_FIRST ship=" + shipId);
                _features.ShipRent.Offer(entry);
                return true;
            }
        }

        return false;
    }

    // What the ship rental flow needs of the host.
    void IDivuvoShipRentScene.LoadChosenShip(string id)
    {
        int index = IndexOfShip(id);
        ShipSelectView?.Close();
        if (index >= 0)
        {
            ReferenceLoadShipEntry(index);
        }
    }

    /// <summary>Whether restarts may bring rent windows at all (the test games hold them back).</summary>
    internal void SetRentOffersOffered(bool offered)
    {
        _features.RentOffer.Offered = offered;
        _features.Dudazud.Offered = offered;
    }

    /// <summary>A rent window a restart brought is up and holds the restart back.</summary>
    public bool RentOfferPending => _features.RentOffer.Pending;

    // What the restart rent offers need of the host.
    IReadOnlyList<DivuvoShipSelectEntry> IDivuvoRentOfferScene.ShipEntries => ShipSelectEntries;

    void IDivuvoRentOfferScene.ContinueRestart(string source)
    {
        _features.Dudazud.OnRestart(source, afterOtherWindow: true);
        ContinueAcceptedRestart(source, afterRentOffer: true);
    }

    // What the guide's offers need of the host.
    bool IDivuvoDudazudScene.NewcomerTaken
    {
        get
        {
            string newcomer = Meta.RemoteConfig.DivuvoRemoteConfig.RentPath.Ship;
            foreach (DivuvoShipSelectEntry entry in ShipSelectEntries)
            {
                if (Meta.RemoteConfig.DivuvoRentPathConfig.Names(newcomer, entry.Id) && (entry.Rents > 0 || entry.IsRented))
                {
                    return true;
                }
            }

            return false;
        }
    }

    bool IDivuvoDudazudScene.ShipReady => _state == AppState.Running && _session is not null && !_suspended && !_restartRequested && !_loadingScreenVisible;

    // What the world rental flow needs of the host.
    void IDivuvoWorldRentScene.SwitchToChosenWorld(string id) => SwitchToChosenWorld(id);
}
