namespace Divuvo.Plane;

/// <summary>
/// The frame's height held still through a sky event's burst: the view stays where it stood for a moment while the
/// plane lurches in it, then eases back to the plane over a second. It owns the height handed over each frame, so a
/// burst can hold the very height the view stood at.
/// </summary>
public sealed class DivuvoPlaneSkyEventHold
{
    /// <summary>The height stays held this long, s, then eases back over <see cref="EaseSeconds"/>.</summary>
    public const float HoldSeconds = 0.9f, EaseSeconds = 1f;

    private float _clock = -1f, _heldY, _lastY;

    /// <summary>The hold runs.</summary>
    public bool Holding => _clock >= 0f;

    /// <summary>The height handed over last frame, m.</summary>
    public float LastY => _lastY;

    /// <summary>A burst: the view holds the height it stood at last frame.</summary>
    public void Hold()
    {
        _heldY = _lastY;
        _clock = 0f;
    }

    public void Reset() => _clock = -1f;

    /// <summary>This frame's height: the plane's framing height <paramref name="y"/>, pulled to the held one while a
    /// hold runs. The hold's clock stands while the game is paused. Called once a frame.</summary>
    public float SkyEventFrameY(float y, float dt, bool suspended)
    {
        if (_clock >= 0f)
        {
            if (!suspended)
            {
                _clock += Math.Clamp(dt, 0.001f, 0.1f);
            }

            float w = _clock < HoldSeconds ? 1f : Math.Clamp(1f - ((_clock - HoldSeconds) / EaseSeconds), 0f, 1f);
            y += (_heldY - y) * Framing.DivuvoCameraMath.SmoothStep01(w);
            if (_clock > HoldSeconds + EaseSeconds)
            {
                _clock = -1f;
            }
        }

        _lastY = y;
        return y;
    }
}
