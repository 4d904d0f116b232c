using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Docks.Shelf;

/// <summary>One saved-ship card of the dock: the dock's card with a caption, the saved picture it owns, and (on ship
/// and aside cards) the menu behind its "more" key.</summary>
public sealed class DivuvoShelfCard : DivuvoDockCard
{
    public DivuvoShelfCardKind Kind { get; init; }

    /// <summary>The shelf number, the aside's number or the free place.</summary>
    public int Number { get; internal set; }

    public required TextLabel Caption { get; init; }

    /// <summary>The saved picture over the card's sky (ship cards only; the other cards show an icon in the frame).</summary>
    public Image? Shot { get; init; }

    /// <summary>The "more" key and its menu; none on the free card.</summary>
    public Button? More { get; init; }

    public Image? MoreFill { get; init; }

    public Image? MoreIcon { get; init; }

    public RectTransform? Menu { get; init; }

    public DivuvoShelfMenuKey? Edit { get; init; }

    public DivuvoShelfMenuKey? Rename { get; init; }

    public DivuvoShelfMenuKey? Delete { get; init; }

    /// <summary>The menu is open.</summary>
    public bool Flipped { get; internal set; }

    /// <summary>Delete was pressed once: the next press deletes.</summary>
    public bool DeleteArmed { get; internal set; }

    /// <summary>The saved picture the card holds, and the picture file's last write (UTC) it was read at.</summary>
    public UiTexture? Texture { get; internal set; }

    public UiSprite? Sprite { get; internal set; }

    public DateTime Stamp { get; internal set; } = DateTime.MinValue;

    /// <summary>The last reason the picture file was refused (for tests), none when it read.</summary>
    public string? PictureRefused { get; internal set; }
}
