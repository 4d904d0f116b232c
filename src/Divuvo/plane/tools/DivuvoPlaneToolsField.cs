using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Tools.LiftField;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane.Tools;

/// <summary>
/// The tools' one lift field: a long level beam of the library's lift field (2.6 km) laid at a height near the plane.
/// It follows a wanted height at most 1.7 m per 0.2 s: the new beam is laid first and the old one tapped away on a
/// later tick, so the plane is never left without one. A plane that flew 700 m from its middle has it taken down
/// (the next call lays it afresh). The library takes one field gesture of ours a tick. A removal the library refuses
/// is owed and asked again at the next call; every refusal is logged once per run of refusals. When the world is
/// recentred the beam moves with it, and so does what we know of it. Before each place or move a second field standing
/// in the world (left by a removal that missed, or laid by someone else) is tapped away, one a call.
/// </summary>
internal sealed class DivuvoPlaneToolsField
{
    public const float FieldHalf = 1300f, FieldEvery = 0.2f, FieldStep = 1.7f, FieldRecentre = 700f;

    /// <summary>A wanted height this close to the beam's leaves it where it is, m.</summary>
    public const float FieldStill = 0.25f;

    private readonly Func<ulong> _nextGesture;
    private readonly Func<ToolCommand, bool> _submit;
    private readonly Func<uint> _target;

    private bool _fieldLive, _fieldDropPending, _refusing;
    private Vector2 _fieldStart, _fieldEnd;
    private bool _staleLive;
    private Vector2 _staleMiddle;
    private ulong _fieldTick = ulong.MaxValue;
    private double _planeToolFieldAt = -10.0;

    /// <summary>When the tool field was last sent (long ago at first, so the first frame sends it).</summary>
    internal double FieldSentAt => _planeToolFieldAt;
    private int _fieldMoves, _fieldPlaced, _fieldDropped, _refused, _doubles;

    /// <summary>A second field nearer than this (m) to our beam's start is ours.</summary>
    public const float FieldOwnWithin = 1f;

    /// <param name="nextGesture">A fresh gesture id of the input router (0 when none can be given).</param>
    /// <param name="submit">Sends one tool command to the world; false when it was refused.</param>
    /// <param name="target">The plane's ship id in the world.</param>
    public DivuvoPlaneToolsField(Func<ulong> nextGesture, Func<ToolCommand, bool> submit, Func<uint> target)
    {
        _nextGesture = nextGesture;
        _submit = submit;
        _target = target;
    }

    public bool Live => _fieldLive;

    public bool DropPending => _fieldDropPending;

    /// <summary>The beam's height, NaN when there is none.</summary>
    public float Height => _fieldLive ? _fieldStart.Y : float.NaN;

    public (int Placed, int Moves, int Dropped, int Refused) Counts => (_fieldPlaced, _fieldMoves, _fieldDropped, _refused);

    /// <summary>Calls that found more than one field standing.</summary>
    public int Doubles => _doubles;

    /// <summary>The world was recentred: the beam, and the one being replaced, moved with it.</summary>
    public void Rebase(float offsetX)
    {
        if (!float.IsFinite(offsetX))
        {
            return;
        }

        _fieldStart.X += offsetX;
        _fieldEnd.X += offsetX;
        _staleMiddle.X += offsetX;
    }

    /// <summary>The watch before a place or move: with two or more fields standing in the world, the first whose start
    /// lies 1 m or more from our beam's is tapped away (one a call). A beam we replaced a step ago (its start at ours
    /// but up to two steps above or below) is ours on its way out, and is left to its own removal: the world may show
    /// it for a while after we tapped it, and a tap there once it is gone would take our own beam. Skipped, too, until
    /// the world has had a tick or two to answer our last gesture.</summary>
    public void Watch(ReadOnlySpan<LiftFieldRenderSpec> fields, ulong tick)
    {
        if (fields.Length < 2 || (_fieldTick != ulong.MaxValue && tick <= _fieldTick + 2))
        {
            return;
        }

        _doubles++;
        foreach (LiftFieldRenderSpec f in fields)
        {
            var start = new Vector2(f.StartX, f.StartY);
            bool replaced = _fieldLive && MathF.Abs(start.X - _fieldStart.X) < FieldOwnWithin && MathF.Abs(start.Y - _fieldStart.Y) <= 2f * FieldStep;
            if (!replaced && (!_fieldLive || Vector2.Distance(start, _fieldStart) >= FieldOwnWithin))
            {
                if (Tap(start, tick, "double"))
                {
                    Log.Warning("DIVUVO_MVP_PLANE_TOOL_FIELD_DOUBLE removed=" + start.X.ToString("0", CultureInfo.InvariantCulture) + "/"
                        + start.Y.ToString("0.0", CultureInfo.InvariantCulture) + " ours=" + _fieldStart.X.ToString("0", CultureInfo.InvariantCulture)
                        + "/" + _fieldStart.Y.ToString("0.0", CultureInfo.InvariantCulture));
                }

                return;
            }
        }
    }

    /// <summary>A new session has no field of ours: the last one's beam went with it.</summary>
    public void BeginSession() => _fieldLive = _staleLive = _fieldDropPending = false;

    /// <summary>Once a frame before the tools: a replaced beam is tapped away on a tick after the new one was laid.</summary>
    public void Step(ulong tick)
    {
        if (_staleLive && tick > _fieldTick && Tap(_staleMiddle, tick, "replaced"))
        {
            _staleLive = false;
        }
    }

    /// <summary>Moves the beam toward <paramref name="y"/> (laid under a plane at <paramref name="planeX"/> when there
    /// is none); false when nothing changed now.</summary>
    public bool To(float y, float planeX, double now, ulong tick, ReadOnlySpan<LiftFieldRenderSpec> standing = default)
    {
        if (!float.IsFinite(y) || !float.IsFinite(planeX) || now - _planeToolFieldAt < FieldEvery || _staleLive)
        {
            return false;
        }

        Watch(standing, tick);

        if (_fieldLive)
        {
            if (MathF.Abs(planeX - ((_fieldStart.X + _fieldEnd.X) / 2f)) <= FieldRecentre)
            {
                float dy = y - _fieldStart.Y;
                if (MathF.Abs(dy) < FieldStill)
                {
                    return true;
                }

                float to = _fieldStart.Y + Math.Clamp(dy, -FieldStep, FieldStep);
                Vector2 oldMiddle = (_fieldStart + _fieldEnd) / 2f;
                if (!Lay(new Vector2(_fieldStart.X, to), new Vector2(_fieldEnd.X, to), tick, "move"))
                {
                    return false;
                }

                // The new beam stands; the old one is tapped away on a later tick.
                _staleLive = true;
                _staleMiddle = oldMiddle;
                _fieldStart.Y = _fieldEnd.Y = to;
                _planeToolFieldAt = now;
                _fieldMoves++;
                return true;
            }

            if (!Off(true, tick, now))
            {
                return false;
            }

            _fieldDropped++;
            return true;
        }

        var start = new Vector2(planeX - FieldHalf, y);
        var end = new Vector2(planeX + FieldHalf, y);
        if (!Lay(start, end, tick, "place"))
        {
            return false;
        }

        _fieldLive = true;
        _fieldStart = start;
        _fieldEnd = end;
        _planeToolFieldAt = now;
        _fieldPlaced++;
        return true;
    }

    /// <summary>Takes the beam down; false (and owed) while the removal could not be sent.</summary>
    public bool Off(bool world, ulong tick, double now)
    {
        if (!_fieldLive)
        {
            _fieldDropPending = false;
            return true;
        }

        if (!world || !Tap((_fieldStart + _fieldEnd) / 2f, tick, "remove"))
        {
            _fieldDropPending = true;
            return false;
        }

        _fieldLive = false;
        _fieldDropPending = false;
        _planeToolFieldAt = now;
        return true;
    }

    /// <summary>One lift-field gesture of ours a tick at most: the library lays a field gesture down on its tick, and
    /// a second one before it would take the first one's place.</summary>
    private bool Lay(Vector2 start, Vector2 end, ulong tick, string what)
    {
        if (tick <= _fieldTick && _fieldTick != ulong.MaxValue)
        {
            return false;
        }

        ulong gesture = _nextGesture();
        if (gesture == 0 || !DivuvoLiftFieldGesture.Lay(_submit, gesture, start, end, _target()))
        {
            _refused++;
            if (!_refusing)
            {
                _refusing = true;
                Log.Warning("DIVUVO_MVP_PLANE_TOOL_FIELD_REFUSED what=" + what + " at=" + start.Y.ToString("0.0", CultureInfo.InvariantCulture)
                    + (gesture == 0 ? " gesture=none" : string.Empty));
            }

            return false;
        }

        _refusing = false;
        _fieldTick = tick;
        return true;
    }

    /// <summary>A tap on a field's line takes it down.</summary>
    private bool Tap(Vector2 middle, ulong tick, string what) => Lay(middle, middle, tick, what);
}
