using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Localisation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The tool strip's host side: the selected tool's radius (clamped into the tool's native range, never an error) and
// the detonate key of the trigger bombs placed on the ship.
public sealed partial class DivuvoHost
{
    private DivuvoHudToolContextActions BuildToolContextActions(DivuvoHudView hud) => new(
        SetRadius: radius => _worldToolInput?.SetSelectedToolRadius(radius),
        Detonate: DetonateTemplateTriggerBombs,
        Close: () => CloseHudTopmost(hud));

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
        bool radius = (definition.ParameterFlags & ToolParameterFlags.Radius) != 0 && float.IsFinite(definition.RadiusMin)
            && float.IsFinite(definition.RadiusMax) && definition.RadiusMin != definition.RadiusMax;
        float min = MathF.Min(definition.RadiusMin, definition.RadiusMax);
        float max = MathF.Max(definition.RadiusMin, definition.RadiusMax);
        float step = radius ? MathF.Max((max - min) / 20f, 0.01f) : 0f;
        bool detonate = definition.Selection == DivuvoToolSelection.TriggerBomb;
        int bombs = detonate ? CountTriggerBombs() : 0;
        return new DivuvoHudToolContextState(HudToolLabel(definition.Selection), UsageLine(definition.Selection), radius,
            radius ? Math.Clamp(input.GetPlayerGestureRadius(definition), min, max) : 0f, min, max, step, detonate, bombs);
    }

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

    /// <summary>Trigger bombs on the ship that wait for the detonate key, from the last attachment table read.</summary>
    private int CountTriggerBombs()
    {
        if (_session is not DivuvoPelwickHostSession live || live.HasAsyncWork)
        {
            return _hudTriggerBombCount;
        }

        int count = 0;
        for (int i = 0; i < live.Native.AttachmentCount; i++)
        {
            AttachmentState a = live.Native.GetAttachment(i);
            if (a.Kind == AttachmentKind.Gadget && a.GadgetType == AttachmentGadgetType.TriggerBomb)
            {
                count++;
            }
        }

        return _hudTriggerBombCount = count;
    }

    private int _hudTriggerBombCount;

    private void DetonateTemplateTriggerBombs()
    {
        if (!_acceptInput || _state != AppState.Running || _suspended || _session is not DivuvoPelwickHostSession live || live.HasAsyncWork)
        {
            return;
        }

        try
        {
            live.Native.DetonateRcBombs();
            Engine.Logging.Log.Info("DIVUVO_HUD_DETONATE kind=trigger_bombs");
        }
        catch (InvalidOperationException exception)
        {
            // A refused detonation leaves the bombs where they are; the key is pressed again later.
            Engine.Logging.Log.Warning("DIVUVO_HUD_DETONATE_REFUSED error=" + LogToken(exception.Message));
        }
    }
}
