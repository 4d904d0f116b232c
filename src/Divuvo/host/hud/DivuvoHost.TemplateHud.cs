using System.Globalization;
using System.Diagnostics;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Rendering;
using Divuvo.Features;
using Divuvo.Hud.Panels;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Runtime;
using Divuvo.Hud.Tools;
using Divuvo.Localisation;
using Divuvo.Tools;
using Divuvo.UI;
using Divuvo.Common;
using Divuvo.Hud.Skin;

namespace Divuvo.Host;

// The template HUD on the host: installed once the game has started, bound once, refreshed every frame. The refresh
// pushes plain state records; the HUD writes only what differs, so an unchanged frame writes nothing.
public sealed partial class DivuvoHost
{
    // What the HUD asset's own code fills once the HUD is installed: the main navigation, the tool entries and why a
    // fallback HUD was taken.
    internal DivuvoHudMainNavigation _kelbrinHudNavigation = DivuvoHudMainNavigation.ContextTool;
    internal DivuvoToolDefinition[] _hudToolEntries = [];
    internal ulong _hudToolUsageStamp = ulong.MaxValue;
    internal string _hudArchitectureFallbackReason = string.Empty;
    internal DivuvoHudMainNavigation HudNavigation => _kelbrinHudNavigation;

    /// <summary>The HUD the player gets; a scene may ask for the legacy controls before start-up.</summary>
    public DivuvoHudRuntimeMode hudRuntimeMode = DivuvoHudRuntimeMode.Template;

    /// <summary>Makes the template HUD's install fail, as a broken template would; the legacy controls take over.</summary>
    public bool forceTemplateHudFailure;

    /// <summary>Builds the template HUD over several frames while the loading screen covers the game.</summary>
    public bool frameSlicedTemplateHud = true;

    private double _hudInstallStartedAt;

    private DivuvoHudRuntimeInstaller? _hudInstaller;
    private GameObject? _legacyHudRoot;
    private UiRenderer? _hudRenderer;
    private DivuvoEnginePreferenceStore? _hudPreferences;
    private bool _templateHudBound;
    private bool _templateHudBlocksWorldInput;
    private bool _hudInstallAttempted;
    private ulong _hudToolEntriesSessionId = ulong.MaxValue;
    private DivuvoHudToolEntry[] _hudToolCatalog = [];

    /// <summary>The installed HUD installer, none before start-up ends.</summary>
    public DivuvoHudRuntimeInstaller? HudInstaller => _hudInstaller;

    /// <summary>The template HUD the player sees, none in the legacy mode or before it is installed.</summary>
    public DivuvoHudView? TemplateHud => _hudInstaller is { Mode: DivuvoHudRuntimeMode.Template } installer ? installer.TemplateHud : null;

    /// <summary>The mouse is over a HUD control: the world does not begin a gesture under it.</summary>
    public bool IsPointerOverHud { get; private set; }

    /// <summary>Why the template HUD gave way to the legacy controls, empty while it did not.</summary>
    public string HudFallbackReason => _hudArchitectureFallbackReason;

    /// <summary>Once per frame, before input: installs the HUD on the first frame of play, then refreshes it and
    /// tells the world whether it may take the pointer.</summary>
    private void UpdateTemplateHudFrame()
    {
        if (!_hudInstallAttempted)
        {
            _hudInstallAttempted = true;
            InstallTemplateHud();
        }
        else if (_hudInstaller is { InstallPending: true })
        {
            ContinueTemplateHudInstall();
        }

        if (_hudLanguageRebuildPending)
        {
            RebuildTemplateHudForLanguage();
        }

        UpdateLegacyControlsFrame();
        UpdateTemplateElectricalBinding();
        UpdateDebugFleetTrigger();
        DivuvoHudView? hud = TemplateHud;
        _templateHudBlocksWorldInput = _hudInstaller?.BlocksWorldInput ?? false;
        // A HUD built this frame has never been laid out or drawn: the player pressed on the world the last frame
        // showed, and its keys, still piled where they were made, would take the press from the world.
        IsPointerOverHud = (hud is { Refreshes: > 0 } || _controls is { IsBuilt: true }) && PointerIsOverUi();
        if (hud is not null && _templateHudBound)
        {
            RefreshTemplateHud(hud);
        }

        UpdateInputRouterFrame();
    }

    /// <summary>Start-up, after the analytics step: "divuvo_hud_runtime_mode" (legacy, shadow or template) picks the
    /// HUD; without it the mode stays as the scene set it, and an unknown word is logged and ignored.</summary>
    private void ApplyQaHudRuntimeModeOverride()
    {
        string? option = ReadLaunchOption("divuvo_hud_runtime_mode");
        if (string.IsNullOrEmpty(option))
        {
            return;
        }

        if (TryParseHudRuntimeMode(option, out DivuvoHudRuntimeMode mode))
        {
            hudRuntimeMode = mode;
            Log.Info("DIVUVO_HUD_RUNTIME_MODE_LAUNCH mode=" + mode);
            return;
        }

        Log.Warning("DIVUVO_HUD_RUNTIME_MODE_UNKNOWN value=" + DivuvoLogText.LogToken(option));
    }

    /// <summary>Start-up, right after the HUD mode is settled: unless the legacy controls were asked for or the launch
    /// option "divuvo_hud_preload" is "off", the HUD's asset description starts being read off the main thread.</summary>
    private void PreloadHudTemplate()
    {
        if (hudRuntimeMode == DivuvoHudRuntimeMode.Legacy || ReadLaunchOption("divuvo_hud_preload")?.Trim() == "off")
        {
            return;
        }

        DivuvoHudResources.BeginPreload();
    }

    /// <summary>The launch option's words for the three HUD modes, in any case.</summary>
    public static bool TryParseHudRuntimeMode(string? value, out DivuvoHudRuntimeMode mode)
    {
        switch (value?.Trim().ToLowerInvariant())
        {
            case "legacy":
                mode = DivuvoHudRuntimeMode.Legacy;
                return true;
            case "shadow":
                mode = DivuvoHudRuntimeMode.TemplateShadow;
                return true;
            case "template":
                mode = DivuvoHudRuntimeMode.Template;
                return true;
            default:
                mode = DivuvoHudRuntimeMode.Template;
                return false;
        }
    }

    private readonly List<Divuvo.Engine.UI.UiRaycastHit> _pressRaycastScratch = new(8);

    /// <summary>Whether the mouse is over a control. The event system may run after the host in a frame and so
    /// knows where the mouse was a frame ago; a press is therefore checked at the mouse itself, both ways: one that
    /// lands on a control in the same frame the mouse moved there would start a world gesture under the button, and
    /// one that lands on the sea in the frame the mouse left a key (a tap somewhere new, a quick click) would be
    /// taken for a press on that key and do nothing.</summary>
    private bool PointerIsOverUi()
    {
        if (App.Input.GetMouseButtonDown(Raylib_cs.MouseButton.Left))
        {
            return Divuvo.Engine.UI.UiRaycaster.RaycastTop(Divuvo.Engine.UI.UiContext.Current, App.Input.MousePosition, _pressRaycastScratch) is not null;
        }

        return EventSystem.Current?.IsPointerOverGameObject(-1) ?? false;
    }

    private void InstallTemplateHud()
    {
        Hud.Widgets.DivuvoTextOutline.Hook();
        Hud.Widgets.DivuvoHudRightFade.Reset();
        _hudRenderer ??= UiRenderer.Attach(App);
        _hudPreferences ??= new DivuvoEnginePreferenceStore(App.Preferences);
        AttachLanguagePreferences();
        _hudInstaller = GameObject.GetComponent<DivuvoHudRuntimeInstaller>() ?? GameObject.AddComponent<DivuvoHudRuntimeInstaller>();
        _legacyHudRoot ??= BeginControlsBuild();
        // Whether the start-up read of the HUD's description was there in time (or not asked for).
        StartupPiece(DivuvoHudResources.PreloadDone is false ? "hud_begin_read_waited" : "hud_begin", Stopwatch.GetTimestamp());
        try
        {
            DivuvoHudResources.EnsureEventSystem(Transform);
            if (forceTemplateHudFailure && hudRuntimeMode != DivuvoHudRuntimeMode.Legacy)
            {
                throw new InvalidOperationException("The template HUD was made to fail");
            }

            if (_loadingScreenVisible && frameSlicedTemplateHud)
            {
                // Behind the loading screen the HUD is built a few pieces per frame, so the screen keeps moving.
                _hudInstaller.BeginInstallAsync(_sceneCamera, _legacyHudRoot, hudRuntimeMode);
                if (_hudInstaller.InstallPending)
                {
                    _hudInstallStartedAt = RealTime;
                    return;
                }
            }
            else
            {
                _hudInstaller.Install(_sceneCamera, _legacyHudRoot, hudRuntimeMode);
            }
        }
        catch (Exception exception) when (hudRuntimeMode != DivuvoHudRuntimeMode.Legacy)
        {
            // Behind the loading screen the build was to go a few pieces per frame.
            bool asynchronous = _loadingScreenVisible && frameSlicedTemplateHud;
            _hudInstaller.CancelPendingInstallation();
            FallBackToLegacyHud(exception, asynchronous ? "install_async" : "install");
        }

        BindInstalledTemplateHud();
    }

    /// <summary>The template HUD is still being built a few pieces a frame.</summary>
    private bool TemplateHudBuildPending => _hudInstaller is { InstallPending: true };

    /// <summary>Each frame while the template is being built: the next pieces within the frame's budget, or all that
    /// is left once the ship plays or the loading screen has gone; a failed build gives way to the legacy controls.</summary>
    private void ContinueTemplateHudInstall()
    {
        DivuvoHudRuntimeInstaller installer = _hudInstaller!;
        DivuvoHudResources.PendingHudInstantiation? pending = installer.PendingInstantiation;
        try
        {
            if (Consent.OverlayHoldsCanvas)
            {
                // A game-drawn screen (the consent dialog) holds the event system's input: the build goes on, but
                // the HUD is taken over only once that screen has closed and the event system is whole again.
                pending?.Advance();
                return;
            }

            // The rest goes at once when the screen is gone or the ship already plays (its warm-up counts smooth frames).
            if (!installer.TryCompleteInstallAsync(finishNow: !_loadingScreenVisible || _state == AppState.Running))
            {
                return;
            }
        }
        catch (Exception exception)
        {
            installer.CancelPendingInstallation();
            FallBackToLegacyHud(exception, "install_async");
            BindInstalledTemplateHud();
            return;
        }

        if (_frameSlicedShipLoadActive)
        {
            // The load's record carries how long its controls took to build beside it.
            _frameSlicedShipLoadTimeline.AsyncHudBuildWallTicks = (long)((RealTime - _hudInstallStartedAt) * Stopwatch.Frequency);
        }

        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "DIVUVO_HUD_FRAME_SLICED_BUILD pieces={0} longest_piece_ms={1:0.0} longest_frame_ms={2:0.0} s={3:0.00}",
            pending?.PiecesBuilt ?? 0, pending?.LongestPieceMilliseconds ?? 0, pending?.LongestAdvanceMilliseconds ?? 0, RealTime - _hudInstallStartedAt));
        BindInstalledTemplateHud();
    }

    /// <summary>Binds the installed template HUD to the host; a failed binding gives way to the legacy controls.</summary>
    private void BindInstalledTemplateHud()
    {
        if (_hudInstaller!.Mode == DivuvoHudRuntimeMode.Template && _hudInstaller.TemplateHud is { } hud)
        {
            try
            {
                BindTemplateHudArchitecture(hud);
                _templateHudBound = true;
                DivuvoPickerFrameTrace.InstallIfAsked(hud.GameObject, () => hud.ModalPage);
                HudEscapeSurfaces = new DivuvoTemplateHudEscapeSurfaces(this, hud);
                Log.Info("DIVUVO_HUD_INSTALLED mode=" + _hudInstaller.Mode);
            }
            catch (Exception exception)
            {
                _hudInstaller.SetMode(DivuvoHudRuntimeMode.Legacy);
                FallBackToLegacyHud(exception, "bind");
            }
        }
    }

    /// <summary>The root of the legacy controls, under the host and keeping its local placement. The controls are
    /// built once an application; a second build would stack a second HUD over the first. The refusal can reach the
    /// error screen's text, so it names the controls a desktop player has on screen.</summary>
    private GameObject BeginControlsBuild()
    {
        if (_controlsBuilt || _controls is not null)
        {
            throw new InvalidOperationException("On-screen controls are already built");
        }

        Divuvo.Engine.UI.RectTransform root = Divuvo.Engine.UI.RectTransform.Create("MVP Touch Controls");
        root.SetParent(Transform, false);
        return root.GameObject;
    }

    /// <summary>The template HUD is given up for the legacy controls; <paramref name="stage"/> says whether building it
    /// at once ("install"), a few pieces per frame ("install_async") or binding it ("bind") failed. The warning names
    /// the step and the reason: the exception's type and message.</summary>
    private void FallBackToLegacyHud(Exception exception, string stage)
    {
        _hudArchitectureFallbackReason = exception.GetType().Name + ": " + exception.Message;
        string step = stage switch
        {
            "bind" => "Template HUD binding failed",
            "install_async" => "Asynchronous kelbrin HUD initialization failed",
            _ => "Kelbrin HUD initialization failed",
        };
        Log.Warning(step + "; continuing with the legacy HUD fallback. " + _hudArchitectureFallbackReason);
        Log.Warning("DIVUVO_HUD_FALLBACK stage=" + stage + " mode=Legacy reason=" + DivuvoLogText.LogToken(_hudArchitectureFallbackReason));
        if (!_hudInstaller!.IsInstalled)
        {
            _hudInstaller.Install(_sceneCamera, _legacyHudRoot!, DivuvoHudRuntimeMode.Legacy);
        }

        _hudInstaller.ValidateRuntimeContractOrThrow();
    }

    /// <summary>The Escape chain's refresh after it closed something.</summary>
    internal void RefreshTemplateHudNow()
    {
        if (TemplateHud is { } hud && _templateHudBound)
        {
            RefreshTemplateHud(hud);
        }
    }

    private void DisposeTemplateHud()
    {
        StorePhysicalSettingsDraft();
        _hudRenderer?.Dispose();
        _hudRenderer = null;
        DetachLanguagePreferences();
        HudEscapeSurfaces = null;
        _templateHudBound = false;
        ResetShot();
        _shotMarkSprite?.Texture.Dispose();
        _shotMarkSprite = null;
    }

    /// <summary>The main HUD shell and what stands on it, bound to the host, and the HUD's skin.</summary>
    private void BindReferenceHud(DivuvoHudView hud)
    {
        // The presentation settings' draft is read once, when the HUD is first bound; a stored draft naming a skin the
        // sea does not have starts golden.
        EnsureSafePresentationSettings();
        hud.Settings?.Bind(BuildSettingsActions(hud));
        BindHudShell(hud);
        BindHudToolAssist(hud);
        // The shell's charcoal-and-glass look, its bold capitals and the tool assist strip's own parts.
        Hud.Skin.DivuvoHudSkin.Install(hud, hud.Shell);
        BindHudWorldSelect(hud);
    }

    /// <summary>Hook for the panels bound beside the tools page.</summary>
    partial void BindHudPanels(DivuvoHudView hud);

    /// <summary>Hook for the panels refreshed beside the tools page.</summary>
    partial void RefreshHudPanels(DivuvoHudView hud);

    private void RefreshTemplateHud(DivuvoHudView hud)
    {
        ApplyMainHudFrame(hud);
        if (hud.ModalPage == DivuvoHudModalPage.Tools)
        {
            RefreshHudToolEntries();
            hud.ToolsView!.SetPageCapacity(hud.LayoutController!.ToolPageCapacity);
            hud.ToolsView.SetInteractionEnabled(CanSelectTool);
            hud.ToolsView.Refresh(_hudToolCatalog, SelectedToolEntryIndex());
        }

        RefreshHudShipsPage(hud);
        RefreshHudPanels(hud);
        RefreshHudShell(hud);
        RefreshHudSpeedScale(hud);
        hud.Refreshed();
    }

    /// <summary>A tool's picture from the UI asset catalogue, by the tool's number (the saucer for the helicopter
    /// while the "ufo" kind is in hand).</summary>
    private static Divuvo.Engine.UI.Graphics.UiSprite HudToolIcon(DivuvoToolSelection tool) =>
        Divuvo.Helicopter.DivuvoHelicopterSprites.ToolIcon(Hud.Runtime.DivuvoHudResources.LoadAssetCatalog(), (Divuvo.UI.DivuvoUiToolIconId)(int)tool);

    /// <summary>The bar's bomb keys: what they set off, then the bar shows the counts that are left.</summary>
    private void DetonateAntiMatterFromBar()
    {
        DetonateAntiMatterFromAttachmentContext();
        RefreshTemplateHudNow();
    }

    private void DetonateRemoteFromBar()
    {
        DetonateRemoteFromAttachmentContext();
        RefreshTemplateHudNow();
    }

    /// <summary>The placed bombs the player can set off from afar, by kind: none between sessions, while a restart is
    /// on its way or in the emptied world.</summary>
    private (uint Trigger, uint Fire, uint Void) RefreshTemplateBombActionCounts(bool running)
    {
        if (!running || _restartRequested || _managedEmptyWorld || _session is null)
        {
            // The tool panel reads the counts too: what it offers to set off goes with the ship.
            AttachedBombs.ClearCounts();
            return default;
        }

        AttachedBombs.RefreshCounts();
        return (AttachedBombs.DetonatableTriggerBombs, AttachedBombs.DetonatableFoamBombs, AttachedBombs.DetonatableVoidBombs);
    }

    /// <summary>The tool in hand when it is one of the player's tools; the camera otherwise.</summary>
    private bool TryGetTemplateToolSelection(out DivuvoToolSelection selection)
    {
        if (_worldToolInput is { } input && DivuvoToolCatalog.IndexOf(input.PlayerTools, input.SelectedTool) >= 0)
        {
            selection = input.SelectedTool;
            return true;
        }

        selection = DivuvoToolSelection.Camera;
        return false;
    }

    /// <summary>The bar's state and which of its keys take a press, from one look at the game.</summary>
    private void ApplyMainHudFrame(DivuvoHudView hud)
    {
        DivuvoHudMainView main = hud.MainView!;
        bool shell = hud.Shell is not null;
        bool found = TryGetTemplateToolSelection(out DivuvoToolSelection toolId);
        bool live = _state == AppState.Running && _session is not null;
        (uint trigger, uint fire, uint voids) = RefreshTemplateBombActionCounts(live);
        bool unavailable = !live || _suspended || _managedEmptyWorld;
        bool worldKeys = !unavailable && _acceptInput;
        bool heroRunning = live && _session!.SnapshotInfo.Stamp.CompletedTick < _playerBigWaveActiveUntilTick;
        uint activeTriggers = _outcomePresentation.ActiveTriggerBombCount;
        string bigWave, dynamite;
        if (shell)
        {
            bigWave = Hud.Main.DivuvoToolUsageLine.Count(voids);
            dynamite = Hud.Main.DivuvoToolUsageLine.Count(trigger + fire);
        }
        else
        {
            bigWave = _toolUsageLine.HeroWave(unavailable, heroRunning);
            dynamite = _toolUsageLine.For(false, true, activeTriggers);
        }

        main.ApplyState(new DivuvoHudMainState(
            HudToolIcon(toolId),
            found ? HudToolLabel(toolId) : ReferenceControlText.ToolName(DivuvoUiToolIconId.Camera, "CAMERA"),
            SelectedToolUsage(toolId),
            bigWave,
            // An event notice on screen tells of the event itself; the line under the top row waits for it to go.
            EventNoticeOnScreen ? string.Empty : GetReferenceWorldEventHudStatus(),
            dynamite,
            ShowSelectedToolSlot: found,
            IsPaused: _userPaused,
            SelectedNavigation: _kelbrinHudNavigation));

        bool toolPages = CanSelectTool && _worldToolInput is { PlayerTools.Length: > 0 };
        bool shipChoice = TemplateShipChoice;
        bool triggerBombOffered = _worldToolInput is { } input
            && DivuvoToolCatalog.IndexOf(input.PlayerTools, DivuvoToolSelection.TriggerBomb) is int t and >= 0
            && input.PlayerTools[t].Availability != Native.NativeApi.ToolAvailability.NotImplemented;
        main.SetInteractable(DivuvoHudMainControl.Settings, worldKeys);
        main.SetInteractable(DivuvoHudMainControl.FocusMode, worldKeys);
        main.SetInteractable(DivuvoHudMainControl.Camera, worldKeys);
        main.SetInteractable(DivuvoHudMainControl.Control, worldKeys);
        main.SetInteractable(DivuvoHudMainControl.Pause, live);
        main.SetInteractable(DivuvoHudMainControl.BigWave, shell ? worldKeys && voids > 0 : !heroRunning && worldKeys && !ScenarioActive);
        main.SetInteractable(DivuvoHudMainControl.Dynamite, shell ? worldKeys && trigger + fire > 0 : triggerBombOffered && worldKeys);
        main.SetInteractable(DivuvoHudMainControl.Refill, false);
        main.SetInteractable(DivuvoHudMainControl.Restart, _state != AppState.Loading);
        main.SetInteractable(DivuvoHudMainControl.Favorites, toolPages);
        main.SetInteractable(DivuvoHudMainControl.Tools, toolPages);
        main.SetInteractable(DivuvoHudMainControl.Ships, shipChoice && _runtimeShips.Length > 1);
    }

    /// <summary>Whether a ship may be chosen: on the recovery page over the error card, or in a running game that
    /// takes input.</summary>
    private bool TemplateShipChoice =>
        _referenceRecoveryCatalog || (_state == AppState.Running && _session is not null && !_suspended && _acceptInput);

    private string SelectedToolUsage(DivuvoToolSelection selected) =>
        _toolUsageLine.For(_userPaused, selected == DivuvoToolSelection.TriggerBomb, _outcomePresentation.ActiveTriggerBombCount);

    /// <summary>The tool's name in the language in force.</summary>
    internal static string HudToolLabel(DivuvoToolSelection selection) =>
        ReferenceControlText.ToolName((DivuvoUiToolIconId)(int)selection, DivuvoToolCatalog.Name(selection));

    /// <summary>The tools page's entries, rebuilt only when the session's tools change: the same array is pushed
    /// otherwise, so the page does no work.</summary>
    private void RefreshHudToolEntries()
    {
        ulong session = _session?.SessionId ?? 0;
        bool usageChanged = _features.HudToolUsage.Changed(_outcomePresentation, Divuvo.Helicopter.DivuvoHelicopterSprites.Ufo, DivuvoToolCatalog.PlaneOrderActive);
        if (session == _hudToolEntriesSessionId && _hudToolCatalog.Length > 0 && !usageChanged)
        {
            return;
        }

        _hudToolEntriesSessionId = session;
        ReadOnlySpan<DivuvoToolDefinition> tools = _worldToolInput is { } input ? input.PlayerTools : default;
        int available = 0;
        foreach (DivuvoToolSelection selection in DivuvoToolCatalog.PlayerCatalogOrder)
        {
            available += DivuvoToolCatalog.IndexOf(tools, selection) >= 0 ? 1 : 0;
        }

        if (available > DivuvoHudToolsView.MaximumToolCount)
        {
            throw new InvalidOperationException("Template Tools screen supports at most "
                + string.Format(CultureInfo.InvariantCulture, "{0} tools, ", DivuvoHudToolsView.MaximumToolCount)
                + string.Format(CultureInfo.InvariantCulture, "but the curated catalog contains {0}", available));
        }

        var entries = new List<DivuvoHudToolEntry>(available);
        foreach (DivuvoToolSelection selection in DivuvoToolCatalog.PlayerCatalogOrder)
        {
            int index = DivuvoToolCatalog.IndexOf(tools, selection);
            if (index < 0)
            {
                continue;
            }

            entries.Add(new DivuvoHudToolEntry(index, DivuvoToolCatalog.Name(selection), HudToolLabel(selection),
                Hud.Tools.DivuvoHudToolUsage.Label(tools[index], _outcomePresentation),
                HudToolIcon(selection), DivuvoHudToolClassification.Classify(selection), Interactable: tools[index].IsAvailable));
        }

        _hudToolCatalog = entries.ToArray();
    }

    private int SelectedToolEntryIndex()
    {
        if (_worldToolInput is not { } input)
        {
            return -1;
        }

        return DivuvoToolCatalog.IndexOf(input.PlayerTools, input.SelectedTool);
    }

    /// <summary>A card of the tools page was pressed: select that tool, remember it and go back to the world.</summary>
    private void ReferenceSelectToolEntry(int entryIndex)
    {
        if (_worldToolInput is not { } input || (uint)entryIndex >= (uint)input.PlayerTools.Length || !CanSelectTool)
        {
            return;
        }

        DivuvoToolSelection selection = input.PlayerTools[entryIndex].Selection;
        if (!ToolRentAllowsPick(selection, "catalog"))
        {
            return;
        }

        // A pick nobody else named (the tutorial's hand, the rent offer) comes from the catalogue.
        if (_features.AnalyticsShip.ToolSelectSource == "other")
        {
            AnalyticsNameToolSelectSource("catalog");
        }

        ReferenceSelectTool(selection);
        if (input.SelectedTool != selection)
        {
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Select);
        TemplateHud?.ToolsView?.RememberRecent(DivuvoToolCatalog.Name(selection));
        PinPickedTool(selection);
        ShowTemplateToolContextForSelection();
        Log.Info("DIVUVO_HUD_TOOL_SELECTED tool=" + DivuvoToolCatalog.Name(selection));
    }

    /// <summary>The navigation once a surface closes: the camera key while the camera is in hand, else the tool's.</summary>
    private DivuvoHudMainNavigation ResolveTemplateToolNavigation() =>
        _worldToolInput?.SelectedTool == DivuvoToolSelection.Camera ? DivuvoHudMainNavigation.Camera : DivuvoHudMainNavigation.ContextTool;

    /// <summary>Whether picking the tool opens its context panel: a tool the game can run with a second way, placed
    /// devices or one of the five brushes whose radius the player sets.</summary>
    internal static bool ShouldShowTemplateToolContext(in DivuvoToolDefinition definition) =>
        definition.IsAvailable && (definition.SupportsAlternate || IsAttachmentTool(definition.Selection)
            || (SupportsTemplateToolRadius(definition.Selection) && (definition.ParameterFlags & Divuvo.Native.NativeApi.ToolParameterFlags.Radius) != 0));

    /// <summary>Back in the world after a tool was picked. A tool with something to set on its strip (a second way,
    /// placed devices to pick, power or remove, a radius) opens the strip; any other tool of the shell's shows its
    /// compact assist over the bar and opens no panel, so nothing hides the keys that fire charges left on the ship;
    /// else every panel closes.</summary>
    private void ShowTemplateToolContextForSelection()
    {
        if (TemplateHud is not { } hud)
        {
            return;
        }

        hud.HideModal();
        DivuvoToolSelection selected = _worldToolInput?.SelectedTool ?? DivuvoToolSelection.Camera;
        string name = DivuvoToolCatalog.Name(selected);
        int index = _worldToolInput is { } input ? DivuvoToolCatalog.IndexOf(input.PlayerTools, selected) : -1;
        if (index >= 0 && ShouldShowTemplateToolContext(_worldToolInput!.PlayerTools[index]))
        {
            _kelbrinHudNavigation = DivuvoHudMainNavigation.ContextTool;
            hud.ShowContext(DivuvoHudContextPanel.ToolAction);
            LogAndroidRuntimeEvent("HUD_OPEN", "surface=tool_context,tool=" + name);
        }
        else if (hud.Shell is not null && ReferenceToolPresentationRules.IsPlayerTool((int)selected))
        {
            _kelbrinHudNavigation = ResolveTemplateToolNavigation();
            hud.ShowContext(DivuvoHudContextPanel.None);
            ReferenceHudState state = ReferenceGetHudState();
            if (ReferenceToolContextState.Resolve(state).Mode != ReferenceToolAssistMode.None)
            {
                LogAndroidRuntimeEvent("HUD_OPEN", "surface=compact_tool_assist,tool=" + name);
            }
            else
            {
                LogAndroidRuntimeEvent("HUD_CLOSE", "surface=tool_context,reason=no_compact_context,tool=" + name);
            }
        }
        else
        {
            _kelbrinHudNavigation = ResolveTemplateToolNavigation();
            hud.ShowContext(DivuvoHudContextPanel.None);
            LogAndroidRuntimeEvent("HUD_CLOSE", "surface=tool_context,reason=no_context");
        }

        RefreshTemplateHud(hud);
    }

    private void ReferenceSelectTool(DivuvoToolSelection selection)
    {
        SelectTool(selection);
        if (_worldToolInput?.SelectedTool == selection)
        {
            _kelbrinHudNavigation = selection == DivuvoToolSelection.Camera ? DivuvoHudMainNavigation.Camera : DivuvoHudMainNavigation.ContextTool;
        }
    }

    /// <summary>The bar's camera key: one press closes the HUD's pages and takes the camera; a second press of it
    /// within <see cref="CameraKeyDoublePressSeconds"/> in the same session frames the ship again (a third starts afresh).</summary>
    internal void ReferenceSelectCamera()
    {
        double now = RealTime;
        ulong session = _session?.SessionId ?? 0;
        bool again = session != 0 && _kelbrinHudNavigation == DivuvoHudMainNavigation.Camera && session == _lastCameraKeySession
            && now - _lastCameraKeyAt <= CameraKeyDoublePressSeconds;
        _lastCameraKeyAt = again ? double.NegativeInfinity : now;
        _lastCameraKeySession = session;
        TemplateHud?.CloseAll();
        _kelbrinHudNavigation = DivuvoHudMainNavigation.Camera;
        AnalyticsNameToolSelectSource("camera");
        ReferenceSelectTool(DivuvoToolSelection.Camera);
        if (again)
        {
            HudFocusShipAction();
        }
    }

    internal const double CameraKeyDoublePressSeconds = 0.35;
    private double _lastCameraKeyAt = double.NegativeInfinity;
    private ulong _lastCameraKeySession;

    /// <summary>The favourites key is the key of the tool in hand: with a tool of the player's in hand (not the camera)
    /// it takes that tool again and brings its strip back; with the camera, or a tool that cannot be used, it opens the
    /// favourites.</summary>
    private void SelectCurrentTemplateTool(DivuvoHudView hud)
    {
        if (!CanSelectTool)
        {
            return;
        }

        if (_worldToolInput is { } input && input.SelectedTool is var selected and not DivuvoToolSelection.Camera
            && DivuvoToolCatalog.IndexOf(input.PlayerTools, selected) is int index and >= 0
            && input.PlayerTools[index].Availability != Native.NativeApi.ToolAvailability.NotImplemented)
        {
            ReferenceSelectTool(selected);
            if (input.SelectedTool == selected)
            {
                ShowTemplateToolContextForSelection();
            }

            return;
        }

        OpenToolsPage(hud, DivuvoHudToolCategory.Favorites);
    }

    /// <summary>The tools page on a category: all tools with the open cue, or the favourites (no cue), while a tool
    /// may be picked.</summary>
    private void OpenToolsPage(DivuvoHudView hud, DivuvoHudToolCategory category)
    {
        if (!CanSelectTool)
        {
            return;
        }

        hud.Shell?.DismissHint();
        hud.ShowModal(DivuvoHudModalPage.Tools);
        _kelbrinHudNavigation = DivuvoHudMainNavigation.Tools;
        RefreshHudToolEntries();
        DivuvoHudToolsView tools = hud.ToolsView!;
        tools.SetPageCapacity(hud.LayoutController!.ToolPageCapacity);
        tools.SetSearch(string.Empty);
        tools.SetCategory(category);
        tools.SetInteractionEnabled(CanSelectTool);
        tools.Refresh(_hudToolCatalog, SelectedToolEntryIndex());
        tools.RefreshVisiblePage();
        if (category == DivuvoHudToolCategory.Favorites)
        {
            LogAndroidRuntimeEvent("HUD_OPEN", "surface=tool_favorites");
            return;
        }

        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
        LogAndroidRuntimeEvent("HUD_OPEN", "surface=tools");
    }

    /// <summary>The ship control and environment keys: a second press closes the panel; the first opens it while the
    /// game runs a session and takes input.</summary>
    private void ToggleHudPanel(DivuvoHudView hud, DivuvoHudContextPanel panel)
    {
        if (hud.ContextPanel == panel)
        {
            CloseTemplateHudSurface(DivuvoUiCue.PanelClose);
            return;
        }

        if (panel == DivuvoHudContextPanel.ShipControl)
        {
            ReferenceOpenControl();
        }
        else
        {
            ReferenceOpenWorld();
        }
    }

    /// <summary>The helm panel from the HUD: the settings sheet and the hint give way to it.</summary>
    public void ReferenceOpenControl()
    {
        LeaveSettingsForPanel();
        OpenTemplateShipControl();
    }

    /// <summary>The world panel from the HUD: the settings sheet and the hint give way to it.</summary>
    public void ReferenceOpenWorld()
    {
        LeaveSettingsForPanel();
        OpenTemplateEnvironment();
    }

    private void LeaveSettingsForPanel()
    {
        TemplateHud?.Settings?.Close();
        TemplateHud?.Shell?.DismissHint();
    }

    private void OpenTemplateShipControl() => OpenTemplatePanel(DivuvoHudContextPanel.ShipControl);

    private void OpenTemplateEnvironment() => OpenTemplatePanel(DivuvoHudContextPanel.Environment);

    private void OpenTemplatePanel(DivuvoHudContextPanel panel)
    {
        if (TemplateHud is not { } hud || !_acceptInput || _state != AppState.Running || _session is null || _suspended || _managedEmptyWorld)
        {
            return;
        }

        if (panel == DivuvoHudContextPanel.ShipControl)
        {
            _kelbrinHudNavigation = DivuvoHudMainNavigation.Control;
        }

        hud.ShowContext(panel);
        LogAndroidRuntimeEvent("HUD_OPEN", panel == DivuvoHudContextPanel.ShipControl ? "surface=ship_control" : "surface=environment");
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.PanelOpen);
        RefreshTemplateHud(hud);
    }

    /// <summary>A close key of a page or panel: the quick-slot chooser over the tools page first, else the topmost
    /// surface, with the close cue and the close line.</summary>
    private void CloseHudTopmost(DivuvoHudView hud) => CloseTemplateHudSurface(DivuvoUiCue.PanelClose);

    private void RestoreHudNavigation()
    {
        DivuvoToolSelection selected = _worldToolInput?.SelectedTool ?? DivuvoToolSelection.Camera;
        _kelbrinHudNavigation = selected != DivuvoToolSelection.Camera ? DivuvoHudMainNavigation.ContextTool : DivuvoHudMainNavigation.Camera;
    }

    // The context panels beside the pages: ship control, the tool strip and the environment panel, bound once with the
    // page and refreshed with it while they show.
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
        RefreshTemplateToolContext(hud);
        RefreshHudEnvironment(hud);
        hud.WorldButton?.SetSelected(hud.ContextPanel == DivuvoHudContextPanel.Environment);
    }
}
