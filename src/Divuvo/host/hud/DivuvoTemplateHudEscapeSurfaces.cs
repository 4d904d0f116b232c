using Divuvo.Audio;
using Divuvo.Hud;

namespace Divuvo.Host;

/// <summary>The template HUD's answers to the Escape chain: the cover and the shipyard take the key while they show;
/// then the settings sheet, the prompts' and rent windows, the plane list, the helicopter, ship and world pickers, the shot card,
/// observation, the quick-slot chooser, the player's pause, the environment panel's physical settings, and last the
/// topmost page or panel.</summary>
internal sealed class DivuvoTemplateHudEscapeSurfaces(DivuvoHost host, DivuvoHudView hud) : IDivuvoHudEscapeSurfaces
{
    public bool CoverOpen => host.ShipyardCoverHoldsBack;

    public bool ToolRentOfferTryCloseWithBack()
    {
        if (!host.ToolRentOfferTryCloseWithBack())
        {
            return false;
        }

        host.LogAndroidRuntimeEvent("HUD_CLOSE_ESCAPE", "surface=tool_rent_offer");
        return true;
    }

    /// <summary>The plane entry's window lies over the HUD: it takes the key before any page or sheet under it.</summary>
    public bool PlaneEntryTryCloseWithBack()
    {
        if (!host.Features.PlaneEntry.PlaneEntryTryCloseWithBack())
        {
            return false;
        }

        // Logged whether or not the window went: while its video plays it stays.
        host.LogAndroidRuntimeEvent("HUD_CLOSE_ESCAPE", "surface=plane_entry");
        return true;
    }

    public bool ShipyardHandlesBack() => host.ShipyardHandlesBack();

    // The desktop game has no tools drawer: its tools page is a modal page, which the router's last step closes.
    public bool ToolsDrawerOpen => false;

    public void CloseToolsDrawer()
    {
    }

    public bool HasMainHud => hud.Shell is not null;

    public bool SettingsOpen => hud.Settings is { IsOpen: true };

    /// <summary>A choice page inside the sheet walks back to the sheet first; then the sheet closes.</summary>
    public void CloseSettings() => hud.Settings?.Back();

    public bool RateUsOpen => host.RateUs.WindowOpen;

    public void DismissRateUs() => host.RateUs.View?.Dismiss();

    public bool ShareAskOpen => host.ShareAsk.WindowOpen;

    public void DismissShareAsk() => host.ShareAsk.View?.Dismiss();

    public bool WorldRentOpen => host.RentWindow.View is { IsOpen: true, Mode: Docks.DivuvoShipRentView.Offer.World };

    public void DismissWorldRent() => host.RentWindow.View?.Dismiss();

    public bool ShipRentOpen => host.RentWindow.View is { IsOpen: true, Mode: not Docks.DivuvoShipRentView.Offer.World };

    public void DismissShipRent() => host.RentWindow.View?.Dismiss();

    public bool PlaneSelectTryCloseWithBack()
    {
        if (!host.PlaneMode.SelectOpen)
        {
            return false;
        }

        EmitCue(DivuvoUiCue.Back);
        host.PlaneMode.CloseSelect();
        host.LogAndroidRuntimeEvent("HUD_CLOSE_ESCAPE", "surface=plane_dock");
        return true;
    }

    public bool HelicopterDockTryCloseWithBack()
    {
        Helicopter.DivuvoHelicopterRentDock dock = host.Features.Helicopter.Dock;
        if (!dock.HelicopterSelectOpen)
        {
            return false;
        }

        EmitCue(DivuvoUiCue.Back);
        dock.Select?.Close();
        host.LogAndroidRuntimeEvent("HUD_CLOSE_ESCAPE", "surface=heli_dock");
        return true;
    }

    public bool ShipSelectOpen => host.ShipSelectView is { IsOpen: true } || hud.WorldSelect is { IsOpen: true };

    public void CloseShipSelect()
    {
        host.ShipSelectView?.Close();
        hud.WorldSelect?.Close();
    }

    public bool TryCloseShotCardWithBack() => host.TryCloseShotCardWithBack();

    public bool InObservation => hud.Shell?.Observation ?? false;

    public void LeaveObservation() => host.ReferenceSetObservation(false);

    public bool QuickSlotsTryClose() => hud.QuickSlots?.TryClose() ?? false;

    public void Continue() => host.ReferenceContinue();

    public bool HasTemplateHud => hud.GameObject.ActiveInHierarchy;

    public string ModalPageName => hud.ModalPage.ToString();

    public string ContextPanelName => hud.ContextPanel.ToString();

    /// <summary>God mode owns its page on the world panel: an open page closes and the panel stays.</summary>
    public bool GodModePageClosesWithBack() => host.TryCloseGodModePageWithBack();

    public bool ClosePhysicalSettings() => hud.EnvironmentView?.ClosePhysicalSettings() ?? false;

    /// <summary>The rent window, the world picker and the settings sheet lie over everything: Escape dismisses the rent
    /// window, closes the picker, walks the sheet's choice page back, then closes the sheet; then the topmost page or
    /// panel.</summary>
    public bool CloseTopmost()
    {
        // The prompts' windows lie over everything else.
        if (RateUsOpen)
        {
            DismissRateUs();
            return true;
        }

        if (ShareAskOpen)
        {
            DismissShareAsk();
            return true;
        }

        if (host.RentWindow.View is { IsOpen: true } rent)
        {
            rent.Dismiss();
            return true;
        }

        if (host.ShipSelectView is { IsOpen: true } ships)
        {
            ships.Close();
            return true;
        }

        if (hud.WorldSelect is { IsOpen: true } worlds)
        {
            worlds.Close();
            return true;
        }

        if (hud.Settings is { IsOpen: true } settings)
        {
            settings.Back();
            return true;
        }

        return hud.CloseTopmost();
    }

    public void RefreshTemplateHud() => host.RefreshTemplateHudNow();

    public void EmitCue(DivuvoUiCue cue) => Divuvo.Audio.DivuvoUiFeedbackOutput.EmitCue(cue);
}
