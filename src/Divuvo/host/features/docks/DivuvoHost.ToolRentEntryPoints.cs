using Divuvo.Docks;
using Divuvo.Engine.Storage;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Meta.Ads;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tools;

namespace Divuvo.Host;

// The tool rentals' entry points, each one line into the feature, and what the feature reads of the host.
public sealed partial class DivuvoHost : IDivuvoToolRentScene
{
    /// <summary>A rent tool under the rule that is not rented now.</summary>
    public bool ToolRentLocked(DivuvoToolSelection selection) => _features.ToolRent.Locked(selection);

    /// <summary>A tool-select source that is the player's own pick.</summary>
    public static bool ToolRentPlayerPick(string source) => DivuvoToolRent.PlayerPick(source);

    /// <summary>The tool rent offer is up.</summary>
    public bool ToolRentOfferOpen => _features.ToolRent.OfferOpen;

    /// <summary>The tool rent offer, once built.</summary>
    public DivuvoToolRentOfferView? ToolRentOfferView => _features.ToolRent.View;

    /// <summary>The tool rentals over this host's stored preferences.</summary>
    public DivuvoRentStore ToolRentals => _features.ToolRent.Store;

    /// <summary>The tool rental's wait for its video (its last word).</summary>
    public DivuvoRentVideoWait ToolRentWait => _features.ToolRent.Wait;

    /// <summary>The tools page's mark of a tool: its rent clock, the rent word, or none.</summary>
    public string ToolRentMark(DivuvoToolSelection selection) => _features.ToolRent.Mark(selection);

    /// <summary>Escape: dismisses the open tool rent offer; true when it was open.</summary>
    internal bool ToolRentOfferTryCloseWithBack() => _features.ToolRent.TryCloseWithBack();

    /// <summary>Stops waiting for a tool rent video and clears the offer's waiting state.</summary>
    public void EndToolRentWait() => _features.ToolRent.EndWait();

    /// <summary>Once a frame: the tool rentals' marks, waits and offer.</summary>
    /// <summary>The player's pick of a tool: false when a tool rental stopped it.</summary>
    private bool ToolRentAllowsPick(DivuvoToolSelection selection, string source) => !_features.ToolRent.StopsPick(selection, source);

    void Warmup.IDivuvoWarmupHost.WarmToolRentOffer()
    {
        if (TemplateHud is { } hud)
        {
            _features.ToolRent.Prepare(hud);
        }
    }

    void Warmup.IDivuvoWarmupHost.DropToolRentOffer() => _features.ToolRent.DropPrepared();

    // What the tool rentals need of the host.
    Preferences IDivuvoToolRentScene.Preferences => App.Preferences;

    DivuvoToolRentConfig IDivuvoToolRentScene.Rule => DivuvoRemoteConfig.ToolRent;

    DivuvoHudView? IDivuvoToolRentScene.Hud => TemplateHud;

    Engine.Scene.Transform IDivuvoToolRentScene.WindowParent => Transform;

    bool IDivuvoToolRentScene.CanSelectTool => CanSelectTool;

    DivuvoToolSelection IDivuvoToolRentScene.SelectedTool => _worldToolInput?.SelectedTool ?? DivuvoToolSelection.Smash;

    void IDivuvoToolRentScene.SelectTool(DivuvoToolSelection tool, string source)
    {
        AnalyticsNameToolSelectSource(source);
        ReferenceSelectTool(tool);
        if (_worldToolInput?.SelectedTool == tool)
        {
            TemplateHud?.ToolsView?.RememberRecent(DivuvoToolCatalog.Name(tool));
            // A rent finished from the tools page ends as that page's pick does: the tool goes into a quick slot.
            if (source == "catalog")
            {
                PinPickedTool(tool);
            }

            ShowTemplateToolContextForSelection();
        }
    }

    void IDivuvoToolRentScene.BackToWorld() => TemplateHud?.CloseAll();

    string IDivuvoToolRentScene.ToolName(DivuvoToolSelection tool) => HudToolLabel(tool);

    UiSprite? IDivuvoToolRentScene.ToolIcon(DivuvoToolSelection tool) => HudToolIcon(tool);

    bool IDivuvoToolRentScene.Leaving => IsDestroyed || IsDestroyRequested || GameObject.IsDestroyRequested;

}
