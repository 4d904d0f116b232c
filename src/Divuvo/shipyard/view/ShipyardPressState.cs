using System.Numerics;

namespace Divuvo.Shipyard.View;

/// <summary>The press rule of every key, tile and swatch of the yard: held keys fire on the down and, with a repeat,
/// again after <see cref="RepeatAfter"/> and then every <see cref="RepeatEvery"/> seconds until released or left;
/// tap-on-up keys fire on a release within the tap slop of the down that was not a drag.</summary>
public struct ShipyardPressState
{
    public const float MinSlop = 24;

    public float RepeatAfter;
    public float RepeatEvery;
    public bool TapOnUp;
    private bool _held;
    private bool _armed;
    private double _next;
    private Vector2 _downAt;

    public ShipyardPressState(float repeatAfter = -1, float repeatEvery = 0.12f, bool tapOnUp = false)
    {
        RepeatAfter = repeatAfter;
        RepeatEvery = repeatEvery;
        TapOnUp = tapOnUp;
    }

    public readonly bool Held => _held;

    public readonly bool Armed => _armed;

    /// <summary>The tap slop in pixels: 24, or 0.12 of the dots per inch where that is larger.</summary>
    public static float Slop(float dpi) => dpi > 0 ? Math.Max(MinSlop, 0.12f * dpi) : MinSlop;

    /// <summary>A primary pointer went down; true when the press fires now.</summary>
    public bool Down(double now, Vector2 at, bool interactable)
    {
        if (!interactable)
        {
            return false;
        }

        if (TapOnUp)
        {
            _armed = true;
            _downAt = at;
            return false;
        }

        _held = true;
        _next = now + RepeatAfter;
        return true;
    }

    /// <summary>The pointer was released; true when an armed tap fires.</summary>
    public bool Up(Vector2 at, bool interactable, bool dragging, float dpi)
    {
        _held = false;
        if (!TapOnUp || !_armed)
        {
            return false;
        }

        _armed = false;
        return interactable && !dragging && Vector2.Distance(at, _downAt) <= Slop(dpi);
    }

    /// <summary>The pointer left the control: a held key stops repeating.</summary>
    public void Exit() => _held = false;

    /// <summary>Once a frame; true when a held key repeats now.</summary>
    public bool Tick(double now, bool interactable)
    {
        if (!_held || RepeatAfter < 0 || !interactable || now < _next)
        {
            return false;
        }

        _next = now + RepeatEvery;
        return true;
    }
}
