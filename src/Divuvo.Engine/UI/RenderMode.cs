namespace Divuvo.Engine.UI;

/// <summary>How a root canvas is placed: overlay in screen pixels, or through a camera (kept for the record; drawn as overlay).</summary>
public enum RenderMode
{
    ScreenSpaceOverlay,
    ScreenSpaceCamera,
}
