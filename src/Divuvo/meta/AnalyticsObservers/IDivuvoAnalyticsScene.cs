using Divuvo.Catalogue;
using Divuvo.Meta.Ads;
using Divuvo.Tools;
using Divuvo.World.Events;
using Divuvo.Features;
using Divuvo.Hud.Notices;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// What the analytics observers read of the host itself: the graphics, the god-mode law, the catalogue, the tools'
/// selection and the error screen's restart. The host's status, the switches, the notices,
/// their watches and the other features are read from their owners; the observers keep their own state.
/// </summary>
internal interface IDivuvoAnalyticsScene
{
    int AdaptiveVisualLevel { get; }

    string GfxTierName { get; }

    /// <summary>The god-mode law in force, "none" without one.</summary>
    string Law { get; }

    /// <summary>The first ship catalogue entry with this id, none for an empty or unknown id.</summary>
    DivuvoShipCatalogEntry? FindShipEntry(string? shipId);

    /// <summary>The tool the world's tool input has selected, none before the input exists.</summary>
    DivuvoToolSelection? SelectedTool { get; }

    /// <summary>The world hints hear of a tool used.</summary>
    void ToolUsedForHints(DivuvoToolSelection tool);

    bool AutoRestartPending { get; }
}
