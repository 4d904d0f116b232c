using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Tools;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Prompts.RateUs;
using Divuvo.Prompts.ShareAsk;

namespace Divuvo.Host;

// Binding a newly installed template HUD to the game, in one fixed order: the shell first (most windows need it), then
// the windows built on top of the HUD, then the main bar's keys, the panels' actions and the catalogue pages, then the
// first refresh. Each window is optional: one that cannot be built is said in the log and the game goes on without it.
public sealed partial class DivuvoHost
{
    /// <summary>Binds the installed template HUD to the host. A failure outside the windows' own guards reaches the
    /// caller, which gives the HUD up for the legacy controls.</summary>
    private void BindTemplateHudArchitecture(DivuvoHudView hud)
    {
        BindReferenceHud(hud);
        InstallRestartPulseView(hud);
        // The ship dock comes before the shipyard tile, which stands only beside a dock holding the yard's shelf.
        InstallShipSelectView(hud);
        InstallShipRentView(hud);
        InstallTutorialView(hud);
        InstallRateUsView(hud);
        InstallShareAskView(hud);
        InstallShotView(hud);
        InstallSpeedScaleView(hud);
        InstallShipyardTile(hud);
        BindTemplateHudMainActions(hud);
        BindTemplateHudActionViews(hud);
        BindTemplateHudCatalogPages(hud);
        RefreshTemplateHud(hud);
    }

    /// <summary>The ship picker has more than one ship to offer.</summary>
    internal bool ShipSelectAvailable => ShipSelectEntries.Count > 1;

    /// <summary>The one log line of a window that could not be built: its tag, then the exception's type and message.</summary>
    private static void LogWindowUnavailable(string tag, Exception exception) =>
        Log.Warning(tag + " reason=" + exception.GetType().Name + ": " + exception.Message);

    /// <summary>The ship dock, built and bound with the HUD when there are ships to choose from; a dock this HUD
    /// already holds stays as it is.</summary>
    private void InstallShipSelectView(DivuvoHudView hud)
    {
        if (hud.Shell is null || !ShipSelectAvailable)
        {
            return;
        }

        if (_features.ShipDock.View is { } held && held.Transform.IsChildOf(hud.Transform))
        {
            return;
        }

        try
        {
            _features.ShipDock.Ensure(hud, BindShipDock);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            LogWindowUnavailable("DIVUVO_MVP_SHIP_SELECT_UNAVAILABLE", exception);
            _features.ShipDock.Forget();
        }
    }

    /// <summary>The rent window, built with the HUD when there are ships to choose from. It stands beside the HUD, not
    /// inside it (inside it drew under the tools page it is asked from), so it is this HUD's when it was built for it.</summary>
    private void InstallShipRentView(DivuvoHudView hud)
    {
        if (hud.Shell is null || !ShipSelectAvailable || (_features.RentWindow.View is not null && _features.RentWindow.BuiltFor(hud)))
        {
            return;
        }

        try
        {
            _features.RentWindow.Ensure(hud, Transform);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            LogWindowUnavailable("DIVUVO_MVP_SHIP_RENT_WINDOW_UNAVAILABLE", exception);
            _features.RentWindow.Forget();
        }
    }

    /// <summary>The rate-us window of a newly installed HUD: one already inside this HUD stays, any other is destroyed
    /// and built again here.</summary>
    private void InstallRateUsView(DivuvoHudView hud)
    {
        if (hud.Shell is null || (_features.RateUs.View is { } held && held.Transform.IsChildOf(hud.Transform)))
        {
            return;
        }

        DestroyPromptWindow(_features.RateUs.View);
        _features.RateUs.Install(null);
        DivuvoRateUsView? view = null;
        try
        {
            view = DivuvoRateUsView.Create(hud);
            _features.RateUs.Install(view);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            LogWindowUnavailable("DIVUVO_MVP_RATE_US_WINDOW_UNAVAILABLE", exception);
            DestroyPromptWindow(view);
            _features.RateUs.Install(null);
        }
    }

    /// <summary>The share-ask window, as the rate-us one; the kind of window open goes with a replaced window.</summary>
    private void InstallShareAskView(DivuvoHudView hud)
    {
        if (hud.Shell is null || (_features.ShareAsk.View is { } held && held.Transform.IsChildOf(hud.Transform)))
        {
            return;
        }

        DestroyPromptWindow(_features.ShareAsk.View);
        _features.ShareAsk.Install(null);
        DivuvoShareAskView? view = null;
        try
        {
            view = DivuvoShareAskView.Create(hud, EnsureShotMarkSprite());
            _features.ShareAsk.Install(view);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            LogWindowUnavailable("DIVUVO_MVP_SHARE_ASK_WINDOW_UNAVAILABLE", exception);
            DestroyPromptWindow(view);
            _features.ShareAsk.Install(null);
        }
    }

    /// <summary>The screenshot key and card of the HUD, bound to the host; then the pictures taken over the app's life
    /// are read once and told to analytics as their bucket (a failure there leaves the key bound).</summary>
    private void InstallShotView(DivuvoHudView hud)
    {
        if (hud.Shell is null)
        {
            return;
        }

        try
        {
            BindShotView(hud);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            LogWindowUnavailable("DIVUVO_MVP_SHOT_UNAVAILABLE", exception);
            ResetShot();
            return;
        }

        try
        {
            EnsureAnalyticsReady();
            if (_shotsLifetime < 0)
            {
                _shotsLifetime = App.Preferences.GetInt(ShotCountKey, 0);
            }

            AnalyticsSetUserProperty("shots_lifetime_b", Meta.Analytics.DivuvoAnalyticsEvents.LifetimeBucket(_shotsLifetime));
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("screenshot", exception);
        }
    }

    /// <summary>The helm's speed scale beside the bar, bound to the host.</summary>
    private void InstallSpeedScaleView(DivuvoHudView hud)
    {
        if (hud.Shell is null)
        {
            return;
        }

        try
        {
            BindHudSpeedScale(hud);
        }
        catch (Exception exception) when (exception is InvalidOperationException or ArgumentException or NullReferenceException)
        {
            LogWindowUnavailable("DIVUVO_MVP_SPEED_SCALE_UNAVAILABLE", exception);
        }
    }

    /// <summary>The main bar's keys, and the pages' close key (the topmost surface, with its cue and line).</summary>
    private void BindTemplateHudMainActions(DivuvoHudView hud)
    {
        hud.MainView!.Bind(new DivuvoHudMainActions(
            OpenSettings: ReferenceOpenSettings,
            TogglePause: ReferenceTogglePause,
            // With the shell the two bomb keys set off what is placed on the ship (the void bombs, then the trigger
            // and foam bombs), as the tool strip's detonate key does; without it they are the hero wave and the
            // trigger bomb. The refill key takes no press.
            TriggerBigWave: hud.Shell is not null ? DetonateAntiMatterFromBar : () => TriggerHeroWave(),
            SelectDynamite: hud.Shell is not null ? DetonateRemoteFromBar : () => ReferenceSelectTool(DivuvoToolSelection.TriggerBomb),
            RefillTool: null,
            Restart: RestartFromHud,
            SelectCamera: ReferenceSelectCamera,
            OpenControl: ReferenceOpenControl,
            OpenFavorites: () => SelectCurrentTemplateTool(hud),
            OpenShips: () => OpenShipsKey(hud),
            OpenTools: () => OpenToolsPage(hud, DivuvoHudToolCategory.All),
            ToggleHudVisibility: hud.TogglePresentationHidden,
            SelectHammer: () => ReferenceSelectTool(DivuvoToolSelection.Smash)));
        hud.ModalCloseButton!.Bind(string.Empty, null, () => CloseHudTopmost(hud));
    }

    /// <summary>A tap beside the two popup panels closes the topmost surface, with the close cue and line; then each
    /// panel gets its actions.</summary>
    private void BindTemplateHudActionViews(DivuvoHudView hud)
    {
        hud.Router!.BindPopupDismiss(() => CloseTemplateHudSurface(DivuvoUiCue.PanelClose));
        BindHudPanels(hud);
    }

    /// <summary>The tools and ships pages: the tools page's star pins a tool in the quick dock beside the bar when the
    /// shell has one, else the page keeps favourites of its own; the ships page takes the fleet and its favourites.
    /// The electrical grid shows nothing.</summary>
    private void BindTemplateHudCatalogPages(DivuvoHudView hud)
    {
        Hud.Runtime.DivuvoHudResources.LoadAssetCatalog();
        hud.ToolsView!.UsePreferences(_hudPreferences!);
        bool dockStars = hud.Shell is not null;
        hud.ToolsView.Bind(ReferenceSelectToolEntry, dockStars ? HandleTemplateToolDockStar : null);
        hud.ToolsView.SetFavoriteSource(dockStars ? IsTemplateToolInDock : null);
        BindHudShipsPage(hud);
        hud.ElectricalPool!.SetVisibleCount(0);
    }
}
