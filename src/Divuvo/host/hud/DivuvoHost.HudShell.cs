using System.Diagnostics;
using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Tools;
using Divuvo.Docks;
using Divuvo.Localisation;
using Divuvo.Meta.Analytics;
using Divuvo.Native;
using Divuvo.Tools;
using Divuvo.World;
using Divuvo.Common;
using Divuvo.Meta.AnalyticsObservers;

namespace Divuvo.Host;

// The keys beside the bar: the quick slots (kept across restarts through the dock), the screenshot key (its pipeline
// is in DivuvoHost.Shot.cs), the row right of the Ships key (the worlds key opening the world picker, the shipyard
// tile) and the frames-per-second readout.
public sealed partial class DivuvoHost
{
    public const float HudNoticeSeconds = 4f;

    private DivuvoQuickDock? _quickDock;
    private Func<int, bool>? _quickDockAvailable;
    private string _hudNotice = string.Empty;
    private double _hudNoticeUntil;

    /// <summary>The quick slots' owner, made with the HUD.</summary>
    public DivuvoQuickDock? QuickDock => _quickDock;

    private void BindHudShell(DivuvoHudView hud)
    {
        _quickDock ??= new DivuvoQuickDock(new PreferenceInts(App.Preferences), PlaneToolsDockFar);
        hud.Shell?.Bind(
            selectUpper: () => SelectDockedTool(hud.Shell.UpperToolId),
            selectLower: () => SelectDockedTool(hud.Shell.LowerToolId),
            shot: HandleShotPressed,
            findShip: ReferenceFindShip);
        UpdateWorldSelectEntry(hud);
        hud.Shell?.BindWorldKey(HandleWorldButtonHeld, () => PressWorldButton());
        hud.Shell?.BindActivationKeys(() => DetonateFromActivationKey(antiMatter: false), () => DetonateFromActivationKey(antiMatter: true));
        BindQuickSlotChooser(hud);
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

    /// <summary>Worlds are offered: the picker lists them.</summary>
    private bool WorldsOffered => TemplateHud?.WorldSelect is not null;

    /// <summary>The worlds key in the row right of the Ships key, opening the world picker: built for the HUD shown
    /// once worlds are offered (a failure is logged and tried again no sooner than 60 frames later), then refreshed
    /// with every HUD refresh.</summary>
    private void UpdateWorldSelectEntry(DivuvoHudView hud)
    {
        if (hud.Shell is not { } shell)
        {
            return;
        }

        if (!shell.HoldsRowKey(shell.WorldsDock))
        {
            if (!WorldsOffered || (shell.WorldsDockTriedFrame is int tried && FrameCount - tried < 60))
            {
                return;
            }

            shell.WorldsDockTriedFrame = FrameCount;
            try
            {
                DivuvoWorldsDockButton dock = DivuvoWorldsDockButton.Create(hud, shell);
                dock.Bind(() => WorldsOffered, OpenWorldSelect);
                shell.AttachWorldsDock(dock);
            }
            catch (Exception exception) when (exception is InvalidOperationException or ArgumentException)
            {
                Log.Warning("DIVUVO_MVP_WORLDS_BUTTON_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
                return;
            }
        }

        shell.WorldsDock?.Refresh();
    }

    /// <summary>The shipyard tile's step with every HUD refresh, while one is installed.</summary>
    private void UpdateShipyardTile(DivuvoHudView hud) => hud.Shell?.ShipyardTileView?.Refresh();

    /// <summary>The shipyard tile in the row right of the Ships key, installed when this run has a shipyard and the ship
    /// dock holds the yard's shelf: a tile left from another HUD is replaced, the HUD's own is bound again; a tile that cannot be built is logged, what was built
    /// goes, and the HUD goes on without it. In a run without a shipyard no tile stands.</summary>
    internal void InstallShipyardTile(DivuvoHudView hud)
    {
        if (hud.Shell is not { } shell)
        {
            return;
        }

        if (!ShipyardSwitchOn)
        {
            if (shell.ShipyardTileView is { } off)
            {
                Divuvo.Engine.Scene.EngineObject.Destroy(off.GameObject);
            }

            shell.AttachShipyardTile(null);
            return;
        }

        DivuvoShipyardTile? tile = shell.ShipyardTileView;
        if (!shell.HoldsRowKey(tile))
        {
            if (tile is not null)
            {
                Divuvo.Engine.Scene.EngineObject.Destroy(tile.GameObject);
            }

            shell.AttachShipyardTile(null);
            // The tile opens the yard's saved ships on the ship dock: without a dock holding the shelf it has nothing to open.
            if (_features.ShipDock.View is not { ShelfInstalled: true })
            {
                return;
            }

            try
            {
                tile = DivuvoShipyardTile.Create(hud, shell);
            }
            catch (Exception exception) when (exception is InvalidOperationException or NullReferenceException or ArgumentException)
            {
                Log.Warning("DIVUVO_MVP_SHIPYARD_TILE_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
                return;
            }

            shell.AttachShipyardTile(tile);
        }

        // The yard's tile stands while the shipyard is on and the ship dock showing its shelf may be used.
        tile!.Bind(() => ShipyardSwitchOn && ShipyardTileWanted, PressShipyardTile);
        tile.Refresh();
    }

    /// <summary>The tools page's chooser writes the slots the dock keeps for ships at sea; the dock reads them again
    /// at once, so the keys beside the bar show the choice without waiting for a new run, and the page under the
    /// chooser repaints its stars, which are the dock.</summary>
    private void BindQuickSlotChooser(DivuvoHudView hud)
    {
        if (hud.QuickSlots is not { } chooser || _quickDock is not { } dock)
        {
            return;
        }

        chooser.Use(new PreferenceInts(App.Preferences), id => HudToolIcon((DivuvoToolSelection)id), () => dock.NearOverride);
        DivuvoHudToolsView? page = hud.ToolsView;
        chooser.SlotsChanged += () =>
        {
            dock.Reload();
            page?.RefreshVisiblePage();
        };
    }

    /// <summary>The quick slots keep the default tools while the lesson runs, or while its closing card is still due.</summary>
    internal bool TutorialHoldsDefaultDock => _features.Tutorial.HoldsDefaultDock;

    /// <summary>The plane pair's far default: the plane configuration's third quick tool, the anchor unless it names
    /// the balloons.</summary>
    internal int PlaneToolsDockFar() => (int)Divuvo.Meta.RemoteConfig.DivuvoRemoteConfig.Plane.QuickSlot3;

    /// <summary>The Ships key's caption on the HUD shown (tried at most once every 60 frames until it is there).</summary>
    private void UpdateShipsButtonLabel(DivuvoHudView hud) => _features.ShipsLabel.Update(hud, FrameCount);

    private void RefreshHudShell(DivuvoHudView hud)
    {
        if (hud.Shell is not { } shell || _quickDock is not { } dock)
        {
            return;
        }

        UpdateShipsButtonLabel(hud);
        UpdateWorldSelectEntry(hud);
        UpdateShipyardTile(hud);

        // Each session gets its physical settings draft at once, with the draft stored by an earlier run.
        EnsurePhysicalSettings();
        NotePhysicalSettingsVisibility(hud.ContextPanel == DivuvoHudContextPanel.Environment && (hud.EnvironmentView?.PhysicalSettingsView?.IsVisible ?? false));
        // PERF: one delegate for the run, and the slots' pictures and labels are looked up only when a slot changes.
        _quickDockAvailable ??= QuickDockAvailable;
        int near, far;
        if (TutorialHoldsDefaultDock)
        {
            // The lesson's cards name the default tools: they stand in the slots whatever the player chose, but for
            // the tool a beat puts into the lower slot for a while.
            near = dock.NearOverride >= 0 ? dock.NearOverride : DivuvoQuickDock.ShipNearDefault;
            far = DivuvoQuickDock.ShipFarDefault;
        }
        else
        {
            dock.Resolve(out near, out far, _quickDockAvailable);
        }

        bool ufo = Divuvo.Helicopter.DivuvoHelicopterSprites.Ufo;
        if (near != shell.LowerToolId || far != shell.UpperToolId || ufo != shell.DockUfo)
        {
            shell.ApplyDock(far, HudToolIcon((DivuvoToolSelection)far), DivuvoQuickDock.Label(far),
                near, HudToolIcon((DivuvoToolSelection)near), DivuvoQuickDock.Label(near), ufo);
        }
        // The tool strip stands over the bar where the compact assist would: the charges' activation keys keep their place.
        shell.ApplyState(ReferenceGetHudState(), hud.IsModalVisible, ReferenceFpsEnabled, hud.PresentationHidden,
            panelOpen: hud.ContextPanel is not (DivuvoHudContextPanel.None or DivuvoHudContextPanel.ToolAction), sheetOpen: hud.SettingsOpen,
            toolStripOpen: hud.ContextPanel == DivuvoHudContextPanel.ToolAction);
        try
        {
            shell.ApplyWorldKey(WorldButtonWanted, WorldButtonNameKey, WorldButtonInteractable, WorldButtonLit, WorldButtonData?.Id,
                WorldButtonData?.IconResource, besideFireworks: FireworksButtonShown);
        }
        catch (InvalidOperationException exception)
        {
            // The world goes on without its button; the key is hidden.
            Log.Warning("DIVUVO_MVP_WORLD_BUTTON_UNAVAILABLE world=" + WorldId + " reason=" + exception.GetType().Name + ": " + exception.Message);
        }
        // The bar makes room right of the Ships key for the row's keys that show.
        hud.MainView?.SetRowPlaces(Hud.Main.DivuvoBottomCluster.FixedPlaces + (FireworksButtonShown ? 1 : 0) + (shell.WorldKeyShown ? 1 : 0)
            + (HelicopterCallKeyShown ? 1 : 0));
        // Observing or in focus mode, the environment key leaves with the rest of the HUD; under the error card it would
        // cover the card's text.
        bool environmentHidden = shell.Observation || hud.PresentationHidden || StateLayerShowsError;
        if (hud.WorldButton?.GameObject is { } environment && environment.ActiveSelf == environmentHidden)
        {
            environment.SetActive(!environmentHidden);
        }
        UpdateShot();

        if (shell.FpsVisible)
        {
            // What the readout says is the frame-rate governor's; the shell keeps it beside the top row's keys.
            shell.KeepFpsRightOf(TopRowRightmostKey());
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
                Log.Warning("DIVUVO_HUD_DEVICE_PROFILE unknown=" + DivuvoLogText.LogToken(option));
                return 0;
        }
    }

    /// <summary>The dock's test of a tool id: the host's own test of a tool the dock may offer.</summary>
    private bool QuickDockAvailable(int toolId) => ReferenceDockToolAvailable((DivuvoToolSelection)toolId);

    private void SelectDockedTool(int toolId)
    {
        if (toolId < 0)
        {
            return;
        }

        TemplateHud?.Shell?.DismissHint();
        if (!ToolRentAllowsPick((DivuvoToolSelection)toolId, "quick_slot"))
        {
            return;
        }

        ReferenceSelectTool((DivuvoToolSelection)toolId);
        if (_worldToolInput?.SelectedTool == (DivuvoToolSelection)toolId)
        {
            ShowTemplateToolContextForSelection();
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
        Log.Info("DIVUVO_HUD_NOTICE text=" + DivuvoLogText.LogToken(text));
    }

    private sealed class PreferenceInts(Preferences preferences) : IDivuvoIntPreferences
    {
        public int GetInt(string key, int defaultValue) => preferences.GetInt(key, defaultValue);

        public void SetInt(string key, int value) => preferences.SetInt(key, value);

        public void Save() => preferences.Save();
    }

    // With the main HUD's shell present, a star on the tools page means "pinned in the quick dock": the page asks the
    // dock whether a tool is there and a press on a star pins or unpins it.
    /// <summary>The tools page's favourite source: the tool named by <paramref name="stableId"/> sits in a quick slot.</summary>
    internal bool IsTemplateToolInDock(string stableId) =>
        _quickDock is { } dock && TryParseToolName(stableId, out DivuvoToolSelection selection)
        && dock.Contains((int)selection, _quickDockAvailable ??= QuickDockAvailable);

    /// <summary>The tools page's star: pins the tool at <paramref name="entryIndex"/> of the player's tools into the
    /// quick dock, or takes it out; a refusal only sounds the unavailable cue.</summary>
    internal void HandleTemplateToolDockStar(int entryIndex, bool wanted)
    {
        if (_worldToolInput is not { } input || (uint)entryIndex >= (uint)input.PlayerTools.Length || _quickDock is not { } dock)
        {
            return;
        }

        DivuvoToolSelection selection = input.PlayerTools[entryIndex].Selection;
        Func<int, bool> available = _quickDockAvailable ??= QuickDockAvailable;
        if (!(wanted ? dock.Pin((int)selection, available) : dock.Unpin((int)selection, available)))
        {
            DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Unavailable);
            return;
        }

        if (wanted)
        {
            try
            {
                DivuvoAnalytics.Begin("ui_tap").Set("element", "quick_assign").Set("screen", "tools")
                    .Set("target", DivuvoAnalyticsEvents.ToolName(selection)).Set("accepted", true).Send();
            }
            catch (Exception exception)
            {
                DivuvoAnalyticsStart.AnalyticsReportHookFailure("ui_tap", exception);
            }
        }

        DivuvoUiFeedbackOutput.EmitCue(wanted ? DivuvoUiCue.ToggleOn : DivuvoUiCue.ToggleOff);
        LogAndroidRuntimeEvent("HUD_DOCK", (wanted ? "pin=" : "unpin=") + selection);
    }

    // A stable id is a selection's name; a number is not one.
    private static bool TryParseToolName(string stableId, out DivuvoToolSelection selection)
    {
        selection = default;
        return stableId.Length > 0 && char.IsAsciiLetter(stableId[0]) && Enum.TryParse(stableId, ignoreCase: false, out selection)
            && Enum.IsDefined(selection);
    }

    // The shell's state record: once a frame the host says what the shell is to show, in one value the shell compares
    // with the last one, so a frame in which nothing changed writes nothing to the HUD.
    /// <summary>The shell's state for this frame.</summary>
    public ReferenceHudState ReferenceGetHudState()
    {
        DivuvoHudView? hud = TemplateHud;
        Hud.Helm.DivuvoSpeedScaleState helm = BuildSpeedScaleState(hud);
        ReferenceSessionPhase phase = ResolveReferenceSessionPhase();
        bool running = _state == AppState.Running && _session is not null && !_managedEmptyWorld;
        bool canInteract = running && _acceptInput && !_suspended;
        // Between sessions nothing placed can be set off: the old ship is going.
        bool restart = !running || _restartRequested;
        DivuvoToolSelection selected = _worldToolInput?.SelectedTool ?? DivuvoToolSelection.Smash;
        DivuvoHudToolContextState tool = BuildTemplateToolContextState();
        // The strip's keys act only for a tool of the player's list the world can run, and not while its last
        // stroke is still held or waiting for the world to confirm its end.
        bool usable = ReferenceToolUsable(out DivuvoToolDefinition definition);
        bool busy = usable && (WorldToolGestureActive || _worldToolInput!.IsTerminalPending(definition.NativeToolId));
        bool act = usable && canInteract && !restart && !busy;
        uint trigger = restart ? 0u : AttachedBombs.RemoteBombsAlive;
        uint voids = restart ? 0u : AttachedBombs.AntiMatterBombsAlive;
        var input = new ReferenceToolContextInput(
            (int)selected,
            _worldToolInput?.AlternateToolActive ?? false,
            _worldToolInput?.DragHeldPrepared ?? false,
            CanSetAlternate: act && ToolAlternateSwitchable(_worldToolInput!),
            CanAdjustRadius: tool.ShowRadius && act,
            tool.Radius,
            tool.MinimumRadius,
            tool.MaximumRadius,
            tool.RadiusStep,
            RemoteDetonationCount: trigger,
            AntiMatterDetonationCount: voids,
            CanDetonate: act);
        // A plane that has struck the sea has no tool left to assist.
        ReferenceToolContextState context = _features.PlaneMode.Game && _features.PlaneMode.Impacted
            ? default(ReferenceToolContextState) with { HintKey = string.Empty, PrimaryKey = string.Empty, SecondaryKey = string.Empty }
            : ReferenceToolPresentationRules.Resolve(input);
        bool wave = selected == DivuvoToolSelection.WaveDriver;
        return new ReferenceHudState(
            phase,
            _userPaused,
            canInteract,
            ShipOutsideView: AdvanceFindShipGate(phase == ReferenceSessionPhase.Ready && ShipOutsideCameraView() && !CameraFramesItsOwnSubject()),
            SelectedShipEntryOrNull?.DisplayName ?? string.Empty,
            TelegraphStep: SelectedShipRequestedTelegraphStep(),
            helm.SpeedKnots,
            helm.SpeedUnavailable,
            helm.MotionDirection,
            hud?.SpeedScale is null ? 0f : helm.TopKnots,
            hud?.SpeedScale is not null && helm.HelmPanelEmpty,
            hud?.SpeedScale is null ? 0 : helm.HelmOrder,
            helm.HelmOrderReady,
            (int)selected,
            context,
            context.Mode,
            WaveDriverRadius(),
            wave ? tool.MinimumRadius : 0f,
            wave ? tool.MaximumRadius : 0f,
            wave && context.RadiusAvailable,
            trigger,
            DetonatableFoamBombCount: 0u,
            voids);
    }

    /// <summary>The selected tool stands in the player's list and the world can run it (the game's own tools always
    /// can; a library tool needs its command).</summary>
    private bool ReferenceToolUsable(out DivuvoToolDefinition definition)
    {
        definition = default;
        if (_worldToolInput is not { } input)
        {
            return false;
        }

        int index = DivuvoToolCatalog.IndexOf(input.PlayerTools, input.SelectedTool);
        if (index < 0)
        {
            return false;
        }

        definition = input.PlayerTools[index];
        return definition.SourceTool is null
            || definition.Availability is NativeApi.ToolAvailability.GenericCommand or NativeApi.ToolAvailability.SeparateCommand;
    }

    /// <summary>The telegraph step the selected ship was last asked for (the second ship's while it is selected); 0
    /// between sessions.</summary>
    private int SelectedShipRequestedTelegraphStep()
    {
        if (_state != AppState.Running || _managedEmptyWorld || _session is null || _ports.Library is not { } native)
        {
            return 0;
        }

        bool second = _worldToolInput?.SelectedNativeShipId == 1 && native.HasActiveSecondaryShip;
        return (second ? native.SecondaryTelemetry : native.Telemetry).RequestedTelegraphStep;
    }

    /// <summary>The wave driver's radius as the player last set it, whatever tool is in hand.</summary>
    private float WaveDriverRadius() => _worldToolInput is { } input
        ? input.GetPlayerGestureRadius(DivuvoToolCatalog.Get(input.PlayerTools, DivuvoToolSelection.WaveDriver)) : 0f;

    /// <summary>An activation key: the placed remote or void bombs go off, whatever tool is in hand.</summary>
    private void DetonateFromActivationKey(bool antiMatter)
    {
        if (!ReferenceGetHudState().CanInteract)
        {
            return;
        }

        if (antiMatter)
        {
            DetonateAntiMatterFromAttachmentContext();
        }
        else
        {
            DetonateRemoteFromAttachmentContext();
        }

        RefreshTemplateHudNow();
    }

    /// <summary>Whether the find-ship key may show (see <see cref="Hud.Main.DivuvoFindShipKey"/>).</summary>
    internal bool AdvanceFindShipGate(bool outside) => _features.FindShipKey.Advance(FrameCount, outside, App.Time.UnscaledDeltaTime);

    /// <summary>The view is another feature's on purpose, so the ship out of it is not lost: the kraken's grotto and
    /// wall shots, a flown helicopter, and plane mode (whose camera leaves the wreck for the people afloat once it has
    /// gone under, and a golden plane sinks out of any view).</summary>
    private bool CameraFramesItsOwnSubject() => _features.Kraken.ShowsItsOwnShot || _features.PlaneMode.Game || HelicopterTakesCamera(out _);

    /// <summary>The selected ship's bounds (the second ship's while it is the one selected) lie wholly beyond one edge
    /// of what the camera shows.</summary>
    internal bool ShipOutsideCameraView()
    {
        if (_session is null || _ports.Ships is not { ShipInstanceInfoCount: > 0 } ships || !_cameraController.TryGetVisibleWorld(out DivuvoVisibleWorldRect view))
        {
            return false;
        }

        int index = _worldToolInput?.SelectedNativeShipId == 1 && ships.HasActiveSecondaryShip && ships.ShipInstanceInfoCount > 1 ? 1 : 0;
        NativeApi.ShipInstanceInfo ship = ships.ShipInstanceInfos[index];
        if (ship.Status != NativeApi.ShipInstanceStatus.Active || !(ship.BoundsMaxX >= ship.BoundsMinX) || !(ship.BoundsMaxY >= ship.BoundsMinY))
        {
            return false;
        }

        float halfWidth = view.Width * 0.5f, halfHeight = view.Height * 0.5f;
        return ship.BoundsMaxX < view.CenterX - halfWidth || ship.BoundsMinX > view.CenterX + halfWidth
            || ship.BoundsMaxY < view.CenterY - halfHeight || ship.BoundsMinY > view.CenterY + halfHeight;
    }

    internal string QaFindShipGeometry()
    {
        _cameraController.TryGetVisibleWorld(out DivuvoVisibleWorldRect view);
        NativeApi.ShipInstanceInfo ship = _ports.Ships is { ShipInstanceInfoCount: > 0 } s ? s.ShipInstanceInfos[0] : default;
        return $"view {view} ship x {ship.BoundsMinX}..{ship.BoundsMaxX} y {ship.BoundsMinY}..{ship.BoundsMaxY} status {ship.Status}";
    }

    /// <summary>The find-ship key: counted for analytics and noted by a running lesson, then the ship is framed again.</summary>
    internal void ReferenceFindShip()
    {
        _features.FindShipKey.CountPressForRun();
        AnalyticsCountFindShip();
        _features.FindShipKey.LogPress();
        NoteTutorialFindShipUsed();
        HudFocusShipAction();
    }

    /// <summary>The lesson learns that its player found the ship with the key (logged while it runs).</summary>
    private void NoteTutorialFindShipUsed() => _features.Tutorial.NoteFindShipUsed();

    // The world picker's host side: its entries (every world of the table, each with its rental), the world now played,
    // and the choice: a world open to the player goes to SwitchWorld and closes the picker, a world for rent starts its
    // rental (DivuvoHost.WorldRent). The worlds key beside the bar opens it.
    /// <summary>The worlds the picker offers with their rentals as they stand now, rebuilt on each call (the picker
    /// asks when it opens and refreshes).</summary>
    internal IReadOnlyList<DivuvoWorldSelectEntry> WorldSelectEntries => _features.WorldSelectEntries.Rebuild(WorldRent, () => RentNeedsAd, WorldId);

    /// <summary>The id of the world now played.</summary>
    public string WorldId => _world.Id ?? string.Empty;

    /// <summary>The picker of a newly installed HUD: built inside it and bound to the host.</summary>
    private void BindHudWorldSelect(DivuvoHudView hud)
    {
        DivuvoWorldSelectView picker = hud.WorldSelect ?? DivuvoWorldSelectView.Create(hud);
        hud.ConfigureWorldSelect(picker);
        picker.UseClock(() => RentNowSeconds);
        picker.Bind(() => WorldSelectEntries, () => WorldId, () => _state == AppState.Running && _acceptInput, ChooseWorld, null);
    }

    /// <summary>The worlds key: the picker comes up over everything else of the HUD.</summary>
    internal void OpenWorldSelect()
    {
        if (TemplateHud is not { WorldSelect: { } picker } hud)
        {
            return;
        }

        hud.Shell?.DismissHint();
        hud.CloseAll();
        hud.Settings?.Close();
        picker.Open();
        LogAndroidRuntimeEvent("HUD_OPEN", "surface=worlds");
    }

    /// <summary>A card was tapped: another world loads the session again in it; the current one just closes the picker.</summary>
    private void ChooseWorld(DivuvoWorldSelectEntry entry)
    {
        DivuvoWorldSelectView? picker = TemplateHud?.WorldSelect;
        if (string.Equals(entry.Id, WorldId, StringComparison.Ordinal))
        {
            picker?.Close();
            return;
        }

        if (!entry.IsUnlocked)
        {
            WorldRentOffer(entry);
            return;
        }

        SwitchToChosenWorld(entry.Id);
    }

    /// <summary>Loads the game again in the chosen world and closes the picker.</summary>
    private void SwitchToChosenWorld(string id)
    {
        DivuvoWorldSelectView? picker = TemplateHud?.WorldSelect;
        if (!SwitchWorld(id, fromPlace: true))
        {
            picker?.ShowNotice(ReferenceUiText.T("unavailable"));
            return;
        }

        Log.Info("DIVUVO_WORLD_SELECT world=" + id);
        picker?.Refresh();
        picker?.Close();
    }
}
