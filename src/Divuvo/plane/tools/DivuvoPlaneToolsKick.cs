using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Tools;

/// <summary>
/// The tools' kick: a push added to the plane's velocity through a fling of the world's drag on the whole airframe.
/// The drag begins at the plane's anchor point, moves a third of a second's travel at the new velocity on the next
/// tick (which throws the body with it) and ends on the tick after. A quarter second after it ended the kick is
/// checked: when the body gained less than 30 % of the push it is given once more (a retry is never retried). The gain
/// judged is the most the body showed along the push from the carrying sample to the check: the wing damps a push
/// across its span within that quarter second, and a kick the body took is not given twice because the air ate it.
/// A drag whose next sample the library keeps refusing is given up after a second of the world's ticks and logged,
/// so a lost end never holds up the kicks that follow (a paused world, whose ticks stand, waits).
/// </summary>
internal sealed class DivuvoPlaneToolsKick
{
    public const float KickCheckSeconds = 0.25f, KickTakenShare = 0.3f;

    /// <summary>A push under this (m/s) is too small to judge.</summary>
    public const float KickJudgedFrom = 1f;

    /// <summary>A drag is given up when its next sample was refused for this many ticks (a second).</summary>
    public const ulong KickGiveUpTicks = 64;

    private readonly Func<ulong> _nextGesture;
    private readonly Func<ToolCommand, bool> _submit;
    private readonly Func<uint> _target;
    private readonly Action<Vector2>? _carried;
    private readonly DivuvoPlaneFlight _flight;
    private readonly Func<BuildInfo>? _build;

    private ulong _gesture, _tick;
    private int _stage;
    private Vector2 _at, _to, _push, _from;
    private float _check, _best;
    private bool _again;
    private int _kicks, _retries, _refused, _timedOut;

    /// <summary>Per kick (its number modulo 8), the tick after the one its drag was closed on; and the number of the
    /// last kick closed.</summary>
    private readonly ulong[] _landedTicks = new ulong[8];
    private int _landed;

    /// <param name="nextGesture">A fresh gesture id of the input router (0 when none can be given).</param>
    /// <param name="submit">Sends one tool command to the world; false when it was refused.</param>
    /// <param name="target">The plane's ship id in the world.</param>
    /// <param name="carried">Told, as the drag's carrying sample is sent, how far it carries the plane.</param>
    /// <param name="flight">The plane's flight, which numbers its flings (a kick of its own when none is given).</param>
    /// <param name="build">The world's build, whose span keeps the drag's samples inside it (no limit when none).</param>
    public DivuvoPlaneToolsKick(Func<ulong> nextGesture, Func<ToolCommand, bool> submit, Func<uint> target, Action<Vector2>? carried = null,
        DivuvoPlaneFlight? flight = null, Func<BuildInfo>? build = null)
    {
        _flight = flight ?? new DivuvoPlaneFlight();
        _build = build;
        _nextGesture = nextGesture;
        _submit = submit;
        _target = target;
        _carried = carried;
    }

    /// <summary>A kick's drag is open (begun and not yet ended or given up).</summary>
    public bool Open => _gesture != 0;

    /// <summary>Kicks begun, retries given, commands refused, and drags given up.</summary>
    public (int Kicks, int Retries, int Refused, int TimedOut) Counts => (_kicks, _retries, _refused, _timedOut);

    /// <summary>Begins a kick of <paramref name="push"/> (m/s) on a plane at <paramref name="at"/> flying at
    /// <paramref name="velocity"/>; false while another is open, or when no gesture or begin could be had.</summary>
    public bool Begin(Vector2 push, Vector2 at, Vector2 velocity, ulong tick, bool again = false)
    {
        if (_gesture != 0)
        {
            return false;
        }

        ulong gesture = _nextGesture();
        if (gesture != 0)
        {
            _flight.BeginFling();
        }

        if (gesture == 0 || !Fling(gesture, ToolPhase.Begin, at))
        {
            _refused++;
            return false;
        }

        // The drag moves a third of a second's travel in one sample, which throws the body with that velocity.
        _at = at;
        _to = at + ((velocity + push) / 3f);
        _stage = 0;
        _gesture = gesture;
        _tick = tick;
        _push = push;
        _from = velocity;
        _check = KickCheckSeconds;
        _best = float.NegativeInfinity;
        _again = again;
        _kicks++;
        _landedTicks[_kicks % 8] = 0;
        return true;
    }

    /// <summary>Once a frame: the drag's next sample on a tick after the last, the give-up of a drag stuck open, and
    /// the check once its time has run; true when the check asks for the push to be given again. <paramref name="judged"/>
    /// false (the plane met the sea or is not flying) lets the check run out without a verdict: a plane in the water
    /// or thrown is not pushed again.</summary>
    public bool Step(float dt, ulong tick, Vector2 velocity, out Vector2 again, bool judged = true)
    {
        again = Vector2.Zero;
        if (_stage > 0 && _check > 0f)
        {
            Gain(velocity);
        }

        if (_gesture != 0)
        {
            if (tick > _tick)
            {
                bool sent = Fling(_gesture, _stage == 0 ? ToolPhase.Update : ToolPhase.End, _to);
                if (sent)
                {
                    if (_stage == 0)
                    {
                        _carried?.Invoke(_to - _at);
                    }

                    _tick = tick;
                    if (++_stage == 2)
                    {
                        _gesture = 0;
                        _landed = _kicks;
                        _landedTicks[_kicks % 8] = tick + 1;
                    }
                }
                else
                {
                    _refused++;
                }
            }

            if (_gesture != 0 && tick >= _tick + KickGiveUpTicks)
            {
                GiveUp(tick);
            }

            return false;
        }

        if (_check <= 0f)
        {
            return false;
        }

        _check -= dt;
        if (_check > 0f)
        {
            return false;
        }

        float size = _push.Length();
        if (size < KickJudgedFrom || !judged)
        {
            return false;
        }

        float taken = Gain(velocity);
        if (taken >= KickTakenShare * size || _again)
        {
            return false;
        }

        _retries++;
        Log.Info("DIVUVO_MVP_PLANE_TOOLS_KICK_RETRY push=" + F0(_push.X) + "/" + F0(_push.Y) + " taken=" + taken.ToString("0.0", CultureInfo.InvariantCulture));
        again = _push;
        return true;
    }

    /// <summary>Kick <paramref name="number"/> is in the picture at <paramref name="presentedTick"/>: its drag was closed
    /// and the picture reached the tick after; false for a kick not closed (or given up), or one of eight kicks ago.</summary>
    public bool Shown(int number, ulong presentedTick) =>
        number > 0 && number <= _landed && number > _kicks - 8 && _landedTicks[number % 8] > 0 && presentedTick >= _landedTicks[number % 8];

    /// <summary>The speed gained along the push now; answers the most seen since the carrying sample.</summary>
    private float Gain(Vector2 velocity)
    {
        float size = _push.Length();
        if (size > 0f)
        {
            _best = MathF.Max(_best, Vector2.Dot(velocity - _from, _push / size));
        }

        return _best;
    }

    /// <summary>The library kept refusing the drag's next sample: the drag is cancelled (as far as the library takes
    /// it) and forgotten, unchecked, so later kicks are not held up.</summary>
    private void GiveUp(ulong tick)
    {
        _timedOut++;
        Log.Warning("DIVUVO_MVP_PLANE_TOOLS_KICK_TIMEOUT stage=" + (_stage == 0 ? "update" : "end") + " push=" + F0(_push.X) + "/" + F0(_push.Y)
            + " refused_ticks=" + (tick - _tick).ToString(CultureInfo.InvariantCulture));
        Fling(_gesture, ToolPhase.Cancel, _to);
        _gesture = 0;
        _check = 0f;
    }

    /// <summary>A new round, a new session or leaving the plane: no kick open, nothing to check.</summary>
    public void Reset()
    {
        _gesture = 0;
        _check = 0f;
    }

    private bool Fling(ulong gesture, ToolPhase phase, Vector2 world) =>
        _submit(_flight.FlingSample(phase, gesture, world, _build?.Invoke() ?? default, _target()));

    private static string F0(float v) => v.ToString("0", CultureInfo.InvariantCulture);
}
