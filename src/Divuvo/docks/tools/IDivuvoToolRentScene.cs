using Divuvo.Engine.Storage;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Docks;

/// <summary>What the tool rentals need of the game: the store, the rule, the HUD the offer sits in and the tool
/// selection (the rewarded video comes from the ads, the rows go to the analytics).</summary>
internal interface IDivuvoToolRentScene
{
    Preferences Preferences { get; }

    /// <summary>The tool rent rule now (remote configuration over the code defaults).</summary>
    DivuvoToolRentConfig Rule { get; }

    /// <summary>The template HUD, none while it is not installed.</summary>
    DivuvoHudView? Hud { get; }

    /// <summary>Where the offer window goes: beside the HUD, over every page of it.</summary>
    Engine.Scene.Transform WindowParent { get; }

    /// <summary>Tools may be picked now.</summary>
    bool CanSelectTool { get; }

    DivuvoToolSelection SelectedTool { get; }

    /// <summary>Selects the tool as a pick from <paramref name="source"/> (the tools page's and quick slots' own path).</summary>
    void SelectTool(DivuvoToolSelection tool, string source);

    /// <summary>Closes every page of the HUD and goes back to the world with the tool's strip.</summary>
    void BackToWorld();

    /// <summary>The tool's name in the language in force and its icon.</summary>
    string ToolName(DivuvoToolSelection tool);

    UiSprite? ToolIcon(DivuvoToolSelection tool);

    bool Leaving { get; }
}
