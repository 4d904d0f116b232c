using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;

namespace Divuvo.Helicopter;

// Where the helicopter comes and goes: it flies in from the side of the view towards a point over the ship, parks
// beside the ship (clear of the keys along the top left) when another tool is picked, takes up its flight again and
// flies off to the nearer side.
internal sealed partial class DivuvoHelicopter
{
    /// <summary>A helicopter flies in from the side of the view towards a point over the ship.</summary>
    internal void Spawn()
    {
        if (!MeasureFrame())
        {
            return;
        }

        float h = _view.HalfHeight, cx = _view.X, w = 2f * h * _view.Aspect;
        int s = MathF.Abs(_ship.ShipCentre.X - cx) < 0.05f * w ? (_heliSpawns % 2 == 1 ? 1 : -1) : (_ship.ShipKnown && cx < _ship.ShipCentre.X ? -1 : 1);
        float top = _ship.ShipKnown ? _ship.ShipTopOverall() : _sea.Level + 20f;
        float reference = _ship.ShipKnown ? _ship.ShipCentre.X : cx;
        float sea = _sea.Level, ceiling = _heliCeilingAboveSea;
        float y = MathF.Min(MathF.Max(top + (0.14f * ceiling), sea + (0.45f * ceiling)), sea + (0.85f * ceiling));
        if (_ship.ShipKnown)
        {
            // Over the ship it hovers high enough that a short push of the stick does not take it into the masts,
            // wherever it drifts along the ship; the ceiling rises with it when the view left no room for that.
            float clear = HoverClearHeight();
            if (clear > y)
            {
                y = clear;
                _heliCeilingAboveSea = MathF.Max(_heliCeilingAboveSea, (clear - sea) / 0.85f);
            }
        }

        _heliArriveTarget = new Vector2(reference + (s * 0.18f * _heliBaseHalfWidth), y);
        float e1 = cx + (s * ((w / 2f) + (14f * _heliScale)));
        float e2 = (_ship.ShipKnown ? _ship.ShipCentre.X : cx) + (s * ((14f * _heliScale) + (BoxHalfWidths * _heliBaseHalfWidth)));
        float startX = s > 0 ? MathF.Min(e1, e2) : MathF.Max(e1, e2);
        _heli.Place(new Vector2(startX, y), new Vector2(-0.6f * DivuvoHelicopterFlight.MaxSpeed * s * _heliSpeedScale, 0f), -s);
        _heliState = DivuvoHelicopterState.Arriving;
        _heliBoxSlackLeft = _heliBoxSlackRight = 0f;
        _heliAge = 0f;
        _actionPresses = _secondPresses = 0;
        _ = _hazards.TakeAgainPresses();
        _heliActionsThisFlight = 0;
        _heliLostAge = 0f;
        _hazards.ResetLives();
        _heliSpawns++;
        _heliTraceUntil = _realTime + 20.0;
        _heliTraceNext = 0;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_HELI spawn n={0} scale={1:0.00} speed={2:0.00} frame_half={3:0.0}x{4:0.0} sea={5:0.0} ceiling={6:0.0} from={7}",
            _heliSpawns, _heliScale, _heliSpeedScale, _heliBaseHalfWidth, _heliBaseHalfHeight, _sea.Level, _heliCeilingAboveSea, s > 0 ? "right" : "left"));
        _neighbours?.FlightBegun(_heliKind.Id);
    }

    private void Park()
    {
        _heliState = DivuvoHelicopterState.Parked;
        _heliParkedAt = _heli.Position;
        _heliParkedAcross = _ship.ShipKnown ? _heli.Position.X - _ship.ShipCentre.X : 0f;
        _heliParkedCentreX = _ship.ShipCentre.X;
        _heliParks++;
        KeepParkedClearOfKeys();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI parked at={0:0.0},{1:0.0}", _heliParkedAt.X, _heliParkedAt.Y));
    }

    /// <summary>A parked helicopter waits below the keys along the top left and right of the speed lever along the
    /// left edge, not hidden under them: when its body or rotor would lie under the lever's column, its parking point
    /// moves right until the whole helicopter is clear of it (and keeps that offset from the ship); under the keys'
    /// rectangle, it drops until it is clear of them.</summary>
    private void KeepParkedClearOfKeys()
    {
        float hh = _view.HalfHeight, hw = _view.HalfWidth;
        if (_dock.Controls is null || !(hh > 0f) || !(hw > 0f))
        {
            return;
        }

        (Vector2 low, Vector2 high) = Footprint();
        if (_dock.Controls.Lever(out UiRect lever))
        {
            float leverRight = _view.X - hw + ((lever.X + lever.Width) * 2f * hw);
            float leverBottom = _view.Y - hh + (lever.Y * 2f * hh), leverTop = leverBottom + (lever.Height * 2f * hh);
            Vector2 at = _heliParkedAt;
            if (at.X + low.X < leverRight && at.Y + high.Y >= leverBottom && at.Y + low.Y <= leverTop)
            {
                _heliParkedAt.X = leverRight - low.X + (1.5f * _heliScale);
                _heliParkedAcross += _heliParkedAt.X - at.X;
            }
        }

        if (!_dock.Controls.TopLeftKeys(out UiRect keys))
        {
            return;
        }

        float left = _view.X - hw + (keys.X * 2f * hw), right = left + (keys.Width * 2f * hw);
        float bottom = _view.Y - hh + (keys.Y * 2f * hh), top = bottom + (keys.Height * 2f * hh);
        Vector2 p = _heliParkedAt;
        if (p.X + high.X < left || p.X + low.X > right || p.Y + high.Y < bottom || p.Y + low.Y > top)
        {
            return;
        }

        _heliParkedAt.Y = bottom - high.Y - (1.5f * _heliScale);
    }

    /// <summary>The helicopter's body, skids and rotor about its centre, either way it faces, in metres.</summary>
    internal (Vector2 Low, Vector2 High) Footprint()
    {
        DivuvoHelicopterKind k = _heliKind;
        float reach = MathF.Max(MathF.Max(MathF.Abs(k.Body.Min.X), MathF.Abs(k.Body.Max.X)), MathF.Abs(k.MainHub.X) + k.RotorRadius);
        float below = MathF.Min(k.Body.Min.Y, -k.SkidDepth), above = MathF.Max(k.Body.Max.Y, k.MainHub.Y);
        return (new Vector2(-reach, below) * _heliScale, new Vector2(reach, above) * _heliScale);
    }

    private void Unpark()
    {
        _heliState = DivuvoHelicopterState.Flying;
        BoxOvershoot(out _heliBoxSlackLeft, out _heliBoxSlackRight);
        _heliOutOfSight = 0f;
        _heliUnparkedAt = _realTime;
        _heliTraceUntil = Math.Max(_heliTraceUntil, _realTime + 10.0);
        _heliTraceNext = 0;
        _heliUnparks++;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HELI unparked at={0:0.0},{1:0.0} cam={2:0.0},{3:0.0} half={4:0.0} slack={5:0.0},{6:0.0}",
            _heli.Position.X, _heli.Position.Y, _view.X, _view.Y, _view.HalfWidth, _heliBoxSlackLeft, _heliBoxSlackRight));
    }

    private void Leave()
    {
        _heliAge = 0f;
        _heliState = DivuvoHelicopterState.Leaving;
        _heliLeaveSide = _view.X <= _heli.Position.X ? 1 : -1;
    }
}
