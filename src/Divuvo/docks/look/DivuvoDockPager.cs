using Divuvo.Audio;

namespace Divuvo.Docks;

/// <summary>
/// Turns a dock's card row page by page from its arrows: a press turns at once and, held, again after 0.35 s and then
/// every 0.22 s; the click of the same tap is not counted twice; each turn eases over 0.18 s and lands on a card.
/// Dragging the row by hand stops a turn where it is.
/// </summary>
public sealed class DivuvoDockPager
{
    public const float TurnSeconds = 0.18f;
    public const float RepeatDelaySeconds = 0.35f;
    public const float RepeatSeconds = 0.22f;

    private readonly IDivuvoDockRow _row;
    private readonly Func<int> _frame;
    private float _pitch;
    private int _inView = 1;
    private float _from;
    private float _to = -1f;
    private float _elapsed;
    private int _held;
    private float _heldSeconds;
    private float _nextRepeat;
    private int _liftedFrame = -1;
    private int _turns;

    /// <summary>A pager of <paramref name="scroll"/>; <paramref name="frame"/> tells the frame number (a click in the
    /// frame of a lifted press is the same tap).</summary>
    public DivuvoDockPager(IDivuvoDockRow scroll, Func<int> frame)
    {
        _row = scroll ?? throw new ArgumentNullException(nameof(scroll));
        _frame = frame ?? throw new ArgumentNullException(nameof(frame));
    }

    /// <summary>Pages asked for by presses and clicks since the last restart (repeats not counted).</summary>
    public int Turns => _turns;

    public int Held => _held;

    public bool Turning => _to >= 0f;

    public float Position => Turning ? _to : _row.Position;

    public float Hidden => _row.Hidden;

    public float PageShare => Hidden > 1f ? _pitch * _inView / Hidden : 0f;

    public void Fit(float pitch, int inView)
    {
        _inView = Math.Max(inView, 1);
        _pitch = MathF.Max(pitch, 0f);
    }

    public void Restart()
    {
        _held = 0;
        _to = -1f;
        _liftedFrame = -1;
        _turns = 0;
    }

    public void Press(int direction)
    {
        if (Hidden <= 1f)
        {
            return;
        }

        _held = direction;
        _heldSeconds = 0f;
        _nextRepeat = RepeatDelaySeconds;
        _liftedFrame = -1;
        _turns++;
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        Turn(direction);
    }

    public void Release(int direction, bool lifted)
    {
        if (direction != _held || _held == 0)
        {
            return;
        }

        _held = 0;
        _liftedFrame = lifted ? _frame() : -1;
    }

    public void Click(int direction)
    {
        int lifted = _liftedFrame;
        _liftedFrame = -1;
        if (lifted == _frame() || Hidden <= 1f)
        {
            return;
        }

        _turns++;
        DivuvoUiFeedbackOutput.EmitCue(DivuvoUiCue.Tap);
        Turn(direction);
    }

    public void Cancel()
    {
        _held = 0;
        _to = -1f;
    }

    /// <summary>Jumps to the running turn's target and ends it.</summary>
    public void Land()
    {
        if (Turning)
        {
            _row.Position = _to;
            _to = -1f;
        }
    }

    public void Step(float seconds, bool live)
    {
        if (_held != 0)
        {
            if (!live || Hidden <= 1f)
            {
                _held = 0;
            }
            else
            {
                _heldSeconds += seconds;
                while (_heldSeconds >= _nextRepeat)
                {
                    _nextRepeat += RepeatSeconds;
                    Turn(_held);
                }
            }
        }

        if (!Turning)
        {
            return;
        }

        _elapsed += seconds;
        float t = Math.Clamp(_elapsed / TurnSeconds, 0f, 1f);
        if (t < 1f)
        {
            float u = 1f - t;
            _row.Position = _from + ((1f - (u * u * u)) * (_to - _from));
            return;
        }

        _row.Position = _to;
        _to = -1f;
    }

    /// <summary>One page toward <paramref name="direction"/>, landing on a card's edge.</summary>
    public void Turn(int direction)
    {
        float hidden = Hidden;
        if (hidden <= 1f || _pitch <= 0f)
        {
            return;
        }

        float p = Position;
        float k = hidden * p / _pitch;
        float offset = direction < 1 ? _pitch * (MathF.Ceiling(k - 0.01f) - _inView) : _pitch * (MathF.Floor(k + 0.01f) + _inView);
        float target = Math.Clamp(offset, 0f, hidden) / hidden;
        if (MathF.Abs(target - p) <= 1e-5f)
        {
            return;
        }

        _from = _row.Position;
        _to = target;
        _elapsed = 0f;
        _row.StopMovement();
    }
}
