using System.Globalization;
using Divuvo.Audio;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The tool strip's host side: the selected tool's radius (clamped into the tool's native range, never an error), the
// detonate key of the remote and anti-matter bombs placed on the ship, and for the tools whose devices stick to the
// ship the remove key and the picked device's blast power in the radius row's place.
public sealed partial class DivuvoHost
{
    // The line under the tool in hand on the bar, made once per language and count.
    private readonly Hud.Main.DivuvoToolUsageLine _toolUsageLine = new();

    internal DivuvoHudToolContextActions BuildToolContextActions(DivuvoHudView hud) => new(
        Finish: ReferenceFinishTool,
        StartAim: () => _worldToolInput?.StartPrecisionAim(),
        CancelAim: () => _worldToolInput?.CancelPrecisionAim(),
        BeginAimApply: () => _worldToolInput?.BeginPrecisionAimApply(),
        EndAimApply: canceled => _worldToolInput?.EndPrecisionAimApply(canceled),
        SetAlternate: active =>
        {
            if (_worldToolInput is { } input && ToolAlternateSwitchable(input) && input.AlternateToolActive != active)
            {
                SetToolAlternate(active);
                DivuvoUiFeedbackOutput.EmitCue(active ? DivuvoUiCue.ToggleOn : DivuvoUiCue.ToggleOff);
                RefreshTemplateToolContext(hud);
                PushHudShellState();
            }
        },
        SetRadius: SetTemplateToolRadius,
        SetAttachmentPower: (session, slot, generation, power) => SetSelectedAttachmentPower(session, slot, generation, power),
        Remove: () => SelectOrRemoveAttachment(),
        CancelRemoveSelection: CancelAttachmentSelection,
        DetonateRemote: () =>
        {
            DetonateRemoteFromAttachmentContext();
            PushHudShellState();
        },
        DetonateAntiMatter: () =>
        {
            DetonateAntiMatterFromAttachmentContext();
            PushHudShellState();
        });

    /// <summary>The tool strip's finish key: what the tool was doing is dropped (its gestures and aim) and the camera is
    /// taken, which closes the strip.</summary>
    internal void ReferenceFinishTool()
    {
        _worldToolInput?.CancelAllInputGestures();
        _worldToolInput?.CancelPrecisionAim();
        ReferenceSelectCamera();
    }

    /// <summary>Whether the selected tool's second way may be switched now: the game runs and takes input, and the
    /// held drag has its area outlined.</summary>
    private bool ToolAlternateSwitchable(Tools.WorldTool.DivuvoWorldToolInput input) =>
        _acceptInput && _state == AppState.Running && !_suspended && input.SelectedToolDefinition.SupportsAlternate
        && (input.SelectedToolDefinition.NativeToolId != ToolId.DragHeld || input.DragHeldPrepared);

    private void RefreshTemplateToolContext(DivuvoHudView hud)
    {
        if (hud.ContextPanel == DivuvoHudContextPanel.ToolAction)
        {
            hud.ToolContextView!.Refresh(BuildTemplateToolContextState());
        }
    }

    /// <summary>The selected tool as its context panel shows it: what it offers, what may be used now, and the words
    /// for its usage and status.</summary>
    internal DivuvoHudToolContextState BuildTemplateToolContextState()
    {
        Tools.WorldTool.DivuvoWorldToolInput? input = _worldToolInput;
        bool running = _state == AppState.Running && _session is not null;
        bool hasTool = TryGetTemplateToolSelection(out _);
        DivuvoToolDefinition d = hasTool ? input!.SelectedToolDefinition : default;

        // 1. What the tool is and whether its controls take a press now.
        DivuvoToolSelection selection = hasTool ? d.Selection : DivuvoToolSelection.Camera;
        bool implemented = hasTool && d.IsAvailable;
        bool busy = implemented && (WorldToolGestureActive || input!.IsTerminalPending(d.NativeToolId));
        bool controls = implemented && running && _acceptInput && !_suspended && !_managedEmptyWorld && !busy;

        // 2. The radius of the five brushes the player sizes.
        bool thermal = IsThermalBrush(selection);
        bool showRadius = false;
        float radius = 0f, min = 0f, max = 0f, step = 0.1f;
        if (implemented && SupportsTemplateToolRadius(selection) && (d.ParameterFlags & ToolParameterFlags.Radius) != 0)
        {
            radius = GetTemplateToolRadius(selection, d);
            min = thermal ? GetThermalBrushMinimum(d) : d.RadiusMin;
            max = MathF.Max(min, d.RadiusMax);
            step = thermal ? ThermalBrushStep : MathF.Max(0.01f, (max - min) / 10f);
            showRadius = true;
        }

        // 3. The bombs placed of this tool's kind, and those it can set off from afar.
        Presentation.Effects.DivuvoOutcomePresentation outcomes = _outcomePresentation;
        uint trigger = AttachedBombs.DetonatableTriggerBombs, fire = AttachedBombs.DetonatableFoamBombs, voids = AttachedBombs.DetonatableVoidBombs;
        uint active = 0, detonations = 0;
        var mode = DivuvoHudToolDetonationMode.None;
        switch (selection)
        {
            case DivuvoToolSelection.FuseBomb:
                active = outcomes.ActiveFuseBombCount;
                break;
            case DivuvoToolSelection.ContactBomb:
                active = outcomes.ActiveContactBombCount;
                break;
            case DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.FoamBomb:
                active = selection == DivuvoToolSelection.TriggerBomb ? outcomes.ActiveTriggerBombCount : outcomes.ActiveFoamBombCount;
                detonations = trigger + fire;
                mode = DivuvoHudToolDetonationMode.Remote;
                break;
            case DivuvoToolSelection.VoidBomb:
                active = outcomes.ActiveVoidBombCount;
                detonations = voids;
                mode = DivuvoHudToolDetonationMode.AntiMatter;
                break;
        }

        // 4. The alternate way, switchable now.
        bool alternateAvailable = controls && d.SupportsAlternate && (d.NativeToolId != ToolId.DragHeld || input!.DragHeldPrepared);

        // 5. A picked device's power takes the radius row.
        bool attachmentTool = IsAttachmentTool(selection);
        bool powerMode = false;
        AttachmentHandle device = default;
        if (attachmentTool)
        {
            RefreshAttachmentContext(selection);
            if (AttachmentSelection.Enabled && AttachmentSelection.HasTarget && RefreshAttachmentConfiguration())
            {
                var configuration = AttachmentSelection.Configuration;
                powerMode = true;
                device = configuration.Handle;
                showRadius = true;
                radius = configuration.BlastForceScale;
                min = configuration.MinimumBlastForceScale;
                max = configuration.MaximumBlastForceScale;
                step = AttachmentPowerStep;
            }
        }

        // 6. The state.
        bool aimEnabled = input?.PrecisionAimEnabled ?? false;
        bool applying = (input?.PrecisionAimApplyGesture ?? 0) != 0;
        bool selecting = attachmentTool && AttachmentSelection.Enabled;
        bool hasTarget = selecting && AttachmentSelection.HasTarget;
        AttachmentFlags targetFlags = hasTarget ? AttachmentSelection.Selected.Flags : default;
        bool removable = hasTarget && (targetFlags & AttachmentFlags.Removable) != 0;
        string usage = selecting ? (hasTarget ? "DEVICE SELECTED" : "TAP A DEVICE")
            : aimEnabled ? (d.InteractionKind == ToolInteractionKind.Stroke ? "HOLD APPLY + DRAG" : "DRAG TO AIM")
            : ResolveTemplateToolUsageLabel(hasTool, d, selection, active, outcomes.ActiveTriggerBombCount, outcomes.ActiveFoamBombCount);
        string status;
        bool showAlternate;
        if (implemented && _userPaused)
        {
            status = "RESUME TO USE";
            showAlternate = d.SupportsAlternate;
        }
        else
        {
            status = hasTarget
                ? (!removable ? "DEVICE ACTIVE" : (targetFlags & AttachmentFlags.StructurallyConnected) != 0 ? "READY TO REMOVE" : "DETACHED")
                : ResolveTemplateToolStatusLabel(implemented, busy, selection, detonations);
            showAlternate = implemented && d.SupportsAlternate;
        }

        return new DivuvoHudToolContextState
        {
            ToolId = (Divuvo.UI.DivuvoUiToolIconId)(int)selection,
            DetonationCount = detonations,
            PrecisionAimAvailable = implemented && DivuvoToolFamilies.HasPrecisionBrush(selection),
            PrecisionAimEnabled = aimEnabled,
            PrecisionAimHasTarget = input?.PrecisionAimHasTarget ?? false,
            PrecisionAimApplying = applying,
            PrecisionAimCanApply = CanUsePrecisionAim && input!.PrecisionAimHasTarget && input.IsPrecisionAimTargetVisible() && (!busy || applying),
            ToolIcon = HudToolIcon(selection),
            ToolLabel = hasTool ? HudToolLabel(selection) : "CAMERA",
            UsageLabel = usage,
            StatusLabel = status,
            ControlsAvailable = controls,
            ShowAlternate = showAlternate,
            AlternateAvailable = alternateAvailable,
            AlternateEnabled = input?.AlternateToolActive ?? false,
            ShowRadius = showRadius,
            RadiusAvailable = showRadius && controls,
            Radius = min > max ? min : Math.Clamp(radius, min, max),
            MinimumRadius = min,
            MaximumRadius = max,
            RadiusStep = step,
            AttachmentPowerMode = powerMode,
            AttachmentPowerSessionId = device.SessionId,
            AttachmentPowerSlot = device.Slot,
            AttachmentPowerGeneration = device.Generation,
            ShowTimerUnavailable = selection == DivuvoToolSelection.FuseBomb,
            ShowImpactUnavailable = selection == DivuvoToolSelection.ContactBomb,
            ShowRemove = attachmentTool,
            RemoveAvailable = selecting || (attachmentTool && AttachedBombs.DeviceCount > 0),
            RemoveSelectionEnabled = selecting,
            RemoveLabel = selecting ? (removable ? "REMOVE\nDEVICE" : "CANCEL") : "SELECT\nDEVICE",
            DetonationMode = mode,
            DetonateAvailable = detonations != 0 && controls,
            DetonateLabel = selection switch
            {
                DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.FoamBomb => string.Format(CultureInfo.InvariantCulture, "DETONATE · RC {0} / FIRE {1}", trigger, fire),
                DivuvoToolSelection.VoidBomb => string.Format(CultureInfo.InvariantCulture, "DETONATE · AM {0}", voids),
                _ => string.Empty,
            },
        };
    }

    /// <summary>The brushes whose size the player sets on the panel.</summary>
    internal static bool SupportsTemplateToolRadius(DivuvoToolSelection selection) => selection is DivuvoToolSelection.WaveDriver
        or DivuvoToolSelection.Scrub or DivuvoToolSelection.Restorer or DivuvoToolSelection.HeatRay or DivuvoToolSelection.Douser;

    /// <summary>The radius the player chose for one of the five brushes; any other tool's default radius.</summary>
    internal float GetTemplateToolRadius(DivuvoToolSelection selection, in DivuvoToolDefinition definition) =>
        SupportsTemplateToolRadius(selection) && _worldToolInput is { } input ? input.GetPlayerGestureRadius(definition) : definition.RadiusDefault;

    /// <summary>The heat ray and the douser.</summary>
    internal static bool IsThermalBrush(DivuvoToolSelection selection) => selection is DivuvoToolSelection.HeatRay or DivuvoToolSelection.Douser;

    /// <summary>The thermal brushes never go below a quarter unit, unless their whole range lies below it.</summary>
    internal static float GetThermalBrushMinimum(in DivuvoToolDefinition definition) =>
        MathF.Max(definition.RadiusMin, MathF.Min(definition.RadiusMax, ThermalBrushStep));

    /// <summary>The precision aim may be used now: the game runs and takes input, unpaused, in a real world, with the
    /// HUD leaving the world free, and the tool in hand has a precision brush.</summary>
    internal bool CanUsePrecisionAim => _acceptInput && _state == AppState.Running && !_suspended && !_userPaused && !_managedEmptyWorld
        && TemplateHud is not { BlocksWorldInput: true } && _worldToolInput is { } input && DivuvoToolFamilies.HasPrecisionBrush(input.SelectedTool);

    /// <summary>The panel's usage line: how many of the tool's devices are placed out of how many, or its limit.</summary>
    internal static string ResolveTemplateToolUsageLabel(bool hasDefinition, in DivuvoToolDefinition definition, DivuvoToolSelection selection,
        uint active, uint remote, uint fire)
    {
        if (!hasDefinition)
        {
            return "UNAVAILABLE";
        }

        uint limit = definition.CapacityLimit;
        switch (selection)
        {
            case DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.FoamBomb:
                return string.Format(CultureInfo.InvariantCulture, "RC {0} · FIRE {1}", remote, fire);
            case DivuvoToolSelection.FuseBomb or DivuvoToolSelection.ContactBomb or DivuvoToolSelection.VoidBomb:
                return limit > 0
                    ? string.Format(CultureInfo.InvariantCulture, "{0}/{1}", active, limit)
                    : string.Format(CultureInfo.InvariantCulture, "{0} INSTALLED", active);
            default:
                return definition.CapacityKind == ToolCapacityKind.None || limit == 0
                    ? "∞"
                    : string.Format(CultureInfo.InvariantCulture, "LIMIT {0}", limit);
        }
    }

    /// <summary>The panel's status line.</summary>
    internal static string ResolveTemplateToolStatusLabel(bool implemented, bool busy, DivuvoToolSelection selection, uint detonations) =>
        !implemented ? "UNAVAILABLE"
        : busy ? "ACTIVE"
        : selection switch
        {
            DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.VoidBomb or DivuvoToolSelection.FoamBomb => detonations > 0 ? "READY" : "EMPTY",
            DivuvoToolSelection.FuseBomb => "AUTO FUSE · NO MANUAL TIMER",
            DivuvoToolSelection.ContactBomb => "AUTO IMPACT · NO REMOTE",
            _ => "READY",
        };

    /// <summary>The panel's radius row: each of the five brushes to its own setter.</summary>
    internal void SetTemplateToolRadius(float radius)
    {
        switch (_worldToolInput?.SelectedTool)
        {
            case DivuvoToolSelection.Scrub or DivuvoToolSelection.Restorer:
                SetScrubRadius(radius);
                break;
            case DivuvoToolSelection.HeatRay or DivuvoToolSelection.Douser:
                SetThermalBrushRadius(radius);
                break;
            case DivuvoToolSelection.WaveDriver:
                SetWaveDriverRadius(radius);
                break;
        }
    }

    /// <summary>The wave tool's radius, whichever tool is in hand.</summary>
    internal void SetWaveDriverRadius(float radius) => _worldToolInput?.SetWaveDriverRadius(radius);

    /// <summary>The scrub's or the restorer's radius. The panel sends only values within the bounds it was given, so
    /// one outside the tool's native range is a fault of the game, not a value to clamp.</summary>
    internal void SetScrubRadius(float radius) =>
        SetBrushRadius(radius, DivuvoToolSelection.Scrub, DivuvoToolSelection.Restorer, thermal: false, "Scrub/Mend radius is outside its native capability");

    /// <summary>The heat ray's or the douser's radius, from a quarter unit up.</summary>
    internal void SetThermalBrushRadius(float radius) =>
        SetBrushRadius(radius, DivuvoToolSelection.HeatRay, DivuvoToolSelection.Douser, thermal: true, "Thermal brush radius is outside its native capability");

    private void SetBrushRadius(float radius, DivuvoToolSelection first, DivuvoToolSelection second, bool thermal, string fault)
    {
        if (_worldToolInput is not { } input || !_acceptInput || _state != AppState.Running || _suspended || WorldToolGestureActive
            || (input.SelectedTool != first && input.SelectedTool != second))
        {
            return;
        }

        DivuvoToolDefinition d = input.SelectedToolDefinition;
        float min = thermal ? GetThermalBrushMinimum(d) : d.RadiusMin;
        if ((d.ParameterFlags & ToolParameterFlags.Radius) == 0 || !float.IsFinite(radius) || radius < min || radius > d.RadiusMax)
        {
            EnterError(new InvalidOperationException(fault));
            return;
        }

        input.SetSelectedToolRadius(radius);
    }

    /// <summary>The heat ray's and the douser's radius step, and their least radius.</summary>
    internal const float ThermalBrushStep = 0.25f;

    /// <summary>The power slider's step for a picked device.</summary>
    internal const float AttachmentPowerStep = 0.25f;

    // The shell's tool assist strip: its toggle switches a move tool between moving and turning, its stepper changes the
    // tool's radius a step at a time within the tool's own range, its detonate key fires the placed charges. Each press
    // reads a fresh state, so a key pressed in the frame its tool changed does nothing, and pushes the new state at once.
    private void BindHudToolAssist(DivuvoHudView hud) =>
        hud.Shell?.BindToolAssist(ReferenceSetToolAlternate, ReferenceNudgeToolRadius, ReferenceDetonateSelectedBombs);

    /// <summary>The toggle for the selected tool: moving or turning for a tool that can do both.</summary>
    internal void ReferenceSetToolAlternate(bool active)
    {
        ReferenceToolContextState context = ReferenceGetHudState().ToolContext;
        if (context.Mode != ReferenceToolAssistMode.Toggle || !context.ToggleAvailable || context.AlternateActive == active)
        {
            return;
        }

        SetToolAlternate(active);
        DivuvoUiFeedbackOutput.EmitCue(active ? DivuvoUiCue.ToggleOn : DivuvoUiCue.ToggleOff);
        PushHudShellState();
    }

    private void SetToolAlternate(bool active)
    {
        if (_worldToolInput is not { } input || !_acceptInput || _state != AppState.Running || _suspended
            || !input.SelectedToolDefinition.SupportsAlternate || input.AlternateToolActive == active)
        {
            return;
        }

        // A grip the held drag has set and that nothing is moving or settling keeps holding the ship: the switch only
        // changes what the next stroke does with it. Every other switch starts from no gesture.
        bool keepsGrip = input.SelectedToolDefinition.NativeToolId == ToolId.DragHeld && input.DragHeldPrepared
            && !input.HasActiveWorldGesture && !input.DragHeldTerminalPending;
        if (!keepsGrip)
        {
            input.CancelAllInputGestures();
        }

        input.AlternateToolActive = active;
    }

    /// <summary>One step of the selected tool's radius, up (+1) or down (−1), clamped to its range.</summary>
    internal void ReferenceNudgeToolRadius(int direction)
    {
        if (direction is not (1 or -1))
        {
            return;
        }

        ReferenceToolContextState context = ReferenceGetHudState().ToolContext;
        if (context.Mode != ReferenceToolAssistMode.Radius || !context.RadiusAvailable || !(context.RadiusStep > 0f))
        {
            return;
        }

        float target = Math.Clamp(context.Radius + (context.RadiusStep * direction), context.RadiusMinimum, context.RadiusMaximum);
        if (MathF.Abs(target - context.Radius) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(target), MathF.Abs(context.Radius)), 8f * float.Epsilon))
        {
            return;
        }

        _worldToolInput?.SetSelectedToolRadius(target);
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        PushHudShellState();
    }

    internal void ReferenceDetonateSelectedBombs()
    {
        ReferenceHudState state = ReferenceGetHudState();
        if (state.ToolContext.Mode != ReferenceToolAssistMode.Detonate || !state.ToolContext.DetonateAvailable)
        {
            return;
        }

        switch ((DivuvoToolSelection)state.SelectedToolId)
        {
            case DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.FoamBomb:
                DetonateRemoteFromAttachmentContext();
                break;
            case DivuvoToolSelection.VoidBomb:
                DetonateAntiMatterFromAttachmentContext();
                break;
            default:
                return;
        }

        PushHudShellState();
    }

    /// <summary>The HUD shows a change the player just made, without waiting for the next frame.</summary>
    private void PushHudShellState()
    {
        if (TemplateHud is { } hud && _templateHudBound)
        {
            RefreshTemplateHud(hud);
        }
    }
}
