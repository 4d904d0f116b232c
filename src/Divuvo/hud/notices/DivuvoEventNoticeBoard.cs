using Divuvo.World.Events;

namespace Divuvo.Hud.Notices;

/// <summary>
/// The storm and tsunami notice of the frame and the plate that shows it: the event notices write the notice each
/// frame and install the plate over the HUD; the plate shows it, and the analytics read what it shows.
/// </summary>
internal sealed class DivuvoEventNoticeBoard
{
    /// <summary>The notice wanted this frame.</summary>
    public DivuvoEventNotice Current { get; set; }

    /// <summary>The notice plate over the HUD once installed; none before, or after the HUD was built again.</summary>
    public DivuvoEventNoticeView? View { get; set; }

    /// <summary>The plate is installed and shows now.</summary>
    public bool OnScreen => View is { Shown: true };
}
