/*
 * Decides what a back press closes, by asking the installed HUD surfaces in a fixed order and
 * stopping at the first that takes the key. TryCloseKelbrinHudTopmost walks that order; midway it
 * hands the main HUD's windows to TryCloseMainHudWindow, and last the pages and panels to
 * TryCloseTemplateHudTopmost. The order of the checks is the priority, so moving one changes which
 * surface wins when two are open.
 */
using Divuvo.Audio;
using Divuvo.Catalogue;
using Divuvo.Hud.Main;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>The HUD surfaces Escape may close; none until a HUD is installed.</summary>
    public IDivuvoHudEscapeSurfaces? HudEscapeSurfaces { get; set; }

    /// <summary>Closes the topmost HUD surface, first match wins; true when something took the key.</summary>
    internal bool TryCloseKelbrinHudTopmost()
    {
        if (HudEscapeSurfaces is not { } hud)
        {
            return false;
        }

        // An open cover takes the key without being closed here. The other three are asked left to
        // right, and a true from one keeps the rest from being called.
        if (hud.CoverOpen || hud.ToolRentOfferTryCloseWithBack() || hud.PlaneEntryTryCloseWithBack() || hud.ShipyardHandlesBack())
        {
            return true;
        }

        if (hud.ToolsDrawerOpen)
        {
            hud.EmitCue(DivuvoUiCue.Back);
            hud.CloseToolsDrawer();
            return true;
        }

        // With no main window open the helper returns false and the key goes on to the checks
        // below.
        if (hud.HasMainHud && TryCloseMainHudWindow(hud))
        {
            return true;
        }

        if (hud.PlaneSelectTryCloseWithBack() || hud.HelicopterDockTryCloseWithBack())
        {
            return true;
        }

        if (hud.ShipSelectOpen)
        {
            hud.EmitCue(DivuvoUiCue.Back);
            hud.CloseShipSelect();
            LogAndroidRuntimeEvent("HUD_CLOSE_ESCAPE", "surface=ship_select");
            return true;
        }

        if (hud.TryCloseShotCardWithBack())
        {
            return true;
        }

        if (hud.InObservation)
        {
            hud.EmitCue(DivuvoUiCue.Back);
            hud.LeaveObservation();
            return true;
        }

        if (hud.QuickSlotsTryClose())
        {
            _worldToolInput?.CancelAllInputGestures();
            // The press that closed the chooser must not also strike the ship.
            _worldToolInput?.SuppressMouseThisFrame();
            hud.RefreshTemplateHud();
            return true;
        }

        // With the game paused by the user, the press resumes play, but only after the surfaces
        // above have passed on it.
        if (hud.HasMainHud && _userPaused)
        {
            hud.Continue();
            return true;
        }

        return hud.HasTemplateHud && TryCloseTemplateHudTopmost(hud);
    }

    private bool TryCloseMainHudWindow(IDivuvoHudEscapeSurfaces hud)
    {
        // Settings return early, so unlike the four windows below their close writes no
        // HUD_CLOSE_ESCAPE line.
        if (hud.SettingsOpen)
        {
            hud.EmitCue(DivuvoUiCue.Back);
            hud.CloseSettings();
            return true;
        }

        string surface;
        if (hud.RateUsOpen)
        {
            hud.DismissRateUs();
            surface = "rate_us";
        }
        else if (hud.ShareAskOpen)
        {
            hud.DismissShareAsk();
            surface = "share_ask";
        }
        else if (hud.WorldRentOpen)
        {
            hud.DismissWorldRent();
            surface = "world_rent";
        }
        else if (hud.ShipRentOpen)
        {
            hud.DismissShipRent();
            surface = "ship_rent";
        }
        else
        {
            return false;
        }

        LogAndroidRuntimeEvent("HUD_CLOSE_ESCAPE", "surface=" + surface);
        return true;
    }

    private bool TryCloseTemplateHudTopmost(IDivuvoHudEscapeSurfaces hud)
    {
        // Read before anything closes, so that the log names the page and panel that were open.
        string detail = "modal=" + hud.ModalPageName + ",context=" + hud.ContextPanelName;
        // The god-mode page closes back to the world panel under it; that takes the key.
        if (hud.GodModePageClosesWithBack())
        {
            return true;
        }

        // Physical settings go first and alone: the recovery flag and the navigation change only
        // when CloseTopmost succeeds.
        if (hud.ClosePhysicalSettings())
        {
            hud.EmitCue(DivuvoUiCue.Back);
            detail = "surface=physical_settings";
        }
        else
        {
            if (!hud.CloseTopmost())
            {
                return false;
            }

            hud.EmitCue(DivuvoUiCue.Back);
            _referenceRecoveryCatalog = false;
            // A missing tool input counts as Camera, so navigation falls back to Camera; another
            // selected tool gives ContextTool.
            DivuvoToolSelection selected = _worldToolInput?.SelectedTool ?? DivuvoToolSelection.Camera;
            _kelbrinHudNavigation = selected != DivuvoToolSelection.Camera ? DivuvoHudMainNavigation.ContextTool : DivuvoHudMainNavigation.Camera;
        }

        LogAndroidRuntimeEvent("HUD_CLOSE_ESCAPE", detail);
        hud.RefreshTemplateHud();
        return true;
    }
}
