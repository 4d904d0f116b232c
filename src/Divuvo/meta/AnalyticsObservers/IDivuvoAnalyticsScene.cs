using Divuvo.Catalogue;
using Divuvo.Meta.Ads;
using Divuvo.Tools;
using Divuvo.World.Events;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// What the analytics observers read of the host itself: the graphics, the god-mode law, the catalogue, the tools'
/// selection, the event notice plate and the error screen's restart. The host's status, the switches, the notices'
/// watches and the other features are read from their owners; the observers keep their own state.
/// </summary>
internal interface IDivuvoAnalyticsScene
{
    /// <summary>The ship went down (counted once a ship), this many seconds after its load: the prompts and the
    /// yard's sea stand hear of it.</summary>
    void NoteShipSunk(long seconds);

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

    /// <summary>The event notice plate is installed and shows now.</summary>
    bool EventNoticeOnScreen { get; }

    DivuvoEventNoticeKind EventNoticeKind { get; }

    int EventNoticeValue { get; }

    bool AutoRestartPending { get; }
}
