using PelwickNative.Simulation.Streams;

namespace PelwickNative.Simulation;

// What the tools leave standing in the world between their gestures: the lamp and the lift fields. Both act on
// every ship at every tick, so they keep working through multi-tick and asynchronous steps.
public sealed partial class SimulationCore
{
    public const int MaxLiftFields = 4;
    /// <summary>Half the width of a lift field's beam (m); the beam is drawn this wide too.</summary>
    public const float LiftFieldHalfWidth = 6.5f;
    /// <summary>Reach of the lamp's light (m).</summary>
    public const float LampReach = 12f;

    // Lift at the beam's axis per unit of strength, above what cancels the weight.
    private const float LiftPerStrength = 0.25f;
    // A share of the motion within the beam is taken out each tick, so what it lifts floats rather than shoots off.
    private const float LiftDamping = 0.03f;
    /// <summary>A ship clear of a field's beam is drawn towards it from up to this far (m), at up to three times the
    /// weight's pull and no faster than <see cref="LiftFieldDrawSpeed"/> (m/s): a field laid deep under a ship pulls
    /// it down (the kraken's grip). Only a drawing field does this; a player's field bears up only what it crosses.</summary>
    public const float LiftFieldReach = 420f, LiftFieldDrawSpeed = 16f;
    private const float LiftDrawPerGravity = 3f;

    /// <summary>The tornado's box (m): as wide as its reach across and tall above the sea.</summary>
    public const float TornadoWidth = 56f, TornadoHeight = 72f;
    // How fast the funnel forms under a held tornado and how fast it dies away after it (share a second).
    private const float TornadoRise = 2f, TornadoFade = 1.25f;

    private readonly LiftField[] _liftFields = new LiftField[MaxLiftFields];
    private bool _tornadoHeld;
    private float _tornadoX, _tornadoSpin, _tornadoShow, _tornadoPhase;
    private int _liftFieldCount;
    private LampSpot _lamp;

    public ReadOnlySpan<LiftField> LiftFields => _liftFields.AsSpan(0, _liftFieldCount);

    public LampSpot Lamp => _lamp;

    /// <summary>Switches the lamp: a press away from a lit lamp moves it there, a press within its light puts it out.</summary>
    /// <returns>Whether the lamp is lit afterwards; false while an async batch runs (nothing changes).</returns>
    public bool ToggleLamp(float x, float y)
    {
        if (AsyncPending || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return _lamp.On;
        }

        float dx = x - _lamp.X, dy = y - _lamp.Y;
        bool within = _lamp.On && dx * dx + dy * dy <= LampReach * LampReach;
        _lamp = within ? default : new LampSpot(true, x, y, LampReach);
        return _lamp.On;
    }

    /// <summary>Places a lift field; with every field in use the oldest makes way. False while an async batch runs
    /// or for a field that is not finite.</summary>
    public bool PlaceLiftField(in LiftField field)
    {
        if (AsyncPending || !float.IsFinite(field.StartX) || !float.IsFinite(field.StartY) || !float.IsFinite(field.EndX)
            || !float.IsFinite(field.EndY) || !float.IsFinite(field.Strength))
        {
            return false;
        }

        if (_liftFieldCount == MaxLiftFields)
        {
            RemoveLiftField(0);
        }

        _liftFields[_liftFieldCount++] = field;
        return true;
    }

    /// <summary>Removes the lift field whose beam covers (x, y), the nearest when several do; false when none does.</summary>
    public bool RemoveLiftFieldAt(float x, float y)
    {
        if (AsyncPending)
        {
            return false;
        }

        int best = -1;
        float bestDistance = LiftFieldHalfWidth * LiftFieldHalfWidth;
        for (int i = 0; i < _liftFieldCount; i++)
        {
            float d = _liftFields[i].DistanceSquared(x, y);
            if (d <= bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        if (best < 0)
        {
            return false;
        }

        RemoveLiftField(best);
        return true;
    }

    private void RemoveLiftField(int index)
    {
        // Later fields move down so the stream stays numbered 0, 1, … in the order they were placed.
        Array.Copy(_liftFields, index + 1, _liftFields, index, _liftFieldCount - index - 1);
        _liftFieldCount--;
        _liftFields[_liftFieldCount] = default;
    }

    /// <summary>A held tornado tool stands at x with its strength (0..2) until the next boundary lets it go.</summary>
    public void HoldTornado(float x, float strength)
    {
        if (!float.IsFinite(x) || !float.IsFinite(strength))
        {
            return;
        }
        _tornadoHeld = true;
        _tornadoX = x;
        _tornadoSpin = Math.Clamp(strength, 0f, 2f);
    }

    /// <summary>The boundary lets go of the tornado; a tool still held takes it again.</summary>
    public void LetGoOfTornado() => _tornadoHeld = false;

    /// <summary>How visible the tornado's funnel is (0..1).</summary>
    public float TornadoShow => _tornadoShow;

    /// <summary>Before the ships tick: the lamp's light and the fields' lift reach every ship; the tornado's funnel
    /// forms or dies away and turns.</summary>
    private void ApplyToolWorld()
    {
        float dt = SimulationConstants.TickSeconds;
        _tornadoShow = _tornadoHeld ? MathF.Min(1f, _tornadoShow + TornadoRise * dt) : MathF.Max(0f, _tornadoShow - TornadoFade * dt);
        if (_tornadoShow > 0f)
        {
            // Whole turns wrap far beyond any phase the drawing tells apart, so the phase stays small and exact.
            _tornadoPhase = (_tornadoPhase + dt * (6f + 10f * _tornadoSpin) * _tornadoShow) % 2500f;
        }

        _primary.Lamp = _lamp;
        if (_secondary is { } second)
        {
            second.Lamp = _lamp;
        }

        for (int i = 0; i < _liftFieldCount; i++)
        {
            ref readonly LiftField f = ref _liftFields[i];
            float lift = SimulationConstants.Gravity * (1f + LiftPerStrength * f.Strength) * SimulationConstants.TickSeconds;
            _primary.LiftAlong(f, LiftFieldHalfWidth, lift, LiftDamping);
            _secondary?.LiftAlong(f, LiftFieldHalfWidth, lift, LiftDamping);
            float draw = SimulationConstants.Gravity * LiftDrawPerGravity * SimulationConstants.TickSeconds;
            _primary.DrawTowards(f, LiftFieldHalfWidth, LiftFieldReach, draw, LiftFieldDrawSpeed);
            _secondary?.DrawTowards(f, LiftFieldHalfWidth, LiftFieldReach, draw, LiftFieldDrawSpeed);
        }
    }

    private void RebaseToolWorld(float offsetX)
    {
        for (int i = 0; i < _liftFieldCount; i++)
        {
            _liftFields[i] = _liftFields[i].Moved(offsetX);
        }

        if (_lamp.On)
        {
            _lamp = _lamp with { X = _lamp.X + offsetX };
        }

        _tornadoX += offsetX;
    }

    private void PublishToolWorld(SimulationSnapshot s)
    {
        for (int i = 0; i < _liftFieldCount; i++)
        {
            ref readonly LiftField f = ref _liftFields[i];
            s.LiftFieldBuffer[i] = new LiftFieldSpec { SourceOrdinal = (uint)i, StartX = f.StartX, StartY = f.StartY, EndX = f.EndX, EndY = f.EndY };
        }

        s.LiftFieldCount = _liftFieldCount;
        s.TornadoCount = 0;
        if (_tornadoShow > 0f)
        {
            s.TornadoBuffer[0] = new TornadoSpec
            {
                BottomCenterX = _tornadoX, BottomCenterY = _ocean.Height(_tornadoX) - 2f, Width = TornadoWidth, Height = TornadoHeight,
                WidthFractionBottom = 0.16f, WidthFractionMiddle = 0.3f, WidthFractionTop = 0.95f,
                SpinPower = _tornadoSpin * _tornadoShow, HeatReach = 0f, ShowAlpha = _tornadoShow, RotationPhase = _tornadoPhase,
            };
            s.TornadoCount = 1;
        }
    }
}
