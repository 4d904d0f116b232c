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
        SetRadius: radius => _worldToolInput?.SetSelectedToolRadius(radius),
        Detonate: DetonateTemplateTriggerBombs,
        Close: ReferenceFinishTool,
        CanApplyAim: () => _worldToolInput is { PrecisionAimEnabled: true, PrecisionAimHasTarget: true, CanUsePrecisionAim: true },
        BeginAimApply: () => _worldToolInput?.BeginPrecisionAimApply(),
        EndAimApply: canceled => _worldToolInput?.EndPrecisionAimApply(canceled),
        SetAttachmentPower: (session, slot, generation, power) => SetSelectedAttachmentPower(session, slot, generation, power),
        Remove: () => SelectOrRemoveAttachment(),
        CancelRemoveSelection: CancelAttachmentSelection,
        StartAim: () => _worldToolInput?.StartPrecisionAim(),
        CancelAim: () => _worldToolInput?.CancelPrecisionAim(),
        SetAlternate: active =>
        {
            if (_worldToolInput is { } input && ToolAlternateSwitchable(input) && input.AlternateToolActive != active)
            {
                SetToolAlternate(active);
                DivuvoUiFeedbackOutput.EmitCue(active ? DivuvoUiCue.ToggleOn : DivuvoUiCue.ToggleOff);
                RefreshHudToolContext(hud);
                PushHudShellState();
            }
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

    private void RefreshHudToolContext(DivuvoHudView hud)
    {
        if (hud.ContextPanel == DivuvoHudContextPanel.ToolAction)
        {
            hud.ToolContextView!.Refresh(BuildTemplateToolContextState());
        }
    }

    /// <summary>The selected tool as the strip shows it. A capability whose maximum radius lies below its minimum
    /// is shown with the two swapped, so the strip never refuses the state.</summary>
    internal DivuvoHudToolContextState BuildTemplateToolContextState()
    {
        if (_worldToolInput is not { } input)
        {
            return new DivuvoHudToolContextState(string.Empty, string.Empty, false, 0f, 0f, 0f, 0f, false, 0);
        }

        DivuvoToolDefinition definition = input.SelectedToolDefinition;
        bool radius = HasPlayerRadius(definition);
        float min = MathF.Min(definition.RadiusMin, definition.RadiusMax);
        float max = MathF.Max(definition.RadiusMin, definition.RadiusMax);
        bool thermal = definition.Selection is DivuvoToolSelection.HeatRay or DivuvoToolSelection.Douser;
        if (thermal)
        {
            // The heat ray and the douser never go below a quarter unit, unless their whole range lies below it.
            min = MathF.Max(min, MathF.Min(max, ThermalBrushStep));
        }

        float step = !radius ? 0f : thermal ? ThermalBrushStep : MathF.Max((max - min) / 10f, 0.01f);
        bool detonate = definition.Selection is DivuvoToolSelection.TriggerBomb or DivuvoToolSelection.FoamBomb or DivuvoToolSelection.VoidBomb;
        int bombs = 0;
        var detonation = DivuvoHudToolDetonationMode.None;
        string detonateLabel = string.Empty;
        if (detonate)
        {
            RefreshAttachedBombCounts();
            uint trigger = AttachedBombs.DetonatableTriggerBombs, fire = AttachedBombs.DetonatableFoamBombs, voids = AttachedBombs.DetonatableVoidBombs;
            detonation = definition.Selection == DivuvoToolSelection.VoidBomb ? DivuvoHudToolDetonationMode.AntiMatter : DivuvoHudToolDetonationMode.Remote;
            bombs = (int)(detonation == DivuvoHudToolDetonationMode.AntiMatter ? voids : trigger + fire);
            detonateLabel = DivuvoHudToolContextView.DetonateLabel(detonation, trigger, fire, voids);
        }

        float value = radius ? Math.Clamp(input.GetPlayerGestureRadius(definition), min, max) : 0f;
        string status = UsageLine(definition.Selection);
        bool attachmentTool = IsAttachmentTool(definition.Selection);
        bool powerMode = false;
        AttachmentHandle device = default;
        string removeLabel = string.Empty;
        if (attachmentTool)
        {
            RefreshAttachmentContext(definition.Selection);
            if (AttachmentSelection.Enabled && AttachmentSelection.HasTarget && RefreshAttachmentConfiguration())
            {
                powerMode = true;
                device = AttachmentSelection.Configuration.Handle;
                radius = true;
                min = AttachmentSelection.Configuration.MinimumBlastForceScale;
                max = MathF.Max(min, AttachmentSelection.Configuration.MaximumBlastForceScale);
                value = Math.Clamp(AttachmentSelection.Configuration.BlastForceScale, min, max);
                step = AttachmentPowerStep;
            }

            bool removable = AttachmentSelection.HasTarget && (AttachmentSelection.Selected.Flags & AttachmentFlags.Removable) != 0;
            if (AttachmentSelection.Enabled)
            {
                status = ReferenceControlText.T(!AttachmentSelection.HasTarget ? "Кликни по устройству"
                    : removable ? ((AttachmentSelection.Selected.Flags & AttachmentFlags.StructurallyConnected) != 0 ? "Готово к удалению" : "Устройство отсоединено")
                    : powerMode ? "Мощность выбранного устройства" : "Выбор устройства");
                removeLabel = removable ? DivuvoHudToolContextView.RemoveDeviceCode : "CANCEL";
            }
            else
            {
                removeLabel = "SELECT\nDEVICE";
            }
        }

        bool aim = !attachmentTool && DivuvoToolFamilies.HasPrecisionBrush(definition.Selection);
        bool aimReady = aim && input is { PrecisionAimEnabled: true, PrecisionAimHasTarget: true, CanUsePrecisionAim: true };
        if (aim && input.PrecisionAimEnabled)
        {
            status = ReferenceControlText.T(aimReady ? "Прицел готов" : "Наведи прицел\nи удерживай применение");
        }

        return new DivuvoHudToolContextState(HudToolLabel(definition.Selection), status, radius, value, min, max, step, detonate, bombs,
            AimApplying: input.PrecisionAimApplyGesture != 0, AttachmentPowerMode: powerMode, AttachmentPowerSessionId: device.SessionId,
            AttachmentPowerSlot: device.Slot, AttachmentPowerGeneration: device.Generation, ShowRemove: attachmentTool,
            RemoveAvailable: attachmentTool && (AttachmentSelection.Enabled || AttachedBombs.DeviceCount > 0),
            RemoveSelectionEnabled: attachmentTool && AttachmentSelection.Enabled, RemoveLabel: removeLabel, ShowAim: aim,
            AimEnabled: aim && input.PrecisionAimEnabled, AimReady: aimReady,
            ShowAlternate: definition.SupportsAlternate, AlternateAvailable: ToolAlternateSwitchable(input),
            AlternateEnabled: input.AlternateToolActive, FixesDirection: definition.Selection == DivuvoToolSelection.Saw,
            DetonationMode: detonation, DetonateLabel: detonateLabel);
    }

    /// <summary>Whether the player sets this tool's radius: a finite range of some width, and a brush the player
    /// sizes. The held drag carries a radius only as its reach over the whole world (from nothing by default), which
    /// is no brush: its panel shows no radius row.</summary>
    internal static bool HasPlayerRadius(in DivuvoToolDefinition definition) =>
        (definition.ParameterFlags & ToolParameterFlags.Radius) != 0 && float.IsFinite(definition.RadiusMin)
        && float.IsFinite(definition.RadiusMax) && definition.RadiusMin != definition.RadiusMax
        && (definition.RadiusDefault > 0f || definition.NativeToolId == ToolId.WaveDriver);

    /// <summary>The heat ray's and the douser's radius step, and their least radius.</summary>
    internal const float ThermalBrushStep = 0.25f;

    /// <summary>The power slider's step for a picked device.</summary>
    internal const float AttachmentPowerStep = 0.25f;

    private static string UsageLine(DivuvoToolSelection selection) => DivuvoHudToolClassificationText(selection);

    private static string DivuvoHudToolClassificationText(DivuvoToolSelection selection) =>
        Hud.Tools.DivuvoHudToolClassification.Classify(selection) switch
        {
            Hud.Tools.DivuvoHudToolCategory.Structure => DivuvoReferenceCatalogText.T("structure"),
            Hud.Tools.DivuvoHudToolCategory.Water => DivuvoReferenceCatalogText.T("water"),
            Hud.Tools.DivuvoHudToolCategory.Bombs => DivuvoReferenceCatalogText.T("bombs"),
            Hud.Tools.DivuvoHudToolCategory.Npc => DivuvoReferenceCatalogText.T("characters"),
            _ => DivuvoReferenceCatalogText.T("energy"),
        };

    /// <summary>The strip's detonate key: the anti-matter bombs with their own tool in hand, else the remote bombs.</summary>
    private void DetonateTemplateTriggerBombs()
    {
        if (_worldToolInput?.SelectedToolDefinition.Selection == DivuvoToolSelection.VoidBomb)
        {
            DetonateAntiMatterFromAttachmentContext();
        }
        else
        {
            DetonateRemoteFromAttachmentContext();
        }
    }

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
