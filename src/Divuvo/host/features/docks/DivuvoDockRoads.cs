using Divuvo.Common;
using Divuvo.Docks;
using Divuvo.Engine.Scene;
using Divuvo.Engine.Storage;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Meta.Ads;

namespace Divuvo.Host;

/// <summary>What the rental flows, the restart's rent offers and the guide's offers ask of the docks beside them,
/// answered by whoever owns each: the rent window and the ship dock, the world picker on the HUD, the ads for the
/// video, the analytics for its rows, the engine for the clock and the store, the rentals' wait limit, the lesson, the
/// offline block, the prompts and the helicopter's dock for the windows over a restart, the host's status for its
/// state, the world the host set up, and the scene object the windows hang under. The features are read on each call:
/// the lesson, the prompts and the helicopter are built around the docks.</summary>
internal sealed class DivuvoDockRoads(DivuvoFeatureSet features, DivuvoEngineServices engine, IDivuvoHostStatus status,
    World.IDivuvoWorldHost world, IDivuvoHudSource hud, Behaviour owner) : IDivuvoWorldRentRoads, IDivuvoShipRentRoads, IDivuvoRentOfferRoads,
    IDivuvoDudazudRoads
{
    public Preferences Preferences => engine.App.Preferences;

    public string WorldId => world.World.Id ?? string.Empty;

    public IReadOnlyList<DivuvoWorldSelectEntry> WorldEntries =>
        features.WorldSelectEntries.Rebuild(features.WorldRent.WorldRent, () => features.Ads.RentNeedsAd, WorldId);

    // The world picker on the HUD.
    public void RefreshOpenWorldPicker()
    {
        if (hud.TemplateHud?.WorldSelect is { IsOpen: true } picker)
        {
            picker.Refresh();
        }
    }

    public void RefreshWorldPicker() => hud.TemplateHud?.WorldSelect?.Refresh();

    public void ShowWorldPickerNotice(string text) => hud.TemplateHud?.WorldSelect?.ShowNotice(text);

    // The rent window over a dock, or over nothing for a restart's offer.
    public void OpenWorldRentWindow(DivuvoWorldSelectEntry entry, string? title, long seconds, bool withAd, Action onRent, Action onLater)
    {
        if (hud.TemplateHud is not { } shown)
        {
            return;
        }

        // The window veils the world picker only when it opens over it (the guide's offer after a restart has none).
        DivuvoWorldSelectView? picker = shown.WorldSelect;
        features.RentWindow.OpenWorld(shown, owner.Transform, DivuvoWorldPicture.For(entry.World), DivuvoWorldPicture.ResourceOf(entry.World),
            title ?? DivuvoWorldSelectView.WorldName(entry), seconds, withAd, onRent, onLater,
            picker is { IsOpen: true } ? veiled => picker.SetVeiled(veiled) : null);
    }

    public void OpenShipRentWindow(DivuvoShipSelectEntry entry, long seconds, bool withAd, Action onRent, Action onLater)
    {
        if (hud.TemplateHud is not { } shown)
        {
            return;
        }

        // The window veils the ship dock only when it opens over it (the ships page opens it over nothing).
        DivuvoShipSelectView? dock = features.ShipDock.View;
        string name = string.IsNullOrWhiteSpace(entry.CatalogEntry.DisplayName) ? entry.Id : entry.CatalogEntry.DisplayName!;
        features.RentWindow.OpenShip(shown, owner.Transform, entry.CatalogEntry, name, seconds, withAd, onRent, onLater,
            dock is { IsOpen: true } ? veiled => dock.SetVeiled(veiled) : null);
    }

    public void OpenRentOffer(DivuvoShipSelectEntry entry, string title, long seconds, bool withAd, Action onRent, Action onLater)
    {
        if (hud.TemplateHud is { } shown)
        {
            features.RentWindow.OpenShip(shown, owner.Transform, entry.CatalogEntry, title, seconds, withAd, onRent, onLater, null);
        }
    }

    /// <summary>The rent window on a helicopter kind, over nothing (the helicopter dock closed before it opens).</summary>
    public void OpenHelicopterRentWindow(string pictureResource, UiSprite? picture, string name, long seconds, bool withAd, Action onRent, Action onLater,
        string offerAdKey, string offerFreeKey)
    {
        if (hud.TemplateHud is { } shown)
        {
            features.RentWindow.OpenHelicopter(shown, owner.Transform, pictureResource, picture, name, seconds, withAd, onRent, onLater, offerAdKey, offerFreeKey);
        }
    }

    public void RefreshShipDock() => features.ShipDock.View?.Refresh();

    public bool ShipRentDockGone => features.RentWindow.Under == DivuvoRentWindow.Dock.Ships && !status.Suspended && !features.ShipRent.PendingAd
        && !features.ShipDock.IsOpen;

    public bool WorldRentDockGone => features.RentWindow.Under == DivuvoRentWindow.Dock.Worlds && !status.Suspended && !features.WorldRent.PendingAd
        && hud.TemplateHud?.WorldSelect is not { IsOpen: true };

    // The facts of a restart every window it may bring asks first.
    public bool OwnRestart(string source) =>
        DivuvoHost.ShipLoadReasonOfRestart(source) == "restart" && status.State == AppState.Running && !features.Tutorial.IsRunning;

    public bool OtherWindowOpen => features.RentWindow.IsOpen || features.ShipDock.IsOpen || hud.TemplateHud?.WorldSelect is { IsOpen: true }
        || features.RateUs.WindowOpen || features.ShareAsk.WindowOpen || features.Helicopter.Dock.HelicopterSelectOpen;

    public bool TutorialPending => features.Tutorial.IsRunning || features.Tutorial.Armed;

    public bool Offline => features.OfflineBlock.Active;

    // The video and its window.
    public void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) => features.Ads.ShowRewardedVideo(placement, onClosed);

    public string RewardedProviderName => features.Ads.RewardedAds?.ProviderName ?? "none";

    public void Row(string name, string[] keys, object[] values) => features.AnalyticsStart.Row(name, keys, values);

    public bool Leaving => owner.IsDestroyed || owner.IsDestroyRequested || owner.GameObject.IsDestroyRequested;

    public bool RentWindowOpen => features.RentWindow.IsOpen;

    public void RentWindowWaiting(bool waiting) => features.RentWindow.View?.SetWaiting(waiting);

    public void RentWindowBusy(bool busy)
    {
        features.RentWindow.View?.SetBusy(busy);
        hud.TemplateHud?.WorldSelect?.SetInteractable(!busy);
        features.ShipDock.View?.SetInteractable(!busy);
    }

    public void RentWindowNotice(string text) => features.RentWindow.View?.ShowNotice(text);

    public void CloseRentWindow() => features.RentWindow.Close();

    public void RentWindowClosed() => features.RentWindow.Unveil();

    public IDivuvoRewardedAdProvider? EnsureRewardedAdProvider() => features.Ads.EnsureRewardedAdProvider();

    public double RealTime => engine.RealTime;

    public int RentWaitLimitSeconds => features.Rentals.ShipRentWaitLimit;
}
