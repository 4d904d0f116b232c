/*
 * Turns pointer events and frame updates on a control into calls of Pressed. The handlers pass
 * time, position and interactability to the _state struct, which decides whether a press fires.
 * Down and up go through Fire, while held repeats come from Update.
 */
using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Shipyard.View;

/// <summary>The press behaviour of the yard's keys, tiles and swatches (see <see cref="ShipyardPressState"/>).</summary>
public sealed class ShipyardPress : Selectable
{
    /// <summary>The screen's dots per inch for the tap slop: the window's scale over 96.</summary>
    public static Func<float> Dpi = static () => EngineApp.Current is { IsHeadless: false } ? Raylib_cs.Raylib.GetWindowScaleDPI().X * 96 : 96;

    /// <summary>
    /// Not readonly, because Down, Up, Exit and Tick change this struct in place; on a readonly
    /// field they would change a copy.
    /// </summary>
    private ShipyardPressState _state = new(-1, 0.12f, false);

    public Action? Pressed;

    /// <summary>
    /// Seconds from the down to the first repeat; a negative value, as by default, turns repeating
    /// off.
    /// </summary>
    public float RepeatAfter { get => _state.RepeatAfter; set => _state.RepeatAfter = value; }

    public float RepeatEvery { get => _state.RepeatEvery; set => _state.RepeatEvery = value; }

    public bool TapOnUp { get => _state.TapOnUp; set => _state.TapOnUp = value; }

    public int PointerId { get; private set; } = int.MinValue;

    public Vector2 PointerPosition { get; private set; }

    private static double Now => EngineApp.Current?.Time.RealtimeSinceStartup ?? 0;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        if (_state.Down(Now, eventData.Position, IsInteractable()))
        {
            Fire(eventData);
        }
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (_state.Up(eventData.Position, IsInteractable(), eventData.Dragging, Dpi()))
        {
            Fire(eventData);
        }
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        // Ends repeats but leaves a tap-on-up press armed, so a release back within the slop can
        // still fire.
        _state.Exit();
    }

    protected override void Update()
    {
        base.Update();
        if (_state.Tick(Now, IsInteractable()))
        {
            // Repeats bypass Fire, so PointerId reads int.MinValue here and PointerPosition stays
            // where Fire last set it.
            Pressed?.Invoke();
        }
    }

    private void Fire(PointerEventData eventData)
    {
        PointerId = eventData.PointerId;
        PointerPosition = eventData.Position;
        try
        {
            Pressed?.Invoke();
        }
        finally
        {
            // Runs even when the callback throws, so the id never outlives it.
            PointerId = int.MinValue;
        }
    }
}
