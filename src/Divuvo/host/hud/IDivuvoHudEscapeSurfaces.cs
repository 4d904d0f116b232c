using Divuvo.Audio;

namespace Divuvo.Host;

/// <summary>The HUD surfaces Escape (the phone's back key) can close, as the host asks them in turn. The main HUD,
/// its windows and the template HUD answer through this once they are installed.</summary>
public interface IDivuvoHudEscapeSurfaces
{
    /// <summary>The shipyard's cover is up or some cover is open: the key belongs to it.</summary>
    bool CoverOpen { get; }

    bool ToolRentOfferTryCloseWithBack();

    bool PlaneEntryTryCloseWithBack();

    bool ShipyardHandlesBack();

    bool ToolsDrawerOpen { get; }

    void CloseToolsDrawer();

    /// <summary>The main HUD exists (its windows and the user pause belong to it).</summary>
    bool HasMainHud { get; }

    bool SettingsOpen { get; }

    void CloseSettings();

    bool RateUsOpen { get; }

    void DismissRateUs();

    bool ShareAskOpen { get; }

    void DismissShareAsk();

    bool WorldRentOpen { get; }

    void DismissWorldRent();

    bool ShipRentOpen { get; }

    void DismissShipRent();

    bool PlaneSelectTryCloseWithBack();

    /// <summary>Closes the helicopter picker when it is up; true when it took the key.</summary>
    bool HelicopterDockTryCloseWithBack();

    bool ShipSelectOpen { get; }

    void CloseShipSelect();

    bool TryCloseShotCardWithBack();

    bool InObservation { get; }

    void LeaveObservation();

    /// <summary>Closes the quick-slot chooser; true when it was open.</summary>
    bool QuickSlotsTryClose();

    /// <summary>Resumes from the user pause.</summary>
    void Continue();

    bool HasTemplateHud { get; }

    string ModalPageName { get; }

    string ContextPanelName { get; }

    bool GodModePageClosesWithBack();

    /// <summary>The environment panel closes its physical settings; true when they were open.</summary>
    bool ClosePhysicalSettings();

    /// <summary>Closes the topmost page or panel of the template HUD; false when nothing was open.</summary>
    bool CloseTopmost();

    void RefreshTemplateHud();

    void EmitCue(DivuvoUiCue cue);
}
