using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;

namespace Divuvo.Shipyard.View;

/// <summary>
/// Page turning and tap-to-close on a full-screen layer. With <see cref="Turn"/> set, a release more than 120 pixels
/// sideways (and more sideways than up or down) from where the pointer went down turns the page: +1 when it went left,
/// −1 when it went right; any other release is a tap that turns −1 on the left half of the screen and +1 on the right
/// half. Without <see cref="Turn"/> a release calls <see cref="Tap"/>. A press that went down on a control lying on the
/// layer is that control's, not the layer's.
/// </summary>
public sealed class ShipyardSwipe : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float SwipePixels = 120;

    public Action<int>? Turn;
    public Action? Tap;

    /// <summary>The screen's width in the pointer's pixels, for the halves of a tap.</summary>
    public Func<float>? ScreenWidth;

    private Vector2 _down;
    private bool _pressed;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        _pressed = true;
        _down = eventData.Position;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        if (eventData.RawPointerPress is { } hit && hit != GameObject)
        {
            return;
        }

        if (Turn is { } turn)
        {
            turn(TurnOf(_down, eventData.Position, ScreenWidth?.Invoke() ?? float.PositiveInfinity));
        }
        else
        {
            Tap?.Invoke();
        }
    }

    /// <summary>The page turn of a release at <paramref name="up"/> after a press at <paramref name="down"/>.</summary>
    public static int TurnOf(Vector2 down, Vector2 up, float screenWidth)
    {
        float dx = up.X - down.X, dy = up.Y - down.Y;
        if (MathF.Abs(dx) > SwipePixels && MathF.Abs(dx) > MathF.Abs(dy))
        {
            return dx < 0 ? 1 : -1;
        }

        return up.X < screenWidth / 2 ? -1 : 1;
    }
}
