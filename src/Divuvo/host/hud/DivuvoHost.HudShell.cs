using System.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Tools;
using Divuvo.Localisation;
using Divuvo.Tools;

namespace Divuvo.Host;

// The keys beside the bar: the quick slots (kept across restarts through the dock), the screenshot key (a PNG in the
// player's pictures folder, a flash, and a status line that says where), the shipyard tile (which says plainly that
// this version has no shipyard), the worlds key (the world picker) and the frames-per-second readout.
public sealed partial class DivuvoHost
{
    public const float HudNoticeSeconds = 4f;

    private DivuvoQuickDock? _quickDock;
    private Func<int, bool>? _quickDockAvailable;
    private string _hudNotice = string.Empty;
    private double _hudNoticeUntil;
    private bool _shotFlashPending;
    private int _fpsFrames;
    private double _fpsSeconds;

    /// <summary>The quick slots' owner, made with the HUD.</summary>
    public DivuvoQuickDock? QuickDock => _quickDock;

    /// <summary>Where the screenshot key saves; none asks the desktop (tests point it at their own folder).</summary>
    public string? screenshotFolder;

    /// <summary>The last picture the screenshot key saved; empty before one.</summary>
    public string LastScreenshotPath { get; private set; } = string.Empty;

    private void BindHudShell(DivuvoHudView hud)
    {
        _quickDock ??= new DivuvoQuickDock(new PreferenceInts(App.Preferences));
        hud.Shell?.Bind(
            selectUpper: () => SelectDockedTool(hud.Shell.UpperToolId),
            selectLower: () => SelectDockedTool(hud.Shell.LowerToolId),
            shot: TakeHudScreenshot,
            shipyard: () => ShowHudNotice(ReferenceUiText.T("shipyard") + " — " + ReferenceUiText.T("unavailable")),
            worlds: OpenWorldSelect);
        hud.Shell?.BindWorldKey(() => PressWorldButton());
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
        shell.SetSelectedTool((int)(_worldToolInput?.SelectedTool ?? DivuvoToolSelection.Smash));
        shell.ApplyWorldKey(WorldButtonWanted, WorldButtonLabel, WorldButtonLit);
        if (_shotFlashPending)
        {
            // The picture was read back last frame: the flash comes after it, never in it.
            _shotFlashPending = false;
            shell.StartFlash();
        }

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

    /// <summary>A tool the host offers now; every tool counts while the session's tools are not known yet.</summary>
    private bool QuickDockAvailable(int toolId) =>
        _worldToolInput is not { } input || DivuvoToolCatalog.IndexOf(input.PlayerTools, (DivuvoToolSelection)toolId) >= 0;

    private void SelectDockedTool(int toolId)
    {
        if (toolId < 0)
        {
            return;
        }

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

    /// <summary>Saves the next frame as a PNG in the pictures folder and says where; the flash follows it.</summary>
    internal void TakeHudScreenshot()
    {
        if (App.IsHeadless)
        {
            ShowHudNotice(ReferenceUiText.T("unavailable"));
            return;
        }

        try
        {
            string folder = screenshotFolder ?? DivuvoScreenshotFolder.Resolve();
            Directory.CreateDirectory(folder);
            string path = DivuvoScreenshotFolder.NewFileIn(folder, DateTime.Now);
            App.TakeScreenshot(path);
            LastScreenshotPath = path;
            _shotFlashPending = true;
            ShowHudNotice(ReferenceUiText.T("screenshot_ready") + ": " + DivuvoScreenshotFolder.ForDisplay(path));
            Log.Info("DIVUVO_SCREENSHOT_SAVED path=" + LogToken(path));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException)
        {
            ShowHudNotice(ReferenceUiText.T("unavailable"));
            Log.Warning("DIVUVO_SCREENSHOT_FAILED error=" + LogToken(exception.Message));
        }
    }

    private sealed class PreferenceInts(Preferences preferences) : IDivuvoIntPreferences
    {
        public int GetInt(string key, int defaultValue) => preferences.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => preferences.SetInt(key, value);

        public void Save() => preferences.Save();
    }
}
