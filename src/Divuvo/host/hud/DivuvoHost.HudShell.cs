using System.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Tools;
using Divuvo.Localisation;
using Divuvo.Tools;

namespace Divuvo.Host;

// The keys beside the bar: the quick slots (kept across restarts through the dock), the screenshot key (its pipeline
// is in DivuvoHost.Shot.cs), the shipyard tile (which says plainly that
// this version has no shipyard), the worlds key (the world picker) and the frames-per-second readout.
public sealed partial class DivuvoHost
{
    public const float HudNoticeSeconds = 4f;

    private DivuvoQuickDock? _quickDock;
    private Func<int, bool>? _quickDockAvailable;
    private string _hudNotice = string.Empty;
    private double _hudNoticeUntil;
    private int _fpsFrames;
    private double _fpsSeconds;

    /// <summary>The quick slots' owner, made with the HUD.</summary>
    public DivuvoQuickDock? QuickDock => _quickDock;

    private void BindHudShell(DivuvoHudView hud)
    {
        _quickDock ??= new DivuvoQuickDock(new PreferenceInts(App.Preferences));
        hud.Shell?.Bind(
            selectUpper: () => SelectDockedTool(hud.Shell.UpperToolId),
            selectLower: () => SelectDockedTool(hud.Shell.LowerToolId),
            shot: HandleShotPressed,
            shipyard: () => ShowHudNotice(ReferenceUiText.T("shipyard") + " — " + ReferenceUiText.T("unavailable")),
            worlds: OpenWorldSelect,
            findShip: ReferenceFindShip);
        hud.Shell?.BindWorldKey(() => PressWorldButton());
        hud.Shell?.BindHintPreferences(new PreferenceInts(App.Preferences));
        if (hud.MainView is { } main)
        {
            hud.Shell?.ConfigureHelmKey(main, hud.SpeedScale is not null);
        }

        if (hud.Shell?.Layout is { } layout)
        {
            layout.DeviceProfileOverride = DeviceProfileOverride(ReadLaunchOption("divuvo_device_profile"));
        }
        BindShotView(hud);
        ReferenceApplyFpsVisibility();
    }

    private void RefreshHudShell(DivuvoHudView hud)
    {
        if (hud.Shell is not { } shell || _quickDock is not { } dock)
        {
            return;
        }

        // Each session gets its physical settings draft at once, with the draft stored by an earlier run.
        EnsurePhysicalSettings();
        NotePhysicalSettingsVisibility(hud.ContextPanel == DivuvoHudContextPanel.Environment && (hud.EnvironmentView?.PhysicalSettingsView?.IsVisible ?? false));
        // PERF: one delegate for the run, and the slots' pictures and labels are looked up only when a slot changes.
        _quickDockAvailable ??= QuickDockAvailable;
        dock.Resolve(out int near, out int far, _quickDockAvailable);
        if (near != shell.LowerToolId || far != shell.UpperToolId)
        {
            shell.ApplyDock(far, HudToolIcon((DivuvoToolSelection)far), DivuvoQuickDock.Label(far),
                near, HudToolIcon((DivuvoToolSelection)near), DivuvoQuickDock.Label(near));
        }
        shell.ApplyState(ReferenceGetHudState(), hud.IsModalVisible, ReferenceFpsEnabled, hud.PresentationHidden,
            panelOpen: hud.ContextPanel != DivuvoHudContextPanel.None, sheetOpen: hud.SettingsOpen);
        shell.ApplyWorldKey(WorldButtonWanted, WorldButtonLabel, WorldButtonLit);
        // Observing, the environment key leaves with the rest of the HUD; under the error card it would cover the card's text.
        bool environmentHidden = shell.Observation || StateLayerShowsError;
        if (hud.WorldButton?.GameObject is { } environment && environment.ActiveSelf == environmentHidden)
        {
            environment.SetActive(!environmentHidden);
        }
        UpdateShot();

        if (shell.FpsVisible)
        {
            _fpsFrames++;
            _fpsSeconds += App.Time.UnscaledDeltaTimeAsDouble;
            if (_fpsSeconds >= 0.5)
            {
                shell.SetFps((int)Math.Round(_fpsFrames / _fpsSeconds));
                _fpsFrames = 0;
                _fpsSeconds = 0;
            }
        }

        if (_hudNotice.Length > 0 && RealTime >= _hudNoticeUntil)
        {
            _hudNotice = string.Empty;
            hud.SetStatus(null);
        }
    }

    /// <summary>The launch option <c>divuvo_device_profile=phone|tablet</c> fixes the HUD's arrangement (1 phone, 2
    /// tablet); without it (0) the window's shape decides. Anything else is logged and left to the window.</summary>
    internal static int DeviceProfileOverride(string? option)
    {
        switch (option?.Trim().ToLowerInvariant())
        {
            case null or "":
                return 0;
            case "phone":
                return 1;
            case "tablet":
                return 2;
            default:
                Log.Warning("DIVUVO_HUD_DEVICE_PROFILE unknown=" + LogToken(option));
                return 0;
        }
    }

    /// <summary>A tool the host offers now; every tool counts while the session's tools are not known yet.</summary>
    private bool QuickDockAvailable(int toolId) =>
        _worldToolInput is not { } input || DivuvoToolCatalog.IndexOf(input.PlayerTools, (DivuvoToolSelection)toolId) >= 0;

    private void SelectDockedTool(int toolId)
    {
        if (toolId < 0)
        {
            return;
        }

        TemplateHud?.Shell?.DismissHint();
        ReferenceSelectTool((DivuvoToolSelection)toolId);
        if (_worldToolInput?.SelectedTool == (DivuvoToolSelection)toolId)
        {
            TemplateHud?.ShowContext(DivuvoHudContextPanel.ToolAction);
        }
    }

    /// <summary>A tool picked from the drawer goes into the lower slot; the one there moves up.</summary>
    private void PinPickedTool(DivuvoToolSelection selection) => _quickDock?.Pin((int)selection, _quickDockAvailable ??= QuickDockAvailable);

    /// <summary>A line in the status panel for a few seconds.</summary>
    internal void ShowHudNotice(string text)
    {
        _hudNotice = text;
        _hudNoticeUntil = RealTime + HudNoticeSeconds;
        TemplateHud?.SetStatus(text);
        Log.Info("DIVUVO_HUD_NOTICE text=" + LogToken(text));
    }

    private sealed class PreferenceInts(Preferences preferences) : IDivuvoIntPreferences
    {
        public int GetInt(string key, int defaultValue) => preferences.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => preferences.SetInt(key, value);

        public void Save() => preferences.Save();
    }
}
