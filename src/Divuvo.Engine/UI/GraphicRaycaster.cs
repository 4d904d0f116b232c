using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI;

/// <summary>Lets the graphics of the canvas on the same object take pointer hits; disable it to make the canvas click-through.</summary>
public sealed class GraphicRaycaster : Behaviour
{
}
