using Divuvo.Audio;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Tools;

namespace Divuvo.Host;

// The shell's tool assist strip: its toggle switches a move tool between moving and turning, its stepper changes the
// tool's radius a step at a time within the tool's own range, its detonate key fires the placed charges. Each press
// reads a fresh state, so a key pressed in the frame its tool changed does nothing, and pushes the new state at once.
public sealed partial class DivuvoHost
{
    private void BindHudToolAssist(DivuvoHudView hud) =>
        hud.Shell?.BindToolAssist(ReferenceSetToolAlternate, ReferenceNudgeToolRadius, ReferenceDetonateSelectedBombs);

    /// <summary>The toggle for the selected tool: moving or turning for a tool that can do both.</summary>
    private ReferenceToolContextState ToolToggleContext(in DivuvoToolDefinition definition, bool canInteract) =>
        default(ReferenceToolContextState) with
        {
            Mode = ReferenceToolAssistMode.Toggle,
            HintKey = string.Empty,
            PrimaryKey = "tool_move",
            SecondaryKey = "tool_rotate",
            AlternateActive = _worldToolInput?.AlternateToolActive ?? false,
            ToggleAvailable = canInteract,
        };

    /// <summary>Tools that move a ship and, held the other way, turn it.</summary>
    private static bool HasMoveTurnToggle(in DivuvoToolDefinition definition) =>
        definition.SupportsAlternate && definition.Selection is DivuvoToolSelection.Move or DivuvoToolSelection.DragHeld;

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

        input.CancelAllInputGestures();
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
