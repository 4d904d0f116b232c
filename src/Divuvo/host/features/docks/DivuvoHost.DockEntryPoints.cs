using Divuvo.Docks;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Meta.Ads;

namespace Divuvo.Host;

// The docks' and rentals' entry points: what the rest of the host, the HUD and the tests call, each one line into its
// feature object, and what those features read of the host.
public sealed partial class DivuvoHost : IDivuvoWorldRentScene, IDivuvoShipRentScene, IDivuvoRentOfferScene, IDivuvoDudazudScene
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

    /// <summary>Once a frame: the rentals' waits for their videos, the ship pictures read off the main thread, and
    /// while the game is calm one step of a closed dock's warm-up: the ship dock's first, then the world dock's.</summary>
    private void UpdateRentWaits()
    {
        _features.ShipPictures.Pump(DivuvoShipPictures.HandOversPerFrame);
        if (TemplateHud is not { } hud || !ToolWarmupOn || (_features.ShipDock.Warm && hud.WorldSelect is not { Warm: false }) || !ToolWarmupCalm(out _))
        {
            return;
        }

        if (!_features.ShipDock.Warm && CanUseShipSelect())
        {
            _features.ShipDock.WarmStep(hud, BindShipDock);
        }
        else
        {
            hud.WorldSelect?.WarmStep();
        }
    }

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
            ShipRentals.ApplyRules(path.TitanicRent, path.NewShipsRent, path.ShipRentHours);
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
        _features.AnalyticsShip.OnDockOpened();
        LogAndroidRuntimeEvent("HUD_OPEN", "surface=ship_select");
    }

    private void BindShipDock(DivuvoShipSelectView view)
    {
        view.UseClock(() => RentNowSeconds);
        view.Bind(() => ShipSelectEntries, () => SelectedShipId, () => _state == AppState.Running && _acceptInput, ShipSelectChoose,
            () => _features.AnalyticsShip.OnDockClosed(view.CardsSeen, view.FleetCount, view.PageTurnsSinceOpen));
        if (ShipyardSwitchOn)
        {
            InstallShipyardShelf(view);
        }

        view.BindAllShips(() =>
        {
            view.Close();
            if (TemplateHud is { } hud)
            {
                OpenHudShipsPage(hud);
            }
        });
    }

    /// <summary>A ship card was tapped: the ship in use closes the dock, an owned or rented ship loads, a rent ship
    /// is offered in the rent window.</summary>
    private void ShipSelectChoose(DivuvoShipSelectEntry entry)
    {
        _features.AnalyticsShip.OnDockPicked();
        if (string.Equals(entry.Id, SelectedShipId, StringComparison.Ordinal))
        {
            ShipSelectView?.Close();
            return;
        }

        if (!entry.IsUnlocked)
        {
            _features.ShipRent.Offer(entry);
            return;
        }

        ((IDivuvoShipRentScene)this).LoadChosenShip(entry.Id);
    }

    // What the ship rental flow needs of the host.
    Preferences IDivuvoShipRentScene.Preferences => App.Preferences;

    void IDivuvoShipRentScene.OpenShipRentWindow(DivuvoShipSelectEntry entry, long seconds, bool withAd, Action onRent, Action onLater)
    {
        if (TemplateHud is not { } hud)
        {
            return;
        }

        DivuvoShipSelectView? dock = ShipSelectView;
        string name = string.IsNullOrWhiteSpace(entry.CatalogEntry.DisplayName) ? entry.Id : entry.CatalogEntry.DisplayName!;
        _features.RentWindow.OpenShip(hud, Transform, entry.CatalogEntry, name, seconds, withAd, onRent, onLater, veiled => dock?.SetVeiled(veiled));
    }

    void IDivuvoShipRentScene.RefreshShipDock() => ShipSelectView?.Refresh();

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
    bool IDivuvoRentOfferScene.OwnRestart(string source) =>
        ShipLoadReasonOfRestart(source) == "restart" && _state == AppState.Running && !_features.Tutorial.IsRunning;

    bool IDivuvoRentOfferScene.InterstitialDue => Ads.RestartDecision == DivuvoAdDenyReason.None;

    void IDivuvoRentOfferScene.TakeInterstitialSlot() => Ads.NoteRestartDecision(DivuvoAdDenyReason.RentOffer);

    bool IDivuvoRentOfferScene.RentNeedsVideo => RentNeedsAd;

    bool IDivuvoRentOfferScene.OtherWindowOpen => _features.RentWindow.IsOpen || _features.ShipDock.IsOpen
        || TemplateHud?.WorldSelect is { IsOpen: true } || RateUs.WindowOpen || ShareAsk.WindowOpen || Helicopter.Dock.DockOpen;

    bool IDivuvoRentOfferScene.TutorialPending => _features.Tutorial.IsRunning || _features.Tutorial.Armed;

    bool IDivuvoRentOfferScene.Offline => OfflineBlockActive;

    bool IDivuvoRentOfferScene.VideoReady => !RentNeedsAd || EnsureRewardedAdProvider() is { IsReady: true };

    double IDivuvoRentOfferScene.PlaySessionSeconds => RealTime;

    double IDivuvoRentOfferScene.UtcOffsetSeconds => TimeZoneInfo.Local.GetUtcOffset(DateTime.UtcNow).TotalSeconds;

    IReadOnlyList<DivuvoShipSelectEntry> IDivuvoRentOfferScene.ShipEntries => ShipSelectEntries;

    string? IDivuvoRentOfferScene.CurrentShip => SelectedShipId;

    void IDivuvoRentOfferScene.OpenRentOffer(DivuvoShipSelectEntry entry, string title, long seconds, bool withAd, Action onRent, Action onLater)
    {
        if (TemplateHud is { } hud)
        {
            _features.RentWindow.OpenShip(hud, Transform, entry.CatalogEntry, title, seconds, withAd, onRent, onLater, null);
        }
    }

    void IDivuvoRentOfferScene.ContinueRestart(string source)
    {
        _features.Dudazud.OnRestart(source, afterOtherWindow: true);
        ContinueAcceptedRestart(source, afterRentOffer: true);
    }

    // What the guide's offers need of the host.
    Preferences? IDivuvoDudazudScene.Store => App.Preferences;

    bool IDivuvoDudazudScene.OwnRestart(string source) => ((IDivuvoRentOfferScene)this).OwnRestart(source);

    bool IDivuvoDudazudScene.InterstitialDue => ((IDivuvoRentOfferScene)this).InterstitialDue;

    bool IDivuvoDudazudScene.RentNeedsVideo => RentNeedsAd;

    bool IDivuvoDudazudScene.OtherWindowOpen => ((IDivuvoRentOfferScene)this).OtherWindowOpen;

    bool IDivuvoDudazudScene.TutorialPending => ((IDivuvoRentOfferScene)this).TutorialPending;

    bool IDivuvoDudazudScene.Offline => OfflineBlockActive;

    bool IDivuvoDudazudScene.VideoReady => ((IDivuvoRentOfferScene)this).VideoReady;

    bool IDivuvoDudazudScene.FirstLaunch => App.Preferences.GetInt(DivuvoDudazudFlow.LaunchesKey, 0) < 2;

    long IDivuvoDudazudScene.RestartsLifetime => _features.AnalyticsShip.RestartsLifetime;

    long IDivuvoDudazudScene.SinksLifetime => _features.AnalyticsShip.SunkLifetime;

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

    bool IDivuvoDudazudScene.ConfigAnswered => Meta.RemoteConfig.DivuvoRemoteConfig.FirstAnswerSettled;

    string IDivuvoDudazudScene.WorldId => WorldId;

    IReadOnlyList<DivuvoWorldSelectEntry> IDivuvoDudazudScene.WorldEntries => WorldSelectEntries;

    void IDivuvoDudazudScene.OpenWorldOffer(DivuvoWorldSelectEntry entry, string title, Action onLater) =>
        _features.WorldRent.Offer(entry, title, onLater);

    bool IDivuvoDudazudScene.RentWindowOpen => _features.RentWindow.IsOpen;

    bool IDivuvoDudazudScene.RentVideoPending => _features.WorldRent.PendingAd;

    long IDivuvoDudazudScene.WorldSecondsLeft(string id) => _features.WorldRent.WorldRent.SecondsLeft(id);

    void IDivuvoDudazudScene.Row(string name, string[] keys, object[] values) => Row(name, keys, values);

    bool IDivuvoDudazudScene.HeliEverRented(string kindId) => Helicopter.Rent.RentsOf(kindId) > 0;

    bool IDivuvoDudazudScene.HeliForRent(string kindId) => Helicopter.Dock.ForRent(kindId);

    bool IDivuvoDudazudScene.HeliOut => Helicopter.Dock.Out;

    bool IDivuvoDudazudScene.OpenHeliOffer(string kindId) => Helicopter.Dock.OfferKind(kindId, Divuvo.Helicopter.DivuvoHelicopterRentDock.DudazudFrom);

    bool IDivuvoDudazudScene.HeliWindowOpen => Helicopter.Dock.DockOpen || Helicopter.Dock.VideoRunning;

    // What the world rental flow needs of the host.
    Preferences IDivuvoWorldRentScene.Preferences => App.Preferences;

    void IDivuvoWorldRentScene.RefreshOpenWorldPicker()
    {
        if (TemplateHud?.WorldSelect is { IsOpen: true } picker)
        {
            picker.Refresh();
        }
    }

    void IDivuvoWorldRentScene.RefreshWorldPicker() => TemplateHud?.WorldSelect?.Refresh();

    void IDivuvoWorldRentScene.ShowWorldPickerNotice(string text) => TemplateHud?.WorldSelect?.ShowNotice(text);

    void IDivuvoRentVideoScene.ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) =>
        ShowRewardedVideo(placement, onClosed);

    string IDivuvoRentVideoScene.RewardedProviderName => Ads.RewardedAds?.ProviderName ?? "none";

    void IDivuvoRentVideoScene.Row(string name, string[] keys, object[] values) => Row(name, keys, values);

    bool IDivuvoRentVideoScene.Leaving => IsDestroyed || IsDestroyRequested || GameObject.IsDestroyRequested;

    string IDivuvoWorldRentScene.WorldId => WorldId;

    void IDivuvoWorldRentScene.SwitchToChosenWorld(string id) => SwitchToChosenWorld(id);

    void IDivuvoWorldRentScene.OpenWorldRentWindow(DivuvoWorldSelectEntry entry, string? title, long seconds, bool withAd, Action onRent, Action onLater)
    {
        if (TemplateHud is not { } hud)
        {
            return;
        }

        DivuvoWorldSelectView? picker = hud.WorldSelect;
        _features.RentWindow.OpenWorld(hud, Transform, DivuvoWorldPicture.For(entry.World), DivuvoWorldPicture.ResourceOf(entry.World),
            title ?? DivuvoWorldSelectView.WorldName(entry), seconds, withAd, onRent, onLater, veiled => picker?.SetVeiled(veiled));
    }

    // What every rental flow needs of the rent window and the video.
    bool IDivuvoRentWindowScene.RentWindowOpen => _features.RentWindow.IsOpen;

    void IDivuvoRentWindowScene.RentWindowWaiting(bool waiting) => _features.RentWindow.View?.SetWaiting(waiting);

    void IDivuvoRentWindowScene.RentWindowBusy(bool busy)
    {
        _features.RentWindow.View?.SetBusy(busy);
        TemplateHud?.WorldSelect?.SetInteractable(!busy);
        ShipSelectView?.SetInteractable(!busy);
    }

    void IDivuvoRentWindowScene.RentWindowNotice(string text) => _features.RentWindow.View?.ShowNotice(text);

    void IDivuvoRentWindowScene.CloseRentWindow() => _features.RentWindow.Close();

    void IDivuvoRentWindowScene.RentWindowClosed() => _features.RentWindow.Unveil();

    IDivuvoRewardedAdProvider? IDivuvoRentWindowScene.EnsureRewardedAdProvider() => EnsureRewardedAdProvider();

    double IDivuvoRentWindowScene.RealTime => RealTime;

    int IDivuvoRentWindowScene.RentWaitLimitSeconds => _features.Rentals.ShipRentWaitLimit;
}
