using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Widgets;

/// <summary>How a page card shows whether it is the chosen one: its background at rest and chosen, or, with a
/// selection frame, the rest colour under the frame. Shared by the tools and ships pages' cards.</summary>
internal struct DivuvoHudCardLook
{
    public UiColor Normal = new(0.03f, 0.07f, 0.11f, 0.98f);
    public UiColor Chosen = new(0.16f, 0.46f, 0.7f, 1f);

    public DivuvoHudCardLook()
    {
    }

    public Image? Frame { get; private set; }

    /// <summary>A frame drawn over the chosen card (null: the chosen card is told by its colour alone); it never
    /// takes presses meant for the card.</summary>
    public void SetFrame(Image? frame)
    {
        Frame = frame;
        if (frame is not null)
        {
            frame.RaycastTarget = false;
        }
    }

    /// <summary>Writes the background and the frame, each only when it differs.</summary>
    public readonly void Paint(Image? background, bool chosen)
    {
        if (background is not null)
        {
            UiColor wanted = chosen && Frame is null ? Chosen : Normal;
            if (background.Color != wanted)
            {
                background.Color = wanted;
            }
        }

        if (Frame is not null && Frame.Enabled != chosen)
        {
            Frame.Enabled = chosen;
        }
    }
}
