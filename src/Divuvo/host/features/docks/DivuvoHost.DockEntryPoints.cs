using Divuvo.Docks;
using Divuvo.Engine.Storage;
using Divuvo.Meta.Ads;

namespace Divuvo.Host;

// The docks' and rentals' entry points: what the rest of the host, the HUD and the tests call, each one line into its
// feature object, and what those features read of the host.
public sealed partial class DivuvoHost : IDivuvoWorldRentScene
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

    /// <summary>Once a frame: the rentals' waits for their videos.</summary>
    private void UpdateRentWaits() => _features.WorldRent.Update();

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

    void IDivuvoWorldRentScene.ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) =>
        ShowRewardedVideo(placement, onClosed);

    string IDivuvoWorldRentScene.RewardedProviderName => Ads.RewardedAds?.ProviderName ?? "none";

    void IDivuvoWorldRentScene.Row(string name, string[] keys, object[] values) => Row(name, keys, values);

    bool IDivuvoWorldRentScene.Leaving => IsDestroyed || IsDestroyRequested || GameObject.IsDestroyRequested;

    string IDivuvoWorldRentScene.WorldId => WorldId;

    void IDivuvoWorldRentScene.SwitchToChosenWorld(string id) => SwitchToChosenWorld(id);

    void IDivuvoWorldRentScene.OpenWorldRentWindow(DivuvoWorldSelectEntry entry, long seconds, bool withAd, Action onRent, Action onLater)
    {
        if (TemplateHud is not { } hud)
        {
            return;
        }

        DivuvoWorldSelectView? picker = hud.WorldSelect;
        _features.RentWindow.OpenWorld(hud, Transform, DivuvoWorldPicture.For(entry.World), DivuvoWorldPicture.ResourceOf(entry.World),
            DivuvoWorldSelectView.WorldName(entry), seconds, withAd, onRent, onLater, veiled => picker?.SetVeiled(veiled));
    }

    // What every rental flow needs of the rent window and the video.
    bool IDivuvoRentWindowScene.RentWindowOpen => _features.RentWindow.IsOpen;

    void IDivuvoRentWindowScene.RentWindowWaiting(bool waiting) => _features.RentWindow.View?.SetWaiting(waiting);

    void IDivuvoRentWindowScene.RentWindowBusy(bool busy)
    {
        _features.RentWindow.View?.SetBusy(busy);
        TemplateHud?.WorldSelect?.SetInteractable(!busy);
    }

    void IDivuvoRentWindowScene.RentWindowNotice(string text) => _features.RentWindow.View?.ShowNotice(text);

    void IDivuvoRentWindowScene.CloseRentWindow() => _features.RentWindow.Close();

    void IDivuvoRentWindowScene.RentWindowClosed() => _features.RentWindow.Unveil();

    IDivuvoRewardedAdProvider? IDivuvoRentWindowScene.EnsureRewardedAdProvider() => EnsureRewardedAdProvider();

    double IDivuvoRentWindowScene.RealTime => RealTime;

    int IDivuvoRentWindowScene.RentWaitLimitSeconds => _features.Rentals.ShipRentWaitLimit;
}
