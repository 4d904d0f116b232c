using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Settings;
using Divuvo.Native;
using Divuvo.Tools;

namespace Divuvo.Host;

// What the HUD, the runtime's road and tests call on the HUD's host-side objects: each one call into the object that
// owns it, and the ports those objects ask the host through.
public sealed partial class DivuvoHost : IDivuvoPhysicalSettingsHost
{
    // The physical settings panel's draft.
    /// <summary>The draft of the session in force, none without a native session.</summary>
    internal DivuvoPhysicalSettingsController? PhysicalSettings => _features.PhysicalSettings.Controller;

    private DivuvoHudPhysicalSettingsActions BuildPhysicalSettingsActions() => _features.PhysicalSettings.Actions();

    /// <summary>One controller per native session: a new session captures new golden values and loads the stored draft.</summary>
    internal DivuvoPhysicalSettingsController? EnsurePhysicalSettings() => _features.PhysicalSettings.Ensure();

    /// <summary>An apply may go now: play takes input, the session runs between batches with no apply under way, no
    /// scenario drives the sea, and no environment change or world event is pending or running (the wind and the
    /// waves those touch are settings of the page too).</summary>
    internal bool CanApplyPhysicalSettings =>
        _acceptInput && _state == AppState.Running && _session is not null && _ports.Library is { HasAsyncWork: false } library && !_suspended
        && _runtimePhysicalApply is null && !ScenarioActive && EnvironmentIdle(library);

    private DivuvoPhysicalSettingsUiState BuildPhysicalSettingsUiState(bool visible, bool controls) => _features.PhysicalSettings.UiState(visible, controls);

    private void NotePhysicalSettingsVisibility(bool visible) => _features.PhysicalSettings.NoteVisibility(visible);

    /// <summary>Keeps the touched rows for the next run (also when the game closes with the sub-panel open).</summary>
    internal void StorePhysicalSettingsDraft() => _features.PhysicalSettings.StoreDraft();

    internal void SetPhysicalSettingDraft(uint settingId, float normalized) => _features.PhysicalSettings.SetDraft(settingId, normalized);

    internal void ApplyPhysicalSettingsDraft() => _features.PhysicalSettings.ApplyDraft();

    internal void ResetPhysicalSettingsDraftToGolden() => _features.PhysicalSettings.ResetDraftToGolden();

    IDivuvoRuntimeTransport? IDivuvoPhysicalSettingsHost.Library => _ports.Library;

    bool IDivuvoPhysicalSettingsHost.CanApply => CanApplyPhysicalSettings;

    bool IDivuvoPhysicalSettingsHost.BeginRuntimeApply(DivuvoPhysicalSettingsController controller) => BeginRuntimePhysicalApply(controller, _ports.Library!);

    void IDivuvoPhysicalSettingsHost.PhysicalSettingsApplied(bool weatherMoved)
    {
        EnforceManagedAutomaticEventOwnership();
        if (weatherMoved)
        {
            StopWorldExperienceForManualControl();
        }
    }

    // The dock and the focus key.
    /// <summary>The dock may offer a tool: any tool before the player's tools are known, afterwards only theirs.</summary>
    internal bool ReferenceDockToolAvailable(DivuvoToolSelection selection) =>
        _worldToolInput is not { } tools || tools.PlayerTools.IsEmpty || DivuvoToolCatalog.IndexOf(tools.PlayerTools, selection) >= 0;

    /// <summary>The HUD's focus action: let go of any gesture, follow the ship again and frame it.</summary>
    internal void HudFocusShipAction()
    {
        _worldToolInput?.CancelAllInputGestures();
        if (_session is not null && !_managedEmptyWorld)
        {
            _autoFocusMode = AutoFocusMode.Ship;
        }

        FitCameraToShip();
    }

    // The tool effect under the finger.
    internal Divuvo.Tools.Vfx.DivuvoToolVfx ToolVfx => _features.ToolVfx;

    /// <summary>The effect's rings and flicker run on real time, so a paused world still answers a touch.</summary>
    internal double ToolVfxClock() => RealTime;

    /// <summary>The active tool's effect and brush go and the lamp is off (an error, a new session).</summary>
    internal void HideActiveToolVfx()
    {
        _features.ToolVfx.Clear();
        _worldToolInput?.HideActiveToolVfx();
    }
}
