using System.Numerics;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Shipyard.View;

/// <summary>The invisible surface over the board: it draws nothing and reports the pointers that go down on it and
/// their release.</summary>
public sealed class ShipyardBoardInput : Graphic, IPointerDownHandler, IPointerUpHandler
{
    public Action<int, Vector2, PointerButton>? Down;
    public Action<int>? Up;

    public void OnPointerDown(PointerEventData eventData) => Down?.Invoke(eventData.PointerId, eventData.Position, eventData.Button);

    public void OnPointerUp(PointerEventData eventData) => Up?.Invoke(eventData.PointerId);

    protected override void OnPopulateMesh(UiMesh mesh) => mesh.Clear();
}
