using Divuvo.Catalogue;
using Divuvo.Meta.Ads;
using Divuvo.Tools;
using Divuvo.World.Events;
using Divuvo.Features;
using Divuvo.Hud.Notices;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// What the analytics observers read of the game around them: the host's state, the session, the notices, and the
/// counters the ads and consent flows keep. The host answers each from its own fields; the observers keep their own
/// state and never reach the host's.
/// </summary>
internal interface IDivuvoAnalyticsScene
{
    /// <summary>The ship went down (counted once a ship), this many seconds after its load: the prompts and the
    /// yard's sea stand hear of it.</summary>
    void NoteShipSunk(long seconds);

    bool ServicesEnabled { get; }

    /// <summary>The scene's switch for the local analytics files.</summary>
    bool AnalyticsFilesEnabled { get; }

    bool RestartRequested { get; }

    /// <summary>The loaded ship is under water or sunk as the atmosphere tells it.</summary>
    bool ShipUnderWater { get; }

    int AdaptiveVisualLevel { get; }

    /// <summary>The loaded ship's catalogue id, "none" before any.</summary>
    string LoadedShipId { get; }

    string GfxTierName { get; }

    /// <summary>The current world's id, "sea" for the open sea.</summary>
    string WorldId { get; }

    /// <summary>The god-mode law in force, "none" without one.</summary>
    string Law { get; }

    /// <summary>The first ship catalogue entry with this id, none for an empty or unknown id.</summary>
    DivuvoShipCatalogEntry? FindShipEntry(string? shipId);

    /// <summary>The HUD shows the observation now.</summary>
    bool ReferenceObservation { get; }

    /// <summary>The tool the world's tool input has selected, none before the input exists.</summary>
    DivuvoToolSelection? SelectedTool { get; }

    /// <summary>The world hints hear of a tool used.</summary>
    void ToolUsedForHints(DivuvoToolSelection tool);

    /// <summary>The tsunami notice: whether it runs and how many impacts it saw.</summary>
    (bool Active, int Arrivals) TsunamiNotice { get; }

    /// <summary>The storm notice: whether it runs and how many storms broke.</summary>
    (bool Active, int Arrivals) StormNotice { get; }

    /// <summary>The event notice plate is installed and shows now.</summary>
    bool EventNoticeOnScreen { get; }

    DivuvoEventNoticeKind EventNoticeKind { get; }

    int EventNoticeValue { get; }

    bool AutoRestartPending { get; }
}
