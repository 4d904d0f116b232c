namespace Divuvo.Shipyard.View.Wheels;

/// <summary>
/// The settings drawer's motion: it eases open over 0.33 s and shut over 0.24 s, follows a finger that drags it
/// sideways, and when let go stays open from more than half open unless flung shut (or closes from half open or less
/// unless flung open). Openness runs 0 (shut) to 1 (open), a little past 1 while pulled.
/// </summary>
public sealed class ShipyardWheelDrawer
{
    public const float WSetIn = 0.33f;
    public const float WSetOut = 0.24f;
    public const float WSetFlick = 350;
    public const float LongestStep = 0.05f;

    private bool _was;
    private float _slide;
    private float _heldAt;
    private float _heldSpeed;

    /// <summary>The drawer should be open.</summary>
    public bool Open { get; private set; }

    public bool Held { get; private set; }

    /// <summary>The openness shown.</summary>
    public float P { get; private set; }

    public void SetOpen(bool open)
    {
        Open = open;
        if (!open)
        {
            Held = false;
        }
    }

    /// <summary>One frame; true when the openness shown changed.</summary>
    public bool Step(float dt)
    {
        if (Open != _was)
        {
            _slide = Open ? (P < 0 ? 0 : 1 - MathF.Cbrt(1 - MathF.Min(P, 1))) : MathF.Sqrt(Math.Clamp(P, 0, 1));
            if (!Open)
            {
                Held = false;
            }

            _was = Open;
        }

        if (!Held)
        {
            float step = MathF.Min(dt, LongestStep) / (Open ? WSetIn : WSetOut);
            _slide = Open ? MathF.Min(1, _slide + step) : MathF.Max(0, _slide - step);
        }

        float shown = Held ? _heldAt : Open ? 1 - (1 - _slide) * (1 - _slide) * (1 - _slide) : _slide * _slide;
        if (DivuvoShipyardView.RoughlyEqual(shown, P))
        {
            return false;
        }

        P = shown;
        return true;
    }

    /// <summary>A finger takes the open drawer.</summary>
    public void Take()
    {
        if (!Open || Held)
        {
            return;
        }

        Held = true;
        _heldAt = P;
        _heldSpeed = 0;
    }

    /// <summary>The finger moved <paramref name="dx"/> units toward closing over <paramref name="dt"/> seconds, on a
    /// drawer that travels <paramref name="travel"/> units; <paramref name="unit"/> frame units make a HUD unit.</summary>
    public void Drag(float dx, float dt, float travel, float unit)
    {
        if (!Held)
        {
            return;
        }

        _heldSpeed += (dx / unit / MathF.Max(dt, 0.001f) - _heldSpeed) * 0.5f;
        float p = _heldAt - dx / MathF.Max(travel, 1);
        if (p > 1)
        {
            p = 1 + (p - 1) * 0.25f;
        }

        _heldAt = Math.Clamp(p, 0, 1.04f);
    }

    /// <summary>The finger lets go; true when the drawer closes.</summary>
    public bool LetGo()
    {
        if (!Held)
        {
            return false;
        }

        Held = false;
        P = Math.Clamp(_heldAt, 0, 1);
        if (_heldSpeed > WSetFlick || (_heldSpeed >= -WSetFlick && P <= 0.5f))
        {
            SetOpen(false);
            _was = false;
            _slide = MathF.Sqrt(P);
            return true;
        }

        _slide = 1 - MathF.Cbrt(1 - P);
        return false;
    }

    /// <summary>For tests: the drawer held at an openness with a speed (positive toward closing).</summary>
    internal void HoldAt(float p, float speed)
    {
        Open = true;
        _was = true;
        Held = true;
        _heldAt = p;
        _heldSpeed = speed;
    }
}
