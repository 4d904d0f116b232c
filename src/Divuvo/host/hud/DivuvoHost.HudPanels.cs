using Divuvo.Hud;

namespace Divuvo.Host;

// The context panels beside the pages: ship control, the tool strip and the environment panel, bound once with the
// page and refreshed with it while they show.
public sealed partial class DivuvoHost
{
    partial void BindHudPanels(DivuvoHudView hud)
    {
        hud.ShipControlView!.Bind(BuildShipControlActions(hud));
        hud.ToolContextView!.Bind(BuildToolContextActions(hud));
        hud.EnvironmentView!.Bind(BuildEnvironmentActions(hud));
        hud.WorldButton?.Bind(null, null, () => ToggleHudPanel(hud, DivuvoHudContextPanel.Environment));
    }

    partial void RefreshHudPanels(DivuvoHudView hud)
    {
        ApplyHudEnvironmentCommand();
        ApplyQueuedSafePresentationDraft();
        if (hud.Settings is { IsOpen: true, Page: Hud.Settings.DivuvoHudSettingsView.PresentationPage } sheet)
        {
            sheet.RefreshSafeSettings();
        }

        RefreshHudShipControl(hud);
        RefreshHudToolContext(hud);
        RefreshHudEnvironment(hud);
        hud.WorldButton?.SetSelected(hud.ContextPanel == DivuvoHudContextPanel.Environment);
    }
}
