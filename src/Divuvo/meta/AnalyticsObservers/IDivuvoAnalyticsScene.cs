using Divuvo.Catalogue;
using Divuvo.Tools;
using Divuvo.Features;
using Divuvo.Hud.Notices;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// What the analytics observers read of the host itself: the graphics tier, the god-mode law, the ship catalogue, the
/// tools' selection and hints, and the error screen's restart. The host's status, the switches, the event notice and
/// its watches, the visual budget and the other features they read of their owners; the observers keep their own state.
/// </summary>
internal interface IDivuvoAnalyticsScene
{
    string GfxTierName { get; }

    /// <summary>The god-mode law in force, "none" without one.</summary>
    string Law { get; }

    /// <summary>The first ship catalogue entry with this id, none for an empty or unknown id.</summary>
    DivuvoShipCatalogEntry? FindShipEntry(string? shipId);

    /// <summary>The tool the world's tool input has selected, none before the input exists.</summary>
    DivuvoToolSelection? SelectedTool { get; }

    /// <summary>The world hints hear of a tool used.</summary>
    void ToolUsedForHints(DivuvoToolSelection tool);

    /// <summary>The failure being reported is followed by an automatic restart.</summary>
    bool ErrorAutoRestart { get; }

    /// <summary>Who steps the world, as the crash reports say it: "1" while the library's own runtime carries the
    /// session, "starting" when it was asked for and does not carry it yet, "0" when it was not asked for, and
    /// "unknown" before the launch option was read.</summary>
    string RuntimeActorWord { get; }
}
