using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Engine.UI;

/// <summary>One graphic in the draw order, with what it inherits from above at the time of the last rebuild.</summary>
internal struct UiDrawEntry
{
    public Graphic Graphic;
    public CanvasGroup? Group;
    public GraphicRaycaster? Raycaster;
    public Canvas Canvas;
    /// <summary>Index into the clip nodes, or −1.</summary>
    public int Clip;
    /// <summary>Takes hits but is not drawn (a mask that hides its graphic).</summary>
    public bool Hidden;
}
